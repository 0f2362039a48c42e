using System.Numerics;
using Threadly.Engine.Input;

namespace Threadly.Engine.Ui;

/// <summary>
/// A progress bar the pointer can set: pressing or dragging on the slider's own object (it needs a
/// collider) sets the value from where the pointer is along the track. The track runs along the
/// slider's local x axis, centred on its origin, <see cref="Width"/> long; <see cref="Thumb"/> rides on it.
/// Give the thumb no collider of its own, or it would take the presses instead of the slider.
/// </summary>
public sealed class Slider : ProgressBar, IPointerHandler
{
    private SceneObject? thumb;
    private float width;

    /// <summary>The object that marks the value; its x in the slider's plane follows the value, its y stays.</summary>
    public SceneObject? Thumb
    {
        get => thumb;
        set
        {
            thumb = value;
            ShowValue();
        }
    }

    /// <summary>Length of the track in the slider's plane; 0 takes the foreground's width.</summary>
    public float Width
    {
        get => width;
        set
        {
            width = value;
            ShowValue();
        }
    }

    private float TrackLength => width > 0f ? width : Foreground?.Width ?? 0f;

    public void OnPointerDown(in PointerEvent e) => SetFromPointer(e.Position);

    public void OnPointerDrag(in PointerEvent e) => SetFromPointer(e.Position);

    protected override void ShowValue()
    {
        base.ShowValue();
        if (thumb is null || thumb.IsDestroyed || !IsAttached)
        {
            return;
        }

        var x = (Value - 0.5f) * TrackLength;
        if (thumb.Parent == Owner)
        {
            thumb.LocalPosition = thumb.LocalPosition with { X = x };
            return;
        }

        // A thumb elsewhere in the tree: move it in the slider's plane, keeping its height on the track.
        var sliderWorld = Owner.WorldMatrix;
        if (!Matrix3x2.Invert(sliderWorld, out var toSlider))
        {
            return;
        }

        var world = thumb.WorldPosition;
        var onTrack = Vector2.Transform(new Vector2(world.X, world.Y), toSlider) with { X = x };
        var moved = Vector2.Transform(onTrack, sliderWorld);
        thumb.WorldPosition = new Vector3(moved, world.Z);
    }

    private void SetFromPointer(Vector2 canvasPoint)
    {
        var length = TrackLength;
        if (length <= 0f || !Matrix3x2.Invert(Owner.WorldMatrix, out var toSlider))
        {
            return;
        }

        var local = Vector2.Transform(canvasPoint, toSlider);
        Value = (local.X / length) + 0.5f;
    }
}
