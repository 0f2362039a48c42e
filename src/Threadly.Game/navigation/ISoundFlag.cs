namespace Threadly.Game.Navigation;

/// <summary>
/// The run's sound flag as the button menu shows and flips it. The flag is the run's own state and is kept above
/// navigation (by the game manager); the menu asks its own scene for whoever keeps it, so it never names the keeper.
/// </summary>
public interface ISoundFlag
{
    /// <summary>The in-game menu's sound toggle: true while the music is muted.</summary>
    bool IsSoundPaused { get; set; }
}
