/*
 * Plays the complete game from the stored scenario scripts, from consent through the workshop to
 * the final screen and into a second round. One test follows the rating offer over two rounds, the
 * other follows the sewing threads from the sewing panels to the dressed character. Scenario loads
 * a script, and Thread and Stitches read the two ends of the colour's path so that they can be
 * compared. The assertions depend on choices made in Workshop.txt, such as the character and the
 * thread numbers.
 */
using Threadly.Engine.Ui;
using Threadly.Game.Workshop;

namespace Threadly.Game.Tests;

public sealed class WholeGameTests
{
    /// <summary>
    /// The scripts are read from beside the test assembly, so they have to be copied to the output
    /// directory.
    /// </summary>
    private static string Scenario(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scenarios", name));

    [Fact]
    public void From_consent_to_the_final_screen_and_round_again_with_the_next_character_the_rate_us_offer_comes_once()
    {
        using var game = new GameHost();
        game.Run(Scenario("Workshop.txt"));
        game.Run(Scenario("Finale.txt"));
        Assert.True(game.Manager.isRate);
        Assert.Single(game.Host.Platform.Shared);

        // The same workshop again from the character selection (the scenario's first lines are consent and play).
        var again = string.Join('\n', Scenario("Workshop.txt").Split('\n').SkipWhile(l => !l.StartsWith("tap Characters/", StringComparison.Ordinal)));
        game.Run(again);
        // This round goes from NextButton to the final screen's HomeButton without dismissing an
        // offer; had it come again, the dress-up panel would not be on top.
        game.Run("""
            tap HatsButton
            tap HatsPicker/Strip/Items/2
            wait 1.2
            tap NextButton
            wait 0.8
            expect top DressupScreenPanel
            expect active FinalScreen/Buttons/HomeButton
            tap HomeButton
            expect stack GDPRConsentPopup,MainMenuPanel
            expect pref FirstSessionPlayed 1
            """);
        Assert.False(game.Host.Preferences.HasKey("GAME_RATED"));
    }

    [Fact]
    public void The_made_garments_keep_the_threads_they_were_sewn_with_to_the_final_screen_and_lose_the_stitches_with_the_garment()
    {
        using var game = new GameHost();
        game.Run(Scenario("Workshop.txt"));
        // The numbers count from 1 and have to match the threads chosen in Workshop.txt. The
        // inequality below makes sure that a mix-up of the two garments would be noticed.
        var shirtThread = Thread<ShirtSewingPanel>(game, 9);
        var trouserThread = Thread<PantSewingPanel>(game, 13);
        Assert.NotEqual(shirtThread, trouserThread);

        // Character 2 is a boy: his trousers are the boys' layer.
        var shirt = Stitches(game, "Shirt");
        var trousers = Stitches(game, "BoyPant");
        Assert.Equal((shirtThread, true), (shirt.Color, shirt.Visible));
        Assert.Equal((trouserThread, true), (trousers.Color, trousers.Visible));
        Assert.False(Stitches(game, "GirlPant").Visible);

        game.Run("""
            tap HatsButton
            tap HatsPicker/Strip/Items/1
            wait 1.2
            tap NextButton
            wait 0.8
            tap NotNowButton
            wait 1
            expect active FinalScreen/Buttons/CameraButton
            """);
        // The same Picture objects are read again after the offer was dismissed, so the colours
        // must have survived on the character itself.
        Assert.Equal((shirtThread, true), (shirt.Color, shirt.Visible));
        Assert.Equal((trouserThread, true), (trousers.Color, trousers.Visible));

        // A catalogue shirt takes the made one's place, stitches and all; a dress covers the trousers.
        game.Run("""
            tap NextCharacterButton
            wait 0.3
            """);
        var again = string.Join('\n', Scenario("Workshop.txt").Split('\n').SkipWhile(l => !l.StartsWith("tap Characters/", StringComparison.Ordinal)));
        game.Run(again);
        game.Run("""
            tap ShirtsPicker/Strip/Items/2
            wait 1
            """);
        // Looked up again after the second workshop, so the checks read the character now on
        // screen and not the one held from the first round.
        shirt = Stitches(game, "Shirt");
        trousers = Stitches(game, "BoyPant");
        Assert.False(shirt.Visible);
        Assert.True(trousers.Visible);
        game.Run("""
            tap DressesButton
            tap DressesPicker/Strip/Items/1
            wait 1
            """);
        Assert.False(trousers.Visible);
    }

    /// <summary>
    /// The layer's stitches must be an active object even when nothing is to be seen; whether they
    /// show is read from Visible.
    /// </summary>
    private static Picture Stitches(GameHost game, string layer) =>
        game.Host.FindActive($"DressupScreen/Character/{layer}/Stitches")!.GetComponent<Picture>()!;

    /// <summary>
    /// The sewing panel is no longer the current screen when this runs, so inactive objects are
    /// included. Single throws unless exactly one such panel exists. Thread 9 is read from index 8.
    /// </summary>
    private static Threadly.Engine.Color Thread<T>(GameHost game, int thread)
        where T : SewingPanel =>
        game.Host.Scene.FindAll<T>(includeInactive: true).Single().clothColorsArray[thread - 1];
}
