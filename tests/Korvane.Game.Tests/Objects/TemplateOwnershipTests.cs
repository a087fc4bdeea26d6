/*
 * Guards against board pieces being built from an object template that happens to share their
 * name. The test tears down one camp, registers a clashing template, builds the board again, then
 * walks the scene tree for nodes with that name and for drawn objects on them. The template must
 * be registered between the two builds for the clash to arise.
 */
using Korvane.Engine;
using Zarvo.Korvane.Tests.Board;

namespace Zarvo.Korvane.Tests.Objects;

public sealed class TemplateOwnershipTests : CampTest
{
    [Fact]
    public void Fog_pieces_stay_board_pieces_even_when_an_object_template_took_their_name_earlier()
    {
        using var host = StartWithRepoContent();
        var first = BuildCamp();
        SceneNode.DestroyImmediate(first.Node);
        host.Step(1);
        // Installed before the second build, so that the log would show any object created by it.
        ActionLog.Install();
        // Something registered an object under the fog piece's name between two board builds.
        Templates.Register("Cursed_Forest_Tree", b => b.Add<DrawnObject>());

        BuildCampBoard();
        host.Step(2);

        // The fog's trees were built (as board pieces), and none of them became an object.
        var builtTrees = new List<SceneNode>();
        var fogTrees = new List<DrawnObject>();
        foreach (var root in Scenes.ActiveScene.RootNodes)
        {
            CollectNamed(root, "Cursed_Forest_Tree", builtTrees);
            foreach (var d in root.GetComponentsInChildrenList<DrawnObject>())
                if (d.Node.Name.StartsWith("Cursed_Forest_Tree", StringComparison.Ordinal)) fogTrees.Add(d);
        }
        // Without this check the test would also pass if no trees had been built.
        Assert.NotEmpty(builtTrees);
        Assert.Empty(fogTrees);
        Assert.DoesNotContain(ActionLog.Entries, r => r.Target is not null && r.Target.Node.Name.StartsWith("Cursed_Forest_Tree", StringComparison.Ordinal));

        static void CollectNamed(SceneNode n, string prefix, List<SceneNode> into)
        {
            if (n.Name.StartsWith(prefix, StringComparison.Ordinal)) into.Add(n);
            foreach (var c in n.Children) CollectNamed(c, prefix, into);
        }
    }
}

internal static class NodeListExtensions
{
    public static List<T> GetComponentsInChildrenList<T>(this SceneNode n) where T : class
    {
        var list = new List<T>();
        // Inactive nodes are searched too, so a hidden tree that became an object is still found.
        n.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
