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

    // The array a photo's pixels are read into, made on a worker as soon as the photo is asked for: the first
    // window-sized array of a run is what sets off the collector's first full collection, which would otherwise
    // stop the photo's own frame for several milliseconds.
    private Task<byte[]>? canvasBuffer;

    public FrameCapture(Log log) => this.log = log;

    public bool HasRequests => waiting.Count > 0 || waitingWhole.Count > 0;

    public void CaptureEndOfFrame(Action<RgbImage> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        waiting.Add(done);
        if (canvasBuffer is null)
        {
            var (_, _, canvas) = FrameAndCanvas();
            var length = (int)canvas.Width * (int)canvas.Height * 4;
            canvasBuffer = Task.Run(() => Touched(GC.AllocateUninitializedArray<byte>(length)));
        }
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

    /// <summary>The array with each of its pages written once, so the system hands them over here and not in the read.</summary>
    private static byte[] Touched(byte[] array)
    {
        for (var i = 0; i < array.Length; i += 4096)
        {
            array[i] = 0;
        }

        return array;
    }

    /// <summary>The framebuffer's size as raylib reads it (the window's size in pixels of a high-density screen), and the canvas in it.</summary>
    private static (int Width, int Height, Rectangle Canvas) FrameAndCanvas()
    {
        var scale = Raylib.GetWindowScaleDPI();
        var (width, height) = ((int)(Raylib.GetScreenWidth() * scale.X), (int)(Raylib.GetScreenHeight() * scale.Y));
        return (width, height, CanvasInFrame(width, height));
    }

    private unsafe RgbImage ReadPixels(bool canvasOnly)
    {
        // Quads still in raylib's batch are not in the framebuffer yet.
        Rlgl.DrawRenderBatchActive();

        var (width, height, canvasPart) = FrameAndCanvas();
        var part = canvasOnly ? canvasPart : new Rectangle(0, 0, width, height);
        byte[]? into = null;
        if (canvasOnly && canvasBuffer is { } made)
        {
            canvasBuffer = null;
            try
            {
                into = made.Result;
            }
            catch (AggregateException)
            {
                // No array made ahead (no memory for it then): the read makes its own.
            }
        }

        if (GlReadback.Read((int)part.X, (int)part.Y, (int)part.Width, (int)part.Height, height, into) is { } bgra)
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
