namespace Threadly.Engine.Physics;

/// <summary>
/// Finds overlapping colliders once per physics step and tells the behaviours on both objects:
/// begin on the first step of an overlap, stay on every step of it (the first included), end when it stops.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Scene scene;
    private readonly List<Collider> colliders = [];
    private readonly List<Collider> live = [];
    private readonly HashSet<long> previous = [];
    private readonly HashSet<long> current = [];
    private readonly Dictionary<int, Collider> byId = [];
    private readonly List<long> ended = [];
    private readonly List<IOverlapHandler> handlers = [];

    internal PhysicsWorld(Scene scene) => this.scene = scene;

    public int StepCount { get; private set; }

    internal void Register(Collider collider)
    {
        colliders.Add(collider);
        byId[collider.ColliderId] = collider;
    }

    internal void RemoveDestroyed()
    {
        for (var i = colliders.Count - 1; i >= 0; i--)
        {
            if (colliders[i].IsDestroyed)
            {
                byId.Remove(colliders[i].ColliderId);
                colliders.RemoveAt(i);
            }
        }
    }

    private static long Key(Collider a, Collider b)
    {
        var (x, y) = a.ColliderId < b.ColliderId ? (a, b) : (b, a);
        return ((long)x.ColliderId << 32) | (uint)y.ColliderId;
    }

    internal void Step()
    {
        StepCount++;
        live.Clear();
        foreach (var c in colliders)
        {
            if (c.IsLive)
            {
                live.Add(c);
            }
        }

        current.Clear();
        for (var i = 0; i < live.Count; i++)
        {
            for (var j = i + 1; j < live.Count; j++)
            {
                var a = live[i];
                var b = live[j];
                if (a.Owner == b.Owner || !a.IsLive || !b.IsLive || !a.Overlaps(b))
                {
                    continue;
                }

                var key = Key(a, b);
                current.Add(key);
                if (!previous.Contains(key))
                {
                    Notify(a, b, 0);
                }

                // A handler may have switched either collider off; a switched-off one takes no further events.
                if (a.IsLive && b.IsLive)
                {
                    Notify(a, b, 1);
                }
            }
        }

        ended.Clear();
        foreach (var key in previous)
        {
            if (!current.Contains(key))
            {
                ended.Add(key);
            }
        }

        foreach (var key in ended)
        {
            if (byId.TryGetValue((int)(key >> 32), out var a) && byId.TryGetValue((int)(uint)key, out var b)
                && !a.IsDestroyed && !b.IsDestroyed)
            {
                Notify(a, b, 2);
            }
        }

        previous.Clear();
        foreach (var key in current)
        {
            previous.Add(key);
        }
    }

    private void Notify(Collider a, Collider b, int kind)
    {
        Send(a, b, kind);
        Send(b, a, kind);
    }

    private void Send(Collider self, Collider other, int kind)
    {
        handlers.Clear();
        self.Owner.GetComponents(handlers);
        foreach (var handler in handlers)
        {
            if (handler is not Behaviour { IsActiveAndEnabled: true } behaviour)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case 0:
                        handler.OnOverlapBegin(self, other);
                        break;
                    case 1:
                        handler.OnOverlapStay(self, other);
                        break;
                    default:
                        handler.OnOverlapEnd(self, other);
                        break;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                scene.ReportHandlerFailure(behaviour, kind == 0 ? "OnOverlapBegin" : kind == 1 ? "OnOverlapStay" : "OnOverlapEnd", e);
            }
        }
    }
}
