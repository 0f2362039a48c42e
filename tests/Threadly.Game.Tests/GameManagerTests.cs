/*
 * Checks which of the game manager's settings outlive a run, which start afresh, and how pausing
 * acts on the scene's time. Each call to Boot builds a new scene over the same preferences file,
 * so two calls in one test act as a run and its restart. xUnit makes a new instance of the class
 * for each test, so every test starts with an empty folder of its own.
 */
using Threadly.Engine;
using Threadly.Engine.Storage;

namespace Threadly.Game.Tests;

public sealed class GameManagerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("threadly-gm-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private GameManager Boot()
    {
        // Only the preferences are given a file, and its path is the same at each Boot; that file
        // is what carries a flag into the next scene.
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
        // Reading the flag above must not store it: the key is still missing after the answer was
        // false.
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
        // The fallback of 7 tells a stored 0 from a missing key, which would give 7.
        Assert.Equal(0, third.Scene.Services.Preferences.GetInt("ADS_ENABLED", 7));
    }

    [Fact]
    public void Pausing_and_unpausing_leaves_time_running_at_scale_one()
    {
        var manager = Boot();
        manager.PauseGame();
        Assert.True(manager.isPaused);
        Assert.Equal(0f, manager.Scene.TimeScale);
        manager.UnPauseGame();
        Assert.False(manager.isPaused);
        Assert.Equal(1f, manager.Scene.TimeScale);
    }
}
