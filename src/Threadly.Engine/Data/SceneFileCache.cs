using System.Text.Json;

namespace Threadly.Engine.Data;

/// <summary>
/// Scene files already checked and expanded, kept between loads and keyed by their content, so that a file
/// read again with the same bytes (an include stamped twice with the same values, or the whole scene loaded
/// again) skips decoding, checking, binding its parameters and parsing. Only work that ended without a problem
/// is kept: a file with a fault goes through every step again and reports just what it would have reported.
/// A file's bytes are still read from disk every time, so a changed file is never served from here.
/// Entries that the last <see cref="KeepLoads"/> loads did not use are dropped. One loading thread at a time.
/// </summary>
public sealed class SceneFileCache
{
    private readonly Dictionary<byte[], CheckedText> texts = new(ByteContent.Instance);
    private readonly Dictionary<(CheckedText Text, string Arguments), Expansion> expansions = [];
    private int generation;
    private int running;

    /// <param name="keepLoads">How many loads back an entry may have been last used and still be kept.</param>
    public SceneFileCache(int keepLoads = 2)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(keepLoads, 1);
        KeepLoads = keepLoads;
    }

    public int KeepLoads { get; }

    /// <summary>How many expanded files are held.</summary>
    public int Count => expansions.Count;

    /// <summary>A file's text that passed the checks of its bytes (UTF-8, valid Unicode, no key twice).</summary>
    internal sealed class CheckedText(string text)
    {
        public string Text { get; } = text;

        public int LastUsed { get; set; }

        public bool Dropped { get; set; }
    }

    /// <summary>A file's objects with its parameters bound, and how many characters the values pasted in.</summary>
    internal sealed class Expansion(JsonDocument document, long expandedChars)
    {
        public JsonDocument Document { get; } = document;

        public long ExpandedChars { get; } = expandedChars;

        public int LastUsed { get; set; }
    }

    internal void BeginLoad() => running++;

    /// <summary>After the outermost load: what the last loads did not use goes.</summary>
    internal void EndLoad()
    {
        if (--running > 0)
        {
            return;
        }

        generation++;
        var oldest = generation - KeepLoads;
        foreach (var (bytes, text) in texts)
        {
            if (text.LastUsed < oldest)
            {
                texts.Remove(bytes);
                text.Dropped = true;
            }
        }

        foreach (var (key, expansion) in expansions)
        {
            if (expansion.LastUsed < oldest || key.Text.Dropped)
            {
                expansions.Remove(key);
                expansion.Document.Dispose();
            }
        }
    }

    internal CheckedText? FindText(byte[] bytes)
    {
        if (texts.TryGetValue(bytes, out var found))
        {
            found.LastUsed = generation;
        }

        return found;
    }

    internal CheckedText AddText(byte[] bytes, string text)
    {
        var added = new CheckedText(text) { LastUsed = generation };
        texts[bytes] = added;
        return added;
    }

    internal Expansion? FindExpansion(CheckedText text, string arguments)
    {
        if (expansions.TryGetValue((text, arguments), out var found))
        {
            found.LastUsed = generation;
        }

        return found;
    }

    /// <summary>Keeps <paramref name="document"/>, which from now on belongs to the cache.</summary>
    internal void AddExpansion(CheckedText text, string arguments, JsonDocument document, long expandedChars)
    {
        var key = (text, arguments);
        if (expansions.Remove(key, out var replaced))
        {
            replaced.Document.Dispose();
        }

        expansions[key] = new Expansion(document, expandedChars) { LastUsed = generation };
    }

    /// <summary>Files compared byte for byte.</summary>
    private sealed class ByteContent : IEqualityComparer<byte[]>
    {
        public static readonly ByteContent Instance = new();

        public bool Equals(byte[]? x, byte[]? y) => ReferenceEquals(x, y) || (x is not null && y is not null && x.AsSpan().SequenceEqual(y));

        public int GetHashCode(byte[] bytes)
        {
            var hash = default(HashCode);
            hash.AddBytes(bytes);
            return hash.ToHashCode();
        }
    }
}
