/*
 * Measures the time and managed allocation of single frames over a fixed synthetic scene. Run
 * builds the scene through Populate, which hands every tenth picture to AddTween, then commits it
 * and drives one HostFrame, first untimed and then timed. The timed samples are sorted and reduced
 * by Percentile into an EngineFrameResult, whose text form carries the figures. Scene, draw list
 * and frame are shared by both loops, so the timed frames continue from the state the warm-up
 * reached.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Threadly.Engine;
using Threadly.Engine.Hosting;
using Threadly.Engine.Rendering;
using Threadly.Engine.Resources;
using Threadly.Engine.Ui;

namespace Threadly.Bench.Engine;

/// <summary>What the headless frame benchmark measured.</summary>
internal sealed record EngineFrameResult(double P50Us, double P99Us, double MaxUs, long AllocatedBytes, int Frames, int DrawCommands, int RunningTweens)
{
    /// <summary>
    /// Whole-number division drops the remainder: 4,999 bytes over 5,000 frames reads as 0, so a
    /// rare allocation shows only in AllocatedBytes.
    /// </summary>
    public long BytesPerFrame => AllocatedBytes / Frames;

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"engine_frame_us_p50={P50Us:0} engine_frame_us_p99={P99Us:0} alloc_bytes_per_frame={BytesPerFrame}");
}

/// <summary>
/// The engine's frame cost without a window: 2,000 active pictures in panels of a hundred, 200 of
/// them moved, scaled, faded or tinted by tweens that never stop, the pointer router and the draw
/// list rebuilt after every frame, as the headless host and the window run them.
/// </summary>
internal static class EngineFrameBenchmark
{
    public const int Widgets = 2000;
    public const int Tweens = 200;

    public static EngineFrameResult Run(int warmupFrames = 600, int frames = 5000)
    {
        var resources = new MemoryResources();
        var scene = new Scene(EngineServices.InMemory(resources));
        var drawList = new DrawList();
        var frame = new HostFrame(scene, drawList);
        Populate(scene, resources);
        scene.CommitPending();

        const float dt = 1f / 60f;
        for (var i = 0; i < warmupFrames; i++)
        {
            frame.Run(dt);
        }

        // Settle what the warm-up left (tiered compilation, list growth) before counting bytes.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Allocated before the byte counter is first read, so the sample array does not count as
        // frame allocation.
        var times = new double[frames];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame.Run(dt);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }

        // Read before the sort and the result are made, and for this thread only: what other
        // threads allocate during a frame is not in the figure.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        // Percentile and the maximum, taken as the last element, both need ascending order.
        Array.Sort(times);
        return new EngineFrameResult(
            Percentile(times, 50),
            Percentile(times, 99),
            times[^1],
            allocated,
            frames,
            drawList.Commands.Count,
            scene.FindAll<Tweener>().Count(t => t.IsActiveAndEnabled));
    }

    private static void Populate(Scene scene, MemoryResources resources)
    {
        for (var i = 0; i < 8; i++)
        {
            resources.Define($"Bench/{i}", new Vector2(64 + (8 * i), 64));
        }

        var tweens = 0;
        // 2,000 widgets make 20 panels, five across and four down. Each panel offers ten tween
        // places (w = 0, 10, ... 90), which gives exactly the 200 tweens; fewer widgets would
        // leave the count short of Tweens.
        for (var p = 0; p < Widgets / 100; p++)
        {
            var panel = scene.CreateObject($"Panel {p}");
            panel.LocalPosition = new Vector3(-900 + (p % 5 * 400), -500 + (p / 5 * 250), 0);
            for (var w = 0; w < 100; w++)
            {
                var item = scene.CreateObject($"Item {w}", panel);
                // Set before AddTween, which takes this position as the start of a moving tween.
                item.LocalPosition = new Vector3(w % 10 * 30, w / 10 * 20, 0);
                var picture = item.AddComponent<Picture>();
                picture.PictureName = $"Bench/{(p + w) % 8}";

                // Every tenth picture runs a tween; the four kinds take turns.
                if (w % 10 == 0 && tweens < Tweens)
                {
                    AddTween(item, tweens++);
                }
            }
        }
    }

    private static void AddTween(SceneObject item, int n)
    {
        Tweener tween;
        switch (n % 4)
        {
            case 0:
                var position = item.AddComponent<TweenPosition>();
                position.From = item.LocalPosition;
                position.To = item.LocalPosition + new Vector3(40, 25, 0);
                tween = position;
                break;
            case 1:
                var scale = item.AddComponent<TweenScale>();
                scale.From = Vector3.One;
                scale.To = new Vector3(1.3f, 1.3f, 1f);
                tween = scale;
                break;
            case 2:
                var alpha = item.AddComponent<TweenAlpha>();
                alpha.From = 1f;
                alpha.To = 0.2f;
                tween = alpha;
                break;
            default:
                var color = item.AddComponent<TweenColor>();
                color.From = Color.White;
                color.To = new Color(1f, 0.4f, 0.6f, 1f);
                tween = color;
                break;
        }

        // Durations run from 0.5 to 2 seconds in seven steps. Kind, duration and easing cycle by
        // 4, 7 and 3, so a combination recurs only after 84 tweens.
        tween.Duration = 0.5f + (n % 7 * 0.25f);
        tween.Style = TweenStyle.PingPong;
        tween.Easing = n % 3 == 0 ? Easing.EaseInOut : Easing.Linear;
    }

    private static double Percentile(double[] sorted, double percentile)
    {
        // Nearest rank, without interpolation: for 5,000 samples the 99th percentile is rank
        // 4,950, index 4949. The clamp keeps percentile 0 at index 0, but an empty array makes it
        // throw.
        var rank = (int)Math.Ceiling(percentile / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
