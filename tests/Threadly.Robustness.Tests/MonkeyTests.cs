/*
 * Plays the game's main scene headlessly under seeded random events, checking that nothing goes
 * unhandled, that the navigation stack is never empty and that a seed decides the whole run. Every
 * run goes through a GameRun, which pairs a loaded host with a temporary data folder and deletes
 * that folder on dispose, so no run starts from data another one saved.
 */
using Threadly.Engine.Hosting;
using Threadly.Game;
using Xunit.Abstractions;

namespace Threadly.Robustness.Tests;

public sealed class MonkeyTests(ITestOutputHelper output)
{
    public static TheoryData<int> Seeds => [1, 2, 3, 4, 5];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Ten_thousand_random_events_leave_nothing_unhandled_and_the_stack_never_empty(int seed)
    {
        using var game = new GameRun();

        var result = MonkeyRun.Headless(game.Host, seed, events: 10_000, maxHoldFrames: 12);

        // Frame times are the benchmark's to judge; here they are only reported.
        output.WriteLine(result.Report());
        Assert.Empty(result.Unhandled);
        Assert.True(result.EmptyStackFrames == 0, string.Join("\n", result.EmptyStackNotes));
        Assert.Null(result.PreferenceProblem);
        Assert.Equal(10_000, result.Events);

        // Aimed at the controls, it gets past the first screen.
        Assert.True(result.ScreensSeen.Count > 1, $"only {string.Join(", ", result.ScreensSeen)} was seen");
    }

    [Fact]
    public void A_seed_replays_the_same_run()
    {
        MonkeyResult Play(int seed)
        {
            // A new game for each call matters: if the second run with seed 7 found data saved by
            // the first, its trace could differ although the events were the same.
            using var game = new GameRun();
            return MonkeyRun.Headless(game.Host, seed, events: 1_000);
        }

        var first = Play(7);
        var again = Play(7);
        var other = Play(8);

        Assert.Equal(first.Trace, again.Trace);
        Assert.Equal(first.Frames, again.Frames);
        Assert.Equal(first.Errors, again.Errors);
        // Without this, a trace that ignored the seed would satisfy the equalities above.
        Assert.NotEqual(first.Trace, other.Trace);
    }

    /// <summary>The game's main scene over the real assets and a fresh data folder.</summary>
    private sealed class GameRun : IDisposable
    {
        private readonly string folder = Directory.CreateTempSubdirectory("threadly-monkey-").FullName;

        public GameRun()
        {
            // The folder field is initialised before this body runs, so the directory already
            // exists here.
            Host = new HeadlessHost(Path.Combine(AppContext.BaseDirectory, "assets"), folder, GameSetup.Assemblies);
            Host.Load(GameSetup.MainScene);
        }

        public HeadlessHost Host { get; }

        public void Dispose() => Directory.Delete(folder, recursive: true);
    }
}
