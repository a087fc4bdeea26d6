/*
 * Puts save records through their two stored forms, the key tree as JSON text and the byte stream
 * without keys, and checks what loads back. Make builds a filled record by name, Empty a fresh one
 * of the same type, and Text turns either into the string they are compared by. Older saves are
 * imitated by hand: SettingsHead and MetricsStream write the layout of a given format, and JSON
 * literals play the older trees. Broken input is judged by the values that survive and by the
 * error lines in Log. Purchase counts, VxPlayer.DeadBeatFormat and the camp power hook are static,
 * so the tests that depend on them set them first.
 */
using System.Reflection;


namespace Zarvo.Korvane.Tests.Save.Essentials;

public sealed class EssentialRecordTests : FrameworkTest
{
    /// <summary>
    /// Save is called while the writer is still open, before the bytes are taken. ToArray works on
    /// a MemoryStream even after the writer has closed it.
    /// </summary>
    private static byte[] Bytes(Action<VxBinaryWriter> write)
    {
        using var ms = new MemoryStream();
        using (var w = new VxBinaryWriter(ms)) { write(w); w.Save(); }
        return ms.ToArray();
    }

    /// <summary>
    /// Two records count as equal here when these texts match, so a field that Export leaves out is
    /// not compared.
    /// </summary>
    private static string Text(ISyncObject r) => r.Export().WriteToJson();

    /// <summary>Every public field set to a value unlike its default, each a little different.</summary>
    private static T Filled<T>(T r) where T : notnull
    {
        // Counts fields, not values set: it moves on for skipped fields too, so a value follows
        // from the field's place. The first field has n = 8 and would get 24 as an int, 8.25 as a
        // float or "v8é" as a string.
        int n = 7;
        foreach (var f in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            n++;
            if (f.IsInitOnly) continue;
            object? v = f.FieldType switch
            {
                var t when t == typeof(int) => n * 3,
                var t when t == typeof(long) => 1_700_000_000_123L + n,
                var t when t == typeof(float) => 0.25f + n,
                var t when t == typeof(bool) => true,
                var t when t == typeof(string) => "v" + n + "é",
                var t when t == typeof(List<string>) => new List<string> { "a" + n, "b" },
                var t when t == typeof(List<int>) => new List<int> { n, -1 },
                var t when t == typeof(List<bool>) => new List<bool> { true, false, true },
                _ => null,
            };
            // Types without an arm, such as lists of nested records, keep what the caller's
            // initializer gave them. A field whose type has an arm is overwritten even if the
            // caller had set it.
            if (v is not null) f.SetValue(r, v);
        }
        return r;
    }

    /// <summary>
    /// Each name needs its arm in Make, which throws on an unknown one.
    /// </summary>
    public static TheoryData<string> Records => new() { "settings", "metrics", "states", "firstCharge", "recharge", "rechargeItem", "pack", "guide", "tutorial", "book", "mail", "status", "gift", "giftItem" };

    /// <summary>
    /// In mail, gift and recharge a filled element stands beside one with only a few fields set, so
    /// a list is also read back past an element that is mostly defaults.
    /// </summary>
    private static ISyncObject Make(string which) => which switch
    {
        "settings" => Filled(new SaveData_Settings()),
        "metrics" => Filled(new SaveData_InnerMetrics { TimeStamp_FirstSession = new TimeStamp(new SaveData_TimeStamp { m_timestamp = 11 }), TimeStamp_MostRecentSpend = new TimeStamp(new SaveData_TimeStamp { m_timestamp = 12 }) }),
        "states" => Filled(new SaveData_ObjectDefState()),
        "firstCharge" => Filled(new SaveData_FirstCharge()),
        "recharge" => Filled(new SaveData_CumulativeRecharge { m_rewardItems = [Filled(new SaveData_CumulativeRechargeItem()), new SaveData_CumulativeRechargeItem { m_ID = "g2", m_rewardName = ["x", "y", "z"] }], m_lastRewardItems = [Filled(new SaveData_CumulativeRechargeItem { })] }),
        "rechargeItem" => Filled(new SaveData_CumulativeRechargeItem()),
        "pack" => Filled(new SaveData_DailyRandomPack()),
        "guide" => Filled(new SaveData_Guide()),
        "tutorial" => Filled(new SaveData_Tutorial { m_tipsShownBefore = ["tip1", "tip2"] }),
        "book" => Filled(new SaveData_RavoviduBook()),
        "mail" => new SaveData_Mail { m_statuses = [Filled(new SaveData_MailStatus()), new SaveData_MailStatus { m_id = "m2", m_giftData = "{}" }], m_expiremail = ["old1", "old2"] },
        "status" => Filled(new SaveData_MailStatus()),
        "gift" => new SaveData_FriendGift { Amount = 4, friendGiftItem = [Filled(new SaveData_FriendGiftItem()), new SaveData_FriendGiftItem { giftId = "g2", resetTime = 134_000_000_000_000_000 }] },
        "giftItem" => Filled(new SaveData_FriendGiftItem()),
        _ => throw new ArgumentException(which),
    };

    /// <summary>
    /// Builds the full record only to learn its type; the result holds just what the parameterless
    /// constructor sets.
    /// </summary>
    private static ISyncObject Empty(string which) => (ISyncObject)Activator.CreateInstance(Make(which).GetType())!;

    /// <summary>
    /// Counts from the start of the log, so the exact numbers the tests expect hold only if no
    /// "[Save]" error was logged before the step under test.
    /// </summary>
    private int Reports() => Log.Lines(global::Korvane.Engine.LogLevel.Error).Count(l => l.StartsWith("[Save]", StringComparison.Ordinal));

    /// <summary>
    /// Read is looked up by reflection because the tests hold their records as ISyncObject. It must
    /// be public, and an exception inside it arrives wrapped in a TargetInvocationException.
    /// </summary>
    private static void ReadInto(ISyncObject r, byte[] bytes)
    {
        using var reader = new VxBinaryReader(bytes);
        r.GetType().GetMethod("Read", [typeof(VxBinaryReader)])!.Invoke(r, [reader]);
    }

    private static byte[] WriteOf(ISyncObject r) => Bytes(w => r.GetType().GetMethod("Write", [typeof(VxBinaryWriter)])!.Invoke(r, [w]));

    [Theory]
    [MemberData(nameof(Records))]
    public void Filled_records_come_back_equal_through_the_stored_text_and_the_byte_stream(string which)
    {
        var record = Make(which);
        var text = Text(record);

        // Each way back gets its own fresh record, so a value the stream fails to restore can't be
        // hidden by one the text import left behind.
        var fromText = Empty(which);
        fromText.Import(new VxSyncObject(text));
        Assert.Equal(text, Text(fromText));

        var fromBytes = Empty(which);
        ReadInto(fromBytes, WriteOf(record));
        Assert.Equal(text, Text(fromBytes));
        // Looks at every error line, not only the "[Save]" ones, so a value that was reported and
        // then defaulted fails here as well.
        Assert.Empty(Log.Lines(global::Korvane.Engine.LogLevel.Error));
    }

    [Fact]
    public void The_direct_text_of_settings_metrics_discovery_tips_and_mail_is_their_key_tree_text()
    {
        foreach (var which in new[] { "settings", "metrics", "states", "tutorial", "mail" })
        {
            var record = (IJsonSaveRecord)Make(which);
            // The match is exact, down to the order of the keys. One shared writer serves all the
            // records in turn, so text left over from the one before would show up here.
            Assert.Equal(Text(record), SaveJsonWriter.Shared.WriteToText(record));
        }
        var empty = new SaveData_Settings { m_rvSnowFlakeCurrentReward = new(), m_playerName = null };
        Assert.Equal(Text(empty), SaveJsonWriter.Shared.WriteToText(empty));
        // An empty value must still be written as an empty object under its key; the comparison
        // above would also pass if both writers dropped it.
        Assert.Contains("\"24\":{}", Text(empty));
        // These records have null or unset lists, where the direct writer has to leave out or
        // write just what the tree does.
        foreach (var bare in new IJsonSaveRecord[] { new SaveData_Tutorial(), new SaveData_Mail { m_expiremail = null }, new SaveData_ObjectDefState { m_discoveredItems = null } })
            Assert.Equal(Text(bare), SaveJsonWriter.Shared.WriteToText(bare));
    }

    [Fact]
    public void The_purchase_history_sets_the_counts_it_holds_and_a_reload_clears_the_rest_first()
    {
        PurchaseHistoryManager.Clear();
        PurchaseHistoryManager.SetPurchaseCount("A", 2);
        PurchaseHistoryManager.SetPurchaseCount("B", 1);
        // The record writes the manager's counts at the time of the call, so the bytes hold A = 2
        // and B = 1.
        var bytes = Bytes(new SaveData_PurchaseHistory().Write);
        // The stream opens with the number of entries as a four-byte integer, here 2 for A and B.
        Assert.Equal(2, BitConverter.ToInt32(bytes, 0));
        var text = Text(new SaveData_PurchaseHistory());

        PurchaseHistoryManager.Clear();
        PurchaseHistoryManager.SetPurchaseCount("C", 5);
        ReadInto(new SaveData_PurchaseHistory(), bytes);
        // C is not in the stream and keeps its 5: reading sets the counts it finds and clears
        // nothing, so whoever reloads must clear first.
        Assert.Equal((2, 1, 5), (PurchaseHistoryManager.GetPurchaseCount("A"), PurchaseHistoryManager.GetPurchaseCount("B"), PurchaseHistoryManager.GetPurchaseCount("C")));

        PurchaseHistoryManager.Clear();
        // The same kind of record now gives an empty tree, since it has nothing but the manager's
        // counts to export.
        Assert.Equal("{}", Text(new SaveData_PurchaseHistory()));
        new SaveData_PurchaseHistory().Import(new VxSyncObject(text));
        Assert.Equal(["A", "B"], PurchaseHistoryManager.GetPurchasedItemsNames());
        PurchaseHistoryManager.Clear();
    }

    /// <summary>
    /// Writes a settings stream as the given format laid it out: each condition adds the values
    /// that came in with that format. The stream has no keys, so order and types must match what
    /// the reader expects. newDay sets the two flags that can lengthen the list of refresh flags,
    /// which is written with one entry.
    /// </summary>
    private static byte[] SettingsHead(int format, bool newDay)
    {
        return Bytes(w =>
        {
            w.Write(format);
            w.Write(true); w.Write(true); w.Write(false); w.Write(false);
            if (format >= 2) w.Write(0.5f);
            if (format >= 3) w.Write(true);
            if (format >= 4) w.Write(false);
            if (format >= 5) w.Write("Ana");
            if (format >= 6) { w.Write(1); w.Write(2L); w.Write(3); w.Write(4L); w.Write(5); w.Write(6); w.Write(7L); w.Write("day"); }
            if (format >= 7) w.Write(true);
            w.Write(false); w.Write(1); w.Write(2L); w.Write(3L); w.Write(newDay); w.Write(4);
            w.Write(new List<string> { "snow" }); w.Write(newDay); w.Write(9L);
            EssentialRead.Write(w, new List<bool> { false });
            w.Write(false); w.Write(format);
            w.Write(new List<string>()); w.Write(true); w.Write(2); w.Write(3L); w.Write(4L); w.Write(5); w.Write(6); w.Write(7L); w.Write(8);
        });
    }

    [Theory]
    [InlineData(3, true, true, "", 3)]    // camp autonomy on, no name, the tail still read
    [InlineData(7, true, false, "Ana", 3)] // both new-day flags: two more refresh flags
    [InlineData(8, false, false, "Ana", 1)]
    public void Older_settings_streams_read_by_their_format(int format, bool newDay, bool autonomy, string name, int refreshFlags)
    {
        var s = new SaveData_Settings();
        // Format 8 gets both new-day flags although its row says false. Its list still comes back
        // with the one flag written, while formats 3 and 7 end with 1 + 2 = 3.
        ReadInto(s, SettingsHead(format, newDay || format == 8));
        // Format 3 carries no autonomy value and comes back as on; formats 7 and 8 carry false.
        Assert.Equal(autonomy, s.m_campAutonomyOn);
        Assert.Equal(name, s.m_playerName);
        Assert.Equal(refreshFlags, s.m_UnifiedRefresh.Count);
        // This is the last value in the stream, so 8 comes out only if every optional block before
        // it was read or skipped correctly.
        Assert.Equal(8, s.m_scratchCardFreeBox);
    }

    [Fact]
    public void A_settings_tree_without_a_format_key_marks_the_old_paying_rules_and_the_audio_tree_loads()
    {
        VxPlayer.DeadBeatFormat = false;
        var s = new SaveData_Settings();
        s.Import(new VxSyncObject("{\"0\":true,\"1\":false,\"9\":\"soon\"}"));
        // The tree lacks key 29, where the format is kept, and that alone makes the import set
        // this static flag.
        Assert.True(VxPlayer.DeadBeatFormat);
        Assert.Equal((true, false, 0L), (s.m_soundOn, s.m_musicOn, s.m_rvChaliceWatchTime));
        // The one report is for "soon" under key 9, where a number belongs: the watch time stays 0
        // and the two switches still load.
        Assert.Equal(1, Reports());

        // Reset because the first import left it true; the tree below has format 9 under key 29
        // and must not set it again.
        VxPlayer.DeadBeatFormat = false;
        var audio = new SaveData_Settings();
        audio.Import(new VxSyncObject("{\"29\":9,\"0\":false,\"1\":true}"));
        Assert.Equal((false, true, 9), (audio.m_soundOn, audio.m_musicOn, audio.m_format));
        Assert.False(VxPlayer.DeadBeatFormat);
    }

    /// <summary>
    /// Writes a metrics stream as the given format laid it out. The second time stamp is there only
    /// when purchases is above zero, so the reader has to decide from that count whether to expect
    /// it.
    /// </summary>
    private static byte[] MetricsStream(int format, int dollars, int verified, int purchases) => Bytes(w =>
    {
        w.Write(format);
        w.Write(1); w.Write(purchases > 0 ? 10 : 0); w.Write(purchases); w.Write(0); w.Write(true);
        new SaveData_TimeStamp { m_timestamp = 100 }.Write(w);
        if (purchases > 0) new SaveData_TimeStamp { m_timestamp = 200 }.Write(w);
        if (format >= 2) new SaveData_TimeStamp { m_timestamp = 300 }.Write(w);
        if (format >= 3) { w.Write(dollars); w.Write(false); }
        if (format >= 4) for (int i = 0; i < 10; i++) w.Write(false);
        if (format >= 5) w.Write(verified);
        if (format >= 6) { w.Write(false); w.Write(false); w.Write(false); }
        if (format >= 7) { w.Write(0); w.Write(false); w.Write(false); }
        if (format >= 8) { w.Write(false); w.Write(false); }
        if (format >= 9) { w.Write(false); w.Write(false); w.Write(false); }
        if (format >= 10) w.Write(31);
    });

    [Theory]
    [InlineData(4, 10, 0, 0, 0, 0)]
    [InlineData(5, 10, 0, 0, 5, 0)]
    [InlineData(10, 0, 0, 1, 0, 4)]
    [InlineData(10, 0, 0, 0, 0, 0)]
    public void Older_metrics_streams_get_verified_money_and_half_way_flags(int format, int dollars, int verified, int purchases, int wantVerified, int wantHalfWay)
    {
        var m = new SaveData_InnerMetrics();
        ReadInto(m, MetricsStream(format, dollars, verified, purchases));
        // With 10 dollars and nothing verified, format 5 loads half of it, 5, as verified; format
        // 4 has no verified value in its stream and stays at 0.
        Assert.Equal(wantVerified, m.DollarsSpentVerified);
        // At format 10 a single purchase turns on four half-way flags although all ten were
        // written false; without a purchase none is on.
        Assert.Equal(wantHalfWay, m.halfWayPay.Count(b => b));
        // The stamps are 100, 200 and 300, so 200 shows that the right one was taken; with no
        // purchase there is none and the field stays null.
        Assert.Equal(purchases > 0 ? 200UL : null, m.TimeStamp_MostRecentSpend?.m_timestamp);
    }

    /// <summary>
    /// The limit lies between the rows: power 30 starts all four states at 1, and 29 at -1. One
    /// purchase leaves the list empty even at 30.
    /// </summary>
    [Theory]
    [InlineData(30, 0, new[] { 1, 1, 1, 1 })]
    [InlineData(29, 0, new[] { -1, -1, -1, -1 })]
    [InlineData(30, 1, new int[0])]
    public void Metrics_trees_without_a_format_start_their_charge_states_by_camp_power(int power, int purchases, int[] want)
    {
        // The camp's power is read through this static hook, so a fixed number can stand in for a
        // real camp; the finally block puts the live reading back for later tests.
        SaveData_InnerMetrics.TotalRavoviduPower = () => power;
        try
        {
            var m = new SaveData_InnerMetrics();
            m.Import(new VxSyncObject("{\"2\":" + purchases + ",\"17\":1999,\"36\":499}"));
            Assert.Equal(want, m.halfWayPay_Charge);
            // 1999 under key 17 becomes 19: the last two digits are cut off, not rounded up to 20.
            Assert.Equal(19, m.DollarsSpentVerified);
            Assert.Equal(499, m.PurchasedMaxPrice);
        }
        finally { SaveData_InnerMetrics.TotalRavoviduPower = () => DrawnObject.TotalRavoviduPower; }
    }

    [Fact]
    public void A_metrics_tree_of_the_early_numbering_loads_every_value()
    {
        // Written by the first metrics record: keys in field order, the format under 34, the half-way flags under 32.
        const string early = "{\"0\":5,\"2\":2,\"4\":false,\"5\":{\"0\":\"100\"},\"8\":7,\"9\":true,\"16\":true,\"19\":40,\"31\":44," +
                             "\"32\":{\"0\":true,\"1\":false},\"33\":{\"0\":1,\"1\":0},\"34\":16,\"35\":9,\"36\":8,\"37\":6,\"38\":{\"0\":3},\"39\":1.5}";
        var m = new SaveData_InnerMetrics();
        m.Import(new VxSyncObject(early));
        // The time stamp is a nested tree whose value is the text "100", which must come back as
        // an unsigned number.
        Assert.Equal((5, 2, false, 100UL, 7, true, true), (m.GemsSpent, m.NumPurchasesMade, m.MetricsOn, m.TimeStamp_FirstSession!.m_timestamp, m.DollarsSpent, m.eventSentLevel10Complete, m.eventSent19Minutes));
        // Verified money is under key 19 here and taken as it stands, 40, unlike the 1999 under
        // key 17 in the test above, which is scaled down.
        Assert.Equal((40, 44, 16, 9, 8, 6, 1.5f), (m.DollarsSpentVerified, m.HighestRavoviduPower, m.format, m.PurchasedCRMOfferMaxPrice, m.PurchasedMaxPrice, m.PurchasedAvgPrice, m.CumulativeRechargePay));
        Assert.Equal([true, false], m.halfWayPay);
        Assert.Equal([1, 0], m.halfWayPay_Charge);
        Assert.Equal([3], m.PaymentRecords);
        Assert.Empty(Log.Lines(global::Korvane.Engine.LogLevel.Error));
    }

    [Theory]
    [InlineData("{}", true)]
    [InlineData("{\"10\":2}", false)]
    public void Guide_trees_before_the_format_key_have_the_new_guides(string tree, bool newGuides)
    {
        var g = new SaveData_Guide(new VxSyncObject(tree));
        Assert.Equal((newGuides, newGuides), (g.m_IsNewGuideFT, g.m_IsNewGuideFTHopeFlower));
        // A new record writes 2 under key 10, so a save made from it falls under the second case
        // and is not taken for an old one.
        Assert.Contains("\"10\":2", Text(new SaveData_Guide()));
    }

    [Fact]
    public void Short_guide_tutorial_and_recharge_streams_keep_their_defaults_or_what_was_read()
    {
        var g = new SaveData_Guide();
        // The stream ends after the number 3. What was read stays, and the fields after it,
        // m_format among them, keep false or 0.
        ReadInto(g, Bytes(w => { w.Write(1); for (int i = 0; i < 5; i++) w.Write(true); w.Write(3); }));
        Assert.Equal((true, 3, false, 0), (g.m_hasEnterChallengeLevel, g.m_dailyQuestTipTimes, g.m_hasUnionTipGuide, g.m_format));

        var t = new SaveData_Tutorial();
        // Format 0 is refused before any tip is read, so the list stays null and the log names the
        // record type.
        ReadInto(t, Bytes(w => w.Write(0)));
        Assert.Null(t.m_tipsShownBefore);
        Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("Unsupported save format (0) when loading: SaveData_Tutorial"));

        // The second milestone is cut short: the list keeps the first, the record goes on at the end time.
        var item = Bytes(new SaveData_CumulativeRechargeItem { m_ID = "g1" }.Write);
        var r = new SaveData_CumulativeRecharge();
        ReadInto(r, Bytes(w =>
        {
            w.Write(1); w.Write(true); w.Write("x");
            w.Write(2);
            new SaveData_CumulativeRechargeItem { m_ID = "g1" }.Write(w);
            // The values stand in the order an item is read, up to the count of -1. Reading must
            // stop right there, without taking bytes that belong to the record's tail.
            w.Write(1); w.Write("g2"); w.Write(false); w.Write(false); w.Write(false); w.Write(1f); w.Write(-1); // a negative name count
            w.Write(77L); w.Write(0); w.Write(false); w.Write("b"); w.Write(true);
        }));
        Assert.Equal(["g1"], r.m_rewardItems.Select(i => i.m_ID));
        // These match only if reading went on exactly behind the bad count; one byte off would
        // garble the end time and all after it.
        Assert.Equal((77L, "b", true), (r.m_endTime, r.m_bannerName, r.m_isUsedNewScroll));
        Assert.NotEmpty(item);
    }

    [Theory]
    [InlineData("settings", "{\"8\":\"many\",\"0\":true}")]
    [InlineData("metrics", "{\"35\":16,\"0\":{\"a\":1},\"1\":3}")]
    [InlineData("states", "{\"0\":\"Rock\",\"1\":{\"0\":\"Tree\"}}")]
    [InlineData("mail", "{\"0\":{\"0\":5,\"1\":{\"0\":\"m1\"}},\"1\":{\"0\":\"e\"}}")]
    [InlineData("recharge", "{\"2\":{\"g\":{\"4\":\"lots\",\"0\":\"g\"}},\"6\":\"b\"}")]
    [InlineData("gift", "{\"0\":\"two\",\"1\":{\"0\":{\"0\":\"x\"}}}")]
    public void Hostile_trees_give_one_report_and_keep_the_readable_values(string which, string json)
    {
        var r = Empty(which);
        r.Import(new VxSyncObject(json));
        // Each tree yields exactly one report, so a bad value must neither pass in silence nor be
        // reported twice.
        Assert.Equal(1, Reports());
        Assert.NotEqual("{}", Text(r));
    }

    [Fact]
    public void Hostile_streams_never_throw_past_the_safe_reader()
    {
        var full = WriteOf(Make("settings"));
        // Half of a valid stream breaks off among the fields, yet ReadOrDefault must hand back a
        // usable record and not throw.
        var cut = VxSaveLoad.ReadOrDefault<SaveData_Settings>(full[..(full.Length / 2)], "settings");
        Assert.True(cut.m_soundOn);
        // Claims int.MaxValue statuses with no bytes behind them; the list has to end up empty.
        var mail = VxSaveLoad.ReadOrDefault<SaveData_Mail>(Bytes(w => { w.Write(1); w.Write(int.MaxValue); }), "mail");
        Assert.Empty(mail.m_statuses);
        // One report for each of the two broken streams above.
        Assert.Equal(2, Reports());
        var noGift = new SaveData_MailStatus { m_id = "m" };
        var back = new SaveData_MailStatus();
        back.Import(new VxSyncObject(Text(noGift)));
        // A status without a gift must come back with null, not with an empty text.
        Assert.Null(back.m_giftData);
    }
}
