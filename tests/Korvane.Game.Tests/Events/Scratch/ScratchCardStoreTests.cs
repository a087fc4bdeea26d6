/*
 * Checks the event store's free item, its reward videos and its priced items, then the chest
 * badges and the chest grant. Grant, VideoReady and ShowVideo are replaced: a started video stores
 * its answer in pendingAnswer, and WatchOne calls that answer to end the video with success or
 * failure. The counters are static player state, cleared before and after each test. Time moves
 * only when a test changes the now field.
 */
using Zarvo.Framework.Core;

namespace Zarvo.Korvane.Tests.Events.Scratch;

/// <summary>
/// The event store's free item and videos (their order, wait and daily cap, the daily reset), the coin chests'
/// badges and their grant.
/// </summary>
public sealed class ScratchCardStoreTests : FrameworkTest
{
    /// <summary>
    /// Not readonly, because the free-item test moves it forward; the clock hook reads the field
    /// afresh on each call.
    /// </summary>
    private DateTime now = new(2026, 10, 20, 12, 0, 0, DateTimeKind.Utc);
    private readonly List<string> granted = new();
    private Action<string, object?, bool>? pendingAnswer;
    private string? shownTag;

    public ScratchCardStoreTests()
    {
        ScratchCradCheckManager.ResetForTests();
        ServerTime.Source = () => now;
        ScratchCardStore.Grant = (bp, _) => granted.Add(bp);
        ScratchCardStore.VideoReady = () => true;
        // Keeps the data the store handed over and passes it back with the answer, whatever the
        // caller supplies, so WatchOne can simply give null. Returning true reports that the video
        // started.
        ScratchCardStore.ShowVideo = (tag, data, answer) => { shownTag = tag; pendingAnswer = (t, _, ok) => answer(t, data, ok); return true; };
        VxPlayer.ScratchCardFreeCount = VxPlayer.rvRavoviduScratachCardBoxWatchCount = 0;
        VxPlayer.rvRavoviduScratachCardBoxRefrshTime = 0;
    }

    public override void Dispose()
    {
        ScratchCradCheckManager.ResetForTests();
        VxPlayer.ScratchCardFreeCount = VxPlayer.rvRavoviduScratachCardBoxWatchCount = 0;
        VxPlayer.rvRavoviduScratachCardBoxRefrshTime = 0;
        base.Dispose();
    }

    private static ShopItemDefinition Free() => new("ScratchCoin_2") { BaseCost = 0, CurrencyType = CurrencyID.Emblems };

    /// <summary>
    /// Returns whether a video started, not whether it paid: a failed video or one with a foreign
    /// tag still gives true. The old answer is cleared first so that it cannot be played a second
    /// time.
    /// </summary>
    private bool WatchOne(ShopItemDefinition item, string answerTag = ScratchCardStore.VideoPlacement, bool ok = true)
    {
        pendingAnswer = null;
        if (!ScratchCardStore.Watch(item, null)) return false;
        pendingAnswer!(answerTag, null, ok);
        return true;
    }

    [Fact]
    public void The_free_item_comes_once_a_day_then_five_videos_play_in_a_row_then_one_an_hour_up_to_ten()
    {
        var item = Free();
        Assert.False(WatchOne(item));                       // no video before the free item was taken
        Assert.True(ScratchCardStore.TakeFree(item, null));
        Assert.False(ScratchCardStore.TakeFree(item, null));
        Assert.Single(granted);

        for (int i = 1; i <= 5; i++) Assert.True(WatchOne(item), "video " + i);
        Assert.Equal(ScratchCardStore.VideoPlacement, shownTag);
        Assert.True(ScratchCardStore.CoolingDown);
        // Compared to whole seconds, since the wait is worked out as a fraction.
        Assert.Equal(3600, ScratchCardStore.CooldownSeconds(), 0);
        Assert.False(WatchOne(item));                       // the sixth waits for the hour

        // Each pass tries at 59 minutes and again at 60. A watched video starts the hour anew, so
        // the five passes bring the count from 5 to 10.
        for (int i = 6; i <= 10; i++)
        {
            now = now.AddMinutes(59);
            Assert.False(WatchOne(item), "too early for video " + i);
            now = now.AddMinutes(1);
            Assert.True(WatchOne(item), "video " + i);
        }
        // Two hours rule out the wait as the cause, which leaves the daily cap as the reason for
        // the refusal.
        now = now.AddHours(2);
        Assert.True(ScratchCardStore.CapReached);
        Assert.False(WatchOne(item));
        // One free item and ten videos.
        Assert.Equal(11, granted.Count);

        // The day's refresh brings the free item back and starts the count again.
        VxPlayer.UnifiedRefresh = Enumerable.Repeat(false, 13).ToList();
        // Raises the flag of the scratch cards' day; DailyReset acts on it and lowers it again, as
        // the last check shows.
        VxPlayer.ResetUnifiedRefresh(MorningRefreshType.ScratchCard, true);
        ScratchCradCheckManager.DailyReset();
        Assert.False(ScratchCardStore.FreeTaken);
        Assert.Equal(0, ScratchCardStore.WatchCount);
        Assert.False(VxPlayer.IsMorningDay(MorningRefreshType.ScratchCard));
    }

    [Theory]
    [InlineData("Create_ScratchCardBox", false)]   // not watched to the end
    [InlineData("VideoSnowFlake", true)]           // another placement's answer
    public void A_video_that_failed_or_answers_for_another_placement_gives_and_counts_nothing(string tag, bool ok)
    {
        var item = Free();
        // A video needs the free item to be taken first. That grant is then cleared, so the list
        // shows what the video gave.
        ScratchCardStore.TakeFree(item, null);
        granted.Clear();
        Assert.True(WatchOne(item, tag, ok));
        Assert.Empty(granted);
        Assert.Equal(0, ScratchCardStore.WatchCount);
    }

    [Fact]
    public void A_priced_item_is_charged_and_given_and_one_the_player_cannot_afford_takes_nothing()
    {
        var item = new ShopItemDefinition("ScratchCoin_1") { BaseCost = 100, CurrencyType = CurrencyID.Emblems };
        int prompts = 0;
        var keep = Component_Vitr_ShopMenu.ConvenientToBuyHandler;
        Component_Vitr_ShopMenu.ConvenientToBuyHandler = _ => prompts++;
        try
        {
            // 150 less 100 leaves 50, too little for a second purchase: that one opens the prompt
            // and leaves the balance alone.
            Currencies.SetCurrencyAmount(CurrencyID.Emblems, 150, true);
            Assert.True(ScratchCardStore.Buy(item, null));
            Assert.Equal(50, Currencies.GetCurrencyAmount(CurrencyID.Emblems));
            Assert.False(ScratchCardStore.Buy(item, null));
            Assert.Equal(50, Currencies.GetCurrencyAmount(CurrencyID.Emblems));
            Assert.Equal(["ScratchCoin_1"], granted);
            Assert.Equal(1, prompts);
        }
        finally { Component_Vitr_ShopMenu.ConvenientToBuyHandler = keep; Currencies.SetNewGameData(); }
    }

    [Theory]
    [InlineData(3, new[] { "", "Dialogs/Scratch_Card_Ver50_Tips_10", "Dialogs/LandMark_Gift_Best_Deal" })]
    [InlineData(4, new[] { "", "Dialogs/Scratch_Card_Ver50_Tips_10", "Dialogs/Scratch_Card_Ver50_Tips_10", "Dialogs/LandMark_Gift_Best_Deal" })]
    public void The_second_chest_is_marked_the_last_is_the_best_deal_and_the_ones_between_keep_the_mark_before(int count, string[] terms)
    {
        string before = "";
        var got = new List<string>();
        // Feeds each badge into the next call, because a chest in between repeats the one before
        // it. With four chests, place 2 takes over the mark of place 1, and place 3 is the best
        // deal.
        for (int i = 0; i < count; i++) got.Add(before = Component_Vitr_ScratchCardCheck.BadgeAt(i, count, before));
        Assert.Equal(terms.Select(t => t.Length == 0 ? "" : ScriptLocalization.GetOrTerm(t)), got);
    }

    [Fact]
    public void A_bought_chest_hands_its_pack_items_over_once_and_a_pack_without_items_stays_open()
    {
        var drops = new List<(string, int)>();
        int popups = 0;
        ScratchCardChestGrant.Drop = (n, c) => drops.Add((n, c));
        ScratchCardChestGrant.ShowRewards = (_, _) => popups++;
        var pack = new PremiumCurrencyPackDefinition { GamixID = "scratchcoinchesthalloween2", SaveID = "scratchcoinchesthalloween2" };
        // No kind is set on the pack, so it is derived from the pack's own data.
        Assert.Equal(PremiumGrantKind.ScratchCoinChest, pack.GrantKind);
        // An empty pack has to throw rather than return, so that the purchase is not closed with
        // nothing handed over.
        Assert.Throws<PurchaseNotAvailableException>(() => PurchaseGrants.Award(pack));
        Assert.Empty(drops);

        pack.BundleItems.Add(new BundleItem("ScratchCoin_3", BundleItemType.IN_GAME_ITEM, 2));
        pack.BundleItems.Add(new BundleItem("ScratchCoin_2", BundleItemType.IN_GAME_ITEM, 2));
        ScratchCardChestGrant.Award(pack);
        Assert.Equal([("ScratchCoin_3", 2), ("ScratchCoin_2", 2)], drops);
        // Two items are dropped one by one, but they share a single popup.
        Assert.Equal(1, popups);
    }
}
