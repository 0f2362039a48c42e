using Threadly.Engine.Resources;
using Threadly.Engine.Storage;

namespace Threadly.Desktop.Capture;

/// <summary>Writes captured frames as PNG files, through a temporary file renamed into place.</summary>
internal static class PngFile
{
    public static void Write(string path, RgbImage image) => AtomicFile.WriteAllBytes(path, PngEncoder.Encode(image));
}
