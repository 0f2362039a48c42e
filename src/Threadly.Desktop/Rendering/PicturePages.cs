using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Rendering;

namespace Threadly.Desktop.Rendering;

/// <summary>
/// The baked pages as textures, at the baked scale nearest at or above the window's (see <see cref="BakedIndex.ScaleFor"/>).
/// A page is read and uploaded when a frame first draws one of its pictures (the pages a frame lacks are read on
/// several cores at once). Pages stay while they are drawn from now and then (a blink, a picture that comes and
/// goes): one no frame has drawn from for <see cref="ForgetAfterFrames"/> frames is unloaded, and while the pages
/// loaded hold more than <see cref="KeptBytesAtScale1"/> times the scale squared, those unused for
/// <see cref="SpareFrames"/> go too, the longest unused first (a screen just left then goes first).
/// When the window's scale moves to another baked scale, the pages in use are read at the new scale in the
/// background while frames go on drawing from the old ones, and swapped in whole once all are read.
/// Main thread only, apart from <see cref="Preload"/>, which may run on another thread before the first frame.
/// </summary>
internal sealed class PicturePages : IDisposable
{
    /// <summary>Frames drawn without a page before it is unloaded whatever the memory (half a minute).</summary>
    public const int ForgetAfterFrames = 1800;

    /// <summary>Frames a page is spared after its last use even above the budget: longer than the pauses of a blink.</summary>
    public const int SpareFrames = 300;

    /// <summary>
    /// Above this many bytes of textures at scale 1 (and as many in proportion to the pixels at other scales),
    /// pages unused for <see cref="SpareFrames"/> are unloaded, and before new pages load, any the frame does
    /// not draw from: about what two busy screens draw from.
    /// </summary>
    public const long KeptBytesAtScale1 = 32L << 20;

    private readonly BakedResources resources;
    private readonly Log log;
    private readonly List<int> missing = [];
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private PageSet? current;
    private (PageSet Set, Task<Decoded[]> Reading)? switching;
    private readonly List<Task<Decoded[]>> abandoned = [];
    private (PageSet Set, long Started, Task<Decoded[]> Task)? reading;
    private long frame;

    public PicturePages(BakedResources resources, Log log)
    {
        this.resources = resources;
        this.log = log;
    }

    /// <summary>The baked scale drawn from now.</summary>
    public float Scale => current?.Baked.Scale ?? 0f;

    /// <summary>Whether pages of another scale are being read for a window that changed size.</summary>
    public bool Switching => switching is not null;

    private long KeptBytes => (long)(KeptBytesAtScale1 * Scale * Scale);

    /// <summary>Pages uploaded so far, and their bytes on the GPU now (for the log and the benchmark).</summary>
    public int PagesLoaded { get; private set; }

    public long TextureBytes { get; private set; }

    public long PeakTextureBytes { get; private set; }

    /// <summary>
    /// Reads the pages that the commands draw from at the scale for <paramref name="viewScale"/>, without
    /// touching the GPU: before the first frame, on the scene loader's thread while the window opens. The first
    /// frame only uploads them. Nothing else may use this object until the call has returned.
    /// </summary>
    public void Preload(ReadOnlySpan<DrawCommand> commands, float viewScale)
    {
        current ??= Open(resources.Index.ScaleFor(viewScale));
        var set = current;
        Missing(set, commands, includeDecoded: false);
        foreach (var read in Read(set, missing))
        {
            set.Pages[read.Page].Decoded = read.Image;
        }
    }

    /// <summary>
    /// Makes sure every page the commands draw from is on the GPU at the scale for <paramref name="viewScale"/>,
    /// or at the scale drawn so far while the new one is read; unloads pages long unused. Pages the frame lacks
    /// are read in the background and uploaded on a later call: until then this returns false, and the frame
    /// should not be drawn (the window goes on showing the last one), unless <paramref name="wait"/> asks for
    /// them to be read here and now.
    /// </summary>
    public bool Prepare(ReadOnlySpan<DrawCommand> commands, float viewScale, bool wait = false)
    {
        frame++;
        var wanted = resources.Index.ScaleFor(viewScale);
        current ??= Open(wanted);
        FollowScale(commands, wanted);

        var set = current;

        // This frame's pages count as used before anything loads, so that the room made for new pages comes
        // from the pages it no longer draws from (the screen just left), not from its own.
        foreach (ref readonly var command in commands)
        {
            if (PageOf(set, in command) is { } page)
            {
                set.Pages[page].LastUsed = frame;
            }
        }

        TakeReadPages(set, wait);
        Missing(set, commands, includeDecoded: true);
        if (missing.Count == 0)
        {
            if (frame % 30 == 0)
            {
                Evict(set, ForgetAfterFrames, 0);
                Evict(set, SpareFrames, KeptBytes);
            }

            return true;
        }

        if (wait)
        {
            return Load(set, double.PositiveInfinity);
        }

        // Pages read already go up now; the others are read in the background, one batch at a time.
        Missing(set, commands, includeDecoded: false);
        if (missing.Count > 0)
        {
            if (reading is null)
            {
                StartReading(set);
            }

            return false;
        }

        // All read: up they go, a few milliseconds' worth a frame.
        Missing(set, commands, includeDecoded: true);
        return Load(set, UploadMsPerFrame);
    }

    /// <summary>Milliseconds of uploading a frame held for its pages spends, at least one page's.</summary>
    private const double UploadMsPerFrame = 4;

    /// <summary>Reads the <see cref="missing"/> pages on other threads; <see cref="TakeReadPages"/> takes them in.</summary>
    private void StartReading(PageSet set)
    {
        var pages = missing.ToList();
        reading = (set, Stopwatch.GetTimestamp(), Task.Run(() => Read(set, pages)));
    }

    /// <summary>Takes in the pages read in the background once they are all read (or at once, waiting, if asked).</summary>
    private void TakeReadPages(PageSet set, bool wait)
    {
        if (reading is not { } batch || (!wait && !batch.Task.IsCompleted))
        {
            return;
        }

        reading = null;
        var read = batch.Task.GetAwaiter().GetResult();
        if (batch.Set != set)
        {
            // Read for a scale the window has left meanwhile.
            foreach (var page in read)
            {
                Raylib.UnloadImage(page.Image);
            }

            return;
        }

        foreach (var page in read)
        {
            if (set.Pages[page.Page].Decoded is { } twice)
            {
                Raylib.UnloadImage(twice);
            }

            set.Pages[page.Page].Decoded = page.Image;
        }

        log.Debug($"pictures: {read.Length} page(s) at scale {set.Baked.Scale:0.###} read in {Stopwatch.GetElapsedTime(batch.Started).TotalMilliseconds:0.0} ms in the background");
    }

    /// <summary>
    /// Reads (where not read yet) and uploads the <see cref="missing"/> pages, first making room for them if they
    /// would pass the budget; stops after <paramref name="budgetMs"/> and says whether all are up.
    /// </summary>
    private bool Load(PageSet set, double budgetMs)
    {
        // Apart from Prepare: the lambdas below capture the set, and a captured local costs an allocation each
        // time its method runs, which Prepare does every frame.
        var started = Stopwatch.GetTimestamp();
        var needed = missing.Sum(p => (long)set.Baked.Pages[p].Width * set.Baked.Pages[p].Height * 4);
        Evict(set, 0, KeptBytes - needed);

        var unread = missing.Where(p => set.Pages[p].Decoded is null).ToList();
        if (unread.Count > 0)
        {
            foreach (var read in Read(set, unread))
            {
                set.Pages[read.Page].Decoded = read.Image;
            }
        }

        var uploaded = 0;
        foreach (var page in missing)
        {
            if (uploaded > 0 && Stopwatch.GetElapsedTime(started).TotalMilliseconds >= budgetMs)
            {
                break;
            }

            Upload(set, page);
            uploaded++;
        }

        log.Debug($"pictures: {uploaded} of {missing.Count} page(s) at scale {set.Baked.Scale:0.###} loaded in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms ({unread.Count} read then); {TextureBytes / 1048576.0:0.0} MB of textures");
        return uploaded == missing.Count;
    }

    /// <summary>The texture, the pixels on it and which part of the whole picture they are, for a resolved picture or sprite.</summary>
    public bool TryGet(int id, out Texture2D texture, out Rectangle source, out BakedPlace place)
    {
        if (current is { } set && (uint)id < (uint)set.Baked.Places.Length && set.Baked.Places[id] is { Exists: true } found
            && set.Pages[found.Page].Texture.Id != 0)
        {
            texture = set.Pages[found.Page].Texture;
            source = new Rectangle(found.Source.X, found.Source.Y, found.Source.Width, found.Source.Height);
            place = found;
            return true;
        }

        texture = default;
        source = default;
        place = default;
        return false;
    }

    private PageSet Open(int scaleIndex) => new(resources.Index.ReadPages(scaleIndex, resources.IdOf), scaleIndex);

    /// <summary>Starts reading the other scale's pages, swaps them in once read, or drops a switch the window no longer needs.</summary>
    private void FollowScale(ReadOnlySpan<DrawCommand> commands, int wanted)
    {
        var set = current!;
        if (switching is { } pending)
        {
            if (pending.Set.ScaleIndex != wanted)
            {
                abandoned.Add(pending.Reading);
                switching = null;
            }
            else if (pending.Reading.IsCompleted)
            {
                switching = null;
                foreach (var read in pending.Reading.GetAwaiter().GetResult())
                {
                    pending.Set.Pages[read.Page].Decoded = read.Image;
                    Upload(pending.Set, read.Page);
                }

                log.Debug($"pictures: now drawn from scale {pending.Set.Baked.Scale:0.###}, was {set.Baked.Scale:0.###}");
                Unload(set);
                current = pending.Set;
                return;
            }
        }

        DropAbandoned();
        if (switching is null && wanted != set.ScaleIndex)
        {
            StartSwitch(commands, wanted);
        }
    }

    /// <summary>Reads the pages this frame draws from at the other scale, in the background.</summary>
    private void StartSwitch(ReadOnlySpan<DrawCommand> commands, int wanted)
    {
        var next = Open(wanted);
        Missing(next, commands, includeDecoded: true);
        var pages = missing.ToList();
        switching = (next, Task.Run(() => Read(next, pages)));
    }

    private void DropAbandoned()
    {
        for (var i = abandoned.Count - 1; i >= 0; i--)
        {
            if (abandoned[i].IsCompleted)
            {
                if (abandoned[i].IsCompletedSuccessfully)
                {
                    foreach (var read in abandoned[i].Result)
                    {
                        Raylib.UnloadImage(read.Image);
                    }
                }

                abandoned.RemoveAt(i);
            }
        }
    }

    /// <summary>Fills <see cref="missing"/> with the pages the commands draw from that are not on the GPU (nor read already, unless asked).</summary>
    private void Missing(PageSet set, ReadOnlySpan<DrawCommand> commands, bool includeDecoded)
    {
        missing.Clear();
        foreach (ref readonly var command in commands)
        {
            if (PageOf(set, in command) is { } page && set.Pages[page] is { Texture.Id: 0, Failed: false } state
                && (includeDecoded || state.Decoded is null) && !missing.Contains(page))
            {
                missing.Add(page);
            }
        }
    }

    private static int? PageOf(PageSet set, in DrawCommand command) =>
        command.Kind is DrawKind.Picture or DrawKind.Sprite && command.Color.A > 0f && (uint)command.Resource < (uint)set.Baked.Places.Length
        && set.Baked.Places[command.Resource] is { Exists: true } place ? place.Page : null;

    /// <summary>Reads and decodes pages on as many cores as there are pages; a page that cannot be read is reported and left out.</summary>
    private Decoded[] Read(PageSet set, List<int> pages)
    {
        var results = new Decoded?[pages.Count];
        var problems = new string?[pages.Count];
        void ReadOne(int i)
        {
            var page = set.Baked.Pages[pages[i]];
            try
            {
                results[i] = new Decoded(pages[i], Decode(page));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                problems[i] = $"cannot read the baked page {page.Path}: {e.Message}";
            }
        }

        if (pages.Count == 1)
        {
            ReadOne(0);
        }
        else if (pages.Count > 1)
        {
            Parallel.For(0, pages.Count, ReadOne);
        }

        for (var i = 0; i < pages.Count; i++)
        {
            if (problems[i] is { } problem)
            {
                set.Pages[pages[i]].Failed = true;
                bool first;
                lock (reported)
                {
                    first = reported.Add(problem);
                }

                if (first)
                {
                    log.Warning(problem);
                }
            }
        }

        return [.. results.OfType<Decoded>()];
    }

    /// <summary>
    /// The page's file read into native memory and decoded there: a page is megabytes, which as a managed array
    /// would wait in the large-object heap for a full collection.
    /// </summary>
    private static unsafe Image Decode(BakedPage page)
    {
        Image image;
        using (var file = File.OpenHandle(page.Path))
        {
            var length = RandomAccess.GetLength(file);
            if (length is <= 0 or > int.MaxValue)
            {
                throw new InvalidDataException($"it is {length} bytes long");
            }

            var bytes = (byte*)NativeMemory.Alloc((nuint)length);
            try
            {
                var span = new Span<byte>(bytes, (int)length);
                for (var read = 0; read < span.Length;)
                {
                    var got = RandomAccess.Read(file, span[read..], read);
                    read += got > 0 ? got : throw new InvalidDataException("the file shrank while it was read");
                }

                var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'q', (sbyte)'o', (sbyte)'i', 0 };
                image = Raylib.LoadImageFromMemory(type, bytes, (int)length);
            }
            finally
            {
                NativeMemory.Free(bytes);
            }
        }

        if (image.Data == null || image.Width != page.Width || image.Height != page.Height || image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            if (image.Data != null)
            {
                Raylib.UnloadImage(image);
            }

            throw new InvalidDataException($"it is not a {page.Width}x{page.Height} RGBA picture");
        }

        return image;
    }

    /// <summary>Premultiplied RGBA as baked; drawing blends it as premultiplied, so edges get no dark fringe.</summary>
    private void Upload(PageSet set, int page)
    {
        ref var state = ref set.Pages[page];
        if (state.Decoded is not { } image)
        {
            return;
        }

        state.Decoded = null;
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        state.Texture = texture;
        state.LastUsed = frame;
        PagesLoaded++;
        TextureBytes += (long)texture.Width * texture.Height * 4;
        PeakTextureBytes = Math.Max(PeakTextureBytes, TextureBytes);
    }

    /// <summary>Unloads pages no frame has drawn from for more than <paramref name="unusedFrames"/>, the longest unused first, until the textures fit in <paramref name="keep"/> bytes.</summary>
    private void Evict(PageSet set, int unusedFrames, long keep)
    {
        while (TextureBytes > keep)
        {
            var oldest = -1;
            for (var i = 0; i < set.Pages.Length; i++)
            {
                ref readonly var state = ref set.Pages[i];
                if (state.Texture.Id != 0 && frame - state.LastUsed > unusedFrames && (oldest < 0 || state.LastUsed < set.Pages[oldest].LastUsed))
                {
                    oldest = i;
                }
            }

            if (oldest < 0)
            {
                return;
            }

            UnloadPage(ref set.Pages[oldest]);
        }
    }

    private void Unload(PageSet set)
    {
        for (var i = 0; i < set.Pages.Length; i++)
        {
            UnloadPage(ref set.Pages[i]);
        }
    }

    private void UnloadPage(ref PageState state)
    {
        if (state.Texture.Id != 0)
        {
            TextureBytes -= (long)state.Texture.Width * state.Texture.Height * 4;
            Raylib.UnloadTexture(state.Texture);
            state.Texture = default;
        }

        if (state.Decoded is { } image)
        {
            Raylib.UnloadImage(image);
            state.Decoded = null;
        }
    }

    public void Dispose()
    {
        if (switching is { } pending)
        {
            abandoned.Add(pending.Reading);
            switching = null;
        }

        Task.WaitAll([.. abandoned]);
        DropAbandoned();
        if (current is { } set)
        {
            Unload(set);
        }

        current = null;
    }

    private readonly record struct Decoded(int Page, Image Image);

    private struct PageState
    {
        public Texture2D Texture;
        public Image? Decoded;
        public long LastUsed;
        public bool Failed;
    }

    private sealed class PageSet(BakedScale baked, int scaleIndex)
    {
        public readonly BakedScale Baked = baked;
        public readonly int ScaleIndex = scaleIndex;
        public readonly PageState[] Pages = new PageState[baked.Pages.Count];
    }
}
