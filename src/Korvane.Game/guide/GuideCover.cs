using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// While a guide step shows what it asks for (through its board mask, or with its arrow or finger on an object),
/// nothing of the board's in-world UI covers it: a widget standing over one of the step's objects (a landmark's
/// repair slider, another object's meter or label) or over the action popup the step waits on steps aside, hidden
/// until it no longer covers one or the step lets go (the guide's arrow counts as shown too, over the way it slides,
/// so no count stands under or over it); so does a label another object near it carries over the board
/// (the daily chest's line), an object standing in front of it (a building's frame) fades, and a creature standing
/// idle in front of it walks aside. The step's own things keep theirs: the objects' own meters and labels, the masked fog
/// area's label and the action popup itself.
/// </summary>
public static class GuideCover
{
    private readonly struct Hidden(SceneNode node, bool rented)
    {
        public readonly SceneNode Node = node;
        public readonly bool Rented = rented;
    }

    private static readonly List<Hidden> hidden = new();
    /// <summary>Labels other objects carry over the board (their text on the in-world layer), switched off for the guide.</summary>
    private static readonly List<TextRenderer> hiddenLabels = new();
    private static readonly HashSet<DrawnObject> near = new();
    /// <summary>Objects standing in front of what the guide shows, faded, with the colour each had.</summary>
    private static readonly List<(SpriteRenderer Renderer, Color Was)> faded = new();
    /// <summary>How much of itself an object in front of a shown one keeps.</summary>
    public const float FadedAlpha = 0.35f;
    /// <summary>The shown objects that stand on the board: their cell and their picture.</summary>
    private static readonly List<(Cell Cell, Rect2 Rect)> targetCells = new();
    /// <summary>How far round a shown object the cells are searched for other objects' labels.</summary>
    private const int LabelReach = 3;
    private static readonly List<Rect2> targets = new();
    private static readonly List<SceneNode> own = new();

    /// <summary>The widgets and labels hidden now because they covered something the guide shows.</summary>
    public static int HiddenCount => hidden.Count + hiddenLabels.Count + faded.Count;

    public static bool IsHidden(SceneNode n)
    {
        foreach (var h in hidden) if (ReferenceEquals(h.Node, n)) return true;
        return false;
    }

    /// <summary>Once a frame: widgets that cover the step's objects go, those that no longer do come back.</summary>
    public static void Tick()
    {
        bool showing = GuideMask.HasMaskNow || GuidePointers.ArrowUp || GuidePointers.FingerUp;
        if (!showing || !Board.Exists || Board.Instance is not { IsDestroyed: false } board || board.InWorldUIRoot is not { } root)
        {
            RestoreAll();
            return;
        }
        CollectTargets();
        if (targets.Count == 0)
        {
            RestoreAll();
            return;
        }
        // Those hidden before come back once they cover nothing (or are gone or given back meanwhile).
        for (int i = hidden.Count - 1; i >= 0; i--)
        {
            var h = hidden[i];
            if (h.Node.IsDestroyed || h.Rented && !board.IsRented(h.Node) || h.Node.Parent != root) { hidden.RemoveAt(i); continue; }
            if (Covers(h.Node)) continue;
            h.Node.SetActive(true);
            hidden.RemoveAt(i);
        }
        var children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var w = children[i];
            if (!w.ActiveSelf || IsOwn(w) || !Covers(w)) continue;
            hidden.Add(new Hidden(w, board.IsRented(w)));
            w.SetActive(false);
        }
        TickLabels(board);
        MoveCreaturesAside(board);
    }

    /// <summary>
    /// An idle or strolling creature standing in front of what the guide shows (over the middle of its picture) walks
    /// to the nearest spot where it hides none of it.
    /// </summary>
    private static void MoveCreaturesAside(Board board)
    {
        var all = Monster.Monsters;
        for (int i = 0; i < all.Count; i++)
        {
            var m = all[i];
            // Only one standing about or strolling: a creature at work (harvesting, building, carrying) keeps at it.
            if (m.IsDestroyed || m.MonsterState is not (MonsterStateID.Idle or MonsterStateID.Wander) || m.m_selected || m.Renderer is not { } r
                || m.MonsterState == MonsterStateID.Wander && m.BeingSubState_DropItemState == BeingSubState_DropItemID.EnRoute
                || !OverMiddle(r.Bounds, Vector2.Zero)) continue;
            if (AsideFrom(board, m, r.Bounds) is not { } to) continue;
            m.SetToWander();
            m.m_travelDestination = to;
            m.BeingSubState_DropItemState = BeingSubState_DropItemID.EnRoute;
        }
    }

    /// <summary>The nearest walkable spot round the creature where its picture covers no middle of what the guide shows.</summary>
    private static Vector2? AsideFrom(Board board, Monster m, Bounds picture)
    {
        if (board.GetCellNear(m.Position2D) is not { } at) return null;
        for (int ring = 1; ring <= AsideReach; ring++)
        {
            Vector2? best = null;
            float bestDistance = float.MaxValue;
            for (int dx = -ring; dx <= ring; dx++)
                for (int dy = -ring; dy <= ring; dy++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) != ring || board.GetCell(at.XIndex + dx, at.YIndex + dy) is not { IsWalkable: true, Dead: false, Fogged: false, isFog: false } c) continue;
                    var spot = c.LeftCenterPoint;
                    if (OverMiddle(picture, spot - m.Position2D)) continue;
                    float d = Vector2.DistanceSquared(spot, m.Position2D);
                    if (d < bestDistance) { best = spot; bestDistance = d; }
                }
            if (best is not null) return best;
        }
        return null;
    }

    private const int AsideReach = 4;

    /// <summary>Whether a picture, moved by the offset, lies over the middle (its central half) of what the guide shows.</summary>
    private static bool OverMiddle(Bounds b, Vector2 by)
    {
        var r = new Rect2(b.Min.X + by.X, b.Min.Y + by.Y, b.Max.X + by.X, b.Max.Y + by.Y);
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            float qx = (t.X1 - t.X0) * 0.25f, qy = (t.Y1 - t.Y0) * 0.25f;
            if (r.Overlaps(new Rect2(t.X0 + qx, t.Y0 + qy, t.X1 - qx, t.Y1 - qy))) return true;
        }
        return false;
    }

    /// <summary>The labels of the objects standing near what the guide shows: those over it go, the others come back.</summary>
    private static void TickLabels(Board board)
    {
        for (int i = hiddenLabels.Count - 1; i >= 0; i--)
        {
            var t = hiddenLabels[i];
            if (t.IsDestroyed) { hiddenLabels.RemoveAt(i); continue; }
            if (Overlaps(t.Bounds)) continue;
            t.Enabled = true;
            hiddenLabels.RemoveAt(i);
        }
        near.Clear();
        for (int i = 0; i < targetCells.Count; i++)
        {
            var c = targetCells[i].Cell;
            for (int dx = -LabelReach; dx <= LabelReach; dx++)
                for (int dy = -LabelReach; dy <= LabelReach; dy++)
                    if (board.GetCell(c.XIndex + dx, c.YIndex + dy)?.Occupant is { IsDestroyed: false } o && !IsTarget(o)) near.Add(o);
        }
        foreach (var o in near) HideLabelsOf(o.Node);
        FadeObjectsInFront();
    }

    /// <summary>
    /// An object standing in front of what the guide shows (drawn over the middle of its picture, as a building's
    /// frame is) fades while it does, so the shown one stays in view; it comes back once it no longer covers one.
    /// </summary>
    private static void FadeObjectsInFront()
    {
        for (int i = faded.Count - 1; i >= 0; i--)
        {
            var (r, was) = faded[i];
            if (r.IsDestroyed) { faded.RemoveAt(i); continue; }
            if (r.Node.GetComponentInParent<DrawnObject>() is { } o && near.Contains(o) && InFrontOfTarget(o, r)) continue;
            r.Color = was;
            faded.RemoveAt(i);
        }
        foreach (var o in near)
        {
            if (o.IsAMonster || o.Renderer is not SpriteRenderer r || IsFaded(r) || !InFrontOfTarget(o, r)) continue;
            faded.Add((r, r.Color));
            r.Color = new Color(r.Color.R, r.Color.G, r.Color.B, r.Color.A * FadedAlpha);
        }
    }

    private static bool IsFaded(SpriteRenderer r)
    {
        for (int i = 0; i < faded.Count; i++) if (ReferenceEquals(faded[i].Renderer, r)) return true;
        return false;
    }

    /// <summary>
    /// Whether the object stands lower on the screen than a shown one (so it is drawn over it) and its picture paints
    /// the middle of that one: its centre or a point halfway to a corner of its middle.
    /// </summary>
    private static bool InFrontOfTarget(DrawnObject o, SpriteRenderer r)
    {
        float y = o.Position2D.Y;
        var b = r.Bounds;
        for (int i = 0; i < targetCells.Count; i++)
        {
            if (y >= targetCells[i].Cell.Center.Y) continue;
            var t = targetCells[i].Rect;
            float cx = (t.X0 + t.X1) * 0.5f, cy = (t.Y0 + t.Y1) * 0.5f, qx = (t.X1 - t.X0) * 0.25f, qy = (t.Y1 - t.Y0) * 0.25f;
            if (t.X1 < b.Min.X || t.X0 > b.Max.X || t.Y1 < b.Min.Y || t.Y0 > b.Max.Y) continue;
            if (Solid(r, cx, cy) || Solid(r, cx - qx, cy - qy) || Solid(r, cx + qx, cy - qy) || Solid(r, cx - qx, cy + qy) || Solid(r, cx + qx, cy + qy))
                return true;
        }
        return false;
    }

    /// <summary>Whether a plain sprite paints a world point with a solid pixel of its picture.</summary>
    private static bool Solid(SpriteRenderer r, float x, float y) => PicturePick.AlphaAt(r, x, y) > PicturePick.SolidAlpha;

    private static void HideLabelsOf(SceneNode n)
    {
        var components = n.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is TextRenderer { Enabled: true } t && t.Text.Length > 0 && t.SortingLayerName == Board.InWorldUISortingLayer && Overlaps(t.Bounds))
            {
                t.Enabled = false;
                hiddenLabels.Add(t);
            }
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) if (children[i].ActiveSelf) HideLabelsOf(children[i]);
    }

    private static bool IsTarget(DrawnObject o)
    {
        var cells = GuideMask.ShowCellsOnMask;
        if (GuideMask.HasMaskNow && GuideMask.HolesOverCells)
            for (int i = 0; i < cells.Count; i++) if (cells[i].Occupant == o) return true;
        return GuideMask.UnLockObjs.Contains(o);
    }

    private static bool Overlaps(Bounds b)
    {
        var r = new Rect2(b.Min.X, b.Min.Y, b.Max.X, b.Max.Y);
        for (int i = 0; i < targets.Count; i++) if (r.Overlaps(targets[i])) return true;
        return false;
    }

    /// <summary>Every widget hidden for the guide comes back (the step let go, the board went).</summary>
    public static void RestoreAll()
    {
        for (int i = 0; i < hidden.Count; i++)
        {
            var h = hidden[i];
            if (h.Node.IsDestroyed) continue;
            // A widget given back to the in-world pool while hidden stays put away.
            if (h.Rented && (!Board.Exists || Board.Instance is not { } b || !b.IsRented(h.Node))) continue;
            h.Node.SetActive(true);
        }
        hidden.Clear();
        for (int i = 0; i < hiddenLabels.Count; i++) if (!hiddenLabels[i].IsDestroyed) hiddenLabels[i].Enabled = true;
        hiddenLabels.Clear();
        for (int i = 0; i < faded.Count; i++) if (!faded[i].Renderer.IsDestroyed) faded[i].Renderer.Color = faded[i].Was;
        faded.Clear();
    }

    /// <summary>The step's objects (those its holes show and those it unlocked) and the open action popup, as world rectangles.</summary>
    private static void CollectTargets()
    {
        targets.Clear();
        own.Clear();
        targetCells.Clear();
        if (GuideMask.HasMaskNow && GuideMask.HolesOverCells)
        {
            var cells = GuideMask.ShowCellsOnMask;
            for (int i = 0; i < cells.Count; i++) AddTarget(cells[i].Occupant);
        }
        var unlocked = GuideMask.UnLockObjs;
        for (int i = 0; i < unlocked.Count; i++) AddTarget(unlocked[i]);
        if (Component_Vitr_ObjInfoPopup.Existing is { } popup && popup.Node.ActiveInHierarchy)
        {
            own.Add(popup.Node);
            if (Extent(popup.Node, true) is { } r) targets.Add(r);
        }
        // The arrow itself, over the whole way it slides: a sign under it would be read through it, or hide its head.
        if (GuidePointers.ArrowUp)
        {
            float half = GuidePointerView.ArrowWorldSize / 2;
            var a = GuidePointers.ArrowFrom;
            var b = GuidePointers.ArrowTo;
            targets.Add(new Rect2(MathF.Min(a.X, b.X) - half, MathF.Min(a.Y, b.Y) - half, MathF.Max(a.X, b.X) + half, MathF.Max(a.Y, b.Y) + half));
        }
        // "Tap the fog": the masked area's label says so, and stays in view with the fog.
        if (GuideMask.FogTapArea is { View.Root: { } label })
        {
            own.Add(label);
            if (Extent(label, true) is { } r) targets.Add(r);
        }
    }

    private static void AddTarget(DrawnObject? o)
    {
        if (o is not { IsDestroyed: false } || o.Renderer is not { } r) return;
        var b = r.Bounds;
        var rect = new Rect2(b.Min.X, b.Min.Y, b.Max.X, b.Max.Y);
        for (int i = 0; i < targets.Count; i++) if (targets[i].Equals(rect)) return;
        targets.Add(rect);
        if (o.m_metaCell is { HasCell: true } mc) targetCells.Add((mc.Anchor, rect));
        if (o.GetProgressBar()?.ProgressBar is { } bar) own.Add(bar);
    }

    private static bool IsOwn(SceneNode w)
    {
        for (int i = 0; i < own.Count; i++)
            for (var n = own[i]; n is not null; n = n.Parent)
                if (ReferenceEquals(n, w)) return true;
        return false;
    }

    private static bool Covers(SceneNode w)
    {
        if (Extent(w, false) is not { } r) return false;
        for (int i = 0; i < targets.Count; i++) if (r.Overlaps(targets[i])) return true;
        return false;
    }

    /// <summary>
    /// The world rectangle a widget draws in: the union of the pictures and texts under it (their nodes shown, the
    /// widget's own node counted as shown, so a hidden one is measured as it would stand), or none when it draws nothing.
    /// </summary>
    private static Rect2? Extent(SceneNode w, bool onlyShown)
    {
        var r = Rect2.Empty;
        Walk(w, onlyShown, true, ref r);
        return r.IsEmpty ? null : r;
    }

    private static void Walk(SceneNode n, bool onlyShown, bool top, ref Rect2 into)
    {
        if (!top && !n.ActiveSelf || onlyShown && top && !n.ActiveInHierarchy) return;
        var components = n.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget { Enabled: true } widget || widget is not (UiSprite or UiLabel) || widget.Alpha <= 0.05f) continue;
            if (widget is UiLabel { Text.Length: 0 }) continue;
            var lr = widget.LocalRect;
            var m = n.LocalToWorld;
            var a = Vector3.Transform(new Vector3(lr.X, lr.Y, 0), m);
            var b = Vector3.Transform(new Vector3(lr.XMax, lr.YMax, 0), m);
            into = into.Union(new Rect2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        }
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], onlyShown, false, ref into);
    }

    /// <summary>A world rectangle by its corners.</summary>
    private readonly record struct Rect2(float X0, float Y0, float X1, float Y1)
    {
        public static readonly Rect2 Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        public bool IsEmpty => X0 > X1 || Y0 > Y1;
        public Rect2 Union(Rect2 o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
        public bool Overlaps(Rect2 o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
    }

    internal static void ResetForTests() { hidden.Clear(); hiddenLabels.Clear(); faded.Clear(); targets.Clear(); own.Clear(); targetCells.Clear(); near.Clear(); }
}
