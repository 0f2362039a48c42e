using Threadly.Engine.Diagnostics;
using Threadly.Engine.Time;

namespace Threadly.Desktop.Hosting;

/// <summary>
/// The program's background work: slow work (a photo's or the share picture's encoding and writing, the
/// closet's thumbnails) runs on the thread pool, so no frame waits for it. At the end of the run
/// <see cref="Dispose"/> waits, a bounded while, for the work under way, so a photo taken just before the
/// window closed is still written whole rather than cut off by the process ending.
/// </summary>
internal sealed class WorkerThread : IBackgroundWork, IDisposable
{
    private static readonly TimeSpan FinishWithin = TimeSpan.FromSeconds(10);

    private readonly Log log;
    private readonly object gate = new();
    private int pending;

    public WorkerThread(Log log) => this.log = log;

    /// <summary>Whether any work is under way or waiting.</summary>
    public bool IsBusy
    {
        get
        {
            lock (gate)
            {
                return pending > 0;
            }
        }
    }

    public void Run(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (gate)
        {
            pending++;
        }

        ThreadPool.UnsafeQueueUserWorkItem(static state => state.Worker.RunOne(state.Work), (Worker: this, Work: work), preferLocal: false);
    }

    public void Dispose()
    {
        var deadline = DateTime.UtcNow + FinishWithin;
        lock (gate)
        {
            while (pending > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    log.Warning($"background work was still running {FinishWithin.TotalSeconds:0} s after the window closed; it is left unfinished");
                    return;
                }

                Monitor.Wait(gate, left);
            }
        }
    }

    private void RunOne(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Error($"{e.GetType().Name} in background work: {e.Message}");
        }
        finally
        {
            lock (gate)
            {
                if (--pending == 0)
                {
                    Monitor.PulseAll(gate);
                }
            }
        }
    }
}
