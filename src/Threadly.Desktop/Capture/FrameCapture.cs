using Raylib_cs;
using Threadly.Desktop.Rendering;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Resources;

namespace Threadly.Desktop.Capture;

/// <summary>
/// Reads the drawn frame back from the window when something asked for it: once per frame at most, after
/// everything is drawn and before the frame is shown. The pixels come as 24-bit RGB, rows top to bottom. The
/// game's photos and shared pictures get the canvas alone; the program's screenshots the whole window.
/// </summary>
internal sealed class FrameCapture : IScreenCapture
{
    private readonly Log log;
    private readonly List<Action<RgbImage>> waiting = [];
    private readonly List<Action<RgbImage>> running = [];
    private readonly List<Action<RgbImage>> waitingWhole = [];

    public FrameCapture(Log log) => this.log = log;

    public bool HasRequests => waiting.Count > 0 || waitingWhole.Count > 0;

    public void CaptureEndOfFrame(Action<RgbImage> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        waiting.Add(done);
    }

    /// <summary>The whole window's frame, bands and all, as the program's own screenshots take it.</summary>
    public void CaptureWholeWindowAtEndOfFrame(Action<RgbImage> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        waitingWhole.Add(done);
    }

    /// <summary>Call after the frame is drawn and before it is presented.</summary>
    public void EndOfFrame()
    {
        if (waitingWhole.Count > 0)
        {
            Hand(ReadFrame(canvasOnly: false), waitingWhole);
        }

        if (waiting.Count > 0)
        {
            Hand(ReadFrame(canvasOnly: true), waiting);
        }
    }

    private void Hand(RgbImage image, List<Action<RgbImage>> asked)
    {
        running.AddRange(asked);
        asked.Clear();
        foreach (var done in running)
        {
            try
            {
                done(image);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Error($"{e.GetType().Name} while handling a captured frame: {e.Message}");
            }
        }

        running.Clear();
    }

    /// <summary>The canvas's part of a frame read back at <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    internal static Rectangle CanvasInFrame(int width, int height)
    {
        var (left, top, right, bottom) = new CanvasView(width, height).CanvasInWindow;
        var x = Math.Clamp((int)MathF.Round(left), 0, width);
        var y = Math.Clamp((int)MathF.Round(top), 0, height);
        var w = Math.Clamp((int)MathF.Round(right) - x, 1, width - x);
        var h = Math.Clamp((int)MathF.Round(bottom) - y, 1, height - y);
        return new Rectangle(x, y, w, h);
    }

    private RgbImage ReadFrame(bool canvasOnly)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var image = ReadPixels(canvasOnly);
        log.Debug($"capture: {image.Width}x{image.Height} read in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms");
        return image;
    }

    private static unsafe RgbImage ReadPixels(bool canvasOnly)
    {
        // Quads still in raylib's batch are not in the framebuffer yet.
        Rlgl.DrawRenderBatchActive();

        // The framebuffer's size as raylib reads it: the window's size in pixels of a high-density screen.
        var scale = Raylib.GetWindowScaleDPI();
        var (width, height) = ((int)(Raylib.GetScreenWidth() * scale.X), (int)(Raylib.GetScreenHeight() * scale.Y));
        var part = canvasOnly ? CanvasInFrame(width, height) : new Rectangle(0, 0, width, height);
        if (GlReadback.Read((int)part.X, (int)part.Y, (int)part.Width, (int)part.Height, height) is { } bgra)
        {
            return RgbImage.FromBgraBottomUp((int)part.Width, (int)part.Height, bgra);
        }

        var screen = Raylib.LoadImageFromScreen();
        try
        {
            if (screen.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref screen, PixelFormat.UncompressedR8G8B8A8);
            }

            // A photo is the child's scene, the canvas, not the bands of room a window of another shape shows round it.
            var canvas = CanvasInFrame(screen.Width, screen.Height);
            if (canvasOnly && (canvas.Width < screen.Width || canvas.Height < screen.Height))
            {
                Raylib.ImageCrop(ref screen, canvas);
            }

            // Copied as it is; it becomes RGB on the background work, where the picture is encoded.
            var rgba = new ReadOnlySpan<byte>(screen.Data, screen.Width * screen.Height * 4).ToArray();
            return RgbImage.FromRgba(screen.Width, screen.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(screen);
        }
    }
}
