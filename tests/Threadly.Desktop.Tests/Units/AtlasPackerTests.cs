/*
 * Checks AtlasPacker.Pack on rectangles of random size. The packer fills the placed array by
 * sprite index and returns the size of the atlas. The seed fixes the sizes, so a row that fails
 * will fail again in the same way.
 */
using Threadly.Desktop.Rendering;

namespace Threadly.Desktop.Tests.Units;

public sealed class AtlasPackerTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 2)]
    [InlineData(40, 3)]
    public void Sprites_lie_inside_the_atlas_apart_from_each_other(int count, int seed)
    {
        var random = new Random(seed);
        // The upper bound of Next is exclusive, so sides run from 1 to 299.
        var sizes = Enumerable.Range(0, count).Select(_ => (random.Next(1, 300), random.Next(1, 300))).ToList();
        var placed = new PixelRect[count];

        var (width, height) = AtlasPacker.Pack(sizes, placed);

        for (var i = 0; i < count; i++)
        {
            Assert.Equal(sizes[i], (placed[i].Width, placed[i].Height));
            Assert.True(placed[i].X >= AtlasPacker.Padding && placed[i].Y >= AtlasPacker.Padding, $"{placed[i]} touches the edge");
            Assert.True(placed[i].Right + AtlasPacker.Padding <= width && placed[i].Bottom + AtlasPacker.Padding <= height, $"{placed[i]} outside {width}x{height}");

            // Grown by the padding, no two may touch: filtering samples a pixel's neighbours.
            var grown = placed[i] with { Width = placed[i].Width + AtlasPacker.Padding, Height = placed[i].Height + AtlasPacker.Padding };
            for (var j = i + 1; j < count; j++)
            {
                Assert.False(grown.Overlaps(placed[j]), $"{placed[i]} is too close to {placed[j]}");
            }
        }

        // Shelves waste some room, but not most of it.
        var used = sizes.Sum(s => (long)s.Item1 * s.Item2);
        // At least a third of the atlas must be covered: 1024x1024 would need 349,526 pixels. The
        // products are long so that they cannot overflow an int.
        Assert.True(used * 3 >= (long)width * height || count < 3, $"{used} pixels of sprites in a {width}x{height} atlas");
    }
}
