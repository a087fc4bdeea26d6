/*
 * Feeds damaged data to the feature records and checks that the two stored forms fail differently.
 * A damaged tree must still load: the readable rest is kept, one error is logged, and what is
 * written back reads the same again. A damaged byte stream must throw to its caller, and
 * VxSaveLoad.Deserialize turns that into a null record and one report. Tree cases go from the
 * table through Import; stream cases write a filled record and cut its bytes. The last two tests
 * repeat both rules on whole player data.
 */
using static Zarvo.Korvane.Tests.Save.FeatureRecordSamples;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>Damaged saved trees and byte streams of the feature records: each is reported once and leaves a usable record.</summary>
public sealed class FeatureRecordHostileTests : FrameworkTest
{
    public FeatureRecordHostileTests() => SaveData_PlayerData.ResetForTests();

    public override void Dispose()
    {
        SaveData_PlayerData.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The count grows through a test and is not cleared between two imports, so later assertions
    /// add to the earlier number.
    /// </summary>
    private int SaveReports() => Log.Lines(global::Korvane.Engine.LogLevel.Error).Count(l => l.StartsWith("[Save]", StringComparison.Ordinal));

    /// <summary>
    /// In the row "small pass", key 74 holds text where a list belongs and key 75 mixes "y" with 3.
    /// Both faults together make one report, "sp" and 3 must be in the rewritten text, and reading
    /// that text again reports nothing (0).
    /// </summary>
    public static TheoryData<string, string, string, int> HostileTrees => new()
    {
        // record, stored tree, what must still be read from it, reports when what it writes back is read again (a name
        // the game does not know is kept, and reported again)
        { "promotion day", """{"0":"k1","1":"soon","14":7}""", "k1 7", 0 },
        { "promotion day", """{"0":"k1","2":"MegaSale","14":7}""", "k1 7", 1 },
        { "promotion days", """{"0":{"0":"x","1":{"0":"k2"}},"1":{"0":"gone"}}""", "k2 gone", 0 },
        { "small pass", """{"0":"sp","74":"x","75":{"0":"y","1":3}}""", "sp 3", 0 },
        { "live event", """{"0":"ev","24":5,"1":9}""", "ev 9", 0 },
        { "live event", """{"0":"ev","8":{"0":{"a":1},"1":"r"},"9":{"0":"n"}}""", "ev r", 0 },
        { "scratch card", """{"0":"sc","5":"Easter","6":{"0":[1,2]},"7":4}""", "sc 4", 1 },
        { "bingo card", """{"0":"b","6":{"0":true,"1":"yes"},"5":{"t":{"0":"t","1":"many"}}}""", "b t", 0 },
        { "roulette", """{"0":5,"1":3}""", "3", 0 },
        { "seven-day tasks", """{"1":4,"3":{"a":7,"b":{"0":"b"}}}""", "4 b", 0 },
        { "daily quests", """{"-1":1,"0":2,"7":"q","8":true,"10":{"q":"x"}}""", "2", 0 },
        { "card-point packages", """{"0":{"x":1},"7":5}""", "5", 0 },
        { "season progress", """{"0":"s","6":{"0":1,"1":"two","2":3}}""", "s 1 3", 0 },
        { "growth stage", """{"0":2,"1":{"0":{"1":"gem","3":"lots"}}}""", "2 gem", 0 },
    };

    /// <summary>
    /// Names not listed fall to the growth stage, so a new row in the table needs its own arm here.
    /// </summary>
    private static ISyncObject Import(string which, string json)
    {
        var tree = new VxSyncObject(json);
        ISyncObject r = which switch
        {
            "promotion day" => new SaveData_CrazyKapowItem(),
            "promotion days" => new SaveData_CrazyKapow(),
            "small pass" => new SaveData_SmallCheckPass(),
            "live event" => new SaveData_Event(),
            "scratch card" => new SaveData_ScratchCrad(),
            "bingo card" => new SaveData_Bingo(),
            "roulette" => new SaveData_SurpriseRoulette(),
            "seven-day tasks" => new SaveData_SevenDayTaskData(),
            "daily quests" => new SaveData_DailyQuest(),
            "card-point packages" => new SaveData_CardPointPackageData(),
            "season progress" => new SaveData_SeasonProgress(),
            _ => new SaveData_GrowRewardData(),
        };
        r.Import(tree);
        return r;
    }

    [Theory]
    [MemberData(nameof(HostileTrees))]
    public void A_damaged_tree_is_reported_once_and_the_rest_of_the_record_loads(string which, string json, string kept, int again)
    {
        var r = Import(which, json);
        Assert.Equal(1, SaveReports());
        var text = Stored(r);
        // The values are separated by spaces, so a value that contains a space cannot be listed.
        foreach (var value in kept.Split(' ')) Assert.Contains(value, text);
        var back = Import(which, text);   // what it writes back reads as it was written
        Assert.Equal(text, Stored(back));
        // The first import's report is still counted: the total is 1 when the damage is gone from
        // the rewritten text, and 2 for "MegaSale" and "Easter", which are written back unchanged.
        Assert.Equal(1 + again, SaveReports());
    }

    [Fact]
    public void An_unknown_rebate_kind_or_theme_is_written_back_as_it_was_until_the_game_sets_one()
    {
        var item = (SaveData_CrazyKapowItem)Import("promotion day", """{"0":"k1","2":"MegaSale"}""");
        Assert.Equal("MegaSale", item.Export().GetString(2));
        // The unknown name must survive the byte form too, not just the tree.
        Assert.Equal("MegaSale", new SaveData_CrazyKapowItem(new VxBinaryReader(Bytes(item.Write))).Export().GetString(2));
        // Setting the field replaces the kept name, so the next export holds the new one.
        item.m_rebateType = RebateType.StoreDiscount;
        Assert.Equal("StoreDiscount", item.Export().GetString(2));
        var card = (SaveData_ScratchCrad)Import("scratch card", """{"5":"Easter"}""");
        // While "Easter" is kept for writing, m_Type reads as Halloween, so game code sees a
        // member it knows.
        Assert.Equal(("Easter", ScratchCardType.Halloween), (card.Export().GetString(5), card.m_Type));
    }

    public static TheoryData<string> Streams => new() { "promotion days", "small pass", "live event", "scratch cards", "bingo card", "roulette", "daily quests", "seven-day tasks", "growth stage", "card-point packages", "season progress" };

    /// <summary>
    /// These names are not those of Import: "scratch cards" is the whole SaveData_ScratchCradInfo
    /// here, while "scratch card" there is one card. A name without an arm falls to the season
    /// progress.
    /// </summary>
    private static object FilledByName(string which) => which switch
    {
        "promotion days" => Filled<SaveData_CrazyKapow>(),
        "small pass" => Filled<SaveData_SmallCheckPass>(),
        "live event" => Filled<SaveData_Event>(),
        "scratch cards" => Filled<SaveData_ScratchCradInfo>(),
        "bingo card" => Filled<SaveData_Bingo>(),
        "roulette" => Filled<SaveData_SurpriseRoulette>(),
        "daily quests" => Filled<SaveData_DailyQuest>(),
        "seven-day tasks" => Filled<SaveData_SevenDayTaskData>(),
        "growth stage" => Filled<SaveData_GrowRewardData>(),
        "card-point packages" => Filled<SaveData_CardPointPackageData>(),
        _ => Filled<SaveData_SeasonProgress>(),
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void A_cut_byte_stream_fails_the_read_for_the_caller(string which)
    {
        var record = FilledByName(which);
        var bytes = Bytes(w => Write(record, w));
        // The cut one byte short of the end is the strictest: a reader must fail on it and not
        // fill in a default for the last field.
        foreach (var keep in new[] { 4, bytes.Length / 2, bytes.Length - 1 })
        {
            var e = Assert.ThrowsAny<Exception>(() => ReadBack(record, bytes[..keep]));
            // Running off the end gives an EndOfStreamException, which is an IOException;
            // InvalidDataException is not one, so it is named as well. Another type, such as a
            // NullReferenceException, fails here with the place of the cut.
            Assert.True(e is IOException or InvalidDataException, which + " cut at " + keep + ": " + e);
        }
    }

    [Fact]
    public void A_count_the_bytes_cannot_hold_fails_before_anything_is_made()
    {
        // After the format number 1 comes a count of 2147483647 and no elements. Assert.Throws
        // wants exactly InvalidDataException, so a reader that starts on the elements and then
        // hits the end of the stream does not pass.
        var bytes = Bytes(w => { w.Write(1); w.Write(int.MaxValue); });
        Assert.Throws<InvalidDataException>(() => new SaveData_CrazyKapow(new VxBinaryReader(bytes)));
        Assert.Throws<InvalidDataException>(() => new SaveData_SurpriseRoulette(new VxBinaryReader(bytes)));
    }

    [Fact]
    public void Player_data_with_a_damaged_feature_record_report_it_once_and_load_the_rest()
    {
        var good = new SaveData_PlayerData { m_emblems = 77, m_format = 41 };
        FillFeatures(good);
        var tree = good.Export();
        tree.SetValue((int)SyncData_Player.Keys.CrazyKapow, "promotions");
        // One event is whole and the other is a bare 7. With the promotions text above, two
        // records are damaged, yet one report is expected for the whole import.
        tree.SetValue((int)SyncData_Player.Keys.EventsData, new VxSyncObject("""{"spring":{"0":"spring"},"broken":7}"""));
        var p = new SaveData_PlayerData();
        Assert.True(VxSaveLoad.TryImport(p, new VxSyncObject(tree.WriteToJson()), VxSaveLoad.PLAYER));
        Assert.Equal(1, SaveReports());
        Assert.Equal(77, p.m_emblems);
        Assert.Empty(p.m_crazyKapow.m_crazyKapowItems);
        Assert.Equal("spring", Assert.Single(p.eventsData).m_eventId);
        Assert.Equal(Stored(good.m_scratchCardInfo), Stored(p.m_scratchCardInfo));
    }

    [Fact]
    public void A_damaged_player_byte_stream_with_feature_records_gives_no_record_and_one_report()
    {
        var p = new SaveData_PlayerData { m_format = 41 };
        FillFeatures(p);
        p.m_sevenDayTask = new SaveData_SevenDayTaskData();
        var bytes = Bytes(p.Write);
        // The uncut bytes are read first, which shows that the failure below comes from the cut.
        Assert.Equal(Stored(p.m_crazyKapow), Stored(ReadBack(p, bytes).m_crazyKapow));
        Assert.Null(VxSaveLoad.Deserialize<SaveData_PlayerData>(bytes[..(bytes.Length * 2 / 3)]));
        // This count comes from ErrorReporting and not from the log lines, and it also shows that
        // the uncut read reported nothing.
        Assert.Single(ErrorReporting.Recent);
    }
}
