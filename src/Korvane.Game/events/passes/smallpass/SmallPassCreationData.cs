using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

#if KORVANE_SERVER
namespace Korvane.Server.LiveOps;
#else
namespace Zarvo.Korvane.EventData;
#endif

/// <summary>
/// The small pass configurations that ship with the game: the lion (merging) and cow (collecting) templates, the
/// new-player pass made from the lion template, a day of five-minute mock passes, and the small passes of the
/// built-in live-ops schedule. Every call builds new records. Object names are our kinds
/// (see <see cref="BuiltInPassObjects"/>).
/// </summary>
public static class SmallPassCreationData
{
    public const string GoldCouponProduct = "smallpasscheckgoldcoupon", RemainderRewardsProduct = "smallpasscheckremainderreward";
    public const string Chain = "Obj/Chain/Life Flowers", PointsSheet = "_Data_Points_SmallPassCheck";
    public const int GrindingType = 0, Merge5Type = 1;

    private static readonly (int Stage, int Point, string Free, int FreeNum, string Paid, int PaidNum)[] LionStages =
    [
        (1, 30, "Ravovidu_Crimson_0", 1, "Ravovidu_Pegasus_Nest", 1), (2, 80, "Magic_Coin_4_Root", 1, "Ravovidu_Grass_0", 1),
        (3, 150, "Mystery_Egg_1", 1, "Mystery_Egg_1_Nest", 1), (4, 280, "Hope_Flower_1", 1, "Home_Chest_2", 1),
        (5, 475, "Stone_3_Root", 1, "Ravovidu_Rock_0", 1), (6, 680, "Ravovidu_Green_0", 1, "Ravovidu_Crimson_0", 1),
        (7, 975, "Home_Chest_1", 1, "Hope_Flower_2", 1), (8, 1350, "Ravovidu_Grass_0", 1, "Ravovidu_Pegasus_0", 1),
        (9, 1650, "DeadTree_1", 1, "Ravovidu_Green_0", 1), (10, 2000, "Ravovidu_Pegasus_0", 1, "Ravovidu_Pegasus_1_Root", 1),
    ];

    private static readonly (int Stage, int Point, string Free, int FreeNum, string Paid, int PaidNum)[] CowStages =
    [
        (1, 30, "Treasure_Chest", 1, "Ravovidu_Pegasus_0", 1), (2, 75, "Magic_Coin_3_Root", 1, "Magic_Coin_4_Root", 2),
        (3, 125, "Green_Tree_2", 1, "Green_Tree_3", 2), (4, 190, "Treasure_Chest_2", 1, "Treasure_Chest_3", 2),
        (5, 265, "Stone_3_Root", 2, "Stone_4_Root", 2), (6, 375, "StoneStorage_1", 1, "StoneStorage_2", 2),
        (7, 500, "Home_Chest_1", 1, "Home_Chest_1_Large", 2), (8, 750, "MagicMushroom_2", 1, "MagicMushroom_3", 2),
        (9, 930, "RainbowFlower_1", 1, "RainbowFlower_2", 2), (10, 1200, "Ravovidu_Pegasus_0", 1, "Ravovidu_Pegasus_1_Root", 1),
    ];

    private static readonly string[] LionUi = ["Small_Pass_Gift_Lion", "Small_Pass_Gift_Lion_Style", "Small_Pass_Gift_Lion_Thing", "Small_Pass_Adventure_Lion"];
    private static readonly string[] CowUi = ["Small_Pass_Gift_Cow", "Small_Pass_Gift_Cow_Style", "Small_Pass_Gift_Cow_Thing", "Small_Pass_Gentleman_Cow"];

    public static VxLiveNewEventResponse SmallPassCheckData_Lion() => Template(true);
    public static VxLiveNewEventResponse SmallPassCheckData_Cow() => Template(false);

    /// <summary>The lion template under <paramref name="eventId"/> (the manager sets the stamps).</summary>
    public static VxLiveNewEventResponse SmallPassCheckNewPersonData(string eventId)
    {
        var r = SmallPassCheckData_Lion();
        r.ID = r.Name = eventId;
        return r;
    }

    /// <summary>One mock pass from <paramref name="start"/> to <paramref name="end"/>, settled at 2023-01-01 local.</summary>
    public static VxLiveNewEventResponse SmallPassCheckDataBase(DateTime start, DateTime end, bool isLion)
    {
        var r = isLion ? SmallPassCheckData_Lion() : SmallPassCheckData_Cow();
        r.ID = r.Name = "SmallPassCheck_Local_" + start.ToString("HHmm", CultureInfo.InvariantCulture) + "_" + end.ToString("HHmm", CultureInfo.InvariantCulture);
        r.StartDateTimestamp = EventCreationData.Unix(start);
        r.EndDateTimestamp = EventCreationData.Unix(end);
        r.ExtraDateTimestamp = EventCreationData.Unix(new DateTime(2023, 1, 1, 0, 0, 0, DateTimeKind.Local));
        return r;
    }

    /// <summary>Local midnight of the day these configurations were first used: the mock day starts there.</summary>
    private static readonly DateTime _startTime = DateTime.Now.Date;

    /// <summary>The length in minutes of one mock pass.</summary>
    private const int _intervalMin = 5;

    /// <summary>288 passes of five minutes covering the day of first use from local midnight, lion and cow in turn.</summary>
    public static VxLiveNewEventResponse[] GetMockData()
    {
        var list = new VxLiveNewEventResponse[24 * 60 / _intervalMin];
        for (int k = 0; k < list.Length; k++)
            list[k] = SmallPassCheckDataBase(_startTime.AddMinutes(k * _intervalMin), _startTime.AddMinutes((k + 1) * _intervalMin), k % 2 == 0);
        return list;
    }

    /// <summary>A template: stages, packs, texts, products, exhibition items and its custom data.</summary>
    public static VxLiveNewEventResponse Template(bool isLion)
    {
        var tiers = new List<LiveEventRewardTierRO>();
        foreach (var s in isLion ? LionStages : CowStages)
            tiers.Add(new LiveEventRewardTierRO
            {
                Stage = s.Stage, Point = s.Point,
                NormalReward = BuiltInPassObjects.Of(s.Free), NormalRewardNum = s.FreeNum,
                HighLevelReward = BuiltInPassObjects.Of(s.Paid), HighLevelRewardNum = s.PaidNum,
            });
        var custom = new VxNewEventCustomData
        {
            levelName = "Level_Home",
            useSimplifiedTeaser = true,
            displayHudBar = false,
            itemPointsSheet = PointsSheet,
            offerKey = "from_cheats",
            eventType = isLion ? VxEventType.Merge5 : VxEventType.Grinding,
        };
        return new VxLiveNewEventResponse
        {
            ID = isLion ? "SmallPassCheck_Lion" : "SmallPassCheck_Cow",
            Name = isLion ? "SmallPassCheck_Lion" : "SmallPassCheck_Cow",
            GoldCouponGamixID = GoldCouponProduct,
            RemainderRewardsGamixID = RemainderRewardsProduct,
            ExhibitionBlueprintName = BuiltInPassObjects.Of("LifeTree_2"),
            ExhibitionBlueprintNames = [BuiltInPassObjects.Of("Dreamflower_3"), BuiltInPassObjects.Of("Dreamflower_5"), BuiltInPassObjects.Of("LifeTree_2")],
            EvolutionaryChain = Chain,
            RepairItem = BuiltInPassObjects.Of("Category_LifeTrees_Root"),
            SmallPassCheckIconName = isLion
                ? "Small_Pass_title_tag_Yellow,Adventure_Competition_Banner,Small_Pass_Adventure_Lion,Bg_Small_Pass_Gift_Lion"
                : "Small_Pass_title_tag_Yellow,Collector_Banner,Small_Pass_Gentleman_Cow,Bg_Small_Pass_Gift_Cow",
            StartDateTimestamp = Utc(2021, 12, 3), EndDateTimestamp = Utc(2021, 12, 17), ExtraDateTimestamp = Utc(2021, 12, 18),
            SmallPassCheckRewardData = tiers,
            Title = isLion ? "Adventure Contest" : "Collecting Master",
            Description = isLion ? "Combine quest items to get" : "Gather quest items to get",
            CustomParameters = custom,
            GiftCustomData = new VxNewEventGiftCustomData { VxNewEventGiftDatas = isLion
                ? [Gift("smallPassCheckGiftLion1", true, 400, ("Ravovidu_Pegasus_Nest", 1), ("Home_Chest_1_Large", 3), ("Dreamflower_4", 15)),
                   Gift("smallPassCheckGiftLion2", true, 500, ("ResourceIcon_Premium", 500), ("Dreamflower_6", 5), ("Dreamflower_4", 15))]
                : [Gift("smallPassCheckGiftCow1", false, 180, ("ResourceIcon_Premium", 200), ("Dreamflower_5", 1), ("Dreamflower_6", 1)),
                   Gift("smallPassCheckGiftCow2", false, 180, ("ResourceIcon_Premium", 100), ("Ravovidu_Tribal_Nest", 1), ("Mystery_Egg_1", 5))] },
        };
    }

    /// <summary>The four gift pack product ids of the templates.</summary>
    public static readonly string[] GiftProducts = ["smallPassCheckGiftLion1", "smallPassCheckGiftLion2", "smallPassCheckGiftCow1", "smallPassCheckGiftCow2"];

    private static VxNewEventGiftData Gift(string id, bool isLion, float discount, params (string Name, int Count)[] rewards)
    {
        var list = new List<VxNewEventGiftRewardData>();
        foreach (var (name, count) in rewards) list.Add(new VxNewEventGiftRewardData { GiftRewardName = BuiltInPassObjects.Of(name), GiftRewardCount = count });
        return new VxNewEventGiftData
        {
            PackGamixID = id,
            GiftTitle = "Helping Gift Package",
            GiftDescription = isLion
                ? "The explorer has prepared supplies for you!\nPurchase booster packs to speed up the adventure competition!"
                : "The gentleman has prepared supplies for you!\nPurchase booster packs to speed up the collection contest!",
            VxNewEventGiftRewardDatas = list,
            UINames = [.. (isLion ? LionUi : CowUi)],
            Discount = discount,
        };
    }

    private static long Utc(int y, int m, int d) => EventCreationData.Unix(new DateTime(y, m, d, 0, 0, 0, DateTimeKind.Utc));

    // ------------------------------------------------------------------ schedule

    /// <summary>The schedule's first pass starts here (00:00 UTC); a pass runs three days less an hour, lion and cow in turn.</summary>
    public static readonly DateTime Anchor = new(2026, 1, 5, 0, 0, 0, DateTimeKind.Utc);
    public const int PeriodDays = 3;
    public const string IdPrefix = "SmallPassCheck_Period_";

    public static long PeriodAt(DateTime utcNow) => (long)Math.Floor((utcNow - Anchor).TotalDays / PeriodDays);

    /// <summary>The pass of one period: live until an hour before the period ends, settled at its end.</summary>
    public static VxLiveNewEventResponse ScheduleEntry(long period)
    {
        var r = Template(period % 2 == 0);
        var start = Anchor.AddDays(period * PeriodDays);
        r.ID = r.Name = IdPrefix + period.ToString(CultureInfo.InvariantCulture);
        r.StartDateTimestamp = EventCreationData.Unix(start);
        r.EndDateTimestamp = EventCreationData.Unix(start.AddDays(PeriodDays).AddHours(-1));
        r.ExtraDateTimestamp = EventCreationData.Unix(start.AddDays(PeriodDays));
        return r;
    }

    /// <summary>The running period's pass and the next one, as the configuration's "smallpass" entries.</summary>
    public static JsonArray EntriesAt(DateTime utcNow)
    {
        long k = PeriodAt(utcNow);
        var list = new JsonArray();
        for (long p = k; p <= k + 1; p++) list.Add(JsonSerializer.SerializeToNode(ScheduleEntry(p), VxEventJson.Options));
        return list;
    }
}
