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

    [Theory]
    [InlineData("fifo")]
    [InlineData("socket")]
    [InlineData("device")]
    [InlineData("folder")]
    [InlineData("link")]
    public async Task The_log_opens_for_appending_only_as_an_ordinary_file_and_never_through_a_link(string kind)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var path = Path.Combine(folder, "threadly.log");
        var target = Path.Combine(folder, "elsewhere.txt");
        File.WriteAllText(target, "theirs");
        using var made = kind == "link" ? null : Make(kind, path);
        if (kind == "link")
        {
            File.CreateSymbolicLink(path, target);
        }

        await Assert.ThrowsAsync<NotRegularFileException>(() => Task.Run(() => opener.OpenAppend(path)).WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.Equal("theirs", File.ReadAllText(target));
    }

    [Fact]
    public void Links_are_followed_only_by_the_opener_of_files_that_are_not_the_games_own()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var target = Path.Combine(folder, "scenario.txt");
        File.WriteAllText(target, "wait 1");
        var link = Path.Combine(folder, "link.txt");
        File.CreateSymbolicLink(link, target);

        Assert.Throws<NotRegularFileException>(() => opener.OpenRead(link));
        Assert.Equal("wait 1"u8.ToArray(), new RegularFileOpener(followLinks: true).ReadAllBytes(link, 100));

        using (var log = opener.OpenAppend(Path.Combine(folder, "new.log")))
        {
            log.Write("a\n"u8);
        }

        using (var log = opener.OpenAppend(Path.Combine(folder, "new.log")))
        {
            log.Write("b\n"u8);
        }

        Assert.Equal("a\nb\n", File.ReadAllText(Path.Combine(folder, "new.log")));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, "new.log")));
    }

    [Fact]
    public void The_data_folder_has_one_lock_holder_and_a_killed_holder_leaves_it_free()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/flock"))
        {
            return;
        }

        var path = Path.Combine(folder, "threadly.lock");
        using (var held = opener.TryLock(path))
        {
            Assert.NotNull(held);
            Assert.Null(opener.TryLock(path));
        }

        // Let go, it can be taken again (a moment later at most: a process another test starts just then holds
        // a copy of the descriptor between its fork and its exec).
        using (var again = TakeWithin(path, TimeSpan.FromSeconds(5)))
        {
            Assert.NotNull(again);
        }

        // Another process holds it (its child does not: -o), and is killed: the system lets the lock go with it.
        using var holder = Process.Start(new ProcessStartInfo("/usr/bin/flock") { ArgumentList = { "-n", "-o", path, "sleep", "60" }, UseShellExecute = false })!;
        var waited = Stopwatch.StartNew();
        while (!IsHeldElsewhere(path) && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(20);
        }

        Assert.Null(opener.TryLock(path));
        holder.Kill();
        holder.WaitForExit();
        using var taken = TakeWithin(path, TimeSpan.FromSeconds(5));
        Assert.NotNull(taken);
    }

    private Microsoft.Win32.SafeHandles.SafeFileHandle? TakeWithin(string path, TimeSpan time)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            if (opener.TryLock(path) is { } handle)
            {
                return handle;
            }

            if (waited.Elapsed > time)
            {
                return null;
            }

            Thread.Sleep(10);
        }
    }

    private bool IsHeldElsewhere(string path)
    {
        using var handle = opener.TryLock(path);
        return handle is null;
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
