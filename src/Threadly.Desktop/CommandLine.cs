using System.Globalization;

namespace Threadly.Desktop;

/// <summary>What the program was asked to do, read from its command line.</summary>
internal sealed record DesktopOptions
{
    public string? DataDir { get; init; }

    public string? Script { get; init; }

    /// <summary>Quit after this many frames; 0 runs until the window closes (or the script ends).</summary>
    public int Frames { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>Game time each frame advances; null uses the real frame time.</summary>
    public float? FixedDt { get; init; }

    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    /// <summary>Whether the command line gave the window's size or full screen; otherwise the last run's are used.</summary>
    public bool WindowGiven { get; init; }

    /// <summary>Whether the window's size and full screen came from the last run (set by the program, not the command line).</summary>
    public bool WindowRemembered { get; init; }

    public bool FullScreen { get; init; }

    /// <summary>The language of the grown-ups' texts ("de"); null follows the system's settings.</summary>
    public string? Language { get; init; }

    public bool Mute { get; init; }

    public bool Stats { get; init; }

    /// <summary>Where to write every frame's timings at the end (for the benchmark), or null.</summary>
    public string? FrameLog { get; init; }

    public bool Demo { get; init; }

    /// <summary>A picture to show alone at its natural size in the middle of the canvas (to check it as baked), or null.</summary>
    public string? Show { get; init; }

    /// <summary>Developer lines (pictures rendered, keys and quick taps seen, screens shown) are printed and logged too.</summary>
    public bool Verbose { get; init; }

    /// <summary>Seeded random input instead of a person: the seed and the number of events to play.</summary>
    public (int Seed, int Events)? Monkey { get; init; }

    public bool Help { get; init; }
}

/// <summary>Reads the command line; a mistake is a <see cref="FormatException"/> whose message says what is wrong.</summary>
internal static class CommandLine
{
    public const string Usage = """
        Usage: Threadly.Desktop [options]

          --data-dir DIR       keep every file the game reads or writes under DIR
                               (preferences, log, picture cache; photos in DIR/Pictures)
          --script FILE        play a scenario in the window, then quit: exit code 0 if
                               every expect held, 1 otherwise (the failed line is printed)
          --frames N           quit after N frames
          --screenshot FILE    write a PNG of the last frame before quitting
          --fixed-dt SECONDS   every frame advances exactly this much game time
          --windowed WxH       open the window at this size (default: as the last run left it,
                               else the largest 16:9 size that fits the screen with room to spare)
          --fullscreen         start in full screen (F11 toggles it)
          --language CODE      the grown-ups' texts in en, de, fr or es (default: the system's)
          --mute               open no sound device; play silently
          --stats              print start-up time and frame-cost percentiles at exit
          --frame-log FILE     write every frame's timings to FILE at exit (for the benchmark)
          --demo               show the built-in demo scene instead of the game
          --show PICTURE       show one picture ("Characters/0") alone at its own size, to check it as baked
          --verbose            print developer lines too (pictures rendered, input seen, screens shown)
          --monkey SEED EVENTS  play seeded random input; exit code 0 only if nothing went unhandled
          --help               print this text

        Keys: Escape is the game's back key, F11 toggles full screen.
        """;

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            options = arg switch
            {
                "--help" or "-h" => options with { Help = true },
                "--data-dir" => options with { DataDir = FolderName(arg, Value(args, ref i)) },
                "--script" => options with { Script = Value(args, ref i) },
                "--frames" => options with { Frames = PositiveInt(arg, Value(args, ref i)) },
                "--screenshot" => options with { Screenshot = Value(args, ref i) },
                "--fixed-dt" => options with { FixedDt = Seconds(arg, Value(args, ref i)) },
                "--windowed" => WithSize(options, Value(args, ref i)),
                "--fullscreen" => options with { FullScreen = true, WindowGiven = true },
                "--language" => options with { Language = Language(Value(args, ref i)) },
                "--mute" => options with { Mute = true },
                "--stats" => options with { Stats = true },
                "--frame-log" => options with { FrameLog = Value(args, ref i) },
                "--demo" => options with { Demo = true },
                "--show" => options with { Show = Value(args, ref i) },
                "--verbose" => options with { Verbose = true },
                "--monkey" => options with { Monkey = Hosting.WindowMonkey.Parse(Value(args, ref i), Value(args, ref i, arg)) },
                _ => throw new FormatException($"unknown option '{arg}' (see --help)"),
            };
        }

        return options;
    }

    /// <param name="option">The option the value belongs to, where it is not the word just read (an option's second value).</param>
    private static string Value(IReadOnlyList<string> args, ref int i, string? option = null)
    {
        if (i + 1 >= args.Count || args[i + 1].Length == 0)
        {
            throw new FormatException($"{option ?? args[i]} needs a value");
        }

        return args[++i];
    }

    /// <summary>
    /// A folder given on the command line. The runtime turns bytes that are not UTF-8 into U+FFFD, which would
    /// quietly name another folder than the one meant; such a name is refused.
    /// </summary>
    private static string FolderName(string option, string text) =>
        text.Contains('\uFFFD', StringComparison.Ordinal) || text.Contains('\0', StringComparison.Ordinal)
            ? throw new FormatException($"{option} needs a folder name of valid UTF-8 text")
            : text;

    private static int PositiveInt(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new FormatException($"{option} needs a whole number above 0, not '{text}'");

    private static float Seconds(string option, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0f && s <= 1f
            ? s
            : throw new FormatException($"{option} needs seconds above 0 and at most 1, not '{text}'");

    private static string Language(string code) =>
        Engine.Texts.UserLanguage.Spoken(code) is { } language && language.Length == code.Length
            ? language
            : throw new FormatException($"--language needs one of {string.Join(", ", Engine.Texts.TextTable.Languages)}, not '{code}'");

    private static DesktopOptions WithSize(DesktopOptions options, string text)
    {
        var x = text.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 160 and <= 16384 && h is >= 90 and <= 16384)
        {
            return options with { WindowWidth = w, WindowHeight = h, WindowGiven = true };
        }

        throw new FormatException($"--windowed needs a size such as 1280x720, not '{text}'");
    }
}
