using Threadly.Engine.Resources;
using Threadly.Engine.Time;
using Threadly.Game.Data;
using Threadly.Game.Navigation;

namespace Threadly.Game.Dressup;

/// <summary>
/// Shares the screen: captures it at the end of the frame, writes it to "Threadly.png" in the data
/// folder (replacing the last one) and hands it with a subject and a message to the device's sharing
/// means. The frame is read on the frame it is asked for; the encoding and the writing happen on the
/// scene's background work, and the file is handed on only once it is written whole. Failures go to the
/// log and to <see cref="ShareFailed"/>; the screen carries on.
/// </summary>
public sealed class NativeShareTest : Singleton<NativeShareTest>
{
    public const string ShareFile = "Threadly.png";
    public const string ShareSubject = "Threadly";

    private bool writing;

    /// <summary>Two lines: the invitation, in the grown-up's language, then the app's page in the store.</summary>
    public string ShareMessage => Scene.Services.Texts["share.message"] + "\n" + AppInfo.StorePage;

    /// <summary>Raised on the frame thread, with the reason, when the picture could not be written.</summary>
    public event Action<string>? ShareFailed;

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
        if (writing)
        {
            Log.Warning("NativeShareTest: the last picture is still being written; this share is not taken");
            return;
        }

        var scene = Scene;
        var platform = scene.Services.Platform;
        var path = Path.Combine(platform.DataFolder, ShareFile);
        writing = true;
        scene.Services.Work.Run(() =>
        {
            string? problem = null;
            try
            {
                platform.WriteFile(path, PngEncoder.Encode(image));
                platform.SharePicture(path, ShareSubject, ShareMessage);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
            }

            scene.Post(() => Shared(problem));
            Engine.Resources.LargeBuffers.GiveBack();
        });
    }

    private void Shared(string? problem)
    {
        writing = false;
        if (problem is not null)
        {
            Log.Error($"NativeShareTest: could not write {ShareFile}: {Engine.Diagnostics.LogPath.Within(problem, Scene.Services.Platform.DataFolder)}");
            ShareFailed?.Invoke(problem);
        }
    }
}
