namespace Threadly.Engine.Storage;

/// <summary>
/// Opens the files the game reads back (its preferences, its scene data). Opening a named pipe for reading
/// waits, in the system's open call, for a writer that may never come, and a device can answer forever; so
/// the program hands in an opener that looks at what stands at the path before a single byte is read, and
/// refuses anything but an ordinary file without waiting. <see cref="PlainFileOpener"/> is the managed
/// stand-in that tests and tools use.
/// </summary>
public interface IFileOpener
{
    /// <summary>The file opened for reading, or null when there is no such file.</summary>
    /// <exception cref="ArgumentException">The path is empty or holds a NUL character.</exception>
    /// <exception cref="NotRegularFileException">Something that is not an ordinary file stands at <paramref name="path"/>.</exception>
    /// <exception cref="IOException">It could not be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    Stream? OpenRead(string path);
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
