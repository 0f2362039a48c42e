/*
 * Follows a picture out of the game: raw frames in three byte layouts become an RgbImage,
 * PngEncoder turns that into a file, and GallerySaver picks a number and name and hands the bytes
 * to the platform's gallery. A save crosses several frames: the capture answers, background work
 * writes, and a later scene tick raises the event, which is why the Save helper ticks in a fixed
 * order. The private fakes stand for the screen, the platform and the background work, so a test
 * can hold, fail or watch each stage. DecodePng and Crc check the encoder independently of the
 * engine's own reader.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Threadly.Engine.Hosting;
using Threadly.Engine.Rendering;
using Threadly.Engine.Resources;
using Threadly.Engine.Storage;
using Threadly.Engine.Tests.Storage;
using Threadly.Engine.Ui;

namespace Threadly.Engine.Tests.Media;

/// <summary>Pictures leaving the game: PNG encoding, the gallery saver's names and numbers, and the headless frame reader.</summary>
public sealed class PicturesOutTests
{
    /// <summary>The key the saver is handed for its running number; it names none of its own.</summary>
    private const string NumberKey = "photoNumber";

    [Fact]
    public void A_frame_encodes_as_a_png_that_decodes_to_the_same_pixels()
    {
        // Neighbouring values jump both ways to exercise wrap-around. If the first row is stored
        // as differences from the pixel to the left, red going from 250 to 0 is kept as 6, because
        // 250 + 6 is 256, which is 0 in a byte.
        byte[] pixels = [255, 0, 0, 250, 10, 5, 0, 255, 0, 1, 2, 3, 0, 0, 255, 255, 255, 255];
        var png = PngEncoder.Encode(new RgbImage(3, 2, pixels));

        var (width, height, decoded) = DecodePng(png);

        Assert.Equal((3, 2), (width, height));
        Assert.Equal(pixels, decoded);
        // A 2 by 2 picture needs 12 bytes. The image is built inside the lambda, so the test holds
        // whether the constructor or the encoder refuses it.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(new RgbImage(2, 2, new byte[3])));

        // A window's frame comes as RGBA and loses its alpha only when encoded.
        Assert.Equal(PngEncoder.Encode(new RgbImage(2, 1, [1, 2, 3, 4, 5, 6])), PngEncoder.Encode(RgbImage.FromRgba(2, 1, [1, 2, 3, 255, 4, 5, 6, 0])));
        // Six bytes would be right for two RGB pixels, but RGBA needs eight, so the length has to
        // be checked against the source layout.
        Assert.Throws<ArgumentException>(() => RgbImage.FromRgba(2, 1, new byte[6]));

        // A GL framebuffer's frame comes as BGRA with its rows bottom to top: the picture is the same one.
        Assert.Equal(
            PngEncoder.Encode(new RgbImage(2, 2, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12])),
            PngEncoder.Encode(RgbImage.FromBgraBottomUp(2, 2, [9, 8, 7, 0, 12, 11, 10, 0, 3, 2, 1, 255, 6, 5, 4, 255])));
        // Twelve bytes fit a 2 by 2 RGB picture; BGRA needs sixteen.
        Assert.Throws<ArgumentException>(() => RgbImage.FromBgraBottomUp(2, 2, new byte[12]));
    }

    [Fact]
    public void Photos_are_numbered_from_one_and_a_taken_name_moves_the_number_on()
    {
        var (scene, platform, capture, saver) = Gallery();
        var saved = new List<string>();
        saver.ScreenshotFinished += saved.Add;
        // The saver is expected to build the same name, from the base name, the running number and
        // the day, month and two-digit year of the platform's clock.
        var first = GallerySaver.FileName("Threadly 2026-05-04_09-30-15", 1, platform.LocalNow);
        Assert.Equal("Threadly 2026-05-04_09-30-15_1_04-05-26.png", first);

        Save(scene, saver, "Threadly 2026-05-04_09-30-15");
        Assert.Equal(1, capture.Requests);
        // The event passes the full path, with the album as a folder under the pictures folder.
        Assert.Equal([Path.Combine(platform.PicturesFolder, "Threadly", first)], saved);
        Assert.Equal(1, scene.Services.Preferences.GetInt(NumberKey));

        // Another program's photo holds the next name: the number skips it.
        platform.AddToGallery("Threadly", GallerySaver.FileName("Threadly b", 2, platform.LocalNow), [1], out _);
        Save(scene, saver, "Threadly b");
        // Number 1 is stored and 2 is taken in the album, so the photo gets 3, and 3 is what is
        // stored afterwards.
        Assert.EndsWith("Threadly b_3_04-05-26.png", saved[^1], StringComparison.Ordinal);
        Assert.Equal(3, scene.Services.Preferences.GetInt(NumberKey));
        Assert.Equal(PngEncoder.Encode(capture.Image), platform.Files[saved[^1]]);

        // With notify off the photo is still written, but the event stays silent, so the list
        // keeps its two entries.
        Save(scene, saver, "Threadly c", notify: false);
        Assert.Equal(2, saved.Count);
        // Three photos saved by the game plus the one planted by the test.
        Assert.Equal(4, platform.GalleryFiles.Count);
    }

    [Fact]
    public void Without_a_screen_or_with_a_failing_gallery_nothing_is_saved_or_counted_and_the_log_says_why()
    {
        // Without a capture service no frame can arrive, so the save must end with a log entry and
        // never reach the gallery.
        var (scene, platform, _, saver) = Gallery(withCapture: false);
        var saved = 0;
        saver.ScreenshotFinished += _ => saved++;
        Save(scene, saver, "Threadly a");
        Assert.Contains(scene.Log.Snapshot(), e => e.Message.Contains("no screen to save", StringComparison.Ordinal));

        // The memory platform that Gallery returns is dropped here, because this scene writes to
        // the throwing one instead.
        var (failing, _, _, failingSaver) = Gallery(new ThrowingPlatform());
        failingSaver.ScreenshotFinished += _ => saved++;
        Save(failing, failingSaver, "Threadly b");

        Assert.Equal(0, saved);
        Assert.Empty(platform.GalleryFiles);
        Assert.Contains(failing.Log.Snapshot(), e => e.Message.Contains("could not save the photo: the disk is full", StringComparison.Ordinal));
        // A failed write must release the saver, or it would go on refusing later saves as though
        // one were still running.
        Assert.False(failingSaver.IsSaving);
    }

    /// <summary>
    /// Stored after the photo, a crash between the two would leave the photo there with its number not counted;
    /// a counter lost with a damaged preferences file, or another copy's photos, would hand a number out again
    /// but for the album's own names.
    /// </summary>
    [Theory]
    [InlineData(null, "", 1)]
    [InlineData(null, "Threadly a_1_01-01-26.png;Threadly a_2_01-01-26.png;Threadly a_3_01-01-26.png", 4)]
    [InlineData(7, "Threadly a_3_01-01-26.png", 8)]
    [InlineData(2, "Threadly a_9_01-01-26.png;Threadly x_12_01-01-26.jpg;.Threadly a_40_01-01-26.png.tmp-00ff00ff;notes.txt", 10)]
    [InlineData(-5, "", 1)]
    [InlineData(2147483646, "", 2147483647)]
    public void The_next_number_is_above_the_stored_one_and_every_number_in_the_album_and_is_stored_before_the_write(int? stored, string album, int expected)
    {
        // The platform has to exist before the services that own the preferences, so the store is
        // handed to it afterwards. That must happen before the save, or the platform would note -1
        // in place of the stored number.
        var platform = new WatchingPlatform();
        var scene = new Scene(EngineServices.InMemory(platform: platform));
        platform.Preferences = scene.Services.Preferences;
        // Removing empty entries makes the empty test string an album without files, not one
        // holding a nameless file.
        platform.Album.AddRange(album.Split(';', StringSplitOptions.RemoveEmptyEntries));
        // Null leaves the key unset, which is a different case from a stored zero.
        if (stored is { } number)
        {
            scene.Services.Preferences.SetInt(NumberKey, number);
        }

        var saver = new GallerySaver(scene, NumberKey);
        saver.SaveImage(new RgbImage(1, 1, [1, 2, 3]), "Threadly a", "Threadly", notify: false);

        // The result is one more than the larger of the stored number and the highest photo number
        // in the album. With 2 stored and 9 in the album it is 10: the .jpg with 12 and the hidden
        // temporary file with 40 do not count. A stored -5 with an empty album gives 1. The single
        // entry also shows that the number was stored by the time of the write, and that one write
        // was enough.
        Assert.Equal([expected], platform.StoredAtWrite);
        Assert.EndsWith($"_{expected}_04-05-26.png", Assert.Single(platform.Written), StringComparison.Ordinal);
    }

    [Fact]
    public void At_the_last_number_no_photo_is_saved_and_the_log_and_the_failure_event_say_so()
    {
        var platform = new WatchingPlatform();
        var scene = new Scene(EngineServices.InMemory(platform: platform));
        // The album already holds the largest int, so one more would overflow; the saver has to
        // stop and not wrap round to a negative number.
        platform.Album.Add("Threadly a_2147483647_01-01-26.png");
        var saver = new GallerySaver(scene, NumberKey);
        var failures = new List<string>();
        saver.SaveFailed += failures.Add;

        // Notify is off, yet SaveFailed is still expected: the flag silences the news of success
        // only.
        saver.SaveImage(new RgbImage(1, 1, [1, 2, 3]), "Threadly a", "Threadly", notify: false);

        Assert.Empty(platform.Written);
        Assert.Contains("run out", Assert.Single(failures), StringComparison.Ordinal);
        // Giving up must leave the preferences untouched, with no number stored for a photo that
        // does not exist.
        Assert.False(scene.Services.Preferences.HasKey(NumberKey));
        Assert.Contains(scene.Log.Snapshot(), e => e.Level == Diagnostics.LogLevel.Error && e.Message.Contains("run out", StringComparison.Ordinal));
    }

    [Fact]
    public void The_photo_is_written_by_the_background_work_and_its_outcome_comes_back_on_the_next_frame()
    {
        var work = new HeldWork();
        var platform = new MemoryPlatform();
        // The services are put together by hand so that HeldWork can take the place of the
        // background work, which splits the save into steps the test can look at one by one.
        var scene = new Scene(new EngineServices
        {
            Resources = new MemoryResources(),
            Audio = new Audio.SilentAudio(),
            Preferences = new PreferenceStore(new MemoryPreferenceFile()),
            Platform = platform,
            Files = PlainFileOpener.Instance,
            Images = new MemoryImages(),
            Work = work,
        });
        var saver = new GallerySaver(scene, NumberKey);
        var saved = new List<string>();
        saver.ImageFinished += saved.Add;

        saver.SaveImage(new RgbImage(1, 1, [1, 2, 3]), "Threadly a", "Threadly", notify: true);
        // The first save is still under way, so this one is dropped and not queued: one piece of
        // work is held, and no photo of this name appears later.
        saver.SaveImage(new RgbImage(1, 1, [1, 2, 3]), "Threadly b", "Threadly", notify: true);
        Assert.True(saver.IsSaving);
        Assert.Empty(platform.GalleryFiles);
        Assert.Single(work.Held);

        // The file exists once the work has run, but the event waits for the scene's tick, so
        // listeners are not called from inside the background work.
        work.RunAll();
        Assert.Single(platform.GalleryFiles);
        Assert.Empty(saved);

        scene.Tick(0.016f);
        Assert.False(saver.IsSaving);
        Assert.EndsWith("Threadly a_1_04-05-26.png", Assert.Single(saved), StringComparison.Ordinal);
    }

    /// <summary>
    /// A name is read from its end, so the base may itself contain underscores, as in A_b. Numbers
    /// must be written as the saver writes them, which rules out a leading zero, a minus sign, a
    /// missing number and anything above the largest int. The day must be real, the extension lower
    /// case, and a leading dot marks a hidden file that is no photo.
    /// </summary>
    [Theory]
    [InlineData("Threadly 2026-05-04_09-30-15_3_04-05-26.png", "Threadly 2026-05-04_09-30-15", 3)]
    [InlineData("A_b_12_31-12-99.png", "A_b", 12)]
    [InlineData("Threadly x_2147483647_01-01-26.png", "Threadly x", 2147483647)]
    [InlineData("Threadly x_2147483648_01-01-26.png", null, 0)]
    [InlineData("Threadly x_-1_01-01-26.png", null, 0)]
    [InlineData("Threadly x_01_01-01-26.png", null, 0)]
    [InlineData("Threadly x_1_32-01-26.png", null, 0)]
    [InlineData("Threadly x_1_01-01-26.PNG", null, 0)]
    [InlineData(".Threadly x_1_01-01-26.png", null, 0)]
    [InlineData("Threadly x__01-01-26.png", null, 0)]
    public void Photo_names_read_back_exactly_as_they_are_made(string file, string? baseName, int number)
    {
        Assert.Equal(baseName is not null, PhotoName.TryParse(file, out var name));
        if (baseName is not null)
        {
            Assert.Equal((baseName, number), (name.BaseName, name.Number));
            // Formatting the parsed parts must give back the same text. The name holds a date
            // without a time, so midnight does as the time of day.
            Assert.Equal(file, PhotoName.Format(name.BaseName, name.Number, name.Date.ToDateTime(TimeOnly.MinValue)));
        }
    }

    [Fact]
    public void A_new_file_is_never_written_over_an_old_one_and_hidden_leftovers_are_cleared_once_stale()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("album", "a.png");
        Assert.True(AtomicFile.TryCreateNew(path, [1]));
        // The second call reports false and leaves the first contents in place, which is what lets
        // the saver move on to another number when a name is taken.
        Assert.False(AtomicFile.TryCreateNew(path, [2]));
        Assert.Equal([1], File.ReadAllBytes(path));

        var leftover = folder.Combine("album", PhotoName.TemporaryName("Threadly b_2_01-01-26.png", 0x00ff00ff));
        File.WriteAllBytes(leftover, [9]);
        // The leftover is only moments old and has to survive: a file this young could belong to a
        // write still in progress.
        AtomicFile.DeleteStaleNewFiles(folder.Combine("album"), TimeSpan.FromMinutes(10), PhotoName.IsTemporary);
        Assert.True(File.Exists(leftover));

        // The user's own hidden files that merely look alike stay, however old.
        string[] theirs = [".notes.tmp-1", ".b.png.tmp-00ff00ff", ".Threadly b_2_01-01-26.png.tmp-00FF00FF", ".Threadly b_2_01-01-26.png.tmp-00ff00ff0"];
        // Each of these misses the pattern in some way: the first two are not photo names, the
        // third has its suffix in capitals, and the last has nine characters after the dash where
        // eight are expected.
        foreach (var file in theirs)
        {
            File.WriteAllBytes(folder.Combine("album", file), [8]);
        }

        // Ageing the whole folder by an hour, a.png included, leaves the name as the only thing
        // that can spare a file.
        foreach (var file in Directory.GetFiles(folder.Combine("album")))
        {
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddHours(-1));
        }

        AtomicFile.DeleteStaleNewFiles(folder.Combine("album"), TimeSpan.FromMinutes(10), PhotoName.IsTemporary);
        Assert.Equal(
            new[] { "a.png" }.Concat(theirs).Order(StringComparer.Ordinal),
            Directory.GetFiles(folder.Combine("album")).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_headless_reader_tells_which_picture_shows_where_front_most_last_and_leaves_hidden_ones_out()
    {
        var scene = new Scene(EngineServices.InMemory());
        var list = new DrawList();
        var capture = new HeadlessCapture(list);
        // Adds a picture whose object and picture share one name, so that the name can be resolved
        // to the expected resource later. Creation order matters: later pictures lie in front.
        Picture Add(string name, Vector2 at, float size)
        {
            var obj = scene.CreateObject(name);
            obj.LocalPosition = new Vector3(at, 0);
            var picture = obj.AddComponent<Picture>();
            picture.PictureName = name;
            picture.Width = size;
            picture.Height = size;
            return picture;
        }

        // Large enough to cover the other objects, so it is what shows wherever nothing visible
        // lies in front of it.
        Add("Back", Vector2.Zero, 4000);
        Add("Logo", new Vector2(-400, 200), 200);
        Add("Button", new Vector2(400, -200), 200).Visible = false;
        var flash = scene.CreateObject("Flash").AddComponent<Panel>();
        flash.Width = 100;
        flash.Height = 100;
        flash.Owner.LocalPosition = new Vector3(800, 400, 0);
        scene.Tick(0.016f);
        list.Build(scene);
        RgbImage? image = null;
        // Asking only registers the callback; the image arrives when EndOfFrame is called, so the
        // list has to be built before that.
        capture.CaptureEndOfFrame(i => image = i);

        capture.EndOfFrame();

        var ids = scene.Services.Resources;
        // The frame is 480 by 270, while the points below are in scene units. The point 800,400
        // lies beyond those pixel counts, so ResourceAt has to convert.
        Assert.Equal((480, 270), (image!.Width, image.Height));
        Assert.Equal(ids.ResolvePicture("Logo"), capture.ResourceAt(image, new Vector2(-400, 200)));
        // The hidden button stands at this point, so reading Back there proves that it was left
        // out.
        Assert.Equal(ids.ResolvePicture("Back"), capture.ResourceAt(image, new Vector2(400, -200)));
        // A panel is drawn without a picture of its own and reads as -2, not as the resource of
        // the picture behind it.
        Assert.Equal(-2, capture.ResourceAt(image, new Vector2(800, 400)));
        Assert.Same(image, Assert.Single(capture.Captured));
    }

    /// <summary>
    /// Carries one screenshot from request to outcome. The routine must have asked for the frame
    /// before Deliver runs, because Deliver serves only the callbacks waiting at that moment. In a
    /// scene without a capture service the cast gives null and the step is skipped.
    /// </summary>
    private static void Save(Scene scene, GallerySaver saver, string baseName, bool notify = true)
    {
        var runner = scene.CreateObject("Runner").AddComponent<RoutineHost>();
        scene.Tick(0.016f);
        runner.StartRoutine(saver.SaveScreenshot(baseName, "Threadly", notify));
        scene.Tick(0.016f);
        (scene.Services.Capture as InstantCapture)?.Deliver();

        // The outcome of the write comes back on the next frame.
        scene.Tick(0.016f);
    }

    /// <summary>
    /// Builds a scene with its saver and returns the fakes beside it. The memory platform and the
    /// capture are returned even when the scene was given another platform or no capture, and in
    /// that case they stay untouched.
    /// </summary>
    private static (Scene, MemoryPlatform, InstantCapture, GallerySaver) Gallery(IPlatform? platform = null, bool withCapture = true)
    {
        var memory = new MemoryPlatform();
        var capture = new InstantCapture();
        var scene = new Scene(EngineServices.InMemory(platform: platform ?? memory, capture: withCapture ? capture : null));
        return (scene, memory, capture, new GallerySaver(scene, NumberKey));
    }

    /// <summary>Minimal PNG reading for what our encoder writes: one IDAT, filters None and Sub.</summary>
    private static (int Width, int Height, byte[] Pixels) DecodePng(byte[] png)
    {
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        int width = 0, height = 0;
        byte[] data = [];
        // Each chunk is a four-byte length, a four-byte type, the body and a four-byte checksum,
        // with numbers big-endian. The length counts the body alone.
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            // The checksum covers the type and the body but not the length, hence the start at 4
            // and the four extra bytes.
            Assert.Equal(Crc(png.AsSpan(at + 4, length + 4)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // After the two sizes come bit depth 8, colour type 2 for RGB, and zeros for the
                // compression method, the filter method and no interlacing.
                Assert.Equal([8, 2, 0, 0, 0], body[8..].ToArray());
            }
            else if (type == "IDAT")
            {
                using var z = new ZLibStream(new MemoryStream(body.ToArray()), CompressionMode.Decompress);
                using var raw = new MemoryStream();
                z.CopyTo(raw);
                data = raw.ToArray();
            }

            // Twelve is the length, type and checksum around the body.
            at += 12 + length;
        }

        var stride = width * 3;
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Each row carries a filter byte ahead of its pixels, so rows lie stride + 1 apart.
            // For a width of 3 the stride is 9 and the second row's filter is at index 10.
            var filter = data[y * (stride + 1)];
            for (var i = 0; i < stride; i++)
            {
                var value = data[(y * (stride + 1)) + 1 + i];
                // Filter 1 adds the same channel of the pixel to the left, which has already been
                // decoded, and the cast wraps at 256. The first three bytes of a row have no left
                // neighbour and are taken as they stand.
                pixels[(y * stride) + i] = filter == 1 && i >= 3 ? (byte)(value + pixels[(y * stride) + i - 3]) : value;
            }
        }

        return (width, height, pixels);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, taken bit by bit from the low end: it starts from all ones, and
    /// the result is inverted.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return ~crc;
    }

    /// <summary>
    /// Adds nothing to Behaviour; the Save helper only needs a component in the scene on which to
    /// start the routine.
    /// </summary>
    private sealed class RoutineHost : Behaviour
    {
    }

    /// <summary>A screen that hands out a fixed 2 × 1 frame when told to.</summary>
    private sealed class InstantCapture : IScreenCapture
    {
        private readonly List<Action<RgbImage>> waiting = [];

        public RgbImage Image { get; } = new(2, 1, [10, 20, 30, 40, 50, 60]);

        public int Requests { get; private set; }

        /// <summary>
        /// Keeps the callback without calling it, so the test decides when the frame arrives.
        /// </summary>
        public void CaptureEndOfFrame(Action<RgbImage> done)
        {
            Requests++;
            waiting.Add(done);
        }

        /// <summary>
        /// The callbacks run while the list is being walked, so none of them may ask for another
        /// frame during delivery; changing the list would make the loop throw.
        /// </summary>
        public void Deliver()
        {
            foreach (var done in waiting)
            {
                done(Image);
            }

            waiting.Clear();
        }
    }

    /// <summary>
    /// A platform on which writing fails but reading works. Listing the album gives an empty
    /// result, so the saver gets as far as choosing a number, and the failure comes from the write
    /// itself.
    /// </summary>
    private sealed class ThrowingPlatform : IPlatform
    {
        public string DataFolder => "/nowhere";

        public string PicturesFolder => "/nowhere/Pictures";

        public DateTime LocalNow => new(2026, 1, 2, 3, 4, 5, DateTimeKind.Local);

        public void OpenUrl(string url)
        {
        }

        public void SharePicture(string path, string subject, string message)
        {
        }

        public void WriteFile(string path, byte[] contents) => throw new IOException("the disk is full");

        public bool AddToGallery(string album, string fileName, byte[] contents, out string path) => throw new IOException("the disk is full");

        public IReadOnlyList<string> ListGallery(string album) => [];
    }

    /// <summary>Background work held until the test lets it run.</summary>
    private sealed class HeldWork : Time.IBackgroundWork
    {
        public List<Action> Held { get; } = [];

        public void Run(Action work) => Held.Add(work);

        /// <summary>
        /// Runs the held work on the caller's thread, in the order it was handed over. Work that
        /// queues more work would change the list during the walk and make the loop throw.
        /// </summary>
        public void RunAll()
        {
            foreach (var work in Held)
            {
                work();
            }

            Held.Clear();
        }
    }

    /// <summary>Notes the stored photo number at each gallery write, over an album of names given by the test.</summary>
    private sealed class WatchingPlatform : IPlatform
    {
        private readonly MemoryPlatform inner = new();

        /// <summary>
        /// Set after construction, because the store comes from services that are themselves built
        /// with this platform.
        /// </summary>
        public PreferenceStore? Preferences { get; set; }

        public List<int> StoredAtWrite { get; } = [];

        /// <summary>
        /// The names that ListGallery reports, for whichever album is asked. Photos written through
        /// AddToGallery are not added here.
        /// </summary>
        public List<string> Album { get; } = [];

        public List<string> Written { get; } = [];

        public string DataFolder => inner.DataFolder;

        public string PicturesFolder => inner.PicturesFolder;

        public DateTime LocalNow => inner.LocalNow;

        public void OpenUrl(string url) => inner.OpenUrl(url);

        public void SharePicture(string path, string subject, string message) => inner.SharePicture(path, subject, message);

        public void WriteFile(string path, byte[] contents) => inner.WriteFile(path, contents);

        public bool AddToGallery(string album, string fileName, byte[] contents, out string path)
        {
            // Read before the write is passed on, so the entry is the number stored at the moment
            // the gallery is asked to take the file.
            StoredAtWrite.Add(Preferences?.GetInt(NumberKey) ?? -1);
            Written.Add(fileName);
            return inner.AddToGallery(album, fileName, contents, out path);
        }

        public IReadOnlyList<string> ListGallery(string album) => Album;
    }
}
