using System.Runtime.InteropServices;

namespace Threadly.Desktop.Capture;

/// <summary>
/// Reads what the window has drawn straight from its GL framebuffer into a managed array, in the framebuffer's
/// own order (blue, green, red and alpha, rows bottom to top) and only the part asked for. In that order the GL
/// driver copies the pixels rather than converting each (the software driver takes three times as long for
/// red-first pixels), and no buffer is made to be copied again. The turn into RGB rows top to bottom happens on
/// the background work, with the encoding (<see cref="Engine.Resources.RgbImage.FromBgraBottomUp"/>).
/// </summary>
internal static unsafe class GlReadback
{
    private const uint Bgra = 0x80E1;
    private const uint UnsignedByte = 0x1401;
    private const uint NoError = 0;

    private static readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixels;
    private static readonly delegate* unmanaged<uint> GetError;

    static GlReadback()
    {
        // The library the window's context came from: raylib's GLFW opens the same one.
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library)
                && NativeLibrary.TryGetExport(library, "glReadPixels", out var read)
                && NativeLibrary.TryGetExport(library, "glGetError", out var error))
            {
                ReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)read;
                GetError = (delegate* unmanaged<uint>)error;
                return;
            }
        }
    }

    /// <summary>
    /// The pixels of the rectangle at (<paramref name="left"/>, <paramref name="top"/>) of a framebuffer
    /// <paramref name="frameHeight"/> pixels high, <paramref name="width"/> × <paramref name="height"/> × 4 bytes
    /// as described above, in <paramref name="into"/> when it is that long; null when there is no GL to ask or it refused.
    /// </summary>
    public static byte[]? Read(int left, int top, int width, int height, int frameHeight, byte[]? into = null)
    {
        if (ReadPixels is null || width <= 0 || height <= 0)
        {
            return null;
        }

        // An error left over from earlier drawing is not this read's.
        for (var i = 0; i < 16 && GetError() != NoError; i++)
        {
        }

        // Every byte is written by the read, so the array need not be cleared first.
        var pixels = into?.Length == width * height * 4 ? into : GC.AllocateUninitializedArray<byte>(width * height * 4);
        fixed (byte* target = pixels)
        {
            ReadPixels(left, frameHeight - top - height, width, height, Bgra, UnsignedByte, target);
        }

        return GetError() == NoError ? pixels : null;
    }
}
