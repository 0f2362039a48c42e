using System.Text;
using System.Text.RegularExpressions;

namespace Threadly.Robustness.Fuzz;

/// <summary>
/// Seeded damage to a text file of the game: byte flips, cuts, duplicated and swapped pieces, and, aimed at
/// JSON strings and values, the things that have broken loaders before (halves of surrogate pairs, NULs,
/// wrong types, huge numbers, deep nesting, broken references, runaway counts, comments where values are copied).
/// </summary>
internal sealed partial class Mutator(int seed)
{
    private static readonly string[] Values =
    [
        "null", "true", "\"\"", "[]", "{}", "0", "-1", "1e400", "-1e400", "16777217", "2147483648", "-9223372036854775809",
        "0.5", "\"\\ud800\"", "\"\\udc00x\"", "\"a\\u0000b\"", "\"@Nowhere/Nobody\"", "\"@../../../..\"", "\"@Templates/*\"",
        "\"@./*/x\"", "\"$\"", "\"$nope\"", "\"${x\"", "\"#zzzzzz\"", "\"../../outside.json\"", "\"/etc/hostname\"",
        "[1, 2, 3, 4, 5]", "{ \"type\": \"Collider\" }", "{ \"include\": \"Scenes/Main.json\" }",
        "[1, /* a note */ 2, ]", "{ \"a\": 1, // a note\n }",
    ];

    /// <summary>What the reader skips or forgives in a scene file, and so may stand anywhere: comments and trailing commas.</summary>
    private static readonly string[] Forgiven = [" /* a note */ ", "// a note\n", ",", "/*", "//", "*/"];

    private readonly Random random = new(seed);

    public byte[] Mutate(byte[] original)
    {
        // Mostly one change, so that many inputs still parse and reach the checks past the parser.
        var rounds = random.Next(4) == 0 ? 2 : 1;
        var bytes = original;
        for (var i = 0; i < rounds; i++)
        {
            bytes = Once(bytes);
        }

        return bytes;
    }

    private byte[] Once(byte[] bytes)
    {
        if (bytes.Length == 0)
        {
            return Encoding.UTF8.GetBytes(Pick(Values));
        }

        switch (random.Next(16))
        {
            case 0:
            {
                var flipped = (byte[])bytes.Clone();
                flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
                return flipped;
            }

            case 1:
                return bytes[..random.Next(bytes.Length)];
            case 2:
            {
                // A piece written twice: duplicated keys, objects, entries.
                var (start, length) = Slice(bytes.Length);
                return [.. bytes[..(start + length)], .. bytes[start..(start + length)], .. bytes[(start + length)..]];
            }

            case 3:
                return [.. bytes[..random.Next(bytes.Length)], 0xC3, 0x28, 0xFF, .. bytes[random.Next(bytes.Length)..]];
            case 4:
            {
                // Deep nesting, past what any reader allows.
                var depth = 30 + random.Next(300);
                var at = random.Next(bytes.Length);
                return [.. bytes[..at], .. Encoding.ASCII.GetBytes(new string('[', depth) + new string(']', depth)), .. bytes[at..]];
            }

            case 5:
            {
                var at = random.Next(bytes.Length);
                return [.. bytes[..at], .. Encoding.ASCII.GetBytes(Pick(Forgiven)), .. bytes[at..]];
            }

            default:
                return MutateText(Encoding.UTF8.GetString(bytes));
        }
    }

    private byte[] MutateText(string text)
    {
        var strings = JsonString().Matches(text);
        var numbers = JsonNumber().Matches(text);
        switch (random.Next(6))
        {
            case 0 or 1 when strings.Count > 0:
            {
                // A string (a name, a key, a type, a reference, an include) replaced by something else.
                var m = strings[random.Next(strings.Count)];
                return Replace(text, m.Index, m.Length, Pick(Values));
            }

            case 2 when strings.Count > 0:
            {
                // Half a surrogate pair or a NUL inside an existing string.
                var m = strings[random.Next(strings.Count)];
                var inside = m.Index + 1 + random.Next(Math.Max(1, m.Length - 1));
                return Replace(text, inside, 0, Pick(["\\ud800", "\\udfff", "\\u0000", "\\udc00\\ud800", "${", "$$"]));
            }

            case 3 when numbers.Count > 0:
            {
                var m = numbers[random.Next(numbers.Count)];
                return Replace(text, m.Index, m.Length, Pick(["1e400", "16777217", "100000", "-2147483649", "NaN", "1.5", "0", "-0"]));
            }

            case 4:
            {
                // A runaway count: one entry of an array stamped thousands of times.
                var open = text.IndexOf('[', random.Next(text.Length));
                if (open < 0)
                {
                    break;
                }

                var item = strings.Count > 0 ? strings[random.Next(strings.Count)].Value : "{ \"name\": \"x\" }";
                var copies = string.Join(", ", Enumerable.Repeat(item.StartsWith("\"@", StringComparison.Ordinal) ? item : "{ \"name\": \"x\" }", 500 + random.Next(30_000)));
                return Replace(text, open + 1, 0, copies + ", ");
            }

            default:
            {
                // Two pieces swapped.
                var (a, la) = Slice(text.Length);
                var (b, lb) = Slice(text.Length);
                if (a + la > b)
                {
                    break;
                }

                return Encoding.UTF8.GetBytes(text[..a] + text.Substring(b, lb) + text[(a + la)..b] + text.Substring(a, la) + text[(b + lb)..]);
            }
        }

        return Encoding.UTF8.GetBytes(text);
    }

    private static byte[] Replace(string text, int index, int length, string with) =>
        Encoding.UTF8.GetBytes(string.Concat(text.AsSpan(0, index), with, text.AsSpan(index + length)));

    private (int Start, int Length) Slice(int total)
    {
        var start = random.Next(total);
        return (start, random.Next(Math.Min(200, total - start) + 1));
    }

    private string Pick(string[] choices) => choices[random.Next(choices.Length)];

    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex JsonString();

    [GeneratedRegex("-?\\b\\d+(?:\\.\\d+)?(?:[eE][+-]?\\d+)?\\b")]
    private static partial Regex JsonNumber();
}
