using Threadly.Engine.Resources;
using Threadly.Engine.Time;

namespace Threadly.Game;

/// <summary>
/// Shares the screen: captures it at the end of the frame, writes it to "Threadly.png" in the data
/// folder (replacing the last one) and hands it with a subject and a message to the device's sharing
/// means. Failures go to the log; the screen carries on.
/// </summary>
public sealed class NativeShareTest : Singleton<NativeShareTest>
{
    public const string ShareFile = "Threadly.png";
    public const string ShareSubject = "Threadly";

    /// <summary>Two lines: the invitation, in the grown-up's language, then the app's page in the store.</summary>
    public string ShareMessage => Scene.Services.Texts["share.message"] + "\n" + AppInfo.StorePage;

    /// <summary>The share, as a routine for the caller to run; its first step runs at once, then it waits for the frame's end.</summary>
    internal IEnumerator<Wait> TakeSSAndShare()
    {
        Log.Info("Capture screen");
        yield return Wait.ForEndOfFrame;
        if (Scene.Services.Capture is not { } capture)
        {
            Log.Warning("NativeShareTest: nothing is drawn here, so there is no screen to share");
            yield break;
        }

        capture.CaptureEndOfFrame(Share);
    }

    /// <summary>Runs the share without touching any buttons or logos.</summary>
    public void OnShare() => StartRoutine(TakeSSAndShare());

    private void Share(RgbImage image)
    {
        var platform = Scene.Services.Platform;
        var path = Path.Combine(platform.DataFolder, ShareFile);
        try
        {
            platform.WriteFile(path, PngEncoder.Encode(image));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"NativeShareTest: could not write {path}: {e.Message}");
            return;
        }

        platform.SharePicture(path, ShareSubject, ShareMessage);
    }
}
