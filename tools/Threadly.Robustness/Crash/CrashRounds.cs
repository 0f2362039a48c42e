using System.Diagnostics;
using Threadly.Engine.Storage;

namespace Threadly.Robustness.Crash;

/// <summary>What a run of kill rounds found.</summary>
/// <param name="Advanced">Kills after which the file was further on than after the one before: the writer was busy writing.</param>
/// <param name="KilledMidWrite">Kills that left a temporary file behind: a save was cut short.</param>
/// <param name="Saves">Saves that reached the file, over all lanes.</param>
internal sealed record CrashResult(int Rounds, int Advanced, int KilledMidWrite, long Saves, IReadOnlyList<string> Failures)
{
    public bool Passed => Failures.Count == 0;

    public override string ToString() =>
        $"crash_rounds={Rounds} advanced={Advanced} killed_mid_write={KilledMidWrite} saves={Saves} failures={Failures.Count}";
}

/// <summary>
/// Starts the preference writer over one folder again and again, kills it (SIGKILL) at a random
/// moment of its writing, and checks after every kill that the file loads cleanly and holds a state
/// the writer could have left, no earlier than the one the previous kill left.
/// </summary>
/// <remarks>
/// Most of a round is the child's start, so the rounds are shared among lanes that run side by side,
/// each with a writer and a file of its own in a subfolder.
/// </remarks>
internal static class CrashRounds
{
    private static readonly TimeSpan ReadyTimeout = TimeSpan.FromSeconds(30);

    /// <param name="folder">An empty folder of the caller's; the lanes' subfolders go there.</param>
    /// <param name="maxDelayMs">A kill comes between 0 and this many milliseconds after the writer is ready.</param>
    public static CrashResult Run(string folder, int rounds, int seed, int lanes = 4, int maxDelayMs = 20)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(lanes, 1);
        var results = new CrashResult[lanes];
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var laneFolder = Directory.CreateDirectory(Path.Combine(folder, $"lane-{lane}")).FullName;
            var laneRounds = (rounds / lanes) + (lane < rounds % lanes ? 1 : 0);
            results[lane] = RunLane(laneFolder, laneRounds, seed + lane, maxDelayMs, $"lane {lane} ");
        });

        return new CrashResult(
            results.Sum(r => r.Rounds),
            results.Sum(r => r.Advanced),
            results.Sum(r => r.KilledMidWrite),
            results.Sum(r => r.Saves),
            [.. results.SelectMany(r => r.Failures)]);
    }

    private static CrashResult RunLane(string folder, int rounds, int seed, int maxDelayMs, string name)
    {
        var random = new Random(seed);
        var path = Path.Combine(folder, WriterModel.FileName);
        var failures = new List<string>();
        var killedMidWrite = 0;
        var advanced = 0;
        long previous = 0;
        for (var round = 1; round <= rounds && failures.Count < 10; round++)
        {
            if (!KillOne(WriterProcess.Start(folder), PreferenceWriter.ReadyLine, random.Next(0, maxDelayMs + 1), out var childProblem))
            {
                failures.Add($"{name}round {round}: {childProblem}");
                continue;
            }

            if (Directory.EnumerateFiles(folder, WriterModel.FileName + AtomicFile.TempMarker + "*").Any())
            {
                killedMidWrite++;
            }

            if (Check(path, previous, out var problem) is { } position)
            {
                advanced += position > previous ? 1 : 0;
                previous = position;
            }
            else
            {
                failures.Add($"{name}round {round}: {problem}");
            }
        }

        // Positions count the saves of round 1 onwards from 1 (round * Stages + stage, round 1 stage 1 is Stages + 1).
        var saves = previous == 0 ? 0 : previous - WriterModel.Stages;
        return new CrashResult(rounds, advanced, killedMidWrite, saves, failures);
    }

    /// <summary>Loads the file as the game would and places it in the writer's sequence.</summary>
    private static long? Check(string path, long previous, out string problem)
    {
        PreferenceStore store;
        try
        {
            store = new PreferenceStore(new FilePreferenceFile(path));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = $"loading threw {e.GetType().Name}: {e.Message}";
            return null;
        }

        if (store.LoadWarning is { } warning)
        {
            problem = $"loading warned: {warning}";
            return null;
        }

        if (WriterModel.Position(store, out problem) is not { } position)
        {
            return null;
        }

        if (position < previous)
        {
            problem = $"the file went back from round {previous / WriterModel.Stages} stage {previous % WriterModel.Stages} to round {position / WriterModel.Stages} stage {position % WriterModel.Stages}";
            return null;
        }

        return position;
    }

    /// <summary>Waits for the child's ready line, lets it work <paramref name="delayMs"/>, and kills it; false, with the reason, when it failed first.</summary>
    internal static bool KillOne(Process started, string readyLine, int delayMs, out string problem)
    {
        using var child = started;
        var ready = child.StandardOutput.ReadLineAsync();
        if (!ready.Wait(ReadyTimeout) || ready.Result != readyLine)
        {
            var said = child.HasExited ? child.StandardError.ReadToEnd().Trim() : "";
            Stop(child);
            problem = $"the writer did not start ({(said.Length > 0 ? said : "no ready line")})";
            return false;
        }

        if (delayMs > 0)
        {
            Thread.Sleep(delayMs);
        }

        if (child.HasExited)
        {
            problem = $"the writer stopped by itself with exit code {child.ExitCode}: {child.StandardError.ReadToEnd().Trim()}";
            return false;
        }

        Stop(child);
        problem = "";
        return true;
    }

    private static void Stop(Process child)
    {
        try
        {
            // On Unix this is SIGKILL: no handler, no flush, no finally blocks.
            child.Kill();
        }
        catch (InvalidOperationException)
        {
            // It had already exited.
        }

        child.WaitForExit();
    }
}
