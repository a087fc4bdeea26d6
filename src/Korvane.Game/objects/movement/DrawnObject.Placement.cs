namespace Zarvo.Korvane;

/// <summary>
/// Taking and leaving footprints: the small part of dropping and pushing that movement and creation need. The drag
/// and push feature builds the rest (pushing occupants aside, overlaps for merges) on these.
/// </summary>
public partial class DrawnObject
{

    /// <summary>The cells each large object made unwalkable, so they are given back exactly when it moves or dies.</summary>
    public static readonly Dictionary<DrawnObject, List<Cell>> nonWalkableGridForLargeItems = new();

    /// <summary>
    /// Stands in the footprint: leaves the old one, sets itself as the occupant of every cell, and moves the
    /// unwalkable cells of a large object along with it.
    /// </summary>
    public void OccupyMetaCell(MetaCell meta)
    {
        RemoveNonWalkableParcelData();
        OccupyMetaCell(meta, false);
        AddNonWalkableParcelData();
    }

    /// <summary>
    /// A footprint wider than one cell blocks walking on every column but its first, so creatures walk up to the
    /// object's front edge and never through it. Landmarks, plinths and dead objects block nothing.
    /// </summary>
    public void AddNonWalkableParcelData()
    {
        if (IsLandmarkBuilding || Dead || BlueprintName.Contains("DailyChestPlinth_Root", StringComparison.Ordinal)) return;
        if (m_metaCell is not { HasCell: true } meta || meta.m_widthInCells <= 1) return;
        RemoveNonWalkableParcelData();
        var cells = new List<Cell>();
        for (int i = 1; i < meta.m_widthInCells; i++)
            for (int j = 0; j < meta.m_heightInCells; j++)
            {
                var cell = meta.Cells![i][j];
                // A cell its ground already blocks is not ours to give back later.
                if (!cell.IsWalkable) continue;
                cell.IsWalkable = false;
                cells.Add(cell);
            }
        RefreshNeighbours(cells);
        nonWalkableGridForLargeItems[this] = cells;
    }

    public void RemoveNonWalkableParcelData()
    {
        if (!nonWalkableGridForLargeItems.Remove(this, out var cells)) return;
        foreach (var cell in cells) cell.IsWalkable = true;
        RefreshNeighbours(cells);
    }

    private static void RefreshNeighbours(List<Cell> cells)
    {
        foreach (var cell in cells)
        {
            cell.UpdateNeighBor = true;
            if (cell.m_left is { } l) l.UpdateNeighBor = true;
            if (cell.m_right is { } r) r.UpdateNeighBor = true;
            if (cell.m_up is { } u) u.UpdateNeighBor = true;
            if (cell.m_down is { } d) d.UpdateNeighBor = true;
        }
    }

    /// <summary>Stands in the footprint, in the overlapping slot (on top of the objects it will merge with) when asked.</summary>
    public void OccupyMetaCell(MetaCell meta, bool useOverlappingSlot)
    {
        if (meta is null)
        {
            GuiManager.ErrorMessage("In OccupyMetaCell newMetaCell was null.");
            return;
        }
        if (m_metaCell is { } same && Equals(same, meta) && (useOverlappingSlot ? meta.IsOverlapObject(this) : meta.IsFullyOccupiedBy(this, false)))
        {
            m_targetMetaCell = meta;
            return;
        }
        if (m_metaCell is not null) VacateMetaCell();
        m_metaCell = meta;
        m_targetMetaCell = meta;
        if (useOverlappingSlot) meta.SetOverlapOccupant(this);
        else if (!meta.IsFullyOccupiedBy(this, false)) meta.SetOccupant(this);
    }

    // A footprint of this object's size laid nowhere yet, made with a piece kept in a place's reserve: the free spot a
    // creature finds to set it down on is laid into it, not made in that frame.
    private MetaCell? m_spareFootprint;

    /// <summary>Gives the object an unlaid footprint of its size for the first spot it is set down on.</summary>
    internal void MakeSpareFootprintAhead()
    {
        if (!RequiresCellPlacement || Definition is not { } def) return;
        m_spareFootprint ??= MetaCell.Unlaid(Math.Max(1, def.WidthInTiles), Math.Max(1, def.HeightInTiles));
    }

    /// <summary>
    /// The object's own unlaid footprint, for a search to lay the spot it chooses into (only this object's spot ever
    /// holds it), or null once it was laid.
    /// </summary>
    internal MetaCell? SpareFootprint
    {
        get
        {
            if (m_spareFootprint is { HasCell: true }) m_spareFootprint = null;
            return m_spareFootprint;
        }
    }

    public void VacateMetaCell()
    {
        if (m_metaCell is not { } meta) return;
        m_metaCell = null;
        if (meta.HasCell) meta.Vacate(this);
    }

    /// <summary>Takes the target footprint when each of its cells accepts the object.</summary>
    public bool TryOccupyTargetCell()
    {
        if (m_targetMetaCell is not { HasCell: true } target) return false;
        if (m_metaCell is { } cur && Equals(cur, target) && target.IsFullyOccupiedBy(this, false)) return true;
        if (!target.CanBeOccupiedBy(this)) return false;
        OccupyMetaCell(target);
        return true;
    }

    /// <summary>The target was taken: go back to the object's own cells, or to the nearest free footprint.</summary>
    public void InvalidPlacementDrop()
    {
        if (m_metaCell is { HasCell: true } home && home.IsFullyOccupiedBy(this, false))
        {
            m_targetMetaCell = home;
            SetMatchState(MatchStateID.SwoopingToCell);
            return;
        }
        var free = DrawnObject.CurrentBoard is { } board ? Globals.FindFreeMetaCellNear(board, Position2D, WidthInTiles, HeightInTiles, true) : null;
        if (free is null)
        {
            SetMatchState(MatchStateID.Idle);
            return;
        }
        OccupyMetaCell(free);
        SetMatchState(MatchStateID.SwoopingToCell);
    }
}
