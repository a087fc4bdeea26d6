using Korvane.Engine;

namespace Zarvo.Korvane;

public static partial class ScratchCradCheckManager
{
    /// <summary>An integer from 0 up to but not including the bound (a test gives its own).</summary>
    public static Func<int, int> Random = static max => Globals.RandomInt(0, max - 1);
    /// <summary>The analytics of a settled row or of the coins: (object, count, currency, amount).</summary>
    public static Action<string, int, string, int> Track = ThinkingAnalyticsCustom.TrackScratchOffSettlement;

    private static readonly List<ScratchCardCheckRewardData> s_pool = new();

    /// <summary>The cards that can be drawn now, in table order: the current type's cards not won yet, the big prize only once enough cards were won.</summary>
    public static List<ScratchCardCheckRewardData> DrawPool()
    {
        s_pool.Clear();
        bool bigHeld = Receivereward.Count < toTalNumber;
        foreach (var c in allData)
        {
            if (c.TypeName != CurrentType || Receivereward.Contains(c.ScrarchCardId)) continue;
            if (bigHeld && BigRewardName.Length > 0 && c.RewardId1 == BigRewardName) continue;
            s_pool.Add(c);
        }
        return s_pool;
    }

    /// <summary>A card can be drawn now.</summary>
    public static bool CanDraw()
    {
        foreach (var c in DrawPool()) if (c.weight > 0) return true;
        return false;
    }

    /// <summary>
    /// Draws one card by weight and books it (won in every record, its prizes pending in the current record); empty
    /// text when nothing can be drawn. A card of weight 0 is never drawn.
    /// </summary>
    public static string GetRandomReward()
    {
        var pool = DrawPool();
        int total = 0;
        foreach (var c in pool) total += c.weight;
        if (total <= 0) return "";
        int r = Random(total);
        ScratchCardCheckRewardData? taken = null;
        int sum = 0;
        foreach (var c in pool)
        {
            sum += c.weight;
            if (sum > r) { taken = c; break; }
        }
        if (taken is null) return "";
        Book(taken);
        return taken.ScrarchCardId;
    }

    private static void Book(ScratchCardCheckRewardData card)
    {
        Receivereward.Add(card.ScrarchCardId);
        foreach (var rec in SaveDatas)
            foreach (var e in rec.m_RewardId)
                if (e.m_rewardName == card.ScrarchCardId) e.m_isReceive = true;
        if (Current is not { } current) return;
        for (int s = 0; s < 3; s++)
        {
            string name = card.Slot(s);
            if (name.Length == 0) continue;
            SaveData_ScratchCradRewardList? entry = null;
            foreach (var p in current.m_RewardList) if (p.m_rewardName == name) { entry = p; break; }
            if (entry is null) current.m_RewardList.Add(new SaveData_ScratchCradRewardList { m_rewardName = name, m_rewardCount = card.SlotCount(s) });
            else entry.m_rewardCount += card.SlotCount(s);
        }
    }

    /// <summary>
    /// The settlement of the current activity: every event object still in the camp and the unspent coins, at the
    /// table's rates, stored in the record (floors) to be paid once. Event objects inside containers and cases are
    /// taken out of them (the container keeps its other contents); those on the board are sold.
    /// </summary>
    public static void SetTLement()
    {
        settlementBanknote = settlementCoin = 0;
        if (Current is not { } record) return;
        var sell = new List<DrawnObject>();
        foreach (var row in settlementData)
        {
            int count = CountAndTake(row.blueprintName, sell);
            if (count == 0) continue;
            float amount = row.settlementCount * count;
            if (row.settlementblueprintName == Banknote) settlementBanknote += amount; else settlementCoin += amount;
            Track(row.blueprintName, count, row.settlementblueprintName, (int)MathF.Floor(amount));
        }
        int balance = Currencies.Scratchcard;
        if (balance > 0)
        {
            ScratchCardCheckSettlementData? rate = null;
            foreach (var row in settlementData) if (row.blueprintName == CoinRateRow) { rate = row; break; }
            if (rate is null) EngineLog.Error("[ScratchCard] the settlement table has no rate for leftover coins; they convert to nothing");
            else
            {
                float amount = rate.settlementCount * balance;
                settlementBanknote += amount;
                Track(CoinIconPrefix + CurrentType, balance, Banknote, (int)MathF.Floor(amount));
            }
        }
        foreach (var o in sell) o.TrySell(true, true);
        record.m_SettlementBanknote = (int)MathF.Floor(settlementBanknote);
        record.m_SettlementCoin = (int)MathF.Floor(settlementCoin);
    }

    private static int CountAndTake(string blueprint, List<DrawnObject> sell)
    {
        int count = 0;
        // Bubbles, orbs and cases: only the event entries leave, each counted.
        foreach (var o in DrawnObject.OffGridObjects) count += TakeFromLoot(o, blueprint, sell);
        foreach (var (def, list) in DrawnObject.DrawnObjectLists)
        {
            if (def.BlueprintName is "ProgressionDupe_Case_1x1" or "ProgressionDupe_Case_Purchased_1x1")
                foreach (var o in list) count += TakeFromLoot(o, blueprint, sell);
            if (def.BlueprintName != blueprint) continue;
            foreach (var o in list)
            {
                if (o.m_metaCell is not { HasCell: true } || o.IsDead || o.IsKeyObject || sell.Contains(o)) continue;
                count++;
                sell.Add(o);
            }
        }
        return count;
    }

    private static int TakeFromLoot(DrawnObject o, string blueprint, List<DrawnObject> sell)
    {
        if (!o.HasCustomLoot) return 0;
        int n = o.CustomLootBundle.RemoveAllLoot(blueprint);
        // A holder left with nothing inside goes with the settlement.
        if (n > 0 && !o.HasCustomLoot && !sell.Contains(o)) sell.Add(o);
        return n;
    }
}
