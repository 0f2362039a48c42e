using System.Numerics;
using Threadly.Engine.Rendering;

namespace Threadly.Engine.Ui;

/// <summary>A widget showing one sprite of an atlas by name ("button_sound" in atlas "Buttons").</summary>
public sealed class SpriteWidget : Widget
{
    private string atlas = "";
    private string spriteName = "";
    private int resource = -1;
    private bool resolved;

    public string Atlas
    {
        get => atlas;
        set
        {
            atlas = value ?? "";
            resource = -1;
            resolved = false;
        }
    }

    public string SpriteName
    {
        get => spriteName;
        set
        {
            if (spriteName == value)
            {
                return;
            }

            spriteName = value ?? "";
            resource = -1;
            resolved = false;
        }
    }

    protected internal override void Awake() => Resolve();

    /// <summary>Sets the size to the sprite's natural pixel size in canvas units.</summary>
    public void MakeNaturalSize()
    {
        var resources = Scene.Services.Resources;
        if (resources.TryGetPictureSize(resources.ResolveSprite(atlas, spriteName), out var natural))
        {
            Width = natural.X;
            Height = natural.Y;
        }
    }

    private void Resolve()
    {
        resolved = true;
        var resources = Scene.Services.Resources;
        resource = resources.ResolveSprite(atlas, spriteName);
        if ((Width <= 0 || Height <= 0) && resources.TryGetPictureSize(resource, out var natural))
        {
            Width = Width <= 0 ? natural.X : Width;
            Height = Height <= 0 ? natural.Y : Height;
        }
    }

    public override void Emit(DrawList list, in Matrix3x2 world, float alpha, int clip)
    {
        if (!Visible || spriteName.Length == 0)
        {
            return;
        }

        if (resource < 0 && !resolved)
        {
            Resolve();
        }

        if (resource >= 0)
        {
            list.Add(MakeCommand(DrawKind.Sprite, resource, in world, alpha, clip));
        }
    }
}

/// <summary>Words in the system font, for the few texts meant for parents.</summary>
public sealed class Label : Widget
{
    public string Text { get; set; } = "";

    /// <summary>The key of the label's words in the scene's texts (<see cref="EngineServices.Texts"/>); when set, they replace <see cref="Text"/> as the label wakes.</summary>
    public string TextKey { get; set; } = "";

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    protected internal override void Awake()
    {
        base.Awake();
        if (TextKey.Length > 0)
        {
            Text = Scene.Services.Texts[TextKey];
        }
    }

    public override void Emit(DrawList list, in Matrix3x2 world, float alpha, int clip)
    {
        if (!Visible || Text.Length == 0)
        {
            return;
        }

        var command = MakeCommand(DrawKind.Text, -1, in world, alpha, clip);
        command.Text = Text;
        command.FontSize = FontSize;
        command.Align = Align;
        list.Add(command);
    }
}

/// <summary>
/// Multiplies the alpha of its subtree and, for a scroll view's panel, clips it to a rectangle
/// of <see cref="ClipSize"/> centred on <see cref="ClipOffset"/>.
/// </summary>
public sealed class WidgetGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;

    public bool ClipsChildren { get; set; }

    public Vector2 ClipSize { get; set; } = new(400, 400);

    public Vector2 ClipOffset { get; set; }

    internal ClipRect WorldClipRect(in Matrix3x2 world)
    {
        var half = ClipSize / 2f;
        var a = Vector2.Transform(ClipOffset - half, world);
        var b = Vector2.Transform(ClipOffset + half, world);
        return new ClipRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}
