using System.Numerics;
using Threadly.Engine;
using Threadly.Engine.Hosting;
using Threadly.Engine.Input;
using Threadly.Engine.Physics;
using Threadly.Engine.Storage;

namespace Threadly.Robustness.Tests;

/// <summary>The monkey's checks, each shown a game that breaks in one way when its one control is clicked.</summary>
public sealed class MonkeyChecksTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("threadly-monkey-checks-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public enum Fault
    {
        /// <summary>
        /// The control case: clicks are counted and nothing breaks, which shows that a failure in
        /// the other runs comes from the fault and not from the setup.
        /// </summary>
        None,
        HandlerThrows,
        StackEmptied,
        FrameThrows,
        PreferencesDamaged,
        SlowFrame,
    }

    [Fact]
    public void A_game_that_survives_everything_passes_and_the_control_is_pressed()
    {
        var (result, game) = Play(Fault.None);

        Assert.True(result.Passed, result.Report());
        Assert.True(game.Clicks > 10, $"the control took {game.Clicks} clicks");
        Assert.Equal(["Only"], result.ScreensSeen);
    }

    [Fact]
    public void Errors_the_game_logs_and_survives_are_counted_by_message_without_failing_the_run()
    {
        var (result, game) = Play(Fault.HandlerThrows);

        Assert.True(result.Passed, result.Report());
        // Every click throws, so the failures must equal the clicks; the single error entry below
        // carries the same count because equal messages are gathered into one.
        Assert.Equal(game.Clicks, result.HandlerFailures);
        var error = Assert.Single(result.Errors);
        Assert.Contains("the button broke", error.Message, StringComparison.Ordinal);
        Assert.Equal(game.Clicks, error.Count);
    }

    [Fact]
    public void An_exception_that_escapes_a_frame_stops_the_run_and_fails_it()
    {
        var (result, _) = Play(Fault.FrameThrows);

        Assert.False(result.Passed);
        Assert.Contains("the frame broke", Assert.Single(result.Unhandled), StringComparison.Ordinal);
        // Stopping is checked by the event count: a run that carried on after the exception would
        // reach all 200 events.
        Assert.True(result.Events < 200, $"the run went on to event {result.Events}");
    }

    [Fact]
    public void An_empty_navigation_stack_fails_the_run()
    {
        var (result, _) = Play(Fault.StackEmptied);

        Assert.False(result.Passed);
        Assert.True(result.EmptyStackFrames > 0);
        Assert.Contains("the stack is empty", result.EmptyStackNotes[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_preference_file_that_no_longer_loads_fails_the_run()
    {
        var (result, _) = Play(Fault.PreferencesDamaged);

        Assert.False(result.Passed);
        Assert.Contains("unreadable", result.PreferenceProblem, StringComparison.Ordinal);
    }

    /// <summary>
    /// The frame that handles the first click costs what the row says, as a host would measure it; every other
    /// frame 1 ms. The cost is handed in, not slept, so that the check is about the limit and nothing else.
    /// </summary>
    [Theory]
    [InlineData(Monkey.SlowFrameMs, 0)]
    [InlineData(Monkey.SlowFrameMs + 0.5, 1)]
    [InlineData(5000.0, 1)]
    public void A_frame_whose_work_takes_longer_than_the_limit_is_reported(double slowMs, int slowFrames)
    {
        // The rows sit around the limit: a frame of exactly SlowFrameMs is still allowed (0 slow
        // frames), while half a millisecond more is reported once and fails the run.
        var (host, game) = Build(Fault.SlowFrame);
        host.Scene.Random = new Random(3);
        var monkey = new Monkey(host.Scene, host.DrawList, seed: 3, events: 200);
        while (!monkey.BeginFrame(host))
        {
            host.Scene.Tick(host.FrameTime);
            // The slow flag is asked for after the tick, since the click is handled inside it;
            // asking earlier would charge the cost to the following frame.
            monkey.EndFrame(game.TakeSlowFrame() ? slowMs : 1.0);
        }

        var result = monkey.Result();

        // More than one click is needed to show that later clicks stay cheap: only the first one
        // is slow, so the count of slow frames must not grow with the clicks.
        Assert.True(game.Clicks > 1, $"the control took {game.Clicks} clicks");
        Assert.Equal(slowMs, result.MaxFrameMs);
        Assert.Equal(slowFrames, result.SlowFrames);
        Assert.Equal(slowFrames == 0, result.Passed);
        Assert.Equal(slowFrames, result.SlowFrameNotes.Count);
    }

    private (MonkeyResult Result, FaultyButton Game) Play(Fault fault)
    {
        // The game is returned beside the result so that tests can compare the monkey's counts
        // with the clicks the button itself counted.
        var (host, game) = Build(fault);
        return (MonkeyRun.Headless(host, seed: 3, events: 200), game);
    }

    private (HeadlessHost Host, FaultyButton Game) Build(Fault fault)
    {
        var host = new HeadlessHost(folder, folder, []);
        var probe = new Probe();
        host.Scene.Services.Navigation = probe;
        // Gives the store a value of its own, under the same key that the damaged file later
        // carries.
        host.Preferences.SetInt("kept", 1);

        // One control in the middle of the canvas; the monkey has the rest of it to miss with.
        var button = host.Scene.CreateObject("Button");
        button.AddComponent<BoxCollider>().Size = new Vector2(400, 300);
        var game = button.AddComponent<FaultyButton>();
        game.Fault = fault;
        game.Stack = probe;
        // Must name the file under the folder the host was given, or the damage would land where
        // the monkey's check does not look.
        game.PreferencesFile = UserFolders.Under(folder).PreferencesFile;
        // Throws from the frame's commit, not from the click handler: an exception in the handler
        // is counted and survived, as the HandlerThrows run shows, while this one escapes the
        // frame.
        host.Scene.FrameCommitted += _ =>
        {
            if (game.BreakFrame)
            {
                throw new InvalidOperationException("the frame broke");
            }
        };
        host.Scene.CommitPending();
        // This frame cannot fail by the fault, because BreakFrame stays false until the first
        // click.
        host.Step();
        return (host, game);
    }

    private sealed class Probe : IScreenFlow
    {
        public List<string> States { get; } = ["Only"];

        /// <summary>
        /// Hands out the live list, so clearing States empties the stack the monkey reads without
        /// any further notice.
        /// </summary>
        public IReadOnlyList<string> Stack => States;

        /// <summary>
        /// Gives 0 for the single starting screen and -1 once the stack has been emptied, when
        /// TopName is null.
        /// </summary>
        public int TopNumber => States.Count - 1;

        public string? TopName => States.Count > 0 ? States[^1] : null;

        // Nothing here follows the screens; the monkey reads the stack.
        public event Action<int>? TopChanged
        {
            add { }
            remove { }
        }
    }

    private sealed class FaultyButton : Behaviour, IPointerHandler
    {
        public Fault Fault { get; set; }

        public Probe Stack { get; set; } = null!;

        public string PreferencesFile { get; set; } = "";

        public int Clicks { get; private set; }

        public bool BreakFrame { get; private set; }

        /// <summary>
        /// Set by the first click and cleared by TakeSlowFrame, so one click makes exactly one
        /// frame slow.
        /// </summary>
        private bool slowFrame;

        /// <summary>Whether the frame just run handled the click that is to be slow (asked once per frame).</summary>
        public bool TakeSlowFrame()
        {
            var slow = slowFrame;
            slowFrame = false;
            return slow;
        }

        public void OnPointerClick(in PointerEvent e)
        {
            // Counted before the fault acts, so that a click whose handler throws is counted too;
            // the comparison with HandlerFailures depends on it.
            Clicks++;
            switch (Fault)
            {
                case Fault.HandlerThrows:
                    throw new InvalidOperationException("the button broke");
                case Fault.StackEmptied:
                    Stack.States.Clear();
                    break;
                case Fault.FrameThrows:
                    // Only raises the flag; the FrameCommitted handler set up in Build does the
                    // throwing, outside this handler.
                    BreakFrame = true;
                    break;
                case Fault.PreferencesDamaged:
                    // Overwrites the file behind the store's back, with a header and checksum
                    // written by hand, so that the monkey's check has to find it unreadable.
                    File.WriteAllText(PreferencesFile, "threadly-preferences 1 crc32=00000000\nkept\tint\t2\n");
                    break;
                // Later clicks match no case and do nothing but raise the count.
                case Fault.SlowFrame when Clicks == 1:
                    slowFrame = true;
                    break;
            }
        }
    }
}
