using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Threadly.Desktop.Rendering;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Input;

namespace Threadly.Desktop.Window;

/// <summary>
/// Turns the mouse's left button and touches into the engine's one pointer, and raylib's queue of keys that
/// went down into key events (Escape is the back key). Every edge counts: where the window system's button
/// events can be followed (<see cref="ButtonEvents"/>), each press and release is passed on in order, so a
/// click that goes down and up between two frames is a tap; elsewhere the button's level is sampled once a
/// frame. On a desktop a touch screen usually reaches the window as the mouse already; a touch that raylib
/// reports as such counts only while the mouse button is up, so one finger never makes two pointers.
/// </summary>
internal sealed class DesktopInput
{
    private readonly Log log;
    private readonly List<ButtonEvent> events = [];
    private PointerEdges pointer;

    /// <summary>Create once the window is open.</summary>
    public DesktopInput(Log log)
    {
        this.log = log;
        var problem = ButtonEvents.TryFollow();
        log.Debug(problem is null ? "input: every press and release of the mouse is followed" : $"input: the mouse is sampled once a frame, quick clicks may be lost ({problem})");
    }

    /// <summary>F11 went down during the last frame.</summary>
    public bool FullScreenToggled { get; private set; }

    public void Poll(InputQueue queue, CanvasView view)
    {
        ArgumentNullException.ThrowIfNull(queue);

        // The queue holds every key that went down since the last frame, even one already let go again.
        FullScreenToggled = false;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            FullScreenToggled |= key == KeyboardKey.F11;
            var name = key.ToString();
            queue.KeyDown(name);
            log.Debug($"key {name}");
        }

        if (ButtonEvents.Following)
        {
            ButtonEvents.Drain(events);
        }

        if (view.IsEmpty)
        {
            return;
        }

        var mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        var touching = !mouseDown && Raylib.GetTouchPointCount() > 0;
        var at = view.ToCanvas(touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition());
        string? quick;
        if (ButtonEvents.Following && !touching)
        {
            var presses = 0;
            foreach (var e in events)
            {
                if (e.Button == MouseButton.Left)
                {
                    presses += e.Down ? 1 : 0;
                    pointer.Edge(e.Down, view.ToCanvas(e.Position), queue);
                }
            }

            pointer.MoveTo(at, queue);
            quick = presses > 0 && !pointer.IsDown ? "tap" : null;
        }
        else
        {
            var sample = touching
                ? new PointerSample(true, false, false, at, Touch: true)
                : new PointerSample(mouseDown, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left), at, Touch: false);
            quick = pointer.Apply(sample, queue);
        }

        if (quick is not null)
        {
            log.Debug(string.Create(CultureInfo.InvariantCulture, $"pointer {quick} within one frame at ({at.X:0}, {at.Y:0})"));
        }
    }
}

/// <summary>
/// One frame's look at the pointer. <see cref="Pressed"/> and <see cref="Released"/> are raylib's edges of the
/// frame: it keeps the state before the frame's last event as the previous one, so a press and release within
/// one frame shows as up and released, a release and press as down and pressed.
/// </summary>
internal readonly record struct PointerSample(bool Down, bool Pressed, bool Released, Vector2 Position, bool Touch);

/// <summary>Every edge of the pointer becomes its event, those that began and ended within one frame too.</summary>
internal struct PointerEdges
{
    private bool down;
    private Vector2 last;
    private bool wasTouch;

    public readonly bool IsDown => down;

    /// <summary>One press or release as the window system reported it.</summary>
    public void Edge(bool pressed, Vector2 at, InputQueue queue)
    {
        if (pressed && down)
        {
            // Its release went missing (it happened outside the window, say): the pointer let go where it last was.
            queue.Release(last);
        }

        if (pressed)
        {
            queue.Press(at);
        }
        else if (down)
        {
            queue.Release(at);
        }

        down = pressed;
        last = at;
        wasTouch = false;
    }

    /// <summary>The pointer is now at <paramref name="at"/>: a held pointer drags there.</summary>
    public void MoveTo(Vector2 at, InputQueue queue)
    {
        if (down && at != last)
        {
            queue.Move(at);
            last = at;
        }
    }

    /// <summary>Queues the frame's pointer events from its levels; returns what happened within the frame ("tap", "release and press"), or null.</summary>
    public string? Apply(in PointerSample sample, InputQueue queue)
    {
        string? quick = null;
        var at = sample.Position;
        if (!down && !sample.Down && sample.Released)
        {
            queue.Press(at);
            queue.Release(at);
            quick = "tap";
        }
        else if (down && sample.Down && sample.Pressed)
        {
            queue.Release(last);
            queue.Press(at);
            quick = "release and press";
        }
        else if (sample.Down && !down)
        {
            queue.Press(at);
        }
        else if (sample.Down && at != last)
        {
            queue.Move(at);
        }
        else if (!sample.Down && down)
        {
            // A touch that ended reports no position any more, so it lets go where it last was.
            queue.Release(wasTouch ? last : at);
        }

        if (sample.Down)
        {
            wasTouch = sample.Touch;
            last = at;
        }

        down = sample.Down;
        return quick;
    }
}
