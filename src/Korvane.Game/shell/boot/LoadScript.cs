/*
 * Turns per-id completion reports into one fill value for the loading bar, all held in static
 * state. The first report through IncLoadProgress builds the list from the Registration table;
 * that report and later ones overwrite their id's completion, sum the weighted shares again and
 * pass the sum to the game's current loading screen. CleanUpAfterLoad ends the run by filling the
 * bar and dropping the list, so reports belong before it.
 */
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The loading bar's accounting: every progress id has a fixed weight, and the bar shows the weighted share of the
/// work reported complete. A report sets an id's completion (it does not add to it). The ids are registered on the
/// first report and dropped once the load has ended.
/// </summary>
public sealed class LoadScript
{
    /// <summary>
    /// Null once CleanUpAfterLoad has run; the update then finds no id and the total reads 0.
    /// </summary>
    public static List<LoadScript>? Scripts { get; private set; } = new();
    public static float TotalLoadWeight { get; private set; }
    /// <summary>
    /// Stays true through CleanUpAfterLoad, so a report made after it does not register the ids
    /// again.
    /// </summary>
    public static bool m_initialized { get; private set; }

    public readonly LoadScriptID m_scriptID;
    public readonly float m_loadWeight;
    /// <summary>
    /// This id's share of the full bar, 0 until InitLoadScriptObjects knows the sum of the weights.
    /// The table's weights add up to 53.4, so MatchObjectDefinitions with weight 6 gets about
    /// 0.112, and half done it fills about 0.056.
    /// </summary>
    public float m_loadBarAmount;
    public float m_percentComplete;

    public LoadScript(LoadScriptID id, float loadWeight)
    {
        m_scriptID = id;
        m_loadWeight = loadWeight;
    }

    public float CurrentContributionToBarFill => m_percentComplete * m_loadBarAmount;

    /// <summary>The ids with their weights, in the order they are registered.</summary>
    public static readonly (LoadScriptID Id, float Weight)[] Registration =
    [
        (LoadScriptID.ABTest, 1), (LoadScriptID.Events, 1), (LoadScriptID.Billing, 1), (LoadScriptID.Globals, 1),
        (LoadScriptID.TomeTips, 1), (LoadScriptID.PrimeTilesets, 1), (LoadScriptID.Currencies, 1), (LoadScriptID.LootTables, 2),
        (LoadScriptID.MatchRecipes, 2), (LoadScriptID.MatchObjectDefinitions, 6), (LoadScriptID.ProjectileDefinitions, 2),
        (LoadScriptID.MonsterDefinitions, 4), (LoadScriptID.EnemyDefinitions, 1), (LoadScriptID.EnemyScenarioDefinitions, 1),
        (LoadScriptID.LevelData, 3), (LoadScriptID.BuildMenu_ItemDefinitions, 1), (LoadScriptID.ShopMenu_ItemDefinitions, 1),
        (LoadScriptID.Goals, 3), (LoadScriptID.Shouts, 1), (LoadScriptID.RetentionChests, 1), (LoadScriptID.EggNestChestMap, 0.5f),
        (LoadScriptID.MatchRecipeCleanup, 1), (LoadScriptID.LoadPlayerData, 1), (LoadScriptID.LoadSettings, 0.2f),
        (LoadScriptID.LoadAllOwnedMonsters, 1), (LoadScriptID.LoadTutorial, 0.5f), (LoadScriptID.LoadObjectDefState, 2),
        (LoadScriptID.LoadInnerMetrics, 0.2f), (LoadScriptID.TimedShopMenu_ItemDefinitions, 1), (LoadScriptID.SleepingTimeData, 0.2f),
        (LoadScriptID.CinematicsData, 0.2f), (LoadScriptID.EggBankItemDropData, 0.2f), (LoadScriptID.LoadAudioManager, 0.2f),
        (LoadScriptID.LoadEggBank, 0.2f), (LoadScriptID.LoadPurchaseHistory, 0.2f), (LoadScriptID.LoadWorldMap, 0.2f),
        (LoadScriptID.LoadBreeds, 0.2f), (LoadScriptID.AssetMap, 1), (LoadScriptID.AssetBundles, 1), (LoadScriptID.DailyChests, 1),
        (LoadScriptID.PlayerLevel, 1), (LoadScriptID.SignIn, 0.2f), (LoadScriptID.FirstCharge, 0.2f), (LoadScriptID.LandMark, 0.2f),
        (LoadScriptID.GrowthReward, 0.2f), (LoadScriptID.VideoSnowFlakeReward, 0.2f), (LoadScriptID.HeadmanNote, 0.2f),
        (LoadScriptID.GiftPack, 0.2f), (LoadScriptID.FloatingSeed, 0.2f), (LoadScriptID.Mail, 0.2f), (LoadScriptID.CloneGiftBag, 0.2f),
        (LoadScriptID.CurrencyThreeChoise, 0.2f), (LoadScriptID.VendingMachine, 0.2f), (LoadScriptID.RandomPlayerName, 0.2f),
        (LoadScriptID.SecretRule, 0.2f), (LoadScriptID.ObjectsFalseData, 0.2f), (LoadScriptID.SevenDayTask, 0.2f),
        (LoadScriptID.SevenDayTaskTotalReward, 0.2f), (LoadScriptID.ShopChestsDetail, 0.2f), (LoadScriptID.MiracleConfigure, 0.2f),
        (LoadScriptID.RavovidusCenterPremium, 0.2f), (LoadScriptID.ProsperityGiftBag, 0.2f), (LoadScriptID.PackageConfigure, 0.2f),
        (LoadScriptID.DailyRandomPack, 0.2f), (LoadScriptID.GachaStroageConfigure, 0.2f), (LoadScriptID.HouseWorkAreaConfigure, 0.2f),
        (LoadScriptID.BigPassCheckOrderQuest, 0.2f), (LoadScriptID.ScratchCardCheckReward, 0.2f),
    ];

    /// <summary>Sets the id's completion (0 to 1) and shows the new bar value on the loading screen.</summary>
    public static void IncLoadProgress(LoadScriptID scriptID, float percentOfScriptLoaded)
    {
        // Registration must run once per load: it appends to the list and adds to the total
        // weight, so a second pass would double both.
        if (!m_initialized) InitLoadScriptObjects();
        UpdateLoadProgressOfScript(scriptID, percentOfScriptLoaded);
        float total = GetTotalLoadProgress();
        // With no game or screen yet the value is dropped, which loses nothing: the next report
        // sums all completions afresh.
        Game.Instance?.LoadingScreen?.SetLoadProgressTo(total);
    }

    public static void InitLoadScriptObjects()
    {
        m_initialized = true;
        var scripts = Scripts ??= new List<LoadScript>();
        foreach (var (id, weight) in Registration)
        {
            scripts.Add(new LoadScript(id, weight));
            TotalLoadWeight += weight;
        }
        // Needs a second pass, since each share divides by the total that is complete only after
        // the loop above.
        foreach (var s in scripts) s.m_loadBarAmount = s.m_loadWeight / TotalLoadWeight;
    }

    /// <summary>
    /// Stores the value as given, without clamping, so a lower report moves the bar back. An id
    /// missing from the table, such as NONE, changes nothing and is reported as an error.
    /// </summary>
    public static void UpdateLoadProgressOfScript(LoadScriptID id, float percentComplete)
    {
        if (Scripts is { } scripts)
            foreach (var s in scripts)
                if (s.m_scriptID == id)
                {
                    s.m_percentComplete = percentComplete;
                    return;
                }
        EngineLog.Error("[LoadScript] Script not present in LoadScript: " + id);
        GuiManager.ErrorMessage("Script not present in LoadScript: " + id);
    }

    public static float GetTotalLoadProgress()
    {
        float total = 0;
        if (Scripts is { } scripts)
            foreach (var s in scripts) total += s.m_percentComplete * s.m_loadBarAmount;
        return total;
    }

    /// <summary>
    /// Sets the bar to exactly 1 whatever was reported, since ids that never report, or float
    /// rounding, can leave the sum short. The stored completions stay as they are.
    /// </summary>
    public static void FinishLoadProgress() => Game.Instance?.LoadingScreen?.SetLoadProgressTo(1);

    public static void CleanUpAfterLoad()
    {
        FinishLoadProgress();
        Scripts?.Clear();
        Scripts = null;
    }

    /// <summary>
    /// Clears the total weight and the flag along with the list, so the next report registers from
    /// zero.
    /// </summary>
    internal static void ResetForTests()
    {
        Scripts = new List<LoadScript>();
        TotalLoadWeight = 0;
        m_initialized = false;
    }
}
