using System.Collections;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>Opens the level screens over the running camp or over Level_Start_3, for screenshots of the game.</summary>
public static class LevelScreensDemo
{
    public const string LevelUp = "levelup", Unlock = "levelup-unlock", Options = "level-options", BackHomeConfirm = "level-backhome",
        Hud = "level-hud", ToWin = "level-towin", Intro = "level-intro";
    public static readonly string[] Names = [LevelUp, Unlock, Options, BackHomeConfirm, Hud, ToWin, Intro];
    public const string DemoLevel = "Level_Start_3";

    private static bool played;

    /// <summary>Plays the demo once a run (every place that gets ready asks again).</summary>
    public static void Play(string name)
    {
        if (played || InLevel_UIEventHandler.Current is not { } hud) return;
        played = true;
        switch (name)
        {
            case LevelUp:
                PopupManager.Instance?.ShowPopup(new LevelUpPopupDefinition(Math.Max(12, LevelDataManager.MyCurrentLV + 1)), PopupAdditionMode.STACK);
                break;
            case Unlock:
                // Six fixture items of the camp's own kinds, as the shops will offer them.
                int level = Math.Max(2, LevelDataManager.MyCurrentLV + 1);
                int stars = PlayerLevelManager.GetLevelInfo(level - 1).All_Stars;
                ShopUnlocks.ShownShopItems = () => [new("Coin_2", stars), new("Satchel_2", stars), new("Berry_2", stars), new("Dreamflower_3", stars)];
                ShopUnlocks.BuildMenuItems = () => [new("Gem_2", stars), new("TreasureChest_2", stars)];
                PopupManager.Instance?.ShowPopup(new LevelUpUnlockPopupDefinition(level), PopupAdditionMode.STACK);
                break;
            case Intro:
                (Game.Instance as Component ?? hud).StartRoutine(InLevel(() => PopupManager.Instance?.ShowPopup(LevelIntroducePopup.Template, PopupAdditionMode.STACK), DemoLevel));
                break;
            default:
                (Game.Instance as Component ?? hud).StartRoutine(InLevel(() => InLevelStep(name, hud), DemoLevel));
                break;
        }
    }

    private static void InLevelStep(string name, InLevel_UIEventHandler hud)
    {
        switch (name)
        {
            case Options:
                hud.LevelOptionsButtonClicked(false);
                // In a challenge zone the challenge's way out comes first: leave anyway, as a player would.
                if (hud._isCurrentInChallengeZone) hud.StartRoutine(LeaveAnyway());
                break;
            case BackHomeConfirm:
                foreach (var kind in new[] { "Coin_2", "Coin_2", "Satchel_1", "Berry_2", "Dreamflower_3", "Coin_3", "Gem_2", "TreasureChest_2" }) SaveLoad.AddItemToSavedBringHomeRewards(kind, BackHomeRewardType.NONE);
                hud.WorldMapButton_Pressed();
                break;
            case ToWin: hud.ShowToWinInfoPanel(); break;
            case Hud:
                if (hud.LevelTimerDisplay is { } timer) { timer.Node.SetActive(true); timer.SetTimerValue(75, 120, false); }
                break;
        }
    }

    private static IEnumerator LeaveAnyway()
    {
        for (int i = 0; i < 40; i++) yield return null;
        if (PopupManager.Instance?.GetPopup()?.Popup is Modal_ChallengeExit exit) exit.OnExitAnywayClicked();
    }

    /// <summary>Goes to the level (when not there yet), waits until it plays, then runs the step.</summary>
    private static IEnumerator InLevel(Action step, string levelId)
    {
        // The place that just got ready is handed over first.
        for (int i = 0; i < 30; i++) yield return null;
        if (Game.CurrentLevel?.ID != levelId)
        {
            // Levels are entered from the world map.
            Game.Request_LoadWorldMap(false);
            while (Game.GameState != GameStateID.WorldMap) yield return null;
            for (int i = 0; i < 60; i++) yield return null;
            Component_Vitr_LevelInfoPanel.Enter(levelId);
        }
        while (Game.CurrentLevel?.ID != levelId || Game.GameState != GameStateID.InLevel || CampSession.Current is null) yield return null;
        for (int i = 0; i < 60; i++) yield return null;
        step();
    }
}
