namespace Threadly.Engine;

/// <summary>
/// Something attached to a scene object. Plain components carry data (colliders, widgets' looks);
/// behaviours add a lifecycle on top.
/// </summary>
public abstract class Component
{
    private SceneObject? owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public bool IsAttached => owner is not null;

    /// <summary>True once the owner has been destroyed (at the end of the frame that destroyed it).</summary>
    public bool IsDestroyed => owner is null || owner.IsDestroyed || removed;

    public Scene Scene => Owner.Scene;

    public string Name => owner?.Name ?? "(detached)";

    private bool removed;

    internal void Attach(SceneObject obj) => owner = obj;

    internal Component CloneForCopy()
    {
        var clone = (Component)MemberwiseClone();
        clone.owner = null;
        clone.removed = false;
        return clone;
    }

    internal void MarkRemoved() => removed = true;

    public T? GetComponent<T>()
        where T : class => Owner.GetComponent<T>();

    /// <summary>Called on the copy right after a template was copied, before the copy is activated.</summary>
    protected internal virtual void OnCopied()
    {
    }

    /// <summary>
    /// Why a component type cannot be attached, or null when it can: only behaviours get per-frame calls,
    /// so a plain component asking for them would silently never run.
    /// </summary>
    public static string? PerFrameProblem(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (typeof(Behaviour).IsAssignableFrom(type))
        {
            return null;
        }

        var asked = typeof(IUpdate).IsAssignableFrom(type) ? nameof(IUpdate)
            : typeof(ILateUpdate).IsAssignableFrom(type) ? nameof(ILateUpdate)
            : typeof(IFixedUpdate).IsAssignableFrom(type) ? nameof(IFixedUpdate)
            : null;
        return asked is null ? null : $"{type.Name} asks for per-frame calls ({asked}) but is not a behaviour, so it would never get them: derive it from {nameof(Behaviour)}";
    }

    /// <summary>True when a reference to this component still points at a live one.</summary>
    public static bool IsAlive(Component? component) => component is not null && !component.IsDestroyed;
}
