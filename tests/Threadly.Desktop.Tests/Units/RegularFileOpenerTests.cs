using System.Diagnostics;
using System.Net.Sockets;
using Threadly.Desktop.Platform;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Storage;

namespace Threadly.Desktop.Tests.Units;

/// <summary>The program's opener of the files it reads back: only ordinary files open, and nothing else holds the caller up.</summary>
public sealed class RegularFileOpenerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("threadly-opener-").FullName;
    private readonly RegularFileOpener opener = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("fifo")]
    [InlineData("socket")]
    [InlineData("device")]
    [InlineData("folder")]
    public async Task Anything_but_an_ordinary_file_is_refused_without_waiting(string kind)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var path = Path.Combine(folder, "file");
        using var made = Make(kind, path);

        // A hang shows as a TimeoutException here.
        await Assert.ThrowsAsync<NotRegularFileException>(() => Task.Run(() => opener.OpenRead(path)).WaitAsync(TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public void An_ordinary_file_reads_whole_and_a_missing_one_reads_as_none()
    {
        var file = Path.Combine(folder, "a.txt");
        File.WriteAllBytes(file, [1, 2, 3]);

        Assert.Equal([1, 2, 3], opener.ReadAllBytes(file, maxLength: 3));
        Assert.Throws<InvalidDataException>(() => opener.ReadAllBytes(file, maxLength: 2));
        Assert.Null(opener.OpenRead(Path.Combine(folder, "missing.txt")));
        Assert.Null(opener.OpenRead(Path.Combine(folder, "no-such-folder", "a.txt")));
        Assert.Null(opener.OpenRead(Path.Combine(file, "a.txt")));

        // The system would read the name up to the NUL: a.txt itself.
        Assert.Throws<ArgumentException>(() => opener.OpenRead(file + "\0.bak"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    public async Task Preferences_with_something_else_in_their_place_are_set_aside_without_waiting(string kind)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var path = Path.Combine(folder, "preferences.txt");
        using var made = Make(kind, path);

        var log = new Log();
        var store = await Task.Run(() => new PreferenceStore(new FilePreferenceFile(path, opener), log)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Contains("not a regular file", store.LoadWarning, StringComparison.Ordinal);
        Assert.Single(log.Snapshot(), e => e.Level == LogLevel.Warning);
        store.SetInt("a", 4);
        Assert.Equal(4, new PreferenceStore(new FilePreferenceFile(path, opener)).GetInt("a"));
        Assert.Single(Directory.GetFileSystemEntries(folder), e => Path.GetFileName(e).StartsWith("preferences.txt.corrupt-", StringComparison.Ordinal));
    }

    /// <summary>Puts something that is not an ordinary file at <paramref name="path"/>; a socket comes back, to close at the end.</summary>
    private static Socket? Make(string kind, string path)
    {
        switch (kind)
        {
            case "fifo":
                // Nothing ever writes to this pipe: opening it the ordinary way waits forever.
                using (var mkfifo = Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                }

                return null;
            case "socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                return socket;
            case "device":
                // A device answers reads forever.
                File.CreateSymbolicLink(path, "/dev/zero");
                return null;
            default:
                Directory.CreateDirectory(path);
                return null;
        }
    }
}
