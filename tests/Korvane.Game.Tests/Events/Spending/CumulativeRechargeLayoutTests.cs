/*
 * Builds the spending window from its template in a headless host, lets it lay itself out, and
 * compares world rectangles so that no header row overlaps the title band or the tier strip.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Events.Spending;

/// <summary>The spending campaign's window as built: its header rows sit between the title band and the tier strip.</summary>
public sealed class CumulativeRechargeLayoutTests
{
    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so they give the minimum and maximum of the
    /// rectangle.
    /// </summary>
    private static RectF WorldRect(SceneNode node)
    {
        var c = node.GetComponent<Widget>()!.WorldCorners;
        return RectF.FromMinMax(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    [Fact]
    public void The_header_rows_lie_below_the_title_band_and_above_the_tier_strip()
    {
        using var host = HeadlessHost.Start();
        Component_Vitr_CumulativeRecharge.RegisterTemplate();
        var root = Templates.Instantiate(Component_Vitr_CumulativeRecharge.Template, UiRoot.Create("Spending").Node)!;
        // The positions are read after one step, so that the layout has run.
        host.Step();
        var window = root.Find("Window")!;
        var band = WorldRect(window.Find("TitleBand")!);
        var strip = WorldRect(window.Find("panel")!);
        foreach (var name in new[] { "BannerBack", "bannerIcon", "countdownLabel", "cumulativeRechargeKey", "currentProgressValue", "progressValue",
                     "nextProgressValue", "currentProgressDistanceValue", "HelpButton", "ScrollCurrentButton" })
        {
            var node = window.Find(name) ?? throw new InvalidOperationException("no " + name);
            // Some rows are plain container nodes without a widget; their first child is measured
            // in their place.
            var rect = node.GetComponent<Widget>() is not null ? WorldRect(node) : WorldRect(node.Children[0]);
            Assert.False(rect.Overlaps(band), $"{name} {rect} lies under the title band {band}");
            Assert.False(rect.Overlaps(strip), $"{name} {rect} lies over the tier strip {strip}");
        }
        // Checked against the strip alone, not against the title band.
        var gems = WorldRect(window.Find("OpenDiamondsShop")!);
        Assert.False(gems.Overlaps(strip), $"the gem shop button {gems} lies over the tier strip {strip}");
    }
}
