/*
 * Packs random picture sizes and checks the layout by its rules rather than against fixed
 * positions. Pack returns the page sizes and fills the placed array, whose entry i belongs to size
 * i. The tests then check bounds, spacing, waste and page count.
 */
namespace Threadly.Baker.Tests;

public sealed class PagePackerTests
{
    [Theory]
    [InlineData(1, 1, 4096)]
    [InlineData(7, 2, 4096)]
    [InlineData(40, 3, 4096)]
    [InlineData(60, 4, 700)]
    public void Pictures_lie_on_their_pages_apart_from_each_other(int count, int seed, int maxSide)
    {
        // A fixed seed gives the same sizes on every run; sides run from 1 to 299.
        var random = new Random(seed);
        var sizes = Enumerable.Range(0, count).Select(_ => (random.Next(1, 300), random.Next(1, 300))).ToList();
        var placed = new (int Page, PixelRect Rect)[count];

        var pages = PagePacker.Pack(sizes, maxSide, placed);

        for (var i = 0; i < count; i++)
        {
            var (page, rect) = placed[i];
            var (width, height) = pages[page];
            Assert.True(width <= maxSide && height <= maxSide, $"page {page} is {width}x{height}");
            Assert.Equal(sizes[i], (rect.Width, rect.Height));

            // A pixel all round for the repeated edge, inside the page.
            Assert.True(rect.X >= 1 && rect.Y >= 1 && rect.Right + 1 <= width && rect.Bottom + 1 <= height, $"{rect} does not fit {width}x{height} with its edge");
            // Both rectangles grow by a pixel on each side, so neighbours may not share an edge
            // pixel.
            var grown = new PixelRect(rect.X - 1, rect.Y - 1, rect.Width + 2, rect.Height + 2);
            for (var j = i + 1; j < count; j++)
            {
                var other = placed[j].Rect;
                Assert.False(placed[j].Page == page && grown.Overlaps(new PixelRect(other.X - 1, other.Y - 1, other.Width + 2, other.Height + 2)), $"{rect} is too close to {other}");
            }
        }

        // Shelves waste some room, but not most of it.
        var used = sizes.Sum(s => (long)s.Item1 * s.Item2);
        Assert.True(used * 3 >= pages.Sum(p => (long)p.Width * p.Height) || count < 3, $"{used} pixels of pictures on {pages.Count} pages");
        // Sixty pictures average about 1.35 million pixels in all, against 490,000 on a page of
        // side 700, so only that case needs several pages.
        Assert.Equal(maxSide < 1000, pages.Count > 1);
    }

    [Fact]
    public void A_picture_larger_than_a_page_is_refused()
    {
        // 4095 is below the limit, but with an edge pixel at both ends it needs 4097.
        Assert.Throws<ArgumentException>(() => PagePacker.Pack([(100, 100), (4095, 10)], 4096, new (int, PixelRect)[2]));
    }
}
