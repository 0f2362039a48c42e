using System.Diagnostics;

namespace Threadly.Robustness.Crash;

/// <summary>Starts this assembly's writer modes as child processes, wherever the assembly was copied to.</summary>
internal static class WriterProcess
{
    public static Process Start(string folder) => Start(PreferenceWriter.Mode, folder);

    /// <summary>Starts the child mode <paramref name="mode"/> with its arguments, its output and errors read by the caller.</summary>
    public static Process Start(string mode, params string[] arguments)
    {
        var start = DotnetHost.StartInfo(typeof(PreferenceWriter).Assembly.Location, [mode, .. arguments]);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        return Process.Start(start) ?? throw new InvalidOperationException("the writer process did not start");
    }
}
