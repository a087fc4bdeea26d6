/*
 * Drives PlayerDataManager over a fresh UserData, with its level screen, popups, camp deliveries,
 * save requests, log and clock replaced by members that record the calls or hold still. xUnit
 * makes a new instance for each test and theory row, so the lists start empty and the
 * constructor's level table is in place. MapDataManager, OptionDataManager and SpecDataManager
 * keep static state that outlives an instance, which is why Dispose resets all three. A test sets
 * amounts in userData or through the manager, runs operations, then compares the amounts, the
 * order of raised events and the recorded calls.
 */
using Zarvo.Woolstack;

namespace Zarvo.Woolstack.Tests;

/// <summary>The player data operations on a small level table of ten levels, level 5 paying 40 coins a bet.</summary>
public sealed class TilePlayerDataTests : IDisposable
{
    /// <summary>
    /// One board text serves all ten levels, since these tests tell levels apart by gid, coins and
    /// needed power.
    /// </summary>
    private const string Board = "1|-1|1|1|1:0:0:0,1:2:0:0,1:4:0:0";

    private sealed class Screen : ITileLevelScreen
    {
        public readonly List<(int gid, int bet)> Started = new();
        public void StartLevel(MapPacketData level, int bettingLevel) => Started.Add((level.gid, bettingLevel));
    }

    private sealed class Popups : ITilePopups
    {
        /// <summary>
        /// Keeps the number of rewards instead of the list, with 0 for a null list, and notes
        /// whether a close action came along without ever running it.
        /// </summary>
        public readonly List<(TilePopupType type, int rewards, bool close)> Opened = new();
        public void Open(TilePopupType type, IReadOnlyList<RewardData>? rewards, Action? closeAction) => Opened.Add((type, rewards?.Count ?? 0, closeAction is not null));
    }

    private sealed class Home : ITileBringHome
    {
        public readonly List<string> Delivered = new();
        /// <summary>
        /// Names that do not start with "Dream" count as undefined, which lets a test send one
        /// reward that cannot be delivered.
        /// </summary>
        public bool HasDefinition(string objectName) => objectName.StartsWith("Dream", StringComparison.Ordinal);
        public bool Deliver(string objectName) { Delivered.Add(objectName); return true; }
    }

    private readonly Screen screen = new();
    private readonly Popups popups = new();
    private readonly Home home = new();
    /// <summary>
    /// Names of raised events in the order they came, so a test can check both the order and that
    /// nothing else was raised.
    /// </summary>
    private readonly List<string> events = new();
    private readonly List<string> log = new();
    private int saves;
    private readonly PlayerDataManager pdm;

    public TilePlayerDataTests()
    {
        // The managers are static, so whatever an earlier test left in them is cleared before the
        // table of this test goes in.
        MapDataManager.Clear();
        OptionDataManager.InitOption(null);
        // A level pays 10 times its gid except level 5, which pays 40 and not 50. Levels 8 to 10
        // need a power of 500, the others none.
        MapDataManager.InitMapDataList(Enumerable.Range(1, 10).Select(g => new MapPacketData { id = g, gid = g, rewardCoin = g == 5 ? 40 : 10 * g, maps = Board, needPower = g >= 8 ? 500 : 0 }).ToList());
        // The clock stands still at 04:07:05 UTC, so times computed from it can be compared
        // exactly. A new UserData starts with 50 coins and 3 of each item except tickets, which
        // several expected sums build on.
        pdm = new PlayerDataManager(new UserData())
        {
            LevelScreen = screen, Popups = popups, BringHome = home, RequestMainSave = () => saves++, Log = log.Add,
            UtcNow = () => new DateTime(2026, 12, 1, 4, 7, 5, DateTimeKind.Utc),
        };
        // Subscribes to every event type there is, so an unexpected event shows up as an extra
        // name in the list.
        foreach (var t in Enum.GetValues<PlayerDataManager.EventType>()) { var name = t.ToString(); pdm.AddEvent(t, () => events.Add(name)); }
    }

    public void Dispose()
    {
        MapDataManager.Clear();
        OptionDataManager.InitOption(null);
        SpecDataManager.LoadSpecData(new SpecData(), null);
    }

    [Fact]
    public void Level_5_of_the_shipped_tables_at_bet_3_is_paid_then_a_two_star_clear_adds_stars_coins_and_counters_in_order()
    {
        // Both storage hooks are swapped while the shipped tables load, so the load finds nothing
        // stored and leaves nothing behind. The finally block puts them back even when the load
        // reports problems and the assertion throws.
        var read = SpecDataManager.ReadStored;
        var write = SpecDataManager.WriteStored;
        SpecDataManager.ReadStored = () => null;
        SpecDataManager.WriteStored = _ => { };
        try { Assert.Empty(TileDataLoad.Run(Path.Combine(global::Korvane.ContentGen.RepoRoot.Find()!, "content"))); }
        finally { SpecDataManager.ReadStored = read; SpecDataManager.WriteStored = write; }
        // The fee is the bet times the level's coins, read from the loaded table, so the test
        // holds when the shipped price of level 5 changes.
        int fee = 3 * MapDataManager.GetMapData(5)!.rewardCoin;

        // With 50 coins above the fee, exactly 50 must remain after the start. A highest stage of
        // 4 makes level 5 the next one to play.
        pdm.userData.commonData.coin = fee + 50;
        pdm.SetMaxStage(4);
        Assert.True(pdm.StartStage(5, 3));
        Assert.Equal(new[] { (5, 3) }, screen.Started);
        Assert.Equal(50, pdm.GetCoinAmount());
        pdm.ClearDataWhenGameStart();
        pdm.AddPlayCount(5);

        pdm.SetMaxStage(5);
        pdm.SetClearStar(5, 2);
        // A two-star clear adds up the result coins of 0, 1 and 2, which come to 15 in the shipped
        // options.
        int clearCoins = OptionDataManager.GetResultCoin(0) + OptionDataManager.GetResultCoin(1) + OptionDataManager.GetResultCoin(2);
        pdm.GainCoin(clearCoins, true, GainSource.GameClear);

        // The fee, the stars and the clear coins raise one event apiece, while moving the highest
        // stage and counting the play raise none.
        Assert.Equal(new[] { "Coin_Change", "Star_Change", "Coin_Change" }, events);
        Assert.Equal(50 + 15, pdm.GetCoinAmount());
        Assert.Equal(2, pdm.GetStarAmount());
        Assert.Equal(2, pdm.LastGainStar);
        Assert.Equal(5, pdm.GetMaxStage());
        Assert.Equal(6, pdm.GetNextLevel());
        Assert.Equal(1, pdm.GetStagePlayCount(5));
        Assert.Equal(1, pdm.GetClearedLevelCount(5));
        Assert.Equal(1, pdm.GetTotalPlayCount());
        Assert.Equal(5, pdm.LastPlayeedLevel);
        Assert.True(saves >= 2, "the start and the clear each ask for a main save");
    }

    public static TheoryData<string, int, int, int, int, bool, int, int, int> Starts => new()
    {
        // case, level, bet, coins, tickets, started, coins after, tickets after, ticket uses
        { "level 1 is free at any bet, the ticket is kept", 1, 3, 0, 1, true, 0, 1, 0 },
        { "level 5 at bet 3", 5, 3, 200, 0, true, 80, 0, 0 },
        { "level 5 at bet 3 with a ticket costs one bet less", 5, 3, 200, 2, true, 120, 1, 1 },
        { "79 coins for a fee of 80 opens the coin popup", 5, 3, 79, 1, false, 79, 1, 0 },
        { "a level past the highest reachable is refused", 7, 1, 999, 0, false, 999, 0, 0 },
        { "a gid past the table is the last level, still out of reach", 99, 1, 999, 0, false, 999, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Start_fees_with_or_without_a_free_ticket(string @case, int level, int bet, int coins, int tickets, bool started, int coinsAfter, int ticketsAfter, int ticketUses)
    {
        pdm.userData.commonData.coin = coins;
        pdm.userData.commonData.itemCount_free_ticket = tickets;
        // With stage 5 reached, level 6 is the highest that can start, so level 7 is refused, and
        // so is gid 99, which is taken as level 10.
        pdm.SetMaxStage(5);
        // Level 5 pays 40, so bet 3 costs 120 and leaves 80 of 200 coins. A ticket takes one bet
        // off, so the fee is 80 and 120 remain. The row's label is the failure message.
        Assert.True(started == pdm.StartStage(level, bet), @case);
        Assert.Equal(coinsAfter, pdm.GetCoinAmount());
        Assert.Equal(ticketsAfter, pdm.GetItemCount(GameItemType.FREE_TICKET));
        Assert.Equal(ticketUses, pdm.GetItemUseCount(GameItemType.FREE_TICKET));
        Assert.Equal(started ? 1 : 0, screen.Started.Count);
        // Among the refused rows only the one at level 5 lacks coins. The levels out of reach must
        // be refused without a popup.
        bool shortCoins = !started && level == 5;
        Assert.Equal(shortCoins ? new[] { (TilePopupType.PopupCoinSource, 0, false) } : Array.Empty<(TilePopupType, int, bool)>(), popups.Opened);
    }

    [Fact]
    public void A_start_checks_bet_power_and_the_level_table()
    {
        // Bets run from 1 to 3, and the range is checked even for level 1, which costs nothing.
        // StartsWith is used because the exception adds the parameter name to its message.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => pdm.StartStage(1, 4));
        Assert.StartsWith(PlayerDataManager.BetRangeMessage, e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => pdm.StartStage(1, 0));
        // Stage 9 brings level 10 within reach, and the coins cover any fee, so a refusal below
        // can come from power or from the table.
        pdm.SetMaxStage(9);
        pdm.userData.commonData.coin = 10000;
        pdm.MainGamePower = () => 100;
        Assert.False(pdm.CanPlayStage(8));
        Assert.True(pdm.CanPlayStage(7));
        // A power of 0 switches the check off: level 8 needs 500 and was refused at 100, yet may
        // be played at 0.
        pdm.MainGamePower = () => 0;
        Assert.True(pdm.CanPlayStage(8));
        Assert.False(pdm.CanPlayStage(11));
    }

    [Fact]
    public void Stars_count_only_the_gain_over_the_best_and_fill_the_star_box_of_their_range()
    {
        // The box spans levels 4 to 6, so stars won on level 5 fill it and those on level 9 do
        // not.
        SpecDataManager.LoadSpecData(new SpecData { SpecStarBoxes = { new SpecStarBox { id = 1, startLevel = 4, endLevel = 6 } } }, null);
        // The gains are 2, then 1 over the best of 2, then 0, then 2 on level 9. That makes 5
        // stars in total and 3 in the box.
        pdm.SetClearStar(5, 2);
        pdm.SetClearStar(5, 3);
        pdm.SetClearStar(5, 1);
        pdm.SetClearStar(9, 2);
        Assert.Equal(5, pdm.GetStarAmount());
        Assert.Equal(3, pdm.GetStarBoxStarAmount());
        Assert.Equal(3, pdm.GetClearStar(5));
        // The weaker third run still counts as a clear, although it adds no star and raises no
        // event.
        Assert.Equal(3, pdm.GetClearedLevelCount(5));
        Assert.Equal(new[] { "Star_Change", "Star_Change", "Star_Change" }, events);
        pdm.SpendStarBoxStar(10);
        Assert.Equal(0, pdm.GetStarBoxStarAmount());
    }

    [Fact]
    public void Coins_and_items_stop_at_zero_and_uses_are_counted()
    {
        pdm.userData.commonData.coin = 30;
        pdm.UseCoin(50, UseSource.BuyItem);
        Assert.Equal(0, pdm.GetCoinAmount());
        // Gains of zero or less change nothing and raise no event, so the one Coin_Change expected
        // below comes from UseCoin.
        pdm.GainCoin(0, true, GainSource.Ad);
        pdm.GainCoin(-5, true, GainSource.Ad);
        Assert.Equal(0, pdm.GetCoinAmount());
        pdm.userData.commonData.itemCount_undo = 0;
        // Using an item at a count of 0 leaves the count at 0, but the use is still counted and
        // the event still raised.
        pdm.UseItem(GameItemType.UNDO);
        Assert.Equal(0, pdm.GetItemCount(GameItemType.UNDO));
        Assert.Equal(1, pdm.GetItemUseCount(GameItemType.UNDO));
        // NULL is treated as an item type with a count of its own, not as a missing value.
        pdm.AddItem(GameItemType.NULL, 4);
        Assert.Equal(4, pdm.GetItemCount(GameItemType.NULL));
        Assert.Equal(new[] { "Coin_Change", "Item_Count_Change", "Item_Count_Change" }, events);
    }

    [Theory]
    [InlineData(GameItemType.UNDO, 2, false)]
    [InlineData(GameItemType.UNDO, 3, true)]
    [InlineData(GameItemType.HINT, 11, false)]
    [InlineData(GameItemType.HINT, 12, true)]
    [InlineData(GameItemType.FREE_TICKET, 0, true)]
    public void Items_unlock_from_their_release_level(GameItemType type, int maxStage, bool unlocked)
    {
        // The rows take a stage just below and one at the release level: 3 for undo, 12 for hint.
        // Tickets are unlocked from stage 0.
        pdm.SetMaxStage(maxStage);
        Assert.Equal(unlocked, pdm.IsItemUnlock(type));
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(8, 1)]
    [InlineData(9, 2)]
    [InlineData(20, 3)]
    public void A_reward_list_is_shown_eight_at_a_time_and_its_close_action_and_home_rewards_come_once(int count, int popupsExpected)
    {
        int closed = 0;
        var rewards = Enumerable.Range(0, count).Select(_ => new RewardData(RewardType.Coin, 10)).ToList();
        // The camp rewards ask for three Dreamflower_2 and one Nothing_1, which Home does not
        // define.
        pdm.GetReward(rewards, GainSource.StarPass, true, () => closed++, new[] { new MelvarRewardData("Dreamflower_2", 3), new MelvarRewardData("Nothing_1", 1) });
        Assert.Equal(popupsExpected, popups.Opened.Count);
        // A new record holds 50 coins, so 20 rewards of 10 give 250. However the list is split
        // over popups, each reward is granted once.
        Assert.Equal(count * 10 + 50, pdm.GetCoinAmount());
        var sizes = popups.Opened.Select(p => p.rewards).ToList();
        Assert.Equal(count, sizes.Sum());
        Assert.All(sizes, s => Assert.InRange(s, 1, 8));
        // The close action may travel with the last popup only; handed to each one, it would run
        // several times.
        Assert.Equal(popups.Opened.Select((p, i) => i == popups.Opened.Count - 1), popups.Opened.Select(p => p.close));
        // A count of 3 becomes three Deliver calls, made once and not per popup. The undefined
        // name is logged and the rest still arrives.
        Assert.Equal(new[] { "Dreamflower_2", "Dreamflower_2", "Dreamflower_2" }, home.Delivered);
        Assert.Equal(new[] { PlayerDataManager.MelvarRewardErrorPrefix + "Nothing_1" }, log);
        Assert.Equal(0, closed);
    }

    [Fact]
    public void Single_rewards_grant_by_type()
    {
        pdm.GetReward(new RewardData(RewardType.ItemShuffle, 2), GainSource.PickGame, false, null);
        pdm.GetReward(new RewardData(RewardType.NoAds, 1), GainSource.PickGame, true, null);
        // The cast picks the overload for a single reward over the one for a list. A null reward
        // grants nothing and opens no popup, so the one popup below belongs to NoAds.
        pdm.GetReward((RewardData?)null, GainSource.PickGame, true, null);
        Assert.Equal(5, pdm.GetItemCount(GameItemType.SHUFFLE));
        Assert.True(pdm.IsNoAds());
        Assert.Single(popups.Opened);
    }

    [Fact]
    public void Skins_unlock_free_by_stars_by_payment_or_by_ownership()
    {
        SpecDataManager.LoadSpecData(new SpecData
        {
            specTileArt =
            {
                new SpecSkin { id = 1, unlockType = UnlockType.Free },
                new SpecSkin { id = 2, unlockType = UnlockType.Star, price = 30 },
                new SpecSkin { id = 3, unlockType = UnlockType.CoinBuy, price = 100 },
            },
        }, null);
        Assert.True(pdm.IsUnlockedTileArt(1));
        Assert.False(pdm.IsUnlockedTileArt(2));
        Assert.False(pdm.IsUnlockedTileArt(9));
        pdm.userData.commonData.star = 30;
        Assert.True(pdm.IsUnlockedTileArt(2));
        // Reaching the star price unlocks the skin for use but does not make it owned.
        // CheckUnlockedTileArts does that, and returns the ids it has newly granted.
        Assert.False(pdm.IsOwnedTileArt(2));
        Assert.Equal(new[] { 2 }, pdm.CheckUnlockedTileArts());
        Assert.True(pdm.IsOwnedTileArt(2) && pdm.IsOwnedTileArt(1));
        Assert.Empty(pdm.CheckUnlockedTileArts());

        int done = 0;
        pdm.AddTileArtUnlockProgress(3, 60, () => done++);
        Assert.Equal(60, pdm.GetTileArtUnlcokProgress(3));
        // 60 and 60 reach the price of 100, so the skin becomes owned, its progress goes back to 0
        // and the callback runs. Adding more to an owned skin does not call it again.
        pdm.AddTileArtUnlockProgress(3, 60, () => done++);
        Assert.True(pdm.IsOwnedTileArt(3));
        Assert.Equal(0, pdm.GetTileArtUnlcokProgress(3));
        pdm.AddTileArtUnlockProgress(3, 60, () => done++);
        Assert.Equal(1, done);
        // An id missing from the table still gathers progress, but with no price to reach it does
        // not become owned.
        pdm.AddTileArtUnlockProgress(9, 5);
        Assert.Equal(5, pdm.GetTileArtUnlcokProgress(9));
        Assert.False(pdm.IsOwnedTileArt(9));

        // Skin 9 is not unlocked and skin 1 is already selected, so neither raises an event; only
        // the change to 3 does. No backgrounds are loaded, so background 3 is refused.
        pdm.ChangeSelectedTileArtID(9);
        pdm.ChangeSelectedTileArtID(1);
        pdm.ChangeSelectedTileArtID(3);
        pdm.ChangeSelectedBackgroundID(3);
        Assert.Equal(3, pdm.GetSelectedTileArtID());
        Assert.Equal(1, pdm.GetSelectedBackgroundID());
        Assert.Equal(new[] { "Tile_Change" }, events);
    }

    [Fact]
    public void Box_levels_ranking_areas_and_unset_times()
    {
        Assert.Equal(1, pdm.GetStarBoxLevel(7));
        // A stored box level of 0 reads as 1, just as a box with nothing stored does.
        pdm.SaveUserStarBoxLevel(7, 0);
        Assert.Equal(1, pdm.GetStarBoxLevel(7));
        pdm.SaveUserStarBoxLevel(7, 4);
        Assert.Equal(4, pdm.GetStarBoxLevel(7));

        var list = pdm.GetRankingList();
        Assert.Equal(100, list.Count);
        Assert.Same(list, pdm.GetRankingList());
        Assert.Equal(pdm.UID, list[^1].uid);
        Assert.False(pdm.GetRankingData().rankStartTime.IsEmpty());
        // A list that exists but is empty is left as it is, unlike the unset list above, which is
        // filled with 100 rows and the player in the last.
        var kept = new PlayerDataManager(new UserData { UserRankingData = { rankingDatas = new List<RankData>() } });
        Assert.Empty(kept.GetRankingList());

        // An area holds 60 levels, rounded up: 180 gives 3, 61 gives 2 and 200 gives 4. A value
        // that is not a number also gives 4.
        foreach (var (max, areas) in new[] { ("200", 4), ("180", 3), ("60", 1), ("61", 2), ("x", 4) })
        {
            OptionDataManager.InitOption(new[] { new SpecOption { option_id = "MAX_LEVEL", value = max } });
            Assert.Equal(areas, PlayerDataManager.GetMaxWorldAreaID());
        }

        // A close time that went through a save while unset (all zero) is no time: the offer starts when first asked.
        Assert.True(pdm.userData.UserBuyCount.startPackCloseTime.IsEmpty());
        Assert.Equal(pdm.UtcNow().AddMinutes(1440), pdm.GetStartPackCloseTime());
        Assert.Equal(pdm.UtcNow().AddMinutes(1440), pdm.GetStartPackCloseTime());
        // Month, day and time parts are written without leading zeros.
        Assert.Equal("2026-12-1 4:7:5", new SerializableDateTime(pdm.UtcNow()).ToString());
        Assert.Null(new SerializableDateTime().ToDateTime());

        // The ad count fills once, refills only after a reset time that really passed.
        Assert.Equal(3, pdm.GetRemainCount());
        // Viewing an ad takes one from the count and sets the refresh time 600 seconds ahead.
        pdm.ViewAd();
        Assert.Equal(2, pdm.GetRemainCount());
        Assert.Equal(pdm.UtcNow().AddSeconds(600), pdm.GetAdRefreshTime());
        // Moving the clock to the next day passes the reset time, so the count returns from 2 to
        // 3.
        pdm.UtcNow = () => new DateTime(2026, 12, 2, 5, 0, 0, DateTimeKind.Utc);
        Assert.Equal(3, pdm.GetRemainCount());
    }
}
