using System.Text;

namespace Threadly.Desktop.Rendering;

/// <summary>One laid-out line: a slice of the text and its width (trailing spaces not counted).</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks text into lines: at every "\n", and between words wherever the next word would pass the
/// width. A word wider than the whole width is broken between its letters. A width of 0 or less never wraps.
/// </summary>
internal static class TextLayout
{
    public static void Wrap(string text, float maxWidth, Func<Rune, float> advance, List<TextLine> lines)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(advance);
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        var paragraphStart = 0;
        while (paragraphStart <= text.Length)
        {
            var end = text.IndexOf('\n', paragraphStart);
            if (end < 0)
            {
                end = text.Length;
            }

            var paragraphEnd = end > paragraphStart && text[end - 1] == '\r' ? end - 1 : end;
            WrapParagraph(text, paragraphStart, paragraphEnd, maxWidth, advance, lines);
            paragraphStart = end + 1;
        }
    }

    public static float Measure(string text, int start, int length, Func<Rune, float> advance)
    {
        var width = 0f;
        var i = start;
        while (i < start + length)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i, start + length - i), out var rune, out var used);
            width += advance(rune);
            i += used;
        }

        return width;
    }

    private static void WrapParagraph(string text, int start, int end, float maxWidth, Func<Rune, float> advance, List<TextLine> lines)
    {
        if (maxWidth <= 0f)
        {
            lines.Add(new TextLine(start, end - start, Measure(text, start, end - start, advance)));
            return;
        }

        var lineStart = start;
        var lineWidth = 0f;
        var lineEnd = start; // end of the last word on the line, before the spaces after it
        var i = start;
        while (i < end)
        {
            // The spaces before the next word, then the word itself.
            var spaceStart = i;
            while (i < end && text[i] == ' ')
            {
                i++;
            }

            var spaces = Measure(text, spaceStart, i - spaceStart, advance);
            var wordStart = i;
            while (i < end && text[i] != ' ')
            {
                i++;
            }

            if (wordStart == i)
            {
                break;
            }

            var word = Measure(text, wordStart, i - wordStart, advance);
            var onLine = lineEnd > lineStart;
            if (onLine && lineWidth + spaces + word <= maxWidth)
            {
                lineWidth += spaces + word;
                lineEnd = i;
                continue;
            }

            if (onLine)
            {
                lines.Add(new TextLine(lineStart, lineEnd - lineStart, lineWidth));
            }

            if (word <= maxWidth)
            {
                // Leading spaces of a paragraph are kept; those at a wrap are dropped.
                lineStart = onLine ? wordStart : spaceStart;
                lineWidth = onLine ? word : spaces + word;
                lineEnd = i;
                continue;
            }

            // A word wider than the line: as many letters as fit on each line.
            var piece = onLine ? wordStart : spaceStart;
            var pieceWidth = onLine ? 0f : spaces;
            var j = wordStart;
            while (j < i)
            {
                Rune.DecodeFromUtf16(text.AsSpan(j, i - j), out var rune, out var used);
                var w = advance(rune);
                if (pieceWidth + w > maxWidth && j > piece)
                {
                    lines.Add(new TextLine(piece, j - piece, pieceWidth));
                    piece = j;
                    pieceWidth = 0f;
                }

                pieceWidth += w;
                j += used;
            }

            lineStart = piece;
            lineWidth = pieceWidth;
            lineEnd = i;
        }

        lines.Add(new TextLine(lineStart, Math.Max(0, lineEnd - lineStart), lineWidth));
    }
}
