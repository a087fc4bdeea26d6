using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// Scripts that open the object screens in the camp with the mouse: an object is put down near the view's centre
/// and clicked (or pressed and held), as a player would.
/// </summary>
public static class ObjectScreenScripts
{
    public const string InfoPopup = "info-popup", Countdown = "production-countdown", DetailCard = "detail-card", Chest = "chest-popup",
        PetBox = "pet-box-popup", Upgrade = "upgrade-confirm", Sell = "sell-confirm", Clean = "clean-tab";

    public static readonly string[] Names = [InfoPopup, Countdown, DetailCard, Chest, PetBox, Upgrade, Sell, Clean];

    public static bool Play(string name, CampSession session, Component host)
    {
        if (Array.IndexOf(Names, name) < 0) return false;
        if (CampScene.QueuePointerFrame is not { } queue) { EngineLog.Error("No pointer input to play the script into."); return true; }
        string kind = name switch
        {
            InfoPopup => "Bramble_3", Countdown => "Bloomwell", DetailCard => "Mossback_2", Chest => "TreasureChest_2",
            PetBox => "PetChest_1", Upgrade => "VineFruit_1", _ => "Pebble_2",
        };
        // The screens are shown as a player past the opening guide sees them (a new camp starts inside the guide).
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        var centre = new Vector2(session.Camera.Position.X, session.Camera.Position.Y);
        var def = MatchObjectDefinition.Definitions.GetValueOrDefault(kind);
        if (def is null || Globals.FindFreeMetaCellNear(session.Board, centre, def.WidthInTiles, def.HeightInTiles, true) is not { } meta
            || DrawnObject.Create(kind) is not { } o)
        {
            EngineLog.Error($"The '{name}' script could not put down a {kind}.");
            return true;
        }
        o.SetRootPosition(meta.Center);
        o.OccupyMetaCell(meta);
        o.MainInitialization();
        session.Camera.CenterAt(o.X, o.Y + 1f);
        session.Camera.StayInBounds();
        host.StartRoutine(Run(name, o, queue));
        return true;
    }

    private static Vector2 ScreenOf(Vector2 world)
    {
        var cam = CameraManager.Camera ?? Camera.Main!;
        var s = cam.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    private static System.Collections.IEnumerator Run(string name, DrawnObject o, Action<Vector2, bool> queue)
    {
        for (int i = 0; i < 90; i++) yield return null;
        var at = ScreenOf(o.Position2D + new Vector2(0, 0.3f));
        Console.WriteLine($"Korvane: playing '{name}' on {o.KindName}.");
        // What a click on the object does (the headless tests click with the mouse; here the calls are made directly so
        // the screenshot does not depend on how the window reports a scripted pointer).
        switch (name)
        {
            case Countdown:
                o.m_tapsLeft = 0;
                o.m_tapRechargeTimer?.Set(65);
                o.ShowProductionCountDownPopup(false);
                break;
            case DetailCard:
                Game.ShowInfoForBonusItem(o.KindName, 1, 0, false);
                break;
            case Clean:
                CleanTab.EnsureInHud()?.ShowCleanPopup();
                break;
            case Sell:
                o.SetDynamicSellValue(25);
                o.TrySell(false, false);
                break;
            case InfoPopup or Upgrade:
                o.Select();
                Component_Vitr_ObjInfoPopup.Current?.CheckShowPopup(o, false, false, false);
                break;
            default:
                o.Select();
                o.Tapped();
                break;
        }
        _ = queue;
        _ = at;
    }
}
