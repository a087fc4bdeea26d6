using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Board;

/// <summary>
/// A working creature's bar over the other widgets of the board's in-world UI that stand on the same spot (a build
/// site's repair box, a fog label): drawn whole and last, whichever of them was rented first.
/// </summary>
public sealed class WorkMeterDrawOrderTests : CampSessionTest
{
    /// <summary>The first and last items of the frame drawn from a node or below it.</summary>
    private static (int First, int Last) Items(DrawList frame, SceneNode node)
    {
        int first = -1, last = -1;
        for (int i = 0; i < frame.Items.Count; i++)
            for (var n = frame.Items[i].Source; n is not null; n = n.Parent)
                if (ReferenceEquals(n, node))
                {
                    if (first < 0) first = i;
                    last = i;
                    break;
                }
        return (first, last);
    }

    [Theory]
    [InlineData(Monster.k_HarvestMeterTemplate, true)]     // rented before the others: first in the hierarchy
    [InlineData(Monster.k_HarvestMeterTemplate, false)]
    [InlineData(Component_Constructible.k_BuildMeter, true)]
    public void A_working_creatures_bar_draws_whole_over_a_site_box_and_a_fog_label_on_its_spot(string meterTemplate, bool meterFirst)
    {
        using var host = StartCamp(out var session);
        GuideStepRecord.StartPastGuide();
        host.Step();
        var board = session.Board;
        Monster.EnsureHarvestMeterTemplate();
        LandMarkBars.EnsureRegistered();
        var fogArea = new SceneNode("FogAreaFixture").AddComponent<Component_FogArea>();

        SceneNode? meter = null;
        if (meterFirst) meter = board.Rent(meterTemplate);
        var slider = board.Rent(Component_LandMark.k_RepairSlider)!;
        var label = FogLabelView.Attach(fogArea)!;
        meter ??= board.Rent(meterTemplate);
        Assert.NotNull(meter);

        // All three on the spot in the middle of the view, at the meters' scale.
        var at = new Vector3(session.Camera.Position.X, session.Camera.Position.Y, -1);
        foreach (var n in new[] { meter!, slider })
        {
            n.LocalScale = new Vector3(Component_ProgressMeter.k_VitrtoWorldProgressMeterScale.X / Zarvo.Korvane.Board.InWorldUIScale,
                Component_ProgressMeter.k_VitrtoWorldProgressMeterScale.Y / Zarvo.Korvane.Board.InWorldUIScale, 1);
            n.Position = at;
        }
        label.Place(at);
        if (slider.GetComponentInChildren<UiLabel>() is { } count) count.Text = "0/3";
        if (meter.GetComponentInChildren<UiLabel>() is { } seconds) seconds.Text = "5s";
        host.Step(3);

        var frame = host.Frame;
        var bar = Items(frame, meter);
        var box = Items(frame, slider);
        var fog = Items(frame, label.Root!);
        Assert.True(bar.First >= 0 && box.First >= 0 && fog.First >= 0, $"drawn: bar {bar}, box {box}, fog label {fog}");
        Assert.True(bar.First > box.Last, $"the site's box (items {box}) draws over the creature's bar (items {bar})");
        Assert.True(bar.First > fog.Last, $"the fog label (items {fog}) draws over the creature's bar (items {bar})");
    }
}
