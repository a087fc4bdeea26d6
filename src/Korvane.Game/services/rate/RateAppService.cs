using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>The store-side half of rating the game: where the player is sent to leave a rating.</summary>
public interface IRateAppPlatform
{
    /// <summary>Sends the player to the game's page in the store.</summary>
    void OpenStorePage();
}

/// <summary>The desktop build has no store: opening the page is logged and counted (tests read the count).</summary>
public sealed class LocalRateAppPlatform : IRateAppPlatform
{
    public int StorePageOpenings { get; private set; }

    public void OpenStorePage()
    {
        StorePageOpenings++;
        EngineLog.Info("[RateApp] The store page would open now.");
    }
}

/// <summary>
/// Keeps the rating prompt's state in the preferences: the version the player rated, whether they said never, and
/// until when a "remind me later" holds the prompt back. The rate dialog tells it the player's answer; the HUD asks
/// it whether this version was rated already.
/// </summary>
public sealed class RateAppService
{
    public const string RatedVersionKey = "rateApp_ratedVersion";
    public const string DeclinedKey = "rateApp_declined";
    public const string RemindAfterKey = "rateApp_remindAfterUtc";
    /// <summary>How long "remind me later" holds the prompt back.</summary>
    public static readonly TimeSpan RemindDelay = TimeSpan.FromDays(3);

    private static RateAppService? current;

    /// <summary>The game's service (tests may put their own in its place).</summary>
    public static RateAppService Current { get => current ??= new RateAppService(new LocalRateAppPlatform()); set => current = value; }

    public RateAppService(IRateAppPlatform platform) => Platform = platform;

    public IRateAppPlatform Platform { get; }

    /// <summary>The version the answers are kept for (the build's own unless a test sets it).</summary>
    public Func<string> CurrentVersion = () => AppSettings.version;

    public bool IsVersionRated() => Engine.IsRunning && Preferences.GetString(RatedVersionKey) is { Length: > 0 } v && v == CurrentVersion();

    public bool HasDeclined => Engine.IsRunning && Preferences.GetInt(DeclinedKey) != 0;

    /// <summary>When a "remind me later" stops holding the prompt back; none when no reminder is pending or the stored time is unreadable.</summary>
    public DateTime? RemindAfter =>
        Engine.IsRunning && long.TryParse(Preferences.GetString(RemindAfterKey), out long ticks) && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
            ? new DateTime(ticks, DateTimeKind.Utc)
            : null;

    /// <summary>Whether the prompt may come up now: not rated for this version, never declined, no reminder pending.</summary>
    public bool ShouldPrompt => !IsVersionRated() && !HasDeclined && !(RemindAfter is { } t && VxDate.UtcNow < t);

    /// <summary>The player wants to rate: this version counts as rated and the player goes to the store page.</summary>
    public void UserWantsToRate()
    {
        if (!Engine.IsRunning) return;
        Preferences.SetString(RatedVersionKey, CurrentVersion());
        Preferences.DeleteKey(RemindAfterKey);
        Preferences.Save();
        if (VxAppRateUtils.SupportsInsideAppReview()) NativeReviewRequest.RequestReview();
        else Platform.OpenStorePage();
    }

    /// <summary>The player never wants to be asked.</summary>
    public void UserDeclined()
    {
        if (!Engine.IsRunning) return;
        Preferences.SetInt(DeclinedKey, 1);
        Preferences.DeleteKey(RemindAfterKey);
        Preferences.Save();
    }

    /// <summary>The player wants to be asked again later.</summary>
    public void UserWantsReminderLater()
    {
        if (!Engine.IsRunning) return;
        Preferences.SetString(RemindAfterKey, VxDate.UtcNow.Add(RemindDelay).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Preferences.Save();
    }
}

/// <summary>In-app reviews: this build has none.</summary>
public static class VxAppRateUtils
{
    public static bool SupportsInsideAppReview() => false;
}

/// <summary>The platform's in-app review request: nothing to ask on this build.</summary>
public static class NativeReviewRequest
{
    public static void RequestReview() { }
}
