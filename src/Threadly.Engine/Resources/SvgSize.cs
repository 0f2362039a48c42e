using System.Globalization;
using System.Numerics;
using System.Xml;

namespace Threadly.Engine.Resources;

/// <summary>
/// Reads an SVG file's natural size from its root element: the width and height attributes when they are plain
/// numbers or pixels, else the viewBox's width and height. Stops reading at the root element.
/// </summary>
public static class SvgSize
{
    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
    };

    /// <summary>The size, or false when the root element gives none; a file that is not XML throws <see cref="XmlException"/>.</summary>
    public static bool TryRead(Stream stream, out Vector2 size)
    {
        size = default;
        using var reader = XmlReader.Create(stream, Settings);
        if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg")
        {
            return false;
        }

        if (TryLength(reader.GetAttribute("width"), out var width) && TryLength(reader.GetAttribute("height"), out var height))
        {
            size = new Vector2(width, height);
            return true;
        }

        return TryViewBox(reader.GetAttribute("viewBox"), out size);
    }

    public static bool TryRead(string path, out Vector2 size)
    {
        using var stream = File.OpenRead(path);
        return TryRead(stream, out size);
    }

    private static bool TryLength(string? text, out float value)
    {
        value = 0f;
        if (text is null)
        {
            return false;
        }

        var span = text.AsSpan().Trim();
        if (span.EndsWith("px", StringComparison.Ordinal))
        {
            span = span[..^2].TrimEnd();
        }

        return float.TryParse(span, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value > 0f && float.IsFinite(value);
    }

    private static bool TryViewBox(string? text, out Vector2 size)
    {
        size = default;
        if (text is null)
        {
            return false;
        }

        var parts = text.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4
            || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var width)
            || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var height)
            || width <= 0f || height <= 0f)
        {
            return false;
        }

        size = new Vector2(width, height);
        return true;
    }
}
