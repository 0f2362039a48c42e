using System.Numerics;
using Threadly.Engine.Rendering;

namespace Threadly.Engine.Ui;

/// <summary>
/// A visible rectangle on its object: size, pivot, colour (its alpha included) and visibility.
/// Widgets draw in tree order, parents before children, siblings in child order.
/// </summary>
public abstract class Widget : Behaviour, IDrawable
{
    private Color color = Color.White;

    /// <summary>Width in canvas units; 0 means the picture's natural width.</summary>
    public float Width { get; set; }

    public float Height { get; set; }

    /// <summary>Where the object's origin sits in the rectangle: (0.5, 0.5) is the centre, (0, 0) the lower left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Alpha
    {
        get => color.A;
        set => color = color with { A = value };
    }

    /// <summary>A hidden widget draws nothing but keeps its object, colliders and children as they are.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Draw-order position; see <see cref="DrawList.DefaultQueue"/>.</summary>
    public int RenderQueue { get; set; } = DrawList.DefaultQueue;

    public Vector2 Size => new(Width, Height);

    /// <summary>Part of the width drawn, from the left, 0 to 1 (the picture is cropped, as a bar's fill).</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>The rectangle's lower-left corner in the object's plane.</summary>
    public Vector2 Origin => new(-Pivot.X * Width, -Pivot.Y * Height);

    public abstract void Emit(DrawList list, in Matrix3x2 world, float alpha, int clip);

    /// <summary>Whether a canvas point falls on the widget's rectangle (edges included).</summary>
    public bool ContainsPoint(Vector2 worldPoint)
    {
        if (!Matrix3x2.Invert(Owner.WorldMatrix, out var inverse))
        {
            return false;
        }

        var local = Vector2.Transform(worldPoint, inverse) - Origin;
        return local.X >= 0 && local.Y >= 0 && local.X <= Width && local.Y <= Height;
    }

    protected DrawCommand MakeCommand(DrawKind kind, int resource, in Matrix3x2 world, float alpha, int clip) => new()
    {
        Kind = kind,
        Resource = resource,
        Transform = world,
        Origin = Origin,
        Size = Size,
        Color = color with { A = color.A * alpha },
        Fill = Math.Clamp(FillAmount, 0f, 1f),
        Clip = clip,
        Queue = RenderQueue,
    };
}
