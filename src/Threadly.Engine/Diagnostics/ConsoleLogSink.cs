namespace Threadly.Engine.Diagnostics;

/// <summary>Writes each entry as one line, "[info] text", to standard output (or the writer given).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter output;

    public ConsoleLogSink(TextWriter? output = null)
    {
        this.output = output ?? Console.Out;
    }

    public void Write(in LogEntry entry) => output.WriteLine(LogLine.Format(entry));
}
