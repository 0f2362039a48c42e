using System.Numerics;
using Threadly.Engine.Time;

namespace Threadly.Engine.Ui;

/// <summary>
/// Fades the items of a clipped strip as they reach the strip's left and right edges, so that an item sliding
/// out of view melts away instead of showing cut in half. It sits on the object whose <see cref="WidgetGroup"/>
/// clips; each child of <see cref="Content"/> that has a widget group of its own takes the fade as its group
/// alpha. Items well inside the clip keep an alpha of 1.
/// </summary>
public sealed class ClipEdgeFade : Behaviour, ILateUpdate
{
    private WidgetGroup? clip;

    /// <summary>The object whose children are the items; this object's first child when not given.</summary>
    public SceneObject? Content { get; set; }

    /// <summary>How far inside the clip's edge an item's centre is when it starts to fade (half an item, say).</summary>
    public float FadeStart { get; set; } = 85f;

    /// <summary>How far from there its centre moves outwards until it has faded away.</summary>
    public float FadeWidth { get; set; } = 60f;

    protected internal override void Awake() => clip = Owner.GetComponent<WidgetGroup>();

    /// <summary>The alpha of an item whose centre lies <paramref name="inside"/> units inside the clip's nearer edge.</summary>
    public float AlphaAt(float inside) =>
        FadeWidth <= 0f ? (inside >= FadeStart ? 1f : 0f) : Math.Clamp((inside - (FadeStart - FadeWidth)) / FadeWidth, 0f, 1f);

    public void LateUpdate(in FrameTime time)
    {
        var content = Content ?? (Owner.Children.Count > 0 ? Owner.Children[0] : null);
        if (clip is null || content is not { IsDestroyed: false } || !Matrix3x2.Invert(Owner.WorldMatrix, out var toStrip))
        {
            return;
        }

        var half = clip.ClipSize.X / 2f;
        var items = content.Children;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].GetComponent<WidgetGroup>() is not { } group)
            {
                continue;
            }

            var world = items[i].WorldPosition;
            var x = Vector2.Transform(new Vector2(world.X, world.Y), toStrip).X - clip.ClipOffset.X;
            group.Alpha = AlphaAt(half - MathF.Abs(x));
        }
    }
}
