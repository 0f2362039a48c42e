using System.Globalization;
using Threadly.Engine.Time;

namespace Threadly.Engine.Resources;

/// <summary>
/// The device's gallery saver: stores the drawn screen as a PNG photo in an album folder under the
/// pictures folder, named after a base name, a running number and the date
/// ("Photo 2026-05-04_09-30-15_3_04-05-26.png" for the base name "Photo 2026-05-04_09-30-15"). The running
/// number starts at 1, is kept in the preference store under the game's <see cref="NumberKey"/> and is never
/// used twice: a name that is taken moves it on. Failures go to the log; nothing is raised then.
/// </summary>
public sealed class GallerySaver
{
    private const int MaxNameTries = 1000;

    private readonly Scene scene;

    /// <param name="numberKey">The preference key the game keeps the running number of its photos under.</param>
    public GallerySaver(Scene scene, string numberKey)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentException.ThrowIfNullOrEmpty(numberKey);
        this.scene = scene;
        NumberKey = numberKey;
    }

    /// <summary>The preference key of the running number of the photos saved so far.</summary>
    public string NumberKey { get; }

    /// <summary>Raised with the photo's path when a captured screen has been stored.</summary>
    public event Action<string>? ScreenshotFinished;

    /// <summary>Raised with the photo's path when a picture handed over whole has been stored.</summary>
    public event Action<string>? ImageFinished;

    /// <summary>
    /// A routine for the caller to run: at the end of the current frame the drawn screen is read and
    /// stored in <paramref name="album"/>; with <paramref name="notify"/> the finished event follows.
    /// </summary>
    public IEnumerator<Wait> SaveScreenshot(string baseName, string album, bool notify)
    {
        yield return Wait.ForEndOfFrame;
        if (scene.Services.Capture is not { } capture)
        {
            scene.Log.Warning("gallery: nothing is drawn here, so there is no screen to save");
            yield break;
        }

        capture.CaptureEndOfFrame(image =>
        {
            if (Store(image, baseName, album) is { } path && notify)
            {
                ScreenshotFinished?.Invoke(path);
            }
        });
    }

    /// <summary>Stores a picture that is already at hand; with <paramref name="notify"/> the image-finished event follows.</summary>
    public void SaveImage(RgbImage image, string baseName, string album, bool notify)
    {
        if (Store(image, baseName, album) is { } path && notify)
        {
            ImageFinished?.Invoke(path);
        }
    }

    /// <summary>Where a gallery file goes; album and file name must be single names, never paths.</summary>
    public static string PathFor(string picturesFolder, string album, string fileName)
    {
        CheckName(album, nameof(album));
        CheckName(fileName, nameof(fileName));
        return Path.GetFullPath(Path.Combine(picturesFolder, album, fileName));
    }

    /// <summary>"base_N_dd-MM-yy.png".</summary>
    public static string FileName(string baseName, int number, DateTime date) =>
        string.Create(CultureInfo.InvariantCulture, $"{baseName}_{number}_{date:dd-MM-yy}.png");

    private string? Store(RgbImage image, string baseName, string album)
    {
        var log = scene.Log;
        var preferences = scene.Services.Preferences;
        var platform = scene.Services.Platform;
        int? counted = preferences.HasKey(NumberKey) ? preferences.GetInt(NumberKey) : null;
        try
        {
            var png = PngEncoder.Encode(image);
            var number = Math.Max(0, counted ?? 0) + 1;
            var date = platform.LocalNow;
            for (var tries = 0; tries < MaxNameTries; tries++, number++)
            {
                // The number is stored before the photo is written: a crash in between skips it, where
                // storing it after would leave the photo there and hand its number out again (under the
                // next photo's own date and time, so no name clash would tell).
                preferences.SetInt(NumberKey, number);
                if (platform.AddToGallery(album, FileName(baseName, number, date), png, out var path))
                {
                    log.Info($"gallery: saved {path} ({image.Width}x{image.Height})");
                    return path;
                }
            }

            log.Error($"gallery: no free name for a photo in album {album} after {MaxNameTries} tries");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Nothing was written: the count goes back to what it was.
            if (counted is { } was)
            {
                preferences.SetInt(NumberKey, was);
            }
            else
            {
                preferences.DeleteKey(NumberKey);
            }

            log.Error($"gallery: could not save the photo: {e.Message}");
        }

        return null;
    }

    private static void CheckName(string name, string what)
    {
        if (string.IsNullOrWhiteSpace(name) || name is "." or ".." || name.IndexOfAny(['/', '\\']) >= 0
            || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            throw new ArgumentException($"'{name}' is not a single file or folder name", what);
        }
    }
}
