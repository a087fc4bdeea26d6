using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane;

/// <summary>
/// The novice pack (once, for a fixed time after the guide first shows it) and the energy booster packs of the first
/// three days after install, offered by a flier over the camp when every creature is asleep.
/// </summary>
public static partial class PackageConfigureManger
{
    public const string NoviceRefreshKey = "NoviceRefreshTime", EnergeBoosterRefreshKey = "EnergeBoosterRefreshTime", FirstCloseGrassNestKey = "k_FirstCloseGrassNest";
    public const string EnergeBoosterFlyingBlueprint = "EnergeBooster_Flying_Root";
    public const int NoviceMinVersion = 4300, EnergeBoosterMinVersion = 4400, EnergeBoosterDays = 3;
    public static readonly TimeSpan PopupCooldown = TimeSpan.FromMinutes(10), FlierLength = TimeSpan.FromMinutes(5);

    public static readonly List<PackageInfo> energeBoosterPack = new(), energeBoosterPack_Paid = new(), energeBoosterPack_Unpaid = new();
    public static PackageInfo? CurrentNovicePack, CurrentEBPack;
    public static long NoviceEndTime, TodayEndTime;
    public static int TotalDays, TotalSleepCount, LoginDays;
    public static bool TodayPayState;
    public static readonly Dictionary<string, DrawnObject> CurrentEBFlyDics = new(StringComparer.Ordinal);
    public static DrawnObject? CurrentEBFly;

    /// <summary>The key/value store of the two offer times (the preferences).</summary>
    public static Func<IPersistencyService?> Prefs = VxServices.TryGetDB;
    public static Func<bool> IsPayUser = static () => InnerMetrics.IsInstalled && InnerMetrics.NumPurchasesMade > 0;
    public static Func<int> RegistedVersion = static () => Game.RegistedVersion;
    public static Func<bool> InFriendCamp = static () => Game.InFriendCamp;
    public static Func<DateTime> FirstSession = static () => InnerMetrics.IsInstalled ? VxDate.FromUnixTime((long)InnerMetrics.FirstSession.m_timestamp) : Now!();

    /// <summary>Creates the booster flier over the camera (a test records it instead).</summary>
    public static Func<PackageInfo, DrawnObject?> CreateFlier = static pack => Component_EnergeBooster_Fly.Create(pack);

    private static void ClearBoosterRows()
    {
        energeBoosterPack.Clear();
        energeBoosterPack_Paid.Clear();
        energeBoosterPack_Unpaid.Clear();
        CurrentNovicePack = null;
    }

    private static void AddBoosterRow(PackageInfo info)
    {
        if (info.Type == PackageType.Novice) CurrentNovicePack = info;
        if (info.Type != PackageType.EnergeBooster) return;
        energeBoosterPack.Add(info);
        if (info.PaidType == PaidRatingType.Paid) energeBoosterPack_Paid.Add(info);
        else if (info.PaidType == PaidRatingType.None) energeBoosterPack_Unpaid.Add(info);
    }

    // ------------------------------------------------------------------ the two offer times

    private static DateTime? ReadTime(string key)
    {
        var prefs = Prefs();
        if (prefs is null || !prefs.HasKey(key)) return null;
        // Written as round-trip text, so a change of the device's language reads the same time back.
        return DateTime.TryParse(prefs.GetString(key, ""), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t.ToUniversalTime() : null;
    }

    // Kept at once, the file written behind the frame: the novice window's showing writes its next time as it opens.
    private static void WriteTime(string key, DateTime utc)
    {
        if (Prefs() is not { } prefs) return;
        prefs.SetString(key, utc.ToString("O", CultureInfo.InvariantCulture), false);
        prefs.PersistDataBehind();
    }

    public static DateTime? NoviceRefreshTime { get => ReadTime(NoviceRefreshKey); set { if (value is { } v) WriteTime(NoviceRefreshKey, v); } }
    public static DateTime? EnergeBoosterRefreshTime { get => ReadTime(EnergeBoosterRefreshKey); set { if (value is { } v) WriteTime(EnergeBoosterRefreshKey, v); } }

    public static int k_FirstCloseGrassNest
    {
        get => Prefs()?.GetInt(FirstCloseGrassNestKey, 0) ?? 0;
        set => Prefs()?.SetInt(FirstCloseGrassNestKey, value, true);
    }

    private static long Unix(DateTime t) => (long)Math.Floor((t - VxDate.Epoch).TotalSeconds);

    // ------------------------------------------------------------------ novice

    public static bool HasNovice
    {
        get
        {
            if (RegistedVersion() < NoviceMinVersion || CurrentNovicePack is not { } pack) return false;
            if (!PremiumCurrencyPackDefinition.DefinitionMap.TryGetValue(pack.GemSaveID, out var def)) return false;
            if (ShopSaveManager.HardCoinEverPurchased(def) || !def.LimitToOne) return false;
            return NoviceEndTime == 0 || Unix(Now()) < NoviceEndTime;
        }
    }

    /// <summary>The guide shows the novice pack for the first time: its window starts now.</summary>
    public static bool StartNovice()
    {
        if (!HasNovice || NoviceEndTime != 0 || CurrentNovicePack is not { } pack) return false;
        NoviceEndTime = Unix(Now().AddHours(pack.DurationTime));
        Log.Record("ShowHud:NovicePack");
        return true;
    }

    public static void ShowNovicePopup()
    {
        if (!HasNovice || CurrentNovicePack is not { } pack) return;
        var now = Now();
        if (NoviceRefreshTime is { } next && now < next) return;
        NoviceRefreshTime = now + PopupCooldown;
        ShowPopup(new CardPointPackageDefinition(PackageType.Novice, pack, VxDate.FromUnixTime(NoviceEndTime)));
    }

    // ------------------------------------------------------------------ energy booster days

    private static bool BoosterGatesOpen() => InHomeArea() && !InFriendCamp() && RegistedVersion() >= EnergeBoosterMinVersion;

    private static PackageInfo? DayRow(bool paid, int day)
    {
        var list = paid ? energeBoosterPack_Paid : energeBoosterPack_Unpaid;
        return day >= 0 && day < list.Count ? list[day] : null;
    }

    public static void InitializeEBPack()
    {
        if (!BoosterGatesOpen()) return;
        if (TotalDays == 0 && TodayEndTime == 0) TodayEndTime = Unix(FirstSession().Date.AddDays(1));
        if (TotalDays < EnergeBoosterDays) SetCurrentEBPack();
    }

    public static void SetCurrentEBPack() => CurrentEBPack = DayRow(TodayPayState, TotalDays);

    /// <summary>Every frame: a passed day end moves the day on (several at once after a long absence) and picks its row.</summary>
    public static void RefreshTime_EnergeBooster()
    {
        if (!BoosterGatesOpen() || TotalDays >= EnergeBoosterDays || TodayEndTime == 0) return;
        long now = Unix(Now());
        if (now < TodayEndTime) return;
        TotalSleepCount = 0;
        LoginDays = 0;
        long n = (now - TodayEndTime) / 86400;
        TotalDays += (int)Math.Min(n + 1, 100_000);
        TodayEndTime += (n + 1) * 86400;
        if (TotalDays < EnergeBoosterDays) SetCurrentEBPackNewDay();
        else CurrentEBPack = null;
    }

    public static void SetCurrentEBPackNewDay()
    {
        TodayPayState = IsPayUser();
        SetCurrentEBPack();
    }

    /// <summary>Offers today's pack: the flier already flying for it shows its popup again, else a new flier sets out.</summary>
    public static void TriggerEBPack()
    {
        if (!BoosterGatesOpen() || TotalDays >= EnergeBoosterDays || CurrentEBPack is not { } pack) return;
        if (PremiumCurrencyPackDefinition.DefinitionMap.TryGetValue(pack.GemSaveID, out var def) && def.LimitToOne && ShopSaveManager.HardCoinEverPurchased(def)) return;
        var now = Now();
        if (EnergeBoosterRefreshTime is { } next && now < next) return;
        EnergeBoosterRefreshTime = now + PopupCooldown;
        if (CurrentEBFlyDics.TryGetValue(pack.GemSaveID, out var flying) && !flying.IsDestroyed)
        {
            var end = flying.GetComponent<Component_EnergeBooster_Fly>()?.CountDown() ?? now + FlierLength;
            CurrentEBFly = flying;
            ShowBoosterWhenClear(new CardPointPackageDefinition(PackageType.EnergeBooster, pack, end));
        }
        else
        {
            var flier = CreateFlier(pack);
            ShowBoosterWhenClear(new CardPointPackageDefinition(PackageType.EnergeBooster, pack, now + FlierLength));
            if (flier is not null) CurrentEBFlyDics[pack.GemSaveID] = flier;
            CurrentEBFly = flier;
        }
        ThinkingAnalyticsCustom.TrackEventTroubleOffer("trigger", pack.GemSaveID);
    }

    /// <summary>
    /// The booster's popup opens by itself (after a tip or a video): over a screen the player has open, or under a
    /// finger on the board, it waits, and it is dropped when the day's pack has changed or its time ran out meanwhile.
    /// </summary>
    private static void ShowBoosterWhenClear(CardPointPackageDefinition shown) =>
        OperationalActivityPopupManager.ShowWhenClear(new AutoPopupEntry("EnergeBoosterPackage",
            () => ReferenceEquals(CurrentEBPack, shown.Package) && Now() < shown.EndTime, () => ShowPopup(shown)) { Kind = AutoPopupKind.Sale });

    /// <summary>After the all-asleep tip: the second time today, or the third on a second login, offers the pack.</summary>
    public static void MeetTheConditions(object[]? _ = null)
    {
        if (TotalSleepCount == 2 || (LoginDays == 2 && TotalSleepCount == 3)) TriggerEBPack();
    }

    /// <summary>Developer hook: the booster offer's cool-down ends now.</summary>
    public static void Debug_SkipEBRefreshTime() => EnergeBoosterRefreshTime = Now();

    /// <summary>Developer hook: the novice pack's window ends a minute from now.</summary>
    public static void Debug_SkipNoviceTime() => NoviceEndTime = Unix(Now().AddMinutes(1));

    /// <summary>Developer hook: the novice pack's window ends 12 hours from now.</summary>
    public static void Debug_SkipNoviceTime_Hour() => NoviceEndTime = Unix(Now().AddHours(12));

    /// <summary>Developer hook: the novice popup's cool-down ends now.</summary>
    public static void Debug_SkipNoviceRefreshTime() => NoviceRefreshTime = Now();

    /// <summary>Developer hook: the booster day ends that many days earlier (0 changes nothing), so the next day comes at once.</summary>
    public static void Debug_SkipEBEndTime(int days)
    {
        if (days != 0) TodayEndTime -= days * 86400L;
    }

    /// <summary>Developer hook: the prosperity popup's cool-down ends a second from now.</summary>
    public static void Debug_SkipProsperityTiggerTime() => ProsperityPackageForgTriggerConditionEndTime = Now().AddSeconds(1);

    /// <summary>Developer hook: the scheduled prosperity package opens 2 s from now at home, else a minute from now.</summary>
    public static void Debug_SkipProsperityTime() => ProsperityPackageTriggerConditionEndTime = InHomeArea() ? Now().AddSeconds(2) : Now().AddMinutes(1);

    /// <summary>Developer hook: the open prosperity package ends a minute from now.</summary>
    public static void Debug_SkipProsperityEndTime() => CurrentProsperityPackageEndTime = Now().AddMinutes(1);

    /// <summary>A flier went (its time was up, it drifted off, or it was bought).</summary>
    public static void FlierGone(string gemSaveID, DrawnObject flier)
    {
        if (CurrentEBFlyDics.TryGetValue(gemSaveID, out var known) && ReferenceEquals(known, flier)) CurrentEBFlyDics.Remove(gemSaveID);
        if (ReferenceEquals(CurrentEBFly, flier)) CurrentEBFly = null;
    }

    private static bool BoosterShowState(PackageType type, long endTimeUnix) => type switch
    {
        PackageType.EnergeBooster => CurrentEBPack is not null && Unix(Now()) < endTimeUnix,
        PackageType.Novice => CurrentNovicePack is not null && Unix(Now()) < NoviceEndTime,
        _ => false,
    };

    private static void ResetBooster()
    {
        ClearBoosterRows();
        CurrentEBPack = null;
        NoviceEndTime = TodayEndTime = 0;
        TotalDays = TotalSleepCount = LoginDays = 0;
        TodayPayState = false;
        CurrentEBFlyDics.Clear();
        CurrentEBFly = null;
        Prefs = VxServices.TryGetDB;
        IsPayUser = static () => InnerMetrics.IsInstalled && InnerMetrics.NumPurchasesMade > 0;
        RegistedVersion = static () => Game.RegistedVersion;
        InFriendCamp = static () => Game.InFriendCamp;
        FirstSession = static () => InnerMetrics.IsInstalled ? VxDate.FromUnixTime((long)InnerMetrics.FirstSession.m_timestamp) : Now!();
        CreateFlier = static pack => Component_EnergeBooster_Fly.Create(pack);
    }
}

public static partial class PackageConfigureManger
{
    /// <summary>A tap on a flier: its pack's popup with the flier's own countdown.</summary>
    public static void ShowFlierPopup(DrawnObject? flier)
    {
        if (flier?.GetComponent<Component_EnergeBooster_Fly>() is not { m_EBPack: { } pack } fly) return;
        CurrentEBFly = flier;
        ShowPopup(new CardPointPackageDefinition(PackageType.EnergeBooster, pack, fly.CountDown()));
    }

    /// <summary>The live-ops part of the packages: its three switches; a part that does not read is reported and left out.</summary>
    public static void ImplantData(System.Text.Json.JsonElement? part)
    {
        HotUpdateReceivers.Received("CardPointPackage", part);
        if (part is not { } json || json.ValueKind is System.Text.Json.JsonValueKind.Null or System.Text.Json.JsonValueKind.Undefined) { ImplantData((CardPointPackageCustom?)null); return; }
        try
        {
            var custom = new CardPointPackageCustom();
            if (json.ValueKind != System.Text.Json.JsonValueKind.Object) throw new FormatException("not an object");
            foreach (var p in json.EnumerateObject())
            {
                bool on = p.Value.ValueKind switch
                {
                    System.Text.Json.JsonValueKind.True => true,
                    System.Text.Json.JsonValueKind.False => false,
                    _ => throw new FormatException(p.Name + " is not true or false"),
                };
                if (p.Name == nameof(CardPointPackageCustom.IsStartTask)) custom.IsStartTask = on;
                else if (p.Name == nameof(CardPointPackageCustom.IsStartObject)) custom.IsStartObject = on;
                else if (p.Name == nameof(CardPointPackageCustom.IsStartProsperity)) custom.IsStartProsperity = on;
            }
            ImplantData(custom);
        }
        catch (FormatException e)
        {
            ErrorReporting.RecordLog("The card point package part of the live-ops configuration does not read (" + e.Message + "); the switches stay as they are.");
        }
    }
}

public static partial class PackageConfigureManger
{
    /// <summary>The version this build registers a player under, when the save holds none yet.</summary>
    public const int AppVersion = 4400;

    /// <summary>A level is ready: the day's booster, a login counted per HUD, the power path at home and the novice pack.</summary>
    public static void OnLevelReady(InLevel_UIEventHandler hud)
    {
        if (Game.RegistedVersion == 0) Game.RegistedVersion = AppVersion;
        if (!hud.PackagesCounted) { hud.PackagesCounted = true; LoginDays++; }
        InitializeEBPack();
        OperationalActivityPopupManager.RegisterPackagePopups();
        if (!InHomeArea()) return;
        GetProsperityPackageInfo("", false);
        GuideNovicePack.ShowUIByGuideStep();
    }
}

public partial class InLevel_UIEventHandler
{
    /// <summary>Whether this HUD has counted its login for the booster packs.</summary>
    public bool PackagesCounted;
}
