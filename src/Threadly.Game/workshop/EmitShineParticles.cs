using Threadly.Engine;
using Threadly.Engine.Audio;
using Threadly.Engine.Particles;
using Threadly.Game.Navigation;

namespace Threadly.Game.Workshop;

/// <summary>The reward burst of a finished workshop step: sparkles and a sound for 2 seconds.</summary>
public sealed class EmitShineParticles : Behaviour
{
    /// <summary>The scene's shine burst: the recorded one, or the first live one found.</summary>
    public static EmitShineParticles? Instance
    {
        get => CachedInstance<EmitShineParticles>.Find();
        set
        {
            if (value is not null)
            {
                CachedInstance<EmitShineParticles>.Record(value);
            }
        }
    }

    protected override void Awake() => Instance = this;

    /// <summary>One burst: emission and sound on now, both off 2 s later.</summary>
    public void EmitTheParticles()
    {
        Emitter.Emitting = true;
        Sound.Play();
        CallLater(StopEmittingParticles, 2f);
    }

    private void StopEmittingParticles()
    {
        Sound.Stop();
        Emitter.Emitting = false;
    }

    private ParticleEmitter Emitter => Owner.GetComponent<ParticleEmitter>()
        ?? throw new InvalidOperationException($"'{Owner.Name}' has no particle emitter");

    private AudioSource Sound => Owner.GetComponent<AudioSource>()
        ?? throw new InvalidOperationException($"'{Owner.Name}' has no audio source");
}
