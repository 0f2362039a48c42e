using System.Runtime.InteropServices;

namespace Threadly.Engine.Physics;

/// <summary>
/// Finds overlapping colliders once per physics step and tells the behaviours on both objects:
/// begin on the first step of an overlap, stay on every step of it (the first included), end when it stops.
/// Only pairs with an overlap handler on at least one side are looked at: most colliders are hit
/// areas of buttons, there for the pointer.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Scene scene;
    private readonly List<Collider> colliders = [];

    // Whether each registered collider's object has an overlap handler (a disabled one counts too),
    // worked out again only when a collider or a handler comes or goes.
    private readonly List<bool> hasHandler = [];
    private bool handlersChanged;
    private readonly List<LiveCollider> live = [];
    private readonly Dictionary<int, Collider> byId = [];
    private readonly List<long> ended = [];
    private readonly List<IOverlapHandler> handlers = [];
    private HashSet<long> previous = [];
    private HashSet<long> current = [];

    // Counts the handler calls of the step so far. Until the first one nothing can have moved or
    // switched off, so what was worked out about a collider holds; after it, it is worked out again.
    private int eventsSent;

    internal PhysicsWorld(Scene scene) => this.scene = scene;

    public int StepCount { get; private set; }

    /// <summary>A collider that takes part in this step, with what the step knows about it.</summary>
    private struct LiveCollider
    {
        public Collider Collider;

        /// <summary>Its object has an overlap handler; pairs with none on either side tell nobody and are skipped.</summary>
        public bool HasHandler;

        public bool IsLive;
        public int LiveCheckedAt;
        public WorldShape Shape;
        public int ShapeMadeAt;
    }

    internal void Register(Collider collider)
    {
        colliders.Add(collider);
        byId[collider.ColliderId] = collider;
        handlersChanged = true;
    }

    /// <summary>An overlap handler was added to or removed from some object.</summary>
    internal void HandlersChanged() => handlersChanged = true;

    internal void RemoveDestroyed()
    {
        for (var i = colliders.Count - 1; i >= 0; i--)
        {
            if (colliders[i].IsDestroyed)
            {
                byId.Remove(colliders[i].ColliderId);
                colliders.RemoveAt(i);
                handlersChanged = true;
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
        eventsSent = 0;
        current.Clear();
        if (AnyHandlerLive())
        {
            CollectLive();
            FindOverlaps();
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

        (previous, current) = (current, previous);
    }

    /// <summary>Whether a collider whose object has an overlap handler takes part now; without one no pair can tell anybody.</summary>
    private bool AnyHandlerLive()
    {
        if (handlersChanged)
        {
            handlersChanged = false;
            hasHandler.Clear();
            foreach (var c in colliders)
            {
                hasHandler.Add(HasHandler(c.Owner));
            }
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            if (hasHandler[i] && colliders[i].IsLive)
            {
                return true;
            }
        }

        return false;
    }

    private void CollectLive()
    {
        live.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsLive)
            {
                live.Add(new LiveCollider { Collider = c, HasHandler = hasHandler[i], IsLive = true, ShapeMadeAt = -1 });
            }
        }
    }

    private void FindOverlaps()
    {
        // No handler call can add to or remove from this list (only a step does), so the span stays valid.
        var span = CollectionsMarshal.AsSpan(live);
        for (var i = 0; i < span.Length; i++)
        {
            for (var j = i + 1; j < span.Length; j++)
            {
                ref var a = ref span[i];
                ref var b = ref span[j];
                if ((!a.HasHandler && !b.HasHandler) || a.Collider.Owner == b.Collider.Owner
                    || !StillLive(ref a) || !StillLive(ref b) || !WorldShape.Overlap(ShapeOf(ref a), ShapeOf(ref b)))
                {
                    continue;
                }

                var key = Key(a.Collider, b.Collider);
                current.Add(key);
                if (!previous.Contains(key))
                {
                    Notify(a.Collider, b.Collider, 0);
                }

                // A handler may have switched either collider off; a switched-off one takes no further events.
                if (StillLive(ref a) && StillLive(ref b))
                {
                    Notify(a.Collider, b.Collider, 1);
                }
            }
        }
    }

    private bool StillLive(ref LiveCollider c)
    {
        if (c.LiveCheckedAt != eventsSent)
        {
            c.IsLive = c.Collider.IsLive;
            c.LiveCheckedAt = eventsSent;
        }

        return c.IsLive;
    }

    private ref readonly WorldShape ShapeOf(ref LiveCollider c)
    {
        if (c.ShapeMadeAt != eventsSent)
        {
            c.Shape = c.Collider.GetWorldShape();
            c.ShapeMadeAt = eventsSent;
        }

        return ref c.Shape;
    }

    private static bool HasHandler(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IOverlapHandler and Behaviour)
            {
                return true;
            }
        }

        return false;
    }

    private void Notify(Collider a, Collider b, int kind)
    {
        eventsSent++;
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

            scene.Guarded(behaviour, kind == 0 ? "OnOverlapBegin" : kind == 1 ? "OnOverlapStay" : "OnOverlapEnd", (handler, self, other, kind), static s =>
            {
                switch (s.kind)
                {
                    case 0:
                        s.handler.OnOverlapBegin(s.self, s.other);
                        break;
                    case 1:
                        s.handler.OnOverlapStay(s.self, s.other);
                        break;
                    default:
                        s.handler.OnOverlapEnd(s.self, s.other);
                        break;
                }
            });
        }
    }
}
