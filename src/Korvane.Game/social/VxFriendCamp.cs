using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// A friend's camp as the game server handed it over: the home map its map version names, the friend's camp record
/// and creature record. Built only from data that passed the checks of <see cref="ProcessFriendCamp"/>.
/// </summary>
public partial class VxFriendCamp
{
    public const string CampFileId = "Level_Home", CreaturesFileId = "_ownedMonsters";
    public const string HomeMap = "Levels/Level_Home", AlternateHomeMap = "Levels/Level_Home_Alternate", PremiumLand3Map = "Levels/Level_Home - Add PL3";

    /// <summary>The map version whose camps stand on the alternate home map.</summary>
    public const int AlternateMapVersion = 101;

    /// <summary>The longest file text taken from the server: the Base64 of 2 MB of compressed data.</summary>
    public const int MaxFileTextLength = (2 * 1024 * 1024 + 2) / 3 * 4;

    public const string InvalidDataMessage = "Failed to load friend camp: data is invalid";

    public MapData? map;
    public SaveData_Level? level;
    public SaveData_OwnedMonsters? monsters;

    private static HashSet<VxIndex>? pl3Indices;

    /// <summary>Loads a map by its resource name; tests put a fixture in its place.</summary>
    public static Func<string, MapData> LoadMap = static name => MapData.Load(name);

    /// <summary>A camp put together by hand (a board test's fixture): no map until one is set.</summary>
    public VxFriendCamp() { }

    public VxFriendCamp(SaveData_Level level, SaveData_OwnedMonsters monsters)
    {
        this.level = level;
        this.monsters = monsters;
        map = LoadCampMapData();
    }

    /// <summary>The built-in camp: the home map with the objects it ships with, no save of anyone's and no creatures.</summary>
    public static VxFriendCamp BuiltIn() => new()
    {
        map = LoadMap(HomeMap),
        monsters = new SaveData_OwnedMonsters { OwnedMonsters = new UberDictionary<ulong, SaveData_DrawnObject>("Owned Monsters", nameof(SaveData_OwnedMonsters)) },
    };

    /// <summary>The map resource of a camp saved on this map version.</summary>
    public static string MapResourceFor(int mapVersion) => mapVersion == AlternateMapVersion ? AlternateHomeMap : HomeMap;

    public MapData LoadCampMapData() => LoadMap(MapResourceFor(level?.m_mapVersion ?? SaveData_Level.UnknownMapVersion));

    /// <summary>The squares of the third premium land, in the order the fog grid is walked; null when its map does not load.</summary>
    public static List<VxIndex>? LoadPremiumLand3Indices()
    {
        var pl3 = LoadMap(PremiumLand3Map);
        if (pl3.HadLoadError) return null;
        var list = new List<VxIndex>();
        for (int i = 0; i < pl3.Fog.Length; i++)
        {
            var column = pl3.Fog[i];
            if (column is null) continue;
            for (int j = 0; j < column.Length; j++)
                if (column[j] is { } tile && tile.FogGroup != FogGroupID.NONE) list.Add(new VxIndex(i, j));
        }
        return list;
    }

    /// <summary>Whether any saved cell of the camp lies on the third premium land.</summary>
    public bool HasItemOverPremiumLand3()
    {
        try
        {
            if (pl3Indices is null)
            {
                pl3Indices = new HashSet<VxIndex>();
                if (LoadPremiumLand3Indices() is { } found) foreach (var i in found) pl3Indices.Add(i);
                else pl3Indices = null;
            }
            if (pl3Indices is not { Count: > 0 } set || level?.m_boardData?.m_cellsData is not { } cells) return false;
            foreach (var c in cells)
                if (c is not null && set.Contains(new VxIndex(c.m_xIndex, c.m_yIndex))) return true;
            return false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            GuiManager.ErrorMessage(e.ToString());
            return false;
        }
    }

    /// <summary>
    /// Turns the two downloaded texts into a camp: both as key trees, or both as binary records. Anything else (a
    /// text too long, not Base64, an inflated size over the cap, a tree that is empty or holds no camp, a record
    /// that does not read) is reported and gives null; nothing of the player's own game is touched.
    /// </summary>
    public static VxFriendCamp? ProcessFriendCamp(string? camp, string? creatures)
    {
        try
        {
            if ((camp?.Length ?? 0) > MaxFileTextLength || (creatures?.Length ?? 0) > MaxFileTextLength)
            {
                GuiManager.ErrorMessage(InvalidDataMessage + " (a file is longer than " + MaxFileTextLength + " characters)");
                return null;
            }
            var files = new Dictionary<string, string>(StringComparer.Ordinal) { [CampFileId] = camp ?? "", [CreaturesFileId] = creatures ?? "" };
            if (VxCloudSaveManager.SplitMigratedData(files) is not { } split)
            {
                GuiManager.ErrorMessage(InvalidDataMessage);
                return null;
            }
            var trees = split.dataSyncObject;
            if (trees.TryGetValue(CampFileId, out var campTree) && trees.TryGetValue(CreaturesFileId, out var creatureTree)
                && !campTree.IsEmpty() && !creatureTree.IsEmpty())
                return Checked(new SaveData_Level(campTree), new SaveData_OwnedMonsters(creatureTree));
            var binary = split.dataBinary;
            if (binary.TryGetValue(CampFileId, out var campBytes) && binary.TryGetValue(CreaturesFileId, out var creatureBytes))
            {
                SaveData_Level level;
                SaveData_OwnedMonsters owned;
                using (var r = new VxBinaryReader(campBytes)) level = new SaveData_Level(r);
                using (var r = new VxBinaryReader(creatureBytes)) owned = new SaveData_OwnedMonsters(r);
                return Checked(level, owned);
            }
            GuiManager.ErrorMessage(InvalidDataMessage);
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            GuiManager.ErrorMessage(e.ToString());
            return null;
        }
    }

    /// <summary>A camp record with no object on it is no camp to visit.</summary>
    private static VxFriendCamp? Checked(SaveData_Level level, SaveData_OwnedMonsters owned)
    {
        if (level.m_drawnObjectsData is not { Count: > 0 })
        {
            GuiManager.ErrorMessage(InvalidDataMessage + " (the camp holds no objects)");
            return null;
        }
        owned.OwnedMonsters ??= new UberDictionary<ulong, SaveData_DrawnObject>("Owned Monsters", nameof(SaveData_OwnedMonsters));
        return new VxFriendCamp(level, owned);
    }

    internal static void ResetForTests()
    {
        pl3Indices = null;
        LoadMap = static name => MapData.Load(name);
    }
}
