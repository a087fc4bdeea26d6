using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Rewarded videos for the whole game: features ask whether one can be shown and ask for one under their placement
/// tag; the callback hears (tag, data, success) exactly once, and success only for a video watched to its end. A
/// finished video also counts as a completed-ad game action. One show at a time: a second ask while one runs is
/// answered false at once.
/// </summary>
public static class VxAds
{
    // Placement tags.
    public const string TagChalice = "chalice", TagWake = "wake_tortoises", TagVictoryChest = "VictoryChest", TagGems = "RavoviduGems",
        TagLevelReward = "level_reward", TagQuestProgress = "quest_progress", TagProgressionDupe = "ProgressionDupe",
        TagSnowFlake = "VideoSnowFlake", TagSnowFlakeSecret = "VideoSnowFlakeSecret", TagScratchCardBox = "Create_ScratchCardBox",
        TagSecretGacha = "SecretGachaReward";

    private static string? rewardCallbackTag;
    private static object? rewardCallbackData;
    private static Action<string, object?, bool>? rewardCallback;
    private static bool showing;

    public static bool IsInitialised { get; private set; }

    /// <summary>Raised whenever the pool changes (an ad loaded, an ad closed).</summary>
    public static event Action? OnRewardedVideoLoaded;

    /// <summary>Starts the ad manager (pool of 3, a check every 5 minutes) and adds the game's listener.</summary>
    public static void Init(Action? onRewardedVideoLoaded)
    {
        if (!IsInitialised && onRewardedVideoLoaded is not null) OnRewardedVideoLoaded += onRewardedVideoLoaded;
        IsInitialised = true;
        AdManager.Instance?.Init(3, 5);
    }

    /// <summary>A forced pool check: a level or the world map has finished loading.</summary>
    public static void PrepareRewardedVideo() => AdManager.WeakInstance?.CheckRewardedAds(true);

    public static bool CanShowRewardedVideo() => !showing && AdManager.WeakInstance is { } m && m.IsReady();

    /// <summary>A video is on screen (asked for and not yet answered).</summary>
    public static bool IsShowing => showing;

    public static void CallRewardedVideoLoaded() => OnRewardedVideoLoaded?.Invoke();

    /// <summary>Shows a video for the placement; true when it started (the callback then answers later).</summary>
    public static bool ShowRewardedVideo(string tag, object? data, Action<string, object?, bool>? callback)
    {
        if (showing || !CanShowRewardedVideo() || AdManager.WeakInstance is not { } manager)
        {
            if (!showing) VideoAdNotice.Show(VideoAdNotice.NoneReadyText);
            callback?.Invoke(tag, data, false);
            return false;
        }
        showing = true;
        rewardCallbackTag = tag;
        rewardCallbackData = data;
        rewardCallback = callback;
        ThinkingAnalyticsCustom.Advertisement(tag);
        manager.ShowAd(OnResult);
        return true;
    }

    /// <summary>The same without data.</summary>
    public static bool ShowRewardedVideo(string tag, Action<string, bool>? callback) =>
        ShowRewardedVideo(tag, null, callback is null ? null : (t, _, ok) => callback(t, ok));

    private static void OnResult(ShowResult result)
    {
        var cb = rewardCallback;
        string tag = rewardCallbackTag ?? "";
        var data = rewardCallbackData;
        rewardCallback = null;
        rewardCallbackTag = null;
        rewardCallbackData = null;
        showing = false;
        if (result == ShowResult.Finished)
        {
            EngineLog.Info("[Ads] Video '" + tag + "' watched to the end.");
            cb?.Invoke(tag, data, true);
            GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CompleteAd, 1);
            // The reward and what the video used up (the day's count, the cooldown, the thing it was watched for) go
            // to disk in one save at once, whatever the placement saved itself: a game killed before it finds the
            // video still to watch, one killed after it holds the reward once. Videos are watched seldom enough
            // that the save costs nothing a player sees.
            if (!SaveAfterReward()) EngineLog.Warning("[Ads] The reward of video '" + tag + "' is given but not saved yet; the next save keeps it.");
        }
        else
        {
            EngineLog.Info("[Ads] Video '" + tag + "' " + (result == ShowResult.Closed ? "closed before its end: no reward." : "failed to show: no reward."));
            VideoAdNotice.Show(result == ShowResult.Closed ? VideoAdNotice.ClosedEarlyText : VideoAdNotice.FailedText);
            cb?.Invoke(tag, data, false);
        }
    }

    /// <summary>The one save after a rewarded video: the camp (or level) with the essential records; tests replace it.</summary>
    public static Func<bool> SaveAfterReward = static () => !VxSaveLoad.StoreOn || Billing.SaveEssentials();

    /// <summary>Tests: a started ad manager on an instant fake provider with a full pool; the outcomes queue up in order.</summary>
    internal static FakeRewardedAdsSdk ReadyForTests(params FakeAdOutcome[] outcomes)
    {
        var sdk = FakeRewardedAdsSdk.Instant();
        foreach (var o in outcomes) sdk.NextOutcomes.Enqueue(o);
        AdManager.CreateSdk = () => sdk;
        if (AdManager.WeakInstance is { } old) SceneNode.DestroyImmediate(old.Node);
        var manager = AdManager.Instance!;
        manager.Init(3, 5);
        sdk.Tick();
        sdk.Tick();
        IsInitialised = true;
        return sdk;
    }

    internal static void ResetForTests()
    {
        IsInitialised = false;
        OnRewardedVideoLoaded = null;
        rewardCallback = null;
        rewardCallbackTag = null;
        rewardCallbackData = null;
        showing = false;
        SaveAfterReward = static () => !VxSaveLoad.StoreOn || Billing.SaveEssentials();
        AdManager.CreateSdk = static () => new FakeRewardedAdsSdk();
        VideoAdNotice.ResetForTests();
    }
}
