using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane;

public enum BundleType { STARTER_BUNDLE = 0, ENABLE_BY_RULE = 1 }
public enum BundlePurchaseType { FREE = 0, GEM = 1, IAP = 2 }
public enum BundleEnableAction { STATIC_ON_MAP = 0, FALL_FROM_SKY = 1 }
public enum BundleEnableRuleType { CAMP_STARS = 0, MANUALLY_TRIGGERED = 1 }
public enum BundleStatus { DEACTIVE = 0, ACTIVE = 1, PURCHASED = 2, EXPIRED = 3 }

/// <summary>How a bundle is sold: its price, its store pack, the chest that stands for it and its countdown.</summary>
public sealed class BundleConfig(BundlePurchaseType purchaseType, int gemCost, string? premiumPackID, string? inGameItemID, double expireSeconds, string? expiredBundleId)
{
    public BundlePurchaseType PurchaseType { get; } = purchaseType;
    public int GemCost { get; } = gemCost;
    public string? PremiumPackID { get; } = premiumPackID;
    public string? InGameItemID { get; } = inGameItemID;
    public double ExpireSeconds { get; } = expireSeconds;
    public string? ExpiredBundleId { get; } = expiredBundleId;
}

/// <summary>What brings a bundle out: a game stat reaching a value, or a caller.</summary>
public sealed class BundleEnableConfig(BundleEnableAction enableAction, BundleEnableRuleType enableRuleType, string? statKey, int statValue)
{
    public BundleEnableAction EnableAction { get; } = enableAction;
    public BundleEnableRuleType EnableRuleType { get; } = enableRuleType;
    public string? StatKey { get; } = statKey;
    public int StatValue { get; } = statValue;
}

/// <summary>One bundle: a fixed set of board objects (and a few currency amounts) sold as one offer.</summary>
public sealed class BundleData(string? id, string? nameLocKey, string? descriptionLocKey, BundleType type, BundleConfig config, BundleEnableConfig enableConfig, List<BundleItem>? bundleItems = null)
{
    public string? ID { get; } = id;
    public string? NameLocKey { get; } = nameLocKey;
    public string? DescriptionLocKey { get; } = descriptionLocKey;
    public BundleType Type { get; } = type;
    public BundleConfig Config { get; } = config;
    public BundleEnableConfig EnableConfig { get; } = enableConfig;
    public List<BundleItem>? BundleItems { get; private set; } = bundleItems;

    public void AddBundleItem(BundleItem item) => (BundleItems ??= new List<BundleItem>()).Add(item);
}

/// <summary>The game service that knows every bundle, its status and its countdown.</summary>
public interface IBundleService : IService
{
    void AddBundle(BundleData? bundle);
    BundleData? GetBundle(string? id);
    BundleStatus GetBundleStatus(string? id);
    void RefreshBundleData();
    void StartBundleTimer(string? id, bool listen);
    void StopBundleTimer(string? id);
    bool IsBundlePurchasable(BundleData? bundle);
    void CreateLootContentsFromBundle(BundleData? bundle, DrawnObject chest);
}

/// <summary>
/// Holds the built-in bundle map and each bundle's status, runs each bundle's countdown on the timer service, drops
/// a timed bundle chest on the home camp when the home star total reaches its value, and fills a chest's loot from
/// its bundle. The run value of a bundle (1 enabled, 2 bought, 3 expired) and the purchase counts live in the
/// key/value store; the countdowns in the timer service, so both survive a restart.
/// </summary>
public class BundleService : AbstractService, IBundleService
{
    public const string StatusKeyPrefix = KZConsts.PERSISTENCY_KEY__BUNDLE_STATUS_KEY_PREFIX, PurchaseCountSuffix = "_purchasecount";
    public const int MaxRepeatPurchases = 5;
    public const int RunEnabled = 1, RunPurchased = 2, RunExpired = 3;

    /// <summary>The chest falls here: the board places it in the free cell nearest the screen centre (a test replaces it).</summary>
    public static Func<string, DrawnObject?> DropChest = static blueprint =>
    {
        var chest = DrawnObject.CreateInFreeCell(blueprint, allowLootOrb: true);
        if (chest is not null)
        {
            var p = chest.DrawnCenter;
            AudioManager.PlayAt(SoundClipId.SFX_StarImpact, chest.Node, p.X, p.Y, p.Z);
        }
        return chest;
    };

    /// <summary>The two switches of the timed chests (the settings context by default).</summary>
    public static Func<bool> TimedBundleChestsEnabled = static () => KorvaneAppConfig.TIMED_BUNDLE_CHESTS_ENABLED;
    public static Func<int> PremiumTimedBundleChestsState = static () => KorvaneAppConfig.PREMIUM_TIMED_BUNDLE_CHESTS_STATE;

    protected readonly Dictionary<string, BundleData> bundleMap = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, BundleStatus> bundleStatusMap = new(StringComparer.Ordinal);
    private readonly List<string> order = new();
    private readonly Func<IPersistencyService?> db;
    private readonly Func<ITimerService?> timers;
    private readonly Func<IGameStatsService?> stats;
    private readonly Action<string, double, double, EnumTimerStatus> onTimer;

    public BundleService() : this(VxServices.TryGetDB, VxServices.TryGetTimerService, static () => ServiceLocator.Instance.TryGetService<IGameStatsService>()) { }

    public BundleService(Func<IPersistencyService?> db, Func<ITimerService?> timers, Func<IGameStatsService?> stats)
    {
        this.db = db;
        this.timers = timers;
        this.stats = stats;
        onTimer = TimerListener;
    }

    public virtual void Awake() { bundleMap.Clear(); bundleStatusMap.Clear(); order.Clear(); }

    public virtual void Start()
    {
        ConstructBundleMap();
        ConstructStatusMap();
        stats()?.TrackStat(GameStatsService.HomeTotalStar, StatValueChangeListener);
    }

    public virtual void Destroy() { }

    /// <summary>Every bundle id in map order.</summary>
    public IReadOnlyList<string> BundleIds => order;

    // ------------------------------------------------------------------ the map

    public virtual void AddBundle(BundleData? bundle)
    {
        if (bundle?.ID is not { Length: > 0 } id) return;
        if (!bundleMap.ContainsKey(id)) order.Add(id);
        bundleMap[id] = bundle;
        bundleStatusMap[id] = (BundleStatus)GetInt(StatusKeyPrefix + id, (int)BundleStatus.ACTIVE);
    }

    public virtual BundleData? GetBundle(string? id) =>
        string.IsNullOrEmpty(id) ? null : bundleMap.GetValueOrDefault(id.ToLowerInvariant());

    public virtual BundleStatus GetBundleStatus(string? id) =>
        !string.IsNullOrEmpty(id) && bundleStatusMap.TryGetValue(id.ToLowerInvariant(), out var s) ? s : BundleStatus.EXPIRED;

    /// <summary>Persists a status; the status map takes it at its next rebuild.</summary>
    public void SetBundleStatus(string? id, BundleStatus status)
    {
        if (string.IsNullOrEmpty(id)) return;
        string key = id.ToLowerInvariant();
        if (!bundleMap.ContainsKey(key) || !bundleStatusMap.ContainsKey(key)) return;
        db()?.SetInt(StatusKeyPrefix + key, (int)status);
    }

    public virtual void RefreshBundleData()
    {
        ConstructBundleMap();
        ConstructStatusMap();
    }

    private void ConstructBundleMap()
    {
        bundleMap.Clear();
        order.Clear();
        foreach (var bundle in BuiltInBundles.All()) AddBundle(bundle);
    }

    private void ConstructStatusMap()
    {
        bundleStatusMap.Clear();
        foreach (var id in order) bundleStatusMap[id] = (BundleStatus)GetInt(StatusKeyPrefix + id, (int)BundleStatus.ACTIVE);
    }

    // ------------------------------------------------------------------ run values

    /// <summary>The state of a bundle's current run: 0 at rest, 1 enabled, 2 bought, 3 expired.</summary>
    public int RunValue(string? id) => string.IsNullOrEmpty(id) ? 0 : GetInt(id.ToLowerInvariant(), 0);

    public void SetRunValue(string? id, int value, bool flush = false)
    {
        if (string.IsNullOrEmpty(id)) return;
        db()?.SetInt(id.ToLowerInvariant(), value, flush);
    }

    public int PurchaseCount(string? id) => string.IsNullOrEmpty(id) ? 0 : GetInt(id.ToLowerInvariant() + PurchaseCountSuffix, 0);

    private int GetInt(string key, int fallback)
    {
        var store = db();
        return store is not null && store.HasKey(key) ? store.GetInt(key, fallback) : fallback;
    }

    public virtual bool IsBundlePurchasable(BundleData? bundle)
    {
        if (bundle?.ID is not { Length: > 0 } id) return false;
        int run = RunValue(id);
        return run == RunEnabled || (run == RunPurchased && PurchaseCount(id) < MaxRepeatPurchases);
    }

    // ------------------------------------------------------------------ timers

    public virtual void StartBundleTimer(string? id, bool listen)
    {
        // The id is taken as given: the map's keys are lower case.
        if (string.IsNullOrEmpty(id) || !bundleMap.TryGetValue(id, out var bundle)) return;
        if (timers() is not { } service) return;
        // The countdown starts on the same clock it is read against, the server-corrected one.
        service.AddTimer(new TimerData(id, ServerTime.UtcNow.UtcDateTime, Math.Truncate(bundle.Config.ExpireSeconds), false), start: true);
        if (listen)
        {
            logger.Info(">>>>>>>>>>>>> ADd listener > " + id);
            service.AddListener(id, onTimer);
        }
        logger.Info(">>>>>>>>>>>>> StartBundleTimer > " + id);
    }

    /// <summary>The countdown of a bundle, or none.</summary>
    public TimerData? GetBundleTimer(string? id) => string.IsNullOrEmpty(id) ? null : timers()?.GetTimer(id);

    /// <summary>Whether a bundle's countdown is running now.</summary>
    public bool IsTimerRunning(string? id) => GetBundleTimer(id) is { Status: EnumTimerStatus.STARTED };

    public virtual void StopBundleTimer(string? id)
    {
        if (string.IsNullOrEmpty(id) || timers() is not { } service) return;
        service.RemoveListener(id);
        service.StopTimer(id);
        service.RemoveTimer(id);
        logger.Info(">>>>>>>>>>>>> StopBundleTimer > " + id);
    }

    /// <summary>The countdown ran out: the run is over and the timer goes.</summary>
    public void TimerListener(string timerId, double duration, double remaining, EnumTimerStatus status)
    {
        if (status != EnumTimerStatus.EXPIRED) return;
        // A chest bought while its countdown ran keeps its bought state.
        if (RunValue(timerId) != RunPurchased) SetRunValue(timerId, RunExpired);
        bool starter = timerId.StartsWith("starter_pack", StringComparison.Ordinal);
        VxAnalyticsHelper.SendTimedBundleEvent(starter ? "starter_pack" : "timed_bundle", "expired", starter ? "starter_pack" : timerId, remaining);
        StopBundleTimer(timerId);
    }

    // ------------------------------------------------------------------ stars

    /// <summary>
    /// A home star total was reported: every star bundle of the wanted kind whose value the total has reached and
    /// whose run has not begun falls now. A total that jumps past a value still drops its chest, and a repeated
    /// report of the same total drops nothing twice.
    /// </summary>
    public void StatValueChangeListener(string statKey, object? value)
    {
        bool iapChests = TimedBundleChestsEnabled();
        if (!iapChests && PremiumTimedBundleChestsState() == 0) return;
        if (!TryInt(value, out int total)) return;
        var wanted = iapChests ? BundlePurchaseType.IAP : BundlePurchaseType.GEM;
        for (int i = 0; i < order.Count; i++)
        {
            var bundle = bundleMap[order[i]];
            var rule = bundle.EnableConfig;
            if (bundle.Type != BundleType.ENABLE_BY_RULE || string.IsNullOrEmpty(rule.StatKey) || rule.StatKey != statKey) continue;
            if (bundle.Config.PurchaseType != wanted || total < rule.StatValue || RunValue(bundle.ID) != 0) continue;
            string id = bundle.ID!;
            logger.Info("---- ENABLE ----- " + id + " [" + statKey + " =  " + total + "]");
            if (rule.EnableAction == BundleEnableAction.FALL_FROM_SKY && bundle.Config.InGameItemID is { Length: > 0 } chest) DropChest(chest);
            SetRunValue(id, RunEnabled);
            StartBundleTimer(id, listen: true);
        }
    }

    private static bool TryInt(object? value, out int v)
    {
        switch (value)
        {
            case int i: v = i; return true;
            case long l when l is >= int.MinValue and <= int.MaxValue: v = (int)l; return true;
            case string s: return int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out v);
            default: v = 0; return false;
        }
    }

    // ------------------------------------------------------------------ loot

    public virtual void CreateLootContentsFromBundle(BundleData? bundle, DrawnObject chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        if (bundle is null) return;
        chest.AssignedBundleID = bundle.ID ?? "";
        if (chest.HasCustomLoot) chest.CustomLootBundle.Clear();
        if (bundle.BundleItems is not { } items) return;
        foreach (var item in items)
            if (item.Type is BundleItemType.IN_GAME_ITEM or BundleItemType.MONSTER) chest.CustomLootBundle.AddLoot(item.BundleItemID);
    }
}
