/*
 * Pins the text form of tile levels and the edits made to a loaded level. A phase is five sections
 * split by "|", phases are joined by "@", and a database-style row carries that text in its maps
 * field beside the level's other values. The early tests parse text and write it back, covering
 * which damage is tolerated and which rejects the level. The later ones load a level from text
 * through TileTestKit, change it in place and inspect its tiles, arts and counts. The tests share
 * no state.
 */
using Zarvo.Woolstack;

namespace Zarvo.Woolstack.Tests;

public class TileLevelStringTests
{
    /// <summary>
    /// Tile entries read as floor:x:y:group:stack:direction. Missing stack and direction are
    /// written back as 0, and a seventh field is dropped. Bad numbers in the first two sections
    /// fall back to 1 and -1, while four sections instead of five give a blank phase.
    /// </summary>
    [Theory]
    [InlineData("1|-1|||", "1|-1|||")]
    [InlineData("1|-1|5|1|1:0:0:1:0:0,1:2:0:1:0:0,1:4:0:1:0:0", "1|-1|5|1|1:0:0:1:0:0,1:2:0:1:0:0,1:4:0:1:0:0")]
    [InlineData("2|3|7,8|1,2|1:0:0:1,2:1:1:2:0:3", "2|3|7,8|1,2|1:0:0:1:0:0,2:1:1:2:0:3")]
    [InlineData("1|-1|1|1|1:0:0:1:0:0,1:0:0:2:0:0,1:2:0:1:0:0", "1|-1|1|1|1:0:0:1:0:0,1:2:0:1:0:0")]
    [InlineData("3|-2|1,x,,2|4|1:0:0:1:2:4:99", "3|-2|1,2|4|1:0:0:1:2:4")]
    [InlineData("x|y|||", "1|-1|||")]
    [InlineData("2|3|1,2|4", "1|-1|||")]
    public void A_phase_reads_and_writes_back(string text, string written)
    {
        var phase = new MapTileData(text);
        Assert.Equal(written, phase.MakeStringData());
        // Parsing the written form again must reproduce it exactly, so normalising happens only
        // once.
        Assert.Equal(written, new MapTileData(written).MakeStringData());
    }

    [Fact]
    public void Tile_entries_read_their_fields_and_the_first_of_a_place_wins()
    {
        // The third entry repeats place 1:4:6 at stack 0 with group 3. It is ignored, so the count
        // is 2 and group 1 stays.
        var phase = new MapTileData("2|-1|1|1|1:4:6:1,2:3:5:0:1:2,1:4:6:3:0:0");
        Assert.Equal(2, phase.map.Count);
        Assert.Equal(new TileData(1, 0), phase.map[new TilePos(1, 4, 6, 0)]);
        Assert.Equal(1, phase.map[new TilePos(1, 4, 6, 0)].group);
        var piled = phase.map[new TilePos(2, 3, 5, 1)];
        Assert.Equal((0, 2), (piled.group, piled.direction));
    }

    /// <summary>
    /// Unlike the lists, tile entries are strict: five fields, three fields, a non-number or the
    /// empty entry after a trailing comma all throw.
    /// </summary>
    [Theory]
    [InlineData("1|-1|1|1|1:0:0:1:0")]
    [InlineData("1|-1|1|1|1:0:0:x")]
    [InlineData("1|-1|1|1|1:0:0:1,")]
    [InlineData("1|-1|1|1|1:0:0")]
    [InlineData("1|-1|1|1|1:0:0:1:s:0")]
    public void An_unreadable_tile_entry_makes_the_level_unreadable(string text)
    {
        Assert.Throws<TileLevelFormatException>(() => new MapTileData(text));
        // The good first phase shows that the message counts phases from 1, and that one bad phase
        // withholds the whole level.
        var problem = TileLevelCheck.Problem(new MapPacketData { gid = 9, maps = "1|-1|1|1|1:0:0:1,1:2:0:1,1:4:0:1@" + text }, out var level);
        Assert.Null(level);
        Assert.Contains("phase 2", problem);
    }

    [Fact]
    public void Lists_read_leniently()
    {
        var list = new List<int>();
        // The list parser skips bad items, whereas the array parser below puts 0 in their place so
        // later positions do not move.
        MapDataUtil.Parse_IntList("10,x,,30", list);
        Assert.Equal(new[] { 10, 30 }, list);
        Assert.Equal(new[] { 10, 0, 30 }, MapDataUtil.Parse_IntArray("10,x,30"));
        Assert.Equal("", MapDataUtil.ToArrayString(Array.Empty<int>()));
        Assert.Equal("", MapDataUtil.ToArrayString(null));
    }

    [Fact]
    public void Levels_write_phases_with_tiles_and_a_trailing_empty_phase_comes_back()
    {
        var a = new MapTileData("1|-1|5|1|1:0:0:1:0:0,1:2:0:1:0:0,1:4:0:1:0:0");
        var b = new MapTileData("2|1|6|1|2:1:1:1:0:0,2:3:1:1:0:0,2:5:1:1:0:0");
        // A blank phase in the middle is left out of the text, so later phases move up one. At the
        // end it survives as a trailing "@", which reads back as a third, empty phase.
        var list = new MapListData { maps = { a, new MapTileData(), b } };
        Assert.Equal(a.MakeStringData() + "@" + b.MakeStringData(), list.MakeStringData());

        list = new MapListData { maps = { a, b, new MapTileData() } };
        var text = list.MakeStringData();
        Assert.Equal(a.MakeStringData() + "@" + b.MakeStringData() + "@", text);
        var back = MapDataUtil.ParseMapListData(text);
        Assert.Equal(3, back.maps.Count);
        Assert.Empty(back.maps[2].map);
        Assert.Null(back.GetMap(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => back.GetMap(-1));
    }

    [Fact]
    public void A_row_round_trips_and_defaults_apply()
    {
        var row = new MapPacketData { id = 4, gid = 4, difficulty = 3, size = 15, rewardCoin = 250, exp = "5,10,x", needPower = 7, maps = "1|-1|5|1|1:0:0:1:0:0,1:2:0:1:0:0,1:4:0:1:0:0" };
        var level = new MapData(row);
        Assert.Equal((4, Difficulty.HARD, 15, 250, 7), (level.gid, level.difficulty, level.size, level.rewardCoin, level.needPower));
        Assert.Equal(new[] { 5, 10, 0 }, level.expList);
        var written = new MapPacketData(level);
        Assert.Equal((4, 4, 3, "5,10,0", row.maps), (written.id, written.gid, written.difficulty, written.exp, written.maps));

        // A row without maps gives no phases and a null NowMap, while the parameterless
        // constructor starts with one phase.
        var bare = new MapData(new MapPacketData { gid = 2 });
        Assert.Empty(bare.mapList.maps);
        Assert.Null(bare.NowMap);
        Assert.Equal(new[] { 0, 0, 0 }, bare.expList);
        var empty = new MapData();
        Assert.Equal((Difficulty.EASY, 13, 1), (empty.difficulty, empty.size, empty.mapList.maps.Count));
    }

    [Fact]
    public void Phase_stepping_and_remaining_phases()
    {
        var level = TileTestKit.Level("1|-1|1|1|1:0:0:1,1:2:0:1,1:4:0:1@1|-1|||");
        Assert.False(level.IsRemainPhase(1));
        Assert.False(level.IsRemainPhase(5));
        // Two steps from phase 0 reach index 2, one past the two loaded phases, so a third is
        // appended.
        level.SetNextPhase();
        level.SetNextPhase();
        Assert.Equal((2, 3), (level.nowPhase, level.mapList.maps.Count));
        level.SetBeforePhase();
        Assert.Equal(1, level.nowPhase);
    }

    /// <summary>
    /// The shifts match half the size difference rounded up: 12 to 13 gives 1, 13 to 12 gives 0,
    /// and 14 to 11 gives -1.
    /// </summary>
    [Theory]
    [InlineData(13, 15, 1)]
    [InlineData(12, 13, 1)]
    [InlineData(13, 12, 0)]
    [InlineData(14, 11, -1)]
    [InlineData(13, 13, 0)]
    public void ChangeSize_keeps_the_layout_centred(int from, int to, int shift)
    {
        var level = TileTestKit.Level("2|-1|1|1|1:0:0:1,1:4:2:1,2:1:5:1:1:0");
        level.size = from;
        level.ChangeSize(to);
        var expected = new[] { new TilePos(1, 0, 0, 0), new TilePos(1, 4, 2, 0), new TilePos(2, 1, 5, 1) }
            .Select(p => new TilePos(p.floor, p.x + shift, p.y + shift, p.stack))
            .Where(p => p.x >= 0 && p.y >= 0).ToHashSet();
        Assert.Equal(expected, level.map.Keys.ToHashSet());
        Assert.Equal(to, level.size);
    }

    [Fact]
    public void ChangeSize_drops_tiles_outside_the_floors_and_moving_tiles_do_not_overwrite_each_other()
    {
        // Growing by two shifts tiles by 1, so the tile from 0,0 lands where 1,1 was. Both groups
        // must survive the move, and the floor 3 tile goes because the level has one floor.
        var level = TileTestKit.Level("1|-1|1|1|1:0:0:1,1:1:1:2,3:2:2:1");
        level.size = 13;
        level.ChangeSize(15);
        Assert.Equal(new[] { new TilePos(1, 1, 1), new TilePos(1, 2, 2) }.ToHashSet(), level.map.Keys.ToHashSet());
        Assert.Equal(1, level.map[new TilePos(1, 1, 1)].group);
        Assert.Equal(2, level.map[new TilePos(1, 2, 2)].group);
    }

    [Fact]
    public void ChangeMaxFloor_arts_and_stack_queries()
    {
        var level = TileTestKit.Level("3|-1|1,2|1,1|1:0:0:1,1:0:0:1:1:0,1:0:0:1:2:0,3:1:1:2,2:1:1:2");
        level.ChangeMaxFloor(2);
        Assert.DoesNotContain(level.map.Keys, p => p.floor == 3);
        int count = level.map.Count;
        // Raising the limit again does not bring back the removed floor 3 tile.
        level.ChangeMaxFloor(4);
        Assert.Equal((4, count), (level.maxFloor, level.map.Count));

        // Stacks 0 to 2 are occupied and the result is 3, the next free index; an empty place
        // gives 0.
        Assert.Equal(3, level.LastStackIndex(new TilePos(1, 0, 0, 0)));
        Assert.Equal(0, level.LastStackIndex(new TilePos(1, 8, 8, 0)));
        Assert.True(level.IsValidPos(new TilePos(4, 0, 0)));
        Assert.False(level.IsValidPos(new TilePos(5, 0, 0)));
        Assert.False(level.IsValidPos(new TilePos(1, -1, 0)));

        Assert.False(level.AddTileArts(2));
        Assert.True(level.AddTileArts(9));
        Assert.Equal(new[] { 1, 1, 0 }, level.groupMaxSetCount);
        // Adding art 9 appended a count of 0. Removing art 1 shortens the counts at the end, from
        // 1,1,0 to 1,1.
        Assert.True(level.RemoveTileArts(1));
        Assert.Equal(new[] { 2, 9 }, level.tileArts);
        Assert.Equal(new[] { 1, 1 }, level.groupMaxSetCount);
        Assert.False(level.RemoveTileArts(1));
    }

    [Fact]
    public void Related_places_come_in_their_fixed_order()
    {
        var related = MapData.GetRelatedTile(new TilePos(2, 4, 4, 3), 3);
        // Order matters in this comparison: diagonals first, then the y neighbours, the x
        // neighbours and finally the place itself.
        Assert.Equal(new[] { (3, 3), (5, 5), (5, 3), (3, 5), (4, 5), (4, 3), (3, 4), (5, 4), (4, 4) }, related.Select(p => (p.x, p.y)));
        Assert.All(related, p => Assert.Equal((3, 0), (p.floor, p.stack)));
    }

    [Fact]
    public void Values_compare_as_the_game_needs()
    {
        // Equality here ignores the second constructor argument, so tests that care about
        // direction read it separately.
        Assert.True(new TileData(3, 1) == new TileData(3, 4));
        Assert.NotEqual(new TilePos(1, 2, 3, 0), new TilePos(1, 2, 3, 1));
        Assert.True(TilePos.EmptyPos.IsEmptyPos);
        Assert.True(TouchPos.Empty.IsEmpty);
        // A zeroed TouchPos counts as a real position, so an empty one must be set from
        // TouchPos.Empty.
        Assert.False(default(TouchPos).IsEmpty);
        // Lower floors sort first, but within a place the higher stack does; show order puts the
        // larger y first.
        Assert.True(new TilePos(1, 0, 5, 0).CompareOrder(new TilePos(2, 0, 0, 0)) < 0);
        Assert.True(new TilePos(1, 0, 0, 2).CompareOrder(new TilePos(1, 0, 0, 1)) < 0);
        Assert.True(new TilePos(1, 0, 5, 0).CompareShowOrder(new TilePos(1, 0, 4, 0)) < 0);
    }
}
