using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The colliders bucketed by the board cells their world bounds cover, so a pick at a point tests only the colliders
/// of the cell under it. Colliders off the board (or covering too many cells, or with shapes other than boxes and
/// circles) are kept apart and tested on every pick. Kept up to date from the colliders that moved since the last
/// pick; rebuilt whenever colliders join or leave. Answers as <see cref="Physics2D.OverlapPoint"/> does: the first hit
/// in enable order.
/// </summary>
internal sealed class BoardPickGrid
{
    // Cells around the board that still have buckets, for objects standing just off its edge.
    private const int Margin = 4;
    private const int MaxCellsPerCollider = 24;

    private struct Entry
    {
        public int X0, Y0, X1, Y1;   // bucket range, inclusive; X0 > X1 when kept apart
        public int ApartAt;          // index in the list kept apart, -1 when bucketed
        public int[] At;             // where it stands in each bucket of its range, row by row
    }

    private Board? board;
    private int width, height, version = -1;
    private List<Collider2D>[] buckets = [];
    private readonly Dictionary<Collider2D, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider2D> apart = new();
    // The cell arrays of the entries a rebuild let go, for the entries it makes: a collider joining or leaving
    // rebuilds the grid, and its colliders are filed again with the arrays they had.
    private readonly Stack<int[]> spareAt = new();

    /// <summary>How many colliders are kept apart from the buckets (tested on every pick).</summary>
    public int ApartCount => apart.Count;

    /// <summary>
    /// The first collider in enable order whose shape holds the world point, or null. With <paramref name="watch"/>
    /// the point becomes <see cref="Physics2D"/>'s watched point, with the colliders tested here offered as the ones
    /// near it: every other collider is clear of the point, its bounds worked out since its last move.
    /// </summary>
    public Collider2D? Pick(Board on, Vector2 world, bool watch = false)
    {
        var g = Board.MapWorldToGrid(world);
        if (!float.IsFinite(g.X) || !float.IsFinite(g.Y))
        {
            if (watch) { Physics2D.Watch(world); Physics2D.WatchAll(); }
            return Physics2D.OverlapPoint(world);
        }
        Sync(on);
        if (watch) Physics2D.Watch(world);
        Collider2D? best = null;
        int x = (int)MathF.Floor(g.X) + Margin, y = (int)MathF.Floor(g.Y) + Margin;
        if (x >= 0 && y >= 0 && x < width && y < height)
        {
            var bucket = buckets[x + y * width];
            for (int i = 0; i < bucket.Count; i++)
            {
                if (watch) Physics2D.WatchNear(bucket[i]);
                Test(bucket[i], world, ref best);
            }
        }
        for (int i = 0; i < apart.Count; i++)
        {
            if (watch) Physics2D.WatchNear(apart[i]);
            Test(apart[i], world, ref best);
        }
        return best;
    }

    private static void Test(Collider2D c, Vector2 world, ref Collider2D? best)
    {
        if (c.IsDestroyed || !c.IsActiveAndEnabled) return;
        if (best is null || c.Sequence < best.Sequence)
            if (c.OverlapPoint(world)) best = c;
    }

    /// <summary>
    /// Files the board's colliders now (a place's load) and makes room beyond them: each filled cell's bucket for two more
    /// colliders, the entries and the spare cell arrays for a quarter as many again, so the pieces a place's play adds
    /// (every harvest's yield has a collider) are filed without growing them.
    /// </summary>
    public void MakeRoomAhead(Board on)
    {
        Rebuild(on);
        // An empty cell's bucket already has room for two; a filled one gets two more than it holds.
        foreach (var b in buckets)
            if (b.Count > 0 && b.Capacity < b.Count + 2) b.Capacity = b.Count + 2;
        int more = entries.Count / 4 + 8;
        entries.EnsureCapacity(entries.Count + more);
        spareAt.EnsureCapacity(entries.Count + more);
        for (int i = 0; i < more; i++) spareAt.Push(new int[MaxCellsPerCollider]);
    }

    /// <summary>Drops every collider and the board; the next pick builds the buckets again.</summary>
    public void Forget()
    {
        foreach (var b in buckets) b.Clear();
        // The colliders' cell arrays stay as spares: the room a place's load made outlives a reset of the input.
        foreach (var e in entries.Values)
            if (e.At is not null) spareAt.Push(e.At);
        entries.Clear();
        apart.Clear();
        board = null;
        version = -1;
    }

    /// <summary>Brings the buckets up to date: all again when colliders joined or left or the board changed, else the moved ones.</summary>
    private void Sync(Board on)
    {
        if (!ReferenceEquals(on, board) || version != Physics2D.Version)
        {
            Rebuild(on);
            return;
        }
        var moved = Physics2D.TakeMoved();
        for (int i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            // Most moves (a sway, a nudge) stay over the same cells: nothing to re-file then.
            if (entries.TryGetValue(c, out var e) && e.ApartAt < 0 && c is BoxCollider2D or CircleCollider2D
                && Range(c.WorldBounds, out int x0, out int y0, out int x1, out int y1) && x0 == e.X0 && y0 == e.Y0 && x1 == e.X1 && y1 == e.Y1)
                continue;
            Take(c);
            Put(c);
        }
    }

    private void Rebuild(Board on)
    {
        if (!ReferenceEquals(on, board))
        {
            board = on;
            width = on.Width + 2 * Margin;
            height = on.Height + 2 * Margin;
            if (buckets.Length < width * height)
            {
                buckets = new List<Collider2D>[width * height];
                for (int i = 0; i < buckets.Length; i++) buckets[i] = new List<Collider2D>(2);
            }
        }
        foreach (var b in buckets) b.Clear();
        foreach (var e in entries.Values)
            if (e.At is not null) spareAt.Push(e.At);
        entries.Clear();
        apart.Clear();
        version = Physics2D.Version;
        Physics2D.TakeMoved();
        var all = Physics2D.All;
        for (int i = 0; i < all.Count; i++) Put(all[i]);
    }

    /// <summary>Files a collider in the buckets its world bounds cover, or apart.</summary>
    private void Put(Collider2D c)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, c, out _);
        e.ApartAt = -1;
        if (c is BoxCollider2D or CircleCollider2D && Range(c.WorldBounds, out e.X0, out e.Y0, out e.X1, out e.Y1))
        {
            if (e.At is null || e.At.Length < MaxCellsPerCollider) e.At = spareAt.TryPop(out var spare) ? spare : new int[MaxCellsPerCollider];
            int k = 0;
            for (int y = e.Y0; y <= e.Y1; y++)
                for (int x = e.X0; x <= e.X1; x++)
                {
                    var b = buckets[x + y * width];
                    e.At[k++] = b.Count;
                    b.Add(c);
                }
            return;
        }
        e.X0 = 1; e.X1 = 0;
        e.ApartAt = apart.Count;
        apart.Add(c);
    }

    /// <summary>Takes a collider out of wherever it is filed, to file it again.</summary>
    private void Take(Collider2D c)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(entries, c);
        if (Unsafe.IsNullRef(ref e)) return;
        if (e.ApartAt >= 0)
        {
            int last = apart.Count - 1;
            var moved = apart[last];
            apart[e.ApartAt] = moved;
            apart.RemoveAt(last);
            if (!ReferenceEquals(moved, c)) CollectionsMarshal.GetValueRefOrNullRef(entries, moved).ApartAt = e.ApartAt;
        }
        else
        {
            // Swap-remove from each bucket, telling the collider moved into the hole where it now stands.
            int k = 0;
            for (int y = e.Y0; y <= e.Y1; y++)
                for (int x = e.X0; x <= e.X1; x++)
                {
                    var b = buckets[x + y * width];
                    int at = e.At[k++];
                    var last = b[^1];
                    b[at] = last;
                    b.RemoveAt(b.Count - 1);
                    if (ReferenceEquals(last, c)) continue;
                    ref var l = ref CollectionsMarshal.GetValueRefOrNullRef(entries, last);
                    l.At[(y - l.Y0) * (l.X1 - l.X0 + 1) + (x - l.X0)] = at;
                }
        }
        // The entry stays, with its array, for the Put that follows.
    }

    /// <summary>The bucket range (with the margin) of the cells a world rectangle covers; false when it leaves the grid or covers too many.</summary>
    private bool Range(RectF r, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = int.MaxValue; x1 = y1 = int.MinValue;
        if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Width) || !float.IsFinite(r.Height)) return false;
        float gx0 = float.MaxValue, gy0 = float.MaxValue, gx1 = float.MinValue, gy1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var g = Board.MapWorldToGrid(new Vector2(i is 0 or 1 ? r.X : r.XMax, i is 0 or 3 ? r.Y : r.YMax));
            gx0 = MathF.Min(gx0, g.X); gy0 = MathF.Min(gy0, g.Y); gx1 = MathF.Max(gx1, g.X); gy1 = MathF.Max(gy1, g.Y);
        }
        // A hair of slack: a point on the rectangle's edge maps into the range however the arithmetic rounds.
        gx0 -= 1e-3f; gy0 -= 1e-3f; gx1 += 1e-3f; gy1 += 1e-3f;
        if (gx0 < -Margin || gy0 < -Margin || gx1 >= width - Margin || gy1 >= height - Margin) return false;
        x0 = (int)MathF.Floor(gx0) + Margin; y0 = (int)MathF.Floor(gy0) + Margin;
        x1 = (int)MathF.Floor(gx1) + Margin; y1 = (int)MathF.Floor(gy1) + Margin;
        return (x1 - x0 + 1) * (y1 - y0 + 1) <= MaxCellsPerCollider;
    }
}
