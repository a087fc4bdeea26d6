using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>A paid coin chest of the running activity: the chest's blueprint and the save id of its store pack.</summary>
public sealed record ScratchCardKryPotnGoldItem(string RewardCardId, string SaveID);

/// <summary>
/// The scratch cards: a timed holiday event. While it runs the player gathers event coins, spends a fixed number per
/// card and scratches the card open to win what is printed on it; one card carries the big prize, which joins the draw
/// only once enough other cards were won. At the end the event objects left on the board and the unspent coins are
/// converted into coins and banknotes. This part holds the tables, the activity records and the phase questions.
/// </summary>
public static partial class ScratchCradCheckManager
{
    public const int UnlockPower = 163;
    public const string BigPrizeSuffix = "_R50", CoinRateRow = "ResourceIcon_ScratchCoin_Halloween", CoinIconPrefix = "ResourceIcon_ScratchCoin_";
    public const string Banknote = "ResourceIcon_Banknote", Coin = "ResourceIcon_Coin", PendingContainer = "Loot_ShopCart_1_Root", PrizeContainer = "Loot_Rucksack_1_Root";

    public static readonly string k_DataScratchCardRewardFileName = ScratchCardTables.Cards;
    public static readonly string k_DataScratchBoxRewardFileName = ScratchCardTables.Boxes;
    public static readonly string k_DataScratchCardSettlementFileName = ScratchCardTables.Settlement;
    public static readonly string k_DataScratcardKryPtonBoxRewardFileName = ScratchCardTables.ChestContents;

    public static readonly FeatureCallLog Log = new();

    public static readonly List<ScratchCardCheckRewardData> allData = new();
    /// <summary>Extra drops per source blueprint while the event runs: (reward 1, count range 1, reward 2, count range 2).</summary>
    public static readonly Dictionary<string, (string reWardId1, RangeI reWardCount1, string reWardId2, RangeI reWardCount2)> boxData = new(StringComparer.Ordinal);
    public static readonly List<ScratchCardCheckSettlementData> settlementData = new();
    public static readonly List<ScratchCardKryPotnReward> KryPotnBoxItems = new();

    /// <summary>The activity records: the very list the save record holds.</summary>
    public static List<SaveData_ScratchCrad> SaveDatas = new();

    /// <summary>The type name of the current activity; none until the first hand-out of the run.</summary>
    public static string? CurrentType;
    public static int CurrentCost, toTalNumber;
    public static string BigRewardName = "";
    public static readonly List<string> Receivereward = new();
    public static readonly List<ScratchCardKryPotnGoldItem> KryPotnGoldItems = new();
    public static float settlementBanknote, settlementCoin;

    /// <summary>The home camp's creature power (a test gives its own).</summary>
    public static Func<int> Power = static () => DrawnObject.TotalRavoviduPower;
    /// <summary>The server-corrected clock is stale (a test gives its own).</summary>
    public static Func<bool> TimeIsStale = static () => !ClockTrust.IsTrusted();

    public static bool PowerUnlocked => Power() >= UnlockPower;

    /// <summary>The data-load step: the four tables.</summary>
    public static void LoadScratchCardReward()
    {
        var problems = new List<string>();
        ScratchCardTables.ReadCards(WelfareTable.Rows(ScratchCardTables.Cards), allData, problems);
        ScratchCardTables.ReadBoxes(WelfareTable.Rows(ScratchCardTables.Boxes), boxData, problems);
        ScratchCardTables.ReadSettlement(WelfareTable.Rows(ScratchCardTables.Settlement), settlementData, problems);
        ScratchCardTables.ReadChestContents(WelfareTable.Rows(ScratchCardTables.ChestContents), KryPotnBoxItems, problems);
        ScratchCardTables.Report(problems);
    }

    public static void OnSave(SaveData_ScratchCradInfo r) => r.m_scratchCardItems = SaveDatas;

    public static void OnLoad(SaveData_ScratchCradInfo r)
    {
        SaveDatas = RecordCopy.List(r.m_scratchCardItems ?? new());
        // Counts from the save are never below 0.
        foreach (var rec in SaveDatas)
        {
            foreach (var p in rec.m_RewardList) if (p.m_rewardCount < 0) p.m_rewardCount = 0;
            if (rec.m_SettlementBanknote < 0) rec.m_SettlementBanknote = 0;
            if (rec.m_SettlementCoin < 0) rec.m_SettlementCoin = 0;
            if (rec.m_Cost < 0) rec.m_Cost = 0;
        }
    }

    /// <summary>A record's type as the tables name it (a type this game does not know keeps its stored name).</summary>
    public static string TypeNameOf(SaveData_ScratchCrad r) => r.UnknownTypeName ?? NameOf(r.m_Type);

    private static readonly string[] s_typeNames = Enum.GetNames<ScratchCardType>();

    /// <summary>A type's name without making a new text each time (the per-frame checks ask it).</summary>
    public static string NameOf(ScratchCardType t) => (int)t >= 0 && (int)t < s_typeNames.Length ? s_typeNames[(int)t] : t.ToString();

    public static SaveData_ScratchCrad? HasNeedBM(string? type)
    {
        if (type is null) return null;
        foreach (var r in SaveDatas) if (TypeNameOf(r) == type) return r;
        return null;
    }

    public static SaveData_ScratchCrad? Current => HasNeedBM(CurrentType);

    public static int Remaining(long stamp) => VxDate.GetRemainingSecondsByStamp(stamp);

    /// <summary>The current activity's preview time has come.</summary>
    public static bool IsPreview => Current is { } r && Remaining(r.m_PreviewTime) < 1;
    /// <summary>The current activity has not started yet.</summary>
    public static bool IsStart => Current is { } r && Remaining(r.m_StartTime) > 0;
    /// <summary>The current activity has not ended yet.</summary>
    public static bool ActivityOverdue => Current is { } r && Remaining(r.m_Time) > 0;

    /// <summary>Cards can be scratched now.</summary>
    public static bool IsRunning => IsPreview && !IsStart && ActivityOverdue;
    /// <summary>The current activity has ended.</summary>
    public static bool HasEnded => Current is { } r && Remaining(r.m_Time) <= 0;

    public static ScratchCardCheckRewardData? Card(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        foreach (var c in allData) if (c.ScrarchCardId == id) return c;
        return null;
    }

    /// <summary>The prize slots over every card of the current type.</summary>
    public static int FindAllCount()
    {
        int n = 0;
        foreach (var c in allData) if (c.TypeName == CurrentType) n += c.FilledSlots;
        return n;
    }

    /// <summary>The prize slots of the cards won.</summary>
    public static int FindReceCount()
    {
        int n = 0;
        foreach (var id in Receivereward) if (Card(id) is { } c) n += c.FilledSlots;
        return n;
    }

    public static bool IsGetBigReward() => CurrentType is not null && Receivereward.Contains(CurrentType + BigPrizeSuffix);

    /// <summary>The event store: the coin-shop items tagged with the current type.</summary>
    public static List<ShopItemDefinition> GetStoreShopItem() =>
        CurrentType is not null && Shop.shopItemDefinitionsPerTag.TryGetValue(CurrentType, out var list) ? list : new List<ShopItemDefinition>();

    public static MatchObjectDefinition? GetItemDefinition(string blueprint) => MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var d) ? d : null;

    public static ScratchCardKryPotnReward? ChestContents(string chest)
    {
        foreach (var r in KryPotnBoxItems) if (r.KryPotnId == chest) return r;
        return null;
    }

    internal static void ResetSavedForTests() => SaveDatas = new();

    internal static void ResetForTests()
    {
        Log.Clear();
        lock (s_reported) s_reported.Clear();
        allData.Clear(); boxData.Clear(); settlementData.Clear(); KryPotnBoxItems.Clear();
        SaveDatas = new();
        CurrentType = null; CurrentCost = toTalNumber = 0; BigRewardName = "";
        Receivereward.Clear(); KryPotnGoldItems.Clear();
        settlementBanknote = settlementCoin = 0;
        Power = static () => DrawnObject.TotalRavoviduPower;
        TimeIsStale = static () => !ClockTrust.IsTrusted();
        Random = static max => Globals.RandomInt(0, max - 1);
        Deliver = DefaultDeliver;
        Credit = static (name, amount) => GeneralRewardPopup.AddFakeMonetaryResources(name, amount);
        Track = ThinkingAnalyticsCustom.TrackScratchOffSettlement;
        GuideDone = static () => GuideManager.Instance is { } g && g.IsForceStepComplete;
        AtHome = static () => InLevel_UIEventHandler.InHome;
        ShowMainPopup = static () => Component_Vitr_ScratchCardCheck.ShowIfFree(1, false);
        SaveNow = static () => VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());
        s_nextDayCheck = DateTime.MinValue;
        ScratchCardStore.ResetForTests();
        ScratchCardChestGrant.ResetForTests();
        Component_Vitr_ScratchCardCheck.ResetScreensForTests();
        ScratchCardDetails.ResetForTests();
        Component_Vitr_ScratchCardRule.ResetForTests();
    }

    internal static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
