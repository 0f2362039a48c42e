/*
 * Widens a captured RGB frame to opaque RGBA, has Skia encode that buffer as PNG, and can write
 * the resulting bytes to a path.
 */
using System.Runtime.InteropServices;
using SkiaSharp;
using Threadly.Engine.Resources;
using Threadly.Engine.Storage;

namespace Threadly.Desktop.Capture;

/// <summary>Writes captured frames as PNG files, through a temporary file renamed into place.</summary>
internal static class PngFile
{
    public static byte[] Encode(RgbImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var rgba = new byte[image.Width * image.Height * 4];
        // Each pixel takes three bytes in and four out: the pixel at index 2 moves from bytes 6-8
        // to 8-10, its alpha at 11.
        for (int i = 0, j = 0; j < image.Pixels.Length; i += 4, j += 3)
        {
            rgba[i] = image.Pixels[j];
            rgba[i + 1] = image.Pixels[j + 1];
            rgba[i + 2] = image.Pixels[j + 2];
            rgba[i + 3] = 255;
        }

        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        // The pixmap only holds a raw address, so the garbage collector must not move the array
        // until encoding ends.
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), info.RowBytes);
            using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, zLibLevel: 6))
                ?? throw new InvalidOperationException("the PNG encoder refused the frame");
            // Copied out because the encoder's native buffer is released on return.
            return data.ToArray();
        }
        finally
        {
            handle.Free();
        }
    }

    public static void Write(string path, RgbImage image) => AtomicFile.WriteAllBytes(path, Encode(image));
}
