using System.Security.Cryptography;
using System.Text;
using SkiaSharp;
using Threadly.Desktop.Platform;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Storage;

namespace Threadly.Desktop.Rendering;

/// <summary>
/// Rendered pictures kept on disk as PNG files, named by a hash of what was rendered (the SVG bytes and the
/// renderer's version) and the pixel size, so a changed drawing or a new window size never finds a stale
/// file. Reading happens on worker threads; writing runs in the background and never delays a frame.
/// Every window size renders a set of its own, so <see cref="Prune"/> keeps what this run used (the current
/// size) and, of the rest, only as much as fits under a cap, the longest unused going first.
/// </summary>
internal sealed partial class RenderCache
{
    /// <summary>How much the cache may hold besides what the current run uses: a few other window sizes' worth.</summary>
    public const long SizeCap = 64L * 1024 * 1024;

    private readonly HashSet<string> used = new(StringComparer.Ordinal);
    private readonly string folder;
    private readonly Log log;
    private readonly List<Task> writes = [];
    private readonly Lock gate = new();
    private bool writeFailed;
    private bool oddFileSeen;
    private int writesUnderWay;

    public RenderCache(string folder, Log log)
    {
        this.folder = folder;
        this.log = log;
    }

    /// <summary>The key of one rendering: the sources' bytes in order, each with its name.</summary>
    public static string KeyOf(IEnumerable<(string Name, byte[] Bytes)> sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(SvgRasterizer.Version));
        foreach (var (name, bytes) in sources)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(name + "\0" + bytes.Length + "\0"));
            hash.AppendData(bytes);
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset().AsSpan(0, 16));
    }

    /// <summary>Where the cache lives in the game's data folder.</summary>
    public static string FolderIn(string dataFolder) => Path.Combine(dataFolder, "cache", "pictures");

    /// <summary>Whether <paramref name="folder"/> holds no rendered pictures (or does not exist).</summary>
    public static bool IsEmpty(string folder)
    {
        try
        {
            return !Directory.Exists(folder) || !Directory.EnumerateFiles(folder, "*.png").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public string PathOf(string key, int width, int height) => Path.Combine(folder, $"{key}-{width}x{height}.png");

    /// <summary>
    /// The cached bitmap, premultiplied RGBA of exactly that size, or null. Only a regular file sealed for this
    /// key and size counts (see <see cref="CacheSeal"/>); anything else is rendered again and written over.
    /// </summary>
    public SKBitmap? TryRead(string key, int width, int height)
    {
        var path = PathOf(key, width, height);
        byte[]? stored;
        try
        {
            // A PNG is never much bigger than its raw pixels; anything far bigger is not ours.
            stored = RegularFile.ReadAllBytes(path, ((long)width * height * 4) + height + (1 << 20));
        }
        catch (NotRegularFileException)
        {
            WarnOnce(ref oddFileSeen, $"{path} is not a regular file; its picture is rendered again");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }

        if (stored is null || !CacheSeal.TryOpen(stored, key, width, height, out var png))
        {
            return null;
        }

        MarkUsed(path);

        using var data = SKData.CreateCopy(png.Span);
        using var codec = SKCodec.Create(data);
        if (codec is null || codec.Info.Width != width || codec.Info.Height != height)
        {
            return null;
        }

        var bitmap = SvgRasterizer.NewBitmap(width, height);
        if (codec.GetPixels(bitmap.Info, bitmap.GetPixels()) is SKCodecResult.Success)
        {
            return bitmap;
        }

        bitmap.Dispose();
        return null;
    }

    /// <summary>Whether a sealed file for that key and size is there (its contents are checked only when read).</summary>
    public bool Has(string key, int width, int height)
    {
        var path = PathOf(key, width, height);
        if (!File.Exists(path))
        {
            return false;
        }

        MarkUsed(path);
        return true;
    }

    /// <summary>
    /// Encodes and writes the bitmap in the background; the cache owns the bitmap from here and disposes it.
    /// When the last write under way is done, the native heap is trimmed: the bitmaps of a screen's pictures
    /// go at about that moment, and the memory they and the encoder used would otherwise stay with the process.
    /// </summary>
    public void WriteLater(string key, SKBitmap bitmap)
    {
        Interlocked.Increment(ref writesUnderWay);
        var task = Task.Run(() =>
        {
            try
            {
                using (bitmap)
                {
                    Write(key, bitmap);
                }
            }
            finally
            {
                if (Interlocked.Decrement(ref writesUnderWay) == 0)
                {
                    NativeHeap.Trim();
                }
            }
        });
        lock (gate)
        {
            writes.RemoveAll(t => t.IsCompleted);
            writes.Add(task);
        }
    }

    /// <summary>Encodes and writes the bitmap now, on the calling thread; the caller keeps the bitmap.</summary>
    public void Write(string key, SKBitmap bitmap)
    {
        ArgumentNullException.ThrowIfNull(bitmap);
        var path = PathOf(key, bitmap.Width, bitmap.Height);
        MarkUsed(path);
        try
        {
            using var pixmap = bitmap.PeekPixels();

            // The fastest compression: the file is read back far more often than it is written.
            using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub, zLibLevel: 1));
            if (data is not null)
            {
                AtomicFile.WriteAllBytes(path, CacheSeal.Seal(data.AsSpan(), key, bitmap.Width, bitmap.Height));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnOnce(ref writeFailed, $"cannot keep rendered pictures in {folder}: {e.Message}");
        }
    }

    private void WarnOnce(ref bool warned, string message)
    {
        lock (gate)
        {
            if (!warned)
            {
                warned = true;
                log.Warning(message);
            }
        }
    }

    /// <summary>Waits for the writes under way, so none is cut off when the program ends.</summary>
    public void Flush(TimeSpan timeout)
    {
        Task[] pending;
        lock (gate)
        {
            pending = [.. writes];
        }

        Task.WaitAll(pending, timeout);
    }

    /// <summary>
    /// Removes cached pictures this run did not use, the longest unused first, until the folder holds no more than
    /// <paramref name="capBytes"/>; what this run used stays, however much it is. Call once the writes are flushed.
    /// </summary>
    public void Prune(long capBytes)
    {
        try
        {
            if (!Directory.Exists(folder))
            {
                return;
            }

            var files = new DirectoryInfo(folder).EnumerateFiles("*.png").Where(f => CachedName().IsMatch(f.Name)).ToList();
            var total = files.Sum(f => f.Length);
            if (total <= capBytes)
            {
                return;
            }

            HashSet<string> keep;
            lock (gate)
            {
                keep = [.. used];
            }

            var (removed, freed) = (0, 0L);
            foreach (var file in files.Where(f => !keep.Contains(f.FullName)).OrderBy(f => f.LastWriteTimeUtc))
            {
                if (total <= capBytes)
                {
                    break;
                }

                file.Delete();
                total -= file.Length;
                freed += file.Length;
                removed++;
            }

            if (removed > 0)
            {
                log.Debug($"picture cache: {removed} pictures of other window sizes removed ({freed / (1024.0 * 1024.0):0.0} MB), {total / (1024.0 * 1024.0):0.0} MB kept");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"cannot tidy the picture cache in {folder}: {e.Message}");
        }
    }

    /// <summary>Records a file as this run's, and marks it as just used, so that the longest unused go first in later runs.</summary>
    private void MarkUsed(string path)
    {
        lock (gate)
        {
            used.Add(Path.GetFullPath(path));
        }

        try
        {
            if (File.Exists(path))
            {
                File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the order of removal suffers.
        }
    }

    [System.Text.RegularExpressions.GeneratedRegex("^[0-9a-f]{32}-[0-9]+x[0-9]+\\.png$")]
    private static partial System.Text.RegularExpressions.Regex CachedName();
}
