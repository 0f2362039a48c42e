using System.Numerics;
using Threadly.Engine.Time;

namespace Threadly.Engine.Ui;

/// <summary>
/// Draws its object's local position towards <see cref="Target"/>: each second closes the gap by the
/// same proportion whatever the frame rate. Within <see cref="FinishDistance"/> it snaps onto the
/// target, disables itself and runs <see cref="OnFinished"/>.
/// </summary>
public sealed class SpringPosition : Behaviour, IUpdate
{
    public Vector3 Target { get; set; }

    /// <summary>How fast the gap closes: it shrinks by a factor e every 1/Strength seconds.</summary>
    public float Strength { get; set; } = 10f;

    public float FinishDistance { get; set; } = 0.5f;

    public EventList OnFinished { get; } = new();

    /// <summary>True while the spring is moving its object.</summary>
    public bool IsRunning => IsActiveAndEnabled;

    /// <summary>
    /// Springs <paramref name="go"/> towards <paramref name="target"/> with <paramref name="strength"/>,
    /// reusing its spring if it has one (a new spring replaces a running one). A strength of 0 or less
    /// puts it on the target at its next update.
    /// </summary>
    public static SpringPosition Begin(SceneObject go, Vector3 target, float strength)
    {
        ArgumentNullException.ThrowIfNull(go);
        var spring = go.GetComponent<SpringPosition>() ?? go.AddComponent<SpringPosition>();
        spring.Target = target;
        spring.Strength = strength;
        spring.Enabled = true;
        return spring;
    }

    public void Update(in FrameTime time)
    {
        var dt = time.DeltaTime;
        if (dt <= 0f && Strength > 0f)
        {
            return;
        }

        var position = Owner.LocalPosition;
        var next = Strength > 0f ? Vector3.Lerp(position, Target, 1f - MathF.Exp(-Strength * dt)) : Target;
        if (Vector3.DistanceSquared(next, Target) > FinishDistance * FinishDistance)
        {
            Owner.LocalPosition = next;
            return;
        }

        Owner.LocalPosition = Target;

        // Disabled before the event, so a handler may start the spring again.
        Enabled = false;
        OnFinished.Invoke(Scene);
    }
}
