using System.Diagnostics;

namespace Threadly.Robustness;

/// <summary>Runs a built .NET program (its .dll) through the same dotnet host as this process.</summary>
internal static class DotnetHost
{
    public static string Executable
    {
        get
        {
            // The dotnet command sets this for the programs it starts (tests, run); otherwise this
            // process may itself be the host, or the host is on the PATH.
            if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host))
            {
                return host;
            }

            var self = Environment.ProcessPath;
            return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        }
    }

    public static ProcessStartInfo StartInfo(string dll, params string[] arguments)
    {
        var start = new ProcessStartInfo(Executable) { UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(dll);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return start;
    }
}
