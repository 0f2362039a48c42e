using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Threadly.Engine.Resources;

namespace Threadly.Baker;

/// <summary>A drawing to bake: a picture ("Characters/0") or a sprite of an atlas ("Buttons/button_sound").</summary>
internal sealed record Source(bool IsSprite, string Name, string Path, Vector2 Natural, string Group, bool Alone);

/// <summary>
/// Finds the drawings under an assets folder and sorts them into groups, each baked into pages of its own:
/// the sprites of one atlas; pictures of one folder whose names start with the same word ("ShirtChalkLine1",
/// "ShirtCutTopLeft"), as those are drawn together; and each picture that covers the whole canvas (a
/// background, a frame) alone, since it continues its edge pixels past the canvas and needs a texture of its own.
/// A changed drawing bakes its group's pages again and no others.
/// </summary>
internal static class Sources
{
    /// <summary>Canvas size: a picture at least this large on both sides is a backdrop.</summary>
    public static readonly Vector2 Canvas = new(1920, 1080);

    public static List<Source> Find(string assets)
    {
        var found = new List<Source>();
        var pictures = System.IO.Path.Combine(assets, "Pictures");
        if (Directory.Exists(pictures))
        {
            foreach (var file in Directory.EnumerateFiles(pictures, "*.svg", SearchOption.AllDirectories))
            {
                var name = NameOf(pictures, file);
                var natural = SizeOf(file, name);
                var alone = natural.X >= Canvas.X && natural.Y >= Canvas.Y;
                var folder = name.Contains('/', StringComparison.Ordinal) ? name[..name.LastIndexOf('/')] : "";
                var group = alone ? name : Join(folder, FirstWord(name[(name.LastIndexOf('/') + 1)..]));
                found.Add(new Source(false, name, file, natural, FileNameOf(group), alone));
            }
        }

        var sprites = System.IO.Path.Combine(assets, "Sprites");
        if (Directory.Exists(sprites))
        {
            foreach (var atlas in Directory.EnumerateDirectories(sprites))
            {
                foreach (var file in Directory.EnumerateFiles(atlas, "*.svg", SearchOption.TopDirectoryOnly))
                {
                    var name = NameOf(sprites, file);
                    found.Add(new Source(true, name, file, SizeOf(file, name), "Sprites-" + System.IO.Path.GetFileName(atlas), false));
                }
            }
        }

        found.Sort((a, b) => string.CompareOrdinal(a.Group + "\n" + a.Name, b.Group + "\n" + b.Name));
        return found;
    }

    /// <summary>
    /// A fingerprint of everything a group's pages come from but the scale: the baker's version and each
    /// drawing's name, size and bytes. Each scale's list keeps it with the scale's own name beside it.
    /// </summary>
    public static string Fingerprint(IEnumerable<Source> group, string bakerVersion)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes($"{bakerVersion}\n"));
        foreach (var source in group)
        {
            hash.AppendData(Encoding.UTF8.GetBytes($"{source.IsSprite}\n{source.Name}\n{source.Natural.X:R}x{source.Natural.Y:R}\n"));
            hash.AppendData(File.ReadAllBytes(source.Path));
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static string NameOf(string folder, string file) =>
        System.IO.Path.ChangeExtension(System.IO.Path.GetRelativePath(folder, file), null).Replace('\\', '/');

    private static Vector2 SizeOf(string file, string name)
    {
        if (!SvgSize.TryRead(file, out var size) || size.X <= 0 || size.Y <= 0)
        {
            throw new InvalidDataException($"picture '{name}' gives no size (width and height, or a viewBox)");
        }

        return size;
    }

    /// <summary>"ShirtChalkLine1" → "Shirt", "button_sound" → "button", "0" → "".</summary>
    internal static string FirstWord(string name)
    {
        if (name.Length == 0 || !char.IsLetter(name[0]))
        {
            return "";
        }

        var end = 1;
        while (end < name.Length && char.IsLower(name[end]))
        {
            end++;
        }

        return name[..end];
    }

    private static string Join(string folder, string word) =>
        folder.Length == 0 ? (word.Length == 0 ? "Pictures" : word) : word.Length == 0 ? folder : folder + "/" + word;

    private static string FileNameOf(string group) => group.Replace('/', '-');
}
