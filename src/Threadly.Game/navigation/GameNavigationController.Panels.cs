/*
 * Holds the controller's panel look-up and its two ways of putting a panel on screen. Start fills
 * panelsTable first, then creates the stack, hides everything and pushes the initial state; pushes
 * and pops afterwards go through GetMenuForState, ShowPanel and HideMenu. In Objects mode the
 * configured panel itself is switched on and off, while in Templates mode createdPanels maps each
 * state to its live copy.
 */
using System.Numerics;

namespace Threadly.Game.Navigation;

public sealed partial class GameNavigationController
{
    /// <summary>The panel configured for <paramref name="g"/>, or null.</summary>
    internal BasePanel? GetMenuForState(GameState g) =>
        panelsTable is not null && panelsTable.TryGetValue(g, out var panel) ? panel : null;

    /// <summary>
    /// Builds the table from state to panel in list order, waking every panel once by activating and
    /// deactivating it. Two panels with one state stop start-up here.
    /// </summary>
    private bool PopulatePanelsHashTable()
    {
        panelsTable = [];
        createdPanels = [];
        foreach (var panel in panels)
        {
            if (panel is null)
            {
                Log.Error("GameNavigationController: the panel list has an empty entry; start-up stops");
                // On false, Start returns before the stack exists, so later pushes and pops throw
                // from RequireStack.
                return false;
            }

            if (!panelsTable.TryAdd(panel.state, panel))
            {
                Log.Error($"GameNavigationController: '{panel.Owner.Name}' serves {panel.state}, which '{panelsTable[panel.state].Owner.Name}' already serves; start-up stops");
                return false;
            }

            panel.Owner.SetActive(true);
            // Leaves the panel inactive, so in Objects mode nothing shows before the first push.
            panel.Owner.SetActive(false);
        }

        return true;
    }

    private void InitializeNavigationStack() => navigationStack = new Stack<GameState>();

    private void HideAllPanels()
    {
        foreach (var panel in panelsTable!.Values)
        {
            HideMenu(panel);
        }
    }

    private void ShowPanel(BasePanel? panel)
    {
        if (panel is null)
        {
            return;
        }

        switch (mode)
        {
            case Mode.Objects:
                panel.Owner.SetActive(true);
                break;
            case Mode.Templates:
                // A copy is still live when only a popup covered it, since a popup push does not
                // hide the state below; closing the popup reuses that copy with its state intact.
                if (createdPanels!.TryGetValue(panel.state, out var live))
                {
                    live.Owner.SetActive(true);
                    break;
                }

                var camera = Scene.FindFirstWithTag("Camera");
                var copy = Scene.Copy(panel.Owner, camera, keepWorldPlacement: true);
                // Keeping the world placement under a new parent can change the local scale, so it
                // is set back to one.
                copy.LocalScale = Vector3.One;
                var copyPanel = copy.GetComponent<BasePanel>()
                    ?? throw new InvalidOperationException($"the copy of '{panel.Owner.Name}' has no panel");

                // Registered before it wakes, so a panel that navigates at once finds itself shown.
                createdPanels[panel.state] = copyPanel;
                copy.SetActive(true);
                break;
        }
    }

    private void HideMenu(BasePanel? panel)
    {
        if (panel is null)
        {
            return;
        }

        switch (mode)
        {
            case Mode.Objects:
                panel.Owner.SetActive(false);
                break;
            case Mode.Templates:
                // Removing the entry makes the next show build a fresh copy; a state without a
                // live copy is left alone.
                if (createdPanels!.Remove(panel.state, out var live))
                {
                    // Takes the copy off screen at once, without relying on when the destroy takes
                    // effect.
                    live.Owner.SetActive(false);
                    Scene.Destroy(live.Owner);
                }

                break;
        }
    }
}
