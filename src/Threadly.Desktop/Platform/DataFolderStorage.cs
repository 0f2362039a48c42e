using Microsoft.Win32.SafeHandles;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Storage;

namespace Threadly.Desktop.Platform;

/// <summary>
/// Whether this copy of the game may write in its data folder, and its log file there. The data folder has
/// one writer: the copy that holds the advisory lock on <see cref="LockFileName"/>, taken at start and let go
/// by the system when the copy ends, however it ends (a killed copy leaves no lock behind).
/// </summary>
/// <remarks>
/// A second copy started on the same folder opens its window and plays, but stores nothing: it reads the
/// preferences as they stand (so the grown-up's consent, rating and the rest hold in it too) and never writes
/// them, saves no photo and no share picture, and says so once in the log; a photo asked for there shows the
/// final screen's not-saved picture. Waiting instead would show a parent nothing at all, who would start it
/// again; bringing the first window to the front needs a channel between the copies and a window manager
/// willing to raise it, which many refuse. Playing without storing keeps the child playing and never undoes
/// what a grown-up decided in the copy that owns the folder.
/// </remarks>
internal sealed class DataFolderStorage : IDisposable
{
    public const string LockFileName = "threadly.lock";

    private readonly SafeFileHandle? folderLock;
    private FileLogSink? logFile;

    private DataFolderStorage(string? storesNothing, SafeFileHandle? folderLock)
    {
        StoresNothing = storesNothing;
        this.folderLock = folderLock;
    }

    /// <summary>Why nothing is stored in this run, or null when this copy owns its data folder.</summary>
    public string? StoresNothing { get; }

    public bool OwnsFolder => folderLock is not null;

    /// <summary>Takes the folder's lock, opens the log and says once in it what this run may not store.</summary>
    public static DataFolderStorage Open(UserFolders folders, RegularFileOpener files, Log log)
    {
        ArgumentNullException.ThrowIfNull(folders);
        ArgumentNullException.ThrowIfNull(log);
        if (folders.Unavailable is { } nowhere)
        {
            log.Warning(nowhere);
            return new DataFolderStorage(nowhere, null);
        }

        string? storesNothing = null;
        SafeFileHandle? held = null;
        try
        {
            folders.CreateMissing();
            held = files.TryLock(Path.Combine(folders.DataFolder, LockFileName));
            if (held is null)
            {
                storesNothing = "another copy of Threadly is using this data folder; this one plays but stores nothing (preferences, photos, the share picture) until it is started again on its own";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            storesNothing = $"the data folder cannot be locked for writing ({e.Message}); nothing is stored in this run";
        }

        var storage = new DataFolderStorage(storesNothing, held);
        storage.OpenLog(folders, files, log);
        if (storesNothing is not null)
        {
            log.Warning(storesNothing);
        }

        return storage;
    }

    public void CloseLog()
    {
        logFile?.Dispose();
        logFile = null;
    }

    public void Dispose()
    {
        CloseLog();
        folderLock?.Dispose();
    }

    private void OpenLog(UserFolders folders, RegularFileOpener files, Log log)
    {
        try
        {
            // Lines from both copies append whole; only the owner moves an overgrown log aside.
            var folder = folders.DataFolder;
            logFile = new FileLogSink(folders.LogFile, files, rotate: OwnsFolder, hasRoom: () => DiskRoom.Fits(folder, 64 * 1024, DiskRoom.OptionalReserve));
            log.AddSink(logFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"cannot write the log file {Path.GetFileName(folders.LogFile)} in the data folder: {e.Message}");
        }
    }
}
