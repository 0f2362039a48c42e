using System.Text.Json;

namespace Threadly.Engine.Texts;

/// <summary>
/// The words grown-ups read, in one language: <c>Texts/CODE.json</c> under the assets folder, an object of
/// keys and texts (comments allowed). A key the language lacks reads as English's; one English lacks reads
/// as the key itself, so that a slip shows on screen instead of nothing. Read once, before the scene loads.
/// </summary>
public sealed class TextTable
{
    public const string Folder = "Texts";
    public const string English = "en";

    /// <summary>The languages the game speaks, English first.</summary>
    public static IReadOnlyList<string> Languages { get; } = [English, "de", "fr", "es"];

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Dictionary<string, string> own;
    private readonly Dictionary<string, string> english;

    private TextTable(string language, Dictionary<string, string> own, Dictionary<string, string> english)
    {
        Language = language;
        this.own = own;
        this.english = english;
    }

    /// <summary>A table with no texts at all: every key reads as itself (scenes built in code, tests of the engine).</summary>
    public static TextTable Empty { get; } = new(English, [], []);

    /// <summary>The language's code ("de").</summary>
    public string Language { get; }

    /// <summary>The keys this language's own file gives.</summary>
    public IReadOnlyCollection<string> Keys => own.Keys;

    public string this[string key] =>
        own.TryGetValue(key, out var text) || english.TryGetValue(key, out text) ? text : key;

    public bool Has(string key) => own.ContainsKey(key);

    /// <summary>
    /// Reads <paramref name="language"/>'s file and English's from <paramref name="assetsRoot"/>.
    /// </summary>
    /// <exception cref="ArgumentException">The game does not speak <paramref name="language"/>.</exception>
    /// <exception cref="InvalidDataException">A file is missing or is not an object of texts.</exception>
    public static TextTable Load(string assetsRoot, string language)
    {
        ArgumentNullException.ThrowIfNull(assetsRoot);
        if (!Languages.Contains(language))
        {
            throw new ArgumentException($"there are no texts in '{language}'", nameof(language));
        }

        var english = Read(assetsRoot, English);
        return new TextTable(language, language == English ? english : Read(assetsRoot, language), english);
    }

    /// <summary>As <see cref="Load"/>, or <see cref="Empty"/> where the assets have no texts at all (scenes of the engine's own tests).</summary>
    public static TextTable LoadOrEmpty(string assetsRoot, string language) =>
        Directory.Exists(Path.Combine(assetsRoot, Folder)) ? Load(assetsRoot, language) : Empty;

    private static Dictionary<string, string> Read(string assetsRoot, string language)
    {
        var path = Path.Combine(assetsRoot, Folder, language + ".json");
        var name = $"{Folder}/{language}.json";
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path), Options);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"{name}: the texts must be one object of keys and texts");
            }

            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                {
                    throw new InvalidDataException($"{name}: '{entry.Name}' is not a text");
                }

                if (!texts.TryAdd(entry.Name, entry.Value.GetString()!))
                {
                    throw new InvalidDataException($"{name}: '{entry.Name}' is given twice");
                }
            }

            return texts;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new InvalidDataException($"{name}: {e.Message}", e);
        }
    }
}
