/*
 * Plays the scenario script Workshop.txt on a GameHost from its first line to its last, then
 * checks what is left behind: the manager's character and garment colours, and the controller's
 * stack depth.
 */
namespace Threadly.Game.Tests.Workshop;

public sealed class WorkshopFlowTests
{
    [Fact]
    public void A_child_makes_a_shirt_and_trousers_from_cloth_to_the_last_stitch_and_opens_the_dress_up()
    {
        using var game = new GameHost();
        game.Run(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scenarios", "Workshop.txt")));
        Assert.Equal(2, game.Manager.selectedCharacetrIndex);
        Assert.NotEqual(Threadly.Engine.Color.White, game.Manager.selectedShirtColor);
        Assert.NotEqual(Threadly.Engine.Color.White, game.Manager.selectedTrouserColor);
        Assert.Equal(14, game.Controller.Stack.Count);
    }
}
