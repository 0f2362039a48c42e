using System.Numerics;
using System.Text.Json;

namespace Threadly.Engine.Data;

/// <summary>
/// One object of scene data with its includes, "each" and parameters already worked out: what the
/// <see cref="SceneExpander"/> hands the <see cref="SceneBinder"/>. It knows nothing of types; its components
/// are the data as written, each a JSON object with a "type".
/// </summary>
internal sealed class ObjectNode
{
    public required FileScope Scope { get; init; }

    /// <summary>The object's path inside the file it comes from, for messages.</summary>
    public required string PathInFile { get; init; }

    public string Name { get; set; } = "";

    public string? Tag { get; set; }

    public bool Active { get; set; } = true;

    public Vector3? Position { get; set; }

    public float? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    /// <summary>The entries of "components", each a JSON object with a "type".</summary>
    public List<JsonElement> Components { get; } = [];

    public List<ObjectNode> Children { get; } = [];

    /// <summary>A problem at this object, as every message of a load reads: "file: object path: what is wrong".</summary>
    public string Problem(string text) => Scope.Problem(PathInFile, text);
}

/// <summary>
/// One file of scene data as one load sees it: its display name and its root objects, which
/// "@A/B" references start from (by the names written in that file, so an include that renames
/// a template's root leaves the template's own references working).
/// </summary>
internal sealed class FileScope
{
    public FileScope(string displayName) => DisplayName = displayName;

    public string DisplayName { get; }

    public List<(string Name, ObjectNode Node)> Roots { get; } = [];

    public string Problem(string path, string text) => $"{DisplayName}: {path}: {text}";
}

/// <summary>
/// What expanding a file gave: its root objects, or the problems that stopped it. The components' JSON lives in
/// documents this holds (or the <see cref="SceneFileCache"/> holds), so the tree is read before this is disposed.
/// </summary>
internal sealed class ExpandedScene : IDisposable
{
    private readonly List<JsonDocument> documents;

    public ExpandedScene(IReadOnlyList<ObjectNode> roots, IReadOnlyList<string> problems, List<JsonDocument> documents)
    {
        Roots = roots;
        Problems = problems;
        this.documents = documents;
    }

    /// <summary>The file's root objects in order; empty when there are problems.</summary>
    public IReadOnlyList<ObjectNode> Roots { get; }

    /// <summary>Every problem found, each naming its file and, where there is one, its object.</summary>
    public IReadOnlyList<string> Problems { get; }

    public void Dispose()
    {
        foreach (var document in documents)
        {
            document.Dispose();
        }

        documents.Clear();
    }
}

/// <summary>How both halves of loading quote a value in a message.</summary>
internal static class DataText
{
    public static string Show(JsonElement value)
    {
        var text = value.ValueKind == JsonValueKind.Undefined ? "nothing" : value.GetRawText();
        return text.Length <= 60 ? text : text[..57] + "...";
    }
}
