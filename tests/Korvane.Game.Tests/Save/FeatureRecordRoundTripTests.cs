/*
 * Takes a filled sample of each listed record type through two storage routes, Export to text and
 * Import back, and Write to bytes and Read back. Two records count as equal when their stored
 * texts match, so the order of keys and list items matters too. The named factories in Records
 * feed both theories and the check that the samples carry no defaults; the sample values and the
 * reading and writing come from FeatureRecordSamples. The remaining tests pin cases that generated
 * samples don't reach: shared ids, trees keyed by id, and missing or empty members.
 */
using static Zarvo.Korvane.Tests.Save.FeatureRecordSamples;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>Every feature record and item record, every field set, through the stored text and through the byte stream.</summary>
public sealed class FeatureRecordRoundTripTests : FrameworkTest
{
    /// <summary>
    /// Counts error lines tagged [Save]. A round trip that ends in the right value but reports a
    /// problem on the way must fail as well.
    /// </summary>
    private int SaveReports() => Log.Lines(global::Korvane.Engine.LogLevel.Error).Count(l => l.StartsWith("[Save]", StringComparison.Ordinal));

    /// <summary>
    /// Holds factories rather than records, so a test can change what it gets without touching
    /// another case. The names must differ: with this indexer form a repeated name silently
    /// replaces the earlier entry, and its case is gone.
    /// </summary>
    private static readonly Dictionary<string, Func<ISyncObject>> Records = new()
    {
        ["promotion days"] = () => Filled<SaveData_CrazyKapow>(),
        ["promotion day"] = () => Filled<SaveData_CrazyKapowItem>(),
        ["store discount"] = () => Filled<SaveData_CrazyKapowStoreDiscount>(),
        ["monthly card"] = () => Filled<SaveData_MonthlyCardItem>(),
        ["small pass"] = () => Filled<SaveData_SmallCheckPass>(),
        ["small pass for new players"] = () => Filled<SaveData_SmallPassCheckNewPerson>(),
        ["big pass"] = () => Filled<SaveData_BigCheckPass>(),
        ["big pass for new players"] = () => Filled<SaveData_BigPassCheckNewPerson>(),
        ["order quests"] = () => Filled<SaveData_BigPassCheckOrderQuests>(),
        ["order quest"] = () => Filled<SaveData_BigPassCheckOrderActiveQuest>(),
        ["card-point packages"] = () => Filled<SaveData_CardPointPackageData>(),
        ["live event"] = () => Filled<SaveData_Event>(),
        ["challenge"] = () => Filled<SaveData_Event_Challenge>(),
        ["season progress"] = () => Filled<SaveData_SeasonProgress>(),
        ["portraits"] = () => Filled<SaveData_OwnedPortraits>(),
        ["scratch cards"] = () => Filled<SaveData_ScratchCradInfo>(),
        ["scratch card"] = () => Filled<SaveData_ScratchCrad>(),
        ["scratch reward"] = () => Filled<SaveData_ScratchCradReward>(),
        ["jackpot item"] = () => Filled<SaveData_ScratchCradKryPotnGold>(),
        ["reward count"] = () => Filled<SaveData_ScratchCradRewardList>(),
        ["bingo card"] = () => Filled<SaveData_Bingo>(),
        ["bingo task"] = () => Filled<SaveData_BingoTask>(),
        ["roulette"] = () => Filled<SaveData_SurpriseRoulette>(),
        ["roulette rewards"] = () => Filled<SaveData_SurpriseRouletteRewards>(),
        ["daily quests"] = () => Filled<SaveData_DailyQuest>(),
        ["daily quest"] = () => Filled<SaveData_DailySubQuest>(),
        ["daily tasks"] = () => Filled<SaveData_DailyTask>(),
        ["tasks"] = () => Filled<SaveData_Task>(),
        ["seven-day tasks"] = () => Filled<SaveData_SevenDayTaskData>(),
        ["seven-day task"] = () => Filled<SaveData_SevenDayTask>(),
        ["growth stage"] = () => Filled<SaveData_GrowRewardData>(),
        ["growth reward"] = () => Filled<SaveData_GrowthReward>(),
    };

    /// <summary>
    /// Only the names go to the theories, and each test looks its factory up again. A new entry in
    /// Records therefore joins both round trips without further work.
    /// </summary>
    public static TheoryData<string> Names => new(Records.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_filled_record_comes_back_equal_through_the_stored_text(string which)
    {
        var record = Records[which]();
        var text = Stored(record);
        // The record is known here only as ISyncObject, so the empty copy is made from its runtime
        // type, which needs a public parameterless constructor.
        var back = (ISyncObject)Activator.CreateInstance(record.GetType())!;
        // Parsing the text anew matters: importing the exported tree directly would not show a
        // value that JSON writing changes.
        back.Import(new VxSyncObject(text));
        Assert.Equal(text, Stored(back));
        Assert.Equal(0, SaveReports());
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_filled_record_comes_back_equal_through_the_byte_stream(string which)
    {
        var record = Records[which]();
        // ReadBack also asserts that the stream was read to its end, so a Read that takes fewer
        // bytes than Write produced fails before the texts are compared.
        var back = ReadBack(record, Bytes(w => Write(record, w)));
        Assert.Equal(Stored(record), Stored(back));
    }

    [Fact]
    public void Filled_records_hold_no_field_left_at_its_default()
    {
        // The samples above prove nothing if a field stays at its default: each one's export differs from a new record's in every key.
        foreach (var (name, make) in Records)
        {
            var filled = make().Export();
            // A new record of the same type gives the default under each key to compare with.
            var empty = ((ISyncObject)Activator.CreateInstance(make().GetType())!).Export();
            // The keys come from the new record, so a key it leaves out, such as that of an
            // omitted list, is not visited. A value that is a nested tree passes without a look
            // inside.
            foreach (var key in empty.GetKeys().Where(k => k != "-1"))   // -1 marks the times as UTC in every daily-quest tree
                Assert.False(Equals(filled.GetValue(key), empty.GetValue(key)) && filled.GetValue(key) is not IDictionary<string, object?>, name + " key " + key + " keeps its default");
        }
    }

    /// <summary>
    /// Each list holds two entries with the same id but a different second value. If reading or
    /// writing keyed them by id, one would replace the other and a single value would come back.
    /// </summary>
    [Fact]
    public void Two_items_sharing_an_id_are_both_kept()
    {
        // The free and the paid reward of one item in a stage share a name; two cards of one reward, two tasks of one id.
        var stage = new SaveData_GrowRewardData(3, [new SaveData_GrowthReward { RewardName = "gem", Amount = 5 }, new SaveData_GrowthReward { RewardName = "gem", IsPay = true, Amount = 9 }]);
        var item = new SaveData_CrazyKapowItem { m_kapowMonthlyCards = [new() { m_rewardName = "gem", m_rewardNum = 1 }, new() { m_rewardName = "gem", m_rewardNum = 2 }] };
        var bingo = new SaveData_Bingo { m_BingoTasks = [new() { m_localID = "t", m_timesDoneSoFar = 1 }, new() { m_localID = "t", m_timesDoneSoFar = 2 }] };
        var ev = new SaveData_Event { drawnObjects = [new() { m_blueprintName = "A", m_guid = 5 }, new() { m_blueprintName = "B", m_guid = 5 }] };

        var stageBack = new SaveData_GrowRewardData(new VxSyncObject(Stored(stage)));
        // The first reward never sets IsPay, so it must return as (false, 5), ahead of the paid
        // one with 9. Comparing sequences checks the order along with the count.
        Assert.Equal([(false, 5), (true, 9)], stageBack.Rewards!.Select(r => (r.IsPay, r.Amount)));
        Assert.Equal([1, 2], new SaveData_CrazyKapowItem(new VxSyncObject(Stored(item))).m_kapowMonthlyCards.Select(c => c.m_rewardNum));
        Assert.Equal([1, 2], new SaveData_Bingo(new VxSyncObject(Stored(bingo))).m_BingoTasks.Select(t => t.m_timesDoneSoFar));
        Assert.Equal(["A", "B"], new SaveData_Event(new VxSyncObject(Stored(ev))).drawnObjects.Select(o => o.m_blueprintName));
    }

    [Fact]
    public void Trees_keyed_by_ids_as_older_games_wrote_them_load_in_stored_order()
    {
        // Rewards sit under their names here. "gem" has no key 2 and so reads as unpaid, "coin"
        // has it as true, and the entry with an empty tree gives no reward at all, leaving two
        // from three.
        var stage = new SaveData_GrowRewardData(new VxSyncObject("""{"0":2,"1":{"gem":{"1":"gem","3":4},"empty":{},"coin":{"1":"coin","2":true,"3":1}}}"""));
        Assert.Equal([("gem", false, 4), ("coin", true, 1)], stage.Rewards!.Select(r => (r.RewardName, r.IsPay, r.Amount)));
        // q2 stands before q1 on purpose: sorting by id would give q1 first, and the test would
        // fail.
        var quests = new SaveData_BigPassCheckOrderQuests(new VxSyncObject("""{"0":"ev","5":{"q2":{"0":"q2"},"q1":{"0":"q1"}}}"""));
        Assert.Equal(["q2", "q1"], quests.m_activeQuests.Select(q => q.m_questId));
    }

    /// <summary>
    /// Absence is not handled alike across the records: some leave the key out, some write an empty
    /// tree, and on loading a missing list may be null or empty. Code using these lists depends on
    /// which one it is, so each form is pinned.
    /// </summary>
    [Fact]
    public void Lists_the_record_leaves_out_when_empty_or_absent()
    {
        // This record writes both keys even when it has nothing to store, as empty trees.
        Assert.Equal("""{"0":{},"1":{}}""", Stored(new SaveData_CrazyKapow()));
        var card = new SaveData_ScratchCrad().Export();
        Assert.False(card.HasKey(6) || card.HasKey(10) || card.HasKey(11));
        var cardBack = new SaveData_ScratchCrad();
        cardBack.Import(new VxSyncObject(card.WriteToJson()));
        // Assert.Empty fails on null, so the missing list must load as an empty one.
        Assert.Empty(cardBack.m_RewardId);
        Assert.False(new SaveData_Bingo().Export().HasKey(5));
        Assert.False(new SaveData_SevenDayTaskData().Export().HasKey(3));
        Assert.Equal("{}", Stored(new SaveData_OwnedPortraits()));
        // Here the missing list loads as null, unlike the scratch card's above.
        Assert.Null(new SaveData_OwnedPortraits(new VxSyncObject("{}")).m_portraits);
        var orders = new SaveData_BigPassCheckOrderQuests();
        Assert.Equal("{}", orders.Export().GetSyncObject(5).WriteToJson());
        Assert.Empty(new SaveData_BigPassCheckOrderQuests(orders.Export()).m_activeQuests);
        // The entries are keyed by index, and the values 3, 1, 2 must come back in index order,
        // not sorted by value.
        var season = new SaveData_SeasonProgress(new VxSyncObject("""{"0":"s1","6":{"0":3,"1":1,"2":2}}"""));
        Assert.Equal([3, 1, 2], season.m_completedQuests);
        Assert.Null(season.m_claimedFreeRewards);
        Assert.Null(season.m_bonusVaultContentBlueprintNames);
        var growth = new SaveData_GrowRewardData(new VxSyncObject("""{"0":1}"""));
        Assert.Null(growth.Rewards);
        // The null read from a tree without key 1 is again written as no key, so absence survives
        // a load followed by a save.
        Assert.False(growth.Export().HasKey(1));
    }

    [Fact]
    public void A_promotion_day_without_a_store_discount_writes_an_empty_one_and_reads_back_without()
    {
        var item = Filled<SaveData_CrazyKapowItem>();
        // Filled may have set a discount, so it is cleared explicitly. The reader must then give
        // null and not an empty discount object, and still end exactly at the end of the stream.
        item.m_StoreDiscount = null;
        var back = ReadBack(item, Bytes(item.Write));
        Assert.Null(back.m_StoreDiscount);
        Assert.Equal(Stored(item), Stored(back));
    }

    [Fact]
    public void An_event_without_its_names_writes_empty_texts_that_read_back_as_empty()
    {
        // Only the id is set. The byte route returns empty strings and empty arrays for the rest,
        // never null, as Assert.Empty fails on null.
        var ev = new SaveData_Event { m_eventId = "e" };
        var back = ReadBack(ev, Bytes(ev.Write));
        Assert.Equal(("", "", "", ""), (back.m_eventAtlasName, back.m_eventIconName, back.m_eventMoreInfoBlueprintName, back.m_eventFlyingLootTableKey));
        Assert.Empty(back.m_rewardIds!);
        Assert.Empty(back.m_rewardProgressThresholds!);
    }
}
