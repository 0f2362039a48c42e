namespace Threadly.Baker;

/// <summary>A rectangle of whole pixels on a page.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool Overlaps(PixelRect other) => X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;
}

/// <summary>
/// Packs pictures onto pages in shelves: tallest first, left to right, a new shelf when a row is full and a
/// new page when a page is full. A picture is kept <see cref="Gap"/> pixels from its neighbours and one pixel
/// from the page's edge, room for its edge pixels to be repeated around it (<see cref="PageImage.Extrude"/>),
/// so that filtering at its edges never reaches into a neighbour.
/// </summary>
internal static class PagePacker
{
    public const int Gap = 2;

    /// <summary>Places each size (in input order): its page and its rectangle there; returns each page's size.</summary>
    public static List<(int Width, int Height)> Pack(IReadOnlyList<(int Width, int Height)> sizes, int maxSide, (int Page, PixelRect Rect)[] placed)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        ArgumentNullException.ThrowIfNull(placed);
        var pages = new List<(int Width, int Height)>();
        if (sizes.Count == 0)
        {
            return pages;
        }

        long area = 0;
        var widest = 0;
        foreach (var (w, h) in sizes)
        {
            if (w + 2 > maxSide || h + 2 > maxSide)
            {
                throw new ArgumentException($"a {w}x{h} picture does not fit on a page of {maxSide}", nameof(sizes));
            }

            area += (long)(w + Gap) * (h + Gap);
            widest = Math.Max(widest, w + 2);
        }

        // Aim for roughly square pages, never narrower than the widest picture.
        var rowWidth = Math.Min(maxSide, Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area) * 1.1)));
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenBy(i => i).ToArray();

        int x = 1, y = 1, shelf = 0, right = 0, bottom = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (x + w + 1 > rowWidth && x > 1)
            {
                y += shelf + Gap;
                x = 1;
                shelf = 0;
            }

            if (y + h + 1 > maxSide)
            {
                pages.Add((right + 1, bottom + 1));
                (x, y, shelf, right, bottom) = (1, 1, 0, 0, 0);
            }

            placed[i] = (pages.Count, new PixelRect(x, y, w, h));
            right = Math.Max(right, x + w);
            bottom = Math.Max(bottom, y + h);
            x += w + Gap;
            shelf = Math.Max(shelf, h);
        }

        pages.Add((right + 1, bottom + 1));
        return pages;
    }
}
