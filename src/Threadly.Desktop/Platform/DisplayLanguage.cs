using System.Runtime.InteropServices;
using Threadly.Engine.Texts;

namespace Threadly.Desktop.Platform;

/// <summary>
/// The language the grown-ups' texts are shown in: the command line's, else the system's settings (see
/// <see cref="UserLanguage"/>). The program runs with invariant globalization, so .NET's own idea of the UI
/// culture is the invariant one everywhere; on Windows the user's display language is asked of the system itself.
/// </summary>
internal static partial class DisplayLanguage
{
    public static string Choose(string? commandLine) =>
        commandLine ?? UserLanguage.Choose(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows() ? Windows() : null);

    /// <summary>The two-letter code of the user's Windows display language ("de"), or "" for one the game has no table for.</summary>
    private static string Windows()
    {
        // A language identifier's low ten bits are its primary language.
        return (GetUserDefaultUILanguage() & 0x3FF) switch
        {
            0x07 => "de",
            0x09 => "en",
            0x0A => "es",
            0x0C => "fr",
            _ => "",
        };
    }

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();
}
