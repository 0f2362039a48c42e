using System.Diagnostics;

namespace Threadly.Desktop.Tests.Window;

/// <summary>
/// An X display for the real-window tests: the current DISPLAY if there is one, else an Xvfb server started
/// here (and stopped when the tests end). Without either the tests skip, except in CI, where they must run.
/// </summary>
public sealed class DisplayServer : IDisposable
{
    private readonly Process? xvfb;

    public DisplayServer()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } current)
        {
            Display = current;
            return;
        }

        if (XvfbPath is not { } program)
        {
            if (InCi)
            {
                throw new InvalidOperationException("CI must run the real-window tests, but there is no DISPLAY and no Xvfb on the PATH");
            }

            return;
        }

        // -displayfd 1: Xvfb picks a free display itself and prints its number on standard output. The screen is
        // as large as the largest window a test opens (3840x2160): the program brings a window larger than the
        // screen inside it.
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in (string[])["-displayfd", "1", "-screen", "0", "3840x2160x24", "-nolisten", "tcp"])
        {
            start.ArgumentList.Add(argument);
        }

        xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not { Length: > 0 } number)
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report a display within 20 s");
        }

        Display = ":" + number.Trim();
    }

    /// <summary>The display to open windows on, or null when there is none to be had (the tests skip).</summary>
    public string? Display { get; }

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether a display exists or can be started; in CI the answer is always yes, so that a missing one fails.</summary>
    public static bool CanHaveOne => InCi || Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || XvfbPath is not null;

    private static string? XvfbPath => Find("Xvfb");

    public static bool OnPath(string program) => Find(program) is not null;

    private static string? Find(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    public void Dispose()
    {
        if (xvfb is null)
        {
            return;
        }

        try
        {
            // Asked politely, Xvfb removes its socket and lock file; killed, it leaves them behind.
            if (!xvfb.HasExited)
            {
                using var terminate = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", xvfb.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) } });
                terminate?.WaitForExit(5000);
            }

            if (!xvfb.WaitForExit(5000))
            {
                xvfb.Kill(entireProcessTree: true);
                xvfb.WaitForExit(5000);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }

        xvfb.Dispose();
    }
}

[CollectionDefinition(Name)]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "xunit's name for the tests that share one fixture is a collection.")]
public sealed class DisplayCollection : ICollectionFixture<DisplayServer>
{
    public const string Name = "real window";
}

/// <summary>A test that needs a real window; skipped with a reason where no display can be had (never in CI).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayServer.CanHaveOne)
        {
            Skip = "no DISPLAY and no Xvfb on the PATH: install xvfb to run the real-window tests";
        }
    }
}

/// <summary>A table of real-window cases; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayServer.CanHaveOne)
        {
            Skip = "no DISPLAY and no Xvfb on the PATH: install xvfb to run the real-window tests";
        }
    }
}
