/*
 * Writes numbered rounds of save data to disk until the process is killed, and reports each
 * finished round on standard output. The top-level code locks the folder, starts a headless
 * engine, opens and loads the store, and resumes from the number saved last. Each pass then builds
 * a SaveRound, points the save accessors at it and hands it to SaveCamp. SaveRound is both the
 * level being saved and the holder of most records; the rest are gathered from static game state,
 * which Build and SetPlayerState must fill before the save.
 */
using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Services.SQLite;
using Zarvo.Korvane;

// Saves in a loop into the store of the given folder, so a test can kill it at any moment. Each round saves the camp
// through the save facade with its statistics, the camp statistics, the nine essential files (the player data gathered
// from the game's state, every feature record filled), the bring-home rewards and the world map, all carrying the round number, in one flush, and
// prints "committed N" once it returned true.
// Usage: Korvane.SaveCrashChild <data folder>
// With "purchase" first it is the camp that buys a pack and stops in the grant (PurchaseChild).

if (args.Length > 0 && args[0] == "purchase") return PurchaseChild.Run(args[1..]);
// Each failure has its own exit code: 2 for missing arguments, 3 for a locked folder, 4 for a
// failed load, 5 for a failed save. The loop has no normal end, so a healthy run stops only when
// it is killed.
if (args.Length < 1) { Console.Error.WriteLine("usage: Korvane.SaveCrashChild <data folder>"); return 2; }
var dir = Path.GetFullPath(args[0]);
// Removing the log sinks keeps engine messages from mixing with the lines a reader of the output
// waits for.
EngineLog.Sinks.Clear();
// Taken before the store is opened and held until the process ends, so two runs don't write to the
// same folder at once.
using var instance = SingleInstanceLock.TryAcquire(dir);
if (instance is null) { Console.WriteLine("locked"); return 3; }

// The player data read the engine's preferences and clocks: a headless engine keeps its own files apart.
using var engine = Korvane.Engine.Headless.HeadlessHost.Start(new Korvane.Engine.Headless.HeadlessOptions { DataDir = Path.Combine(dir, "engine") });
var store = new VxSyncManagerSQLite(new SqliteDatabaseInfo(Path.Combine(dir, "qj_db.db"), "qj_db"));
VxSyncManager.SetEnabled(true);
VxSyncManager.CreateInstance(store, null);
bool loaded = false;
// The result is read straight after the call, so this relies on the callback having run by the
// time LoadGameState returns; if it hasn't, the run ends as a failed load.
store.LoadGameState(ok => loaded = ok);
if (!loaded) { Console.WriteLine("load-failed"); return 4; }

// Build stores the round in m_currentPoints, so the saved camp tells where to go on. After a kill
// with round 7 stored, this prints "ready 7" and the next commit is 8; with no camp it starts from
// 0 and commits 1 first.
long n = VxSaveLoad.LoadLevelData(VxSaveLoad.CAMP_ID)?.m_currentPoints ?? 0;
Console.WriteLine("ready " + n);
Zarvo.Woolstack.PlayerDataManager.OnLoad(null);   // the tile record, which every round's player data carry
while (true)
{
    n++;
    var round = SaveRound.Build((int)n);
    // The lambdas capture this pass's round, so the accessors must be set again in each pass or
    // they would go on returning an earlier round's records. Those given as method names gather
    // from static state instead.
    VxSaveLoad.saveAccessors[VxSaveLoad.MONSTERS] = () => round.Monsters;
    VxSaveLoad.saveAccessors[VxSaveLoad.EGG_BANK] = SaveData_EggBank.GetSaveDataObject;
    // Has to come before SaveCamp, because the player data and the purchase history are collected
    // from the statics it sets.
    round.SetPlayerState();
    VxSaveLoad.saveAccessors[VxSaveLoad.PLAYER] = SaveData_PlayerData.GetSaveDataObject;
    VxSaveLoad.saveAccessors[VxSaveLoad.SETTINGS] = () => round.Settings;
    VxSaveLoad.saveAccessors[VxSaveLoad.METRICS] = () => round.Metrics;
    VxSaveLoad.saveAccessors[VxSaveLoad.OBJECT_STATES] = () => round.States;
    VxSaveLoad.saveAccessors[VxSaveLoad.TUTORIAL] = () => round.Tutorial;
    VxSaveLoad.saveAccessors[VxSaveLoad.MAIL] = () => round.Mail;
    VxSaveLoad.saveAccessors[VxSaveLoad.PURCHASE_HISTORY] = SaveData_PurchaseHistory.GetSaveDataObject;
    var with = new Dictionary<string, ISyncObject?> { [VxSaveLoad.WORLD_MAP] = round.WorldMap, [VxSaveLoad.BRING_HOME] = round.BringHome };
    // The line is printed only after the save returned true, so the last number seen is a lower
    // bound: a kill between the save and the print can leave round N + 1 in the store after
    // "committed N".
    if (VxSaveLoad.SaveCamp(round, false, with)) Console.WriteLine("committed " + n);
    else { Console.WriteLine("save-failed"); return 5; }
}

/// <summary>Every record a camp save writes, filled with the round number.</summary>
public sealed class SaveRound : ISaveableLevel
{
    /// <summary>
    /// Camp, Stats and Home reach the save through the ISaveableLevel methods below; the other
    /// records go through the accessors or the extra dictionary passed to SaveCamp.
    /// </summary>
    public SaveData_Level Camp = new();
    public SaveData_LevelStats Stats = new();
    public SaveData_HomeStats Home = new();
    public SaveData_OwnedMonsters Monsters = new();
    public SaveData_BringHome BringHome = new();
    public SaveData_Map_World WorldMap = new();
    public SaveData_Settings Settings = new();
    public SaveData_InnerMetrics Metrics = new();
    public SaveData_ObjectDefState States = new();
    public SaveData_Tutorial Tutorial = new();
    public SaveData_Mail Mail = new();
    /// <summary>
    /// Set by Build, and kept so that SetPlayerState writes the same number as the records.
    /// </summary>
    private int round;

    /// <summary>The game's state the player data are gathered from, and the purchase counts, at this round.</summary>
    public void SetPlayerState()
    {
        int n = round;
        // Starts above 2^53, where a double no longer holds every integer: 2^53 + 1 would come
        // back as 2^53, so a detour through floating point would show.
        DrawnObject.s_guidCounter = (1UL << 53) + (ulong)n;
        // The caps are raised before the amounts are set; at 1000 + n they stay above the n
        // emblems however long the loop runs.
        foreach (var id in new[] { CurrencyID.Emblems, CurrencyID.Stone, CurrencyID.Premium, CurrencyID.Energy }) Currencies.ForceSetCurrencyCap(id, 1000 + n);
        Currencies.Emblems = n;
        // Wraps to stay between 0 and 29, so round 35 gives 5.
        Currencies.Energy = n % 30;
        Game.MostRecentHomeID = VxSaveLoad.CAMP_ID;
        Game.PlayerLoginDay = n;
        Zarvo.Woolstack.PlayerDataManager.Instance.userData.stageData.maxStage = n;
        // Switches between odd and even rounds, so two neighbouring rounds differ in this flag as
        // well.
        LockStates.ScrollLockActive = n % 2 == 1;
        GuideManager.Instance.currentStep = (GuideStep)(n % 40);
        ShopSaveManager.ShopLimitedItems = new List<SaveData_ShopLimitedItem> { new() { m_blueprintId = "Fountain", m_totalPurchased = n, m_todayPurchased = n } };
        PermaCostIncManager.PermaIncrements = new UberDictionary<string, int>("PermaIncrements", "PermaCostIncManager") { ["egg"] = n };
        // Cleared first so that the history holds this round's count and nothing left from
        // loading.
        PurchaseHistoryManager.Clear();
        PurchaseHistoryManager.SetPurchaseCount("pack", n);
        SetFeatureState(n);
    }

    /// <summary>Every feature record of the player data, carrying the round.</summary>
    private static void SetFeatureState(int n)
    {
        string t = n.ToString(CultureInfo.InvariantCulture);
        // Four billion is beyond a signed 32-bit integer, so these end times survive only if they
        // are kept as 64-bit values.
        long end = 4_000_000_000L + n;
        DailyQuestManager.Current = new DailyQuestManager(new SaveData_DailyQuest
        {
            numOfQuestsCompleted = n, lastRefreshTime = 132223104000000000L + n, previousQuestIds = ["q" + t], hasActiveQuest = true,
            subQuests = [new SaveData_DailySubQuest { m_questId = "q" + t, m_bonusChance = 12.5f, m_rewardItemCount = n }],
        });
        VxEventManager.userEventData = [new SaveData_Event
        {
            m_eventId = "ev" + t, m_eventProgress = n, m_timeOfEventEnd = end, m_rewardIds = ["r" + t], m_rewardProgressThresholds = [n],
            drawnObjects = [new SaveData_DrawnObject { m_blueprintName = "Pebble_2", m_guid = 9_000_000_000UL + (ulong)n }],
        }];
        // Two rewards share stage and name and differ only in IsPay and the amount: round 3 stores
        // 3 for the first and 6 for the paid one, so mixing them up would show.
        GrowthRrewardBigCell.ClaimedList = [new SaveData_GrowRewardData(n, [new SaveData_GrowthReward { Stage = n, RewardName = "gem", Amount = n }, new SaveData_GrowthReward { Stage = n, RewardName = "gem", IsPay = true, Amount = 2 * n }])];
        SmallPassCheckManager.SmallPassCheckId = "sp" + t;
        SmallPassCheckManager.PurchasedPackNameList = ["pack" + t];
        SmallPassCheckManager.SmallPassCheckNewPersonId = "spn" + t;
        SmallPassCheckManager.EndDateTimestamp = end;
        SmallPassCheckManager.NormalClaimedList = [n];
        BigPassCheckManager.BigPassCheckId = "bp" + t;
        BigPassCheckManager.IsShowGoldCoupon = BPCShowGoldCoupon.Seen;
        BigPassCheckManager.BigPassCheckNewPersonId = "bpn" + t;
        BigPassCheckManager.TeaserStartDateTimestamp = end;
        BigPassCheckManager.HighLevelClaimedList = [n, n + 1];
        BigPassCheckOrderQuestsManager.OnLoad(new SaveData_BigPassCheckOrderQuests { m_id = "oq" + t, m_activeQuests = [new SaveData_BigPassCheckOrderActiveQuest { m_questId = "a" + t, m_collectedItemCount = n }] });
        DailyTaskPopup.DayNumber = n % DailyTaskPopup.CycleLength;   // a day of the cycle: one outside it starts the cycle again on load
        DailyTaskPopup.LevelCompleteActions = new Dictionary<string, int> { ["L" + t] = n };
        Zarvo.Korvane.Components.TaskPopup.TaskLevelCompleteData = new Dictionary<string, int> { ["type" + t] = n };
        SurpriseRouletteManager.TicketsCount = n;
        SurpriseRouletteManager.CanShowIcon = 1;
        SurpriseRouletteManager.SaveData_Surprise = [new SaveData_SurpriseRouletteRewards { m_ID = "ro" + t, m_isGearCalimed = [true, false], m_SDoubleChance = n }];
        // The title is itself JSON text, so its inner quotes have to come back unchanged from the
        // save.
        CrazyKapowManager.SaveDatas = [new SaveData_CrazyKapowItem { m_ID = "k" + t, m_rebateType = RebateType.MonthlyCard, m_title = "{\"en\":\"Sale\"}", m_kapowMonthlyCards = [new SaveData_MonthlyCardItem { m_rewardName = "gem", m_rewardNum = n }] }];
        CrazyKapowManager.ExpiredDatas = ["old" + t];
        SevenDayTaskManager.OnLoad(new SaveData_SevenDayTaskData { m_totalScore = n, m_sevenDayTaskVerionState = VersionRegisteredState.NewVersion, m_sevenDayTasks = [new SaveData_SevenDayTask { m_localID = "d" + t, m_isRewardClaimed = true }] }, SaveData_PlayerData.Format);
        BingoManager.BingoSaveData = [new SaveData_Bingo { m_ID = "b" + t, m_Round = n, m_ClaimRewards = [true], m_BingoTasks = [new SaveData_BingoTask { m_localID = "bt" + t, m_timesDoneSoFar = n }] }];
        PackageConfigureManger.CurrentTaskPackageInfo = new PackageInfo { Type = PackageType.Task, TriggerCondition_1 = "task" + t };
        PackageConfigureManger.CurrentTaskPackageEndTime = VxDateEnd(end);
        PackageConfigureManger.TotalDays = n;
        ScratchCradCheckManager.SaveDatas = [new SaveData_ScratchCrad { m_ID = "sc" + t, m_Cost = n, m_Type = ScratchCardType.Christmas, m_RewardId = [new SaveData_ScratchCradReward { m_rewardName = "c" + t, m_isReceive = true }] }];
    }

    /// <summary>
    /// Counts from the Unix epoch in UTC, so the result doesn't depend on the machine's time zone.
    /// </summary>
    private static DateTime VxDateEnd(long seconds) => DateTime.UnixEpoch.AddSeconds(seconds);

    /// <summary>
    /// The same id is used to load the camp at startup, which is how a new run finds the last
    /// round.
    /// </summary>
    public string LevelId => VxSaveLoad.CAMP_ID;
    public ISyncObject? GetSaveDataObject() => Camp;
    public ISyncObject? GetStatsSaveDataObject() => Stats;
    public ISyncObject? GetHomeStatsSaveDataObject() => Home;
    public IEnumerable<(string LevelId, ISyncObject Stats)> ChapterStats => Array.Empty<(string, ISyncObject)>();

    /// <summary>
    /// Makes new records for round n and puts the number, or its text, in each of them, so records
    /// left over from different rounds can be told apart. The eggs are the exception: they go into
    /// the static EggBank, not into the returned object.
    /// </summary>
    public static SaveRound Build(int n)
    {
        string text = n.ToString(CultureInfo.InvariantCulture);
        var r = new SaveRound { round = n };
        r.Settings.m_rvChaliceWatchCount = n;
        r.Metrics.GemsPurchased = n;
        r.States.m_discoveredItems = new List<string> { "Tree_" + text };
        r.Tutorial.m_tipsShownBefore = new List<string> { "tip_" + text };
        r.Mail.m_expiremail = new List<string> { "mail_" + text };
        r.Camp.m_currentPoints = n;
        r.Camp.m_mapVersion = 3;
        r.Camp.m_drawnObjectsData = new List<SaveData_DrawnObject>();
        // The 40 ids are the same in each round while name and zone change, so a camp holding two
        // rounds at once would show mixed names. The shift puts the ids above 32 bits, starting at
        // 8,589,934,592.
        for (int i = 0; i < 40; i++)
            r.Camp.m_drawnObjectsData.Add(new SaveData_DrawnObject { m_guid = (ulong)(i + 1) << 33, m_blueprintName = "Tree_" + text, m_zone = n });
        r.Camp.m_goals = new List<SaveData_Goal> { new() { m_localID = "G" + text, m_timesDoneSoFar = n } };
        // The two entries are equal, so a store that merged duplicates would come back with one
        // instead of two.
        r.Camp.m_zoneRewardList = new List<SaveData_ZoneReward> { new() { m_zoneId = n, m_defId = "Coin", m_count = n }, new() { m_zoneId = n, m_defId = "Coin", m_count = n } };
        r.Stats.m_timesWon = n;
        r.Stats.m_completeChallengeLevel = new List<int> { n };
        r.Home.m_runningScore = n;
        r.Home.m_bestRavovidu1 = text;
        // The id changes with the round, so a creature from an earlier round left in the store
        // would appear as an extra entry.
        var creature = new SaveData_DrawnObject { m_guid = 5_000_000_000UL + (ulong)n, m_blueprintName = "Monster_" + text, m_exists_monsterData = true, m_monsterData = new SaveData_Monster { m_name = text } };
        r.Monsters.OwnedMonsters.Add(creature.m_guid, creature);
        // The egg list is static and outlives a round; without clearing it would grow by eight
        // each time.
        EggBank.CollectedEggs.Clear();
        for (int i = 0; i < 8; i++) EggBank.CollectedEggs.Add(new EggBankItem { Name = "Egg_" + text });
        // Init has to run before the next line, which adds to the list without a null check.
        r.BringHome.Init();
        r.BringHome.m_drawnObjectsData!.Add(new SaveData_DrawnObject { m_guid = 7, m_blueprintName = "Reward_" + text });
        r.BringHome.m_backHomeRewardType = (int)BackHomeRewardType.Level;
        // The position carries the round with both signs, so a lost minus sign would show too.
        r.WorldMap.m_cameraData = new SaveData_Camera(new System.Numerics.Vector3(n, -n, -10), 3);
        r.WorldMap.m_mostRecentLevelID = "Level_" + text;
        return r;
    }
}
