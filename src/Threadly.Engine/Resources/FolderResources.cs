using System.Numerics;
using System.Xml;
using Threadly.Engine.Diagnostics;

namespace Threadly.Engine.Resources;

/// <summary>
/// Pictures and sprites as SVG files under an assets folder: picture "Characters/0" is Pictures/Characters/0.svg,
/// sprite "button_sound" of atlas "Buttons" is Sprites/Buttons/button_sound.svg. Ids are handed out on first use and
/// stay the same for a name; sizes are read from the files once. A missing file resolves to -1 and is logged once.
/// Used from the game's thread only.
/// </summary>
public sealed class FolderResources : IResources
{
    private const string PictureFolder = "Pictures";
    private const string SpriteFolder = "Sprites";

    private readonly string root;
    private readonly Log log;
    private readonly Dictionary<string, int> pictureIds = [];
    private readonly Dictionary<(string Atlas, string Sprite), int> spriteIds = [];
    private readonly List<Entry> entries = [];
    private readonly HashSet<string> reported = [];

    public FolderResources(string assetsRoot, Log log)
    {
        ArgumentNullException.ThrowIfNull(assetsRoot);
        ArgumentNullException.ThrowIfNull(log);
        root = Path.GetFullPath(assetsRoot);
        this.log = log;
    }

    public string Root => root;

    /// <summary>Every picture name under Pictures/, in ordinal order, with '/' between folders.</summary>
    public IEnumerable<string> PictureNames => ListSvgNames(Path.Combine(root, PictureFolder), recursive: true);

    /// <summary>Every atlas: the folders directly under Sprites/, in ordinal order.</summary>
    public IEnumerable<string> AtlasNames
    {
        get
        {
            var folder = Path.Combine(root, SpriteFolder);
            if (!Directory.Exists(folder))
            {
                return [];
            }

            var names = Directory.GetDirectories(folder).Select(Path.GetFileName).OfType<string>().ToList();
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    /// <summary>The sprite names of one atlas, in ordinal order.</summary>
    public IEnumerable<string> SpriteNames(string atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        return IsSafeName(atlas) ? ListSvgNames(Path.Combine(root, SpriteFolder, atlas), recursive: false) : [];
    }

    public int ResolvePicture(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (pictureIds.TryGetValue(name, out var id))
        {
            return id;
        }

        var path = IsSafeName(name) ? Path.Combine(root, PictureFolder, name + ".svg") : null;
        id = path is not null && File.Exists(path) ? Add(new Entry(path, null, name)) : -1;
        pictureIds[name] = id;
        if (id < 0)
        {
            ReportMissing($"missing picture '{name}'");
        }

        return id;
    }

    public int ResolveSprite(string atlas, string sprite)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentNullException.ThrowIfNull(sprite);
        if (spriteIds.TryGetValue((atlas, sprite), out var id))
        {
            return id;
        }

        var path = IsSafeName(atlas) && IsSafeName(sprite) ? Path.Combine(root, SpriteFolder, atlas, sprite + ".svg") : null;
        id = path is not null && File.Exists(path) ? Add(new Entry(path, atlas, sprite)) : -1;
        spriteIds[(atlas, sprite)] = id;
        if (id < 0)
        {
            ReportMissing($"missing sprite '{sprite}' in atlas '{atlas}'");
        }

        return id;
    }

    public bool TryGetPictureSize(int id, out Vector2 size)
    {
        size = default;
        if (id < 0 || id >= entries.Count)
        {
            return false;
        }

        var entry = entries[id];
        if (!entry.SizeRead)
        {
            entry.SizeRead = true;
            entry.HasSize = ReadSize(entry, out entry.Size);
        }

        size = entry.Size;
        return entry.HasSize;
    }

    /// <summary>Whether the picture's file exists; asking does not log.</summary>
    public bool HasPicture(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (pictureIds.TryGetValue(name, out var id))
        {
            return id >= 0;
        }

        return IsSafeName(name) && File.Exists(Path.Combine(root, PictureFolder, name + ".svg"));
    }

    /// <summary>The SVG file of a resolved picture or sprite, or null for an unknown id.</summary>
    public string? PathOf(int id) => id >= 0 && id < entries.Count ? entries[id].Path : null;

    /// <summary>Whether the id is a sprite, and if so of which atlas and name.</summary>
    public bool IsSprite(int id, out string atlas, out string sprite)
    {
        if (id >= 0 && id < entries.Count && entries[id].Atlas is { } a)
        {
            atlas = a;
            sprite = entries[id].Name;
            return true;
        }

        atlas = "";
        sprite = "";
        return false;
    }

    private int Add(Entry entry)
    {
        entries.Add(entry);
        return entries.Count - 1;
    }

    private void ReportMissing(string message)
    {
        if (reported.Add(message))
        {
            log.Warning(message);
        }
    }

    private bool ReadSize(Entry entry, out Vector2 size)
    {
        try
        {
            if (SvgSize.TryRead(entry.Path, out size))
            {
                return true;
            }

            log.Warning($"picture '{entry.Name}' gives no size (width and height, or a viewBox)");
            return false;
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"cannot read the size of picture '{entry.Name}': {e.Message}");
            size = default;
            return false;
        }
    }

    /// <summary>A relative name that stays inside its folder: no rooted paths, no "..", no empty parts.</summary>
    private static bool IsSafeName(string name)
    {
        if (name.Length == 0 || Path.IsPathRooted(name) || name.Contains('\\', StringComparison.Ordinal))
        {
            return false;
        }

        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
            {
                return false;
            }
        }

        return true;
    }

    private static List<string> ListSvgNames(string folder, bool recursive)
    {
        var names = new List<string>();
        if (!Directory.Exists(folder))
        {
            return names;
        }

        var option = recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;
        foreach (var file in Directory.EnumerateFiles(folder, "*.svg", option))
        {
            var relative = Path.GetRelativePath(folder, file);
            names.Add(Path.ChangeExtension(relative, null).Replace(Path.DirectorySeparatorChar, '/'));
        }

        names.Sort(StringComparer.Ordinal);
        return names;
    }

    private sealed class Entry(string path, string? atlas, string name)
    {
        public readonly string Path = path;
        public readonly string? Atlas = atlas;
        public readonly string Name = name;
        public bool SizeRead;
        public bool HasSize;
        public Vector2 Size;
    }
}
