using System.Globalization;
using System.Text;

namespace Threadly.Engine.Diagnostics;

/// <summary>
/// Appends each entry to a log file as "&lt;UTC time&gt; [info] text", flushed line by line so a crash
/// loses nothing already logged. A file grown past <see cref="RotateAtBytes"/> is moved to "&lt;file&gt;.1"
/// when the sink opens, replacing the older one. Throws <see cref="IOException"/> if the file cannot be opened.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long RotateAtBytes = 1024 * 1024;

    private readonly StreamWriter writer;
    private bool disposed;

    public FileLogSink(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        RotateIfLarge(Path);

        // Shared for reading so the log can be watched while the game runs.
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true, NewLine = "\n" };
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        if (disposed)
        {
            return;
        }

        var time = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

        // One WriteLine, so one flush per line.
        writer.WriteLine(time + " " + LogLine.Format(entry));
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            writer.Dispose();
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
