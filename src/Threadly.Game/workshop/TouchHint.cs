using System.Numerics;
using Threadly.Engine;
using Threadly.Engine.Physics;
using Threadly.Engine.Time;

namespace Threadly.Game.Workshop;

/// <summary>
/// The hand pointer that shows a child where to touch a tool: it taps on the tool or, with a target,
/// slides from the tool to the target; given a row of choices (swatches, characters) instead, it taps
/// each in turn. It shows while the tool is out and takes presses, until the tool is first touched;
/// after that it comes back whenever the step has made no progress for a while, until it is done.
/// </summary>
public sealed class TouchHint : Behaviour, IUpdate
{
    /// <summary>Seconds of one tap or slide of the hand, pause included.</summary>
    public const float Cycle = 1.6f;

    /// <summary>The tool to touch; the hint shows only while it is active and its collider is enabled.</summary>
    public SceneObject? tool;

    /// <summary>Where the tool should be dragged; none, or the tool itself, for a tool that is tapped.</summary>
    public SceneObject? target;

    /// <summary>Where on the tool the hand touches, when not at the tool's own origin (a part of it, say).</summary>
    public SceneObject? touchPoint;

    /// <summary>Things any of which may be tapped; when set, the hand taps each that is out in turn, and the tool is not needed.</summary>
    public SceneObject[] choices = [];

    /// <summary>The hand picture, moved in the canvas.</summary>
    public SceneObject? hand;

    /// <summary>Seconds without progress after which the hint shows again.</summary>
    public float comeBackAfter = 4f;

    private bool touched;
    private bool done;
    private double quietSince;
    private double shownSince = -1;

    /// <summary>True while the hand is out.</summary>
    public bool IsShowing => hand is { ActiveSelf: true };

    /// <summary>The child touched the tool: the hand goes away, for a while.</summary>
    public void Hide()
    {
        touched = true;
        Progressed();
    }

    /// <summary>The step moved on: the pause before the hand comes back starts again.</summary>
    public void Progressed()
    {
        quietSince = Time.Time;
        if (shownSince >= 0 && touched)
        {
            Show(false);
        }
    }

    /// <summary>What the hand showed has been done for good (a choice was made): it does not come back.</summary>
    public void Done()
    {
        done = true;
        Show(false);
    }

    protected override void Awake() => hand?.SetActive(false);

    void IUpdate.Update(in FrameTime time)
    {
        var wanted = !done && AnyReady() && (!touched || time.Time - quietSince >= comeBackAfter);
        if (wanted != shownSince >= 0)
        {
            Show(wanted);
        }

        if (wanted)
        {
            var shown = time.Time - shownSince;
            Move((float)(shown % Cycle), (int)(shown / Cycle));
        }
    }

    private bool AnyReady()
    {
        if (choices.Length == 0)
        {
            return Ready(tool);
        }

        foreach (var choice in choices)
        {
            if (Ready(choice))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Ready(SceneObject? thing)
    {
        if (thing is not { ActiveInHierarchy: true, IsDestroyed: false })
        {
            return false;
        }

        return thing.GetComponent<Collider>() is not { Enabled: false };
    }

    /// <summary>The <paramref name="n"/>th of the choices that are out, counting round; null when none is.</summary>
    private SceneObject? ReadyChoice(int n)
    {
        var count = 0;
        foreach (var choice in choices)
        {
            count += Ready(choice) ? 1 : 0;
        }

        if (count == 0)
        {
            return null;
        }

        var wanted = n % count;
        foreach (var choice in choices)
        {
            if (Ready(choice) && wanted-- == 0)
            {
                return choice;
            }
        }

        return null;
    }

    private void Show(bool show)
    {
        shownSince = show ? Time.Time : -1;
        hand?.SetActive(show);
    }

    /// <summary>
    /// A tap: the hand dips onto the tool and lifts. A drag: it presses on the tool and slides to the target.
    /// Choices: it dips onto one, and while lifted glides on to the next.
    /// </summary>
    private void Move(float t, int cycle)
    {
        if (hand is null)
        {
            return;
        }

        if (choices.Length > 0)
        {
            MoveOverChoices(t, cycle);
            return;
        }

        if (tool is null)
        {
            return;
        }

        var from = Flat((touchPoint is { IsDestroyed: false } point ? point : tool).WorldPosition);
        Vector2 at;
        if (target is { IsDestroyed: false } && target != tool)
        {
            var to = Flat(target.WorldPosition);
            var slide = Math.Clamp((t - 0.3f) / 0.9f, 0f, 1f);
            slide = 0.5f - (0.5f * MathF.Cos(slide * MathF.PI));
            at = Vector2.Lerp(from, to, slide);
        }
        else
        {
            var dip = MathF.Max(0f, MathF.Sin(t / Cycle * 2f * MathF.PI));
            at = from + new Vector2(0f, 30f * (1f - dip));
        }

        hand.WorldPosition = new Vector3(at, hand.WorldPosition.Z);
    }

    private void MoveOverChoices(float t, int cycle)
    {
        if (hand is null || ReadyChoice(cycle) is not { } current)
        {
            return;
        }

        var lifted = new Vector2(0f, 30f);
        var at = Flat(current.WorldPosition);
        if (t < Cycle / 2f)
        {
            at += lifted * (1f - MathF.Sin(t / Cycle * 2f * MathF.PI));
        }
        else
        {
            var next = Flat((ReadyChoice(cycle + 1) ?? current).WorldPosition);
            var glide = 0.5f - (0.5f * MathF.Cos((t / (Cycle / 2f) - 1f) * MathF.PI));
            at = Vector2.Lerp(at, next, glide) + lifted;
        }

        hand.WorldPosition = new Vector3(at, hand.WorldPosition.Z);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}
