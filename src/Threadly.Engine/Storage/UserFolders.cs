namespace Threadly.Engine.Storage;

/// <summary>
/// Where the game keeps its files (preferences, log, the share picture) and where photos go: a folder of
/// the game's own, named as the game says, among the user's data folders. With a data-folder override
/// (the program's --data-dir) everything lives under that one folder.
/// </summary>
public sealed class UserFolders
{
    private const string PicturesKey = "XDG_PICTURES_DIR";

    private UserFolders(string dataFolder, string picturesFolder, string? unavailable = null)
    {
        DataFolder = dataFolder;
        PicturesFolder = picturesFolder;
        Unavailable = unavailable;
    }

    /// <summary>Why the game has no folders of its own on this machine and must store nothing, or null when it has them.</summary>
    public string? Unavailable { get; }

    /// <summary>The game's folder; empty when <see cref="Unavailable"/>, so nothing may be joined to it.</summary>
    public string DataFolder { get; }

    public string PicturesFolder { get; }

    public string PreferencesFile => Path.Combine(DataFolder, "preferences.txt");

    public string LogFile => Path.Combine(DataFolder, "threadly.log");

    /// <summary>
    /// The folders of this machine, the data folder named <paramref name="appFolderName"/>; or everything
    /// under <paramref name="dataDirOverride"/> when one is given.
    /// </summary>
    /// <param name="passwordHome">The home the system's password database gives this user, where HOME is no absolute folder.</param>
    /// <param name="files">Opens user-dirs.dirs.</param>
    public static UserFolders ForThisMachine(string appFolderName, string? dataDirOverride, Func<string?>? passwordHome = null, IFileOpener? files = null) =>
        string.IsNullOrEmpty(dataDirOverride) ? Resolve(UserEnvironment.Current(passwordHome, files), appFolderName) : Under(dataDirOverride);

    /// <summary>No folders at all: the game plays and stores nothing.</summary>
    public static UserFolders Nowhere(string reason) => new("", "", reason);

    /// <summary>Everything under one folder, as with --data-dir: the photos go to its Pictures folder.</summary>
    public static UserFolders Under(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        var root = Path.GetFullPath(dataFolder);
        return new UserFolders(root, Path.Combine(root, "Pictures"));
    }

    /// <summary>
    /// Works the folders out without touching the disk, except to read user-dirs.dirs on Linux; the data
    /// folder is the game's own, <paramref name="appFolderName"/>, in the system's place for such folders.
    /// </summary>
    public static UserFolders Resolve(UserEnvironment environment, string appFolderName)
    {
        ArgumentNullException.ThrowIfNull(environment);
        CheckFolderName(appFolderName, nameof(appFolderName));
        if (environment.Home is null)
        {
            return Nowhere("there is no home folder (HOME is not an absolute folder that exists, nor is the home the system gives this user), so nothing is stored in this run");
        }

        return environment.System switch
        {
            HostSystem.Windows => new UserFolders(
                Path.Combine(
                    AbsoluteVariable(environment, "APPDATA")
                        ?? environment.KnownFolder(Environment.SpecialFolder.ApplicationData)
                        ?? Path.Combine(environment.Home, "AppData", "Roaming"),
                    appFolderName),
                environment.KnownFolder(Environment.SpecialFolder.MyPictures) ?? Path.Combine(environment.Home, "Pictures")),
            HostSystem.MacOS => new UserFolders(
                Path.Combine(environment.Home, "Library", "Application Support", appFolderName),
                Path.Combine(environment.Home, "Pictures")),
            _ => new UserFolders(
                Path.Combine(
                    AbsoluteVariable(environment, "XDG_DATA_HOME") ?? Path.Combine(environment.Home, ".local", "share"),
                    appFolderName),
                XdgPictures(environment)),
        };
    }

    /// <summary>Creates the data folder if it is missing. The pictures folder is left to the first photo saved.</summary>
    public void CreateMissing()
    {
        if (Unavailable is null)
        {
            Directory.CreateDirectory(DataFolder);
        }
    }

    private static string? AbsoluteVariable(UserEnvironment environment, string name) =>
        environment.Variable(name) is { } value && environment.IsAbsolute(value) ? value : null;

    private static string XdgPictures(UserEnvironment environment)
    {
        if (environment.Variable(PicturesKey) is { } fromVariable
            && ExpandHome(fromVariable, environment) is { } expanded && environment.IsAbsolute(expanded))
        {
            return expanded;
        }

        var config = AbsoluteVariable(environment, "XDG_CONFIG_HOME") ?? Path.Combine(environment.Home!, ".config");
        return ReadUserDirs(Path.Combine(config, "user-dirs.dirs"), environment)
            ?? Path.Combine(environment.Home!, "Pictures");
    }

    /// <summary>
    /// Reads XDG_PICTURES_DIR from a user-dirs.dirs file: shell assignments such as
    /// XDG_PICTURES_DIR="$HOME/Pictures". Only absolute or $HOME-relative paths count; the last one wins.
    /// </summary>
    private static string? ReadUserDirs(string path, UserEnvironment environment)
    {
        string[] lines;
        try
        {
            // A few lines in the usual file; a pipe or a huge file in its place is not read.
            if (environment.Files.ReadAllBytes(path, 64 * 1024) is not { } bytes)
            {
                return null;
            }

            lines = System.Text.Encoding.UTF8.GetString(bytes).Split('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }

        string? found = null;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith(PicturesKey + "=", StringComparison.Ordinal))
            {
                continue;
            }

            if (Unquote(line.AsSpan(PicturesKey.Length + 1)) is { } value
                && ExpandHome(value, environment) is { } expanded && environment.IsAbsolute(expanded))
            {
                found = expanded;
            }
        }

        return found;
    }

    /// <summary>A shell word: "quoted, with \" \\ \$ \` escapes", or bare. Null when a quote is left open.</summary>
    private static string? Unquote(ReadOnlySpan<char> word)
    {
        if (word.IsEmpty || word[0] != '"')
        {
            var end = word.IndexOfAny(' ', '\t', '#');
            return (end < 0 ? word : word[..end]).ToString();
        }

        var text = new System.Text.StringBuilder();
        for (var i = 1; i < word.Length; i++)
        {
            var c = word[i];
            if (c == '"')
            {
                return text.ToString();
            }

            if (c == '\\' && i + 1 < word.Length && word[i + 1] is '"' or '\\' or '$' or '`')
            {
                c = word[++i];
            }

            text.Append(c);
        }

        return null;
    }

    private static string ExpandHome(string value, UserEnvironment environment)
    {
        foreach (var name in (ReadOnlySpan<string>)["$HOME", "${HOME}"])
        {
            if (value == name)
            {
                return environment.Home!;
            }

            if (value.StartsWith(name + "/", StringComparison.Ordinal))
            {
                value = Path.Combine(environment.Home!, value[(name.Length + 1)..]);
                break;
            }
        }

        return value.Length > 1 ? Path.TrimEndingDirectorySeparator(value) : value;
    }

    /// <summary>The game's folder goes inside the system's folder for such folders, never beside it or elsewhere.</summary>
    private static void CheckFolderName(string name, string parameter)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name, parameter);
        if (name is "." or ".." || name.IndexOfAny(['/', '\\']) >= 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            throw new ArgumentException($"'{name}' is not a single folder name", parameter);
        }
    }
}
