using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Threadly.Desktop.Tests.Window;

/// <summary>
/// One run of the built program in a real window, with its own data folder, killed if it stops getting on. The
/// limits follow the program's own progress, not the clock on the wall, so a machine busy with other work only
/// makes a run slower: a run fails when the program prints nothing new for <see cref="StallLimit"/> (a scenario
/// prints a line at each of its pictures, a few seconds of game time apart, and a stuck or deadlocked game
/// prints nothing), or when it has used <see cref="ProcessorLimit"/> of processor time (a game that spins on,
/// printing, without ever ending; the whole game's scenario uses about 70 s, its drawing threads included).
/// </summary>
internal sealed class ProgramRun : IDisposable
{
    private static readonly TimeSpan StallLimit = TimeSpan.FromSeconds(90);

    private static readonly TimeSpan ProcessorLimit = TimeSpan.FromMinutes(10);

    private readonly StringBuilder output = new();
    private readonly Stopwatch sinceOutput = Stopwatch.StartNew();
    private Process? process;

    public ProgramRun() => DataDir = Directory.CreateTempSubdirectory("threadly-window-").FullName;

    /// <summary>A run over another run's data folder, which stays that run's to remove.</summary>
    public ProgramRun(string dataDir)
    {
        DataDir = dataDir;
        sharesFolder = true;
    }

    private readonly bool sharesFolder;

    public string DataDir { get; }

    public int ExitCode { get; private set; }

    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    /// <summary>Extra environment for the program, set before it starts; an empty value removes the variable.</summary>
    public Dictionary<string, string> Environment { get; } = [];

    /// <summary>Hides every sound device from the program: no sound server, and a sound library configured with no cards.</summary>
    public ProgramRun WithoutSound()
    {
        var emptyConfig = PathIn("no-sound-cards.conf");
        File.WriteAllText(emptyConfig, "");
        Environment["PULSE_SERVER"] = "unix:" + PathIn("no-sound-server");
        Environment["ALSA_CONFIG_PATH"] = emptyConfig;
        Environment["JACK_NO_START_SERVER"] = "1";
        return this;
    }

    /// <summary>
    /// The program beside the tests. Its own runtime description is built for this machine's runtime in Release
    /// (the native libraries lie beside it there), while the tests' copy keeps them under runtimes/; the tests'
    /// description, which is right for this folder, is the one to run it with.
    /// </summary>
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Threadly.Desktop.dll");

    /// <summary>
    /// In Release on Linux, the native program that the Release build makes (see the desktop project), where the
    /// build left it, with its pages and raylib beside it: the program a player runs. Null elsewhere, where the
    /// program beside the tests runs under dotnet.
    /// </summary>
    public static string? NativeProgram { get; } = FindNative();

    private static string? FindNative()
    {
#if DEBUG
        return null;
#else
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Threadly.slnx")))
            {
                var program = Path.Combine(folder.FullName, "src", "Threadly.Desktop", "bin", "Release", "net10.0", "Threadly.Desktop");
                // A launcher of the .dll in its place would test the wrong program; it exports no runtime header.
                return File.Exists(program) && File.ReadAllBytes(program).AsSpan().IndexOf("DotNetRuntimeDebugHeader"u8) >= 0
                    ? program
                    : throw new InvalidOperationException($"the Release build made no native program at {program}");
            }
        }

        throw new InvalidOperationException("no Threadly.slnx above " + AppContext.BaseDirectory);
#endif
    }

    private static string TestsDescription => Path.Combine(AppContext.BaseDirectory, "Threadly.Desktop.Tests.deps.json");

    /// <summary>Runs the program on <paramref name="display"/> with <c>--data-dir</c> and the given arguments to its end.</summary>
    public ProgramRun Run(string display, params string[] arguments)
    {
        Start(display, arguments);
        return WaitForExit();
    }

    /// <summary>Starts the program on <paramref name="display"/> (an empty one: no DISPLAY at all) and returns at once.</summary>
    public ProgramRun Start(string display, params string[] arguments)
    {
        var start = new ProcessStartInfo(NativeProgram ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = DataDir,
        };
        string[] launch = NativeProgram is null ? ["exec", "--depsfile", TestsDescription, ProgramPath] : [];
        foreach (var argument in (string[])[.. launch, "--data-dir", DataDir, .. arguments])
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = display;
        foreach (var (name, value) in Environment)
        {
            start.Environment[name] = value;
        }

        foreach (var name in start.Environment.Where(v => string.IsNullOrEmpty(v.Value)).Select(v => v.Key).ToList())
        {
            start.Environment.Remove(name);
        }

        lock (output)
        {
            sinceOutput.Restart();
        }

        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return this;
    }

    /// <summary>Waits until the program has printed <paramref name="text"/> <paramref name="times"/> times; fails the test if it ends or stops getting on first.</summary>
    public void WaitForOutput(string text, int times = 1)
    {
        var waiting = Stopwatch.StartNew();
        while (Count(text) < times)
        {
            if (process is null || process.HasExited)
            {
                // The last lines may still be on their way from the pipes.
                process?.WaitForExit();
                if (Count(text) >= times)
                {
                    return;
                }

                Assert.Fail($"the program ended before printing '{text}' {times} times; its output:\n{Output}");
            }

            if (Stuck(waiting.Elapsed) is { } stuck)
            {
                Assert.Fail($"the program did not print '{text}' {times} times: {stuck}; its output:\n{Output}");
            }

            Thread.Sleep(20);
        }
    }

    public int Count(string text)
    {
        var all = Output;
        var n = 0;
        for (var at = all.IndexOf(text, StringComparison.Ordinal); at >= 0; at = all.IndexOf(text, at + text.Length, StringComparison.Ordinal))
        {
            n++;
        }

        return n;
    }

    /// <summary>Whether the program is still running.</summary>
    public bool IsRunning => process is { HasExited: false };

    /// <summary>Ends the program at once (SIGKILL), as a crash or a power-off of the process would.</summary>
    public void Kill()
    {
        if (process is { HasExited: false })
        {
            process.Kill();
            process.WaitForExit();
        }
    }

    /// <summary>Asks the program to end the way the system does (SIGTERM).</summary>
    public void Terminate()
    {
        if (process is not { HasExited: false })
        {
            return;
        }

        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", process.Id.ToString(CultureInfo.InvariantCulture) } });
        kill?.WaitForExit(5000);
    }

    public ProgramRun WaitForExit()
    {
        var running = process ?? throw new InvalidOperationException("the program was not started");
        var waiting = Stopwatch.StartNew();
        while (!running.WaitForExit(TimeSpan.FromMilliseconds(200)))
        {
            if (Stuck(waiting.Elapsed) is { } stuck)
            {
                running.Kill(entireProcessTree: true);
                running.WaitForExit();
                throw new TimeoutException($"the program was ended: {stuck}; its output:\n{Output}");
            }
        }

        running.WaitForExit();
        ExitCode = running.ExitCode;
        return this;
    }

    public string PathIn(string relative) => Path.Combine(DataDir, relative);

    /// <summary>
    /// Why the running program counts as stuck, or null while it is getting on (or has ended). Its quiet is
    /// counted from its last line, or from when the test began to wait for it if that is later (a test may
    /// click and type into the window for a while before it waits).
    /// </summary>
    private string? Stuck(TimeSpan waited)
    {
        if (process is not { HasExited: false } running)
        {
            return null;
        }

        TimeSpan quiet;
        lock (output)
        {
            quiet = sinceOutput.Elapsed < waited ? sinceOutput.Elapsed : waited;
        }

        if (quiet > StallLimit)
        {
            return $"it printed nothing for {StallLimit.TotalSeconds} s";
        }

        try
        {
            var used = running.TotalProcessorTime;
            return used > ProcessorLimit ? $"it used {used.TotalSeconds:0} s of processor time, more than {ProcessorLimit.TotalSeconds} s" : null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // It ended between the two looks (its /proc entry may already be gone: a Win32Exception then).
            return null;
        }
    }

    private void Append(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.AppendLine(line);
            sinceOutput.Restart();
        }
    }

    public void Dispose()
    {
        if (process is { HasExited: false })
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        process?.Dispose();
        if (sharesFolder)
        {
            return;
        }

        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
