using Threadly.Engine.Time;

namespace Threadly.Engine;

/// <summary>
/// A component with a lifecycle. The order is fixed and pinned by tests:
/// <list type="number">
/// <item>Awake: once, the first time the owner is active in the hierarchy (even if the behaviour is disabled).</item>
/// <item>OnEnable: each time the behaviour becomes active and enabled.</item>
/// <item>Start: once, at the start of the first frame in which the behaviour is active and enabled, before its first update.</item>
/// <item>FixedStep (opt-in, <see cref="IFixedUpdate"/>): once per physics step, before the step's overlap events.</item>
/// <item>Update (opt-in, <see cref="IUpdate"/>): once per frame.</item>
/// <item>LateUpdate (opt-in, <see cref="ILateUpdate"/>): once per frame after every update, delayed call and routine.</item>
/// <item>OnDisable: each time it stops being active and enabled (also right before destruction).</item>
/// <item>OnDestroy: once, when its owner is destroyed at the end of the frame, if it ever woke up.</item>
/// </list>
/// Delayed calls belong to the behaviour and end when it is destroyed; routines end when it is disabled or destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool HasAwoken;
    internal bool HasStarted;
    internal bool StartQueued;
    internal bool IsEnabledState;

    /// <summary>Whether the behaviour takes part in the lifecycle; a disabled behaviour gets no callbacks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (IsAttached && !IsDestroyed)
            {
                Scene.RefreshEnabledState(this);
            }
        }
    }

    /// <summary>True when the behaviour is enabled and its owner is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsEnabledState;

    protected FrameTime Time => Scene.Clock;

    protected Diagnostics.Log Log => Scene.Log;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Calls <paramref name="operation"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void CallLater(Action operation, float delay) => Scene.Scheduler.Schedule(this, operation, delay, -1f);

    /// <summary>Calls <paramref name="operation"/> after <paramref name="delay"/> seconds and then every <paramref name="period"/> seconds.</summary>
    public void CallRepeating(Action operation, float delay, float period)
    {
        if (period <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(period), "a repeating call needs a period above zero");
        }

        Scene.Scheduler.Schedule(this, operation, delay, period);
    }

    /// <summary>Cancels every pending delayed call of this behaviour.</summary>
    public void CancelCalls() => Scene.Scheduler.Cancel(this, null);

    /// <summary>Cancels the pending delayed calls of one operation.</summary>
    public void CancelCalls(Action operation) => Scene.Scheduler.Cancel(this, operation);

    public bool HasPendingCalls() => Scene.Scheduler.HasPending(this);

    /// <summary>Starts a frame-spread routine owned by this behaviour; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => Scene.Routines.Start(this, routine);

    public void StopRoutine(Routine routine) => Scene.Routines.Stop(routine);

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>Sends a message to the first receiver on the owner or its ancestors; see <see cref="SceneObject.TellAncestors"/>.</summary>
    public bool TellAncestors(string message, bool requireReceiver = true) => Owner.TellAncestors(message, requireReceiver);

    protected internal override void OnCopied()
    {
        HasAwoken = false;
        HasStarted = false;
        StartQueued = false;
        IsEnabledState = false;
    }
}

/// <summary>Opt-in per-frame callback.</summary>
public interface IUpdate
{
    void Update(in FrameTime time);
}

/// <summary>Opt-in per-frame callback that runs after every update, delayed call and routine.</summary>
public interface ILateUpdate
{
    void LateUpdate(in FrameTime time);
}

/// <summary>Opt-in callback once per fixed physics step.</summary>
public interface IFixedUpdate
{
    void FixedStep(float fixedDelta);
}
