using Threadly.Engine.Hosting;
using Threadly.Engine.Physics;
using Threadly.Game.Workshop;

namespace Threadly.Robustness.Playthrough;

/// <summary>The five workshop steps, each finished however long it takes and with a random choice where a child has one.</summary>
public sealed partial class PlayThroughGuide
{
    private static readonly string[] Corners = ["TopLeft", "TopRight", "BottomLeft", "BottomRight"];

    /// <summary>A swatch, now and then another one, then next.</summary>
    private static string ClothSelection(IScenarioHost host, Random random) =>
        host.FindActive("NextButton") is not null && random.NextDouble() < 0.75
            ? "tap NextButton\nwait 0.2"
            : Line("tap Swatches/{0}\nwait 0.7", random.Next(1, 15));

    /// <summary>The spray bottle sprays by itself once tapped; the iron is rubbed over the creases a few seconds at a time.</summary>
    private static string Pressing(IScenarioHost host, Random random)
    {
        if (host.FindActive("NextButton") is not null)
        {
            return "tap NextButton\nwait 0.2";
        }

        if (host.FindActive("Iron") is not null && host.FindActive(IronHandler.ClothName) is not null)
        {
            return Line("rub Iron {0} {1}", IronHandler.ClothName, random.Next(2, 10));
        }

        return Touchable(host, "SprayBottle") ? "tap SprayBottle\nwait 1" : Wait;
    }

    /// <summary>The chalk rubbed along one side still dotted, chosen at random, a second or three at a time.</summary>
    private static string ChalkMarking(IScenarioHost host, Random random)
    {
        if (host.FindActive("NextButton") is not null)
        {
            return "tap NextButton\nwait 0.3";
        }

        var sides = new List<int>();
        for (var side = 1; side <= 4; side++)
        {
            if (Touchable(host, ChalkHandler.SegmentName + side))
            {
                sides.Add(side);
            }
        }

        return sides.Count == 0 || host.FindActive("Chalk") is null
            ? Wait
            : Line("rub Chalk {0}{1} {2}", ChalkHandler.SegmentName, sides[random.Next(sides.Count)], random.Next(1, 4));
    }

    /// <summary>The scissors dragged onto a corner still on the cloth, in random order, once the last cut has let them go.</summary>
    private static string Cutting(IScenarioHost host, Random random)
    {
        if (host.FindActive("NextButton") is not null)
        {
            return "tap NextButton\nwait 0.3";
        }

        if (host.FindActive("Scissors") is not { } scissors || scissors.GetComponent<ScissorHandler>() is not { } handler
            || handler.animationIsPlaying || handler.scissorDrag is not { Enabled: true })
        {
            return Wait;
        }

        var corners = new List<Collider>();
        foreach (var corner in Corners)
        {
            if (host.FindActive("ImageCut" + corner)?.GetComponent<Collider>() is { Enabled: true } target)
            {
                corners.Add(target);
            }
        }

        if (corners.Count == 0)
        {
            return Wait;
        }

        var at = ScenarioTargets.HitCentre(corners[random.Next(corners.Count)].Owner);
        return Line("drag Scissors {0} {1} {2}\nwait 1", at.X, at.Y, random.Next(0, 4) / 10f);
    }

    /// <summary>A thread (now and then another), the machine, and the wait while it sews.</summary>
    private static string Sewing(IScenarioHost host, Random random)
    {
        if (host.FindActive("NextButton") is not null)
        {
            return "tap NextButton\nwait 0.3";
        }

        if (host.FindActive("Threads") is null)
        {
            return "wait 2";
        }

        return Touchable(host, "MachineButton") && random.NextDouble() < 0.75
            ? "tap MachineButton\nwait 1"
            : Line("tap Threads/{0}\nwait 0.3", random.Next(1, 15));
    }
}
