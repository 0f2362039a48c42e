/*
 * Drives particle emitters through scene ticks with fixed steps and checks how many particles live
 * and what they draw. Most tests build an emitter with Make, advance time with Run, then read
 * LiveCount or build a DrawList from the scene and look at its commands. Settings are made before
 * the tick that should show their effect. The last test skips the scene and calls the emitter
 * directly to measure its allocations.
 */
using System.Numerics;
using Threadly.Engine.Particles;
using Threadly.Engine.Rendering;
using Threadly.Engine.Time;

namespace Threadly.Engine.Tests.Media;

public sealed class ParticleEmitterTests
{
    private readonly Scene scene = new(EngineServices.InMemory()) { Random = new Random(7) };

    /// <summary>
    /// Rate and burst start at zero so that a test turns on just the source it counts, and the
    /// ten-second lifetime outlasts the short runs.
    /// </summary>
    private ParticleEmitter Make(float rate = 0f, int burst = 0, float lifetime = 10f, int max = 100)
    {
        var emitter = scene.CreateObject("Sparkles").AddComponent<ParticleEmitter>();
        emitter.Rate = rate;
        emitter.Burst = burst;
        emitter.Lifetime = lifetime;
        emitter.MaxParticles = max;
        emitter.Emitting = true;
        return emitter;
    }

    private void Run(int frames, float step = 0.1f)
    {
        for (var i = 0; i < frames; i++)
        {
            scene.Tick(step);
        }
    }

    [Fact]
    public void A_new_emitter_is_idle_until_switched_on()
    {
        var emitter = scene.CreateObject("Shine").AddComponent<ParticleEmitter>();
        emitter.Burst = 24;
        emitter.Rate = 0f;
        Run(3);
        Assert.Equal(0, emitter.LiveCount);

        emitter.Emitting = true;
        Run(1);
        Assert.Equal(24, emitter.LiveCount);
    }

    [Fact]
    public void A_burst_comes_each_time_emission_turns_on()
    {
        var emitter = Make(burst: 5);
        Run(1);
        Assert.Equal(5, emitter.LiveCount);

        emitter.Emitting = false;
        // A tick passes while emission is off, so the test does not depend on an off and on within
        // one frame being noticed. The first five particles are still alive, which makes 5 + 5 =
        // 10.
        Run(1);
        emitter.Emitting = true;
        Run(1);
        Assert.Equal(10, emitter.LiveCount);
    }

    [Fact]
    public void Emission_follows_the_rate_and_switching_it_off_lets_live_particles_finish()
    {
        // Ten ticks of 0.1 s at 10 per second give 10 particles, and the lifetime of 1.05 s lies
        // just past that one second, so none has died when they are counted.
        var emitter = Make(rate: 10f, lifetime: 1.05f);
        Run(10);
        Assert.Equal(10, emitter.LiveCount);

        emitter.Emitting = false;
        Run(5);
        // At 1.5 s the oldest particles have outlived 1.05 s while the last ones, born near 1.0 s,
        // have not. Six ticks later, at 2.1 s, those are gone too.
        Assert.InRange(emitter.LiveCount, 1, 9);
        Run(6);
        Assert.Equal(0, emitter.LiveCount);
    }

    [Fact]
    public void The_pool_limits_live_particles()
    {
        var emitter = Make(rate: 100f, burst: 20, max: 8);
        Run(5);
        Assert.Equal(8, emitter.LiveCount);
    }

    [Fact]
    public void Disabling_clears_the_particles()
    {
        var emitter = Make(burst: 5);
        Run(1);
        emitter.Owner.SetActive(false);
        // No tick lies between, so the clearing must happen as the object is deactivated, not on
        // the next update.
        Assert.Equal(0, emitter.LiveCount);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes one of these names and the test
    /// builds the material from it.
    /// </summary>
    public enum MaterialCase
    {
        OwnDefault,
        ClonedWithQueue3100,
        None,
    }

    [Theory]
    [InlineData(MaterialCase.OwnDefault, DrawList.DefaultQueue)]
    [InlineData(MaterialCase.ClonedWithQueue3100, 3100)]
    [InlineData(MaterialCase.None, DrawList.DefaultQueue)]
    public void Draw_commands_carry_the_material_s_render_queue(MaterialCase material, int expected)
    {
        var emitter = Make(burst: 4);
        emitter.PictureName = "Effects/Star";
        var original = emitter.SharedMaterial!;
        switch (material)
        {
            case MaterialCase.ClonedWithQueue3100:
                // What a draw-order fixer does: its own copy, so other users of the material keep their place.
                emitter.SharedMaterial = original.Clone();
                emitter.SharedMaterial.RenderQueue = 3100;
                break;
            case MaterialCase.None:
                emitter.SharedMaterial = null;
                break;
        }

        Run(1);
        var list = new DrawList();
        list.Build(scene);

        Assert.Equal(4, list.Commands.Count);
        Assert.All(list.Commands, c => Assert.Equal(expected, c.Queue));
        Assert.All(list.Commands, c => Assert.Equal(DrawKind.Picture, c.Kind));
        // The clone's queue was changed to 3100; the shared original must not have moved with it.
        Assert.Equal(DrawList.DefaultQueue, original.RenderQueue);
    }

    [Fact]
    public void Particles_stay_where_they_were_emitted_when_the_emitter_moves()
    {
        var parent = scene.CreateObject("Table");
        parent.LocalPosition = new Vector3(100f, 50f, 0f);
        var emitter = scene.CreateObject("Sparkles", parent).AddComponent<ParticleEmitter>();
        emitter.Burst = 1;
        emitter.Rate = 0f;
        emitter.Speed = 0f;
        // Equal sizes keep the particle 10 wide at any age, so the corner checked below does not
        // depend on time.
        emitter.StartSize = emitter.EndSize = 10f;
        emitter.Emitting = true;
        Run(1);

        parent.LocalPosition = new Vector3(-500f, 0f, 0f);
        Run(1);
        var list = new DrawList();
        list.Build(scene);

        var command = Assert.Single(list.Commands);
        // The particle was born at (100, 50) and its corner lies half of 10 lower on both axes, at
        // (95, 45). Had it followed the parent, the corner would be at (-505, -5).
        Assert.Equal(new Vector2(95f, 45f), Vector2.Transform(command.Origin, command.Transform));
    }

    [Fact]
    public void Particles_fly_along_the_direction_and_fall_with_gravity()
    {
        var emitter = Make(burst: 1);
        emitter.Direction = 0f;
        emitter.Speed = 100f;
        emitter.Gravity = new Vector2(0f, -100f);
        // A step of zero length releases the burst without moving it, so the ten steps after it
        // add up to exactly one second of flight.
        Run(1, step: 0f);
        Run(10);

        var list = new DrawList();
        list.Build(scene);
        var centre = Vector2.Transform(Vector2.Zero, Assert.Single(list.Commands).Transform);
        Assert.Equal(100f, centre.X, 2);
        // Exact fall in one second is ½ × 100 = 50. Adding gravity to the speed before each 0.1 s
        // move gives 55 instead, so the range leaves room for the stepping.
        Assert.InRange(centre.Y, -60f, -50f);
    }

    [Fact]
    public void The_same_scene_seed_sprays_the_same_way()
    {
        // Builds its own scene for each call, so two runs share no random state and differ by
        // nothing but the seed.
        static Vector2[] Spray(int seed)
        {
            var scene = new Scene(EngineServices.InMemory()) { Random = new Random(seed) };
            var emitter = scene.CreateObject("Sparkles").AddComponent<ParticleEmitter>();
            emitter.Burst = 6;
            emitter.Rate = 0f;
            emitter.Spread = 360f;
            emitter.Emitting = true;
            scene.Tick(0.1f);
            scene.Tick(0.1f);
            var list = new DrawList();
            list.Build(scene);
            return list.Commands.Select(c => Vector2.Transform(Vector2.Zero, c.Transform)).ToArray();
        }

        Assert.Equal(Spray(3), Spray(3));
        Assert.NotEqual(Spray(3), Spray(4));
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var emitter = Make(rate: 30f, lifetime: 0.5f, max: 64);
        emitter.Spin = 90f;
        // One second is twice the lifetime, so births and deaths are in balance at about 15 live
        // particles, well below the 64 allowed. The Build below also lets the list grow its
        // storage before counting starts.
        Run(10);
        var list = new DrawList();
        list.Build(scene);
        var time = new FrameTime(0.1f, 0.1f, 1, 1, 1, 0.02f, 1f);
        var world = Matrix3x2.Identity;

        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            ((IUpdate)emitter).Update(in time);
            // Without clearing, the list would gain commands in every round and growing it would
            // allocate.
            list.Clear();
            emitter.Emit(list, in world, 1f, -1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against passing because there was nothing to update or draw.
        Assert.True(emitter.LiveCount > 0);
    }
}
