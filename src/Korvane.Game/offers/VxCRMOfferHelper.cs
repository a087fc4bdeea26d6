using System.Globalization;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.User;

namespace Zarvo.Korvane;

/// <summary>
/// Asks the backend for offers: fills the player's attributes that go with every offer request, asks once per run
/// for the main offer group's assignment, and asks for the camp-entry offers whenever the player's home changes.
/// </summary>
public static class VxCRMOfferHelper
{
    public const string Prefix = "request.custom.";

    /// <summary>The requests made this run (the HUD's tests read it).</summary>
    public static readonly FeatureCallLog Log = new();

    private static readonly LogWriter logger = VxLogger.GetLogWriter(typeof(VxCRMOfferHelper));

    /// <summary>What the attributes read, replaceable for tests.</summary>
    public static Func<bool> InHomeCamp = static () => Game.InHomeCampArea;
    public static Func<DateTime> UtcNow = static () => Clock.UtcNow.UtcDateTime;

    /// <summary>Adds the player's attributes to the map (a new map when none is given); a key already there is overwritten.</summary>
    public static Dictionary<string, object?> AddPayload(Dictionary<string, object?>? map = null)
    {
        map ??= new Dictionary<string, object?>(StringComparer.Ordinal);
        bool metrics = InnerMetrics.IsInstalled;
        map[Prefix + "ravovidu_power"] = DrawnObject.TotalRavoviduPower;
        map[Prefix + "is_payer_user"] = isPayerUser();
        map[Prefix + "dollars_spent"] = metrics ? InnerMetrics.DollarsSpentVerified : 0;
        map[Prefix + "most_recent_spend"] = getMostRecentSpend();
        map[Prefix + "tellimor-id"] = Safe(() => ServiceLocator.Instance.TryGetService<IUserService>()?.GetUserID()) ?? "";
        map["request.client.appversion"] = Safe(() => Zarvo.Framework.Core.App.VxApp.AppVersion) ?? "";
        map[Prefix + "gem_count"] = Safe(() => (int?)Currencies.GetCurrencyAmount(CurrencyID.Premium)) ?? 0;
        map[Prefix + "user_age"] = getDaysPassed();
        map[Prefix + "player_level"] = Safe(() => (int?)LevelDataManager.MyCurrentLV) ?? 0;
        map[Prefix + "crmoffer_maxprice"] = metrics ? InnerMetrics.PurchasedCRMOfferMaxPrice : 0;
        if (InHomeCamp())
        {
            if (DrawnObject.CurrentBoard is { } board) map[Prefix + "healland"] = board.LivingCells.Count;
            if (Monster.MaxLevelMonster is { IsDestroyed: false } top) map[Prefix + "superlative_resident"] = top.BlueprintName;
            if (Monster.HighestLevel_NotMax_Monster is { IsDestroyed: false } under) map[Prefix + "under_highest_resident"] = under.BlueprintName;
            var (topMarvel, underMarvel) = MiracleExtremes();
            if (topMarvel is not null) map[Prefix + "top_marvel_item"] = topMarvel;
            if (underMarvel is not null) map[Prefix + "under_highest_marvel_item"] = underMarvel;
        }
        map[Prefix + "purchased_maxprice"] = metrics ? InnerMetrics.PurchasedMaxPrice : 0;
        map[Prefix + "purchased_avgprice"] = metrics ? InnerMetrics.PurchasedAvgPrice : 0;
        map[Prefix + "purchased_medianprice"] = metrics ? InnerMetrics.PurchasedMedianPrice : 0;
        map[Prefix + "reg_appversion"] = Game.RegistedVersion;
        map[Prefix + "platform"] = "android";
        return map;
    }

    private static T? Safe<T>(Func<T?> read)
    {
        try { return read(); }
        catch (Exception e) when (e is VxException or InvalidOperationException or KeyNotFoundException) { return default; }
    }

    /// <summary>The blueprint names of the camp's highest miracle object and of the highest one below its chain's top.</summary>
    private static (string? Top, string? Under) MiracleExtremes() =>
        (DrawnObject.MaxLevelMiracleObject is { IsDestroyed: false } top ? top.BlueprintName : null,
         DrawnObject.HighestLevel_NotMax_MiracleObject is { IsDestroyed: false } under ? under.BlueprintName : null);

    public static int isPayerUser()
    {
        bool payer = InnerMetrics.IsInstalled && (InnerMetrics.GemsPurchased > 0 || InnerMetrics.NumPurchasesMade > 0);
        logger.Debug("[VxCRMOfferHelper] Is payer user: " + (payer ? "True" : "False"));
        return payer ? 1 : 0;
    }

    /// <summary>Whole days since the most recent spend; −1 when the player never spent.</summary>
    public static int getMostRecentSpend()
    {
        if (!InnerMetrics.IsInstalled || InnerMetrics.MostRecentSpend is not { } stamp || stamp.m_timestamp == 0) return -1;
        return DaysSince(stamp);
    }

    /// <summary>Whole days since the first session; 0 without one.</summary>
    public static int getDaysPassed()
    {
        if (!InnerMetrics.IsInstalled || InnerMetrics.FirstSession is not { } stamp || stamp.m_timestamp == 0) return 0;
        return DaysSince(stamp);
    }

    private static int DaysSince(TimeStamp stamp)
    {
        long now = new DateTimeOffset(UtcNow(), TimeSpan.Zero).ToUnixTimeSeconds();
        long seconds = now - (long)Math.Min(stamp.m_timestamp, (ulong)long.MaxValue);
        return (int)Math.Clamp(seconds / TimeStamp.k_SECONDS_IN_DAY, int.MinValue, int.MaxValue);
    }

    private static ICRMOfferManagementService? Service => ServiceLocator.Instance.TryGetService<ICRMOfferManagementService>();

    public static void RequestOfferAssignment()
    {
        Log.Record("RequestOfferAssignment");
        if (Service is not { } service) return;
        service.RequestOfferAssignment(CRMOfferConstants.MAIN_OFFER_GROUP, AddPayload());
    }

    public static void RequestCampEntryOffer()
    {
        Log.Record("RequestCampEntryOffer");
        if (Service is not { } service) return;
        var map = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [Prefix + "did_purchase_pl1"] = ShopSaveManager.DidPurchasePremiumLand,
            [Prefix + "did_purchase_pl2"] = ShopSaveManager.DidPurchasePremiumLand2,
            [Prefix + "did_purchase_pl3"] = ShopSaveManager.DidPurchasePremiumLand3,
        };
        AddPayload(map);
        logger.Info("[动态礼包] 请求参数:" + JsonSerializer.Serialize(map, OfferJsonContext.Plain));
        service.RequestGameWideOffer(CRMOfferConstants.CAMP_ENTRY_OFFER, map, true);
    }

    public static void RequestRavoviduPowerOffer() { }
    public static void RequestLevelCompletedOffer(int completedLevel) { }
    public static void RequestLoyaltyOffer(int currentLoginCount) { }
    public static void RequestWelcomeBackOffer(int currentDayCount) { }
}

/// <summary>The player's social id for the CRM service's payload.</summary>
public static class CrmHelper
{
    /// <summary>The payload suppliers the CRM service calls each time it builds a request.</summary>
    public static readonly IReadOnlyDictionary<string, Func<object?>> PayloadProviders =
        new Dictionary<string, Func<object?>>(StringComparer.Ordinal) { ["facebookUserId"] = static () => GetFacebookId() };

    /// <summary>The signed-in player's social id, or null (the local sign-in stand-in is never signed in).</summary>
    public static string? GetFacebookId()
    {
        var fb = ServiceLocator.Instance.TryGetService<IFacebook>();
        if (fb is null || !fb.IsLoggedIn()) return null;
        return fb.GetMe()?.Id is { } id && !string.IsNullOrWhiteSpace(id) ? id : null;
    }
}
