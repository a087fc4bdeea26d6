using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services.ABTest;

namespace Zarvo.Korvane;

public partial class SaveData_PlayerData
{
    /// <summary>The record applied last; its values whose owners are not built yet are carried into every gathered record.</summary>
    private static SaveData_PlayerData? s_held;

    /// <summary>True when the imported tree held any balance or cap (the store's empty player file holds none).</summary>
    public bool HasCurrencies { get; private set; }

    /// <summary>Registers the record with the essential saves.</summary>
    public static void RegisterEssential() => VxSaveLoad.saveAccessors[VxSaveLoad.PLAYER] = GetSaveDataForSaving;

    /// <summary>
    /// The load step of the player data: a stored record with balances is applied; without one the game starts new
    /// (the followed links of a stored record still apply).
    /// </summary>
    public static void LoadOrStartNew() => Game.RunWhole(LoadOrStartNewInSlices());

    /// <summary><see cref="LoadOrStartNew"/> in slices: the record's read, then its owners a few at a time, in the same order.</summary>
    public static System.Collections.IEnumerator LoadOrStartNewInSlices()
    {
        RegisterEssential();
        var record = VxSaveLoad.HasGameData(VxSaveLoad.PLAYER) ? VxSaveLoad.Load<SaveData_PlayerData>(VxSaveLoad.PLAYER) : null;
        yield return null;
        if (record is { HasCurrencies: true })
        {
            var init = record.InitGameWithLoadedPlayerDataInSlices();
            while (init.MoveNext()) yield return null;
            yield break;
        }
        s_held = record;
        // The store's file of a new game has no format number, which would read as an old player's: the player of a
        // new game is new (the welfare condition waits its day for them).
        if (record is not null)
        {
            record.m_IsOldPlayerThirtyEight = false;
            var features = record.ApplyFeaturesInSlices();
            while (features.MoveNext()) yield return null;
            yield return null;
        }
        if (record is null)
        {
            // A new game in a running process (the saves were deleted) signs in from the first day again.
            var fresh = new SaveData_PlayerData();
            SevenDaySignInView.OnLoad(fresh);
            MonthDaySignInView.OnLoad(fresh);
            Component_Vitr_NextDayLogin.OnLoad(fresh);
        }
        // The store's file of a new game holds no progress: the seven-day programme starts new, in its new version.
        SevenDayTaskManager.StartNewGame();
        VxAlarmClockManager.OnLoad(record);
        VxChallengeLevelController.hasReceivedFreeTimeBoost = record?.HasReceivedFreeTimeBoost ?? false;
        VictoryChestManager.OnLoad(record);
        Currencies.SetNewGameData();
        VxCurrencyManager.SetNewGameData();
        BrannockManager.OnLoad(record?.m_brannocks ?? new List<string>());
        yield return null;
        var tiles = global::Zarvo.Woolstack.TileSaveJson.ReadyInSlices();
        while (tiles.MoveNext()) yield return null;
        global::Zarvo.Woolstack.PlayerDataManager.OnLoad(record?.m_woolstack);
    }

    /// <summary>After the saves were replaced (a cloud download): a stored record is applied again; without one the game keeps its state.</summary>
    public static void ReloadFromSave()
    {
        RegisterEssential();
        if (VxSaveLoad.HasGameData(VxSaveLoad.PLAYER) && VxSaveLoad.Load<SaveData_PlayerData>(VxSaveLoad.PLAYER) is { HasCurrencies: true } record)
            record.InitGameWithLoadedPlayerData();
    }

    /// <summary>
    /// A new record of the player's state now. The feature owners hand their own lists of records rather than copies,
    /// so the record is written (or copied) before game code runs again, as every save does.
    /// </summary>
    public static SaveData_PlayerData GetSaveDataObject() => Gather(new SaveData_PlayerData());

    // The record the essential saves fill again each time, and the loaded record it was first filled beside: a record
    // loaded since (or none held any more) starts a new one, so nothing carried over from another record stays in it.
    private static SaveData_PlayerData? s_kept;
    private static SaveData_PlayerData? s_keptBeside;

    /// <summary>
    /// As <see cref="GetSaveDataObject"/>, in the one record every essential save fills again, its owners' records and
    /// lists filled in place: a save that finds nothing changed makes nothing for it.
    /// </summary>
    public static SaveData_PlayerData GetSaveDataForSaving()
    {
        if (s_kept is null || !ReferenceEquals(s_keptBeside, s_held))
        {
            s_kept = new SaveData_PlayerData();
            s_keptBeside = s_held;
        }
        return Gather(s_kept);
    }

    /// <summary>Every value of the record set to the player's state now; what it already holds is filled again in place.</summary>
    private static SaveData_PlayerData Gather(SaveData_PlayerData r)
    {
        r.m_guidCounter = DrawnObject.s_guidCounter;
        Currencies.OnSave(r);
        r.m_earnedAdditionalConcurrentHarvesters = Monster.s_earnedAdditionalConcurrentHarvesters;
        r.m_mostRecentHomeID = Game.MostRecentHomeID;
        r.m_unlockedAnyCamps = Level.UnlockedAnyCamps;
        // A level whose win is recorded is finished: the player comes back where a win leads, not into it.
        bool inLevel = Game.InLevelOrHome && !Game.IsChangingScenes && Game.CurrentLevel is not { WinRecorded: true };
        r.m_wasSavedInLevel = inLevel;
        // Outside a level a new player's save keeps the first level as the place to go, as the store's first file did.
        r.m_savedInLevelID = inLevel ? Game.CurrentLevel?.ID ?? "" : NewPlayerStart.PlaceSavedOutsideLevels;
        // A dry run of a save (under a place's loading screen) saves nothing: the player stays new until a save does.
        if (inLevel && !VxSaveLoad.IsDryRun) NewPlayerStart.SavedInAPlace();
        r.m_showingInfoBar = Game.ShowingInfoBar;
        r.m_scrollLockActive = LockStates.ScrollLockActive;
        r.m_allObjectLockActive = LockStates.AllObjLocked;
        r.m_campMergeRequiresOverlap = Game.CampMergeRequiresOverlapToInitiate;
        r.m_campAllowChainReactions = Game.CampAllowChainReactions;
        r.m_notificationsPermission_asked_1 = Game.NotificationsPermissionAsked1;
        r.m_notificationsPermission_asked_2 = Game.NotificationsPermissionAsked2;
        r.m_permaCostIncs = PermaCostIncManager.FillSaveData(r.m_permaCostIncs);
        r.m_shopSaveData = ShopSaveManager.FillSaveData(r.m_shopSaveData);
        // The social features are retired: their counters and reset times are saved empty.
        r.m_inviteResetTimestamp = EmptyStamp(r.m_inviteResetTimestamp);
        r.m_giftResetTimestamp = EmptyStamp(r.m_giftResetTimestamp);
        r.m_findFriendsResetTimestamp = EmptyStamp(r.m_findFriendsResetTimestamp);
        r.m_playerLoginDay = Game.PlayerLoginDay;
        r.m_checkInGiftGagIsPurchased = CheckInGiftGagView.IsPurchased;
        r.m_alternateGardenABTestData = GardenTestText(AlternateGardenABTest.GetABTestData());
        r.guideStep = GuideManager.Instance.currentStep;
        r.guideSaveData = SaveData_Guide.FillSaveData(r.guideSaveData);
        r.NextDayLoginTime = UnixSeconds(VxDate.NextDayLoginTime);
        r.FirstChargeClaimTime = UnixSeconds(VxDate.FirstChargeClaimTime);
        r.FirstChargeDuration = UnixSeconds(VxDate.FirstChargeDuration);
        r.PlayerLastLoginTime = VxDate.ServiceUtcStamp;
        FirstChargeManager.OnSave(r.m_firstChargeData);
        r.m_format = Format;
        Component_Vitr_FriendHubButton.OnSave(r.m_friendGiftData);
        SaveData_OldOrNewVersionData.OnSave(r.m_OldOrNewVersionData);
        r.m_registedVersion = Game.RegistedVersion;
        CumulativeRechargeManager.OnSave(r.m_cumulativeRecharge);
        DailyRandomPackManager.OnSave(r.m_dailyRandomPack);
        VxCurrencyManager.OnSave(r);
        if (s_held is { } held) CarryHeld(held, r);
        r.CostEnergy = GrowthRewardManager.CostEnergy;
        VxAlarmClockManager.OnSave(r);
        VxChallengeLevelController.OnSave(r);
        VictoryChestManager.OnSave(r);
        r.m_hasLandMarkChangeBuildState = LandMarkManager.HasLandMarkChangeBuildState;
        GatherFeatures(r);
        BrannockManager.OnSave(r);
        global::Zarvo.Woolstack.PlayerDataManager.OnSave(r);
        return r;
    }

    /// <summary>A time stamp record of no time: the one the record holds, set back to none, or a new one.</summary>
    private static SaveData_TimeStamp EmptyStamp(SaveData_TimeStamp? held)
    {
        if (held is null) return new SaveData_TimeStamp();
        held.m_timestamp = default;
        return held;
    }

    // The garden test's record and the text written of it last, with the values it was written from.
    private static (AlternateGardenABTest.ABTestData? Data, bool Map, bool Garden, bool Shop, string? Text) s_gardenText;

    /// <summary>The garden test's record as the player data keeps it; the same values give the same text, written once.</summary>
    private static string? GardenTestText(AlternateGardenABTest.ABTestData? ab)
    {
        if (ab is null) return null;
        var last = s_gardenText;
        if (ReferenceEquals(last.Data, ab) && last.Map == ab.StartInWorldMap && last.Garden == ab.UseAlternateGarden && last.Shop == ab.UseKZShopLayout)
            return last.Text;
        var text = JsonSerializer.Serialize(ab, PlayerDataJsonContext.Default.ABTestData);
        s_gardenText = (ab, ab.StartInWorldMap, ab.UseAlternateGarden, ab.UseKZShopLayout, text);
        return text;
    }

    /// <summary>
    /// The values of owners not built yet (sign-in, growth, passes, events, chests, quests, the tile game, ...) as they
    /// were loaded: each owner's own issue replaces its line here with its gather.
    /// </summary>
    private static void CarryHeld(SaveData_PlayerData from, SaveData_PlayerData r)
    {
        // The alarm clocks, the victory chests, the free time boost, the growth energy and the landmark state are
        // gathered from their owners after this, so they are not carried.
        r.m_optOutFromAnalytics = from.m_optOutFromAnalytics;
        r.m_ravoviduWakingTimestamp = from.m_ravoviduWakingTimestamp; r.m_totalRavoviduActions = from.m_totalRavoviduActions;
        r.FirstChargeList = from.FirstChargeList;
        r.HasBuySmallPassCheck = from.HasBuySmallPassCheck;
        r.SmallPassCheckNormalClaimedList = from.SmallPassCheckNormalClaimedList;
        r.SmallPassCheckHighLevelClaimedList = from.SmallPassCheckHighLevelClaimedList;
        r.FirstChargeDurtaionBePayPlayer = from.FirstChargeDurtaionBePayPlayer;
        r.m_hasCliamLandMarkCompensate = from.m_hasCliamLandMarkCompensate;
        r.m_isUnLockSideQuests = from.m_isUnLockSideQuests; r.m_hasSynchronousTask = from.m_hasSynchronousTask;
        r.m_IsOldPlayerThirtyEight = from.m_IsOldPlayerThirtyEight; r.m_RefreshTimeThirtyEight = from.m_RefreshTimeThirtyEight;
        r.m_ZoneUnlockHome = from.m_ZoneUnlockHome; r.m_isUesdFreeClearUp = from.m_isUesdFreeClearUp;
        r.m_alreadyHaveExclusiveRavoviduGroup = RecordLists.Refill(r.m_alreadyHaveExclusiveRavoviduGroup, from.m_alreadyHaveExclusiveRavoviduGroup);
    }

    /// <summary>
    /// The level a player saved in is started again; one the level table does not hold (a level of another build, a
    /// damaged name) is not: the game starts at home, and the player is told. Empty for none.
    /// </summary>
    public static string LevelToResume(string? id)
    {
        if (string.IsNullOrEmpty(id) || LevelDataManager.LevelData.Count == 0 || LevelDataManager.LevelData.ContainsKey(id)) return id ?? "";
        var message = "The saved file '" + VxSaveLoad.PLAYER + "' has the player in the level '" + id + "', which is no level of the game; the game starts at home.";
        EngineLog.Error("[Save] " + message);
        ErrorReporting.RecordLog("SAVE_UNKNOWN_LEVEL: " + message);
        SaveNotices.Post("A save was repaired", message);
        return "";
    }

    /// <summary>Hands a loaded record back to the game: the start-up load and the reload after the saves were replaced.</summary>
    public void InitGameWithLoadedPlayerData() => Game.RunWhole(InitGameWithLoadedPlayerDataInSlices());

    /// <summary><see cref="InitGameWithLoadedPlayerData"/> in slices, in the same order.</summary>
    private System.Collections.IEnumerator InitGameWithLoadedPlayerDataInSlices()
    {
        EngineLog.Info("InitGameWithLoadedPlayerData");
        s_held = this;
        DrawnObject.s_guidCounter = m_guidCounter;
        if (m_cap_emblems == 0 || m_cap_stone == 0 || m_cap_premium == 0 || m_cap_energy == 0) RepairCaps();
        Currencies.OnLoad(this);
        Monster.s_earnedAdditionalConcurrentHarvesters = m_earnedAdditionalConcurrentHarvesters;
        GrowthRewardManager.CostEnergy = Math.Max(0, CostEnergy);
        Game.MostRecentHomeID = m_mostRecentHomeID;
        Level.UnlockedAnyCamps = m_unlockedAnyCamps;
        if (m_wasSavedInLevel) Game.GamePreviouslyExitedOnLevelID = LevelToResume(m_savedInLevelID);
        Game.ShowingInfoBar = m_showingInfoBar;
        LockStates.ScrollLockActive = m_scrollLockActive;
        LockStates.AllObjLocked = m_allObjectLockActive;
        Game.CampMergeRequiresOverlapToInitiate = m_campMergeRequiresOverlap;
        Game.CampAllowChainReactions = m_campAllowChainReactions;
        if (!string.IsNullOrEmpty(m_alternateGardenABTestData))
        {
            AlternateGardenABTest.OverrideABTestData(AbstractTestImpl.ParseVariant<AlternateGardenABTest.ABTestData>(m_alternateGardenABTestData));
            PremiumLandMPThresholdABTest.OverrideABTestData();
        }
        if (m_permaCostIncs is not null) PermaCostIncManager.InitFromSaveData(m_permaCostIncs);
        if (m_shopSaveData is not null) ShopSaveManager.InitFromSaveData(m_shopSaveData);
        VxDate.SetLastPlayerLoginTime(SafeSeconds(PlayerLastLoginTime));
        VxDate.SetNextDayLoginCanClaim(SafeSeconds(NextDayLoginTime));
        VxDate.SetFirstChargeClaimTime(SafeSeconds(FirstChargeClaimTime));
        VxDate.SetFirstChargeDuration(SafeSeconds(FirstChargeDuration));
        Game.PlayerLoginDay = m_playerLoginDay + (IsSameUtcDay(PlayerLastLoginTime, VxDate.ServiceUtcTime) ? 0 : 1);
        CheckInGiftGagView.IsPurchased = m_checkInGiftGagIsPurchased;
        Game.NotificationsPermissionAsked1 = m_notificationsPermission_asked_1;
        Game.NotificationsPermissionAsked2 = m_notificationsPermission_asked_2;
        if (guideSaveData is not null) SaveData_Guide.InitFromSaveData(guideSaveData);
        FirstChargeManager.OnLoad(m_firstChargeData);
        Component_Vitr_FriendHubButton.OnLoad(m_friendGiftData);
        yield return null;
        var features = ApplyFeaturesInSlices();
        while (features.MoveNext()) yield return null;
        yield return null;
        VxAlarmClockManager.OnLoad(this);
        VxChallengeLevelController.OnLoad(this);
        VictoryChestManager.OnLoad(this);
        SaveData_OldOrNewVersionData.OnLoad(m_OldOrNewVersionData);
        CumulativeRechargeManager.OnLoad(m_cumulativeRecharge);
        DailyRandomPackManager.OnLoad(m_dailyRandomPack);
        VxCurrencyManager.OnLoad(this);
        BrannockManager.OnLoad(m_brannocks);
        GuideManager.Instance.currentStep = GuideStepRecord.Migrate(m_format, guideStep);
        LandMarkManager.HasLandMarkChangeBuildState = m_hasLandMarkChangeBuildState;
        yield return null;
        var tiles = global::Zarvo.Woolstack.TileSaveJson.ReadyInSlices();
        while (tiles.MoveNext()) yield return null;
        global::Zarvo.Woolstack.PlayerDataManager.OnLoad(m_woolstack);
    }

    /// <summary>
    /// Caps saved as 0 (older games lost them) are rebuilt: the emblem and stone caps from their bases raised by the
    /// storage objects of the saved camp, the premium cap to the larger of its base and the saved amount, the energy
    /// cap from the energy test. A failure on the way keeps what was set so far and is recorded.
    /// </summary>
    private void RepairCaps()
    {
        try
        {
            m_cap_emblems = Base(CurrencyID.Emblems);
            m_cap_stone = Base(CurrencyID.Stone);
            m_cap_premium = Math.Max(m_premium, Base(CurrencyID.Premium));
            m_cap_energy = ChaliceTestManager.GetChaliceCap();
            if (string.IsNullOrEmpty(m_mostRecentHomeID)) throw new InvalidOperationException("The player data name no camp.");
            var camp = VxSaveLoad.Load<CampRecord>(m_mostRecentHomeID) ?? throw new InvalidOperationException("No saved camp '" + m_mostRecentHomeID + "'.");
            int emblems = m_cap_emblems, stone = m_cap_stone;
            foreach (var obj in camp.Objects)
            {
                if (obj.Definition is not { } def) continue;
                if (def.CurrencyTypeStored == CurrencyID.Emblems) emblems += (int)def.Strength;
                else if (def.CurrencyTypeStored == CurrencyID.Stone) stone += (int)def.Strength;
            }
            m_cap_emblems = emblems;
            m_cap_stone = stone;
            VxAnalyticsHelper.SendReadjustCurrencyCapsEvent();
        }
        catch (Exception e)
        {
            ErrorReporting.RecordException("READJUST_CURRENCY_CAPS", "The currency caps could not be rebuilt from the saved camp: " + e.Message);
            EngineLog.Warning("[Save] The currency caps could not be rebuilt from the saved camp: " + e.Message);
        }
    }

    private static int Base(CurrencyID id) => Globals.CurrencyBaseStorageAmounts.TryGetValue(id, out var v) ? v : 0;

    private const long MinUnix = -62135596800L, MaxUnix = 253402300799L;

    private static long SafeSeconds(long seconds) => Math.Clamp(seconds, MinUnix, MaxUnix);

    private static long UnixSeconds(DateTime time) =>
        (long)Math.Floor(((time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : time) - VxDate.Epoch).TotalSeconds);

    /// <summary>Whether a Unix time falls on the same UTC calendar day as the given UTC time.</summary>
    public static bool IsSameUtcDay(long unixSeconds, DateTime utcNow)
    {
        var then = VxDate.FromUnixTime(SafeSeconds(unixSeconds));
        return then.Year == utcNow.Year && then.DayOfYear == utcNow.DayOfYear;
    }

    private static void ResetHeld()
    {
        s_held = null;
        s_kept = s_keptBeside = null;
    }
}

/// <summary>The JSON texts the player record keeps, written by generated code as the reflection path wrote them.</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(AlternateGardenABTest.ABTestData))]
internal sealed partial class PlayerDataJsonContext : System.Text.Json.Serialization.JsonSerializerContext;
