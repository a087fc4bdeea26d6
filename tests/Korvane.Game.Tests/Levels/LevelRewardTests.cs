/*
 * Exercises what Level does with rewards brought home, an old camp save and the bundles a level
 * needs, along with the bridges of its decoration. Level reaches its surroundings through static
 * delegates, which the constructor and the tests replace with recorders, so a test calls one
 * method and then compares the recorded lists. Reset runs before and after every test because
 * those delegates, the definitions and the current level are shared. Bundle tests plug in
 * FakeBundles, which answers at once and keeps the requested names.
 */
using System.Numerics;
using EngineBundle = Korvane.Engine.AssetBundle;
using Zarvo.Framework.Services.AssetBundles;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>Rewards brought home, the old camp's migration, the decoration's bridges and the bundles a level asks for.</summary>
public sealed class LevelRewardTests : FrameworkTest
{
    /// <summary>
    /// Deliveries are compared as a sequence, so their order counts as well as their numbers.
    /// </summary>
    private readonly List<(string Name, int Count)> delivered = new();
    /// <summary>
    /// Holds both the orb attempts and the word "popup", so one comparison shows what happened and
    /// what did not.
    /// </summary>
    private readonly List<string> orbs = new();

    public LevelRewardTests()
    {
        Reset();
        LevelHooks.DeliverReward = (name, count) => delivered.Add((name, count));
        LevelHooks.ShowRewardPopup = (_, _) => orbs.Add("popup");
        foreach (var name in new[] { "SeasonPass_Hourglass_1", "SeasonPass_Hourglass_2", "Pebble_2", Level.k_bonusVaultName })
            MatchObjectDefinition.Definitions[name] = new MatchObjectDefinition { BlueprintName = name };
    }

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }

    /// <summary>
    /// Captures the real orb maker. The constructor's Reset reads this field before Camp can
    /// replace the delegate, so the captured value is not a test's recorder.
    /// </summary>
    private static readonly Func<List<SaveData_DrawnObject>, string, bool, bool> defaultOrb = Level.DropLootOrb;

    private static void Reset()
    {
        LevelHooks.ResetForTests();
        MatchObjectDefinition.ResetForTests();
        Level.DropLootOrb = defaultOrb;
        Level.CurrentEventBundles = () => null;
        Level.BundleService = () => null;
        Game.CurrentLevel = null;
    }

    private static List<SaveData_DrawnObject> Objects(params string[] names) =>
        names.Select(n => new SaveData_DrawnObject { m_blueprintName = n }).ToList();

    /// <summary>
    /// Makes a home camp the current level and routes orb making to the test. An attempt is
    /// recorded whether or not makeOrb lets it succeed, and its result is what the level sees as
    /// success or failure.
    /// </summary>
    private Level Camp(Func<List<SaveData_DrawnObject>, bool> makeOrb)
    {
        Level.DropLootOrb = (objs, label, _) =>
        {
            orbs.Add(label + ":" + string.Join(",", objs.Select(o => o.m_blueprintName)));
            return makeOrb(objs);
        };
        var camp = new Level("Level_Home");
        Game.CurrentLevel = camp;
        return camp;
    }

    /// <summary>
    /// The orb succeeds, so the vault must not be delivered a second time by name.
    /// </summary>
    [Fact]
    public void A_bonus_vault_alone_goes_into_its_own_orb_with_no_reward_popup()
    {
        var camp = Camp(_ => true);
        camp.BringHomeItems_Drop(Objects(Level.k_bonusVaultName), BackHomeRewardType.Level);
        Assert.Equal(new[] { "Script/BonusVault:" + Level.k_bonusVaultName }, orbs);
        Assert.Empty(delivered);
    }

    /// <summary>
    /// Objects are grouped by definition in order of first appearance: the first hourglass stands
    /// at places one and five and gives a count of 2. No orb label is recorded, so this reward type
    /// goes straight to delivery and the popup.
    /// </summary>
    [Fact]
    public void Every_definition_brought_home_is_delivered_whole_even_two_hourglasses()
    {
        var camp = Camp(_ => false);
        camp.BringHomeItems_Drop(Objects("SeasonPass_Hourglass_1", "Pebble_2", "SeasonPass_Hourglass_2", "Pebble_2", "SeasonPass_Hourglass_1"), BackHomeRewardType.Level);
        Assert.Equal(new[] { ("SeasonPass_Hourglass_1", 2), ("Pebble_2", 2), ("SeasonPass_Hourglass_2", 1) }, delivered);
        Assert.Equal(new[] { "popup" }, orbs);
    }

    [Fact]
    public void Rewards_stay_in_the_bring_home_record_until_delivered_and_a_failed_orb_keeps_them()
    {
        var camp = Camp(_ => false);
        var record = new SaveData_BringHome { m_drawnObjectsData = Objects("Pebble_2"), m_backHomeRewardType = 7 };
        // The pending record is private, so reflection puts it in place as if a load had left it
        // there. Renaming the field breaks this lookup at run time and not at compile time.
        typeof(Level).GetField("m_bringHomePending", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(camp, record);

        camp.BringHomeItems_Drop(Objects("Pebble_2"), (BackHomeRewardType)7);       // an orb type: the orb cannot be made
        var kept = Assert.Single(camp.BringHomeRecordToKeep()!);
        Assert.Equal(VxSaveLoad.BRING_HOME, kept.Key);
        Assert.Equal(new[] { "Pebble_2" }, ((SaveData_BringHome)kept.Value!).m_drawnObjectsData!.Select(o => o.m_blueprintName));

        camp.BringHomeItems_Drop(Objects("Pebble_2"), BackHomeRewardType.Level);    // delivered: the next save may clear it
        Assert.Null(camp.BringHomeRecordToKeep());
        // One delivery over both calls: the failed orb handed out nothing, so keeping the record
        // did not double the reward.
        Assert.Equal(new[] { ("Pebble_2", 1) }, delivered);
    }

    /// <summary>
    /// The vault's own name is replaced by its loot "A" and "B", while "C" has no loot and is
    /// listed as itself.
    /// </summary>
    [Fact]
    public void A_vault_reports_its_loot_and_other_objects_their_names()
    {
        var objects = Objects(Level.k_bonusVaultName, "C");
        objects[0].m_exists_customLootBundle = true;
        objects[0].m_customLootData = new SaveData_LootBundle { m_blueprintLoot = ["A", "B"] };
        Assert.Equal("A,B,C", Level.BringHomeClaimNames(objects));
    }

    [Fact]
    public void Bridges_up_to_the_one_before_the_zone_become_whole_and_stay_whole()
    {
        // Scene nodes need a running engine. The global:: prefix is required because, inside this
        // namespace, plain Korvane means Zarvo.Korvane.
        using var host = global::Korvane.Engine.Headless.HeadlessHost.Start();
        var decoration = new global::Korvane.Engine.SceneNode("Decoration").AddComponent<LevelDecoration>();
        for (int i = 0; i < 4; i++)
        {
            var node = new global::Korvane.Engine.SceneNode("Bridge" + i);
            var bridge = node.AddComponent<LevelDecorationBridge>();
            bridge.FullBridge = new global::Korvane.Engine.SceneNode("Full" + i);
            bridge.BrokenBridge = new global::Korvane.Engine.SceneNode("Broken" + i);
            bridge.SetBroken();
            decoration.Bridges.Add(bridge);
        }
        string Whole() => string.Concat(decoration.Bridges.Select(b => b.FullBridge!.ActiveSelf ? "F" : "b"));
        // Zone n makes the first n - 1 bridges whole: 1 gives none and 3 gives two. Going back to
        // 2 breaks nothing again, and 9 stops at the four that exist.
        decoration.UpdateBridgeState(1);
        Assert.Equal("bbbb", Whole());
        decoration.UpdateBridgeState(3);
        Assert.Equal("FFbb", Whole());
        decoration.UpdateBridgeState(2);
        Assert.Equal("FFbb", Whole());
        decoration.UpdateBridgeState(9);
        Assert.Equal("FFFF", Whole());
        Assert.Same(decoration, LevelDecoration.Current);
    }

    [Fact]
    public void An_old_camp_of_twenty_five_wide_rows_gets_the_new_fog_in_front_and_its_cells_and_objects_move_along()
    {
        // The level keeps this outer array, so the migration's wider rows can be read back through
        // it below.
        var rows = Enumerable.Range(0, 2).Select(_ => Enumerable.Repeat(FogGroupID.Key_A, 25).ToArray()).ToArray();
        var record = new SaveData_Level
        {
            m_boardData = new SaveData_Board { m_fogMapData = new SaveData_FogMap { m_fogGroupIDMap = rows }, m_cellsData = { new SaveData_Cell { m_xIndex = 1, m_yIndex = 3 } } },
            m_drawnObjectsData = Objects("Pebble_2"),
        };
        record.m_drawnObjectsData[0].m_position = new Vector3(1, 2, 3);
        Assert.True(Level.NeedsMigrationForPremiumLand("Level_Home", record));
        Assert.False(Level.NeedsMigrationForPremiumLand("Level_Start_1", record));

        // The new map is 35 columns wide against 25 in the save, so 10 columns come in front. They
        // take their fog from the map, which has a single foggy tile, at row 1 and column 4.
        var map = new MapData(LoadedXmlData.FromText("<map/>"), null)
        {
            Ground = Enumerable.Range(0, 2).Select(_ => new TiledTile?[35]).ToArray(),
            Fog = Enumerable.Range(0, 2).Select(_ => new TiledTile?[35]).ToArray(),
        };
        map.Fog[1][4] = new TiledTile { FogGroup = FogGroupID.Key_B };
        Level.MigrateCampForPremiumLand(record, map);

        Assert.All(rows, r => Assert.Equal(35, r.Length));
        Assert.Equal(FogGroupID.Key_B, rows[1][4]);
        Assert.Equal(FogGroupID.NONE, rows[0][4]);
        Assert.All(rows, r => Assert.All(r[10..], f => Assert.Equal(FogGroupID.Key_A, f)));
        // The cell moves by the same 10 columns, from 3 to 13, and the object by the world
        // distance of 10 columns with its depth unchanged.
        Assert.Equal(13, record.m_boardData.m_cellsData[0].m_yIndex);
        var offset = global::Zarvo.Korvane.Board.MapGridToWorld(0, 10) - global::Zarvo.Korvane.Board.MapGridToWorld(0, 0);
        Assert.Equal(new Vector3(1 + offset.X, 2 + offset.Y, 3), record.m_drawnObjectsData[0].m_position);
        // The rows are now 35 wide, so a second load does not shift the camp again.
        Assert.False(Level.NeedsMigrationForPremiumLand("Level_Home", record));
    }

    [Fact]
    public void The_decoration_shows_its_bridges_up_to_the_zone_open_or_waiting_except_on_event_levels()
    {
        var states = new List<int>();
        LevelHooks.SetDecorationBridgeState = states.Add;
        // Zone 3 waits while zone 2 is open, so 3 is sent first. With nothing waiting, the open
        // zone 2 is sent.
        var level = new Level("Level_Chapter_1_1") { CurrentZone = 2, WaitUnlockZoneId = 3 };
        Game.CurrentLevel = level;
        level.UpdateLevelDecorationBridge();
        level.WaitUnlockZoneId = 0;
        level.UpdateLevelDecorationBridge();
        // NONE + 1 serves as an event type that is not NONE. The third call then sends nothing,
        // which leaves two states.
        level.Data.EventType = EventTypeID.NONE + 1;
        level.UpdateLevelDecorationBridge();
        Assert.Equal(new[] { 3, 2 }, states);
    }

    // ------------------------------------------------------------------ bundles

    internal sealed class FakeBundles : IAssetBundleService
    {
        public readonly HashSet<string> Loaded = new();
        public readonly Dictionary<string, string> AssetToBundle = new();
        public readonly List<List<string>> Requests = new();
        /// <summary>
        /// Null means success. Otherwise this text is handed as the error to each request's
        /// callback.
        /// </summary>
        public string? FailWith;

        public bool IsReady() => true;
        public bool IsAssetBundleLoaded(string bundleName) => Loaded.Contains(bundleName);
        public bool TryGetLoadedAssetBundle(string bundleName, out EngineBundle? loadedBundle) { loadedBundle = null; return false; }
        public void CacheLoadedAssetBundle(string bundleName, EngineBundle loadedBundle) { }
        public bool IsAssetBundled(string assetName) => AssetToBundle.ContainsKey(assetName);
        public AssetMapBundle? GetBundleInfoForAsset(string assetName) => AssetToBundle.TryGetValue(assetName, out var b) ? new AssetMapBundle { name = b } : null;
        public void LoadAssetBundleAsync(string bundleName, AssetBundleProgressEvent? p, AssetBundlesLoadedEvent? r) => LoadAssetBundlesAsync([bundleName], p, r);
        public void LoadAssetBundlesAsync(List<string> bundleNames, AssetBundleProgressEvent? p, AssetBundlesLoadedEvent? r)
        {
            // A sorted copy, so comparisons do not depend on the order asked for or on later
            // changes to the caller's list.
            Requests.Add(bundleNames.Order().ToList());
            // The callback runs before the request returns, so a whole load is finished when the
            // tested call comes back and no waiting is needed.
            r?.Invoke(new Dictionary<string, EngineBundle>(), FailWith);
        }
        public void UnloadAssetBundle(string bundleName) { }
        public void UnloadAllAssetBundles() { }
        public T? GetAsset<T>(string assetName) where T : class => null;
        public Dictionary<string, T?> GetAssets<T>(List<string> assetNames) where T : class => new();
        public void GetAssetAsync<T>(string assetName, AssetBundleProgressEvent? p, Action<string, T?>? r) where T : class { }
        public void GetAssetsAsync<T>(List<string> assetNames, AssetBundleProgressEvent? p, Action<Dictionary<string, T?>, string?>? r) where T : class { }
        public void Awake() { }
        public void Start() { }
        public void Destroy() { }
    }

    [Fact]
    public void A_level_of_built_in_assets_asks_for_the_empty_prerequisite_then_reports_one_finished_record()
    {
        var service = new FakeBundles();
        Level.BundleService = () => service;
        var progress = new List<AssetBundleProgressEventData>();
        // Starts as a text so that the final null proves the callback ran and reported no error.
        string? error = "unset";
        Level.LoadAllRequiredAssetBundlesForLevel("Level_Nowhere", null, progress.Add, (_, e) => error = e);
        Assert.Equal(new[] { new List<string> { Level.k_prerequisiteBundle } }, service.Requests);
        Assert.Equal(new[] { new AssetBundleProgressEventData(1f, 0, "Level_Nowhere", 0) }, progress);
        Assert.Null(error);
    }

    [Fact]
    public void The_live_event_level_asks_for_its_data_bundles_first_and_the_rest_second_and_bad_names_are_refused()
    {
        var service = new FakeBundles();
        service.Loaded.Add("ev_data_loaded");
        Level.BundleService = () => service;
        // Five names for five outcomes: a data bundle to load first, art for the second phase, a
        // data bundle already loaded, and two that are refused for their path parts. Only the
        // first joins the prerequisite.
        Level.CurrentEventBundles = () => ("Level_Event", new[] { "ev_data_1", "ev_art", "ev_data_loaded", "../ev_data_up", "ev/art2" });
        Assert.Equal(new[] { Level.k_prerequisiteBundle, "ev_data_1" }, Level.GetPrerequisiteAssetBundlesForLevel("Level_Event").Order());
        Assert.Equal(new[] { Level.k_prerequisiteBundle }, Level.GetPrerequisiteAssetBundlesForLevel("Level_Other"));

        service.FailWith = "no network";
        string? error = null;
        Level.LoadAllRequiredAssetBundlesForLevel("Level_Event", null, null, (_, e) => error = e);
        Assert.Equal("no network", error);
        Assert.Single(service.Requests);                                                 // the second phase never starts
    }

    /// <summary>
    /// The refused names cover both slash directions, a parent step, a rooted path, a drive prefix
    /// and the empty name.
    /// </summary>
    [Theory]
    [InlineData("ev_data_1", true)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("/abs", false)]
    [InlineData("C:x", false)]
    [InlineData("", false)]
    public void Bundle_names_are_single_plain_folder_names(string name, bool plain) => Assert.Equal(plain, Level.IsPlainBundleName(name));
}
