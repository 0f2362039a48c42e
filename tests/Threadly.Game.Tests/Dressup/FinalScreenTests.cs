/*
 * Covers what follows the Next button of the dress-up screen: the celebration, the rating offer,
 * sharing, the camera with its album, and the ways back. ToDressup brings a game to that button
 * with a hat already picked, and each test then appends its own steps to the Next scenario. The
 * final screen is not a state of its own; it lies over the dress-up panel, which is why
 * DressupScreenPanel stays on top of the stack here. Pictures are checked through the host's
 * capture, whose pixels tell which resource was drawn there, and through the files in the game's
 * data folder.
 */
using System.Numerics;
using Threadly.Engine.Resources;
using Threadly.Game.Dressup;
using Threadly.Game.Navigation;

namespace Threadly.Game.Tests.Dressup;

public sealed class FinalScreenTests
{
    /// <summary>Consent, play, the second character, then the rest of the chain pushed as the workshop's next buttons push it.</summary>
    private static GameHost ToDressup(GameHost? game = null, string? dataDirectory = null)
    {
        // A test can pass in a game that has already run, or one prepared with files before its
        // start.
        game ??= new GameHost(dataDirectory);
        // The opening lines depend on where the game stands: a game at the consent pop-up has to
        // agree first, while one back at the main menu goes straight to Play. Each inserted text
        // ends in a line break, so the first wait keeps a line of its own.
        game.Run("""
            wait 0.1
            tap Slot1/1
            wait 0.5
            expect top ShirtSelectionPanel
            """.Insert(0, game.Controller.NavigationStackPeek() == GameState.GDPRConsentPopup
                ? "tap AgreeButton\nwait 1.1\ntap PlayButton\nwait 0.3\n"
                : "tap PlayButton\nwait 0.3\n"));
        GameState[] rest =
        [
            GameState.ShirtPressingPanel, GameState.ShirtChalkMarkingPanel, GameState.ShirtCuttingPanel, GameState.ShirtSewingPanel,
            GameState.TrouserSelectionPanel, GameState.TrouserPressingPanel, GameState.TrouserChalkMarkingPanel, GameState.TrouserCuttingPanel,
            GameState.TrouserSewingPanel, GameState.DressupScreenPanel,
        ];
        // States for which the controller has no menu are left out. The others are pushed in
        // playing order, so the stack is as deep as after a real run and the tests of Home and
        // Next character have something to unwind.
        foreach (var state in rest.Where(s => game.Controller.GetMenuForState(s) is not null))
        {
            game.Controller.PushPanel(state);
            game.Run("wait 0.05");
        }

        // Picking a garment is needed, not decoration: the studio opens with its Next button
        // inactive.
        game.Run("""
            expect top DressupScreenPanel
            tap HatsButton
            tap HatsPicker/Strip/Items/2
            wait 1.5
            expect active NextButton
            """);
        return game;
    }

    /// <summary>
    /// The text has no line break at its end, so whatever is appended must begin with one;
    /// otherwise its first step would join the wait.
    /// </summary>
    private const string Next = """
        tap NextButton
        wait 0.5
        """;

    [Fact]
    public void Next_opens_the_final_screen_offers_rating_once_per_run_and_home_leaves_consent_and_the_menu()
    {
        using var game = ToDressup();
        // The pop-up covers the final screen, whose own hand hint is held back until the pop-up
        // has gone. The parts of the studio used for choosing are hidden, while the dressed
        // character stays in view.
        game.Run(Next + """

            expect pref FirstSessionPlayed 1
            expect top RateUsPopUp
            expect active FinalScreen/Celebration
            expect active FinalScreen/Buttons/HomeButton
            expect inactive DressupScreen/Categories
            expect inactive DressupScreen/Pickers
            expect inactive DressupScreen/NextButton
            expect inactive DressupScreen/Settings
            expect inactive DressupScreen/Background
            expect active DressupScreen/Character/Body
            expect active RateUs/Dialog/Hand
            expect inactive FinalScreen/Buttons/Hand
            tap NotNowButton
            expect top DressupScreenPanel
            expect active FinalScreen/Buttons/Hand
            tap HomeButton
            expect stack GDPRConsentPopup,MainMenuPanel
            expect active PlayButton
            """);
        Assert.True(game.Manager.isRate);

        // The second trip is made in the same run, so this time Next must lead to the final screen
        // without the offer.
        ToDressup(game);
        game.Run(Next + "\nexpect top DressupScreenPanel\nexpect active FinalScreen/Buttons/NextCharacterButton");
        // Declining stores nothing, so only the flag of this run keeps the offer away.
        Assert.False(game.Host.Preferences.HasKey("GAME_RATED"));
    }

    /// <summary>
    /// The columns are the stored rating, whether this run has already offered, and whether the
    /// pop-up should come. Only the first row, unrated and not yet offered, expects it.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(0, true, false)]
    [InlineData(1, false, false)]
    [InlineData(1, true, false)]
    public void The_rate_us_offer_needs_an_unrated_game_and_a_run_that_has_not_offered_it(int rated, bool offered, bool pushed)
    {
        using var game = ToDressup();
        game.Host.Preferences.SetInt("GAME_RATED", rated);
        game.Manager.isRate = offered;

        game.Run(Next);

        Assert.Equal(pushed ? GameState.RateUsPopUp : GameState.DressupScreenPanel, game.Controller.NavigationStackPeek());
        // Showing the offer sets the flag. In the row with a rated game and no earlier offer
        // nothing is shown, and the flag must stay false.
        Assert.Equal(pushed || offered, game.Manager.isRate);
    }

    [Fact]
    public void Rating_once_keeps_every_later_final_screen_of_every_run_from_offering_it()
    {
        using var game = ToDressup();
        game.Run(Next + """

            tap RateButton
            answer
            expect top DressupScreenPanel
            expect pref GAME_RATED 1
            tap NextCharacterButton
            """);
        // With the flag of the run cleared, only the stored rating is left to hold the offer back.
        game.Manager.isRate = false;
        using var later = game.Restart();
        ToDressup(later);
        later.Run(Next + "\nexpect top DressupScreenPanel");
        // The feedback button on the main menu opens the same pop-up even when the game has been
        // rated, since there the player asks for it.
        later.Run("""
            tap HomeButton
            tap FeedbackButton
            wait 0.5
            expect top RateUsPopUp
            """);
    }

    [Fact]
    public void The_next_character_goes_back_to_a_fresh_character_selection()
    {
        using var game = ToDressup();
        // The whole chain is removed down to the character selection, so the workshop's panels
        // must be gone from the stack and the first character's slot ready to tap.
        game.Run(Next + """

            tap NotNowButton
            tap NextCharacterButton
            wait 0.2
            expect stack GDPRConsentPopup,MainMenuPanel,SelectionScene
            expect active Slot0/0
            expect inactive FinalScreen
            """);
    }

    [Fact]
    public void The_shared_picture_holds_the_logos_and_no_buttons_and_two_shares_write_one_file()
    {
        using var game = ToDressup();
        game.Run(Next + "\ntap NotNowButton\nwait 0.2");
        // The grown-ups' gate must be answered before the capture starts. The logos then replace
        // the buttons for the picture, and the two waits place the change back between 0.5 and 0.8
        // s after the capture is logged.
        game.Run("""
            tap ShareButton
            expect active GrownUpsGate
            answer
            expect log Capture screen
            expect inactive FinalScreen/Buttons
            expect active FinalScreen/Logos
            wait 0.5
            expect inactive FinalScreen/Buttons
            wait 0.3
            expect active FinalScreen/Buttons/ShareButton
            expect inactive FinalScreen/Logos
            expect file Threadly.png
            """);

        var picture = game.Host.Capture.Captured[^1];
        var shown = Shown(game, picture);
        Assert.True(shown["UI/Title"] > 1000 && shown["UI/PhotoFrame"] > 1000, "the logo overlay is in the picture");
        // The list includes the gate's key and dialog, which shows that the gate has closed before
        // the frame is taken.
        Assert.All(
            ["Buttons/Home", "Buttons/NextCharacter", "Buttons/Share", "Buttons/Camera", "Buttons/Menu", "UI/GateKey0", "UI/Dialog"],
            button => Assert.Equal(0, shown[button]));

        var file = Path.Combine(game.DataDirectory, "Threadly.png");
        // Encoding the captured frame again and comparing the bytes proves that the file is
        // exactly that frame.
        Assert.Equal(PngEncoder.Encode(picture), File.ReadAllBytes(file));
        game.Run("""
            wait 0.2
            tap ShareButton
            answer
            wait 0.8
            """);
        var shared = game.Host.Platform.Shared;
        Assert.Equal(2, shared.Count);
        // Both shares hand over the same path and text, and the folder check below finds one file:
        // the second picture takes the place of the first.
        Assert.All(shared, s => Assert.Equal((file, "Threadly", "Hey, Checkout this awesome Threadly game, its just amazing.\nhttps://flathub.org/apps/org.threadly.Threadly"), s));
        Assert.Equal(["Threadly.png"], Directory.GetFiles(game.DataDirectory, "*.png").Select(Path.GetFileName));
    }

    [Fact]
    public void A_saved_photo_flies_big_to_its_card_and_a_share_with_nowhere_to_go_comes_there_with_a_tick()
    {
        using var game = ToDressup();
        game.Run(Next + "\ntap NotNowButton\nwait 0.2\nexpect inactive FinalScreen/Keepsake/Card");
        // The card is inactive until a photo is taken, so FindActive would not find it; it is
        // reached through the component on its active parent.
        var card = game.Host.FindActive("FinalScreen/Keepsake")!.GetComponent<PhotoKeepsake>()!.card!;
        var photo = card.FindChild("Photo")!.GetComponent<Engine.Ui.ImageWidget>()!;
        var images = game.Host.Scene.Services.Images;

        game.Run("tap CameraButton\nwait 0.25\nexpect active FinalScreen/Keepsake/Card\nexpect inactive FinalScreen/Keepsake/Card/Tick");
        // A quarter of a second after the tap the card is still large, well above the 0.13 it
        // shrinks to at its resting place.
        Assert.InRange(card.LocalScale.X, 0.4f, 0.62f);

        // One click, at the press; the card flies with a whoosh, not a second click.
        var heard = ((Engine.Audio.SilentAudio)game.Host.Scene.Services.Audio).History;
        Assert.Equal((1, 1), (heard.Count(h => h.EndsWith(":Sounds/Camera (once)", StringComparison.Ordinal)), heard.Count(h => h.EndsWith(":Sounds/Whoosh (once)", StringComparison.Ordinal))));
        Assert.NotEqual(0, photo.Handle);
        game.Run("wait 0.8");
        // With the origin in the middle and y pointing up, this is the upper left of the canvas.
        Assert.Equal(new Vector3(-820, 415, 0), card.LocalPosition);
        Assert.Equal(0.13f, card.LocalScale.X, 0.001f);
        var first = photo.Handle;
        Assert.Equal(1, images.Count);

        // A share that reached a mail program or a file manager leaves the card as it was, and the card keeps out of the picture.
        game.Run("wait 1\ntap ShareButton\nanswer\nwait 1.6");
        Assert.Equal(first, photo.Handle);
        // The capture writes a picture's number plus one into the three colour bytes of a pixel.
        // Number 258, for example, is stored as 259, which makes the bytes 0, 1 and 3.
        var cardMark = game.Host.Scene.Services.Resources.ResolvePicture("UI/ClosetPhotoFrame") + 1;
        var shared = game.Host.Capture.Captured[^1].Pixels;
        Assert.DoesNotContain(Enumerable.Range(0, shared.Length / 3), i => ((shared[3 * i] << 16) | (shared[(3 * i) + 1] << 8) | shared[(3 * i) + 2]) == cardMark);
        game.Run("expect inactive FinalScreen/Keepsake/Card/Tick");

        // From here the platform cannot pass a picture on, so the share has to show the player
        // where it went: the card flies again, now with a tick.
        game.Host.Platform.SharesPictures = false;
        game.Run("tap ShareButton\nanswer\nwait 0.9\nexpect active FinalScreen/Keepsake/Card/Tick");
        Assert.InRange(card.LocalScale.X, 0.3f, 0.62f);
        game.Run("wait 0.8");
        Assert.Equal(0.13f, card.LocalScale.X, 0.001f);
        Assert.NotEqual(first, photo.Handle);
        // The new photo has a new handle, yet one image is still held, so the earlier one was
        // released.
        Assert.Equal(1, images.Count);
    }

    [Fact]
    public void The_camera_flashes_and_takes_the_photo_at_a_fifth_of_a_second_without_the_flash_and_the_buttons()
    {
        using var game = ToDressup();
        game.Run(Next + "\ntap NotNowButton\nwait 0.2");
        var photos = Path.Combine(game.DataDirectory, "Pictures", "Threadly");
        // The folder must not exist before the first photo, so its later presence means that
        // something was saved.
        Assert.False(Directory.Exists(Path.Combine(game.DataDirectory, "Pictures")));

        game.Run("""
            tap CameraButton
            expect active FinalScreen/Flash
            expect active FinalScreen/Logos
            expect inactive FinalScreen/Buttons
            wait 0.1
            """);
        // At 0.1 s the flash is still up and nothing may have been written yet.
        Assert.False(Directory.Exists(photos));

        // This wait brings the time to 0.22 s, just past the moment of the photo: the flash has
        // gone and the file is saved, but the buttons are still hidden. They are back by 0.37 s.
        game.Run("""
            wait 0.12
            expect inactive FinalScreen/Flash
            expect log screenshot finished saving
            expect inactive FinalScreen/Buttons
            wait 0.15
            expect active FinalScreen/Buttons/CameraButton
            expect inactive FinalScreen/Logos
            expect pref screenShotNumber 1
            """);

        var photo = Assert.Single(Directory.GetFiles(photos));
        // The exact name can be expected because the host's clock does not follow real time. The
        // photo's number stands between the time and the second form of the date.
        Assert.Equal("Threadly 2026-05-04_09-30-15_1_04-05-26.png", Path.GetFileName(photo));
        var picture = game.Host.Capture.Captured[^1];
        Assert.Equal(PngEncoder.Encode(picture), File.ReadAllBytes(photo));
        var shown = Shown(game, picture);
        // A count of zero plain rectangles means the flash was taken down before the frame was
        // captured.
        Assert.Equal(0, shown[Flash]);
        Assert.Equal(0, shown["Buttons/Camera"]);
        Assert.True(shown["UI/Title"] > 1000, "the logo overlay is in the photo");
    }

    [Fact]
    public void The_camera_rests_between_photos_and_numbers_go_on_above_the_album_when_the_count_was_lost()
    {
        // Photos 1 to 3 are in the album, but the preferences that counted them are damaged and set aside.
        using var game = new GameHost(beforeBoot: folder =>
        {
            var album = Directory.CreateDirectory(Path.Combine(folder, "Pictures", "Threadly")).FullName;
            for (var n = 1; n <= 3; n++)
            {
                // One byte is enough as content, because the numbering goes by the file names.
                File.WriteAllBytes(Path.Combine(album, $"Threadly 2026-01-01_10-00-0{n}_{n}_01-01-26.png"), [1]);
            }

            File.WriteAllText(Path.Combine(folder, "preferences.txt"), "not preferences");
        });
        ToDressup(game);
        // Two of the four taps take a photo. The first gives number 4; those at 0.5 s and 1 s fall
        // in the camera's rest and are ignored, so the count is still 4; the one at 2 s gives
        // number 5.
        game.Run(Next + """

            tap NotNowButton
            wait 0.2
            tap CameraButton
            wait 0.5
            tap CameraButton
            expect inactive FinalScreen/Flash
            wait 0.5
            tap CameraButton
            wait 0.5
            expect pref screenShotNumber 4
            expect inactive FinalScreen/NotSaved/Badge
            wait 0.5
            tap CameraButton
            wait 0.5
            expect pref screenShotNumber 5
            """);

        var photos = Directory.GetFiles(Path.Combine(game.DataDirectory, "Pictures", "Threadly")).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(5, photos.Length);
        Assert.Contains("Threadly 2026-05-04_09-30-15_4_04-05-26.png", photos);
        // In ordinal order the last name is the newest: the date comes first, and for equal times
        // the number decides. Reading the name back must return the same time and number.
        Assert.True(CaptureGalleryScreenshot.TryReadPhotoName(photos[^1], out var taken, out var number));
        Assert.Equal((new DateTime(2026, 5, 4, 9, 30, 15), 5), (taken, number));
    }

    [Fact]
    public void A_photo_that_cannot_be_written_shows_the_not_saved_picture_for_a_while_and_the_buttons_come_back()
    {
        // A file where the album's folder would go: the photo cannot be written.
        using var game = new GameHost(beforeBoot: folder =>
        {
            // The parent folder is made as usual, so the save fails only at the album's own path.
            Directory.CreateDirectory(Path.Combine(folder, "Pictures"));
            File.WriteAllText(Path.Combine(folder, "Pictures", "Threadly"), "not a folder");
        });
        ToDressup(game);
        // The badge and the buttons must both be there 0.4 s after the tap, so a failed save does
        // not lock the screen. Four seconds later the badge has gone by itself.
        game.Run(Next + """

            tap NotNowButton
            wait 0.2
            expect inactive FinalScreen/NotSaved/Badge
            tap CameraButton
            wait 0.4
            expect active FinalScreen/NotSaved/Badge
            expect active FinalScreen/Buttons/CameraButton
            expect log could not save the photo
            wait 4
            expect inactive FinalScreen/NotSaved/Badge
            """);
    }

    [Fact]
    public void The_final_screens_settings_go_home_and_refresh_restarts_the_dress_up_screen()
    {
        using var game = ToDressup();
        // Refresh closes the final screen and starts the studio again in its place, so the top
        // state is the same before and after.
        game.Run(Next + """

            tap NotNowButton
            tap SettingsButton
            wait 0.4
            tap RefreshButton
            wait 0.1
            expect top DressupScreenPanel
            expect inactive FinalScreen
            expect active DressupScreen/Categories
            """);
        Assert.Equal(GameState.DressupScreenPanel, game.Controller.NavigationStackPeek());
        // The workshop's panels below must survive the refresh, so the stack is still deep.
        Assert.True(game.Controller.Stack.Count > 4);

        // The refresh has put the final screen away, so Home is now reached through the studio's
        // own settings button, named by its full path.
        game.Run("""
            tap DressupScreen/Settings/SettingsButton
            wait 0.4
            tap SettingsHomeButton
            expect stack GDPRConsentPopup,MainMenuPanel
            """);
    }

    /// <summary>
    /// A label for the counts, not a resource name.
    /// </summary>
    private const string Flash = "(plain rectangle)";

    /// <summary>How many pixels of a captured frame each picture shows (plain rectangles, the flash among them, under <see cref="Flash"/>).</summary>
    private static Dictionary<string, int> Shown(GameHost game, RgbImage picture)
    {
        // The capture answers -2 for a plain rectangle, so that number gets its label here; the
        // real pictures are added below under their resolved numbers.
        var names = new Dictionary<int, string> { [-2] = Flash };
        string[] known =
        [
            "UI/Title", "UI/PhotoFrame", "Characters/1", "Buttons/Home", "Buttons/NextCharacter", "Buttons/Share", "Buttons/Camera",
            "Buttons/Menu", "UI/GateKey0", "UI/Dialog",
        ];
        foreach (var name in known)
        {
            names[game.Host.Scene.Services.Resources.ResolvePicture(name)] = name;
        }

        // Starting at zero lets a test ask for a picture that was not seen at all; without an
        // entry the lookup would throw.
        var counts = names.Values.ToDictionary(n => n, _ => 0);
        var capture = game.Host.Capture;
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                // Turns the middle of a pixel into canvas coordinates, with the origin in the
                // centre and y pointing up. In a frame 1920 by 1080 at scale 1, the top left pixel
                // becomes (-959.5, 539.5).
                var at = new Vector2(((x + 0.5f) - (picture.Width / 2f)) / capture.Scale, ((picture.Height / 2f) - (y + 0.5f)) / capture.Scale);
                // Pixels that show a picture outside the known list are passed over, so the counts
                // need not add up to the size of the frame.
                if (names.TryGetValue(capture.ResourceAt(picture, at), out var name))
                {
                    counts[name]++;
                }
            }
        }

        return counts;
    }
}
