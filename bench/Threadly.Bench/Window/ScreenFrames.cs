using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using SkiaSharp;
using Svg.Skia;
using Threadly.Engine.Hosting;
using Threadly.Engine.Rendering;
using Threadly.Engine.Resources;
using Threadly.Game;
using Threadly.Game.Navigation;
using Threadly.Robustness;

namespace Threadly.Bench.Window;

/// <summary>
/// What the game draws, frame by frame, on each stretch of a walk, for the bare program to draw the same:
/// found by playing the walk headless over the real scene, with each picture rendered to a PNG at the pixel
/// size a window of the given size shows it at. Every screen the walk reaches is a stretch of its own (some
/// frames after it has settled), and so is every named stretch of the walk.
/// The file holds "stretch NAME", then per frame "frame" and its quads and texts:
/// "q PNG U0 V0 U1 V1 X0 Y0 X1 Y1 X2 Y2 X3 Y3 R G B A" (corners top left, top right, bottom right, bottom left,
/// in window pixels) and "t PIXELS R G B A LEFT TOP WIDTH HEIGHT ALIGN TEXT" (the text's box in window pixels).
/// </summary>
internal static class ScreenFrames
{
    /// <summary>Frames a screen is left to settle before its frames count, and how many are kept of each screen.</summary>
    public const int SettleFrames = 30;

    public const int FramesPerScreen = 120;

    /// <summary>The most frames kept of a named stretch.</summary>
    public const int FramesPerStretch = 900;

    /// <summary>The screens the headless walk reached, in order, and the frames they start at.</summary>
    public sealed record Walked(IReadOnlyList<string> Screens, IReadOnlyList<string> Missing);

    public static Walked Write(string walk, int width, int height, string textureFolder, string file)
    {
        var data = Directory.CreateTempSubdirectory("threadly-frames-").FullName;
        try
        {
            var host = new HeadlessHost(Repository.Assets, data, GameSetup.Assemblies);
            var resources = (FolderResources)host.Scene.Services.Resources;
            host.Load(GameSetup.MainScene);
            var navigation = GameNavigationController.InstanceIn(host.Scene) ?? throw new InvalidOperationException("the scene has no navigation controller");
            var screen = navigation.NavigationStackPeek();
            var sinceChange = 0;
            navigation.GameStateChanged += s =>
            {
                screen = s;
                sinceChange = 0;
            };

            var scale = MathF.Min(width / 1920f, height / 1080f);
            var toWindow = new Matrix3x2(scale, 0f, 0f, -scale, width * 0.5f, height * 0.5f);
            var pictures = new Dictionary<int, string?>();
            string? Picture(int id)
            {
                if (!pictures.TryGetValue(id, out var png))
                {
                    png = Rendered(resources, id, scale, textureFolder);
                    pictures[id] = png;
                }

                return png;
            }

            var white = Path.Combine(textureFolder, "white.png");
            WriteWhite(white);
            var stretches = Walks.Stretches(walk);
            var frames = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            var order = new List<string>();
            var runner = new ScenarioRunner(Scenario.Parse(walk));
            while (!runner.Update(host))
            {
                var line = runner.Current?.Line ?? 0;
                host.Step();
                sinceChange++;
                var named = stretches.FirstOrDefault(s => line >= s.FirstLine && line <= s.LastLine)?.Name;
                var screenName = "screen_" + screen;
                if (!order.Contains(screenName))
                {
                    order.Add(screenName);
                }

                var keepScreen = sinceChange > SettleFrames && Count(frames, screenName) < FramesPerScreen;
                var keepNamed = named is not null && Count(frames, named) < FramesPerStretch;
                if (!keepScreen && !keepNamed)
                {
                    continue;
                }

                var text = Frame(host.DrawList, toWindow, Picture, white);
                if (keepScreen)
                {
                    Add(frames, screenName, text);
                }

                if (keepNamed)
                {
                    Add(frames, named!, text);
                }
            }

            if (!runner.Result.Passed)
            {
                throw new InvalidOperationException($"the headless walk failed: {runner.Result}");
            }

            using (var output = new StreamWriter(file, append: false, Encoding.UTF8))
            {
                foreach (var (name, list) in frames)
                {
                    output.Write($"stretch {name}\n");
                    foreach (var frame in list)
                    {
                        output.Write(frame);
                    }
                }
            }

            var reached = order.Select(s => s["screen_".Length..]).ToList();
            var missing = navigation.panels.Select(p => p.state.ToString()).Distinct().Where(s => !reached.Contains(s)).ToList();
            return new Walked(reached, missing);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static int Count(Dictionary<string, List<string>> frames, string name) => frames.TryGetValue(name, out var list) ? list.Count : 0;

    private static void Add(Dictionary<string, List<string>> frames, string name, string frame)
    {
        if (!frames.TryGetValue(name, out var list))
        {
            list = [];
            frames[name] = list;
        }

        list.Add(frame);
    }

    private static string Frame(DrawList list, Matrix3x2 toWindow, Func<int, string?> picture, string white)
    {
        var text = new StringBuilder("frame\n");
        foreach (var command in list.Commands)
        {
            if (command.Color.A <= 0f)
            {
                continue;
            }

            var m = command.Transform * toWindow;
            var c = command.Color;
            var tint = FormattableString.Invariant($"{Byte(c.R)} {Byte(c.G)} {Byte(c.B)} {Byte(c.A)}");
            if (command.Kind == DrawKind.Text)
            {
                if (string.IsNullOrEmpty(command.Text))
                {
                    continue;
                }

                var pixels = command.FontSize * new Vector2(m.M21, m.M22).Length();
                var topLeft = Vector2.Transform(new Vector2(command.Origin.X, command.Origin.Y + command.Size.Y), m);
                var bottomRight = Vector2.Transform(new Vector2(command.Origin.X + command.Size.X, command.Origin.Y), m);
                var line = command.Text.Replace('\n', '\u001f');
                text.Append(CultureInfo.InvariantCulture, $"t {pixels:0.##} {tint} {topLeft.X:0.#} {topLeft.Y:0.#} {bottomRight.X - topLeft.X:0.#} {bottomRight.Y - topLeft.Y:0.#} {(int)command.Align} {line}\n");
                continue;
            }

            var texture = command.Kind is DrawKind.Picture or DrawKind.Sprite ? picture(command.Resource) : white;
            if (texture is null)
            {
                continue;
            }

            var fill = Math.Clamp(command.Fill, 0f, 1f);
            var o = command.Origin;
            var s = command.Size with { X = command.Size.X * fill };
            var tl = Vector2.Transform(new Vector2(o.X, o.Y + s.Y), m);
            var tr = Vector2.Transform(o + s, m);
            var br = Vector2.Transform(new Vector2(o.X + s.X, o.Y), m);
            var bl = Vector2.Transform(o, m);
            text.Append(CultureInfo.InvariantCulture, $"q {texture} 0 0 {fill:0.###} 1 {tl.X:0.#} {tl.Y:0.#} {tr.X:0.#} {tr.Y:0.#} {br.X:0.#} {br.Y:0.#} {bl.X:0.#} {bl.Y:0.#} {tint}\n");
        }

        return text.ToString();
    }

    /// <summary>The picture as a PNG at the size the window shows its natural size at, rendered once.</summary>
    private static string? Rendered(FolderResources resources, int id, float scale, string folder)
    {
        if (id < 0 || resources.PathOf(id) is not { } svgPath || !resources.TryGetPictureSize(id, out var natural))
        {
            return null;
        }

        var width = Math.Max(1, (int)MathF.Round(natural.X * scale));
        var height = Math.Max(1, (int)MathF.Round(natural.Y * scale));
        var name = Path.GetRelativePath(resources.Root, svgPath).Replace('/', '_').Replace('\\', '_');
        var png = Path.Combine(folder, $"{Path.ChangeExtension(name, null)}-{width}x{height}.png");
        if (File.Exists(png))
        {
            return png;
        }

        using var svg = new SKSvg();
        var drawing = svg.Load(svgPath) ?? throw new InvalidDataException($"{svgPath} has nothing to draw");
        var bounds = drawing.CullRect;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / bounds.Width, height / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(drawing);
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

    /// <summary>The system's sans-serif font file, as the game picks it (fontconfig), for the bare program's text.</summary>
    public static string? FontFile()
    {
        var start = new ProcessStartInfo("fc-match") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var argument in (string[])["-f", "%{file}", "sans-serif:style=Regular:fontformat=TrueType"])
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using var process = Process.Start(start);
            var file = process?.StandardOutput.ReadToEnd().Trim();
            process?.WaitForExit();
            return file is { Length: > 0 } && File.Exists(file) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
