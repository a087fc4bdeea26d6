using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>
/// What the trips through the booted game share: the statics a trip touches reset before and after, the boot to
/// the world map (or its restart), screen points of world places, and the popup queue's top with ways to close
/// what opens on the way.
/// </summary>
public abstract class FirstChapterTripBase : BootTest
{
    protected FirstChapterTripBase() => ResetTrip();

    public override void Dispose()
    {
        ResetTrip();
        base.Dispose();
    }

    protected static void ResetTrip()
    {
        WorldMapManager.ResetForTests();
        WorldMap_UIEventHandler.ResetForTests();
        Component_Vitr_LevelInfoPanel.ResetForTests();
        Component_Vitr_BringHomeMenu.ResetForTests();
        Component_Vitr_BringHomeMenuItem.ResetForTests();
        BringHomeStep.ResetForTests();
        VictoryChestManager.ResetForTests();
        FogAreaSeams.ResetForTests();
        ChallengeVictoryScreens.ResetForTests();
        // A challenge zone's fog holds the object lock while it clears; a trip cut short must not leave it on.
        LockStates.ResetForTests();
        GuideMask.HideUIMask();
        TomeTip.ResetForTests();
        Game.m_levelIDJustCompletedForFirstTime = null;
        Game.m_levelJustWon = null;
    }

    /// <summary>Boots (or restarts) the game and runs to the world map with the opening guide out of the way.</summary>
    protected LevelDriver BootToMap(bool restart = false)
    {
        var driver = BootToFirstPlace(restart);
        if (Game.GameState != GameStateID.WorldMap)
        {
            driver.ReturnToMap();
            Host.Step(2);
        }
        return driver;
    }

    /// <summary>Boots (or restarts) the game and stays where it lands: the camp, the map, or the level quit last.</summary>
    protected LevelDriver BootToFirstPlace(bool restart)
    {
        if (restart) RestartGame();
        else StartGame();
        Host.StepUntilReal(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null || Game.GameState == GameStateID.WorldMap,
            TimeSpan.FromSeconds(60), "the first place");
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        Host.Step(2);
        return new LevelDriver(Host);
    }

    protected static Vector2 ScreenPointOf(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    protected static string? Top() => PopupManager.Instance?.GetPopup()?.PopupDefinition?.BlueprintName;

    /// <summary>Closes the popup on top unless it is one of <paramref name="keep"/>; true when one was closed.</summary>
    protected static bool CloseTopBut(params string[] keep)
    {
        if (Top() is not { } top || Array.IndexOf(keep, top) >= 0) return false;
        if (PopupManager.Instance!.GetPopup()!.Popup is not { IsVisible: true } p) return false;
        p.HideAsClosed();
        return true;
    }

    /// <summary>Closes the popups that open on the way (zone popups, tips) until the wanted one is on top.</summary>
    protected void StepUntilTop(string template, int frames, string what, params string[] keep)
    {
        Host.StepUntil(() =>
        {
            if (Top() == template) return true;
            CloseTopBut(keep);
            return false;
        }, frames, what + " (top: " + Top() + ")");
    }

    protected void CloseAllPopups()
    {
        for (int i = 0; i < 20 && Top() is not null; i++)
        {
            PopupManager.Instance!.GetPopup()!.Popup?.HideAsClosed();
            Host.Step(2);
        }
    }
}
