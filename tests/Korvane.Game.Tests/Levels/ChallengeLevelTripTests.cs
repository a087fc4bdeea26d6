using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;
using State = Zarvo.Korvane.VxChallengeLevelController.LevelState;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>
/// The first chapter level played through the booted game: unlocked by the win of the last start level, entered
/// from its card, its keyed zone opened, the challenge zone's intro, the clock on the HUD, the time-up with its free
/// extra time, giving up, and the saved time after a restart.
/// </summary>
public sealed class ChallengeLevelTripTests : FirstChapterTripBase
{
    private const string ChapterId = "Level_Chapter_1_1";

    private static VxChallengeLevelController Clock => VxChallengeLevelController.Current ?? throw new InvalidOperationException("the level has no challenge clock");

    [Fact]
    public void The_chapter_level_is_unlocked_entered_and_its_challenge_zone_runs_against_the_clock_across_a_restart()
    {
        var driver = BootToMap();
        Currencies.SetCurrencyAmount(CurrencyID.Energy, 60, true);
        Assert.False(WorldMapManager.Instance!.GetLocationForLevelID(ChapterId)?.IsUnlocked ?? false, "the chapter level is locked before the win");

        // The last start level won: the chapter level opens on the map.
        driver.Enter("Level_Start_4");
        driver.WinWithStars(3);
        Host.StepSeconds(2.5);
        var location = WorldMapManager.Instance!.GetLocationForLevelID(ChapterId);
        Assert.NotNull(location);
        Assert.True(location!.IsUnlocked, "the chapter level is unlocked by the win of Level_Start_4");

        // Its card and Play.
        WorldMapManager.Instance.TeleportPawnTo(ChapterId);
        Host.Step(5);
        Host.Pointer.Tap(ScreenPointOf(location!.Node.Position));
        Host.StepUntil(() => Scenes.FindFirst<Component_Vitr_LevelInfoPanel>() is { IsVisible: true }, 120, "the chapter level's card");
        var card = Scenes.FindFirst<Component_Vitr_LevelInfoPanel>()!;
        Assert.Equal(ChapterId, card.LevelId);
        Host.TapOn(card.PlayButton!.Node);
        Host.StepUntil(() => Game.GameState == GameStateID.InLevel && Game.CurrentLevel is { ID: ChapterId, LevelState: LevelStateID.Playing }
                             && Game.Instance!.Transition is not { IsShown: true }, 900, "playing " + ChapterId + " " + driver.Describe());
        Host.Step(5);
        CloseAllPopups();
        var level = Game.CurrentLevel!;
        var board = level.Board!;
        var fog = board.FogMap!;
        Assert.Equal(State.Disabled, Clock.State);

        // The keyhole opens the keyed zone, which opens for its energy.
        var hole = board.GetCell(2, 6)!;
        var key = DrawnObject.Create("Dreamflower_4")!;
        key.SetRootPosition(hole.Center);
        key.OccupyMetaCell(new MetaCell(hole));
        key.MainInitialization();
        CloudDungeon.OnObjectLanded(key);
        Host.StepUntil(() => hole.IsUnlocked && level.WaitUnlockZoneId == 2, 600, "the keyhole open");
        CloseAllPopups();
        fog.FogAreas[FogGroupID.Key_A].Tapped();
        Host.Step(2);
        PopupManager.Instance!.GetPopup()!.Popup!.HideAsAccepted();
        // The key flower made here is the level's second goal: its finished-task prompt is closed on the way.
        Host.StepUntil(() => { CloseTopBut(); return !fog.FogAreas.ContainsKey(FogGroupID.Key_A); }, 900, "zone 2 uncovered");
        CloseAllPopups();

        // Zone 2 done, the level waits on its last zone: the challenge zone's fog offers the intro.
        // (The second zone's own completion is the fog areas' part: here the level is told it is done.)
        level.WaitUnlockFogAreaId = FogGroupID.K;
        level.WaitUnlockZoneId = 3;
        Host.Step(10);
        CloseAllPopups();
        int energy = Currencies.GetCurrencyAmount(CurrencyID.Energy);
        fog.FogAreas[FogGroupID.K].Tapped();
        Host.StepUntil(() => Top() == ChallengeScreens.IntroTemplate, 60, "the challenge intro");
        var intro = Assert.IsType<Component_Vitr_ModalChallengeIntro>(PopupManager.Instance.GetPopup()!.Popup);
        Assert.Equal(0, intro.LastIndex);
        Assert.Equal("4", intro.Energy!.Text);
        Host.TapOn(intro.Items[1].ChooseButton!.Node);
        Host.Step(2);
        Assert.Equal(1, intro.LastIndex);
        Host.TapOn(intro.Node.Find("Window")!.Find("StartButton")!);
        Host.Step(2);
        Assert.Equal(energy - 4, Currencies.GetCurrencyAmount(CurrencyID.Energy));
        Assert.Equal(ChallengeLevelDifficultyID.Level2, level.Data.CurrentDifficulty);

        // The fog clears and the clock starts on the HUD with the difficulty's time.
        Host.StepUntil(() => { CloseAllPopupsBut(ChallengeScreens.CountdownTemplate); return Clock.State == State.Running; }, 60 * 60, "the clock running " + Top());
        Assert.Equal(225f, Clock.TotalTimeInSeconds);
        Assert.True(LevelTimer.Visible);
        // Tips that open as the zone starts are closed as a player would close them.
        for (int i = 0; i < 90; i++)
        {
            CloseAllPopupsBut("");
            if (TomeTipWindow.IsShowing) Vitr_TomeTipDialog.Hud?.Tapped();
            Host.Step();
        }
        Assert.False(TomeTipWindow.IsShowing, "a tip still up: " + string.Join(", ", TomeTipWindow.GameTipsShown));
        Assert.InRange(Clock.TimeLeftInSeconds, 200f, 224f);
        Assert.Matches(@"^3m \d+s$", ChallengeClockView.Current!.Text);

        // A popup pauses the clock.
        float before = Clock.TimeLeftInSeconds;
        InLevel_UIEventHandler.Current!.SettingsButton_Pressed();
        Host.StepSeconds(1);
        Assert.Equal(State.Paused, Clock.State);
        Assert.Equal(before, Clock.TimeLeftInSeconds, 0.05f);
        Assert.Equal("Paused", ChallengeClockView.Current.Text);
        CloseAllPopups();
        Host.Step(2);
        Assert.Equal(State.Running, Clock.State);

        // The time runs out; the first extra time is free and the clock runs again.
        // (With time short the shop's tip opens first; the player closes it.)
        Clock.SetSavedData(1.5f, 0);
        Host.StepUntil(() => { CloseAllPopupsBut(ChallengeScreens.FailedTemplate); return Top() == ChallengeScreens.FailedTemplate; }, 60 * 5, "the time-up popup");
        var failed = Assert.IsType<Component_Vitr_ModalBuyTime>(PopupManager.Instance.GetPopup()!.Popup);
        Assert.Equal("[s] 200 [/s]", failed.GemCostLabel!.Text);
        int gems = Currencies.GetCurrencyAmount(CurrencyID.Premium);
        Host.TapOn(failed.Node.Find("Window")!.Find("BuyButton")!);
        Host.Step(3);
        Assert.Equal((State.Running, gems), (Clock.State, Currencies.GetCurrencyAmount(CurrencyID.Premium)));
        Assert.InRange(Clock.TimeLeftInSeconds, 59f, 60f);
        Assert.True(VxChallengeLevelController.hasReceivedFreeTimeBoost);

        // Left mid-challenge: after a restart the clock goes on from the saved time.
        Clock.SetSavedData(42.5f, 0);
        Assert.True(level.Save(false));
        Host.RequestQuit();
        Host.Step(3);
        BootToFirstPlace(restart: true);   // a returning player lands in the level quit last
        try
        {
            Host.StepUntil(() => Game.CurrentLevel is { ID: ChapterId, LevelState: LevelStateID.Playing } && VxChallengeLevelController.Current is { State: State.Running or State.Paused },
                60 * 30, "the chapter level again with its clock");
        }
        catch (TimeoutException e)
        {
            var again = Game.CurrentLevel!;
            throw new TimeoutException(e.Message + " " + Describe2(again) + " challenge zone " + again.Data.IsCurrentInChallengeZone + " left " + VxChallengeLevelController.Current?.TimeLeftInSeconds);
        }
        Assert.InRange(Clock.TimeLeftInSeconds, 40f, 42.5f);
        level = Game.CurrentLevel!;
        board = level.Board!;
        fog = board.FogMap!;
        CloseAllPopups();

        // Out of time again: giving up resets the zone, brings its fog back and offers the intro again.
        Clock.SetSavedData(1.5f, 0);
        Host.StepUntil(() => Top() == ChallengeScreens.FailedTemplate, 60 * 5, "the time-up popup again");
        failed = Assert.IsType<Component_Vitr_ModalBuyTime>(PopupManager.Instance.GetPopup()!.Popup);
        Host.TapOn(failed.Node.Find("Window")!.Find("GiveUpButton")!);
        try { StepUntilTop(ChallengeScreens.IntroTemplate, 60 * 30, "the intro after giving up"); }
        catch (TimeoutException e) { throw new TimeoutException(e.Message + " " + Describe2(level) + " " + new LevelDriver(Host).Describe()); }
        Assert.Contains(fog.GetFogMapData(), column => column.Contains(FogGroupID.K));      // the zone's fog is back
        Assert.Equal(2, level.CurrentZone);
        Assert.Equal(State.Disabled, Clock.State);
    }

    private static string Describe2(Level level) => "zone " + level.CurrentZone + " waits " + level.WaitUnlockZoneId + "/" + level.WaitUnlockFogAreaId + " " + level.State
        + " fogs " + string.Join(",", level.Board!.FogMap!.FogAreas.Keys) + " clock " + VxChallengeLevelController.Current?.State;

    private void CloseAllPopupsBut(string keep)
    {
        if (Top() is { } top && top != keep && PopupManager.Instance!.GetPopup()!.Popup is { IsVisible: true } p) p.HideAsClosed();
    }
}
