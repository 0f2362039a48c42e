using System.Collections.Concurrent;
using Threadly.Engine.Hosting;
using Threadly.Game;
using Threadly.Game.Navigation;

namespace Threadly.Robustness.Playthrough;

/// <summary>What a batch of guided play-throughs came to.</summary>
/// <param name="StatesReached">Every state that was on top of the navigation stack in some play-through, in enum order.</param>
/// <param name="Failures">The reports of the play-throughs that did not pass, the first few of them.</param>
internal sealed record PlaythroughsResult(
    int Playthroughs, int Finished, int Unhandled, int Failed, IReadOnlyList<string> StatesReached, long Frames, double PlaySeconds, int GuideMisses, IReadOnlyList<string> Failures)
{
    public bool Passed => Failed == 0;

    public override string ToString() =>
        $"playthroughs={Playthroughs} finished={Finished} unhandled={Unhandled} states_reached={StatesReached.Count}";
}

/// <summary>
/// Seeded play-throughs of the whole game, headless: each a fresh game over its own data folder, led
/// from the consent popup to the final screen by <see cref="PlayThroughGuide"/> with random
/// events mixed in, checked as every monkey run is (nothing unhandled, the stack never empty, the
/// preferences loading afterwards) and required to reach its end.
/// </summary>
internal static class Playthroughs
{
    private const int FailuresKept = 5;

    /// <param name="events">Random events mixed into each play-through.</param>
    public static PlaythroughsResult Run(string assetsRoot, int count, int firstSeed, int events, int parallel = 0)
    {
        var results = new MonkeyResult[count];
        var options = new ParallelOptions { MaxDegreeOfParallelism = parallel > 0 ? parallel : Environment.ProcessorCount };

        // Each play-through runs whole on one thread: the game finds its managers through the thread's current scene.
        Parallel.For(0, count, options, i => results[i] = PlayOne(assetsRoot, firstSeed + i, events));

        var states = new ConcurrentDictionary<string, bool>(StringComparer.Ordinal);
        foreach (var state in results.SelectMany(r => r.ScreensSeen))
        {
            states[state] = true;
        }

        var failed = results.Where(r => !r.Passed).ToList();
        return new PlaythroughsResult(
            count,
            results.Count(r => r.Finished),
            results.Count(r => r.Unhandled.Count > 0),
            failed.Count,
            [.. states.Keys.OrderBy(s => Enum.TryParse<GameState>(s, out var g) ? (int)g : int.MaxValue).ThenBy(s => s, StringComparer.Ordinal)],
            results.Sum(r => r.Frames),
            results.Sum(r => r.PlaySeconds),
            results.Sum(r => r.GuideMisses),
            [.. failed.Take(FailuresKept).Select(r => r.Report())]);
    }

    public static MonkeyResult PlayOne(string assetsRoot, int seed, int events)
    {
        var folder = Directory.CreateTempSubdirectory("threadly-playthrough-").FullName;
        try
        {
            var host = new HeadlessHost(assetsRoot, folder, GameSetup.Assemblies, frameTime: 1f / 30f);
            host.Load(GameSetup.MainScene);
            return MonkeyRun.Headless(host, seed, events, maxHoldFrames: 12, guide: new PlayThroughGuide(host.Scene));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
