using System.Globalization;
using System.Numerics;
using Threadly.Engine;
using Threadly.Engine.Hosting;
using Threadly.Engine.Physics;

namespace Threadly.Game.Tests;

public sealed class CuttingTests
{
    /// <summary>A game on a garment's cutting screen, reached by pushing the state over the main menu.</summary>
    private static GameHost OnCutting(GameState state)
    {
        var game = new GameHost();
        game.Run("""
            tap AgreeButton
            wait 1.1
            """);
        game.Controller.PushPanel(state);
        game.Run("wait 0.2");
        return game;
    }

    /// <summary>A scenario line that drags the scissors onto a corner target.</summary>
    private static string DragTo(GameHost game, string corner, float seconds = 0.6f)
    {
        var target = game.Host.FindActive(corner) ?? throw new InvalidOperationException($"no {corner}");
        var at = ScenarioTargets.HitCentre(target);
        return string.Create(CultureInfo.InvariantCulture, $"drag Scissors {at.X:0.#} {at.Y:0.#} {seconds}");
    }

    private static ScissorHandler Scissors(GameHost game) => game.Host.FindActive("Scissors")!.GetComponent<ScissorHandler>()!;

    [Fact]
    public void Smoke()
    {
        using var game = OnCutting(GameState.ShirtCuttingPanel);
        game.Run(DragTo(game, "ImageCutTopLeft"));
        Assert.True(Scissors(game).animationIsPlaying);
        game.Run("wait 7");
        Assert.Equal(1, Scissors(game).count);
    }
}
