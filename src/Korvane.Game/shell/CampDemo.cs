using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// A ready-made merge for demonstrations and checks: two objects of a kind side by side on a clear patch of the
/// camp and a third two cells away, with the drag that drops the third onto the second.
/// </summary>
public static class CampDemo
{
    public readonly record struct MergeSetup(DrawnObject Dragged, Vector2 From, Vector2 Drop, string Kind, string Output);

    /// <summary>The kind the demo merges: the first pebble, else the first kind of the first chain that has a recipe.</summary>
    public static string? DemoKind()
    {
        if (RecipeOf("Pebble_1") is not null) return "Pebble_1";
        return DiscoveryChain.Chains.Values.Select(c => c.Members.First().BlueprintName).FirstOrDefault(k => RecipeOf(k) is not null);
    }

    /// <summary>Places the three objects nearest the board's centre; null (logged) when the camp has no room for them.</summary>
    public static MergeSetup? PlaceMergeTriple(Board board) => PlaceMergeTriple(board, DemoKind());

    /// <summary>Places three objects of <paramref name="kind"/> nearest the board's centre (two side by side, one apart).</summary>
    public static MergeSetup? PlaceMergeTriple(Board board, string? kind)
    {
        if (kind is null) { EngineLog.Error("[Camp] No kind with a merge recipe is loaded."); return null; }
        if (FindPlaces(board, kind) is not { } p) { EngineLog.Error("[Camp] No room on the camp for the merge demo."); return null; }
        Place(board, kind, p.A);
        var second = Place(board, kind, p.B);
        var dragged = Place(board, kind, p.C);
        if (second is null || dragged is null) return null;
        return new MergeSetup(dragged, dragged.Position2D, p.B.Center, kind, RecipeOf(kind)!.DefaultOutput);
    }

    // Each definition keeps its own recipe: the recipe table itself is dropped once the data load has ended.
    private static MatchRecipe? RecipeOf(string kind) =>
        MatchObjectDefinition.Definitions.TryGetValue(kind, out var d) ? d.MatchRecipe : null;

    private static DrawnObject? Place(Board board, string kind, Cell cell)
    {
        _ = board;
        var o = DrawnObject.Create(kind);
        if (o is null) return null;
        o.SetRootPosition(cell.Center);
        o.OccupyMetaCell(new MetaCell(cell));
        o.MainInitialization();
        return o;
    }

    private static bool Clear(Cell? c) =>
        c is { Dead: false, IsKeyhole: false, isFog: false, isFrozen: false, IsSticky: false, IsCanOccupied: true, Fogged: false } && c.Occupant is null && c.OverlapOccupant is null;

    private static bool IsKind(DrawnObject? o, string kind) => o is not null && o.KindName == kind;

    /// <summary>No object of the kind on or next to the cell.</summary>
    private static bool KindFree(Board board, Cell c, string kind)
    {
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
                if (board.GetCell(c.XIndex + i, c.YIndex + j) is { } r && (IsKind(r.Occupant, kind) || IsKind(r.OverlapOccupant, kind))) return false;
        return true;
    }

    /// <summary>Two free cells side by side nearest the centre, and a third free cell at least two cells from both.</summary>
    private static (Cell A, Cell B, Cell C)? FindPlaces(Board board, string kind)
    {
        var centre = new Vector2(board.CenterX, board.CenterY);
        var free = new List<Cell>();
        for (int x = 0; x < board.Width; x++)
            for (int y = 0; y < board.Height; y++)
                if (board.GetCell(x, y) is { } c && Clear(c) && KindFree(board, c, kind)) free.Add(c);
        free = free.OrderBy(c => Vector2.Distance(c.Center, centre)).ToList();
        foreach (var a in free)
        {
            var b = free.FirstOrDefault(c => c.YIndex == a.YIndex && c.XIndex == a.XIndex + 1);
            if (b is null) continue;
            static int Apart(Cell p, Cell q) => Math.Max(Math.Abs(p.XIndex - q.XIndex), Math.Abs(p.YIndex - q.YIndex));
            var third = free.Where(c => Apart(c, a) >= 2 && Apart(c, b) >= 2).OrderBy(c => Apart(c, b)).FirstOrDefault();
            if (third is not null) return (a, b, third);
        }
        return null;
    }
}
