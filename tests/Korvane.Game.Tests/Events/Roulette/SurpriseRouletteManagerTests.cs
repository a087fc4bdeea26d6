/*
 * Tests the static roulette manager without a camp: roulettes go in, mostly as JSON through
 * ImplantFalseData, and the tests read back the active list, the progress records and the reported
 * errors. The constructor resets the manager and replaces two of its hooks, so that object names
 * are accepted and remaining time is counted from the Now field. Tests about real reward names
 * swap in Ours, which looks them up in the generated content tables. Records survive from one
 * hand-out to the next, so the order of the calls inside a test matters.
 */
using System.Text.Json;
using Korvane.ContentGen;

namespace Zarvo.Korvane.Tests.Events.Roulette;

/// <summary>The luck-draw part: the built-in roulettes, the hand-out merge with the saved progress, its checks, and the look-ups.</summary>
public sealed class SurpriseRouletteManagerTests : FrameworkTest
{
    // Objects and creatures: both tables' kinds are object definitions.
    private static readonly Lazy<HashSet<string>> ObjectKinds = new(() =>
    {
        // Generating the content happens on first use only, and the resulting set is shared by the
        // tests of this class.
        var content = Generator.Generate();
        var kinds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in new[] { "content/data/_Data_Object_Definitions.tsv", "content/data/_Data_Monster_Definitions.tsv" })
        {
            var lines = content[file].Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The column is found by its header, so the tables may reorder their columns. The
            // carriage return is trimmed because it would otherwise stick to the last header name.
            // A missing column gives -1, and the first data row then throws instead of leaving the
            // set empty.
            int column = Array.IndexOf(lines[0].TrimEnd('\r').Split('\t'), "BlueprintName");
            foreach (var l in lines.Skip(1)) kinds.Add(l.Split('\t')[column]);
        }
        return kinds;
    });

    /// <summary>
    /// A reward may be a currency, which has an icon name but no object definition, so both sources
    /// are asked.
    /// </summary>
    private static bool Ours(string name) => GeneralRewardPopup.IsCurrencyIcon(name) || ObjectKinds.Value.Contains(name);

    public SurpriseRouletteManagerTests()
    {
        SurpriseRouletteManager.ResetForTests();
        SurpriseRouletteManager.IsKnownObject = static _ => true;
        // Reads Now at each call, so a test moves time by assigning the field. A stamp of Now +
        // 3600 gives 3600, and after Now grows by 10,000 it gives -6400, which means ended.
        SurpriseRouletteManager.RemainingSeconds = stamp => stamp - Now;
    }

    private long Now = 1_800_000_000;

    /// <summary>
    /// Serialising takes a snapshot. A later change to a roulette object reaches the manager only
    /// when a new part is built from it and handed out.
    /// </summary>
    private static JsonElement Part(params SurpriseRouletteDataReceiving[] roulettes) =>
        JsonSerializer.SerializeToElement(roulettes);

    private static SurpriseRouletteDataReceiving Timed(string id, long end)
    {
        // Handed must return fresh objects on each call, because this one is altered in place. If
        // they were shared, "a" and "b" in the merge test would be the same roulette.
        var r = LuckDrawCreationData.Handed()[0];
        r.ID = id; r.IsALong = false; r.Durationtimestamp = end;
        return r;
    }

    [Fact]
    public void The_built_in_roulettes_name_our_kinds_weigh_one_hundred_and_only_the_permanent_diamond_one_gives_a_free_draw()
    {
        SurpriseRouletteManager.IsKnownObject = Ours;
        var handed = LuckDrawCreationData.Handed();
        Assert.Equal([LuckDrawCreationData.Diamond, LuckDrawCreationData.Coupon], handed.Select(r => r.ID));
        foreach (var r in handed)
        {
            // Validate returns null for a roulette that can be played.
            Assert.Null(SurpriseRouletteManager.Validate(r));
            // The single draw and the ten-draw have separate chance columns, and each must add up
            // to 100, here to three decimals.
            Assert.Equal(100f, SurpriseRouletteManager.GetRewardTotalWeight(r, true), 3);
            Assert.Equal(100f, SurpriseRouletteManager.GetRewardTotalWeight(r, false), 3);
            Assert.Equal(33, r.RechargeDatas.Count);
            Assert.Equal(SurpriseRouletteManager.TimeValue, r.Durationtimestamp);
        }
        // As written, before our kinds replace the names, the tables are the shipped ones.
        Assert.Equal("Ravovidu_Wise_0", SurpriseRouletteManager.falseData[0].RewardDatas[^1].RewardName);
        Assert.Equal(32, SurpriseRouletteManager.falseData[1].RewardDatas.Count);

        // The coupon roulette goes in alone first and must leave the flag clear, so the second
        // call shows that it is the diamond one that sets it.
        SurpriseRouletteManager.SaveDataFromRemote([handed[1]]);
        Assert.False(SurpriseRouletteManager.isFreeLuckDraw);
        SurpriseRouletteManager.SaveDataFromRemote(handed);
        Assert.True(SurpriseRouletteManager.isFreeLuckDraw);
        // The coupon roulette flags two big awards: the first one is its big award.
        Assert.Equal(LuckDrawCreationData.Ours("Ravovidu_Mermaid_2_Root"), SurpriseRouletteManager.GetBigAwardName(handed[1]));
    }

    [Theory]
    [InlineData("en", "Diamond Gacha", "Super Gacha")]
    [InlineData("de", "Diamant Gacha", "Super Gacha")]
    [InlineData("es", "Diamante Gacha", "Súper Gacha")]
    [InlineData("ja", "ダイヤモンドガチャ", "スーパーガチャ")]
    [InlineData("zh-TW", "鑽石扭蛋", "超級扭蛋")]
    [InlineData("tr", "Elmas Gacha", "Süper Gacha")]
    [InlineData("xx", "Diamond Gacha", "Super Gacha")]     // a language without a title takes the first one
    public void Titles_read_as_json_resolve_by_language(string code, string diamond, string coupon)
    {
        var handed = LuckDrawCreationData.Handed();
        Assert.Equal(diamond, handed[0].GetLocalizedName(code));
        Assert.Equal(coupon, handed[1].GetLocalizedName(code));
        // A title that is plain text instead of a set of translations comes back unchanged for
        // each code, outer spaces included.
        var plain = new SurpriseRouletteDataReceiving { Title = "  Lucky wheel " };
        Assert.Equal("  Lucky wheel ", plain.GetLocalizedName(code));
    }

    [Fact]
    public void The_built_in_schedule_hands_out_both_roulettes_and_they_read_back_whole()
    {
        SurpriseRouletteManager.IsKnownObject = Ours;
        // A fixed moment in UTC keeps the schedule's answer independent of the day and time zone
        // in which the test runs.
        var config = BuiltInLiveOps.ConfigAt(new DateTime(2026, 12, 29, 12, 0, 0, DateTimeKind.Utc));
        SurpriseRouletteManager.ImplantFalseData(config.LuckDraw);
        var active = SurpriseRouletteManager.surpriseRouletteDatas;
        Assert.Equal([LuckDrawCreationData.Diamond, LuckDrawCreationData.Coupon], active.Select(r => r.ID));
        // Lists and enum values are compared after the trip through JSON, to show that they
        // survive it and not just the ids.
        Assert.Equal([3, 2, 4, 2, 5, 3, 2, 4], active[1].DoublingRanges);
        Assert.Equal(450, active[0].TenPumping);
        Assert.Equal(RechargeType.Gems, active[1].RechargeDatas[2].RechargeType);
        Assert.Equal(2, SurpriseRouletteManager.SaveData_Surprise.Count);
        Assert.DoesNotContain(ErrorReporting.Recent, e => e.Message.Contains("luck-draw", StringComparison.Ordinal));
    }

    [Fact]
    public void The_merge_keeps_progress_by_id_starts_new_periods_skips_ended_new_roulettes_and_drops_ended_records()
    {
        var a = Timed("a", Now + 3600);
        var b = Timed("b", Now + 7200);
        // First hand-out: both new, their records start without a stamp.
        SurpriseRouletteManager.ImplantFalseData(Part(a, b));
        Assert.Equal(["a", "b"], SurpriseRouletteManager.surpriseRouletteDatas.Select(r => r.ID));
        Assert.All(SurpriseRouletteManager.SaveData_Surprise, s => Assert.Equal(0, s.m_TimeStamp));

        // Second: the end times are written; progress on a new end time is kept, only the period flag clears.
        var ra = SurpriseRouletteManager.GetSRRewardsSaveData_ID("a")!;
        // Each progress field gets a value other than its default, so one that the merge wiped
        // would show up in the comparison below.
        ra.m_Amount = 12; ra.m_gear.Add(5); ra.m_SDoubleChance = 3; ra.m_TenMultiple = 4; ra.m_IsExpired = true;
        a.Durationtimestamp = Now + 9000;
        SurpriseRouletteManager.ImplantFalseData(Part(a, b));
        Assert.Equal((Now + 9000, false, 12, 3, 4), (ra.m_TimeStamp, ra.m_IsExpired, ra.m_Amount, ra.m_SDoubleChance, ra.m_TenMultiple));
        Assert.Equal([5], ra.m_gear);

        // Fewer roulettes than records still activates the ones handed out.
        SurpriseRouletteManager.GetSaveDataObject(Timed("old", 0)).m_TimeStamp = Now + 50;
        SurpriseRouletteManager.ImplantFalseData(Part(a));
        Assert.Equal(["a"], SurpriseRouletteManager.surpriseRouletteDatas.Select(r => r.ID));
        Assert.Equal(3, SurpriseRouletteManager.SaveData_Surprise.Count);

        // An ended timed roulette without a record is skipped and gets none; one with a record joins (the screen ends it).
        Now += 10_000;
        SurpriseRouletteManager.ImplantFalseData(Part(Timed("late", Now - 5), a));
        Assert.Equal(["a"], SurpriseRouletteManager.surpriseRouletteDatas.Select(r => r.ID));
        Assert.Null(SurpriseRouletteManager.SaveData_Surprise.FirstOrDefault(s => s.m_ID == "late"));
        // Records of roulettes no longer handed out go once their period has ended: "b" and "old" have.
        Assert.Equal(["a"], SurpriseRouletteManager.SaveData_Surprise.Select(s => s.m_ID));

        // An absent part leaves no roulette active and no record touched.
        SurpriseRouletteManager.ImplantFalseData(null);
        Assert.Empty(SurpriseRouletteManager.surpriseRouletteDatas);
        Assert.Single(SurpriseRouletteManager.SaveData_Surprise);
    }

    /// <summary>
    /// Each name must have its case in the switch below. A name without one would leave the
    /// roulette intact, so it would be accepted and the test would fail.
    /// </summary>
    public static TheoryData<string> BrokenRoulettes => new()
    {
        "no safety", "no big award", "no ladder", "seven wheel segments", "unknown reward", "absurd count", "absurd price",
        "negative chance", "ladder going down", "no id", "empty gauge",
    };

    [Theory]
    [MemberData(nameof(BrokenRoulettes))]
    public void A_roulette_that_cannot_be_played_is_reported_once_and_left_out_and_the_others_are_kept(string fault)
    {
        SurpriseRouletteManager.IsKnownObject = static n => n != "Nothing_Like_It";
        // The coupon roulette is spoiled and the diamond one stays whole, so the active list tells
        // at once which of them got through.
        var bad = LuckDrawCreationData.Handed()[1];
        bad.ID = "bad";
        // Each case spoils one thing in a roulette that is otherwise valid, so the refusal can
        // only come from that rule.
        switch (fault)
        {
            case "no safety": foreach (var e in bad.RewardDatas) e.IsSafety = false; break;
            case "no big award": foreach (var e in bad.RewardDatas) e.IsBigAwards = false; break;
            case "no ladder": bad.RechargeDatas.Clear(); break;
            // Removing one of the eight segments leaves seven.
            case "seven wheel segments": bad.DoublingRanges.RemoveAt(0); break;
            case "unknown reward": bad.RewardDatas[3].RewardName = "Nothing_Like_It"; break;
            case "absurd count": bad.RewardDatas[0].RewardCount_Max = 1_000_000; break;
            case "absurd price": bad.TenPumping = -10; break;
            case "negative chance": bad.RewardDatas[0].RewardChance_Single = -1; break;
            // The steps must climb, and a gear of 1 in fourth place lies below the steps before
            // it.
            case "ladder going down": bad.RechargeDatas[3].Gear = 1; break;
            case "no id": bad.ID = ""; break;
            case "empty gauge": bad.SDoubleChance = 0; break;
        }
        var good = LuckDrawCreationData.Handed()[0];
        var part = Part(bad, good);
        SurpriseRouletteManager.ImplantFalseData(part);
        // The same part is handed out twice on purpose: the roulette must be refused both times
        // but reported only once.
        SurpriseRouletteManager.ImplantFalseData(part);
        Assert.Equal([good.ID], SurpriseRouletteManager.surpriseRouletteDatas.Select(r => r.ID));
        Assert.Single(ErrorReporting.Recent, e => e.Message.Contains("is left out", StringComparison.Ordinal));
    }

    [Fact]
    public void A_part_entry_that_does_not_read_is_left_out()
    {
        var good = JsonSerializer.Serialize(LuckDrawCreationData.Handed()[0]);
        // The first entry has a number where the id should be text, and the last is an array
        // instead of an object. The good one sits between them, to show that reading goes on after
        // a failure.
        var part = JsonDocument.Parse("[{\"ID\":7,\"CurrencyID\":\"gold\"}," + good + ",[1,2]]").RootElement;
        SurpriseRouletteManager.ImplantFalseData(part);
        Assert.Equal([LuckDrawCreationData.Diamond], SurpriseRouletteManager.surpriseRouletteDatas.Select(r => r.ID));
        Assert.Equal(2, ErrorReporting.Recent.Count(e => e.Message.Contains("is left out", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Format 27 is the first whose saved icon state is used: there 1 and 0 come back as saved,
    /// while under 26 a saved 1 is ignored and the state becomes -1.
    /// </summary>
    [Theory]
    [InlineData(26, 1, -1)]
    [InlineData(27, 1, 1)]
    [InlineData(27, 0, 0)]
    public void The_icon_state_follows_the_player_data_format_and_negative_counts_read_as_zero(int format, int saved, int expected)
    {
        var record = new SaveData_SurpriseRoulette { m_Tickets = -4, m_showIcon = saved };
        record.m_surpriseRouletteDatas.Add(new SaveData_SurpriseRouletteRewards { m_ID = "x", m_Amount = -3, m_SDoubleChance = -1, m_currentGears = [5], m_isGearCalimed = [] });
        SurpriseRouletteManager.OnLoad(record, format);
        Assert.Equal(expected, SurpriseRouletteManager.CanShowIcon);
        Assert.Equal(0, SurpriseRouletteManager.TicketsCount);
        var s = SurpriseRouletteManager.SaveData_Surprise.Single();
        // Negative values in a record are raised to 0 one by one, and the record itself is kept.
        Assert.Equal((0, 0), (s.m_Amount, s.m_SDoubleChance));
        // A shown window without its claimed flags is kept as saved; the ladder starts it afresh when shown.
        Assert.Equal([5], s.m_currentGears);

        // Saved and loaded again, the records, tickets and state come back as they were.
        SurpriseRouletteManager.TicketsCount = 17;
        s.m_gear.Add(5); s.m_Amount = 9;
        var saved2 = new SaveData_SurpriseRoulette();
        SurpriseRouletteManager.OnSave(saved2);
        var tree = saved2.Export();
        // The manager is emptied between saving and loading, so the values checked below can only
        // have come from the exported tree.
        SurpriseRouletteManager.ResetForTests();
        SurpriseRouletteManager.OnLoad(new SaveData_SurpriseRoulette(tree), 30);
        Assert.Equal(17, SurpriseRouletteManager.TicketsCount);
        Assert.Equal((9, 5), (SurpriseRouletteManager.SaveData_Surprise[0].m_Amount, SurpriseRouletteManager.SaveData_Surprise[0].m_gear[0]));
    }

    /// <summary>
    /// The done list holds gear values, not positions. With only 10 done the window is 5 and 15, so
    /// a skipped lower step stays on offer. Near the top the window shrinks to one step and then to
    /// none.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new[] { 5, 10 })]
    [InlineData(new[] { 5 }, new[] { 10, 15 })]
    [InlineData(new[] { 10 }, new[] { 5, 15 })]
    [InlineData(new[] { 5, 10, 15, 20 }, new[] { 30 })]
    [InlineData(new[] { 5, 10, 15, 20, 30 }, new int[0])]
    public void The_ladder_window_is_the_first_two_steps_not_done(int[] done, int[] shown)
    {
        var r = new SurpriseRouletteDataReceiving();
        foreach (int g in new[] { 5, 10, 15, 20, 30 }) r.RechargeDatas.Add(new SurpriseRouletteRechargeData { Gear = g });
        Assert.Equal(shown, SurpriseRouletteManager.GetRechargeDatas(r, [.. done]).Select(s => s.Gear));
    }

    /// <summary>
    /// The weights 0, 10, 0, 20, 0 give running totals of 0, 10, 10, 30, 30. A chance of 10 stops
    /// at "b", while 10.001 passes "b" and "c" and stops at "d". Nothing reaches 30.5, so the walk
    /// falls back to "d", because "e" has no weight.
    /// </summary>
    [Theory]
    [InlineData(0f, "a")]          // 0 takes the first entry whatever its weight
    [InlineData(0.0001f, "b")]
    [InlineData(10f, "b")]         // a chance equal to a running total takes the entry that reaches it
    [InlineData(10.001f, "d")]     // the entry of weight 0 is passed over
    [InlineData(30f, "d")]
    [InlineData(30.5f, "d")]       // above the last total: the last entry that has any weight
    public void The_weighted_walk_takes_the_first_entry_whose_running_total_reaches_the_chance(float chance, string expected)
    {
        var r = new SurpriseRouletteDataReceiving();
        // Both chance columns get the same weights, so the single draw and the ten-draw must pick
        // the same entry.
        foreach (var (n, w) in new[] { ("a", 0f), ("b", 10f), ("c", 0f), ("d", 20f), ("e", 0f) })
            r.RewardDatas.Add(new SurpriseRouletteRewardData { RewardName = n, RewardChance_Single = w, RewardChance_Ten = w });
        Assert.Equal(expected, SurpriseRouletteManager.LuckDraw(chance, r, false).RewardName);
        Assert.Equal(expected, SurpriseRouletteManager.LuckDraw(chance, r, true).RewardName);
    }
}
