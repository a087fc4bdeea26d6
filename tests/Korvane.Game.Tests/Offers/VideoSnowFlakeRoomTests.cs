/*
 * Opens the video snowflake's reward room on a headless host and checks which rewards it offers
 * and what a click on one of them does. The constructor loads the content, then the reward rows,
 * and sets the draw flags to 0, so the first Fill draws an offer, stores it in VxPlayer and sets
 * the flag to 1. Later fills show the stored offer until the flag is 0 again. Ad outcomes are
 * queued in VxAds, and the results are read from VxPlayer's counters, the snowflake's match state
 * and the collected notices.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Objects;

namespace Zarvo.Korvane.Tests.Offers;

/// <summary>
/// The video snowflake's room over the generated content: the offer drawn at home and in a secret area, the same offer
/// on reopening, a watched video paying and counting the claim, a skipped one changing nothing, and a snowflake that
/// leaves while its room is open.
/// </summary>
public sealed class VideoSnowFlakeRoomTests : CampTest
{
    /// <summary>
    /// As a field initialiser this runs before the constructor body, so the host is up when the
    /// content is loaded.
    /// </summary>
    private readonly HeadlessHost host = StartWithRepoContent();
    private readonly List<string> notices = new();

    /// <summary>
    /// The player is reset before the unpaid override is set, so the reset can't wipe it. OnBoard
    /// answers yes for whatever it is asked, which keeps the rows eligible without building a
    /// board; a flag of 0 asks for a fresh draw.
    /// </summary>
    public VideoSnowFlakeRoomTests()
    {
        LoadCampContent();
        VxPlayer.ResetForTests();
        VxPlayer.SetUnpaidForTests(false);
        VideoSnowFlakeManager.LoadVideoSnowFlakeData();
        Component_VideoSnowFlakeRoom.OnBoard = static _ => true;
        Component_VideoSnowFlakeRoom.IsVideoRandomRefresh = 0;
        Component_VideoSnowFlakeRoom.IsVideoRandomRefreshInSecret = 0;
        VideoAdNotice.Show = notices.Add;
    }

    /// <summary>
    /// The two preference keys are removed as well as the static state, so a later test doesn't
    /// start from a saved value. The host goes after them, and the base class last.
    /// </summary>
    public override void Dispose()
    {
        VxAds.ResetForTests();
        VxPlayer.ResetForTests();
        VideoSnowFlakeManager.ResetForTests();
        Preferences.DeleteKey(VxPlayer.RandomRefreshKey);
        Preferences.DeleteKey(VxPlayer.RandomRefreshSecretKey);
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Builds a room from its template as the game would open it. Obj must be set before Fill; a
    /// null flake gives a room that shows an offer with no snowflake behind it. The flag picks the
    /// home or the secret offer.
    /// </summary>
    private static Component_VideoSnowFlakeRoom Room(DrawnObject? flake, bool secret = false)
    {
        Component_VideoSnowFlakeRoom.Register();
        var room = Templates.Instantiate(Component_VideoSnowFlakeRoom.Template)!.GetComponent<Component_VideoSnowFlakeRoom>()!;
        room.Obj = flake;
        room.Fill(secret);
        return room;
    }

    /// <summary>
    /// The reward names of one table as a set, used to check that an offer stays within its own
    /// table.
    /// </summary>
    private static HashSet<string> Rows(bool secret) =>
        (secret ? VideoSnowFlakeManager.VideoSnowFlakeInSecretDatas : VideoSnowFlakeManager.VideoSnowFlakeDatas).Select(d => d.Reward).ToHashSet();

    [Fact]
    public void The_home_offer_is_three_different_home_rewards_and_reopening_shows_the_same_three()
    {
        Assert.NotEmpty(Rows(false));
        var room = Room(null);
        // Copied with ToList, so the comparison after reopening is against the first offer and not
        // against a list that a redraw may have changed in place.
        var first = VxPlayer.RVSnowFlakeCurrentReward.ToList();
        Assert.Equal(3, first.Distinct().Count());
        Assert.All(first, r => Assert.Contains(r, Rows(false)));
        Assert.Equal(first, room.VideoItems.Select(c => c.RewardName));
        Assert.Equal(1, Component_VideoSnowFlakeRoom.IsVideoRandomRefresh);

        // The draw flag is now 1, so this second room must take the stored offer. Both the stored
        // list and the visible cells are compared, in order.
        var again = Room(null);
        Assert.Equal(first, VxPlayer.RVSnowFlakeCurrentReward);
        Assert.Equal(first, again.VideoItems.Select(c => c.RewardName));
    }

    [Fact]
    public void A_secret_area_offers_its_own_rows_else_the_three_fixed_rewards()
    {
        Room(null, secret: true);
        Assert.All(VxPlayer.RVSnowFlakeCurrentRewardInSecret, r => Assert.Contains(r, Rows(true)));

        // The flag goes back to 0, or the offer drawn above would be shown again. With nothing on
        // the board and each secret row's reward undiscovered, no row is left to draw from and the
        // fixed list is used.
        Component_VideoSnowFlakeRoom.IsVideoRandomRefreshInSecret = 0;
        Component_VideoSnowFlakeRoom.OnBoard = static _ => false;
        foreach (var row in VideoSnowFlakeManager.VideoSnowFlakeInSecretDatas)
            MatchObjectDefinition.Definitions[row.Reward].SecretDiscoveryState = DiscoveryItemStateID.Undiscovered;
        Room(null, secret: true);
        Assert.Equal(VideoSnowFlakeManager.SecretFallback, VxPlayer.RVSnowFlakeCurrentRewardInSecret);
    }

    [Fact]
    public void A_skipped_video_pays_nothing_and_a_watched_one_pays_the_chosen_reward_and_counts_the_claim()
    {
        // The outcomes are used in this order: the first click gets a skipped video, the second a
        // watched one.
        VxAds.ReadyForTests(FakeAdOutcome.Skipped, FakeAdOutcome.Watched);
        var flake = DrawnObject.Create(VideoSnowFlakeManager.k_videoSnowFlake)!;
        var room = Room(flake);
        var cell = room.VideoItems[1];

        cell.Event_ClickWatch();
        // The assertions follow the click directly, so the fake ad must report its outcome before
        // the click returns. After a skip the snowflake lives on, and the same cell can be clicked
        // again.
        Assert.NotEqual(MatchStateID.Death, flake.MatchState);
        Assert.Equal(0, VxPlayer.RVSnowFlakeCount);
        Assert.Equal(Component_VideoSnowFlakeRoom.NoRewardText, room.Status!.Text);
        Assert.Equal(new[] { VideoAdNotice.ClosedEarlyText }, notices);

        cell.Event_ClickWatch();
        Assert.Equal(MatchStateID.Death, flake.MatchState);              // the snowflake is gone
        Assert.Equal(1, VxPlayer.RVSnowFlakeCount);
        Assert.True(VxPlayer.IsRvSnowFlakeClaim);
        Assert.Equal(0, Component_VideoSnowFlakeRoom.IsVideoRandomRefresh);   // a new offer for the next snowflake
    }

    [Fact]
    public void A_snowflake_that_leaves_while_its_room_is_open_counts_a_miss_and_can_no_longer_be_claimed()
    {
        // The video would be watched to the end, so a count that stays at 0 is due to the
        // snowflake having left and not to the ad.
        VxAds.ReadyForTests(FakeAdOutcome.Watched);
        var flake = DrawnObject.Create(VideoSnowFlakeManager.k_videoSnowFlake)!;
        var room = Room(flake);
        var flying = flake.GetComponent<Component_VideoSnowFlake>()!;
        // Called by hand in place of waiting for the flight to end. It counts one miss, and the
        // late click below must neither pay nor count a second one.
        flying.FlewAway();
        Assert.Equal(1, VxPlayer.RVSnowFlakeUnclaimedCount);
        Assert.False(VxPlayer.IsRvSnowFlakeClaim);

        room.VideoItems[0].Event_ClickWatch();                                  // too late: nothing is paid
        Assert.Equal(0, VxPlayer.RVSnowFlakeCount);
        Assert.Equal(1, VxPlayer.RVSnowFlakeUnclaimedCount);
    }

    [Fact]
    public void A_cell_wears_its_rewards_rarity_and_a_long_watch_text_shrinks_beside_the_video_mark()
    {
        var room = Room(null);
        var cell = room.VideoItems[0];
        var def = MatchObjectDefinition.Definitions[cell.RewardName];
        // A definition with no rarity is treated as Common. The two sprite tables also fall back
        // to their Common entry, but the colour table is indexed directly, so a rarity missing
        // there throws.
        var rarity = def.Rarity?.Rareness ?? RarityID.Common;
        Assert.Equal(Rarity.ExchangeBgSpriteRarity.GetValueOrDefault(rarity, Rarity.ExchangeBgSpriteRarity[RarityID.Common]), cell.iconBg!.SpriteName);
        Assert.Equal(Rarity.RaritySpriteIconBGName.GetValueOrDefault(rarity, Rarity.RaritySpriteIconBGName[RarityID.Common]), cell.iconRarity!.SpriteName);
        Assert.Equal(Rarity.SnowFlakeRoomTextureRarityColor[rarity].ToColor(), cell.iconBg_Rhombus!.Color);

        // The width left for the text: the button's, less the video mark's and the margin. The
        // short text fits and may size itself; the long one is held to this width, cut to whole
        // pixels, and shrinks inside it.
        float room0 = cell.rvButton!.Node.GetComponent<UiSprite>()!.Width - cell.rvSprite!.Width - Component_VideoSnowFlakeItem.WatchLabelMargin;
        cell.watchRV!.Text = "Go";
        cell.FitWatchLabel();
        Assert.Equal(LabelOverflow.ResizeFreely, cell.watchRV.Overflow);
        cell.watchRV.Text = "Watch a rather long video for this lovely reward";
        cell.FitWatchLabel();
        Assert.Equal(LabelOverflow.ShrinkContent, cell.watchRV.Overflow);
        Assert.Equal((int)room0, cell.watchRV.Width);
    }
}
