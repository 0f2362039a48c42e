/*
 * Runs the data fuzzer on the program's own assets and checks both its verdict and its worth as a
 * test. One test asks for a passing run with enough damaged scenes on either side of the parser.
 * Another compares tallies across lane counts and split runs, and the last measures the per-thread
 * clock that tells waiting from work.
 */
using System.Diagnostics;
using Threadly.Robustness.Fuzz;

namespace Threadly.Robustness.Tests;

public sealed class DataFuzzTests
{
    private static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void Damaged_scene_and_preference_files_end_in_the_loaders_own_error_or_load()
    {
        var result = DataFuzzer.Run(Assets, inputs: 2000, seed: 15, perInput: TimeSpan.FromSeconds(20));

        Assert.True(result.Passed, $"{result}\n{string.Join("\n", result.Examples)}");

        // Inputs that all fail to parse would test only the parser: many must get further.
        var scenes = result.ScenesLoaded + result.ScenesRefused;
        // Four in five inputs must be scenes, exactly 1600 of 2000; the two bounds below then need
        // at least 81 loaded and 81 refused, since 1600 / 20 is 80.
        Assert.Equal(2000 * 4 / 5, scenes);
        Assert.True(result.ScenesLoaded > scenes / 20, $"only {result.ScenesLoaded} of {scenes} damaged scenes loaded");
        Assert.True(result.ScenesRefused > scenes / 20, $"only {result.ScenesRefused} of {scenes} damaged scenes were refused");
    }

    [Fact]
    public void A_run_gives_the_same_inputs_on_any_number_of_lanes_and_from_any_first_input()
    {
        var one = DataFuzzer.Run(Assets, inputs: 150, seed: 4, perInput: TimeSpan.FromSeconds(20), lanes: 1);
        var many = DataFuzzer.Run(Assets, inputs: 150, seed: 4, perInput: TimeSpan.FromSeconds(20), lanes: 5);
        // The second half starts at input 75, so together the halves cover the same 150 inputs as
        // the runs above, and their tallies must add up to the same totals.
        var halves = new[] { DataFuzzer.Run(Assets, inputs: 75, seed: 4, perInput: TimeSpan.FromSeconds(20), lanes: 3), DataFuzzer.Run(Assets, inputs: 75, seed: 4, perInput: TimeSpan.FromSeconds(20), lanes: 2, first: 75) };

        Assert.Equal((one.ScenesLoaded, one.ScenesRefused), (many.ScenesLoaded, many.ScenesRefused));
        Assert.Equal((one.ScenesLoaded, one.ScenesRefused), (halves.Sum(h => h.ScenesLoaded), halves.Sum(h => h.ScenesRefused)));
        Assert.NotEqual(DataFuzzer.InputSeed(4, 0), DataFuzzer.InputSeed(4, 1));
        Assert.NotEqual(DataFuzzer.InputSeed(4, 0), DataFuzzer.InputSeed(5, 0));
    }

    [Fact]
    public void The_time_limit_counts_the_processor_time_of_the_inputs_own_thread()
    {
        var clock = ThreadClock.OfCurrentThread();
        Assert.Equal(OperatingSystem.IsLinux(), clock.CountsProcessorTime);
        if (!clock.CountsProcessorTime)
        {
            return;
        }

        // A thread that waits (as one does for a core on a busy machine) uses none; one that works does.
        var start = clock.Now();
        Thread.Sleep(300);
        var waited = clock.Now() - start;
        var wall = Stopwatch.StartNew();
        // The wall-clock bound ends the loop after 30 seconds if the thread's clock never moves,
        // so the last assertion fails instead of the test hanging.
        while (clock.Now() - start - waited < TimeSpan.FromMilliseconds(100) && wall.Elapsed < TimeSpan.FromSeconds(30))
        {
        }

        Assert.True(waited < TimeSpan.FromMilliseconds(50), $"{waited.TotalMilliseconds} ms counted while waiting");
        Assert.True(clock.Now() - start - waited >= TimeSpan.FromMilliseconds(100), "the clock stood still while the thread worked");
    }
}
