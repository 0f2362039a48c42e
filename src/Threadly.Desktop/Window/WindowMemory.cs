using System.Globalization;
using System.Text;
using Threadly.Engine.Storage;

namespace Threadly.Desktop.Window;

/// <summary>The window's size in window units and whether it covers its monitor.</summary>
internal readonly record struct WindowPlacement(int Width, int Height, bool FullScreen);

/// <summary>
/// The window as the player left it, for the next run: "window.txt" in the data folder, three lines such as
/// "width=1600", "height=900" and "fullscreen=0", written whole at the end of a run (a crash leaves the earlier
/// file). A file that is missing, damaged or names a size out of reason is as good as none.
/// </summary>
internal static class WindowMemory
{
    public const string FileName = "window.txt";

    public const int SmallestWidth = 320;
    public const int SmallestHeight = 180;
    private const int LargestSide = 16384;

    /// <summary>Of a monitor, the part a window brought back inside it may cover, leaving room for the desktop's panels.</summary>
    private const float MonitorShare = 0.9f;

    public static WindowPlacement? Read(string dataFolder, IFileOpener files)
    {
        ArgumentNullException.ThrowIfNull(files);
        try
        {
            using var stream = files.OpenRead(Path.Combine(dataFolder, FileName));
            if (stream is null || stream.Length > 4096)
            {
                return null;
            }

            using var reader = new StreamReader(stream, Encoding.UTF8);
            return Parse(reader.ReadToEnd());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotRegularFileException)
        {
            return null;
        }
    }

    public static WindowPlacement? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int? width = null, height = null;
        bool? fullScreen = null;
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var equals = line.IndexOf('=', StringComparison.Ordinal);
            if (equals < 0 || !int.TryParse(line.AsSpan(equals + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            {
                return null;
            }

            switch (line[..equals])
            {
                case "width" when value is >= SmallestWidth and <= LargestSide: width = value; break;
                case "height" when value is >= SmallestHeight and <= LargestSide: height = value; break;
                case "fullscreen" when value is 0 or 1: fullScreen = value == 1; break;
                default: return null;
            }
        }

        return width is { } w && height is { } h && fullScreen is { } f ? new WindowPlacement(w, h, f) : null;
    }

    public static void Write(string dataFolder, WindowPlacement placement) =>
        AtomicFile.WriteAllBytes(
            Path.Combine(dataFolder, FileName),
            Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"width={placement.Width}\nheight={placement.Height}\nfullscreen={(placement.FullScreen ? 1 : 0)}\n")));

    /// <summary>
    /// A size that does not fit on a monitor of <paramref name="monitorWidth"/> × <paramref name="monitorHeight"/>
    /// (a smaller screen than last time) made smaller, keeping its shape, to cover at most nine tenths of it.
    /// </summary>
    public static (int Width, int Height) FitInside(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight))
        {
            return (width, height);
        }

        var shrink = MathF.Min(monitorWidth * MonitorShare / width, monitorHeight * MonitorShare / height);
        return (Math.Max(SmallestWidth, (int)(width * shrink)), Math.Max(SmallestHeight, (int)(height * shrink)));
    }
}
