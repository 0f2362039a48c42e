using System.Diagnostics;

namespace Threadly.Desktop.Tests.Window;

/// <summary>The program started on a data folder that fights back: it neither hangs nor crashes, and its exit code stays its own.</summary>
[Collection(DisplayCollection.Name)]
public sealed class HostileDataFolderTests(DisplayServer display)
{
    private string Display => display.Display ?? throw new InvalidOperationException("no display");

    [WindowTheory]
    [InlineData("wait 0.2\nexpect top GDPRConsentPopup\n", 0)]
    [InlineData("wait 0.2\nexpect active NoSuchScreen\n", 1)]
    public void A_full_disk_under_the_log_and_a_pipe_for_the_preferences(string script, int exitCode)
    {
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        using var run = new ProgramRun();

        // A link to /dev/full (every write fails, "No space left on device") in the log's place is not followed; nothing ever writes into the pipe.
        File.CreateSymbolicLink(run.PathIn("threadly.log"), "/dev/full");
        using (var mkfifo = Process.Start("mkfifo", run.PathIn("preferences.txt")))
        {
            mkfifo.WaitForExit();
        }

        File.WriteAllText(run.PathIn("scenario.txt"), script);
        run.Run(Display, "--script", run.PathIn("scenario.txt"), "--fixed-dt", "0.02", "--mute");

        Assert.True(run.ExitCode == exitCode, $"exit code {run.ExitCode}, wanted {exitCode}:\n{run.Output}");
        Assert.Contains("not a regular file", run.Output, StringComparison.Ordinal);
        Assert.Single(Directory.GetFileSystemEntries(run.DataDir, "preferences.txt.corrupt-*"));
    }
}
