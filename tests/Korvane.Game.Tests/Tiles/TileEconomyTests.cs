/*
 * Tests the tile game's economy: rewards, the star pass, the gem exchange, ad coins, login times,
 * the stored ranking score and the pick game's weighted draw. TileEconomyTests calls a
 * PlayerDataManager directly, with small recording classes for popups, home and wallet and a clock
 * the tests set; TileEconomyPopupTests opens the real popups on a headless host. Tables, options,
 * the app version and the ad and wallet hooks are static, so Dispose methods or finally blocks
 * reset them. Expected coin totals build on the 50 coins of a new player.
 */
using System.Globalization;
using Zarvo.Woolstack;

namespace Zarvo.Woolstack.Tests;

/// <summary>Rewards and their popup rows, the star pass, the gem exchange, the ad-coin product and the login bookkeeping.</summary>
public sealed class TileEconomyTests : IDisposable
{
    /// <summary>
    /// Records popups instead of showing them. The close actions are kept, not run, so a test
    /// decides when the player closes a popup and can look at the state before that.
    /// </summary>
    private sealed class Popups : ITilePopups
    {
        public readonly List<(List<RewardData> typed, List<MelvarRewardData> home, Action? close)> Shown = new();
        public readonly List<TilePopupType> Opened = new();
        public void Open(TilePopupType type, IReadOnlyList<RewardData>? rewards, Action? closeAction) => Opened.Add(type);

        public void OpenRewards(IReadOnlyList<RewardData> rewards, IReadOnlyList<MelvarRewardData>? melvarRewards, Action? closeAction) =>
            Shown.Add((rewards.ToList(), melvarRewards?.ToList() ?? new(), closeAction));

        /// <summary>Closes every popup shown so far, in order.</summary>
        public void CloseAll()
        {
            // The loop walks a copy because a close action may open another popup, which adds to
            // Shown. Shown is not emptied, so a second call would run the same close actions
            // again.
            foreach (var s in Shown.ToList()) s.close?.Invoke();
        }
    }

    /// <summary>
    /// Knows only names that begin with Dream; any other name takes the unknown-object path.
    /// </summary>
    private sealed class Home : ITileBringHome
    {
        public readonly List<string> Delivered = new();
        public bool HasDefinition(string objectName) => objectName.StartsWith("Dream", StringComparison.Ordinal);
        public bool Deliver(string objectName) { Delivered.Add(objectName); return true; }
    }

    /// <summary>
    /// Charge does not check the balance, so a purchase that skipped CanAfford would show as a
    /// negative number of gems.
    /// </summary>
    private sealed class Wallet(int gems) : IGemWallet
    {
        public int Gems = gems;
        public bool CanAfford(int g) => Gems >= g;
        public void Charge(int g) => Gems -= g;
    }

    private readonly Popups popups = new();
    private readonly Home home = new();
    private readonly List<string> log = new();
    private int saves;
    /// <summary>
    /// UtcNow reads this field at each call, so assigning it moves the time for the code under
    /// test.
    /// </summary>
    private DateTime now = new(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc);
    private readonly PlayerDataManager pd;

    public TileEconomyTests()
    {
        // Options are static and may hold another test's values, so they are reset before the
        // player data is built.
        OptionDataManager.InitOption(null);
        pd = new PlayerDataManager(new UserData())
        {
            Popups = popups, BringHome = home, RequestMainSave = () => saves++, Log = log.Add, UtcNow = () => now,
        };
    }

    public void Dispose()
    {
        OptionDataManager.InitOption(null);
        SpecDataManager.LoadSpecData(new SpecData(), null);
        PlayerDataManager.AppVersion = static () => "1.0.0";
    }

    private static RewardData R(RewardType t, int n) => new(t, n);

    // ---- rewards

    public static TheoryData<RewardData[], string> Merges => new()
    {
        { new[] { R(RewardType.Coin, 10), R(RewardType.ItemHint, 1), R(RewardType.Coin, 5), R(RewardType.ItemUndo, 2), R(RewardType.ItemHint, 2) }, "Coin 15|ItemHint 3|ItemUndo 2" },
        { new[] { R(RewardType.Coin, 10), R(RewardType.Coin, 5) }, "Coin 15" },
        { new[] { R(RewardType.NoAds, 1), R(RewardType.Coin, 0) }, "NoAds 1|Coin 0" },
        { new[] { R(RewardType.ItemUndo, 1), R(RewardType.ItemShuffle, 1), R(RewardType.ItemUndo, 1) }, "ItemUndo 2|ItemShuffle 1" },
        { Array.Empty<RewardData>(), "" },
    };

    /// <summary>
    /// In the first case the two Coin rows become 15 and the two ItemHint rows 3, while the lone
    /// ItemUndo comes after them. A single row passes through even when its amount is 0, and an
    /// empty list stays empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(Merges))]
    public void The_popup_merges_rewards_by_type_groups_first_then_singles(RewardData[] rewards, string expected)
    {
        Assert.Equal(expected, string.Join("|", RewardDisplay.Merge(rewards).Select(r => r.type + " " + r.amount)));
        Assert.Equal("", RewardDisplay.AmountText(R(RewardType.NoAds, 1)));
        Assert.Equal("1,500", RewardDisplay.AmountText(R(RewardType.Coin, 1500)));
        Assert.Equal("0", RewardDisplay.AmountText(R(RewardType.Coin, 0)));
    }

    [Fact]
    public void Two_coin_rows_grant_their_sum_and_a_coin_row_of_0_shows_but_grants_nothing()
    {
        int closed = 0;
        // The popup gets the four rows as given; merging happens later, when they are displayed.
        // The coins are already 50 + 10 + 5 = 65 before the popup is closed.
        pd.GetReward(new[] { R(RewardType.Coin, 10), R(RewardType.Coin, 5), R(RewardType.Coin, 0), R(RewardType.NoAds, 1) }, GainSource.StarPass, true, () => closed++, null);
        Assert.Equal(65, pd.GetCoinAmount());
        Assert.True(pd.IsNoAds());
        Assert.Equal(4, popups.Shown.Single().typed.Count);
        popups.CloseAll();
        Assert.Equal(1, closed);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(0, false)]
    [InlineData(9, true)]
    [InlineData(9, false)]
    [InlineData(16, true)]
    public void Every_list_delivers_its_camp_objects_and_runs_its_close_action_once(int typed, bool usePopup)
    {
        int closed = 0;
        var rewards = Enumerable.Range(0, typed).Select(_ => R(RewardType.Coin, 10)).ToList();
        // An amount of 2 means two Deliver calls. The unknown name is logged and skipped without
        // stopping the rest.
        pd.GetReward(rewards, GainSource.StarPass, usePopup, () => closed++, new[] { new MelvarRewardData("Dreamflower_2", 2), new MelvarRewardData("Nowhere_1", 1) });

        Assert.Equal(new[] { "Dreamflower_2", "Dreamflower_2" }, home.Delivered);
        Assert.Equal(new[] { PlayerDataManager.MelvarRewardErrorPrefix + "Nowhere_1" }, log);
        Assert.Equal(50 + typed * 10, pd.GetCoinAmount());
        if (usePopup)
        {
            // With 8 rows to a popup, (typed + 7) / 8 rounds up: 9 gives 16 / 8 = 2 and 16 gives
            // 23 / 8 = 2. For 0 it gives 0, and Math.Max keeps the one popup the camp rows need.
            Assert.Equal(Math.Max(1, (typed + 7) / 8), popups.Shown.Count);
            Assert.All(popups.Shown, s => Assert.InRange(s.typed.Count, 0, PlayerDataManager.RewardsPerPopup));
            // The camp rows go with the last popup; the unknown object is not listed.
            Assert.Equal("Dreamflower_2", popups.Shown[^1].home.Single().rewardName);
            // With popups the action waits for closing; without them it has already run when
            // GetReward returns.
            Assert.Equal(0, closed);
            popups.CloseAll();
        }
        Assert.Equal(1, closed);
        Assert.True(saves >= 1);
    }

    [Fact]
    public void An_empty_list_without_camp_objects_opens_nothing_and_still_runs_its_close_action()
    {
        int closed = 0;
        // Null and empty are treated alike. With no popup to close, GetReward must run the action
        // itself, or a caller waiting on it would stop there.
        pd.GetReward(new List<RewardData?>(), GainSource.StarPass, true, () => closed++, null);
        pd.GetReward((IReadOnlyList<RewardData?>?)null, GainSource.StarPass, true, () => closed++, null);
        Assert.Empty(popups.Shown);
        Assert.Equal(2, closed);
    }

    // ---- star pass

    private static SpecStarPass Step(int id, int goal, string type = "Coin", int amount = 100, string camp = "") =>
        new() { id = id, goalAmount = goal, rewardType1 = type, rewardAmount1 = amount, melvarRewardName1 = camp, melvarAmount1 = camp.Length > 0 ? 1 : 0 };

    /// <summary>
    /// The rows go into the static table first, since the gauge is given only the player data and
    /// has to find them there. The empty Sound keeps it from needing an audio host.
    /// </summary>
    private StarPassGauge Gauge(params SpecStarPass[] rows)
    {
        SpecDataManager.LoadSpecData(new SpecData { specStarPass = rows.ToList() }, null);
        return new StarPassGauge(pd) { Sound = _ => { } };
    }

    /// <summary>
    /// Sets the star total and the stars won last directly, as if a stage had just been finished.
    /// The total includes the last gain.
    /// </summary>
    private void Stars(int total, int lastGain = 0)
    {
        pd.userData.commonData.star = total;
        pd._lastGainStar = lastGain;
    }

    [Fact]
    public void The_gauge_shows_the_current_steps_progress_with_rows_found_by_id_in_any_order()
    {
        // The rows are out of order on purpose. Step 1 is paid, so step 2 runs from 10 to 25
        // stars: a span of 15, of which 12 stars fill 2.
        var g = Gauge(Step(3, 45), Step(1, 10), Step(2, 25));
        pd.SaveGetStarPassReward(1);
        Stars(12);
        g.OnStart(false);
        Assert.Equal(2, g.CurrentRow()!.id);
        Assert.Equal((0, 15, 2), g.Shown);
        Assert.True(g.Visible);
        Assert.False(g.AlertShown);
        Assert.True(g.TapShowsTooltip());
        Assert.Empty(popups.Shown);
    }

    [Fact]
    public void A_return_with_new_stars_counts_them_in_pays_the_reached_step_and_goes_on_after_the_popup()
    {
        var g = Gauge(Step(1, 10), Step(2, 25, camp: "Dreamflower_1"), Step(3, 45));
        pd.SaveGetStarPassReward(1);
        Stars(25, lastGain: 3);
        g.OnStart(false);
        int done = 0;
        Assert.True(g.BeginFlight(() => done++));
        // The gauge starts from the total without the new stars: 25 - 3 = 22, less the 10 of step
        // 1, is 12. Each StarArrived adds one until the span of 15 is full.
        Assert.Equal((0, 15, 12), g.Shown);
        for (int i = 0; i < 3; i++) g.StarArrived();
        Assert.Equal((0, 15, 15), g.Shown);
        Assert.True(g.SuccessCheck());

        Assert.True(pd.HasGetStarPassReward(2));
        Assert.Equal(150, pd.GetCoinAmount());
        Assert.Equal(new[] { "Dreamflower_1" }, home.Delivered);
        // The reward is credited at once, but the sequence waits until the popup closes.
        Assert.Equal(0, done);
        popups.CloseAll();
        Assert.Equal(1, done);
        // Step 3 runs from 25 to 45, so its span is 20 and nothing is filled yet.
        Assert.Equal((0, 20, 0), g.Shown);
    }

    [Fact]
    public void A_step_beyond_the_paid_one_waits_for_the_next_check_and_a_tap_never_pays()
    {
        var g = Gauge(Step(1, 10), Step(2, 25), Step(3, 45));
        // 30 stars pass both goals, 10 and 25, yet one check pays only step 1, and the alert then
        // marks step 2 as due. SuccessCheck goes by the stored total: no StarArrived is called
        // here.
        Stars(30, lastGain: 3);
        g.OnStart(false);
        g.BeginFlight(null);
        g.SuccessCheck();
        Assert.Single(popups.Shown);
        popups.CloseAll();
        Assert.True(pd.HasGetStarPassReward(1));
        Assert.False(pd.HasGetStarPassReward(2));
        Assert.True(g.AlertShown);
        Assert.False(g.TapShowsTooltip());
        Assert.Single(popups.Shown);

        // The next start of the game checks again and pays step 2.
        g.OnStart(true);
        Assert.True(pd.HasGetStarPassReward(2));
        Assert.Equal(2, popups.Shown.Count);
    }

    [Fact]
    public void A_return_without_stars_only_refreshes_and_a_finished_or_empty_pass_hides_the_gauge()
    {
        var g = Gauge(Step(1, 10), Step(2, 25));
        Stars(4);
        g.OnStart(false);
        Assert.Equal((0, 10, 4), g.Shown);
        Assert.Empty(popups.Shown);

        pd.SaveGetStarPassReward(1);
        pd.SaveGetStarPassReward(2);
        g.Refresh();
        Assert.False(g.Visible);
        int done = 0;
        // With no step left BeginFlight returns false and runs the action at once, so the sequence
        // around it does not hang.
        Assert.False(g.BeginFlight(() => done++));
        Assert.Equal(1, done);

        var empty = Gauge();
        empty.OnStart(true);
        Assert.False(empty.Visible);
        Assert.Null(empty.CurrentRow());
    }

    [Fact]
    public void A_step_with_only_camp_objects_pays_them_and_the_sequence_goes_on()
    {
        // No typed reward is set, only two camp objects. The popup still opens for them, and
        // closing it carries the sequence on.
        var row = new SpecStarPass { id = 1, goalAmount = 3, melvarRewardName1 = "Dreamflower_3", melvarAmount1 = 2 };
        var g = Gauge(row);
        Stars(3, lastGain: 3);
        g.OnStart(false);
        int done = 0;
        g.BeginFlight(() => done++);
        g.SuccessCheck();
        Assert.Equal(new[] { "Dreamflower_3", "Dreamflower_3" }, home.Delivered);
        popups.CloseAll();
        Assert.Equal(1, done);
    }

    [Fact]
    public void Star_pass_rows_read_their_slots_and_the_check_names_every_broken_row()
    {
        // Slot 2 holds the word Null and slot 4 a type that does not exist; both are passed over,
        // so slots 1 and 3 remain. The camp object sits in slot 2 with slot 1 empty and is still
        // found.
        var row = new SpecStarPass { id = 1, goalAmount = 5, rewardType1 = "Coin", rewardAmount1 = 50, rewardType2 = "Null", rewardType3 = "ItemHint", rewardAmount3 = 2, rewardType4 = "Gold", rewardAmount4 = 1, melvarRewardName2 = "Dreamflower_1", melvarAmount2 = 1 };
        Assert.Equal("Coin 50|ItemHint 2", string.Join("|", row.GetRewardDatas().Select(r => r.type + " " + r.amount)));
        Assert.Equal("Dreamflower_1", row.GetMelvarRewardDatas().Single().rewardName);

        // Row 1 ends at goal 5, so step 2 with goal 5 does not rise above it. Each bad row adds
        // its own message, and one bad row does not hide the others.
        var problems = StarPassTable.Problems(new[] { row, Step(2, 5), Step(2, 9), new SpecStarPass { id = 3, goalAmount = 12, melvarRewardName1 = "Rock", melvarAmount1 = 1 } }, n => n.StartsWith("Dream", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("\"Gold\" is no reward type", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("id 2 is there twice", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("step 2: its goal 5 does not rise", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("step 3 has no coin or item reward", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("\"Rock\" is no camp object", StringComparison.Ordinal));
        // The game's own rows must pass the same check; the name test accepts everything here, so
        // camp names are not verified by this line.
        Assert.Empty(StarPassTable.Problems(global::Korvane.ContentGen.Tiles.TileSpecFiles.StarPassRows().ToList(), _ => true));
    }

    // ---- the gem exchange

    private static SpecShopProduct Exchange(string price, int coins = 1000) =>
        new() { id = 1, product_name = ExchangeRules.PRODUCT_ID, rewardType1 = RewardType.Coin, rewardAmount1 = coins, price = price };

    /// <summary>
    /// A balance equal to the price is enough: 20 of 20 leaves 0 and gives 50 + 1000 coins. With 19
    /// the gems, the coins and the save count stay as they were.
    /// </summary>
    [Theory]
    [InlineData("20", 20, true, 0, 1050)]
    [InlineData("20", 19, false, 19, 50)]
    [InlineData("20", 500, true, 480, 1050)]
    public void The_exchange_charges_gems_credits_coins_and_saves_at_once(string price, int gems, bool bought, int gemsLeft, int coins)
    {
        SpecDataManager.LoadSpecData(new SpecData { specShopProduct = { Exchange(price) } }, null);
        var wallet = new Wallet(gems);
        Assert.Equal(bought, ExchangeRules.Exchange(pd, wallet));
        Assert.Equal((gemsLeft, coins, bought ? 1 : 0), (wallet.Gems, pd.GetCoinAmount(), saves));
    }

    /// <summary>
    /// The price is text, so it must read as a whole number above 0. Zero, a minus sign, words,
    /// fractions and blank text all withdraw the offer.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData("ten")]
    [InlineData("2.5")]
    [InlineData("")]
    public void A_bad_exchange_price_is_not_offered_and_charges_nothing(string price)
    {
        Assert.Null(ExchangeRules.Find(new[] { Exchange(price) }, out var why));
        Assert.Contains("not offered", why, StringComparison.Ordinal);
        Assert.Null(ExchangeRules.Find(Array.Empty<SpecShopProduct>(), out _));
        Assert.Null(ExchangeRules.Find(new[] { Exchange("20", coins: 0) }, out _));

        SpecDataManager.LoadSpecData(new SpecData { specShopProduct = { Exchange(price) } }, null);
        var wallet = new Wallet(100);
        Assert.False(ExchangeRules.Exchange(pd, wallet));
        Assert.Equal((100, 50), (wallet.Gems, pd.GetCoinAmount()));
    }

    [Fact]
    public void The_shop_lists_no_coin_rows_and_too_few_coins_open_the_coin_sources()
    {
        var rows = new[] { new SpecShopProduct { product_name = "coins_1", rewardType1 = RewardType.Coin, rewardAmount1 = 500 }, Exchange("20") };
        // Both rows pay coins, so CoinRows returns the plain pack and the exchange product alike.
        Assert.Equal(2, PopupShop.CoinRows(rows).Count);
        MapDataManager.InitMapDataList(Enumerable.Range(1, 3).Select(g => new MapPacketData { id = g, gid = g, rewardCoin = 100, maps = "1|-1|1|1|1:0:0:0,1:2:0:0,1:4:0:0" }).ToList());
        pd.SetMaxStage(1);
        // The player has 50 coins, too few to start, so StartStage returns false and opens the
        // coin sources.
        Assert.False(pd.StartStage(2, 1));
        Assert.Equal(new[] { TilePopupType.PopupCoinSource }, popups.Opened);
        MapDataManager.Clear();
    }

    // ---- the ad-coin product

    [Fact]
    public void Three_ads_in_a_row_use_the_count_up_and_it_refills_a_day_after_the_first()
    {
        var start = now;
        var watched = new List<string>();
        // The stub reports a watched ad at once, so Watch has paid by the time it returns.
        AdCoinRules.ShowVideo = (tag, done) => { watched.Add(tag); done(true); return true; };
        try
        {
            Assert.Equal((AdCoinRules.State.Available, 3), Head(AdCoinRules.Read(pd)));
            Assert.True(AdCoinRules.Watch(pd, null));
            Assert.Equal(750, pd.GetCoinAmount());
            var (state, remain, until) = AdCoinRules.Read(pd);
            Assert.Equal((AdCoinRules.State.CoolingDown, 2), (state, remain));
            Assert.Equal("00:10:00", TimeUtil.ToTimeString(until!.Value - now));
            // During the cooldown Watch refuses and shows no ad, as the watched list of three
            // confirms later.
            Assert.False(AdCoinRules.Watch(pd, null));

            // Exactly 600 seconds later counts as over; the limit itself is included.
            now = now.AddSeconds(600);
            Assert.True(AdCoinRules.Watch(pd, null));
            now = now.AddSeconds(600);
            Assert.True(AdCoinRules.Watch(pd, null));
            (state, remain, until) = AdCoinRules.Read(pd);
            // The last count gives UsedUp rather than another cooldown, and the refill time is a
            // day after the first ad, not after the last.
            Assert.Equal((AdCoinRules.State.UsedUp, 0, start.AddDays(1)), (state, remain, until!.Value));

            now = start.AddDays(1);
            Assert.Equal((AdCoinRules.State.Available, 3), Head(AdCoinRules.Read(pd)));
            Assert.Equal(Enumerable.Repeat(AdCoinRules.Placement, 3), watched);
            Assert.Equal(3, pd.GetRewardAdCompleteCount());
            Assert.Equal(3, saves);
        }
        finally { AdCoinRules.ShowVideo = static (tag, done) => Zarvo.Korvane.VxAds.ShowRewardedVideo(tag, (_, ok) => done(ok)); }
    }

    [Fact]
    public void An_ad_closed_early_pays_nothing_and_uses_no_count()
    {
        AdCoinRules.ShowVideo = (_, done) => { done(false); return false; };
        try
        {
            AdCoinRules.Watch(pd, null);
            Assert.Equal((50, 3, 0), (pd.GetCoinAmount(), pd.GetRemainCount(), saves));
        }
        finally { AdCoinRules.ShowVideo = static (tag, done) => Zarvo.Korvane.VxAds.ShowRewardedVideo(tag, (_, ok) => done(ok)); }
    }

    private static (AdCoinRules.State, int) Head((AdCoinRules.State state, int remain, DateTime? until) r) => (r.state, r.remain);

    // ---- login bookkeeping, dates and versions

    [Theory]
    [InlineData("1.2.3", 100203)]
    [InlineData("1.2", 100200)]
    [InlineData("1", 100000)]
    [InlineData("1.2.3.4", 100203)]
    [InlineData("2.10.0", 201000)]
    [InlineData("1.x.3", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void Version_texts_count_missing_parts_as_0(string? text, int number)
    {
        // The first part counts 100000, the second 100 and the third 1: 2.10.0 gives 200000 + 1000
        // + 0 = 201000. A fourth part is ignored, and one unreadable part makes the whole number
        // 0.
        Assert.Equal(number, VersionNumberParser.ParseVersionNumber(text));
    }

    /// <summary>
    /// The content's own version is included: 1.2.3 is 100203 and shows it, 1.2.2 is 100202 and
    /// does not.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 100203, true)]
    [InlineData("1.2.2", 100203, false)]
    [InlineData("1.2", 100200, true)]
    public void Content_rows_show_from_their_version_on(string app, int content, bool shown)
    {
        PlayerDataManager.AppVersion = () => app;
        Assert.Equal(shown, PlayerDataManager.IsExistContentVersion(content));
    }

    /// <summary>
    /// Dates are compared, not hours: 23:00 to 00:30 is a day, 01:00 to 23:59 is none. The leap day
    /// makes 28 February to 1 March 2024 two days, and a clock set back gives 0 instead of a
    /// negative gap.
    /// </summary>
    [Theory]
    [InlineData("2024-12-31 10:00", "2025-01-01 09:00", 1)]
    [InlineData("2025-12-31 10:00", "2026-01-01 09:00", 1)]
    [InlineData("2026-03-01 23:00", "2026-03-02 00:30", 1)]
    [InlineData("2026-03-01 01:00", "2026-03-01 23:59", 0)]
    [InlineData("2024-02-28 12:00", "2024-03-01 12:00", 2)]
    [InlineData("2026-03-02 12:00", "2026-03-01 12:00", 0)]
    public void The_day_gap_counts_calendar_dates(string before, string after, int days)
    {
        static DateTime D(string s) => DateTime.ParseExact(s, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        Assert.Equal(days, PlayerDataManager.GetDayGap(D(before), D(after)));
    }

    [Fact]
    public void Logins_are_stored_as_utc_round_trip_text_and_old_culture_texts_still_read()
    {
        PlayerDataManager.AppVersion = () => "1.4";
        pd.SetLoginData();
        var login = pd.userData.loginData;
        Assert.Equal("2026-12-01T10:00:00.0000000Z", login.lastAccessTime);
        Assert.Equal(login.lastAccessTime, login.registerTime);
        Assert.Equal("", login.prevAccessTime);
        Assert.Equal((1, 100400), (login.loginDayCount, login.lastAccessVersion));
        Assert.True(pd.IsFirstPlay);

        // The second login moves the last access into the previous one. Both fall on the same
        // date, so the day count stays 1.
        now = now.AddMinutes(30);
        pd.SetLoginData();
        Assert.False(pd.IsFirstPlay);
        Assert.Equal("2026-12-01T10:00:00.0000000Z", login.prevAccessTime);
        Assert.Equal((1, 100400, 100400), (login.loginDayCount, login.prevAccessVersion, login.lastAccessVersion));

        // A time written earlier in the invariant culture's local form still reads.
        login.lastAccessTime = new DateTime(2026, 11, 20, 8, 0, 0, DateTimeKind.Local).ToString(CultureInfo.InvariantCulture);
        // The text carries no zone, so reading takes it as local time and converts it to UTC.
        Assert.Equal(new DateTime(2026, 11, 20, 8, 0, 0, DateTimeKind.Local).ToUniversalTime(), pd.LastAccessTime);
        // The text of DateTime's minimum value means unset, and unreadable text is treated the
        // same: both give null, not an exception.
        foreach (var unset in new[] { "", "01/01/0001 00:00:00", "garbage" }) Assert.Null(PlayerDataManager.ReadTime(unset));
    }

    [Theory]
    [InlineData(29, 1, false)]   // a short break: no new login, the day's data stay
    [InlineData(30, 1, true)]    // half an hour away logs in again (same day: the count stays)
    [InlineData(24 * 60, 2, true)] // back the next day: a new day, its data fresh
    public void A_return_from_the_background_after_half_an_hour_logs_in_again(int minutesAway, int days, bool relogged)
    {
        pd.SetLoginData();
        var login = pd.userData.loginData;
        var first = login.lastAccessTime;
        var day = pd.userData.dailyData;
        pd.OnAppPause(false);               // a resume without a pause changes nothing
        Assert.Equal(first, login.lastAccessTime);
        pd.OnAppPause(true);
        now = now.AddMinutes(minutesAway);
        pd.OnAppPause(false);
        Assert.Null(pd.pauseTime);
        Assert.Equal(relogged, login.lastAccessTime != first);
        Assert.Equal(days, login.loginDayCount);
        // A new day replaces the dailyData object, so comparing references is enough to see the
        // reset.
        Assert.Equal(days > 1, !ReferenceEquals(day, pd.userData.dailyData));
    }

    /// <summary>
    /// Two logins three days apart come first, so the grant cannot depend on the first login or its
    /// date. A player with progress keeps the 50 coins and gets no tickets.
    /// </summary>
    [Theory]
    [InlineData(false, 1000, 2)]
    [InlineData(true, 50, 0)]
    public void The_starting_coins_come_at_the_first_visit_whenever_it_is_and_only_once(bool hasProgress, int coins, int tickets)
    {
        pd.SetLoginData();
        now = now.AddDays(3);
        pd.SetLoginData();
        if (hasProgress) pd.SetMaxStage(2);
        pd.SetFirstOwnData();
        Assert.Equal((coins, tickets), (pd.GetCoinAmount(), pd.GetItemCount(GameItemType.FREE_TICKET)));
        // Spending 10 makes a second grant visible: the balance must stay at coins - 10.
        pd.UseCoin(10, UseSource.StartStage);
        pd.SetFirstOwnData();
        Assert.Equal(coins - 10, pd.GetCoinAmount());
        // The mark must survive saving, or the coins would be granted again after a restart.
        Assert.True(TileSaveJson.Read(TileSaveJson.Write(pd.userData)).loginData.initialised);
    }

    [Fact]
    public void An_unset_or_broken_harvest_time_is_set_from_the_utc_clock()
    {
        // Month 31 and hour 99 cannot be read, so the harvest is set to now plus the interval and
        // written back; otherwise the countdown would restart at each read.
        pd.userData.userFarmData.nextSheepTime = "31/31/2026 99:00";
        var due = pd.GetNextSheepDate();
        Assert.Equal(now.AddSeconds(OptionDataManager.GetSheepIntervalTime()), due);
        Assert.Equal(PlayerDataManager.WriteTime(due), pd.userData.userFarmData.nextSheepTime);
    }
}

/// <summary>The reward, coin-source and exchange popups on the headless host.</summary>
public sealed class TileEconomyPopupTests : IDisposable
{
    private readonly global::Korvane.Engine.Headless.HeadlessHost host = global::Korvane.Engine.Headless.HeadlessHost.Start();

    private sealed class Wallet(int gems) : IGemWallet
    {
        public int Gems = gems;
        public bool CanAfford(int g) => Gems >= g;
        public void Charge(int g) => Gems -= g;
    }

    public TileEconomyPopupTests()
    {
        OptionDataManager.InitOption(null);
        // The popups reach player data through the static Instance, so the test's player has to be
        // installed before one opens.
        PlayerDataManager.SetInstance(new PlayerDataManager(new UserData()) { RequestMainSave = () => { } });
        SpecDataManager.LoadSpecData(new SpecData
        {
            specShopProduct = { new SpecShopProduct { id = 1, product_name = ExchangeRules.PRODUCT_ID, rewardType1 = RewardType.Coin, rewardAmount1 = 1000, price = "20" } },
        }, null);
    }

    public void Dispose()
    {
        host.Dispose();
        // Cleared after the host is disposed, so the next test builds new singletons on its own
        // host.
        MonoSingleton<PopupManager>._instance = null;
        MonoSingleton<ObjectGenerator>._instance = null;
        MonoSingleton<SoundManager>._instance = null;
        MonoSingleton<CoinMainUI>._instance = null;
        MonoSingleton<SceneControlManager>._instance = null;
        PlayerDataManager.SetInstance(null);
        ExchangeRules.Wallet = new Wallet(0);
        SpecDataManager.LoadSpecData(new SpecData(), null);
        OptionDataManager.InitOption(null);
    }

    [Fact]
    public void The_reward_popup_lists_merged_rows_then_camp_rows_and_its_close_runs_the_callback_once()
    {
        var pd = PlayerDataManager.Instance;
        var popups = new TileEconomyPopups();
        pd.Popups = popups;
        pd.BringHome = new NoHome();
        int closed = 0;
        pd.GetReward(new[] { new RewardData(RewardType.Coin, 10), new RewardData(RewardType.ItemHint, 1), new RewardData(RewardType.Coin, 5) },
            GainSource.StarPass, true, () => closed++, new[] { new MelvarRewardData("Dreamflower_1", 1) });
        host.Step(30);

        var p = Assert.IsType<PopupRewardGet>(PopupManager.Instance.GetCurrentPopup());
        Assert.Equal(new[] { "Coin 15", "ItemHint 1" }, p.rewards.Select(r => r.type + " " + r.amount));
        // The two lists share one sequence of places: typed rows fill 0 and 1, so the camp row is
        // at index 2 of its own list, and the slots not used are hidden.
        Assert.Equal(new[] { true, true, false }, p.rewardUIList.Take(3).Select(r => r.Node.ActiveSelf));
        Assert.Equal(new[] { false, false, true, false }, p.melvarUIList.Take(4).Select(r => r.Node.ActiveSelf));
        Assert.Equal("15", p.rewardUIList[0].txtAmount.Text);
        Assert.Equal(65, pd.GetCoinAmount());
        p.btnClose.OnClick.Invoke();
        host.Step(30);
        Assert.Null(PopupManager.Instance.GetCurrentPopup());
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// Accepts every name, so the camp row is listed rather than logged as unknown.
    /// </summary>
    private sealed class NoHome : ITileBringHome
    {
        public bool HasDefinition(string objectName) => true;
        public bool Deliver(string objectName) => true;
    }

    [Fact]
    public void The_harvest_entry_counts_down_with_its_clock_and_a_started_harvest_waits_for_the_next_tick()
    {
        var pd = PlayerDataManager.Instance;
        var now = new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        pd.UtcNow = () => now;
        // The farm hooks are static, so their values are kept here and put back in the finally
        // block.
        var hasFarm = CoinSourceFarms.HasFarm;
        var harvested = CoinSourceFarms.AlreadyHarvested;
        CoinSourceFarms.HasFarm = static () => true;
        // (A farm lobby built by an earlier test leaves its own answer here.)
        CoinSourceFarms.AlreadyHarvested = static () => false;
        try
        {
            // 65 seconds ahead reads as 00:01:05; moving the clock by 70 puts the harvest 5
            // seconds in the past.
            pd.userData.userFarmData.nextSheepTime = PlayerDataManager.WriteTime(now.AddSeconds(65));
            TileEconomyPopups.OpenCoinSource(null);
            host.Step(2);
            var source = Assert.IsType<PopupCoinSource>(PopupManager.Instance.GetCurrentPopup());
            Assert.Equal("00:01:05", source.txtTime.Text);
            Assert.False(source._canSheep);
            Assert.Equal(1f, source.iconTime.Color.A);
            Assert.False(source.btnSheep.Node.ActiveSelf);
            now = now.AddSeconds(70);
            host.Step(2);
            Assert.True(source._canSheep);
            Assert.True(source.btnSheep.Node.ActiveSelf);
            Assert.False(source.btnSheepDisable.ActiveSelf);
            Assert.False(source.goDisable.ActiveSelf);
            Assert.Equal(0f, source.iconTime.Color.A);
            TileMessageBroker.Publish(new SheepStartMessage());
            // The message turns the entry off at once; no frame has run since, so the harvest time
            // has not been read again.
            Assert.False(source._canSheep);
        }
        finally { CoinSourceFarms.HasFarm = hasFarm; CoinSourceFarms.AlreadyHarvested = harvested; }
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(19, false)]
    public void Too_few_coins_open_the_coin_sources_whose_exchange_buys_coins_for_gems(int gems, bool bought)
    {
        var pd = PlayerDataManager.Instance;
        ExchangeRules.Wallet = new Wallet(gems);
        new TileEconomyPopups().Open(TilePopupType.PopupShop, null, null);
        host.Step(30);
        var source = Assert.IsType<PopupCoinSource>(PopupManager.Instance.GetCurrentPopup());
        Assert.True(source.btnExchange.Node.ActiveSelf);
        // No farm yet: the harvest entry says from which level the farms pay.
        Assert.True(source.btnSheep.Node.Parent!.ActiveSelf);
        Assert.False(source.btnSheep.Node.ActiveSelf);
        Assert.True(source.goDisable.ActiveSelf);
        Assert.Equal("Unlocks at level 5", source.txtTime.Text);
        Assert.Equal(0f, source.iconTime.Color.A);
        Assert.Equal("3/3", source.adCountTxt.Text);

        source.OpenBuyCoinPopup();
        host.Step(30);
        var buy = Assert.IsType<PopupBuyCoin>(PopupManager.Instance.GetCurrentPopup());
        Assert.Equal("20 gems for 1,000 coins", buy.description.Text);
        buy.Purchase();
        host.Step(30);
        Assert.Equal((bought ? 0 : 19, bought ? 1050 : 50), (((Wallet)ExchangeRules.Wallet).Gems, pd.GetCoinAmount()));
        // Success closes the purchase popup and the coin sources under it. A refusal leaves the
        // purchase popup open with its label shown.
        Assert.Equal(bought, PopupManager.Instance.GetCurrentPopup() is null);
        Assert.Equal(!bought, buy.CopyLabel.Node.ActiveSelf);
    }
}

/// <summary>The ranking score's stored form.</summary>
public sealed class TileProtectedScoreTests
{
    /// <summary>
    /// A plain number is taken as it is and gets its check when written. An object needs a check
    /// that fits its value: 4000 with the check of 40, or with none, reads as 0 and is reported.
    /// </summary>
    [Theory]
    [InlineData("{\"uid\":7,\"nick\":\"Bo\",\"value\":40}", 40, false)]
    [InlineData("{\"uid\":7,\"nick\":\"Bo\",\"value\":{\"value\":40,\"check\":CHECK40}}", 40, false)]
    [InlineData("{\"uid\":7,\"nick\":\"Bo\",\"value\":{\"value\":4000,\"check\":CHECK40}}", 0, true)]
    [InlineData("{\"uid\":7,\"nick\":\"Bo\",\"value\":{\"value\":4000}}", 0, true)]
    public void A_score_is_written_with_its_check_and_an_edited_one_reads_as_0(string row, int value, bool reported)
    {
        var reports = new List<string>();
        ProtectedIntConverter.Report = reports.Add;
        try
        {
            // Attribute arguments must be constants, so the check for 40 is computed here and put
            // into the row.
            var text = "{\"UserRankingData\":{\"rankingDatas\":[" + row.Replace("CHECK40", ProtectedIntConverter.Check(40).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal) + "]}}";
            var tree = TileSaveJson.Read(text);
            Assert.Equal(value, tree.UserRankingData.rankingDatas!.Single().value);
            Assert.Equal(reported, reports.Count == 1);
            var written = TileSaveJson.Write(tree);
            Assert.Contains("\"value\":{\"value\":" + value + ",\"check\":" + ProtectedIntConverter.Check(value) + "}", written, StringComparison.Ordinal);
            // Reading and writing again must give the same text, or saves would change without any
            // play.
            Assert.Equal(written, TileSaveJson.Write(TileSaveJson.Read(written)));
        }
        finally { ProtectedIntConverter.Report = static m => global::Korvane.Engine.EngineLog.Error(m); }
    }
}

/// <summary>The pick game's draw: by weight, without replacement, weight 0 never drawn.</summary>
public sealed class TilePickGameDrawTests
{
    /// <summary>
    /// Hands out the given draws in order and notes the range asked for each time. A draw past the
    /// last one throws, which exposes an unexpected extra draw.
    /// </summary>
    private sealed class Fixed(params int[] draws) : ITileRandom
    {
        private int i;
        public readonly List<int> Ranges = new();
        public int Next(int maxExclusive) { Ranges.Add(maxExclusive); return draws[i++]; }
    }

    private static PopUpPickGameViewModel Model(string types, string counts, string rates)
    {
        var m = new PopUpPickGameViewModel();
        m.SetData(new SpecPickGame { id = 1, rewardType = types, rewardCount = counts, rewardRate = rates });
        return m;
    }

    /// <summary>
    /// 0.29 gives 2.9 and so 3. The last case fixes the half: 0.05 gives 0.5 and rounds up to 1,
    /// while 0.04 gives 0. Negative and unreadable rates count as 0, so the list keeps its length.
    /// </summary>
    [Theory]
    [InlineData("0.29,0.35,1.5,2", "3,4,15,20")]
    [InlineData("0,-1,x,0.04,0.05", "0,0,0,0,1")]
    public void Weights_are_the_decimal_rates_times_ten_rounded(string rates, string weights)
    {
        Assert.Equal(weights, string.Join(",", PopUpPickGameViewModel.Weights(rates)));
    }

    [Theory]
    [InlineData(0, RewardType.ItemHint)]   // weights 0, 0, 5: every r in [0, 5) takes the third
    [InlineData(4, RewardType.ItemHint)]
    public void A_weight_0_entry_is_never_drawn(int r, RewardType expected)
    {
        var m = Model("1,3,4", "100,1,1", "0,0,0.5");
        var rnd = new Fixed(r);
        Assert.Equal(expected, m.GetRewardIndexByRate(rnd)!.Value.rewardType);
        // Only the weight 5 is in the sum, so the range asked for is 5. Once that reward is gone
        // the weights left add up to 0 and the draw returns null.
        Assert.Equal(new[] { 5 }, rnd.Ranges);
        Assert.Null(m.GetRewardIndexByRate(new Fixed(0)));
    }

    [Fact]
    public void Draws_go_by_running_sums_and_take_each_reward_once()
    {
        // Weights 2, 3, 5 over coin, undo, hint.
        var m = Model("1,3,4", "50,1,2", "0.2,0.3,0.5");
        var rnd = new Fixed(1, 2, 2);
        Assert.Equal(RewardType.Coin, m.GetRewardIndexByRate(rnd)!.Value.rewardType);     // 1 < 2
        Assert.Equal(RewardType.ItemUndo, m.GetRewardIndexByRate(rnd)!.Value.rewardType); // of 3, 5: 2 < 3
        Assert.Equal(RewardType.ItemHint, m.GetRewardIndexByRate(rnd)!.Value.rewardType);
        // The range shrinks by each weight taken: 10, then 10 - 2 = 8, then 8 - 3 = 5.
        Assert.Equal(new[] { 10, 8, 5 }, rnd.Ranges);
        Assert.Empty(m.GetAllRemainRewardDatas());
        // All three draws are used, so null must come back without asking for another.
        Assert.Null(m.GetRewardIndexByRate(rnd));
    }

    [Fact]
    public void Over_every_outcome_each_reward_is_drawn_as_often_as_its_weight()
    {
        var counts = new Dictionary<RewardType, int>();
        for (int r = 0; r < 10; r++)
        {
            // A draw takes its reward out, so each r gets a new model. The ten values of r cover
            // the whole sum of 10, so the counts equal the weights exactly.
            var m = Model("1,3,4", "50,1,2", "0.2,0.3,0.5");
            var t = m.GetRewardIndexByRate(new Fixed(r))!.Value.rewardType;
            counts[t] = counts.GetValueOrDefault(t) + 1;
        }
        Assert.Equal((2, 3, 5), (counts[RewardType.Coin], counts[RewardType.ItemUndo], counts[RewardType.ItemHint]));
    }
}
