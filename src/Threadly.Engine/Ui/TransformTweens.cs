using System.Numerics;

namespace Threadly.Engine.Ui;

/// <summary>Tweens its object's local position.</summary>
public sealed class TweenPosition : Tweener
{
    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    public Vector3 Value
    {
        get => Owner.LocalPosition;
        set => Owner.LocalPosition = value;
    }

    protected override void OnUpdate(float factor, bool isFinished) => Value = Vector3.Lerp(From, To, factor);

    public override void SetStartToCurrentValue() => From = Value;

    public override void SetEndToCurrentValue() => To = Value;

    /// <summary>Moves <paramref name="go"/> from where it is to the local position <paramref name="to"/>; see <see cref="Tweener.Begin{T}"/>.</summary>
    public static TweenPosition Begin(SceneObject go, float duration, Vector3 to)
    {
        var tween = Prepare<TweenPosition>(go, duration);
        tween.From = tween.Value;
        tween.To = to;
        tween.ApplyIfInstant();
        return tween;
    }
}

/// <summary>Tweens its object's rotation about the screen axis, in degrees.</summary>
public sealed class TweenRotation : Tweener
{
    public float From { get; set; }

    public float To { get; set; }

    public float Value
    {
        get => Owner.LocalRotation;
        set => Owner.LocalRotation = value;
    }

    protected override void OnUpdate(float factor, bool isFinished) => Value = From + ((To - From) * factor);

    public override void SetStartToCurrentValue() => From = Value;

    public override void SetEndToCurrentValue() => To = Value;

    /// <summary>Turns <paramref name="go"/> from its rotation to <paramref name="to"/> degrees; see <see cref="Tweener.Begin{T}"/>.</summary>
    public static TweenRotation Begin(SceneObject go, float duration, float to)
    {
        var tween = Prepare<TweenRotation>(go, duration);
        tween.From = tween.Value;
        tween.To = to;
        tween.ApplyIfInstant();
        return tween;
    }
}

/// <summary>Tweens its object's local scale.</summary>
public sealed class TweenScale : Tweener
{
    public Vector3 From { get; set; } = Vector3.One;

    public Vector3 To { get; set; } = Vector3.One;

    public Vector3 Value
    {
        get => Owner.LocalScale;
        set => Owner.LocalScale = value;
    }

    protected override void OnUpdate(float factor, bool isFinished) => Value = Vector3.Lerp(From, To, factor);

    public override void SetStartToCurrentValue() => From = Value;

    public override void SetEndToCurrentValue() => To = Value;

    /// <summary>Scales <paramref name="go"/> from its scale to <paramref name="to"/>; see <see cref="Tweener.Begin{T}"/>.</summary>
    public static TweenScale Begin(SceneObject go, float duration, Vector3 to)
    {
        var tween = Prepare<TweenScale>(go, duration);
        tween.From = tween.Value;
        tween.To = to;
        tween.ApplyIfInstant();
        return tween;
    }
}
