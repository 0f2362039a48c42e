using System.Reflection;

namespace Threadly.Game.Data;

/// <summary>
/// Who the game is to the machine: the name of its own data folder, and the settings of the build (see
/// Threadly.Game.csproj): the app's identifier, its store page and the feedback address.
/// </summary>
public static class AppInfo
{
    /// <summary>The name of the game's own folder among the user's data folders, where its preferences and log live.</summary>
    public const string FolderName = "Threadly";

    /// <summary>The app's identifier, "org.threadly.Threadly" unless the build sets another; also the share's provider authority.</summary>
    public static string AppId { get; } = Read("ThreadlyAppId");

    /// <summary>The https page of the app's listing in the desktop app store.</summary>
    public static string StorePage { get; } = Read("ThreadlyStorePage");

    /// <summary>Where feedback e-mails go.</summary>
    public static string FeedbackAddress { get; } = Read("ThreadlyFeedbackAddress");

    /// <summary>The game's version as the build gives it ("1.2.0"), without the source revision the build may add.</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>The name of the system the game runs on, as a grown-up calls it ("Linux").</summary>
    public static string SystemName { get; } =
        OperatingSystem.IsLinux() ? "Linux"
        : OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsMacOS() ? "macOS"
        : OperatingSystem.IsFreeBSD() ? "FreeBSD"
        : System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>The store deep link the desktop's software centres take.</summary>
    public static string StoreLink => "appstream://" + AppId;

    private static string ReadVersion()
    {
        var assembly = typeof(AppInfo).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3)
            ?? "0";
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? version : version[..plus];
    }

    private static string Read(string key)
    {
        foreach (var attribute in typeof(AppInfo).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (attribute.Key == key && !string.IsNullOrEmpty(attribute.Value))
            {
                return attribute.Value;
            }
        }

        throw new InvalidOperationException($"the build did not set {key}");
    }
}
