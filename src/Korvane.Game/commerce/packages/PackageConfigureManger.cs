using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>The kinds of card point package.</summary>
public enum PackageType { None = 0, Prosperity = 1, Task = 2, EnergeBooster = 3, Novice = 4, Object = 5 }

/// <summary>The spend band a package row is meant for.</summary>
public enum PaidRatingType { None = 0, Min_R = 1, Mid_Min_R = 2, Mid_R = 3, Max_R = 4, Paid = 5 }


/// <summary>One row of the package table, built by the loader and never changed afterwards.</summary>
public sealed class PackageInfo
{
    public PackageType Type;
    public string GemSaveID = "";
    public PaidRatingType PaidType;
    public float DurationTime;
    public string TriggerCondition_1 = "";
    public RangeI? TriggerCondition_2;
    public float OriginalPrice, CurrentPrice;
    public List<MultiRewards> MultiRewardsList = new();

    /// <summary>The gems the package costs when taken with gems (whole gems, at least 1).</summary>
    public int GemPrice => Math.Max(1, (int)Math.Ceiling(CurrentPrice - 1e-4f));
}

/// <summary>The three switches of the card point packages in the live-ops configuration.</summary>
public sealed class CardPointPackageCustom
{
    public bool IsStartTask { get; set; } = true;
    public bool IsStartObject { get; set; } = true;
    public bool IsStartProsperity { get; set; } = true;
}

/// <summary>
/// The card point packages: short-lived packs opened by a main task shown at home (task), an object won (object),
/// a fog area or a creature-power band reached (prosperity), and the novice and energy booster packs. Holds the
/// table, decides which package is open for each kind with its end time, remembers the triggers used up, and is
/// told by the grant when one was bought. Every time is read from the server-corrected clock.
/// </summary>
public static partial class PackageConfigureManger
{
    public const string k_TableName = "_Data_PackageConfigureData";
    public const string k_ObjectPackageTimer = "kUniqueID_OjbectPackage";
    public const string ObjectPackageBlueprint = "ObjectLevelPackage";

    public static readonly IReadOnlyList<string> ColumnNames = new[]
    {
        "PackageType", "GemSaveID", "PaidRating", "TriggerCondition_1", "TriggerCondition_2", "Duration",
        "Rewards_1", "Amount_1", "Rewards_2", "Amount_2", "Rewards_3", "Amount_3", "Rewards_4", "Amount_4", "Price", "OriginalPrice",
    };

    public static readonly FeatureCallLog Log = new();

    /// <summary>The clock of every package time (the server-corrected one; a test sets its own).</summary>
    public static Func<DateTime> Now = static () => VxDate.ServiceUtcTime;

    /// <summary>Whether the player is in a home area now.</summary>
    public static Func<bool> InHomeArea = static () => Game.InAHomeArea;

    /// <summary>The player's whole money spent (verified).</summary>
    public static Func<int> DollarsSpent = static () => InnerMetrics.IsInstalled ? InnerMetrics.DollarsSpentVerified : 0;

    /// <summary>Whether a fog area still stands on the current board.</summary>
    public static Func<string, bool> FogAreaStands = DefaultFogAreaStands;

    private static bool DefaultFogAreaStands(string name) =>
        FogGroupIds.TryGetValue(name, out var id) && Board.Exists && Board.Instance is { FogMap: { } fog } && fog.FogAreas.ContainsKey((FogGroupID)id);

    /// <summary>Shows a package's popup (stacked); a test records it instead.</summary>
    public static Action<CardPointPackageDefinition> ShowPopup = static def => Modal_CardPointPackage.Show(def);

    public static readonly Dictionary<PackageType, List<PackageInfo>> packageData = new();

    public static PackageInfo? CurrentTaskPackageInfo, CurrentObjectPackageInfo, CurrentProsperityPackageInfo;
    public static DateTime CurrentTaskPackageEndTime, CurrentObjectPackageEndTime, CurrentProsperityPackageEndTime;
    public static List<string> GoneTaskPackages = new(), GoneObjectPackages = new(), GoneProsperityPackages = new(), GoneProsperityPackages1 = new();
    public static bool IsBuyProsperityGift;
    public static string? Save_CurrentTaskPackage, Save_CurrentObjectPackage, Save_CurrentProsperityPackage;
    public static bool taskPackageSwitch = true, objectPackageSwitch = true, prosperityPackageSwitch = true;
    public static string? ProsperityPackageTriggerConditionName = "";
    public static DateTime ProsperityPackageTriggerConditionEndTime;
    public static DateTime ProsperityPackageForgTriggerConditionEndTime;
    public static DrawnObject? ObjectPackageBag;
    public static bool IsSheetLoaded { get; private set; }

    /// <summary>Whether an object package is open and may be shown now.</summary>
    public static bool HasCurrentObjectPackage => GetPackageShowState(PackageType.Object);

    /// <summary>The fog areas a prosperity row may name, with their fog group numbers.</summary>
    public static readonly IReadOnlyDictionary<string, int> FogGroupIds = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["P"] = 18, ["R"] = 20, ["T"] = 22, ["V"] = 24, ["X"] = 26, ["Z"] = 28, ["B2"] = 30, ["D2"] = 32, ["F2"] = 34, ["H2"] = 36,
        ["I2"] = 37, ["J2"] = 38, ["K2"] = 39, ["L2"] = 40, ["M2"] = 41, ["N2"] = 42, ["O2"] = 43, ["P2"] = 44, ["Q2"] = 45, ["R2"] = 46,
        ["S2"] = 47, ["T2"] = 48, ["U2"] = 49, ["V2"] = 50, ["X2"] = 52, ["Y2"] = 53, ["Z2"] = 54, ["A3"] = 55, ["B3"] = 56, ["C3"] = 57,
        ["D3"] = 58, ["E3"] = 59, ["F3"] = 60, ["G3"] = 61, ["H3"] = 62, ["I3"] = 63,
    };

    // ------------------------------------------------------------------ loading

    /// <summary>The data-load step: the table, then the packages the save left open.</summary>
    public static void LoadPackage()
    {
        LoadSheet(BlueprintDB.GetAsset<ExcelTextDataObject>(k_TableName));
        RestoreSaved();
        OperationalActivityPopupManager.RegisterPackagePopups();
        DrawnObject.OnTotalRavoviduPowerChanged -= OnRavoviduPowerChanged;
        DrawnObject.OnTotalRavoviduPowerChanged += OnRavoviduPowerChanged;
    }

    /// <summary>Whether the board is putting back its saved objects (their power is no growth through play).</summary>
    public static Func<bool> LoadingFromSave = static () => Board.LoadedFromSave || Game.GameState == GameStateID.LoadingLevel;

    /// <summary>The camp's creature power changed through play: the power path looks for a prosperity package.</summary>
    public static void OnRavoviduPowerChanged(int previous, int total)
    {
        if (previous == total || LoadingFromSave()) return;
        GetProsperityPackageInfo("", false);
    }

    /// <summary>A fog area was cleared in a home area: the prosperity package it triggers opens, when there is one.</summary>
    public static void OnFogAreaCleared(FogGroupID group)
    {
        if (group == FogGroupID.NONE) return;
        GetProsperityPackageInfo(group.ToString(), false);
    }

    public static void LoadSheet(ExcelTextDataObject? table)
    {
        packageData.Clear();
        ClearBoosterRows();
        IsSheetLoaded = true;
        if (table is null)
        {
            GuiManager.ErrorMessage("加载礼包配置失败: 资源文件夹中未找到 " + k_TableName);
            return;
        }
        foreach (var row in table.Rows) LoadRowData(new ShopTableRow(table.Name, row, ColumnNames));
    }

    private static void LoadRowData(ShopTableRow r)
    {
        if (!r.HasValue(0)) return;
        var info = new PackageInfo
        {
            Type = Enum.TryParse<PackageType>(r.Text(0).Trim(), false, out var type) && Enum.IsDefined(type) ? type : PackageType.None,
            GemSaveID = r.Text(1).Trim(),
            TriggerCondition_1 = r.Text(3).Trim(),
        };
        if (r.HasValue(2))
        {
            if (Enum.TryParse<PaidRatingType>(r.Text(2).Trim(), false, out var paid) && Enum.IsDefined(paid)) info.PaidType = paid;
            else r.Fault(2, "'" + r.Text(2) + "' is no spend band");
        }
        info.TriggerCondition_2 = ParseTriggers(info.TriggerCondition_1, r.Text(4));
        if (!r.HasValue(5)) r.Fault(5, "the row has no duration");
        info.DurationTime = r.Float(5);
        for (int i = 0; i < 4; i++)
            if (ParseRewards(r, 6 + 2 * i) is { } reward) info.MultiRewardsList.Add(reward);
        info.CurrentPrice = r.Float(14);
        info.OriginalPrice = r.Float(15);
        if (r.Bad) return;
        if (!packageData.TryGetValue(info.Type, out var list)) packageData[info.Type] = list = new List<PackageInfo>();
        list.Add(info);
        AddBoosterRow(info);
    }

    /// <summary>The power band of a row: two whole numbers split by a comma; none for an empty cell.</summary>
    public static RangeI? ParseTriggers(string trigger, string cell)
    {
        if (string.IsNullOrWhiteSpace(cell)) return null;
        var parts = cell.Split(',');
        if (parts.Length != 2 || !int.TryParse(parts[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int min)
            || !int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int max))
        {
            GuiManager.ErrorMessage("加载礼包配置失败: " + trigger + ":所在行的触发条件_2配置不符合");
            return null;
        }
        return new RangeI(min, max);
    }

    private static MultiRewards? ParseRewards(ShopTableRow r, int column)
    {
        string name = r.Text(column).Trim();
        if (name.Length == 0) return null;
        int count = r.HasValue(column + 1) ? r.Int(column + 1) : 1;
        if (count < 1) { r.Fault(column + 1, "a reward of " + count + " gives nothing"); return null; }
        return new MultiRewards(name, count);
    }

    public static IReadOnlyList<PackageInfo> Rows(PackageType type) => packageData.TryGetValue(type, out var list) ? list : Array.Empty<PackageInfo>();

    /// <summary>The row of a product id among the rows of a kind, or none.</summary>
    public static PackageInfo? FindByProduct(PackageType type, string? gemSaveID)
    {
        if (string.IsNullOrEmpty(gemSaveID)) return null;
        foreach (var row in Rows(type))
            if (string.Equals(row.GemSaveID, gemSaveID, StringComparison.Ordinal)) return row;
        return null;
    }

    /// <summary>For the scripted tours: an object row for a kind when the table has none.</summary>
    public static void EnsureDemoObjectRow(string blueprint, MultiRewards reward, float gems, float hours)
    {
        foreach (var row in Rows(PackageType.Object))
            if (row.TriggerCondition_1 == blueprint) return;
        if (!packageData.TryGetValue(PackageType.Object, out var list)) packageData[PackageType.Object] = list = new List<PackageInfo>();
        list.Add(new PackageInfo { Type = PackageType.Object, GemSaveID = "ObjectPackage_demo", TriggerCondition_1 = blueprint, DurationTime = hours, CurrentPrice = gems, MultiRewardsList = { reward } });
    }

    // ------------------------------------------------------------------ live-ops switches

    public static void ImplantData(CardPointPackageCustom? custom) => SaveDataFromRemote(custom);

    public static void SaveDataFromRemote(CardPointPackageCustom? custom)
    {
        if (custom is null) return;
        taskPackageSwitch = custom.IsStartTask;
        objectPackageSwitch = custom.IsStartObject;
        prosperityPackageSwitch = custom.IsStartProsperity;
    }

    // ------------------------------------------------------------------ consumer band

    /// <summary>The band of a total spent: nothing, 1 to 29, 30 to 99, 100 to 499, 500 and more.</summary>
    public static PaidRatingType ConsumerBand(int spent) => spent switch
    {
        <= 0 => PaidRatingType.None,
        < 30 => PaidRatingType.Min_R,
        < 100 => PaidRatingType.Mid_Min_R,
        < 500 => PaidRatingType.Mid_R,
        _ => PaidRatingType.Max_R,
    };

    /// <summary>A row fits the player's band; a payer is offered the rows for payers as well.</summary>
    public static bool IsCompliantConsumerLevel(PaidRatingType type)
    {
        var band = ConsumerBand(DollarsSpent());
        if (type == band) return true;
        return band != PaidRatingType.None && type == PaidRatingType.Paid;
    }

    // ------------------------------------------------------------------ task and object packages

    public static PackageInfo? GetTaskPackageInfo(string? goalId, bool isSave)
    {
        if (!isSave && (!InHomeArea() || !taskPackageSwitch || string.IsNullOrEmpty(goalId) || GoneTaskPackages.Contains(goalId))) return null;
        if (string.IsNullOrEmpty(goalId)) return null;
        foreach (var row in Rows(PackageType.Task))
        {
            if (row.TriggerCondition_1 != goalId || !IsCompliantConsumerLevel(row.PaidType)) continue;
            if (CurrentTaskPackageInfo?.TriggerCondition_1 == goalId) continue;
            if (CurrentTaskPackageInfo is not null) ResetPackageInfo(PackageType.Task);
            if (isSave) return row;
            CurrentTaskPackageInfo = row;
            CurrentTaskPackageEndTime = Now().AddHours(row.DurationTime);
            ThinkingAnalyticsCustom.TrackEventTroubleOffer("trigger", row.GemSaveID);
            return row;
        }
        return null;
    }

    public static PackageInfo? GetObjectPackageInfo(string? blueprintName, bool isSave)
    {
        if (!isSave && (!InHomeArea() || !objectPackageSwitch || string.IsNullOrEmpty(blueprintName) || GoneObjectPackages.Contains(blueprintName))) return null;
        if (string.IsNullOrEmpty(blueprintName)) return null;
        foreach (var row in Rows(PackageType.Object))
        {
            if (row.TriggerCondition_1 != blueprintName) continue;
            if (CurrentObjectPackageInfo?.TriggerCondition_1 == blueprintName) continue;
            if (CurrentObjectPackageInfo is not null) ResetPackageInfo(PackageType.Object);
            if (isSave) return row;
            CurrentObjectPackageInfo = row;
            CurrentObjectPackageEndTime = Now().AddHours(row.DurationTime);
            ThinkingAnalyticsCustom.TrackEventTroubleOffer("trigger", row.GemSaveID);
            return row;
        }
        return null;
    }

    /// <summary>A goal completed in the interface closes its task package.</summary>
    public static void TryClearnTaskPackageOnCompleted(string? goalId)
    {
        if (!InHomeArea() || string.IsNullOrEmpty(goalId)) return;
        if (CurrentTaskPackageInfo?.TriggerCondition_1 == goalId) ResetPackageInfo(PackageType.Task);
    }

    // ------------------------------------------------------------------ prosperity packages

    public static PackageInfo? GetProsperityPackageInfo(string? fogArea, bool isSave)
    {
        if (!isSave)
        {
            if (!InHomeArea() || fogArea is null) return null;
            if (!prosperityPackageSwitch || (GoneProsperityPackages.Contains(fogArea) && GoneProsperityPackages1.Contains(fogArea))) return null;
        }
        if (fogArea is null) return null;
        var now = Now();
        foreach (var row in Rows(PackageType.Prosperity))
        {
            if (fogArea.Length == 0 || row.TriggerCondition_1 != fogArea || !IsCompliantConsumerLevel(row.PaidType)) continue;
            if (isSave) return row;
            CurrentProsperityPackageInfo = row;
            CurrentProsperityPackageEndTime = now.AddHours(row.DurationTime);
            if (ProsperityPackageForgTriggerConditionEndTime <= now)
            {
                ProsperityPackageForgTriggerConditionEndTime = now.AddMinutes(3);
                Log.Record("ShowHud:ProsperityCardPointPackage");
                // It opens by itself: over a screen the player has open, or under a finger on the board, it waits.
                var shown = new CardPointPackageDefinition(PackageType.Prosperity, row, CurrentProsperityPackageEndTime);
                OperationalActivityPopupManager.ShowWhenClear(new AutoPopupEntry(OperationalActivityPopupManager.ProsperityPackageEntry,
                    () => ReferenceEquals(CurrentProsperityPackageInfo, shown.Package) && GetPackageShowState(PackageType.Prosperity), () => ShowPopup(shown)) { Kind = AutoPopupKind.Sale });
            }
            ThinkingAnalyticsCustom.TrackEventTroubleOffer("trigger", row.GemSaveID);
            return row;
        }
        if (fogArea.Length != 0 || isSave) return null;
        // The power path: every row whose band now holds is marked, and the last of them is scheduled.
        foreach (var row in Rows(PackageType.Prosperity))
        {
            if (row.TriggerCondition_2 is not { } band || !IsCompliantProsperityTriggerCondition_2(band)) continue;
            if (!IsCompliantConsumerLevel(row.PaidType) || GoneProsperityPackages1.Contains(row.TriggerCondition_1)) continue;
            ProsperityPackageTriggerConditionEndTime = now.AddMinutes(10);
            ProsperityPackageTriggerConditionName = row.TriggerCondition_1;
            GoneProsperityPackages1.Add(row.TriggerCondition_1);
        }
        return null;
    }

    /// <summary>The creature power (the total now, when it is the highest ever reached) lies in the band.</summary>
    public static Func<(int Highest, int Total)> Power = static () => (InnerMetrics.IsInstalled ? InnerMetrics.HighestRavoviduPower : 0, DrawnObject.TotalRavoviduPower);

    public static bool IsCompliantProsperityTriggerCondition_2(RangeI band)
    {
        var (highest, total) = Power();
        return highest == total && band.Contains(total);
    }

    /// <summary>A prosperity row names the scheduled fog area and its power band still holds.</summary>
    public static bool IsProsperity()
    {
        foreach (var row in Rows(PackageType.Prosperity))
            if (row.TriggerCondition_1 == ProsperityPackageTriggerConditionName && row.TriggerCondition_2 is { } band && IsCompliantProsperityTriggerCondition_2(band)) return true;
        return false;
    }

    public static bool IsFogArea(string? name) => name is not null && FogGroupIds.ContainsKey(name) && FogAreaStands(name);

    /// <summary>The per-frame step: a scheduled prosperity package opens when its time has come.</summary>
    public static void Tick()
    {
        if (ProsperityPackageTriggerConditionEndTime == default || !InHomeArea() || Now() < ProsperityPackageTriggerConditionEndTime) return;
        if (IsProsperity()) GetProsperityPackageInfo(ProsperityPackageTriggerConditionName, false);
        ProsperityPackageTriggerConditionEndTime = default;
        ProsperityPackageTriggerConditionName = "";
    }

    // ------------------------------------------------------------------ show state and closing

    /// <summary>Whether the package of a kind is open now; an expired one is closed.</summary>
    public static bool GetPackageShowState(PackageType type, long endTimeUnix = 0)
    {
        if (!InHomeArea()) return false;
        var now = Now();
        switch (type)
        {
            case PackageType.Prosperity when CurrentProsperityPackageInfo is not null && now < CurrentProsperityPackageEndTime:
                return true;
            case PackageType.Task when CurrentTaskPackageInfo is { } t && now < CurrentTaskPackageEndTime && !GoneTaskPackages.Contains(t.TriggerCondition_1):
            case PackageType.Object when CurrentObjectPackageInfo is { } o && now < CurrentObjectPackageEndTime && !GoneObjectPackages.Contains(o.TriggerCondition_1):
                return true;
            case PackageType.EnergeBooster:
            case PackageType.Novice:
                return BoosterShowState(type, endTimeUnix);
        }
        if (Current(type) is not null) ResetPackageInfo(type);
        return false;
    }

    public static PackageInfo? Current(PackageType type) => type switch
    {
        PackageType.Task => CurrentTaskPackageInfo,
        PackageType.Object => CurrentObjectPackageInfo,
        PackageType.Prosperity => CurrentProsperityPackageInfo,
        _ => null,
    };

    public static DateTime CurrentEndTime(PackageType type) => type switch
    {
        PackageType.Task => CurrentTaskPackageEndTime,
        PackageType.Object => CurrentObjectPackageEndTime,
        PackageType.Prosperity => CurrentProsperityPackageEndTime,
        _ => default,
    };

    public static void ResetPackageInfo(PackageType type)
    {
        switch (type)
        {
            case PackageType.Task when CurrentTaskPackageInfo is { } task:
                AddOnce(GoneTaskPackages, task.TriggerCondition_1);
                CurrentTaskPackageInfo = null;
                CurrentTaskPackageEndTime = default;
                break;
            case PackageType.Object when CurrentObjectPackageInfo is { } obj:
                AddOnce(GoneObjectPackages, obj.TriggerCondition_1);
                CurrentObjectPackageInfo = null;
                CurrentObjectPackageEndTime = default;
                if (ObjectPackageBag is { IsDestroyed: false } bag) bag.DestroyDrawnObject_Immediate();
                ObjectPackageBag = null;
                Log.Record("RemoveHudTimer:" + k_ObjectPackageTimer);
                break;
            case PackageType.Prosperity when CurrentProsperityPackageInfo is { } p:
                if (IsBuyProsperityGift)
                {
                    AddOnce(GoneProsperityPackages, p.TriggerCondition_1);
                    AddOnce(GoneProsperityPackages1, p.TriggerCondition_1);
                    IsBuyProsperityGift = false;
                }
                else if (!GoneProsperityPackages.Contains(p.TriggerCondition_1) && !IsFogArea(p.TriggerCondition_1))
                    GoneProsperityPackages.Add(p.TriggerCondition_1);
                Log.Record("HideHud:ProsperityCardPointPackage");
                CurrentProsperityPackageInfo = null;
                CurrentProsperityPackageEndTime = default;
                break;
        }
    }

    private static void AddOnce(List<string> list, string name)
    {
        if (!list.Contains(name)) list.Add(name);
    }

    // ------------------------------------------------------------------ the save

    /// <summary>Puts back the rows of the packages the save left open (once the table is read); an expired object package closes.</summary>
    public static void RestoreSaved()
    {
        if (!IsSheetLoaded) return;
        if (Save_CurrentTaskPackage is { Length: > 0 } task)
        {
            Save_CurrentTaskPackage = null;
            var end = CurrentTaskPackageEndTime;
            CurrentTaskPackageInfo = GetTaskPackageInfo(task, true);
            CurrentTaskPackageEndTime = CurrentTaskPackageInfo is null ? default : end;
            GetPackageShowState(PackageType.Task);
        }
        if (Save_CurrentObjectPackage is { Length: > 0 } obj)
        {
            Save_CurrentObjectPackage = null;
            var end = CurrentObjectPackageEndTime;
            CurrentObjectPackageInfo = GetObjectPackageInfo(obj, true);
            CurrentObjectPackageEndTime = CurrentObjectPackageInfo is null ? default : end;
            // Closed here when its time is up (the home's show state is asked with the home as the place).
            if (CurrentObjectPackageInfo is not null && Now() >= CurrentObjectPackageEndTime) ResetPackageInfo(PackageType.Object);
        }
        if (Save_CurrentProsperityPackage is { Length: > 0 } prosperity)
        {
            Save_CurrentProsperityPackage = null;
            var end = CurrentProsperityPackageEndTime;
            CurrentProsperityPackageInfo = GetProsperityPackageInfo(prosperity, true);
            CurrentProsperityPackageEndTime = CurrentProsperityPackageInfo is null ? default : end;
        }
    }

    /// <summary>Forgets the player's package state (a new or another player's save follows).</summary>
    public static void ResetSaved()
    {
        CurrentTaskPackageInfo = CurrentObjectPackageInfo = CurrentProsperityPackageInfo = null;
        CurrentTaskPackageEndTime = CurrentObjectPackageEndTime = CurrentProsperityPackageEndTime = default;
        GoneTaskPackages = new(); GoneObjectPackages = new(); GoneProsperityPackages = new(); GoneProsperityPackages1 = new();
        Save_CurrentTaskPackage = Save_CurrentObjectPackage = Save_CurrentProsperityPackage = null;
        ProsperityPackageTriggerConditionName = "";
        ProsperityPackageTriggerConditionEndTime = default;
        NoviceEndTime = TodayEndTime = 0;
        TotalDays = TotalSleepCount = LoginDays = 0;
        TodayPayState = false;
    }

    internal static void ResetForTests()
    {
        Log.Clear();
        DrawnObject.OnTotalRavoviduPowerChanged -= OnRavoviduPowerChanged;
        LoadingFromSave = static () => Board.LoadedFromSave || Game.GameState == GameStateID.LoadingLevel;
        packageData.Clear();
        IsSheetLoaded = false;
        CurrentTaskPackageInfo = CurrentObjectPackageInfo = CurrentProsperityPackageInfo = null;
        CurrentTaskPackageEndTime = CurrentObjectPackageEndTime = CurrentProsperityPackageEndTime = default;
        GoneTaskPackages = new(); GoneObjectPackages = new(); GoneProsperityPackages = new(); GoneProsperityPackages1 = new();
        IsBuyProsperityGift = false;
        Save_CurrentTaskPackage = Save_CurrentObjectPackage = Save_CurrentProsperityPackage = null;
        taskPackageSwitch = objectPackageSwitch = prosperityPackageSwitch = true;
        ProsperityPackageTriggerConditionName = "";
        ProsperityPackageTriggerConditionEndTime = ProsperityPackageForgTriggerConditionEndTime = default;
        ObjectPackageBag = null;
        Now = static () => VxDate.ServiceUtcTime;
        InHomeArea = static () => Game.InAHomeArea;
        DollarsSpent = static () => InnerMetrics.IsInstalled ? InnerMetrics.DollarsSpentVerified : 0;
        Power = static () => (InnerMetrics.IsInstalled ? InnerMetrics.HighestRavoviduPower : 0, DrawnObject.TotalRavoviduPower);
        ShowPopup = static def => Modal_CardPointPackage.Show(def);
        HandOut = DefaultHandOut;
        FogAreaStands = DefaultFogAreaStands;
        ResetBooster();
    }
}
