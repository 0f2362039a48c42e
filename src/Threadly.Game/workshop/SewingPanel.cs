using System.Globalization;
using Threadly.Engine;
using Threadly.Engine.Animation;
using Threadly.Engine.Physics;
using Threadly.Engine.Ui;
using Threadly.Game.Data;
using Threadly.Game.Navigation;
using Threadly.Game.Shell;

namespace Threadly.Game.Workshop;

/// <summary>
/// The last step of a garment: the child picks one of fourteen threads, which colours the stitch line,
/// and taps the sewing machine's button. The machine runs for 18 s while the stitch line fills along
/// the garment; then a shine burst plays and the next button shows.
/// </summary>
public abstract class SewingPanel : BasePanel
{
    /// <summary>Seconds the machine runs.</summary>
    public const float SewingSeconds = 18f;

    /// <summary>Seconds the stitch line takes to fill.</summary>
    public const float FillSeconds = 17f;

    /// <summary>The thread buttons, named by their 1-based position.</summary>
    public SceneObject[] colors = [];

    /// <summary>The garment's thread palette, in button order.</summary>
    public Color[] clothColorsArray = [];

    /// <summary>The tick marks, in button order; at most one is shown.</summary>
    public SceneObject[] selectedThreadTick = [];

    public SceneObject? threadsGrid;

    /// <summary>The stitch line; its object carries the slider that says how much of it shows.</summary>
    public Widget? threadTexture;

    /// <summary>The garment picture, tinted with the garment's colour.</summary>
    public Widget? garmentPicture;

    /// <summary>The machine's start button: collider, pulse (scale tween) and spin.</summary>
    public SceneObject? machineButton;

    public ClipPlayer? machineAnimation;

    public TweenAlpha? needleTween;

    public SceneObject? nextButton;

    /// <summary>The hand that shows the machine button once a thread is picked.</summary>
    public TouchHint? gesture;

    /// <summary>The hand that shows the threads until one is picked.</summary>
    public SceneObject? threadHint;

    private Action? startSewingTween;
    private Action? onMachineAnimationFinished;

    /// <summary>The state the next button pushes.</summary>
    protected abstract GameState NextState { get; }

    protected abstract Color GarmentColour(GameManager manager);

    /// <summary>Keeps the picked thread for the garment's stitches on the dress-up and final screens.</summary>
    protected abstract void StoreThread(GameManager manager, Color thread);

    protected override void Awake()
    {
        if (garmentPicture is not null)
        {
            garmentPicture.Color = GarmentColour(GameManager.Required);
        }

        // Each spool shows its palette colour: the palette is the one place the colours are written.
        var count = Math.Min(colors.Length, clothColorsArray.Length);
        for (var i = 0; i < count; i++)
        {
            if (colors[i].GetComponent<Widget>() is { } spool)
            {
                spool.Color = clothColorsArray[i];
            }
        }
    }

    public void OnThreadClicked(SceneObject threadIndex)
    {
        ArgumentNullException.ThrowIfNull(threadIndex);
        var count = Math.Min(clothColorsArray.Length, selectedThreadTick.Length);
        if (!int.TryParse(threadIndex.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > count)
        {
            Log.Error($"{GetType().Name}: the thread '{threadIndex.Name}' is not named 1 to {count}; the tap is ignored");
            return;
        }

        var stitches = threadTexture ?? throw new InvalidOperationException("the stitch line is not set");
        var button = Require(machineButton, nameof(machineButton));
        stitches.Color = clothColorsArray[n - 1];
        StoreThread(GameManager.Required, clothColorsArray[n - 1]);
        TurnOffTicks();
        selectedThreadTick[n - 1].SetActive(true);
        MachineCollider(button).Enabled = true;
        Pulse(button).Enabled = true;
        threadHint?.SetActive(false);
    }

    public void TurnOffTicks()
    {
        foreach (var tick in selectedThreadTick)
        {
            tick.SetActive(false);
        }
    }

    public void OnMachineButtonClicked()
    {
        var button = Require(machineButton, nameof(machineButton));
        Require(threadsGrid, nameof(threadsGrid)).SetActive(false);
        MachineCollider(button).Enabled = false;
        Pulse(button).Enabled = false;
        Spinner(button).Enabled = true;
        (needleTween ?? throw new InvalidOperationException("the needle tween is not set")).Enabled = true;
        var machine = machineAnimation ?? throw new InvalidOperationException("the machine's clip player is not set");
        machine.Play(machine.DefaultClip);
        gesture?.Hide();
        Sound().PlayMachineSound();
        CallLater(startSewingTween ??= StartSewingTween, 0f);
        CallLater(onMachineAnimationFinished ??= OnMachineAnimationFinished, SewingSeconds);
    }

    public void StartSewingTween()
    {
        var stitches = threadTexture ?? throw new InvalidOperationException("the stitch line is not set");
        TweenFill.Begin(stitches.Owner, FillSeconds, 1f);
    }

    public void OnMachineAnimationFinished()
    {
        (Sound().inGameLoopAudioSource ?? throw new InvalidOperationException("the sound manager has no loop source")).Stop();
        var shine = EmitShineParticles.Instance ?? throw new InvalidOperationException("there is no shine burst in the scene");
        shine.EmitTheParticles();
        if (needleTween is not null)
        {
            needleTween.Enabled = false;
        }

        Spinner(Require(machineButton, nameof(machineButton))).Enabled = false;
        nextButton?.SetActive(true);
    }

    public void OnNextButtonClicked() => Navigation.PushPanel(NextState);

    private static Collider MachineCollider(SceneObject button) =>
        button.GetComponent<Collider>() ?? throw new InvalidOperationException($"'{button.Name}' has no collider");

    private static TweenScale Pulse(SceneObject button) =>
        button.GetComponent<TweenScale>() ?? throw new InvalidOperationException($"'{button.Name}' has no pulse");

    private static Spin Spinner(SceneObject button) =>
        button.GetComponent<Spin>() ?? throw new InvalidOperationException($"'{button.Name}' has no spin");

    private static SoundManager Sound() => SoundManager.Instance ?? throw new InvalidOperationException("there is no sound manager");

    private SceneObject Require(SceneObject? obj, string what) =>
        obj ?? throw new InvalidOperationException($"{GetType().Name}: {what} is not set");
}

/// <summary>Sewing the shirt; its next button starts the trousers.</summary>
public sealed class ShirtSewingPanel : SewingPanel
{
    /// <summary>The shirt picture.</summary>
    public Widget? shirtTexture
    {
        get => garmentPicture;
        set => garmentPicture = value;
    }

    protected override GameState NextState => GameState.TrouserSelectionPanel;

    protected override Color GarmentColour(GameManager manager) => manager.selectedShirtColor;

    protected override void StoreThread(GameManager manager, Color thread) => manager.selectedShirtThreadColor = thread;
}

/// <summary>Sewing the trousers; its next button opens the dress-up screen.</summary>
public sealed class PantSewingPanel : SewingPanel
{
    /// <summary>The trouser picture.</summary>
    public Widget? pantTexture
    {
        get => garmentPicture;
        set => garmentPicture = value;
    }

    protected override GameState NextState => GameState.DressupScreenPanel;

    protected override Color GarmentColour(GameManager manager) => manager.selectedTrouserColor;

    protected override void StoreThread(GameManager manager, Color thread) => manager.selectedTrouserThreadColor = thread;
}
