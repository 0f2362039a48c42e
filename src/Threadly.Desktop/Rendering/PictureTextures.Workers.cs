using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;

namespace Threadly.Desktop.Rendering;

/// <summary>
/// The worker threads, the uploads a frame may make, the pictures rendered ahead into the cache, and the
/// textures let go. Jobs a frame waits for go first; jobs for the cache only run one at a time, when nothing
/// else waits, so that a screen not shown yet never holds up one that is.
/// </summary>
internal sealed partial class PictureTextures
{
    /// <summary>Milliseconds of a frame that uploads may take; one upload a frame always goes.</summary>
    public const double UploadBudgetMs = 4;

    /// <summary>Bytes of a bitmap that go up in one step; larger ones go in strips of this size.</summary>
    public const long StripBytes = 1L << 20;

    /// <summary>Threads rendering what frames wait for: each holds a bitmap at a time, so few keep memory low.</summary>
    public const int WorkerCount = 2;

    /// <summary>Pictures rendered at once while the window opens.</summary>
    private const int AheadThreads = 3;

    private readonly ConcurrentQueue<Job> urgent = new();
    private readonly ConcurrentQueue<Job> intoCache = new();
    private readonly ConcurrentQueue<Job> finished = new();
    private readonly SemaphoreSlim work = new(0);
    private readonly SemaphoreSlim finishedSignal = new(0);
    private readonly HashSet<int> sentIntoCache = [];
    private readonly List<int> dropped = [];
    private Job? uploading;
    private Texture2D uploadTexture;
    private int uploadedRows;
    private Thread[]? workers;
    private volatile bool stopping;
    private int cacheJobRunning;
    private int pendingUrgent;
    private int batchJobs;
    private int batchFromCache;

    /// <summary>Bytes of picture textures loaded now (for the log and the benchmark).</summary>
    public long TextureBytes { get; private set; }

    /// <summary>Jobs sent that the frames wait for and that are not uploaded yet.</summary>
    public int Pending => pendingUrgent;

    /// <summary>
    /// Renders the pictures into the cache, one at a time and only while no frame waits for a picture, so that
    /// showing them later needs no more than a read. Pictures already in the cache or loaded are skipped.
    /// </summary>
    public void RenderIntoCache(IEnumerable<int> ids, float scale)
    {
        ArgumentNullException.ThrowIfNull(ids);
        if (cache is null || scale <= 0f)
        {
            return;
        }

        foreach (var id in ids)
        {
            if (id < 0 || !sentIntoCache.Add(id) || resources.IsSprite(id, out _, out _))
            {
                continue;
            }

            if ((uint)id < (uint)slots.Length && slots[id].State is SlotState.Ready or SlotState.Failed)
            {
                continue;
            }

            var job = PictureJob(id, scale);
            if (job.Error is null)
            {
                job.IntoCacheOnly = true;
                Send(job, urgent: false);
            }
        }
    }

    /// <summary>
    /// Unloads every texture that none of <paramref name="live"/> needs and no frame drew in the last
    /// <paramref name="graceFrames"/> frames: the pictures of screens that are gone. Sprites go with their
    /// whole atlas, once none of its sprites is needed.
    /// </summary>
    public void KeepOnly(IReadOnlySet<int> live, int graceFrames)
    {
        ArgumentNullException.ThrowIfNull(live);
        var freed = 0L;
        dropped.Clear();
        for (var id = 0; id < slots.Length; id++)
        {
            ref var slot = ref slots[id];
            if (slot.Atlas is { } atlas)
            {
                if (live.Contains(id) || stamp - slot.Stamp <= graceFrames)
                {
                    atlas.LastWanted = Math.Max(atlas.LastWanted, stamp);
                }

                continue;
            }

            if (slot.State == SlotState.Ready && !slot.Queued && !live.Contains(id) && stamp - slot.Stamp > graceFrames && slot.Texture.Id != 0)
            {
                freed += Bytes(slot.Texture);
                Raylib.UnloadTexture(slot.Texture);
                slot.Texture = default;
                slot.State = SlotState.Unseen;
                dropped.Add(id);
            }
        }

        foreach (var atlas in atlases.Values)
        {
            if (atlas.Ready && !atlas.Queued && atlas.LastWanted < stamp && atlas.Texture.Id != 0)
            {
                freed += Bytes(atlas.Texture);
                Raylib.UnloadTexture(atlas.Texture);
                atlas.Texture = default;
                atlas.Ready = false;
                for (var id = 0; id < slots.Length; id++)
                {
                    if (slots[id].Atlas == atlas && slots[id].State == SlotState.Ready)
                    {
                        slots[id].State = SlotState.Waiting;
                    }
                }
            }
        }

        // Pictures unloaded may be rendered into the cache again if asked; the cache still has them.
        foreach (var id in dropped)
        {
            sentIntoCache.Remove(id);
        }

        TextureBytes -= freed;
        if (freed > 0)
        {
            log.Debug($"pictures: {freed / (1024.0 * 1024.0):0.0} MB of textures no screen shows unloaded, {TextureBytes / (1024.0 * 1024.0):0.0} MB kept");
        }
    }

    private static long Bytes(Texture2D texture) => (long)texture.Width * texture.Height * 4;

    private void Send(Job job, bool urgent)
    {
        StartWorkers();
        if (job.IntoCacheOnly)
        {
            intoCache.Enqueue(job);
        }
        else
        {
            if (job.Atlas is { } atlas)
            {
                atlas.Queued = true;
            }
            else
            {
                SlotOf(job.Parts[0].Id).Queued = true;
            }

            if (pendingUrgent == 0)
            {
                jobsStarted = Stopwatch.GetTimestamp();
                jobsScale = job.Scale;
                batchJobs = 0;
                batchFromCache = 0;
            }

            pendingUrgent++;
            (urgent ? this.urgent : intoCache).Enqueue(job);
        }

        work.Release();
    }

    private void StartWorkers()
    {
        if (workers is not null)
        {
            return;
        }

        workers = new Thread[WorkerCount];
        for (var i = 0; i < workers.Length; i++)
        {
            workers[i] = new Thread(WorkLoop) { IsBackground = true, Name = "pictures " + (i + 1), Priority = ThreadPriority.BelowNormal };
            workers[i].Start();
        }
    }

    private void WorkLoop()
    {
        try
        {
            WorkUntilStopped();
        }
        catch (ObjectDisposedException) when (stopping)
        {
            // A job outlasted the wait at closing; its results go with the program.
        }
    }

    private void WorkUntilStopped()
    {
        while (true)
        {
            work.Wait();
            if (stopping)
            {
                return;
            }

            if (urgent.TryDequeue(out var job))
            {
                Render(job);
                finished.Enqueue(job);
                finishedSignal.Release();
                continue;
            }

            // A cache job waits while another runs: one bitmap for screens not shown yet is enough.
            if (Interlocked.CompareExchange(ref cacheJobRunning, 1, 0) != 0)
            {
                work.Release();
                Thread.Sleep(5);
                continue;
            }

            try
            {
                if (intoCache.TryDequeue(out job))
                {
                    RenderIntoCacheNow(job);
                }
            }
            finally
            {
                Volatile.Write(ref cacheJobRunning, 0);
            }
        }
    }

    /// <summary>Renders a job for the cache alone, unless the cache has it already; the bitmap goes at once.</summary>
    private void RenderIntoCacheNow(Job job)
    {
        if (cache is null || job.Parts.Count != 1)
        {
            return;
        }

        try
        {
            var bytes = File.ReadAllBytes(job.Parts[0].Path);
            var key = RenderCache.KeyOf([(job.Parts[0].Name, bytes)]);
            if (cache.Has(key, job.Width, job.Height))
            {
                return;
            }

            using var bitmap = SvgRasterizer.Render(bytes, job.Width, job.Height);
            cache.Write(key, bitmap);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Rendered again, and reported, when a frame draws it.
        }
    }

    /// <summary>
    /// Uploads finished jobs until <paramref name="budgetMs"/> is spent (one step at least). A large bitmap goes
    /// up in strips of <see cref="StripBytes"/>, over as many frames as it takes: one whole upload of a
    /// background at 2560 x 1440 takes a software GL driver longer than a frame.
    /// </summary>
    private void UploadFinished(double budgetMs)
    {
        var start = Stopwatch.GetTimestamp();
        while (true)
        {
            if (uploading is null)
            {
                if (!finished.TryDequeue(out var next))
                {
                    return;
                }

                if (next.Bitmap is not { } bitmap || next.Error is not null || (long)bitmap.RowBytes * bitmap.Height <= StripBytes || bitmap.RowBytes != bitmap.Width * 4)
                {
                    FinishUpload(next, null);
                    if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs)
                    {
                        return;
                    }

                    continue;
                }

                uploading = next;
                uploadTexture = EmptyTexture(bitmap.Width, bitmap.Height);
                uploadedRows = 0;
            }

            var strip = Math.Max(1, (int)(StripBytes / uploading.Bitmap!.RowBytes));
            do
            {
                var rows = Math.Min(strip, uploading.Bitmap.Height - uploadedRows);
                UploadRows(uploadTexture, uploading.Bitmap, uploadedRows, rows);
                uploadedRows += rows;
            }
            while (uploadedRows < uploading.Bitmap.Height && Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs);

            if (uploadedRows >= uploading.Bitmap.Height)
            {
                var done = uploading;
                uploading = null;
                FinishUpload(done, uploadTexture);
            }

            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs)
            {
                return;
            }
        }
    }

    /// <summary>Finishes an uploaded (or failed) job and counts it.</summary>
    private void FinishUpload(Job job, Texture2D? uploaded)
    {
        var fromCache = job.FromCache;
        Finish(job, uploaded);
        if (job.Atlas is { } atlas)
        {
            atlas.Queued = false;
        }
        else
        {
            SlotOf(job.Parts[0].Id).Queued = false;
        }

        pendingUrgent--;
        batchJobs++;
        batchFromCache += fromCache ? 1 : 0;
        if (pendingUrgent == 0)
        {
            Rendered += batchJobs - batchFromCache;
            FromCache += batchFromCache;
            log.Debug($"pictures at scale {jobsScale:0.###}: {batchJobs - batchFromCache} rendered, {batchFromCache} from the cache, in {Stopwatch.GetElapsedTime(jobsStarted).TotalMilliseconds:0} ms");
        }
    }

    private void WaitForFinished()
    {
        if (finished.IsEmpty)
        {
            finishedSignal.Wait(TimeSpan.FromSeconds(1));
        }
    }

    private void StopWorkers()
    {
        if (workers is null)
        {
            return;
        }

        stopping = true;
        work.Release(workers.Length);
        foreach (var worker in workers)
        {
            worker.Join(TimeSpan.FromSeconds(5));
        }

        workers = null;
        if (uploading is not null)
        {
            Raylib.UnloadTexture(uploadTexture);
            uploading.Bitmap?.Dispose();
            uploading = null;
        }

        while (finished.TryDequeue(out var job))
        {
            job.Bitmap?.Dispose();
        }

        urgent.Clear();
        intoCache.Clear();
        work.Dispose();
        finishedSignal.Dispose();
    }
}
