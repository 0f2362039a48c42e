using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Threadly.Engine.Rendering;

public enum DrawKind
{
    /// <summary>A whole picture (by resource id) stretched over the rectangle.</summary>
    Picture,

    /// <summary>One sprite of an atlas (by resource id) over the rectangle.</summary>
    Sprite,

    /// <summary>Text in the system font, laid out in the rectangle.</summary>
    Text,

    /// <summary>A plain filled rectangle in the colour.</summary>
    Rectangle,

    /// <summary>A picture made while the game runs (a photo's thumbnail), by its <see cref="IRuntimeImages"/> handle.</summary>
    Image,
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// One thing to draw: a rectangle of <see cref="Size"/> whose lower-left corner is at
/// <see cref="Origin"/> in the object's local plane, mapped to the canvas by <see cref="Transform"/>.
/// </summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Thousands are written each frame into a reused array and read in place by the renderer: plain fields, no copies.")]
public struct DrawCommand : IEquatable<DrawCommand>
{
    public DrawKind Kind;
    public int Resource;
    public Matrix3x2 Transform;
    public Vector2 Origin;
    public Vector2 Size;
    public Color Color;
    public string? Text;
    public float FontSize;
    public TextAlign Align;

    /// <summary>Part of the width shown, from the left, 0 to 1: the picture is cropped, not squeezed (progress bars).</summary>
    public float Fill;

    /// <summary>Index into <see cref="DrawList.Clips"/>, or -1 for no clipping.</summary>
    public int Clip;

    /// <summary>Draw-order position; lower draws first. Widgets use 3000 unless a material says otherwise.</summary>
    public int Queue;

    /// <summary>
    /// For a backdrop: how much of the rectangle's height, from its top and from its bottom (0 to 1), repeats
    /// past its edges in a window taller than the canvas. Zero continues the edge pixels instead.
    /// </summary>
    public Vector2 Bands;

    /// <summary>Whether both draw the very same thing: every field alike (the renderer skips a frame whose commands all are).</summary>
    public readonly bool Equals(DrawCommand other) =>
        Kind == other.Kind && Resource == other.Resource && Transform == other.Transform && Origin == other.Origin &&
        Size == other.Size && Color == other.Color && string.Equals(Text, other.Text, StringComparison.Ordinal) &&
        FontSize.Equals(other.FontSize) && Align == other.Align && Fill.Equals(other.Fill) && Clip == other.Clip && Queue == other.Queue && Bands == other.Bands;

    public override readonly bool Equals(object? obj) => obj is DrawCommand other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Kind, Resource, Transform, Origin, Size, Color, Text, Clip);

    public static bool operator ==(DrawCommand left, DrawCommand right) => left.Equals(right);

    public static bool operator !=(DrawCommand left, DrawCommand right) => !left.Equals(right);
}

/// <summary>An axis-aligned clip rectangle on the canvas.</summary>
public readonly record struct ClipRect(float Left, float Bottom, float Right, float Top)
{
    public bool Contains(Vector2 p) => p.X >= Left && p.X <= Right && p.Y >= Bottom && p.Y <= Top;

    public ClipRect Intersect(ClipRect other) => new(
        MathF.Max(Left, other.Left),
        MathF.Max(Bottom, other.Bottom),
        MathF.Min(Right, other.Right),
        MathF.Min(Top, other.Top));
}
