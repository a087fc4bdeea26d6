/*
 * Lays small fog areas on bare boards and checks how an area clears, what its label and meter show
 * and what a tap does to it. The constructor puts the static game services in a known state and
 * installs recorders for popups, saves and completed actions, and Dispose resets those services
 * again. The Area helper switches off an area's own updating, so a test calls Unfog, then
 * StepClearing for the heal ticks and host steps for the piece animations. The meter limit across
 * several areas has a class of its own, which builds its areas by hand.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Board2;

namespace Zarvo.Korvane.Tests.Board;

/// <summary>Fog areas laid by hand over a plain board: their clearing, their label and meter, and their taps.</summary>
public sealed class FogAreaTests : Board2Test
{
    /// <summary>
    /// The handler in the constructor fills this list. xUnit makes a new instance for each test
    /// case, so the lists and the save counter start empty.
    /// </summary>
    private readonly List<(GameActionTypeID, CategoryID, int)> actions = new();
    private readonly List<string> popups = new();
    private int saves;

    public FogAreaTests()
    {
        // The resets come first and the recorders after them, so that nothing an earlier test left
        // in these static services is counted here.
        GameActionHandler.ResetForTests();
        GameActionHandler.OnComplete += (k, c, n) => actions.Add((k, c, n));
        GoalManager.ResetForTests();
        GuideManager.ResetForTests();
        // An early guide step makes an area refuse its tap, as the GuideEarly case shows, so the
        // tests start with no step running.
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        SaveData_OldOrNewVersionData.IsOldOnCAreaFogFiveInTwoGuide = false;     // a player-data test may leave it set
        Currencies.ResetForTests();
        ShopSaveManager.ResetForTests();
        FogAreaSeams.ResetForTests();
        // The blueprint name is enough to tell the goal popup from the banknote popup, and no
        // dialog has to be built.
        FogAreaSeams.ShowPopup = d => popups.Add(d.BlueprintName);
        FogAreaSeams.SaveMoment = () => saves++;
        // The list is static: a callback left behind by one test would run when an area of another
        // test opens. Dispose clears it for the same reason.
        Component_FogArea.FollowUps.Clear();
    }

    public override void Dispose()
    {
        Component_FogArea.FollowUps.Clear();
        FogAreaSeams.ResetForTests();
        GameActionHandler.ResetForTests();
        GoalManager.ResetForTests();
        GuideManager.ResetForTests();
        Currencies.ResetForTests();
        ShopSaveManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Builds an area for group g and files it in the board's fog map, which must exist. The order
    /// of the cells matters, because pieces clear in the order they were added: the first cell
    /// given is the first to open. With a null goal the goals dictionary has no entry for g.
    /// </summary>
    private static Component_FogArea Area(global::Zarvo.Korvane.Board board, FogGroupID g, Goal? goal, params (int X, int Y)[] cells)
    {
        var goals = new UberDictionary<FogGroupID, Goal>("goals", "test");
        if (goal is not null) goals[g] = goal;
        var area = new SceneNode("Fog " + g).AddComponent<Component_FogArea>();
        area.Init(g, goals);
        area.Enabled = false;        // the tests pace the clearing themselves
        foreach (var (x, y) in cells)
        {
            board.FogMap!.Set(x, y, g);
            // The half steps put the piece at the middle of its square, so cell (0, 0) is mapped
            // from (0.5, 0.5). The world Y is used again as the depth.
            var w = global::Zarvo.Korvane.Board.MapGridToWorld(x + 0.5f, y + 0.5f);
            area.Add(new SceneNode("Piece " + x + "," + y) { Position = new Vector3(w, w.Y) }, x, y);
        }
        board.FogMap!.FogAreas.Add(g, area);
        // Called last, when the area has its pieces and can be found in the fog map.
        area.LockInFinalPosition();
        return area;
    }

    /// <summary>
    /// Sets the counts and nothing else. Tests that need a goal marked as complete call
    /// SetCompleteState as well.
    /// </summary>
    private static Goal Power(FogGroupID g, int done, int need) =>
        new() { FogGroup = g, GoalType = GameActionTypeID.RavoviduPower, TimesDoneSoFar = done, TimesToComplete = need };

    /// <summary>
    /// Compares the whole triple, so an opening reported with another category or an amount other
    /// than 1 is not counted.
    /// </summary>
    private int Opened => actions.Count(a => a == (GameActionTypeID.CompleteIt, CategoryID.CompleteUnLockFog, 1));

    /// <summary>
    /// The home level heals at half the speed of other levels, 0.1 s a piece against 0.05 s.
    /// Outside home, the opening also moves the level on to UnlockNext.
    /// </summary>
    [Theory]
    [InlineData(false, 0.05f)]
    [InlineData(true, 0.1f)]
    public void An_opened_area_clears_one_piece_per_heal_tick_and_leaves_after_the_last_animation(bool home, float delay)
    {
        using var host = HeadlessHost.Start();
        var board = Square(10, 2, new Level(home ? "Level_Home" : "Fixture"));
        var cells = Enumerable.Range(0, 10).Select(x => (x, 1)).ToArray();
        var area = Area(board, FogGroupID.F, Power(FogGroupID.F, 5, 5), cells);

        area.Unfog();
        Assert.Equal(delay, area.k_fogHealDelay);
        // 0.9 of a delay is too short for a tick. The next 0.2 brings the sum to 1.1 delays, which
        // gives exactly one.
        area.StepClearing(delay * 0.9f);
        Assert.Equal(10, area.Fog.Count);
        area.StepClearing(delay * 0.2f);
        Assert.Equal(9, area.Fog.Count);
        Assert.Equal(FogGroupID.NONE, board.FogMap!.GetFogGroupId(0, 1));   // the grid clears at once
        Assert.Equal(FogGroupID.F, board.FogMap.GetFogGroupId(1, 1));
        area.StepClearing(5f);                                              // a long frame still clears only one
        Assert.Equal(8, area.Fog.Count);
        // Ten pieces less the two already cleared leave eight, one for each step.
        for (int i = 0; i < 8; i++) area.StepClearing(delay);
        Assert.Empty(area.Fog);
        // Fog is empty as soon as the last piece is cleared, while DestoryFog keeps a piece until
        // its animation has ended. The area may leave only when both are empty.
        Assert.NotEmpty(area.DestoryFog);

        area.StepClearing(delay);                                           // animations still running: the area stays
        Assert.True(board.FogMap.FogAreas.ContainsKey(FogGroupID.F));
        host.StepSeconds(0.6);
        Assert.Empty(area.DestoryFog);
        // The end of the animations does not report the opening by itself. It takes one more
        // clearing step to find DestoryFog empty, remove the area and report.
        Assert.Equal(0, Opened);
        area.StepClearing(delay);
        Assert.False(board.FogMap.FogAreas.ContainsKey(FogGroupID.F));
        Assert.Equal(1, Opened);
        // A step after the removal must not report the opening a second time.
        area.StepClearing(delay);
        Assert.Equal(1, Opened);
        Assert.Equal(home ? CompleteZoneStateID.NONE : CompleteZoneStateID.UnlockNext, Game.CurrentLevel!.m_completeZoneStateID);
    }

    /// <summary>
    /// The 2 × 2 object has its anchor at (1, 0) in area F and its other three squares in area G.
    /// Clearing the anchor must uncover all four, or the object would stand half in fog, yet G
    /// itself must stay shut.
    /// </summary>
    [Fact]
    public void A_large_object_over_two_areas_uncovers_whole_when_its_anchor_clears()
    {
        using var host = HeadlessHost.Start();
        var board = Square(4, 3);
        Define("Big", w: 2, h: 2);
        var big = new TiledTile();
        big.StorePropertyFromXML("blueprint", "Big");
        // The first index is x and the second is y, so this is the anchor square (1, 0).
        board.MapData!.Entities[1][0] = big;
        // The anchor is listed first so that the first tick clears it.
        var f = Area(board, FogGroupID.F, Power(FogGroupID.F, 1, 1), (1, 0), (0, 0));
        var g = Area(board, FogGroupID.G, Power(FogGroupID.G, 0, 1), (2, 0), (1, 1), (2, 1), (3, 2));

        f.Unfog();
        f.StepClearing(1f);
        // G loses (2, 0), (1, 1) and (2, 1) to the object, although it was not opened itself.
        Assert.Equal(new[] { (3, 2) }, g.Fog.Select(g.CellOf));
        foreach (var (x, y) in new[] { (1, 0), (2, 0), (1, 1), (2, 1) }) Assert.Equal(FogGroupID.NONE, board.FogMap!.GetFogGroupId(x, y));
        host.StepSeconds(0.6);
        // A standing piece is listed in DestoryFog too, so (3, 2) is expected here. The three
        // taken by the object are gone once their animation is over.
        Assert.Equal(new[] { (3, 2) }, g.DestoryFog.Select(g.CellOf));     // the neighbour keeps only its own piece
        f.StepClearing(1f);
        host.StepSeconds(0.6);
        f.StepClearing(1f);
        Assert.False(board.FogMap!.FogAreas.ContainsKey(FogGroupID.F));
        Assert.True(board.FogMap.FogAreas.ContainsKey(FogGroupID.G));
        // G lost pieces but reports nothing, so the one opening counted is F's.
        Assert.Equal(1, Opened);
    }

    /// <summary>
    /// The three cases fit a shift of 0.1 for each character past four: 3 characters give 0, 5 give
    /// 0.1 and 16 give 1.2.
    /// </summary>
    [Theory]
    [InlineData("1/5", 0f)]
    [InlineData("12/50", 0.1f)]
    [InlineData("[7fff1e]10 / 10[-]", 1.2f)]        // 16 characters once the spaces go, colour tags counted
    public void The_info_icon_moves_left_for_a_long_count(string count, float shift)
    {
        using var host = HeadlessHost.Start();
        var board = Square(3, 3);
        var goal = Power(FogGroupID.F, 1, 5);
        goal.m_countLabelText = count;
        var area = Area(board, FogGroupID.F, goal, (0, 0));
        area.UpdateCountText();
        Assert.Equal(count.Replace(" ", ""), area.View!.CountText);
        Assert.Equal(shift, area.View.InfoIconShift, 4);
        // The icon's local position is in units a hundred times finer than the shift, so 1.2 moves
        // it 120 to the left of its home.
        Assert.Equal(FogLabelView.InfoIconHome.X - shift * 100, area.View.InfoIconLocalX, 3);
    }

    /// <summary>
    /// Each of the last three cases breaks one condition of the first, so a meter that ignores any
    /// of them fails its own row.
    /// </summary>
    [Theory]
    [InlineData(true, false, 10, true)]
    [InlineData(false, false, 10, false)]   // not the cheapest
    [InlineData(true, true, 10, false)]     // area S still stands
    [InlineData(true, false, 40, false)]    // can already pay
    public void Only_the_cheapest_banknote_area_shows_a_meter_once_s_is_open_while_the_player_cannot_pay(bool cheapest, bool sStands, int banknotes, bool meter)
    {
        using var host = HeadlessHost.Start();
        var board = Square(4, 4);
        var goal = new Goal { FogGroup = FogGroupID.W3, GoalType = GameActionTypeID.BanknotePower, banknoteCount = 40 };
        var cheaper = new Goal { FogGroup = FogGroupID.X3, GoalType = GameActionTypeID.BanknotePower, banknoteCount = 20 };
        // With the 20-note goal listed, the tested area at 40 is not the cheapest and gets no
        // meter.
        GoalManager.SakuraGoals.Add(cheapest ? goal : cheaper);
        if (sStands) Area(board, FogGroupID.S, Power(FogGroupID.S, 0, 9), (3, 3));
        Currencies.Banknote = banknotes;
        var area = Area(board, FogGroupID.W3, goal, (0, 0), (1, 0));

        // The result stays 0 even in the case where a banknote meter appears, whereas a power area
        // with a meter returns 1 in the test below.
        Assert.Equal(0, area.SetVisibilityBasedOnNeighbors(false));
        Assert.Equal(meter, area.ProgressMeter is not null);
        Assert.True(area.View!.Shown);
        // 10 notes of the 40 needed give 0.25.
        if (meter) Assert.Equal(0.25f, area.MeterValue, 3);
    }

    /// <summary>
    /// The argument asks for hiding. The result goes from 1 to 0 as the meter goes, and the label
    /// has to outlast it, since it is what the player taps.
    /// </summary>
    [Fact]
    public void Hiding_an_area_keeps_its_label_and_takes_only_its_meter()
    {
        using var host = HeadlessHost.Start();
        var board = Square(3, 3);
        var area = Area(board, FogGroupID.F, Power(FogGroupID.F, 3, 12), (0, 0), (1, 0));
        Assert.Equal(1, area.SetVisibilityBasedOnNeighbors(false));
        Assert.NotNull(area.ProgressMeter);
        // 3 of 12 done gives 0.25.
        Assert.Equal(0.25f, area.MeterValue, 3);

        Assert.Equal(0, area.SetVisibilityBasedOnNeighbors(true));
        Assert.Null(area.ProgressMeter);
        Assert.True(area.View!.Shown);
    }

    /// <summary>
    /// Follow-ups run when the area is destroyed, in a place where an exception could cut off the
    /// report, the unlock and the callbacks after it. The throwing one is added first to prove that
    /// none of these is skipped.
    /// </summary>
    [Fact]
    public void A_failing_follow_up_never_loses_the_opening_and_the_others_still_run()
    {
        using var host = HeadlessHost.Start();
        var board = Square(3, 3, new Level("Fixture") { Data = { IsChallenge = true } });
        var area = Area(board, FogGroupID.F, Power(FogGroupID.F, 1, 1), (0, 0));
        bool later = false;
        Component_FogArea.FollowUps.Add(_ => throw new InvalidOperationException("guide gone"));
        Component_FogArea.FollowUps.Add(_ => later = true);

        area.Unfog();
        Assert.True(LockStates.AllObjLocked);       // a challenge level locks objects while the area clears
        area.StepClearing(1f);
        host.StepSeconds(0.6);
        area.StepClearing(1f);

        Assert.Equal(1, Opened);
        Assert.True(later);
        Assert.False(LockStates.AllObjLocked);
        // The exception is caught but must still be reported, with the fog group and its message.
        Assert.Contains(Reported(), r => r.Contains("DestroyFogArea Error - fogGroup:F") && r.Contains("guide gone"));
    }

    /// <summary>
    /// The lock is static and would outlive the scene. Here no clearing step has run, so both
    /// pieces still stand and the normal end of clearing, which would release the lock, is never
    /// reached.
    /// </summary>
    [Fact]
    public void Leaving_the_scene_mid_clearing_releases_the_object_lock()
    {
        using var host = HeadlessHost.Start();
        var board = Square(3, 3, new Level("Fixture") { Data = { IsChallenge = true } });
        var area = Area(board, FogGroupID.F, Power(FogGroupID.F, 1, 1), (0, 0), (1, 0));
        area.Unfog();
        Assert.True(LockStates.AllObjLocked);
        SceneNode.Destroy(board.Node);
        SceneNode.Destroy(area.Node);
        host.Step();
        Assert.False(LockStates.AllObjLocked);
    }

    /// <summary>
    /// The situations of the tap test below; each one picks its own goal, purchase state, wallet,
    /// neighbour or guide step.
    /// </summary>
    public enum Kind { Power, PowerNotMet, PremiumBought, PremiumNotBought, BanknoteCheapest, BanknoteNotCheapest, AreaCWhileAStands, GuideEarly }

    /// <summary>
    /// The last column lists the expected analytics events joined by a bar. A refusal may show a
    /// popup, send store events or do neither, depending on its cause.
    /// </summary>
    [Theory]
    [InlineData(Kind.Power, true, null, "zone_unlock F")]
    [InlineData(Kind.PowerNotMet, false, Component_FogArea.GoalPopup, "")]
    [InlineData(Kind.PremiumBought, true, null, "")]
    [InlineData(Kind.PremiumNotBought, false, null, "store_funnel premium_land_2 itemClicked camp|store_funnel premium_land_2 storeOpen camp")]
    [InlineData(Kind.BanknoteCheapest, true, null, "Sakuraisland_event F 30")]
    [InlineData(Kind.BanknoteNotCheapest, false, Component_FogArea.BanknotePopup, "")]
    [InlineData(Kind.AreaCWhileAStands, false, null, "")]
    [InlineData(Kind.GuideEarly, false, null, "")]
    public void A_tap_opens_the_area_only_when_its_goal_or_price_allows(Kind kind, bool opens, string? popup, string events)
    {
        using var host = HeadlessHost.Start();
        var service = Zarvo.Korvane.Tests.Analytics.ServiceEvents.Start();
        var tracked = Zarvo.Korvane.Tests.Analytics.TrackedEvents.Start();
        var board = Square(4, 4, new Level("Level_Home"));
        var group = kind == Kind.AreaCWhileAStands ? FogGroupID.C : FogGroupID.F;
        var goal = kind switch
        {
            Kind.PowerNotMet => Power(group, 2, 5),
            Kind.PremiumBought or Kind.PremiumNotBought => new Goal { FogGroup = group, GoalType = GameActionTypeID.PremiumLand2, TimesToComplete = 1 },
            Kind.BanknoteCheapest or Kind.BanknoteNotCheapest => new Goal { FogGroup = group, GoalType = GameActionTypeID.BanknotePower, banknoteCount = 30 },
            _ => Power(group, 5, 5),
        };
        // PowerNotMet gets a full count here but no complete state, and the next line puts it back
        // to 2 of 5. The premium goals are marked complete in both cases, so the purchase flag
        // alone decides between them.
        if (goal.GoalType != GameActionTypeID.BanknotePower) { goal.TimesDoneSoFar = goal.TimesToComplete; if (kind != Kind.PowerNotMet) goal.SetCompleteState(); }
        if (kind == Kind.PowerNotMet) goal.TimesDoneSoFar = 2;
        ShopSaveManager.DidPurchasePremiumLand2 = kind == Kind.PremiumBought;
        Currencies.Banknote = 30;
        if (kind == Kind.BanknoteCheapest) GoalManager.SakuraGoals.Add(goal);
        // The wallet of 30 would cover this area's price of 30, but a 10-note goal is listed, so
        // the tap is refused for the order and not for the money.
        if (kind == Kind.BanknoteNotCheapest) GoalManager.SakuraGoals.Add(new Goal { FogGroup = FogGroupID.X3, GoalType = GameActionTypeID.BanknotePower, banknoteCount = 10 });
        if (kind == Kind.AreaCWhileAStands) Area(board, FogGroupID.A, Power(FogGroupID.A, 0, 9), (3, 3));
        // Replaces the step the constructor set. The goal itself is met, so the guide is what
        // holds the area shut.
        if (kind == Kind.GuideEarly) GuideManager.Instance.CurrentGuideStep = GuideStep.Step5;
        var area = Area(board, group, goal, (0, 0), (1, 0));

        area.Tapped();

        Assert.Equal(opens, area.InCompletionPhase);
        Assert.Equal(popup is null ? Array.Empty<string>() : new[] { popup }, popups);
        // The service events are placed before the tracked ones whatever order they were sent in,
        // so the test says nothing about the order between the two.
        var sent = service.Events.Where(e => e.Name is "zone_unlock" or "store_funnel")
            .Select(e => e.Name == "zone_unlock" ? "zone_unlock " + e["zone_id"] : "store_funnel " + e["store_type"] + " " + e["type"] + " " + e["screen"])
            .Concat(tracked.Named(ThinkingAnalyticsCustom.EVENT_SAKURAISLAND_EVENT).Select(e => e.Name + " " + e["Sakuraplot_id"] + " " + e["reward_banknotes"]));
        Assert.Equal(events, string.Join("|", sent));
        if (kind == Kind.BanknoteCheapest)
        {
            // The price of 30 empties the wallet, the goal leaves the list so that another can be
            // the cheapest, and the spending is saved once.
            Assert.Equal(0, Currencies.Banknote);
            Assert.DoesNotContain(goal, GoalManager.SakuraGoals);
            Assert.Equal(1, saves);
        }
        else Assert.Equal(30, Currencies.Banknote);
        area.Tapped();                                   // a second tap while clearing changes nothing
        Assert.Equal(kind == Kind.BanknoteCheapest ? 0 : 30, Currencies.Banknote);
    }

    [Fact]
    public void A_tapped_area_that_must_wait_for_its_neighbours_says_so_in_words_over_its_label_and_opens_once_they_are_gone()
    {
        const string words = "Clear the fog next to it first!";
        // Gives words to the one term under test; other terms get none. The source is static,
        // hence the finally block that clears it.
        ScriptLocalization.Source = t => t == Component_FogArea.AreaCTipTerm ? (words, words) : (null, null);
        try
        {
            using var host = HeadlessHost.Start();
            var board = Square(4, 4, new Level("Level_Home"));
            // A's counts are full but the area still stands: C waits for the area to be gone, not
            // for its goal to be met.
            var a = Area(board, FogGroupID.A, Power(FogGroupID.A, 9, 9), (3, 3));
            var goal = Power(FogGroupID.C, 12, 12);
            goal.SetCompleteState();
            var c = Area(board, FogGroupID.C, goal, (0, 0), (1, 0));
            c.UpdateIconAndTextColor();
            Assert.True(c.View!.TapToUnlockShown);

            c.Tapped();
            Assert.False(c.InCompletionPhase);
            var tips = new List<FloatingText>();
            Scenes.FindAll(tips);
            // Single also fails if the tap raised two tips.
            var tip = Assert.Single(tips);
            Assert.Equal(words, tip.Text);
            // It rises from the label the player tapped, not from the middle of the fogged land.
            var label = c.View.Root!.Position;
            Assert.Equal(label.X, tip.Node.Position.X, 3);
            Assert.Equal(label.Y, tip.Node.Position.Y, 3);
            // A label near the view's top right corner: the words slide left and down, so none of them runs under the
            // HUD's strips from the start of their rise to its top.
            var text = tip.Node.GetComponentInChildren<TextRenderer>(true)!.Bounds;
            // The space reaches 3 units past the text on the left and below, but its right edge
            // ends 0.5 short of the text (2.5 − 3), and its top 0.5 short of the top of the rise.
            // The text must therefore move at least 0.5 left and 0.5 down, and has room to do so.
            var free = new RectF(text.Min.X - 3, text.Min.Y - 3, text.Size.X + 2.5f, text.Size.Y + FloatingText.FakeRise + 2.5f);
            tip.KeepInside(free);
            var kept = tip.Node.GetComponentInChildren<TextRenderer>(true)!.Bounds;
            Assert.True(kept.Min.X >= free.X - 0.001f && kept.Max.X <= free.XMax + 0.001f, $"{kept.Min.X}..{kept.Max.X} in {free.X}..{free.XMax}");
            Assert.True(kept.Max.Y + FloatingText.FakeRise <= free.YMax + 0.001f && kept.Min.Y >= free.Y - 0.001f);
            Assert.True(kept.Min.X < text.Min.X && kept.Min.Y < text.Min.Y);

            // Once its neighbour has gone, the same tap opens it.
            board.FogMap!.FogAreas.Remove(FogGroupID.A);
            SceneNode.Destroy(a.Node);
            c.Tapped();
            Assert.True(c.InCompletionPhase);
        }
        finally { ScriptLocalization.Source = null; }
    }

    /// <summary>
    /// Zone 1 costs 3 and zone 2 costs 7. An energy of 6 would pay for the zone being played but
    /// not for the one being opened, so it shows which price is used; 20 leaves 13, a single
    /// charge.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(6, false)]
    public void Opening_a_zone_charges_the_price_of_the_zone_it_opens_once(int energy, bool opens)
    {
        using var host = HeadlessHost.Start();
        var chapter = new LevelData { ID = "Chapter", IsNewBackTrack = true, MaxZoneID = 3 };
        var zone1 = new LevelData { ID = "Zone1", ZoneId = 1, energyCost = 3, fogID = FogGroupID.NONE };
        var zone2 = new LevelData { ID = "Zone2", ZoneId = 2, energyCost = 7, fogID = FogGroupID.F, LevelCompletion_BlueprintName = "Statue_3" };
        chapter.ChapterChildren.AddRange(new[] { zone1, zone2 });
        var level = new Level("Chapter") { Data = chapter, CurrentZone = 1 };    // playing zone 1, zone 2 waits
        var board = Square(4, 4, level);
        var area = Area(board, FogGroupID.F, null, (0, 0));
        Currencies.SetCurrencyAmount(CurrencyID.Energy, energy, true);
        int refused = 0;
        // Stands in for the refusal dialog and checks that it is told the price of zone 2.
        FogAreaSeams.ShowNotEnoughEnergy = cost => { Assert.Equal(7, cost); refused++; };
        var hud = InLevel_UIEventHandler.Create();
        hud.TargetName = "Statue_2";

        Assert.Equal(7, Component_FogArea.ZoneEnergyCost(zone2, next: false));
        area.CostEnergyAndUnLockFog(zone2, next: false);

        Assert.Equal(opens ? energy - 7 : energy, Currencies.GetCurrencyAmount(CurrencyID.Energy));
        Assert.Equal(opens, area.InCompletionPhase);
        Assert.Equal(opens ? 0 : 1, refused);
        Assert.Equal(opens ? 2 : 1, level.CurrentZone);
        Assert.Equal(opens ? CompleteZoneStateID.ClearZone : CompleteZoneStateID.NONE, level.m_completeZoneStateID);
        Assert.Equal(opens ? 1 : 0, actions.Count(a => a.Item2 == CategoryID.CompleteLevelGoBack));
        Assert.Equal(opens ? "Statue_3" : "Statue_2", hud.TargetName);          // what the key arrows and the lock dialog point at
        Assert.Equal(hud.TargetName, Modal_MysticCloudLock.HudTargetName());
    }
}

/// <summary>
/// Checks the fog map's cap on meters. The areas keep their own updating switched on, but no host
/// step is run, so just the direct calls change them.
/// </summary>
public sealed class FogMeterLimitTests : Board2Test
{
    [Fact]
    public void At_most_three_power_meters_show_the_areas_nearest_their_goals_keep_them()
    {
        using var host = HeadlessHost.Start();
        var board = Square(6, 2);
        var map = board.FogMap!;
        // No progress is set, so what is left equals the need. With a cap of three, G (10), K (10)
        // and J (20) stay, while H (30) and F (40) lose their meters.
        var needs = new Dictionary<FogGroupID, int> { [FogGroupID.F] = 40, [FogGroupID.G] = 10, [FogGroupID.H] = 30, [FogGroupID.J] = 20, [FogGroupID.K] = 10 };
        int x = 0;
        foreach (var (g, need) in needs)
        {
            var goals = new UberDictionary<FogGroupID, Goal>("goals", "test") { [g] = new Goal { FogGroup = g, GoalType = GameActionTypeID.RavoviduPower, TimesToComplete = need } };
            var area = new SceneNode("Fog " + g).AddComponent<Component_FogArea>();
            area.Init(g, goals);
            map.Set(x, 0, g);
            area.Add(new SceneNode("Piece"), x, 0);
            x++;
            map.FogAreas.Add(g, area);
            // Taken alone, each area shows its meter, so all five are up before the cap is
            // applied.
            area.SetVisibilityBasedOnNeighbors(false);
        }
        Assert.Equal(5, map.FogAreas.Values.Count(a => a.ProgressMeter is not null));

        map.LimitMaximumAmountOfFogUIShowing(3);

        // Sorted by group, so the test does not depend on the order in which the dictionary gives
        // its areas.
        Assert.Equal(new[] { FogGroupID.G, FogGroupID.J, FogGroupID.K },
            map.FogAreas.Where(p => p.Value.ProgressMeter is not null).Select(p => p.Key).Order());
        Assert.All(map.FogAreas.Values, a => Assert.True(a.View!.Shown));
    }
}
