using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Lays its children out in rows of <see cref="Columns"/> (0: one row), each column as wide and each row as tall as
/// its largest child (by the widgets under it), with <see cref="Padding"/> around every cell, from the top-left.
/// </summary>
public sealed class UiTable : Component
{
    public int Columns;
    public Vector2 Padding;
    public bool HideInactive = true;
    public Action? OnReposition;

    public bool RepositionNow { set { if (value) UiSystem.Current.DirtyTables.Add(this); } }

    protected override void Start() => Reposition();

    public void Reposition()
    {
        if (node is null) return;
        var kids = Node.Children.Where(c => !c.IsDestroyed && (!HideInactive || c.ActiveInHierarchy)).ToList();
        var bounds = kids.Select(RelativeBounds).ToList();
        int cols = Columns > 0 ? Columns : Math.Max(1, kids.Count);
        int rows = (kids.Count + cols - 1) / cols;
        var colW = new float[cols]; var rowH = new float[Math.Max(1, rows)];
        for (int i = 0; i < kids.Count; i++)
        {
            colW[i % cols] = MathF.Max(colW[i % cols], bounds[i].Width);
            rowH[i / cols] = MathF.Max(rowH[i / cols], bounds[i].Height);
        }
        float y = 0;
        for (int r = 0; r < rows; r++)
        {
            float x = 0;
            for (int c = 0; c < cols; c++)
            {
                int i = r * cols + c;
                if (i >= kids.Count) break;
                var b = bounds[i];
                // The child's top-left corner goes to the cell's padded top-left.
                float px = x + Padding.X - b.X, py = -(y + Padding.Y) - b.YMax;
                kids[i].LocalPosition = new Vector3(px, py, kids[i].LocalPosition.Z);
                x += colW[c] + Padding.X * 2;
            }
            y += rowH[r] + Padding.Y * 2;
        }
        if (OnReposition is { } cb)
        {
            try { cb(); } catch (Exception e) { Engine.Current.Report(e, $"OnReposition of {Node.Path}"); }
        }
    }

    /// <summary>A child's widget bounds relative to its own position, in the table's units.</summary>
    private static RectF RelativeBounds(SceneNode child)
    {
        var list = new List<Widget>();
        child.GetComponentsInChildren(list);
        var inv = child.Parent!.WorldToLocal;
        var origin = child.LocalPosition;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var w in list)
            foreach (var p in w.WorldCorners)
            {
                var l = Vector3.Transform(p, inv) - origin;
                min = Vector2.Min(min, new Vector2(l.X, l.Y)); max = Vector2.Max(max, new Vector2(l.X, l.Y));
            }
        return min.X > max.X ? default : RectF.FromMinMax(min, max);
    }
}
