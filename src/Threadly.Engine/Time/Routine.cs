namespace Threadly.Engine.Time;

/// <summary>A frame-spread routine: a sequence that waits for seconds or for the end of a frame.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }

    internal IEnumerator<Wait> Body { get; }

    internal Wait Current;

    internal double ResumeAt;

    internal long StartedFrame;

    /// <summary>What the body's last step said: false once it ran to its end.</summary>
    internal bool HasMore;

    /// <summary>False once the routine ran to its end or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>Runs the scene's routines at their wake-up points of the frame.</summary>
public sealed class RoutineRunner
{
    private readonly Scene scene;
    private readonly List<Routine> running = [];
    private readonly List<Routine> batch = [];

    internal RoutineRunner(Scene scene) => this.scene = scene;

    public int Count => running.Count;

    internal Routine Start(Behaviour owner, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body) { StartedFrame = scene.Clock.FrameCount };
        if (!owner.IsActiveAndEnabled)
        {
            scene.Log.Error($"Routine couldn't be started because '{(owner.IsAttached ? owner.Owner.Path : owner.GetType().Name)}' is inactive");
            routine.IsRunning = false;
            return routine;
        }

        running.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        routine.IsRunning = false;
        running.Remove(routine);
    }

    internal void StopAll(Behaviour owner)
    {
        for (var i = running.Count - 1; i >= 0; i--)
        {
            if (running[i].Owner == owner)
            {
                running[i].IsRunning = false;
                running.RemoveAt(i);
            }
        }
    }

    /// <summary>Resumes routines waiting for time (or the next frame) that are due.</summary>
    internal void ResumeTimed(double now, long frame) => Resume(endOfFrame: false, now, frame);

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame() => Resume(endOfFrame: true, 0, 0);

    private void Resume(bool endOfFrame, double now, long frame)
    {
        if (running.Count == 0)
        {
            return;
        }

        batch.Clear();
        foreach (var r in running)
        {
            var due = r.Current.Kind switch
            {
                WaitKind.Seconds => !endOfFrame && r.ResumeAt <= now + Scheduler.TimeEpsilon,
                WaitKind.NextFrame => !endOfFrame && r.StartedFrame < frame,
                _ => endOfFrame,
            };
            if (due)
            {
                batch.Add(r);
            }
        }

        foreach (var r in batch)
        {
            if (r.IsRunning)
            {
                Advance(r);
            }
        }
    }

    private void Advance(Routine routine)
    {
        var moved = scene.Guarded(routine.Owner, "routine", routine, static r => r.HasMore = r.Body.MoveNext());
        if (!moved || !routine.HasMore || !routine.IsRunning)
        {
            Stop(routine);
            return;
        }

        routine.Current = routine.Body.Current;
        routine.StartedFrame = scene.Clock.FrameCount;
        if (routine.Current.Kind == WaitKind.Seconds)
        {
            routine.ResumeAt = scene.Clock.Time + routine.Current.Seconds;
        }
    }
}
