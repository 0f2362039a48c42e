using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Threadly.Desktop;

/// <summary>
/// The cost of the last frames, for --stats and the benchmark: each frame's work (input, update and drawing,
/// up to handing the frame to the display) and the whole frame (with presenting it, but not the frame cap's
/// wait); the managed memory all threads allocated and the processor time the whole process used, read
/// every <see cref="MarkEvery"/> frames; and the start-up time. With a frame log it keeps every frame, with
/// the screen on top and the scenario line under way, and writes them out at the end. Recording a frame
/// allocates nothing (a frame log grows its arrays now and then).
/// </summary>
internal sealed class FrameStats
{
    public const int Capacity = 600;

    /// <summary>
    /// Frames between two readings of all threads' allocated bytes: an exact count stops the runtime for a
    /// moment, too much for every frame, and over a stretch of frames the readings at its ends are what counts.
    /// </summary>
    public const int MarkEvery = 60;

    private const int MarkCapacity = (Capacity / MarkEvery) + 1;

    private readonly double[] workMs = new double[Capacity];
    private readonly double[] frameMs = new double[Capacity];
    private readonly Mark[] marks = new Mark[MarkCapacity];
    private readonly List<LoggedFrame>? log;
    private readonly List<Mark>? logMarks;
    private int count;
    private int next;
    private long firstStart;
    private long lastStart;
    private int markCount;
    private int nextMark;

    /// <param name="keepAll">Keep every frame for <see cref="WriteLog"/>, not only the last <see cref="Capacity"/>.</param>
    public FrameStats(bool keepAll = false)
    {
        if (keepAll)
        {
            log = new List<LoggedFrame>(1 << 14);
            logMarks = new List<Mark>(1 << 10);
        }
    }

    /// <summary>Milliseconds from process start to the first presented frame; null until then.</summary>
    public double? StartupMs { get; private set; }

    public long FramesRun { get; private set; }

    public int Count => count;

    /// <summary>Records one frame from its three timestamps; <paramref name="screen"/> and <paramref name="line"/> only go to the frame log.</summary>
    public void Record(long startTimestamp, long workEndTimestamp, long endTimestamp, int screen = -1, int line = 0)
    {
        var work = Stopwatch.GetElapsedTime(startTimestamp, workEndTimestamp).TotalMilliseconds;
        var whole = Stopwatch.GetElapsedTime(startTimestamp, endTimestamp).TotalMilliseconds;
        workMs[next] = work;
        frameMs[next] = whole;
        next = (next + 1) % Capacity;
        count = Math.Min(count + 1, Capacity);
        log?.Add(new LoggedFrame(work, whole, screen, line));
        if (FramesRun % MarkEvery == 0)
        {
            var mark = new Mark(FramesRun, GC.GetTotalAllocatedBytes(precise: true), Platform.ProcessClock.CpuMilliseconds(), Stopwatch.GetTimestamp());
            marks[nextMark] = mark;
            nextMark = (nextMark + 1) % MarkCapacity;
            markCount = Math.Min(markCount + 1, MarkCapacity);
            logMarks?.Add(mark);
        }

        FramesRun++;
        firstStart = FramesRun == 1 ? startTimestamp : firstStart;
        lastStart = startTimestamp;
    }

    /// <summary>Frames begun per second of the run, from the first frame's start to the last one's.</summary>
    public double FramesPerSecond => FramesRun > 1 && lastStart > firstStart ? (FramesRun - 1) / Stopwatch.GetElapsedTime(firstStart, lastStart).TotalSeconds : 0;

    public void RecordFirstFrame(double msSinceProcessStart) => StartupMs ??= msSinceProcessStart;

    /// <summary>The whole-frame time below which <paramref name="percentile"/> (0 to 100) of the recorded frames fall.</summary>
    public double Percentile(double percentile) => Percentile(frameMs, percentile);

    /// <summary>The same for the frames' work alone.</summary>
    public double WorkPercentile(double percentile) => Percentile(workMs, percentile);

    private double Percentile(double[] values, double percentile)
    {
        if (count == 0)
        {
            return 0;
        }

        var sorted = new double[count];
        Array.Copy(values, sorted, count);
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(percentile / 100.0 * count) - 1;
        return sorted[Math.Clamp(rank, 0, count - 1)];
    }

    /// <summary>
    /// Bytes all threads allocated per frame, and processor seconds per second, between the oldest and the
    /// newest reading still held (up to the last <see cref="Capacity"/> frames); zeros before two readings.
    /// </summary>
    public (double BytesPerFrame, double CpuPerSecond) Steady()
    {
        if (markCount < 2)
        {
            return (0, 0);
        }

        var newest = marks[(nextMark - 1 + MarkCapacity) % MarkCapacity];
        var oldest = marks[markCount < MarkCapacity ? 0 : nextMark];
        var seconds = Stopwatch.GetElapsedTime(oldest.Timestamp, newest.Timestamp).TotalSeconds;
        return (
            (double)(newest.AllocatedBytes - oldest.AllocatedBytes) / (newest.Frame - oldest.Frame),
            seconds > 0 ? (newest.CpuMs - oldest.CpuMs) / 1000.0 / seconds : 0);
    }

    /// <summary>One line of key=value pairs, as the benchmark reads it.</summary>
    public override string ToString()
    {
        using var self = Process.GetCurrentProcess();
        var (bytes, cpu) = Steady();
        return string.Create(
            CultureInfo.InvariantCulture,
            $"startup_ms={StartupMs ?? 0:0} frames={FramesRun} frame_p50_ms={Percentile(50):0.000} frame_p99_ms={Percentile(99):0.000} frame_max_ms={Percentile(100):0.000} frames_per_second={FramesPerSecond:0.0} work_p50_ms={WorkPercentile(50):0.000} work_p99_ms={WorkPercentile(99):0.000} alloc_bytes_per_frame={bytes:0.0} cpu_per_second={cpu:0.000} peak_rss_mb={self.PeakWorkingSet64 / (1024.0 * 1024.0):0}");
    }

    /// <summary>
    /// Writes every frame kept: a line "f WORK_MS FRAME_MS SCREEN LINE" a frame, in order, and after every
    /// <see cref="MarkEvery"/>-th a line "m FRAME ALLOCATED_BYTES CPU_MS WALL_MS" (totals since the start).
    /// </summary>
    public void WriteLog(string path)
    {
        if (log is null || logMarks is null)
        {
            return;
        }

        var text = new StringBuilder(log.Count * 32);
        var start = logMarks.Count > 0 ? logMarks[0].Timestamp : 0;
        var m = 0;
        for (var i = 0; i < log.Count; i++)
        {
            var f = log[i];
            text.Append(CultureInfo.InvariantCulture, $"f {f.WorkMs:0.###} {f.FrameMs:0.###} {f.Screen} {f.Line}\n");
            for (; m < logMarks.Count && logMarks[m].Frame == i; m++)
            {
                var mark = logMarks[m];
                text.Append(CultureInfo.InvariantCulture, $"m {mark.Frame} {mark.AllocatedBytes} {mark.CpuMs:0.###} {Stopwatch.GetElapsedTime(start, mark.Timestamp).TotalMilliseconds:0.###}\n");
            }
        }

        File.WriteAllText(path, text.ToString());
    }

    /// <summary>Milliseconds since this process was started by the system.</summary>
    public static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    private readonly record struct LoggedFrame(double WorkMs, double FrameMs, int Screen, int Line);

    private readonly record struct Mark(long Frame, long AllocatedBytes, double CpuMs, long Timestamp);
}
