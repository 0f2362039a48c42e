using Threadly.Engine.Storage;

namespace Threadly.Engine.Resources;

/// <summary>What the device does for the game beyond drawing and sound.</summary>
public interface IPlatform
{
    /// <summary>The folder where the game keeps its files (preferences, log, the share picture).</summary>
    string DataFolder { get; }

    /// <summary>The folder where gallery photos go, in albums of their own; made when the first photo is saved.</summary>
    string PicturesFolder { get; }

    /// <summary>The local date and time now, as photo names carry it.</summary>
    DateTime LocalNow { get; }

    /// <summary>Hands an address to the system's opener; only https, mailto and appstream addresses are accepted.</summary>
    void OpenUrl(string url);

    /// <summary>Offers a picture file to the user's sharing means, with a subject and a message.</summary>
    void SharePicture(string path, string subject, string message);

    /// <summary>Whether there is anything to offer a shared picture to (a mail program, a file manager); when not, the file is all there is.</summary>
    bool SharesPictures => true;

    /// <summary>Writes a whole file, replacing an earlier one at once: a crash leaves the old file or the new one, never half of either.</summary>
    void WriteFile(string path, byte[] contents);

    /// <summary>
    /// Adds a new file to <paramref name="album"/>, a folder under <see cref="PicturesFolder"/> (made when
    /// missing), written whole as <see cref="WriteFile"/> writes. False when a file of that name is there already.
    /// </summary>
    bool AddToGallery(string album, string fileName, byte[] contents, out string path);

    /// <summary>
    /// The names of the files in <paramref name="album"/> (not its folders, not hidden files); empty when the
    /// album does not exist yet or cannot be read.
    /// </summary>
    IReadOnlyList<string> ListGallery(string album) => GalleryFolder.List(GallerySaver.PathFor(PicturesFolder, album, "x"));

    /// <summary>Deletes one file of <paramref name="album"/>; false when it was not there or could not be deleted.</summary>
    bool DeleteFromGallery(string album, string fileName) => GalleryFolder.Delete(GallerySaver.PathFor(PicturesFolder, album, fileName));

    /// <summary>
    /// Whether the disk under the data folder has room for a file of <paramref name="bytes"/> that the game could
    /// do without (a cache, a thumbnail) and still keep its reserve for the preferences and photos.
    /// </summary>
    bool HasRoomForOptional(long bytes) => true;
}

/// <summary>An album folder on disk, as the platforms that keep their photos in folders read it.</summary>
public static class GalleryFolder
{
    /// <summary>The names of the ordinary, visible files beside <paramref name="anyFileInAlbum"/>.</summary>
    public static IReadOnlyList<string> List(string anyFileInAlbum)
    {
        var folder = Path.GetDirectoryName(anyFileInAlbum)!;
        try
        {
            var names = new List<string>();
            foreach (var path in Directory.EnumerateFiles(folder))
            {
                var name = Path.GetFileName(path);
                if (!name.StartsWith('.'))
                {
                    names.Add(name);
                }
            }

            return names;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    public static bool Delete(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }

            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

/// <summary>Records what the game asked of the device, for tests; with <see cref="FilesOnDisk"/> its files are written for real.</summary>
public sealed class MemoryPlatform : IPlatform
{
    public string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "threadly-memory");

    public string PicturesFolder { get; set; } = Path.Combine(Path.GetTempPath(), "threadly-memory", "Pictures");

    public DateTime LocalNow { get; set; } = new(2026, 5, 4, 9, 30, 15, DateTimeKind.Local);

    /// <summary>Whether written files go to the disk as well (the headless host with a data folder).</summary>
    public bool FilesOnDisk { get; set; }

    public List<string> OpenedUrls { get; } = [];

    public List<(string Path, string Subject, string Message)> Shared { get; } = [];

    /// <summary>Every file written, by full path; the last write of a path wins.</summary>
    public Dictionary<string, byte[]> Files { get; } = [];

    /// <summary>The paths of gallery files, in the order they were added.</summary>
    public List<string> GalleryFiles { get; } = [];

    public void OpenUrl(string url) => OpenedUrls.Add(url);

    public void SharePicture(string path, string subject, string message) => Shared.Add((path, subject, message));

    public bool SharesPictures { get; set; } = true;

    public void WriteFile(string path, byte[] contents)
    {
        var full = Path.GetFullPath(path);
        if (FilesOnDisk)
        {
            AtomicFile.WriteAllBytes(full, contents);
        }

        Files[full] = contents;
    }

    public IReadOnlyList<string> ListGallery(string album)
    {
        if (FilesOnDisk)
        {
            return GalleryFolder.List(GallerySaver.PathFor(PicturesFolder, album, "x"));
        }

        var folder = Path.GetDirectoryName(GallerySaver.PathFor(PicturesFolder, album, "x"));
        return [.. GalleryFiles.Where(p => Path.GetDirectoryName(p) == folder).Select(Path.GetFileName).OfType<string>()];
    }

    public bool DeleteFromGallery(string album, string fileName)
    {
        var path = GallerySaver.PathFor(PicturesFolder, album, fileName);
        var deleted = FilesOnDisk ? GalleryFolder.Delete(path) : Files.ContainsKey(path);
        Files.Remove(path);
        GalleryFiles.Remove(path);
        return deleted;
    }

    public bool AddToGallery(string album, string fileName, byte[] contents, out string path)
    {
        path = GallerySaver.PathFor(PicturesFolder, album, fileName);
        var taken = FilesOnDisk ? !AtomicFile.TryCreateNew(path, contents) : Files.ContainsKey(path);
        if (taken)
        {
            return false;
        }

        Files[path] = contents;
        GalleryFiles.Add(path);
        return true;
    }
}

/// <summary>
/// A drawn frame as 24-bit RGB, rows top to bottom. A frame read back with four bytes a pixel (what a window
/// gives: RGBA rows top to bottom, or a GL framebuffer's BGRA rows bottom to top) keeps those bytes and becomes
/// RGB only when <see cref="Pixels"/> is first asked for, so that the conversion happens where the picture is
/// encoded, on the background work, and not in the frame that read it.
/// </summary>
public sealed class RgbImage
{
    private readonly Lock gate = new();
    private byte[]? pixels;
    private byte[]? fourBytes;
    private readonly bool glOrder;

    public RgbImage(int width, int height, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        (Width, Height, this.pixels) = (width, height, pixels);
    }

    private RgbImage(int width, int height, byte[] fourBytes, bool glOrder)
    {
        (Width, Height, this.fourBytes, this.glOrder) = (width, height, fourBytes, glOrder);
        var needed = (long)width * height * 4;
        if (fourBytes.Length != needed)
        {
            throw new ArgumentException($"a {width}x{height} frame needs {needed} bytes of four a pixel, not {fourBytes.Length}", nameof(fourBytes));
        }
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Width × height × 3 bytes: red, green, blue, pixel after pixel.</summary>
    public byte[] Pixels
    {
        get
        {
            lock (gate)
            {
                if (pixels is null)
                {
                    pixels = ToRgb(fourBytes!, Width, glOrder);
                    fourBytes = null;
                }

                return pixels;
            }
        }
    }

    /// <summary>A frame of width × height × 4 bytes, red, green, blue and alpha, rows top to bottom; the alpha goes when it becomes RGB.</summary>
    public static RgbImage FromRgba(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        return new RgbImage(width, height, rgba, glOrder: false);
    }

    /// <summary>A frame as a GL framebuffer holds it: width × height × 4 bytes, blue, green, red and alpha, rows bottom to top.</summary>
    public static RgbImage FromBgraBottomUp(int width, int height, byte[] bgra)
    {
        ArgumentNullException.ThrowIfNull(bgra);
        return new RgbImage(width, height, bgra, glOrder: true);
    }

    private static byte[] ToRgb(byte[] four, int width, bool glOrder)
    {
        var rgb = new byte[four.Length / 4 * 3];
        if (!glOrder)
        {
            for (int i = 0, j = 0; i < four.Length; i += 4, j += 3)
            {
                rgb[j] = four[i];
                rgb[j + 1] = four[i + 1];
                rgb[j + 2] = four[i + 2];
            }

            return rgb;
        }

        // The framebuffer's last row is the picture's first.
        var rows = four.Length / 4 / width;
        for (var row = 0; row < rows; row++)
        {
            var i = (rows - 1 - row) * width * 4;
            var j = row * width * 3;
            for (var x = 0; x < width; x++, i += 4, j += 3)
            {
                rgb[j] = four[i + 2];
                rgb[j + 1] = four[i + 1];
                rgb[j + 2] = four[i];
            }
        }

        return rgb;
    }
}

/// <summary>Reads what was drawn at the end of the current frame.</summary>
public interface IScreenCapture
{
    /// <summary>Asks for the frame being drawn; <paramref name="done"/> runs when its pixels are read.</summary>
    void CaptureEndOfFrame(Action<RgbImage> done);
}
