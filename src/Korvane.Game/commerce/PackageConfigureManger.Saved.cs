namespace Zarvo.Korvane;

/// <summary>A card-point package row as the saved state names it: the trigger condition it was offered for.</summary>
public sealed partial class PackageInfo(string triggerCondition)
{
    public string TriggerCondition_1 { get; } = triggerCondition;
}

/// <summary>
/// The saved state of the card-point packages (stand-in until the packages land): the current packages, their end
/// times, the packages already used and the login and payment counters.
/// </summary>
public static partial class PackageConfigureManger
{
    public static PackageInfo? CurrentTaskPackageInfo, CurrentObjectPackageInfo, CurrentProsperityPackageInfo;

    // The names a load hands over; the stand-in finds a row for every name (none for an empty one).
    public static string? Save_CurrentTaskPackage { get => CurrentTaskPackageInfo?.TriggerCondition_1; set => CurrentTaskPackageInfo = Row(value); }
    public static string? Save_CurrentObjectPackage { get => CurrentObjectPackageInfo?.TriggerCondition_1; set => CurrentObjectPackageInfo = Row(value); }
    public static string? Save_CurrentProsperityPackage { get => CurrentProsperityPackageInfo?.TriggerCondition_1; set => CurrentProsperityPackageInfo = Row(value); }

    private static PackageInfo? Row(string? name) => string.IsNullOrEmpty(name) ? null : new PackageInfo(name);
    public static DateTime CurrentTaskPackageEndTime, CurrentObjectPackageEndTime, CurrentProsperityPackageEndTime;
    public static List<string> GoneTaskPackages = new(), GoneObjectPackages = new(), GoneProsperityPackages = new(), GoneProsperityPackages1 = new();
    public static long NoviceEndTime, TodayEndTime;
    public static int TotalDays, TotalSleepCount, LoginDays;
    public static bool TodayPayState;
    public static string? ProsperityPackageTriggerConditionName;
    public static DateTime ProsperityPackageTriggerConditionEndTime;

    internal static void ResetSaved()
    {
        CurrentTaskPackageInfo = CurrentObjectPackageInfo = CurrentProsperityPackageInfo = null;
        CurrentTaskPackageEndTime = CurrentObjectPackageEndTime = CurrentProsperityPackageEndTime = default;
        GoneTaskPackages = new(); GoneObjectPackages = new(); GoneProsperityPackages = new(); GoneProsperityPackages1 = new();
        NoviceEndTime = TodayEndTime = 0;
        TotalDays = TotalSleepCount = LoginDays = 0;
        TodayPayState = false;
        ProsperityPackageTriggerConditionName = null;
        ProsperityPackageTriggerConditionEndTime = default;
    }
}
