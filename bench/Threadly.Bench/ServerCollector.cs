using System.Diagnostics;
using System.Runtime;
using Threadly.Robustness;

namespace Threadly.Bench;

/// <summary>
/// The fuzz lanes allocate side by side, and under the workstation collector (which this program keeps for its
/// frame timings) every lane stops for every collection, one core collecting for all. The fuzz mode therefore
/// runs itself again as a child with the server collector, which collects on every core.
/// </summary>
internal static class ServerCollector
{
    /// <summary>The child's exit code, or null when this process already collects on every core.</summary>
    public static int? RunAgainWithIt(string[] args)
    {
        if (GCSettings.IsServerGC || Environment.GetEnvironmentVariable("DOTNET_gcServer") is not null)
        {
            return null;
        }

        var start = DotnetHost.StartInfo(typeof(ServerCollector).Assembly.Location, args);
        start.Environment["DOTNET_gcServer"] = "1";
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the fuzz run could not be started");
        child.WaitForExit();
        return child.ExitCode;
    }
}
