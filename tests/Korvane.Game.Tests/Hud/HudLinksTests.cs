/*
 * Drives the camp's HUD in a headless host and checks what its buttons, tips, highlights and
 * counters lead to. Each test starts the host through Camp, which also hands out the current HUD,
 * arranges static state or a made-up chapter, calls a HUD method or presses a button, and then
 * steps the host so that popups, tweens and flights can move on. Results are read from the popup
 * on top, the recorded analytics events, the scene nodes or the drawn frame. Much of the state
 * involved is static and outlives a test, so Reset runs before and after each one, and tests that
 * replace something Reset does not cover put it back themselves.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Hud;

/// <summary>
/// The HUD's links to the challenge zone, the shop, the premium lands and the landmarks, the take-home save and
/// flights, the daily read-out, the find arrow and the guide's challenge hand-over.
/// </summary>
public sealed class HudLinksTests : CampSessionTest
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so this runs ahead of every
    /// case and clears statics that an earlier test class may have left set.
    /// </summary>
    public HudLinksTests() => Reset();

    public override void Dispose()
    {
        // The statics and the current level are cleared before the base class tears down, so the
        // chapter or away level a test installed is no longer current by then.
        Reset();
        Game.CurrentLevel = null;
        base.Dispose();
    }

    /// <summary>
    /// Add any further static the HUD tests write to here, or restore it in the test's own finally
    /// block. Forgetting one lets a highlight, mask or counter leak into the next case, and the
    /// failure then depends on the order in which tests run.
    /// </summary>
    private static void Reset()
    {
        HudFeatures.ResetForTests();
        VxChallengeLevelController.ResetForTests();
        LevelTimer.ResetForTests();
        TomeTip.ResetForTests();
        GuideMask.HideUIMask();
        LandMarkManager.ResetNeedsForTests();
        ShopFindLists.ResetForTests();
        ShopSaveManager.ResetForTests();
        DrawnObject.LandMarkBuilding.Clear();
        DrawnObject.RepairLandMarkItems.Clear();
        // -1 is the "no record" value, the same one that saving a null bring-home record gives. 0
        // would instead mean a record with nothing in it.
        InLevel_UIEventHandler.LevelLootRewardCount = -1;
        GoalManager.IsDisableMainTask = false;
        GoalManager.MainTaskBuffer.Clear();
    }

    /// <summary>
    /// The caller owns the returned host and disposes it with a using declaration. The HUD is taken
    /// from the static Current after the camp has started, so a camp without one stops here with a
    /// clear message and not with a null reference later.
    /// </summary>
    private HeadlessHost Camp(out InLevel_UIEventHandler hud)
    {
        var host = StartCamp(out _);
        hud = InLevel_UIEventHandler.Current ?? throw new InvalidOperationException("the camp has no HUD");
        // Moves the guide's record past the opening guide before the first step, so that this step
        // already runs in that state. Tests that need a certain guide step set it themselves
        // afterwards.
        GuideStepRecord.StartPastGuide();
        host.Step();
        return host;
    }

    /// <summary>
    /// Builds a challenge chapter and makes it the current level while the host keeps the camp's
    /// board. Only the fields set here are filled in, so a test that needs a clock, a completion
    /// blueprint or passed difficulties has to add them.
    /// </summary>
    private static Level Chapter(int zones, int currentZone, bool newBackTrack = false)
    {
        var level = new Level("Level_Chapter_Test");
        level.Data.IsChallenge = true;
        level.Data.MaxZoneID = zones;
        level.Data.IsNewBackTrack = newBackTrack;
        // Zone ids start at 1 while the list starts at 0, so zone z sits at index z - 1. With
        // three zones, index 2 holds ZoneId 3 and the fog group two after F.
        for (int z = 1; z <= zones; z++) level.Data.ChapterChildren.Add(new LevelData { ZoneId = z, fogID = FogGroupID.F + z - 1 });
        // The level and its data each hold the current zone, and both must agree at the start.
        level.CurrentZone = level.Data.CurrentZone = currentZone;
        Game.CurrentLevel = level;
        return level;
    }

    /// <summary>
    /// Gives null when no popup is showing, which is how the tests check that nothing opened. A
    /// popup whose definition has no blueprint name would give null too.
    /// </summary>
    private static string? Top() => PopupManager.Instance!.GetPopup()?.PopupDefinition?.BlueprintName;

    // ------------------------------------------------------------------ challenge zone

    private static void Press(SceneNode? button)
    {
        // Invokes the click handler directly, without a tap at a screen position. It therefore
        // proves what the button does, not that the player can reach it; the spend banner test
        // uses host.TapOn for that.
        Assert.NotNull(button);
        button!.GetComponent<UiButton>()!.OnClick.Invoke();
    }

    [Fact]
    public void The_task_and_daily_task_buttons_report_their_press_and_open_their_screens()
    {
        using var host = Camp(out var hud);
        HudFeatures.DailyTasks = true;
        // The recorder goes in after the camp has started, so events from start-up are not in its
        // list.
        var sent = Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter.Install();
        var popups = PopupManager.Instance!;
        (SceneNode? Button, string Report, Func<bool> Opened)[] rows =
        [
            (hud.Obj_TaskButton, "ui:InGame/Task", () => popups.GetPopup()?.PopupDefinition is TaskPopupDefinition),
            (hud.Obj_DailyTaskButton, "ui:InGame/DailyTask", () => popups.GetPopup()?.PopupDefinition?.BlueprintName == "DailyTaskInterface"),
        ];
        // The Opened checks are functions because they must look at the popup after the press, not
        // when the table is built.
        foreach (var (button, report, opened) in rows)
        {
            // Closing the previous row's popup comes before clearing the events, so that anything
            // reported by the closing is not counted as part of this press.
            popups.HideAllPopups();
            host.Step(2);
            sent.Clear();
            Press(button);
            host.Step(2);
            // Exactly one report is allowed per press. Both event kinds are turned into text, for
            // example "ui:InGame/Task", so a stray store_funnel event would also make the lists
            // differ and fail the test.
            Assert.Equal([report], sent.Events.Where(e => e.Name is "ui" or "store_funnel")
                .Select(e => e.Name + ":" + (e.Name == "ui" ? e["screen"] + "/" + e["type"] : e["store_type"] + "/" + e["type"] + "/" + e["screen"])));
            Assert.True(opened(), report + " opened nothing");
        }
    }

    /// <summary>
    /// Both rows press the same button and differ only in the answer the clock check gives, so the
    /// window that opens depends on that answer alone.
    /// </summary>
    [Theory]
    [InlineData(true, BigPassCheckManager.WindowTemplate)]
    [InlineData(false, OffLineDefinition.Template)]
    public void The_big_pass_button_opens_the_pass_on_a_trusted_clock_and_the_offline_notice_otherwise(bool trusted, string opens)
    {
        using var host = Camp(out var hud);
        // Replaces a static check that Reset does not touch, hence the reset in the finally block
        // even when an assertion fails.
        ClockTrust.IsTrusted = () => trusted;
        try
        {
            Press(hud.BigPassButton);
            host.Step(2);
            Assert.Equal(opens, PopupManager.Instance!.GetPopup()?.PopupDefinition?.BlueprintName);
        }
        finally { ClockTrust.ResetForTests(); }
    }

    [Fact]
    public void The_shop_button_waits_for_the_opening_guide_past_its_side_quest_step()
    {
        using var host = Camp(out var hud);
        var kept = GuideManager.Instance.currentStep;
        try
        {
            // The closed case comes first. Popups are hidden before each press, so a shop left
            // open by one step could not pass for the result of the next.
            foreach (var (step, opens) in new[] { (GuideStep.Step12, false), (GuideStep.Step14, true) })
            {
                PopupManager.Instance!.HideAllPopups();
                host.Step(2);
                GuideManager.Instance.currentStep = step;
                Press(hud.UberShopButton_Obj);
                host.Step(2);
                // Compares two booleans, so the one line covers both cases: at Step12 the main
                // shop must not be on top, at Step14 it must.
                Assert.Equal(opens, PopupManager.Instance.GetPopup()?.PopupDefinition?.BlueprintName == ShopMenus.MainShopTemplate);
            }
        }
        finally { GuideManager.Instance.currentStep = kept; }
    }

    /// <summary>
    /// Lays the shop out at six window sizes, wide, square-like and upright, and compares drawn
    /// rectangles and not node positions, so scaling and anchoring are part of what is checked.
    /// </summary>
    [Fact]
    public void The_shop_tabs_badges_stay_within_their_own_tab_at_every_window_size()
    {
        using var host = Camp(out var hud);
        hud.ShowUberShop();
        host.Step(3);
        var shop = Assert.IsType<Component_Vitr_UberShop>(PopupManager.Instance!.GetPopup()!.Popup);
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (800, 600), (1024, 768), (720, 1280), (2560, 1080) })
        {
            host.Resize(w, h);
            // Every badge is switched on whether or not its tab has news, because a hidden badge
            // draws nothing and DrawnRect would throw. This is repeated after each resize, before
            // the steps that produce the frame being measured.
            foreach (var pip in shop.TabPips.Values) pip.SetActive(true);
            host.Step(2);
            var frame = host.Frame;
            var tabs = new List<(int Tab, RectF Rect)>();
            foreach (var (tab, back) in shop.TabBacks)
                if (back.Node.ActiveInHierarchy) tabs.Add((tab, DrawnRect(frame, back.Node)));
            // With a single visible tab the overlap check below would have nothing to compare and
            // would pass without proving anything.
            Assert.True(tabs.Count > 1);
            foreach (var (tab, rect) in tabs)
            {
                var dot = DrawnRect(frame, shop.TabPips[tab]);
                string at = $"{w}x{h}: the badge of tab {tab} at {dot}";
                // Only the horizontal edges are held to the badge's own tab, with half a pixel
                // allowed for rounding. A badge may stick out above or below it.
                Assert.True(dot.XMin >= rect.XMin - 0.5f && dot.XMax <= rect.XMax + 0.5f, $"{at} leaves its tab {rect}");
                // Two rectangles overlap when each starts before the other ends on both axes. The
                // comparisons are strict, so a badge that only touches a neighbour's edge is
                // accepted.
                foreach (var (other, o) in tabs)
                    if (other != tab) Assert.False(dot.XMin < o.XMax && o.XMin < dot.XMax && dot.YMin < o.YMax && o.YMin < dot.YMax, $"{at} covers tab {other} {o}");
            }
        }
    }

    /// <summary>The screen rectangle of the sprite a node itself draws this frame.</summary>
    private static RectF DrawnRect(DrawList frame, SceneNode node)
    {
        // Takes the first item in the frame that this very node drew with a sprite. Children are
        // not searched and text items have no part in it, so the node passed in must carry the
        // sprite itself.
        foreach (var item in frame.Items) if (ReferenceEquals(item.Source, node) && item.SpriteName is not null) return item.ScreenRect;
        throw new Xunit.Sdk.XunitException(node.Name + " drew nothing");
    }

    [Fact]
    public void The_challenge_clock_waits_for_the_fog_to_clear_then_starts_once_with_its_countdown()
    {
        using var host = Camp(out var hud);
        var fog = DrawnObject.CurrentBoard!.FogMap!;
        // The test needs fog to wait for. Without any area the clock could start at once and the
        // first half would check nothing.
        Assert.NotEmpty(fog.FogAreas);
        // The entries are copied because the map is emptied below to stand for cleared fog, and
        // the copy is what refills it at the end.
        var kept = fog.FogAreas.ToList();
        var level = Chapter(3, 3);
        level.Data.ChallengeData_Version1 = new ChallengeLevelData(90, "", 0, ChallengeLevelDifficultyID.Level1, 90);

        hud.OnStartChallenge(true);
        host.Step(5);
        // Also holds when no controller exists yet, since the null-conditional then gives null,
        // which is not Running.
        Assert.NotEqual(VxChallengeLevelController.LevelState.Running, VxChallengeLevelController.Current?.State);

        fog.FogAreas.Clear();
        host.Step(3);
        var clock = VxChallengeLevelController.Current!;
        // The countdown popup shows, and a showing popup pauses the level and its clock.
        Assert.Equal((VxChallengeLevelController.LevelState.Paused, 90f), (clock.State, clock.TotalTimeInSeconds));
        // The tenth of a second of slack allows for time running before the popup pauses the
        // clock.
        Assert.InRange(clock.TimeLeftInSeconds, 89.9f, 90f);
        Assert.Equal(InLevel_UIEventHandler.ChallengeCountdownTemplate, Top());

        // A start that is not a reset keeps the time left.
        clock.SetSavedData(12, 0);
        // False means the start is not a reset. Had it been treated as one, the time left would be
        // back near 90 and not just under 12.
        hud.OnStartChallenge(false);
        host.Step(2);
        Assert.InRange(clock.TimeLeftInSeconds, 11.9f, 12f);
        foreach (var (g, area) in kept) fog.FogAreas[g] = area;
    }

    /// <summary>
    /// The rows vary one condition at a time against the first: the awaited zone is not the last
    /// one, or all difficulties are passed. Either is enough to get the plain reset popup.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false, InLevel_UIEventHandler.ChallengeIntroTemplate)]   // waiting on the last zone: the intro
    [InlineData(2, 3, false, InLevel_UIEventHandler.ResetZoneTemplate)]
    [InlineData(3, 3, true, InLevel_UIEventHandler.ResetZoneTemplate)]         // every difficulty passed
    public void The_zone_reset_goes_through_the_challenge_intro_only_on_the_last_zone_with_difficulties_left(int awaited, int zones, bool allPassed, string popup)
    {
        using var host = Camp(out var hud);
        var level = Chapter(zones, 2, newBackTrack: allPassed);
        level.WaitUnlockZoneId = awaited;
        if (allPassed) level.Data.CompleteChallengeLevel.AddRange([ChallengeLevelDifficultyID.Level1, ChallengeLevelDifficultyID.Level2, ChallengeLevelDifficultyID.Level3]);
        // Checks the set-up itself: the three listed levels must count as all passed, and an empty
        // list must not, or the row would test the wrong case.
        Assert.Equal(allPassed, level.Data.IsDifficultyAllPass);

        hud.ResetZoneButtonPressed();
        Assert.Equal(StorageBoxState.Reset, hud.LastStorageBoxState);
        Assert.Equal(popup, Top());
    }

    /// <summary>
    /// Pressing the reset button only opens the intro here. The reset is tied to the popup's
    /// OnAccept, which the test calls by hand, so the zone values are read after acceptance.
    /// </summary>
    [Fact]
    public void Accepting_the_challenge_intro_of_a_won_back_tracking_chapter_resets_into_the_zone_before()
    {
        using var host = Camp(out var hud);
        var level = Chapter(3, 3, newBackTrack: true);
        level.Data.EverCompleted = true;
        level.WaitUnlockZoneId = 3;
        hud.ResetZoneButtonPressed();
        var intro = PopupManager.Instance!.GetPopup()!.PopupDefinition!;
        Assert.Equal(InLevel_UIEventHandler.ChallengeIntroTemplate, intro.BlueprintName);

        intro.OnAccept!();
        Assert.Equal((3, 3, 3), (level.CurrentZone, level.Data.CurrentZone, level.WaitUnlockZoneId));   // the zone id of child 2 is 3
        Assert.Contains(level.State, new[] { LevelStateID.ResettingZone, LevelStateID.CompleteZone });   // the level's reset runs on from here
    }

    [Theory]
    [InlineData(0, LevelDataStateID.Completed, false)]     // zone 0: never
    [InlineData(2, LevelDataStateID.Completed, true)]
    [InlineData(2, LevelDataStateID.Playing, false)]
    public void The_back_track_button_shows_only_after_a_completed_zone_and_never_in_zone_0(int zone, LevelDataStateID before, bool shown)
    {
        using var host = Camp(out var hud);
        var level = Chapter(3, zone, newBackTrack: true);
        // Marks the entry for the current zone itself, as zone 2 sits at index 1. Zone 0 has no
        // entry, so the row's state is not applied there and the guard also avoids index -1.
        if (zone > 0) level.Data.ChapterChildren[zone - 1].levelStateID = before;
        hud.SetupZoneUI();
        Assert.Equal(shown, hud.backTrackButton!.ActiveSelf);
    }

    [Fact]
    public void Confirming_a_language_in_a_level_rewrites_the_level_name_the_zone_controls_show()
    {
        using var host = Camp(out var hud);
        var level = Chapter(3, 1);
        level.Data.m_locKey_nameOnMapOverride = "Levels/Test_Name";
        bool german = false;
        // Stands in for the translation lookup. The first text follows the german flag when the
        // lookup runs, and the second stays the same, so a label that changes must have asked
        // again and taken the first. Other terms get no text.
        ScriptLocalization.Source = t => t == "Levels/Test_Name" ? (german ? "Zweite Wiese" : "Second Meadow", "Second Meadow") : (null, null);
        try
        {
            hud.SetupZoneUI();
            Assert.Equal("Second Meadow", hud.LevelProgressStrip!._title!.Text);
            german = true;
            // The HUD's refresh is reached through the language selector's static hook, the way a
            // confirmed choice would reach it. SetupZoneUI is not called a second time, so the new
            // title can only come from the hook.
            Modal_LanguageSelector.RefreshInLevelLabels!();
            Assert.Equal("Zweite Wiese", hud.LevelProgressStrip._title.Text);
        }
        finally { ScriptLocalization.Source = null; }
    }

    [Fact]
    public void The_failure_popup_shows_only_in_the_challenge_zone_and_the_exit_offers_shop_time_and_leaving()
    {
        using var host = Camp(out var hud);
        var sent = Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter.Install();
        var level = Chapter(3, 3);
        hud.ShowChallengeFailedPopup();                          // not in the challenge zone
        Assert.Null(Top());
        // The same call is made before and after this flag is set, so the flag alone decides
        // whether the popup shows.
        level.Data.IsCurrentInChallengeZone = true;
        hud.ShowChallengeFailedPopup();
        Assert.Equal(InLevel_UIEventHandler.ChallengeFailedTemplate, Top());
        PopupManager.Instance!.GetPopup()!.Popup!.HideAsAccepted();
        host.Step(2);

        int left = 0, time = 0;
        // Both follow-ups are replaced by counters, so the test sees that they are called without
        // really leaving the level or opening the time offer.
        hud.LeaveChallengeAnyway = () => left++;
        hud.ShowBuyMoreTime = () => time++;
        hud.ShowChallengeExit();
        var exit = Assert.IsType<ChallengeExitDefinition>(PopupManager.Instance.GetPopup()!.PopupDefinition);
        exit.OnTimeClicked();
        Assert.Equal(1, time);
        // Asking for more time leaves the exit popup open, so it is still the one on top here.
        // Accepting it is what counts as leaving, which is why the two events arrive in the order
        // add_time, then stuck.
        PopupManager.Instance.GetPopup()!.Popup!.HideAsAccepted();
        host.Step(2);
        Assert.Equal(1, left);
        Assert.Equal(["add_time:Level_Chapter_Test", "stuck:Level_Chapter_Test"], sent.Named("challenge_funnel").Select(e => e["step"] + ":" + e["level"]));
    }

    [Fact]
    public void The_challenge_shop_hint_masks_the_hud_around_the_shop_button_until_the_shop_opens_and_panels_keep_the_rest_closed()
    {
        using var host = Camp(out var hud);
        // The list of button panels is static and not part of Reset, so it is emptied before the
        // panels of this HUD are raised.
        GuideUIButtonPanel.ResetForTests();
        GuideBoot.ShowChallengeShopHint();
        host.Step();
        var shop = hud.UberShopButton_Obj!;
        Assert.Same(shop, GuideMask.UiMaskOver);
        Assert.True(hud.ShopGuideFinger!.ActiveSelf);
        Assert.True(hud.IsShopTutorial_Inlevel);
        // The mask lets clicks through to the shop button only by comparison with the settings
        // button, which must be refused while the hint is up.
        Assert.True(GuideMask.AllowsClick(shop.GetComponent<UiButton>()!));
        Assert.False(GuideMask.AllowsClick(hud.Obj_SettingButton!.GetComponent<UiButton>()!));

        // Button panels over the other buttons; the one the mask holds up stays free.
        var view = new GuideView();
        view.RaiseAllButtonPanels();
        var panels = GuideUIButtonPanel.GuideUIButtonPanelList;
        Assert.NotEmpty(panels);
        Assert.DoesNotContain(panels, p => p.IsRaised && ReferenceEquals(p.GetButtonObj(), shop));
        Assert.Contains(panels, p => p.IsRaised && ReferenceEquals(p.GetButtonObj(), hud.Obj_SettingButton));
        // Clicking a raised panel brings up a notice in place of the covered button's action.
        panels.First(p => p.IsRaised).OnClick();
        Assert.True(GuideHud.Current!.NoticeShowing);

        // Opening the shop ends the hint as a whole: mask, finger and tutorial flag go together.
        // The panels are separate and stay until HideButtonPanels is called.
        hud.ShowUberShop();
        Assert.Null(GuideMask.UiMaskOver);
        Assert.False(hud.ShopGuideFinger.ActiveSelf);
        Assert.False(hud.IsShopTutorial_Inlevel);
        view.HideButtonPanels();
        Assert.DoesNotContain(panels, p => p.IsRaised);
    }

    /// <summary>
    /// A null title marks a row where no tip may appear. The third row has a matching chapter but
    /// the wrong zone, and the fourth has a matching zone number in a chapter without tips.
    /// </summary>
    [Theory]
    [InlineData("Level_Chapter_2_3", 4, "Script/Guide_Mayor_Note_Descript_47", "AppearEvilFlameGuideTip")]
    [InlineData("Level_Chapter_2_5", 2, "Obj/Name/Monster_Portal_Random_1_Root", "AppearRandomSupportPointGuideTip")]
    [InlineData("Level_Chapter_2_5", 3, null, null)]
    [InlineData("Level_Chapter_1_3", 4, null, null)]
    public void A_zone_tip_shows_in_its_chapter_two_zone_once_and_never_while_the_guide_runs(string level, int zone, string? title, string? flag)
    {
        using var host = Camp(out var hud);
        // The call made while the guide runs must not use up the tip. The same call right after
        // the guide stops still has to show it.
        GuideManager.Instance.isGuideStart = true;
        hud.TryShowZoneGuideTip(level, zone);
        Assert.Null(Top());
        GuideManager.Instance.isGuideStart = false;

        hud.TryShowZoneGuideTip(level, zone);
        var tip = PopupManager.Instance!.GetPopup()?.PopupDefinition as GuideForTipDefinition;
        Assert.Equal(title, tip?.Title);
        // Rows that expect nothing end here, having already matched a null title against the
        // missing tip.
        if (tip is null) return;
        Assert.True(GuideForTip.Flag(flag!));                        // kept with the preferences: not again after a restart
        PopupManager.Instance.GetPopup()!.Popup!.HideAsAccepted();
        host.Step(2);
        hud.TryShowZoneGuideTip(level, zone);                       // once for the player
        Assert.Null(Top());
    }

    [Theory]
    [InlineData(GuideStep.Step22A)]
    [InlineData(GuideStep.Step20)]
    public void A_countdown_held_back_by_the_start_tip_opens_when_it_closes_and_at_the_hand_over_only_after_the_challenge_tip(GuideStep step)
    {
        using var host = Camp(out var hud);
        Chapter(3, 3).Data.LevelCompletion_BlueprintName = "Sunflower_3";
        // Returning true tells the HUD that a start tip is showing. The countdown is then kept in
        // _waitingForTutorialComplete and not opened, until OnTomeTipFinish releases it.
        hud.ShowLevelStartTipAndStartMusic = () => true;
        hud.ShowChallengeCountdown();
        Assert.Null(Top());
        Assert.NotNull(hud._waitingForTutorialComplete);

        GuideManager.Instance.currentStep = step;
        hud.OnTomeTipFinish();
        Assert.False(VxRezeHud.OfHud()!.GoalBubbleShowing);          // the level HUD's advisor stays hidden
        // Step22A takes a detour: the guide pauses and its own challenge tip shows first, and only
        // that tip's button lets the countdown through and moves the guide to Step23. Step20 skips
        // this block and must have its countdown already.
        if (step == GuideStep.Step22A)
        {
            Assert.Null(Top());
            Assert.True(GuideManager.Instance.IsPaused && GuideForHeadLineTip.ChallengeTipShown);
            Assert.Equal(1, LevelTimer.GuideAnimations);
            GuideForHeadLineTip.Current!._challengeTipButton!.OnClick.Invoke();
            Assert.False(GuideManager.Instance.IsPaused || GuideForHeadLineTip.ChallengeTipShown);
            Assert.Null(GuideMask.UiMaskOver);
            Assert.Equal(GuideStep.Step23, GuideManager.Instance.currentStep);
        }
        Assert.Equal(InLevel_UIEventHandler.ChallengeCountdownTemplate, Top());
        Assert.Null(hud._waitingForTutorialComplete);
    }

    // ------------------------------------------------------------------ shop links and premium lands

    [Fact]
    public void A_second_currency_full_tip_with_the_same_id_is_ignored_while_the_first_runs()
    {
        using var host = Camp(out var hud);
        var tip = hud.CoinsTipsObj!;
        Assert.False(Tweens.IsTweening(InLevel_UIEventHandler.FullCoinsTipsId));
        Assert.NotNull(tip.GetComponent<Widget>());
        // The id names the running tween, and the HUD uses it to tell whether this tip is already
        // on its way.
        InLevel_UIEventHandler.ShowFullStonesORConinsTips(InLevel_UIEventHandler.CoinsTips, InLevel_UIEventHandler.FullCoinsTipsId);
        Assert.True(tip.ActiveSelf);
        host.Step(60);
        float alpha = tip.GetComponent<Widget>()!.Alpha;
        Assert.Equal(1f, alpha, 2);
        InLevel_UIEventHandler.ShowFullStonesORConinsTips(InLevel_UIEventHandler.CoinsTips, InLevel_UIEventHandler.FullCoinsTipsId);
        // Read with no step in between, so a restarted fade would show at once as an alpha below
        // the full value reached after 60 steps.
        Assert.Equal(alpha, tip.GetComponent<Widget>()!.Alpha);   // not restarted from 0
        host.Step(60 * 5);
        Assert.False(tip.ActiveSelf);
        Assert.False(Tweens.IsTweening(InLevel_UIEventHandler.FullCoinsTipsId));
    }

    [Fact]
    public void A_spend_banner_hides_the_other_and_its_tap_opens_the_shop_on_its_tab()
    {
        using var host = Camp(out var hud);
        HudFeatures.Shop = false;
        InLevel_UIEventHandler.ShowEggButtonSpendBanner();
        Assert.False(hud.Obj_EggButtonSpendBanner!.ActiveSelf);            // no shop: no banner that leads there
        HudFeatures.Shop = true;
        // Clears the guide step so that the opening guide does not hold back the shop the banner
        // leads to.
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        InLevel_UIEventHandler.ShowEggButtonSpendBanner();
        InLevel_UIEventHandler.ShowBuildButtonSpendBanner();
        Assert.False(hud.Obj_EggButtonSpendBanner!.ActiveSelf);
        Assert.True(hud.Obj_BuildButtonSpendBanner!.ActiveSelf);
        Assert.True(hud.Obj_BuildButtonSpendBanner.ActiveInHierarchy);
        // A real tap on the screen, unlike Press, so the banner must be visible in the hierarchy
        // and on top to receive it.
        host.TapOn(hud.Obj_BuildButtonSpendBanner);
        Assert.Equal(3, hud.ShopTabRequested);
        Assert.Equal(ShopMenus.MainShopTemplate, PopupManager.Instance!.GetLastPopupName());
        Assert.Equal(ShopMenus.BuildTab, Component_Vitr_UberShop.Current!.CurrentTab);
        Assert.False(hud.Obj_BuildButtonSpendBanner.ActiveSelf);
        // The tap handler goes with the banner. Left in place, it could still open the shop after
        // the banner has been used.
        Assert.Null(hud.SpendBannerTap);
    }

    [Fact]
    public void A_bought_premium_land_opens_once_with_its_claim_and_zone_reported_and_a_gone_fog_reports_nothing()
    {
        using var host = Camp(out var hud);
        var sent = Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter.Install();
        ShopSaveManager.DidPurchasePremiumLand = true;
        try
        {
            var fog = DrawnObject.CurrentBoard!.FogMap!;
            // The camp's first goal-locked area stands for the premium land.
            var premium = fog.FogAreas.Values.First(a => a.FogGoal is not null && !a.IsPremium2 && !a.IsPremium3);
            // Changing the goal type is what makes the area count as premium land. Areas of the
            // second and third premium kinds were filtered out above, so the plain kind is the one
            // tested.
            premium.FogGoal!.GoalType = GameActionTypeID.PremiumLand;
            Assert.True(premium.IsPremium);
            // Takes the area off the map, as if its fog had already gone. The purchase then finds
            // nothing to open and must stay silent, and putting the area back makes the next call
            // report.
            fog.FogAreas.Remove(premium.FogGroup);
            hud.CompletePremiumLandPurchase();
            Assert.Empty(sent.Events);
            fog.FogAreas[premium.FogGroup] = premium;

            hud.CompletePremiumLandPurchase();
            // Assert.Single demands exactly one claim and, below, one zone unlock. The transaction
            // id is only checked for being present, as its value is not fixed.
            var claim = Assert.Single(sent.Named("claim_iap"));
            Assert.Equal(("premium_land", "{\"rewards\":\"premium_land\"}", true), (claim["sku"], claim["payload"], claim.Has("transaction_id")));
            Assert.Equal(premium.FogGroup.ToString(), Assert.Single(sent.Named("zone_unlock"))["zone_id"]);
        }
        finally { LevelHooks.ResetForTests(); FogAreaSeams.ResetForTests(); }
    }

    [Fact]
    public void Tapping_a_premium_fog_area_opens_its_land_panel_through_the_hud()
    {
        using var host = Camp(out var hud);
        FogAreaSeams.ShowPremiumLandPanel(false, "premium_land_3");
        var panel = PopupManager.Instance!.GetPopup()?.PopupDefinition as PremiumLandPanelDefinition;
        // If no panel opened, both sides of the tuple would be null, so a missing popup fails here
        // as well as a wrong land id.
        Assert.Equal(("premium_land_3", false), (panel?.LandId, panel?.IsGoalComplete));
    }

    // ------------------------------------------------------------------ landmarks

    [Fact]
    public void Material_two_landmarks_need_is_highlighted_once_and_lets_go_when_they_can_be_built()
    {
        using var host = Camp(out var hud);
        var board = DrawnObject.CurrentBoard!;
        // An occupant may be listed by more than one cell, so duplicates are dropped. Otherwise
        // the expected counts below would be too high.
        var occupants = board.LivingCells.Select(c => c.Occupant).Where(o => o is { IsIcon: false } && o.IsAlive()).Distinct().ToList();
        var kind = occupants.GroupBy(o => o!.KindName).First(grp => grp.Count() >= 1).Key;
        // Any two living occupants of another kind can play the landmarks, because the two
        // LandMarkManager hooks below decide what is buildable and what is needed.
        var landmarks = occupants.Where(o => o!.KindName != kind).Take(2).ToList();
        Assert.Equal(2, landmarks.Count);
        DrawnObject.LandMarkBuilding.AddRange(landmarks!);
        bool buildable = false;
        LandMarkManager.CanBuild = _ => buildable;
        LandMarkManager.NeedsBlueprint = (_, bp) => bp == kind;

        hud.SetLandMarkListAndEffect();
        var wanted = occupants.Where(o => o!.KindName == kind).ToList();
        Assert.Equal(wanted.Count, DrawnObject.RepairLandMarkItems.Count);
        // Both landmarks ask for the same kind, so each piece of material is found twice. The
        // distinct count equals the full count only if the second finding adds nothing.
        Assert.Equal(wanted.Count, DrawnObject.RepairLandMarkItems.Distinct().Count());
        var one = wanted[0]!;
        Assert.True(hud.LandMarkEffectOn(one));
        Assert.NotNull(one.Root!.Find(InLevel_UIEventHandler.LandMarkTapArrowName));
        host.Step(30);
        Assert.True(one.Root.LocalScale.X > 1.001f);                 // swelling

        hud.SetLandMarkTargetObjEffect(one);                          // already highlighted: nothing more
        Assert.Equal(wanted.Count, DrawnObject.RepairLandMarkItems.Count);

        // Once both landmarks can be built, no material is wanted any more, so closing has to
        // clear the list, stop the swelling and set the scale back to exactly one.
        buildable = true;
        hud.CloseLandMarkTapUE();
        Assert.Empty(DrawnObject.RepairLandMarkItems);
        Assert.False(hud.LandMarkEffectOn(one));
        Assert.Equal(Vector3.One, one.Root.LocalScale);
        // The list and scale are checked straight away, but the arrow node is looked for only
        // after a step, when its removal has taken effect.
        host.Step();
        Assert.Null(one.Root.Find(InLevel_UIEventHandler.LandMarkTapArrowName));
    }

    [Fact]
    public void Material_under_a_tap_arrow_waits_for_the_arrow_to_go_then_takes_the_landmark_highlight()
    {
        using var host = Camp(out var hud);
        var board = DrawnObject.CurrentBoard!;
        var occupants = board.LivingCells.Select(c => c.Occupant).Where(o => o is { IsIcon: false, IsAMonster: false } && o.IsAlive()).Distinct().ToList();
        var one = occupants[0]!;
        var landmark = occupants.First(o => o!.KindName != one.KindName)!;
        DrawnObject.LandMarkBuilding.Add(landmark);
        LandMarkManager.CanBuild = _ => false;
        LandMarkManager.NeedsBlueprint = (_, bp) => bp == one.KindName;
        // Gives the material a tap arrow of its own, which the highlight must not double. Removing
        // it through TryRemoveTapArrow is what lets the postponed highlight in.
        one.m_tapArrow = new SceneNode("TapArrow", one.Root);
        var state = Game.GameState;
        Game.GameState = GameStateID.InLevel;
        try
        {
            // Guards the set-up: the highlight is being tested for a home area, which the game
            // state set above is meant to provide.
            Assert.True(Game.InAHomeArea);
            hud.SetLandMarkTargetObjEffect(one);                      // its own arrow first
            Assert.DoesNotContain(one, DrawnObject.RepairLandMarkItems);
            one.TryRemoveTapArrow();
            Assert.Contains(one, DrawnObject.RepairLandMarkItems);
            Assert.True(hud.LandMarkEffectOn(one));
        }
        finally { Game.GameState = state; }
    }

    // ------------------------------------------------------------------ bring home and effects

    [Fact]
    public void Six_icons_fly_home_and_the_callback_runs_once_after_the_last()
    {
        using var host = Camp(out var hud);
        var flights = new List<SceneNode>();
        hud.CreateFlyIcon = name => new SceneNode(name);
        // The flight to the HUD is replaced by a list, so the icons are counted as they set off
        // and nothing else moves them.
        hud.FlyIconToHud = (icon, _) => flights.Add(icon);
        int done = 0;
        var start = new Vector3(4, 6, 0);
        hud.FlyOnMainIsland(start, hud.Obj_Bar_Premium?.Node, "Coin_Icon", () => done++);
        host.Step(10);
        Assert.Equal(0, done);
        // After 10 steps the callback must still be waiting, and by 130 all six icons have set off
        // and it has run. The 30 steps that follow catch a second call.
        host.Step(120);
        Assert.Equal((1, 6), (done, flights.Count));
        Assert.All(flights, f => Assert.Equal(new Vector3(0.4f, 0.4f, 1), f.LocalScale));
        host.Step(30);
        Assert.Equal(1, done);

        // The position is random, so it is drawn 200 times. From a start of (4, 6) it must land
        // 1.0 to 1.5 to the left and 0.1 to 0.5 below, with the depth kept at 0.
        for (int i = 0; i < 200; i++)
        {
            var p = InLevel_UIEventHandler.RandomPos(start);
            Assert.InRange(p.X, 2.5f, 3.0f);
            Assert.InRange(p.Y, 5.5f, 5.9f);
            Assert.Equal(0, p.Z);
        }
    }

    [Fact]
    public void Saving_what_comes_home_sets_the_loot_button_count_or_minus_one_without_a_record()
    {
        using var host = Camp(out _);
        // The two objects share a blueprint but have different guids, so a count of 2 shows that
        // objects are counted and not kinds.
        var record = new SaveData_BringHome
        {
            m_drawnObjectsData = [new SaveData_DrawnObject { m_guid = 1, m_blueprintName = "Dreamflower_1" }, new SaveData_DrawnObject { m_guid = 2, m_blueprintName = "Dreamflower_1" }],
        };
        InLevel_UIEventHandler.SaveBringHomeData(record);
        Assert.Equal(2, InLevel_UIEventHandler.LevelLootRewardCount);
        Assert.Equal(2, VxSaveLoad.LoadBringHomeData()?.m_drawnObjectsData?.Count);
        InLevel_UIEventHandler.SaveBringHomeData(null);
        Assert.Equal(-1, InLevel_UIEventHandler.LevelLootRewardCount);
    }

    // ------------------------------------------------------------------ daily tasks, quests and the find arrow

    [Fact]
    public void The_daily_button_counts_done_and_unclaimed_goals_and_the_finished_mark_shows_once()
    {
        using var host = Camp(out var hud);
        HudFeatures.DailyTasks = true;
        // Short form for a daily goal. It counts as done when done reaches times, and claimed
        // marks its reward as already taken.
        Goal D(int times, int done, bool claimed = false) => new() { ChainID = GoalChainID.Daily, TimesToComplete = times, TimesDoneSoFar = done, IsRewardClaimed = claimed };
        var level = new Level("Level_Away");
        Game.CurrentLevel = level;
        hud.OnSetDailyTaskPip();
        Assert.Equal("", hud.DailyTaskAllProgressText!.Text);             // no daily tasks here: no count, not "0/0"
        level.Data.DailyTaskGoals.AddRange([D(3, 3), D(2, 2, claimed: true), D(5, 1)]);
        InLevel_UIEventHandler.k_IsDailyTaskGoalFinish = 0;

        hud.OnSetDailyTaskPip();
        // Of the three goals only the first is done and unclaimed, giving 1. The progress text
        // also counts the claimed one, giving 2 of 3, and its colour code changes once all three
        // are done.
        Assert.Equal(1, hud.DailyTaskReceiveState);
        Assert.Equal("[ffffff]2[-]/3", hud.DailyTaskAllProgressText!.Text);
        level.Data.DailyTaskGoals[2].TimesDoneSoFar = 5;
        hud.OnSetDailyTaskPip();
        Assert.Equal("[7fff1e]3[-]/3", hud.DailyTaskAllProgressText.Text);

        hud.OnSetDailyProgressState("5/5", true, "Icon_Coin");
        Assert.True(hud.DailyTaskCheckMark!.ActiveSelf && hud.DailyTaskFinishIcon!.ActiveSelf);
        Assert.Equal(1, InLevel_UIEventHandler.k_IsDailyTaskGoalFinish);
        hud.ShowDailyTaskInterface();                               // seen: the mark goes
        Assert.False(hud.DailyTaskCheckMark.ActiveSelf);
        Assert.Equal(0, InLevel_UIEventHandler.k_IsDailyTaskGoalFinish);

        hud.Obj_DailyTaskButton!.SetActive(false);
        // The jump reports true only while the daily button is hidden, and false once the button
        // is back.
        Assert.True(hud.OnJumpOpenDailyTask());
        hud.Obj_DailyTaskButton.SetActive(true);
        Assert.False(hud.OnJumpOpenDailyTask());
    }

    [Fact]
    public void The_next_quest_moves_its_chain_on_only_once_the_asked_goal_is_done()
    {
        using var host = Camp(out var hud);
        var level = new Level("Level_Event");
        level.Data.EventType = EventTypeID.Type1_ResourceCollection;
        Goal G(string id) => new() { ID = id, ChainID = GoalChainID.A, TimesToComplete = 1, CountForMaxStars = 1 };
        var (first, second) = (G("a1"), G("a2"));
        // The chain holds both goals in order, but only the first is active. TaskGoalNum 0 asks
        // about that first entry.
        level.Data.ChainGoals = new("ChainGoals", "test") { [GoalChainID.A] = [first, second] };
        level.Data.ActiveStarGoals.Add(first);
        Game.CurrentLevel = level;
        hud.TaskGoalNum = 0;

        hud.OnShowNextQuest();                                  // not done yet: nothing
        Assert.Equal([first], level.Data.ActiveStarGoals);
        Assert.DoesNotContain(SoundClipId.SFX_ShortCelebration_1, hud.GoalSounds);

        first.SetCompleteState();
        hud.OnShowNextQuest();
        // The list must hold the second goal alone, so the finished one is taken out and not just
        // joined by its successor. The new goal also gets its assignment time here.
        Assert.Equal([second], level.Data.ActiveStarGoals);
        Assert.NotNull(second.AssignedUtc);
        Assert.Contains(SoundClipId.SFX_ShortCelebration_1, hud.GoalSounds);
    }

    [Theory]
    [InlineData(GoalChainID.D, false, true)]
    [InlineData(GoalChainID.E, false, true)]
    [InlineData(GoalChainID.A, false, false)]       // side chains are not re-checked
    [InlineData(GoalChainID.D, true, false)]        // nor anything while the main task is off
    public void A_main_task_re_check_opens_the_level_area_count_for_its_chains_only(GoalChainID chain, bool disabled, bool opened)
    {
        using var host = Camp(out var hud);
        GoalManager.IsDisableMainTask = disabled;
        hud.OnResponseTaskEvent(new Goal { ChainID = chain, TargetCategory = CategoryID.CompleteLevelArea, GoalType = GameActionTypeID.CompleteIt });
        // The key in the buffer is the sign that the count was opened. Reset empties the buffer
        // before each row, so a key left by an earlier row cannot count.
        Assert.Equal(opened, GoalManager.MainTaskBuffer.ContainsKey("CompleteLevelArea"));
    }

    [Theory]
    [InlineData(0, 0f)]      // the first entry matches: no scroll
    [InlineData(2, 6f)]      // three units per entry before it
    [InlineData(-1, 0f)]     // nothing sells it
    public void The_build_tab_find_arrow_scrolls_three_per_entry_before_the_match(int at, float scrolled)
    {
        using var host = Camp(out var hud);
        // Builds four entries named Hut_0 to Hut_3, with the wanted item in place of the one at
        // index at. For at = 2, two huts come before it, so the scroll is 2 × 3 = 6; for -1 no
        // entry matches.
        ShopFindLists.LoadBuildMenu = () => Enumerable.Range(0, 4).Select(i => new ShopItemDefinition(i == at ? "Zen_Temple_1" : "Hut_" + i));
        var list = new SceneNode("BuildList");
        list.AddComponent<UiPanel>();
        var scroller = list.AddComponent<InfiniteScroller>();
        scroller.ScrollView = list.AddComponent<UiScrollView>();
        // The scroller is a static that Reset leaves alone, so the camp's own one is kept here and
        // put back in the finally block.
        var before = InLevel_UIEventHandler.OptimizedBuildMenu_Scroller;
        InLevel_UIEventHandler.OptimizedBuildMenu_Scroller = scroller;
        try
        {
            hud.OnSetFindChooseSceneNode(3, "Zen_Temple_1");
            Assert.Equal(scrolled, hud.LastFindScroll);
            Assert.Equal(4, ShopFindLists.Builds.Count);             // loaded from the build menu once
            // An unknown tab must also set the scroll back to 0. The row that scrolled to 6 proves
            // this, since a value merely left over would still be 6.
            hud.OnSetFindChooseSceneNode(4, "Zen_Temple_1");          // no such tab
            Assert.Equal(0f, hud.LastFindScroll);
        }
        finally { InLevel_UIEventHandler.OptimizedBuildMenu_Scroller = before; }
    }
}
