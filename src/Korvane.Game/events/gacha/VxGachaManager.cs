using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The live event's capsule gacha: the current event's four capsule sizes, the free, video and paid draws with
/// their daily counters (kept in the event's save record), the content a capsule gets when it is made, and the odds
/// the odds panels show. The event's tiers arrive from the server or the built-in events; a tier that is missing,
/// repeats a reward or holds a bad entry is reported once and left out or cleaned.
/// </summary>
public static class VxGachaManager
{
    public enum GachaLevel { Small = 0, Medium = 1, Large = 2, ExtraLarge = 3 }

    /// <summary>Video draws a day after a daily reset (never more than the wait list has entries).</summary>
    public const int DailyVideoDraws = 6;
    public const string ContainerBlueprint = StoreOrb.DefaultBubble;
    public const string ConfirmHeaderTerm = "Script/Dialog_ConfirmPurchase_Header", ConfirmBodyTerm = "Script/Dialog_ConfirmPurchase_Body",
        FreeLabelTerm = "Script/Event_Gacha_Free_Label";

    public static LiveEventGachaRO? gachaDefinition;
    public static TimeSpan gachaUnlockPeriod;

    // ------------------------------------------------------------------ seams

    /// <summary>The server-corrected UTC clock.</summary>
    public static Func<DateTime> Now = static () => VxDate.ServiceUtcTime;

    /// <summary>An integer from min to max, both included (the game's seeded random).</summary>
    public static Func<int, int, int> RandomInt = static (min, max) => Globals.RandomInt(min, max);

    /// <summary>Puts a drawn capsule on the board: a shop-cart container at the view's centre that swoops to a free cell.</summary>
    public static Func<string, bool> DropCapsule = DefaultDropCapsule;

    /// <summary>Asks the player to confirm a paid draw; the action runs on confirming.</summary>
    public static Action<LiveEventGachaTierRO, Action> ConfirmPurchase = DefaultConfirmPurchase;

    public static Action ShowNotEnoughPremium = static () => Currencies.ShowNotEnoughPremiumCurrency(false);

    public static void SetGachaDefinition(LiveEventGachaRO? definition) { gachaDefinition = definition; _reported.Clear(); }
    public static LiveEventGachaRO? GetGachaDefinition() => gachaDefinition;
    public static void SetGachaUnlockPeriod(long ticks) => gachaUnlockPeriod = TimeSpan.FromTicks(ticks);

    public static string TierKey(GachaLevel level) => level switch
    {
        GachaLevel.Medium => "medium",
        GachaLevel.Large => "large",
        GachaLevel.ExtraLarge => "extra_large",
        _ => "small",
    };

    private static SaveData_Event? Record => VxEventManager.GetEventSaveDataForCurrentEvent();
    private static VxLiveEventResponse? Response => VxEventManager.eventDefinition?.liveEventResponse;

    // ------------------------------------------------------------------ tiers

    private static readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    private static void ReportOnce(string key, string message)
    {
        if (_reported.Add(key)) EngineLog.Warning("[Gacha] " + message);
    }

    /// <summary>
    /// The tier of a size, or none: a missing tier, one without a capsule object or one whose reward ids repeat is
    /// reported once and left out.
    /// </summary>
    public static LiveEventGachaTierRO? GetTier(GachaLevel level)
    {
        string key = TierKey(level);
        if (gachaDefinition?.GachaTierMap is not { } map || !map.TryGetValue(key, out var tier) || tier is null || string.IsNullOrEmpty(tier.BlueprintName))
        {
            if (gachaDefinition is not null) ReportOnce("missing:" + key, "The event's gacha has no capsule '" + key + "'; it is left out.");
            return null;
        }
        if (tier.Items is { Count: > 1 } items)
        {
            for (int i = 1; i < items.Count; i++)
                for (int j = 0; j < i; j++)
                    if (items[i] is { } a && items[j] is { } b && a.RewardId == b.RewardId)
                    {
                        ReportOnce("repeat:" + key, "The event's gacha capsule '" + key + "' names the reward '" + a.RewardId + "' twice; it is left out.");
                        return null;
                    }
        }
        return tier;
    }

    /// <summary>An entry that can be drawn or shown: a reward id, a weight of 0 or more and a quantity of 1 or more; others are reported once.</summary>
    private static bool Usable(string tierKey, LiveEventGachaEntryRO? e)
    {
        if (e is { RewardId.Length: > 0, Weight: >= 0, Quantity: >= 1 }) return true;
        ReportOnce("entry:" + tierKey + ":" + (e?.RewardId ?? ""), "The event's gacha capsule '" + tierKey + "' holds a bad reward entry '" + (e?.RewardId ?? "") + "'; it is left out.");
        return false;
    }

    private static (int Min, int Max) RewardCount(LiveEventGachaTierRO tier)
    {
        int lo = Math.Max(0, tier.MinRewards);
        return (lo, Math.Max(lo, tier.MaxRewards));
    }

    // ------------------------------------------------------------------ counters

    /// <summary>Video draws left today: a record not yet set (-1) has the whole wait list; any other count below 0 has none.</summary>
    private static int VideoDrawsLeft(SaveData_Event record, VxLiveEventResponse response) =>
        record.m_RVFreeGachaCount == -1 ? response.RVFreeGachaTimeList?.Length ?? 0 : Math.Max(0, record.m_RVFreeGachaCount);

    /// <summary>A free draw is left today: fewer used than the event allows.</summary>
    public static bool IsGachaFree() => Record is { } r && Response is { } e && r.m_FreeGachaCount < e.FreeGachaMaxTimes;

    /// <summary>The free draws are used up and video draws remain today.</summary>
    public static bool IsRVGachaFree() => Record is { } r && Response is { } e && r.m_FreeGachaCount >= e.FreeGachaMaxTimes && VideoDrawsLeft(r, e) > 0;

    /// <summary>The wait since the last free or video draw has passed.</summary>
    public static bool IsCanWatchRv() => (gachaUnlockPeriod - Elapsed()).Ticks < 1;

    /// <summary>A video draw can be taken now.</summary>
    public static bool IsVideoDrawReady() => IsRVGachaFree() && IsCanWatchRv();

    public static DateTime GetTimeOfLastFreeGacha()
    {
        long stamp = Record?.m_timeOfLastFreeGacha ?? 0;
        if (stamp <= 0) return DateTime.MinValue;
        try { return DateTime.FromFileTimeUtc(stamp); }
        catch (ArgumentOutOfRangeException) { return DateTime.MinValue; }
    }

    private static TimeSpan Elapsed()
    {
        var last = GetTimeOfLastFreeGacha();
        return last == DateTime.MinValue ? TimeSpan.MaxValue : Now() - last;
    }

    /// <summary>The wait left before the next video draw (zero once it has passed).</summary>
    public static TimeSpan Remaining()
    {
        var elapsed = Elapsed();
        if (elapsed == TimeSpan.MaxValue) return TimeSpan.Zero;
        var left = gachaUnlockPeriod - elapsed;
        return left < TimeSpan.Zero ? TimeSpan.Zero : left;
    }

    public static string GetRVGachaCountdownText()
    {
        var left = Remaining();
        return left <= TimeSpan.Zero ? ScriptLocalization.GetOrTerm(FreeLabelTerm) : VxEventDefinition.FormatTimeSpanWithUnits(left, false);
    }

    public static string GetGachaCountdownText()
    {
        var left = Remaining();
        return left <= TimeSpan.Zero ? ScriptLocalization.GetOrTerm(FreeLabelTerm) : VxEventDefinition.FormatTimeSpan(left, false);
    }

    /// <summary>Marks now as the moment of the last free or video draw and saves the player data at once.</summary>
    public static void ResetGachaTimer()
    {
        if (Record is not { } r) return;
        r.m_timeOfLastFreeGacha = Now().ToFileTimeUtc();
        VxEventManager.SavePlayerData();
    }

    /// <summary>
    /// The daily reset: on a new server day (or with the event gacha's morning flag up) the free draws start again
    /// and the video draws are refilled, never beyond the entries of the wait list; the flag is taken down.
    /// </summary>
    public static void ResetRVDatas()
    {
        if (!VxPlayer.IsNextDay() && !VxPlayer.IsMorningDay(MorningRefreshType.Secret)) return;
        if (Record is { } r && Response is { } e)
        {
            r.m_RVFreeGachaCount = Math.Min(DailyVideoDraws, e.RVFreeGachaTimeList?.Length ?? 0);
            r.m_FreeGachaCount = 0;
            VxEventManager.SavePlayerData();
        }
        VxPlayer.ResetUnifiedRefresh(MorningRefreshType.Secret, false);
    }

    // ------------------------------------------------------------------ draw

    /// <summary>
    /// A draw of one capsule size. With a free draw left the small size is free; a video draw (<paramref name="isRV"/>,
    /// after its video) is free while one is available and its wait has passed; anything else is paid in gems after
    /// the player confirms. <paramref name="onComplete"/> hears once whether a capsule was handed out.
    /// </summary>
    public static void TryPurchaseGacha(GachaLevel level, Action<bool>? onComplete, bool isRV)
    {
        bool free = false, video = false;
        var useLevel = level;
        if (IsGachaFree() && level == GachaLevel.Small) free = true;
        else if (isRV && IsVideoDrawReady()) { free = video = true; }
        if (GetTier(useLevel) is not { } tier) { onComplete?.Invoke(false); return; }
        if (!free && !Currencies.CanAfford(CurrencyID.Premium, tier.Cost))
        {
            ShowNotEnoughPremium();
            onComplete?.Invoke(false);
            return;
        }
        if (free) { Confirmed(useLevel, tier, true, video, onComplete); return; }
        bool done = false;
        ConfirmPurchase(tier, () =>
        {
            if (done) return;
            done = true;
            Confirmed(useLevel, tier, false, false, onComplete);
        });
    }

    private static void Confirmed(GachaLevel level, LiveEventGachaTierRO tier, bool free, bool video, Action<bool>? onComplete)
    {
        if (free) ResetGachaTimer();
        else if (!Currencies.TryCharge(CurrencyID.Premium, tier.Cost, EnumEconSpendType.BUY_GACHA))
        {
            // The balance changed while the confirmation was up.
            ShowNotEnoughPremium();
            onComplete?.Invoke(false);
            return;
        }
        if (!DropCapsule(tier.BlueprintName))
            EngineLog.Warning("[Gacha] The capsule " + tier.BlueprintName + " could not be put on the board.");
        AudioManager.Play(SoundClipId.SFX_Moon_GachaHit);
        if (level == GachaLevel.Small && Record is { } r && Response is { } e)
        {
            VxEventManager.InitializeVxGachaData(r, e);
            if (free && !video && r.m_FreeGachaCount < e.FreeGachaMaxTimes) r.m_FreeGachaCount++;
            else if (video)
            {
                r.m_RVFreeGachaCount = Math.Max(0, VideoDrawsLeft(r, e) - 1);
                gachaUnlockPeriod = TimeSpan.FromMinutes(VxEventManager.GetRVFreeTime(r.m_RVFreeGachaCount, e));
            }
        }
        VxEventManager.SavePlayerData();
        onComplete?.Invoke(true);
        PopupManager.Instance?.HideAllPopups();
    }

    private static bool DefaultDropCapsule(string capsule)
    {
        var orb = LootOrb.CreateDarwnObject([capsule], [1], LootOrb.ContainerKind(ContainerBlueprint));
        if (orb?.Node is { } n) CameraManager.Instance?.SetFollowTarget(n, true, false);
        return orb is not null;
    }

    private static void DefaultConfirmPurchase(LiveEventGachaTierRO tier, Action confirmed)
    {
        MatchObjectDefinition.Definitions.TryGetValue(tier.BlueprintName, out var def);
        string name = def?.Name ?? tier.BlueprintName;
        var popup = PopupDefinition.Presets.PurchaseConfirmation(ScriptLocalization.GetOrTerm(ConfirmHeaderTerm),
            ScriptLocalization.GetOrTerm(ConfirmBodyTerm).Replace("{NAME}", name, StringComparison.Ordinal),
            CurrencyID.Premium, tier.Cost, true, def, true, confirmed, -1, null, false);
        PopupManager.Instance?.ShowPopup(popup, PopupAdditionMode.STACK);
    }

    // ------------------------------------------------------------------ capsule content

    /// <summary>
    /// Fills a capsule that was just made: from its size's reward list, a number of draws in its range, each adding
    /// its reward as many times as its quantity. A capsule that already holds its content (one read back from the
    /// save) keeps it; an object of no size is left alone.
    /// </summary>
    public static void TryAddGachaCustomRewards(DrawnObject capsule)
    {
        if (capsule.HasCustomLoot) return;
        var rewards = RollCapsule(capsule.KindName);
        if (rewards is null) return;
        foreach (var r in rewards) capsule.CustomLootBundle.AddLoot(r);
    }

    /// <summary>The content of a capsule kind, in draw order; none for a kind that is no size's capsule.</summary>
    public static List<string>? RollCapsule(string blueprint)
    {
        for (var level = GachaLevel.Small; level <= GachaLevel.ExtraLarge; level++)
        {
            if (GetTier(level) is not { } tier || tier.BlueprintName != blueprint) continue;
            var (min, max) = RewardCount(tier);
            int n = RandomInt(min, max);
            var list = new List<string>();
            for (int i = 0; i < n; i++)
            {
                var (id, quantity) = GetRewardsFromGachaEntries(TierKey(level), tier.Items);
                for (int q = 0; q < quantity; q++) list.Add(id);
            }
            return list;
        }
        return null;
    }

    /// <summary>One weighted draw; the empty id and 0 when the weights sum to 0.</summary>
    public static (string RewardId, int Quantity) GetRewardsFromGachaEntries(string tierKey, List<LiveEventGachaEntryRO>? entries)
    {
        if (entries is null) return ("", 0);
        long total = 0;
        foreach (var e in entries) if (Usable(tierKey, e)) total += e.Weight;
        if (total <= 0) return ("", 0);
        long roll = RandomInt(0, (int)Math.Min(int.MaxValue, total - 1));
        long sum = 0;
        foreach (var e in entries)
        {
            if (!Usable(tierKey, e)) continue;
            sum += e.Weight;
            if (sum > roll) return (e.RewardId, e.Quantity);
        }
        return ("", 0);
    }

    // ------------------------------------------------------------------ odds

    /// <summary>
    /// The chance per capsule of each reward: the chance of getting it at least once, averaged over every count of
    /// draws a capsule can hold (each count equally likely), keyed by reward id in entry order.
    /// </summary>
    public static Dictionary<string, float> GetRewardPossibilityRates(GachaLevel level)
    {
        var rates = new Dictionary<string, float>(StringComparer.Ordinal);
        if (GetTier(level) is not { Items: { Count: > 0 } items } tier) return rates;
        string key = TierKey(level);
        double total = 0;
        foreach (var e in items) if (Usable(key, e)) total += e.Weight;
        var (min, max) = RewardCount(tier);
        foreach (var e in items)
        {
            if (!Usable(key, e)) continue;
            double p = total <= 0 ? 0 : e.Weight / total, sum = 0;
            for (int n = min; n <= max; n++) sum += 1 - Math.Pow(1 - p, n);
            rates[e.RewardId] = (float)(sum / (max - min + 1));
        }
        return rates;
    }

    /// <summary>The tier's range of event points, (min, max); (0, 0) for a missing tier.</summary>
    public static (int Min, int Max) GetEventCurrencyRewards(GachaLevel level) =>
        GetTier(level) is { } t ? (t.MinResource, t.MaxResource) : (0, 0);

    /// <summary>A chance as the odds panels write it: the percentage with one decimal.</summary>
    public static string FormatRate(float rate) => rate.ToString("P1", CultureInfo.InvariantCulture);

    internal static void ResetForTests()
    {
        gachaDefinition = null;
        gachaUnlockPeriod = TimeSpan.Zero;
        _reported.Clear();
        Now = static () => VxDate.ServiceUtcTime;
        RandomInt = static (min, max) => Globals.RandomInt(min, max);
        DropCapsule = DefaultDropCapsule;
        ConfirmPurchase = DefaultConfirmPurchase;
        ShowNotEnoughPremium = static () => Currencies.ShowNotEnoughPremiumCurrency(false);
    }
}
