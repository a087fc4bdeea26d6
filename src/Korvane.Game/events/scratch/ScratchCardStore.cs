using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The event store's rules: a priced item is bought with coins or gems; a free item is taken once a day, then again
/// for rewarded videos up to a daily cap, without a wait for the first few and with a wait between the later ones.
/// What is bought or taken goes into the HUD reward orb, which sends it to the board when the window closes.
/// </summary>
public static class ScratchCardStore
{
    public const string VideoPlacement = VxAds.TagScratchCardBox, OrbContainer = "Loot_ShopCart_1_Root";

    /// <summary>Puts one object into the reward orb (a test gives its own).</summary>
    public static Action<string, SceneNode?> Grant = DefaultGrant;
    public static Func<bool> VideoReady = static () => VxAds.CanShowRewardedVideo();
    public static Func<string, object?, Action<string, object?, bool>, bool> ShowVideo = static (tag, data, answer) => VxAds.ShowRewardedVideo(tag, data, answer);

    public static int MinLimit => KorvaneAppConfig.RV_RAVOVIDU_SCRATCHCARD_MINLIMIT;
    public static int MaxLimit => KorvaneAppConfig.RV_RAVOVIDU_SCRATCHCARD_MAXLIMIT;
    public static int WatchCount => VxPlayer.rvRavoviduScratachCardBoxWatchCount;

    public static bool FreeTaken => VxPlayer.ScratchCardFreeCount > 0;
    public static bool CapReached => WatchCount >= MaxLimit;
    /// <summary>The next video waits for the cooldown.</summary>
    public static bool CoolingDown => WatchCount >= MinLimit && !VxPlayer.IsRefreshTimer;

    /// <summary>The video gate: a video is ready, the day's cap is not reached, and no cooldown runs.</summary>
    public static bool PayWatch() => VideoReady() && WatchCount < MaxLimit && (WatchCount < MinLimit || VxPlayer.IsRefreshTimer);

    /// <summary>Seconds until the next video may be watched; 0 without a cooldown.</summary>
    public static double CooldownSeconds()
    {
        if (!CoolingDown) return 0;
        var at = DateTime.FromFileTimeUtc(VxPlayer.rvRavoviduScratachCardBoxRefrshTime).AddMinutes(KorvaneAppConfig.RV_RAVOVIDU_SCRATCHCARD_REFRESHTIME);
        return Math.Max(0, (at - VxPlayer.Now).TotalSeconds);
    }

    /// <summary>Buys a priced item; false (with the currency prompt) when the player cannot afford it.</summary>
    public static bool Buy(ShopItemDefinition item, SceneNode? from)
    {
        if (item.BaseCost <= 0 || item.BlueprintName is not { Length: > 0 } bp) return false;
        if (!Currencies.CanAfford(item.CurrencyType, item.BaseCost))
        {
            if (item.CurrencyType == CurrencyID.Emblems) Component_Vitr_ShopMenu.ConvenientToBuy(CurrencyID.Emblems);
            else if (item.CurrencyType == CurrencyID.Premium) Currencies.ShowNotEnoughPremiumCurrency(true);
            return false;
        }
        if (!Currencies.TryCharge(item.CurrencyType, item.BaseCost)) return false;
        Grant(bp, from);
        return true;
    }

    /// <summary>Takes the day's one free item; false when it was taken already.</summary>
    public static bool TakeFree(ShopItemDefinition item, SceneNode? from)
    {
        if (FreeTaken || item.BaseCost != 0 || item.BlueprintName is not { Length: > 0 } bp) return false;
        VxPlayer.ScratchCardFreeCount++;
        Grant(bp, from);
        return true;
    }

    /// <summary>Starts a video for the free item when the gate is open; the item comes with a watched video only.</summary>
    public static bool Watch(ShopItemDefinition item, SceneNode? from)
    {
        if (!FreeTaken || item.BaseCost != 0 || item.BlueprintName is not { Length: > 0 } || !PayWatch()) return false;
        return WatchVideoConfirmed(item, from);
    }

    /// <summary>The video itself, while the day's cap is not reached.</summary>
    public static bool WatchVideoConfirmed(ShopItemDefinition item, SceneNode? from) =>
        !CapReached && ShowVideo(VideoPlacement, item, (tag, data, success) => OnVideo(tag, data, success, from));

    /// <summary>The video's answer: only a watched video of this placement, within the cap, counts and gives the item.</summary>
    public static void OnVideo(string tag, object? data, bool success, SceneNode? from)
    {
        if (!success || tag != VideoPlacement || data is not ShopItemDefinition { BlueprintName: { Length: > 0 } bp } || CapReached) return;
        VxPlayer.rvRavoviduScratachCardBoxWatchCount++;
        Grant(bp, from);
        // From the last video without a wait on, each video starts the wait for the next.
        if (WatchCount >= MinLimit) VxPlayer.rvRavoviduScratachCardBoxRefrshTime = VxPlayer.NowFileTime;
    }

    private static void DefaultGrant(string blueprint, SceneNode? from)
    {
        if (StoreOrb.Instance is { } orb) orb.AddThings(blueprint, from, false, OrbContainer, true);
        else ScratchCradCheckManager.Deliver(new List<string> { blueprint }, new List<int> { 1 }, OrbContainer);
    }

    internal static void ResetForTests()
    {
        Grant = DefaultGrant;
        VideoReady = static () => VxAds.CanShowRewardedVideo();
        ShowVideo = static (tag, data, answer) => VxAds.ShowRewardedVideo(tag, data, answer);
    }
}
