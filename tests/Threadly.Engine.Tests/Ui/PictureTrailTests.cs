/*
 * Checks how a trail of picture stamps along a path shows progress. The Trail helper puts a
 * PictureTrail and a ProgressBar on one object and makes the trail the bar's foreground, so
 * setting the bar's value drives how many stamps appear. A test sets the value, ticks the world to
 * rebuild the draw list, and then reads the picture commands back through Stamps. A tick must come
 * between the change and the reading, or the commands are those of the previous frame.
 */
using System.Numerics;
using Threadly.Engine.Rendering;
using Threadly.Engine.Resources;
using Threadly.Engine.Ui;

namespace Threadly.Engine.Tests.Ui;

public sealed class PictureTrailTests
{
    // A square path, anticlockwise: right along the bottom, up the right side, left along the top, down the left.
    private static readonly Vector3[] Square = [new(0, 0, 0), new(100, 0, 90), new(100, 100, 180), new(0, 100, 270)];

    /// <summary>
    /// The object is moved and scaled by half, so a stamp placed without the object's transform
    /// would miss its expected point. The picture must be defined by name before the first tick
    /// draws it.
    /// </summary>
    private static (UiWorld World, PictureTrail Trail, ProgressBar Bar) Trail(Vector3[] stamps)
    {
        var world = new UiWorld();
        ((MemoryResources)world.Scene.Services.Resources).Define("Stitch", new Vector2(20, 8));
        var obj = world.Object("line", at: new Vector2(300, -200));
        obj.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var trail = new PictureTrail { PictureName = "Stitch", Stamps = stamps, Color = new Color(1f, 0f, 0f, 1f) };
        var bar = new ProgressBar { Foreground = trail };
        obj.AddComponent(trail);
        obj.AddComponent(bar);
        world.Tick();
        return (world, trail, bar);
    }

    private static DrawCommand[] Stamps(UiWorld world) => [.. world.Draw.Commands.Where(c => c.Kind == DrawKind.Picture)];

    /// <summary>
    /// The value is spread over the four stamps: 0.625 * 4 = 2.5 gives two whole stamps and one at
    /// half fill. A stamp with no fill yields no command at all.
    /// </summary>
    [Theory]
    [InlineData(0f, new float[0])]
    [InlineData(0.5f, new[] { 1f, 1f })]
    [InlineData(0.625f, new[] { 1f, 1f, 0.5f })]
    [InlineData(0.75f, new[] { 1f, 1f, 1f })]
    [InlineData(1f, new[] { 1f, 1f, 1f, 1f })]
    public void The_fill_shows_the_first_stamps_whole_and_the_next_in_part(float value, float[] fills)
    {
        var (world, trail, bar) = Trail(Square);
        bar.Value = value;
        world.Tick();
        var drawn = Stamps(world);
        Assert.Equal(fills, drawn.Select(c => c.Fill));
        Assert.Equal(fills.Length, trail.ShownStamps);
        Assert.All(drawn, c => Assert.Equal(new Color(1f, 0f, 0f, 1f), c.Color));
    }

    [Fact]
    public void Each_stamp_is_centred_on_its_point_and_runs_along_its_turn()
    {
        var (world, _, bar) = Trail(Square);
        bar.Value = 1f;
        world.Tick();
        var drawn = Stamps(world);
        for (var i = 0; i < Square.Length; i++)
        {
            var c = drawn[i];
            // The middle of the picture's local rectangle is carried into the world. The third
            // stamp, at (100, 100), should land on (300, -200) + (50, 50) = (350, -150).
            var centre = Vector2.Transform(c.Origin + (c.Size / 2f), c.Transform);
            var expected = new Vector2(300, -200) + (new Vector2(Square[i].X, Square[i].Y) * 0.5f);
            Assert.True(Vector2.Distance(expected, centre) < 1e-3f, $"stamp {i} at {centre}, not {expected}");

            // The picture's x axis (where a part-shown stamp is cropped from) points the way the path goes.
            var along = Vector2.Normalize(Vector2.TransformNormal(Vector2.UnitX, c.Transform));
            var turn = Square[i].Z * MathF.PI / 180f;
            Assert.True(Vector2.Distance(new Vector2(MathF.Cos(turn), MathF.Sin(turn)), along) < 1e-3f, $"stamp {i} points {along}");
            Assert.Equal(new Vector2(20, 8), c.Size);
        }
    }

    [Fact]
    public void Whole_stamps_are_counted_despite_float_rounding_and_a_missing_picture_draws_nothing()
    {
        // With seven stamps, 3f / 7f has no exact float form, so multiplying back by 7 may land
        // beside 3. The result must still be three full stamps, with no sliver of a fourth.
        var stamps = Enumerable.Range(0, 7).Select(i => new Vector3(i * 10, 0, 0)).ToArray();
        var (world, trail, bar) = Trail(stamps);
        bar.Value = 3f / 7f;
        world.Tick();
        Assert.Equal([1f, 1f, 1f], Stamps(world).Select(c => c.Fill));

        ((MemoryResources)world.Scene.Services.Resources).Missing.Add("Gone");
        trail.PictureName = "Gone";
        world.Tick();
        Assert.Empty(Stamps(world));
    }
}
