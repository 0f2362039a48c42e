using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

/// <summary>
/// Loaded into the game's process by the window suite (DOTNET_STARTUP_HOOKS) so that the game needs no
/// code of the benchmark's: as the process exits it prints the managed bytes it allocated in all and its
/// peak resident memory. Two runs that differ only in how many steady frames they show give the bytes
/// of a steady frame. With <see cref="DetailVariable"/> set it also samples the resident memory as the
/// game runs, and prints how it grew and where the memory lies at the peak (by mapping, from smaps).
/// </summary>
[SuppressMessage("Design", "CA1050:Declare types in namespaces", Justification = "the runtime finds a startup hook by this name, outside any namespace")]
internal static class StartupHook
{
    public const string LinePrefix = "bench-hook:";
    public const string DetailVariable = "THREADLY_BENCH_MEMORY_DETAIL";

    private static readonly List<string> Growth = [];
    private static string peakMappings = "";

    public static void Initialize()
    {
        if (Environment.GetEnvironmentVariable(DetailVariable) is { Length: > 0 })
        {
            new Thread(Sample) { IsBackground = true, Name = "bench memory sampler" }.Start();
        }

        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            var text = new StringBuilder();
            foreach (var line in Growth)
            {
                text.Append(LinePrefix).Append(" grew ").Append(line).Append('\n');
            }

            if (peakMappings.Length > 0)
            {
                text.Append(LinePrefix).Append(" at the peak: ").Append(peakMappings).Append('\n');
            }

            text.Append(CultureInfo.InvariantCulture, $"{LinePrefix} allocated_bytes={GC.GetTotalAllocatedBytes(precise: true)} peak_rss_kb={Status("VmHWM:")} gc0={GC.CollectionCount(0)} gc2={GC.CollectionCount(2)} managed_heap_kb={GC.GetGCMemoryInfo().HeapSizeBytes / 1024}");
            Console.Out.WriteLine(text.ToString());
            Console.Out.Flush();
        };
    }

    /// <summary>A value in kB from /proc/self/status ("VmHWM:" is the peak resident size), or -1 where there is none.</summary>
    private static long Status(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith(field, StringComparison.Ordinal))
                {
                    return long.Parse(line.AsSpan(field.Length).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
        }

        return -1;
    }

    private static void Sample()
    {
        var started = Environment.TickCount64;
        long reported = 0;
        long peak = 0;
        while (true)
        {
            var rss = Status("VmRSS:");
            if (rss > reported + (8 * 1024))
            {
                reported = rss;
                Growth.Add(string.Create(CultureInfo.InvariantCulture, $"{Environment.TickCount64 - started} ms: {rss / 1024} MB resident, managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / (1024 * 1024)} MB"));
            }

            if (rss > peak)
            {
                peak = rss;
                peakMappings = Mappings();
            }

            Thread.Sleep(10);
        }
    }

    /// <summary>The resident memory by mapped file (or kind of anonymous memory), largest first.</summary>
    private static string Mappings()
    {
        var byName = new Dictionary<string, long>(StringComparer.Ordinal);
        var name = "";
        try
        {
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-', StringComparison.Ordinal))
                {
                    var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    name = fields.Length >= 6 ? Path.GetFileName(fields[5].Trim()) : "[anonymous]";
                    name = name.Length == 0 ? fields[5].Trim() : name;
                }
                else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    byName[name] = byName.GetValueOrDefault(name) + long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
            return "";
        }

        return string.Join(", ", byName.OrderByDescending(p => p.Value).Take(12).Select(p => $"{p.Key} {p.Value / 1024} MB"));
    }
}
