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

    /// <summary>Most game time one frame may advance; a long stall does not cause a burst of catch-up steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Most physics steps one frame may run.</summary>
    public int MaximumStepsPerFrame { get; set; } = 8;
}
