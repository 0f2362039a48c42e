using System.Globalization;
using System.Text;
using Threadly.Engine.Storage;

namespace Threadly.Engine.Diagnostics;

/// <summary>
/// Appends each entry to a log file as "&lt;UTC time&gt; [info] text", each line handed to the system as it is
/// written so a crash loses nothing already logged. A file grown past <see cref="RotateAtBytes"/> is moved to
/// "&lt;file&gt;.1" when the sink opens, replacing the older one. The file is opened by the game's file rule
/// (<see cref="IFileOpener.OpenAppend"/>: never a pipe, never through a link). Throws <see cref="IOException"/>
/// if the file cannot be opened; after that nothing it does throws: a line the disk refuses (full, say) is
/// dropped, and so is every line while <c>hasRoom</c> says the disk is down to the room kept for what matters more.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long RotateAtBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>How many lines go by between two looks at the disk's free room.</summary>
    private const int RoomCheckEvery = 32;

    private readonly Stream stream;
    private readonly Func<bool>? hasRoom;
    private bool disposed;
    private int linesToRoomCheck;
    private bool roomLeft = true;

    /// <param name="files">How the file is opened; the plain managed way by default (tests).</param>
    /// <param name="rotate">Whether an overgrown file is moved aside first: only the copy of the game that owns the folder does so.</param>
    /// <param name="hasRoom">Whether the disk still has room for the log beyond its reserve; looked at every few lines.</param>
    public FileLogSink(string path, IFileOpener? files = null, bool rotate = true, Func<bool>? hasRoom = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        files ??= PlainFileOpener.Instance;
        Path = System.IO.Path.GetFullPath(path);
        this.hasRoom = hasRoom;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);

        // Unbuffered: a buffer holding a line the disk refused would be written again, and fail again, when the
        // file closes at exit.
        var opened = files.OpenAppend(Path);
        if (rotate && opened.Length > RotateAtBytes)
        {
            opened.Dispose();
            File.Move(Path, Path + ".1", overwrite: true);
            opened = files.OpenAppend(Path);
        }

        stream = opened;
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        if (disposed)
        {
            return;
        }

        if (hasRoom is not null && --linesToRoomCheck < 0)
        {
            linesToRoomCheck = RoomCheckEvery;
            roomLeft = hasRoom();
        }

        if (!roomLeft)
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
}
