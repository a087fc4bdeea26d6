using Korvane.Engine;
using Zarvo.Korvane.Tests.Objects;

namespace Zarvo.Korvane.Tests.Events.Daily;

/// <summary>The ship in the generated camp: its marker against the orders, the countdown near the renewal, and one ship per camp.</summary>
public sealed class DailyShipTests : CampTest
{
    private static readonly DateTime T0 = new(2026, 6, 1, 10, 0, 0, DateTimeKind.Utc);
    private DateTime now = T0;
    private readonly Func<DateTime> keptNow = DailyQuestManager.ServerNow;
    private readonly World world = new();
    private readonly global::Korvane.Engine.Headless.HeadlessHost host;

    private sealed class World : IDailyQuestWorld
    {
        public readonly Dictionary<string, int> Camp = new();
        private readonly Random _random = new(5);
        public int TotalStars => 0;
        public int CountLive(string id) => Camp.GetValueOrDefault(id);
        public int TakeLive(string id, int count) { int n = Math.Min(count, CountLive(id)); Camp[id] = CountLive(id) - n; return n; }
        public bool Deliver(string id, string bubble) => true;
        public bool TryChargePremium(int gems, EnumEconSpendType reason) => false;
        public int RandomInt(int min, int max) => _random.Next(min, max + 1);
        public void SaveNow() { }
        public void DropOrderEggs() { }
    }

    public DailyShipTests()
    {
        DailyQuestManager.ServerNow = () => now;
        ClockTrust.IsTrusted = () => true;
        host = StartWithRepoContent();
        BuildCamp();
        host.Step(2);
    }

    public override void Dispose()
    {
        DailyQuestManager.Current = null;
        DailyQuestManager.ServerNow = keptNow;
        ClockTrust.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    private static DailyQuestData Row(string id, string requested) => new()
    {
        questId = id, levelRange = new RangeI(0, 100), weight = 10, requestedItemId = requested, requestItemCount = new RangeI(3, 3),
        rewardItemCount = 1, bonusChance = 0, bonusItemCount = 1, rewardItems = ["Berry_2"], bonusItems = ["Coin_3"],
    };

    private DailyQuestManager Orders()
    {
        var m = new DailyQuestManager(world, [Row("a", "Pebble_1"), Row("b", "Pebble_2"), Row("c", "Pebble_3"), Row("d", "Pebble_4")]);
        DailyQuestManager.Current = m;
        m.OnEnterCamp();
        return m;
    }

    private static Component_DailyQuest_Ship Ship()
    {
        var ship = DailyCamp.EnsureShip();
        Assert.NotNull(ship);
        var c = ship!.Node.GetComponent<Component_DailyQuest_Ship>();
        Assert.NotNull(c);
        Assert.NotNull(c!.progressPopup);
        return c;
    }

    /// <summary>A ship put down on a free cell near x on the camp's middle row, started.</summary>
    private DrawnObject? ShipAt(float x)
    {
        var board = DrawnObject.CurrentBoard!;
        var ship = DrawnObject.CreateInFreeCell(DailyQuestManager.ShipBlueprint, false, new System.Numerics.Vector3(x, board.CenterY, 0));
        host.Step(2);
        return ship;
    }

    private static int LivingShips()
    {
        var def = MatchObjectDefinition.Definitions[DailyQuestManager.ShipBlueprint];
        return DrawnObject.DrawnObjectLists.TryGetValue(def, out var list) ? list.Count(o => !o.IsDead && !o.IsDestroyed) : 0;
    }

    [Fact]
    public void The_marker_shows_new_orders_until_looked_at_and_the_give_icon_when_the_camp_holds_a_whole_request()
    {
        var m = Orders();
        var ship = Ship();
        var marker = ship.progressPopup!;
        Assert.Same(ship.Node, Component_DailyQuest_Ship.ZariShipObj);
        Assert.NotNull(m.TabZariShopCallBack);

        ship.Tick(m);
        Assert.True(ship.newQuestIndicator!.ActiveSelf);
        Assert.True(marker.NewQuestShown);
        Assert.False(marker.CanGiveShown);
        Assert.False(marker.CountdownShown);

        m.OnQuestPopupOpen();
        world.Camp[m.Slots[1].requestedItemId] = 3;
        ship.Tick(m);
        Assert.False(marker.NewQuestShown);
        Assert.True(marker.CanGiveShown);
        Assert.True(ship.newQuestIndicator.ActiveSelf);

        // one short of the request is no give
        world.Camp[m.Slots[1].requestedItemId] = 2;
        ship.Tick(m);
        Assert.False(marker.CanGiveShown);

        // every order handed over: the sign goes
        foreach (var s in m.quest.activeQuestInfos) s.requestedItemCount = -1;
        ship.Tick(m);
        Assert.False(ship.newQuestIndicator.ActiveSelf);
        Assert.False(marker.CountdownShown);
    }

    [Fact]
    public void A_tap_on_the_ships_sign_opens_the_orders_as_a_tap_on_the_ship_does()
    {
        var m = Orders();
        var ship = Ship();
        ship.Tick(m);
        var sign = ship.newQuestIndicator!;
        Assert.True(sign.ActiveInHierarchy);
        host.StepSeconds(6);      // the ship has sailed in
        DailyQuestsStandIn.Log.Clear();
        int Opened() => DailyQuestsStandIn.Log.Calls.Count(c => c.StartsWith("OpenDailyQuests", StringComparison.Ordinal));

        // Under the guide's lock the sign does nothing, as the ship does nothing.
        LockStates.AllObjLocked = true;
        Tap(sign);
        Assert.Equal(0, Opened());
        LockStates.AllObjLocked = false;

        Tap(sign);
        Assert.Equal(1, Opened());
    }

    // The camp here has no camera to press through: the sign's button takes the press a pointer gives it.
    private void Tap(SceneNode sign)
    {
        Assert.NotNull(sign.GetComponent<UiCollider>());
        sign.GetComponent<UiButton>()!.OnClick.Invoke();
        host.Step(4);
    }

    [Theory]
    [InlineData(11 * 60, false, "")]
    [InlineData(10 * 60, true, "00:10:00")]
    [InlineData(9 * 60 + 5, true, "00:09:05")]
    [InlineData(1, true, "00:00:01")]
    public void The_countdown_shows_only_in_the_last_ten_minutes(int secondsLeft, bool shown, string text)
    {
        var m = Orders();
        var ship = Ship();
        now = T0.AddDays(1).AddSeconds(-secondsLeft);
        ship.Tick(m);
        Assert.Equal(shown, ship.progressPopup!.CountdownShown);
        if (shown) Assert.Contains(text, ship.progressPopup.CountdownText);
    }

    [Fact]
    public void At_the_end_of_the_day_the_ship_renews_the_orders_and_shows_them_new_the_countdown_closes()
    {
        var m = Orders();
        var ship = Ship();
        var marker = ship.progressPopup!;
        m.OnQuestPopupOpen();
        now = T0.AddDays(1).AddSeconds(-30);
        ship.Tick(m);
        Assert.True(marker.CountdownShown);
        Assert.False(marker.NewQuestShown);
        var before = m.Slots.Select(s => s.questId).ToArray();

        now = T0.AddDays(1);
        ship.Tick(m);
        Assert.Equal(now, m.quest.lastRefreshTime);
        Assert.NotEqual(before, m.Slots.Select(s => s.questId).ToArray());
        Assert.True(marker.NewQuestShown);
        Assert.False(marker.CountdownShown);

        // a clock set back behind the renewal renews nothing
        var renewed = m.Slots.Select(s => s.questId).ToArray();
        now = T0;
        ship.Tick(m);
        Assert.Equal(T0.AddDays(1), m.quest.lastRefreshTime);
        Assert.Equal(renewed, m.Slots.Select(s => s.questId).ToArray());
    }

    [Fact]
    public void A_camp_with_two_ships_keeps_one_and_a_ship_that_finds_another_removes_itself()
    {
        Orders();
        var board = DrawnObject.CurrentBoard!;
        Assert.NotNull(ShipAt(board.CenterX - 4));
        Assert.NotNull(ShipAt(board.CenterX + 4));
        Assert.Equal(2, LivingShips());

        var kept = Ship();
        Assert.Equal(1, LivingShips());
        Assert.Contains(Reported(), r => r.Contains("the camp held 2 ships"));
        Assert.Same(kept.drawnObject, DailyCamp.FindShip());

        // a ship put down later finds the first and goes on its first frame, taking its marker with it
        var second = Component_DailyQuest_Ship.Attach(ShipAt(board.CenterX + 6)!);
        var secondMarker = second.progressPopup!.Node;
        host.Step(2);
        Assert.Equal(1, LivingShips());
        Assert.True(secondMarker.IsDestroyed);
        Assert.Contains(Reported(), r => r.Contains("a second ship stood in the camp"));
        Assert.Same(kept.drawnObject, DailyCamp.FindShip());

        // the kept ship is not fooled by its own check
        kept.Tick(DailyQuestManager.Current!);
        Assert.False(kept.drawnObject!.IsDead);
        Assert.False(kept.progressPopup!.Node.IsDestroyed);
        Assert.NotNull(DailyQuestManager.Current!.TabZariShopCallBack);
    }

    [Fact]
    public void A_ship_left_in_the_list_by_a_scene_switch_is_not_a_second_ship()
    {
        Orders();
        var board = DrawnObject.CurrentBoard!;
        var old = ShipAt(board.CenterX - 4)!;
        // a scene switch takes the node down without killing the object, and the kind's list keeps it
        global::Korvane.Engine.SceneNode.Destroy(old.Node);
        host.Step(1);
        Assert.False(old.IsDead);
        var fresh = ShipAt(board.CenterX + 4)!;

        Assert.Equal(0, DailyCamp.RemoveExtraShips());
        Assert.Same(fresh, DailyCamp.FindShip());
        Assert.DoesNotContain(Reported(), r => r.Contains("ships"));
        Assert.False(fresh.IsDead);
    }

    [Fact]
    public void In_a_camp_entered_before_the_ship_waits_a_second_and_then_for_open_windows_before_its_giver_until_the_tip_is_seen()
    {
        var m = Orders();
        Assert.True(m.quest.numOfTimesPlayerEnteredCamp > 0);
        TomeTip.LoadTips();                               // the giver tip must be one the game knows to count as seen
        TomeTip.TipsShownBefore.Remove(nameof(GameTipTypeID.Tip_QuestGiver));
        var first = StandingShip();
        host.Step(2);
        Assert.NotNull(first.QuestGiverWait);

        // a tome tip on screen holds the wait past its second; the wait ends on the first free frame
        TomeTipWindow.IsShowing = true;
        try
        {
            host.StepSeconds(2);
            Assert.NotNull(first.QuestGiverWait);
        }
        finally { TomeTipWindow.IsShowing = false; }
        host.Step(2);
        Assert.Null(first.QuestGiverWait);

        // once the giver tip was seen, a new ship does not wait for it
        DailyCamp.RemoveExtraShips();
        host.Step(1);
        TomeTip.TipsShownBefore.Add(nameof(GameTipTypeID.Tip_QuestGiver));
        try
        {
            var second = StandingShip();
            host.Step(2);
            Assert.Null(second.QuestGiverWait);
        }
        finally { TomeTip.TipsShownBefore.Remove(nameof(GameTipTypeID.Tip_QuestGiver)); }
    }
    /// <summary>The camp's ship as one saved with the camp: it stands at once, without an arrival.</summary>
    private Component_DailyQuest_Ship StandingShip()
    {
        if (DailyCamp.FindShip() is { } built) built.DestroyDrawnObject_Immediate(DeathReasonID.Error);
        host.Step(1);
        var ship = ShipAt(DrawnObject.CurrentBoard!.CenterX);
        Assert.NotNull(ship);
        return Component_DailyQuest_Ship.Attach(ship!);
    }

    [Fact]
    public void A_new_ship_sails_in_hidden_for_a_moment_grows_to_its_size_and_presents_its_giver_after_three_and_a_half_seconds()
    {
        var m = Orders();
        TomeTip.TipsShownBefore.Remove(nameof(GameTipTypeID.Tip_QuestGiver));
        if (DailyCamp.FindShip() is { } built) built.DestroyDrawnObject_Immediate(DeathReasonID.Error);
        host.Step(1);
        var ship = Ship();
        var size = ship.drawnObject!.m_restingScale;
        host.Step(2);
        Assert.True(ship.IsArriving);
        Assert.Equal(System.Numerics.Vector3.Zero, ship.Node.LocalScale);
        Assert.Null(ship.QuestGiverWait);               // not the returning camp's one-second wait
        host.StepSeconds(1.2f);
        Assert.Equal(System.Numerics.Vector3.Zero, ship.Node.LocalScale);
        host.StepSeconds(1f);                           // past 1.5 s and the half-second growth
        Assert.False(ship.IsArriving);
        Assert.Equal(size, ship.Node.LocalScale);
        Assert.NotNull(ship.QuestGiverWait);
        host.StepSeconds(3f);
        Assert.NotNull(ship.QuestGiverWait);
        host.StepSeconds(0.7f);
        Assert.Null(ship.QuestGiverWait);
        Assert.Same(ship.drawnObject, DailyCamp.EnsureShip());   // a ship that stands does not arrive again
        Assert.False(ship.IsArriving);
    }

    // A 20 x 10 view: the HUD's strips take its edges (their shares of its height), the activity column a block at the right.
    [Theory]
    [InlineData(9, 4, 2, 2, false, false)]    // in the middle of the free view
    [InlineData(18.9f, 4, 1, 1, false, true)] // reaching into the right strip
    [InlineData(9, 9.5f, 2, 2, false, true)]  // reaching into the top strip
    [InlineData(25, 4, 2, 2, false, false)]   // out of view: nothing to hide
    [InlineData(14, 5, 2, 2, true, true)]     // in the free view, on the column (its arrows reach past the strip)
    [InlineData(9, 4, 2, 2, true, false)]     // in the free view, clear of the column
    public void The_ships_sign_stands_aside_where_the_hud_would_cover_it(float x, float y, float w, float h, bool withColumn, bool under)
    {
        var view = new RectF(0, 0, 20, 10);
        RectF? column = withColumn ? new RectF(15, 3, 5, 5) : null;
        Assert.Equal(under, Component_DailyQuest_Ship.UnderHud(new RectF(x, y, w, h), view, column));
    }
}
