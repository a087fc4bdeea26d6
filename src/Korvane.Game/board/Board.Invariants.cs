/*
 * Audits the board's cell lists against the cell grid and returns the breaches as text, repairing
 * nothing. It works in both directions: first from the lists to the grid, which finds repeated,
 * destroyed or stray cells, then from the grid to the lists, which finds cells that are missing or
 * misfiled. The second pass derives each cell's expected membership from its own state.
 */
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The rules the cell lists keep after every death, revival, occupation and zone deletion.</summary>
public partial class Board
{
    /// <summary>Every broken rule of the cell lists, one text each; empty when the lists are right.</summary>
    public List<string> CheckCellListInvariants()
    {
        var problems = new List<string>();
        void Fail(string what) => problems.Add(what);
        var lists = new (string Name, List<Cell> List)[]
        {
            ("AllCells", AllCells), ("LivingCells", LivingCells), ("DeadCells", DeadCells), ("EmptyCells", EmptyCells),
            ("EmptyLivingCells", EmptyLivingCells), ("OutterRingDeadCells", OutterRingDeadCells), ("CanNotUseCell", CanNotUseCell),
        };
        foreach (var (name, list) in lists)
        {
            // Repeats give one message per list, however many there are.
            if (list.Distinct().Count() != list.Count) Fail(name + " holds a cell twice");
            foreach (var c in list)
            {
                if (!c.IsAlive() || !c.Node.IsAlive()) { Fail(name + " holds a destroyed cell"); continue; }
                // The bounds test must come first, since it guards the index into the grid. A cell
                // whose slot now holds another cell fails too.
                if (!InBounds(c.XIndex, c.YIndex) || m_cells[c.XIndex][c.YIndex] != c) Fail(name + " holds " + c.UniqueCellID + ", which is not on the grid");
            }
        }
        foreach (var (zone, list) in FrozeCells)
            foreach (var c in list)
                if (!c.IsAlive() || !c.Node.IsAlive()) Fail("FrozeCells of zone " + zone + " holds a destroyed cell");
        for (int x = 0; x < m_cells.Length; x++)
            for (int y = 0; y < m_cells[x].Length; y++)
            {
                if (m_cells[x][y] is not { } c) continue;
                string id = c.UniqueCellID;
                bool usable = AllCells.Contains(c);
                // Equal answers mean the cell is in both lists or in neither, and both are wrong.
                if (usable == CanNotUseCell.Contains(c)) Fail(id + " must be in exactly one of AllCells and CanNotUseCell");
                if (!usable)
                {
                    if (LivingCells.Contains(c) || EmptyCells.Contains(c) || EmptyLivingCells.Contains(c)) Fail(id + " is unusable but in a usable list");
                    continue;
                }
                bool dead = c.DeathComponent is not null;
                bool lockedKeyhole = c.IsNewKeyHole;
                if (dead != DeadCells.Contains(c)) Fail(id + (dead ? " is dead but not in DeadCells" : " is alive but in DeadCells"));
                if (dead == LivingCells.Contains(c)) Fail(id + (dead ? " is dead but in LivingCells" : " is alive but not in LivingCells"));
                if (c.Occupied && EmptyCells.Contains(c)) Fail(id + " is occupied but in EmptyCells");
                // An unoccupied locked keyhole passes whether or not EmptyCells holds it; only
                // EmptyLivingCells must leave it out.
                if (!c.Occupied && !lockedKeyhole && !EmptyCells.Contains(c)) Fail(id + " is empty but not in EmptyCells");
                bool emptyLiving = !c.Occupied && !dead && !lockedKeyhole;
                // An unoccupied dead cell, for example, gives false here, so it belongs in
                // EmptyCells but not in EmptyLivingCells.
                if (emptyLiving != EmptyLivingCells.Contains(c)) Fail(id + (emptyLiving ? " is empty and alive but not in EmptyLivingCells" : " is in EmptyLivingCells but occupied, dead or a locked keyhole"));
                // Reported only for cells that OutterRingCells also holds.
                if (c.IsOutterRingCell && dead && OutterRingCells.Contains(c) && !OutterRingDeadCells.Contains(c)) Fail(id + " is a dead outer-ring cell missing from OutterRingDeadCells");
                if (OutterRingDeadCells.Contains(c) && !dead) Fail(id + " is alive but in OutterRingDeadCells");
            }
        return problems;
    }
}
