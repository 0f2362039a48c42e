using System.Numerics;
using Threadly.Engine.Physics;
using Threadly.Engine.Ui;

namespace Threadly.Engine.Rendering;

/// <summary>
/// What one frame draws, back to front, and the pointer's hit targets in the same order.
/// Rebuilt after every frame from the committed tree; the lists are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    public const int DefaultQueue = 3000;

    private readonly List<DrawCommand> commands = [];
    private readonly List<ClipRect> clips = [];
    private readonly List<Collider> hitTargets = [];
    private readonly List<int> hitClips = [];
    private bool needsSort;

    public IReadOnlyList<DrawCommand> Commands => commands;

    public IReadOnlyList<ClipRect> Clips => clips;

    public IReadOnlyList<Collider> HitTargets => hitTargets;

    /// <summary>The commands as a span, for backends that walk them without copying.</summary>
    public ReadOnlySpan<DrawCommand> CommandSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands);

    public void Clear()
    {
        commands.Clear();
        clips.Clear();
        hitTargets.Clear();
        hitClips.Clear();
        needsSort = false;
    }

    public void Add(in DrawCommand command)
    {
        if (command.Queue != DefaultQueue)
        {
            needsSort = true;
        }

        commands.Add(command);
    }

    public int AddClip(ClipRect clip)
    {
        clips.Add(clip);
        return clips.Count - 1;
    }

    internal void AddHitTarget(Collider collider, int clip)
    {
        hitTargets.Add(collider);
        hitClips.Add(clip);
    }

    /// <summary>Whether <paramref name="point"/> lies inside the clip region of the hit target at <paramref name="index"/>.</summary>
    public bool HitClipContains(int index, Vector2 point) => hitClips[index] < 0 || clips[hitClips[index]].Contains(point);

    /// <summary>The clip rectangle a hit target can be pressed within (a scroll view's window), or null when it is not clipped.</summary>
    public ClipRect? HitClipOf(int index) => hitClips[index] < 0 ? null : clips[hitClips[index]];

    /// <summary>Orders by draw-order position, keeping tree order among equals.</summary>
    internal void Finish()
    {
        if (!needsSort)
        {
            return;
        }

        // Insertion sort: stable, allocation-free, and nearly sorted input costs little.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands);
        for (var i = 1; i < span.Length; i++)
        {
            var item = span[i];
            var j = i - 1;
            while (j >= 0 && span[j].Queue > item.Queue)
            {
                span[j + 1] = span[j];
                j--;
            }

            span[j + 1] = item;
        }
    }

    /// <summary>Rebuilds the list from the scene's active objects, parents before children, in child order.</summary>
    public void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Clear();
        var roots = scene.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i], Matrix3x2.Identity, 1f, -1);
        }

        Finish();
    }

    private void Visit(SceneObject obj, Matrix3x2 parentMatrix, float alpha, int clip)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var world = obj.LocalMatrix * parentMatrix;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case WidgetGroup { IsActiveAndEnabled: true } group:
                    alpha *= group.Alpha;
                    if (group.ClipsChildren)
                    {
                        var rect = group.WorldClipRect(world);
                        clip = AddClip(clip >= 0 ? clips[clip].Intersect(rect) : rect);
                    }

                    break;
                case Collider collider:
                    AddHitTarget(collider, clip);
                    break;
            }
        }

        if (alpha <= 0f)
        {
            // Invisible subtrees still take presses, as the hit targets above them do.
            CollectHitTargets(obj, clip, skipSelf: true);
            return;
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IDrawable { IsActiveAndEnabled: true } drawable)
            {
                drawable.Emit(this, in world, alpha, clip);
            }
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], world, alpha, clip);
        }
    }

    private void CollectHitTargets(SceneObject obj, int clip, bool skipSelf)
    {
        if (!skipSelf)
        {
            if (!obj.ActiveSelf)
            {
                return;
            }

            foreach (var c in obj.ComponentList)
            {
                if (c is Collider collider)
                {
                    AddHitTarget(collider, clip);
                }
            }
        }

        foreach (var child in obj.ChildList)
        {
            CollectHitTargets(child, clip, skipSelf: false);
        }
    }
}

/// <summary>Something that adds draw commands for its object.</summary>
public interface IDrawable
{
    bool IsActiveAndEnabled { get; }

    void Emit(DrawList list, in Matrix3x2 world, float alpha, int clip);
}
