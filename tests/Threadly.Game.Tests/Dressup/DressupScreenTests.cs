namespace Threadly.Game.Tests.Dressup;

public sealed class DressupScreenTests
{
    [Fact]
    public void The_screen_opens_with_the_chosen_character_and_goes_back_to_the_step_below()
    {
        using var dressup = new DressupHost(character: 1);
        Assert.Equal("Characters/1", dressup.Layer("Body").PictureName);
        dressup.Run("""
            expect top DressupScreenPanel
            expect inactive NextButton
            tap DressupScreen/BackButton
            expect top MainMenuPanel
            """);
    }
}
