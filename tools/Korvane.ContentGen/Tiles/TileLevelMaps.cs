/*
 * Turns a level row into the text of a tile map and back, so that a layout can be edited as a
 * picture and still end up as a table row. Write unpacks the row into phases, numbers each pair of
 * group and direction as a tile kind, and emits one cell grid per floor and stack. Read does the
 * reverse: it collects the kinds first, then resolves each cell through them and packs the result
 * into a row. The two halves share the layer names, the property names and the rule that a cell
 * holds the kind id plus one, so a change to one half needs the same change in the other.
 */
using System.Globalization;
using System.Text;
using System.Xml.Linq;
using Zarvo.Woolstack;

namespace Korvane.ContentGen.Tiles;

/// <summary>
/// Each tile level's layout as a map for the map editor (content/tiles/levels/level_NNN.tmx): a group per phase,
/// in it a layer per floor and pile place on the half-tile grid, and one tile kind per group and direction carrying
/// both as properties. The level table's level strings are read from these maps.
/// </summary>
public static class TileLevelMaps
{
    public const string Folder = "content/tiles/levels";
    /// <summary>
    /// Directions is the factor in the kind number, so directions have to stay within 0 to 4: group
    /// 1 with direction 5 would get the number of group 2 with direction 0. Groups 0 to 30 fit the
    /// declared tile count of 31 * 5 = 155.
    /// </summary>
    private const int MaxGroup = 30, Directions = 5;

    /// <summary>
    /// Pads to three digits, so level 7 becomes level_007.tmx and the files sort by number up to
    /// 999.
    /// </summary>
    public static string PathOf(int gid) => Folder + "/level_" + gid.ToString("D3", CultureInfo.InvariantCulture) + ".tmx";

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Group 1 with direction 4 gives 1 * 5 + 4 = 9; Write takes it apart again with 9 / 5 = 1 and
    /// 9 % 5 = 4.
    /// </summary>
    private static int KindId(TileData d) => d.group * Directions + d.direction;

    public static string Write(MapPacketData row)
    {
        var level = new MapData(row);
        var phases = level.mapList.maps;
        // All phases and layers share one grid size, the largest coordinate plus one because cells
        // count from 0: a tile at x 21 needs width 22. Starting at 1 keeps a level without tiles a
        // valid 1 by 1 map. Coordinates must not be negative, as the cell loops start at 0.
        int width = 1, height = 1;
        foreach (var p in phases)
            foreach (var pos in p.map.Keys) { width = Math.Max(width, pos.x + 1); height = Math.Max(height, pos.y + 1); }
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        sb.Append($"<map version=\"1.10\" orientation=\"orthogonal\" renderorder=\"right-up\" width=\"{width}\" height=\"{height}\" tilewidth=\"32\" tileheight=\"32\" infinite=\"0\">\n");
        sb.Append(" <properties>\n");
        Prop(sb, 2, "gid", row.gid); Prop(sb, 2, "difficulty", row.difficulty); Prop(sb, 2, "size", row.size);
        Prop(sb, 2, "rewardCoin", row.rewardCoin); Prop(sb, 2, "needPower", row.needPower); Prop(sb, 2, "exp", row.exp);
        sb.Append(" </properties>\n");
        sb.Append($" <tileset firstgid=\"1\" name=\"TileKinds\" tilewidth=\"32\" tileheight=\"32\" tilecount=\"{(MaxGroup + 1) * Directions}\" columns=\"0\">\n");
        // The sorted set lists each used kind once in ascending order, so the tileset text doesn't
        // depend on the order of the tiles in the map.
        var kinds = new SortedSet<int>();
        foreach (var p in phases) foreach (var d in p.map.Values) kinds.Add(KindId(d));
        foreach (var k in kinds)
        {
            sb.Append($"  <tile id=\"{N(k)}\">\n   <properties>\n");
            Prop(sb, 4, "group", k / Directions); Prop(sb, 4, "direction", k % Directions);
            sb.Append("   </properties>\n  </tile>\n");
        }
        sb.Append(" </tileset>\n");
        // Groups and layers draw from one counter, so no id repeats: group 1, its layers 2 and 3,
        // then the next group 4.
        int layerId = 1;
        for (int i = 0; i < phases.Count; i++)
        {
            var p = phases[i];
            sb.Append($" <group id=\"{N(layerId++)}\" name=\"phase {N(i + 1)}\">\n  <properties>\n");
            Prop(sb, 3, "maxFloor", p.maxFloor); Prop(sb, 3, "goldIndex", p.goldIndex);
            Prop(sb, 3, "tileArtList", string.Join(",", p.tileArtList)); Prop(sb, 3, "groupMaxSetCount", string.Join(",", p.groupMaxSetCount));
            sb.Append("  </properties>\n");
            // A layer is written just for the floor and stack pairs that hold a tile. Sorting puts
            // higher floors and stacks later, where a map editor draws them on top.
            var layers = p.map.Keys.Select(k => (k.floor, k.stack)).Distinct().OrderBy(l => l.floor).ThenBy(l => l.stack);
            foreach (var (floor, stack) in layers)
            {
                sb.Append($"  <layer id=\"{N(layerId++)}\" name=\"floor {N(floor)} stack {N(stack)}\" width=\"{width}\" height=\"{height}\">\n   <data encoding=\"csv\">\n");
                for (int y = 0; y < height; y++)
                {
                    sb.Append("   ");
                    for (int x = 0; x < width; x++)
                    {
                        if (x > 0) sb.Append(',');
                        // Cell 0 means empty, so kinds are shifted by one: kind 9 is written as
                        // 10, matching firstgid 1.
                        sb.Append(p.map.TryGetValue(new TilePos(floor, x, y, stack), out var d) ? N(KindId(d) + 1) : "0");
                    }
                    // The comma after each row but the last lets Read split the whole grid at
                    // commas and get exactly width * height cells.
                    sb.Append(y + 1 < height ? ",\n" : "\n");
                }
                sb.Append("   </data>\n  </layer>\n");
            }
            sb.Append(" </group>\n");
        }
        sb.Append("</map>\n");
        return sb.ToString();
    }

    private static void Prop(StringBuilder sb, int indent, string name, int value) =>
        sb.Append(' ', indent).Append($"<property name=\"{name}\" type=\"int\" value=\"{N(value)}\"/>\n");

    private static void Prop(StringBuilder sb, int indent, string name, string value) =>
        sb.Append(' ', indent).Append($"<property name=\"{name}\" value=\"{System.Security.SecurityElement.Escape(value)}\"/>\n");

    /// <summary>The level row a map describes; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static MapPacketData Read(string text)
    {
        XDocument doc;
        try { doc = XDocument.Parse(text); }
        catch (System.Xml.XmlException e) { throw new FormatException("it is no XML (" + e.Message + ")"); }
        var map = doc.Root ?? throw new FormatException("it has no map");
        var props = Props(map);
        var kinds = new Dictionary<int, TileData>();
        // Keyed by cell number, the tile id plus one; firstgid isn't read, so the tileset has to
        // start at 1. Group and direction come from the properties, not from the id.
        foreach (var tile in map.Elements("tileset").Elements("tile"))
        {
            var tp = Props(tile);
            kinds[Int(tile.Attribute("id")?.Value, "tile id") + 1] = new TileData(Int(tp.GetValueOrDefault("group"), "group"), Int(tp.GetValueOrDefault("direction"), "direction"));
        }
        var level = new MapData
        {
            gid = Int(props.GetValueOrDefault("gid"), "gid"),
            difficulty = (Difficulty)Int(props.GetValueOrDefault("difficulty"), "difficulty"),
            size = Int(props.GetValueOrDefault("size"), "size"),
            rewardCoin = Int(props.GetValueOrDefault("rewardCoin"), "rewardCoin"),
            needPower = Int(props.GetValueOrDefault("needPower"), "needPower"),
        };
        // Unlike the numbers above, exp may be absent, which gives an empty array; "0,0,0" gives
        // three zeros.
        level.expList = (props.GetValueOrDefault("exp") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(s => Int(s, "exp")).ToArray();
        level.mapList.maps.Clear();
        // Phases follow the order of the groups in the map; their names are not read.
        foreach (var group in map.Elements("group"))
        {
            var gp = Props(group);
            var phase = new MapTileData { maxFloor = Int(gp.GetValueOrDefault("maxFloor"), "maxFloor"), goldIndex = Int(gp.GetValueOrDefault("goldIndex"), "goldIndex") };
            phase.tileArtList.AddRange(Ints(gp.GetValueOrDefault("tileArtList"), "tileArtList"));
            phase.groupMaxSetCount.AddRange(Ints(gp.GetValueOrDefault("groupMaxSetCount"), "groupMaxSetCount"));
            foreach (var layer in group.Elements("layer"))
            {
                // Floor and stack come from the layer's name alone, so renaming a layer moves its
                // tiles. A doubled space makes five parts and is refused.
                var name = (layer.Attribute("name")?.Value ?? "").Split(' ');
                if (name.Length != 4 || name[0] != "floor" || name[2] != "stack") throw new FormatException($"the layer \"{layer.Attribute("name")?.Value}\" is not named \"floor F stack S\"");
                int floor = Int(name[1], "floor"), stack = Int(name[3], "stack"), width = Int(layer.Attribute("width")?.Value, "width");
                // Trimming removes the line breaks between rows. A missing data element leaves one
                // empty cell, which Int refuses.
                var cells = (layer.Element("data")?.Value ?? "").Split(',', StringSplitOptions.TrimEntries);
                for (int i = 0; i < cells.Length; i++)
                {
                    int gid = Int(cells[i], "cell");
                    if (gid == 0) continue;
                    if (!kinds.TryGetValue(gid, out var kind)) throw new FormatException($"the layer \"floor {floor} stack {stack}\" uses tile {gid}, which the tileset lacks");
                    // Cells run row by row: with width 22, cell 45 is x 45 % 22 = 1 and y 45 / 22
                    // = 2.
                    phase.map[new TilePos(floor, i % width, i / width, stack)] = kind;
                }
            }
            level.mapList.maps.Add(phase);
        }
        return new MapPacketData(level);
    }

    private static Dictionary<string, string> Props(XElement e) =>
        e.Elements("properties").Elements("property").ToDictionary(p => p.Attribute("name")?.Value ?? "", p => p.Attribute("value")?.Value ?? "");

    /// <summary>
    /// Accepts a leading minus, which a goldIndex of -1 needs; null, blanks around the digits and
    /// numbers beyond int end in the FormatException.
    /// </summary>
    private static int Int(string? s, string what) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"its {what} \"{s}\" is no whole number");

    private static IEnumerable<int> Ints(string? s, string what) => (s ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(x => Int(x, what));
}
