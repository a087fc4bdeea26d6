using Korvane.Engine;

namespace Zarvo.Korvane;

public partial class GuiManager
{
    /// <summary>
    /// The screen region between the ratios (from the bottom-left corner, cut to whole pixels) as a world rectangle:
    /// its origin is the region's top-left corner and its size reaches the bottom-right, so the height is negative.
    /// Without a camera the screen pixels are taken as world units.
    /// </summary>
    public static RectF GetWorldSpaceRectOfScreenByRatio(float ratioStartX, float ratioStartY, float ratioEndX, float ratioEndY)
    {
        float w = Engine.IsRunning ? Screen.Width : 0, h = Engine.IsRunning ? Screen.Height : 0;
        var topLeft = new System.Numerics.Vector3(MathF.Floor(ratioStartX * w), MathF.Floor(ratioEndY * h), 0);
        var bottomRight = new System.Numerics.Vector3(MathF.Floor(ratioEndX * w), MathF.Floor(ratioStartY * h), 0);
        if (Camera.Main is { } cam)
        {
            topLeft = cam.ScreenToWorldPoint(topLeft);
            bottomRight = cam.ScreenToWorldPoint(bottomRight);
        }
        return new RectF(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }
}
