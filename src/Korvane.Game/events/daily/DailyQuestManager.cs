using Zarvo.Framework.Core;
using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>What the ship orders need from the rest of the game; tests give their own.</summary>
public interface IDailyQuestWorld
{
    int TotalStars { get; }
    /// <summary>Living objects of an id standing in the camp.</summary>
    int CountLive(string objectId);
    /// <summary>Takes up to <paramref name="count"/> living objects of an id from the camp; answers how many were taken.</summary>
    int TakeLive(string objectId, int count);
    /// <summary>Puts one reward object into the reward orb; false when it could not be delivered.</summary>
    bool Deliver(string objectId, string bubble);
    bool TryChargePremium(int gems, EnumEconSpendType reason);
    /// <summary>From min to max, both included.</summary>
    int RandomInt(int min, int max);
    /// <summary>Writes the player data now (the claim and what it granted go out together).</summary>
    void SaveNow();
    /// <summary>A completed order may drop jeweled eggs into the camp while the egg bank is active.</summary>
    void DropOrderEggs();
}

/// <summary>The game's own world for the ship orders.</summary>
public sealed class GameDailyQuestWorld : IDailyQuestWorld
{
    public int TotalStars => LevelDataManager.TotalStarsEarned;

    public int CountLive(string objectId)
    {
        if (!MatchObjectDefinition.Definitions.TryGetValue(objectId, out var def) || !DrawnObject.DrawnObjectLists.TryGetValue(def, out var list)) return 0;
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (!list[i].IsDead) n++;
        return n;
    }

    public int TakeLive(string objectId, int count)
    {
        if (!MatchObjectDefinition.Definitions.TryGetValue(objectId, out var def) || !DrawnObject.DrawnObjectLists.TryGetValue(def, out var list)) return 0;
        var living = new List<DrawnObject>();
        foreach (var o in list) if (!o.IsDead && living.Count < count) living.Add(o);
        foreach (var o in living) o.DestroyDrawnObject_Immediate();
        return living.Count;
    }

    public bool Deliver(string objectId, string bubble)
    {
        if (StoreOrb.Instance is not { } orb || !MatchObjectDefinition.Definitions.ContainsKey(objectId)) return false;
        orb.AddThings(objectId, null, false, bubble, true);
        return true;
    }

    public bool TryChargePremium(int gems, EnumEconSpendType reason) => Currencies.TryCharge(CurrencyID.Premium, gems, reason);
    /// <summary>The orders draw from their own generator, so choosing them leaves the board's random sequence as it was.</summary>
    private readonly Random _random = new();
    public int RandomInt(int min, int max) => _random.Next(min, max + 1);
    public void SaveNow() => VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());
    public void DropOrderEggs() => VxEggBankItemDropManager.DropAt(VxEggBankItemDropEvent.RavoviduOrder, Component_OnTapBehavior.GetShipPosition());
}

/// <summary>
/// The ship orders of the home camp: three orders chosen from the order table, renewed a day after they were chosen
/// or earlier for gems, handed over from the camp for a reward and a dice roll for a bonus. Also keeps the day of the
/// smart timed shop. Times are on the server-corrected clock; nothing renews on a clock that is not trusted.
/// </summary>
public sealed class DailyQuestManager
{
    public const string DATA_FILE_NAME = "_Data_DailyQuests";
    public const string ShipBlueprint = "Zari_Ship";
    public const int SlotCount = 3;
    public const string RewardBubble = "Loot_Rucksack_1_Root", BonusBubble = "Loot_Orb_1_Root";
    public static readonly string[] QUEST_TEXT_KEYS =
    {
        "Daily_Quest_Giver_Intro_01", "Daily_Quest_Giver_Intro_02", "Daily_Quest_Giver_Intro_03", "Daily_Quest_Giver_Intro_04", "Daily_Quest_Giver_Intro_05",
        "Daily_Quest_Giver_Intro_06", "Daily_Quest_Giver_Intro_07", "Daily_Quest_Giver_Intro_08", "Daily_Quest_Giver_Intro_09", "Daily_Quest_Giver_Intro_10",
    };
    /// <summary>Passes of the weighted pick before it falls back to the rows it can take.</summary>
    private const int MaxPickPasses = 64;

    /// <summary>The one manager of the run (made when the player data loads).</summary>
    public static DailyQuestManager? Current { get; set; }

    /// <summary>The server-corrected clock; tests replace it.</summary>
    public static Func<DateTime> ServerNow = () => ServerTime.UtcNow.UtcDateTime;

    public DailyQuest quest;
    public int currentSelectedIndex = -1;
    public readonly List<DailyQuestData> allData = new();
    public readonly Dictionary<string, DailyQuestData> dataById = new(StringComparer.Ordinal);
    public Action<bool>? TabZariShopCallBack;
    /// <summary>Raised when the smart timed shop gets a new day.</summary>
    public Action? TimedShopNewDay;
    public bool debug_RefreshTime;
    public int debug_Time = 1;
    private readonly IDailyQuestWorld _world;

    public DailyQuestManager(IDailyQuestWorld? world = null, IReadOnlyList<DailyQuestData>? table = null)
    {
        _world = world ?? new GameDailyQuestWorld();
        quest = new DailyQuest(hasFeature: true);
        SetTable(table ?? DailyQuestTable.Loaded);
    }

    public DailyQuestManager(SaveData_DailyQuest saved, IDailyQuestWorld? world = null, IReadOnlyList<DailyQuestData>? table = null)
        : this(world, table) { quest = new DailyQuest(saved); _fromSave = true; }

    private bool _fromSave;

    /// <summary>The player has met the orders (or a save held them): until then the player data carries no record of them.</summary>
    public bool HasState => _fromSave || quest.isEnabled || quest.numOfTimesPlayerEnteredCamp != 0;

    internal void SetTable(IReadOnlyList<DailyQuestData> rows)
    {
        allData.Clear(); dataById.Clear();
        foreach (var r in rows) { allData.Add(r); dataById[r.questId] = r; }
    }

    // ---------------------------------------------------------------- gates

    public bool IsEnabled => quest.isEnabled;
    /// <summary>The camp was entered at least once (the visit count is raised on every entry).</summary>
    public bool CanEnable => quest.numOfTimesPlayerEnteredCamp > 0 && quest.hasFeature;
    public void Enable() => quest.isEnabled = true;
    public SaveData_DailyQuest GetSaveDataObject() => quest.GetSaveDataObject();

    /// <summary>As <see cref="GetSaveDataObject"/>, filling the given record (a new one when none is given).</summary>
    public SaveData_DailyQuest FillSaveData(SaveData_DailyQuest? into) => quest.FillSaveData(into);
    private static bool Trusted => ClockTrust.IsTrusted();

    // ---------------------------------------------------------------- renewal and time

    /// <summary>Every time a home area finishes loading.</summary>
    public void OnEnterCamp()
    {
        quest.numOfTimesPlayerEnteredCamp++;
        if (quest.isEnabled)
        {
            if (ShouldRefresh) { ChooseNewQuest(0); TabZariShopCallBack?.Invoke(true); }
            if (ShouldRefreshShop()) TimedShopNewDay?.Invoke();
            return;
        }
        if (quest.numOfTimesPlayerEnteredCamp < 0 || !quest.hasFeature) return;
        quest.isEnabled = true;
        ChooseNewQuest(0);
        quest.lastShopRefreshTime = ServerNow();
        TimedShopNewDay?.Invoke();
        ReportSlots("visible");
    }

    /// <summary>The daily quest event for every slot, with its quest.</summary>
    private void ReportSlots(string step)
    {
        foreach (var s in quest.activeQuestInfos) VxAnalyticsHelper.SendDailyQuestEvent(s.questId, step);
    }

    /// <summary>Renews the orders; <paramref name="forceSpawn"/> renews even when already enabled; <paramref name="diamond"/> the gems paid.</summary>
    public void OnRefreshShip(bool forceSpawn, int diamond)
    {
        quest.numOfTimesPlayerEnteredCamp++;
        if ((quest.isEnabled && !forceSpawn) || quest.numOfTimesPlayerEnteredCamp < 0 || !quest.hasFeature) return;
        quest.isEnabled = true;
        ChooseNewQuest(diamond);
        ReportSlots("visible");
    }

    /// <summary>
    /// The HUD's once-a-second check: renews the orders once their day is over. A clock behind the last renewal is
    /// not a reason to renew: the renewal is stamped again at that clock, so the wait starts over.
    /// </summary>
    public bool HudCheck()
    {
        if (quest.activeQuestInfos.Count == 0 || !Trusted) return false;
        var now = ServerNow();
        if (quest.lastRefreshTime != DailyQuest.Never && now < quest.lastRefreshTime) { quest.lastRefreshTime = now; return false; }
        if (GetTimeRemaining(false) > TimeSpan.Zero) return false;
        debug_RefreshTime = false;
        OnRefreshShip(true, 0);
        return true;
    }

    public bool ShouldRefresh => quest.lastRefreshTime == DailyQuest.Never || (Trusted && ServerNow() > GetNextRefreshTime());

    public DateTime GetNextRefreshTime() => debug_RefreshTime ? quest.lastRefreshTime.AddMinutes(debug_Time) : quest.lastRefreshTime.AddDays(1);

    /// <summary>The last renewal was on an earlier UTC day (or never).</summary>
    public bool ShouldRefreshCost => quest.lastRefreshTime == DailyQuest.Never || ServerNow() >= quest.lastRefreshTime.Date.AddDays(1);

    /// <summary>
    /// Time left. For the orders: a clock not later than the last renewal (just renewed, or set back) leaves the
    /// whole span, so nothing is due. For the shop: until the next UTC midnight after its day.
    /// </summary>
    public TimeSpan GetTimeRemaining(bool isShop)
    {
        var now = ServerNow();
        if (isShop) return quest.lastShopRefreshTime.Date.AddDays(1) - now;
        if (now <= quest.lastRefreshTime) return GetNextRefreshTime() - quest.lastRefreshTime;
        return GetNextRefreshTime() - now;
    }

    /// <summary>The orders' time left as total hours, minutes and seconds: a full day reads "24:00:00".</summary>
    public string GetTimeRemainingFormatted()
    {
        var left = GetTimeRemaining(false);
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)left.TotalHours, left.Minutes, left.Seconds);
    }

    /// <summary>The smart timed shop's day: true (and recorded) once per UTC day on a trusted clock.</summary>
    public bool ShouldRefreshShop()
    {
        var now = ServerNow();
        if (quest.lastShopRefreshTime == DailyQuest.Never) { quest.lastShopRefreshTime = now; return true; }
        if (!(now > quest.lastShopRefreshTime.Date.AddDays(1)) || !Trusted) return false;
        quest.lastShopRefreshTime = now;
        return true;
    }

    // ---------------------------------------------------------------- paid renewal

    /// <summary>The price the popup shows: back at the ladder's start on a new UTC day.</summary>
    public int CurrentRefreshCost()
    {
        if (ShouldRefreshCost) quest.costOfRefresh = DailyQuest.BaseRefreshCost;
        return quest.costOfRefresh;
    }

    /// <summary>
    /// Charges the day's price, raises the price a step and renews. The renewal starts the price again when the
    /// orders it replaces were drawn on an earlier UTC day, so the first paid renewal of a day leaves the next at
    /// the start too: a day runs 20, 20, 40, 80 ... False (nothing renewed) when the gems are short.
    /// </summary>
    public bool TryPaidRefresh()
    {
        int cost = CurrentRefreshCost();
        if (!_world.TryChargePremium(cost, EnumEconSpendType.RESIDENT_ORDER_REFRESH)) return false;
        quest.costOfRefresh = RefreshCostLadder.Next(cost);
        OnRefreshShip(true, cost);
        return true;
    }

    // ---------------------------------------------------------------- choosing

    public DailyQuestActiveInfo[] ChooseNewQuest(int diamond)
    {
        // the first renewal of a UTC day, free or paid, starts the price again (tested before the new stamp)
        if (ShouldRefreshCost) quest.costOfRefresh = DailyQuest.BaseRefreshCost;
        ThinkingAnalyticsCustom.TrackResidentOrder(diamond != 0 ? TA_ResidentOrderType.Diamond_Refresh : TA_ResidentOrderType.Refresh, diamond);
        quest.previousQuestIds = new List<string>(quest.activeQuestInfos.Count);
        foreach (var s in quest.activeQuestInfos) quest.previousQuestIds.Add(s.questId);
        ReportSlots("time_out");

        int stars = _world.TotalStars;
        var candidates = new List<DailyQuestData>();
        foreach (var row in allData) if (row.levelRange.Contains(stars)) candidates.Add(row);
        foreach (var id in quest.previousQuestIds)
        {
            if (string.IsNullOrEmpty(id) || candidates.Count <= SlotCount) continue;
            int at = candidates.FindIndex(c => c.questId == id);
            if (at >= 0) candidates.RemoveAt(at);
        }
        if (candidates.Count == 0 && allData.Count > 0) candidates.Add(allData[0]);
        var picked = GetRandomQuest(RandomSortList(candidates));

        quest.activeQuestInfos.Clear();
        foreach (var row in picked)
            quest.activeQuestInfos.Add(new DailyQuestActiveInfo(row, QUEST_TEXT_KEYS[_world.RandomInt(0, QUEST_TEXT_KEYS.Length - 1)], _world.RandomInt));
        quest.lastRefreshTime = ServerNow();
        quest.playerHasLookedAtQuest = false;
        currentSelectedIndex = 0;
        return quest.activeQuestInfos.ToArray();
    }

    public List<DailyQuestData> RandomSortList(List<DailyQuestData> list)
    {
        var result = new List<DailyQuestData>(list.Count);
        foreach (var item in list) result.Insert(_world.RandomInt(0, result.Count), item);
        return result;
    }

    /// <summary>
    /// Three rows by weight. The passes are bounded: when they have not found three, the rows of positive weight
    /// not yet taken fill up in order (a row of weight 0 is never taken), so a table with few weights cannot hang.
    /// </summary>
    private List<DailyQuestData> GetRandomQuest(List<DailyQuestData> candidates)
    {
        if (candidates.Count <= SlotCount) return candidates;
        var taken = new List<DailyQuestData>(SlotCount);
        var left = new List<DailyQuestData>(candidates);
        int total = 0;
        foreach (var c in candidates) total += Math.Max(0, c.weight);
        if (total <= 0) return taken;
        for (int pass = 0; pass < MaxPickPasses && taken.Count < SlotCount; pass++)
            for (int i = 0; i < left.Count && taken.Count < SlotCount;)
            {
                if (_world.RandomInt(0, total - 1) < left[i].weight) { taken.Add(left[i]); left.RemoveAt(i); }
                else i++;
            }
        for (int i = 0; i < left.Count && taken.Count < SlotCount; i++) if (left[i].weight > 0) taken.Add(left[i]);
        return taken;
    }

    // ---------------------------------------------------------------- slots

    public DailyQuestActiveInfo[] Slots => quest.activeQuestInfos.ToArray();
    public bool HasAtLeastOneQuest => quest.activeQuestInfos.Exists(s => s.HasQuest);

    public int CurrentSelectedIndex
    {
        get
        {
            if (currentSelectedIndex >= 0) return currentSelectedIndex;
            return quest.activeQuestInfos.FindIndex(s => s.HasQuest);
        }
    }

    /// <summary>Requested objects standing in the camp for a slot, at most what the slot still needs.</summary>
    public int GetCountOfRequestedItemAvailableInCamp(int index)
    {
        if (index < 0 || index >= quest.activeQuestInfos.Count) return 0;
        var s = quest.activeQuestInfos[index];
        if (!s.HasQuest) return 0;
        return Math.Clamp(_world.CountLive(s.requestedItemId), 0, Math.Max(0, s.requestedItemCount - s.collectedItemCount));
    }

    /// <summary>Slots whose whole remaining request stands in the camp (the HUD pip).</summary>
    public int ShouldShowHasFinishNum()
    {
        int n = 0;
        for (int i = 0; i < quest.activeQuestInfos.Count; i++)
        {
            var s = quest.activeQuestInfos[i];
            if (s.HasQuest && !s.IsCompleted && GetCountOfRequestedItemAvailableInCamp(i) >= s.requestedItemCount - s.collectedItemCount) n++;
        }
        return n;
    }

    /// <summary>Some open order has its whole remaining request standing in the camp (the ship's give icon).</summary>
    public bool ShouldShowCollectItemsButton => ShouldShowHasFinishNum() > 0;

    /// <summary>The orders were not looked at since they were chosen (the ship's new-order icon).</summary>
    public bool ShouldShowNotLookedIndicator => !quest.playerHasLookedAtQuest;

    public void OnQuestPopupOpen()
    {
        quest.playerHasLookedAtQuest = true;
        ReportSlots("click");
    }

    /// <summary>The ship (or another screen's jump) asks for the orders window.</summary>
    public void OnTap() => DailyCamp.OnTapShip();

    /// <summary>A living ship stands on the board.</summary>
    public bool IsVisible => DailyCamp.FindShip() is not null;

    /// <summary>Hands the selected slot's objects over from the camp; answers how many were taken.</summary>
    public int CollectAvailableItemsFromCamp()
    {
        int index = CurrentSelectedIndex;
        if (index < 0 || index >= quest.activeQuestInfos.Count) return 0;
        var s = quest.activeQuestInfos[index];
        if (!s.HasQuest) return 0;
        int want = Math.Min(GetCountOfRequestedItemAvailableInCamp(index), s.requestedItemCount - s.collectedItemCount);
        if (want <= 0) return 0;
        int took = Math.Clamp(_world.TakeLive(s.requestedItemId, want), 0, want);
        s.collectedItemCount += took;
        return took;
    }

    public bool ThrowDiceForBonus(int index) => _world.RandomInt(0, 99) < quest.activeQuestInfos[index].bonusChance;

    /// <summary>
    /// Pays a completed order: its reward objects, the bonus when the dice allow, then empties the slot and saves at
    /// once, so the paid order and its reward go out together. Answers whether the order was paid.
    /// </summary>
    public bool CompleteQuest(int index, Action? completeCallback = null)
    {
        if (index < 0 || index >= quest.activeQuestInfos.Count) return false;
        var s = quest.activeQuestInfos[index];
        if (!s.HasQuest || !s.IsCompleted) return false;
        for (int i = 0; i < s.rewardItemCount; i++)
            if (!_world.Deliver(s.rewardedItemId, RewardBubble)) { EngineLog.Error("Daily quests: could not deliver reward " + s.rewardedItemId); break; }
        if (ThrowDiceForBonus(index))
            for (int i = 0; i < s.bonusItemCount; i++)
                if (!_world.Deliver(s.bonusItemId, BonusBubble)) { EngineLog.Error("Daily quests: could not deliver bonus " + s.bonusItemId); break; }
        while (quest.previousQuestIds.Count < SlotCount) quest.previousQuestIds.Add("");
        quest.previousQuestIds[index] = s.questId;
        quest.numOfQuestsCompleted++;
        VxAnalyticsHelper.SendDailyQuestEvent(s.questId, "collect");
        ThinkingAnalyticsCustom.TrackResidentOrder(TA_ResidentOrderType.Complete, 0);
        _world.DropOrderEggs();
        s.requestedItemCount = -1;
        _world.SaveNow();
        completeCallback?.Invoke();
        return true;
    }
}
