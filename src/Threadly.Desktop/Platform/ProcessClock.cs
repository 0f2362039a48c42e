using System.Runtime.InteropServices;

namespace Threadly.Desktop.Platform;

/// <summary>
/// Processor time the whole process has used, all threads together. On Linux it comes straight from the
/// system's process clock, which costs nothing to read; elsewhere from the runtime, which allocates a little.
/// </summary>
internal static partial class ProcessClock
{
    private const int ProcessCpuTimeClock = 2;

    private static bool native = OperatingSystem.IsLinux();

    public static double CpuMilliseconds()
    {
        if (native)
        {
            try
            {
                if (ClockGetTime(ProcessCpuTimeClock, out var time) == 0)
                {
                    return (time.Seconds * 1000.0) + (time.Nanoseconds / 1e6);
                }
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
            }

            native = false;
        }

        return Environment.CpuUsage.TotalTime.TotalMilliseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
