using Threadly.Engine.Audio;
using Threadly.Engine.Diagnostics;

namespace Threadly.Desktop.Hosting;

/// <summary>
/// The game stands still while the player is away from its window: when the window loses the focus (another
/// window was clicked) or is minimised, the game's time stops and its sound holds; when the player comes back
/// both go on from where they were. A minimised window also draws nothing (see <see cref="WindowHost"/>).
/// </summary>
internal sealed class WindowPause(IAudioOutput audio, Log log)
{
    /// <summary>How long a minimised window sleeps between looks at its events.</summary>
    public const int MinimisedWaitMs = 100;

    public bool IsPaused { get; private set; }

    public bool IsMinimised { get; private set; }

    /// <summary>Takes the window's state at the start of a frame; true while the game is to stand still.</summary>
    public bool Check(bool focused, bool minimised, double gameTime)
    {
        var away = !focused || minimised;
        if (minimised != IsMinimised)
        {
            IsMinimised = minimised;
            log.Debug(minimised ? "window minimised: nothing drawn" : "window shown again");
        }

        if (away != IsPaused)
        {
            IsPaused = away;
            audio.Paused = away;
            log.Info(away
                ? FormattableString.Invariant($"paused at game time {gameTime:0.000} s ({(minimised ? "the window is minimised" : "the window lost the focus")})")
                : FormattableString.Invariant($"resumed at game time {gameTime:0.000} s"));
        }

        return away;
    }
}
