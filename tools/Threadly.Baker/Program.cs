using System.Diagnostics;
using System.Globalization;

namespace Threadly.Baker;

/// <summary>
/// threadly-baker --assets DIR --output DIR [--scales 0.5,0.6667,...] [--page-side N] [--stamp FILE]
/// Bakes the pictures and sprites under DIR into atlas pages at each scale, and the icon at its sizes.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Canvas scales baked, chosen so that every window from 800×600 to 3840×2160 draws from the nearest scale at
    /// or above its own, at most a quarter larger (bilinear filtering shrinks that without a visible blur), and
    /// the usual window sizes draw their pages pixel for pixel: 1280×720 at two thirds, 1600×900 at five sixths,
    /// 1920×1080 at 1, 2560×1440 at four thirds, 3840×2160 at 2.
    /// </summary>
    public static readonly float[] DefaultScales = [0.5f, 2f / 3f, 5f / 6f, 1f, 4f / 3f, 5f / 3f, 2f];

    /// <summary>The largest page side: every GPU the game runs on takes textures this large.</summary>
    public const int DefaultPageSide = 4096;

    public static int Main(string[] args)
    {
        string? assets = null, output = null, stamp = null;
        var scales = DefaultScales;
        var pageSide = DefaultPageSide;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--assets" when value is not null:
                    assets = value;
                    break;
                case "--output" when value is not null:
                    output = value;
                    break;
                case "--stamp" when value is not null:
                    stamp = value;
                    break;
                case "--scales" when value is not null:
                    scales = [.. value.Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture))];
                    break;
                case "--page-side" when value is not null:
                    pageSide = int.Parse(value, CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"threadly-baker: unknown or incomplete option {args[i]}");
                    return 2;
            }

            i++;
        }

        if (assets is null || output is null)
        {
            Console.Error.WriteLine("threadly-baker: --assets DIR and --output DIR are needed");
            return 2;
        }

        var started = Stopwatch.GetTimestamp();
        var onTerminal = !Console.IsErrorRedirected;
        var bake = new Bake(assets, output, [.. scales.Select(BakeScale.Of)], pageSide, progress =>
        {
            if (onTerminal)
            {
                Console.Error.Write($"\rthreadly-baker: {progress} pictures baked");
            }
        });
        try
        {
            bake.Run();
            Icons.Write(assets, output);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{(onTerminal ? "\n" : "")}threadly-baker: {e.Message}");
            return 1;
        }

        if (stamp is not null)
        {
            File.WriteAllText(stamp, "");
        }

        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        Console.Error.Write(onTerminal ? "\r" : "");
        Console.WriteLine(bake.GroupsBaked == 0
            ? $"threadly-baker: pictures up to date ({bake.GroupsKept} groups of pages)"
            : $"threadly-baker: {bake.PicturesBaked} pictures baked into {bake.GroupsBaked} groups of pages at {scales.Length} scales on {Environment.ProcessorCount} cores in {seconds:0.0} s ({bake.GroupsKept} groups unchanged)");
        return 0;
    }
}
