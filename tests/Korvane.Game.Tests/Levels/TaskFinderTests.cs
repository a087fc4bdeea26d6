/*
 * Runs TaskFindManager over boards assembled from a few scene nodes and checks where each quest
 * leads: a camera move, a tap arrow, a recorded book, welfare or shop request, or the caller's
 * fallback. Put enters objects straight into DrawnObject's registries, while MakeBoard and Area
 * supply the cells, dead land and fog for the searches that need a board. The registries, request
 * lists, feature flags and current level are static, so the constructor resets state before each
 * test and Dispose after it. MakeBoard has to run before Area, which adds to that board's fog map.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The task finder over small boards built in code: which rule a jump type runs, and where each search lands.</summary>
public sealed class TaskFinderTests : FrameworkTest
{
    private readonly HeadlessHost host;
    private readonly CameraManager camera;
    private readonly MatchObjectDefinition tree = new() { BlueprintName = "Tree_1", Categories = [CategoryID.FruitTrees], ItemLevel = 1 };
    /// <summary>
    /// Shares its category with rockBig but has a lower level, so a search by category and level
    /// can tell the two apart.
    /// </summary>
    private readonly MatchObjectDefinition rock = new() { BlueprintName = "Rock_2", Categories = [CategoryID.LandMark], ItemLevel = 2 };
    private readonly MatchObjectDefinition rockBig = new() { BlueprintName = "Rock_4", Categories = [CategoryID.LandMark], ItemLevel = 4 };
    /// <summary>
    /// Names of the fallbacks that ran, in order. Tests compare the whole list, so an extra call
    /// fails them as surely as a missing one.
    /// </summary>
    private readonly List<string> fallbacks = new();

    /// <summary>
    /// The resets come before the definitions are registered and the camera is made, so that no
    /// reset can undo this set-up. Test bodies can then rely on the three definitions and a camera
    /// with known bounds.
    /// </summary>
    public TaskFinderTests()
    {
        host = HeadlessHost.Start();
        DrawnObject.ResetForTests();
        MatchObjectDefinition.ResetForTests();
        CameraManager.ResetForTests();
        TapArrows.ResetForTests();
        BookJumps.ResetForTests();
        WelfareJumps.ResetForTests();
        ShopJumps.ResetForTests();
        foreach (var d in new[] { tree, rock, rockBig }) MatchObjectDefinition.Definitions[d.BlueprintName] = d;
        var node = new SceneNode("Main Camera") { Tag = "MainCamera" };
        node.AddComponent<Camera>().OrthographicSize = 4;
        camera = node.AddComponent<CameraManager>();
        // Position then size: the bounds run from -50 to 50 on both axes. The test of distant
        // objects takes its limits of 100 either way from this, so the two must change together.
        camera.bounds = new RectF(-50, -50, 100, 100);
        host.Step();
    }

    /// <summary>
    /// Clears more than the constructor does, because some tests also set the current level, HUD
    /// features, loot tables and the loot category hook, and those static values would otherwise
    /// reach the next test.
    /// </summary>
    public override void Dispose()
    {
        Game.CurrentLevel = null;
        DrawnObject.ResetForTests();
        MatchObjectDefinition.ResetForTests();
        CameraManager.ResetForTests();
        TapArrows.ResetForTests();
        BookJumps.ResetForTests();
        WelfareJumps.ResetForTests();
        ShopJumps.ResetForTests();
        HudFeatures.ResetForTests();
        LootTable.ResetForTests();
        LootKindInfo.HasCategory = null;
        host.Dispose();
        base.Dispose();
    }

    private static TaskFindManager Finder => TaskFindManager.Instance;
    /// <summary>
    /// Gives back a delegate that records the name only when it is run, so a name missing from the
    /// list means the finder did not call it.
    /// </summary>
    private Action Fallback(string name) => () => fallbacks.Add(name);

    /// <summary>An object on the registries at x; its anchor cell may be fogged or frozen; it may be dead or a key object.</summary>
    private DrawnObject Put(MatchObjectDefinition def, float x, bool fog = false, bool frost = false, bool dead = false, bool key = false)
    {
        // The x position doubles as the object's identity: tests give objects different x values
        // and read the camera's focus to see which one was chosen.
        var node = new SceneNode(def.BlueprintName) { Position = new Vector3(x, 0, 0) };
        var o = node.AddComponent<DrawnObject>();
        o.Definition = def;
        o.iskeyObject = key;
        var cell = new SceneNode("Cell").AddComponent<Cell>();
        cell.isFog = fog; cell.isFrozen = frost;
        // Made without running a constructor or field initialisers, so everything but Cells, set
        // next, holds its default value.
        var meta = (MetaCell)RuntimeHelpers.GetUninitializedObject(typeof(MetaCell));
        // A grid of one cell, which makes that cell the anchor whose fog and frost flags decide
        // whether the object can be found.
        meta.Cells = [[cell]];
        o.m_metaCell = meta;
        if (dead) o.DeathComponent = node.AddComponent<Component_FilledWithDeath>();
        // An object is listed under its definition and again under each of its categories, since
        // quests may name either. Lists keep the order of the Put calls, and tests that expect
        // "the first" object depend on that order.
        if (!DrawnObject.DrawnObjectLists.TryGetValue(def, out var kind)) DrawnObject.DrawnObjectLists[def] = kind = new();
        kind.Add(o);
        foreach (var c in def.Categories!)
        {
            if (!DrawnObject.CategoryObjects.TryGetValue(c, out var list)) DrawnObject.CategoryObjects[c] = list = new();
            list.Add(o);
        }
        return o;
    }

    /// <summary>
    /// Only the jump type is required; the defaults name no blueprint and no category. The fixed
    /// values show up in later assertions: "Symbol" is what a category quest hands to the book, and
    /// page 2 is the tab a Type5 quest asks the shop for.
    /// </summary>
    private static Goal Quest(GoalJumpType type, string blueprint = "", CategoryID category = CategoryID.NONE, string alternative = "",
        GameActionTypeID kind = GameActionTypeID.HarvestFrom, int level = -1) => new()
    {
        LocalID = "Q", JumpType = type, BlueprintName = blueprint, TargetCategory = category, AlternativeTarget = alternative,
        GoalType = kind, TargetLevel = level, CategorySymbol = "Symbol", TargetPage = 2, JumpTargerBlueprintName = "Chest_1",
    };

    /// <summary>
    /// The target of the latest arrow, or null when none was requested.
    /// </summary>
    private SceneNode? Arrowed => TapArrows.Requests.Count > 0 ? TapArrows.Requests[^1].Target : null;
    private Vector2 Focus => new(camera.FocusPoint.X, camera.FocusPoint.Y);

    // ------------------------------------------------------------------ dispatch

    [Theory]
    // type, object on the board, Find's answer, whether the row says "book"
    [InlineData(GoalJumpType.None, true, false, false)]
    [InlineData(GoalJumpType.Type10, true, false, false)]
    [InlineData(GoalJumpType.Type1, true, true, false)]
    [InlineData(GoalJumpType.Type1, false, false, true)]
    [InlineData(GoalJumpType.Type2, true, true, false)]
    [InlineData(GoalJumpType.Type2, false, false, true)]
    [InlineData(GoalJumpType.Type3, true, true, false)]
    [InlineData(GoalJumpType.Type3, false, false, true)]
    [InlineData(GoalJumpType.Type4, true, false, true)]
    [InlineData(GoalJumpType.Type5, true, false, false)]
    [InlineData(GoalJumpType.Type6, true, false, false)]
    [InlineData(GoalJumpType.Type7, true, false, false)]
    [InlineData(GoalJumpType.Type8, true, false, false)]
    [InlineData(GoalJumpType.Type9, true, false, false)]
    [InlineData(GoalJumpType.Type11, true, false, false)]
    [InlineData(GoalJumpType.Type12, true, false, false)]
    [InlineData(GoalJumpType.Type13, true, false, false)]
    [InlineData(GoalJumpType.Type14, true, false, false)]
    [InlineData(GoalJumpType.Type15, true, false, false)]
    [InlineData(GoalJumpType.Type16, true, true, false)]
    [InlineData(GoalJumpType.Type16, false, false, true)]
    public void Each_jump_type_answers_its_find_and_its_book_label(GoalJumpType type, bool onBoard, bool found, bool book)
    {
        if (onBoard) Put(rock, 1);
        // Types 1, 5, 7 and 16 get the blueprint name and no category, and the others get the
        // category alone. Level 2 is the rock's own level.
        var goal = Quest(type, type is GoalJumpType.Type1 or GoalJumpType.Type5 or GoalJumpType.Type7 or GoalJumpType.Type16 ? "Rock_2" : "",
            type is GoalJumpType.Type1 or GoalJumpType.Type5 or GoalJumpType.Type7 or GoalJumpType.Type16 ? CategoryID.NONE : CategoryID.LandMark, level: 2);
        Assert.Equal(book, Finder.WillGotoIllustrationsBook(goal));
        Assert.Empty(TapArrows.Requests);                                    // the label's test changes nothing
        Assert.Equal(found, Finder.Find(goal, true, Fallback("caller")));
    }

    [Fact]
    public void Fallbacks_run_where_the_table_names_them_and_only_when_acting()
    {
        HudFeatures.IllustrationsBook = false;          // the jumps are recorded; the book itself stays shut
        // With false as its second argument the finder answers without acting, so the failed
        // search leaves no book request behind.
        Assert.False(Finder.Find(Quest(GoalJumpType.Type1, "Rock_2"), false, Fallback("test")));
        Assert.Empty(BookJumps.Requests);

        // The board is empty, so all three searches fail and turn to the book: Type1 passes its
        // blueprint name, Types 2 and 16 the category symbol. The caller's fallback stays unused.
        Finder.Find(Quest(GoalJumpType.Type1, "Rock_2"), true, Fallback("caller"));
        Finder.Find(Quest(GoalJumpType.Type2, category: CategoryID.LandMark), true, Fallback("caller"));
        Finder.Find(Quest(GoalJumpType.Type16, category: CategoryID.LandMark), true, Fallback("caller"));
        Assert.Equal(["Rock_2", "Symbol", "Symbol"], BookJumps.Requests.Select(r => r.BlueprintName));
        Assert.Empty(fallbacks);

        // These fail as well, but Types 7 and 8 run the caller's fallback instead of opening the
        // book, while Type12 runs nothing here.
        Finder.Find(Quest(GoalJumpType.Type7, "Rock_2"), true, Fallback("items"));
        Finder.Find(Quest(GoalJumpType.Type8, category: CategoryID.LandMark), true, Fallback("category"));
        Finder.Find(Quest(GoalJumpType.Type12), true, Fallback("never"));
        Assert.Equal(["items", "category"], fallbacks);

        // The popup manager and the template are in place before the shop is switched off, so the
        // missing popup below is owed to the flag and not to a menu that could not be built.
        new SceneNode("Popups").AddComponent<PopupManager>();
        Templates.Register(ShopMenus.MainShopTemplate, b => b.Node.AddComponent<Popup>());
        HudFeatures.Shop = false;
        Finder.Find(Quest(GoalJumpType.Type5, "Rock_2"), true, Fallback("never"));   // the shop not built: nothing opens
        Assert.Null(PopupManager.Instance!.GetPopup());
        Assert.Empty(ShopJumps.TabRequests);
        // Called directly, the closed shop does run its fallback, unlike the Type5 quest above.
        // The list still holds the two earlier names, so the third is added to them.
        Finder.JumpToShop(2, "Rock_2", Fallback("no shop yet"));
        Assert.Equal(["items", "category", "no shop yet"], fallbacks);
        HudFeatures.Shop = true;
        Finder.Find(Quest(GoalJumpType.Type5, "Rock_2"), true, Fallback("never"));   // shop page 2: chests
        Assert.Equal([(2, true)], ShopJumps.TabRequests);
    }

    // ------------------------------------------------------------------ board searches

    [Fact]
    public void A_create_quest_looks_only_at_its_alternative()
    {
        // Both objects are on the board and in plain view, so only the Create rule can explain why
        // the camera passes the rock at 1 for the tree at 3.
        var own = Put(rock, 1);
        var other = Put(tree, 3);
        var goal = Quest(GoalJumpType.Type1, "Rock_2", alternative: "Tree_1", kind: GameActionTypeID.Create);
        Assert.True(Finder.Find(goal, true, null));
        Assert.Same(other.Node, Arrowed);
        Assert.NotSame(own.Node, Arrowed);
        // The last argument is the number of decimal places compared, not a position.
        Assert.Equal(3, Focus.X, 3);
    }

    [Fact]
    public void Objects_under_fog_or_frost_and_key_objects_are_not_found()
    {
        // Each rock is ruled out by one flag alone, so losing any one of the three checks would
        // let the search succeed.
        Put(rock, 1, fog: true);
        Put(rock, 2, frost: true);
        Put(rock, 3, key: true);
        var goal = Quest(GoalJumpType.Type1, "Rock_2");
        Assert.True(Finder.WillGotoIllustrationsBook(goal));
        Assert.False(Finder.Find(goal, true, null));
        Assert.Equal("Rock_2", Assert.Single(BookJumps.Requests).BlueprintName);
        Assert.Empty(TapArrows.Requests);
    }

    [Fact]
    public void With_every_object_dead_and_a_key_object_first_the_second_gets_the_camera_and_a_labelless_arrow()
    {
        // The key object is registered first and must be skipped. With no live rock left, the
        // earlier of the two dead ones, at 4, is taken rather than the one at 6.
        Put(rock, 1, key: true);
        var second = Put(rock, 4, dead: true);
        Put(rock, 6, dead: true);
        Assert.True(Finder.Find(Quest(GoalJumpType.Type1, "Rock_2"), true, null));
        var arrow = Assert.Single(TapArrows.Requests);
        Assert.Equal((second.Node, true, true), (arrow.Target, arrow.IsFind, arrow.IsNeedDead));
        Assert.Contains(second.Node, TapArrows.HiddenLabels);
        Assert.Equal(4, Focus.X, 3);
    }

    [Theory]
    [InlineData(99, true)]
    [InlineData(101, false)]
    [InlineData(-101, false)]
    public void A_designated_object_beyond_the_doubled_camera_bounds_is_not_found(float x, bool found)
    {
        // Bounds of 50 either way reach 100 when doubled, so 99 is found while 101 and -101 are
        // not. A miss shows as one book request.
        Put(rock, x);
        Assert.Equal(found, Finder.Find(Quest(GoalJumpType.Type1, "Rock_2"), true, Fallback("book")));
        Assert.Equal(found ? 0 : 1, BookJumps.Requests.Count);
    }

    [Fact]
    public void By_level_the_camera_goes_to_the_first_live_qualifier_and_the_arrow_to_the_first_qualifier()
    {
        Put(rock, 1);                                                        // level 2: does not qualify at 4 and up
        // The fogged rock is registered before the clear one, which is what separates the two
        // results: the arrow takes the first that meets the level, at 2, and the camera the first
        // that is also in the clear, at 5.
        var fogged = Put(rockBig, 2, fog: true);
        var live = Put(rockBig, 5);
        Assert.True(Finder.Find(Quest(GoalJumpType.Type3, category: CategoryID.LandMark, level: 4), true, null));
        Assert.Equal(5, Focus.X, 3);
        Assert.Same(fogged.Node, Arrowed);
        Assert.False(TapArrows.Requests[^1].IsFind);
        Assert.NotSame(live.Node, Arrowed);

        // Drops the first search's arrow, so that the empty list below speaks for the second
        // search only.
        TapArrows.ResetForTests();
        Assert.False(Finder.Find(Quest(GoalJumpType.Type4, category: CategoryID.LandMark, level: 1), true, null));   // none at most 1
        Assert.Empty(TapArrows.Requests);
        Assert.True(Finder.FindItemBylevel(CategoryID.LandMark, 2, false, false));
    }

    [Fact]
    public void A_fruit_tree_quest_offers_the_gift_bag_in_the_camp_while_it_is_on_sale()
    {
        // The only tree is under fog, so the board search cannot succeed and the gift bag is left
        // as the reason for a true answer.
        Put(tree, 1, fog: true);
        var popups = new SceneNode("Popups").AddComponent<PopupManager>();
        Templates.Register(ShopJumps.CheckInGiftBagTemplate, b => b.Node.AddComponent<Popup>());
        Game.CurrentLevel = new Level("Level_Home");
        Game.CurrentLevel.Data.IsAHomeArea = true;
        ShopJumps.CheckInGiftBagOnSale = () => true;
        var goal = Quest(GoalJumpType.Type16, category: CategoryID.FruitTrees);
        Assert.False(Finder.WillGotoIllustrationsBook(goal));
        Assert.True(Finder.Find(goal, true, null));
        Assert.Equal(ShopJumps.CheckInGiftBagTemplate, popups.GetLastPopupName());
        Assert.Empty(BookJumps.Requests);

        // With the sale over, the same quest on the same board is labelled for the book again, so
        // the label has to follow the sale as well as the board.
        ShopJumps.CheckInGiftBagOnSale = () => false;
        Assert.True(Finder.WillGotoIllustrationsBook(goal));
    }

    // ------------------------------------------------------------------ shop pages

    [Theory]
    [InlineData(4, "Tortoise", false)]
    [InlineData(5, "Tortoise", true)]
    public void Pages_four_and_five_open_the_tortoise_book(int page, string book, bool findMode)
    {
        // Both pages ask for the same book and entry and differ only in the find mode, false for
        // page 4 and true for page 5.
        Finder.JumpToShop(page, "Egg_1", null);
        Assert.Equal(new BookJumps.Request(book, "Egg_1", findMode), Assert.Single(BookJumps.Requests));
    }

    [Fact]
    public void Page_six_opens_the_welfare_hub_until_the_next_day_reward_is_received_then_tries_the_daily_tasks()
    {
        // This fallback must stay silent; the list checked at the end holds only the second call's
        // name.
        Finder.JumpToShop(6, "", Fallback("none"));
        Assert.Equal(new WelfareJumps.Request(WelfareActivityType.NextDay, true), Assert.Single(WelfareJumps.Requests));
        WelfareJumps.IsReceiveNextDayReward = () => true;
        // Once the reward counts as received the page turns to the daily tasks. This scene has no
        // HUD, so that attempt ends in the fallback.
        Finder.JumpToShop(6, "", Fallback("no daily button"));
        Assert.Equal(["no daily button"], fallbacks);
    }

    [Fact]
    public void An_assigned_page_quest_on_page_zero_runs_the_fallback_and_page_seven_keeps_the_shop_tab()
    {
        var goal = Quest(GoalJumpType.Type15);
        // Replaces the page 2 that Quest sets, since page 0 is the case that leads to the
        // fallback.
        goal.TargetPage = 0;
        Finder.Find(goal, true, Fallback("details"));
        Assert.Equal(["details"], fallbacks);

        new SceneNode("Popups").AddComponent<PopupManager>();
        Templates.Register(ShopMenus.MainShopTemplate, b => b.Node.AddComponent<Popup>());
        HudFeatures.Shop = true;
        Finder.JumpToShop(7, "X", null);
        Assert.Empty(ShopJumps.TabRequests);
        // Page 9 asks for tab 7, whereas page 7 itself asks for no tab, so the single request in
        // the list comes from this call.
        Finder.JumpToShop(9, "X", null);
        Assert.Equal([(7, true)], ShopJumps.TabRequests);
    }

    // ------------------------------------------------------------------ dead land, fog and areas

    private global::Zarvo.Korvane.Board board = null!;

    /// <summary>A board of rows × tiles cells at (i, j); the fog tiles say each cell's group; some cells dead.</summary>
    private void MakeBoard(FogGroupID[][] groups, params (int I, int J)[] dead)
    {
        // Stored in the field because Area adds to this board later in the same test.
        board = new SceneNode("Board").AddComponent<global::Zarvo.Korvane.Board>();
        board.m_cells = new Cell?[groups.Length][];
        var tiles = new TiledTile?[groups.Length][];
        for (int i = 0; i < groups.Length; i++)
        {
            board.m_cells[i] = new Cell?[groups[i].Length];
            tiles[i] = new TiledTile?[groups[i].Length];
            for (int j = 0; j < groups[i].Length; j++)
            {
                // The x position encodes the cell as 10 * i + j, so the camera's focus tells which
                // cell was chosen: (0, 1) is at 1 and (1, 0) at 10. Rows longer than ten tiles
                // would make two cells share an x.
                var cell = new SceneNode("Cell_" + i + "_" + j) { Position = new Vector3(10 * i + j, 0, 0) }.AddComponent<Cell>();
                board.m_cells[i][j] = cell;
                tiles[i][j] = new TiledTile { FogGroup = groups[i][j] };
                // A dead cell needs both the component and its place in DeadCells. The list fills
                // as the loops run, row by row, whatever the order of the arguments.
                if (dead.Contains((i, j))) { cell.Node.AddComponent<Component_FilledWithDeath>(); board.DeadCells.Add(cell); }
            }
        }
        // Built without its constructor, so Fog is the only part of the map data that is set.
        var map = (MapData)RuntimeHelpers.GetUninitializedObject(typeof(MapData));
        map.Fog = tiles;
        board.m_mapData = map;
        board.m_fogMap = new FogMap([], [], [], new("goals", "test"), []);
    }

    /// <summary>
    /// Needs MakeBoard first, for the fog map. Areas are keyed by group, so a second one for the
    /// same group replaces the first. The number to complete is what the nearest-fog search
    /// compares, and x tells the areas apart.
    /// </summary>
    private Component_FogArea Area(FogGroupID group, int toComplete, float x, GameActionTypeID kind = GameActionTypeID.RavoviduPower)
    {
        var area = new SceneNode("Fog_" + group) { Position = new Vector3(x, 7, 0) }.AddComponent<Component_FogArea>();
        area.FogGroup = group;
        area.FogGoal = new Goal { GoalType = kind, TimesToComplete = toComplete };
        board.m_fogMap!.FogAreas[group] = area;
        return area;
    }

    /// <summary>
    /// Replaces the current level; the home flag is what sends a dead-land quest to the fog or to
    /// the caller's fallback when no cell is dead.
    /// </summary>
    private void Place(string id, bool home)
    {
        Game.CurrentLevel = new Level(id);
        Game.CurrentLevel.Data.IsAHomeArea = home;
    }

    [Fact]
    public void Dead_land_goes_to_the_first_dead_cell_and_points_at_what_stands_there()
    {
        MakeBoard([[FogGroupID.NONE, FogGroupID.NONE]], (0, 1));
        var stander = Put(rock, 1);
        // The cell at (0, 1) lies at x 1, like the rock, so the link made here is what names the
        // rock as the thing standing there.
        board.DeadCells[0].SetOccupant(stander);
        Place("Level_Away", false);
        Finder.Find(Quest(GoalJumpType.Type11), true, Fallback("away"));
        Assert.Equal(1, Focus.X, 3);
        Assert.Same(stander.Node, Arrowed);
        Assert.True(TapArrows.Requests[^1].IsNeedDead);
        Assert.Empty(fallbacks);
    }

    [Fact]
    public void Bare_dead_land_points_at_the_nearest_flower_whose_tap_gives_life()
    {
        // A flower's tap drops life, which heals dead land; a satchel's tap drops coins.
        LootTable.LoadLootTables(ExcelTextDataObject.FromTsv("_Data_Loot_Tables",
            "Name\tDefault\tI1\tC1\nLoot_Life\tLife_1\t\t\nLoot_Coins\tCoin_1\t\t\n"));
        var life = new MatchObjectDefinition { BlueprintName = "Life_1", Categories = [CategoryID.LifeParticles] };
        MatchObjectDefinition.Definitions[life.BlueprintName] = life;
        // Looks a loot kind up by its blueprint name; an unknown name counts as having no
        // category. Dispose sets the hook back to null.
        LootKindInfo.HasCategory = (kind, category) => MatchObjectDefinition.Definitions.TryGetValue(kind, out var d) && d.HasCategory(category);
        // Registers a definition whose tap draws from the given loot table. Flower and satchel
        // share a category and differ only in name and loot, so the loot alone must decide between
        // them.
        MatchObjectDefinition Tappable(string name, string loot)
        {
            var tap = (OnTapBehaviorDefinition)RuntimeHelpers.GetUninitializedObject(typeof(OnTapBehaviorDefinition));
            tap._createOnTapRef = new LootTableRef(loot);
            var d = new MatchObjectDefinition { BlueprintName = name, Categories = [CategoryID.FruitTrees], TapBehavior = tap, InfiniteTaps = true };
            MatchObjectDefinition.Definitions[name] = d;
            return d;
        }
        var flower = Tappable("Flower_3", "Loot_Life");
        var satchel = Tappable("Satchel_1", "Loot_Coins");
        MakeBoard([[FogGroupID.NONE, FogGroupID.NONE]], (0, 1));
        // The dead cell is at 1, so the distances are 0.5 for the satchel, 8 and 3 for the live
        // flowers and 1 for the dead one. The flower at 4 wins only if coins and dead flowers are
        // passed over, and it is registered after the farther one so that order cannot pick it.
        Put(satchel, 1.5f);
        Put(flower, 9);
        var near = Put(flower, 4);
        Put(flower, 2, dead: true);
        Place("Level_Away", false);
        Finder.Find(Quest(GoalJumpType.Type11), true, Fallback("away"));
        // The camera still goes to the dead cell; only the arrow goes to the flower.
        Assert.Equal(1, Focus.X, 3);
        Assert.Same(near.Node, Arrowed);
        Assert.Empty(fallbacks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Dead_land_without_dead_cells_goes_to_the_closest_fog_at_home_and_to_the_fallback_away(bool home)
    {
        MakeBoard([[FogGroupID.NONE]]);
        // The search keeps the smallest number to complete: 30 gives way to 12, and the second 12
        // does not replace the first. That puts the camera at 2.
        Area(FogGroupID.F, 30, 1);
        Area(FogGroupID.G, 12, 2);
        Area(FogGroupID.H, 12, 3);                                           // as close, but not strictly closer
        Place(home ? "Level_Home" : "Level_Away", home);
        // Parks the camera at an x that no area uses, so that a camera left alone can be told from
        // one that moved.
        camera.SwoopTo(-5, -5, true);
        Finder.Find(Quest(GoalJumpType.Type11), true, Fallback("away"));
        if (home) { Assert.Equal(2, Focus.X, 3); Assert.Empty(fallbacks); }
        else { Assert.Equal(-5, Focus.X, 3); Assert.Equal(["away"], fallbacks); }
        Assert.Empty(TapArrows.Requests);
    }

    [Fact]
    public void Nearest_fog_skips_premium_lands_and_marks_the_area()
    {
        MakeBoard([[FogGroupID.NONE]]);
        // Has the lowest number of the three, so it would win if premium land were not skipped.
        Area(FogGroupID.F, 5, 1, GameActionTypeID.PremiumLand);
        var near = Area(FogGroupID.G, 40, 2);
        Area(FogGroupID.H, 100000, 3);                                       // never reached
        Finder.Find(Quest(GoalJumpType.Type12), true, null);
        Assert.Equal(2, Focus.X, 3);
        var arrow = Assert.Single(TapArrows.Requests);
        Assert.Equal((near.Node, 1f, false), (arrow.Target, arrow.OffsetY, arrow.IsFind));
        Assert.Contains(near.Node, TapArrows.HiddenLabels);
    }

    [Fact]
    public void An_assigned_area_goes_to_its_first_fogged_group_else_to_its_first_dead_cell_in_map_row_order()
    {
        // Dispose does not restore this static list, so it is saved here and put back in the
        // finally block even when an assertion fails.
        var business = Globals.BusinessArea;
        try
        {
            Globals.BusinessArea = [FogGroupID.J, FogGroupID.G];
            // The dead cells lie at x 0, 10 and 11, and no fog area exists yet, so the quest has
            // to fall through to dead land. Listing (1, 1) before (1, 0) shows that the order of
            // the arguments does not matter.
            MakeBoard([[FogGroupID.F, FogGroupID.J], [FogGroupID.G, FogGroupID.G]], (0, 0), (1, 1), (1, 0));
            var goal = Quest(GoalJumpType.Type14, category: CategoryID.CompleteBusinessArea);
            Finder.Find(goal, true, null);
            Assert.Equal(10, Focus.X, 3);                                    // row 1, tile 0: (0, 0) is of group F

            // Group F is not among the assigned groups. Its lower number, 1 against 9, would draw
            // a plain nearest-fog search to 40 instead of 41.
            Area(FogGroupID.F, 1, 40);
            var g = Area(FogGroupID.G, 9, 41);
            Finder.Find(goal, true, null);
            Assert.Equal(41, Focus.X, 3);                                    // J has no area left; G does
            Assert.Same(g.Node, Arrowed);
        }
        finally { Globals.BusinessArea = business; }
    }
}
