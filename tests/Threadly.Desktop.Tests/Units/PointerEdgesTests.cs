using System.Numerics;
using Threadly.Desktop.Window;
using Threadly.Engine.Input;

namespace Threadly.Desktop.Tests.Units;

/// <summary>Every edge of the pointer becomes its event, also those that begin and end between two frames.</summary>
public sealed class PointerEdgesTests
{
    private static readonly Vector2 A = new(10, 20);
    private static readonly Vector2 B = new(-300, 40);

    public static TheoryData<string, bool, bool, bool, bool, bool, string> Samples => new()
    {
        // What happened; down before; raylib's level now and its pressed and released edges for the frame, at B; a touch.
        { "press", false, true, true, false, false, "Press B" },
        { "drag", true, true, false, false, false, "Move B" },
        { "let go", true, false, false, true, false, "Release B" },
        { "down and up within the frame", false, false, false, true, false, "Press B, Release B" },
        { "up and down again within the frame", true, true, true, false, false, "Release A, Press B" },
        { "a touch ends where it last was", true, false, false, false, true, "Release A" },
        { "nothing", false, false, false, false, false, "" },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Sampled_levels_become_every_edge(string what, bool downBefore, bool down, bool pressed, bool released, bool touch, string events)
    {
        var sample = new PointerSample(down, pressed, released, B, touch);
        var edges = default(PointerEdges);
        var queue = new InputQueue();
        edges.Apply(new PointerSample(downBefore, downBefore, false, A, sample.Touch), queue);
        queue = new InputQueue();

        edges.Apply(sample, queue);

        Assert.True(events == Describe(queue), $"{what}: {Describe(queue)}");
    }

    [Fact]
    public void Reported_events_come_out_in_order_a_press_and_release_between_frames_included()
    {
        var edges = default(PointerEdges);
        var queue = new InputQueue();

        edges.Edge(true, A, queue);
        edges.Edge(false, A, queue);
        edges.MoveTo(B, queue);
        edges.Edge(false, B, queue);
        edges.Edge(true, B, queue);
        edges.MoveTo(A, queue);

        // A release with no press before it (the button went down outside the window) is no event.
        Assert.Equal("Press A, Release A, Press B, Move A", Describe(queue));
        Assert.True(edges.IsDown);
    }

    [Fact]
    public void A_press_whose_release_went_missing_lets_go_where_the_pointer_last_was_first()
    {
        var edges = default(PointerEdges);
        var queue = new InputQueue();

        edges.Edge(true, A, queue);
        edges.Edge(true, B, queue);

        Assert.Equal("Press A, Release A, Press B", Describe(queue));
    }

    private static string Describe(InputQueue queue) =>
        string.Join(", ", queue.Pointer.Select(p => $"{p.Action} {(p.Position == A ? "A" : p.Position == B ? "B" : p.Position.ToString())}"));
}
