using System.Diagnostics;
using System.Globalization;
using Threadly.Engine;
using Threadly.Engine.Hosting;
using Threadly.Engine.Rendering;
using Threadly.Engine.Storage;

namespace Threadly.Desktop.Hosting;

/// <summary>
/// --monkey SEED EVENTS in the window: the engine's seeded random input played through the window host,
/// one frame at a time like a script. At the end it prints what it found and gives the exit code:
/// 0 only when nothing went unhandled and every check held.
/// </summary>
internal sealed class WindowMonkey
{
    private readonly Monkey monkey;
    private readonly string? preferencesFile;
    private readonly IFileOpener files;

    /// <param name="drawList">The host's draw list: the monkey aims at its hit targets.</param>
    /// <param name="dataDirectory">Where the preference file lives, to load it again at the end.</param>
    public WindowMonkey(Scene scene, DrawList drawList, int seed, int events, string? dataDirectory)
    {
        monkey = new Monkey(scene, drawList, seed, events);
        preferencesFile = dataDirectory is null ? null : UserFolders.Under(dataDirectory).PreferencesFile;
        files = scene.Services.Files;
    }

    /// <summary>Reads the option's two values; a mistake is a <see cref="FormatException"/> saying what is wrong.</summary>
    public static (int Seed, int Events) Parse(string seed, string events) =>
        int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s)
        && int.TryParse(events, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? (s, n)
            : throw new FormatException($"--monkey needs a seed and a number of events above 0, not '{seed} {events}'");

    /// <summary>Before the frame's tick: queues its input; true once the run is over.</summary>
    public bool BeginFrame(IScenarioHost host) => monkey.BeginFrame(host);

    /// <summary>After the frame's work, given the timestamp the frame started at.</summary>
    public void EndFrame(long startTimestamp) => monkey.EndFrame(Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds);

    /// <summary>An exception escaped the frame; the run is over and has failed.</summary>
    public void ReportUnhandled(Exception exception) => monkey.ReportUnhandled(exception);

    /// <summary>Checks that the preferences still load, prints the report and returns the exit code.</summary>
    public int Finish()
    {
        var problem = preferencesFile is null ? null : Monkey.CheckPreferences(new FilePreferenceFile(preferencesFile, files));
        var result = monkey.Result(problem);
        Console.Write(result.Report());
        return result.Passed ? 0 : 1;
    }
}
