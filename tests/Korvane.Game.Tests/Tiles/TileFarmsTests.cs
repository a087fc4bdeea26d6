/*
 * Checks the farm, crop, star box and pick game rules of the tile game with a hand-set clock,
 * scripted draws and popups that close themselves. The constructor puts the player record, farm
 * data, farm manager and star box data behind their static instances, where the tested code looks
 * them up, and Dispose clears them again. Farm tests set the cleared stage before they load tables
 * with Init; star box tests load theirs first through Boxes. Since popups and the scripted chain
 * call their close action inside the opening call, a whole run of rewards has ended when the
 * tested method returns, and its result can be read at once from the record or the lists kept
 * here.
 */
using System.Numerics;
using Zarvo.Woolstack;

namespace Zarvo.Woolstack.Tests;

/// <summary>Farms: stages, timer, opening, harvest pay and counters, the coin share; crops; star boxes; the pick game.</summary>
public sealed class TileFarmsTests : IDisposable
{
    /// <summary>
    /// Closes each popup as soon as it is opened, so code that waits for the close goes on within
    /// the same call. Reward lists are copied into Shown before the close action runs, so a popup
    /// opened from that action is listed after this one.
    /// </summary>
    private sealed class Popups : ITilePopups
    {
        public readonly List<List<RewardData>> Shown = new();
        public void Open(TilePopupType type, IReadOnlyList<RewardData>? rewards, Action? closeAction) => closeAction?.Invoke();
        public void OpenRewards(IReadOnlyList<RewardData> rewards, IReadOnlyList<MelvarRewardData>? melvarRewards, Action? closeAction)
        {
            Shown.Add(rewards.ToList());
            closeAction?.Invoke();
        }
    }

    /// <summary>
    /// Replaces chance with a fixed list that starts over at its end. A value too big for the asked
    /// range is cut to the highest allowed one: Seq(500) asked for Next(10) gives 9, and Next(0)
    /// gives 0. Seq(0) therefore picks the first choice every time.
    /// </summary>
    private sealed class Seq(params int[] values) : ITileRandom
    {
        private int i;
        public int Next(int maxExclusive) => Math.Min(values[i++ % values.Length], Math.Max(0, maxExclusive - 1));
    }

    /// <summary>
    /// The record reads this field through a lambda, so assigning it moves time for the code under
    /// test. The UTC kind matters: it is what puts the Z at the end of the stored harvest text.
    /// </summary>
    private DateTime now = new(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc);
    private readonly Popups popups = new();
    private readonly PlayerDataManager pd;
    private readonly FarmDataManager farms = new() { Report = _ => { } };
    private readonly FarmManager manager = new() { PlaySound = _ => { } };
    /// <summary>
    /// Collects the coin share that each arriving crop icon adds to the shown balance; syncs counts
    /// how often the shown balance is set to the true one.
    /// </summary>
    private readonly List<int> shownShares = new();
    private int syncs;

    /// <summary>
    /// The options are loaded before the player record is built, and the four instances are set
    /// before any test body runs. Hooks to sound, saving and logs are replaced by empty ones, so a
    /// test touches nothing but memory through them.
    /// </summary>
    public TileFarmsTests()
    {
        OptionDataManager.InitOption(null);
        pd = new PlayerDataManager(new UserData()) { Popups = popups, RequestMainSave = () => { }, Log = _ => { }, UtcNow = () => now };
        PlayerDataManager.SetInstance(pd);
        FarmDataManager.SetInstance(farms);
        FarmManager.SetInstance(manager);
        manager.AddShownCoins = shownShares.Add;
        manager.SyncCoins = () => syncs++;
        StarBoxDataManager.SetInstance(new StarBoxDataManager { Report = _ => { } });
    }

    /// <summary>
    /// The instances, options and spec tables are static and outlive this object, so what stays
    /// behind would leak into the next test. The spec data is replaced too, because Boxes writes
    /// star box rows into it.
    /// </summary>
    public void Dispose()
    {
        PlayerDataManager.SetInstance(null);
        FarmDataManager.SetInstance(null);
        FarmManager.SetInstance(null);
        StarBoxDataManager.SetInstance(null);
        SpecDataManager.LoadSpecData(new SpecData(), null);
        OptionDataManager.InitOption(null);
    }

    /// <summary>
    /// The two texts are matched by position: ids "11,12" with levels "1,3" make field 11 open for
    /// level 1 and field 12 for level 3. The field count is taken from the ids, so a test can give
    /// a faulty level list without changing the count.
    /// </summary>
    private static SpecFarm Farm(int id, int start, int end, int coin, string ids, string levels, CropsType crop = CropsType.Carrot) => new()
    {
        id = id, farmName = "F" + id, cropsType = crop, cropName = crop.ToString(), startLevel = start, endLevel = end,
        fieldCount = ids.Split(',').Length, fieldIds = ids, fieldUnlockLevel = levels, rewardCoin = coin,
    };

    /// <summary>
    /// Farm 1 covers levels 1 to 4 and pays 100, farm 2 covers 5 to 12 and pays 250. A farm is ripe
    /// once its end level is cleared, so stage 12 makes both ripe and stage 11 just the first. The
    /// array is shared by the tests, so its rows must not be changed.
    /// </summary>
    private static readonly SpecFarm[] TwoFarms = { Farm(1, 1, 4, 100, "11,12", "1,3"), Farm(2, 5, 12, 250, "21,22", "5,12", CropsType.Pumpkin) };

    /// <summary>
    /// Makes a field with one crop and ties it to the manager, which can then reach it when the
    /// level changes. Pass data when the field belongs to a table other than the shared one.
    /// </summary>
    private FarmField Field(int id, int unlock, FarmDataManager? data = null)
    {
        var f = new FarmField { fieldID = id, unlockLevel = unlock, Log = _ => { } };
        f.crops.Add(new Crop { Random = new Seq(0) });
        f.SetUp(manager, data ?? farms);
        return f;
    }

    // ---- farms

    [Theory]
    [InlineData(2401, 3600, 1)]
    [InlineData(2400, 3600, 2)]
    [InlineData(1201, 3600, 2)]
    [InlineData(1200, 3600, 3)]
    [InlineData(-5, 3600, 3)]
    [InlineData(34, 100, 2)]
    [InlineData(33, 100, 3)]
    public void The_growth_stage_follows_thirds_of_the_interval(double remaining, int interval, int stage) =>
        Assert.Equal(stage, FarmDataManager.RemainTimeToGrowLevel(remaining, interval));

    /// <summary>
    /// The rule looks at the next level, which is the cleared stage plus one: stage 3 means level 4
    /// and a harvest 365 days off, stage 4 means level 5 and the stored time is used.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void Before_level_5_the_harvest_is_a_year_away_from_it_the_stored_time(int maxStage, bool yearAhead)
    {
        // The stage and the stored time must be in place before Init, which works out the harvest
        // date from them.
        pd.SetMaxStage(maxStage);
        pd.userData.userFarmData.nextSheepTime = PlayerDataManager.WriteTime(now.AddMinutes(7));
        farms.Init(TwoFarms);
        Assert.Equal(yearAhead ? now.AddDays(365) : now.AddMinutes(7), farms.NextSheepDate);
    }

    [Fact]
    public void Lookups_go_by_id_and_bad_rows_are_dropped_with_a_report()
    {
        var reports = new List<string>();
        farms.Report = reports.Add;
        // These rows hold a second farm 2, a second claim on field 11 and the unreadable level
        // "x". The first row with an id wins, whatever the order of ids, so farm 2 keeps start
        // level 5 and field 11 stays with farm 1. Field 31 is kept with unlock level 0, and two
        // reports are expected in all.
        farms.Init(new[] { TwoFarms[1], TwoFarms[0], Farm(2, 1, 1, 1, "99", "1"), Farm(3, 13, 20, 1, "11,31", "13,x") });
        Assert.Equal(5, farms.GetDataByID(2)!.startLevel);
        Assert.Null(farms.GetDataByID(9));
        Assert.Same(TwoFarms[0], farms.GetFarmFieldDataByFieldID(11)!.connectedFarmSpec);
        Assert.Equal(0, farms.GetFarmFieldDataByFieldID(31)!.unlockLevel);
        Assert.Equal(2, reports.Count);
    }

    [Fact]
    public void Fields_open_from_the_level_before_theirs_and_a_ripe_farm_opening_in_play_is_due_at_once()
    {
        // Field 22 needs level 12. With stage 10 cleared the next level is 11 and it stays shut;
        // with stage 11 cleared the next is 12 and it opens, its crop at stage 1.
        pd.SetMaxStage(10);
        farms.Init(TwoFarms);
        var late = Field(22, 12);
        Assert.False(late.isOpen);
        pd.SetMaxStage(11);
        manager.ChangeUserLevel();
        Assert.True(late.isOpen);
        Assert.Equal(1, late.crops[0].growLevel);

        // Farm 1 is ripe: its late-opened field makes the harvest due.
        var fresh = new FarmDataManager { Report = _ => { } };
        // The new table also has to become the static instance, as the opening field and the
        // record must work on the same harvest date.
        FarmDataManager.SetInstance(fresh);
        fresh.Init(new[] { Farm(1, 1, 4, 100, "11", "30") });
        var ripe = Field(11, 30, fresh);
        Assert.False(ripe.isOpen);
        // Loading the table again lowers the unlock level from 30 to 12, which the cleared stage
        // 11 satisfies. The field still holds its data from the first load, so the new data is
        // handed to it before the check.
        fresh.Init(new[] { Farm(1, 1, 4, 100, "11", "12") });
        ripe.farmFieldData = fresh.GetFarmFieldDataByFieldID(11);
        ripe.CheckOpenState(false);
        Assert.Equal(now, fresh.NextSheepDate);
    }

    [Fact]
    public void A_field_click_with_next_level_5_does_nothing_even_when_ripe()
    {
        pd.SetMaxStage(4);
        farms.Init(TwoFarms);
        farms.SheepTimeReachImmedate();
        var f = Field(11, 1);
        int opened = 0;
        f.OpenHarvest = () => opened++;
        // Shows that the field is open, ripe and due, so the refused click below can come from
        // nothing but the level rule.
        Assert.True(f.CanSheep && f.isOpen && f.remainTime <= 0);
        Assert.False(f.OnClick());
        Assert.Equal(0, opened);
    }

    [Theory]
    [InlineData(12, 350)]
    [InlineData(11, 100)]
    [InlineData(3, 0)]
    public void A_harvest_pays_the_ripe_farms_sum_once_and_counts_it(int maxStage, int pay)
    {
        // Stage 12 pays 100 + 250 = 350, stage 11 pays 100 and stage 3 nothing. A harvest that
        // pays nothing must also leave the counters and the next date alone; a paying one sets the
        // date 3600 seconds ahead.
        pd.SetMaxStage(maxStage);
        farms.Init(TwoFarms);
        var before = farms.NextSheepDate;
        int coins = pd.GetCoinAmount();
        manager.OnSheep();
        Assert.Equal(coins + pay, pd.GetCoinAmount());
        Assert.Equal(pay, manager.currentSheepGainCoin);
        Assert.Equal(pay > 0 ? 1 : 0, pd.GetSheepTotalCount());
        Assert.Equal(pay, pd.GetSheepTotalCoin());
        Assert.Equal(pay > 0 ? now.AddSeconds(3600) : before, farms.NextSheepDate);
    }

    [Fact]
    public void Arrivals_share_the_harvest_and_the_last_sets_the_true_balance()
    {
        pd.SetMaxStage(12);
        farms.Init(TwoFarms);
        manager.OnSheep();
        // The number of launched icons is set by hand, as no crop runs here. The harvest of 350 is
        // split over 7 icons, 50 each, and the seventh arrival sets the true balance, once.
        manager.CurrentCreatedFxCrop = 7;
        for (int i = 0; i < 7; i++) manager.OnSheepCropArrive();
        Assert.Equal(Enumerable.Repeat(50, 7), shownShares);
        Assert.Equal(1, syncs);

        // Nothing launched: arrivals add nothing.
        shownShares.Clear();
        // With zero icons there is no share to work out, so an arrival has to return without
        // dividing by the count.
        manager.CurrentCreatedFxCrop = 0;
        manager.OnSheepCropArrive();
        Assert.Empty(shownShares);
    }

    [Fact]
    public void At_the_top_level_with_no_ripe_farm_nothing_pays_but_the_level_is_marked()
    {
        int max = OptionDataManager.GetMAXLEVEL();
        pd.SetMaxStage(max);
        // The farm ends ten levels past the top one, so it can't become ripe. The harvest pays and
        // counts nothing, yet the top level is marked as harvested.
        farms.Init(new[] { Farm(1, 1, max + 10, 100, "11", "1") });
        manager.OnSheep();
        Assert.Equal(0, pd.GetSheepTotalCount());
        Assert.True(farms.MaxLevelHarvested());
    }

    [Fact]
    public void The_daily_count_restarts_after_a_whole_day_without_a_paying_harvest()
    {
        pd.SetMaxStage(12);
        farms.Init(TwoFarms);
        manager.OnSheep();
        // The gap is measured as elapsed time, not by calendar date: 23 hours 59 minutes later is
        // already 2 December, but the count goes on to 2. A further 24 hours 1 minute clears it,
        // and the harvest then made counts as 1.
        now = now.AddDays(1).AddMinutes(-1);
        manager.OnSheep();
        Assert.Equal(2, pd.GetTodaySheepCount());
        now = now.AddDays(1).AddMinutes(1);
        manager.OnSheep();
        Assert.Equal(1, pd.GetTodaySheepCount());

        // An unreadable stored day counts as a day passed.
        farms.Prefs.SetString(FarmDataManager.LastSheepDayKey, "31/31/31 nonsense");
        farms.CheckLastSheepDay();
        Assert.Equal(0, pd.GetTodaySheepCount());
    }

    [Fact]
    public void The_harvest_stores_invariant_round_trip_text()
    {
        pd.SetMaxStage(12);
        farms.Init(TwoFarms);
        manager.OnSheep();
        var text = farms.Prefs.GetString(FarmDataManager.LastSheepDayKey);
        // The text must not depend on the machine's culture, or a date such as 1 December could be
        // read back with day and month swapped. Reading the stored next time back must give the
        // exact moment.
        Assert.Equal("2026-12-01T10:00:00.0000000Z", text);
        Assert.Equal(now.AddSeconds(3600), PlayerDataManager.ReadTime(pd.userData.userFarmData.nextSheepTime));
    }

    // ---- crops

    private static Crop Ripe(bool visible, int points, bool custom = false, float delay = 0)
    {
        // A fully grown crop at stage 3 with one start point for each icon it should launch.
        // Visibility is passed in, because a crop out of view is harvested without icons.
        var c = new Crop { cropName = "Corn", cropsType = CropsType.Corn, growLevel = 3, Random = new Seq(0), IsVisible = () => visible, useSheepEndCustomTime = custom, sheepIconStartDelay = delay };
        for (int i = 0; i < points; i++) c.sheepStartTransforms.Add(new Vector2(i, 0));
        return c;
    }

    private static void Run(Crop c, float seconds)
    {
        // Advances the crop in steps of a twentieth of a second, as frames would, so that delays
        // and clip ends inside Update are met one after another.
        for (float t = 0; t < seconds; t += 0.05f) c.Update(0.05f);
    }

    /// <summary>
    /// One icon leaves from each start point of a visible crop. With the custom time switched on,
    /// the icons wait for the start delay: 0.3 launches both, while a delay of 0 launches none in
    /// the four seconds run here.
    /// </summary>
    [Theory]
    [InlineData(false, 3, false, 0f, 0)]
    [InlineData(true, 3, false, 0f, 3)]
    [InlineData(true, 3, true, 0f, 0)]
    [InlineData(true, 2, true, 0.3f, 2)]
    public void A_harvest_launches_the_icons_of_visible_crops(bool visible, int points, bool custom, float delay, int launched)
    {
        var c = Ripe(visible, points, custom, delay);
        c.Sheep();
        if (!visible)
        {
            // A crop out of view skips the harvest clip and is back at stage 1 before Sheep
            // returns.
            Assert.False(c.isDuringSheep);
            Assert.Equal(1, c.growLevel);
            Assert.Equal("Corn_1_Grow", c.CurrentClip);
        }
        Run(c, 4f);
        Assert.Equal(launched, c.Launched);
        // The crop reports its icons to the manager as well, which later needs that count to split
        // the coins among arrivals.
        Assert.Equal(launched, manager.CurrentCreatedFxCrop);
    }

    [Fact]
    public void A_grow_during_the_harvest_is_ignored_and_the_crop_comes_back_at_stage_1()
    {
        var c = Ripe(true, 1);
        c.Sheep();
        // After 1.2 seconds the harvest clip is over but the harvest is not, so Grow(3) must leave
        // the clip as it is. Two seconds later the crop has returned at stage 1 and takes Grow
        // again.
        Run(c, 1.2f);
        Assert.Equal("Corn_Deactive", c.CurrentClip);
        c.Grow(3);
        Assert.Equal("Corn_Deactive", c.CurrentClip);
        Run(c, 2f);
        Assert.False(c.isDuringSheep);
        Assert.Equal(1, c.growLevel);
        c.Grow(2);
        Assert.Equal("Corn_2_Grow", c.CurrentClip);
    }

    [Fact]
    public void Paths_are_walked_by_arc_length()
    {
        // The legs are 3 and 4 long, 7 together. Distance 4 uses up the first leg and goes 1 up
        // the second, to (3, 1); a distance past the end stays on the last point.
        var p = new PolylinePath(new[] { Vector2.Zero, new Vector2(3, 0), new Vector2(3, 4) });
        Assert.Equal(7, p.Length);
        Assert.Equal(new Vector2(3, 1), p.PointAtDistance(4));
        Assert.Equal(new Vector2(3, 4), p.PointAtDistance(99));
        var f = new SheepIconFlight(new Vector2(0, 0), new Vector2(500, 600), false, SheepIconKind.Apple, new Seq(500));
        // The icon is at scale 4 halfway and 2 on landing. The second step overshoots the duration
        // by half, which must still leave it exactly at its goal.
        f.Advance(f.Duration / 2);
        Assert.Equal(4f, f.Scale, 3);
        f.Advance(f.Duration);
        Assert.True(f.Arrived);
        Assert.Equal(2f, f.Scale, 3);
        Assert.True(Vector2.Distance(new Vector2(500, 600), f.Position) < 0.01f);
    }

    // ---- star boxes

    private sealed class Script : IStarBoxChainUi
    {
        public readonly List<string> Steps = new();
        public void OpenCropComplete(SpecStarBox row, Action closed) { Steps.Add("crop-complete"); closed(); }

        public void OpenPickGame(SpecStarBox row, SpecPickGame pick, CropsType crop, int picks, int boxLevel, Action closed)
        {
            // Plays a real session rather than faking one. All six cards are tried, and those
            // beyond the allowed picks are refused by the session. Pay gets the chain's close
            // action, so the chain goes on once the reward is paid.
            Steps.Add($"pick {crop} {picks}");
            var s = new PickGameSession();
            s.SetData(pick, crop, picks, boxLevel, 6);
            for (int i = 0; i < 6; i++) s.Pick(i, new Seq(0));
            s.BeginCollect();
            s.Pay(PlayerDataManager.Instance, row.id, closed);
        }

        public void OpenNewCrop(CropsType crop, Action closed) { Steps.Add("new-crop " + crop); closed(); }
        public void HideBox(SpecStarBox row) => Steps.Add("hide");
        public void Toast(string key) => Steps.Add("toast " + key);
    }

    /// <summary>
    /// Needs of 0, 30 and 60 stars give the box its levels, and the single amount "4" gives four
    /// picks. The box counts as open for play while opened is 1.
    /// </summary>
    private static SpecStarBox Box(int id, int start, int end, int farm = 1) =>
        new() { id = id, farmID = farm, startLevel = start, endLevel = end, upgradNeedStarAmount = "0,30,60", rewadableAmount = "4", opened = 1 };

    /// <summary>
    /// The three lists are read by position, six entries each: the first is type 1, count 10, which
    /// pays 10 coins.
    /// </summary>
    private static SpecPickGame Pick(int id) => new() { id = id, rewardType = "1,4,3,5,1,6", rewardCount = "10,1,1,1,20,1", rewardRate = "1,1,1,1,1,1" };

    private void Boxes()
    {
        // The farms are loaded with the boxes because the chain names crops by a box's farm:
        // Carrot for box 1, Pumpkin for box 2. The boxes come in with 2 before 1, so the tests
        // also show that the current box doesn't depend on row order.
        farms.Init(TwoFarms);
        StarBoxDataManager.Instance.Init(new[] { Box(2, 11, 20, 2), Box(1, 1, 10) }, new[] { Pick(2), Pick(1) });
        SpecDataManager.specData.SpecStarBoxes = StarBoxDataManager.Instance.rows;
    }

    [Theory]
    [InlineData(10, "crop-complete|pick Carrot 4|hide|new-crop Pumpkin|done")]
    [InlineData(9, "done")]
    public void A_win_at_the_box_end_runs_the_chain_then_reports_done(int maxStage, string steps)
    {
        Boxes();
        pd.SetMaxStage(maxStage);
        // The stars go to the purse of box 1, which ends at level 10. A win at 10 runs the chain
        // and empties the purse from 3 to 0; a win at 9 leaves the 3 stars in and reports done
        // straight away.
        pd.GainStar(maxStage, 3);
        var ui = new Script();
        var run = new StarBoxRun(StarBoxDataManager.Instance.GetCurrentRow()!, ui) { WorkComplete = () => ui.Steps.Add("done") };
        run.ExcuteLevelSuccess();
        Assert.Equal(steps, string.Join("|", ui.Steps));
        Assert.Equal(maxStage == 10, StarBoxDataManager.DidGetAllReward(1));
        Assert.Equal(maxStage == 10 ? 0 : 3, pd.GetStarBoxStarAmount());
        Assert.Equal(maxStage == 10 ? 1 : 0, popups.Shown.Count);
    }

    [Fact]
    public void A_chain_broken_off_after_the_pick_game_pays_nothing_again()
    {
        Boxes();
        pd.SetMaxStage(10);
        // Records the pick payout but not the finished box, the state left by a game closed in
        // between. Box 1 is then still the current one, and a tap takes up the chain at hiding the
        // box, without another payout. Finishing it also makes the harvest due now.
        pd.SavePickGameRewardHistory(1);
        int coins = pd.GetCoinAmount();
        var ui = new Script();
        var run = new StarBoxRun(StarBoxDataManager.Instance.GetCurrentRow()!, ui);
        run.OnClick();
        Assert.Equal("hide|new-crop Pumpkin", string.Join("|", ui.Steps));
        Assert.Equal(coins, pd.GetCoinAmount());
        Assert.Empty(popups.Shown);
        Assert.True(StarBoxDataManager.DidGetAllReward(1));
        Assert.Equal(now, farms.NextSheepDate);
    }

    [Fact]
    public void The_current_box_follows_the_cleared_level_and_moves_on_after_payout()
    {
        Boxes();
        Assert.Equal(1, StarBoxDataManager.Instance.GetCurrentRow()!.id);
        pd.SetMaxStage(10);
        Assert.Equal(1, StarBoxDataManager.Instance.GetCurrentRow()!.id);
        // Clearing level 10 alone does not move on to box 2; box 1 stays until its payout is
        // recorded. Closing box 2 by setting opened to 0 then leaves no current box, which gives
        // null.
        pd.SavePickGameRewardHistory(1);
        pd.SaveGetStarBoxSheepdHistory(1);
        Assert.Equal(2, StarBoxDataManager.Instance.GetCurrentRow()!.id);
        StarBoxDataManager.Instance.GetSpecData(2)!.opened = 0;
        Assert.Null(StarBoxDataManager.Instance.GetCurrentRow());
    }

    [Fact]
    public void Tapping_a_filling_box_shows_the_tip()
    {
        Boxes();
        pd.SetMaxStage(5);
        var ui = new Script();
        new StarBoxRun(StarBoxDataManager.Instance.GetCurrentRow()!, ui).OnClick();
        Assert.Equal("toast Melvar_Ver54_Tips_29", string.Join("|", ui.Steps));
    }

    /// <summary>
    /// The box level is the index into the needs "0,30,60": level 1 gives 30, and level 5 is held
    /// at the last entry, 60.
    /// </summary>
    [Theory]
    [InlineData(1, 30)]
    [InlineData(5, 60)]
    [InlineData(0, 0)]
    public void The_next_need_is_the_entry_after_the_box_level(int boxLevel, int need) =>
        Assert.Equal(need, StarBoxDataManager.NextNeed(Box(1, 1, 10), boxLevel));

    [Fact]
    public void The_gauge_lights_the_box_the_purse_has_reached()
    {
        var row = new SpecStarBox { id = 1, upgradNeedStarAmount = "0,30,60,90" };
        // The level is the number of needs the purse has reached: 45 stars pass 0 and 30, so level
        // 2, whose next need is 60.
        int lit = StarBoxDataManager.GaugeLevel(row, 45);
        Assert.Equal(2, lit);
        Assert.Equal(60, StarBoxDataManager.NextNeed(row, lit));
    }

    [Theory]
    [InlineData(0, 1, 1, 10)]   // an empty purse counts against the first need past 0
    [InlineData(25, 1, 3, 30)]  // 25 stars read "25/30", never "25/10"
    [InlineData(35, 1, 4, 30)]  // past the last need the box stays at it
    [InlineData(5, 3, 3, 30)]   // a saved level above the purse's holds
    public void A_box_counts_against_the_need_its_purse_has_reached(int purse, int saved, int level, int need)
    {
        var row = new SpecStarBox { id = 1, upgradNeedStarAmount = "0,10,20,30" };
        // The higher of the saved level and the purse's own level wins. With 25 stars the needs 0,
        // 10 and 20 are reached, so level 3 and need 30; with 5 stars the purse gives 1, but a
        // saved 3 holds.
        int shown = StarBoxDataManager.ShownLevel(row, purse, saved);
        Assert.Equal((level, need), (shown, StarBoxDataManager.NextNeed(row, shown)));
    }

    [Fact]
    public void Stars_reach_the_purse_only_from_levels_of_a_box_still_to_pay()
    {
        Boxes();
        // No box covers level 30, so its stars miss the purse. Those of level 3 reach it, and
        // those of level 4 don't, as box 1 is paid by then. The total star count takes them all: 2
        // + 2 + 3 = 7.
        pd.GainStar(30, 2);
        Assert.Equal(0, pd.GetStarBoxStarAmount());
        pd.GainStar(3, 2);
        Assert.Equal(2, pd.GetStarBoxStarAmount());
        pd.SavePickGameRewardHistory(1);
        pd.SaveGetStarBoxSheepdHistory(1);
        pd.GainStar(4, 3);
        Assert.Equal(2, pd.GetStarBoxStarAmount());
        Assert.Equal(7, pd.GetStarAmount());
    }

    // ---- pick game

    [Fact]
    public void Four_picks_of_six_show_the_draws_and_reveal_the_rest_dimmed_in_list_order()
    {
        var s = new PickGameSession();
        s.SetData(new SpecPickGame { id = 1, rewardType = "1,4,3,5,1,6", rewardCount = "1,2,3,4,5,6", rewardRate = "1,1,1,1,1,1" }, CropsType.Corn, 4, 1, 6);
        var slots = new List<int>();
        // r = 0 each time: the first entry still in the list is drawn.
        foreach (var card in new[] { 5, 0, 2, 3 }) slots.Add(s.Pick(card, new Seq(0)));
        Assert.Equal(new[] { 0, 1, 2, 3 }, slots);
        Assert.Equal(-1, s.Pick(1, new Seq(0)));
        Assert.True(s.Ready);
        Assert.True(s.BeginCollect());
        Assert.False(s.BeginCollect());
        Assert.Equal("2,5,3,4,6,1", string.Join(",", s.faces.Select(f => f!.Value.rewardAmount)));
        Assert.Equal("False,True,False,False,True,False", string.Join(",", s.dimmed));
    }

    [Fact]
    public void With_zero_picks_every_tap_is_ignored_and_payment_is_recorded_once()
    {
        var s = new PickGameSession();
        s.SetData(Pick(1), CropsType.Carrot, 0, 1, 6);
        Assert.Equal(-1, s.Pick(0, new Seq(0)));
        Assert.True(s.Ready);
        // Setting the data again starts the same session afresh, this time with one pick.
        s.SetData(Pick(1), CropsType.Carrot, 1, 1, 6);
        s.Pick(0, new Seq(0));
        s.BeginCollect();
        int coins = pd.GetCoinAmount();
        s.Pay(pd, 1, null);
        // The first payment is recorded under box 1, so this second one adds nothing and the
        // balance rises by 10, not 20.
        s.Pay(pd, 1, null);
        Assert.Equal(coins + 10, pd.GetCoinAmount());
        Assert.True(pd.DidGetPickGameReward(1));
    }

    // ---- the save

    [Fact]
    public void Unknown_box_and_field_ids_are_dropped_and_counters_kept_at_zero()
    {
        // The tables must be loaded first, as ids are checked against them: box 1 is known and
        // stays, box 77 and field 999 are not and go. With the two negative counters raised to 0
        // that makes four repairs, each reported once.
        Boxes();
        var d = pd.userData;
        d.userPickGameHistoryData.dicPickGameRewardHistory[1] = 1;
        d.userPickGameHistoryData.dicPickGameRewardHistory[77] = 1;
        d.userFarmData.userFarmFieldTimeData[999] = 5;
        d.logData.todaySheepCount = -4;
        d.commonData.starBoxStar = -1;
        var reports = new List<string>();
        FarmSaveCheck.Clean(pd, farms, StarBoxDataManager.Instance, reports.Add);
        Assert.Equal(new[] { 1 }, d.userPickGameHistoryData.dicPickGameRewardHistory.Keys);
        Assert.Empty(d.userFarmData.userFarmFieldTimeData);
        Assert.Equal(0, d.logData.todaySheepCount);
        Assert.Equal(0, d.commonData.starBoxStar);
        Assert.Equal(4, reports.Count);
    }
}
