using System.Globalization;
using System.Numerics;
using SkiaSharp;
using Svg.Skia;
using Threadly.Engine.Hosting;
using Threadly.Engine.Rendering;
using Threadly.Engine.Resources;
using Threadly.Game;

namespace Threadly.Bench.Window;

/// <summary>One textured quad of a frame: a PNG, where its corners fall in the window, and its tint.</summary>
internal readonly record struct Quad(string Texture, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft, byte R, byte G, byte B, byte A);

/// <summary>
/// The textured quads one screen of the game draws, for the bare program to draw the same: found by
/// running the game headless to that screen over the real pictures, and with each picture rendered
/// to a PNG at the pixel size the window shows it at. A file of one quad a line, tab-separated.
/// </summary>
internal static class QuadList
{
    /// <summary>Pixels per canvas unit at the benchmark's window height (720 of the canvas's 1080).</summary>
    public const float Scale = WindowSuite.Height / 1080f;

    public static IReadOnlyList<Quad> OfScreen(string scenario, string textureFolder)
    {
        var data = Directory.CreateTempSubdirectory("threadly-quads-").FullName;
        try
        {
            var host = new HeadlessHost(Repository.Assets, data, GameSetup.Assemblies);
            // The headless host reads the pictures from the same folder.
            var resources = (FolderResources)host.Scene.Services.Resources;
            host.Load(GameSetup.MainScene);
            var result = host.RunScenario(scenario);
            if (!result.Passed)
            {
                throw new InvalidOperationException($"the headless run did not reach the screen: {result}");
            }

            var white = Path.Combine(textureFolder, "white.png");
            WriteWhite(white);
            var quads = new List<Quad>();
            foreach (var command in host.DrawList.Commands)
            {
                var texture = command.Kind switch
                {
                    DrawKind.Picture or DrawKind.Sprite => Rendered(resources, command.Resource, textureFolder),
                    _ => white,
                };
                if (texture is not null && command.Color.A > 0f)
                {
                    quads.Add(ToWindow(command, texture));
                }
            }

            return quads;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    public static void Write(string file, IEnumerable<Quad> quads) =>
        File.WriteAllLines(file, quads.Select(q => string.Join('\t',
            q.Texture,
            Point(q.TopLeft),
            Point(q.TopRight),
            Point(q.BottomRight),
            Point(q.BottomLeft),
            string.Create(CultureInfo.InvariantCulture, $"{q.R} {q.G} {q.B} {q.A}"))));

    public static List<Quad> Read(string file)
    {
        var quads = new List<Quad>();
        foreach (var line in File.ReadLines(file))
        {
            var f = line.Split('\t');
            var tint = f[5].Split(' ').Select(t => byte.Parse(t, CultureInfo.InvariantCulture)).ToArray();
            quads.Add(new Quad(f[0], Parse(f[1]), Parse(f[2]), Parse(f[3]), Parse(f[4]), tint[0], tint[1], tint[2], tint[3]));
        }

        return quads;
    }

    private static Quad ToWindow(in DrawCommand command, string texture)
    {
        // The canvas is scaled to the window's height, centred, y down in the window.
        var toWindow = new Matrix3x2(Scale, 0f, 0f, -Scale, WindowSuite.Width * 0.5f, WindowSuite.Height * 0.5f);
        var m = command.Transform * toWindow;
        var o = command.Origin;
        var s = command.Size;
        var c = command.Color;
        return new Quad(
            texture,
            Vector2.Transform(new Vector2(o.X, o.Y + s.Y), m),
            Vector2.Transform(o + s, m),
            Vector2.Transform(new Vector2(o.X + s.X, o.Y), m),
            Vector2.Transform(o, m),
            Byte(c.R),
            Byte(c.G),
            Byte(c.B),
            Byte(c.A));
    }

    /// <summary>The picture as a PNG at the size the window shows its natural size at, rendered once.</summary>
    private static string? Rendered(FolderResources resources, int id, string folder)
    {
        if (resources.PathOf(id) is not { } svgPath || !resources.TryGetPictureSize(id, out var natural))
        {
            return null;
        }

        var width = Math.Max(1, (int)MathF.Round(natural.X * Scale));
        var height = Math.Max(1, (int)MathF.Round(natural.Y * Scale));
        var name = Path.GetRelativePath(resources.Root, svgPath).Replace('/', '_').Replace('\\', '_');
        var png = Path.Combine(folder, $"{Path.ChangeExtension(name, null)}-{width}x{height}.png");
        if (File.Exists(png))
        {
            return png;
        }

        using var svg = new SKSvg();
        var picture = svg.Load(svgPath) ?? throw new InvalidDataException($"{svgPath} has nothing to draw");
        var bounds = picture.CullRect;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / bounds.Width, height / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
        }

        using var image = SKImage.FromBitmap(bitmap);
        using var encoded = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(png);
        encoded.SaveTo(file);
        return png;
    }

    private static void WriteWhite(string png)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(4, 4, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(SKColors.White);
        using var image = SKImage.FromBitmap(bitmap);
        using var encoded = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(png);
        encoded.SaveTo(file);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static string Point(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:R} {p.Y:R}");

    private static Vector2 Parse(string text)
    {
        var parts = text.Split(' ');
        return new Vector2(float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
    }
}
