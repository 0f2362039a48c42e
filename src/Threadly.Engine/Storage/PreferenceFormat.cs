/*
 * Turns typed preference values into one checksummed text and back. Write escapes the entries into
 * a body, then puts a header with the body's CRC in front. TryParse goes the other way in stages:
 * header, checksum, line ends, then entries one at a time, stopping at the first problem with a
 * message for the caller. The writing and reading halves share the escape rules and the kind
 * names, so a change to one side needs the same change on the other.
 */
using System.Globalization;
using System.Text;

namespace Threadly.Engine.Storage;

/// <summary>
/// Picks the type name put in the file and the check the text must pass when read back.
/// </summary>
internal enum PreferenceKind
{
    Int,
    Float,
    String,
}

/// <summary>A stored value: its kind and its invariant-culture text.</summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, string Text);

/// <summary>
/// The preferences file, readable in any text editor:
/// <code>
/// threadly-preferences 1 crc32=1a2b3c4d
/// music-muted&lt;TAB&gt;int&lt;TAB&gt;1
/// player-name&lt;TAB&gt;string&lt;TAB&gt;Ann\tMarie
/// </code>
/// The checksum covers every byte after the header line, so a file cut short by a torn write, or
/// damaged on disk, is caught rather than half-read. Every line ends in a newline. In keys and values
/// a backslash, tab, newline and carriage return are written as \\, \t, \n and \r.
/// </summary>
internal static class PreferenceFormat
{
    public const string Magic = "threadly-preferences";
    /// <summary>
    /// The reader accepts this number alone, so raising it makes files with the earlier number
    /// unreadable.
    /// </summary>
    public const int Version = 1;

    public static string Write(IEnumerable<KeyValuePair<string, PreferenceValue>> values)
    {
        var body = new StringBuilder();
        foreach (var (key, value) in values)
        {
            AppendEscaped(body, key);
            body.Append('\t').Append(KindName(value.Kind)).Append('\t');
            AppendEscaped(body, value.Text);
            body.Append('\n');
        }

        var bodyText = body.ToString();
        // Computed over the UTF-8 bytes of the escaped body, exactly what TryParse recomputes. The
        // x8 format below pads to eight digits, the only length the header reader takes.
        var crc = Crc32.Compute(Encoding.UTF8.GetBytes(bodyText));
        return $"{Magic} {Version} crc32={crc:x8}\n{bodyText}";
    }

    /// <summary>Reads <paramref name="text"/> whole into <paramref name="into"/>, or says what is wrong with it.</summary>
    public static bool TryParse(string text, IDictionary<string, PreferenceValue> into, out string problem)
    {
        // A newline ends even a header without entries, so text lacking one cannot be complete.
        var headerEnd = text.IndexOf('\n', StringComparison.Ordinal);
        if (headerEnd < 0)
        {
            problem = text.Length == 0 ? "the file is empty" : "the header line is cut short";
            return false;
        }

        if (!TryReadHeader(text.AsSpan(0, headerEnd), out var expectedCrc, out problem))
        {
            return false;
        }

        var body = text[(headerEnd + 1)..];
        // Checked before the entries are looked at, so damage is reported as damage and not as
        // some odd line error.
        if (Crc32.Compute(Encoding.UTF8.GetBytes(body)) != expectedCrc)
        {
            problem = "the checksum does not match; the file is damaged or was cut short";
            return false;
        }

        // The loop below relies on this: with a newline at the very end, its search for the next
        // one cannot come back empty-handed. An empty body is valid and means no entries.
        if (body.Length > 0 && body[^1] != '\n')
        {
            problem = "the last line is cut short";
            return false;
        }

        // Split on '\n' alone: other line breaks (a raw \r, U+2028) are ordinary characters here.
        var rest = body.AsSpan();
        for (var lineNumber = 2; !rest.IsEmpty; lineNumber++)
        {
            var end = rest.IndexOf('\n');
            var line = rest[..end];
            rest = rest[(end + 1)..];

            if (!TryReadEntry(line, out var key, out var value, out var entryProblem))
            {
                problem = $"line {lineNumber}: {entryProblem}";
                return false;
            }

            // Entries go in as they are read, so after a failure the dictionary may hold those
            // from earlier lines. A key present before the call also counts as a duplicate, so
            // pass an empty dictionary and drop it on false.
            if (!into.TryAdd(key, value))
            {
                problem = $"line {lineNumber}: the key '{key}' appears twice";
                return false;
            }
        }

        problem = "";
        return true;
    }

    private static bool TryReadHeader(ReadOnlySpan<char> header, out uint crc, out string problem)
    {
        crc = 0;
        // One slot more than the three parts needed. With only three, Split would leave any
        // surplus text inside the last part and the count would still be 3.
        Span<Range> parts = stackalloc Range[4];
        var count = header.Split(parts, ' ');
        if (count < 1 || !header[parts[0]].SequenceEqual(Magic))
        {
            problem = "it is not a preferences file";
            return false;
        }

        if (count != 3)
        {
            problem = "the header line is malformed";
            return false;
        }

        var version = header[parts[1]];
        // Compared as text, so "01" is refused although it has the same numeric value.
        if (!version.SequenceEqual(Version.ToString(CultureInfo.InvariantCulture)))
        {
            problem = $"it is written in version '{version}', which this game does not read";
            return false;
        }

        var checksum = header[parts[2]];
        // 14 is the six characters of "crc32=" plus eight hex digits, as in crc32=1a2b3c4d. The
        // hex style admits no sign, spaces or 0x prefix.
        if (!checksum.StartsWith("crc32=", StringComparison.Ordinal) || checksum.Length != 14
            || !uint.TryParse(checksum[6..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out crc))
        {
            problem = "the header's checksum is malformed";
            return false;
        }

        problem = "";
        return true;
    }

    private static bool TryReadEntry(ReadOnlySpan<char> line, out string key, out PreferenceValue value, out string problem)
    {
        key = "";
        value = default;
        Span<Range> fields = stackalloc Range[4];
        // Splitting comes before unescaping: a tab inside a key or value is stored as a backslash
        // and a t, so a raw tab can only be a separator. The fourth slot exposes surplus fields.
        if (line.Split(fields, '\t') != 3)
        {
            problem = "expected a key, a type and a value separated by tabs";
            return false;
        }

        if (!TryUnescape(line[fields[0]], out key) || !TryUnescape(line[fields[2]], out var text))
        {
            problem = "a backslash is followed by something other than \\, t, n or r";
            return false;
        }

        var kindName = line[fields[1]];
        PreferenceKind kind;
        if (kindName.SequenceEqual("int"))
        {
            kind = PreferenceKind.Int;
            // Only checks the text; the parsed number is thrown away and the text itself is
            // stored. "-5" passes, while " 5", "1,000" and 2147483648, one past the largest int,
            // do not.
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
            {
                problem = $"'{text}' is not an integer";
                return false;
            }
        }
        else if (kindName.SequenceEqual("float"))
        {
            kind = PreferenceKind.Float;
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            {
                problem = $"'{text}' is not a number";
                return false;
            }
        }
        else if (kindName.SequenceEqual("string"))
        {
            kind = PreferenceKind.String;
        }
        else
        {
            problem = $"unknown type '{kindName}'";
            return false;
        }

        value = new PreferenceValue(kind, text);
        problem = "";
        return true;
    }

    /// <summary>
    /// These names must stay the ones TryReadEntry compares with.
    /// </summary>
    private static string KindName(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "int",
        PreferenceKind.Float => "float",
        _ => "string",
    };

    /// <summary>
    /// The backslash itself has to be escaped too, or a value holding a backslash followed by t
    /// would come back as a tab.
    /// </summary>
    private static void AppendEscaped(StringBuilder to, string s)
    {
        foreach (var c in s)
        {
            _ = c switch
            {
                '\\' => to.Append(@"\\"),
                '\t' => to.Append(@"\t"),
                '\n' => to.Append(@"\n"),
                '\r' => to.Append(@"\r"),
                _ => to.Append(c),
            };
        }
    }

    private static bool TryUnescape(ReadOnlySpan<char> s, out string result)
    {
        if (!s.Contains('\\'))
        {
            result = s.ToString();
            return true;
        }

        // An escape pair shrinks to one character, so the input length is enough capacity.
        var to = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] != '\\')
            {
                to.Append(s[i]);
                continue;
            }

            // Steps onto the character after the backslash, and the loop's own increment then
            // moves past the pair. Two backslashes and a t thus give one backslash and a plain t,
            // not a tab. A backslash at the very end has no partner and fails.
            if (++i == s.Length)
            {
                result = "";
                return false;
            }

            char? c = s[i] switch
            {
                '\\' => '\\',
                't' => '\t',
                'n' => '\n',
                'r' => '\r',
                _ => null,
            };
            if (c is null)
            {
                result = "";
                return false;
            }

            to.Append(c.Value);
        }

        result = to.ToString();
        return true;
    }
}
