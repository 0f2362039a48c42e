using SkiaSharp;

namespace Threadly.Baker;

/// <summary>
/// The game's icon (Pictures/UI/Icon.svg) at the sizes desktops show: the window's own and the release's
/// hicolor theme sizes, as ordinary PNG files with straight alpha ("icon-128.png"), and the same pictures
/// in the two containers other systems take: <c>icon.ico</c>, which a Windows build embeds in its program,
/// and <c>icon.icns</c> for a macOS bundle (IconContainers.cs).
/// </summary>
internal static class Icons
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public const string Picture = "Pictures/UI/Icon.svg";

    /// <summary>Writes the icons into <c>icons/</c> under the output, unless they are from these very bytes already.</summary>
    public static void Write(string assets, string output)
    {
        var source = Path.Combine(assets, Picture);
        var folder = Path.Combine(output, "icons");
        if (!File.Exists(source))
        {
            return;
        }

        var bytes = File.ReadAllBytes(source);
        var fingerprint = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData([.. System.Text.Encoding.UTF8.GetBytes(Bake.Version + "\n"), .. bytes]));
        var mark = Path.Combine(folder, "fingerprint");
        if (File.Exists(mark) && File.ReadAllText(mark) == fingerprint && Sizes.All(s => File.Exists(FileOf(folder, s)))
            && File.Exists(Path.Combine(folder, IconContainers.IcoName)) && File.Exists(Path.Combine(folder, IconContainers.IcnsName)))
        {
            return;
        }

        Directory.CreateDirectory(folder);
        using var drawing = SvgDrawing.Parse(bytes);
        var pngs = new Dictionary<int, byte[]>();
        foreach (var size in Sizes)
        {
            using var bitmap = drawing.Render(size, size);
            using var pixels = bitmap.PeekPixels();
            using var png = pixels.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidDataException("the PNG encoder refused the icon");
            pngs[size] = png.ToArray();
            Bake.WriteAtomically(FileOf(folder, size), pngs[size]);
        }

        Bake.WriteAtomically(Path.Combine(folder, IconContainers.IcoName), IconContainers.Ico(pngs));
        Bake.WriteAtomically(Path.Combine(folder, IconContainers.IcnsName), IconContainers.Icns(pngs));

        Bake.WriteAtomically(mark, System.Text.Encoding.UTF8.GetBytes(fingerprint));
    }

    public static string FileOf(string folder, int size) => Path.Combine(folder, $"icon-{size}.png");
}
