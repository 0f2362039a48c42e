using System.Numerics;
using Threadly.Engine.Input;
using Threadly.Engine.Physics;

namespace Threadly.Engine.Ui;

/// <summary>
/// Moves <see cref="Target"/> (its own object unless set) with the pointer while its object is held
/// (the object needs a collider; it keeps the pointer until release, even when the pointer leaves it).
/// The pointer's moves are taken into the target's parent space, so dragging follows the finger under
/// scaled or turned parents. Disabling the component stops a drag at once, without <see cref="OnDragEnd"/>.
/// </summary>
public sealed class DragObject : Behaviour, IPointerHandler
{
    private SceneObject? dragged;

    // Where the pointer would have the target without the bounds, so the grab point is kept after a clamp.
    private Vector2 wanted;

    public SceneObject? Target { get; set; }

    /// <summary>A rectangle in the target's parent space that the target's position is kept inside.</summary>
    public UiRect? Bounds { get; set; }

    /// <summary>
    /// A rectangle of the canvas that the centre of the dragged object's collider (its grip) is kept inside, whatever
    /// its parents' scale and turn: a tool let go anywhere stays where the child can pick it up again.
    /// </summary>
    public UiRect? GripArea { get; set; }

    public EventList OnDragStart { get; } = new();

    public EventList OnDragEnd { get; } = new();

    public bool IsDragging => dragged is not null;

    public void OnPointerDown(in PointerEvent e)
    {
        var target = Target is { IsDestroyed: false } t ? t : Owner;
        dragged = target;
        var p = target.LocalPosition;
        wanted = new Vector2(p.X, p.Y);
        OnDragStart.Invoke(Scene);
    }

    public void OnPointerDrag(in PointerEvent e)
    {
        if (dragged is not { IsDestroyed: false } target)
        {
            return;
        }

        var delta = e.Delta;
        if (target.Parent is { } parent)
        {
            if (!Matrix3x2.Invert(parent.WorldMatrix, out var toParent))
            {
                return;
            }

            delta = Vector2.TransformNormal(delta, toParent);
        }

        wanted += delta;
        var placed = Bounds is { } bounds ? bounds.Clamp(wanted) : wanted;
        if (GripArea is { } area)
        {
            placed = KeepGripIn(target, Owner.GetComponent<Collider>(), placed, area);
        }

        target.LocalPosition = new Vector3(placed, target.LocalPosition.Z);
    }

    /// <summary>
    /// Moves <paramref name="placed"/> (in the target's parent space) so that the target's grip lies inside
    /// <paramref name="area"/>. The grip keeps its offset from the target's origin while it is dragged, as
    /// nothing turns or scales it then; so the clamp is made on the canvas and taken back into parent space.
    /// </summary>
    private static Vector2 KeepGripIn(SceneObject target, Collider? grip, Vector2 placed, UiRect area)
    {
        if (grip is null)
        {
            return placed;
        }

        var toWorld = target.Parent?.WorldMatrix ?? Matrix3x2.Identity;
        var origin = target.WorldPosition;
        var offset = grip.GetWorldShape().Center - new Vector2(origin.X, origin.Y);
        var wantedGrip = Vector2.Transform(placed, toWorld) + offset;
        var kept = area.Clamp(wantedGrip);
        if (kept == wantedGrip || !Matrix3x2.Invert(toWorld, out var toParent))
        {
            return placed;
        }

        return Vector2.Transform(kept - offset, toParent);
    }

    public void OnPointerUp(in PointerEvent e)
    {
        if (dragged is null)
        {
            return;
        }

        dragged = null;
        OnDragEnd.Invoke(Scene);
    }

    protected internal override void OnDisable() => dragged = null;
}
