/*
 * Checks tome tips with a fake dialog that only notes which tips were opened. A test builds a
 * small tab-separated table with Row and Load, asks for a tip, and then plays the reader's part by
 * hand: Advance turns the page and, past the last one, marks the tip read, clearing IsShowing
 * closes the dialog, and DoDialogCompleteCallback runs the follow-up. The tips, the pending
 * callback, the game flags and the hooks are static, so the constructor sets a known state and
 * Dispose puts it back. Further tests cover the callers that GuideBoot.Install connects, the
 * shipped dialog table, cinematics, saving and the dialog's layout helpers.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane.Tests.Guide;

/// <summary>Tome tips: the loader, the show rules, once-only, paging and the header, the shown list, the dialog's sides.</summary>
public sealed class TomeTipTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the missing-table test swaps in a host with an empty content folder
    /// and then a regular one again.
    /// </summary>
    private HeadlessHost host = HeadlessHost.Start();
    private readonly FakeDialog dialog = new();
    /// <summary>
    /// Reads the recent reports afresh on each use. Reports from before the test may still be among
    /// them, so tests search for a message or compare counts and do not expect an empty list.
    /// </summary>
    private static List<string> Errors => ErrorReporting.Recent.Select(r => r.Message).ToList();
    /// <summary>
    /// Field initialisers run before the constructor body, so this catches the flag before the
    /// constructor switches tutorials on.
    /// </summary>
    private readonly bool tutorialBefore = Game.TutorialOn;
    /// <summary>
    /// Kept so that Dispose can put the hook back as it was before the test.
    /// </summary>
    private readonly Action<string, Action> sleepTipBefore = Monster.ShowTomeTipDialog;

    public TomeTipTests()
    {
        TomeTip.ResetForTests();
        CinematicsData.CinematicsDefinitions.Clear();
        GuideManager.ResetForTests();
        TomeTip.DialogHere = () => dialog;
        // With no popup ever reported, the fake dialog's own IsShowing is what a test uses to keep
        // a tip waiting.
        TomeTip.AnyPopupShowing = () => false;
        Game.TutorialOn = true;
    }

    public void Dispose()
    {
        TomeTip.ResetForTests();
        FogAreaSeams.ResetForTests();
        Monster.ShowTomeTipDialog = sleepTipBefore;
        Game.TutorialOn = tutorialBefore;
        // These two flags go back to a fixed false, not to a saved value, so a test can switch
        // them on without cleaning up itself.
        Game.InFriendCamp = false;
        DEBUG.Tips_AllowRepeats = false;
        host.Dispose();
    }

    /// <summary>
    /// Open leaves IsShowing true until a test clears it, as nothing here closes by itself. A test
    /// that wants a second tip to open must therefore set it to false in between.
    /// </summary>
    private sealed class FakeDialog : ITomeTipDialog
    {
        public readonly List<string> Opened = new();
        public bool IsShowing { get; set; }
        public void Open(TomeTip tip) { Opened.Add(tip.ID); IsShowing = true; }
        public void HideDialog() => IsShowing = false;
    }

    /// <summary>
    /// Names fifteen columns. Row has to write its fields in exactly this order, so a column added
    /// here needs a matching tab there.
    /// </summary>
    private const string Header = "ShowAfter\tID\tOnce\tNotes\tSpeaker\tAutoWin\tLock\tForced\tDelete\tFocal\tArrow\tHeader\tBody\tCinematic\tName\n";

    /// <summary>
    /// Builds one table line, by default a once-only tip with a header and a body. A row without an
    /// id is a further page of the tip above it. The line starts with a tab, so text put in front
    /// of it lands in the ShowAfter column, as in "Level_X" + Row("Tip_1").
    /// </summary>
    private static string Row(string id, string once = "x", string speaker = "", string forced = "", string arrow = "", string header = "h", string body = "b", string cine = "") =>
        $"\t{id}\t{once}\t\t{speaker}\t\t\t{forced}\t\t\t{arrow}\t{header}\t{body}\t{cine}\t\n";

    /// <summary>
    /// Feeds the text through the same LoadTips overload that the shipped table's test uses.
    /// </summary>
    private static void Load(string rows) => TomeTip.LoadTips(ExcelTextDataObject.FromTsv("_Data_Dialogs", Header + rows));

    [Fact]
    public void The_loader_joins_pages_skips_bad_rows_and_keeps_the_first_of_a_duplicate()
    {
        Load(Row("", body: "orphan")                             // a page before any tip
             + Row("Tip_A", header: "H1", body: "A1")
             + Row("", header: "", body: "A2")
             + Row("", header: "H3", body: "CINEMATIC_ONLY")
             + Row("Tip_B", body: "")                            // no body: skipped
             + Row("Tip_A", body: "again")                       // duplicate: the first stays
             + Row("Tip_C", arrow: "NotAnArrow")
             + Row("Tip_D", arrow: "ShopButton"));
        var a = TomeTip.Tips["Tip_A"];
        // The tip's own row and the two rows without an id after it make three pages; the later
        // duplicate adds none.
        Assert.Equal(3, a.NumPages);
        // The CINEMATIC_ONLY marker is not kept as text: the third page ends up with an empty
        // body.
        Assert.Equal(["A1", "A2", ""], a.Steps!.Select(s => s.m_locKey_body));
        Assert.Equal([1, 2, 3], a.Steps!.Select(s => s.PageNumber));
        Assert.False(TomeTip.IsTipExist("Tip_B"));
        Assert.False(TomeTip.IsTipExist("Tip_C"));
        Assert.Equal(HelpArrowTypeID.ShopButton, TomeTip.Tips["Tip_D"].CurrentStep.ArrowID);
        Assert.Contains(Errors, e => e.StartsWith("A page without a tip before it", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.StartsWith("Duplicate tip id \"Tip_A\"", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.StartsWith("Unknown arrow \"NotAnArrow\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_table_is_reported_and_no_tip_shows()
    {
        // A content folder without the dialog table (the shipped one has it).
        var empty = Directory.CreateTempSubdirectory("korvane-tips-").FullName;
        try
        {
            // The running host is disposed before the next one starts, so two are never up
            // together.
            host.Dispose();
            host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = empty });
            Load(Row("Tip_InfoBar"));                             // tips of an earlier load are dropped
            // Without an argument the loader looks for the table in the host's content folder,
            // which is empty here.
            TomeTip.LoadTips();
            Assert.Empty(TomeTip.Tips);
            Assert.Contains(Errors, e => e.StartsWith("Failed to load Tome Tips", StringComparison.Ordinal));
            // This id was loaded a moment ago, so the refusal shows that the failed load really
            // cleared the old tips.
            Assert.False(TomeTip.ShowDialog("Tip_InfoBar"));
            Assert.Empty(dialog.Opened);
        }
        finally
        {
            // The host on the empty folder is stopped before the folder is deleted, and a regular
            // one takes its place so that Dispose finds a live host. A temporary folder that
            // cannot be deleted does not fail the test.
            host.Dispose();
            host = HeadlessHost.Start();
            try { Directory.Delete(empty, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// With tutorials off, either a manual request or the forced column is enough to open the tip.
    /// The friend camp overrides all three, as the last row shows.
    /// </summary>
    [Theory]
    //          tutorials, manual, forced, friend camp, shows
    [InlineData(true, false, false, false, true)]
    [InlineData(false, false, false, false, false)]
    [InlineData(false, true, false, false, true)]
    [InlineData(false, false, true, false, true)]
    [InlineData(true, true, true, true, false)]             // never in a friend's camp, not even forced
    public void The_show_rules(bool tutorials, bool manual, bool forced, bool friendCamp, bool shows)
    {
        Load(Row("Tip", forced: forced ? "x" : ""));
        Game.TutorialOn = tutorials;
        Game.InFriendCamp = friendCamp;
        Assert.Equal(shows, TomeTip.Tips["Tip"].Show(null, manual, true));
        Assert.Equal(shows ? ["Tip"] : Array.Empty<string>(), dialog.Opened);
    }

    [Fact]
    public void A_finished_once_only_tip_stays_shown_until_a_reset_or_the_repeats_flag()
    {
        Load(Row("Tip") + Row("Again", once: ""));
        var tip = TomeTip.Tips["Tip"];
        Assert.True(tip.Show());
        // The tip has a single page, so one Advance finishes it and enters it in the shown list.
        // The dialog has to be closed separately.
        tip.Advance();
        dialog.IsShowing = false;
        Assert.Equal(["Tip"], TomeTip.TipsShownBefore);
        Assert.True(tip.EverViewed && tip.DialogComplete);
        // No dialog is open at this point, so the refusal comes from the shown list alone.
        Assert.False(TomeTip.ShowDialog("Tip"));
        DEBUG.Tips_AllowRepeats = true;
        Assert.True(TomeTip.ShowDialog("Tip"));
        dialog.IsShowing = false;
        // The repeats flag goes off before the reset; otherwise the last show would succeed even
        // if the reset did nothing.
        DEBUG.Tips_AllowRepeats = false;
        TomeTip.ResetAllProgress();
        Assert.False(tip.EverViewed);
        Assert.True(TomeTip.ShowDialog("Tip"));
    }

    [Fact]
    public void Paging_keeps_the_last_header_both_ways_and_the_first_page_does_not_go_back()
    {
        // Only pages 1 and 3 have a header of their own; pages 2 and 4 must borrow the one before
        // them.
        Load(Row("Tip", header: "H1", body: "1") + Row("", header: "", body: "2") + Row("", header: "H3", body: "3") + Row("", header: "", body: "4"));
        var tip = TomeTip.Tips["Tip"];
        tip.Show();
        Assert.False(tip.GoBackOnePage());
        var headers = new List<string> { tip.m_locKey_header };
        for (int i = 0; i < 3; i++) { tip.Advance(); headers.Add(tip.m_locKey_header); }
        Assert.Equal(["H1", "H1", "H3", "H3"], headers);
        Assert.True(tip.OnLastPage);
        // Two steps back from page 4 lead to page 2. Its header has to be H1 again, found from
        // page 1, and not the H3 that was showing on page 3.
        Assert.True(tip.GoBackOnePage());
        Assert.True(tip.GoBackOnePage());
        Assert.Equal((2, "H1"), (tip.CurrentStep.PageNumber, tip.m_locKey_header));
        // From page 2 the three calls go to page 3, to page 4 and past the end, which completes
        // the dialog.
        tip.Advance(); tip.Advance(); tip.Advance();
        Assert.True(tip.DialogComplete);
    }

    [Fact]
    public void A_refused_tip_drops_its_completion_action_and_one_kept_off_by_a_dialog_waits_with_it()
    {
        Load(Row("Tip") + Row("Other"));
        int done = 0;
        TomeTip.Tips["Tip"].Advance();                            // marked shown before
        // The action is left in a static slot before the tip is asked for, and ShowDialog must
        // take it out whether the tip opens, waits or is refused.
        TomeTip._dialogCompleteCallBack = () => done++;
        Assert.False(TomeTip.ShowDialog("Tip"));
        Assert.Null(TomeTip._dialogCompleteCallBack);              // it never fires for a later, unrelated dialog
        Assert.False(TomeTip.ShowDialog("Missing"));

        dialog.IsShowing = true;
        TomeTip._dialogCompleteCallBack = () => done++;
        // False means only that the tip did not open now. Unlike the refused one, it is queued,
        // and its action moves from the static slot into the queue with it.
        Assert.False(TomeTip.ShowDialog("Other"));
        Assert.Null(TomeTip._dialogCompleteCallBack);
        Assert.Equal(1, TomeTip.WaitingCount);
        // A tick while the other dialog is still up must leave the tip in the queue.
        TomeTip.TickWaiting();
        Assert.Empty(dialog.Opened);
        dialog.IsShowing = false;
        TomeTip.TickWaiting();
        Assert.Equal(["Other"], dialog.Opened);
        TomeTip.DoDialogCompleteCallback();
        // One run in all: the queued action fired once, and the action of the refused tip never
        // did.
        Assert.Equal(1, done);
    }

    /// <summary>
    /// A guide step resumed after its once-only tip was read (the player quit at the step after closing the tip) goes
    /// on without it, in the next frame; a tip not read yet shows and holds its step until it closes.
    /// </summary>
    [Fact]
    public void A_guide_step_whose_tip_was_read_before_goes_on_in_the_next_frame_and_one_unread_waits_for_its_dialog()
    {
        Load(Row("Tip_Read") + Row("Tip_New"));
        TomeTip.Tips["Tip_Read"].Advance();                       // read before
        var view = new GuideView();
        int read = 0, unread = 0;
        view.ShowTomeTip("Tip_Read", () => read++);
        Assert.Equal(0, read);                                    // not inside the step's own call: it sets up first
        Assert.Empty(dialog.Opened);
        host.Step();
        // Two frames pass and the count must still be one, so the follow-up runs once and not in
        // every frame.
        host.Step();
        Assert.Equal(1, read);

        view.ShowTomeTip("Tip_New", () => unread++);
        Assert.Equal(["Tip_New"], dialog.Opened);
        // A frame passing is not enough for an unread tip; only the dialog's completion releases
        // the step.
        host.Step();
        Assert.Equal(0, unread);
        TomeTip.DoDialogCompleteCallback();
        Assert.Equal(1, unread);
    }

    [Theory]
    [InlineData("fog", false)]
    [InlineData("fog", true)]
    [InlineData("sleep", false)]
    [InlineData("sleep", true)]
    public void The_fog_and_sleep_tips_show_as_dialogs_and_run_their_follow_up_once_read_or_at_once_when_refused(string caller, bool shownBefore)
    {
        string id = caller == "fog" ? Component_FogArea.NewArrivalTip : Monster.k_AllAsleepTomeTip;
        Load(Row(id));
        GuideBoot.Install();
        // Advance marks the tip read without opening it, which sets up the refused case.
        if (shownBefore) { TomeTip.Tips[id].Advance(); dialog.IsShowing = false; }
        Assert.Equal(shownBefore, FogAreaSeams.TipShownBefore(id));
        int done = 0;
        if (caller == "fog") FogAreaSeams.ShowTip(id, () => done++);
        else Monster.ShowTomeTipDialog(id, () => done++);
        if (!shownBefore)
        {
            Assert.Equal([id], dialog.Opened);
            Assert.Equal(0, done);                                  // the follow-up waits for the player to read it
            // The reader's side in its order: the page is finished first, then the closing dialog
            // runs the follow-up.
            TomeTip.Tips[id].Advance();
            TomeTip.DoDialogCompleteCallback();
        }
        else Assert.Empty(dialog.Opened);
        // Both branches must end with exactly one run. For a tip read before, it happened inside
        // the request itself, as no frame is stepped and no completion is called.
        Assert.Equal(1, done);
        Assert.True(FogAreaSeams.TipShownBefore(id));
    }

    [Fact]
    public void A_tip_kept_off_by_another_dialog_keeps_its_follow_up_until_it_has_shown()
    {
        Load(Row(Component_FogArea.NewArrivalTip));
        GuideBoot.Install();
        // Set by hand with no tip opened, so the Opened list stays empty until the waiting tip
        // gets its turn.
        dialog.IsShowing = true;
        int done = 0;
        FogAreaSeams.ShowTip(Component_FogArea.NewArrivalTip, () => done++);
        Assert.Equal(0, done);
        dialog.IsShowing = false;
        // With the dialog free, the tick opens the tip and hands its follow-up back to the
        // completion callback.
        TomeTip.TickWaiting();
        Assert.Equal([Component_FogArea.NewArrivalTip], dialog.Opened);
        TomeTip.DoDialogCompleteCallback();
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_world_map_shows_the_first_tip_waiting_for_the_level_just_won_and_the_first_camp_towers_tip()
    {
        // The text in front of a row fills its ShowAfter column, so two tips wait for Level_X and
        // the camp tower's tip waits for no level.
        Load("Level_X" + Row("Tip_1") + "Level_X" + Row("Tip_2") + Row(WorldMapManager.CampTowerTomeTip));
        GuideBoot.Install();
        try
        {
            Assert.False(WorldMapManager.CheckForTomeTip("Level_Y"));
            Assert.False(WorldMapManager.CheckForTomeTip(""));
            Assert.True(WorldMapManager.CheckForTomeTip("Level_X"));
            Assert.Equal(["Tip_1"], dialog.Opened);                 // in table order: the first that waits
            // The second tip could only queue if the first dialog were still counted as open.
            dialog.IsShowing = false;
            Assert.True(WorldMapManager.ShowTomeTip(WorldMapManager.CampTowerTomeTip));
            Assert.Equal(["Tip_1", WorldMapManager.CampTowerTomeTip], dialog.Opened);
        }
        finally { WorldMapManager.ResetForTests(); }
    }

    [Fact]
    public void The_shipped_dialogs_load_without_a_report_and_hold_every_tip_the_game_asks_for_by_name()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Korvane.sln"))) dir = Path.GetDirectoryName(dir);
        // Reports may already be there from earlier work, so the test compares the count before
        // and after the load.
        int before = Errors.Count;
        TomeTip.LoadTips(ExcelTextDataObject.FromTsv("_Data_Dialogs", File.ReadAllText(Path.Combine(dir!, "content", "data", "_Data_Dialogs.tsv"))));
        Assert.Equal(before, Errors.Count);
        string[] named =
        [
            "Tip_InfoBar", "Tip_ImmovableObjects", "Tip_WakeTest_SendToSleepButton", "Tip_WakeTest_WakeButton", "Tip_RavovidusChill",
            "Tip_CoinsFull", "Tip_StoneFull", "Tip_LandFull", "Tip_StoneCollected", "Tip_ScreenDragLock", "Tip_QuestGiver",
            VxChallengeLevelController.ShopTipId, "Tip_DoubleTap", "Guide_New_Arrival_13", "Guide_New_Arrival_14", "Guide_New_Arrival_15",
            "Tip_Task", "Guide_New_Arrival_21", "Guide_New_Arrival_25", "GuideFT_New_Arrival_1", Component_FogArea.NewArrivalTip,
            Monster.k_AllAsleepTomeTip, LandmarkRepairGuide.TipId, Components.TaskHintPopup.EggStorageTip, WorldMapManager.CampTowerTomeTip,
        ];
        // Collects the ids without a tip instead of asserting one by one, so a failure lists all
        // the missing names at once.
        Assert.Equal([], named.Where(id => !TomeTip.IsTipExist(id)).ToArray());
        Assert.Equal(2, TomeTip.Tips[WorldMapManager.CampTowerTomeTip].NumPages);
        // A tip waits on the world map for a level of the shipped table.
        var levels = File.ReadAllLines(Path.Combine(dir!, "content", "data", "_Data_Levels.tsv")).Select(l => l.Split('\t')[0]).ToHashSet();
        var waiting = TomeTip.Tips.Values.Where(t => t.m_showInWorldMapAfterLevel.Length > 0).ToList();
        // Assert.All passes on an empty list, so this line makes sure that there is something to
        // check.
        Assert.NotEmpty(waiting);
        Assert.All(waiting, t => Assert.Contains(t.m_showInWorldMapAfterLevel, levels));
    }

    [Fact]
    public void An_opened_fog_area_points_at_the_scroll_lock_until_its_tip_is_read_and_a_press_asks_for_the_tip_and_takes_the_arrow_away()
    {
        Load(Row("Tip_ScreenDragLock"));
        // Static like the follow-up list and the arrows, so all three are put back in the finally
        // block, where a failed assertion cannot skip them.
        var actionBefore = Component_Vitr_Button_ScrollLock.DismissScrollLockTip;
        GuideBoot.Install();
        try
        {
            var holder = new SceneNode("ScrollLockArrow");
            // The pointer is a hidden child of the node that carries the component, so its active
            // flag alone tells whether the arrow is showing.
            var pointer = new SceneNode("Arrow", holder);
            pointer.SetActive(false);
            var arrow = holder.AddComponent<BouncingArrow>();
            arrow.ArrowType = HelpArrowTypeID.ScrollLock;
            arrow.ArrowObj = pointer;
            // Gives the new component a frame to run before the guide has to find it.
            host.Step();

            Game.TutorialOn = false;
            // The hook is called without an area, so these calls depend on its not reading the
            // argument.
            GuideBoot.PointAtScrollLockAfterFog(null!);
            Assert.False(pointer.ActiveSelf);                       // tips off: no arrow
            Game.TutorialOn = true;
            GuideBoot.PointAtScrollLockAfterFog(null!);
            Assert.True(pointer.ActiveSelf);

            // Plays the press on the button: the one call hides the arrow and opens the tip.
            Component_Vitr_Button_ScrollLock.DismissScrollLockTip!();
            Assert.False(pointer.ActiveSelf);
            Assert.Equal(["Tip_ScreenDragLock"], dialog.Opened);
            dialog.IsShowing = false;
            TomeTip.DoDialogCompleteCallback();
            // The fake dialog never turns a page, so the tip is entered in the shown list by hand
            // to stand for having been read.
            TomeTip.TipsShownBefore.Add("Tip_ScreenDragLock");
            GuideBoot.PointAtScrollLockAfterFog(null!);
            Assert.False(pointer.ActiveSelf);                       // read: no arrow again
        }
        finally
        {
            Component_Vitr_Button_ScrollLock.DismissScrollLockTip = actionBefore;
            Component_FogArea.FollowUps.Remove(GuideBoot.PointAtScrollLockAfterFog);
            BouncingArrow.ResetForTests();
        }
    }

    /// <summary>
    /// Each real difficulty has its own tip, and NONE gives null, meaning there is no tip to show.
    /// </summary>
    [Theory]
    [InlineData(ChallengeLevelDifficultyID.Level1, "Guide_New_Arrival_13")]
    [InlineData(ChallengeLevelDifficultyID.Level2, "Guide_New_Arrival_14")]
    [InlineData(ChallengeLevelDifficultyID.Level3, "Guide_New_Arrival_15")]
    [InlineData(ChallengeLevelDifficultyID.NONE, null)]
    public void A_challenges_start_tip_follows_its_difficulty(ChallengeLevelDifficultyID difficulty, string? tip) =>
        Assert.Equal(tip, ChallengeStartTip.TipFor(difficulty));

    [Fact]
    public void The_challenge_shop_tip_is_a_dialog_and_counts_as_seen_once_read()
    {
        Load(Row(VxChallengeLevelController.ShopTipId));
        // The challenge's seams as the game sets them (a challenge test before may have left its own).
        ChallengeClockSeams.ResetForTests();
        GuideBoot.Install();
        try
        {
            ChallengeClockSeams.ShowTip(VxChallengeLevelController.ShopTipId);
            Assert.Equal([VxChallengeLevelController.ShopTipId], dialog.Opened);
            // Opening the tip is not enough to count as seen; finishing its only page is.
            Assert.False(ChallengeClockSeams.TipShown(VxChallengeLevelController.ShopTipId));
            TomeTip.Tips[VxChallengeLevelController.ShopTipId].Advance();
            Assert.True(ChallengeClockSeams.TipShown(VxChallengeLevelController.ShopTipId));
        }
        finally { ChallengeClockSeams.ResetForTests(); }
    }

    [Fact]
    public void The_save_record_and_the_live_list_are_copies_and_unknown_ids_stay()
    {
        Load(Row("Tip"));
        // Retired_Tip is not in the loaded table but must survive loading and saving, so that a
        // player's record does not lose it.
        TomeTip.InitFromSaveData(new SaveData_Tutorial { m_tipsShownBefore = ["Tip", "Retired_Tip"] });
        Assert.True(TomeTip.Tips["Tip"].EverViewed);
        var record = TomeTip.GetSaveDataObject();
        // Changes the live list after the record was taken; a shared list would show "Later" in
        // the record too.
        TomeTip.TipsShownBefore.Add("Later");
        Assert.Equal(["Tip", "Retired_Tip"], record.m_tipsShownBefore);
        var incoming = new SaveData_Tutorial { m_tipsShownBefore = ["Tip"] };
        TomeTip.InitFromSaveData(incoming);
        // The same check the other way round: a later change must not reach the save data that was
        // read in.
        TomeTip.TipsShownBefore.Add("Another");
        Assert.Equal(["Tip"], incoming.m_tipsShownBefore);
    }

    [Fact]
    public void A_cinematic_only_tip_plays_each_time_and_never_enters_the_shown_list()
    {
        // Both tips play the cinematic C1. The first has no header and the marker as its body, so
        // it has nothing for a dialog to show; the second has both texts.
        Load(Row("Cine", header: "", body: "CINEMATIC_ONLY", cine: "C1") + Row("Intro", header: "H", body: "b", cine: "C1"));
        CinematicsData.CinematicsDefinitions["C1"] = new CinematicsData { ID = "C1", ScreenPositionX = 1, CinematicDuration = 0.2f, TransitionDuration = 0.1f };
        var controller = VxCinematicController.Here()!;
        Assert.True(TomeTip.ShowDialog("Cine"));
        Assert.True(controller.IsInCinematic);
        // Three seconds is well beyond the 0.2 second cinematic with its 0.1 second transitions.
        host.StepSeconds(3);
        Assert.False(controller.IsInCinematic);
        Assert.Empty(dialog.Opened);
        Assert.Empty(TomeTip.TipsShownBefore);
        // The row is marked once-only, yet it plays again, because a tip without a dialog is not
        // entered in the shown list.
        Assert.True(TomeTip.ShowDialog("Cine"));
        host.StepSeconds(3);

        Assert.True(TomeTip.ShowDialog("Intro"));                 // with a header: the dialog follows the cinematic
        // The dialog must not open along with the cinematic, only after it has ended.
        Assert.Empty(dialog.Opened);
        host.StepSeconds(3);
        Assert.Equal(["Intro"], dialog.Opened);
    }

    [Fact]
    public void The_dialog_sides_put_the_player_alone_on_the_right_or_alternate_the_speakers()
    {
        Load(Row("P", speaker: "Tiger_Sheriff") + Row("", speaker: "Player") + Row("", speaker: "Samurai_Dog") + Row("", speaker: "Tiger_Sheriff")
             + Row("Q", speaker: "Tiger_Sheriff") + Row("", speaker: "Samurai_Dog") + Row("", speaker: "Goddess_Flowers_deer") + Row("", speaker: "Tiger_Sheriff"));
        // The same three lists serve both calls, so BuildSides has to empty them first; otherwise
        // the speakers of P would turn up among those of Q.
        List<string> all = new(), left = new(), right = new();
        Vitr_TomeTipDialog.BuildSides(TomeTip.Tips["P"], all, left, right);
        // With the Player among the speakers, all others go left in order of first appearance, and
        // the second Tiger_Sheriff page adds no second entry.
        Assert.Equal(["Tiger_Sheriff", "Samurai_Dog"], left);
        Assert.Equal(["Player"], right);
        Vitr_TomeTipDialog.BuildSides(TomeTip.Tips["Q"], all, left, right);
        // Without the Player, the distinct speakers take turns: the first goes left, the second
        // right and the third left again.
        Assert.Equal(["Tiger_Sheriff", "Goddess_Flowers_deer"], left);
        Assert.Equal(["Samurai_Dog"], right);

        // An empty or unknown name falls back to slot 0, the slot of Hawk_Hero.
        Assert.Equal([0, 1, 2, 3, 4, 0, 0], new[] { "Hawk_Hero", "Tiger_Sheriff", "Samurai_Dog", "Goddess_Flowers_deer", "Player", "", "Stranger" }.Select(Vitr_TomeTipDialog.Slot));
        Assert.Equal(245, Vitr_TomeTipDialog.BoxHeight(100));
        // The box does not grow one for one with its argument: 99.5 more gives only 46 more
        // height.
        Assert.Equal(291, Vitr_TomeTipDialog.BoxHeight(199.5f));
        Assert.Equal(Vitr_TomeTipDialog.BoxStyle.Goddess, Vitr_TomeTipDialog.DressFor("Goddess_Flowers_deer").Style);
        Assert.True(Vitr_TomeTipDialog.BoxFlipped(0, Vitr_TomeTipDialog.BoxStyle.Hero));
        // The flip depends on both arguments: at 1 the Player style is flipped and the Hero style
        // is not, while at 0 the Hero style is.
        Assert.True(Vitr_TomeTipDialog.BoxFlipped(1, Vitr_TomeTipDialog.BoxStyle.Player));
        Assert.False(Vitr_TomeTipDialog.BoxFlipped(1, Vitr_TomeTipDialog.BoxStyle.Hero));
    }
}
