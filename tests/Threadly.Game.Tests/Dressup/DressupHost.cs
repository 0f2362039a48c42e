/*
 * Starts a game, passes the consent screen and pushes the dress-up state straight over the main
 * menu, which spares the tests the workshop steps. The character and cloth colours are set before
 * the push so that they are in place when the screen opens. The helpers then look up the live
 * screen by object path.
 */
using Threadly.Engine;
using Threadly.Engine.Ui;
using Threadly.Game.Dressup;
using Threadly.Game.Navigation;

namespace Threadly.Game.Tests.Dressup;

/// <summary>The game opened on the dress-up screen, as the trousers' sewing step leaves it: choices made, the state pushed.</summary>
internal sealed class DressupHost : IDisposable
{
    public DressupHost(int character, Color? shirt = null, Color? trousers = null)
    {
        Game = new GameHost();
        Game.Run("""
            tap AgreeButton
            wait 1.1
            expect top MainMenuPanel
            """);
        Game.Manager.selectedCharacetrIndex = character;
        Game.Manager.selectedShirtColor = shirt ?? new Color(0.2f, 0.6f, 0.9f, 1f);
        Game.Manager.selectedTrouserColor = trousers ?? new Color(0.9f, 0.4f, 0.2f, 1f);
        Game.Controller.PushPanel(GameState.DressupScreenPanel);
        Game.Run("wait 0.1");
    }

    public GameHost Game { get; }

    public DressupScreenPanel Panel => (DressupScreenPanel)Game.Controller.LiveCopyOf(GameState.DressupScreenPanel)!;

    public void Run(string scenario) => Game.Run(scenario);

    /// <summary>
    /// A garment that is not worn can still be read here: its object stays active and only the
    /// picture's Visible is false.
    /// </summary>
    public Picture Layer(string name) => Game.Host.FindActive("DressupScreen/Character/" + name)!.GetComponent<Picture>()!;

    public SpriteWidget Sprite(string path) => Game.Host.FindActive(path)!.GetComponent<SpriteWidget>()!;

    public void Dispose() => Game.Dispose();
}
