/*
 * Instantiates the scratch-card window from its template on a headless host, compares sprite edges
 * worked out from positions and heights, then switches tabs and reads which panels are active. The
 * constructor and Dispose both reset the static check manager, so state held there does not pass
 * from one test to the next.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Events.Scratch;

/// <summary>The scratch-card window's scratch panel beside its tabs: it leaves the tab row uncovered and goes with the card tab.</summary>
public sealed class ScratchCardWindowLayoutTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public ScratchCardWindowLayoutTests() => ScratchCradCheckManager.ResetForTests();

    public void Dispose()
    {
        ScratchCradCheckManager.ResetForTests();
        host.Dispose();
    }

    [Fact]
    public void The_scratch_panel_lies_below_the_tabs_and_another_tab_hides_it_until_the_card_tab_is_back()
    {
        Component_Vitr_ScratchCardCheck.RegisterTemplate();
        var window = Templates.Instantiate(Component_Vitr_ScratchCardCheck.Template, null)!.GetComponent<Component_Vitr_ScratchCardCheck>()!;
        var back = window.LuckDrawPanel!.Find("LuckDrawBack")!.GetComponent<UiSprite>()!;
        // Position is taken as the sprite's centre with Y pointing up: a centre at 10 and a height
        // of 100 put the top at 60.
        float top = back.Node.Position.Y + back.Height / 2f;
        foreach (var tab in window.TabMarkers)
            Assert.True(top <= tab!.Node.Position.Y - tab.Height / 2f, $"the scratch panel's top {top} reaches into the tab {tab.Node.Name}.");
        // Every cell and button of the panel stays inside it.
        var sprites = new List<UiSprite>();
        window.LuckDrawPanel.GetComponentsInChildren(sprites, includeInactive: true);
        foreach (var s in sprites)
            if (s != back) Assert.True(s.Node.Position.Y + s.Height / 2f <= top + 1, $"{s.Node.Name} sticks out over the panel's top.");

        // The panels are switched on by hand first, so the hidden scratch panel after
        // SetButtonActive(2) is the tab's doing and not a panel that was never shown.
        window.MainPanel!.SetActive(true);
        window.MainCardPanel!.SetActive(true);
        window.LuckDrawPanel.SetActive(true);
        window.SetButtonActive(2);
        Assert.False(window.LuckDrawPanel.ActiveInHierarchy);
        Assert.True(window.EventStorePanel!.ActiveInHierarchy);
        window.SetButtonActive(1);
        Assert.True(window.LuckDrawPanel.ActiveInHierarchy);
    }
}
