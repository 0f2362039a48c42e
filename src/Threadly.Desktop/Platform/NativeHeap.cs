using System.Runtime.InteropServices;

namespace Threadly.Desktop.Platform;

/// <summary>
/// The C library's heap, asked to give memory back. Rendering pictures allocates large blocks for a moment
/// (bitmaps, the renderer's work buffers, the PNG encoder's), on several threads at once; once freed, glibc
/// keeps most of that memory in its heaps for later. Linux with glibc only; elsewhere nothing happens.
/// </summary>
internal static partial class NativeHeap
{
    private static bool available = OperatingSystem.IsLinux();

    /// <summary>Returns the free memory inside the heaps to the system. Safe on any thread.</summary>
    public static void Trim()
    {
        if (!available)
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc (musl, for one): there is nothing to ask.
            available = false;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
