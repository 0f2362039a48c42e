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
            var peakMb = PeakMemory(game, display, work);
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
        double GameOnce(int run)
        {
            var data = Path.Combine(work, $"startup-{run}");
            var result = ChildRun.Run(game, ["--data-dir", data, "--frames", "1"], display, GameFirstFrame);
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
        var played = ChildRun.Run(game, ["--data-dir", Path.Combine(work, $"{name}-frames"), "--script", script, "--fixed-dt", FixedDt, "--stats", "--mute"], display);
        Check(played, name);

        var textures = Directory.CreateDirectory(Path.Combine(work, $"{name}-textures")).FullName;
        var quads = QuadList.OfScreen(walk, textures);
        var quadFile = Path.Combine(work, $"{name}-quads.txt");
        QuadList.Write(quadFile, quads);
        var bare = ChildRun.Run(self, [BarePrograms.QuadsMode, quadFile, MeasuredFrames.ToString(CultureInfo.InvariantCulture)], display);

        var cost = new FrameCost(played.Number("frame_p50_ms"), played.Number("frame_p99_ms"), bare.Number("flushed_p50_ms"), bare.Number("flushed_p99_ms"));
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"frames {name}: game p50 {cost.GameP50:0.000} ms p99 {cost.GameP99:0.000} ms; {bare.Lines.LastOrDefault(l => l.StartsWith("bare ", StringComparison.Ordinal))}"));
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
        var longer = Once(5 + (MeasuredFrames / 60.0));
        var perFrame = (longer.Bytes - shorter.Bytes) / (longer.Frames - shorter.Frames);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"alloc {name}: {shorter.Bytes:0} bytes in {shorter.Frames} frames, {longer.Bytes:0} in {longer.Frames}: {perFrame:0.0} bytes a steady frame"));
        return Math.Round(perFrame);
    }

    /// <summary>The game's peak resident memory over a walk through every screen, from a fresh data folder.</summary>
    private static double PeakMemory(string game, Display display, string work)
    {
        var script = Path.Combine(work, "walk.txt");
        File.WriteAllText(script, Walks.Stay(Walks.EveryScreen, 1));
        var result = ChildRun.Run(game, ["--data-dir", Path.Combine(work, "walk"), "--script", script, "--stats"], display, hook: true);
        Check(result, "walk");
        var mb = result.Number("peak_rss_kb") / 1024.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"memory: peak resident {mb:0} MB over the walk through every screen ({result.Value("gc0")} gen0, {result.Value("gc2")} gen2 collections)"));
        return mb;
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
