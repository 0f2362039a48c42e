using Threadly.Engine.Audio;
using Threadly.Engine.Resources;
using Threadly.Engine.Storage;

namespace Threadly.Engine;

/// <summary>The backends a scene reaches: real ones in the program, in-memory ones in tests.</summary>
public sealed class EngineServices
{
    public IResources Resources { get; set; } = new MemoryResources();

    public IAudioOutput Audio { get; set; } = new SilentAudio();

    public PreferenceStore Preferences { get; set; } = new(new MemoryPreferenceFile());

    public IPlatform Platform { get; set; } = new MemoryPlatform();

    /// <summary>Reads the drawn frame at the end of a frame; null where nothing is drawn.</summary>
    public IScreenCapture? Capture { get; set; }

    /// <summary>The game's navigation stack as scenarios check it; the game registers it.</summary>
    public Hosting.INavigationProbe? Navigation { get; set; }
}
