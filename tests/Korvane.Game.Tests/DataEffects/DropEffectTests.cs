/*
 * Runs Globals' drop and effect helpers against a started camp session, so that cells, parents,
 * HUD widgets and the camera are those of a working board. Each test starts its own camp, makes an
 * object or effect near the view or on a HUD button, and compares node positions and parents
 * afterwards. Some results are read straight after the call, others after stepping the host, and
 * that difference matters: flights, followers and removals may need frames to finish.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.DataEffects;

/// <summary>Landing effects of drops, effects over the interface, and stripping an object down to a picture, on the real camp.</summary>
public sealed class DropEffectTests : CampSessionTest
{
    private const string Impact = DrawnObject.k_celebrationImpactParticle;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_jumped_drop_lands_on_a_cell_with_its_impact_just_in_front_and_under_the_same_parent_when_asked(bool parentParticles)
    {
        using var host = StartCamp(out var session);
        var obj = DrawnObject.Create("Pebble_1")!;
        // The object starts under the camera's centre on the board plane.
        var centre = new Vector2(session.Camera.Position.X, session.Camera.Position.Y);
        obj.SetRootPosition(new Vector3(centre, 0));
        // Impacts already at the scene's root are counted first, so the ones skipped later are the
        // old ones and the single match is the new one.
        var before = Scenes.ActiveScene.RootNodes.Count(n => n.Name == Impact);

        var landed = Globals.JumpDropToFreeMetaCell_OrShoveIntoOrb(obj, true, Impact, parentParticles, false);

        Assert.Same(obj, landed);
        Assert.NotNull(landed.m_metaCell);
        Assert.Equal(landed.m_metaCell!.Center.X, landed.m_root!.Position.X, 3);
        var parent = landed.m_root!.Parent;
        // The impact is a sibling of the landed object only when that was asked for and the object
        // has a parent. Otherwise it is looked for at the scene's root.
        var impacts = parentParticles && parent is not null
            ? parent.Children.Where(n => n.Name == Impact).ToList()
            : Scenes.ActiveScene.RootNodes.Where(n => n.Name == Impact).Skip(before).ToList();
        var impact = Assert.Single(impacts);
        Assert.Equal(landed.m_root.Position.X, impact.Position.X, 3);
        Assert.Equal(landed.m_root.Position.Y, impact.Position.Y, 3);
        // Half a unit less in Z puts the impact in front of the object: an object at Z 0 has its
        // impact at -0.5.
        Assert.Equal(landed.m_root.Position.Z - 0.5f, impact.Position.Z, 3);
    }

    [Fact]
    public void Stripping_an_object_removes_its_particle_systems_and_turns_off_its_shadows_inactive_ones_too()
    {
        using var host = StartCamp(out _);
        var obj = DrawnObject.Create("Pebble_1")!;
        var root = obj.m_root!;
        root.AddComponent<ParticleSystem>();                                   // on the root itself: only the component goes
        // A child with a particle system is destroyed as a whole node, unlike the root, which must
        // survive with the component alone removed.
        var sparkle = new SceneNode("Sparkle", root);
        sparkle.AddComponent<ParticleSystem>();
        var hidden = new SceneNode("HiddenSparkle", root);
        hidden.AddComponent<ParticleSystem>();
        // The child is made inactive before the call, so a search that looks at active nodes alone
        // would miss it.
        hidden.SetActive(false);
        var companion = new SceneNode("Blob", root);
        companion.AddComponent<ShadowCompanion>();
        // Shadows come in two forms: a node with a ShadowCompanion, whatever its name, and a
        // sprite on a node named Shadow. Both are switched off, not destroyed.
        var sprite = new SceneNode("Shadow", root);
        sprite.AddComponent<SpriteRenderer>();

        Globals.RemoveAllParticleSystemsFrom(root);
        Globals.RemoveShadows(obj);
        // The results are read one step later, so a removal does not have to be complete within
        // the call.
        host.Step();

        Assert.True(root.IsAlive());
        Assert.Null(root.GetComponent<ParticleSystem>());
        Assert.False(sparkle.IsAlive());
        Assert.False(hidden.IsAlive());
        Assert.False(companion.ActiveSelf);
        Assert.False(sprite.ActiveSelf);
        Globals.RemoveAllParticleSystemsFrom(null);                            // nothing to strip: no fault
        Globals.RemoveShadows(null);
    }

    [Fact]
    public void Interface_effects_sit_over_their_widget_and_keep_up_with_it()
    {
        using var host = StartCamp(out _);
        var hud = InLevel_UIEventHandler.Current!;
        var widgetNode = hud.UberShopButton_Obj!;
        var widget = widgetNode.GetComponentInChildren<Widget>()!;

        // This kind of effect becomes a child of the given node at local zero, so it moves with it
        // without further work. It takes the widget's layer and is drawn in front relative to that
        // widget.
        var over = Globals.CreateParticlesOverUI(Impact, widget, widgetNode)!;
        Assert.Same(widgetNode, over.Parent);
        Assert.Equal(Vector3.Zero, over.LocalPosition);
        Assert.Equal(widget.Node.Layer, over.Layer);
        var queue = over.GetComponent<Component_RenderQueueModifier>()!;
        Assert.Equal((true, RenderQueueModifierID.FRONT), (queue.useRelativeWidget, queue.m_renderModifierType));

        var follower = Globals.CreateUIParticles(Impact, widgetNode)!;
        // The button moves after the effect was made. The follower catches up during the next
        // step, so its place is compared with a position worked out from the moved button.
        widgetNode.Position += new Vector3(40, 25, 0);
        host.Step();
        var expected = GuiManager.GetUIParticleWorldSpacePositionOfGUI(widgetNode);
        Assert.Equal(expected.X, follower.Position.X, 3);
        Assert.Equal(expected.Y, follower.Position.Y, 3);
        // An effect name that is not known gives null, so callers have to check the result.
        Assert.Null(Globals.CreateUIParticles("No_Such_Effect", widgetNode));
    }
    [Fact]
    public void A_currency_remainder_lands_as_its_own_heap_with_the_amount_or_as_an_orb_by_the_view_holding_it()
    {
        using var host = StartCamp(out var session);
        var centre = new Vector3(session.Camera.Position.X, session.Camera.Position.Y, 0);

        // The amount becomes the heap's strength and its label: 3 is shown as x3.
        var heap = Globals.HandleCurrencyRemainderCreation(centre, Currencies.CoinOverflowBlueprint, 3)!;
        Assert.Equal((Currencies.CoinOverflowBlueprint, 3f, "x3"), (heap.KindName, heap.Strength, heap.LabelText));

        // Made for a cell by the pickup, it starts its flight from the HUD bar.
        var bar = centre + new Vector3(0, 6, 0);
        // This overload takes the starting point first and the destination second.
        var flown = Globals.HandleCurrencyRemainderCreation(bar, centre, Currencies.CoinOverflowBlueprint, 7)!;
        Assert.Equal(7f, flown.Strength);
        // No step has run yet, so the heap is still at the bar, 6 units above its target.
        Assert.Equal(bar.Y, flown.m_root!.Position.Y, 3);

        // A remainder whose kind the tables do not know comes as an orb that keeps the amount and waits by the view.
        var orb = Assert.IsType<LootOrb>(Globals.HandleCurrencyRemainderCreation(centre, "Unlisted_Overflow", 5));
        Assert.Equal(5f, orb.CustomLootBundle.attributes.Strength);
        host.StepSeconds(2);
        // It lands in the nearest ring around the view's middle that has room (a cell's step is about 0.7), and bobs there.
        var near = session.Board.GetNearCameraCell()!;
        float off = Vector2.Distance(near.Center, orb.Position2D);
        // With a cell step of about 0.7, the limit of 1 accepts the middle cell or a direct
        // neighbour, but not a cell two steps away at about 1.4.
        Assert.True(off <= 1f, $"the orb at {orb.Position2D} is {off:0.00} from the view's middle cell {near.XIndex},{near.YIndex}");
    }
}
