/*
 * Exercises the camp's HUD on a headless host: the goal panel, the loot button, the magic bar's
 * idle tip, growth points and the victory banner. Tests start through Camp, except the loot
 * button's, which needs just a bare host and a node. They set up state, call the game code or tap,
 * step the host so that components update, and then read nodes and labels. Much of that state is
 * static, such as Game.CurrentLevel, the reward count, the spent energy and the PlayerInteracted
 * hook, so each test sets what it depends on before the call it checks.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The goal info panel's fill, the world map's level-loot button and the magic button's idle tip, over the real camp.</summary>
public sealed class LevelScreensHudPartsTests : CampSessionTest
{
    /// <summary>
    /// Popups are closed and the static level is dropped before the base class tears the session
    /// down, while the popup manager can still be reached.
    /// </summary>
    public override void Dispose()
    {
        // Closing one popup can bring up the next in the stack, so the top one is read again on
        // each pass. The pattern ends the loop on a missing or destroyed popup, and the limit of
        // eight keeps teardown from hanging on one that stays.
        for (int i = 0; i < 8 && PopupManager.Exists && PopupManager.Instance?.GetPopup()?.Popup is { IsDestroyed: false } p; i++) p.HideAsClosed();
        BouncingArrow.ResetForTests();
        Game.CurrentLevel = null;
        base.Dispose();
    }

    /// <summary>
    /// Starts the camp, hands out its HUD and steps once with the guide already behind the player,
    /// so guide steps don't hold back what a test looks at. The caller owns the host and disposes
    /// it.
    /// </summary>
    private HeadlessHost Camp(out InLevel_UIEventHandler hud)
    {
        var host = StartCamp(out _);
        hud = InLevel_UIEventHandler.Current ?? throw new InvalidOperationException("the camp has no HUD");
        GuideStepRecord.StartPastGuide();
        host.Step();
        return host;
    }

    /// <summary>
    /// Fills the counts but not m_completed, so a test that wants a finished goal sets that flag
    /// itself even when done equals times.
    /// </summary>
    private static Goal G(string id, GoalChainID chain, int times, int done, int skip = 25) =>
        new() { ID = id, LocalID = id, ChainID = chain, TimesToComplete = times, TimesDoneSoFar = done, CountForMaxStars = 1, SkipCostGems = skip, m_locKey_text = "Make " + id, m_locKey_helpText = "Help " + id };

    // ------------------------------------------------------------------ goal info panel

    [Theory]
    [InlineData(1, 0, false, true, false, true)]     // one step, open: the wide text, no count, help and skip
    [InlineData(1, 1, true, false, false, false)]    // one step, done: the plain text, the stamp, no help, no skip
    [InlineData(3, 1, false, false, true, true)]     // several steps, open: the plain text with its count
    [InlineData(3, 3, true, false, false, false)]
    public void The_goal_panel_shows_the_wide_text_count_help_skip_and_stamp_by_the_goal_state(int times, int done, bool complete, bool wide, bool counted, bool open)
    {
        using var host = Camp(out var hud);
        var goal = G("g1", GoalChainID.A, times, done);
        // The panel's finished state comes from this flag as well as the counts, so the rows with
        // 1 of 1 and 3 of 3 set both.
        if (complete) goal.m_completed = true;
        var level = new Level("Level_Away");
        level.Data.ActiveStarGoals.Add(goal);
        Game.CurrentLevel = level;

        // The arrow is switched off and on after its type is set, so that enabling runs with
        // QuestStar already in place. Opening the panel must then hide it.
        var questArrow = new global::Korvane.Engine.SceneNode("QuestArrow").AddComponent<BouncingArrow>();
        questArrow.ArrowType = HelpArrowTypeID.QuestStar;
        questArrow.Enabled = false; questArrow.Enabled = true;
        Component_Vitr_GoalInfoPanel.SetGoalInfoPanelTextAndState(0);
        Assert.True(goal.EverViewed);
        Assert.False(questArrow.Node.ActiveSelf);
        // The title reads the goal's text; the wide or plain text line is filled but not shown to say it again.
        Assert.Equal(goal.Text.Length > 0 ? goal.Text : "g1", hud.Universal_Goals_GoalTitle!.Text);
        Assert.False(hud.Universal_Goals_GoalTextWide!.Node.ActiveSelf);
        Assert.False(hud.Universal_Goals_GoalText!.Node.ActiveSelf);
        // The count shows only for the row with 1 of 3 done: a single-step goal has nothing to
        // count, and a finished one shows the stamp instead.
        Assert.Equal(counted, hud.Universal_Goals_ObjectiveCount!.Node.ActiveSelf);
        Assert.Equal(open, hud.Universal_Goals_HelpText!.Node.ActiveSelf);
        Assert.Equal(open, hud.SkipQuestPanel!.ActiveSelf);
        Assert.Equal(complete, hud.Universal_Goals_CompleteStamp!.ActiveSelf);
        Assert.False(hud.Universal_Goals_RewardContainerObj!.ActiveSelf);              // an away level shows no reward
        // Both lines are hidden, yet the one picked by the goal's state must still hold the text:
        // the wide line for an open single-step goal, the plain one for the other three rows.
        Assert.Equal(goal.Text.Length > 0 ? goal.Text : "g1", (wide ? hud.Universal_Goals_GoalTextWide : hud.Universal_Goals_GoalText).Text);
    }

    /// <summary>
    /// Covers the panel's index handling: a bad index is reported and changes nothing, while a good
    /// one can move along the chain.
    /// </summary>
    [Fact]
    public void An_index_outside_the_goals_leaves_the_panel_as_it_was_and_a_done_goal_offers_the_next_of_its_chain()
    {
        using var host = Camp(out var hud);
        var first = G("c1", GoalChainID.B, 1, 1);
        first.m_completed = true;
        var second = G("c2", GoalChainID.B, 2, 0);
        var level = new Level("Level_Away");
        // The goals go into both collections because the panel is opened by index in
        // ActiveStarGoals, while the next goal is looked up through the chain's own list.
        level.Data.ActiveStarGoals.AddRange([first, second]);
        level.Data.ChainGoals ??= new("ChainGoals", "LevelData");
        level.Data.ChainGoals[GoalChainID.B] = [first, second];
        Game.CurrentLevel = level;

        hud.ToggleGoalInfoPanel(0);
        string shown = hud.Universal_Goals_GoalTitle!.Text;
        // With two goals the valid indexes are 0 and 1, so 5 must leave the title alone and name
        // itself in the reported message.
        Component_Vitr_GoalInfoPanel.SetGoalInfoPanelTextAndState(5);
        Assert.Equal(shown, hud.Universal_Goals_GoalTitle.Text);
        Assert.Contains(Reported(), m => m.Contains('5'));

        Assert.True(hud.Universal_Goals_NextGoalButton!.ActiveSelf);
        hud.ShowNextGoalInChain();
        // c2 stands at index 1 of the active goals. It is open and last in its chain, so the next
        // button goes away.
        Assert.Equal(1, hud.m_activeGoalInfoPanel);
        Assert.False(hud.Universal_Goals_NextGoalButton.ActiveSelf);
    }

    // ------------------------------------------------------------------ level-loot button

    [Theory]
    [InlineData(-1, false, "")]
    [InlineData(0, false, "")]
    [InlineData(3, true, "3")]
    public void The_loot_button_shows_on_the_map_only_with_rewards_waiting_and_pops_up_with_its_count_when_one_is_added(int count, bool shownOnLoad, string popText)
    {
        using var host = HeadlessHost.Start();
        var root = new SceneNode("Map");
        var button = Component_Vitr_LevelLootWorldButton.Attach(root, default);
        // The count is set after attaching but before the first step, so the button finds it when
        // it first updates. Both -1 and 0 keep it hidden.
        Component_Vitr_LevelLootWorldButton.CurrentLevelRewardCount = count;
        host.Step(2);
        Assert.Equal(shownOnLoad, button.Node.ActiveSelf);
        if (shownOnLoad) Assert.Equal(popText, button.m_labelCount!.Text);

        // Shows the button whatever the count is, unlike loading. The label then reads nothing for
        // -1, but "0" for 0 and "3" for 3.
        Component_Vitr_LevelLootWorldButton.ShowIfHidden();
        Assert.True(button.Node.ActiveSelf);
        Assert.Equal(count < 0 ? "" : count.ToString(System.Globalization.CultureInfo.InvariantCulture), button.m_labelCount!.Text);
        Assert.Same(button, Component_Vitr_LevelLootWorldButton.Instance);
        // The static Instance is let go once the destruction has been carried out, hence the step
        // before it is checked.
        SceneNode.Destroy(root);
        host.Step();
        Assert.Null(Component_Vitr_LevelLootWorldButton.Instance);
        Component_Vitr_LevelLootWorldButton.ShowIfHidden();                       // no button: nothing happens
    }

    /// <summary>
    /// Follows the static loot count through a save with objects, a save with no record and an
    /// explicit clear.
    /// </summary>
    [Fact]
    public void Saving_what_comes_home_sets_the_loot_count_and_the_camp_dropping_it_clears_it()
    {
        using var host = Camp(out _);
        var record = new SaveData_BringHome();
        record.Init();
        record.m_drawnObjectsData = [new SaveData_DrawnObject { m_blueprintName = "Dreamflower_2" }, new SaveData_DrawnObject { m_blueprintName = "Dreamflower_3" }];
        InLevel_UIEventHandler.SaveBringHomeData(record);
        // The count is the number of drawn objects in the record, here two.
        Assert.Equal(2, Component_Vitr_LevelLootWorldButton.CurrentLevelRewardCount);
        InLevel_UIEventHandler.SaveBringHomeData(null);
        // A null record gives -1, which is distinct from the 0 read after the clear below.
        Assert.Equal(-1, Component_Vitr_LevelLootWorldButton.CurrentLevelRewardCount);
        Component_Vitr_LevelLootWorldButton.ClearLevelLootCount();
        Assert.Equal(0, InLevel_UIEventHandler.LevelLootRewardCount);
    }

    // ------------------------------------------------------------------ magic button

    [Theory]
    [InlineData(true, 300)]
    [InlineData(false, 600)]
    public void An_idle_player_at_home_sees_the_magic_tip_after_the_wait_and_the_camera_goes_to_an_openable_fog(bool openable, int wait)
    {
        using var host = Camp(out var hud);
        var magic = hud.Bar_Magic!;
        Assert.NotNull(magic);
        // A stored 1 marks the first-time tip as already given, so the call below starts a wait
        // instead of showing the tip at once.
        Preferences.SetInt(Component_Vitr_Button_Margic.FirstTimeTipsKey, 1);
        // Replaces the input check, so that nothing restarts the wait while the test steps through
        // minutes of game time.
        Component_Vitr_Button_Margic.PlayerInteracted = () => false;
        var board = DrawnObject.CurrentBoard!;
        var level = Game.CurrentLevel!;
        // Every fog goal is reopened first, so the camp's own progress can't offer a fog in the
        // 600-second case.
        foreach (var g in level.FogGoals.Values) g.m_completed = false;
        FogGroupID target = default;
        if (openable)
        {
            // Makes one fog openable by finishing its goal. The group needs an area on this board,
            // and premium land is passed over because it doesn't serve as an openable fog here.
            foreach (var (group, goal) in level.FogGoals)
                if (board.FogMap!.FogAreas.ContainsKey(group) && goal.GoalType is not (GameActionTypeID.PremiumLand or GameActionTypeID.PremiumLand2 or GameActionTypeID.PremiumLand3))
                {
                    goal.m_completed = true; goal.TimesToComplete = 0; target = group;
                    break;
                }
            Assert.NotEqual(default, target);
        }
        // Dead land holds the tip's wait back, so all of it is healed. The list is copied because
        // healing takes cells out of DeadCells during the loop.
        foreach (var c in board.DeadCells.ToList()) c.DeathComponent?.ReturnToLife();
        host.Step(2);

        magic.TryShowProsperityTips();
        // timeSpeed holds the seconds left, compared here to whole seconds: 300 with an openable
        // fog, 600 without.
        Assert.Equal(wait, magic.timeSpeed, 0);
        // Checks both sides of the deadline: for 300, the tip is hidden at 295 seconds and up at
        // 301.
        host.StepSeconds(wait - 5);
        Assert.False(magic.tips!.ActiveSelf);
        host.StepSeconds(6);
        Assert.True(magic.tips.ActiveSelf);
        Assert.Equal(openable ? 1 : 0, magic.CameraMoves.Count);
        // The camera must go to the chosen area's own node, and the count above shows that it
        // moved once.
        if (openable) Assert.Same(board.FogMap!.FogAreas[target].Node, magic.CameraMoves[0]);
        host.StepSeconds(2.5);
        Assert.False(magic.tips.ActiveSelf);                                    // the tip goes and the wait starts again
        Assert.True(magic.isActive);
        if (!openable) return;
        // The arrow on the area the player can open stays, through the player's own presses, until the area opens.
        var area = board.FogMap!.FogAreas[target];
        Assert.NotNull(area.TapArrow);
        // Input is now reported on every check for thirty seconds, which restarts the tip's wait
        // but must not remove the area's arrow.
        Component_Vitr_Button_Margic.PlayerInteracted = () => true;
        host.StepSeconds(30);
        Assert.True(area.TapArrow is { IsDestroyed: false }, "the hint's arrow went before the area was opened");
        Assert.True(area.TapArrowStays);
    }

    /// <summary>
    /// The arrow object exists as soon as it is asked for, but its picture is held back until no
    /// popup is showing.
    /// </summary>
    [Fact]
    public void The_fogs_tap_arrow_waits_hidden_while_a_popup_is_up_and_shows_whole_when_it_closes()
    {
        using var host = Camp(out var hud);
        var board = DrawnObject.CurrentBoard!;
        var area = board.FogMap!.FogAreas.Values.First(a => !a.IsDestroyed);
        var popups = PopupManager.Instance!;
        popups.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button("Rewards", "", "Okay", false), PopupAdditionMode.STACK);
        host.Step(3);
        Assert.True(popups.AreAnyPopupsShowing);

        area.SetArrow(0);                                       // the idle hint points at the fog behind the popup
        host.Step(2);
        var arrow = area.TapArrow!.GetComponent<BouncingArrow>()!;
        Assert.False(arrow.PictureShown);
        // Looks at what was really drawn in the frame, so a flag that says hidden while the
        // picture is still drawn would fail.
        Assert.DoesNotContain(host.Frame.Items, i => IsUnder(i.Source, arrow.Node));

        popups.GetPopup()!.Popup!.HideAsClosed();
        // Closing takes some frames, so the test waits for it within a limit, then gives the arrow
        // two more frames to react.
        host.StepUntil(() => !popups.AreAnyPopupsShowing, 120, "the popup closing");
        host.Step(2);
        Assert.True(arrow.PictureShown);
        Assert.Contains(host.Frame.Items, i => IsUnder(i.Source, arrow.Node) && i.SpriteName is not null);
    }

    /// <summary>
    /// Tells whether a drawn item belongs to a node's subtree by climbing its parents. The node
    /// counts as being under itself, and an item with no source gives false.
    /// </summary>
    private static bool IsUnder(SceneNode? n, SceneNode parent)
    {
        for (; n is not null; n = n.Parent) if (ReferenceEquals(n, parent)) return true;
        return false;
    }

    /// <summary>
    /// With the first-time mark at 0 the tip skips the wait, and showing it stores 1 so that this
    /// happens once.
    /// </summary>
    [Fact]
    public void The_first_time_the_tip_shows_at_once_and_any_input_restarts_the_wait()
    {
        using var host = Camp(out var hud);
        var magic = hud.Bar_Magic!;
        foreach (var c in DrawnObject.CurrentBoard!.DeadCells.ToList()) c.DeathComponent?.ReturnToLife();
        Preferences.SetInt(Component_Vitr_Button_Margic.FirstTimeTipsKey, 0);
        Component_Vitr_Button_Margic.PlayerInteracted = () => false;
        magic.TryShowProsperityTips();
        host.Step(2);
        Assert.True(magic.tips!.ActiveSelf);
        Assert.Equal(1, Preferences.GetInt(Component_Vitr_Button_Margic.FirstTimeTipsKey, 0));

        host.StepSeconds(2.5);
        Assert.False(magic.tips.ActiveSelf);
        host.StepSeconds(100);
        // Taken after 100 idle seconds, so the wait has clearly run down and a restart must give a
        // larger number.
        float left = magic.timeSpeed;
        bool touched = true;
        // The hook reads the local variable, so input can be switched off below without replacing
        // the hook again.
        Component_Vitr_Button_Margic.PlayerInteracted = () => touched;
        host.Step(2);
        touched = false;
        host.Step();
        Assert.True(magic.timeSpeed > left);                                    // back to the full wait
    }
    /// <summary>
    /// The wait must start by itself when the last dead cell is healed, with no call to
    /// TryShowProsperityTips.
    /// </summary>
    [Fact]
    public void Healing_the_last_dead_land_at_home_starts_the_magic_tip_wait()
    {
        using var host = Camp(out var hud);
        var magic = hud.Bar_Magic!;
        Preferences.SetInt(Component_Vitr_Button_Margic.FirstTimeTipsKey, 1);
        Component_Vitr_Button_Margic.PlayerInteracted = () => false;
        var dead = DrawnObject.CurrentBoard!.DeadCells.ToList();
        Assert.NotEmpty(dead);
        // Leaves exactly one dead cell, so the healing further down is the one that matters.
        foreach (var c in dead.Skip(1)) c.DeathComponent?.ReturnToLife();
        // Cleared by hand, so that a true value later can only come from the steps that follow.
        magic.isActive = false;
        host.Step(2);
        Assert.False(magic.isActive);                                            // dead land left: no wait
        dead[0].DeathComponent!.InstantHeal(1);
        host.Step(3);
        Assert.Empty(DrawnObject.CurrentBoard!.DeadCells);
        Assert.True(magic.isActive);
        Assert.True(magic.timeSpeed > 0);
    }

    /// <summary>
    /// The same tap is made twice, and the guide step is the only thing changed between them.
    /// </summary>
    [Fact]
    public void A_press_on_the_magic_bar_opens_the_magic_popup_only_once_the_forced_guide_is_done()
    {
        using var host = Camp(out var hud);
        var frame = hud.Obj_Bar_Magic!.IconNode!;
        GuideManager.Instance.CurrentGuideStep = GuideStep.Step14A;
        host.TapOn(frame);
        host.Step(2);
        // No popup at all also passes, since the name is then null; what matters is that the magic
        // popup isn't the one on top.
        Assert.NotEqual(Component_Vitr_Button_Margic.PopupTemplate, PopupManager.Instance!.GetPopup()?.PopupDefinition?.BlueprintName);

        GuideStepRecord.StartPastGuide();
        host.TapOn(frame);
        host.Step(2);
        Assert.Equal(Component_Vitr_Button_Margic.PopupTemplate, PopupManager.Instance!.GetPopup()?.PopupDefinition?.BlueprintName);
    }

    // ------------------------------------------------------------------ growth points

    [Theory]
    [InlineData(GuideStep.Step14A, true, 0, 0)]      // before the guide's fifteenth step nothing counts
    [InlineData(GuideStep.Step15, true, 0, 8)]       // a level-up view adds the coefficient
    [InlineData(GuideStep.Step15, true, 5, 8)]       // ... and leaves the spent energy for the camp
    [InlineData(GuideStep.Step15, false, 0, 0)]      // away from home no points are kept
    public void A_level_up_view_adds_the_growth_coefficient_to_the_camp_points(GuideStep step, bool home, int spent, int added)
    {
        using var host = Camp(out _);
        if (!home) Game.CurrentLevel = new Level("Level_Away");
        // Read after the possible swap, so the points checked are those of the away level when
        // home is false.
        var level = Game.CurrentLevel!;
        GuideManager.Instance.CurrentGuideStep = step;
        GrowthRewardManager.CostEnergy = spent;
        int before = level.Points;

        // Five spent energy would be worth 15 points on returning to the camp, but this call adds
        // just the 8 and leaves the energy uncounted.
        GrowthRewardManager.AddGrowthScore(false);
        Assert.Equal(before + added, level.Points);
        Assert.Equal(spent, GrowthRewardManager.CostEnergy);
        Assert.Equal(added > 0 ? 1 : 0, GrowthRewardManager.Added.Count);
    }

    /// <summary>
    /// Spent energy builds up from several sources and is paid out when the camp becomes ready,
    /// then set to zero.
    /// </summary>
    [Fact]
    public void Coming_back_to_the_camp_turns_the_spent_energy_into_three_points_each_once_and_the_counter_is_saved()
    {
        using var host = Camp(out var hud);
        var level = Game.CurrentLevel!;
        ZoneDialogs.GrowthFundSpent(4);
        GrowthRewardManager.AddSpentEnergy(1);
        // The 4 from the growth fund and the 1 added directly make 5, and the saved player data
        // must already hold it.
        Assert.Equal(5, SaveData_PlayerData.GetSaveDataObject().CostEnergy);
        int before = level.Points;

        OperationalActivityPopupManager.DayLoginDay = "";          // the day's first ready shows the day's popups instead
        hud.CurrentLevelReady();
        Assert.Equal(before, level.Points);
        hud.CurrentLevelReady();
        // Five energy at three points each gives 15.
        Assert.Equal(before + 15, level.Points);
        Assert.Equal(0, GrowthRewardManager.CostEnergy);
        Assert.Equal((15, "energy", before + 15), GrowthRewardManager.Added[^1]);
        hud.CurrentLevelReady();                                   // the energy is used up
        Assert.Equal(before + 15, level.Points);
    }
    // ------------------------------------------------------------------ victory animation

    [Fact]
    public void A_celebrated_victory_banner_sets_off_two_fireworks_from_the_bottom_of_the_screen_as_it_appears()
    {
        using var host = Camp(out var hud);
        // Searches the scene anew at each call and counts active nodes only, so the numbers below
        // are the fireworks alive at that moment.
        static List<SceneNode> Fireworks() => Scenes.ActiveScene.RootNodes.Where(n => n.Name == Globals.k_fireworksBlueprint && n.ActiveSelf).ToList();
        Assert.Empty(Fireworks());

        hud.ShowVictoryAnimation("Victory_SpecialMerge");
        host.StepUntil(() => Component_VictoryPopup.Showing is not null, 60, "the victory banner");
        // Exactly one firework exists when the banner comes up; the second follows within 0.45
        // seconds.
        var first = Assert.Single(Fireworks());
        var screen = GuiManager.GetWorldSpaceRectOfScreenByRatio(0f, 0f, 1f, 1f);
        Assert.Equal(screen.YMax, first.Position.Y, 3);
        Assert.Equal(-5f, first.Position.Z);
        host.StepSeconds(0.45);
        Assert.Equal(2, Fireworks().Count);
        host.StepSeconds(0.5);
        Assert.Equal(2, Fireworks().Count);                        // two and no more
    }
}
