using System.Numerics;

namespace Threadly.Engine.Ui;

/// <summary>An axis-aligned rectangle in some object's plane; scene data gives it as { "Left", "Bottom", "Right", "Top" }.</summary>
public readonly record struct UiRect(float Left, float Bottom, float Right, float Top)
{
    public float Width => Right - Left;

    public float Height => Top - Bottom;

    public bool Contains(Vector2 p) => p.X >= Left && p.X <= Right && p.Y >= Bottom && p.Y <= Top;

    /// <summary>The nearest point inside the rectangle (edges included).</summary>
    public Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, Left, MathF.Max(Left, Right)), Math.Clamp(p.Y, Bottom, MathF.Max(Bottom, Top)));
}
