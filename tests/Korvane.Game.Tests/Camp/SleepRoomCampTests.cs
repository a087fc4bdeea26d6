/*
 * Plays the sleep room end to end in a full camp session, with pointer taps at real screen
 * positions. A test starts a camp, places a home with NewHome, puts creatures into it with
 * Sleeper, then steps the host so that popups and timers catch up before the result is read. Alarm
 * clocks, creatures and popups are reached through static state, so Dispose clears them, and the
 * restart test clears the alarm clocks once more between its two sessions.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Camp;

/// <summary>The sleep room in the real camp, used with the mouse, and an alarm clock kept across a restart.</summary>
public sealed class SleepRoomCampTests : CampSessionTest
{
    /// <summary>
    /// A clock left over from another test would shorten the sleeps measured here, so the manager
    /// starts empty.
    /// </summary>
    public SleepRoomCampTests() => VxAlarmClockManager.ResetForTests();

    public override void Dispose()
    {
        // Closing one popup can uncover another, so the loop asks again after each; the limit of 8
        // ends it if a popup does not go away.
        for (int i = 0; i < 8 && PopupManager.Exists && PopupManager.Instance?.GetPopup()?.Popup is { IsDestroyed: false } p; i++) p.HideAsClosed();
        VxAlarmClockManager.ResetForTests();
        Monster.ResetCreaturesForTests();
        base.Dispose();
    }

    private static void Click(HeadlessHost host, SceneNode widget)
    {
        // Widgets are placed in the UI camera's world, so their position goes through that camera
        // and not through the camp's.
        var s = PopupLayer.Ensure().Root.UiCamera!.WorldToScreenPoint(widget.Position);
        host.Pointer.Tap(new Vector2(s.X, s.Y));
        host.Step(3);
    }

    private static Popup? Showing() => PopupManager.Exists ? PopupManager.Instance!.GetPopup()?.Popup : null;

    /// <summary>A new home of the kind near the view's centre, its sleep time in minutes.</summary>
    private static Component_MonsterHome NewHome(CampSession session, float minutes)
    {
        // The definition is shared by all homes of this kind, so the length is set before the home
        // is placed.
        MatchObjectDefinition.Definitions["MonsterHouse_2"].FloatRegister2 = minutes;
        var o = PlaceNear(session, "MonsterHouse_2");
        return o.Node.GetComponent<Component_MonsterHome>()!;
    }

    /// <summary>A tired creature that goes straight into the home, the leader of its chain's group.</summary>
    private static Monster Sleeper(CampSession session, Component_MonsterHome home, string kind)
    {
        var m = (Monster)PlaceNear(session, kind, new Vector2(2, 0));
        // The idle timer is too long to run out during a test. The empty work capacity is the 0
        // that the recovery popup later shows as the value before waking.
        m.m_idleTimer = new Timer(1e6f);
        m.m_workCapacityLeft = m.m_fitWorkCapacityLeft = 0;
        m.MonsterFitState = MonsterFitStateID.Highest;
        m.MonsterState = MonsterStateID.Sleep;
        m.m_actionTarget = home.m_drawnObject;
        m.BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.UsingObject;
        home.EnterHome(m, HomeEnterReasonID.Sleep, false, false);
        return m;
    }

    [Fact]
    public void Three_sleepers_woken_from_the_room_for_premium_show_in_the_recovery_popup_and_rise_as_texts_when_it_closes()
    {
        using var host = StartCamp(out var session);
        Game.IsChangingScenes = false;
        Preferences.SetInt(SleepRoom.k_wakeUpAllUsed, 1);   // the one free wake-up of all was used before
        var home = NewHome(session, 50);
        var sleepers = new[] { "Mossback_1", "Tinkerpaw_1", "Glimmerwing_1" }.Select(k => Sleeper(session, home, k)).ToArray();
        host.Step(3);
        Currencies.Premium = 2000;

        session.Camera.CenterAt(home.m_drawnObject!.X, home.m_drawnObject.Y);
        host.Step(2);
        host.Pointer.Tap(Screen(new Vector2(home.m_drawnObject.X, home.m_drawnObject.Y + 0.5f)));
        host.Step(4);
        var room = Assert.IsType<Component_Vitr_SleepRoom>(Showing());
        Assert.Equal("3", room.restNumber!.Text);

        // Either the full price or the half price button may be showing, so the price is read from
        // the label that belongs to the visible one.
        var wake = room.allButton!.ActiveSelf ? room.allButton : room.allDiscountButton!;
        int price = int.Parse((wake == room.allButton ? room.costLabel_All : room.costLabel_AllDiscountNew)!.Text);
        Assert.True(price > 0);
        Click(host, wake);
        Assert.Equal(2000 - price, Currencies.Premium);
        Assert.All(sleepers, m => Assert.False(m.InHomeSleep));

        var popup = Assert.IsType<FriendGetGift_DistributionOfEnergy>(Showing());
        var rows = popup._itemList.Where(r => r.Node.ActiveSelf).ToList();
        // Both sides are sorted because the order of the rows is not part of the check.
        Assert.Equal(sleepers.Select(m => m.KindName).OrderBy(x => x), rows.Select(r => r.Monster!.KindName).OrderBy(x => x));
        Assert.All(rows, r => Assert.Equal("[c][9D4F24]0", r.notEnergyLabel!.Text));
        host.StepSeconds(1);
        // The colour tag is left open, but the closing bracket makes the whole number count: "]25"
        // does not match "]125".
        Assert.All(rows, r => Assert.EndsWith("]" + r.Monster!.m_workCapacityLeft, r.energyLabel!.Text));

        var texts = new List<FloatingText>();
        Scenes.FindAll(texts);
        // The camp may hold other floating texts already, so the difference is compared.
        int before = texts.Count;
        Click(host, popup.Node.FindDeep("OkayButton")!);
        texts.Clear();
        Scenes.FindAll(texts);
        Assert.Equal(3, texts.Count - before);
        Assert.False(popup.IsVisible);
    }

    [Fact]
    public void A_bought_alarm_clock_shortens_the_next_sleep_by_15_percent_and_both_survive_a_restart()
    {
        float seconds;
        using (var host = StartCamp(out var session))
        {
            Game.IsChangingScenes = false;
            var home = NewHome(session, 60);
            // 60 minutes of 60 seconds: the full length, which shows that no reduction is active
            // before the purchase.
            Assert.Equal(3600f, home.SleepSeconds, 0.01f);
            using var purchases = Commerce.Purchases.TestPurchases.Start(host);
            Assert.True(AlarmStore.TryMakePurchase("alarm_bonus_1"));
            host.Step(3);
            Assert.Empty(purchases.Store.Ledger.Entries);
            Assert.Single(DrawnObject.GetSaveList(), o => o.KindName == VxAlarmClockManager.k_boughtBlueprint);
            var m = Sleeper(session, home, "Mossback_1");
            host.Step(3);
            seconds = home.sleepAppointmentFinishTime!.SecondsLeft;
            // 15 percent off 3600 leaves 3060 seconds, and the steps since the creature went in
            // may have used up to one of them.
            Assert.InRange(seconds, 3059, 3060);
            host.RequestQuit();
            host.Step(2);
            Assert.True(host.Engine.HasQuit);
            _ = m;
        }
        // With the game and the alarm clocks cleared in memory, what the second session knows has
        // to come from the save.
        ResetGame();
        VxAlarmClockManager.ResetForTests();
        using (var host = StartCamp(out var again))
        {
            Assert.True(again.RestoredFromSave);
            Assert.Equal(new[] { "alarm_bonus_1" }, VxAlarmClockManager.purchasedAlarmIds);
            Assert.Equal(15, VxAlarmClockManager.GetSleepReduction());
            Assert.Single(DrawnObject.GetSaveList(), o => o.KindName == VxAlarmClockManager.k_boughtBlueprint);
            // The restored home is found by its one sleeper, as no reference from the first
            // session is valid here.
            var home = Component_MonsterHome.GetAllMonsterHomes().Single(h => h.Sleepers.Count == 1);
            // The minutes are read from this session's definition, so the check holds whichever
            // length it has now.
            Assert.Equal(home.m_drawnObject!.Definition!.FloatRegister2 * 60f * 0.85f, home.SleepSeconds, 0.01f);
            // The sleep goes on from where it stood: no time is gained, and at most five seconds
            // are lost.
            Assert.InRange(home.sleepAppointmentFinishTime!.SecondsLeft, seconds - 5, seconds);
        }
    }
}
