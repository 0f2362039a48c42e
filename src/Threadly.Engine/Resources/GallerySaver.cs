using Threadly.Engine.Time;

namespace Threadly.Engine.Resources;

/// <summary>
/// The device's gallery saver: stores the drawn screen as a PNG photo in an album folder under the
/// pictures folder, named by <see cref="PhotoName"/> after a base name, a running number and the date
/// ("Photo 2026-05-04_09-30-15_3_04-05-26.png" for the base name "Photo 2026-05-04_09-30-15").
/// </summary>
/// <remarks>
/// The frame is read on the frame it is asked for; encoding and writing happen on the scene's background
/// work (a worker thread in the program), one photo at a time, and the outcome comes back to the frame thread.
/// A running number is never used twice: the next one is above both the number stored under
/// <see cref="NumberKey"/> and the highest in the album, so a lost or damaged preferences file, another
/// program's photos or a crash between writing and counting cannot repeat one; it is stored before the photo
/// is written, and once more if a taken name moved it on. At <see cref="int.MaxValue"/> the numbers have run
/// out: the log says so and no photo is saved. Failures go to the log and to <see cref="SaveFailed"/>.
/// </remarks>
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

    /// <summary>Whether a photo is being encoded and written now.</summary>
    public bool IsSaving { get; private set; }

    /// <summary>Raised on the frame thread with the photo's path when a captured screen has been stored.</summary>
    public event Action<string>? ScreenshotFinished;

    /// <summary>Raised on the frame thread with the photo's path when a picture handed over whole has been stored.</summary>
    public event Action<string>? ImageFinished;

    /// <summary>Raised on the frame thread, with the reason, when a photo could not be saved.</summary>
    public event Action<string>? SaveFailed;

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

        capture.CaptureEndOfFrame(image => Store(image, baseName, album, notify ? ScreenshotFinished : null));
    }

    /// <summary>Stores a picture that is already at hand; with <paramref name="notify"/> the image-finished event follows.</summary>
    public void SaveImage(RgbImage image, string baseName, string album, bool notify) =>
        Store(image, baseName, album, notify ? ImageFinished : null);

    /// <summary>Where a gallery file goes; album and file name must be single names, never paths.</summary>
    public static string PathFor(string picturesFolder, string album, string fileName)
    {
        CheckName(album, nameof(album));
        CheckName(fileName, nameof(fileName));
        return Path.GetFullPath(Path.Combine(picturesFolder, album, fileName));
    }

    /// <summary>"base_N_dd-MM-yy.png" (see <see cref="PhotoName"/>).</summary>
    public static string FileName(string baseName, int number, DateTime date) => PhotoName.Format(baseName, number, date);

    /// <summary>The number the next photo in <paramref name="album"/> gets, or null when the numbers have run out.</summary>
    public int? NextNumber(string album)
    {
        var preferences = scene.Services.Preferences;
        var stored = preferences.HasKey(NumberKey) ? Math.Max(0, preferences.GetInt(NumberKey)) : 0;
        var inAlbum = PhotoName.HighestNumber(scene.Services.Platform.ListGallery(album));
        var highest = Math.Max(stored, inAlbum);
        return highest == int.MaxValue ? null : highest + 1;
    }

    private void Store(RgbImage image, string baseName, string album, Action<string>? finished)
    {
        var log = scene.Log;
        if (IsSaving)
        {
            log.Warning("gallery: a photo is still being saved; this one is not taken");
            return;
        }

        int number;
        try
        {
            if (NextNumber(album) is not { } next)
            {
                Fail($"the photo numbers have run out at {int.MaxValue}; no more photos can be numbered in album {album}");
                return;
            }

            number = next;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Fail($"the album {album} could not be read: {e.Message}");
            return;
        }

        var preferences = scene.Services.Preferences;
        var platform = scene.Services.Platform;
        var date = platform.LocalNow;

        // Stored before the photo is written: a crash in between skips the number, never repeats it.
        preferences.SetInt(NumberKey, number);
        IsSaving = true;
        scene.Services.Work.Run(() =>
        {
            var (path, used, problem) = Write(platform, image, baseName, album, number, date);
            scene.Post(() => Written(path, used, problem, image, album, finished));
            LargeBuffers.GiveBack();
        });
    }

    /// <summary>The background half: encode, then find the first free name from <paramref name="number"/> on.</summary>
    private static (string? Path, int Used, string? Problem) Write(IPlatform platform, RgbImage image, string baseName, string album, int number, DateTime date)
    {
        try
        {
            var png = PngEncoder.Encode(image);
            for (var tries = 0; tries < MaxNameTries && number > 0; tries++, number = number == int.MaxValue ? -1 : number + 1)
            {
                if (platform.AddToGallery(album, FileName(baseName, number, date), png, out var path))
                {
                    return (path, number, null);
                }
            }

            return (null, 0, number > 0 ? $"no free name for a photo in album {album} after {MaxNameTries} tries" : "the photo numbers have run out");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return (null, 0, e.Message);
        }
    }

    private void Written(string? path, int used, string? problem, RgbImage image, string album, Action<string>? finished)
    {
        IsSaving = false;
        if (path is null)
        {
            Fail($"could not save the photo: {problem}");
            return;
        }

        var preferences = scene.Services.Preferences;
        if (used > preferences.GetInt(NumberKey))
        {
            preferences.SetInt(NumberKey, used);
        }

        scene.Log.Info($"gallery: saved '{Path.GetFileName(path)}' in album {album} ({image.Width}x{image.Height})");
        finished?.Invoke(path);
    }

    private void Fail(string reason)
    {
        reason = Diagnostics.LogPath.Within(reason, scene.Services.Platform.DataFolder);
        scene.Log.Error("gallery: " + reason);
        SaveFailed?.Invoke(reason);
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
