using System.Numerics;
using Raylib_cs;
using Threadly.Desktop.Rendering;
using Threadly.Engine.Input;

namespace Threadly.Desktop.Window;

/// <summary>
/// Turns the mouse's left button and touches into the engine's one pointer, and Escape into the back key.
/// On a desktop a touch screen usually reaches the window as the mouse already; a touch that raylib
/// reports as such counts only while the mouse button is up, so one finger never makes two pointers.
/// </summary>
internal sealed class DesktopInput
{
    private bool down;
    private Vector2 last;
    private bool wasTouch;

    /// <summary>F11 went down during the last frame.</summary>
    public bool FullScreenToggled { get; private set; }

    public void Poll(InputQueue queue, CanvasView view)
    {
        FullScreenToggled = Raylib.IsKeyPressed(KeyboardKey.F11);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            queue.KeyDown("Escape");
        }

        if (view.IsEmpty)
        {
            return;
        }

        var mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        var touching = !mouseDown && Raylib.GetTouchPointCount() > 0;
        var nowDown = mouseDown || touching;
        var at = view.ToCanvas(touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition());

        if (nowDown && !down)
        {
            queue.Press(at);
        }
        else if (nowDown && at != last)
        {
            queue.Move(at);
        }
        else if (!nowDown && down)
        {
            // A touch that ended reports no position any more, so it lets go where it last was.
            queue.Release(wasTouch ? last : at);
        }

        if (nowDown)
        {
            wasTouch = touching;
            last = at;
        }

        down = nowDown;
    }
}
