using System.Diagnostics;
using Threadly.Robustness;

namespace Threadly.Bench.Window;

/// <summary>What a child program printed, how it ended, and when a line of interest came.</summary>
/// <param name="LineTimesMs">When each line came, in milliseconds from the start of the process.</param>
internal sealed record ChildResult(int ExitCode, IReadOnlyList<string> Lines, IReadOnlyList<double> LineTimesMs, double? MarkMs)
{
    /// <summary>The value of "name=value" in the last line that has it, or null.</summary>
    public string? Value(string name)
    {
        for (var i = Lines.Count - 1; i >= 0; i--)
        {
            foreach (var word in Lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (word.Length > name.Length && word.StartsWith(name, StringComparison.Ordinal) && word[name.Length] == '=')
                {
                    return word[(name.Length + 1)..];
                }
            }
        }

        return null;
    }

    public double Number(string name) =>
        Value(name) is { } text && double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new InvalidOperationException($"the child printed no {name}= (exit code {ExitCode}):\n{string.Join('\n', Lines.TakeLast(15))}");
}

/// <summary>Runs a built .NET program (a .dll, through the dotnet host) or a native one on the suite's display and collects its output.</summary>
internal static class ChildRun
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(10);

    /// <param name="mark">The first output line containing this is timed from the moment the process was started.</param>
    /// <param name="hook">Loads the benchmark's <c>StartupHook</c> into the child.</param>
    /// <param name="environment">More variables for the child.</param>
    public static ChildResult Run(string dll, IEnumerable<string> arguments, Display display, string? mark = null, bool hook = false, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = dll.EndsWith(".dll", StringComparison.Ordinal) ? DotnetHost.StartInfo(dll, [.. arguments]) : Native(dll, arguments);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.Environment["DISPLAY"] = display.Name;
        if (hook)
        {
            start.Environment["DOTNET_STARTUP_HOOKS"] = typeof(StartupHook).Assembly.Location;
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        var lines = new List<string>();
        var times = new List<double>();
        var gate = new Lock();
        double? markMs = null;
        long started = 0;
        using var child = new Process { StartInfo = start };
        void Take(string? line)
        {
            if (line is null)
            {
                return;
            }

            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            lock (gate)
            {
                if (markMs is null && mark is not null && line.Contains(mark, StringComparison.Ordinal))
                {
                    markMs = ms;
                }

                lines.Add(line);
                times.Add(ms);
            }
        }

        child.OutputDataReceived += (_, e) => Take(e.Data);
        child.ErrorDataReceived += (_, e) => Take(e.Data);
        started = Stopwatch.GetTimestamp();
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!child.WaitForExit(Timeout))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            throw new TimeoutException($"{Path.GetFileName(dll)} {string.Join(' ', start.ArgumentList)} did not finish in {Timeout.TotalMinutes} minutes");
        }

        // The parameterless wait also waits for the output to be read to its end.
        child.WaitForExit();
        lock (gate)
        {
            return new ChildResult(child.ExitCode, [.. lines], [.. times], markMs);
        }
    }

    private static ProcessStartInfo Native(string program, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return start;
    }
}
