/*
 * Picks one font path by trying two sources in order and returning null when both fail. It first
 * runs fc-match and accepts the answer only if it names an existing .ttf or .otf file. Any failure
 * there becomes null instead of an exception, which sends the search on to the fixed list.
 */
using System.Diagnostics;

namespace Threadly.Desktop.Rendering;

/// <summary>Finds the system's sans-serif font file: fontconfig's choice, else a few usual places.</summary>
internal static class SystemFont
{
    /// <summary>
    /// Order is priority: the first path that exists wins, so put preferred fonts earlier.
    /// </summary>
    private static readonly string[] KnownFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    /// <summary>A TrueType or OpenType file, or null when the machine has none that raylib can read.</summary>
    public static string? Find()
    {
        if (AskFontconfig() is { } chosen)
        {
            return chosen;
        }

        foreach (var file in KnownFiles)
        {
            if (File.Exists(file))
            {
                return file;
            }
        }

        return null;
    }

    private static string? AskFontconfig()
    {
        // fontconfig picks what the desktop calls sans-serif; raylib reads only TrueType and OpenType files.
        var start = new ProcessStartInfo("fc-match")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("-f");
        // Prints just the matched file's path, so the whole output can be used as a file name.
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add("sans-serif:style=Regular:fontformat=TrueType");
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            // Drained before the wait, because a child blocked on a full output pipe would not
            // exit.
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }

            // fc-match answers with its nearest match even when the pattern can't be met, so a
            // .ttc or .pfb path may arrive and is rejected here.
            return process.ExitCode == 0 && IsReadable(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception when fc-match isn't installed.
            return null;
        }
    }

    private static bool IsReadable(string file) =>
        file.Length > 0 && File.Exists(file)
        && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
}
