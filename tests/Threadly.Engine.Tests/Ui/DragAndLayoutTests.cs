/*
 * Checks dragging, grid layout and spinning by the positions and angles they leave behind. Drag
 * tests press on an object and move the pointer in canvas coordinates, then compare where the
 * object ends up. The grid and spin tests use no pointer: they set up a component, run frames
 * through UiWorld and read the local transforms.
 */
using System.Numerics;
using Threadly.Engine.Ui;

namespace Threadly.Engine.Tests.Ui;

public sealed class DragAndLayoutTests
{
    [Fact]
    public void A_drag_under_a_scaled_and_turned_parent_follows_the_pointer_on_the_canvas()
    {
        var world = new UiWorld();
        var parent = world.Object("parent", at: new Vector2(100, 50));
        // Uneven scale and a quarter turn make local and canvas directions differ, so adding the
        // pointer's movement straight to the local position would send the tool the wrong way.
        parent.LocalScale = new Vector3(2, 0.5f, 1);
        parent.LocalRotation = 90f;
        var tool = world.Box("tool", parent, new Vector2(10, 20), size: 80);
        tool.AddComponent<DragObject>();
        world.Tick();
        var start = tool.WorldPosition;

        world.Drag(new Vector2(start.X, start.Y), new Vector2(start.X + 120, start.Y - 30), steps: 4);

        var end = tool.WorldPosition;
        // Compared to two decimals, because passing through the parent's rotation and scale leaves
        // small rounding errors.
        Assert.Equal(start.X + 120, end.X, 2);
        Assert.Equal(start.Y - 30, end.Y, 2);
    }

    [Fact]
    public void The_held_object_keeps_the_pointer_after_it_leaves_and_bounds_keep_the_grab_point()
    {
        var world = new UiWorld();
        var handle = world.Box("handle");
        var moved = world.Object("moved");
        // The handle takes the pointer but another object moves, held within 100 units of the
        // origin on both axes.
        var drag = new DragObject { Target = moved, Bounds = new UiRect(-100, -100, 100, 100) };
        handle.AddComponent(drag);
        var events = handle.AddComponent<UiCounter>();
        drag.OnDragStart.Add(events, nameof(UiCounter.Hit));
        drag.OnDragEnd.Add(events, nameof(UiCounter.Hit));
        world.Tick();

        world.Press(Vector2.Zero);
        Assert.True(drag.IsDragging);
        world.Move(new Vector2(60, 500));
        // The pointer went to Y 500, so Y stops at the bound of 100 while X follows freely to 60.
        Assert.Equal(new Vector3(60, 100, 0), moved.LocalPosition);
        world.Move(new Vector2(60, 450));
        // The pointer came back by 50 but is still outside, so the object stays at 100. Moving it
        // by each step from its clamped place would give 50 here, and the grab point would slip.
        Assert.Equal(new Vector3(60, 100, 0), moved.LocalPosition);
        world.Move(new Vector2(60, 0));
        Assert.Equal(new Vector3(60, 0, 0), moved.LocalPosition);
        world.Release(new Vector2(60, 0));
        // Start and end share one counter, so 2 means one of each.
        Assert.Equal(2, events.Count);
        Assert.Equal(Vector3.Zero, handle.LocalPosition);
    }

    [Fact]
    public void A_disabled_drag_moves_nothing()
    {
        var world = new UiWorld();
        var tool = world.Box("tool");
        var drag = tool.AddComponent<DragObject>();
        world.Tick();
        world.Press(Vector2.Zero);
        world.Move(new Vector2(30, 0));
        // Disabling during the drag ends it: the tool stays at 30, where the last accepted move
        // left it.
        drag.Enabled = false;
        world.Move(new Vector2(90, 0));
        world.Release(new Vector2(90, 0));
        Assert.Equal(new Vector3(30, 0, 0), tool.LocalPosition);
        Assert.False(drag.IsDragging);
    }

    /// <summary>
    /// Child i goes to column i % 2 and row i / 2, with rows going down: child 3 lands at 10,-20.
    /// Vertical swaps the two roles, and 0 per line never wraps. A hidden child takes no cell, so
    /// in the second row child 3 moves up to 0,-20.
    /// </summary>
    [Theory]
    [InlineData(GridArrangement.Horizontal, 2, false, "0,0 10,0 0,-20 10,-20 0,-40")]
    [InlineData(GridArrangement.Horizontal, 2, true, "0,0 10,0 - 0,-20 10,-20")]
    [InlineData(GridArrangement.Vertical, 2, false, "0,0 0,-20 10,0 10,-20 20,0")]
    [InlineData(GridArrangement.Horizontal, 0, false, "0,0 10,0 20,0 30,0 40,0")]
    public void A_grid_lays_out_its_children_in_order_from_its_origin(GridArrangement arrangement, int perLine, bool hideInactive, string expected)
    {
        var world = new UiWorld();
        var grid = world.Object("grid", at: new Vector2(-500, 300));
        var children = new List<SceneObject>();
        for (var i = 0; i < 5; i++)
        {
            // All start far from any cell, so a child that the grid did not place would show up in
            // the result.
            var child = world.Object(i.ToString(System.Globalization.CultureInfo.InvariantCulture), grid, new Vector2(999, 999));
            children.Add(child);
        }

        // Done before the grid is added, so its first layout already sees an inactive child.
        children[2].SetActive(false);
        var layout = new Grid { CellWidth = 10, CellHeight = 20, MaxPerLine = perLine, Arrangement = arrangement, HideInactive = hideInactive };
        grid.AddComponent(layout);
        world.Tick();

        var shown = string.Join(" ", children.Select(c => hideInactive && !c.ActiveSelf ? "-" : $"{c.LocalPosition.X:0},{c.LocalPosition.Y:0}"));
        Assert.Equal(expected, shown);
        Assert.Equal(hideInactive ? 4 : 5, layout.GetChildList().Count);
    }

    [Fact]
    public void Spin_turns_by_scaled_frame_time()
    {
        var world = new UiWorld();
        var wheel = world.Object("wheel");
        wheel.AddComponent<Spin>();
        world.Run(0.25f);
        // A quarter second gives -90, so the default speed is one full turn per second in the
        // negative direction.
        Assert.Equal(-90f, wheel.LocalRotation, 2);

        world.Scene.TimeScale = 0.5f;
        world.Run(0.5f);
        // At half time scale the 0.5 seconds count as 0.25, which adds another -90.
        Assert.Equal(-180f, wheel.LocalRotation, 2);
        world.Run(2f);
        // Two more seconds count as one, a whole further turn. The angle must be wrapped into this
        // range and not run on to -540.
        Assert.InRange(wheel.LocalRotation, -360f, 0f);
    }
}
