using Threadly.Game.Dressup;

namespace Threadly.Game.Closet;

/// <summary>
/// A photo of the game's album as its file name tells it: "Threadly 2026-05-04_09-30-15_3_04-05-26.png" was
/// taken on 4 May 2026 at 09:30:15 and is the third photo the game saved. Names of any other form are not
/// the game's photos.
/// </summary>
public sealed record AlbumPhoto(string FileName, DateTime Taken, int Number)
{
    /// <summary>Reads a file name made by the game's naming rule (see <see cref="CaptureGalleryScreenshot.TryReadPhotoName"/>); false for any other name.</summary>
    public static bool TryParse(string fileName, out AlbumPhoto photo)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        photo = null!;
        if (!CaptureGalleryScreenshot.TryReadPhotoName(fileName, out var taken, out var number))
        {
            return false;
        }

        photo = new AlbumPhoto(fileName, taken, number);
        return true;
    }

    /// <summary>Newest first: the running number grows with every photo, whatever the clock said.</summary>
    public static int NewestFirst(AlbumPhoto? a, AlbumPhoto? b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var byNumber = b.Number.CompareTo(a.Number);
        return byNumber != 0 ? byNumber : b.Taken != a.Taken ? b.Taken.CompareTo(a.Taken) : string.CompareOrdinal(a.FileName, b.FileName);
    }
}
