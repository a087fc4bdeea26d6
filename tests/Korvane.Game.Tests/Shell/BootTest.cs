using System.Text.Json;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Context;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.AssetBundles;
using Zarvo.Korvane.Tests.Board;
using Zarvo.Korvane.Tests.Services;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>
/// The game's boot over a headless host with the repository's content and a fresh data folder: the services, the
/// save store, the camp and every boot flag are reset before and after each test.
/// </summary>
public abstract class BootTest : BoardTest
{
    protected readonly string dataDir = Directory.CreateTempSubdirectory("korvane-boot-").FullName;
    protected HeadlessHost Host = null!;

    protected BootTest() => ResetBoot();

    public override void Dispose()
    {
        Host?.Dispose();
        ResetBoot();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        base.Dispose();
    }

    protected static void ResetBoot()
    {
        Context.Destroy();
        VxApp.ResetForTests();
        ServiceLocator.ResetForTests();
        KorvaneSettings.Current = new KorvaneSettings(environment: _ => null);
        StartupReset.Run();
        CampReset.ResetForTests();
        // A new game starts with no guide mask over it, whatever a test before left raised.
        GuideMask.ResetForTests();
        // The starter pack's gold chest lands a moment of real play after the camp settles: in these boots it stays
        // away, so a camp's saved objects do not depend on the machine's speed (its own tests hand it over).
        StarterPackChests.ResetForTests();
        StarterPackChests.Later = static _ => { };
        Game.ResetBootForTests();
        // These boots start a new player in the home camp; a test of the first landing turns the first level on.
        NewPlayerStart.ResetForTests();
        NewPlayerStart.InFirstLevel = false;
        GoalManager.s_progressAllowedLock = 0;       // a level test may leave goal progression switched off
        BootScenes.ResetForTests();
        VxEventManager.ResetForTests();
        // An upload or download still on its way when a boot's host went (the friends' boots save as they go) would
        // keep the next boot's cloud transfers refused as "one is under way".
        VxNimbrelCloudSave.ResetForTests();
        AssetBundleUtility.ResetForTests();
        AssetMap.ResetForTests();
        AssetBundleDownloaderFactory.ResetForTests();
        Level.BundleService = () => ServiceLocator.Instance.TryGetService<IAssetBundleService>();
        Component_Kesh_SeasonPassHUD.OpenByItself = true;
        // The tile game's pages load the shipped tile tables when no texts are loaded: the small tables a tile test
        // left behind (with their texts) would stand in for them.
        global::Zarvo.Woolstack.LocalizingStringManager.dicStringByKey.Clear();
        // An earlier boot built the tile tables once; a tile test since may have put small tables or none in their
        // place, and this boot's first tile load must build them again rather than deal from those.
        global::Zarvo.Woolstack.SceneFirstLoad.ResetForTests();
    }

    protected HeadlessHost StartHost(DateTimeOffset? startUtc = null)
    {
        var options = new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir };
        if (startUtc is { } start) options.StartUtc = start;
        Host = HeadlessHost.Start(options);
        BootScenes.RegisterAll();
        return Host;
    }

    /// <summary>
    /// Whether the day-login and home popups (packs, offers, the scratch card) may come up by themselves in this
    /// test's boots. Off by default: they come at a camp's arrival, one after another, and a test's own clicks would
    /// land on them; the arrival tests turn them on.
    /// </summary>
    protected bool AutomaticPopups;

    /// <summary>
    /// Whether the welfare hub may open by itself too (after the other automatic popups). Off by default: a camp
    /// test's own clicks would land on the hub; the hub's boot tests turn it on.
    /// </summary>
    protected bool WelfarePopups;

    /// <summary>
    /// Whether the season button may open the season's intro or pass screen by itself (once a run, in the camp or a
    /// level). Off by default, for the same reason; the season's own boot tests turn it on.
    /// </summary>
    protected bool SeasonScreens;

    /// <summary>Starts the game from its first scene and runs frames until the game object exists.</summary>
    protected Game StartGame(DateTimeOffset? startUtc = null)
    {
        StartHost(startUtc);
        OperationalActivityPopupManager.HeldForScript = !AutomaticPopups;
        WelfareAutoPopups.OpensByItself = AutomaticPopups && WelfarePopups;
        Component_Kesh_SeasonPassHUD.OpenByItself = SeasonScreens;
        Scenes.LoadScene(AppLoader.SceneName);
        Host.StepUntil(() => Game.Instance is not null, 10, "the loader scene");
        return Game.Instance!;
    }

    /// <summary>Starts the game and runs until the home camp plays.</summary>
    protected Game BootToCamp()
    {
        var game = StartGame();
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "the camp");
        return game;
    }

    /// <summary>Boots to the camp past the opening guide and walks by the world map into an away level.</summary>
    protected Zarvo.Korvane.Tests.Levels.LevelDriver BootIntoLevel(string level)
    {
        BootToCamp();
        Host.Step(2);
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var driver = new Zarvo.Korvane.Tests.Levels.LevelDriver(Host);
        driver.ReturnToMap();
        driver.Enter(level);
        return driver;
    }

    /// <summary>How long the boot may stand still (no load step done, no change of place, no bundle read begun or ended).</summary>
    protected static readonly TimeSpan BootStall = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Steps until <paramref name="landed"/> holds, for as long as the boot goes on: it fails when the boot has stood
    /// still for <see cref="BootStall"/>, not after a fixed total, so a loaded machine makes a boot slower, not red.
    /// </summary>
    protected void StepUntilLanded(Func<bool> landed, string what)
    {
        var last = BootProgress();
        var since = DateTime.UtcNow;
        while (!landed())
        {
            if (Host.Engine.HasQuit) throw new TimeoutException($"'{what}' did not hold: the engine quit at {last} ({Describe()})");
            Host.Engine.Step();
            Thread.Sleep(1);
            var now = BootProgress();
            if (now != last) { last = now; since = DateTime.UtcNow; }
            else if (DateTime.UtcNow - since > BootStall)
                throw new TimeoutException($"'{what}' did not hold: the boot stood still for {BootStall.TotalSeconds:0} s at {now} ({Describe()})");
        }
    }

    /// <summary>Where the boot stands: load steps done, the place, the level's load, the bundle reads under way.</summary>
    private static (int Steps, GameStateID State, string Scene, bool LoadingLevel, bool Camp, bool LevelLoaded, bool Transition, int Reads) BootProgress() =>
        (Game.Instance?.LoadStepsDone ?? -1, Game.GameState, Scenes.ActiveScene?.Name ?? "", Game.Instance?._isLoadingLevel == true,
         CampSession.Current is not null, Game.CurrentLevel?.LoadComplete == true, Game.Instance?.Transition is { IsShown: true },
         global::Korvane.Engine.AssetBundles.LoadsInFlight);

    /// <summary>Shuts the engine down (its quit saves run) and boots the game again on the same data folder.</summary>
    protected Game RestartGame()
    {
        // The clock goes on from where the first run left it, as a player's would: a restart never goes back in time.
        var now = Host.Clock.GetUtcNow();
        Host.Dispose();
        ResetBoot();
        return StartGame(now);
    }

    /// <summary>The events the local analytics sink kept, as (name, type) in the order they were sent.</summary>
    protected List<(string Name, string Type)> SinkEvents()
    {
        var file = Path.Combine(dataDir, "analytics", "events.jsonl");
        var list = new List<(string, string)>();
        if (!File.Exists(file)) return list;
        foreach (var line in File.ReadAllLines(file))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var type = root.GetProperty("properties").TryGetProperty("type", out var t) ? t.GetString() ?? "" : "";
            list.Add((root.GetProperty("name").GetString()!, type));
        }
        return list;
    }

    /// <summary>What the boot got to, for a failure message: the events sent and the errors logged.</summary>
    protected string Describe() =>
        "sent: " + string.Join(", ", SinkEvents().Select(e => e.Name + "/" + e.Type))
        + "; steps done: " + (Game.Instance?.LoadStepsDone ?? -1)
        + "; errors: " + string.Join(" | ", Log.Lines(global::Korvane.Engine.LogLevel.Error));

    /// <summary>The load milestones in the order the boot sends them, both kinds.</summary>
    protected static readonly (string Name, string Type)[] Milestones =
    [
        ("load", "core_services_init"), ("load_v3", "core_services_init"),
        ("load", "additional_services_init"), ("load_v3", "additional_services_init"),
        ("load", "game_services_init"), ("load_v3", "game_services_init"), ("load_v3", "indicator_init"),
        ("load", "indicator_init"),
        ("load", "asset_map_loaded"), ("load_v3", "asset_map_loaded"),
        ("load", "asset_bundles_loaded"), ("load_v3", "asset_bundles_loaded"),
        ("load", "ab_test_loaded"), ("load_v3", "ab_test_loaded"),
        ("load_v3", "data_globals"), ("load_v3", "data_definitions"), ("load_v3", "core_data_loaded"),
        ("load_v3", "save_migration"), ("load", "core_data_loaded"), ("load", "save_migration"),
        ("load_v3", "save_essentials"), ("load", "all_data_loaded"), ("load_v3", "all_data_loaded"),
        ("load", "game_data_load_finish"), ("load_v3", "game_data_load_finish"),
        ("load_v3", "load_into_game"), ("load", "load_into_level"), ("load", "finish"), ("load_v3", "finish"),
    ];

    protected static List<(string Name, string Type)> OnlyMilestones(IEnumerable<(string Name, string Type)> events) =>
        events.Where(e => e.Name is "load" or "load_v3").ToList();
}
