/*
 * Plays the whole game twice in one host, from consent to the final screen and back to the main
 * menu. The scenario files continue from each other's end state, so the workshop must run before
 * the finale.
 */
namespace Threadly.Game.Tests;

public sealed class WholeGameTests
{
    /// <summary>
    /// Reads a script from the Scenarios folder beside the test binaries, so the files have to be
    /// copied there by the build.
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
        // On this second round the dress-up panel is on top right after Next, with no offer over
        // it. Home then unwinds the stack to the consent popup and the menu.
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
}
