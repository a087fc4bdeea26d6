/*
 * Follows the world map record and its camera through the save store, through stored JSON texts
 * and through bytes. The store test lets a first opening create the row, inspects its raw text key
 * by key, then reopens the store and loads the same row as a typed record. The text test imports
 * several layouts, exports them again and expects the present layout with the same values. The
 * byte test covers a full round trip and a camera whose format is refused.
 */
using System.Numerics;

namespace Zarvo.Korvane.Tests.Save.Records;

/// <summary>The world map's record as a new player gets it and as older files hold it.</summary>
public sealed class WorldMapRecordTests : SaveTest
{
    [Fact]
    public void A_new_player_gets_the_camera_as_a_vector_node_and_a_size_and_reads_it_back()
    {
        // Opening and closing the store is enough to create the row; the test saves nothing
        // itself. It is closed again before the raw rows are read.
        using (OpenStore()) { }
        var row = RawRows()["_WorldMap"];
        var stored = new VxSyncObject(row);
        var camera = stored.GetSyncObject(0);
        // Keys are sorted because only their presence matters here, not the order in which they
        // were written.
        Assert.Equal(new[] { "0", "1" }, camera.GetKeys().Order());
        var position = camera.GetSyncObject(0);
        Assert.Equal(new[] { "x", "y", "z" }, position.GetKeys().Order());
        Assert.Equal((2.56f, 21.41f, -10f), (position.GetFloat("x"), position.GetFloat("y"), position.GetFloat("z")));
        Assert.Equal(3f, camera.GetFloat(1));
        // Key 3 of the map is its format number, and the camera size above sits under key 1 of the
        // camera node.
        Assert.Equal(2, stored.GetInt(3));
        Assert.True(stored.GetSyncObject(2).IsEmpty());        // the level metadata starts empty

        // The store stays open until the test ends, because the static Load below reads through
        // it.
        using var reopened = OpenStore();
        var map = VxSaveLoad.Load<SaveData_Map_World>(VxSaveLoad.WORLD_MAP)!;
        Assert.Equal(new Vector3(2.56f, 21.41f, -10f), map.m_cameraData!.m_position);
        Assert.Equal(3f, map.m_cameraData.m_orthographicSize);
    }

    // Stored texts of "_WorldMap": the layout written now, the flat camera of earlier new-player files, a tree from
    // before the format key, and one without a camera.
    [Theory]
    [InlineData("{\"0\":{\"0\":{\"x\":1.5,\"y\":-2,\"z\":-10},\"1\":6.25},\"1\":\"Level_3\",\"3\":2}", true, 1.5f, -2f, -10f, 6.25f, "Level_3")]
    [InlineData("{\"0\":{\"0\":2.56,\"1\":21.41,\"2\":-10,\"3\":3},\"2\":{}}", true, 2.56f, 21.41f, -10f, 3f, null)]
    [InlineData("{\"0\":{\"0\":{\"x\":1,\"y\":2,\"z\":-10},\"1\":6.25}}", true, 1f, 2f, -10f, 4.5f, null)]
    [InlineData("{\"1\":\"Level_2\"}", false, 0f, 0f, 0f, 0f, "Level_2")]
    public void Both_camera_shapes_and_older_trees_import(string text, bool hasCamera, float x, float y, float z, float size, string? level)
    {
        var map = new SaveData_Map_World();
        map.Import(new VxSyncObject(text));
        Assert.Equal(level, map.m_mostRecentLevelID);
        Assert.Equal(hasCamera, map.m_cameraData is not null);
        // Without a camera there is no position or size to compare, and the export check below
        // needs a camera node.
        if (!hasCamera) return;
        Assert.Equal(new Vector3(x, y, z), map.m_cameraData!.m_position);
        // The size depends on shape and format together. With format 2 the nested camera keeps its
        // 6.25, and the flat camera keeps its 3 without any format key. The nested camera without
        // a format key comes out as 4.5, not the stored 6.25.
        Assert.Equal(size, map.m_cameraData.m_orthographicSize);

        // Saved again, any shape comes out in the present layout and reads back the same.
        var again = new SaveData_Map_World();
        // The second import must change nothing further: the flat row's 3 stays 3, and the 4.5 of
        // the row without a format stays 4.5.
        again.Import(new VxSyncObject(map.Export().WriteToJson()));
        // A flat camera has numbers under "0" to "3", while the present one has a vector node
        // under "0" and the size under "1".
        Assert.False(SaveData_Camera.IsFlatTree(map.Export().GetSyncObject(0)));
        Assert.Equal((map.m_cameraData.m_position, map.m_cameraData.m_orthographicSize), (again.m_cameraData!.m_position, again.m_cameraData.m_orthographicSize));
    }

    [Fact]
    public void The_byte_form_round_trips_and_refuses_a_camera_without_a_format()
    {
        var map = new SaveData_Map_World { m_cameraData = new SaveData_Camera(new Vector3(1, 2, 3), 4), m_mostRecentLevelID = "Level_5", m_format = 2 };
        using var ms = new MemoryStream();
        using (var w = new VxBinaryWriter(ms)) { map.Write(w); w.Save(); }
        var back = new SaveData_Map_World(new VxBinaryReader(ms.ToArray()));
        Assert.Equal((new Vector3(1, 2, 3), 4f, "Level_5", 2), (back.m_cameraData!.m_position, back.m_cameraData.m_orthographicSize, back.m_mostRecentLevelID, back.m_format));

        using var zero = new MemoryStream();
        // The stream holds the format number and nothing else, so a reader that went on past
        // format 0 would run out of bytes.
        using (var w = new VxBinaryWriter(zero)) { w.Write(0); w.Save(); }
        // Starting from sevens tells a camera left untouched from one reset to zero; the refused
        // read must keep the old values.
        var camera = new SaveData_Camera(new Vector3(7, 7, 7), 7);
        camera.Read(new VxBinaryReader(zero.ToArray()));
        Assert.Equal((new Vector3(7, 7, 7), 7f), (camera.m_position, camera.m_orthographicSize));
        Assert.Contains(Reported(), m => m == "Unsupported save format (0) when loading: SaveData_Camera");
    }
}
