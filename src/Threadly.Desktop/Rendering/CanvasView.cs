using System.Numerics;
using Threadly.Engine.Rendering;

namespace Threadly.Desktop.Rendering;

/// <summary>
/// How the 1920 × 1080 design canvas (origin at the centre, y up) sits in a window: scaled by the smaller
/// of width / 1920 and height / 1080 and centred, so the whole canvas is always in view whatever the
/// window's shape; a window of another shape shows more of the backgrounds around it. Sizes and positions are
/// in the window's own units, which raylib maps onto the framebuffer; on a high-density screen the framebuffer has
/// <see cref="Density"/> pixels to each of them, and pictures and text are made for the framebuffer's pixels.
/// </summary>
internal readonly record struct CanvasView(int Width, int Height)
{
    /// <summary>Framebuffer pixels to a window unit: 1, or 2 on a screen scaled to 200 %.</summary>
    public float Density { get; init; } = 1f;

    /// <summary>Framebuffer pixels per canvas unit: the scale pictures and text are made at.</summary>
    public float PixelScale => Scale * Density;

    public const float CanvasWidth = 1920f;
    public const float CanvasHeight = 1080f;

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale => MathF.Min(Width / CanvasWidth, Height / CanvasHeight);

    /// <summary>Where the canvas lies in the window, in window pixels (y down: <c>Top</c> is the smaller value).</summary>
    public (float Left, float Top, float Right, float Bottom) CanvasInWindow
    {
        get
        {
            var halfWidth = CanvasWidth * 0.5f * Scale;
            var halfHeight = CanvasHeight * 0.5f * Scale;
            return ((Width * 0.5f) - halfWidth, (Height * 0.5f) - halfHeight, (Width * 0.5f) + halfWidth, (Height * 0.5f) + halfHeight);
        }
    }

    /// <summary>A minimised window has no height; nothing is drawn or hit then.</summary>
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>Canvas to window pixels (origin top left, y down).</summary>
    public Matrix3x2 CanvasToWindow => new(Scale, 0f, 0f, -Scale, Width * 0.5f, Height * 0.5f);

    public Vector2 ToWindow(Vector2 canvas) => Vector2.Transform(canvas, CanvasToWindow);

    public Vector2 ToCanvas(Vector2 window) =>
        new((window.X - (Width * 0.5f)) / Scale, ((Height * 0.5f) - window.Y) / Scale);

    /// <summary>A canvas clip rectangle as whole window pixels (top-left corner and size), grown outwards to whole pixels.</summary>
    public (int X, int Y, int Width, int Height) ToScissor(ClipRect clip)
    {
        var topLeft = ToWindow(new Vector2(clip.Left, clip.Top));
        var bottomRight = ToWindow(new Vector2(clip.Right, clip.Bottom));
        var x0 = (int)MathF.Floor(topLeft.X);
        var y0 = (int)MathF.Floor(topLeft.Y);
        var x1 = (int)MathF.Ceiling(bottomRight.X);
        var y1 = (int)MathF.Ceiling(bottomRight.Y);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
