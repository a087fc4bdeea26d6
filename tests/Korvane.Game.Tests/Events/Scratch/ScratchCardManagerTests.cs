/*
 * Runs the scratch-card rules of ScratchCradCheckManager and the ScratchCardTables readers against
 * hand-made rows and events. Manager state, clock and coin balance are static, so the constructor
 * resets them, puts recording lists behind the delivery and credit hooks and loads a small card
 * table, and Dispose resets again. Most tests follow one path: SaveDataFormRemote turns configured
 * events into saved records, a draw marks a card and adds its prizes to the record, and a later
 * SaveDataFormRemote delivers what still waits there. Leftover coins take two steps: SetTLement
 * writes the amounts into the record, then PaySettlement credits them and clears the balance.
 */
using System.Text.Json;
using Zarvo.Framework.Core;
using Zarvo.Korvane.ScratchCardCheck;

namespace Zarvo.Korvane.Tests.Events.Scratch;

/// <summary>
/// The scratch cards' rules without a camp: the tables, the configuration, the hand-out of records, the weighted
/// draw, the delivery of what a previous run left pending, the settlement of leftover coins and the removal of
/// finished records.
/// </summary>
public sealed class ScratchCardManagerTests : FrameworkTest
{
    /// <summary>
    /// Event times are offsets from this fixed instant, which keeps the results independent of the
    /// machine's clock.
    /// </summary>
    private static readonly DateTime Now = new(2026, 10, 20, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Gives Unix seconds, the unit of the configured event times and of a record's m_Time.
    /// Negative hours lie in the past: At(-1) is 11:00 UTC on the same day.
    /// </summary>
    private static long At(double hours) => (long)(Now.AddHours(hours) - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>
    /// Holds one entry per call of Deliver. The lists are copied on the way in, so clearing the
    /// manager's own lists afterwards cannot change what was recorded.
    /// </summary>
    private readonly List<(List<string> Names, List<int> Counts, string Container)> delivered = new();
    private readonly List<(string Name, int Amount)> credited = new();

    /// <summary>
    /// The reset runs before the hooks are set, so nothing it restores can overwrite them. The
    /// cards come last because later hand-outs read them from the shared allData.
    /// </summary>
    public ScratchCardManagerTests()
    {
        ScratchCradCheckManager.ResetForTests();
        ServerTime.Source = () => Now;
        ScratchCradCheckManager.TimeIsStale = () => false;
        ScratchCradCheckManager.Deliver = (n, c, box) => delivered.Add((new(n), new(c), box));
        // Answers true for each credit, so the settlement tests see a payment that went through.
        ScratchCradCheckManager.Credit = (n, a) => { credited.Add((n, a)); return true; };
        Currencies.Scratchcard = 0;
        // Columns are card id, weight, three pairs of prize and count, and type; an empty pair
        // means no prize. Several tests depend on these numbers: the Halloween weights are 10, 10,
        // 0 and 5, which makes 25 in all, or 15 while the big card Halloween_R50 is held back.
        LoadCards(
            ["Halloween_R50", "10", "Lantern_4", "1", "Gem_3", "1", "", "", "Halloween"],
            ["Halloween_1", "10", "Lantern_1", "2", "Coin_2", "1", "", "", "Halloween"],
            ["Halloween_2", "0", "Lantern_2", "1", "", "", "", "", "Halloween"],
            ["Halloween_3", "5", "Lantern_3", "1", "Pebble_2", "2", "Berry_1", "1", "Halloween"],
            ["Christmas_1", "10", "Snow_1", "1", "", "", "", "", "Christmas"]);
    }

    public override void Dispose()
    {
        // Hooks, cards and records are static and would otherwise reach the next test that runs in
        // this process.
        ScratchCradCheckManager.ResetForTests();
        Currencies.Scratchcard = 0;
        base.Dispose();
    }

    [Fact]
    public void The_built_in_schedule_names_its_event_in_every_shipped_language()
    {
        // The schedule keeps the title as a JSON object of texts by language. It is stored here as
        // its raw JSON string, the form from which GetLocalizedName picks the current language.
        var card = new SaveData_ScratchCrad { m_ActivityTitleName = ScratchCardSchedule.Entry(0)["ActivityTitle"]!.ToJsonString() };
        // The language source is a static delegate, so it is kept here and put back in the finally
        // block even when an assertion fails.
        var code = FeatureRead.CurrentLanguageCode;
        try
        {
            foreach (var language in global::Korvane.ContentGen.Text.TextFiles.Languages)
            {
                FeatureRead.CurrentLanguageCode = () => language.Code;
                var shown = card.GetLocalizedName() ?? "";
                // A title that starts with a brace is the raw JSON shown to the player, meaning no
                // text was found for that language; an empty title counts as a failure too.
                Assert.False(shown.Length == 0 || shown.StartsWith('{'), $"{language.Code}: the title reads \"{shown}\"");
            }
        }
        finally { FeatureRead.CurrentLanguageCode = code; }
    }

    /// <summary>
    /// Reads rows into the shared allData and returns the reported problems. The rows replace the
    /// earlier cards instead of joining them: the next test loads its own rows after the
    /// constructor's five and finds A_1 alone.
    /// </summary>
    private static List<string> LoadCards(params string[][] rows)
    {
        var problems = new List<string>();
        ScratchCardTables.ReadCards(rows.ToList(), ScratchCradCheckManager.allData, problems);
        return problems;
    }

    /// <summary>
    /// Builds an event from hours relative to Now. The default total of 2 is the number of cards
    /// that must be won before the big card can be drawn, and the default cost of 10 is also the
    /// balance a first record starts with.
    /// </summary>
    private static ScratchCardCheckCustom Event(string id, double preview, double start, double end, ScratchCardType type = ScratchCardType.Halloween, int cost = 10, int total = 2) =>
        new() { ID = id, PreviewTime = At(preview), StartTime = At(start), EndTime = At(end), OneCost = cost, ActivityType = type, TotalNumber = total, ActivityTitle = "Title" };

    // ------------------------------------------------------------------ tables and configuration

    [Fact]
    public void Bad_table_rows_are_reported_and_skipped_and_a_second_card_of_one_id_keeps_the_first()
    {
        var problems = LoadCards(
            ["A_1", "5", "Coin_1", "1", "", "", "", "", "A"],
            ["A_1", "7", "Coin_2", "1", "", "", "", "", "A"],     // duplicate id
            ["A_2", "-1", "Coin_1", "1", "", "", "", "", "A"],    // negative weight
            ["A_3", "5", "Coin_1", "0", "", "", "", "", "A"],     // prize without a count
            ["A_4", "5", "Coin_1", "1", "", "", "", "", ""],      // no type
            ["", "5", "Coin_1", "1", "", "", "", "", "A"]);       // empty id: skipped silently
        // The first A_1 row stands with weight 5, and the later one with weight 7 does not
        // overwrite it.
        Assert.Equal([("A_1", 5)], ScratchCradCheckManager.allData.Select(c => (c.ScrarchCardId, c.weight)));
        // Six rows give one card and four reports: duplicate id, negative weight, zero count and
        // missing type. The row with the empty id adds no report.
        Assert.Equal(4, problems.Count);

        var settle = new List<string>();
        // One row of three is kept. The gem row is refused although its rate is a valid number, so
        // the target currency is checked as well as the rate; the banknote row fails on its rate
        // "x".
        ScratchCardTables.ReadSettlement([["Lantern_1", "ResourceIcon_Coin", "10"], ["Lantern_2", "ResourceIcon_Gem", "1"], ["Lantern_3", "ResourceIcon_Banknote", "x"]], ScratchCradCheckManager.settlementData, settle);
        Assert.Single(ScratchCradCheckManager.settlementData);
        Assert.Equal(2, settle.Count);

        // A range may be written with a comma or a hyphen. Equal ends are shown as one number, and
        // a range whose first number is the larger gives null.
        Assert.Equal("2", ScratchCardTables.Range("2,2")!.ToReadableString());
        Assert.Equal("1-3", ScratchCardTables.Range("1-3")!.ToReadableString());
        Assert.Null(ScratchCardTables.Range("3,1"));
    }

    [Fact]
    public void An_event_with_bad_times_cost_or_type_is_reported_and_left_out_and_the_others_stand()
    {
        // Six objects and a bare number. Apart from the first, each has one defect, so each report
        // can be traced to a single rule; the first is a good event with one bad chest.
        string json = "[" + string.Join(",",
            "{\"ID\":\"ok\",\"PreviewTime\":1,\"StartTime\":2,\"EndTime\":3,\"OneCost\":10,\"ActivityType\":0,\"TotalNumber\":4,\"ActivityTitle\":{\"en\":\"T\"},\"KryptonGoldItemData\":[{\"SaveID\":\"p1\",\"BlueprintID\":\"C1\"},{\"SaveID\":\"\"}]}",
            "{\"ID\":\"backwards\",\"PreviewTime\":1,\"StartTime\":5,\"EndTime\":3,\"OneCost\":10,\"ActivityType\":0}",
            "{\"ID\":\"year 9999\",\"PreviewTime\":1,\"StartTime\":2,\"EndTime\":253402300799,\"OneCost\":10,\"ActivityType\":0}",
            "{\"ID\":\"free\",\"PreviewTime\":1,\"StartTime\":2,\"EndTime\":3,\"OneCost\":0,\"ActivityType\":0}",
            "{\"ID\":\"easter\",\"PreviewTime\":1,\"StartTime\":2,\"EndTime\":3,\"OneCost\":10,\"ActivityType\":7}",
            "{\"PreviewTime\":1,\"StartTime\":2,\"EndTime\":3,\"OneCost\":10,\"ActivityType\":0}",
            "5") + "]";
        var problems = new List<string>();
        var events = ScratchCradCheckManager.ReadConfig(JsonDocument.Parse(json).RootElement, problems);
        var ok = Assert.Single(events);
        // A title given as a JSON object is kept as its raw text, which leaves the choice of
        // language to the moment of display.
        Assert.Equal(("ok", 4, "{\"en\":\"T\"}"), (ok.ID, ok.TotalNumber, ok.ActivityTitle));
        // The chest with an empty SaveID is dropped and reported, but its event stays valid.
        Assert.Equal(["C1"], ok.KryptonGoldItemData.Select(k => k.BlueprintID));
        Assert.Equal(7, problems.Count);   // five bad events, one without an id, one not an object, one chest
        // The number in the message is the position in the array counted from 0, so the third
        // element is event 2. The upper bound on the end time catches a placeholder-like far date
        // that is otherwise in correct order.
        Assert.Contains("scratch-card event 2 (year 9999): it ends after 2100-01-01 (9999-12-31 23:59:59 UTC)", problems);
    }

    // ------------------------------------------------------------------ hand-out

    [Theory]
    // hours to the start, hours to the end (then), creature power, stale clock, forced guide over -> the day login opens the window
    [InlineData(2, 24, 163, false, true, true)]     // the preview, for a camp strong enough to take part
    [InlineData(2, 24, 162, false, true, false)]    // the preview, too weak: not yet
    [InlineData(-1, 24, 0, false, true, true)]      // running: for every camp (a weak one sees its preview page)
    [InlineData(-1, 24, 200, true, true, false)]    // the clock is not trusted
    [InlineData(-1, 24, 200, false, false, false)]  // the forced guide still leads
    [InlineData(-1, -1, 200, false, true, false)]   // over (its record waits for the settlement)
    public void The_day_login_opens_the_window_while_the_activity_lasts_and_in_its_preview_only_for_a_strong_camp(double start, double endThen, int power, bool stale, bool guideDone, bool opens)
    {
        // The preview begins an hour before the earlier of the start and Now, so it is open in
        // every row: a start of 2 gives a preview at -1, a start of -1 gives -2. The record has to
        // be made while the event lasts, since an ended event gets none.
        ScratchCradCheckManager.SaveDataFormRemote([Event("e1", Math.Min(start, 0) - 1, start, 24)]);
        // Moves the clock instead of the event. The end stays at hour 24, so an endThen of -1 sets
        // the time to hour 25, one hour past the end, while 24 leaves it at Now.
        ServerTime.Source = () => Now.AddHours(24 - endThen);
        ScratchCradCheckManager.Power = () => power;
        ScratchCradCheckManager.TimeIsStale = () => stale;
        ScratchCradCheckManager.GuideDone = () => guideDone;

        Assert.Equal(opens, ScratchCradCheckManager.DayLoginDue());
        // Checked for the closed rows too: the popup stays registered for the day login, and
        // DayLoginDue alone decides whether it opens.
        Assert.Contains(OperationalActivityPopupManager.Entries(OperationalActivityPopupType.DayLogin), e => e.Name == ScratchCradCheckManager.AutoPopupName);
    }

    [Theory]
    [InlineData(1, 2, 24, false, "")]        // announced later: nothing yet
    [InlineData(-1, 2, 24, true, "")]        // announced: a record, cards not yet
    [InlineData(-5, -4, -1, false, "")]      // already over: nothing
    public void A_record_is_made_from_the_preview_on_until_the_end(double preview, double start, double end, bool made, string _)
    {
        ScratchCradCheckManager.SaveDataFormRemote([Event("e1", preview, start, end)]);
        Assert.Equal(made, ScratchCradCheckManager.SaveDatas.Count == 1);
        if (!made) return;
        var r = ScratchCradCheckManager.SaveDatas[0];
        // The record takes the cards of the event's type in table order, weight 0 included; the
        // Christmas card stays out.
        Assert.Equal(["Halloween_R50", "Halloween_1", "Halloween_2", "Halloween_3"], r.m_RewardId.Select(c => c.m_rewardName));
        // The big prize is named by the first prize of the R50 card, and the balance starts at the
        // cost of one card.
        Assert.Equal(("Lantern_4", 10), (ScratchCradCheckManager.BigRewardName, Currencies.Scratchcard));
        // The start is still two hours away here, so IsStart holds during the preview as well and
        // does not by itself mean that cards can be scratched.
        Assert.True(ScratchCradCheckManager.IsPreview && ScratchCradCheckManager.IsStart);
    }

    [Fact]
    public void A_second_event_of_a_type_waits_and_a_new_record_keeps_the_coins_of_one_still_running()
    {
        // Both events run, but h1 already holds the Halloween place, so h2 gets no record yet.
        ScratchCradCheckManager.SaveDataFormRemote([Event("h1", -2, -1, 24), Event("h2", -2, -1, 48)]);
        Assert.Equal(["h1"], ScratchCradCheckManager.SaveDatas.Select(r => r.m_ID));
        Currencies.Scratchcard = 35;

        // Another type while the Halloween coins are still the player's: they stay, the new cost is added.
        ScratchCradCheckManager.SaveDataFormRemote([Event("h1", -2, -1, 24), Event("c1", -2, -1, 24, ScratchCardType.Christmas, cost: 5)]);
        // 35 coins left plus the cost of 5 for the new Christmas card.
        Assert.Equal(40, Currencies.Scratchcard);

        // Once the earlier ones are settled, a new record starts the balance at one card.
        foreach (var r in ScratchCradCheckManager.SaveDatas) r.m_IsSettlement = true;
        // h1 must be gone before h2 can get a record, because both are Halloween. The Christmas
        // record stays, but as settled it no longer protects the balance.
        ScratchCradCheckManager.SaveDatas.RemoveAll(r => r.m_ID == "h1");
        ScratchCradCheckManager.SaveDataFormRemote([Event("h2", -2, -1, 48)]);
        // The balance is set, not raised: 40 becomes 10.
        Assert.Equal(10, Currencies.Scratchcard);
    }

    [Fact]
    public void A_recorded_event_that_now_starts_after_its_end_is_skipped_alone_and_the_rest_of_the_hand_out_runs()
    {
        ScratchCradCheckManager.SaveDataFormRemote([Event("h1", -2, -1, 24)]);
        var rec = ScratchCradCheckManager.SaveDatas[0];
        // An entry in m_RewardList is a prize already won but not yet handed over; the next
        // hand-out delivers it.
        rec.m_RewardList.Add(new SaveData_ScratchCradRewardList { m_rewardName = "Coin_2", m_rewardCount = 3 });
        // Starts at hour 5 and ends at hour -1. Had it been applied, m_Time would have moved into
        // the past and ended the running record.
        var broken = Event("h1", -2, 5, -1);
        ScratchCradCheckManager.SaveDataFormRemote([broken, Event("c1", -2, -1, 24, ScratchCardType.Christmas)]);
        Assert.Equal(At(24), rec.m_Time);                                        // the broken update changed nothing
        Assert.Contains(ScratchCradCheckManager.SaveDatas, r => r.m_ID == "c1");   // the next event was handed out
        Assert.Equal(["Coin_2"], Assert.Single(delivered).Names);                  // and the pending prizes delivered
    }

    [Fact]
    public void What_a_previous_run_left_pending_is_delivered_once_and_ended_settled_records_go()
    {
        ScratchCradCheckManager.SaveDataFormRemote([Event("h1", -2, -1, 24)]);
        var rec = ScratchCradCheckManager.SaveDatas[0];
        rec.m_RewardList.Add(new SaveData_ScratchCradRewardList { m_rewardName = "Coin_2", m_rewardCount = 3 });
        rec.m_RewardList.Add(new SaveData_ScratchCradRewardList { m_rewardName = "Gem_1", m_rewardCount = 1 });
        // Amounts already worked out by a settlement but not yet credited, as if the game had
        // closed between the two steps.
        rec.m_SettlementCoin = 40; rec.m_SettlementBanknote = 2;

        ScratchCradCheckManager.SaveDataFormRemote([Event("h1", -2, -1, 24)]);
        // The second hand-out proves that delivery and payment happen once; the checks below would
        // otherwise find doubled entries.
        ScratchCradCheckManager.SaveDataFormRemote([Event("h1", -2, -1, 24)]);
        var d = Assert.Single(delivered);
        Assert.Equal(["Coin_2", "Gem_1"], d.Names);
        Assert.Equal([3, 1], d.Counts);
        Assert.Equal("Loot_ShopCart_1_Root", d.Container);
        Assert.Equal([("ResourceIcon_Coin", 40), ("ResourceIcon_Banknote", 2)], credited);
        Assert.True(rec.m_IsSettlement);

        // Settled, but not ended: kept. Ended: removed, unless the clock cannot be trusted.
        ScratchCradCheckManager.RemoveFinished();
        Assert.Single(ScratchCradCheckManager.SaveDatas);
        // Puts the end an hour back, so the record is now both settled and over, and the clock's
        // trust is the last condition left to test.
        rec.m_Time = At(-1);
        ScratchCradCheckManager.TimeIsStale = () => true;
        ScratchCradCheckManager.RemoveFinished();
        Assert.Single(ScratchCradCheckManager.SaveDatas);
        ScratchCradCheckManager.TimeIsStale = () => false;
        ScratchCradCheckManager.RemoveFinished();
        Assert.Empty(ScratchCradCheckManager.SaveDatas);
    }

    // ------------------------------------------------------------------ draw

    [Theory]
    [InlineData(0, "Halloween_1")]
    [InlineData(9, "Halloween_1")]
    [InlineData(10, "Halloween_3")]   // the running sum of the first card (10) is not above 10
    [InlineData(14, "Halloween_3")]
    public void The_draw_takes_the_first_card_whose_running_sum_is_above_the_number_and_never_one_of_weight_0(int r, string card)
    {
        ScratchCradCheckManager.SaveDataFormRemote([Event("h1", -2, -1, 24)]);
        // Catches the upper bound the manager passes to Random. It is exclusive: with 15 the
        // numbers run from 0 to 14.
        int bound = -1;
        ScratchCradCheckManager.Random = max => { bound = max; return r; };
        // The running sums are 10, 10 and 15 for Halloween_1, _2 and _3. The number 9 is below the
        // first sum and takes Halloween_1; 10 is below neither of the first two and takes
        // Halloween_3. A weight of 0 adds nothing to the sum, so that card can never be the first
        // above a number.
        Assert.Equal(card, ScratchCradCheckManager.GetRandomReward());
        Assert.Equal(15, bound);   // the big prize is held back: 10 + 0 + 5
    }

    [Fact]
    public void The_big_prize_joins_after_enough_wins_and_a_type_fully_won_draws_nothing()
    {
        ScratchCradCheckManager.SaveDataFormRemote([Event("h1", -2, -1, 24, total: 2)]);
        ScratchCradCheckManager.Random = max => max - 1;   // always the last card of the pool
        // The pool weighs 15, and 14 falls on Halloween_3. With that card gone the pool weighs 10,
        // and 9 falls on Halloween_1.
        Assert.Equal("Halloween_3", ScratchCradCheckManager.GetRandomReward());
        Assert.Equal("Halloween_1", ScratchCradCheckManager.GetRandomReward());
        Assert.False(ScratchCradCheckManager.IsGetBigReward());
        Assert.True(ScratchCradCheckManager.CanDraw());
        // Two cards are won, which meets the total of 2, so the big card joins the weight-0 card
        // and 9 falls on it. Three draws succeed although the balance was 10: GetRandomReward does
        // not ask for the price, which the window's LuckDrawClick takes.
        Assert.Equal("Halloween_R50", ScratchCradCheckManager.GetRandomReward());
        Assert.True(ScratchCradCheckManager.IsGetBigReward());

        // Only the weight-0 card is left: nothing can be drawn, and nothing is booked.
        Assert.False(ScratchCradCheckManager.CanDraw());
        Assert.Equal("", ScratchCradCheckManager.GetRandomReward());
        var rec = ScratchCradCheckManager.SaveDatas[0];
        Assert.Equal([true, true, false, true], rec.m_RewardId.Select(c => c.m_isReceive));
        // Counts prize entries, not cards or pieces: Halloween_3 gives 3, Halloween_1 gives 2 and
        // the big card 2, making 7. The single prize of the undrawn Halloween_2 makes 8.
        Assert.Equal((7, 8), (ScratchCradCheckManager.FindReceCount(), ScratchCradCheckManager.FindAllCount()));
        // Prizes wait in the record, one entry per blueprint.
        Assert.Equal([("Lantern_3", 1), ("Pebble_2", 2), ("Berry_1", 1), ("Lantern_1", 2), ("Coin_2", 1), ("Lantern_4", 1), ("Gem_3", 1)],
            rec.m_RewardList.Select(p => (p.m_rewardName!, p.m_rewardCount)));
    }

    // ------------------------------------------------------------------ analytics

    [Fact]
    public void A_scratched_card_and_each_settled_row_go_to_analytics_with_their_values()
    {
        // Recording has to be installed before the scratch so that its event is caught; the
        // finally block removes it for later tests.
        var events = RecordingAnalyticsClients.Install();
        using var host = global::Korvane.Engine.Headless.HeadlessHost.Start();
        try
        {
            ScratchCradCheckManager.SaveDataFormRemote([Event("h1", -2, -1, 24)]);
            // The strongest possible camp, so that the window does not hold the player on the
            // preview page.
            ScratchCradCheckManager.Power = () => int.MaxValue;
            Currencies.Scratchcard = 25;
            Component_Vitr_ScratchCardCheck.RegisterTemplate();
            var window = global::Korvane.Engine.Templates.Instantiate(Component_Vitr_ScratchCardCheck.Template, null)!.GetComponent<Component_Vitr_ScratchCardCheck>()!;
            window.LuckDrawClick();
            var drawn = Assert.Single(events.Named(ThinkingAnalyticsCustom.EVENT_SCRATCH_OFF));
            Assert.Equal(1, ScratchCradCheckManager.SaveDatas[0].m_RewardId.Count(c => c.m_isReceive));
            // The balance reported is the one after the price was taken: 25 - 10 = 15.
            Assert.Equal(("h1", 15, ScratchCradCheckManager.FindReceCount(), ScratchCradCheckManager.IsGetBigReward()),
                ((string)drawn["event_id"]!, (int)drawn["current_scratchcoin"]!, (int)drawn["scratch_receivedrewards"]!, (bool)drawn["is_jackpot"]!));

            var problems = new List<string>();
            ScratchCardTables.ReadSettlement([["ResourceIcon_ScratchCoin_Halloween", "ResourceIcon_Banknote", "0.1"]], ScratchCradCheckManager.settlementData, problems);
            ScratchCradCheckManager.SetTLement();
            var settled = Assert.Single(events.Named(ThinkingAnalyticsCustom.EVENT_SCRATCHOFF_SETTLEMENT));
            // 15 coins at 0.1 make 1.5 banknotes, floored to 1.
            Assert.Equal(("ResourceIcon_ScratchCoin_Halloween", 15, "ResourceIcon_Banknote", 1),
                ((string)settled["item_type"]!, (int)settled["current_num"]!, (string)settled["exchange_type"]!, (int)settled["exchange_num"]!));
        }
        finally { AnalyticsClients.UseNone(); }
    }

    // ------------------------------------------------------------------ settlement

    [Theory]
    [InlineData(25, true, 2)]     // 25 coins at 0.1: 2.5 banknotes, floored
    [InlineData(0, true, 0)]
    [InlineData(25, false, 0)]    // no rate for leftover coins: reported, nothing
    public void Leftover_coins_settle_into_banknotes_at_the_halloween_rate_once(int balance, bool rateRow, int notes)
    {
        var problems = new List<string>();
        // The Lantern_1 row is there in every case, so the row without a coin rate tests a missing
        // entry and not an empty table.
        var rows = new List<string[]> { new[] { "Lantern_1", "ResourceIcon_Coin", "10" } };
        if (rateRow) rows.Add(["ResourceIcon_ScratchCoin_Halloween", "ResourceIcon_Banknote", "0.1"]);
        ScratchCardTables.ReadSettlement(rows, ScratchCradCheckManager.settlementData, problems);
        // The end lies 23.5 hours ahead, which is needed for a record to be made at all;
        // SetTLement is then called directly and does not wait for the end.
        ScratchCradCheckManager.SaveDataFormRemote([Event("h1", -30, -20, -0.5 + 24)]);
        Currencies.Scratchcard = balance;
        var rec = ScratchCradCheckManager.SaveDatas[0];

        ScratchCradCheckManager.SetTLement();
        // Nothing is credited yet; the amounts just stand in the record.
        Assert.Equal((notes, 0), (rec.m_SettlementBanknote, rec.m_SettlementCoin));
        Assert.Equal(balance, Currencies.Scratchcard);   // the balance goes only when paid

        Assert.True(ScratchCradCheckManager.PaySettlement(rec));
        // The first payment marks the record as settled, and that mark makes the second call
        // answer false.
        Assert.False(ScratchCradCheckManager.PaySettlement(rec));
        // With 0 banknotes no credit is made, yet the record still counts as settled and the coins
        // are gone.
        Assert.Equal(notes > 0 ? [("ResourceIcon_Banknote", notes)] : [], credited);
        Assert.Equal((0, true), (Currencies.Scratchcard, rec.m_IsSettlement));
    }

    [Fact]
    public void Counts_read_from_the_save_are_never_below_0()
    {
        var info = new SaveData_ScratchCradInfo();
        var rec = new SaveData_ScratchCrad { m_ID = "h1", m_SettlementCoin = -5, m_SettlementBanknote = -1 };
        rec.m_RewardList.Add(new SaveData_ScratchCradRewardList { m_rewardName = "Coin_2", m_rewardCount = -3 });
        info.m_scratchCardItems.Add(rec);
        // OnLoad raises negative counts to 0 both in the record and in its waiting prizes, so a
        // damaged save cannot deliver or credit a negative amount.
        ScratchCradCheckManager.OnLoad(info);
        var back = Assert.Single(ScratchCradCheckManager.SaveDatas);
        Assert.Equal((0, 0, 0), (back.m_SettlementCoin, back.m_SettlementBanknote, back.m_RewardList[0].m_rewardCount));
    }
}
