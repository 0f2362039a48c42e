namespace Threadly.Desktop.Platform;

internal sealed partial class DesktopPlatform
{
    /// <summary>
    /// As <see cref="SharePicture"/> chooses: on Linux the mail composer where there is one, which needs a mail
    /// program set up for mailto addresses, else the file manager the picture's folder opens in. Windows and macOS
    /// always have their file browsers.
    /// </summary>
    public bool SharesPictures
    {
        get
        {
            if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
            {
                return true;
            }

            var opens = launcher.Exists("xdg-email") ? "x-scheme-handler/mailto" : launcher.Exists("xdg-open") ? "inode/directory" : null;
            return opens is not null && launcher.Exists("xdg-mime")
                && !string.IsNullOrWhiteSpace(launcher.Output("xdg-mime", ["query", "default", opens]));
        }
    }
}
