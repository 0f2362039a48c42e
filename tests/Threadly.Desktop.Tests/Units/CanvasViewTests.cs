/*
 * Checks the mapping between the game's canvas and a window of a given size, the buckets that font
 * sizes are loaded in, and the part of a captured frame that belongs to the canvas. The canvas is
 * 1920x1080 units with its origin in the middle and y pointing up, while window pixels start at
 * the top left with y pointing down. Each test builds its own view or calls a static helper, so no
 * state is shared and order does not matter.
 */
using System.Numerics;
using Threadly.Desktop.Rendering;
using Threadly.Engine.Rendering;

namespace Threadly.Desktop.Tests.Units;

public sealed class CanvasViewTests
{
    [Theory]
    [InlineData(1280, 720, 0, 0, 640, 360)]
    [InlineData(1280, 720, -960, 540, 0, 0)]
    [InlineData(1280, 720, 960, -540, 1280, 720)]
    [InlineData(1920, 1080, -182, -373, 778, 913)]

    // Narrower than the canvas (4:3, portrait): the width sets the scale, and the canvas's sides touch the window's.
    [InlineData(1024, 768, -960, 540, 0, 96)]
    [InlineData(800, 600, 960, -540, 800, 525)]
    [InlineData(1080, 1920, -960, -540, 0, 1263.75f)]

    // Wider than the canvas: the height sets the scale, and the window shows more beside the canvas.
    [InlineData(2560, 1080, -960, 540, 320, 0)]
    public void The_whole_canvas_is_scaled_into_the_window_and_centred(int w, int h, float cx, float cy, float wx, float wy)
    {
        // The scale is the smaller of w/1920 and h/1080. For 1024x768 that is 0.533, so the canvas
        // is 576 pixels tall and starts at (768 - 576) / 2 = 96.
        var view = new CanvasView(w, h);

        var window = view.ToWindow(new Vector2(cx, cy));

        Assert.Equal(wx, window.X, 3);
        Assert.Equal(wy, window.Y, 3);
        // Mapping back must undo the scale, the centring and the flip of y, to three decimals.
        var back = view.ToCanvas(window);
        Assert.Equal(cx, back.X, 3);
        Assert.Equal(cy, back.Y, 3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    [InlineData(1080, 1920)]
    [InlineData(333, 1000)]
    public void Every_window_shape_shows_the_whole_canvas_touching_two_of_its_edges(int w, int h)
    {
        var (left, top, right, bottom) = new CanvasView(w, h).CanvasInWindow;

        Assert.True(left >= -0.01f && top >= -0.01f && right <= w + 0.01f && bottom <= h + 0.01f, $"{w}x{h}: the canvas spans {left}..{right} x {top}..{bottom}");
        // One pair of opposite edges has to match the window's size, otherwise a canvas that is
        // merely too small would pass.
        Assert.True(MathF.Abs(right - left - w) < 0.01f || MathF.Abs(bottom - top - h) < 0.01f, $"{w}x{h}: the canvas touches neither pair of edges");
        Assert.Equal(16f / 9f, (right - left) / (bottom - top), 3);
    }

    [Fact]
    public void A_clip_covers_at_least_its_own_pixels()
    {
        var view = new CanvasView(1280, 720);

        // The scale is 2/3, so x runs from 573.2 to 706.8 and y from 326.67 to 393.33. Rounding
        // outwards gives 573..707 and 326..394, which is 134 by 68.
        var scissor = view.ToScissor(new ClipRect(-100.2f, -50f, 100.2f, 50f));

        Assert.Equal((573, 326, 134, 68), scissor);
    }

    [Theory]
    [InlineData(6f, 6)]
    [InlineData(13.4f, 13)]
    [InlineData(20f, 20)]
    [InlineData(1f, FontCache.SmallestSize)]
    [InlineData(5000f, FontCache.LargestSize)]
    public void Font_sizes_are_whole_pixels_up_to_twenty_then_steps(float asked, int loaded)
    {
        Assert.Equal(loaded, FontCache.Bucket(asked));
    }

    [Fact]
    public void Larger_font_sizes_stay_within_their_step_and_never_shrink()
    {
        var previous = 0;
        for (var px = 20f; px <= FontCache.LargestSize; px += 0.25f)
        {
            var bucket = FontCache.Bucket(px);
            Assert.True(bucket >= previous, $"{px} px gave {bucket} after {previous}");
            // The allowed distance grows with the size: 1.11 pixels at 20, 3.51 at 100.
            Assert.True(MathF.Abs(bucket - px) <= (px * 0.03f) + 0.51f, $"{px} px gave {bucket}");
            previous = bucket;
        }
    }

    /// <summary>A photo or shared picture is the canvas's part of the frame, whatever the window's shape.</summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1024, 768, 0, 96, 1024, 576)]
    [InlineData(1080, 1920, 0, 656, 1080, 608)]
    [InlineData(2560, 1080, 320, 0, 1920, 1080)]
    public void A_captured_frame_keeps_the_canvas_alone(int w, int h, int x, int y, int cw, int ch)
    {
        var part = Threadly.Desktop.Capture.FrameCapture.CanvasInFrame(w, h);
        // The casts cut off fractions, so the rounding must already be done: for 1080x1920 the
        // exact height is 607.5, and 608 is expected.
        Assert.Equal((x, y, cw, ch), ((int)part.X, (int)part.Y, (int)part.Width, (int)part.Height));
    }
}
