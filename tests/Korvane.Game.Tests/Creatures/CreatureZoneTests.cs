using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>
/// The creatures of a backtrack chapter's zones: made in the zone being played, they belong to it, leave with its fog
/// or ice and come back when it opens, and only the cleared zone's creatures go in a clear.
/// </summary>
public sealed class CreatureZoneTests : CreatureTest
{
    private Level _level = null!;
    private readonly List<LevelData> _zones = new();

    public override void Dispose()
    {
        if (_level is not null)
        {
            _level.Data.IsNewBackTrack = false;
            foreach (var z in _zones) _level.Data.ChapterChildren.Remove(z);
        }
        base.Dispose();
    }

    /// <summary>The away level as a backtrack chapter of two zones, the second being played.</summary>
    private HeadlessHost StartChapter(bool backTrack = true, bool home = false)
    {
        var host = StartCamp(home);
        _level = DrawnObject.CurrentLevel!;
        _level.Data.IsNewBackTrack = backTrack;
        for (int z = 1; z <= 2; z++)
        {
            var row = new LevelData { ID = "Zone_" + z, ZoneId = z };
            _zones.Add(row);
            _level.Data.ChapterChildren.Add(row);
        }
        _level.CurrentZone = 2;
        for (int x = 0; x < 4; x++)
            for (int y = 0; y < 3; y++) At(x, y).Zone = 2;            // the patch the tests play on is zone 2's land
        return host;
    }

    private static List<Monster> Alive(string kind) => Monster.Monsters.Where(m => !m.IsDestroyed && !m.Selling && m.KindName == kind).ToList();

    [Theory]
    [InlineData(false, true, 2)]   // a backtrack chapter: the creature belongs to the zone being played
    [InlineData(false, false, 0)]  // an ordinary level keeps no zones for creatures
    [InlineData(true, true, 0)]    // nor does the camp
    public void Three_eggs_merged_in_a_zone_make_a_creature_of_that_zone(bool home, bool backTrack, int zone)
    {
        using var host = StartChapter(backTrack, home);
        Game.CampMergeRequiresOverlapToInitiate = false;
        Place("Mossback_Egg", 0, 0); Place("Mossback_Egg", 1, 0);
        var master = Place("Mossback_Egg", 2, 0);
        host.Step();
        master.CheckForMatchPartners();
        Assert.True(master.TryActivateMatch());
        host.StepUntil(() => master.MatchState == MatchStateID.Death, 300);
        host.Step(30);

        var made = Assert.Single(Alive("Mossback_1"));
        Assert.Equal(zone, made.m_zone);
        Assert.Equal(zone == 2 ? new[] { "Mossback_1" } : Array.Empty<string>(), _zones[1].CurrentZoneMonsters);
        Assert.Empty(_zones[0].CurrentZoneMonsters);
        Assert.Equal(zone, made.GetSaveDataObject().m_zone);              // and it keeps its zone through a save

        DrawnObject.RemoveDrawnObjZone(made);                              // merged away, it leaves the list once
        Assert.Empty(_zones[1].CurrentZoneMonsters);
    }

    [Fact]
    public void A_frozen_zone_takes_its_creatures_and_gives_them_back_when_it_thaws()
    {
        using var host = StartChapter();
        var mine = Creature(0, 0);
        var other = Creature(1, 0, "Tinkerpaw_1");
        mine.m_zone = 2;
        other.m_zone = 1;
        _zones[1].CurrentZoneMonsters.Add("Mossback_1");
        var hooks = new SellingZoneHooks();

        hooks.DestroyMonstersInZone(Board, true, _zones[1]);
        host.Step(60);
        Assert.Empty(Alive("Mossback_1"));
        Assert.Single(Alive("Tinkerpaw_1"));                              // another zone's creature stays
        Assert.Equal(new[] { "Mossback_1" }, _zones[1].CurrentZoneMonsters); // the zone remembers who lived there

        hooks.DestroyMonstersInZone(Board, false, _zones[1]);
        host.Step(240);
        var back = Assert.Single(Alive("Mossback_1"));
        Assert.Equal(2, back.m_zone);
        Assert.Equal(2, Board.GetCellNear(back.Position2D)?.Zone);        // on the zone's own land
        Assert.Equal(new[] { "Mossback_1" }, _zones[1].CurrentZoneMonsters); // not filed twice
    }

    [Theory]
    [InlineData(true, false, true)]   // a backtrack clear of zone 2 takes zone 2's creature only
    [InlineData(false, true, true)]   // an ordinary clear takes every zone up to the cleared one
    public void Clearing_a_zone_sells_its_creatures(bool backTrack, bool zoneOneGoes, bool zoneTwoGoes)
    {
        using var host = StartChapter(backTrack);
        var one = Creature(0, 0, "Tinkerpaw_1");
        var two = Creature(1, 0);
        one.m_zone = 1;
        two.m_zone = 2;

        new SellingZoneHooks().ClearOffGridObjects(Board, 2, backTrack);
        Assert.Equal(zoneOneGoes, one.Selling || one.IsDestroyed);
        Assert.Equal(zoneTwoGoes, two.Selling || two.IsDestroyed);
    }
}
