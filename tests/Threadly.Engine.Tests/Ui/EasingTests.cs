/*
 * Checks the easing functions that turn a progress value into an eased one. Theories run over kind
 * names that go through Easing.Parse, so name lookup and evaluation are tested together. Facts
 * then pin the shape of single kinds and of custom curves built from key points. No state is
 * shared between the tests.
 */
using System.Numerics;
using Threadly.Engine.Ui;

namespace Threadly.Engine.Tests.Ui;

public sealed class EasingTests
{
    /// <summary>
    /// Names rather than easings, so each case also goes through Parse.
    /// </summary>
    public static TheoryData<string> Kinds => ["Linear", "EaseIn", "EaseOut", "EaseInOut", "BounceIn", "BounceOut"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_lands_exactly_on_its_ends_clamps_outside_and_stays_in_range(string name)
    {
        var easing = Easing.Parse(name);
        Assert.Equal(0f, easing.Evaluate(0f));
        Assert.Equal(1f, easing.Evaluate(1f));
        Assert.Equal(0f, easing.Evaluate(-2f));
        Assert.Equal(1f, easing.Evaluate(3f));
        // NaN fails ordinary comparisons, so a plain min/max clamp might let it through; it has to
        // come out as the start.
        Assert.Equal(0f, easing.Evaluate(float.NaN));
        for (var t = 0f; t <= 1f; t += 0.01f)
        {
            Assert.InRange(easing.Evaluate(t), 0f, 1f);
        }
    }

    [Fact]
    public void Bounce_out_touches_the_end_three_times_with_lower_bounces_and_bounce_in_mirrors_it()
    {
        var bounce = Easing.BounceOut;
        Assert.Equal(1f, bounce.Evaluate(1f / 2.75f), 4);
        // Between touches the dips shrink by a quarter each time: 1 - 1/4 = 0.75, 1 - 1/16 =
        // 0.9375, 1 - 1/64 = 0.984375.
        Assert.Equal(0.75f, bounce.Evaluate(1.5f / 2.75f), 4);
        Assert.Equal(1f, bounce.Evaluate(2f / 2.75f), 4);
        Assert.Equal(0.9375f, bounce.Evaluate(2.25f / 2.75f), 4);
        Assert.Equal(0.984375f, bounce.Evaluate(2.625f / 2.75f), 4);

        foreach (var t in new[] { 0.1f, 0.3f, 0.55f, 0.9f })
        {
            Assert.Equal(1f - bounce.Evaluate(1f - t), Easing.BounceIn.Evaluate(t), 5);
        }
    }

    [Fact]
    public void Ease_in_starts_slow_ease_out_starts_fast_and_ease_in_out_is_symmetric()
    {
        Assert.True(Easing.EaseIn.Evaluate(0.25f) < 0.25f);
        Assert.True(Easing.EaseOut.Evaluate(0.25f) > 0.25f);
        Assert.Equal(0.5f, Easing.EaseInOut.Evaluate(0.5f), 5);
        Assert.Equal(1f - Easing.EaseInOut.Evaluate(0.2f), Easing.EaseInOut.Evaluate(0.8f), 5);
        // An easing that was never set equals Linear.
        Assert.Equal(Easing.Linear, default);
    }

    [Fact]
    public void A_curve_joins_its_keys_with_straight_lines_and_holds_beyond_them()
    {
        var curve = Easing.Curve(new Vector2(0.2f, 0f), new Vector2(0.6f, 1.2f), new Vector2(1f, 1f));
        Assert.Equal(0f, curve.Evaluate(0.1f));
        // 0.4 is halfway between the keys at 0.2 and 0.6, so the result is half of 1.2. Values
        // above 1 are kept, unlike those of the named kinds.
        Assert.Equal(0.6f, curve.Evaluate(0.4f), 5);
        Assert.Equal(1.2f, curve.Evaluate(0.6f), 5);
        Assert.Equal(1f, curve.Evaluate(1f));
        Assert.Throws<ArgumentException>(() => Easing.Curve(new Vector2(0.5f, 0f), new Vector2(0.1f, 1f)));
    }

    /// <summary>
    /// Enum parsing in .NET would accept a number or a comma-separated list, so both are listed
    /// here as inputs that must throw.
    /// </summary>
    [Theory]
    [InlineData("easeinout")]
    [InlineData("3")]
    [InlineData("EaseIn, EaseOut")]
    [InlineData("Curve")]
    [InlineData("")]
    public void Only_exact_kind_names_parse(string text) => Assert.Throws<FormatException>(() => Easing.Parse(text));
}
