using System.Numerics;

namespace Threadly.Engine.Resources;

/// <summary>
/// Pictures and sprites by name. Names resolve once to ids that drawing uses; a missing one
/// resolves to -1, is logged once, and draws nothing.
/// </summary>
public interface IResources
{
    /// <summary>The id of picture <paramref name="name"/> ("Characters/0"), or -1.</summary>
    int ResolvePicture(string name);

    /// <summary>The id of sprite <paramref name="sprite"/> of atlas <paramref name="atlas"/>, or -1.</summary>
    int ResolveSprite(string atlas, string sprite);

    /// <summary>The natural size in canvas units of a resolved picture or sprite.</summary>
    bool TryGetPictureSize(int id, out Vector2 size);

    /// <summary>
    /// The part of a resolved picture that has paint on it, as fractions of its width and height from the top
    /// left (left, top, right, bottom); the whole picture where that is not known.
    /// </summary>
    Vector4 DrawnPart(int id) => new(0f, 0f, 1f, 1f);

    /// <summary>Whether a picture of that name exists.</summary>
    bool HasPicture(string name);
}

/// <summary>Resources that exist only by name, for tests; every name resolves, with a fixed size.</summary>
public sealed class MemoryResources : IResources
{
    private readonly Dictionary<string, int> ids = [];
    private readonly List<Vector2> sizes = [];
    private readonly HashSet<string> missing = [];
    private readonly Dictionary<int, Vector4> drawnParts = [];

    public Vector2 DefaultSize { get; set; } = new(100, 100);

    /// <summary>Names that resolve to -1, as missing pictures do.</summary>
    public ISet<string> Missing => missing;

    public void Define(string name, Vector2 size)
    {
        if (ids.TryGetValue(name, out var id))
        {
            sizes[id] = size;
            return;
        }

        ids[name] = sizes.Count;
        sizes.Add(size);
    }

    public int ResolvePicture(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (missing.Contains(name))
        {
            return -1;
        }

        if (!ids.TryGetValue(name, out var id))
        {
            Define(name, DefaultSize);
            id = ids[name];
        }

        return id;
    }

    public int ResolveSprite(string atlas, string sprite) => ResolvePicture(atlas + "#" + sprite);

    public bool TryGetPictureSize(int id, out Vector2 size)
    {
        if (id >= 0 && id < sizes.Count)
        {
            size = sizes[id];
            return true;
        }

        size = default;
        return false;
    }

    /// <summary>Says which part of picture <paramref name="name"/> has paint (left, top, right, bottom fractions).</summary>
    public void DefineDrawnPart(string name, Vector4 part) => drawnParts[ResolvePicture(name)] = part;

    public Vector4 DrawnPart(int id) => drawnParts.TryGetValue(id, out var part) ? part : new Vector4(0f, 0f, 1f, 1f);

    public bool HasPicture(string name) => !missing.Contains(name);
}
