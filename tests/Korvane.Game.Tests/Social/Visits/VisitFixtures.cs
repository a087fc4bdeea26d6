/*
 * Builds small camp and creature records and encodes them as text for the visit tests. Tree takes
 * a record through its JSON export and the game's own compression, Binary through the game's
 * binary writer, and Gzip packs any text at all, which is how malformed camps are made.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Zarvo.Korvane.Tests.Social.Visits;

/// <summary>Camp and creature files in the forms the game server hands over, good and hostile.</summary>
internal static class VisitFixtures
{
    /// <summary>
    /// The home level is the same either way; only the current level tells a creature at home from
    /// one that is away.
    /// </summary>
    public static SaveData_DrawnObject Creature(ulong id, string kind, bool atHome = true, float x = 0, float y = 0) => new()
    {
        m_guid = id, m_blueprintName = kind, m_position = new Vector3(x, y, 0),
        m_exists_monsterData = true,
        m_monsterData = new SaveData_Monster { m_homeLevelID = "Level_Home", m_currentLevelID = atHome ? "Level_Home" : "Level_3" },
    };

    public static SaveData_Level CampRecord(int mapVersion = 100, int objects = 2)
    {
        var level = new SaveData_Level { m_mapVersion = mapVersion, m_drawnObjectsData = new() };
        // Object ids start at 100 and creature ids at 1, so the two do not meet in records of
        // fewer than 100 creatures.
        for (int i = 0; i < objects; i++) level.m_drawnObjectsData.Add(new SaveData_DrawnObject { m_guid = (ulong)(100 + i), m_blueprintName = "Tree", m_position = new Vector3(i, 0, 0) });
        return level;
    }

    public static SaveData_OwnedMonsters CreatureRecord(int count)
    {
        var owned = new SaveData_OwnedMonsters();
        for (int i = 0; i < count; i++) owned.OwnedMonsters[(ulong)(i + 1)] = Creature((ulong)(i + 1), "Mossback_2");
        return owned;
    }

    public static string Tree(IJsonSaveRecord record)
    {
        Assert.True(record.Export().TryWriteToJson(out var json));
        return VxSaveLoad.Compress(json)!;
    }

    public static string Binary(IBinarySerialization record)
    {
        using var ms = new MemoryStream();
        // The writer is disposed before the bytes are read, so nothing stays in its buffer;
        // ToArray still works on a closed MemoryStream.
        using (var w = new VxBinaryWriter(ms)) record.Write(w);
        return Convert.ToBase64String(ms.ToArray());
    }

    public static string Gzip(string text)
    {
        using var ms = new MemoryStream();
        // The gzip stream writes its last block and trailer only on disposal, so it has to end
        // before ToArray.
        using (var gz = new GZipStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) gz.Write(Encoding.UTF8.GetBytes(text));
        return Convert.ToBase64String(ms.ToArray());
    }

    /// <summary>A few kilobytes that inflate past the cap.</summary>
    public static string InflateBomb() => Gzip("{\"0\":\"" + new string(' ', VxSaveLoad.MaxDecompressedBytes + 1024) + "\"}");
}
