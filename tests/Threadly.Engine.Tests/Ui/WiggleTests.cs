/*
 * Checks the short swing and pop that a Wiggle plays on a pressed object. Make returns an object
 * with a collider, an unusual resting rotation and scale, and one frame already run. Tests start
 * the motion with a tap or a call, let part of it play, and then compare the rotation and scale
 * with the resting pose. The main concern is that the pose does not drift, whatever happens
 * midway.
 */
using System.Numerics;
using Threadly.Engine.Ui;

namespace Threadly.Engine.Tests.Ui;

public sealed class WiggleTests
{
    /// <summary>
    /// Neither this scale nor the 10 degree rotation is a default, so a wiggle that returned to
    /// scale one or rotation zero would fail.
    /// </summary>
    private static readonly Vector3 Rest = new(1.5f, 1.5f, 1f);

    private static (UiWorld World, SceneObject Thing, Wiggle Wiggle) Make()
    {
        var world = new UiWorld();
        var thing = world.Box("thing");
        thing.LocalRotation = 10f;
        thing.LocalScale = Rest;
        var wiggle = thing.AddComponent<Wiggle>();
        world.Tick();
        return (world, thing, wiggle);
    }

    public enum Interruption
    {
        None,
        PressedAgainMidway,
        DisabledMidway,
        ObjectHiddenMidway,
    }

    /// <summary>
    /// In each case the object is caught away from its rest. If that pose were taken as the new
    /// rest, the final exact comparison would fail.
    /// </summary>
    [Theory]
    [InlineData(Interruption.None)]
    [InlineData(Interruption.PressedAgainMidway)]
    [InlineData(Interruption.DisabledMidway)]
    [InlineData(Interruption.ObjectHiddenMidway)]
    public void A_press_swings_and_pops_the_thing_and_it_comes_back_to_exactly_where_it_rested(Interruption interruption)
    {
        var (world, thing, wiggle) = Make();
        world.Tap(Vector2.Zero);
        world.Run(0.1f);
        Assert.True(wiggle.IsPlaying);
        Assert.NotEqual(10f, thing.LocalRotation);
        Assert.NotEqual(Rest, thing.LocalScale);

        switch (interruption)
        {
            case Interruption.PressedAgainMidway:
                world.Run(0.2f);
                world.Tap(Vector2.Zero);
                // 0.7 s after the first press the wiggle is still playing, and the full second run
                // below is enough to end it.
                world.Run(0.4f);
                Assert.True(wiggle.IsPlaying);
                break;
            case Interruption.DisabledMidway:
                wiggle.Enabled = false;
                world.Tick();
                break;
            case Interruption.ObjectHiddenMidway:
                thing.SetActive(false);
                world.Tick();
                thing.SetActive(true);
                break;
        }

        world.Run(1f);
        Assert.False(wiggle.IsPlaying);
        Assert.Equal((10f, Rest), (thing.LocalRotation, thing.LocalScale));
    }

    [Fact]
    public void What_something_else_sets_during_a_wiggle_becomes_the_rest_it_returns_to()
    {
        var (world, thing, wiggle) = Make();
        world.Tap(Vector2.Zero);
        world.Run(0.1f);
        // These writes land on top of a pose the wiggle has already changed. It must take them as
        // the new rest and not bring back the 10 degrees and 1.5 scale it started from.
        thing.LocalRotation = -30f;
        thing.LocalScale = Vector3.One;
        world.Run(1f);
        Assert.Equal((-30f, Vector3.One), (thing.LocalRotation, thing.LocalScale));
    }

    [Fact]
    public void A_wiggle_that_does_not_answer_presses_moves_only_when_told()
    {
        var (world, thing, wiggle) = Make();
        // This turns off just the answer to presses; the component stays enabled, so PlayQuietly
        // can still start the motion.
        wiggle.AnswersPress = false;
        world.Tap(Vector2.Zero);
        world.Run(0.2f);
        Assert.False(wiggle.IsPlaying);
        wiggle.PlayQuietly();
        world.Run(0.2f);
        Assert.NotEqual(10f, thing.LocalRotation);
    }
}
