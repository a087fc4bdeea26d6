using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.EventData;
using Zarvo.Framework.Core;

namespace Korvane.App;

/// <summary>
/// "smallpass-camp": once the camp settles, its fog area J is opened as a player opens it (the small pass starts
/// from that opening), and two triples of high Dreamflowers wait near the centre so the player can merge them with
/// the mouse; their screen places are printed. The player does the rest.
/// "smallpass-endsoon" does the same, then runs a lion pass that ends in 7 hours, so its button opens the window on
/// the next-stage panel.
/// </summary>
public static class SmallPassScripts
{
    public const string Camp = "smallpass-camp", EndSoon = "smallpass-endsoon";
    public const string Kind = "Dreamflower_7";
    public static readonly string[] Names = [Camp, EndSoon];

    public static bool Play(string name, CampSession session, Component host)
    {
        if (name is not (Camp or EndSoon)) return false;
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        (Game.Instance as Component ?? host).StartRoutine(Run(session, name == EndSoon));
        return true;
    }

    private static System.Collections.IEnumerator Run(CampSession session, bool endSoon)
    {
        bool fogged = CampScriptFog.Fogged(session, FogGroupID.J);
        yield return CampScriptFog.SettleAndOpen(session, FogGroupID.J);
        if (fogged) Console.WriteLine($"Korvane: playing '{Camp}': the camp's fog area J is open.");
        else Game.CheckSmallPassConfig();
        var cam = CameraManager.Camera ?? Camera.Main!;
        for (int i = 0; i < 2; i++)
        {
            if (CampDemo.PlaceMergeTriple(session.Board, Kind) is not { } setup) { ScriptRun.Fail(Camp, "no room for the Dreamflowers."); yield break; }
            if (i == 0) { session.Camera.CenterAt(setup.Drop.X, setup.Drop.Y); session.Camera.StayInBounds(); }
            yield return null;
            var from = cam.WorldToScreenPoint(new Vector3(setup.From, 0));
            var to = cam.WorldToScreenPoint(new Vector3(setup.Drop, 0));
            Console.WriteLine($"Korvane: playing '{Camp}': drag the {Kind} at ({from.X:0},{from.Y:0}) onto ({to.X:0},{to.Y:0}).");
        }
        if (endSoon)
        {
            var pass = SmallPassCreationData.SmallPassCheckData_Lion();
            var now = VxDate.ServiceUtcTime;
            pass.ID = "SmallPassCheckEndSoonDemo";
            pass.StartDateTimestamp = TimeUtils.ToEpochSeconds(now.AddHours(-1));
            pass.EndDateTimestamp = TimeUtils.ToEpochSeconds(now.AddHours(7));
            pass.ExtraDateTimestamp = TimeUtils.ToEpochSeconds(now.AddHours(31));
            if (!VxEventManager.OnNewEventSuccess(pass)) ScriptRun.Fail(EndSoon, "the pass ending in 7 hours did not start.");
        }
        Console.WriteLine($"Korvane: playing '{Camp}': the small pass is {(SmallPassCheckManager.Definition?.GetID() ?? "not running")}.");
    }
}
