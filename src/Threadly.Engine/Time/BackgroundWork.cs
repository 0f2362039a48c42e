namespace Threadly.Engine.Time;

/// <summary>
/// Where slow work goes that must not hold up a frame (reading and shrinking photos, encoding and writing a
/// photo or the share picture). The work may run on another thread: it touches no scene object and no
/// preference, and hands its result back through something the main thread reads in its own time, such as
/// <see cref="Scene.Post"/>.
/// </summary>
public interface IBackgroundWork
{
    void Run(Action work);
}

/// <summary>Runs the work at once, on the caller's thread: the headless host's way, so that tests replay exactly.</summary>
public sealed class InlineWork : IBackgroundWork
{
    public static readonly InlineWork Instance = new();

    public void Run(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        work();
    }
}

/// <summary>Runs the work on the thread pool, as the program does.</summary>
public sealed class PoolWork : IBackgroundWork
{
    public static readonly PoolWork Instance = new();

    public void Run(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        ThreadPool.UnsafeQueueUserWorkItem(static w => w(), work, preferLocal: false);
    }
}
