namespace Threadly.Game.Data;

/// <summary>
/// How long a grown-ups' gate waits before its next question: nothing at first, then 1, 2, 4, 8 s and so on
/// (at most <see cref="LongestWait"/>) for each wrong answer in a row, so that tapping keys at random gets
/// nowhere; a right answer starts the count again. Kept for the run, across screens and gates, on unscaled
/// game time (a paused game does not count down).
/// </summary>
public sealed class GateWait
{
    public const float LongestWait = 30f;

    /// <summary>Wrong answers since the last right one.</summary>
    public int WrongInARow { get; private set; }

    /// <summary>The game time at which the next question may be asked.</summary>
    public double Until { get; private set; }

    /// <summary>The whole of the wait now running, in seconds (for the countdown's picture).</summary>
    public float Length { get; private set; }

    public static float WaitAfter(int wrongInARow) =>
        wrongInARow <= 0 ? 0f : MathF.Min(LongestWait, MathF.Pow(2f, Math.Min(wrongInARow - 1, 16)));

    public bool IsWaiting(double now) => now < Until;

    /// <summary>The part of the wait still to come, 1 at its start and 0 once over.</summary>
    public float Remaining(double now) => Length <= 0f ? 0f : Math.Clamp((float)((Until - now) / Length), 0f, 1f);

    public void Wrong(double now)
    {
        WrongInARow++;
        Length = WaitAfter(WrongInARow);
        Until = now + Length;
    }

    public void Right()
    {
        WrongInARow = 0;
        Length = 0f;
        Until = 0;
    }
}
