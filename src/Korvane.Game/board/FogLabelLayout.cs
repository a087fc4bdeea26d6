using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Lays the fog areas' labels out on the screen so that none covers another: each keeps inside the part of the view
/// the HUD leaves free (as <see cref="FogLabelView.KeepInView"/>), in order: those the guide points at or that wait
/// for a tap first, then the areas nearest to their goal (as their meters are). A label that would run into one laid
/// out before it, or into another widget, caption or object standing on the land, or onto what the guide's finger or
/// arrow points at, is set aside with its meter until the view or the labels change and it has room again; one that
/// must show moves, its meter with it, to the nearest clear place over the fog within its slide; with none it stays
/// over the labels, but waits as the others do where it would cover what else stands on the land or what the guide
/// points at, unless it is the label the guide points at.
/// Runs once a frame, and only when the view, a label or what else stands on the land changed.
/// </summary>
public static class FogLabelLayout
{
    private static long s_frame = -1;
    private static RectF s_view;
    private static int s_version, s_laidOut = -1;
    private static FogMap? s_map;
    private static readonly List<Component_FogArea> s_order = [];
    private static readonly List<RectF> s_taken = [];
    private static readonly List<Renderer> s_captions = [];
    /// <summary>Where the guide's finger starts and ends and where its arrow points, while they show.</summary>
    private static readonly List<(Vector2 At, bool Tip)> s_guidePoints = [];
    private static int s_othersSeen;
    private static GuideStep s_step = GuideStep.StepNone;

    private static readonly List<Widget> s_hud = [];

    /// <summary>
    /// A HUD widget that reaches past the HUD's strips into the view (the season's button beside the task list): the
    /// labels keep clear of it while it shows, as of a widget on the land. It is let go of once destroyed.
    /// </summary>
    public static void KeepClearOfHud(Widget widget)
    {
        if (s_hud.Contains(widget)) return;
        s_hud.Add(widget);
        s_version++;
    }

    /// <summary>Where a HUD widget covers the view, in world units (the view fills the screen); none when it has no root.</summary>
    public static RectF? HudRectInView(Widget widget, RectF view) => HudRectInView(widget.Node, widget.LocalRect, view);

    /// <summary>Where a rectangle in a HUD node's own units covers the view, in world units; none when the node has no root.</summary>
    public static RectF? HudRectInView(SceneNode node, RectF local, RectF view)
    {
        UiRoot? root = null;
        for (var p = node; p is not null && root is null; p = p.Parent) root = p.GetComponent<UiRoot>();
        if (root is null || Screen.Width <= 0 || Screen.Height <= 0) return null;
        var m = node.LocalToWorld;
        var a = root.Node.InverseTransformPoint(Vector3.Transform(new Vector3(local.X, local.Y, 0), m));
        var b = root.Node.InverseTransformPoint(Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m));
        float k = root.PixelSizeInverse;
        // Root units to pixels from the screen's middle (y up), then to the view's world units.
        float ToX(float x) => view.X + (Screen.Width / 2f + x * k) / Screen.Width * view.Width;
        float ToY(float y) => view.Y + (Screen.Height / 2f + y * k) / Screen.Height * view.Height;
        return RectF.FromMinMax(new Vector2(MathF.Min(ToX(a.X), ToX(b.X)), MathF.Min(ToY(a.Y), ToY(b.Y))),
            new Vector2(MathF.Max(ToX(a.X), ToX(b.X)), MathF.Max(ToY(a.Y), ToY(b.Y))));
    }

    private static bool ShowingHud(Widget w) => w.Node.ActiveInHierarchy && w.Enabled;

    /// <summary>
    /// The world rectangle of a fog label that shows on the board and runs into <paramref name="rect"/> (the first
    /// found); none when the rectangle is clear of them. A passing text over an object asks it, so as not to be drawn
    /// over a label's "Tap to unlock!".
    /// </summary>
    public static RectF? LabelRunningInto(RectF rect)
    {
        if (!Board.Exists || Board.Instance?.FogMap is not { } map) return null;
        foreach (var area in map.FogAreas.Values)
        {
            if (area.View is not { Shown: true, Placed: true, Crowded: false } label || label.Root is not { } root || !root.ActiveInHierarchy) continue;
            var at = label.RectAt(label.ViewShift);
            if (at.Overlaps(rect)) return at;
        }
        return null;
    }

    /// <summary>Fills <paramref name="into"/> with the world rectangles of the labels that show on the board now.</summary>
    public static void ShownLabels(List<RectF> into)
    {
        into.Clear();
        if (!Board.Exists || Board.Instance?.FogMap is not { } map) return;
        foreach (var area in map.FogAreas.Values)
            if (area.View is { Shown: true, Placed: true, Crowded: false } label && label.Root is { ActiveInHierarchy: true })
                into.Add(label.RectAt(label.ViewShift));
    }

    /// <summary>A label was shown, hidden, placed or let go of: lay them out again.</summary>
    public static void Changed() => s_version++;

    /// <summary>
    /// A caption or picture an object carries over the land (the daily chest's line, its plinth and chest): the labels
    /// keep clear of it while it shows, as of a widget in the in-world UI. It is let go of once destroyed.
    /// </summary>
    public static void KeepClearOf(Renderer caption)
    {
        if (s_captions.Contains(caption)) return;
        s_captions.Add(caption);
        s_version++;
    }

    public static void Run(FogMap map, Camera? camera)
    {
        if (camera is null) return;
        long frame = Time.FrameCount;
        if (frame == s_frame) return;
        s_frame = frame;
        var view = camera.WorldView;
        int others = OthersSignature();
        // The guide's step decides which labels must show.
        var step = GuideManager.Instance.CurrentGuideStep;
        if (view == s_view && s_laidOut == s_version && ReferenceEquals(map, s_map) && others == s_othersSeen && step == s_step) return;
        s_othersSeen = others;
        s_step = step;
        s_view = view;
        s_laidOut = s_version;
        s_map = map;
        LayOut(map, view);
    }

    /// <summary>How many times the labels have been laid out: a sign that keeps clear of them places itself again when it moves on.</summary>
    public static int LayoutsRun { get; private set; }

    /// <summary>Lays the labels of a map out in a view (the shifts and the labels set aside); for tests, without the frame gate.</summary>
    public static void LayOut(FogMap map, RectF view)
    {
        LayoutsRun++;
        s_order.Clear();
        foreach (var area in map.FogAreas.Values)
            if (area.View is { Shown: true, Placed: true }) Insert(area);
        var free = HudSafeArea.Of(view);
        s_taken.Clear();
        AddOtherWidgets(map, view);
        s_othersCount = s_taken.Count;
        AddGuidePoints();
        foreach (var area in s_order)
        {
            var label = area.View!;
            var at = FogLabelView.ShiftIntoView(label.Spot, free, label.Size);
            var rect = label.RectAt(at);
            bool crowded = false;
            // A label out of view takes no room on the screen.
            // A label is not slid onto other land to make room: it would stand over objects a player drags and
            // taps there. One that runs into a label laid out before it is set aside instead; one that must show
            // looks for the nearest clear place over the fog, or stays.
            // One that cannot slide far enough to stand clear of the HUD waits too, unless it must show.
            if (rect.Overlaps(view) && !Inside(rect, free) && !area.LabelMustShow) crowded = true;
            else if (rect.Overlaps(view) && Blocked(area, rect, MeterRect(area, at)))
            {
                if (!area.LabelMustShow) crowded = true;
                else if (ClearPlace(area, at, free) is { } clear) { at = clear; rect = label.RectAt(at); }
                // With no clear place it stays over other labels, but waits rather than cover what else stands on the
                // land (a count, the chest's line, its plinth) or what the guide points at, unless the guide wants it.
                else if (!area.GuideWantsLabel && (OverGuide(area, rect, MeterRect(area, at)) || RunsIntoOthers(rect, MeterRect(area, at)))) crowded = true;
            }
            if (!crowded && rect.Overlaps(view))
            {
                s_taken.Add(rect);
                if (MeterRect(area, at) is { } meter) s_taken.Add(meter);
            }
            if (label.SlideTo(at)) area.FollowLabel();
            if (label.Crowded != crowded)
            {
                label.SetCrowded(crowded);
                area.OnLabelCrowded(crowded);
            }
        }
        s_order.Clear();
        s_taken.Clear();
        s_guidePoints.Clear();
    }

    /// <summary>Half the width and the height of the room kept around a point the guide shows (an object on its cell).</summary>
    private static readonly Vector2 k_guideRoom = new(0.6f, 1.1f);

    private static void AddGuidePoints()
    {
        s_guidePoints.Clear();
        if (GuidePointers.FingerUp && !GuidePointers.FingerHeldBack)
        {
            s_guidePoints.Add((GuidePointers.FingerFrom, true));
            s_guidePoints.Add((GuidePointers.FingerTo, true));
        }
        if (GuidePointers.ArrowUp)
        {
            // The arrow itself slides from its start to its end, and points past its tip.
            s_guidePoints.Add((GuidePointers.ArrowFrom, false));
            s_guidePoints.Add((GuidePointers.ArrowTo, false));
            s_guidePoints.Add((GuidePointers.ArrowPoint, true));
        }
    }

    /// <summary>The room an object the guide points at (or its arrow) takes: its cell's point and the object standing up from it.</summary>
    private static RectF GuideRoom(Vector2 p) => new(p.X - k_guideRoom.X, p.Y - k_guideRoom.Y * 0.45f, 2 * k_guideRoom.X, k_guideRoom.Y);

    /// <summary>
    /// Whether the label (or its meter) would cover what the guide points at or its pointer, unless the guide points at
    /// the label itself (the finger's or the arrow's tip on the label as it stands).
    /// </summary>
    private static bool OverGuide(Component_FogArea area, RectF rect, RectF? meter)
    {
        if (s_guidePoints.Count == 0 || area.GuideWantsLabel) return false;
        var standing = area.View!.RectAt(area.View.ViewShift);
        foreach (var (p, tip) in s_guidePoints)
        {
            if (tip && standing.Contains(p)) continue;
            var room = GuideRoom(p);
            if (room.Overlaps(rect) || meter is { } m && room.Overlaps(m)) return true;
        }
        return false;
    }

    /// <summary>How many of the rectangles taken are what else stands on the land, laid out before the labels.</summary>
    private static int s_othersCount;

    private static bool RunsIntoOthers(RectF rect, RectF? meter)
    {
        for (int i = 0; i < s_othersCount && i < s_taken.Count; i++)
            if (s_taken[i].Overlaps(rect) || meter is { } m && s_taken[i].Overlaps(m)) return true;
        return false;
    }

    private static bool Blocked(Component_FogArea area, RectF rect, RectF? meter) => Runs(rect, meter) || OverGuide(area, rect, meter);

    private static readonly HashSet<SceneNode> s_fogNodes = [];

    /// <summary>World size under which a widget on the land counts as a point, not as room taken.</summary>
    private const float k_speck = 0.05f;

    /// <summary>
    /// What else stands on the land in the in-world UI (a landmark's repair count, the daily chest's note, meters of
    /// other objects) takes its room first: a label keeps clear of it as of another label.
    /// </summary>
    private static void AddOtherWidgets(FogMap map, RectF view)
    {
        if (!Board.Exists || Board.Instance is not { } board || board.InWorldUIRoot is not { } root) return;
        s_fogNodes.Clear();
        foreach (var area in map.FogAreas.Values)
        {
            if (area.View?.Root is { } r) s_fogNodes.Add(r);
            if (area.MeterBar is { } m) s_fogNodes.Add(m);
        }
        foreach (var child in root.Children)
        {
            if (!child.ActiveSelf || s_fogNodes.Contains(child) || IsFogWidget(child) || GivesWay(child) || child.GetComponent<Widget>() is not { Width: > 0, Height: > 0 } w) continue;
            var local = w.LocalRect;
            var m = child.LocalToWorld;
            var a = Vector3.Transform(new Vector3(local.X, local.Y, 0), m);
            var b = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m);
            var rect = RectF.FromMinMax(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)));
            // A speck of a widget (an anchor point, a one-unit holder) holds nothing a label could cover.
            if (rect.Width < k_speck && rect.Height < k_speck) continue;
            if (rect.Overlaps(view)) s_taken.Add(rect);
        }
        s_fogNodes.Clear();
        for (int i = s_hud.Count - 1; i >= 0; i--)
        {
            var w = s_hud[i];
            if (w.IsDestroyed) { s_hud.RemoveAt(i); continue; }
            if (ShowingHud(w) && HudRectInView(w, view) is { } rect && rect.Overlaps(view)) s_taken.Add(rect);
        }
        for (int i = s_captions.Count - 1; i >= 0; i--)
        {
            var caption = s_captions[i];
            if (caption.IsDestroyed) { s_captions.RemoveAt(i); continue; }
            if (!Showing(caption)) continue;
            var b = caption.Bounds;
            if (b.Extents.X <= 0 && b.Extents.Y <= 0) continue;
            var rect = RectF.FromMinMax(new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y));
            if (rect.Overlaps(view)) s_taken.Add(rect);
        }
    }

    private static bool Showing(Renderer caption) => caption.Enabled && caption.Node.ActiveInHierarchy
        && (caption is not TextRenderer text || text.Text.Length > 0) && (caption is not SpriteRenderer picture || picture.Sprite is not null);

    /// <summary>
    /// A cheap summary of what else stands on the land (which widgets and captions show, where, and the captions'
    /// texts), so the labels are laid out again when it changes: a build site's count coming up, the chest's caption.
    /// </summary>
    private static int OthersSignature()
    {
        var hash = new HashCode();
        if (Board.Exists && Board.Instance is { } board && board.InWorldUIRoot is { } root)
        {
            var children = root.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (!child.ActiveSelf || IsFogWidget(child) || GivesWay(child)) continue;
                hash.Add(child.GetHashCode());
                hash.Add(child.Position);
            }
        }
        for (int i = 0; i < s_hud.Count; i++)
        {
            var w = s_hud[i];
            if (w.IsDestroyed || !ShowingHud(w)) continue;
            hash.Add(w.GetHashCode());
            hash.Add(w.Node.Position);
        }
        for (int i = 0; i < s_captions.Count; i++)
        {
            var caption = s_captions[i];
            if (caption.IsDestroyed || !Showing(caption)) continue;
            hash.Add(caption.GetHashCode());
            hash.Add(caption.Node.Position);
            if (caption is TextRenderer text) hash.Add(text.Text.Length);
        }
        // The guide's finger and arrow move from step to step and within one.
        hash.Add(GuidePointers.FingerUp && !GuidePointers.FingerHeldBack);
        hash.Add(GuidePointers.FingerFrom);
        hash.Add(GuidePointers.FingerTo);
        hash.Add(GuidePointers.ArrowUp);
        hash.Add(GuidePointers.ArrowFrom);
        hash.Add(GuidePointers.ArrowPoint);
        return hash.ToHashCode();
    }

    /// <summary>The fog areas' own labels and meters (by their templates' names): the layout moves those itself.</summary>
    /// <summary>
    /// A sign that moves off the labels itself (a nest's or generator's bubble): the labels take no notice of it, so a
    /// label is never set aside for it and the two never chase each other round.
    /// </summary>
    private static bool GivesWay(SceneNode node) => node.GetComponent<Component_Vitr_ObjProductionInfo>() is not null;

    private static bool IsFogWidget(SceneNode node) =>
        node.Name is FogLabelView.Template or Component_FogArea.MeterTemplate or Component_FogArea.BanknoteMeterTemplate;

    /// <summary>The world rectangle of an area's meter when its label is slid by <paramref name="shift"/>; none without a shown meter.</summary>
    private static RectF? MeterRect(Component_FogArea area, Vector2 shift)
    {
        if (area.MeterBar is not { ActiveSelf: true } bar || bar.GetComponent<Widget>() is not { Width: > 0, Height: > 0 } w) return null;
        var scale = bar.LossyScale;
        var local = w.LocalRect;
        // The meter floats on the area's anchor, slid as its label is (see Component_FogArea.FollowLabel).
        var anchor = area.Node.Position;
        var at = new Vector2(anchor.X, anchor.Y) + shift;
        return new RectF(at.X + local.X * scale.X, at.Y + local.Y * scale.Y, local.Width * scale.X, local.Height * scale.Y);
    }

    /// <summary>
    /// The nearest slide (from <paramref name="from"/>, by steps of a quarter of the label, at most its longest slide from there)
    /// that puts the label and its meter clear of what was laid out before, inside the free view, with the label's
    /// middle or its top still over fog; none when every such place is taken.
    /// </summary>
    private static Vector2? ClearPlace(Component_FogArea area, Vector2 from, RectF free)
    {
        var label = area.View!;
        var size = label.Size;
        var most = FogLabelView.MaxSlide;
        var board = Board.Exists ? Board.Instance : null;
        float stepX = size.X * 0.25f, stepY = size.Y * 0.25f;
        int nx = (int)(most.X / stepX), ny = (int)(most.Y / stepY);
        Vector2? best = null;
        float bestDistance = float.MaxValue;
        for (int ix = -nx; ix <= nx; ix++)
            for (int iy = -ny; iy <= ny; iy++)
            {
                if (ix == 0 && iy == 0) continue;
                var shift = from + new Vector2(ix * stepX, iy * stepY);
                var d = new Vector2(ix * stepX / size.X, iy * stepY / size.Y).LengthSquared();
                if (d >= bestDistance) continue;
                var rect = label.RectAt(shift);
                if (!Inside(rect, free)) continue;
                var meter = MeterRect(area, shift);
                if (meter is { } m && !Inside(m, free) || Blocked(area, rect, meter)) continue;
                if (!OverFog(board, rect.Center.X, rect.Center.Y) && !OverFog(board, rect.Center.X, rect.YMax)) continue;
                best = shift;
                bestDistance = d;
            }
        return best;
    }

    /// <summary>Whether a point lies over land still under fog (its cells not loaded yet, or fogged), not over open land.</summary>
    private static bool OverFog(Board? board, float x, float y) => board is null || board.GetCell(x, y) is not { } cell || cell.isFog || cell.Fogged;

    private static bool Inside(RectF r, RectF free) =>
        r.XMin >= free.XMin - 1e-4f && r.XMax <= free.XMax + 1e-4f && r.YMin >= free.YMin - 1e-4f && r.YMax <= free.YMax + 1e-4f;

    private static bool Runs(RectF rect, RectF? meter)
    {
        foreach (var t in s_taken)
            if (t.Overlaps(rect) || meter is { } m && t.Overlaps(m)) return true;
        return false;
    }

    /// <summary>Into the order: labels that must show first, then the fewest needed to open; ties keep the table's order.</summary>
    private static void Insert(Component_FogArea area)
    {
        int i = s_order.Count;
        while (i > 0 && Before(area, s_order[i - 1])) i--;
        s_order.Insert(i, area);
    }

    private static bool Before(Component_FogArea a, Component_FogArea b)
    {
        bool am = a.LabelMustShow, bm = b.LabelMustShow;
        if (am != bm) return am;
        return (a.FogGoal?.TimesToComplete ?? int.MaxValue) < (b.FogGoal?.TimesToComplete ?? int.MaxValue);
    }
}
