/*
 * Builds a small scene in which navigation can be tested without assets: one inactive panel for
 * each state, a camera and a controller in the chosen display mode. The constructor runs one
 * frame, so the initial state is already on the stack when a test receives the fixture. Tests then
 * push and pop through Controller, step with Frame, and read the outcome from Showing, Events and
 * the counts that the panels keep.
 */
using Threadly.Engine;
using Threadly.Game.Navigation;

namespace Threadly.Game.Tests.Navigation;

/// <summary>A panel that counts, per scene and state, how often a panel of its state is shown.</summary>
public sealed class CountingPanel : BasePanel
{
    /// <summary>
    /// Kept by the scene and not by a panel, so copies made from one template add to the same
    /// number and it outlives a destroyed copy.
    /// </summary>
    public sealed class Counts
    {
        public Dictionary<GameState, int> Shown { get; } = [];
    }

    protected override void OnEnable()
    {
        var counts = Scene.Global<Counts>().Shown;
        counts[state] = counts.GetValueOrDefault(state) + 1;
    }
}

/// <summary>A scene of plain panels, one per state, with a controller in either display mode.</summary>
internal sealed class NavigationFixture
{
    public NavigationFixture(GameNavigationController.Mode mode, GameState initial = GameState.GDPRConsentPopup, params GameState[] popups)
    {
        Scene = new Scene(EngineServices.InMemory());
        var camera = Scene.CreateObject("Camera");
        camera.Tag = "Camera";
        var templates = Scene.CreateObject("Templates");
        var panels = new List<BasePanel>();
        foreach (var state in Enum.GetValues<GameState>())
        {
            var obj = Scene.CreateObject(state.ToString(), templates);
            // Made inactive before the panel is added; otherwise OnEnable would count a showing
            // before state is set.
            obj.SetActive(false);
            var panel = obj.AddComponent<CountingPanel>();
            panel.state = state;
            panel.isPopup = popups.Contains(state);
            panels.Add(panel);
        }

        var controllerObject = Scene.CreateObject("GameNavigationController");
        controllerObject.Tag = "GameNavigationController";
        Controller = controllerObject.AddComponent<GameNavigationController>();
        Controller.mode = mode;
        Controller.initialState = initial;
        Controller.panels = [.. panels];
        // Subscribed before the first frame, so Events also holds the initial push. Tests that
        // want only later changes clear the list first.
        Controller.GameStateChanged += Events.Add;
        Scene.Tick(1f / 60f);
    }

    public Scene Scene { get; }

    public GameNavigationController Controller { get; }

    public List<GameState> Events { get; } = [];

    /// <summary>The object showing a state now: its live copy (templates) or the panel itself (objects).</summary>
    public SceneObject? Showing(GameState state)
    {
        var copy = Controller.LiveCopyOf(state);
        if (copy is not null)
        {
            // A copy that exists but is hidden gives null at once, with no fall back to the
            // template. ActiveInHierarchy also counts a hidden parent as hidden.
            return copy.Owner.ActiveInHierarchy ? copy.Owner : null;
        }

        var panel = Scene.Find("Templates/" + state);
        return panel is { ActiveInHierarchy: true } ? panel : null;
    }

    public void Frame() => Scene.Tick(1f / 60f);

    /// <summary>Pushes the whole play-through: 14 states deep.</summary>
    public void PushWholeGame()
    {
        GameState[] chain =
        [
            GameState.MainMenuPanel, GameState.SelectionScene,
            GameState.ShirtSelectionPanel, GameState.ShirtPressingPanel, GameState.ShirtChalkMarkingPanel, GameState.ShirtCuttingPanel, GameState.ShirtSewingPanel,
            GameState.TrouserSelectionPanel, GameState.TrouserPressingPanel, GameState.TrouserChalkMarkingPanel, GameState.TrouserCuttingPanel, GameState.TrouserSewingPanel,
            GameState.DressupScreenPanel,
        ];
        // Thirteen pushes on top of the initial state make the 14: two menus, five shirt steps,
        // five trouser steps and the dress-up. The frame after each push lets every screen live
        // for a moment, as in play.
        foreach (var state in chain)
        {
            Controller.PushPanel(state);
            Frame();
        }
    }
}
