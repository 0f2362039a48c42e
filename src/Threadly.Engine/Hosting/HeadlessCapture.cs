using System.Numerics;
using Threadly.Engine.Rendering;
using Threadly.Engine.Resources;

namespace Threadly.Engine.Hosting;

/// <summary>
/// The headless host's screen reader: instead of colours, each pixel of a captured frame tells which
/// picture the frame shows there, so tests can check what a photo holds. A picture or sprite of
/// resource id N paints N + 1 (as red, green, blue: the high byte first), a plain rectangle paints
/// <see cref="RectangleMark"/>, text and empty places paint 0. Rectangles are filled whole, ignoring
/// their pictures' transparent parts; a half-transparent draw counts as covering.
/// </summary>
public sealed class HeadlessCapture : IScreenCapture
{
    public const int RectangleMark = 0xFFFFFF;

    private readonly DrawList drawList;
    private readonly List<Action<RgbImage>> waiting = [];
    private readonly List<Action<RgbImage>> running = [];

    /// <param name="drawList">The list the host builds after every frame; it is read when a frame is captured.</param>
    public HeadlessCapture(DrawList drawList) => this.drawList = drawList ?? throw new ArgumentNullException(nameof(drawList));

    /// <summary>Pixels per canvas unit of the captured frames: the 1920 × 1080 canvas shrinks to 480 × 270 at 0.25.</summary>
    public float Scale { get; set; } = 0.25f;

    public int Width => (int)MathF.Round(1920 * Scale);

    public int Height => (int)MathF.Round(1080 * Scale);

    /// <summary>Every frame read so far, oldest first.</summary>
    public List<RgbImage> Captured { get; } = [];

    public void CaptureEndOfFrame(Action<RgbImage> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        waiting.Add(done);
    }

    /// <summary>Reads the frame just built, if anything asked for it; the host calls it after every frame.</summary>
    public void EndOfFrame()
    {
        if (waiting.Count == 0)
        {
            return;
        }

        var image = Paint();
        Captured.Add(image);
        running.AddRange(waiting);
        waiting.Clear();
        foreach (var done in running)
        {
            done(image);
        }

        running.Clear();
    }

    /// <summary>What the frame shows at a canvas point: a resource id, -1 for nothing, or -2 for a plain rectangle.</summary>
    public int ResourceAt(RgbImage image, Vector2 canvasPoint)
    {
        ArgumentNullException.ThrowIfNull(image);
        var x = (int)MathF.Floor((canvasPoint.X * Scale) + (image.Width / 2f));
        var y = (int)MathF.Floor((image.Height / 2f) - (canvasPoint.Y * Scale));
        if (x < 0 || y < 0 || x >= image.Width || y >= image.Height)
        {
            return -1;
        }

        var i = ((y * image.Width) + x) * 3;
        var mark = (image.Pixels[i] << 16) | (image.Pixels[i + 1] << 8) | image.Pixels[i + 2];
        return mark == RectangleMark ? -2 : mark - 1;
    }

    private RgbImage Paint()
    {
        int width = Width, height = Height;
        var pixels = new byte[width * height * 3];
        foreach (var command in drawList.Commands)
        {
            var mark = command.Kind switch
            {
                DrawKind.Picture or DrawKind.Sprite when command.Resource >= 0 => command.Resource + 1,
                DrawKind.Rectangle => RectangleMark,
                _ => 0,
            };
            if (mark != 0 && command.Color.A > 0f)
            {
                Fill(pixels, width, height, command, mark);
            }
        }

        return new RgbImage(width, height, pixels);
    }

    private void Fill(byte[] pixels, int width, int height, in DrawCommand command, int mark)
    {
        // Canvas to pixel: scale, move the origin to the top-left corner, turn y downwards.
        var toPixels = command.Transform * Matrix3x2.CreateScale(Scale, -Scale) * Matrix3x2.CreateTranslation(width / 2f, height / 2f);
        if (!Matrix3x2.Invert(toPixels, out var toLocal))
        {
            return;
        }

        var size = command.Size with { X = command.Size.X * Math.Clamp(command.Fill, 0f, 1f) };
        Span<Vector2> corners =
        [
            Vector2.Transform(command.Origin, toPixels),
            Vector2.Transform(command.Origin + new Vector2(size.X, 0), toPixels),
            Vector2.Transform(command.Origin + new Vector2(0, size.Y), toPixels),
            Vector2.Transform(command.Origin + size, toPixels),
        ];
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        int x0 = Math.Max(0, (int)MathF.Floor(min.X)), x1 = Math.Min(width - 1, (int)MathF.Ceiling(max.X));
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(max.Y));
        ClipRect? clip = command.Clip >= 0 && command.Clip < drawList.Clips.Count ? drawList.Clips[command.Clip] : null;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var local = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), toLocal) - command.Origin;
                if (local.X < 0 || local.Y < 0 || local.X > size.X || local.Y > size.Y)
                {
                    continue;
                }

                if (clip is { } c && !c.Contains(new Vector2((x + 0.5f - (width / 2f)) / Scale, ((height / 2f) - y - 0.5f) / Scale)))
                {
                    continue;
                }

                var i = ((y * width) + x) * 3;
                pixels[i] = (byte)(mark >> 16);
                pixels[i + 1] = (byte)(mark >> 8);
                pixels[i + 2] = (byte)mark;
            }
        }
    }
}
