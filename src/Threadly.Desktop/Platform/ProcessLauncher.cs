using System.Diagnostics;

namespace Threadly.Desktop.Platform;

/// <summary>Starts helper programs (the opener, the mail composer); tests put a recorder in its place.</summary>
internal interface IProcessLauncher
{
    /// <summary>Runs <paramref name="program"/> with each argument passed as it is (no shell) and waits for it; returns its exit code.</summary>
    int Run(string program, IReadOnlyList<string> arguments);

    /// <summary>Runs <paramref name="program"/> as <see cref="Run"/> does and returns what it printed, or null when it failed.</summary>
    string? Output(string program, IReadOnlyList<string> arguments);

    /// <summary>Hands a document or address to the handler the system associates with it (Windows' shell).</summary>
    void OpenWithSystemHandler(string target);

    /// <summary>Whether a program of that name can be found on the PATH.</summary>
    bool Exists(string program);
}

internal sealed class ProcessLauncher : IProcessLauncher
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public int Run(string program, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");

        // Openers hand over to the real program and end at once; waiting reaps them.
        return process.WaitForExit(Patience) ? process.ExitCode : 0;
    }

    public string? Output(string program, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill();
            return null;
        }

        return process.ExitCode == 0 ? output.GetAwaiter().GetResult() : null;
    }

    public void OpenWithSystemHandler(string target)
    {
        // The shell's own association for the address; no command interpreter is involved.
        using var process = Process.Start(new ProcessStartInfo(target) { UseShellExecute = true });
    }

    public bool Exists(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }

        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate) || (OperatingSystem.IsWindows() && File.Exists(candidate + ".exe")))
            {
                return true;
            }
        }

        return false;
    }
}
