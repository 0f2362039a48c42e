using System.Numerics;
using Threadly.Engine.Physics;

namespace Threadly.Engine.Hosting;

/// <summary>How scenarios name objects and where they touch them.</summary>
public static class ScenarioTargets
{
    /// <summary>
    /// The frontmost active object whose path ends with the names of <paramref name="path"/>
    /// ("PlayButton", "MainMenu/PlayButton"). Frontmost is last in draw order: later in a depth-first
    /// walk, children after parents and later siblings after earlier ones.
    /// </summary>
    public static SceneObject? FindActive(Scene scene, string path)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(path);
        var names = Names(path);
        if (names.Length == 0)
        {
            return null;
        }

        return Frontmost(scene, names, static (obj, names) => EndsWith(obj, names));
    }

    // A step looks for its object every frame while it waits or follows it: the path is split once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string[]> SplitPaths = new(StringComparer.Ordinal);

    private static string[] Names(string path)
    {
        if (SplitPaths.TryGetValue(path, out var names))
        {
            return names;
        }

        names = path.Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (SplitPaths.Count < 4096)
        {
            SplitPaths.TryAdd(path, names);
        }

        return names;
    }

    /// <summary>
    /// The component of kind <typeparamref name="T"/> on the frontmost active object that has one, frontmost
    /// as for <see cref="FindActive"/>: what a step finds by what it is rather than by its name.
    /// </summary>
    public static T? FindActiveComponent<T>(Scene scene)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Frontmost(scene, 0, static (obj, _) => obj.GetComponent<T>() is not null)?.GetComponent<T>();
    }

    /// <summary>The centre of the object's first enabled collider, or its world position when it has none.</summary>
    public static Vector2 HitCentre(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        foreach (var component in obj.ComponentList)
        {
            if (component is Collider { Enabled: true } collider)
            {
                return collider.GetWorldShape().Center;
            }
        }

        var p = obj.WorldPosition;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The last active object in draw order that <paramref name="matches"/>.</summary>
    private static SceneObject? Frontmost<TState>(Scene scene, TState state, Func<SceneObject, TState, bool> matches)
    {
        SceneObject? found = null;
        foreach (var root in scene.RootList)
        {
            Visit(root, state, matches, ref found);
        }

        return found;
    }

    private static void Visit<TState>(SceneObject obj, TState state, Func<SceneObject, TState, bool> matches, ref SceneObject? found)
    {
        // An inactive object's whole subtree is inactive, so it is skipped in one go.
        if (!obj.ActiveSelf || obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }

        if (matches(obj, state))
        {
            found = obj;
        }

        // The list itself: a foreach through the read-only view would box an enumerator for every object.
        foreach (var child in obj.ChildList)
        {
            Visit(child, state, matches, ref found);
        }
    }

    private static bool EndsWith(SceneObject obj, string[] names)
    {
        SceneObject? o = obj;
        for (var i = names.Length - 1; i >= 0; i--)
        {
            if (o is null || o.Name != names[i])
            {
                return false;
            }

            o = o.Parent;
        }

        return true;
    }
}
