using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Woolstack.Tests;

/// <summary>Into the tile mini-game from the camp and back, by taps, as a player does.</summary>
public sealed class TileEntryTests : BootTest
{
    public TileEntryTests()
    {
        ForgetTiles();
        PlayerDataManager.SetInstance(new PlayerDataManager(new UserData()));
        SceneFirstLoad.DataBuilt = false;
        GameManager.ForgetSelection();
    }

    public override void Dispose()
    {
        base.Dispose();
        GuideRavoviduPower.ResetForTests();
        PlayerDataManager.SetInstance(null);
        GameManager.ForgetSelection();
        ForgetTiles();
    }

    private static void ForgetTiles()
    {
        MonoSingleton<PopupManager>._instance = null;
        MonoSingleton<ObjectGenerator>._instance = null;
        MonoSingleton<SoundManager>._instance = null;
        MonoSingleton<StaticTasklet>._instance = null;
        MonoSingleton<TaskletHelper>._instance = null;
        MonoSingleton<SceneControlManager>._instance = null;
        MonoSingleton<CoinMainUI>._instance = null;
    }

    private void Tap(SceneNode node)
    {
        Host.Pointer.Tap(ScreenOf(node));
        Host.Step(4);
    }

    private static Vector2 ScreenOf(SceneNode node)
    {
        var cam = node.GetComponentInParent<UiRoot>()!.UiCamera!;
        var s = cam.WorldToScreenPoint(node.Position);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void From_the_camp_a_new_player_lands_in_level_one_for_nothing_wins_it_by_taps_and_walks_home()
    {
        BootToCamp();
        GuideRavoviduPower.CurrentPower = () => GuideRavoviduPower.RavoviduPower_Woolstack;
        var pd = PlayerDataManager.Instance;
        Assert.Equal(50, pd.GetCoinAmount());
        // The first visit gives the starting coins and items; level 1 then costs nothing and keeps the free tickets.
        int coins = OptionDataManager.GetFirstOwnCoin(), tickets = OptionDataManager.GetFirstOwnItem_FreeRound();

        Scenes.FindFirst<InLevel_UIEventHandler>()!.WorldMapButton_Pressed();
        Host.StepUntil(() => Scenes.FindFirst<Modal_WorldMap>() is { } m && m.ModeSelectionItem.Count > 2 && m.ModeSelectionItem[2].LevelButton!.ActiveInHierarchy, 120, "the ways to play");
        Tap(Scenes.FindFirst<Modal_WorldMap>()!.ModeSelectionItem[2].LevelButton!);
        Assert.Equal(WoolstackTipShownStatus.ShownAll, InLevel_UIEventHandler.WoolstackTipStatus);

        StepUntilLanded(() => Scenes.FindFirst<SceneFirstLoad>() is { textProgress.Text: var t } && t.StartsWith(SceneFirstLoad.CheckingVersion, StringComparison.Ordinal), "the first load");
        Host.StepUntilReal(() => GameManager.Instance is { raycaster: true }, TimeSpan.FromSeconds(60), "level 1");
        var gm = GameManager.Instance!;
        Assert.Equal(1, gm.GetNowStageId());
        Assert.Equal(coins, pd.GetCoinAmount());
        Assert.Equal(tickets, pd.GetItemCount(GameItemType.FREE_TICKET));
        Assert.True(Game.IsOpenBackButton);

        var moves = gm.core.LastDeal!.Touches;
        Assert.NotEmpty(moves);
        // The guided taps over the middle row, then the match explained.
        var guide = Assert.IsType<PopupResponsiveTutorial>(PopupManager.Instance.GetCurrentPopup());
        for (int i = 0; i < 3; i++)
        {
            var cam = guide.Node.GetComponentInParent<UiRoot>()!.UiCamera!;
            var s = cam.WorldToScreenPoint(guide.Node.TransformPoint(new Vector3(guide.WindowCentre, 0)));
            Host.Pointer.Tap(new Vector2(s.X, s.Y));
            Host.Step(4);
        }
        Host.StepUntil(() => PopupManager.Instance.GetCurrentPopup() is PopupTutorialMatch, 300, "the match explained");
        var match = (PopupTutorialMatch)PopupManager.Instance.GetCurrentPopup()!;
        Host.StepSeconds(1.2);
        // Its close button has come, at its own size, and stays so under the pointer: a player sees how to go on.
        Assert.True(match.closeBtn.Node.ActiveInHierarchy);
        Host.Pointer.Hover(ScreenOf(match.closeBtn.Node));
        Host.Step(30);
        Assert.Equal(Vector3.One, match.closeBtn.Node.LocalScale);
        Tap(match.closeBtn.Node);
        Host.StepSeconds(0.5);
        Assert.Null(PopupManager.Instance.GetCurrentPopup());
        foreach (var m in moves)
        {
            if (!gm.core.IsMapExistTile(m.Pos)) continue;
            Host.StepUntil(() => gm.core.IsRemoveAbleTile(m.Pos) && gm.core.stockingCount == 0 || gm.core.IsRemoveAbleTile(m.Pos) && gm.core.stockedTiles.Count < 6, 120, "the next move");
            Tap(gm.GetGameTile(m.Pos)!.Node);
        }
        Host.StepUntil(() => PopupManager.Instance.GetCurrentPopup() is PopupInGameClear, 300, "the won view");
        var won = (PopupInGameClear)PopupManager.Instance.GetCurrentPopup()!;
        Assert.False(won.isFail);
        Assert.Equal(1, pd.GetMaxStage());
        Assert.True(pd.GetCoinAmount() > coins);
        Assert.Equal(1, ModeSelectionItem.WoolstackMaxStage());
        // The win is in the stored player record at once: a restart from here keeps level 1 cleared.
        var stored = VxSaveLoad.Load<SaveData_PlayerData>(VxSaveLoad.PLAYER);
        Assert.Equal((1, pd.GetCoinAmount()), (TileSaveJson.Read(stored!.m_woolstack!).stageData.maxStage, TileSaveJson.Read(stored.m_woolstack!).commonData.coin));

        Host.StepSeconds(1);
        Tap(won.nextStageBtn.Node);
        Host.StepUntilReal(() => Scenes.FindFirst<SceneLobby>() is not null && !SceneControlManager.Instance.IsLoading, TimeSpan.FromSeconds(30), "the lobby");
        // The back key while the won level's stars are paid (the bars, with the way home, are out) does nothing.
        Host.Press(Key.Escape);
        Host.Step();
        Host.Release(Key.Escape);
        Host.Step();
        Assert.Null(PopupManager.Instance.GetCurrentPopup());
        // The lobby shows the first area with level 1's stars.
        var map = WorldMap.Instance;
        Assert.Equal(60, map.dicLevelBalls.Count);
        Assert.Equal(pd.GetClearStar(1), map.GetLevelBall(1)!.StarsShown);
        // Level 1's stars fly into the star pass and reach its first step: the reward popup lists its coins and its camp object.
        Host.StepUntil(() => PopupManager.Instance.GetCurrentPopup() is PopupRewardGet, 400, "the star pass's reward popup");
        var paid = (PopupRewardGet)PopupManager.Instance.GetCurrentPopup()!;
        Assert.Contains(paid.rewards, r => r.type == RewardType.Coin);
        Assert.NotEmpty(paid.melvarRewards);
        Assert.True(pd.HasGetStarPassReward(1));
        Host.StepSeconds(0.5);
        Tap(paid.btnClose.Node);
        // The bars come back once the cursor has jumped on, and the next level's start popup opens by itself.
        Host.StepUntil(() => PopupManager.Instance.GetCurrentPopup() is PopupLevelNormalStart, 300, "the next level's start popup");
        Assert.False(map.BarsOut);
        Assert.Same(map.GetLevelBall(2)!.Node, map.cursor.Target);
        PopupManager.Instance.GetCurrentPopup()!.OnPopupClose();
        Host.StepSeconds(0.5);
        Tap(Scenes.ActiveScene.RootNodes.Select(r => r.FindDeep(LobbyScreen.ReturnButtonName)).First(n => n is not null)!);
        Assert.False(Game.IsOpenBackButton);
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "home");

        // Back from the camp, twice: the lobby opens as it was left, with its bars and the way home, and nothing of
        // the last win plays again.
        int starsPaid = pd.GetCoinAmount();
        for (int visit = 0; visit < 2; visit++)
        {
            Host.StepSeconds(1);
            Scenes.FindFirst<InLevel_UIEventHandler>()!.WorldMapButton_Pressed();
            Host.StepUntil(() => Scenes.FindFirst<Modal_WorldMap>() is { } m && m.ModeSelectionItem.Count > 2 && m.ModeSelectionItem[2].LevelButton!.ActiveInHierarchy, 120, "the ways to play");
            Tap(Scenes.FindFirst<Modal_WorldMap>()!.ModeSelectionItem[2].LevelButton!);
            Host.StepUntilReal(() => Scenes.FindFirst<SceneLobby>() is not null && !SceneControlManager.Instance.IsLoading, TimeSpan.FromSeconds(30), "the lobby again");
            Host.StepSeconds(3);
            while (PopupManager.Instance.GetCurrentPopup() is LevelStartPopupBase start) { start.OnPopupClose(); Host.StepSeconds(0.5); }
            Assert.Null(PopupManager.Instance.GetCurrentPopup());
            Assert.False(WorldMap.Instance.BarsOut);
            Assert.Equal(starsPaid, pd.GetCoinAmount());
            var back = Scenes.ActiveScene.RootNodes.Select(r => r.FindDeep(LobbyScreen.ReturnButtonName)).First(n => n is not null)!;
            Assert.True(back.ActiveInHierarchy, "the lobby shows its way home");
            // The first time by the way home's button, the second by the back key, which leads the same way.
            if (visit == 0) Tap(back);
            else
            {
                Host.Press(Key.Escape);
                Host.Step();
                Host.Release(Key.Escape);
                Host.Step();
            }
            StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "home again");
        }
    }

    [Fact]
    public void The_first_entry_waits_for_its_tables_made_on_another_core_without_spending_its_frames_on_the_wait()
    {
        var game = BootToCamp();
        // Tables that take a while on another core, as on a busy machine: a near-empty loading scene steps thousands
        // of headless frames in the meantime.
        var release = new ManualResetEventSlim();
        TileDataLoad.MakeAhead = (root, stored) => { release.Wait(TimeSpan.FromSeconds(30)); return TileDataLoad.Make(root, stored); };
        int before = AwaitedWork.Running;
        try
        {
            game.EnterWoolstack();
            Assert.True(TileDataLoad.AheadRunning);
            Assert.Equal(before + 1, AwaitedWork.Running);
            Host.StepUntilReal(() => Scenes.FindFirst<SceneFirstLoad>() is not null, TimeSpan.FromSeconds(30), "the first load");
            Host.Step(200);
            Assert.Null(GameManager.Instance);   // the loading scene waits for the tables, it does not build them again
            _ = Task.Delay(300).ContinueWith(_ => release.Set(), TaskScheduler.Default);

            // A wait of a few hundred frames holds: the frames the tables took are not counted.
            Host.StepUntil(() => GameManager.Instance is { raycaster: true } && !SceneControlManager.Instance.IsLoading, 600, "a tile level");
            Assert.True(SpinWait.SpinUntil(() => AwaitedWork.Running == before, 5000));
            Assert.Equal(1, GameManager.Instance!.GetNowStageId());
        }
        finally { release.Set(); }
    }
}
