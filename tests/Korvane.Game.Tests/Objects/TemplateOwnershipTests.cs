using Korvane.Engine;
using Zarvo.Korvane.Tests.Board;

namespace Zarvo.Korvane.Tests.Objects;

public sealed class TemplateOwnershipTests : BoardTest
{
    public TemplateOwnershipTests() => DrawnObject.ResetForTests();

    public override void Dispose()
    {
        DrawnObject.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void Fog_pieces_stay_board_pieces_even_when_an_object_template_took_their_name_earlier()
    {
        using var host = StartWithRepoContent();
        MatchObjectDefinition.ResetForTests();
        MatchRecipe.ResetForTests();
        DiscoveryChain.ResetForTests();
        Globals.Init();
        LootTable.LoadLootTables();
        LootListDefinition.LoadPredefinedBundles();
        MatchRecipe.LoadMatchRecipes();
        MatchObjectDefinition.LoadAllMatchObjectDefinitions();
        InstallHomeRow();
        TilesetManager.Instance.GetTileset("Land");
        ObjectBoardHooks.Install();
        var first = NewBoard();
        first.LoadNewBoard(new Level("Level_Home"), MapData.Load("Levels/Level_Home"));
        SceneNode.DestroyImmediate(first.Node);
        host.Step(1);
        DrawnObject.GameActionReports.Clear();
        // Something registered an object under the fog piece's name between two board builds.
        Templates.Register("Cursed_Forest_Tree", b => b.Add<DrawnObject>());

        var board = NewBoard();
        board.LoadNewBoard(new Level("Level_Home"), MapData.Load("Levels/Level_Home"));
        host.Step(2);

        var fogTrees = new List<DrawnObject>();
        foreach (var root in Scenes.ActiveScene.RootNodes)
            foreach (var d in root.GetComponentsInChildrenList<DrawnObject>())
                if (d.Node.Name.StartsWith("Cursed_Forest_Tree", StringComparison.Ordinal)) fogTrees.Add(d);
        Assert.Empty(fogTrees);
        Assert.DoesNotContain(DrawnObject.GameActionReports, r => r.Obj.Node.Name.StartsWith("Cursed_Forest_Tree", StringComparison.Ordinal));
    }
}

internal static class NodeListExtensions
{
    public static List<T> GetComponentsInChildrenList<T>(this SceneNode n) where T : class
    {
        var list = new List<T>();
        n.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
