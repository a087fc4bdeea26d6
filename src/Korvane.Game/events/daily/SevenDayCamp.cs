using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.DailyChest;

namespace Zarvo.Korvane;

/// <summary>
/// Where the seven-day tasks and the daily chest meet the camp: the window's screen, the once-a-second login check,
/// the plinth standing in the camp with its view, and the daily treasure chest's fill from the chest cycle.
/// </summary>
public static class SevenDayCamp
{
    public const string CheckTimerId = "SevenDayCheck";
    private static readonly Action s_check = Check;

    public static void Register()
    {
        SevenDayTaskWindow.RegisterTemplate();
        ChestContents.FillDailyChest = FillDailyChest;
        WelfareJumps.OpenSevenDayTasks = OpenWindow;
        // the welfare hub's seven-day task page shows the same board while the window could open
        WelfarePages.Builders.TryAdd(ActivityType.SevenDayTask, SevenDayTaskPage.Build);
        Component_WelFareRoom.SevenDayTaskAvailable = static () => CanOpenWindow;
    }

    /// <summary>The window opens for a player of the new programme version while milestones are left.</summary>
    public static bool CanOpenWindow => SevenDayTaskManager.IsNewVersion && SevenDayTaskManager.IsLoaded && !SevenDayTaskTotalRewardManager.IsClaimAllReward;

    public static void OpenWindow()
    {
        if (!CanOpenWindow) { EngineLog.Info("[SevenDayTask] the programme is over or not running; no window"); return; }
        SevenDayTaskWindow.Show();
    }

    /// <summary>A home area finished loading: the login check, the plinth and the seven-day button.</summary>
    public static void OnCampReady(InLevel_UIEventHandler? hud)
    {
        SevenDayTaskManager.CumulativeLoginRefresh();
        if (Game.CurrentLevel is { IsAHomeArea: true }) EnsurePlinth();
        if (hud is null) return;
        hud.TryRemoveTimer(CheckTimerId);
        hud.TryAddTimer(CheckTimerId, s_check, 1, true);
        SevenDayTaskButton.Attach(hud);
    }

    private static void Check()
    {
        SevenDayTaskManager.CumulativeLoginRefresh();
        SevenDayTaskButton.Refresh();
    }

    /// <summary>The next chest of the cycle fills an empty daily treasure chest.</summary>
    public static void FillDailyChest(DrawnObject chest)
    {
        if (DailyChestManager.TryAddDailyChestDef() is { } def) DailyChestManager.DailyChestAddRewards(def, chest);
    }

    /// <summary>Where on the first view the plinth stands: left of the middle, clear of the ship.</summary>
    public static readonly Vector2 PlinthViewPoint = new(0.3f, 0.45f);

    /// <summary>
    /// The preference that keeps the cell the plinth stood on ("x,y" of its footprint's lower-left cell): each visit
    /// puts it back there, so the camp after a trip away or a restart is the camp before it.
    /// </summary>
    public const string PlinthCellKey = "DailyChestPlinth_Cell";

    /// <summary>
    /// The plinth is made by the camp on every visit (never saved), with its view, once the chest tables are read: on
    /// the cell it stood on before while that is free, else on the free cell nearest a point of the first view. The
    /// cell it stood on is taken again whatever lies over it in this view (the HUD's strips, a label slid beside its
    /// fog): those move with the camera, and a camp come back to with the camera elsewhere is the camp it was.
    /// </summary>
    public static DrawnObject? EnsurePlinth()
    {
        if (FindPlinth() is { } plinth) return plinth;
        // without the chest tables the plinth would give nothing: it is not put up
        if (DailyChestManager.Cycle is null || !MatchObjectDefinition.Definitions.TryGetValue(DailyChestManager.PlinthBlueprint, out var def)) return null;
        DrawnObject? made;
        var kept = KeptCell(def);
        if (kept is { } k && DrawnObject.CurrentBoard is { } board && Globals.FreeFootprintAt(board, k.X, k.Y, def.WidthInTiles, def.HeightInTiles, true) is { } free)
            made = DrawnObject.CreateInCell(DailyChestManager.PlinthBlueprint, free);
        else
        {
            // The cell it stood on is taken: the nearest free one to it, as a player would look for it.
            Vector3 at = CameraManager.Instance?.Position ?? Vector3.Zero;
            if (kept is { } taken) at = new Vector3(Board.MapGridToWorld(taken.X + def.WidthInTiles * 0.5f, taken.Y + def.HeightInTiles * 0.5f), 0);
            else if (Camera.Main is { } cam)
            {
                at = cam.ScreenToWorldPoint(new Vector3(Screen.Width * PlinthViewPoint.X, Screen.Height * PlinthViewPoint.Y, 0));
                // While the opening guide leads the player, the camp's first view is the one its opening flight ends in
                // (a new player's), not where a reload in mid-guide left the camera: there the plinth would stand among
                // the objects the guide points at.
                if (!GuideManager.Instance.IsStepFinish) at = GuideFirstView(PlinthViewPoint);
            }
            made = DrawnObject.CreateInFreeCell(DailyChestManager.PlinthBlueprint, false, new Vector3(at.X, at.Y, 0));
        }
        if (made is null) return null;
        if (made.Node.GetComponent<DailyChestView>() is null) made.Node.AddComponent<DailyChestView>();
        KeepCell(made);
        return made;
    }

    /// <summary>The lower-left cell of the footprint the plinth stood on, when one is kept and it lies on the board.</summary>
    private static (int X, int Y)? KeptCell(MatchObjectDefinition def)
    {
        var text = Preferences.GetString(PlinthCellKey, "");
        int comma = text.IndexOf(',');
        if (comma <= 0 || DrawnObject.CurrentBoard is not { } board
            || !int.TryParse(text.AsSpan(0, comma), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int x)
            || !int.TryParse(text.AsSpan(comma + 1), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int y)
            || board.WouldMetaCellBeOutOfBounds_OrOverNullCell(x, y, def.WidthInTiles, def.HeightInTiles, report: false))
            return null;
        return (x, y);
    }

    /// <summary>
    /// Keeps the cell the plinth stands on now. A new cell is written to the disk at once (behind the frame): the
    /// camp's own saves do not write the preferences, and a run stopped by force before their next save would bring
    /// the plinth back on the cell it left.
    /// </summary>
    public static void KeepCell(DrawnObject plinth)
    {
        if (plinth.m_metaCell is not { HasCell: true } meta) return;
        var c = meta.Anchor;
        var cell = c.XIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + "," + c.YIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Preferences.GetString(PlinthCellKey, "") == cell) return;
        Preferences.SetString(PlinthCellKey, cell);
        Preferences.SaveBehind();
    }

    /// <summary>A point of the view the opening guide's flight ends in, given as shares of the screen.</summary>
    public static Vector3 GuideFirstView(Vector2 share)
    {
        var l = GuideLayout.Current;
        float h = 2f * l.Step1EndSize, w = Screen.Height > 0 ? h * Screen.Width / Screen.Height : h;
        return new Vector3(l.Step1End.X + (share.X - 0.5f) * w, l.Step1End.Y + (share.Y - 0.5f) * h, 0);
    }

    public static DrawnObject? FindPlinth()
    {
        if (!MatchObjectDefinition.Definitions.TryGetValue(DailyChestManager.PlinthBlueprint, out var def) || !DrawnObject.DrawnObjectLists.TryGetValue(def, out var list)) return null;
        foreach (var o in list) if (!o.IsDead) return o;
        return null;
    }
}
