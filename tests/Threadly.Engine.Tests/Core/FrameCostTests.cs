/*
 * Measures the bytes a scene's frames allocate once it has settled, and expects zero. Both tests
 * build a scene on in-memory services, run 120 warm-up frames through AllocatedOver so that
 * one-off costs are already paid, note their counters, then measure 600 more frames. The counters
 * matter as much as the bytes: they show that the blinks or overlaps really happened, since an
 * idle scene could also allocate nothing.
 */
using System.Numerics;
using Threadly.Engine.Physics;

namespace Threadly.Engine.Tests.Core;

/// <summary>
/// The tests that count a frame's allocations run on their own, after the others: a count taken while other
/// tests build scenes on the other cores has been seen to take in a one-off allocation now and then.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounts
{
    public const string Name = "allocation counts";
}

[Collection(AllocationCounts.Name)]
public sealed class FrameCostTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Blinks like the main menu's character: on every half second, off 0.3 s later.</summary>
    private sealed class Blinker : Behaviour
    {
        private Action? on;
        /// <summary>
        /// Kept after its first use, because passing the method itself would make a new delegate at
        /// each blink and spoil the count of zero.
        /// </summary>
        private Action? off;

        public SceneObject? Eye { get; set; }

        public int Blinks { get; private set; }

        protected internal override void Start() => CallRepeating(on ??= On, 0.1f, 0.5f);

        private void On()
        {
            Blinks++;
            Eye!.SetActive(true);
            CallLater(off ??= Off, 0.3f);
        }

        private void Off() => Eye!.SetActive(false);
    }

    /// <summary>Something on the blinking object that the activation walk has to tell.</summary>
    private sealed class Lid : Behaviour
    {
        public int Enables { get; private set; }

        protected internal override void OnEnable() => Enables++;
    }

    private sealed class Counter : Behaviour, IOverlapHandler
    {
        public int Events { get; private set; }

        public void OnOverlapBegin(Collider self, Collider other) => Events++;

        public void OnOverlapStay(Collider self, Collider other) => Events++;

        public void OnOverlapEnd(Collider self, Collider other) => Events++;
    }

    /// <summary>
    /// Ticks the scene and returns the bytes this thread allocated meanwhile, those of beforeEach
    /// included; allocations on another thread would not show.
    /// </summary>
    private static long AllocatedOver(Scene scene, int frames, Action<int>? beforeEach = null)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            beforeEach?.Invoke(i);
            scene.Tick(Frame);
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_blinking_object_switched_by_delayed_calls_allocates_nothing_per_frame()
    {
        var scene = new Scene(EngineServices.InMemory());
        var eye = scene.CreateObject("eye");
        var lid = eye.AddComponent<Lid>();
        scene.CreateObject("lash", eye).AddComponent<Lid>();
        eye.SetActive(false);
        var blinker = scene.CreateObject("face").AddComponent<Blinker>();
        blinker.Eye = eye;
        AllocatedOver(scene, 120);

        var (blinks, enables) = (blinker.Blinks, lid.Enables);
        var allocated = AllocatedOver(scene, 600);

        // 600 frames of 1/60 s are 10 s, which at one blink per 0.5 s makes 20, and the lid has to
        // be told of each.
        Assert.Equal(20, blinker.Blinks - blinks);
        Assert.Equal(20, lid.Enables - enables);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Physics_steps_with_lasting_and_coming_and_going_overlaps_allocate_nothing()
    {
        var scene = new Scene(EngineServices.InMemory());
        var counters = new List<Counter>();
        SceneObject Body(string name, float x, bool handler)
        {
            var obj = scene.CreateObject(name);
            obj.LocalPosition = new Vector3(x, 0, 0);
            obj.AddComponent(new BoxCollider { Size = new Vector2(40, 40) });
            if (handler)
            {
                counters.Add(obj.AddComponent<Counter>());
            }

            return obj;
        }

        // The boxes are 40 wide, so resting (-20 to 20) and leaning (10 to 50) overlap throughout.
        Body("resting", 0, handler: true);
        Body("leaning", 30, handler: false);
        var swinging = Body("swinging", 200, handler: true);
        Body("post", 300, handler: false);

        // A button's hit area somewhere else, on a screen that is switched off.
        var screen = scene.CreateObject("screen");
        scene.CreateObject("button", screen).AddComponent(new BoxCollider());
        screen.SetActive(false);

        // Ten frames at 200 (180 to 220, touching nothing), then ten at 290 (270 to 310, over the
        // post's 280 to 320), so that overlaps keep beginning and ending.
        void Swing(int frame) => swinging.LocalPosition = new Vector3(frame % 20 < 10 ? 200 : 290, 0, 0);
        AllocatedOver(scene, 120, Swing);

        var events = counters.Sum(c => c.Events);
        var allocated = AllocatedOver(scene, 600, Swing);

        // Without this, a zero below could just mean that no overlap was reported.
        Assert.True(counters.Sum(c => c.Events) - events > 500);
        Assert.Equal(0, allocated);
    }
}
