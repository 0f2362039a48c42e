using Threadly.Desktop.Tests.Window;

namespace Threadly.Packaging.Tests;

/// <summary>
/// A Wine prefix (a Windows user's own C: drive) for the tests alone, in a temporary folder. Its processes end
/// with it: Wine keeps a server and helpers (and an Explorer window the share opened) running after a program
/// ends, and ending this prefix's server ends exactly those.
/// </summary>
public sealed class WinePrefix : IDisposable
{
    private readonly Dictionary<string, string> environment;

    private WinePrefix(string folder, string display)
    {
        Folder = folder;
        environment = new Dictionary<string, string>
        {
            ["WINEPREFIX"] = folder,
            ["DISPLAY"] = display,
            // Wine's own messages stay out of the program's output, and no web engine is offered for download. (Wine's
            // mscoree must stay: without it Wine's loader refuses the runtime's IL-only libraries, System.Runtime.dll first.)
            ["WINEDEBUG"] = "-all",
            ["WINEDLLOVERRIDES"] = "mshtml=",
        };
    }

    public string Folder { get; }

    /// <summary>wine, or Debian's wine64 where only that is installed; null without either.</summary>
    public static string? Program => DisplayServer.OnPath("wine") ? "wine" : DisplayServer.OnPath("wine64") ? "wine64" : null;

    public static WinePrefix Boot(string folder, string display)
    {
        var prefix = new WinePrefix(folder, display);
        _ = Program ?? throw new InvalidOperationException("Wine is not installed");
        var (exitCode, output) = prefix.Run("wineboot", ["--init"], TimeSpan.FromMinutes(3));
        if (exitCode != 0)
        {
            throw new InvalidOperationException($"wineboot failed with {exitCode}:\n{output}");
        }

        // A program that crashes ends, with its exit code, instead of waiting in Wine's debugger for a person.
        (exitCode, output) = prefix.Run("reg", ["add", @"HKLM\Software\Microsoft\Windows NT\CurrentVersion\AeDebug", "/v", "Debugger", "/t", "REG_SZ", "/d", "", "/f"], TimeSpan.FromMinutes(1));
        if (exitCode != 0)
        {
            throw new InvalidOperationException($"Wine's debugger could not be turned off ({exitCode}):\n{output}");
        }

        return prefix;
    }

    /// <summary>A Windows path for a file of this machine's: Wine shows the root of the file system as drive Z.</summary>
    public static string WindowsPath(string path) => "Z:" + Path.GetFullPath(path).Replace('/', '\\');

    /// <summary>
    /// Runs a Windows program with its arguments in this prefix, to its end; Wine passes its exit code on. Its
    /// output goes through a file: the helpers Wine starts on the way (its server, its services, an Explorer
    /// window) outlive the program holding its output open, so a pipe would never reach its end.
    /// </summary>
    public (int ExitCode, string Output) Run(string program, IEnumerable<string> arguments, TimeSpan timeout)
    {
        var log = Path.Combine(Folder + ".logs", $"{Guid.NewGuid():N}.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(log)!);
        var (exitCode, _) = ReleaseArchive.Run("sh", ["-c", "log=$1; shift; exec \"$@\" >\"$log\" 2>&1", "sh", log, Program!, program, .. arguments], timeout, environment);
        return (exitCode, File.ReadAllText(log));
    }

    public void Dispose()
    {
        try
        {
            ReleaseArchive.Run("wineserver", ["-k"], TimeSpan.FromMinutes(1), environment);
        }
        catch (Exception e) when (e is TimeoutException or System.ComponentModel.Win32Exception)
        {
            // The folder goes all the same; a server left behind ends by itself once its clients are gone.
        }
    }
}
