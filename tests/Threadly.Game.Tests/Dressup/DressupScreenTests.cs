/*
 * Drives the dress-up studio through scenario text and then reads the scene's pictures, sprites,
 * log and draw list. DressupHost gives most tests a studio opened over the main menu; the test of
 * the way in from sewing and the allocation count start a GameHost of their own. The tests cover
 * the made garments, the variants for boys and girls, the pickers, the blinking eyes and the size
 * and place of the controls. The allocation count stands in a separate class because it must not
 * run beside other tests.
 */
using Threadly.Engine;
using Threadly.Game.Navigation;

namespace Threadly.Game.Tests.Dressup;

public sealed class DressupScreenTests
{
    /// <summary>
    /// These two equal the default cloth colours in DressupHost.
    /// </summary>
    private static readonly Color Blue = new(0.2f, 0.6f, 0.9f, 1f);
    private static readonly Color Orange = new(0.9f, 0.4f, 0.2f, 1f);

    [Fact]
    public void The_screen_opens_with_the_chosen_character_and_goes_back_to_the_step_below()
    {
        using var dressup = new DressupHost(character: 1);
        Assert.Equal("Characters/1", dressup.Layer("Body").PictureName);
        dressup.Run("""
            expect top DressupScreenPanel
            expect inactive NextButton
            tap DressupScreen/BackButton
            expect top MainMenuPanel
            """);
    }

    /// <summary>
    /// Goes in through the sewing step itself, to show that its Next button opens the studio and
    /// that the sewing panel stays on the stack below for Back to return to.
    /// </summary>
    [Fact]
    public void The_trousers_sewing_step_opens_the_studio_on_the_made_garments_and_back_returns_to_it()
    {
        using var game = new GameHost();
        game.Run("tap AgreeButton\nwait 1.1");
        game.Manager.selectedCharacetrIndex = 3;
        game.Manager.selectedShirtColor = Blue;
        game.Manager.selectedTrouserColor = Orange;
        game.Controller.PushPanel(GameState.TrouserSewingPanel);
        // The wait of 18.1 s lets the machine finish sewing before Next is tapped. The hint hand
        // is expected at the opening and must be gone after the first garment is picked.
        game.Run("""
            wait 0.2
            tap Threads/1
            tap MachineButton
            wait 18.1
            tap NextButton
            wait 0.2
            expect top DressupScreenPanel
            expect active ShirtsPicker
            expect active DressupScreen/Hint/Hand
            """);
        // Character 3 is a girl, so the trousers are read from the GirlPant layer.
        var shirt = game.Host.FindActive("DressupScreen/Character/Shirt")!.GetComponent<Threadly.Engine.Ui.Picture>()!;
        var trousers = game.Host.FindActive("DressupScreen/Character/GirlPant")!.GetComponent<Threadly.Engine.Ui.Picture>()!;
        Assert.Equal(("Made/Shirt", Blue), (shirt.PictureName, shirt.Color));
        Assert.Equal(("Made/Trousers", Orange), (trousers.PictureName, trousers.Color));
        game.Run("""
            tap ShirtsPicker/Strip/Items/0
            expect inactive DressupScreen/Hint/Hand
            tap DressupScreen/BackButton
            expect top TrouserSewingPanel
            """);
    }

    [Fact]
    public void A_boy_gets_the_boys_trousers_icons_and_pickers()
    {
        // Character 2 covers the boys' side here and character 3 the girls' side in the next test;
        // other tests use 0 for a boy and 1 for a girl.
        using var dressup = new DressupHost(character: 2, Blue, Orange);
        var boyPant = dressup.Layer("BoyPant");
        var girlPant = dressup.Layer("GirlPant");
        Assert.True(boyPant.Visible);
        Assert.Equal(Orange, boyPant.Color);
        Assert.False(girlPant.Visible);
        Assert.Equal("", girlPant.PictureName);
        Assert.Equal("BoyPant0", dressup.Sprite("PantsButton/Icon").SpriteName);
        Assert.Equal("outfitsBoy", dressup.Sprite("OutfitsButton/Icon").SpriteName);
        dressup.Run("""
            tap PantsButton
            expect active PantsPickerBoy
            expect inactive PantsPickerGirl
            tap OutfitsButton
            expect active OutfitsPickerBoy
            expect inactive OutfitsPickerGirl
            expect inactive PantsPickerBoy
            """);
    }

    [Fact]
    public void A_girl_gets_the_girls_trousers_and_pickers_and_keeps_the_scenes_icons()
    {
        using var dressup = new DressupHost(character: 3, Blue, Orange);
        Assert.False(dressup.Layer("BoyPant").Visible);
        Assert.Equal("", dressup.Layer("BoyPant").PictureName);
        Assert.True(dressup.Layer("GirlPant").Visible);
        Assert.Equal(Orange, dressup.Layer("GirlPant").Color);
        // Checks only that the boys' icons were not put in, so the scene's own icons can change
        // without breaking this test.
        Assert.NotEqual("BoyPant0", dressup.Sprite("PantsButton/Icon").SpriteName);
        Assert.NotEqual("outfitsBoy", dressup.Sprite("OutfitsButton/Icon").SpriteName);
        dressup.Run("""
            tap PantsButton
            expect active PantsPickerGirl
            expect inactive PantsPickerBoy
            tap OutfitsButton
            expect active OutfitsPickerGirl
            expect inactive OutfitsPickerBoy
            """);
    }

    [Theory]
    [MemberData(nameof(Tints))]
    public void The_made_garments_wear_the_chosen_cloth_colours(Color shirt, Color trousers)
    {
        using var dressup = new DressupHost(character: 0, shirt, trousers);
        Assert.Equal(shirt, dressup.Layer("Shirt").Color);
        Assert.Equal(trousers, dressup.Layer("BoyPant").Color);
        // The cloth colour goes on both trouser layers, although character 0 shows just one, so
        // the hidden layer is checked as well.
        Assert.Equal(trousers, dressup.Layer("GirlPant").Color);
    }

    /// <summary>
    /// White is included because a fresh GameManager starts with both cloth colours white.
    /// </summary>
    public static TheoryData<Color, Color> Tints => new()
    {
        { Blue, Orange },
        { Color.White, Color.White },
    };

    [Fact]
    public void One_picker_is_open_at_a_time_and_its_button_is_green()
    {
        using var dressup = new DressupHost(character: 0);
        string[] buttons = ["ShirtsButton", "PantsButton", "ShoesButton", "HatsButton", "DressesButton", "OutfitsButton"];
        // The second tap on the same button must leave the picker open: the buttons choose a
        // picker, they do not toggle it.
        dressup.Run("""
            tap HatsButton
            tap HatsButton
            expect active HatsPicker
            expect inactive ShirtsPicker
            expect inactive ShoesPicker
            """);
        foreach (var button in buttons)
        {
            // Exactly one of the six buttons may be green, so the other five are checked as well
            // as the chosen one.
            Assert.Equal(button == "HatsButton" ? "buttongreen" : "buttonpink", dressup.Sprite(button).SpriteName);
        }

        dressup.Run("""
            tap ShirtsButton
            expect active ShirtsPicker
            expect inactive HatsPicker
            """);
        Assert.Equal("buttonpink", dressup.Sprite("HatsButton").SpriteName);
        Assert.Equal("buttongreen", dressup.Sprite("ShirtsButton").SpriteName);
    }

    [Fact]
    public void Dresses_are_offered_to_a_boy_and_the_markers_go_once_opened()
    {
        using var dressup = new DressupHost(character: 0);
        // Opening one category clears its own marker and leaves the other's. The last tap goes
        // back to Dresses to show that a cleared marker does not return.
        dressup.Run("""
            expect active Categories/Dresses
            expect active Categories/Outfits
            expect active Categories/Dresses/Marker
            expect active Categories/Outfits/Marker
            tap DressesButton
            expect active DressesPicker
            expect inactive Categories/Dresses/Marker
            expect active Categories/Outfits/Marker
            tap OutfitsButton
            expect inactive Categories/Outfits/Marker
            tap DressesButton
            expect inactive Categories/Dresses/Marker
            """);
    }

    /// <summary>
    /// Steps the game frame by frame and notes when the eyes close and for how many frames. The
    /// interval may be one, two or three seconds, so the test takes it from the first gap and
    /// requires the later gaps to match.
    /// </summary>
    [Fact]
    public void The_eyes_close_for_a_moment_first_at_two_seconds_then_at_one_steady_interval()
    {
        using var dressup = new DressupHost(character: 3);
        var host = dressup.Game.Host;
        // Eyes has one child for each character, in character order, so child 3 belongs to the
        // character chosen here.
        var eyes = host.Scene.Find("Camera")!.Children.Single(c => c.Name == "DressupScreen").Find("Character/Eyes")!;
        // DressupHost has already waited 0.1 s after the push, so a blink two seconds after
        // opening shows up at about 1.9 s on this clock. That is why the range checked below
        // starts at 1.9.
        var opened = host.GameTime;
        var closings = new List<double>();
        var blinkLengths = new List<int>();
        var closedFrames = 0;
        var wasClosed = false;
        // Eleven seconds is enough for the slowest interval: with 3 s the eyes close at about 1.9,
        // 4.9, 7.9 and 10.9 s, which leaves more than one gap to compare.
        while (host.GameTime - opened < 11)
        {
            host.Step();
            var closed = eyes.Children[3].ActiveSelf;
            // The closed eyes of the other three characters must not appear in any frame.
            Assert.DoesNotContain(eyes.Children.Take(3), e => e.ActiveSelf);
            // Only the frame in which the eyes go from open to closed counts as a closing; the
            // frames after it just add to the blink's length.
            if (closed && !wasClosed)
            {
                closings.Add(host.GameTime - opened);
            }

            if (closed)
            {
                closedFrames++;
            }
            else if (wasClosed)
            {
                // The length is stored when the eyes open again, so a blink cut off by the end of
                // the loop does not pull the average down.
                blinkLengths.Add(closedFrames);
                closedFrames = 0;
            }

            wasClosed = closed;
        }

        Assert.InRange(closings[0], 1.9, 2.05);
        // Rounding removes the frame error: closings at 1.92 and 3.93 s give 2.01, which becomes
        // 2.
        var interval = Math.Round(closings[1] - closings[0]);
        Assert.Contains(interval, new[] { 1.0, 2.0, 3.0 });
        for (var i = 1; i < closings.Count; i++)
        {
            // The tolerance of 0.05 s is about three frames.
            Assert.Equal(interval, closings[i] - closings[i - 1], 0.05);
        }

        // About 0.3 s, eighteen frames, per blink (a blink still under way when the watch ends is not counted).
        Assert.InRange(blinkLengths.Average(), 17, 20);
    }
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_picture_and_sprite_of_the_studio_exists(int character)
    {
        using var dressup = new DressupHost(character);
        var kind = character == 0 ? "Boy" : "Girl";
        var steps = new List<string>();
        // Pants and outfits have a picker for each kind of character; the other four are shared,
        // so two characters are enough to open all eight.
        foreach (var (button, picker) in new[]
                 {
                     ("ShirtsButton", "ShirtsPicker"), ("PantsButton", $"PantsPicker{kind}"), ("ShoesButton", "ShoesPicker"),
                     ("HatsButton", "HatsPicker"), ("DressesButton", "DressesPicker"), ("OutfitsButton", $"OutfitsPicker{kind}"),
                 })
        {
            // Picks the first cell, turns the page and picks the sixth, which is out of view until
            // the arrow has been tapped. The waits let each movement end before the next tap.
            steps.Add($"tap {button}\nwait 0.2\ntap {picker}/Strip/Items/0\nwait 0.8\ntap {picker}/NextArrow\nwait 1.2\ntap {picker}/Strip/Items/5\nwait 0.8");
        }

        dressup.Run(string.Join('\n', steps));
        // The test does not look at the pictures themselves: it relies on the log having a message
        // that starts with "missing" when one is not found.
        Assert.DoesNotContain(dressup.Game.Host.Log.Snapshot(), e => e.Message.StartsWith("missing", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, "ShirtsButton")]
    [InlineData(0, "PantsButton")]
    [InlineData(1, "PantsButton")]
    [InlineData(0, "ShoesButton")]
    [InlineData(0, "HatsButton")]
    [InlineData(1, "DressesButton")]
    [InlineData(0, "OutfitsButton")]
    [InlineData(1, "OutfitsButton")]
    public void Every_picker_has_big_cells_and_arrows_inside_the_canvas_on_every_page(int character, string button)
    {
        using var dressup = new DressupHost(character);
        dressup.Run($"tap {button}\nwait 0.2");
        AssertControlsFit(dressup);
        // The second page needs its own check because the strip's cells have moved; 1.5 s lets the
        // scrolling come to rest, as a cell caught on the way would count as cut.
        dressup.Run("tap NextArrow\nwait 1.5");
        AssertControlsFit(dressup);
    }

    /// <summary>Every control that can be pressed (cut to its picker's window) is inside the canvas with a margin and at least a child's finger across.</summary>
    private static void AssertControlsFit(DressupHost dressup)
    {
        var draw = dressup.Game.Host.DrawList;
        var problems = new List<string>();
        var cells = 0;
        for (var i = 0; i < draw.HitTargets.Count; i++)
        {
            var collider = draw.HitTargets[i];
            // A hit target without an enabled pointer handler does nothing when pressed, so its
            // size and place do not matter.
            if (!collider.IsLive || collider.Owner.GetComponent<Threadly.Engine.Input.IPointerHandler>() is not Behaviour { IsActiveAndEnabled: true } handler)
            {
                continue;
            }

            // Decoration that wiggles when tapped is no control: nothing needs it pressed.
            if (handler is Threadly.Engine.Ui.Wiggle)
            {
                continue;
            }

            var (min, max) = collider.WorldBounds;
            var size = max - min;
            var inItems = collider.Owner.Parent?.Name == "Items";
            // Targets inside a picker are clipped to its window. Those wholly outside are skipped,
            // since they cannot be pressed on this page. The half unit on each side allows for
            // rounding at the edges.
            if (draw.HitClipOf(i) is { } clip)
            {
                var inView = min.X >= clip.Left - 0.5f && max.X <= clip.Right + 0.5f;
                if (!inView)
                {
                    // Partly scrolled out: the picker's page leaves no cell cut in half.
                    Assert.True(max.X <= clip.Left + 0.5f || min.X >= clip.Right - 0.5f, $"{collider.Owner.Path} is cut by its picker's window");
                    continue;
                }
            }

            cells += inItems ? 1 : 0;
            // Picker cells must be at least 160 units both ways, other controls 120.
            var least = inItems ? 160f : 120f;
            if (size.X < least || size.Y < least)
            {
                // Problems are collected and not asserted one at a time, so a failing run names
                // all the controls that are too small or out of place.
                problems.Add($"{collider.Owner.Path}: {size.X:0} x {size.Y:0}");
            }

            // The origin is the middle of the canvas, so the limits are the same on both sides. A
            // control from x 850 to 950 is reported because its right edge passes 944.
            if (min.X < -944 || max.X > 944 || min.Y < -524 || max.Y > 524)
            {
                problems.Add($"{collider.Owner.Path}: x {min.X:0} to {max.X:0}, y {min.Y:0} to {max.Y:0}");
            }
        }

        // Also keeps the test from passing on an empty list: if no cell were found, no problem
        // would be found either.
        Assert.Equal(4, cells);
        Assert.Empty(problems);
    }
}

/// <summary>
/// Counts a frame's allocations on its own, after the other tests: a count taken while they build scenes on the
/// other cores has been seen to take in a one-off allocation of a few kilobytes now and then.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SteadyFrameCounts
{
    /// <summary>
    /// The definition and the Collection attribute on the test class must use the same name, or the
    /// class would lose the setting that turns parallel running off.
    /// </summary>
    public const string Name = "steady frame counts";
}

[Collection(SteadyFrameCounts.Name)]
public sealed class SteadyFrameTests
{
    [Fact]
    public void The_dress_up_studio_allocates_nothing_a_frame_while_nothing_happens_and_between_picks()
    {
        using var game = new GameHost();
        // Plays the whole workshop from a scenario file, which must be copied beside the test
        // assembly. The studio is then measured with everything loaded that a real run leaves
        // behind.
        game.Run(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scenarios", "Workshop.txt")));
        game.Run("""
            expect top DressupScreenPanel
            tap HatsButton
            tap HatsPicker/Strip/Items/2
            wait 3
            """);

        // Steady: the pickers' arrows, the character's blink and the room's ambient loops run on.
        game.Host.Step(30);
        // The thirty frames just before this let one-off work finish first. The counter covers the
        // current thread alone, so it sees what Step allocates on this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The message allocates too, but it is built after the difference has been taken, so it
        // does not enter the count.
        Assert.True(allocated == 0, $"{allocated} bytes; log: {string.Join(" | ", game.Host.Log.Snapshot().TakeLast(5).Select(e => e.Message))}");
    }
}
