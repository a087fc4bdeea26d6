using System.Numerics;

namespace Zarvo.Korvane;

/// <summary>
/// A rectangle of board cells given by its lower-left cell, a width and a height: an object's footprint, and the
/// unit in which the board searches for free places.
/// </summary>
public sealed class MetaCell
{
    /// <summary>The cells column by column; filled only by <see cref="AlignToCells"/> (a write tells the object standing on it).</summary>
    public Cell[][]? Cells { get => cells; set { cells = value; DrawnObject.SavedValueWritten(Holder); } }
    private Cell[][]? cells;
    public int m_widthInCells = -1, m_heightInCells = -1;
    public int m_xCellIndexLowerLeft = -1, m_yCellIndexLowerLeft = -1;
    public Vector2 Center { get => center; set { center = value; DrawnObject.SavedValueWritten(Holder); } }
    private Vector2 center;

    /// <summary>The object last given this footprint: its save record is made from the footprint.</summary>
    internal DrawnObject? Holder;
    public bool HasTargetCell;
    public const float k_separationToleranceToConsiderSameDistanceApart = 0.001f;

    public MetaCell(int boardX, int boardY, int width, int height) => AlignToCells(boardX, boardY, width, height);

    public MetaCell(Cell targetCell) : this(targetCell.XIndex, targetCell.YIndex, 1, 1) { }

    private MetaCell() { }

    // The cells' arrays of a footprint made unlaid, for its first laying.
    private Cell[][]? room;

    /// <summary>
    /// A footprint laid nowhere yet (no cells), with room for a <paramref name="width"/> × <paramref name="height"/>
    /// one: a search given it (<see cref="Board.GetEmptyMetaCellNear(int, int, bool, int, int, int, CellProximitySearchTypeID, System.Numerics.Vector2, CellAdjacencySearchTypeID, bool, bool, MetaCell?)"/>)
    /// lays it on the spot it chooses, making nothing. Its owner must be the only one holding it.
    /// </summary>
    internal static MetaCell Unlaid(int width, int height)
    {
        var m = new MetaCell { room = new Cell[Math.Max(1, width)][] };
        for (int i = 0; i < m.room.Length; i++) m.room[i] = new Cell[Math.Max(1, height)];
        return m;
    }

    /// <summary>An unlaid footprint (<see cref="Unlaid"/>) whose room fits a footprint of the size.</summary>
    internal bool CanBeLaidAs(int width, int height) =>
        cells is null && room is { } r && r.Length == width && r[0].Length == height;

    public void AlignToCells(int boardX, int boardY, int width, int height)
    {
        if (width < 1 || height < 1)
        {
            GuiManager.ErrorMessage("Trying to make MetaCell with less than a dimension of 1! Size requested: (" + width + ", " + height + ")");
            return;
        }
        var board = Board.Instance;
        if (board is null || board.WouldMetaCellBeOutOfBounds_OrOverNullCell(boardX, boardY, width, height, report: true)) return;
        m_xCellIndexLowerLeft = boardX;
        m_yCellIndexLowerLeft = boardY;
        m_widthInCells = width;
        m_heightInCells = height;
        // An unlaid footprint's room is taken when it fits; a laid footprint's cells are never written over (whoever
        // read them holds them as they were).
        var filled = room is { } r && r.Length == width && r[0].Length == height ? r : null;
        room = null;
        if (filled is null)
        {
            filled = new Cell[width][];
            for (int i = 0; i < width; i++) filled[i] = new Cell[height];
        }
        for (int i = 0; i < width; i++)
            for (int j = 0; j < height; j++) filled[i][j] = board.GetCell(boardX + i, boardY + j)!;
        Cells = filled;
        Center = Board.MapGridToWorld(boardX + width * 0.5f, boardY + height * 0.5f);
    }

    public bool HasCell => Cells is not null;
    public Cell Anchor => Cells![0][0];
    public Cell OppositeAnchor => Cells![m_widthInCells - 1][m_heightInCells - 1];
    public float X => Center.X;
    public float Y => Center.Y;
    public int Area => m_widthInCells * m_heightInCells;
    public Vector2 CellIndexLowerLeft => new(m_xCellIndexLowerLeft, m_yCellIndexLowerLeft);
    public int CellIndex_Right => m_xCellIndexLowerLeft + m_widthInCells - 1;

    /// <summary>
    /// The cells column by column from the left, each from the bottom. A loop over them makes no garbage (a drop asks
    /// whether its spot is free at every step of the way).
    /// </summary>
    public FootprintCells AllCells() => new(Cells);

    public bool Occupied
    {
        get
        {
            foreach (var c in AllCells()) if (c.Occupied) return true;
            return false;
        }
    }

    public bool Dead
    {
        get
        {
            foreach (var c in AllCells()) if (c.Dead) return true;
            return false;
        }
    }

    public bool HasAnyDeadCells => Dead;
    public bool Alive => !Dead;

    public DrawnObject? Occupant
    {
        get
        {
            foreach (var c in AllCells()) if (c.Occupant is { } o) return o;
            return null;
        }
    }

    /// <summary>The first occupant that is a landmark building, or none.</summary>
    public DrawnObject? LandMarkOccupied()
    {
        foreach (var c in AllCells()) if (c.Occupant is { IsLandmarkBuilding: true, IsDestroyed: false } o) return o;
        return null;
    }

    /// <summary>The first occupant that is a vending machine, or none.</summary>
    public DrawnObject? VendingMachineOccupied()
    {
        foreach (var c in AllCells()) if (c.Occupant is { IsDestroyed: false } o && o.IsAVendingMachine) return o;
        return null;
    }

    public List<DrawnObject>? GetOccupants()
    {
        var list = AllCells().Select(c => c.Occupant).Where(o => o is not null).Distinct().Cast<DrawnObject>().ToList();
        return list.Count == 0 ? null : list;
    }

    public bool VerifySizesMatch(DrawnObject o, bool showErrorOnMismatch)
    {
        if (o.WidthInTiles == m_widthInCells && o.HeightInTiles == m_heightInCells) return true;
        if (showErrorOnMismatch)
            GuiManager.ErrorMessage("Size mismatch in MetaCell. Object size: [" + o.WidthInTiles + ", " + o.HeightInTiles + "] and MetaCell Size: [" + m_widthInCells + ", " + m_heightInCells + "]");
        return false;
    }

    public bool CanBeOccupiedBy(DrawnObject o) => VerifySizesMatch(o, true) && AllCells().All(c => c.CanBeOccupiedBy(o));
    public bool CanBeOverlapOccupiedBy(DrawnObject o) => VerifySizesMatch(o, true) && AllCells().All(c => c.CanBeOverlapOccupiedBy(o));
    public bool OccupantsCanBePushedOutAndOccupiedBy(DrawnObject p) => VerifySizesMatch(p, true) && AllCells().All(c => c.OccupantsCanBePushedOutAndOccupiedBy(p));

    public void SetOccupant(DrawnObject o)
    {
        if (!VerifySizesMatch(o, true)) return;
        foreach (var c in AllCells()) c.SetOccupant(o);
    }

    public void SetOverlapOccupant(DrawnObject o)
    {
        if (!VerifySizesMatch(o, true)) return;
        foreach (var c in AllCells()) c.SetOverlapOccupant(o);
    }

    public void Vacate(DrawnObject o)
    {
        VerifySizesMatch(o, true);
        foreach (var c in AllCells())
        {
            if (c.Occupant == o) c.ClearOccupant();
            else if (c.OverlapOccupant == o) c.ClearOverlapOccupant();
            else GuiManager.ErrorMessage(o + " is trying to vacate a MetaCell, but it's not there. Instead found a cell inside that contains: Occupant: " + c.Occupant + " and Overlap Occupant: " + c.OverlapOccupant);
        }
    }

    public bool IsFullyOccupiedBy(DrawnObject o, bool requireSizeParity)
    {
        if (requireSizeParity && !VerifySizesMatch(o, true)) return false;
        foreach (var c in AllCells()) if (c.Occupant != o) return false;
        return true;
    }

    public bool IsOverlapObject(DrawnObject o) => HasCell && Anchor.OverlapOccupant == o;

    public bool MeetsRequirements(bool allowedToHaveOccupiedCells, bool allowedToHaveDeadCells, bool allowStickyCells)
    {
        if (allowedToHaveOccupiedCells && allowedToHaveDeadCells && allowStickyCells) return true;
        foreach (var c in AllCells())
            if (!((allowedToHaveOccupiedCells || !c.Occupied) && (allowedToHaveDeadCells || !c.Dead) && (allowStickyCells || !c.IsSticky)
                && !c.IsNewKeyHole && c.IsCanOccupied && !c.isFrozen && !c.isFog)) return false;
        return true;
    }

    public void HighlightRed_AnyObstructingCells(DrawnObject o) { foreach (var c in AllCells()) if (!c.CanBeOccupiedBy(o)) c.HighlightRed(); }
    public void UnhighlightAnyRedCells() { foreach (var c in AllCells()) if (c.HighlightedRed) c.Unhighlight(); }
    public bool AnyRedCells() { foreach (var c in AllCells()) if (c.HighlightedRed) return true; return false; }

    /// <summary>The dead levels summed over the footprint's area (integer division, at least 1 when any cell is dead).</summary>
    public int GetAverageDeathLevel()
    {
        int sum = 0;
        foreach (var c in AllCells()) if (c.Dead) sum += c.DeathComponent!.DeadLevelValue;
        if (sum == 0 || Area <= 0) return 0;
        int average = sum / Area;
        return average == 0 ? 1 : average;
    }

    public bool SharesXorYOverlap(MetaCell o)
    {
        int ax = m_xCellIndexLowerLeft, ay = m_yCellIndexLowerLeft, bx = ax + m_widthInCells - 1, by = ay + m_heightInCells - 1;
        int oax = o.m_xCellIndexLowerLeft, oay = o.m_yCellIndexLowerLeft, obx = oax + o.m_widthInCells - 1, oby = oay + o.m_heightInCells - 1;
        if (ax == oax || bx == obx || ay == oay || by == oby) return true;
        static bool Between(int v, int lo, int hi) => v > lo && v < hi;
        return Between(ax, oax, obx) || Between(bx, oax, obx) || Between(ay, oay, oby) || Between(by, oay, oby);
    }

    public float GetCellSeparationInCellRings(MetaCell other)
    {
        var a = Board.MapWorldToGrid(Center);
        var b = Board.MapWorldToGrid(other.Center);
        return MathF.Max(MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y));
    }

    public bool IsCloserToInCellRingCount(MetaCell other, MetaCell compareTo) =>
        GetCellSeparationInCellRings(compareTo) + k_separationToleranceToConsiderSameDistanceApart < other.GetCellSeparationInCellRings(compareTo);

    public bool OverlapsLeftwardOn(MetaCell? other) =>
        other is null
        || (m_xCellIndexLowerLeft == other.m_xCellIndexLowerLeft && m_widthInCells == other.m_widthInCells)
        || CellIndex_Right < other.CellIndex_Right;

    public override bool Equals(object? obj) =>
        obj is MetaCell o && o.m_widthInCells == m_widthInCells && o.m_heightInCells == m_heightInCells
        && o.m_xCellIndexLowerLeft == m_xCellIndexLowerLeft && o.m_yCellIndexLowerLeft == m_yCellIndexLowerLeft;

    public override int GetHashCode()
    {
        unchecked
        {
            const uint P = 16777619, B = 2166136261;
            uint h = BitConverter.SingleToUInt32Bits(Center.X) ^ (BitConverter.SingleToUInt32Bits(Center.Y) << 2);
            return (int)((h ^ P) * ((uint)m_widthInCells ^ P) * ((uint)m_heightInCells ^ P) * B);
        }
    }

    public override string ToString() =>
        m_widthInCells == 1 && m_heightInCells == 1
            ? "-=MetaCell=- Size 1, Cell Index: [" + m_xCellIndexLowerLeft + ", " + m_yCellIndexLowerLeft + "]"
            : "-=MetaCell=- Size(" + m_widthInCells + ", " + m_heightInCells + ") Lower Left Cell Index: [" + m_xCellIndexLowerLeft + ", " + m_yCellIndexLowerLeft + "]";
}

/// <summary>A footprint's cells, column by column from the left, each from the bottom; a loop over them makes no garbage.</summary>
public readonly struct FootprintCells(Cell[][]? cells) : IEnumerable<Cell>
{
    public Enumerator GetEnumerator() => new(cells);

    IEnumerator<Cell> IEnumerable<Cell>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(Cell[][]? cells) : IEnumerator<Cell>
    {
        private int column, row = -1;

        public readonly Cell Current => cells![column][row];

        readonly object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (cells is null) return false;
            row++;
            while (column < cells.Length && row >= cells[column].Length)
            {
                column++;
                row = 0;
            }
            return column < cells.Length;
        }

        public void Reset()
        {
            column = 0;
            row = -1;
        }

        public readonly void Dispose() { }
    }
}
