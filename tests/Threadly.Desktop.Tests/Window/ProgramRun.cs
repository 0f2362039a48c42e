using System.Diagnostics;
using System.Text;

namespace Threadly.Desktop.Tests.Window;

/// <summary>One run of the built program in a real window, with its own data folder, killed if it overstays.</summary>
internal sealed class ProgramRun : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public ProgramRun() => DataDir = Directory.CreateTempSubdirectory("threadly-window-").FullName;

    public string DataDir { get; }

    public int ExitCode { get; private set; }

    public string Output { get; private set; } = "";

    /// <summary>Extra environment for the program, set before it starts.</summary>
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

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Threadly.Desktop.dll");

    /// <summary>Runs the program on <paramref name="display"/> with <c>--data-dir</c> and the given arguments to its end.</summary>
    public ProgramRun Run(string display, params string[] arguments) => Run(display, null, arguments);

    /// <summary>As <see cref="Run(string, string[])"/>, calling <paramref name="whileRunning"/> once the program has started.</summary>
    public ProgramRun Run(string display, Action? whileRunning, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = DataDir,
        };
        start.ArgumentList.Add(ProgramPath);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(DataDir);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = display;
        foreach (var (name, value) in Environment)
        {
            start.Environment[name] = value;
        }

        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        whileRunning?.Invoke();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Output = output.ToString();
            throw new TimeoutException($"the program ran longer than {Timeout.TotalSeconds} s; its output:\n{Output}");
        }

        process.WaitForExit();
        ExitCode = process.ExitCode;
        Output = output.ToString();
        return this;
    }

    public string PathIn(string relative) => Path.Combine(DataDir, relative);

    private static void Append(StringBuilder output, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.AppendLine(line);
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
