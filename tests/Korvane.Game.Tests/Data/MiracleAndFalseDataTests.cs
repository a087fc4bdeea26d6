/*
 * Checks two sheet loaders with different targets: miracle rows write onto object definitions,
 * while false-data rows fill a static dictionary of item lists. The miracle test therefore loads
 * its objects before the sheet and reads the results back through `Def`. Rewards are also parsed
 * on their own, where a refused cell gives null and one report.
 */
namespace Zarvo.Korvane.Tests.Data;

public sealed class MiracleAndFalseDataTests : DefinitionTest
{
    [Theory]
    [InlineData("Ravovidu_X,3", "Ravovidu_X", 3)]
    [InlineData("Ravovidu_X", "Ravovidu_X", 1)]
    [InlineData("3,Ravovidu_X", null, 0)]   // the name comes first: a count in front is refused, not read as × 0
    [InlineData("5", null, 0)]
    [InlineData("Ravovidu_X,0", null, 0)]
    [InlineData("Ravovidu_X,two", null, 0)]
    [InlineData("Ravovidu_X,3,4", null, 0)]
    public void Rewards_parse_as_name_then_count(string cell, string? name, int count)
    {
        // The caller splits at the commas, so the number of parts matters: one part means a count
        // of 1, and three are refused.
        var r = MiracleConfigureManager.ParseRewards(cell.Split(','));
        Assert.Equal(name, r?.MainReward);
        if (r is not null) Assert.Equal(count, r.MainNumber);
        else Assert.Single(Reported());
        // The pattern runs from space to tilde, which is printable ASCII.
        Assert.All(Reported(), m => Assert.Matches("^[ -~]+$", m)); // reports are plain English text
    }

    [Fact]
    public void Miracle_rows_fill_their_definitions()
    {
        LoadObjects(Obj("Wonder_1", (ObjectColumns.NameKey, "Obj/Name/Wonder_1")), Obj("Locked_1"));
        // Cells are given as column and text. The second row's chain key is empty, which makes
        // that object the locked version.
        MiracleConfigureManager.LoadSheet(Rows("_Data_MiracleConfigure", 8,
            new[] { (0, "Wonder_1"), (1, "Chain/W"), (2, "Gem_1, 2"), (3, ""), (4, "Paint_W"), (5, "Wonder_1"), (6, "120,80"), (7, "1,2,3") },
            new[] { (0, "Locked_1"), (1, ""), (2, "Gem_1"), (4, "Paint_L") },
            new[] { (0, "Ghost_1"), (1, "Chain/G") }));

        var w = Def("Wonder_1");
        Assert.Equal(("Chain/W", false, "Paint_W"), (w.MiracleChainKey, w.MiracleIsLockVersion, w.MiracleStandPaint));
        Assert.Equal(("Gem_1", 2), (w.MiracleRewardsList[0]!.MainReward, w.MiracleRewardsList[0]!.MainNumber));
        // An empty reward column leaves a null in its place, so a reward's index still matches its
        // column.
        Assert.Null(w.MiracleRewardsList[1]);
        // The definition's name key, not the text `Wonder_1` from the sheet.
        Assert.Equal("Obj/Name/Wonder_1", w.MiracleStandPaintName);
        Assert.Equal(new System.Numerics.Vector2(120, 80), w.MiracleStandPaintSize);
        Assert.Equal(System.Numerics.Vector3.Zero, w.MiracleStandPaintPosition); // three texts read as (0, 0)
        var locked = Def("Locked_1");
        Assert.True(locked.MiracleIsLockVersion);
        Assert.Equal("Paint_L", locked.MiracleStandPaint);
        // The locked row does name `Gem_1`, but a locked version keeps no rewards.
        Assert.Empty(locked.MiracleRewardsList);
        // The name is recorded even though no such object was loaded.
        Assert.Contains("Ghost_1", MiracleConfigureManager.MiracleConfigure);
    }

    [Fact]
    public void False_data_keeps_the_first_row_and_stores_an_empty_list_for_an_empty_cell()
    {
        ObjectFalseDataManager.LoadSheet(Rows("_Data_ObjectsFalseData", 2,
            new[] { (0, "Box_A"), (1, "Gem_1, Coin_2") },
            new[] { (0, "Box_A"), (1, "Pebble_1") },
            new[] { (0, "Box_B"), (1, "") }));
        // The spaces after the comma are trimmed, and the second `Box_A` row is ignored.
        Assert.Equal(new[] { "Gem_1", "Coin_2" }, ObjectFalseDataManager.ObjectsFalseDataDic["Box_A"]);
        Assert.Empty(ObjectFalseDataManager.ObjectsFalseDataDic["Box_B"]);
    }
}
