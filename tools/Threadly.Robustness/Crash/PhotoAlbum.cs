using System.Globalization;
using System.Text.RegularExpressions;
using Threadly.Engine.Storage;
using Threadly.Game.Data;

namespace Threadly.Robustness.Crash;

/// <summary>
/// What a killed photo writer may leave: every picture in the album whole, no running number twice (over
/// all rounds, as the checker remembers them), a next number (above the stored one and the album's highest,
/// as the saver counts) that is new, and a preference file that loads.
/// </summary>
internal sealed partial class PhotoAlbum(byte[] photo)
{
    private readonly HashSet<int> numbersSeen = [];

    /// <summary>The photo left in the album after a check: the highest, which the next numbers must go above.</summary>
    private string? kept;

    /// <summary>Photos found whole so far, over all checks.</summary>
    public int Photos => numbersSeen.Count;

    /// <summary>Checks the folder the writer left; null when it is sound, else what is wrong. <paramref name="leftovers"/>: hidden half-written files.</summary>
    public string? Check(string folder, out int leftovers)
    {
        leftovers = 0;
        PreferenceStore store;
        try
        {
            store = new PreferenceStore(new FilePreferenceFile(Path.Combine(folder, PhotoWriter.PreferencesName)));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return $"the preferences did not load: {e.GetType().Name}: {e.Message}";
        }

        if (store.LoadWarning is { } warning)
        {
            return $"the preferences warned: {warning}";
        }

        var album = PhotoWriter.AlbumFolder(folder);
        if (!Directory.Exists(album))
        {
            return null;
        }

        var stored = store.GetInt(PreferenceKeys.ScreenShotNumber);
        var photos = new List<(string File, int Number)>();
        foreach (var file in Directory.EnumerateFiles(album))
        {
            var name = Path.GetFileName(file);
            if (name.StartsWith('.'))
            {
                // A save cut short: hidden from the gallery, and cleared here as the game clears old ones.
                leftovers++;
                File.Delete(file);
                continue;
            }

            if (PhotoName().Match(name) is not { Success: true } match)
            {
                return $"'{name}' is not a photo's name";
            }

            var number = int.Parse(match.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture);
            if (!File.ReadAllBytes(file).AsSpan().SequenceEqual(photo))
            {
                return $"'{name}' is not the whole picture ({new FileInfo(file).Length} of {photo.Length} bytes)";
            }

            if (name != kept && !numbersSeen.Add(number))
            {
                return $"'{name}' has number {number} again";
            }

            photos.Add((file, number));
        }

        var highest = photos.Count == 0 ? 0 : photos.Max(p => p.Number);
        var next = Math.Max(stored, highest) + 1;
        if (numbersSeen.Contains(next))
        {
            return $"the next photo would have number {next} again (stored {stored}, the album's highest {highest})";
        }

        // Checked once and remembered; only the highest stays, so that the album need not grow over a thousand
        // rounds and a lost count still has the album's names to go on from.
        kept = null;
        foreach (var (file, number) in photos)
        {
            if (number == highest && kept is null)
            {
                kept = Path.GetFileName(file);
            }
            else
            {
                File.Delete(file);
            }
        }

        return null;
    }

    [GeneratedRegex(@"^Threadly \d{4}-\d\d-\d\d_\d\d-\d\d-\d\d_(\d+)_\d\d-\d\d-\d\d\.png$", RegexOptions.CultureInvariant)]
    private static partial Regex PhotoName();
}
