using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// Chapter-menu and tower scripts for a look: "chapter-menu" goes to the world map, clicks its Chapters button and a
/// level card with the mouse; "chapter-menu-energy" then clicks Play on a level that costs energy, so the
/// confirmation shows; "world-map-towers" puts a fixture group of each tower type on the map, two levels naming them,
/// and sends a pulse to the newest.
/// </summary>
public static class ChapterMenuScripts
{
    public const string Menu = "chapter-menu", Energy = "chapter-menu-energy", Towers = "world-map-towers";
    public static readonly string[] Names = [Menu, Energy, Towers];

    public static bool Play(string name, Component host)
    {
        if (Array.IndexOf(Names, name) < 0) return false;
        (Game.Instance as Component ?? host).StartRoutine(name == Towers ? TowerVisit() : MenuVisit(name == Energy));
        return true;
    }

    private static System.Collections.IEnumerator ToMap()
    {
        for (int i = 0; i < 10; i++) yield return null;
        Game.Request_LoadWorldMap(false);
        while (Game.GameState != GameStateID.WorldMap) yield return null;
        for (int i = 0; i < 120; i++) yield return null;
    }

    private static System.Collections.IEnumerator Click(SceneNode node)
    {
        if (CampScene.QueuePointerFrame is not { } queue) yield break;
        var at = WorldMapScreen.ScreenPointOf(node);
        queue(at, true);
        queue(at, true);
        queue(at, false);
        for (int i = 0; i < 20; i++) yield return null;
    }

    private static System.Collections.IEnumerator MenuVisit(bool energy)
    {
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        if (Currencies.GetCurrencyAmount(CurrencyID.Energy) < 30) RoadLedger.Record(RoadLedger.Kind.Energy, $"energy {Currencies.GetCurrencyAmount(CurrencyID.Energy)} to 30", "the script shows the chapter menu's zones");
        Currencies.SetCurrencyAmount(CurrencyID.Energy, Math.Max(Currencies.GetCurrencyAmount(CurrencyID.Energy), 30), true);
        yield return ToMap();
        var button = WorldMapManager.Instance?.Screen?.BottomLeft?.Find("ChaptersButton");
        if (button is null) { Console.WriteLine("Korvane: no Chapters button on the world map."); yield break; }
        yield return Click(button);
        for (int i = 0; i < 30; i++) yield return null;
        if (WorldMapMenuView.Current is not { } menu || menu.items.Count == 0) { Console.WriteLine("Korvane: the chapter menu did not open."); yield break; }
        WorldMapLevelItem? pick = null;
        foreach (var item in menu.items) if (item.isUnLock && item.Data is { TimesWon: 0 }) { pick = item; break; }
        pick ??= menu.items[0];
        yield return Click(pick.Node);
        Console.WriteLine("Korvane: playing '" + Menu + "': the card of " + pick.Data!.LevelID + " is selected.");
        if (!energy || menu._levelEnterButton is not { ActiveSelf: true } enter) yield break;
        // Make the level cost energy for the look, then press Play.
        if (pick.Data.ChapterChildren.Count == 0 && pick.Data.EnergyCost == 0) pick.Data.energyCost = 5;
        pick.Data.IsCurrentZoneComplete = false;
        yield return Click(enter);
        Console.WriteLine("Korvane: playing '" + Energy + "': the energy confirmation is open.");
    }

    private static System.Collections.IEnumerator TowerVisit()
    {
        yield return ToMap();
        if (WorldMapManager.Instance is not { } map) yield break;
        // Two levels name the camp towers: the first won and its tower brought down, the second won just now.
        var rows = new List<LevelData>();
        foreach (var row in LevelDataManager.LevelData.Values)
            if (!row.IsAHomeArea && map.GetLocationForLevelID(row.LevelID) is not null && rows.Count < 2) rows.Add(row);
        foreach (var row in rows)
        {
            row.ZivirizTowerID = WorldMapManager.TowerCamp;
            row.TimesWon = Math.Max(row.TimesWon, 1);
            LevelDataManager.LevelsThatDestroyZivirizTowers.Add(row);
        }
        var home = map.Location_Home?.Node.Position ?? Vector3.Zero;
        var first = rows.Count > 0 ? map.GetLocationForLevelID(rows[0].LevelID)!.Node.Position : home;
        float x = (home.X + first.X) / 2, y = (home.Y + first.Y) / 2;
        var layout = new WorldMapTowerLayout { ZariShip = new Vector2(x + 3.2f, y + 1.2f), LootChest = new Vector2(x - 2.4f, y - 1.4f) };
        layout.Groups.Add(new WorldMapTowerGroup(WorldMapManager.TowerCamp, [new(x - 1.4f, y + 1.2f), new(x, y + 1.6f), new(x + 1.4f, y + 1.2f)]));
        layout.Groups.Add(new WorldMapTowerGroup(WorldMapManager.TowerRewards, [new(x - 2.4f, y - 0.4f)]));
        layout.Groups.Add(new WorldMapTowerGroup(WorldMapManager.TowerStar, [new(x + 2.2f, y - 0.6f)]));
        layout.Groups.Add(new WorldMapTowerGroup(WorldMapManager.TowerZari, [new(x + 3.2f, y + 2.4f)]));
        WorldMapTowerScene.Build(map, layout, new SaveData_Map_World { m_zivirizTowersDestroyed = new() { [WorldMapManager.TowerCamp] = 0 } });
        // Frame the second level and the tower its win activates; once the arrows are up, send the pulse.
        var from = rows.Count > 1 ? map.GetLocationForLevelID(rows[1].LevelID)!.Node.Position : first;
        map.cameraManager?.SwoopTo((from.X + x) / 2, (from.Y + y + 1.6f) / 2, false);
        for (int i = 0; i < 75; i++) yield return null;
        map.ShootZivirizTowerPulse(WorldMapManager.TowerCamp);
        Console.WriteLine("Korvane: playing '" + Towers + "': towers with an arrow, a pulse in flight.");
    }
}
