/*
 * Loads the tile game's lobby or game scene in a headless host, with or without the developer
 * tools, and works the cheats found there. OpenLobby rebuilds the whole world for a given highest
 * level, and the tests then call the panel's methods or tap its buttons. They compare the player's
 * data with what the screen shows, such as level balls, cursor, star gauge and popup. The managers
 * are shared static state, so Dispose runs before each new world as well as after the test.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.DevTools;

namespace Zarvo.Woolstack.Tests;

/// <summary>The tile lobby's cheat panel over a lobby of sixty levels, put there by the developer tools.</summary>
public sealed class TileLobbyCheatTests : IDisposable
{
    /// <summary>
    /// Null until a world is opened; Dispose runs once before that, hence the null-conditional call
    /// there.
    /// </summary>
    private HeadlessHost? host;

    /// <summary>
    /// Takes the tools out while their host still exists, then drops the singletons and tables. It
    /// must also work when nothing has been opened yet, because OpenLobby calls it first.
    /// </summary>
    public void Dispose()
    {
        DevToolsInstaller.Uninstall();
        host?.Dispose();
        TileTestKit.ForgetSingletons();
        PlayerDataManager.SetInstance(null);
        OptionDataManager.Values.Clear();
        MapDataManager.Clear();
        SpecDataManager.LoadSpecData(new SpecData(), null);
    }

    /// <summary>
    /// The order matters: screens, levels and the player must be in place before the lobby scene
    /// loads, and the tools are installed before it too, so that the panel can be put into the
    /// scene. The three steps let the lobby finish building before the test looks at it.
    /// </summary>
    private PlayerDataManager OpenLobby(int maxStage, bool tools)
    {
        Dispose();
        host = HeadlessHost.Start();
        global::Zarvo.Korvane.TileScreens.Register();
        MapDataManager.InitMapDataList(Enumerable.Range(1, 60).Select(i => (MapPacketData?)new MapPacketData
            { gid = i, difficulty = 1, size = 13, rewardCoin = 100, maps = TileTestKit.Phase("1,1,1", TileTestKit.Row(9)) }).ToList());
        // Kept equal to the sixty levels in the table, so the option and the data agree on where
        // the game ends.
        OptionDataManager.Values["MAX_LEVEL"] = "60";
        var data = new UserData();
        data.stageData.maxStage = maxStage;
        var pd = new PlayerDataManager(data) { MainGamePower = () => 0 };
        PlayerDataManager.SetInstance(pd);
        if (tools) DevToolsInstaller.Install(echoToStandardOutput: false);
        Scenes.LoadScene("Dravik_Lobby");
        host.Step(3);
        return pd;
    }

    /// <summary>
    /// Gives null when the scene holds no panel, which is the expected result without the tools.
    /// </summary>
    private static UILobbyCheat? Panel() => Scenes.FindFirst<UILobbyCheat>();

    [Fact]
    public void The_panel_is_in_the_lobby_only_with_the_tools_and_its_show_button_toggles_the_column()
    {
        OpenLobby(10, tools: false);
        Assert.Null(Panel());

        OpenLobby(10, tools: true);
        var panel = Panel()!;
        Assert.False(panel.Column.ActiveSelf);
        // Tapped through the host rather than called, so the button's place and wiring are tested
        // too.
        host!.TapOn(panel.Node.Find(UILobbyCheat.ShowButtonName)!);
        host.Step(2);
        Assert.True(panel.Column.ActiveSelf);

        // The options command opens the tile game's page here, not the main game's.
        Assert.True(DevToolsInstaller.InTileGame());
        ConsoleCommands.Options();
        Assert.True(DevToolsInstaller.TileOptions!.IsOpen);
        Assert.False(DevToolsInstaller.Options!.IsOpen);
    }

    [Fact]
    public void AddUserLevel30_at_level_10_clears_11_to_40_with_three_stars_and_the_balls_follow()
    {
        var pd = OpenLobby(10, tools: true);
        var panel = Panel()!;
        // Loaded after OpenLobby, because the Dispose inside it replaces the spec data with an
        // empty set. The goal of 200 is above the 90 stars to come, so the pass stays unfinished
        // and the gauge shows plain progress.
        SpecDataManager.LoadSpecData(new SpecData { specStarPass = { new SpecStarPass { id = 1, goalAmount = 200, rewardType1 = "Coin", rewardAmount1 = 100 } } }, null);
        var gauge = WorldMap.Instance.starPassGage!.Gauge;

        panel.AddUserLevel30();

        Assert.Equal(40, pd.GetMaxStage());
        // Thirty levels, 11 to 40, at three stars each make the 90 stars checked further down.
        // Level 41 gets no entry: it is the next to play, so its ball is open while 42 stays
        // locked.
        for (int level = 11; level <= 40; level++) Assert.Equal(3, pd.userData.stageData.clearStarInfo[level]);
        Assert.False(pd.userData.stageData.clearStarInfo.ContainsKey(41));
        Assert.Equal(LevelBallState.Lock, WorldMap.Instance.GetLevelBall(42)!.State);
        Assert.NotEqual(LevelBallState.Lock, WorldMap.Instance.GetLevelBall(41)!.State);
        // The cursor leaves level 11 for the new next level.
        Assert.Same(WorldMap.Instance.GetLevelBall(41)!.Node, WorldMap.Instance.cursor.Target);
        // The top bar's star gauge counts the 90 new stars at once, not on the next lobby entry.
        Assert.Equal(90, pd.GetStarAmount());
        Assert.True(gauge.Visible);
        Assert.Equal((0, 200, 90), gauge.Shown);
    }

    /// <summary>
    /// The rows are the highest cleared level, the level asked for and the highest afterwards. For
    /// 12 and 15, levels 12, 13, 14 and 15 get stars and the maximum becomes 15; for 12 and 5 the
    /// range is empty and the maximum stays 12.
    /// </summary>
    [Theory]
    [InlineData(12, 12, 12)]     // the highest cleared level itself: new stars, the maximum kept
    [InlineData(12, 15, 15)]
    [InlineData(12, 5, 12)]      // below the maximum: no stars, the maximum kept
    public void ChangeUserLevel_gives_stars_from_the_highest_cleared_level_up_to_the_one_asked(int max, int asked, int after)
    {
        var pd = OpenLobby(max, tools: true);
        var panel = Panel()!;
        // Replaces the random draw with a fixed 2, so each level's stars can be checked exactly.
        panel.RandomStars = static () => 2;

        panel.ChangeUserLevel(asked);

        Assert.Equal(after, pd.GetMaxStage());
        for (int level = max; level <= asked; level++) Assert.Equal(2, pd.userData.stageData.clearStarInfo[level]);
        // When the asked level is below the maximum, the loop above makes no pass, so this check
        // is what shows that no stars were given.
        if (asked < max) Assert.Empty(pd.userData.stageData.clearStarInfo);
    }

    [Fact]
    public void The_pick_game_cheat_opens_the_third_boxs_game_with_its_farms_crop_and_one_pick_more_each_time()
    {
        OpenLobby(10, tools: true);
        var panel = Panel()!;
        var boxes = new StarBoxDataManager { Report = _ => { } };
        // Box i covers ten levels, 1 to 10, 11 to 20 and 21 to 30, and points to farm i. The
        // player is at level 10, so the third box lies well ahead of normal play and only the
        // cheat reaches it.
        boxes.Init(Enumerable.Range(1, 3).Select(i => new SpecStarBox { id = i, farmID = i, startLevel = 10 * i - 9, endLevel = 10 * i, upgradNeedStarAmount = "0,3", rewadableAmount = "4", opened = 1 }).ToList(),
            Enumerable.Range(1, 3).Select(i => new SpecPickGame { id = i, rewardType = "Coin", rewardCount = "10", rewardRate = "100", opened = 1 }).ToList());
        StarBoxDataManager.SetInstance(boxes);
        var farms = new FarmDataManager();
        farms.Init([new SpecFarm { id = 1, cropsType = CropsType.Carrot }, new SpecFarm { id = 2, cropsType = CropsType.Pumpkin }, new SpecFarm { id = 3, cropsType = CropsType.Corn }]);
        FarmDataManager.SetInstance(farms);
        try
        {
            var seen = new List<int>();
            for (int i = 0; i < 2; i++)
            {
                // The index counts from 0, so 2 means the third box, whose farm 3 grows corn; that
                // is the crop looked for in the basket.
                panel.ShowPickGame(2);
                host!.Step(2);
                var popup = Assert.IsType<PopupPickGame>(PopupManager.Instance.GetCurrentPopup());
                seen.Add(popup.session.RemainPicks);
                Assert.Equal(CropArt.Sprite(CropsType.Corn, 3), popup.goInBasket[0].SpriteName);
                // The popup is closed and the host stepped before the next pass, so the second
                // call opens its own game instead of finding the first still showing.
                PopupManager.Instance.CloseAllPopup(true, false);
                host.Step(2);
            }
            // The first game has the 4 picks from the box's data and the second has 5, so the
            // cheat adds one pick per call.
            Assert.Equal([4, 5], seen);
        }
        finally { FarmDataManager.SetInstance(null); StarBoxDataManager.SetInstance(null); }
    }

    [Fact]
    public void The_coin_buttons_add_a_thousand_and_take_them_all()
    {
        var pd = OpenLobby(1, tools: true);
        var panel = Panel()!;
        int before = pd.GetCoinAmount();

        panel.AddCoin();
        Assert.Equal(before + UILobbyCheat.AddCoinAmount, pd.GetCoinAmount());
        // Takes the whole balance, the coins held before AddCoin included, so the result is 0 and
        // not the earlier amount.
        panel.RemoveCoin();
        Assert.Equal(0, pd.GetCoinAmount());
    }

    [Fact]
    public void The_level_clear_button_is_there_only_with_the_tools_and_clears_the_level_once()
    {
        // Both passes build the same level from scratch, so the tools are the only difference
        // between them. The pass without tools ends once the button is found missing.
        foreach (bool tools in new[] { false, true })
        {
            Dispose();
            host = HeadlessHost.Start();
            global::Zarvo.Korvane.TileScreens.Register();
            // Level 5 of a player past the lessons and the item unlocks: nothing covers the level.
            foreach (var t in new[] { GameItemType.UNDO, GameItemType.HINT, GameItemType.SHUFFLE, GameItemType.STOCK_OVER })
                Preferences.SetInt(GameItemButton.GetItemUnlockKey(t), 1);
            var data = new UserData();
            // Four levels cleared makes level 5 the next one, which matches the map selected
            // below.
            data.stageData.maxStage = 4;
            PlayerDataManager.SetInstance(new PlayerDataManager(data) { MainGamePower = () => 0 });
            if (tools) DevToolsInstaller.Install(echoToStandardOutput: false);
            // The map is chosen before the scene loads, since the game scene starts from the
            // selected map.
            GameManager.SelectMap(new MapPacketData { gid = 5, difficulty = 1, size = 13, rewardCoin = 100, maps = TileTestKit.Phase("1,1,1", TileTestKit.Row(9)) }, 1);
            Scenes.LoadScene("Dravik_Game");
            // Waits until the level accepts touches, for 300 steps at most; a tap sent earlier
            // could be lost and the test would fail for the wrong reason.
            host.StepUntil(() => GameManager.Instance is { raycaster: true }, 300, "the level takes touches");
            host.Step(2);
            var gm = GameManager.Instance!;
            var all = new List<UiButton>();
            Scenes.FindAll(all);
            var button = all.FirstOrDefault(b => b.Node.Name == "ClearCheat");
            if (!tools) { Assert.Null(button); continue; }
            Assert.NotNull(button);
            // Confirms the level is still running, so the end seen after the tap comes from the
            // button.
            Assert.False(gm.core.isGameEnd);
            host.TapOn(button!.Node);
            host.Step(2);
            Assert.True(gm.core.isGameEnd);
            // A second press on an ended level does nothing more.
            TileLobbyCheatInstaller.ClearCheat(gm);
            Assert.True(gm.core.isGameEnd);
        }
    }
}
