using System.Diagnostics;
using Threadly.Robustness;
using Threadly.Robustness.Playthrough;

namespace Threadly.Bench;

/// <summary>The benchmark's play-through mode: seeded guided play-throughs of the whole game, headless.</summary>
internal static class PlaythroughSuite
{
    /// <summary>Prints the failures, the states reached, the totals and last "playthroughs=N finished=N unhandled=N states_reached=N".</summary>
    public static int Run(int playthroughs, int seed, int events)
    {
        var started = Stopwatch.StartNew();
        var result = Playthroughs.Run(Repository.Assets, playthroughs, seed, events);
        foreach (var failure in result.Failures)
        {
            Console.Write($"playthrough failure: {failure}");
        }

        Console.WriteLine($"states: {string.Join(", ", result.StatesReached)}");
        Console.WriteLine(FormattableString.Invariant(
            $"frames={result.Frames} game_seconds={result.PlaySeconds:0} mean_play_seconds={result.PlaySeconds / Math.Max(1, result.Playthroughs):0} guide_misses={result.GuideMisses} seconds={started.Elapsed.TotalSeconds:0.0}"));
        Console.WriteLine(result);
        return result.Passed ? 0 : 1;
    }
}
