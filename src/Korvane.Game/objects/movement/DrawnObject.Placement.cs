namespace Zarvo.Korvane;

/// <summary>
/// Taking and leaving footprints: the small part of dropping and pushing that movement and creation need. The drag
/// and push feature builds the rest (pushing occupants aside, overlaps for merges) on these.
/// </summary>
public partial class DrawnObject
{
    public const GameActionTypeID k_ActionCreate = (GameActionTypeID)1;
    public const GameActionTypeID k_ActionDieFromTimeout = (GameActionTypeID)5;

    /// <summary>Stands in the footprint: leaves the old one, sets itself as the occupant of every cell.</summary>
    public void OccupyMetaCell(MetaCell meta) => OccupyMetaCell(meta, false);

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
