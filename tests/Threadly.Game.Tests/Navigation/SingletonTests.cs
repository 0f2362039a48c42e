/*
 * Exercises how managers are found, created and lost through the static Instance look-ups of
 * SoundManager, GameManager and EmitShineParticles. Each test builds its own in-memory Scene, adds
 * objects to it, then checks both what the look-up returns and what it wrote to that scene's log.
 * The look-ups depend on a shared notion of the current scene: outside a wake-up, Instance answers
 * for the scene last constructed or ticked. The order of constructing, ticking and looking up is
 * therefore part of what each test checks.
 */
using Threadly.Engine;
using Threadly.Engine.Diagnostics;
using Threadly.Game.Data;
using Threadly.Game.Shell;
using Threadly.Game.Workshop;

namespace Threadly.Game.Tests.Navigation;

public sealed class SingletonTests
{
    [Fact]
    public void The_first_look_up_of_a_manager_in_the_scene_says_so_once()
    {
        var scene = new Scene(EngineServices.InMemory());
        var obj = scene.CreateObject("Sound");
        obj.AddComponent<SoundManager>();
        var found = SoundManager.Instance;
        // A repeat look-up whose result is dropped: it is here so that Assert.Single below fails
        // if the message is logged more than once.
        _ = SoundManager.Instance;
        Assert.Same(obj.GetComponent<SoundManager>(), found);
        var line = Assert.Single(scene.Log.Snapshot());
        Assert.Equal(new LogEntry(LogLevel.Information, "[Singleton] Using instance already created: Sound"), line);
    }

    [Fact]
    public void A_look_up_with_no_manager_creates_one_and_says_so()
    {
        var scene = new Scene(EngineServices.InMemory());
        var made = SoundManager.Instance;
        Assert.NotNull(made);
        Assert.Equal("(singleton) SoundManager", made.Owner.Name);
        Assert.True(made.Owner.PersistsAcrossLoads);
        var line = Assert.Single(scene.Log.Snapshot());
        Assert.Equal(LogLevel.Information, line.Level);
        Assert.StartsWith("[Singleton] An instance of SoundManager is needed in the scene, so '(singleton) SoundManager", line.Message, StringComparison.Ordinal);
        Assert.EndsWith("persist across scene loads.", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_managers_in_the_scene_are_an_error_and_the_first_is_used()
    {
        var scene = new Scene(EngineServices.InMemory());
        var first = scene.CreateObject("A").AddComponent<SoundManager>();
        scene.CreateObject("B").AddComponent<SoundManager>();
        // The manager added first wins, although the second is also alive. Only error entries are
        // counted, so other log lines would not disturb the check.
        Assert.Same(first, SoundManager.Instance);
        Assert.Equal(
            "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.",
            Assert.Single(scene.Log.Snapshot(), e => e.Level == LogLevel.Error).Message);
    }

    [Fact]
    public void After_the_manager_is_destroyed_every_look_up_returns_none_with_a_warning()
    {
        var scene = new Scene(EngineServices.InMemory());
        var obj = scene.CreateObject("Sound");
        obj.AddComponent<SoundManager>();
        _ = SoundManager.Instance;
        scene.Destroy(obj);
        // The look-ups come after a tick, so nothing is claimed about the frame in which Destroy
        // was called.
        scene.Tick(0.016f);
        Assert.Null(SoundManager.Instance);
        Assert.Null(SoundManager.Instance);
        var warnings = scene.Log.Snapshot().Where(e => e.Level == LogLevel.Warning).ToList();
        // Unlike the message for a found manager, the warning repeats: two look-ups give two
        // entries, and neither creates a replacement.
        Assert.Equal(2, warnings.Count);
        Assert.Equal("[Singleton] Instance 'SoundManager' already destroyed on application quit. Won't create again - returning null.", warnings[0].Message);
    }

    [Fact]
    public void The_game_manager_quits_only_when_no_manager_object_is_left()
    {
        var scene = new Scene(EngineServices.InMemory());
        var a = scene.CreateObject("GameManager");
        a.Tag = "GameManager";
        var kept = a.AddComponent<GameManager>();
        var b = scene.CreateObject("GameManager copy");
        b.Tag = "GameManager";
        b.AddComponent<GameManager>();
        scene.Tick(0.016f);

        // One tick is enough for the copy to go. The object that got its GameManager first
        // survives, and Instance keeps answering with it until that one is destroyed too.
        Assert.True(b.IsDestroyed);
        Assert.Same(kept, GameManager.Instance);

        scene.Destroy(a);
        scene.Tick(0.016f);
        Assert.Null(GameManager.Instance);
    }

    /// <summary>Looks the managers up from its own wake-up, as game code does.</summary>
    private sealed class ManagerUser : Behaviour
    {
        public SoundManager? Sound { get; private set; }

        public EmitShineParticles? Shine { get; private set; }

        /// <summary>
        /// Runs inside AddComponent: the test reads Sound and Shine straight afterwards, without a
        /// tick. During this wake-up both look-ups must resolve to the owner's scene, even if
        /// another scene is current.
        /// </summary>
        protected override void Awake()
        {
            Sound = SoundManager.Instance;
            Shine = EmitShineParticles.Instance;
        }
    }

    [Fact]
    public void Each_of_two_scenes_finds_its_own_managers_whichever_was_made_last()
    {
        var first = new Scene(EngineServices.InMemory());
        var second = new Scene(EngineServices.InMemory());

        // Built while the second scene is the current one: what wakes up here belongs to the first.
        var firstShine = first.CreateObject("Shine").AddComponent<EmitShineParticles>();
        var firstSound = first.CreateObject("Sound").AddComponent<SoundManager>();
        var user = first.CreateObject("User").AddComponent<ManagerUser>();

        Assert.Same(firstSound, user.Sound);
        Assert.Same(firstShine, user.Shine);
        Assert.Equal(["[Singleton] Using instance already created: Sound"], first.Log.Snapshot().Select(e => e.Message));
        // The second scene was constructed last, so it is current here and has no shine. The null
        // and the empty log show that this look-up, unlike SoundManager's, neither creates a
        // manager nor reports anything.
        Assert.Null(EmitShineParticles.Instance);
        Assert.Empty(second.Log.Snapshot());

        var secondShine = second.CreateObject("Shine").AddComponent<EmitShineParticles>();
        // InstanceIn names the scene outright. The second scene has no SoundManager, so a new one
        // is made there instead of the first scene's being borrowed.
        var secondSound = SoundManager.InstanceIn(second);
        Assert.Same(secondShine, EmitShineParticles.Instance);
        Assert.NotSame(firstSound, secondSound);
        Assert.Equal("(singleton) SoundManager", secondSound!.Owner.Name);

        // Ticking the first scene makes it current again, so the same static look-ups now switch
        // back to its managers.
        first.Tick(0.016f);
        Assert.Same(firstShine, EmitShineParticles.Instance);
        Assert.Same(firstSound, SoundManager.Instance);
    }
}
