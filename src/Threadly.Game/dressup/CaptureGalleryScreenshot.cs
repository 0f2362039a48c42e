using System.Globalization;
using Threadly.Engine.Resources;
using Threadly.Game.Data;
using Threadly.Game.Navigation;

namespace Threadly.Game.Dressup;

/// <summary>
/// Saves the screen as a photo in the gallery's "Threadly" album; used by the camera buttons. A photo is
/// taken at most every <see cref="MinimumSpacing"/> seconds and never while the last one is still being
/// written, so a child drumming on the camera fills neither the disk nor the album.
/// </summary>
public sealed class CaptureGalleryScreenshot : Singleton<CaptureGalleryScreenshot>
{
    public const string BaseName = "Threadly ";
    public const string Album = "Threadly";
    public const string TimeFormat = "yyyy-MM-dd_HH-mm-ss";

    /// <summary>Seconds from one photo to the next at the least.</summary>
    public const float MinimumSpacing = 1.5f;

    private GallerySaver? saver;
    private double lastPhotoAt = double.NegativeInfinity;

    /// <summary>Raised with the reason when a photo could not be saved (a full disk, a folder that cannot be written).</summary>
    public event Action<string>? SaveFailed;

    /// <summary>Whether a photo taken now would be saved, as far as the pace goes.</summary>
    public bool CanTakeAnother => !(saver?.IsSaving ?? false) && Scene.Clock.UnscaledTime - lastPhotoAt >= MinimumSpacing;

    /// <summary>
    /// Reads a photo's file name in the album: when it was taken and its running number. The one reader of
    /// the naming rule for whatever shows the album's photos.
    /// </summary>
    public static bool TryReadPhotoName(string fileName, out DateTime takenAt, out int number)
    {
        takenAt = default;
        number = 0;
        if (!PhotoName.TryParse(fileName, out var name) || !name.BaseName.StartsWith(BaseName, StringComparison.Ordinal)
            || !DateTime.TryParseExact(name.BaseName.AsSpan(BaseName.Length), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out takenAt))
        {
            return false;
        }

        number = name.Number;
        return true;
    }

    protected override void Awake()
    {
        saver = new GallerySaver(Scene, PreferenceKeys.ScreenShotNumber);
        saver.ScreenshotFinished += ScreenshotSaved;
        saver.ImageFinished += _ => ImageSaved();
        saver.SaveFailed += reason => SaveFailed?.Invoke(reason);
    }

    /// <summary>Saves the screen as drawn at the end of this frame, named after the date and time now.</summary>
    public void TakeScreenshot()
    {
        var gallery = saver ?? throw new InvalidOperationException("the gallery capture has not woken up");
        if (!CanTakeAnother)
        {
            Log.Info("gallery: the camera is resting; no photo this time");
            return;
        }

        lastPhotoAt = Scene.Clock.UnscaledTime;
        var now = Scene.Services.Platform.LocalNow;
        var baseName = BaseName + now.ToString(TimeFormat, CultureInfo.InvariantCulture);
        StartRoutine(gallery.SaveScreenshot(baseName, Album, notify: true));
    }

    /// <summary>Raised with the photo's path once the gallery has it.</summary>
    public event Action<string>? PhotoSaved;

    private void ScreenshotSaved(string path)
    {
        Log.Info("screenshot finished saving");
        PhotoSaved?.Invoke(path);
    }

    private void ImageSaved() => Log.Info(" finished saving");
}
