using Threadly.Engine.Input;

namespace Threadly.Engine.Ui;

/// <summary>
/// Put on an item inside a scroll view (with the item's collider): presses, drags and releases on the
/// item scroll the nearest <see cref="Ui.ScrollView"/> on the item or above it.
/// </summary>
public sealed class DragScrollView : Behaviour, IPointerHandler
{
    private bool pressing;

    /// <summary>The scroll view that is moved; found above the item on the first press when not set.</summary>
    public ScrollView? ScrollView { get; set; }

    /// <summary>Whether the current or last press on this item became a scroll rather than a tap.</summary>
    public bool TurnedIntoScroll => ScrollView is { IsDestroyed: false, HasScrolled: true };

    public void OnPointerDown(in PointerEvent e)
    {
        if (ScrollView is null or { IsDestroyed: true })
        {
            ScrollView = Owner.GetComponentInParent<ScrollView>();
        }

        if (ScrollView is not { IsActiveAndEnabled: true } view)
        {
            return;
        }

        pressing = true;
        view.Press(in e);
    }

    public void OnPointerDrag(in PointerEvent e)
    {
        if (pressing && ScrollView is { IsDestroyed: false } view)
        {
            view.Drag(in e);
        }
    }

    public void OnPointerUp(in PointerEvent e) => EndPress();

    // An item hidden or destroyed mid-drag gets no release; the scroll view must not stay held.
    protected internal override void OnDisable() => EndPress();

    private void EndPress()
    {
        if (!pressing)
        {
            return;
        }

        pressing = false;
        if (ScrollView is { IsDestroyed: false } view)
        {
            view.Release();
        }
    }
}
