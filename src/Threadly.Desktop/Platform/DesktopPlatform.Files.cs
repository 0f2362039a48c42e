using Threadly.Engine.Resources;
using Threadly.Engine.Storage;

namespace Threadly.Desktop.Platform;

/// <summary>
/// The files the game writes: the share picture in the data folder, replaced whole, and gallery photos,
/// each a new file in an album folder under the user's Pictures folder (or the data folder's Pictures
/// with --data-dir), which is made only when the first photo is saved. Every file goes through the game's
/// opening rule (<see cref="RegularFileOpener"/>), and each leaves the disk its reserve (<see cref="DiskRoom"/>).
/// A copy of the game that may not store anything (another copy holds the data folder, or there is no home
/// folder) refuses every write with the reason, which reaches the final screen as a failed photo.
/// </summary>
internal sealed partial class DesktopPlatform
{
    /// <summary>Hidden half-written photos older than this are a crashed save's, and go.</summary>
    private static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(10);

    public DateTime LocalNow => DateTime.Now;

    /// <summary>Why nothing may be written in this run, or null when the game stores its files.</summary>
    public string? StoresNothing { get; }

    public void WriteFile(string path, byte[] contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        CheckMayWrite(Path.GetDirectoryName(Path.GetFullPath(path))!, contents.Length);
        AtomicFile.WriteAllBytes(path, contents, files);
    }

    public bool AddToGallery(string album, string fileName, byte[] contents, out string path)
    {
        ArgumentNullException.ThrowIfNull(contents);
        path = GallerySaver.PathFor(PicturesFolder, album, fileName);
        var folder = Path.GetDirectoryName(path)!;
        CheckMayWrite(folder, contents.Length);
        if (!AtomicFile.TryCreateNew(path, contents, files))
        {
            return false;
        }

        AtomicFile.DeleteStaleNewFiles(folder, LeftoverAge, PhotoName.IsTemporary);
        return true;
    }

    public IReadOnlyList<string> ListGallery(string album)
    {
        // A copy that stores nothing still shows the album; only the one without any folders has none.
        return PicturesFolder.Length == 0 ? [] : GalleryFolder.List(GallerySaver.PathFor(PicturesFolder, album, "_"));
    }

    public bool DeleteFromGallery(string album, string fileName) =>
        StoresNothing is null && GalleryFolder.Delete(GallerySaver.PathFor(PicturesFolder, album, fileName));

    public bool HasRoomForOptional(long bytes) => StoresNothing is null && DiskRoom.Fits(DataFolder, bytes, DiskRoom.OptionalReserve);

    private void CheckMayWrite(string folder, long bytes)
    {
        if (StoresNothing is { } reason)
        {
            throw new IOException(reason);
        }

        if (!DiskRoom.Fits(folder, bytes, DiskRoom.EssentialReserve))
        {
            throw new IOException($"the disk is full: {bytes} bytes would leave less than the {DiskRoom.EssentialReserve >> 20} MB kept for the preferences");
        }
    }
}
