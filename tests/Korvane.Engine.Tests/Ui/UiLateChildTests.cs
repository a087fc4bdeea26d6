/*
 * Checks what becomes of a node subtree that is built apart and then parented under a UI root that
 * has already run. A test starts a headless host, creates a root, steps the host so the root is
 * live, and then attaches the loose subtree. It then compares node layers and, for the sorting
 * rule, the drawn frame with the raycast. A screen-space root hands its layer to attached panels,
 * while a world-space root and a sprite host leave layers as they were.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Ui;

/// <summary>Panels built on their own and put under a screen-space root after it started draw as those built under it.</summary>
public class UiLateChildTests
{
    /// <summary>
    /// The sprite's node is named after the panel with "Sprite" added, which is the name the draw
    /// and hit checks look for, and it carries the collider the raycast needs.
    /// </summary>
    private static UiPanel LoosePanel(string name, int depth, Vector3 at, int layer = 0)
    {
        // Built away from any root (as a popup's prefab is), on a layer of its own.
        var n = new SceneNode(name) { Layer = layer };
        var p = n.AddComponent<UiPanel>();
        p.Depth = depth;
        Ui.Sprite(n, name + "Sprite", at, 200, 200).Node.AddComponent<UiCollider>();
        return p;
    }

    [Theory]
    [InlineData(0, "Late")]    // the default layer
    [InlineData(3, "Late")]    // some other layer
    [InlineData(0, "Early", true)]   // below the early panel by depth
    public void A_panel_parented_later_takes_the_roots_layer_and_sorts_by_its_depth(int layer, string top, bool lower = false)
    {
        using var host = HeadlessHost.Start();
        var root = Ui.Root();
        var early = Ui.Panel(root.Node, "Early", depth: 5);
        Ui.Sprite(early.Node, "Early", Vector3.Zero, 200, 200).Node.AddComponent<UiCollider>();
        host.Step(2);

        // Both sprites sit at the origin with the same size, so only panel depth can decide: 9
        // beats the early panel's 5, and 1 loses to it.
        var late = LoosePanel("Late", lower ? 1 : 9, Vector3.Zero, layer);
        late.Node.SetParent(root.Node, false);
        host.Step();

        Assert.Contains(host.Frame.Items, i => i.Source!.Name == "LateSprite");
        var at = Ui.ScreenOf(root.Node, Vector2.Zero);
        string Top(string name) => name == "Late" ? "LateSprite" : name;
        Assert.Equal(Top(top), host.Frame.TopmostAt(at)!.Value.Source!.Name);
        Assert.Equal(Top(top), UiEventSystem.Raycast(at)!.Name);
        // The sprite under the panel is checked too, because the layer has to reach the whole
        // subtree.
        Assert.All(new[] { late.Node, late.Node.GetChild(0) }, n => Assert.Equal(root.Node.Layer, n.Layer));
    }

    [Fact]
    public void A_subtree_moved_under_a_nested_node_of_the_root_takes_the_layer_too_and_a_world_root_is_left_alone()
    {
        using var host = HeadlessHost.Start();
        var root = Ui.Root();
        var holder = new SceneNode("Holder", Ui.Panel(root.Node, "Outer").Node);
        host.Step();
        var late = LoosePanel("Late", 0, Vector3.Zero);
        late.Node.SetParent(holder);
        // No frame runs between SetParent and this check, so the layer must change during the
        // parenting itself.
        Assert.Equal(root.Node.Layer, late.Node.GetChild(0).Layer);

        var worldNode = new SceneNode("WorldUi") { Layer = 2 };
        worldNode.AddComponent<UiRoot>().Mode = UiRenderMode.WorldSpace;
        var inWorld = LoosePanel("InWorld", 0, Vector3.Zero, layer: 7);
        inWorld.Node.SetParent(worldNode);
        Assert.Equal(7, inWorld.Node.Layer);
    }

    [Fact]
    public void A_world_object_put_into_a_sprite_host_keeps_its_layer_so_it_can_go_back_to_the_world()
    {
        using var host = HeadlessHost.Start();
        var root = Ui.Root();
        var spriteHost = new SceneNode("Icon", root.Node).AddComponent<UiSpriteHost>();
        host.Step();
        var creature = new SceneNode("Creature") { Layer = 0 };
        new SceneNode("Body", creature).AddComponent<SpriteRenderer>().Sprite = Sprites.White;
        creature.SetParent(spriteHost.Node);
        Assert.Equal(0, creature.Layer);
        Assert.Equal(0, creature.GetChild(0).Layer);
    }
}
