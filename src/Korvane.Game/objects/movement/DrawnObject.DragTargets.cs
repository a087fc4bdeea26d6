using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Where a dragged object ends up: the target footprint under the finger is taken at once when free, overlapped
/// when its occupants will merge with the object, or marked for pushing; on the drop the occupants are pushed to
/// the nearest free footprint (or into a loot orb), or the object is sent near the drop point or home.
/// </summary>
public partial class DrawnObject
{
    public void StartingDrag() { }

    /// <summary>Only an idle object follows the finger.</summary>
    public bool Dragging_CanBeMovedMOM => _matchState == MatchStateID.Idle || _matchState == MatchStateID.PostSwoopStillSelected;

    public void OnDrag(Vector2 dragDelta)
    {
        _ = dragDelta;
        WakeUp(true);
        if (!RequiresCellPlacement) CheckForMatchPartners_OffGrid();
    }

    public void OnDroppedFromDrag()
    {
        // The drag is over: the red mark of a target that refused the object goes, and a keyhole that refused it
        // says which kind it takes.
        if (m_targetMetaCell is { HasCell: true } refused && refused.AnyRedCells())
        {
            refused.UnhighlightAnyRedCells();
            CloudDungeon.TellWhatFits(this, refused);
        }
        if (RequiresCellPlacement && CurrentBoard is { } board && board.GetCell(Position2D) is null)
        {
            SetMatchState(MatchStateID.SwoopingToCell);
            WakeUp(false);
            m_userDirectedOnGridSwoop = true;
        }
    }

    public void UpdateDragOrClickTargetCell(MetaCell? newTargetCell) => UpdateDragOrClickTargetCell(newTargetCell, false, false, false);
    public void UpdateDragOrClickTargetCell(MetaCell? newTargetCell, bool createGreenArrowFeedback) =>
        UpdateDragOrClickTargetCell(newTargetCell, createGreenArrowFeedback, false, false);

    public void UpdateDragOrClickTargetCell(MetaCell? newTargetCell, bool createGreenArrowFeedback, bool expectCurrentTargetMetaCellToBeNull, bool forceOccupyNewTargetImmediately)
    {
        if (newTargetCell is not { HasCell: true })
        {
            ClearCurrentPushList();
            return;
        }
        if (m_targetMetaCell is { } current)
        {
            if (forceOccupyNewTargetImmediately) OccupyMetaCell(newTargetCell);
            else if (Equals(current, newTargetCell)) return;
        }
        else if (!expectCurrentTargetMetaCellToBeNull) GuiManager.ErrorMessage("Existing target metacell is null in UpdateDragTargetCell()");
        if (m_metaCell is { } own && Equals(own, newTargetCell)) newTargetCell = own;
        oldTarget = m_targetMetaCell;
        m_targetMetaCell = newTargetCell;
        TryAddUncraftableItemTags(oldTarget, newTargetCell);
        RemoveGreenArrow();
        oldTarget?.UnhighlightAnyRedCells();
        ClearMatchPartners();
        SetMatchState(MatchStateID.SwoopingToCell);
        m_userDirectedOnGridSwoop = true;
        WakeUp(false);

        var t = newTargetCell;
        if (t.CanBeOccupiedBy(this))
        {
            TryOccupyTargetCell();
            CheckForMatchPartners();
            if (createGreenArrowFeedback) AddGreenArrow(t.Center);
            ClearCurrentPushList();
            return;
        }
        if (t.CanBeOverlapOccupiedBy(this))
        {
            CheckForMatchPartners();
            if (EnoughMatchPartners(Definition))
            {
                TryOverlapOccupyTargetCell();
                ClearCurrentPushList();
                return;
            }
            if (t.OccupantsCanBePushedOutAndOccupiedBy(this))
            {
                UpdatePushListForNewTargetMetaCell();
                return;
            }
        }
        else if (t.OccupantsCanBePushedOutAndOccupiedBy(this))
        {
            CheckForMatchPartners();
            UpdatePushListForNewTargetMetaCell();
            return;
        }
        else if (TakenByDeliveryTarget(t))
        {
            ClearCurrentPushList();
            return;
        }
        t.HighlightRed_AnyObstructingCells(this);
        ClearCurrentPushList();
    }

    /// <summary>
    /// Over a landmark that still needs this kind, or a living vending machine that takes it, the drop will be
    /// taken in: no red mark. A machine that will not take it says why.
    /// </summary>
    private bool TakenByDeliveryTarget(MetaCell t)
    {
        if (t.LandMarkOccupied() is { } landmark)
            return landmark.Node?.GetComponent<Component_LandMark>() is { } mark && mark.needThisToRepair(KindName);
        if (t.VendingMachineOccupied() is not { } machine) return false;
        if (Component_VendingMachine.NeedThis(Definition?.BlueprintName ?? "") && !machine.Dead) return true;
        TapFeedback.ShowInfoText(machine, machine.Dead ? VendingMachine.DeadTerm : VendingMachine.RefusedTerm, FloatingTextColorID.Red);
        return false;
    }

    public bool TryOverlapOccupyTargetCell()
    {
        if (m_targetMetaCell is not { HasCell: true } target || !target.CanBeOverlapOccupiedBy(this)) return false;
        OccupyMetaCell(target, true);
        return true;
    }

    public bool IsOccupyTargetCell => m_targetMetaCell is { HasCell: true } t && t.CanBeOccupiedBy(this);

    public void OverlapOccupyMetaCell(MetaCell newMetaCell) => OccupyMetaCell(newMetaCell, true);

    // ---------------------------------------------------------------- push list

    public void ClearCurrentPushList()
    {
        for (int i = m_pushList.Count - 1; i >= 0; i--) RemoveFromPushList(i);
    }

    public void UpdatePushListForNewTargetMetaCell()
    {
        if (m_targetMetaCell is not { } target) return;
        var occupants = target.GetOccupants()?.Where(o => o != this).ToList() ?? new List<DrawnObject>();
        for (int i = m_pushList.Count - 1; i >= 0; i--)
            if (!occupants.Contains(m_pushList[i])) RemoveFromPushList(i);
        foreach (var o in occupants)
            if (!m_pushList.Contains(o)) AddToPushList(o, target);
    }

    public void AddToPushList(DrawnObject newPushedObj, MetaCell pushZone)
    {
        m_pushList.Add(newPushedObj);
        ObjectAnim.PlayPushed(newPushedObj, pushZone);
    }

    public void RemoveFromPushList(int atIndex)
    {
        if (atIndex < 0 || atIndex >= m_pushList.Count) return;
        var o = m_pushList[atIndex];
        m_pushList.RemoveAt(atIndex);
        ObjectAnim.StopPushed(o);
    }

    // ---------------------------------------------------------------- drops onto occupied targets

    /// <summary>The drop onto an occupied target: the occupants make room and go to the nearest free footprint.</summary>
    public bool TryOccupyTargetMetaCellByPushingOccupants()
    {
        if (m_targetMetaCell is not { HasCell: true } target || !target.OccupantsCanBePushedOutAndOccupiedBy(this)) return false;
        ClearCurrentPushList();
        var others = (target.GetOccupants() ?? new List<DrawnObject>()).Where(o => o != this).ToList();
        foreach (var o in others)
        {
            if (Equals(o.m_targetMetaCell, o.m_metaCell)) o.m_targetMetaCell = null;
            o.VacateMetaCell();
        }
        UpdateDragOrClickTargetCell(target, false, false, true);
        foreach (var o in others) o.ForcePushHomelessObjectToNewLocationOrOrb(target);
        return true;
    }

    public bool TryOccupyTargetMetaCellByPushingOccupants_OtherwiseInvalidPlacementDrop()
    {
        if (TryOccupyTargetMetaCellByPushingOccupants()) return true;
        InvalidPlacementDrop();
        return false;
    }

    // ---------------------------------------------------------------- tap-tap swap

    /// <summary>
    /// The selected object tapped onto <paramref name="obj"/>: onto an object of its own kind that it merges with
    /// there it moves to merge; otherwise the two change places. True when something was done.
    /// </summary>
    public bool TrySwapObjectWith_OrMatchOverlap(DrawnObject? obj)
    {
        if (obj is null) return false;
        if (obj == this)
        {
            GuiManager.ErrorMessage("Trying to Swap An Object with Itself in TrySwapObjectWith_OrMatchOverlap(): " + this);
            return false;
        }
        if (m_metaCell is not { HasCell: true } || obj.m_metaCell is not { HasCell: true } theirs) return false;
        if (!RequiresCellPlacement || !obj.RequiresCellPlacement || !IsInADraggableState() || !obj.IsInADraggableState()) return false;
        if (Definition is { } def && obj.Definition == def && theirs.CanBeOverlapOccupiedBy(this))
        {
            ClearMatchPartners();
            if (CheckForEnoughMatchPartnersWithRespectToCell(theirs))
            {
                UpdateDragOrClickTargetCell(theirs, true, true, false);
                return true;
            }
            ClearMatchPartners();
        }
        return SwapMetaCellsWith(obj);
    }

    /// <summary>
    /// The two objects change places: this one takes the other's place, the other the nearest free footprint to this
    /// one's old place (a loot orb on a full board). When this one does not fit there, both stay where they were.
    /// </summary>
    public bool SwapMetaCellsWith(DrawnObject obj)
    {
        if (obj == this)
        {
            GuiManager.ErrorMessage("Trying to run SwapMetaCellsWith() on the same object as itself: " + this);
            return false;
        }
        if (CurrentBoard is not { } board || obj.m_metaCell is not { HasCell: true } theirs || m_metaCell is not { HasCell: true } mine) return false;
        ClearCurrentPushList();
        obj.VacateMetaCell();
        VacateMetaCell();
        var here = board.GetEmptyMetaCellNear(theirs, true, 0, mine.m_widthInCells, mine.m_heightInCells,
            CellProximitySearchTypeID.PreferCloser, CellAdjacencySearchTypeID.PreferAdjacent, false, true);
        if (here is null)
        {
            OccupyMetaCell(mine);
            obj.OccupyMetaCell(theirs);
            return false;
        }
        m_targetMetaCell = null;
        UpdateDragOrClickTargetCell(here, true, true, true);
        var there = board.GetEmptyMetaCellNear(mine, true, -1, theirs.m_widthInCells, theirs.m_heightInCells,
            CellProximitySearchTypeID.PreferCloser, CellAdjacencySearchTypeID.PreferAdjacent, false, true);
        if (there is not null)
        {
            obj.m_targetMetaCell = null;
            obj.UpdateDragOrClickTargetCell(there, false, true, true);
        }
        else
        {
            LootOrb.CreateFromInstance(obj, true);
            obj.DestroyDrawnObject(obj.m_deathReason);
        }
        return true;
    }

    /// <summary>A pushed-out object finds the nearest free footprint, or becomes a loot orb on a full board.</summary>
    public void ForcePushHomelessObjectToNewLocationOrOrb(MetaCell nearCell)
    {
        if (m_metaCell is { } still)
        {
            GuiManager.ErrorMessage("Calling ForcePushHomelessObjectToNewLocationOrOrb() on an object that still has a meta cell. That's unexpected.\nObject: " + this + " in cell " + still);
            VacateMetaCell();
        }
        var found = CurrentBoard is { } board ? Globals.FindFreeMetaCellNear(board, nearCell.Center, WidthInTiles, HeightInTiles, true) : null;
        if (found is not null)
        {
            m_targetMetaCell = null;
            UpdateDragOrClickTargetCell(found, false, true, true);
            return;
        }
        LootOrb.CreateFromInstance(this, true);
        DestroyDrawnObject(m_deathReason);
    }
}
