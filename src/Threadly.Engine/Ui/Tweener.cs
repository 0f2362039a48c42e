using Threadly.Engine.Time;

namespace Threadly.Engine.Ui;

public enum TweenStyle
{
    /// <summary>Plays to the end of its direction, disables itself and runs its finish event.</summary>
    Once,

    /// <summary>Starts again from the beginning of its direction each time it reaches the end.</summary>
    Loop,

    /// <summary>Turns round at each end, for ever.</summary>
    PingPong,
}

/// <summary>
/// Moves a linear factor between 0 and 1 over <see cref="Duration"/> seconds of game time and hands
/// the eased factor to the concrete tween, which reaches its property through a small setter.
/// A tween runs only while it is enabled: disabling pauses it where it is and enabling resumes it.
/// A tween that is enabled when its object becomes active starts from its beginning and shows its
/// first value at once (an entrance animation). <see cref="Delay"/> is waited each time it starts
/// from its beginning: the first time, and after <see cref="ResetToBeginning"/> or Begin.
/// </summary>
public abstract class Tweener : Behaviour, IUpdate
{
    private float factor;
    private bool forward = true;
    private bool started;
    private float delayLeft;

    // Set by Begin: the caller sets the From end after enabling, so enabling must not apply the old one.
    private bool armedByBegin;

    // An endless tween resting at the start of its cycle, until the ambient breath after this one.
    private bool holding;
    private int heldAtBreath;

    /// <summary>Seconds from one end to the other; 0 or less jumps to the end at the next update and finishes.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Seconds of game time waited before the tween moves, each time it starts from its beginning.</summary>
    public float Delay { get; set; }

    public Easing Easing { get; set; } = Easing.Linear;

    public TweenStyle Style { get; set; } = TweenStyle.Once;

    /// <summary>
    /// An endless tween (Loop or PingPong) is ambient motion and keeps the scene's ambient pace (see
    /// <see cref="AmbientMotion"/>) unless this is false, for a loop that shows something the child is doing.
    /// </summary>
    public bool Ambient { get; set; } = true;

    /// <summary>Runs when a <see cref="TweenStyle.Once"/> tween reaches the end of its direction, after it has disabled itself.</summary>
    public EventList OnFinished { get; } = new();

    /// <summary>Linear progress from 0 (the From end) to 1 (the To end), before easing.</summary>
    public float Factor
    {
        get => factor;
        set => factor = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True while the tween heads towards its To end.</summary>
    public bool IsForward => forward;

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    /// <summary>
    /// Enables the tween in the given direction from where its factor stands. A Once tween already at
    /// the end of that direction finishes again at its next update; call <see cref="ResetToBeginning"/> to replay it.
    /// </summary>
    public void Play(bool forward)
    {
        this.forward = forward;
        Enabled = true;
    }

    /// <summary>Plays in the other direction from where it stands.</summary>
    public void Toggle() => Play(!forward);

    /// <summary>Puts the factor back at the start of the current direction and applies it; the delay is waited again.</summary>
    public void ResetToBeginning()
    {
        started = false;
        delayLeft = 0f;
        factor = forward ? 0f : 1f;
        Sample(factor, false);
    }

    /// <summary>Applies the eased value of a linear <paramref name="factor"/> without moving the tween's own factor.</summary>
    public void Sample(float factor, bool isFinished) => OnUpdate(Easing.Evaluate(factor), isFinished);

    /// <summary>Applies the property's value at the eased <paramref name="factor"/> (0..1, or beyond for a curve that overshoots).</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    /// <summary>Takes the property's current value as the From end.</summary>
    public virtual void SetStartToCurrentValue()
    {
    }

    /// <summary>Takes the property's current value as the To end.</summary>
    public virtual void SetEndToCurrentValue()
    {
    }

    /// <summary>
    /// Takes the object's tween of type <typeparamref name="T"/> (adding one if it has none), restarts it
    /// from its beginning and plays it forward once over <paramref name="duration"/> seconds, so a new
    /// tween of a kind replaces the running one. Its easing, delay and finish bindings stay as they are.
    /// A duration of 0 or less applies the end state at once, finished, without running
    /// <see cref="OnFinished"/>, and leaves the tween disabled.
    /// </summary>
    public static T Begin<T>(SceneObject go, float duration)
        where T : Tweener, new()
    {
        var tween = Prepare<T>(go, duration);
        tween.ApplyIfInstant();
        return tween;
    }

    /// <summary>
    /// Begin without the instant end: a typed Begin (in this toolkit or a game's own tween) sets its
    /// ends first, then calls <see cref="ApplyIfInstant"/>.
    /// </summary>
    protected static T Prepare<T>(SceneObject go, float duration)
        where T : Tweener, new()
    {
        ArgumentNullException.ThrowIfNull(go);
        var tween = go.GetComponent<T>() ?? new T();
        Tweener t = tween;
        t.armedByBegin = true;
        t.started = false;
        t.delayLeft = 0f;
        t.factor = 0f;
        t.forward = true;
        t.Duration = duration;
        t.Style = TweenStyle.Once;
        if (!t.IsAttached)
        {
            go.AddComponent(t);
        }

        t.Enabled = true;
        return tween;
    }

    /// <summary>For a duration of 0 or less: applies the end state at once, finished, and disables the tween.</summary>
    protected void ApplyIfInstant()
    {
        if (Duration > 0f)
        {
            return;
        }

        started = true;
        armedByBegin = false;
        factor = 1f;
        Sample(1f, true);
        Enabled = false;
    }

    protected internal override void OnEnable()
    {
        // Starting from the beginning shows the first value in the frame the tween is enabled,
        // rather than one drawn frame late.
        if (!started && !armedByBegin && Duration > 0f)
        {
            Sample(factor, false);
        }

        armedByBegin = false;
    }

    void IUpdate.Update(in FrameTime time)
    {
        if (Style == TweenStyle.Once || !Ambient || started is false || delayLeft > 0f)
        {
            holding = false;
            Advance(time.DeltaTime);
            return;
        }

        var pace = Scene.Ambient;
        if (!pace.IsResting)
        {
            holding = false;
            Advance(time.DeltaTime);
            return;
        }

        if (holding && pace.Breath == heldAtBreath)
        {
            return;
        }

        holding = false;
        if (pace.Step > 0f)
        {
            AdvanceToRest(pace.Step, pace.Breath);
        }
    }

    /// <summary>Resting: plays on, and holds at the start of the cycle when the step reaches it.</summary>
    private void AdvanceToRest(float seconds, int breath)
    {
        var step = Duration > 0f ? seconds / Duration : 1f;
        var reachesStart = Style == TweenStyle.PingPong
            ? (forward ? factor : 2f - factor) + step >= 2f
            : forward ? factor + step >= 1f : factor - step <= 0f;
        if (!reachesStart)
        {
            Advance(seconds);
            return;
        }

        factor = Style == TweenStyle.PingPong || forward ? 0f : 1f;
        forward = Style == TweenStyle.PingPong || forward;
        holding = true;
        heldAtBreath = breath;
        Sample(factor, false);
    }

    private void Advance(float seconds)
    {
        armedByBegin = false;
        if (!started)
        {
            started = true;
            delayLeft = Delay;
        }

        if (delayLeft > 0f)
        {
            delayLeft -= seconds;
            if (delayLeft > 0f)
            {
                return;
            }

            // The part of the frame past the delay counts, so the delay does not cost a frame.
            seconds = -delayLeft;
            delayLeft = 0f;
        }

        if (Duration <= 0f)
        {
            factor = forward ? 1f : 0f;
            Finish();
            return;
        }

        var step = seconds / Duration;
        switch (Style)
        {
            case TweenStyle.Loop:
                factor += forward ? step : -step;
                factor -= MathF.Floor(factor);
                break;
            case TweenStyle.PingPong:
                // Unfold the back-and-forth into one rising line of period 2, step along it, fold it back.
                var unfolded = ((forward ? factor : 2f - factor) + step) % 2f;
                forward = unfolded <= 1f;
                factor = forward ? unfolded : 2f - unfolded;
                break;
            default:
                factor += forward ? step : -step;
                if (forward ? factor >= 1f : factor <= 0f)
                {
                    factor = forward ? 1f : 0f;
                    Finish();
                    return;
                }

                break;
        }

        Sample(factor, false);
    }

    private void Finish()
    {
        Sample(factor, true);

        // Disabled before the event, so a finish handler may play the tween again.
        Enabled = false;
        OnFinished.Invoke(Scene);
    }
}
