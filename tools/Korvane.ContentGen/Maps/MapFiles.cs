/*
 * Turns the text maps of MapSources into tileset, tile table and map files, held as path and
 * content pairs. AddTo is the entry: it writes the three tilesets through Tsx with their tables,
 * then each map through Tmx, which takes its grids from Layers. Tile numbers tie it all together:
 * each tileset owns a range of global ids, and a grid cell holds the tileset's first id plus the
 * tile's local id. Tilesets and maps must therefore be generated together, as a moved local id
 * changes what a map cell means.
 */
using System.Globalization;
using System.Security;
using System.Text;
using Korvane.ContentGen.Catalog;

namespace Korvane.ContentGen.Maps;

/// <summary>
/// The level maps and their tilesets as the map editor writes them: "Levels/*.tsx" tilesets, their
/// "_Data_Tiles_" tables, and "Levels/*.tmx" maps in the XML tile form (an empty square is a bare &lt;tile/&gt;).
/// Maps use the orthogonal view so the editor grid reads x to the right and y upward.
/// </summary>
public static class MapFiles
{
    public const string LevelsFolder = "content/resources/Levels";
    /// <summary>Chapter levels are read from their own folder.</summary>
    public const string NewLevelsFolder = "content/resources/NewLevels";

    /// <summary>
    /// The name decides the folder: "Level_Chapter_1_1" goes to NewLevels, "Level_Start_1" to
    /// Levels.
    /// </summary>
    public static string FolderOf(MapSources.MapSource m) => m.Name.Contains("Level_Chapter", StringComparison.Ordinal) ? NewLevelsFolder : LevelsFolder;
    /// <summary>
    /// Tsx divides the image sizes by these to count tiles, so changing them also changes how many
    /// ids each tileset covers.
    /// </summary>
    public const int TileWidth = 128, TileHeight = 64;

    /// <summary>
    /// Ids in Tiles are local to the tileset, and only tiles with properties are listed.
    /// </summary>
    public sealed record Tileset(string Name, int FirstGid, int ImageWidth, int ImageHeight, (int Id, (string Name, string Value)[] Props)[] Tiles);

    /// <summary>
    /// The ranges must not overlap. Land has 4 × 4 tiles and takes 1 to 16; Markers has 8 × 4 and
    /// takes 17 to 48; Objects starts at 49 with room for 64 tiles, the filler included.
    /// </summary>
    public const int LandFirst = 1, MarkersFirst = 17, ObjectsFirst = 49;
    /// <summary>
    /// The four dead tiles, 4 to 7, must agree with the first column of LandDeadLevels, which holds
    /// the same ids as text.
    /// </summary>
    public const int Meadow = 0, MeadowAlt = 1, Shore = 2, Dead1 = 4, Dead2 = 5, Dead3 = 6, DeadScorched = 7, CameraStart = 8;
    /// <summary>
    /// FogVariation0 and Zone1 each start a run of three ids that Layers reaches by adding 0, 1 or
    /// 2, so those runs must stay unbroken.
    /// </summary>
    public const int FogF = 0, FogG = 1, FogH = 2, FogJ = 3, FogK = 4, FogKeyA = 5, FogVariation0 = 8, Zone1 = 12, KeyA = 16, KeyB = 17;
    public const int FogM3 = 18, FogN3 = 19, FogO3 = 20, FogA4 = 21, FogB4 = 22, FogA = 23, FogB = 24, FogC = 25, FogD = 26, FogE = 27;

    /// <summary>
    /// Keyholes of a chapter level's later zones: the second zone's opens the challenge zone's fog K, the challenge
    /// zone's own (keyed to a cloud group no area uses) ends the last zone.
    /// </summary>
    public const int KeyK = 28, KeyLast = 29;

    private static (string, string)[] P(params (string, string)[] p) => p;

    public static readonly Tileset Land = new("Land", LandFirst, 512, 256,
    [
        (Meadow, P(("blueprint", "Cell_Meadow"))), (MeadowAlt, P(("blueprint", "Cell_Meadow_Alt"))), (Shore, P(("blueprint", "Cell_Shore"))),
        (Dead1, P(("blueprint", "DeadFloor_1"))), (Dead2, P(("blueprint", "DeadFloor_2"))), (Dead3, P(("blueprint", "DeadFloor_3"))),
        (DeadScorched, P(("blueprint", "DeadFloor_Scorched"))), (CameraStart, P(("cameraStart", "x"))),
    ]);

    /// <summary>
    /// The plain numbers 8 to 10, 13 and 14 belong to the runs starting at FogVariation0 and Zone1.
    /// KeyB and KeyLast share the key object Key_B and differ only in the zone they clear.
    /// </summary>
    public static readonly Tileset Markers = new("Markers", MarkersFirst, 1024, 256,
    [
        (FogF, P(("Fog", "F"))), (FogG, P(("Fog", "G"))), (FogH, P(("Fog", "H"))), (FogJ, P(("Fog", "J"))), (FogK, P(("Fog", "K"))), (FogKeyA, P(("Fog", "Key_A"))),
        (8, P(("FogVariation", "0"))), (9, P(("FogVariation", "1"))), (10, P(("FogVariation", "2"))),
        (Zone1, P(("zone", "1"))), (13, P(("zone", "2"))), (14, P(("zone", "3"))),
        (KeyA, P(("KeyObject", "Key_A"), ("ClearZone", "1"))), (KeyB, P(("KeyObject", "Key_B"), ("ClearZone", "2"))),
        (FogM3, P(("Fog", "M3"))), (FogN3, P(("Fog", "N3"))), (FogO3, P(("Fog", "O3"))), (FogA4, P(("Fog", "A4"))), (FogB4, P(("Fog", "B4"))),
        (FogA, P(("Fog", "A"))), (FogB, P(("Fog", "B"))), (FogC, P(("Fog", "C"))), (FogD, P(("Fog", "D"))), (FogE, P(("Fog", "E"))),
        (KeyK, P(("KeyObject", "K"), ("ClearZone", "2"))), (KeyLast, P(("KeyObject", "Key_B"), ("ClearZone", "3"))),
    ]);

    /// <summary>Every kind any map places, sorted by name; local id 0 is the filler of larger footprints.</summary>
    public static readonly string[] ObjectKinds =
        MapSources.All.SelectMany(m => m.Objects).Select(o => o.Kind).Distinct().Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// A kind's local id is its place in ObjectKinds plus one, so the first kind has global id 50.
    /// A new kind shifts the ids of those sorted after it. ObjectKinds must stay declared above,
    /// because static fields are initialised in textual order.
    /// </summary>
    public static readonly Tileset Objects = new("Objects", ObjectsFirst, 1024, 512,
        new[] { (0, P(("IsFiller", "x"))) }.Concat(ObjectKinds.Select((k, i) => (i + 1, P(("blueprint", k))))).ToArray());

    /// <summary>Dead levels of the ground tileset: tile id, level, saturation, brightness, HP, revival score (level 10 is immune land).</summary>
    public static readonly string[][] LandDeadLevels =
    [
        ["4", "1", "0.6", "0.8", "10", "5"],
        ["5", "2", "0.4", "0.65", "25", "10"],
        ["6", "3", "0.2", "0.5", "50", "20"],
        ["7", "10", "0.05", "0.35", "200", "40"],
    ];

    /// <summary>
    /// AddTo reuses these columns for all three tilesets and changes only the name.
    /// </summary>
    public static readonly TableLayout TilesTable = new("_Data_Tiles_Land", new[] { "TileID", "DeadLevel", "DeadSaturation", "DeadBrightness", "DeadHP", "RevivalScore" });

    /// <summary>Adds every map file and tileset table to the generated set.</summary>
    public static void AddTo(IDictionary<string, string> files)
    {
        foreach (var t in new[] { Land, Markers, Objects })
        {
            files[LevelsFolder + "/" + t.Name + ".tsx"] = Tsx(t);
            var layout = TilesTable with { Name = "_Data_Tiles_" + t.Name };
            // Only Land has dead levels; the other two tables are passed no rows.
            files[Generator.DataFolder + "/" + layout.Name + ".tsv"] = Generator.Tsv(layout, t == Land ? LandDeadLevels : Array.Empty<string[]>());
        }
        foreach (var m in MapSources.All)
            files[FolderOf(m) + "/" + m.Name + ".tmx"] = Tmx(m);
    }

    public static string Tsx(Tileset t)
    {
        // The count comes from the image size, not from the listed tiles: Land is 512 / 128 = 4
        // columns by 256 / 64 = 4 rows, so 16, though fewer carry properties.
        int columns = t.ImageWidth / TileWidth, count = columns * (t.ImageHeight / TileHeight);
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        sb.Append(CultureInfo.InvariantCulture, $"<tileset version=\"1.10\" tiledversion=\"1.10.2\" name=\"{t.Name}\" tilewidth=\"{TileWidth}\" tileheight=\"{TileHeight}\" tilecount=\"{count}\" columns=\"{columns}\">\n");
        sb.Append(CultureInfo.InvariantCulture, $" <image source=\"{t.Name}.png\" width=\"{t.ImageWidth}\" height=\"{t.ImageHeight}\"/>\n");
        foreach (var (id, props) in t.Tiles)
        {
            sb.Append(CultureInfo.InvariantCulture, $" <tile id=\"{id}\">\n  <properties>\n");
            foreach (var (name, value) in props)
                sb.Append(CultureInfo.InvariantCulture, $"   <property name=\"{SecurityElement.Escape(name)}\" value=\"{SecurityElement.Escape(value)}\"/>\n");
            sb.Append("  </properties>\n </tile>\n");
        }
        sb.Append("</tileset>\n");
        return sb.ToString();
    }

    /// <summary>The seven layers of a map, each [x][y] of global ids (0 = none).</summary>
    public static Dictionary<string, int[,]> Layers(MapSources.MapSource m)
    {
        // The first row sets the width, so all rows must have the same length; a shorter one
        // throws when its missing squares are read.
        int h = m.Rows.Length, w = m.Rows[0].Length;
        // These seven layers get the ids 1 to 7 in Tmx, whose fixed nextlayerid of 8 must change
        // if a layer is added.
        var layers = new[] { "Ground", "Death", "Entities", "Fog", "FogVariation", "Keys", "Zone" }.ToDictionary(n => n, _ => new int[w, h]);
        // Flips y, as rows start at the top, and treats squares beyond the edge as no ground.
        char At(int x, int y) => x < 0 || y < 0 || x >= w || y >= h ? '~' : m.Rows[h - 1 - y][x];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                char c = At(x, y);
                if (c == '~') continue;
                // Only the four side neighbours count, not diagonals. A ground cell on the map's
                // border is shore too, because At gives '~' outside.
                bool shoreRing = At(x - 1, y) == '~' || At(x + 1, y) == '~' || At(x, y - 1) == '~' || At(x, y + 1) == '~';
                uint hash = Hash(x, y);
                // Shore goes before the hash; of the inner cells, those whose hash divides by 3
                // get the second meadow tile.
                layers["Ground"][x, y] = LandFirst + (shoreRing ? Shore : hash % 3 == 0 ? MeadowAlt : Meadow);
                int dead = c switch { '4' => DeadScorched, '1' => Dead1, '2' or 'f' or 'g' or 'p' or 'q' => Dead2, '3' or 'h' or 'j' or 'r' or 's' or 't' => Dead3, _ => -1 };
                if (dead >= 0) layers["Death"][x, y] = LandFirst + dead;
                // The camera start shares the Death layer because its tile is in the Land set; 'C'
                // is never dead, so nothing is overwritten.
                if (c == 'C') layers["Death"][x, y] = LandFirst + CameraStart;
                // Upper-casing gives 'j' the same fog as 'J'; the lowercase form only adds dead
                // land above. The keyhole letter 'K' has no fog: fog K is drawn with 'Z'. The camp
                // letters must agree with MapSources.CampFogGroup.
                int fog = char.ToUpperInvariant(c) switch { 'F' => FogF, 'G' => FogG, 'H' => FogH, 'J' => FogJ, 'M' => FogM3, 'N' => FogN3, 'O' => FogO3, 'X' => FogA4, 'Y' => FogB4, 'A' => FogKeyA, 'Z' => FogK,
                    'P' => FogA, 'Q' => FogB, 'R' => FogC, 'S' => FogD, 'T' => FogE, _ => -1 };
                if (fog >= 0)
                {
                    layers["Fog"][x, y] = MarkersFirst + fog;
                    layers["FogVariation"][x, y] = MarkersFirst + FogVariation0 + (int)(hash % 3);
                }
                // Squares without ground were skipped above and keep 0. An 'A' cell gets 17 + 12 +
                // 1 = 30, zone 2.
                if (m.Zoned) layers["Zone"][x, y] = MarkersFirst + Zone1 + (c == 'A' ? 1 : c == 'Z' ? 2 : 0);
            }
        // An object's position is its lowest x and y, and its footprint grows right and up.
        // Bloomwell at (4, 1) puts its own tile there and the filler, 49, on (5, 1), (4, 2) and
        // (5, 2). Where objects overlap the later one wins, and one reaching off the map throws.
        foreach (var (kind, ox, oy) in m.Objects)
        {
            var (fw, fh) = MapSources.Footprint(kind);
            for (int i = 0; i < fw; i++)
                for (int j = 0; j < fh; j++)
                    layers["Entities"][ox + i, oy + j] = ObjectsFirst + (i == 0 && j == 0 ? Array.IndexOf(ObjectKinds, kind) + 1 : 0);
        }
        // The first keyhole takes the KeyA marker, 17 + 16 = 33, while later zones' keyholes bring
        // their own marker ids.
        if (m.Keyhole is { } k) layers["Keys"][k.X, k.Y] = MarkersFirst + KeyA;
        foreach (var (x, y, marker) in m.ZoneKeyholes ?? []) layers["Keys"][x, y] = MarkersFirst + marker;
        return layers;
    }

    /// <summary>
    /// Depends on the position alone, so repeated runs give the same files. The products may
    /// overflow and wrap, which is harmless to the mix. Hash(0, 0) is 0. Changing a constant
    /// redraws meadow and fog variants on the maps without changing their fingerprints, which read
    /// only the source.
    /// </summary>
    private static uint Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return h ^ (h >> 16);
    }

    public static string Tmx(MapSources.MapSource m)
    {
        int h = m.Rows.Length, w = m.Rows[0].Length;
        var layers = Layers(m);
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        sb.Append(CultureInfo.InvariantCulture, $"<map version=\"1.10\" tiledversion=\"1.10.2\" orientation=\"orthogonal\" renderorder=\"right-down\" width=\"{w}\" height=\"{h}\" tilewidth=\"{TileWidth}\" tileheight=\"{TileHeight}\" infinite=\"0\" nextlayerid=\"8\" nextobjectid=\"1\">\n");
        foreach (var t in new[] { Land, Markers, Objects })
            sb.Append(CultureInfo.InvariantCulture, $" <tileset firstgid=\"{t.FirstGid}\" source=\"{t.Name}.tsx\"/>\n");
        int id = 1;
        foreach (var (name, grid) in layers)
        {
            sb.Append(CultureInfo.InvariantCulture, $" <layer id=\"{id++}\" name=\"{name}\" width=\"{w}\" height=\"{h}\">\n  <data>\n");
            // The file lists the top row first, so y runs down while x runs up, and the first tile
            // written is Rows[0][0]. A 0 becomes a bare tile element.
            for (int y = h - 1; y >= 0; y--)
                for (int x = 0; x < w; x++)
                    sb.Append(grid[x, y] == 0 ? "   <tile/>\n" : string.Create(CultureInfo.InvariantCulture, $"   <tile gid=\"{grid[x, y]}\"/>\n"));
            sb.Append("  </data>\n </layer>\n");
        }
        sb.Append("</map>\n");
        return sb.ToString();
    }
}
