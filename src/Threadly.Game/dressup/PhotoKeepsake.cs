using System.Collections.Concurrent;
using System.Numerics;
using Threadly.Engine;
using Threadly.Engine.Audio;
using Threadly.Engine.Resources;
using Threadly.Engine.Storage;
using Threadly.Engine.Time;
using Threadly.Engine.Ui;
using Threadly.Game.Shell;

namespace Threadly.Game.Dressup;

/// <summary>
/// Where the final screen keeps the child's last picture: after a photo is saved, a copy of it comes up big
/// in the middle of the screen and flies, shrinking, to a small card at the screen's edge, with a soft whoosh
/// (the camera's own click was heard at the press); the card stays there, showing the last photo. A shared picture that the computer had nowhere to hand
/// on to (no mail program, no file manager) flies there too, with a tick on the card: it was kept all the same.
/// </summary>
public sealed class PhotoKeepsake : Behaviour, ILateUpdate
{
    /// <summary>The card that flies and then rests at its place in the scene.</summary>
    public SceneObject? card;

    /// <summary>The picture on the card.</summary>
    public ImageWidget? photo;

    /// <summary>Shown on the card when it holds a shared picture that was kept but not handed on.</summary>
    public SceneObject? tick;

    /// <summary>The overlay shown while a picture is taken; the card at rest keeps out of the picture meanwhile.</summary>
    public SceneObject? logos;

    /// <summary>The card's scale when it comes up in the middle of the screen; it rests at its scene scale.</summary>
    public float bigScale = 0.62f;

    /// <summary>Where the card comes up, in the keepsake's own units.</summary>
    public Vector3 bigPosition = new(0f, 20f, 0f);

    public float flightSeconds = 0.7f;

    /// <summary>The sound of the card's flight; none when empty.</summary>
    public string flySound = "Sounds/Whoosh";

    public float flyVolume = 0.6f;

    /// <summary>Seconds from the share's go-ahead to the look at whether the picture went anywhere.</summary>
    public float shareLookDelay = 0.8f;

    private readonly ConcurrentQueue<(RgbImage? Image, bool Kept)> read = new();
    private Vector3 restPosition;
    private Vector3 restScale = Vector3.One;
    private int shown;
    private bool flying;
    private WidgetGroup? look;
    private Action? landed;
    private CaptureGalleryScreenshot? gallery;
    private Action<string>? onPhotoSaved;
    private Action? lookAtShare;

    protected override void Awake()
    {
        if (card is not null)
        {
            restPosition = card.LocalPosition;
            restScale = card.LocalScale;
            look = card.GetComponent<WidgetGroup>();
        }
    }

    protected override void OnEnable()
    {
        onPhotoSaved ??= path => Read(path, kept: false);
        gallery = CaptureGalleryScreenshot.Instance;
        if (gallery is not null)
        {
            gallery.PhotoSaved += onPhotoSaved;
        }
    }

    protected override void OnDisable()
    {
        if (gallery is not null)
        {
            gallery.PhotoSaved -= onPhotoSaved;
            gallery = null;
        }
    }

    protected override void OnDestroy() => Forget();

    /// <summary>Bound beside the share: a moment later, if the picture had nowhere to go, it comes to the card.</summary>
    public void ShareAsked() => CallLater(lookAtShare ??= LookAtShare, shareLookDelay);

    public void LateUpdate(in FrameTime time)
    {
        while (read.TryDequeue(out var done))
        {
            if (done.Image is { } image)
            {
                Fly(image, done.Kept);
            }
        }

        if (look is not null)
        {
            look.Alpha = logos is { ActiveInHierarchy: true } && !flying ? 0f : 1f;
        }
    }

    private void LookAtShare()
    {
        var platform = Scene.Services.Platform;
        if (!platform.SharesPictures)
        {
            Read(Path.Combine(platform.DataFolder, NativeShareTest.ShareFile), kept: true);
        }
    }

    private void Read(string path, bool kept)
    {
        var box = (photo?.FitInside ?? new Vector2(1420, 800)) * bigScale * Scene.Services.Images.PixelsPerUnit;
        var (width, height) = (Math.Clamp((int)MathF.Ceiling(box.X), 16, 1920), Math.Clamp((int)MathF.Ceiling(box.Y), 16, 1080));
        var files = Scene.Services.Files;
        var queue = read;
        Scene.Services.Work.Run(() => queue.Enqueue((ReadPicture(files, path, width, height), kept)));
    }

    // On a worker: touches nothing of the scene. A picture that cannot be read simply does not fly.
    private static RgbImage? ReadPicture(IFileOpener files, string path, int width, int height)
    {
        try
        {
            using var stream = files.OpenRead(path);
            if (stream is null)
            {
                return null;
            }

            using var buffered = new BufferedStream(stream, 64 << 10);
            return PngThumbnail.Read(buffered, width, height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or NotRegularFileException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private void Fly(RgbImage image, bool kept)
    {
        if (card is null || photo is null)
        {
            return;
        }

        Forget();
        shown = Scene.Services.Images.Add(image);
        photo.Show(shown, image.Width, image.Height);
        tick?.SetActive(kept);
        card.SetActive(true);
        card.LocalPosition = bigPosition;
        card.LocalScale = new Vector3(bigScale, bigScale, 1f);
        TweenPosition.Begin(card, flightSeconds, restPosition).Easing = Easing.EaseInOut;
        TweenScale.Begin(card, flightSeconds, restScale).Easing = Easing.EaseInOut;
        Scene.Global<FlightVoice>().Play(Scene, flySound, flyVolume);
        flying = true;
        CallLater(landed ??= () => flying = false, flightSeconds);
    }

    private void Forget()
    {
        if (shown != 0)
        {
            photo?.Clear();
            Scene.Services.Images.Remove(shown);
            shown = 0;
        }
    }

    private sealed class FlightVoice : InterfaceVoice
    {
    }
}
