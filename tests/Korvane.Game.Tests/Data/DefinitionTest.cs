/*
 * Gives definition tests a known starting state and short ways to fill the tables. The constructor
 * and Dispose both run ResetDefinitions, so the static state it covers is cleared before and after
 * each test. A test builds rows with Obj, loads them with LoadObjects and reads them back with
 * Def, which looks in the static registry that the load filled.
 */
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane.Tests.Data;

/// <summary>Resets the definition registries and the stand-ins they read, and builds definition-table fixtures.</summary>
public abstract class DefinitionTest : DataTest
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so this runs before every one
    /// of them.
    /// </summary>
    protected DefinitionTest() => ResetDefinitions();

    public override void Dispose()
    {
        ResetDefinitions();
        base.Dispose();
    }

    private static void ResetDefinitions()
    {
        MatchObjectDefinition.ResetForTests();
        MonsterDefinition.ResetMonstersForTests();
        OnTapBehaviorDefinition.ResetForTests();
        SpawnBehaviorDefinition.ResetForTests();
        DiscoveryChain.ResetForTests();
        MatchRecipe.ResetForTests();
        EnemyScenarioDefinition.Scenarios.Clear();
        ProjectileDefinition.Definitions.Clear();
        MiracleConfigureManager.ResetForTests();
        ObjectFalseDataManager.ResetForTests();
        SeasonManager.ResetForTests();
        global::Zarvo.Korvane.Tests.Services.ABTest.FixedABTestService.Clear();
        ScriptLocalization.Source = null;
        global::Zarvo.Korvane.Tests.Services.Settings.SettingsContext.Clear();
        InLevel_UIEventHandler.IllustrationBookPips = 0;
        Game.InAnEventArea = false;
        CurrentLevelInfo.IsALevel = false;
        Currencies.ResetForTests();
        VxPlayer.SetUnpaidForTests(true);
        // No owned amount falls in these, so no kind is a high configuration unless a test says so.
        Globals.Gem_CloneDupe_1 = Globals.Gem_CloneDupe_2 = Globals.Gem_CloneDupe_3 = Globals.Gem_CloneDupe_4 = Globals.Gem_CloneDupe_5 = new RangeI(-1, -1);
    }

    /// <summary>A table of the given width whose rows are (column, text) pairs.</summary>
    protected static ExcelTextDataObject Rows(string name, int width, params (int Col, string Text)[][] rows)
    {
        // The first line is a header of c0, c1 and so on, and the data rows follow it.
        var lines = new List<string> { string.Join("\t", Enumerable.Range(0, width).Select(i => "c" + i)) };
        foreach (var r in rows)
        {
            var cells = Enumerable.Repeat("", width).ToArray();
            // A later pair for the same column wins, and a column at or beyond width throws. With
            // width 3, the pair (1, "x") gives an empty cell, x and another empty cell.
            foreach (var (c, t) in r) cells[c] = t;
            lines.Add(string.Join("\t", cells));
        }
        return Table(name, lines.ToArray());
    }

    /// <summary>
    /// The defaults come first, so a test can pass its own Rarity cell to override Common.
    /// </summary>
    protected static (int, string)[] Obj(string bp, params (int Col, string Text)[] cells) =>
        new[] { (ObjectColumns.BlueprintName, bp), (ObjectColumns.Rarity, "Common") }.Concat(cells).ToArray();

    protected static void LoadObjects(params (int, string)[][] rows) =>
        MatchObjectDefinition.LoadAllMatchObjectDefinitions(Rows("_Data_Object_Definitions", ObjectColumns.Width, rows));

    protected static MatchObjectDefinition Def(string bp) => MatchObjectDefinition.Definitions[bp];
}
