using Raylib_cs;
using SkiaSharp;

namespace Threadly.Desktop.Rendering;

internal sealed partial class PictureTextures
{
    /// <summary>Reads, renders or finds in the cache one job's bitmap. Runs on a worker thread and touches no shared state.</summary>
    private void Render(Job job)
    {
        if (job.Error is not null)
        {
            return;
        }

        try
        {
            var sources = new List<(string Name, byte[] Bytes)>(job.Parts.Count);
            for (var i = 0; i < job.Parts.Count; i++)
            {
                try
                {
                    sources.Add((job.Parts[i].Name, File.ReadAllBytes(job.Parts[i].Path)));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException && job.Atlas is not null)
                {
                    job.Problems.Add((i, e.Message));
                    sources.Add((job.Parts[i].Name, []));
                }
            }

            if (job.Atlas is not null)
            {
                var sizes = job.Parts.ConvertAll(p => (p.Width, p.Height));
                job.Placed = new PixelRect[sizes.Count];
                (job.Width, job.Height) = AtlasPacker.Pack(sizes, job.Placed);
            }

            job.Key = cache is null ? null : RenderCache.KeyOf(sources);
            // The job owns the bitmap from here; the upload (or a failed job's clean-up) disposes it.
#pragma warning disable CA2000
            if (job.Key is not null && cache!.TryRead(job.Key, job.Width, job.Height) is { } cached)
#pragma warning restore CA2000
            {
                job.Bitmap = cached;
                job.FromCache = true;
                return;
            }

            if (job.Atlas is null)
            {
                job.Bitmap = SvgRasterizer.Render(sources[0].Bytes, job.Width, job.Height);
                WriteOnWorker(job);
                return;
            }

            var bitmap = SvgRasterizer.NewBitmap(job.Width, job.Height);
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                for (var i = 0; i < job.Parts.Count; i++)
                {
                    if (sources[i].Bytes.Length == 0)
                    {
                        continue;
                    }

                    var r = job.Placed[i];
                    try
                    {
                        SvgRasterizer.DrawInto(canvas, sources[i].Bytes, new SKRect(r.X, r.Y, r.Right, r.Bottom));
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        job.Problems.Add((i, Describe(e)));
                    }
                }
            }

            job.Bitmap = bitmap;
            WriteOnWorker(job);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A broken drawing must not take the game down: it is reported and draws nothing.
            job.Error = Describe(e);
        }
    }

    /// <summary>
    /// On the workers the cache is written before the upload, so that the bitmap can go right after it
    /// instead of waiting for the encoder (while the window opens, writing waits for later).
    /// </summary>
    private void WriteOnWorker(Job job)
    {
        if (workers is null || cache is null || job.Key is null || job.Bitmap is null)
        {
            return;
        }

        cache.Write(job.Key, job.Bitmap);
        job.Written = true;
    }

    private static string Describe(Exception e) =>
        e is InvalidDataException or IOException or UnauthorizedAccessException ? e.Message : $"{e.GetType().Name}: {e.Message}";

    /// <summary>Turns a rendered job into a texture and points its slots at it (main thread).</summary>
    private void Finish(Job job, Texture2D? uploaded = null)
    {
        if (job.Error is not null || job.Bitmap is null)
        {
            var error = job.Error ?? "nothing was rendered";
            if (job.Atlas is { } failedAtlas)
            {
                failedAtlas.Failed = true;
                log.Warning($"cannot draw the sprites of atlas '{failedAtlas.Name}': {error}");
            }
            else
            {
                log.Warning($"cannot draw picture '{job.Parts[0].Name}': {error}");
            }

            foreach (var part in job.Parts)
            {
                SlotOf(part.Id).State = SlotState.Failed;
            }

            job.Bitmap?.Dispose();
            return;
        }

        var texture = uploaded ?? Upload(job.Bitmap);
        TextureBytes += Bytes(texture);
        if (job.Atlas is { } atlas)
        {
            if (atlas.Texture.Id != 0)
            {
                TextureBytes -= Bytes(atlas.Texture);
                Raylib.UnloadTexture(atlas.Texture);
            }

            atlas.Texture = texture;
            atlas.Ready = true;
            atlas.Scale = job.Scale;
            for (var i = 0; i < job.Parts.Count; i++)
            {
                ref var slot = ref SlotOf(job.Parts[i].Id);
                var r = job.Placed[i];
                slot.Atlas = atlas;
                slot.Source = new Rectangle(r.X, r.Y, r.Width, r.Height);
                slot.Scale = job.Scale;
                slot.State = SlotState.Ready;
            }

            foreach (var (part, problem) in job.Problems)
            {
                SlotOf(job.Parts[part].Id).State = SlotState.Failed;
                log.Warning($"cannot draw sprite '{job.Parts[part].Name}': {problem}");
            }
        }
        else
        {
            ref var slot = ref SlotOf(job.Parts[0].Id);
            if (slot.Texture.Id != 0)
            {
                TextureBytes -= Bytes(slot.Texture);
                Raylib.UnloadTexture(slot.Texture);
            }

            slot.Texture = texture;
            slot.Source = new Rectangle(0, 0, job.Width, job.Height);
            slot.Scale = job.Scale;
            slot.State = SlotState.Ready;
        }

        if (!job.FromCache && !job.Written && job.Key is not null && cache is not null)
        {
            cache.WriteLater(job.Key, job.Bitmap);
        }
        else
        {
            job.Bitmap.Dispose();
        }

        job.Bitmap = null;
    }

    private ref Slot SlotOf(int id)
    {
        if (id >= slots.Length)
        {
            Array.Resize(ref slots, Math.Max(id + 1, slots.Length * 2));
        }

        return ref slots[id];
    }

    /// <summary>An empty texture of the bitmap's size and kind, for its rows to go into a strip at a time.</summary>
    private static unsafe Texture2D EmptyTexture(int width, int height)
    {
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Uploads rows <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> of the bitmap into the texture.</summary>
    private static unsafe void UploadRows(Texture2D texture, SKBitmap bitmap, int first, int count)
    {
        var pixels = (byte*)bitmap.GetPixels() + ((long)first * bitmap.RowBytes);
        Raylib.UpdateTextureRec(texture, new Rectangle(0, first, bitmap.Width, count), pixels);
    }

    /// <summary>Premultiplied RGBA straight from the bitmap; drawing blends it as premultiplied, so edges get no dark fringe.</summary>
    private static unsafe Texture2D Upload(SKBitmap bitmap)
    {
        var image = new Image
        {
            Data = (void*)bitmap.GetPixels(),
            Width = bitmap.Width,
            Height = bitmap.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
