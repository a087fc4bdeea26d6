/*
 * Gathers the player's state and passes it to the game-analytics client as events, super
 * properties and profile values. Game state is mostly read through replaceable delegates at the
 * time of the call; the client calls themselves are wrapped in AnalyticsClients.Submit. Ensure
 * makes the node, whose Awake runs StartUp. For a new user Register has to come before Login,
 * because Login reports the firstLogin flag and then clears it. Logout is the broad profile report
 * and calls the memory, prosperity, top-item and goal reports. Play time and memory class are
 * tracked in static fields for the run, while the prosperity day count lives in Preferences.
 */
using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// The game's reports to the outside game-analytics service: the player's login and profile, the super properties
/// every event carries, purchases, currency changes and the feature events, with the milestone once-events to the
/// app-analytics and attribution services. Its component sits on a node that outlives scene switches; everything
/// else is static and runs on the main thread (the two ad-revenue handlers move themselves there).
/// </summary>
public sealed partial class ThinkingAnalyticsCustom : Component
{
    /// <summary>
    /// These strings are the keys sent to the service, spelling included, so editing one starts a
    /// separate property and leaves earlier values under the old key.
    /// </summary>
    public const string USER_DEVICE_RAN = "device_ram", USER_DEVICE_ID = "device_id", USER_APP_VERSION = "app_version", USER_CHANNEL = "channel",
        USER_REGION = "region", USER_LANGUAGE = "language", USER_CURRENT_LEVEL = "current_level", USER_CURRENT_MODE = "current_mode",
        USER_CURRENT_PASS = "current_pass", USER_FIRST_LOGIN_TIME = "first_login_time", USER_LAST_LOGIN_TIME = "last_login_time",
        USER_FIRST_PAY_TIME = "first_pay_time", USER_LAST_PAY_TIME = "last_pay_time", USER_TOTAL_REVENUE = "total_revenue",
        USER_TOTAL_PLAY_TIME = "total_play_time", USER_TOTAL_LOGIN = "total_login", USER_CURRENT_COIN = "current_coin",
        USER_CURRENT_DIAMOND = "currnet_diamond", USER_CAMERA_ORTHOGRAPHICSIZE = "camera_orthographicsize",
        USER_CURRENT_PROSPERITY = "current_prosperity", USER_CURRENT_GROWTHPOINTS = "current_growthpoints", USER_CURRENT_ORE = "current_ore",
        USER_CURRENT_TASKA = "currnet_taskA", USER_CURRENT_TASKB = "currnet_taskB", USER_CURRENT_TASKC = "currnet_taskC",
        USER_CURRENT_HEALLAND = "currnet_healland", USER_RESIDENT_TYPE_NUM = "resident_type_num", USER_RESIDENT_NUM_UNLOCKTYPE = "resident_num_unlocktype",
        USER_RESIDENT_SUM = "resident_sum", USER_SUPERLATIVE_RESIDENT = "superlative_resident", USER_TOTAL_PURCHASE_TIME = "total_purchase_time",
        USER_LAST_PAY_PRICE = "last_pay_price", USER_LAST_PAY_CONTENT = "last_pay_content", USER_REG_APPVERSION = "reg_appversion",
        USER_TOP_MARVEL_ITEM = "top_marvel_item", USER_UNDER_HIGHEST_RESIDENT = "under_highest_resident",
        USER_UNDER_HIGHEST_MARVEL_ITEM = "under_highest_marvel_item", USER_PLATFORM = "platform", USER_TOVANE_PROGRESS = "Tovane_progress",
        USER_CURRENT_SILVERCOIN = "current_silvercoin";

    /// <summary>
    /// KochavaTrack_Purchase also sends EVENT_RECHARGE_SUCCESS to the attribution service, so
    /// changing that text renames the event there too.
    /// </summary>
    public const string EVENT_LOGIN = "login", EVENT_REGISTER = "register", EVENT_LEVEL_UP = "level_up", EVENT_RECHARGE = "recharge",
        EVENT_RECHARGE_SUCCESS = "recharge_success", EVENT_RECHARGE_FAIL = "recharge_fail", EVENT_BUY_TICKETS = "buy_tickets",
        EVENT_ITEM_CHANGE = "item_change", EVENT_NO_CONSUME = "no_consume", EVENT_PROSPERITY_STAY_TIME = "prosperity_stay_time";

    /// <summary>App start, app end and app install (crash events stay off).</summary>
    public const int AutoTrackFlags = 1 | 2 | 32;
    public const string NtpHost = "time.apple.com";
    public const string ProsperityStayTimeKey = "ProsperityStayTime";
    public const string LogPrefix = "[分析] ";

    /// <summary>
    /// Memory classes in gigabytes. They must stay in ascending order, because UserSetDeviceRam
    /// takes the first one that is large enough.
    /// </summary>
    private static readonly float[] _memoryLevel = { 1, 1.5f, 2, 2.5f, 3, 3.5f, 4, 6, 8, 10, 12, 14, 16, 24, 32 };

    /// <summary>
    /// True only from Register until the end of the next Login. It is not saved, so a restart
    /// between the two loses it.
    /// </summary>
    private static bool firstLogin;
    /// <summary>
    /// Whole run seconds at the last Logout that was not skipped; -1 means there has been none in
    /// this run.
    /// </summary>
    private static int _lastLogoutTime = -1;
    /// <summary>
    /// The class already reported, or 0 before that. The smallest class is 1, which is why a value
    /// of 1 or more means done.
    /// </summary>
    private static float _memoryCache;

    // What the wrapper reads of the game, each replaceable where a test or a tool stands in for the game.
    public static Func<int> PlayerLevel = () => LevelDataManager.MyCurrentLV;
    public static Func<int> CreaturePower = () => DrawnObject.TotalRavoviduPower;
    public static Func<bool> InLevelOrHome = () => Game.InLevelScene;
    /// <summary>
    /// The tile mini-game is excluded here, so Track leaves out the level, prosperity and land
    /// values while it is being played.
    /// </summary>
    public static Func<bool> InHomeCamp = () => Game.InAHomeArea && !Game.InWoolstack;
    public static Func<bool> InTileGame = () => Game.InWoolstack;
    /// <summary>
    /// Gives 0 when there is no current level or no board, so reports can be made during loading.
    /// </summary>
    public static Func<int> LivingCells = () => Game.CurrentLevel?.Board?.LivingCells.Count ?? 0;
    public static Func<int> EmptyLivingCells = () => Game.CurrentLevel?.Board?.EmptyLivingCells.Count ?? 0;
    /// <summary>
    /// Falls back to ServerTime when no timer service is registered; both paths give UTC.
    /// </summary>
    public static Func<DateTime> ServerNow = () => VxServices.TryGetTimerService()?.UtcNow ?? ServerTime.UtcNow.UtcDateTime;
    public static Func<DateTime> LocalNow = () => Clock.UtcNow.ToLocalTime().DateTime;
    public static Func<double> RunSeconds = () => Time.UnscaledSecondsPrecise;
    public static Func<long> SystemMemoryMB = () => Application.SystemMemoryMB;
    public static Func<string> DeviceId = DefaultDeviceId;
    /// <summary>The tile mini-game's next level and coin balance, read from its player data (the tile save).</summary>
    public static Func<int> TileNextLevel = static () => Zarvo.Woolstack.PlayerDataManager.Instance.GetNextLevel(),
        TileCoins = static () => Zarvo.Woolstack.PlayerDataManager.Instance.GetCoinAmount();

    /// <summary>The node the wrapper lives on, made once and kept across scene switches.</summary>
    public static ThinkingAnalyticsCustom Ensure()
    {
        if (Instance is { } live) return live;
        // Must precede AddComponent, since the component's Awake already submits work to
        // AnalyticsClients through StartUp.
        AnalyticsClients.UseDesktop();
        var node = new SceneNode("ThinkingAnalytics");
        SceneNode.DontDestroyOnLoad(node);
        return node.AddComponent<ThinkingAnalyticsCustom>();
    }

    public static ThinkingAnalyticsCustom? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        StartUp();
    }

    /// <summary>
    /// Only the registered instance clears the reference, so destroying another copy leaves the
    /// current one in place.
    /// </summary>
    protected override void OnDestroy() { if (ReferenceEquals(Instance, this)) Instance = null; }

    protected override void OnApplicationQuit() => AnalyticsClients.Flush();

    /// <summary>
    /// Flushes on the way into the background, because a paused app can be ended by the system
    /// without a quit callback. Resuming does nothing.
    /// </summary>
    protected override void OnApplicationPause(bool paused) { if (paused) AnalyticsClients.Flush(); }

    /// <summary>Automatic events on, the clock calibrated when a network is there, the first super properties.</summary>
    public static void StartUp()
    {
        AnalyticsClients.Submit(() =>
        {
            var c = AnalyticsClients.Game;
            c.EnableAutoTrack(AutoTrackFlags);
            // Skipped when offline, and StartUp does not try again later in the run.
            if (Network.Reachability != NetworkReachability.NotReachable) c.CalibrateTime(NtpHost);
            // A first set only: Track reads the set back and merges into it, so IsDebug stays
            // while event_time is replaced at each event.
            c.SetSuperProperties(new AnalyticsProperties { ["IsDebug"] = false, ["event_time"] = Clock.UtcNow.UtcDateTime });
        });
    }

    // ------------------------------------------------------------------ the common send step

    public static void Track(string eventName, AnalyticsProperties? properties = null, bool firstEvent = false, string firstCheckId = "")
    {
        // What the player holds is read now, whenever the send itself goes out.
        var super = new AnalyticsProperties { ["event_time"] = Clock.UtcNow.UtcDateTime, [USER_PLATFORM] = "android" };
        // Outside a level or home these keys are absent from the map, so the merge below keeps
        // whatever values were set last.
        if (InLevelOrHome())
        {
            super[USER_CURRENT_COIN] = Currencies.GetCurrencyAmount(CurrencyID.Emblems);
            super[USER_CURRENT_DIAMOND] = Currencies.GetCurrencyAmount(CurrencyID.Premium);
            super[USER_CURRENT_ORE] = Currencies.GetCurrencyAmount(CurrencyID.Stone);
        }
        // With the default delegates the first test already implies the second; the second counts
        // when InHomeCamp has been replaced.
        if (InHomeCamp() && !InTileGame())
        {
            super[USER_CURRENT_LEVEL] = PlayerLevel();
            super[USER_CURRENT_PROSPERITY] = CreaturePower();
            super[USER_CURRENT_HEALLAND] = LivingCells();
        }
        // The closure holds the caller's properties map itself, not a copy, so callers should not
        // change the map after passing it in.
        AnalyticsClients.Submit(() =>
        {
            var c = AnalyticsClients.Game;
            // Merging into the existing set keeps keys this call did not read. It has to be stored
            // before the event is tracked, so that the event carries the new values.
            var all = c.GetSuperProperties();
            foreach (var (k, v) in super) all[k] = v;
            c.SetSuperProperties(all);
            // An empty check id is passed as null, leaving the client to use its own default for
            // first-event checks.
            if (firstEvent) c.TrackFirst(eventName, properties, string.IsNullOrEmpty(firstCheckId) ? null : firstCheckId);
            else c.Track(eventName, properties);
            EngineLog.Info(LogPrefix + "TA打点, 事件:" + eventName + ", 参数:" + AnalyticsClients.JsonOf(properties) + ", 通用参数:" + AnalyticsClients.JsonOf(all));
        });
    }

    /// <summary>
    /// The map is captured, not copied; build a new one for each call, as the callers here do.
    /// </summary>
    private static void UserSet(AnalyticsProperties p) => AnalyticsClients.Submit(() => AnalyticsClients.Game.UserSet(p));
    private static void UserSetOnce(AnalyticsProperties p) => AnalyticsClients.Submit(() => AnalyticsClients.Game.UserSetOnce(p));
    private static void UserAdd(string key, double amount) => AnalyticsClients.Submit(() => AnalyticsClients.Game.UserAdd(key, amount));

    // ------------------------------------------------------------------ identity

    /// <summary>A new user id was made for this install.</summary>
    public static void Register()
    {
        // Stays raised until Login, which puts it into the login event as first_login.
        firstLogin = true;
        Track(EVENT_REGISTER);
        UserSetOnce(new AnalyticsProperties
        {
            [USER_DEVICE_ID] = DeviceId(),
            [USER_LANGUAGE] = Application.SystemLanguage,
            [USER_REGION] = "",
            [USER_CHANNEL] = "",
        });
    }

    public static bool FirstLogin => firstLogin;

    /// <summary>Once a run, at the end of the boot, with the user id and the version label shown to the player.</summary>
    public static void Login(string userId, string appId)
    {
        // The flag is copied into the map now, so clearing it at the end of this method cannot
        // alter the event.
        var p = new AnalyticsProperties { ["first_login"] = firstLogin };
        // Submitted ahead of the profile writes and the login event, so that these are made under
        // the user id.
        AnalyticsClients.Submit(() => AnalyticsClients.Game.Login(userId));
        // Read once, so a player's first login stores the same moment as both first and last login
        // time.
        var now = ServerNow();
        UserSetOnce(new AnalyticsProperties { [USER_FIRST_LOGIN_TIME] = now });
        UserSet(new AnalyticsProperties { [USER_APP_VERSION] = appId, [USER_LAST_LOGIN_TIME] = now });
        Track(EVENT_LOGIN, p);
        UserAdd(USER_TOTAL_LOGIN, 1);
        // A second Login in the same run would therefore report first_login as false.
        firstLogin = false;
    }

    /// <summary>The focus-loss report: play time since the last one, the device's memory class and where the player stands.</summary>
    public static void Logout()
    {
        // Leaves before _lastLogoutTime is touched, so the time is not lost. With reports at 100 s
        // and 220 s and a skipped one at 160 s, the later report adds 120.
        if (InTileGame()) return;
        int t = (int)RunSeconds();
        // The first report adds the whole run so far, later ones only the difference: at 95 s and
        // then 150 s it adds 95 and 55. Since both ends are whole seconds, the sum always equals
        // the latest t.
        UserAdd(USER_TOTAL_PLAY_TIME, _lastLogoutTime == -1 ? t : t - _lastLogoutTime);
        _lastLogoutTime = t;
        UserSetDeviceRam();
        // The level goes into the profile as text, here and in LevelUp, whereas Track sends it as
        // a number among the super properties. Keep each form, since analytics services commonly
        // fix a property's type.
        UserSet(new AnalyticsProperties
        {
            [USER_CURRENT_LEVEL] = PlayerLevel().ToString(CultureInfo.InvariantCulture),
            [USER_CURRENT_COIN] = Currencies.GetCurrencyAmount(CurrencyID.Emblems),
            [USER_CURRENT_DIAMOND] = Currencies.GetCurrencyAmount(CurrencyID.Premium),
            [USER_CURRENT_ORE] = Currencies.GetCurrencyAmount(CurrencyID.Stone),
            [USER_REG_APPVERSION] = Game.RegistedVersion,
            [USER_TOVANE_PROGRESS] = TileNextLevel(),
            [USER_CURRENT_SILVERCOIN] = TileCoins(),
        });
        // Asks Game directly, so replacing the InHomeCamp delegate does not affect this branch.
        if (Game.InAHomeArea)
        {
            var home = new AnalyticsProperties
            {
                [USER_CURRENT_GROWTHPOINTS] = Game.CurrentLevel?.Points ?? 0,
                [USER_CURRENT_PROSPERITY] = CreaturePower(),
                [USER_CURRENT_HEALLAND] = LivingCells(),
            };
            // Without a main camera the key is left out and the stored size is not overwritten.
            if (Camera.Main is { } cam) home[USER_CAMERA_ORTHOGRAPHICSIZE] = cam.OrthographicSize;
            UserSet(home);
            TrackProsperityStayTime();
            TrackMaxLevelMonster();
            TrackMaxLevelMiracleObject();
        }
        // Called outside the home branch because it makes its own home check.
        UpdateUserGoals();
    }

    /// <summary>The memory class (the first at least the device's memory), once a run.</summary>
    public static void UserSetDeviceRam()
    {
        if (_memoryCache >= 1) return;
        long mb = SystemMemoryMB();
        foreach (var c in _memoryLevel)
        {
            // Classes are gigabytes and mb is megabytes. For 7600 MB, 6 gives 6144 and is passed
            // over, 8 gives 8192 and is taken, so "8G" is sent.
            if (c * 1024 < mb) continue;
            _memoryCache = c;
            UserSet(new AnalyticsProperties { [USER_DEVICE_RAN] = string.Format(CultureInfo.InvariantCulture, "{0}G", c) });
            return;
        }
    }

    /// <summary>The current level's first three active star goals.</summary>
    public static void UpdateUserGoals()
    {
        if (!Game.InAHomeArea || Game.CurrentLevel?.Data.ActiveStarGoals is not { } goals) return;
        var p = new AnalyticsProperties();
        string[] keys = { USER_CURRENT_TASKA, USER_CURRENT_TASKB, USER_CURRENT_TASKC };
        // Goals map to keys by position, and a null goal leaves its key out. With two goals only
        // the first two keys are sent.
        for (int i = 0; i < keys.Length && i < goals.Count; i++) if (goals[i] is { } g) p[keys[i]] = g.LocalID;
        if (p.Count > 0) UserSet(p);
    }

    /// <summary>Further local days, after the first, on which the creature power was found unchanged.</summary>
    public static void TrackProsperityStayTime()
    {
        // Month and day are enough, since the text is only compared for being different from the
        // saved one.
        string today = LocalNow().ToString("MMdd", CultureInfo.InvariantCulture);
        string power = CreaturePower().ToString(CultureInfo.InvariantCulture);
        // The saved form is power_day_count. With nothing saved, Split gives a single part, so the
        // count starts at 0.
        var parts = Preferences.GetString(ProsperityStayTimeKey, "").Split('_');
        int days = 0;
        if (parts.Length == 3 && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out days))
        {
            // A changed power resets the count even on the same day. With power 5200 and count 1
            // saved, a report on another day at 5200 gives 2, a repeat on the same day stays at 1,
            // and 5300 gives 0. A gap of several days still adds only one.
            if (parts[0] != power) days = 0;
            else if (parts[1] != today) days++;
        }
        else days = 0;
        // Written at every report, even with count 0, so the next one has a power and day to
        // compare with.
        Preferences.SetString(ProsperityStayTimeKey, string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", power, today, days));
        Track(EVENT_PROSPERITY_STAY_TIME, new AnalyticsProperties { ["stay_days"] = days });
    }

    public static void TrackMaxLevelMonster()
    {
        var p = new AnalyticsProperties();
        if (Monster.MaxLevelMonster is { } top) p[USER_SUPERLATIVE_RESIDENT] = top.BlueprintName;
        if (Monster.HighestLevel_NotMax_Monster is { } under) p[USER_UNDER_HIGHEST_RESIDENT] = under.BlueprintName;
        // Nothing is sent when neither monster exists; when just one does, the other's stored
        // value is left alone.
        if (p.Count > 0) UserSet(p);
    }

    public static void TrackMaxLevelMiracleObject()
    {
        var p = new AnalyticsProperties();
        // The reference can outlive its object, so a destroyed one counts as absent and its name
        // is not reported.
        if (DrawnObject.MaxLevelMiracleObject is { IsDestroyed: false } top) p[USER_TOP_MARVEL_ITEM] = top.BlueprintName;
        if (DrawnObject.HighestLevel_NotMax_MiracleObject is { IsDestroyed: false } under) p[USER_UNDER_HIGHEST_MARVEL_ITEM] = under.BlueprintName;
        if (p.Count > 0) UserSet(p);
    }

    /// <summary>The player reached a new level.</summary>
    public static void LevelUp(int new_level)
    {
        Track(EVENT_LEVEL_UP, new AnalyticsProperties { ["new_level"] = new_level });
        UserSet(new AnalyticsProperties { [USER_CURRENT_LEVEL] = new_level.ToString(CultureInfo.InvariantCulture) });
        // Checks PlayerLevel() rather than new_level, so the caller must have stored the new level
        // first for the milestone to go out on reaching 6.
        FirebaseTrack_Mayor_Level6();
    }

    private static string DefaultDeviceId() => Zarvo.Framework.Core.VxUtils.GetUniqueIdentifier();

    /// <summary>Run state back to a new run's (tests).</summary>
    internal static void ResetRunState()
    {
        // Resets only these three fields. Instance, replaced delegates and everything in
        // Preferences, including the once-markers and the prosperity count, stay as they are.
        firstLogin = false;
        _lastLogoutTime = -1;
        _memoryCache = 0;
    }
}
