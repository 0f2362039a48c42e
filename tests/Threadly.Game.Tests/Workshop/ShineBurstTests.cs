/*
 * Covers the shine burst, which turns particles and sound on together and off together after two
 * seconds, and the lookup of its shared instance.
 */
using Threadly.Engine;
using Threadly.Engine.Audio;
using Threadly.Engine.Particles;
using Threadly.Game.Workshop;

namespace Threadly.Game.Tests.Workshop;

public sealed class ShineBurstTests
{
    [Fact]
    public void A_shine_burst_lasts_two_seconds_and_a_second_one_is_stopped_by_the_first_timer()
    {
        using var game = new GameHost();
        var shine = EmitShineParticles.Instance!;
        var emitter = shine.Owner.GetComponent<ParticleEmitter>()!;
        var source = shine.Owner.GetComponent<AudioSource>()!;
        Assert.False(emitter.Emitting);

        shine.EmitTheParticles();
        Assert.True(emitter.Emitting);
        Assert.True(source.IsPlaying);
        game.Host.Advance(1f);
        // This second burst, at one second, does not extend the first: the shine is on at 1.9
        // seconds and off at 2.1. The last check, at 3.3, is past the second burst's own end.
        shine.EmitTheParticles();
        game.Host.Advance(0.9f);
        Assert.True(emitter.Emitting);
        game.Host.Advance(0.2f);
        Assert.False(emitter.Emitting);
        Assert.False(source.IsPlaying);
        game.Host.Advance(1.2f);
        Assert.False(emitter.Emitting);
    }

    /// <summary>
    /// The scene is neither committed nor ticked, so the instance must be registered as the
    /// component is added.
    /// </summary>
    [Fact]
    public void The_shine_burst_is_found_before_it_is_first_activated()
    {
        var scene = new Scene(EngineServices.InMemory());
        var obj = scene.CreateObject("Shine");
        obj.AddComponent<ParticleEmitter>();
        obj.AddComponent<AudioSource>();
        var shine = obj.AddComponent<EmitShineParticles>();
        Assert.Same(shine, EmitShineParticles.Instance);
    }
}
