/*
 * Checks how a button answers the pointer: which events fire, how its scale, colour or sprite
 * change while it is held or disabled, and that its look is restored afterwards. Most tests start
 * from Make, which puts a button on a panel and connects a counter to each of its three events.
 * They then drive it with Press, Move, Release or Tap at canvas positions, where zero lies on the
 * button.
 */
using System.Numerics;
using Threadly.Engine.Ui;

namespace Threadly.Engine.Tests.Ui;

public sealed class ButtonTests
{
    /// <summary>
    /// Not white, so that both a tint and a wrong restore to white would show.
    /// </summary>
    private static readonly Color Red = new(1f, 0.2f, 0.2f, 1f);

    private static (UiWorld World, Button Button, Panel Look, UiCounter Clicks, UiCounter Presses, UiCounter Releases) Make()
    {
        var world = new UiWorld();
        var obj = world.Box("button");
        // A scale other than 1 makes sure that release brings back the object's own scale and not
        // a fixed one.
        obj.LocalScale = new Vector3(2, 2, 1);
        var look = obj.GetComponent<Panel>()!;
        look.Color = Red;
        var button = obj.AddComponent<Button>();
        // The click counter sits on the button's own object, so copying the button copies the
        // counter too. The other two counters are on separate objects.
        var clicks = obj.AddComponent<UiCounter>();
        var presses = world.Object("presses").AddComponent<UiCounter>();
        var releases = world.Object("releases").AddComponent<UiCounter>();
        button.OnClick.Add(clicks, nameof(UiCounter.Hit));
        button.OnPress.Add(presses, nameof(UiCounter.Hit));
        button.OnRelease.Add(releases, nameof(UiCounter.Hit));
        world.Tick();
        return (world, button, look, clicks, presses, releases);
    }

    [Fact]
    public void A_release_over_the_button_clicks_and_a_release_elsewhere_only_releases()
    {
        var (world, _, _, clicks, presses, releases) = Make();
        world.Tap(Vector2.Zero);
        Assert.Equal((1, 1, 1), (presses.Count, releases.Count, clicks.Count));

        world.Press(Vector2.Zero);
        // This point is off the button, so the release that follows raises releases to 2 and
        // leaves clicks at 1.
        world.Move(new Vector2(400, 0));
        world.Release(new Vector2(400, 0));
        Assert.Equal((2, 2, 1), (presses.Count, releases.Count, clicks.Count));
    }

    [Fact]
    public void While_held_it_is_smaller_and_darker_and_release_restores_it_exactly()
    {
        var (world, button, look, _, _, _) = Make();
        world.Press(Vector2.Zero);
        Assert.True(button.IsPressed);
        // Holding shrinks X and Y to 92 percent, 2 × 0.92 = 1.84, and leaves Z alone. The colour
        // is multiplied by 0.85 with alpha unchanged.
        Assert.Equal(new Vector3(1.84f, 1.84f, 1f), button.Owner.LocalScale);
        Assert.Equal(Red * new Color(0.85f, 0.85f, 0.85f, 1f), look.Color);

        // Released away from the button, so the look must come back even when there is no click.
        world.Release(new Vector2(500, 500));
        Assert.Equal(new Vector3(2, 2, 1), button.Owner.LocalScale);
        Assert.Equal(Red, look.Color);
    }

    [Fact]
    public void A_button_hidden_by_its_own_press_is_restored_and_does_not_click()
    {
        var (world, button, look, clicks, _, releases) = Make();
        // The button goes inactive inside its own press event, before the release of the tap. The
        // look has to be restored by the hiding itself, since no release or click is reported.
        button.OnPress.AddListener(() => button.Owner.SetActive(false));
        world.Tap(Vector2.Zero);
        Assert.Equal(new Vector3(2, 2, 1), button.Owner.LocalScale);
        Assert.Equal(Red, look.Color);
        Assert.Equal(0, clicks.Count);
        Assert.Equal(0, releases.Count);
    }

    [Fact]
    public void A_disabled_button_ignores_presses_looks_disabled_and_recovers_its_colour()
    {
        var (world, button, look, clicks, presses, _) = Make();
        button.IsEnabled = false;
        Assert.Equal(Red * button.DisabledTint, look.Color);

        world.Tap(Vector2.Zero);
        Assert.Equal((0, 0), (presses.Count, clicks.Count));
        Assert.Equal(new Vector3(2, 2, 1), button.Owner.LocalScale);

        button.IsEnabled = true;
        // Exact equality: the button must return to the colour it had before the tint.
        Assert.Equal(Red, look.Color);
        world.Tap(Vector2.Zero);
        Assert.Equal(1, clicks.Count);
    }

    [Fact]
    public void A_tween_that_drives_the_scale_during_a_press_keeps_its_value()
    {
        var (world, button, _, _, _, _) = Make();
        world.Press(Vector2.Zero);
        // Something else now sets the scale while the button is held. Release must notice this and
        // not put back the (2, 2, 1) from before the press.
        TweenScale.Begin(button.Owner, 0f, new Vector3(3, 3, 1));
        world.Release(Vector2.Zero);
        Assert.Equal(new Vector3(3, 3, 1), button.Owner.LocalScale);
    }

    [Fact]
    public void Sprite_looks_follow_the_state_and_names_changed_in_a_click_stand()
    {
        var world = new UiWorld();
        var obj = world.Object("sound");
        obj.AddComponent(new Physics.BoxCollider { Size = new Vector2(100, 100) });
        var sprite = new SpriteWidget { Atlas = "Buttons", SpriteName = "sound", Width = 100, Height = 100 };
        obj.AddComponent(sprite);
        var button = new Button { NormalSprite = "sound", HoverSprite = "sound", PressedSprite = "sound_down", DisabledSprite = "sound_off" };
        obj.AddComponent(button);
        // Changes the drawn sprite and all four state names from inside the click. After the
        // release the button must show the new names and not a name it read before the click.
        button.OnClick.AddListener(() =>
        {
            sprite.SpriteName = "mute";
            button.NormalSprite = button.HoverSprite = button.PressedSprite = button.DisabledSprite = "mute";
        });
        world.Tick();

        world.Press(Vector2.Zero);
        Assert.Equal("sound_down", sprite.SpriteName);
        world.Release(Vector2.Zero);
        Assert.Equal("mute", sprite.SpriteName);

        button.IsEnabled = false;
        Assert.Equal("mute", sprite.SpriteName);
        // With a sprite for the disabled state the button swaps the sprite and applies no tint, so
        // the colour stays white.
        Assert.Equal(Color.White, sprite.Color);
    }

    [Fact]
    public void A_copied_button_clicks_into_its_copy()
    {
        var (world, button, _, clicks, _, _) = Make();
        var copy = world.Scene.Copy(button.Owner);
        // Moved away from the original so that the tap can hit only the copy. Its click event must
        // now point at the copied counter; a link still aimed at the original would raise the
        // wrong count.
        copy.LocalPosition = new Vector3(500, 0, 0);
        world.Tick();

        world.Tap(new Vector2(500, 0));
        Assert.Equal(0, clicks.Count);
        Assert.Equal(1, copy.GetComponent<UiCounter>()!.Count);
    }
}
