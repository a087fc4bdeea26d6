/*
 * Stores rows holding impossible values and checks what the load turns them into. Each test
 * exports a record, sometimes alters its tree by hand, and passes it to Load, which writes the row
 * and reads it back through VxSaveLoad. AssertTold then checks the error log and whether a repair
 * notice was shown. The constructor registers one object kind and one level in the game's static
 * tables, and Dispose removes them again. Valid values run beside the broken ones, to show that
 * they pass unchanged and without a notice.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>
/// Values in a stored row that no game could have written are set to safe ones as the row loads, each logged with
/// the row's name; where the player would see the difference, the load tells them a save was repaired.
/// </summary>
public sealed class HostileSaveValueTests : StoreTest
{
    private const string Generator = "Test_Generator", Level = "Level_Start_1";
    private readonly LogCapture log = new();

    public HostileSaveValueTests()
    {
        // The kind starts with 3 to 5 taps, so 5 is the highest count the load may accept for it.
        MatchObjectDefinition.Definitions[Generator] = new MatchObjectDefinition { BlueprintName = Generator, NumTaps = new RangeI(3, 5) };
        LevelDataManager.LevelData[Level] = new LevelData();
        Assert.True(TryOpen(out _));
        Notices();
    }

    public override void Dispose()
    {
        log.Dispose();
        // These tables are static, so entries left behind would be visible to later tests.
        MatchObjectDefinition.Definitions.Remove(Generator);
        LevelDataManager.LevelData.Remove(Level);
        base.Dispose();
    }

    private static SaveData_DrawnObject Obj(ulong id, int taps) => new()
    {
        m_guid = id, m_blueprintName = Generator, m_position = new Vector3(id, 0, 0), m_startingTaps = taps, m_tapsLeft = taps,
    };

    /// <summary>Stores the tree under the file id and loads it back as the game does.</summary>
    private T Load<T>(string file, VxSyncObject tree) where T : class, new()
    {
        // Writes the tree to the store directly, so the odd values reach the row as they are and
        // only the load can correct them.
        Write((VxSyncManagerSQLite)VxSyncManager.Instance!, (file, tree));
        return VxSaveLoad.Load<T>(file)!;
    }

    /// <summary>The load's log said <paramref name="what"/> of the row; the notice was shown only when the player sees a difference.</summary>
    private void AssertTold(string file, string what, bool notice)
    {
        // The row's name and the message must occur in the same line; two separate lines that each
        // hold one of them do not count.
        Assert.Contains(log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("'" + file + "'", StringComparison.Ordinal) && l.Contains(what, StringComparison.Ordinal));
        var notices = Notices();
        if (notice) Assert.Contains(notices, n => n.Title == "A save was repaired" && n.Message.Contains("'" + file + "'", StringComparison.Ordinal));
        else Assert.DoesNotContain(notices, n => n.Title == "A save was repaired");
    }

    /// <summary>
    /// Starting taps are capped by the kind's 5 first, then the taps left by the starting taps: 4
    /// with int.MaxValue left becomes 4 and 4, not 4 and 5. The last two cases are valid, one of
    /// them right at the limit.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue, 5, 5)]
    [InlineData(4, int.MaxValue, 4, 4)]
    [InlineData(5, 5, 5, 5)]
    [InlineData(4, 2, 4, 2)]
    public void Taps_above_what_the_kind_starts_with_are_set_to_it(int starting, int left, int expectedStarting, int expectedLeft)
    {
        var obj = Obj(7, starting);
        obj.m_tapsLeft = left;
        var level = Load<SaveData_Level>(Level, new SaveData_Level { m_drawnObjectsData = [obj] }.Export());

        var back = Assert.Single(level.m_drawnObjectsData!);
        Assert.Equal((expectedStarting, expectedLeft), (back.m_startingTaps, back.m_tapsLeft));
        if (starting != expectedStarting || left != expectedLeft) AssertTold(Level, "taps", notice: true);
        else Assert.Empty(Notices());
    }

    [Fact]
    public void Two_objects_under_one_id_keep_it_for_the_first_and_the_second_gets_a_new_one()
    {
        // The counter is set among the ids in use, so a new id taken from it without a check could
        // meet an existing one. The count of three distinct ids below rules that out.
        DrawnObject.s_guidCounter = 8;
        // The objects are stored under their ids; the third one's record names the first one's id.
        var tree = new SaveData_Level { m_drawnObjectsData = [Obj(7, 3), Obj(8, 3), Obj(9, 4)] }.Export();
        var objects = tree.GetSyncObject((int)SyncData_Level.Keys.DrawnObjects);
        var third = objects.GetSyncObject("9");
        third.SetValue((int)SyncData_DrawnObject.Keys.Guid, "7");
        // The changed record is set back into its parent, and that into the tree, so the change
        // arrives even if GetSyncObject hands out a copy.
        objects.SetValue("9", third);
        tree.SetValue((int)SyncData_Level.Keys.DrawnObjects, objects);
        var level = Load<SaveData_Level>(Level, tree);

        var ids = level.m_drawnObjectsData!.Select(o => o.m_guid).ToList();
        Assert.Equal(7ul, ids[0]);
        Assert.Equal(8ul, ids[1]);
        Assert.Equal(3, ids.Distinct().Count());
        // Only the third object has 4 taps, which shows that it kept its own data and lost just
        // its id.
        Assert.Equal(4, level.m_drawnObjectsData![2].m_startingTaps);
        AssertTold(Level, "share the id 7", notice: false);
    }

    [Theory]
    [InlineData("../../x", "")]
    [InlineData("..\\x", "")]
    [InlineData(Level, Level)]
    public void A_player_saved_in_a_path_in_place_of_a_level_starts_at_home(string savedIn, string expected)
    {
        var player = Load<SaveData_PlayerData>(VxSaveLoad.PLAYER, new SaveData_PlayerData { m_wasSavedInLevel = true, m_savedInLevelID = savedIn }.Export());

        // The flag and the level id are cleared together; a flag left true with no level would
        // point the player nowhere.
        Assert.Equal((expected.Length > 0, expected), (player.m_wasSavedInLevel, player.m_savedInLevelID));
        if (expected.Length == 0) AssertTold(VxSaveLoad.PLAYER, savedIn, notice: true);
        else Assert.Empty(Notices());
    }

    [Theory]
    [InlineData("Level_Nowhere", "")]
    [InlineData(Level, Level)]
    [InlineData("", "")]
    public void A_player_saved_in_a_level_the_game_does_not_have_starts_at_home(string savedIn, string expected)
    {
        // Calls the check directly, without a stored row. An unknown level is logged and shown to
        // the player, while an empty id means there is nothing to resume and stays silent.
        Assert.Equal(expected, SaveData_PlayerData.LevelToResume(savedIn));
        if (savedIn.Length > 0 && expected.Length == 0) AssertTold(VxSaveLoad.PLAYER, savedIn, notice: true);
        else Assert.Empty(Notices());
    }

    [Fact]
    public void A_hundred_thousand_victory_chests_keep_the_three_slots()
    {
        var saved = new SaveData_PlayerData();
        for (int i = 0; i < 100_000; i++) saved.victoryChestsInventory.Add(new SaveData_VictoryChest { m_chestBlueprintName = "Chest_" + i });
        var player = Load<SaveData_PlayerData>(VxSaveLoad.PLAYER, saved.Export());

        // The first three in stored order stay. The log must name the full count of 100000, but
        // the player gets no notice.
        Assert.Equal(["Chest_0", "Chest_1", "Chest_2"], player.victoryChestsInventory.Select(c => c.m_chestBlueprintName));
        AssertTold(VxSaveLoad.PLAYER, "100000", notice: false);
    }

    /// <summary>
    /// Zero is the lower bound and 120 must pass untouched; int.MinValue covers the far end, where
    /// negating the number would overflow.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, 0, true)]
    [InlineData(-1, 0, true)]
    [InlineData(120, 120, false)]
    public void Level_points_below_zero_are_set_to_zero_and_the_player_told(int points, int expected, bool repaired)
    {
        // A map version no map of the game has is kept as it stands: entering the level sets that board aside as outdated.
        var level = Load<SaveData_Level>(Level, new SaveData_Level { m_currentPoints = points, m_mapVersion = 99999 }.Export());

        Assert.Equal((expected, 99999), (level.m_currentPoints, level.m_mapVersion));
        if (repaired) AssertTold(Level, "points", notice: true);
        else Assert.Empty(Notices());
    }

    [Fact]
    public void A_world_map_naming_no_level_of_the_game_in_a_format_no_game_wrote_is_read_as_a_known_one()
    {
        var tree = new SaveData_Map_World { m_mostRecentLevelID = "Level_Nowhere" }.Export();
        tree.SetValue((int)SyncData_WorldMap.Keys.Format, int.MaxValue);
        var map = Load<SaveData_Map_World>(VxSaveLoad.WORLD_MAP, tree);

        // Both faults are put right in one load: the unknown level becomes empty and the format
        // becomes the game's own, with a log line for each.
        Assert.Equal(("", SaveData_Map_World.Format), (map.m_mostRecentLevelID, map.m_format));
        AssertTold(VxSaveLoad.WORLD_MAP, "'Level_Nowhere' is no level", notice: false);
        Assert.Contains(log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("format is 2147483647"));

        // The counterpart: a level the game knows stays, so the load does not simply clear the
        // field.
        Assert.Equal(Level, Load<SaveData_Map_World>(VxSaveLoad.WORLD_MAP, new SaveData_Map_World { m_mostRecentLevelID = Level }.Export()).m_mostRecentLevelID);
    }

    /// <summary>
    /// 1e308 fits a double but not a float, whose largest value is about 3.4e38. NaN is neither
    /// below nor above any limit, so plain comparisons with bounds do not catch it.
    /// </summary>
    [Theory]
    [InlineData(1e308, 3)]
    [InlineData(-1e308, 3)]
    [InlineData(double.NaN, 3)]
    [InlineData(1e308, -3)]
    public void A_world_map_camera_far_out_is_not_used(double x, float size)
    {
        var tree = new SaveData_Map_World { m_cameraData = new SaveData_Camera(new Vector3(1, 2, -10), size) }.Export();
        var camera = tree.GetSyncObject((int)SyncData_WorldMap.Keys.Camera);
        var position = camera.GetSyncObject((int)SyncData_Camera.Keys.Position);
        // Set in the tree because the vector's float components could not carry 1e308 through the
        // export.
        position.SetValue("x", x);
        camera.SetValue((int)SyncData_Camera.Keys.Position, position);
        tree.SetValue((int)SyncData_WorldMap.Keys.Camera, camera);
        var map = Load<SaveData_Map_World>(VxSaveLoad.WORLD_MAP, tree);

        // One bad coordinate discards the whole camera; it is not pulled back into range. The
        // player is not told, only the log.
        Assert.Null(map.m_cameraData);
        AssertTold(VxSaveLoad.WORLD_MAP, "camera", notice: false);
    }
}
