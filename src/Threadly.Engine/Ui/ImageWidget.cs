using System.Numerics;
using Threadly.Engine.Rendering;

namespace Threadly.Engine.Ui;

/// <summary>
/// Shows a picture made while the game runs (see <see cref="IRuntimeImages"/>) by its handle, fitted inside
/// <see cref="FitInside"/> keeping its shape. The widget does not own the handle: whoever added the picture
/// removes it.
/// </summary>
public sealed class ImageWidget : Widget
{
    /// <summary>The runtime picture shown, or 0 for none.</summary>
    public int Handle { get; private set; }

    /// <summary>The box the picture is fitted into; its width and height follow each picture shown.</summary>
    public Vector2 FitInside { get; set; } = new(400, 225);

    /// <summary>Shows the picture of <paramref name="handle"/>, of <paramref name="pixelWidth"/> by <paramref name="pixelHeight"/> pixels.</summary>
    public void Show(int handle, int pixelWidth, int pixelHeight)
    {
        Handle = handle;
        if (pixelWidth > 0 && pixelHeight > 0 && FitInside.X > 0 && FitInside.Y > 0)
        {
            var scale = MathF.Min(FitInside.X / pixelWidth, FitInside.Y / pixelHeight);
            Width = pixelWidth * scale;
            Height = pixelHeight * scale;
        }
    }

    public void Clear() => Handle = 0;

    public override void Emit(DrawList list, in Matrix3x2 world, float alpha, int clip)
    {
        if (Visible && Handle > 0)
        {
            list.Add(MakeCommand(DrawKind.Image, Handle, in world, alpha, clip));
        }
    }
}
