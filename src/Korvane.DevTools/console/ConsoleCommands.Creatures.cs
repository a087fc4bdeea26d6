using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.DevTools;

/// <summary>Cheats for bring-home rewards, bubbles, discovery popups, mass spawns, fog, the camera, creatures and enemies.</summary>
public static partial class ConsoleCommands
{
    public const string LootOrbBubble = "Loot_Orb_1_Root";
    public const string SpawnAllHeader = "Spawn All?", SpawnAllBody = "Do you really want to spawn ALL OBJECTS?";
    public const string SpawnAllRavovidusHeader = "Spawn All Ravovidus?", SpawnAllRavovidusBody = "Do you really want to spawn ALL RAVOVIDUS?";
    public const string SpawnAllButton = "Do it!";

    /// <summary>The kinds <see cref="SpawnFlowers"/> spawns, three of each.</summary>
    public static readonly string[] FlowerKinds =
        ["Dreamflower_5", "LifeTree_7", "Elder_Tree_9", "Elder_Tree_10", "Sp_Elder_Tree_7", "Green_Treen_9", "Green_Treen_4", "Green_Treen_5"];

    /// <summary>Queues the kind as a bring-home reward (it arrives in the camp as any other).</summary>
    public static void RewardBringHome(string id)
    {
        if (!KnownKind(id, out _)) return;
        DeveloperConsole.Print(SaveLoad.AddItemToSavedBringHomeRewards(id, BackHomeRewardType.NONE) is null
            ? "The bring-home reward could not be saved." : id + " waits as a bring-home reward.");
    }

    /// <summary>A loot bubble holding one object of the kind, dropped on a free cell.</summary>
    public static void SpawnInBubble(string id)
    {
        if (!KnownKind(id, out _) || !OnBoard(out _)) return;
        if (LootOrb.Create(id, LootOrbBubble) is not { } orb) { DeveloperConsole.Print("The bubble could not be made. Nothing spawned."); return; }
        Globals.SwoopDropToFreeMetaCell(orb);
        DeveloperConsole.Print("A bubble holding " + id + " dropped.");
    }

    /// <summary>Shows the kind's discovery popup on top of whatever shows.</summary>
    public static void ShowDiscoveryPopupForObj(string id)
    {
        if (!KnownKind(id, out var def)) return;
        if (!PopupManager.Exists || PopupManager.Instance is not { } popups) { DeveloperConsole.Print(NotAvailable); return; }
        popups.ShowPopup(new DiscoveryMenuDefinition(def, DiscoveryMenuTypeID.Discovery), PopupAdditionMode.STACK);
    }

    /// <summary>Asks first, then spawns one of every directly spawnable kind.</summary>
    public static void SpawnAllObjects() => ConfirmMassSpawn(SpawnAllHeader, SpawnAllBody, SpawnAllObjects_Confirmed);

    public static void SpawnAllObjects_Confirmed() => SpawnOneOfEach(static d => true);

    /// <summary>Asks first, then spawns one of every directly spawnable creature and egg.</summary>
    public static void SpawnAllRavovidus() => ConfirmMassSpawn(SpawnAllRavovidusHeader, SpawnAllRavovidusBody, SpawnAllRavovidus_Confirmed);

    public static void SpawnAllRavovidus_Confirmed() => SpawnOneOfEach(static d => d.IsAMonsterDef || d.IsEgg);

    /// <summary>Three of each of the grown flowers and trees.</summary>
    public static void SpawnFlowers()
    {
        foreach (var kind in FlowerKinds) SpawnObjectType(kind, "3");
    }

    /// <summary>Clears every fog area of the board at once.</summary>
    public static void UnfogAll()
    {
        if (!Board.Exists || Board.Instance is not { } board) { DeveloperConsole.Print(NotOnABoard); return; }
        int n = 0;
        if (board.FogMap is { } fog)
            foreach (var area in fog.FogAreas.Values.ToArray())
            {
                area.DEBUG_UnfogInstantly();
                n++;
            }
        DeveloperConsole.Print(n.ToString(CultureInfo.InvariantCulture) + " fog areas cleared.");
    }

    public static void ShakeCamera(float amount, float seconds)
    {
        if (!float.IsFinite(amount) || !float.IsFinite(seconds) || seconds < 0) { DeveloperConsole.Print("Give a finite amount and 0 or more seconds."); return; }
        Tween.ShakeCamera(amount, seconds);
    }

    /// <summary>Sets the camp's creature power outright.</summary>
    public static void SetRavoviduPower(int power)
    {
        DrawnObject.CheatRavoviduPowerTo(power);
        DeveloperConsole.Print("Creature power = " + DrawnObject.TotalRavoviduPower.ToString(CultureInfo.InvariantCulture) + ".");
    }

    /// <summary>Shows the HUD's world-map reminder as the sleeping camp does (for its five seconds), to look at it.</summary>
    public static void WorldMapReminder()
    {
        if (InLevel_UIEventHandler.Current is null) { DeveloperConsole.Print("The world-map reminder needs the HUD of a level or the camp."); return; }
        Component_MonsterHome.ShowHeadline(Component_MonsterHome.k_WorldMapArrowReminder, 5f, null);
    }

    /// <summary>Every creature has no work left in it until it rests.</summary>
    public static void SleepAll()
    {
        foreach (var m in Monster.Monsters) m.m_fitWorkCapacityLeft = 0;
        DeveloperConsole.Print(Monster.Monsters.Count.ToString(CultureInfo.InvariantCulture) + " creatures are worn out.");
    }

    /// <summary>Lifts the sleep and relax switches, wakes every home's sleepers and sends everyone inside out.</summary>
    public static void WakeAll()
    {
        DEBUG.ForceAllMonstersToSleep = false;
        DEBUG.ForceAllMonstersToRelax = false;
        var homes = Component_MonsterHome.GetAllMonsterHomes();
        foreach (var home in homes)
        {
            home.SpedUp_WakeAllRavovidus();
            home.EjectAllMonstersWithoutRest();
        }
        DeveloperConsole.Print("Woke the creatures of " + homes.Count.ToString(CultureInfo.InvariantCulture) + " homes.");
    }

    public static void ToggleAutonomy()
    {
        Monster.Cheat_AllAutonomyOn = !Monster.Cheat_AllAutonomyOn;
        DeveloperConsole.Print("Creature autonomy is " + (Monster.Cheat_AllAutonomyOn ? "on." : "off."));
    }

    public static void SpawnNextEnemy()
    {
        if (HasEnemyScenario() && Director() is { } d) d.Cheat_SpawnNextEnemy();
    }

    public static void NextOnslaught()
    {
        if (HasEnemyScenario() && Director() is { } d) d.ForceNextOnslaught();
    }

    public static void ForceAnEnemy()
    {
        if (HasEnemyScenario() && Director() is { } d)
            DeveloperConsole.Print(d.ForceAnEnemy() is null ? "No enemy could be placed." : "An enemy is on its way.");
    }

    // ------------------------------------------------------------ helpers

    private static EnemyDirector? Director()
    {
        if (EnemyDirector.Instance is { } d) return d;
        DeveloperConsole.Print("The level's enemy director is not running.");
        return null;
    }

    private static void ConfirmMassSpawn(string header, string body, Action confirmed)
    {
        if (!Game.InLevelOrHome) { DeveloperConsole.Print(NotOnABoard); return; }
        if (!PopupManager.Exists || PopupManager.Instance is not { } popups) { DeveloperConsole.Print(NotAvailable); return; }
        popups.ShowPopup(ModalGeneric2ButtonDefinition.Presets.Simple2Button(header, body, SpawnAllButton, true, confirmed, true), PopupAdditionMode.STACK);
        DeveloperConsole.Print("Confirm in the dialog.");
    }

    private static void SpawnOneOfEach(Func<MatchObjectDefinition, bool> which)
    {
        if (!OnBoard(out var board)) return;
        var centre = new Vector2(board.CenterX, board.CenterY);
        int made = 0;
        foreach (var (name, def) in MatchObjectDefinition.Definitions.ToArray())
            if (def.CanSpawnDirectly && which(def)) made += Spawn(name, 1, centre);
        DeveloperConsole.Print("Spawned " + made.ToString(CultureInfo.InvariantCulture) + " objects.");
    }
}
