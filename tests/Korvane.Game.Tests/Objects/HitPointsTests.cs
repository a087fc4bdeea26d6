/*
 * Covers how damage lowers an object's HP, what the health meter shows meanwhile and what happens
 * when the HP runs out. Most tests make their object with Tough and drive it through DoDamage,
 * which answers true when the hit kills. Time-dependent results, such as the meter going away or
 * the broken pieces appearing, are read after stepping the host. The width and label of the meter
 * are static calculations and are tested without a camp.
 */
using Korvane.Engine;
using Zarvo.Korvane.Tests.Merge;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>Damage, the health meter and death by damage, on objects of the camp.</summary>
public sealed class HitPointsTests : MergeTest
{
    /// <summary>
    /// HP is taken from the kind's definition on placing, so StartingHP is written first and the
    /// assert confirms that it arrived. The dx offset lets a second object stand on a cell of its
    /// own.
    /// </summary>
    private DrawnObject Tough(int hp, int dx = 0)
    {
        Def("Dreamflower_1").StartingHP = hp;
        var o = Place("Dreamflower_1", dx, 0);
        Assert.Equal(hp, o.HP);
        return o;
    }

    [Fact]
    public void Tiny_damage_is_ignored_and_a_hit_leaving_at_most_a_hundredth_kills_once()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        host.Step();
        var o = Tough(10);

        Assert.False(o.DoDamage(0.0005f));
        Assert.Equal(10, o.HP);
        Assert.False(o.HasProgressMeter);

        // 10 - 4 leaves 6, so the hit does not kill, and the slider stands at 6/10 = 0.6.
        Assert.False(o.DoDamage(4));
        Assert.True(o.HasProgressMeter);
        Assert.Equal(0.6f, o.GetProgressBar()!.ProgressBarSlider!.Value, 3);
        Assert.EndsWith(" 6/10", o.GetProgressBar()!.OptionalLabel!.Text);

        // 6 - 5.995 leaves about 0.005, which is under a hundredth: the object counts as killed
        // and its HP is set to exactly 0.
        Assert.True(o.DoDamage(5.995f));
        Assert.True(o.Killed);
        Assert.Equal(0, o.HP);
        Assert.Equal(MatchStateID.Dying, o.MatchState);
        Assert.False(o.UpdateHP(-3));                  // nothing happens to the dead
        Assert.False(o.UpdateHP(3));
        Assert.Equal(0, o.HP);
        host.StepSeconds(1);
        Assert.True(o.IsDestroyed || o.MatchState == MatchStateID.Death);
    }

    [Fact]
    public void The_meter_goes_six_seconds_after_the_last_change_and_each_change_restarts_the_wait()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        host.Step();
        var o = Tough(10);
        o.DoDamage(1);
        host.StepSeconds(4);
        Assert.True(o.HasProgressMeter);
        o.DoDamage(1);
        // Now 8 seconds after the first hit but 4 after the second. Without the restart the meter
        // would have gone at 6; the next 2.5 seconds bring the second wait to 6.5.
        host.StepSeconds(4);
        Assert.True(o.HasProgressMeter, "the second hit restarted the wait");
        host.StepSeconds(2.5);
        Assert.False(o.HasProgressMeter);
        o.DoDamage(1);                                     // a later hit shows a fresh meter
        Assert.True(o.HasProgressMeter);
        Assert.EndsWith(" 7/10", o.GetProgressBar()!.OptionalLabel!.Text);
    }

    /// <summary>
    /// The rows fit a bar growing from 100 to the given width by hp's share of max: 100 + 200 *
    /// 50/100 = 200. A width of 80 still gives 100, and a share above 1 (10 of a max raised from 0
    /// to 1) stops at 300.
    /// </summary>
    [Theory]
    [InlineData(300, 50, 100, 200)]
    [InlineData(300, 100, 100, 300)]
    [InlineData(80, 100, 100, 100)]
    [InlineData(300, 10, 0, 300)]
    public void Tougher_objects_get_longer_bars(int width, int hp, int max, int expected) =>
        Assert.Equal(expected, DrawnObject.HealthMeterWidth(width, hp, Math.Max(max, 1)));

    /// <summary>
    /// Fractions are cut off, so 9.9 reads 9, but 0.5 is lifted to 1. An amount as small as 0.0005
    /// reads 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10, " 1/10")]
    [InlineData(9.9f, 10, " 9/10")]
    [InlineData(0.0005f, 10, " 0/10")]
    public void The_label_shows_whole_points_and_at_least_one_while_alive(float hp, int start, string tail) =>
        Assert.EndsWith(tail, DrawnObject.HealthLabel(hp, start));

    [Fact]
    public void A_dying_hit_on_an_object_in_a_merge_leaves_it_to_the_merge()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        host.Step();
        var o = Tough(5);
        o.SetMatchState(MatchStateID.ReservedForMatch);
        // The hit kills, yet the match state stays reserved and the object is not destroyed, since
        // the merge still holds it.
        Assert.True(o.DoDamage(5));
        Assert.True(o.Killed);
        Assert.False(o.IsDestroyed);
        Assert.Equal(MatchStateID.ReservedForMatch, o.MatchState);

        var carried = Tough(5, 1);
        carried.SetMatchState(MatchStateID.BeingCarried);      // refused for another reason: it goes at once
        Assert.True(carried.DoDamage(5));
        Assert.True(carried.IsDestroyed || carried.MatchState == MatchStateID.Death);
    }

    [Fact]
    public void Breaking_drops_the_break_into_objects_around_the_object()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        host.Step();
        var def = Def("Dreamflower_1");
        // Equal ends fix the count at 2, so the result can be compared exactly with the number
        // living before.
        def.BreakIntoCountRange = new RangeI(2, 2);
        def._breaksIntoRef = new LootTableRef(Def("Dreamflower_2").BlueprintName);
        int before = Living("Dreamflower_2").Count;
        var o = Tough(3);
        o.DoDamage(3);
        host.StepSeconds(2);
        Assert.Equal(before + 2, Living("Dreamflower_2").Count);
    }

    [Theory]
    [InlineData(false, true, 1)]      // a new backtrack chapter's zone keeps its list: one of the two nests leaves it
    [InlineData(false, false, 2)]     // an ordinary level keeps no list
    [InlineData(true, true, 2)]       // nor does the camp
    public void A_nest_destroyed_by_damage_leaves_the_current_zones_list_only_in_a_new_backtrack_chapter(bool home, bool backTrack, int left)
    {
        using var host = StartWithRepoContent();
        BuildCamp(home);
        host.Step();
        var level = DrawnObject.CurrentLevel!;
        var zone = new LevelData { ID = "Zone_1" };
        level.Data.IsNewBackTrack = backTrack;
        level.Data.ChapterChildren.Add(zone);
        level.CurrentZone = 1;
        // The same kind is listed twice so that taking out one entry (1 left) can be told from
        // taking out all of them (0 left).
        zone.CurrentZoneMonsters.AddRange(new[] { "Dreamflower_1", "Dreamflower_1" });

        Tough(4).DoDamage(4);
        Assert.Equal(left, zone.CurrentZoneMonsters.Count);
        // Adding a nest to the zone's list obeys the same condition as removing one: a new
        // backtrack chapter that is not the camp.
        DrawnObject.SetZivirizNexusZone("Mossback_Nest");
        Assert.Equal(backTrack && !home, zone.CurrentZoneMonsters.Contains("Mossback_Nest"));
        level.Data.IsNewBackTrack = false;
        level.Data.ChapterChildren.Remove(zone);
    }
}
