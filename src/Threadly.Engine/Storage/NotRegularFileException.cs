namespace Threadly.Engine.Storage;

/// <summary>A file that was expected to be an ordinary file on disk but is something else (a pipe, a device, a folder).</summary>
public sealed class NotRegularFileException(string path)
    : IOException($"'{path}' is not a regular file");
