using System.Globalization;
using System.Text;

namespace Threadly.Engine.Hosting;

/// <summary>An error the game logged and survived, and how often it was logged.</summary>
public readonly record struct MonkeyError(string Message, int Count);

/// <summary>What a random-input run came to. It passed when nothing went unhandled and every check held.</summary>
public sealed record MonkeyResult
{
    public int Seed { get; init; }

    /// <summary>Taps, drags, holds and back keys played.</summary>
    public int Events { get; init; }

    public long Frames { get; init; }

    /// <summary>Exceptions that escaped a frame; the run stops at the first.</summary>
    public IReadOnlyList<string> Unhandled { get; init; } = [];

    /// <summary>Frames after which the navigation stack was empty or missing (the first few are listed).</summary>
    public int EmptyStackFrames { get; init; }

    public IReadOnlyList<string> EmptyStackNotes { get; init; } = [];

    /// <summary>Frames whose work took longer than <see cref="Monkey.SlowFrameMs"/>.</summary>
    public int SlowFrames { get; init; }

    public IReadOnlyList<string> SlowFrameNotes { get; init; } = [];

    public double MaxFrameMs { get; init; }

    /// <summary>The states that were on top of the navigation stack after some frame, in the order first seen.</summary>
    public IReadOnlyList<string> ScreensSeen { get; init; } = [];

    /// <summary>The state on top of the navigation stack after the last frame.</summary>
    public string? LastScreen { get; init; }

    /// <summary>Handler exceptions the scene caught and logged during the run.</summary>
    public int HandlerFailures { get; init; }

    /// <summary>Error lines logged during the run, by message, most frequent first.</summary>
    public IReadOnlyList<MonkeyError> Errors { get; init; } = [];

    public int ErrorLines => Errors.Sum(e => e.Count);

    /// <summary>Why the preference file did not load cleanly afterwards, or null when it did (or there is none).</summary>
    public string? PreferenceProblem { get; init; }

    /// <summary>A digest of every input played: two runs with the same seed over the same game give the same digest.</summary>
    public ulong Trace { get; init; }

    /// <summary>Whether a guide led the run (see <see cref="Monkey.Guide"/>).</summary>
    public bool Guided { get; init; }

    /// <summary>Whether a guided run reached the end of the play; a guided run that did not has failed.</summary>
    public bool Finished { get; init; }

    /// <summary>Answers the guide gave.</summary>
    public int GuideTurns { get; init; }

    /// <summary>Guide lines that found nothing to act on (random events had moved the game on), and the first few of them.</summary>
    public int GuideMisses { get; init; }

    public IReadOnlyList<string> GuideMissNotes { get; init; } = [];

    /// <summary>Game time from the guided run's first frame to its last.</summary>
    public double PlaySeconds { get; init; }

    public bool Passed => Unhandled.Count == 0 && EmptyStackFrames == 0 && SlowFrames == 0 && PreferenceProblem is null && (!Guided || Finished);

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"monkey seed={Seed} events={Events} frames={Frames} unhandled={Unhandled.Count} empty_stack_frames={EmptyStackFrames} slow_frames={SlowFrames} max_frame_ms={MaxFrameMs:0.0} handled_errors={ErrorLines} handler_failures={HandlerFailures} preferences={(PreferenceProblem is null ? "ok" : "bad")}{(Guided ? $" finished={(Finished ? "yes" : "no")} play_seconds={PlaySeconds:0} guide_turns={GuideTurns} guide_misses={GuideMisses}" : "")}");

    /// <summary>The summary line, then every problem and every logged error with its count, one a line.</summary>
    public string Report()
    {
        var text = new StringBuilder(ToString()).Append('\n');
        text.Append("screens: ").AppendJoin(", ", ScreensSeen).Append('\n');
        foreach (var line in Unhandled)
        {
            text.Append("unhandled: ").Append(line).Append('\n');
        }

        foreach (var line in EmptyStackNotes)
        {
            text.Append("navigation: ").Append(line).Append('\n');
        }

        foreach (var line in SlowFrameNotes)
        {
            text.Append("slow: ").Append(line).Append('\n');
        }

        if (Guided && !Finished && Unhandled.Count == 0)
        {
            text.Append(CultureInfo.InvariantCulture, $"guide: the play did not reach its end in {PlaySeconds:0} s of game time, last on {LastScreen ?? "no screen"}\n");
        }

        foreach (var line in GuideMissNotes)
        {
            text.Append("guide missed: ").Append(line).Append('\n');
        }

        if (PreferenceProblem is not null)
        {
            text.Append("preferences: ").Append(PreferenceProblem).Append('\n');
        }

        foreach (var error in Errors)
        {
            text.Append(CultureInfo.InvariantCulture, $"logged {error.Count}x: {error.Message}\n");
        }

        return text.ToString();
    }
}
