using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>How a draw attempt ended.</summary>
public enum RouletteDrawStatus { Drawn, NotEnoughGems, NotEnoughTickets }

/// <summary>What a draw made: the rewards in draw order, with their counts already multiplied.</summary>
public sealed class RouletteDraw
{
    public RouletteDrawStatus Status;
    public bool IsTen, WasFree;
    public int Price, Multiplier = 1;
    public readonly List<string> Names = new();
    public readonly List<int> Counts = new();
}

/// <summary>One page of prizes: the names and counts shown together.</summary>
public sealed class TenPumpingReward
{
    public readonly List<string> RewardName = new();
    public readonly List<int> Count = new();
}

/// <summary>How a claim on the reward ladder ended.</summary>
public enum LadderClaimStatus { Paid, NotReached, AlreadyClaimed, NotShown }

/// <summary>What the ladder shows: up to two steps with their claimed flags, and the bar's fill.</summary>
public readonly record struct LadderView(List<SurpriseRouletteRechargeData> Steps, List<bool> Claimed, float Bar, bool AllDone);

/// <summary>
/// The rules of one roulette: prices and payment, the free daily single draw, single and ten draws with their
/// guaranteed picks and multipliers, the two double-chance gauges and the wheel, the reward ladder and its claims,
/// and the end of a period. The screen calls these and shows their results; the progress is the manager's record,
/// changed in place. The random source can be seeded, and the purse is swappable, so the rules run headless.
/// </summary>
public sealed class SurpriseRouletteRules
{
    private readonly Random? _random;

    /// <summary>The premium purse: can afford, charge and credit (the game's currencies unless swapped).</summary>
    public Func<int, bool> CanAffordGems = static n => Currencies.CanAfford(CurrencyID.Premium, n);
    public Action<int, bool> ChargeGems = static (n, ten) =>
        Currencies.Charge(CurrencyID.Premium, n, ten ? EnumEconSpendType.SURPRISE_ROULETTE_TEN : EnumEconSpendType.SURPRISE_ROULETTE_SINGLE, null, 0, null, null, null, 0);
    public Action<int> CreditGems = static n => Currencies.Credit(CurrencyID.Premium, n, EnumEconEarnType.SURPRISE_ROULETTE_CUMULATIVE);
    /// <summary>Today's free draw is still there (set at each daily refresh), and using it.</summary>
    public Func<bool> FreeDrawAvailable = static () => VxPlayer.IsMorningDay(MorningRefreshType.LuckDraw);
    public Action UseFreeDraw = static () => VxPlayer.ResetUnifiedRefresh(MorningRefreshType.LuckDraw, false);
    /// <summary>Reports each draw (analytics and the game action).</summary>
    public Action<SurpriseRouletteDataReceiving, SaveData_SurpriseRouletteRewards, RouletteDraw>? Drawn;

    /// <param name="random">A seeded source for tests; without one the game's shared random is used.</param>
    public SurpriseRouletteRules(Random? random = null) => _random = random;

    private float Chance(float total) => _random is null ? Globals.Random(0f, total) : (float)(_random.NextDouble() * total);
    private int Between(int min, int max) => _random is null ? Globals.RandomInt(min, max) : _random.Next(min, max + 1);

    public static bool IsPermanentDiamond(SurpriseRouletteDataReceiving r) => r.IsALong && r.CurrencyID == SRCurrencyID.Diamonds;

    /// <summary>A single draw on a permanent diamond roulette is free while today's free draw is there.</summary>
    public bool IsFreeSingle(SurpriseRouletteDataReceiving r) => IsPermanentDiamond(r) && FreeDrawAvailable();

    public int PriceOf(SurpriseRouletteDataReceiving r, bool ten) => ten ? r.TenPumping : IsFreeSingle(r) ? 0 : r.SinglePumping;

    /// <summary>Whether the purse holds the price (ticket prices against the ticket balance).</summary>
    public bool CanAfford(SurpriseRouletteDataReceiving r, bool ten) =>
        r.CurrencyID == SRCurrencyID.EggCoupon ? SurpriseRouletteManager.TicketsCount >= PriceOf(r, ten) : CanAffordGems(PriceOf(r, ten));

    /// <summary>Charges the draw and makes it; nothing is charged or drawn when the purse is short.</summary>
    public RouletteDraw Draw(SurpriseRouletteDataReceiving r, SaveData_SurpriseRouletteRewards record, bool ten)
    {
        var draw = new RouletteDraw { IsTen = ten };
        bool free = !ten && IsFreeSingle(r);
        int price = ten ? r.TenPumping : free ? 0 : r.SinglePumping;
        draw.Price = price;
        draw.WasFree = free;
        if (r.CurrencyID == SRCurrencyID.EggCoupon)
        {
            if (SurpriseRouletteManager.TicketsCount < price) { draw.Status = RouletteDrawStatus.NotEnoughTickets; return draw; }
            SurpriseRouletteManager.TicketsCount -= price;
        }
        else
        {
            if (!CanAffordGems(price)) { draw.Status = RouletteDrawStatus.NotEnoughGems; return draw; }
            ChargeGems(price, ten);
        }
        if (ten) MakeTen(r, record, draw); else MakeSingle(r, record, draw);
        Drawn?.Invoke(r, record, draw);
        return draw;
    }

    private void MakeSingle(SurpriseRouletteDataReceiving r, SaveData_SurpriseRouletteRewards record, RouletteDraw draw)
    {
        int m = record.m_SingleMultiple;
        if (m == 0) { record.m_SDoubleChance++; m = 1; }
        // The first and the third single draw on a roulette are guaranteed picks.
        var pick = record.m_singleCount is 0 or 2 ? Safety(r) : SurpriseRouletteManager.LuckDraw(Chance(SurpriseRouletteManager.GetRewardTotalWeight(r, true)), r, false);
        draw.Multiplier = m;
        draw.Names.Add(pick.RewardName);
        draw.Counts.Add(CountOf(pick) * m);
        if (IsPermanentDiamond(r)) UseFreeDraw();
        record.m_Amount++;
        record.m_singleCount++;
    }

    private void MakeTen(SurpriseRouletteDataReceiving r, SaveData_SurpriseRouletteRewards record, RouletteDraw draw)
    {
        int m = record.m_TenMultiple;
        if (m == 0) { record.m_TDoubleChance++; m = 1; }
        draw.Multiplier = m;
        float total = SurpriseRouletteManager.GetRewardTotalWeight(r, false);
        for (int i = 0; i < 10; i++)
        {
            // Nine weighted picks, the tenth from the safety set.
            var pick = i < 9 ? SurpriseRouletteManager.LuckDraw(Chance(total), r, true) : Safety(r);
            draw.Names.Add(pick.RewardName);
            draw.Counts.Add(CountOf(pick) * m);
            record.m_Amount++;
        }
    }

    private SurpriseRouletteRewardData Safety(SurpriseRouletteDataReceiving r)
    {
        var set = SurpriseRouletteManager.FindSafetyReward(r);
        return set[Between(0, set.Count - 1)];
    }

    /// <summary>A count from the entry's range, both ends included.</summary>
    public int CountOf(SurpriseRouletteRewardData e) =>
        e.RewardCount_Min >= e.RewardCount_Max ? e.RewardCount_Max : Between(e.RewardCount_Min, e.RewardCount_Max);

    /// <summary>
    /// After the last prize of a draw closes (and when the screen opens): the multiplier the draw used is consumed,
    /// and the wheel is due when a spin is pending or a gauge is full (the pending spin is then marked).
    /// </summary>
    public static bool AfterPrizes(SurpriseRouletteDataReceiving r, SaveData_SurpriseRouletteRewards record, bool wasSingle, bool wasTen)
    {
        if (wasSingle && record.m_SingleMultiple != 0) record.m_SingleMultiple = 0;
        if (wasTen && record.m_TenMultiple != 0) record.m_TenMultiple = 0;
        if (record.m_IsDouble || record.m_SDoubleChance >= r.SDoubleChance || record.m_TDoubleChance >= r.TDoubleChance)
        {
            record.m_IsDouble = true;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Spins the wheel: a segment is chosen and its multiplier goes to the single gauge when it is full, else to the
    /// ten gauge when that is full, else to none; the gauge given a multiplier empties. Returns the segment.
    /// </summary>
    public int Spin(SurpriseRouletteDataReceiving r, SaveData_SurpriseRouletteRewards record, out int multiplier, out bool toSingle)
    {
        record.m_IsDouble = false;
        int a = Between(0, r.DoublingRanges.Count - 1);
        if (SurpriseRouletteManager.IsDebugMul)
        {
            SurpriseRouletteManager.IsDebugMul = false;
            int at = r.DoublingRanges.LastIndexOf(SurpriseRouletteManager.DebugMultiple);
            if (at >= 0) a = at;
        }
        multiplier = 0;
        toSingle = false;
        if (record.m_SDoubleChance >= r.SDoubleChance)
        {
            multiplier = record.m_SingleMultiple = r.DoublingRanges[a];
            record.m_SDoubleChance = 0;
            toSingle = true;
        }
        else if (record.m_TDoubleChance >= r.TDoubleChance)
        {
            multiplier = record.m_TenMultiple = r.DoublingRanges[a];
            record.m_TDoubleChance = 0;
        }
        return a;
    }

    /// <summary>The ladder as shown: the first two steps not done (the window is kept in the record), and the bar.</summary>
    public static LadderView Ladder(SurpriseRouletteDataReceiving r, SaveData_SurpriseRouletteRewards record)
    {
        var next = SurpriseRouletteManager.GetRechargeDatas(r, record.m_gear);
        int previous = record.m_gear.Count > 0 ? record.m_gear[^1] : 0;
        // The claimed flags run beside the shown steps: a window that does not match its flags starts afresh.
        if (record.m_currentGears.Count == 0 || record.m_isGearCalimed.Count != record.m_currentGears.Count)
        {
            record.m_currentGears.Clear();
            record.m_isGearCalimed.Clear();
            foreach (var s in next) { record.m_currentGears.Add(s.Gear); record.m_isGearCalimed.Add(false); }
        }
        if (next.Count > 0)
        {
            int top = record.m_currentGears.Count > 0 ? record.m_currentGears[^1] : next[^1].Gear;
            float bar = record.m_Amount > previous && top > previous ? Math.Min(1f, (record.m_Amount - previous) / (float)(top - previous)) : 0f;
            var claimed = new List<bool>(next.Count);
            for (int i = 0; i < next.Count; i++) claimed.Add(i < record.m_isGearCalimed.Count && record.m_isGearCalimed[i]);
            return new LadderView(next, claimed, bar, false);
        }
        // Every step done: the last one (and the one before it on an even ladder) shown as claimed.
        var steps = new List<SurpriseRouletteRechargeData>(2);
        int n = r.RechargeDatas.Count;
        if (n % 2 == 0 && n >= 2) steps.Add(r.RechargeDatas[n - 2]);
        steps.Add(r.RechargeDatas[n - 1]);
        var all = new List<bool>(steps.Count);
        foreach (var _ in steps) all.Add(true);
        return new LadderView(steps, all, 1f, true);
    }

    /// <summary>
    /// Claims a shown ladder step and pays it once: tickets to the balance, diamonds to the purse; an object is
    /// handed back to go into the loot orb. A step not reached, not shown or already claimed pays nothing.
    /// </summary>
    public LadderClaimStatus Claim(SurpriseRouletteDataReceiving r, SaveData_SurpriseRouletteRewards record, int gear, out SurpriseRouletteRechargeData? step)
    {
        step = null;
        foreach (var s in r.RechargeDatas) if (s.Gear == gear) { step = s; break; }
        int at = record.m_currentGears.IndexOf(gear);
        if (step is null || at < 0 || at >= record.m_isGearCalimed.Count) return record.m_gear.Contains(gear) ? LadderClaimStatus.AlreadyClaimed : LadderClaimStatus.NotShown;
        if (record.m_isGearCalimed[at] || record.m_gear.Contains(gear)) return LadderClaimStatus.AlreadyClaimed;
        if (record.m_Amount < gear) return LadderClaimStatus.NotReached;
        record.m_isGearCalimed[at] = true;
        switch (step.RechargeType)
        {
            case RechargeType.EggCoupon: SurpriseRouletteManager.TicketsCount += step.RechargeCount; break;
            case RechargeType.Gems: CreditGems(step.RechargeCount); break;
        }
        SaveGearCharge(record);
        return LadderClaimStatus.Paid;
    }

    /// <summary>
    /// Moves the ladder on: both shown steps claimed (or none shown) move to the done list; only the first claimed
    /// moves it alone; the first unclaimed moves nothing. The window then refills from the next steps not done.
    /// </summary>
    public static void SaveGearCharge(SaveData_SurpriseRouletteRewards record)
    {
        var flags = record.m_isGearCalimed;
        bool all = true;
        foreach (var f in flags) all &= f;
        if (all) record.m_gear.AddRange(record.m_currentGears);
        else if (flags[0]) record.m_gear.Add(record.m_currentGears[0]);
        else return;
        record.m_currentGears.Clear();
        record.m_isGearCalimed.Clear();
    }

    /// <summary>What the end of a period did to a roulette at one tick.</summary>
    public enum PeriodTick { Running, NeverEnds, Reset, Ended, Removed }

    /// <summary>
    /// The end of a period: a permanent roulette with a real end time resets its progress once after the end (its
    /// single-draw count and a pending spin stay); a timed one that has ended is taken away with its record.
    /// </summary>
    public static PeriodTick Tick(SurpriseRouletteDataReceiving r, SaveData_SurpriseRouletteRewards? record, long remaining)
    {
        if (r.IsALong)
        {
            if (r.Durationtimestamp == SurpriseRouletteManager.TimeValue) return PeriodTick.NeverEnds;
            if (remaining >= 1) return PeriodTick.Running;
            if (record is null || record.m_IsExpired) return PeriodTick.Ended;
            record.m_Amount = 0;
            record.m_currentGears.Clear(); record.m_gear.Clear(); record.m_isGearCalimed.Clear();
            record.m_TDoubleChance = record.m_SDoubleChance = record.m_SingleMultiple = record.m_TenMultiple = 0;
            record.m_IsExpired = true;
            return PeriodTick.Reset;
        }
        if (remaining >= 1) return PeriodTick.Running;
        SurpriseRouletteManager.RemoveRoulette(r);
        return PeriodTick.Removed;
    }

    /// <summary>The prize pages of a draw: every big award on a page of its own, in draw order, then one page with all.</summary>
    public static List<TenPumpingReward> Pages(IReadOnlyList<string> names, IReadOnlyList<int> counts, string bigAward)
    {
        var pages = new List<TenPumpingReward>();
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i] != bigAward || bigAward.Length == 0) continue;
            var p = new TenPumpingReward();
            p.RewardName.Add(names[i]); p.Count.Add(counts[i]);
            pages.Add(p);
        }
        var all = new TenPumpingReward();
        all.RewardName.AddRange(names); all.Count.AddRange(counts);
        pages.Add(all);
        return pages;
    }

    /// <summary>The reward list: the table sorted from the highest rarity down, equal rarities in table order.</summary>
    public static List<SurpriseRouletteRewardData> RewardList(SurpriseRouletteDataReceiving r, Func<string, RarityID>? rarity = null)
    {
        rarity ??= SurpriseRouletteRewardData.GetRarity;
        var list = new List<SurpriseRouletteRewardData>(r.RewardDatas);
        // A stable sort: the table's order decides among equals.
        return list.Select((e, i) => (e, i, k: (int)rarity(e.RewardName))).OrderByDescending(x => x.k).ThenBy(x => x.i).Select(x => x.e).ToList();
    }

    /// <summary>The count shown in the reward list: one number, or the range when its ends differ.</summary>
    public static string CountText(SurpriseRouletteRewardData e) =>
        e.RewardCount_Min == e.RewardCount_Max
            ? e.RewardCount_Min.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : e.RewardCount_Min.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + e.RewardCount_Max.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
