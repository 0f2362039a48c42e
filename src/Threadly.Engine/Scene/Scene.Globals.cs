namespace Threadly.Engine;

public sealed partial class Scene
{
    [ThreadStatic]
    private static Scene? current;

    private readonly Dictionary<Type, object> globals = [];

    /// <summary>
    /// The scene this thread runs: the last one created or ticked on it. Static look-ups of the
    /// game's managers go through it, so each scene (each test) keeps its own.
    /// </summary>
    public static Scene? Current => current;

    /// <summary>Makes this the thread's current scene.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>State that lives once per scene and type (a manager's cached instance, say); created on first use.</summary>
    public T Global<T>()
        where T : class, new()
    {
        lock (globals)
        {
            if (!globals.TryGetValue(typeof(T), out var value))
            {
                value = new T();
                globals[typeof(T)] = value;
            }

            return (T)value;
        }
    }
}
