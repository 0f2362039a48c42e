using Threadly.Engine.Hosting;

namespace Threadly.Robustness.Playthrough;

/// <summary>The dress-up studio and the final screen: categories, items and pages at random, then next, a photo, a share.</summary>
public sealed partial class PlayThroughGuide
{
    private static readonly string[] CategoryButtons = ["ShirtsButton", "PantsButton", "ShoesButton", "HatsButton", "DressesButton", "OutfitsButton"];

    private static readonly string[] Pickers =
    [
        "ShirtsPicker", "PantsPickerBoy", "PantsPickerGirl", "ShoesPicker", "HatsPicker", "DressesPicker", "OutfitsPickerBoy", "OutfitsPickerGirl",
    ];

    /// <summary>Half the width of a picker's visible strip, in canvas units: cells beyond it are scrolled out of sight.</summary>
    private const float StripHalfWidth = 370f;

    private int dressActionsLeft;
    private int? finalActionsLeft;

    private string? Dressup(IScenarioHost host, Random random)
    {
        if (host.FindActive("FinalScreen") is null)
        {
            // Next shows once something has been put on.
            return dressActionsLeft-- > 0 || host.FindActive("NextButton") is null ? DressAction(host, random) : "tap NextButton\nwait 0.8";
        }

        // The buttons are away while a shared picture is taken.
        if (host.FindActive("FinalScreen/Buttons") is null)
        {
            return Wait;
        }

        finalActionsLeft ??= random.Next(1, 5);
        if (finalActionsLeft-- > 0)
        {
            return random.NextDouble() < 0.5 ? "tap CameraButton\nwait 0.6" : "tap ShareButton\nwait 0.3";
        }

        if (!playedAgain && random.NextDouble() < 0.15)
        {
            playedAgain = true;
            return random.NextDouble() < 0.5 ? "tap NextCharacterButton\nwait 0.3" : "tap HomeButton\nwait 0.3";
        }

        return null;
    }

    /// <summary>A category, an item of the open picker that is in sight (the take-off cell among them), or a page arrow.</summary>
    private static string DressAction(IScenarioHost host, Random random)
    {
        var roll = random.NextDouble();
        var picker = Pickers.FirstOrDefault(p => host.FindActive(p) is not null);
        if (roll < 0.3 || picker is null)
        {
            return Line("tap {0}\nwait 0.3", CategoryButtons[random.Next(CategoryButtons.Length)]);
        }

        if (roll < 0.45)
        {
            var arrow = random.NextDouble() < 0.5 ? "NextArrow" : "PreviousArrow";
            if (host.FindActive($"{picker}/{arrow}") is not null)
            {
                return Line("tap {0}/{1}\nwait 0.5", picker, arrow);
            }
        }

        var strip = host.FindActive($"{picker}/Strip");
        var items = host.FindActive($"{picker}/Strip/Items");
        if (strip is null || items is null)
        {
            return Wait;
        }

        var inSight = items.Children
            .Where(c => c.ActiveSelf && MathF.Abs(ScenarioTargets.HitCentre(c).X - strip.WorldPosition.X) < StripHalfWidth)
            .Select(c => c.Name)
            .ToList();
        return inSight.Count == 0 ? Wait : Line("tap {0}/Strip/Items/{1}\nwait 1.2", picker, inSight[random.Next(inSight.Count)]);
    }
}
