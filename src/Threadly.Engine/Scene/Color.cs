/*
 * Holds a colour as an immutable value, with mixing, channel-wise tinting and hex parsing that
 * each return a new one. No channel is clamped, so arithmetic can leave the 0 to 1 range.
 */
using System.Globalization;

namespace Threadly.Engine;

/// <summary>A colour of four floats from 0 to 1: red, green, blue and alpha.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f, 1f);
    /// <summary>
    /// Transparent white rather than black, so a mix towards White changes alpha alone.
    /// </summary>
    public static readonly Color Clear = new(1f, 1f, 1f, 0f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Mixes the two; exactly <paramref name="from"/> at 0 and exactly <paramref name="to"/> at 1.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        // Weighting both ends makes t = 1 give the target without rounding error; t outside 0 to 1
        // extrapolates.
        var s = 1f - t;
        return new((from.R * s) + (to.R * t), (from.G * s) + (to.G * t), (from.B * s) + (to.B * t), (from.A * s) + (to.A * t));
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Reads "#rrggbb" or "#rrggbbaa".</summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if (s.Length is not (6 or 8))
        {
            throw new FormatException($"'{hex}' is not a colour of the form #rrggbb or #rrggbbaa");
        }

        var value = uint.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        if (s.Length == 6)
        {
            // Six digits get an opaque alpha byte, so "#ff8000" becomes 0xFF8000FF and both forms
            // unpack alike below.
            value = (value << 8) | 0xFF;
        }

        // Red sits in the top byte; 0x80 gives 128 / 255, about 0.502.
        return new Color(
            ((value >> 24) & 0xFF) / 255f,
            ((value >> 16) & 0xFF) / 255f,
            ((value >> 8) & 0xFF) / 255f,
            (value & 0xFF) / 255f);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
