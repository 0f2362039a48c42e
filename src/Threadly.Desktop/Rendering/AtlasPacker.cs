namespace Threadly.Desktop.Rendering;

/// <summary>A rectangle of whole pixels in an atlas.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool Overlaps(PixelRect other) => X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;
}

/// <summary>
/// Packs sprite rectangles into one atlas in shelves: tallest first, left to right, a new shelf when a row
/// is full. Sprites are few and of similar sizes, where shelves waste little. A gap of
/// <see cref="Padding"/> transparent pixels around each keeps neighbours out of filtered edges.
/// </summary>
internal static class AtlasPacker
{
    public const int Padding = 2;

    /// <summary>Places each size (in input order) and returns the atlas size that holds them all.</summary>
    public static (int Width, int Height) Pack(IReadOnlyList<(int Width, int Height)> sizes, PixelRect[] placed)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        ArgumentNullException.ThrowIfNull(placed);
        if (sizes.Count == 0)
        {
            return (1, 1);
        }

        long area = 0;
        var widest = 0;
        foreach (var (w, h) in sizes)
        {
            area += (long)(w + Padding) * (h + Padding);
            widest = Math.Max(widest, w + (2 * Padding));
        }

        // Aim for a roughly square atlas, never narrower than the widest sprite.
        var rowWidth = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area) * 1.1));
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenBy(i => i).ToArray();

        int x = Padding, y = Padding, shelfHeight = 0, usedWidth = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (x + w + Padding > rowWidth && x > Padding)
            {
                y += shelfHeight + Padding;
                x = Padding;
                shelfHeight = 0;
            }

            placed[i] = new PixelRect(x, y, w, h);
            x += w + Padding;
            usedWidth = Math.Max(usedWidth, x);
            shelfHeight = Math.Max(shelfHeight, h);
        }

        return (usedWidth, y + shelfHeight + Padding);
    }
}
