using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Threadly.Bench.Window;

/// <summary>
/// The floors the game is measured against: plain raylib programs with nothing of the game in them.
/// One opens the window and presents one frame; the other draws a screen's quads, frame after frame.
/// </summary>
internal static class BarePrograms
{
    public const string StartupMode = "--bare-startup";
    public const string QuadsMode = "--bare-quads";
    public const string FirstFrameLine = "first frame presented";

    /// <summary>Opens the window as the game does, clears it, presents it, says so and closes.</summary>
    public static int Startup()
    {
        Open();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(246, 234, 220, 255));
        Raylib.EndDrawing();
        Console.Out.WriteLine(FirstFrameLine);
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Draws the quads of <paramref name="file"/> for <paramref name="frames"/> frames after a warm-up, timing
    /// each frame's work as the game times its own (up to, not including, EndDrawing), and also with the
    /// batch handed to GL and with the whole frame.
    /// </summary>
    public static int Quads(string file, int frames)
    {
        var quads = QuadList.Read(file);
        Open();
        var textures = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        foreach (var quad in quads)
        {
            if (!textures.ContainsKey(quad.Texture))
            {
                textures[quad.Texture] = Raylib.LoadTexture(quad.Texture);
            }
        }

        var work = new double[frames];
        var flushed = new double[frames];
        var whole = new double[frames];
        const int warmup = 120;
        for (var frame = -warmup; frame < frames; frame++)
        {
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(246, 234, 220, 255));
            foreach (var quad in quads)
            {
                Draw(textures[quad.Texture], quad);
            }

            var drawn = Stopwatch.GetTimestamp();
            Rlgl.DrawRenderBatchActive();
            var handedOver = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            var end = Stopwatch.GetTimestamp();
            if (frame >= 0)
            {
                work[frame] = Stopwatch.GetElapsedTime(start, drawn).TotalMilliseconds;
                flushed[frame] = Stopwatch.GetElapsedTime(start, handedOver).TotalMilliseconds;
                whole[frame] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            }
        }

        foreach (var texture in textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        Raylib.CloseWindow();
        Console.Out.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"bare quads={quads.Count} textures={textures.Count} frames={frames} work_p50_ms={Percentile(work, 50):0.000} work_p99_ms={Percentile(work, 99):0.000} flushed_p50_ms={Percentile(flushed, 50):0.000} flushed_p99_ms={Percentile(flushed, 99):0.000} frame_p50_ms={Percentile(whole, 50):0.000} frame_p99_ms={Percentile(whole, 99):0.000}"));
        return 0;
    }

    /// <summary>A 1280 × 720 window with the game's settings: vsync asked for, resizable, quiet.</summary>
    private static void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(WindowSuite.Width, WindowSuite.Height, "Threadly bare");
    }

    private static void Draw(Texture2D texture, in Quad quad)
    {
        var width = Vector2.Distance(quad.TopLeft, quad.TopRight);
        var height = Vector2.Distance(quad.TopLeft, quad.BottomLeft);
        var along = quad.TopRight - quad.TopLeft;
        var rotation = MathF.Atan2(along.Y, along.X) * (180f / MathF.PI);
        Raylib.DrawTexturePro(
            texture,
            new Rectangle(0, 0, texture.Width, texture.Height),
            new Rectangle(quad.TopLeft.X, quad.TopLeft.Y, width, height),
            Vector2.Zero,
            rotation,
            new Color(quad.R, quad.G, quad.B, quad.A));
    }

    public static double Percentile(double[] values, double percentile)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(percentile / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
