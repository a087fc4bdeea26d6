/*
 * Drives the object action popup in a running camp and checks its place, its buttons and when it
 * hides. Most tests place an object near the camera, tap or hold on it through the headless
 * pointer, step a few frames and read the popup's state. Harvest sends are caught in a list in
 * place of the static send hook, which Dispose resets. A few theories call the static layout and
 * naming helpers without a camp, and the last tests cover two related displays, the recharge
 * countdown and the merge count badge.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>The action popup over the real camp, driven with the mouse: what it offers, where it stands, when it goes.</summary>
public sealed class ObjInfoPopupTests : CampSessionTest
{
    // A view 0..20 across and 0..10 up: the HUD leaves 0.13 of its height free at the foot (1.3) and takes its top strip
    // off the head. The popup reaches 1 over its middle and 0.5 under it.
    [Theory]
    [InlineData(4f, "over")]     // an object low in the view: the popup stands over it, as ever
    [InlineData(7.4f, "under")]  // just under the strip: hung under the object
    [InlineData(9.6f, "inside")] // under the strip itself: hung under would still reach into it, so pressed inside
    public void The_popup_stands_where_the_HUD_leaves_it_clear(float rootY, string where)
    {
        var view = new RectF(0, 0, 20, 10);
        var free = HudSafeArea.Of(view);
        const float up = 1f, down = 0.5f;
        // The place wanted over the object. For a root at 4 that is 5.2, with the popup's top at
        // 6.2; at 7.4 the top would be 9.6, and at 9.6 it would be 11.8, beyond the view itself.
        float over = rootY + 1.2f;
        float y = Component_Vitr_ObjInfoPopup.ClearOfHud(over, rootY, up, down, view);
        // These two bounds hold in all three cases; the small tolerance only absorbs float
        // rounding.
        Assert.True(y + up <= free.YMax + 1e-4f, $"the popup at {y} reaches {y + up}, into the strip from {free.YMax}");
        Assert.True(y - down >= free.Y - 1e-4f, $"the popup at {y} reaches down to {y - down}, under the foot {free.Y}");
        switch (where)
        {
            // Compared exactly, because a place that is already clear must come back unchanged.
            case "over": Assert.Equal(over, y); break;
            case "under": Assert.Equal(rootY - Component_Vitr_ObjInfoPopup.k_underGap - up, y, 4); break;
            // It is enough to show that the hung place was not used, since the bounds above
            // already prove the popup lies inside the free area.
            default: Assert.NotEqual(rootY - Component_Vitr_ObjInfoPopup.k_underGap - up, y); break;
        }
    }

    /// <summary>
    /// Collects the objects the harvest button sends for, so no creature really walks off. The test
    /// class is created anew for each test, so the list starts empty.
    /// </summary>
    private readonly List<DrawnObject> sent = new();

    public ObjInfoPopupTests() => Component_Vitr_ObjInfoPopup.SendCreature = sent.Add;

    public override void Dispose()
    {
        // Popups are closed while the camp still stands, before the base class takes it down; the
        // count of eight keeps a stuck popup from looping forever.
        for (int i = 0; i < 8 && PopupManager.Exists && PopupManager.Instance?.GetPopup()?.Popup is { IsDestroyed: false } p; i++) p.HideAsClosed();
        Component_Vitr_ObjInfoPopup.ResetSendsForTests();
        base.Dispose();
    }

    /// <summary>
    /// Places the first kind that a plain tap can harvest and brings the camera over it. The kind
    /// is chosen by its traits, so the test does not hang on one name; kinds with a tap behavior
    /// are left out because the tap must lead to the popup. The frames between the steps let the
    /// object start and the camera arrive before anything is aimed at it. The final check makes a
    /// bad setup fail here and not later in a test.
    /// </summary>
    private static DrawnObject Harvestable(CampSession session, HeadlessHost host)
    {
        var kind = MatchObjectDefinition.Definitions.Values.First(d => d.HarvestLoot is not null && !d.IsAMonsterDef && d.RequiresCellPlacement
            && d.HasChain && d.Selectable && d.TapBehavior is null && !d.HasCategory(CategoryID.Grape) && !d.HasCategory(CategoryID.LifeFlowers));
        var o = PlaceNear(session, kind.BlueprintName);
        host.Step(2);
        session.Camera.CenterAt(o.X, o.Y);
        host.Step(2);
        Assert.True(o.Harvest_IsAvailable(AutonomyLevelID.UserDirected));
        return o;
    }

    /// <summary>
    /// Aims a little above the object's position, at its body, and turns that world point into a
    /// screen point for the pointer.
    /// </summary>
    private static Vector2 At(DrawnObject o) => Screen(o.Position2D + new Vector2(0, 0.3f));

    [Fact]
    public void Over_an_object_just_under_the_HUDs_top_bar_it_hangs_under_the_object_clear_of_the_bar()
    {
        using var host = StartCamp(out var session);
        var kind = MatchObjectDefinition.Definitions.Values.First(d => d.HarvestLoot is not null && !d.IsAMonsterDef && d.RequiresCellPlacement
            && d.HasChain && d.Selectable && d.TapBehavior is null && !d.HasCategory(CategoryID.Grape) && !d.HasCategory(CategoryID.LifeFlowers));
        var bush = PlaceNear(session, kind.BlueprintName);
        host.Step(2);
        // The view moved so the bush stands half a unit under the bar: a popup over it would reach well into the bar.
        var view = Camera.Main!.WorldView;
        // How far above the view's middle the bush must stand. With the free area ending at 9 and
        // the middle at 5, this is 9 − 5 − 0.5 = 3.5, so a camera centred 3.5 below the bush
        // leaves it half a unit under the bar.
        float fromMiddle = HudSafeArea.Of(view).YMax - view.Center.Y - 0.5f;
        // (Bounds wide enough for that wherever the free cell was found; a player zoomed in reaches such a view.)
        session.Camera.bounds = new RectF(-1000, -1000, 2000, 2000);
        session.Camera.CenterAt(bush.X, bush.Root!.Position.Y - fromMiddle);
        host.Step(2);
        // Read again because the camera has moved and the free area moves with the view.
        var free = HudSafeArea.Of(Camera.Main!.WorldView);
        // Guards the setup: if the bush stood lower, the popup would fit over it and the test
        // would pass without ever needing the hung place.
        Assert.True(bush.Root.Position.Y + Component_Vitr_ObjInfoPopup.k_defaultHeight > free.YMax - 0.3f,
            $"the bush stands close enough under the bar ({bush.Root.Position.Y} under {free.YMax})");
        host.Pointer.Tap(At(bush));
        host.Step(3);
        var popup = Component_Vitr_ObjInfoPopup.Existing!;
        Assert.True(popup.IsShown);
        Assert.Same(bush, popup.currentSelectedObj);
        // Half the plate's height plus what rises above the plate, brought from the popup's own
        // units to world units. The popup's position is its middle, so this is its reach upward.
        float up = (popup.BgIcon!.Height / 2f + Component_Vitr_ObjInfoPopup.k_overPlate) * Component_Vitr_ObjInfoPopup.k_worldScale;
        Assert.True(popup.Node.Position.Y + up <= free.YMax + 1e-3f, $"the popup reaches {popup.Node.Position.Y + up}, over the bar's foot {free.YMax}");
        Assert.True(popup.Node.Position.Y < bush.Root.Position.Y, "the popup hangs under its object");
        // Its buttons still answer where they are drawn.
        Assert.True(popup.harvestButton!.Node.ActiveSelf);
        host.Pointer.Tap(Screen(new Vector2(popup.harvestButton.Node.Position.X, popup.harvestButton.Node.Position.Y)));
        host.Step(2);
        // The tap went through the pointer, so this also proves that the button's hit area moved
        // along with the popup.
        Assert.Same(bush, Assert.Single(sent));
    }

    [Fact]
    public void A_click_opens_it_over_its_object_the_harvest_button_sends_a_creature_and_nothing_to_do_closes_it()
    {
        using var host = StartCamp(out var session);
        var bush = Harvestable(session, host);
        host.Pointer.Tap(At(bush));
        host.Step(3);
        var popup = Component_Vitr_ObjInfoPopup.Existing!;
        Assert.True(popup.IsShown);
        Assert.Same(bush, popup.currentSelectedObj);
        Assert.True(popup.harvestButton!.Node.ActiveSelf);
        Assert.Equal(bush.X, popup.Node.Position.X, 3);
        // With room above, the popup stands at its default height over the object's root, on the
        // same X.
        Assert.Equal(bush.Root!.Position.Y + Component_Vitr_ObjInfoPopup.k_defaultHeight, popup.Node.Position.Y, 3);

        popup.harvestButton.OnClick.Invoke();
        Assert.Same(bush, Assert.Single(sent));
        // Sending a creature also hides the popup, so the calls below start from a hidden one.
        Assert.False(popup.IsShown);

        popup.CheckShowPopup(bush, false, false, false);
        Assert.True(popup.IsShown);
        popup.CheckShowPopup(bush, false, false, false);                 // a second call on the same object hides it
        Assert.False(popup.IsShown);
        popup.CheckShowPopup(bush, false, false, false);
        Assert.True(popup.IsShown);

        // A kind with no chain, no loot, nothing to break and no tap behavior leaves the popup
        // without a button to offer.
        var idle = MatchObjectDefinition.Definitions.Values.First(d => !d.HasChain && !d.RavoviduBreakable && d.HarvestLoot is null && d.Selectable
            && d.RequiresCellPlacement && !d.IsAMonsterDef && d.TapBehavior is null);
        var plain = PlaceNear(session, idle.BlueprintName, new Vector2(2, 0));
        host.Step(2);
        popup.CheckShowPopup(plain, false, false, false);
        // The popup was still open for the bush; asking for an object with nothing to do must
        // close it and drop the old selection, not leave the bush's buttons up.
        Assert.False(popup.IsShown);
        Assert.Null(popup.currentSelectedObj);
    }

    // Charges on the object, actions left in the one creature: whether a tap offers the triple, and what its button sends.
    [Theory]
    [InlineData(-1, 5, true)]
    [InlineData(5, 5, true)]
    [InlineData(2, 5, false)]                                              // two charges: no triple
    [InlineData(-1, 2, false)]                                             // a creature with two actions left cannot triple
    public void A_tap_offers_the_triple_harvest_only_when_it_can_be_done_and_its_button_sends_a_creature_for_three(int charges, int left, bool offered)
    {
        using var host = StartCamp(out var session);
        // The camp's other creatures are left with no capacity, so that only the one placed below
        // can decide whether a triple is possible.
        foreach (var other in Monster.Monsters.ToList()) other.m_fitWorkCapacityLeft = 0;
        var bush = Harvestable(session, host);
        // A total of zero means nothing has been harvested yet, so the starting charges set below
        // are what counts.
        bush.m_lastHarvestTapChargeTotalForShrink = 0;
        bush.m_startingHarvestCharges = charges;
        // The −1 rows leave the remaining count alone. The first of them still expects the triple,
        // so −1 must not be read as too few charges.
        if (charges > 0) bush.m_harvestChargesLeft = charges;
        var m = (Monster)PlaceNear(session, "Mossback_1", new Vector2(2, 0));
        // Both capacities are set, so the limit of three is tested against one clear number: 5 is
        // enough, 2 is not.
        m.m_workCapacityLeft = m.m_fitWorkCapacityLeft = left;
        host.Step(2);

        host.Pointer.Tap(At(bush));
        host.Step(3);
        var popup = Component_Vitr_ObjInfoPopup.Existing!;
        Assert.True(popup.IsShown);
        Assert.Equal(offered, popup._tripleHarverstButton!.ActiveSelf);
        // With the button hidden there is nothing to press, so those rows end here.
        if (!offered) return;

        popup._tripleHarverstButton.GetComponent<UiButton>()!.OnClick.Invoke();

        Assert.Empty(sent);                                                // the plain send is not what the triple uses
        // The triple gives the job to the creature directly: it is marked for three, already
        // harvesting, and aimed at the bush.
        Assert.True(m.Triple);
        Assert.Equal(MonsterStateID.Harvest, m.MonsterState);
        Assert.Same(bush, m.m_actionTarget);
    }

    [Fact]
    public void Over_a_build_sites_repair_box_its_harvest_button_draws_whole_on_top_and_takes_the_tap()
    {
        using var host = StartCamp(out var session);
        var bush = Harvestable(session, host);
        LandMarkBars.EnsureRegistered();
        var box = session.Board.Rent(Component_LandMark.k_RepairSlider)!;   // rented first: first in the hierarchy
        host.Pointer.Tap(At(bush));
        host.Step(3);
        var popup = Component_Vitr_ObjInfoPopup.Existing!;
        Assert.True(popup.IsShown && popup.harvestButton!.Node.ActiveInHierarchy);

        // The box stands where the harvest button is, at the popup's scale.
        var button = popup.harvestButton!.Node;
        // Placed at the popup's own depth and twice its scale, the box surely covers the button,
        // and Z cannot settle which of them is in front.
        box.Position = new Vector3(button.Position.X, button.Position.Y, popup.Node.Position.Z);
        box.LocalScale = popup.Node.LocalScale * 2;
        host.Step(2);

        // Finds the last item drawn for the box and the first drawn for the popup. Each item's
        // source node is followed up its parents until one of the two roots is met; items under
        // neither are passed over. Later items paint over earlier ones, so the popup is wholly on
        // top when its first item comes after the box's last.
        int boxLast = -1, popupFirst = int.MaxValue;
        var items = host.Frame.Items;
        for (int i = 0; i < items.Count; i++)
            for (var n = items[i].Source; n is not null; n = n.Parent)
            {
                if (ReferenceEquals(n, box)) { boxLast = i; break; }
                if (ReferenceEquals(n, popup.Node)) { popupFirst = Math.Min(popupFirst, i); break; }
            }
        // Must come before the order check: if the box were not drawn at all, its −1 would make
        // that check pass.
        Assert.True(boxLast >= 0 && popupFirst < int.MaxValue, $"drawn: box to {boxLast}, popup from {popupFirst}");
        Assert.True(popupFirst > boxLast, $"the repair box (to item {boxLast}) draws over the popup (from item {popupFirst})");

        // Drawing on top does not by itself mean taking the tap, so the hit test is asked
        // separately.
        var hit = UiEventSystem.Raycast(Screen(new Vector2(button.Position.X, button.Position.Y)));
        Assert.NotNull(hit);
        Assert.True(hit!.IsChildOf(popup.Node) || ReferenceEquals(hit, popup.Node), $"the tap reaches {hit.Name}, not the popup");
    }

    [Fact]
    public void After_the_reset_between_runs_its_harvest_button_sends_a_creature_the_game_s_own_way_again()
    {
        // Replaces the hook with one that does nothing, so the send below can reach the list only
        // if the reset really restored the default.
        Component_Vitr_ObjInfoPopup.SendCreature = _ => { };
        DrawnObject.ResetForTests();
        var harvested = new List<DrawnObject>();
        // The restored default passes the object on to this second hook, where the list catches
        // it.
        Component_Vitr_ObjProductionInfo.SendCreatureToHarvest = harvested.Add;
        var bush = new DrawnObject { BlueprintName = "Berry_1" };
        Component_Vitr_ObjInfoPopup.SendCreature(bush);
        Assert.Same(bush, Assert.Single(harvested));
    }

    [Fact]
    public void A_press_held_on_a_book_item_shows_only_the_book_button_yet_counts_the_hidden_harvest()
    {
        using var host = StartCamp(out var session);
        var bush = Harvestable(session, host);
        var def = bush.Definition!;
        var kept = def.itemType;
        // The definition is shared by all objects of the kind, so the old type is put back in the
        // finally block.
        def.itemType = ItemType.type1;
        try
        {
            host.Pointer.Down(At(bush));
            // Held past the tap limit, with 0.2 seconds to spare, so the press counts as a hold
            // and not as a tap.
            host.StepSeconds(MasterObjectMover.k_tapSeconds + 0.2);
            var popup = Component_Vitr_ObjInfoPopup.Existing!;
            Assert.True(popup.IsShown);
            Assert.True(popup.bookButton!.Node.ActiveSelf);
            Assert.False(popup.harvestButton!.Node.ActiveSelf);
            Assert.Equal(2, popup.number);                               // the hidden harvest still counts
            Assert.Equal((170, 170), (popup.BgIcon!.Width, popup.BgIcon.Height));
            host.Pointer.Up();
            host.Step(2);
        }
        finally { def.itemType = kept; }
    }

    [Fact]
    public void A_click_on_a_low_vine_goes_to_its_upgrade_and_a_press_held_on_it_opens_the_popup_with_the_upgrade_button()
    {
        using var host = StartCamp(out var session);
        var vine = PlaceNear(session, "VineFruit_1");
        host.Step(2);
        session.Camera.CenterAt(vine.X, vine.Y);
        host.Step(2);
        // The rest depends on this: it is the direct upgrade that makes a tap skip the action
        // popup.
        Assert.True(vine.m_hasDirectUpgrade);

        host.Pointer.Tap(At(vine));
        host.Step(3);
        Assert.IsType<UpgradeConfirmationDefinition>(PopupManager.Instance!.GetPopup()!.PopupDefinition);
        // The popup may not have been created yet, and that counts as not shown.
        Assert.False(Component_Vitr_ObjInfoPopup.Existing?.IsShown ?? false);
        PopupManager.Instance.GetPopup()!.Popup!.HideAsClosed();
        host.Step(3);

        var popup = Component_Vitr_ObjInfoPopup.Current!;
        // Called directly instead of through a held press. The last argument is true here, where
        // the other tests pass false.
        popup.CheckShowPopup(vine, false, false, true);
        Assert.True(popup.IsShown);
        Assert.True(popup.directUpgradeButton!.Node.ActiveSelf);
    }

    [Fact]
    public void The_remaining_harvests_count_from_the_starting_charges_until_one_is_spent()
    {
        using var host = StartCamp(out var session);
        var bush = Harvestable(session, host);
        var popup = Component_Vitr_ObjInfoPopup.Current!;
        bush.m_startingHarvestCharges = 4;
        // With a recorded total of 0 the starting charges are used: the text ends in 4 and the
        // slider is full at 1. Once the total is 1, the slider shows 1 / 4 = 0.25.
        bush.m_lastHarvestTapChargeTotalForShrink = 0;
        popup.ShowHarvestNumber(bush, true);
        Assert.Equal(ScriptLocalization.Get("Dialogs/Shop_Tips_Left") + "4", popup.m_silderText!.Text);
        Assert.Equal(1f, popup.m_silder!.Value, 3);
        Assert.True(popup.isShowSilder);
        bush.m_lastHarvestTapChargeTotalForShrink = 1;
        popup.ShowHarvestNumber(bush, true);
        Assert.Equal(0.25f, popup.m_silder.Value, 3);
    }

    /// <summary>
    /// The gap between buttons (170 − 150 = 20) is counted once less than there are buttons, then
    /// come a fixed 60, 250 for each label button and 150 for each icon button. The last row has
    /// one icon and no gap: 60 + 150 = 210.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 310)]       // (170 − 150) × 0 + 60 + 250
    [InlineData(3, 0, 850)]       // (170 − 150) × 2 + 60 + 750
    [InlineData(1, 1, 480)]       // (170 − 150) × 1 + 60 + 250 + 150
    [InlineData(0, 1, 210)]
    public void The_plate_is_as_wide_as_its_buttons(int labels, int icons, float width) =>
        Assert.Equal(width, Component_Vitr_ObjInfoPopup.PlateWidth(170, 150, 250, labels, icons));

    /// <summary>
    /// For flowers the height follows the number at the end of the name, so level 3 gives 1.4 and
    /// level 7 gives 1.6; other kinds keep the default of 1.3.
    /// </summary>
    [Theory]
    [InlineData("Pebble_2", 1.3f)]
    [InlineData("Dreamflower_3", 1.4f)]
    [InlineData("Dreamflower_7", 1.6f)]
    [InlineData("Dreamflower_Big", 1.3f)]     // no digit at its end: the default, not a parse failure
    public void The_popup_stands_higher_over_tall_flowers(string name, float height) =>
        Assert.Equal(height, Component_Vitr_ObjInfoPopup.GetSelectedObjPositionY(new DrawnObject { BlueprintName = name }), 3);

    /// <summary>
    /// The prefix is cut off and an underscore is set before the last character, so ABCDEFGH
    /// becomes ABCDEFG_H. A name without the prefix comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("Nexus_ABCDEFGH", "ABCDEFG_H")]
    [InlineData("Nexus_AB", "AB")]            // too short for the mark: the name as it is
    [InlineData("Pebble_2", "Pebble_2")]
    public void Nexus_products_show_the_icon_of_the_kind_they_stand_for(string blueprint, string icon) =>
        Assert.Equal(icon, Component_Vitr_ObjProductionInfo.IconName(blueprint));

    [Fact]
    public void A_65_second_recharge_counts_down_once_a_second_and_its_face_closes_at_zero()
    {
        using var host = StartCamp(out var session);
        var well = PlaceNear(session, "Bloomwell");
        host.Step(2);
        well.m_tapRechargeTimer = new Timer(65);
        well.ShowProductionCountDownPopup(false);
        host.Step(1);
        var bubble = well.m_productionInfo!;
        Assert.Equal("01:05", bubble._countDownTimeLabel!.Text);
        // About 34.5 seconds remain, and the label still reads the second it is in, 00:35. The
        // next 36 seconds bring the total to 66.5, past the 65, so the countdown must have closed.
        host.StepSeconds(30.5);
        Assert.Equal("00:35", bubble._countDownTimeLabel.Text);
        host.StepSeconds(36);
        Assert.False(bubble.CountDownShown);
    }

    [Fact]
    public void Dragging_onto_two_of_its_kind_shows_three_over_the_object_until_it_is_let_go()
    {
        using var host = StartCamp(out var session);
        var setup = CampDemo.PlaceMergeTriple(session.Board)!.Value;
        // Centred between the two ends of the drag, so that both lie in view and can be reached by
        // the pointer.
        session.Camera.CenterAt((setup.From.X + setup.Drop.X) / 2, (setup.From.Y + setup.Drop.Y) / 2);
        host.Step(2);
        var lift = new Vector2(0, 0.3f);
        host.Pointer.Down(Screen(setup.From + lift)).MoveTo(Screen(setup.Drop + lift), 12);
        // The move is spread over 12 steps; 16 frames let it finish while the button is still held
        // down.
        host.Step(16);
        var badge = Component_Vitr_MatchNumPopup.Existing;
        Assert.NotNull(badge);
        Assert.True(badge!.IsActive);
        // The dragged object counts too: itself and the two it hovers over.
        Assert.Equal("3", badge.matchObjNum!.Text);
        Assert.Same(setup.Dragged, badge.currentSelectObj);
        host.Pointer.Up();
        host.StepSeconds(1);
        Assert.False(badge.IsActive);
    }
}
