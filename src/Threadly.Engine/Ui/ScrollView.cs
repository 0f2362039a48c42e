using System.Numerics;
using Threadly.Engine.Input;
using Threadly.Engine.Time;

namespace Threadly.Engine.Ui;

public enum ScrollMovement
{
    Horizontal,
    Vertical,
}

/// <summary>
/// Scrolls its <see cref="Content"/> (its first child unless set) inside the clipping panel of the
/// <see cref="WidgetGroup"/> on the same object, whose clip rectangle is the visible area. Drags come
/// from items that carry a <see cref="DragScrollView"/> (or from a collider on the scroll view itself)
/// and move the content along <see cref="Movement"/>. After release the content coasts and slows down,
/// and when it has left its bounds it springs back. A spring on the content that someone else started
/// (paging) stops the coasting. Distances are in the scroll view's own plane.
/// </summary>
public sealed partial class ScrollView : Behaviour, IUpdate, IPointerHandler
{
    private SceneObject? content;
    private Vector3 restPosition;
    private bool hasRest;
    private Vector2 velocity;
    private Vector2 frameMove;
    private float travelled;
    private bool settling;
    private Vector3 ownSpringTarget;

    /// <summary>The object that scrolls; the scroll view's first child when not set.</summary>
    public SceneObject? Content
    {
        get
        {
            if (content is null && IsAttached && Owner.Children.Count > 0)
            {
                content = Owner.Children[0];
            }

            return content;
        }

        set
        {
            content = value;
            hasRest = false;
        }
    }

    public ScrollMovement Movement { get; set; } = ScrollMovement.Horizontal;

    /// <summary>How fast coasting slows: the speed falls by a factor e every 1/Damping seconds.</summary>
    public float Damping { get; set; } = 6f;

    /// <summary>Strength of the spring that brings the content back inside its bounds.</summary>
    public float SpringStrength { get; set; } = 13f;

    /// <summary>Keep the content covering the visible area (or, when it is smaller, at its start).</summary>
    public bool RestrictWithinBounds { get; set; } = true;

    /// <summary>A press that has moved the content farther than this is a scroll, and a button under it does not click.</summary>
    public float ScrollThreshold { get; set; } = 12f;

    public bool IsDragging { get; private set; }

    /// <summary>Coasting speed in units per second.</summary>
    public Vector2 Velocity => velocity;

    /// <summary>Whether the current or last press has scrolled beyond <see cref="ScrollThreshold"/>.</summary>
    public bool HasScrolled => travelled > ScrollThreshold;

    protected internal override void Start() => RememberRest();

    /// <summary>A press on the content: it stops coasting and any spring on the content, and starts a drag.</summary>
    public void Press(in PointerEvent e)
    {
        RememberRest();
        IsDragging = true;
        velocity = Vector2.Zero;
        frameMove = Vector2.Zero;
        travelled = 0f;
        settling = false;
        StopSpring();
    }

    public void Drag(in PointerEvent e)
    {
        if (!IsDragging || Content is null)
        {
            return;
        }

        var move = OnAxis(CanvasToScroll(e.Delta));
        travelled += move.Length();
        if (RestrictWithinBounds)
        {
            // Pulling the content further out of its bounds moves it at half the pointer's pace.
            var back = ConstrainOffset();
            if (Vector2.Dot(back, move) < 0f)
            {
                move *= 0.5f;
            }
        }

        MoveContent(move);
        frameMove += move;
    }

    /// <summary>The end of a drag: the content coasts on with the drag's speed.</summary>
    public void Release()
    {
        if (!IsDragging)
        {
            return;
        }

        IsDragging = false;
        settling = true;
    }

    /// <summary>Moves the content by <paramref name="relative"/> in the scroll view's plane, as given (no bounds).</summary>
    public void MoveRelative(Vector2 relative) => MoveContent(relative);

    /// <summary>Puts the content back where it was when the scroll view started, at rest.</summary>
    public void ResetPosition()
    {
        velocity = Vector2.Zero;
        settling = false;
        StopSpring();
        if (Content is { } c && hasRest)
        {
            c.LocalPosition = restPosition;
        }
    }

    void IPointerHandler.OnPointerDown(in PointerEvent e) => Press(in e);

    void IPointerHandler.OnPointerDrag(in PointerEvent e) => Drag(in e);

    void IPointerHandler.OnPointerUp(in PointerEvent e) => Release();

    public void Update(in FrameTime time)
    {
        var dt = time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        if (IsDragging)
        {
            // The drag's speed, smoothed over the last few frames, is what the content coasts with.
            velocity = Vector2.Lerp(velocity, frameMove / dt, 1f - MathF.Exp(-20f * dt));
            frameMove = Vector2.Zero;
            return;
        }

        if (!settling || Content is not { } c)
        {
            return;
        }

        if (c.GetComponent<SpringPosition>() is { IsRunning: true } spring)
        {
            velocity = Vector2.Zero;
            if (spring.Target != ownSpringTarget)
            {
                // Someone else springs the content (a page turn): it decides where the content goes.
                settling = false;
            }

            return;
        }

        if (velocity != Vector2.Zero)
        {
            MoveContent(velocity * dt);
            velocity *= MathF.Exp(-Damping * dt);
            if (velocity.LengthSquared() < 1f)
            {
                velocity = Vector2.Zero;
            }
        }

        var back = RestrictWithinBounds ? ConstrainOffset() : Vector2.Zero;
        if (back.LengthSquared() > 0.0001f)
        {
            velocity = Vector2.Zero;
            ownSpringTarget = c.LocalPosition + new Vector3(ScrollToContentParent(back), 0f);
            SpringPosition.Begin(c, ownSpringTarget, SpringStrength);
        }
        else if (velocity == Vector2.Zero)
        {
            settling = false;
        }
    }

    private void RememberRest()
    {
        if (!hasRest && Content is { } c)
        {
            restPosition = c.LocalPosition;
            hasRest = true;
        }
    }

    private void StopSpring()
    {
        if (Content?.GetComponent<SpringPosition>() is { IsRunning: true } spring)
        {
            spring.Enabled = false;
        }
    }

    private Vector2 OnAxis(Vector2 v) => Movement == ScrollMovement.Horizontal ? new Vector2(v.X, 0f) : new Vector2(0f, v.Y);

    private void MoveContent(Vector2 scrollDelta)
    {
        if (Content is { } c)
        {
            c.LocalPosition += new Vector3(ScrollToContentParent(scrollDelta), 0f);
        }
    }
}
