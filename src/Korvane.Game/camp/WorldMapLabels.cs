using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Keeps the places' name plates clear of the map screen's buttons: each frame the screen rectangles of the HUD's
/// pieces (every shown widget under the four corners and the tab row) are taken, and a plate whose spot runs under
/// one slides out by the shortest way, at most its own width sideways and twice its height up or down, so a plate
/// still stands by its place. A plate that cannot get clear within that is hidden until the view moves on: the
/// button would cover it anyway, and a sliver peeking out beside a button reads as part of it.
/// </summary>
public sealed class WorldMapLabels
{
    /// <summary>Pixels kept free between a plate and a button.</summary>
    public const float Gap = 6f;
    public const int MaxHudRects = 64;

    private readonly RectF[] m_hud = new RectF[MaxHudRects];
    private int m_hudCount;

    /// <summary>The HUD rectangles found on the last pass, in screen pixels from the bottom-left.</summary>
    public ReadOnlySpan<RectF> HudRects => m_hud.AsSpan(0, m_hudCount);

    /// <summary>Takes the HUD's rectangles and slides (or hides) every place's plate.</summary>
    public void Keep(WorldMap_UIEventHandler hud, WorldMapManager? manager, Camera? mapCamera)
    {
        CollectHud(hud);
        if (manager is null || mapCamera is null) return;
        foreach (var loc in manager.worldMapLocations)
            if (loc is { IsDestroyed: false }) Place(loc, mapCamera);
    }

    private void CollectHud(WorldMap_UIEventHandler hud)
    {
        m_hudCount = 0;
        if (hud.Root?.UiCamera is not { } cam) return;
        AddPieces(hud.TopLeft, cam);
        AddPieces(hud.TopRight, cam);
        AddPieces(hud.BottomLeft, cam);
        AddPieces(hud.BottomRight, cam);
        AddPieces(hud.BottomCentre, cam);
    }

    // Each child of a corner is one piece: the union of its shown widgets.
    private void AddPieces(SceneNode? corner, Camera cam)
    {
        if (corner is null || !corner.ActiveInHierarchy) return;
        for (int i = 0; i < corner.ChildCount && m_hudCount < MaxHudRects; i++)
        {
            var piece = corner.GetChild(i);
            if (!piece.ActiveInHierarchy) continue;
            var r = new RectF(0, 0, -1, -1);
            Union(piece, cam, ref r);
            if (r.Width > 0 && r.Height > 0) m_hud[m_hudCount++] = r;
        }
    }

    private static void Union(SceneNode node, Camera cam, ref RectF into)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)       // by index: no enumerator on the heap each frame
        {
            if (components[i] is not Widget { Enabled: true } w || w.IsDestroyed || w.Width <= 0 || w.Height <= 0) continue;
            var s = ScreenRect(w, cam);
            into = into.Width < 0 ? s : RectF.FromMinMax(Vector2.Min(into.Min, s.Min), Vector2.Max(into.Max, s.Max));
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.ActiveInHierarchy) Union(child, cam, ref into);
        }
    }

    private static RectF ScreenRect(Widget w, Camera cam)
    {
        var r = w.LocalRect;
        var m = w.Node.LocalToWorld;
        var a = Screen2(cam, Vector3.Transform(new Vector3(r.X, r.Y, 0), m));
        var b = Screen2(cam, Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m));
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static Vector2 Screen2(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private void Place(WorldMapLocation loc, Camera cam)
    {
        if (loc.titleBg is not { } plate || plate.IsDestroyed) return;
        var home = loc.TitleHome;
        var owner = loc.Node;
        var rect = PlateScreenRect(owner, home, plate.Size, cam);
        var shift = ClearOf(rect, HudRects, MaxSlide(rect), out bool clear);
        if (plate.Node.ActiveSelf != clear) plate.Node.SetActive(clear);
        // Pixels back to the location's own units.
        float worldPerPixel = 2f * cam.OrthographicSize / cam.PixelHeight;
        var scale = owner.LossyScale;
        var local = home + new Vector3(
            scale.X != 0 ? shift.X * worldPerPixel / scale.X : 0,
            scale.Y != 0 ? shift.Y * worldPerPixel / scale.Y : 0, 0);
        if (plate.Node.LocalPosition != local) plate.Node.LocalPosition = local;
    }

    /// <summary>Where a plate standing on its spot is on the screen, in pixels.</summary>
    public static RectF PlateScreenRect(SceneNode owner, Vector3 home, Vector2 localSize, Camera cam)
    {
        var half = new Vector3(localSize * 0.5f, 0);
        var a = Screen2(cam, owner.TransformPoint(home - half));
        var b = Screen2(cam, owner.TransformPoint(home + half));
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The farthest a plate slides: its width sideways, twice its height up or down.</summary>
    public static Vector2 MaxSlide(RectF plate) => new(plate.Width, 2f * plate.Height);

    /// <summary>
    /// The shortest slide (within <paramref name="most"/> each way) that takes <paramref name="plate"/> clear of every
    /// rectangle in <paramref name="hud"/>: no slide when it is clear already; a slide along one side, else a corner
    /// slide out past two pieces. <paramref name="clear"/> is false (and the slide zero) when none does.
    /// </summary>
    public static Vector2 ClearOf(RectF plate, ReadOnlySpan<RectF> hud, Vector2 most, out bool clear)
    {
        clear = true;
        if (IsClear(plate, hud, Vector2.Zero)) return Vector2.Zero;
        var reach = new RectF(plate.X - most.X - Gap, plate.Y - most.Y - Gap, plate.Width + 2 * (most.X + Gap), plate.Height + 2 * (most.Y + Gap));
        var best = Vector2.Zero;
        float bestLength = float.MaxValue;
        // Along one side.
        foreach (var r in hud)
        {
            if (!r.Overlaps(reach)) continue;
            Try(new Vector2(r.XMax + Gap - plate.X, 0), plate, hud, most, ref best, ref bestLength);
            Try(new Vector2(r.X - Gap - plate.XMax, 0), plate, hud, most, ref best, ref bestLength);
            Try(new Vector2(0, r.YMax + Gap - plate.Y), plate, hud, most, ref best, ref bestLength);
            Try(new Vector2(0, r.Y - Gap - plate.YMax), plate, hud, most, ref best, ref bestLength);
        }
        if (bestLength < float.MaxValue) return best;
        // Out past a corner: one piece's side across, another's (or the same one's) up or down.
        foreach (var rx in hud)
        {
            if (!rx.Overlaps(reach)) continue;
            foreach (var ry in hud)
            {
                if (!ry.Overlaps(reach)) continue;
                float right = rx.XMax + Gap - plate.X, left = rx.X - Gap - plate.XMax;
                float up = ry.YMax + Gap - plate.Y, down = ry.Y - Gap - plate.YMax;
                Try(new Vector2(right, up), plate, hud, most, ref best, ref bestLength);
                Try(new Vector2(right, down), plate, hud, most, ref best, ref bestLength);
                Try(new Vector2(left, up), plate, hud, most, ref best, ref bestLength);
                Try(new Vector2(left, down), plate, hud, most, ref best, ref bestLength);
            }
        }
        if (bestLength < float.MaxValue) return best;
        clear = false;
        return Vector2.Zero;
    }

    private static void Try(Vector2 shift, RectF plate, ReadOnlySpan<RectF> hud, Vector2 most, ref Vector2 best, ref float bestLength)
    {
        if (MathF.Abs(shift.X) > most.X || MathF.Abs(shift.Y) > most.Y) return;
        float length = shift.LengthSquared();
        if (length >= bestLength || !IsClear(plate, hud, shift)) return;
        best = shift;
        bestLength = length;
    }

    private static bool IsClear(RectF plate, ReadOnlySpan<RectF> hud, Vector2 shift)
    {
        var moved = new RectF(plate.X + shift.X, plate.Y + shift.Y, plate.Width, plate.Height);
        foreach (var r in hud)
            if (Overlap(moved, r)) return false;
        return true;
    }

    // A touch along an edge is clear; the slides stop a gap short of it anyway.
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.XMax - 0.01f && b.X < a.XMax - 0.01f && a.Y < b.YMax - 0.01f && b.Y < a.YMax - 0.01f;
}
