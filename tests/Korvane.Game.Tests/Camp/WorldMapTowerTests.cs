/*
 * Exercises the enemy towers of the world map from the count of won levels to what is read back
 * after a restart. Levels fills the level table, Kept makes a saved record, and Map builds the
 * scene from both, so the rows must be in place before Map or WorldMapManager.Init runs. The
 * counts by tower type are static state of WorldMapManager, which is why Reset runs before and
 * after each test. Tips, celebrations and quest bubbles go through static hooks that Reset points
 * at this instance's lists, and the analytics recorder holds the first steps reported.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Save;

namespace Zarvo.Korvane.Tests.Camp;

/// <summary>
/// The enemy towers on a fixture world map with the four groups and fixture level rows naming them: counts from
/// won levels, the pulse, the taps through the map's picking, the destroy outcomes and what a restart keeps.
/// </summary>
public sealed class WorldMapTowerTests : SaveTest
{
    /// <summary>
    /// The group sizes of four, one, two and three match the rows that Levels adds, so each tower
    /// has one level that earns it. Change both together, or the expected progress texts such as
    /// "2/4" no longer hold.
    /// </summary>
    private const string MapText = """
        {"locations": [],
         "towerGroups": [
           {"type": "camp", "towers": [{"x": -3, "y": 1}, {"x": -1, "y": 1}, {"x": 1, "y": 1}, {"x": 3, "y": 1}]},
           {"type": "levelrewards", "towers": [{"x": 0, "y": -2}]},
           {"type": "star", "towers": [{"x": -3, "y": -3}, {"x": 3, "y": -3}]},
           {"type": "zari", "towers": [{"x": -2, "y": 3}, {"x": 0, "y": 3}, {"x": 2, "y": 3}]}],
         "zariShip": {"x": 4, "y": 3}, "lootChest": {"x": 1, "y": -2}}
        """;

    /// <summary>
    /// Not readonly, because the chest test disposes the host and starts another to play a restart;
    /// Dispose then closes whichever one is current.
    /// </summary>
    private HeadlessHost host = HeadlessHost.Start();
    private readonly LevelTableScope table = new();
    private readonly List<string> tips = new(), celebrations = new();
    private readonly List<RezeQuestBubble?> bubbles = new();

    private readonly Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter recorder;

    /// <summary>
    /// The recorder goes in after the service locator is reset, so it is installed on a cleared
    /// locator and sees only this test's events.
    /// </summary>
    public WorldMapTowerTests()
    {
        Reset();
        Zarvo.Framework.Services.ServiceLocator.ResetForTests();
        recorder = Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter.Install();
    }

    /// <summary>The first steps reported, as (tutorial id, step number).</summary>
    private List<(string, string)> FirstSteps() =>
        recorder.Named("first_steps").Select(e => (e["tutorial_id"]!, e["step_number"]!)).ToList();

    public override void Dispose()
    {
        Zarvo.Framework.Services.ServiceLocator.ResetForTests();
        Reset();
        table.Dispose();
        // Only the chest test adds this definition, but it is a shared static entry, so it is
        // taken out here after each test.
        MatchObjectDefinition.Definitions.Remove(WorldMapManager.TreasureChest);
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The hooks are set after WorldMapManager.ResetForTests so that the recording ones are in
    /// force when a test starts. The celebration hook calls its hidden callback at once, which lets
    /// the steps that wait for the celebration to close go on without a popup.
    /// </summary>
    private void Reset()
    {
        Game.m_levelIDJustCompletedForFirstTime = null;
        LevelTableScope.Empty();
        WorldMapManager.ResetForTests();
        WorldMapManager.ShowTomeTip = id => { tips.Add(id); return true; };
        WorldMapManager.ShowCelebration = (header, _, hidden) => { celebrations.Add(header); hidden?.Invoke(); };
        WorldMapManager.ShowQuestBubble = bubbles.Add;
    }

    /// <summary>Levels naming the towers, in list order: four camp, one rewards, two star, three zari; the first <paramref name="won"/> of each type won.</summary>
    private static void Levels(int campWon, int rewardsWon = 0, int starWon = 0, int zariWon = 0)
    {
        // Wins go to the lowest indexes: Add("camp", 4, 2) gives L_camp0 and L_camp1 one win each
        // and leaves L_camp2 and L_camp3 at zero. The same row object goes into the table and into
        // the tower list, so a test can change TimesWon through the table and the recount sees it.
        void Add(string type, int count, int won)
        {
            for (int i = 0; i < count; i++)
            {
                var row = new LevelData { ID = "L_" + type + i, ZivirizTowerID = type, TimesWon = i < won ? 1 : 0 };
                LevelDataManager.LevelData[row.LevelID] = row;
                LevelDataManager.LevelsThatDestroyZivirizTowers.Add(row);
            }
        }
        Add("camp", 4, campWon);
        Add("levelrewards", 1, rewardsWon);
        Add("star", 2, starWon);
        Add("zari", 3, zariWon);
    }

    /// <summary>
    /// A type left out of the record counts as none destroyed, unlike a null record, where every
    /// earned tower counts as destroyed. Naming a type twice throws in ToDictionary.
    /// </summary>
    private static SaveData_Map_World Kept(params (string Type, int Count)[] destroyed) =>
        new() { m_zivirizTowersDestroyed = destroyed.ToDictionary(d => d.Type, d => d.Count) };

    /// <summary>
    /// An orthographic size of 5 shows ten units of height, which keeps the towers, at y from -3 to
    /// 3, in view for picking. The parser's reporter throws, so a mistake in the fixture text fails
    /// the test instead of dropping a tower.
    /// </summary>
    private WorldMapManager Map(SaveData_Map_World? record)
    {
        var camera = new SceneNode("Camera") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) };
        camera.AddComponent<Camera>().OrthographicSize = 5;
        var manager = new SceneNode("WorldMapManager").AddComponent<WorldMapManager>();
        var content = WorldMapContent.Parse(MapText, m => throw new InvalidOperationException(m));
        WorldMapTowerScene.Build(manager, content.Towers, record);
        // Long enough for a waiting tower to get its arrow, yet shorter than the two seconds a
        // pulse flies, so a pulse sent while the map is built is still in flight when this
        // returns.
        host.StepSeconds(1.1);
        return manager;
    }

    /// <summary>
    /// Goes through the host's picking at the tower's place on screen, so it also covers the camera
    /// and hit area, which a direct call of OnZivirizTowerTap passes by.
    /// </summary>
    private void Tap(Component_ZivirizTower tower)
    {
        host.TapOn(tower.Node);
        host.Step();
    }

    [Fact]
    public void Counts_come_from_won_levels_and_the_kept_destroyed_count_leaves_an_untapped_tower_active()
    {
        Levels(campWon: 2, rewardsWon: 1);
        // A record from before the counts were kept: every earned tower counts as destroyed.
        WorldMapManager.Init(null);
        Assert.Equal((2, 2), (WorldMapManager.zivirizTowersActiveByType["camp"], WorldMapManager.zivirizTowersDestroyedByType["camp"]));
        // A kept count above the wins is held to them.
        WorldMapManager.Init(Kept(("camp", 9)));
        Assert.Equal(2, WorldMapManager.zivirizTowersDestroyedByType["camp"]);

        // Two wins with one destroyed splits the camp list by index: tower 0 is down and hidden,
        // tower 1 is earned and waits with its arrow, and tower 2 is not earned yet.
        var map = Map(Kept(("camp", 1), ("levelrewards", 0)));
        var camp = map.campZivirizTowers;
        Assert.False(camp[0].Node.ActiveSelf);
        Assert.True(camp[1].isActive && camp[1].arrow is { ActiveSelf: true });
        Assert.Equal(camp[1].Node.Position.Y + WorldMapManager.ArrowRise, camp[1].arrow!.Position.Y, 1);
        Assert.False(camp[2].isActive || camp[2].arrow is not null);
        Assert.True(map.chestZivirizTowers[0].isActive);
        Assert.Equal("1/4", map.GetTowersDestroyedProgress("camp"));
        // The remaining count is the group's size less the destroyed ones, 4 - 1 = 3, so it
        // includes towers that no win has earned yet.
        Assert.Equal(3, map.GetRemainingTowers("camp"));
        Assert.False(map.isWorldMapV2CampUnlocked || WorldMapManager.IsZariRescued);
    }

    [Fact]
    public void A_won_level_sends_a_pulse_that_flies_in_two_seconds_and_shows_the_arrow()
    {
        // The only win is already used up by the destroyed tower, so no tower waits and tower 1
        // starts without an arrow.
        Levels(campWon: 1);
        var map = Map(Kept(("camp", 1)));
        var tower = map.campZivirizTowers[1];
        Assert.Null(tower.arrow);

        LevelDataManager.LevelData["L_camp1"].TimesWon = 1;
        // Recounts the wins without touching the destroyed count, which takes the pair from (1, 1)
        // to (2, 1) and makes tower 1 the one to activate.
        WorldMapManager.RefreshTowerActiveState();
        Assert.Equal((2, 1), (WorldMapManager.zivirizTowersActiveByType["camp"], WorldMapManager.zivirizTowersDestroyedByType["camp"]));
        map.ShootZivirizTowerPulse("camp");
        var pulse = map.PulseInFlight!;
        var start = pulse.Position;
        host.StepSeconds(1);
        Assert.False(pulse.IsDestroyed);
        Assert.NotEqual(start, pulse.Position);
        // This is 2.1 seconds after the shot: the pulse is gone but the arrow is not there yet. It
        // is checked again at 3.2 seconds, so the arrow follows the landing rather than coming
        // with it.
        host.StepSeconds(1.1);
        Assert.True(pulse.IsDestroyed);
        Assert.Null(tower.arrow);
        host.StepSeconds(1.1);
        Assert.True(tower.isActive && tower.arrow is { IsDestroyed: false });

        // The curve rises over both ends and ends on the tower.
        var path = WorldMapManager.PulsePath(new Vector3(0, 0, 3), new Vector3(4, 0, 0));
        // The start's z of 3 is flattened to 0. The two middle points lie 1.5 above the ends, at x
        // 3 and then x 1, so the first of them is nearer the target and the second nearer the
        // start.
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(3, 1.5f, 0), new Vector3(1, 1.5f, 0), new Vector3(4, 0, 0)], path);
    }

    [Fact]
    public void The_map_opened_after_a_first_win_of_a_tower_level_sends_its_pulse()
    {
        Levels(campWon: 2);
        // Must be set before Map, because the pulse is sent while the map is being built. Tower 1
        // is already earned by the counts, yet its arrow is held back until the pulse has landed.
        Game.m_levelIDJustCompletedForFirstTime = "L_camp1";
        var map = Map(Kept(("camp", 1)));
        Assert.NotNull(map.PulseInFlight);
        Assert.Null(map.campZivirizTowers[1].arrow);
        host.StepUntil(() => map.campZivirizTowers[1].arrow is { IsDestroyed: false }, 300, "the arrow after the pulse");
        Assert.Null(map.PulseInFlight);
    }

    [Fact]
    public void Three_taps_bring_a_tower_down_a_fourth_or_one_on_an_inactive_tower_does_nothing_and_the_first_camp_tower_shows_its_tip()
    {
        Levels(campWon: 1);
        var map = Map(Kept(("camp", 0)));
        var tower = map.campZivirizTowers[0];
        var idle = map.campZivirizTowers[1];
        Tap(idle);
        Assert.Equal(0, idle.tapCount);

        Tap(tower);
        Assert.Equal(1, tower.tapCount);
        // The first text is the one shown before any tap, so the first tap moves on to index 1.
        Assert.True(tower.TapTexts[1].ActiveSelf && !tower.TapTexts[0].ActiveSelf);
        Tap(tower);
        Tap(tower);
        Assert.Equal(3, tower.tapCount);
        Assert.True(tower.arrow is null && !tower.isActive);
        Assert.All(tower.TapTexts, t => Assert.False(t.ActiveSelf));
        // The tower's node is still in the scene at this point, so the tap can reach it; neither
        // the tap count nor the destroyed count may go up again.
        Tap(tower);
        Assert.Equal(3, tower.tapCount);
        Assert.Equal(1, WorldMapManager.zivirizTowersDestroyedByType["camp"]);

        // The fallen tower stays visible for a while after the third tap, so its hiding and the
        // tip are checked only after this wait.
        host.StepSeconds(3.1);
        Assert.False(tower.Node.ActiveSelf);
        Assert.Equal([WorldMapManager.CampTowerTomeTip], tips);
        Assert.Equal([("camp_tower_1", "2")], FirstSteps());
    }

    /// <summary>
    /// The count is the number destroyed including the tower that just fell, so it starts at 1.
    /// Step numbers can't be worked out from the count: the second camp tower is step 3 but the
    /// third is step 5.
    /// </summary>
    [Theory]
    // type, destroyed count -> first-steps id and step
    [InlineData("camp", 1, "camp_tower_1", "2")]
    [InlineData("camp", 2, "camp_tower_2", "3")]
    [InlineData("camp", 3, "camp_tower_3", "5")]
    [InlineData("star", 2, "level_quests_tower_2", "13")]
    [InlineData("levelrewards", 1, "level_rewards_tower_1", "10")]
    [InlineData("zari", 3, "zari_tower_3", "18")]
    public void First_steps_steps_by_type_and_count(string type, int n, string id, string step) =>
        Assert.Equal((id, step), WorldMapManager.FirstStepsOf(type, n));

    [Fact]
    public void The_last_camp_tower_plays_the_camp_unlock()
    {
        Levels(campWon: 4);
        var map = Map(Kept(("camp", 3)));
        var last = map.campZivirizTowers[3];
        // Calls the tap handler directly with no frames in between, so three taps in a row must
        // bring the tower down just as spaced ones do.
        for (int i = 0; i < 3; i++) map.OnZivirizTowerTap(last);
        host.StepUntil(() => celebrations.Count > 0, 600, "the camp unlock");
        Assert.True(map.isWorldMapV2CampUnlocked);
        Assert.Equal(["Script/Celebration_CampUnlocked_Header"], celebrations);
        Assert.Equal([("camp_tower_4", "6"), ("camp_unlocked", "8")], FirstSteps());
        // The tip goes with the first camp tower, and here the count goes from 3 to 4, so none is
        // shown.
        Assert.Empty(tips);
    }

    [Fact]
    public void The_reward_towers_outcome_brings_a_treasure_chest_home_that_is_still_there_after_a_restart()
    {
        // The chest has to exist as a definition and as a template before the tower falls, since
        // the outcome places it at home as a drawn object.
        MatchObjectDefinition.Definitions[WorldMapManager.TreasureChest] = new MatchObjectDefinition { BlueprintName = WorldMapManager.TreasureChest };
        Templates.Register(WorldMapManager.TreasureChest, b => b.Add<DrawnObject>());
        // Opened before the map is built, so that what the tower's fall saves goes into this
        // store.
        var store = OpenStore();
        Levels(campWon: 0, rewardsWon: 1);
        var map = Map(Kept(("levelrewards", 0)));
        var tower = map.chestZivirizTowers[0];
        for (int i = 0; i < 3; i++) Tap(tower);
        host.StepUntil(() => celebrations.Count > 0, 900, "the chest flight");
        Assert.Equal(["Script/Celebration_RewardsUnlocked_Header"], celebrations);
        Assert.False(map.levelLootChest!.ActiveSelf);
        Assert.Contains(("level_rewards_unlocked", "11"), FirstSteps());
        host.StepSeconds(8.2);

        (store as IDisposable).Dispose();
        // With the store closed, the sync state reset and a new host started, the chest and the
        // count below have to come from what was written to the store.
        VxSyncManager.ResetForTests();
        host.Dispose();
        host = HeadlessHost.Start();
        OpenStore();
        var bringHome = VxSaveLoad.LoadBringHomeData()!;
        Assert.Contains(bringHome.m_drawnObjectsData!, o => o.m_blueprintName == WorldMapManager.TreasureChest);
        var record = VxSaveLoad.LoadWorldMap()!;
        Assert.Equal(1, record.m_zivirizTowersDestroyed!["levelrewards"]);
        WorldMapManager.Init(record);
        Assert.Equal(1, WorldMapManager.zivirizTowersDestroyedByType["levelrewards"]);
    }

    [Fact]
    public void A_tower_activated_but_not_tapped_before_a_restart_is_still_waiting_after_it()
    {
        var store = OpenStore();
        Levels(campWon: 2);
        var map = Map(Kept(("camp", 1)));
        // Nothing has been tapped, so the counts are saved by hand. The level rows stay in memory
        // across the reopening: the 2 is counted again from the wins, and the 1 can only come from
        // the record, as a lost record would give (2, 2).
        map.SaveTowerCounts();
        (store as IDisposable).Dispose();
        VxSyncManager.ResetForTests();
        OpenStore();
        WorldMapManager.Init(VxSaveLoad.LoadWorldMap());
        Assert.Equal((2, 1), (WorldMapManager.zivirizTowersActiveByType["camp"], WorldMapManager.zivirizTowersDestroyedByType["camp"]));
    }

    [Fact]
    public void The_quest_bubble_names_the_first_goal_still_open()
    {
        // Every level is won, so the bubble depends only on the destroyed counts and on the
        // outskirts level.
        Levels(campWon: 4, rewardsWon: 1, starWon: 2, zariWon: 3);
        var map = Map(Kept(("camp", 2), ("levelrewards", 0), ("star", 0), ("zari", 0)));
        // The goals come in the order camp, rewards, stars, zari, and the first group with towers
        // standing gives the bubble. Zari is asked for only once the outskirts level is won, so
        // the fourth case gives no bubble although its towers stand.
        var cases = new (SaveData_Map_World Kept, bool OutskirtsWon, string? Icon, string? Progress)[]
        {
            (Kept(("camp", 2)), false, "Icon - Home", "2/4"),
            (Kept(("camp", 4)), false, "Icon - Chest", "0/1"),
            (Kept(("camp", 4), ("levelrewards", 1), ("star", 1)), false, "Icon - Star - Full", "1/2"),
            (Kept(("camp", 4), ("levelrewards", 1), ("star", 2)), false, null, null),
            (Kept(("camp", 4), ("levelrewards", 1), ("star", 2), ("zari", 1)), true, "RewardObjectZari", "1/3"),
            (Kept(("camp", 4), ("levelrewards", 1), ("star", 2), ("zari", 3)), true, null, null),
        };
        foreach (var (kept, outskirts, icon, progress) in cases)
        {
            // The row stays in the table for the cases after it, so those with the outskirts won
            // must come last.
            if (outskirts) LevelDataManager.LevelData["Level_Outskirts_1"] = new LevelData { ID = "Level_Outskirts_1", TimesWon = 1 };
            WorldMapManager.Init(kept);
            var bubble = map.QuestBubbleFor();
            Assert.Equal((icon, progress), (bubble?.Icon, bubble?.Progress));
        }
        // The loop ends with every tower destroyed, which gives no bubble, so the counts are set
        // back to two camp towers down before the tap.
        WorldMapManager.Init(Kept(("camp", 2)));
        map.OnRezeHudTap();
        Assert.Contains("2", bubbles[^1]!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_tower_group_is_reported_and_skipped_and_the_check_finds_what_the_scene_cannot_hold()
    {
        var reports = new List<string>();
        var content = WorldMapContent.Parse("""
            {"locations": [], "towerGroups": [
              {"type": "camp", "towers": [{"x": 1, "y": 1}, {"x": "far"}]},
              {"type": "camp", "towers": [{"x": 2, "y": 2}]},
              {"type": "moat", "towers": [{"x": 2, "y": 2}]},
              {"type": "star", "towers": []},
              7],
             "zariShip": {"x": 1}}
            """, reports.Add);
        var layout = content.Towers;
        Assert.Equal(["camp"], layout.Groups.Select(g => g.Type));
        Assert.Equal([new Vector2(1, 1)], layout.Groups[0].Towers);
        Assert.Null(layout.ZariShip);
        // One report each for the tower with x "far", the second camp group, the unknown type
        // moat, the empty star group, the bare 7 and the ship without y. The good camp tower is
        // kept, and the second camp group neither replaces it nor adds to it.
        Assert.Equal(6, reports.Count);

        var problems = new List<string>();
        // Two levels name camp, which kept one tower, and one names star, which has none. Zari is
        // reported for its missing group even though no level here names it.
        WorldMapTowerLayout.Check(layout, ["camp", "camp", "star", ""], problems.Add);
        Assert.Contains(problems, p => p.Contains("2 levels name the tower type camp, which has 1", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("no tower group of the type zari", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("tower type star, which has 0", StringComparison.Ordinal));
        problems.Clear();
        WorldMapTowerLayout.Check(new WorldMapTowerLayout(), [], problems.Add);
        Assert.Empty(problems);
    }
}
