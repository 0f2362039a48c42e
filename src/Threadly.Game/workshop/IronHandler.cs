using System.Numerics;
using Threadly.Engine;
using Threadly.Engine.Input;
using Threadly.Engine.Particles;
using Threadly.Engine.Physics;
using Threadly.Engine.Ui;
using Threadly.Game.Shell;

namespace Threadly.Game.Workshop;

/// <summary>
/// The iron: held and dragged over the creased cloth, it fades the creases a little each physics step
/// and fills its bar. When the creases are gone the iron is put away and the step's next button shows.
/// </summary>
public sealed class IronHandler : Behaviour, IPointerHandler, IOverlapHandler
{
    /// <summary>What one physics step of ironing takes off the creases and adds to the bar.</summary>
    public const float PressStep = 0.0025f;

    /// <summary>The creased cloth's object name.</summary>
    public const string ClothName = "ClothUnpressed";

    /// <summary>Where the iron goes when it is done, in its parent's space.</summary>
    public static readonly Vector3 AwayPosition = new(3000f, -3000f, 0f);

    /// <summary>The creased cloth, named <see cref="ClothName"/>; its alpha is the crease left.</summary>
    public Widget? unpressedCloth;

    public ProgressBar? ironProgressbar;

    /// <summary>The step's next button, shown when the ironing is done.</summary>
    public SceneObject? nextButton;

    /// <summary>Steam, while the iron is held.</summary>
    public ParticleEmitter? smokeParticles;

    public TouchHint? gesture;

    public bool ironPressed;

    private Action? playIronTween;
    private Action? disableIron;

    protected override void OnEnable()
    {
        if (ironProgressbar is not null)
        {
            ironProgressbar.Value = 0f;
        }
    }

    public void OnPointerDown(in PointerEvent e) => SetPressed(true);

    public void OnPointerUp(in PointerEvent e) => SetPressed(false);

    private void SetPressed(bool pressed)
    {
        ironPressed = pressed;
        if (smokeParticles is not null)
        {
            smokeParticles.Emitting = pressed;
        }

        var sound = SoundManager.Instance;
        if (pressed)
        {
            sound?.PlaySteamSound();
        }
        else
        {
            sound?.StopInGameLoop();
        }

        gesture?.Hide();
    }

    public void OnOverlapStay(Collider self, Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!ironPressed || other.Owner.Name != ClothName)
        {
            return;
        }

        var cloth = unpressedCloth ?? throw new InvalidOperationException("the iron's unpressedCloth is not set");
        if (cloth.Alpha > 0f)
        {
            cloth.Alpha -= PressStep;
            if (ironProgressbar is not null)
            {
                ironProgressbar.Value += PressStep;
            }

            gesture?.Progressed();
        }

        if (cloth.Alpha <= 0f)
        {
            if (cloth.GetComponent<Collider>() is { } clothCollider)
            {
                clothCollider.Enabled = false;
            }

            if (GetComponent<DragObject>() is { } drag)
            {
                drag.Enabled = false;
            }

            cloth.Owner.SetActive(false);
            if (GetComponent<Collider>() is { } own)
            {
                own.Enabled = false;
            }

            CallLater(playIronTween ??= PlayIronTween, 0.5f);
        }
    }

    /// <summary>The ironing is done: a shine burst, the next button, and the iron slides away.</summary>
    public void PlayIronTween()
    {
        var shine = EmitShineParticles.Instance ?? throw new InvalidOperationException("there is no shine burst in the scene");
        shine.EmitTheParticles();
        ironProgressbar?.Owner.SetActive(false);
        nextButton?.SetActive(true);
        if (smokeParticles is not null)
        {
            smokeParticles.Emitting = false;
        }

        // The steam's hiss goes with the steam, even while the child still holds the iron.
        SoundManager.Instance?.StopInGameLoop();
        TweenPosition.Begin(Owner, 2.4f, AwayPosition);
        CallLater(disableIron ??= DisableIron, 2.5f);
    }

    public void DisableIron() => Owner.SetActive(false);

    protected override void OnCopied()
    {
        base.OnCopied();
        playIronTween = null;
        disableIron = null;
    }
}
