/*
 * Holds the fixed values and data shapes of the moderation service: delays, data keys, event
 * names, error codes and the states a user or group can be in. StateData maps to JSON through its
 * property names and answers questions about itself by comparing its state string with the
 * constants in VaultrixServiceConsts.State. UserStateData adds an expiry and GroupStateData adds
 * no data, so the two stay distinct types that answer the same checks.
 */
using System.Text.Json.Serialization;

namespace Zarvo.Korvane;

public static class VaultrixServiceConsts
{
    public const string SDK_VERSION = "1.2.0";
    public const string SERVICE_MODULE_NAME = "VAULTRIX-API";
    /// <summary>
    /// Static readonly fixes the reference, not the elements. RetryDelay reads the array on each
    /// call and needs at least one entry: with none, Math.Clamp would get a maximum of -1 and
    /// throw.
    /// </summary>
    public static readonly int[] DEFAULT_TRY_COOLDOWN_VALUES_SECONDS = [60, 300, 600];
    public const int DEFAULT_USER_STATE_REQUEST_COOLDOWN_SECONDS = 600;
    public const long DefaultReportLimitSeconds = 86400;
    public const double DefaultHttpTimeoutSeconds = 10;

    /// <summary>The longest report detail sent; a longer one is cut.</summary>
    public const int MaxReasonTextLength = 500;

    public static class State
    {
        public const string CLEAR = "CLEAR", WARNED = "WARNED", BANNED = "BANNED", BANNED_PERMANENTLY = "BANNED_PERMANENTLY",
            MUTED = "MUTED", MUTED_PERMANENTLY = "MUTED_PERMANENTLY";
    }

    public static class Keys
    {
        public const string UserState = "user_state_data", ReportedUsers = "reported_users_info", ReportedGroups = "reported_groups_info",
            ReportedMessages = "reported_messages_info", UserTags = "incident_tags_to_inform", GroupTags = "group_incident_tags_to_inform";
    }

    public static class Events
    {
        /// <summary>
        /// PayloadKey has the same text as Keys.UserState but is a separate constant, so changing
        /// one leaves the other as it was.
        /// </summary>
        public const string UserStateSynced = "vaultrix_user_state_synced", UserStateChanged = "vaultrix_user_state_changed", PayloadKey = "user_state_data";
    }

    public const int VAULTRIX__REPORT_IS_NOT_SUBMITTED = 80000, VAULTRIX__USER_STATE_IS_NOT_FETCHED = 80001, VAULTRIX__USER_IS_NOT_INFORMED = 80002;

    /// <summary>The backend's answer to a report of a target the reporter reported less than the limit ago.</summary>
    public const int TooManyReports = 429;

    /// <summary>The delay before the n-th retry in a row (0 first): 60 s, 300 s, then 600 s.</summary>
    public static int RetryDelay(int index)
    {
        var d = DEFAULT_TRY_COOLDOWN_VALUES_SECONDS;
        // Clamping keeps the index inside the array: -1 gives 60, 1 gives 300, and 7 is cut to 2
        // and gives 600.
        return d[Math.Clamp(index, 0, d.Length - 1)];
    }
}

/// <summary>A moderation state: clear, warned, banned or muted, with the incident it belongs to.</summary>
public class StateData
{
    [JsonPropertyName("incidentTag")] public string? IncidentTag { get; set; }
    [JsonPropertyName("isInformed")] public bool Informed { get; set; }
    [JsonPropertyName("reasonId")] public string? ReasonId { get; set; }
    [JsonPropertyName("state")] public string? State { get; set; }

    /// <summary>
    /// System.Text.Json creates the object through this constructor and then calls the setters, so
    /// a property missing from the JSON keeps its default: null, or false for Informed.
    /// </summary>
    public StateData() { }
    public StateData(string state) => State = state;
    public StateData(string? incidentTag, bool informed, string? reasonId, string? state)
    {
        IncidentTag = incidentTag; Informed = informed; ReasonId = reasonId; State = state;
    }

    /// <summary>
    /// The comparison is exact and case-sensitive: a null or unknown state makes all six state
    /// checks false, and at most one is true. A permanent ban therefore fails IsBanned, so code
    /// that asks about any ban must test both.
    /// </summary>
    public virtual bool IsClear() => State == VaultrixServiceConsts.State.CLEAR;
    public virtual bool IsWarned() => State == VaultrixServiceConsts.State.WARNED;
    public virtual bool IsBanned() => State == VaultrixServiceConsts.State.BANNED;
    public virtual bool IsBannedPermanently() => State == VaultrixServiceConsts.State.BANNED_PERMANENTLY;
    public virtual bool IsMuted() => State == VaultrixServiceConsts.State.MUTED;
    public virtual bool IsMutedPermanently() => State == VaultrixServiceConsts.State.MUTED_PERMANENTLY;
    public virtual bool IsInformed() => Informed;
}

public sealed class UserStateData : StateData
{
    /// <summary>
    /// Null when the JSON or the caller gives no expiry; the checks in this class go by State
    /// alone.
    /// </summary>
    [JsonPropertyName("expireTimestamp")] public long? ExpireTimestamp { get; set; }

    public UserStateData() { }
    public UserStateData(string state) : base(state) { }
    public UserStateData(string? incidentTag, bool informed, string? reasonId, string? state, long? expireTimestamp = null)
        : base(incidentTag, informed, reasonId, state) => ExpireTimestamp = expireTimestamp;

    public override bool IsBanned() => State == VaultrixServiceConsts.State.BANNED;
    public override bool IsMuted() => State == VaultrixServiceConsts.State.MUTED;
}

public sealed class GroupStateData : StateData
{
    public GroupStateData() { }
    public GroupStateData(string state) : base(state) { }
    public GroupStateData(string? incidentTag, bool informed, string? reasonId, string? state) : base(incidentTag, informed, reasonId, state) { }
}

/// <summary>A report reason: its key, its display text and the player's own words.</summary>
public readonly record struct ReportReason(
    [property: JsonPropertyName("id")] string id,
    [property: JsonPropertyName("text")] string text,
    [property: JsonPropertyName("userText")] string userText);
