using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SkiaSharp;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Rendering;
using Threadly.Engine.Resources;

namespace Threadly.Desktop.Rendering;

/// <summary>
/// Textures for pictures and sprites, rendered from their SVG sources at the window's scale. What a frame
/// draws and lacks is rendered (or read from the cache) by two worker threads of this object's own while the
/// frames go on, and the results are uploaded a few a frame, within <see cref="UploadBudgetMs"/>; the renderer
/// keeps showing the last whole frame meanwhile (see <see cref="Complete"/>). Pictures of screens not shown yet
/// can be rendered into the cache ahead (<see cref="RenderIntoCache"/>), and the textures of screens gone
/// are unloaded (<see cref="KeepOnly"/>). The sprites of one atlas folder share one texture. A change of
/// scale by more than <see cref="RescaleStep"/> renders what is drawn again, crisp at the new size.
/// Main thread only, apart from the rendering it hands to the workers; before the first frame
/// <see cref="RenderAhead"/> may run on another thread while the main thread opens the window.
/// </summary>
internal sealed partial class PictureTextures : IDisposable
{
    public const float RescaleStep = 1.15f;

    /// <summary>Larger pictures are rendered smaller and stretched, as a GPU refuses bigger textures.</summary>
    public const int MaxTextureSize = 8192;

    /// <summary>
    /// No texture is made wider or taller than this many times the window's larger side: a background
    /// that bleeds far past the canvas shows only a window's worth of itself, and the rest would be memory
    /// spent on pixels nobody sees at that sharpness.
    /// </summary>
    public const float MaxWindowSizes = 1.25f;

    private readonly FolderResources resources;
    private readonly RenderCache? cache;
    private readonly Log log;
    private readonly Dictionary<string, Atlas> atlases = new(StringComparer.Ordinal);
    private readonly List<Job> jobs = [];
    private Slot[] slots = new Slot[128];
    private int stamp;
    private long jobsStarted;
    private float jobsScale;
    private int windowSide = int.MaxValue;

    /// <summary>The jobs hold bitmaps rendered by <see cref="RenderAhead"/>, waiting for the next frame to upload them.</summary>
    private bool renderedAhead;

    public PictureTextures(FolderResources resources, RenderCache? cache, Log log)
    {
        this.resources = resources;
        this.cache = cache;
        this.log = log;
    }

    /// <summary>Pictures and atlases rendered so far (for the log and the benchmark).</summary>
    public int Rendered { get; private set; }

    public int FromCache { get; private set; }

    private enum SlotState : byte
    {
        Unseen,
        Waiting,
        Ready,
        Failed,
    }

    /// <summary>The texture and the pixel rectangle in it for a resolved picture or sprite, once rendered.</summary>
    public bool TryGet(int id, out Texture2D texture, out Rectangle source)
    {
        if ((uint)id < (uint)slots.Length && slots[id].State == SlotState.Ready)
        {
            ref var slot = ref slots[id];
            texture = slot.Atlas is { } atlas ? atlas.Texture : slot.Texture;
            source = slot.Source;
            return true;
        }

        texture = default;
        source = default;
        return false;
    }

    /// <summary>Whether every picture the last <see cref="Prepare"/> was asked for had its texture (or failed for good).</summary>
    public bool Complete { get; private set; } = true;

    /// <summary>
    /// Sends what the commands draw and lack (or was rendered at a scale too far from <paramref name="scale"/>) to
    /// the workers, and uploads what they have finished, within the budget. With <paramref name="wait"/> the
    /// call returns only when all of it is uploaded: for a frame with nothing earlier to show instead.
    /// </summary>
    public void Prepare(ReadOnlySpan<DrawCommand> commands, float scale, int windowSide, bool wait)
    {
        this.windowSide = windowSide;
        if (renderedAhead)
        {
            renderedAhead = false;
            FinishJobs();
        }

        if (scale <= 0f)
        {
            return;
        }

        Plan(commands, scale);
        foreach (var job in jobs)
        {
            Send(job, urgent: true);
        }

        jobs.Clear();
        UploadFinished(wait ? double.MaxValue : UploadBudgetMs);
        Complete = AllReady(commands);
        while (wait && !Complete && pendingUrgent > 0)
        {
            WaitForFinished();
            UploadFinished(double.MaxValue);
            Complete = AllReady(commands);
        }
    }

    private bool AllReady(ReadOnlySpan<DrawCommand> commands)
    {
        foreach (ref readonly var command in commands)
        {
            if (command.Kind is DrawKind.Picture or DrawKind.Sprite && command.Resource >= 0 && command.Color.A > 0f &&
                (uint)command.Resource < (uint)slots.Length && slots[command.Resource].State == SlotState.Waiting)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Renders what the commands draw without touching the GPU, so that it can run on another thread while the
    /// window opens; the next <see cref="Prepare"/> uploads the results. The main thread must not use this
    /// object until the call has returned.
    /// </summary>
    public void RenderAhead(ReadOnlySpan<DrawCommand> commands, float scale)
    {
        if (scale <= 0f || renderedAhead)
        {
            return;
        }

        Plan(commands, scale);
        if (jobs.Count > 0)
        {
            RenderJobs(scale);
            renderedAhead = true;
        }
    }

    /// <summary>Sets the window's larger side before <see cref="RenderAhead"/>, for the bound on texture sizes.</summary>
    public void SetWindowSide(int side) => windowSide = side;

    private void Plan(ReadOnlySpan<DrawCommand> commands, float scale)
    {
        stamp++;
        jobs.Clear();
        foreach (ref readonly var command in commands)
        {
            if (command.Kind is DrawKind.Picture or DrawKind.Sprite && command.Resource >= 0)
            {
                Want(command.Resource, scale);
            }
        }
    }

    private void Want(int id, float scale)
    {
        if (id >= slots.Length)
        {
            Array.Resize(ref slots, Math.Max(id + 1, slots.Length * 2));
        }

        ref var slot = ref slots[id];
        if (slot.Stamp == stamp || slot.State == SlotState.Failed)
        {
            return;
        }

        slot.Stamp = stamp;
        if (slot.State == SlotState.Unseen && resources.IsSprite(id, out var atlasName, out _))
        {
            if (!atlases.TryGetValue(atlasName, out var found))
            {
                found = new Atlas(atlasName);
                atlases[atlasName] = found;
            }

            slot.Atlas = found;
        }

        if (slot.Atlas is { } atlas)
        {
            atlas.LastWanted = stamp;
            if (atlas.Stamp != stamp && !atlas.Queued && (!atlas.Ready || IsOff(atlas.Scale, scale)) && !atlas.Failed)
            {
                atlas.Stamp = stamp;
                jobs.Add(AtlasJob(atlas, scale));
            }

            if (slot.State == SlotState.Unseen)
            {
                slot.State = SlotState.Waiting;
            }

            return;
        }

        if (!slot.Queued && (slot.State is SlotState.Unseen or SlotState.Waiting || IsOff(slot.Scale, scale)))
        {
            slot.State = slot.State == SlotState.Unseen ? SlotState.Waiting : slot.State;
            jobs.Add(PictureJob(id, scale));
        }
    }

    private static bool IsOff(float renderedAt, float scale) => scale > renderedAt * RescaleStep || scale * RescaleStep < renderedAt;

    private (int Width, int Height) PixelSize(Vector2 natural, float scale)
    {
        var w = natural.X * scale;
        var h = natural.Y * scale;
        var largest = MathF.Max(w, h);
        var bound = MathF.Min(MaxTextureSize, windowSide * MaxWindowSizes);
        if (largest > bound)
        {
            w *= bound / largest;
            h *= bound / largest;
        }

        return (Math.Max(1, (int)MathF.Round(w)), Math.Max(1, (int)MathF.Round(h)));
    }

    private Job PictureJob(int id, float scale)
    {
        var path = resources.PathOf(id);
        var job = new Job { Scale = scale };
        if (path is null || !resources.TryGetPictureSize(id, out var natural) || natural.X <= 0 || natural.Y <= 0)
        {
            job.Error = "it has no size";
            job.Parts.Add(new Part(id, path is null ? $"#{id}" : NameOf(path), path ?? "", 1, 1));
            return job;
        }

        var (w, h) = PixelSize(natural, scale);
        job.Parts.Add(new Part(id, NameOf(path), path, w, h));
        job.Width = w;
        job.Height = h;
        return job;
    }

    private Job AtlasJob(Atlas atlas, float scale)
    {
        var job = new Job { Atlas = atlas, Scale = scale };
        foreach (var sprite in resources.SpriteNames(atlas.Name))
        {
            var id = resources.ResolveSprite(atlas.Name, sprite);
            var path = resources.PathOf(id);
            if (path is not null && resources.TryGetPictureSize(id, out var natural) && natural.X > 0 && natural.Y > 0)
            {
                var (w, h) = PixelSize(natural, scale);
                job.Parts.Add(new Part(id, atlas.Name + "/" + sprite, path, w, h));
            }
        }

        return job;
    }

    /// <summary>The picture's name as the game knows it ("UI/Dialog"), for messages.</summary>
    private string NameOf(string path) =>
        Path.ChangeExtension(Path.GetRelativePath(Path.Combine(resources.Root, "Pictures"), path), null).Replace('\\', '/');

    /// <summary>The first screen's pictures while the window opens: a few at once, as each holds a whole bitmap until the upload.</summary>
    private void RenderJobs(float scale)
    {
        jobsStarted = Stopwatch.GetTimestamp();
        jobsScale = scale;
        if (jobs.Count == 1)
        {
            Render(jobs[0]);
        }
        else
        {
            Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = AheadThreads }, Render);
        }
    }

    private void FinishJobs()
    {
        var fromCache = 0;
        foreach (var job in jobs)
        {
            Finish(job);
            fromCache += job.FromCache ? 1 : 0;
        }

        Rendered += jobs.Count - fromCache;
        FromCache += fromCache;
        log.Debug($"pictures at scale {jobsScale:0.###}: {jobs.Count - fromCache} rendered, {fromCache} from the cache, in {Stopwatch.GetElapsedTime(jobsStarted).TotalMilliseconds:0} ms");
        jobs.Clear();
    }

    public void Dispose()
    {
        StopWorkers();
        foreach (var job in jobs)
        {
            job.Bitmap?.Dispose();
        }

        jobs.Clear();
        renderedAhead = false;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i].Atlas is null && slots[i].Texture.Id != 0)
            {
                Raylib.UnloadTexture(slots[i].Texture);
            }

            slots[i] = default;
        }

        foreach (var atlas in atlases.Values)
        {
            if (atlas.Texture.Id != 0)
            {
                Raylib.UnloadTexture(atlas.Texture);
            }
        }

        atlases.Clear();
    }

    private struct Slot
    {
        public SlotState State;
        public bool Queued;
        public int Stamp;
        public float Scale;
        public Texture2D Texture;
        public Rectangle Source;
        public Atlas? Atlas;
    }

    private sealed class Atlas(string name)
    {
        public readonly string Name = name;
        public Texture2D Texture;
        public bool Ready;
        public bool Failed;
        public float Scale;
        public int Stamp;
        public int LastWanted;
        public bool Queued;
    }

    private readonly record struct Part(int Id, string Name, string Path, int Width, int Height);

    /// <summary>One texture to make: a picture, or a whole atlas. Filled in by a worker thread, finished on the main thread.</summary>
    private sealed class Job
    {
        public readonly List<Part> Parts = [];
        public readonly List<(int Part, string Problem)> Problems = [];
        public Atlas? Atlas;
        public float Scale;
        public int Width;
        public int Height;
        public PixelRect[] Placed = [];
        public SKBitmap? Bitmap;
        public string? Key;
        public bool FromCache;
        public string? Error;

        /// <summary>Rendered into the cache only, for a screen not shown yet: nothing is uploaded.</summary>
        public bool IntoCacheOnly;

        /// <summary>The worker wrote it into the cache already.</summary>
        public bool Written;
    }
}
