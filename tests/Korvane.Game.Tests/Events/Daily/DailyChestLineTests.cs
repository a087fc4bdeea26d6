using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Events.Daily;

/// <summary>The daily chest's line over the land stays readable beside the HUD: slid clear of it, or put away.</summary>
public sealed class DailyChestLineTests
{
    // A 16 x 9 view: the HUD's left strip is 2.25 wide, its bottom one 1.17 high, its top one 1.53 high.
    private static readonly RectF View = new(0, 0, 16, 9);
    private static readonly Vector2 Line = new(3, 0.5f);

    [Theory]
    [InlineData(8f, 4f, true, 0f, 0f)]          // in the free middle: stays where it is
    [InlineData(3.0f, 4f, true, 0.75f, 0f)]     // a quarter under the left column: slides clear of it
    [InlineData(1.5f, 4f, false, 0f, 0f)]       // mostly under the left column: put away, not cut in half
    [InlineData(8f, 1.2f, true, 0f, 0.22f)]     // dipping into the bottom strip: slides up
    [InlineData(8f, 8.7f, false, 0f, 0f)]       // mostly under the top bars
    [InlineData(-5f, 4f, false, 0f, 0f)]        // off the view's edge
    public void The_line_slides_clear_of_the_hud_or_waits_while_most_of_it_is_under_it(float x, float y, bool shown, float dx, float dy)
    {
        var (shift, show) = DailyChestView.LineSlide(new Vector3(x, y, 0), Line, View);
        Assert.Equal(shown, show);
        Assert.Equal(dx, shift.X, 2);
        Assert.Equal(dy, shift.Y, 2);
        if (!show) return;
        // Once slid, all of it stands in the part of the view the HUD leaves free.
        var free = HudSafeArea.Of(View);
        var at = new Vector2(x, y) + shift;
        Assert.True(at.X - Line.X / 2 >= free.XMin - 1e-3f && at.X + Line.X / 2 <= free.XMax + 1e-3f);
        Assert.True(at.Y - Line.Y / 2 >= free.YMin - 1e-3f && at.Y + Line.Y / 2 <= free.YMax + 1e-3f);
    }
}
