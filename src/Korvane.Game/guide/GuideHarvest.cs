using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>
/// The guide's part in the first harvests. At the harvest step the output lands on the cell the guide chose; when
/// the harvester's task is the one the guide waits for, a picture tip explains harvesters first. Then the arrow
/// points at the output, the camera goes there and the mask opens over the cells around it. At the flower step a
/// grown flower gets a tap arrow until it is tapped.
/// </summary>
public static class GuideHarvest
{
    public const string HarvesterGoal = "D0.2", TipTitle = "Script/RavoviduType_Harvester", TipContent = "Script/Guide_Mayor_Note_Descript_22";
    public const string MaskHeadline = "Script/Guide_Mayor_Note_Descript_6";
    public static readonly Vector2 ArrowFrom = new(0, 15.5f), ArrowTo = new(0, 14.5f), CameraAt = new(0, 13.44f);
    public const float FirstWait = 0.1f, TipDelay = 0.5f;

    public static void Install()
    {
        Monster.GuideHarvestTaken = static output => Game.Instance?.StartRoutine(ActiveGuideTask(output));
        Monster.GuideTapArrowOn = static output => output.TryAddTapArrowUntilTap(false, false, 0);
    }

    private static System.Collections.IEnumerator ActiveGuideTask(DrawnObject output)
    {
        for (float t = 0; t < FirstWait; t += Time.UnscaledDeltaTime) yield return null;
        var goals = GoalManager.CurrentGoals;
        if (goals.Count > 3 && goals[3].LocalID == HarvesterGoal)
        {
            GuidePrefs.SetInt(GuideManager.HarvesterSaveKey, 1);
            GuideManager.Instance.isGuideStart = true;
            // The task prompt that follows the tip hands over to the pointer.
            TaskHintPopup.OnClickCloseCallBack = () => ShowGuide(output);
            for (float t = 0; t < TipDelay; t += Time.UnscaledDeltaTime) yield return null;
            GuideForTip.ShowGuideTipPopup(ScriptLocalization.GetOrTerm(TipTitle), ScriptLocalization.GetOrTerm(TipContent),
                GuideForTip.SpriteType.collect, static () =>
                {
                    GuideHud.Ensure()?.SetBlocker(true);
                    InLevel_UIEventHandler.Current?.CompleteGuideStep9Task?.Invoke();
                }, false);
        }
        else ShowGuide(output);
    }

    /// <summary>The rows of cells the mask opens around the output's cell: three rows of five, nearest columns first.</summary>
    public static List<Vector2> CellsAround(int x0, int y0)
    {
        var cells = new List<Vector2>(15);
        for (int y = y0; y <= y0 + 2; y++)
            foreach (int dx in (ReadOnlySpan<int>)[0, 1, 2, -1, -2]) cells.Add(new Vector2(x0 + dx, y));
        return cells;
    }

    /// <summary>The arrow on the output, the camera over it, then the mask's holes over the cells around it.</summary>
    public static void ShowGuide(DrawnObject output)
    {
        // The healing step's own script points at the output where it lies and lets it be tapped.
        if (GuideManager.Instance.CurrentGuideStep == GuideStep.Step9 && GuideManager.Scripts[(int)GuideStep.Step9] is not null)
        {
            GuideManager.Instance.DoGuideStep(GuideStep.Step9, true);
            return;
        }
        GuidePointers.ShowArrow(ArrowFrom, ArrowTo, 0);
        if (output.IsDestroyed || output.m_metaCell is not { HasCell: true } cell) return;
        var cells = CellsAround(cell.Anchor.XIndex, cell.Anchor.YIndex);
        void Holes()
        {
            GuideHud.Ensure()?.SetTopTip(ScriptLocalization.GetOrTerm(MaskHeadline));
            GuideMaskView.Ensure();
            GuideMask.SetMask(null, cells);
        }
        if (CameraManager.Instance is not { } cam) { Holes(); return; }
        cam.CompleteMoveCallBack(Holes, 0);
        cam.SwoopTo(CameraAt.X, CameraAt.Y, true);
    }
}
