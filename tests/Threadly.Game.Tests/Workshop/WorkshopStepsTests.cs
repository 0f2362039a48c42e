/*
 * Walks to a step with the script constants, which build on each other: ToShirtPressing opens the
 * pressing panel, Spray brings the iron out, and ToShirtChalk adds the ironing that leads to the
 * chalk, so a changed timing in one moves the tests built on it. The tests then mix script
 * commands with direct host calls and read the components through Find and Sound. Progress is
 * added per physics step in 32-bit floats, so step counts and bar values are compared exactly, and
 * one test repeats that arithmetic without a host. The theories at the end push panels straight
 * onto the controller.
 */
using System.Numerics;
using Threadly.Engine;
using Threadly.Engine.Audio;
using Threadly.Engine.Hosting;
using Threadly.Engine.Particles;
using Threadly.Engine.Physics;
using Threadly.Engine.Ui;
using Threadly.Game.Navigation;
using Threadly.Game.Shell;
using Threadly.Game.Workshop;

namespace Threadly.Game.Tests.Workshop;

/// <summary>Pressing and chalk marking, played through presses, drags and rubs on the headless host.</summary>
public sealed class WorkshopStepsTests
{
    /// <summary>From the consent popup through the character and the shirt's cloth to pressing.</summary>
    private const string ToShirtPressing = """
        tap AgreeButton
        wait 1.1
        tap PlayButton
        wait 0.3
        tap Characters/Slot1/1
        wait 0.3
        tap Swatches/5
        wait 0.7
        tap NextButton
        wait 0.2
        expect top ShirtPressingPanel
        """;

    /// <summary>The whole spray sequence, from the tap to the iron being out.</summary>
    private const string Spray = """

        tap SprayBottle
        wait 7
        expect active Iron
        """;

    /// <summary>
    /// The rub has to last past the 401 steps that ironing takes, and the 0.6 second wait outlasts
    /// the half second before the next button shows.
    /// </summary>
    private const string ToShirtChalk = ToShirtPressing + Spray + """

        rub Iron ClothUnpressed 9
        wait 0.6
        tap NextButton
        wait 0.2
        expect top ShirtChalkMarkingPanel
        """;

    /// <summary>
    /// Searches active objects only, and throws with the type and path both when nothing active is
    /// there and when the object lacks the component, so a wrong path fails at the lookup.
    /// </summary>
    private static T Find<T>(GameHost game, string path)
        where T : class =>
        game.Host.FindActive(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no active {typeof(T).Name} at {path}");

    /// <summary>
    /// The scene's audio service is cast to SilentAudio, which can be asked what it played; the
    /// loop source's Voice is the key for those questions.
    /// </summary>
    private static (SilentAudio Audio, AudioSource Loop) Sound(GameHost game) =>
        ((SilentAudio)game.Host.Scene.Services.Audio, SoundManager.Instance!.inGameLoopAudioSource!);

    /// <summary>
    /// One tap drives clickCount from 1 to 3 as time passes, so it counts sprays rather than taps.
    /// The test samples it at about 0.2, 1.7 and 7.2 seconds.
    /// </summary>
    [Fact]
    public void One_tap_runs_the_whole_spray_sequence_and_a_second_tap_changes_nothing()
    {
        using var game = new GameHost();
        game.Run(ToShirtPressing);
        var bottle = Find<SprayBottleHandler>(game, "SprayBottle");
        var (audio, loop) = Sound(game);
        game.Run("tap SprayBottle\nwait 0.2");
        Assert.Equal(1, bottle.clickCount);
        Assert.True(bottle.sprayParticles!.Emitting);
        Assert.True(bottle.sprayMist!.Emitting);
        Assert.True(bottle.handleTween!.Enabled);
        Assert.True(bottle.sprayImagesTweens[0].Enabled);
        Assert.False(bottle.GetComponent<Collider>()!.Enabled);

        // The bottle takes no more presses: the second tap lands on the cloth beneath and nothing changes.
        game.Host.PressAt(ScenarioTargets.HitCentre(bottle.Owner));
        game.Host.Release();
        Assert.Equal(1, bottle.clickCount);

        // Nobody taps here: the sequence itself has moved to the second spot, and both emitters
        // are off between two sprays.
        game.Run("wait 1.5");
        Assert.Equal(2, bottle.clickCount);
        Assert.Equal(SprayBottleHandler.SecondSpotClip, bottle.GetComponent<Threadly.Engine.Animation.ClipPlayer>()!.CurrentClip);
        Assert.False(bottle.sprayParticles.Emitting || bottle.sprayMist!.Emitting);

        game.Run("wait 5.5");
        Assert.Equal(3, bottle.clickCount);
        Assert.Equal(2, bottle.lastBottlePositionIndex);
        Assert.All(bottle.sprayImagesTweens, t => Assert.True(t.Value > 0.8f));
        // A history entry holds the voice, the clip and how it was played, so three equal entries
        // mean one sound for each spray.
        Assert.Equal(3, audio.History.Count(h => h == $"{loop.Voice}:Sounds/Spray (once)"));
        Assert.False(bottle.Owner.ActiveSelf);
        Assert.False(bottle.sprayParticles.Emitting || bottle.sprayMist!.Emitting);
        Assert.Equal(0f, bottle.headers[0].GetComponent<WidgetGroup>()!.Alpha, 3);
        game.Run("""
            expect active IronHeader
            expect active ShirtPressing/ProgressBar
            expect active Iron
            expect inactive NextButton
            """);
    }

    [Fact]
    public void The_iron_steams_when_held_off_the_cloth_and_does_nothing_resting_on_it_after_release()
    {
        using var game = new GameHost();
        game.Run(ToShirtPressing + Spray);
        var iron = Find<IronHandler>(game, "Iron");
        var cloth = iron.unpressedCloth!;
        var (audio, loop) = Sound(game);

        // The iron is held where it stands, away from the cloth: steam and sound run, but the
        // crease stays at full alpha and the bar at zero.
        game.Run("press Iron\nwait 1");
        Assert.True(iron.smokeParticles!.Emitting);
        Assert.True(iron.smokeParticles.LiveCount > 0);
        Assert.Equal("Sounds/Steam", audio.ClipOn(loop.Voice));
        Assert.Equal(1f, cloth.Alpha);
        Assert.Equal(0f, iron.ironProgressbar!.Value);
        game.Run("release");
        Assert.False(iron.smokeParticles.Emitting);
        Assert.False(audio.IsPlaying(loop.Voice));

        var onCloth = ScenarioTargets.HitCentre(cloth.Owner);
        game.Host.Drag("Iron", onCloth, 0.3f);
        var alpha = cloth.Alpha;
        var bar = iron.ironProgressbar.Value;
        // The drag must have ironed a little on its way, or the unchanged values two seconds later
        // would prove nothing about an iron at rest.
        Assert.True(alpha < 1f);
        game.Host.Advance(2f);
        Assert.Equal(alpha, cloth.Alpha);
        Assert.Equal(bar, iron.ironProgressbar.Value);
    }

    [Fact]
    public void Ironing_completes_on_the_401st_step_and_the_next_button_shows_half_a_second_later()
    {
        using var game = new GameHost();
        game.Run(ToShirtPressing + Spray);
        var iron = Find<IronHandler>(game, "Iron");
        var cloth = iron.unpressedCloth!;
        var shine = EmitShineParticles.Instance!.Owner.GetComponent<ParticleEmitter>()!;
        var physics = game.Host.Scene.Physics;

        game.Host.PressAt(ScenarioTargets.HitCentre(iron.Owner));
        // Steps are counted from after the press and before the move, so the count covers just the
        // time the iron is on the cloth.
        var before = physics.StepCount;
        game.Host.MoveTo(ScenarioTargets.HitCentre(cloth.Owner));
        // The cloth going inactive marks the end of ironing. The limit of 420 leaves 19 steps
        // above the expected 401 and turns a stalled run into a failure instead of an endless
        // loop.
        while (cloth.Owner.ActiveSelf)
        {
            Assert.True(physics.StepCount - before < 420, "the creases never went");
            game.Host.Step();
        }

        // Not 400, because rounding leaves a trace of crease after 400 steps;
        // The_steps_add_up_in_32_bit_floats_as_designed shows the sum.
        Assert.Equal(401, physics.StepCount - before);
        Assert.Equal(1f, iron.ironProgressbar!.Value);
        Assert.False(iron.GetComponent<Collider>()!.Enabled);
        Assert.False(iron.GetComponent<DragObject>()!.Enabled);
        Assert.True(iron.smokeParticles!.Emitting);

        // 0.45 seconds and then 0.1 more put one check on each side of the half-second delay. The
        // pointer stays down through both, so the steam stops without a release.
        game.Host.Advance(0.45f);
        Assert.False(iron.nextButton!.ActiveSelf);
        Assert.False(shine.Emitting);
        game.Host.Advance(0.1f);
        Assert.True(iron.nextButton.ActiveSelf);
        Assert.True(shine.Emitting);
        Assert.False(iron.smokeParticles.Emitting);
        Assert.False(iron.ironProgressbar.Owner.ActiveSelf);

        game.Host.Release();
        // Leaves time for the iron to reach AwayPosition exactly and be switched off.
        game.Host.Advance(2.5f);
        Assert.Equal(IronHandler.AwayPosition, iron.Owner.LocalPosition);
        Assert.False(iron.Owner.ActiveSelf);
    }

    /// <summary>
    /// Repeats the additions one by one, since a single multiplication would round differently and
    /// give other counts. A change to PressStep, AlphaStep or BarStep shows here first, before the
    /// tests that play the steps through.
    /// </summary>
    [Fact]
    public void The_steps_add_up_in_32_bit_floats_as_designed()
    {
        var crease = 1f;
        var ironBar = 0f;
        var steps = 0;
        while (crease > 0f)
        {
            // The crease is not clamped and may end below zero, while the bar is held to 0..1 and
            // so ends at exactly 1.
            crease -= IronHandler.PressStep;
            ironBar = Math.Clamp(ironBar + IronHandler.PressStep, 0f, 1f);
            steps++;
            if (steps == 400)
            {
                Assert.True(crease > 0f, "after 400 steps a little crease is left");
            }
        }

        Assert.Equal(401, steps);
        Assert.Equal(1f, ironBar);

        var solid = 0f;
        var segmentSteps = 0;
        while (solid < 1f)
        {
            solid += ChalkHandler.AlphaStep;
            segmentSteps++;
        }

        Assert.Equal(125, segmentSteps);

        // 375 steps are three sides of 125 each. Rounding keeps the bar just under 0.9375, so code
        // that compares it with that exact value would miss.
        var chalkBar = 0f;
        for (var i = 0; i < 375; i++)
        {
            chalkBar = Math.Clamp(chalkBar + ChalkHandler.BarStep, 0f, 1f);
        }

        Assert.InRange(chalkBar, 0.93f, 0.9375f);
        Assert.NotEqual(0.9375f, chalkBar);
        // The bar is full at step 401, which is 401 - 375 = 26 steps into the fourth side and well
        // short of the 125 that make a side solid. The loop can wait for exactly 1 because Clamp
        // cuts the last sum to it.
        var full = 375;
        while (chalkBar != 1f)
        {
            chalkBar = Math.Clamp(chalkBar + ChalkHandler.BarStep, 0f, 1f);
            full++;
        }

        Assert.Equal(401, full);
    }

    [Fact]
    public void Chalk_over_the_third_side_changes_only_its_entry()
    {
        using var game = new GameHost();
        game.Run(ToShirtChalk);
        var chalk = Find<ChalkHandler>(game, "ShirtChalkMarking/Chalk");
        game.Run("rub Chalk ChalkImageDotted3 1");
        for (var i = 0; i < 4; i++)
        {
            // ChalkImageDotted3 counts from 1 and the arrays from 0, so the third side is index 2;
            // the other three must keep their starting alphas.
            var touched = i == 2;
            Assert.Equal(touched, chalk.chalkBoundry[i].Alpha < 1f);
            Assert.Equal(touched, chalk.chalkBoundryFull[i].Alpha > 0f);
        }

        // The dotted line loses what the full line gains. Their float sums round apart, hence the
        // comparison to four decimals.
        Assert.Equal(1f - chalk.chalkBoundry[2].Alpha, chalk.chalkBoundryFull[2].Alpha, 4);
        Assert.True(chalk.chalkProgressBar!.Value > 0f);
    }

    [Fact]
    public void Three_finished_sides_leave_the_step_open_and_the_fourth_completes_it()
    {
        using var game = new GameHost();
        game.Run(ToShirtChalk);
        var chalk = Find<ChalkHandler>(game, "ShirtChalkMarking/Chalk");
        var bar = chalk.chalkProgressBar!;
        game.Run("""
            rub Chalk ChalkImageDotted1 3
            rub Chalk ChalkImageDotted2 3
            rub Chalk ChalkImageDotted3 3
            """);
        // Adds BarStep 375 times, as the game does for three sides of 125 steps, because 375 *
        // BarStep could differ in its last bits and fail the exact comparison.
        var threeSides = 0f;
        for (var i = 0; i < 375; i++)
        {
            threeSides += ChalkHandler.BarStep;
        }

        Assert.Equal(threeSides, bar.Value);
        Assert.True(bar.Value < 0.9375f);
        for (var i = 0; i < 3; i++)
        {
            Assert.True(chalk.chalkBoundryFull[i].Alpha >= 1f);
            // A finished side has its collider switched off, which is why the extra rub below adds
            // nothing to the bar.
            Assert.False(chalk.chalkBoundry[i].Owner.GetComponent<Collider>()!.Enabled);
        }

        // A finished side takes no more steps.
        game.Run("rub Chalk ChalkImageDotted1 1\nexpect inactive NextButton");
        Assert.Equal(threeSides, bar.Value);

        // This short rub is enough, as the fourth side needs just 26 steps to fill the bar.
        game.Run("rub Chalk ChalkImageDotted4 1");
        Assert.Equal(1f, bar.Value);
        Assert.True(chalk.chalkBoundryFull[3].Alpha < 1f, "the step completes before the last side is solid");
        Assert.True(EmitShineParticles.Instance!.Owner.GetComponent<ParticleEmitter>()!.Emitting);
        Assert.False(chalk.GetComponent<Collider>()!.Enabled);
        game.Run("wait 1.05\nexpect active NextButton");
        Assert.Equal(ChalkMarkingPanel.AwayPosition, chalk.Owner.LocalPosition);

        game.Run("tap NextButton\nexpect top ShirtCuttingPanel");
    }

    [Fact]
    public void The_chalk_sound_runs_while_the_chalk_is_held_and_the_chalk_resting_after_release_marks_nothing()
    {
        using var game = new GameHost();
        game.Run(ToShirtChalk);
        var chalk = Find<ChalkHandler>(game, "ShirtChalkMarking/Chalk");
        var (audio, loop) = Sound(game);
        // Holding the chalk away from the lines plays its sound but leaves the bar at zero.
        game.Run("press Chalk\nwait 0.5");
        Assert.Equal("Sounds/Chalk", audio.ClipOn(loop.Voice));
        Assert.True(audio.IsPlaying(loop.Voice));
        Assert.Equal(0f, chalk.chalkProgressBar!.Value);
        game.Run("release");
        Assert.False(audio.IsPlaying(loop.Voice));

        game.Host.Drag("ShirtChalkMarking/Chalk", ScenarioTargets.HitCentre(chalk.chalkBoundry[1].Owner), 0.2f);
        // Read after the drag, so marks made on the way are already in it and the second that
        // follows tests only the resting chalk.
        var value = chalk.chalkProgressBar.Value;
        game.Host.Advance(1f);
        Assert.Equal(value, chalk.chalkProgressBar.Value);
    }

    [Fact]
    public void The_hand_shows_at_first_and_comes_back_after_four_seconds_without_progress()
    {
        using var game = new GameHost();
        game.Run(ToShirtChalk);
        var hint = Find<TouchHint>(game, "ChalkHint");
        Assert.True(hint.IsShowing);
        // Pressing hides the hand. The checks at 3.9 and 4.1 seconds lie on either side of the
        // four-second limit, and the rub below hides it again by making progress.
        game.Run("press Chalk\nwait 3.9");
        Assert.False(hint.IsShowing);
        game.Run("wait 0.2");
        Assert.True(hint.IsShowing);
        game.Run("release\nrub Chalk ChalkImageDotted2 3");
        Assert.False(hint.IsShowing);
    }

    [Theory]
    [InlineData(GameState.TrouserPressingPanel, "TrouserPressing/Cloth/Sheet")]
    [InlineData(GameState.TrouserChalkMarkingPanel, "TrouserChalkMarking/Cloth/Sheet")]
    [InlineData(GameState.ShirtChalkMarkingPanel, "ShirtChalkMarking/Badge/Garment")]
    public void Each_step_shows_its_garment_in_the_chosen_colour(GameState state, string picture)
    {
        using var game = new GameHost();
        // The two colours differ, so a panel that took the other garment's colour would fail. Both
        // are stored before the push, to be there when the panel opens.
        var shirt = new Color(0.2f, 0.4f, 0.6f);
        var trousers = new Color(0.9f, 0.3f, 0.1f);
        game.Manager.selectedShirtColor = shirt;
        game.Manager.selectedTrouserColor = trousers;
        game.Controller.PushPanel(state);
        game.Host.Step();
        var expected = state == GameState.ShirtChalkMarkingPanel ? shirt : trousers;
        Assert.Equal(expected, Find<Widget>(game, picture).Color);
    }

    [Theory]
    [InlineData(GameState.ShirtPressingPanel, GameState.ShirtChalkMarkingPanel)]
    [InlineData(GameState.TrouserPressingPanel, GameState.TrouserChalkMarkingPanel)]
    [InlineData(GameState.TrouserChalkMarkingPanel, GameState.TrouserCuttingPanel)]
    public void The_next_button_opens_the_garments_next_step(GameState step, GameState next)
    {
        using var game = new GameHost();
        game.Controller.PushPanel(step);
        game.Host.Step();
        // The button starts inactive and FindActive can't see it, so it is reached through the
        // panel's owner and switched on by hand, which spares the test the step's work.
        Assert.Null(game.Host.FindActive("NextButton"));
        var panel = game.Controller.LiveCopyOf(step)!;
        var button = panel.Owner.FindChild("NextButton")!;
        button.SetActive(true);
        game.Host.Step();
        game.Run("tap NextButton");
        Assert.Equal(next, game.Controller.NavigationStackPeek());
    }

    [Theory]
    [InlineData(GameState.ShirtSelectionPanel)]
    [InlineData(GameState.ShirtPressingPanel)]
    [InlineData(GameState.ShirtChalkMarkingPanel)]
    [InlineData(GameState.TrouserSelectionPanel)]
    [InlineData(GameState.TrouserPressingPanel)]
    [InlineData(GameState.TrouserChalkMarkingPanel)]
    public void Every_workshop_step_has_the_menu_and_a_way_back(GameState step)
    {
        using var game = new GameHost();
        // Walking to the selection scene first gives the back button a panel to return to.
        game.Run("tap AgreeButton\nwait 1.1\ntap PlayButton\nwait 0.3");
        game.Controller.PushPanel(step);
        game.Host.Step();
        game.Run("tap BackButton\nwait 0.1\nexpect top SelectionScene");
        // Back has closed the step, so it is pushed again for the menu. Home must then drop both
        // the step and the selection scene from the stack.
        game.Controller.PushPanel(step);
        game.Host.Step();
        game.Run("tap MenuButton\nwait 0.4\ntap HomeButton\nwait 0.1\nexpect stack GDPRConsentPopup,MainMenuPanel");
    }
}
