/*
 * Checks the progress bar's stored value, its change event and the visuals it drives, then the
 * slider that sets a value by dragging. The Bar helper supplies a bar with a list that records the
 * value seen at each event, so a test can check both the number and the content of the reports.
 * Fill and thumb are read straight from the components they belong to. The slider test goes
 * through the pointer router, so it needs a collider and a first tick before the press.
 */
using System.Numerics;
using Threadly.Engine.Input;
using Threadly.Engine.Physics;
using Threadly.Engine.Ui;

namespace Threadly.Engine.Tests.Ui;

public sealed class ProgressBarTests
{
    /// <summary>
    /// The start value is set before the listener is added, so Seen holds just the changes a test
    /// makes itself.
    /// </summary>
    private static (UiWorld World, ProgressBar Bar, List<float> Seen) Bar(float start)
    {
        var world = new UiWorld();
        var bar = world.Object("bar").AddComponent<ProgressBar>();
        bar.Value = start;
        var seen = new List<float>();
        bar.OnChange.AddListener(() => seen.Add(bar.Value));
        return (world, bar, seen);
    }

    /// <summary>
    /// The comparison is made after clamping: from 0, setting -3 stores 0 again and reports
    /// nothing. NaN is ignored and leaves 0.5 in place.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -0.2f, 0f, 1)]
    [InlineData(0.5f, 1.7f, 1f, 1)]
    [InlineData(0.5f, 0.5f, 0.5f, 0)]
    [InlineData(0f, -3f, 0f, 0)]
    [InlineData(1f, 2f, 1f, 0)]
    [InlineData(0.5f, float.NaN, 0.5f, 0)]
    public void A_value_is_clamped_and_only_a_change_of_the_stored_value_is_reported(float start, float set, float stored, int events)
    {
        var (_, bar, seen) = Bar(start);
        bar.Value = set;
        Assert.Equal(stored, bar.Value);
        Assert.Equal(events, seen.Count);
    }

    [Fact]
    public void Steps_of_a_quarter_percent_reach_exactly_one_only_through_the_clamp_and_report_it_once()
    {
        var (_, bar, seen) = Bar(0f);
        for (var i = 0; i < 400; i++)
        {
            bar.Value += 0.0025f;
        }

        // Float sums fall a hair short: 400 steps of 0.0025f make 0.99999917f, not 1.
        Assert.Equal(0.99999917f, bar.Value);
        Assert.Equal(400, seen.Count);

        // This step would reach about 1.0025 and is clamped to 1, which makes event 401. The two
        // steps after it clamp to the same 1 and stay silent.
        bar.Value += 0.0025f;
        Assert.Equal(1f, bar.Value);
        Assert.Equal(1f, seen[^1]);

        bar.Value += 0.0025f;
        bar.Value += 0.0025f;
        Assert.Equal(401, seen.Count);
        Assert.Equal(1, seen.Count(v => v == 1f));
    }

    [Fact]
    public void The_foreground_fill_follows_the_value_and_an_inactive_bar_tells_no_one()
    {
        var world = new UiWorld();
        var obj = world.Object("bar");
        // While the object is inactive the fill still follows the value, but the bound call is
        // held back and is not delivered later: the count is 1 after the second change, not 2.
        obj.SetActive(false);
        var fill = new Panel { Width = 200, Height = 20 };
        obj.AddComponent(fill);
        var bar = obj.AddComponent<ProgressBar>();
        var counter = obj.AddComponent<UiCounter>();
        bar.OnChange.Add(counter, nameof(UiCounter.Hit));
        bar.Foreground = fill;

        bar.Value = 0.3f;
        Assert.Equal(0.3f, fill.FillAmount);
        Assert.Equal(0, counter.Count);

        obj.SetActive(true);
        bar.Value = 0.6f;
        Assert.Equal(0.6f, fill.FillAmount);
        Assert.Equal(1, counter.Count);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_along_the_track_and_moves_the_thumb()
    {
        var world = new UiWorld();
        var obj = world.Object("slider", at: new Vector2(100, 0));
        obj.AddComponent(new BoxCollider { Size = new Vector2(400, 40) });
        var thumb = world.Object("thumb", obj, new Vector2(0, 5));
        var s = new Slider { Width = 400 };
        obj.AddComponent(s);
        s.Thumb = thumb;
        world.Tick();

        // The track is 400 wide and centred on x = 100, so it runs from -100 to 300. A press at 0
        // is 100 / 400 = 0.25 along it.
        world.Press(new Vector2(0, 0));
        Assert.Equal(0.25f, s.Value, 4);
        world.Move(new Vector2(700, 10));
        Assert.Equal(1f, s.Value);
        // The pointer is far past the right end, so the thumb stops at half the width. Its own y
        // of 5 is kept, whatever the pointer's height.
        Assert.Equal(new Vector3(200, 5, 0), thumb.LocalPosition);
        world.Move(new Vector2(200, 0));
        world.Release(new Vector2(200, 0));
        // x = 200 is 300 / 400 along the track, which puts the thumb at 0.75 * 400 - 200 = 100.
        Assert.Equal(0.75f, s.Value, 4);
        Assert.Equal(100f, thumb.LocalPosition.X, 3);
        Assert.Null(world.Router.Captured);
    }
}
