using Threadly.Bench.Fuzz;

namespace Threadly.Robustness.Tests;

public sealed class DataFuzzTests
{
    [Fact]
    public void Damaged_scene_and_preference_files_end_in_the_loaders_own_error_or_load()
    {
        var result = DataFuzzer.Run(Path.Combine(AppContext.BaseDirectory, "assets"), inputs: 2000, seed: 15, perInput: TimeSpan.FromSeconds(20));

        Assert.True(result.Passed, $"{result}\n{string.Join("\n", result.Examples)}");

        // Inputs that all fail to parse would test only the parser: many must get further.
        var scenes = result.ScenesLoaded + result.ScenesRefused;
        Assert.Equal(2000 * 4 / 5, scenes);
        Assert.True(result.ScenesLoaded > scenes / 20, $"only {result.ScenesLoaded} of {scenes} damaged scenes loaded");
        Assert.True(result.ScenesRefused > scenes / 20, $"only {result.ScenesRefused} of {scenes} damaged scenes were refused");
    }
}
