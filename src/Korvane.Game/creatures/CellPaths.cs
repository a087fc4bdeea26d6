using System.Numerics;

namespace Zarvo.Korvane;

/// <summary>
/// The walking searches of beings, kept free of per-search garbage: a breadth-first search over the four-neighbour
/// grid of walkable cells into the being's own path list, and the random wander cell a few rings out. Both reuse
/// one set of scratch arrays (everything runs on the main thread).
/// </summary>
public static class CellPaths
{
    /// <summary>How many rings out a wander may go.</summary>
    public const int k_WanderRings = 3;

    private static int[] s_parent = Array.Empty<int>();
    private static int[] s_seen = Array.Empty<int>();
    private static int[] s_queue = Array.Empty<int>();
    private static int s_stamp;

    /// <summary>
    /// Fills <paramref name="into"/> with the shortest walk from <paramref name="from"/> to <paramref name="to"/>, first
    /// step first and the target last (the start itself is not part of it); empty when the target cannot be reached.
    /// </summary>
    public static void FindPath(Board board, Cell from, Cell to, List<Cell> into)
    {
        into.Clear();
        int w = board.Width, h = board.Height, n = w * h;
        if (n <= 0 || !Inside(from, w, h) || !Inside(to, w, h)) return;
        if (s_seen.Length < n)
        {
            s_parent = new int[n];
            s_seen = new int[n];
            s_queue = new int[n];
            s_stamp = 0;
        }
        if (++s_stamp == int.MaxValue) { Array.Clear(s_seen); s_stamp = 1; }
        int start = Index(from, h), goal = Index(to, h);
        int head = 0, tail = 0;
        s_queue[tail++] = start;
        s_seen[start] = s_stamp;
        s_parent[start] = -1;
        bool found = false;
        while (head < tail)
        {
            int at = s_queue[head++];
            if (at == goal) { found = true; break; }
            var cell = board.GetCell(at / h, at % h);
            if (cell is null) continue;
            for (int i = 0; i < 4; i++)
            {
                var c = i switch { 0 => cell.Left, 1 => cell.Right, 2 => cell.Up, _ => cell.Down };
                if (c is null || !c.IsWalkable || !Inside(c, w, h)) continue;
                int k = Index(c, h);
                if (s_seen[k] == s_stamp) continue;
                s_seen[k] = s_stamp;
                s_parent[k] = at;
                s_queue[tail++] = k;
            }
        }
        if (!found) return;
        for (int k = goal; k != start; k = s_parent[k])
            if (board.GetCell(k / h, k % h) is { } step) into.Add(step);
        into.Reverse();
    }
    private static bool Inside(Cell c, int w, int h) => c.XIndex >= 0 && c.YIndex >= 0 && c.XIndex < w && c.YIndex < h;
    private static int Index(Cell c, int h) => c.XIndex * h + c.YIndex;
}
