using System.Globalization;
using System.Numerics;

namespace Threadly.Engine.Hosting;

/// <summary>
/// A scripted play-through: one step a line; blank lines are skipped. A '#' starts a comment at the
/// start of a line, or later as a word of its own ("tap Play  # the big button"), so text such as
/// "#ff0000" in an expected log line stays text. See docs/scenarios.md for the steps.
/// </summary>
public sealed class Scenario
{
    private Scenario(string source, IReadOnlyList<ScenarioStep> steps)
    {
        Source = source;
        Steps = steps;
    }

    /// <summary>Where the scenario came from, for messages.</summary>
    public string Source { get; }

    public IReadOnlyList<ScenarioStep> Steps { get; }

    /// <summary>The longest scenario file read: ten thousand lines of steps and more.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>The longest wait a step may ask for: a day of game time.</summary>
    public const float MaxWaitSeconds = 86_400f;

    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads a scenario file through <paramref name="files"/>: an ordinary file of UTF-8 text, at most <see cref="MaxFileBytes"/>.</summary>
    /// <exception cref="IOException">It is missing, cannot be read, or is not an ordinary file (a pipe, a device).</exception>
    /// <exception cref="InvalidDataException">It is too long, or not UTF-8 text.</exception>
    /// <exception cref="ScenarioParseException">Some lines are not steps.</exception>
    public static Scenario Load(string path, Storage.IFileOpener? files = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var bytes = Storage.FileOpenerExtensions.ReadAllBytes(files ?? Storage.PlainFileOpener.Instance, path, MaxFileBytes)
            ?? throw new FileNotFoundException($"there is no file '{path}'");
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new InvalidDataException("the file is not UTF-8 text");
        }

        return Parse(text, path);
    }

    /// <exception cref="ScenarioParseException">Some lines are not steps; every such line is listed with its number.</exception>
    public static Scenario Parse(string text, string source = "scenario")
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<ScenarioStep>();
        var errors = new List<string>();
        // Splitting on the line feed alone leaves a carriage return on Windows lines; it counts as
        // white space in StripComment, and Trim then removes it.
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = StripComment(lines[i]).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            // Catching per line lets the loop go on, so later mistakes are found in the same pass.
            // The number is one-based and counts blank and comment lines too, matching what an
            // editor shows.
            try
            {
                steps.Add(ParseLine(i + 1, line));
            }
            catch (FormatException e)
            {
                errors.Add($"{source}: line {i + 1}: {line}: {e.Message}");
            }
        }

        return errors.Count > 0 ? throw new ScenarioParseException(errors) : new Scenario(source, steps);
    }

    /// <summary>
    /// Cuts at the first '#' that qualifies and otherwise looks further along. "tap Play # big"
    /// becomes "tap Play ", while in "expect log #ff0000" the 'f' right after the sign keeps the
    /// line whole.
    /// </summary>
    private static string StripComment(string line)
    {
        for (var i = line.IndexOf('#', StringComparison.Ordinal); i >= 0; i = line.IndexOf('#', i + 1))
        {
            var startsLine = line.AsSpan(0, i).IsWhiteSpace();
            var standsAlone = i > 0 && char.IsWhiteSpace(line[i - 1]) && (i + 1 == line.Length || char.IsWhiteSpace(line[i + 1]));
            if (startsLine || standsAlone)
            {
                return line[..i];
            }
        }

        return line;
    }

    private static ScenarioStep ParseLine(int number, string line)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var rest = Rest(line, 1);
        ScenarioStep Step(ScenarioCommand command) => new(number, line, command);
        switch (words[0])
        {
            case "wait":
                Count(words, 2, "wait SECONDS");
                return Step(ScenarioCommand.Wait) with { Seconds = Seconds(words[1]) };
            case "tap":
                return Step(ScenarioCommand.Tap) with { Subject = Required(rest, "tap PATH") };
            case "press":
                return Step(ScenarioCommand.Press) with { Subject = Required(rest, "press PATH") };
            case "release":
                Count(words, 1, "release");
                return Step(ScenarioCommand.Release);
            case "drag":
                if (words.Length < 5)
                {
                    throw new FormatException("expected drag PATH X Y SECONDS");
                }

                return Step(ScenarioCommand.Drag) with
                {
                    Subject = string.Join(' ', words[1..^3]),
                    Point = new Vector2(Number(words[^3]), Number(words[^2])),
                    Seconds = Seconds(words[^1]),
                };
            case "rub":
                Count(words, 4, "rub PATH TARGET SECONDS");
                return Step(ScenarioCommand.Rub) with { Subject = words[1], Target = words[2], Seconds = Seconds(words[3]) };
            case "key":
                Count(words, 2, "key NAME");
                return Step(ScenarioCommand.Key) with { Subject = words[1] };
            case "shot":
                return Step(ScenarioCommand.Shot) with { Subject = InsideDataFolder(Required(rest, "shot FILE")) };
            case "answer":
                Count(words, 1, "answer");
                return Step(ScenarioCommand.Answer);
            case "expect":
                return ParseExpect(number, line, words);
            default:
                throw new FormatException($"unknown step '{words[0]}'");
        }
    }

    private static ScenarioStep ParseExpect(int number, string line, string[] words)
    {
        if (words.Length < 2)
        {
            throw new FormatException("expected expect top|stack|active|inactive|pref|file|log ...");
        }

        var rest = Rest(line, 2);
        ScenarioStep Step(ScenarioCommand command) => new(number, line, command);
        switch (words[1])
        {
            case "top":
                return Step(ScenarioCommand.ExpectTop) with { Subject = Required(rest, "expect top STATE") };
            case "stack":
                var items = Required(rest, "expect stack S1,S2,...").Split(',', StringSplitOptions.TrimEntries);
                if (items.Any(static s => s.Length == 0))
                {
                    throw new FormatException("a state name in the stack is empty");
                }

                return Step(ScenarioCommand.ExpectStack) with { Items = items };
            case "active":
                return Step(ScenarioCommand.ExpectActive) with { Subject = Required(rest, "expect active PATH") };
            case "inactive":
                return Step(ScenarioCommand.ExpectInactive) with { Subject = Required(rest, "expect inactive PATH") };
            case "pref":
                if (words.Length < 4)
                {
                    throw new FormatException("expected expect pref KEY VALUE");
                }

                var value = Rest(line, 3);
                _ = PreferenceExpectation.Parse(value);
                return Step(ScenarioCommand.ExpectPref) with { Subject = words[2], Value = value };
            case "file":
                return Step(ScenarioCommand.ExpectFile) with { Subject = InsideDataFolder(Required(rest, "expect file RELATIVE-PATH")) };
            case "log":
                return Step(ScenarioCommand.ExpectLog) with { Subject = Required(rest, "expect log TEXT") };
            default:
                throw new FormatException($"unknown expectation '{words[1]}'");
        }
    }

    /// <summary>The line after its first <paramref name="words"/> words, spacing inside kept.</summary>
    private static string Rest(string line, int words)
    {
        // Each round skips white space, then one word. With too few words the index stops at the
        // end and the result is empty, which Required turns into an error.
        var i = 0;
        for (var w = 0; w < words; w++)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i]))
            {
                i++;
            }

            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                i++;
            }
        }

        return line[i..].Trim();
    }

    /// <summary>
    /// The count includes the command word, so "wait 2" has two. It must match exactly: extra words
    /// are an error, not ignored.
    /// </summary>
    private static void Count(string[] words, int count, string form)
    {
        if (words.Length != count)
        {
            throw new FormatException($"expected {form}");
        }
    }

    private static string Required(string value, string form) => value.Length > 0 ? value : throw new FormatException($"expected {form}");

    /// <summary>
    /// The invariant culture makes "1.5" read alike on every machine. Infinity and NaN are refused
    /// even though they parse as floats.
    /// </summary>
    private static float Number(string word) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
            ? value
            : throw new FormatException($"'{word}' is not a number");

    private static float Seconds(string word)
    {
        var value = Number(word);
        return value switch
        {
            < 0f => throw new FormatException($"'{word}' is not a length of time (seconds, 0 or more)"),
            > MaxWaitSeconds => throw new FormatException($"'{word}' seconds is longer than a day ({MaxWaitSeconds:0} s), the longest a step may take"),
            _ => value,
        };
    }

    /// <summary>
    /// A file named by a step stays inside the data folder: a relative path whose parts are plain names,
    /// never ".." or a rooted path (which would write or look anywhere).
    /// </summary>
    private static string InsideDataFolder(string path)
    {
        if (Path.IsPathRooted(path) || path.StartsWith('~') || path.Contains('\0', StringComparison.Ordinal))
        {
            throw new FormatException($"'{path}' must be a path relative to the data folder");
        }

        foreach (var part in path.Split('/', '\\'))
        {
            if (part is "..")
            {
                throw new FormatException($"'{path}' leaves the data folder ('..' is not allowed)");
            }
        }

        return path;
    }
}

/// <summary>A scenario with lines that are not steps; <see cref="Exception.Message"/> lists them, one a line.</summary>
public sealed class ScenarioParseException : Exception
{
    public ScenarioParseException()
        : this(["the scenario could not be read"])
    {
    }

    public ScenarioParseException(string message)
        : this([message])
    {
    }

    /// <summary>
    /// Sets Errors itself because the list constructor takes no inner exception to pass on.
    /// </summary>
    public ScenarioParseException(string message, Exception innerException)
        : base(message, innerException) => Errors = [message];

    /// <summary>
    /// The null check sits in the base call because that runs before the constructor's own body.
    /// The list is kept as given, not copied.
    /// </summary>
    public ScenarioParseException(IReadOnlyList<string> errors)
        : base(string.Join('\n', errors ?? throw new ArgumentNullException(nameof(errors)))) => Errors = errors;

    /// <summary>"source: line N: the line: what is wrong", for each bad line.</summary>
    public IReadOnlyList<string> Errors { get; }
}
