using System.Numerics;
using Threadly.Engine.Resources;
using Threadly.Engine.Ui;

namespace Threadly.Engine.Tests.Ui;

/// <summary>Pictures fitted into thumbnail cells, and the items of a clipped strip fading at its ends.</summary>
public sealed class ThumbnailTests
{
    [Fact]
    public void A_small_drawing_in_a_shared_frame_fills_its_box_and_sits_at_its_centre()
    {
        var world = new UiWorld();
        var resources = (MemoryResources)world.Scene.Services.Resources;
        // A party hat: 412 × 228 frame, paint only in a 166 × 155 corner of it (the real numbers that looked small).
        resources.Define("Hats/4", new Vector2(412, 228));
        resources.DefineDrawnPart("Hats/4", new Vector4(123f / 412, 3f / 228, 289f / 412, 158f / 228));
        var framed = new Picture { PictureName = "Hats/4", FitInside = new Vector2(140, 140) };
        var drawn = new Picture { PictureName = "Hats/4", FitInside = new Vector2(140, 140), FitDrawing = true };
        world.Object("framed").AddComponent(framed);
        world.Object("drawn").AddComponent(drawn);
        world.Tick();

        Assert.Equal(140f, framed.Width, 0.01f);
        Assert.Equal(new Vector2(0.5f, 0.5f), framed.Pivot);

        // The paint is 140 wide now (its wider side), the frame grows with it, and the paint's centre is the origin.
        var scale = drawn.Width / 412f;
        Assert.Equal(140f, 166f * scale, 0.01f);
        Assert.Equal(drawn.Width / 412f, drawn.Height / 228f, 0.001f);
        var paintCentre = drawn.Origin + (new Vector2((123f + 83f) / 412f, 1f - ((3f + 77.5f) / 228f)) * drawn.Size);
        Assert.Equal(0f, paintCentre.X, 0.01f);
        Assert.Equal(0f, paintCentre.Y, 0.01f);
    }

    [Theory]
    // Cells 190 apart in a clip 740 wide: at rest the outer cells' centres are 85 inside the edge.
    [InlineData(-285f, 1f)]
    [InlineData(285f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(315f, 0.5f)] // 30 of its 170 beyond the edge
    [InlineData(-345f, 0f)]  // 60 beyond: gone
    [InlineData(475f, 0f)]   // wholly outside
    public void Items_fade_out_as_they_slide_past_the_strip_ends(float x, float alpha)
    {
        var world = new UiWorld();
        var strip = world.Object("strip", at: new Vector2(350, -40));
        strip.AddComponent(new WidgetGroup { ClipsChildren = true, ClipSize = new Vector2(740, 200) });
        strip.AddComponent(new ClipEdgeFade { FadeStart = 85, FadeWidth = 60 });
        var items = world.Object("items", strip);
        var cell = world.Object("cell", items, new Vector2(x, 0));
        var look = new WidgetGroup();
        cell.AddComponent(look);
        var plain = world.Object("plain", items, new Vector2(x, 0));
        world.Tick();

        Assert.Equal(alpha, look.Alpha, 0.01f);
        Assert.Null(plain.GetComponent<WidgetGroup>());
    }
}
