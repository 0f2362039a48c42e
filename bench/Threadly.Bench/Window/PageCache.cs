using System.Runtime.InteropServices;

namespace Threadly.Bench.Window;

/// <summary>
/// Takes files out of the system's file cache, so that the next start reads them from the disk as the first start
/// after a boot does: a program's own folder, the .NET runtime, and the libraries a window program opens (the GL
/// driver and its compiler, X's libraries, sound and fonts) with the GL driver's shader cache. Only pages nobody
/// has changed go; a file in use by a running process stays mapped there all the same.
/// </summary>
internal static partial class PageCache
{
    private const int DontNeed = 4;

    private static readonly string[] WindowLibraries =
    [
        "dri/", "libLLVM", "libGL", "libEGL", "libgbm", "libglapi", "libdrm", "libX", "libxcb", "libxshmfence", "libz3",
        "libsensors", "libelf", "libedit", "libxml2", "libicu", "libexpat", "libasound", "libpulse", "libFLAC", "libvorbis",
        "libogg", "libopus", "libsndfile", "libfontconfig", "libfreetype",
    ];

    /// <summary>The files of <paramref name="programFolders"/> and everything a window program shares; returns how many files.</summary>
    public static int Evict(params string[] programFolders)
    {
        var count = 0;
        foreach (var folder in programFolders.Append(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory()))
        {
            count += EvictTree(folder, _ => true);
        }

        foreach (var system in (string[])["/usr/lib/x86_64-linux-gnu", "/usr/lib/aarch64-linux-gnu", "/usr/lib64"])
        {
            count += EvictTree(system, path => WindowLibraries.Any(name => path.AsSpan(system.Length + 1).StartsWith(name, StringComparison.Ordinal)));
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return count + EvictTree(Path.Combine(home, ".cache", "mesa_shader_cache"), _ => true) + EvictTree(Path.Combine(home, ".cache", "mesa_shader_cache_db"), _ => true);
    }

    private static int EvictTree(string folder, Func<string, bool> take)
    {
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        var count = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = 0 }))
        {
            if (!take(file))
            {
                continue;
            }

            try
            {
                using var handle = File.OpenHandle(file);
                _ = FAdvise((int)handle.DangerousGetHandle(), 0, 0, DontNeed);
                count++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A file that cannot be opened stays cached; the start is a little warmer for it.
            }
        }

        return count;
    }

    [LibraryImport("libc", EntryPoint = "posix_fadvise")]
    private static partial int FAdvise(int fd, long offset, long length, int advice);
}
