/*
 * Tests two world-space shapes for overlap, where each is a circle or a quad. Overlap picks the
 * test: two circles compare centre distance with summed radii, a mixed pair goes to CirclePolygon
 * with the circle first, and two quads look for a separating axis from both sides. Shapes that
 * just touch count as overlapping. Quad corners must follow the outline in order, in either
 * direction, because edges run from each corner to the next.
 */
using System.Numerics;

namespace Threadly.Engine.Physics;

/// <summary>A collider's shape in world space: a convex quad or a circle.</summary>
internal readonly struct WorldShape
{
    private WorldShape(bool isCircle, Vector2 a, Vector2 b, Vector2 c, Vector2 d, float radius)
    {
        IsCircle = isCircle;
        A = a;
        B = b;
        C = c;
        D = d;
        Radius = radius;
    }

    public bool IsCircle { get; }

    public Vector2 A { get; }

    public Vector2 B { get; }

    public Vector2 C { get; }

    public Vector2 D { get; }

    public float Radius { get; }

    public Vector2 Center => IsCircle ? A : (A + B + C + D) / 4f;

    public static WorldShape Polygon(Vector2 a, Vector2 b, Vector2 c, Vector2 d) => new(false, a, b, c, d, 0f);

    /// <summary>
    /// The centre fills all four corner slots; the overlap tests read it from A.
    /// </summary>
    public static WorldShape Circle(Vector2 center, float radius) => new(true, center, center, center, center, radius);

    private Vector2 Corner(int i) => i switch { 0 => A, 1 => B, 2 => C, _ => D };

    public static bool Overlap(in WorldShape s, in WorldShape t)
    {
        if (s.IsCircle && t.IsCircle)
        {
            var r = s.Radius + t.Radius;
            return Vector2.DistanceSquared(s.A, t.A) <= r * r;
        }

        if (s.IsCircle)
        {
            return CirclePolygon(s, t);
        }

        if (t.IsCircle)
        {
            return CirclePolygon(t, s);
        }

        // Separating axes: the edge normals of both quads.
        return !HasSeparatingAxis(s, t) && !HasSeparatingAxis(t, s);
    }

    private static bool HasSeparatingAxis(in WorldShape p, in WorldShape q)
    {
        for (var i = 0; i < 4; i++)
        {
            var edge = p.Corner((i + 1) % 4) - p.Corner(i);
            var axis = new Vector2(-edge.Y, edge.X);
            // An edge of zero length has no normal: everything would project to 0 on it, so it
            // could never separate the quads.
            if (axis == Vector2.Zero)
            {
                continue;
            }

            Project(p, axis, out var pMin, out var pMax);
            Project(q, axis, out var qMin, out var qMax);
            // The axis is not normalised, which is harmless as both ranges share its scale. The
            // strict comparison keeps touching ranges, such as 0..100 and 100..200, from counting
            // as a gap.
            if (pMax < qMin || qMax < pMin)
            {
                return true;
            }
        }

        return false;
    }

    private static void Project(in WorldShape p, Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var d = Vector2.Dot(p.Corner(i), axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }

    private static bool CirclePolygon(in WorldShape circle, in WorldShape poly)
    {
        // A circle wholly inside the quad may reach no edge, so the edge distances below would
        // miss it.
        if (PolygonContains(poly, circle.A))
        {
            return true;
        }

        var r2 = circle.Radius * circle.Radius;
        for (var i = 0; i < 4; i++)
        {
            var a = poly.Corner(i);
            var b = poly.Corner((i + 1) % 4);
            if (DistanceToSegmentSquared(circle.A, a, b) <= r2)
            {
                return true;
            }
        }

        return false;
    }

    private static bool PolygonContains(in WorldShape poly, Vector2 point)
    {
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = poly.Corner(i);
            var b = poly.Corner((i + 1) % 4);
            var cross = ((b.X - a.X) * (point.Y - a.Y)) - ((b.Y - a.Y) * (point.X - a.X));
            var s = cross > 0 ? 1 : cross < 0 ? -1 : 0;
            if (s == 0)
            {
                continue;
            }

            // Only agreement between the sides matters, not which sign it is, since a mirrored
            // object reverses the corner order.
            if (sign == 0)
            {
                sign = s;
            }
            else if (sign != s)
            {
                return false;
            }
        }

        return true;
    }

    private static float DistanceToSegmentSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: for a (0,0), b (10,0) and p (13,4), 1.3
        // becomes 1 and the result is 9 + 16 = 25. A zero-length segment uses a, avoiding division
        // by zero.
        var t = lengthSquared == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.DistanceSquared(p, a + (ab * t));
    }
}
