/*
 * Checks the sewing step for both garments: picking a thread colours the stitch line and wakes the
 * machine button, and tapping that button runs the machine until the next button appears. OnSewing
 * opens a sewing panel directly, and Panel fetches its live copy so that tests can read its fields
 * beside the scripted expectations. Spools are named 1 to 14 while the panel's arrays start at 0,
 * so a spool's number less one is its index throughout.
 */
using System.Numerics;
using Threadly.Engine;
using Threadly.Engine.Physics;
using Threadly.Engine.Ui;
using Threadly.Game.Navigation;
using Threadly.Game.Shell;
using Threadly.Game.Workshop;

namespace Threadly.Game.Tests.Workshop;

public sealed class SewingTests
{
    /// <summary>
    /// Skips pressing, chalking and cutting by pushing the panel straight after the agreement. The
    /// caller disposes the returned game.
    /// </summary>
    private static GameHost OnSewing(GameState state)
    {
        var game = new GameHost();
        game.Run("tap AgreeButton\nwait 1.1");
        game.Controller.PushPanel(state);
        game.Run("wait 0.2");
        return game;
    }

    private static SewingPanel Panel(GameHost game, GameState state) => (SewingPanel)game.Controller.LiveCopyOf(state)!;

    /// <summary>
    /// Two picks in a row show that the second replaces the first. The last case picks spool 9
    /// twice, which must leave it ticked and not toggle it off.
    /// </summary>
    [Theory]
    [InlineData(GameState.ShirtSewingPanel, 5, 9)]
    [InlineData(GameState.ShirtSewingPanel, 14, 1)]
    [InlineData(GameState.TrouserSewingPanel, 1, 14)]
    [InlineData(GameState.TrouserSewingPanel, 9, 9)]
    public void A_thread_moves_the_tick_colours_the_stitch_line_and_wakes_the_machine(GameState state, int first, int second)
    {
        using var game = OnSewing(state);
        var panel = Panel(game, state);
        game.Run($"""
            expect active ThreadHint/Hand
            expect inactive MachineHint/Hand
            tap Threads/{first}
            expect inactive ThreadHint/Hand
            expect active MachineHint/Hand
            tap Threads/{second}
            expect active Threads/{second}/Tick
            """);
        // Looks at all fourteen ticks, so one left over from the first pick fails. With spool 9
        // picked second, only index 8 may be active.
        for (var i = 0; i < 14; i++)
        {
            Assert.Equal(i == second - 1, panel.selectedThreadTick[i].ActiveSelf);
        }

        Assert.Equal(panel.clothColorsArray[second - 1], panel.threadTexture!.Color);
        Assert.True(panel.machineButton!.GetComponent<Collider>()!.Enabled);
        Assert.True(panel.machineButton.GetComponent<TweenScale>()!.Enabled);
    }

    /// <summary>
    /// A pick is resolved through the spool's name, so name, palette entry and painted colour have
    /// to agree at each index, or a child would get another colour than the one tapped.
    /// </summary>
    [Fact]
    public void The_palettes_are_fourteen_distinct_colours_painted_on_the_spools()
    {
        foreach (var state in new[] { GameState.ShirtSewingPanel, GameState.TrouserSewingPanel })
        {
            using var game = OnSewing(state);
            var panel = Panel(game, state);
            Assert.Equal(14, panel.clothColorsArray.Length);
            Assert.Equal(14, panel.clothColorsArray.Distinct().Count());
            for (var i = 0; i < 14; i++)
            {
                Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), panel.colors[i].Name);
                Assert.Equal(panel.clothColorsArray[i], panel.colors[i].GetComponent<Widget>()!.Color);
            }
        }
    }

    [Fact]
    public void Before_a_thread_is_picked_the_machine_button_cannot_be_tapped()
    {
        using var game = OnSewing(GameState.ShirtSewingPanel);
        var panel = Panel(game, GameState.ShirtSewingPanel);
        // A started machine hides the threads, so their still being there half a second after the
        // tap shows that it did not start.
        game.Run("""
            tap MachineButton
            wait 0.5
            expect active Threads
            """);
        Assert.False(panel.machineButton!.GetComponent<Spin>()!.Enabled);
        Assert.False(panel.needleTween!.Enabled);
    }

    /// <summary>
    /// Follows one run against the clock: the line is about half full at 8.5 seconds, full by 17.2,
    /// and the next button is still missing then but there at 18.05.
    /// </summary>
    [Fact]
    public void The_machine_runs_18_seconds_while_the_stitch_line_fills_in_17_and_a_second_tap_does_nothing()
    {
        using var game = OnSewing(GameState.TrouserSewingPanel);
        var panel = Panel(game, GameState.TrouserSewingPanel);
        var line = panel.threadTexture!.Owner.GetComponent<Slider>()!;
        var spin = panel.machineButton!.GetComponent<Spin>()!;
        game.Run("""
            tap Threads/3
            tap MachineButton
            expect inactive Threads
            expect inactive MachineHint/Hand
            """);
        Assert.True(spin.Enabled);
        Assert.True(panel.needleTween!.Enabled);
        Assert.False(panel.machineButton.GetComponent<TweenScale>()!.Enabled);
        Assert.True(panel.machineAnimation!.IsPlaying);
        Assert.Equal("Sounds/Machine", SoundManager.Instance!.inGameLoopAudioSource!.Clip);
        Assert.True(SoundManager.Instance.inGameLoopAudioSource.IsPlaying);
        var stitches = (PictureTrail)panel.threadTexture!;
        Assert.Equal(0, stitches.ShownStamps);
        game.Run("wait 8.5");
        // After 8.5 of 17 seconds an even fill stands at 0.5. The stitches shown must keep pace
        // with the slider, within a slightly wider band because they come in whole stamps.
        Assert.InRange(line.Value, 0.45f, 0.55f);
        Assert.InRange(stitches.ShownStamps, 0.45f * stitches.Stamps.Length, 0.56f * stitches.Stamps.Length);
        // The second tap comes in mid-run. Had it started the fill again, the line could not be
        // full 8.7 seconds later.
        game.Run("tap MachineButton\nwait 8.7");
        Assert.Equal(1f, line.Value);
        Assert.Equal(stitches.Stamps.Length, stitches.ShownStamps);
        game.Run("expect inactive NextButton\nwait 0.85\nexpect active NextButton");
        Assert.False(spin.Enabled);
        Assert.False(panel.needleTween.Enabled);
        Assert.False(panel.machineButton.GetComponent<TweenScale>()!.Enabled);
        Assert.False(SoundManager.Instance.inGameLoopAudioSource.IsPlaying);
        Assert.Equal(panel.clothColorsArray[2], panel.threadTexture.Color);

        // Only one run was scheduled: nothing more happens after the first one ends.
        game.Run("wait 10\nexpect active NextButton");
        Assert.Equal(1f, line.Value);
    }

    [Theory]
    [InlineData(GameState.ShirtSewingPanel)]
    [InlineData(GameState.TrouserSewingPanel)]
    public void The_stitches_run_round_the_garment_in_one_unbroken_loop_inside_its_picture(GameState state)
    {
        using var game = OnSewing(state);
        var panel = Panel(game, state);
        var stitches = (PictureTrail)panel.threadTexture!;
        var garment = panel.garmentPicture!;
        // As a child of the garment, the stitch line shares its position, which lets the last
        // check measure the stamps against half the garment's width and height.
        Assert.Same(garment.Owner, stitches.Owner.Parent);
        Assert.True(stitches.Stamps.Length > 50);

        // Neighbours (the last and the first too) sit about a stitch apart: no jumps across the garment, no doubling back.
        var points = stitches.Stamps.Select(s => new Vector2(s.X, s.Y)).ToArray();
        // The modulo joins the last stamp to the first, so the closing gap of the loop is measured
        // like the others.
        var gaps = points.Select((p, i) => Vector2.Distance(p, points[(i + 1) % points.Length])).ToArray();
        Assert.InRange(gaps.Min(), 20f, 60f);
        Assert.InRange(gaps.Max(), 20f, 60f);
        Assert.All(stitches.Stamps, s =>
        {
            Assert.InRange(Math.Abs(s.X), 0f, garment.Width / 2f);
            Assert.InRange(Math.Abs(s.Y), 0f, garment.Height / 2f);
        });
    }

    /// <summary>
    /// The names are the two numbers just outside the range and one that is no number. Such a spool
    /// must leave the panel as it was before a pick: no tick, a white line and a machine button
    /// that cannot be tapped.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("15")]
    [InlineData("x")]
    public void A_thread_misnamed_in_the_scene_is_ignored_and_logged(string name)
    {
        using var game = OnSewing(GameState.ShirtSewingPanel);
        var panel = Panel(game, GameState.ShirtSewingPanel);
        // Renamed once the panel is open, so the name must be read at the time of the tap.
        panel.colors[3].Name = name;
        game.Run($"tap Threads/{name}");
        Assert.True(game.Host.Log.Contains($"the thread '{name}' is not named 1 to 14"));
        Assert.All(panel.selectedThreadTick, t => Assert.False(t.ActiveSelf));
        Assert.False(panel.machineButton!.GetComponent<Collider>()!.Enabled);
        Assert.Equal(Color.White, panel.threadTexture!.Color);
    }

    [Fact]
    public void The_shirts_next_button_starts_the_trousers_and_the_trousers_opens_the_dress_up()
    {
        using var shirt = OnSewing(GameState.ShirtSewingPanel);
        // The machine needs 18 seconds, so 18.1 is just enough for the next button to be there.
        shirt.Run("tap Threads/1\ntap MachineButton\nwait 18.1\ntap NextButton\nexpect top TrouserSelectionPanel");
        using var trousers = OnSewing(GameState.TrouserSewingPanel);
        trousers.Run("tap Threads/1\ntap MachineButton\nwait 18.1\ntap NextButton\nexpect top DressupScreenPanel");
    }

    [Fact]
    public void The_garment_takes_its_colour()
    {
        using var game = new GameHost();
        game.Run("tap AgreeButton\nwait 1.1");
        // Set before the panel is pushed, because the garment is expected to have its colour as
        // soon as the panel opens.
        game.Manager.selectedShirtColor = new Color(1f, 0.5f, 0.2f, 1f);
        game.Controller.PushPanel(GameState.ShirtSewingPanel);
        var panel = (ShirtSewingPanel)game.Controller.LiveCopyOf(GameState.ShirtSewingPanel)!;
        Assert.Equal(game.Manager.selectedShirtColor, panel.shirtTexture!.Color);
    }
}
