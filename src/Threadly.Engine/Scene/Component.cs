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

    /// <summary>True when a reference to this component still points at a live one.</summary>
    public static bool IsAlive(Component? component) => component is not null && !component.IsDestroyed;
}
