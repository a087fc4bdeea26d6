/*
 * Checks how popups are closed by code, by the back key and by a tap outside, and how the back key
 * travels between places when no popup is up. Callbacks of popups made with Def write into the
 * shared log, so comparing the log proves both which ones ran and in what order. Several tests
 * clear it after setup to leave only the entries of the step under test. The back path and many of
 * the switches are static, and their setting at the time of the press decides the outcome.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Popups;

public sealed class PopupBehaviourTests : PopupTest
{
    [Fact]
    public void Hide_is_a_no_op_on_a_hidden_popup_and_refuses_to_take_out_a_popup_that_is_not_the_head()
    {
        Manager.ShowPopup(Def("A", "a"), PopupAdditionMode.STACK);
        var a = Head;
        Manager.ShowPopup(Def("B", "b"), PopupAdditionMode.STACK, isShowLastPopup: true);
        log.Clear();
        // A lies under B and is not the head. This call returns without a trace; the next differs
        // only in its fourth argument and gets as far as the manager, which reports the error and
        // leaves both popups in place.
        a.Hide(true, true, true, false, false, true);
        Assert.Empty(log);
        a.Hide(true, true, true, true, false, true);
        Assert.Contains("Popup Manager: Can't hide a non showing popup: A, Popup itself thinks it is visible!", Reported());
        Assert.Equal(2, Manager.ActivitiesPopupCount);
        Assert.Empty(log);
    }

    [Fact]
    public void The_back_key_runs_OnBackButton_once_then_closes_as_cancelled_and_one_press_closes_one_popup()
    {
        int backs = 0;
        var under = Def("A", "under");
        var over = Def("B", "over").SetOnBackButton(() => backs++);
        Manager.ShowPopup(under, PopupAdditionMode.STACK);
        Manager.ShowPopup(over, PopupAdditionMode.STACK);
        log.Clear();
        PressBack();
        // The closing popup reports its disappearance before its cancellation, and only then is
        // the one beneath initialised again. No "disappear under" follows, so the same press did
        // not reach the second popup.
        Assert.Equal(new[] { "disappear over", "cancel over", "init under" }, log);
        Assert.Equal(1, backs);
        // The callback is cleared when it runs, which is why showing the same definition again
        // below leaves the count at 1.
        Assert.Null(over.OnBackButton);

        // The popup that came back from under the other answers the next press.
        Manager.ShowPopup(over, PopupAdditionMode.STACK);
        PressBack();
        PressBack();
        Assert.Equal(1, backs);
        Assert.Equal(0, Manager.ActivitiesPopupCount);
    }

    [Fact]
    public void The_back_key_waits_for_the_guide_is_blocked_by_the_switch_and_respects_the_popups_own_switch()
    {
        Manager.ShowPopup(Def("A", "a"), PopupAdditionMode.STACK);
        // Three presses follow, each held back by a different condition, and the single count
        // check after them proves that none closed the popup. Each condition is lifted before the
        // next press, so that only one is in force at a time.
        Game.IsGuideFinished = () => false;
        PressBack();
        Game.IsGuideFinished = () => true;
        // True means that the back key is blocked, despite the name.
        Game.IsOpenBackButton = true;
        PressBack();
        Game.IsOpenBackButton = false;
        Head.ESCPressedSwitch = false;
        PressBack();
        Assert.Equal(1, Manager.ActivitiesPopupCount);
        Head.ESCPressedSwitch = true;
        // The console's simulated press counts too, and is cleared by the closer.
        DEBUG.TEST_SimulateAndroidBackButtonPress = true;
        host.Step();
        Assert.False(DEBUG.TEST_SimulateAndroidBackButtonPress);
        Assert.Equal(0, Manager.ActivitiesPopupCount);
    }

    [Fact]
    public void The_back_key_on_the_detail_view_keeps_the_popup_beneath_without_initialising_it_and_collects_the_orb_elsewhere()
    {
        Templates.Register("Detail", b => b.Add<DrawnobjectDetailView>());
        var orb = new Orb();
        PopupHooks.StoreOrb = orb;
        Manager.ShowPopup(Def("A", "under"), PopupAdditionMode.STACK);
        Manager.ShowPopup(Def("Detail", "detail"), PopupAdditionMode.STACK, isShowLastPopup: true);
        bool? effect = null;
        ((DrawnobjectDetailView)Head).onOpenSpecialEffect = v => effect = v;
        log.Clear();
        PressBack();
        // There is no "init under" here, unlike after closing an ordinary popup: the popup beneath
        // was kept by isShowLastPopup and is not set up a second time.
        Assert.Equal(new[] { "disappear detail", "cancel detail" }, log);
        Assert.True(effect);
        Assert.Equal(0, orb.Clicks);
        PressBack();
        // The detail view took the first press without touching the orb. The second press meets an
        // ordinary popup and clicks the orb once.
        Assert.Equal(1, orb.Clicks);
    }

    [Fact]
    public void An_outside_tap_closes_one_frame_after_the_press_but_not_on_the_popup_or_a_modal_node()
    {
        var d = Def("A", "a").SetReactExternalTap(true);
        Manager.ShowPopup(d, PopupAdditionMode.STACK);
        var popup = Head;
        popup.Node.Find("Window")!.AddComponent<UiCollider>();
        var modal = new SceneNode("OtherModal", layer.Panels.ModalPanel!.Node);
        var modalWidget = modal.AddComponent<UiWidget>(); modalWidget.Width = 200; modalWidget.Height = 200; modalWidget.Depth = 500;
        // Moved well away from the popup, so that a tap here lies outside the popup and only the
        // modal counter on this node can keep it open.
        modal.LocalPosition = new Vector3(900, 500, 0);
        modal.AddComponent<ModalDialogCounter>();
        // The tap lands on this child and not on the node with the counter, so the check has to
        // look up through the parents.
        var child = new SceneNode("Part", modal);
        var childWidget = child.AddComponent<UiWidget>(); childWidget.Width = 100; childWidget.Height = 100; childWidget.Depth = 501;
        child.AddComponent<UiCollider>();
        host.Step(2);

        foreach (var inside in new[] { popup.Node.Find("Window")!, child })
        {
            host.Pointer.Down(host.ScreenPointOf(inside));
            host.Step();
            host.Pointer.Up();
            // The extra steps give the delayed decision time to fall; checking straight after the
            // press would pass even if the tap were about to close the popup.
            host.Step(3);
            Assert.True(popup.IsVisible, inside.Name);
        }
        host.Pointer.Down(new Vector2(20, 20));
        host.Step();
        Assert.True(popup.IsVisible);   // judged on the next frame
        host.Step();
        Assert.False(popup.IsVisible);
        // A tap outside ends the popup as cancelled, not as accepted.
        Assert.Equal(new[] { "init a", "disappear a", "cancel a" }, log);
        Assert.Equal((SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential), PlayedBundles[^1]);
        host.Pointer.Up();
    }

    [Fact]
    public void The_modal_counter_never_drops_below_zero()
    {
        var n = new SceneNode("M");
        n.AddComponent<ModalDialogCounter>();
        Assert.True(ModalDialogCounter.AreAnyPopupsShowing());
        // The count is set to zero while the node is still active. Deactivating it afterwards
        // counts down once more, which would give −1 without a lower limit.
        ModalDialogCounter.Clear();
        n.SetActive(false);
        Assert.Equal(0, ModalDialogCounter.EnabledModals);
        Assert.False(ModalDialogCounter.AreAnyPopupsShowing());
    }

    [Fact]
    public void The_back_path_stack()
    {
        // Gives L1 a banner text, which the printed path shows in place of the level's id.
        LevelDataManager.LevelData["L1"] = new LevelData { ID = "L1", BannerText = "Mossy Hollow" };
        AndroidBackPathItem.AddWorldMap();
        AndroidBackPathItem.AddWorldMap();
        AndroidBackPathItem.AddLevel("L1");
        AndroidBackPathItem.AddLevel("L1");
        AndroidBackPathItem.AddLevel("Level_Home");
        AndroidBackPathItem.AddLevel("L1");
        // Six additions give four entries: a place equal to the last entry is not added again, but
        // L1 returns after the home level because something else lies between.
        Assert.Equal("[0] - LoadWorldMap    [1] - LoadLevelMossy Hollow    [2] - LoadLevel--> ---HOME---    [3] - LoadLevelMossy Hollow    ",
            AndroidBackPathItem.GetAsString());
        Assert.True(AndroidBackPathItem.IsLastItemLevelId("L1"));
        AndroidBackPathItem.AddWorldMap();
        // The path is now map, L1, home, L1, map. Finishing L1 takes out both of its entries and
        // the map at the end, leaving the map and the home level.
        AndroidBackPathItem.LevelJustWonOrLost("L1");
        Assert.Equal(new[] { AndroidBackPathItemTypeID.LoadWorldMap, AndroidBackPathItemTypeID.LoadLevel },
            AndroidBackPathItem.BackButtonStack.Select(i => i.Type));
        Assert.False(AndroidBackPathItem.IsLastItemWorldMap());

        // Travelling back: the current place is skipped, a level that cannot be entered goes back on the stack.
        var entered = new List<string>();
        WorldMapManager.EnterLevel = (id, _) => { entered.Add(id); return false; };
        Game.CurrentLevel = new Level("Elsewhere");
        AndroidBackPathItem.AndroidBackButtonPressed();
        // Home is tried first because it is the latest entry. EnterLevel refuses by returning
        // false, so the path still holds two entries.
        Assert.Equal(new[] { "Level_Home" }, entered);
        Assert.Equal(2, AndroidBackPathItem.BackButtonStack.Count);
        // Now home is the current place, so its entry is passed over and the same press reaches
        // the map, which empties the path.
        Game.CurrentLevel = new Level("Level_Home");
        bool mapAsked = false;
        Game.Request_LoadWorldMap = _ => mapAsked = true;
        AndroidBackPathItem.AndroidBackButtonPressed();
        Assert.True(mapAsked);
        Assert.Empty(AndroidBackPathItem.BackButtonStack);
        // These delegates are static and would otherwise go on calling into this test's local
        // variables.
        WorldMapManager.EnterLevel = (_, _) => false;
        Game.Request_LoadWorldMap = _ => { };
    }

    [Fact]
    public void Back_travel_waits_while_a_popup_shows_or_the_level_is_not_playing()
    {
        bool mapAsked = false;
        Game.Request_LoadWorldMap = _ => mapAsked = true;
        AndroidBackPathItem.AddWorldMap();
        Manager.ShowPopup(Def("A", "a"), PopupAdditionMode.STACK);
        AndroidBackPathItem.AndroidBackButtonPressed();
        Head.HideAsClosed();
        var level = Game.CurrentLevel = new Level("L") { LevelState = LevelStateID.Complete };
        AndroidBackPathItem.AndroidBackButtonPressed();
        // One check covers both presses: the first was stopped by the open popup, the second by
        // the level being Complete. The entry must also remain on the path, or the later press
        // would have nowhere to go.
        Assert.False(mapAsked);
        Assert.Equal(AndroidBackPathItemTypeID.LoadWorldMap, Assert.Single(AndroidBackPathItem.BackButtonStack).Type);

        // With the popup gone and the level playing, the same press goes back to the map.
        level.LevelState = LevelStateID.Playing;
        AndroidBackPathItem.AndroidBackButtonPressed();
        Assert.True(mapAsked);
        Assert.Empty(AndroidBackPathItem.BackButtonStack);
        Game.Request_LoadWorldMap = _ => { };
    }

    private sealed class Orb : IStoreOrb
    {
        public int Clicks;
        public void ClickLootOrb() => Clicks++;
    }
}
