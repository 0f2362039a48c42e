using Threadly.Engine.Animation;

namespace Threadly.Engine.Ui;

/// <summary>
/// A tween of one value between <see cref="From"/> and <see cref="To"/>, blended by <typeparamref name="TLerp"/>.
/// The concrete tween says only where its value lives (<see cref="Value"/>) and where both ends rest.
/// </summary>
public abstract class ValueTween<T, TLerp> : Tweener
    where TLerp : IInterpolation<T>
{
    protected ValueTween()
    {
    }

    /// <param name="rest">Where both ends start: the value that leaves the property as it is (a scale of one, say).</param>
    protected ValueTween(T rest)
    {
        From = rest;
        To = rest;
    }

    public T From { get; set; } = default!;

    public T To { get; set; } = default!;

    /// <summary>The property the tween drives, read and written where it lives.</summary>
    public abstract T Value { get; set; }

    protected override void OnUpdate(float factor, bool isFinished) => Value = TLerp.Lerp(From, To, factor);

    public override void SetStartToCurrentValue() => From = Value;

    public override void SetEndToCurrentValue() => To = Value;

    /// <summary>What each tween's typed Begin does: from the current value to <paramref name="to"/>; see <see cref="Tweener.Begin{T}"/>.</summary>
    private protected static TTween Begin<TTween>(SceneObject go, float duration, T to)
        where TTween : ValueTween<T, TLerp>, new()
    {
        var tween = Prepare<TTween>(go, duration);
        tween.From = tween.Value;
        tween.To = to;
        tween.ApplyIfInstant();
        return tween;
    }
}
