using Raylib_cs;
using Threadly.Engine.Rendering;
using Threadly.Engine.Resources;

namespace Threadly.Desktop.Rendering;

/// <summary>
/// The pictures the game makes while it runs (photo thumbnails) as textures. The game hands a picture over in
/// its update; it is uploaded when a frame is next drawn (where the window's GL context is current) and its
/// pixels are let go then, so a picture is held once, on the GPU. Main thread only.
/// </summary>
internal sealed class RuntimeTextures : IRuntimeImages, IDisposable
{
    private readonly Dictionary<int, RgbImage> waiting = [];
    private readonly Dictionary<int, Texture2D> uploaded = [];
    private readonly List<Texture2D> dropped = [];
    private int next = 1;

    public long Bytes { get; private set; }

    public long PeakBytes { get; private set; }

    public int Count => waiting.Count + uploaded.Count;

    /// <summary>The scale of the last frame drawn; the renderer sets it.</summary>
    public float PixelsPerUnit { get; set; } = 1f;

    public int Add(RgbImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var handle = next++;
        waiting[handle] = image;
        Bytes += image.Pixels.Length;
        PeakBytes = Math.Max(PeakBytes, Bytes);
        return handle;
    }

    public void Remove(int handle)
    {
        if (waiting.Remove(handle, out var image))
        {
            Bytes -= image.Pixels.Length;
        }
        else if (uploaded.Remove(handle, out var texture))
        {
            Bytes -= texture.Width * texture.Height * 3;
            dropped.Add(texture);
        }
    }

    /// <summary>Uploads what was handed over and unloads what was let go; call with the GL context current, before drawing.</summary>
    public unsafe void Sync()
    {
        foreach (var texture in dropped)
        {
            Raylib.UnloadTexture(texture);
        }

        dropped.Clear();
        if (waiting.Count == 0)
        {
            return;
        }

        foreach (var (handle, image) in waiting)
        {
            fixed (byte* pixels = image.Pixels)
            {
                var texture = Raylib.LoadTextureFromImage(new Image { Data = pixels, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8 });
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
                uploaded[handle] = texture;
            }
        }

        waiting.Clear();
    }

    public bool TryGet(int handle, out Texture2D texture) => uploaded.TryGetValue(handle, out texture);

    public void Dispose()
    {
        foreach (var texture in uploaded.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        foreach (var texture in dropped)
        {
            Raylib.UnloadTexture(texture);
        }

        uploaded.Clear();
        dropped.Clear();
        waiting.Clear();
    }
}
