using Threadly.Engine.Audio;
using Threadly.Engine.Rendering;
using Threadly.Engine.Resources;
using Threadly.Engine.Storage;

namespace Threadly.Engine;

/// <summary>
/// The backends a scene reaches. A host names every one of them (the compiler insists), so a host that
/// forgets one does not quietly run on a stand-in; tests and tools ask for <see cref="InMemory"/>.
/// </summary>
public sealed class EngineServices
{
    public required IResources Resources { get; init; }

    public required IAudioOutput Audio { get; init; }

    public required PreferenceStore Preferences { get; init; }

    public required IPlatform Platform { get; init; }

    /// <summary>Opens the files the scene reads back from disk (its scene data); the program's refuses a pipe or a device without waiting.</summary>
    public required IFileOpener Files { get; init; }

    /// <summary>Pictures made while the game runs (photo thumbnails), drawn beside the baked ones.</summary>
    public required IRuntimeImages Images { get; init; }

    /// <summary>Where slow work goes: the thread pool in the program, at once in the headless host.</summary>
    public required Time.IBackgroundWork Work { get; init; }

    /// <summary>Reads the drawn frame at the end of a frame; null where nothing is drawn.</summary>
    public IScreenCapture? Capture { get; init; }

    /// <summary>The words for grown-ups in the user's language; set before the scene loads (labels read it as they wake).</summary>
    public Texts.TextTable Texts { get; set; } = Engine.Texts.TextTable.Empty;

    /// <summary>The game's screens, as hosts follow them and scenarios check them; the game registers it.</summary>
    public Hosting.IScreenFlow? Navigation { get; set; }

    /// <summary>In-memory stand-ins for every service the caller does not pass: for tests and tools, never for a player.</summary>
    public static EngineServices InMemory(IResources? resources = null, IAudioOutput? audio = null, PreferenceStore? preferences = null, IPlatform? platform = null, IScreenCapture? capture = null, IFileOpener? files = null) => new()
    {
        Resources = resources ?? new MemoryResources(),
        Audio = audio ?? new SilentAudio(),
        Preferences = preferences ?? new PreferenceStore(new MemoryPreferenceFile()),
        Platform = platform ?? new MemoryPlatform(),
        Capture = capture,
        Files = files ?? PlainFileOpener.Instance,
        Images = new MemoryImages(),
        Work = Time.InlineWork.Instance,
    };
}
