using System.Diagnostics.CodeAnalysis;
using Threadly.Engine;

namespace Threadly.Game.Navigation;

/// <summary>
/// A manager that lives once in the scene, reached through <see cref="Instance"/>: found in the
/// scene, or created when there is none. The cached instance, its lock and the quitting flag are
/// kept per manager type and per scene, so every run (and every test) starts with none.
/// </summary>
/// <remarks>
/// <see cref="Instance"/> looks in the scene whose code is running (the engine makes a scene current
/// for every call it makes into it, so a manager asked for from a handler is found in the handler's own
/// scene); <see cref="InstanceIn"/> looks in a given one. A manager's own state changes go to its own scene.
/// </remarks>
public abstract class Singleton<T> : Behaviour
    where T : Singleton<T>, new()
{
    private sealed class State
    {
        public T? _instance;
        public readonly Lock _lock = new();
        public bool applicationIsQuitting;
    }

    /// <summary>The one <typeparamref name="T"/> of the running scene, or null once it has been destroyed as the game closes.</summary>
    [SuppressMessage("Design", "CA1000:Do not declare static members on generic types", Justification = "Every manager is reached as T.Instance; the static is per manager type by design.")]
    public static T? Instance => InstanceIn(RunningScene);

    /// <summary>The one <typeparamref name="T"/> of <paramref name="scene"/>, found or created there; null once it has been destroyed as the game closes.</summary>
    [SuppressMessage("Design", "CA1000:Do not declare static members on generic types", Justification = "As Instance, for a scene in hand.")]
    public static T? InstanceIn(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var state = scene.Global<State>();
        var typeName = typeof(T).Name;
        if (state.applicationIsQuitting)
        {
            scene.Log.Warning($"[Singleton] Instance '{typeName}' already destroyed on application quit. Won't create again - returning null.");
            return null;
        }

        lock (state._lock)
        {
            if (state._instance is null || state._instance.IsDestroyed)
            {
                state._instance = scene.FindFirst<T>();
                if (scene.FindAll<T>().Count > 1)
                {
                    scene.Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                    return state._instance;
                }

                if (state._instance is null)
                {
                    var singleton = scene.CreateObject("(singleton) " + typeName);
                    state._instance = singleton.AddComponent<T>();
                    singleton.PersistsAcrossLoads = true;
                    scene.Log.Info($"[Singleton] An instance of {typeName} is needed in the scene, so '{singleton.Name}' was created to persist across scene loads.");
                }
                else
                {
                    scene.Log.Info("[Singleton] Using instance already created: " + state._instance.Owner.Name);
                }
            }

            return state._instance;
        }
    }

    /// <summary>Marks the manager type as gone for the rest of the run in this manager's own scene; look-ups there then return null.</summary>
    protected void SetApplicationIsQuitting() => Scene.Global<State>().applicationIsQuitting = true;

    protected override void OnDestroy() => SetApplicationIsQuitting();

    private static Scene RunningScene => Scene.Current ?? throw new InvalidOperationException("no scene is running");
}

/// <summary>
/// The wake-up rule of managers that guard against a duplicate of their object: with two or more
/// active objects carrying the tag, this object is destroyed at the end of the frame (the rest of
/// its wake-up still runs); otherwise it is kept for the whole run.
/// </summary>
internal static class WakeUpRule
{
    /// <summary>Applies the rule; returns whether this object is kept.</summary>
    public static bool Apply(Behaviour self, string tag)
    {
        if (self.Scene.FindWithTag(tag).Count >= 2)
        {
            self.Scene.Destroy(self.Owner);
            return false;
        }

        self.Owner.PersistsAcrossLoads = true;
        return true;
    }
}

/// <summary>
/// A cached find-by-type look-up: the cached instance, or the first live one in the scene. Each scene
/// keeps its own; a recorded component goes to its own scene's cache.
/// </summary>
internal sealed class CachedInstance<T>
    where T : Component
{
    public T? instance;

    /// <summary>The look-up in the scene whose code is running; none when no scene is.</summary>
    public static T? Find() => Scene.Current is { } scene ? Find(scene) : null;

    public static T? Find(Scene scene)
    {
        var cache = scene.Global<CachedInstance<T>>();
        if (cache.instance is null || cache.instance.IsDestroyed)
        {
            cache.instance = scene.FindFirst<T>();
        }

        return cache.instance;
    }

    public static void Record(T value) => value.Scene.Global<CachedInstance<T>>().instance = value;
}
