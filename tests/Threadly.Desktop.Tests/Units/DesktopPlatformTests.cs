/*
 * Checks how the desktop platform opens addresses, shares pictures, keeps the photo album and
 * guards the disk's free space. Each test works in a temporary folder of its own, with a launcher
 * that records what would be started instead of starting it. Launches are waited for with
 * WaitForLaunches before the recorded runs or the log are looked at. The outcome is then read from
 * the launcher's queue, the log and the files in the folder.
 */
using System.Collections.Concurrent;
using Threadly.Desktop.Platform;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Storage;

namespace Threadly.Desktop.Tests.Units;

public sealed class DesktopPlatformTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets an empty folder,
    /// which Dispose deletes.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("threadly-platform-").FullName;
    private readonly Log log = new();
    private readonly RecordingLauncher launcher = new();

    /// <summary>
    /// Every use builds a new platform over the same folder, log and launcher. Tests that launch
    /// something keep it in a local, so that they wait on the very instance that was asked to open
    /// the address.
    /// </summary>
    private DesktopPlatform Platform => new(UserFolders.Under(folder), log, launcher);

    [Fact]
    public void With_a_data_dir_everything_lives_under_it()
    {
        var platform = Platform;

        Assert.Equal(folder, platform.DataFolder);
        Assert.Equal(Path.Combine(folder, "Pictures"), platform.PicturesFolder);
    }

    [Fact]
    public void A_refused_address_starts_nothing_and_is_logged()
    {
        var platform = Platform;

        platform.OpenUrl("file:///etc/passwd");
        platform.WaitForLaunches(TimeSpan.FromSeconds(5));

        // The refusal has to come before the launcher is reached, and the log is the place where
        // it shows.
        Assert.Empty(launcher.Runs);
        Assert.Contains(log.Snapshot(), e => e.Level == LogLevel.Warning && e.Message.Contains("refused to open 'file:///etc/passwd'", StringComparison.Ordinal));
    }

    [LinuxFact]
    public void An_address_goes_to_the_opener_as_one_argument()
    {
        var platform = Platform;

        // The semicolon and $(...) would mean something to a shell. They must arrive unchanged in
        // one argument, and the %20 must not be decoded.
        platform.OpenUrl("https://example.com/a%20b;$(reboot)");
        platform.WaitForLaunches(TimeSpan.FromSeconds(5));

        var (program, arguments) = Assert.Single(launcher.Runs);
        Assert.Equal("xdg-open", program);
        Assert.Equal(["https://example.com/a%20b;$(reboot)"], arguments);
    }

    [Fact]
    public void A_failing_opener_is_logged()
    {
        // The launcher now returns exit code 4, and any result but 0 has to count as a failure.
        launcher.Fail = true;
        var platform = Platform;

        platform.OpenUrl("https://example.com");
        platform.WaitForLaunches(TimeSpan.FromSeconds(5));

        // The logged address ends in a slash that the request did not have, so the log shows the
        // parsed form of the address.
        Assert.Contains(log.Snapshot(), e => e.Level == LogLevel.Warning && e.Message.Contains("could not open https://example.com/", StringComparison.Ordinal));
    }

    [LinuxTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sharing_opens_the_mail_composer_or_else_the_pictures_folder(bool hasMail)
    {
        // The platform asks the launcher whether xdg-email exists. "none" is just a name that
        // matches no helper, which leads to the fallback.
        launcher.Programs.Add(hasMail ? "xdg-email" : "none");
        var picture = Path.Combine(folder, "Pictures", "dress.png");
        Directory.CreateDirectory(Path.GetDirectoryName(picture)!);
        File.WriteAllBytes(picture, [1, 2, 3]);
        var platform = Platform;

        platform.SharePicture(picture, "My dress", "Look what I made!");
        platform.WaitForLaunches(TimeSpan.FromSeconds(5));

        var (program, arguments) = Assert.Single(launcher.Runs);
        if (hasMail)
        {
            Assert.Equal("xdg-email", program);
            // Each text is an argument of its own, so spaces in the subject or body need no
            // quoting.
            Assert.Equal(["--subject", "My dress", "--body", "Look what I made!", "--attach", picture], arguments);
        }
        else
        {
            Assert.Equal("xdg-open", program);
            // Without a mail program the folder is opened, not the picture itself.
            Assert.Equal([Path.GetDirectoryName(picture)!], arguments);
        }

        Assert.Contains(log.Snapshot(), e => e.Message.StartsWith("share: ", StringComparison.Ordinal));
    }

    [LinuxTheory]
    [InlineData("org.gnome.Software.desktop\n", "appstream://org.threadly.Threadly")]
    [InlineData("", "https://flathub.org/apps/org.threadly.Threadly")]
    public void The_store_link_goes_to_a_software_centre_or_else_to_the_store_page(string handler, string opened)
    {
        launcher.Programs.Add("xdg-mime");
        // An answer that names a desktop file means that something handles appstream links, so the
        // link is passed on as it is. An empty answer means nothing does, and the web page of the
        // same app is opened instead.
        launcher.AppStreamHandler = handler;
        var platform = Platform;

        platform.OpenUrl("appstream://org.threadly.Threadly");
        platform.WaitForLaunches(TimeSpan.FromSeconds(5));

        // The query is recorded in the same queue as the launch, so this also checks that it comes
        // first.
        Assert.Equal(
            [("xdg-mime", ["query", "default", "x-scheme-handler/appstream"]), ("xdg-open", [opened])],
            launcher.Runs.Select(r => (r.Program, r.Arguments)).ToArray());
    }

    [Fact]
    public void A_store_link_of_an_unknown_app_opens_nothing()
    {
        var platform = Platform;

        platform.OpenUrl("appstream://org.example.Other");
        platform.WaitForLaunches(TimeSpan.FromSeconds(5));

        // The queue holds queries as well as launches, so an empty one shows that not even
        // xdg-mime was asked.
        Assert.Empty(launcher.Runs);
        Assert.Contains(log.Snapshot(), e => e.Level == LogLevel.Warning && e.Message.Contains("refused to open 'appstream://org.example.Other'", StringComparison.Ordinal));
    }

    [Fact]
    public void Photos_go_to_an_album_made_with_the_first_one_and_never_replace_each_other()
    {
        var platform = Platform;
        Assert.False(Directory.Exists(platform.PicturesFolder));

        Assert.True(platform.AddToGallery("Threadly", "a.png", [1, 2], out var path));
        Assert.Equal(Path.Combine(folder, "Pictures", "Threadly", "a.png"), path);
        // A name already taken gives false rather than an exception, and the first photo's bytes
        // must survive.
        Assert.False(platform.AddToGallery("Threadly", "a.png", [3], out _));
        Assert.Equal([1, 2], File.ReadAllBytes(path));
        // Nothing else may be left in the album, such as a half-written or renamed second copy.
        Assert.Equal(["a.png"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        // Album and file names must be plain names: a path that leads out of the pictures folder
        // is an error of the caller and throws.
        Assert.Throws<ArgumentException>(() => platform.AddToGallery("..", "a.png", [1], out _));
        Assert.Throws<ArgumentException>(() => platform.AddToGallery("Threadly", "../a.png", [1], out _));

        var share = Path.Combine(folder, "Threadly.png");
        // Unlike the album, a plain write replaces what was there.
        platform.WriteFile(share, [4]);
        platform.WriteFile(share, [5, 6]);
        Assert.Equal([5, 6], File.ReadAllBytes(share));
    }

    [Fact]
    public void A_copy_that_stores_nothing_refuses_every_write_and_deletion_with_its_reason_but_shows_the_album()
    {
        // The first photo is stored by a normal platform, so that the second one has something to
        // list and to fail to delete.
        Assert.True(Platform.AddToGallery("Threadly", "Threadly a_1_01-01-26.png", [1], out _));
        var second = new DesktopPlatform(UserFolders.Under(folder), log, launcher, storesNothing: "another copy holds the folder");

        Assert.Contains("another copy", Assert.Throws<IOException>(() => second.AddToGallery("Threadly", "Threadly a_2_01-01-26.png", [1], out _)).Message, StringComparison.Ordinal);
        Assert.Throws<IOException>(() => second.WriteFile(Path.Combine(folder, "Threadly.png"), [1]));
        // One byte would fit on the disk, so the answer comes from the refusal to store and not
        // from the free space.
        Assert.False(second.HasRoomForOptional(1));
        Assert.Equal(["Threadly a_1_01-01-26.png"], second.ListGallery("Threadly"));
        // Deleting reports the refusal as false, while the writes above throw. The listing through
        // a normal platform then proves that the file is still there.
        Assert.False(second.DeleteFromGallery("Threadly", "Threadly a_1_01-01-26.png"));
        Assert.Equal(["Threadly a_1_01-01-26.png"], Platform.ListGallery("Threadly"));
        Assert.False(File.Exists(Path.Combine(folder, "Threadly.png")));
    }

    [Fact]
    public void A_file_that_would_eat_into_the_disks_reserve_is_refused_and_optional_files_stop_earlier()
    {
        // The arithmetic on known room; the real disk's room moves as others write, so only its sign is looked at.
        Assert.True(DiskRoom.Fits(100L << 20, 96L << 20, DiskRoom.EssentialReserve));
        Assert.False(DiskRoom.Fits(100L << 20, (96L << 20) + 1, DiskRoom.EssentialReserve));
        // This would leave 250 MiB, which is still too little for an optional file.
        Assert.False(DiskRoom.Fits(300L << 20, 50L << 20, DiskRoom.OptionalReserve));
        // Null stands for free space that could not be found out, and then nothing is refused,
        // whatever its size.
        Assert.True(DiskRoom.Fits((long?)null, long.MaxValue, DiskRoom.EssentialReserve));
        // The folder does not exist yet, so the free space has to be found without it.
        Assert.NotNull(DiskRoom.FreeBytes(Path.Combine(folder, "not", "made", "yet")));

        Assert.False(Platform.HasRoomForOptional(long.MaxValue / 2));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Stands in for the system's programs: Programs says what is installed, Fail makes runs fail,
    /// and both Run and Output add to Runs in the order of the calls. The queue is a concurrent
    /// one, so launches on other threads can be recorded while the test goes on.
    /// </summary>
    private sealed class RecordingLauncher : IProcessLauncher
    {
        public ConcurrentQueue<(string Program, string[] Arguments)> Runs { get; } = new();

        public HashSet<string> Programs { get; } = [];

        public bool Fail { get; set; }

        public int Run(string program, IReadOnlyList<string> arguments)
        {
            Runs.Enqueue((program, [.. arguments]));
            return Fail ? 4 : 0;
        }

        /// <summary>What "xdg-mime query default" prints: the software centre that takes appstream links, if any.</summary>
        public string AppStreamHandler { get; set; } = "";

        public string? Output(string program, IReadOnlyList<string> arguments)
        {
            // The arguments are copied, so a list that the caller changes later does not alter the
            // record.
            Runs.Enqueue((program, [.. arguments]));
            return AppStreamHandler;
        }

        public void OpenWithSystemHandler(string target) => Runs.Enqueue(("(system)", [target]));

        public bool Exists(string program) => Programs.Contains(program);
    }
}

/// <summary>A test of what the program does on Linux (xdg-open, xdg-email); other systems use other helpers.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        // The attribute's constructor runs when tests are discovered. Setting Skip there lists the
        // test as skipped on other systems instead of letting it pass unrun.
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Linux only";
        }
    }
}

/// <summary>
/// Needed beside LinuxFactAttribute because xUnit passes InlineData rows only to tests marked with
/// a TheoryAttribute.
/// </summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Linux only";
        }
    }
}
