using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;

namespace Korvane.App;

/// <summary>
/// The sleep demonstration: three spent creatures walk to the camp's creature home and go to sleep one behind another,
/// with the manual sleep control turned on over the home; later the wake-up popup shows the first sleeper.
/// </summary>
public static class SleepDemo
{
    public const string Name = "sleep-demo";

    /// <summary>Frames the three sleep inside before the popup opens.</summary>
    public const int PopupAfterFrames = 60;

    /// <summary>Frames the creatures have to get inside; after that the demo gives up with an error.</summary>
    private const int MaxWalkFrames = 3600;

    public static void Play(CampSession session, Component host)
    {
        // A home of its own on the free land in view, so nothing of the camp's hides it.
        var cam = CameraManager.Camera ?? Camera.Main!;
        var centre = new System.Numerics.Vector2(cam.Node.Position.X, cam.Node.Position.Y);
        var free = session.Board.EmptyLivingCells.Where(c => !c.Fogged && !c.IsKeyhole && c.IsCanOccupied)
            .OrderBy(c => System.Numerics.Vector2.DistanceSquared(c.Center, centre)).ToList();
        if (free.Count < 5 || DrawnObject.Create("MonsterHouse_2") is not { } homeObject) { EngineLog.Error($"The '{Name}' script found no room for a home."); return; }
        var spot = free[0];
        homeObject.SetRootPosition(spot.Center);
        homeObject.OccupyMetaCell(new MetaCell(spot));
        homeObject.MainInitialization();
        var home = homeObject.Node.GetComponent<Component_MonsterHome>()!;
        Component_RavoviduSleepControl.Enabled = () => true;
        foreach (var h in Component_MonsterHome.GetAllMonsterHomes()) if (h.m_sleepControl is null) Component_RavoviduSleepControl.CreateFor(h);
        home.SetFocused();
        Monster.SpendsWorkCapacity = () => false;
        var cells = free.Skip(2).Take(3).ToList();
        var sleepers = new List<Monster>();
        foreach (var cell in cells)
        {
            if (DrawnObject.Create("Mossback_1") is not Monster m) continue;
            m.SetRootPosition(cell.LeftCenterPoint);
            m.MainInitialization();
            m.m_workCapacityLeft = m.m_fitWorkCapacityLeft = 0;
            m.m_idleTimer = new Zarvo.Korvane.Timer(1e6f);
            m.SendToSleepIn(home);
            sleepers.Add(m);
        }
        session.Camera.Zoom = Math.Max(session.Camera.zoomMin, 2.4f);
        session.Camera.CenterAt(homeObject.X, homeObject.Y + 0.6f);
        session.Camera.StayInBounds();
        Console.WriteLine($"Korvane: playing '{Name}': {sleepers.Count} tired creatures head for {homeObject.KindName}.");
        host.StartRoutine(Watch(session, home, sleepers));
    }

    private static System.Collections.IEnumerator Watch(CampSession session, Component_MonsterHome home, List<Monster> sleepers)
    {
        var at = home.m_drawnObject!.Position2D;
        int inside = 0;
        for (int frame = 0; inside < sleepers.Count; frame++)
        {
            if (frame >= MaxWalkFrames)
            {
                EngineLog.Error($"The '{Name}' script's creatures did not all get inside the home ({inside} of {sleepers.Count}).");
                yield break;
            }
            // The camp's opening view settles over the first frames: keep the home in the middle.
            if (frame < 120)
            {
                session.Camera.Zoom = Math.Max(session.Camera.zoomMin, 2.4f);
                session.Camera.CenterAt(at.X, at.Y + 0.4f);
            }
            inside = sleepers.Count(m => m.InHomeSleep);
            if (frame % 60 == 0 || inside == sleepers.Count)
                Console.WriteLine($"Korvane: '{Name}' frame {Time.FrameCount}: {home.Sleepers.Count} listed, {inside} inside.");
            yield return null;
        }
        ReadyMarks.Reach(ReadyMarks.SleepersInside);
        for (int frame = 0; frame < PopupAfterFrames; frame++) yield return null;
        var first = home.Sleepers.FirstOrDefault() ?? sleepers.FirstOrDefault();
        if (first is null || PopupManager.Instance is not { } popups) yield break;
        Component_WakeRavovidu.EnsureTemplate();
        first.FirstName = "Pip";
        popups.ShowPopup(new WakeRavoviduDefinition(first), PopupAdditionMode.STACK);
        Console.WriteLine($"Korvane: '{Name}': the wake-up popup shows {first.KindName} at frame {Time.FrameCount}.");
        while (Scenes.FindFirst<Component_WakeRavovidu>() is not { IsVisible: true } || !CampScene.NothingFadingIn()) yield return null;
        ReadyMarks.Reach(ReadyMarks.WakeUpPopup);
    }
}
