using System.Numerics;

namespace Korvane.Engine;

/// <summary>Horizontal: rows of cells left to right, wrapping downwards. Vertical: columns top to bottom, wrapping rightwards.</summary>
public enum Arrangement { Horizontal, Vertical }
public enum GridSorting { None, Alphabetic, Horizontal, Vertical, Custom }

/// <summary>
/// Lays its children out in cells of <see cref="CellWidth"/> × <see cref="CellHeight"/>, at most
/// <see cref="MaxPerLine"/> per line (0: one line), in sibling order; inactive children are skipped unless
/// <see cref="HideInactive"/> is off. The first cell is at the node's origin for <see cref="Pivot.TopLeft"/>;
/// other pivots put that point of the block at the origin.
/// </summary>
public sealed class UiGrid : Component
{
    public Arrangement Arrangement;
    public float CellWidth = 200, CellHeight = 200;
    public int MaxPerLine;
    public bool HideInactive = true;
    public GridSorting Sorting;
    public Comparison<SceneNode>? CustomSort;
    public Pivot Pivot = Pivot.TopLeft;
    public Action? OnReposition;

    /// <summary>Setting true repositions in the next layout pass.</summary>
    public bool RepositionNow { set { if (value) UiSystem.Current.DirtyGrids.Add(this); } }

    protected override void Start() => Reposition();

    /// <summary>The children that take cells, in layout order.</summary>
    public List<SceneNode> GetChildList() => FillChildList(new List<SceneNode>());

    // The children that take cells, into the list given (emptied first), in layout order.
    private List<SceneNode> FillChildList(List<SceneNode> list)
    {
        list.Clear();
        // A child already queued for destruction this frame no longer takes a cell.
        var children = Node.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.IsDestroyed && !c.destroyQueued && (!HideInactive || c.ActiveInHierarchy)) list.Add(c);
        }
        switch (Sorting)
        {
            case GridSorting.Alphabetic: list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name)); break;
            case GridSorting.Horizontal: list.Sort((a, b) => a.LocalPosition.X.CompareTo(b.LocalPosition.X)); break;
            case GridSorting.Vertical: list.Sort((a, b) => b.LocalPosition.Y.CompareTo(a.LocalPosition.Y)); break;
            case GridSorting.Custom when CustomSort is not null: list.Sort(CustomSort); break;
        }
        return list;
    }

    public void Reposition()
    {
        if (node is null) return;
        // The children and their places go through lists the grid keeps: a button that comes or goes makes none.
        var list = FillChildList(m_laidOut);
        int x = 0, y = 0, maxX = 0, maxY = 0;
        if (m_positions.Length < list.Count) m_positions = new Vector2[Math.Max(list.Count, m_positions.Length * 2)];
        var positions = m_positions;
        for (int i = 0; i < list.Count; i++)
        {
            positions[i] = Arrangement == Arrangement.Horizontal ? new Vector2(CellWidth * x, -CellHeight * y) : new Vector2(CellWidth * y, -CellHeight * x);
            maxX = Math.Max(maxX, x); maxY = Math.Max(maxY, y);
            if (++x >= MaxPerLine && MaxPerLine > 0) { x = 0; ++y; }
        }
        var shift = Vector2.Zero;
        if (Pivot != Pivot.TopLeft)
        {
            var po = Widget.PivotFraction(Pivot);
            float spanX = Arrangement == Arrangement.Horizontal ? maxX * CellWidth : maxY * CellWidth;
            float spanY = Arrangement == Arrangement.Horizontal ? maxY * CellHeight : maxX * CellHeight;
            shift = new Vector2(spanX * po.X, -spanY * (1 - po.Y));
        }
        for (int i = 0; i < list.Count; i++)
        {
            var z = list[i].LocalPosition.Z;
            list[i].LocalPosition = new Vector3(positions[i] - shift, z);
        }
        list.Clear();
        if (OnReposition is { } cb)
        {
            try { cb(); } catch (Exception e) { Engine.Current.Report(e, $"OnReposition of {Node.Path}"); }
        }
    }

    private readonly List<SceneNode> m_laidOut = new();
    private Vector2[] m_positions = [];
}
