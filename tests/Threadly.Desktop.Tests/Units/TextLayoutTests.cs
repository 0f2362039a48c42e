/*
 * Checks how TextLayout.Wrap divides text into lines by cutting each reported Start and Length
 * back out of the source string, with a measure that counts runes.
 */
using System.Text;
using Threadly.Desktop.Rendering;

namespace Threadly.Desktop.Tests.Units;

public sealed class TextLayoutTests
{
    // Every letter one unit wide, so widths read as letter counts.
    private static float Advance(Rune rune) => 1f;

    /// <summary>
    /// Width 0 breaks at newlines only. The limit is inclusive: "one two" fits in 7 but not in 6.
    /// Ten letters at width 4 are cut into 4, 4 and 2.
    /// </summary>
    public static TheoryData<string, float, string[]> Cases => new()
    {
        { "one two three", 0f, ["one two three"] },
        { "one two three", 7f, ["one two", "three"] },
        { "one two three", 6f, ["one", "two", "three"] },
        { "one two", 7f, ["one two"] },
        { "first\nsecond line", 100f, ["first", "second line"] },
        { "a\n\nb", 100f, ["a", "", "b"] },
        { "a\r\nb", 100f, ["a", "b"] },
        { "abcdefghij", 4f, ["abcd", "efgh", "ij"] },
        { "go abcdefghij", 4f, ["go", "abcd", "efgh", "ij"] },
        { "one   two", 4f, ["one", "two"] },
        { "trailing   ", 100f, ["trailing"] },
        { "  indented", 100f, ["  indented"] },
        { "", 10f, [""] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lines_break_at_newlines_and_between_words_that_pass_the_width(string text, float width, string[] expected)
    {
        var lines = new List<TextLine>();

        TextLayout.Wrap(text, width, Advance, lines);

        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)));
        // Length counts UTF-16 chars and Width counts runes, so a case with a surrogate pair would
        // fail here.
        Assert.All(lines, l => Assert.Equal(l.Length, l.Width));
        if (width > 0)
        {
            Assert.All(lines, l => Assert.True(l.Width <= width, $"a line of {l.Width} in {width}"));
        }
    }

    [Fact]
    public void Letters_outside_the_basic_plane_count_once()
    {
        var lines = new List<TextLine>();

        // The emoji is two chars but one rune, hence 3 and not 4.
        TextLayout.Wrap("a\U0001F600b", 0f, Advance, lines);

        Assert.Equal(3f, Assert.Single(lines).Width);
    }
}
