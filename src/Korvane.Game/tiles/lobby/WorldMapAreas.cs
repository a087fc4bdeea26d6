using System.Globalization;
using System.Numerics;
using System.Text;
using System.Xml.Linq;
using Korvane.Engine;

namespace Zarvo.Woolstack;

public sealed class StarBoxAssetData
{
    public int id;
    public Vector2 pos;
}

public sealed class FarmFieldAssetData
{
    public int fieldID;
    public int unlockLevel;
    public string fieldName = "";
    public CropsType cropsType;
    public Vector2 fieldPos;
    public Vector2 sizeDelta;
    public readonly List<Vector2> cropPosList = new();
}

/// <summary>
/// The layout of one lobby area: where its level balls, star boxes, farm fields and coming-soon flag stand (map
/// positions, the meadow's centre at 0, y up) and the names of its backgrounds.
/// </summary>
public sealed class WorldMapAreaAssetData
{
    public int wid;
    public int startLevel;
    public int endLevel;
    public float width;
    public float height;
    /// <summary>Where on the map's pixels the lobby's (0, 0) lies.</summary>
    public float originX;
    public float originY;
    /// <summary>Ball positions by level; the list form keeps the file's order.</summary>
    public readonly Dictionary<int, Vector2> levelBallPos = new();
    public readonly List<StarBoxAssetData> starBoxAssetDatas = new();
    public readonly List<string> bgNames = new();
    public readonly List<FarmFieldAssetData> farmFieldDatas = new();
    public Vector2 comingoonFlagPos;
    public string topBGName = "";
}

/// <summary>
/// An area's layout as an object map for the map editor (content/tiles/areas/area_N.tmx): one object layer each for
/// the level balls (points with their level), the star boxes (points with their box id), the farm fields
/// (rectangles with their field, unlock level, crop and crop spots) and the flag. The map's pixels run from its
/// top-left corner downwards; the lobby's positions from the meadow's centre upwards, the map's origin properties
/// tie the two.
/// </summary>
public static class WorldMapAreaFile
{
    public const string Folder = "tiles/areas";
    public const int TileSize = 32;

    public static string PathOf(int area) => Folder + "/area_" + area.ToString("D2", CultureInfo.InvariantCulture) + ".tmx";

    private static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    public static string Write(WorldMapAreaAssetData a)
    {
        float ox = a.originX, oy = a.originY;
        int id = 1;
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        int objects = a.levelBallPos.Count + a.starBoxAssetDatas.Count + a.farmFieldDatas.Count + 2;
        sb.Append($"<map version=\"1.10\" tiledversion=\"1.10.2\" orientation=\"orthogonal\" renderorder=\"right-down\" width=\"{N((int)MathF.Ceiling(a.width / TileSize))}\" height=\"{N((int)MathF.Ceiling(a.height / TileSize))}\" tilewidth=\"{TileSize}\" tileheight=\"{TileSize}\" infinite=\"0\" nextlayerid=\"5\" nextobjectid=\"{N(objects)}\">\n");
        sb.Append(" <properties>\n");
        Prop(sb, 2, "wid", a.wid); Prop(sb, 2, "startLevel", a.startLevel); Prop(sb, 2, "endLevel", a.endLevel);
        Prop(sb, 2, "originX", N(a.originX), "float"); Prop(sb, 2, "originY", N(a.originY), "float");
        Prop(sb, 2, "topBGName", a.topBGName); Prop(sb, 2, "bgNames", string.Join(",", a.bgNames));
        sb.Append(" </properties>\n");
        sb.Append(" <objectgroup id=\"1\" name=\"levels\">\n");
        foreach (var (level, p) in a.levelBallPos)
        {
            sb.Append($"  <object id=\"{N(id++)}\" name=\"{N(level)}\" type=\"LevelBall\" x=\"{N(ox + p.X)}\" y=\"{N(oy - p.Y)}\">\n   <properties>\n");
            Prop(sb, 4, "level", level);
            sb.Append("   </properties>\n   <point/>\n  </object>\n");
        }
        sb.Append(" </objectgroup>\n <objectgroup id=\"2\" name=\"starboxes\">\n");
        foreach (var b in a.starBoxAssetDatas)
        {
            sb.Append($"  <object id=\"{N(id++)}\" name=\"box {N(b.id)}\" type=\"StarBox\" x=\"{N(ox + b.pos.X)}\" y=\"{N(oy - b.pos.Y)}\">\n   <properties>\n");
            Prop(sb, 4, "id", b.id);
            sb.Append("   </properties>\n   <point/>\n  </object>\n");
        }
        sb.Append(" </objectgroup>\n <objectgroup id=\"3\" name=\"farms\">\n");
        foreach (var f in a.farmFieldDatas)
        {
            float x = ox + f.fieldPos.X - f.sizeDelta.X / 2f, y = oy - f.fieldPos.Y - f.sizeDelta.Y / 2f;
            sb.Append($"  <object id=\"{N(id++)}\" name=\"{System.Security.SecurityElement.Escape(f.fieldName)}\" type=\"FarmField\" x=\"{N(x)}\" y=\"{N(y)}\" width=\"{N(f.sizeDelta.X)}\" height=\"{N(f.sizeDelta.Y)}\">\n   <properties>\n");
            Prop(sb, 4, "fieldID", f.fieldID); Prop(sb, 4, "unlockLevel", f.unlockLevel); Prop(sb, 4, "cropsType", (int)f.cropsType);
            var crops = new StringBuilder();
            foreach (var c in f.cropPosList) { if (crops.Length > 0) crops.Append(';'); crops.Append(N(c.X)).Append(' ').Append(N(c.Y)); }
            Prop(sb, 4, "cropPos", crops.ToString());
            sb.Append("   </properties>\n  </object>\n");
        }
        sb.Append(" </objectgroup>\n <objectgroup id=\"4\" name=\"flags\">\n");
        sb.Append($"  <object id=\"{N(id)}\" name=\"coming soon\" type=\"ComingSoonFlag\" x=\"{N(ox + a.comingoonFlagPos.X)}\" y=\"{N(oy - a.comingoonFlagPos.Y)}\">\n   <point/>\n  </object>\n");
        sb.Append(" </objectgroup>\n</map>\n");
        return sb.ToString();
    }

    private static void Prop(StringBuilder sb, int indent, string name, int value) =>
        sb.Append(' ', indent).Append($"<property name=\"{name}\" type=\"int\" value=\"{N(value)}\"/>\n");

    private static void Prop(StringBuilder sb, int indent, string name, string value) =>
        sb.Append(' ', indent).Append($"<property name=\"{name}\" value=\"{System.Security.SecurityElement.Escape(value)}\"/>\n");

    private static void Prop(StringBuilder sb, int indent, string name, string value, string type) =>
        sb.Append(' ', indent).Append($"<property name=\"{name}\" type=\"{type}\" value=\"{value}\"/>\n");

    /// <summary>Reads an area map; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static WorldMapAreaAssetData Read(string text) => Read(text, null);

    /// <summary>Reads an area map; a level placed twice goes to <paramref name="problems"/> (the first place is kept).</summary>
    public static WorldMapAreaAssetData Read(string text, List<string>? problems)
    {
        XDocument doc;
        try { doc = XDocument.Parse(text); }
        catch (System.Xml.XmlException e) { throw new FormatException("it is no XML (" + e.Message + ")"); }
        var map = doc.Root is { Name.LocalName: "map" } root ? root : throw new FormatException("it has no map");
        int tw = Int(map.Attribute("tilewidth")?.Value, "tile width"), th = Int(map.Attribute("tileheight")?.Value, "tile height");
        var props = Props(map);
        var a = new WorldMapAreaAssetData
        {
            wid = Int(props.GetValueOrDefault("wid"), "wid"),
            startLevel = Int(props.GetValueOrDefault("startLevel"), "startLevel"),
            endLevel = Int(props.GetValueOrDefault("endLevel"), "endLevel"),
            width = Int(map.Attribute("width")?.Value, "width") * tw,
            height = Int(map.Attribute("height")?.Value, "height") * th,
            originX = Float(props.GetValueOrDefault("originX"), "originX"),
            originY = Float(props.GetValueOrDefault("originY"), "originY"),
            topBGName = props.GetValueOrDefault("topBGName") ?? "",
        };
        a.bgNames.AddRange((props.GetValueOrDefault("bgNames") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        float ox = a.originX, oy = a.originY;
        bool flag = false;
        foreach (var group in map.Elements("objectgroup"))
            foreach (var o in group.Elements("object"))
            {
                string kind = o.Attribute("type")?.Value ?? o.Attribute("class")?.Value ?? "";
                var op = Props(o);
                float x = Float(o.Attribute("x")?.Value, "x"), y = Float(o.Attribute("y")?.Value, "y");
                var at = new Vector2(x - ox, oy - y);
                switch (kind)
                {
                    case "LevelBall":
                        int level = Int(op.GetValueOrDefault("level"), "level");
                        if (!a.levelBallPos.TryAdd(level, at)) problems?.Add($"level {level} has two balls");
                        break;
                    case "StarBox":
                        a.starBoxAssetDatas.Add(new StarBoxAssetData { id = Int(op.GetValueOrDefault("id"), "star box id"), pos = at });
                        break;
                    case "FarmField":
                        float w = Float(o.Attribute("width")?.Value, "width"), h = Float(o.Attribute("height")?.Value, "height");
                        var f = new FarmFieldAssetData
                        {
                            fieldID = Int(op.GetValueOrDefault("fieldID"), "fieldID"),
                            unlockLevel = Int(op.GetValueOrDefault("unlockLevel"), "unlockLevel"),
                            cropsType = (CropsType)Int(op.GetValueOrDefault("cropsType"), "cropsType"),
                            fieldName = o.Attribute("name")?.Value ?? "",
                            sizeDelta = new Vector2(w, h),
                            fieldPos = new Vector2(x + w / 2f - ox, oy - y - h / 2f),
                        };
                        foreach (var pair in (op.GetValueOrDefault("cropPos") ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                        {
                            var xy = pair.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                            if (xy.Length != 2) throw new FormatException($"the crop spot \"{pair}\" of field {f.fieldID} is not \"x y\"");
                            f.cropPosList.Add(new Vector2(Float(xy[0], "crop x"), Float(xy[1], "crop y")));
                        }
                        a.farmFieldDatas.Add(f);
                        break;
                    case "ComingSoonFlag":
                        a.comingoonFlagPos = at;
                        flag = true;
                        break;
                    default:
                        problems?.Add($"the object \"{o.Attribute("name")?.Value}\" has the unknown kind \"{kind}\"");
                        break;
                }
            }
        if (!flag) problems?.Add("it has no coming-soon flag");
        return a;
    }

    /// <summary>What the content check asks of an area: one ball per level of its range, every object inside the map.</summary>
    public static List<string> Problems(WorldMapAreaAssetData a, int area, int firstLevel, int lastLevel)
    {
        var errors = new List<string>();
        if (a.wid != area) errors.Add($"its wid is {a.wid}, not {area}");
        if (a.startLevel != firstLevel || a.endLevel != lastLevel) errors.Add($"it covers levels {a.startLevel}–{a.endLevel}, not {firstLevel}–{lastLevel}");
        for (int level = firstLevel; level <= lastLevel; level++)
            if (!a.levelBallPos.ContainsKey(level)) errors.Add($"level {level} has no ball");
        foreach (var (level, p) in a.levelBallPos)
        {
            if (level < firstLevel || level > lastLevel) errors.Add($"the ball of level {level} is outside the area's levels");
            if (!Inside(a, p)) errors.Add($"the ball of level {level} lies outside the map");
        }
        foreach (var b in a.starBoxAssetDatas)
            if (!Inside(a, b.pos)) errors.Add($"star box {b.id} lies outside the map");
        foreach (var f in a.farmFieldDatas)
            if (!Inside(a, f.fieldPos - f.sizeDelta / 2f) || !Inside(a, f.fieldPos + f.sizeDelta / 2f)) errors.Add($"farm field {f.fieldID} lies outside the map");
        if (!Inside(a, a.comingoonFlagPos)) errors.Add("the coming-soon flag lies outside the map");
        return errors;
    }

    private static bool Inside(WorldMapAreaAssetData a, Vector2 p)
    {
        float x = a.originX + p.X, y = a.originY - p.Y;
        return x >= 0 && x <= a.width && y >= 0 && y <= a.height;
    }

    private static Dictionary<string, string> Props(XElement e)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in e.Elements("properties").Elements("property")) d[p.Attribute("name")?.Value ?? ""] = p.Attribute("value")?.Value ?? "";
        return d;
    }

    private static int Int(string? s, string what) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"its {what} \"{s}\" is no whole number");

    private static float Float(string? s, string what) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw new FormatException($"its {what} \"{s}\" is no number");
}

/// <summary>
/// The areas' layouts the lobby draws from, read once with the tables. An area without a readable map is laid out
/// along the default trail, so the lobby always has a ball for every level.
/// </summary>
public static class WorldMapAreas
{
    public const float BallSpacing = 272.35f;
    public const float FirstBallX = -1100f;
    public const float MapHeight = 960f;
    public static readonly Vector2 FieldSize = new(260, 150);

    private static readonly Dictionary<int, WorldMapAreaAssetData> loaded = new();

    public static Action<string> Report { get; set; } = m => EngineLog.Warning(m);

    /// <summary>The default trail: a wave through the meadow, one ball every spacing.</summary>
    public static Vector2 TrailPos(int indexInArea) =>
        new(FirstBallX + indexInArea * BallSpacing, MathF.Sin(indexInArea * 0.9f) * 220f - 40f);

    /// <summary>Reads every area's map through <paramref name="read"/> (a content-relative path to its text, or null).</summary>
    public static void Load(Func<string, string?> read, int areaCount) => Load(read, areaCount, null);

    /// <summary>
    /// As <see cref="Load(Func{string, string?}, int)"/>, taking an area's map from <paramref name="made"/> (read
    /// ahead by <see cref="ReadArea"/> from the same text) where it is there.
    /// </summary>
    internal static void Load(Func<string, string?> read, int areaCount, IReadOnlyDictionary<int, ReadAreaResult>? made)
    {
        loaded.Clear();
        for (int area = 1; area <= areaCount; area++)
        {
            var path = WorldMapAreaFile.PathOf(area);
            ReadAreaResult result;
            if (made is not null && made.TryGetValue(area, out var ahead)) result = ahead;
            else
            {
                var text = read(path);
                if (text is null) { Report($"[Woolstack] {path} is missing; the area's balls follow the default trail."); continue; }
                result = ReadArea(area, path, text);
            }
            foreach (var r in result.Reports) Report(r);
            if (result.Area is { } a) loaded[area] = a;
        }
    }

    /// <summary>One area's map read from its text: its layout (null when it cannot be read) and what is reported of it.</summary>
    internal sealed record ReadAreaResult(WorldMapAreaAssetData? Area, List<string> Reports);

    /// <summary>Reads one area's map from its text, touching nothing in use (so another core may read it).</summary>
    internal static ReadAreaResult ReadArea(int area, string path, string text)
    {
        var reports = new List<string>();
        try
        {
            var problems = new List<string>();
            var a = WorldMapAreaFile.Read(text, problems);
            int first = WorldMapRules.FirstLevelOfArea(area);
            problems.AddRange(WorldMapAreaFile.Problems(a, area, first, first + WorldMapRules.WorldAreaLevelCount - 1));
            foreach (var p in problems) reports.Add($"[Woolstack] {path}: {p}.");
            return new ReadAreaResult(a, reports);
        }
        catch (FormatException e)
        {
            reports.Add($"[Woolstack] {path} cannot be read ({e.Message}); the area's balls follow the default trail.");
            return new ReadAreaResult(null, reports);
        }
    }

    /// <summary>The maps of every area whose file the content folder holds, each read by <see cref="ReadArea"/>.</summary>
    internal static Dictionary<int, ReadAreaResult> ReadAll(string contentRoot)
    {
        var made = new Dictionary<int, ReadAreaResult>();
        for (int area = 1; area <= MostAreas; area++)
        {
            var path = WorldMapAreaFile.PathOf(area);
            var full = Path.Combine(contentRoot, path);
            // One that cannot be read now is left to the load itself, which reads it again.
            try { if (File.Exists(full)) made[area] = ReadArea(area, path, File.ReadAllText(full)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return made;
    }

    /// <summary>The most areas the files' names can number.</summary>
    private const int MostAreas = 99;

    public static void Load(string contentRoot, int areaCount) => Load(contentRoot, areaCount, null);

    internal static void Load(string contentRoot, int areaCount, IReadOnlyDictionary<int, ReadAreaResult>? made) =>
        Load(rel => { var p = Path.Combine(contentRoot, rel); return File.Exists(p) ? File.ReadAllText(p) : null; }, areaCount, made);

    public static void Clear() => loaded.Clear();

    public static WorldMapAreaAssetData? Get(int area) => loaded.TryGetValue(area, out var a) ? a : null;

    public static Vector2 BallPos(int level)
    {
        if (Get(WorldMapRules.AreaOfLevel(level)) is { } a && a.levelBallPos.TryGetValue(level, out var p)) return p;
        return TrailPos(WorldMapRules.IndexInArea(level));
    }

    public static Vector2 ComingSoonPos(int area, int lastLevel) =>
        Get(area) is { } a ? a.comingoonFlagPos : BallPos(lastLevel) + new Vector2(300, 0);

    /// <summary>Where a star box stands: its spot on the area's map, else beside the ball of its last level.</summary>
    public static Vector2 StarBoxPos(int boxId, int endLevel)
    {
        if (Get(WorldMapRules.AreaOfLevel(endLevel)) is { } a)
            foreach (var b in a.starBoxAssetDatas) if (b.id == boxId) return b.pos;
        return DefaultStarBoxPos(endLevel);
    }

    public static Vector2 DefaultStarBoxPos(int endLevel) => BallPos(endLevel) + new Vector2(170, 150);

    /// <summary>A field's place on the map: its spot on the area's map, else above or below the ball of its unlock level.</summary>
    public static FarmFieldAssetData? Field(int fieldId, int unlockLevel)
    {
        if (Get(WorldMapRules.AreaOfLevel(unlockLevel)) is { } a)
            foreach (var f in a.farmFieldDatas) if (f.fieldID == fieldId) return f;
        return null;
    }

    public static FarmFieldAssetData DefaultField(int fieldId, int unlockLevel, CropsType crop)
    {
        var ball = BallPos(unlockLevel);
        var f = new FarmFieldAssetData
        {
            fieldID = fieldId,
            unlockLevel = unlockLevel,
            cropsType = crop,
            fieldName = "field " + fieldId.ToString(CultureInfo.InvariantCulture),
            fieldPos = new Vector2(ball.X, ball.Y + (ball.Y > -40 ? -250 : 250)),
            sizeDelta = FieldSize,
        };
        for (int i = 0; i < 3; i++) f.cropPosList.Add(new Vector2(-80 + i * 80, 10));
        return f;
    }
}
