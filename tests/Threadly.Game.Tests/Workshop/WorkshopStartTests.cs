/*
 * Plays the character and shirt cloth panels through short scripts appended to
 * GameHost.ToCharacters, then reads the stored choices from the manager and the visible ones from
 * the live panel. Swatch names count from 1 while clothColorsArray counts from 0, so Swatches/7 is
 * checked against index 6.
 */
using Threadly.Game.Navigation;
using Threadly.Game.Workshop;

namespace Threadly.Game.Tests.Workshop;

public sealed class WorkshopStartTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void Tapping_a_character_stores_its_index_and_opens_the_shirt_cloth(int index)
    {
        using var game = new GameHost();
        // The blank first line of the appended text puts a line break between the last command of
        // ToCharacters and the first one here.
        game.Run(GameHost.ToCharacters + $"""

            tap Characters/Slot{index}/{index}
            expect top ShirtSelectionPanel
            expect inactive NextButton
            """);
        Assert.Equal(index, game.Manager.selectedCharacetrIndex);
    }

    [Fact]
    public void Picking_swatches_moves_the_tick_stores_the_colour_and_shows_next()
    {
        using var game = new GameHost();
        game.Run(GameHost.ToCharacters + """

            tap Characters/Slot1/1
            wait 0.3
            tap Swatches/3
            expect active Swatches/3/Tick
            expect active NextButton
            wait 0.2
            tap Swatches/7
            expect inactive Swatches/3/Tick
            expect active Swatches/7/Tick
            wait 1
            """);
        var panel = (ShirtSelectionPanel)game.Controller.LiveCopyOf(GameState.ShirtSelectionPanel)!;
        Assert.Equal(panel.clothColorsArray[6], game.Manager.selectedShirtColor);
        // Picking shirt cloth must leave the trouser colour at white, its value while nothing has
        // been picked.
        Assert.Equal(Threadly.Engine.Color.White, game.Manager.selectedTrouserColor);
        Assert.Equal(panel.clothColorsArray[6], panel.clothPressed!.Color);
        var badge = game.Host.FindActive("Badge/Garment")!.GetComponent<Threadly.Engine.Ui.Widget>()!;
        Assert.Equal(panel.clothColorsArray[6], badge.Color);
    }

    [Fact]
    public void The_fade_restarts_from_the_colour_the_cloth_has_when_tapped()
    {
        using var game = new GameHost();
        game.Run(GameHost.ToCharacters + """

            tap Characters/Slot0/0
            wait 0.3
            tap Swatches/1
            wait 0.2
            """);
        var panel = (ShirtSelectionPanel)game.Controller.LiveCopyOf(GameState.ShirtSelectionPanel)!;
        // 0.2 seconds after the tap the cloth is between white and the first swatch's colour; the
        // two checks below prove the fade is still under way.
        var midFade = panel.clothPressed!.Color;
        Assert.NotEqual(Threadly.Engine.Color.White, midFade);
        Assert.NotEqual(panel.clothColorsArray[0], midFade);
        game.Run("tap Swatches/14");
        // The new fade may start from neither end of the first one, which leaves only a colour in
        // between.
        var from = panel.clothColorTween!.From;
        Assert.NotEqual(Threadly.Engine.Color.White, from);
        Assert.NotEqual(panel.clothColorsArray[0], from);
        Assert.Equal(panel.clothColorsArray[13], panel.clothColorTween.To);
    }
}
