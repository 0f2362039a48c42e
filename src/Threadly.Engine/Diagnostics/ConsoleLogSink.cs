namespace Threadly.Engine.Diagnostics;

/// <summary>Writes each entry as one line, "[info] text", to standard output (or the writer given).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter output;

    public ConsoleLogSink(TextWriter? output = null)
    {
        this.output = output ?? Console.Out;
    }

    /// <summary>Lines that stay off the terminal though other sinks (the log file) still get them; none when unset.</summary>
    public Func<LogEntry, bool>? Hides { get; init; }

    public void Write(in LogEntry entry)
    {
        if (Hides?.Invoke(entry) == true)
        {
            return;
        }

        output.WriteLine(LogLine.Format(entry));
    }
}
