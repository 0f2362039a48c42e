using System.Numerics;
using Threadly.Engine.Input;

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
        target.LocalPosition = new Vector3(placed, target.LocalPosition.Z);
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
