namespace Threadly.Engine.Time;

/// <summary>What a routine waits for before it goes on.</summary>
public readonly record struct Wait(WaitKind Kind, float Seconds)
{
    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds);

    public static Wait ForEndOfFrame => new(WaitKind.EndOfFrame, 0f);

    public static Wait NextFrame => new(WaitKind.NextFrame, 0f);
}

public enum WaitKind
{
    NextFrame,
    Seconds,
    EndOfFrame,
}
