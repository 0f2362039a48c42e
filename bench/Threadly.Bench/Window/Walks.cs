using System.Text.RegularExpressions;

namespace Threadly.Bench.Window;

/// <summary>A named stretch of the walk: the scenario lines from <see cref="FirstLine"/> to <see cref="LastLine"/>.</summary>
internal sealed record Stretch(string Name, int FirstLine, int LastLine);

/// <summary>
/// The scenarios the window suite plays. The walk goes through every screen a child can reach, the way a
/// child plays, giving each screen some seconds; every screen it reaches is measured on its own (the suite
/// follows which screen is on top frame by frame, so a screen that joins the walk joins the figures). Lines
/// "#> NAME" and "#>" mark the busiest moments, measured by name as well: text on screen, pressing with
/// spray and steam, chalk marking.
/// </summary>
internal static partial class Walks
{
    public const string ToMainMenu = """
        expect top GDPRConsentPopup
        tap AgreeButton
        wait 2
        expect top MainMenuPanel
        """;

    public const string EveryScreen = """
        expect top GDPRConsentPopup
        #> text_consent
        wait 5
        #>
        tap AgreeButton
        wait 2
        expect top MainMenuPanel
        wait 3
        tap PrivacyButton
        wait 1
        expect top PrivacyPolicyPanel
        #> text_privacy
        wait 4
        #>
        tap OkButton
        wait 1.5
        expect top MainMenuPanel
        tap PlayButton
        wait 3
        expect top SelectionScene
        tap Characters/Slot2/2
        wait 2
        expect top ShirtSelectionPanel
        tap Swatches/1
        wait 1
        tap Swatches/5
        wait 1
        tap Swatches/9
        wait 1.5
        tap NextButton
        wait 1.5
        expect top ShirtPressingPanel
        #> pressing_spray
        tap SprayBottle
        wait 7
        #>
        expect active Iron
        #> pressing_steam
        press Iron
        wait 2
        release
        rub Iron ClothUnpressed 9
        #>
        wait 1
        tap NextButton
        wait 1.5
        expect top ShirtChalkMarkingPanel
        #> chalk_marking
        rub Chalk ChalkImageDotted1 3
        rub Chalk ChalkImageDotted2 3
        rub Chalk ChalkImageDotted3 3
        rub Chalk ChalkImageDotted4 3
        #>
        wait 2
        """;

    /// <summary>Stays on the screen <paramref name="walk"/> leads to for <paramref name="seconds"/> of game time.</summary>
    public static string Stay(string walk, double seconds) =>
        FormattableString.Invariant($"{walk}\nwait {seconds}\n");

    /// <summary>The named stretches of a walk, by the scenario's line numbers (counted from 1, as its steps are).</summary>
    public static IReadOnlyList<Stretch> Stretches(string walk)
    {
        var lines = walk.Split('\n');
        var found = new List<Stretch>();
        string? open = null;
        var first = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            var marker = Marker().Match(lines[i]);
            if (!marker.Success)
            {
                continue;
            }

            if (open is not null)
            {
                found.Add(new Stretch(open, first, i));
            }

            open = marker.Groups[1].Value.Length > 0 ? marker.Groups[1].Value : null;
            first = i + 2;
        }

        return found;
    }

    [GeneratedRegex(@"^\s*#>\s*(\S*)\s*$")]
    private static partial Regex Marker();
}
