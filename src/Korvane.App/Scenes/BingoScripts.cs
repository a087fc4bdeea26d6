using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// "bingo-camp": the camp as a player past the opening guide sees it (bingo counts from then on); the card comes from
/// the built-in live-ops schedule. The bingo button's screen place is printed once the camp settles; the player does the rest.
/// "bingo-line" does the same with the first row's tasks done but one, whose last step the three laid-out objects give:
/// their merge finishes the row, so the card shows the line's light running and its reward to claim.
/// </summary>
public static class BingoScripts
{
    public const string Camp = "bingo-camp", Line = "bingo-line";
    public static readonly string[] Names = [Camp, Line];

    public static bool Play(string name, CampSession session, Component host)
    {
        if (name != Camp && name != Line) return false;
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        (Game.Instance as Component ?? host).StartRoutine(Run(session, name == Line));
        return true;
    }

    private static System.Collections.IEnumerator Run(CampSession session, bool line)
    {
        int waited = 0;
        while (!CampScene.ScreenClear() && waited++ < 900) yield return null;
        string? kind = null;
        if (line && BingoManager.CurrentTasks is { } tasks)
        {
            // the row's tasks done, but the first task one step short
            for (int col = 0; col < BingoManager.Size; col++)
                tasks[0, col].SetSatisfactionCount(tasks[0, col].TimesToComplete - (col == 0 ? 1 : 0));
            Console.WriteLine($"Korvane: playing '{Line}': the first row waits on '{tasks[0, 0].Text}'.");
            kind = tasks[0, 0].IconBlueprint;
        }
        // Three of a kind laid out for a merge, so the card's merge tasks can be played at once.
        if ((kind is null ? CampDemo.PlaceMergeTriple(session.Board) : CampDemo.PlaceMergeTriple(session.Board, kind)) is { } setup)
        {
            session.Camera.CenterAt((setup.From.X + setup.Drop.X) / 2, (setup.From.Y + setup.Drop.Y) / 2);
            session.Camera.StayInBounds();
            yield return null;
            var cam = CameraManager.Camera ?? Camera.Main!;
            var from = cam.WorldToScreenPoint(new System.Numerics.Vector3(setup.From, 0));
            var drop = cam.WorldToScreenPoint(new System.Numerics.Vector3(setup.Drop, 0));
            Console.WriteLine($"Korvane: playing '{Camp}': drag the {setup.Kind} at ({from.X:0},{Screen.Height - from.Y:0}) to ({drop.X:0},{Screen.Height - drop.Y:0}) to merge.");
        }
        var button = InLevel_UIEventHandler.Current?.BingoButton_Home?.Button;
        string where = button is { ActiveInHierarchy: true } ? $" at ({WorldMapScreen.ScreenPointOf(button).X:0},{WorldMapScreen.ScreenPointOf(button).Y:0})" : " (hidden or scrolled away)";
        Console.WriteLine($"Korvane: playing '{Camp}': card '{BingoManager.BingoCustom.ID}'; the bingo button is{where}.");
    }
}
