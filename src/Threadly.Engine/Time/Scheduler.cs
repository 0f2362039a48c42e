namespace Threadly.Engine.Time;

/// <summary>Delayed calls of an operation of a behaviour, once or repeating, in game time.</summary>
public sealed class Scheduler
{
    private readonly Scene scene;
    private readonly List<Entry> entries = [];
    private long sequence;

    /// <summary>Frame times are summed floats; a call due within this much of now counts as due.</summary>
    internal const double TimeEpsilon = 1e-5;

    internal Scheduler(Scene scene) => this.scene = scene;

    private sealed class Entry
    {
        public required Behaviour Owner;
        public required Action Operation;
        public double Due;
        public float Period;
        public long Order;
        public bool Cancelled;
    }

    public int PendingCount => entries.Count;

    internal void Schedule(Behaviour owner, Action operation, float delay, float period)
    {
        ArgumentNullException.ThrowIfNull(operation);
        if (owner.IsDestroyed)
        {
            return;
        }

        entries.Add(new Entry
        {
            Owner = owner,
            Operation = operation,
            Due = scene.Clock.Time + Math.Max(0f, delay),
            Period = period,
            Order = sequence++,
        });
    }

    internal void Cancel(Behaviour owner, Action? operation)
    {
        foreach (var e in entries)
        {
            if (e.Owner == owner && (operation is null || e.Operation.Equals(operation)))
            {
                e.Cancelled = true;
            }
        }

        entries.RemoveAll(static e => e.Cancelled);
    }

    internal bool HasPending(Behaviour owner)
    {
        foreach (var e in entries)
        {
            if (e.Owner == owner && !e.Cancelled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs every call that is due at <paramref name="now"/>, earliest first.</summary>
    internal void RunDue(double now)
    {
        // A call may schedule or cancel others; loop until nothing more is due, one call at a time.
        for (var guard = 0; guard < 10_000; guard++)
        {
            Entry? next = null;
            foreach (var e in entries)
            {
                if (!e.Cancelled && e.Due <= now + TimeEpsilon && (next is null || e.Due < next.Due || (e.Due == next.Due && e.Order < next.Order)))
                {
                    next = e;
                }
            }

            if (next is null)
            {
                return;
            }

            if (next.Owner.IsDestroyed)
            {
                next.Cancelled = true;
                entries.Remove(next);
                continue;
            }

            if (next.Period > 0f)
            {
                next.Due += next.Period;
                next.Order = sequence++;
            }
            else
            {
                next.Cancelled = true;
                entries.Remove(next);
            }

            scene.Dispatch(next.Owner, next.Operation.Method.Name, next.Operation);
        }
    }
}
