using System.Diagnostics;

namespace Threadly.Bench.Window;

/// <summary>The X display the window suite runs on: the current one, or an Xvfb server of its own.</summary>
internal sealed class Display : IDisposable
{
    private readonly Process? server;
    private readonly int number;

    private Display(string name, Process? server, int number = -1)
    {
        Name = name;
        this.server = server;
        this.number = number;
    }

    /// <summary>The value for DISPLAY.</summary>
    public string Name { get; }

    public bool IsOwn => server is not null;

    public static Display Open()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } current)
        {
            return new Display(current, null);
        }

        // A display number nobody uses: no lock file for it.
        var number = Enumerable.Range(90, 100).First(n => !File.Exists($"/tmp/.X{n}-lock"));
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in (string[])[$":{number}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp"])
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
            throw new InvalidOperationException("there is no display and no Xvfb to start (apt-get install xvfb)", e);
        }

        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var socket = $"/tmp/.X11-unix/X{number}";
        for (var waited = 0; !File.Exists(socket); waited += 50)
        {
            if (server.HasExited || waited > 10_000)
            {
                throw new InvalidOperationException($"Xvfb :{number} did not come up");
            }

            Thread.Sleep(50);
        }

        return new Display($":{number}", server, number);
    }

    public void Dispose()
    {
        if (server is null)
        {
            return;
        }

        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }

        server.Dispose();

        // Killed outright, the server leaves its lock and socket behind; they would keep the number taken.
        File.Delete($"/tmp/.X{number}-lock");
        File.Delete($"/tmp/.X11-unix/X{number}");
    }
}
