/*
 * Tests the one-time guides that introduce game features: when each may start, what it shows, how
 * it ends, and that it does not return. RecordingGuideView takes the place of the screen and
 * writes each call down as text. FeatureGuideTests works without a board: its constructor replaces
 * the place and power checks with fields, and deferred guides wait in a list until RunDeferred
 * runs them. FeatureGuideBoardTests places real objects and runs deferred work at once, to follow
 * the flower guides, selection tips and pointers to their results. The managers hold static state,
 * so each test resets GuideManager at both ends.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Merge;

namespace Zarvo.Korvane.Tests.Guide;

/// <summary>What the feature guides showed, in order; the tips' end actions are kept to run by hand.</summary>
internal sealed class RecordingGuideView : IGuideView
{
    /// <summary>
    /// Tests compare these strings exactly, spaces included, so a change to a format below means
    /// changing the expected texts too.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<string> Reports = new();
    /// <summary>
    /// Holds the end action of the latest tip. A test calls it to act as the player closing the
    /// dialog, so a guide stays at its first stage until then.
    /// </summary>
    public Action? TipDone;
    public bool ButtonsExist = true;

    public bool HasHudButton(GuideHudButton button) => ButtonsExist;
    public void ShowButtonFinger(GuideHudButton button, bool on) => Calls.Add("finger " + button + " " + on);
    public void UiMaskOver(GuideHudButton button) => Calls.Add("uimask " + button);
    public void HideUiMask() => Calls.Add("hide uimask");
    public void ShowTomeTip(string id, Action? onComplete) { Calls.Add("tome " + id); TipDone = onComplete; }
    /// <summary>
    /// A null term is written as empty text, which is why an expected headline with no bottom term
    /// ends in a space.
    /// </summary>
    public void ShowHeadline(string? topTerm, string? bottomTerm, bool animateBottom) => Calls.Add("headline " + topTerm + " " + bottomTerm);
    public void CloseHeadlineTip() => Calls.Add("close headline");
    public void ShowGuideTip(string titleTerm, string contentTerm, GuideForTip.SpriteType picture) => Calls.Add("tip " + picture);
    public void ShowItemDetails(string blueprint) => Calls.Add("details " + blueprint);
    /// <summary>
    /// Writes the number of objects, then of cells, with null counted as 0: "mask 5 0" is a mask
    /// over five objects and "mask 0 5" one over five cells.
    /// </summary>
    public void SetBoardMask(IReadOnlyList<DrawnObject>? objects, IReadOnlyList<Vector2>? cells) =>
        Calls.Add("mask " + (objects?.Count ?? 0) + " " + (cells?.Count ?? 0));
    public void CloseBoardMask() => Calls.Add("close mask");
    public void ShowFinger(Vector2 from, Vector2 to) => Calls.Add("board finger");
    public void HideArrowAndFinger() => Calls.Add("hide finger");
    /// <summary>
    /// Camera moves end at once and are not recorded, so whatever follows a move happens within the
    /// same call.
    /// </summary>
    public void CameraSwoop(Vector2 to, Action? onEnd) => onEnd?.Invoke();
    public void CameraGlide(DrawnObject target, Action onEnd) => onEnd();
    public void UnlockDrag(DrawnObject o) => Calls.Add("unlock " + o.BlueprintName);
    /// <summary>
    /// Reports and notes share one list, so a count of Reports covers both kinds.
    /// </summary>
    public void Report(string message) => Reports.Add(message);
    public void Note(string message) => Reports.Add(message);
}

/// <summary>The one-time feature guides: their conditions, flags, ends and the places they keep away from.</summary>
public sealed class FeatureGuideTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly RecordingGuideView view = new();
    private readonly List<Action> deferred = new();
    /// <summary>
    /// Counts how often a deferred guide gave the queue back. A guide that declines must do so too,
    /// or the ones queued behind it would wait for good.
    /// </summary>
    private int busyCleared;
    private bool home = true, challenge, worldMap;
    private int current = 10, highest = 10;
    /// <summary>
    /// Names the fog groups that are still there; left empty, each group counts as gone.
    /// </summary>
    private readonly HashSet<FogGroupID> fogLeft = new();
    private readonly bool autonomyBefore = Game.CampAutonomyOn;

    public FeatureGuideTests()
    {
        // The reset comes first because it may also clear the view, which is set again below and
        // after the reset in the save test.
        GuideManager.ResetForTests();
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        GuideManager.View = view;
        // The checks read the fields at each call, so a test may set its place and powers after
        // the constructor has run.
        GuidePlace.InHomeArea = () => home;
        GuidePlace.InHomeCamp = () => home;
        GuidePlace.InChallengeArea = () => challenge;
        GuidePlace.InWorldMap = () => worldMap;
        GuidePlace.HasBoard = () => true;
        GuidePlace.FogGone = g => !fogLeft.Contains(g);
        // No cell has an occupant here, so guides that need objects on the board cannot find them
        // in this class.
        GuidePlace.OccupantAt = _ => null;
        GuidePlace.Defer = a => deferred.Add(a);
        GuidePlace.ClearDeferredBusy = () => busyCleared++;
        GuideRavoviduPower.CurrentPower = () => current;
        GuideRavoviduPower.HighestPower = () => highest;
        Game.CampAutonomyOn = true;
    }

    public override void Dispose()
    {
        GuideManager.ResetForTests();
        GuideRavoviduPower.ResetForTests();
        Game.CampAutonomyOn = autonomyBefore;
        host.Dispose();
        base.Dispose();
    }

    private static GuideManager Guide => GuideManager.Instance;

    private void RunDeferred()
    {
        // The list is copied and emptied before anything runs. An action that defers another then
        // adds to the next round, and does not change the list being walked.
        var now = deferred.ToList();
        deferred.Clear();
        foreach (var a in now) a();
    }

    [Fact]
    public void The_creature_book_tip_shows_its_dialog_then_mask_and_finger_and_ends_for_good_when_the_book_opens()
    {
        Guide.ShowRavoviduTip();
        Assert.True(Guide.isGuideStart);
        Assert.True(Guide.RavoviduTipGuide);
        // The world map button's finger is taken away before the dialog opens, so two fingers
        // never point at once.
        Assert.Equal(new[] { "finger WorldMap False", "tome " + GuideManager.RavoviduTipId }, view.Calls);

        view.Calls.Clear();
        // Mask, headline and finger wait for the dialog to close; only then can the player reach
        // the button they point at.
        view.TipDone!();
        Assert.Equal(new[] { "uimask CreatureBook", "headline Script/Guide_Mayor_Note_Descript_7 ", "finger CreatureBook True" }, view.Calls);

        Guide.OnDailyTaskButtonPressed();                 // another button's press does not end it
        Assert.True(Guide.isGuideStart);
        view.Calls.Clear();
        Guide.OnRavoviduBookOpened();
        Assert.False(Guide.isGuideStart);
        Assert.Equal(new[] { "hide uimask", "close headline", "finger CreatureBook False" }, view.Calls);

        // Saved and loaded: never again.
        var record = SaveData_Guide.GetSaveDataObject();
        // Without the reset the flag would still be set in memory; after it, the tip can stay away
        // only because of what the record brought back.
        GuideManager.ResetForTests();
        GuideManager.View = view;
        SaveData_Guide.InitFromSaveData(record);
        view.Calls.Clear();
        Guide.ShowRavoviduTip();
        Assert.Empty(view.Calls);
        Assert.False(Guide.isGuideStart);
    }

    [Theory]
    [InlineData("challenge")]
    [InlineData("old preference")]
    [InlineData("no book button")]
    public void The_creature_book_tip_stays_away(string why)
    {
        // Each case sets a single obstacle and leaves the others at values that allow the tip, so
        // a refusal can be put down to that one cause.
        if (why == "challenge") challenge = true;
        if (why == "old preference") Preferences.SetInt(GuideManager.RavoviduTipSaveKey, 1);
        if (why == "no book button") view.ButtonsExist = false;
        Guide.ShowRavoviduTip();
        Assert.Empty(view.Calls);
        Assert.False(Guide.isGuideStart);
        // The tip is not marked as done when it stays away, so it can still show later once the
        // obstacle is gone.
        Assert.False(Guide.RavoviduTipGuide);
    }

    /// <summary>
    /// The current power decides, with 25 included: 25 shows the tip and 24 does not. The highest
    /// power stays at 10 throughout, so it plays no part.
    /// </summary>
    [Theory]
    [InlineData(25, true, false, null, true)]
    [InlineData(24, true, false, null, false)]
    [InlineData(30, false, false, null, false)]        // not in the home camp
    [InlineData(30, true, true, null, false)]          // on the world map
    [InlineData(30, true, false, "old", false)]        // the old unlock preference
    public void The_daily_task_tip_needs_power_25_in_the_home_camp_and_a_declined_run_frees_the_queue(
        int power, bool atHome, bool onMap, string? old, bool shows)
    {
        current = power; home = atHome; worldMap = onMap;
        if (old is not null) Preferences.SetInt(GuideManager.DailyTaskSaveKey, 1);
        Guide.ShowDailyTaskTip();
        Assert.Empty(view.Calls);                          // it waits for the deferred queue
        RunDeferred();
        // The queue is freed in the declined rows as well as in the one that shows.
        Assert.Equal(1, busyCleared);
        Assert.Equal(shows, Guide.isGuideStart);
        // This guide points at its button straight away, with no dialog to close first.
        Assert.Equal(shows, view.Calls.Contains("finger DailyTask True") && view.Calls.Contains("uimask DailyTask"));
        if (!shows) return;
        Guide.OnDailyTaskButtonPressed();
        Assert.False(Guide.isGuideStart);
        Assert.True(Guide.DailyTaskTipGuide);
    }

    /// <summary>
    /// Here the highest power counts, with 14 included, while the current power stays at 10. The
    /// third row has power enough and fails for its place alone.
    /// </summary>
    [Theory]
    [InlineData(14, true, true)]
    [InlineData(13, true, false)]
    [InlineData(20, false, false)]
    public void The_daily_quest_tip_needs_a_highest_power_of_14_in_a_home_area(int highestEver, bool atHome, bool shows)
    {
        highest = highestEver; home = atHome;
        Guide.ShowDailyQuestTip();
        Assert.Equal(shows, Guide.DailyQuestTipGuide);
        Assert.Equal(shows, Guide.IsDailyQuestUnlock);
        if (!shows) return;
        // The finger appears once the dialog is closed, as with the creature book.
        view.TipDone!();
        Assert.Contains("finger DailyQuest True", view.Calls);
        Guide.OnDailyQuestOpened();
        Assert.False(Guide.isGuideStart);
    }

    /// <summary>
    /// The old preference needs the power beside it: 14 with the preference is unlocked, 13 with it
    /// is not, and 30 without it is not.
    /// </summary>
    [Theory]
    [InlineData(14, 1, true)]
    [InlineData(13, 1, false)]
    [InlineData(30, 0, false)]
    public void Daily_quests_are_unlocked_by_the_flag_or_by_the_old_preference_with_the_power(int highestEver, int oldPref, bool unlocked)
    {
        highest = highestEver;
        Preferences.SetInt(GuideManager.HasShowDailyQuestTip, oldPref);
        Assert.Equal(unlocked, Guide.IsDailyQuestUnlock);
        // The flag is enough by itself, so the rows that were locked a moment ago are unlocked
        // now, whatever their power or preference.
        Guide.DailyQuestTipGuide = true;
        Assert.True(Guide.IsDailyQuestUnlock);
    }

    [Fact]
    public void A_guide_left_on_screen_by_a_scene_change_no_longer_holds_the_deferred_queue()
    {
        Guide.ShowRavoviduTip();
        view.TipDone!();
        Assert.True(Guide.isGuideStart);
        // The scene takes the button and its finger with it, so the press that would end the guide
        // may never come. The running mark has to be dropped here.
        Guide.OnSceneChange();
        Assert.False(Guide.isGuideStart);
        view.Calls.Clear();
        Guide.OnRavoviduBookOpened();                       // the old finger is gone: nothing to end
        Assert.Empty(view.Calls);
        Assert.True(Guide.RavoviduTipGuide);                // the tip stays done
    }

    /// <summary>
    /// The bar is full in each row, so only the place and the earlier showing differ.
    /// </summary>
    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(true, 0, true)]
    [InlineData(true, 1, false)]
    public void The_experience_tip_shows_once_only_away_from_home_with_a_full_bar(bool away, int shownBefore, bool shows)
    {
        home = !away;
        GuidePlace.LevelBarFill = () => 1f;
        Guide.ExperienceTipGuide = shownBefore == 1;
        Guide.ShowExperienceGuide();
        // The second call must add nothing: the first one has already used up the tip.
        Guide.ShowExperienceGuide();
        Assert.Equal(shows ? 1 : 0, view.Calls.Count(c => c == "tip ExperienceOverflow"));
    }

    [Fact]
    public void The_second_tap_on_a_mystery_egg_opens_its_details()
    {
        // The first tap explains the egg with a picture tip; from the second on, the tap opens the
        // details of the blueprint it was given.
        Guide.ShowMysteryEggsGuide("Egg_Mystery");
        Guide.ShowMysteryEggsGuide("Egg_Mystery");
        Assert.Equal(new[] { "tip Goods", "details Egg_Mystery" }, view.Calls);
    }

    /// <summary>
    /// The two limits differ: a current power of 50 is enough, while a highest power must be above
    /// 50. The last row has plenty of both and is refused for its step.
    /// </summary>
    [Theory]
    [InlineData(GuideStep.Step15B, 50, 0, GuideStep.Step16)]
    [InlineData(GuideStep.Step15B, 49, 51, GuideStep.Step16)]     // a highest above 50 counts
    [InlineData(GuideStep.Step15B, 49, 50, GuideStep.Step15B)]    // a highest of exactly 50 does not
    [InlineData(GuideStep.Step15B, 49, 49, GuideStep.Step15B)]
    [InlineData(GuideStep.Step15, 60, 60, GuideStep.Step15)]      // only at its own step
    public void The_world_map_step_starts_only_at_its_step_and_threshold(GuideStep step, int now, int ever, GuideStep after)
    {
        current = now; highest = ever;
        Guide.CurrentGuideStep = step;
        Guide.TryDoWorldMapGuide();
        Assert.Equal(after, Guide.CurrentGuideStep);
        // The step moves on at once, but its work is put in the deferred queue, where it must
        // appear a single time.
        Assert.Equal(after == GuideStep.Step16 ? 1 : 0, deferred.Count);
    }

    /// <summary>
    /// The world map follows the same rule as its step: 50 now, or more than 50 ever. The tile game
    /// asks for less: a highest power of 18 opens it even when the current power is 0, and 17 in
    /// both does not.
    /// </summary>
    [Theory]
    [InlineData(49, 51, true, true)]
    [InlineData(49, 50, false, true)]
    [InlineData(50, 0, true, true)]
    [InlineData(49, 49, false, true)]
    [InlineData(17, 17, false, false)]
    [InlineData(0, 18, false, true)]
    public void World_map_and_tile_game_thresholds(int now, int ever, bool worldMap, bool tiles)
    {
        current = now; highest = ever;
        Guide.CurrentGuideStep = GuideStep.Step15B;          // before the world-map steps are done
        Assert.Equal(worldMap, GuideRavoviduPower.WorldMapEnable);
        Assert.Equal(tiles, GuideRavoviduPower.WoolstackEnable);
    }

    /// <summary>
    /// The check marks the guide as done only when an old record meets fog C already gone. In the
    /// other rows the done flag stays off, and the guide does not run because no cell has an
    /// occupant.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]     // an old record and fog C already gone: never shown
    [InlineData(true, false, false)]    // fog C still there: nothing yet, the check is used up
    [InlineData(false, true, false)]    // no old record: the check leaves the flag alone (and the cells are empty here)
    public void The_one_time_check_of_an_old_record_for_the_five_flower_guide(bool oldRecord, bool fogCGone, bool expectRunning)
    {
        Guide.IsNewGuideFT = oldRecord;
        if (!fogCGone) fogLeft.Add(FogGroupID.C);
        Guide.ShowFiveInTwoGuide(false);
        RunDeferred();
        Assert.Equal(oldRecord && fogCGone, Guide.FiveInTwoHomeGuide);
        // The check is spent in each row, so it cannot mark the guide as done at a later level.
        Assert.False(Guide.IsNewGuideFT);
        Assert.Equal(expectRunning, Guide.IsCurrentFiveInTwo);
        Assert.Equal(1, busyCleared);
        // Autonomy is stopped only for a guide that runs; a guide that declines must leave the
        // camp working.
        Assert.True(Game.CampAutonomyOn);
    }

    [Fact]
    public void A_five_flower_or_hope_flower_guide_without_its_objects_does_not_start_and_leaves_autonomy_on()
    {
        // Both guides find their cells empty. Each frees the queue, which gives the 2 below, yet
        // the two leave a single report between them.
        Guide.ShowFiveInTwoGuide(false);
        Guide.ShowHopeFlowerGuide(false);
        RunDeferred();
        Assert.False(Guide.IsCurrentFiveInTwo);
        Assert.False(Guide.IsCurrentHopeFlower);
        Assert.True(Game.CampAutonomyOn);
        Assert.Single(view.Reports);                       // said once
        Assert.Equal(2, busyCleared);
    }

    [Fact]
    public void Board_guides_queued_where_there_is_no_board_stay_quiet_free_the_queue_and_run_later_with_one()
    {
        // The tile game has no board: the guides read the board's own state, which must not be asked for there.
        GuidePlace.ResetForTests();
        // After the reset only the queue and the home area are set again; HasBoard is not, so the
        // guides meet the state of a scene without a board.
        GuidePlace.Defer = a => deferred.Add(a);
        GuidePlace.ClearDeferredBusy = () => busyCleared++;
        GuidePlace.InHomeArea = () => true;
        Guide.IsNewGuideFT = Guide.IsNewGuideFTHopeFlower = true;
        // Captures the log from here on, because reading the board's state where there is none
        // would show up as an error line.
        using var log = new LogCapture();

        Guide.FeatureGuidesAtLevelReady();
        Guide.ShowHopeFlowerGuide(true);
        RunDeferred();

        Assert.Empty(log.Lines(global::Korvane.Engine.LogLevel.Error));
        // One of the three is the hope flower guide asked for directly; the other two were queued
        // by FeatureGuidesAtLevelReady.
        Assert.Equal(3, busyCleared);
        Assert.False(Guide.IsCurrentFiveInTwo || Guide.IsCurrentHopeFlower);
        Assert.True(Guide.IsNewGuideFT && Guide.IsNewGuideFTHopeFlower);   // the one-time checks wait for a board
        Assert.Empty(view.Calls);
    }

    [Fact]
    public void A_record_written_before_the_format_number_runs_both_one_time_checks()
    {
        // Marks the record as an old one, which lets the join step judge from the fog what the
        // player has already been through.
        Guide.IsNewGuideFTHopeFlower = true;
        fogLeft.Add(FogGroupID.D);                          // E gone: the player passed the hope flower before
        Guide.HopeFlowerGuideJoin();
        RunDeferred();
        // Both phases are marked as done together, so neither the merge nor the use of the flower
        // is taught again.
        Assert.True(Guide.HopeFlowerGuide);
        Assert.True(Guide.HopeFlowerUseGuide);
        Assert.False(Guide.IsNewGuideFTHopeFlower);
    }
}

/// <summary>The five-flower and hope-flower guides on a real board, from start to their results.</summary>
public sealed class FeatureGuideBoardTests : MergeTest
{
    private readonly RecordingGuideView view = new();
    private readonly bool autonomyBefore = Game.CampAutonomyOn;

    public FeatureGuideBoardTests()
    {
        GuideManager.ResetForTests();
        GuideManager.View = view;
        GuidePlace.InHomeArea = () => true;
        GuidePlace.FogGone = _ => true;
        // Deferred work runs inside the call that defers it, so these tests need no RunDeferred
        // and can check results on the next line.
        GuidePlace.Defer = a => a();
        GuidePlace.ClearDeferredBusy = () => { };
    }

    public override void Dispose()
    {
        GuideManager.ResetForTests();
        Game.CampAutonomyOn = autonomyBefore;
        base.Dispose();
    }

    [Fact]
    public void The_five_flower_guide_masks_its_five_objects_stops_autonomy_and_ends_with_the_grown_flower()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: true);
        // This class's constructor sets no step, so a test that wants no step current has to say
        // so itself.
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var flowers = new List<DrawnObject>();
        for (int i = 0; i < 5; i++) flowers.Add(Place(GuideManager.Step6MonsterBlueprintName, i, 0));
        // Gives the flowers out by their place in the guide's list of centres, so they need not
        // stand on the real cells. A centre outside that list would give index -1 and throw, so
        // the guide may ask for these five alone.
        GuidePlace.OccupantAt = c => flowers[Array.IndexOf(GuideManager.FiveInTwoCentres, c)];
        var guide = GuideManager.Instance;

        guide.ShowFiveInTwoGuide(true);
        Assert.True(guide.IsCurrentFiveInTwo);
        // Autonomy stops for the length of the guide, so that the camp does not move or use up the
        // five objects it depends on.
        Assert.False(Game.CampAutonomyOn);
        Assert.Equal(5, guide.FiveInTwoMetaCells.Count);
        Assert.Contains("mask 5 0", view.Calls);
        Assert.Contains("unlock " + GuideManager.Step6MonsterBlueprintName, view.Calls);
        Assert.True(guide.isGuideMatch);

        // Results are compared by blueprint name: the flower being merged does not end the guide,
        // only the one that the merge makes.
        guide.CompleteTriggerGuide(GuideManager.Step6MonsterBlueprintName);   // a flower that is not the grown one
        Assert.False(guide.FiveInTwoHomeGuide);
        guide.CompleteTriggerGuide(GuideManager.Step6MonsterMatchOverName);
        Assert.True(guide.FiveInTwoHomeGuide);
        Assert.True(Game.CampAutonomyOn);
        Assert.Contains("close mask", view.Calls);

        view.Calls.Clear();
        // With the done flag set, the guide returns before it touches the view.
        guide.ShowFiveInTwoGuide(false);                                        // done for good
        Assert.Empty(view.Calls);
    }

    [Fact]
    public void Picking_up_an_object_shows_the_immovable_tip_and_its_kind_s_own_selection_tip_by_a_table_of_cases()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: true);
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var o = Place(GuideManager.Step6MonsterBlueprintName, 0, 0);
        var def = o.Definition!;
        // A definition is shared by its kind, not owned by this object, so the values changed
        // below are kept here and put back in the finally block.
        var (draggable, hide, tipBefore) = (def.Draggable, def.HideInfoAndHighlight, def.Selected_GameTip);
        var shown = new List<string>();
        // Takes the place of the tip display: it notes the id and answers true, as if the tip had
        // been shown.
        GuideManager.ShowTipById = id => { shown.Add(id); return true; };
        bool home = true;
        GuidePlace.InHomeArea = () => home;
        // The immovable tip needs four things at once: not draggable, info bar not hidden, at
        // home, and no landmark. Rows two to five each break one of them. The kind's own tip
        // depends on none of the four and comes second when both show, as in the last row.
        var cases = new (bool Draggable, bool Hide, bool Home, bool Landmark, string Own, string Expected)[]
        {
            (false, false, true, false, "", "Tip_ImmovableObjects"),
            (true, false, true, false, "", ""),                          // it can be dragged
            (false, false, false, false, "", ""),                        // away from home
            (false, true, true, false, "", ""),                          // the kind hides its info bar
            (false, false, true, true, "", ""),                          // a landmark building
            (true, false, true, false, "Tip_EvilFog", "Tip_EvilFog"),    // the kind's own tip
            (false, true, false, false, "Tip_EggBank", "Tip_EggBank"),   // shown even where the info bar is hidden
            (false, false, true, false, "Tip_ManySleep", "Tip_ImmovableObjects Tip_ManySleep"),
        };
        try
        {
            foreach (var c in cases)
            {
                // Emptied for each case, so that a tip from the row before cannot make this one
                // pass.
                shown.Clear();
                (def.Draggable, def.HideInfoAndHighlight, def.Selected_GameTip, home, o.IsLandmarkBuilding) = (c.Draggable, c.Hide, c.Own, c.Home, c.Landmark);
                o.Select();
                // The mark is cleared by hand so that the next Select starts from an object that
                // is not selected.
                o.m_selected = false;
                Assert.Equal(c.Expected, string.Join(" ", shown));
            }
        }
        finally
        {
            (def.Draggable, def.HideInfoAndHighlight, def.Selected_GameTip) = (draggable, hide, tipBefore);
            o.IsLandmarkBuilding = false;
        }
    }

    /// <summary>
    /// Being seen before and a running guide each stop the tip, but only a real showing sets the
    /// seen flag: in the third row the flag stays false, so the tip can still come later.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]     // seen before
    [InlineData(false, true, false)]     // a guide is running
    public void After_the_immovable_tip_the_burning_tree_tip_shows_once(bool seenBefore, bool guideRunning, bool shows)
    {
        using var host = StartWithRepoContent();
        GuideForTip.IsAppearBurningTreeGuideTip = seenBefore;
        GuideManager.Instance.isGuideStart = guideRunning;
        GuideManager.BurningTreeTipAfterImmovable();
        // A second call in a row must not show the tip again, since the first has set the flag.
        GuideManager.BurningTreeTipAfterImmovable();
        Assert.Equal(shows ? 1 : 0, view.Calls.Count(c => c == "tip BurningTree"));
        Assert.Equal(seenBefore || shows, GuideForTip.IsAppearBurningTreeGuideTip);
    }

    [Fact]
    public void Only_a_burning_tree_follows_the_immovable_tip_with_the_burning_tree_tip()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: true);
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        GuideManager.Instance.isGuideStart = false;
        GuideForTip.IsAppearBurningTreeGuideTip = false;
        GuideManager.ShowTipById = _ => true;
        GuidePlace.InHomeArea = () => true;
        var other = Place(GuideManager.Step6MonsterBlueprintName, 0, 0);     // stands in for the daily chest's plinth
        var tree = Place("Bramble_1", 2, 0);
        // The two objects are of different kinds, so each has a definition of its own to change
        // and restore.
        var defs = new[] { other.Definition!, tree.Definition! };
        var kept = defs.Select(d => d.Draggable).ToArray();
        // Neither may be draggable, or the immovable tip would not come and there would be nothing
        // for the burning tree tip to follow.
        foreach (var d in defs) d.Draggable = false;
        try
        {
            int Tips() => view.Calls.Count(c => c == "tip BurningTree");
            foreach (var o in new[] { other, tree })      // an immovable object, a tree on living land
            {
                GuideManager.ObjectSelected(o);
                // Acts as the player closing the immovable tip. The burning tree tip hangs on that
                // dialog's end, so selecting the object is not enough to bring it up.
                TomeTip.DoDialogCompleteCallback();
                Assert.Equal(0, Tips());
            }
            // The component marks the object as standing on burning land. It goes on both, so that
            // after this only the kind of object tells them apart.
            tree.DeathComponent = tree.Node.AddComponent<Component_FilledWithDeath>();
            other.DeathComponent = other.Node.AddComponent<Component_FilledWithDeath>();
            GuideManager.ObjectSelected(other);
            TomeTip.DoDialogCompleteCallback();
            Assert.Equal(0, Tips());                        // burning land, but no tree
            // The tree now meets both conditions, being a burning tree kind and on dead land, and
            // its tip follows the dialog.
            GuideManager.ObjectSelected(tree);
            TomeTip.DoDialogCompleteCallback();
            Assert.Equal(1, Tips());
        }
        finally
        {
            for (int i = 0; i < defs.Length; i++) defs[i].Draggable = kept[i];
            GuideForTip.IsAppearBurningTreeGuideTip = false;
        }
    }

    [Fact]
    public void The_hope_flower_merge_holds_autonomy_until_its_use_and_the_second_phase_holds_the_popups()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: true);
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var guide = GuideManager.Instance;
        // Kinds of our content stand in for the hope flowers.
        GuideLayout.Current = GuideLayout.Defaults with
        {
            StepHopeFlower5BlueprintName = "Dreamflower_4", StepHopeFlowerBlueprintName = "Dreamflower_5", StepHopeFlowerUseBlueprintName = "Dreamflower_3",
        };
        var three = new List<DrawnObject>();
        for (int i = 0; i < 3; i++) three.Add(Place(GuideManager.StepHopeFlower5BlueprintName, i, 0));
        var a = Place(GuideManager.Step6MonsterMatchOverName, 0, 2);
        var b = Place(GuideManager.Step6MonsterMatchOverName, 4, 2);
        // Looks the cell up among the merge centres first; an index of -1 falls through to the two
        // cells of the second phase, and any other cell is empty.
        GuidePlace.OccupantAt = c => Array.IndexOf(GuideManager.HopeFlowerCentres, c) is var k and >= 0 ? three[k]
            : c == GuideManager.HopeFlowerUseA ? a : c == GuideManager.HopeFlowerUseB ? b : null;

        guide.ShowHopeFlowerGuide(false);
        Assert.True(guide.IsCurrentHopeFlower);
        Assert.False(Game.CampAutonomyOn);
        // While the guide runs it also limits merging: its own flower may be matched and another
        // kind may not, so the player cannot spend the wrong objects.
        Assert.True(guide.CanMatchInGuideStep(GuideManager.StepHopeFlower5BlueprintName, null, false, false));
        Assert.False(guide.CanMatchInGuideStep(GuideManager.Step6MonsterBlueprintName, null, false, false));

        // Making the hope flower ends the first phase. The second does not begin yet, as it waits
        // for the flower to be on the board.
        guide.CompleteTriggerGuide(GuideManager.StepHopeFlowerBlueprintName);
        Assert.True(guide.HopeFlowerGuide);
        Assert.False(Game.CampAutonomyOn);                                     // held until the flower is used
        Assert.False(GuideManager.IsHopFLowerTwoGuide);

        var hope = Place(GuideManager.StepHopeFlowerBlueprintName, 3, 2);      // on B's left neighbour
        // Tells the guide that the flower has arrived. OccupantAt above knows nothing of it, so
        // the guide has to find it in some other way to list it first among its objects.
        guide.OnObjectAdded(GuideManager.StepHopeFlowerBlueprintName);
        Assert.True(guide.IsCurrentHopeFlowerUse);
        Assert.True(GuideManager.IsHopFLowerTwoGuide);
        Assert.Equal(new[] { hope, a, b }, guide.FeatureGuideObjects);
        // The second phase masks five cells and no objects, unlike the five-flower guide, which
        // masks the objects themselves.
        Assert.Contains("mask 0 5", view.Calls);

        // The blueprint that comes from using the flower ends the second phase, and only then are
        // autonomy and the popups released.
        guide.CompleteTriggerGuide(GuideManager.StepHopeFlowerUseBlueprintName);
        Assert.True(guide.HopeFlowerUseGuide);
        Assert.True(Game.CampAutonomyOn);
        Assert.False(GuideManager.IsHopFLowerTwoGuide);
    }

    [Fact]
    public void After_the_guided_harvest_the_arrow_points_at_the_output_and_the_mask_opens_over_the_cells_around_it()
    {
        // The order is the cell itself, then one and two to the right, then one and two to the
        // left, and after that the next row up in y. For (3, 4) the columns run 3, 4, 5, 2, 1
        // before y becomes 5.
        Assert.Equal([new(3, 4), new(4, 4), new(5, 4), new(2, 4), new(1, 4), new(3, 5)], GuideHarvest.CellsAround(3, 4).Take(6));
        Assert.Equal(new Vector2(1, 6), GuideHarvest.CellsAround(3, 4)[^1]);
        // Five columns by three rows give 15, and the last is two to the left and two rows on: (3
        // - 2, 4 + 2) = (1, 6).
        Assert.Equal(15, GuideHarvest.CellsAround(3, 4).Count);

        using var host = StartWithRepoContent();
        BuildCamp(home: true);
        // The mask is static, so cells left from an earlier test would spoil the check of the
        // first cell below.
        GuideMask.ResetForTests();
        var output = Place(GuideManager.Step6MonsterBlueprintName, 2, 0);
        GuideHarvest.ShowGuide(output);
        // The guide does not have to be complete within the call, so two frames pass before the
        // arrow and mask are checked.
        host.Step(2);
        Assert.True(GuidePointers.ArrowUp);
        Assert.Equal((GuideHarvest.ArrowFrom, GuideHarvest.ArrowTo), (GuidePointers.ArrowFrom, GuidePointers.ArrowTo));
        Assert.True(GuideMask.HasMaskNow);
        Assert.Same(output.m_metaCell!.Anchor, GuideMask.ShowCellsOnMask[0]);   // the output's own cell first
        // Arrow and mask are static and would otherwise stay up after this test.
        GuidePointers.CloseArrow();
        GuideMask.HideAll();

        // Install connects the guide to the monsters through static hooks; here it is only checked
        // that both are set.
        GuideHarvest.Install();
        Assert.NotNull(Monster.GuideHarvestTaken);
        Assert.NotNull(Monster.GuideTapArrowOn);
    }

    [Fact]
    public void At_the_keyhole_step_a_grown_flower_dragged_over_a_cell_re_aims_the_finger_from_there()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: true);
        var guide = GuideManager.Instance;
        var grown = Place(GuideManager.Step6MonsterMatchOverName, 1, 0);
        Place(GuideManager.Step6MonsterBlueprintName, 3, 0);
        // Gives the finger a known path first, so that a start still at zero proves that a call
        // changed nothing.
        GuidePointers.SetFingerMove(Vector2.Zero, Vector2.One);

        guide.CurrentGuideStep = GuideStep.Step18;
        GuidePointers.TryReSetFingerPos(grown.m_metaCell!);
        Assert.Equal(Vector2.Zero, GuidePointers.FingerFrom);            // only at the keyhole step

        guide.CurrentGuideStep = GuideStep.Step19;
        // This cell holds the flower that is not yet grown, so the step is right and the object
        // alone makes the call do nothing.
        GuidePointers.TryReSetFingerPos(new MetaCell(At(3, 0)));         // not the grown flower's cell
        Assert.Equal(Vector2.Zero, GuidePointers.FingerFrom);
        // Only the start of the path follows the dragged flower, to the centre of its cell; the
        // end stays at the step's fixed point.
        GuidePointers.TryReSetFingerPos(grown.m_metaCell!);
        Assert.Equal(At(1, 0).Center, GuidePointers.FingerFrom);
        Assert.Equal(GuidePointers.Step19FingerEnd, GuidePointers.FingerTo);
        GuidePointers.CloseFinger();
    }
}
