/*
 * Runs the built program against awkward files, folders and sizes, and judges it by exit code,
 * printed output and what is left on disk. Each test prepares a ProgramRun's data folder, launches
 * the program and then asserts. ProgramRun's stall limit turns a hang into a failure; the folder
 * with a byte name is started through a shell instead. The second-copy test shares one folder
 * between three runs, so its order of start, wait, kill and restart matters.
 */
using System.Diagnostics;

namespace Threadly.Desktop.Tests.Window;

/// <summary>
/// Files the program meets that are not what they seem, a second copy on the same folder, and sizes past
/// the screen: each was found to hang the start, write through a link, or undo a grown-up's decision.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class OneWriterTests(DisplayServer display)
{
    private string Display => display.Display ?? throw new InvalidOperationException("no display");

    [WindowFact]
    public void A_second_copy_on_the_same_folder_plays_stores_nothing_and_undoes_nothing_and_a_killed_owner_leaves_no_lock()
    {
        // Declared first, so disposed last: this run owns the folder that the second and third
        // only borrow, and its Dispose deletes it.
        using var first = new ProgramRun().WithoutSound();
        // The closing wait of 600 keeps this copy alive, holding the folder, while the second one
        // plays; Kill ends it long before that.
        File.WriteAllText(first.PathIn("agree.txt"), "wait 0.2\ntap AgreeButton\nwait 1.2\nexpect top MainMenuPanel\nwait 600\n");
        first.Start(Display, "--script", first.PathIn("agree.txt"), "--mute");
        var deadline = Stopwatch.StartNew();
        // The second copy must find the consent already stored, or it would open on the consent
        // popup and fail its first expectation. The loop polls for it and fails early if the first
        // copy ends or 60 s pass.
        while (!(File.Exists(first.PathIn("preferences.txt")) && File.ReadAllText(first.PathIn("preferences.txt")).Contains("ADS_ENABLED", StringComparison.Ordinal)))
        {
            Assert.True(first.IsRunning && deadline.Elapsed < TimeSpan.FromSeconds(60), first.Output);
            Thread.Sleep(50);
        }

        // A grown-up withdraws consent in the second copy, takes a photo there, and the run goes on in memory:
        // nothing of it may be written over the first copy's files.
        using var second = new ProgramRun(first.DataDir).WithoutSound();
        File.WriteAllText(first.PathIn("second.txt"), """
            wait 0.3
            expect top MainMenuPanel
            tap SettingsButton
            wait 0.5
            tap SettingsCameraButton
            wait 0.3
            expect log could not save the photo
            tap WithdrawButton
            wait 0.5
            tap ConfirmButton
            wait 1.2
            expect top GDPRConsentPopup
            expect pref ADS_ENABLED 0
            """);
        second.Run(Display, "--script", first.PathIn("second.txt"), "--fixed-dt", "0.02", "--mute");
        Assert.True(second.ExitCode == 0, second.Output);
        Assert.Equal(1, second.Count("[warn] another copy of Threadly is using this data folder"));

        // Read after the second copy has ended and while the first still runs, so it shows what
        // the withdrawal left on disk.
        var stored = File.ReadAllText(first.PathIn("preferences.txt"));
        first.Kill();
        // Still 1, although the second copy's own script saw ADS_ENABLED as 0: its change stayed
        // in memory.
        Assert.Contains("ADS_ENABLED\tint\t1", stored, StringComparison.Ordinal);
        Assert.False(Directory.Exists(first.PathIn("Pictures")));

        // Killed, the first copy held its lock to the end; the next start owns the folder all the same.
        using var third = new ProgramRun(first.DataDir).WithoutSound();
        third.Run(Display, "--frames", "3", "--mute");
        Assert.True(third.ExitCode == 0, third.Output);
        Assert.DoesNotContain("another copy", third.Output, StringComparison.Ordinal);
    }

    [WindowTheory]
    [InlineData("fifo")]
    [InlineData("link")]
    [InlineData("device")]
    public void A_log_file_that_is_a_pipe_a_link_or_a_device_is_neither_waited_on_nor_written_through(string kind)
    {
        using var run = new ProgramRun().WithoutSound();
        // A sibling of the data folder: for /tmp/abc it is /tmp/abc-outside.txt. Disposing the run
        // does not remove it, hence the finally block.
        var outside = Path.Combine(run.DataDir, "..", Path.GetFileName(run.DataDir) + "-outside.txt");
        try
        {
            File.WriteAllText(outside, "theirs\n");
            var log = run.PathIn("threadly.log");
            switch (kind)
            {
                case "fifo":
                    // Opening a pipe for writing blocks until something reads it, and nothing does
                    // here, so a program that simply opened its log would hang.
                    using (var mkfifo = Process.Start("mkfifo", log))
                    {
                        mkfifo.WaitForExit();
                    }

                    break;
                case "link":
                    File.CreateSymbolicLink(log, outside);
                    break;
                default:
                    File.CreateSymbolicLink(log, "/dev/null");
                    break;
            }

            run.Run(Display, "--frames", "3", "--mute");

            Assert.True(run.ExitCode == 0, run.Output);
            Assert.Contains("cannot write the log file threadly.log", run.Output, StringComparison.Ordinal);
            // Decisive for the link, whose target this is: a log written through it would change
            // the text.
            Assert.Equal("theirs\n", File.ReadAllText(outside));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [WindowTheory]
    [InlineData("/dev/zero", "not a regular file")]
    [InlineData("fifo", "not a regular file")]
    [InlineData("long", "more than the 1048576 expected")]
    [InlineData("shot", "must be a path relative to the data folder")]
    [InlineData("escape", "leaves the data folder")]
    [InlineData("wait", "longer than a day")]
    public void A_script_that_is_endless_a_pipe_or_names_files_outside_the_data_folder_is_refused_with_exit_code_2(string kind, string message)
    {
        using var run = new ProgramRun().WithoutSound();
        var script = run.PathIn("script.txt");
        switch (kind)
        {
            case "/dev/zero":
                script = kind;
                break;
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", script))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "long":
                // 2 << 20 is 2097152 one-byte characters, twice the 1048576 allowed.
                File.WriteAllText(script, new string('#', 2 << 20));
                break;
            case "shot":
                File.WriteAllText(script, "shot /tmp/threadly-anywhere.png\n");
                break;
            case "escape":
                File.WriteAllText(script, "expect file ../../etc/passwd\n");
                break;
            default:
                // A day is 86400 seconds, so 100000 is over the limit.
                File.WriteAllText(script, "wait 100000\n");
                break;
        }

        run.Run(Display, "--script", script, "--mute");

        // Code 2 means refused; a script that runs and fails an expectation ends with 1.
        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains(message, run.Output, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_data_folder_named_in_bytes_that_are_not_utf8_is_refused_with_exit_code_2()
    {
        // WithoutSound is left out because it writes a file into the folder, which must be empty
        // at the end.
        using var run = new ProgramRun();
        // A .NET string argument is passed as UTF-8 and cannot carry a lone byte 255, so the
        // shell's printf makes it from octal 377. The two arguments after the command become $0,
        // the program, and $1, the data folder. With exec the program replaces the shell, so the
        // exit code read below is its own.
        var start = new ProcessStartInfo("/bin/sh")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            ArgumentList = { "-c", "exec dotnet \"$0\" --data-dir \"$(printf '%s/\\377folder' \"$1\")\" --frames 1 --mute", ProgramRun.ProgramPath, run.DataDir },
        };
        start.Environment["DISPLAY"] = Display;
        using var program = Process.Start(start)!;
        var error = program.StandardError.ReadToEnd();
        Assert.True(program.WaitForExit(60_000));

        Assert.Equal(2, program.ExitCode);
        Assert.Contains("--data-dir needs a folder name of valid UTF-8 text", error, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(run.DataDir));
    }

    [WindowFact]
    public void A_window_asked_larger_than_the_screen_opens_inside_it_with_a_warning()
    {
        using var run = new ProgramRun().WithoutSound();
        run.Run(Display, "--windowed", "10000x10000", "--frames", "3", "--mute");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("a 10000x10000 window does not fit the", run.Output, StringComparison.Ordinal);
        // The warning itself reads "a 10000x10000 window", with the size first, so it does not
        // match; a report of a window opened at that width would.
        Assert.DoesNotContain("window 10000x", run.Output, StringComparison.Ordinal);
    }
}
