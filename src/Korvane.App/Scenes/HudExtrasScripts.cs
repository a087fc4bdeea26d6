/*
 * Stages one HUD scene by name, driving the game's own calls directly rather than through the
 * pointer. Play matches the name, clears the guide step and either starts a coroutine or, for the
 * goal panel, does the work at once. The coroutines space their steps by counting frames, so their
 * pace follows the frame rate. Progress and most failures show only as console or log lines, since
 * Play has returned by then.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// Scripts for the HUD's small extras: "loot-button" brings two rewards home and opens the world map with its
/// level-loot button; "magic-button" shows the magic button's tip over the camp; "object-package" shatters a paid
/// duplicate case whose copy opens an object package, so the package popup shows; "goal-panel" opens the goal info
/// panel of a fixture away level.
/// </summary>
public static class HudExtrasScripts
{
    public const string LootButton = "loot-button", MagicButton = "magic-button", ObjectPackage = "object-package", GoalPanel = "goal-panel";
    public static readonly string[] Names = [LootButton, MagicButton, ObjectPackage, GoalPanel];

    /// <summary>
    /// True means the name belongs here, not that the scene worked: a script that later finds no
    /// HUD or no room still counts as played. An unknown name returns false before the guide step
    /// is touched.
    /// </summary>
    public static bool Play(string name, CampSession session, Component host)
    {
        if (Array.IndexOf(Names, name) < 0) return false;
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        // The map script has to keep running while the game goes from camp to world map, so it
        // runs on the game instance when that is a component, and on the host otherwise.
        var runner = Game.Instance as Component ?? host;
        switch (name)
        {
            case LootButton: runner.StartRoutine(ToTheMap()); break;
            case MagicButton: host.StartRoutine(MagicTip()); break;
            case ObjectPackage: host.StartRoutine(Package(session)); break;
            case GoalPanel: OpenGoalPanel(); break;
        }
        return true;
    }

    private static System.Collections.IEnumerator ToTheMap()
    {
        SaveLoad.AddItemToSavedBringHomeRewards(new SaveData_DrawnObject { m_blueprintName = "Dreamflower_2" }, BackHomeRewardType.NONE);
        SaveLoad.AddItemToSavedBringHomeRewards(new SaveData_DrawnObject { m_blueprintName = "Dreamflower_3" }, BackHomeRewardType.NONE);
        // Read after both rewards are added and before the map is requested, so the count printed
        // at the end is the one from the camp.
        int count = Component_Vitr_LevelLootWorldButton.CurrentLevelRewardCount;
        for (int i = 0; i < 10; i++) yield return null;
        Game.Request_LoadWorldMap(false);
        while (Game.GameState != GameStateID.WorldMap) yield return null;
        for (int i = 0; i < 30; i++) yield return null;
        var button = Component_Vitr_LevelLootWorldButton.Instance;
        Console.WriteLine($"Korvane: playing '{LootButton}': {count} rewards wait; the map's level-loot button is {(button is { Node.ActiveSelf: true } ? "shown with " + button.m_labelCount?.Text : "hidden")}.");
    }

    /// <summary>The tip, shown again before it goes, so it stays up for a look.</summary>
    private static System.Collections.IEnumerator MagicTip()
    {
        if (InLevel_UIEventHandler.Current?.Bar_Magic is not { } magic) { EngineLog.Error("The HUD has no magic button."); yield break; }
        Console.WriteLine($"Korvane: playing '{MagicButton}': the magic button's tip is up.");
        // Runs until the button is destroyed, calling for the tip again every 90 frames.
        while (!magic.IsDestroyed)
        {
            magic.ShowTips();
            for (int i = 0; i < 90; i++) yield return null;
        }
    }

    private static System.Collections.IEnumerator Package(CampSession session)
    {
        for (int i = 0; i < 20; i++) yield return null;
        // The row's key is the blueprint of the copy made below, so it has to be in place before
        // that copy's case is opened.
        PackageConfigureManger.EnsureDemoObjectRow("Dreamflower_3", new MultiRewards("Dreamflower_2", 3), 40, 2);
        var centre = new Vector2(session.Camera.Position.X, session.Camera.Position.Y);
        if (DrawnObject.CreateAtPointAndSwoopToFreeCell("Dreamflower_3", centre) is not { } copy) { EngineLog.Error("No room for the copy."); yield break; }
        for (int i = 0; i < 40; i++) yield return null;
        if (VxProgressionDupeController.CreateCloneCase(copy, false, FogGroupID.NONE) is not { } jar) { EngineLog.Error("No room for the case."); yield break; }
        for (int i = 0; i < 40; i++) yield return null;
        // The tap takes the object returned here, not the jar; on null the script ends without a
        // message.
        if (VxProgressionDupeController.OfferAccepted(jar, false) is not { } opened) yield break;
        VxProgressionDupeController.CustomCall_ProgressionDupePurchasedTap(opened, false);
        Console.WriteLine($"Korvane: playing '{ObjectPackage}': the case shatters and its package popup opens.");
    }

    private static void OpenGoalPanel()
    {
        if (InLevel_UIEventHandler.Current is not { } hud) return;
        var level = new Level("Level_Away");
        level.Data.ActiveStarGoals.Add(new Goal { ID = "demo1", LocalID = "demo1", ChainID = GoalChainID.A, TimesToComplete = 5, TimesDoneSoFar = 2, CountForMaxStars = 1, SkipCostGems = 30, IconBlueprintName = "Dreamflower_3", m_locKey_text = "Goals/Level_Chapter_1_1_G1" });
        // The level is made current, with its goal at 2 of 5 already added, before the panel is
        // toggled, and it stays current afterwards.
        Game.CurrentLevel = level;
        hud.ToggleGoalInfoPanel(0);
        Console.WriteLine($"Korvane: playing '{GoalPanel}': the goal info panel is open.");
    }
}
