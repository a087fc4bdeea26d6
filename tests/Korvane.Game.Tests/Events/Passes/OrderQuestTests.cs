/*
 * Drives the static BigPassCheckOrderQuestsManager through a hand-set world and a small order
 * table, and checks what it draws, charges, takes and saves. The constructor installs both before
 * a test body runs; the body then sets clock, stars, board or rolls on w, calls Enter to get the
 * live quest, and calls the manager directly. Because the manager is static, Dispose has to put
 * back the world and table that were there before. With no rolls queued the draw is fixed, which
 * lets tests compare exact orders.
 */
using Zarvo.Korvane;

namespace Zarvo.Korvane.Tests.Events.Passes;

/// <summary>The event level's orders: the table, the draw, the redraws and their prices, the 6-hour grid, hand-over and the record.</summary>
public sealed class OrderQuestTests : IDisposable
{
    private const string Level = "Level_Event_A";

    /// <summary>
    /// Answers the manager from plain fields, so a test changes the outcome by assigning one.
    /// Banknotes, Saves and NotEnough tally what the manager asked for.
    /// </summary>
    private sealed class World : IOrderQuestWorld
    {
        public DateTime Now = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);
        public bool Synced = true;
        public int Stars;
        public string? LevelId = Level;
        public readonly Queue<int> Rolls = new();
        public readonly Dictionary<string, int> Board = new(StringComparer.Ordinal);
        public int Gems = 1000, Banknotes, Saves, NotEnough;

        public DateTime ServerNow => Now;
        public bool ClockSynced => Synced;
        public int TotalStars => Stars;
        public string? EventLevelId => LevelId;
        /// <summary>
        /// Caps a queued roll at n - 1, so a roll of 40 with n = 3 gives 2. An empty queue gives 0,
        /// the first choice, which makes unscripted draws repeatable.
        /// </summary>
        public int RandomBelow(int n) => Rolls.Count > 0 ? Math.Min(Rolls.Dequeue(), n - 1) : 0;
        public int Count(string kind) => Board.GetValueOrDefault(kind);
        public int Take(string kind, int count)
        {
            int n = Math.Min(count, Count(kind));
            Board[kind] = Count(kind) - n;
            return n;
        }
        public bool RoleOnBoard() => true;
        public bool IsRole(DrawnObject target) => true;
        public bool TryChargePremium(int gems) { if (Gems < gems) return false; Gems -= gems; return true; }
        public void ShowNotEnoughPremium() => NotEnough++;
        public void CreditBanknotes(int amount) => Banknotes += amount;
        public void SaveNow() => Saves++;
    }

    private readonly World w = new();
    /// <summary>
    /// Field initializers run before the constructor body, so these two still see the manager's
    /// earlier world and table.
    /// </summary>
    private readonly IOrderQuestWorld keptWorld = BigPassCheckOrderQuestsManager.World;
    private readonly List<BigPassCheckOrderQuestData> keptTable = BigPassCheckOrderQuestsManager.allData;

    public OrderQuestTests()
    {
        BigPassCheckOrderQuestsManager.World = w;
        BigPassCheckOrderQuestsManager.ResetForTests();
        // At 0 stars five rows of weight 10 are open to Level_Event_A, one kind more than a draw
        // takes. The rows hi, top and other must stay out, by star band or by level.
        Table(
            ["a", "0,10", "10", "Pebble_1", "2,4", "ResourceIcon_Banknote", "3", Level],
            ["b", "0,10", "10", "Bramble_1", "1", "ResourceIcon_Banknote", "2", Level],
            ["c", "0,10", "10", "Berry_1", "1", "ResourceIcon_Banknote", "2", Level],
            ["d", "0,10", "10", "Dreamflower_1", "1", "ResourceIcon_Banknote", "2", Level],
            ["e", "0,10", "10", "Dreamflower_2", "1", "ResourceIcon_Banknote", "2", Level],
            ["hi", "10,20", "5", "Coin_3", "1", "ResourceIcon_Banknote", "9", Level],
            ["top", "20,100", "5", "Coin_4", "1", "ResourceIcon_Banknote", "9", Level],
            ["other", "0,100", "50", "Gem_1", "1", "ResourceIcon_Banknote", "1", "Level_Event_B"]);
    }

    public void Dispose()
    {
        BigPassCheckOrderQuestsManager.World = keptWorld;
        BigPassCheckOrderQuestsManager.SetTable(keptTable);
        BigPassCheckOrderQuestsManager.ResetForTests();
    }

    private static void Table(params string[][] rows)
    {
        // Read skips bad rows instead of throwing, so without this check a typo in a test's table
        // would silently drop a row.
        BigPassCheckOrderQuestsManager.SetTable(BigPassCheckOrderQuestsManager.Read(rows, out var problems));
        Assert.Empty(problems);
    }

    /// <summary>
    /// Entering a level for the first time also makes the first draw, so stars, level and rolls
    /// have to be set before this call.
    /// </summary>
    private static BigPassCheckOrderQuest Enter()
    {
        BigPassCheckOrderQuestsManager.OnEnterEvent();
        return BigPassCheckOrderQuestsManager.Quest!;
    }

    private static string[] Kinds(BigPassCheckOrderQuest q) => q.activeQuestInfos.Select(o => o.requestedItemId).ToArray();

    [Fact]
    public void Bad_rows_are_reported_and_skipped_and_a_repeated_id_keeps_its_first_row()
    {
        // The first row is good. The others fail in turn on a repeated id, an empty id, an
        // unreadable star band, a negative weight, a count range running backwards, a reward count
        // in words and an empty level.
        var rows = BigPassCheckOrderQuestsManager.Read(
        [
            ["x", "0,10", "5", "Pebble_1", "1", "R", "1", Level],
            ["x", "0,10", "5", "Bramble_1", "1", "R", "1", Level],
            ["", "0,10", "5", "Pebble_1", "1", "R", "1", Level],
            ["y", "zero", "5", "Pebble_1", "1", "R", "1", Level],
            ["z", "0,10", "-1", "Pebble_1", "1", "R", "1", Level],
            ["v", "0,10", "5", "Pebble_1", "3,1", "R", "1", Level],
            ["u", "0,10", "5", "Pebble_1", "1", "R", "many", Level],
            ["t", "0,10", "5", "Pebble_1", "1", "R", "1", ""],
        ], out var problems);
        Assert.Equal("Pebble_1", Assert.Single(rows).requestedItemId);
        Assert.Equal(7, problems.Count);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(19, true)]
    [InlineData(20, false)]
    public void A_row_for_stars_10_to_20_is_eligible_from_10_below_20(int stars, bool drawn)
    {
        w.Stars = stars;
        var pool = BigPassCheckOrderQuestsManager.Pool(Level, stars);
        Assert.Equal(drawn, pool.Any(r => r.questId == "hi"));
    }

    [Fact]
    public void A_draw_gives_four_kinds_of_the_level_and_counts_from_the_range()
    {
        for (int i = 0; i < 40; i++)
        {
            w.Rolls.Clear();
            // The formula yields 0 to 10 in shifting sequences: i = 0 starts 0, 3, 6, 9, 1 and i =
            // 1 starts 7, 10, 2, 5, 8.
            for (int k = 0; k < 30; k++) w.Rolls.Enqueue((i * 7 + k * 3) % 11);
            var q = Enter();
            BigPassCheckOrderQuestsManager.RefreshQuests(false);
            Assert.Equal(4, q.activeQuestInfos.Count);
            Assert.Equal(4, Kinds(q).Distinct().Count());
            // Gem_1 fits the stars but belongs to another level; Coin_3 fits the level but needs
            // 10 stars. The two lines thus test the two filters apart.
            Assert.DoesNotContain("Gem_1", Kinds(q));
            Assert.DoesNotContain("Coin_3", Kinds(q));
            foreach (var o in q.activeQuestInfos.Where(o => o.requestedItemId == "Pebble_1")) Assert.InRange(o.requestedItemCount, 2, 4);
        }
    }

    [Fact]
    public void Weights_give_each_row_its_own_chances_and_weight_zero_is_never_drawn()
    {
        // The row of weight 0 stands first, so a draw that gave it any chance would show it on a
        // roll of 0.
        Table(
            ["zero", "0,10", "0", "Berry_1", "1", "R", "1", Level],
            ["a", "0,10", "3", "Pebble_1", "1", "R", "1", Level],
            ["b", "0,10", "1", "Bramble_1", "1", "R", "1", Level]);
        // c = 0..2 picks a (3 chances), c = 3 picks b; once a kind is taken the next pick is among the others only.
        Assert.Equal(["Pebble_1", "Bramble_1"], BigPassCheckOrderQuestsManager.GetRandomQuest(BigPassCheckOrderQuestsManager.allData.ToList()).Select(r => r.requestedItemId));
        w.Rolls.Enqueue(2);
        Assert.Equal("Pebble_1", BigPassCheckOrderQuestsManager.GetRandomQuest(BigPassCheckOrderQuestsManager.allData.ToList())[0].requestedItemId);
        // Roll 3 lies past a's chances 0, 1 and 2, so b comes first. The queue is then empty and
        // the next pick falls on a.
        w.Rolls.Enqueue(3);
        var drawn = BigPassCheckOrderQuestsManager.GetRandomQuest(BigPassCheckOrderQuestsManager.allData.ToList());
        Assert.Equal(["Bramble_1", "Pebble_1"], drawn.Select(r => r.requestedItemId));
    }

    [Fact]
    public void Fewer_kinds_give_fewer_orders_and_an_empty_band_falls_back_within_the_level()
    {
        // Four rows are open at 0 stars, but two ask for Pebble_1, so three kinds are left to
        // draw.
        Table(
            ["a", "0,10", "1", "Pebble_1", "1", "R", "1", Level],
            ["b", "0,10", "1", "Pebble_1", "2", "R", "1", Level],
            ["c", "0,10", "1", "Bramble_1", "1", "R", "1", Level],
            ["d", "0,10", "1", "Berry_1", "1", "R", "1", Level],
            ["top", "10,50", "1", "Coin_2", "1", "R", "1", Level],
            ["other", "50,100", "1", "Gem_1", "1", "R", "1", "Level_Event_B"]);
        var q = Enter();
        BigPassCheckOrderQuestsManager.RefreshQuests(false);
        Assert.Equal(3, q.activeQuestInfos.Count);
        // past every band of the level: its top band, never another level's rows
        w.Stars = 70;
        // 70 stars lies inside the 50,100 band of Level_Event_B, so a fallback that ignored the
        // level would show Gem_1.
        BigPassCheckOrderQuestsManager.RefreshQuests(false);
        Assert.Equal(["Coin_2"], Kinds(q));
    }

    [Fact]
    public void Paid_redraws_climb_the_ladder_and_a_new_utc_day_starts_at_20_even_when_a_draw_comes_first()
    {
        var q = Enter();
        var prices = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            // Read before paying, since a paid redraw raises the price. The seven prices add up to
            // 820, and 200 repeats because the ladder ends there.
            prices.Add(q.CurrentRefreshCost);
            Assert.True(BigPassCheckOrderQuestsManager.TryPaidRefresh());
        }
        Assert.Equal([20, 40, 80, 120, 160, 200, 200], prices);
        Assert.Equal(1000 - 820, w.Gems);

        // the next UTC day, at a 6-hour moment: the HUD's poll draws first, then checks the day
        w.Now = new DateTime(2026, 3, 11, 0, 0, 30, DateTimeKind.Utc);
        q.lastShopRefreshTime = new DateTime(2026, 3, 11, 0, 0, 0, DateTimeKind.Utc);
        Assert.True(BigPassCheckOrderQuestsManager.RefreshQuestsIfNeed());
        // Still true after the draw: a free draw must not mark the day as seen, or the price would
        // stay at 200. The next call is false because the day is then recorded.
        Assert.True(BigPassCheckOrderQuestsManager.ResetRefreshCountIfNeed());
        Assert.Equal(20, q.CurrentRefreshCost);
        Assert.False(BigPassCheckOrderQuestsManager.ResetRefreshCountIfNeed());
    }

    [Fact]
    public void An_unaffordable_redraw_opens_the_offer_and_keeps_the_orders()
    {
        var q = Enter();
        var before = Kinds(q);
        w.Gems = 19;
        // The first draw used 0; a roll of 40 falls in the fifth row's chances, 40 to 49. A redraw
        // made in spite of the refusal would therefore change the first kind.
        w.Rolls.Enqueue(40);
        Assert.False(BigPassCheckOrderQuestsManager.TryPaidRefresh());
        Assert.Equal((1, 19, 0), (w.NotEnough, w.Gems, q.totalRefreshCount));
        Assert.Equal(before, Kinds(q));
    }

    [Fact]
    public void The_redraw_moments_keep_their_6_hour_grid_and_a_paid_redraw_restarts_it()
    {
        var q = Enter();
        var first = q.lastShopRefreshTime;
        // lastShopRefreshTime holds the coming redraw moment, not a past one: entering at 09:00
        // sets 15:00.
        Assert.Equal(w.Now.AddHours(6), first);

        // away 20 hours after the moment: one redraw, the next moment 4 hours ahead
        w.Now = first.AddHours(20);
        Assert.True(BigPassCheckOrderQuestsManager.RefreshQuestsIfNeed());
        // The moments at 0, 6, 12 and 18 hours have passed and give a single redraw. The next is
        // at 24, on the old grid, and not at 26, six hours from now.
        Assert.Equal(first.AddHours(24), q.lastShopRefreshTime);
        Assert.False(BigPassCheckOrderQuestsManager.RefreshQuestsIfNeed());
        Assert.Equal(TimeSpan.FromHours(4), BigPassCheckOrderQuestsManager.GetTimeRemaining());

        // the window's countdown moves a passed moment on and raises the flag
        BigPassCheckOrderQuestsManager.IsRefrrshQuest = false;
        w.Now = q.lastShopRefreshTime;
        Assert.Equal(TimeSpan.FromHours(6), BigPassCheckOrderQuestsManager.GetTimeRemaining());
        Assert.True(BigPassCheckOrderQuestsManager.IsRefrrshQuest);

        w.Now = w.Now.AddHours(1);
        Assert.True(BigPassCheckOrderQuestsManager.TryPaidRefresh());
        // Five hours were left of the window; paying moves the moment to six hours from now.
        Assert.Equal(w.Now.AddHours(6), q.lastShopRefreshTime);

        // an unsynced clock draws nothing on its own
        w.Synced = false;
        w.Now = w.Now.AddHours(30);
        Assert.False(BigPassCheckOrderQuestsManager.RefreshQuestsIfNeed());
    }

    [Fact]
    public void An_order_is_handed_over_once_with_its_whole_request_on_the_board()
    {
        var q = Enter();
        var o = q.activeQuestInfos[0];
        w.Board[o.requestedItemId] = o.requestedItemCount - 1;
        Assert.Equal(0, BigPassCheckOrderQuestsManager.GetFinishableQuestCount());
        Assert.False(BigPassCheckOrderQuestsManager.CompleteQuest(0));
        Assert.Equal((0, 0), (w.Banknotes, o.collectedItemCount));

        w.Board[o.requestedItemId] = o.requestedItemCount + 2;
        Assert.Equal(1, BigPassCheckOrderQuestsManager.GetFinishableQuestCount());
        Assert.Equal(o.requestedItemCount, BigPassCheckOrderQuestsManager.GetCountquestedItemInCamp()[0]);
        Assert.True(BigPassCheckOrderQuestsManager.CompleteQuest(0));
        Assert.False(BigPassCheckOrderQuestsManager.CompleteQuest(0));
        // The whole request is taken and the two surplus pieces stay. The refused second call adds
        // neither reward nor save.
        Assert.Equal((o.rewardItemCount, 2, 1), (w.Banknotes, w.Board[o.requestedItemId], w.Saves));
        Assert.True(o.IsCompleted);
        Assert.Equal(0, BigPassCheckOrderQuestsManager.GetFinishableQuestCount());
    }

    [Fact]
    public void The_record_round_trips_exactly_and_another_event_level_starts_afresh()
    {
        var q = Enter();
        // A paid redraw and a part-filled order give the record values that a fresh quest lacks,
        // so a field lost in saving would show.
        BigPassCheckOrderQuestsManager.TryPaidRefresh();
        q.activeQuestInfos[1].collectedItemCount = 1;
        var saved = new SaveData_BigPassCheckOrderQuests();
        BigPassCheckOrderQuestsManager.OnSave(saved);
        var tree = new SaveData_BigPassCheckOrderQuests(saved.Export());
        BigPassCheckOrderQuestsManager.ResetForTests();
        BigPassCheckOrderQuestsManager.OnLoad(tree);
        var back = BigPassCheckOrderQuestsManager.Quest!;
        Assert.Equal((q.currentID, q.isStarted, q.totalRefreshCount, q.lastRefreshTime, q.lastShopRefreshTime, q.refreshCountDay),
            (back.currentID, back.isStarted, back.totalRefreshCount, back.lastRefreshTime, back.lastShopRefreshTime, back.refreshCountDay));
        Assert.Equal(q.activeQuestInfos.Select(o => o.ToString()), back.activeQuestInfos.Select(o => o.ToString()));

        // times that do not read are unset
        saved.m_lastShopRefreshTime = -5;
        // A negative time and one beyond the range of DateTime both load as Never instead of
        // throwing.
        saved.m_lastRefreshTime = long.MaxValue;
        BigPassCheckOrderQuestsManager.OnLoad(saved);
        Assert.Equal((BigPassCheckOrderQuest.Never, BigPassCheckOrderQuest.Never),
            (BigPassCheckOrderQuestsManager.Quest!.lastShopRefreshTime, BigPassCheckOrderQuestsManager.Quest.lastRefreshTime));

        // The loaded quest belongs to Level_Event_A. Entering another level drops its redraw
        // count, so prices start at the bottom again; this level has one row, hence one order.
        w.LevelId = "Level_Event_B";
        var fresh = Enter();
        Assert.Equal(("Level_Event_B", 0), (fresh.currentID, fresh.totalRefreshCount));
        Assert.Equal(["Gem_1"], Kinds(fresh));
    }
}
