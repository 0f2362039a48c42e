using System.Collections.Concurrent;
using System.Numerics;
using Threadly.Engine;
using Threadly.Engine.Resources;
using Threadly.Engine.Storage;
using Threadly.Engine.Ui;
using Threadly.Game.Dressup;

namespace Threadly.Game.Closet;

public sealed partial class ClosetPanel
{
    /// <summary>Seconds between looks at the album, so that photos taken meanwhile (or deleted) show.</summary>
    public float rescanEvery = 2f;

    /// <summary>
    /// The largest thumbnail in pixels. Below it a thumbnail is made as large as its box covers in the window
    /// now, so a small window holds small thumbnails.
    /// </summary>
    public Vector2 thumbnailPixels = new(560, 315);

    /// <summary>The largest photo shown big, in pixels; smaller as the window is.</summary>
    public Vector2 photoPixels = new(1920, 1080);

    /// <summary>Cells kept live (with their thumbnails) on each side of the page shown, beyond it.</summary>
    public int keepAround = 3;

    /// <summary>A photo file is read only up to this size; a bigger one is no photo of ours.</summary>
    public long maxPhotoBytes = 64L << 20;

    private sealed class Slot(AlbumPhoto photo, SceneObject cell)
    {
        public AlbumPhoto Photo { get; } = photo;

        public SceneObject Cell { get; } = cell;

        public int Handle { get; set; }

        public bool Broken { get; set; }

        public bool Loading { get; set; }
    }

    /// <summary>What a worker made: a listing of the album, or a picture of one photo (null when it could not be read).</summary>
    private sealed record Finished(AlbumPhoto[]? Listing, string? FileName, bool Big, Loaded? Picture);

    private readonly record struct Loaded(RgbImage Image);

    private List<Slot> slots = [];
    private ConcurrentQueue<Finished>? finished;
    private bool busy;
    private bool listingWanted;
    private bool listed;
    private Slot? bigWanted;
    private float sinceListing;
    private int bigHandle;
    private Vector3 itemsStart;

    private void RequestListing() => listingWanted = true;

    private void RequestPhoto(Slot slot) => bigWanted = slot;

    private void TickAlbum(float dt)
    {
        finished ??= new ConcurrentQueue<Finished>();
        while (finished.TryDequeue(out var done))
        {
            busy = false;
            Apply(done);
        }

        sinceListing += dt;
        if (sinceListing >= rescanEvery)
        {
            listingWanted = true;
        }

        KeepWindow();
        if (!busy)
        {
            StartNextJob();
        }
    }

    private void StartNextJob()
    {
        var queue = finished!;
        var platform = Scene.Services.Platform;
        var files = Scene.Services.Files;
        var folder = platform.PicturesFolder;
        if (bigWanted is { } big)
        {
            bigWanted = null;
            Start(big.Photo.FileName, true, PixelsFor(photoImage, photoPixels));
        }
        else if (listingWanted)
        {
            listingWanted = false;
            sinceListing = 0f;
            busy = true;
            Scene.Services.Work.Run(() => queue.Enqueue(new Finished(ReadListing(platform), null, false, null)));
        }
        else if (NextThumbnail() is { } slot)
        {
            slot.Loading = true;
            Start(slot.Photo.FileName, false, PixelsFor(slot.Cell.FindChild("Thumb")?.GetComponent<ImageWidget>(), thumbnailPixels));
        }

        void Start(string fileName, bool isBig, Vector2 pixels)
        {
            busy = true;
            var path = GallerySaver.PathFor(folder, CaptureGalleryScreenshot.Album, fileName);
            var (w, h, limit) = ((int)pixels.X, (int)pixels.Y, maxPhotoBytes);
            Scene.Services.Work.Run(() => queue.Enqueue(new Finished(null, fileName, isBig, ReadPicture(files, path, w, h, limit))));
        }
    }

    /// <summary>The pixels a picture fitted into <paramref name="widget"/>'s box covers in the window now, at most <paramref name="most"/>.</summary>
    private Vector2 PixelsFor(ImageWidget? widget, Vector2 most)
    {
        var box = (widget?.FitInside ?? most) * Scene.Services.Images.PixelsPerUnit;
        return Vector2.Clamp(new Vector2(MathF.Ceiling(box.X), MathF.Ceiling(box.Y)), new Vector2(16, 16), most);
    }

    // On a worker: touches nothing of the scene.
    private static AlbumPhoto[] ReadListing(IPlatform platform)
    {
        var photos = new List<AlbumPhoto>();
        foreach (var name in platform.ListGallery(CaptureGalleryScreenshot.Album))
        {
            if (AlbumPhoto.TryParse(name, out var photo))
            {
                photos.Add(photo);
            }
        }

        photos.Sort(AlbumPhoto.NewestFirst);
        return [.. photos];
    }

    // On a worker: a file that cannot be read as a picture, for whatever reason, is shown as a placeholder.
    private static Loaded? ReadPicture(IFileOpener files, string path, int width, int height, long maxBytes)
    {
        try
        {
            using var stream = files.OpenRead(path);
            if (stream is null || stream.Length > maxBytes)
            {
                return null;
            }

            using var buffered = new BufferedStream(stream, 64 << 10);
            return new Loaded(PngThumbnail.Read(buffered, width, height));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or NotRegularFileException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private void Apply(Finished done)
    {
        if (done.Listing is { } listing)
        {
            ApplyListing(listing);
            return;
        }

        if (done.Big)
        {
            if (shown is { } s && s.Photo.FileName == done.FileName)
            {
                ShowBig(done.Picture, broken: done.Picture is null);
            }

            return;
        }

        var slot = slots.Find(x => x.Photo.FileName == done.FileName);
        if (slot is null || !slot.Loading)
        {
            return;
        }

        slot.Loading = false;
        if (done.Picture is not { } picture)
        {
            slot.Broken = true;
            slot.Cell.FindChild("Broken")?.SetActive(true);
            return;
        }

        if (!slot.Cell.ActiveSelf)
        {
            // Scrolled away while it was made: made again when it comes back.
            return;
        }

        slot.Handle = Scene.Services.Images.Add(picture.Image);
        slot.Cell.FindChild("Thumb")?.GetComponent<ImageWidget>()?.Show(slot.Handle, picture.Image.Width, picture.Image.Height);
    }

    private void ApplyListing(AlbumPhoto[] listing)
    {
        listed = true;
        var byName = new Dictionary<string, Slot>(StringComparer.Ordinal);
        foreach (var slot in slots)
        {
            byName[slot.Photo.FileName] = slot;
        }

        var next = new List<Slot>(listing.Length);
        var changed = listing.Length != slots.Count;
        foreach (var photo in listing)
        {
            if (byName.Remove(photo.FileName, out var kept))
            {
                next.Add(kept);
                continue;
            }

            changed = true;
            next.Add(new Slot(photo, MakeCell()));
        }

        foreach (var gone in byName.Values)
        {
            changed = true;
            if (shown == gone)
            {
                ClosePhoto();
            }

            RemoveSlot(gone);
        }

        for (var i = 0; i < next.Count && !changed; i++)
        {
            changed = next[i] != slots[i];
        }

        slots = next;
        if (changed)
        {
            Arrange();
        }

        emptyCloset?.SetActive(slots.Count == 0);
    }

    private SceneObject MakeCell()
    {
        if (cellTemplate is null || items is null)
        {
            throw new InvalidOperationException("the closet's cellTemplate and items are not set");
        }

        var cell = Scene.Copy(cellTemplate, items, keepWorldPlacement: false);
        cell.SetActive(false);
        return cell;
    }

    private void RemoveSlot(Slot slot)
    {
        Release(slot);
        slots.Remove(slot);
        slot.Cell.SetActive(false);
        Scene.Destroy(slot.Cell);
    }

    private void Release(Slot slot)
    {
        if (slot.Handle != 0)
        {
            Scene.Services.Images.Remove(slot.Handle);
            slot.Handle = 0;
            slot.Cell.FindChild("Thumb")?.GetComponent<ImageWidget>()?.Clear();
        }
    }

    /// <summary>Puts the cells in the strip's order and names them by place, "0" the newest.</summary>
    private void Arrange()
    {
        for (var i = 0; i < slots.Count; i++)
        {
            slots[i].Cell.SetSiblingIndex(i);
            slots[i].Cell.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        items?.GetComponent<Grid>()?.Reposition();
        if (paging is not null)
        {
            // The strip may have grown shorter than the page it was on.
            paging.currentScrolledElements = Math.Clamp(paging.currentScrolledElements, 0, Math.Max(0, slots.Count - paging.elementsPerPage));
        }

        emptyCloset?.SetActive(listed && slots.Count == 0);
        KeepWindow();
    }

    /// <summary>The first cell of the page the strip shows now.</summary>
    private int FirstShown()
    {
        var width = items?.GetComponent<Grid>()?.CellWidth ?? 0f;
        if (items is null || width <= 0f)
        {
            return 0;
        }

        return (int)MathF.Round((itemsStart.X - items.LocalPosition.X) / width);
    }

    private (int From, int To) Window()
    {
        var perPage = Math.Max(1, paging?.elementsPerPage ?? 3);
        var first = FirstShown();
        return (Math.Max(0, first - keepAround), Math.Min(slots.Count, first + perPage + keepAround));
    }

    /// <summary>Cells near the page shown are live; the others are switched off and give their thumbnails back.</summary>
    private void KeepWindow()
    {
        var (from, to) = Window();
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            var near = i >= from && i < to;
            if (!near)
            {
                Release(slot);
            }

            if (slot.Cell.ActiveSelf != near)
            {
                slot.Cell.SetActive(near);
            }
        }
    }

    /// <summary>The thumbnail to make next: the page shown first, then outwards from it.</summary>
    private Slot? NextThumbnail()
    {
        var (from, to) = Window();
        var first = Math.Clamp(FirstShown(), 0, Math.Max(0, slots.Count - 1));
        Slot? best = null;
        var bestDistance = int.MaxValue;
        for (var i = from; i < to; i++)
        {
            var slot = slots[i];
            if (slot.Handle != 0 || slot.Broken || slot.Loading)
            {
                continue;
            }

            var distance = i < first ? (first - i) * 2 : i - first;
            if (distance < bestDistance)
            {
                (best, bestDistance) = (slot, distance);
            }
        }

        return best;
    }
}
