using System.Globalization;
using System.Text.RegularExpressions;
using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>
/// The file ids the game saves: its fixed files, every level of the level table with its "_stats" and "_kept"
/// files, and the copies kept aside. A stored row under any other name is damage (a changed name hides the file it
/// was), so the store keeps it aside instead of loading it.
/// </summary>
public static partial class StoreFileIds
{
    private static readonly HashSet<string> Fixed = new(
        VxSaveLoad.coreFiles.Concat(new[] { VxSaveLoad.CLOUD_STATE, VxSaveLoad.CAMP_ID, "Level_Home_Alternate" }), StringComparer.Ordinal);

    /// <summary>Suffixes the game adds to a level id for files of their own.</summary>
    public static readonly IReadOnlyList<string> LevelSuffixes = ["_stats", "_kept"];

    /// <summary>
    /// The rule for a store opened by the game: the fixed files, the levels of the level table and the copies kept
    /// aside. Null when the level table cannot be read, since then no name can be judged.
    /// </summary>
    public static Func<string, bool>? FromContent()
    {
        var levels = LevelIdsFromContent();
        return levels is null ? null : Rule(levels);
    }

    /// <summary>The rule for the given level ids.</summary>
    public static Func<string, bool> Rule(IReadOnlyCollection<string> levelIds)
    {
        var levels = new HashSet<string>(levelIds, StringComparer.Ordinal);
        return id => IsKnown(id, levels);
    }

    public static bool IsKnown(string id, IReadOnlySet<string> levelIds)
    {
        if (Fixed.Contains(id) || levelIds.Contains(id)) return true;
        if (id.StartsWith(VxSyncManagerSQLite.QUARANTINE_PREFIX, StringComparison.Ordinal)
            || id.StartsWith(VxSaveLoad.QUARANTINE_TREE_PREFIX, StringComparison.Ordinal)) return true;
        foreach (var suffix in LevelSuffixes)
            if (id.EndsWith(suffix, StringComparison.Ordinal) && levelIds.Contains(id[..^suffix.Length])) return true;
        return false;
    }

    /// <summary>The ids of the level table (the loaded registry, else the table itself); null when there is none.</summary>
    private static IReadOnlyCollection<string>? LevelIdsFromContent()
    {
        if (LevelDataManager.LevelData.Count > 0) return LevelDataManager.LevelData.Keys.ToList();
        bool there = BlueprintDB.BundleService?.IsAssetBundled(LevelDataManager.k_DataResourceFileName) == true
                     || File.Exists(Path.Combine(BlueprintDB.DataTablesFolder, LevelDataManager.k_DataResourceFileName + ".tsv"));
        if (!there) return null;
        ExcelTextDataObject? sheet;
        try { sheet = LevelDataManager.Sheet(); }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException) { sheet = null; }
        if (sheet is null || sheet.Rows.Count == 0) return null;
        var ids = new List<string>(sheet.Rows.Count);
        foreach (var row in sheet.Rows)
            if (row.HasValue(0)) ids.Add(row.Data[0].String);
        return ids;
    }
}

/// <summary>
/// Limits on the size of a stored level or camp row, checked on its bytes before anything is built from them: its
/// saved cells may be no more than the cells of its map (one record per square), its objects no more than
/// <see cref="ObjectsPerSquare"/> for each square of the map.
/// </summary>
public static partial class SaveLimits
{
    /// <summary>Objects stand on cells, on top of their kind and off the cells; a played camp keeps far fewer than this a square.</summary>
    public const int ObjectsPerSquare = 64;

    /// <summary>Counts up to these are never checked against the map (no map is read for them).</summary>
    public const int CountsAlwaysAllowed = 1024;

    /// <summary>The limits for a level whose map cannot be read.</summary>
    public const int MaxCellsWithoutMap = 65_536, MaxObjectsWithoutMap = 65_536;

    /// <summary>The squares of a level's map (width times height), or null when no map of that name can be read.</summary>
    public static Func<string, int?> MapSquares { get; set; } = DefaultMapSquares;

    private static readonly Dictionary<string, int?> s_squares = new(StringComparer.Ordinal);

    public static int MaxCells(string levelId) => MapSquares(levelId) is { } n ? n * Board.k_maxSavedCellRecordsPerSquare : MaxCellsWithoutMap;

    public static int MaxObjects(string levelId) => MapSquares(levelId) is { } n ? n * ObjectsPerSquare : MaxObjectsWithoutMap;

    private static int? DefaultMapSquares(string levelId)
    {
        if (s_squares.TryGetValue(levelId, out var known)) return known;
        int? squares = null;
        foreach (var path in new[] { "Levels/" + levelId, "NewLevels/" + levelId })
        {
            if (ReadMapHead(path) is not { } head) continue;
            var m = MapSize().Match(head);
            if (m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                && int.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                && w is > 0 and <= MapData.MaxSide && h is > 0 and <= MapData.MaxSide)
            {
                squares = w * h;
                break;
            }
        }
        s_squares[levelId] = squares;
        return squares;
    }

    private static string? ReadMapHead(string path)
    {
        try
        {
            TextAsset? asset = null;
            var bundled = path.Replace("NewLevels/", "").Replace("Levels/", "");
            if (BlueprintDB.BundleService is { } service && service.IsAssetBundled(bundled)) asset = service.GetAsset<TextAsset>(bundled);
            asset ??= Resources.Exists<TextAsset>(path) ? Resources.Load<TextAsset>(path) : null;
            if (asset?.Text is not { } text) return null;
            int at = text.IndexOf("<map", StringComparison.Ordinal);
            if (at < 0) return null;
            int end = text.IndexOf('>', at);
            return end < 0 ? null : text[at..end];
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            EngineLog.Warning("[Save] The map " + path + " could not be read for the save's limits: " + e.Message);
            return null;
        }
    }

    [GeneratedRegex("\\bwidth=\"(\\d{1,6})\"\\s+height=\"(\\d{1,6})\"")]
    private static partial Regex MapSize();

    internal static void ResetForTests()
    {
        MapSquares = DefaultMapSquares;
        s_squares.Clear();
    }
}

/// <summary>
/// The checks a stored row must pass before it is loaded, besides its checksums: a name the game saves, and for the
/// files the game cannot go on without, the shape their records need (a camp with its objects, the creatures' map);
/// for levels and the camp, objects held as a map and counts within <see cref="SaveLimits"/>. Shape and counts are read from the row's bytes in
/// one pass (<see cref="JsonShape"/>), before the row is parsed.
/// </summary>
public static class StoreRowCheck
{
    private static readonly string[] ObjectsPath = ["2"], BoardPath = ["1"], CellsPath = ["1", "0"], CreaturesPath = ["0"];

    /// <summary>Why the row is damage, or null; <paramref name="tree"/> is the row read when it is not.</summary>
    public static string? Problem(StoredRow row, Func<string, bool>? known, out VxSyncObject? tree)
    {
        tree = null;
        var file = row.File;
        if (row.NameChanged) return "its name was changed (its text is whole)";
        if (!row.SumsMatch()) return "it fails its checksum";
        if (known is not null && !known(file)) return "its name is not one the game saves";
        if (ShapeProblem(file, row.Bytes, known) is { } shape) return shape;
        tree = row.ReadTree(out var why);
        return tree is null ? why : null;
    }

    private static bool IsCamp(string file) => file is "Level_Home" or "Level_Home_Alternate";

    private static bool IsLevel(string file, Func<string, bool>? known) =>
        IsCamp(file) || (file.StartsWith("Level_", StringComparison.Ordinal) && !file.EndsWith("_stats", StringComparison.Ordinal)
                         && !file.EndsWith("_kept", StringComparison.Ordinal) && known?.Invoke(file) != false);

    /// <summary>The shape and size faults of a row found on its bytes, or null.</summary>
    public static string? ShapeProblem(string file, byte[] bytes, Func<string, bool>? known = null)
    {
        bool level = IsLevel(file, known);
        if (!level && file != VxSaveLoad.MONSTERS) return null;
        var shape = JsonShape.Scan(bytes, level ? [ObjectsPath, BoardPath, CellsPath] : [CreaturesPath]);
        if (shape.Error is { } error) return "it does not read as a saved record (" + error + ")";
        if (file == VxSaveLoad.MONSTERS)
        {
            var creatures = shape.Of(0);
            return creatures.Kind is JsonShape.Kind.Missing or JsonShape.Kind.Object ? null : "its creatures are " + creatures.Describe() + ", not a map";
        }
        var objects = shape.Of(0);
        var cells = shape.Of(2);
        if (IsCamp(file) && objects.Kind == JsonShape.Kind.Missing) return "the camp holds no objects map";
        if (objects.Kind is not (JsonShape.Kind.Missing or JsonShape.Kind.Object)) return "its objects are " + objects.Describe() + ", not a map";
        if (IsCamp(file) && objects.Count == 0) return "the camp holds no objects";
        if (objects.Count > SaveLimits.CountsAlwaysAllowed && objects.Count > SaveLimits.MaxObjects(file))
            return "it holds " + objects.Count + " objects, more than the " + SaveLimits.MaxObjects(file) + " its map can hold";
        if (cells.Count > SaveLimits.CountsAlwaysAllowed && cells.Count > SaveLimits.MaxCells(file))
            return "it holds " + cells.Count + " cell records, more than the " + SaveLimits.MaxCells(file) + " squares of its map";
        return null;
    }
}

/// <summary>
/// One pass over the UTF-8 bytes of a JSON object that tells, for a few paths of keys from the top, what kind of value
/// lies there and how many entries it has, without building anything: time linear in the bytes, and nothing allocated
/// for what it reads. It checks only the syntax it needs to keep its place; the parser that follows checks the rest.
/// </summary>
public static class JsonShape
{
    public enum Kind { Missing, Object, Array, String, Number, Literal }

    public readonly record struct Found(Kind Kind, int Count)
    {
        public string Describe() => Kind switch
        {
            Kind.Missing => "missing",
            Kind.String => "a text",
            Kind.Number => "a number",
            Kind.Literal => "true, false or null",
            Kind.Array => "a list",
            _ => "a map",
        };
    }

    public sealed class Result(Found[] found, string? error)
    {
        public string? Error { get; } = error;
        public Found Of(int path) => found[path];
    }

    private sealed class Bad(string message) : Exception(message);

    /// <summary>Scans the bytes; each path is a list of keys from the top object (at most 30 paths).</summary>
    public static Result Scan(ReadOnlySpan<byte> json, string[][] paths)
    {
        int n = Math.Min(paths.Length, 30);
        var found = new Found[paths.Length];
        var keys = new byte[n][][];
        for (int p = 0; p < n; p++) keys[p] = paths[p].Select(k => System.Text.Encoding.UTF8.GetBytes(k)).ToArray();
        const int MaxDepth = Melvar.JSON.Json.MaxDepth;
        var isObject = new bool[MaxDepth + 1];
        var prefix = new int[MaxDepth + 1]; // per open container: the paths it lies on, still going deeper
        var counted = new int[MaxDepth + 1]; // per open container: the paths whose entries it holds
        int depth = 0, i = 0;
        int valueOn = (1 << n) - 1; // the paths the next value lies on (the top value: every path)
        int valueLevel = 0;
        try
        {
            while (true)
            {
                // A value.
                i = SkipSpace(json, i);
                if (i >= json.Length) throw new Bad("the text ends early");
                byte c = json[i];
                var kind = c switch
                {
                    (byte)'{' => Kind.Object,
                    (byte)'[' => Kind.Array,
                    (byte)'"' => Kind.String,
                    (byte)'t' or (byte)'f' or (byte)'n' => Kind.Literal,
                    (byte)'-' or >= (byte)'0' and <= (byte)'9' => Kind.Number,
                    _ => throw new Bad("unexpected byte at " + i),
                };
                if (depth == 0 && kind != Kind.Object) throw new Bad("the text is no map");
                int targets = 0;
                for (int p = 0; p < n; p++)
                    if ((valueOn & (1 << p)) != 0 && paths[p].Length == valueLevel) { targets |= 1 << p; found[p] = new Found(kind, 0); }
                bool entryBegun = false;
                if (kind is Kind.Object or Kind.Array)
                {
                    if (++depth > MaxDepth) throw new Bad("nesting deeper than " + MaxDepth + " levels");
                    isObject[depth] = kind == Kind.Object;
                    prefix[depth] = valueOn & ~targets;
                    counted[depth] = targets;
                    i = SkipSpace(json, i + 1);
                    if (i < json.Length && json[i] == (isObject[depth] ? (byte)'}' : (byte)']')) { i++; depth--; }
                    else { i = BeginEntry(json, i, depth, isObject[depth], prefix[depth], counted[depth], keys, found, out valueOn); valueLevel = depth; entryBegun = true; }
                }
                else i = kind == Kind.String ? SkipString(json, i) : SkipAtom(json, i);
                if (entryBegun) continue;
                // After a value: the next entry, or the end of containers.
                while (true)
                {
                    if (depth == 0)
                    {
                        i = SkipSpace(json, i);
                        return new Result(found, i < json.Length ? "unexpected text after the value at " + i : null);
                    }
                    i = SkipSpace(json, i);
                    if (i >= json.Length) throw new Bad("the text ends early");
                    c = json[i];
                    if (c == (byte)',')
                    {
                        i = BeginEntry(json, SkipSpace(json, i + 1), depth, isObject[depth], prefix[depth], counted[depth], keys, found, out valueOn);
                        valueLevel = depth;
                        break;
                    }
                    if (c != (isObject[depth] ? (byte)'}' : (byte)']')) throw new Bad("expected ',' or the end of a container at " + i);
                    i++;
                    depth--;
                }
            }
        }
        catch (Bad e)
        {
            return new Result(found, e.Message);
        }
    }

    /// <summary>Counts an entry of the container and reads its key (in a map); the paths its value lies on.</summary>
    private static int BeginEntry(ReadOnlySpan<byte> json, int i, int depth, bool isObject, int prefix, int counted, byte[][][] keys, Found[] found, out int valueOn)
    {
        for (int p = 0; p < keys.Length; p++)
            if ((counted & (1 << p)) != 0) found[p] = found[p] with { Count = found[p].Count + 1 };
        valueOn = 0;
        if (!isObject) return i;
        if (i >= json.Length || json[i] != (byte)'"') throw new Bad("expected a key at " + i);
        int end = SkipString(json, i);
        var key = json[(i + 1)..(end - 1)];
        for (int p = 0; p < keys.Length; p++)
            if ((prefix & (1 << p)) != 0 && keys[p].Length >= depth && key.SequenceEqual(keys[p][depth - 1])) valueOn |= 1 << p;
        i = SkipSpace(json, end);
        if (i >= json.Length || json[i] != (byte)':') throw new Bad("expected ':' after a key at " + i);
        return i + 1;
    }

    private static int SkipSpace(ReadOnlySpan<byte> json, int i)
    {
        while (i < json.Length && json[i] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') i++;
        return i;
    }

    /// <summary>The index just past the closing quote of the text starting at <paramref name="i"/>.</summary>
    private static int SkipString(ReadOnlySpan<byte> json, int i)
    {
        i++;
        while (i < json.Length)
        {
            byte c = json[i];
            if (c == (byte)'"') return i + 1;
            i += c == (byte)'\\' ? 2 : 1;
        }
        throw new Bad("a text does not end");
    }

    private static int SkipAtom(ReadOnlySpan<byte> json, int i)
    {
        int start = i;
        while (i < json.Length && json[i] is not ((byte)',' or (byte)'}' or (byte)']' or (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r')) i++;
        if (i == start) throw new Bad("a value is missing at " + start);
        return i;
    }
}
