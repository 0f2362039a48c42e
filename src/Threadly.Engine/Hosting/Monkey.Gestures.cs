using System.Numerics;
using Threadly.Engine.Physics;

namespace Threadly.Engine.Hosting;

public sealed partial class Monkey
{
    /// <summary>Half the design canvas: points fall in x ±960, y ±540.</summary>
    public static readonly Vector2 CanvasHalfSize = new(960, 540);

    private enum InputAction
    {
        /// <summary>The frame ends here; what follows is the next frame's.</summary>
        Next,
        Press,
        Move,
        Release,
        Back,
    }

    private readonly record struct FrameInput(InputAction Action, Vector2 Point);

    /// <summary>Share of pointer gestures aimed at a control rather than anywhere on the canvas.</summary>
    public double ControlBias { get; init; } = 0.8;

    public const int DefaultMaxHoldFrames = 24;

    /// <summary>The longest hold, in frames (4 at least).</summary>
    public int MaxHoldFrames { get; init; } = DefaultMaxHoldFrames;

    /// <summary>Plans one event, frame by frame, followed by a short pause for the game to answer.</summary>
    private void PlanNextEvent()
    {
        eventsStarted++;
        var roll = random.NextDouble();
        if (roll < 0.45)
        {
            PlanTap();
        }
        else if (roll < 0.7)
        {
            PlanDrag();
        }
        else if (roll < 0.88)
        {
            PlanHold();
        }
        else
        {
            lastEvent = $"event {eventsStarted}: back key";
            Add(InputAction.Back);
            EndPlannedFrame();
        }

        if (random.NextDouble() < 0.5)
        {
            EndPlannedFrame();
        }
    }

    private void PlanTap()
    {
        var at = PickPoint(out var aimedAt);
        lastEvent = Describe("tap", at, aimedAt);
        Add(InputAction.Press, at);

        // Now and then press and release inside one frame, as a quick finger does.
        if (random.NextDouble() >= 0.1)
        {
            EndPlannedFrame();
        }

        Add(InputAction.Release, at);
        EndPlannedFrame();
    }

    private void PlanDrag()
    {
        var from = PickPoint(out var aimedAt);
        var to = random.NextDouble() < 0.5 ? PickPoint(out _) : RandomCanvasPoint();
        lastEvent = Describe("drag", from, aimedAt);
        Add(InputAction.Press, from);
        EndPlannedFrame();
        var steps = random.Next(2, 8);
        for (var i = 1; i <= steps; i++)
        {
            Add(InputAction.Move, Vector2.Lerp(from, to, i / (float)steps));
            EndPlannedFrame();
        }

        Add(InputAction.Release, to);
        EndPlannedFrame();
    }

    private void PlanHold()
    {
        var at = PickPoint(out var aimedAt);
        lastEvent = Describe("hold", at, aimedAt);
        Add(InputAction.Press, at);
        EndPlannedFrame();

        // A held finger is never quite still.
        for (var frame = random.Next(4, Math.Max(4, MaxHoldFrames) + 1); frame > 0; frame--)
        {
            if (random.NextDouble() < 0.3)
            {
                at += new Vector2(random.Next(-3, 4), random.Next(-3, 4));
                Add(InputAction.Move, at);
            }

            EndPlannedFrame();
        }

        Add(InputAction.Release, at);
        EndPlannedFrame();
    }

    /// <summary>A point on a control the last frame drew (most of the time), else anywhere on the canvas.</summary>
    private Vector2 PickPoint(out SceneObject? aimedAt)
    {
        aimedAt = null;
        if (random.NextDouble() >= ControlBias)
        {
            return RandomCanvasPoint();
        }

        var targets = drawList.HitTargets;
        var live = 0;
        foreach (var collider in targets)
        {
            if (collider.IsLive)
            {
                live++;
            }
        }

        if (live == 0)
        {
            return RandomCanvasPoint();
        }

        var chosen = random.Next(live);
        foreach (var collider in targets)
        {
            if (collider.IsLive && chosen-- == 0)
            {
                aimedAt = collider.Owner;
                return PointInside(collider);
            }
        }

        return RandomCanvasPoint();
    }

    /// <summary>A point well inside the collider's shape (not on its edge, where a rounding could miss).</summary>
    private Vector2 PointInside(Collider collider)
    {
        var shape = collider.GetWorldShape();
        if (shape.IsCircle)
        {
            var angle = random.NextSingle() * MathF.Tau;
            var distance = shape.Radius * 0.8f * MathF.Sqrt(random.NextSingle());
            return shape.Center + (distance * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }

        var u = 0.1f + (0.8f * random.NextSingle());
        var v = 0.1f + (0.8f * random.NextSingle());
        var bottom = Vector2.Lerp(shape.A, shape.B, u);
        var top = Vector2.Lerp(shape.D, shape.C, u);
        return Vector2.Lerp(bottom, top, v);
    }

    private Vector2 RandomCanvasPoint() => new(
        (random.NextSingle() * 2f - 1f) * CanvasHalfSize.X,
        (random.NextSingle() * 2f - 1f) * CanvasHalfSize.Y);

    private string Describe(string gesture, Vector2 at, SceneObject? aimedAt) => string.Create(
        System.Globalization.CultureInfo.InvariantCulture,
        $"event {eventsStarted}: {gesture} at ({at.X:0}, {at.Y:0}){(aimedAt is null ? "" : " on " + aimedAt.Path)}");

    private void Add(InputAction action, Vector2 point = default) => pending.Enqueue(new FrameInput(action, point));

    private void EndPlannedFrame() => pending.Enqueue(new FrameInput(InputAction.Next, default));
}
