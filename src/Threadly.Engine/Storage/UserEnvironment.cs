namespace Threadly.Engine.Storage;

public enum HostSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// What finding the user's folders needs to know about the machine: which system it is, the home
/// folder, the environment variables and the system's known folders. Tests describe a made-up one.
/// The home is only ever an absolute folder that exists: HOME when it is one, else the home the system's
/// password database gives the user; null when neither is (a system user's "/nonexistent").
/// </summary>
public sealed class UserEnvironment
{
    private readonly Func<string, string?> variable;
    private readonly Func<Environment.SpecialFolder, string?> knownFolder;

    /// <param name="files">Opens user-dirs.dirs; the plain way by default.</param>
    public UserEnvironment(
        HostSystem system,
        string? home,
        Func<string, string?> variable,
        Func<Environment.SpecialFolder, string?>? knownFolder = null,
        IFileOpener? files = null)
    {
        ArgumentNullException.ThrowIfNull(variable);
        System = system;
        Home = home;
        this.variable = variable;
        this.knownFolder = knownFolder ?? (_ => null);
        Files = files ?? PlainFileOpener.Instance;
    }

    public HostSystem System { get; }

    /// <summary>The user's home folder, or null when there is none to be had.</summary>
    public string? Home { get; }

    public IFileOpener Files { get; }

    /// <summary>The variable's value; an empty one counts as unset, as the XDG rules have it.</summary>
    public string? Variable(string name) => variable(name) is { Length: > 0 } value ? value : null;

    /// <summary>A folder the system itself knows (Windows' AppData and Pictures), or null.</summary>
    public string? KnownFolder(Environment.SpecialFolder folder) => knownFolder(folder) is { Length: > 0 } path ? path : null;

    public static UserEnvironment FromVariables(HostSystem system, string? home, IReadOnlyDictionary<string, string> variables) =>
        new(system, home, name => variables.GetValueOrDefault(name));

    /// <summary>The machine this program runs on.</summary>
    /// <param name="passwordHome">The home folder the system's password database gives this user, or null (the program asks the C library).</param>
    /// <param name="files">Opens user-dirs.dirs.</param>
    public static UserEnvironment Current(Func<string?>? passwordHome = null, IFileOpener? files = null)
    {
        var system = OperatingSystem.IsWindows() ? HostSystem.Windows
            : OperatingSystem.IsMacOS() ? HostSystem.MacOS
            : HostSystem.Linux;
        var home = system == HostSystem.Windows
            ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)
            : ChooseHome(Environment.GetEnvironmentVariable("HOME"), passwordHome, Directory.Exists);
        return new UserEnvironment(
            system,
            string.IsNullOrEmpty(home) ? null : home,
            Environment.GetEnvironmentVariable,
            folder => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify),
            files);
    }

    /// <summary>HOME when it is an absolute folder that exists, else the password database's home on the same terms, else null.</summary>
    public static string? ChooseHome(string? homeVariable, Func<string?>? passwordHome, Func<string, bool> exists)
    {
        ArgumentNullException.ThrowIfNull(exists);
        static bool Usable(string? path, Func<string, bool> exists) => path is { Length: > 1 } && path[0] == '/' && exists(path);
        if (Usable(homeVariable, exists))
        {
            return homeVariable;
        }

        var fromDatabase = passwordHome?.Invoke();
        return Usable(fromDatabase, exists) ? fromDatabase : null;
    }

    /// <summary>Whether <paramref name="path"/> is absolute by this system's rules, whatever system runs the test.</summary>
    public bool IsAbsolute(string path) => System == HostSystem.Windows
        ? (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal)
        : path.StartsWith('/');
}
