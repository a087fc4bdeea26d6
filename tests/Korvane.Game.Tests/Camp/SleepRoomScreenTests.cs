/*
 * Checks the sleeping-time table by itself and the two popups around the sleep room, the level
 * overview and the recovery popup. The table tests fill the static rows through Table and call the
 * lookups directly, some with a host because they read its log. The popup tests start the homes,
 * register the screens, show a popup through the manager and step the host before they look at its
 * rows. Both popups keep their row objects between openings, so each is opened twice, the second
 * time with fewer entries.
 */
using Korvane.Engine;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Creatures;

namespace Zarvo.Korvane.Tests.Camp;

/// <summary>The sleeping-time table, the home level overview and the recovery popup.</summary>
public sealed class SleepRoomScreenTests : HomeTest
{
    public override void Dispose()
    {
        // Closes what is still showing, one popup at a time; the limit of 8 keeps a popup that
        // stays open from hanging the run.
        for (int i = 0; i < 8 && PopupManager.Exists && PopupManager.Instance?.GetPopup()?.Popup is { IsDestroyed: false } p; i++) p.HideAsClosed();
        // Table replaces rows that are static, so the shipped ones are loaded back for the tests
        // that follow.
        SleepingTimeData.LoadData();
        base.Dispose();
    }

    private static int Texts()
    {
        var list = new List<FloatingText>();
        Scenes.FindAll(list);
        return list.Count;
    }

    /// <summary>
    /// Builds one row per threshold. Each column has its own base number and adds the row index, so
    /// a looked-up value tells both its column and its row: 201 is the mid sleeping time of the
    /// second row.
    /// </summary>
    private static void Table(params int[] thresholds) =>
        SleepingTimeData.SetRows(thresholds.Select((t, i) => new SleepingTimeData
        {
            StarThreshold = t, VeryLowActionCount = 1 + i, LowActionCount = 10 + i, MidActionCount = 20 + i, HighActionCount = 30 + i,
            LowSleepingTime = 100 + i, MidSleepingTime = 200 + i, HighSleepingTime = 300 + i,
            VeryLowGemSkipCost = 5 + i, LowGemSkipCost = 6 + i, MidGemSkipCost = 7 + i, HighGemSkipCost = 8 + i,
        }));

    [Theory]
    [InlineData(25, 40, 2, 5, 20)]
    [InlineData(45, 40, 3, 5, 0)]
    [InlineData(5, 10, 0, 5, 10)]
    [InlineData(10, 20, 1, 0, 10)]
    public void Lookups_by_star_count_find_the_row_above_and_the_progress_into_the_tier(int stars, int row, int mastery, int progress, int points)
    {
        // A star count takes the first row whose threshold lies above it. 25 stars get row 40 and
        // mastery 2, are 5 past 20 and have a tier of 20 points. Exactly 10 stars already belong
        // to the tier after 10. Beyond the last threshold, 45 stars stay on row 40 with no points
        // left to reach.
        Table(10, 20, 40);
        Assert.Equal(row, SleepingTimeData.GetDataAtLevel(stars)!.StarThreshold);
        SleepingTimeData.GetMasteryLevelDataFromStarCount(stars, out int m, out int p, out int n);
        Assert.Equal((mastery, progress, points), (m, p, n));
        Assert.Equal(mastery, SleepingTimeData.GetMasteryLevel(stars));
    }

    [Fact]
    public void Variants_pick_their_column_and_anything_else_answers_zero_or_the_very_low_cost()
    {
        Table(10, 20, 40);
        // 15 stars fall in the second row, hence the endings in 1. The 7 is no variant of the enum
        // and gives 0.
        Assert.Equal(new[] { 101, 201, 301, 0 }, new[] { 0, 1, 2, 7 }.Select(v => SleepingTimeData.GetSleepingTimeAtStarCount(15, (SleepingTimeVariant)v)));
        Assert.Equal(new[] { 2, 11, 21, 31, 0 }, new[] { 0, 1, 2, 3, 4 }.Select(v => SleepingTimeData.GetBaseWorkCapacityAtStarCount(15, (WorkCapacityVariant)v)));
        // Unlike the two lookups above, an unknown variant, here 9, gets the very low cost of the
        // row, 6.
        Assert.Equal(new[] { 6, 7, 8, 9, 6 }, new[] { 0, 1, 2, 3, 9 }.Select(v => SleepingTimeData.GetGemSkipCost(15, v)));
        // A mastery level is used directly as the row index, so level 2 is the third row: 30 + 2.
        Assert.Equal(32, SleepingTimeData.GetBaseWorkCapacityAtMasteryLevel(2, WorkCapacityVariant.High));
    }

    [Fact]
    public void An_empty_table_and_a_level_outside_the_rows_are_reported_and_answer_zero()
    {
        // The host is needed for its log, which the last check counts.
        using var host = StartWithRepoContent();
        Table();
        Assert.Null(SleepingTimeData.GetDataAtLevel(25));
        Assert.Equal(0, SleepingTimeData.GetSleepingTimeAtStarCount(25, SleepingTimeVariant.Mid));
        Assert.Equal(0, SleepingTimeData.GetGemSkipCost(25, 1));
        SleepingTimeData.GetMasteryLevelDataFromStarCount(25, out int m, out int p, out int n);
        // Without rows there is no tier to subtract, so all 25 stars come back as progress.
        Assert.Equal((0, 25, 0), (m, p, n));
        Table(10, 20);
        // Two rows allow the levels 0 and 1, so 2 is the first one past the end.
        Assert.Equal(0, SleepingTimeData.GetBaseWorkCapacityAtMasteryLevel(2, WorkCapacityVariant.Low));
        Assert.Equal(0, SleepingTimeData.GetBaseWorkCapacityAtMasteryLevel(-1, WorkCapacityVariant.Low));
        // Six lookups ran without a row to answer them, and five errors are expected in total.
        // Adding a lookup above, or logging in another one, changes this number.
        Assert.Equal(5, host.Log.Count(e => e.Level == global::Korvane.Engine.LogLevel.Error && e.Message.Contains(SleepingTimeData.k_TableName)));
    }

    [Fact]
    public void The_shipped_table_loads_in_rising_order()
    {
        using var host = StartWithRepoContent();
        SleepingTimeData.LoadData();
        // At least two rows, or the comparison of neighbours below would pass without comparing
        // anything.
        Assert.True(SleepingTimeData.Rows.Count >= 2);
        Assert.True(SleepingTimeData.Rows.Zip(SleepingTimeData.Rows.Skip(1)).All(p => p.First.StarThreshold < p.Second.StarThreshold));
        // The headings after the first are bare letters, so the columns have to be taken by
        // position: the threshold, four counts, three times and four costs.
        var table = ExcelTextDataObject.FromTsv(SleepingTimeData.k_TableName, "STAR_AMOUNT\tA\tB\tC\tD\tE\tF\tG\tH\tI\tJ\tK\n5\t1\t2\t3\t4\t60\t300\t900\t1\t2\t3\t4\n");
        SleepingTimeData.LoadData(table);
        // 0 stars lie below the single threshold of 5, so that row answers, and 900 is its third
        // time.
        Assert.Equal(900, SleepingTimeData.GetSleepingTimeAtStarCount(0, SleepingTimeVariant.High));
    }

    [Fact]
    public void The_overview_lists_every_level_of_the_chain_but_the_last_and_reuses_its_rows()
    {
        StartHomes();
        Game.IsChangingScenes = false;
        SleepRoomScreens.EnsureRegistered();
        var gem = MatchObjectDefinition.Definitions["Gem_1"];
        // The chain length is pinned first, because the four rows expected below follow from it:
        // five levels less the last.
        Assert.Equal(5, DiscoveryChain.Chains[gem.EnglishChainName].Count);
        PopupLayer.Ensure().Manager.ShowPopup(new SleepRoomLevelDetailDefinition(gem), PopupAdditionMode.STACK);
        Host.Step(2);
        var overview = Assert.IsType<Component_Vitr_SleepRoomLevelDetailPopup>(PopupManager.Instance!.GetPopup()!.Popup);
        Assert.Equal(4, overview.cellList.Count);
        Assert.Equal(new[] { "Gem_1", "Gem_2", "Gem_3", "Gem_4" }, overview.cellList.Select(c => c.Icon!.BlueprintNameOfDrawnObject));
        Assert.Equal("Residential_Cabin_Blue_2", overview.cellList[2].BigSprite);
        Assert.EndsWith(" 4", overview.cellList[3].currentLevel!.Text);
        // Kept to prove later that the second opening refills this same object.
        var first = overview.cellList[0];
        overview.OnClickClose();
        Host.Step(2);

        // A chain of three after it: two rows refilled in place, the other two left as they were.
        PopupLayer.Ensure().Manager.ShowPopup(new SleepRoomLevelDetailDefinition(MatchObjectDefinition.Definitions["MonsterHouse_1"]), PopupAdditionMode.STACK);
        Host.Step(2);
        Assert.Equal(4, overview.cellList.Count);
        Assert.Same(first, overview.cellList[0]);
        Assert.Equal(new[] { "MonsterHouse_1", "MonsterHouse_2", "Gem_3", "Gem_4" }, overview.cellList.Select(c => c.Icon!.BlueprintNameOfDrawnObject));
    }

    /// <summary>
    /// The four values are compared as one tuple, so a failing level shows its whole style at once.
    /// Style is static and needs no host.
    /// </summary>
    [Theory]
    [InlineData(3, "Residential_Cabin_Blue_2", "Residential_Cabin_Blue", "shop_Store_Item_Level_C", 156, 255, 254)]
    [InlineData(7, "Residential_Cabin_Red_2", "Residential_Cabin_Red", "shop_Store_Item_Level_A", 255, 211, 185)]
    [InlineData(8, "Residential_Cabin_Purple_2", "Residential_Cabin_Purple", "shop_Store_Item_Level_S", 251, 213, 255)]
    [InlineData(2, "Residential_Cabin_Green_2", "Residential_Cabin_Green", "shop_Store_Item_Level_D", 156, 255, 210)]
    public void Overview_rows_are_styled_by_level(int level, string big, string small, string badge, int r, int g, int b)
    {
        var s = SleepRoomLevelDetailCell.Style(level);
        Assert.Equal((big, small, badge, SleepRoom.Rgb(r, g, b)), (s.Big, s.Small, s.Lv, s.Light));
    }

    [Fact]
    public void The_recovery_popup_shows_three_rows_after_five_rolls_each_count_up_and_closing_raises_a_text_over_each_creature()
    {
        StartHomes();
        Game.IsChangingScenes = false;
        SleepRoomScreens.EnsureRegistered();
        // The two arguments run through (0,0), (1,0), (2,0), (0,1) and (1,1), so no two creatures
        // are made with the same pair.
        var creatures = Enumerable.Range(0, 5).Select(i => Creature(i % 3, i / 3)).ToList();
        // Each creature filled to its kind's capacity: a full bar.
        foreach (var m in creatures) m.m_workCapacityLeft = m.m_workCapacityInitial = m.m_fitWorkCapacityLeft = m.m_fitWorkCapacityTotal = m.MonsterDef!.WorkCapacity;
        // RecoverValue is the capacity before the recovery. It is set to the index here, so each
        // row can be told by its number.
        List<MonsterWorkCapacity> Entries(int n) => creatures.Take(n).Select((m, i) => new MonsterWorkCapacity { RecoverMonster = m, RecoverValue = i }).ToList();
        var manager = PopupLayer.Ensure().Manager;
        // This first opening creates five rows for the second one to reuse; it also closes with no
        // callback given.
        manager.ShowPopup(new FriendGetGift_DistributionOfEnergyDef(Entries(5), null), PopupAdditionMode.STACK);
        Host.Step(2);
        var popup = Assert.IsType<FriendGetGift_DistributionOfEnergy>(manager.GetPopup()!.Popup);
        Assert.Equal(5, popup._itemList.Count(r => r.Node.ActiveSelf));
        popup.OnClickClose();
        Host.Step(2);

        int calls = 0;
        manager.ShowPopup(new FriendGetGift_DistributionOfEnergyDef(Entries(3), () => calls++), PopupAdditionMode.STACK);
        Host.Step(2);
        // The two rows that are not needed stay in the list and are switched off.
        Assert.Equal(5, popup._itemList.Count);
        Assert.Equal(new[] { true, true, true, false, false }, popup._itemList.Select(r => r.Node.ActiveSelf));
        var row = popup._itemList[2];
        // A reused row shows only its new creature: the capacity before in brown, a full one now in green, the bar counting up.
        int total = row.Monster!.m_fitWorkCapacityTotal;
        Assert.Equal(creatures[2], row.Monster);
        Assert.Equal("[c][9D4F24]2", row.notEnergyLabel!.Text);
        Assert.Equal("[c][06a503]" + total, row.energyLabel!.Text);
        // The label already holds the final number while the bar is still on its way.
        Assert.True(row.energySlider!.Value < 1);
        Host.StepSeconds(1);
        Assert.Equal(1f, row.energySlider.Value, 3);
        // One below full is enough to turn the number from green to red.
        creatures[2].m_workCapacityLeft = creatures[2].m_fitWorkCapacityLeft = total - 1;
        row.SetItemInfo(creatures[2], 0);
        Assert.Equal("[c][ff0b0b]" + (total - 1), row.energyLabel.Text);

        int before = Texts();
        popup.OnClickClose();
        Host.Step();
        // One text for each entry of this opening; the two rows switched off raise none.
        Assert.Equal(3, Texts() - before);
        Assert.Equal(1, calls);
        Assert.False(popup.IsVisible);
    }
}
