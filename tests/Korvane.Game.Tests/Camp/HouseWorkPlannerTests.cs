using Item = Zarvo.Korvane.HouseWorkPlanner.Item;
using Spot = Zarvo.Korvane.HouseWorkPlanner.Spot;

namespace Zarvo.Korvane.Tests.Camp;

/// <summary>Where the tidy-up sends objects: the filling order, categories and chains, kept objects and large ones.</summary>
public sealed class HouseWorkPlannerTests
{
    /// <summary>A w × h grid filled column by column; every cell free unless listed as blocked.</summary>
    private static (List<(int X, int Y)> Order, Dictionary<(int X, int Y), Spot> Spots) Grid(int w, int h, params (int X, int Y)[] blocked)
    {
        var order = new List<(int X, int Y)>();
        var spots = new Dictionary<(int X, int Y), Spot>();
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                order.Add((x, y));
                spots[(x, y)] = new Spot(x, y, !blocked.Contains((x, y)));
            }
        return (order, spots);
    }

    private static Dictionary<int, (int X, int Y)> Final(HouseWorkPlanner.Plan plan, IReadOnlyList<Item> items) =>
        items.ToDictionary(i => i.Id, i => plan.Moves.TryGetValue(i.Id, out var to) ? to : (i.X, i.Y));

    private static void AssertNoSharedCell(HouseWorkPlanner.Plan plan, IReadOnlyList<Item> items)
    {
        var final = Final(plan, items);
        var cells = items.SelectMany(i => Enumerable.Range(0, i.Width).SelectMany(a => Enumerable.Range(0, i.Height).Select(b => (final[i.Id].X + a, final[i.Id].Y + b)))).ToList();
        Assert.Equal(cells.Count, cells.Distinct().Count());
    }

    [Fact]
    public void Cells_fill_area_by_area_in_the_zone_rows_order_and_column_by_column()
    {
        var cells = new[]
        {
            (3, 0, FogGroupID.F), (0, 1, FogGroupID.J), (0, 0, FogGroupID.J), (2, 2, FogGroupID.NONE), (1, 5, FogGroupID.G),
            (1, 0, FogGroupID.NONE), (5, 5, FogGroupID.H), (4, 4, FogGroupID.F),
        };
        // The table lists J before F (the row order counts, not the areas' numbers); G and H are not listed.
        var zones = new Dictionary<FogGroupID, int> { [FogGroupID.J] = 0, [FogGroupID.F] = 1 };
        var order = HouseWorkPlanner.FillingOrder(cells, zones, 2);
        Assert.Equal(new[] { (1, 0), (2, 2), (0, 0), (0, 1), (3, 0), (4, 4), (1, 5), (5, 5) }, order);
    }

    [Fact]
    public void Categories_follow_their_order_with_the_unsorted_last_and_each_holds_highest_levels_first_by_chain()
    {
        Assert.Equal(new[] { 1, 3, 7, 0 }, HouseWorkPlanner.SortCategories(new[] { 0, 7, 1, 3 }));
        var grouped = HouseWorkPlanner.GroupByChainName(new[]
        {
            new Item(0, 1, "Stone", 1, 1, 1, true, 0, 0), new Item(1, 1, "Berry", 3, 1, 1, true, 0, 0),
            new Item(2, 1, "Stone", 4, 1, 1, true, 0, 0), new Item(3, 1, "Berry", 1, 1, 1, true, 0, 0), new Item(4, 1, "Stone", 3, 1, 1, true, 0, 0),
        });
        // Stone leads (its level-4 piece is the highest), then Berry; within each, highest level first, ties as they came.
        Assert.Equal(new[] { 2, 4, 0, 1, 3 }, grouped.Select(i => i.Id));
    }

    [Fact]
    public void Two_categories_of_five_and_three_on_twenty_cells_fill_cells_zero_to_four_then_five_on()
    {
        var (order, spots) = Grid(5, 4);
        var items = new List<Item>();
        for (int i = 0; i < 5; i++) items.Add(new Item(i, 2, "B", 1, 1, 1, true, 4, i % 4));
        for (int i = 0; i < 3; i++) items.Add(new Item(5 + i, 1, "A", 1, 1, 1, true, 3, i));
        // Category 1 (the three) comes first in order, so it takes cells 0..2 and category 2 follows from cell 3.
        var plan = HouseWorkPlanner.Make(order, spots, items);
        var final = Final(plan, items);
        Assert.Equal(order.Take(3), items.Skip(5).Select(i => final[i.Id]));
        Assert.Equal(order.Skip(3).Take(5), items.Take(5).Select(i => final[i.Id]));

        // Swapped, the five come first and the three start at cell 5.
        var swapped = items.Select(i => i with { CategoryOrder = i.Id < 5 ? 1 : 2 }).ToList();
        final = Final(HouseWorkPlanner.Make(order, spots, swapped), swapped);
        Assert.Equal(order.Take(5), swapped.Take(5).Select(i => final[i.Id]));
        Assert.Equal(order.Skip(5).Take(3), swapped.Skip(5).Select(i => final[i.Id]));
    }

    [Fact]
    public void A_two_by_two_object_needs_free_room_to_the_right_and_above_its_lower_left_cell()
    {
        // Column by column: (0, 0) has the blocked (0, 1) above it, (0, 2) has no row above, so (1, 0) is the first corner.
        var (order, spots) = Grid(3, 3, (0, 1));
        var plan = HouseWorkPlanner.Make(order, spots, new[] { new Item(0, 1, "Big", 1, 2, 2, true, 1, 1) });
        Assert.Equal((1, 0), plan.Moves[0]);
    }

    [Fact]
    public void A_kept_storage_in_the_middle_keeps_its_cells_and_its_neighbours_flow_around_it()
    {
        var (order, spots) = Grid(3, 3);
        var items = new List<Item> { new(0, 1, "Storage", 8, 1, 1, false, 1, 1) };
        var others = order.Where(c => c != (1, 1)).Reverse().ToList();
        for (int i = 0; i < others.Count; i++) items.Add(new Item(1 + i, 1, "Coin", 8 - i, 1, 1, true, others[i].X, others[i].Y));
        var plan = HouseWorkPlanner.Make(order, spots, items);
        Assert.Contains(0, plan.Stays);
        var final = Final(plan, items);
        // The coins, highest level first, take the filling order with the storage's cell left out.
        Assert.Equal(order.Where(c => c != (1, 1)), items.Skip(1).Select(i => final[i.Id]));
        AssertNoSharedCell(plan, items);
    }

    [Fact]
    public void On_a_full_board_objects_without_room_stay_and_no_two_objects_ever_share_a_cell()
    {
        // Eight one-cell pieces and a 2 × 2 piece on a 4 × 3 board: every cell is taken, and the big piece finds no
        // block once the small ones (of an earlier category) have filled the first columns.
        var (order, spots) = Grid(4, 3);
        var items = new List<Item> { new(0, 2, "Big", 1, 2, 2, true, 2, 0) };
        var smalls = new[] { (0, 0), (0, 1), (0, 2), (1, 0), (1, 1), (1, 2), (2, 2), (3, 2) };
        for (int i = 0; i < smalls.Length; i++) items.Add(new Item(1 + i, 1, "S", 1, 1, 1, true, smalls[(i + 3) % smalls.Length].Item1, smalls[(i + 3) % smalls.Length].Item2));
        var plan = HouseWorkPlanner.Make(order, spots, items);
        AssertNoSharedCell(plan, items);
        Assert.Contains(0, plan.Stays);
    }
}
