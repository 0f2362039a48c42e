using System.Numerics;
using System.Text.Json;

namespace Threadly.Engine.Data;

/// <summary>One object of scene data as read, before and while it is built.</summary>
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

    public SceneObject? Created { get; set; }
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
}
