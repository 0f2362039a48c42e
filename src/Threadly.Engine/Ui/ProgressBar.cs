namespace Threadly.Engine.Ui;

/// <summary>
/// A value from 0 to 1, shown by the fill of <see cref="Foreground"/>. Setting it clamps it, and
/// <see cref="OnChange"/> runs only when the stored value actually changes and the bar is active;
/// a change handler reads the value from the bar it is bound to.
/// </summary>
public class ProgressBar : Behaviour
{
    private float value;
    private Widget? foreground;

    /// <summary>The widget whose fill (cropped from the left) follows the value.</summary>
    public Widget? Foreground
    {
        get => foreground;
        set
        {
            foreground = value;
            ShowValue();
        }
    }

    public EventList OnChange { get; } = new();

    /// <summary>The stored value, 0..1. A NaN is ignored; the comparison with the stored value is exact.</summary>
    public float Value
    {
        get => value;
        set
        {
            if (float.IsNaN(value))
            {
                return;
            }

            var clamped = Math.Clamp(value, 0f, 1f);
            if (clamped == this.value)
            {
                return;
            }

            this.value = clamped;
            ShowValue();

            // Scene data sets values while its objects are still inactive; nothing is told then.
            if (IsActiveAndEnabled)
            {
                OnChange.Invoke(Scene);
            }
        }
    }

    protected internal override void Awake() => ShowValue();

    /// <summary>Brings the look in line with the value; a slider also moves its thumb.</summary>
    protected virtual void ShowValue()
    {
        if (foreground is not null)
        {
            foreground.FillAmount = value;
        }
    }
}
