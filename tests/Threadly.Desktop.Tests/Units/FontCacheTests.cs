/*
 * Drives FontCache frame by frame without a window. The delegates given to its constructor record
 * each size loaded or unloaded, and the scheduler runs the work at once, so a load is finished
 * when the call returns and frames can be counted exactly. Each test calls Frame repeatedly, then
 * compares the recorded lists.
 */
using Raylib_cs;
using Threadly.Desktop.Rendering;
using Threadly.Engine.Diagnostics;

namespace Threadly.Desktop.Tests.Units;

/// <summary>Which font sizes load and when they go, over stand-in fonts (no window, no raylib).</summary>
public sealed class FontCacheTests : IDisposable
{
    private readonly List<int> loads = [];
    private readonly List<int> unloads = [];
    private readonly FontCache fonts;

    public FontCacheTests()
    {
        fonts = new FontCache(
            new Log(),
            find: () => "/fonts/Sans.ttf",
            rasterise: (_, size) =>
            {
                // Recorded here rather than in Frame, so the list shows actual loads and not
                // requests.
                loads.Add(size);
                return new FontAtlas(size, 0, [], 1, 1) { Texture = new Texture2D { Id = (uint)size } };
            },
            unload: font => unloads.Add(font.PixelSize),
            schedule: work => Task.FromResult(work()));
    }

    /// <summary>One frame asking for each size once; the sizes of the fonts handed out, in order.</summary>
    private int[] Frame(params float[] pixelSizes)
    {
        fonts.BeginFrame();
        var sizes = new int[pixelSizes.Length];
        for (var i = 0; i < sizes.Length; i++)
        {
            // TryGet must succeed even while the size asked for is not loaded; the cache then
            // hands out another size, which the returned array reveals.
            Assert.True(fonts.TryGet(pixelSizes[i], out var font));
            sizes[i] = font.PixelSize;
        }

        return sizes;
    }

    [Fact]
    public void The_first_size_loads_at_once_and_a_new_one_only_after_it_has_held_for_some_frames()
    {
        Assert.Equal([24], Frame(24));

        // Starts at 1, so this makes one frame fewer than SettleFrames; the request after the loop
        // completes the count and gets 30.
        for (var i = 1; i < FontCache.SettleFrames; i++)
        {
            Assert.Equal([24], Frame(30));
        }

        Assert.Equal([30], Frame(30));
        Assert.Equal([24, 30], loads);
    }

    [Fact]
    public void Text_growing_in_a_tween_loads_no_size_on_the_way_only_where_it_stops()
    {
        Frame(18);
        // The sizes run 18, 19.5 and so on up to 39, and none is held long enough to load.
        for (var px = 18f; px <= 40f; px += 1.5f)
        {
            Frame(px);
        }

        Assert.Equal([18], loads);
        for (var i = 0; i < FontCache.SettleFrames; i++)
        {
            Frame(40);
        }

        Assert.Equal([18, 40], loads);
    }

    [Fact]
    public void Two_sizes_that_settle_together_load_one_a_frame()
    {
        Frame(12);
        for (var i = 0; i < FontCache.SettleFrames; i++)
        {
            Frame(30, 40);
        }

        // Both sizes have settled by the last of these frames, but only the first asked for was
        // loaded; the next frame loads 40.
        Assert.Equal([12, 30], loads);
        Assert.Equal([30, 40], Frame(30, 40));
        Assert.Equal([12, 30, 40], loads);
    }

    [Fact]
    public void A_size_no_text_uses_any_more_is_unloaded_and_the_ones_in_use_stay()
    {
        Frame(12);
        for (var i = 0; i < FontCache.SettleFrames; i++)
        {
            Frame(12, 30);
        }

        // Runs 60 frames past the limit, so the test does not depend on the exact frame of the
        // unloading. Size 30 is asked for in each of them and therefore stays.
        for (var i = 0; i < FontCache.EvictAfterFrames + 60; i++)
        {
            Frame(30);
        }

        Assert.Equal([12], unloads);
        Assert.Equal([30], fonts.LoadedSizes);
    }

    public void Dispose() => fonts.Dispose();
}
