/*
 * Builds the camp board from the repository's content and checks two results: which form of a map
 * object is drawn on a won level, and what the error record holds after a keyhole dump. Each test
 * starts a host, loads the content and only then builds the board. The definitions and level rows
 * are shared by whatever runs later, so the first test puts its changes back in a finally block.
 */
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>What the board makes of the map's objects and keyholes as it is built.</summary>
public sealed class MapObjectLoadTests : CampTest
{
    private static List<string> Kinds() =>
        DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed).Select(o => o.KindName).ToList();

    [Fact]
    public void A_won_level_shows_the_won_form_of_the_map_objects_that_have_one()
    {
        using var host = StartWithRepoContent();
        LoadCampContent();
        var plain = MatchObjectDefinition.Definitions["Pebble_1"];
        // Set before the build, together with the won flag, because the form of each object is
        // picked while the board is built.
        plain._winProxyBlueprintRef = new BlueprintRef("Pebble_2");
        var row = LevelDataManager.LevelData["Level_Home"];
        try
        {
            row.EverCompleted = true;
            var board = BuildCampBoard();
            var map = board.MapData!;
            // Counts from the map data, not from what is drawn, and skips fogged cells, keyholes
            // and places without a cell, since a null cell fails the pattern too.
            int Placed(string kind)
            {
                int n = 0;
                for (int x = 0; x < map.Width; x++)
                    for (int y = 0; y < map.Height; y++)
                        if (map.Entities[x][y]?.BlueprintName == kind && board.FogMap!.IsClearAt(x, y) && board.GetCell(x, y) is { IsKeyhole: false }) n++;
                return n;
            }
            // Without a plain pebble on the map, the zero below would prove nothing.
            Assert.True(Placed("Pebble_1") > 0);
            Assert.Equal(0, Kinds().Count(k => k == "Pebble_1"));
            // With 3 plain and 2 won pebbles on the map, 5 won ones must be drawn.
            Assert.Equal(Placed("Pebble_1") + Placed("Pebble_2"), Kinds().Count(k => k == "Pebble_2"));
        }
        finally
        {
            plain._winProxyBlueprintRef = null;
            row.EverCompleted = false;
        }
    }

    [Fact]
    public void A_locked_keyhole_without_its_key_picture_is_recorded_after_the_build()
    {
        using var host = StartWithRepoContent();
        LoadCampContent();
        var board = BuildCampBoard();
        var cell = board.AllCells.First(c => !c.IsKeyhole);
        cell.IsKeyhole = true;
        cell.KeyObjectBlueprintName = "Pebble_4";
        // Earlier records may already carry this name, so the test compares counts instead of
        // expecting one.
        int before = ErrorReporting.Recent.Count(r => r.Name.StartsWith("A locked keyhole", StringComparison.Ordinal));

        board.DEBUG_DumpKeyholeState();

        var record = ErrorReporting.Recent.Last(r => r.Name.StartsWith("A locked keyhole", StringComparison.Ordinal));
        Assert.Equal(before + 1, ErrorReporting.Recent.Count(r => r.Name.StartsWith("A locked keyhole", StringComparison.Ordinal)));
        Assert.Equal(cell + "Pebble_4", record.Message);
    }
}
