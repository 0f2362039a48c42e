using System.Numerics;
using Threadly.Engine.Animation;

namespace Threadly.Engine.Ui;

/// <summary>Tweens its object's local position.</summary>
public sealed class TweenPosition : ValueTween<Vector3, Vector3Interpolation>
{
    public override Vector3 Value
    {
        get => Owner.LocalPosition;
        set => Owner.LocalPosition = value;
    }

    /// <summary>Moves <paramref name="go"/> from where it is to the local position <paramref name="to"/>; see <see cref="Tweener.Begin{T}"/>.</summary>
    public static TweenPosition Begin(SceneObject go, float duration, Vector3 to) => Begin<TweenPosition>(go, duration, to);
}

/// <summary>Tweens its object's rotation about the screen axis, in degrees.</summary>
public sealed class TweenRotation : ValueTween<float, FloatInterpolation>
{
    public override float Value
    {
        get => Owner.LocalRotation;
        set => Owner.LocalRotation = value;
    }

    /// <summary>Turns <paramref name="go"/> from its rotation to <paramref name="to"/> degrees; see <see cref="Tweener.Begin{T}"/>.</summary>
    public static TweenRotation Begin(SceneObject go, float duration, float to) => Begin<TweenRotation>(go, duration, to);
}

/// <summary>Tweens its object's local scale.</summary>
public sealed class TweenScale : ValueTween<Vector3, Vector3Interpolation>
{
    public TweenScale()
        : base(Vector3.One)
    {
    }

    public override Vector3 Value
    {
        get => Owner.LocalScale;
        set => Owner.LocalScale = value;
    }

    /// <summary>Scales <paramref name="go"/> from its scale to <paramref name="to"/>; see <see cref="Tweener.Begin{T}"/>.</summary>
    public static TweenScale Begin(SceneObject go, float duration, Vector3 to) => Begin<TweenScale>(go, duration, to);
}
