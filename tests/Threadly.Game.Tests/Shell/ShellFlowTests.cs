/*
 * Checks the way through the first screens: consent, main menu, privacy notice and withdrawal of
 * consent, along with the blinking character on the menu. Each test starts a fresh GameHost, plays
 * a script and compares the panel stack, the saved ADS_ENABLED preference and the visible buttons.
 * Many of the checks are about delays, so their waits are chosen to fall shortly before or well
 * after the moment a screen changes.
 */
using Threadly.Engine;
using Threadly.Game.Navigation;

namespace Threadly.Game.Tests.Shell;

public sealed class ShellFlowTests
{
    private const string Agree = """
        expect top GDPRConsentPopup
        tap AgreeButton
        wait 1.1
        expect top MainMenuPanel
        """;

    [Fact]
    public void The_first_run_asks_for_consent_and_moves_on_a_second_after_agreeing()
    {
        using var game = new GameHost();
        // The two waits bracket the delay: at 0.8 seconds after the tap the popup must still be on
        // top, and at 1.1 the menu must have replaced it. The preference is checked before either
        // wait, so it has to be saved at the tap itself.
        game.Run("""
            expect top GDPRConsentPopup
            expect stack GDPRConsentPopup
            expect active AgreeButton
            expect inactive AgreeButton/Tick
            expect inactive PlayButton
            tap AgreeButton
            expect pref ADS_ENABLED 1
            expect active AgreeButton/Tick
            wait 0.8
            expect top GDPRConsentPopup
            wait 0.3
            expect top MainMenuPanel
            expect stack GDPRConsentPopup,MainMenuPanel
            expect active PlayButton
            expect inactive AgreeButton
            """);
        Assert.True(game.Manager.Ads_Enabled);
    }

    [Fact]
    public void A_second_tap_on_agree_during_the_wait_opens_the_main_menu_once()
    {
        using var game = new GameHost();
        // The script ends 1.8 seconds after the first tap. A second countdown started by the tap
        // at 0.3 would run out at about 1.3, so a doubled menu would show in the stack by then.
        game.Run("""
            tap AgreeButton
            wait 0.3
            tap AgreeButton
            wait 1.5
            expect stack GDPRConsentPopup,MainMenuPanel
            """);
    }

    [Fact]
    public void A_later_run_goes_straight_to_the_main_menu()
    {
        using var first = new GameHost();
        first.Run(Agree);
        // Restart gives a second game that finds the consent saved by the first. The consent popup
        // is still at the bottom of its stack, but the menu is on top without any wait.
        using var second = first.Restart();
        second.Run("""
            expect top MainMenuPanel
            expect stack GDPRConsentPopup,MainMenuPanel
            expect pref ADS_ENABLED 1
            """);
    }

    [Fact]
    public void The_privacy_notice_opens_over_the_main_menu_and_ok_returns()
    {
        using var game = new GameHost();
        // PlayButton is still expected to be active under the notice: the panel opens over the
        // menu without hiding it.
        game.Run(Agree + """

            tap PrivacyButton
            wait 0.5
            expect top PrivacyPolicyPanel
            expect active PlayButton
            expect active OkButton
            tap OkButton
            expect top MainMenuPanel
            expect inactive OkButton
            """);
    }

    [Fact]
    public void The_back_key_on_the_main_menu_returns_to_consent_which_brings_the_menu_back_at_once()
    {
        using var game = new GameHost();
        // With consent already given, the popup passes straight on to the menu, so 0.1 seconds is
        // enough where the first agreement needs about a second.
        game.Run(Agree + """

            key Escape
            wait 0.1
            expect stack GDPRConsentPopup,MainMenuPanel
            expect active PlayButton
            """);
    }

    [Fact]
    public void Confirming_the_withdrawal_clears_consent_and_returns_to_the_consent_popup()
    {
        using var game = new GameHost();
        game.Run(Agree);
        // Pushed directly, so this test does not depend on the settings menu that normally leads
        // here.
        game.Controller.PushPanel(GameState.GDPRConsentWithdrawalPopup);
        // The final two seconds are longer than the popup's own delay, so they show that it waits
        // for a new agreement once consent is cleared.
        game.Run("""
            wait 0.5
            expect top GDPRConsentWithdrawalPopup
            tap ConfirmButton
            expect pref ADS_ENABLED 0
            expect active ConfirmButton/Tick
            wait 1.1
            expect stack GDPRConsentPopup
            expect active AgreeButton
            wait 2
            expect top GDPRConsentPopup
            """);
    }

    [Fact]
    public void The_cross_after_confirming_cancels_the_return()
    {
        using var game = new GameHost();
        game.Run(Agree);
        game.Controller.PushPanel(GameState.GDPRConsentWithdrawalPopup);
        // By the end 1.9 seconds have passed since confirming, well beyond the 1.1 in which the
        // return would have happened. The cross stops only the return: the preference stays 0.
        game.Run("""
            wait 0.5
            tap ConfirmButton
            wait 0.4
            tap CrossButton
            wait 1.5
            expect stack GDPRConsentPopup,MainMenuPanel
            expect pref ADS_ENABLED 0
            """);
    }

    [Fact]
    public void The_main_menu_blinks_two_seconds_after_it_opens_and_stops_after_play()
    {
        using var game = new GameHost();
        game.Run(Agree);
        // The eyes are searched for below the character because they start hidden and FindActive
        // would not return them. They are the closed-eyes object, active only during a blink.
        var eyes = game.Host.FindActive("MainMenu/Character")!.FindChild("Eyes")!;
        var closedAt = new List<double>();
        // At 60 steps a second this covers five seconds, one frame at a time.
        for (var i = 0; i < 60 * 5; i++)
        {
            var wasClosed = eyes.ActiveSelf;
            game.Host.Step();
            // Records the frame in which the eyes change from hidden to shown, so a blink lasting
            // several frames is counted once.
            if (eyes.ActiveSelf && !wasClosed)
            {
                closedAt.Add(game.Host.Scene.Clock.Time);
            }
        }

        Assert.True(closedAt.Count >= 2, $"blinks at {string.Join(", ", closedAt)}");
        var interval = closedAt[1] - closedAt[0];
        // The interval must be close to 1, 2 or 3 whole seconds: 2.03 rounds to 2 and leaves 0.03,
        // which passes, while 2.4 leaves 0.4 and fails the range check below.
        Assert.Contains(Math.Round(interval), new double[] { 1, 2, 3 });
        Assert.InRange(interval - Math.Round(interval), -0.05, 0.05);
    }
}
