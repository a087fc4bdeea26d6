/*
 * Tests level-screen rules by calling static rule methods on small hand-made levels, and by
 * building the clock, rewards grid and zone strip on bare scene nodes. The code under test reads
 * process-wide state such as Game.CurrentLevel, the purchase switch, the guide step and the kind
 * definitions. xUnit makes a new instance for each test case, so the constructor resets that state
 * before a case and Dispose puts it back after. Tests that need kinds go through Def, which notes
 * each name for Dispose to remove.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The level screens' rules without a camp: the purple-star chance, the clock's read-out, the rewards grid, the energy rule of going home and the zone strip.</summary>
public sealed class LevelScreensTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine host is already up when
    /// the camp and guide are reset.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly List<string> registered = new();

    public LevelScreensTests()
    {
        CampReset.ResetForTests();
        GuideManager.ResetForTests();
    }

    /// <summary>
    /// The kinds, the level and the purchase switch are static and would leak into the next test.
    /// The host goes last, so the resets still run with an engine present.
    /// </summary>
    public void Dispose()
    {
        foreach (var name in registered) MatchObjectDefinition.Definitions.Remove(name);
        Game.CurrentLevel = null;
        Game.CanMakePurchase = true;
        GuideManager.ResetForTests();
        CampReset.ResetForTests();
        host.Dispose();
    }

    /// <summary>
    /// Puts a kind straight into the shared table. The indexer overwrites an entry of the same name
    /// and Dispose then removes it without restoring the old one, so use names that no other test
    /// relies on. The rarity becomes null when the rarity table lacks the id.
    /// </summary>
    private MatchObjectDefinition Def(string name, RarityID rarity)
    {
        var def = new MatchObjectDefinition { BlueprintName = name, Rarity = Rarity.Rarities.TryGetValue(rarity, out var r) ? r : null };
        MatchObjectDefinition.Definitions[name] = def;
        registered.Add(name);
        return def;
    }

    /// <summary>
    /// A saved object that carries just its name, so the grid has to find the kind through the
    /// definitions table.
    /// </summary>
    private static SaveData_DrawnObject Saved(string name) => new() { m_blueprintName = name };

    // ------------------------------------------------------------------ purple stars

    [Theory]
    [InlineData(6, 1, 0.03f)]
    [InlineData(6, 12, 0.21f)]       // costs above 7 use the last column
    [InlineData(4, 0, 0.007f)]       // and below 1 the first
    [InlineData(5, 4, 0.056f)]
    [InlineData(2, 1, 0.025f)]       // the flat chances ignore the cost
    [InlineData(2, 7, 0.025f)]
    [InlineData(1, 3, 0.01f)]
    [InlineData(3, 3, 0.1f)]
    [InlineData(0, 3, 0.05f)]        // no setting: the base chance
    [InlineData(9, 3, 0.05f)]
    public void The_purple_star_chance_follows_the_setting_and_the_energy_cost(int setting, int cost, float chance) =>
        Assert.Equal(chance, PurpleStarManager.ChanceFor(setting, cost), 5);

    [Fact]
    public void No_purple_star_without_purchases_in_event_or_challenge_levels_or_during_the_guide_else_the_seeded_draw_decides()
    {
        // The level starts with nothing that blocks a star, and MayDrop is first shown to be true.
        // Each condition is then switched alone and put back before the next, so a false answer
        // can be pinned on that one condition. Keep this pattern when adding a condition.
        var level = new Level("Meadow") { Data = new LevelData { ID = "Meadow", energyCost = 3 } };
        Game.CurrentLevel = level;
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        Assert.True(PurpleStarManager.MayDrop(level));
        Game.CanMakePurchase = false;
        Assert.False(PurpleStarManager.CanCreatePurpleStar());
        Game.CanMakePurchase = true;
        level.Data.IsChallenge = true;
        Assert.False(PurpleStarManager.MayDrop(level));
        level.Data.IsChallenge = false;
        level.Data.EventType = EventTypeID.Type1_ResourceCollection;
        Assert.False(PurpleStarManager.MayDrop(level));
        level.Data.EventType = EventTypeID.NONE;
        GuideManager.Instance.currentStep = GuideStep.Step15;
        Assert.False(PurpleStarManager.MayDrop(level));
        GuideManager.Instance.currentStep = GuideStep.StepNone;

        // With the default setting the chance is 0.05: a draw up to it and no further gives a star.
        Globals.Generator = new ScriptedRandom(0.0, 0.049, 0.05, 0.0501, 0.5, 0.999);
        // Globals.Generator is static and outlives this test, so the finally block reseeds it even
        // when the assertion fails.
        try
        {
            // Each call takes one scripted number, in order, and ToList makes all six draws here,
            // before the reseeding. The third draw equals the chance of 0.05 and still gives a
            // star, while 0.0501 does not.
            var draws = Enumerable.Range(0, 6).Select(_ => PurpleStarManager.CanCreatePurpleStar()).ToList();
            Assert.Equal([true, true, true, false, false, false], draws);
        }
        finally { Globals.Seed(7); }
    }

    // ------------------------------------------------------------------ challenge clock read-out

    [Theory]
    [InlineData(75f, "1m 15s")]
    [InlineData(59f, "59s")]
    [InlineData(59.9f, "59s")]
    [InlineData(3700f, "61m 40s")]     // an hour and more counts its minutes in full
    [InlineData(0f, "0s")]
    [InlineData(-4f, "0s")]
    [InlineData(float.NaN, "0s")]
    public void The_clock_shows_seconds_under_a_minute_and_whole_minutes_and_seconds_above(float seconds, string text) =>
        Assert.Equal(text, Component_Vitr_LevelTimer.FormatTimeSpan(seconds));

    /// <summary>
    /// One timer goes through three states in turn: calm at the threshold, warning below it, then
    /// paused with time overrun. The steps share that timer, so their order matters.
    /// </summary>
    [Fact]
    public void The_clock_shakes_below_a_quarter_of_its_time_and_says_when_it_is_paused()
    {
        var timer = Component_Vitr_LevelTimer.Build(new SceneNode("Hud"), System.Numerics.Vector3.Zero);
        host.Step();
        timer.SetTimerValue(30, 120, false);                // exactly a quarter: calm
        Assert.False(timer.IsWarning);
        Assert.Equal(0.25f, timer.Slider!.Value, 4);
        Assert.Equal("30s", timer.TimerLabel!.Text);
        Assert.True(timer.PlusButtonTransform!.ActiveSelf);
        Assert.True(timer.isBuyTimeActive);

        // 20 of 120 seconds is about 0.17, under the quarter, so the warning starts.
        timer.SetTimerValue(20, 120, false);
        Assert.True(timer.IsWarning);
        // The clock grows over some frames, so the test lets 1.2 seconds pass and sets the same
        // time again before it expects the full warning scale.
        host.StepSeconds(1.2);
        timer.SetTimerValue(20, 120, false);
        Assert.Equal(Component_Vitr_LevelTimer.WarnScale, timer.ClockTransform!.LocalScale.X, 2);
        // The shake may move the clock up to 5 units to either side of its starting place; the
        // extra 0.01 allows for float rounding.
        Assert.InRange(timer.ClockTransform.LocalPosition.X - timer.initialClockPosition.X, -5.01f, 5.01f);

        // Being paused wins over the time in the label, which would otherwise read "0s". The
        // slider is held at 0, although -3 / 120 would give -0.025.
        timer.SetTimerValue(-3, 120, true);
        Assert.Equal("Paused", timer.TimerLabel.Text);
        Assert.Equal(0, timer.Slider.Value);
    }

    // ------------------------------------------------------------------ rewards grid

    [Fact]
    public void The_rewards_grid_counts_each_kind_sums_the_season_kinds_in_one_cell_puts_the_rarest_first_and_leaves_out_unknown_kinds()
    {
        // The four rarities differ between the expected cells, so the order of the cells depends
        // on rarity and not on the order of the saved list.
        Def("Coin_T", RarityID.Common);
        Def("Gem_T", RarityID.Epic);
        Def("SeasonPass_Hourglass_1", RarityID.Rare);
        Def("SeasonPass_Hourglass_2", RarityID.Rare);
        Def("SeasonPass_Potion_1", RarityID.Uncommon);
        var grid = Component_LevelRewards.Build(new SceneNode("Window"), System.Numerics.Vector3.Zero, 1000, 400);
        // Eleven entries: two coins, Hourglass_1 twice and Hourglass_2 three times, one gem, one
        // potion, one name with no definition, and a null that must be skipped.
        grid.SetRewards([
            Saved("Coin_T"), Saved("SeasonPass_Hourglass_1"), Saved("Coin_T"), Saved("SeasonPass_Hourglass_2"), Saved("Gone_Kind"),
            Saved("SeasonPass_Hourglass_1"), Saved("Gem_T"), Saved("SeasonPass_Potion_1"), Saved("SeasonPass_Hourglass_2"), Saved("SeasonPass_Hourglass_2"), null]);

        // The two Hourglass kinds share one cell of 2 + 3 = 5, shown under Hourglass_2 although
        // Hourglass_1 comes first in the list. The potion is a season kind too but keeps a cell of
        // its own.
        Assert.Equal([("Gem_T", 1), ("SeasonPass_Hourglass_2", 5), ("SeasonPass_Potion_1", 1), ("Coin_T", 2)],
            grid.Shown.Select(s => (s.Definition.BlueprintName, s.Count)));
        Assert.Equal(4, grid._rewardItems.Count);
        // The cells stand in the same order as Shown, so index 1 is the Hourglass cell, whose
        // count is written as a percentage.
        Assert.Equal("5%", grid._rewardItems[1]._rewardCount!.Text);
        // An unknown kind gets no cell, but it is not dropped silently: an error that names it
        // goes to the log.
        Assert.Contains(host.Log, e => e.Level == global::Korvane.Engine.LogLevel.Error && e.Message.Contains("Gone_Kind", StringComparison.Ordinal));

        // A second call replaces the earlier rewards, so an empty list must clear both the data
        // and the cells.
        grid.SetRewards([]);
        Assert.Empty(grid.Shown);
        Assert.Empty(grid._rewardItems);
    }

    // ------------------------------------------------------------------ going home

    [Theory]
    // away level: current zone, the zone waiting to unlock, the last zone -> costs energy
    [InlineData(false, 2, 3, 5, true)]
    [InlineData(false, 2, 4, 5, false)]      // the waiting zone two ahead, within the level
    [InlineData(false, 6, 6, 5, true)]       // every zone behind the player
    [InlineData(false, 5, 5, 5, false)]
    // back-tracking level (with an open selected zone): costs energy while its current zone is the waiting one, within the level
    [InlineData(true, 3, 3, 5, true)]
    [InlineData(true, 3, 4, 5, false)]
    [InlineData(true, 6, 6, 5, false)]
    public void Going_home_costs_energy_by_the_zones(bool backTrack, int currentZone, int waitingZone, int maxZone, bool costs)
    {
        // The selected zone is left open (IsUnlockCompleted false) in each row, so the
        // back-tracking rows turn on the zone numbers alone. For example, current 6 with last zone
        // 5 costs energy in an away level but not in a back-tracking one.
        var level = new Level("Meadow")
        {
            Data = new LevelData { ID = "Meadow", IsNewBackTrack = backTrack, CurrentZone = currentZone, MaxZoneID = maxZone },
            WaitUnlockZoneId = waitingZone,
            CurrentSelectLevelData = new LevelData { ID = "Meadow_Z", IsUnlockCompleted = false },
        };
        Assert.Equal(costs, BackHome.isCostEnergy(level));
    }

    [Fact]
    public void A_back_tracking_level_without_an_open_selected_zone_costs_nothing_to_leave()
    {
        // Uses the zones 3, 3 and 5 that do cost energy when a selected zone is open. The free
        // exit therefore comes from the selected zone being missing, and below from its being
        // completed. A null level is free as well.
        var level = new Level("Meadow") { Data = new LevelData { ID = "Meadow", IsNewBackTrack = true, CurrentZone = 3, MaxZoneID = 5 }, WaitUnlockZoneId = 3 };
        Assert.False(BackHome.isCostEnergy(level));
        level.CurrentSelectLevelData = new LevelData { ID = "Meadow_Z", IsUnlockCompleted = true };
        Assert.False(BackHome.isCostEnergy(level));
        Assert.False(BackHome.isCostEnergy(null));
    }

    // ------------------------------------------------------------------ zone strip

    [Theory]
    [InlineData(600, 42, 8, 5, 105)]      // (600 - 42 - 32) / 5 = 105.2, truncated
    [InlineData(600, 42, 8, 1, 558)]
    [InlineData(600, 42, 8, 7, 72)]       // (558 - 48) / 7 = 72.86, truncated
    [InlineData(600, 42, 8, 0, 0)]
    public void Each_zone_piece_shares_the_strip_width_less_margin_and_gaps(float width, int margin, int spacing, int zones, int piece) =>
        Assert.Equal(piece, Component_Vitr_LevelProgress.ItemWidth(width, margin, spacing, zones));

    [Fact]
    public void The_strip_lights_the_zones_behind_the_player_and_picks_the_level_head_or_the_last()
    {
        // Zone 3 is played: pieces 1 to 3 count as lit, the third glows instead; a zone that can still be reset is not counted.
        Assert.Equal(3, Component_Vitr_LevelProgress.LitCount(3, false));
        // Zone 2 can still be reset, so it is left out and one lit piece remains: 2 - 1 = 1.
        Assert.Equal(1, Component_Vitr_LevelProgress.LitCount(2, true));
        // The piece is added bare, without a builder, so the test supplies the highlight and
        // effects nodes that it switches.
        var piece = new SceneNode("Piece").AddComponent<Component_Vitr_LevelProgressItem>();
        piece._hightlight = new SceneNode("Highlight", piece.Node);
        piece.effects = new SceneNode("Effects", piece.Node);
        // Playing takes precedence over lit: with both asked for, the piece reports playing and
        // not lit.
        piece.Set(lit: true, playing: true, 90);
        Assert.Equal((false, true), (piece.IsLit, piece.IsPlaying));
        piece.Set(lit: true, playing: false, 90);
        Assert.Equal((true, false), (piece.IsLit, piece.IsPlaying));
        var strip = Component_Vitr_LevelProgress.Build(new SceneNode("Hud"), System.Numerics.Vector3.Zero, () => { });
        strip.PickHead("MapIcon_Rocks");
        Assert.Equal("MapIcon_Rocks", strip._currentRole!.Node.Name);
        Assert.Single(strip.headGroup!.Children, c => c.ActiveSelf);
        // A name without a matching head falls back to the last child of the group. One active
        // child in total means that picking a head also hides the one picked before.
        strip.PickHead("MapIcon_Nowhere");
        Assert.Same(strip.headGroup.Children[^1], strip._currentRole!.Node);
        Assert.Single(strip.headGroup.Children, c => c.ActiveSelf);
    }
}
