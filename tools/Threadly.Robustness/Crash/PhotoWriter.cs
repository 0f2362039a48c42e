using System.Globalization;
using Threadly.Engine;
using Threadly.Engine.Resources;
using Threadly.Engine.Storage;
using Threadly.Game.Data;
using Threadly.Game.Dressup;

namespace Threadly.Robustness.Crash;

/// <summary>
/// The child process of the photo kill rounds (--photo-writer DIR HOUR): saves photo after photo to the
/// gallery album under DIR through the game's own gallery saver, with its running number in the
/// preferences in DIR, until it is killed. Its clock starts HOUR hours into the year and moves on a
/// second a photo, so every photo has a name of its own and only the number can repeat.
/// </summary>
internal static class PhotoWriter
{
    public const string Mode = "--photo-writer";
    public const string ReadyLine = "ready";
    public const string PreferencesName = "preferences.txt";

    /// <summary>Large enough that encoding and writing a photo take a while, so kills land in the middle of saves.</summary>
    private const int Width = 480;
    private const int Height = 270;

    /// <summary>The one picture every photo holds: noise, which the encoder cannot squeeze, from a fixed seed.</summary>
    public static RgbImage Picture()
    {
        var pixels = new byte[Width * Height * 3];
        new Random(15).NextBytes(pixels);
        return new RgbImage(Width, Height, pixels);
    }

    public static string AlbumFolder(string folder) => Path.Combine(folder, "Pictures", CaptureGalleryScreenshot.Album);

    public static int Run(string folder, string hourText)
    {
        // A damaged file (the rounds damage one now and then) is set aside as the game sets it aside; the
        // numbers must then go on from the album's own names.
        var preferences = new PreferenceStore(new FilePreferenceFile(Path.Combine(folder, PreferencesName)));

        var picture = Picture();
        var clock = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Local).AddHours(int.Parse(hourText, NumberStyles.None, CultureInfo.InvariantCulture));
        var platform = new MemoryPlatform { FilesOnDisk = true, DataFolder = folder, PicturesFolder = Path.Combine(folder, "Pictures") };
        var scene = new Scene(EngineServices.InMemory(preferences: preferences, platform: platform));
        var saver = new GallerySaver(scene, PreferenceKeys.ScreenShotNumber);

        // A rehearsal in memory compiles the saving code first, so that the kills find the writer saving.
        var rehearsal = new GallerySaver(new Scene(EngineServices.InMemory()), PreferenceKeys.ScreenShotNumber);
        rehearsal.SaveImage(picture, CaptureGalleryScreenshot.BaseName + "rehearsal", CaptureGalleryScreenshot.Album, notify: false);

        Console.Out.WriteLine(ReadyLine);
        Console.Out.Flush();
        while (true)
        {
            platform.LocalNow = clock;
            saver.SaveImage(picture, CaptureGalleryScreenshot.BaseName + clock.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture), CaptureGalleryScreenshot.Album, notify: false);

            // The outcome of the write comes back to the scene at its next frame, as in the game.
            scene.Tick(0f);

            // The stand-in platform keeps a copy of every file it wrote; these are on the disk already.
            platform.Files.Clear();
            platform.GalleryFiles.Clear();
            clock = clock.AddSeconds(1);
        }
    }
}
