namespace Threadly.Engine.Diagnostics;

/// <summary>
/// Paths as the log names them: inside the data folder relative to it ("Threadly.png", "Pictures/Threadly"),
/// under the home folder from "~", so that a log passed on for help does not carry the user's name.
/// </summary>
public static class LogPath
{
    private static readonly string? Home = HomeFolder();
    private static readonly string? HomePrefix = Home is null ? null : Path.TrimEndingDirectorySeparator(Home) + Path.DirectorySeparatorChar;

    /// <summary>The text (a system message, say) with every path inside <paramref name="dataFolder"/> written relative to it.</summary>
    public static string Within(string text, string? dataFolder)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (string.IsNullOrEmpty(dataFolder))
        {
            return text;
        }

        var prefix = Path.TrimEndingDirectorySeparator(dataFolder) + Path.DirectorySeparatorChar;
        return text.Contains(prefix, StringComparison.Ordinal) ? text.Replace(prefix, "", StringComparison.Ordinal) : text;
    }

    /// <summary>The text with every path under the home folder written from "~".</summary>
    public static string HideHome(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return HomePrefix is not null && text.Contains(HomePrefix, StringComparison.Ordinal)
            ? text.Replace(HomePrefix, "~" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            : text;
    }

    public static string Of(string path, string? dataFolder)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!string.IsNullOrEmpty(dataFolder) && Inside(path, dataFolder) is { } relative)
        {
            return relative.Length == 0 ? "the data folder" : relative;
        }

        return Home is not null && Inside(path, Home) is { } fromHome ? "~" + Path.DirectorySeparatorChar + fromHome : path;
    }

    /// <summary>The path relative to <paramref name="folder"/> ("" for the folder itself), or null when it lies elsewhere.</summary>
    private static string? Inside(string path, string folder)
    {
        var relative = Path.GetRelativePath(folder, path);
        return relative == "." ? "" : relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.IsPathRooted(relative) ? null : relative;
    }

    private static string? HomeFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.IsPathFullyQualified(home) && home.Length > 1 ? home : null;
    }
}
