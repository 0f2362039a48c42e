using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Threadly.Robustness.Fuzz;

/// <summary>
/// The processor time one thread has used, readable from any thread: on Linux the thread's own CPU clock, which
/// stands still while the thread waits for a core, so a busy machine does not make an input look slow. Elsewhere
/// (or when the clock cannot be had) it falls back to the wall clock, and <see cref="CountsProcessorTime"/> says so.
/// </summary>
internal sealed partial class ThreadClock
{
    private readonly int clockId;

    private ThreadClock(int clockId, bool countsProcessorTime)
    {
        this.clockId = clockId;
        CountsProcessorTime = countsProcessorTime;
    }

    public bool CountsProcessorTime { get; }

    /// <summary>The clock of the calling thread.</summary>
    public static ThreadClock OfCurrentThread()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (pthread_getcpuclockid(pthread_self(), out var id) == 0 && clock_gettime(id, out _) == 0)
                {
                    return new ThreadClock(id, countsProcessorTime: true);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }

        return new ThreadClock(0, countsProcessorTime: false);
    }

    /// <summary>Processor time used by the thread so far (wall time since some fixed point, without a CPU clock).</summary>
    public TimeSpan Now()
    {
        if (CountsProcessorTime && clock_gettime(clockId, out var time) == 0)
        {
            return TimeSpan.FromTicks((time.Seconds * TimeSpan.TicksPerSecond) + (time.Nanoseconds / 100));
        }

        return Stopwatch.GetElapsedTime(0);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc")]
    private static partial nuint pthread_self();

    [LibraryImport("libc")]
    private static partial int pthread_getcpuclockid(nuint thread, out int clockId);

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clockId, out TimeSpec time);
}
