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

            var last = Timeline.Last(PositionKeys, 0f);
            last = Timeline.Last(RotationKeys, last);
            last = Timeline.Last(ScaleKeys, last);
            return Timeline.Last(Events, last);
        }
    }

    /// <summary>Puts every track and the events in time order, keeping the order of equal times.</summary>
    internal void SortByTime()
    {
        Timeline.Sort(PositionKeys);
        Timeline.Sort(RotationKeys);
        Timeline.Sort(ScaleKeys);
        Timeline.Sort(Events);
    }
}
