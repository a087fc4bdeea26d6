/*
 * Checks that a new depth on an already drawn panel reorders the next frame, both when it rises
 * above a covering panel and when it drops back.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Ui;

public class UiPanelDepthTests
{
    /// <summary>
    /// Lists source names in the order the frame draws them, so the last name is on top.
    /// </summary>
    private static string[] Drawn(HeadlessHost host) => host.Frame.Items.Select(i => i.Source!.Name).ToArray();

    [Fact]
    public void Raising_and_restoring_a_drawn_panel_moves_it_over_and_back_under_a_cover()
    {
        using var host = HeadlessHost.Start();
        var root = Ui.Root();
        var button = Ui.Panel(root.Node, "ButtonPanel", depth: 2);
        Ui.Sprite(button.Node, "Button", Vector3.Zero, 100, 100);
        var cover = Ui.Panel(root.Node, "CoverPanel", depth: 9);
        // Far larger than the button and centred on it, so the button can be topmost at its centre
        // only by being drawn later.
        Ui.Sprite(cover.Node, "Cover", Vector3.Zero, 2000, 2000);
        host.Step();
        Assert.Equal(["Button", "Cover"], Drawn(host));

        // A panel already drawn changes depth with nothing else about it changing.
        button.Depth = 10;
        host.Step();
        Assert.Equal(["Cover", "Button"], Drawn(host));
        Assert.Equal("Button", host.Frame.TopmostAt(Ui.ScreenOf(button.Node))!.Value.Source!.Name);

        button.Depth = 2;
        host.Step();
        Assert.Equal(["Button", "Cover"], Drawn(host));
    }
}
