using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// "bigpass-points": once the camp settles, the running big pass gets the points of its second stage (what the event
/// level would earn), so its HUD button's pip shows and the window offers two claims; the player clicks the rest.
/// "bigpass-end": the same points, and the pass's time is over, so the window opens on its end dialogue.
/// </summary>
public static class BigPassScripts
{
    public const string Points = "bigpass-points", End = "bigpass-end";
    public static readonly string[] Names = [Points, End];

    public static bool Play(string name, Component host)
    {
        if (name != Points && name != End) return false;
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        (Game.Instance as Component ?? host).StartRoutine(Give(name == End));
        return true;
    }

    private static System.Collections.IEnumerator Give(bool end)
    {
        int waited = 0;
        while ((!CampScene.ScreenClear() || VxEventManager.eventDefinition is null) && waited++ < 900) yield return null;
        if (VxEventManager.GetEventSaveDataForCurrentEvent() is not { } record || BigPassCheckManager.GetFreeRewardByStage(2) is not { } second)
        {
            ScriptRun.Fail(Points, "no big pass runs.");
            yield break;
        }
        record.m_eventProgress = Math.Max(record.m_eventProgress, second.Point);
        BigPassCheckManager.RefreshAvailable();
        // What the window and the HUD button mark when the countdown runs out.
        if (end) BigPassCheckManager.IsBigPassCheckEnd = BPCEndState.CanShow;
        Console.WriteLine($"Korvane: playing '{Points}': the big pass holds {record.m_eventProgress} points.");
    }
}
