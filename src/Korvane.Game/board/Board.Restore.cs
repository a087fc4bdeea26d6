using System.Numerics;

namespace Zarvo.Korvane;

/// <summary>
/// What restoring saved objects asks of the merge objects and creatures: creating an object from its record,
/// turning a saved key back into its keyhole's silhouette, and the player's creatures saved for a level.
/// </summary>
public interface IBoardObjectRestoreHooks
{
    /// <summary>Creates an object from its save record; none when nothing was created.</summary>
    DrawnObject? LoadFromSave_Entity(SaveData_DrawnObject record, bool isFriendCamp);

    /// <summary>Turns a saved key lying on the anchor of its locked keyhole back into the keyhole's silhouette.</summary>
    void MakeCellKeyhole(Board board, MetaCell metaCell, Cell anchor, MatchObjectDefinition keyDefinition, int clearZone);

    /// <summary>The saved creatures of the player whose current level is the given one, in the order kept.</summary>
    IEnumerable<SaveData_DrawnObject> GetMonstersWithCurrentLevel(string levelId);

    /// <summary>Whether an object of this blueprint may be created now (its asset bundle is loaded).</summary>
    bool CanCreateObjectBlueprint(string blueprintName);
}

/// <summary>Before objects exist: nothing is created, no creature is saved.</summary>
public class NoBoardObjectRestoreHooks : IBoardObjectRestoreHooks
{
    public virtual DrawnObject? LoadFromSave_Entity(SaveData_DrawnObject record, bool isFriendCamp) => null;
    public virtual void MakeCellKeyhole(Board board, MetaCell metaCell, Cell anchor, MatchObjectDefinition keyDefinition, int clearZone) =>
        CloudDungeon.MakeCellKeyhole(board, metaCell, anchor.KeyedFogGroupId, keyDefinition, clearZone);
    public virtual IEnumerable<SaveData_DrawnObject> GetMonstersWithCurrentLevel(string levelId) => Array.Empty<SaveData_DrawnObject>();
    public virtual bool CanCreateObjectBlueprint(string blueprintName) => !string.IsNullOrEmpty(blueprintName);
}

/// <summary>Restoring the objects of a saved board, with the repairs old saves need; every record is checked first.</summary>
public partial class Board
{
    public static IBoardObjectRestoreHooks RestoreHooks = new NoBoardObjectRestoreHooks();

    /// <summary>The most object records a friend's camp may bring; the rest are ignored.</summary>
    public const int k_maxFriendCampObjects = 1000;

    /// <summary>The records that passed the checks and were handed to object creation, in order (read by tests and tools).</summary>
    public readonly List<SaveData_DrawnObject> RestoredObjectRecords = new();

    /// <summary>Saved object records that could not be brought back (no known kind, no valid place); a save now would drop them.</summary>
    public int SkippedSavedRecords { get; private set; }

    /// <summary>
    /// Set when the level was built from content that did not load whole (its map, its tables) or could not bring
    /// back every saved object: it is played, but never saved over its stored row.
    /// </summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Why the level is read-only, for the log and the player.</summary>
    public string ReadOnlyReason { get; private set; } = "";

    public void MakeReadOnly(string reason)
    {
        IsReadOnly = true;
        ReadOnlyReason = ReadOnlyReason.Length == 0 ? reason : ReadOnlyReason + "; " + reason;
    }

    /// <summary>
    /// Whether a saved object may be restored: a known kind at a finite point inside the wide bounds (or, for a kind
    /// that may drop far out, anywhere sane). A known kind saved elsewhere is moved back onto the board and kept, so
    /// the object is not lost; only when it cannot be placed at all is the record skipped.
    /// </summary>
    public bool ValidateSavedObject(SaveData_DrawnObject? record, string source)
    {
        if (record is null) { GuiManager.ErrorMessage("An empty object record in " + source + " was skipped."); return false; }
        if (record.Definition is not { } def)
        {
            GuiManager.ErrorMessage("The saved object \"" + record.m_blueprintName + "\" in " + source + " is of no known kind; record skipped.");
            return false;
        }
        var p = record.m_position;
        if (IsSavedPositionUsable(def, p)) return true;
        var moved = Globals.WideLevelBoundsCheck(def, p);
        if (IsSavedPositionUsable(def, moved))
        {
            GuiManager.ErrorMessage("The saved object \"" + record.m_blueprintName + "\" in " + source + " lay outside the board at " + p + "; it was moved back to " + moved + ".");
            record.m_position = moved;
            return true;
        }
        GuiManager.ErrorMessage("The saved object \"" + record.m_blueprintName + "\" in " + source + " lies outside the board at " + p + "; record skipped.");
        return false;
    }

    private bool IsSavedPositionUsable(MatchObjectDefinition def, Vector3 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && (def.CanDropFarOutOfBounds || InWideBounds_WorldSpace(new Vector3(p.X, p.Y, 0)));

    /// <summary>Restores the saved objects of the level being built.</summary>
    public void LoadFromSave_EntitiesLayer()
    {
        using var restore = LoadFromSave_EntitiesLayerInSlices(null);
        while (restore.MoveNext()) { }
    }

    /// <summary>
    /// Restores the saved objects one by one; after each it asks <paramref name="sliceDone"/> whether to pause, and
    /// a pause yields the share of records handled so far. The last record handled yields nothing: the caller goes on.
    /// </summary>
    public IEnumerator<float> LoadFromSave_EntitiesLayerInSlices(Func<bool>? sliceDone)
    {
        if (SaveData_Level.CurrentLoadedData?.m_drawnObjectsData is not { } records) yield break;
        var ordered = InRestoreOrder(records);
        for (int i = 0; i < ordered.Count; i++)
        {
            var record = ordered[i];
            try
            {
                if (!ValidateSavedObject(record, "the save")) SkippedSavedRecords++;
                else if (RepairArchiveSuccess(record)) LoadFromSave_EntitiesLayer_SingleEntity(record, false);
            }
            catch (Exception e)
            {
                SkippedSavedRecords++;
                GuiManager.ErrorMessage("ERROR Initializing object from save data. The data loaded fine from the save file, but creating the object failed: " + record?.Definition?.BlueprintName + " (" + e.Message + ")");
            }
            if (i + 1 < ordered.Count && sliceDone is not null && sliceDone()) yield return (i + 1) / (float)ordered.Count;
        }
        RepairLandMarkSave();
        if (DEBUG.PrintSaveLoadMessages) Globals.LogGamixMessage("Entities Data Loaded from: " + m_ownerLevel?.SaveFileName);
    }

    /// <summary>
    /// The saved objects in the order they are made: those that stood on their cells first, so an object saved
    /// off the cells at the same spot (a loot orb set down there, say) cannot take those cells from their owner;
    /// otherwise in the order saved.
    /// </summary>
    public List<SaveData_DrawnObject> InRestoreOrder(List<SaveData_DrawnObject> records)
    {
        var onCells = new List<SaveData_DrawnObject>(records.Count);
        var rest = new List<SaveData_DrawnObject>();
        foreach (var r in records)
        {
            var def = r?.Definition;
            bool placed = r is { m_exists_position: true } && def is { RequiresCellPlacement: true }
                && IsOnFootprintCentre(new Vector2(r.m_position.X, r.m_position.Y), def.WidthInTiles, def.HeightInTiles);
            (placed ? onCells : rest).Add(r!);
        }
        onCells.AddRange(rest);
        return onCells;
    }

    /// <summary>The largest distance between a saved position and its footprint's centre that still counts as standing on it.</summary>
    public const float k_onFootprintTolerance = 0.001f;

    /// <summary>Whether the point is the centre of a footprint of the given size over existing cells (where an object on its cells is saved).</summary>
    public bool IsOnFootprintCentre(Vector2 world, int width, int height)
    {
        if (width < 1 || height < 1 || !float.IsFinite(world.X) || !float.IsFinite(world.Y)) return false;
        var g = MapWorldToGrid(world);
        int x = (int)MathF.Round(g.X - width * 0.5f), y = (int)MathF.Round(g.Y - height * 0.5f);
        if (WouldMetaCellBeOutOfBounds_OrOverNullCell(x, y, width, height, report: false)) return false;
        return Vector2.Distance(MapGridToWorld(x + width * 0.5f, y + height * 0.5f), world) <= k_onFootprintTolerance;
    }

    /// <summary>The repairs of one saved object; false when the object is not to be loaded.</summary>
    public bool RepairArchiveSuccess(SaveData_DrawnObject loadedDrawnObjectData)
    {
        var name = loadedDrawnObjectData.m_blueprintName ?? "";
        if (name.Contains("DailyChestPlinth_Root")) return false;
        if (loadedDrawnObjectData.m_tapsLeft == 0 && (name.Contains("Loot_Orb") || name.Contains("Loot_Rucksack") || name.Contains("Loot_ShopCart")))
            loadedDrawnObjectData.m_tapsLeft = 1;
        if (name.Contains("SignBuilding"))
        {
            LandMarkSaveHash.Add(name);
            if (!name.Contains("_Build") && loadedDrawnObjectData.m_landMarkLevel == 0) loadedDrawnObjectData.m_landMarkLevel = 1;
        }
        return true;
    }

    /// <summary>A landmark sign missing from the save loses its square's saved flag, so the map creates it again.</summary>
    public void RepairLandMarkSave()
    {
        foreach (var (sign, at) in LandMarkCellDict)
        {
            if (LandMarkSaveHash.Any(n => n.Contains(sign))) continue;
            var parts = at.Split('_');
            if (parts.Length != 2 || !int.TryParse(parts[0], out var x) || !int.TryParse(parts[1], out var y)) continue;
            if (x >= 0 && x < CellsThatHadSaveDataWithLastLoad.Length && y >= 0 && y < CellsThatHadSaveDataWithLastLoad[x].Length)
                CellsThatHadSaveDataWithLastLoad[x][y] = false;
        }
    }

    public void LoadFromSave_EntitiesLayer_SingleEntity(SaveData_DrawnObject loadedDrawnObjectData, bool isFriendCamp)
    {
        var def = loadedDrawnObjectData.Definition;
        int w = def?.WidthInTiles ?? loadedDrawnObjectData.m_widthInTiles;
        int h = def?.HeightInTiles ?? loadedDrawnObjectData.m_heightInTiles;
        if (w >= 1 && h >= 1)
        {
            var p = loadedDrawnObjectData.m_position;
            var meta = w <= m_widthInCells && h <= m_heightInCells ? GetMetaCell_CenteredOn(p.X, p.Y, w, h, false) : null;
            if (meta is { HasCell: true } && def is not null)
            {
                var anchor = meta.Anchor;
                var keyTile = m_mapData?.TileAt(MapTileLayerID.Keys, anchor.XIndex, anchor.YIndex);
                if (keyTile is not null && anchor.IsKeyhole && !anchor.IsUnlocked && !anchor.IsUsedForKeyhole && def.BlueprintName == anchor.KeyObjectBlueprintName)
                {
                    RestoreHooks.MakeCellKeyhole(this, meta, anchor, def, keyTile.ClearZone);
                    return;
                }
            }
        }
        else
        {
            ErrorReporting.RecordException("UnknownObjectInSave", "We are trying to load an object without its size/data: " + loadedDrawnObjectData.m_blueprintName);
        }
        RestoredObjectRecords.Add(loadedDrawnObjectData);
        RestoreHooks.LoadFromSave_Entity(loadedDrawnObjectData, isFriendCamp);
    }

    /// <summary>The player's creatures of this level; in the home camp one saved over no cell comes back on a living cell.</summary>
    public void LoadFromSave_EntitiesMonsters()
    {
        if (m_ownerLevel is null) return;
        foreach (var record in RestoreHooks.GetMonstersWithCurrentLevel(m_ownerLevel.ID).ToList())
        {
            try
            {
                if (record is null || !record.IsValid() || !RestoreHooks.CanCreateObjectBlueprint(record.m_blueprintName)) continue;
                var p = record.m_position;
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) { GuiManager.ErrorMessage("The saved creature \"" + record.m_blueprintName + "\" has no valid position; record skipped."); continue; }
                if (m_ownerLevel.IsAHomeArea && GetCell(new Vector2(p.X, p.Y)) is null && GetRandomLivingCell(true, 0) is { } cell)
                    record.m_position = new Vector3(cell.LeftCenterPoint, 0);
                RestoredObjectRecords.Add(record);
                // A creature saved beyond the board's edge walks back in.
                RestoreHooks.LoadFromSave_Entity(record, false)?.MoveOffGridObjInBoundsIfNeeded();
            }
            catch (Exception e)
            {
                GuiManager.ErrorMessage("ERROR Initializing creature from save data: " + record?.m_blueprintName + " (" + e.Message + ")");
            }
        }
    }

    /// <summary>A friend's objects: untrusted, so capped, checked one by one, and unknown or unloadable kinds left out.</summary>
    public void FriendCampLoadFromSave_EntitiesLayer()
    {
        if (SaveData_Level.CurrentLoadedData?.m_drawnObjectsData is not { } records) return;
        if (records.Count > k_maxFriendCampObjects)
            GuiManager.ErrorMessage("A friend's camp brings " + records.Count + " objects; only the first " + k_maxFriendCampObjects + " are shown.");
        foreach (var record in records.Take(k_maxFriendCampObjects).ToList())
        {
            try
            {
                if (record is null || !BlueprintDB.BlueprintExists(record.m_blueprintName) && record.Definition is null) continue;
                if (!RestoreHooks.CanCreateObjectBlueprint(record.m_blueprintName)) continue;
                if (!ValidateSavedObject(record, "a friend's camp")) continue;
                LoadFromSave_EntitiesLayer_SingleEntity(record, true);
            }
            catch (Exception e)
            {
                GuiManager.ErrorMessage("ERROR Initializing object from friends data. The data loaded fine from the friends data, but creating the object failed: " + e.Message);
            }
        }
    }
}
