using System.Runtime.InteropServices;

namespace Threadly.Desktop.Platform;

/// <summary>
/// The C library's heap, told to give large blocks mappings of their own. The GL driver keeps a texture's
/// pixels in such a block, and a baked page is decoded into one; glibc would otherwise serve them from its
/// heap once the first was freed, and keep that memory when a page is unloaded. Linux with glibc only;
/// elsewhere nothing happens.
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>Blocks from this size up are mapped on their own and given back to the system when freed.</summary>
    public const int MappedFrom = 256 * 1024;

    private const int MmapThreshold = -3;

    /// <summary>Call once, first thing: it also stops glibc from raising the threshold by itself.</summary>
    public static void MapLargeBlocks()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallOpt(MmapThreshold, MappedFrom);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc (musl, for one): its heap gives large blocks back by itself.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
