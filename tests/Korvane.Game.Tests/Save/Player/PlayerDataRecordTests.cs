/*
 * Tests that the save records survive both stored forms, a numbered key tree written as JSON and a
 * binary stream, and that old or damaged data load as intended. Fill helpers give fields values
 * unlike their defaults; a record is then written, read into a new instance and compared through
 * its exported text. Older binary formats are written by hand, value after value, while older key
 * trees are made by altering a current export. The code under test keeps static state in Game,
 * SaveData_DailyPass and ShopSaveManager, so the class resets the first two around a test and the
 * shop test clears the manager's lists itself.
 */
using System.Reflection;
using System.Text;

namespace Zarvo.Korvane.Tests.Save.Player;

/// <summary>The player data, their small records and the shop records in both forms, older formats and damaged input.</summary>
public sealed class PlayerDataRecordTests : FrameworkTest
{
    /// <summary>
    /// An odd number above 2^53 has no exact double: 9007199254740995 would come back as
    /// 9007199254740996. A stored form that passes the value through a double therefore changes a
    /// digit, and the equality checks notice it.
    /// </summary>
    private const ulong BigId = (1UL << 53) + 3;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this reset runs before the test body and
    /// the one in Dispose after it.
    /// </summary>
    public PlayerDataRecordTests() => Reset();

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }

    /// <summary>
    /// These values are static and would outlive a test. The old-save flag is raised by imports and
    /// asserted by several tests, and one test replaces the time zone used for legacy passes, so a
    /// leftover would change results elsewhere.
    /// </summary>
    private static void Reset()
    {
        Game.IsNeedNewGuide = false;
        Game.ResetPlayerDataForTests();
        SaveData_DailyPass.LegacyLocalZone = TimeZoneInfo.Local;
    }

    private static byte[] Bytes(Action<VxBinaryWriter> write)
    {
        using var ms = new MemoryStream();
        // The writer is saved and disposed before the bytes are taken, so nothing can remain
        // buffered in it. MemoryStream.ToArray still works if disposing the writer has closed the
        // stream.
        using (var w = new VxBinaryWriter(ms)) { write(w); w.Save(); }
        return ms.ToArray();
    }

    /// <summary>
    /// Records are compared through this text instead of field by field, so a comparison covers
    /// what Export writes.
    /// </summary>
    private static string Text(ISyncObject r) => r.Export().WriteToJson();

    /// <summary>
    /// Counts the error lines that carry the save code's prefix. Tests use it to demand exactly no
    /// report for good data and exactly one for a damaged value.
    /// </summary>
    private int SaveReports() => Log.Lines(global::Korvane.Engine.LogLevel.Error).Count(l => l.StartsWith("[Save]", StringComparison.Ordinal));

    /// <summary>Every public field of the plain kinds set to a value unlike its default, each a little different.</summary>
    internal static T Filled<T>(T r) where T : notnull
    {
        // The counter rises before a field is filled, so the first field gets 8: an int becomes
        // 24, a long 2^53 + 8 and a string "v8é". Neighbouring fields of one type thus differ,
        // which exposes two fields swapped between writing and reading. The accented letter takes
        // more than one byte in UTF-8, so a length counted in characters would show up.
        int n = 7;
        foreach (var f in r.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            n++;
            // The counter has already moved on, so a read-only field uses up a number without
            // being set.
            if (f.IsInitOnly) continue;
            object? v = f.FieldType switch
            {
                var t when t == typeof(int) => n * 3,
                var t when t == typeof(long) => (1L << 53) + n,
                var t when t == typeof(ulong) => BigId + (ulong)n,
                var t when t == typeof(bool) => true,
                var t when t == typeof(string) => "v" + n + "é",
                var t when t == typeof(List<string>) => new List<string> { "a" + n, "b" },
                var t when t == typeof(List<int>) => new List<int> { n, -1 },
                var t when t == typeof(DateTime) => new DateTime(2025, 3, 4, 5, 6, n % 60, DateTimeKind.Utc),
                _ => null,
            };
            // Null marks a type the switch does not handle, such as a nested record, an enum or a
            // dictionary. Those fields keep what they held, which lets callers set nested records
            // before calling Filled.
            if (v is not null) f.SetValue(r, v);
        }
        return r;
    }

    /// <summary>
    /// The initialiser runs first and Filled then sets the plain fields around it, leaving the
    /// nested records alone. The two record lists pair a fully filled entry with a sparse one, so
    /// defaults inside an entry are exercised as well. The migration test relies on the order and
    /// on the counts 4 and 1 of Zen_Temple_1.
    /// </summary>
    internal static SaveData_Shop FilledShop() => Filled(new SaveData_Shop
    {
        m_dailyPass = Filled(new SaveData_DailyPass()),
        SmartTimedShopEntries = [Filled(new SaveData_TimedShopEntry()), new SaveData_TimedShopEntry { m_timedShopId = "slot2", m_blueprintId = "Egg", m_saleLimit = 2 }],
        ShopLimitedItems = [Filled(new SaveData_ShopLimitedItem()), new SaveData_ShopLimitedItem { m_blueprintId = "Zen_Temple_1", m_totalPurchased = 4, m_todayPurchased = 1 }],
    });

    private static VxSyncObject Node(string json) => new(json);

    /// <summary>A player record with every field set; with <paramref name="features"/> the feature trees hold content too.</summary>
    internal static SaveData_PlayerData FilledPlayer(bool features)
    {
        // Filled covers only the plain kinds, so the lines below add the nested records, the guide
        // step and the dictionary by hand. They also replace filler that would be invalid or that
        // a test looks for, such as the format number and the id counter. A new field of a kind
        // Filled skips must be added here, or the round trips run with its default.
        var p = Filled(new SaveData_PlayerData());
        p.m_guidCounter = BigId;
        p.guideStep = GuideStep.Step19A;
        p.m_format = SaveData_PlayerData.Format;
        p.m_savedInLevelID = "Level_23"; // a level id is a file id; the filler's text is none
        p.m_saveDataNextEnergyTimestamp = new SaveData_TimeStamp { m_timestamp = BigId };
        p.m_ravoviduWakingTimestamp = new SaveData_TimeStamp { m_timestamp = 5 };
        p.m_inviteResetTimestamp = new SaveData_TimeStamp { m_timestamp = 6 };
        p.m_giftResetTimestamp = new SaveData_TimeStamp { m_timestamp = 7 };
        p.m_findFriendsResetTimestamp = new SaveData_TimeStamp { m_timestamp = 8 };
        p.m_permaCostIncs = new SaveData_PermaCostIncs { PermaIncrements = new Dictionary<string, int> { ["egg"] = 3, ["tree"] = 9 }, LastEggShopRefreshTimer = 133_000_000_000_000_000 };
        p.m_shopSaveData = FilledShop();
        p.victoryChestsInventory = [Filled(new SaveData_VictoryChest())];
        p.guideSaveData = Filled(new SaveData_Guide());
        p.m_firstChargeData = Filled(new SaveData_FirstCharge());
        p.m_friendGiftData = new SaveData_FriendGift { Amount = 3, friendGiftItem = [Filled(new SaveData_FriendGiftItem())] };
        p.m_OldOrNewVersionData = new SaveData_OldOrNewVersionData { m_Format = 1, m_IsOldOnCAreaFogFiveInTwoGuide = true };
        p.m_cumulativeRecharge = Filled(new SaveData_CumulativeRecharge());
        p.m_dailyRandomPack = Filled(new SaveData_DailyRandomPack());
        p.m_GachaStorageData = new SaveData_GachaStorageData { m_ReceivedLevelList = [4, 5], m_PurchasedFrequency = 2, m_HasGachaStroage = true };
        p.m_dailyQuestData = new SaveData_DailyQuest();
        // The feature trees are optional because some tests need only the plain fields and the
        // small records.
        if (features) FeatureRecordSamples.FillFeatures(p);
        return p;
    }

    /// <summary>
    /// The cases are names, not records, so a record is built inside the test, after the reset. A
    /// name added here needs an arm in Make, which otherwise throws.
    /// </summary>
    public static TheoryData<string> Records => new() { "player", "shop", "entry", "limited", "pass", "increments", "stars", "wallet" };

    private static ISyncObject Make(string which) => which switch
    {
        "player" => FilledPlayer(features: true),
        "shop" => FilledShop(),
        "entry" => Filled(new SaveData_TimedShopEntry()),
        "limited" => Filled(new SaveData_ShopLimitedItem()),
        "pass" => Filled(new SaveData_DailyPass()),
        "increments" => new SaveData_PermaCostIncs { PermaIncrements = new Dictionary<string, int> { ["a"] = 1, ["b"] = -2 }, LastEggShopRefreshTimer = (1L << 60) + 1 },
        "stars" => new SaveData_PurpleStarManager { m_purpleStarsLeft = 3, m_purpleStarAppt = new SaveData_TimeStamp { m_timestamp = BigId } },
        "wallet" => Filled(new SaveData_Wallet()),
        _ => throw new ArgumentException(which),
    };

    /// <summary>
    /// Needs a public parameterless constructor on the record type. The new instance starts from
    /// defaults, so a value that matches afterwards must have come through the import.
    /// </summary>
    private static ISyncObject Fresh(ISyncObject r) => (ISyncObject)Activator.CreateInstance(r.GetType())!;

    [Theory]
    [MemberData(nameof(Records))]
    public void Filled_records_come_back_equal_through_the_stored_text(string which)
    {
        var record = Make(which);
        var text = Text(record);
        var back = Fresh(record);
        back.Import(new VxSyncObject(text));
        Assert.Equal(text, Text(back));
        // Equal text is not enough: a value reported as damaged could fall back to a default that
        // happens to match, so a clean load must also log nothing.
        Assert.Equal(0, SaveReports());
    }

    [Fact]
    public void Ids_and_times_above_two_to_the_53_keep_every_digit_in_the_stored_text()
    {
        var text = Text(FilledPlayer(false));
        // The quotes around the number are part of the check: key 3 has to hold the id as a JSON
        // string. A bare JSON number could lose its last digit in a reader that uses doubles.
        Assert.Contains("\"3\":\"" + BigId + "\"", text);
        var back = new SaveData_PlayerData();
        back.Import(new VxSyncObject(text));
        Assert.Equal(BigId, back.m_guidCounter);
        Assert.Equal(BigId, back.m_saveDataNextEnergyTimestamp!.m_timestamp);
    }

    /// <summary>
    /// The wallet is left out. The byte-stream test finds Write and Read by reflection, so a name
    /// listed here must belong to a record with public methods taking exactly a VxBinaryWriter and
    /// a VxBinaryReader.
    /// </summary>
    public static TheoryData<string> BinaryRecords => new() { "player", "shop", "entry", "limited", "pass", "increments", "stars" };

    [Theory]
    [MemberData(nameof(BinaryRecords))]
    public void Filled_records_come_back_equal_through_the_byte_stream(string which)
    {
        // The binary form carries no seven-day tasks and (in format 41) no purple stars.
        var record = which == "player" ? FilledPlayer(features: true) : Make(which);
        // Content left here would appear in the original's text but not in that of the copy, and
        // the comparison at the end would fail.
        if (record is SaveData_PlayerData player) player.m_sevenDayTask = new SaveData_SevenDayTaskData();
        var bytes = Bytes(w => record.GetType().GetMethod("Write", [typeof(VxBinaryWriter)])!.Invoke(record, [w]));
        var back = Fresh(record);
        // The reader is built over a stream the test holds, so the position can be checked. Ending
        // exactly at the length shows that Read consumed as much as Write produced; a field missed
        // on one side leaves bytes over or runs past the end.
        using (var ms = new MemoryStream(bytes))
        using (var r = new VxBinaryReader(new BinaryReader(ms)))
        {
            back.GetType().GetMethod("Read", [typeof(VxBinaryReader)])!.Invoke(back, [r]);
            Assert.Equal(ms.Length, ms.Position);
        }
        // The stream carries this field apart from the format number it opens with, so it is
        // compared directly as well as through the text.
        if (record is SaveData_Shop shop) Assert.Equal(shop.m_Foramt, ((SaveData_Shop)back).m_Foramt);
        Assert.Equal(Text(record), Text(back));
    }

    [Fact]
    public void The_level_id_is_in_the_byte_stream_only_when_saved_in_a_level_and_reads_back_as_none()
    {
        // With the flag off, an id that is set must still stay out of the stream and read back as
        // null. With the flag on, the record is written, read and written again, and the two
        // lengths must agree. They would differ if the id were lost on the way.
        var p = FilledPlayer(false);
        p.m_wasSavedInLevel = false;
        p.m_savedInLevelID = "Level_7";
        var back = new SaveData_PlayerData(new VxBinaryReader(Bytes(p.Write)));
        Assert.Null(back.m_savedInLevelID);
        p.m_wasSavedInLevel = true;
        Assert.Equal(Bytes(p.Write).Length, Bytes(new SaveData_PlayerData(new VxBinaryReader(Bytes(p.Write))).Write).Length);
    }

    // ------------------------------------------------------------------ older binary formats

    /// <summary>Player data of an older format as that game wrote them, with a recognisable value in each field.</summary>
    private static byte[] OldPlayerBytes(int f) => Bytes(w =>
    {
        // The stream has no field names, so position alone tells the reader what a value is; one
        // write too many or too few shifts all that follows. The order here is therefore the
        // contract, and a block guarded by f >= n is what format n added. The numbers differ from
        // field to field so that a failed assertion points at the value read instead.
        w.Write(f);
        w.Write(BigId);
        foreach (var v in new[] { 101, 102, 103, 104, 201, 202, 203, 204 }) w.Write(v);
        w.Write(1); w.Write(5555UL);
        w.Write(7); w.Write("Level_Home"); w.Write(true); w.Write(true); w.Write(true); w.Write("Level_3");
        w.Write(true); w.Write(true); w.Write(true);
        // In order: the record's own format 1, a count of 1, the key "tag" with value 3, and the
        // refresh timer 77.
        w.Write(1); w.Write(1); w.Write("tag"); w.Write(3); w.Write(77L);           // price increments
        w.Write(1); w.Write(1); w.Write("u1");                                     // shop of format 1
        // The only block that ends with a format instead of starting with one. From format 2 on
        // the stream has no purple stars, and the reader must not look for them.
        if (f <= 1) { w.Write(1); w.Write(4); w.Write(1); w.Write(66UL); }        // purple stars
        if (f >= 3) { w.Write(true); w.Write(true); }
        if (f >= 4) { w.Write(1); w.Write(9); w.Write(1); w.Write("alarm"); w.Write(11); }
        if (f >= 5) w.Write(12);
        if (f >= 6) w.Write(13L);
        if (f >= 7) { w.Write(1); w.Write("ev"); }
        if (f >= 8) w.Write(14L);
        if (f >= 9) { w.Write(15L); w.Write(16); w.Write(0); w.Write(0); new SaveData_DailyQuest { numOfQuestsCompleted = 5 }.Write(w); }
        if (f >= 10) w.Write(0);
        if (f >= 11) w.Write(true);
        if (f >= 12)
        {
            w.Write(0); w.Write(0); w.Write(1); w.Write(0UL); w.Write(0); w.Write(0);
            w.Write(1); w.Write(2); w.Write("board"); w.Write(true); w.Write(99L); w.Write(true); w.Write("{}"); w.Write(5);
            if (f >= 13) { w.Write(0); w.Write(0); w.Write(0); }
        }
        // Written as false on purpose: m_campMergeRequiresOverlap is true by default, so reading
        // false proves that the value came from the stream.
        if (f >= 14) { w.Write(false); w.Write(false); }
        if (f >= 15) { w.Write(1); w.Write(88UL); }
        if (f >= 16) w.Write(17);
        if (f >= 17) { w.Write(18); w.Write(19); w.Write(1); w.Write(0UL); w.Write(20); w.Write(1); w.Write(0UL); }
        if (f >= 18) { w.Write(1); w.Write(0UL); w.Write(1); w.Write("friend"); }
        if (f >= 19)
        {
            w.Write(""); w.Write(21); w.Write(1000L); w.Write(1001L); w.Write(5); w.Write(true);
            w.Write(new List<int> { 1 }); w.Write(new List<int> { 2 }); w.Write(22); w.Write(23); w.Write(true);
            w.Write(new List<int> { 3 }); w.Write(1002L); w.Write(true); w.Write(24); w.Write(true);
            w.Write(new List<int> { 4 }); w.Write(new List<int> { 5 }); w.Write(1003L); w.Write(1004L); w.Write(true); w.Write(25);
        }
        if (f >= 20) { w.Write(0); w.Write(0); w.Write(3); w.Write(26L); w.Write(27); w.Write(true); }
        // Unguarded, yet it sits between the blocks of formats 20 and 21. In format 1 these values
        // come straight after the purple stars, in format 41 after many more fields.
        w.Write(true); w.Write(28L); w.Write(true);
        if (f >= 21) new SaveData_Guide { m_dailyQuestTipTimes = 4 }.Write(w);
        // The format is written a second time as a field of its own. Older streams lack it, so
        // m_format stays 0 for them although their first number says otherwise.
        if (f >= 22) { w.Write(f); w.Write(0); w.Write(0); }
        if (f >= 23) { new SaveData_FirstCharge { FirstChargeList = [8] }.Write(w); w.Write(0); w.Write(true); w.Write(true); }
        if (f >= 24) w.Write(0);
        if (f >= 25) new SaveData_FriendGift { Amount = 6 }.Write(w);
        if (f >= 26) w.Write(0);
        // The step is now stored by name, while the number 21 from the format 19 block is still in
        // the stream. The two disagree so that the test can tell which one was used.
        if (f >= 27) w.Write(nameof(GuideStep.Step19A));
        if (f >= 28) w.Write(0);
        if (f >= 29) w.Write(0);
        if (f >= 30) { w.Write(true); w.Write(true); }
        if (f >= 31) { w.Write(false); w.Write(29L); w.Write(new List<string> { "zone" }); }
        if (f >= 32) { w.Write(true); w.Write(new List<int> { 7 }); w.Write(false); w.Write(true); w.Write(1); w.Write("grp"); }
        // No block starts at 33, so a stream of format 33 differs from one of format 32 only in
        // its format numbers.
        if (f >= 34) { new SaveData_OldOrNewVersionData { m_Format = 1 }.Write(w); w.Write(30); }
        if (f >= 35) { w.Write(0); new SaveData_CumulativeRecharge().Write(w); }
        if (f >= 36) new SaveData_DailyRandomPack().Write(w);
        if (f >= 37) new SaveData_GachaStorageData { m_PurchasedFrequency = 9 }.Write(w);
        if (f >= 38) { w.Write(31); w.Write(0); }
        if (f >= 39) { w.Write(32); w.Write(0); }
        if (f >= 40) w.Write("wool");
        if (f >= 41) w.Write(new List<string> { "https://x" });
    });

    /// <summary>
    /// The pairs 18 and 19, and 26 and 27, stand on both sides of a change in how the guide step is
    /// stored. Format 1 is the case that holds purple stars, and 41 runs through the blocks added
    /// from format 3 on.
    /// </summary>
    public static TheoryData<int> OldFormats => new() { 1, 13, 18, 19, 22, 26, 27, 31, 37, 41 };

    [Theory]
    [MemberData(nameof(OldFormats))]
    public void Older_binary_formats_read_the_fields_each_holds_and_keep_the_defaults_of_the_rest(int f)
    {
        var bytes = OldPlayerBytes(f);
        var p = new SaveData_PlayerData();
        using (var ms = new MemoryStream(bytes))
        using (var r = new VxBinaryReader(new BinaryReader(ms)))
        {
            p.Read(r);
            Assert.Equal(ms.Length, ms.Position);   // every byte read, none past the end
        }
        Assert.Equal(BigId, p.m_guidCounter);
        Assert.Equal((101, 204, "Level_3"), (p.m_cap_emblems, p.m_energy, p.m_savedInLevelID));
        Assert.Equal(3, p.m_permaCostIncs!.PermaIncrements!["tag"]);
        Assert.Equal(["u1"], p.m_shopSaveData!.UnlocksActivatedByPlayer!);
        // The null-conditional gives null when the purple star record itself is absent, which is
        // expected from format 2 on.
        Assert.Equal(f <= 1 ? 4 : (int?)null, p.m_purpleStarManagerData?.m_purpleStarsLeft);
        Assert.Equal(f >= 4 ? [9] : Array.Empty<int>(), p.spawnedStarGoals);
        Assert.Equal(f >= 14, !p.m_campMergeRequiresOverlap);
        Assert.Equal(f >= 16 ? 17 : -1, p.m_totalRavoviduActions);
        Assert.Equal(f >= 18 ? ["friend"] : Array.Empty<string>(), p.m_cachedFindFriendsIds);
        Assert.Equal(f >= 19 ? 5 : 1, p.m_sevenDaySignInCurrentDay);
        Assert.Equal(f >= 20 ? 27 : 0, p.m_playerLoginDay);
        Assert.Equal(28L, p.m_isNewDay);                      // read in every format
        Assert.Equal(f >= 21 ? 4 : (int?)null, p.guideSaveData?.m_dailyQuestTipTimes);
        Assert.Equal(f >= 22 ? f : 0, p.m_format);
        Assert.Equal(f >= 23 ? [8] : Array.Empty<int>(), p.m_firstChargeData.FirstChargeList);
        Assert.Equal(f >= 25 ? 6 : 0, p.m_friendGiftData.Amount);
        // Three sources by age: from 27 the name gives Step19A, from 19 to 26 the number gives 21,
        // and before that nothing is stored and the step is 0. Format 27 holds both number and
        // name, and the name wins.
        Assert.Equal(f >= 27 ? GuideStep.Step19A : f >= 19 ? (GuideStep)21 : 0, p.guideStep);
        Assert.Equal(f >= 31 ? ["zone"] : null, p.m_ZoneUnlockHome);
        Assert.Equal(f >= 32 ? ["grp"] : Array.Empty<string>(), p.m_alreadyHaveExclusiveRavoviduGroup);
        Assert.Equal(f >= 34 ? 30 : 0, p.m_registedVersion);
        Assert.Equal(f >= 37 ? 9 : 0, p.m_GachaStorageData.m_PurchasedFrequency);
        Assert.Equal(f >= 38 ? 31 : 0, p.m_banknote);
        Assert.Equal(f >= 40 ? "wool" : null, p.m_woolstack);
        Assert.Equal(f >= 41 ? ["https://x"] : Array.Empty<string>(), p.m_brannocks);
        // The binary form has no place for these tasks, so whatever the format they must equal
        // those of a new record.
        Assert.Equal(FeatureRecordSamples.Stored(new SaveData_SevenDayTaskData()), FeatureRecordSamples.Stored(p.m_sevenDayTask));
        // Binary data come only from older games; one whose player is still in the old guide is offered a new start
        // (data from before the step was saved say nothing about the guide).
        Assert.Equal(f is >= 19 and <= 26, Game.IsNeedNewGuide);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(40)]
    [InlineData(200)]
    [InlineData(-1)]
    public void A_cut_byte_stream_fails_the_read_for_the_caller(int keep)
    {
        var bytes = Bytes(FilledPlayer(false).Write);
        // A negative value means all but the last byte. The lengths cut at different depths: 4
        // leaves just the format number, and in the layout spelled out in OldPlayerBytes 40 ends
        // before the eighth balance, since 4 + 8 + 7 * 4 = 40.
        var cut = bytes[..(keep < 0 ? bytes.Length - 1 : keep)];
        // The constructor lets the read error reach its caller, while Deserialize turns the same
        // failure into null. One report is expected over both calls.
        Assert.ThrowsAny<IOException>(() => new SaveData_PlayerData(new VxBinaryReader(cut)));
        Assert.Null(VxSaveLoad.Deserialize<SaveData_PlayerData>(cut));
        Assert.Single(ErrorReporting.Recent);
    }

    // ------------------------------------------------------------------ key-tree migrations

    private static VxSyncObject OldTree(int? format, int step, string? stepName)
    {
        // Starts from a current export and takes out the format (90), step number (57) and step
        // name (101), which are set again below from the arguments. A null format or name leaves
        // its key absent, as opposed to present with 0 or an empty text. Key 106 stays out. The
        // claim index 3 and the filled shop give the migrations something to work on.
        var t = new SaveData_PlayerData { m_threeAndOneClaimIndex = 3, m_shopSaveData = FilledShop() }.Export();
        t.Map.Remove("90");
        t.Map.Remove("57");
        t.Map.Remove("101");
        t.Map.Remove("106");
        if (format is { } f) t.SetValue(90, f);
        t.SetValue(57, step);
        if (stepName is not null) t.SetValue(101, stepName);
        return t;
    }

    private static string Name(int step) => ((GuideStep)step).ToString();

    /// <summary>
    /// The rows trace the old-save flag on both sides of its limits. Step 22 raises it and step 23
    /// does not; format 32 can raise it and 33 cannot. In the row for 27 the number 3 and the name
    /// of step 22 disagree, and the result 22 shows that the name was used.
    /// </summary>
    public static TheoryData<int?, int, string?, bool, int> Migrations => new()
    {
        // format key, step 57, step 101, old-save flag, step taken
        { null, 22, null, false, 22 },   // no format key: damaged, not old; never offered the wipe
        { null, 5, null, false, 5 },
        { 26, 22, null, true, 22 },
        { 26, 23, null, false, 23 },
        { 27, 3, Name(22), true, 22 },   // from 27 on the name counts, not the number
        { 30, 22, Name(22), true, 22 },
        { 30, 22, Name(23), false, 23 },
        { 31, 0, Name(5), true, 5 },
        { 32, 0, Name(22), true, 22 },
        { 33, 0, Name(22), false, 22 },
        { 37, 0, Name(1), false, 1 },
        { 41, 0, Name(1), false, 1 },
    };

    [Theory]
    [MemberData(nameof(Migrations))]
    public void Older_key_trees_are_brought_up_to_date(int? format, int step, string? name, bool oldSave, int stepTaken)
    {
        var p = new SaveData_PlayerData(new SyncData_Player(OldTree(format, step, name)));
        // A missing format counts as 0, so the data migrations below apply to such a tree as to a
        // very old one. The old-save flag is the exception and stays false for it.
        int f = format ?? 0;
        Assert.Equal(f, p.m_format);
        Assert.Equal((GuideStep)stepTaken, p.guideStep);
        Assert.Equal(oldSave, Game.IsNeedNewGuide);
        Assert.Equal(f <= 30, p.m_IsOldPlayerThirtyEight);
        // The single index 3 of the old trees becomes the list of the claims up to it: 1, 2, 3.
        Assert.Equal(f <= 31 ? [1, 2, 3] : Array.Empty<int>(), p.m_threeAndOneClaimIndexs);
        Assert.Equal(f <= 31, p.m_OldNextDayComplete);
        var counts = p.m_shopSaveData!.ShopLimitedItems.Select(i => (i.m_blueprintId, i.m_totalPurchased, i.m_todayPurchased)).ToList();
        var filled = FilledShop().ShopLimitedItems[0];
        // Up to format 37 the purchase counts of a limited item are cleared on load while the item
        // itself remains; from 38 on they are kept. Zen_Temple_1 is exempt and keeps 4 and 1 in
        // the older trees too.
        Assert.Equal(f <= 37 ? (filled.m_blueprintId, 0, 0) : (filled.m_blueprintId, filled.m_totalPurchased, filled.m_todayPurchased), counts[0]);
        Assert.Equal(("Zen_Temple_1", 4, 1), counts[1]);   // kept on purpose
    }

    [Fact]
    public void A_tree_of_format_41_never_raises_the_old_save_flag_and_hands_its_version_to_the_game()
    {
        // Step 0 lies far below the limit that marks an old save, so the flag stays down here
        // because of the format alone.
        var t = new SaveData_PlayerData { guideStep = 0, m_registedVersion = 1234 }.Export();
        var p = new SaveData_PlayerData(new SyncData_Player(t));
        Assert.False(Game.IsNeedNewGuide);
        Assert.Equal(1234, Game.RegistedVersion);
        Assert.Equal(41, p.m_format);
    }

    [Fact]
    public void A_player_without_events_exports_no_event_key_and_imports_an_empty_list()
    {
        // Absence of the key stands for "no events", and the import must turn it into an empty
        // list, not null.
        var t = new SaveData_PlayerData().Export();
        Assert.False(t.HasKey(33));
        Assert.Empty(new SaveData_PlayerData(new SyncData_Player(t)).eventsData);
    }

    // ------------------------------------------------------------------ damaged trees

    public static TheoryData<string, int, string> Hostile => new()
    {
        // key, what is stored there (JSON), and what the report names
        { "a balance as text", 8, "\"lots\"" },
        { "an id that is no number", 3, "\"-4\"" },
        { "an unknown step name", 101, "\"Step99Z\"" },
        { "the shop as a number", 55, "5" },
        { "a feature record as text", 77, "\"pass\"" },
        { "a guide record of the wrong kinds", 86, "{\"6\":\"many\"}" },
        { "a list of the wrong kind", 23, "{\"0\":{}}" },
        { "a daily pass time out of range", 55, "{\"2\":{\"-1\":2,\"4\":\"-5\"}}" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_damaged_value_is_reported_once_and_the_rest_of_the_player_data_loads(string what, int key, string json)
    {
        // Serves only to label the case in the test output.
        _ = what;
        var good = new SaveData_PlayerData { m_emblems = 77, m_format = 41, guideStep = GuideStep.Step19 };
        // Renaming moves the good value out of the way before the bad one is stored under the key.
        // The quotes in the pattern keep key 8 from matching 88, but since this works on the text,
        // the same key inside a nested record is renamed too.
        var t = new VxSyncObject(good.Export().WriteToJson().Replace("\"" + key + "\":", "\"old" + key + "\":"));
        // The JSON is wrapped in an object so that it can be parsed by itself, and the value taken
        // out keeps its kind: text, number or object.
        t.SetValue(key.ToString(System.Globalization.CultureInfo.InvariantCulture), new VxSyncObject("{\"v\":" + json + "}").GetValue("v"));
        var p = new SaveData_PlayerData();
        // One bad value must not fail the import as a whole. Only the field it belongs to falls
        // back: with key 8 damaged the emblems become 0, in the other cases they stay 77.
        Assert.True(VxSaveLoad.TryImport(p, t, VxSaveLoad.PLAYER));
        Assert.Equal(1, SaveReports());
        Assert.Equal(key == 8 ? 0 : 77, p.m_emblems);
        Assert.Equal(GuideStep.Step19, p.guideStep);                          // an unknown step name falls back to the saved number
        Assert.Equal(41, p.m_format);
        Assert.NotNull(p.Export());
    }

    // ------------------------------------------------------------------ small records

    [Fact]
    public void Price_increments_with_an_empty_map_write_their_layout_and_read_back_as_an_empty_map()
    {
        var r = new SaveData_PermaCostIncs { PermaIncrements = new Dictionary<string, int>(), LastEggShopRefreshTimer = 0x0102030405060708 };
        // Format 1 and count 0 as four-byte integers, then the timer with its lowest byte first.
        // The timer's bytes all differ, so a wrong byte order would show.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 0, 0, 0, 0, 8, 7, 6, 5, 4, 3, 2, 1 }, Bytes(r.Write));
        var back = new SaveData_PermaCostIncs(new VxBinaryReader(Bytes(r.Write)));
        Assert.NotNull(back.PermaIncrements);
        Assert.Empty(back.PermaIncrements!);
        var map = Assert.IsType<UberDictionary<string, int>>(back.PermaIncrements);
        Assert.Equal("PermaIncrements for SaveData", map.NameForDebugging);

        // A tree without the map key gives null, unlike the empty map above, so the two states
        // stay distinguishable after loading. The timer is given as text, the form that keeps long
        // numbers exact.
        var noMap = new SaveData_PermaCostIncs(Node("""{"1":"42"}"""));
        Assert.Null(noMap.PermaIncrements);
        Assert.Equal(42, noMap.LastEggShopRefreshTimer);

        // An unknown format reads no entries but still the time behind it.
        var old = new SaveData_PermaCostIncs(new VxBinaryReader(Bytes(w => { w.Write(0); w.Write(9L); })));
        Assert.Null(old.PermaIncrements);
        Assert.Equal(9, old.LastEggShopRefreshTimer);
    }

    [Fact]
    public void Purple_stars_cut_after_their_format_are_reported_once_and_come_eight_hours_from_now()
    {
        var now = new DateTimeOffset(2026, 4, 1, 9, 0, 0, TimeSpan.Zero);
        // Fixes the clock, so that the expected time can be computed exactly: 09:00 plus eight
        // hours is 17:00.
        using var host = global::Korvane.Engine.Headless.HeadlessHost.Start(new global::Korvane.Engine.Headless.HeadlessOptions { StartUtc = now });
        // The stream ends right after the format number. Unlike the player record, this one
        // handles the short read itself: it logs once and falls back to no stars and a new
        // appointment.
        var r = new SaveData_PurpleStarManager(new VxBinaryReader(Bytes(w => w.Write(1))));
        Assert.Equal(0, r.m_purpleStarsLeft);
        Assert.Equal((ulong)now.AddHours(8).ToUnixTimeSeconds(), r.m_purpleStarAppt!.m_timestamp);
        Assert.Single(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("Failed to load Purple Star Manager data", StringComparison.Ordinal));
    }

    [Fact]
    public void The_wallet_is_keyed_by_names_not_numbers()
    {
        // A number as key is ignored and not treated as an alias, so 40 stored under "1" leaves
        // the balance at 0.
        Assert.Equal(40, new SaveData_Wallet(Node("""{"premium":40}""")).m_premium);
        Assert.Equal(0, new SaveData_Wallet(Node("""{"1":40}""")).m_premium);
        Assert.Contains("\"cap_energy\":", Text(new SaveData_Wallet()));
    }

    // ------------------------------------------------------------------ shop

    [Fact]
    public void A_shop_tree_from_before_the_viewed_list_gives_the_viewed_list_its_own_copy_of_the_unlocks()
    {
        // Key 0 holds the unlocks, and the viewed list's key 13 is missing. The loaded lists start
        // out equal but must be separate objects: after one is added to, the export has 2 entries
        // under key 0 and 3 under key 13.
        var shop = new SaveData_Shop(Node("""{"0":{"0":"a","1":"b"}}"""));
        Assert.Equal(["a", "b"], shop.m_ShopViewdID);
        // Viewing an item must not activate it (the two lists are apart from the load on).
        shop.m_ShopViewdID.Add("viewed");
        Assert.Equal(["a", "b"], shop.UnlocksActivatedByPlayer!);
        var again = shop.Export();
        Assert.Equal(SaveData_Shop.Format, again.GetInt(12));
        Assert.Equal(2, again.GetSyncObject(0).GetCount());
        Assert.Equal(3, again.GetSyncObject(13).GetCount());
    }

    [Fact]
    public void Timed_entries_and_limited_items_are_keyed_by_their_ids_and_left_out_when_there_are_none()
    {
        var empty = new SaveData_Shop().Export();
        Assert.False(empty.HasKey(8));
        Assert.False(empty.HasKey(11));
        var back = new SaveData_Shop(empty);
        Assert.Empty(back.SmartTimedShopEntries);
        Assert.Empty(back.ShopLimitedItems);

        // The id is the key in the tree, so the second entry with "s1" replaces the first and just
        // the one with limit 5 survives.
        var twice = new SaveData_Shop { SmartTimedShopEntries = [new() { m_timedShopId = "s1", m_saleLimit = 1 }, new() { m_timedShopId = "s1", m_saleLimit = 5 }] };
        var entries = new SaveData_Shop(twice.Export()).SmartTimedShopEntries;
        Assert.Equal(5, Assert.Single(entries).m_saleLimit);
    }

    [Fact]
    public void A_daily_pass_without_its_format_key_held_local_times_and_one_with_it_utc()
    {
        // A fixed zone two hours ahead makes the result independent of the machine: 10:00 local
        // becomes 08:00 UTC. Once the format key "-1" is set, the same ticks are read as UTC and
        // stay 10:00.
        SaveData_DailyPass.LegacyLocalZone = TimeZoneInfo.CreateCustomTimeZone("plus2", TimeSpan.FromHours(2), "plus2", "plus2");
        long tenOClock = new DateTime(2024, 6, 1, 10, 0, 0).Ticks;
        var legacy = Node("{\"4\":\"" + tenOClock + "\"}");
        Assert.Equal(new DateTime(2024, 6, 1, 8, 0, 0, DateTimeKind.Utc), new SaveData_DailyPass(legacy).CreationTime);
        legacy.SetValue("-1", 2);
        Assert.Equal(new DateTime(2024, 6, 1, 10, 0, 0, DateTimeKind.Utc), new SaveData_DailyPass(legacy).CreationTime);
    }

    [Fact]
    public void A_format_1_daily_pass_takes_its_update_time_from_its_last_collection()
    {
        var collected = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        // The last two values are times ten ticks apart, so the assertion can tell that the update
        // time came from the second, the collection. The 28 before them is the number of days left
        // to collect.
        var bytes = Bytes(w => { w.Write(1); w.Write(25); w.Write(30); w.Write(2); w.Write(28); w.Write(collected.Ticks - 10); w.Write(collected.Ticks); });
        var pass = new SaveData_DailyPass(new VxBinaryReader(bytes));
        Assert.Equal(collected, pass.LastUpdatedTime);
        Assert.Equal(28, pass.DaysLeftToCollect);
    }

    [Fact]
    public void Granted_store_transactions_travel_in_bytes_and_tree_and_an_older_shop_has_none()
    {
        var shop = new SaveData_Shop { GrantedTransactions = ["GPA.1", "GPA.2"] };
        Assert.Equal(["GPA.1", "GPA.2"], new SaveData_Shop(new VxBinaryReader(Bytes(shop.Write))).GrantedTransactions);
        Assert.Equal(["GPA.1", "GPA.2"], new SaveData_Shop(shop.Export()).GrantedTransactions);
        // A format-13 stream ends after the prosperity bags: the same bytes without the last, empty list (its marker and count).
        var bytes = Bytes(new SaveData_Shop().Write);
        // The stream opens with the format as a four-byte integer, lowest byte first, so changing
        // one byte is enough for a number this small. The five bytes cut off below are a one-byte
        // marker and a four-byte count.
        bytes[0] = 13;
        Assert.Empty(new SaveData_Shop(new VxBinaryReader(bytes[..^5])).GrantedTransactions);
    }

    [Fact]
    public void A_gathered_shop_stores_its_format_in_its_tree_and_0_in_its_byte_stream()
    {
        // The manager's lists are static and not named in Reset, so they are cleared here before
        // gathering and again at the end for the tests that follow.
        ShopSaveManager.ResetListsForTests();
        var shop = ShopSaveManager.GetSaveDataObject();
        Assert.Equal(14, shop.Export().GetInt(12));
        var back = new SaveData_Shop(new VxBinaryReader(Bytes(shop.Write)));
        Assert.Equal(0, back.m_Foramt);
        ShopSaveManager.ResetListsForTests();
    }

    [Fact]
    public void A_damaged_daily_pass_fails_the_whole_shop_read_rather_than_reading_on_misaligned_bytes()
    {
        var shop = FilledShop();
        var bytes = Bytes(shop.Write);
        // Cut the stream inside the pass: the shop must not go on reading what follows as its own fields.
        int passAt = Bytes(w => { w.Write(13); EssentialRead.WriteCounted(w, shop.UnlocksActivatedByPlayer!); EssentialRead.WriteCounted(w, shop.HardCoinIDsPurchased!); w.Write(true); }).Length;
        // The prefix length comes from writing the same fields that precede the pass: the format,
        // two lists and the flag that a pass follows. Ten bytes more end the stream inside the
        // pass.
        var damaged = bytes[..(passAt + 10)];
        Assert.Throws<InvalidDataException>(() => new SaveData_Shop(new VxBinaryReader(damaged)));
        // Checked before Deserialize, which reads the same damaged bytes again and could add to
        // the log.
        Assert.Single(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains(SaveData_DailyPass.FailedReadMessage, StringComparison.Ordinal));
        Assert.Null(VxSaveLoad.Deserialize<SaveData_Shop>(damaged));
    }

    [Fact]
    public void Shop_records_of_older_binary_formats_read_only_their_fields()
    {
        // Format 0 is just its number. The unlocks then stay null while the purchased ids are an
        // empty list, a difference that callers can see.
        var zero = new SaveData_Shop(new VxBinaryReader(Bytes(w => w.Write(0))));
        Assert.Null(zero.UnlocksActivatedByPlayer);
        Assert.Empty(zero.HardCoinIDsPurchased!);
        // The first false says that no daily pass follows, so the reader must go straight on to
        // the next flags. Limited items and m_Foramt are not in a stream of format 10 and keep
        // their defaults, empty and 0.
        var ten = new SaveData_Shop(new VxBinaryReader(Bytes(w =>
        {
            w.Write(10);
            foreach (var list in new List<string>[] { ["u"], ["h"] }) EssentialRead.WriteCounted(w, list);
            w.Write(false); w.Write(true); w.Write(true);
            foreach (var list in new List<string>[] { ["e"], ["c"], ["d"] }) EssentialRead.WriteCounted(w, list);
            w.Write(1); new SaveData_TimedShopEntry { m_timedShopId = "t" }.Write(w);
            w.Write(true); w.Write(false);
        })));
        Assert.Equal(("u", "h", "e", "t", true), (ten.UnlocksActivatedByPlayer![0], ten.HardCoinIDsPurchased![0], ten.EventTimedOffersPurchased[0], ten.SmartTimedShopEntries[0].m_timedShopId, ten.DidPurchasePremiumLand2));
        Assert.Empty(ten.ShopLimitedItems);
        Assert.Equal(0, ten.m_Foramt);
    }
}
