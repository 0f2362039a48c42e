using Threadly.Engine.Storage;

namespace Threadly.Game.Data;

/// <summary>
/// Every key the game keeps between runs. Each value is an integer; flags are 1 or 0, and an
/// absent key reads as 0.
/// </summary>
public static class PreferenceKeys
{
    /// <summary>Consent to advertising has been given.</summary>
    public const string AdsEnabled = "ADS_ENABLED";

    /// <summary>The child has gone to rate the game.</summary>
    public const string GameRated = "GAME_RATED";

    /// <summary>The game has been played to the final screen, or closed, at least once.</summary>
    public const string FirstSessionPlayed = "FirstSessionPlayed";

    /// <summary>Running number of the photos saved to the gallery.</summary>
    public const string ScreenShotNumber = "screenShotNumber";

    public static bool GetFlag(PreferenceStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(key, 0) != 0;
    }

    public static void SetFlag(PreferenceStore store, string key, bool value)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(key, value ? 1 : 0);
    }
}
