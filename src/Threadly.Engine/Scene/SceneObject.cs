/*
 * Keeps a scene tree as two-way links: a node points to its parent, and the parent's child list,
 * or the scene's root list, points back. World placement and effective activity are not stored;
 * they are worked out on request by climbing the parent chain, so a change to an ancestor shows at
 * once below it. SetActive, SetParent and AddComponent alter the node first and then tell the
 * Scene, which takes the matter from there. The internal copy and destroy helpers change single
 * links or flags without that notice, so their caller must complete the job.
 */
using System.Numerics;

namespace Threadly.Engine;

/// <summary>
/// A node of the scene: name, tag, activation, ordered children, a transform
/// (local position, rotation in degrees about the screen axis, scale) and components.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> children = [];
    /// <summary>
    /// In order of adding, which decides which match GetComponent returns when several fit.
    /// </summary>
    private readonly List<Component> components = [];
    /// <summary>
    /// The object's own switch only; an inactive ancestor still makes the object inactive in the
    /// hierarchy.
    /// </summary>
    private bool activeSelf = true;
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    /// <summary>
    /// Sets neither a parent nor an entry in the scene's root list, so the caller has to link the
    /// new object in.
    /// </summary>
    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Id = scene.NextObjectId();
    }

    public Scene Scene { get; }

    /// <summary>Creation order; the order in which find-by-type and find-by-tag see objects.</summary>
    internal long Id { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public SceneObject? Parent { get; private set; }

    /// <summary>
    /// A live view of the list, not a snapshot: reparenting or reordering while enumerating it
    /// makes the enumerator throw.
    /// </summary>
    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Marked to outlive a change of scene; our game has one scene, so this is a recorded wish.</summary>
    public bool PersistsAcrossLoads { get; set; }

    /// <summary>True once destruction has taken effect (at the end of the frame it was asked for).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destruction was asked for and takes effect at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active, and not destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
            {
                if (!o.activeSelf || o.IsDestroyed)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// Searches the sibling list on each call. The result is -1 once DetachFromParentForDestroy has
    /// taken the object out of its parent's list.
    /// </summary>
    public int SiblingIndex => Parent is null ? Scene.RootIndexOf(this) : Parent.children.IndexOf(this);

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    /// <summary>Rotation about the axis out of the screen, in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set => localRotation = value;
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    /// <summary>Maps this object's local plane to the canvas (the world).</summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(localScale.X, localScale.Y)
        * Matrix3x2.CreateRotation(localRotation * (MathF.PI / 180f))
        * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);

    /// <summary>
    /// Vectors are rows here, so the leftmost matrix applies first: the local one, then the
    /// parent's, and so on up to the root. A point at (10, 0) under a parent with scale 2 and
    /// position (100, 50) lands at (120, 50).
    /// </summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                m *= p.LocalMatrix;
            }

            return m;
        }
    }

    public Vector3 WorldPosition
    {
        get
        {
            // The object's own origin sent through the matrix gives X and Y. Depth has no place in
            // a 3x2 matrix, so Z is summed separately along the chain, untouched by scale.
            var p = Vector2.Transform(Vector2.Zero, WorldMatrix);
            var z = localPosition.Z;
            for (var a = Parent; a is not null; a = a.Parent)
            {
                z += a.localPosition.Z;
            }

            return new Vector3(p, z);
        }

        set
        {
            if (Parent is null)
            {
                localPosition = value;
                return;
            }

            // The parent's inverse turns a canvas point into the parent's plane, where
            // localPosition is measured. With the parent at (100, 50) and scale 2, canvas (120,
            // 50) becomes local (10, 0).
            Matrix3x2.Invert(Parent.WorldMatrix, out var inverse);
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inverse);
            localPosition = new Vector3(local, localPosition.Z);
        }
    }

    /// <summary>
    /// A plain sum of degrees along the chain, not wrapped to one turn: 270 under a parent at 180
    /// reads 450.
    /// </summary>
    public float WorldRotation
    {
        get
        {
            var r = localRotation;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                r += p.localRotation;
            }

            return r;
        }
    }

    /// <summary>
    /// The product of the X and Y factors along the chain; rotations do not enter into it.
    /// </summary>
    public Vector2 WorldScale
    {
        get
        {
            var s = new Vector2(localScale.X, localScale.Y);
            for (var p = Parent; p is not null; p = p.Parent)
            {
                s *= new Vector2(p.localScale.X, p.localScale.Y);
            }

            return s;
        }
    }

    /// <summary>The path of names from the root, joined by '/'.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Path;

    /// <summary>Activates or deactivates the object; lifecycle callbacks of the subtree run at once.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value)
        {
            return;
        }

        // The effective state is compared before and after, because flipping the switch under an
        // inactive ancestor changes nothing visible. The new value is still stored then, and
        // counts once the ancestors are active.
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        if (wasActive != ActiveInHierarchy)
        {
            Scene.OnHierarchyActivationChanged(this);
        }
    }

    /// <summary>Moves the object under <paramref name="newParent"/> (null: to the root), as the last child.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPlacement = true)
    {
        if (newParent == Parent)
        {
            return;
        }

        // Starts at the new parent itself, so an object cannot become its own child either. A loop
        // in the parent links would keep the climbs in ActiveInHierarchy, WorldMatrix and Path
        // from ever ending.
        for (var p = newParent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Path}' cannot become a child of its own descendant '{newParent!.Path}'");
            }
        }

        // Read before the links change, since these values depend on the old parent chain.
        var world = WorldPosition;
        var worldRotation = WorldRotation;
        var worldScale = WorldScale;
        var wasActive = ActiveInHierarchy;

        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Parent.children.Remove(this);
        }

        Parent = newParent;
        if (newParent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            newParent.children.Add(this);
        }

        if (keepWorldPlacement)
        {
            // Undoes the new parent's share: a world rotation of 90 under a parent at 30 becomes
            // 60 locally, and a world scale of 6 under 2 becomes 3. A parent scale of 0 cannot be
            // divided out, so the world value is then taken as it is.
            var parentRotation = newParent?.WorldRotation ?? 0f;
            var parentScale = newParent?.WorldScale ?? Vector2.One;
            localRotation = worldRotation - parentRotation;
            localScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                localScale.Z);
            // The setter converts through Parent, which must already be the new one at this point.
            WorldPosition = world;
        }

        // Moving between an active and an inactive branch can switch the object on or off without
        // SetActive. The Scene is told last, when links and transform are final.
        if (wasActive != ActiveInHierarchy)
        {
            Scene.OnHierarchyActivationChanged(this);
        }
    }

    /// <summary>Moves this object to position <paramref name="index"/> among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = Parent?.children ?? Scene.RootList;
        list.Remove(this);
        // The object is already out of the list, so Count is one less and serves as the last
        // position. Among three siblings, index 10 is clamped to 2 and puts the object at the end;
        // a negative index puts it first.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// Both refusals come before anything is changed, so a rejected component leaves the object as
    /// it was. The Scene hears of the component only after it has its owner and is in the list.
    /// </summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsAttached)
        {
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.Owner.Path}'");
        }

        if (Component.PerFrameProblem(component.GetType()) is { } problem)
        {
            throw new InvalidOperationException(problem);
        }

        component.Attach(this);
        components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it, so a reused list must be emptied first.
    /// </summary>
    public void GetComponents<T>(List<T> into)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                into.Add(t);
            }
        }
    }

    /// <summary>The first component of the type on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Tested again at each level of the recursion, so an inactive child is skipped with its
        // whole subtree while its siblings are still searched.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Begins with this object, then climbs to the nearest ancestor that has a match; activity is
    /// not considered.
    /// </summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The direct child named <paramref name="name"/>, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Follows a path of child names joined by '/'.</summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var o = this;
        // Empty parts are dropped, so "/a//b" equals "a/b" and an empty path yields this object. A
        // ".." part climbs to the parent, and at a root that gives null.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            o = part == ".." ? o.Parent : o.FindChild(part);
            if (o is null)
            {
                return null;
            }
        }

        return o;
    }

    /// <summary>Visits this object and every descendant, parents before children.</summary>
    public void Walk(Action<SceneObject> visit)
    {
        ArgumentNullException.ThrowIfNull(visit);
        visit(this);
        // Indexing with a fresh Count lets the visitor add children during the walk, and these are
        // visited too; an enumerator would throw. Removing an earlier sibling shifts the rest, so
        // one could be passed over.
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Walk(visit);
        }
    }

    /// <summary>
    /// Starts at the parent, so an object is not its own descendant.
    /// </summary>
    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var p = Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The same list as Children, but open to changes; altering it directly leaves the Parent links
    /// untouched.
    /// </summary>
    internal List<SceneObject> ChildList => children;

    internal List<Component> ComponentList => components;

    /// <summary>
    /// Removes only the link from above. Parent keeps its value, so Path and the world properties
    /// still resolve for a detached object.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Parent.children.Remove(this);
        }
    }

    /// <summary>
    /// Sets both ends of the link but neither converts the placement nor notifies the Scene, and
    /// does not remove the child from a list it was in before.
    /// </summary>
    internal void AttachChildForCopy(SceneObject child)
    {
        child.Parent = this;
        children.Add(child);
    }

    /// <summary>
    /// Takes the active switch, tag and persistence mark along with the transform, but not name,
    /// parent, children or components. Fields are written directly, so no activation callback runs.
    /// </summary>
    internal void CopyTransformFrom(SceneObject source)
    {
        activeSelf = source.activeSelf;
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        Tag = source.Tag;
        PersistsAcrossLoads = source.PersistsAcrossLoads;
    }

    /// <summary>
    /// Skips the Scene notice that SetActive gives, so lifecycle callbacks do not run for this
    /// change.
    /// </summary>
    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    /// <summary>
    /// Sets the upward link alone; the child list or root list is left for the caller to match.
    /// </summary>
    internal void SetParentForCopy(SceneObject? parent) => Parent = parent;
}
