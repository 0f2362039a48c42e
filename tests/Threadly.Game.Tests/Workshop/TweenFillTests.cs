/*
 * Tests the tween that moves a slider's value evenly over time, on a bare scene with one object
 * instead of the whole game. Line builds the object with its slider, TweenFill.Begin starts the
 * tween, and Run ticks the scene by hand so that results depend on counted frames and not on real
 * time.
 */
using Threadly.Engine;
using Threadly.Engine.Ui;
using Threadly.Game.Workshop;

namespace Threadly.Game.Tests.Workshop;

public sealed class TweenFillTests
{
    private const float Dt = 1f / 60f;

    private static (Scene Scene, SceneObject Line, Slider Slider) Line(float start)
    {
        var scene = new Scene(EngineServices.InMemory());
        var line = scene.CreateObject("Stitches");
        var slider = line.AddComponent<Slider>();
        slider.Value = start;
        scene.CommitPending();
        return (scene, line, slider);
    }

    private static void Run(Scene scene, float seconds)
    {
        // Rounded because the division may land just under a whole number, and cutting it off
        // would lose a frame.
        for (var i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            scene.Tick(Dt);
        }
    }

    /// <summary>
    /// The second case gives 0.25 + 0.75 × 1/2 = 0.625, and the fourth runs downwards: 1 − 0.8 ×
    /// 1/4 = 0.8. Running past the end holds the final value, and a zero or negative duration
    /// reaches it without a tick.
    /// </summary>
    [Theory]
    [InlineData(0f, 17f, 1f, 8.5f, 0.5f)]
    [InlineData(0.25f, 2f, 1f, 1f, 0.625f)]
    [InlineData(0.25f, 2f, 1f, 3f, 1f)]
    [InlineData(1f, 4f, 0.2f, 1f, 0.8f)]
    [InlineData(0.6f, 0f, 0.1f, 0f, 0.1f)]
    [InlineData(0.6f, -1f, 0.9f, 0f, 0.9f)]
    public void Begin_fills_from_the_current_value_to_the_final_one(float start, float duration, float final, float after, float expected)
    {
        var (scene, line, slider) = Line(start);
        var tween = TweenFill.Begin(line, duration, final);
        Assert.Equal(start, tween.from);
        Assert.Equal(final, tween.to);
        Run(scene, after);
        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal(expected, tween.value, 3);
        Assert.Equal(tween.value, tween.alpha);
    }

    [Fact]
    public void A_zero_duration_leaves_the_tween_disabled_at_its_end()
    {
        var (scene, line, slider) = Line(0.3f);
        var tween = TweenFill.Begin(line, 0f, 0.7f);
        // Checked before a tick has run, so Begin itself must set the final value.
        Assert.Equal(0.7f, slider.Value);
        Assert.False(tween.Enabled);
        Run(scene, 1f);
        Assert.Equal(0.7f, slider.Value);
    }

    [Fact]
    public void A_new_tween_holds_both_ends_at_one_so_playing_it_keeps_the_slider_full()
    {
        var (scene, line, slider) = Line(0.2f);
        var tween = line.AddComponent<TweenFill>();
        Assert.Equal((1f, 1f), (tween.from, tween.to));
        tween.Duration = 1f;
        tween.PlayForward();
        Run(scene, 0.5f);
        Assert.Equal(1f, slider.Value);
        Assert.Same(slider, tween.fillAmount);
    }

    [Fact]
    public void A_second_begin_restarts_the_same_tween_from_where_the_slider_stands()
    {
        var (scene, line, slider) = Line(0f);
        var first = TweenFill.Begin(line, 2f, 1f);
        Run(scene, 1f);
        var second = TweenFill.Begin(line, 1f, 0f);
        Assert.Same(first, second);
        // Halfway through the first tween the slider stands at 0.5, and half of the new second
        // then brings it to 0.25.
        Assert.Equal(0.5f, second.from, 3);
        Run(scene, 0.5f);
        Assert.Equal(0.25f, slider.Value, 3);
    }

    [Fact]
    public void Without_a_slider_the_tween_has_no_effect_and_says_so()
    {
        var scene = new Scene(EngineServices.InMemory());
        var bare = scene.CreateObject("Bare");
        scene.CommitPending();
        var tween = TweenFill.Begin(bare, 1f, 1f);
        Run(scene, 0.5f);
        Assert.False(tween.Enabled);
        Assert.Throws<InvalidOperationException>(() => tween.value);
        // Thirty frames pass, yet the complaint may be logged only once.
        Assert.Single(scene.Log.Snapshot(), l => l.Message.Contains("no slider", StringComparison.Ordinal));
    }
}
