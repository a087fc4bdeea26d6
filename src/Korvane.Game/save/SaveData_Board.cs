/*
 * Turns the board's cells, the dead land on them and the fog grid into a key tree (Export and
 * Import), JSON text (WriteJson) and a byte stream (Write and Read). The board record drives the
 * rest: it calls the same method on its cells and its fog, and a cell calls it on its dead-land
 * record. Tree and text share the numbers of the Keys enums, so Export and WriteJson have to name
 * the same keys in the same order. The byte stream has no keys, only a format number and then
 * values in a fixed order, so Write and Read have to change together.
 */
using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Exists to hold the key numbers of the board's tree; Export fills one, while Import accepts a
/// plain VxSyncObject and looks the same numbers up in it.
/// </summary>
public class SyncData_Board : VxSyncObject
{
    /// <summary>
    /// These numbers are the keys in saved trees and texts. Giving an entry another number makes a
    /// save written before the change read from the wrong key, so a new entry takes a new number.
    /// </summary>
    public enum Keys { Cells = 0, FogMap = 1 }
}

/// <summary>The saved board: its cells and its fog; format 1.</summary>
public partial class SaveData_Board : ISyncObject
{
    public const int Format = 1;
    /// <summary>
    /// Null after Read meets a format below 1, which is why Export and WriteJson test for it, Write
    /// puts an empty list in its place and Import makes a new one.
    /// </summary>
    public List<SaveData_Cell> m_cellsData = new();
    /// <summary>
    /// Null means that no fog was saved: tree and text then leave the key out, while the byte
    /// stream gets an empty fog record, because its reader expects one after the cells.
    /// </summary>
    public SaveData_FogMap? m_fogMapData;

    public SaveData_Board() { }
    public SaveData_Board(VxBinaryReader reader) => Read(reader);
    public SaveData_Board(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// A null cell list leaves the Cells key out, but an empty list still writes it with an empty
    /// object under it.
    /// </summary>
    public VxSyncObject Export()
    {
        var t = new SyncData_Board();
        if (m_cellsData is not null)
        {
            var cells = new VxSyncObject();
            // The key comes from the cell's own indexes, so a cell at x 3, y 5 goes under "3_5".
            // Null entries in the list are passed over here and in WriteJson.
            foreach (var c in m_cellsData) if (c is not null) cells.SetValue(c.GUID, c.Export());
            t.SetValue((int)SyncData_Board.Keys.Cells, cells);
        }
        if (m_fogMapData is not null) t.SetValue((int)SyncData_Board.Keys.FogMap, m_fogMapData.Export());
        return t;
    }

    /// <summary>The text of <see cref="Export"/>: cells keyed "x_y" (a repeated position keeps its first place and its last record), then the fog.</summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        if (m_cellsData is not null)
        {
            w.Key((int)SyncData_Board.Keys.Cells);
            w.StartObject();
            // The map belongs to the writer and is reused from call to call, so it has to be
            // cleared before this board's positions go in.
            var last = w.CellLastIndex;
            last.Clear();
            // First pass: a later cell at the same position overwrites the index of an earlier
            // one, so the map ends with the last index for each position.
            for (int i = 0; i < m_cellsData.Count; i++)
                if (m_cellsData[i] is { } c) last[CellSlot(c)] = i;
            for (int i = 0; i < m_cellsData.Count; i++)
            {
                // Second pass: Remove succeeds only for the first cell met at a position and hands
                // back the index of the last one. With cells (1,2), (3,4), (1,2) the map holds 2
                // and 1, so "1_2" is written first from index 2, then "3_4" from index 1, and the
                // third cell finds its slot gone and is skipped. No key is written twice.
                if (m_cellsData[i] is not { } c || !last.Remove(CellSlot(c), out int at)) continue;
                w.CellKey(c.m_xIndex, c.m_yIndex);
                m_cellsData[at].WriteJson(w);
            }
            w.EndObject();
        }
        if (m_fogMapData is not null)
        {
            w.Key((int)SyncData_Board.Keys.FogMap);
            m_fogMapData.WriteJson(w);
        }
        w.EndObject();
    }

    /// <summary>
    /// Packs both indexes into one number, x in the upper 32 bits and y in the lower: (3, 5) gives
    /// 3 × 4294967296 + 5 = 12884901893. The cast to uint keeps a negative y from filling the upper
    /// half with ones, which would make cells with different x share a slot.
    /// </summary>
    private static long CellSlot(SaveData_Cell c) => ((long)c.m_xIndex << 32) | (uint)c.m_yIndex;

    public void Import(VxSyncObject tree)
    {
        // The list is kept and emptied rather than replaced, so whoever already holds it sees the
        // imported cells. A tree without a Cells key leaves it empty.
        m_cellsData ??= new List<SaveData_Cell>();
        m_cellsData.Clear();
        // The "x_y" keys serve only to fetch the records; a cell's position is read from the
        // XIndex and YIndex inside its record.
        if (tree.TryGetSyncObject<VxSyncObject>((int)SyncData_Board.Keys.Cells, out var cells))
            foreach (var k in cells.GetKeys()) m_cellsData.Add(new SaveData_Cell(cells.GetSyncObject(k)));
        // Without the key the field isn't touched, so it stays null on a record made by the tree
        // constructor.
        if (tree.TryGetSyncObject<VxSyncObject>((int)SyncData_Board.Keys.FogMap, out var fog)) m_fogMapData = new SaveData_FogMap(fog);
    }

    /// <summary>
    /// Writes the format, the cell count, that many cells and then a fog record. Nothing in the
    /// stream marks a missing part, so a null list goes out as count 0 and null fog as an empty
    /// record, which keeps Read in step.
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        var cells = m_cellsData ?? new List<SaveData_Cell>();
        w.Write(cells.Count);
        foreach (var c in cells) c.Write(w);
        (m_fogMapData ?? new SaveData_FogMap()).Write(w);
    }

    /// <summary>A format below 1 is reported and leaves the record as it was; a newer one is refused.</summary>
    public void Read(VxBinaryReader r)
    {
        int format = r.Read<int>();
        if (format < 1) { SaveFormat.Report(format, nameof(SaveData_Board)); m_cellsData = null!; return; }
        SaveFormat.RefuseNewer(format, Format, nameof(SaveData_Board));
        int count = r.Read<int>();
        // The clamp limits only the room reserved at the start, so a wrong count can't ask for a
        // huge block at once. The loop still runs to the full count: 5000 cells start with room
        // for 4096 and the list grows. A negative count gives an empty list.
        var cells = new List<SaveData_Cell>(Math.Clamp(count, 0, 4096));
        for (int i = 0; i < count; i++) cells.Add(new SaveData_Cell(r));
        // Assigned only once the cells have been read, so a read that throws among them leaves the
        // earlier list in place.
        m_cellsData = cells;
        m_fogMapData = new SaveData_FogMap(r);
    }
}

public class SyncData_Cell : VxSyncObject
{
    /// <summary>
    /// Saved key numbers, under the same rule as the board's: add at the end and don't renumber.
    /// </summary>
    public enum Keys { XIndex = 0, YIndex = 1, Death = 2, IsKeyhole = 3, IsUnlocked = 4, FogGroupID = 5, KeyBlueprintName = 6, Zone = 7, IsFrozen = 8 }
}

/// <summary>The saved form of one cell; format 3.</summary>
public partial class SaveData_Cell : ISyncObject
{
    /// <summary>
    /// Format 1 holds the position and the dead land, 2 adds the keyhole values and 3 adds the zone
    /// and the frozen flag.
    /// </summary>
    public const int Format = 3;
    public int m_xIndex, m_yIndex;
    /// <summary>
    /// Works as a pair with m_deathSaveData: dead land is saved only when the flag is set and the
    /// record is there, so code that adds dead land has to set both.
    /// </summary>
    public bool m_exists_deathComponent;
    public SaveData_FilledWithDeath? m_deathSaveData;
    public bool m_isKeyhole, m_isUnlocked;
    // The board reads these as text; a cell that is no keyhole keeps them empty.
    public string m_keyedFogGroupIdName = "";
    public string m_keyObjectBlueprintName = "";
    public int m_zone;
    public bool m_isFrozen;

    public SaveData_Cell() { }
    public SaveData_Cell(VxBinaryReader reader) => Read(reader);
    public SaveData_Cell(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// The invariant culture keeps the sign and digits the same on any machine, so a key doesn't
    /// depend on the player's language settings. Cell (12, 0) gives "12_0".
    /// </summary>
    public static string GetGuidForIndex(int x, int y) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", x, y);

    public string GUID => GetGuidForIndex(m_xIndex, m_yIndex);

    public VxSyncObject Export()
    {
        var t = new SyncData_Cell();
        t.SetValue((int)SyncData_Cell.Keys.XIndex, m_xIndex);
        t.SetValue((int)SyncData_Cell.Keys.YIndex, m_yIndex);
        // The Death key is written even for a cell without dead land, with an empty object under
        // it. Import tells the two cases apart by asking whether that object is empty.
        t.SetValue((int)SyncData_Cell.Keys.Death, m_exists_deathComponent && m_deathSaveData is not null ? m_deathSaveData.Export() : new VxSyncObject());
        t.SetValue((int)SyncData_Cell.Keys.IsKeyhole, m_isKeyhole);
        t.SetValue((int)SyncData_Cell.Keys.IsUnlocked, m_isUnlocked);
        t.SetValue((int)SyncData_Cell.Keys.FogGroupID, m_keyedFogGroupIdName);
        t.SetValue((int)SyncData_Cell.Keys.KeyBlueprintName, m_keyObjectBlueprintName);
        t.SetValue((int)SyncData_Cell.Keys.Zone, m_zone);
        t.SetValue((int)SyncData_Cell.Keys.IsFrozen, m_isFrozen);
        return t;
    }

    /// <summary>The text of <see cref="Export"/>.</summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Int((int)SyncData_Cell.Keys.XIndex, m_xIndex);
        w.Int((int)SyncData_Cell.Keys.YIndex, m_yIndex);
        w.Key((int)SyncData_Cell.Keys.Death);
        // Same test as in Export, so the text has an empty object exactly where the tree has one.
        if (m_exists_deathComponent && m_deathSaveData is not null) m_deathSaveData.WriteJson(w);
        else w.EmptyObject();
        w.Bool((int)SyncData_Cell.Keys.IsKeyhole, m_isKeyhole);
        w.Bool((int)SyncData_Cell.Keys.IsUnlocked, m_isUnlocked);
        w.String((int)SyncData_Cell.Keys.FogGroupID, m_keyedFogGroupIdName);
        w.String((int)SyncData_Cell.Keys.KeyBlueprintName, m_keyObjectBlueprintName);
        w.Int((int)SyncData_Cell.Keys.Zone, m_zone);
        w.Bool((int)SyncData_Cell.Keys.IsFrozen, m_isFrozen);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        // Reset first, because a record that is filled again would otherwise keep the dead land of
        // its earlier contents when the tree has none.
        m_exists_deathComponent = false;
        m_deathSaveData = null;
        if (tree.TryGetSyncObject<VxSyncObject>((int)SyncData_Cell.Keys.Death, out var death) && !death.IsEmpty())
        {
            m_exists_deathComponent = true;
            m_deathSaveData = new SaveData_FilledWithDeath(death);
        }
        // A cell outside any map a board can have is no cell: it reads as off the board, so the board skips it.
        m_xIndex = TreeRead.IntIn(tree, (int)SyncData_Cell.Keys.XIndex, 0, MapData.MaxSide - 1, -1, "A saved cell's x");
        m_yIndex = TreeRead.IntIn(tree, (int)SyncData_Cell.Keys.YIndex, 0, MapData.MaxSide - 1, -1, "A saved cell's y");
        m_isKeyhole = tree.GetBool((int)SyncData_Cell.Keys.IsKeyhole);
        m_isUnlocked = tree.GetBool((int)SyncData_Cell.Keys.IsUnlocked);
        // A missing text becomes empty rather than null, which keeps the rule that these two
        // fields hold text.
        m_keyedFogGroupIdName = tree.GetString((int)SyncData_Cell.Keys.FogGroupID) ?? "";
        m_keyObjectBlueprintName = tree.GetString((int)SyncData_Cell.Keys.KeyBlueprintName) ?? "";
        m_zone = tree.GetInt((int)SyncData_Cell.Keys.Zone);
        m_isFrozen = tree.GetBool((int)SyncData_Cell.Keys.IsFrozen);
    }

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_xIndex); w.Write(m_yIndex);
        // The flag written is the outcome of the whole test, not the field alone. If the field
        // were set without a record, Read would take the bytes that follow for dead land.
        bool death = m_exists_deathComponent && m_deathSaveData is not null;
        w.Write(death);
        if (death) m_deathSaveData!.Write(w);
        w.Write(m_isKeyhole);
        // The three keyhole values are in the stream only when the flag before them is true, so a
        // plain cell spends one bool on them. Read makes the same test.
        if (m_isKeyhole) { w.Write(m_isUnlocked); w.Write(m_keyedFogGroupIdName); w.Write(m_keyObjectBlueprintName); }
        w.Write(m_zone); w.Write(m_isFrozen);
    }

    /// <summary>
    /// Reads in the order of Write and stops where an older format ends. A format 1 cell returns
    /// after its dead land, so a newly made record keeps false and empty text for the keyhole
    /// values, zone 0 and not frozen.
    /// </summary>
    public void Read(VxBinaryReader r)
    {
        int format = r.Read<int>();
        if (format < 1) return;
        // Has to come before any further read, since the layout of a newer format isn't known
        // here.
        SaveFormat.RefuseNewer(format, Format, nameof(SaveData_Cell));
        m_xIndex = r.Read<int>(); m_yIndex = r.Read<int>();
        m_exists_deathComponent = r.Read<bool>();
        m_deathSaveData = m_exists_deathComponent ? new SaveData_FilledWithDeath(r) : null;
        if (format < 2) return;
        m_isKeyhole = r.Read<bool>();
        if (m_isKeyhole) { m_isUnlocked = r.Read<bool>(); m_keyedFogGroupIdName = r.Read<string>(); m_keyObjectBlueprintName = r.Read<string>(); }
        if (format < 3) return;
        m_zone = r.Read<int>(); m_isFrozen = r.Read<bool>();
    }
}

public class SyncData_DeathComponent : VxSyncObject
{
    /// <summary>
    /// Saved key numbers; an existing one has to keep its meaning.
    /// </summary>
    public enum Keys { DeadLevel = 0, HpTarget = 1, HpMax = 2, RevivalPoints = 3, RevivalMultiplier = 4, DeadFloorBlueprintName = 5 }
}

/// <summary>Dead land on a cell; format 2. Life is kept in whole numbers.</summary>
public class SaveData_DeathComponent : ISyncObject
{
    /// <summary>
    /// Format 2 adds the floor blueprint name at the end of the stream.
    /// </summary>
    public const int Format = 2;
    public int m_deadLevel;
    public int m_HP_Target;
    public int m_maxHP;
    public int m_revivalPoints;
    public float m_revivalPointsMultiplier;
    /// <summary>
    /// May be null in memory. The byte stream stores null as empty text, so a null name comes back
    /// from Read as "".
    /// </summary>
    public string? m_deadFloorBlueprintName;

    public SaveData_DeathComponent() { }
    public SaveData_DeathComponent(VxBinaryReader reader) => Read(reader);
    public SaveData_DeathComponent(VxSyncObject tree) => Import(tree);

    public VxSyncObject Export()
    {
        var t = new SyncData_DeathComponent();
        t.SetValue((int)SyncData_DeathComponent.Keys.DeadLevel, m_deadLevel);
        t.SetValue((int)SyncData_DeathComponent.Keys.HpTarget, m_HP_Target);
        t.SetValue((int)SyncData_DeathComponent.Keys.HpMax, m_maxHP);
        t.SetValue((int)SyncData_DeathComponent.Keys.RevivalPoints, m_revivalPoints);
        // The multiplier goes through SaveFloats.Finite in the tree, the text and the byte stream
        // alike, under the same label, so the three forms hold the same number.
        t.SetValue((int)SyncData_DeathComponent.Keys.RevivalMultiplier, SaveFloats.Finite(m_revivalPointsMultiplier, "A dead cell's revival multiplier"));
        t.SetValue((int)SyncData_DeathComponent.Keys.DeadFloorBlueprintName, m_deadFloorBlueprintName);
        return t;
    }

    /// <summary>The text of <see cref="Export"/>.</summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Int((int)SyncData_DeathComponent.Keys.DeadLevel, m_deadLevel);
        w.Int((int)SyncData_DeathComponent.Keys.HpTarget, m_HP_Target);
        w.Int((int)SyncData_DeathComponent.Keys.HpMax, m_maxHP);
        w.Int((int)SyncData_DeathComponent.Keys.RevivalPoints, m_revivalPoints);
        w.Float((int)SyncData_DeathComponent.Keys.RevivalMultiplier, SaveFloats.Finite(m_revivalPointsMultiplier, "A dead cell's revival multiplier"));
        w.String((int)SyncData_DeathComponent.Keys.DeadFloorBlueprintName, m_deadFloorBlueprintName);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        m_deadLevel = tree.GetInt((int)SyncData_DeathComponent.Keys.DeadLevel);
        m_HP_Target = tree.GetInt((int)SyncData_DeathComponent.Keys.HpTarget);
        m_maxHP = tree.GetInt((int)SyncData_DeathComponent.Keys.HpMax);
        m_revivalPoints = tree.GetInt((int)SyncData_DeathComponent.Keys.RevivalPoints);
        m_revivalPointsMultiplier = tree.GetFloat((int)SyncData_DeathComponent.Keys.RevivalMultiplier);
        m_deadFloorBlueprintName = tree.GetString((int)SyncData_DeathComponent.Keys.DeadFloorBlueprintName);
    }

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_deadLevel); w.Write(m_HP_Target); w.Write(m_maxHP); w.Write(m_revivalPoints);
        w.Write(SaveFloats.Finite(m_revivalPointsMultiplier, "A dead cell's revival multiplier"));
        w.Write(m_deadFloorBlueprintName ?? "");
    }

    public void Read(VxBinaryReader r)
    {
        int format = r.Read<int>();
        if (format < 1) return;
        SaveFormat.RefuseNewer(format, Format, nameof(SaveData_DeathComponent));
        m_deadLevel = r.Read<int>(); m_HP_Target = r.Read<int>(); m_maxHP = r.Read<int>(); m_revivalPoints = r.Read<int>();
        m_revivalPointsMultiplier = r.Read<float>();
        // A format 1 stream ends before the name; reading it anyway would consume bytes of the
        // record that follows.
        if (format >= 2) m_deadFloorBlueprintName = r.Read<string>();
    }
}

/// <summary>The dead-land record as the board's dead-land component names it.</summary>
public partial class SaveData_FilledWithDeath : SaveData_DeathComponent
{
    /// <summary>
    /// The constructors only pass on to the base, which does the reading, and m_hp below has no
    /// storage of its own, so this type saves exactly what its base saves.
    /// </summary>
    public SaveData_FilledWithDeath() { }
    public SaveData_FilledWithDeath(VxBinaryReader reader) : base(reader) { }
    public SaveData_FilledWithDeath(VxSyncObject tree) : base(tree) { }

    /// <summary>The target life (the record keeps it as <see cref="SaveData_DeathComponent.m_HP_Target"/>).</summary>
    public int m_hp { get => m_HP_Target; set => m_HP_Target = value; }
}

public class SyncData_FogMap : VxSyncObject
{
    public enum Keys { Map = 0 }
}

/// <summary>The saved fog grid, [x][y]; format 2.</summary>
public partial class SaveData_FogMap : ISyncObject
{
    /// <summary>
    /// Format 1 and 2 are read the same way here; a format of 0 or less leaves the grid as it was.
    /// </summary>
    public const int Format = 2;

    /// <summary>The longest side a saved fog grid may have: the longest side a board map may have.</summary>
    public const int MaxSide = MapData.MaxSide;

    /// <summary>
    /// Outer index is x, inner is y. Null means no grid, and a single column may be null as well,
    /// so the writers test both.
    /// </summary>
    public FogGroupID[][]? m_fogGroupIDMap;

    public SaveData_FogMap() { }
    public SaveData_FogMap(VxBinaryReader reader) => Read(reader);
    public SaveData_FogMap(VxSyncObject tree) => Import(tree);

    public VxSyncObject Export()
    {
        var t = new SyncData_FogMap();
        // Without a grid the tree stays empty, and Import, finding no Map key, returns without
        // touching its own grid.
        if (m_fogGroupIDMap is null) return t;
        var map = new VxSyncObject();
        for (int x = 0; x < m_fogGroupIDMap.Length; x++)
        {
            if (m_fogGroupIDMap[x] is not { } column) continue;
            var col = new VxSyncObject();
            for (int y = 0; y < column.Length; y++) col.SetValue(y, column[y].ToString());
            map.SetValue(x, col);
        }
        t.SetValue((int)SyncData_FogMap.Keys.Map, map);
        return t;
    }

    /// <summary>
    /// Names are looked up once, because WriteJson needs one for each grid entry. Distinct is
    /// needed since an enum may have two names for one value, GetValues then returns that value
    /// twice, and ToDictionary throws on a repeated key.
    /// </summary>
    private static readonly Dictionary<FogGroupID, string> s_fogNames = Enum.GetValues<FogGroupID>().Distinct().ToDictionary(v => v, v => v.ToString());

    /// <summary>The text of <see cref="Export"/>: the grid as maps keyed by column, then row, of entry names.</summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        if (m_fogGroupIDMap is not null)
        {
            w.Key((int)SyncData_FogMap.Keys.Map);
            w.StartObject();
            for (int x = 0; x < m_fogGroupIDMap.Length; x++)
            {
                if (m_fogGroupIDMap[x] is not { } column) continue;
                w.Key(x);
                w.StartObject();
                // A value that has no named member isn't in the table, so it falls back to
                // ToString, which gives the same text as Export.
                for (int y = 0; y < column.Length; y++)
                    w.String(y, s_fogNames.TryGetValue(column[y], out var name) ? name : column[y].ToString());
                w.EndObject();
            }
            w.EndObject();
        }
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        if (!tree.TryGetSyncObject<VxSyncObject>((int)SyncData_FogMap.Keys.Map, out var map)) return;
        // Checked before the array is made, so an oversized count from a save allocates nothing;
        // the same holds for each column below.
        if (map.GetCount() > MaxSide) throw new FormatException("The saved fog grid has " + map.GetCount() + " columns; at most " + MaxSide + " are read.");
        var grid = new FogGroupID[map.GetCount()][];
        // The width is the number of keys, and columns are then asked for by number from 0, so the
        // keys are expected to run on without gaps. A number that isn't there gives an empty
        // column.
        for (int x = 0; x < grid.Length; x++)
        {
            if (!map.TryGetSyncObject<VxSyncObject>(x, out var col)) { grid[x] = Array.Empty<FogGroupID>(); continue; }
            if (col.GetCount() > MaxSide) throw new FormatException("Column " + x + " of the saved fog grid has " + col.GetCount() + " entries; at most " + MaxSide + " are read.");
            grid[x] = new FogGroupID[col.GetCount()];
            for (int y = 0; y < grid[x].Length; y++)
            {
                var text = col.GetString(y);
                if (Globals.TryParseEnum(typeof(FogGroupID), text, out var v)) grid[x][y] = (FogGroupID)v;
                else
                {
                    // An unknown name costs only its own entry: it is reported with its position
                    // and text and becomes NONE, and the rest of the grid still loads.
                    ErrorReporting.RecordException("FogMapImport", string.Format(CultureInfo.InvariantCulture, "Failed to import FogGroupID[{0}][{1}] : {2}", x, y, text));
                    grid[x][y] = FogGroupID.NONE;
                }
            }
        }
        // Assigned last, so a size error thrown above leaves the earlier grid whole.
        m_fogGroupIDMap = grid;
    }

    /// <summary>Every entry's name, column by column.</summary>
    public List<string> GetStringListOfFogMapIDs()
    {
        var list = new List<string>();
        if (m_fogGroupIDMap is null) return list;
        foreach (var column in m_fogGroupIDMap)
            if (column is not null) foreach (var id in column) list.Add(id.ToString());
        return list;
    }

    /// <summary>
    /// A grid from names column by column. A side beyond <see cref="MaxSide"/>, a negative side or a list shorter than
    /// width × height is a read failure (nothing is allocated for it).
    /// </summary>
    public void CreateFogMapFromIDList(List<string> names, int width, int height)
    {
        // The sides are tested first and the product is taken as long, so the comparison with the
        // list can't overflow. Extra names beyond width × height are accepted and ignored.
        if (width < 0 || height < 0 || width > MaxSide || height > MaxSide || (long)width * height > names.Count)
            throw new InvalidDataException("The fog map lists " + names.Count + " entries for a " + width + " x " + height
                                           + " grid; a side must be 0 to " + MaxSide + ".");
        var grid = new FogGroupID[width][];
        for (int x = 0; x < width; x++)
        {
            grid[x] = new FogGroupID[height];
            // The names lie column after column, so entry [x][y] is at x × height + y. In a grid
            // of width 2 and height 3, [1][2] is name 1 × 3 + 2 = 5, the last of the six.
            for (int y = 0; y < height; y++) grid[x][y] = Globals.GetEnumValue<FogGroupID>(names[x * height + y]);
        }
        m_fogGroupIDMap = grid;
    }

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        int width = m_fogGroupIDMap?.Length ?? 0;
        // The stream has one height for the whole grid, taken from the first column; it is 0 when
        // there is no grid or that column is null.
        int height = width > 0 ? m_fogGroupIDMap![0]?.Length ?? 0 : 0;
        w.Write(width); w.Write(height);
        var names = new List<string>(width * height);
        // Same order as CreateFogMapFromIDList expects. A null or short column is filled up with
        // NONE, so the list has exactly width × height names: with columns of 3 and 2 entries, the
        // sixth name is NONE.
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                names.Add(m_fogGroupIDMap![x] is { } col && y < col.Length ? col[y].ToString() : nameof(FogGroupID.NONE));
        w.Write(names);
    }

    public void Read(VxBinaryReader r)
    {
        int format = r.Read<int>();
        if (format <= 0) return;
        SaveFormat.RefuseNewer(format, Format, nameof(SaveData_FogMap));
        int width = r.Read<int>(), height = r.Read<int>();
        // The list is read as the argument, after both sides, which is the order Write puts them
        // in; the size checks happen in the called method.
        CreateFogMapFromIDList(r.ReadList<string>(), width, height);
    }
}
