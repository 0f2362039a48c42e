using Threadly.Engine;
using Threadly.Engine.Time;
using Threadly.Engine.Ui;
using Threadly.Game.Dressup;
using Threadly.Game.Navigation;
using Threadly.Game.Shell;

namespace Threadly.Game.Closet;

/// <summary>
/// The closet: the photos of the game's album, newest first, as large thumbnails in a strip that pages with
/// arrows or follows a drag. A tap on one shows it big; the back button (or the back key) closes it, and
/// from the strip goes back to the main menu. Deleting the photo shown asks the grown-ups' gate first.
/// How the album is read and the thumbnails are made is in ClosetPanel.Album.cs.
/// </summary>
public sealed partial class ClosetPanel : BasePanel, IUpdate
{
    /// <summary>The strip's grid: one cell a photo, named "0" (the newest) onwards.</summary>
    public SceneObject? items;

    /// <summary>The cell copied for every photo, with a "Thumb" image and a "Broken" placeholder.</summary>
    public SceneObject? cellTemplate;

    /// <summary>Shown while the album holds no photo of ours.</summary>
    public SceneObject? emptyCloset;

    /// <summary>The one photo shown big ("ClosetPhoto"), with its image, placeholder and delete button.</summary>
    public SceneObject? photoView;

    public ImageWidget? photoImage;

    public SceneObject? photoBroken;

    /// <summary>The grown-ups' gate in front of the delete button.</summary>
    public GrownUpsGate? gate;

    /// <summary>The paging of the strip; its page size and cell width set how many thumbnails are kept.</summary>
    public MyScrollView? paging;

    private Slot? shown;

    /// <summary>The photos in the strip, newest first.</summary>
    public IReadOnlyList<AlbumPhoto> Photos => [.. slots.Select(s => s.Photo)];

    /// <summary>The photo shown big, or null.</summary>
    public AlbumPhoto? ShownPhoto => shown?.Photo;

    protected override void Start()
    {
        photoView?.SetActive(false);
        emptyCloset?.SetActive(false);
        cellTemplate?.SetActive(false);
        itemsStart = items?.LocalPosition ?? default;
        RequestListing();
    }

    public void Update(in FrameTime time)
    {
        if (Scene.Keys.BackPressed)
        {
            if (gate is { Owner.ActiveSelf: true })
            {
                gate.Close();
            }
            else
            {
                OnBackButtonClicked();
            }
        }

        TickAlbum(time.UnscaledDeltaTime);
    }

    /// <summary>A cell of the strip: shows its photo big.</summary>
    public void OnCellClicked(SceneObject cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        var slot = slots.Find(s => s.Cell == cell) ?? throw new InvalidOperationException($"'{cell.Name}' is no photo of the closet");
        shown = slot;
        photoView?.SetActive(true);
        ShowBig(null);
        RequestPhoto(slot);
    }

    /// <summary>Closes the photo shown big, or, with none shown, leaves the closet.</summary>
    public void OnBackButtonClicked()
    {
        if (shown is not null)
        {
            ClosePhoto();
            return;
        }

        Navigation.PopMenu();
    }

    /// <summary>Deletes the photo shown big, once the grown-ups' gate has been answered.</summary>
    public void DeleteShownPhoto()
    {
        if (shown is not { } slot)
        {
            return;
        }

        var deleted = Scene.Services.Platform.DeleteFromGallery(CaptureGalleryScreenshot.Album, slot.Photo.FileName);
        Log.Info(deleted ? $"closet: deleted {slot.Photo.FileName}" : $"closet: could not delete {slot.Photo.FileName}");
        ClosePhoto();
        if (deleted)
        {
            RemoveSlot(slot);
            Arrange();
        }
    }

    private void ClosePhoto()
    {
        shown = null;
        ShowBig(null);
        photoView?.SetActive(false);
    }

    /// <summary>The big view shows <paramref name="image"/> (a handle with its size), the placeholder, or nothing while it loads.</summary>
    private void ShowBig(Loaded? image, bool broken = false)
    {
        if (bigHandle != 0)
        {
            Scene.Services.Images.Remove(bigHandle);
            bigHandle = 0;
        }

        photoImage?.Clear();
        photoBroken?.SetActive(broken);
        if (image is { } loaded && photoImage is not null)
        {
            bigHandle = Scene.Services.Images.Add(loaded.Image);
            photoImage.Show(bigHandle, loaded.Image.Width, loaded.Image.Height);
        }
    }

    protected override void OnDestroy()
    {
        ShowBig(null);
        foreach (var slot in slots)
        {
            Release(slot);
        }

        slots.Clear();
    }
}
