using System.Collections;
using V3 = Zarvo.Korvane.VxAnalyticsHelper.LoadEventTypeV3;

namespace Zarvo.Korvane;

/// <summary>
/// One step of the data load: its work (or its own routine), its progress id and its milestones. A step whose work
/// is in slices runs them in order; each <c>yield return null</c> of its slices ends a slice, and the next one waits
/// for the next frame once that frame's share has no room for it (one slice a frame by default). Its cost is what
/// its work (or its first slice) is expected to take, in milliseconds on a quiet desktop: the windowed game starts
/// it in a frame whose share still has room for that much.
/// </summary>
public sealed record LoadStep(
    string Name,
    LoadScriptID Progress,
    Action? Work,
    (string Type, int Step)? Legacy = null,
    V3? V3 = null,
    Func<Game, IEnumerator>? Routine = null,
    Func<IEnumerator>? Slices = null,
    double Cost = LoadPacing.DefaultCostMilliseconds);

public partial class Game
{
    private static LoadStep Step(string name, LoadScriptID id, Action work, V3? v3 = null, (string, int)? legacy = null,
        double cost = LoadPacing.DefaultCostMilliseconds) =>
        new(name, id, work, legacy, v3, Cost: cost);

    private static LoadStep Sliced(string name, LoadScriptID id, Func<IEnumerator> slices, V3? v3 = null,
        double cost = LoadPacing.DefaultCostMilliseconds) =>
        new(name, id, null, null, v3, Slices: slices, Cost: cost);

    /// <summary>Runs sliced work to its end at once (the same work as the step's slices, in one call).</summary>
    public static void RunWhole(IEnumerator slices)
    {
        while (slices.MoveNext()) { }
    }

    /// <summary>The 68 steps in the order they run, one a frame (a step in slices one slice a frame).</summary>
    public static readonly IReadOnlyList<LoadStep> LoadSteps =
    [
        Sliced("LoadGlobals", LoadScriptID.Globals, Globals.LoadGlobalVariablesInSlices, V3.data_globals, cost: 4.5),
        Step("LoadTips", LoadScriptID.TomeTips, TomeTipsLoader.Load),
        Step("LoadLandTileset", LoadScriptID.PrimeTilesets, () => TilesetManager.Instance.GetTileset("Land"), cost: 6.5),
        Step("LoadCurrencies", LoadScriptID.Currencies, Currencies.Init),
        Step("LoadLootTables", LoadScriptID.LootTables, () => { LootTable.LoadLootTables(); LootListDefinition.LoadPredefinedBundles(); }),
        Step("LoadMatchRecipes", LoadScriptID.MatchRecipes, MatchRecipe.LoadRecipes),
        Sliced("LoadObjectDefinitions", LoadScriptID.MatchObjectDefinitions, MatchObjectDefinition.LoadAllMatchObjectDefinitionsInSlices, V3.data_definitions, cost: 10),
        Step("LoadProjectiles", LoadScriptID.ProjectileDefinitions, ProjectileDefinition.LoadProjectileDefinitions),
        Step("LoadRavoviduDefinitions", LoadScriptID.MonsterDefinitions, MonsterDefinition.LoadAllMonsterDefinitions),
        Step("LoadEnemyDefinitions", LoadScriptID.EnemyDefinitions, EnemyDefinition.LoadAllEnemyDefinitions),
        Step("LoadEnemyScenarios", LoadScriptID.EnemyScenarioDefinitions, EnemyScenarioDefinition.LoadEnemyScenarioDefs, V3.core_data_loaded),
        new("LoadGameState", LoadScriptID.NONE, null, Routine: game => game.LoadGameStateStep()),
        Step("LoadPlayerLevel", LoadScriptID.PlayerLevel, PlayerLevelManager.LoadPlayerLevel, legacy: ("save_migration", 9)),
        Step("LoadLevelData", LoadScriptID.LevelData, LevelDataManager.LoadLevelData, cost: 2.5),
        Step("LoadBuildMenuData", LoadScriptID.BuildMenu_ItemDefinitions, BuildMenuLoader.Load),
        Step("LoadShopMenuData", LoadScriptID.ShopMenu_ItemDefinitions, ShopMenuLoader.Load),
        Step("LoadShouts", LoadScriptID.Shouts, ShoutsLoader.Load),
        Step("LoadEggNestChestMap", LoadScriptID.EggNestChestMap, EggNestChestMapLoader.Load),
        Step("LoadRetentionChests", LoadScriptID.RetentionChests, RetentionChestsLoader.Load),
        Step("LoadMatchRecipeCleanup", LoadScriptID.MatchRecipeCleanup, MatchRecipe.CleanUp),
        Step("LoadTimedShopMenuData", LoadScriptID.TimedShopMenu_ItemDefinitions, TimedShopLoader.Load),
        Step("LoadSleepingTimeData", LoadScriptID.SleepingTimeData, SleepingTimeLoader.Load),
        Step("LoadCinematicsData", LoadScriptID.CinematicsData, CinematicsLoader.Load),
        Step("LoadEggBankItemDropData", LoadScriptID.EggBankItemDropData, EggBankItemDropLoader.Load, cost: 2.5),
        Sliced("LoadPlayerGameData", LoadScriptID.LoadPlayerData, LoadPlayerGameData, cost: 3.5),
        Step("LoadGoals", LoadScriptID.Goals, () => { GoalManager.Init(); GoalManager.LoadGoals(); }, cost: 9),
        Step("LoadSettings", LoadScriptID.LoadSettings, LoadSettings),
        Step("LoadOwnedMonsters", LoadScriptID.LoadAllOwnedMonsters, OwnedMonstersLoader.Load),
        Step("LoadTutorial", LoadScriptID.LoadTutorial, () =>
        {
            TomeTip.RegisterEssential();
            if (VxSaveLoad.LoadTutorial() is { } tips) TomeTip.InitFromSaveData(tips);
        }),
        Step("LoadObjectDefState", LoadScriptID.LoadObjectDefState, () =>
        {
            SaveData_ObjectDefState.RegisterEssential();
            SaveData_ObjectDefState.LoadAndApply();
        }),
        Step("LoadMetrics", LoadScriptID.LoadInnerMetrics, InnerMetrics.Init),
        Step("LoadAudioManager", LoadScriptID.LoadAudioManager, GameAudio.LoadAudioManager, cost: 3.5),
        Step("LoadEggBank", LoadScriptID.LoadEggBank, VxEggBankManager.LoadFromStore),
        Step("LoadPurchaseHistory", LoadScriptID.LoadPurchaseHistory, () =>
        {
            SaveData_PurchaseHistory.RegisterEssential();
            VxSaveLoad.LoadPurchaseHistory();
        }),
        // The world map is not built yet: nothing to set up before it opens.
        Step("LoadWorldMap", LoadScriptID.LoadWorldMap, static () => { }),
        Step("LoadEvents", LoadScriptID.Events, () =>
        {
            if (!VxEventManager.ShouldTryLoadEvent) return;
            VxEventManager.Init();
            VxEventManager.LoadEvent();
        }),
        Step("LoadBreeds", LoadScriptID.LoadBreeds, RavoviduBreedLoader.LoadBreeds, cost: 5),
        Step("LoadMail", LoadScriptID.Mail, () =>
        {
            SaveData_Mail.RegisterEssential();
            if (VxSaveLoad.LoadMail() is { } mail) SaveData_Mail.InitMailFromSaveData(mail);
        }),
        Sliced("LoadSaveEssentials", LoadScriptID.NONE, () => VxSaveLoad.SaveEssentialsInSlices(false, new VxSaveLoad.SaveOutcome()), V3.save_essentials, cost: 4),
        Sliced("LoadBilling", LoadScriptID.Billing, LoadBilling, cost: 2),
        Step("LoadSeasonPass", LoadScriptID.NONE, LoadSeasonPass),
        // The ship's order table is read with the daily chests: the step table itself stays as it is.
        Step("LoadDailyChests", LoadScriptID.DailyChests, () => { DailyChest.DailyChestManager.Load(); DailyQuestTable.Load(); }),
        Sliced("LoadSignInReward", LoadScriptID.SignIn, SignInManager.LoadSignInInSlices),
        Step("LoadFirstChargeReward", LoadScriptID.FirstCharge, FirstChargeManager.LoadFirstChargeData),
        Step("LoadLandMarkData", LoadScriptID.LandMark, LandMarkLoader.Load),
        Step("LoadGrowthReward", LoadScriptID.GrowthReward, GrowthRewardManager.LoadGrowthRewardData),
        Step("LoadVideoSnowFlakeReward", LoadScriptID.VideoSnowFlakeReward, VideoSnowFlakeManager.LoadVideoSnowFlakeData),
        Step("LoadHeadmanNoteItemData", LoadScriptID.HeadmanNote, HeadmanNoteManager.LoadHeadmanNoteData),
        Step("LoadGiftPackData", LoadScriptID.GiftPack, GiftPackLoader.Load),
        Step("LoadFloatingSeedData", LoadScriptID.FloatingSeed, FloatingSeedLoader.Load),
        Step("LoadCloneGiftBagMonster", LoadScriptID.CloneGiftBag, CloneGiftBagLoader.Load),
        Step("LoadCurrencyThreeChoise", LoadScriptID.CurrencyThreeChoise, CurrencyThreeChoiseLoader.Load),
        Step("LoadVendingMachineData", LoadScriptID.VendingMachine, VendingMachineLoader.Load),
        Step("LoadRandomPlayerNameData", LoadScriptID.RandomPlayerName, RandomPlayerNameManager.LoadRandomPlayerName),
        Step("LoadSecretRuleData", LoadScriptID.SecretRule, SecretRuleLoader.Load),
        Step("LoadObjectsFalseData", LoadScriptID.ObjectsFalseData, ObjectFalseDataManager.LoadObjectFalseData),
        Sliced("LoadSevenDayTask", LoadScriptID.SevenDayTask, LoadSevenDayTask, cost: 3.5),
        Step("LoadSevenDayTaskTotalReward", LoadScriptID.SevenDayTaskTotalReward, SevenDayTaskTotalRewardManager.LoadSevenDayTaskTotalReward),
        Step("LoadShopChestsDetail", LoadScriptID.ShopChestsDetail, ShopChestsDetailLoader.Load),
        Step("LoadMiracleConfigure", LoadScriptID.MiracleConfigure, MiracleConfigureManager.LoadMiracleConfigure),
        Step("LoadRavovidusCenterPremium", LoadScriptID.RavovidusCenterPremium, RavovidusCenterPremiumManager.LoadRavovidusCenterPremium),
        Step("LoadProsperityGiftBag", LoadScriptID.ProsperityGiftBag, ProsperityGiftBagLoader.Load),
        Step("LoadPackageConfigure", LoadScriptID.PackageConfigure, PackageConfigureManger.LoadPackage, cost: 2.5),
        Step("LoadDailyRandomPack", LoadScriptID.DailyRandomPack, DailyRandomPackManager.LoadDailyRandomPack),
        Step("LoadGachaStroageConfigure", LoadScriptID.GachaStroageConfigure, GachaStorageLoader.Load),
        Step("LoadHouseWorkAreaConfigure", LoadScriptID.HouseWorkAreaConfigure, HouseWorkAreaLoader.Load),
        Step("LoadBigPassCheckOrderQuests", LoadScriptID.BigPassCheckOrderQuest, BigPassCheckOrderQuestsManager.LoadBigPassCheckOrderQuests),
        Step("LodaScratchCardReward", LoadScriptID.ScratchCardCheckReward, ScratchCradCheckManager.LoadScratchCardReward),
    ];

    private static IEnumerator LoadPlayerGameData()
    {
        var load = SaveData_PlayerData.LoadOrStartNewInSlices();
        while (load.MoveNext()) yield return null;
        yield return null;
        GuideStepRecord.StartNewPlayerUnlessRestored();
        // The cloud state is read once the store is open; without a server no one can sign in, so it stays off.
        VxSaveLoad.cloudManager?.Initialize(null);
    }

    private static IEnumerator LoadBilling()
    {
        BillingLoader.Load();
        yield return null;
        var start = Billing.InitializeInSlices(catalogueJustRead: true);
        while (start.MoveNext()) yield return null;
    }

    private static IEnumerator LoadSevenDayTask()
    {
        SevenDayTaskManager.Init();
        yield return null;
        SevenDayTaskManager.LoadSevenDayTask();
    }

    private static void LoadSettings()
    {
        SaveData_Settings.RegisterEssential();
        SaveData_Settings.LoadIntoGame();
    }

    /// <summary>The season progress, once the season configuration is there and the player has progress or may play.</summary>
    private static void LoadSeasonPass()
    {
        SeasonManager.Boot();
        bool hasProgress = VxSaveLoad.HasGameData("SeasonProgress");
        if ((hasProgress || SeasonManager.CanPlaySeasonFeature) && SeasonManager.IsConfigLoaded)
        {
            SeasonManager.Init();
            SeasonManager.LoadProgress(SeasonManager.GetActiveSeasonId());
        }
    }
}
