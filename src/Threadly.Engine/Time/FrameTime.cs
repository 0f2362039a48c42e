namespace Threadly.Engine.Time;

/// <summary>The clock as one frame sees it. Handed in, never read from a static.</summary>
public readonly record struct FrameTime(
    float DeltaTime,
    float UnscaledDeltaTime,
    double Time,
    double UnscaledTime,
    long FrameCount,
    float FixedDeltaTime,
    float TimeScale);

/// <summary>Project settings of the clock.</summary>
public sealed class TimeSettings
{
    /// <summary>Physics steps per second; 50 unless the project says otherwise.</summary>
    public float FixedStepsPerSecond { get; set; } = 50f;

    public float FixedDeltaTime => 1f / FixedStepsPerSecond;

    /// <summary>
    /// Most real time one frame may count; a longer frame (a stall) advances this much, and every physics
    /// step that time holds runs, so nothing counted per step slows down. The one limit on catch-up steps.
    /// </summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
}
