using System.Diagnostics;
using Threadly.Engine.Data;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Hosting;
using Threadly.Engine.Storage;
using Threadly.Game;

namespace Threadly.Robustness.Fuzz;

/// <summary>
/// One lane's copy of the scene data and the clips the screens name (pictures and sounds linked, not copied) and a folder for preferences.
/// Each input writes its damaged file into the copy and the next puts the original back. The scene files
/// that did not change are served to the loader from the lane's <see cref="SceneFileCache"/>, which compares
/// their bytes as read from disk, so an input costs the parse of its own file and the linking of the whole scene.
/// </summary>
internal sealed class FuzzWorkspace : IDisposable
{
    public const string Loaded = "loaded";

    public const string Refused = "refused";

    private readonly string top = Directory.CreateTempSubdirectory("threadly-fuzz-").FullName;
    private readonly Dictionary<string, byte[]> originals = new(StringComparer.Ordinal);
    private readonly SceneFileCache sceneFiles = new();

    public FuzzWorkspace(string assetsRoot)
    {
        Directory.CreateDirectory(Assets);
        foreach (var entry in Directory.EnumerateFileSystemEntries(assetsRoot))
        {
            var name = Path.GetFileName(entry);
            if (name is "Scenes" or "Screens" or "Clips")
            {
                foreach (var source in Directory.EnumerateFiles(entry, "*.json", SearchOption.AllDirectories))
                {
                    var relative = Path.GetRelativePath(assetsRoot, source);
                    var target = Path.Combine(Assets, relative);
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    originals[relative] = File.ReadAllBytes(source);
                    File.WriteAllBytes(target, originals[relative]);
                }
            }
            else
            {
                File.CreateSymbolicLink(Path.Combine(Assets, name), Path.GetFullPath(entry));
            }
        }

        SceneFiles = [.. originals.Keys.Order(StringComparer.Ordinal)];
    }

    /// <summary>The scene files, relative to the assets folder, in ordinal order.</summary>
    public IReadOnlyList<string> SceneFiles { get; }

    private string Assets => Path.Combine(top, "assets");

    private string PreferencesFolder => Path.Combine(top, "data");

    public byte[] Original(string relative) => originals[relative];

    public void Restore(string relative)
    {
        if (originals.TryGetValue(relative, out var bytes))
        {
            File.WriteAllBytes(Path.Combine(Assets, relative), bytes);
        }
    }

    /// <summary><see cref="Loaded"/> when the scene loaded and ran, <see cref="Refused"/> when it failed with its load error; otherwise what went wrong.</summary>
    public string LoadScene(string relative, byte[] input)
    {
        File.WriteAllBytes(Path.Combine(Assets, relative), input);
        try
        {
            var host = new HeadlessHost(Assets, null, GameSetup.Assemblies, sceneFiles: sceneFiles);
            try
            {
                host.Load(GameSetup.MainScene);
            }
            catch (SceneDataException)
            {
                return Refused;
            }

            host.Step(3);
            return Loaded;
        }
        catch (Exception e)
        {
            return Describe(e);
        }
    }

    /// <summary>Null when the file was read (or refused with a warning) and saving over it went on; otherwise what went wrong.</summary>
    public string? OpenPreferences(byte[] input)
    {
        if (Directory.Exists(PreferencesFolder))
        {
            Directory.Delete(PreferencesFolder, recursive: true);
        }

        Directory.CreateDirectory(PreferencesFolder);
        var path = Path.Combine(PreferencesFolder, "preferences.txt");
        File.WriteAllBytes(path, input);
        try
        {
            var log = new Log();
            var store = new PreferenceStore(new FilePreferenceFile(path), log);
            _ = store.GetInt("GAME_RATED") + store.GetFloat("volume") + store.GetString("name").Length;
            store.SetInt("GAME_RATED", 1);
            var again = new PreferenceStore(new FilePreferenceFile(path), log);
            return again.GetInt("GAME_RATED") == 1 ? null : "a value saved over a damaged file did not read back";
        }
        catch (Exception e)
        {
            return Describe(e);
        }
    }

    private static string Describe(Exception e) =>
        $"{e.GetType().Name}: {e.Message} at {new StackTrace(e).GetFrames().FirstOrDefault(f => f.GetMethod() is not null)?.GetMethod()}";

    public void Dispose()
    {
        try
        {
            Directory.Delete(top, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
