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
        saver.ScreenshotFinished += _ => ScreenshotSaved();
        saver.ImageFinished += _ => ImageSaved();
    }

    /// <summary>Saves the screen as drawn at the end of this frame, named after the date and time now.</summary>
    public void TakeScreenshot()
    {
        var now = Scene.Services.Platform.LocalNow;
        var baseName = BaseName + now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        StartRoutine((saver ?? throw new InvalidOperationException("the gallery capture has not woken up")).SaveScreenshot(baseName, Album, notify: true));
    }

    private void ScreenshotSaved() => Log.Info("screenshot finished saving");

    private void ImageSaved() => Log.Info(" finished saving");
}
