/*
 * Tests the folding button menu by calling its handlers directly on a small hand-built scene,
 * without the game's assets. The nested Menu class builds a game manager first and then the menu
 * with its buttons, and offers views of the slides, the sound button's sprites and the log for the
 * assertions. An accepted press starts the slides and leaves the menu locked; toogleEnable unlocks
 * it for the next press. The tests call toogleEnable themselves, because no frame runs after a
 * press to carry a slide to its end.
 */
using Threadly.Engine;
using Threadly.Engine.Ui;
using Threadly.Game.Data;
using Threadly.Game.Navigation;

namespace Threadly.Game.Tests.Navigation;

public sealed class ButtonMenuTests
{
    private sealed class Menu
    {
        public Menu(bool soundPaused = false, bool nextVisible = false)
        {
            Scene = new Scene(EngineServices.InMemory());
            var manager = Scene.CreateObject("GameManager");
            manager.Tag = "GameManager";
            Manager = manager.AddComponent<GameManager>();
            Scene.Tick(0.016f);
            // Set before the menu's object is activated below, so the menu already finds the sound
            // paused when it first chooses its sprites.
            Manager.isSoundPaused = soundPaused;

            var root = Scene.CreateObject("Menu");
            // The menu stays inactive until its fields and buttons are filled in. Activating it
            // earlier would run its enabling code with the buttons still null and
            // isNextButtonVisible not yet set.
            root.SetActive(false);
            BaseButtonsMenu = root.AddComponent<BaseButtonsMenu>();
            BaseButtonsMenu.isNextButtonVisible = nextVisible;
            BaseButtonsMenu.MenuButton = Button(root, "MenuButton", slides: false);
            BaseButtonsMenu.HomeButton = Button(root, "HomeButton", slides: true);
            BaseButtonsMenu.ReplayButton = Button(root, "ReplayButton", slides: true);
            BaseButtonsMenu.SoundButton = Button(root, "SoundButton", slides: true);
            BaseButtonsMenu.SoundButton.AddComponent(new SpriteWidget { Atlas = "Buttons", SpriteName = "button_sound" });
            BaseButtonsMenu.SoundButton.AddComponent<Button>();
            BaseButtonsMenu.backButton = Scene.CreateObject("Back", root);
            BaseButtonsMenu.nextButton = Scene.CreateObject("Next", root);
            root.SetActive(true);
            Scene.Tick(0.016f);
        }

        private SceneObject Button(SceneObject root, string name, bool slides)
        {
            var obj = Scene.CreateObject(name, root);
            var scale = obj.AddComponent<TweenScale>();
            // The tweens start disabled, so a slide found enabled later was started by the menu
            // and not by the setup.
            scale.Enabled = false;
            if (slides)
            {
                var slide = obj.AddComponent<TweenPosition>();
                slide.Enabled = false;
                slide.To = new System.Numerics.Vector3(0, 200, 0);
            }

            return obj;
        }

        public Scene Scene { get; }

        public GameManager Manager { get; }

        public BaseButtonsMenu BaseButtonsMenu { get; }

        public IEnumerable<TweenPosition> Slides =>
            new[] { BaseButtonsMenu.HomeButton, BaseButtonsMenu.ReplayButton, BaseButtonsMenu.SoundButton }.Select(b => b!.GetComponent<TweenPosition>()!);

        /// <summary>
        /// The sprite on show followed by the button's four state sprites. A menu that changed only
        /// the widget would show the old picture again at the next hover or press, so the tests
        /// compare all five.
        /// </summary>
        public IEnumerable<string> SoundLooks
        {
            get
            {
                var sound = BaseButtonsMenu.SoundButton!;
                var b = sound.GetComponent<Button>()!;
                return [sound.GetComponent<SpriteWidget>()!.SpriteName, b.NormalSprite, b.HoverSprite, b.PressedSprite, b.DisabledSprite];
            }
        }

        /// <summary>
        /// Counts the log lines that match the message exactly. A refused press writes none, so the
        /// number tells how many times the menu really opened or folded.
        /// </summary>
        public int MenuLines => Scene.Log.Snapshot().Count(e => e.Message == "Menu Button Clicked");
    }

    [Fact]
    public void A_second_press_before_the_menu_is_unlocked_does_nothing()
    {
        var m = new Menu();
        m.BaseButtonsMenu.OnMenuButtonClicked();
        Assert.True(m.BaseButtonsMenu.IsMenuExpanded);
        // Switched off by hand so that the refused press can be seen: had it been accepted, it
        // would have enabled the slides again.
        foreach (var slide in m.Slides)
        {
            slide.Enabled = false;
        }

        m.BaseButtonsMenu.OnMenuButtonClicked();
        Assert.True(m.BaseButtonsMenu.IsMenuExpanded);
        Assert.All(m.Slides, s => Assert.False(s.Enabled));
        Assert.Equal(1, m.MenuLines);
    }

    [Fact]
    public void Two_accepted_presses_slide_the_buttons_out_then_back_in()
    {
        var m = new Menu();
        m.BaseButtonsMenu.OnMenuButtonClicked();
        Assert.All(m.Slides, s => Assert.True(s.Enabled && s.IsForward));
        // Unlocks the menu between the presses; without this call the second press would be
        // ignored, as in the test above.
        m.BaseButtonsMenu.toogleEnable();
        m.BaseButtonsMenu.OnMenuButtonClicked();
        Assert.All(m.Slides, s => Assert.True(s.Enabled && !s.IsForward));
        Assert.False(m.BaseButtonsMenu.IsMenuExpanded);
        Assert.Equal(2, m.MenuLines);
    }

    [Fact]
    public void A_paused_sound_shows_mute_in_every_button_state_and_one_press_turns_it_back_on()
    {
        var m = new Menu(soundPaused: true);
        Assert.All(m.SoundLooks, s => Assert.Equal("button_mute", s));
        m.BaseButtonsMenu.OnSoundButtonClicked();
        Assert.All(m.SoundLooks, s => Assert.Equal("button_sound", s));
        Assert.False(m.Manager.isSoundPaused);
    }

    [Fact]
    public void A_hidden_next_button_is_hidden_again_whenever_the_menu_is_deactivated()
    {
        var m = new Menu(nextVisible: false);
        Assert.False(m.BaseButtonsMenu.nextButton!.ActiveSelf);
        Assert.False(m.BaseButtonsMenu.backButton!.ActiveSelf);
        m.BaseButtonsMenu.showNextButton();
        Assert.True(m.BaseButtonsMenu.nextButton.ActiveSelf);
        m.BaseButtonsMenu.Owner.SetActive(false);
        // ActiveSelf is the button's own flag, not the state it takes from its parent, so false
        // here means that the menu hid the button itself and reactivating the menu would not bring
        // it back by that alone.
        Assert.False(m.BaseButtonsMenu.nextButton.ActiveSelf);
    }

    [Fact]
    public void Deactivating_an_expanded_unlocked_menu_collapses_and_locks_it()
    {
        var m = new Menu();
        m.BaseButtonsMenu.OnMenuButtonClicked();
        m.BaseButtonsMenu.toogleEnable();
        m.BaseButtonsMenu.Owner.SetActive(false);
        Assert.False(m.BaseButtonsMenu.IsMenuExpanded);
        Assert.False(m.BaseButtonsMenu.IsEnable);
        // One line comes from the press and one from the collapse, so deactivating folds the menu
        // with the same log line as a press.
        Assert.Equal(2, m.MenuLines);
    }
}
