using System.Globalization;
using Korvane.Engine;
using Melvar.JSON;

namespace Zarvo.Korvane;

/// <summary>One location of the world map file: its level (and challenge), its place in world units and its icon.</summary>
public sealed record WorldMapNode(string LevelId, string ChallengeLevelId, float X, float Y, string Icon, bool Camp);

/// <summary>
/// The world map file (content/worldmap/WorldMap.json): the camera's bounds and the locations in their stage order.
/// The file is untrusted: a text that is no JSON map, or too large, gives the defaults with one report; a location
/// that lacks its id or place is reported and skipped, the others stay.
/// </summary>
/// <remarks>
/// <code>
/// {"format": 1, "bounds": {"x": -5, "y": 14, "width": 20, "height": 15}, "cameraSize": 4.5,
///  "locations": [{"id": "Level_Home", "x": 0, "y": 18.4, "icon": "MapIcon_Camp", "camp": true}, ...]}
/// </code>
/// </remarks>
public sealed class WorldMapContent
{
    public const string RelativePath = "worldmap/WorldMap.json";
    public const int Format = 1;
    public const int MaxFileChars = 256 * 1024;
    public const int MaxLocations = 400;
    public const float DefaultCameraSize = 4.5f;
    public const string DefaultIcon = "MapIcon_Meadow";
    public static readonly RectF DefaultBounds = new(-5, 14, 20, 15);

    public RectF Bounds = DefaultBounds;
    public float CameraSize = DefaultCameraSize;
    public readonly List<WorldMapNode> Locations = new();
    /// <summary>The enemy towers, Zari's ship and the loot chest; none when the file has no tower groups.</summary>
    public WorldMapTowerLayout Towers = new();
    /// <summary>False when the file was missing or unreadable and these are the defaults.</summary>
    public bool FromFile;

    /// <summary>Where the file lies under the content root.</summary>
    public static string PathIn(string contentRoot) => System.IO.Path.Combine(contentRoot, "worldmap", "WorldMap.json");

    /// <summary>Reads the game's copy; a missing or broken file is reported once and gives the defaults.</summary>
    public static WorldMapContent Load(Action<string> report)
    {
        string path = PathIn(AppPaths.ContentRoot);
        string text;
        try
        {
            if (!File.Exists(path)) { report("The world map file " + RelativePath + " is missing; the map opens with its defaults."); return Defaults(); }
            var info = new FileInfo(path);
            if (info.Length > MaxFileChars * 4L) { report("The world map file " + RelativePath + " is too large; the map opens with its defaults."); return Defaults(); }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report("The world map file " + RelativePath + " could not be read (" + e.Message + "); the map opens with its defaults.");
            return Defaults();
        }
        return Parse(text, report);
    }

    /// <summary>The map without a file: the level rows that have a place on the map, after the camp.</summary>
    public static WorldMapContent Defaults()
    {
        var map = new WorldMapContent();
        foreach (var row in LevelDataManager.LevelData.Values)
        {
            if (row.IsAHomeArea && row.LevelID == "Level_Home") map.Locations.Insert(0, new WorldMapNode(row.LevelID, "", 0, 18.4f, "MapIcon_Camp", true));
            else if (row.HasLocationPos && !row.IsAHomeArea)
                map.Locations.Add(new WorldMapNode(row.LevelID, "", row.LocationPos.X, row.LocationPos.Y,
                    row.LocationWorldMapIcon.Length > 0 ? row.LocationWorldMapIcon : DefaultIcon, false));
        }
        return map;
    }

    /// <summary>Reads a world map text; every fault is one call of <paramref name="report"/>.</summary>
    public static WorldMapContent Parse(string? text, Action<string> report)
    {
        if (text is null || text.Length > MaxFileChars) { report("The world map file is empty or too large; the map opens with its defaults."); return Defaults(); }
        if (!Json.TryDeserialize(text, out var value, out var error) || value is not Dictionary<string, object?> top)
        {
            report("The world map file is no JSON map (" + (error.Length > 0 ? error : "not an object") + "); the map opens with its defaults.");
            return Defaults();
        }
        var map = new WorldMapContent { FromFile = true };
        if (top.TryGetValue("bounds", out var b))
        {
            if (b is Dictionary<string, object?> bd && Num(bd, "x") is { } bx && Num(bd, "y") is { } by && Num(bd, "width") is { } bw && Num(bd, "height") is { } bh && bw > 0 && bh > 0)
                map.Bounds = new RectF(bx, by, bw, bh);
            else report("The world map's bounds need x, y and a positive width and height; the default bounds are used.");
        }
        if (top.TryGetValue("cameraSize", out var cs))
        {
            if (ToFloat(cs) is { } size && size >= 1 && size <= 20) map.CameraSize = size;
            else report("The world map's camera size is not a number from 1 to 20; " + DefaultCameraSize.ToString(CultureInfo.InvariantCulture) + " is used.");
        }
        map.Towers = WorldMapTowerLayout.Parse(top, report);
        if (!top.TryGetValue("locations", out var l) || l is not List<object?> list)
        {
            report("The world map file has no list of locations.");
            return map;
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (map.Locations.Count >= MaxLocations) { report("The world map holds more than " + MaxLocations + " locations; the rest are skipped."); break; }
            if (list[i] is not Dictionary<string, object?> n) { report("World map location " + i + " is not an object; it is skipped."); continue; }
            var id = Text(n, "id");
            if (Num(n, "x") is not { } x || Num(n, "y") is not { } y)
            {
                report("World map location " + i + " (" + (id.Length > 0 ? id : "no id") + ") has no place (x and y); it is skipped.");
                continue;
            }
            map.Locations.Add(new WorldMapNode(id, Text(n, "challenge"), x, y, Text(n, "icon"), n.TryGetValue("camp", out var camp) && camp is true));
        }
        return map;
    }

    private static string Text(Dictionary<string, object?> d, string key) => d.TryGetValue(key, out var v) && v is string s ? s : "";

    private static float? Num(Dictionary<string, object?> d, string key) => d.TryGetValue(key, out var v) ? ToFloat(v) : null;

    private static float? ToFloat(object? v)
    {
        double d = v switch { int i => i, long l => l, double x => x, ulong u => u, _ => double.NaN };
        return double.IsFinite(d) && Math.Abs(d) < 1e6 ? (float)d : null;
    }

    /// <summary>The text of a map, one location a line (the content generator writes the game's copy with it).</summary>
    public string ToJson()
    {
        static string N(float v) => v.ToString("0.0##", CultureInfo.InvariantCulture);
        static string Q(string s) => Json.Serialize(s);
        var sb = new System.Text.StringBuilder();
        sb.Append("{\n  \"format\": ").Append(Format).Append(",\n");
        sb.Append("  \"bounds\": {\"x\": ").Append(N(Bounds.X)).Append(", \"y\": ").Append(N(Bounds.Y))
            .Append(", \"width\": ").Append(N(Bounds.Width)).Append(", \"height\": ").Append(N(Bounds.Height)).Append("},\n");
        sb.Append("  \"cameraSize\": ").Append(N(CameraSize)).Append(",\n  \"locations\": [\n");
        for (int i = 0; i < Locations.Count; i++)
        {
            var n = Locations[i];
            sb.Append("    {\"id\": ").Append(Q(n.LevelId));
            if (n.ChallengeLevelId.Length > 0) sb.Append(", \"challenge\": ").Append(Q(n.ChallengeLevelId));
            sb.Append(", \"x\": ").Append(N(n.X)).Append(", \"y\": ").Append(N(n.Y)).Append(", \"icon\": ").Append(Q(n.Icon));
            if (n.Camp) sb.Append(", \"camp\": true");
            sb.Append('}').Append(i + 1 < Locations.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }
}
