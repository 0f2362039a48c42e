/*
 * Measures the managed memory that steady UI frames allocate on the test's own thread while
 * position, alpha and colour tweens run, and requires it to be zero.
 */
using System.Numerics;
using Threadly.Engine.Ui;

namespace Threadly.Engine.Tests.Ui;

[Collection(Core.AllocationCounts.Name)]
public sealed class UiFrameCostTests
{
    [Fact]
    public void Two_thousand_widgets_and_two_hundred_running_tweens_allocate_nothing_per_steady_frame()
    {
        var world = new UiWorld();
        var root = world.Object("screen");
        for (var i = 0; i < 2000; i++)
        {
            var obj = world.Object("w", root, new Vector2(i % 40 * 40, i / 40 * 20));
            obj.AddComponent(new Panel { Width = 30, Height = 15 });
            switch (i % 10)
            {
                case 0:
                    TweenPosition.Begin(obj, 1f + (i % 7), obj.LocalPosition + new Vector3(50, 0, 0)).Style = TweenStyle.PingPong;
                    break;
                // Splits this case in two: 100 objects get an alpha tween and 100 a colour tween.
                // With the 200 position tweens that makes the 400 counted below.
                case 1 when i % 20 == 1:
                    TweenAlpha.Begin(obj, 2f, 0f).Style = TweenStyle.Loop;
                    break;
                case 1:
                    TweenColor.Begin(obj, 2f, Color.Black).Style = TweenStyle.PingPong;
                    break;
            }
        }

        // Runs unmeasured, so that first-use allocations stay out of the count.
        world.Tick(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Tick(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Counted after the measurement, since the query itself allocates.
        Assert.Equal(400, world.Scene.FindAll<Tweener>().Count(t => t.IsActiveAndEnabled));
        Assert.Equal(0, allocated);
    }
}
