using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SkiaSharp;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Rendering;
using Threadly.Engine.Resources;

namespace Threadly.Desktop.Rendering;

/// <summary>
/// Textures for pictures and sprites, rendered from their SVG sources at the window's scale the first time
/// they are drawn. Everything a frame needs and lacks is rendered at once, in parallel, before the frame draws;
/// so the first screen costs about as much as its largest picture. The sprites of one atlas folder share one
/// texture. A change of scale by more than <see cref="RescaleStep"/> renders what is drawn again, crisp at the new size.
/// Main thread only, apart from the rendering it hands to worker threads; before the first frame
/// <see cref="RenderAhead"/> may run on another thread while the main thread opens the window.
/// </summary>
internal sealed partial class PictureTextures : IDisposable
{
    public const float RescaleStep = 1.15f;

    /// <summary>Larger pictures are rendered smaller and stretched, as a GPU refuses bigger textures.</summary>
    public const int MaxTextureSize = 8192;

    private readonly FolderResources resources;
    private readonly RenderCache? cache;
    private readonly Log log;
    private readonly Dictionary<string, Atlas> atlases = new(StringComparer.Ordinal);
    private readonly List<Job> jobs = [];
    private Slot[] slots = new Slot[128];
    private int stamp;
    private long jobsStarted;
    private float jobsScale;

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

    /// <summary>Renders whatever the commands draw that is missing or was rendered at a scale too far from <paramref name="scale"/>.</summary>
    public void Prepare(ReadOnlySpan<DrawCommand> commands, float scale)
    {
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
        if (jobs.Count > 0)
        {
            RenderJobs(scale);
            FinishJobs();
        }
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
            if (atlas.Stamp != stamp && (!atlas.Ready || IsOff(atlas.Scale, scale)) && !atlas.Failed)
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

        if (slot.State is SlotState.Unseen or SlotState.Waiting || IsOff(slot.Scale, scale))
        {
            slot.State = slot.State == SlotState.Unseen ? SlotState.Waiting : slot.State;
            jobs.Add(PictureJob(id, scale));
        }
    }

    private static bool IsOff(float renderedAt, float scale) => scale > renderedAt * RescaleStep || scale * RescaleStep < renderedAt;

    private static (int Width, int Height) PixelSize(Vector2 natural, float scale)
    {
        var w = natural.X * scale;
        var h = natural.Y * scale;
        var largest = MathF.Max(w, h);
        if (largest > MaxTextureSize)
        {
            w *= MaxTextureSize / largest;
            h *= MaxTextureSize / largest;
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
            Parallel.ForEach(jobs, Render);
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
    }
}
