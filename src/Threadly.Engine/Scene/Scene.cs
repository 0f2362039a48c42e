using System.Reflection;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Physics;
using Threadly.Engine.Time;

namespace Threadly.Engine;

/// <summary>
/// The one scene: its objects, their lifecycle, the clock, delayed calls, routines and physics.
/// The host drives it with <see cref="Tick"/>; see Scene.Frame.cs for the order of a frame.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> roots = [];
    private readonly List<SceneObject> allObjects = [];
    private long nextObjectId;

    /// <param name="services">Every backend the scene reaches; tests pass <see cref="EngineServices.InMemory"/>.</param>
    /// <param name="log">Where the scene's lines go; a fresh log when none is given.</param>
    public Scene(EngineServices services, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(services);
        Log = log ?? new Log();
        Services = services;
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
        MakeCurrent();
    }

    public Log Log { get; }

    /// <summary>What only a real machine has (or, in tests, its in-memory stand-ins): resources, audio, preferences, platform.</summary>
    public EngineServices Services { get; }

    public Scheduler Scheduler { get; }

    public RoutineRunner Routines { get; }

    public PhysicsWorld Physics { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    internal List<SceneObject> RootList => roots;

    /// <summary>The random source the game draws from; seeded by the host so runs replay.</summary>
    public Random Random { get; set; } = new(1);

    internal long NextObjectId() => nextObjectId++;

    /// <summary>Creates an object at the root (or under <paramref name="parent"/>), active.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        allObjects.Add(obj);
        if (parent is null)
        {
            roots.Add(obj);
        }
        else
        {
            parent.AttachChildForCopy(obj);
        }

        return obj;
    }

    internal void AddRoot(SceneObject obj) => roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    /// <summary>The first live component of type <typeparamref name="T"/> on an object active in the hierarchy, in creation order.</summary>
    public T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var obj in allObjects)
        {
            if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy))
            {
                continue;
            }

            var c = obj.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> on objects active in the hierarchy.</summary>
    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        foreach (var obj in allObjects)
        {
            if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy))
            {
                continue;
            }

            obj.GetComponents(found);
        }

        return found;
    }

    /// <summary>Live objects active in the hierarchy that carry <paramref name="tag"/>.</summary>
    public List<SceneObject> FindWithTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (var obj in allObjects)
        {
            if (!obj.IsDestroyed && obj.Tag == tag && obj.ActiveInHierarchy)
            {
                found.Add(obj);
            }
        }

        return found;
    }

    public SceneObject? FindFirstWithTag(string tag)
    {
        foreach (var obj in allObjects)
        {
            if (!obj.IsDestroyed && obj.Tag == tag && obj.ActiveInHierarchy)
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>Follows a path of names from a root object.</summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var trimmed = path.TrimStart('/');
        var slash = trimmed.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var root in roots)
        {
            if (root.Name != rootName || root.IsDestroyed)
            {
                continue;
            }

            var found = slash < 0 ? root : root.Find(trimmed[(slash + 1)..]);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every object that exists and is not destroyed, in creation order.</summary>
    public IEnumerable<SceneObject> LiveObjects
    {
        get
        {
            foreach (var obj in allObjects)
            {
                if (!obj.IsDestroyed)
                {
                    yield return obj;
                }
            }
        }
    }

    /// <summary>
    /// Runs one handler where an event is dispatched: an exception is logged as an error naming the
    /// object and the operation, and the game goes on with the next event.
    /// </summary>
    public void Dispatch(Component target, string operation, Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        Guarded(target, operation, call, static c => c());
    }

    /// <summary>
    /// Every call from the engine into game code goes through here: an exception is logged as an error
    /// naming the object and the operation (with none given, the name of <paramref name="arg"/> when it is
    /// a delegate), and the caller goes on with the next call. While the call runs this is the thread's
    /// current scene, so a manager the call looks up statically is this scene's. Pass a static lambda and
    /// its state in <paramref name="arg"/>: nothing is allocated. Returns false when the call failed.
    /// </summary>
    internal bool Guarded<TArg>(Component? target, string? operation, TArg arg, Action<TArg> call)
    {
        var previous = current;
        current = this;
        try
        {
            call(arg);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ReportHandlerFailure(target, operation ?? (arg as Delegate)?.Method.Name ?? "?", e);
            return false;
        }
        finally
        {
            current = previous;
        }
    }

    internal void ReportHandlerFailure(Component? target, string operation, Exception e)
    {
        if (e is TargetInvocationException { InnerException: { } inner })
        {
            e = inner;
        }

        var where = target is null ? "(no object)" : target.IsAttached ? target.Owner.Path : target.GetType().Name;
        var type = target?.GetType().Name ?? "?";
        Log.Error($"{e.GetType().Name} in {type}.{operation} on '{where}': {e.Message}");
        HandlerFailures++;
    }

    /// <summary>How many handler exceptions have been caught and logged.</summary>
    public int HandlerFailures { get; private set; }
}
