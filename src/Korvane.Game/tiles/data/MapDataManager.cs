using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// The level table by level number (gid): the rows up to <c>MAX_LEVEL</c>, in table order. Every row is checked once
/// when the table is filled; a row that cannot be played is reported once, with its gid and what is wrong, and kept
/// out of play (<see cref="IsPlayable"/>).
/// </summary>
public static class MapDataManager
{
    public static int lastGID { get; private set; }

    public static Dictionary<int, MapPacketData> mapList { get; } = new();

    private static readonly List<int> order = new();
    private static readonly Dictionary<int, string> problems = new();
    private static IReadOnlyList<MapPacketData?> source = Array.Empty<MapPacketData?>();

    /// <summary>Where problems go; the engine log's warnings unless a caller sets its own.</summary>
    public static Action<string> Report { get; set; } = m => EngineLog.Warning(m);

    /// <summary>Fills the table from the level rows, in place of what it held; returns one line per row that was reported.</summary>
    public static List<string> InitMapDataList(IReadOnlyList<MapPacketData?> specMap) => InitMapDataList(specMap, null);

    /// <summary>
    /// As <see cref="InitMapDataList(IReadOnlyList{MapPacketData?})"/>, taking a row's check from
    /// <paramref name="checkedRows"/> (each row's problem or null, made ahead from the same row) where it is there.
    /// </summary>
    internal static List<string> InitMapDataList(IReadOnlyList<MapPacketData?> specMap, IReadOnlyDictionary<MapPacketData, string?>? checkedRows)
    {
        // A second load (the tables came again) replaces the rows: kept, they would report every level twice.
        Clear();
        source = specMap;
        var reported = new List<string>();
        int maxLevel = OptionDataManager.GetInt(OptionDataManager.MAX_LEVEL);
        lastGID = 0;
        for (int i = 0; i < specMap.Count; i++)
        {
            var row = specMap[i];
            string? line = null;
            if (row is null) line = $"Tile level table row {i + 1} is empty; it is skipped.";
            else if (row.gid > maxLevel) continue;
            else if (mapList.ContainsKey(row.gid)) line = $"Tile level {row.gid} appears twice in the level table (row {i + 1}); the first row is kept.";
            else
            {
                mapList[row.gid] = row;
                order.Add(row.gid);
                if (row.gid > lastGID) lastGID = row.gid;
                var problem = checkedRows is not null && checkedRows.TryGetValue(row, out var made) ? made : TileLevelCheck.Problem(row, out _);
                if (problem is not null)
                {
                    problems[row.gid] = problem;
                    line = $"Tile level {row.gid.ToString(CultureInfo.InvariantCulture)} cannot be played: {problem}.";
                }
            }
            if (line is null) continue;
            reported.Add(line);
            Report(line);
        }
        return reported;
    }

    /// <summary>Empties the table and fills it again from the same rows.</summary>
    public static List<string> UpdateMapData()
    {
        return InitMapDataList(source);
    }

    public static void Clear()
    {
        mapList.Clear();
        order.Clear();
        problems.Clear();
        lastGID = 0;
    }

    public static MapPacketData? GetMapData(int gid) => mapList.TryGetValue(gid, out var row) ? row : null;

    public static List<int> GetAllLevelGIDList() => new(order);

    public static int GetLastGID() => lastGID;

    /// <summary>The level is in the table and passed its check.</summary>
    public static bool IsPlayable(int gid) => mapList.ContainsKey(gid) && !problems.ContainsKey(gid);

    /// <summary>What is wrong with a level of the table, or null.</summary>
    public static string? GetProblem(int gid) => problems.TryGetValue(gid, out var p) ? p : null;
}
