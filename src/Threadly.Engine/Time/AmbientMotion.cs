namespace Threadly.Engine.Time;

/// <summary>
/// The pace of a screen's ambient motion: the endless loops it plays by itself (a title that breathes, a
/// bouncing button, a pointing hand), as against what the child moves and the rewards, which always run at
/// the display's rate.
///
/// For <see cref="RestAfterSeconds"/> after the child's last input (or the last change of screen) the loops
/// run freely. Then the screen rests: each loop plays on to its resting end (the start of its cycle) and
/// holds there, and every <see cref="BreathEverySeconds"/> all of them play one whole cycle together, a
/// breath, and hold again. While resting, the loops change in steps of <see cref="RestingStepSeconds"/>, so
/// that the frames between steps show what the window shows already and need not be drawn. Any input wakes
/// the loops at once, where they stand.
/// </summary>
public sealed class AmbientMotion
{
    private double sinceWake;
    private double sinceBreath;
    private float pendingStep;

    /// <summary>Seconds without input before the loops rest.</summary>
    public float RestAfterSeconds { get; set; } = 5f;

    /// <summary>Seconds from the start of one breath to the start of the next, while resting.</summary>
    public float BreathEverySeconds { get; set; } = 7f;

    /// <summary>The loops' time step while resting: a still screen is redrawn at most this often.</summary>
    public float RestingStepSeconds { get; set; } = 1f / 30f;

    /// <summary>True once the screen has gone <see cref="RestAfterSeconds"/> without input.</summary>
    public bool IsResting { get; private set; }

    /// <summary>Counts the breaths since the scene began; a held loop plays again when it changes.</summary>
    public int Breath { get; private set; }

    /// <summary>
    /// Seconds the ambient loops advance in this frame: the frame's own time while awake; while resting, the
    /// time gathered since the last step, on the frames a step falls, and 0 on the others.
    /// </summary>
    public float Step { get; private set; }

    /// <summary>The child did something, or the screen changed: the loops run freely again.</summary>
    public void Wake()
    {
        sinceWake = 0;
        if (IsResting)
        {
            IsResting = false;
            pendingStep = 0f;
        }
    }

    /// <summary>Moves the clock by one frame's game time; called by the scene before its updates.</summary>
    internal void Advance(float seconds, bool hadInput)
    {
        if (hadInput)
        {
            Wake();
        }

        sinceWake += seconds;
        if (!IsResting)
        {
            if (sinceWake < RestAfterSeconds)
            {
                Step = seconds;
                return;
            }

            IsResting = true;
            sinceBreath = 0;
            pendingStep = 0f;
        }

        sinceBreath += seconds;
        if (sinceBreath >= BreathEverySeconds)
        {
            sinceBreath -= BreathEverySeconds;
            Breath++;
        }

        pendingStep += seconds;
        if (pendingStep >= RestingStepSeconds * 0.99f)
        {
            Step = pendingStep;
            pendingStep = 0f;
        }
        else
        {
            Step = 0f;
        }
    }
}
