namespace Threadly.Engine.Diagnostics;

/// <summary>How the sinks write an entry: "[debug] text", "[info] text", "[warn] text", "[error] text".</summary>
internal static class LogLine
{
    public static string Format(in LogEntry entry) => Prefix(entry.Level) + entry.Message;

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "[debug] ",
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };
}
