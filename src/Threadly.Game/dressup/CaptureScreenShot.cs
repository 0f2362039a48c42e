using Threadly.Engine;
using Threadly.Game.Shell;

namespace Threadly.Game.Dressup;

/// <summary>
/// The final screen's camera button: a click, a white flash, the logos on and the buttons off; the
/// photo is taken 0.2 s later with the flash gone, and the buttons come back at 0.35 s. While the camera
/// rests between photos (see <see cref="CaptureGalleryScreenshot.MinimumSpacing"/>) a tap does nothing.
/// </summary>
public sealed class CaptureScreenShot : Behaviour
{
    public SceneObject? cameraFlashObject;

    /// <summary>Hidden while the photo is taken.</summary>
    public SceneObject[] buttons = [];

    /// <summary>Shown while the photo is taken.</summary>
    public SceneObject? logos;

    private Action? setCameraFlashOff;
    private Action? enableButtons;

    public void CameraBtnClick()
    {
        if (CaptureGalleryScreenshot.Instance is { CanTakeAnother: false })
        {
            return;
        }

        SoundManager.Instance?.PlayCameraClickSound();
        Require(cameraFlashObject, nameof(cameraFlashObject)).SetActive(true);
        Require(logos, nameof(logos)).SetActive(true);
        foreach (var button in buttons)
        {
            button.SetActive(false);
        }

        CallLater(setCameraFlashOff ??= SetCameraFlashOff, 0.2f);
        CallLater(enableButtons ??= EnableButtons, 0.35f);
    }

    private void SetCameraFlashOff()
    {
        Require(cameraFlashObject, nameof(cameraFlashObject)).SetActive(false);
        (CaptureGalleryScreenshot.Instance ?? throw new InvalidOperationException("the gallery capture is gone")).TakeScreenshot();
    }

    private void EnableButtons()
    {
        foreach (var button in buttons)
        {
            button.SetActive(true);
        }

        Require(logos, nameof(logos)).SetActive(false);
    }

    private static SceneObject Require(SceneObject? obj, string field) =>
        obj ?? throw new InvalidOperationException($"the camera button's {field} is not set");
}
