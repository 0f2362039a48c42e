using Threadly.Engine.Diagnostics;
using Threadly.Engine.Resources;
using Threadly.Engine.Storage;

namespace Threadly.Desktop.Platform;

/// <summary>
/// The desktop's services for the game: its folders, opening web, mail and store addresses with the
/// system's opener, sharing a picture through the mail composer or, without one, the file manager, and
/// the files it writes (DesktopPlatform.Files.cs). Helper programs get their arguments one by one, never
/// through a shell, and run off the frame thread.
/// </summary>
internal sealed partial class DesktopPlatform : IPlatform
{
    private readonly Log log;
    private readonly IProcessLauncher launcher;
    private readonly Func<string, string?> storePageOf;
    private readonly List<Task> launches = [];
    private readonly Lock gate = new();
    private readonly IFileOpener files;

    /// <param name="storePageOf">The https store page of an app identifier, for where nothing takes appstream links; the game's own by default.</param>
    /// <param name="storesNothing">Why this run may write no file (another copy holds the data folder), or null.</param>
    /// <param name="files">Opens and syncs the files written; the program's rule by default.</param>
    public DesktopPlatform(UserFolders folders, Log log, IProcessLauncher? launcher = null, Func<string, string?>? storePageOf = null, string? storesNothing = null, IFileOpener? files = null)
    {
        ArgumentNullException.ThrowIfNull(folders);
        DataFolder = folders.DataFolder;
        PicturesFolder = folders.PicturesFolder;
        StoresNothing = storesNothing ?? folders.Unavailable;
        this.files = files ?? new RegularFileOpener();
        this.log = log;
        this.launcher = launcher ?? new ProcessLauncher();
        this.storePageOf = storePageOf ?? (id => id == Game.Data.AppInfo.AppId ? Game.Data.AppInfo.StorePage : null);
    }

    public string DataFolder { get; }

    public string PicturesFolder { get; }

    public void OpenUrl(string url)
    {
        if (!SafeUrl.TryAccept(url, out var accepted, out var reason))
        {
            log.Warning($"refused to open '{SafeUrl.ForLog(url)}': {reason}");
            return;
        }

        if (SafeUrl.AppStreamId(accepted) is { } app)
        {
            OpenStoreListing(accepted, app);
            return;
        }

        LaunchWith($"open {accepted}", () => OpenNow(accepted));
    }

    /// <summary>Hands an accepted address to the system's opener and waits for it (on a launch's thread).</summary>
    private void OpenNow(string accepted)
    {
        if (OperatingSystem.IsWindows())
        {
            launcher.OpenWithSystemHandler(accepted);
            return;
        }

        Run($"open {accepted}", OperatingSystem.IsMacOS() ? "open" : "xdg-open", [accepted]);
    }

    /// <summary>
    /// A software centre takes the appstream link where one is set up for the scheme (Linux desktops);
    /// elsewhere the listing's https page opens in the browser.
    /// </summary>
    private void OpenStoreListing(string link, string app) => LaunchWith($"open {link}", () =>
    {
        var handled = (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            && launcher.Exists("xdg-mime")
            && !string.IsNullOrWhiteSpace(launcher.Output("xdg-mime", ["query", "default", "x-scheme-handler/appstream"]));
        if (handled)
        {
            Run($"open {link}", "xdg-open", [link]);
            return;
        }

        if (storePageOf(app) is not { } page || !SafeUrl.TryAccept(page, out var accepted, out var reason) || SafeUrl.AppStreamId(accepted) is not null)
        {
            log.Warning($"nothing opens {link} here, and there is no store page for {app} to open instead");
            return;
        }

        log.Info($"nothing opens {link} here; opening {accepted}");
        OpenNow(accepted);
    });

    public void SharePicture(string path, string subject, string message)
    {
        ArgumentNullException.ThrowIfNull(path);
        var file = Path.GetFullPath(path);
        if (!File.Exists(file))
        {
            log.Warning($"cannot share {LogPath.Of(file, DataFolder)}: there is no such file");
            return;
        }

        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (launcher.Exists("xdg-email"))
            {
                log.Info($"share: opening the mail composer with {LogPath.Of(file, DataFolder)} attached");
                Launch("share by mail", "xdg-email", ["--subject", subject ?? "", "--body", message ?? "", "--attach", file]);
                return;
            }
        }

        var folder = Path.GetDirectoryName(file) ?? file;
        log.Info($"share: no mail composer; showing the picture's folder ({LogPath.Of(folder, DataFolder)})");
        if (OperatingSystem.IsWindows())
        {
            // The shell opens the folder as it opens an address: no command line to quote a user's name with spaces into.
            LaunchWith("show the picture's folder", () => launcher.OpenWithSystemHandler(folder));
        }
        else if (OperatingSystem.IsMacOS())
        {
            Launch("show the picture", "open", ["-R", file]);
        }
        else
        {
            Launch("show the picture's folder", "xdg-open", [folder]);
        }
    }

    /// <summary>Waits for helper programs under way (tests, and a clean exit).</summary>
    public void WaitForLaunches(TimeSpan timeout)
    {
        Task[] pending;
        lock (gate)
        {
            pending = [.. launches];
        }

        Task.WaitAll(pending, timeout);
    }

    private void Launch(string what, string program, string[] arguments) => LaunchWith(what, () => Run(what, program, arguments));

    private void Run(string what, string program, string[] arguments)
    {
        var code = launcher.Run(program, arguments);
        if (code != 0)
        {
            log.Warning($"could not {what}: {program} ended with code {code}");
        }
    }

    private void LaunchWith(string what, Action run)
    {
        var task = Task.Run(() =>
        {
            try
            {
                run();
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                log.Warning($"could not {what}: {e.Message}");
            }
        });
        lock (gate)
        {
            launches.RemoveAll(t => t.IsCompleted);
            launches.Add(task);
        }
    }
}
