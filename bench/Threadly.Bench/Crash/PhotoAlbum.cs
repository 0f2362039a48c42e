using System.Globalization;
using System.Text.RegularExpressions;
using Threadly.Engine.Storage;
using Threadly.Game;

namespace Threadly.Bench.Crash;

/// <summary>
/// What a killed photo writer may leave: every picture in the album whole, no running number twice (over
/// all rounds, as the checker remembers them), the stored number no lower than any photo's, so that the
/// next photo's is new, and a preference file that loads.
/// </summary>
internal sealed partial class PhotoAlbum(byte[] photo)
{
    private readonly HashSet<int> numbersSeen = [];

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

            if (!numbersSeen.Add(number))
            {
                return $"'{name}' has number {number} again";
            }

            if (number > stored)
            {
                return $"the stored number {stored} is behind photo {number}: the next photo would have its number";
            }

            // Checked once and remembered: the album need not grow over a thousand rounds.
            File.Delete(file);
        }

        return null;
    }

    [GeneratedRegex(@"^Threadly \d{4}-\d\d-\d\d_\d\d-\d\d-\d\d_(\d+)_\d\d-\d\d-\d\d\.png$", RegexOptions.CultureInvariant)]
    private static partial Regex PhotoName();
}
