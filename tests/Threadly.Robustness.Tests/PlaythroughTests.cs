/*
 * Plays the whole game without a window, with a guide choosing the steps and the monkey mixing in
 * random events. The tests check that a play reaches the final screen, that a seed repeats its
 * play exactly, and that a guide which never finishes fails the run. Game builds the host for all
 * of them from the real assets and a data folder below the test's temporary one.
 */
using Threadly.Engine.Hosting;
using Threadly.Game;
using Threadly.Game.Navigation;
using Threadly.Game.Shell;
using Threadly.Robustness.Playthrough;
using Xunit.Abstractions;

namespace Threadly.Robustness.Tests;

/// <summary>Guided play-throughs: the whole game played to its end with random choices and random events between.</summary>
public sealed class PlaythroughTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("threadly-playthrough-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Seed and number of random events. With 0 events the range check in the test narrows to 0..0,
    /// so the guide must finish alone; with 60 or 300 at least one event must come before the play
    /// ends.
    /// </summary>
    public static TheoryData<int, int> Plays => new()
    {
        { 1, 60 },
        { 2, 60 },
        { 3, 0 },
        { 4, 300 },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_seeded_play_through_reaches_the_final_screen_with_nothing_unhandled(int seed, int events)
    {
        var host = Game();

        var result = MonkeyRun.Headless(host, seed, events, maxHoldFrames: 12, guide: new PlayThroughGuide(host.Scene));

        output.WriteLine(result.Report());
        Assert.True(result.Passed, result.Report());
        Assert.True(result.Finished);
        Assert.Empty(result.Unhandled);

        // Random events are mixed in while the play lasts: some at least, never more than given.
        Assert.InRange(result.Events, Math.Min(events, 1), events);

        // Both garments were made on the way, and the play ends on the final screen with nothing over it.
        Assert.Contains(nameof(GameState.ShirtSewingPanel), result.ScreensSeen);
        Assert.Contains(nameof(GameState.TrouserSewingPanel), result.ScreensSeen);
        // The last entry of the navigation stack is the screen on top.
        Assert.Equal(nameof(GameState.DressupScreenPanel), host.NavigationStack![^1]);
        Assert.NotNull(host.FindActive("FinalScreen/Buttons"));
        Assert.Null(host.FindActive(GrownUpsGate.ObjectName));
    }

    [Fact]
    public void A_seed_replays_the_same_play_through()
    {
        MonkeyResult Play(int seed)
        {
            // The new identifier gives each run an empty data folder; the two runs of seed 11
            // would otherwise share one, and what the first saved could change the second.
            var host = Game(Path.Combine(folder, $"run-{seed}-{Guid.NewGuid():N}"));
            return MonkeyRun.Headless(host, seed, events: 40, maxHoldFrames: 12, guide: new PlayThroughGuide(host.Scene));
        }

        var first = Play(11);
        var again = Play(11);
        var other = Play(12);

        // Trace and frame count must both match for equal seeds; the run with seed 12 shows that
        // the trace does depend on the seed.
        Assert.Equal(first.Trace, again.Trace);
        Assert.Equal(first.Frames, again.Frames);
        Assert.NotEqual(first.Trace, other.Trace);
    }

    [Fact]
    public void A_guide_that_never_reaches_its_end_fails_the_run_once_its_time_is_up()
    {
        var host = Game();
        // The loop below has no limit of its own: it ends only because MaxPlaySeconds makes
        // BeginFrame return true, as the idle guide never finishes.
        var monkey = new Monkey(host.Scene, host.DrawList, seed: 5, events: 20) { Guide = new Idle(), MaxPlaySeconds = 30 };
        while (!monkey.BeginFrame(host))
        {
            host.Step();
            monkey.EndFrame(1.0);
        }

        var result = monkey.Result();

        Assert.False(result.Finished);
        Assert.False(result.Passed);
        Assert.InRange(result.PlaySeconds, 30, 31);
        Assert.Contains("did not reach its end", result.Report(), StringComparison.Ordinal);
    }

    private HeadlessHost Game(string? data = null)
    {
        var host = new HeadlessHost(Path.Combine(AppContext.BaseDirectory, "assets"), Directory.CreateDirectory(data ?? Path.Combine(folder, "data")).FullName, GameSetup.Assemblies, frameTime: 1f / 30f);
        host.Load(GameSetup.MainScene);
        return host;
    }

    private sealed class Idle : IPlayGuide
    {
        /// <summary>
        /// Always answers with the same wait, so the play goes on without getting anywhere.
        /// </summary>
        public string? NextSteps(IScenarioHost host, Random random) => "wait 1";
    }
}
