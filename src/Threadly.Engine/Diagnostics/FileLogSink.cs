using System.Globalization;
using System.Text;

namespace Threadly.Engine.Diagnostics;

/// <summary>
/// Appends each entry to a log file as "&lt;UTC time&gt; [info] text", each line handed to the system as it is
/// written so a crash loses nothing already logged. A file grown past <see cref="RotateAtBytes"/> is moved to
/// "&lt;file&gt;.1" when the sink opens, replacing the older one. Throws <see cref="IOException"/> if the file
/// cannot be opened; after that nothing it does throws: a line the disk refuses (full, say) is dropped.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long RotateAtBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly FileStream stream;
    private bool disposed;

    public FileLogSink(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        RotateIfLarge(Path);

        // Shared for reading so the log can be watched while the game runs. Unbuffered: a buffer holding a line
        // the disk refused would be written again, and fail again, when the file closes at exit.
        stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        if (disposed)
        {
            return;
        }

        var time = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

        var bytes = Utf8.GetBytes(time + " " + LogLine.Format(entry) + "\n");
        try
        {
            stream.Write(bytes);
        }
        catch (IOException)
        {
            // The game matters more than its log; the in-memory record still has the line.
        }
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            try
            {
                stream.Dispose();
            }
            catch (IOException)
            {
                // Nothing is buffered, so closing can only fail on the way out; there is nothing left to lose.
            }
        }
    }

    private static void RotateIfLarge(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length > RotateAtBytes)
        {
            File.Move(path, path + ".1", overwrite: true);
        }
    }
}
