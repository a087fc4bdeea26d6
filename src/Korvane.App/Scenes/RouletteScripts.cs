using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;

namespace Korvane.App;

/// <summary>
/// "roulette-camp": once the camp settles, its fog area K is opened as a player opens it (the roulette's button shows
/// from then on) and the purse gets 600 gems for a ten draw; the button's screen place is printed. The player does
/// the rest: the roulettes come from the built-in live-ops schedule.
/// </summary>
public static class RouletteScripts
{
    public const string Camp = "roulette-camp";
    public static readonly string[] Names = [Camp];

    public static bool Play(string name, CampSession session, Component host)
    {
        if (name != Camp) return false;
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        (Game.Instance as Component ?? host).StartRoutine(Run(session));
        return true;
    }

    private static System.Collections.IEnumerator Run(CampSession session)
    {
        yield return CampScriptFog.SettleAndOpen(session, FogGroupID.K);
        if (Currencies.Premium < 600) Currencies.Premium = 600;
        var hud = InLevel_UIEventHandler.Current;
        hud?.RefreshSurpriseRouletteButton();
        yield return null;
        var button = hud?.SurpriseRouletteButton;
        string where = button is { ActiveInHierarchy: true } ? $" at ({WorldMapScreen.ScreenPointOf(button).X:0},{WorldMapScreen.ScreenPointOf(button).Y:0})" : " (hidden)";
        Console.WriteLine($"Korvane: playing '{Camp}': fog area K is open; {SurpriseRouletteManager.surpriseRouletteDatas.Count} roulettes live; the roulette button is{where}.");
    }
}
