/*
 * Runs the skin shop, daily missions, local ranking, nickname rules and review pages against a
 * small made-up spec table. These parts work through static managers, so the constructor loads the
 * table before each test and Dispose puts shared state such as the player, random sources and
 * review hooks back afterwards. Most tests call Player to install a fresh save, act on it through
 * the managers, and compare the save with what the call returned. Tests that need screens or
 * popups also start a HeadlessHost and step it so that scenes and popups can come up.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Woolstack.Tests;

/// <summary>Skins and their lists, the daily missions, the local ranking with the nickname check, and the store review links.</summary>
public sealed class TileSkinTests : IDisposable
{
    /// <summary>
    /// Receives the player data's reports, so a test can assert that a repair or a cut was reported
    /// exactly once.
    /// </summary>
    private readonly List<string> log = new();
    /// <summary>
    /// Counts save requests. Nothing is written to disk; the number shows which actions ask for a
    /// save.
    /// </summary>
    private int saves;
    /// <summary>
    /// Stays null in tests without screens, which is why Dispose checks it.
    /// </summary>
    private HeadlessHost? host;

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every one. With the app
    /// version held at 1.0.0, tile art 5 (9.0.0) is in the table but not offered. Mission 5 has a
    /// goal that no mission class answers to.
    /// </summary>
    public TileSkinTests()
    {
        OptionDataManager.InitOption(null);
        SkinDataManager.AppVersion = static () => "1.0.0";
        SpecDataManager.LoadSpecData(new SpecData
        {
            specTileArt =
            {
                Skin(1, "tileart_1", UnlockType.Free, 0), Skin(2, "tileart_2", UnlockType.Star, 40), Skin(3, "tileart_3", UnlockType.CoinBuy, 300),
                Skin(4, "tileart_4", UnlockType.Star, 120), Skin(5, "tileart_5", UnlockType.CoinBuy, 900, "9.0.0"),
            },
            specBackground = { Skin(1, "background_1", UnlockType.Free, 0), Skin(2, "background_2", UnlockType.CoinBuy, 500) },
            specMission =
            {
                Mission(1, "hint_use", 2, 5), Mission(2, "stage_clear", 1, 1), Mission(3, "undo_use", 1, 3), Mission(4, "spend_coin", 100, 200),
                Mission(5, "no_such_goal", 1, 1),
            },
        }, null);
    }

    /// <summary>
    /// The replaced delegates and managers are static and outlive this instance. A hook left in
    /// place would carry one test's stub, such as a fixed MaxStage, into the next test. A new test
    /// that replaces another static hook needs a matching line here.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        TileTestKit.ForgetSingletons();
        PlayerDataManager.SetInstance(null);
        MissionManager.Reset();
        IMission.Rng = Random.Shared;
        SkinShop.Rng = Random.Shared;
        Mission_Stage_Clear.MaxStage = static () => PlayerDataManager.Instance.GetMaxStage();
        SkinDataManager.AppVersion = static () => PlayerDataManager.AppVersion() ?? Application.Version;
        NicknameRules.IsProfane = static s => global::Zarvo.Korvane.ProfanityCheck.IsProfane(s);
        ReviewPages.Setting = static key => global::Zarvo.Framework.Core.KorvaneSettings.Current.Get(key);
        ReviewPages.Open = static url => Application.OpenUrl(url);
        AppReviewManager.review = new Review_Android();
        OptionDataManager.InitOption(null);
        SpecDataManager.LoadSpecData(new SpecData(), null);
    }

    /// <summary>
    /// The default version equals the app version set in the constructor, so a skin is offered
    /// unless a test gives it a later one.
    /// </summary>
    private static SpecSkin Skin(int id, string source, UnlockType t, int price, string version = "1.0.0") =>
        new() { id = id, sourceName = source, localizeKey = "Skin_" + id, unlockType = t, price = price, updatedVersion = version };

    /// <summary>
    /// The second reward has amount 0 on purpose: a mission built from this row must list the coin
    /// reward alone.
    /// </summary>
    private static SpecMission Mission(int id, string goal, int min, int max) =>
        new() { id = id, missionGoal = goal, missionScript = "Mission_" + id, missionValueMin = min, missionValueMax = max, rewardType1 = RewardType.Coin, rewardAmount1 = 50, rewardType2 = RewardType.ItemHint, rewardAmount2 = 0 };

    /// <summary>
    /// Also installs the player as the static instance, because code such as the default MaxStage
    /// reads it from there. The uid 77 and the nickname are what the ranking tests look for in the
    /// rows.
    /// </summary>
    private PlayerDataManager Player(int coins = 0, int stars = 0)
    {
        var data = new UserData();
        data.commonData.coin = coins;
        data.commonData.star = stars;
        data.commonData.uid = 77;
        data.commonData.nickName = "Mira";
        var pd = new PlayerDataManager(data) { RequestMainSave = () => saves++, Log = log.Add };
        PlayerDataManager.SetInstance(pd);
        return pd;
    }

    /// <summary>
    /// Usable for ids 1 to 4 only, since GetTileArt returns null for 5 and for unknown ids.
    /// </summary>
    private static SpecSkin Art(int id) => SkinDataManager.GetTileArt(id)!.spec;

    // ---- skins

    [Theory]
    [InlineData(300, 0, SkinPressResult.Unlocked, 0, true)]        // exactly the price: bought, nothing left
    [InlineData(299, 0, SkinPressResult.NotEnoughCoin, 299, false)] // one short: nothing spent
    [InlineData(1000, 0, SkinPressResult.Unlocked, 700, true)]
    public void A_coin_skin_is_bought_once_with_its_price(int coins, int stars, SkinPressResult expected, int left, bool owned)
    {
        // The first press only buys. With 300 coins it leaves 0 and unlocks the skin, and
        // selecting takes another press; with 299 the coins, the ownership and the picture stay as
        // they were.
        var pd = Player(coins, stars);
        bool redrawn = false;
        Assert.Equal(expected, SkinShop.PressTileArt(pd, Art(3), () => redrawn = true));
        Assert.Equal(left, pd.GetCoinAmount());
        Assert.Equal(owned, pd.IsUnlockedTileArt(3));
        Assert.Equal(owned, pd.IsOwnedTileArt(3));
        // The callback runs on a purchase and not on a refusal, so it can be used to redraw the
        // cell.
        Assert.Equal(owned, redrawn);
        Assert.Equal(0, pd.GetTileArtUnlcokProgress(3));
        // A second press selects it and spends nothing more.
        if (owned)
        {
            Assert.Equal(SkinPressResult.Selected, SkinShop.PressTileArt(pd, Art(3)));
            Assert.Equal(left, pd.GetCoinAmount());
            Assert.Equal(3, pd.GetSelectedTileArtID());
        }
    }

    /// <summary>
    /// Stars are a threshold and are not spent. At 39 the free skin 1 stays selected; at 40 a
    /// single press selects skin 2, with no separate unlocking press as for coin skins.
    /// </summary>
    [Theory]
    [InlineData(39, SkinPressResult.NotEnoughStar, 1)]
    [InlineData(40, SkinPressResult.Selected, 2)] // unlocked the moment the total reaches the price, before any clear check
    [InlineData(41, SkinPressResult.Selected, 2)]
    public void A_star_skin_opens_when_the_star_total_reaches_its_price(int stars, SkinPressResult expected, int selected)
    {
        var pd = Player(500, stars);
        Assert.Equal(stars >= 40, pd.IsUnlockedTileArt(2));
        Assert.Equal(expected, SkinShop.PressTileArt(pd, Art(2)));
        Assert.Equal(selected, pd.GetSelectedTileArtID());
        // A star skin must leave the coins alone, even when the player has plenty.
        Assert.Equal(500, pd.GetCoinAmount());
    }

    [Fact]
    public void A_won_level_records_the_skins_its_stars_opened()
    {
        // 130 stars pass both star prices, 40 and 120. Coin skin 3 must stay out, however many
        // stars there are.
        var pd = Player(0, 130);
        Assert.Equal(2, SkinShop.RecordStarUnlocks(pd)); // tile arts 2 and 4; the free ones are recorded but not counted
        Assert.True(pd.IsOwnedTileArt(4));
        Assert.False(pd.IsOwnedTileArt(3));
        // A second run finds both already recorded and returns 0, so the result counts new unlocks
        // and not the total.
        Assert.Equal(0, SkinShop.RecordStarUnlocks(pd));
        // Taking the stars away separates the two ways to be unlocked: by the current total, or by
        // the record in the save.
        pd.userData.commonData.star = 0;
        Assert.True(pd.IsUnlockedTileArt(4)); // once recorded, a skin stays unlocked
    }

    /// <summary>
    /// A fresh save already has tile art 1 selected. Pressing it must not ask for a save or make
    /// listeners redraw for nothing.
    /// </summary>
    [Fact]
    public void Pressing_the_selected_skin_changes_nothing_and_raises_no_event()
    {
        var pd = Player(0, 0);
        int events = 0;
        pd.AddEvent(PlayerDataManager.EventType.Tile_Change, () => events++);
        Assert.Equal(SkinPressResult.AlreadySelected, SkinShop.PressTileArt(pd, Art(1)));
        Assert.Equal(0, events);
        Assert.Equal(0, saves);
    }

    [Fact]
    public void The_tile_art_list_shows_unlocked_skins_first_on_every_start()
    {
        var pd = Player(0, 40); // 1 free and 2 by stars are unlocked; 3 and 4 are not; 5 is for a later version
        var orders = new HashSet<string>();
        for (int seed = 0; seed < 12; seed++)
        {
            SkinShop.Rng = new Random(seed);
            var ids = SkinShop.OrderTileArts(pd, SkinDataManager.TileArts).Select(a => a.spec.id).ToList();
            // Sorting takes the shuffle out, so this checks which skins are in the first group and
            // not their order. The next line also proves that skin 5 is absent, because exactly
            // two ids may remain.
            Assert.Equal(new[] { 1, 2 }, ids.Take(2).Order());
            Assert.Equal(new[] { 3, 4 }, ids.Skip(2).Order());
            orders.Add(string.Join(",", ids));
        }
        // Two groups of two allow four orders, such as 1,2,3,4 and 2,1,4,3. Twelve seeds giving
        // the same one would mean that the shuffle does nothing.
        Assert.True(orders.Count > 1, "the groups are shuffled at each start");
    }

    [Fact]
    public void The_level_draws_the_selected_set_and_a_missing_selection_falls_back_to_the_first()
    {
        var pd = Player(0, 40);
        // With skin 1 selected the set uses the plain TileArt names; another skin builds its names
        // from its sourceName.
        Assert.Equal(global::Zarvo.Korvane.TileArt.ArtName(3), SkinDataManager.CurrentArtSet(pd).ArtName(3));
        SkinShop.PressTileArt(pd, Art(2));
        var set = SkinDataManager.CurrentArtSet(pd);
        Assert.Equal("TileSkin_tileart_2_Art_3", set.ArtName(3));
        // A set holds 20 pictures, so index 20 becomes 0. A level with more groups than pictures
        // still gets a valid name.
        Assert.Equal("TileSkin_tileart_2_Art_0", set.ArtName(20)); // wraps into the set
        Assert.Equal("TileSkin_tileart_2_Block", set.block);
        Assert.Equal(20, set.tileArts.Distinct().Count());

        // An edited save or a changed table: unknown and later-version ids are locked and never drawn.
        Assert.False(pd.IsUnlockedTileArt(99));
        Assert.Null(SkinDataManager.GetTileArt(5));
        // Written straight into the save, since the shop would not offer this id.
        pd.userData.skinData.selectedTileArt = 5;
        // Drawing falls back by itself, before the selection is repaired. CheckSelection then
        // changes the stored id to 1, returns true and leaves one report.
        Assert.Equal(global::Zarvo.Korvane.TileArt.ArtName(3), SkinDataManager.CurrentArtSet(pd).ArtName(3));
        Assert.True(SkinDataManager.CheckSelection(pd));
        Assert.Equal(1, pd.GetSelectedTileArtID());
        Assert.Single(log);
    }

    [Fact]
    public void A_bought_skin_stays_owned_and_selected_after_a_save_and_load()
    {
        var pd = Player(300, 0);
        SkinShop.PressTileArt(pd, Art(3));
        SkinShop.PressTileArt(pd, Art(3));
        // One save for the purchase and one for the selection, so neither is lost if the game
        // stops between the two presses.
        Assert.Equal(2, saves);
        // The loaded copy is a separate object and is not installed as the instance, so the values
        // below can only come from the JSON.
        var back = new PlayerDataManager(TileSaveJson.Read(TileSaveJson.Write(pd.userData)));
        Assert.True(back.IsUnlockedTileArt(3));
        Assert.Equal(3, back.GetSelectedTileArtID());
        Assert.Equal(0, back.GetCoinAmount());
    }

    /// <summary>
    /// Follows the same two steps as a coin tile art: the first press pays 500 and the second
    /// selects. Until then the default backdrop is shown.
    /// </summary>
    [Fact]
    public void A_background_is_bought_and_shown_behind_the_level()
    {
        var pd = Player(500, 0);
        Assert.Equal(global::Zarvo.Korvane.TileArt.Backdrop, SkinDataManager.CurrentBackdrop(pd));
        Assert.Equal(SkinPressResult.Unlocked, SkinShop.PressBackground(pd, SkinDataManager.GetBackground(2)!.spec));
        Assert.Equal(SkinPressResult.Selected, SkinShop.PressBackground(pd, SkinDataManager.GetBackground(2)!.spec));
        Assert.Equal("TileBg_background_2", SkinDataManager.CurrentBackdrop(pd));
        Assert.Equal(0, pd.GetCoinAmount());
    }

    [Fact]
    public void The_level_backdrop_follows_a_background_chosen_while_it_shows_and_keeps_its_picture_for_an_unknown_id()
    {
        host = HeadlessHost.Start();
        var pd = Player(500, 0);
        var root = global::Zarvo.Korvane.TileScreens.Screen("Backdrop", skinned: true);
        host.Step();
        var back = root.Node.FindDeep("Backdrop")!.GetComponent<UiSprite>()!;
        Assert.Equal(global::Zarvo.Korvane.TileArt.Backdrop, back.SpriteName);
        // The first press buys and the second selects. The sprite is checked without stepping the
        // host, so it must change during the press itself, through the change event.
        SkinShop.PressBackground(pd, SkinDataManager.GetBackground(2)!.spec);
        SkinShop.PressBackground(pd, SkinDataManager.GetBackground(2)!.spec);
        Assert.Equal("TileBg_background_2", back.SpriteName);
        // No background has this id. The event is raised by hand because the field is written
        // directly. The sprite must keep the last good picture and not go blank.
        pd.userData.skinData.selectedBackground = 9999;
        pd.PlayEvent(PlayerDataManager.EventType.Background_Change);
        Assert.Equal("TileBg_background_2", back.SpriteName);
    }

    // ---- missions

    [Theory]
    [InlineData(7, 1)]
    [InlineData(8, 0)]
    [InlineData(6, 0)]
    public void A_stage_clear_mission_counts_only_its_goal_level(int cleared, int progress)
    {
        // The goal level is drawn at random, so the loop makes missions until one asks for level
        // 7. MaxStage is fixed so that the draw does not depend on a save, and the fixed seed
        // makes the run repeatable.
        IMission.Rng = new Random(3);
        Mission_Stage_Clear.MaxStage = static () => 7;
        Mission_Stage_Clear? m = null;
        // A null mission also differs from 7, so the first pass runs. After 200 draws without a
        // hit the loop ends and the next assert fails, where an open loop would hang.
        for (int i = 0; i < 200 && m?.goalStage != 7; i++) m = (Mission_Stage_Clear)MissionFactory.CreateMission(2, -1, 0)!;
        Assert.Equal(7, m!.goalStage);
        // The row's range is 1 to 1, so clearing the goal level once completes the mission.
        Assert.Equal(1, m.completeValue);
        m.AddProgress(cleared);
        Assert.Equal(progress, m.currentValue);
        Assert.Equal(progress == 1, m.IsComplete());
    }

    /// <summary>
    /// A target of 5 is taken as given and not drawn again, which lets a saved mission come back
    /// unchanged. Progress outside the range is shown at the nearest end: 9 of 5 as 5/5, and -3 as
    /// 0/5.
    /// </summary>
    [Theory]
    [InlineData(4, 5, "4/5")]
    [InlineData(9, 5, "5/5")] // a stored progress past the target is capped
    [InlineData(-3, 5, "0/5")]
    public void A_restored_mission_shows_its_stored_progress(int progress, int target, string shown)
    {
        var m = MissionFactory.CreateMission(1, target, progress)!;
        Assert.IsType<Mission_Hint_Use>(m);
        Assert.Equal(shown, MissionInfoUI.ProgressText(m.currentValue, m.completeValue));
        Assert.Equal(new[] { RewardType.Coin }, m.rewards.Select(r => r.type)); // the reward of amount 0 is left out
    }

    [Fact]
    public void Unknown_kinds_and_ids_make_no_mission_and_drawn_targets_stay_in_range()
    {
        // Id 5 has a row with an unknown goal, and id 42 has no row. Both give null and no
        // exception, so a caller must check the result.
        Assert.Null(MissionFactory.CreateMission(5, -1, 0));
        Assert.Null(MissionFactory.CreateMission(42, 3, 1));
        IMission.Rng = new Random(1);
        var seen = new HashSet<int>();
        // A target of -1 asks for a random one. The row allows 2 to 5, and a hundred draws must
        // show all four values, so both ends are included.
        for (int i = 0; i < 100; i++) seen.Add(MissionFactory.CreateMission(1, -1, 0)!.completeValue);
        Assert.Equal(new[] { 2, 3, 4, 5 }, seen.Order());
    }

    [Fact]
    public void Completing_a_mission_refills_its_slot_with_one_the_others_do_not_hold()
    {
        var pd = Player();
        Mission_Stage_Clear.MaxStage = static () => 3;
        // Leaves four usable missions for three slots. After one is completed, its slot can be
        // filled only from the ids that the other two do not hold.
        SpecDataManager.specData.specMission.RemoveAll(m => m.missionGoal == "no_such_goal");
        for (int seed = 0; seed < 20; seed++)
        {
            IMission.Rng = new Random(seed);
            MissionManager.RefreshMissionList();
            var list = MissionManager.missionList;
            Assert.Equal(3, list.Count(m => m is not null));
            var done = list[1]!;
            // Sets the progress directly, so the mission counts as complete whatever kind the seed
            // has drawn.
            done.currentValue = done.completeValue;
            MissionManager.CompleteMission(pd, done);
            Assert.Equal(3, list.Count(m => m is not null));
            Assert.Equal(3, list.Select(m => m!.id).Distinct().Count());
        }
        // Each of the 20 seeds completes one mission, so both the daily count and the score grow
        // by exactly one a time.
        Assert.Equal(20, pd.GetMissionDailyClearCount());
        Assert.Equal(20, pd.GetAccumulateMissionScore());
    }

    [Fact]
    public void A_mission_not_yet_complete_is_not_completed_and_events_change_nothing()
    {
        var pd = Player();
        // Connects the mission manager to this player's events. The list is still empty, so the
        // four events below are counted but have no mission to move.
        MissionManager.Install(pd);
        pd.UseCoin(10, UseSource.StartStage);
        pd.UseItem(GameItemType.HINT);
        pd.SetClearStar(1, 3);
        Assert.Equal(4, MissionManager.EventsReceived); // spend, hint, clear count, stage clear
        Assert.Empty(MissionManager.GetMissionList());
        IMission.Rng = new Random(2);
        MissionManager.RefreshMissionList();
        var first = MissionManager.missionList[0]!;
        // The mission is freshly drawn and has no progress. CompleteMission must check this
        // itself: the slot keeps the same object and no clear is counted.
        MissionManager.CompleteMission(pd, first);
        Assert.Same(first, MissionManager.missionList[0]);
        Assert.Equal(0, pd.GetMissionDailyClearCount());
    }

    /// <summary>
    /// Five clears fill the bar, so 2 gives 0.4. Seven clears are shown as 5 of 5 with a fill of 1,
    /// and the bonus is ready from the fifth on.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 0.4f, false)]
    [InlineData(0, 0, 0f, false)]
    [InlineData(5, 5, 1f, true)]
    [InlineData(7, 5, 1f, true)]
    public void The_daily_bar_counts_the_days_clears(int clears, int done, float fill, bool ready)
    {
        var pd = Player();
        pd.userData.userMissionData.dailyMissionClearCount = clears;
        var bar = DailyMissionBar.Of(pd);
        Assert.Equal((done, 5, ready), (bar.Done, bar.Needed, bar.BonusReady));
        Assert.Equal(fill, bar.Fill, 3);
        Assert.Equal("2/5", MissionInfoUI.ProgressText(2, 5));
    }

    // ---- ranking and nickname

    [Fact]
    public void The_first_opening_makes_a_hundred_rows_with_the_players_last()
    {
        // A new save has no rows. The first call makes 99 placeholders with uid 0 and one row for
        // the player, all with value 0.
        var pd = Player();
        var rows = RankingRules.Rows(pd);
        Assert.Equal(100, rows.Count);
        Assert.All(rows, r => Assert.Equal(0, r.value));
        Assert.Equal(99, rows.Count(r => r.uid == 0 && r.nick == PlayerDataManager.RankPlaceholderNick));
        Assert.Single(rows, r => r.uid == 77 && r.nick == "Mira");
        // The player's row keeps the name it was made with.
        pd.SetNickname("Sol");
        Assert.Single(RankingRules.Rows(pd), r => r.uid == 77 && r.nick == "Mira");
    }

    [Fact]
    public void A_saved_ranking_over_a_hundred_rows_is_cut_with_a_report()
    {
        var pd = Player();
        // 131 entries, the last of them null as a damaged save might hold. The result is cut to
        // 100 and reported once.
        pd.userData.UserRankingData.rankingDatas = Enumerable.Range(0, 130).Select(i => RankData.MakeRankData(i, "n" + i)).Append(null!).ToList();
        Assert.Equal(100, RankingRules.Rows(pd).Count);
        Assert.Single(log);
    }

    /// <summary>
    /// Spaces are trimmed before the other checks. The limit is 16 characters: A to P passes, while
    /// A to Q is refused as too long and handed back whole, not shortened, so the player can edit
    /// it.
    /// </summary>
    [Theory]
    [InlineData("", NicknameRefusal.Empty, "")]
    [InlineData("    ", NicknameRefusal.Empty, "")]
    [InlineData("  Sam  ", NicknameRefusal.None, "Sam")]
    [InlineData("ABCDEFGHIJKLMNOP", NicknameRefusal.None, "ABCDEFGHIJKLMNOP")]
    [InlineData("ABCDEFGHIJKLMNOPQ", NicknameRefusal.TooLong, "ABCDEFGHIJKLMNOPQ")]
    [InlineData("idiot", NicknameRefusal.BadWord, "idiot")]
    [InlineData("BigIdIoT99", NicknameRefusal.BadWord, "BigIdIoT99")] // anywhere, in any case
    [InlineData("flagged", NicknameRefusal.BadWord, "flagged")]       // the game's name filter
    public void A_nickname_is_trimmed_capped_and_checked_against_both_lists(string typed, NicknameRefusal expected, string name)
    {
        // Replaces the game's filter with one that knows a single word, so a refusal of "flagged"
        // can come only from this second check and not from the word list passed in.
        NicknameRules.IsProfane = static s => s == "flagged";
        Assert.Equal(expected, NicknameRules.Check(typed, new[] { "idiot", "" }, out var kept));
        Assert.Equal(name, kept);
    }

    // ---- store review

    [Fact]
    public void A_store_page_opens_then_calls_back_once_and_is_built_from_the_settings()
    {
        var opened = new List<string>();
        ReviewPages.Open = url => { opened.Add(url); return true; };
        var settings = new Dictionary<string, string> { ["package_id"] = "com.example.tiles" };
        // A missing key gives null, which is how a store host that has not been set looks to the
        // review code.
        ReviewPages.Setting = key => settings.TryGetValue(key, out var v) ? v : null;
        var calls = new List<int>();
        // Each callback notes how many pages were open when it ran, which later shows that the
        // page comes first and the callback after it.
        new Review_Android().GoToReview_URL(() => calls.Add(opened.Count));
        Assert.Empty(opened); // no host set: nothing to open, as on the desktop
        Assert.False(AppReviewManager.HasStorePage());

        settings["review_android_host"] = "store.example";
        settings["review_ios_host"] = "apps.example";
        settings["ios_app_id"] = "123";
        settings["review_amazon_host"] = "amazon.example";
        // Drops whatever the call without a host has added, so that the list holds only the three
        // calls below.
        calls.Clear();
        new Review_Android().GoToReview_URL(() => calls.Add(opened.Count));
        new Review_IOS().GoToReview_API(() => calls.Add(opened.Count));
        new Review_Amazon().GoToReview_URL(() => calls.Add(opened.Count));
        // The values 1, 2, 3 mean that each variant called back once, and only after its own page
        // had opened.
        Assert.Equal(new[] { 1, 2, 3 }, calls);
        Assert.Equal(new[]
        {
            "https://store.example/store/apps/details?id=com.example.tiles", "https://apps.example/app/id123", "http://amazon.example/gp/mas/dl/android?p=com.example.tiles",
        }, opened);

        var pd = Player();
        // Uses the variant set in AppReviewManager, opens a fourth page and marks the player as
        // having rated.
        AppReviewManager.Rate(pd);
        Assert.True(pd.IsRated());
        Assert.Equal(4, opened.Count);
    }

    [Fact]
    public void The_android_in_app_review_never_calls_back()
    {
        host = HeadlessHost.Start();
        var opened = new List<string>();
        ReviewPages.Open = url => { opened.Add(url); return true; };
        int calls = 0;
        AppReviewManager.GoToReview_API(() => calls++);
        // Steps several frames, so a callback that came late would be caught as well.
        host.Step(5);
        Assert.Equal(0, calls);
        Assert.Empty(opened);
        AppReviewManager.review = null;
        // Gives just the two settings that the Android page needs, and null for the rest.
        ReviewPages.Setting = static key => key == "package_id" ? "p" : key == "review_android_host" ? "h" : null;
        AppReviewManager.GoToReview_API(() => calls++); // with no variant set, the Android page is used
        // The count covers both calls, so 1 also proves that the in-app review has still not
        // called back.
        Assert.Equal(1, calls);
        Assert.Equal(new[] { "https://h/store/apps/details?id=p" }, opened);
    }

    // ---- the lobby

    [Fact]
    public void The_lobbys_ranking_button_opens_the_local_list_of_a_hundred_rows()
    {
        host = HeadlessHost.Start();
        global::Zarvo.Korvane.TileScreens.Register();
        // Three small levels, matched by MAX_LEVEL, give the lobby a map list to load from without
        // any data files.
        MapDataManager.InitMapDataList(Enumerable.Range(1, 3).Select(i => (MapPacketData?)new MapPacketData { gid = i, difficulty = 1, size = 13, rewardCoin = 100, maps = "1|-1|1|1|1:0:0:0,1:2:0:0,1:4:0:0" }).ToList());
        OptionDataManager.Values["MAX_LEVEL"] = "3";
        var pd = Player();
        pd.MainGamePower = () => 0;
        WorldMap.HighestPower = static () => int.MaxValue;
        Scenes.LoadScene("Dravik_Lobby");
        // The scene and later the popup need host steps to come up, so the button is looked up
        // only after these.
        host.Step(3);
        var button = Scenes.FindFirst<RankingButton>()!;
        button.OnClick();
        host.Step(3);
        var popup = Assert.IsType<PopupRankingList>(PopupManager.Instance.GetCurrentPopup());
        Assert.Equal(100, popup.rows.Count);
        Assert.Equal(100, popup.listView.dataList!.Count);
        // Having 100 data rows is not enough; one of the list's cells must be showing the
        // FocusItem row.
        Assert.Contains(popup.listView.items, c => c.index == PopupRankingList.FocusItem);
        button.OnClick(); // a second press while the list is up opens nothing more
        Assert.Equal(1, PopupManager.Instance.GetOpendPopupCount());
        // Both stores are static. They are emptied here so that the next test does not find these
        // three levels or the level limit.
        MapDataManager.Clear();
        OptionDataManager.Values.Clear();
    }

    [Fact]
    public void The_mission_popups_refresh_draws_new_missions_and_its_ranking_button_opens_the_list_over_it()
    {
        host = HeadlessHost.Start();
        var pd = Player();
        Mission_Stage_Clear.MaxStage = static () => 3;
        SpecDataManager.specData.specMission.RemoveAll(m => m.missionGoal == "no_such_goal");
        var manager = PopupManager.Instance;
        // The popup names must be registered before Open can find them; there is no lobby scene in
        // this test to do it.
        LobbyExtras.Register(manager.popupList);
        var popup = manager.Open<PopupMission>(LobbyExtras.Mission)!;
        host.Step(2);
        Assert.All(popup.missionUI, cell => Assert.False(cell.Node.ActiveSelf)); // nothing drawn yet: the cells stay hidden

        // The refresh button must fill all three slots, and cell i must show the mission of slot
        // i, the same object and not a copy.
        IMission.Rng = new Random(5);
        ((IUiClickHandler)popup.refreshButton).OnClick();
        Assert.Equal(3, MissionManager.missionList.Count(m => m is not null));
        Assert.Equal(3, MissionManager.missionList.Select(m => m!.id).Distinct().Count());
        for (int i = 0; i < popup.missionUI.Length; i++)
        {
            Assert.True(popup.missionUI[i].Node.ActiveSelf);
            Assert.Same(MissionManager.missionList[i], popup.missionUI[i].mission);
        }
        // Copied to an array because the refresh may write into the same list. Four rows for three
        // slots mean that a second draw has to reuse at least two ids, so the missions themselves
        // are compared and not their ids.
        var before = MissionManager.missionList.ToArray();
        ((IUiClickHandler)popup.refreshButton).OnClick();
        Assert.All(MissionManager.missionList, m => Assert.DoesNotContain(m, before)); // every slot holds a fresh mission

        ((IUiClickHandler)popup.leaderBoardButton).OnClick();
        host.Step(2);
        var ranking = Assert.IsType<PopupRankingList>(manager.GetCurrentPopup());
        Assert.Equal(100, ranking.rows.Count);
        // The mission popup is hidden while the ranking lies over it, but it is not closed: after
        // Close it is the current popup again and active.
        Assert.False(popup.Node.ActiveSelf);
        manager.Close(true, false);
        host.Step(2);
        Assert.Same(popup, manager.GetCurrentPopup());
        Assert.True(popup.Node.ActiveSelf);
    }
}
