namespace Threadly.Engine.Storage;

/// <summary>
/// Opens files the ordinary way. A folder in the file's place is refused, but a named pipe or a device is
/// opened like a file, and opening a pipe waits for a writer: this is for tests, tools and systems the
/// program has no better way for, never for reading what a player's machine may have put there.
/// </summary>
public sealed class PlainFileOpener : IFileOpener
{
    public static PlainFileOpener Instance { get; } = new();

    public Stream? OpenRead(string path)
    {
        CheckPath(path);
        if (Directory.Exists(path))
        {
            throw new NotRegularFileException(path);
        }

        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    public Stream OpenAppend(string path)
    {
        CheckPath(path);
        var info = new FileInfo(path);
        if (Directory.Exists(path) || info.LinkTarget is not null || (info.Exists && (info.Attributes & FileAttributes.Device) != 0))
        {
            throw new NotRegularFileException(path);
        }

        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }

    /// <summary>Refuses what no opener should pass to the system: an empty path, or one with a NUL in it.</summary>
    public static void CheckPath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (path.Contains('\0', StringComparison.Ordinal))
        {
            // The system would read the name only up to the NUL, which is another file.
            throw new ArgumentException("a file name cannot contain a NUL character", nameof(path));
        }
    }
}
