/*
 * Replays queued pointer input in order and turns it into handler calls on scene objects. Route
 * passes each input to Press, Move or Release; these share the captured object and the last two
 * positions, and deliver through Send. HitTest picks the object for a press and decides at release
 * whether a click follows. A press that hits nothing captures nothing, so the moves and release
 * after it only update the position.
 */
using System.Numerics;
using Threadly.Engine.Physics;
using Threadly.Engine.Rendering;

namespace Threadly.Engine.Input;

/// <summary>
/// Turns pointer input into events on scene objects. A press goes to the topmost enabled collider
/// of an active object under the pointer (the hit order is the draw order of the last frame, back to
/// front); that object captures the pointer until release.
/// </summary>
public sealed class PointerRouter
{
    private readonly Scene scene;
    private readonly DrawList drawList;
    /// <summary>
    /// Refilled by each Send and kept to spare an allocation per event; a Send nested inside
    /// another would change it during the loop.
    /// </summary>
    private readonly List<IPointerHandler> handlers = [];
    private SceneObject? captured;
    private Vector2 pressPosition;
    private Vector2 lastPosition;

    public PointerRouter(Scene scene, DrawList drawList)
    {
        ArgumentNullException.ThrowIfNull(scene);
        this.scene = scene;
        this.drawList = drawList;
        scene.PointerRouter = this;
    }

    /// <summary>The object holding the pointer, if a press is under way.</summary>
    public SceneObject? Captured => captured is { IsDestroyed: false } ? captured : null;

    /// <summary>
    /// Stays true when the captured object is destroyed mid-press, until the next release or press,
    /// while Captured already gives null.
    /// </summary>
    public bool IsPressed => captured is not null;

    public Vector2 Position => lastPosition;

    /// <summary>
    /// Reads the queue without emptying it; the count is checked on each pass, so input added
    /// during routing is handled too.
    /// </summary>
    internal void Route(InputQueue queue)
    {
        var inputs = queue.PointerList;
        for (var i = 0; i < inputs.Count; i++)
        {
            var input = inputs[i];
            switch (input.Action)
            {
                case PointerAction.Press:
                    Press(input.Position);
                    break;
                case PointerAction.Move:
                    Move(input.Position);
                    break;
                case PointerAction.Release:
                    Release(input.Position);
                    break;
            }
        }
    }

    /// <summary>The topmost hit target at <paramref name="point"/>, by the last frame's draw order.</summary>
    public SceneObject? HitTest(Vector2 point)
    {
        var targets = drawList.HitTargets;
        // Runs from the end because the last target drawn is on top.
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var collider = targets[i];
            // The list dates from the last frame, so a collider may have been destroyed, disabled
            // or deactivated since.
            if (collider.IsDestroyed || !collider.Enabled || !collider.Owner.ActiveInHierarchy)
            {
                continue;
            }

            // The clip is looked up by the same index as the target, so the two must stay in step.
            if (drawList.HitClipContains(i, point) && collider.ContainsPoint(point))
            {
                return collider.Owner;
            }
        }

        return null;
    }

    private void Press(Vector2 at)
    {
        if (captured is not null)
        {
            // A second press without a release ends the first one where the pointer last was, so
            // the old target still gets its up event.
            Release(lastPosition);
        }

        lastPosition = at;
        pressPosition = at;
        var target = HitTest(at);
        if (target is null)
        {
            return;
        }

        captured = target;
        var e = new PointerEvent(at, at, Vector2.Zero, target);
        Send(target, in e, Kind.Down);
    }

    private void Move(Vector2 to)
    {
        // Measured from the previous event, not from the press: pressed at x 0 and moved to 10,
        // then 25, the deltas are 10 and 15.
        var delta = to - lastPosition;
        lastPosition = to;
        if (captured is null || captured.IsDestroyed)
        {
            return;
        }

        var e = new PointerEvent(to, pressPosition, delta, captured);
        Send(captured, in e, Kind.Drag);
    }

    private void Release(Vector2 at)
    {
        var delta = at - lastPosition;
        lastPosition = at;
        var target = captured;
        // Cleared before any handler runs, so up and click handlers already see the pointer as
        // free.
        captured = null;
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        var e = new PointerEvent(at, pressPosition, delta, target);
        Send(target, in e, Kind.Up);
        // Checked after the up event, whose handlers may have destroyed, deactivated or covered
        // the target. Only the release point counts, so sliding off and back still clicks.
        if (!target.IsDestroyed && target.ActiveInHierarchy && HitTest(at) == target)
        {
            Send(target, in e, Kind.Click);
        }
    }

    private enum Kind
    {
        Down,
        Up,
        Click,
        Drag,
    }

    private void Send(SceneObject target, in PointerEvent e, Kind kind)
    {
        handlers.Clear();
        target.GetComponents(handlers);
        foreach (var handler in handlers)
        {
            // Tested just before each call, so a handler switched off by an earlier one in the
            // same event is skipped.
            if (handler is not Behaviour { IsActiveAndEnabled: true } behaviour)
            {
                continue;
            }

            // The event travels in the state tuple because a lambda cannot capture an in
            // parameter; being static, the lambda also needs no closure.
            scene.Guarded(behaviour, kind switch
            {
                Kind.Down => nameof(IPointerHandler.OnPointerDown),
                Kind.Up => nameof(IPointerHandler.OnPointerUp),
                Kind.Click => nameof(IPointerHandler.OnPointerClick),
                _ => nameof(IPointerHandler.OnPointerDrag),
            }, (handler, e, kind), static s =>
            {
                switch (s.kind)
                {
                    case Kind.Down:
                        s.handler.OnPointerDown(in s.e);
                        break;
                    case Kind.Up:
                        s.handler.OnPointerUp(in s.e);
                        break;
                    case Kind.Click:
                        s.handler.OnPointerClick(in s.e);
                        break;
                    case Kind.Drag:
                        s.handler.OnPointerDrag(in s.e);
                        break;
                }
            });
        }
    }
}
