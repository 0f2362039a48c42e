namespace Threadly.Engine.Ui;

/// <summary>
/// Tweens the alpha of the widget on its object or, when there is none, of the object's widget group
/// (fading a whole subtree). With neither there is nothing to drive and the tween has no effect.
/// </summary>
public sealed class TweenAlpha : Tweener
{
    private Widget? widget;
    private WidgetGroup? group;

    public float From { get; set; } = 1f;

    public float To { get; set; } = 1f;

    public float Value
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

    protected override void OnUpdate(float factor, bool isFinished) => Value = From + ((To - From) * factor);

    public override void SetStartToCurrentValue() => From = Value;

    public override void SetEndToCurrentValue() => To = Value;

    /// <summary>Fades from the current alpha to <paramref name="to"/>; see <see cref="Tweener.Begin{T}"/>.</summary>
    public static TweenAlpha Begin(SceneObject go, float duration, float to)
    {
        var tween = Prepare<TweenAlpha>(go, duration);
        tween.From = tween.Value;
        tween.To = to;
        tween.ApplyIfInstant();
        return tween;
    }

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
public sealed class TweenColor : Tweener
{
    private Widget? widget;

    public Color From { get; set; } = Color.White;

    public Color To { get; set; } = Color.White;

    public Color Value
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

    protected override void OnUpdate(float factor, bool isFinished) => Value = Color.Lerp(From, To, factor);

    public override void SetStartToCurrentValue() => From = Value;

    public override void SetEndToCurrentValue() => To = Value;

    /// <summary>Recolours from the current colour to <paramref name="to"/>; see <see cref="Tweener.Begin{T}"/>.</summary>
    public static TweenColor Begin(SceneObject go, float duration, Color to)
    {
        var tween = Prepare<TweenColor>(go, duration);
        tween.From = tween.Value;
        tween.To = to;
        tween.ApplyIfInstant();
        return tween;
    }
}
