namespace Zarvo.Korvane;

/// <summary>The reasons a player can be reported for, the one-day report cooldown and the reasons' texts.</summary>
public sealed class FriendReportManager
{
    private static FriendReportManager? instance;
    public static FriendReportManager Instance => instance ??= new FriendReportManager();

    public static ReportReason[] REPORT_REASONS =>
    [
        new("inappropriate_name", "Inappropriate or rude name", ""),
        new("offensive_camp", "Offensive Camp", ""),
        new("other", "Other", ""),
    ];

    public static long GetReportCooldown() => 86400;

    private static Dictionary<string, string> ReasonLocalisationMap => new(StringComparer.Ordinal)
    {
        ["inappropriate_name"] = "Dialogs/Report_Option2",
        ["offensive_camp"] = "Dialogs/Report_Option5",
        ["other"] = "Dialogs/Report_Option_Others",
    };

    public static string GetReasonLocalizationKey(string? id) => ReasonLocalisationMap.TryGetValue(id ?? "", out var term) ? term : id ?? "";

    public static string GetReasonLocalizationKey(ReportReason reason) => ReasonLocalisationMap.TryGetValue(reason.id ?? "", out var term) ? term : reason.text ?? "";

    /// <summary>The translated reason of a moderation state: empty without a reason, the reason id itself when unknown.</summary>
    public static string GetReportReason(StateData? state)
    {
        if (string.IsNullOrEmpty(state?.ReasonId)) return "";
        return ReasonLocalisationMap.TryGetValue(state.ReasonId, out var term) ? ScriptLocalization.GetOrTerm(term) : VxFriendUtils.Plain(state.ReasonId);
    }
}
