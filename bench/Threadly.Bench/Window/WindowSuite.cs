using System.Globalization;
using Threadly.Bench.Crash;

namespace Threadly.Bench.Window;

/// <summary>
/// The program as its users feel it, in a real window at 1280 × 720: start-up against a bare window,
/// frame cost against a bare program drawing the same quads, managed bytes per steady frame, peak
/// memory over a walk through every screen; then the random-input and crash runs.
/// </summary>
internal static class WindowSuite
{
    public const int Width = 1280;
    public const int Height = 720;

    private const int StartupRuns = 7;
    private const int MeasuredFrames = 600;
    private const string FixedDt = "0.0166667";
    private const string GameFirstFrame = "first frame shown";

    /// <summary>Runs of each frame measurement; the median of their p50s and p99s counts, as single p99s of sub-millisecond frames are noisy.</summary>
    private const int FrameRuns = 5;

    /// <summary>
    /// The span of the bare program's frame that matches the game's frame work. The game's timing stops
    /// before EndDrawing, but its renderer ends its premultiplied blend mode inside the frame, and that
    /// hands raylib's batch to GL; so the bare program's span is "flushed" (its quads, then the batch
    /// handed over), not "work" (the quads only).
    /// </summary>
    private const string BareSpan = "flushed";

    public static int Run(int monkeyEvents, int crashRounds)
    {
        var game = DesktopProgram.Locate();
        var self = typeof(WindowSuite).Assembly.Location;
        using var display = Display.Open();
        Console.WriteLine($"window: display {display.Name}{(display.IsOwn ? " (Xvfb started for the suite)" : "")}, game {game}");
        var work = Directory.CreateTempSubdirectory("threadly-window-").FullName;
        try
        {
            var (startup, startupFloor) = Startup(game, self, display, work);
            var screens = new[] { ("main_menu", Walks.ToMainMenu), ("character_selection", Walks.ToSelection) };
            var frames = screens.Select(s => Frames(s.Item1, s.Item2, game, self, display, work)).ToList();
            var bytesPerFrame = screens.Max(s => BytesPerFrame(s.Item1, s.Item2, game, display, work));
            var peakMb = PeakMemory(game, self, display, work);
            var monkeyCode = MonkeySuite.Run(seed: 6, monkeyEvents);
            var crashCode = Suites.Crash(crashRounds);

            var p99 = frames.Max(f => f.GameP99);
            var ratio = frames.Max(f => f.GameP99 / f.BareP99);
            var startupRatio = startup / startupFloor;
            Goal("startup_ms <= 1000 and startup_ratio <= 2.0", startup <= 1000 && startupRatio <= 2.0);
            Goal("frame_p99_ms <= 8 and frame_p99_ratio <= 1.5", p99 <= 8 && ratio <= 1.5);
            Goal("alloc_bytes_per_frame == 0", bytesPerFrame <= 0);
            Goal("peak_rss_mb <= 200", peakMb <= 200);
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"startup_ms={startup:0} startup_ratio={startupRatio:0.00} frame_p99_ms={p99:0.000} frame_p99_ratio={ratio:0.00} alloc_bytes_per_frame={Math.Max(0, bytesPerFrame):0} peak_rss_mb={peakMb:0}"));
            return monkeyCode | crashCode;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>Medians of the game's and the bare window's time from process start to the first presented frame.</summary>
    private static (double Game, double Floor) Startup(string game, string self, Display display, string work)
    {
        var runs = new List<ChildResult>();
        double GameOnce(int run)
        {
            var data = Path.Combine(work, $"startup-{run}");
            var result = ChildRun.Run(game, ["--data-dir", data, "--frames", "1", "--verbose"], display, GameFirstFrame);
            runs.Add(result);
            return result.MarkMs ?? throw new InvalidOperationException($"the game showed no first frame (exit code {result.ExitCode}):\n{string.Join('\n', result.Lines.TakeLast(10))}");
        }

        double BareOnce()
        {
            var result = ChildRun.Run(self, [BarePrograms.StartupMode], display, BarePrograms.FirstFrameLine);
            return result.MarkMs ?? throw new InvalidOperationException($"the bare window showed no frame (exit code {result.ExitCode})");
        }

        // The warm-up brings the files into the system's cache; the runs then take turns.
        GameOnce(-1);
        BareOnce();
        var games = new double[StartupRuns];
        var bares = new double[StartupRuns];
        for (var run = 0; run < StartupRuns; run++)
        {
            games[run] = GameOnce(run);
            bares[run] = BareOnce();
        }

        var result = (BarePrograms.Percentile(games, 50), BarePrograms.Percentile(bares, 50));

        // Where the median run spent its time: the game's log lines as they came.
        var median = runs.Skip(1).MinBy(r => Math.Abs((r.MarkMs ?? 0) - result.Item1))!;
        for (var i = 0; i < median.Lines.Count; i++)
        {
            if (median.Lines[i].StartsWith('[') && !median.Lines[i].Contains("ALSA", StringComparison.Ordinal))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup at {median.LineTimesMs[i],4:0} ms: {median.Lines[i]}"));
            }
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"startup: game {string.Join(' ', games.Select(g => g.ToString("0", CultureInfo.InvariantCulture)))} ms, median {result.Item1:0}; bare window {string.Join(' ', bares.Select(b => b.ToString("0", CultureInfo.InvariantCulture)))} ms, median {result.Item2:0}"));
        return result;
    }

    private sealed record FrameCost(double GameP50, double GameP99, double BareP50, double BareP99);

    /// <summary>The game's work per frame over the last 600 frames on a screen, and the bare program's for the same quads.</summary>
    private static FrameCost Frames(string name, string walk, string game, string self, Display display, string work)
    {
        var script = Path.Combine(work, $"{name}-frames.txt");
        File.WriteAllText(script, Walks.Stay(walk, (MeasuredFrames + 30) / 60.0));
        var textures = Directory.CreateDirectory(Path.Combine(work, $"{name}-textures")).FullName;
        var quads = QuadList.OfScreen(walk, textures);
        var quadFile = Path.Combine(work, $"{name}-quads.txt");
        QuadList.Write(quadFile, quads);

        var games = new List<ChildResult>();
        var bares = new List<ChildResult>();
        for (var run = 0; run < FrameRuns; run++)
        {
            var played = ChildRun.Run(game, ["--data-dir", Path.Combine(work, $"{name}-frames-{run}"), "--script", script, "--fixed-dt", FixedDt, "--stats", "--mute"], display);
            Check(played, name);
            games.Add(played);
            bares.Add(ChildRun.Run(self, [BarePrograms.QuadsMode, quadFile, MeasuredFrames.ToString(CultureInfo.InvariantCulture)], display));
        }

        double Median(List<ChildResult> results, string value) => BarePrograms.Percentile([.. results.Select(r => r.Number(value))], 50);
        var cost = new FrameCost(
            Median(games, "frame_p50_ms"),
            Median(games, "frame_p99_ms"),
            Median(bares, $"{BareSpan}_p50_ms"),
            Median(bares, $"{BareSpan}_p99_ms"));
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"frames {name}: game p50 {cost.GameP50:0.000} ms p99 {cost.GameP99:0.000} ms (p99s {string.Join(' ', games.Select(g => g.Value("frame_p99_ms")))}); bare {BareSpan} p50 {cost.BareP50:0.000} ms p99 {cost.BareP99:0.000} ms"));
        foreach (var bare in bares)
        {
            Console.WriteLine($"frames {name}: {bare.Lines.LastOrDefault(l => l.StartsWith("bare ", StringComparison.Ordinal))}");
        }

        return cost;
    }

    /// <summary>
    /// Managed bytes of a steady frame on a screen: two runs that stay on it for different lengths of time,
    /// the difference of their totals over the difference of their frames.
    /// </summary>
    private static double BytesPerFrame(string name, string walk, string game, Display display, string work)
    {
        (double Bytes, double Frames) Once(double seconds)
        {
            var script = Path.Combine(work, $"{name}-alloc-{seconds}.txt");
            File.WriteAllText(script, Walks.Stay(walk, seconds));
            var result = ChildRun.Run(game, ["--data-dir", Path.Combine(work, $"{name}-alloc-{seconds}"), "--script", script, "--fixed-dt", FixedDt, "--stats", "--mute"], display, hook: true);
            Check(result, name);
            Console.WriteLine($"alloc {name}: the game's own count, the median of its last frames: {result.Value("alloc_bytes_per_frame")} bytes");
            return (result.Number("allocated_bytes"), result.Number("frames"));
        }

        var shorter = Once(5);
        var longer = Once(5 + (2 * MeasuredFrames / 60.0));
        var perFrame = (longer.Bytes - shorter.Bytes) / (longer.Frames - shorter.Frames);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"alloc {name}: {shorter.Bytes:0} bytes in {shorter.Frames} frames, {longer.Bytes:0} in {longer.Frames}: {perFrame:0.0} bytes a steady frame"));
        return Math.Round(perFrame);
    }

    /// <summary>The game's peak resident memory over a walk through every screen, from a fresh data folder.</summary>
    private static double PeakMemory(string game, string self, Display display, string work)
    {
        var script = Path.Combine(work, "walk.txt");
        File.WriteAllText(script, Walks.Stay(Walks.EveryScreen, 1));
        var result = ChildRun.Run(game, ["--data-dir", Path.Combine(work, "walk"), "--script", script, "--stats"], display, hook: true);
        Check(result, "walk");
        var mb = result.Number("peak_rss_kb") / 1024.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"memory: peak resident {mb:0} MB over the walk through every screen ({result.Value("gc0")} gen0, {result.Value("gc2")} gen2 collections)"));

        // Where it goes, from a second walk that samples as it runs (the sampling itself allocates, so
        // the figure above comes from the walk without it), and the same walk over the pictures it cached.
        var detail = ChildRun.Run(
            game,
            ["--data-dir", Path.Combine(work, "walk-detail"), "--script", script, "--mute"],
            display,
            hook: true,
            environment: new Dictionary<string, string> { [StartupHook.DetailVariable] = "1" });
        foreach (var line in detail.Lines.Where(l => l.StartsWith(StartupHook.LinePrefix + " grew", StringComparison.Ordinal) || l.StartsWith(StartupHook.LinePrefix + " at the peak", StringComparison.Ordinal)))
        {
            Console.WriteLine($"memory: {line[(StartupHook.LinePrefix.Length + 1)..]}");
        }

        // A fresh data folder with only the first walk's picture cache in it: the walk's own folder would
        // remember the consent given and start on another screen, failing the walk at its first line.
        var cachedData = Path.Combine(work, "walk-cached");
        CopyFolder(Path.Combine(work, "walk", "cache"), Path.Combine(cachedData, "cache"));
        var cached = ChildRun.Run(game, ["--data-dir", cachedData, "--script", script], display, hook: true);
        Check(cached, "cached walk");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"memory: the same walk with every picture already in the cache: peak resident {cached.Number("peak_rss_kb") / 1024.0:0} MB"));
        var bare = ChildRun.Run(self, [BarePrograms.StartupMode], display, hook: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"memory: the bare window alone: peak resident {bare.Number("peak_rss_kb") / 1024.0:0} MB"));
        return mb;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static void Check(ChildResult result, string what)
    {
        if (result.ExitCode != 0)
        {
            throw new InvalidOperationException($"the game's {what} run failed with exit code {result.ExitCode}:\n{string.Join('\n', result.Lines.TakeLast(15))}");
        }
    }

    private static void Goal(string goal, bool met) => Console.WriteLine($"goal {goal}: {(met ? "met" : "MISSED")}");
}
