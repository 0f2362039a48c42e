using Raylib_cs;
using Threadly.Engine.Diagnostics;

namespace Threadly.Desktop.Window;

/// <summary>The window's icon: the game's spool and needle, as the build baked it (<c>icons/icon-128.png</c> among the baked pictures).</summary>
internal static unsafe class WindowIcon
{
    /// <summary>Pixels across; the desktop scales it to the sizes it shows.</summary>
    public const int Size = 128;

    /// <summary>Gives the open window its icon; a missing or broken file leaves the desktop's default, with a warning.</summary>
    public static void Set(string bakedFolder, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(bakedFolder, "icons", $"icon-{Size}.png");
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"cannot set the window's icon from {path}: {e.Message}");
            return;
        }

        // The window system takes straight colour, as PNG files hold it.
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        if (image.Data == null)
        {
            log.Warning($"cannot set the window's icon: {path} is not a PNG picture");
            return;
        }

        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
