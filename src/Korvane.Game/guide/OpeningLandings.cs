using System.Numerics;

namespace Zarvo.Korvane;

/// <summary>
/// Where the guided bones merge puts what it makes: each result flies to its fixed cell by its creation number and
/// is counted on landing; the first landing takes the finger away, the third ends the step and starts the flowers.
/// </summary>
public static class OpeningLandings
{
    public static int Step5FObjNum;

    /// <summary>
    /// Sends an object created at a point during the bones step to its cell; false (and nothing done) at any other
    /// step or creation number, or for an object that takes no cell. A taken or missing fixed cell gives a free one,
    /// and the landing still counts, so the step never stalls.
    /// </summary>
    public static bool TrySwoopToStep5FCell(DrawnObject obj, int num, Vector2 from)
    {
        if (GuideManager.Instance.CurrentGuideStep != GuideStep.Step5F || num is < 0 or > 2 || !obj.RequiresCellPlacement) return false;
        var cells = GuideLayout.Current.Step5FCells;
        obj.swoopToCallBack += Landed;
        if (num < cells.Length && DrawnObject.CurrentBoard is { } board
            && DrawnObject.GetMetaCellCenteredOn(board, cells[num], obj.WidthInTiles, obj.HeightInTiles) is { } meta && !meta.Occupied)
            Globals.SwoopDropToMetaCell(obj, meta, from);
        else Globals.SwoopDropToFreeMetaCell(obj);
        return true;
    }

    internal static void Landed()
    {
        var guide = GuideManager.Instance;
        if (guide.CurrentGuideStep != GuideStep.Step5F) return;
        var view = GuideManager.View;
        if (++Step5FObjNum == 1) view.HideArrowAndFinger();
        if (Step5FObjNum < 3) return;
        Step5FObjNum = 0;
        view.CloseHeadlineTip();
        view.CloseBoardMask();
        guide.DoNextGuide();
    }

    internal static void ResetForTests() => Step5FObjNum = 0;
}
