namespace Threadly.Engine;

public sealed partial class Scene
{
    private readonly List<IUpdate> updates = [];
    private readonly List<ILateUpdate> lateUpdates = [];
    private readonly List<IFixedUpdate> fixedUpdates = [];
    private readonly List<Behaviour> pendingRegistrations = [];
    private readonly List<Behaviour> startQueue = [];
    private readonly List<Behaviour> startBatch = [];
    private readonly List<SceneObject> destroyQueue = [];
    private readonly WalkPool walkPool = new();
    private bool registrationsDirty;

    /// <summary>Rounds of Start calls one commit runs when Starts enable further behaviours.</summary>
    internal const int MaximumStartRounds = 64;
    private bool objectsDirty;

    /// <summary>Asks for <paramref name="obj"/> and its subtree to be destroyed at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }

        obj.Walk(static o => o.IsDestroyPending = true);
        destroyQueue.Add(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }

        pendingComponentRemovals.Add(component);
    }

    private readonly List<Component> pendingComponentRemovals = [];

    internal void OnComponentAdded(Component component)
    {
        if (component is Behaviour behaviour)
        {
            RefreshEnabledState(behaviour);
        }

        if (component is Physics.Collider collider)
        {
            Physics.Register(collider);
        }

        if (component is Physics.IOverlapHandler)
        {
            Physics.HandlersChanged();
        }
    }

    internal void OnHierarchyActivationChanged(SceneObject root)
    {
        // Parents before children, components in their order; a callback may change the tree,
        // so each object is re-checked when its turn comes. A callback may also switch another
        // object on or off, which walks again from here: each walk takes its own pooled lists.
        var walk = walkPool.Rent();
        CollectSubtree(root, walk.Objects);
        foreach (var obj in walk.Objects)
        {
            if (obj.IsDestroyed)
            {
                continue;
            }

            walk.Components.Clear();
            walk.Components.AddRange(obj.ComponentList);
            foreach (var component in walk.Components)
            {
                if (component is Behaviour behaviour)
                {
                    RefreshEnabledState(behaviour);
                }
            }
        }

        walkPool.Return(walk);
    }

    /// <summary>Adds <paramref name="obj"/> and its descendants to <paramref name="into"/>, parents before children.</summary>
    private static void CollectSubtree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CollectSubtree(children[i], into);
        }
    }

    internal void RefreshEnabledState(Behaviour behaviour)
    {
        if (!behaviour.IsAttached)
        {
            return;
        }

        var owner = behaviour.Owner;
        var active = !owner.IsDestroyed && owner.ActiveInHierarchy;
        if (active && !behaviour.HasAwoken)
        {
            behaviour.HasAwoken = true;
            Run(behaviour, LifecycleStep.Awake);
            active = !owner.IsDestroyed && owner.ActiveInHierarchy;
        }

        var wanted = active && behaviour.Enabled && !behaviour.IsDestroyed;
        if (wanted == behaviour.IsEnabledState)
        {
            return;
        }

        behaviour.IsEnabledState = wanted;
        if (wanted)
        {
            if (behaviour is IUpdate or ILateUpdate or IFixedUpdate)
            {
                pendingRegistrations.Add(behaviour);
            }

            if (!behaviour.HasStarted && !behaviour.StartQueued)
            {
                behaviour.StartQueued = true;
                startQueue.Add(behaviour);
            }

            Run(behaviour, LifecycleStep.OnEnable);
        }
        else
        {
            registrationsDirty = true;
            Routines.StopAll(behaviour);
            Run(behaviour, LifecycleStep.OnDisable);
        }
    }

    /// <summary>The lifecycle callbacks the scene itself runs; see <see cref="Behaviour"/> for their order.</summary>
    private enum LifecycleStep
    {
        Awake,
        OnEnable,
        Start,
        OnDisable,
        OnDestroy,
    }

    /// <summary>Runs one lifecycle callback, guarded as every call into game code is (a failure is logged naming the object and the step).</summary>
    private void Run(Behaviour behaviour, LifecycleStep step) =>
        Guarded(behaviour, StepName(step), (behaviour, step), static s =>
        {
            switch (s.step)
            {
                case LifecycleStep.Awake:
                    s.behaviour.Awake();
                    break;
                case LifecycleStep.OnEnable:
                    s.behaviour.OnEnable();
                    break;
                case LifecycleStep.Start:
                    s.behaviour.Start();
                    break;
                case LifecycleStep.OnDisable:
                    s.behaviour.OnDisable();
                    break;
                case LifecycleStep.OnDestroy:
                    s.behaviour.OnDestroy();
                    break;
            }
        });

    private static string StepName(LifecycleStep step) => step switch
    {
        LifecycleStep.Awake => nameof(Behaviour.Awake),
        LifecycleStep.OnEnable => nameof(Behaviour.OnEnable),
        LifecycleStep.Start => nameof(Behaviour.Start),
        LifecycleStep.OnDisable => nameof(Behaviour.OnDisable),
        _ => nameof(Behaviour.OnDestroy),
    };

    /// <summary>
    /// The frame's commit point for registrations and first runs: behaviours enabled since the last
    /// commit join the per-frame lists, disabled ones leave them, and pending Start calls run.
    /// </summary>
    private void CommitRegistrations()
    {
        // Starts may enable further behaviours; their Start runs in the same commit, before any update,
        // for up to this many rounds. What a longer chain leaves starts at the next frame's commit.
        var rounds = 0;
        for (; startQueue.Count > 0 && rounds < MaximumStartRounds; rounds++)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            foreach (var behaviour in startBatch)
            {
                behaviour.StartQueued = false;
                if (behaviour.HasStarted || behaviour.IsDestroyed || !behaviour.IsEnabledState || behaviour.Owner.IsDestroyPending)
                {
                    continue;
                }

                behaviour.HasStarted = true;
                Run(behaviour, LifecycleStep.Start);
            }
        }

        if (startQueue.Count > 0)
        {
            var first = startQueue[0];
            Log.Warning($"Start calls kept enabling further behaviours for {MaximumStartRounds} rounds; {startQueue.Count} Start calls (the first of {first.GetType().Name} on '{first.Owner.Path}') wait for the next frame");
        }

        if (registrationsDirty)
        {
            registrationsDirty = false;
            updates.RemoveAll(static u => !((Behaviour)u).IsEnabledState);
            lateUpdates.RemoveAll(static u => !((Behaviour)u).IsEnabledState);
            fixedUpdates.RemoveAll(static u => !((Behaviour)u).IsEnabledState);
        }

        // A behaviour whose Start is still waiting joins the frame lists with it, never before.
        var kept = 0;
        for (var i = 0; i < pendingRegistrations.Count; i++)
        {
            var behaviour = pendingRegistrations[i];
            if (!behaviour.IsEnabledState)
            {
                continue;
            }

            if (behaviour.StartQueued)
            {
                pendingRegistrations[kept++] = behaviour;
                continue;
            }

            if (behaviour is IUpdate u && !updates.Contains(u))
            {
                updates.Add(u);
            }

            if (behaviour is ILateUpdate l && !lateUpdates.Contains(l))
            {
                lateUpdates.Add(l);
            }

            if (behaviour is IFixedUpdate f && !fixedUpdates.Contains(f))
            {
                fixedUpdates.Add(f);
            }
        }

        pendingRegistrations.RemoveRange(kept, pendingRegistrations.Count - kept);
    }

    /// <summary>The end-of-frame commit: destruction asked for during the frame takes effect.</summary>
    private void CommitDestroys()
    {
        foreach (var component in pendingComponentRemovals)
        {
            if (!component.IsAttached || component.IsDestroyed)
            {
                continue;
            }

            if (component is Behaviour b)
            {
                b.Enabled = false;
                if (b.HasAwoken)
                {
                    Run(b, LifecycleStep.OnDestroy);
                }

                Scheduler.Cancel(b, null);
            }

            component.Owner.ComponentList.Remove(component);
            component.MarkRemoved();
            if (component is Physics.IOverlapHandler)
            {
                Physics.HandlersChanged();
            }

            registrationsDirty = true;
        }

        pendingComponentRemovals.Clear();

        for (var i = 0; i < destroyQueue.Count; i++)
        {
            var obj = destroyQueue[i];
            if (obj.IsDestroyed)
            {
                continue;
            }

            var walk = walkPool.Rent();
            CollectSubtree(obj, walk.Objects);

            // Disable first (while the tree is intact), then OnDestroy, then cut the tree.
            obj.SetActiveSelfSilently(false);
            OnHierarchyActivationChanged(obj);
            foreach (var o in walk.Objects)
            {
                walk.Components.Clear();
                walk.Components.AddRange(o.ComponentList);
                foreach (var component in walk.Components)
                {
                    if (component is Behaviour b)
                    {
                        if (b.HasAwoken)
                        {
                            Run(b, LifecycleStep.OnDestroy);
                        }

                        Scheduler.Cancel(b, null);
                        Routines.StopAll(b);
                    }
                }
            }

            obj.DetachFromParentForDestroy();
            foreach (var o in walk.Objects)
            {
                o.IsDestroyed = true;
            }

            walkPool.Return(walk);

            objectsDirty = true;
            registrationsDirty = true;
        }

        destroyQueue.Clear();
        if (objectsDirty)
        {
            objectsDirty = false;
            allObjects.RemoveAll(static o => o.IsDestroyed);
            Physics.RemoveDestroyed();
        }
    }
}
