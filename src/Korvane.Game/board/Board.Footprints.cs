using System.Numerics;

namespace Zarvo.Korvane;

/// <summary>How loudly a footprint off the board or over a hole is reported.</summary>
public enum OOBErrorTypeID { SuppressErrors = 0, ShowIfLowerLeftAnchorIsOOB = 1, ShowIfAnyOOB = 2, ShowIfOverNullCell = 3 }

public enum CellAdjacencySearchTypeID { PreferAdjacent = 0, AllowAll = 1 }

/// <summary>Footprint (meta-cell) queries: rectangles centred on a point, free rectangles near a point, rectangles by occupant.</summary>
public partial class Board
{
    public bool WouldMetaCellBeOutOfBounds_OrOverNullCell(int boardX, int boardY, int metaCellWidth, int metaCellHeight, OOBErrorTypeID errorType)
    {
        if (!InBounds(boardX, boardY))
        {
            if (errorType is OOBErrorTypeID.ShowIfLowerLeftAnchorIsOOB or OOBErrorTypeID.ShowIfAnyOOB)
                GuiManager.ErrorMessage("MetaCell would be out of bounds: [" + boardX + ", " + boardY + "]   :(");
            return true;
        }
        if (!InBounds(boardX + metaCellWidth - 1, boardY + metaCellHeight - 1))
        {
            if (errorType == OOBErrorTypeID.ShowIfAnyOOB)
                GuiManager.ErrorMessage("MetaCell would extend over the edge of the board. Lower left of MetaCell cell: [" + boardX + ", " + boardY + "] with dimensions " + metaCellWidth + " x " + metaCellHeight);
            return true;
        }
        return WouldMetaCellBeOverNullCell(boardX, boardY, metaCellWidth, metaCellHeight, errorType is OOBErrorTypeID.ShowIfAnyOOB or OOBErrorTypeID.ShowIfOverNullCell);
    }

    public bool WouldMetaCellBeOverNullCell(int boardX, int boardY, int metaCellWidth, int metaCellHeight, bool errorIfNull)
    {
        for (int x = boardX; x < boardX + metaCellWidth; x++)
            for (int y = boardY; y < boardY + metaCellHeight; y++)
                if (GetCell(x, y) is null)
                {
                    if (errorIfNull) GuiManager.ErrorMessage("MetaCell would be over a null cell inside the board at: [" + x + ", " + y + "]   :(");
                    return true;
                }
        return false;
    }

    public MetaCell? GetMetaCell(int x, int y, int metaWidth, int metaHeight, OOBErrorTypeID errorType) =>
        metaWidth < 1 || metaHeight < 1 || WouldMetaCellBeOutOfBounds_OrOverNullCell(x, y, metaWidth, metaHeight, errorType) ? null : new MetaCell(x, y, metaWidth, metaHeight);

    public MetaCell? GetMetaCell_WithLowerLeftIndex(int x, int y, int metaWidth, int metaHeight, OOBErrorTypeID errorType) =>
        GetMetaCell(x, y, metaWidth, metaHeight, errorType);

    /// <summary>
    /// The lower-left index of a footprint of d cells centred on a grid coordinate: an odd footprint has the point in
    /// its middle cell, an even one has the grid line nearest to the point as its middle line.
    /// </summary>
    public static int GetLowerLeftMetaCellCornerIndex(float metaCellCenterCoordinate, int dimensionSizeInCells)
    {
        int d = dimensionSizeInCells;
        if (d % 2 == 1) return (int)(metaCellCenterCoordinate - (d - 1) / 2);
        float c = metaCellCenterCoordinate - (d - 2) / 2;
        float fraction = MathF.Abs(c) - MathF.Floor(MathF.Abs(c));
        return (int)c - (fraction > 0.5f ? 0 : 1);
    }

    public MetaCell? GetMetaCell_CenteredOn(float worldX, float worldY, int metaWidth, int metaHeight, bool errorIfOverNullCell)
    {
        if (metaWidth < 1 || metaHeight < 1 || metaWidth > m_widthInCells || metaHeight > m_heightInCells)
        {
            GuiManager.ErrorMessage("A footprint of " + metaWidth + " x " + metaHeight + " does not fit on a board of " + m_widthInCells + " x " + m_heightInCells + ".");
            return null;
        }
        var g = MapWorldToGrid(new Vector2(worldX, worldY));
        if (!float.IsFinite(g.X) || !float.IsFinite(g.Y)) return null;
        int x = GetLowerLeftMetaCellCornerIndex(g.X, metaWidth), y = GetLowerLeftMetaCellCornerIndex(g.Y, metaHeight);
        if (x < 0) x = 0; else if (x + metaWidth > m_widthInCells) x = m_widthInCells - metaWidth;
        if (y < 0) y = 0; else if (y + metaHeight > m_heightInCells) y = m_heightInCells - metaHeight;
        if (!WouldMetaCellBeOverNullCell(x, y, metaWidth, metaHeight, false)) return new MetaCell(x, y, metaWidth, metaHeight);
        if (errorIfOverNullCell)
            ErrorReporting.RecordLog("Tried to get a centered MetaCell centered at (" + worldX + ", " + worldY + ") but it was over a null cell.");
        return GetMetaCellNear(1, 1, true, -1, metaWidth, metaHeight, CellProximitySearchTypeID.PreferCloser,
            MapGridToWorld(x + 0.5f, y + 0.5f), CellAdjacencySearchTypeID.AllowAll, true, true, true);
    }

    public MetaCell? GetMetaCell_CenteredOn(float worldX, float worldY, DrawnObject forObject, bool errorIfOverNullCell) =>
        GetMetaCell_CenteredOn(worldX, worldY, forObject.WidthInTiles, forObject.HeightInTiles, errorIfOverNullCell);

    public MetaCell? GetClosestMetaCellToScreenCenter(Vector2 screenCenterInWorld) =>
        GetMetaCell_CenteredOn(screenCenterInWorld.X, screenCenterInWorld.Y, 1, 1, false);

    public MetaCell? GetMetaCellNear(int innerCellWidth, int innerCellHeight, bool allowOverlapOfCenter, int maxSearchCellRadius, int metaWidth, int metaHeight,
        CellProximitySearchTypeID searchType, Vector2 lowerLeftCellSearchAnchorWorld, CellAdjacencySearchTypeID adjacencyPreference,
        bool allowDeadCells, bool allowOccupiedCells, bool allowStickyCells, MetaCell? into = null)
    {
        // The footprints are made of the board's own cells; on a board that is not the current one (a footprint is
        // always laid on the current board) the search goes the long way, with its footprints made as it goes.
        if (!ReferenceEquals(Instance, this))
            return GetMetaCellNearByRings(innerCellWidth, innerCellHeight, allowOverlapOfCenter, maxSearchCellRadius, metaWidth, metaHeight, searchType,
                lowerLeftCellSearchAnchorWorld, adjacencyPreference, allowDeadCells, allowOccupiedCells, allowStickyCells);

        var anchor = SearchAnchor(ref innerCellWidth, ref innerCellHeight, ref maxSearchCellRadius, lowerLeftCellSearchAnchorWorld);
        if (anchor is null) return null;
        // The rings' footprints that pass are kept as lower-left corners, in the rings' order, and only the one chosen
        // is made: a creature looks for a spot at every drop, and a footprint made for each one looked at was the
        // garbage of those frames. The choice is the same as among the footprints made.
        var found = m_nearFound;
        found.Clear();
        for (int r = 0; r <= maxSearchCellRadius; r++)
        {
            var ring = m_nearRing;
            ring.Clear();
            FootprintRing(ring, anchor, innerCellWidth, innerCellHeight, allowOverlapOfCenter, r, metaWidth, metaHeight, allowOccupiedCells, allowDeadCells, allowStickyCells);
            if (ring.Count == 0) continue;
            if (searchType == CellProximitySearchTypeID.RandomFromAll) found.AddRange(ring);
            else if (searchType == CellProximitySearchTypeID.PreferCloser) { found.Clear(); found.AddRange(ring); break; }
            else GuiManager.ErrorMessage("In Board::GetEmptyMetaCellNear(), encountered an unhandled search type: " + searchType);
        }
        if (adjacencyPreference == CellAdjacencySearchTypeID.PreferAdjacent && found.Count > 0
            && !WouldMetaCellBeOutOfBounds_OrOverNullCell(anchor.XIndex, anchor.YIndex, innerCellWidth, innerCellHeight, OOBErrorTypeID.SuppressErrors))
        {
            var adjacent = m_nearAdjacent;
            adjacent.Clear();
            foreach (var (x, y) in found)
                if (SharesXorYOverlap(x, y, metaWidth, metaHeight, anchor.XIndex, anchor.YIndex, innerCellWidth, innerCellHeight)) adjacent.Add((x, y));
            if (adjacent.Count > 0) { found.Clear(); found.AddRange(adjacent); }
        }
        if (found.Count == 0) return null;
        var (px, py) = found[Globals.RandomInt(0, found.Count - 1)];
        // The caller's own unlaid footprint is laid there when it fits; otherwise one is made.
        if (into is not null && into.CanBeLaidAs(metaWidth, metaHeight))
        {
            into.AlignToCells(px, py, metaWidth, metaHeight);
            return into;
        }
        return new MetaCell(px, py, metaWidth, metaHeight);
    }

    private readonly List<(int X, int Y)> m_nearFound = new(), m_nearRing = new(), m_nearAdjacent = new();

    /// <summary>The lower-left corners of the ring's footprints that meet the requirements, in the ring's order, with no footprint made.</summary>
    private void FootprintRing(List<(int X, int Y)> into, Cell lowerLeftAnchor, int anchorWidth, int anchorHeight, bool allowOverlapOfCenter, int radius,
        int metaWidth, int metaHeight, bool allowOccupiedCells, bool allowDeadCells, bool allowStickyCells)
    {
        if (anchorWidth < 1)
        {
            GuiManager.ErrorMessage("anchorWidth passed in as less than 1. 1 is minimum allowed. If you want to search from the middle, just set radius to 0.");
            anchorWidth = 1;
        }
        if (anchorHeight < 1)
        {
            GuiManager.ErrorMessage("anchorHeight passed in as less than 1. 1 is minimum allowed. If you want to search from the middle, just set radius to 0.");
            anchorHeight = 1;
        }
        int ax = lowerLeftAnchor.XIndex, ay = lowerLeftAnchor.YIndex;
        if (radius <= 0)
        {
            TakeFootprint(into, ax, ay, metaWidth, metaHeight, OOBErrorTypeID.ShowIfLowerLeftAnchorIsOOB, allowOccupiedCells, allowDeadCells, allowStickyCells);
            return;
        }
        int ox = allowOverlapOfCenter ? 0 : 1 - metaWidth, oy = allowOverlapOfCenter ? 0 : 1 - metaHeight;
        int left = ax + ox - radius, right = ax + anchorWidth - 1 + radius, bottom = ay + oy - radius, top = ay + anchorHeight - 1 + radius;
        const OOBErrorTypeID quiet = OOBErrorTypeID.SuppressErrors;
        for (int x = left; x <= right - 1; x++) TakeFootprint(into, x, top, metaWidth, metaHeight, quiet, allowOccupiedCells, allowDeadCells, allowStickyCells);
        for (int y = top; y >= bottom + 1; y--) TakeFootprint(into, right, y, metaWidth, metaHeight, quiet, allowOccupiedCells, allowDeadCells, allowStickyCells);
        for (int x = right; x >= left + 1; x--) TakeFootprint(into, x, bottom, metaWidth, metaHeight, quiet, allowOccupiedCells, allowDeadCells, allowStickyCells);
        for (int y = bottom; y <= top - 1; y++) TakeFootprint(into, left, y, metaWidth, metaHeight, quiet, allowOccupiedCells, allowDeadCells, allowStickyCells);
    }

    // As a footprint made there and asked whether it meets the requirements (MetaCell.MeetsRequirements), by its cells.
    private void TakeFootprint(List<(int X, int Y)> into, int x, int y, int w, int h, OOBErrorTypeID errors, bool allowOccupied, bool allowDead, bool allowSticky)
    {
        if (w < 1 || h < 1 || WouldMetaCellBeOutOfBounds_OrOverNullCell(x, y, w, h, errors)) return;
        if (!(allowOccupied && allowDead && allowSticky))
            for (int i = 0; i < w; i++)
                for (int j = 0; j < h; j++)
                {
                    var c = GetCell(x + i, y + j)!;
                    if (!((allowOccupied || !c.Occupied) && (allowDead || !c.Dead) && (allowSticky || !c.IsSticky)
                        && !c.IsNewKeyHole && c.IsCanOccupied && !c.isFrozen && !c.isFog)) return;
                }
        into.Add((x, y));
    }

    /// <summary>As <see cref="MetaCell.SharesXorYOverlap"/> between two footprints given by their corners and sizes.</summary>
    private static bool SharesXorYOverlap(int x, int y, int w, int h, int ox, int oy, int ow, int oh)
    {
        int bx = x + w - 1, by = y + h - 1, obx = ox + ow - 1, oby = oy + oh - 1;
        if (x == ox || bx == obx || y == oy || by == oby) return true;
        static bool Between(int v, int lo, int hi) => v > lo && v < hi;
        return Between(x, ox, obx) || Between(bx, ox, obx) || Between(y, oy, oby) || Between(by, oy, oby);
    }

    /// <summary>
    /// A near search's anchor cell, its inner size at least one cell each way (a smaller one is reported) and its radius
    /// the distance to the board's farthest edge when none is given.
    /// </summary>
    private Cell? SearchAnchor(ref int innerCellWidth, ref int innerCellHeight, ref int maxSearchCellRadius, Vector2 lowerLeftCellSearchAnchorWorld)
    {
        if (innerCellWidth < 1)
        {
            GuiManager.ErrorMessage("innerCellWidth passed in as less than 1. 1 is minimum allowed. If you want to search from the middle, just set radius to 0.");
            innerCellWidth = 1;
        }
        if (innerCellHeight < 1)
        {
            GuiManager.ErrorMessage("innerCellHeight passed in as less than 1. 1 is minimum allowed. If you want to search from the middle, just set radius to 0.");
            innerCellHeight = 1;
        }
        var anchor = GetCellNear(lowerLeftCellSearchAnchorWorld);
        if (anchor is not null && maxSearchCellRadius < 0) maxSearchCellRadius = MaxCellCountToEdgeOfBoardFrom(anchor);
        return anchor;
    }

    /// <summary>The search as it goes through <see cref="GetMetaCellRing(Cell, int, int, bool, int, int, int, bool, bool, bool)"/>, each footprint made.</summary>
    internal MetaCell? GetMetaCellNearByRings(int innerCellWidth, int innerCellHeight, bool allowOverlapOfCenter, int maxSearchCellRadius, int metaWidth, int metaHeight,
        CellProximitySearchTypeID searchType, Vector2 lowerLeftCellSearchAnchorWorld, CellAdjacencySearchTypeID adjacencyPreference,
        bool allowDeadCells, bool allowOccupiedCells, bool allowStickyCells)
    {
        var anchor = SearchAnchor(ref innerCellWidth, ref innerCellHeight, ref maxSearchCellRadius, lowerLeftCellSearchAnchorWorld);
        if (anchor is null) return null;
        var result = new List<MetaCell>();
        for (int r = 0; r <= maxSearchCellRadius; r++)
        {
            var ring = GetMetaCellRing(anchor, innerCellWidth, innerCellHeight, allowOverlapOfCenter, r, metaWidth, metaHeight, allowOccupiedCells, allowDeadCells, allowStickyCells);
            if (ring.Count == 0) continue;
            if (searchType == CellProximitySearchTypeID.RandomFromAll) result.AddRange(ring);
            else if (searchType == CellProximitySearchTypeID.PreferCloser) { result = ring; break; }
            else GuiManager.ErrorMessage("In Board::GetEmptyMetaCellNear(), encountered an unhandled search type: " + searchType);
        }
        if (adjacencyPreference == CellAdjacencySearchTypeID.PreferAdjacent && result.Count > 0
            && GetMetaCell(anchor.XIndex, anchor.YIndex, innerCellWidth, innerCellHeight, OOBErrorTypeID.SuppressErrors) is { } compare)
        {
            var adjacent = GetListWithRemovedNonAdjacentCells(result, compare);
            if (adjacent.Count > 0) result = adjacent;
        }
        return Globals.RandomElement(result);
    }

    public MetaCell? GetEmptyMetaCellNear(int innerCellWidth, int innerCellHeight, bool allowOverlapOfCenter, int maxSearchCellRadius, int metaWidth, int metaHeight,
        CellProximitySearchTypeID searchType, Vector2 lowerLeftCellSearchAnchorWorld, CellAdjacencySearchTypeID adjacencyPreference, bool allowDeadCells, bool allowStickyCells,
        MetaCell? into = null) =>
        GetMetaCellNear(innerCellWidth, innerCellHeight, allowOverlapOfCenter, maxSearchCellRadius, metaWidth, metaHeight, searchType,
            lowerLeftCellSearchAnchorWorld, adjacencyPreference, allowDeadCells, false, allowStickyCells, into);

    /// <summary>
    /// The free footprint of the size nearest to <paramref name="searchAround"/>: a new one, or <paramref name="into"/>
    /// laid there when the caller gives an unlaid footprint of its own that fits (<see cref="MetaCell.Unlaid"/>).
    /// </summary>
    public MetaCell? GetEmptyMetaCellNear(MetaCell searchAround, bool allowOverlapOfCenter, int searchCellRadius, int metaWidth, int metaHeight,
        CellProximitySearchTypeID searchType, CellAdjacencySearchTypeID adjacencyPreference, bool allowDeadCells, bool allowStickyCells, MetaCell? into = null)
    {
        if (!searchAround.HasCell) return null;
        return GetMetaCellNear(searchAround.m_widthInCells, searchAround.m_heightInCells, allowOverlapOfCenter, searchCellRadius, metaWidth, metaHeight,
            searchType, searchAround.Anchor.Center, adjacencyPreference, allowDeadCells, false, allowStickyCells, into);
    }

    /// <summary>
    /// The rectangles whose lower-left corners lie on the ring r cells out from the anchor rectangle, clockwise from
    /// the top-left; without overlap the ring is pushed out so that no rectangle covers the anchor.
    /// </summary>
    public List<MetaCell> GetMetaCellRing(Cell lowerLeftAnchor, int anchorWidth, int anchorHeight, bool allowOverlapOfCenter, int radius, int metaWidth, int metaHeight,
        bool allowOccupiedCells, bool allowDeadCells, bool allowStickyCells)
    {
        var corners = new List<(int X, int Y)>();
        FootprintRing(corners, lowerLeftAnchor, anchorWidth, anchorHeight, allowOverlapOfCenter, radius, metaWidth, metaHeight, allowOccupiedCells, allowDeadCells, allowStickyCells);
        var ring = new List<MetaCell>(corners.Count);
        foreach (var (x, y) in corners)
            if (GetMetaCell_WithLowerLeftIndex(x, y, metaWidth, metaHeight, OOBErrorTypeID.SuppressErrors) is { } m) ring.Add(m);
        return ring;
    }

    public List<MetaCell> GetMetaCellRing(MetaCell around, bool allowOverlapOfCenter, int radius, int metaWidth, int metaHeight,
        bool allowOccupiedCells, bool allowDeadCells, bool allowStickyCells) =>
        around.HasCell
            ? GetMetaCellRing(around.Anchor, around.m_widthInCells, around.m_heightInCells, allowOverlapOfCenter, radius, metaWidth, metaHeight, allowOccupiedCells, allowDeadCells, allowStickyCells)
            : new List<MetaCell>();

    public static List<MetaCell> GetListWithRemovedNonAdjacentCells(List<MetaCell> metaCells, MetaCell compareTo) =>
        metaCells.Where(m => m.SharesXorYOverlap(compareTo)).ToList();

    /// <summary>
    /// The footprints of the objects of <paramref name="defToMatch"/>'s kind, each by the cell it is anchored on, living
    /// cells first. The list is the board's own, filled again at each call (a creature asks at every drop): read it
    /// before the next.
    /// </summary>
    public List<MetaCell> GetMetaCellsWithOccupantOfType(MatchObjectDefinition defToMatch, bool allowDeadCells)
    {
        var found = m_occupantsOfType;
        found.Clear();
        AddAnchoredOfKind(LivingCells, defToMatch.BlueprintName, found);
        if (allowDeadCells) AddAnchoredOfKind(DeadCells, defToMatch.BlueprintName, found);
        return found;
    }

    private readonly List<MetaCell> m_occupantsOfType = new();

    private void MakeFootprintRoomAhead(int room)
    {
        foreach (var list in (ReadOnlySpan<List<(int X, int Y)>>)[m_nearFound, m_nearRing, m_nearAdjacent])
            if (list.Capacity < room) list.Capacity = room;
        if (m_occupantsOfType.Capacity < room) m_occupantsOfType.Capacity = room;
        if (m_sameChainFound.Capacity < room) m_sameChainFound.Capacity = room;
        if (m_sameChainCells.Capacity < room) m_sameChainCells.Capacity = room;
    }

    private static void AddAnchoredOfKind(List<Cell> cells, string blueprintName, List<MetaCell> into)
    {
        for (int i = 0; i < cells.Count; i++)
            if (cells[i].Occupant is { m_metaCell: { HasCell: true } m } o && m.Anchor == cells[i] && o.BlueprintName == blueprintName) into.Add(m);
    }

    /// <summary>
    /// The footprints of the objects of <paramref name="chain"/>, living cells first, each by the cell it is anchored
    /// on; with a bias, only those nearest that place in the chain. The list is the board's own, filled again at each
    /// call (a creature asks at drops): read it before the next.
    /// </summary>
    public List<MetaCell> GetMetaCellsWithOccupantOfSameChainAs(string chain, int chainIndexToBiasToward, bool allowDeadCells)
    {
        var found = m_sameChainFound;
        found.Clear();
        AddAnchoredOfChain(LivingCells, chain, found);
        if (allowDeadCells) AddAnchoredOfChain(DeadCells, chain, found);
        var cells = m_sameChainCells;
        cells.Clear();
        int best = int.MaxValue;
        if (chainIndexToBiasToward >= 0)
            foreach (var f in found) best = Math.Min(best, Math.Abs(f.Position - chainIndexToBiasToward));
        foreach (var f in found)
            if (chainIndexToBiasToward < 0 || Math.Abs(f.Position - chainIndexToBiasToward) == best) cells.Add(f.Meta);
        return cells;
    }

    private readonly List<(MetaCell Meta, int Position)> m_sameChainFound = new();
    private readonly List<MetaCell> m_sameChainCells = new();

    private static void AddAnchoredOfChain(List<Cell> cells, string chain, List<(MetaCell Meta, int Position)> into)
    {
        for (int i = 0; i < cells.Count; i++)
            if (cells[i].Occupant is { m_metaCell: { HasCell: true } m } o && m.Anchor == cells[i]
                && MatchObjectDefinition.Definitions.TryGetValue(o.BlueprintName, out var d) && d is { HasChain: true } && d.EnglishChainName == chain)
                into.Add((m, d.ChainPosition));
    }
}
