/*
 * Pins down the navigation controller's rules for its stack, for the objects on show and for the
 * events it raises. Most tests build a NavigationFixture, clear the events left by its start-up,
 * perform pushes or pops and then compare all three. Tests fed by Modes run both for templates,
 * where a live copy of the panel is shown, and for objects, where the panel itself is shown. Two
 * tests build their scene by hand, because the fixture cannot have a missing or a doubled panel.
 */
using Threadly.Engine;
using Threadly.Engine.Diagnostics;
using Threadly.Game.Navigation;
using Mode = Threadly.Game.Navigation.GameNavigationController.Mode;

namespace Threadly.Game.Tests.Navigation;

public sealed class NavigationTests
{
    public static TheoryData<Mode> Modes => new() { Mode.Templates, Mode.Objects };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Start_up_pushes_the_initial_state_and_shows_only_it(Mode mode)
    {
        var f = new NavigationFixture(mode);
        Assert.Equal([GameState.GDPRConsentPopup], f.Controller.Stack);
        Assert.Equal([GameState.GDPRConsentPopup], f.Events);
        Assert.NotNull(f.Showing(GameState.GDPRConsentPopup));
        Assert.Null(f.Showing(GameState.MainMenuPanel));
    }

    /// <summary>
    /// A full-screen push hides just the entry that was on top. With the popup on top of the main
    /// menu, the selection scene hides the popup, while the menu two entries down stays active as
    /// the same object.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void A_popup_keeps_the_screen_below_and_a_full_screen_over_it_hides_only_the_popup(Mode mode)
    {
        var f = new NavigationFixture(mode, popups: GameState.RateUsPopUp);
        f.Controller.PushPanel(GameState.MainMenuPanel);
        var menu = f.Showing(GameState.MainMenuPanel);
        f.Controller.PushPanel(GameState.RateUsPopUp);
        Assert.Same(menu, f.Showing(GameState.MainMenuPanel));
        Assert.NotNull(f.Showing(GameState.RateUsPopUp));

        f.Controller.PushPanel(GameState.SelectionScene);
        Assert.Null(f.Showing(GameState.RateUsPopUp));
        Assert.Same(menu, f.Showing(GameState.MainMenuPanel));
        Assert.NotNull(f.Showing(GameState.SelectionScene));
    }

    /// <summary>
    /// The same reference before and after shows that the menu kept its state under the popup; a
    /// remade copy would start afresh.
    /// </summary>
    [Fact]
    public void Popping_a_popup_reactivates_the_live_copy_below_without_making_a_new_one()
    {
        var f = new NavigationFixture(Mode.Templates, popups: GameState.PrivacyPolicyPanel);
        f.Controller.PushPanel(GameState.MainMenuPanel);
        var menu = f.Showing(GameState.MainMenuPanel);
        f.Controller.PushPanel(GameState.PrivacyPolicyPanel);
        f.Frame();
        f.Controller.PopMenu();
        f.Frame();
        Assert.Same(menu, f.Showing(GameState.MainMenuPanel));
        Assert.False(menu!.IsDestroyed);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Pop_to_state_from_the_whole_game_raises_one_event_and_shows_no_screen_between(Mode mode)
    {
        var f = new NavigationFixture(mode);
        f.PushWholeGame();
        Assert.Equal(14, f.Controller.Stack.Count);
        // Pushing the game has already counted showings, so the test compares the counts before
        // and after and sees those caused by the pop alone.
        var shownBefore = CountShown(f);
        f.Events.Clear();

        f.Controller.PopMenuToState(GameState.MainMenuPanel);
        f.Frame();

        Assert.Equal([GameState.GDPRConsentPopup, GameState.MainMenuPanel], f.Controller.Stack);
        Assert.Equal([GameState.MainMenuPanel], f.Events);
        var shownAfter = CountShown(f);
        foreach (var state in Enum.GetValues<GameState>())
        {
            // Twelve entries leave the stack in one call, from 14 down to 2. A controller that
            // popped them one by one would show the screens in between and give them a difference
            // of 1 as well.
            var expected = state == GameState.MainMenuPanel ? 1 : 0;
            Assert.True(shownAfter[state] - shownBefore[state] == expected, $"{state} was shown {shownAfter[state] - shownBefore[state]} times");
        }

        Assert.NotNull(f.Showing(GameState.MainMenuPanel));
        Assert.Null(f.Showing(GameState.DressupScreenPanel));
    }

    /// <summary>
    /// Returns a copy, since the scene's own dictionary goes on counting and would make before and
    /// after equal. States never shown get 0, so the callers can index any state.
    /// </summary>
    private static Dictionary<GameState, int> CountShown(NavigationFixture f)
    {
        var shown = f.Scene.Global<CountingPanel.Counts>().Shown;
        return Enum.GetValues<GameState>().ToDictionary(s => s, s => shown.GetValueOrDefault(s));
    }

    /// <summary>
    /// Depth counts the initial state, so depth 1 is the consent popup alone and depth 2 has the
    /// main menu on top. Escape takes 2 down to 1 and leaves 1 and 3 as they are.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_back_key_pops_only_at_depth_two(int depth, bool pops)
    {
        var f = new NavigationFixture(Mode.Templates);
        GameState[] more = [GameState.MainMenuPanel, GameState.SelectionScene];
        // Pushes depth - 1 states: none for 1, the main menu for 2, and the selection scene as
        // well for 3.
        for (var i = 1; i < depth; i++)
        {
            f.Controller.PushPanel(more[i - 1]);
        }

        f.Frame();
        f.Scene.Input.KeyDown("Escape");
        // The key press takes effect only when a frame runs and the controller reads the input.
        f.Frame();
        Assert.Equal(pops ? depth - 1 : depth, f.Controller.Stack.Count);
    }

    [Theory]
    [InlineData(Mode.Templates, false)]
    [InlineData(Mode.Objects, true)]
    public void Refreshing_the_top_remakes_it_in_templates_mode_and_reuses_it_in_objects_mode(Mode mode, bool same)
    {
        var f = new NavigationFixture(mode);
        f.Controller.PushPanel(GameState.MainMenuPanel);
        f.Frame();
        var before = f.Showing(GameState.MainMenuPanel);
        f.Events.Clear();

        // Popping to the state already on top removes nothing from the stack but still shows that
        // state anew and raises one event. This is how a screen is refreshed.
        f.Controller.PopMenuToState(f.Controller.NavigationStackPeek());
        f.Frame();

        var after = f.Showing(GameState.MainMenuPanel);
        Assert.NotNull(after);
        Assert.Equal(same, ReferenceEquals(before, after));
        // In templates mode the old copy must be destroyed, not just replaced; in objects mode the
        // one panel must survive.
        Assert.Equal(!same, before!.IsDestroyed);
        Assert.Equal([GameState.MainMenuPanel], f.Events);
        Assert.Equal([GameState.GDPRConsentPopup, GameState.MainMenuPanel], f.Controller.Stack);
    }

    /// <summary>
    /// The last entry cannot be popped, and a state that is not on the stack cannot be popped to.
    /// Emptying panels after start-up does not disturb the copy already on show.
    /// </summary>
    [Fact]
    public void Refused_operations_change_nothing_and_log_an_error()
    {
        var f = new NavigationFixture(Mode.Templates);
        var consent = f.Showing(GameState.GDPRConsentPopup);
        f.Events.Clear();

        f.Controller.PopMenu();
        f.Controller.PopMenuToState(GameState.DressupScreenPanel);
        f.Controller.panels = [];
        f.Frame();

        Assert.Equal([GameState.GDPRConsentPopup], f.Controller.Stack);
        Assert.Empty(f.Events);
        Assert.Same(consent, f.Showing(GameState.GDPRConsentPopup));
        Assert.Equal(2, f.Scene.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Built without the fixture, which has a panel for every state and so could never lack one.
    /// </summary>
    [Fact]
    public void Pushing_a_state_without_a_panel_is_refused_before_anything_changes()
    {
        var scene = new Scene(EngineServices.InMemory());
        var camera = scene.CreateObject("Camera");
        camera.Tag = "Camera";
        var obj = scene.CreateObject("Only");
        obj.SetActive(false);
        var panel = obj.AddComponent<CountingPanel>();
        panel.state = GameState.GDPRConsentPopup;
        var controller = scene.CreateObject("Controller").AddComponent<GameNavigationController>();
        controller.panels = [panel];
        controller.initialState = GameState.GDPRConsentPopup;
        var events = new List<GameState>();
        controller.GameStateChanged += events.Add;
        scene.Tick(0.016f);
        events.Clear();

        controller.PushPanel(GameState.ExitPopUp);
        Assert.Equal([GameState.GDPRConsentPopup], controller.Stack);
        Assert.Empty(events);
        // LiveCopyOf finds a copy although no mode was set, so this check rests on templates being
        // the controller's default.
        Assert.True(controller.LiveCopyOf(GameState.GDPRConsentPopup)!.Owner.ActiveInHierarchy);
        // The log must name the refused state, so that the missing panel can be found.
        Assert.True(scene.Log.Contains("ExitPopUp"));
    }

    /// <summary>
    /// Start-up stops before the first push: the stack stays empty and neither panel is activated.
    /// The single error names the object that came second in the list.
    /// </summary>
    [Fact]
    public void Two_panels_with_one_state_stop_start_up_with_an_error()
    {
        var scene = new Scene(EngineServices.InMemory());
        var panels = new List<BasePanel>();
        foreach (var name in new[] { "First", "Second" })
        {
            var obj = scene.CreateObject(name);
            obj.SetActive(false);
            var p = obj.AddComponent<CountingPanel>();
            p.state = GameState.MainMenuPanel;
            panels.Add(p);
        }

        var controller = scene.CreateObject("Controller").AddComponent<GameNavigationController>();
        controller.panels = [.. panels];
        scene.Tick(0.016f);

        Assert.Empty(controller.Stack);
        var error = Assert.Single(scene.Log.Snapshot(), e => e.Level == LogLevel.Error);
        Assert.Contains("Second", error.Message, StringComparison.Ordinal);
        Assert.All(panels, p => Assert.False(p.Owner.ActiveSelf));
    }

    [Fact]
    public void The_engine_sees_the_states_by_name_and_number_and_hears_each_change_once()
    {
        var f = new NavigationFixture(Mode.Templates, popups: GameState.RateUsPopUp);
        var screens = f.Scene.Services.Navigation!;
        Assert.Same(f.Controller, screens);
        var heard = new List<int>();
        // Subscribed after start-up, so the initial push is not among the numbers heard.
        screens.TopChanged += heard.Add;

        f.Controller.PushPanel(GameState.MainMenuPanel);
        f.Controller.PushPanel(GameState.RateUsPopUp);
        Assert.Equal(["GDPRConsentPopup", "MainMenuPanel", "RateUsPopUp"], screens.Stack);
        Assert.Equal(((int)GameState.RateUsPopUp, "RateUsPopUp"), (screens.TopNumber, screens.TopName));

        f.Controller.PushPanel(GameState.SelectionScene);
        f.Controller.PopMenuToState(GameState.MainMenuPanel);
        f.Controller.PopMenu();
        // The numbers are the enum values of each new top: main menu 0, rating popup 13, selection
        // scene 1, main menu again 0, and the consent popup 23 after the last pop. The pop to the
        // main menu passes the rating popup without reporting it.
        Assert.Equal([0, 13, 1, 0, 23], heard);

        f.Controller.PurgeNavigationStack();
        // An empty stack reads as number -1 and a null name. Purging does not raise TopChanged, so
        // a listener still holds the last number it heard and must ask to learn of the purge.
        Assert.Equal((-1, null), (screens.TopNumber, screens.TopName));
        Assert.Equal(5, heard.Count);
    }

    /// <summary>
    /// Purging touches the stack only. The menu stays on show as the same object and no event is
    /// raised, so a caller must see to the screens itself.
    /// </summary>
    [Fact]
    public void Purging_empties_the_stack_and_leaves_the_screens_as_they_are()
    {
        var f = new NavigationFixture(Mode.Templates);
        f.Controller.PushPanel(GameState.MainMenuPanel);
        var menu = f.Showing(GameState.MainMenuPanel);
        f.Events.Clear();
        f.Controller.PurgeNavigationStack();
        f.Frame();
        Assert.Empty(f.Controller.Stack);
        Assert.Empty(f.Events);
        Assert.Same(menu, f.Showing(GameState.MainMenuPanel));
    }

    [Fact]
    public void A_second_controller_destroys_itself_and_the_first_stays()
    {
        var f = new NavigationFixture(Mode.Templates);
        var second = f.Scene.CreateObject("Second controller");
        second.Tag = "GameNavigationController";
        second.AddComponent<GameNavigationController>();
        // The second controller finds the first one during this frame and destroys its whole
        // object, not just the component.
        f.Frame();
        Assert.True(second.IsDestroyed);
        Assert.False(f.Controller.IsDestroyed);
        Assert.True(f.Controller.Owner.PersistsAcrossLoads);
        // The static instance and the engine's navigation service must both still point to the
        // first controller after the second one has come and gone.
        Assert.Same(f.Controller, GameNavigationController.Instance);
        Assert.Same(f.Controller, f.Scene.Services.Navigation);
    }
}
