using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The daily gems pass: a bought subscription that pays a fixed number of gems once per day for a fixed number of
/// days; a day not collected is lost. One pass at most, in <see cref="Instance"/>. Every day test runs on the
/// server-corrected clock, and a day is only collected while that clock is trusted, so moving the device's date
/// neither collects again nor loses days. A pass with no day left is dropped at once, so a new one can be bought.
/// </summary>
public sealed class DailyPass
{
    public const string CollectTemplate = "ModalDailyPassCollect";
    public const string GiftProduct = "melvar_gempack30day";
    public const int GiftDays = 30;
    public const string MonthlyCardContainer = "Loot_ShopCart_1_Root";

    public static DailyPass? Instance { get; private set; }

    /// <summary>Set when a pass is bought; the collect popup reads and clears it.</summary>
    public static bool IsNewPurchased;

    /// <summary>True only while the monthly card of a purchase is being handed out.</summary>
    public static bool IsGemsBuy { get; private set; }

    /// <summary>The server-corrected now; tests move it across days.</summary>
    public static Func<DateTime> Now = static () => VxDate.ServiceUtcTime;

    /// <summary>Whether the clock may be trusted for the day tests.</summary>
    public static Func<bool> ClockTrusted = static () => ClockTrust.IsTrusted();

    /// <summary>Shows the collect popup (stacked over the special backdrop by default).</summary>
    public static Action<DailyPassCollectDefinition> ShowCollectPopup = DefaultShowCollect;

    /// <summary>Where the monthly card's rewards go (credited, dropped or sent home by default); tests record them.</summary>
    public static Action<IReadOnlyList<string>, IReadOnlyList<int>> HandOutMonthlyCard = DefaultHandOutMonthlyCard;

    public int GemsPerDay, TotalDaysStartedWith, DaysCollected, DaysLeftToCollect;
    public DateTime CreationTime, LastCollectedTime, LastUpdatedTime;

    public int DaysMissed => TotalDaysStartedWith - DaysCollected - DaysLeftToCollect;

    public bool CollectedToday => DaysCollected > 0 && SameUtcDay(LastCollectedTime, Now());

    /// <summary>"hh:mm:ss" to the next 00:00 UTC; empty before the first collection.</summary>
    public string NextCollectedTime
    {
        get
        {
            if (DaysCollected == 0) return "";
            var now = Now();
            var span = now.Date.AddDays(1) - now;
            return ((int)span.TotalHours).ToString("D2", CultureInfo.InvariantCulture) + ":" + span.Minutes.ToString("D2", CultureInfo.InvariantCulture)
                   + ":" + span.Seconds.ToString("D2", CultureInfo.InvariantCulture);
        }
    }

    private static bool SameUtcDay(DateTime a, DateTime b) => a.Year == b.Year && a.DayOfYear == b.DayOfYear;

    /// <summary>Whole 24-hour periods from a time to now (0 when it lies ahead).</summary>
    private static int DaysAgo(DateTime then) => Math.Max(0, (int)Math.Floor((Now() - then).TotalDays));

    // ------------------------------------------------------------------ buying and gifts

    private static DailyPass Start(PremiumCurrencyPackDefinition pack)
    {
        var now = Now();
        var pass = new DailyPass
        {
            GemsPerDay = pack.NumberOfGems,
            TotalDaysStartedWith = pack.SubscriptionDays,
            DaysLeftToCollect = pack.SubscriptionDays,
            CreationTime = now,
            LastUpdatedTime = now,
            LastCollectedTime = DateTime.MinValue,
        };
        Instance = pass;
        return pass;
    }

    /// <summary>
    /// A bought subscription pack. Without a pass it starts one and collects its first day at once; with a pass the
    /// bought days are added to it, so a second purchase is never paid for nothing.
    /// </summary>
    public static void NewDailyPassPurchased(PremiumCurrencyPackDefinition pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        if (!pack.IsSubscription)
        {
            // A pass of no days would take the money and give nothing: the purchase stays open.
            GuiManager.ErrorMessage("Trying to init a Daily Pass with a PremiumCurrencyDef that isn't a subscription.");
            throw new PurchaseNotAvailableException("the daily pass of " + pack.GamixID);
        }
        if (Instance is { } existing)
        {
            existing.TotalDaysStartedWith += pack.SubscriptionDays;
            existing.DaysLeftToCollect += pack.SubscriptionDays;
            if (existing.GemsPerDay <= 0) existing.GemsPerDay = pack.NumberOfGems;
        }
        else Start(pack);
        IsNewPurchased = true;
        ShowDailyGemsCollectedDialogAndTryGiveGems(true);
    }

    /// <summary>
    /// The server gift: a 30-day pass with its first day collected (no popup), or 30 more days on the pass held,
    /// whose collection state stays as it is.
    /// </summary>
    public static void CRM_CreditDailyGemPack()
    {
        PremiumCurrencyPackDefinition? pack = null;
        foreach (var p in PremiumCurrencyPackDefinition.Definitions)
            if (p.IsSubscription && p.SubscriptionDays == GiftDays) { pack = p; break; }
        if (pack is null)
        {
            GuiManager.ErrorMessage("Trying to credit a Daily Gems Pack, but could not find the definition.");
            return;
        }
        if (Instance is { } pass)
        {
            pass.DaysLeftToCollect += GiftDays;
            pass.TotalDaysStartedWith += GiftDays;
        }
        else Start(pack);
        Instance!.TryGiveTodaysGems(force: Instance.DaysCollected == 0);
    }

    // ------------------------------------------------------------------ collecting

    /// <summary>A pass exists, today is not collected, the clock is trusted, and a day remains after the missed ones.</summary>
    public static bool HasGemsToCollectToday()
    {
        if (Instance is not { } pass || pass.CollectedToday || !ClockTrusted()) return false;
        pass.UpdateMissedDays();
        if (pass.DaysLeftToCollect > 0) return true;
        DropIfFinished();
        return false;
    }

    /// <summary>Counts the whole days missed since the last collection (or missed-day count), beyond the one allowed.</summary>
    internal void UpdateMissedDays()
    {
        int missed = DaysAgo(LastUpdatedTime) - 1;
        if (missed < 1) return;
        DaysLeftToCollect -= missed;
        LastUpdatedTime = Now();
    }

    /// <summary>Credits today's gems when they are due; true when it did.</summary>
    public bool TryGiveTodaysGems() => TryGiveTodaysGems(false);

    /// <summary>
    /// With <paramref name="force"/> (the first day of a bought or gifted pass) the day is collected even while the
    /// clock cannot be trusted: it is what was paid for.
    /// </summary>
    private bool TryGiveTodaysGems(bool force)
    {
        bool due = force ? !CollectedToday && DaysLeftToCollect > 0 : ReferenceEquals(Instance, this) && HasGemsToCollectToday();
        if (!due) return false;
        AudioManager.Play(SoundClipId.SFX_CollectDailyGems);
        Currencies.Credit(CurrencyID.Premium, GemsPerDay, EnumEconEarnType.DAILY);
        DaysCollected++;
        DaysLeftToCollect--;
        LastCollectedTime = LastUpdatedTime = Now();
        return true;
    }

    /// <summary>A finished pass is left behind at once, so the next purchase starts a new one.</summary>
    private static void DropIfFinished()
    {
        if (Instance is { DaysLeftToCollect: < 1 }) Instance = null;
    }

    /// <summary>
    /// Collects today's gems and shows the collect popup; after a purchase also hands out the monthly card of a
    /// running monthly-card day.
    /// </summary>
    public static void ShowDailyGemsCollectedDialogAndTryGiveGems(bool bought)
    {
        if (Instance is not { } pass) return;
        pass.TryGiveTodaysGems(force: bought);
        var definition = new DailyPassCollectDefinition(pass.DaysCollected, pass.DaysMissed, pass.DaysLeftToCollect, pass.GemsPerDay, IsNewPurchased);
        DropIfFinished();
        if (bought)
        {
            IsGemsBuy = true;
            try
            {
                if (CrazyKapowManager.HasNeedKP(RebateType.MonthlyCard) is not null && CrazyKapowManager.MonthlyCardDatas.Count > 0)
                {
                    var names = new List<string>(); var counts = new List<int>();
                    foreach (var card in CrazyKapowManager.MonthlyCardDatas)
                    {
                        if (string.IsNullOrEmpty(card.IconBlueprint) || card.IconNum <= 0) continue;
                        names.Add(card.IconBlueprint); counts.Add(card.IconNum);
                    }
                    definition.MonthlyCardNames = names; definition.MonthlyCardCounts = counts;
                    HandOutMonthlyCard(names, counts);
                }
            }
            finally { IsGemsBuy = false; }
        }
        ShowCollectPopup(definition);
    }

    private static void DefaultShowCollect(DailyPassCollectDefinition definition) =>
        PopupManager.Instance?.ShowPopup(definition, PopupAdditionMode.STACK);

    private static void DefaultHandOutMonthlyCard(IReadOnlyList<string> names, IReadOnlyList<int> counts)
    {
        for (int i = 0; i < names.Count; i++)
        {
            if (GeneralRewardPopup.AddFakeMonetaryResources(names[i], counts[i])) continue;
            // Away from the camp the objects wait in the bring-home rewards.
            DrawnObject.CreateAwardDistribution(names[i], counts[i], MonthlyCardContainer, !Game.InHomeCampArea, true, null);
        }
    }

    // ------------------------------------------------------------------ saving

    /// <summary>The record of the pass; none without a pass or when no day is left.</summary>
    public static SaveData_DailyPass? GetSaveDataObject() => FillSaveData(null);

    /// <summary>As <see cref="GetSaveDataObject"/>, filling the given record (a new one when none is given).</summary>
    public static SaveData_DailyPass? FillSaveData(SaveData_DailyPass? into)
    {
        if (Instance is not { DaysLeftToCollect: >= 1 } p) return null;
        var r = into ?? new SaveData_DailyPass();
        r.GemsPerDay = p.GemsPerDay;
        r.TotalDaysStartedWith = p.TotalDaysStartedWith;
        r.DaysCollected = p.DaysCollected;
        r.DaysLeftToCollect = p.DaysLeftToCollect;
        r.CreationTime = p.CreationTime;
        r.LastCollectedTime = p.LastCollectedTime;
        r.LastUpdatedTime = p.LastUpdatedTime;
        return r;
    }

    /// <summary>Restores the pass; its missed days are counted at once while the clock is trusted.</summary>
    public static void InitFromSaveData(SaveData_DailyPass? record)
    {
        if (record is null) return;
        if (record.GemsPerDay < 0 || record.TotalDaysStartedWith < 0 || record.DaysCollected < 0)
        {
            GuiManager.ErrorMessage("The saved daily pass holds negative counts; it is read with them raised to 0.");
        }
        Instance = new DailyPass
        {
            GemsPerDay = Math.Max(0, record.GemsPerDay), TotalDaysStartedWith = Math.Max(0, record.TotalDaysStartedWith),
            DaysCollected = Math.Max(0, record.DaysCollected), DaysLeftToCollect = record.DaysLeftToCollect,
            CreationTime = record.CreationTime, LastCollectedTime = record.LastCollectedTime, LastUpdatedTime = record.LastUpdatedTime,
        };
        if (ClockTrusted()) Instance.UpdateMissedDays();
        DropIfFinished();
    }

    // ------------------------------------------------------------------ debug

    public static void Debug_ClearDailyPass() => Instance = null;

    public static void Debug_SetDaysLeft(int days)
    {
        if (Instance is { } p) p.DaysLeftToCollect = days;
    }

    public static void Debug_SetTodayAsNotCollected()
    {
        if (Instance is { } p && p.CollectedToday) p.LastCollectedTime = Now().AddDays(-1);
    }

    internal static void ResetForTests()
    {
        Instance = null;
        IsNewPurchased = false;
        IsGemsBuy = false;
        Now = static () => VxDate.ServiceUtcTime;
        ClockTrusted = static () => ClockTrust.IsTrusted();
        ShowCollectPopup = DefaultShowCollect;
        HandOutMonthlyCard = DefaultHandOutMonthlyCard;
    }
}

/// <summary>The daily pass's collect popup: the days collected, missed and left, and the gems a day.</summary>
public sealed class DailyPassCollectDefinition : PopupDefinition
{
    public readonly int DaysCollected, DaysMissed, DaysLeft, GemsPerDay;
    public readonly bool Bought;
    public List<string> MonthlyCardNames = new();
    public List<int> MonthlyCardCounts = new();

    public DailyPassCollectDefinition(int collected, int missed, int left, int gemsPerDay, bool bought) : base(DailyPass.CollectTemplate)
    {
        DaysCollected = collected; DaysMissed = missed; DaysLeft = left; GemsPerDay = gemsPerDay; Bought = bought;
        SetShowBackDrop(true, BackdropMode.Special);
    }
}
