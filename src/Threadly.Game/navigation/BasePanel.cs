using Threadly.Engine;

namespace Threadly.Game.Navigation;

/// <summary>
/// The base of every screen and popup: the state it serves and whether the screen below stays
/// visible under it. The navigation controller shows and hides panels by their state.
/// </summary>
public class BasePanel : Behaviour
{
    /// <summary>The state this panel serves; the controller's key for it.</summary>
    public GameState state;

    /// <summary>When pushed, the screen below stays visible under this panel.</summary>
    public bool isPopup;

    /// <summary>Closes this screen: pops the navigation stack.</summary>
    public virtual void BackBtnPressed() => GameNavigationController.Instance?.PopMenu();

    /// <summary>The navigation controller, or an exception a handler's dispatcher logs.</summary>
    protected static GameNavigationController Navigation =>
        GameNavigationController.Instance ?? throw new InvalidOperationException("there is no navigation controller in the scene");
}
