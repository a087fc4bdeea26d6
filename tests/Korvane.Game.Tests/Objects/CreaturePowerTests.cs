/*
 * Drives the creature power total, held in the static DrawnObject.TotalRavoviduPower, and checks
 * who reads it. Each test starts a host, builds a camp and steps once; the first three then let
 * Counting start flowers whose kind carries a chosen power, while the last two write the total
 * directly and compare it with the saved statistics of Level_Home. The level, login day, level
 * data, goals and gift offers are static too, so the constructor and Dispose reset them around
 * each case. Flags set inside a test, such as Game.InFriendCamp, are put back by that test's own
 * finally.
 */
using Zarvo.Korvane.Tests.Merge;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>The camp's creature power as objects appear and go, and as other places read it.</summary>
public sealed class CreaturePowerTests : MergeTest
{
    public CreaturePowerTests()
    {
        GoalManager.ResetForTests();
        ThreeAndOneView.ResetForTests();
    }

    public override void Dispose()
    {
        Game.CurrentLevel = null;
        Game.PlayerLoginDay = 0;
        LevelDataManager.Clear();
        GoalManager.ResetForTests();
        ThreeAndOneView.ResetForTests();
        base.Dispose();
    }

    private DrawnObject Counting(int power, int dx, bool fromSave = false)
    {
        // The power sits on the kind's definition rather than on the object, so it is set before
        // the object starts, and a later call with another power changes it for the kind.
        Def("Dreamflower_1").RavoviduPower = power;
        var o = DrawnObject.Create("Dreamflower_1")!;
        // Must precede MainInitialization, because that is where the object is counted and sorted
        // into the saved part.
        o.LoadedFromSave = fromSave;
        var cell = At(dx, 0);
        o.SetRootPosition(cell.Center);
        o.OccupyMetaCell(new MetaCell(cell));
        o.MainInitialization();
        return o;
    }

    [Fact]
    public void Objects_raise_the_total_once_as_they_start_and_lower_it_as_they_go_and_the_saved_part_is_kept_apart()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        host.Step();
        // The built camp may already hold power, so the checks compare against this start value:
        // two flowers of 5 give start + 10, and only the restored one enters the saved part.
        int start = DrawnObject.TotalRavoviduPower;
        var fresh = Counting(5, 0);
        var restored = Counting(5, 1, fromSave: true);
        Assert.Equal(start + 10, DrawnObject.TotalRavoviduPower);
        Assert.Equal(5, DrawnObject.TotalRavoviduPower_LoadedFromSave);
        Assert.True(DrawnObject.RavoviduPowerChanged);

        fresh.MainInitialization();                                    // a second start in the same load counts nothing
        Assert.Equal(start + 10, DrawnObject.TotalRavoviduPower);

        fresh.DestroyDrawnObject(DeathReasonID.CheatUsed);
        restored.DestroyDrawnObject(DeathReasonID.CheatUsed);
        Assert.Equal(start, DrawnObject.TotalRavoviduPower);

        var icon = DrawnObject.CreateIcon_ForInWorld("Dreamflower_1");   // icons never count
        Assert.NotNull(icon);
        Assert.False(icon!.ShouldCountRavoviduPower);
        Assert.Equal(start, DrawnObject.TotalRavoviduPower);
    }

    [Fact]
    public void A_friends_camp_counts_nothing()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        host.Step();
        int start = DrawnObject.TotalRavoviduPower;
        // Stays on for both the start and the destruction, so the total neither rises nor drops
        // below its start value by an object that was never added.
        Game.InFriendCamp = true;
        try
        {
            var o = Counting(5, 0);
            Assert.Equal(start, DrawnObject.TotalRavoviduPower);
            o.DestroyDrawnObject(DeathReasonID.CheatUsed);
            Assert.Equal(start, DrawnObject.TotalRavoviduPower);
        }
        finally { Game.InFriendCamp = false; }
    }

    /// <summary>
    /// On day 2 the totals 94 and 100 fall in the window and 107 lies above it; day 3 gets no offer
    /// even at 100. The exact edges are not pinned here.
    /// </summary>
    [Theory]
    [InlineData(2, 100, true)]
    [InlineData(2, 94, true)]
    [InlineData(2, 107, false)]
    [InlineData(3, 100, false)]
    public void On_the_second_login_day_a_total_in_the_window_offers_the_three_in_one_gift_once(int day, int reach, bool offered)
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        host.Step();
        Game.CurrentLevel = new Level("Level_Home");
        Game.PlayerLoginDay = day;
        GoalManager.powerState = RavoviduPowerState.Wait;
        // Clears what the camp itself contributed, so the first flower alone brings the total to
        // exactly reach.
        DrawnObject.TotalRavoviduPower = 0;
        Counting(reach, 0);
        Assert.Equal(offered ? 1 : 0, ThreeAndOneView.TimesOffered);
        // Only the case of 100 moves, to 101; 94 and 107 add 0 and keep their total. Either way a
        // new object starts, which gives the offer a second chance to appear.
        Counting(reach == 100 ? 1 : 0, 1);                                // still in the window: not offered again
        Assert.Equal(offered ? 1 : 0, ThreeAndOneView.TimesOffered);
    }

    [Fact]
    public void Away_from_the_camp_and_at_a_camp_total_of_zero_the_saved_home_statistics_answer()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        host.Step();
        // The saved 42 and the live 7 differ so that each result shows which source answered.
        LevelDataManager.LevelData["Level_Home"].HomeStats = new SaveData_HomeStats { m_ravoviduPower = 42 };

        Game.CurrentLevel = null;                                       // the world map
        DrawnObject.TotalRavoviduPower = 7;
        Assert.Equal(42, DrawnObject.GetCampRavoviduPower());

        Game.CurrentLevel = new Level("Level_Home");
        Assert.Equal(7, DrawnObject.GetCampRavoviduPower());
        // A live total of zero counts as no answer even inside the camp, so the saved 42 is used.
        DrawnObject.TotalRavoviduPower = 0;
        Assert.Equal(42, DrawnObject.GetCampRavoviduPower());

        LevelDataManager.LevelData["Level_Home"].HomeStats = null;
        Assert.Equal(0, DrawnObject.GetCampRavoviduPower());
        Assert.Empty(Reported());

        // A level without statistics gives a quiet zero, but a missing level entry is reported
        // unless the caller asks to ignore it. The quiet call runs first, while the report list is
        // still empty.
        LevelDataManager.LevelData.Remove("Level_Home");
        Assert.Equal(0, DrawnObject.GetCampRavoviduPower(ignoreLevelsNotLoaded: true));
        Assert.Empty(Reported());
        Assert.Equal(0, DrawnObject.GetCampRavoviduPower());
        Assert.Contains(Reported(), r => r.Contains("Could not find level with ID: Level_Home - levelData entries:"));
    }

    [Fact]
    public void The_world_map_and_tile_gates_open_on_the_camps_live_count_before_its_statistics_are_saved()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        host.Step();
        GuideManager.ResetForTests();
        // With the highest power held at 0, a past peak cannot open the gates, and only the
        // current count decides.
        GuideRavoviduPower.HighestPower = static () => 0;
        try
        {
            LevelDataManager.LevelData["Level_Home"].HomeStats = new SaveData_HomeStats { m_ravoviduPower = 17 };
            Game.CurrentLevel = new Level("Level_Home");
            DrawnObject.TotalRavoviduPower = GuideRavoviduPower.RavoviduPower_WorldMap;   // the HUD's number, not yet saved
            Assert.True(GuideRavoviduPower.WorldMapEnable);
            Assert.True(GuideRavoviduPower.WoolstackEnable);

            // The gate includes its threshold: the exact value opens it and one less closes it.
            DrawnObject.TotalRavoviduPower = GuideRavoviduPower.RavoviduPower_WorldMap - 1;
            Assert.False(GuideRavoviduPower.WorldMapEnable);

            Game.CurrentLevel = null;                                   // away from the camp the saved count answers
            // The live total would be enough, but without a level the saved 17 is read, and that
            // is too low.
            DrawnObject.TotalRavoviduPower = GuideRavoviduPower.RavoviduPower_WorldMap;
            Assert.False(GuideRavoviduPower.WoolstackEnable);
        }
        finally { GuideRavoviduPower.ResetForTests(); GuideManager.ResetForTests(); }
    }
}
