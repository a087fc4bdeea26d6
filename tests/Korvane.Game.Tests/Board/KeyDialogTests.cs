/*
 * Builds the key dialog directly from its template and checks the layout, pictures, colours, find
 * button and search results it gives. The dialog takes its input from static state: the target's
 * name through a delegate, the shown key name and the current level. The constructor points the
 * delegate at this class and clears the rest, a test then sets the target and the zone before it
 * calls Open, and Dispose puts the statics back. The first test goes through a popup manager
 * instead, and the last two call static methods of the dialog or its search without opening it.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Merge;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Board;

/// <summary>The key dialog: its layout by zone and target, its colours, and which objects its find button offers.</summary>
public sealed class KeyDialogTests : MergeTest
{
    /// <summary>
    /// The delegate installed in the constructor reads this field at each call, so a test that
    /// assigns it before Open changes the target without installing a new delegate.
    /// </summary>
    private string target = "Dreamflower_4";

    public KeyDialogTests()
    {
        Modal_MysticCloudLock.HudTargetName = () => target;
        Modal_MysticCloudLock.ShownKeyName = "";
        Game.CurrentLevel = null;
    }

    /// <summary>
    /// The delegate captures this instance, so it is replaced with the lookup through the level's
    /// HUD, which gives an empty name when there is no HUD. Left in place, it would feed this
    /// test's target to later tests.
    /// </summary>
    public override void Dispose()
    {
        Modal_MysticCloudLock.HudTargetName = () => InLevel_UIEventHandler.Current?.TargetName ?? "";
        Game.CurrentLevel = null;
        GuideManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Register comes first because the template is instantiated by name. No popup manager shows
    /// the dialog here, so Init is called by hand with a definition.
    /// </summary>
    private static Modal_MysticCloudLock Open()
    {
        Modal_MysticCloudLock.Register();
        var node = Templates.Instantiate(Modal_MysticCloudLock.Template, null)!;
        var popup = node.GetComponent<Modal_MysticCloudLock>()!;
        popup.Init(new PopupDefinition(Modal_MysticCloudLock.Template));
        return popup;
    }

    /// <summary>
    /// The level is constructed, not loaded, and gets just the two zone numbers. Call this before
    /// Open, which reads the current level as it lays the dialog out.
    /// </summary>
    private static void InZone(int current, int max)
    {
        var level = new Level("KeyFixture");
        level.Data.MaxZoneID = max;
        level.CurrentZone = current;
        Game.CurrentLevel = level;
    }

    [Fact]
    public void A_tap_on_a_key_lying_on_the_board_opens_the_key_dialog_over_what_shows_closed_by_a_tap_outside()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: false);
        var popups = new SceneNode("Popups").AddComponent<PopupManager>();
        host.Step();
        var key = DrawnObject.Create("Key_Cloud_Dungeon")!;
        // The operation is run directly, without a pointer hit, so the tap component must exist
        // and its owner must be set by hand to tell the operation which key was tapped.
        var tap = key.Node.GetComponent<Component_OnTapBehavior>() ?? key.Node.AddComponent<Component_OnTapBehavior>();
        tap.m_owner = key;
        Component_OnTapBehavior.FindTapOperation("CustomCall_KeyTapped_CloudDungeon")!.RunTap!(tap);
        var shown = popups.GetPopup();
        Assert.NotNull(shown);
        var dialog = Assert.IsType<Modal_MysticCloudLock>(shown!.Popup);
        Assert.True(shown.PopupDefinition.ReactExternalTap, "a tap outside closes it");
        Assert.Equal(PopupDefinition.BackdropMode.Special, shown.PopupDefinition.BackdropColourMode);
        Assert.Equal(target, dialog.ShownTarget);
    }

    /// <summary>
    /// The zone decides before the kind does. The statue in zone 3 of 3 gets the statue layout, but
    /// the same statue in zone 1 of 3 gets the general one, as does the flower in zone 0 of 3.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "Dreamflower_4", "lighthouse")]
    [InlineData(3, 3, "Obj_TerraStatue_1", "statue")]
    [InlineData(1, 3, "Obj_TerraStatue_1", "general")]
    [InlineData(0, 3, "Dreamflower_4", "general")]
    public void The_last_zone_shows_the_time_limit_layout_and_a_statue_target_its_own(int current, int max, string kind, string layout)
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: false);
        target = kind;
        InZone(current, max);
        var popup = Open();
        Assert.Equal(layout, popup.ShowsStatue ? "statue" : popup.ShowsLighthouse ? "lighthouse" : popup.ShowsGeneral ? "general" : "none");
    }

    /// <summary>
    /// The key's pictures and the recipe's fill their boxes by their drawn art: a sprout drawn small on its canvas,
    /// over its ground shadow, was a speck in the recipe row and a small figure in the key's panels. Its shadow is
    /// narrowed to it, not left as wide as the canvas it was made for.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "Dreamflower_2")]
    [InlineData(0, 3, "Dreamflower_2")]
    public void The_key_s_pictures_fill_their_boxes_by_their_art(int current, int max, string kind)
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: false);
        target = kind;
        InZone(current, max);
        var popup = Open();
        host.Step(3);
        var icons = new List<Component_Vitr_DrawnObjectIcon>();
        popup.Node.GetComponentsInChildren(icons);
        // Pictures in hidden layouts or without an object have no art to measure. At least two
        // must remain, or the loop below would prove little.
        icons.RemoveAll(i => !i.Node.ActiveInHierarchy || !i.HasDrawnObject);
        Assert.True(icons.Count >= 2, $"{icons.Count} pictures shown");
        int shadows = 0;
        foreach (var icon in icons)
        {
            Assert.InRange(Events.Roulette.SurpriseRouletteScreenTests.ArtFill(icon), 0.6f, 1.01f);
            // Its ground shadow stays under it: no smudge wider than the sprout.
            var renderers = new List<Renderer>();
            icon.DrawnObj!.m_root!.GetComponentsInChildren(renderers);
            foreach (var shadow in renderers.Where(DrawnObject.IsShadow))
            {
                shadows++;
                // The shadow's width is turned into the icon's own units, so that it can be
                // compared with the object's bounds there. TransformNormal leaves out translation,
                // and the absolute value covers a mirrored scale.
                float width = MathF.Abs(Vector3.TransformNormal(new Vector3(shadow.Bounds.Size.X, 0, 0), icon.Node.WorldToLocal).X);
                Assert.InRange(width, 1f, icon.DrawnObjectBounds.Size.X + 0.5f);
            }
        }
        // Without this count the check on shadow widths would pass when no shadow was found at
        // all.
        Assert.True(shadows > 0, "no picture stands on a shadow");
    }

    [Fact]
    public void The_lock_picture_keeps_each_sprite_s_own_red_green_and_blue()
    {
        using var host = StartWithRepoContent();
        var root = new SceneNode("Lock");
        var a = root.AddComponent<SpriteRenderer>();
        a.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var b = new SceneNode("Child", root).AddComponent<SpriteRenderer>();
        b.Color = new Color(0.9f, 0.1f, 0.5f, 1f);

        // Just the alpha is replaced, by 80/255 (about 0.31), and the child's sprite gets it too.
        // A single tint for the whole lock would lose the two different colours.
        Modal_MysticCloudLock.Recolour(root, Modal_MysticCloudLock.k_lockAlpha);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 80f / 255f), a.Color);
        Assert.Equal(new Color(0.9f, 0.1f, 0.5f, 80f / 255f), b.Color);
    }

    [Theory]
    [InlineData(GuideStep.Step19, false)]
    [InlineData(GuideStep.Step19A, true)]
    [InlineData(GuideStep.StepNone, true)]
    public void The_find_button_waits_for_the_guide_to_pass_its_key_step(GuideStep step, bool shown)
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: false);
        // The guide's step is set before Open because the button's visibility is read straight
        // after the dialog is initialised, with no frame stepped between.
        GuideManager.Instance.CurrentGuideStep = step;
        InZone(1, 1);
        Assert.Equal(shown, Open().findButton!.Node.ActiveSelf);
    }

    [Fact]
    public void Find_offers_objects_on_dead_land_first_and_never_one_under_fog_or_frost_or_a_silhouette()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: false);
        // Objects are placed while their cells are still open land; the cell is turned dead,
        // frozen or fogged afterwards, since dead land does not accept a new object.
        var living = Place("Dreamflower_3", 0, 0);
        var dead = Place("Dreamflower_3", 1, 0);
        At(1, 0).MakeDead(1);
        var frozen = Place("Dreamflower_3", 2, 0);
        At(2, 0).FrozenCell(true);
        var fogged = Place("Dreamflower_3", 3, 0);
        At(3, 0).FogCell(true);
        var silhouette = Place("Dreamflower_3", 0, 1);
        silhouette.iskeyObject = true;
        Place("Dreamflower_2", 3, 2);                   // a lower flower of the chain on open land
        var def = MatchObjectDefinition.Definitions["Dreamflower_3"];

        // The living flower was placed first yet is expected second, so the order comes from the
        // land and not from placement. Dreamflower_2 is absent because the exact kind was found.
        var found = Modal_MysticCloudLock.OnSearchCell(new List<DrawnObject>(), def);
        Assert.Equal(new[] { dead, living }, found);

        // With none of the kind on open land, anything of its chain on the board is offered, dead land first.
        var chainOnly = Modal_MysticCloudLock.OnSearchCell(new List<DrawnObject>(), MatchObjectDefinition.Definitions["Dreamflower_4"]);
        Assert.Equal(new[] { dead, living }, chainOnly.Where(o => o.KindName == "Dreamflower_3"));
        Assert.Contains(chainOnly, o => o.KindName == "Dreamflower_2");
    }
}
