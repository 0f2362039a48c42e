using Threadly.Engine.Resources;
using Threadly.Engine.Storage;
using Threadly.Game.Data;
using Threadly.Robustness.Crash;

namespace Threadly.Robustness.Tests;

public sealed class PhotoCrashTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("threadly-photo-crash-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_photo_writer_killed_at_random_moments_leaves_whole_photos_new_numbers_and_preferences_that_load()
    {
        // With 120 rounds the threshold below is 120 / 4 = 30, so Advanced must be at least 31.
        var result = PhotoRounds.Run(folder, rounds: 120, seed: 3);

        Assert.True(result.Passed, string.Join("\n", result.Failures));

        // Kills that find the writer idle prove little: many must come after new photos, and some in the middle of one.
        Assert.True(result.Advanced > 120 / 4, $"the writer was rarely saving when killed ({result})");
        Assert.True(result.KilledMidWrite > 0, $"no kill interrupted a photo ({result})");
    }

    /// <summary>
    /// The same bytes are written into the albums and given to the checker as the expected picture,
    /// so only the "=half" entries differ from it.
    /// </summary>
    private static readonly byte[] Photo = PngEncoder.Encode(PhotoWriter.Picture());

    /// <summary>Album contents as (name, bytes), the stored number (null: none), and what the checker must say (null: sound).</summary>
    public static TheoryData<string, int?, string?> Albums => new()
    {
        { "", null, null },
        { "Threadly 2026-01-01_01-00-00_1_01-01-26.png; .Threadly 2026-01-01_01-00-01_2_01-01-26.png.tmp-00ff00ff=half", 2, null },
        { "Threadly 2026-01-01_01-00-00_1_01-01-26.png=half", 1, "not the whole picture" },
        // The count was lost (a damaged file set aside): the album's own highest name keeps the next number new.
        { "Threadly 2026-01-01_01-00-00_3_01-01-26.png", 2, null },
        { "Threadly 2026-01-01_01-00-00_3_01-01-26.png", null, null },
        { "Threadly 2026-01-01_01-00-00_3_01-01-26.png; Threadly 2026-01-01_02-00-00_3_01-01-26.png", 3, "number 3 again" },
    };

    [Theory]
    [MemberData(nameof(Albums))]
    public void The_checker_tells_a_sound_album_from_half_pictures_and_numbers_handed_out_twice(string files, int? stored, string? problem)
    {
        var album = Directory.CreateDirectory(PhotoWriter.AlbumFolder(folder)).FullName;
        var preferences = new PreferenceStore(new FilePreferenceFile(Path.Combine(folder, PhotoWriter.PreferencesName)));
        if (stored is { } number)
        {
            preferences.SetInt(PreferenceKeys.ScreenShotNumber, number);
        }

        foreach (var entry in files.Split("; ", StringSplitOptions.RemoveEmptyEntries))
        {
            var half = entry.EndsWith("=half", StringComparison.Ordinal);
            File.WriteAllBytes(Path.Combine(album, half ? entry[..^5] : entry), half ? Photo[..(Photo.Length / 2)] : Photo);
        }

        var said = new PhotoAlbum(Photo).Check(folder, out _);

        if (problem is null)
        {
            Assert.Null(said);
        }
        else
        {
            Assert.Contains(problem, said, StringComparison.Ordinal);
        }
    }
}
