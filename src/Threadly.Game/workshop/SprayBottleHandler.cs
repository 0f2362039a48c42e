using Threadly.Engine;
using Threadly.Engine.Animation;
using Threadly.Engine.Input;
using Threadly.Engine.Particles;
using Threadly.Engine.Physics;
using Threadly.Engine.Ui;
using Threadly.Game.Shell;

namespace Threadly.Game.Workshop;

/// <summary>
/// The spray bottle: one tap starts a sequence that runs by itself. The bottle sprays at its first spot,
/// its clips carry it to the second and third spots (calling <see cref="EmitSprayParticles"/> and
/// <see cref="EmitLastSprayParticles"/> on arrival), a wet patch shows at each, and then the iron is brought out.
/// </summary>
public sealed class SprayBottleHandler : Behaviour, IPointerHandler
{
    public const string SecondSpotClip = "SprayBottleAnimation2";
    public const string ThirdSpotClip = "SprayBottleAnimation3";

    /// <summary>Seconds each spray lasts.</summary>
    public const float SprayTime = 1.5f;

    /// <summary>Step of the spray sequence.</summary>
    public int clickCount;

    /// <summary>The spray phase's header (with an alpha tween) and the iron phase's, hidden until the spraying is done.</summary>
    public SceneObject[] headers = [];

    public SceneObject? ironTool;
    public SceneObject? ironProgressBar;
    public ParticleEmitter? sprayParticles;

    /// <summary>The fine mist round the droplets, on and off with them.</summary>
    public ParticleEmitter? sprayMist;

    /// <summary>One wet patch per spot, in spraying order; playing one forward makes it appear.</summary>
    public TweenAlpha[] sprayImagesTweens = [];

    /// <summary>Squeezes the trigger while a spray is on.</summary>
    public TweenRotation? handleTween;

    /// <summary>The next wet patch.</summary>
    public int lastBottlePositionIndex;

    public TouchHint? gesture;

    private Action? disableEmitParticles;
    private Action? sprayBottleAnimationFinished;

    public void OnPointerDown(in PointerEvent e)
    {
        gesture?.Hide();
        SprayAction();
    }

    /// <summary>One step of the sequence: the first spray, or the move to the next spot.</summary>
    public void SprayAction()
    {
        DisableCollider();
        switch (clickCount)
        {
            case 0:
                EmitSprayParticles();
                break;
            case 1:
                Clips.Play(SecondSpotClip);
                break;
            case 2:
                Clips.Play(ThirdSpotClip);
                break;
        }

        clickCount++;
    }

    /// <summary>The bottle takes no further taps.</summary>
    public void DisableCollider()
    {
        if (GetComponent<Collider>() is { } collider)
        {
            collider.Enabled = false;
        }
    }

    public void EmitSprayParticles()
    {
        Sound.PlaySprayBottleSound();
        SprayOn(true);
        Patch(lastBottlePositionIndex).PlayForward();
        lastBottlePositionIndex++;
        CallLater(disableEmitParticles ??= DisableEmitParticles, SprayTime);
    }

    public void DisableEmitParticles()
    {
        SprayOn(false);
        Sound.StopInGameLoop();
        SprayAction();
    }

    public void EmitLastSprayParticles()
    {
        SprayOn(true);
        Patch(lastBottlePositionIndex).PlayForward();
        Sound.PlaySprayBottleSound();
        CallLater(sprayBottleAnimationFinished ??= SprayBottleAnimationFinished, SprayTime);
    }

    public void SprayBottleAnimationFinished()
    {
        var header = headers.Length > 0 ? headers[0] : throw new InvalidOperationException("the spray bottle has no headers");
        (header.GetComponent<TweenAlpha>() ?? throw new InvalidOperationException($"the header '{header.Name}' has no alpha tween")).PlayForward();
        SprayOn(false);
        Sound.StopInGameLoop();
        EnableNextTool();
    }

    /// <summary>The iron's turn: its header, the iron and its bar come out and the bottle goes.</summary>
    public void EnableNextTool()
    {
        if (headers.Length > 1)
        {
            headers[1].SetActive(true);
        }

        Owner.SetActive(false);
        ironTool?.SetActive(true);
        ironProgressBar?.SetActive(true);
    }

    protected override void OnCopied()
    {
        base.OnCopied();
        disableEmitParticles = null;
        sprayBottleAnimationFinished = null;
    }

    private void SprayOn(bool on)
    {
        if (sprayParticles is not null)
        {
            sprayParticles.Emitting = on;
        }

        if (sprayMist is not null)
        {
            sprayMist.Emitting = on;
        }

        if (handleTween is not null)
        {
            handleTween.Enabled = on;
        }
    }

    private TweenAlpha Patch(int index) => index >= 0 && index < sprayImagesTweens.Length
        ? sprayImagesTweens[index]
        : throw new InvalidOperationException($"the spray bottle has no wet patch {index}");

    private ClipPlayer Clips => GetComponent<ClipPlayer>() ?? throw new InvalidOperationException("the spray bottle has no clip player");

    private static SoundManager Sound => SoundManager.Instance ?? throw new InvalidOperationException("there is no sound manager in the scene");
}
