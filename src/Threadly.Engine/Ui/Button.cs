using Threadly.Engine.Input;

namespace Threadly.Engine.Ui;

/// <summary>
/// A control a child presses (its object needs a collider). A press runs <see cref="OnPress"/>, the
/// release <see cref="OnRelease"/>, and a release over the button <see cref="OnClick"/>. A press
/// that turned into scrolling a scroll view (through a <see cref="DragScrollView"/> on the same object)
/// is not a click. While held the button looks pressed; a disabled button ignores presses and looks disabled.
/// </summary>
public sealed partial class Button : Behaviour, IPointerHandler
{
    private bool isEnabled = true;
    private bool pressed;
    private bool clickArmed;

    public EventList OnClick { get; } = new();

    public EventList OnPress { get; } = new();

    public EventList OnRelease { get; } = new();

    /// <summary>The widget that shows the looks; the widget on the button's own object when not set.</summary>
    public Widget? Target { get; set; }

    /// <summary>The object's scale is multiplied by this while the button is held.</summary>
    public float PressedScale { get; set; } = 0.92f;

    /// <summary>Multiplies the target's colour while the button is held.</summary>
    public Color PressedTint { get; set; } = new(0.85f, 0.85f, 0.85f, 1f);

    /// <summary>Multiplies the target's colour while the button is disabled, unless a disabled sprite is shown instead.</summary>
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 1f);

    /// <summary>Sprite looks, used when the target is a sprite widget and the name is set.</summary>
    public string NormalSprite { get; set; } = "";

    /// <summary>Kept with the other looks; our pointer reports no hovering (touch has none), so it is not shown.</summary>
    public string HoverSprite { get; set; } = "";

    public string PressedSprite { get; set; } = "";

    public string DisabledSprite { get; set; } = "";

    public bool IsPressed => pressed;

    /// <summary>A disabled button ignores presses and shows its disabled look.</summary>
    public bool IsEnabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value)
            {
                return;
            }

            isEnabled = value;
            if (!value)
            {
                pressed = false;
                clickArmed = false;
            }

            if (IsActiveAndEnabled)
            {
                ShowLook();
            }
        }
    }

    public void OnPointerDown(in PointerEvent e)
    {
        if (!isEnabled)
        {
            return;
        }

        pressed = true;
        clickArmed = true;
        ShowLook();
        PlayPressSound();
        OnPress.Invoke(Scene);
    }

    /// <summary>A short sound played when the button goes down (a clip name such as "Sounds/Tap"); none when empty.</summary>
    public string PressSound { get; set; } = "";

    private void PlayPressSound()
    {
        if (PressSound.Length == 0)
        {
            return;
        }

        // All buttons share one voice: a new tap cuts the last one short, which sounds right for taps.
        var audio = Scene.Services.Audio;
        var voice = Scene.Global<PressVoice>();
        if (voice.Number == 0)
        {
            voice.Number = Audio.VoiceNumbers.Next(Scene);
        }

        audio.PlayOneShot(voice.Number, audio.LoadClip(PressSound), 0.8f);
    }

    private sealed class PressVoice
    {
        public int Number;
    }

    public void OnPointerUp(in PointerEvent e)
    {
        if (!pressed)
        {
            return;
        }

        pressed = false;
        ShowLook();
        OnRelease.Invoke(Scene);
    }

    public void OnPointerClick(in PointerEvent e)
    {
        var armed = clickArmed;
        clickArmed = false;
        if (!armed || !isEnabled || GetComponent<DragScrollView>() is { TurnedIntoScroll: true })
        {
            return;
        }

        OnClick.Invoke(Scene);
    }

    protected internal override void Awake() => Target ??= GetComponent<Widget>();

    protected internal override void OnEnable() => ShowLook();

    protected internal override void OnDisable()
    {
        pressed = false;
        clickArmed = false;
        ClearLook();
    }
}
