using Threadly.Engine.Resources;

namespace Threadly.Engine.Rendering;

/// <summary>
/// Pictures the game makes while it runs (a photo's thumbnail), beside the baked ones: each is handed over
/// once, drawn by its handle (<see cref="DrawKind.Image"/>) and given back when no longer shown. Handles are
/// never used twice, so a frame that draws a handle draws the picture it was given for. Main thread only.
/// </summary>
public interface IRuntimeImages
{
    /// <summary>Takes the picture over (the caller keeps no hold on its pixels) and gives its handle.</summary>
    int Add(RgbImage image);

    /// <summary>Lets the picture go; a handle that is not held is ignored.</summary>
    void Remove(int handle);

    /// <summary>Bytes of the pictures held now.</summary>
    long Bytes { get; }

    /// <summary>How many pictures are held now.</summary>
    int Count { get; }

    /// <summary>Window pixels a canvas unit covers now: a picture made for a box of the canvas needs no more than this many pixels a unit.</summary>
    float PixelsPerUnit { get; }
}

/// <summary>Runtime pictures kept in memory, for the headless host and tests: nothing draws them.</summary>
public sealed class MemoryImages : IRuntimeImages
{
    private readonly Dictionary<int, RgbImage> images = [];
    private int next = 1;

    public long Bytes { get; private set; }

    public long PeakBytes { get; private set; }

    public int Count => images.Count;

    /// <summary>As the headless host captures nothing at window size, one pixel a unit, the canvas's own.</summary>
    public float PixelsPerUnit { get; set; } = 1f;

    public int Add(RgbImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var handle = next++;
        images[handle] = image;
        Bytes += image.Pixels.Length;
        PeakBytes = Math.Max(PeakBytes, Bytes);
        return handle;
    }

    public void Remove(int handle)
    {
        if (images.Remove(handle, out var image))
        {
            Bytes -= image.Pixels.Length;
        }
    }

    /// <summary>The picture of a handle held now, or null.</summary>
    public RgbImage? Get(int handle) => images.GetValueOrDefault(handle);
}
