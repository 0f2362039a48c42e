/*
 * Checks how MyScrollView pages a grid of cells and when it shows its two arrows. All but the last
 * test call Picker, which builds an in-memory scene and ticks it once, then move the grid, the
 * camera or the page and tick again. Run supplies enough ticks for the spring to settle before a
 * position is read. Results come from the pager's element count, the grid's local position and the
 * arrows' active flags. The last test builds its own scene because it presets pager fields that
 * Picker leaves alone.
 */
using System.Numerics;
using Threadly.Engine;
using Threadly.Engine.Physics;
using Threadly.Engine.Ui;
using Threadly.Game.Dressup;

namespace Threadly.Game.Tests.Dressup;

public sealed class PagingTests
{
    private const float Dt = 1f / 60f;
    private const float Cell = 100f;

    /// <summary>
    /// A scroll view over a grid of <paramref name="count"/> 100-wide cells at x = 0, 100, ...; the
    /// arrows' thresholds sit at the first cell's rest position and at the fourth cell's.
    /// </summary>
    private static (Scene Scene, MyScrollView Pager, SceneObject Grid, Widget Previous, Widget Next) Picker(
        int count, MyScrollView.Movement movement = MyScrollView.Movement.Horizontal, bool withScrollView = true)
    {
        var scene = new Scene(EngineServices.InMemory());
        scene.CreateObject("Camera").Tag = "Camera";
        var view = scene.CreateObject("Picker");
        if (withScrollView)
        {
            // The clip is 400 wide, four cells of 100, which agrees with the elementsPerPage of 4
            // set below.
            view.AddComponent(new WidgetGroup { ClipsChildren = true, ClipSize = new Vector2(400, 100), ClipOffset = new Vector2(150, 0) });
            view.AddComponent<ScrollView>();
        }

        var grid = scene.CreateObject("Items", view);
        grid.AddComponent(new Grid { CellWidth = Cell, CellHeight = Cell });
        for (var i = 0; i < count; i++)
        {
            scene.CreateObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), grid).AddComponent(new Panel { Width = Cell, Height = Cell });
        }

        var previous = scene.CreateObject("PreviousArrow", view).AddComponent<Panel>();
        var next = scene.CreateObject("NextArrow", view).AddComponent<Panel>();
        // Horizontal movement compares the x parts of the thresholds and vertical movement the y
        // parts, so one pair of vectors serves both. Each lies one unit beyond a rest position (0
        // and 300), so a grid resting exactly at either end does not light the arrow on that side.
        var pager = (MyScrollView)grid.AddComponent(new MyScrollView
        {
            elementsPerPage = 4,
            movement = movement,
            previousArrow = previous,
            nextArrow = next,
            previousArrowPosition = new Vector3(-1, 1, 0),
            nextArrowPosition = new Vector3(301, -301, 0),
        });
        // The tests assert on arrows and on the pager's Enabled flag straight after this call, so
        // the pager needs this tick to start and set them.
        scene.Tick(Dt);
        return (scene, pager, grid, previous, next);
    }

    /// <summary>
    /// Advances the scene in fixed 1/60 s steps instead of real time; 1.5 s is about 90 ticks.
    /// Springs move only while the scene ticks, so a position read without this would still be the
    /// old one.
    /// </summary>
    private static void Run(Scene scene, float seconds)
    {
        for (var t = 0f; t < seconds; t += Dt)
        {
            scene.Tick(Dt);
        }
    }

    /// <summary>
    /// The furthest start is the count less one page: 6 - 4 = 2 and 7 - 4 = 3. The first page
    /// forward therefore already stops short of four cells, and the second changes nothing. At that
    /// end the last item rests at 500 - 200 = 300 (or 600 - 300 = 300), not beyond 301, so the next
    /// arrow goes out.
    /// </summary>
    [Theory]
    [InlineData(6, 2, 2)]
    [InlineData(7, 3, 3)]
    public void Pages_spring_by_four_cells_and_stop_at_the_last_full_page(int count, int firstPage, int secondPage)
    {
        var (scene, pager, grid, previous, next) = Picker(count);
        Assert.True(next.Owner.ActiveSelf);
        Assert.False(previous.Owner.ActiveSelf);

        pager.NextPage();
        Run(scene, 1.5f);
        Assert.Equal(firstPage, pager.currentScrolledElements);
        Assert.Equal(-firstPage * Cell, grid.LocalPosition.X, 1);

        pager.NextPage();
        Run(scene, 1.5f);
        Assert.Equal(secondPage, pager.currentScrolledElements);
        Assert.Equal(-secondPage * Cell, grid.LocalPosition.X, 1);
        Assert.True(previous.Owner.ActiveSelf);
        Assert.False(next.Owner.ActiveSelf);

        // From 2 or 3 a step back of four would pass the start, so it stops at 0; the second call
        // shows that it stays there.
        pager.PreviousPage();
        Run(scene, 1.5f);
        pager.PreviousPage();
        Run(scene, 1.5f);
        Assert.Equal(0, pager.currentScrolledElements);
        Assert.Equal(0f, grid.LocalPosition.X, 1);
        Assert.False(previous.Owner.ActiveSelf);
        Assert.True(next.Owner.ActiveSelf);
    }

    /// <summary>
    /// With three cells the furthest start would be 3 - 4 = -1; the count must stay at 0 instead of
    /// going negative. The last item sits at 200, short of 301, so there is no next arrow either.
    /// </summary>
    [Fact]
    public void A_grid_shorter_than_a_page_stays_at_its_start()
    {
        var (scene, pager, grid, _, next) = Picker(3);
        pager.NextPage();
        Run(scene, 1f);
        Assert.Equal(0, pager.currentScrolledElements);
        Assert.Equal(Vector3.Zero, grid.LocalPosition);
        Assert.False(next.Owner.ActiveSelf);
    }

    [Theory]
    // First item at x, last item at x + 500; thresholds at -1 and 301, strictly.
    [InlineData(0f, false, true)]
    [InlineData(-0.5f, false, true)]
    [InlineData(-1f, false, true)]
    [InlineData(-1.5f, true, true)]
    [InlineData(-199f, true, false)]
    [InlineData(-200f, true, false)]
    [InlineData(-198.5f, true, true)]
    public void Horizontal_arrows_show_only_while_items_lie_strictly_beyond_their_threshold(float x, bool previousShown, bool nextShown)
    {
        var (scene, _, grid, previous, next) = Picker(6);
        // Placing the grid by hand leaves the page count at 0, so the arrows must follow the
        // items' real positions. With x = -199 the last item is at exactly 301 and the next arrow
        // hides; with -198.5 it is at 301.5 and shows.
        grid.LocalPosition = new Vector3(x, 0, 0);
        scene.Tick(Dt);
        Assert.Equal(previousShown, previous.Owner.ActiveSelf);
        Assert.Equal(nextShown, next.Owner.ActiveSelf);
    }

    [Fact]
    public void Vertical_arrows_watch_y_while_pages_still_move_along_x()
    {
        var (scene, pager, grid, previous, next) = Picker(6, MyScrollView.Movement.Vertical);

        // The items all sit at y = 0: below the previous threshold (1), above the next one (-301).
        Assert.False(previous.Owner.ActiveSelf);
        Assert.False(next.Owner.ActiveSelf);
        grid.LocalPosition = new Vector3(0, 2, 0);
        scene.Tick(Dt);
        Assert.True(previous.Owner.ActiveSelf);

        // The grid goes back to zero first, so the exact comparison below sees only the paging:
        // two cells along x and nothing left over in y.
        grid.LocalPosition = Vector3.Zero;
        pager.NextPage();
        Run(scene, 1.5f);
        Assert.Equal(new Vector3(-2 * Cell, 0, 0), grid.LocalPosition);
    }

    [Fact]
    public void Unrestricted_movement_follows_the_items_but_leaves_the_arrows_alone()
    {
        var (scene, pager, grid, previous, next) = Picker(6, MyScrollView.Movement.Unrestricted);
        // The next arrow is put in the state the horizontal rule would undo: the last item at 460
        // is beyond 301, so that rule would switch it on.
        previous.Owner.SetActive(true);
        next.Owner.SetActive(false);
        grid.LocalPosition = new Vector3(-40, 30, 0);
        scene.Tick(Dt);
        Assert.Equal(new Vector3(-40, 30, 0), pager.firstItemPosition);
        Assert.Equal(new Vector3(460, 30, 0), pager.lastItemPosition);
        Assert.True(previous.Owner.ActiveSelf);
        Assert.False(next.Owner.ActiveSelf);
    }

    [Fact]
    public void Item_positions_are_taken_through_the_camera()
    {
        var (scene, pager, _, _, _) = Picker(6);
        // The items stay at x = 0 and only the camera moves, so the 1000 read below can come only
        // from the camera.
        scene.FindFirstWithTag("Camera")!.LocalPosition = new Vector3(1000, 0, 0);
        scene.Tick(Dt);
        Assert.Equal(1000f, pager.firstItemPosition.X);
    }

    [Fact]
    public void Without_a_scroll_view_it_warns_switches_off_and_pages_nothing()
    {
        var (scene, pager, grid, previous, next) = Picker(6, withScrollView: false);
        Assert.Contains(scene.Log.Snapshot(), e => e.Message == "MyScrollView requires ScrollView object in order to work");
        Assert.False(pager.Enabled);
        // At rest a working pager would hide the previous arrow, so its staying on through the
        // ticks shows that the arrows are no longer driven.
        previous.Owner.SetActive(true);
        grid.LocalPosition = new Vector3(0, 0, 0);
        pager.NextPage();
        Run(scene, 0.5f);
        Assert.Equal(0, pager.currentScrolledElements);
        Assert.Equal(Vector3.Zero, grid.LocalPosition);
        Assert.True(previous.Owner.ActiveSelf);
        Assert.True(next.Owner.ActiveSelf);
    }

    [Fact]
    public void A_scroll_view_given_by_the_scene_keeps_the_given_grid_count_and_start()
    {
        var scene = new Scene(EngineServices.InMemory());
        var view = scene.CreateObject("Picker");
        view.AddComponent<ScrollView>();
        var grid = scene.CreateObject("Items", view);
        grid.LocalPosition = new Vector3(50, 0, 0);
        var ownGrid = grid.AddComponent(new Grid { CellWidth = Cell });
        var otherGrid = (Grid)scene.CreateObject("Other").AddComponent(new Grid { CellWidth = 30 });
        // Every field set here differs from what the pager would find or start with by itself:
        // another grid with 30-wide cells, a count of 1, and a start of 7 although the object
        // stands at 50.
        var pager = (MyScrollView)grid.AddComponent(new MyScrollView
        {
            scrollView = view.GetComponent<ScrollView>(),
            grid = otherGrid,
            currentScrolledElements = 1,
            startingScrollPosition = new Vector3(7, 0, 0),
            elementsPerPage = 4,
        });
        for (var i = 0; i < 8; i++)
        {
            scene.CreateObject($"{i}", grid);
        }

        scene.Tick(Dt);
        Assert.Same(otherGrid, pager.grid);
        Assert.Equal(1, pager.currentScrolledElements);
        Assert.Equal(new Vector3(7, 0, 0), pager.startingScrollPosition);

        // One page on from the given count, measured in the given grid's cells from the given start.
        pager.NextPage();
        // One page on from 1 would be 5, but eight items allow at most 8 - 4 = 4, so the target is
        // 7 - 4 * 30 = -113. The target is read without a tick, so NextPage must set it at once.
        Assert.Equal(new Vector3(7 - (4 * 30), 0, 0), grid.GetComponent<SpringPosition>()!.Target);
        Assert.NotSame(ownGrid, pager.grid);
    }
}
