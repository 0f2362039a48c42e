using System.Numerics;
using Threadly.Engine;
using Threadly.Engine.Time;
using Threadly.Engine.Ui;

namespace Threadly.Game.Dressup;

/// <summary>
/// Arrow paging for an item picker. It sits on the grid object that a scroll view scrolls: the
/// arrows show only while items lie beyond their threshold, and a tap on an arrow springs the grid
/// by a page of cells, measured from where the grid started. Dragging by hand is the scroll view's
/// own business; it does not change the page the arrows count from.
/// </summary>
public sealed class MyScrollView : Behaviour, ILateUpdate
{
    public enum Movement
    {
        Horizontal = 0,
        Vertical = 1,
        Unrestricted = 2,
        Custom = 3,
    }

    public float springStrength = 8f;

    /// <summary>The scroll view that moves the grid; found on this object or above it when not given.</summary>
    public ScrollView? scrollView;

    /// <summary>How many cells one arrow tap moves.</summary>
    public int elementsPerPage;

    /// <summary>Cells scrolled past by the arrows.</summary>
    public int currentScrolledElements;

    /// <summary>Local position of the scrolled grid when paging began; pages are offsets from it.</summary>
    public Vector3 startingScrollPosition;

    /// <summary>The grid on this object; its cell width is one page step per cell.</summary>
    public Grid? grid;

    public Widget? previousArrow;

    public Widget? nextArrow;

    /// <summary>Which direction the arrows watch; only horizontal and vertical change them.</summary>
    public Movement movement;

    /// <summary>Where the first item is, in the camera's space; refreshed every frame.</summary>
    public Vector3 firstItemPosition;

    public Vector3 lastItemPosition;

    /// <summary>The previous arrow shows while the first item is beyond this (left of it, or above it).</summary>
    public Vector3 previousArrowPosition;

    /// <summary>The next arrow shows while the last item is beyond this (right of it, or below it).</summary>
    public Vector3 nextArrowPosition;

    /// <summary>The scene's camera object; item positions are taken through its transform.</summary>
    public SceneObject? SceneCamera;

    protected override void Start()
    {
        SceneCamera = Scene.FindFirstWithTag("Camera");
        if (scrollView is not null)
        {
            return;
        }

        scrollView = Owner.GetComponentInParent<ScrollView>();
        if (scrollView is null)
        {
            Log.Warning($"{nameof(MyScrollView)} requires {nameof(ScrollView)} object in order to work");
            Enabled = false;
            return;
        }

        grid = GetComponent<Grid>();
        currentScrolledElements = 0;
        startingScrollPosition = scrollView.Content?.LocalPosition ?? Vector3.Zero;
    }

    // The grid's items, gathered anew every frame into the same list.
    private readonly List<SceneObject> items = [];

    public void LateUpdate(in FrameTime time) => resetArrows();

    /// <summary>Takes the first and last items' positions and shows each arrow while items lie beyond it.</summary>
    public void resetArrows()
    {
        if (grid is null)
        {
            return;
        }

        var items = this.items;
        grid.GetChildList(items);
        if (items.Count == 0)
        {
            // Nothing to page through.
            ShowArrow(previousArrow, false);
            ShowArrow(nextArrow, false);
            return;
        }

        firstItemPosition = ThroughCamera(items[0].WorldPosition);
        lastItemPosition = ThroughCamera(items[^1].WorldPosition);
        switch (movement)
        {
            case Movement.Horizontal:
                ShowArrow(previousArrow, firstItemPosition.X < previousArrowPosition.X);
                ShowArrow(nextArrow, lastItemPosition.X > nextArrowPosition.X);
                break;
            case Movement.Vertical:
                ShowArrow(previousArrow, firstItemPosition.Y > previousArrowPosition.Y);
                ShowArrow(nextArrow, lastItemPosition.Y < nextArrowPosition.Y);
                break;
        }
    }

    /// <summary>Springs to the next page; the last page shows the last <see cref="elementsPerPage"/> cells.</summary>
    public void NextPage()
    {
        if (ScrolledObject() is null)
        {
            return;
        }

        currentScrolledElements += elementsPerPage;

        // A grid shorter than a page has no page to go to: it stays where it started.
        var last = Math.Max(0, Owner.Children.Count - elementsPerPage);
        if (currentScrolledElements > last)
        {
            currentScrolledElements = last;
        }

        MoveBy(new Vector3(CellWidth * currentScrolledElements, 0f, 0f));
    }

    /// <summary>Springs to the previous page, never before the first.</summary>
    public void PreviousPage()
    {
        if (ScrolledObject() is null)
        {
            return;
        }

        currentScrolledElements = Math.Max(0, currentScrolledElements - elementsPerPage);
        MoveBy(new Vector3(CellWidth * currentScrolledElements, 0f, 0f));
    }

    private void MoveBy(Vector3 target)
    {
        if (ScrolledObject() is { } scrolled)
        {
            SpringPosition.Begin(scrolled, startingScrollPosition - target, springStrength);
        }
    }

    private float CellWidth => grid?.CellWidth ?? 0f;

    /// <summary>The object the scroll view moves (the clipped panel's content), if there is one.</summary>
    private SceneObject? ScrolledObject() => scrollView is { IsDestroyed: false } view ? view.Content : null;

    private Vector3 ThroughCamera(Vector3 world)
    {
        if (SceneCamera is not { IsDestroyed: false } camera)
        {
            return world;
        }

        var p = Vector2.Transform(new Vector2(world.X, world.Y), camera.WorldMatrix);
        return new Vector3(p, world.Z);
    }

    // A hidden arrow is switched off as a whole, so that it cannot be tapped either.
    private static void ShowArrow(Widget? arrow, bool show)
    {
        if (arrow is { IsDestroyed: false })
        {
            arrow.Owner.SetActive(show);
        }
    }
}
