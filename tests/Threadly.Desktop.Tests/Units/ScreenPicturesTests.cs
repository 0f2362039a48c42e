using Threadly.Desktop.Hosting;
using Threadly.Engine.Hosting;
using Threadly.Game;

namespace Threadly.Desktop.Tests.Units;

/// <summary>Which pictures the open screens keep loaded and which the templates offer to render ahead, over the real scene.</summary>
public sealed class ScreenPicturesTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("threadly-pictures-").FullName;

    [Fact]
    public void The_open_screens_keep_their_pictures_shown_or_not_and_a_closed_screen_keeps_none()
    {
        var host = new HeadlessHost(Path.Combine(AppContext.BaseDirectory, "assets"), data, GameSetup.Assemblies);
        host.Load(GameSetup.MainScene);
        var resources = host.Scene.Services.Resources;
        var navigation = GameNavigationController.InstanceIn(host.Scene)!;
        var templates = navigation.panels.Select(p => p.Owner).ToHashSet();
        var menu = navigation.panels.Single(p => p.state == GameState.MainMenuPanel).Owner;
        var background = resources.ResolvePicture("Backgrounds/TitleBare");

        // The menu's template names its background (what may be rendered into the cache ahead of it).
        var ahead = new HashSet<int>();
        ScreenPictures.Collect(menu, resources, ahead);
        Assert.Contains(background, ahead);

        // On the consent popup the menu is not open: its background is not kept.
        Assert.DoesNotContain(background, ScreenPictures.Live(host.Scene, templates));

        // Once the menu is open, its background is kept, and so is a hidden picture of it (the consent
        // popup's pictures go with it).
        var consent = ScreenPictures.Live(host.Scene, templates);
        var result = host.RunScenario("tap AgreeButton\nwait 1.5\nexpect top MainMenuPanel");
        Assert.True(result.Passed, string.Join("\n", result.Failures));
        var live = ScreenPictures.Live(host.Scene, templates);
        Assert.Contains(background, live);
        Assert.NotEmpty(consent.Except(live));
        Assert.DoesNotContain(-1, live);
    }

    public void Dispose() => Directory.Delete(data, recursive: true);
}
