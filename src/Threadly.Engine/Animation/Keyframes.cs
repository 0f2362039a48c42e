using System.Numerics;

namespace Threadly.Engine.Animation;

/// <summary>Something placed on a clip's timeline, in seconds from the clip's start.</summary>
internal interface ITimed
{
    float Time { get; }
}

/// <summary>A key of a track: the value at a time in seconds from the clip's start.</summary>
public class Keyframe<T> : ITimed
{
    public Keyframe()
    {
    }

    public Keyframe(float time, T value)
    {
        Time = time;
        Value = value;
    }

    public float Time { get; set; }

    public T Value { get; set; } = default!;
}

/// <summary>A key of a position or scale track.</summary>
public sealed class VectorKey : Keyframe<Vector3>
{
    public VectorKey()
    {
    }

    public VectorKey(float time, Vector3 value)
        : base(time, value)
    {
    }
}

/// <summary>A key of a rotation track: degrees.</summary>
public sealed class FloatKey : Keyframe<float>
{
    public FloatKey()
    {
    }

    public FloatKey(float time, float value)
        : base(time, value)
    {
    }
}

/// <summary>
/// A timed call: when playback passes <see cref="Time"/>, the public operation <see cref="Operation"/>
/// (taking nothing) of a behaviour on the clip player's object runs.
/// </summary>
public sealed class ClipEvent : ITimed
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

/// <summary>
/// A keyframe track of one value type, blended by <typeparamref name="TLerp"/>: values between keys are
/// interpolated, before the first key and after the last the nearest key holds.
/// </summary>
internal static class KeyTrack<T, TLerp>
    where TLerp : IInterpolation<T>
{
    /// <summary>The track's value at <paramref name="time"/>; false (leaving the property alone) for a track without keys.</summary>
    public static bool TrySample<TKey>(List<TKey> keys, float time, out T value)
        where TKey : Keyframe<T>
    {
        if (keys.Count == 0)
        {
            value = default!;
            return false;
        }

        var i = Timeline.IndexAfter(keys, time);
        if (i == 0 || i == keys.Count)
        {
            value = i == 0 ? keys[0].Value : keys[^1].Value;
            return true;
        }

        var a = keys[i - 1];
        var b = keys[i];
        value = TLerp.Lerp(a.Value, b.Value, b.Time > a.Time ? (time - a.Time) / (b.Time - a.Time) : 1f);
        return true;
    }
}

/// <summary>Keys and events in time order.</summary>
internal static class Timeline
{
    /// <summary>The time of the last item, or <paramref name="last"/> if that is later.</summary>
    public static float Last<T>(List<T> items, float last)
        where T : ITimed
    {
        foreach (var item in items)
        {
            last = MathF.Max(last, item.Time);
        }

        return last;
    }

    /// <summary>The index of the first item later than <paramref name="time"/> (binary search over sorted items).</summary>
    public static int IndexAfter<T>(List<T> items, float time)
        where T : ITimed
    {
        int low = 0, high = items.Count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (items[mid].Time <= time)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        return low;
    }

    /// <summary>Puts the items in time order, keeping the order of equal times.</summary>
    public static void Sort<T>(List<T> items)
        where T : ITimed
    {
        for (var i = 1; i < items.Count; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && items[j].Time > item.Time)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }
}
