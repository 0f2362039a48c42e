namespace Threadly.Baker;

/// <summary>A page's premultiplied RGBA pixels, rows top first, being filled with pictures.</summary>
internal sealed class PageImage(int width, int height)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Pixels { get; } = new byte[width * height * 4];

    /// <summary>Copies <paramref name="rows"/> (a picture of <paramref name="rect"/>'s size) in place.</summary>
    public void Put(ReadOnlySpan<byte> rows, PixelRect rect)
    {
        var stride = rect.Width * 4;
        for (var y = 0; y < rect.Height; y++)
        {
            rows.Slice(y * stride, stride).CopyTo(Pixels.AsSpan((((rect.Y + y) * Width) + rect.X) * 4, stride));
        }
    }

    /// <summary>
    /// Repeats the rectangle's outermost pixels one pixel outwards, as a texture of its own clamps at its
    /// edges: a picture drawn between whole pixels blends with its own edge, not with whatever lies beside it.
    /// </summary>
    public void Extrude(PixelRect rect)
    {
        var left = rect.X - 1;
        var right = rect.Right;
        for (var y = rect.Y; y < rect.Bottom; y++)
        {
            if (left >= 0)
            {
                Copy(rect.X, y, left, y);
            }

            if (right < Width)
            {
                Copy(rect.Right - 1, y, right, y);
            }
        }

        var x0 = Math.Max(0, left);
        var x1 = Math.Min(Width, right + 1);
        var stride = (x1 - x0) * 4;
        if (rect.Y - 1 >= 0)
        {
            Pixels.AsSpan(((rect.Y * Width) + x0) * 4, stride).CopyTo(Pixels.AsSpan((((rect.Y - 1) * Width) + x0) * 4));
        }

        if (rect.Bottom < Height)
        {
            Pixels.AsSpan((((rect.Bottom - 1) * Width) + x0) * 4, stride).CopyTo(Pixels.AsSpan(((rect.Bottom * Width) + x0) * 4));
        }
    }

    private void Copy(int fromX, int fromY, int toX, int toY) =>
        Pixels.AsSpan(((fromY * Width) + fromX) * 4, 4).CopyTo(Pixels.AsSpan(((toY * Width) + toX) * 4));
}
