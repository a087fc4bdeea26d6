/*
 * Sets up one of five sleep-related views directly, without pointer clicks. Play handles the alarm
 * bonus and the offer first and returns; any other name builds a home with sleepers and goes on to
 * Show, which opens the room and adds the step for that name. Follow only brings the spawned bonus
 * into view. The waiting is done in the two routines, so Play itself returns at once.
 */
using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;

namespace Korvane.App;

/// <summary>
/// Looks at the sleep room's screens over the camp: a home with three sleepers and its sleep room, the home level
/// overview, the recovery popup after waking them, the alarm clock offer, and an alarm bonus counting down.
/// </summary>
public static class SleepRoomDemo
{
    public const string Room = "sleep-room", Levels = "sleep-levels", Energy = "sleep-energy", Offer = "alarm-offer", Bonus = "alarm-bonus";
    public static readonly string[] Names = [Room, Levels, Energy, Offer, Bonus];

    public static void Play(string name, CampSession session, Component host)
    {
        Game.IsChangingScenes = false;
        var cam = CameraManager.Camera ?? Camera.Main!;
        var centre = new System.Numerics.Vector2(cam.Node.Position.X, cam.Node.Position.Y);
        if (name == Bonus)
        {
            VxAlarmClockManager.SpawnFor(VxAlarmClockManager.starGoals[0]);
            host.StartRoutine(Follow(session, name));
            return;
        }
        if (name == Offer)
        {
            VxAlarmClockManager.totalSleepReduction = 15;
            Modal_TimedBonus.Show(VxAlarmClockManager.alarmClocks[1], 5400);
            Console.WriteLine($"Korvane: playing '{name}'.");
            return;
        }
        // Nearest cells to the camera come first. Index 0 takes the home and indexes 2 to 4 the
        // three creatures, which is why at least five cells are needed; the home object is created
        // only once that count is met.
        var free = session.Board.EmptyLivingCells.Where(c => !c.Fogged && !c.IsKeyhole && c.IsCanOccupied)
            .OrderBy(c => System.Numerics.Vector2.DistanceSquared(c.Center, centre)).ToList();
        if (free.Count < 5 || DrawnObject.Create("MonsterHouse_2") is not { } homeObject) { EngineLog.Error($"The '{name}' script found no room for a home."); return; }
        homeObject.SetRootPosition(free[0].Center);
        homeObject.OccupyMetaCell(new MetaCell(free[0]));
        homeObject.MainInitialization();
        var home = homeObject.Node.GetComponent<Component_MonsterHome>()!;
        string[] kinds = ["Mossback_1", "Tinkerpaw_1", "Glimmerwing_1"];
        for (int i = 0; i < kinds.Length; i++)
        {
            if (DrawnObject.Create(kinds[i]) is not Monster m) continue;
            m.SetRootPosition(free[2 + i].LeftCenterPoint);
            m.MainInitialization();
            m.m_idleTimer = new Zarvo.Korvane.Timer(1e6f);
            // The index doubles as the work left, so the sleepers hold 0, 1 and 2 and their
            // recovery values differ.
            m.m_workCapacityLeft = m.m_fitWorkCapacityLeft = i;
            m.MonsterFitState = MonsterFitStateID.Highest;
            // The creature is put straight into the sleeping state with the home as its target,
            // then entered, so no walk has to be waited for.
            m.MonsterState = MonsterStateID.Sleep;
            m.m_actionTarget = homeObject;
            m.BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.UsingObject;
            home.EnterHome(m, HomeEnterReasonID.Sleep, false, false);
            // The recovery popup lists each chain's leader: make the first of the chain lead its group.
            if (Monster.SortMonsters.TryGetValue(m.EnglishChainName, out var chain) && chain.Count > 0) chain[0].MonsterFitState = MonsterFitStateID.Highest;
        }
        session.Camera.CenterAt(homeObject.X, homeObject.Y + 0.4f);
        host.StartRoutine(Show(name, home));
    }

    private static System.Collections.IEnumerator Show(string name, Component_MonsterHome home)
    {
        for (int i = 0; i < 20; i++) yield return null;
        SleepRoom.Open(home);
        for (int i = 0; i < 20; i++) yield return null;
        // Null when the top popup is not the sleep room; the steps below are then skipped, though
        // the closing message is still printed.
        var room = PopupManager.Instance?.GetPopup()?.Popup as Component_Vitr_SleepRoom;
        if (name == Levels) room?.OnClickOpenSleepRoomDetailPopup();
        if (name == Energy && room is not null)
        {
            if (Currencies.Premium < 2000) RoadLedger.Record(RoadLedger.Kind.Currency, $"gems {Currencies.Premium} to 2000", "the demo shows the sleep room's paid wake-ups");
            // Raises the gems to 2000 but never lowers them: 300 becomes 2000, 2500 stays.
            Currencies.Premium = Math.Max(Currencies.Premium, 2000);
            // Copied before the wake-up so that the popup can show the earlier values. ToList
            // matters: a lazy query would read the sleepers only at AddRange, after the speed-up.
            var before = home.Sleepers.Select(m => new MonsterWorkCapacity { RecoverMonster = m, RecoverValue = m.m_workCapacityLeft }).ToList();
            home.Event_SpeedUpConfirmed(true);
            room.CloseClick();
            // Whatever the list holds by now is replaced by the copy, and this must happen before
            // the popup is shown from the home.
            home.MonsterWorkCapacityLists.Clear();
            home.MonsterWorkCapacityLists.AddRange(before);
            SleepRoom.ShowEnergyPopup(home);
        }
        Console.WriteLine($"Korvane: playing '{name}' at frame {Time.FrameCount}.");
    }

    private static System.Collections.IEnumerator Follow(CampSession session, string name)
    {
        for (int i = 0; i < 10; i++) yield return null;
        // If no bonus is found on the board the camera stays where it is, and the message is
        // printed all the same.
        if (VxAlarmClockManager.GetAlarmBonusesOnBoard().FirstOrDefault()?.drawnObject is { } o)
        {
            // Uses 2.4 unless the camera's minimum is higher: a minimum of 3 gives 3, a minimum of
            // 1.5 gives 2.4.
            session.Camera.Zoom = Math.Max(session.Camera.zoomMin, 2.4f);
            session.Camera.CenterAt(o.X, o.Y + 0.4f);
        }
        Console.WriteLine($"Korvane: playing '{name}' at frame {Time.FrameCount}.");
    }
}
