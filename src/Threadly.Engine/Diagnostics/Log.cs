namespace Threadly.Engine.Diagnostics;

public enum LogLevel
{
    /// <summary>Developer detail (pictures rendered, input seen): kept, but passed to the sinks only when <see cref="Log.ShowDebug"/> is on.</summary>
    Debug,

    Information,
    Warning,
    Error,
}

/// <summary>One line of the log, exactly as the caller wrote it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Where log lines end up besides the in-memory record (the console, a file).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The game's log: three levels and a debug level for developers, the caller's exact text. Lines are kept
/// in memory for tests and scenarios and passed on to every sink (debug lines only when asked for).
/// </summary>
public sealed class Log
{
    private readonly List<LogEntry> entries = [];
    private readonly List<ILogSink> sinks = [];
    private readonly Lock gate = new();

    /// <summary>How many lines are kept in memory; older ones are dropped first.</summary>
    public int Capacity { get; set; } = 20_000;

    /// <summary>Whether debug lines reach the sinks (the console, the log file) too.</summary>
    public bool ShowDebug { get; set; }

    public void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks.Add(sink);
        }
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Information, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (gate)
        {
            if (entries.Count >= Capacity)
            {
                entries.RemoveRange(0, Capacity / 4);
            }

            entries.Add(entry);
            if (level == LogLevel.Debug && !ShowDebug)
            {
                return;
            }

            foreach (var sink in sinks)
            {
                try
                {
                    sink.Write(entry);
                }
                catch (IOException)
                {
                    // A full disk must not stop the game; the in-memory record still has the line.
                }
            }
        }
    }

    public IReadOnlyList<LogEntry> Snapshot()
    {
        lock (gate)
        {
            return entries.ToArray();
        }
    }

    public bool Contains(string text)
    {
        lock (gate)
        {
            foreach (var entry in entries)
            {
                if (entry.Message.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }
    }

    public int Count(LogLevel level)
    {
        lock (gate)
        {
            var n = 0;
            foreach (var entry in entries)
            {
                if (entry.Level == level)
                {
                    n++;
                }
            }

            return n;
        }
    }
}
