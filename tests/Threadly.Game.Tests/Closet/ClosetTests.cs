/*
 * Drives the whole game with small scripts of taps, waits and expectations, then inspects the
 * closet panel, the image store and the files on disk for what a script does not check. Photos are
 * seeded before boot or added while the closet is open. Photo numbers are chosen by the test,
 * while strip items count from 0 with the newest first, so with photos 1 to 3 item 0 is photo 3.
 * The last test checks the file-name rule alone, without starting a game.
 */
using System.Globalization;
using Threadly.Engine.Rendering;
using Threadly.Engine.Resources;
using Threadly.Engine.Ui;
using Threadly.Game.Closet;
using Threadly.Game.Dressup;
using Threadly.Game.Navigation;
using Threadly.Game.Shell;

namespace Threadly.Game.Tests.Closet;

/// <summary>The closet, played through the main menu's wardrobe over a real album folder.</summary>
public sealed class ClosetTests
{
    /// <summary>
    /// A raw string has no line break at its end, so scripts appended to this one must begin with a
    /// blank line or a newline, or their first step would join the last one here.
    /// </summary>
    private const string ToCloset = """
        tap AgreeButton
        wait 1.1
        tap ClosetButton
        wait 0.5
        expect top Closet
        """;

    private static string Album(string dataDir) => Path.Combine(dataDir, "Pictures", "Threadly");

    /// <summary>
    /// The number goes in whole but the seconds wrap at 60: number 61 gives 09-30-01_61. The name
    /// therefore stays unique and the time valid for large albums too.
    /// </summary>
    private static string NameOf(int number, int day = 4) =>
        string.Create(CultureInfo.InvariantCulture, $"Threadly 2026-05-{day:00}_09-30-{number % 60:00}_{number}_{day:00}-05-26.png");

    /// <summary>Photos of one colour each, of the given numbers, written as the game writes its own.</summary>
    private static void AddPhotos(string dataDir, IEnumerable<int> numbers, int width = 64, int height = 36)
    {
        Directory.CreateDirectory(Album(dataDir));
        foreach (var n in numbers)
        {
            // Three bytes a pixel. The remainder keeps the fill value within a byte, so photos 250
            // apart look the same.
            var pixels = new byte[width * height * 3];
            Array.Fill(pixels, (byte)(n % 250));
            File.WriteAllBytes(Path.Combine(Album(dataDir), NameOf(n)), PngEncoder.Encode(new RgbImage(width, height, pixels)));
        }
    }

    /// <summary>
    /// Gives null, despite the exclamation mark, when there is no live closet, so call it after
    /// ToCloset has run.
    /// </summary>
    private static ClosetPanel Panel(GameHost game) => (ClosetPanel)game.Controller.LiveCopyOf(GameState.Closet)!;

    private static MemoryImages Images(GameHost game) => (MemoryImages)game.Host.Scene.Services.Images;

    [Fact]
    public void The_album_shows_newest_first_with_damaged_files_as_placeholders_and_foreign_files_left_out()
    {
        using var game = new GameHost(beforeBoot: dir =>
        {
            AddPhotos(dir, [2, 10, 3]);
            // A valid name over a broken picture: the photo is listed, with the placeholder
            // instead of a thumbnail.
            File.WriteAllBytes(Path.Combine(Album(dir), NameOf(11)), [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
            File.WriteAllText(Path.Combine(Album(dir), "holiday.png"), "someone else's");
            File.WriteAllText(Path.Combine(Album(dir), "Threadly 2026-05-04_09-30-15_x_04-05-26.png"), "not ours either");
            // A directory whose name follows the rule must not be listed as a photo.
            Directory.CreateDirectory(Path.Combine(Album(dir), NameOf(12)));
        });

        game.Run(ToCloset + """

            wait 0.5
            expect active Closet/Strip/Items/3
            expect inactive Closet/Strip/Items/4
            expect active Closet/Strip/Items/0/Broken
            expect inactive Closet/Strip/Items/1/Broken
            expect inactive EmptyCloset
            expect inactive PreviousArrow
            expect active NextArrow
            """);

        // The damaged photo 11 still takes its place at the front, as item 0.
        Assert.Equal([11, 10, 3, 2], Panel(game).Photos.Select(p => p.Number));
        var items = game.Host.Scene.Find("Camera/Closet/Strip/Items")!;
        Assert.All(Enumerable.Range(1, 3), i => Assert.NotEqual(0, items.FindChild(i.ToString(CultureInfo.InvariantCulture))!.FindChild("Thumb")!.GetComponent<ImageWidget>()!.Handle));
        // Three thumbnails for four photos, as the damaged one holds none. Item 3 is on the next
        // page but is already loaded.
        Assert.Equal(3, Images(game).Count);
    }

    [Fact]
    public void An_album_not_made_yet_gives_an_empty_closet_that_fills_when_a_photo_arrives_and_empties_when_it_goes()
    {
        using var game = new GameHost();
        game.Run(ToCloset + """

            expect active EmptyCloset
            expect inactive Closet/Strip/Items/0
            expect inactive NextArrow
            """);

        // The album folder first appears here, with the closet already open. The wait in the
        // script leaves the closet time to notice it.
        AddPhotos(game.DataDirectory, [1]);
        game.Run("""
            wait 2.5
            expect active Closet/Strip/Items/0
            expect inactive EmptyCloset
            """);

        // A photo the game saves while the closet is open (its name made by the game's own saver) comes in front,
        // numbered above the photo already in the album.
        CaptureGalleryScreenshot.InstanceIn(game.Host.Scene)!.TakeScreenshot();
        game.Run("""
            wait 2.5
            expect active Closet/Strip/Items/1
            """);
        // The second 15 comes from the game's saver; NameOf(2) would have given 02. The seeded
        // photo keeps number 1 and second 1.
        Assert.Equal([(2, 15), (1, 1)], Panel(game).Photos.Select(p => (p.Number, p.Taken.Second)));

        // Deletes the files behind the game's back, so the open closet has to find out from the
        // folder.
        foreach (var file in Directory.GetFiles(Album(game.DataDirectory)))
        {
            File.Delete(file);
        }

        game.Run("""
            wait 2.5
            expect active EmptyCloset
            expect inactive Closet/Strip/Items/0
            """);
    }

    [Fact]
    public void Paging_through_hundreds_of_photos_keeps_only_the_thumbnails_near_the_page_shown()
    {
        using var game = new GameHost(beforeBoot: dir => AddPhotos(dir, Enumerable.Range(1, 300)));
        game.Run(ToCloset + "\nwait 0.5");
        var panel = Panel(game);
        var most = 0;
        var pages = 0;
        // Pages until the arrow goes inactive. The limit of 200 ends the loop if it never does;
        // 300 photos at three a page need 99 taps.
        while (game.Host.Scene.Find("Camera/Closet/NextArrow") is { ActiveInHierarchy: true } && pages < 200)
        {
            game.Run("tap NextArrow\nwait 1");
            most = Math.Max(most, Images(game).Count);
            pages++;
        }

        // Three a page, three kept on each side: nine thumbnails at most, however long the album.
        Assert.True(pages == 99, $"{pages} pages");
        Assert.InRange(most, 1, 9);
        // A thumbnail takes 64 * 36 * 3 = 6912 bytes. The peak also covers moments between the
        // samples above, such as while a page is turning.
        Assert.Equal(9, Images(game).PeakBytes / (64 * 36 * 3));
        game.Run("""
            expect active Closet/Strip/Items/299
            expect active Closet/Strip/Items/297/Thumb
            expect inactive Closet/Strip/Items/290
            expect active PreviousArrow
            tap Closet/Strip/Items/299
            wait 0.3
            """);
        // Item 0 is photo 300, so item 299, the last, is photo 1.
        Assert.Equal(1, panel.ShownPhoto!.Number);

        // Leaving the closet gives every picture back.
        game.Run("""
            tap ClosetBackButton
            tap ClosetBackButton
            wait 0.3
            expect top MainMenuPanel
            """);
        // The first back tap closed the big photo and the second left the closet, so neither
        // thumbnails nor the big picture may remain.
        Assert.Equal(0, Images(game).Count);
    }

    [Fact]
    public void A_tap_shows_the_photo_big_and_back_or_the_back_key_closes_it_then_leaves_the_closet()
    {
        // The photos are larger than the boxes they are shown in, so the sizes below prove that
        // they were scaled down.
        using var game = new GameHost(beforeBoot: dir => AddPhotos(dir, [1, 2], width: 1280, height: 720));

        // Pictures are made as large as their boxes cover in the window: here half a pixel a canvas unit.
        Images(game).PixelsPerUnit = 0.5f;
        game.Run(ToCloset + """

            wait 0.3
            tap Closet/Strip/Items/1
            wait 0.3
            expect active ClosetPhoto
            expect inactive ClosetPhoto/Broken
            """);
        var panel = Panel(game);
        Assert.Equal(1, panel.ShownPhoto!.Number);
        var thumb = game.Host.Scene.Find("Camera/Closet/Strip/Items/1/Thumb")!.GetComponent<ImageWidget>()!;
        Assert.Equal((208, 117), Size(Images(game).Get(thumb.Handle)!));
        // The box is 1420 by 798 canvas units, which at half a pixel a unit gives 710 by 399.
        Assert.Equal((710, 399), Size(Images(game).Get(panel.photoImage!.Handle)!));
        Assert.Equal((1420f, 798f), (panel.photoImage.Width, panel.photoImage.Height));

        // The button and the Escape key both close the photo first. It takes a second Escape to
        // leave the closet.
        game.Run("""
            tap ClosetBackButton
            expect inactive ClosetPhoto
            expect top Closet
            tap Closet/Strip/Items/0
            wait 0.3
            expect active ClosetPhoto
            key Escape
            expect inactive ClosetPhoto
            key Escape
            wait 0.3
            expect top MainMenuPanel
            expect stack GDPRConsentPopup,MainMenuPanel
            """);
    }

    [Fact]
    public void A_photo_that_cannot_be_read_shows_the_placeholder_when_opened_big()
    {
        using var game = new GameHost(beforeBoot: dir =>
        {
            Directory.CreateDirectory(Album(dir));
            var good = PngEncoder.Encode(new RgbImage(64, 36, new byte[64 * 36 * 3]));
            // Keeps just the first half of a good file: the name is valid, but the picture cannot
            // be decoded in full.
            File.WriteAllBytes(Path.Combine(Album(dir), NameOf(1)), good[..(good.Length / 2)]);
        });
        game.Run(ToCloset + """

            wait 0.3
            expect active Closet/Strip/Items/0/Broken
            tap Closet/Strip/Items/0
            wait 0.3
            expect active ClosetPhoto/Broken
            """);
        // A handle of 0 means that no picture is held.
        Assert.Equal(0, Panel(game).photoImage!.Handle);
    }

    [Fact]
    public void Deleting_asks_the_grown_ups_first_and_a_wrong_answer_or_the_cross_keeps_the_photo()
    {
        using var game = new GameHost(beforeBoot: dir => AddPhotos(dir, [1, 2, 3]));
        // With three photos, number 2 is item 1, the one the script opens.
        var second = Path.Combine(Album(game.DataDirectory), NameOf(2));
        game.Run(ToCloset + """

            wait 0.3
            tap Closet/Strip/Items/1
            wait 0.3
            tap ClosetDeleteButton
            expect active GrownUpsGate
            tap GateCloseButton
            expect inactive GrownUpsGate
            expect active ClosetPhoto
            tap ClosetDeleteButton
            """);

        var gate = game.Host.Scene.FindFirst<GrownUpsGate>()!;
        // Only the first digit is wrong and the other two are right, so a nearly correct answer
        // must be refused as well.
        var wrong = Enumerable.Range(0, 10).First(d => d != gate.Answer[0]);
        // A wrong answer keeps the gate open, waiting a second before it asks again; the cross still closes it.
        game.Run($"tap GateDigit{wrong}\ntap GateDigit{gate.Answer[1]}\ntap GateDigit{gate.Answer[2]}\nexpect active GrownUpsGate\ntap GateCloseButton\nexpect inactive GrownUpsGate");
        Assert.True(File.Exists(second));

        // The wait outlasts the one-second pause after the wrong answer.
        game.Run("""
            wait 1.5
            tap ClosetDeleteButton
            answer
            expect inactive ClosetPhoto
            expect inactive Closet/Strip/Items/2
            expect top Closet
            """);
        Assert.False(File.Exists(second));
        Assert.Equal([3, 1], Panel(game).Photos.Select(p => p.Number));
        // Counting the files shows that exactly one went and that nothing else was left in the
        // album.
        Assert.Equal(2, Directory.GetFiles(Album(game.DataDirectory)).Length);
    }

    private static (int, int) Size(RgbImage image) => (image.Width, image.Height);

    /// <summary>
    /// -1 stands for a refused name. A leading zero, a missing number, month 13, different letter
    /// case and anything after the extension are refused. 2147483647 is the largest int and is
    /// accepted; one more would overflow and is refused.
    /// </summary>
    [Theory]
    [InlineData("Threadly 2026-05-04_09-30-15_3_04-05-26.png", 3)]
    [InlineData("Threadly 1999-12-31_23-59-59_123456789_31-12-99.png", 123456789)]
    [InlineData("Threadly 2026-05-04_09-30-15_03_04-05-26.png", -1)]
    [InlineData("Threadly 2026-05-04_09-30-15__04-05-26.png", -1)]
    [InlineData("Threadly 2026-13-04_09-30-15_3_04-05-26.png", -1)]
    [InlineData("Threadly 2026-05-04_09-30-15_3_04-05-26.PNG", -1)]
    [InlineData("threadly 2026-05-04_09-30-15_3_04-05-26.png", -1)]
    [InlineData("Threadly 2026-05-04_09-30-15_3_04-05-26.png.tmp-1", -1)]
    [InlineData("Threadly 2026-05-04_09-30-15_2147483647_04-05-26.png", 2147483647)]
    [InlineData("Threadly 2026-05-04_09-30-15_2147483648_04-05-26.png", -1)]
    [InlineData("Threadly.png", -1)]
    public void Only_names_of_the_games_own_rule_are_its_photos(string name, int number)
    {
        Assert.Equal(number, AlbumPhoto.TryParse(name, out var photo) ? photo.Number : -1);
    }
}
