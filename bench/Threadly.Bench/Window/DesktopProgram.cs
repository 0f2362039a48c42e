/*
 * Builds the desktop project with the same dotnet executable the suite uses for its children,
 * waits for it, and returns the path of the built dll or throws with the build's output.
 */
using System.Diagnostics;

namespace Threadly.Bench.Window;

/// <summary>The game's windowed program, built in Release from the repository the benchmark came from.</summary>
internal static class DesktopProgram
{
    public static string Locate()
    {
        var project = Path.Combine(Repository.Root, "src", "Threadly.Desktop");
        var start = new ProcessStartInfo(DotnetHost.Executable) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var argument in (string[])["build", project, "-c", "Release", "--nologo", "-v", "quiet"])
        {
            start.ArgumentList.Add(argument);
        }

        using var build = Process.Start(start) ?? throw new InvalidOperationException("dotnet build did not start");
        // Read to the end before waiting: a build that filled the pipe would otherwise block and
        // never exit.
        var output = build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0)
        {
            throw new InvalidOperationException($"the desktop program does not build:\n{output}");
        }

        // Has to follow the project's target framework and output folder.
        return Path.Combine(project, "bin", "Release", "net10.0", "Threadly.Desktop.dll");
    }
}
