using System.Diagnostics;
using Threadly.Engine.Storage;

namespace Threadly.Engine.Hosting;

/// <summary>Runs a <see cref="Monkey"/> over a headless host, frame after frame, until its events are played or its guided play is over.</summary>
public static class MonkeyRun
{
    /// <summary>
    /// Plays <paramref name="events"/> random events at the scene <paramref name="host"/> has loaded,
    /// then reloads its preference file (when it keeps one) to see that it still loads cleanly.
    /// </summary>
    /// <param name="maxHoldFrames">The longest hold, in frames; see <see cref="Monkey.MaxHoldFrames"/>.</param>
    /// <param name="guide">With a guide, the run plays the game through to the guide's end, the events mixed in on the way; see <see cref="Monkey.Guide"/>.</param>
    public static MonkeyResult Headless(HeadlessHost host, int seed, int events, int maxHoldFrames = Monkey.DefaultMaxHoldFrames, IPlayGuide? guide = null)
    {
        ArgumentNullException.ThrowIfNull(host);

        // The game's own chances follow the seed too, so each seed plays a different game and replays it.
        host.Scene.Random = new Random(seed);
        var monkey = new Monkey(host.Scene, host.DrawList, seed, events) { MaxHoldFrames = maxHoldFrames, Guide = guide };
        while (!monkey.BeginFrame(host))
        {
            var start = Stopwatch.GetTimestamp();
            try
            {
                host.Step();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                monkey.ReportUnhandled(e);
                break;
            }

            monkey.EndFrame(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        var problem = host.DataDirectory is null
            ? null
            : Monkey.CheckPreferences(new FilePreferenceFile(UserFolders.Under(host.DataDirectory).PreferencesFile, host.Scene.Services.Files));
        return monkey.Result(problem);
    }
}
