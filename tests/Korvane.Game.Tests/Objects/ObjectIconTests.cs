/*
 * Checks how real game objects are shown as icons inside UI holders. A test builds the camp, makes
 * a holder in a panel of its own and asks DrawnObject for an icon; the holder then fits the icon
 * on a later frame, which is why sizes are read only after stepping the host. The tests cover
 * reuse and replacement, teardown together with a screen, fitting, flipping and sharper art,
 * queued creation, particles and taps. Those that change shared globals or static hooks restore
 * them in a finally block.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Merge;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>Real objects shown as icons in a UI holder: reuse, stand-ins for unknown kinds, fitting and flipping.</summary>
public sealed class ObjectIconTests : MergeTest
{
    /// <summary>
    /// Makes a holder of the given size under a new panel. No two holders share a panel, so a test
    /// may destroy or move the holder's parent without touching another holder. Fractions of the
    /// size are cut off by the casts.
    /// </summary>
    private static Component_Vitr_DrawnObjectIcon Holder(float w, float h)
    {
        var panel = new SceneNode("Panel").AddComponent<UiPanel>();
        var n = new SceneNode("Holder", panel.Node);
        var holder = n.AddComponent<Component_Vitr_DrawnObjectIcon>();
        holder.Host.Width = (int)w;
        holder.Host.Height = (int)h;
        return holder;
    }

    [Fact]
    public void A_holder_keeps_its_icon_of_the_same_kind_and_replaces_one_of_another()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var holder = Holder(100, 100);
        var first = DrawnObject.CreateIcon_ForVitr("Dreamflower_1", holder, false)!;
        Assert.Equal(MatchStateID.Icon, first.MatchState);
        Assert.True(first.IsIcon);
        Assert.Same(holder, first._iconOptions.container);
        // Asking again for the same kind must give back the same object, not a rebuilt one.
        Assert.Same(first, DrawnObject.CreateIcon_ForVitr("Dreamflower_1", holder, false));

        var second = DrawnObject.CreateIcon_ForVitr("Dreamflower_2", holder, false)!;
        Assert.NotSame(first, second);
        // The old icon is marked as properly destroyed at once, but its node goes only as frames
        // pass, hence the steps before the next check.
        Assert.True(first.m_destroyedProperly);
        host.Step(2);
        Assert.True(first.IsDestroyed);
        Assert.Same(second, holder.DrawnObj);
        Assert.True(holder.IsStarted);
        var held = new List<DrawnObject>();
        // Looks through the node tree and not at the holder's own reference, which would not show
        // an old icon left behind.
        holder.Node.GetComponentsInChildren(held);
        Assert.Single(held);
        Assert.False(DrawnObject.DrawnObjectLists.TryGetValue(second.Definition!, out var kind) && kind.Contains(second));   // icons take no part in the board
    }

    // The creature book's clone offer shows the flying clone, which carries its gift bag's picture as an object of
    // its own: one icon, not two, so its cell takes another kind without a report of "multiple Drawn Objects".
    [Fact]
    public void An_icon_that_carries_an_object_of_its_own_is_one_icon_and_goes_whole_when_its_holder_takes_another_kind()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var globals = Globals.Instance!;
        var keptPack = globals.ClonePackData;
        // Naming a bag makes the flying clone carry a second object. The pack data is global, so
        // the former value is kept and put back.
        globals.ClonePackData = new ClonePackData("Bag", "Mossback_1", 1f, ABagName: "Dreamflower_1");
        try
        {
            var holder = Holder(100, 100);
            var clone = DrawnObject.CreateIcon_ForVitr(Globals.k_cloneFlyingBlueprint, holder, true)!;
            var held = new List<DrawnObject>();
            // Inactive nodes are searched too, so a hidden leftover would also be found.
            holder.Node.GetComponentsInChildren(held, true);
            Assert.True(held.Count == 2, "the clone's icon carries its bag's picture");
            // The nested bag must not make the holder think it holds another kind, or it would
            // build the clone again on each request.
            Assert.Same(clone, DrawnObject.CreateIcon_ForVitr(Globals.k_cloneFlyingBlueprint, holder, true));
            var next = DrawnObject.CreateIcon_ForVitr("Dreamflower_2", holder, false)!;
            host.Step(2);
            Assert.DoesNotContain(Reported(), m => m.Contains("multiple Drawn Objects", StringComparison.Ordinal));
            held.Clear();
            holder.Node.GetComponentsInChildren(held, true);
            // Both the clone and its bag must be gone, leaving just the new icon.
            Assert.Equal([next], held.Where(o => !o.IsDestroyed));
        }
        finally { globals.ClonePackData = keptPack; }
    }

    /// <summary>A screen that takes its icons away as it is destroyed, as the book and discovery screens do.</summary>
    private sealed class IconScreen : Component
    {
        public DrawnObject? Icon;
        /// <summary>
        /// Runs in the middle of the screen's own destruction, so the icon is asked to go while its
        /// parents are already going.
        /// </summary>
        protected override void OnDestroy() => Icon?.DestroyDrawnObject_UI_Icon();
    }

    [Fact]
    public void An_icon_taken_away_while_its_screen_is_destroyed_goes_down_with_the_screen_and_leaves_no_node_behind()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var holder = Holder(100, 100);
        // Put on the panel above the holder, so that destroying the screen's node takes the holder
        // and the icon down with it.
        var screen = holder.Node.Parent!.AddComponent<IconScreen>();
        screen.Icon = DrawnObject.CreateIcon_ForVitr("Dreamflower_1", holder, false)!;
        var anchor = screen.Icon.Icon_SuperRootForAnchor!;
        Assert.NotNull(anchor.GetComponent<SceneNodeDestoryLogic>());

        SceneNode.DestroyImmediate(screen.Node);
        host.Step();
        Assert.True(anchor.IsDestroyed);
        Assert.True(screen.Icon.m_destroyedProperly);
        // An anchor detached from a dying parent would end up at the root of the scene, so the
        // roots are searched for it by name and for any destroyed node.
        Assert.DoesNotContain(Scenes.ActiveScene.RootNodes, n => n.Name == "SuperRootForAnchor" || n.IsDestroyed);

        // taken away on its own, the anchor leaves its holder at once
        var holder2 = Holder(100, 100);
        var icon = DrawnObject.CreateIcon_ForVitr("Dreamflower_1", holder2, false)!;
        var anchor2 = icon.Icon_SuperRootForAnchor!;
        // Here the holder lives on, so the anchor can be detached immediately although its
        // destruction still waits for the next frame.
        icon.DestroyDrawnObject_UI_Icon();
        Assert.Null(anchor2.Parent);
        host.Step();
        Assert.True(anchor2.IsDestroyed);
        Assert.DoesNotContain(Scenes.ActiveScene.RootNodes, n => n.IsDestroyed);
    }

    [Theory]
    [InlineData("Ravovidu_Grass_Nest")]
    [InlineData("Premium_2_Root")]
    public void A_picture_icon_fits_its_drawn_part_to_the_box_and_centres_it(string name)
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var holder = Holder(110, 110);
        var icon = DrawnObject.CreateIcon_ForVitr(holder, name)!;
        var sprite = icon.GetComponent<SpriteRenderer>()!.Sprite!;
        // The drawn part's edges as shares of the sprite: X to Z across, Y to W upward. A sprite
        // shown 200 wide and drawn from 0.25 to 0.75 has w = 100.
        var a = OpaqueArea.Of(sprite);
        var size = sprite.WorldSize * icon.LocalScale.X;
        float w = size.X * (a.Z - a.X), h = size.Y * (a.W - a.Y);
        // the larger side of the drawn part meets the box, the other stays inside it
        Assert.Equal(110f, MathF.Max(w, h), 0.5f);
        Assert.True(MathF.Min(w, h) <= 110.5f);
        // The middle of the drawn part, measured from the holder. If that middle is at 0.6 of a
        // sprite 100 wide with its pivot at 0.5, it lies 10 to the right, so the icon must stand
        // at −10 to bring it to zero.
        float cx = icon.LocalPosition.X + ((a.X + a.Z) / 2f - sprite.Pivot.X) * size.X;
        float cy = icon.LocalPosition.Y + ((a.Y + a.W) / 2f - sprite.Pivot.Y) * size.Y;
        Assert.Equal((0f, 0f), (MathF.Round(cx, 2), MathF.Round(cy, 2)));
        host.Step(2);
        // the box's own fit does not undo it
        Assert.Equal(size, sprite.WorldSize * icon.LocalScale.X);
    }

    [Fact]
    public void An_icons_idle_sway_is_kept_inside_the_box_the_sway_itself_reaches()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var icon = DrawnObject.CreateIcon_ForVitr("Dreamflower_1", Holder(100, 100), false)!;
        var sway = icon.BaseAnimComponent!;
        Assert.True(sway.m_pullOverallMovementScaleFactorFromRoot, "the sway follows the icon's size");
        // The sway runs from rest to these offsets, so the picture may move from 0 to 0.2 across
        // and from −0.1 to 0 upward.
        sway.m_TweenPosX = 0.2f;
        sway.m_TweenPosY = -0.1f;
        var rest = icon.m_originalPosition;
        var picture = icon.m_localPositionAnimTarget!;
        host.Step(6);
        Assert.NotNull(icon.GetComponent<Component_LocalPositionFixer>()!.m_allowedTweenMovementBounds);
        // Each axis is held on its own: (1, 1) comes back to (0.2, 0) and (−1, −1) to (0, −0.1),
        // while a place already inside the range is left as it is.
        foreach (var (to, expected) in new[] { (new Vector2(1, 1), new Vector2(0.2f, 0)), (new Vector2(-1, -1), new Vector2(0, -0.1f)), (new Vector2(0.1f, -0.05f), new Vector2(0.1f, -0.05f)) })
        {
            picture.LocalPosition = new Vector3(rest.X + to.X, rest.Y + to.Y, rest.Z);
            host.Step();
            Assert.Equal(rest.X + expected.X, picture.LocalPosition.X, 4);
            Assert.Equal(rest.Y + expected.Y, picture.LocalPosition.Y, 4);
        }
    }

    [Fact]
    public void A_name_that_is_no_kind_shows_a_one_by_one_stand_in()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var holder = Holder(100, 100);
        var icon = DrawnObject.CreateIcon_ForVitr("No_Such_Kind", holder, false)!;
        Assert.True(icon.IsTemporary);
        Assert.Equal((1, 1), (icon.WidthCell, icon.HeightCell));
        Assert.Equal(MatchStateID.Icon, icon.MatchState);
        Assert.Equal("No_Such_Kind", icon.BlueprintName);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.5f)]
    public void A_tall_object_in_a_square_box_fills_the_height_and_keeps_its_shape_and_a_flip_mirrors_it(bool flipX, float scale)
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var holder = Holder(120, 120);
        holder.m_scale = scale;
        // The long overload is used because it is the one here that takes the flip.
        var icon = DrawnObject.CreateIcon_ForVitr("Dreamflower_1", holder, false, false, RenderQueueModifierID.FRONT, true,
            SortOrderTransferTypeID.CollapseToZ, false, false, flipX, false, false)!;
        icon.Node.LocalScale = new Vector3(icon.Node.LocalScale.X, icon.Node.LocalScale.Y * 3, 1);   // make it tall
        // The bounds are measured again after the stretch and before the fit, so that the shape to
        // be kept is known.
        holder.UpdateBoundInfo();
        float aspect = holder.DrawnObjectBounds.Size.Y / holder.DrawnObjectBounds.Size.X;
        Assert.True(aspect > 1.2f);
        host.Step(2);

        Assert.True(holder.IsStarted);
        var b = holder.DrawnObjectBounds;
        // The height decides the fit. At a scale of 0.5 it is 60, and an object twice as tall as
        // wide would then be 30 across.
        Assert.Equal(120 * scale, b.Size.Y, 1);
        Assert.Equal(120 * scale / aspect, b.Size.X, 1);
        Assert.Equal(0, b.Center.X, 1);
        Assert.Equal(0, b.Center.Y, 1);
        // The mirror is a negative X scale on the inner root, while the measured bounds above stay
        // positive.
        Assert.Equal(flipX, icon.m_root!.LocalScale.X < 0);
    }

    [Theory]
    [InlineData(440, true)]
    [InlineData(120, true)]
    [InlineData(50, false)]     // shown under its own pixels: as it was
    public void An_object_in_a_large_box_is_drawn_at_the_pixels_it_is_shown_at(int box, bool magnified)
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        // At half a pixel a unit the boxes of 440, 120 and 50 are 220, 60 and 25 screen pixels
        // wide.
        var root = UiRoot.Create("Under", 1440);                 // half a pixel a unit at 720 lines
        var holder = Holder(box, box);
        holder.Node.Parent!.SetParent(root.Node, false);
        DrawnObject.CreateIcon_ForVitr("Dreamflower_1", holder, false);
        host.Step(2);
        Assert.True(holder.IsStarted);
        float ppu = root.PixelSizeInverse, most = 0;
        bool redrawn = false;
        var renderers = new List<SpriteRenderer>();
        holder.Node.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
            if (r.Sprite is { } s && !DrawnObject.IsShadow(r) && r.IsActiveAndEnabled)
            {
                // Screen pixels for each pixel of art: the world width is brought into the
                // holder's units, turned into screen pixels and divided by the sprite's own width.
                // A part 220 units wide at half a pixel a unit, from art 55 pixels wide, gives 2.
                // Shadows and hidden parts are left out.
                most = MathF.Max(most, MathF.Abs(Vector3.TransformNormal(new Vector3(r.Bounds.Size.X, 0, 0), holder.Node.WorldToLocal).X) * ppu / s.Rect.Width);
                // Sharper drawings carry an @ and their factor in the name, as in Starmane_2@2x.
                redrawn |= s.Name.Contains('@');
            }
        var b = holder.DrawnObjectBounds;
        float filled = MathF.Max(b.Size.X, b.Size.Y) / box;
        string seen = FormattableString.Invariant($"drawn {most:F2} screen pixels a pixel, filling {filled:F2} of its box");
        // Its recipe drawn again at more pixels; what is still magnified past the sharp zoom is held there, but never
        // under half its box.
        Assert.Equal(magnified, redrawn);
        // Either the zoom is within its limit, or the object was already shrunk to the least share
        // of the box and may go over it.
        Assert.True(most <= DrawnPart.MostZoom + 0.01f || MathF.Abs(filled - DrawnPart.LeastFitShare) < 0.01f, seen);
        Assert.True(filled >= DrawnPart.LeastFitShare - 0.01f, seen);
        // Without magnification there is nothing to hold back, so the object fills its box.
        if (!magnified) Assert.Equal(1f, filled, 2);
        SceneNode.Destroy(root.Node);
    }

    [Fact]
    public void A_flat_chest_fills_the_width_of_its_season_reward_cell()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var holder = Holder(ModalSeasonPass.ObjectBoxW, ModalSeasonPass.ObjectBoxH);
        DrawnObject.CreateArtIcon_ForVitr("TreasureChest_1", holder, false);
        // The width is asked for as a share of the column, because fitting into a square would
        // leave a flat chest small; the height must still stay inside the box.
        host.Step(2);
        // The cell's panel is the column less 30; the chest, wider than tall, spans most of it, not a square's middle.
        Assert.True(holder.DrawnObjectBounds.Size.X >= 0.8f * (ModalSeasonPass.ColumnW - 30), $"{holder.DrawnObjectBounds.Size.X:F0} wide");
        Assert.True(holder.DrawnObjectBounds.Size.Y <= ModalSeasonPass.ObjectBoxH + 0.5f);
    }

    [Fact]
    public void A_sharper_drawing_is_the_same_picture_at_more_pixels_and_the_same_size()
    {
        using var host = StartWithRepoContent();
        var plain = Sprites.Find("Starmane_2")!;
        var name = ArtLibrary.SharperName("Starmane_2", 2);
        Assert.Equal("Starmane_2@2x", name);
        var sharp = Sprites.Find(name!)!;
        // Twice the pixels with the same world size means that the sharper sprite can replace the
        // plain one without moving or resizing anything.
        Assert.Equal(plain.Rect.Width * 2, sharp.Rect.Width);
        Assert.Equal(plain.WorldSize, sharp.WorldSize);
        Assert.Equal(OpaqueArea.ArtOf(plain).X, OpaqueArea.ArtOf(sharp).X, 1);
        // Only what a recipe draws, and only so far.
        Assert.Null(ArtLibrary.SharperName("Starmane_2", 1));
        Assert.Null(ArtLibrary.SharperName("Starmane_2", ArtLibrary.MostSharper + 1));
        // A name that already carries a factor is refused, so factors cannot pile up on one
        // another.
        Assert.Null(ArtLibrary.SharperName(name!, 2));
        Assert.Null(ArtLibrary.SharperName("No_Such_Art_Anywhere", 2));
    }

    [Fact]
    public void Bottom_alignment_puts_the_object_on_the_box_floor()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var holder = Holder(200, 100);
        DrawnObject.CreateIcon_ForVitr("Dreamflower_1", holder, true);
        host.Step(2);
        var b = holder.DrawnObjectBounds;
        // The holder's origin is its middle, so a box 100 high has its floor at −50.
        Assert.Equal(-50, b.Min.Y, 1);
    }

    [Fact]
    public void An_object_without_width_is_tried_again_each_frame_until_it_has_one()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var holder = Holder(100, 100);
        var icon = DrawnObject.CreateIcon_ForVitr("Dreamflower_1", holder, false)!;
        var was = icon.m_root!.LocalScale;
        // An object of zero width gives the fit nothing to scale by. The holder must wait without
        // starting and without reporting an error, then fit in the first frame after the width
        // returns.
        icon.m_root.LocalScale = new Vector3(0, was.Y, 1);
        host.Step(3);
        Assert.False(holder.IsStarted);
        Assert.Empty(Reported());
        icon.m_root.LocalScale = was;
        host.Step();
        Assert.True(holder.IsStarted);
    }

    [Fact]
    public void Queued_icons_come_one_a_frame_after_a_first_wait()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var holders = new[] { Holder(100, 100), Holder(100, 100), Holder(100, 100) };
        // The routine runs on a component of its own, apart from the holders it fills.
        var runner = new SceneNode("Runner").AddComponent<Component_Vitr_DrawnObjectIcon>();
        runner.StartRoutine(DrawnObject.CreateIcon_ForVitrByQueue(new[] { "Dreamflower_1", "Dreamflower_2", "Pebble_1" }, holders, false));
        Assert.All(holders, h => Assert.Null(h.DrawnObj));                 // nothing in the frame it starts
        var counts = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            counts.Add(holders.Count(h => h.DrawnObj is not null));
        }
        // One more holder is filled in each frame until all three are, and further frames add
        // nothing.
        Assert.Equal(new[] { 1, 2, 3, 3, 3 }, counts);
        Assert.Equal("Pebble_1", holders[2].DrawnObj!.Definition!.BlueprintName);
    }

    [Fact]
    public void World_space_particles_take_the_icons_scale_and_local_ones_are_left_to_the_hierarchy()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var holder = Holder(40, 40);
        var icon = DrawnObject.CreateIcon_ForVitr("Dreamflower_2", holder, false)!;
        var world = new SceneNode("Sparkle", icon.m_root!).AddComponent<ParticleSystem>();
        // World-space particles do not follow the scale of their parents, so the fit has to change
        // their numbers itself. At a scale of 0.5, sizes of 2 to 4 become 1 to 2 and a length of 3
        // becomes 1.5. The local system keeps its 2, since scaling it as well would count the
        // scale twice.
        world.Main.SimulationSpace = ParticleSimulationSpace.World;
        world.Main.StartSize = new MinMax(2, 4);
        world.Shape.Length = 3;
        var local = new SceneNode("Glow", icon.m_root!).AddComponent<ParticleSystem>();
        local.Main.StartSize = 2;
        host.Step(2);
        Assert.True(holder.IsStarted);
        float s = icon.m_root!.LocalScale.X;
        // At a scale of 1 the checks below would pass even if nothing had been scaled.
        Assert.NotEqual(1f, s, 2);
        Assert.Equal((2 * s, 4 * s), (world.Main.StartSize.Min, world.Main.StartSize.Max));
        Assert.Equal(3 * s, world.Shape.Length, 4);
        Assert.Equal(2f, local.Main.StartSize.Min);
    }

    [Fact]
    public void A_tap_on_an_icon_opens_its_kinds_details_past_the_early_guide_and_the_guide_tip_before()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var holder = Holder(100, 100);
        DrawnObject.CreateIcon_ForVitr("Pebble_2", holder, false);
        var shown = new List<PopupDefinition>();
        int tips = 0;
        // Both hooks are static, so recorders stand in for the real popups and the defaults are
        // restored in the finally block.
        IconDetail.Show = shown.Add;
        IconDetail.ShowGuideTip = () => tips++;
        try
        {
            // At Step20 the tap gives only the tip; with no guide step it gives only the details.
            // Each tap must raise one count and leave the other alone.
            GuideManager.Instance.currentStep = GuideStep.Step20;
            holder.ShowIconDetailInfo();
            Assert.Equal((0, 1), (shown.Count, tips));
            GuideManager.Instance.currentStep = GuideStep.StepNone;
            holder.ShowIconDetailInfo();
            var d = Assert.IsType<DrawnobjectDetailViewDef>(Assert.Single(shown));
            Assert.Equal("Pebble_2", d.FocalObjectDefinition!.BlueprintName);
            Assert.Equal(d.Kind.InfoPanelHeadlineText, d.HeaderText);

            var empty = Holder(100, 100);
            empty.ShowIconDetailInfo();                                   // nothing held: nothing to show
            Assert.Single(shown);
        }
        finally
        {
            IconDetail.RestoreDefaults();
        }
    }
}
