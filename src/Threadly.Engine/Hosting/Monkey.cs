using System.Globalization;
using System.Numerics;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Input;
using Threadly.Engine.Rendering;
using Threadly.Engine.Storage;

namespace Threadly.Engine.Hosting;

/// <summary>
/// Plays random input at the game, as a child might: taps, drags, holds and back keys over the whole
/// canvas, most of them aimed at the controls the last frame could be pressed on. Everything it does
/// comes from one seeded random source and the game's own state, so a seed replays the same run.
/// </summary>
/// <remarks>
/// A host drives it one frame at a time, as it does a scenario: <see cref="BeginFrame"/> before the
/// frame queues that frame's input, <see cref="EndFrame"/> after it checks the navigation stack and
/// the frame's cost, and an exception that escapes the frame goes to <see cref="ReportUnhandled"/>.
/// Errors the game catches and logs are not failures; they are counted by message.
/// </remarks>
public sealed partial class Monkey
{
    /// <summary>A frame whose work takes longer than this is reported.</summary>
    public const double SlowFrameMs = 700;

    private const int NotesKept = 10;

    private readonly Scene scene;
    private readonly DrawList drawList;
    private readonly Random random;
    private readonly int events;
    private readonly Queue<FrameInput> pending = new();
    private readonly ErrorCounter errors = new();
    private readonly int handlerFailuresAtStart;
    private readonly List<string> unhandled = [];
    private readonly List<string> emptyStackNotes = [];
    private readonly List<string> slowFrameNotes = [];
    private readonly List<string> screensSeen = [];
    private int eventsStarted;
    private long frames;
    private int emptyStackFrames;
    private int slowFrames;
    private double maxFrameMs;
    private ulong trace = 14695981039346656037UL;
    private string lastEvent = "start";
    private string? lastScreen;

    /// <param name="scene">The loaded game.</param>
    /// <param name="drawList">The host's draw list, rebuilt after every frame: its hit targets are the controls aimed at.</param>
    public Monkey(Scene scene, DrawList drawList, int seed, int events)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(drawList);
        ArgumentOutOfRangeException.ThrowIfNegative(events);
        this.scene = scene;
        this.drawList = drawList;
        this.events = events;
        Seed = seed;
        random = new Random(seed);
        handlerFailuresAtStart = scene.HandlerFailures;
        scene.Log.AddSink(errors);
    }

    public int Seed { get; }

    /// <summary>Whether every event has been played out, or a guided play is over (or the run stopped on an unhandled exception).</summary>
    public bool IsFinished => Guide is null ? unhandled.Count > 0 || (eventsStarted >= events && pending.Count == 0) : GuidedRunOver;

    /// <summary>
    /// Queues the input of the coming frame through <paramref name="host"/>; returns true, queuing
    /// nothing, once the run is over.
    /// </summary>
    public bool BeginFrame(IScenarioHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (Guide is { } guide)
        {
            return BeginGuidedFrame(host, guide);
        }

        if (pending.Count == 0 && unhandled.Count == 0 && eventsStarted < events)
        {
            PlanNextEvent();
        }

        if (IsFinished)
        {
            return true;
        }

        // A frame's inputs were planned together and run together; Next marks where a frame ends.
        while (pending.TryDequeue(out var input) && input.Action != InputAction.Next)
        {
            Play(input, host);
        }

        return false;
    }

    /// <summary>Checks the frame that just ran, given how long its work took.</summary>
    public void EndFrame(double workMs)
    {
        frames++;
        if (workMs > maxFrameMs)
        {
            maxFrameMs = workMs;
        }

        if (workMs > SlowFrameMs)
        {
            slowFrames++;
            Note(slowFrameNotes, string.Create(CultureInfo.InvariantCulture, $"frame {frames} took {workMs:0} ms, after {lastEvent}"));
        }

        var stack = scene.Services.Navigation?.Stack;
        if (stack is null || stack.Count == 0)
        {
            emptyStackFrames++;
            Note(emptyStackNotes, $"frame {frames}: {(stack is null ? "no navigation stack is registered" : "the stack is empty")}, after {lastEvent}");
        }
        else
        {
            lastScreen = stack[^1];
            if (!screensSeen.Contains(lastScreen))
            {
                screensSeen.Add(lastScreen);
            }
        }
    }

    /// <summary>Records an exception that escaped a frame; the run is over.</summary>
    public void ReportUnhandled(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        unhandled.Add($"frame {frames + 1}, after {lastEvent}: {exception}");
    }

    /// <summary>Loads the preferences afresh from <paramref name="file"/>, as the next start would; null when that works cleanly.</summary>
    public static string? CheckPreferences(IPreferenceFile file)
    {
        try
        {
            return new PreferenceStore(file).LoadWarning;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return $"loading threw {e.GetType().Name}: {e.Message}";
        }
    }

    /// <summary>What the run found so far; pass the outcome of <see cref="CheckPreferences"/> when the run is over.</summary>
    public MonkeyResult Result(string? preferenceProblem = null) => new()
    {
        Seed = Seed,
        Events = Math.Min(eventsStarted, events),
        Frames = frames,
        Unhandled = [.. unhandled],
        EmptyStackFrames = emptyStackFrames,
        EmptyStackNotes = [.. emptyStackNotes],
        SlowFrames = slowFrames,
        SlowFrameNotes = [.. slowFrameNotes],
        MaxFrameMs = maxFrameMs,
        HandlerFailures = scene.HandlerFailures - handlerFailuresAtStart,
        Errors = errors.ByCount(),
        ScreensSeen = [.. screensSeen],
        LastScreen = lastScreen,
        PreferenceProblem = preferenceProblem,
        Trace = trace,
        Guided = Guide is not null,
        Finished = reachedEnd,
        GuideTurns = guidePlans,
        GuideMisses = guideMisses,
        GuideMissNotes = [.. guideMissNotes],
        PlaySeconds = playStarted is null ? 0 : lastGameTime - playStarted.Value,
    };

    private void Play(FrameInput input, IScenarioHost host)
    {
        Mix((ulong)input.Action, input.Point);
        switch (input.Action)
        {
            case InputAction.Press:
                host.PointerPress(input.Point);
                break;
            case InputAction.Move:
                host.PointerMove(input.Point);
                break;
            case InputAction.Release:
                host.PointerRelease(input.Point);
                break;
            case InputAction.Back:
                host.KeyDown(KeyState.Back);
                break;
        }
    }

    private void Mix(ulong action, Vector2 at)
    {
        Mix(action);
        Mix(BitConverter.SingleToUInt32Bits(at.X));
        Mix(BitConverter.SingleToUInt32Bits(at.Y));
    }

    private void Mix(ulong value)
    {
        // FNV-1a over the value's bytes.
        for (var i = 0; i < 8; i++)
        {
            trace = (trace ^ ((value >> (i * 8)) & 0xFF)) * 1099511628211UL;
        }
    }

    private static void Note(List<string> notes, string note)
    {
        if (notes.Count < NotesKept)
        {
            notes.Add(note);
        }
    }

    /// <summary>Counts the log's error lines by message, however long the run and whatever the log keeps.</summary>
    private sealed class ErrorCounter : ILogSink
    {
        private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

        public void Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Error)
            {
                counts[entry.Message] = counts.GetValueOrDefault(entry.Message) + 1;
            }
        }

        public List<MonkeyError> ByCount() =>
        [
            .. counts.Select(c => new MonkeyError(c.Key, c.Value))
                .OrderByDescending(e => e.Count)
                .ThenBy(e => e.Message, StringComparer.Ordinal),
        ];
    }
}
