/*
 * Checks how templates are registered, discovered, built into node trees and restored from a
 * snapshot. A template is a named builder that fills a NodeBuilder; Templates.Instantiate runs it
 * and wakes the components only when the tree is complete and active. TreeProbe and BuilderProbe
 * write their callbacks to one shared static list, which the tests compare with the expected
 * order. Tests that use the list clear it first, and tests remove the names they registered
 * because the registry is static too.
 */
using System.Numerics;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Content;

public sealed class TemplateTests
{
    /// <summary>Records, in its Awake and OnEnable, what the tree around it looks like.</summary>
    private sealed class TreeProbe : Component
    {
        /// <summary>
        /// Shared by the probes of a tree so that the order between different components can be
        /// seen; clear it before building, or calls from an earlier test remain in it.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Label = "";
        public int NodesSeenAtAwake;
        public string? ParentSeenAtAwake;

        protected override void Awake()
        {
            Calls.Add("Awake " + Label);
            // Counted from the topmost ancestor, so the number includes nodes above the template
            // and siblings that are built later than this one.
            NodesSeenAtAwake = Count(Node.Root);
            ParentSeenAtAwake = Node.Root.Name;
        }

        protected override void OnEnable() => Calls.Add("OnEnable " + Label);

        /// <summary>
        /// A leaf counts 1 and a parent adds its children: Button 1, Panel 2, Footer 1, the
        /// template root 4, and Screen above it 5.
        /// </summary>
        private static int Count(SceneNode n) => 1 + n.Children.Sum(Count);
    }

    private static void BuildThreeLevels(NodeBuilder b)
    {
        // The callback sets Label before Awake runs, which is why the recorded calls can carry the
        // label.
        b.Add<TreeProbe>(p => p.Label = "root");
        b.Child("Panel", panel =>
        {
            panel.At(1, 2).Add<TreeProbe>(p => p.Label = "panel");
            panel.Child("Button", button => button.Scale(2, 2).Add<TreeProbe>(p => p.Label = "button"));
        });
        b.Child("Footer").Add<TreeProbe>(p => p.Label = "footer");
    }

    [Fact]
    public void Every_Awake_of_a_three_level_template_sees_the_whole_parented_tree_in_depth_first_order()
    {
        using var host = HeadlessHost.Start();
        TreeProbe.Calls.Clear();
        Templates.Register("TemplateTests_Dialog", BuildThreeLevels);
        var screen = new SceneNode("Screen");

        var root = Templates.Instantiate("TemplateTests_Dialog", screen)!;

        Assert.Equal("TemplateTests_Dialog", root.Name);
        Assert.Same(screen, root.Parent);
        var probes = new List<TreeProbe>();
        root.GetComponentsInChildren(probes);
        Assert.Equal(4, probes.Count);
        Assert.All(probes, p => Assert.Equal(5, p.NodesSeenAtAwake));   // Screen, the root, Panel, Button, Footer
        Assert.All(probes, p => Assert.Equal("Screen", p.ParentSeenAtAwake));
        // Each component gets Awake and OnEnable as a pair before the next one wakes. Button comes
        // before Footer because Panel's subtree is finished first.
        Assert.Equal(new[]
        {
            "Awake root", "OnEnable root", "Awake panel", "OnEnable panel", "Awake button", "OnEnable button",
            "Awake footer", "OnEnable footer",
        }, TreeProbe.Calls);
        Assert.Equal(new Vector3(1, 2, 0), root.Find("Panel")!.LocalPosition);
        Templates.Unregister("TemplateTests_Dialog");
    }

    [Fact]
    public void A_nested_template_waits_for_the_outer_tree_and_world_position_and_inactive_parents_are_honoured()
    {
        using var host = HeadlessHost.Start();
        TreeProbe.Calls.Clear();
        Templates.Register("TemplateTests_Badge", b => b.Add<TreeProbe>(p => p.Label = "badge"));
        Templates.Register("TemplateTests_Card", b =>
        {
            // The position applies to the nested template's root, relative to the card, as the
            // badge's LocalPosition shows below.
            b.Nest("TemplateTests_Badge").At(0, 1);
            b.Child("Late").Add<TreeProbe>(p => p.Label = "late");
        });
        var hidden = new SceneNode("Hidden");
        hidden.LocalPosition = new Vector3(10, 0, 0);
        // Must happen before Instantiate, so that the finished tree hangs under an inactive parent
        // and its wake-up is put off.
        hidden.SetActive(false);

        // The vector is a world position: with the parent at (10, 0, 0), the card needs a local
        // position of (-7, 4, 0) to end up at (3, 4, 0).
        var card = Templates.Instantiate(Templates.Get("TemplateTests_Card")!, hidden, new Vector3(3, 4, 0))!;
        Assert.Empty(TreeProbe.Calls);   // under an inactive parent nothing wakes yet
        Assert.Equal(new Vector3(3, 4, 0), card.Position);

        // Activating the parent starts the delayed walk, which by now finds the nested badge and
        // the later sibling in place.
        hidden.SetActive(true);
        var badge = card.Find("TemplateTests_Badge")!.GetComponent<TreeProbe>()!;
        Assert.Equal(4, badge.NodesSeenAtAwake);   // Hidden, Card, Badge, Late
        Assert.Equal(new Vector3(0, 1, 0), badge.Node.LocalPosition);
        Assert.Equal(new[] { "Awake badge", "OnEnable badge", "Awake late", "OnEnable late" }, TreeProbe.Calls);
        Templates.Unregister("TemplateTests_Badge");
        Templates.Unregister("TemplateTests_Card");
    }

    // A part whose Awake builds another template under the same root: that build's own walk wakes only what it
    // built, and the rest of the outer tree wakes after, in the outer walk's order.
    [Fact]
    public void A_template_built_in_an_Awake_wakes_only_its_own_parts_before_the_outer_tree_goes_on()
    {
        using var host = HeadlessHost.Start();
        TreeProbe.Calls.Clear();
        Templates.Register("TemplateTests_Inner", b => b.Add<TreeProbe>(p => p.Label = "inner"));
        Templates.Register("TemplateTests_Outer", b =>
        {
            b.Child("First").Add<BuilderProbe>();
            b.Child("Second").Add<TreeProbe>(p => p.Label = "second");
        });

        // Built without a parent, so the outer root is itself the topmost node, and that is where
        // BuilderProbe attaches the inner template.
        var outer = Templates.Instantiate(Templates.Get("TemplateTests_Outer")!)!;

        // The inner build starts and finishes inside the builder's Awake, while Second, although
        // already in the tree, stays asleep until the outer walk reaches it.
        Assert.Equal(new[] { "Awake builder", "Awake inner", "OnEnable inner", "Awake second", "OnEnable second" },
            TreeProbe.Calls.Where(c => c.StartsWith("Awake", StringComparison.Ordinal) || c.StartsWith("OnEnable", StringComparison.Ordinal)));
        Assert.NotNull(outer.Find("TemplateTests_Inner"));
        Templates.Unregister("TemplateTests_Inner");
        Templates.Unregister("TemplateTests_Outer");
    }

    /// <summary>
    /// Instantiates another template from inside Awake, so that one wake-up walk runs within
    /// another. It records only its Awake, hence no OnEnable for it in the expected list.
    /// </summary>
    private sealed class BuilderProbe : Component
    {
        protected override void Awake()
        {
            TreeProbe.Calls.Add("Awake builder");
            Templates.Instantiate(Templates.Get("TemplateTests_Inner")!, Node.Root);
        }
    }

    [Fact]
    public void A_throwing_builder_is_logged_returns_null_and_leaves_no_node()
    {
        using var host = HeadlessHost.Start();
        TreeProbe.Calls.Clear();
        Templates.Register("TemplateTests_Broken", b =>
        {
            b.Add<TreeProbe>(p => p.Label = "root");
            b.Child("Half").Child("Deeper").Add<TreeProbe>(p => p.Label = "deeper");
            // Thrown after nodes and components exist at several depths, so there is a partial
            // tree to tear down.
            throw new InvalidOperationException("builder broke");
        });
        var parent = new SceneNode("Parent");
        var destroyed = new List<string>();
        // Subscribed before the builds, because the partial nodes are destroyed inside Instantiate
        // and could not be observed afterwards.
        host.Engine.NodeDestroyed += n => destroyed.Add(n.Name);
        int rootsBefore = Scenes.ActiveScene.RootNodes.Count;

        // The failure is tried under a parent and then as a scene root, since the two leave their
        // traces in different places: the parent's children and the scene's root list.
        Assert.Null(Templates.Instantiate("TemplateTests_Broken", parent));
        Assert.Null(Templates.Instantiate("TemplateTests_Broken"));

        Assert.Empty(parent.Children);
        Assert.Equal(rootsBefore, Scenes.ActiveScene.RootNodes.Count);
        Assert.Empty(TreeProbe.Calls);   // nothing of the partial tree woke up
        Assert.Contains("Deeper", destroyed);
        Assert.Equal(2, host.Log.Count(e => e.Level == LogLevel.Error && e.Message.Contains("builder broke")));
        // Runs a frame so that anything queued would have had its chance to appear; the search
        // then includes inactive nodes.
        host.Step();
        Assert.Null(Scenes.FindFirst<TreeProbe>(includeInactive: true));
        Templates.Unregister("TemplateTests_Broken");
    }

    [Fact]
    public void Unknown_and_self_nesting_templates_are_logged_without_a_crash()
    {
        using var host = HeadlessHost.Start();
        Templates.Register("TemplateTests_Loop", b => b.Nest("TemplateTests_Loop"));

        Assert.Null(Templates.Instantiate("TemplateTests_Nothing"));
        Assert.Null(Templates.Instantiate("TemplateTests_Nothing"));
        // Two failed calls for the same unknown name must produce a single log entry.
        Assert.Single(host.Log, e => e.Message.Contains("Unknown template 'TemplateTests_Nothing'"));

        var loop = Templates.Instantiate("TemplateTests_Loop")!;
        Assert.Equal("TemplateTests_Loop", loop.GetChild(0).Name);   // placeholder in place of the recursion
        Assert.Equal(0, loop.GetChild(0).ChildCount);
        Assert.Contains(host.Log, e => e.Message.Contains("nests itself"));
        Templates.Unregister("TemplateTests_Loop");
    }

    /// <summary>
    /// Two attributes on one private method register two templates with the same builder. Without a
    /// Bundle argument the template's Bundle is null.
    /// </summary>
    [TemplateBuilder("TemplateTests_Discovered")]
    [TemplateBuilder("TemplateTests_DiscoveredInBundle", Bundle = "extras")]
    private static void BuildDiscovered(NodeBuilder b) => b.Child("Icon").Layer(5);

    /// <summary>
    /// Takes the right parameter but returns int where the accepted builder returns void, so
    /// discovery must report it and register nothing.
    /// </summary>
    [TemplateBuilder("TemplateTests_WrongShape")]
    private static int WrongShape(NodeBuilder b) => 0;

    [Fact]
    public void TemplateBuilder_methods_are_discovered_and_wrong_signatures_are_reported()
    {
        using var host = HeadlessHost.Start();
        Templates.RegisterFrom(typeof(TemplateTests).Assembly);

        Assert.True(Templates.Exists("TemplateTests_Discovered"));
        Assert.Null(Templates.Get("TemplateTests_Discovered")!.Bundle);
        Assert.Equal("extras", Templates.Get("TemplateTests_DiscoveredInBundle")!.Bundle);
        Assert.False(Templates.Exists("TemplateTests_WrongShape"));
        Assert.Contains(host.Log, e => e.Level == LogLevel.Error && e.Message.Contains("WrongShape"));

        // Instantiating proves that the discovered method is really bound as the builder, not just
        // listed by name.
        var node = Templates.Instantiate("TemplateTests_Discovered")!;
        Assert.Equal(5, node.Find("Icon")!.Layer);
        foreach (var n in new[] { "TemplateTests_Discovered", "TemplateTests_DiscoveredInBundle" }) Templates.Unregister(n);
    }

    [Fact]
    public void Restore_puts_back_a_replaced_template_and_drops_a_new_one_only_for_builders_of_the_given_assembly()
    {
        Templates.Register("Restore_Kept", b => b.Child("Old"));
        Templates.Register("Restore_Replaced", b => b.Child("Old"));
        // Taken while both names have their first builders, so Restore_Replaced and Restore_New
        // are the only later differences.
        var before = Templates.Snapshot();
        var kept = Templates.Get("Restore_Kept");
        var old = Templates.Get("Restore_Replaced");
        try
        {
            Templates.Register("Restore_Replaced", b => b.Child("StandIn"));
            Templates.Register("Restore_New", b => b.Child("StandIn"));

            // builders of another assembly are not this caller's to undo
            Assert.Equal(0, Templates.Restore(before, typeof(Template).Assembly));
            Assert.True(Templates.Exists("Restore_New"));

            // The 2 counts one replaced template put back and one new template dropped; the
            // untouched Restore_Kept is not counted.
            Assert.Equal(2, Templates.Restore(before, typeof(TemplateTests).Assembly));
            Assert.Same(old, Templates.Get("Restore_Replaced"));
            Assert.Same(kept, Templates.Get("Restore_Kept"));
            Assert.False(Templates.Exists("Restore_New"));
        }
        finally
        {
            // Runs after a failed assertion too, so the names never stay in the registry. On the
            // passing path Restore_New is already gone by now.
            foreach (var n in new[] { "Restore_Kept", "Restore_Replaced", "Restore_New" }) Templates.Unregister(n);
        }
    }
}
