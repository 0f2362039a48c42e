using Threadly.Engine;
using Threadly.Engine.Ui;

namespace Threadly.Game.Workshop;

/// <summary>
/// Tweens the value of the slider on its own object (how much of a stitch line shows, say). A new one
/// holds both ends at 1, so playing it without <see cref="Begin"/> keeps the slider full.
/// </summary>
public sealed class TweenFill : Tweener
{
    public float from = 1f;

    public float to = 1f;

    /// <summary>The slider driven; found on first use and kept.</summary>
    public Slider? slider;

    private bool reportedMissing;

    /// <summary>The slider on the tween's own object, or null when it has none.</summary>
    public Slider? fillAmount
    {
        get
        {
            if (slider is null || slider.IsDestroyed)
            {
                slider = Owner.GetComponent<Slider>();
            }

            return slider;
        }
    }

    /// <summary>The slider's value; with no slider on the object, reading or writing fails.</summary>
    public float value
    {
        get => RequireSlider().Value;
        set => RequireSlider().Value = value;
    }

    /// <summary>The same as <see cref="value"/>.</summary>
    public float alpha
    {
        get => value;
        set => this.value = value;
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        if (fillAmount is null)
        {
            ReportMissing();
            return;
        }

        value = from + ((to - from) * Math.Clamp(factor, 0f, 1f));
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    /// <summary>
    /// Fills the slider on <paramref name="go"/> from its value to <paramref name="finalValue"/> over
    /// <paramref name="duration"/> seconds, restarting the object's fill tween (or adding one). A duration
    /// of 0 or less sets the end value at once and leaves the tween disabled. With no slider on the object
    /// the failure is logged and the tween is left disabled, without effect.
    /// </summary>
    public static TweenFill Begin(SceneObject go, float duration, float finalValue)
    {
        var tween = Prepare<TweenFill>(go, duration);
        if (tween.fillAmount is null)
        {
            tween.ReportMissing();
            return tween;
        }

        tween.from = tween.value;
        tween.to = finalValue;
        tween.ApplyIfInstant();
        return tween;
    }

    private void ReportMissing()
    {
        Enabled = false;
        if (!reportedMissing)
        {
            reportedMissing = true;
            Log.Error($"TweenFill on '{Owner.Path}' has no slider to fill; the tween has no effect");
        }
    }

    private Slider RequireSlider() =>
        fillAmount ?? throw new InvalidOperationException($"'{Owner.Path}' has no slider for its fill tween");
}
