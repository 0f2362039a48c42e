using System.Numerics;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Resources;

namespace Threadly.Desktop.Rendering;

/// <summary>
/// The game's pictures and sprites by name, as the build baked them: ids are places in the baked index, sizes
/// its natural sizes. A name that was not baked resolves to -1 and is logged once.
/// </summary>
internal sealed class BakedResources : IResources
{
    private readonly Dictionary<string, int> pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Log log;
    private BakedPlace[]? drawnParts;

    public BakedResources(BakedIndex index, Log log)
    {
        ArgumentNullException.ThrowIfNull(index);
        Index = index;
        this.log = log;
        for (var id = 0; id < index.Names.Count; id++)
        {
            var name = index.Names[id];
            (name.IsSprite ? sprites : pictures)[name.Name] = id;
        }
    }

    public BakedIndex Index { get; }

    /// <summary>The id of a baked name as the index's page lists give it, or -1.</summary>
    public int IdOf(bool isSprite, string name) => (isSprite ? sprites : pictures).GetValueOrDefault(name, -1);

    public int ResolvePicture(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (pictures.TryGetValue(name, out var id))
        {
            return id;
        }

        Report($"missing picture '{name}'");
        return -1;
    }

    public int ResolveSprite(string atlas, string sprite)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentNullException.ThrowIfNull(sprite);
        if (sprites.TryGetValue(atlas + "/" + sprite, out var id) && !atlas.Contains('/', StringComparison.Ordinal))
        {
            return id;
        }

        Report($"missing sprite '{sprite}' in atlas '{atlas}'");
        return -1;
    }

    public bool TryGetPictureSize(int id, out Vector2 size)
    {
        if ((uint)id < (uint)Index.Names.Count)
        {
            size = Index.Names[id].Size;
            return true;
        }

        size = default;
        return false;
    }

    public bool HasPicture(string name) => pictures.ContainsKey(name);

    /// <summary>From the largest scale's list of pages (read once, when first asked), where it is finest.</summary>
    public Vector4 DrawnPart(int id)
    {
        if (drawnParts is null)
        {
            try
            {
                drawnParts = Index.ReadPages(Index.Scales.Count - 1, IdOf).Places;
            }
            catch (InvalidDataException e)
            {
                Report($"no drawn parts of pictures: {e.Message}");
                drawnParts = [];
            }
        }

        return (uint)id < (uint)drawnParts.Length && drawnParts[id] is { Exists: true } place ? place.Part : new Vector4(0f, 0f, 1f, 1f);
    }

    private void Report(string message)
    {
        if (reported.Add(message))
        {
            log.Warning(message);
        }
    }
}
