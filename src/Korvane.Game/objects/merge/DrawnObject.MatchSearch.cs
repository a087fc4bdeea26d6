using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Finding merge partners: every object touching the master, directly or through each other, that may merge with
/// it. Each one found is reserved so no other search takes it; the threshold decides whether there are enough.
/// </summary>
public partial class DrawnObject
{
    /// <summary>Developer switch (the developer tools set it): nothing searches or merges.</summary>
    internal static bool DisableMatching { get => DEBUG.DisableMatching; set => DEBUG.DisableMatching = value; }
    private static bool MatchingDisabled => DEBUG.DisableMatching;

    public const string k_HopeFlowerBlueprint = "Hope_Flower_6";

    /// <summary>The kind a wildcard flower stands in for in its current merge.</summary>
    public MatchObjectDefinition? _amightyFlowerOutput;
    public bool IsMatchingOnRavoviduBook;
    public bool m_onTapCostPaid;

    public List<DrawnObject> MatchPartners { get => m_matchPartners; set => m_matchPartners = value ?? new List<DrawnObject>(); }
    public bool IsAmightyFlower => HasCategory(CategoryID.AmightyFlower);
    public bool IsFlowerOfHope => HasCategory(CategoryID.FlowerOfHope);
    public bool IsEggObject => HasCategory(CategoryID.Eggs) || Definition is { IsEgg: true };
    public bool Matchable => Definition is { Matchable: true };
    public static bool InHomeOrEventArea => InHomeArea || Game.InAHomeArea || Game.InAnEventArea;

    /// <summary>A locked object whose gem price was paid at home never merges.</summary>
    public bool WasUnlockedWithGems => InHomeOrEventArea && Definition is { OnTapGemCost: >= 1 } && m_onTapCostPaid;

    // ---------------------------------------------------------------- who may join

    public bool IsValidInputCategoryMatch_FindMatches(DrawnObject other, MatchObjectDefinition? definition)
    {
        if (!other.Verify()) return false;
        if (IsAmightyFlower && other.Definition == definition && !other.IsEggObject && !other.IsFlowerOfHope) return true;
        return InputCategoryAccepts(other);
    }

    public bool IsValidInputCategoryMatch(DrawnObject other)
    {
        if (!other.Verify()) return false;
        if (other.IsAmightyFlower && !other.IsEggObject && !other.IsFlowerOfHope) return true;
        return InputCategoryAccepts(other);
    }

    private bool InputCategoryAccepts(DrawnObject other) =>
        Definition?.MatchRecipe is { HasInputCategory: true } r && other.HasCategory(r.m_inputCategory);

    // ---------------------------------------------------------------- claiming and releasing

    public virtual bool TryClaimForMatch(DrawnObject requesterToIgnore)
    {
        if (requesterToIgnore == this || IsDestroyed) return false;
        if (requesterToIgnore.IsFlowerOfHope && Definition != requesterToIgnore.Definition) return false;
        // A player swoop that is nearly in place is snapped into its cells. Only snapped: its own merge must not
        // start while another search is walking the board.
        if (_matchState == MatchStateID.SwoopingToCell && m_userDirectedOnGridSwoop && SwoopToCell_IsCloseEnoughToForceComplete)
            SwoopToCell_ForceComplete(false);
        if (_matchState is not (MatchStateID.Idle or MatchStateID.ReservedForMatchRecheck)) return false;
        if (WasUnlockedWithGems) return false;
        SetMatchState(MatchStateID.ReservedForMatch);
        WakeUp(false);
        return true;
    }

    public void ReleaseMatchReservation()
    {
        if (_matchState is not (MatchStateID.ReservedForMatch or MatchStateID.ReservedForMatchRecheck or MatchStateID.Death))
            GuiManager.ErrorMessage("Releasing " + this + " from a match reservation, but it wasn't in the reserved state. It was " + _matchState);
        ObjectAnim.StopPotentialMatch(this);
        if (_matchState == MatchStateID.Death) return;
        SetMatchState(MatchStateID.Idle);
        WakeUp(false);
    }

    public void ClearMatchPartners()
    {
        if (m_matchPartners.Count == 0) return;
        foreach (var p in m_matchPartners.ToList())
            if (p.IsAlive()) p.ReleaseMatchReservation();
        if (this.IsAlive()) ObjectAnim.StopPotentialMatch_OnOwner(this);
        m_matchPartners.Clear();
    }

    public void SetStateForOffGridRematchTest()
    {
        SetMatchState(MatchStateID.ReservedForMatchRecheck);
        WakeUp(false);
    }

    // ---------------------------------------------------------------- the walk over cells

    /// <summary>
    /// Depth first from a footprint: its outer neighbours (left of the first column, right of the last, below the
    /// bottom row, above the top row), claiming each occupant that may join and walking on from its footprint.
    /// </summary>
    public static void FindAvailableMatchesFor_Recursive(MetaCell rect, MatchObjectDefinition? definition, List<DrawnObject> partners, DrawnObject requester)
    {
        foreach (var n in OuterNeighbours(rect))
        {
            if (n.Occupant is not { } occ) continue;
            if (occ.Definition != definition && !requester.IsValidInputCategoryMatch_FindMatches(occ, definition)) continue;
            if (!occ.TryClaimForMatch(requester)) continue;
            partners.Add(occ);
            if (occ.m_metaCell is not { HasCell: true } next)
            {
                GuiManager.ErrorMessage("ERROR: Found a match partner through a cell, but the partner's m_metaCell is null: " + occ);
                continue;
            }
            FindAvailableMatchesFor_Recursive(next, definition, partners, requester);
        }
    }

    /// <summary>The same walk without claiming: a set of visited cells keeps it from going round.</summary>
    public static void FindAvailableMatchesFor_Recursive_NoReservation(MetaCell rect, MatchObjectDefinition? definition, List<DrawnObject> partners,
        DrawnObject requester, HashSet<Cell> cellsChecked)
    {
        foreach (var n in OuterNeighbours(rect))
        {
            if (!cellsChecked.Add(n) || n.Occupant is not { } occ || occ == requester || partners.Contains(occ)) continue;
            if (occ.Definition != definition && !requester.IsValidInputCategoryMatch(occ)) continue;
            partners.Add(occ);
            if (occ.m_metaCell is { HasCell: true } next) FindAvailableMatchesFor_Recursive_NoReservation(next, definition, partners, requester, cellsChecked);
        }
    }

    private static IEnumerable<Cell> OuterNeighbours(MetaCell rect)
    {
        foreach (var c in rect.AllCells().ToList())
        {
            int ix = c.XIndex - rect.m_xCellIndexLowerLeft, iy = c.YIndex - rect.m_yCellIndexLowerLeft;
            if (ix == 0 && c.Left is { } l) yield return l;
            if (ix == rect.m_widthInCells - 1 && c.Right is { } r) yield return r;
            if (iy == 0 && c.Down is { } d) yield return d;
            if (iy == rect.m_heightInCells - 1 && c.Up is { } u) yield return u;
        }
    }

    public void CheckForMatchPartnersInCell(MetaCell cellToCheckWithRespectTo, List<DrawnObject> matchPartners) =>
        FindAvailableMatchesFor_Recursive_NoReservation(cellToCheckWithRespectTo, Definition, matchPartners, this, new HashSet<Cell>());

    // ---------------------------------------------------------------- searches

    private bool ChainReactionSearchBlocked => !Game.CampAllowChainReactions && InHomeOrEventArea && ChainReactionDepth > 0;

    public void CheckForMatchPartners_CellBased()
    {
        if (ChainReactionSearchBlocked) return;
        var start = m_targetMetaCell ?? m_metaCell;
        if (start is not { HasCell: true }) return;
        if (Game.CampMergeRequiresOverlapToInitiate && InHomeOrEventArea && ChainReactionDepth < 1)
        {
            if (start.GetOccupants() is not { } occupants) return;
            foreach (var occ in occupants)
            {
                if (occ == this) { Component_Vitr_MatchNumPopup.Hide(); return; }
                if (occ.Definition != Definition && !IsValidInputCategoryMatch_FindMatches(occ, occ.Definition)) return;
            }
        }
        var kind = Definition;
        if (IsAmightyFlower && start.Occupant is { } first && first != this)
        {
            kind = first.Definition;
            _amightyFlowerOutput = kind;
        }
        FindAvailableMatchesFor_Recursive(start, kind, m_matchPartners, this);
        if (m_matchPartners.Count >= 2 && EnoughMatchPartners(Definition)) Component_Vitr_MatchNumPopup.Current?.ShowMatchNum(m_matchPartners.Count + 1, this, m_matchPartners);
    }

    /// <summary>Whether the partners found are enough for a merge (two, or four creatures or eggs where fives are preferred).</summary>
    public bool EnoughMatchPartners(MatchObjectDefinition? definition) => EnoughPartners(m_matchPartners, definition);

    /// <summary>
    /// Whether dropping this object on <paramref name="target"/> would merge it: those it merges with, reached from
    /// there (the one standing there first), are enough; where a merge must begin on one of them (the camp's rule),
    /// one must stand there. Nothing is reserved or shown.
    /// </summary>
    public bool WouldMatchAt(MetaCell target)
    {
        if ((!Matchable || MatchingDisabled) && !IsAmightyFlower || WasUnlockedWithGems || !target.HasCell) return false;
        var partners = new List<DrawnObject>();
        var at = target.Occupant;
        // A wildcard flower merges as the kind it is dropped on, as its drop does (CheckForMatchPartners_CellBased).
        var kind = Definition;
        if (at is not null && at != this)
        {
            if (IsAmightyFlower && at.Definition != Definition)
            {
                if (!IsValidInputCategoryMatch_FindMatches(at, at.Definition)) return false;
                kind = at.Definition;
            }
            else if (at.Definition != Definition && !IsValidInputCategoryMatch(at)) return false;
            partners.Add(at);
        }
        else if (Game.CampMergeRequiresOverlapToInitiate && InHomeOrEventArea && ChainReactionDepth < 1) return false;
        var seen = new HashSet<Cell>(target.AllCells());
        if (m_metaCell is { HasCell: true } own) foreach (var c in own.AllCells()) seen.Add(c);
        FindAvailableMatchesFor_Recursive_NoReservation(target, kind, partners, this, seen);
        if (partners.Count > 0 && partners[0].m_metaCell is { HasCell: true } next) FindAvailableMatchesFor_Recursive_NoReservation(next, kind, partners, this, seen);
        return EnoughPartners(partners, Definition);
    }

    private static bool EnoughPartners(List<DrawnObject> partners, MatchObjectDefinition? definition)
    {
        if (partners.Count == 0) return false;
        var f = partners[0];
        if (f.IsAmightyFlower) return false;
        if (definition is not null && definition.HasCategory(CategoryID.AmightyFlower) && !Game.CampMergeRequiresOverlapToInitiate
            && (f.IsEggObject || f.IsFlowerOfHope)) return false;
        if (!partners.Any(p => p.Matchable)) return false;
        int needed = InHomeOrEventArea && Game.PreferRavoviduMerge5 && (f.HasCategory(CategoryID.Ravovidus) || f.HasCategory(CategoryID.Eggs) || f.IsAMonster) ? 4 : 2;
        return partners.Count >= needed;
    }

    public void CheckForMatchPartners()
    {
        if ((!Matchable || MatchingDisabled) && !IsAmightyFlower) return;
        if (WasUnlockedWithGems) return;
        ClearMatchPartners();
        CheckForMatchPartners_CellBased();
        if (EnoughMatchPartners(Definition)) AddVisualsToPotentialMatchPartners();
        else
        {
            ClearMatchPartners();
            Component_Vitr_MatchNumPopup.Hide();
        }
    }

    public bool CanThisCellMatch()
    {
        if ((!Matchable && KindName != k_HopeFlowerBlueprint) || MatchingDisabled || WasUnlockedWithGems) return false;
        ClearMatchPartners();
        CheckForMatchPartners_CellBased();
        if (EnoughMatchPartners(null)) return true;
        ClearMatchPartners();
        return false;
    }

    public bool CheckForEnoughMatchPartnersWithRespectToCell(MetaCell cellToCheckWithRespectTo)
    {
        FindAvailableMatchesFor_Recursive(cellToCheckWithRespectTo, Definition, m_matchPartners, this);
        return EnoughMatchPartners(null);
    }

    public void AddVisualsToPotentialMatchPartners()
    {
        foreach (var p in m_matchPartners) p.AddVisualsAsAMatchPartner(this, m_targetMetaCell);
        ObjectAnim.PlayPotentialMatch_OnOwner(this);
    }

    public void AddVisualsAsAMatchPartner(DrawnObject master, MetaCell? masterTargetMetaCell) =>
        ObjectAnim.PlayPotentialMatch(master, this, masterTargetMetaCell);

    // ---------------------------------------------------------------- off the grid

    public void CheckForMatchPartners_OffGrid()
    {
        if (!Matchable || MatchingDisabled || ChainReactionSearchBlocked) return;
        var old = m_matchPartners.ToList();
        foreach (var p in old) p.SetStateForOffGridRematchTest();
        m_matchPartners = new List<DrawnObject>();
        CheckForMatchPartners_OffGridSubroutine();
        foreach (var p in old)
            if (!m_matchPartners.Contains(p) && p.IsAlive()) p.ReleaseMatchReservation();
        if (!EnoughMatchPartners(null))
        {
            ClearMatchPartners();
            return;
        }
        foreach (var p in m_matchPartners)
            if (!old.Contains(p)) ObjectAnim.PlayPotentialMatch(this, p, null);
        ObjectAnim.PlayPotentialMatch_OnOwner(this);
    }

    public void CheckForMatchPartners_OffGridSubroutine()
    {
        if (Definition is null || !DrawnObjectLists.TryGetValue(Definition, out var all) || all.Count < 3) return;
        if (CurrentBoard is not { } board) return;
        board.UpdateOffGridMatchLocations(all);
        if (board.GetCell(Position2D) is { } start) start.FindAvailableMatchesFor_OffGrid(this, m_matchPartners, this);
    }

    /// <summary>Searches and, with enough partners, starts the merge at once (chain reactions).</summary>
    public bool TryFindAndTriggerAnyMerges()
    {
        if (RequiresCellPlacement) CheckForMatchPartners();
        else CheckForMatchPartners_OffGrid();
        return TryActivateMatch();
    }
}
