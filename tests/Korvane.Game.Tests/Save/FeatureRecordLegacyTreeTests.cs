/*
 * Loads a player tree in the older layout and checks that its values survive. StoredPlayerTree
 * exports new player data, puts the literal feature trees of Stored in their keys and passes the
 * result through JSON text. One test then compares old and rewritten values key by key, without
 * regard to where they sit, and checks that a second load writes the same text. The other reads
 * chosen values from named record fields. The first finds a value that was lost, the second one
 * that landed in the wrong field.
 */
using System.Globalization;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>
/// A player tree as the game stored it while the feature records were kept as raw trees (in the layout older games
/// wrote: lists of records keyed by their ids) loads into the records and is written back with every value it held.
/// </summary>
public sealed class FeatureRecordLegacyTreeTests : FrameworkTest
{
    /// <summary>
    /// The player data are reset before and after each test because what ResetForTests clears is
    /// static.
    /// </summary>
    public FeatureRecordLegacyTreeTests() => SaveData_PlayerData.ResetForTests();

    public override void Dispose()
    {
        SaveData_PlayerData.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The first test below expects 0 here: the older layout must load as normal data, with no part
    /// of it taken for damage.
    /// </summary>
    private int SaveReports() => Log.Lines(global::Korvane.Engine.LogLevel.Error).Count(l => l.StartsWith("[Save]", StringComparison.Ordinal));

    // The feature keys of a stored player tree; the rest of the tree is what the player data write today.
    private static readonly Dictionary<int, string> Stored = new()
    {
        [70] = """{"0":{"0":2,"1":{"gem":{"0":2,"1":"gem","2":false,"3":5}}},"1":{"0":3,"1":{"coin":{"0":3,"1":"coin","2":true,"3":40}}}}""",
        [20] = """{"-1":1,"0":4,"1":12,"2":30,"3":true,"4":true,"5":false,"6":"132223104000000000","7":{"0":"q7","1":"q8"},"8":true,"9":"132223104000001111","10":{"q9":{"0":"q9","1":"order_text","2":"Plank_3","3":4,"4":1,"5":"Gem_1","6":2,"7":12.5,"8":"Egg_1","9":1}}}""",
        [33] = """{"spring":{"0":"spring","1":340,"2":true,"3":"1700000100","4":"1800000000","5":true,"6":true,"7":"Spring Fair","8":{"0":"r1","1":"r2"},"9":{"0":100,"1":250},"10":true,"11":false,"12":"atlas_spring","13":"icon_spring","14":true,"15":"info_spring","16":"loot_spring","17":2,"18":false,"19":6,"20":1,"21":2,"22":1,"23":true,"24":{"9000000123":{"0":"9000000123","1":"Gem_1"}},"25":true,"26":3,"27":true,"28":"1700000200"}}""",
        [77] = """{"0":"small_7","73":true,"74":{"0":1,"1":2},"75":{"0":1},"4":2,"5":1,"6":{"0":"pack_a"},"7":true,"8":false,"9":2,"10":1}""",
        [82] = """{"0":"small_new","1":true,"2":{"0":1,"1":2},"3":{"0":1},"4":"0","5":"1700000000","6":"1800000000","7":"1800003600","8":"small_live"}""",
        [96] = """{"0":"big_new","1":false,"2":{"0":3},"3":{},"4":"1690000000","5":"1700000000","6":"1800000000","7":"1800003600","8":"big_live"}""",
        [97] = """{"0":"big_4","73":false,"2":{"0":3},"3":{},"4":7,"5":0,"6":2,"7":1,"8":3,"9":2}""",
        [92] = """{"0":true,"1":5,"2":"2025-03-04","3":{"0":"Level_1","1":"Level_2"},"4":{"0":3,"1":1}}""",
        [95] = """{"0":{"0":{"0":"ro_1","1":120,"2":{"0":50,"1":100},"3":"1800000000","4":{"0":50,"1":100},"5":{"0":true,"1":false},"6":false,"7":3,"8":10,"9":20,"10":2,"11":5,"12":true}},"1":7,"2":1}""",
        [99] = """{"0":{"0":{"0":"kapow_1","1":"1800000000","2":"MonthlyCard","3":"{\"en\":\"Sale\",\"de\":\"Angebot\"}","4":"desc","5":"begin","6":true,"7":{"0":"c1"},"8":{"0":"isle"},"9":0.25,"10":{"0":"gems_1"},"11":1,"12":{"gem":{"0":"gem","1":30},"coin":{"0":"coin","1":500}},"13":{"0":0.5,"1":{"0":2,"1":4},"2":{"0":1},"3":{"0":"banner"},"4":{"0":99},"5":{"0":2}},"14":8}},"1":{"0":"kapow_0"}}""",
        [100] = """{"0":{"0":1,"1":3},"1":45,"2":"1700000000","3":{"task_a":{"0":"task_a","1":3,"2":true,"10":true},"task_b":{"0":"task_b","1":1,"2":false,"10":false}},"4":2,"5":true,"6":false}""",
        [102] = """{"0":{"0":"bingo_1","1":2,"2":true,"3":"1800000000","4":{"0":"Big_1"},"5":{"t1":{"0":"t1","1":3,"2":true,"3":true,"4":false}},"6":{"0":true,"1":false},"7":false,"8":"t1","9":true,"10":{"0":false}}}""",
        [103] = """{"0":{"0":"CompleteLevelArea","1":"MergeItems"},"1":{"0":4,"1":9}}""",
        [116] = """{"0":"goal_3","1":"1800000000","2":{"0":"goal_1"},"3":"1750000000","4":"chest_2","5":"1800000100","6":{"0":"chest_1"},"7":12,"8":"1700086400","9":30,"10":9,"11":true,"12":"fog_4","13":"1800000200","14":"fog_trigger","15":"1800000300","16":{"0":"fog_1"},"17":{"0":"fog_0"}}""",
        [121] = """{"0":"order_ev","1":true,"2":"132223104000000000","3":"132223104000002222","4":3,"5":{"oq1":{"0":"oq1","1":"text_1","2":"Plank_1","3":5,"4":2,"5":"Gem_1","6":3}}}""",
        [122] = """{"0":{"0":{"0":"scratch_1","1":"1700000000","2":"1700003600","3":"1800000000","4":"25","5":"Christmas","6":{"card_1":{"0":"card_1","1":true}},"7":12,"8":"Winter","9":false,"10":{"card_2":{"0":"card_2","1":"save_2"}},"11":{"card_1":{"0":"card_1","1":4}},"12":true,"13":6,"14":7}}}""",
    };

    private static VxSyncObject StoredPlayerTree()
    {
        var tree = new SaveData_PlayerData { m_emblems = 500, m_format = 41 }.Export();
        // The features' exported nodes are replaced under their own keys, so the rest of the tree,
        // such as the 500 emblems, stays as the player data write it.
        foreach (var (key, json) in Stored) tree.SetValue(key, new VxSyncObject(json));
        // Writing and parsing the text gives the import the value types that come out of stored
        // JSON, not those the export put into the tree.
        return new VxSyncObject(tree.WriteToJson());
    }

    /// <summary>Every plain value under a node (numbers, flags and texts, 64-bit numbers as their text), in no order.</summary>
    private static List<string> Leaves(object? v)
    {
        var list = new List<string>();
        switch (v)
        {
            // Just the values are followed and the keys are dropped, so a value that moved to
            // another key inside the same feature still counts as present.
            case IDictionary<string, object?> map: foreach (var x in map.Values) list.AddRange(Leaves(x)); break;
            case VxSyncObject node: list.AddRange(Leaves(node.Map)); break;
            // A null adds nothing, so a stored null is not demanded back.
            case null: break;
            // The invariant culture keeps 0.25 from becoming "0,25" on a machine with another
            // decimal sign. Texts and flags are not IFormattable and go to the default arm.
            case IFormattable f: list.Add(f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: list.Add(v.ToString()!); break;
        }
        return list;
    }

    [Fact]
    public void Every_value_of_the_stored_feature_trees_loads_and_is_written_back()
    {
        var p = new SaveData_PlayerData();
        Assert.True(VxSaveLoad.TryImport(p, StoredPlayerTree(), VxSaveLoad.PLAYER));
        Assert.Equal(0, SaveReports());
        var written = new VxSyncObject(p.Export().WriteToJson());
        foreach (var (key, json) in Stored)
        {
            // Starts with the old values and takes out one equal entry per written value.
            // Duplicates therefore count: two stored 2s and one written 2 leave a 2 missing.
            // Values that today's records write in addition remove nothing and do no harm.
            var missing = new List<string>(Leaves(new VxSyncObject(json)));
            foreach (var leaf in Leaves(written.GetSyncObject(key))) missing.Remove(leaf);
            // The id keys older games used are not values; the board object's guid is still in its record.
            Assert.True(missing.Count == 0, "key " + key + " lost " + string.Join(", ", missing));
        }
        // What is written back loads to the same records again.
        var again = new SaveData_PlayerData(new SyncData_Player(written));
        // The texts are compared whole, so whatever the first load added or rearranged must be
        // stable from then on.
        Assert.Equal(written.WriteToJson(), again.Export().WriteToJson());
    }

    [Fact]
    public void The_stored_values_arrive_in_their_records()
    {
        var p = new SaveData_PlayerData(new SyncData_Player(StoredPlayerTree()));
        // The two stages are flattened in their stored order, so the gem of the first stage must
        // come before the coin of the second.
        Assert.Equal([("gem", false, 5), ("coin", true, 40)], p.GrowRewardDatas.SelectMany(s => s.Rewards!).Select(r => (r.RewardName, r.IsPay, r.Amount)));
        // The shop refresh time is text in the tree ("132223104000001111") and must arrive as a
        // long with its last digits intact.
        Assert.Equal((12.5f, 132223104000001111L), (Assert.Single(p.m_dailyQuestData!.subQuests!).m_bonusChance, p.m_dailyQuestData.lastShopRefreshTime));
        var ev = Assert.Single(p.eventsData);
        Assert.Equal(("spring", 340, 1_800_000_000L, 6, 1_700_000_200L), (ev.m_eventId, ev.m_eventProgress, ev.m_timeOfEventEnd, ev.m_RVFreeGachaCount, ev.m_timeOfEventSettlment));
        // This guid is above 4294967295, the largest unsigned 32-bit number, so a narrower type on
        // the way would change it.
        Assert.Equal(9_000_000_123UL, Assert.Single(ev.drawnObjects).m_guid);
        // The bought flag comes from key 73, the second claimed entry from key 74 and the Seen
        // state from the 2 under key 9.
        Assert.Equal((true, 2, SPCShowFirstState.Seen), (p.m_smallCheckPassData.m_hasBuySmallPassCheck, p.m_smallCheckPassData.m_smallPassCheckNormalClaimedList[1], p.m_smallCheckPassData.m_showSmallPassCheckFirst));
        Assert.Equal(("big_live", 1_690_000_000L), (p.m_bigPassCheckNewPersonData.m_onlineBigPassCheckId, p.m_bigPassCheckNewPersonData.m_teaserStartDateTimestamp));
        Assert.Equal(BPCShowGoldCoupon.Seen, p.m_bigCheckPassData.m_isShowGoldCoupon);
        Assert.Equal(["Level_1", "Level_2"], p.m_dailyTaskData.m_dailyTaskLevelCompleteLocalID);
        Assert.Equal((7, 1, true), (p.m_surpriseRouletteData.m_Tickets, p.m_surpriseRouletteData.m_showIcon, Assert.Single(p.m_surpriseRouletteData.m_surpriseRouletteDatas).m_IsDouble));
        var kapow = Assert.Single(p.m_crazyKapow.m_crazyKapowItems);
        Assert.Equal((RebateType.MonthlyCard, 2, 0.5f, 8), (kapow.m_rebateType, kapow.m_kapowMonthlyCards.Count, kapow.m_StoreDiscount!.m_Value, kapow.m_MoneyRebate));
        // The discount is a record of its own under key 13: its key 0 is the 0.5 checked above,
        // and its key 1 holds the numbers 2 and 4, read as Currency and Building.
        Assert.Equal([StoreDiscountPageType.Currency, StoreDiscountPageType.Building], kapow.m_StoreDiscount.m_DiscountPageTypes);
        Assert.Equal([("task_a", true), ("task_b", false)], p.m_sevenDayTask.m_sevenDayTasks.Select(t => (t.m_localID, t.m_isRewardClaimed)));
        // Despite its name, m_IsFristTask is no flag: it holds the text stored under key 8, here
        // the id of the task t1.
        Assert.Equal(("t1", 3), (Assert.Single(p.m_Bingo).m_IsFristTask, Assert.Single(p.m_Bingo[0].m_BingoTasks).m_timesDoneSoFar));
        Assert.Equal([4, 9], p.m_taskData.m_TaskLevelCompleteActionCount);
        Assert.Equal(("chest_2", 1_800_000_300L, "fog_0"), (p.m_CardPointPackageData.m_ObjectPackage, p.m_CardPointPackageData.m_ProsperityPackageTriggerConditionEndTime, p.m_CardPointPackageData.m_GoneProsperityPackages1[0]));
        Assert.Equal(("oq1", 132223104000002222L), (Assert.Single(p.m_BigPassCheckOrderQuests.m_activeQuests).m_questId, p.m_BigPassCheckOrderQuests.m_lastShopRefreshTime));
        var card = Assert.Single(p.m_scratchCardInfo.m_scratchCardItems);
        // The cost is stored as the text "25" and the theme by its name. The saved "save_2" comes
        // from the list under key 10 and the reward count of 4 from the one under key 11.
        Assert.Equal((25, ScratchCardType.Christmas, "save_2", 4), (card.m_Cost, card.m_Type, Assert.Single(card.m_KryPotnGold).m_saveID, Assert.Single(card.m_RewardList).m_rewardCount));
    }
}
