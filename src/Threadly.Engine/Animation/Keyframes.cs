using System.Numerics;

namespace Threadly.Engine.Animation;

/// <summary>A key of a position or scale track: the value at a time in seconds from the clip's start.</summary>
public sealed class VectorKey
{
    public VectorKey()
    {
    }

    public VectorKey(float time, Vector3 value)
    {
        Time = time;
        Value = value;
    }

    public float Time { get; set; }

    public Vector3 Value { get; set; }
}

/// <summary>A key of a rotation track: degrees at a time in seconds from the clip's start.</summary>
public sealed class FloatKey
{
    public FloatKey()
    {
    }

    public FloatKey(float time, float value)
    {
        Time = time;
        Value = value;
    }

    public float Time { get; set; }

    public float Value { get; set; }
}

/// <summary>
/// A timed call: when playback passes <see cref="Time"/>, the public operation <see cref="Operation"/>
/// (taking nothing) of a behaviour on the clip player's object runs.
/// </summary>
public sealed class ClipEvent
{
    public ClipEvent()
    {
    }

    public ClipEvent(float time, string operation)
    {
        Time = time;
        Operation = operation;
    }

    public float Time { get; set; }

    public string Operation { get; set; } = "";
}
