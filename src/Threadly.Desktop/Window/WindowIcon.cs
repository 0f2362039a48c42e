using Raylib_cs;
using SkiaSharp;
using Threadly.Desktop.Rendering;
using Threadly.Engine.Diagnostics;

namespace Threadly.Desktop.Window;

/// <summary>
/// The window's icon: the game's spool and needle (Pictures/UI/Icon.svg), rendered once and kept in the
/// picture cache like every other picture, so a start with everything cached renders nothing.
/// </summary>
internal static unsafe class WindowIcon
{
    /// <summary>Pixels across; the desktop scales it to the sizes it shows.</summary>
    public const int Size = 128;

    public const string Name = "UI/Icon";

    /// <summary>Gives the open window its icon; a missing or broken drawing leaves the desktop's default, with a warning.</summary>
    public static void Set(string assetsRoot, RenderCache cache, Log log)
    {
        ArgumentNullException.ThrowIfNull(cache);
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(assetsRoot, "Pictures", Name + ".svg");
        try
        {
            var svg = File.ReadAllBytes(path);
            var key = RenderCache.KeyOf([(Name, svg)]);
            using var premultiplied = cache.TryRead(key, Size, Size) ?? RenderAndKeep(svg, key, cache);

            // The window system takes straight colour.
            using var straight = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            using var source = premultiplied.PeekPixels();
            if (source is null || !source.ReadPixels(straight.Info, straight.GetPixels(), straight.RowBytes, 0, 0))
            {
                log.Warning($"cannot set the window's icon: {path} did not convert");
                return;
            }

            Raylib.SetWindowIcon(new Image
            {
                Data = (void*)straight.GetPixels(),
                Width = Size,
                Height = Size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Warning($"cannot set the window's icon from {path}: {e.Message}");
        }
    }

    private static SKBitmap RenderAndKeep(byte[] svg, string key, RenderCache cache)
    {
        var rendered = SvgRasterizer.Render(svg, Size, Size);
        cache.WriteLater(key, rendered.Copy());
        return rendered;
    }
}
