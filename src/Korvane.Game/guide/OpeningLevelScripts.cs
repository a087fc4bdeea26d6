using System.Numerics;

namespace Zarvo.Korvane;

/// <summary>
/// The opening guide's scripts from the world map to its end: the finger on the world-map button, the first level's
/// intro, locked cloud, flower merge, keyhole, take-home menu and victory chest, then the chapter level's task button
/// and its last zone. The level steps run only in a level (a record at one of them loaded in the camp waits for its
/// level); a step whose objects or cells are missing says so once and waits without its mask.
/// </summary>
public static class OpeningLevelScripts
{
    public const string IntroTipId = "Guide_New_Arrival_11";

    private static readonly HashSet<GuideStep> reported = new();

    private static GuideManager Guide => GuideManager.Instance;
    private static IGuideView View => GuideManager.View;
    private static GuideLayout L => GuideLayout.Current;
    private static string Text(int n) => OpeningScripts.Text(n);

    /// <summary>Whether the level steps may run here: a level is loaded, and it is not a home area.</summary>
    public static Func<bool> InAwayLevel = static () => Game.CurrentLevel is { IsAHomeArea: false } && Board.Exists && Board.Instance is not null;

    /// <summary>Puts the level scripts into the step table.</summary>
    public static void Install()
    {
        var s = GuideManager.Scripts;
        s[(int)GuideStep.Step16] = _ => Step16();
        s[(int)GuideStep.Step16A] = _ => View.ShowHudPart(GuideHudPart.WorldMapGuideFinger, true);
        s[(int)GuideStep.Step17] = _ => Step17();
        s[(int)GuideStep.Step17A] = _ => Step17A();
        s[(int)GuideStep.Step18] = _ => Step18();
        s[(int)GuideStep.Step19] = _ => Step19();
        s[(int)GuideStep.Step19A] = _ => Step19A();
        s[(int)GuideStep.Step20] = _ => Step20();
        s[(int)GuideStep.Step20A] = _ => Step20A();
        s[(int)GuideStep.Step23] = _ => Step23();
    }

    internal static void ResetForTests()
    {
        reported.Clear();
        InAwayLevel = static () => Game.CurrentLevel is { IsAHomeArea: false } && Board.Exists && Board.Instance is not null;
        OnWorldMap = static () => Game.GameState == GameStateID.WorldMap;
        InChapterLevel = static () => Game.CurrentLevel?.Data.IsChallenge ?? false;
    }

    private static void Missing(GuideStep step, string what)
    {
        if (reported.Add(step)) View.Report("The guide step " + step + " " + what + "; it waits.");
    }

    /// <summary>The board's cell at grid indexes held as a point, or none (reported) when the level has no such cell.</summary>
    private static Cell? CellAt(GuideStep step, Vector2 index)
    {
        var cell = Board.Instance?.GetCell((int)index.X, (int)index.Y);
        if (cell is null || index.X != MathF.Floor(index.X) || index.Y != MathF.Floor(index.Y))
        {
            Missing(step, "names the cell " + GuideLayout.Write(index) + ", which this level does not have");
            return null;
        }
        return cell;
    }

    /// <summary>The cells of the keyhole's path: each of the layout's points resolved to the cell it lies in.</summary>
    public static List<Cell>? KeyPathCells(GuideStep step)
    {
        var into = new List<Cell>(4);
        if (Board.Instance is not { } board) return null;
        foreach (var p in L.Step19Cells)
        {
            if (board.GetCell(p) is not { } c)
            {
                Missing(step, "names the point " + GuideLayout.Write(p) + ", which lies on no cell of this level");
                return null;
            }
            into.Add(c);
        }
        return into;
    }

    private static Vector2 Index(Cell c) => new(c.XIndex, c.YIndex);

    // ------------------------------------------------------------------ the world map

    private static void Step16()
    {
        var v = View;
        v.ShowHudPart(GuideHudPart.WorldMapGuideFinger, true);
        if (GuideRavoviduPower.WoolstackEnable || GuideRavoviduPower.WorldMapEnable) v.EnableWorldMapIcon();
        v.ShowCleanButton();
        v.RefreshStorageBoxLength();
    }

    // ------------------------------------------------------------------ the first level

    private static void Step17()
    {
        if (!InAwayLevel() || Game.CurrentLevel is not { } level) return;
        var done = level.Data.CompleteLevel;
        if (done.Contains(level.ID)) { Step17IntroEnd(); return; }
        done.Add(level.ID);
        View.ShowLevelIntro(level, Step17IntroEnd);
    }

    private static void Step17IntroEnd()
    {
        if (Guide.CurrentGuideStep != GuideStep.Step17) return;
        var v = View;
        v.SetCameraSize(L.Step17Size);
        v.CameraSwoopRespectingLock(L.Step17Swoop, null);
        v.ShowHudPart(GuideHudPart.WorldMapGuideFinger, false);
        v.CloseHeadlineTip();
        v.HideUiMask();
        v.ShowTomeTip(IntroTipId, static () =>
        {
            if (Guide.CurrentGuideStep == GuideStep.Step17) Guide.DoNextGuide();
        });
    }

    private static void Step17A()
    {
        if (!InAwayLevel()) return;
        if (CellAt(GuideStep.Step17A, L.Step17ACell) is not { } keyhole) return;
        View.CameraSwoop(L.Step17ASwoop, () =>
        {
            if (Guide.CurrentGuideStep != GuideStep.Step17A) return;
            var v = View;
            v.ShowHeadline(Text(8), null, true);
            v.SetBoardMask(null, [Index(keyhole)]);
            v.ShowArrow(L.Step17AArrowFrom, L.Step17AArrowTo, -90);
        });
    }

    private static void Step18()
    {
        if (!InAwayLevel()) return;
        var flowers = OpeningScripts.Objects(GuideManager.Step6MonsterBlueprintName);
        if (flowers.Count < 3) { Missing(GuideStep.Step18, "needs 3 of " + GuideManager.Step6MonsterBlueprintName + " and finds " + GuideManager.Number(flowers.Count)); return; }
        if (CellAt(GuideStep.Step18, L.Step18Cell) is not { } target) return;
        var v = View;
        v.CameraGlide(flowers[2], () =>
        {
            if (Guide.CurrentGuideStep != GuideStep.Step18) return;
            View.ShowHeadline(Text(9), Text(28), true);
            View.SetBoardMask(flowers, [Index(target)]);
            // The finger starts on the sprout the step lets the player drag and ends on the cell where its drop
            // merges the three; the board's order of the sprouts need not match the layout's points.
            if (flowers[1].IsDestroyed) return;
            View.ShowFinger(OpeningScripts.FingerOn(flowers[1]), target.Center);
            View.UnlockDrag(flowers[1]);
        });
        v.UnlockDrag(flowers[1]);
    }

    /// <summary>The first grown flower on the board, not a keyhole's silhouette of one.</summary>
    public static DrawnObject? FirstGrownFlower()
    {
        foreach (var o in OpeningScripts.Objects(GuideManager.Step6MonsterMatchOverName))
            if (!o.iskeyObject) return o;
        return null;
    }

    private static void Step19()
    {
        if (!InAwayLevel()) return;
        var kept = Guide.Step19Obj is { IsDestroyed: false } k ? k : null;
        if ((kept ?? FirstGrownFlower()) is not { } flower) return;
        if (KeyPathCells(GuideStep.Step19) is not { } path) return;
        var start = OpeningScripts.FingerOn(flower);
        View.UnlockDrag(flower);
        var holes = new List<Vector2>(path.Count);
        foreach (var c in path) holes.Add(Index(c));
        View.CameraSwoop(L.Step19Swoop, () =>
        {
            if (Guide.CurrentGuideStep != GuideStep.Step19) return;
            var v = View;
            v.ShowHeadline(Text(10), Text(11), true);
            v.SetBoardMask(null, holes);
            v.ShowFinger(start, L.Step19FingerTo);
            if (!flower.IsDestroyed) v.UnlockDrag(flower);
        });
    }

    private static void Step19A()
    {
        if (!InAwayLevel() || !InLevel_UIEventHandler.ShouldShowBringHomeMenu()) return;
        View.ShowBringHomeMenu();
    }

    /// <summary>Whether the world map is up (the first level's win leads there, to the victory chest).</summary>
    public static Func<bool> OnWorldMap = static () => Game.GameState == GameStateID.WorldMap;

    private static void Step20()
    {
        if (!InAwayLevel() && !OnWorldMap()) return;
        // No chest left to open (it was collected some other way, or none was taken home): nothing to point at, and
        // the step is done rather than leaving a finger on an empty room.
        if (VictoryChestManager.IsAllChestEmpty())
        {
            Guide.CompleteGuideStep((string?)null, GuideStep.Step20);
            return;
        }
        var v = View;
        v.ApplyHudReveal();
        v.ShowHeadline(Text(12), Text(13), true);
        v.ShowHudPart(GuideHudPart.VictoryChestGuideFinger, true);
        v.UiMaskOver(GuideHudButton.VictoryChests);
        v.RaiseButtonPanelsExcept(GuideHudButton.VictoryChests);
    }

    // ------------------------------------------------------------------ the chapter level

    /// <summary>Whether the level's first keyed area has been opened (it has left the fog map).</summary>
    public static bool KeyAreaGone() =>
        Board.Instance?.FogMap is { } fog && !fog.FogAreas.ContainsKey(FogGroupID.Key_A);

    /// <summary>Whether the chapter level is running: the task button's step belongs to it (a start level has no keyed area to open).</summary>
    public static Func<bool> InChapterLevel = static () => Game.CurrentLevel?.Data.IsChallenge ?? false;

    private static void Step20A()
    {
        if (!InAwayLevel() || !InChapterLevel() || !KeyAreaGone()) return;
        var v = View;
        v.ShowHeadline(Text(14), null, true);
        v.ShowHudPart(GuideHudPart.TaskGuideFinger, true);
        v.UiMaskOver(GuideHudButton.Task);
        v.RaiseButtonPanelsExcept(GuideHudButton.Task);
        v.ApplyHudReveal();
    }

    private static void Step23()
    {
        if (!InAwayLevel() || Game.CurrentLevel?.CurrentZone != L.Step23Zone) return;
        View.ShowHudPart(GuideHudPart.CompleteAllZoneGuideFinger, true);
    }
}

/// <summary>The HUD's guide fingers the level steps show and hide.</summary>
public enum GuideHudPart { WorldMapGuideFinger, VictoryChestGuideFinger, TaskGuideFinger, CompleteAllZoneGuideFinger }

/// <summary>What the level steps ask of the guide's view beyond the camp's.</summary>
public partial interface IGuideView
{
    void ShowHudPart(GuideHudPart part, bool on) { _ = part; _ = on; }
    void ShowCleanButton() { }
    void RefreshStorageBoxLength() { }
    void SetCameraSize(float size) { _ = size; }
    /// <summary>A swoop that keeps to the camera's lock.</summary>
    void CameraSwoopRespectingLock(Vector2 to, Action? onEnd) { _ = to; onEnd?.Invoke(); }
    /// <summary>The level's intro popup, stacked; the action runs when it closes.</summary>
    void ShowLevelIntro(Level level, Action onClose) { _ = level; onClose(); }
    /// <summary>Any tome tip goes, and the take-home menu of the current zone opens, stacked.</summary>
    void ShowBringHomeMenu() { }
}
