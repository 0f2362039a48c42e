/*
 * Checks the cutting step for shirt and trousers: the child drags the scissors onto a marked
 * corner, they glide there, play a clip, and the piece comes off. OnCutting opens the screen,
 * DragTo writes a drag command for a corner, and CutAll repeats drag and wait until the corners
 * are cut. Most tests then read ScissorHandler's state at chosen moments, so their waits follow
 * the timing of glide, clip and return to rest. The others compare the cloth with the chalk
 * screen's, its colour, and the way on to sewing.
 */
using System.Globalization;
using System.Numerics;
using Threadly.Engine;
using Threadly.Engine.Animation;
using Threadly.Engine.Hosting;
using Threadly.Engine.Physics;
using Threadly.Engine.Ui;
using Threadly.Game.Navigation;
using Threadly.Game.Workshop;

namespace Threadly.Game.Tests.Workshop;

public sealed class CuttingTests
{
    /// <summary>Long enough for any corner: the glide, the longest clip and the piece's slide.</summary>
    private const string WholeCut = "wait 7.6";

    /// <summary>A game on a garment's cutting screen, reached by pushing the state over the main menu.</summary>
    internal static GameHost OnCutting(GameState state)
    {
        // The caller receives a running game and must dispose it. Pushing the state directly skips
        // the selection and chalk steps, and the short wait lets the new panel settle before it is
        // used.
        var game = new GameHost();
        game.Run("""
            tap AgreeButton
            wait 1.1
            """);
        game.Controller.PushPanel(state);
        game.Run("wait 0.2");
        return game;
    }

    /// <summary>The child drags the scissors onto a corner of the cloth, at once by default (one move, so no other corner is crossed).</summary>
    internal static string DragTo(GameHost game, string corner, float seconds = 0f)
    {
        // Fails with the corner's name, which is easier to trace than a null reference inside the
        // hit test.
        var target = game.Host.FindActive(corner) ?? throw new InvalidOperationException($"no active {corner}");
        var at = ScenarioTargets.HitCentre(target);
        // The invariant culture keeps a decimal point in the numbers whatever the machine's
        // language: 12.5 must not become "12,5" in the script. The position is worked out now, so
        // the command goes stale if the corner moves before it is run.
        return string.Create(CultureInfo.InvariantCulture, $"drag Scissors {at.X:0.##} {at.Y:0.##} {seconds}");
    }

    internal static void CutAll(GameHost game, params string[] corners)
    {
        foreach (var corner in corners)
        {
            // Each corner gets the full wait before the next drag, because the scissors ignore
            // other corners while one is being cut.
            game.Run(DragTo(game, corner));
            game.Run(WholeCut);
        }
    }

    /// <summary>
    /// Finds active scissors only. They disappear with the fourth corner, so a test that goes that
    /// far has to fetch the handler beforehand.
    /// </summary>
    private static ScissorHandler Scissors(GameHost game) => game.Host.FindActive("Scissors")!.GetComponent<ScissorHandler>()!;

    /// <summary>
    /// Compared in local coordinates with a small tolerance, since the position is a floating-point
    /// value.
    /// </summary>
    private static bool AtRest(SceneObject scissors) => Vector3.Distance(scissors.LocalPosition, ScissorHandler.RestPosition) < 0.01f;

    private static readonly string[] Corners = ["ImageCutTopLeft", "ImageCutTopRight", "ImageCutBottomLeft", "ImageCutBottomRight"];

    /// <summary>
    /// Two different orders for each garment, so completing the step cannot depend on a particular
    /// corner coming last.
    /// </summary>
    public static TheoryData<GameState, string[]> Orders => new()
    {
        { GameState.ShirtCuttingPanel, ["ImageCutTopLeft", "ImageCutTopRight", "ImageCutBottomLeft", "ImageCutBottomRight"] },
        { GameState.ShirtCuttingPanel, ["ImageCutBottomRight", "ImageCutBottomLeft", "ImageCutTopRight", "ImageCutTopLeft"] },
        { GameState.TrouserCuttingPanel, ["ImageCutBottomLeft", "ImageCutTopRight", "ImageCutTopLeft", "ImageCutBottomRight"] },
        { GameState.TrouserCuttingPanel, ["ImageCutTopRight", "ImageCutBottomRight", "ImageCutBottomLeft", "ImageCutTopLeft"] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Corners_cut_in_any_order_complete_the_step_on_the_fourth(GameState state, string[] order)
    {
        using var game = OnCutting(state);
        var handler = Scissors(game);
        var panel = game.Controller.LiveCopyOf(state)!;
        var bar = panel.Owner.Find("ProgressBar")!.GetComponent<ProgressBar>()!;
        Assert.Equal(0f, bar.Value);
        for (var k = 0; k < 3; k++)
        {
            CutAll(game, order[k]);

            // The bar counts the corners cut; the marks stay on the others, and the hand points at one of them.
            Assert.Equal((k + 1) / 4f, bar.Value);
            foreach (var corner in Corners)
            {
                // The first k + 1 entries of the order are the corners cut so far. After the
                // second round (k = 1) two marks must be off and two still on.
                Assert.Equal(!order.AsSpan(0, k + 1).Contains(corner), panel.Owner.Find($"Table/Cloth/{corner}/Mark")!.ActiveSelf);
            }

            // The marks of cut corners were just shown to be off, so an active mark as target
            // means that the hand points at a corner still to be cut.
            var pointedAt = handler.gesture!.target!;
            Assert.Equal(("Mark", true), (pointedAt.Name, pointedAt.ActiveSelf));
        }

        Assert.Equal(3, handler.count);
        // Checked just before the last cut, so that the change below is known to come from the
        // fourth corner.
        game.Run("expect inactive NextButton\nexpect active Scissors");
        CutAll(game, order[3]);
        Assert.Equal((4, 1f), (handler.count, bar.Value));
        game.Run("""
            expect active NextButton
            expect inactive Scissors
            expect inactive Chalk/TopLeft
            expect inactive Chalk/TopRight
            expect inactive Chalk/BottomLeft
            expect inactive Chalk/BottomRight
            """);
        foreach (var corner in Corners)
        {
            var piece = panel.Owner.Find("Table/Cloth/" + corner)!;
            Assert.False(piece.GetComponent<Collider>()!.Enabled);
        }

        // Catches problems that were logged during the cuts without making any of the checks above
        // fail.
        Assert.DoesNotContain(game.Host.Log.Snapshot(), l => l.Level == Engine.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void The_scissors_glide_turn_and_play_the_corner_clip_and_the_blades_snip_only_while_cutting()
    {
        using var game = OnCutting(GameState.TrouserCuttingPanel);
        var handler = Scissors(game);
        var scissors = handler.Owner;
        game.Run(DragTo(game, "ImageCutTopRight"));
        // From the moment of the take the child can no longer drag; the handler moves the scissors
        // by itself.
        Assert.True(handler.animationIsPlaying);
        Assert.False(handler.scissorDrag!.Enabled);
        game.Run("wait 1.45");
        // At 1.45 seconds the scissors are still gliding and no clip has begun; 0.3 seconds later
        // it is running, so the glide takes about a second and a half.
        Assert.Null(handler.scissorPositionAnimation!.CurrentClip);
        game.Run("wait 0.3");
        Assert.Equal("ScissorPantTopRight", handler.scissorPositionAnimation.CurrentClip);
        // Brings any equivalent angle into the range from -360 up to 0 before comparing: 270 stays
        // 270 after the remainders and becomes -90, and -90 gives the same result.
        Assert.Equal(-90f, ((scissors.LocalRotation % 360f) + 360f) % 360f - 360f, 0.5f);
        Assert.All(handler.scissorAnimation, blade => Assert.True(blade.Enabled));
        // The scissors' collider is off while the clip moves them over the cloth, and comes back
        // with the drag once the cut is finished.
        Assert.False(scissors.GetComponent<Collider>()!.Enabled);
        game.Run("wait 4");
        Assert.All(handler.scissorAnimation, blade => Assert.False(blade.Enabled));
        Assert.True(scissors.GetComponent<Collider>()!.Enabled);
        Assert.True(handler.scissorDrag.Enabled);
        Assert.False(handler.animationIsPlaying);
        Assert.Equal(1, handler.count);
    }

    [Fact]
    public void Another_corner_touched_while_one_is_taken_is_ignored_and_can_be_taken_afterwards()
    {
        using var game = OnCutting(GameState.ShirtCuttingPanel);
        var handler = Scissors(game);
        game.Run(DragTo(game, "ImageCutTopLeft"));
        // Half a second in, the scissors are still gliding and their collider is on, which the
        // overlap below needs.
        game.Run("wait 0.5");

        // The bottom-right piece is pushed under the gliding scissors: the overlap begins, and is ignored.
        var other = game.Host.FindActive("ImageCutBottomRight")!;
        // Kept so that the piece can be put back and cut normally at the end of the test.
        var home = other.LocalPosition;
        var grip = handler.Owner.GetComponent<Collider>()!;
        // The offset between the two hit centres, added to the piece, puts it right under the
        // scissors; depth is left unchanged.
        var delta = ScenarioTargets.HitCentre(handler.Owner) - ScenarioTargets.HitCentre(other);
        other.WorldPosition += new Vector3(delta, 0f);
        game.Run("wait 0.2");
        // Proves that the two really touched. Without this the next line would also pass if the
        // piece had missed the scissors.
        Assert.True(grip.Overlaps(other.GetComponent<Collider>()!));
        Assert.Equal("ImageCutTopLeft", handler.lastClothObject!.Owner.Name);
        other.LocalPosition = home;

        // The child's drag is off while the corner is taken: dragging towards another corner moves nothing.
        var before = handler.Owner.LocalPosition;
        game.Run(DragTo(game, "ImageCutBottomLeft"));
        Assert.Equal("ImageCutTopLeft", handler.lastClothObject!.Owner.Name);
        game.Run(WholeCut);
        Assert.Equal(1, handler.count);
        // The scissors did move in the meantime, but through the cut of the first corner and not
        // through the drag.
        Assert.NotEqual(before, handler.Owner.LocalPosition);

        // The ignored touch must leave no trace: the same corner can be taken as usual.
        game.Run(DragTo(game, "ImageCutBottomRight"));
        Assert.True(handler.animationIsPlaying);
        Assert.Equal("ImageCutBottomRight", handler.lastClothObject!.Owner.Name);
        game.Run(WholeCut);
        Assert.Equal(2, handler.count);
    }

    [Fact]
    public void Scissors_left_lying_on_a_corner_by_the_last_cut_take_it_when_the_child_moves_them_about_on_it()
    {
        using var game = OnCutting(GameState.ShirtCuttingPanel);
        var handler = Scissors(game);
        CutAll(game, "ImageCutTopLeft");
        var corner = game.Host.FindActive("ImageCutBottomLeft")!.GetComponent<Collider>()!;
        // A precondition of the test: the top-left clip has to end with the scissors on the
        // bottom-left corner. If the clip changes, the message says why the rest no longer
        // applies.
        Assert.True(handler.Owner.GetComponent<Collider>()!.Overlaps(corner), "the top-left clip no longer ends on the bottom-left corner");

        // Their overlap began while the top-left cut was still under way; a slow drag onto the same corner keeps it.
        game.Run(DragTo(game, "ImageCutBottomLeft", seconds: 0.3f));
        // The overlap began during the previous cut and never ended, so no new contact starts
        // here. The corner can be taken only if the handler also reacts to a contact that
        // continues.
        Assert.Equal("ImageCutBottomLeft", handler.lastClothObject!.Owner.Name);
        game.Run(WholeCut);
        Assert.Equal(2, handler.count);
    }

    [Fact]
    public void A_cut_corner_cannot_be_cut_again()
    {
        using var game = OnCutting(GameState.TrouserCuttingPanel);
        var handler = Scissors(game);
        var target = game.Host.FindActive("ImageCutBottomLeft")!;
        // Written before the cut, while the piece is in its place; afterwards the piece has slid
        // away and the same point would have to be found differently.
        var drag = DragTo(game, "ImageCutBottomLeft");
        game.Run(drag);
        game.Run(WholeCut);
        Assert.False(target.GetComponent<Collider>()!.Enabled);

        // Even with the piece brought back under the scissors, its target no longer takes them.
        target.LocalPosition = target.GetComponent<Threadly.Engine.Ui.TweenPosition>()!.From;
        game.Run(drag);
        game.Run("wait 0.5");
        Assert.False(handler.animationIsPlaying);
        Assert.Equal(1, handler.count);
    }

    /// <summary>
    /// The second value is the time in seconds from the take to the return. For 9 the scissors must
    /// be away from rest at 8.9 and back at 9.05.
    /// </summary>
    [Theory]
    [InlineData("ImageCutTopRight", 9f)]
    [InlineData("ImageCutBottomLeft", 7f)]
    [InlineData("ImageCutBottomRight", 7f)]
    public void Three_shirt_corners_send_the_scissors_back_to_rest(string corner, float after)
    {
        using var game = OnCutting(GameState.ShirtCuttingPanel);
        var scissors = Scissors(game).Owner;
        game.Run(DragTo(game, corner));
        var taken = game.Host.GameTime;
        game.Run(string.Create(CultureInfo.InvariantCulture, $"wait {after - 0.1f}"));
        Assert.False(AtRest(scissors));
        game.Run("wait 0.15");
        Assert.True(AtRest(scissors), $"{game.Host.GameTime - taken:0.00}s after the take");
        // The clip player is switched off at the return, so that it does not move the scissors
        // away again, and is on again about a second later.
        Assert.False(Scissors(game).scissorPositionAnimation!.Enabled);
        game.Run("wait 1");
        Assert.True(Scissors(game).scissorPositionAnimation!.Enabled);
    }

    [Fact]
    public void The_return_to_rest_comes_on_time_even_in_the_middle_of_the_next_cut()
    {
        using var game = OnCutting(GameState.ShirtCuttingPanel);
        var handler = Scissors(game);
        var player = handler.scissorPositionAnimation!;
        // Times from this first take: its return is due at 7 seconds. The second corner is taken
        // at 3, its clip is seen running at 6.85, the scissors are at rest at 7.05 and still there
        // at 7.55, and at 8.15 the player runs again.
        game.Run(DragTo(game, "ImageCutBottomLeft"));
        game.Run("wait 3");
        Assert.Equal(1, handler.count);
        game.Run(DragTo(game, "ImageCutTopLeft"));
        game.Run("wait 3.85");
        Assert.Equal("PositionTopLeft", player.CurrentClip);
        Assert.True(player.Enabled);
        game.Run("wait 0.2");
        Assert.True(AtRest(handler.Owner));
        Assert.False(player.Enabled);
        // The clip is paused and not reset: its playback time must be the same half a second
        // later.
        var held = player.PlaybackTime;
        game.Run("wait 0.5");
        Assert.Equal(held, player.PlaybackTime);
        Assert.True(AtRest(handler.Owner));
        game.Run("wait 0.6");
        Assert.True(player.Enabled);
        // Once enabled, the interrupted clip carries on and takes the scissors away from rest, and
        // the second cut still gets counted.
        Assert.False(AtRest(handler.Owner));
        game.Run("wait 5");
        Assert.Equal(2, handler.count);
    }

    [Theory]
    [InlineData("ImageCutTopLeft")]
    [InlineData("ImageCutTopRight")]
    [InlineData("ImageCutBottomLeft")]
    [InlineData("ImageCutBottomRight")]
    public void Trouser_scissors_stay_where_their_clip_ends(string corner)
    {
        using var game = OnCutting(GameState.TrouserCuttingPanel);
        var scissors = Scissors(game).Owner;
        game.Run(DragTo(game, corner));
        // Longer than the latest shirt return, which comes after 9 seconds, so a return on the
        // trousers would have happened by now.
        game.Run("wait 11");
        Assert.False(AtRest(scissors));
        Assert.Equal(1, Scissors(game).count);
    }

    [Fact]
    public void With_another_state_in_front_the_scissors_ignore_every_corner()
    {
        using var game = OnCutting(GameState.ShirtCuttingPanel);
        var handler = Scissors(game);
        game.Controller.PushPanel(GameState.PrivacyPolicyPanel);
        game.Run("wait 0.2\nexpect top PrivacyPolicyPanel");
        foreach (var corner in Corners)
        {
            var target = handler.Owner.Parent!.Find("Cloth/" + corner)!;
            var delta = ScenarioTargets.HitCentre(target) - ScenarioTargets.HitCentre(handler.Owner);
            // The scissors are placed on the corner directly and not dragged, so the overlap comes
            // about even with the other panel in front.
            handler.Owner.WorldPosition += new Vector3(delta, 0f);
            game.Run("wait 0.1");
            // Confirms the contact first; otherwise an idle handler would prove nothing.
            Assert.True(handler.Owner.GetComponent<Collider>()!.Overlaps(target.GetComponent<Collider>()!));
            Assert.False(handler.animationIsPlaying);
        }

        // Stays null until a corner is taken for the first time, so no corner was accepted at any
        // point in the loop.
        Assert.Null(handler.lastClothObject);
    }

    [Theory]
    [InlineData(GameState.ShirtChalkMarkingPanel, "ShirtChalkMarking/Cloth/Sheet", GameState.ShirtCuttingPanel, "ShirtCutting/Table/Cloth")]
    [InlineData(GameState.TrouserChalkMarkingPanel, "TrouserChalkMarking/Cloth/Sheet", GameState.TrouserCuttingPanel, "TrouserCutting/Table/Cloth")]
    public void The_cutting_screen_shows_the_marked_cloth_just_where_the_chalk_screen_left_it(
        GameState chalkState, string chalkCloth, GameState cuttingState, string cuttingCloth)
    {
        using var game = new GameHost();
        // Two different colours, set before either panel is pushed, so that a panel using the
        // wrong garment's colour would be noticed.
        game.Manager.selectedShirtColor = new Color(0.2f, 0.4f, 0.6f);
        game.Manager.selectedTrouserColor = new Color(0.9f, 0.3f, 0.1f);
        game.Controller.PushPanel(chalkState);
        game.Host.Step();
        var sheet = game.Host.FindActive(chalkCloth)!;
        // The chalk sheet is itself the garment's picture, so it is added to its children; on the
        // cutting screen all five pictures are children of the cloth.
        var marked = Pictures([sheet, .. sheet.Children]);
        game.Controller.PushPanel(cuttingState);
        game.Host.Step();
        var cut = Pictures(game.Host.FindActive(cuttingCloth)!.Children);

        // The same pictures (the garment and its four corner pieces), each at the same place and size, in the same colour.
        Assert.Equal(5, marked.Count);
        // Sorted before comparing, because the two screens need not list their pictures in the
        // same order.
        Assert.Equal(marked.Keys.Order(), cut.Keys.Order());
        foreach (var (name, (at, scale, color)) in marked)
        {
            Assert.True(Vector3.Distance(at, cut[name].At) < 0.01f, $"{name} at {at} then {cut[name].At}");
            Assert.True(Vector2.Distance(scale, cut[name].Scale) < 1e-4f, $"{name} scaled {scale} then {cut[name].Scale}");
            Assert.Equal(color, cut[name].Color);
        }
    }

    /// <summary>
    /// Objects without a Picture are left out by OfType, which drops nulls. The picture name is the
    /// key, so two objects showing the same picture would make ToDictionary throw.
    /// </summary>
    private static Dictionary<string, (Vector3 At, Vector2 Scale, Color Color)> Pictures(IEnumerable<SceneObject> objects) =>
        objects.Select(o => o.GetComponent<Picture>()).OfType<Picture>()
            .ToDictionary(p => p.PictureName, p => (p.Owner.WorldPosition, p.Owner.WorldScale, p.Color));

    [Fact]
    public void The_next_button_opens_the_garments_sewing()
    {
        using var shirt = OnCutting(GameState.ShirtCuttingPanel);
        // Passes the whole array as the list of corners, as the next button appears only after the
        // fourth cut.
        CutAll(shirt, Corners);
        shirt.Run("tap NextButton\nexpect top ShirtSewingPanel");
        using var trousers = OnCutting(GameState.TrouserCuttingPanel);
        CutAll(trousers, Corners);
        trousers.Run("tap NextButton\nexpect top TrouserSewingPanel");
    }

    [Fact]
    public void The_cloth_takes_the_garments_colour()
    {
        using var game = new GameHost();
        game.Run("tap AgreeButton\nwait 1.1");
        var colour = new Color(0.2f, 0.4f, 0.8f, 1f);
        // Set before the push, because the panel colours its cloth from the manager's value when
        // it opens.
        game.Manager.selectedTrouserColor = colour;
        game.Controller.PushPanel(GameState.TrouserCuttingPanel);
        game.Run("wait 0.1");
        var panel = (PantCuttingPanel)game.Controller.LiveCopyOf(GameState.TrouserCuttingPanel)!;
        // The whole cloth, its four corner pieces and the badge's garment.
        Assert.Equal(6, panel.pantsTextures.Length);
        Assert.All(panel.pantsTextures, p => Assert.Equal(colour, p.Color));
    }
}
