using System.Globalization;

namespace Threadly.Game;

/// <summary>
/// A photo of the game's album as its file name tells it: "Threadly 2026-05-04_09-30-15_3_04-05-26.png" was
/// taken on 4 May 2026 at 09:30:15 and is the third photo the game saved. Names of any other form are not
/// the game's photos.
/// </summary>
public sealed record AlbumPhoto(string FileName, DateTime Taken, int Number)
{
    private const string Prefix = CaptureGalleryScreenshot.BaseName;
    private const string Stamp = "yyyy-MM-dd_HH-mm-ss";
    private const string Day = "dd-MM-yy";

    /// <summary>Reads a file name made by the game's naming rule; false for any other name.</summary>
    public static bool TryParse(string fileName, out AlbumPhoto photo)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        photo = null!;
        var name = fileName.AsSpan();
        if (!name.StartsWith(Prefix, StringComparison.Ordinal) || !name.EndsWith(".png", StringComparison.Ordinal))
        {
            return false;
        }

        name = name[Prefix.Length..^".png".Length];
        if (name.Length < Stamp.Length + 1 + 1 + 1 + Day.Length || name[Stamp.Length] != '_' || name[^(Day.Length + 1)] != '_')
        {
            return false;
        }

        var number = name[(Stamp.Length + 1)..^(Day.Length + 1)];
        if (!DateTime.TryParseExact(name[..Stamp.Length], Stamp, CultureInfo.InvariantCulture, DateTimeStyles.None, out var taken)
            || !DateTime.TryParseExact(name[^Day.Length..], Day, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
            || number.Length is 0 or > 9 || number[0] == '0'
            || !int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            return false;
        }

        photo = new AlbumPhoto(fileName, taken, n);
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
