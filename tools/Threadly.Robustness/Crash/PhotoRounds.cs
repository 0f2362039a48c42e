using System.Globalization;
using Threadly.Engine.Resources;

namespace Threadly.Robustness.Crash;

/// <summary>What a run of photo kill rounds found.</summary>
/// <param name="Advanced">Kills after which the album held new photos: the writer had been saving.</param>
/// <param name="KilledMidWrite">Kills that left a hidden half-written photo behind: a save was cut short.</param>
/// <param name="Photos">Whole photos found, over all lanes.</param>
/// <param name="Damaged">Rounds that began with the preferences damaged, their count lost.</param>
internal sealed record PhotoRoundsResult(int Rounds, int Advanced, int KilledMidWrite, int Photos, IReadOnlyList<string> Failures, int Damaged = 0)
{
    public bool Passed => Failures.Count == 0;

    public override string ToString() =>
        $"photo_kill_rounds={Rounds} advanced={Advanced} killed_mid_write={KilledMidWrite} photos={Photos} count_lost={Damaged} failures={Failures.Count}";
}

/// <summary>
/// Starts the photo writer over one folder again and again, kills it (SIGKILL) at a random moment of its
/// saving, and checks the album and the preferences after every kill (see <see cref="PhotoAlbum"/>).
/// The rounds are shared among lanes that run side by side, each with a folder of its own.
/// </summary>
internal static class PhotoRounds
{
    /// <param name="folder">An empty folder of the caller's; the lanes' subfolders go there.</param>
    /// <param name="maxDelayMs">A kill comes between 0 and this many milliseconds after the writer is ready.</param>
    public static PhotoRoundsResult Run(string folder, int rounds, int seed, int lanes = 4, int maxDelayMs = 120)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(lanes, 1);
        var photo = PngEncoder.Encode(PhotoWriter.Picture());
        var results = new PhotoRoundsResult[lanes];
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var laneFolder = Directory.CreateDirectory(Path.Combine(folder, $"lane-{lane}")).FullName;
            var laneRounds = (rounds / lanes) + (lane < rounds % lanes ? 1 : 0);
            results[lane] = RunLane(laneFolder, photo, laneRounds, seed + lane, maxDelayMs, $"lane {lane} ");
        });

        return new PhotoRoundsResult(
            results.Sum(r => r.Rounds),
            results.Sum(r => r.Advanced),
            results.Sum(r => r.KilledMidWrite),
            results.Sum(r => r.Photos),
            [.. results.SelectMany(r => r.Failures)],
            results.Sum(r => r.Damaged));
    }

    private static PhotoRoundsResult RunLane(string folder, byte[] photo, int rounds, int seed, int maxDelayMs, string name)
    {
        var random = new Random(seed);
        var album = new PhotoAlbum(photo);
        var failures = new List<string>();
        int advanced = 0, killedMidWrite = 0, damaged = 0;
        for (var round = 1; round <= rounds && failures.Count < 10; round++)
        {
            var before = album.Photos;

            // Now and then the preferences are damaged between two runs, as a disk or an editor may leave them:
            // the count is set aside and lost, and the numbers must go on from the album's own names.
            if (random.Next(8) == 0 && File.Exists(Path.Combine(folder, PhotoWriter.PreferencesName)))
            {
                File.WriteAllText(Path.Combine(folder, PhotoWriter.PreferencesName), "damaged");
                damaged++;
            }

            var child = WriterProcess.Start(PhotoWriter.Mode, folder, round.ToString(CultureInfo.InvariantCulture));
            if (!CrashRounds.KillOne(child, PhotoWriter.ReadyLine, random.Next(0, maxDelayMs + 1), out var childProblem))
            {
                failures.Add($"{name}round {round}: {childProblem}");
                continue;
            }

            if (album.Check(folder, out var leftovers) is { } problem)
            {
                failures.Add($"{name}round {round}: {problem}");
            }

            killedMidWrite += leftovers > 0 ? 1 : 0;
            advanced += album.Photos > before ? 1 : 0;
        }

        return new PhotoRoundsResult(rounds, advanced, killedMidWrite, album.Photos, failures, damaged);
    }
}

/// <summary>The benchmark's photo kill rounds, beside the preference ones; prints the failures and then the figures.</summary>
internal static class PhotoKillSuite
{
    public static int Run(int rounds, int seed = 6)
    {
        var folder = Directory.CreateTempSubdirectory("threadly-photo-kill-").FullName;
        try
        {
            var started = System.Diagnostics.Stopwatch.StartNew();
            var result = PhotoRounds.Run(folder, rounds, seed);
            foreach (var failure in result.Failures)
            {
                Console.WriteLine($"photo kill failure: {failure}");
            }

            Console.WriteLine(FormattableString.Invariant($"{result} seconds={started.Elapsed.TotalSeconds:0.0}"));
            return result.Passed ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
