namespace Threadly.Engine;

/// <summary>
/// Reusable lists for walking a subtree while callbacks run. Walks nest (a callback may switch
/// another object on), so each one rents its own pair; after warm-up no walk allocates.
/// </summary>
internal sealed class WalkPool
{
    private readonly Stack<Walk> free = new();

    public Walk Rent() => free.Count > 0 ? free.Pop() : new Walk();

    public void Return(Walk walk)
    {
        walk.Objects.Clear();
        walk.Components.Clear();
        free.Push(walk);
    }

    /// <summary>The objects of one walk, and the components of the object whose turn it is.</summary>
    internal sealed class Walk
    {
        public List<SceneObject> Objects { get; } = [];

        public List<Component> Components { get; } = [];
    }
}
