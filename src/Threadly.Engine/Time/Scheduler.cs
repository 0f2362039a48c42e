namespace Threadly.Engine.Time;

/// <summary>Delayed calls of an operation of a behaviour, once or repeating, in game time.</summary>
public sealed class Scheduler
{
    private readonly Scene scene;

    // Entries are values in a list that only grows to the most calls ever pending, so scheduling
    // a call (a blink every few seconds, say) allocates nothing once the list has room.
    private readonly List<Entry> entries = [];
    private long sequence;

    /// <summary>Frame times are summed floats; a call due within this much of now counts as due.</summary>
    internal const double TimeEpsilon = 1e-5;

    internal Scheduler(Scene scene) => this.scene = scene;

    private struct Entry
    {
        public Behaviour Owner;
        public Action Operation;
        public double Due;
        public float Period;
        public long Order;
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
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Owner == owner && (operation is null || e.Operation.Equals(operation)))
            {
                entries.RemoveAt(i);
            }
        }
    }

    internal bool HasPending(Behaviour owner)
    {
        foreach (var e in entries)
        {
            if (e.Owner == owner)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs every call that is due at <paramref name="now"/>, earliest first.</summary>
    internal void RunDue(double now)
    {
        // A call may schedule or cancel others; loop until nothing more is due, one call at a time,
        // looking afresh each time (a call may have moved or removed any entry).
        for (var guard = 0; guard < 10_000; guard++)
        {
            var next = -1;
            for (var i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.Due <= now + TimeEpsilon
                    && (next < 0 || e.Due < entries[next].Due || (e.Due == entries[next].Due && e.Order < entries[next].Order)))
                {
                    next = i;
                }
            }

            if (next < 0)
            {
                return;
            }

            var entry = entries[next];
            if (entry.Owner.IsDestroyed)
            {
                entries.RemoveAt(next);
                continue;
            }

            if (entry.Period > 0f)
            {
                entries[next] = entry with { Due = entry.Due + entry.Period, Order = sequence++ };
            }
            else
            {
                entries.RemoveAt(next);
            }

            // With no name given, the operation's own is looked up, and only for the log line.
            scene.Guarded(entry.Owner, null, entry.Operation, static op => op());
        }
    }
}
