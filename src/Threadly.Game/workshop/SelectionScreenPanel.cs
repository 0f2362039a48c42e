/*
 * Turns a tap on a character button into an index stored in the game manager, then opens the
 * shirt's cloth selection.
 */
using System.Globalization;
using Threadly.Engine;
using Threadly.Game.Data;
using Threadly.Game.Navigation;

namespace Threadly.Game.Workshop;

/// <summary>The character selection: the touched character's name is its index.</summary>
public sealed class SelectionScreenPanel : BasePanel
{
    /// <summary>The four character buttons, named "0" to "3".</summary>
    public SceneObject[] characters = [];

    public void OnCharacterClicked(SceneObject characterClicked)
    {
        ArgumentNullException.ThrowIfNull(characterClicked);
        // NumberStyles.None takes digits only: "2" gives 2, while "-1", " 2" and an empty name are
        // refused, so the index is never negative.
        if (!int.TryParse(characterClicked.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
        {
            Log.Error($"SelectionScreenPanel: the character button '{characterClicked.Name}' is not named by a number; the tap is ignored");
            return;
        }

        GameManager.Required.selectedCharacetrIndex = index;
        Navigation.PushPanel(GameState.ShirtSelectionPanel);
    }
}
