using System.Globalization;
using Threadly.Engine;
using Threadly.Engine.Hosting;
using Threadly.Engine.Physics;
using Threadly.Game.Navigation;
using Threadly.Game.Shell;

namespace Threadly.Robustness.Playthrough;

/// <summary>
/// Plays the game through for a guided monkey (<see cref="Monkey.Guide"/>), as a child would but with
/// every choice left to chance: the character, the cloth colours, the threads, the order of the corners,
/// the categories and items of the dress-up, the stars, and the grown-ups' gate answered right, wrong or
/// closed. On the way it now and then takes a turn a child takes (the privacy notice, the feedback popup,
/// withdrawing consent, the closet, a second round). It reads every answer from the screen in front, so random
/// events between its turns may send the game anywhere; its end is the final screen, with nothing open
/// over it.
/// </summary>
public sealed partial class PlayThroughGuide(Scene scene) : IPlayGuide
{
    private const string Wait = "wait 0.5";

    private BasePanel? visiting;
    private bool sawPrivacy;
    private bool sawFeedback;
    private bool withdrew;
    private bool sawCloset;
    private bool playedAgain;

    public string? NextSteps(IScenarioHost host, Random random)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(random);
        if (host.NavigationStack is not [.., var topName] || !Enum.TryParse<GameState>(topName, out var top))
        {
            return Wait;
        }

        // A screen shown afresh (a new visit, a refresh) is a new copy: what was done on the last one is gone.
        var panel = GameNavigationController.InstanceIn(scene)?.LiveCopyOf(top);
        if (panel != visiting)
        {
            visiting = panel;
            StartVisit(top, random);
        }

        if (host.FindActive(GrownUpsGate.ObjectName)?.GetComponent<GrownUpsGate>() is { } gate)
        {
            return AnswerGate(gate, random);
        }

        // An in-game menu left open by a random tap covers what lies under its row (a tool let go up
        // there, say): fold it first, as a child taps the menu button again.
        if (panel?.Owner.GetComponentInChildren<BaseButtonsMenu>() is { IsMenuExpanded: true } menu)
        {
            return menu.IsEnable ? "tap MenuButton\nwait 0.6" : Wait;
        }

        return top switch
        {
            GameState.GDPRConsentPopup => "tap AgreeButton\nwait 1.1",
            GameState.MainMenuPanel => MainMenu(random),
            GameState.PrivacyPolicyPanel => "tap OkButton\nwait 0.3",
            GameState.GDPRConsentWithdrawalPopup => random.NextDouble() < 0.5 ? "tap ConfirmButton\nwait 1.2" : "tap CrossButton\nwait 0.3",
            GameState.RateUsPopUp => RateUs(random),
            GameState.SelectionScene => Line("tap Characters/Slot{0}/{0}\nwait 0.3", random.Next(4)),
            GameState.ShirtSelectionPanel or GameState.TrouserSelectionPanel => ClothSelection(host, random),
            GameState.ShirtPressingPanel or GameState.TrouserPressingPanel => Pressing(host, random),
            GameState.ShirtChalkMarkingPanel or GameState.TrouserChalkMarkingPanel => ChalkMarking(host, random),
            GameState.ShirtCuttingPanel or GameState.TrouserCuttingPanel => Cutting(host, random),
            GameState.ShirtSewingPanel or GameState.TrouserSewingPanel => Sewing(host, random),
            GameState.DressupScreenPanel => Dressup(host, random),
            GameState.Closet => Closet(host, random),
            _ => Wait,
        };
    }

    private void StartVisit(GameState top, Random random)
    {
        starsLeft = top == GameState.RateUsPopUp ? random.Next(3) : 0;
        dressActionsLeft = top == GameState.DressupScreenPanel ? random.Next(2, 9) : 0;
        finalActionsLeft = null;
    }

    private string MainMenu(Random random)
    {
        var roll = random.NextDouble();
        if (!sawPrivacy && roll < 0.15)
        {
            sawPrivacy = true;
            return "tap PrivacyButton\nwait 0.3";
        }

        if (!sawFeedback && roll < 0.3)
        {
            sawFeedback = true;
            return "tap FeedbackButton\nwait 0.3";
        }

        if (!withdrew && roll < 0.4)
        {
            withdrew = true;
            return "tap SettingsButton\nwait 0.6\ntap WithdrawButton\nwait 0.3";
        }

        if (!sawCloset && roll < 0.5)
        {
            sawCloset = true;
            return "tap ClosetButton\nwait 0.5";
        }

        return "tap PlayButton\nwait 0.3";
    }

    /// <summary>In the closet: now and then a photo looked at (and perhaps deleted, past the gate), then back to the menu.</summary>
    private static string Closet(IScenarioHost host, Random random)
    {
        var roll = random.NextDouble();
        if (host.FindActive("ClosetPhoto") is not null)
        {
            return roll < 0.2 ? "tap ClosetDeleteButton\nwait 0.3" : "tap ClosetBackButton\nwait 0.3";
        }

        return roll < 0.4 && Touchable(host, "Closet/Strip/Items/0") ? "tap Closet/Strip/Items/0\nwait 0.5" : "tap ClosetBackButton\nwait 0.3";
    }

    private int starsLeft;

    private string RateUs(Random random)
    {
        if (starsLeft > 0)
        {
            starsLeft--;
            return Line("tap Stars/{0}\nwait 0.2", random.Next(1, 6));
        }

        // Rating and the e-mail both open the gate; not now closes the popup.
        var roll = random.NextDouble();
        return roll < 0.6 ? "tap NotNowButton\nwait 0.3" : roll < 0.8 ? "tap RateButton\nwait 0.3" : "tap MailButton\nwait 0.3";
    }

    /// <summary>The gate answered right, answered wrong (a wrong key among those still to tap) or closed; a waiting gate is waited for or closed.</summary>
    private static string AnswerGate(GrownUpsGate gate, Random random)
    {
        var roll = random.NextDouble();
        if (gate.IsWaiting)
        {
            return roll < 0.8 ? "wait 1" : "tap GateCloseButton\nwait 0.3";
        }

        var keys = gate.ExpectedKeys;
        if (roll < 0.5 || keys.Count == 0)
        {
            return "answer\nwait 0.3";
        }

        if (roll < 0.8)
        {
            var right = keys[0][^1] - '0';
            var prefix = keys[0][..^1];
            var lines = new List<string>();
            for (var i = 0; i < keys.Count; i++)
            {
                var digit = random.Next(10);
                if (i == 0 && digit == right)
                {
                    digit = (digit + 1 + random.Next(9)) % 10;
                }

                lines.Add(string.Create(CultureInfo.InvariantCulture, $"tap {prefix}{digit}"));
            }

            return string.Join('\n', lines) + "\nwait 0.3";
        }

        return "tap GateCloseButton\nwait 0.3";
    }

    /// <summary>Whether the object <paramref name="path"/> names is active and takes touches.</summary>
    private static bool Touchable(IScenarioHost host, string path) =>
        host.FindActive(path) is { } found && found.GetComponent<Collider>() is { Enabled: true };

    private static string Line(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);
}
