/*
 * Provides small window programs, run as child processes, that present cleared frames or replay a
 * recorded drawing file and print its timings. For a replay, Read parses the file into stretches
 * of frames, the textures and fonts of a stretch are loaded, and then its frames are drawn and
 * timed. Text passes through Wrap once per distinct label and is kept in a static cache. Loading,
 * measuring and drawing need the window that Open creates, so they come after it and before
 * CloseWindow.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Threadly.Bench.Window;

/// <summary>
/// The floors the game is measured against: plain raylib programs with nothing of the game in them. One
/// opens the window and presents frames; the other draws what the game draws on each stretch of its walk
/// (see <see cref="ScreenFrames"/>), textures with DrawTexturePro and text with DrawTextEx, frame after frame.
/// </summary>
internal static class BarePrograms
{
    /// <summary>
    /// Program matches a mode together with its exact argument count: none more for the startup
    /// mode, three for the window mode and five for the frames mode.
    /// </summary>
    public const string StartupMode = "--bare-startup";
    public const string WindowMode = "--bare-window";
    public const string FramesMode = "--bare-frames";
    public const string FirstFrameLine = "first frame presented";

    private static readonly Color Backdrop = new(246, 234, 220, 255);

    /// <summary>Opens the window as the game does, clears it, presents it, says so and closes.</summary>
    public static int Startup()
    {
        Open(WindowSuite.Width, WindowSuite.Height);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Backdrop);
        Raylib.EndDrawing();
        // Written after the frame is presented and before the window closes, so the line's arrival
        // leaves out the time that closing takes.
        Console.Out.WriteLine(FirstFrameLine);
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>A window of that size presenting <paramref name="frames"/> cleared frames: the memory of a window alone.</summary>
    public static int Window(int width, int height, int frames)
    {
        Open(width, height);
        for (var i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Backdrop);
            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Draws each stretch of <paramref name="file"/> for <paramref name="frames"/> frames (its recorded frames
    /// over and over) after a warm-up, timing each frame's work (up to EndDrawing, as the game times its own) and
    /// the whole frame (with EndDrawing), and prints a line per stretch.
    /// </summary>
    public static int Frames(string file, int width, int height, string? fontFile, int frames)
    {
        // Parsed before the window opens, so a malformed file throws with no window on screen.
        var stretches = Read(file);
        Open(width, height);
        // Both caches span the stretches, so a texture or font used by several is loaded once.
        // Fonts are keyed by rounded size: labels of 23.6 and 24.2 pixels share the font loaded at
        // 24, and are still drawn at their exact size.
        var textures = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        var fonts = new Dictionary<int, Font>();
        foreach (var (name, recorded) in stretches)
        {
            // Loads what the whole stretch needs before any of its frames is timed. This keeps
            // file reading and glyph rendering out of the figures and guarantees that the lookups
            // in the drawing loop find their keys.
            foreach (var frame in recorded)
            {
                foreach (var quad in frame.Quads)
                {
                    if (!textures.ContainsKey(quad.Texture))
                    {
                        // Filtered as the game's are: its pictures move, turn and grow.
                        var loaded = Raylib.LoadTexture(quad.Texture);
                        Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
                        textures[quad.Texture] = loaded;
                    }
                }

                foreach (var text in frame.Texts)
                {
                    var size = (int)MathF.Round(text.Pixels);
                    if (!fonts.ContainsKey(size))
                    {
                        fonts[size] = fontFile is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(fontFile, size, null, 0);
                    }
                }
            }

            var work = new double[frames];
            var whole = new double[frames];
            const int warmup = 60;
            // Negative indices are the warm-up, drawn but not recorded. Adding the warm-up keeps
            // the replay index at zero or above: with 25 recorded frames, i = -60 draws frame 0
            // and i = 0 draws frame 60 % 25 = 10. A stretch needs at least one recorded frame,
            // since the count is a divisor here and below.
            for (var i = -warmup; i < frames; i++)
            {
                var frame = recorded[(i + warmup) % recorded.Count];
                var start = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Backdrop);
                foreach (var quad in frame.Quads)
                {
                    Draw(textures[quad.Texture], quad);
                }

                foreach (var text in frame.Texts)
                {
                    Draw(fonts[(int)MathF.Round(text.Pixels)], text);
                }

                // EndDrawing flushes the batch, swaps the buffers and may wait for vsync, so this
                // stamp keeps the waiting out of the work time.
                var drawn = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                var end = Stopwatch.GetTimestamp();
                if (i >= 0)
                {
                    work[i] = Stopwatch.GetElapsedTime(start, drawn).TotalMilliseconds;
                    whole[i] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
                }
            }

            // Integer averages per recorded frame, so 7 quads over 2 frames print as 3. The glyph
            // figure counts chars, spaces and line breaks included.
            var quads = recorded.Sum(f => f.Quads.Count) / recorded.Count;
            var glyphs = recorded.Sum(f => f.Texts.Sum(t => t.Text.Length)) / recorded.Count;
            Console.Out.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"bare stretch={name} quads={quads} glyphs={glyphs} frames={frames} work_p50_ms={Percentile(work, 50):0.000} work_p99_ms={Percentile(work, 99):0.000} frame_p50_ms={Percentile(whole, 50):0.000} frame_p99_ms={Percentile(whole, 99):0.000} frame_max_ms={Percentile(whole, 100):0.000} frames_over_16_7={whole.Count(ms => ms > 16.7)}"));
        }

        foreach (var texture in textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>A window with the game's settings: vsync asked for, resizable, quiet.</summary>
    private static void Open(int width, int height)
    {
        // Both settings must precede InitWindow: the log level to quiet its start-up messages, the
        // flags because they are read as the window is created.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Threadly bare");
    }

    /// <summary>
    /// DrawTexturePro takes an upright rectangle and an angle, so both are rebuilt from three
    /// corners; this suits turned rectangles, not skewed ones. Corners (10, 10) and (10, 40) along
    /// the top give a width of 30 and a rotation of 90 degrees. The zero origin makes the top left
    /// corner the pivot.
    /// </summary>
    private static void Draw(Texture2D texture, in Quad quad)
    {
        var width = Vector2.Distance(quad.TopLeft, quad.TopRight);
        var height = Vector2.Distance(quad.TopLeft, quad.BottomLeft);
        var along = quad.TopRight - quad.TopLeft;
        var rotation = MathF.Atan2(along.Y, along.X) * (180f / MathF.PI);
        Raylib.DrawTexturePro(
            texture,
            new Rectangle(quad.U0 * texture.Width, quad.V0 * texture.Height, (quad.U1 - quad.U0) * texture.Width, (quad.V1 - quad.V0) * texture.Height),
            new Rectangle(quad.TopLeft.X, quad.TopLeft.Y, width, height),
            Vector2.Zero,
            rotation,
            quad.Tint);
    }

    /// <summary>
    /// Keyed by the label's whole value, so the same text at another place or size is wrapped
    /// afresh. The font can stay out of the key because the label's size selects it and a process
    /// uses one font file. Entries stay until the process ends.
    /// </summary>
    private static readonly Dictionary<Label, List<(string Line, Vector2 At)>> Wrapped = [];

    /// <summary>The text, wrapped once, drawn a line at a time.</summary>
    private static void Draw(Font font, in Label text)
    {
        if (!Wrapped.TryGetValue(text, out var lines))
        {
            lines = Wrap(font, text);
            Wrapped[text] = lines;
        }

        foreach (var (line, at) in lines)
        {
            // Size and zero spacing must equal those Wrap measures with, or lines would overrun
            // the box and sit off their alignment.
            Raylib.DrawTextEx(font, line, at, text.Pixels, 0, text.Tint);
        }
    }

    /// <summary>The text wrapped at its box's width between words, each line placed by the alignment, the block centred in the box.</summary>
    private static List<(string Line, Vector2 At)> Wrap(Font font, in Label text)
    {
        var placed = new List<(string, Vector2)>();
        var lines = new List<string>();
        foreach (var paragraph in text.Text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var tried = line.Length == 0 ? word : line + " " + word;
                // A word moves to the next line when adding it would exceed the width. The length
                // check lets a first word wider than the box stand alone instead of putting an
                // empty line before it.
                if (line.Length > 0 && Raylib.MeasureTextEx(font, tried, text.Pixels, 0).X > text.Width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = tried;
                }
            }

            // Closes the paragraph's last line. An empty paragraph adds an empty line, so blank
            // lines keep their height.
            lines.Add(line);
        }

        // Two lines of 20 pixels in a box 100 high take 25 each, so the block starts 25 below the
        // top. A block taller than the box starts at the top and runs over the bottom only.
        var lineHeight = text.Pixels * 1.25f;
        var y = text.Top + MathF.Max(0f, (text.Height - (lines.Count * lineHeight)) * 0.5f);
        foreach (var line in lines)
        {
            var width = Raylib.MeasureTextEx(font, line, text.Pixels, 0).X;
            var x = text.Align switch
            {
                0 => text.Left,
                2 => text.Left + text.Width - width,
                _ => text.Left + ((text.Width - width) * 0.5f),
            };
            placed.Add((line, new Vector2(x, y)));
            y += lineHeight;
        }

        return placed;
    }

    /// <summary>
    /// Takes the nearest rank from a sorted copy, leaving the caller's array in order. Of 200
    /// values, 50 picks index 99 and 100 the largest, while 0 is clamped up to the first. The array
    /// must not be empty, as Clamp throws when its upper bound is -1.
    /// </summary>
    public static double Percentile(double[] values, double percentile)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(percentile / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    private readonly record struct Quad(string Texture, float U0, float V0, float U1, float V1, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft, Color Tint);

    private readonly record struct Label(float Pixels, Color Tint, float Left, float Top, float Width, float Height, int Align, string Text);

    private sealed record Frame(List<Quad> Quads, List<Label> Texts);

    /// <summary>
    /// A "stretch" line opens a stretch, a "frame" line opens a frame in it, and "q" and "t" lines
    /// add to the latest frame, so they must come in that order. Other lines are passed over. The
    /// list already stored in the tuple is the one that later frames are added to.
    /// </summary>
    private static List<(string Name, List<Frame> Frames)> Read(string file)
    {
        var stretches = new List<(string, List<Frame>)>();
        List<Frame>? frames = null;
        Frame? frame = null;
        foreach (var line in File.ReadLines(file))
        {
            if (line.StartsWith("stretch ", StringComparison.Ordinal))
            {
                frames = [];
                stretches.Add((line["stretch ".Length..], frames));
            }
            else if (line == "frame")
            {
                frame = new Frame([], []);
                frames!.Add(frame);
            }
            else if (line.StartsWith("q ", StringComparison.Ordinal))
            {
                // Splits at every space, so a texture path must not contain one.
                var f = line.Split(' ');
                float F(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
                frame!.Quads.Add(new Quad(
                    f[1], F(2), F(3), F(4), F(5),
                    new Vector2(F(6), F(7)), new Vector2(F(8), F(9)), new Vector2(F(10), F(11)), new Vector2(F(12), F(13)),
                    new Color((byte)F(14), (byte)F(15), (byte)F(16), (byte)F(17))));
            }
            else if (line.StartsWith("t ", StringComparison.Ordinal))
            {
                // The limit of 12 leaves the text whole in the last field, spaces included. Its
                // line breaks are stored as U+001F because a record takes one line, and are
                // restored here for Wrap to split on.
                var f = line.Split(' ', 12);
                float F(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
                frame!.Texts.Add(new Label(
                    F(1),
                    new Color((byte)F(2), (byte)F(3), (byte)F(4), (byte)F(5)),
                    F(6), F(7), F(8), F(9), (int)F(10), f[11].Replace('\u001f', '\n')));
            }
        }

        return stretches;
    }
}
