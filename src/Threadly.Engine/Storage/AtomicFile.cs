using System.Text;

namespace Threadly.Engine.Storage;

/// <summary>
/// Replaces whole files so that a crash or a kill at any moment leaves either the old contents or the
/// new ones, never a mix and never nothing: the bytes go to a temporary file beside the target, are
/// pushed to the disk, and only then is the temporary file renamed over the old one.
/// </summary>
public static class AtomicFile
{
    /// <summary>Temporary copies are named "&lt;file&gt;.tmp-&lt;random&gt;", so a later load can tell leftovers apart.</summary>
    public const string TempMarker = ".tmp-";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <param name="files">Syncs the folder after the rename; without one the rename holds against a kill, not a power cut.</param>
    public static void WriteAllText(string path, string contents, IFileOpener? files = null)
    {
        ArgumentNullException.ThrowIfNull(contents);
        WriteAllBytes(path, Utf8.GetBytes(contents), files);
    }

    /// <param name="files">Syncs the folder after the rename; without one the rename holds against a kill, not a power cut.</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> contents, IFileOpener? files = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var target = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(target)
            ?? throw new ArgumentException($"'{path}' names a folder, not a file", nameof(path));
        Directory.CreateDirectory(folder);

        // The random part keeps two writers from sharing one temporary file. Creating it refuses a name that
        // exists, so a link or a pipe planted under the name is never followed or opened.
        var temp = target + TempMarker + RandomPart();
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(contents);

                // Without this the rename can reach the disk before the data does, and a power cut
                // would leave an empty file where a good one used to be.
                stream.Flush(flushToDisk: true);
            }

            // The rename replaces whatever stood under the name (a link included) and never writes through it.
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        // A fully durable rename on Linux also wants the folder synced, or after a power cut the folder may
        // still show the previous file (a complete copy all the same).
        files?.SyncFolder(folder);
    }

    /// <summary>
    /// Creates <paramref name="path"/> with <paramref name="contents"/> only if no file of that name exists,
    /// as <see cref="WriteAllBytes"/> does (a temporary file, pushed to the disk, then moved into place),
    /// so a crash never leaves half a file under the name. False, and nothing written, when the name is taken.
    /// </summary>
    public static bool TryCreateNew(string path, ReadOnlySpan<byte> contents, IFileOpener? files = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var target = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(target)
            ?? throw new ArgumentException($"'{path}' names a folder, not a file", nameof(path));
        if (File.Exists(target))
        {
            return false;
        }

        Directory.CreateDirectory(folder);

        // Hidden (a leading dot), so a file manager showing the folder does not show a picture being written.
        var temp = Path.Combine(folder, "." + Path.GetFileName(target) + TempMarker + RandomPart());
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }

            // Without overwriting: a file that appeared meanwhile (another instance's photo) is kept.
            File.Move(temp, target, overwrite: false);
            files?.SyncFolder(folder);
            return true;
        }
        catch (IOException) when (File.Exists(target))
        {
            TryDelete(temp);
            return false;
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Removes temporary copies of <paramref name="path"/> that a crashed write left behind.</summary>
    public static void DeleteLeftovers(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var target = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(target);
        if (folder is null || !Directory.Exists(folder))
        {
            return;
        }

        try
        {
            foreach (var leftover in Directory.EnumerateFiles(folder, Path.GetFileName(target) + TempMarker + "*"))
            {
                TryDelete(leftover);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unlistable folder only means the leftovers stay; they are never read.
        }
    }

    /// <summary>
    /// Removes the hidden temporary files that <see cref="TryCreateNew"/> left in <paramref name="folder"/> when a
    /// crash cut it short, once they are older than <paramref name="age"/>: only the names
    /// <paramref name="isOwnTemporary"/> says this game makes; a file of the user's is never touched.
    /// </summary>
    public static void DeleteStaleNewFiles(string folder, TimeSpan age, Func<string, bool> isOwnTemporary)
    {
        ArgumentNullException.ThrowIfNull(isOwnTemporary);
        if (!Directory.Exists(folder))
        {
            return;
        }

        try
        {
            var before = DateTime.UtcNow - age;
            foreach (var leftover in Directory.EnumerateFiles(folder, "." + "*" + TempMarker + "*"))
            {
                var info = new FileInfo(leftover);
                if (isOwnTemporary(info.Name) && info.LinkTarget is null && info.LastWriteTimeUtc < before)
                {
                    TryDelete(leftover);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers are hidden and never read; they can wait for the next time.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers are ignored at load, so failing to remove one is harmless.
        }
    }

    /// <summary>
    /// Eight hex digits, different for each temporary file. Creating the file refuses a name already taken, so
    /// this needs no cryptographic generator (which would load the system's crypto library for a file name).
    /// </summary>
    private static string RandomPart() => Random.Shared.Next().ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
}
