using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Woolstack;

/// <summary>Opens the game's page in an app store.</summary>
public interface IReview
{
    /// <summary>Asks the store for its in-app review.</summary>
    void GoToReview_API(Action? callback);

    /// <summary>Opens the store page, then calls the callback.</summary>
    void GoToReview_URL(Action? callback);
}

/// <summary>
/// The store pages: each store's host and the game's ids come from the deployment settings, empty by default (a
/// desktop build has no store). A page without its host or id is not opened.
/// </summary>
public static class ReviewPages
{
    public const string AndroidHostKey = "review_android_host", IosHostKey = "review_ios_host", AmazonHostKey = "review_amazon_host", IosAppIdKey = "ios_app_id";

    /// <summary>The settings a page is built from; the run's deployment settings unless a test sets its own.</summary>
    public static Func<string, string?> Setting { get; set; } = static key => KorvaneSettings.Current.Get(key);

    /// <summary>Hands a page to the system; the engine's open-URL call unless a test sets its own.</summary>
    public static Func<string, bool> Open { get; set; } = static url => Application.OpenUrl(url);

    private static string? Value(string key) => Setting(key) is { Length: > 0 } v ? v.Trim() : null;

    public static string? Android() => Value(AndroidHostKey) is { } h && Value(KorvaneSettings.PackageId) is { } id
        ? "https://" + h + "/store/apps/details?id=" + Uri.EscapeDataString(id) : null;

    public static string? Ios() => Value(IosHostKey) is { } h && Value(IosAppIdKey) is { } id
        ? "https://" + h + "/app/id" + Uri.EscapeDataString(id) : null;

    public static string? Amazon() => Value(AmazonHostKey) is { } h && Value(KorvaneSettings.PackageId) is { } id
        ? "http://" + h + "/gp/mas/dl/android?p=" + Uri.EscapeDataString(id) : null;

    /// <summary>Opens a page; false (with a report) when it cannot be built.</summary>
    public static bool OpenPage(string? url, string store)
    {
        if (url is null)
        {
            EngineLog.Info("[Woolstack] No " + store + " store page is set; nothing is opened.");
            return false;
        }
        return Open(url);
    }
}

public sealed class Review_Android : IReview
{
    /// <summary>The in-app request: a routine on the shared runner that ends at once; nothing is shown, nothing called back.</summary>
    public void GoToReview_API(Action? callback) => StaticTasklet.instance.StartRoutine(Ends());

    private static System.Collections.IEnumerator Ends() { yield break; }

    public void GoToReview_URL(Action? callback)
    {
        ReviewPages.OpenPage(ReviewPages.Android(), "Android");
        callback?.Invoke();
    }
}

public sealed class Review_IOS : IReview
{
    public void GoToReview_API(Action? callback) => GoToReview_URL(callback);

    public void GoToReview_URL(Action? callback)
    {
        ReviewPages.OpenPage(ReviewPages.Ios(), "iOS");
        callback?.Invoke();
    }
}

public sealed class Review_Amazon : IReview
{
    public void GoToReview_API(Action? callback) => GoToReview_URL(callback);

    public void GoToReview_URL(Action? callback)
    {
        ReviewPages.OpenPage(ReviewPages.Amazon(), "Amazon");
        callback?.Invoke();
    }
}

/// <summary>The store review entry point; the Android store's pages are used.</summary>
public static class AppReviewManager
{
    public static IReview? review = new Review_Android();

    public static void GoToReview_API(Action? callback = null)
    {
        if (review is null) GoToTempReview(callback);
        else review.GoToReview_API(callback);
    }

    public static void GoToReview_URL(Action? callback = null)
    {
        if (review is null) GoToTempReview(callback);
        else review.GoToReview_URL(callback);
    }

    public static void GoToTempReview(Action? callback) => new Review_Android().GoToReview_URL(callback);

    /// <summary>Whether the rate button has a page to open.</summary>
    public static bool HasStorePage() => ReviewPages.Android() is not null;

    /// <summary>The rate button: the player is marked as having rated, saved, and the page opens.</summary>
    public static void Rate(PlayerDataManager pd)
    {
        pd.GoToRate();
        pd.SaveData();
        GoToReview_URL();
    }
}
