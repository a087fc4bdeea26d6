/*
 * Drives the info bar and the dialogs it opens as a player would, and measures the result on
 * screen. Selected places an object, selects it and returns the bar; Click then taps a widget
 * through the pointer, and Showing tells which dialog definition is up. The layout tests turn
 * widgets into boxes and compare them with one of two Overlap methods, one in screen pixels and
 * one in world units. The popup manager, the bar and its shown setting are static and outlive a
 * test, so the constructor sets the setting and Dispose closes what is left open.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>The info bar's dialogs over the real camp, opened with the mouse: a creature's power and a kind's chain.</summary>
public sealed class InfoBarDialogTests : CampSessionTest
{
    // The bar's setting is the player's, kept in the player record: a record loaded by an earlier test may have hidden it.
    public InfoBarDialogTests() => Game.ShowingInfoBar = true;

    /// <summary>Every dialog a test opened is closed again, so no later camp finds one on screen.</summary>
    public override void Dispose()
    {
        // Closes the current popup again and again until none is left, as closing one may bring up
        // another. The limit of 8 keeps a popup that refuses to go from hanging the teardown.
        for (int i = 0; i < 8 && PopupManager.Exists && PopupManager.Instance?.GetPopup()?.Popup is { IsDestroyed: false } p; i++) p.HideAsClosed();
        Component_ObjectInfoBar.Instance?.ClearInfo();
        base.Dispose();
    }

    /// <summary>
    /// The widget's position is projected by the UI camera and tapped there, so the press takes the
    /// pointer's route and not a direct call of the handler. The steps give the UI time to react
    /// before the caller looks.
    /// </summary>
    private static void Click(HeadlessHost host, SceneNode widget)
    {
        var cam = PopupLayer.Ensure().Root.UiCamera!;
        var s = cam.WorldToScreenPoint(widget.Position);
        host.Pointer.Tap(new Vector2(s.X, s.Y));
        host.Step(3);
    }

    /// <summary>
    /// The persistent UI must exist before the bar's Instance is read. The assert also depends on
    /// the setting made in the constructor, as a bar switched off by the player is not shown on
    /// selection.
    /// </summary>
    private static (DrawnObject, Component_ObjectInfoBar) Selected(CampSession session, HeadlessHost host, string kind)
    {
        Game.EnsurePersistentUi();
        var o = PlaceNear(session, kind);
        host.Step(2);
        o.Select();
        host.Step(2);
        var bar = Component_ObjectInfoBar.Instance!;
        Assert.True(bar.IsShown);
        return (o, bar);
    }

    /// <summary>
    /// Null stands both for no manager yet and for no popup on screen, so callers can assert that
    /// nothing opened without creating a manager.
    /// </summary>
    private static PopupDefinition? Showing() => PopupManager.Exists ? PopupManager.Instance!.GetPopup()?.PopupDefinition : null;

    [Fact]
    public void A_creatures_power_opens_the_power_dialog_over_the_cursed_tree_and_an_object_without_power_opens_nothing()
    {
        using var host = StartCamp(out var session);
        // Takes whichever creature with a power comes first in the definitions, so the test is not
        // tied to one name; it throws if there is none.
        var kind = MatchObjectDefinition.Definitions.Values.First(d => d.IsAMonsterDef && d.RavoviduPower > 0);
        var (_, bar) = Selected(session, host, kind.BlueprintName);
        Assert.True(bar.RavoviduPowerContainer!.ActiveInHierarchy);

        Click(host, bar.RavoviduPowerContainer);
        var modal = Assert.IsType<ModalGeneric1ButtonDefinition>(Showing());
        Assert.EndsWith(": " + kind.RavoviduPower, modal.HeaderText);
        Assert.NotEmpty(modal.BodyText);
        Assert.Equal("Cursed_Forest_Tree", modal.FocalObjectDefinition?.BlueprintName);
        Assert.False(modal.ShowRaysForFocalObject);
        Assert.False(modal.ShowBackDrop);
        var shown = PopupManager.Instance!.GetPopup()!.Popup as Component_Vitr_ModalDialog1ButtonPlain;
        Assert.Equal(modal.HeaderText, shown!.Header!.Text);
        // The first dialog has to be gone before the pebble is tried, or the later check for no
        // dialog would find this one.
        shown.HideAsClosed();
        host.Step(3);

        var (pebble, _) = Selected(session, host, "Pebble_2");
        Assert.False(bar.RavoviduPowerContainer.ActiveInHierarchy);
        // The power widget is hidden for a pebble and cannot be clicked, so the handler is called
        // directly to show that it refuses by itself.
        bar.RavoviduPowerClicked();                                       // only a creature has a power to explain
        host.Step(2);
        Assert.Null(Showing());
        _ = pebble;
    }

    [Fact]
    public void The_chain_button_opens_the_chain_view_with_every_member_in_order_question_marks_until_opened()
    {
        using var host = StartCamp(out var session);
        var (o, bar) = Selected(session, host, "Pebble_3");
        Assert.True(bar.ChainInfoButton_ForNonRavovidus!.ActiveInHierarchy);
        Click(host, bar.ChainInfoButton_ForNonRavovidus);

        var d = Assert.IsType<DiscoveryMenuDefinition>(Showing());
        Assert.Equal(DiscoveryMenuTypeID.ChainInfo, d.Type);
        Assert.Same(o.Definition, d.Definition);
        host.StepSeconds(0.5);
        var menu = Assert.IsType<Menu_ItemsDiscovered>(PopupManager.Instance!.GetPopup()!.Popup);
        Assert.True(menu.m_headerChainInfo!.ActiveSelf);
        Assert.False(menu.m_headerDiscovery!.ActiveSelf);
        // The comparison below is by sequence, so a missing, extra or misplaced row fails it.
        var chain = DiscoveryChain.Chains[o.Definition!.EnglishChainName].Members.ToList();
        Assert.Equal(chain, menu.GridChildren.Select(r => r.m_def));
        for (int i = 0; i < chain.Count; i++)
        {
            var row = menu.GridChildren[i];
            bool opened = chain[i].DiscoveryState == DiscoveryItemStateID.Discovered;
            Assert.Equal(opened, row.m_unlockedStateContainer!.ActiveSelf);
            Assert.Equal(opened, row.Icon!.Node.ActiveSelf);
            // An arrow points on to the next member, so the last row has none: in a chain of 4,
            // rows 0 to 2 show it and row 3 does not.
            Assert.Equal(i < chain.Count - 1, row.m_arrow!.ActiveSelf);
        }
        menu.CloseAndClear();
        host.StepSeconds(0.5);
        Assert.Empty(menu.GridChildren);
    }

    /// <summary>A widget's box on the screen, in pixels.</summary>
    private static (Vector2 Min, Vector2 Max) ScreenBox(Widget w)
    {
        // Two opposite corners go through the node's full transform, so scaling by parents counts.
        // Min and max start at the far extremes and close in on the corners, which gives the right
        // order even if the projection flips an axis. Two corners are enough as long as the widget
        // is not rotated.
        var cam = PopupLayer.Ensure().Root.UiCamera!;
        var r = w.LocalRect;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var c in new[] { new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height) })
        {
            var s = cam.WorldToScreenPoint(Vector3.Transform(new Vector3(c, 0), w.Node.LocalToWorld));
            min = Vector2.Min(min, new Vector2(s.X, s.Y)); max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return (min, max);
    }

    /// <summary>
    /// Half a pixel of overlap is forgiven, so rounding at a shared edge does not count. With a
    /// ending at 100, b starting at 99.6 is clear (99.6 is not below 99.5), while b starting at 99
    /// overlaps.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;

    /// <summary>How many pixels high a label's letters are drawn, after any shrinking to fit.</summary>
    private static float ScreenTextHeight(UiLabel l)
    {
        // Projects the label's origin and a point one font size above it and takes the distance
        // between them. A size of 20 on a node drawn at half a pixel per unit gives 10.
        var cam = PopupLayer.Ensure().Root.UiCamera!;
        var a = cam.WorldToScreenPoint(Vector3.Transform(Vector3.Zero, l.Node.LocalToWorld));
        var b = cam.WorldToScreenPoint(Vector3.Transform(new Vector3(0, l.Layout.FontSize, 0), l.Node.LocalToWorld));
        return MathF.Abs(b.Y - a.Y);
    }

    [Fact]
    public void The_chain_view_draws_its_help_texts_readably_and_its_red_dots_cover_no_label()
    {
        using var host = StartCamp(out var session);
        var (o, bar) = Selected(session, host, "Bramble_3");
        var chain = DiscoveryChain.Chains[o.Definition!.EnglishChainName].Members.ToList();
        // Members not yet discovered show question marks, so the whole chain is marked discovered
        // before the view opens and its rows are filled.
        foreach (var m in chain) m.DiscoveryState = DiscoveryItemStateID.Discovered;
        Click(host, bar.ChainInfoButton_ForNonRavovidus!);
        host.StepSeconds(1);
        var menu = Assert.IsType<Menu_ItemsDiscovered>(PopupManager.Instance!.GetPopup()!.Popup);
        Assert.NotEmpty(menu.GridChildren);
        var labels = new List<UiLabel>();
        menu.Node.GetComponentsInChildren(labels);
        // Makes sure a real help text is among the labels, since the height check below would pass
        // without one.
        Assert.Contains(labels, l => l.Node.Name == "Description" && l.Text.Length > 40);
        // Labels that are inactive or blank after processing draw nothing and are skipped; the
        // others must be at least 11 pixels high.
        foreach (var l in labels)
            if (l.IsActiveAndEnabled && l.ProcessedText.Trim().Length > 0)
                Assert.True(ScreenTextHeight(l) >= 11, l.Node.Name + " \"" + l.ProcessedText + "\" is drawn " + ScreenTextHeight(l) + " px high");
        foreach (var row in menu.GridChildren)
        {
            row.m_baubelIcon!.SetActive(true);                   // where the red dot shows when it does
            var dot = ScreenBox(row.m_baubelIcon.GetComponent<UiSprite>()!);
            foreach (var l in new[] { row.m_labelLevel!, row.m_labelName!, row.m_labelRarity! })
                Assert.False(Overlap(dot, ScreenBox(l)), "the red dot covers " + l.Node.Name + " of " + row.m_def!.BlueprintName);
            // The help text, wrapped, keeps clear of the rarity line above it.
            Assert.False(Overlap(ScreenBox(row.m_itemDesc!), ScreenBox(row.m_labelRarity!)), "the help text runs into the rarity of " + row.m_def!.BlueprintName);
        }
    }

    [Fact]
    public void The_bar_and_its_tab_leave_the_HUDs_corner_buttons_uncovered()
    {
        using var host = StartCamp(out var session);
        var (_, bar) = Selected(session, host, "Pebble_2");
        var hud = InLevel_UIEventHandler.Current!;
        // The two parts of the bar that could lie over a button: the tab beside it and the
        // background of its panel.
        var covering = new[] { bar.ShowHideButton!.GetComponent<UiSprite>()!, bar.ObjectInfoPanel!.Find("Panel")!.GetComponent<UiSprite>()! };
        var corner = new List<(string Name, UiSprite Back)>();
        // A HUD object that is absent or has no sprite of its own is left out of the comparison.
        foreach (var n in new[] { hud.hud_button_commandCenter, hud.worldMapButton, hud.Obj_NormalLevel_ExitButton, hud.Obj_PointsArea?.Find("Back") })
            if (n?.GetComponent<UiSprite>() is { } back) corner.Add((n.Name, back));
        foreach (var over in covering)
            foreach (var (name, back) in corner)
                Assert.False(Overlap(over, back), $"the info bar's {over.Node.Name} covers the {name} button");
    }

    /// <summary>
    /// Works on the sprites' world corners, with no tolerance. Corners 0 and 2 lie opposite each
    /// other, and Min and Max order them whichever way the sprite is turned over. The comparisons
    /// are strict, so boxes that merely touch, such as 0 to 2 and 2 to 4, do not overlap.
    /// </summary>
    private static bool Overlap(UiSprite a, UiSprite b)
    {
        static (float X0, float Y0, float X1, float Y1) Box(UiSprite s)
        {
            var c = s.WorldCorners;
            return (Math.Min(c[0].X, c[2].X), Math.Min(c[0].Y, c[2].Y), Math.Max(c[0].X, c[2].X), Math.Max(c[0].Y, c[2].Y));
        }
        var (ax0, ay0, ax1, ay1) = Box(a);
        var (bx0, by0, bx1, by1) = Box(b);
        return ax0 < bx1 && bx0 < ax1 && ay0 < by1 && by0 < ay1;
    }

    [Fact]
    public void The_tab_beside_the_bar_hides_it_with_a_tip_and_brings_it_back_and_goes_with_the_selection()
    {
        using var host = StartCamp(out var session);
        var (o, bar) = Selected(session, host, "Pebble_2");
        Assert.True(bar.ShowHideButton!.ActiveInHierarchy);
        Assert.True(bar.ShowHideButton_LeftArrow!.ActiveSelf);

        // The click flips the player's setting, not the selection: the object stays selected,
        // which is why the tab is still there and a second click can bring the bar back.
        Click(host, bar.ShowHideButton);
        Assert.False(Game.ShowingInfoBar);
        Assert.False(bar.IsShown);
        Assert.True(bar.ShowHideButton.ActiveInHierarchy);               // the tab stays to bring it back
        Assert.True(bar.ShowHideButton_RightArrow!.ActiveSelf);
        Assert.Contains("tip:Tip_InfoBar", TapFeedback.Recent);

        Click(host, bar.ShowHideButton);
        Assert.True(Game.ShowingInfoBar);
        Assert.True(bar.IsShown);
        // Here the setting stays on and the selection ends, which takes the tab away too.
        o.Deselect();
        host.Step(2);
        Assert.False(bar.ShowHideButton.ActiveInHierarchy);
    }
}
