using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// "bigpass-points": once the camp settles, the running big pass gets the points of its second stage (what the event
/// level would earn), so its HUD button's pip shows and the window offers two claims; the player clicks the rest.
/// </summary>
public static class BigPassScripts
{
    public const string Points = "bigpass-points";
    public static readonly string[] Names = [Points];

    public static bool Play(string name, Component host)
    {
        if (name != Points) return false;
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        (Game.Instance as Component ?? host).StartRoutine(Give());
        return true;
    }

    private static System.Collections.IEnumerator Give()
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
        Console.WriteLine($"Korvane: playing '{Points}': the big pass holds {record.m_eventProgress} points.");
    }
}
