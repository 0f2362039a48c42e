using System.Numerics;

namespace Threadly.Engine.Physics;

/// <summary>
/// A 2D shape on an object, in the object's local plane. It takes part in overlap events and is
/// the object's hit area for the pointer. A disabled collider does neither.
/// </summary>
public abstract class Collider : Component
{
    private static int nextId;

    internal int ColliderId { get; private set; } = Interlocked.Increment(ref nextId);

    protected internal override void OnCopied() => ColliderId = Interlocked.Increment(ref nextId);

    public bool Enabled { get; set; } = true;

    /// <summary>Centre of the shape in the object's local plane.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Whether the collider takes part now: enabled, its object active and not destroyed.</summary>
    public bool IsLive => Enabled && !IsDestroyed && Owner.ActiveInHierarchy && !Owner.IsDestroyPending;

    public abstract bool ContainsPoint(Vector2 worldPoint);

    /// <summary>The smallest upright rectangle around the shape in world space: its lower-left and upper-right corners.</summary>
    public (Vector2 Min, Vector2 Max) WorldBounds
    {
        get
        {
            var shape = GetWorldShape();
            if (shape.IsCircle)
            {
                var r = new Vector2(shape.Radius);
                return (shape.Center - r, shape.Center + r);
            }

            return (Vector2.Min(Vector2.Min(shape.A, shape.B), Vector2.Min(shape.C, shape.D)), Vector2.Max(Vector2.Max(shape.A, shape.B), Vector2.Max(shape.C, shape.D)));
        }
    }

    /// <summary>The shape's outline in world space (a box's four corners; a circle's centre and radius).</summary>
    internal abstract WorldShape GetWorldShape();

    public bool Overlaps(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return WorldShape.Overlap(GetWorldShape(), other.GetWorldShape());
    }
}

/// <summary>A rectangle of <see cref="Size"/> centred on <see cref="Collider.Offset"/>, turning and scaling with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector2 Size { get; set; } = new(100, 100);

    public override bool ContainsPoint(Vector2 worldPoint)
    {
        if (!Matrix3x2.Invert(Owner.WorldMatrix, out var inverse))
        {
            return false;
        }

        var local = Vector2.Transform(worldPoint, inverse) - Offset;
        var half = Size / 2f;

        // Edges count as inside, so a press exactly on the border hits.
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y;
    }

    internal override WorldShape GetWorldShape()
    {
        var m = Owner.WorldMatrix;
        var half = Size / 2f;
        return WorldShape.Polygon(
            Vector2.Transform(Offset + new Vector2(-half.X, -half.Y), m),
            Vector2.Transform(Offset + new Vector2(half.X, -half.Y), m),
            Vector2.Transform(Offset + new Vector2(half.X, half.Y), m),
            Vector2.Transform(Offset + new Vector2(-half.X, half.Y), m));
    }
}

/// <summary>A circle of <see cref="Radius"/>; its radius scales with the larger of the object's scales.</summary>
public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 50f;

    public override bool ContainsPoint(Vector2 worldPoint)
    {
        var shape = GetWorldShape();
        return Vector2.DistanceSquared(worldPoint, shape.Center) <= shape.Radius * shape.Radius;
    }

    internal override WorldShape GetWorldShape()
    {
        var scale = Owner.WorldScale;
        var r = Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return WorldShape.Circle(Vector2.Transform(Offset, Owner.WorldMatrix), r);
    }
}

/// <summary>Receives overlap events of the colliders on the behaviour's object.</summary>
public interface IOverlapHandler
{
    /// <summary>The first physics step in which the two overlap.</summary>
    void OnOverlapBegin(Collider self, Collider other)
    {
    }

    /// <summary>Every physics step of the overlap, the first one included (after its begin).</summary>
    void OnOverlapStay(Collider self, Collider other)
    {
    }

    void OnOverlapEnd(Collider self, Collider other)
    {
    }
}
