using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// "ship-countdown": once the camp settles, the ship's orders were chosen 23 h 51 min ago, so the marker over the ship
/// counts the last nine minutes down. "ship-renew": 15 s are left, so the orders renew in view and the marker shows
/// them new again.
/// </summary>
public static class DailyShipScripts
{
    public const string Countdown = "ship-countdown", Renew = "ship-renew";
    public static readonly string[] Names = [Countdown, Renew];

    public static bool Play(string name, Component host)
    {
        if (name != Countdown && name != Renew) return false;
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        (Game.Instance as Component ?? host).StartRoutine(Move(name, name == Countdown ? TimeSpan.FromMinutes(9) : TimeSpan.FromSeconds(15)));
        return true;
    }

    private static System.Collections.IEnumerator Move(string name, TimeSpan left)
    {
        int waited = 0;
        while ((!CampScene.ScreenClear() || DailyQuestManager.Current is not { IsEnabled: true } || DailyCamp.FindShip() is null) && waited++ < 900) yield return null;
        if (DailyQuestManager.Current is not { IsEnabled: true } m || DailyCamp.FindShip() is null)
        {
            ScriptRun.Fail(name, "no ship stands in the camp.");
            yield break;
        }
        m.quest.lastRefreshTime = DailyQuestManager.ServerNow() - TimeSpan.FromDays(1) + left;
        Console.WriteLine($"Korvane: playing '{name}': the orders renew in {m.GetTimeRemainingFormatted()}.");
    }
}
