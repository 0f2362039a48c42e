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
/// </summary>
public sealed class UserEnvironment
{
    private readonly Func<string, string?> variable;
    private readonly Func<Environment.SpecialFolder, string?> knownFolder;

    public UserEnvironment(
        HostSystem system,
        string home,
        Func<string, string?> variable,
        Func<Environment.SpecialFolder, string?>? knownFolder = null)
    {
        ArgumentNullException.ThrowIfNull(home);
        ArgumentNullException.ThrowIfNull(variable);
        System = system;
        Home = home;
        this.variable = variable;
        this.knownFolder = knownFolder ?? (_ => null);
    }

    public HostSystem System { get; }

    public string Home { get; }

    /// <summary>The variable's value; an empty one counts as unset, as the XDG rules have it.</summary>
    public string? Variable(string name) => variable(name) is { Length: > 0 } value ? value : null;

    /// <summary>A folder the system itself knows (Windows' AppData and Pictures), or null.</summary>
    public string? KnownFolder(Environment.SpecialFolder folder) => knownFolder(folder) is { Length: > 0 } path ? path : null;

    public static UserEnvironment FromVariables(HostSystem system, string home, IReadOnlyDictionary<string, string> variables) =>
        new(system, home, name => variables.GetValueOrDefault(name));

    /// <summary>The machine this program runs on.</summary>
    public static UserEnvironment Current()
    {
        var system = OperatingSystem.IsWindows() ? HostSystem.Windows
            : OperatingSystem.IsMacOS() ? HostSystem.MacOS
            : HostSystem.Linux;
        return new UserEnvironment(
            system,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetEnvironmentVariable,
            folder => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify));
    }

    /// <summary>Whether <paramref name="path"/> is absolute by this system's rules, whatever system runs the test.</summary>
    public bool IsAbsolute(string path) => System == HostSystem.Windows
        ? (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal)
        : path.StartsWith('/');
}
