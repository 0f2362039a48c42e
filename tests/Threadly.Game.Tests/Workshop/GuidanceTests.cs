/*
 * Plays the game through scripted taps and timed waits, then reads back scene objects, particle
 * counts and the audio history to pin down how wiggles, pick rewards and touch hints behave. A
 * test either lands straight on a screen with OpenOn or walks there as a player would with
 * ToShirtCloth, which also shows the screen's first moments. Heard counts over a game's whole
 * history, so tests about a single tap take a count first and compare afterwards. The hint tests
 * step frame by frame at 60 a second and check just before and just after a time limit.
 */
using System.Numerics;
using Threadly.Engine;
using Threadly.Engine.Audio;
using Threadly.Engine.Particles;
using Threadly.Engine.Ui;
using Threadly.Game.Navigation;
using Threadly.Game.Workshop;

namespace Threadly.Game.Tests.Workshop;

/// <summary>
/// What answers a child who cannot read: decoration that wiggles when tapped, picks rewarded at once, and the
/// hand that shows where to touch. None of it may change what a tap on a real control does, or when.
/// </summary>
public sealed class GuidanceTests
{
    /// <summary>
    /// The raw string opens with an empty line, which puts its first tap on a line of its own after
    /// the last step of ToCharacters. It has no line break at its end, so callers that add steps
    /// must begin them with one.
    /// </summary>
    private const string ToShirtCloth = GameHost.ToCharacters + """

        tap Characters/Slot1/1
        expect top ShirtSelectionPanel
        """;

    /// <summary>
    /// Pushes the screen straight onto the navigation, skipping the steps a player would take to
    /// reach it. The main menu is not pushed, because accepting the agreement already leads there.
    /// The caller owns the returned game and must dispose it.
    /// </summary>
    private static GameHost OpenOn(GameState screen)
    {
        var game = new GameHost();
        game.Run("tap AgreeButton\nwait 1.1");
        if (screen != GameState.MainMenuPanel)
        {
            game.Controller.PushPanel(screen);
        }

        // Past the entrances and the cloth selection's greeting.
        game.Host.Advance(1.5f);
        return game;
    }

    /// <summary>
    /// Counts from the start of the game, not from the last call. The leading colon makes the whole
    /// clip name match, and the "(once)" ending leaves out entries recorded in another way, such as
    /// loops.
    /// </summary>
    private static int Heard(GameHost game, string clip) =>
        ((SilentAudio)game.Host.Scene.Services.Audio).History.Count(line => line.EndsWith(":" + clip + " (once)", StringComparison.Ordinal));

    /// <summary>
    /// Fails with the type and path when the object is inactive, absent or lacks the component, so
    /// a broken scene path shows itself here and not as a null reference further on.
    /// </summary>
    private static T Find<T>(GameHost game, string path)
        where T : class =>
        game.Host.FindActive(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no active {typeof(T).Name} at {path}");

    /// <summary>
    /// Drops the depth, so that two things drawn on different layers still compare as being at the
    /// same spot.
    /// </summary>
    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    /// <summary>
    /// Each path must be active on its screen and carry a Wiggle, since the test below uses both
    /// without a null check.
    /// </summary>
    public static TheoryData<GameState, string> Decorations() => new()
    {
        { GameState.MainMenuPanel, "MainMenu/Background/YarnBall3" },
        { GameState.MainMenuPanel, "MainMenu/Character" },
        { GameState.MainMenuPanel, "MainMenu/MoreFun" },
        { GameState.SelectionScene, "SelectionScreen/Background/Hoop" },
        { GameState.ShirtSelectionPanel, "ShirtSelection/Badge" },
        { GameState.TrouserSelectionPanel, "Background/SpoolPink" },
        { GameState.ShirtPressingPanel, "SprayHeader" },
        { GameState.TrouserPressingPanel, "Background/Pincushion" },
        { GameState.TrouserChalkMarkingPanel, "Header" },
        { GameState.ShirtCuttingPanel, "Background/PatternPink" },
        { GameState.TrouserSewingPanel, "Background/Ruler" },
        { GameState.DressupScreenPanel, "Background/WardrobePinkDress" },
        { GameState.DressupScreenPanel, "DressupScreen/Character" },
    };

    [Theory]
    [MemberData(nameof(Decorations))]
    public void Tapping_decoration_wiggles_it_with_a_soft_sound_and_changes_nothing_else(GameState screen, string path)
    {
        using var game = OpenOn(screen);
        var thing = game.Host.FindActive(path)!;
        var wiggle = thing.GetComponent<Wiggle>()!;
        // False both when there is no tween and when it is switched off. A running idle tween
        // keeps moving the object, so the exact return to rest can be demanded only where none
        // runs.
        var idleTurn = thing.GetComponent<TweenRotation>() is { Enabled: true };
        var idleScale = thing.GetComponent<TweenScale>() is { Enabled: true };
        var (restRotation, restScale) = (thing.LocalRotation, thing.LocalScale);
        // Copied into a list, so the comparison after the tap is made against the stack as it
        // stood before it.
        var stack = game.Host.NavigationStack!.ToList();
        // Serves as an offset: skipping this many entries later leaves just the sounds made since
        // the tap.
        var sounds = ((SilentAudio)game.Host.Scene.Services.Audio).History.Count;

        game.Run($"tap {path}");
        game.Host.Advance(0.1f);
        Assert.True(wiggle.IsPlaying);
        // Either change will do, as a wiggle may show in the turn or in the size at this instant.
        Assert.True(thing.LocalRotation != restRotation || thing.LocalScale != restScale);
        Assert.Equal(1, Heard(game, "Sounds/Wiggle"));

        game.Host.Advance(1f);
        Assert.False(wiggle.IsPlaying);
        if (!idleTurn)
        {
            Assert.Equal(restRotation, thing.LocalRotation);
        }

        if (!idleScale)
        {
            Assert.Equal(restScale, thing.LocalScale);
        }

        Assert.Equal(stack, game.Host.NavigationStack);
        var heard = ((SilentAudio)game.Host.Scene.Services.Audio).History.Skip(sounds).ToList();
        // Stricter than the count above: a tap sound or pick sound added beside the wiggle would
        // fail here.
        Assert.All(heard, line => Assert.EndsWith("Sounds/Wiggle (once)", line, StringComparison.Ordinal));
        Assert.Null(game.Host.FindActive("NextButton"));
    }

    /// <summary>
    /// The badge already sways on its own, so the wiggle has to add to that motion and then leave
    /// it running as before, neither stopped nor shifted.
    /// </summary>
    [Fact]
    public void A_wiggle_rides_on_the_idle_sway_of_the_badge_and_hands_it_back()
    {
        using var game = OpenOn(GameState.ShirtPressingPanel);
        var badge = game.Host.FindActive("Badge")!;
        game.Run("tap Badge");
        var turns = new List<float>();
        for (var i = 0; i < 36; i++)
        {
            game.Host.Step();
            turns.Add(MathF.Abs(badge.LocalRotation));
        }

        // The sway by itself stays within 4 degrees, as checked at the end, so a turn beyond 5 can
        // come only from the wiggle.
        Assert.True(turns.Max() > 5f, $"the badge turned at most {turns.Max()} degrees");
        game.Host.Advance(0.5f);

        // Once still, the sway alone turns the badge, from bound to bound of its own, as it did before the tap.
        turns.Clear();
        // These 240 steps are long enough for the sway to reach both of its bounds. The signed
        // angle is kept this time: a leftover offset of 2 degrees, say, would push one extreme out
        // of its range.
        for (var i = 0; i < 240; i++)
        {
            game.Host.Step();
            turns.Add(badge.LocalRotation);
        }

        Assert.InRange(turns.Min(), -4f, -3f);
        Assert.InRange(turns.Max(), 3f, 4f);
    }

    [Fact]
    public void A_control_over_decoration_takes_the_press_and_the_decoration_stays_still()
    {
        using var game = OpenOn(GameState.SelectionScene);

        // The menu button's circle reaches over the scissors hanging on the pegboard.
        var overlap = new Vector2(-745, 400);
        var scissors = game.Host.FindActive("Background/PegboardScissors")!;
        // Guards the test itself: if the point missed the scissors, their staying still would
        // prove nothing about which of the two takes the press.
        Assert.True(scissors.GetComponent<Threadly.Engine.Physics.Collider>()!.ContainsPoint(overlap));
        game.Host.PressAt(overlap);
        game.Host.Step();
        game.Host.ReleaseAt(overlap);
        game.Host.Advance(0.4f);

        Assert.False(scissors.GetComponent<Wiggle>()!.IsPlaying);
        Assert.Equal(0, Heard(game, "Sounds/Wiggle"));
        // The home button having slid out to this position shows that the menu button did receive
        // the press.
        Assert.Equal(-630f, game.Host.FindActive("WorkshopMenu/HomeButton")!.LocalPosition.X, 1f);
    }

    /// <summary>
    /// The wait of one second lets the greeting play its own pick sound before the counts are
    /// taken. No wait stands between the tap and the checks that follow it, so the tick, the next
    /// button, the colour and the sound must be there at once.
    /// </summary>
    [Fact]
    public void A_swatch_pick_does_all_it_did_in_the_same_frame_and_is_rewarded_there()
    {
        using var game = new GameHost();
        game.Run(ToShirtCloth + "\nwait 1");
        var (picks, taps) = (Heard(game, "Sounds/Pick"), Heard(game, "Sounds/Tap"));

        game.Run("""
            tap Swatches/9
            expect active Swatches/9/Tick
            expect active NextButton
            """);
        var panel = (ShirtSelectionPanel)game.Controller.LiveCopyOf(GameState.ShirtSelectionPanel)!;
        // Swatches are named from 1 and the palette is indexed from 0, so swatch 9 gives entry 8.
        Assert.Equal(panel.clothColorsArray[8], game.Manager.selectedShirtColor);
        Assert.Equal((picks + 1, taps), (Heard(game, "Sounds/Pick"), Heard(game, "Sounds/Tap")));

        var reward = game.Host.FindActive("ShirtSelection/PickReward")!;
        var swatch = game.Host.FindActive("Swatches/9")!;
        Assert.Equal(Flat(swatch.WorldPosition), Flat(reward.WorldPosition));
        // The emitter needs a step to run before it has live particles to count.
        game.Host.Step();
        Assert.True(reward.GetComponent<ParticleEmitter>()!.LiveCount > 0);

        // The next step is as near as before: the next button answers at once.
        game.Run("tap NextButton\nexpect top ShirtPressingPanel");
    }

    /// <summary>
    /// The third case first puts a hat on, since the take-off cell gives no reward while there is
    /// nothing to take off. Sounds are counted after this preparation, so the hat's own pick is not
    /// mistaken for the one under test.
    /// </summary>
    [Theory]
    [InlineData(GameState.ShirtSewingPanel, "", "Threads/5")]
    [InlineData(GameState.DressupScreenPanel, "", "ShirtsPicker/Strip/Items/2")]
    [InlineData(GameState.DressupScreenPanel, "tap HatsButton\ntap HatsPicker/Strip/Items/1\nwait 1", "HatsPicker/Strip/Items/RemoveHatButton")]
    public void Threads_and_items_are_rewarded_where_they_are_picked_with_the_picks_sound_instead_of_the_tap(GameState screen, string before, string pick)
    {
        using var game = OpenOn(screen);
        if (before.Length > 0)
        {
            game.Run(before + "\nwait 0.5");
        }

        var (picks, taps) = (Heard(game, "Sounds/Pick"), Heard(game, "Sounds/Tap"));
        var picked = game.Host.FindActive(pick)!;
        game.Run($"tap {pick}");
        Assert.Equal((picks + 1, taps), (Heard(game, "Sounds/Pick"), Heard(game, "Sounds/Tap")));
        var reward = game.Host.FindActive("PickReward")!;
        Assert.Equal(Flat(picked.WorldPosition), Flat(reward.WorldPosition));
        game.Host.Step();
        Assert.True(reward.GetComponent<ParticleEmitter>()!.LiveCount > 0);
    }

    /// <summary>
    /// No hat is worn here, which is what leaves the take-off cell faded. The reward object is
    /// active all the same, so the test looks at its particles and not at its presence.
    /// </summary>
    [Fact]
    public void A_faded_take_off_cell_answers_a_tap_with_nothing_not_a_reward()
    {
        using var game = OpenOn(GameState.DressupScreenPanel);
        game.Run("tap HatsButton\nwait 1");
        var (picks, taps) = (Heard(game, "Sounds/Pick"), Heard(game, "Sounds/Tap"));

        game.Run("tap HatsPicker/Strip/Items/RemoveHatButton\nwait 0.1");

        Assert.Equal((picks, taps), (Heard(game, "Sounds/Pick"), Heard(game, "Sounds/Tap")));
        Assert.Equal(0, game.Host.FindActive("PickReward")!.GetComponent<ParticleEmitter>()!.LiveCount);
    }

    /// <summary>
    /// ToShirtCloth expects the new screen right after the tap, with no wait, so a reward that
    /// delayed the change would fail there. No pick sound has played by then, which means the one
    /// heard half a second later belongs to the greeting.
    /// </summary>
    [Fact]
    public void The_character_pick_changes_screen_at_once_and_the_cloth_selection_greets_the_child_once()
    {
        using var game = new GameHost();
        game.Run(ToShirtCloth);
        Assert.Equal(1, game.Manager.selectedCharacetrIndex);
        Assert.Equal(0, Heard(game, "Sounds/Pick"));

        game.Host.Advance(0.5f);
        var badge = game.Host.FindActive("ShirtSelection/Badge")!;
        Assert.True(badge.GetComponent<Wiggle>()!.IsPlaying);
        Assert.Equal(1, Heard(game, "Sounds/Pick"));
        var sparkles = game.Host.FindActive("ShirtSelection/PickReward")!;
        Assert.Equal(Flat(badge.WorldPosition), Flat(sparkles.WorldPosition));
        Assert.True(sparkles.GetComponent<ParticleEmitter>()!.LiveCount > 0);

        // Five more seconds show that the greeting does not repeat. The badge wiggled without the
        // wiggle sound, which is kept for taps on decoration.
        game.Host.Advance(5f);
        Assert.Equal(1, Heard(game, "Sounds/Pick"));
        Assert.Equal(0, Heard(game, "Sounds/Wiggle"));
    }

    [Fact]
    public void The_hand_taps_each_character_in_turn()
    {
        using var game = new GameHost();
        game.Run(GameHost.ToCharacters);
        var hint = Find<TouchHint>(game, "CharacterHint");
        var characters = Enumerable.Range(0, 4).Select(i => Flat(game.Host.FindActive($"Characters/Slot{i}/{i}")!.WorldPosition)).ToList();
        var visited = new HashSet<int>();
        // Runs for four cycles of the hint, one for each character, at 60 frames a second.
        for (var frame = 0; frame < 60 * 4 * TouchHint.Cycle; frame++)
        {
            game.Host.Step();
            Assert.True(hint.IsShowing);
            var at = Flat(hint.hand!.WorldPosition);
            visited.UnionWith(Enumerable.Range(0, 4).Where(i => Vector2.Distance(characters[i], at) < 1f));
        }

        // Sorted before comparing, so this asks that the hand reached all four characters and not
        // in which order.
        Assert.Equal([0, 1, 2, 3], visited.Order());
    }

    [Fact]
    public void The_hand_shows_the_swatches_until_one_is_picked_then_the_next_button_after_four_quiet_seconds()
    {
        using var game = new GameHost();
        game.Run(ToShirtCloth + "\nwait 0.1");
        var swatchHint = Find<TouchHint>(game, "SwatchHint");
        var nextHint = Find<TouchHint>(game, "NextHint");
        var swatches = Enumerable.Range(1, 14).Select(i => Flat(game.Host.FindActive($"Swatches/{i}")!.WorldPosition)).ToList();
        var visited = new HashSet<int>();
        // Three cycles give the hand time for three stops, which is why at least three different
        // swatches are asked for below and not all fourteen.
        for (var frame = 0; frame < 60 * 3 * TouchHint.Cycle; frame++)
        {
            game.Host.Step();
            Assert.True(swatchHint.IsShowing);
            visited.UnionWith(Enumerable.Range(0, 14).Where(i => Vector2.Distance(swatches[i], Flat(swatchHint.hand!.WorldPosition)) < 1f));
        }

        Assert.True(visited.Count >= 3, $"the hand visited {visited.Count} swatches");
        Assert.False(nextHint.IsShowing);

        // The waits of 3.9 and 0.2 seconds straddle the limit: the hand must still be hidden at
        // 3.9 and showing by 4.1.
        game.Run("tap Swatches/4\nwait 3.9");
        Assert.False(swatchHint.IsShowing);
        Assert.False(nextHint.IsShowing);
        game.Run("wait 0.2");
        Assert.True(nextHint.IsShowing);
        // Only the horizontal position is compared, so the hand may stand higher or lower than the
        // button's centre.
        Assert.Equal(Flat(game.Host.FindActive("NextButton")!.WorldPosition).X, nextHint.hand!.WorldPosition.X);

        // Another colour is progress: the hand goes, and comes back four seconds after the last pick.
        game.Run("tap Swatches/6\nwait 3.9");
        Assert.False(nextHint.IsShowing);
        game.Run("wait 0.2");
        Assert.True(nextHint.IsShowing);
        // A long idle spell must not bring the swatches' hand back once a colour has been picked.
        game.Run("wait 10");
        Assert.False(swatchHint.IsShowing);
        Assert.True(nextHint.IsShowing);
    }

    /// <summary>
    /// Follows the hand from bottle to iron. The spray hint must never return once used, while the
    /// iron's hint does return when the child stops ironing.
    /// </summary>
    [Fact]
    public void Pressing_shows_the_bottle_then_the_iron_and_the_irons_hand_comes_back_after_four_seconds_without_ironing()
    {
        using var game = new GameHost();
        game.Run(ToShirtCloth + """

            wait 0.3
            tap Swatches/5
            tap NextButton
            wait 0.2
            """);
        var spray = Find<TouchHint>(game, "SprayHint");
        var iron = Find<TouchHint>(game, "IronHint");
        Assert.True(spray.IsShowing);
        Assert.False(iron.IsShowing);

        // The bottle sprays by itself after one tap: no hand while it does, and none back for it later.
        for (var frame = 0; frame < 60 * 7; frame++)
        {
            if (frame == 1)
            {
                game.Run("tap SprayBottle");
            }

            game.Host.Step();
            Assert.False(frame > 1 && spray.IsShowing, $"the bottle's hand showed again at frame {frame}");
        }

        game.Run("expect active Iron");
        Assert.True(iron.IsShowing);
        // The quiet time counts from the end of the rubbing, not from its start: 3.9 seconds after
        // it the hand is still away, and by 4.1 it is back.
        game.Run("rub Iron ClothUnpressed 1.5\nwait 3.9");
        Assert.False(iron.IsShowing);
        game.Run("wait 0.2");
        Assert.True(iron.IsShowing);
    }
}
