using System.Numerics;
using Threadly.Engine.Audio;
using Threadly.Engine.Particles;

namespace Threadly.Engine.Ui;

/// <summary>
/// A small reward for a pick, given at once: a burst of sparkles from the particle emitter on this object,
/// moved to where the picked thing is, a soft sound of its own, and a quiet <see cref="Wiggle"/> of the
/// picked thing when it has one. Bind <see cref="Reward(SceneObject)"/> after the pick's own handler; nothing
/// waits on the reward, so what the pick does happens exactly as without it.
/// A screen that follows a pick which left no time to answer (one that changes screen) can greet the child
/// instead: the things in <see cref="Greet"/> (one, usually) are rewarded once, shortly after the screen first runs.
/// </summary>
public sealed class PickReward : Behaviour
{
    /// <summary>The clip played with each reward (a name such as "Sounds/Pick"); none when empty.</summary>
    public string Sound { get; set; } = "";

    public float Volume { get; set; } = 0.8f;

    /// <summary>Rewarded once when the screen comes in, <see cref="GreetDelay"/> seconds after this behaviour first runs.</summary>
    public SceneObject[] Greet { get; set; } = [];

    public float GreetDelay { get; set; } = 0.35f;

    /// <summary>Sparkles at <paramref name="picked"/>, the sound, and its wiggle.</summary>
    public void Reward(SceneObject? picked)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (picked is { IsDestroyed: false })
        {
            var at = picked.WorldPosition;
            Owner.WorldPosition = new Vector3(at.X, at.Y, Owner.WorldPosition.Z);
            if (picked.ActiveInHierarchy)
            {
                picked.GetComponent<Wiggle>()?.PlayQuietly();
            }
        }

        if (Owner.GetComponent<ParticleEmitter>() is { } sparkles)
        {
            // Emission off and on again is one more burst, from where the emitter now is.
            sparkles.Emitting = false;
            sparkles.Emitting = true;
        }

        Scene.Global<RewardVoice>().Play(Scene, Sound, Volume);
    }

    /// <summary>The reward where this object is.</summary>
    public void Reward() => Reward(null);

    protected internal override void Start()
    {
        if (Greet.Length > 0)
        {
            CallLater(GreetNow, GreetDelay);
        }
    }

    private void GreetNow()
    {
        foreach (var thing in Greet)
        {
            Reward(thing);
        }
    }

    private sealed class RewardVoice : InterfaceVoice
    {
    }
}
