/*
 * Drives a friend node by hand: taps are direct calls and time passes only through Advance, so the
 * pictures' places can be checked at exact moments of the move. The host is started in each test
 * before any scene node is made. Sounds are checked through the node's own count of toggles.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Social.Visits;

/// <summary>The world-map friend node: its pictures' places, and what a tap does with one, three or none.</summary>
public sealed class FriendNodeTests : FrameworkTest
{
    /// <summary>
    /// With init false, Init is not called at all, which is a different case from calling it with
    /// no urls.
    /// </summary>
    private static Component_Vitr_FriendNode Node(int urls, bool init = true)
    {
        var node = new SceneNode("FriendNode").AddComponent<Component_Vitr_FriendNode>();
        if (init) node.Init(Enumerable.Range(0, urls).Select(i => "pic" + i).ToArray());
        return node;
    }

    /// <summary>
    /// Rounding to three decimals keeps float error from the animation out of the exact
    /// comparisons.
    /// </summary>
    private static float[] Xs(Component_Vitr_FriendNode n) => n.profilePics.Select(p => MathF.Round(p.LocalPosition.X, 3)).ToArray();

    [Fact]
    public void Five_urls_give_three_pictures_that_fan_out_in_a_third_of_a_second_and_fold_back()
    {
        using var host = HeadlessHost.Start();
        var node = Node(5);
        Assert.Equal([0f, 8f, 16f], Xs(node));
        Assert.Equal(3, node.FriendCount);
        node.OnNodeTapped();
        node.Advance(0.15f);
        // Halfway, the third picture has left 16 but is not at its goal of 86. It may be beyond
        // it, as the easing curve rises above 1 before it ends, so no upper bound is checked.
        Assert.True(Xs(node)[2] > 16f && Xs(node)[2] != 86f);
        node.Advance(0.15f);
        Assert.Equal([0f, 43f, 86f], Xs(node));
        Assert.True(node.IsExpanded);
        node.OnNodeTapped();
        node.Advance(Component_Vitr_FriendNode.MoveSeconds);
        Assert.Equal([0f, 8f, 16f], Xs(node));
        Assert.Equal(2, node.TogglesSounded);
        Assert.True(Component_Vitr_FriendNode.OutBack(0.7f) > 1f);
    }

    [Fact]
    public void One_picture_ignores_taps_and_a_node_without_pictures_flips_and_sounds_and_moves_nothing()
    {
        using var host = HeadlessHost.Start();
        var one = Node(1);
        one.OnNodeTapped();
        one.Advance(1f);
        Assert.Equal([0f], Xs(one));
        Assert.Equal((false, 0), (one.IsExpanded, one.TogglesSounded));

        var empty = Node(0, init: false);
        empty.OnNodeTapped();
        empty.Advance(1f);
        Assert.Equal((true, 1), (empty.IsExpanded, empty.TogglesSounded));
        Assert.Empty(empty.profilePics);
    }

    [Fact]
    public void The_world_maps_tap_reaches_the_node_only_while_the_toolkit_does_not_deliver_its_taps()
    {
        using var host = HeadlessHost.Start();
        var node = Node(3);
        ((ISceneNodeInputListener)node).On_SceneNode_Tapped();
        Assert.True(node.IsExpanded);
        node.enableVitrInput = true;
        ((ISceneNodeInputListener)node).On_SceneNode_Tapped();
        // Had the second tap got through, the node would have folded and this would be false.
        Assert.True(node.IsExpanded);
        var (oneNode, three) = FriendNodeGalleryPage.Show();
        Assert.Equal((1, 3), (oneNode.FriendCount, three.FriendCount));
    }
}
