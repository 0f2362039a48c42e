using Threadly.Engine.Time;

namespace Threadly.Engine.Ui;

/// <summary>Turns its object steadily about the screen axis, in game time.</summary>
public sealed class Spin : Behaviour, IUpdate
{
    /// <summary>Negative turns clockwise.</summary>
    public float DegreesPerSecond { get; set; } = -360f;

    // Kept within one turn, so a spin left running for hours keeps its precision.
    public void Update(in FrameTime time) => Owner.LocalRotation = (Owner.LocalRotation + (DegreesPerSecond * time.DeltaTime)) % 360f;
}
