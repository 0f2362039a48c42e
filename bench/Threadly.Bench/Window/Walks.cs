namespace Threadly.Bench.Window;

/// <summary>The scenarios the window suite plays: to a screen and staying there, and a walk through every screen.</summary>
internal static class Walks
{
    public const string ToMainMenu = """
        expect top GDPRConsentPopup
        tap AgreeButton
        wait 2
        expect top MainMenuPanel
        """;

    public const string ToSelection = ToMainMenu + "\n" + """
        tap PlayButton
        wait 2
        expect top SelectionScene
        """;

    /// <summary>
    /// Every screen a child can reach today, each given time to settle: the privacy policy and back, the
    /// character selection, the shirt's cloth with a few colours tried. The consent withdrawal and the
    /// trouser selection have no way in from the screens yet; they join the walk with the screens that
    /// lead to them.
    /// </summary>
    public const string EveryScreen = ToMainMenu + "\n" + """
        wait 1
        tap PrivacyButton
        wait 1.5
        expect top PrivacyPolicyPanel
        tap OkButton
        wait 1.5
        expect top MainMenuPanel
        tap PlayButton
        wait 2
        expect top SelectionScene
        tap Characters/Slot2/2
        wait 2
        expect top ShirtSelectionPanel
        tap Swatches/1
        wait 0.5
        tap Swatches/5
        wait 0.5
        tap Swatches/9
        wait 1.5
        """;

    /// <summary>Stays on the screen <paramref name="walk"/> leads to for <paramref name="seconds"/> of game time.</summary>
    public static string Stay(string walk, double seconds) =>
        FormattableString.Invariant($"{walk}\nwait {seconds}\n");
}
