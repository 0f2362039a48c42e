using System.Globalization;
using System.Numerics;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Storage;

namespace Threadly.Engine.Hosting;

/// <summary>
/// The guided mode: with a <see cref="Guide"/> the monkey plays the game through to its end, doing what
/// the guide says, and mixes its random events in between, as many as it was given, until they are used
/// up. The run is over when the guide says the end is reached, or when <see cref="MaxPlaySeconds"/> of
/// game time have gone by without it (a play that did not finish, which fails the run).
/// </summary>
public sealed partial class Monkey
{
    /// <summary>At most this many answers are asked of the guide before a frame runs, so a guide whose lines all miss cannot spin.</summary>
    private const int PlansPerFrame = 4;

    private readonly List<string> guideMissNotes = [];
    private ScenarioRunner? runner;
    private TracedHost? traced;
    private double? playStarted;
    private double lastGameTime;
    private int guidePlans;
    private int guideMisses;
    private bool reachedEnd;
    private bool outOfTime;

    /// <summary>The guide through the game; null plays random events only.</summary>
    public IPlayGuide? Guide { get; init; }

    /// <summary>Share of the guided run's turns that play a random event (while events are left) instead of the guide's lines.</summary>
    public double RandomShare { get; init; } = 0.3;

    public const double DefaultMaxPlaySeconds = 1800;

    /// <summary>Game time a guided play may take to reach its end.</summary>
    public double MaxPlaySeconds { get; init; } = DefaultMaxPlaySeconds;

    private bool GuidedRunOver => unhandled.Count > 0 || reachedEnd || outOfTime;

    private bool BeginGuidedFrame(IScenarioHost host, IPlayGuide guide)
    {
        if (GuidedRunOver)
        {
            return true;
        }

        playStarted ??= host.GameTime;
        lastGameTime = host.GameTime;
        if (lastGameTime - playStarted.Value > MaxPlaySeconds)
        {
            outOfTime = true;
            return true;
        }

        if (traced?.Inner != host)
        {
            traced = new TracedHost(host, this);
        }

        for (var plan = 0; plan < PlansPerFrame; plan++)
        {
            if (runner is null && pending.Count == 0 && !Decide(guide))
            {
                return true;
            }

            if (runner is null)
            {
                // Random events planned frame by frame: this frame's part, then the frame runs.
                while (pending.TryDequeue(out var input) && input.Action != InputAction.Next)
                {
                    Play(input, host);
                }

                return false;
            }

            if (!runner.Update(traced))
            {
                return false;
            }

            if (runner.Result.Failures is [var failure, ..])
            {
                guideMisses++;
                Note(guideMissNotes, $"{failure} (after {lastEvent})");
            }

            runner = null;
        }

        return false;
    }

    /// <summary>Plans the next turn: random events, or the guide's next lines; false once the guide has reached the end.</summary>
    private bool Decide(IPlayGuide guide)
    {
        if (eventsStarted < events && random.NextDouble() < RandomShare)
        {
            PlanNextEvent();
            return true;
        }

        var steps = guide.NextSteps(traced!, random);
        if (steps is null)
        {
            reachedEnd = true;
            return false;
        }

        guidePlans++;
        var scenario = Scenario.Parse(steps, "guide");
        lastEvent = $"guide turn {guidePlans}: {string.Join("; ", scenario.Steps.Select(s => s.Text))}";
        runner = new ScenarioRunner(scenario);
        return true;
    }

    /// <summary>The host as the guide's lines drive it, with every input mixed into the run's trace as the random events' are.</summary>
    private sealed class TracedHost(IScenarioHost inner, Monkey monkey) : IScenarioHost
    {
        public IScenarioHost Inner => inner;

        public Scene Scene => inner.Scene;

        public double GameTime => inner.GameTime;

        public PreferenceStore Preferences => inner.Preferences;

        public Log Log => inner.Log;

        public string? DataDirectory => inner.DataDirectory;

        public IReadOnlyList<string>? NavigationStack => inner.NavigationStack;

        public void PointerPress(Vector2 at)
        {
            monkey.Mix((ulong)InputAction.Press, at);
            inner.PointerPress(at);
        }

        public void PointerMove(Vector2 to)
        {
            monkey.Mix((ulong)InputAction.Move, to);
            inner.PointerMove(to);
        }

        public void PointerRelease(Vector2 at)
        {
            monkey.Mix((ulong)InputAction.Release, at);
            inner.PointerRelease(at);
        }

        public void KeyDown(string name)
        {
            monkey.Mix((ulong)InputAction.Back, default);
            inner.KeyDown(name);
        }

        public SceneObject? FindActive(string path) => inner.FindActive(path);

        public void TakeScreenshot(string file) => inner.TakeScreenshot(file);
    }
}
