/*
 * Hands each part to its benchmark or robustness harness, prints the details and then the result's
 * own line, and turns the outcome into an exit code. The codes can be joined with a bitwise or, so
 * 0 has to mean success. The methods share no state.
 */
using Threadly.Bench.Engine;
using Threadly.Robustness;
using Threadly.Robustness.Crash;

namespace Threadly.Bench;

/// <summary>The benchmark's parts, each printing its own lines; the exit code is 0 when nothing failed.</summary>
internal static class Suites
{
    public static int Engine()
    {
        var result = EngineFrameBenchmark.Run();
        Console.WriteLine(FormattableString.Invariant(
            $"engine: {EngineFrameBenchmark.Widgets} pictures, {result.RunningTweens} tweens running, {result.DrawCommands} draw commands, {result.Frames} frames, max {result.MaxUs:0} us, {result.AllocatedBytes} bytes allocated"));
        Console.WriteLine(result);
        return 0;
    }

    public static int Crash(int rounds, int seed = 6)
    {
        var folder = Directory.CreateTempSubdirectory("threadly-crash-").FullName;
        try
        {
            var started = System.Diagnostics.Stopwatch.StartNew();
            var result = CrashRounds.Run(folder, rounds, seed);
            foreach (var failure in result.Failures)
            {
                Console.WriteLine($"crash failure: {failure}");
            }

            Console.WriteLine($"{result} seconds={started.Elapsed.TotalSeconds:0.0}");
            // The single bar evaluates both sides, so the photo rounds run even after failed crash
            // rounds, and a failure on either side leaves a nonzero code.
            return (result.Passed ? 0 : 1) | PhotoKillSuite.Run(rounds, seed);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Damaged scene and preference files through the game's own loading; prints fuzz_inputs=N unexpected=N timeouts=N.</summary>
    public static int Fuzz(int inputs, int seed, int first)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        // Progress goes to the error stream, which keeps standard output to the result lines
        // below. An input gets ten seconds before it counts as a timeout.
        var result = Threadly.Robustness.Fuzz.DataFuzzer.Run(Repository.Assets, inputs, seed, perInput: TimeSpan.FromSeconds(10), first: first, progress: Console.Error);
        foreach (var example in result.Examples)
        {
            Console.WriteLine($"fuzz fault: {example}");
        }

        Console.WriteLine($"scenes_loaded={result.ScenesLoaded} scenes_refused={result.ScenesRefused} lanes={result.Lanes} run_again_alone={result.RunAgainAlone} seconds={started.Elapsed.TotalSeconds:0.0}");
        Console.WriteLine(result);
        return result.Passed ? 0 : 1;
    }
}
