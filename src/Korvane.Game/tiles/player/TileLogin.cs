using System.Globalization;

namespace Zarvo.Woolstack;

/// <summary>
/// Version texts as numbers: major × 100000 + minor × 100 + patch. A missing part counts as 0 ("1.2" is 1.2.0), parts
/// after the third are ignored, and a text with a part that is no number is 0 (not cached).
/// </summary>
public static class VersionNumberParser
{
    private static readonly Dictionary<string, int> cache = new(StringComparer.Ordinal);

    public static int ParseVersionNumber(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return 0;
        if (cache.TryGetValue(text, out var known)) return known;
        var parts = text.Trim().Split('.');
        int number = 0;
        int[] weights = { 100000, 100, 1 };
        for (int i = 0; i < 3; i++)
        {
            if (i >= parts.Length) break;
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out var v)) return 0;
            number += v * weights[i];
        }
        cache[text] = number;
        return number;
    }
}

/// <summary>
/// Login bookkeeping. The login times are kept as UTC in the invariant round-trip form; texts written before in a
/// culture's local form are still read (and then taken as local time). An empty or unreadable time reads as unset.
/// </summary>
public sealed partial class PlayerDataManager
{
    /// <summary>The app's version text; the tables hide rows made for later versions.</summary>
    public static Func<string?> AppVersion { get; set; } = static () =>
    {
        try { return global::Zarvo.Framework.Core.App.VxApp.AppVersion; }
        catch (Exception) { return global::Korvane.Engine.Application.Version; }
    };

    public static string WriteTime(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("o", CultureInfo.InvariantCulture);

    /// <summary>A stored time as UTC: the round-trip form, else the older invariant or current-culture local forms.</summary>
    public static DateTime? ReadTime(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeLocal, out t)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeLocal, out t))
        {
            t = t.Kind == DateTimeKind.Utc ? t : t.ToUniversalTime();
            return t.Year <= 1 ? null : t;
        }
        return null;
    }

    public DateTime? RegisterTime => ReadTime(userData.loginData.registerTime);
    public DateTime? PrevAccessTime => ReadTime(userData.loginData.prevAccessTime);
    public DateTime? LastAccessTime => ReadTime(userData.loginData.lastAccessTime);

    /// <summary>No login before the current one.</summary>
    public bool IsFirstPlay => PrevAccessTime is null;

    /// <summary>A login: versions and times move on, the first one registers, and a new calendar day counts and clears the day's data.</summary>
    public void SetLoginData()
    {
        var login = userData.loginData;
        login.prevAccessVersion = login.lastAccessVersion;
        login.lastAccessVersion = VersionNumberParser.ParseVersionNumber(AppVersion());
        var last = LastAccessTime;
        login.prevAccessTime = last is { } l ? WriteTime(l) : "";
        var now = UtcNow();
        login.lastAccessTime = WriteTime(now);
        if (RegisterTime is null) login.registerTime = WriteTime(now);
        if (GetDaySincePrevAccess() >= 1)
        {
            login.loginDayCount++;
            userData.dailyData = new UserDailyData();
        }
    }

    /// <summary>When the app last went to the background (kept for the run only); none while it is in front.</summary>
    public DateTime? pauseTime;

    /// <summary>A return from the background after this long counts as a new login.</summary>
    public static readonly TimeSpan ResumeLoginAfter = TimeSpan.FromMinutes(30);

    /// <summary>
    /// The app going to the background and coming back: a return after half an hour or more logs in again, so a game
    /// left open overnight starts the new day's data as a fresh start would.
    /// </summary>
    public void OnAppPause(bool paused)
    {
        if (paused) { pauseTime = UtcNow(); return; }
        if (pauseTime is not { } at) return;
        pauseTime = null;
        if (UtcNow() - at >= ResumeLoginAfter) SetLoginData();
    }

    internal static void FollowAppPause()
    {
        global::Korvane.Engine.Application.PauseChanged -= OnAppPauseChanged;
        global::Korvane.Engine.Application.PauseChanged += OnAppPauseChanged;
    }

    private static void OnAppPauseChanged(bool paused) => Instance.OnAppPause(paused);

    /// <summary>Calendar days since the previous login; the first login counts as one.</summary>
    public int GetDaySincePrevAccess() => PrevAccessTime is { } p ? GetDayGap(p, LastAccessTime ?? UtcNow()) : 1;

    public int GetDaySinceInstall() => RegisterTime is { } r ? GetDayGap(r, LastAccessTime ?? UtcNow()) : 0;

    /// <summary>Whole calendar days from one date to the other (on the local calendar); 0 when the second is earlier.</summary>
    public static int GetDayGap(DateTime before, DateTime after)
    {
        var b = before.Kind == DateTimeKind.Utc ? before.ToLocalTime() : before;
        var a = after.Kind == DateTimeKind.Utc ? after.ToLocalTime() : after;
        return Math.Max(0, (a.Date - b.Date).Days);
    }

    /// <summary>
    /// The starting coins and items, given once: at the player's first visit to the mini-game, whenever that is. A
    /// record that already holds progress keeps its counts.
    /// </summary>
    public void SetFirstOwnData()
    {
        var login = userData.loginData;
        if (login.initialised) return;
        login.initialised = true;
        if (Stage.maxStage > 0 || userData.logData.totalPlayCount > 0) return;
        Common.coin = OptionDataManager.GetFirstOwnCoin();
        Common.itemCount_undo = OptionDataManager.GetFirstOwnItem_Undo();
        Common.itemCount_hint = OptionDataManager.GetFirstOwnItem_Hint();
        Common.itemCount_shuffle = OptionDataManager.GetFirstOwnItem_Shuffle();
        Common.itemCount_stockover = OptionDataManager.GetFirstOwnItem_StockOver();
        Common.itemCount_free_ticket = OptionDataManager.GetFirstOwnItem_FreeRound();
        PlayEvent(EventType.Coin_Change);
        PlayEvent(EventType.Item_Count_Change);
        SaveData();
    }

    /// <summary>The app is at least the content's version.</summary>
    public static bool IsExistContentVersion(int contentVersion) => VersionNumberParser.ParseVersionNumber(AppVersion()) >= contentVersion;
}
