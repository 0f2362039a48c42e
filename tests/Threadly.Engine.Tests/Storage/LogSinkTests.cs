using Threadly.Engine.Diagnostics;
using Threadly.Engine.Storage;

namespace Threadly.Engine.Tests.Storage;

public sealed class LogSinkTests : IDisposable
{
    // Braces, percent signs and non-ASCII text must come out exactly as given; a tab and a newline escaped.
    private const string Awkward = "50% of {0} ünï\tdone\nsecond line";

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ConsoleSinkWritesOneLinePerEntryWithTheExactText()
    {
        var output = new StringWriter { NewLine = "\n" };
        var log = new Log();
        log.AddSink(new ConsoleLogSink(output));

        log.Info("started");
        log.Warning(Awkward);
        log.Error("  padded  ");

        // A value's line breaks and tabs are written escaped, so no value can pose as a line of its own.
        Assert.Equal($"[info] started\n[warn] {Awkward.Replace("\t", "\\t", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal)}\n[error]   padded  \n", output.ToString());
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
            first.Write(new LogEntry(LogLevel.Information, "first run"));
        }

        using var second = new FileLogSink(path);
        second.Write(new LogEntry(LogLevel.Error, Awkward));

        // Read while the sink is still open: what was logged is already in the file.
        var text = ReadShared(path);
        var lines = text.Split('\n');
        Assert.EndsWith(" [info] first run", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" [error] 50% of {0} ünï\\tdone\\nsecond line\n", text, StringComparison.Ordinal);
        Assert.Equal(3, lines.Length);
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
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        // Every write to /dev/full fails with "No space left on device", as on a disk that filled up.
        var path = folder.Combine("threadly.log");
        var log = new Log();
        var sink = new FileLogSink(path, new FullDisk());
        log.AddSink(sink);

        log.Info("first");
        log.Error(new string('x', 10_000));
        sink.Dispose();

        Assert.True(log.Contains("first"));
    }

    /// <summary>Opens /dev/full in the log's place: the managed opener would rightly refuse a link to it.</summary>
    private sealed class FullDisk : IFileOpener
    {
        public Stream? OpenRead(string path) => null;

        public Stream OpenAppend(string path) => new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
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
