using Threadly.Engine;
using Threadly.Engine.Ui;

namespace Threadly.Game.Dressup;

/// <summary>
/// Tells a grown-up, without a word, that a photo or a shared picture could not be written (a full disk,
/// a folder that another copy of the game holds): a small crossed-out picture pops up beside the buttons
/// for a few seconds. The child's play goes on as before.
/// </summary>
public sealed class NotSavedNotice : Behaviour
{
    /// <summary>The picture shown; its scale tween, if it has one, pops it in.</summary>
    public SceneObject? badge;

    /// <summary>Seconds the picture stays.</summary>
    public float shownFor = 4f;

    private Action<string>? onFailed;
    private Action? hide;
    private CaptureGalleryScreenshot? gallery;
    private NativeShareTest? share;

    protected override void OnEnable()
    {
        onFailed ??= _ => Show();
        gallery = CaptureGalleryScreenshot.Instance;
        share = NativeShareTest.Instance;
        if (gallery is not null)
        {
            gallery.SaveFailed += onFailed;
        }

        if (share is not null)
        {
            share.ShareFailed += onFailed;
        }
    }

    protected override void OnDisable()
    {
        if (gallery is not null)
        {
            gallery.SaveFailed -= onFailed;
        }

        if (share is not null)
        {
            share.ShareFailed -= onFailed;
        }

        (gallery, share) = (null, null);
    }

    private void Show()
    {
        var shown = badge ?? throw new InvalidOperationException("the notice's badge is not set");
        shown.SetActive(true);
        if (shown.GetComponent<TweenScale>() is { } pop)
        {
            pop.ResetToBeginning();
            pop.PlayForward();
        }

        CancelCalls(hide ??= Hide);
        CallLater(hide, shownFor);
    }

    private void Hide() => badge?.SetActive(false);
}
