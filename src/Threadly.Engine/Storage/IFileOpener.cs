namespace Threadly.Engine.Storage;

/// <summary>
/// The one way the game opens its files (preferences, log, photos, the share picture, a scenario, its scene
/// data). Opening a named pipe waits, in the system's open call, for the other end that may never come, and a
/// device can answer forever; so the program hands in an opener that opens without waiting, looks at what
/// stands at the path before a single byte moves, and refuses anything but an ordinary file; in the game's
/// own folders it follows no symbolic link at the last step of the path either. Reads are bounded
/// (<see cref="FileOpenerExtensions.ReadAllBytes"/>). New files are only ever made under a fresh temporary
/// name that must not exist yet (<see cref="AtomicFile"/>), which never follows a link nor opens a pipe, and
/// are renamed into place, after which the folder is synced (<see cref="SyncFolder"/>).
/// <see cref="PlainFileOpener"/> is the managed stand-in that tests and tools use.
/// </summary>
public interface IFileOpener
{
    /// <summary>The file opened for reading, or null when there is no such file.</summary>
    /// <exception cref="ArgumentException">The path is empty or holds a NUL character.</exception>
    /// <exception cref="NotRegularFileException">Something that is not an ordinary file stands at <paramref name="path"/>.</exception>
    /// <exception cref="IOException">It could not be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    Stream? OpenRead(string path);

    /// <summary>The file opened for appending, made (readable by its owner alone) when missing: the log.</summary>
    /// <exception cref="NotRegularFileException">Something that is not an ordinary file stands at <paramref name="path"/>, or a symbolic link does.</exception>
    /// <exception cref="IOException">It could not be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be written.</exception>
    Stream OpenAppend(string path);

    /// <summary>Pushes a folder's entries to the disk, so that a file just renamed into it stays after a power cut; best effort.</summary>
    void SyncFolder(string folder)
    {
    }
}

public static class FileOpenerExtensions
{
    /// <summary>The file's bytes, or null when there is no such file; throws as <see cref="IFileOpener.OpenRead"/>.</summary>
    /// <exception cref="InvalidDataException">The file is longer than <paramref name="maxLength"/>, or shrank while it was read.</exception>
    public static byte[]? ReadAllBytes(this IFileOpener opener, string path, long maxLength)
    {
        ArgumentNullException.ThrowIfNull(opener);
        using var stream = opener.OpenRead(path);
        if (stream is null)
        {
            return null;
        }

        var length = stream.Length;
        if (length > maxLength)
        {
            throw new InvalidDataException($"the file is {length} bytes long, more than the {maxLength} expected");
        }

        var bytes = new byte[length];
        try
        {
            stream.ReadExactly(bytes);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the file shrank while it was being read");
        }

        return bytes;
    }
}
