using System.Diagnostics;

namespace Threadly.Bench.Crash;

/// <summary>Starts this assembly's writer mode as a child process, wherever the assembly was copied to.</summary>
internal static class WriterProcess
{
    public static Process Start(string folder)
    {
        var start = DotnetHost.StartInfo(typeof(PreferenceWriter).Assembly.Location, PreferenceWriter.Mode, folder);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        return Process.Start(start) ?? throw new InvalidOperationException("the writer process did not start");
    }
}
