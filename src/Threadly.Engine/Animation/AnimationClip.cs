using System.Numerics;

namespace Threadly.Engine.Animation;

/// <summary>
/// A named clip of keyframes for its object's local position, rotation and scale, with timed events.
/// Values between keys are interpolated linearly; before the first key and after the last the nearest key holds.
/// A track without keys leaves its property alone. Plain data, filled in by the scene loader or by code.
/// </summary>
public sealed class AnimationClip
{
    public string Name { get; set; } = "";

    /// <summary>Seconds; 0 means the clip lasts until its last key or event.</summary>
    public float Length { get; set; }

    public bool Loop { get; set; }

    public List<VectorKey> PositionKeys { get; set; } = [];

    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public List<FloatKey> RotationKeys { get; set; } = [];

    public List<VectorKey> ScaleKeys { get; set; } = [];

    public List<ClipEvent> Events { get; set; } = [];

    /// <summary>The length playback uses: <see cref="Length"/>, or the time of the last key or event.</summary>
    public float Duration
    {
        get
        {
            if (Length > 0f)
            {
                return Length;
            }

            var last = 0f;
            foreach (var k in PositionKeys)
            {
                last = MathF.Max(last, k.Time);
            }

            foreach (var k in RotationKeys)
            {
                last = MathF.Max(last, k.Time);
            }

            foreach (var k in ScaleKeys)
            {
                last = MathF.Max(last, k.Time);
            }

            foreach (var e in Events)
            {
                last = MathF.Max(last, e.Time);
            }

            return last;
        }
    }

    /// <summary>Puts every track and the events in time order, keeping the order of equal times.</summary>
    internal void SortByTime()
    {
        InsertionSort(PositionKeys, static k => k.Time);
        InsertionSort(RotationKeys, static k => k.Time);
        InsertionSort(ScaleKeys, static k => k.Time);
        InsertionSort(Events, static e => e.Time);
    }

    internal static Vector3 Sample(List<VectorKey> keys, float time)
    {
        var i = IndexAfter(keys, time, static k => k.Time);
        if (i == 0)
        {
            return keys[0].Value;
        }

        if (i == keys.Count)
        {
            return keys[^1].Value;
        }

        var a = keys[i - 1];
        var b = keys[i];
        return Vector3.Lerp(a.Value, b.Value, Fraction(a.Time, b.Time, time));
    }

    internal static float Sample(List<FloatKey> keys, float time)
    {
        var i = IndexAfter(keys, time, static k => k.Time);
        if (i == 0)
        {
            return keys[0].Value;
        }

        if (i == keys.Count)
        {
            return keys[^1].Value;
        }

        var a = keys[i - 1];
        var b = keys[i];
        return a.Value + ((b.Value - a.Value) * Fraction(a.Time, b.Time, time));
    }

    private static float Fraction(float from, float to, float time) => to > from ? (time - from) / (to - from) : 1f;

    /// <summary>The index of the first key later than <paramref name="time"/> (binary search over sorted keys).</summary>
    private static int IndexAfter<T>(List<T> keys, float time, Func<T, float> timeOf)
    {
        int low = 0, high = keys.Count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (timeOf(keys[mid]) <= time)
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

    private static void InsertionSort<T>(List<T> items, Func<T, float> timeOf)
    {
        for (var i = 1; i < items.Count; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && timeOf(items[j]) > timeOf(item))
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }
}
