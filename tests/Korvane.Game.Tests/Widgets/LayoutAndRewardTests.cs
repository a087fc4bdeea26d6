/*
 * Checks how widgets fit the screen, how attachments sort, how touches scale or get blocked, and
 * what reward cells and reward popups show. Tests build scene nodes by hand, wire the component's
 * fields, and either call the component directly or advance frames with the inherited host before
 * reading the result. Popup tests go through the inherited Manager and pick up the visible popup
 * with Shown. The simulated device and the orientation are static, so they are reset around each
 * test; a replaced localization source is put back in a finally block.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Popups;

namespace Zarvo.Korvane.Tests.Widgets;

public sealed class LayoutAndRewardTests : PopupTest
{
    /// <summary>
    /// xUnit creates a new instance for each test and disposes it afterwards, so Reset runs on both
    /// sides of a test and a simulated device can't leak into the next one.
    /// </summary>
    public LayoutAndRewardTests() => Reset();
    public override void Dispose() { Reset(); base.Dispose(); }

    private static void Reset()
    {
        SafeAreaUtils.SimulatedDevice = SafeAreaUtils.SimulatedDeviceType.None;
        SafeAreaUtils.Orientation = ScreenOrientation.Landscape;
    }

    [Fact]
    public void Notchless_and_desktop_screens_have_no_insets()
    {
        Assert.False(SafeArea.EqualOrGreatIphoneX());
        foreach (var d in new[] { SafeAreaUtils.SimulatedDeviceType.None, SafeAreaUtils.SimulatedDeviceType.Notchless })
        {
            SafeAreaUtils.SimulatedDevice = d;
            Assert.Equal((0f, 0f, 1f), (SafeAreaUtils.LeftOffset(), SafeAreaUtils.RightOffset(), SafeAreaUtils.GetNormalizedHeight()));
        }
        SafeAreaUtils.SimulatedDevice = SafeAreaUtils.SimulatedDeviceType.iPhoneX_Right;
        Assert.Equal(0.9492754f, SafeAreaUtils.GetNormalizedHeight());
        // The inset is the part of a 1280-wide screen outside the safe width: 1280 - 1142.86 is
        // about 137.14, compared to two decimals.
        Assert.Equal(1280 - 0.89285713f * 1280, SafeAreaUtils.RightOffset(), 2);
    }

    /// <summary>
    /// Builds a refreshed area whose left inset is capped at 60 and right inset at 20. The device
    /// and orientation are set before Refresh, because the insets come from them. The widget's
    /// offsets and the remembered original offsets start equal at 10 and -10, so a difference
    /// afterwards is the work of Refresh.
    /// </summary>
    private static SafeArea Area(bool container, SafeAreaUtils.SimulatedDeviceType device, ScreenOrientation orientation = ScreenOrientation.Landscape)
    {
        SafeAreaUtils.SimulatedDevice = device;
        SafeAreaUtils.Orientation = orientation;
        var a = new SceneNode("A").AddComponent<SafeArea>();
        a.IsContainer = container;
        a.left = new SafeArea.Side(true, 60);
        a.right = new SafeArea.Side(true, 20);
        a.Widget = a.Node.AddComponent<UiWidget>();
        a.Widget.Left.Absolute = 10; a.Widget.Right.Absolute = -10;
        a.OriginalLeftOffset = 10; a.OriginalRightOffset = -10;
        a.LastSafeArea = default;
        a.Refresh();
        return a;
    }

    /// <summary>
    /// With a left inset of 60, a plain widget goes from 10 to 70 and from -10 to 50, keeping its
    /// width. A container moves only the side at the notch: left to 70 with right still at -10, or,
    /// for a right inset of 20, right to -30 with left still at 10.
    /// </summary>
    [Theory]
    [InlineData(false, SafeAreaUtils.SimulatedDeviceType.iPhoneX_Left, 70, 50)]      // inset 68.6 capped at 60 moves both sides
    [InlineData(true, SafeAreaUtils.SimulatedDeviceType.iPhoneX_Left, 70, -10)]      // a container only shrinks
    [InlineData(true, SafeAreaUtils.SimulatedDeviceType.Android_Right, 10, -30)]     // right inset capped at 20
    [InlineData(false, SafeAreaUtils.SimulatedDeviceType.None, 10, -10)]             // plain landscape, no notch side
    public void Safe_area_insets_move_or_shrink_the_widget(bool container, SafeAreaUtils.SimulatedDeviceType device, int left, int right)
    {
        var a = Area(container, device);
        Assert.Equal((left, right), (a.Widget!.Left.Absolute, a.Widget.Right.Absolute));
    }

    [Fact]
    public void Portrait_without_a_simulated_side_leaves_the_widget_alone()
    {
        var a = Area(false, SafeAreaUtils.SimulatedDeviceType.Notchless, ScreenOrientation.Portrait);
        Assert.Equal((10, -10), (a.Widget!.Left.Absolute, a.Widget.Right.Absolute));
    }

    /// <summary>
    /// The rows place the lower limit between 1.3 and about 1.367 (4.1 / 3) and the upper limit
    /// from 3 up to below 3.2. With showInRange false the same aspects give the opposite answer.
    /// </summary>
    [Theory]
    [InlineData(true, 1.3f, false)]
    [InlineData(true, 4.1f / 3f, true)]
    [InlineData(true, 16f / 9f, true)]
    [InlineData(true, 3f, true)]
    [InlineData(true, 3.2f, false)]
    [InlineData(false, 1.3f, true)]     // outside the range shows the node
    [InlineData(false, 16f / 9f, false)]
    [InlineData(false, 3.2f, true)]
    public void Ratio_switch_shows_inside_or_outside_its_range(bool showInRange, float aspect, bool shown)
    {
        // ShouldShow takes the aspect as an argument, so the rule is tested without changing the
        // screen.
        var t = new SceneNode("T").AddComponent<ToggleObjectWithScreenRatio>();
        t.showInRange = showInRange;
        Assert.Equal(shown, t.ShouldShow(aspect));
    }

    [Fact]
    public void A_placed_sorter_waits_out_of_the_late_pass_until_its_root_changes_order_or_it_is_told_to_place_again()
    {
        var root = new SceneNode("Root");
        var rootSprite = root.AddComponent<SpriteRenderer>();
        var sorter = root.AddComponent<UpdateAttachmentSortOrder>();
        var front = new SceneNode("Front", root).AddComponent<SpriteRenderer>();
        // rootObject is left unset here, and the sorter follows the sprite on its own node. The
        // first attachment in front is placed two above it, so 10 gives 12.
        sorter.attachmentsInFront = [front];
        rootSprite.SortingOrder = 10;
        host.Step(2);
        Assert.Equal(12, front.SortingOrder);
        // Resting means the sorter has left the per-frame late pass. A change of the root's order
        // must wake it, and it must rest again once it has placed the attachments.
        Assert.True(sorter.LateUpdateResting);

        rootSprite.SortingOrder = 30;            // the object moved a row nearer
        host.Step();
        Assert.Equal(32, front.SortingOrder);
        Assert.True(sorter.LateUpdateResting);

        front.SortingOrder = 0;                  // an attachment swapped in, as a lock's is
        // The sorter compares the root's order with lastSortOrder. The root still stands at 30, so
        // a value that differs from it is what makes the next step place the attachments again.
        sorter.lastSortOrder = -1000;
        host.Step();
        Assert.Equal(32, front.SortingOrder);

        var other = new SceneNode("Other").AddComponent<SpriteRenderer>();
        other.SortingOrder = 50;
        // Assigning another root is enough to place again, at 50 + 2, and from then on only the
        // new root's changes count.
        sorter.rootObject = other;
        host.Step();
        Assert.Equal(52, front.SortingOrder);
        rootSprite.SortingOrder = 70;            // the old root is no longer followed
        host.Step();
        Assert.Equal(52, front.SortingOrder);
        other.SortingOrder = 60;
        host.Step();
        Assert.Equal(62, front.SortingOrder);

        SceneNode.Destroy(sorter);
        host.Step();
        // Destroying the sorter has to take its listener off the root, or the sprite would go on
        // notifying a destroyed component.
        Assert.Null(other.OrderListener);
    }

    [Fact]
    public void Attachments_sort_around_their_root_and_lay_out_flat_as_an_icon()
    {
        var root = new SceneNode("Root");
        var sorter = root.AddComponent<UpdateAttachmentSortOrder>();
        sorter.rootObject = root.AddComponent<SpriteRenderer>();
        SpriteRenderer R(string name) => new SceneNode(name, root).AddComponent<SpriteRenderer>();
        var (b0, b1, f0, f1) = (R("b0"), R("b1"), R("f0"), R("f1"));
        // A null entry is skipped but keeps its slot. With the root at 10, slot 0 behind gets 8
        // and b1 in slot 2 gets 6, while the front slots get 12 and 13.
        sorter.attachmentsBehind = [b0, null, b1];
        sorter.attachmentsInFront = [f0, f1];
        sorter.rootObject.SortingOrder = 10;
        sorter.InitAsMonster(0);
        // 99 is a marker: it survives the next InitAsMonster because the root's order hasn't
        // changed, and gives way to 20 - 2 = 18 once it has.
        b0.SortingOrder = 99;
        sorter.InitAsMonster(0);     // root unchanged: nothing is redone
        Assert.Equal((99, 6, 12, 13), (b0.SortingOrder, b1.SortingOrder, f0.SortingOrder, f1.SortingOrder));
        sorter.rootObject.SortingOrder = 20;
        sorter.InitAsMonster(0);
        Assert.Equal(18, b0.SortingOrder);

        // The child hangs under f1, which the icon layout is about to move in depth, so it would
        // be carried along unless its world position were restored.
        var child = new SceneNode("Child", f1.Node) { Position = new Vector3(1, 2, 3) };
        sorter.InitAsDrawnIcon();
        Assert.Equal((0, 0, 0), (b1.SortingOrder, f1.SortingOrder, sorter.rootObject.SortingOrder));
        // As an icon all sorting orders are 0 and depth does the sorting instead: attachments
        // behind get a positive Z, such as 1.4 for slot 2, and those in front a negative one, such
        // as -1.2 for slot 1.
        Assert.Equal(1.4f, b1.Node.LocalPosition.Z, 3);
        Assert.Equal(-1.2f, f1.Node.LocalPosition.Z, 3);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), child.Position) < 1e-4f, "children keep their world positions");
        Assert.True(sorter.isDrawnIcon);
    }

    [Fact]
    public void A_touch_scaled_node_grows_to_its_limit_then_returns_exactly_and_turns_off()
    {
        var t = new SceneNode("T").AddComponent<SceneNodeTouchScale>();
        // Pressed is repeated before each step because the node shrinks back once the presses
        // stop. Sixty presses are enough to reach the limit of 1.35, and further ones don't pass
        // it.
        for (int i = 0; i < 60; i++) { t.Pressed(); host.Step(); }
        Assert.Equal(1.35f, t.Node.LocalScale.X, 3);
        host.StepSeconds(2);
        // The comparison has no tolerance: the scale must end at exactly one, not merely close to
        // it, before the component turns itself off.
        Assert.Equal(Vector3.One, t.Node.LocalScale);
        Assert.False(t.Enabled);
    }

    [Fact]
    public void Screens_under_a_popup_take_no_touches_except_under_the_level_info_panel()
    {
        var root = UiRoot.Create("Under");
        root.Node.AddComponent<Component_GraphicRaycasterController>();
        Manager.ShowPopup("A", UI.PopupAdditionMode.STACK);
        // The controller reacts during a frame, so InputEnabled is read only after a step; closing
        // is given three steps before touches are expected back.
        host.Step();
        Assert.False(root.InputEnabled);
        Manager.CurrentlyShowingPopup!.HideAsClosed();
        host.Step(3);
        Assert.True(root.InputEnabled);
    }

    // ------------------------------------------------------------ rewards

    private static MatchObjectDefinition Def(string name, int visibleLevel = 2, bool egg = false, bool nest = false)
    {
        // ItemLevel is fixed at 7, which is where the "Lv 7" in the cell test comes from.
        // Categories is assigned only for a nest and otherwise keeps its default.
        var d = new MatchObjectDefinition { BlueprintName = name, VisibleLevel = visibleLevel, ItemLevel = 7, IsEgg = egg };
        if (nest) d.Categories = [CategoryID.Nests];
        return d;
    }

    /// <summary>
    /// The badge is hidden for a nest, for an egg and for a visible level of 0. The two season pass
    /// items show their count as a percentage, the others as a bare number.
    /// </summary>
    [Theory]
    [InlineData("Berry_3", 2, false, false, true, "20")]
    [InlineData("Nest_1", 2, false, true, false, "20")]
    [InlineData("Egg_1", 2, true, false, false, "20")]
    [InlineData("Wonder_1", 0, false, false, false, "20")]
    [InlineData("SeasonPass_Potion_1", 1, false, false, true, "20%")]
    [InlineData("SeasonPass_Hourglass", 1, false, false, true, "20%")]
    public void Reward_cells_show_the_level_badge_and_count_by_kind(string name, int level, bool egg, bool nest, bool badge, string count)
    {
        var n = new SceneNode("Cell");
        var cell = n.AddComponent<RewardItem>();
        cell.m_ItemLvLabel = new SceneNode("Lv", n).AddComponent<UiLabel>();
        cell.m_ItemLvIcon = new SceneNode("LvIcon", n).AddComponent<UiSprite>();
        cell._rewardCount = new SceneNode("Count", n).AddComponent<UiLabel>();
        cell._rarityIcon = new SceneNode("Rarity", n).AddComponent<UiSprite>();
        cell._rewardIcon = new SceneNode("Icon", n).AddComponent<Component_Vitr_DrawnObjectIcon>();
        cell.SetReward(Def(name, level, egg, nest), RarityID.Epic, 20, needMask: true);
        Assert.Equal(badge, cell.m_ItemLvLabel.Node.ActiveSelf);
        Assert.Equal(badge, cell.m_ItemLvIcon.Node.ActiveSelf);
        // The level text is written even in the rows where the badge is hidden, so hiding works on
        // the nodes and not by clearing the text.
        Assert.Equal("Lv 7", cell.m_ItemLvLabel.Text);
        Assert.Equal(count, cell._rewardCount.Text);
        Assert.Equal("Item_Level_B", cell._rarityIcon.SpriteName);
        Assert.Equal(Rarity.RaritySpriteLevelFontOutlIneColor[RarityID.Epic].ToColor(), cell.m_ItemLvLabel.EffectColor);
        // needMask has to reach the sprite of the drawn icon itself, or the icon would show
        // outside a masked scroll area.
        Assert.Equal(SpriteMaskInteraction.VisibleInsideMask, cell.GetIconDrwanObj()!.GetComponent<SpriteRenderer>()!.MaskInteraction);
    }

    [Fact]
    public void A_disabled_elite_cell_is_grey_with_a_red_cross_and_the_elite_label()
    {
        var n = new SceneNode("Cell");
        var c = n.AddComponent<Component_Vitr_RewardScrollItem>();
        // The marks start inactive, so one found active afterwards was switched on by SetInfo.
        SceneNode Off(string name) { var x = new SceneNode(name, n); x.SetActive(false); return x; }
        UiLabel L(string name) => new SceneNode(name, n).AddComponent<UiLabel>();
        (c.m_redX, c.m_greenCheck, c.m_eliteStars, c.m_exaltedStars) = (Off("x"), Off("check"), Off("elite"), Off("exalted"));
        (c.m_itemName, c.m_itemLevel, c.m_itemDesc) = (L("name"), L("level"), L("desc"));
        c.m_eliteOnly = L("eliteOnly"); c.m_eliteOnly.Node.SetActive(false);
        // The outline is switched on first so that the None expected below proves SetInfo removed
        // it.
        c.m_itemName.Effect = LabelEffect.Outline;
        c.SetInfo(Def("Berry_3"), RewardTierID.Elite, enabled: false);
        Assert.True(c.m_redX.ActiveSelf && !c.m_greenCheck.ActiveSelf && c.m_eliteStars.ActiveSelf && c.m_eliteOnly.Node.ActiveSelf);
        Assert.False(c.m_exaltedStars.ActiveSelf);
        Assert.Equal(LabelEffect.None, c.m_itemName.Effect);
        Assert.All(new[] { c.m_itemName, c.m_itemLevel, c.m_itemDesc }, l => Assert.Equal(Component_Vitr_RewardScrollItem.Grey, l.Color));
    }

    [Fact]
    public void An_enabled_cell_writes_its_name_and_rarity_in_the_rarity_colours_with_their_shadow()
    {
        var n = new SceneNode("Cell");
        var c = n.AddComponent<Component_Vitr_RewardScrollItem>();
        UiLabel L(string name) => new SceneNode(name, n).AddComponent<UiLabel>();
        (c.m_itemName, c.m_rarity) = (L("name"), L("rarity"));
        var rare = Rarity.Rarities[RarityID.Rare];
        var def = Def("Berry_3");
        def.Rarity = rare;
        c.SetInfo(def, RewardTierID.Free, enabled: true);
        Assert.Equal((rare.Name, rare.TextColor, rare.TextShadowColor), (c.m_rarity.Text, c.m_rarity.Color, c.m_rarity.EffectColor));
        Assert.Equal((rare.TextColor, rare.TextShadowColor), (c.m_itemName.Color, c.m_itemName.EffectColor));
    }

    [Fact]
    public void The_reward_tooltip_follows_the_pointer()
    {
        var o = new SceneNode("R").AddComponent<Component_RewardObject>();
        o.OnHover(true);   // no tooltip: nothing happens
        o.tooltip = new SceneNode("Tip", o.Node);
        // Leaving is tried first because a new node starts active; starting with entering would
        // pass even if OnHover did nothing.
        o.OnHover(false);
        Assert.False(o.tooltip.ActiveSelf);
        o.OnHover(true);
        Assert.True(o.tooltip.ActiveSelf);
    }

    /// <summary>
    /// Steps one frame so that a popup just requested can appear, then returns it. IsType accepts
    /// the exact type only, so a derived popup fails the test.
    /// </summary>
    private T Shown<T>() where T : Popup { host.Step(); return Assert.IsType<T>(Manager.CurrentlyShowingPopup); }

    [Fact]
    public void Accepting_a_showcase_closes_it_or_closes_every_popup_before_the_jump()
    {
        // The showcase definition is shown through a registered template, so registration has to
        // come before ShowPopup.
        RewardTemplates.RegisterAll();
        var order = new List<string>();
        // With no jump action, accepting just closes the popup, and its close callback must run
        // exactly once.
        Manager.ShowPopup(new LegendaryShowcasePopupDefintion("Berry_3", "T", "C", null) { OnCloseOrCancel = () => order.Add("closed") }, UI.PopupAdditionMode.STACK);
        var s = Shown<Component_Vitr_LegendaryShowcase>();
        Assert.Equal(("T", "C"), (s.title!.Text, s.content!.Text));
        s.OnAccept();
        Assert.Equal(new[] { "closed" }, order);

        Manager.ShowPopup("A", UI.PopupAdditionMode.STACK);
        // The callback reads the popup count at the moment it runs, so "jump with 0" shows that
        // both the showcase and popup A under it were gone before the jump.
        Manager.ShowPopup(new LegendaryShowcasePopupDefintion("Berry_3", "T", "C", () => order.Add("jump with " + Manager.ActivitiesPopupCount)), UI.PopupAdditionMode.STACK);
        Shown<Component_Vitr_LegendaryShowcase>().OnAccept();
        Assert.Equal("jump with 0", order[^1]);
    }

    [Fact]
    public void A_showcase_shows_its_terms_in_the_current_language_and_a_plain_caption_as_it_is()
    {
        RewardTemplates.RegisterAll();
        // The source returns the current language first, and that text must be shown, not the
        // second one. For a caption that isn't a term it returns nulls, and the caption itself is
        // shown.
        ScriptLocalization.Source = term => term == "Dialogs/Season_Pass_Ver45_Tips_1" ? ("Eierlager", "Egg storage") : (null, null);
        try
        {
            Manager.ShowPopup(new LegendaryShowcasePopupDefintion("GachaStorage", "Dialogs/Season_Pass_Ver45_Tips_1", "Legendary berry", null), UI.PopupAdditionMode.STACK);
            var s = Shown<Component_Vitr_LegendaryShowcase>();
            Assert.Equal(("Eierlager", "Legendary berry"), (s.title!.Text, s.content!.Text));
        }
        finally { ScriptLocalization.Source = null; }
    }

    [Fact]
    public void Cancelling_the_energy_offer_sends_the_cancel_step_after_the_callers_close_and_confirming_sends_only_the_confirm_step()
    {
        RewardTemplates.RegisterAll();
        var recorder = Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter.Install();
        var order = new List<string>();
        // Lists the recorded funnel events in the order sent, each as type and step, such as
        // "chalice cancel"; with no events it gives an empty string.
        string Funnel() => string.Join(",", recorder.Named("rewarded_funnel").Select(e => e["rewarded_type"] + " " + e["step"]));
        // The callback stores the funnel as it stands at closing. "closed after []" therefore
        // proves that the cancel step had not yet been sent when the caller was told.
        Manager.ShowPopup(new PopupDefinition(Component_Vitr_ModalEarnChalice.Template) { OnCloseOrCancel = () => order.Add("closed after [" + Funnel() + "]") }, UI.PopupAdditionMode.STACK);
        Shown<Component_Vitr_ModalEarnChalice>().Cancel();
        Assert.Equal(new[] { "closed after []" }, order);
        Assert.Equal("chalice cancel", Funnel());
        // Both records are emptied so that the second half sees only the events and callbacks of
        // confirming.
        order.Clear();
        recorder.Clear();
        Manager.ShowPopup(new PopupDefinition(Component_Vitr_ModalEarnChalice.Template) { OnAccept = () => order.Add("accepted") }, UI.PopupAdditionMode.STACK);
        host.Step(3);
        Shown<Component_Vitr_ModalEarnChalice>().Confirm();
        Assert.Equal(new[] { "accepted" }, order);
        Assert.Equal("chalice confirm", Funnel());
    }
}
