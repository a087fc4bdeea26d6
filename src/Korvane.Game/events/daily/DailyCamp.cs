using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Where the ship orders and the daily tasks meet the camp: their screens, the camp-entry step (the orders' visit,
/// the task day, today's goals and the ship on the board), the HUD's once-a-second check, and the ship's tap.
/// </summary>
public static class DailyCamp
{
    public const string CheckTimerId = "DailyCheck";

    /// <summary>The screens and the daily tasks' open rule; the HUD's daily task button shows from here on.</summary>
    public static void Register()
    {
        Modal_DailyQuest.RegisterTemplate();
        DailyTaskInterface.RegisterTemplate();
        SevenDayCamp.Register();
        WelfareAutoPopups.Register();
        FirstChargeAutoPopups.Register();
        LevelData.DailyTasksUnlocked = DailyTasksOpen;
        LevelData.DailyTasksUnlockedByFlag = DailyTasksOpen;
        LevelData.FirstDailyTaskDayPassed = FirstDayPassed;
    }

    /// <summary>Daily tasks open in the camp once the guide's daily task tip has run or the guide's led steps are over.</summary>
    public static bool DailyTasksOpen() => GuideManager.Instance is { } g && (g.DailyTaskTipGuide || g.IsForceStepComplete);

    private static bool FirstDayPassed() => DailyTaskPopup.Prefs().GetInt(DailyTaskPopup.KeyIsFirstDailyTask) != 0;

    /// <summary>A home area finished loading.</summary>
    public static void OnCampReady(InLevel_UIEventHandler? hud)
    {
        DailyQuestManager.Current?.OnEnterCamp();
        DailyTaskPopup.RefreshTaskTime();
        if (Game.CurrentLevel is { } level && level.IsAHomeArea)
        {
            level.Data.RefreshSetupDailyTask(false, DailyTaskPopup.DayNumber);
            EnsureShip();
        }
        SevenDayCamp.OnCampReady(hud);
        if (hud is null) return;
        hud.TryRemoveTimer(CheckTimerId);
        hud.TryAddTimer(CheckTimerId, HudCheck, 1, true);
        hud.ShowDailyTaskButton(Game.InAHomeArea && DailyTasksOpen());
        hud.OnSetDailyTaskPip();
    }

    /// <summary>
    /// Once a second in the camp: the orders renew when their day is over, and the daily tasks reset at UTC midnight
    /// (not only when their window opens), so the HUD's pip never shows yesterday.
    /// </summary>
    public static void HudCheck() => Check(Game.InAHomeArea);

    /// <summary>The check itself; answers whether either feature moved on (new orders or a new task day).</summary>
    public static bool Check(bool inHome)
    {
        if (!inHome) return false;
        bool orders = DailyQuestManager.Current?.HudCheck() ?? false;
        bool day = DailyTaskPopup.ApplyDailyReset();
        if (day) InLevel_UIEventHandler.Current?.OnSetDailyTaskPip();
        return orders || day;
    }

    /// <summary>Where on the first view the ship lands: right of the middle, clear of the camp's big buildings.</summary>
    public static readonly Vector2 ShipViewPoint = new(0.82f, 0.42f);

    /// <summary>The ship stands in the camp once the orders are on: one, saved with the camp, on a free cell of the first view.</summary>
    public static DrawnObject? EnsureShip()
    {
        if (DailyQuestManager.Current is not { IsEnabled: true }) return null;
        RemoveExtraShips();
        var ship = FindShip();
        bool arrives = false;
        if (ship is null)
        {
            Vector3 at = CameraManager.Instance?.Position ?? Vector3.Zero;
            if (Camera.Main is { } cam) at = cam.ScreenToWorldPoint(new Vector3(Screen.Width * ShipViewPoint.X, Screen.Height * ShipViewPoint.Y, 0));
            ship = DrawnObject.CreateInFreeCell(DailyQuestManager.ShipBlueprint, false, new Vector3(at.X, at.Y, 0));
            arrives = true;
        }
        if (ship is { IsDestroyed: false })
        {
            var c = Component_DailyQuest_Ship.Attach(ship);
            if (arrives) c.SpawnAnimation();   // a new ship sails in; one saved with the camp simply stands
        }
        return ship;
    }

    /// <summary>A camp holds one ship: every living ship after the first is removed, with a report. Answers how many went.</summary>
    public static int RemoveExtraShips()
    {
        if (!MatchObjectDefinition.Definitions.TryGetValue(DailyQuestManager.ShipBlueprint, out var def) || !DrawnObject.DrawnObjectLists.TryGetValue(def, out var list)) return 0;
        DrawnObject? first = null;
        List<DrawnObject>? extra = null;
        foreach (var o in list)
        {
            if (!StandsInCamp(o)) continue;
            if (first is null) first = o;
            else (extra ??= new()).Add(o);
        }
        if (extra is null) return 0;
        GuiManager.ErrorMessage("Daily quests: the camp held " + (extra.Count + 1) + " ships; the extra ones were removed.");
        foreach (var o in extra) o.DestroyDrawnObject_Immediate(DeathReasonID.Error);
        return extra.Count;
    }

    public static DrawnObject? FindShip()
    {
        if (!MatchObjectDefinition.Definitions.TryGetValue(DailyQuestManager.ShipBlueprint, out var def) || !DrawnObject.DrawnObjectLists.TryGetValue(def, out var list)) return null;
        foreach (var o in list) if (StandsInCamp(o)) return o;
        return null;
    }

    /// <summary>
    /// A ship that is alive on the board now. A scene switch takes the camp's objects down without killing them, so
    /// the kind's list can still hold the ship of the camp before the world map trip: that one is gone, not a second ship.
    /// </summary>
    private static bool StandsInCamp(DrawnObject o) => !o.IsDead && !o.IsDestroyed;

    /// <summary>The ship was tapped: the orders window, in the camp only.</summary>
    public static void OnTapShip()
    {
        if (!Game.InAHomeArea || DailyQuestManager.Current is not { IsEnabled: true }) return;
        Modal_DailyQuest.Show();
    }
}
