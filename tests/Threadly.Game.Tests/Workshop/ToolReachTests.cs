using System.Globalization;
using System.Numerics;
using Threadly.Engine.Hosting;
using Threadly.Game.Navigation;

namespace Threadly.Game.Tests.Workshop;

/// <summary>
/// A tool the child drags about (the iron, the chalk, the scissors) and lets go anywhere can be picked up
/// again where it lies: its grip stays inside the canvas, and no other control lies over it.
/// </summary>
public sealed class ToolReachTests
{
    private const float Margin = 16f;

    /// <summary>Where the child lets go: the canvas's corners and edges, and over the in-game menu's buttons.</summary>
    private static readonly float[] Xs = [-955, -800, -700, 0, 800, 955];

    private static readonly float[] Ys = [535, 410, 330, 0, -410, -535];

    public static TheoryData<GameState, string, string> Tools => new()
    {
        { GameState.ShirtPressingPanel, "Iron", "tap SprayBottle\nwait 7" },
        { GameState.TrouserPressingPanel, "Iron", "tap SprayBottle\nwait 7" },
        { GameState.ShirtChalkMarkingPanel, "Chalk", "" },
        { GameState.TrouserChalkMarkingPanel, "Chalk", "" },
        { GameState.ShirtCuttingPanel, "Scissors", "" },
        { GameState.TrouserCuttingPanel, "Scissors", "" },
    };

    [Theory]
    [MemberData(nameof(Tools))]
    public void A_tool_let_go_anywhere_can_be_picked_up_where_it_lies(GameState screen, string tool, string before)
    {
        using var game = CuttingTests.OnCutting(screen);
        if (before.Length > 0)
        {
            game.Run(before);
        }

        var lost = new List<string>();
        foreach (var x in Xs)
        {
            foreach (var y in Ys)
            {
                // At once, so that the scissors cross no corner on the way.
                var from = ScenarioTargets.HitCentre(game.Host.FindActive(tool)!);
                game.Host.PressAt(from);
                game.Host.MoveTo(new Vector2(x, y));
                game.Host.ReleaseAt(new Vector2(x, y));
                game.Host.Step();

                var grip = ScenarioTargets.HitCentre(game.Host.FindActive(tool)!);
                var over = game.Host.Pointer.HitTest(grip);
                if (MathF.Abs(grip.X) > 960 - Margin || MathF.Abs(grip.Y) > 540 - Margin || over?.Name != tool)
                {
                    lost.Add(string.Create(CultureInfo.InvariantCulture, $"let go at ({x}, {y}): grip at ({grip.X:0}, {grip.Y:0}) under {over?.Name ?? "nothing"}"));
                }
            }
        }

        Assert.True(lost.Count == 0, $"{screen}: the {tool} cannot be picked up again:\n{string.Join("\n", lost)}");
    }
}
