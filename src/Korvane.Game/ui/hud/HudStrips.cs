using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The bottom strip and the two side strips the HUD's bottom corners take, measured from the buttons laid out there
/// now: every button of the bottom-left and bottom-right groups that shows on screen lies in its side's strip or in
/// the bottom strip. Of the ways to lay the strips round them, the one that leaves the largest free part is taken; the
/// strips never shrink below <see cref="HudSafeArea"/>'s fixed shares. Measured after each layout, with no allocation.
/// </summary>
public static class HudStrips
{
    /// <summary>The gap kept between a button's edge and the free part (a button's count pip stands out that far).</summary>
    public const float Gap = 16f;

    // The buttons' rectangles, in HUD units from the screen's bottom edge and from their own corner's side.
    private struct Box { public float Side, Top; }
    private static readonly List<Box> s_left = new(32), s_right = new(32);
    private static readonly List<float> s_tops = new(64);
    private static InLevel_UIEventHandler? s_hud;

    /// <summary>The strips round the HUD's bottom corners as it is laid out now, as shares of the window's height.</summary>
    public static ViewInsets Measure(InLevel_UIEventHandler hud)
    {
        var fixedShares = HudSafeArea.FixedInsets;
        if (hud.Root is not { } root || root.ActiveHeight <= 0) return fixedShares;
        var e = root.ScreenEdges;
        s_left.Clear();
        s_right.Clear();
        s_hud = hud;
        if (hud.BottomLeft is { } bl) Gather(bl, root, e, s_left, fromLeft: true);
        if (hud.BottomRight is { } br) Gather(br, root, e, s_right, fromLeft: false);
        s_hud = null;
        float h = root.ActiveHeight, w = e.Z - e.X;
        return Choose(w / h, Shares(s_left, h), Shares(s_right, h), fixedShares);
    }

    private static List<Box> Shares(List<Box> boxes, float h)
    {
        for (int i = 0; i < boxes.Count; i++) boxes[i] = new Box { Side = boxes[i].Side / h, Top = boxes[i].Top / h };
        return boxes;
    }

    /// <summary>
    /// The strips for a view <paramref name="aspect"/> heights wide round the bottom-left and bottom-right buttons
    /// (each its reach from its side and its top, in heights): for each height the bottom strip could have, the side
    /// strips grow to the buttons standing above it; the layout whose free part is largest is taken (the lowest bottom
    /// strip of equal ones). When no layout leaves a free part, the bottom strip takes every button.
    /// </summary>
    private static ViewInsets Choose(float aspect, List<Box> left, List<Box> right, ViewInsets least)
    {
        s_tops.Clear();
        s_tops.Add(least.Bottom);
        foreach (var b in left) if (b.Top > least.Bottom) s_tops.Add(b.Top);
        foreach (var b in right) if (b.Top > least.Bottom) s_tops.Add(b.Top);
        s_tops.Sort();
        float bestArea = -1, bestBottom = s_tops[^1], bestLeft = least.Left, bestRight = least.Right;
        foreach (float bottom in s_tops)
        {
            float l = Reach(left, bottom, least.Left), r = Reach(right, bottom, least.Right);
            float freeW = aspect - l - r, freeH = 1f - least.Top - bottom;
            if (freeW <= 0 || freeH <= 0) continue;
            float area = freeW * freeH;
            if (area <= bestArea) continue;
            (bestArea, bestBottom, bestLeft, bestRight) = (area, bottom, l, r);
        }
        return new ViewInsets(bestLeft, bestRight, least.Top, bestBottom);
    }

    private static float Reach(List<Box> boxes, float bottom, float least)
    {
        float reach = least;
        foreach (var b in boxes) if (b.Top > bottom && b.Side > reach) reach = b.Side;
        return reach;
    }

    /// <summary>
    /// The buttons under <paramref name="n"/> that show: an active node's enabled collider, by the part of its
    /// rectangle on screen (a slid-out panel's buttons off the screen's edge take no room); the world-map button's
    /// tips, which stand beside it, count as the button does.
    /// </summary>
    private static void Gather(SceneNode n, UiRoot root, Vector4 e, List<Box> into, bool fromLeft)
    {
        if (!n.ActiveSelf) return;
        RectF? rect = n.GetComponent<UiCollider>() is { Enabled: true } c ? c.LocalRect
            : s_hud is { } hud && (ReferenceEquals(n, hud.WorldMapWoolstackTip) || ReferenceEquals(n, hud.worldMapLockTips))
              && n.GetComponent<Widget>() is { } w ? w.LocalRect : null;
        if (rect is { } r)
        {
            var a = root.Node.InverseTransformPoint(n.TransformPoint(new Vector3(r.X, r.Y, 0)));
            var b = root.Node.InverseTransformPoint(n.TransformPoint(new Vector3(r.XMax, r.YMax, 0)));
            float x0 = MathF.Max(MathF.Min(a.X, b.X), e.X), x1 = MathF.Min(MathF.Max(a.X, b.X), e.Z);
            float y0 = MathF.Max(MathF.Min(a.Y, b.Y), e.Y), y1 = MathF.Min(MathF.Max(a.Y, b.Y), e.W);
            if (x1 > x0 && y1 > y0)
                into.Add(new Box { Side = (fromLeft ? x1 - e.X : e.Z - x0) + Gap, Top = y1 - e.Y + Gap });
        }
        for (int i = 0; i < n.ChildCount; i++) Gather(n.GetChild(i), root, e, into, fromLeft);
    }
}
