using System.Globalization;

namespace Zarvo.Woolstack;

/// <summary>What makes a level row unplayable: a level string that cannot be read, no phases, or a phase the deal cannot fill.</summary>
public static class TileLevelCheck
{
    /// <summary>Why the row cannot be played, or null when it can; never throws.</summary>
    public static string? Problem(MapPacketData? row, out MapData? level)
    {
        level = null;
        if (row is null) return "the row is empty";
        try { level = new MapData(row); }
        catch (TileLevelFormatException e) { return "its level string cannot be read (" + e.Message + ")"; }
        return Problem(level);
    }

    /// <summary>Why the level cannot be played, or null when every phase can be dealt.</summary>
    public static string? Problem(MapData? level)
    {
        if (level is null) return "there is no level";
        var phases = level.mapList?.maps;
        if (phases is null || phases.Count == 0) return "it has no phases (its level string is empty)";
        if (phases[0].map.Count == 0) return "its first phase has no tiles";
        for (int i = 0; i < phases.Count; i++)
        {
            var p = phases[i];
            if (p.map.Count == 0) continue;
            var problem = PhaseProblem(p);
            if (problem is not null) return "phase " + (i + 1).ToString(CultureInfo.InvariantCulture) + " " + problem;
        }
        return null;
    }

    private static string? PhaseProblem(MapTileData p)
    {
        var counts = p.groupMaxSetCount;
        for (int g = 0; g < counts.Count; g++)
            if (counts[g] < 0) return $"gives group {g + 1} a negative set count ({counts[g]})";
        long needed = 0;
        foreach (var c in counts) needed += 3L * c;
        if (needed != p.map.Count) return $"holds {p.map.Count} tiles, but its set counts ask for {needed} (three per set)";
        var fixedCount = new int[counts.Count];
        foreach (var (pos, data) in p.map)
        {
            if (data.group < 0) return $"has a tile at {pos} with group {data.group} (0 to deal, or a group number)";
            if (data.group == 0) continue;
            if (data.group > counts.Count) return $"fixes the tile at {pos} to group {data.group}, but the phase has {counts.Count} groups";
            fixedCount[data.group - 1]++;
        }
        for (int g = 0; g < counts.Count; g++)
            if (fixedCount[g] > counts[g] * 3) return $"fixes group {g + 1} on {fixedCount[g]} tiles, more than its share of {counts[g] * 3}";
        return null;
    }
}
