using System.Globalization;
using Threadly.Engine.Storage;

namespace Threadly.Engine.Resources;

/// <summary>
/// The naming rule of gallery photos, written once for the saver that makes the names and for whatever reads
/// an album back: "BASE_N_dd-MM-yy.png", where N is the photo's running number (1 or more, no leading zero)
/// and the date is the day it was taken. While a photo is written it is hidden under
/// ".NAME.tmp-xxxxxxxx" (eight lowercase hex digits), the only temporary name the saver makes.
/// </summary>
public readonly record struct PhotoName(string BaseName, int Number, DateOnly Date)
{
    private const string Extension = ".png";
    private const int TempDigits = 8;

    /// <summary>"BASE_N_dd-MM-yy.png".</summary>
    public static string Format(string baseName, int number, DateTime date)
    {
        ArgumentNullException.ThrowIfNull(baseName);
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        return string.Create(CultureInfo.InvariantCulture, $"{baseName}_{number}_{date:dd-MM-yy}{Extension}");
    }

    public override string ToString() => Format(BaseName, Number, Date.ToDateTime(TimeOnly.MinValue));

    /// <summary>Reads a file name made by <see cref="Format"/>; false for any other name, a hidden one among them.</summary>
    public static bool TryParse(string fileName, out PhotoName name)
    {
        name = default;
        if (string.IsNullOrEmpty(fileName) || fileName[0] == '.' || !fileName.EndsWith(Extension, StringComparison.Ordinal))
        {
            return false;
        }

        // From the end: "_dd-MM-yy.png", then "_N"; whatever comes before is the base name.
        var stem = fileName.AsSpan(0, fileName.Length - Extension.Length);
        if (stem.Length < 9 || stem[^9] != '_'
            || !DateOnly.TryParseExact(stem[^8..], "dd-MM-yy", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
        {
            return false;
        }

        var rest = stem[..^9];
        var underscore = rest.LastIndexOf('_');
        if (underscore < 0)
        {
            return false;
        }

        var digits = rest[(underscore + 1)..];
        if (digits.Length is 0 or > 10 || digits[0] == '0' || !int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            return false;
        }

        name = new PhotoName(rest[..underscore].ToString(), number, date);
        return true;
    }

    /// <summary>The hidden name a photo is written under before it is moved into place.</summary>
    public static string TemporaryName(string fileName, uint random) =>
        "." + fileName + AtomicFile.TempMarker + random.ToString("x8", CultureInfo.InvariantCulture);

    /// <summary>Whether <paramref name="fileName"/> is exactly a name <see cref="TemporaryName"/> makes for a photo's name; nothing else is ever cleared away.</summary>
    public static bool IsTemporary(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var marker = fileName.Length - TempDigits - AtomicFile.TempMarker.Length;
        if (fileName.Length < 2 || fileName[0] != '.' || marker < 2
            || !fileName.AsSpan(marker).StartsWith(AtomicFile.TempMarker, StringComparison.Ordinal))
        {
            return false;
        }

        foreach (var c in fileName.AsSpan(marker + AtomicFile.TempMarker.Length))
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
            {
                return false;
            }
        }

        return TryParse(fileName[1..marker], out _);
    }

    /// <summary>The highest running number among <paramref name="fileNames"/> that follow the rule; 0 when none does.</summary>
    public static int HighestNumber(IEnumerable<string> fileNames)
    {
        ArgumentNullException.ThrowIfNull(fileNames);
        var highest = 0;
        foreach (var file in fileNames)
        {
            if (TryParse(file, out var name) && name.Number > highest)
            {
                highest = name.Number;
            }
        }

        return highest;
    }
}
