using Threadly.Engine.Time;

namespace Threadly.Engine;

public sealed partial class Scene
{
    private double fixedAccumulator;
    private double time;
    private double unscaledTime;
    private long frameCount;
    private int lastScreen = -1;
    private readonly List<IUpdate> updateBatch = [];
    private readonly List<ILateUpdate> lateBatch = [];
    private readonly List<IFixedUpdate> fixedBatch = [];
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> posted = new();

    public TimeSettings TimeSettings { get; } = new();

    /// <summary>Game time runs at this rate; 0 stops it (delayed calls, routines and physics wait).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The clock of the frame being run (or of the last one).</summary>
    public FrameTime Clock { get; private set; }

    /// <summary>The pace of the screens' endless loops: free after input, resting when nothing happens.</summary>
    public AmbientMotion Ambient { get; } = new();

    /// <summary>Pointer and key events waiting for the next frame.</summary>
    public Input.InputQueue Input { get; } = new();

    /// <summary>Called at the input phase of every frame with the frame's queued events.</summary>
    internal Input.PointerRouter? PointerRouter { get; set; }

    /// <summary>Keys that went down in this frame (read by per-frame checks such as the back key).</summary>
    public Input.KeyState Keys { get; } = new();

    /// <summary>Runs after the end-of-frame commit; the draw list is built here.</summary>
    public event Action<Scene>? FrameCommitted;

    /// <summary>
    /// Runs one frame. The phases, in order:
    /// 1. commit: behaviours enabled since the last frame join the frame lists; pending Start calls run;
    /// 2. input: queued pointer and key events are routed to their targets;
    /// 3. fixed steps: for each physics step due, FixedStep callbacks, then overlap events;
    /// 4. update: Update callbacks (tweens and UI components animate here);
    /// 5. timers: what other threads posted (<see cref="Post"/>), due delayed calls, then routines waiting
    ///    for seconds or the next frame;
    /// 6. late update: LateUpdate callbacks;
    /// 7. end of frame: routines waiting for the end of the frame, then destruction takes effect;
    /// 8. committed: listeners such as the draw list builder see the frame's final tree.
    /// </summary>
    public void Tick(float unscaledDelta)
    {
        MakeCurrent();
        var settings = TimeSettings;
        var clamped = Math.Clamp(unscaledDelta, 0f, settings.MaximumDeltaTime);
        var delta = clamped * TimeScale;
        time += delta;
        unscaledTime += clamped;
        frameCount++;
        Clock = new FrameTime(delta, clamped, time, unscaledTime, frameCount, settings.FixedDeltaTime, TimeScale);

        // 1. commit
        CommitRegistrations();

        // 2. input (a new screen counts as input for the ambient loops: it has not been seen yet)
        var screen = Services.Navigation?.TopNumber ?? -1;
        Ambient.Advance(delta, Input.PointerList.Count > 0 || Input.KeysDownList.Count > 0 || screen != lastScreen);
        lastScreen = screen;
        Keys.BeginFrame(Input);
        PointerRouter?.Route(Input);
        Input.Clear();

        // 3. fixed steps: as many as the frame's (clamped) game time holds, so a long frame loses none of it;
        // the clamp above is what keeps a stall from turning into a burst of catch-up steps.
        fixedAccumulator += delta;
        var fixedDelta = settings.FixedDeltaTime;
        while (fixedAccumulator >= fixedDelta - 1e-7)
        {
            fixedAccumulator -= fixedDelta;
            fixedBatch.Clear();
            fixedBatch.AddRange(fixedUpdates);
            foreach (var f in fixedBatch)
            {
                if (((Behaviour)f).IsEnabledState)
                {
                    Guarded((Behaviour)f, "FixedStep", (f, fixedDelta), static s => s.f.FixedStep(s.fixedDelta));
                }
            }

            Physics.Step();
        }

        // 4. update
        var clock = Clock;
        updateBatch.Clear();
        updateBatch.AddRange(updates);
        foreach (var u in updateBatch)
        {
            if (((Behaviour)u).IsEnabledState)
            {
                Guarded((Behaviour)u, "Update", (u, clock), static s => s.u.Update(in s.clock));
            }
        }

        // 5. timers
        RunPosted();
        Scheduler.RunDue(time);
        Routines.ResumeTimed(time, frameCount);

        // 6. late update
        lateBatch.Clear();
        lateBatch.AddRange(lateUpdates);
        foreach (var l in lateBatch)
        {
            if (((Behaviour)l).IsEnabledState)
            {
                Guarded((Behaviour)l, "LateUpdate", (l, clock), static s => s.l.LateUpdate(in s.clock));
            }
        }

        // 7. end of frame
        Routines.ResumeEndOfFrame();
        CommitDestroys();

        // 8. committed
        FrameCommitted?.Invoke(this);
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the frame thread at the timers phase of the next frame; any thread may
    /// call it. This is how background work (a photo written) reports back to the scene.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        posted.Enqueue(action);
    }

    /// <summary>Whether something posted waits for the next frame.</summary>
    public bool HasPostedWork => !posted.IsEmpty;

    private void RunPosted()
    {
        if (posted.IsEmpty)
        {
            return;
        }

        // Only what was there when the phase began: an action that posts again runs next frame.
        for (var n = posted.Count; n > 0 && posted.TryDequeue(out var action); n--)
        {
            Guarded(null, "posted work", action, static a => a());
        }
    }

    /// <summary>Runs the first commit without advancing time: every Start of the loaded scene runs.</summary>
    public void CommitPending()
    {
        MakeCurrent();
        CommitRegistrations();
        CommitDestroys();
    }
}
