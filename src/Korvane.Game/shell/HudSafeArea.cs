using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The part of a camp or level view the HUD leaves free: strips along the four sides, each a share of the window's
/// height (the HUD scales with the height). The top strip holds the bars and the player plate, the left one the goal
/// slots and the tool buttons, the right one the offer and task buttons with the arrows that page them, the bottom one
/// the map and menu buttons.
/// </summary>
public static class HudSafeArea
{
    public const float TopShare = CampStartup.HudTopShare, LeftShare = 0.25f, RightShare = 0.2f, BottomShare = 0.13f;

    /// <summary>The fixed shares: the least each strip takes, and all of them while no HUD is laid out.</summary>
    public static ViewInsets FixedInsets => new(LeftShare, RightShare, TopShare, BottomShare);

    private static ViewInsets s_measured;
    private static InLevel_UIEventHandler? s_measuredBy;

    /// <summary>
    /// The four strips as insets of a view (the reach the camera's bounds step gives past the board's edges): the
    /// live HUD's, whose bottom corners' strips come from the buttons it has laid out (<see cref="HudStrips"/>).
    /// </summary>
    public static ViewInsets Insets =>
        s_measuredBy is { IsDestroyed: false } by && ReferenceEquals(by, InLevel_UIEventHandler.Current) ? s_measured : FixedInsets;

    /// <summary>
    /// The HUD has laid its buttons out: its strips are measured again, and the camera keeps to them. Whether they
    /// changed is told.
    /// </summary>
    public static bool Remeasure(InLevel_UIEventHandler hud)
    {
        var now = HudStrips.Measure(hud);
        bool changed = !ReferenceEquals(s_measuredBy, hud) || now != s_measured;
        s_measured = now;
        s_measuredBy = hud;
        // The world map's view has no camp HUD over it: its camera keeps to the map's own bounds.
        if (CameraManager.Instance is { IsWorldMap: false } camera && camera.HudInsets != now) camera.HudInsets = now;
        return changed;
    }

    /// <summary>The free world rectangle of an orthographic view (the whole view when the strips leave no room).</summary>
    public static RectF Of(RectF worldView)
    {
        float unit = worldView.Height;
        var s = Insets;
        float left = s.Left * unit, right = s.Right * unit, top = s.Top * unit, bottom = s.Bottom * unit;
        if (left + right >= worldView.Width || top + bottom >= worldView.Height) return worldView;
        return new RectF(worldView.X + left, worldView.Y + bottom, worldView.Width - left - right, worldView.Height - top - bottom);
    }

    /// <summary>
    /// What a camera shows now that a sign over the board may stand in: inside the HUD's strips while the camp's or a
    /// level's HUD is up, the whole view where there is none.
    /// </summary>
    public static RectF FreeView(Camera camera) => InLevel_UIEventHandler.Current is { IsDestroyed: false } ? Of(camera.WorldView) : camera.WorldView;

    /// <summary>
    /// The slide of a sign over the board drawn over <paramref name="drawn"/> in <paramref name="view"/>: while its own
    /// object stands in view, or the sign itself reaches into the view, it is read whole inside <paramref name="free"/>,
    /// however far that takes; otherwise it stays over its land, out of view. A sign is so never drawn half under the
    /// HUD's bars and columns (a count hung under a landmark just over the screen's top is not left under the top bar).
    /// </summary>
    public static Vector2 KeepClear(RectF drawn, RectF view, RectF free, bool objectInView) =>
        objectInView || drawn.Overlaps(view) ? SlideInto(drawn, free, new Vector2(float.PositiveInfinity)) : Vector2.Zero;

    /// <summary>
    /// The slide that brings <paramref name="rect"/> inside <paramref name="free"/>, by at most <paramref name="most"/>
    /// each way, so a sign over land far out of view still goes with its land. Along a side the free part is too small
    /// for, the sign is centred on it (within the same limit).
    /// </summary>
    public static Vector2 SlideInto(RectF rect, RectF free, Vector2 most) =>
        new(Slide(rect.XMin, rect.XMax, free.XMin, free.XMax, most.X), Slide(rect.YMin, rect.YMax, free.YMin, free.YMax, most.Y));

    private static float Slide(float low, float high, float min, float max, float most)
    {
        float shift;
        if (high - low > max - min) shift = (min + max) / 2 - (low + high) / 2;
        else if (low < min) shift = min - low;
        else if (high > max) shift = max - high;
        else return 0f;
        return Math.Clamp(shift, -most, most);
    }
}
