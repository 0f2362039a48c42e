using System.Numerics;

namespace Threadly.Engine.Input;

/// <summary>What a pointer handler is told: where the pointer is now, where it was pressed, and the move since the last event.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 PressPosition, Vector2 Delta, SceneObject Target);

/// <summary>
/// Receives pointer events for the object it sits on. The object that took the press keeps the
/// pointer (drags and the release go to it) until release; a click follows a release over the same object.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(in PointerEvent e)
    {
    }

    void OnPointerUp(in PointerEvent e)
    {
    }

    void OnPointerClick(in PointerEvent e)
    {
    }

    void OnPointerDrag(in PointerEvent e)
    {
    }
}
