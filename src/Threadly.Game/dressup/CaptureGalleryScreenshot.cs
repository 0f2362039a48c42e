using System.Globalization;
using Threadly.Engine.Resources;

namespace Threadly.Game;

/// <summary>Saves the screen as a photo in the gallery's "Threadly" album; used by the camera buttons.</summary>
public sealed class CaptureGalleryScreenshot : Singleton<CaptureGalleryScreenshot>
{
    public const string BaseName = "Threadly ";
    public const string Album = "Threadly";

    private GallerySaver? saver;

    protected override void Awake()
    {
        saver = new GallerySaver(Scene, PreferenceKeys.ScreenShotNumber);
        saver.ScreenshotFinished += ScreenshotSaved;
        saver.ImageFinished += _ => ImageSaved();
    }

    /// <summary>Saves the screen as drawn at the end of this frame, named after the date and time now.</summary>
    public void TakeScreenshot()
    {
        var now = Scene.Services.Platform.LocalNow;
        var baseName = BaseName + now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        StartRoutine((saver ?? throw new InvalidOperationException("the gallery capture has not woken up")).SaveScreenshot(baseName, Album, notify: true));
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
