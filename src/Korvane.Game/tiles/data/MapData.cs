using System.Globalization;
using System.Text;

namespace Zarvo.Woolstack;

/// <summary>A tile entry of a level string that cannot be read; the level is then not built.</summary>
public sealed class TileLevelFormatException(string message) : FormatException(message);

/// <summary>Reading and writing level strings: "@" between phases, "|" between a phase's five fields, "," in lists, ":" in a tile entry.</summary>
public static class MapDataUtil
{
    private static bool TryInt(string s, out int v) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);

    /// <summary>Appends every comma piece that reads as an integer; other pieces, empty ones included, are skipped.</summary>
    public static void Parse_IntList(string? text, List<int> list)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var piece in text.Split(','))
            if (TryInt(piece, out var v)) list.Add(v);
    }

    /// <summary>One slot per comma piece; a piece that does not read leaves 0.</summary>
    public static int[] Parse_IntArray(string? text)
    {
        if (text is null) return Array.Empty<int>();
        var pieces = text.Split(',');
        var result = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            if (TryInt(pieces[i], out var v)) result[i] = v;
        return result;
    }

    /// <summary>
    /// Reads the tile field strictly: floor:x:y:group, optionally :stack:direction. A field that is not an integer, an entry
    /// of five fields or an empty entry makes the whole text unreadable. The first entry for a place wins.
    /// </summary>
    public static void Parse_Map(string? text, Dictionary<TilePos, TileData> map)
    {
        if (string.IsNullOrEmpty(text)) return;
        var entries = text.Split(',');
        for (int e = 0; e < entries.Length; e++)
        {
            var f = entries[e].Split(':');
            if (f.Length < 4 || f.Length == 5)
                throw new TileLevelFormatException($"tile entry {e + 1} \"{entries[e]}\" has {(entries[e].Length == 0 ? 0 : f.Length)} fields (4 or 6 expected)");
            int Field(int i) => TryInt(f[i], out var v) ? v : throw new TileLevelFormatException($"tile entry {e + 1} \"{entries[e]}\": field {i + 1} is not a whole number");
            int floor = Field(0), x = Field(1), y = Field(2), group = Field(3);
            int stack = 0, direction = 0;
            if (f.Length >= 6) { stack = Field(4); direction = Field(5); }
            map.TryAdd(new TilePos(floor, x, y, stack), new TileData(group, direction));
        }
    }

    /// <summary>One phase per "@" piece, in order. An unreadable tile entry throws, naming its phase (from 1).</summary>
    public static MapListData ParseMapListData(string text)
    {
        var list = new MapListData();
        var phases = text.Split('@');
        for (int i = 0; i < phases.Length; i++)
        {
            try { list.maps.Add(new MapTileData(phases[i])); }
            catch (TileLevelFormatException e) { throw new TileLevelFormatException($"phase {i + 1}: {e.Message}"); }
        }
        return list;
    }

    public static string MakeStringData(MapTileData phase)
    {
        var sb = new StringBuilder();
        sb.Append(phase.maxFloor.ToString(CultureInfo.InvariantCulture)).Append('|')
          .Append(phase.goldIndex.ToString(CultureInfo.InvariantCulture)).Append('|')
          .Append(Join(phase.tileArtList)).Append('|')
          .Append(Join(phase.groupMaxSetCount)).Append('|')
          .Append(DataToString(phase.map));
        return sb.ToString();
    }

    public static string DataToString(Dictionary<TilePos, TileData> map)
    {
        var sb = new StringBuilder();
        foreach (var (p, d) in map)
        {
            if (sb.Length > 0) sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture, $"{p.floor}:{p.x}:{p.y}:{d.group}:{p.stack}:{d.direction}");
        }
        return sb.ToString();
    }

    public static string ToArrayString(int[]? values) => values is null || values.Length == 0 ? "" : Join(values);

    private static string Join(IEnumerable<int> values) => string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));
}

/// <summary>One phase of a level: floors, the gold group, the pictures and set counts of its groups, and its tiles.</summary>
public sealed class MapTileData
{
    public int maxFloor = 1;
    public int goldIndex = -1;
    public List<int> tileArtList = new();
    public List<int> groupMaxSetCount = new();
    public Dictionary<TilePos, TileData> map = new();

    public MapTileData() { }

    /// <summary>Reads one phase text; fewer than five fields leave the defaults. Throws <see cref="TileLevelFormatException"/> for an unreadable tile entry.</summary>
    public MapTileData(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var pieces = text.Split('|');
        if (pieces.Length < 5) return;
        maxFloor = int.TryParse(pieces[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var mf) ? mf : 1;
        goldIndex = int.TryParse(pieces[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var gi) ? gi : -1;
        MapDataUtil.Parse_IntList(pieces[2], tileArtList);
        MapDataUtil.Parse_IntList(pieces[3], groupMaxSetCount);
        MapDataUtil.Parse_Map(pieces[4], map);
    }

    public string MakeStringData() => MapDataUtil.MakeStringData(this);
    public string DataToString() => MapDataUtil.DataToString(map);

    /// <summary>Three tiles per set, over every group.</summary>
    public int TileCountNeeded()
    {
        long sum = 0;
        foreach (var c in groupMaxSetCount) sum += c;
        return (int)Math.Clamp(sum * 3, int.MinValue, int.MaxValue);
    }
}

/// <summary>The phases of a level, phase 0 first.</summary>
public sealed class MapListData
{
    public List<MapTileData> maps = new();

    /// <summary>The phase, or null past the last one.</summary>
    public MapTileData? GetMap(int phase)
    {
        if (phase < 0) throw new ArgumentOutOfRangeException(nameof(phase), phase, "A phase index cannot be negative.");
        return phase < maps.Count ? maps[phase] : null;
    }

    public void SetPhase(int phase)
    {
        while (maps.Count <= phase) maps.Add(new MapTileData());
    }

    /// <summary>The level string: phases without tiles are skipped, and "@" follows every written phase but the list's last.</summary>
    public string MakeStringData()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < maps.Count; i++)
        {
            if (maps[i].map.Count == 0) continue;
            sb.Append(maps[i].MakeStringData());
            if (i < maps.Count - 1) sb.Append('@');
        }
        return sb.ToString();
    }
}

/// <summary>One level as played: its row values and its phases, with the current phase's fields reachable directly.</summary>
public sealed class MapData
{
    public const float STACK_TILE_DIS = 15.5f;

    public int gid;
    public Difficulty difficulty;
    public int size = 13;
    public int rewardCoin = 1000;
    public int[] expList = new int[3];
    public int needPower;
    public int nowPhase;
    public MapListData mapList = new();

    public MapData()
    {
        difficulty = Difficulty.EASY;
        mapList.maps.Add(new MapTileData());
    }

    /// <summary>Builds the level of a table row. Throws <see cref="TileLevelFormatException"/> when a tile entry is unreadable.</summary>
    public MapData(MapPacketData row)
    {
        gid = row.gid;
        difficulty = (Difficulty)row.difficulty;
        if (!string.IsNullOrEmpty(row.exp)) expList = MapDataUtil.Parse_IntArray(row.exp);
        size = row.size;
        rewardCoin = row.rewardCoin;
        if (!string.IsNullOrEmpty(row.maps)) mapList = MapDataUtil.ParseMapListData(row.maps);
        needPower = row.needPower;
    }

    public MapTileData? NowMap => nowPhase >= 0 && nowPhase < mapList.maps.Count ? mapList.maps[nowPhase] : null;

    private MapTileData Now => NowMap ?? throw new InvalidOperationException($"Level {gid} has no phase {nowPhase}.");

    public int maxFloor { get => Now.maxFloor; set => Now.maxFloor = value; }
    public List<int> tileArts { get => Now.tileArtList; set => Now.tileArtList = value; }
    public List<int> groupMaxSetCount { get => Now.groupMaxSetCount; set => Now.groupMaxSetCount = value; }
    public int goldIndex { get => Now.goldIndex; set => Now.goldIndex = value; }
    public Dictionary<TilePos, TileData> map { get => Now.map; set => Now.map = value; }

    public void SetNextPhase()
    {
        nowPhase++;
        mapList.SetPhase(nowPhase);
    }

    public void SetBeforePhase() => nowPhase--;

    public void SetPhaseCount(int phase) => nowPhase = phase;

    /// <summary>A phase of that index exists and holds at least one tile.</summary>
    public bool IsRemainPhase(int nextPhase) => nextPhase >= 0 && nextPhase < mapList.maps.Count && mapList.maps[nextPhase].map.Count > 0;

    public bool IsTileExist(TilePos pos) => Now.map.ContainsKey(pos);

    /// <summary>0 for an empty place; otherwise the first free stack index at that spot counting up from the place's own.</summary>
    public int LastStackIndex(TilePos pos)
    {
        var m = Now.map;
        if (!m.ContainsKey(pos)) return 0;
        int s = pos.stack;
        while (m.ContainsKey(pos.WithStack(s))) s++;
        return s;
    }

    public bool IsValidPos(TilePos pos) => pos.x >= 0 && pos.y >= 0 && pos.floor >= 1 && pos.floor <= Now.maxFloor;

    /// <summary>The nine stack-0 places around and under pos on a floor, in the fixed order the rules walk them.</summary>
    public static List<TilePos> GetRelatedTile(TilePos pos, int floor)
    {
        var list = new List<TilePos>(9);
        AddRelated(pos, floor, list);
        return list;
    }

    private static readonly int[] RelatedDx = { -1, +1, +1, -1, 0, 0, -1, +1, 0 };
    private static readonly int[] RelatedDy = { -1, +1, -1, +1, +1, -1, 0, 0, 0 };

    /// <summary>The i-th (0 to 8) related place of pos on a floor.</summary>
    public static TilePos Related(TilePos pos, int floor, int i) => new(floor, pos.x + RelatedDx[i], pos.y + RelatedDy[i], 0);

    public static void AddRelated(TilePos pos, int floor, List<TilePos> into)
    {
        for (int i = 0; i < 9; i++) into.Add(Related(pos, floor, i));
    }

    public void SetGroupCount()
    {
        var counts = Now.groupMaxSetCount;
        while (counts.Count > Now.tileArtList.Count) counts.RemoveAt(counts.Count - 1);
        while (counts.Count < Now.tileArtList.Count) counts.Add(0);
    }

    public bool AddTileArts(int art)
    {
        if (Now.tileArtList.Contains(art)) return false;
        Now.tileArtList.Add(art);
        SetGroupCount();
        return true;
    }

    public bool RemoveTileArts(int art)
    {
        if (!Now.tileArtList.Remove(art)) return false;
        SetGroupCount();
        return true;
    }

    public void ChangeMaxFloor(int newMaxFloor)
    {
        var now = Now;
        if (newMaxFloor < now.maxFloor)
            foreach (var p in now.map.Keys.ToList())
                if (p.floor > newMaxFloor) now.map.Remove(p);
        now.maxFloor = newMaxFloor;
    }

    /// <summary>Resizes the grid and moves the current phase's tiles so that the layout stays centred; tiles that fall off or collide are dropped.</summary>
    public void ChangeSize(int newSize)
    {
        int d = newSize - size;
        if (d == 0) return;
        int s = d / 2;
        if (size % 2 == 0 && (d == 1 || d == -1)) s = d;
        size = newSize;
        var now = Now;
        var positions = now.map.Keys.ToList();
        if (s >= 1) positions.Sort((a, b) => b.CompareOrder(a));
        else positions.Sort((a, b) => a.CompareOrder(b));
        foreach (var p in positions)
        {
            var data = now.map[p];
            now.map.Remove(p);
            var moved = new TilePos(p.floor, p.x + s, p.y + s, p.stack);
            if (IsValidPos(moved) && !now.map.ContainsKey(moved)) now.map[moved] = data;
        }
    }
}

/// <summary>A row of the level table, as JSON by member name; <see cref="maps"/> is the level string.</summary>
public sealed class MapPacketData
{
    public int id;
    public int gid;
    public int difficulty;
    public int size;
    public int rewardCoin;
    public string exp = "";
    public string maps = "";
    public int needPower;

    public MapPacketData() { }

    /// <summary>The row of a level (the writer).</summary>
    public MapPacketData(MapData data)
    {
        id = data.gid;
        gid = data.gid;
        difficulty = (int)data.difficulty;
        exp = MapDataUtil.ToArrayString(data.expList);
        size = data.size;
        rewardCoin = data.rewardCoin;
        maps = data.mapList.MakeStringData();
        needPower = data.needPower;
    }
}
