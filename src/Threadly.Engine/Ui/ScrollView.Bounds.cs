using System.Numerics;

namespace Threadly.Engine.Ui;

public sealed partial class ScrollView
{
    /// <summary>
    /// How far the content must move, in the scroll view's plane and along its axis, to be back in
    /// bounds: content larger than the visible area must cover it; smaller content sits at its start
    /// (the left, or the top). Zero when there is no clipping panel or nothing to measure.
    /// </summary>
    private Vector2 ConstrainOffset()
    {
        if (GetComponent<WidgetGroup>() is not { } panel || Content is not { } c || !c.ActiveSelf
            || !Matrix3x2.Invert(Owner.WorldMatrix, out var toScroll))
        {
            return Vector2.Zero;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var contentToScroll = c.WorldMatrix * toScroll;
        AddWidgetBounds(c, in contentToScroll, ref min, ref max);
        if (min.X > max.X)
        {
            return Vector2.Zero;
        }

        var half = panel.ClipSize / 2f;
        var viewMin = panel.ClipOffset - half;
        var viewMax = panel.ClipOffset + half;
        if (Movement == ScrollMovement.Horizontal)
        {
            var dx = max.X - min.X <= viewMax.X - viewMin.X || min.X > viewMin.X ? viewMin.X - min.X
                : max.X < viewMax.X ? viewMax.X - max.X
                : 0f;
            return new Vector2(dx, 0f);
        }

        var dy = max.Y - min.Y <= viewMax.Y - viewMin.Y || max.Y < viewMax.Y ? viewMax.Y - max.Y
            : min.Y > viewMin.Y ? viewMin.Y - min.Y
            : 0f;
        return new Vector2(0f, dy);
    }

    /// <summary>Grows min..max by the rectangles of the active widgets of <paramref name="obj"/>'s subtree.</summary>
    private static void AddWidgetBounds(SceneObject obj, in Matrix3x2 toScroll, ref Vector2 min, ref Vector2 max)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget { IsActiveAndEnabled: true } w)
            {
                continue;
            }

            var o = w.Origin;
            var s = w.Size;
            AddPoint(Vector2.Transform(o, toScroll), ref min, ref max);
            AddPoint(Vector2.Transform(o + new Vector2(s.X, 0f), toScroll), ref min, ref max);
            AddPoint(Vector2.Transform(o + new Vector2(0f, s.Y), toScroll), ref min, ref max);
            AddPoint(Vector2.Transform(o + s, toScroll), ref min, ref max);
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                var childToScroll = child.LocalMatrix * toScroll;
                AddWidgetBounds(child, in childToScroll, ref min, ref max);
            }
        }
    }

    private static void AddPoint(Vector2 p, ref Vector2 min, ref Vector2 max)
    {
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
    }

    /// <summary>A canvas move as a move in the scroll view's plane.</summary>
    private Vector2 CanvasToScroll(Vector2 canvasDelta) =>
        Matrix3x2.Invert(Owner.WorldMatrix, out var toScroll) ? Vector2.TransformNormal(canvasDelta, toScroll) : Vector2.Zero;

    /// <summary>A move in the scroll view's plane as a move of the content's local position.</summary>
    private Vector2 ScrollToContentParent(Vector2 scrollDelta)
    {
        var parent = Content?.Parent;
        if (parent == Owner)
        {
            return scrollDelta;
        }

        var world = Vector2.TransformNormal(scrollDelta, Owner.WorldMatrix);
        return parent is not null && Matrix3x2.Invert(parent.WorldMatrix, out var toParent) ? Vector2.TransformNormal(world, toParent) : world;
    }
}
