/*
 * Puts objects of chosen kinds on a small block of board cells and checks what the merge rule
 * makes of them. The base class resets static state, loads the data tables, builds the board and
 * finds the block; a test then starts its host, calls BuildCamp, sets the merge switches it cares
 * about and places objects by offset from the block's corner. The tests climb from plain
 * arithmetic and recipe rolls, through the partner search and its claims, to whole merges stepped
 * frame by frame, and last to drags and taps that reach the merge through the mover. Because
 * switches, object lists and definitions are static, each test depends on the resets and on
 * BuildCamp running first.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.Tests.Board;

namespace Zarvo.Korvane.Tests.Merge;

/// <summary>The merge rule on the generated camp: objects placed on a clear patch of living cells.</summary>
public abstract class MergeTest : BoardTest
{
    /// <summary>
    /// xUnit makes a new instance for each test and each data row, so these resets run before each
    /// case. Without them a switch such as CampMergeRequiresOverlapToInitiate would keep the value
    /// the previous test gave it.
    /// </summary>
    protected MergeTest()
    {
        DrawnObject.ResetForTests();
        Game.ResetMergeSwitchesForTests();
        InputManager.ResetForTests();
        MasterObjectMover.ResetForTests();
    }

    /// <summary>
    /// Repeats the constructor's resets so that tests outside this family, which do not run that
    /// constructor, do not start with objects or switches left from here.
    /// </summary>
    public override void Dispose()
    {
        DrawnObject.ResetForTests();
        Game.ResetMergeSwitchesForTests();
        InputManager.ResetForTests();
        MasterObjectMover.ResetForTests();
        base.Dispose();
    }

    protected global::Zarvo.Korvane.Board Board = null!;
    /// <summary>
    /// Board coordinates of the block's lowest corner, set by BuildCamp. Offsets given to At and
    /// Place count from it, from (0, 0) to (3, 2).
    /// </summary>
    protected (int X, int Y) Patch;

    /// <summary>The camp (or the same map as an away level), with the merge data loaded.</summary>
    protected void BuildCamp(bool home = true)
    {
        // Tests here write into loaded data (a recipe's DefaultOutput, a kind's RavoviduPower or
        // Categories), so the tables are reset and loaded again for each board and such an edit
        // ends with its test.
        MatchObjectDefinition.ResetForTests();
        MatchRecipe.ResetForTests();
        DiscoveryChain.ResetForTests();
        Globals.Init();
        LootTable.LoadLootTables();
        LootListDefinition.LoadPredefinedBundles();
        MatchRecipe.LoadMatchRecipes();
        MatchObjectDefinition.LoadAllMatchObjectDefinitions();
        InstallHomeRow();
        var away = LevelDataManager.LevelData["Level_Home"];
        // The away level is a second record with IsAHomeArea false. It is played on the home map
        // with the same fog goals, so a home and an away run of one test differ by the level and
        // not by the terrain.
        LevelDataManager.LevelData["Level_Away"] = new LevelData { ID = "Level_Away", IsAHomeArea = false, DecorationBlueprint = "Decoration_None", FogGoals = away.FogGoals };
        TilesetManager.Instance.GetTileset("Land");
        ObjectBoardHooks.Install();
        Board = NewBoard();
        Board.LoadNewBoard(new Level(home ? "Level_Home" : "Level_Away"), MapData.Load("Levels/Level_Home"));
        // Twelve cells, enough for the ten-object merge, which fills rows of four.
        Patch = FindPatch(4, 3);
        // Living counts a kind over the whole board, so pebbles and gems that came with the map
        // would spoil the exact counts. ToList copies the matches first, as destroying objects can
        // change the map being enumerated.
        foreach (var o in DrawnObject.GuidMap.Values.OfType<DrawnObject>().Where(o => o.KindName.StartsWith("Pebble_") || o.KindName.StartsWith("Gem_")).ToList())
            o.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
    }

    /// <summary>A block of living cells, cleared of objects together with the ring around it.</summary>
    private (int, int) FindPatch(int w, int h)
    {
        // Scans column by column and takes the first block that fits, so the same map gives the
        // same block. A missing cell fails the null-rejecting pattern, which keeps the block from
        // hanging over the board's edge.
        for (int x = 0; x < Board.Width; x++)
            for (int y = 0; y < Board.Height; y++)
            {
                bool ok = true;
                // Both loop conditions test ok, so the first unsuitable cell ends the check and
                // the flag is not overwritten by a later good one.
                for (int i = 0; i < w && ok; i++)
                    for (int j = 0; j < h && ok; j++)
                        ok = Board.GetCell(x + i, y + j) is { Dead: false, IsKeyhole: false, isFog: false, isFrozen: false, IsSticky: false, IsCanOccupied: true } c && !c.Fogged;
                if (!ok) continue;
                // Runs from -1 to w and h inclusive, so a 4 by 3 block clears 6 by 5 cells. An
                // object left in the ring would touch the block and could join a partner search.
                // Ring cells may be missing or dead; only their occupants matter.
                for (int i = -1; i <= w; i++)
                    for (int j = -1; j <= h; j++)
                        if (Board.GetCell(x + i, y + j)?.Occupant is { } o) o.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
                return (x, y);
            }
        // Fails at the cause; otherwise the tests would go on with a corner that was never found.
        throw new InvalidOperationException("no clear patch on the camp");
    }

    /// <summary>
    /// The offset is not checked: past the block the cell may be fogged, dead or absent.
    /// </summary>
    protected Cell At(int dx, int dy) => Board.GetCell(Patch.X + dx, Patch.Y + dy)!;

    /// <summary>
    /// Makes an object and seats it on one cell: position first, then the claim on the cell, then
    /// its initialization, which so runs on an object that already has its place. It does not check
    /// that the cell is free, and it suits one-cell kinds only.
    /// </summary>
    protected DrawnObject Place(string kind, int dx, int dy)
    {
        var o = DrawnObject.Create(kind)!;
        var cell = At(dx, dy);
        o.SetRootPosition(cell.Center);
        o.OccupyMetaCell(new MetaCell(cell));
        o.MainInitialization();
        return o;
    }

    protected static MatchObjectDefinition Def(string name) => MatchObjectDefinition.Definitions[name];

    /// <summary>
    /// The lists are keyed by definition, and a kind with no list yet gives an empty result.
    /// Objects in the Death state can still be listed after a merge has used them up, so they are
    /// filtered out along with destroyed ones.
    /// </summary>
    protected static List<DrawnObject> Living(string kind) =>
        DrawnObject.DrawnObjectLists.TryGetValue(Def(kind), out var l) ? l.Where(o => !o.IsDestroyed && o.MatchState != MatchStateID.Death).ToList() : new();
}

public sealed class MergeTallyAndRecipeTests : MergeTest
{
    /// <summary>
    /// In each row n = 3 + 3 * extra + 2 * bonus + left: the first three objects pay for the basic
    /// roll, each extra roll costs three more and each bonus roll two. Twelve, for example, is 3 +
    /// 6 + 2 + 1. A change to the tally that breaks this sum loses or invents objects.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0, 0)] [InlineData(4, 0, 0, 1)] [InlineData(5, 0, 1, 0)] [InlineData(6, 1, 0, 0)] [InlineData(7, 1, 0, 1)]
    [InlineData(8, 1, 1, 0)] [InlineData(9, 2, 0, 0)] [InlineData(10, 1, 2, 0)] [InlineData(11, 2, 1, 0)] [InlineData(12, 2, 1, 1)]
    [InlineData(13, 2, 2, 0)] [InlineData(14, 3, 1, 0)] [InlineData(15, 2, 3, 0)]
    public void The_tally_of_merged_objects_gives_extra_rolls_bonus_rolls_and_leftovers(int n, int extra, int bonus, int left) =>
        Assert.Equal((extra, bonus, left), DrawnObject.TallyMergeOutputs(n));

    /// <summary>
    /// Builds a tab-separated table in memory: a header of seventeen names, c0 to c16, then the
    /// given rows.
    /// </summary>
    private static ExcelTextDataObject Sheet(params string[] rows) =>
        ExcelTextDataObject.FromTsv("_Data_Combos", string.Join("\t", Enumerable.Range(0, 17).Select(i => "c" + i)) + "\n" + string.Join("\n", rows) + "\n");

    /// <summary>
    /// Pads a row with empty cells to the header's seventeen columns. More than seventeen cells
    /// would make the repeat count negative, which throws.
    /// </summary>
    private static string Row(params string[] cells) => string.Join("\t", cells.Concat(Enumerable.Repeat("", 17 - cells.Length)));

    [Fact]
    public void Chance_outputs_follow_their_weights_and_counts_and_bad_rows_do_not_stop_the_load()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        // Drops the recipes BuildCamp loaded, so that only the four rows below are in play and the
        // "twice" report can come only from them.
        MatchRecipe.ResetForTests();
        // The first row's chance of 1 replaces its default output. The second has an x in the
        // fourth cell, which keeps the default beside the chance output, and a weight that is no
        // number. The third repeats an input already read, and the fourth has a chance output but
        // an empty chance cell, so it yields only its default.
        MatchRecipe.LoadRecipes(Sheet(
            Row("Pebble_1", "Pebble_2", "", "", "1", "Coin_1", "1", "", "Gem_1", "3", "2,4"),
            Row("Pebble_2", "Pebble_3", "", "x", "0.5", "Coin_1", "heavy"),
            Row("Pebble_1", "Coin_5"),
            Row("Pebble_3", "Pebble_4", "", "", "", "Coin_1", "1")));
        Assert.Contains(Reported(), m => m.Contains("[heavy]") && m.Contains("read as 1"));
        Assert.Contains(Reported(), m => m.Contains("[Pebble_1] twice"));
        var r1 = MatchRecipe.Recipes["Pebble_1"];
        Assert.Equal("Pebble_2", r1.DefaultOutput);                                  // the first row is kept
        Assert.Equal(1f, MatchRecipe.Recipes["Pebble_2"].m_additionalChanceOutputs!.Elements[0].Weight);

        // A fixed seed makes the random rolls repeatable, so the ranges checked below cannot pass
        // in one run and fail in the next.
        Globals.Seed(7);
        int coins = 0, gems = 0;
        for (int i = 0; i < 4000; i++)
        {
            var roll = r1.GetBlueprintsOfOutputs();
            Assert.DoesNotContain("Pebble_2", roll);                                 // chance chosen, default not added
            // Coin_1 has no count in its row and comes singly; Gem_1 has the range "2,4", both
            // ends included. One roll never mixes the two, hence the test on its first entry
            // alone.
            if (roll[0] == "Coin_1") { Assert.Single(roll); coins++; }
            else { Assert.InRange(roll.Count, 2, 4); Assert.All(roll, n => Assert.Equal("Gem_1", n)); gems++; }
        }
        // Weights 3 and 1 should give a ratio of 3, about 3000 gem rolls to 1000 coin rolls. The
        // range allows a tenth either way.
        Assert.InRange(gems / (double)coins, 2.7, 3.3);

        int withChance = 0;
        for (int i = 0; i < 4000; i++)
        {
            var roll = MatchRecipe.Recipes["Pebble_2"].GetBlueprintsOfOutputs();
            Assert.Equal("Pebble_3", roll[0]);                                       // the default comes first
            if (roll.Count == 2) withChance++;
        }
        // With a chance of 0.5 about 2000 of the 4000 rolls carry a second output; 1840 to 2160
        // are accepted.
        Assert.InRange(withChance / 4000.0, 0.46, 0.54);
        Assert.All(Enumerable.Range(0, 200), _ => Assert.Equal(new[] { "Pebble_4" }, MatchRecipe.Recipes["Pebble_3"].GetBlueprintsOfOutputs()));

        // A guided merge that waits for its output makes that output, however sure the chance; the step after it rolls again.
        try
        {
            GuideManager.Instance.CurrentGuideStep = GuideStep.Step2;
            Assert.All(Enumerable.Range(0, 200), _ => Assert.Equal(new[] { "Pebble_2" }, r1.GetBlueprintsOfOutputs()));
            GuideManager.Instance.CurrentGuideStep = GuideStep.Step3;
            Assert.DoesNotContain("Pebble_2", r1.GetBlueprintsOfOutputs());
        }
        finally { GuideManager.ResetForTests(); }
    }

    [Fact]
    public void Chains_answer_next_previous_and_sibling_with_reports_out_of_range()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var p1 = Def("Pebble_1");
        var chain = p1.ChainObj!;
        Assert.Same(Def("Pebble_2"), chain.GetNextAfter(p1));
        Assert.Null(chain.GetUpperLevel(p1));
        // Positions in a chain count from 1, so ChainSize itself is the last valid one and the
        // object there has no successor.
        var top = chain.GetAtPosition(chain.ChainSize)!;
        Assert.Null(chain.GetNextAfter(top));
        Assert.Same(Def("Pebble_3"), DiscoveryChain.GetChainSiblingAtIndex(p1, 3));
        Assert.Null(DiscoveryChain.GetChainSiblingAtIndex(p1, 0));
        Assert.Null(DiscoveryChain.GetChainSiblingAtIndex(p1, chain.ChainSize + 1));
        // Only the two lookups just outside the range, 0 and ChainSize + 1, are reported by this
        // method. Asking for the next object at the top of a chain is a normal question that
        // answers null.
        Assert.Equal(2, Reported().Count(m => m.StartsWith("DiscoveryChain::GetChainSiblingAtIndex()")));
    }
}

public sealed class PartnerSearchTests : MergeTest
{
    /// <summary>
    /// Partners do not include the master, so "enough" starts at two found, three objects in all.
    /// In "row4" the master touches only its neighbour, yet three are found, because the search
    /// goes on from partner to partner. In "gap" the object at offset 0 touches nobody and is left
    /// out.
    /// </summary>
    public static TheoryData<string, bool, bool, int, bool, string> Shapes => new()
    {
        // shape (cells of the two others; the master drops at M), home, overlap rule, partners found, enough, kind
        { "L", false, false, 2, true, "Pebble_1" },
        { "L", true, true, 0, false, "Pebble_1" },     // next to them in the camp with the overlap rule: nothing
        { "L", true, false, 2, true, "Pebble_1" },
        { "onto", true, true, 2, true, "Pebble_1" },   // dropped onto one of them
        { "pair", false, false, 1, false, "Pebble_1" },
        { "row4", false, false, 3, true, "Pebble_1" },
        { "gap", false, false, 1, false, "Pebble_1" },
        // Eggs follow the same rule as any other kind.
        { "L", true, false, 2, true, "Mossback_Egg" },
        { "L", true, true, 0, false, "Mossback_Egg" },
        { "onto", true, true, 2, true, "Mossback_Egg" },
        { "L", false, false, 2, true, "Glimmerwing_Egg" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Partners_are_found_through_touching_cells(string shape, bool home, bool overlapRule, int found, bool enough, string kind)
    {
        using var host = StartWithRepoContent();
        BuildCamp(home);
        Game.CampMergeRequiresOverlapToInitiate = overlapRule;
        DrawnObject master;
        switch (shape)
        {
            case "L": Place(kind, 0, 0); Place(kind, 1, 0); master = Place(kind, 1, 1); break;
            case "onto":
                Place(kind, 0, 0); Place(kind, 1, 0);
                // The master starts away from the other two and is then aimed at one of them.
                // Setting the target cell runs the search by itself, which is why the direct call
                // below is skipped for this shape.
                master = Place(kind, 3, 2);
                master.UpdateDragOrClickTargetCell(new MetaCell(At(1, 0)));
                break;
            case "pair": Place(kind, 0, 0); master = Place(kind, 1, 0); break;
            case "row4": Place(kind, 0, 0); Place(kind, 1, 0); Place(kind, 2, 0); master = Place(kind, 3, 0); break;
            default: Place(kind, 0, 0); Place(kind, 2, 0); master = Place(kind, 3, 0); break;
        }
        host.Step();
        if (shape != "onto") master.CheckForMatchPartners_CellBased();
        Assert.Equal(found, master.m_matchPartners.Count);
        Assert.Equal(enough, master.EnoughMatchPartners(master.Definition));
        // Finding a partner also claims it, so that a second merge cannot count the same object.
        // ClearMatchPartners must hand the claims back, or the objects would stay reserved for a
        // merge that never comes.
        Assert.All(master.m_matchPartners, p => Assert.Equal(MatchStateID.ReservedForMatch, p.MatchState));
        master.ClearMatchPartners();
        Assert.All(Living(kind), p => Assert.NotEqual(MatchStateID.ReservedForMatch, p.MatchState));
    }

    [Fact]
    public void Busy_partners_are_not_claimed_and_fives_are_needed_for_eggs_only_where_preferred()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: false);
        Game.CampMergeRequiresOverlapToInitiate = false;
        var a = Place("Pebble_1", 0, 0);
        Place("Pebble_1", 1, 0);
        var m = Place("Pebble_1", 2, 0);
        host.Step();
        // The three pebbles lie in a row, with this one at the far end from m. Claimed elsewhere,
        // it is passed over, and m is left with one partner, too few to merge.
        a.SetMatchState(MatchStateID.ReservedForMatch);                  // taken by another merge
        m.CheckForMatchPartners_CellBased();
        Assert.Single(m.m_matchPartners);
        Assert.False(m.EnoughMatchPartners(m.Definition));
        m.ClearMatchPartners();

        // Takes the first matchable egg kind in the tables, not a named one. The eggs go on the
        // block's third row, with an empty row between them and the pebbles.
        var egg = MatchObjectDefinition.Definitions.Values.First(d => d.IsEgg && d.Matchable).BlueprintName;
        Game.PreferRavoviduMerge5 = true;
        var e = new[] { Place(egg, 0, 2), Place(egg, 1, 2), Place(egg, 2, 2) };
        host.Step();
        e[2].CheckForMatchPartners_CellBased();
        Assert.True(e[2].EnoughMatchPartners(e[2].Definition));           // away from home three eggs still merge
        e[2].ClearMatchPartners();
    }

    [Fact]
    public void A_wildcard_master_merges_as_the_kind_it_lands_on_and_its_leftover_is_that_kind()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        // Turns gems into the wildcard by giving their definition the category. A new list is
        // built, so the list the definition held before is not changed.
        Def("Gem_1").Categories = (Def("Gem_1").Categories ?? new List<CategoryID>()).Append(CategoryID.AmightyFlower).ToList();
        Place("Pebble_1", 0, 0); Place("Pebble_1", 1, 0); Place("Pebble_1", 2, 0);
        var wild = Place("Gem_1", 3, 2);
        host.Step();
        // Asked before the drop (a guide's gate asks so), the wildcard merges as the kind it would be dropped on.
        Assert.True(wild.WouldMatchAt(new MetaCell(At(1, 0))));
        // The cell at (3, 0) is empty but touches the last pebble. A wildcard takes its kind from
        // the object it lands on, so being beside one gives it nothing to merge as.
        Assert.False(wild.WouldMatchAt(new MetaCell(At(3, 0))));
        wild.UpdateDragOrClickTargetCell(new MetaCell(At(1, 0)));
        Assert.Equal(3, wild.m_matchPartners.Count);
        Assert.Same(Def("Pebble_1"), wild._amightyFlowerOutput);
        Assert.True(wild.TryActivateMatch());
        // The master reaches Death once the merge has used it up; the further 120 steps give the
        // output and the leftover time to appear.
        host.StepUntil(() => wild.MatchState == MatchStateID.Death, 300);
        host.Step(120);
        Assert.Single(Living("Pebble_2"));
        var left = Assert.Single(Living("Pebble_1"));                    // four in: one leftover, of the kind merged
        Assert.True(left.IsLeftoverFromMatch);
        Assert.Empty(Living("Gem_1"));
    }
}

public sealed class MergeResolutionTests : MergeTest
{
    /// <summary>
    /// Fills the block four to a row, so ten objects end at (1, 2) and twelve are the most that
    /// fit. The objects all touch one another in a chain, and the last one placed is the master.
    /// </summary>
    private (DrawnObject Master, DrawnObject[] All) Row(int count, string kind = "Pebble_1")
    {
        var all = Enumerable.Range(0, count).Select(i => Place(kind, i % 4, i / 4)).ToArray();
        return (all[^1], all);
    }

    /// <summary>
    /// The group count is n divided by five without remainder: one for 5 and 9, two for 10. The
    /// finale instead adds one Match5Plus for each bonus roll of the tally, so 9, which splits into
    /// three threes, has none and 10 has two.
    /// </summary>
    [Theory]
    [InlineData(3, "MatchAny:1", "Match:1", "Match:1,MatchPlus:1")]
    [InlineData(5, "Match5Groups:1,Match5Any:1,MatchAny:1", "Match5Any:2", "Match:1,MatchPlus:1,Match5Plus:1")]
    [InlineData(9, "Match5Groups:1,Match5Any:1,MatchAny:1", "Match5Any:2", "Match:1,MatchPlus:1")]
    [InlineData(10, "Match5Groups:2,Match5Any:2,MatchAny:1", "Match5Any:2", "Match:1,MatchPlus:1,Match5Plus:1,Match5Plus:1")]
    public void A_merge_reports_its_start_and_finale_on_both_streams_by_its_size(int n, string start, string events, string finale)
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: true);
        Game.CampMergeRequiresOverlapToInitiate = false;
        var (master, _) = Row(n);
        host.Step();
        // Installed only now because the start is compared with the whole action stream, which
        // must not hold anything from building the board or placing objects.
        ActionLog.Install();
        Assert.True(master.TryFindAndTriggerAnyMerges());
        Assert.Equal(start, ActionLog.Kinds("action"));
        Assert.Equal(events, ActionLog.Kinds("event"));
        Assert.Equal(n - 1, ActionLog.Of("event").Single().Optional);      // the master's partners ride along
        // Empties the log between the two halves, so that the finale below cannot pick up entries
        // from the start.
        ActionLog.Entries.Clear();
        host.StepUntil(() => master.MatchState == MatchStateID.Death, 300);
        // Other actions may be logged while the merge resolves, so only the three finale kinds are
        // kept, in the order they came.
        var ends = string.Join(",", ActionLog.Of("action").Where(e => e.Kind is GameActionTypeID.Match or GameActionTypeID.MatchPlus or GameActionTypeID.Match5Plus).Select(e => e.Kind + ":" + e.Count));
        Assert.Equal(finale, ends);
        Assert.Equal(n, ActionLog.Of("action").First(e => e.Kind == GameActionTypeID.Match).Optional);   // with every input
    }

    /// <summary>
    /// The outputs column counts basic and bonus outputs together: five objects give one of each,
    /// hence 2 and 1, and four give one output and one object back.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 0, 0)]
    [InlineData(4, 1, 0, 1)]
    [InlineData(5, 2, 1, 0)]
    public void A_merge_makes_its_rolls_bonus_and_leftovers_at_the_masters_spot(int n, int outputs, int bonus, int leftovers)
    {
        using var host = StartWithRepoContent();
        ActionLog.Install();
        BuildCamp(home: true);
        Game.CampMergeRequiresOverlapToInitiate = false;
        var dupes = new List<(string, bool)>();
        DrawnObject.ProgressionDupeCaseRequested = (o, free) => dupes.Add((o.KindName, free));
        var (master, _) = Row(n);
        // Kept before the merge starts, since the master is used up by it and the output must
        // stand on this cell.
        var spot = master.m_metaCell!;
        host.Step();
        Assert.True(master.TryFindAndTriggerAnyMerges());
        host.StepUntil(() => master.MatchState == MatchStateID.Death, 300);
        host.Step(180);
        var made = Living("Pebble_2");
        Assert.Equal(outputs, made.Count);
        Assert.Equal(bonus, made.Count(o => o.IsBonusDrop));
        Assert.Equal(leftovers, Living("Pebble_1").Count);
        Assert.All(Living("Pebble_1"), o => Assert.True(o.IsLeftoverFromMatch));
        Assert.Contains(made, o => o.WasTheMasterMatchOutput && Equals(o.m_metaCell, spot));
        // At home: a paid and a free case for the master output, one free case per bonus output.
        Assert.Equal(2 + bonus, dupes.Count);
        Assert.Equal(1 + bonus, dupes.Count(d => d.Item2));
        Assert.Equal(n >= 5 ? 1 : 0, ActionLog.Of("action").Count(a => a.Kind == GameActionTypeID.Match5Groups && a.Count == 1));
        // Compared as one joined text instead of a count, so that a failure prints the messages
        // that were reported.
        Assert.Equal("", string.Join(" | ", Reported()));
    }

    /// <summary>
    /// The gain shown is the output's power less the power of the inputs: 10 - 3 * 1 = 7. With an
    /// output of 3 the difference is zero and nothing is shown.
    /// </summary>
    [Theory]
    [InlineData(true, 10, "+7")]      // ten made from three of one
    [InlineData(true, 3, null)]       // three inputs of power 1 make no more than they were worth
    [InlineData(false, 10, null)]     // away from the camp the power shows nothing
    public void A_merge_that_raises_the_camps_power_shows_the_gain_and_flies_the_power_icons_to_the_bar(bool home, int outputPower, string? text)
    {
        using var host = StartWithRepoContent();
        BuildCamp(home);
        Game.CurrentLevel = DrawnObject.CurrentLevel;
        Game.CampMergeRequiresOverlapToInitiate = false;
        Globals.ravoviduPowerChange = false;
        var flights = new List<Vector3>();
        var flight = Globals.PowerIconFlight;
        // Stands in for the real flight: it notes the target and calls hit at once, so whatever
        // waits for an icon's arrival goes on without an animation.
        Globals.PowerIconFlight = (icon, to, hit) => { flights.Add(to); hit(); };
        try
        {
            Def("Pebble_1").RavoviduPower = 1;
            Def("Pebble_2").RavoviduPower = outputPower;
            var (master, _) = Row(3);
            host.Step();
            Assert.True(master.TryFindAndTriggerAnyMerges());
            host.StepUntil(() => master.MatchState == MatchStateID.Death, 300);
            host.Step();
            var shown = new List<FloatingText>();
            Scenes.FindAll(shown);
            // Picks the first text that begins with a plus sign, as other floating texts may be up
            // too; with none the result is null, which is what the rows without a gain expect.
            Assert.Equal(text, shown.Select(t => t.Text).FirstOrDefault(t => t.StartsWith('+')));
            Assert.Equal(outputPower > 3, Globals.ravoviduPowerChange);     // a gain is marked in or out of the camp
            // Waits past the text's whole lifetime before counting, so that icons sent late are
            // counted, and so that zero means none were sent.
            host.StepSeconds(FloatingText.k_lifetime + 1.5);
            Assert.Equal(text is null ? 0 : Globals.k_ravoviduPowerIconCount, flights.Count);
        }
        finally { Globals.PowerIconFlight = flight; Globals.ravoviduPowerChange = false; Game.CurrentLevel = null; }
    }

    [Fact]
    public void A_roll_that_names_no_kind_calls_the_merge_off_once_and_keeps_every_object()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: false);
        // The name is looked up only when the merge makes its output, so the merge starts as usual
        // and fails after the objects have begun to move.
        MatchRecipe.Recipes["Pebble_1"].DefaultOutput = "No_Such_Kind";
        var (master, all) = Row(3);
        host.Step();
        Assert.True(master.TryFindAndTriggerAnyMerges());
        host.Step(240);
        // Single, not Contains: the 240 steps would bring out a merge that failed and reported
        // again on later frames.
        Assert.Single(Reported(), m => m.Contains("is not a known object kind; the merge is called off"));
        Assert.All(all, o =>
        {
            Assert.False(o.IsDestroyed);
            Assert.Equal(MatchStateID.Idle, o.MatchState);
            // Cancelling has to put each object back on the centre of its own cell; state alone
            // would not show one stranded halfway.
            Assert.Equal(o.m_metaCell!.Center, o.Position2D);
        });
        Assert.Empty(Living("Pebble_2"));
    }

    [Fact]
    public void A_partner_destroyed_during_the_slide_does_not_hold_the_merge_up()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: false);
        var (master, all) = Row(4);
        host.Step();
        Assert.True(master.TryFindAndTriggerAnyMerges());
        host.Step(2);
        // The first object is a partner, since the master is the last. Two steps in, the merge is
        // under way, and the tally has to use the three that remain: a count of four taken at the
        // start would give a leftover.
        all[0].DestroyDrawnObject(DeathReasonID.Sold);
        host.StepUntil(() => master.MatchState == MatchStateID.Death, 300);
        host.Step(120);
        Assert.Single(Living("Pebble_2"));
        Assert.Empty(Living("Pebble_1"));                                 // three were left: no leftover from nothing
    }

    [Fact]
    public void An_output_next_to_two_of_its_kind_chains_once_and_the_chain_ends_with_its_count()
    {
        using var host = StartWithRepoContent();
        ActionLog.Install();
        BuildCamp(home: true);
        Game.CampMergeRequiresOverlapToInitiate = false;
        Game.CampAllowChainReactions = true;
        var ends = new List<(string Key, int Count)>();
        ChainMatchInfo.ChainEnded += (k, c, _) => ends.Add((k, c));
        // The merge output appears at (2, 0), directly below the Pebble_2 at (2, 1), which touches
        // the one at (3, 1). That makes three of a kind without another drop.
        Place("Pebble_1", 0, 0); Place("Pebble_1", 1, 0);
        var master = Place("Pebble_1", 2, 0);
        Place("Pebble_2", 2, 1); Place("Pebble_2", 3, 1);
        host.Step();
        Assert.True(master.TryFindAndTriggerAnyMerges());
        // Long enough for both merges. The second starts by itself from the first one's output, so
        // there is no single master to wait for.
        host.Step(600);
        Assert.Single(Living("Pebble_3"));
        Assert.Empty(Living("Pebble_2"));
        Assert.Equal(2, ActionLog.Of("action").Count(a => a.Kind == GameActionTypeID.Match));
        Assert.Equal(1, ActionLog.Of("action").Count(a => a.Kind == GameActionTypeID.MatchCombo));
        var end = Assert.Single(ends);
        Assert.Equal(2, end.Count);
        Assert.StartsWith("Misc/Combo_2", end.Key);
        Assert.Empty(ChainMatchInfo.ChainMatchInfos);
    }

    [Fact]
    public void Chains_are_dropped_on_scene_change_and_left_by_sold_outputs()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: true);
        Game.CampMergeRequiresOverlapToInitiate = false;
        var master = Place("Pebble_1", 0, 0);
        var output = Place("Pebble_2", 1, 0);
        // No merge runs in this test; the chain's bookkeeping is called by hand. The master opens
        // the chain, and the output must carry the master's GUID before it is announced, as that
        // is its link to the chain.
        host.Step();
        ChainMatchInfo.MasterCreatedAMatch(master, "Pebble_1");
        output.MatchChainOriginatorGuid = master.GUID;
        ChainMatchInfo.MatchOutputCreated(output);
        Assert.Single(ChainMatchInfo.ChainMatchInfos);
        output.DestroyDrawnObject(DeathReasonID.Sold);                   // sold before it had its chance to chain
        Assert.Empty(ChainMatchInfo.ChainMatchInfos);

        // Opens a second chain with no output at all, so only the scene cleanup can remove it.
        ChainMatchInfo.MasterCreatedAMatch(Place("Pebble_1", 0, 2), "Pebble_1");
        DrawnObject.SceneChangeCleanup();
        Assert.Empty(ChainMatchInfo.ChainMatchInfos);
    }
}

/// <summary>Pointer scripts through the mover, with a camera over the patch.</summary>
public sealed class DragAndTapTests : MergeTest
{
    private Camera cam = null!;

    /// <summary>
    /// Call it after BuildCamp, because the camera is centred on a cell of the block, and before
    /// Screen, which needs the camera. The mover is installed last and given one step before a
    /// pointer script begins.
    /// </summary>
    private void Setup(HeadlessHost host)
    {
        var node = new SceneNode("Main Camera") { Tag = "MainCamera" };
        var c = At(1, 1).Center;
        node.Position = new Vector3(c.X, c.Y, -10);
        cam = node.AddComponent<Camera>();
        cam.OrthographicSize = 4;
        new SceneNode("driver").AddComponent<Tests.Shell.LateFrameDriver>();
        MasterObjectMover.Install();
        host.Step();
    }

    /// <summary>
    /// The pointer works in screen positions while cells and objects have world ones, so each drag
    /// and tap goes through this conversion.
    /// </summary>
    private Vector2 Screen(Vector2 world) { var s = cam.WorldToScreenPoint(new Vector3(world, 0)); return new Vector2(s.X, s.Y); }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dragging_one_object_to_two_of_its_kind_merges_them_at_the_drop(bool ontoOne)
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: true);
        Game.CampMergeRequiresOverlapToInitiate = ontoOne;              // next to them only counts without the overlap rule
        var a = Place("Pebble_1", 0, 0);
        var b = Place("Pebble_1", 1, 0);
        var dragged = Place("Pebble_1", 3, 2);
        Setup(host);
        var drop = ontoOne ? At(1, 0) : At(1, 1);
        host.Pointer.Drag(Screen(dragged.Position2D), Screen(drop.Center), 12);
        host.Step(14);
        // Waiting for one output at rest, not just for one to exist, keeps the cell check below
        // from reading an object still on its way.
        host.StepUntil(() => Living("Pebble_2").Count == 1 && Living("Pebble_2")[0].MatchState == MatchStateID.Idle, 600, "the merge output at rest");
        var output = Living("Pebble_2")[0];
        Assert.Equal(new MetaCell(drop), output.m_metaCell);
        Assert.Empty(Living("Pebble_1"));
        // Either state means used up: an object may still be playing its end or already be gone.
        Assert.True(a.IsDestroyed || a.MatchState == MatchStateID.Death);
        Assert.True(b.IsDestroyed || b.MatchState == MatchStateID.Death);
        Assert.Equal("", string.Join(" | ", Reported()));
    }

    /// <summary>A widget that blocks the pointer over part of the screen (an area's label in the world).</summary>
    private sealed class WidgetGate(Func<Vector2, bool> over) : IUiPointerGate
    {
        /// <summary>
        /// Worked out from the pointer's current position at each query, so the answer changes in
        /// the middle of a drag.
        /// </summary>
        public bool IsPointerOverBlockingUi => over(InputManager.MouseFingerPosition);
    }

    [Fact]
    public void A_drag_that_passes_onto_a_blocking_widget_still_follows_the_pointer_and_its_release_merges()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: true);
        Place("Pebble_1", 0, 0);
        Place("Pebble_1", 1, 0);
        var dragged = Place("Pebble_1", 3, 2);
        Setup(host);
        Vector2 from = Screen(dragged.Position2D), to = Screen(At(1, 0).Center);
        // The second half of the way, the drop point included, lies under the widget.
        InputManager.UiGate = new WidgetGate(p => Vector2.Distance(p, to) < Vector2.Distance(from, to) / 2);
        host.Pointer.Drag(from, to, 12);
        host.Step(14);
        host.StepUntil(() => Living("Pebble_2").Count == 1 && Living("Pebble_2")[0].MatchState == MatchStateID.Idle, 600,
            "the merge output at rest (" + MasterObjectMover.Instance?.State + ", dragged at " + dragged.m_metaCell?.Anchor.XIndex + "," + dragged.m_metaCell?.Anchor.YIndex + ")");
        Assert.Equal(new MetaCell(At(1, 0)), Living("Pebble_2")[0].m_metaCell);
        Assert.Empty(Living("Pebble_1"));
        // Had the release over the widget been swallowed, the mover would still be in its dragging
        // state.
        Assert.NotEqual(ObjectMovementStateID.ObjectDragging, MasterObjectMover.Instance!.State);
    }

    /// <summary>
    /// The overlap switch is not set here, so the test rests on the value it has after the reset in
    /// the constructor.
    /// </summary>
    [Fact]
    public void Dropping_next_to_them_in_the_camp_with_the_overlap_rule_only_moves_the_object()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: true);
        Place("Pebble_1", 0, 0);
        Place("Pebble_1", 1, 0);
        var dragged = Place("Pebble_1", 3, 2);
        Setup(host);
        host.Pointer.Drag(Screen(dragged.Position2D), Screen(At(1, 1).Center), 12);
        host.Step(120);
        Assert.Equal(3, Living("Pebble_1").Count);
        Assert.Equal(new MetaCell(At(1, 1)), dragged.m_metaCell);
        Assert.Equal(MatchStateID.Idle, dragged.MatchState);
    }

    [Fact]
    public void A_tap_selects_and_a_double_tap_sends_a_tortoise_unless_the_tap_behaviour_just_ran()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: true);
        var plain = Place("Pebble_1", 0, 0);
        Setup(host);
        var sent = new List<DrawnObject>();
        var activated = new List<DrawnObject>();
        DrawnObject.RavoviduInteractionRequested = sent.Add;
        DrawnObject.TapBehaviorActivated = activated.Add;

        host.Pointer.Tap(Screen(plain.Position2D));
        host.Step(3);
        Assert.True(plain.Selected);
        Assert.Same(plain, MasterObjectMover.Instance.ActiveObject);
        Assert.Empty(sent);
        // Three steps after the first tap on the same object, this one completes a double tap.
        host.Pointer.Tap(Screen(plain.Position2D));
        host.Step(3);
        Assert.Equal(new[] { plain }, sent);                              // no tap behaviour: the tortoise comes

        // Only a kind of one cell fits Place, hence the size conditions beside the tap behaviour.
        var tappable = MatchObjectDefinition.Definitions.Values.FirstOrDefault(d => d.TapBehavior is not null && d.RequiresCellPlacement && d.WidthInTiles == 1 && d.HeightInTiles == 1);
        Assert.NotNull(tappable);
        var t = Place(tappable!.BlueprintName, 2, 2);
        t.m_tapsLeft = 3;
        host.Step();
        // Called directly, without the pointer, so the result does not depend on tap timing or on
        // what is selected. One of the three taps is spent.
        t.DoubleTapped();
        Assert.Equal(new[] { t }, activated);
        Assert.Equal(2, t.m_tapsLeft);
        Assert.Single(sent);                                              // the behaviour just ran: no tortoise

        host.Pointer.Tap(Screen(At(3, 0).Center));                        // a press on nothing lets go
        host.Step(3);
        Assert.False(plain.Selected);
        Assert.Null(MasterObjectMover.Instance.ActiveObject);
    }
}
