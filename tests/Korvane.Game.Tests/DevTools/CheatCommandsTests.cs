/*
 * Types developer console commands as text and checks both the line they print and what they
 * change in the game. A test starts the content it needs, with a full camp board, a hand-built
 * world map or neither, then a console bound to ConsoleCommands, and Run returns the output one
 * line of input produced. The console must be started after the content and before Run. The
 * commands change static tables, goals, levels and hooks, which Dispose puts back, while tests
 * that write saves also open and close a store in a temporary directory.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.DevTools;
using Zarvo.Korvane.Tests.Objects;

namespace Zarvo.Korvane.Tests.DevTools;

/// <summary>The console's cheats over the generated camp, typed as lines so the words' conversion is covered too.</summary>
public sealed class CheatCommandsTests : CampTest
{
    private HeadlessHost? host;
    private DeveloperConsole? console;

    /// <summary>
    /// A bundle loader under the test's control. It answers from two sets and never finishes a load
    /// by itself, so a test can look at the time between asking for a blueprint and getting it.
    /// </summary>
    private sealed class FakeBundles : IObjectBundleLoader
    {
        public readonly HashSet<string> Bundled = [], Loaded = [];
        public readonly List<Action<string?>> Pending = [];
        public bool IsBundled(string blueprintName) => Bundled.Contains(blueprintName);
        public bool IsLoaded(string blueprintName) => Loaded.Contains(blueprintName);
        /// <summary>
        /// Keeps the callback and does nothing else. The test calls it later, with null for a load
        /// that worked or with an error text for one that failed.
        /// </summary>
        public void Load(string blueprintName, Action<string?> done) => Pending.Add(done);
    }

    /// <summary>
    /// Builds the board and lets it run two frames before the console exists, so the commands find
    /// a camp that is already going.
    /// </summary>
    private global::Zarvo.Korvane.Board StartCamp()
    {
        host = StartWithRepoContent();
        var board = BuildCamp();
        host.Step(2);
        StartConsole();
        return board;
    }

    private void StartConsole()
    {
        console = new SceneNode("CheatConsole").AddComponent<DeveloperConsole>();
        // Run returns everything added to the output, so log lines copied into it would mix with
        // the command's own answer.
        console.copyLogOutput = false;
        console.Init(typeof(ConsoleCommands));
        host!.Step();
    }

    private string Run(string line)
    {
        // The output keeps growing through a test, so the length before the command marks where
        // its answer begins. Several lines are joined with a bar, and no output gives an empty
        // string.
        int before = console!.consoleOutput.Count;
        console.RunLine(line);
        return string.Join(" | ", console.consoleOutput.Skip(before));
    }

    public override void Dispose()
    {
        // These tables and hooks are static and outlive the host. ReloadWorldMap gets a delegate
        // that asks the game for the map again, because several tests replace it with a counter.
        ConsoleCommands.dataCache.Clear();
        ConsoleCommands.ReloadWorldMap = static () => Game.Request_LoadWorldMap(false);
        Game.CurrentLevel = null;
        GoalManager.AllGoals.Clear();
        // Only the four level ids BuildMap adds are removed; the rest of the level table is left
        // as it is.
        foreach (var id in new[] { "Lv_A", "Lv_B", "Lv_C", "Lv_D" }) LevelDataManager.LevelData.Remove(id);
        WorldMapManager.ResetForTests();
        host?.Dispose();
        base.Dispose();
    }

    /// <summary>A spawnable one-cell kind of the camp's chains, and a text that is part of its name only.</summary>
    private static MatchObjectDefinition SmallKind() =>
        DiscoveryChain.Chains.Values.SelectMany(c => c.Members).First(d => d.WidthInTiles == 1 && d.HeightInTiles == 1 && d.RequiresCellPlacement && d.CanSpawnDirectly);

    /// <summary>Objects are counted once they have landed on their cells.</summary>
    private int Live(MatchObjectDefinition def)
    {
        // A spawned object first flies to its cell, so 90 frames pass before the count. Calling
        // this also moves the game on, even where only the number is wanted.
        host!.Step(90);
        return DrawnObject.GetObjectCountOfType(def);
    }

    [Fact]
    public void SpawnObjectType_makes_the_count_asked_and_a_part_of_a_name_spawns_every_kind_containing_it()
    {
        StartCamp();
        var kind = SmallKind();
        int before = Live(kind);

        Assert.Equal("Spawned 3 " + kind.BlueprintName + ".", Run("SpawnObjectType " + kind.BlueprintName + " 3"));
        Assert.Equal(before + 3, Live(kind));
        // The command word is matched without regard to case, and a missing count means 1.
        Assert.Equal("Spawned 1 " + kind.BlueprintName + ".", Run("spawnobjecttype " + kind.BlueprintName));
        Assert.Equal(before + 4, Live(kind));

        // The name less its last character is no kind: it spawns one of every spawnable kind whose name contains it.
        string part = kind.BlueprintName[..^1];
        // The expected kinds are worked out from the table in the same terms: directly spawnable,
        // with the text in the name, upper and lower case told apart.
        var containing = MatchObjectDefinition.Definitions.Where(p => p.Value.CanSpawnDirectly && p.Key.Contains(part, StringComparison.Ordinal)).Select(p => p.Value).ToList();
        Assert.False(MatchObjectDefinition.Definitions.ContainsKey(part));
        var counts = containing.ToDictionary(d => d, d => DrawnObject.GetObjectCountOfType(d));
        Assert.StartsWith("Spawned ", Run("SpawnObjectType " + part + " 2"));
        host!.Step(90);
        // The count applies to each matching kind and not to the total, so with three matches a
        // count of 2 makes six objects.
        foreach (var d in containing) Assert.Equal(counts[d] + 2, DrawnObject.GetObjectCountOfType(d));
    }

    /// <summary>
    /// The {0} in a line is filled in with the name of a kind that exists, so these rows fail
    /// because of their count alone, except the one with an unknown name. The row with two names
    /// and one count fails because the lists differ in length.
    /// </summary>
    [Theory]
    [InlineData("SpawnObjectType {0} lots", "The count must be a whole number of 1 or more, not 'lots'. Nothing done.")]
    [InlineData("SpawnObjectType {0} 0", "The count must be a whole number of 1 or more, not '0'. Nothing done.")]
    [InlineData("SpawnObjectType {0} -2", "The count must be a whole number of 1 or more, not '-2'. Nothing done.")]
    [InlineData("SpawnObjectType NoSuchKindAnywhere 2", "No object kind is named or contains 'NoSuchKindAnywhere'. Nothing spawned.")]
    [InlineData("SpawnFromList {0},{0} 1", ConsoleCommands.ListsMismatch)]
    [InlineData("SpawnFromList {0} two", "Count 'two' is not a whole number of 0 or more. Nothing spawned.")]
    public void A_bad_name_or_number_is_refused_with_a_line_and_spawns_nothing(string line, string said)
    {
        StartCamp();
        var kind = SmallKind();
        // The total over all kinds is compared, so a refused command that spawned some other kind
        // would be noticed too.
        int all = DrawnObject.GetAllDrawnObjects().Count;

        Assert.Equal(said, Run(string.Format(System.Globalization.CultureInfo.InvariantCulture, line, kind.BlueprintName)));

        Assert.Equal(all, DrawnObject.GetAllDrawnObjects().Count);
    }

    [Fact]
    public void Spawning_off_a_board_is_refused()
    {
        host = StartWithRepoContent();
        // The content is loaded but no board is built. The kind is therefore known, and the
        // refusal can only be about the missing board.
        LoadCampContent();
        StartConsole();

        Assert.Equal(ConsoleCommands.NotOnABoard, Run("SpawnObjectType " + SmallKind().BlueprintName + " 2"));
        Assert.Empty(DrawnObject.GetAllDrawnObjects());
    }

    [Fact]
    public void A_kind_in_a_downloaded_bundle_spawns_once_its_blueprint_has_loaded_and_not_after_a_failed_load()
    {
        StartCamp();
        var kind = SmallKind();
        var bundles = new FakeBundles();
        // The kind is marked as bundled but not loaded, so the spawn has to ask the loader and
        // wait.
        bundles.Bundled.Add(kind.BlueprintName);
        DrawnObject.BundleLoader = bundles;
        int before = Live(kind);

        Run("SpawnObjectType " + kind.BlueprintName + " 2");
        // Even after 90 frames nothing has appeared, and one request is pending for the whole
        // command, not one per object.
        Assert.Equal(before, Live(kind));
        Assert.Single(bundles.Pending);
        // The blueprint is marked as loaded before the callback is called, so the spawn that
        // follows finds it ready.
        bundles.Loaded.Add(kind.BlueprintName);
        bundles.Pending[0](null);
        Assert.Equal(before + 2, Live(kind));

        // Emptying both lists makes the kind unloaded again, so the second command sends a new
        // request, found at index 0.
        bundles.Loaded.Clear();
        bundles.Pending.Clear();
        Run("SpawnObjectType " + kind.BlueprintName + " 2");
        // The answer to a failed load is printed when the callback runs and not when the command
        // is typed, so the output is read around the callback.
        Assert.EndsWith("Nothing spawned.", InvokeAndRead(() => bundles.Pending[0]("no network")));
        Assert.Equal(before + 2, Live(kind));
    }

    /// <summary>
    /// Does what Run does, but for output caused by an action instead of a typed line.
    /// </summary>
    private string InvokeAndRead(Action act)
    {
        int before = console!.consoleOutput.Count;
        act();
        return string.Join(" | ", console.consoleOutput.Skip(before));
    }

    [Fact]
    public void SpawnFromList_makes_each_kind_its_count_at_the_world_origin_and_a_zero_count_makes_none()
    {
        var board = StartCamp();
        var kinds = DiscoveryChain.Chains.Values.SelectMany(c => c.Members).Where(d => d.WidthInTiles == 1 && d.HeightInTiles == 1 && d.RequiresCellPlacement && d.CanSpawnDirectly).Take(2).ToList();
        int first = Live(kinds[0]), second = Live(kinds[1]);
        var before = new List<DrawnObject>();
        Scenes.FindAll(before);
        // Objects already in the scene are remembered, so that what the command makes can be
        // picked out by subtracting them.
        var already = before.ToHashSet();

        // Names and counts are paired by position: the first kind gets 2 and the second gets 0,
        // which is a valid count here.
        Run("SpawnFromList " + kinds[0].BlueprintName + "," + kinds[1].BlueprintName + " 2,0");

        var fresh = new List<DrawnObject>();
        Scenes.FindAll(fresh);
        fresh.RemoveAll(already.Contains);
        Assert.Equal(2, fresh.Count);
        // The board's centre must differ from the origin, or the next check could not tell the two
        // starting places apart.
        Assert.NotEqual(new Vector2(board.CenterX, board.CenterY), Vector2.Zero);
        // This is read before the host steps, while the objects are still where they were made.
        // Live then steps the host, and they fly to their cells.
        Assert.All(fresh, o => Assert.Equal(Vector2.Zero, o.Position2D));   // they leave the origin, not the centre
        Assert.Equal(first + 2, Live(kinds[0]));
        Assert.Equal(second, Live(kinds[1]));
    }

    [Fact]
    public void A_kind_is_set_aside_once_refused_while_on_the_board_and_comes_back_only_while_the_table_lacks_it()
    {
        StartCamp();
        var kind = SmallKind();
        string name = kind.BlueprintName;
        // A kind cannot be set aside while one of its objects is on the board, so the camp is
        // emptied first and given 120 frames to settle.
        Run("DestroyAllObjects");
        host!.Step(120);
        Assert.DoesNotContain(DrawnObject.GetAllDrawnObjects(), o => !o.IsDestroyed && ReferenceEquals(o.Definition, kind));

        Run("RemoveMatchObjectData " + name);
        Assert.False(MatchObjectDefinition.Definitions.ContainsKey(name));
        // A second definition under the same name makes it possible to see which of the two the
        // cache holds and which one comes back.
        var stand = new MatchObjectDefinition { BlueprintName = name };
        MatchObjectDefinition.Definitions.Add(name, stand);
        Run("RemoveMatchObjectData " + name);                  // a second set-aside keeps the first definition
        Assert.Same(kind, ConsoleCommands.dataCache[name]);
        Assert.Equal(name + " is back in the table.", Run("ReAddMatchObjectData " + name));
        Assert.Same(kind, MatchObjectDefinition.Definitions[name]);
        // With the name in the table again, a further call changes nothing and says so.
        Assert.Equal(name + " is already in the table.", Run("ReAddMatchObjectData " + name));

        Run("SpawnObjectType " + name + " 1");   // still flying to its cell when refused
        Assert.StartsWith("Refused: a " + name + " is on the board", Run("RemoveMatchObjectData " + name));
        Assert.Same(kind, MatchObjectDefinition.Definitions[name]);
    }

    [Theory]
    [InlineData("SetCoins", CurrencyID.Emblems)]
    [InlineData("SetStone", CurrencyID.Stone)]
    [InlineData("SetPremium", CurrencyID.Premium)]
    [InlineData("SetEnergy", CurrencyID.Energy)]
    public void A_balance_above_its_cap_raises_the_cap_first_and_a_bad_amount_changes_nothing(string command, CurrencyID id)
    {
        host = StartWithRepoContent();
        Currencies.Init();
        StartConsole();
        // The target is 500 above the present cap, whatever that is, so the command has to raise
        // the cap for the full amount to fit.
        int above = Currencies.GetCurrencyCap(id, false) + 500;

        Run(command + " " + above);
        Assert.Equal(above, Currencies.GetCurrencyAmount(id));
        Assert.True(Currencies.GetCurrencyCap(id, false) >= above);

        // A word, a negative number and a fraction are all refused, and the balance stays at the
        // value set above.
        foreach (var bad in new[] { "lots", "-5", "1.5" })
        {
            Assert.EndsWith("not '" + bad + "'. Nothing done.", Run(command + " " + bad));
            Assert.Equal(above, Currencies.GetCurrencyAmount(id));
        }
    }

    [Fact]
    public void A_lower_cap_brings_the_balance_down_to_it()
    {
        host = StartWithRepoContent();
        Currencies.Init();
        StartConsole();
        Run("SetCoins 900");

        // The balance of 900 no longer fits under a cap of 300, so lowering the cap cuts it to 300
        // instead of leaving it above the limit.
        Run("SetCapCoins 300");

        Assert.Equal(300, Currencies.GetCurrencyAmount(CurrencyID.Emblems));
        Assert.Equal(300, Currencies.GetCurrencyCap(CurrencyID.Emblems, false));
    }

    /// <summary>
    /// In the first row 3 goals are asked for and 2 are open, so both are completed and the line
    /// says there were no more. With 5 open, asking for 3 stops at 3; 0 and -1 are refused before a
    /// goal is touched.
    /// </summary>
    [Theory]
    [InlineData(2, "3", 2, "Completed 2 camp goals (no more were open).")]
    [InlineData(5, "3", 3, "Completed 3 camp goals.")]
    [InlineData(5, "0", 0, "The number of goals must be a whole number of 1 or more, not '0'. Nothing done.")]
    [InlineData(5, "-1", 0, "The number of goals must be a whole number of 1 or more, not '-1'. Nothing done.")]
    public void AddCampStars_completes_up_to_the_count_of_open_camp_goals(int open, string count, int completed, string said)
    {
        host = StartWithRepoContent();
        StartConsole();
        // The command works only in a home area, and this level id provides that; the check below
        // makes sure of it.
        Game.CurrentLevel = new Level("Level_Home");
        Assert.True(Game.InAHomeArea);
        GoalManager.AllGoals.Clear();
        // This goal and the next two must be passed over: one is already completed, one belongs to
        // a fog group and one to another level. They stand before the open goals, so a wrong pick
        // would use up part of the count.
        GoalManager.AllGoals.Add(new Goal { ID = "done", LevelID = "Level_Home", m_completed = true });
        GoalManager.AllGoals.Add(new Goal { ID = "fog", LevelID = "Level_Home", FogGroup = FogGroupID.A4 });
        GoalManager.AllGoals.Add(new Goal { ID = "away", LevelID = "Level_Elsewhere" });
        for (int i = 0; i < open; i++) GoalManager.AllGoals.Add(new Goal { ID = "open" + i, LevelID = "Level_Home" });

        Assert.Equal(said, Run("AddCampStars " + count));

        Assert.Equal(completed, GoalManager.AllGoals.Count(g => g.ID.StartsWith("open", StringComparison.Ordinal) && g.m_completed));
        Assert.False(GoalManager.AllGoals.Single(g => g.ID == "fog").m_completed);
        Assert.False(GoalManager.AllGoals.Single(g => g.ID == "away").m_completed);
    }

    [Fact]
    public void AddCampStars_away_from_the_camp_gives_the_notice_and_completes_nothing()
    {
        host = StartWithRepoContent();
        StartConsole();
        GoalManager.AllGoals.Clear();
        // The goal would qualify in the camp, but no level is set, so the refusal comes from being
        // elsewhere and not from a lack of goals.
        GoalManager.AllGoals.Add(new Goal { ID = "open", LevelID = "Level_Home" });

        Assert.Equal(ConsoleCommands.CampStarsNotice, Run("AddCampStars 1"));
        Assert.False(GoalManager.AllGoals[0].m_completed);
    }

    // ------------------------------------------------------------ world map

    /// <summary>A world map of four levels: A unlocks B and C, B unlocks C, C links back to A and B (a cycle), and D.</summary>
    private WorldMapManager BuildMap(string saveDir)
    {
        host = StartWithRepoContent();
        // The win commands write level stats, so a save store has to be open before they run. The
        // calling test closes it again.
        OpenSaveStore(saveDir);
        WorldMapManager.ResetForTests();
        StartConsole();
        var map = new SceneNode("Map").AddComponent<WorldMapManager>();
        var locs = new Dictionary<string, WorldMapLocation>();
        foreach (var id in new[] { "Lv_A", "Lv_B", "Lv_C", "Lv_D" })
        {
            LevelDataManager.LevelData[id] = new LevelData { LevelID = id };
            var loc = new SceneNode(id).AddComponent<WorldMapLocation>();
            loc.m_levelID = id;
            locs[id] = loc;
            map.worldMapLocations.Add(loc);
        }
        // The links can be set only now, when all four locations exist. C pointing back to A and B
        // is what would make a careless walk run for ever.
        locs["Lv_A"].m_unlockList.AddRange([locs["Lv_B"], locs["Lv_C"]]);
        locs["Lv_B"].m_unlockList.Add(locs["Lv_C"]);
        locs["Lv_C"].m_unlockList.AddRange([locs["Lv_A"], locs["Lv_B"], locs["Lv_D"]]);
        host!.Step();
        reloads = 0;
        // The reload is replaced by a counter, so the hand-built map stays in place and a test can
        // check how often a reload was asked for.
        ConsoleCommands.ReloadWorldMap = () => reloads++;
        return map;
    }

    private int reloads;

    /// <summary>
    /// Reads the count of wins held in memory; the tests compare saved stats separately through
    /// VxSaveLoad.
    /// </summary>
    private static int Won(string id) => LevelDataManager.Get(id)!.TimesWon;

    [Fact]
    public void The_win_walks_follow_the_unlock_links_once_each_through_a_cycle_and_save_the_stats()
    {
        var dir = Directory.CreateTempSubdirectory("cheat-walk").FullName;
        try
        {
            BuildMap(dir);

            // The walk stops on reaching its target without marking it. B is the first link from
            // A, so nothing is won, yet the map still reloads once.
            Assert.Equal("Marked 0 levels won; the world map reloads.", Run("WinUntilLevel Lv_B"));   // the first link: nothing marked
            Assert.Equal(0, Won("Lv_B") + Won("Lv_C"));
            Assert.Equal(1, reloads);

            // The walk goes from A to B, then to C and D. Links back to A and B are met again but
            // not followed, so the answer is 3, and no level has more than one win.
            Assert.Equal("Marked 3 levels won; the world map reloads.", Run("WinUntilMaxLevel"));    // B, C and D once; A is the start
            Assert.Equal([0, 1, 1, 1], new[] { Won("Lv_A"), Won("Lv_B"), Won("Lv_C"), Won("Lv_D") });
            Assert.Equal(2, reloads);
            // Each marked level's star is in the tally the map's counter shows.
            Assert.Equal(3, LevelDataManager.TotalLevelStarsEarned);
            // These two are read back from the store, which shows that the walk also saved its
            // results and did not just change the table in memory.
            Assert.Equal(1, VxSaveLoad.LoadLevelStats("Lv_D")!.m_timesWon);
            Assert.Equal(100, VxSaveLoad.LoadLevelStats("Lv_C")!.m_highScore);
        }
        finally
        {
            // The store is closed before its directory is deleted, and both happen even when a
            // check fails.
            CloseSaveStore();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_options_win_buttons_walk_the_map_all_the_way_without_a_level_id_and_refuse_a_map_without_the_camp()
    {
        var dir = Directory.CreateTempSubdirectory("cheat-options").FullName;
        try
        {
            BuildMap(dir);
            var options = new DevOptions();

            // Unlike the walk that stops at its first link, a refusal for a missing camp does not
            // ask for a reload either.
            options.WinUntilUnlockHome();                                // no camp on this map: nothing marked
            Assert.Equal(0, Won("Lv_B") + Won("Lv_C") + Won("Lv_D"));
            Assert.Equal(0, reloads);

            // Without a target to stop at, the walk goes through all the links and ends with the
            // same wins as WinUntilMaxLevel.
            options.WinUntilLevel();                                     // no level id typed: the target is never met
            Assert.Equal([0, 1, 1, 1], new[] { Won("Lv_A"), Won("Lv_B"), Won("Lv_C"), Won("Lv_D") });
            Assert.Equal(1, reloads);
        }
        finally
        {
            CloseSaveStore();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void WinNextLevel_marks_the_highest_unlocked_level_once_and_leaves_a_won_level_alone()
    {
        var dir = Directory.CreateTempSubdirectory("cheat-next").FullName;
        try
        {
            BuildMap(dir);

            // Nothing has been won yet, so the start of the map, A, is the highest level unlocked.
            Assert.Equal("Marked Lv_A won; the world map reloads.", Run("WinNextLevel"));
            Assert.Equal(1, Won("Lv_A"));
            Assert.Equal("Lv_A", Game.m_levelIDJustCompletedForFirstTime);
            Assert.Equal(1, VxSaveLoad.LoadLevelStats("Lv_A")!.m_timesWon);

            // A score the command would not give by itself is put in, so marking the level a
            // second time would show as an overwritten 777.
            LevelDataManager.Get("Lv_A")!.HighScore = 777;
            // The map was not rebuilt, as the reload is just a counter, and the second run meets A
            // again. It answers that A is won, leaves the score alone and asks for no further
            // reload.
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, ConsoleCommands.AlreadyWon, "Lv_A").Trim(), Run("WinNextLevel"));
            Assert.Equal(777, LevelDataManager.Get("Lv_A")!.HighScore);
            Assert.Equal(1, reloads);
        }
        finally
        {
            // Dispose does not clear this static, so it is done here, where it also happens after
            // a failed check.
            Game.m_levelIDJustCompletedForFirstTime = null;
            CloseSaveStore();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_win_commands_away_from_the_world_map_say_so_and_change_nothing()
    {
        host = StartWithRepoContent();
        StartConsole();
        int asked = 0;
        // No map is built in this test, and the counter shows that a refused command does not ask
        // for a reload.
        ConsoleCommands.ReloadWorldMap = () => asked++;

        foreach (var line in new[] { "WinNextLevel", "WinUntilMaxLevel", "WinUntilLevel Lv_B" })
            Assert.Equal(ConsoleCommands.NoWorldMap.Trim(), Run(line));
        Assert.Equal(0, asked);
    }

    // ------------------------------------------------------------ land and enemies

    [Fact]
    public void KillTiles_beyond_the_living_cells_kills_them_all_and_stops_and_healing_brings_cells_back()
    {
        var board = StartCamp();
        int living = board.LivingCells.Count;
        Assert.True(living > 0);

        // Five more than are living are asked for. The command stops when none are left and
        // reports the number it killed, not the number typed.
        Assert.Equal("Killed " + living + " cells (no more were living).", Run("KillTiles " + (living + 5)));
        Assert.Empty(board.LivingCells);
        Assert.Equal("The number of cells must be a whole number of 1 or more, not 'x'. Nothing done.", Run("KillTiles x"));

        // No cell is living at this point, so after a few frames the living cells are exactly the
        // two that were healed.
        Assert.Equal("Healed 2 cells.", Run("HealTiles 2"));
        host!.Step(5);
        Assert.Equal(2, board.LivingCells.Count);
    }

    [Fact]
    public void EnemiesOff_in_a_level_without_an_enemy_scenario_says_so_and_changes_no_flag()
    {
        host = StartWithRepoContent();
        StartConsole();
        // A level is loaded but has no enemy scenario, which gives one refusal; with no level at
        // all, further down, the answer is another. The flag stays false in both cases.
        Game.CurrentLevel = new Level("Level_Plain");
        DEBUG.EnemiesOff = false;

        Assert.Equal(ConsoleCommands.NoEnemyScenario, Run("EnemiesOff"));
        Assert.False(DEBUG.EnemiesOff);

        Game.CurrentLevel = null;
        Assert.Equal(ConsoleCommands.NoLevelLoaded, Run("EnemiesOff"));
        Assert.False(DEBUG.EnemiesOff);
    }

    [Fact]
    public void DiscoverObj_makes_a_kind_ready_to_claim_and_an_unknown_id_changes_nothing()
    {
        host = StartWithRepoContent();
        LoadCampContent();
        StartConsole();
        var kind = SmallKind();
        // The state is set by hand, so the change seen below comes from the command whatever the
        // content had stored.
        kind.DiscoveryState = DiscoveryItemStateID.Undiscovered;

        Assert.Equal(kind.BlueprintName + " is discovered and ready to claim.", Run("DiscoverObj " + kind.BlueprintName));
        Assert.Equal(DiscoveryItemStateID.JustDiscoveredAndUnlockable, kind.DiscoveryState);

        // The states of all kinds are noted in table order, so the comparison would show a change
        // to any one of them.
        var states = MatchObjectDefinition.Definitions.Values.Select(d => d.DiscoveryState).ToList();
        Assert.Equal("No object kind is named 'NoSuchKind'.", Run("DiscoverObj NoSuchKind"));
        Assert.Equal(states, MatchObjectDefinition.Definitions.Values.Select(d => d.DiscoveryState).ToList());
    }

    /// <summary>
    /// Case does not matter for the chain name, and goals are taken in list order, so a count of 1
    /// completes b1. The number 1 and NONE are refused like the unknown Z. In the last row the
    /// chain is right but a count of 0 completes nothing.
    /// </summary>
    [Theory]
    [InlineData("B", "5", "b1 b2")]
    [InlineData("b", "1", "b1")]
    [InlineData("Z", "5", "")]          // not a chain name: the chain error, nothing completed
    [InlineData("1", "5", "")]          // a number is not a chain name either
    [InlineData("NONE", "5", "")]
    [InlineData("B", "0", "")]
    public void AddCampStars_ForChain_completes_only_that_chains_open_camp_goals(string chain, string count, string completed)
    {
        host = StartWithRepoContent();
        StartConsole();
        Game.CurrentLevel = new Level("Level_Home");
        GoalManager.AllGoals.Clear();
        // The goal of chain A comes first in the list and is open in the same camp, so it would be
        // completed first if the chain were ignored.
        GoalManager.AllGoals.Add(new Goal { ID = "a1", LevelID = "Level_Home", ChainID = GoalChainID.A });
        GoalManager.AllGoals.Add(new Goal { ID = "b1", LevelID = "Level_Home", ChainID = GoalChainID.B });
        GoalManager.AllGoals.Add(new Goal { ID = "b2", LevelID = "Level_Home", ChainID = GoalChainID.B });

        string said = Run("AddCampStars_ForChain " + chain + " " + count);

        Assert.Equal(completed, string.Join(" ", GoalManager.AllGoals.Where(g => g.m_completed).Select(g => g.ID)));
        // Just the rows with a bad chain name are checked for the chain error; the row with the
        // zero count fails for another reason.
        if (chain is "Z" or "1" or "NONE") Assert.Equal(ConsoleCommands.ChainError, said);
    }
}
