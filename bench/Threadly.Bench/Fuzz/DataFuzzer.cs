using System.Diagnostics;
using Threadly.Engine.Data;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Hosting;
using Threadly.Engine.Storage;
using Threadly.Game;

namespace Threadly.Bench.Fuzz;

/// <summary>What a fuzz run found: how many inputs, how many ended other than in the loader's own error, how many overstayed.</summary>
internal sealed record FuzzResult(int Inputs, int Unexpected, int Timeouts, IReadOnlyList<string> Examples)
{
    /// <summary>Scene inputs that loaded and ran, and those the loader refused with its error: a fuzzer whose inputs all fail to parse tests little.</summary>
    public int ScenesLoaded { get; init; }

    public int ScenesRefused { get; init; }

    public bool Passed => Unexpected == 0 && Timeouts == 0;

    public override string ToString() => $"fuzz_inputs={Inputs} unexpected={Unexpected} timeouts={Timeouts}";
}

/// <summary>
/// Damaged scene files and preference files through the loading code the game itself runs: the shipped scene
/// with one of its files mutated, loaded into a headless host and run for a few frames; and a mutated
/// preference file opened, read and saved over. A scene may load or fail with its one
/// <see cref="SceneDataException"/>; preferences may load or start from the defaults with a warning. Any
/// other exception, or an input that takes longer than the limit, is a fault.
/// </summary>
internal static class DataFuzzer
{
    private const int MaxExamples = 5;

    public static FuzzResult Run(string assetsRoot, int inputs, int seed, TimeSpan perInput)
    {
        var mutator = new Mutator(seed);
        var unexpected = 0;
        var timeouts = 0;
        var loaded = 0;
        var refused = 0;
        var examples = new List<string>();
        var work = new Workspace(assetsRoot);
        try
        {
            var preferences = ValidPreferences();
            for (var i = 0; i < inputs; i++)
            {
                // One input in five is a preference file, the rest a scene file.
                var scene = i % 5 != 4;
                var file = scene ? work.SceneFiles[i / 5 % work.SceneFiles.Count] : "preferences.txt";
                var input = mutator.Mutate(scene ? work.Original(file) : preferences);
                var current = work;
                var run = Task.Run(() => scene ? current.LoadScene(file, input) : current.OpenPreferences(input));
                string? fault;
                if (!run.Wait(perInput))
                {
                    timeouts++;
                    fault = $"input {i} ({file}) took longer than {perInput.TotalSeconds} s";

                    // The stuck input still holds its folder; the rest go on in a fresh one.
                    work = new Workspace(assetsRoot);
                }
                else
                {
                    fault = run.Result;
                    unexpected += fault is null or Workspace.Loaded or Workspace.Refused ? 0 : 1;
                    loaded += fault == Workspace.Loaded ? 1 : 0;
                    refused += fault == Workspace.Refused ? 1 : 0;
                    fault = fault is Workspace.Loaded or Workspace.Refused ? null : fault;
                    work.Restore(file);
                }

                if (fault is not null && examples.Count < MaxExamples)
                {
                    examples.Add($"input {i} ({file}): {fault}");
                }
            }
        }
        finally
        {
            work.Dispose();
        }

        return new FuzzResult(inputs, unexpected, timeouts, examples) { ScenesLoaded = loaded, ScenesRefused = refused };
    }

    /// <summary>A preference file as the game writes it, with every kind of value.</summary>
    private static byte[] ValidPreferences()
    {
        var file = new MemoryPreferenceFile();
        var store = new PreferenceStore(file);
        store.SetInt("ADS_ENABLED", 1);
        store.SetInt("GAME_RATED", 1);
        store.SetInt("screenShotNumber", 12);
        store.SetFloat("volume", 0.75f);
        store.SetString("name", "Ann\tMarie \\ 🧵");
        return System.Text.Encoding.UTF8.GetBytes(file.Contents!);
    }

    /// <summary>A copy of the scene data (pictures and sounds linked, not copied) and a folder for preferences.</summary>
    private sealed class Workspace : IDisposable
    {
        private readonly string top = Directory.CreateTempSubdirectory("threadly-fuzz-").FullName;
        private readonly Dictionary<string, byte[]> originals = new(StringComparer.Ordinal);

        public Workspace(string assetsRoot)
        {
            Directory.CreateDirectory(Assets);
            foreach (var entry in Directory.EnumerateFileSystemEntries(assetsRoot))
            {
                var name = Path.GetFileName(entry);
                if (name is "Scenes" or "Screens")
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

        public const string Loaded = "loaded";

        public const string Refused = "refused";

        /// <summary><see cref="Loaded"/> when the scene loaded and ran, <see cref="Refused"/> when it failed with its load error; otherwise what went wrong.</summary>
        public string? LoadScene(string relative, byte[] input)
        {
            File.WriteAllBytes(Path.Combine(Assets, relative), input);
            try
            {
                var host = new HeadlessHost(Assets, null, GameSetup.Assemblies);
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
}
