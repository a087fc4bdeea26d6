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

    /// <summary>The four strips as insets of a view (the reach the camera's bounds step gives past the board's edges).</summary>
    public static ViewInsets Insets => new(LeftShare, RightShare, TopShare, BottomShare);

    /// <summary>The free world rectangle of an orthographic view (the whole view when the strips leave no room).</summary>
    public static RectF Of(RectF worldView)
    {
        float unit = worldView.Height;
        float left = LeftShare * unit, right = RightShare * unit, top = TopShare * unit, bottom = BottomShare * unit;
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
