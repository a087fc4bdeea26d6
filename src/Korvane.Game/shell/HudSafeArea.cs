using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The part of a camp or level view the HUD leaves free: strips along the four sides, each a share of the window's
/// height (the HUD scales with the height). The top strip holds the bars and the player plate, the left one the goal
/// slots and the tool buttons, the right one the offer and task buttons, the bottom one the map and menu buttons.
/// </summary>
public static class HudSafeArea
{
    public const float TopShare = CampStartup.HudTopShare, LeftShare = 0.25f, RightShare = 0.14f, BottomShare = 0.13f;

    /// <summary>The free world rectangle of an orthographic view (the whole view when the strips leave no room).</summary>
    public static RectF Of(RectF worldView)
    {
        float unit = worldView.Height;
        float left = LeftShare * unit, right = RightShare * unit, top = TopShare * unit, bottom = BottomShare * unit;
        if (left + right >= worldView.Width || top + bottom >= worldView.Height) return worldView;
        return new RectF(worldView.X + left, worldView.Y + bottom, worldView.Width - left - right, worldView.Height - top - bottom);
    }
}
