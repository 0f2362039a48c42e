using Threadly.Engine.Animation;

namespace Threadly.Engine.Ui;

/// <summary>
/// Tweens the alpha of the widget on its object or, when there is none, of the object's widget group
/// (fading a whole subtree). With neither there is nothing to drive and the tween has no effect.
/// </summary>
public sealed class TweenAlpha : ValueTween<float, FloatInterpolation>
{
    private Widget? widget;
    private WidgetGroup? group;

    public TweenAlpha()
        : base(1f)
    {
    }

    public override float Value
    {
        get
        {
            Find();
            return widget?.Alpha ?? group?.Alpha ?? 1f;
        }

        set
        {
            Find();
            if (widget is not null)
            {
                widget.Alpha = value;
            }
            else if (group is not null)
            {
                group.Alpha = value;
            }
        }
    }

    /// <summary>Fades from the current alpha to <paramref name="to"/>; see <see cref="Tweener.Begin{T}"/>.</summary>
    public static TweenAlpha Begin(SceneObject go, float duration, float to) => Begin<TweenAlpha>(go, duration, to);

    private void Find()
    {
        if (widget is { IsDestroyed: false } || group is { IsDestroyed: false })
        {
            return;
        }

        widget = Owner.GetComponent<Widget>();
        group = widget is null ? Owner.GetComponent<WidgetGroup>() : null;
    }
}

/// <summary>Tweens the colour (alpha included) of the widget on its object.</summary>
public sealed class TweenColor : ValueTween<Color, ColorInterpolation>
{
    private Widget? widget;

    public TweenColor()
        : base(Color.White)
    {
    }

    public override Color Value
    {
        get => Target?.Color ?? Color.White;
        set
        {
            if (Target is { } w)
            {
                w.Color = value;
            }
        }
    }

    /// <summary>Recolours from the current colour to <paramref name="to"/>; see <see cref="Tweener.Begin{T}"/>.</summary>
    public static TweenColor Begin(SceneObject go, float duration, Color to) => Begin<TweenColor>(go, duration, to);

    private Widget? Target
    {
        get
        {
            if (widget is null || widget.IsDestroyed)
            {
                widget = Owner.GetComponent<Widget>();
            }

            return widget;
        }
    }
}
