namespace Threadly.Engine.Diagnostics;

/// <summary>
/// How the sinks write an entry: "[debug] text", "[info] text", "[warn] text", "[error] text", always one line:
/// control characters in the text (a newline in a folder's name, a terminal's escape) are written as \n, \r,
/// \t or \u001b, so no value can pose as a line of its own or steer a terminal. The home folder, wherever a
/// path in the text (a system message's among them) names it, is written "~", so a log passed on for help
/// does not carry the user's name.
/// </summary>
internal static class LogLine
{
    public static string Format(in LogEntry entry) => Prefix(entry.Level) + LogPath.HideHome(Escape(entry.Message));

    public static string Escape(string text)
    {
        var clean = true;
        foreach (var c in text)
        {
            if (char.IsControl(c) || c is '\u2028' or '\u2029')
            {
                clean = false;
                break;
            }
        }

        if (clean)
        {
            return text;
        }

        var escaped = new System.Text.StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            _ = c switch
            {
                '\n' => escaped.Append("\\n"),
                '\r' => escaped.Append("\\r"),
                '\t' => escaped.Append("\\t"),
                _ when char.IsControl(c) || c is '\u2028' or '\u2029' => escaped.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture)),
                _ => escaped.Append(c),
            };
        }

        return escaped.ToString();
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "[debug] ",
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };
}
