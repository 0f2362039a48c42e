using System.Diagnostics;
using System.Globalization;

namespace Threadly.Desktop;

/// <summary>
/// The work of the last frames (input, update and drawing, not the wait for the display), the managed
/// memory the game's thread allocated in them, and the start-up time, for --stats and the benchmark.
/// Recording a frame allocates nothing.
/// </summary>
internal sealed class FrameStats
{
    public const int Capacity = 600;

    private readonly double[] workMs = new double[Capacity];
    private readonly long[] allocatedBytes = new long[Capacity];
    private int count;
    private int next;
    private long firstStart;
    private long lastStart;

    /// <summary>Milliseconds from process start to the first presented frame; null until then.</summary>
    public double? StartupMs { get; private set; }

    public long FramesRun { get; private set; }

    public int Count => count;

    /// <param name="allocated">Bytes the game's thread allocated during the frame (<see cref="GC.GetAllocatedBytesForCurrentThread"/>).</param>
    public void RecordWork(long startTimestamp, long endTimestamp, long allocated)
    {
        workMs[next] = Stopwatch.GetElapsedTime(startTimestamp, endTimestamp).TotalMilliseconds;
        allocatedBytes[next] = allocated;
        next = (next + 1) % Capacity;
        count = Math.Min(count + 1, Capacity);
        FramesRun++;
        firstStart = FramesRun == 1 ? startTimestamp : firstStart;
        lastStart = startTimestamp;
    }

    /// <summary>Frames begun per second of the run, from the first frame's start to the last one's.</summary>
    public double FramesPerSecond => FramesRun > 1 && lastStart > firstStart ? (FramesRun - 1) / Stopwatch.GetElapsedTime(firstStart, lastStart).TotalSeconds : 0;

    public void RecordFirstFrame(double msSinceProcessStart) => StartupMs ??= msSinceProcessStart;

    /// <summary>The work time below which <paramref name="percentile"/> (0 to 100) of the recorded frames fall.</summary>
    public double Percentile(double percentile)
    {
        if (count == 0)
        {
            return 0;
        }

        var sorted = new double[count];
        Array.Copy(workMs, sorted, count);
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(percentile / 100.0 * count) - 1;
        return sorted[Math.Clamp(rank, 0, count - 1)];
    }

    /// <summary>The median of the bytes allocated per recorded frame: steady frames, not the odd one that loads pictures.</summary>
    public long MedianAllocatedBytes()
    {
        if (count == 0)
        {
            return 0;
        }

        var sorted = new long[count];
        Array.Copy(allocatedBytes, sorted, count);
        Array.Sort(sorted);
        return sorted[count / 2];
    }

    /// <summary>One line of key=value pairs, as the benchmark reads it.</summary>
    public override string ToString()
    {
        using var self = Process.GetCurrentProcess();
        return string.Create(
            CultureInfo.InvariantCulture,
            $"startup_ms={StartupMs ?? 0:0} frames={FramesRun} frame_p50_ms={Percentile(50):0.000} frame_p99_ms={Percentile(99):0.000} frame_max_ms={Percentile(100):0.000} frames_per_second={FramesPerSecond:0.0} alloc_bytes_per_frame={MedianAllocatedBytes()} peak_rss_mb={self.PeakWorkingSet64 / (1024.0 * 1024.0):0}");
    }

    /// <summary>Milliseconds since this process was started by the system.</summary>
    public static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
