/*
 * Plays the opening level through the real start-up and the simulated pointer, and checks what the
 * player is told about the keyhole. Each test first calls LandInFirstLevel, then finds the
 * keyhole, the HUD or a piece on the live board and acts on it by screen position. Taps and drags
 * need stepped frames before their results can be read, so waits stand between action and
 * assertion. KeyFinder, CloudDungeon and the dialog hold static state, which is reset before and
 * after each test.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Board;

/// <summary>
/// The first level as a new player meets it, with the pointer: the keyhole's dialog and its find button, a wrong
/// object dropped on the keyhole, the labelled to-win disc and its panel, and the goal panels of the goal row.
/// </summary>
public sealed class KeyholeFirstLevelTests : BootTest
{
    /// <summary>
    /// The kind the level's keyhole takes and the kind that merges into it. Both must agree with
    /// the level's content.
    /// </summary>
    private const string Key = "Dreamflower_2", MadeFrom = "Dreamflower_1";

    /// <summary>
    /// The reset runs here as well as in Dispose, so a key pointed at by some earlier test class
    /// cannot pass for this test's result.
    /// </summary>
    public KeyholeFirstLevelTests() => ResetKeyhole();

    public override void Dispose()
    {
        ResetKeyhole();
        base.Dispose();
    }

    private static void ResetKeyhole()
    {
        Modal_MysticCloudLock.ShownKeyName = "";
        KeyFinder.ResetForTests();
        CloudDungeon.ResetForTests();
    }

    /// <summary>
    /// The flag is set before StartGame so that the start leads into the first level. Landing means
    /// the state is InLevel, a session exists and no transition is showing; a missing transition
    /// counts as not showing. The ID check makes a landing in another level fail here and not later
    /// in a puzzling place.
    /// </summary>
    private Level LandInFirstLevel()
    {
        NewPlayerStart.InFirstLevel = true;
        StartGame();
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null && Game.Instance?.Transition is not { IsShown: true },
            "the first level");
        Host.Step(2);
        var level = Game.CurrentLevel!;
        Assert.Equal("Level_Start_1", level.ID);
        return level;
    }

    /// <summary>
    /// Turns a world point into the pointer's screen coordinates by the main camera as it stands
    /// now, so convert just before use and not before the camera moves.
    /// </summary>
    private static Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Finds a keyhole that is still locked and throws when there is none. Keep the returned cell
    /// in a variable if the test goes on to open it.
    /// </summary>
    private static Cell Keyhole() => CampSession.Current!.Board.AllCells.First(c => c.IsKeyhole && !c.IsUnlocked);

    /// <summary>
    /// IsType wants the exact type, so a subclass fails, and so does no popup at all.
    /// </summary>
    private static T Top<T>() where T : Popup => Assert.IsType<T>(PopupManager.Instance!.CurrentlyShowingPopup);

    private static string Name(string kind) => MatchObjectDefinition.Definitions[kind].Name;

    [Fact]
    public void The_keyhole_dialog_shows_the_key_and_what_merges_into_it_and_find_points_at_those_pieces()
    {
        LandInFirstLevel();
        var hole = Keyhole();
        Host.Pointer.Tap(Screen(hole.KeyObjectSilhoutte!.Node.Position + new Vector3(0, 0.3f, 0)));
        Host.StepSeconds(0.5);
        var dialog = Top<Modal_MysticCloudLock>();

        // Both pictures hold the key, the dimmed one and the whole one, with its name and its recipe under them.
        Assert.True(dialog.ShowsLighthouse);
        Assert.Equal(Key, dialog.m_drawnIcon_lock_lighthouse!.BlueprintNameOfDrawnObject);
        Assert.Equal(Key, dialog.m_drawnIcon_howTo_lighthouse!.BlueprintNameOfDrawnObject);
        Assert.Equal(Name(Key), dialog.m_label_keyName!.Text);
        Assert.True(dialog.m_recipeRow!.ActiveInHierarchy);
        Assert.Equal(MadeFrom, dialog.m_drawnIcon_recipe!.BlueprintNameOfDrawnObject);
        // The expected text takes its count from the same constant the finder uses, and Contains
        // leaves the wording around it free.
        Assert.Contains(KeyFinder.k_piecesPerMerge + " × " + Name(MadeFrom), dialog.m_label_recipe!.Text);

        // No key on the board yet: find closes the dialog and points at a piece that merges into it.
        Host.TapOn(dialog.findButton!.Node);
        Host.StepSeconds(0.5);
        Assert.False(PopupManager.Instance!.AreAnyPopupsShowing);
        var pointed = KeyFinder.LastPointedAt;
        Assert.NotNull(pointed);
        Assert.Equal(MadeFrom, pointed!.BlueprintName);
        Assert.True(pointed.HasTapArrow, "the piece has no arrow over it");
        // The tap on the button did not reach the board under it.
        Assert.Null(MasterObjectMover.Instance.ActiveObject);

        // With the key itself on open land, find points at the key.
        var board = CampSession.Current!.Board;
        // The key is put on a free one-cell spot near (4, 4): position first, then the cell, then
        // initialisation. Until now the board had no loose key, which is why the dialog's find
        // chose a piece to merge.
        var free = Globals.FindFreeMetaCellNear(board, board.GetCell(4, 4)!.Center, 1, 1, true)!;
        var key = DrawnObject.Create(Key)!;
        key.SetRootPosition(free.Center);
        key.OccupyMetaCell(free);
        key.MainInitialization();
        // The finder is called directly this time. Assert.Same wants this very object, so the key
        // must now win over the pieces that merge into it.
        Assert.True(KeyFinder.Find(Key));
        Assert.Same(key, KeyFinder.LastPointedAt);
    }

    [Fact]
    public void Making_the_key_by_a_merge_points_arrows_at_the_keyhole_and_the_key_and_landing_it_there_takes_them_away()
    {
        LandInFirstLevel();
        var hole = Keyhole();
        var hud = InLevel_UIEventHandler.Current!;
        Assert.Same(hole.KeyObjectSilhoutte, hud.keyObj);
        Assert.Equal(Key, hud.TargetName);

        // Two flowers side by side near the keyhole; the third is dragged in beside them by the pointer.
        var board = CampSession.Current!.Board;
        // A null cell counts as not free, so a run that reaches the board's edge is refused. The
        // checks in the query below stop at the first failure, which keeps c.Right!.Right from
        // being read through a null.
        bool Free(Cell? c) => c is not null && c.Occupant is null && !c.Dead && !c.Fogged && !c.isFrozen && !c.IsKeyhole;
        // Picks the left cell of three free cells side by side, nearest the keyhole. The first two
        // get flowers and the third is where the drag ends.
        var row = board.AllCells.Where(c => Free(c) && Free(c.Right) && Free(c.Right!.Right))
            .OrderBy(c => Vector2.Distance(c.Center, hole.Center)).First();
        // The third flower must not already stand in line with the pair. With the three cells at x
        // = 3, 4 and 5, the tests on c.Right and c.Left also rule out x = 2 and x = 6 of that row.
        var from = board.AllCells.Where(c => Free(c) && c != row && c != row.Right && c != row.Right!.Right && c.Left != row.Right!.Right && c.Right != row)
            .OrderBy(c => Vector2.Distance(c.Center, row.Center)).First();
        DrawnObject Put(Cell c)
        {
            var o = DrawnObject.Create(MadeFrom)!;
            o.SetRootPosition(c.Center);
            o.OccupyMetaCell(new MetaCell(c));
            o.MainInitialization();
            return o;
        }
        Put(row);
        Put(row.Right!);
        var third = Put(from);
        Host.Step(2);
        Host.Pointer.Drag(Screen(third.Node.Position + new Vector3(0, 0.2f, 0)), Screen(new Vector3(row.Right!.Right!.Center, 0)), 16);
        Host.StepUntil(() => hud.targetArrowTip.IsAlive(), 400, "the merge to make the key");

        // The merge hands nothing back to the test, so its product is found through the arrow hung
        // on it: on the arrow's parent itself, or else among that parent's children.
        var parent = hud.targetArrowTip!.Parent!;
        var made = parent.GetComponent<DrawnObject>() ?? parent.GetComponentInChildren<DrawnObject>()!;
        Assert.Equal(Key, made.BlueprintName);
        Assert.True(made.CreatedByMatch);
        // Despite the names, keyArrowTip stands over the silhouette on the keyhole (hud.keyObj),
        // while targetArrowTip hangs on the newly made key.
        Assert.True(hud.keyArrowTip.IsAlive(), "no arrow over the key");
        Assert.True(hud.keyArrowTip!.Position.Y > hud.keyObj!.Node.Position.Y, "the arrow is not over the key");
        Assert.NotNull(hud.keyArrowTip.GetComponent<BouncingArrow>());

        // The new key goes onto its keyhole: both arrows are gone.
        Host.StepUntil(() => made.MatchState == MatchStateID.Idle, 300, "the new key at rest");
        Host.Pointer.Drag(Screen(made.Node.Position + new Vector3(0, 0.2f, 0)), Screen(new Vector3(hole.Center + new Vector2(0, -0.25f), 0)), 16);
        // Idle alone was already true before the drag, so the anchor cell is checked with it. The
        // extra step afterwards gives the HUD a frame to take the arrows away.
        Host.StepUntil(() => made.MatchState == MatchStateID.Idle && made.m_metaCell?.Anchor == hole, 300, "the key on its keyhole");
        Host.Step();
        Assert.False(hud.keyArrowTip.IsAlive());
        Assert.False(hud.targetArrowTip.IsAlive());
    }

    [Fact]
    public void A_wrong_object_dropped_on_the_keyhole_says_what_the_keyhole_takes_and_leaves_no_red_mark()
    {
        LandInFirstLevel();
        var hole = Keyhole();
        // Chooses the living flower nearest the keyhole that stands on a cell. It is the kind that
        // merges into the key, so the keyhole must refuse even a piece from the key's own chain.
        var flower = DrawnObject.GetAllDrawnObjects()
            .Where(o => o.BlueprintName == "Dreamflower_1" && !o.Dead && o.m_metaCell is { HasCell: true })
            .OrderBy(o => Vector2.Distance(o.Position2D, hole.Center)).First();

        // The button stays down after the move, because the red mark has to be read while the
        // object is still held over the keyhole. Up follows once that has been checked.
        Host.Pointer.Down(Screen(flower.Node.Position + new Vector3(0, 0.2f, 0))).MoveTo(Screen(new Vector3(hole.Center, 0)), 16);
        Host.Step(20);
        Assert.True(hole.HighlightedRed, "the keyhole is not marked while the wrong object is over it");
        Host.Pointer.Up();
        Host.StepSeconds(1);

        Assert.False(hole.HighlightedRed, "the red mark stayed after the drag");
        Assert.False(hole.IsUnlocked);
        Assert.NotSame(flower, hole.Occupant);
        // It went back to the last square it passed over on the way.
        Assert.NotNull(flower.m_metaCell?.Anchor);
        Assert.NotSame(hole, flower.m_metaCell!.Anchor);
        // The scene is searched while the floating text is still alive, so a longer wait above
        // could miss it. Single with a condition also fails if the message is said twice.
        var texts = new List<FloatingText>();
        Scenes.FindAll(texts);
        var said = Assert.Single(texts, t => t.Text == CloudDungeon.WrongKeyText(hole));
        Assert.Contains(Name(Key), said.Text);
    }

    [Fact]
    public void The_to_win_disc_is_labelled_its_panel_tells_the_recipe_and_the_keyhole_and_each_goal_panel_explains_its_goal()
    {
        var level = LandInFirstLevel();
        var hud = InLevel_UIEventHandler.Current!;
        Assert.True(hud.ToWinDisc!.ActiveInHierarchy);
        Assert.Equal("To win", hud.ToWinDisc_Caption!.Text);

        Host.TapOn(hud.ToWinDisc.Find("Button_Orange")!);
        Host.StepSeconds(0.5);
        var panel = Top<Component_ToWinPanel>();
        Assert.Equal(Name(Key), panel.m_label_objectName!.Text);
        Assert.True(panel.m_recipeRow!.ActiveInHierarchy);
        Assert.Equal(MadeFrom, panel.m_drawnIcon_recipe!.BlueprintNameOfDrawnObject);
        Assert.Equal("Place it on the keyhole to win.", panel.m_label_howTo!.Text);
        // No loose key is on the board yet, so find closes the panel and settles on a piece that
        // merges into the key, just as the keyhole's own dialog does.
        Host.TapOn(panel.m_findButton!.Node);
        Host.StepSeconds(0.5);
        Assert.False(PopupManager.Instance!.AreAnyPopupsShowing);
        Assert.Equal(MadeFrom, KeyFinder.LastPointedAt?.BlueprintName);

        var goals = level.Data.ActiveStarGoals;
        // Slot i of the HUD is taken to show goal i, so the count is fixed before the loop walks
        // both lists by one index.
        Assert.Equal(3, goals.Count);
        for (int i = 0; i < goals.Count; i++)
        {
            Host.TapOn(hud.GoalSlots[i]!);
            Host.Step(5);
            Assert.True(hud.Universal_Goals_InfoPanel!.ActiveInHierarchy, "goal " + i + "'s panel did not open");
            Assert.Equal(goals[i].Text, hud.Universal_Goals_GoalTitle!.Text);
            // The title is not read twice; the panel says how to do the goal and what wins the level.
            Assert.False(hud.Universal_Goals_GoalText!.Node.ActiveInHierarchy && hud.Universal_Goals_GoalText.Text == goals[i].Text, "goal " + i + " repeats its title");
            Assert.True(hud.Universal_Goals_HelpText!.Node.ActiveInHierarchy && hud.Universal_Goals_HelpText.Text.Length > 0, "goal " + i + " has no help");
            Assert.True(hud.GoalIcon_Container!.ActiveInHierarchy, "goal " + i + " has no icon");
            Assert.True(hud.Universal_Goals_WinLine!.ActiveInHierarchy);
            // The line is the same for each goal: the level is won at the keyhole, whichever
            // goal's panel is open.
            Assert.Equal("To win: place 1 " + Name(Key) + " on the keyhole.", hud.Universal_Goals_WinText!.Text);
            Assert.True(hud.Universal_Goals_FindButton!.ActiveInHierarchy, "goal " + i + " has no find button");
            // A second tap on the same slot closes its panel. Each round must end closed, or the
            // next goal's checks would start from an open panel.
            Host.TapOn(hud.GoalSlots[i]!);
            Host.Step(2);
            Assert.False(hud.Universal_Goals_InfoPanel.ActiveInHierarchy);
        }

        // The first goal's find button closes the panel and the task finder points at its object.
        Host.TapOn(hud.GoalSlots[0]!);
        Host.Step(5);
        Host.TapOn(hud.Universal_Goals_FindButton!);
        Host.Step(5);
        Assert.False(hud.Universal_Goals_InfoPanel!.ActiveInHierarchy);
        // The goal's find is judged by the arrow on the board and not by KeyFinder.LastPointedAt.
        // It may choose whichever object of the goal's kind it likes.
        Assert.Contains(DrawnObject.GetAllDrawnObjects(), o => o.BlueprintName == goals[0].BlueprintName && o.HasTapArrow);
        // The global:: prefix is needed because inside this namespace the plain name Korvane means
        // Zarvo.Korvane.
        Assert.DoesNotContain(Host.Log, e => e.Level >= global::Korvane.Engine.LogLevel.Error);
    }

    /// <summary>The box of what an object's own sprite draws (its art, not the sprite's clear margin).</summary>
    private static Bounds Art(DrawnObject o) => OpaqueArea.DrawnBounds((SpriteRenderer)o.Renderer!);

    [Fact]
    public void The_to_win_find_points_at_the_sunpetal_with_the_arrow_just_over_its_art_and_no_other_piece_under_the_tip()
    {
        LandInFirstLevel();
        // The board holds no loose key (the guide's merge makes it) and many of the pieces that make it.
        Assert.DoesNotContain(KeyFinder.OnOpenLand(MatchObjectDefinition.Definitions[Key], new List<DrawnObject>()), o => true);

        Host.TapOn(InLevel_UIEventHandler.Current!.ToWinDisc!.Find("Button_Orange")!);
        Host.StepSeconds(0.5);
        Host.TapOn(Top<Component_ToWinPanel>().m_findButton!.Node);
        Host.StepSeconds(0.5);
        var sunpetal = Assert.IsAssignableFrom<DrawnObject>(KeyFinder.LastPointedAt);
        Assert.Equal(MadeFrom, sunpetal.BlueprintName);
        Assert.True(sunpetal.HasTapArrow);

        // The arrow's tip (its node; the drawing hangs above it) stands just over the visible flower, well under the top
        // of the sprite's box, which has a clear margin over the art.
        var tip = sunpetal.m_tapArrow!.Position;
        // Two heights for one sprite: the top of its visible art, and the top of its box with the
        // clear margin included.
        float artTop = Art(sunpetal).Max.Y, boxTop = sunpetal.Renderer!.Bounds.Max.Y;
        // A precondition for the next check. With art up to 2.0 and a box up to 2.5, a tip placed
        // by the box would be at 2.5, outside the allowed 2.0 to 2.3. With a margin under 0.3 the
        // two placements could not be told apart.
        Assert.True(boxTop - artTop > 0.3f, $"the Sunpetal's art reaches {artTop:0.00}, its box {boxTop:0.00}");
        Assert.InRange(tip.Y, artTop, artTop + 0.3f);
        Assert.Equal(sunpetal.Node.Position.X, tip.X, 2);
        // No other piece's art is under the tip: the player reads the arrow as pointing at the Sunpetal.
        foreach (var other in DrawnObject.GetAllDrawnObjects())
        {
            // Besides the flower itself and destroyed objects, this skips those without an enabled
            // sprite renderer. Art casts the renderer to SpriteRenderer and would throw on another
            // type.
            if (ReferenceEquals(other, sunpetal) || other.IsDestroyed || other.Renderer is not SpriteRenderer { IsActiveAndEnabled: true }) continue;
            var art = Art(other);
            // The box is stretched by 0.1 at the top, so a tip hovering just above another piece's
            // art also counts as pointing at it.
            Assert.False(tip.X >= art.Min.X && tip.X <= art.Max.X && tip.Y >= art.Min.Y && tip.Y <= art.Max.Y + 0.1f,
                $"the arrow's tip is on the art of {other.BlueprintName} at {other.Node.Position}");
        }
    }

    [Fact]
    public void The_top_of_an_object_s_art_is_measured_once_per_sprite_and_read_again_without_allocating()
    {
        LandInFirstLevel();
        var flowers = DrawnObject.GetAllDrawnObjects().Where(o => o.BlueprintName.StartsWith("Dreamflower_", StringComparison.Ordinal) && o.m_metaCell is { HasCell: true }).ToList();
        // The first read measures each sprite and may allocate, so it happens before the starting
        // figure is taken. The list is built beforehand for the same reason.
        foreach (var o in flowers) _ = o.ArtTopY;
        // The counter covers just the current thread, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = 0;
        for (int i = 0; i < 100; i++)
            foreach (var o in flowers) sum += o.ArtTopY;
        // The difference is worked out before the assertion runs, so whatever the assertion
        // allocates is not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(sum != 0);
    }

    [Fact]
    public void The_keyhole_meter_and_a_dead_land_meter_read_at_a_legible_size()
    {
        LandInFirstLevel();
        // The difference between two projected points one unit apart cancels the camera's position
        // and leaves the scale.
        float pixelsPerUnit = Screen(Vector3.UnitX).X - Screen(Vector3.Zero).X;
        var key = CloudDungeon.SilhouetteOf(Keyhole())!;
        var dead = CampSession.Current!.Board.DeadCells.First();
        // Dead land shows its meter on a touch, so the touch is imitated here and frames are
        // stepped before the meter is read.
        dead.DeathComponent!.TryShowMeterFromPlayerTouch();
        Host.Step(2);
        foreach (var meter in new[] { key.m_progressMeter!, dead.DeathComponent.Meter!.Bar! })
        {
            var label = meter.OptionalLabel!;
            // Font size times the bar's vertical scale gives a height in world units, then in
            // pixels. A size of 3 on a bar scaled 0.1, at 60 pixels to the unit, comes to 18 and
            // passes; at 45 it comes to 13.5 and fails.
            float pixels = label.FontSize * meter.BarWorldScale.Y * pixelsPerUnit;
            Assert.True(pixels >= 15, $"{label.Text} is {pixels:0.0} px tall");
            Assert.Equal(LabelEffect.Outline8, label.Effect);
        }
    }

    [Fact]
    public void A_grown_flower_s_heal_of_dead_land_keeps_its_count_up_long_enough_to_read()
    {
        LandInFirstLevel();
        var flower = DrawnObject.GetAllDrawnObjects().First(o => o.BlueprintName == "Dreamflower_3");
        Host.Pointer.Tap(Screen(flower.Node.Position + new Vector3(0, 0.3f, 0)));
        Component_FilledWithDeath? healing = null;
        // The condition also stores what it finds, so when the wait ends healing holds the first
        // dead cell's component that has a meter. The null-conditional test passes over cells
        // without a death component.
        Host.StepUntil(() => (healing = CampSession.Current!.Board.DeadCells.Select(c => c.DeathComponent).FirstOrDefault(d => d?.Meter is not null)) is not null,
            600, "a heal meter over the dead land");
        // m_HP runs down towards m_HP_Target, so the reading is final once it is no longer above
        // it.
        Host.StepUntil(() => healing!.m_HP <= healing.m_HP_Target, 120, "the count to stop");
        // Some death must be left. Land healed in full would no longer be a dead cell with a count
        // to read.
        Assert.True(healing!.m_HP > 0, "the flower's life healed the land in full");
        string reading = healing.Meter!.Label;
        // The two waits bracket the meter's life after the count stops: still there and unchanged
        // at 1.5 seconds, gone by 2.5.
        Host.StepSeconds(1.5);
        Assert.NotNull(healing.Meter);
        Assert.Equal(reading, healing.Meter!.Label);
        Host.StepSeconds(1);
        Assert.Null(healing.Meter);
    }
}
