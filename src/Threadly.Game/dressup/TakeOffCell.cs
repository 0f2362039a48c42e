using Threadly.Engine;
using Threadly.Engine.Time;
using Threadly.Engine.Ui;

namespace Threadly.Game.Dressup;

/// <summary>
/// A picker's take-off cell: its picture is bright while the character wears something it can take off (a hat,
/// shoes), and rests faded while there is nothing to take off, as a button that has nothing to do. A tap takes
/// the thing off and is rewarded only when there is something to take off (<see cref="OnTakeOff"/>).
/// </summary>
public sealed class TakeOffCell : Behaviour, ILateUpdate
{
    /// <summary>The garment layer the cell empties.</summary>
    public Picture? layer;

    /// <summary>The cell's picture, faded while the layer is empty.</summary>
    public Picture? icon;

    /// <summary>The picture's alpha while there is nothing to take off.</summary>
    public float restingAlpha = 0.35f;

    /// <summary>Whether the layer shows something now: a picture, visible, on an active object.</summary>
    public bool SomethingWorn => layer is { Visible: true, IsActiveAndEnabled: true } worn && worn.PictureName.Length > 0;

    /// <summary>What a tap does while something is worn: the panel's take-off and the pick's reward.</summary>
    public readonly EventList OnTakeOff = new();

    /// <summary>The cell's tap: takes the layer's picture off, and does nothing while the layer is bare.</summary>
    public void TakeOff()
    {
        if (SomethingWorn)
        {
            OnTakeOff.Invoke(Scene);
        }
    }

    public void LateUpdate(in FrameTime time)
    {
        if (icon is not null)
        {
            icon.Alpha = SomethingWorn ? 1f : restingAlpha;
        }
    }
}
