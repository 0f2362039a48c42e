using System.Numerics;

namespace Threadly.Engine.Hosting;

/// <summary>What a scenario run came to.</summary>
public sealed record ScenarioResult(bool Passed, IReadOnlyList<string> Failures, int StepsRun, int Frames)
{
    public override string ToString() => Passed ? $"passed ({StepsRun} steps, {Frames} frames)" : string.Join('\n', Failures);
}

/// <summary>
/// Plays a scenario one frame at a time, so a real window can run it with real frames. Call
/// <see cref="Update"/> once per frame, before the frame runs: it queues the frame's input and
/// checks expectations against the frames that ran before it. The run stops at the first failure.
/// </summary>
public sealed partial class ScenarioRunner
{
    /// <summary>How far a rub swings to either side of the target's centre, in canvas units.</summary>
    public const float RubReach = 40f;

    /// <summary>Full swings per second of a rub.</summary>
    public const float RubSwingsPerSecond = 4f;

    private const double TimeTolerance = 1e-6;

    private readonly Scenario scenario;
    private int index;
    private int phase;
    private double startTime;
    private Vector2 pointer;
    private Vector2 from;
    private string? failure;
    private int frames;
    private IReadOnlyList<string> answerKeys = [];

    public ScenarioRunner(Scenario scenario) => this.scenario = scenario ?? throw new ArgumentNullException(nameof(scenario));

    public bool IsFinished { get; private set; }

    /// <summary>The step under way, or null once the run has finished.</summary>
    public ScenarioStep? Current => IsFinished ? null : scenario.Steps[index];

    /// <summary>The outcome so far; final once <see cref="IsFinished"/>.</summary>
    public ScenarioResult Result => new(IsFinished && failure is null, failure is null ? [] : [failure], index, frames);

    /// <summary>Runs the scenario as far as this frame allows; returns true once it has finished.</summary>
    public bool Update(IScenarioHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (IsFinished)
        {
            return true;
        }

        while (index < scenario.Steps.Count)
        {
            var step = scenario.Steps[index];
            var done = Run(step, host);
            if (failure is not null)
            {
                IsFinished = true;
                return true;
            }

            if (!done)
            {
                frames++;
                return false;
            }

            index++;
            phase = 0;
        }

        IsFinished = true;
        return true;
    }

    /// <summary>Advances one step; false when it needs the coming frame to run before it can go on.</summary>
    private bool Run(ScenarioStep step, IScenarioHost host)
    {
        switch (step.Command)
        {
            case ScenarioCommand.Wait:
                if (phase++ == 0)
                {
                    startTime = host.GameTime;
                }

                return host.GameTime - startTime >= step.Seconds - TimeTolerance;
            case ScenarioCommand.Tap:
                return Tap(step, host);
            case ScenarioCommand.Press:
                // Not found: the step is over (as a failure); pressed: the press needs its frame.
                return phase++ != 0 || !PressObject(step, step.Subject, host);
            case ScenarioCommand.Release:
                if (phase++ == 0)
                {
                    host.PointerRelease(pointer);
                    return false;
                }

                return true;
            case ScenarioCommand.Drag:
                return Drag(step, host);
            case ScenarioCommand.Rub:
                return Rub(step, host);
            case ScenarioCommand.Key:
                if (phase++ == 0)
                {
                    host.KeyDown(step.Subject);
                    return false;
                }

                return true;
            case ScenarioCommand.Answer:
                return Answer(step, host);
            case ScenarioCommand.Shot:
                if (phase++ == 0)
                {
                    host.TakeScreenshot(step.Subject);
                    return false;
                }

                return true;
            default:
                // An expectation waits for background work under way (a photo being written) and its outcome
                // to land, so a script reads the same whatever the disk's speed; frames go on meanwhile.
                if (host.IsSettling)
                {
                    return false;
                }

                Check(step, host);
                return true;
        }
    }

    private bool Tap(ScenarioStep step, IScenarioHost host)
    {
        switch (phase++)
        {
            case 0:
                return !PressObject(step, step.Subject, host);
            case 1:
                host.PointerRelease(pointer);
                return false;
            default:
                return true;
        }
    }

    /// <summary>Taps the keys the open grown-ups' gate names, a press and a release a frame each.</summary>
    private bool Answer(ScenarioStep step, IScenarioHost host)
    {
        if (phase == 0)
        {
            if (ScenarioTargets.FindActiveComponent<IGrownUpsGate>(host.Scene) is not { } gate)
            {
                Fail(step, "no grown-ups' gate is open");
                return true;
            }

            answerKeys = [.. gate.ExpectedKeys];
            if (answerKeys.Count == 0)
            {
                Fail(step, "the open gate names no keys to tap");
                return true;
            }
        }

        var key = phase / 2;
        if (key >= answerKeys.Count)
        {
            return true;
        }

        if (phase++ % 2 == 0)
        {
            return !PressObject(step, answerKeys[key], host);
        }

        host.PointerRelease(pointer);
        return false;
    }

    private bool Drag(ScenarioStep step, IScenarioHost host)
    {
        if (phase == 0)
        {
            phase = 1;
            startTime = host.GameTime;
            if (!PressObject(step, step.Subject, host))
            {
                return true;
            }

            from = pointer;
            return false;
        }

        if (phase == 2)
        {
            return true;
        }

        var t = step.Seconds <= 0f ? 1f : (float)((host.GameTime - startTime) / step.Seconds);
        if (t >= 1f - TimeTolerance)
        {
            Finish(step.Point, host);
            return false;
        }

        pointer = Vector2.Lerp(from, step.Point, t);
        host.PointerMove(pointer);
        return false;
    }

    /// <summary>Holds the object and swings it side to side across the target's centre, then lets go there.</summary>
    private bool Rub(ScenarioStep step, IScenarioHost host)
    {
        if (phase == 0)
        {
            phase = 1;
            startTime = host.GameTime;
            if (Find(step, step.Target, host) is not { } rubbed)
            {
                return true;
            }

            from = ScenarioTargets.HitCentre(rubbed);
            return !PressObject(step, step.Subject, host);
        }

        if (phase == 2)
        {
            return true;
        }

        // The target may move while it is rubbed; follow it while it stays active.
        if (host.FindActive(step.Target) is { } target)
        {
            from = ScenarioTargets.HitCentre(target);
        }

        var elapsed = host.GameTime - startTime;
        if (elapsed >= step.Seconds - TimeTolerance)
        {
            Finish(from, host);
            return false;
        }

        var swing = RubReach * MathF.Sin((float)(elapsed * RubSwingsPerSecond * 2.0 * Math.PI));
        pointer = from + new Vector2(swing, 0f);
        host.PointerMove(pointer);
        return false;
    }

    private void Finish(Vector2 at, IScenarioHost host)
    {
        pointer = at;
        host.PointerMove(at);
        host.PointerRelease(at);
        phase = 2;
    }

    private SceneObject? Find(ScenarioStep step, string path, IScenarioHost host)
    {
        var found = host.FindActive(path);
        if (found is null)
        {
            Fail(step, $"no active object matches '{path}'");
        }

        return found;
    }

    /// <summary>Presses at the hit centre of the object <paramref name="path"/> names; false (and a failure) when none is active.</summary>
    private bool PressObject(ScenarioStep step, string path, IScenarioHost host)
    {
        if (Find(step, path, host) is not { } target)
        {
            return false;
        }

        pointer = ScenarioTargets.HitCentre(target);
        host.PointerPress(pointer);
        return true;
    }

    private void Fail(ScenarioStep step, string found) => failure ??= $"line {step.Line}: {step.Text}: {found}";
}
