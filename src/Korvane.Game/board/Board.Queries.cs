using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

public enum CellProximitySearchTypeID { RandomFromAll = 0, PreferCloser = 1 }

public enum DeadCellSearchID { Any = 0, NeedsHealing = 1 }

/// <summary>Single-cell queries, the land health counts and the fullness tests.</summary>
public partial class Board
{
    // ---- Cell at a place ----

    public Cell? GetCell(int boardX, int boardY, bool errorOnOutofBounds, bool errorOnInternalNull)
    {
        if (!InBounds(boardX, boardY) || boardX >= m_cells.Length)
        {
            if (errorOnOutofBounds) GuiManager.ErrorMessage("Trying to access Board Cell out of bounds: [" + boardX + ", " + boardY + "]   :(");
            return null;
        }
        var cell = m_cells[boardX][boardY];
        if (cell is null && errorOnInternalNull) GuiManager.ErrorMessage("Trying to access internal null Board Cell at: [" + boardX + ", " + boardY + "]   :(");
        return cell;
    }

    public Cell? GetCell(float worldX, float worldY, bool errorOnOutofBounds, bool errorOnInternalNull)
    {
        var g = MapWorldToGrid(new Vector2(worldX, worldY));
        if (!float.IsFinite(g.X) || !float.IsFinite(g.Y)) return null;
        return GetCell((int)MathF.Floor(g.X), (int)MathF.Floor(g.Y), errorOnOutofBounds, errorOnInternalNull);
    }

    public Cell? GetCell(float worldX, float worldY) => GetCell(new Vector2(worldX, worldY));

    /// <summary>The cell under the point, else the cell whose centre is nearest (the first on a tie).</summary>
    public Cell? GetCellNear(Vector2 point)
    {
        if (GetCell(point) is { } under) return under;
        Cell? best = null;
        float bestDistance = float.MaxValue;
        for (int x = 0; x < m_cells.Length; x++)
            for (int y = 0; y < m_cells[x].Length; y++)
                if (m_cells[x][y] is { } c)
                {
                    float d = Vector2.Distance(c.Center, point);
                    if (d < bestDistance) { bestDistance = d; best = c; }
                }
        if (best is null) GuiManager.ErrorMessage("Ended with a null cell in GetCellNear(), which should be impossible.");
        return best;
    }

    public Cell? GetCellNear(float worldX, float worldY) => GetCellNear(new Vector2(worldX, worldY));

    /// <summary>
    /// A random cell near a point that passes the filters: among all rings up to the radius (RandomFromAll) or
    /// within the nearest ring that has any (PreferCloser). A negative radius reaches the board's edge.
    /// </summary>
    public Cell? GetCellNear(Vector2 nearPosition, int searchCellRadius, CellProximitySearchTypeID searchType, bool allowDeadCells, bool allowOccupied)
    {
        var center = GetCellNear(nearPosition);
        if (center is null) return null;
        if (searchCellRadius < 0) searchCellRadius = MaxCellCountToEdgeOfBoardFrom(center);
        var result = new List<Cell>();
        bool backTrack = Game.CurrentLevel?.Data.IsNewBackTrack ?? false;
        for (int r = 0; r <= searchCellRadius; r++)
        {
            var ring = GetCellRing(center, r);
            if (!allowOccupied) RemoveOccupiedCells(ring);
            if (!allowDeadCells) RemoveDeadCells(ring);
            if (backTrack) RemoveBackTrackCells(ring);
            RemoveNotWalkableCells(ring);
            if (ring.Count == 0) continue;
            if (searchType == CellProximitySearchTypeID.RandomFromAll) result.AddRange(ring);
            else if (searchType == CellProximitySearchTypeID.PreferCloser) return Globals.RandomElement(ring);
            else GuiManager.ErrorMessage("In Board::GetEmptyCell(), encountered an unhandled search type: " + searchType);
        }
        return Globals.RandomElement(result);
    }

    public Cell? GetCellByZoneid(int zoneId) => LivingCells.FirstOrDefault(c => c.Zone == zoneId && c.Occupied);

    // ---- Bounds ----

    public bool InBounds(int xIndex, int yIndex, bool alsoCheckForNullInternalCells) =>
        InBounds(xIndex, yIndex) && (!alsoCheckForNullInternalCells || (xIndex < m_cells.Length && m_cells[xIndex][yIndex] is not null));

    public bool InBounds(float xCellSpace, float yCellSpace, bool alsoCheckForNullInternalCells)
    {
        if (xCellSpace < 0 || yCellSpace < 0 || !float.IsFinite(xCellSpace) || !float.IsFinite(yCellSpace)) return false;
        return InBounds((int)xCellSpace, (int)yCellSpace, alsoCheckForNullInternalCells);
    }

    public bool InBounds_WorldSpace(float worldX, float worldY, bool alsoCheckForNullInternalCells)
    {
        var g = MapWorldToGrid(new Vector2(worldX, worldY));
        return InBounds(g.X, g.Y, alsoCheckForNullInternalCells);
    }

    public bool InBounds_WorldSpace(Vector2 world, bool alsoCheckForNullInternalCells) => InBounds_WorldSpace(world.X, world.Y, alsoCheckForNullInternalCells);

    public bool InWideBounds_WorldSpace(Vector3 world) => m_boundsWideForOffGridObjects.Contains(world);

    public bool OverNullCell(int xIndex, int yIndex) => m_cells[xIndex][yIndex] is null;

    // ---- Random and nearest cells ----

    public Cell? GetRandomLivingCell(bool preferEmpty, int zoneId)
    {
        IEnumerable<Cell> list = preferEmpty && EmptyCells.Count > 0 ? EmptyCells : LivingCells;
        if (zoneId != 0) list = list.Where(c => c.Zone == zoneId);
        return Globals.RandomElement(list.ToList());
    }

    public Cell? GetRandomCell(int zoneId) => Globals.RandomElement((zoneId != 0 ? AllCells.Where(c => c.Zone == zoneId) : AllCells).ToList());

    public Cell? GetRandomEmptyCell() => Globals.RandomElement(EmptyCells);

    public Vector2 GetRandomPointOnInternalGridJoint() =>
        MapGridToWorld(Globals.RandomInt(1, m_widthInCells - 1), Globals.RandomInt(1, m_heightInCells - 1));

    /// <summary>Where a wanderer goes next: a random walkable cell within 3 rings; with none, it stays where it is.</summary>
    /// <summary>Where a wandering creature heads: a random walkable cell within three rings of it, each equally likely.</summary>
    public Vector2 GetWanderCellPos(Vector2 currentPos)
    {
        var centre = GetCellNear(currentPos);
        if (centre is null) return currentPos;
        Cell? pick = null;
        int seen = 0;
        for (int dx = -CellPaths.k_WanderRings; dx <= CellPaths.k_WanderRings; dx++)
            for (int dy = -CellPaths.k_WanderRings; dy <= CellPaths.k_WanderRings; dy++)
            {
                if (GetCell(centre.XIndex + dx, centre.YIndex + dy) is not { IsWalkable: true } c) continue;
                if (Globals.RandomInt(0, seen++) == 0) pick = c;
            }
        return pick?.LeftCenterPoint ?? currentPos;
    }

    public Vector2 GetEmptyWorldPointNear(Vector2 nearPosition, int searchCellRadius, CellProximitySearchTypeID searchType, bool allowDeadCells)
    {
        var cell = GetCellNear(nearPosition, searchCellRadius, searchType, allowDeadCells, false);
        if (cell is null) return nearPosition;
        if (cell.Renderer is not { } r) return cell.Center;
        var b = r.Bounds;
        return new Vector2(Globals.Random(b.Min.X, b.Max.X), Globals.Random(b.Min.Y, b.Max.Y));
    }

    private static Cell? NearestTo(List<Cell> cells, Vector3 target)
    {
        Cell? best = null;
        float bestDistance = float.MaxValue;
        foreach (var c in cells)
        {
            float d = Vector3.Distance(new Vector3(c.X, c.Y, 0), target);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best;
    }

    public Cell? GetNearCameraCell() => CameraManager.Instance is { } cam ? NearestTo(LivingCells, cam.Position) : null;

    public Cell? GetNearTargetCell(Vector3 target) => NearestTo(EmptyLivingCells, target);

    /// <summary>
    /// A cell the player is looking at: of the cells on screen, the free living one nearest the camera, else a random
    /// cell on screen; none when no cell is on screen (or without a camera).
    /// </summary>
    public Cell? GetViewInnerCellAndPriorCloset()
    {
        if (CameraManager.Instance is not { } manager || CameraManager.Camera is not { } camera) return null;
        var inView = new List<Cell>();
        var free = new List<Cell>();
        foreach (var c in AllCells)
        {
            if (!c.IsAlive() || !manager.IsInCameraView(new Vector3(c.X, c.Y, 0))) continue;
            inView.Add(c);
            if (c.EmptyAndAlive) free.Add(c);
        }
        return NearestTo(free, camera.Node.Position) ?? (inView.Count > 0 ? inView[Globals.RandomInt(0, inView.Count - 1)] : null);
    }

    public Vector3 GetCellPosByZoneid(int zoneId) =>
        EmptyCells.FirstOrDefault(c => c.Zone == zoneId) is { } c ? new Vector3(c.LeftCenterPoint, 0) : Vector3.Zero;

    // ---- Dead and healed land ----

    public bool HasDeadCells => DeadCells.Count > 0;

    /// <summary>The dead cells nearest to a point, nearest first, without frozen and fogged ones; none only when no land is dead.</summary>
    public List<Cell>? GetDeadCellsClosestTo(Vector2 searchStart, int numToFind, DeadCellSearchID deadSearchType)
    {
        if (DeadCells.Count == 0) return null;
        var candidates = DeadCells.Where(c => !c.isFrozen && !c.isFog).ToList();
        var found = new List<Cell>();
        while (found.Count < numToFind && candidates.Count > 0)
        {
            Cell? best = null;
            float bestDistance = float.MaxValue;
            foreach (var c in candidates)
            {
                if (deadSearchType == DeadCellSearchID.NeedsHealing && c.DeathComponent is not { NeedsMoreHealing: true }) continue;
                float d = Vector2.DistanceSquared(c.Center, searchStart);
                if (d < bestDistance) { bestDistance = d; best = c; }
            }
            if (best is null) break;
            candidates.Remove(best);
            found.Add(best);
        }
        return found;
    }

    public List<Cell>? GetLivingCellsByBlueprintName(string blueprintName) => ByOccupantName(LivingCells, blueprintName);

    public List<Cell>? GetDeadCellsByBlueprintName(string blueprintName) => ByOccupantName(DeadCells, blueprintName);

    private static List<Cell>? ByOccupantName(List<Cell> cells, string name)
    {
        var list = cells.Where(c => c.Occupant is { } o && o.BlueprintName == name).ToList();
        return list.Count == 0 ? null : list;
    }

    /// <summary>Counts the land: fogged squares (which also count as unhealed where they have ground), dead and living cells.</summary>
    public void SetLandHealthStats(out int unhealed, out int healed, out int fogged)
    {
        unhealed = healed = fogged = 0;
        if (m_mapData is null || m_cells.Length == 0 || !m_mapData.Layers.ContainsKey(MapTileLayerID.Ground)) return;
        for (int x = 0; x < m_cells.Length; x++)
            for (int y = 0; y < m_cells[x].Length; y++)
            {
                if (m_fogMap is { } fog && fog.FoggedAt(x, y))
                {
                    fogged++;
                    if (m_mapData.TileAt(MapTileLayerID.Ground, x, y) is not null) unhealed++;
                }
                else if (m_cells[x][y] is { } c)
                {
                    if (c.Dead) unhealed++;
                    else healed++;
                }
            }
    }

    public int GetHealedCellCount()
    {
        SetLandHealthStats(out _, out var healed, out _);
        return healed;
    }

    public int GetInitialHealedCellCount() => _initialHealedCellCount;

    public bool IsAllLandHealed_ExcludingFoggedPremium()
    {
        if (DeadCells.Count > 0) return false;
        return m_fogMap is null || m_fogMap.FogAreas.Values.All(a => a.IsAnyPremiumType);
    }

    public void LogTotalDeadTilePoints()
    {
        int total = DeadCells.Sum(c => c.DeathComponent?.Level?.HP ?? 0);
        EngineLog.Info("Death Count: " + total);
    }

    public string LevelDyingParticleKey => "levelDyingParticles" + LivingCells.Count;

    /// <summary>The looped effect of a dying board, registered under a key of the number of living cells.</summary>
    public void TryAddLevelDyingVFX()
    {
        if (k_tilesLeftAtWhichToAddLevelDyingVFX < LivingCells.Count) return;
        var at = CentralParticleLocator;
        ParticleManager.AddLoopedParticlesAt(EffectTemplates.LevelIsDying, at.X, at.Y, at.Z, LevelDyingParticleKey);
    }

    public void TryRemoveLevelDyingVFX()
    {
        if (k_tilesLeftAtWhichToAddLevelDyingVFX < LivingCells.Count) return;
        ParticleManager.RemoveLoopedParticlesFrom(EffectTemplates.LevelIsDying, LevelDyingParticleKey, false);
    }

    // ---- Fullness ----

    // The free cells, in the order of the empty living ones, filled again at each query: a creature asks at every
    // choice and every harvest, and a list made each time was the garbage of those frames. Read before the next query.
    private readonly List<Cell> m_freeCandidates = new();

    private static bool IsFreeCandidate(Cell c) => c.IsAlive() && !c.isFog && !c.Fogged && !c.isFrozen && !c.IsNewKeyHole;

    /// <summary>
    /// Room in the board's kept query lists (the free cells, the near search's footprints, the footprints of a kind)
    /// for every living cell, made in a place's load: they grew, a few entries at a time, in play.
    /// </summary>
    public void MakeQueryRoomAhead()
    {
        int room = LivingCells.Count + LivingCells.Count / 8 + 8;
        if (m_freeCandidates.Capacity < room) m_freeCandidates.Capacity = room;
        MakeFootprintRoomAhead(room);
        // And the pointer's pick grid, for the pieces play adds.
        if (ReferenceEquals(Instance, this)) InputManager.PickGrid.MakeRoomAhead(this);
    }

    private List<Cell> FreeCandidates()
    {
        m_freeCandidates.Clear();

        foreach (var c in EmptyLivingCells)
            if (IsFreeCandidate(c)) m_freeCandidates.Add(c);
        return m_freeCandidates;
    }

    public int EmptyLivingCellsCount()
    {
        int n = 0;
        foreach (var c in EmptyLivingCells)
            if (IsFreeCandidate(c)) n++;
        return Game.InAHomeArea ? Math.Max(0, n - k_exclusiveGachaBoxPlotsNumber) : n;
    }

    public bool BoardTooFullFor(string blueprintName, bool isUseExclusiveCell)
    {
        if (!MatchObjectDefinition.Definitions.TryGetValue(blueprintName ?? "", out var def) || def is null)
        {
            GuiManager.ErrorMessage("BoardTooFullFor() was asked about the unknown kind \"" + blueprintName + "\".");
            return true;
        }
        return BoardTooFullFor(def, isUseExclusiveCell);
    }

    public bool BoardTooFullFor(MatchObjectDefinition def, bool isUseExclusiveCell) =>
        BoardTooFullFor(def.RequiresCellPlacement, def.WidthInTiles, def.HeightInTiles, isUseExclusiveCell);

    /// <summary>Whether no free footprint of that size is left, keeping the home camp's reserved plots free.</summary>
    public bool BoardTooFullFor(bool requiresCellPlacement, int w, int h, bool isUseExclusiveCell)
    {
        if (!requiresCellPlacement) return false;
        int reserve = Game.InAHomeArea && !isUseExclusiveCell ? k_exclusiveGachaBoxPlotsNumber : 0;
        var candidates = FreeCandidates();
        if (w <= 1 && h <= 1) return candidates.Count <= reserve;
        if (candidates.Count < w * h + reserve) return true;
        foreach (var c in candidates)
        {
            if (c.XIndex + w > m_widthInCells || c.YIndex + h > m_heightInCells) continue;
            bool fits = true;
            for (int i = 0; i < w && fits; i++)
                for (int j = 0; j < h && fits; j++)
                    fits = GetCell(c.XIndex + i, c.YIndex + j) is { EmptyAndAlive: true, IsCanOccupied: true } s && !(s.IsKeyhole && !s.IsUnlocked);
            if (fits && candidates.Count - w * h >= reserve) return false;
        }
        return true;
    }

    public bool BoardTooFullForBeingToMakeNewObjects() => EmptyLivingCells.Count == 0;

    public bool BoardTooFullForBeingToHarvest() => EmptyLivingCells.Count == 0;

    // ---- Rings ----

    public int MaxCellCountToEdgeOfBoardFrom(Cell start) =>
        Math.Max(Math.Max(start.XIndex, m_widthInCells - start.XIndex), Math.Max(start.YIndex, m_heightInCells - start.YIndex));

    /// <summary>The cells at Chebyshev distance r, clockwise from the top-left corner: top row, right column, bottom row, left column.</summary>
    public List<Cell> GetCellRing(Cell center, int radius)
    {
        var ring = new List<Cell>();
        if (radius <= 0) { ring.Add(center); return ring; }
        int cx = center.XIndex, cy = center.YIndex, r = radius;
        void Take(int x, int y) { if (GetCell(x, y) is { } c) ring.Add(c); }
        for (int x = cx - r; x <= cx + r - 1; x++) Take(x, cy + r);
        for (int y = cy + r; y >= cy - r + 1; y--) Take(cx + r, y);
        for (int x = cx + r; x >= cx - r + 1; x--) Take(x, cy - r);
        for (int y = cy - r; y <= cy + r - 1; y++) Take(cx - r, y);
        return ring;
    }

    public static void RemoveOccupiedCells(List<Cell> cells) => cells.RemoveAll(c => c.Occupied);
    public static void RemoveDeadCells(List<Cell> cells) => cells.RemoveAll(c => c.DeathComponent is not null);
    public static void RemoveBackTrackCells(List<Cell> cells) => cells.RemoveAll(c => c.isFog || c.isFrozen);
    public static void RemoveNotWalkableCells(List<Cell> cells) => cells.RemoveAll(c => !c.IsWalkable);

    /// <summary>Files each off-grid object of a kind under the cell it stands over; each touched cell lists exactly those objects.</summary>
    public void UpdateOffGridMatchLocations(IReadOnlyList<DrawnObject> objectsOfType)
    {
        var touched = new HashSet<Cell>();
        foreach (var o in objectsOfType)
        {
            if (!o.IsAlive()) continue;
            if (GetCell(new Vector2(o.Node.Position.X, o.Node.Position.Y)) is not { } cell) continue;
            if (touched.Add(cell)) cell.ClearOffGridMatchObjects();
            cell.AddOffGridMatchObject(o);
        }
    }
}
