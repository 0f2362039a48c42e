using System.Text.RegularExpressions;

namespace Threadly.Bench.Window;

/// <summary>A named stretch of the walk: the scenario lines from <see cref="FirstLine"/> to <see cref="LastLine"/>.</summary>
internal sealed record Stretch(string Name, int FirstLine, int LastLine);

/// <summary>
/// The scenarios the window suite plays. The walk goes through every screen a child can reach, the way a
/// child plays, giving each screen some seconds; every screen it reaches is measured on its own (the suite
/// follows which screen is on top frame by frame, so a screen that joins the walk joins the figures). Lines
/// "#> NAME" and "#>" mark the busiest moments, measured by name as well: text on screen, pressing with
/// spray and steam, chalk marking, cutting, sewing, dress-up while a picked item flies onto the character,
/// the final screen's celebration, its photo and its share (through the grown-ups' gate); the rate-us popup's
/// gate is opened and closed on the way, and the walk ends back home on the main menu, where it opens the
/// closet and the photo it took.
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
        tap SettingsButton
        wait 0.5
        tap WithdrawButton
        wait 1
        expect top GDPRConsentWithdrawalPopup
        wait 2
        tap CrossButton
        wait 1
        expect top MainMenuPanel
        tap SettingsButton
        wait 0.5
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
        tap NextButton
        wait 1.5
        expect top ShirtCuttingPanel
        #> cutting
        drag Scissors -221.7 -11.05 0
        wait 7.6
        drag Scissors 127.48 338.9 0
        wait 7.6
        drag Scissors 6.82 -66.97 0
        wait 7.6
        drag Scissors 203.47 92.01 0
        wait 7.6
        #>
        expect active NextButton
        tap NextButton
        wait 1.5
        expect top ShirtSewingPanel
        tap Threads/5
        wait 0.5
        tap Threads/9
        wait 0.5
        #> sewing
        tap MachineButton
        wait 18.2
        #>
        wait 1
        expect active NextButton
        tap NextButton
        wait 1.5
        expect top TrouserSelectionPanel
        tap Swatches/2
        wait 1
        tap NextButton
        wait 1.5
        expect top TrouserPressingPanel
        tap SprayBottle
        wait 7
        rub Iron ClothUnpressed 9
        wait 1
        tap NextButton
        wait 1.5
        expect top TrouserChalkMarkingPanel
        rub Chalk ChalkImageDotted1 3
        rub Chalk ChalkImageDotted2 3
        rub Chalk ChalkImageDotted3 3
        rub Chalk ChalkImageDotted4 1
        wait 1.5
        tap NextButton
        wait 1.5
        expect top TrouserCuttingPanel
        drag Scissors -155.17 -156.12 0
        wait 7.6
        drag Scissors 90.14 329.76 0
        wait 7.6
        drag Scissors 73.91 -247.26 0
        wait 7.6
        drag Scissors 304.41 -128.46 0
        wait 7.6
        expect active NextButton
        tap NextButton
        wait 1.5
        expect top TrouserSewingPanel
        tap Threads/13
        wait 0.5
        tap MachineButton
        wait 19
        tap NextButton
        wait 2
        expect top DressupScreenPanel
        #> dressup_flight
        tap HatsButton
        tap HatsPicker/Strip/Items/1
        wait 0.7
        tap HatsPicker/Strip/Items/2
        wait 0.7
        tap ShoesButton
        tap ShoesPicker/Strip/Items/3
        wait 0.7
        tap ShoesPicker/Strip/Items/2
        wait 0.7
        tap DressesButton
        tap DressesPicker/Strip/Items/1
        wait 0.7
        tap ShirtsButton
        tap ShirtsPicker/Strip/Items/2
        wait 0.7
        #>
        wait 1
        tap NextButton
        wait 1.5
        expect top RateUsPopUp
        tap Stars/4
        wait 1
        tap RateButton
        wait 1
        tap GateCloseButton
        wait 1
        tap NotNowButton
        #> final_celebration
        wait 5
        #>
        expect top DressupScreenPanel
        expect active FinalScreen/Buttons/ShareButton
        #> final_photo
        tap CameraButton
        wait 2
        #>
        #> final_share
        tap ShareButton
        wait 1
        answer
        wait 2
        #>
        tap HomeButton
        wait 2
        expect top MainMenuPanel
        tap ClosetButton
        wait 2
        expect top Closet
        tap Closet/Strip/Items/0
        wait 1.5
        expect active ClosetPhoto
        tap ClosetBackButton
        wait 1
        tap ClosetBackButton
        wait 1.5
        expect top MainMenuPanel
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
