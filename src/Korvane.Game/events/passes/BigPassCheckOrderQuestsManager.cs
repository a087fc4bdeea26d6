using Zarvo.Framework.Core;
using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>What the event level's orders need from the rest of the game; tests give their own.</summary>
public interface IOrderQuestWorld
{
    DateTime ServerNow { get; }
    /// <summary>The server time has been synced (no automatic redraw on an unsynced clock).</summary>
    bool ClockSynced { get; }
    int TotalStars { get; }
    /// <summary>The level id of the live event, or null.</summary>
    string? EventLevelId { get; }
    /// <summary>0 ≤ answer &lt; n.</summary>
    int RandomBelow(int n);
    /// <summary>Objects of a kind standing on the board, alive and not a key object.</summary>
    int Count(string kind);
    /// <summary>Takes up to that many of them from the board; answers how many were taken.</summary>
    int Take(string kind, int count);
    /// <summary>The role creature of the live event stands on the board.</summary>
    bool RoleOnBoard();
    /// <summary>The object is the live event's role creature.</summary>
    bool IsRole(DrawnObject target);
    bool TryChargePremium(int gems);
    void ShowNotEnoughPremium();
    void CreditBanknotes(int amount);
    /// <summary>Writes the player data and the level in one batch.</summary>
    void SaveNow();
}

/// <summary>
/// The orders of the event level: up to four at a time, drawn by weight from the order table for the player's stars
/// and the event level, redrawn every 6 hours on the server clock (the moments keep their 6-hour grid however long
/// the player was away) or at once for gems at a price that climbs through the day, and handed over from the board
/// for banknotes. The order screen and the HUD's order button read and drive it.
/// </summary>
public static class BigPassCheckOrderQuestsManager
{
    public const string k_DataBigPassCheckOrderQuestsFileName = "_Data_BigPassCheck_OrderQuests";
    public const int MAX_ORDERQUESST_COUNT = 4;
    public const int REFRESH_QUESTS_HOURS = 6;
    private static readonly TimeSpan Period = TimeSpan.FromHours(REFRESH_QUESTS_HOURS);

    public static List<BigPassCheckOrderQuestData> allData = new();
    public static Dictionary<string, BigPassCheckOrderQuestData> dataById = new(StringComparer.Ordinal);
    /// <summary>The automatic-redraw moment has passed; the open order screen redraws and lowers it.</summary>
    public static bool IsRefrrshQuest;
    public static BigPassCheckOrderQuest? Quest;
    private static bool hasRegistAction;
    public static IOrderQuestWorld World = new GameOrderQuestWorld();

    // ------------------------------------------------------------------ table

    /// <summary>The data-load step: the order table, and the game-action listener once.</summary>
    public static void LoadBigPassCheckOrderQuests()
    {
        var table = BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataBigPassCheckOrderQuestsFileName);
        var rows = new List<string[]>();
        if (table is not null) foreach (var r in table.Rows) rows.Add(r.Data.Select(c => c.String ?? "").ToArray());
        SetTable(Read(rows, out var problems));
        foreach (var p in problems) DataTableFaults.Report(k_DataBigPassCheckOrderQuestsFileName, p);
        if (!hasRegistAction)
        {
            hasRegistAction = true;
            GameActionHandler.OnAction += OnActionHandler;
        }
    }

    public static void SetTable(List<BigPassCheckOrderQuestData> rows)
    {
        allData = rows;
        dataById = new(StringComparer.Ordinal);
        foreach (var r in rows) dataById.TryAdd(r.questId, r);
    }

    /// <summary>Rows that do not read are reported and skipped; a repeated quest id keeps its first row.</summary>
    public static List<BigPassCheckOrderQuestData> Read(IEnumerable<string[]> rows, out List<string> problems)
    {
        problems = new();
        var result = new List<BigPassCheckOrderQuestData>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        int line = 0;
        foreach (var cells in rows)
        {
            line++;
            string Cell(int i) => i < cells.Length ? (cells[i] ?? "").Trim() : "";
            string id = Cell(0);
            string? fault = null;
            RangeI? stars = null, count = null;
            int weight = 0, reward = 0;
            if (id.Length == 0) fault = "no quest id";
            else if (!ids.Add(id)) fault = "repeated quest id (the first row stands)";
            else if (!TryRange(Cell(1), out stars)) fault = "bad star range";
            else if (!TryInt(Cell(2), out weight) || weight < 0) fault = "bad weight";
            else if (Cell(3).Length == 0) fault = "no requested object";
            else if (!TryRange(Cell(4), out count) || count!.Min < 1 || count.Max < count.Min) fault = "bad requested count";
            else if (!TryInt(Cell(6), out reward) || reward < 0) fault = "bad banknote count";
            else if (Cell(7).Length == 0) fault = "no event level";
            if (fault is not null)
            {
                problems.Add("row " + line.ToString(CultureInfo.InvariantCulture) + " (" + id + "): " + fault + "; skipped");
                continue;
            }
            result.Add(new BigPassCheckOrderQuestData
            {
                questId = id, levelRange = stars!, weight = weight, requestedItemId = Cell(3), requestItemCount = count!,
                rewardItemName = Cell(5), rewardItemCount = reward, levelName = Cell(7),
            });
        }
        return result;
    }

    private static bool TryInt(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    private static bool TryRange(string s, out RangeI? range)
    {
        range = null;
        var parts = s.Split(',');
        if (parts.Length is < 1 or > 2 || !TryInt(parts[0].Trim(), out int a)) return false;
        int b = a;
        if (parts.Length == 2 && !TryInt(parts[1].Trim(), out b)) return false;
        range = new RangeI(a, b);
        return true;
    }

    // ------------------------------------------------------------------ save

    public static void OnSave(SaveData_BigPassCheckOrderQuests r) => (Quest ?? NoQuest).WriteTo(r);

    // What a player with no order quest saves: a quest as a new one stands (only ever written from).
    private static readonly BigPassCheckOrderQuest NoQuest = new();

    public static void OnLoad(SaveData_BigPassCheckOrderQuests r)
    {
        Quest = string.IsNullOrEmpty(r.m_id) && r.m_activeQuests.Count == 0 ? null : new BigPassCheckOrderQuest(r);
        IsRefrrshQuest = false;
    }

    internal static void ResetForTests()
    {
        Quest = null;
        IsRefrrshQuest = false;
    }

    // ------------------------------------------------------------------ entering and starting

    /// <summary>A level finished loading and it is an event level.</summary>
    public static void OnEnterEvent()
    {
        if (World.EventLevelId is not { Length: > 0 } level) return;
        if (Quest is null || Quest.currentID != level) Quest = new BigPassCheckOrderQuest(level);
        if (World.RoleOnBoard()) Quest.isStarted = true;
        if (IsEnabled())
        {
            ResetRefreshCountIfNeed();
            RefreshQuestsIfNeed();
        }
    }

    /// <summary>The role creature's first appearance on the event board draws a fresh set.</summary>
    public static void OnActionHandler(GameActionTypeID id, DrawnObject? target, int actionCount, List<DrawnObject>? optional)
    {
        if (id != GameActionTypeID.Create || target is null || !Game.InAnEventArea) return;
        if (World.EventLevelId is not { Length: > 0 } level) return;
        if (Quest is { isStarted: true } q && q.currentID == level) return;
        if (!World.IsRole(target)) return;
        if (Quest is null || Quest.currentID != level) Quest = new BigPassCheckOrderQuest(level);
        Quest.isStarted = true;
        Quest.totalRefreshCount = 0;
        Quest.refreshCountDay = World.ServerNow.Date;
        RefreshQuests(false);
    }

    public static bool IsEnabled() => Quest is { isStarted: true } q && World.EventLevelId is { Length: > 0 } level && q.currentID == level;

    /// <summary>The record belongs to the live event's level (started or not).</summary>
    public static bool IsForCurrentEvent => Quest is { } q && World.EventLevelId is { Length: > 0 } level && q.currentID == level;

    // ------------------------------------------------------------------ drawing

    /// <summary>Draws new orders now; a paid redraw counts for the day and restarts the 6-hour period.</summary>
    public static void RefreshQuests(bool force)
    {
        if (Quest is not { } q) return;
        ChooseNewQuest();
        var now = World.ServerNow;
        if (q.lastShopRefreshTime == BigPassCheckOrderQuest.Never) q.lastShopRefreshTime = now + Period;
        q.lastRefreshTime = now;
        if (force)
        {
            ResetRefreshCountIfNeed();
            q.totalRefreshCount++;
            q.lastShopRefreshTime = now + Period;
        }
    }

    /// <summary>Draws when due: the first draw of a record, or (on a synced clock) once the redraw moment has passed.</summary>
    public static bool RefreshQuestsIfNeed()
    {
        if (Quest is not { } q || !IsForCurrentEvent) return false;
        if (q.lastShopRefreshTime == BigPassCheckOrderQuest.Never)
        {
            RefreshQuests(false);
            return true;
        }
        if (!World.ClockSynced) return false;
        var now = World.ServerNow;
        if (now <= q.lastShopRefreshTime) return false;
        Advance(q, now);
        RefreshQuests(false);
        return true;
    }

    /// <summary>The paid-redraw count falls back to 0 on a new UTC day (its own day stamp; a draw never moves it).</summary>
    public static bool ResetRefreshCountIfNeed()
    {
        if (Quest is not { } q) return false;
        var today = World.ServerNow.Date;
        if (q.refreshCountDay != BigPassCheckOrderQuest.Never && today <= q.refreshCountDay) return false;
        q.totalRefreshCount = 0;
        q.refreshCountDay = today;
        return true;
    }

    public static DateTime GetNextRefreshShopTime() => Quest?.lastShopRefreshTime ?? BigPassCheckOrderQuest.Never;

    /// <summary>Time to the next automatic redraw; a passed moment moves on along its 6-hour grid and raises the flag.</summary>
    public static TimeSpan GetTimeRemaining()
    {
        if (Quest is not { } q || q.lastShopRefreshTime == BigPassCheckOrderQuest.Never) return TimeSpan.Zero;
        var now = World.ServerNow;
        if (now >= q.lastShopRefreshTime) Advance(q, now);
        return q.lastShopRefreshTime - now;
    }

    /// <summary>The first moment of the old grid (old moment plus whole periods) after now.</summary>
    private static void Advance(BigPassCheckOrderQuest q, DateTime now)
    {
        long periods = (now - q.lastShopRefreshTime).Ticks / Period.Ticks + 1;
        q.lastShopRefreshTime += TimeSpan.FromTicks(periods * Period.Ticks);
        IsRefrrshQuest = true;
    }

    /// <summary>Up to four orders of different kinds from the rows for the player's stars and this event level.</summary>
    public static void ChooseNewQuest()
    {
        if (Quest is not { } q) return;
        var pool = RandomSortList(Pool(q.currentID, World.TotalStars));
        var chosen = GetRandomQuest(pool);
        q.activeQuestInfos.Clear();
        foreach (var row in chosen)
        {
            int count = row.requestItemCount.Min + World.RandomBelow(row.requestItemCount.Max - row.requestItemCount.Min + 1);
            q.activeQuestInfos.Add(new BigPassCheckOrderQuestActiveInfo
            {
                questId = row.questId, requestedItemId = row.requestedItemId, requestedItemCount = count,
                rewardedItemId = row.rewardItemName, rewardItemCount = row.rewardItemCount,
            });
            ThinkingAnalyticsCustom.TrackBigpassOrder(row.requestedItemId, ReBigPassOrderType.Trigger, row.rewardItemCount);
        }
    }

    /// <summary>
    /// The rows of the level for the stars; when none fits, the level's nearest band: its top band for a player past
    /// the table, else its lowest band. Rows of other event levels never stand in.
    /// </summary>
    public static List<BigPassCheckOrderQuestData> Pool(string levelId, int stars)
    {
        var pool = new List<BigPassCheckOrderQuestData>();
        var level = new List<BigPassCheckOrderQuestData>();
        foreach (var r in allData)
        {
            if (r.levelName != levelId) continue;
            level.Add(r);
            if (r.FitsStars(stars)) pool.Add(r);
        }
        if (pool.Count > 0 || level.Count == 0) return pool;
        bool pastAll = level.TrueForAll(r => stars >= r.levelRange.Max);
        int band = pastAll ? level.Max(r => r.levelRange.Min) : level.Min(r => r.levelRange.Min);
        foreach (var r in level) if (r.levelRange.Min == band) pool.Add(r);
        return pool;
    }

    /// <summary>A uniformly random order: each row goes in at a random place of the list built so far.</summary>
    public static List<BigPassCheckOrderQuestData> RandomSortList(List<BigPassCheckOrderQuestData> list)
    {
        var result = new List<BigPassCheckOrderQuestData>(list.Count);
        foreach (var r in list) result.Insert(World.RandomBelow(result.Count + 1), r);
        return result;
    }

    /// <summary>
    /// Up to four rows by weight, no two of one kind: each pick is among the rows whose kind is not taken yet, a row
    /// of weight w having w chances in their total; rows of weight 0 are never picked.
    /// </summary>
    public static List<BigPassCheckOrderQuestData> GetRandomQuest(List<BigPassCheckOrderQuestData> pool)
    {
        var taken = new List<BigPassCheckOrderQuestData>();
        var kinds = new HashSet<string>(StringComparer.Ordinal);
        while (taken.Count < MAX_ORDERQUESST_COUNT)
        {
            long total = 0;
            foreach (var r in pool) if (r.weight > 0 && !kinds.Contains(r.requestedItemId)) total += r.weight;
            if (total == 0) break;
            long c = World.RandomBelow((int)Math.Min(int.MaxValue, total));
            long sum = 0;
            foreach (var r in pool)
            {
                if (r.weight <= 0 || kinds.Contains(r.requestedItemId)) continue;
                sum += r.weight;
                if (c >= sum) continue;
                taken.Add(r);
                kinds.Add(r.requestedItemId);
                break;
            }
        }
        return taken;
    }

    // ------------------------------------------------------------------ counting

    /// <summary>Open orders whose whole request stands on the board now (the HUD badge).</summary>
    public static int GetFinishableQuestCount()
    {
        if (Quest is not { } q) return 0;
        int n = 0;
        foreach (var o in q.activeQuestInfos)
            if (!o.IsCompleted && World.Count(o.requestedItemId) >= o.requestedItemCount) n++;
        return n;
    }

    /// <summary>For each of the four slots, the objects of its kind on the board, at most the order's remaining count.</summary>
    public static int[] GetCountquestedItemInCamp()
    {
        var counts = new int[MAX_ORDERQUESST_COUNT];
        if (Quest is not { } q) return counts;
        var remaining = GetRemainingItemCount();
        for (int i = 0; i < q.activeQuestInfos.Count && i < counts.Length; i++)
            counts[i] = Math.Clamp(World.Count(q.activeQuestInfos[i].requestedItemId), 0, Math.Max(0, remaining[i]));
        return counts;
    }

    public static int[] GetRemainingItemCount()
    {
        if (Quest is not { } q) return Array.Empty<int>();
        var left = new int[q.activeQuestInfos.Count];
        for (int i = 0; i < left.Length; i++) left[i] = q.activeQuestInfos[i].requestedItemCount - q.activeQuestInfos[i].collectedItemCount;
        return left;
    }

    public static MatchObjectDefinition? GetItemDefinition(string? id) =>
        id is { Length: > 0 } && MatchObjectDefinition.Definitions.TryGetValue(id, out var d) ? d : null;

    // ------------------------------------------------------------------ hand-over and paid redraw

    /// <summary>
    /// Hands an open order over: its whole remaining request must stand on the board now (checked here, not only by
    /// the button); the objects leave the board, the order completes and pays its banknotes, and the player data and
    /// the level are written in one batch. False, with nothing changed, otherwise.
    /// </summary>
    public static bool CompleteQuest(int index)
    {
        if (Quest is not { } q || index < 0 || index >= q.activeQuestInfos.Count) return false;
        var o = q.activeQuestInfos[index];
        if (o.IsCompleted || World.Count(o.requestedItemId) < o.Remaining) return false;
        ThinkingAnalyticsCustom.TrackBigpassOrder(o.requestedItemId, ReBigPassOrderType.Complete, o.rewardItemCount);
        int taken = World.Take(o.requestedItemId, o.Remaining);
        o.collectedItemCount += taken;
        if (o.IsCompleted) World.CreditBanknotes(o.rewardItemCount);
        World.SaveNow();
        return o.IsCompleted;
    }

    /// <summary>The paid redraw: the day's price in gems, or the not-enough-gems offer and nothing else.</summary>
    public static bool TryPaidRefresh()
    {
        if (Quest is not { } q) return false;
        ResetRefreshCountIfNeed();
        if (!World.TryChargePremium(q.CurrentRefreshCost))
        {
            World.ShowNotEnoughPremium();
            return false;
        }
        RefreshQuests(true);
        World.SaveNow();
        return true;
    }
}

/// <summary>The game's own world for the event level's orders.</summary>
public sealed class GameOrderQuestWorld : IOrderQuestWorld
{
    private readonly Random _random = new();

    public DateTime ServerNow => VxDate.ServiceUtcTime;
    public bool ClockSynced => VxServices.TryGetTimerService() is not { isDirty: true };
    public int TotalStars => LevelDataManager.TotalStarsEarned;
    public string? EventLevelId => VxEventManager.eventDefinition?.GetLevelId();
    public int RandomBelow(int n) => n <= 1 ? 0 : _random.Next(n);

    private static List<DrawnObject>? Registered(string kind) =>
        MatchObjectDefinition.Definitions.TryGetValue(kind, out var def) && DrawnObject.DrawnObjectLists.TryGetValue(def, out var list) ? list : null;

    public static bool Qualifies(DrawnObject o) =>
        !o.IsDead && !o.IsDestroyed && o.m_metaCell is { HasCell: true } && o.GetComponent<Component_KeyObject>() is not { IsDestroyed: false };

    public int Count(string kind)
    {
        if (Registered(kind) is not { } list) return 0;
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (Qualifies(list[i])) n++;
        return n;
    }

    public int Take(string kind, int count)
    {
        if (Registered(kind) is not { } list) return 0;
        var chosen = new List<DrawnObject>();
        foreach (var o in list) if (chosen.Count < count && Qualifies(o)) chosen.Add(o);
        foreach (var o in chosen) o.DestroyDrawnObject_Immediate();
        return chosen.Count;
    }

    private static string? RoleChain()
    {
        var name = VxEventManager.eventDefinition?.RoleName;
        return name is { Length: > 0 } && MatchObjectDefinition.Definitions.TryGetValue(name, out var def) && def.m_locKey_Chain.Length > 0 ? def.m_locKey_Chain : null;
    }

    public bool RoleOnBoard()
    {
        if (RoleChain() is not { } chain) return false;
        foreach (var (def, list) in DrawnObject.DrawnObjectLists)
            if (def.IsAMonsterDef && def.m_locKey_Chain == chain && list.Count > 0) return true;
        return false;
    }

    public bool IsRole(DrawnObject target) => target.Definition is { IsAMonsterDef: true } d && RoleChain() is { } chain && d.m_locKey_Chain == chain;

    public bool TryChargePremium(int gems) => Currencies.TryCharge(CurrencyID.Premium, gems, EnumEconSpendType.TRADE_ORDER_REFRESH);
    public void ShowNotEnoughPremium() => Currencies.ShowNotEnoughPremiumCurrency(false);

    public void CreditBanknotes(int amount)
    {
        if (amount <= 0) return;
        Currencies.Banknote = (int)Math.Min(int.MaxValue, (long)Currencies.Banknote + amount);
        Currencies.Charge(CurrencyID.Banknote, amount, EnumEconSpendType.TRADE_ORDER_SETTLEMENTS, null, 0, null, null, null, 1);
    }

    public void SaveNow()
    {
        try
        {
            if (SaveLoad.SAVE_DISABLED || !VxSaveLoad.saveAccessors.ContainsKey(VxSaveLoad.PLAYER)) return;
            if (!VxSaveLoad.AutoSaveLevel()) VxSaveLoad.SaveEssentials(false);
        }
        catch (Exception e) { GuiManager.ErrorMessage(e, "Saving the event level's orders failed"); }
    }
}
