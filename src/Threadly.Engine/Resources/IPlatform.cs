namespace Threadly.Engine.Resources;

/// <summary>What the device does for the game beyond drawing and sound.</summary>
public interface IPlatform
{
    /// <summary>The folder where the game keeps its files (preferences, log, the share picture).</summary>
    string DataFolder { get; }

    /// <summary>The folder where gallery photos go.</summary>
    string PicturesFolder { get; }

    /// <summary>Hands an address to the system's opener; only https and mailto addresses are accepted.</summary>
    void OpenUrl(string url);

    /// <summary>Offers a picture file to the user's sharing means, with a subject and a message.</summary>
    void SharePicture(string path, string subject, string message);
}

/// <summary>Records what the game asked of the device, for tests.</summary>
public sealed class MemoryPlatform : IPlatform
{
    public string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "threadly-memory");

    public string PicturesFolder { get; set; } = Path.Combine(Path.GetTempPath(), "threadly-memory", "Pictures");

    public List<string> OpenedUrls { get; } = [];

    public List<(string Path, string Subject, string Message)> Shared { get; } = [];

    public void OpenUrl(string url) => OpenedUrls.Add(url);

    public void SharePicture(string path, string subject, string message) => Shared.Add((path, subject, message));
}

/// <summary>A drawn frame as 24-bit RGB, rows top to bottom.</summary>
public sealed record RgbImage(int Width, int Height, byte[] Pixels);

/// <summary>Reads what was drawn at the end of the current frame.</summary>
public interface IScreenCapture
{
    /// <summary>Asks for the frame being drawn; <paramref name="done"/> runs when its pixels are read.</summary>
    void CaptureEndOfFrame(Action<RgbImage> done);
}
