using System.Globalization;
using Threadly.Game.Navigation;
using Threadly.Robustness.Crash;

namespace Threadly.Bench.Window;

/// <summary>
/// The program as its users feel it, in a real window at 1280 × 720 and at 2560 × 1440: start-up against a
/// bare window; a walk through every screen, from a fresh data folder (cold) and again with the baked pages
/// in the system's file cache (warm), timing every frame whole (update, drawing and presenting) and its work alone,
/// against a bare program drawing the same quads and text; the worst frame of the walk; bytes all threads
/// allocate per frame inside the process; peak memory against the bare window's; processor time per second
/// on the idle main menu; then the random-input and crash runs.
/// </summary>
internal static class WindowSuite
{
    public const int Width = 1280;
    public const int Height = 720;

    private const int StartupRuns = 7;
    private const int WarmWalks = 2;
    private const int BareFrames = 600;
    private const double IdleSeconds = 10;
    private const string FixedDt = "0.0166667";
    private const string KeepVariable = "THREADLY_BENCH_KEEP";
    private const string GameFirstFrame = "first frame shown";

    private static readonly (int Width, int Height)[] Sizes = [(1280, 720), (2560, 1440)];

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
            var walks = Sizes.Select(size => Walk(size.Width, size.Height, game, self, display, work)).ToList();
            var idle = IdleCpu(game, display, work);
            var idle1440 = IdleCpu(game, display, work, 2560, 1440);
            var monkeyCode = MonkeySuite.Run(seed: 6, monkeyEvents);
            var crashCode = Suites.Crash(crashRounds);

            var busiest = walks.SelectMany(w => w.Stretches.Select(s => (Walk: w, Stretch: s))).MaxBy(p => p.Stretch.GameP99)!;
            var p99 = busiest.Stretch.GameP99;
            var ratio = busiest.Stretch.GameP99 / busiest.Stretch.BareP99;
            var startupRatio = startup / startupFloor;
            var worst720 = walks[0].WorstFrame;
            var worst1440 = walks[1].WorstFrame;
            var over720 = walks[0].RssOverBare;
            var over1440 = walks[1].RssOverBare;
            var bytes = walks.Max(w => w.BytesPerFrame);
            var slow = walks.MaxBy(w => w.SlowRatio.Median)!.SlowRatio;
            var machine = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
            Console.WriteLine(FormattableString.Invariant($"busiest: {busiest.Stretch.Name} at {busiest.Walk.Width}x{busiest.Walk.Height}"));
            Goal("startup_ratio <= 1.25", startupRatio <= 1.25);
            Goal("worst_frame_ms_720 <= 16.7 and worst_frame_ms_1440 <= 16.7", worst720 <= 16.7 && worst1440 <= 16.7);
            Goal("rss_over_bare_mb_720 <= 60 and rss_over_bare_mb_1440 <= 60", over720 <= 60 && over1440 <= 60);
            Goal("frames_over_16_7_ratio <= 1", slow.Median <= 1);
            Goal("cpu_per_second_idle <= 0.5 and cpu_per_second_idle_1440 <= 1", idle <= 0.5 && idle1440 <= 1);
            Console.WriteLine(FormattableString.Invariant(
                $"spreads: startup_ratio {StartupSpread.Low:0.00}-{StartupSpread.High:0.00} over {StartupRuns} pairs; frame_p99_ratio {busiest.Stretch.LowP99Ratio:0.00}-{busiest.Stretch.HighP99Ratio:0.00} over {WarmWalks} warm walks; frames_over_16_7_ratio {slow.Low:0.00}-{slow.High:0.00} over {WarmWalks + 1} walks; load average {machine} at the end"));
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"startup_ms={startup:0} startup_ratio={startupRatio:0.00} frame_p99_ms={p99:0.000} frame_p99_ratio={ratio:0.00} worst_frame_ms_720={worst720:0.0} worst_frame_ms_1440={worst1440:0.0} rss_over_bare_mb_720={over720:0} rss_over_bare_mb_1440={over1440:0} alloc_bytes_per_frame={Math.Max(0, bytes):0} cpu_per_second_idle={idle:0.000} cpu_per_second_idle_1440={idle1440:0.000} frames_over_16_7_ratio={slow.Median:0.00}"));
            return monkeyCode | crashCode;
        }
        finally
        {
            Remove(work);
        }
    }

    /// <summary>The suite's files go when it ends, unless <see cref="KeepVariable"/> is set (to look into them).</summary>
    private static void Remove(string work)
    {
        if (Environment.GetEnvironmentVariable(KeepVariable) is { Length: > 0 })
        {
            Console.WriteLine($"kept {work}");
            return;
        }

        Directory.Delete(work, recursive: true);
    }

    /// <summary>One part of the suite alone, for working on it: "startup", "startup-cold" (each start after its files are taken out of the file cache), "walk-720", "walk-1440" or "idle".</summary>
    public static int RunPart(string part)
    {
        var game = DesktopProgram.Locate();
        var self = typeof(WindowSuite).Assembly.Location;
        using var display = Display.Open();
        var work = Directory.CreateTempSubdirectory("threadly-window-").FullName;
        try
        {
            switch (part)
            {
                case "startup" or "startup-cold":
                    var (startup, floor) = Startup(game, self, display, work, cold: part == "startup-cold");
                    Console.WriteLine(FormattableString.Invariant($"startup_ms={startup:0} startup_ratio={startup / floor:0.00}"));
                    break;
                case "walk-720" or "walk-1440":
                    var (width, height) = part == "walk-720" ? Sizes[0] : Sizes[1];
                    var walk = Walk(width, height, game, self, display, work);
                    Console.WriteLine(FormattableString.Invariant($"worst_frame_ms={walk.WorstFrame:0.0} rss_over_bare_mb={walk.RssOverBare:0} alloc_bytes_per_frame={walk.BytesPerFrame:0}"));
                    break;
                case "idle":
                    IdleCpu(game, display, work);
                    IdleCpu(game, display, work, 2560, 1440);
                    break;
                default:
                    Console.Error.WriteLine("parts: startup, startup-cold, walk-720, walk-1440, idle");
                    return 2;
            }

            return 0;
        }
        finally
        {
            Remove(work);
        }
    }

    /// <summary>Medians of the game's and the bare window's time from process start to the first presented frame.</summary>
    /// <param name="cold">Before each start, its files and the window libraries leave the file cache (see <see cref="PageCache"/>).</param>
    private static (double Game, double Floor) Startup(string game, string self, Display display, string work, bool cold = false)
    {
        var runs = new List<ChildResult>();
        var shipped = DesktopProgram.AsShipped(game);
        void Evict()
        {
            if (cold)
            {
                PageCache.Evict(Path.GetDirectoryName(shipped)!, Path.GetDirectoryName(self)!);
            }
        }

        double GameOnce(int run)
        {
            Evict();
            var data = Path.Combine(work, $"startup-{run}");
            var result = ChildRun.Run(shipped, ["--data-dir", data, "--frames", "1", "--verbose", "--windowed", "1280x720"], display, GameFirstFrame);
            runs.Add(result);
            return result.MarkMs ?? throw new InvalidOperationException($"the game showed no first frame (exit code {result.ExitCode}):\n{string.Join('\n', result.Lines.TakeLast(10))}");
        }

        double BareOnce()
        {
            Evict();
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
        var pairs = games.Zip(bares, (g, b) => g / b).ToArray();
        StartupSpread = (pairs.Min(), pairs.Max());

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
            $"startup{(cold ? " (cold)" : "")}: game {string.Join(' ', games.Select(g => g.ToString("0", CultureInfo.InvariantCulture)))} ms, median {result.Item1:0}; bare window {string.Join(' ', bares.Select(b => b.ToString("0", CultureInfo.InvariantCulture)))} ms, median {result.Item2:0}"));
        return result;
    }

    /// <summary>The lowest and highest of the start-up runs' ratios, pair by pair.</summary>
    private static (double Low, double High) StartupSpread { get; set; }

    private sealed record StretchCost(string Name, double GameP50, double GameP99, double WorkP50, double WorkP99, double BareP50, double BareP99, double BareWorkP99, double? BytesPerFrame, double LowP99Ratio, double HighP99Ratio);

    /// <param name="SlowRatio">The walks' share of frames over 16.7 ms against the bare program's over the same stretches, median of the walks, with its lowest and highest.</param>
    private sealed record WalkCost(int Width, int Height, IReadOnlyList<StretchCost> Stretches, double WorstFrame, double RssOverBare, double BytesPerFrame, (double Median, double Low, double High) SlowRatio);

    /// <summary>The walk at one window size: once from a fresh data folder, then twice again with the pages in the file cache; and the bare program's frames.</summary>
    private static WalkCost Walk(int width, int height, string game, string self, Display display, string work)
    {
        var size = FormattableString.Invariant($"{width}x{height}");
        var folder = Directory.CreateDirectory(Path.Combine(work, $"walk-{size}")).FullName;
        var script = Path.Combine(folder, "walk.txt");
        File.WriteAllText(script, Walks.EveryScreen);
        var framesFile = Path.Combine(folder, "frames.txt");
        var walked = ScreenFrames.Write(Walks.EveryScreen, width, height, Directory.CreateDirectory(Path.Combine(folder, "textures")).FullName, framesFile);
        Console.WriteLine($"walk {size}: screens {string.Join(", ", walked.Screens)}");
        if (walked.Missing.Count > 0)
        {
            Console.WriteLine($"walk {size}: NOT REACHED {string.Join(", ", walked.Missing)}");
        }

        (FrameLog Log, double PeakMb) Play(string name, string data)
        {
            var log = Path.Combine(folder, $"{name}.frames");
            var result = ChildRun.Run(game, ["--data-dir", data, "--script", script, "--windowed", size, "--fixed-dt", FixedDt, "--mute", "--frame-log", log], display, hook: true);
            Check(result, $"{name} walk at {size}");
            return (FrameLog.Read(log), result.Number("peak_rss_kb") / 1024.0);
        }

        var cold = Play("cold", Path.Combine(folder, "cold"));
        var warm = new List<(FrameLog Log, double PeakMb)>();
        for (var run = 0; run < WarmWalks; run++)
        {
            // A fresh data folder: the cold walk's own folder remembers the consent given and would start on another screen.
            warm.Add(Play($"warm-{run}", Path.Combine(folder, $"warm-{run}")));
        }

        var fontFile = ScreenFrames.FontFile();
        var bare = ChildRun.Run(self, [BarePrograms.FramesMode, framesFile, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture), fontFile ?? "-", BareFrames.ToString(CultureInfo.InvariantCulture)], display);
        Check(bare, $"bare frames at {size}");
        var bareWindow = ChildRun.Run(self, [BarePrograms.WindowMode, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture), "120"], display, hook: true);
        var bareMb = bareWindow.Number("peak_rss_kb") / 1024.0;

        var stretches = new List<StretchCost>();
        var named = Walks.Stretches(Walks.EveryScreen);
        foreach (var line in bare.Lines.Where(l => l.StartsWith("bare stretch=", StringComparison.Ordinal)))
        {
            var name = line.Split(' ')[1]["stretch=".Length..];
            var values = new ChildResult(0, [line], [0], null);
            List<int> FramesOf(FrameLog log) => name.StartsWith("screen_", StringComparison.Ordinal)
                ? log.OnScreen((int)Enum.Parse<GameState>(name["screen_".Length..]), ScreenFrames.SettleFrames)
                : named.Single(s => s.Name == name) is var s ? log.OnLines(s.FirstLine, s.LastLine) : [];
            double Median(Func<FrameLog, List<int>, double> figure) =>
                BarePrograms.Percentile([.. warm.Select(w => figure(w.Log, FramesOf(w.Log)))], 50);
            var bytes = warm.Select(w => w.Log.BytesPerFrame(FramesOf(w.Log))).Where(b => b is not null).Select(b => b!.Value).DefaultIfEmpty().Max();
            stretches.Add(new StretchCost(
                name,
                Median((l, f) => l.Percentile(f, 50)),
                Median((l, f) => l.Percentile(f, 99)),
                Median((l, f) => l.Percentile(f, 50, work: true)),
                Median((l, f) => l.Percentile(f, 99, work: true)),
                values.Number("frame_p50_ms"),
                values.Number("frame_p99_ms"),
                values.Number("work_p99_ms"),
                warm.Any(w => w.Log.BytesPerFrame(FramesOf(w.Log)) is not null) ? bytes : null,
                warm.Min(w => w.Log.Percentile(FramesOf(w.Log), 99)) / values.Number("frame_p99_ms"),
                warm.Max(w => w.Log.Percentile(FramesOf(w.Log), 99)) / values.Number("frame_p99_ms")));
            Console.WriteLine($"frames {size} {line}");
        }

        foreach (var s in stretches)
        {
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"frames {size} {s.Name,-36} game frame p50 {s.GameP50,6:0.000} p99 {s.GameP99,6:0.000} (work p50 {s.WorkP50,6:0.000} p99 {s.WorkP99,6:0.000}) | bare frame p50 {s.BareP50,6:0.000} p99 {s.BareP99,6:0.000} (work p99 {s.BareWorkP99,6:0.000}) | ratio p99 {s.GameP99 / s.BareP99,5:0.00} ({s.LowP99Ratio:0.00}-{s.HighP99Ratio:0.00}) | bytes/frame {(s.BytesPerFrame is { } b ? b.ToString("0.0", CultureInfo.InvariantCulture) : "-")}"));
        }

        // The first frame belongs to start-up, measured above; every later one counts.
        double Worst(FrameLog log, string what)
        {
            var worst = Enumerable.Range(1, log.Frames.Count - 1).OrderByDescending(i => log.Frames[i].FrameMs).Take(5).ToList();
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"worst frames {size} {what}: {string.Join(", ", worst.Select(i => $"{log.Frames[i].FrameMs:0.0} ms (work {log.Frames[i].WorkMs:0.0}) at frame {i} on {(GameState)log.Frames[i].Screen} line {log.Frames[i].Line}"))}; first frame {log.Frames[0].FrameMs:0.0} ms"));
            return worst.Count > 0 ? log.Frames[worst[0]].FrameMs : 0;
        }

        var worstCold = Worst(cold.Log, "cold");

        // What the machine itself does to a frame now and then: the bare program's worst frame over the same
        // stretches, and the cold walk's worst frame work (before presenting), to tell the game's stalls from its.
        var bareWorst = bare.Lines.Where(l => l.StartsWith("bare stretch=", StringComparison.Ordinal))
            .Select(l => new ChildResult(0, [l], [0], null).Number("frame_max_ms")).DefaultIfEmpty().Max();
        var worstWork = Enumerable.Range(1, cold.Log.Frames.Count - 1).Select(i => cold.Log.Frames[i].WorkMs).DefaultIfEmpty().Max();
        var over = Enumerable.Range(1, cold.Log.Frames.Count - 1).Count(i => cold.Log.Frames[i].FrameMs > 16.7);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"worst {size}: cold walk frame {worstCold:0.0} ms, its work at most {worstWork:0.0} ms, {over} of {cold.Log.Frames.Count - 1} frames over 16.7 ms; the bare program's worst frame {bareWorst:0.0} ms"));
        foreach (var (w, i) in warm.Select((w, i) => (w, i)))
        {
            Worst(w.Log, $"warm {i}");
        }

        // Slow frames: the share of each walk's frames over 16.7 ms against the bare program's share over the
        // same stretches (at least one of its frames counted, so that a bare run without one gives a ratio).
        var bareLines = bare.Lines.Where(l => l.StartsWith("bare stretch=", StringComparison.Ordinal)).Select(l => new ChildResult(0, [l], [0], null)).ToList();
        var bareSlow = bareLines.Sum(l => l.Number("frames_over_16_7"));
        var bareCount = bareLines.Sum(l => l.Number("frames"));
        var bareShare = Math.Max(bareSlow, 1) / bareCount;
        var slowRatios = new[] { cold.Log }.Concat(warm.Select(w => w.Log)).Select(log =>
            Enumerable.Range(1, log.Frames.Count - 1).Count(i => log.Frames[i].FrameMs > 16.7) / (double)(log.Frames.Count - 1) / bareShare).ToArray();
        var slow = (BarePrograms.Percentile(slowRatios, 50), slowRatios.Min(), slowRatios.Max());
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"slow frames {size}: the bare program {bareSlow:0} of {bareCount:0} over 16.7 ms; the walks' share against it {string.Join(' ', slowRatios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)))}"));

        var warmPeak = warm.Max(w => w.PeakMb);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"memory {size}: peak resident {cold.PeakMb:0} MB cold, {warmPeak:0} MB warm; the bare window {bareMb:0} MB"));
        return new WalkCost(width, height, stretches, worstCold, Math.Max(cold.PeakMb, warmPeak) - bareMb, stretches.Max(s => s.BytesPerFrame ?? 0), slow);
    }

    /// <summary>
    /// Processor seconds per second on the main menu with nothing happening, in real time with the frame cap.
    /// A first run brings the program and its pages into the system's file cache, so that the measured one is idle indeed.
    /// </summary>
    private static double IdleCpu(string game, Display display, string work) => IdleCpu(game, display, work, 1280, 720);

    /// <summary>The same at another window size (the idle figure for 2560x1440 is printed beside the one for 1280x720).</summary>
    private static double IdleCpu(string game, Display display, string work, int width, int height)
    {
        var size = FormattableString.Invariant($"{width}x{height}");
        var script = Path.Combine(work, "idle.txt");
        File.WriteAllText(script, Walks.Stay(Walks.ToMainMenu, IdleSeconds));
        var log = Path.Combine(work, $"idle-{size}.frames");
        var first = ChildRun.Run(game, ["--data-dir", Path.Combine(work, $"idle-first-{size}"), "--script", script, "--mute", "--windowed", size], display);
        Check(first, "first idle");
        var data = Path.Combine(work, $"idle-{size}");
        var result = ChildRun.Run(game, ["--data-dir", data, "--script", script, "--mute", "--windowed", size, "--frame-log", log], display);
        Check(result, "idle");
        var cpu = FrameLog.Read(log).CpuPerSecond(IdleSeconds / 2);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"idle {size}: {cpu:0.000} processor seconds per second on the main menu"));
        return cpu;
    }

    private static void Check(ChildResult result, string what)
    {
        if (result.ExitCode != 0)
        {
            throw new InvalidOperationException($"the {what} run failed with exit code {result.ExitCode}:\n{string.Join('\n', result.Lines.TakeLast(15))}");
        }
    }

    private static void Goal(string goal, bool met) => Console.WriteLine($"goal {goal}: {(met ? "met" : "MISSED")}");
}
