/*
 * Checks what GameManager holds after a first start, after a restart and during a pause. The first
 * two tests run a bare scene with only the manager in it, over a preferences file in a temporary
 * folder. Calling Boot again on the same folder plays the part of a restart. The pause test needs
 * scheduled calls and a running clock, so it uses a whole GameHost instead.
 */
using Threadly.Engine;
using Threadly.Engine.Storage;
using Threadly.Game.Data;
using Threadly.Game.Workshop;

namespace Threadly.Game.Tests.Data;

public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's preferences.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("threadly-gm-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private GameManager Boot()
    {
        // Each boot gets its own store over the same path, so a later boot can learn a flag only
        // from the file.
        var scene = new Scene(EngineServices.InMemory(preferences: new PreferenceStore(new FilePreferenceFile(Path.Combine(folder, "preferences.txt")))));
        var obj = scene.CreateObject("GameManager");
        obj.Tag = "GameManager";
        var manager = obj.AddComponent<GameManager>();
        scene.Tick(0.016f);
        return manager;
    }

    [Fact]
    public void A_fresh_install_has_white_choices_no_flags_and_full_tables()
    {
        var manager = Boot();
        Assert.Equal(Color.White, manager.selectedShirtColor);
        Assert.Equal(Color.White, manager.selectedTrouserColor);
        Assert.False(manager.Ads_Enabled);
        Assert.False(manager.Game_Rated);
        // Reading the flags above must not store them.
        Assert.False(manager.Scene.Services.Preferences.HasKey("ADS_ENABLED"));
        Assert.Equal(14, manager.colorsFourDictionary.Count);
        Assert.Equal(6, manager.girlOutfitsDictionary.Count);
    }

    [Fact]
    public void Stored_flags_survive_a_restart_and_the_sound_toggle_does_not()
    {
        var first = Boot();
        first.Ads_Enabled = true;
        first.Game_Rated = true;
        first.isSoundPaused = true;
        Assert.Equal(1, first.Scene.Services.Preferences.GetInt("GAME_RATED"));

        var second = Boot();
        Assert.True(second.Ads_Enabled);
        Assert.True(second.Game_Rated);
        Assert.False(second.isSoundPaused);

        second.Ads_Enabled = false;
        var third = Boot();
        Assert.False(third.Ads_Enabled);
        Assert.True(third.Scene.Services.Preferences.HasKey("ADS_ENABLED"));
        // The default of 7 tells a stored 0 from a missing key, which would return 7.
        Assert.Equal(0, third.Scene.Services.Preferences.GetInt("ADS_ENABLED", 7));
    }

    [Fact]
    public void While_the_game_is_paused_delayed_calls_wait_and_after_it_they_keep_their_time()
    {
        using var game = new GameHost();
        var shine = EmitShineParticles.Instance!;
        var emitter = shine.Owner.GetComponent<Threadly.Engine.Particles.ParticleEmitter>()!;

        // The burst stops itself 2 s after it starts; 1 s of that passes before the pause.
        shine.EmitTheParticles();
        game.Host.Advance(1f);
        game.Manager.PauseGame();
        // Five seconds is well beyond the one second left, so a delay that ran on would have
        // stopped the burst.
        game.Host.Advance(5f);
        Assert.True(emitter.Emitting);

        game.Manager.UnPauseGame();
        // Unpaused time is now 1 + 0.9 = 1.9 s, just short of the stop; the next 0.2 s takes it to
        // 2.1 s.
        game.Host.Advance(0.9f);
        Assert.True(emitter.Emitting);
        game.Host.Advance(0.2f);
        Assert.False(emitter.Emitting);
    }
}
