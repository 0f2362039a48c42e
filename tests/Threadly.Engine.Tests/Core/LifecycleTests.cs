/*
 * Pins the order and timing of behaviour callbacks: waking on add or activation, starting in a
 * tick, the fixed, normal and late updates, and finally disabling and destruction. Small nested
 * behaviours record their calls in lists, switch other objects or throw in a chosen step, while
 * the tests drive a scene of their own and compare the lists. Waking and enabling run inside
 * AddComponent and SetActive, whereas Start and destruction wait for Tick, so the order of
 * statements in a test is part of what it checks. Failures and postponed work are read back from
 * the scene's log.
 */
using Threadly.Engine.Time;

namespace Threadly.Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// Appends the name of each callback as it runs; tests clear the list midway to look at one
    /// phase alone.
    /// </summary>
    private sealed class Recorder : Behaviour, IUpdate, ILateUpdate, IFixedUpdate
    {
        public List<string> Calls { get; } = [];

        public Action<Recorder>? OnUpdate { get; set; }

        protected internal override void Awake() => Calls.Add("Awake");

        protected internal override void OnEnable() => Calls.Add("OnEnable");

        protected internal override void Start() => Calls.Add("Start");

        public void FixedStep(float fixedDelta) => Calls.Add("FixedStep");

        public void Update(in FrameTime time)
        {
            Calls.Add("Update");
            // Runs after the entry is added, so a hook that throws still leaves "Update" on
            // record.
            OnUpdate?.Invoke(this);
        }

        public void LateUpdate(in FrameTime time) => Calls.Add("LateUpdate");

        protected internal override void OnDisable() => Calls.Add("OnDisable");

        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    /// <summary>Notes when it is switched on, into a list its siblings share.</summary>
    private sealed class Switch : Behaviour
    {
        /// <summary>
        /// Must be set before the component is added to an active object, because OnEnable then
        /// runs at once and uses the list.
        /// </summary>
        public List<string>? Names { get; set; }

        public Action? WhenEnabled { get; set; }

        protected internal override void OnEnable()
        {
            // The name goes in before the hook runs, so whatever the hook activates is listed
            // after this object.
            Names!.Add(Owner.Name);
            WhenEnabled?.Invoke();
        }
    }

    /// <summary>Asks for updates but is a plain component, which never gets them.</summary>
    private sealed class PlainTicker : Component, ILateUpdate
    {
        /// <summary>
        /// The empty body is enough: declaring the interface is what gets the component refused.
        /// </summary>
        public void LateUpdate(in FrameTime time)
        {
        }
    }

    /// <summary>Enables the next link of a chain from its Start; records its first update against its Start.</summary>
    private sealed class ChainLink : Behaviour, IUpdate
    {
        public ChainLink? Next { get; set; }

        public List<string> Calls { get; } = [];

        protected internal override void Start()
        {
            Calls.Add("Start");
            if (Next is not null)
            {
                // The next link becomes enabled while starts are being run, so its own Start needs
                // a further round of the same tick.
                Next.Enabled = true;
            }
        }

        public void Update(in FrameTime time) => Calls.Add("Update");
    }

    /// <summary>
    /// Throws only in the step named by FailIn, which lets one theory cover all five steps with the
    /// same scene.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        public string FailIn { get; set; } = "";

        protected internal override void Awake() => FailIf(nameof(Awake));

        protected internal override void OnEnable() => FailIf(nameof(OnEnable));

        protected internal override void Start() => FailIf(nameof(Start));

        protected internal override void OnDisable() => FailIf(nameof(OnDisable));

        protected internal override void OnDestroy() => FailIf(nameof(OnDestroy));

        private void FailIf(string step)
        {
            if (step == FailIn)
            {
                throw new InvalidOperationException("torn");
            }
        }
    }

    [Fact]
    public void A_behaviour_runs_its_lifecycle_in_the_documented_order()
    {
        var scene = new Scene(EngineServices.InMemory());
        var r = scene.CreateObject("a").AddComponent<Recorder>();
        // Both calls came from AddComponent itself; Start waits for the first tick.
        Assert.Equal(["Awake", "OnEnable"], r.Calls);

        scene.Tick(0.02f);
        // A tick of 0.02 s holds exactly one fixed step, and that step runs before Update.
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedStep", "Update", "LateUpdate"], r.Calls);

        r.Calls.Clear();
        scene.Destroy(r.Owner);
        Assert.Empty(r.Calls);
        scene.Tick(0.02f);
        // A destroyed object still gets the whole frame after the request; OnDisable and OnDestroy
        // follow LateUpdate.
        Assert.Equal(["FixedStep", "Update", "LateUpdate", "OnDisable", "OnDestroy"], r.Calls);
        Assert.True(r.IsDestroyed);
        Assert.True(r.Owner.IsDestroyed);
    }

    [Fact]
    public void An_inactive_object_wakes_only_when_activated_and_a_disabled_behaviour_still_wakes()
    {
        var scene = new Scene(EngineServices.InMemory());
        var obj = scene.CreateObject("a");
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        Assert.Empty(r.Calls);

        // Switched off before it is added, so the scene never sees it enabled.
        var disabled = new Recorder { Enabled = false };
        obj.AddComponent(disabled);
        obj.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
        // Awake depends on the object being active, while OnEnable also needs the behaviour to be
        // enabled.
        Assert.Equal(["Awake"], disabled.Calls);

        obj.SetActive(false);
        obj.SetActive(true);
        // Awake does not repeat: the second activation adds only the OnDisable and OnEnable pair.
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable"], r.Calls);
    }

    [Fact]
    public void Activated_then_deactivated_before_the_frame_never_starts()
    {
        var scene = new Scene(EngineServices.InMemory());
        var r = scene.CreateObject("a").AddComponent<Recorder>();
        // The behaviour is already awake and enabled here, so a Start is due and must be held back
        // while the object is inactive.
        r.Owner.SetActive(false);
        scene.Tick(0.016f);
        Assert.DoesNotContain("Start", r.Calls);

        r.Owner.SetActive(true);
        scene.Tick(0.016f);
        Assert.Single(r.Calls, c => c == "Start");
    }

    [Fact]
    public void Objects_made_or_destroyed_during_an_update_take_effect_at_the_commit_points()
    {
        var scene = new Scene(EngineServices.InMemory());
        Recorder? child = null;
        var victim = scene.CreateObject("victim").AddComponent<Recorder>();
        var spawner = scene.CreateObject("spawner").AddComponent<Recorder>();
        spawner.OnUpdate = self =>
        {
            // Makes the spawn and the destruction happen once, though the hook runs in both ticks.
            if (child is null)
            {
                child = self.Scene.CreateObject("child").AddComponent<Recorder>();
                self.Scene.Destroy(victim.Owner);
            }
        };

        scene.Tick(0.016f);
        Assert.NotNull(child);
        // The child woke in the middle of the update, yet it neither starts nor updates in the
        // frame that made it.
        Assert.Equal(["Awake", "OnEnable"], child.Calls);
        Assert.Contains("Update", victim.Calls);
        // The late update comes after the destroy request, so the victim finished its frame before
        // it was removed.
        Assert.Contains("LateUpdate", victim.Calls);
        Assert.True(victim.IsDestroyed);

        scene.Tick(0.016f);
        // The two ticks add up to 0.032 s, so a fixed step falls due in the second; it is filtered
        // out because only the other calls matter here.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], child.Calls.Where(c => c != "FixedStep"));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_frame_goes_on()
    {
        var scene = new Scene(EngineServices.InMemory());
        var bad = scene.CreateObject("bad").AddComponent<Recorder>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = scene.CreateObject("good").AddComponent<Recorder>();
        scene.Tick(0.016f);

        Assert.Contains("LateUpdate", good.Calls);
        // Exactly one error is expected, and it has to name the step, the object and the
        // exception's text.
        var error = Assert.Single(scene.Log.Snapshot(), e => e.Level == Diagnostics.LogLevel.Error);
        Assert.Contains("Update", error.Message, StringComparison.Ordinal);
        Assert.Contains("'bad'", error.Message, StringComparison.Ordinal);
        Assert.Contains("boom", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_and_a_long_frame_keeps_every_step_of_its_clamped_time()
    {
        var scene = new Scene(EngineServices.InMemory());
        var r = scene.CreateObject("a").AddComponent<Recorder>();
        scene.Tick(0.1f);
        // 0.1 s divided into steps of 0.02 s gives 5.
        Assert.Equal(5, r.Calls.Count(c => c == "FixedStep"));

        // Each 1 s frame counts the clamp's third of a second: three of them are one second of game
        // time and all fifty of its steps, the remainder of one frame carried into the next.
        r.Calls.Clear();
        for (var i = 0; i < 3; i++)
        {
            scene.Tick(1f);
        }

        // 0.1 s from the first tick plus three clamped thirds of a second; five decimals absorb
        // the rounding.
        Assert.Equal(1.1, scene.Clock.Time, 5);
        Assert.Equal(50, r.Calls.Count(c => c == "FixedStep"));

        r.Calls.Clear();
        // With a scale of zero no game time passes, so no fixed step falls due however long the
        // frame is.
        scene.TimeScale = 0f;
        scene.Tick(0.1f);
        Assert.DoesNotContain("FixedStep", r.Calls);
    }

    [Fact]
    public void A_callback_that_switches_other_objects_during_an_activation_keeps_both_walks_in_order()
    {
        var scene = new Scene(EngineServices.InMemory());
        var log = new List<string>();
        SceneObject Make(string name, SceneObject? parent = null)
        {
            var obj = scene.CreateObject(name, parent);
            obj.AddComponent(new Switch { Names = log });
            return obj;
        }

        var screen = Make("screen");
        var a = Make("a", screen);
        var b = Make("b", screen);
        Make("c", screen);
        var popup = Make("popup");
        Make("p", popup);
        screen.SetActive(false);
        popup.SetActive(false);
        // Adding each Switch to an active object has already logged its name, so the list is
        // emptied before the walk under test.
        log.Clear();

        // Mid-walk: another subtree is switched on (a walk inside the walk), and a later sibling off.
        a.GetComponent<Switch>()!.WhenEnabled = () =>
        {
            popup.SetActive(true);
            b.SetActive(false);
        };
        screen.SetActive(true);

        // The inner walk finishes popup and p before the outer one resumes. By then b is off and
        // is skipped, and c still gets its turn.
        Assert.Equal(["screen", "a", "popup", "p", "c"], log);
        Assert.False(b.GetComponent<Switch>()!.IsActiveAndEnabled);
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void A_lifecycle_step_that_throws_is_logged_by_object_and_step_and_the_rest_still_runs(string step)
    {
        var scene = new Scene(EngineServices.InMemory());
        var obj = scene.CreateObject("obj");
        var thrower = obj.AddComponent(new Thrower { FailIn = step });
        // Added behind the thrower on the same object, so it would miss its calls if an exception
        // cut the walk short.
        var after = obj.AddComponent<Recorder>();
        scene.Tick(0.02f);
        // Runs OnDisable now, and the inactive object gets no further updates. The second tick
        // therefore adds only OnDestroy.
        obj.SetActive(false);
        scene.Destroy(obj);
        scene.Tick(0.02f);

        var error = Assert.Single(scene.Log.Snapshot(), e => e.Level == Diagnostics.LogLevel.Error);
        Assert.Contains($"Thrower.{step} on 'obj': torn", error.Message, StringComparison.Ordinal);
        Assert.True(thrower.IsDestroyed);
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedStep", "Update", "LateUpdate", "OnDisable", "OnDestroy"], after.Calls);
    }

    [Fact]
    public void A_plain_component_that_asks_for_per_frame_calls_is_refused_when_added()
    {
        var scene = new Scene(EngineServices.InMemory());
        var obj = scene.CreateObject("obj");

        var e = Assert.Throws<InvalidOperationException>(() => obj.AddComponent<PlainTicker>());

        Assert.StartsWith("PlainTicker asks for per-frame calls (ILateUpdate) but is not a behaviour", e.Message, StringComparison.Ordinal);
        // The refusal must not leave the component attached.
        Assert.Empty(obj.Components);
    }

    [Fact]
    public void Starts_that_enable_further_behaviours_past_the_round_limit_wait_a_frame_and_say_so()
    {
        var scene = new Scene(EngineServices.InMemory());
        var links = new List<ChainLink>();
        // Two links beyond the limit: the first has its Start postponed, the second is not even
        // enabled yet.
        for (var i = 0; i < Scene.MaximumStartRounds + 2; i++)
        {
            // Only the first link begins enabled; each other link waits for its predecessor's
            // Start, so one round starts one link.
            var link = (ChainLink)scene.CreateObject($"link{i}").AddComponent(new ChainLink { Enabled = i == 0 });
            if (i > 0)
            {
                links[^1].Next = link;
            }

            links.Add(link);
        }

        scene.Tick(0.02f);

        Assert.All(links[..Scene.MaximumStartRounds], l => Assert.Equal(["Start", "Update"], l.Calls));
        Assert.All(links[Scene.MaximumStartRounds..], l => Assert.Empty(l.Calls));
        var warning = Assert.Single(scene.Log.Snapshot(), e => e.Level == Diagnostics.LogLevel.Warning);
        // One call is waiting, not two, because link65 is enabled only by link64's Start. The name
        // is written out, so it must change along with MaximumStartRounds.
        Assert.Contains("1 Start calls (the first of ChainLink on 'link64') wait for the next frame", warning.Message, StringComparison.Ordinal);

        scene.Tick(0.02f);
        // The next tick picks up the postponed Start, which enables the last link in time to start
        // and update in that same tick.
        Assert.Equal(["Start", "Update"], links[Scene.MaximumStartRounds].Calls);
        Assert.Equal(["Start", "Update"], links[^1].Calls);
    }
}
