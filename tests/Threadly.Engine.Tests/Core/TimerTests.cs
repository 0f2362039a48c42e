/*
 * Checks delayed calls, repeating calls and routines against game time, including how they end and
 * what happens when one throws. Timed records its calls, and Run moves the scene forward in ticks
 * of 0.05 s, so a call is observed on the tick that reaches its time. The tests also look at the
 * scheduler's and the routines' counts, which show whether finished work was removed or merely
 * stayed silent.
 */
using Threadly.Engine.Time;

namespace Threadly.Engine.Tests.Core;

public sealed class TimerTests
{
    private sealed class Timed : Behaviour
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Two decimals hide the rounding of the summed frame times.
        /// </summary>
        public void Ping() => Calls.Add($"ping@{Time.Time:0.00}");

        public void Pong() => Calls.Add($"pong@{Time.Time:0.00}");

        public void Snap()
        {
            // Recorded before the throw, so the list counts attempts.
            Calls.Add("snap");
            throw new InvalidOperationException("the thread snapped");
        }

        /// <summary>
        /// The body runs piece by piece: up to the first yield when the routine is started, then
        /// onward each time a wait is over.
        /// </summary>
        public IEnumerator<Wait> Sequence()
        {
            Calls.Add("begin");
            yield return Wait.ForSeconds(1f);
            Calls.Add($"after 1s@{Time.Time:0.00}");
            yield return Wait.ForEndOfFrame;
            Calls.Add("end of frame");
        }
    }

    private static void Run(Scene scene, float seconds, float dt = 0.05f)
    {
        // The small margin keeps rounding in t from adding a tick: 1.25 s has to give 25 ticks,
        // not 26.
        for (var t = 0f; t < seconds - 1e-4f; t += dt)
        {
            scene.Tick(dt);
        }
    }

    [Fact]
    public void Delayed_and_repeating_calls_run_at_their_times_in_order()
    {
        var scene = new Scene(EngineServices.InMemory());
        var timed = scene.CreateObject("t").AddComponent<Timed>();
        timed.CallRepeating(timed.Ping, 0.2f, 0.5f);
        timed.CallLater(timed.Pong, 0.3f);
        Run(scene, 1.25f);
        // The first ping comes at 0.2 s and the others every 0.5 s; the next, at 1.7 s, lies
        // beyond the run.
        Assert.Equal(["ping@0.20", "pong@0.30", "ping@0.70", "ping@1.20"], timed.Calls);
    }

    [Fact]
    public void Cancelling_and_destroying_the_owner_end_its_calls()
    {
        var scene = new Scene(EngineServices.InMemory());
        var a = scene.CreateObject("a").AddComponent<Timed>();
        var b = scene.CreateObject("b").AddComponent<Timed>();
        a.CallRepeating(a.Ping, 0.1f, 0.1f);
        b.CallLater(b.Pong, 0.5f);
        // Long enough for the pings at 0.1 and 0.2 s, and too short for the pong at 0.5 s.
        Run(scene, 0.2f);
        a.CancelCalls();
        scene.Destroy(b.Owner);
        Run(scene, 1f);
        Assert.Equal(2, a.Calls.Count);
        Assert.Empty(b.Calls);
        Assert.Equal(0, scene.Scheduler.PendingCount);
    }

    [Fact]
    public void A_failing_repeating_call_is_logged_by_its_name_and_keeps_its_times()
    {
        var scene = new Scene(EngineServices.InMemory());
        var timed = scene.CreateObject("t").AddComponent<Timed>();
        timed.CallRepeating(timed.Snap, 0.1f, 0.1f);
        timed.CallLater(timed.Pong, 0.25f);
        Run(scene, 0.35f);

        // The snaps fall at 0.1, 0.2 and 0.3 s with the pong in between, so a throw neither ends
        // the repetition nor shifts it.
        Assert.Equal(["snap", "snap", "pong@0.25", "snap"], timed.Calls);
        var errors = scene.Log.Snapshot().Where(e => e.Level == Diagnostics.LogLevel.Error).ToList();
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains("Timed.Snap on 't': the thread snapped", e.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_routine_waits_for_seconds_and_the_end_of_frame()
    {
        var scene = new Scene(EngineServices.InMemory());
        var timed = scene.CreateObject("t").AddComponent<Timed>();
        var routine = timed.StartRoutine(timed.Sequence());
        Assert.Equal(["begin"], timed.Calls);
        // Runs one tick past the moment when the one-second wait is over.
        Run(scene, 1.05f);
        Assert.Equal(["begin", "after 1s@1.00", "end of frame"], timed.Calls);
        Assert.False(routine.IsRunning);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_routine_ends_with_its_owner(string how)
    {
        var scene = new Scene(EngineServices.InMemory());
        var timed = scene.CreateObject("t").AddComponent<Timed>();
        var routine = timed.StartRoutine(timed.Sequence());
        // Stops halfway through the wait. The run after the switch passes the one-second mark, so
        // a routine that survived would add an entry.
        Run(scene, 0.5f);
        if (how == "destroy")
        {
            scene.Destroy(timed.Owner);
        }
        else
        {
            // Deactivating the owner ends the routine rather than pausing it.
            timed.Owner.SetActive(false);
        }

        Run(scene, 1f);
        Assert.Equal(["begin"], timed.Calls);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, scene.Routines.Count);
    }
}
