using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using Threadly.Engine.Data;
using Threadly.Engine.Time;

namespace Threadly.Engine.Animation;

/// <summary>
/// Plays named clips on its object, one at a time, on the game's scaled time. Each frame it first poses the
/// object for the new time, then runs, in time order, every clip event the playhead passed (a looping clip
/// passes its end and starts over). Disabling the player freezes it where it is; enabling resumes.
/// </summary>
public sealed class ClipPlayer : Behaviour, IUpdate
{
    /// <summary>Most loops one frame may run through, so a very short looping clip cannot stall a frame.</summary>
    private const int MaximumLoopsPerFrame = 64;

    private Dictionary<AnimationClip, EventCall[]> resolved = [];
    private AnimationClip? current;
    private EventCall[] currentCalls = [];
    private float playhead;
    private int nextEvent;
    private bool playing;
    private int generation;

    public List<AnimationClip> Clips { get; set; } = [];

    /// <summary>The clip <see cref="PlayAutomatically"/> plays.</summary>
    public string DefaultClip { get; set; } = "";

    /// <summary>Plays <see cref="DefaultClip"/> when the player first runs, unless something already started a clip.</summary>
    public bool PlayAutomatically { get; set; }

    public bool IsPlaying => playing;

    /// <summary>The name of the clip playing, or null.</summary>
    public string? CurrentClip => playing ? current!.Name : null;

    /// <summary>Seconds into the clip playing.</summary>
    public float PlaybackTime => playing ? playhead : 0f;

    /// <summary>Plays clip <paramref name="name"/> from its start, replacing the one playing; an unknown name is logged.</summary>
    public bool Play(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var clip = FindClip(name);
        if (clip is null)
        {
            Log.Error($"'{Owner.Path}' has no clip '{name}' to play");
            return false;
        }

        currentCalls = Resolve(clip);
        current = clip;
        playhead = 0f;
        nextEvent = 0;
        playing = true;
        generation++;
        if (IsActiveAndEnabled)
        {
            Pose(clip, 0f);
        }

        return true;
    }

    /// <summary>Stops playback, leaving the object posed where it is.</summary>
    public void Stop()
    {
        playing = false;
        current = null;
        currentCalls = [];
        generation++;
    }

    public AnimationClip? FindClip(string name)
    {
        foreach (var clip in Clips)
        {
            if (clip.Name == name)
            {
                return clip;
            }
        }

        return null;
    }

    /// <summary>
    /// Resolves every clip's events to operations of the object's behaviours and describes each one that has
    /// no such operation (the scene loader fails on these; at its first run the player logs them as errors).
    /// </summary>
    public List<string> FindEventProblems()
    {
        var problems = new List<string>();
        foreach (var clip in Clips)
        {
            var calls = Resolve(clip);
            for (var i = 0; i < calls.Length; i++)
            {
                if (calls[i].Call is null)
                {
                    var e = clip.Events[i];
                    problems.Add($"'{Owner.Path}' has no behaviour with a public operation '{e.Operation}' taking nothing, for the event at {e.Time}s of clip '{clip.Name}'");
                }
            }
        }

        return problems;
    }

    protected internal override void Start()
    {
        foreach (var problem in FindEventProblems())
        {
            Log.Error(problem);
        }

        if (PlayAutomatically && !playing && DefaultClip.Length > 0)
        {
            Play(DefaultClip);
        }
    }

    void IUpdate.Update(in FrameTime time)
    {
        if (playing)
        {
            Advance(time.DeltaTime);
        }
    }

    protected internal override void OnCopied()
    {
        base.OnCopied();

        // The template's resolved calls point at the template's behaviours; the copy resolves its own.
        resolved = [];
        current = null;
        currentCalls = [];
        playing = false;
    }

    private void Advance(float delta)
    {
        var clip = current!;
        var duration = clip.Duration;
        var end = playhead + delta;
        if (!clip.Loop || duration <= 0f)
        {
            var finished = end >= duration;
            playhead = finished ? duration : end;
            Pose(clip, playhead);
            if (RunEventsUpTo(playhead) && finished)
            {
                Stop();
            }

            return;
        }

        var loops = (int)MathF.Floor(end / duration);
        var skipped = Math.Max(0, loops - MaximumLoopsPerFrame);
        loops -= skipped;
        playhead = end - ((loops + skipped) * duration);
        Pose(clip, playhead);
        for (var i = 0; i < loops; i++)
        {
            if (!RunEventsUpTo(duration))
            {
                return;
            }

            nextEvent = 0;
        }

        RunEventsUpTo(playhead);
    }

    /// <summary>Runs the pending events up to <paramref name="time"/>; false if one of them played or stopped a clip.</summary>
    private bool RunEventsUpTo(float time)
    {
        var started = generation;
        var clip = current!;
        var calls = currentCalls;
        while (nextEvent < calls.Length && clip.Events[nextEvent].Time <= time)
        {
            var call = calls[nextEvent++];
            if (call.Call is not null)
            {
                Scene.Dispatch(call.Target!, call.Operation, call.Call);
                if (generation != started || IsDestroyed)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private void Pose(AnimationClip clip, float time)
    {
        var owner = Owner;
        if (KeyTrack<Vector3, Vector3Interpolation>.TrySample(clip.PositionKeys, time, out var position))
        {
            owner.LocalPosition = position;
        }

        if (KeyTrack<float, FloatInterpolation>.TrySample(clip.RotationKeys, time, out var rotation))
        {
            owner.LocalRotation = rotation;
        }

        if (KeyTrack<Vector3, Vector3Interpolation>.TrySample(clip.ScaleKeys, time, out var scale))
        {
            owner.LocalScale = scale;
        }
    }

    private EventCall[] Resolve(AnimationClip clip)
    {
        if (resolved.TryGetValue(clip, out var calls) && calls.Length == clip.Events.Count)
        {
            return calls;
        }

        clip.SortByTime();
        calls = new EventCall[clip.Events.Count];
        for (var i = 0; i < calls.Length; i++)
        {
            calls[i] = FindOperation(clip.Events[i].Operation);
        }

        resolved[clip] = calls;
        return calls;
    }

    [UnconditionalSuppressMessage(Reflected.Trimming, "IL2075", Justification = Reflected.Kept)]
    private EventCall FindOperation(string operation)
    {
        foreach (var component in Owner.Components)
        {
            if (component is not Behaviour behaviour)
            {
                continue;
            }

            var method = behaviour.GetType().GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (method is not null && method.ReturnType == typeof(void))
            {
                return new EventCall(behaviour, operation, method.CreateDelegate<Action>(behaviour));
            }
        }

        return new EventCall(null, operation, null);
    }

    private readonly record struct EventCall(Behaviour? Target, string Operation, Action? Call);
}
