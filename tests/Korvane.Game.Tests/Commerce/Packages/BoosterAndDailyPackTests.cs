/*
 * Drives the static package and daily pack managers through replaceable hooks instead of a running
 * camp. The constructor resets both managers, points clock, place, payer state, preferences and
 * popups at this fixture's fields, and loads a small table; each test then moves `now` or a flag
 * and asks the managers again. State lives in statics, so it carries over between calls inside a
 * test and has to be reset after it. The booster and novice tests use the table loaded here, while
 * the daily pack tests fill their own pool with LoadPool or hand over remote packs with
 * ImplantPacks or ImplantData.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services.Database;
using Zarvo.Korvane;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.Tests;

namespace Korvane.Game.Tests.Commerce.Packages;

/// <summary>The energy booster days, the novice pack's limit and the daily random pack's choice, save and purchase.</summary>
public sealed class BoosterAndDailyPackTests : FrameworkTest
{
    /// <summary>
    /// Gives the fixture a data folder. The preference store writes there, and one test opens a
    /// second store on the same folder to see what reached the disk.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly PersistencyService prefs;
    private readonly PreferenceStore store;
    /// <summary>
    /// Ten minutes before midnight UTC, so adding ten minutes lands exactly on the day's end and
    /// fifteen minutes crosses it. The hooks read this field at each call, so assigning to it moves
    /// the managers' time at once.
    /// </summary>
    private DateTime now = new(2027, 3, 1, 23, 50, 0, DateTimeKind.Utc);
    private bool payer;
    private readonly List<CardPointPackageDefinition> shown = new();
    private readonly List<PackageInfo> fliers = new();

    public BoosterAndDailyPackTests()
    {
        store = new PreferenceStore(host.DataDir);
        prefs = new PersistencyService(new PlayerPrefsAdapter(false, "", store));
        // Both resets come before the hooks are assigned, so nothing left by an earlier test is
        // mixed with the values set below and the resets cannot undo them.
        PackageConfigureManger.ResetForTests();
        DailyRandomPackManager.ResetForTests();
        PackageConfigureManger.Now = () => now;
        PackageConfigureManger.InHomeArea = () => true;
        PackageConfigureManger.InFriendCamp = () => false;
        PackageConfigureManger.RegistedVersion = () => 4400;
        PackageConfigureManger.IsPayUser = () => payer;
        PackageConfigureManger.Prefs = () => prefs;
        PackageConfigureManger.FirstSession = () => now;
        PackageConfigureManger.ShowPopup = shown.Add;
        // No flier object is made: the hook notes the pack and returns null, so the length of
        // `fliers` is the evidence that an offer went out.
        PackageConfigureManger.CreateFlier = pack => { fliers.Add(pack); return null; };
        var rows = new List<string>();
        // One unpaid and one paid row for each of three booster days. The last cell is the reward
        // amount and equals the row's number, and the number runs one ahead of the day count: day
        // 0 takes row 1, day 1 takes row 2, and day 3 or later finds no row.
        for (int d = 1; d <= 3; d++)
        {
            rows.Add($"EnergeBooster\tEnergeBoosterPack_Unpaid_{d}\t\t\t\t1\tMossback_Egg\t{d}");
            rows.Add($"EnergeBooster\tEnergeBoosterPack_Paid_{d}\tPaid\t\t\t1\tTinkerpaw_Egg\t{d}");
        }
        // The 24 is the duration in hours, which the novice tests check through the end time; the
        // last cell is the amount of the nest.
        rows.Add("Novice\tNovicePack_1\t\t\t\t24\tMossback_Nest\t2");
        PackageConfigureManger.LoadSheet(ExcelTextDataObject.FromTsv(PackageConfigureManger.k_TableName, string.Join("\t", PackageConfigureManger.ColumnNames) + "\n" + string.Join("\n", rows) + "\n"));
        DailyRandomPackManager.UtcNowSource = () => now;
        // Accepts every object name, so a test that needs an unknown object has to replace this
        // hook itself.
        DailyRandomPackManager.IsKnownObject = _ => true;
        DailyRandomPackManager.IsKnownPack = id => id.StartsWith("shopdailyprice", StringComparison.Ordinal);
        // Default player for the daily pack conditions: level 5, 10 spent, not a payer. The range
        // test swaps in its own facts.
        DailyRandomPackManager.Facts = () => new DailyPackFacts(Level: 5, Spent: 10, Payer: false, 0, 0, 0, 0, -1, 0, 0, 0, 0);
    }

    public override void Dispose()
    {
        // The hooks capture this instance, its clock and its store, so they are dropped before the
        // host is disposed; otherwise the statics would keep pointing at a finished test.
        PackageConfigureManger.ResetForTests();
        DailyRandomPackManager.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The managers hold their end times as whole seconds from VxDate.Epoch, so expected dates are
    /// turned into the same unit before they are compared.
    /// </summary>
    private static long Unix(DateTime t) => (long)(t - VxDate.Epoch).TotalSeconds;

    // ------------------------------------------------------------------ energy booster

    [Fact]
    public void Day_zero_ends_at_the_next_midnight_and_a_long_absence_ends_the_offers()
    {
        PackageConfigureManger.InitializeEBPack();
        Assert.Equal(Unix(new DateTime(2027, 3, 2, 0, 0, 0, DateTimeKind.Utc)), PackageConfigureManger.TodayEndTime);
        Assert.Equal("EnergeBoosterPack_Unpaid_1", PackageConfigureManger.CurrentEBPack?.GemSaveID);

        // Day 0 ended on 2 March at 00:00, which already makes it day 1. Five more full days bring
        // day 6 on 7 March, ending at 00:00 on 8 March. The count follows the calendar even though
        // no refresh ran in between.
        now = new DateTime(2027, 3, 7, 2, 0, 0, DateTimeKind.Utc);      // 5 days and 2 hours after day 0 ended
        PackageConfigureManger.RefreshTime_EnergeBooster();
        Assert.Equal(6, PackageConfigureManger.TotalDays);
        Assert.Equal(Unix(new DateTime(2027, 3, 8, 0, 0, 0, DateTimeKind.Utc)), PackageConfigureManger.TodayEndTime);
        Assert.Null(PackageConfigureManger.CurrentEBPack);
        // Two sleeps are enough for an offer while a pack is current, as the ten-minute test
        // shows. Setting them here makes the missing pack the reason that no flier comes.
        PackageConfigureManger.TotalSleepCount = 2;
        PackageConfigureManger.MeetTheConditions();
        Assert.Empty(fliers);
    }

    [Fact]
    public void A_player_who_pays_on_day_zero_gets_the_paid_row_from_day_one()
    {
        PackageConfigureManger.InitializeEBPack();
        payer = true;
        // Initializing again on the same day must not choose the row anew: the player counts as a
        // payer by now, yet the unpaid row stays until the day turns.
        PackageConfigureManger.InitializeEBPack();
        Assert.Equal("EnergeBoosterPack_Unpaid_1", PackageConfigureManger.CurrentEBPack?.GemSaveID);
        // The clock now equals TodayEndTime exactly, so this also fixes the boundary: the day is
        // over at its end second, not one second later. The row is chosen again at the turn, with
        // number 1 + 1 = 2 and the paid band.
        now = now.AddMinutes(10);
        PackageConfigureManger.RefreshTime_EnergeBooster();
        Assert.Equal((1, "EnergeBoosterPack_Paid_2"), (PackageConfigureManger.TotalDays, PackageConfigureManger.CurrentEBPack?.GemSaveID));
        Assert.Equal(0, PackageConfigureManger.TotalSleepCount);
    }

    [Fact]
    public void The_second_all_asleep_offers_once_per_ten_minutes()
    {
        PackageConfigureManger.InitializeEBPack();
        // Pairs of sleep count and login days, all at the same moment. The four checks together
        // may produce one flier, because the first offer sets the next allowed time to ten minutes
        // later.
        foreach (var (sleeps, logins) in new[] { (1, 1), (2, 1), (3, 1), (3, 2) })
        {
            PackageConfigureManger.TotalSleepCount = sleeps;
            PackageConfigureManger.LoginDays = logins;
            PackageConfigureManger.MeetTheConditions();
        }
        Assert.Single(fliers);                       // the third asleep with two logins came within ten minutes
        // Exactly ten minutes is enough. The counts still hold the last pair, 3 sleeps and 2
        // logins, so this one call gives the second flier, and a popup goes with each of the two.
        now = now.AddMinutes(10);
        PackageConfigureManger.MeetTheConditions();
        Assert.Equal(2, fliers.Count);
        Assert.Equal(2, shown.Count);
        // The refresh time is kept as invariant text, whatever the culture.
        var prior = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // This culture uses a non-Gregorian calendar by default, so a date written or parsed
            // with the current culture would come back as another day or fail to parse.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
            Assert.Equal(now.AddMinutes(10), PackageConfigureManger.EnergeBoosterRefreshTime);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = prior; }
    }

    [Fact]
    public void An_offers_next_time_reads_back_at_once_and_reaches_the_disk_behind_the_frame_for_the_next_start()
    {
        // The setters must answer from memory at once, so the next getter is read before any wait.
        // The save itself runs in the background, and the disk is checked after WaitForSavesBehind
        // has returned.
        PackageConfigureManger.NoviceRefreshTime = now.AddHours(24);
        PackageConfigureManger.EnergeBoosterRefreshTime = now.AddMinutes(10);
        Assert.Equal(now.AddHours(24), PackageConfigureManger.NoviceRefreshTime);
        store.WaitForSavesBehind();
        Assert.False(store.HasUnsavedChanges);
        // A fresh store on the same folder stands in for the next start: it can know the values
        // just from the file. They are stored in the round-trip format with seven fractional
        // digits and a Z, so 23:50 plus ten minutes reads as 00:00 on 2 March, in UTC.
        var next = new PreferenceStore(host.DataDir);
        Assert.Equal(("2027-03-02T23:50:00.0000000Z", "2027-03-02T00:00:00.0000000Z"), (next.GetString("NoviceRefreshTime"), next.GetString("EnergeBoosterRefreshTime")));
    }

    [Fact]
    public void A_novice_pack_not_limited_to_one_purchase_is_never_offered()
    {
        // DefinitionMap is static and is not covered by the resets in Dispose, so the entry is
        // taken out again in the finally block even when an assertion fails.
        PremiumCurrencyPackDefinition.DefinitionMap["NovicePack_1"] = new PremiumCurrencyPackDefinition { GamixID = "NovicePack_1", SaveID = "NovicePack_1", LimitToOne = false };
        try
        {
            Assert.False(PackageConfigureManger.HasNovice);
            // The flag is changed on the entry already in the map, so HasNovice has to look at the
            // definition each time it is asked and not keep its first answer.
            PremiumCurrencyPackDefinition.DefinitionMap["NovicePack_1"].LimitToOne = true;
            Assert.True(PackageConfigureManger.StartNovice());
            Assert.Equal(Unix(now.AddHours(24)), PackageConfigureManger.NoviceEndTime);
            PackageConfigureManger.ShowNovicePopup();
            PackageConfigureManger.ShowNovicePopup();                 // at most once every ten minutes
            Assert.Single(shown);
            // One hour past the 24 hour end, so the offer is closed by time while the product
            // itself is still limited to one purchase.
            now = now.AddHours(25);
            Assert.False(PackageConfigureManger.HasNovice);
        }
        finally { PremiumCurrencyPackDefinition.DefinitionMap.Remove("NovicePack_1"); }
    }

    [Theory]
    [InlineData("Ravovidu_Grass_Nest", 1)]
    [InlineData("Ravovidu_Crimson_Nest", 0)]
    [InlineData(null, 0)]
    public void Closing_the_first_nest_copy_offer_brings_up_the_novice_pack_once(string? copy, int offers)
    {
        PremiumCurrencyPackDefinition.DefinitionMap["NovicePack_1"] = new PremiumCurrencyPackDefinition { GamixID = "NovicePack_1", SaveID = "NovicePack_1", LimitToOne = true };
        try
        {
            Assert.True(PackageConfigureManger.StartNovice());
            // The grass nest is the one copy among these cases that triggers the pack; another
            // nest or a null copy leaves both the popup list and the counter at 0. Despite its
            // prefix, k_FirstCloseGrassNest is state that changes from 0 to 1.
            Modal_ProgressionDupe.OfferClosed(copy);
            Assert.Equal(offers, shown.Count);
            Assert.Equal(offers, PackageConfigureManger.k_FirstCloseGrassNest);
            if (offers == 0) return;
            Assert.Equal(PackageType.Novice, shown[0].Type);
            // One hour is also well inside the pack's 24 hours, so neither the popup pause nor an
            // expired pack can explain why the second close shows nothing.
            now = now.AddHours(1);                                   // past the popup's ten minutes: still only the first close counts
            Modal_ProgressionDupe.OfferClosed(copy);
            Assert.Single(shown);
        }
        finally { PremiumCurrencyPackDefinition.DefinitionMap.Remove("NovicePack_1"); }
    }

    // ------------------------------------------------------------------ daily random pack

    private static DailyRandomPackCustom Remote(string id, string iap, RangeI? level = null, RangeF? spent = null) =>
        new() { ID = id, IsOpen = true, Iap = iap, NeedLevel = level, NeedPurchases = spent, Reward = new RewardData { RewardName = "Gem_1", RewardNum = 1 } };

    /// <summary>
    /// With levels 5 to 10 and spending 0 to 10, level 5 fits and level 10 does not, while spending
    /// of exactly 10 still fits and 10.5 does not. Each failing case breaks one of the two ranges,
    /// so a wrong bound shows up by itself.
    /// </summary>
    [Theory]
    [InlineData(4, 10f, false)]
    [InlineData(5, 10f, true)]
    [InlineData(9, 10f, true)]
    [InlineData(10, 10f, false)]
    [InlineData(5, 10.5f, false)]
    public void Ranges_of_level_exclude_their_top_and_of_spending_include_it(int level, float spent, bool fits)
    {
        DailyRandomPackManager.Facts = () => new DailyPackFacts(level, spent, false, 0, 0, 0, 0, -1, 0, 0, 0, 0);
        Assert.Equal(fits, DailyRandomPackManager.IsInCondition(Remote("a", "shopdailyprice1", new RangeI(5, 10), new RangeF(0, 10))));
    }

    /// <summary>
    /// Changes the pack it is given and returns that same object, so it is meant for a pack just
    /// made by Remote.
    /// </summary>
    private static DailyRandomPackCustom Closed(DailyRandomPackCustom p) { p.IsOpen = false; return p; }

    /// <summary>
    /// Builds a daily pool in which row i sells product shopdailyprice{i + 1}, one item each. The
    /// products differ by row, which lets a test tell a purchase of one day's pack from another's.
    /// Weights are written in the invariant culture so that a decimal point stays a point.
    /// </summary>
    private void LoadPool(params (string Item, double Weight)[] rows)
    {
        var tsv = string.Join("\t", DailyRandomPackManager.ColumnNames) + "\n"
            + string.Join("\n", rows.Select((r, i) => $"{r.Item}\t1\t$4.99\tshopdailyprice{i + 1}\t{r.Weight.ToString(System.Globalization.CultureInfo.InvariantCulture)}")) + "\n";
        DailyRandomPackManager.LoadSheet(ExcelTextDataObject.FromTsv(DailyRandomPackManager.k_TableName, tsv));
        // The flag is set by hand because the rows come straight from LoadSheet here.
        DailyRandomPackManager.initedSheet = true;
    }

    [Fact]
    public void Weights_one_zero_three_never_draw_the_second_and_draw_the_third_three_times_as_often()
    {
        // The weights add up to 4, so the first row should take a quarter of the draws and the
        // third three quarters: about 1000 and 3000 out of 4000, a ratio of 3. The fixed seed
        // makes the counts repeatable, and 2.6 to 3.4 leaves room for chance.
        LoadPool(("Berry_1", 1), ("Berry_2", 0), ("Berry_3", 3));
        var rng = new Random(7);
        DailyRandomPackManager.Uniform = rng.NextDouble;
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 4000; i++)
        {
            string name = DailyRandomPackManager.Draw()!.Reward!.RewardName;
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        Assert.False(counts.ContainsKey("Berry_2"));
        Assert.InRange(counts["Berry_3"] / (double)counts["Berry_1"], 2.6, 3.4);
        // The lowest value a uniform source can give must fall in the first row and not before it.
        DailyRandomPackManager.Uniform = () => 0;
        Assert.Equal("Berry_1", DailyRandomPackManager.Draw()!.Reward!.RewardName);
    }

    [Fact]
    public void The_first_fitting_remote_pack_wins_keeps_the_day_and_a_late_configuration_changes_nothing()
    {
        LoadPool(("Berry_1", 1));
        // The closed pack is passed over, and of the two that fit the earlier one in the list is
        // taken. The pool's Berry_1 is loaded as well, so this also shows that a fitting remote
        // pack goes before a draw from the pool.
        DailyRandomPackManager.ImplantPacks(new[] { Closed(Remote("closed", "shopdailyprice1")), Remote("first", "shopdailyprice2"), Remote("second", "shopdailyprice3") });
        Assert.Equal("first", DailyRandomPackManager.CurrentData?.Data?.ID);
        Assert.Equal(Unix(new DateTime(2027, 3, 2, 0, 0, 0, DateTimeKind.Utc)), DailyRandomPackManager.CurrentData?.ExpiredDate);
        // The day already has its pack, valid to midnight. A list that arrives later must not
        // replace what the player may have seen or begun to buy.
        DailyRandomPackManager.ImplantPacks(new[] { Remote("late", "shopdailyprice3") });
        Assert.Equal("first", DailyRandomPackManager.CurrentData?.Data?.ID);
        // An entry of the part that does not read is reported and skipped.
        var parsed = DailyRandomPackManager.Parse(System.Text.Json.JsonDocument.Parse("[{\"ID\":7,\"IsOpen\":true},{\"ID\":\"ok\",\"IsOpen\":true,\"Iap\":\"shopdailyprice1\",\"NeedLevel\":{\"Min\":1,\"Max\":3}}]").RootElement);
        Assert.Equal("ok", Assert.Single(parsed!).ID);
        Assert.Equal(3, parsed![0].NeedLevel!.Max);
    }

    [Theory]
    [InlineData("a reward of int max", "\"Reward\":{\"RewardName\":\"Berry_1\",\"RewardNum\":2147483647}", "the reward 'Berry_1' is 2147483647 (1 to 50 taken)")]
    [InlineData("a reward of -60", "\"Reward\":{\"RewardName\":\"Berry_1\",\"RewardNum\":-60}", "the reward 'Berry_1' is -60 (1 to 50 taken)")]
    [InlineData("a window that ends before it starts", "\"Reward\":{\"RewardName\":\"Berry_1\",\"RewardNum\":1},\"StartDate\":1900000000,\"EndDate\":1800000000", "the pack ends before it starts")]
    [InlineData("a window ending in the year 9999", "\"Reward\":{\"RewardName\":\"Berry_1\",\"RewardNum\":1},\"StartDate\":1800000000,\"EndDate\":253402300799", "the pack ends after 2100-01-01")]
    [InlineData("an unknown object", "\"Reward\":{\"RewardName\":\"Unicorn_9\",\"RewardNum\":1}", "can not find blueprint Unicorn_9")]
    public void A_remote_pack_out_of_bounds_is_refused_and_logged_once_with_its_id_and_the_next_one_is_the_days_pack(string what, string fields, string reason)
    {
        // Replaces the accept-all hook for the unknown object case; the other cases use names that
        // stay known.
        DailyRandomPackManager.IsKnownObject = name => name != "Unicorn_9";
        LoadPool(("Berry_1", 1));
        // The bad pack stands first and is open with a known product, so it would win if its
        // bounds were not checked. The good one behind it shows that one refusal does not stop the
        // search.
        string part = "[{\"ID\":\"bad\",\"IsOpen\":true,\"Iap\":\"shopdailyprice1\"," + fields + "},"
            + "{\"ID\":\"good\",\"IsOpen\":true,\"Iap\":\"shopdailyprice2\",\"Reward\":{\"RewardName\":\"Berry_3\",\"RewardNum\":2}}]";
        using var doc = System.Text.Json.JsonDocument.Parse(part);
        DailyRandomPackManager.ImplantData(doc.RootElement);
        // The same data is handed over twice on purpose: the refusal may be logged a single time,
        // not once for each arrival of the configuration.
        DailyRandomPackManager.ImplantData(doc.RootElement);
        Assert.True(DailyRandomPackManager.CurrentData?.Data?.ID == "good", what);
        Assert.Single(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("pack 'bad'", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void A_purchase_is_saved_so_a_delivery_after_a_restart_pays_and_sells_out_the_day_once()
    {
        LoadPool(("Berry_1", 1));
        // No remote packs, so the day's pack comes from the pool, whose one row is Berry_1 sold as
        // shopdailyprice1.
        DailyRandomPackManager.ImplantPacks(null);
        // Marks the pack as being bought before the save is written, so the record carries what a
        // late delivery has to pay.
        DailyRandomPackManager.SetPendingPurchasePack();
        var record = new SaveData_DailyRandomPack();
        DailyRandomPackManager.OnSave(record);
        var restored = RoundTrip(record);

        // Stands in for a restart. The clock hook has to be set again after the reset, and the
        // pool is deliberately not loaded, so the reward found below can come just from the
        // restored record.
        DailyRandomPackManager.ResetForTests();
        DailyRandomPackManager.UtcNowSource = () => now;
        DailyRandomPackManager.OnLoad(restored);
        var reward = DailyRandomPackManager.RewardFor("shopdailyprice1");
        Assert.Equal(("Berry_1", 1), (reward?.RewardName, reward?.RewardNum));
        DailyRandomPackManager.UpdatePackPurchasedStateIfNeed("shopdailyprice1");
        Assert.True(DailyRandomPackManager.CurrentData!.HasPurchased);
        Assert.False(DailyRandomPackManager.CanBuyToday);
        // A product that the restored pack does not sell pays nothing, so the caller can refuse
        // it.
        Assert.Null(DailyRandomPackManager.RewardFor("shopdailyprice2"));
    }

    [Fact]
    public void A_purchase_across_midnight_pays_what_was_bought_but_leaves_the_new_day_on_sale()
    {
        LoadPool(("Berry_1", 1), ("Berry_2", 1));
        // With two weights of 1 the total is 2: a uniform value of 0 falls in the first row, and
        // 0.99 later gives 1.98, which falls in the second.
        DailyRandomPackManager.Uniform = () => 0;
        DailyRandomPackManager.ImplantPacks(null);
        DailyRandomPackManager.SetPendingPurchasePack();
        now = now.AddMinutes(15);                                 // 00:05 of the next day
        DailyRandomPackManager.Uniform = () => 0.99;
        DailyRandomPackManager.Tick();
        Assert.Equal("Berry_2", DailyRandomPackManager.CurrentData?.Data?.Reward?.RewardName);
        // The pending pack is kept apart from the day's pack, so the old product still finds its
        // own reward after Tick has moved on to Berry_2.
        Assert.Equal("Berry_1", DailyRandomPackManager.RewardFor("shopdailyprice1")?.RewardName);
        // The new day sells shopdailyprice2. A delivery of shopdailyprice1 belongs to the day
        // before and must not mark the new pack as sold.
        DailyRandomPackManager.UpdatePackPurchasedStateIfNeed("shopdailyprice1");
        Assert.False(DailyRandomPackManager.CurrentData!.HasPurchased);
    }

    /// <summary>
    /// Passes the record through its binary form, so a field that Write or the reading constructor
    /// leaves out is lost here too. The writer is disposed before the bytes are taken, so
    /// everything it buffered is in the stream.
    /// </summary>
    private static SaveData_DailyRandomPack RoundTrip(SaveData_DailyRandomPack record)
    {
        using var ms = new MemoryStream();
        using (var w = new VxBinaryWriter(ms)) record.Write(w);
        return new SaveData_DailyRandomPack(new VxBinaryReader(ms.ToArray()));
    }
}
