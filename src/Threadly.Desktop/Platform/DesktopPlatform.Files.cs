using Threadly.Engine.Resources;
using Threadly.Engine.Storage;

namespace Threadly.Desktop.Platform;

/// <summary>
/// The files the game writes: the share picture in the data folder, replaced whole, and gallery photos,
/// each a new file in an album folder under the user's Pictures folder (or the data folder's Pictures
/// with --data-dir), which is made only when the first photo is saved.
/// </summary>
internal sealed partial class DesktopPlatform
{
    /// <summary>Hidden half-written photos older than this are a crashed save's, and go.</summary>
    private static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(10);

    public DateTime LocalNow => DateTime.Now;

    public void WriteFile(string path, byte[] contents) => AtomicFile.WriteAllBytes(path, contents);

    public bool AddToGallery(string album, string fileName, byte[] contents, out string path)
    {
        path = GallerySaver.PathFor(PicturesFolder, album, fileName);
        if (!AtomicFile.TryCreateNew(path, contents))
        {
            return false;
        }

        AtomicFile.DeleteStaleNewFiles(Path.GetDirectoryName(path)!, LeftoverAge);
        return true;
    }
}
