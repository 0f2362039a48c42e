using System.Numerics;
using Threadly.Engine.Rendering;

namespace Threadly.Engine.Ui;

/// <summary>A textured widget: a whole picture by name ("Characters/0"), tinted by its colour.</summary>
public sealed class Picture : Widget
{
    private string pictureName = "";
    private int resource = -1;
    private bool resolved;

    public string PictureName
    {
        get => pictureName;
        set
        {
            if (pictureName == value)
            {
                return;
            }

            pictureName = value ?? "";
            resource = -1;
            resolved = false;
            if (IsAttached && HasAwoken)
            {
                Resolve();
            }
        }
    }

    /// <summary>
    /// When set, the picture keeps its own shape and is sized to fit inside this box (a thumbnail of
    /// pictures of many shapes), whatever its width and height were.
    /// </summary>
    public Vector2 FitInside { get; set; }

    /// <summary>
    /// With <see cref="FitInside"/>: fit the part of the picture that has paint, not its whole frame, and centre
    /// that part on the object. Pictures drawn in one shared frame (every hat where a head wears it) then fill
    /// their thumbnails alike, a small party hat as much as a wide sun hat.
    /// </summary>
    public bool FitDrawing { get; set; }

    /// <summary>
    /// For a background: the heights (in the picture's units) of its top and bottom strips, which repeat upwards
    /// and downwards where a tall window shows more than the canvas, so the wall and the floor go on. Each strip
    /// must be drawn to tile with itself. Zero lets that edge's pixels stretch instead.
    /// </summary>
    public Vector2 RepeatBands { get; set; }

    protected internal override void Awake() => Resolve();

    private void Resolve()
    {
        resolved = true;
        if (pictureName.Length == 0)
        {
            resource = -1;
            return;
        }

        var resources = Scene.Services.Resources;
        resource = resources.ResolvePicture(pictureName);
        if (FitInside.X > 0 && FitInside.Y > 0 && resources.TryGetPictureSize(resource, out var whole) && whole.X > 0 && whole.Y > 0)
        {
            var part = FitDrawing ? resources.DrawnPart(resource) : new Vector4(0f, 0f, 1f, 1f);
            var drawn = whole * new Vector2(MathF.Max(part.Z - part.X, 0.01f), MathF.Max(part.W - part.Y, 0.01f));
            var scale = MathF.Min(FitInside.X / drawn.X, FitInside.Y / drawn.Y);
            Width = whole.X * scale;
            Height = whole.Y * scale;
            if (FitDrawing)
            {
                // The pivot counts from the lower left, the part from the top left.
                Pivot = new Vector2((part.X + part.Z) / 2f, 1f - ((part.Y + part.W) / 2f));
            }
        }
        else if ((Width <= 0 || Height <= 0) && resources.TryGetPictureSize(resource, out var natural))
        {
            Width = Width <= 0 ? natural.X : Width;
            Height = Height <= 0 ? natural.Y : Height;
        }
    }

    /// <summary>Sets the size to the picture's natural size in canvas units.</summary>
    public void MakeNaturalSize()
    {
        if (Scene.Services.Resources.TryGetPictureSize(Scene.Services.Resources.ResolvePicture(pictureName), out var natural))
        {
            Width = natural.X;
            Height = natural.Y;
        }
    }

    public override void Emit(DrawList list, in Matrix3x2 world, float alpha, int clip)
    {
        if (!Visible || pictureName.Length == 0)
        {
            return;
        }

        if (resource < 0 && !resolved)
        {
            Resolve();
        }

        if (resource < 0)
        {
            return;
        }

        var command = MakeCommand(DrawKind.Picture, resource, in world, alpha, clip);
        if (RepeatBands != Vector2.Zero && Height > 0f)
        {
            command.Bands = Vector2.Clamp(RepeatBands / Height, Vector2.Zero, new Vector2(0.5f));
        }

        list.Add(command);
    }
}

/// <summary>A plain rectangle in its colour (overlays, bars).</summary>
public sealed class Panel : Widget
{
    public override void Emit(DrawList list, in Matrix3x2 world, float alpha, int clip)
    {
        if (Visible)
        {
            list.Add(MakeCommand(DrawKind.Rectangle, -1, in world, alpha, clip));
        }
    }
}
