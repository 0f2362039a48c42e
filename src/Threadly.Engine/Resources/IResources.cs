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

    /// <summary>Whether a picture of that name exists.</summary>
    bool HasPicture(string name);
}

/// <summary>Resources that exist only by name, for tests; every name resolves, with a fixed size.</summary>
public sealed class MemoryResources : IResources
{
    private readonly Dictionary<string, int> ids = [];
    private readonly List<Vector2> sizes = [];
    private readonly HashSet<string> missing = [];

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

    public bool HasPicture(string name) => !missing.Contains(name);
}
