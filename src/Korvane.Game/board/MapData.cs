/*
 * Turns a level map's XML into grids of shared tile objects. MapData first fetches the tilesets
 * the map names from TilesetManager, which loads and caches them, and hands the manager the map's
 * first global ids; then it resolves the gids of its layers to TiledTile objects, and last it
 * merges additive maps into squares still empty. The manager's id table is shared state, replaced
 * by each map that gets as far as reading its tilesets, so gids must be resolved while their own
 * map is the current one. Most bad input is reported and skipped, while an unreadable map or
 * tileset sets HadLoadError.
 */
using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>The seven layers of a level map; the names are the layer names written in the map files.</summary>
public enum MapTileLayerID
{
    Ground = 0,
    Death = 1,
    Entities = 2,
    Fog = 3,
    FogVariation = 4,
    Keys = 5,
    Zone = 6,
}

/// <summary>One tile of a tileset: the blueprint it creates and the board properties it carries. Shared by every square that uses it.</summary>
public sealed class TiledTile
{
    /// <summary>
    /// Marks a tile whose id is still open. StorePropertiesFromSpreadsheetData fills in the id just
    /// while this value stands, so an id from the XML is kept.
    /// </summary>
    public const int k_TILE_ID_NOT_SET = -1;
    public const string kTopDownAppend = "_TopDown";

    /// <summary>
    /// Marks the extra squares of an object that covers several; MapData leaves such squares empty
    /// in its grids, without a report.
    /// </summary>
    public bool IsFiller;
    public int ID = k_TILE_ID_NOT_SET;
    /// <summary>
    /// Set by the "blueprint" property alone, so a tile known just from the data table has none.
    /// </summary>
    private BlueprintRef? _blueprintRef;
    public int DeadLevelValue;
    public FogGroupID FogGroup;
    public int FogVariation;
    public bool IsStartingCameraLocation;
    public int Zone;
    public int ClearZone;
    public bool IsNotWalkable;
    public bool IsCanNotOccupied;

    public TiledTile() { }

    /// <summary>A tile from a tileset file's <c>tile</c> element.</summary>
    public TiledTile(XmlDataItem tileElement)
    {
        ID = tileElement.AttributeInt32("id");
        var properties = tileElement.GetFirstElementWithName("properties");
        // A tile without properties is valid: it has its id and keeps the defaults, and the data
        // table may still add to it.
        if (properties is null || !properties.DataItems.TryGetValue("property", out var list)) return;
        foreach (var p in list) StorePropertyFromXML(p.Attribute("name") ?? "", p.Attribute("value") ?? "");
    }

    /// <summary>A tile that exists only in the tileset's data table.</summary>
    public TiledTile(ExcelRowData row) => StorePropertiesFromSpreadsheetData(row);

    public string? BlueprintName => _blueprintRef?.Name;

    public BlueprintRef? Blueprint => _blueprintRef;

    /// <summary>
    /// For the flags (IsFiller, cameraStart, IsNotWalkable, IsCanNotOccupied) the presence of the
    /// property is enough and its value is not read. The others take their content from the value.
    /// A property without a name arrives as an empty string and ends in the report for unhandled
    /// ones.
    /// </summary>
    public void StorePropertyFromXML(string name, string value)
    {
        switch (name)
        {
            case "blueprint": _blueprintRef = new BlueprintRef(value); break;
            case "IsFiller": IsFiller = true; break;
            case "cameraStart": IsStartingCameraLocation = true; break;
            // Both names write FogGroup, so on a tile that carries both, the later one in the file
            // wins.
            case "Fog":
            case "KeyObject": FogGroup = Globals.GetEnumValue<FogGroupID>(value); break;
            case "FogVariation": FogVariation = ReadInt(name, value); break;
            case "zone": Zone = ReadInt(name, value); break;
            case "ClearZone": ClearZone = ReadInt(name, value); break;
            case "IsNotWalkable": IsNotWalkable = true; break;
            case "IsCanNotOccupied": IsCanNotOccupied = true; break;
            // Known names that the tile does not store; listed so that they raise no report.
            case "event":
            case "order": break;
            default: GuiManager.ErrorMessage("Unhandled property in TMX tile: " + name); break;
        }
    }

    /// <summary>
    /// Accepts a sign and surrounding blanks, whatever the machine's culture: "-2" gives -2. "1.5",
    /// an empty value or a number too large for an int is reported and gives 0, so one bad property
    /// does not stop the tileset from loading.
    /// </summary>
    private int ReadInt(string name, string value)
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        GuiManager.ErrorMessage("Tile " + ID + " has property " + name + "=\"" + value + "\", which is no whole number; read as 0.");
        return 0;
    }

    /// <summary>
    /// Reads a table row by position: id, dead level, saturation, brightness, hit points, revival.
    /// A row with just an id leaves the dead level alone, and columns missing after the level count
    /// as 0. A level above 0 is also passed to Component_FilledWithDeath, so loading a tileset
    /// changes state outside the tile.
    /// </summary>
    public void StorePropertiesFromSpreadsheetData(ExcelRowData row)
    {
        if (ID == k_TILE_ID_NOT_SET) ID = row.Data[0].Int32;
        if (!row.HasColumn(1)) return;
        DeadLevelValue = row.Data[1].Int32;
        if (DeadLevelValue > 0)
        {
            float saturation = row.HasColumn(2) ? row.Data[2].Float : 0f;
            float brightness = row.HasColumn(3) ? row.Data[3].Float : 0f;
            int hp = row.HasColumn(4) ? row.Data[4].Int32 : 0;
            int revival = row.HasColumn(5) ? row.Data[5].Int32 : 0;
            Component_FilledWithDeath.AddDeadLevel(DeadLevelValue, hp, saturation, brightness, revival);
        }
    }

    public override string ToString() => "Tile " + ID + (BlueprintName is { Length: > 0 } b ? " [" + b + "]" : "");
}

/// <summary>A tileset file ("Levels/&lt;name&gt;.tsx") and its "_Data_Tiles_" table.</summary>
public sealed class TiledTileset
{
    public const string k_DataResourceFileName = "_Data_Tiles_";

    /// <summary>The largest tileset file read, in bytes.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    public string ID = "";
    public string m_filePath = "";
    public readonly UberDictionary<int, TiledTile> Tiles = new("Tiles", "TiledTileset");
    /// <summary>
    /// How many squares the tileset's image holds, which sets the width of its gid range. It can
    /// exceed the number of entries in Tiles, since a square may have neither an XML element nor a
    /// table row.
    /// </summary>
    public int NumTileSlots;

    /// <summary>
    /// Private, so that a tileset comes from Load alone and callers get one whose file and table
    /// were both read.
    /// </summary>
    private TiledTileset() { }

    /// <summary>The tileset, or none (reported) when its file or table cannot be read; nothing is kept of a failed load.</summary>
    public static TiledTileset? Load(string resourceName)
    {
        var path = "Levels/" + resourceName;
        try
        {
            // Each failure from here on, in the file, the XML or the table, is thrown and ends in
            // the one catch below, which reports it and returns null.
            var text = ReadTilesetText(path);
            if (text is null) throw new FileNotFoundException("Tileset file not found: " + path);
            var xml = LoadedXmlData.FromText(text, path);
            if (xml.HadLoadError) throw new InvalidDataException("Tileset file could not be read as XML: " + path);
            // Spaces become underscores because the id is part of the table's name: "Dead Land"
            // looks for "_Data_Tiles_Dead_Land". The path keeps the name as given.
            var tileset = new TiledTileset { ID = resourceName.Replace(" ", "_", StringComparison.Ordinal), m_filePath = path };
            tileset.ParseXmlTilesetData(xml);
            // Runs after the XML is parsed, so that table rows land on the tiles the file made;
            // the other way round, those tiles would not yet exist to be found.
            tileset.CheckForAdditionalDataInSpreadsheets();
            return tileset;
        }
        catch (Exception e)
        {
            GuiManager.ErrorMessage("Error trying to load TiledTileset file: \n" + path + " (" + e.Message + ")");
            ContentFaults.Note("tileset:" + path, ContentFaults.ResourceFile(path + ".tsx"), e is FileNotFoundException ? "the file is missing" : "it is cut short or not a tileset: " + e.Message);
            return null;
        }
    }

    /// <summary>A downloaded bundle first, then the built-in ".tsx" file, then any text resource of that path.</summary>
    private static string? ReadTilesetText(string path)
    {
        // Bundled assets are looked up by the bare name, without the folder prefix.
        var bare = path.Replace("Levels/", "", StringComparison.Ordinal);
        if (BlueprintDB.BundleService is { } service && service.IsAssetBundled(bare) && service.GetAsset<TextAsset>(bare) is { } bundled)
            return bundled.Text;
        var file = System.IO.Path.Combine(Resources.ResourcesFolder, path + ".tsx");
        if (File.Exists(file))
        {
            var info = new FileInfo(file);
            // The size is taken from the file's information before its bytes are read, so an
            // oversized file is refused without being loaded into memory.
            if (info.Length > MaxFileBytes) throw new InvalidDataException("Tileset file " + path + " is larger than " + MaxFileBytes + " bytes.");
            return new TextAsset(System.IO.Path.GetFileName(path), File.ReadAllBytes(file)).Text;
        }
        // A null from here becomes the "file not found" error in Load.
        return Resources.Exists<TextAsset>(path) ? Resources.Load<TextAsset>(path)?.Text : null;
    }

    private void ParseXmlTilesetData(LoadedXmlData xml)
    {
        var root = xml.Data.GetFirstElementWithName("tileset") ?? throw new InvalidDataException("No <tileset> element in " + m_filePath);
        int tileWidth = Required(root, "tilewidth");
        int tileHeight = Required(root, "tileheight");
        var image = root.GetFirstElementWithName("image") ?? throw new InvalidDataException("No <image> element in " + m_filePath);
        int imageWidth = Required(image, "width");
        int imageHeight = Required(image, "height");
        // Must stand before the divisions below, which would fail on a tile size of 0.
        if (tileWidth <= 0 || tileHeight <= 0) throw new InvalidDataException("Tile size must be positive in " + m_filePath);
        // Columns times rows, in whole tiles: a 512 x 256 image with 64 x 64 tiles gives 8 * 4 =
        // 32 slots. A partial tile at the edge is dropped, so a width of 500 gives 7 columns.
        NumTileSlots = Math.Max(0, imageWidth / tileWidth) * Math.Max(0, imageHeight / tileHeight);
        if (root.DataItems.TryGetValue("tile", out var tiles))
            foreach (var element in tiles)
            {
                var tile = new TiledTile(element);
                Tiles.Add(tile.ID, tile);
            }
    }

    /// <summary>
    /// Stricter than TiledTile.ReadInt: it throws instead of falling back to 0, because the sizes
    /// decide the gid range, and a guessed one would make the tileset's tiles unreachable.
    /// </summary>
    private static int Required(XmlDataItem element, string attribute)
    {
        var text = element.Attribute(attribute) ?? throw new InvalidDataException("<" + element.Name + "> lacks the attribute " + attribute);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            throw new InvalidDataException("<" + element.Name + "> has " + attribute + "=\"" + text + "\", which is no whole number");
        return v;
    }

    /// <summary>
    /// The table is required even when the XML describes all the tiles; without it the load fails.
    /// Rows with an empty first column are skipped. A row whose id the XML already has adds to that
    /// tile, and another id creates a new one.
    /// </summary>
    private void CheckForAdditionalDataInSpreadsheets()
    {
        var table = BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName + ID)
            ?? throw new InvalidDataException("Missing tileset table " + k_DataResourceFileName + ID);
        foreach (var row in table.Rows)
        {
            if (!row.HasValue(0)) continue;
            int id = row.Data[0].Int32;
            if (Tiles.TryGetValue(id, out var tile)) tile.StorePropertiesFromSpreadsheetData(row);
            else Tiles.Add(id, new TiledTile(row));
        }
    }

    /// <summary>
    /// The quiet test for a local id; the indexer below reports an id it cannot find.
    /// </summary>
    public bool HasTile(int localId) => Tiles.ContainsKey(localId);

    public TiledTile? this[int localId]
    {
        get
        {
            if (Tiles.TryGetValue(localId, out var t)) return t;
            GuiManager.ErrorMessage("Trying to access tile ID [" + localId + "] that doesn't exist in the tileset: " + ID + MapData.k_missingTileHint);
            return null;
        }
    }

    public override string ToString() => "Tileset " + ID;
}

/// <summary>The run-wide tileset cache and the global-id lookup for the map file being read.</summary>
public sealed class TilesetManager
{
    private static TilesetManager? m_instance;

    public static TilesetManager Instance => m_instance ??= new TilesetManager();

    /// <summary>Forgets every tileset (a new content root in tests).</summary>
    public static void ResetForTests() => m_instance = null;

    public readonly UberDictionary<string, TiledTileset> Tilesets = new("Tilesets", "TilesetManager");
    /// <summary>
    /// Holds the cached tilesets of the whole run in the order they were loaded, which need not be
    /// the order in the current map.
    /// </summary>
    private readonly List<TiledTileset> m_loadOrder = new();
    /// <summary>
    /// First gid of each tileset in the map being read. The same tileset can start at another gid
    /// in another map, so the number is kept here and not on the tileset.
    /// </summary>
    internal UberDictionary<TiledTileset, int> m_tilesetToFirstGIDMap = new("tilesetToFirstGIDMap", "TilesetManager");

    /// <summary>
    /// Caches by the resource name as given, not by the tileset's ID with its underscores. A failed
    /// load is not cached, so a later request tries again. An empty name gives null without a
    /// report here.
    /// </summary>
    public TiledTileset? GetTileset(string resourceName)
    {
        if (string.IsNullOrEmpty(resourceName)) return null;
        if (Tilesets.TryGetValue(resourceName, out var cached)) return cached;
        var loaded = TiledTileset.Load(resourceName);
        if (loaded is null) return null;
        Tilesets.Add(resourceName, loaded);
        m_loadOrder.Add(loaded);
        return loaded;
    }

    /// <summary>
    /// Replaces the whole table instead of adding to it, so tilesets of the previous map that this
    /// one does not use drop out of GetTile.
    /// </summary>
    public void CalibrateGIDsForCurrentLevel(UberDictionary<TiledTileset, int> map) => m_tilesetToFirstGIDMap = map;

    public TiledTile? this[int gid] => GetTile(gid);

    /// <summary>
    /// Finds the tileset whose range holds the gid and turns it into a local id. With a first gid
    /// of 33 and 32 slots the range is 33 to 64, and gid 40 is local tile 7. A gid in range without
    /// an entry in Tiles counts as not found, and is reported like one outside all ranges.
    /// </summary>
    public TiledTile? GetTile(int gid)
    {
        foreach (var tileset in m_loadOrder)
        {
            // A tileset cached for another map has no first gid here and is passed over.
            if (!m_tilesetToFirstGIDMap.TryGetValue(tileset, out var first)) continue;
            if (gid >= first && gid <= first + tileset.NumTileSlots - 1 && tileset.Tiles.TryGetValue(gid - first, out var tile)) return tile;
        }
        GuiManager.ErrorMessage("TilesetManager.GetTile() could not find a tile with the global ID: " + gid + " for the requested level.");
        return null;
    }
}

/// <summary>
/// A level map read into seven grids of tiles, [x][y] with x to the right and y upward. Reads the map editor's
/// XML form (<c>&lt;tile gid&gt;</c>, a missing gid is empty) and its CSV form; unknown layers are skipped with a
/// report, tiles beyond the map's size are ignored.
/// </summary>
public sealed class MapData
{
    /// <summary>
    /// The gid of an empty square, also used when a gid is missing or cannot be read.
    /// </summary>
    public const int k_NO_TILE = 0;

    /// <summary>The largest map side accepted; bigger maps are refused as damaged.</summary>
    public const int MaxSide = 512;

    internal const string k_missingTileHint =
        "\nIs there a multi-tile object that doesn't have its additional cells set to IsFiller? They need an IsFiller property (mark 'x' in value).\nOr maybe you deleted a tile from a tileset that this map is still trying to use.";

    /// <summary>
    /// Both stay 0 until a first layer of valid size fixes them for the whole map.
    /// </summary>
    public int m_widthInCells, m_heightInCells;
    public bool m_arraysInitialized;
    public TiledTile?[][] Fog = Array.Empty<TiledTile?[]>();
    public TiledTile?[][] FogVariation = Array.Empty<TiledTile?[]>();
    public TiledTile?[][] Entities = Array.Empty<TiledTile?[]>();
    public TiledTile?[][] Death = Array.Empty<TiledTile?[]>();
    public TiledTile?[][] Ground = Array.Empty<TiledTile?[]>();
    public TiledTile?[][] Keyholes = Array.Empty<TiledTile?[]>();
    public TiledTile?[][] Zone = Array.Empty<TiledTile?[]>();
    /// <summary>
    /// Holds the very arrays that the fields above hold, so a tile written through one is seen
    /// through the other. Replacing an array in one place alone would split them.
    /// </summary>
    public readonly UberDictionary<MapTileLayerID, TiledTile?[][]> Layers = new("Layers", "MapData");

    /// <summary>Set when the file could not be read at all (no map, a missing tileset).</summary>
    public bool HadLoadError;

    private string m_source = "map";

    /// <summary>
    /// The base map is parsed first, because merging needs its arrays and gives way to the tiles
    /// already in them.
    /// </summary>
    public MapData(LoadedXmlData xmlData, IReadOnlyList<string>? additiveMapResourceNames)
    {
        ParseXmlLevelData(xmlData);
        TryMergeAdditiveMapData(additiveMapResourceNames);
    }

    /// <summary>Reads "Levels/Level_Home" and the like from the content.</summary>
    public static MapData Load(string path, IReadOnlyList<string>? additive = null) => new(new LoadedXmlData(path), additive) { m_source = path };

    public int Width => m_widthInCells;
    public int Height => m_heightInCells;

    private void ParseXmlLevelData(LoadedXmlData xml)
    {
        if (xml.HadLoadError) { HadLoadError = true; return; }
        var map = xml.Data.GetFirstElementWithName("map");
        if (map is null)
        {
            GuiManager.ErrorMessage("Level map has no <map> element.");
            HadLoadError = true;
            return;
        }
        var gids = new UberDictionary<TiledTileset, int>("tilesetToFirstGIDMap", "ParseXmlLevelData");
        if (map.DataItems.TryGetValue("tileset", out var tilesets))
            foreach (var t in tilesets)
            {
                var name = Globals.StripPathAndFileExtension(t.Attribute("source") ?? "");
                var tileset = TilesetManager.Instance.GetTileset(name);
                // A missing tileset marks the map as faulty but does not stop it: the other
                // tilesets and the layers are still read, and squares that use the missing one are
                // reported and stay empty.
                if (tileset is null) { HadLoadError = true; continue; }
                gids.Add(tileset, t.AttributeInt32("firstgid"));
            }
        // Must come before the layers, since their gids are resolved as they are read.
        TilesetManager.Instance.CalibrateGIDsForCurrentLevel(gids);
        if (!map.DataItems.TryGetValue("layer", out var layers)) return;
        foreach (var layer in layers)
        {
            var name = layer.Attribute("name") ?? "";
            // The exact, case-sensitive comparison is needed because Enum.Parse also takes
            // numbers: a layer named "3" would otherwise be read as Fog.
            if (Array.IndexOf(Enum.GetNames<MapTileLayerID>(), name) < 0)
            {
                GuiManager.ErrorMessage("Skipping map layer \"" + name + "\": it is not one of the layers " + string.Join(", ", Enum.GetNames<MapTileLayerID>()) + ".");
                continue;
            }
            ParseXmlMapLayer(layer, Enum.Parse<MapTileLayerID>(name));
        }
    }

    private void ParseXmlMapLayer(XmlDataItem layer, MapTileLayerID id)
    {
        int width = layer.AttributeInt32("width");
        int height = layer.AttributeInt32("height");
        // The first layer of acceptable size sets the size of the map. A layer refused here leaves
        // the arrays unmade, so the next one can still set it.
        if (!m_arraysInitialized)
        {
            if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            {
                GuiManager.ErrorMessage("Map layer " + id + " has the size (" + width + ", " + height + "); a map side must be 1 to " + MaxSide + ". Layer skipped.");
                return;
            }
            InitArrays(width, height);
        }
        else if (width != m_widthInCells || height != m_heightInCells)
        {
            // Reported, yet still read: squares outside the map are dropped in XML_LoadCell. Rows
            // are counted up from the bottom, so a layer 12 high on a map 10 high loses its top
            // two rows.
            GuiManager.ErrorMessage("Found a layer size mismatch. We expect that all layers cover the entire map. Mismatch sizes: (" + width + ", " + height + ") != (" + m_widthInCells + ", " + m_heightInCells + ")");
        }
        // Reached with such a width by a later, mismatched layer; XML_LoadCells takes a remainder
        // by the width, which would fail on 0.
        if (width <= 0) return;
        var data = layer.GetFirstElementWithName("data");
        if (data is null) return;
        var encoding = data.Attribute("encoding");
        IEnumerable<string?> gids;
        if (encoding is null)
            gids = data.DataItems.TryGetValue("tile", out var tiles) ? tiles.Select(t => t.Attribute("gid")) : Enumerable.Empty<string?>();
        else if (encoding == "csv")
            gids = data.Text.Split(',').Select(s => s.Trim()).Where(s => s.Length > 0);
        else
        {
            GuiManager.ErrorMessage("Map layer " + id + " uses the encoding \"" + encoding + "\"; only the XML tile form and csv are read. Layer left empty.");
            return;
        }
        XML_LoadCells(gids, width, height, id);
    }

    /// <summary>
    /// The file lists rows from the top down while y grows upward, so filling starts at the highest
    /// row. For a 3 x 2 layer the six gids go to (0,1), (1,1), (2,1), (0,0), (1,0), (2,0). A list
    /// that ends early leaves the remaining squares empty.
    /// </summary>
    private void XML_LoadCells(IEnumerable<string?> gids, int width, int height, MapTileLayerID id)
    {
        int x = 0, y = height - 1, n = 0;
        bool reportedExtra = false;
        foreach (var text in gids)
        {
            // Below 0 all rows are filled; the first gid too many is reported and ends the loop.
            if (y < 0)
            {
                if (!reportedExtra)
                {
                    reportedExtra = true;
                    GuiManager.ErrorMessage("Map layer " + id + " holds more than " + width + " x " + height + " tiles; the extra tiles are ignored.");
                }
                break;
            }
            int gid = k_NO_TILE;
            // A missing gid skips the parse and stays 0. A number too large for an int fails like
            // other unreadable text.
            if (!string.IsNullOrEmpty(text) && !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out gid))
            {
                GuiManager.ErrorMessage("Map layer " + id + " has the tile gid \"" + text + "\" at cell [" + x + ", " + y + "], which is no whole number; the square is left empty.");
                gid = k_NO_TILE;
            }
            // The position advances after this even when the gid was empty or unreadable, so one
            // bad entry does not shift those after it.
            XML_LoadCell(gid, x, y, id);
            n++;
            if (n % width == 0) { y--; x = 0; }
            else x++;
        }
    }

    private void XML_LoadCell(int gid, int x, int y, MapTileLayerID id)
    {
        if (gid == k_NO_TILE) return;
        var tile = TilesetManager.Instance.GetTile(gid);
        if (tile is null)
        {
            GuiManager.ErrorMessage("Trying to access tile ID [" + gid + "] that doesn't exist. For map layer: " + id + " at cell [" + x + ", " + y + "]" + k_missingTileHint);
            return;
        }
        // Checked after the lookup, because the flag belongs to the tile and not to the map.
        if (tile.IsFiller) return;
        if (!Layers.TryGetValue(id, out var grid))
        {
            GuiManager.ErrorMessage("Trying to load a Map Layer in MapData that has no code to handle it: " + id);
            return;
        }
        if (x < 0 || x >= m_widthInCells || y < 0 || y >= m_heightInCells) return; // a wider layer than the map: outside the common area
        // Stores the shared tile object, not a copy, so a change to it shows on all squares using
        // it. If two layers have the same name, the later one's tiles replace the earlier one's.
        grid[x][y] = tile;
    }

    /// <summary>
    /// Called once per map, guarded by m_arraysInitialized. All grids get the same size and start
    /// empty. A new member of MapTileLayerID needs its grid added to Layers here, or its tiles are
    /// reported and dropped.
    /// </summary>
    private void InitArrays(int width, int height)
    {
        m_widthInCells = width;
        m_heightInCells = height;
        TiledTile?[][] Grid()
        {
            var g = new TiledTile?[width][];
            for (int i = 0; i < width; i++) g[i] = new TiledTile?[height];
            return g;
        }
        Fog = Grid(); FogVariation = Grid(); Entities = Grid(); Death = Grid(); Ground = Grid(); Keyholes = Grid(); Zone = Grid();
        Layers.Add(MapTileLayerID.Fog, Fog);
        Layers.Add(MapTileLayerID.FogVariation, FogVariation);
        Layers.Add(MapTileLayerID.Entities, Entities);
        Layers.Add(MapTileLayerID.Death, Death);
        Layers.Add(MapTileLayerID.Ground, Ground);
        Layers.Add(MapTileLayerID.Keys, Keyholes);
        Layers.Add(MapTileLayerID.Zone, Zone);
        m_arraysInitialized = true;
    }

    /// <summary>The tile of a layer at (x, y), or none off the map.</summary>
    public TiledTile? TileAt(MapTileLayerID layer, int x, int y) =>
        Layers.TryGetValue(layer, out var g) && x >= 0 && x < m_widthInCells && y >= 0 && y < m_heightInCells ? g[x][y] : null;

    private void TryMergeAdditiveMapData(IReadOnlyList<string>? names)
    {
        if (names is null) return;
        foreach (var name in names)
        {
            if (string.IsNullOrEmpty(name)) continue;
            var xml = new LoadedXmlData(name);
            if (xml.HadLoadError) continue;
            // Parsing the additive map replaces the manager's gid table with its own. The base
            // grids are not affected, as they hold tile objects already resolved. Passing null
            // keeps additive maps from loading further ones.
            AdditiveMergeFrom(new MapData(xml, null), name);
        }
    }

    /// <summary>
    /// Fills just the empty squares: where both maps have a tile, the one in place stays and the
    /// clash is reported, so among several additive maps the earlier in the list wins. A difference
    /// in size is reported, but the common area is still merged: a map 8 wide added to one 10 wide
    /// fills columns 0 to 7.
    /// </summary>
    public void AdditiveMergeFrom(MapData add, string name)
    {
        if (add.m_widthInCells != m_widthInCells || add.m_heightInCells != m_heightInCells)
            GuiManager.ErrorMessage("Error loading additive map file " + name + ". Dimensions of + (" + add.m_widthInCells + ", " + add.m_heightInCells + ") do not match base map file dimensions of + (" + m_widthInCells + ", " + m_heightInCells + ")");
        if (!add.m_arraysInitialized || !m_arraysInitialized) return;
        foreach (var (layerId, addGrid) in add.Layers)
        {
            if (!Layers.TryGetValue(layerId, out var baseGrid)) continue;
            for (int x = 0; x < m_widthInCells; x++)
                for (int y = 0; y < m_heightInCells; y++)
                {
                    if (x >= add.m_widthInCells || y >= add.m_heightInCells) continue;
                    var tile = addGrid[x][y];
                    if (tile is null) continue;
                    if (baseGrid[x][y] is null) baseGrid[x][y] = tile;
                    else GuiManager.ErrorMessage("Additive map " + name + " has a tile that conflicts with a tile in the destination on the " + layerId + " layer at location (" + x + ", " + y + ")");
                }
        }
    }

    public override string ToString() => m_source + " (" + m_widthInCells + " x " + m_heightInCells + ")";
}
