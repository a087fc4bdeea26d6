using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>A pair of cell indices.</summary>
public readonly record struct IntCoordinate2D(int X, int Y);

/// <summary>
/// What zone work asks of objects and creatures (they come with the merge objects and creatures): selling an
/// occupant, clearing the off-grid objects of a zone, removing or bringing back a zone's creatures.
/// </summary>
public interface IBoardZoneHooks
{
    /// <summary>Sells or trashes an object at once, without confirmation.</summary>
    void TrySell(DrawnObject occupant);

    /// <summary>Sells the creatures, enemies, loot and life particles standing off the grid in the zones being cleared.</summary>
    void ClearOffGridObjects(Board board, int zoneId, bool backTrack);

    /// <summary>Removes (isDestroy) or brings back the creatures of a zone.</summary>
    void DestroyMonstersInZone(Board board, bool isDestroy, LevelData levelData);

    /// <summary>Re-creates the theme creature when none is left.</summary>
    void CheckAndKeepThemeMonsterExist(Board board);

    /// <summary>Destroys an object at once, without the dying animation.</summary>
    void DestroyImmediate(DrawnObject o);
}

public class NoBoardZoneHooks : IBoardZoneHooks
{
    public virtual void TrySell(DrawnObject occupant) { }
    public virtual void ClearOffGridObjects(Board board, int zoneId, bool backTrack) { }
    public virtual void DestroyMonstersInZone(Board board, bool isDestroy, LevelData levelData) { }
    public virtual void CheckAndKeepThemeMonsterExist(Board board) { }
    public virtual void DestroyImmediate(DrawnObject o) { if (o.IsAlive()) SceneNode.Destroy(o.Node); }
}

/// <summary>Zones: deleting, clearing, fogging and freezing a zone's cells, and cells created when fog clears.</summary>
public partial class Board
{
    public static IBoardZoneHooks ZoneHooks = new NoBoardZoneHooks();

    /// <summary>How often a zone clear starts over while sold objects have not left before it finishes by force.</summary>
    public const int k_maxZoneClearRestarts = 3;
    public const int k_zoneClearWaitsBeforeRestart = 16;
    public const float k_uncoverStepSeconds = 0.05f;

    private static bool IsBackTrack => Game.CurrentLevel?.Data.IsNewBackTrack ?? false;

    // ---- Deleting a zone ----

    /// <summary>
    /// Takes every cell of a zone (usable or not) off the board: out of every cell list first, then its node is
    /// destroyed, so no list keeps a destroyed cell.
    /// </summary>
    public void DeleteCellByZone(int zone)
    {
        var cells = AllCells.Concat(CanNotUseCell).Where(c => c.Zone == zone).Distinct().ToList();
        foreach (var cell in cells)
        {
            if (cell.KeyObjectSilhoutte is { } silhouette)
            {
                ZoneHooks.DestroyImmediate(silhouette);
                cell.KeyObjectSilhoutte = null;
            }
            ForgetCell(cell);
            if (cell.Node.IsAlive()) SceneNode.Destroy(cell.Node);
        }
    }

    /// <summary>Removes a cell from the grid and from every list that can hold it.</summary>
    public void ForgetCell(Cell cell)
    {
        if (InBounds(cell.XIndex, cell.YIndex) && m_cells[cell.XIndex][cell.YIndex] == cell) m_cells[cell.XIndex][cell.YIndex] = null;
        EmptyCells.Remove(cell);
        EmptyLivingCells.Remove(cell);
        LivingCells.Remove(cell);
        AllCells.Remove(cell);
        DeadCells.Remove(cell);
        OutterRingDeadCells.Remove(cell);
        OutterRingCells.Remove(cell);
        CanNotUseCell.Remove(cell);
        foreach (var list in FrozeCells.Values) list.Remove(cell);
        foreach (var n in new[] { cell.m_left, cell.m_right, cell.m_up, cell.m_down })
        {
            if (n is null) continue;
            if (n.m_left == cell) n.m_left = null;
            if (n.m_right == cell) n.m_right = null;
            if (n.m_up == cell) n.m_up = null;
            if (n.m_down == cell) n.m_down = null;
            n.UpdateNeighBor = true;
        }
    }

    public void ReloadBoardAndFogByZone(int zone)
    {
        if (Game.CurrentLevel is not { WaitUnlockFogAreaId: not FogGroupID.NONE } level) return;
        DeleteCellByZone(zone);
        m_fogMap?.RecreateZoneFog(level.WaitUnlockFogAreaId);
    }

    public void ReloadBoardAndFogByZone_BackTrack(LevelData levelData)
    {
        if (levelData.fogID == FogGroupID.NONE) return;
        DeleteCellByZone(levelData.ZoneId);
        m_fogMap?.RecreateZoneFog(levelData.fogID);
    }

    public void ReloadBoardLayerFromData(MapTileLayerID layerID, int zone, bool reload)
    {
        if (m_mapData is null) return;
        for (int x = 0; x < m_mapData.Width; x++)
            for (int y = 0; y < m_mapData.Height; y++)
                if (GetCell(x, y) is { } c && c.Zone == zone) LoadCellFromMapData(m_mapData.TileAt(layerID, x, y), x, y, layerID, reload);
    }

    public void ReloadBoardByZone(int zone, bool reload)
    {
        ReloadBoardLayerFromData(MapTileLayerID.Death, zone, reload);
        GatherEggDataFromMapEntitiesLayer();
        ReloadBoardLayerFromData(MapTileLayerID.Entities, zone, reload);
        SetAllCellDirectionalLinks();
        InitOutterRingDeadCells();
        _initialHealedCellCount = GetHealedCellCount();
    }

    // ---- Clearing a zone ----

    /// <summary>
    /// Heals the zone's dead land, sells what stands on it and its off-grid objects, then waits for the sold objects
    /// to leave. The wait starts over at most <see cref="k_maxZoneClearRestarts"/> times; after that whatever is
    /// still there is taken off by force and reported, and the callback runs.
    /// </summary>
    public Routine ClearZoneCellForZoneId(int zoneId, Action? callback) => StartRoutine(ClearZone(zoneId, callback));

    private IEnumerator ClearZone(int zoneId, Action? callback)
    {
        for (int attempt = 0; ; attempt++)
        {
            bool backTrack = IsBackTrack;
            bool InRange(int z) => backTrack ? z == zoneId : z <= zoneId;
            var noted = new List<Cell>();
            try
            {
                foreach (var dead in DeadCells.Where(c => c.Zone == zoneId).ToList()) dead.DeathComponent?.RemoveAllDeathComponents();
                foreach (var cell in LivingCells.Where(c => InRange(c.Zone) && c.Zone > 0 && c.Occupant is { m_metaCell: not null }).ToList())
                {
                    cell.Unhighlight();
                    ZoneHooks.TrySell(cell.Occupant!);
                    noted.Add(cell);
                }
                ZoneHooks.ClearOffGridObjects(this, zoneId, backTrack);
            }
            catch (Exception e)
            {
                EngineLog.Error("Clearing the cells of zone " + zoneId + " failed: " + e);
            }
            int waits = 0;
            while (noted.Any(c => c.IsAlive() && c.Occupied) && waits < k_zoneClearWaitsBeforeRestart)
            {
                waits++;
                yield return WaitForEndOfFrame.Instance;
            }
            if (!noted.Any(c => c.IsAlive() && c.Occupied)) break;
            if (attempt + 1 >= k_maxZoneClearRestarts)
            {
                var left = noted.Where(c => c.IsAlive() && c.Occupied).ToList();
                GuiManager.ErrorMessage("Clearing zone " + zoneId + " gave up waiting after " + k_maxZoneClearRestarts + " tries; " + left.Count + " objects are taken off by force.");
                foreach (var c in left)
                    if (c.Occupant is { } o)
                    {
                        if (o.m_metaCell is { HasCell: true } m) foreach (var mc in m.AllCells()) if (mc.Occupant == o) mc.ClearOccupant();
                        if (c.Occupant == o) c.ClearOccupant();
                        ZoneHooks.DestroyImmediate(o);
                    }
                break;
            }
        }
        if (!Game.InAnEventArea) ZoneHooks.CheckAndKeepThemeMonsterExist(this);
        callback?.Invoke();
    }

    // ---- Fog over a zone ----

    private List<Cell> CellsOfZoneInGrid(int zoneId)
    {
        var list = new List<Cell>();
        for (int x = 0; x < m_cells.Length; x++)
            for (int y = 0; y < m_cells[x].Length; y++)
                if (m_cells[x][y] is { } c && c.Zone == zoneId) list.Add(c);
        return list;
    }

    /// <summary>The covers created by <see cref="FirstZone_CoverFog"/>: the zone and the world points of its cells.</summary>
    public readonly List<(int Zone, List<float> Xs, List<float> Ys)> CoverFogsCreated = new();

    public Routine? FirstZone_CoverFog(int zoneId, bool isFog, LevelData levelData)
    {
        var cells = CellsOfZoneInGrid(zoneId);
        if (isFog)
        {
            var xs = new List<float>();
            var ys = new List<float>();
            foreach (var c in cells)
            {
                if (c.isFog) return null;
                c.FogCell(true);
                xs.Add(c.X);
                ys.Add(c.Y);
            }
            ZoneHooks.DestroyMonstersInZone(this, true, levelData);
            CoverFogsCreated.Add((zoneId, xs, ys));
            m_fogMap?.CreateCoverFogAtIndex(xs, ys);
            return null;
        }
        levelData.IsUnlockCompleted = true;
        LockStates.AllObjLocked = true;
        m_holdsObjectLock = true;
        return StartRoutine(UnlockFogInBack(cells, false, levelData, zoneId));
    }

    /// <summary>Uncovers the cells one by one; the object lock is released however the routine ends.</summary>
    public IEnumerator UnlockFogInBack(List<Cell> totalCells, bool isFog, LevelData levelData, int zoneId)
    {
        _ = zoneId;
        bool finished = false;
        try
        {
            foreach (var c in totalCells)
            {
                if (!c.IsAlive()) continue;
                c.FogCell(isFog);
                LifeParticleEffects.Spawn(LifeParticleEffects.RestoredParticles, new Vector3(c.X, c.Y, 0), 1);
                yield return new WaitForSeconds(k_uncoverStepSeconds);
            }
            finished = true;
        }
        finally
        {
            levelData.IsUnlockCompleted = false;
            LockStates.AllObjLocked = false;
            m_holdsObjectLock = false;
            if (finished)
            {
                if (Game.CurrentLevel is { } level) level.m_completeZoneStateID = CompleteZoneStateID.UnlockNext;
                ZoneHooks.DestroyMonstersInZone(this, false, levelData);
            }
        }
    }

    /// <summary>An uncovering holds the object lock; a scene switch mid-way must not leave the player's input locked.</summary>
    private bool m_holdsObjectLock;

    protected override void OnDestroy()
    {
        if (m_holdsObjectLock) LockStates.AllObjLocked = false;
        m_holdsObjectLock = false;
        base.OnDestroy();
    }

    // ---- Frozen zones ----

    /// <summary>The frozen-area covers created: the zone, its fog group and the world points of its cells.</summary>
    public readonly List<(int Zone, FogGroupID Group, List<float> Xs, List<float> Ys)> FrozeAreasCreated = new();

    public void FrozenZone_BackTrack(int zoneId, bool isFrozen, LevelData levelData)
    {
        var cells = AllCells.Where(c => c.Zone == zoneId).Concat(CanNotUseCell.Where(c => c.Zone == zoneId)).ToList();
        if (isFrozen)
        {
            var xs = new List<float>();
            var ys = new List<float>();
            foreach (var c in cells)
            {
                if (c.isFrozen) return;
                c.FrozenCell(true);
                xs.Add(c.X);
                ys.Add(c.Y);
            }
            ZoneHooks.DestroyMonstersInZone(this, true, levelData);
            FrozeAreasCreated.Add((zoneId, ZoneFogGroup(zoneId), xs, ys));
            m_fogMap?.CreateFrozeObjAtIndex(zoneId, xs, ys, ZoneFogGroup(zoneId));
            return;
        }
        foreach (var c in cells)
        {
            c.FrozenCell(false);
            if (FrozeCells.TryGetValue(zoneId, out var list)) list.Remove(c);
        }
        ZoneHooks.DestroyMonstersInZone(this, false, levelData);
    }

    private FogGroupID ZoneFogGroup(int zoneId)
    {
        var children = Game.CurrentLevel?.Data.ChapterChildren ?? m_ownerLevel?.Data.ChapterChildren;
        if (children is null || zoneId < 1 || zoneId > children.Count)
        {
            if (children is { Count: > 0 }) GuiManager.ErrorMessage("Zone " + zoneId + " has no row among the chapter's " + children.Count + " zones.");
            return FogGroupID.NONE;
        }
        return children[zoneId - 1].fogID;
    }

    /// <summary>Creates the covers of the frozen zones, in the order the zones were first filed.</summary>
    public void CreateAllFroze()
    {
        foreach (var (zone, cells) in FrozeCells)
        {
            FrozeAreasCreated.Add((zone, ZoneFogGroup(zone), cells.Select(c => c.X).ToList(), cells.Select(c => c.Y).ToList()));
            m_fogMap?.CreateFrozeObjAtIndex(zone, cells.Select(c => c.X), cells.Select(c => c.Y), ZoneFogGroup(zone));
        }
    }

    // ---- Cells created when fog clears ----

    public void LoadCellDuringGameplay_Unfogged(int x, int y, bool loadGround)
    {
        if (!InBounds(x, y)) return;
        if (loadGround)
        {
            if (GetCell(x, y) is null) LoadCellFromMapData(x, y, MapTileLayerID.Ground);
            if (GetCell(x, y) is not null) LoadCellFromMapData(x, y, MapTileLayerID.Death);
            return;
        }
        if (GetCell(x, y) is null) return;
        LoadCellFromMapData(x, y, MapTileLayerID.Entities);
        LoadCellFromMapData(x, y, MapTileLayerID.Zone);
        SetCellDirectionalLinks_PlusNeighbors(x, y);
        ObjectAnim.PlayCellAppears(x, y);
    }

    public void SetCellDirectionalLinks_PlusNeighbors(int x, int y)
    {
        SetCellDirectionalLinks(x, y);
        foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
            if (GetCell(nx, ny) is { } n)
            {
                SetCellDirectionalLinks(nx, ny);
                n.UpdateNeighBor = true;
                n.InitWallsAndTufts();
            }
    }

    /// <summary>The other squares an object of the map's Entities layer covers with its anchor at (x, y); none for one-square objects.</summary>
    public List<IntCoordinate2D>? Fog_PreLoadCellEntity_GetDependentCellCoords(int x, int y)
    {
        var tile = m_mapData?.TileAt(MapTileLayerID.Entities, x, y);
        if (tile is null || string.IsNullOrEmpty(tile.BlueprintName)) return null;
        if (!MatchObjectDefinition.Definitions.TryGetValue(tile.BlueprintName, out var def) || def is null) return null;
        if (!def.RequiresCellPlacement || def.AreaInTiles <= 1) return null;
        var list = new List<IntCoordinate2D>();
        for (int i = 0; i < def.WidthInTiles; i++)
            for (int j = 0; j < def.HeightInTiles; j++)
            {
                if (x + i >= m_widthInCells || y + j >= m_heightInCells)
                {
                    GuiManager.ErrorMessage("It appears that a multitile object is extending beyond the board. Obj: " + def.BlueprintName + ", at (" + x + ", " + y + ")");
                    return null;
                }
                if (i != 0 || j != 0) list.Add(new IntCoordinate2D(x + i, y + j));
            }
        return list;
    }

    public void AdditivelyAddBoardLayerFromData(MapTileLayerID layerID, MapData mapData)
    {
        for (int x = 0; x < mapData.Width && x < m_widthInCells; x++)
            for (int y = 0; y < mapData.Height && y < m_heightInCells; y++)
                if (Fog_ShouldLoadCell(layerID, x, y)) LoadCellFromMapData(mapData.TileAt(layerID, x, y), x, y, layerID, false);
    }
}
