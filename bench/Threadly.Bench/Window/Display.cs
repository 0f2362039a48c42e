using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Threadly.Bench.Window;

/// <summary>
/// The X display the window suite runs on: an Xvfb server of its own, large enough for a 2560 × 1440 window,
/// so that every run meets the same screen; or the one named by <see cref="DisplayVariable"/>.
/// </summary>
internal sealed partial class Display : IDisposable
{
    /// <summary>Set to a display name (":0") to run on that display instead of a server of the suite's own.</summary>
    public const string DisplayVariable = "THREADLY_BENCH_DISPLAY";

    private readonly Process? server;

    private Display(string name, Process? server)
    {
        Name = name;
        this.server = server;
    }

    /// <summary>The value for DISPLAY.</summary>
    public string Name { get; }

    public bool IsOwn => server is not null;

    public static Display Open()
    {
        if (Environment.GetEnvironmentVariable(DisplayVariable) is { Length: > 0 } chosen)
        {
            return new Display(chosen, null);
        }

        // -displayfd: the server takes a free number itself and writes it to its output once it listens.
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in (string[])["-displayfd", "1", "-screen", "0", "2560x1440x24", "-nolisten", "tcp"])
        {
            start.ArgumentList.Add(argument);
        }

        Process server;
        try
        {
            server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"there is no Xvfb to start (apt-get install xvfb), or set {DisplayVariable}", e);
        }

        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(10)) || number.Result is not { Length: > 0 } digits || !int.TryParse(digits, out var n))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not say which display it took");
        }

        return new Display($":{n}", server);
    }

    public void Dispose()
    {
        if (server is null)
        {
            return;
        }

        // Asked to end (not killed outright), the server removes its lock file and socket itself.
        if (!server.HasExited && (Kill(server.Id, SigTerm) != 0 || !server.WaitForExit(TimeSpan.FromSeconds(5))))
        {
            server.Kill();
            server.WaitForExit();
        }

        server.Dispose();
    }

    private const int SigTerm = 15;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
