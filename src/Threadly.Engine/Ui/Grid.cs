using System.Numerics;

namespace Threadly.Engine.Ui;

public enum GridArrangement
{
    /// <summary>Fills a row left to right, then starts the next row below.</summary>
    Horizontal,

    /// <summary>Fills a column top to bottom, then starts the next column to the right.</summary>
    Vertical,
}

/// <summary>
/// Lays its children out in cells of <see cref="CellWidth"/> by <see cref="CellHeight"/>, in child
/// order, the first at the grid object's origin. It lays them out each time it is enabled (so a grid
/// shown by a tap is laid out before it is first drawn); call <see cref="Reposition"/> after changing
/// the children.
/// </summary>
public sealed class Grid : Behaviour
{
    public float CellWidth { get; set; } = 200f;

    public float CellHeight { get; set; } = 200f;

    /// <summary>Cells per row (or column); 0 puts every child on one line.</summary>
    public int MaxPerLine { get; set; }

    public GridArrangement Arrangement { get; set; } = GridArrangement.Horizontal;

    /// <summary>Leave inactive children out, so the active ones close up; otherwise they keep their cells.</summary>
    public bool HideInactive { get; set; }

    protected internal override void OnEnable() => Reposition();

    // Children added after the grid was enabled are laid out before the first frame.
    protected internal override void Start() => Reposition();

    /// <summary>The children the grid lays out, in their order: all of them, or only the active ones when <see cref="HideInactive"/>.</summary>
    public List<SceneObject> GetChildList()
    {
        var list = new List<SceneObject>(Owner.ChildList.Count);
        GetChildList(list);
        return list;
    }

    /// <summary>The same children, into a list the caller keeps (cleared first), for a check made every frame.</summary>
    public void GetChildList(List<SceneObject> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var child in Owner.ChildList)
        {
            if (!child.IsDestroyPending && (!HideInactive || child.ActiveSelf))
            {
                into.Add(child);
            }
        }
    }

    public void Reposition()
    {
        var children = Owner.ChildList;
        var index = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.IsDestroyPending || (HideInactive && !child.ActiveSelf))
            {
                continue;
            }

            var line = MaxPerLine > 0 ? index / MaxPerLine : 0;
            var cell = MaxPerLine > 0 ? index % MaxPerLine : index;
            var at = Arrangement == GridArrangement.Horizontal
                ? new Vector2(cell * CellWidth, -line * CellHeight)
                : new Vector2(line * CellWidth, -cell * CellHeight);
            child.LocalPosition = new Vector3(at, child.LocalPosition.Z);
            index++;
        }
    }
}
