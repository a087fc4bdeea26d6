using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Lays the fog areas' labels out on the screen so that none covers another: each keeps inside the part of the view
/// the HUD leaves free (as <see cref="FogLabelView.KeepInView"/>), in order: those the guide points at or that wait
/// for a tap first, then the areas nearest to their goal (as their meters are). A label that would run into one laid
/// out before it, or into another widget standing on the land, is set aside with its meter until the view or the
/// labels change and it has room again; one that must show stays where it is.
/// Runs once a frame, and only when the view or a label changed.
/// </summary>
public static class FogLabelLayout
{
    private static long s_frame = -1;
    private static RectF s_view;
    private static int s_version, s_laidOut = -1;
    private static FogMap? s_map;
    private static readonly List<Component_FogArea> s_order = [];
    private static readonly List<RectF> s_taken = [];

    /// <summary>A label was shown, hidden, placed or let go of: lay them out again.</summary>
    public static void Changed() => s_version++;

    public static void Run(FogMap map, Camera? camera)
    {
        if (camera is null) return;
        long frame = Time.FrameCount;
        if (frame == s_frame) return;
        s_frame = frame;
        var view = camera.WorldView;
        if (view == s_view && s_laidOut == s_version && ReferenceEquals(map, s_map)) return;
        s_view = view;
        s_laidOut = s_version;
        s_map = map;
        LayOut(map, view);
    }

    /// <summary>Lays the labels of a map out in a view (the shifts and the labels set aside); for tests, without the frame gate.</summary>
    public static void LayOut(FogMap map, RectF view)
    {
        s_order.Clear();
        foreach (var area in map.FogAreas.Values)
            if (area.View is { Shown: true, Placed: true }) Insert(area);
        var free = HudSafeArea.Of(view);
        s_taken.Clear();
        AddOtherWidgets(map, view);
        foreach (var area in s_order)
        {
            var label = area.View!;
            var at = FogLabelView.ShiftIntoView(label.Spot, free);
            var rect = label.RectAt(at);
            bool crowded = false;
            // A label out of view takes no room on the screen.
            // A label is not slid onto other land to make room: it would stand over objects a player drags and
            // taps there. One that runs into a label laid out before it is set aside instead.
            if (rect.Overlaps(view) && Runs(rect) && !area.LabelMustShow) crowded = true;
            if (!crowded && rect.Overlaps(view)) s_taken.Add(label.RectAt(at));
            if (label.SlideTo(at)) area.FollowLabel();
            if (label.Crowded != crowded)
            {
                label.SetCrowded(crowded);
                area.OnLabelCrowded(crowded);
            }
        }
        s_order.Clear();
        s_taken.Clear();
    }

    private static readonly HashSet<SceneNode> s_fogNodes = [];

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
            if (!child.ActiveSelf || s_fogNodes.Contains(child) || child.GetComponent<Widget>() is not { Width: > 0, Height: > 0 } w) continue;
            var local = w.LocalRect;
            var m = child.LocalToWorld;
            var a = Vector3.Transform(new Vector3(local.X, local.Y, 0), m);
            var b = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m);
            var rect = RectF.FromMinMax(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)));
            if (rect.Overlaps(view)) s_taken.Add(rect);
        }
        s_fogNodes.Clear();
    }

    private static bool Runs(RectF rect)
    {
        foreach (var t in s_taken) if (t.Overlaps(rect)) return true;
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
