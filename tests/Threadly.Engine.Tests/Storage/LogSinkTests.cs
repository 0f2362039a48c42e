/*
 * Checks what a log passes on to its console and file sinks: the exact text, the filtering of
 * debug lines, appending, rotation by size, and what happens when a sink is closed or the disk is
 * full. Console tests compare the whole output of a StringWriter, while file tests write below a
 * temporary folder and read the file back. xUnit builds a new instance of the class for each test
 * case, so cases share no folder, and Dispose releases it when the case ends.
 */
using Threadly.Engine.Diagnostics;

namespace Threadly.Engine.Tests.Storage;

public sealed class LogSinkTests : IDisposable
{
    // Braces, percent signs, a newline and non-ASCII text must come out exactly as given.
    private const string Awkward = "50% of {0} ünï\tdone\nsecond line";

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ConsoleSinkWritesOneLinePerEntryWithTheExactText()
    {
        // With the newline fixed to "\n", the expected text is the same on Windows, where a
        // StringWriter would otherwise end lines with "\r\n".
        var output = new StringWriter { NewLine = "\n" };
        var log = new Log();
        log.AddSink(new ConsoleLogSink(output));

        log.Info("started");
        log.Warning(Awkward);
        log.Error("  padded  ");

        Assert.Equal($"[info] started\n[warn] {Awkward}\n[error]   padded  \n", output.ToString());
        Assert.Equal(Awkward, log.Snapshot()[1].Message);
    }

    [Theory]
    [InlineData(false, "[info] shown\n")]
    [InlineData(true, "[debug] detail\n[info] shown\n")]
    public void DebugLinesAreKeptButReachTheSinksOnlyWhenShown(bool show, string written)
    {
        var output = new StringWriter { NewLine = "\n" };
        var log = new Log { ShowDebug = show };
        log.AddSink(new ConsoleLogSink(output));

        log.Debug("detail");
        log.Info("shown");

        Assert.Equal(written, output.ToString());
        // Checked for both rows: ShowDebug decides only what the sinks receive, so the log holds
        // the entry even when it was not shown.
        Assert.True(log.Contains("detail"));
        Assert.Equal(1, log.Count(LogLevel.Debug));
    }

    [Fact]
    public void FileSinkAppendsAcrossRunsAndFlushesEachLine()
    {
        var path = folder.Combine("data", "threadly.log");
        using (var first = new FileLogSink(path))
        {
            // The block closes this sink before the next one opens the same path, so the second
            // sink acts as a later run of the program.
            first.Write(new LogEntry(LogLevel.Information, "first run"));
        }

        using var second = new FileLogSink(path);
        second.Write(new LogEntry(LogLevel.Error, Awkward));

        // Read while the sink is still open: what was logged is already in the file.
        var text = ReadShared(path);
        var lines = text.Split('\n');
        // Only the end is compared because other text comes before the level tag. The second entry
        // contains a newline of its own, so it is checked against the whole text and not against
        // one split line.
        Assert.EndsWith(" [info] first run", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" [error] " + Awkward + "\n", text, StringComparison.Ordinal);
    }

    [Fact]
    public void FileSinkRotatesALargeLogWhenItOpens()
    {
        var path = folder.Combine("threadly.log");
        // One byte over the limit. The letter takes one byte in UTF-8, so the string length is
        // also the file size.
        var old = new string('x', (int)FileLogSink.RotateAtBytes + 1);
        File.WriteAllText(path, old);
        File.WriteAllText(path + ".1", "older still");

        using (var sink = new FileLogSink(path))
        {
            sink.Write(new LogEntry(LogLevel.Warning, "fresh"));
        }

        // Rotation replaced the earlier ".1" file; its "older still" text is gone.
        Assert.Equal(old, File.ReadAllText(path + ".1"));
        Assert.EndsWith(" [warn] fresh\n", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.DoesNotContain("x", File.ReadAllText(path), StringComparison.Ordinal);

        // At the limit it is not rotated yet.
        File.WriteAllText(path, new string('y', (int)FileLogSink.RotateAtBytes));
        using (var sink = new FileLogSink(path))
        {
            sink.Write(new LogEntry(LogLevel.Information, "appended"));
        }

        // The full-size file kept its start and ".1" still holds the previous rotation, so opening
        // at exactly the limit moved nothing.
        Assert.StartsWith("yyy", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Equal(old, File.ReadAllText(path + ".1"));
    }

    [Fact]
    public void AClosedFileSinkIsIgnoredByTheLog()
    {
        var log = new Log();
        var sink = new FileLogSink(folder.Combine("threadly.log"));
        log.AddSink(sink);
        // The log is not told about this and still has the sink in its list, so the next entry
        // reaches a closed file.
        sink.Dispose();

        log.Info("after close");

        Assert.True(log.Contains("after close"));
    }

    [Fact]
    public void OnAFullDiskLinesAreDroppedAndClosingTheFileDoesNotThrow()
    {
        // Where this device does not exist the test returns early and counts as passed without
        // checking anything.
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        // Every write to /dev/full fails with "No space left on device", as on a disk that filled up.
        var path = folder.Combine("threadly.log");
        File.CreateSymbolicLink(path, "/dev/full");
        var log = new Log();
        var sink = new FileLogSink(path);
        log.AddSink(sink);

        log.Info("first");
        log.Error(new string('x', 10_000));
        // Disposed by hand and not through a using, so that an exception from closing the file
        // fails the test at this step.
        sink.Dispose();

        Assert.True(log.Contains("first"));
    }

    private static string ReadShared(string path)
    {
        // The sink still has the file open for writing, so the reader must allow that with
        // FileShare.ReadWrite. File.ReadAllText shares for reading only and would be refused on
        // Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
