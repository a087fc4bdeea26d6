using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// The hatch demonstration: the camp's three creature eggs of one kind are merged with a mouse drag (the egg farthest
/// from the others onto the nearer two), and the view follows the creature that hatches: it harvests the camp's bramble,
/// carries the berry off, and with its one action spent goes to sleep in a home and comes out refilled.
/// </summary>
public static class HatchDemo
{
    public const string Name = "hatch-demo";

    public static void Play(CampSession session, Component host)
    {
        if (CampScene.QueuePointerFrame is not { } queue) { EngineLog.Error("No pointer input to play the script into."); return; }
        if (FindHatch(session.Board) is not var (eggs, dragged, cell))
        {
            EngineLog.Error($"The '{Name}' script found no three eggs of one kind with a free cell next to two of them.");
            return;
        }
        var target = cell;
        var cam = CameraManager.Camera ?? Camera.Main!;
        session.Camera.CenterAt((dragged.X + target.Center.X) / 2, (dragged.Y + target.Center.Y) / 2);
        session.Camera.StayInBounds();
        Vector2 Screen(Vector2 w) { var s = cam.WorldToScreenPoint(new Vector3(w, 0)); return new Vector2(s.X, s.Y); }
        // First the egg goes next to both others, then one of those is dropped onto it: three touching eggs merge.
        var end = eggs.First(e => e != dragged);
        Drag(queue, Screen(dragged.Position2D + new Vector2(0, 0.3f)), Screen(target.Center + new Vector2(0, 0.3f)));
        for (int i = 0; i < 40; i++) queue(Screen(target.Center) + new Vector2(0, -200), false);
        Drag(queue, Screen(end.Position2D + new Vector2(0, 0.3f)), Screen(target.Center + new Vector2(0, 0.3f)));
        Console.WriteLine($"Korvane: playing '{Name}': bringing three {dragged.KindName} together.");
        var before = new HashSet<Monster>(Monster.ActiveMonsters);
        host.StartRoutine(Follow(session, before));
    }

    /// <summary>
    /// Queues a mouse drag from one screen point to another: the pointer rests on the start for a few frames (a window
    /// takes a new position a frame or two late, and a press that starts elsewhere picks up nothing), then press,
    /// twenty moves, release, and move away.
    /// </summary>
    internal static void Drag(Action<Vector2, bool> queue, Vector2 from, Vector2 to, int hold = 1)
    {
        for (int i = 0; i < 4; i++) queue(from, false);
        queue(from, true);
        const int moves = 20;
        for (int i = 1; i <= moves; i++) queue(Vector2.Lerp(from, to, i / (float)moves), true);
        for (int i = 0; i < hold; i++) queue(to, true);
        queue(to, false);
        queue(to + new Vector2(0, -200), false);
    }

    /// <summary>
    /// Three eggs of one kind on the board that can be brought together: one egg goes onto a free cell next to both
    /// others, so the three touch and merge. Kinds whose eggs stand where no such cell is (a row on dead land) are passed over.
    /// </summary>
    internal static (List<DrawnObject> Eggs, DrawnObject Dragged, Cell Drop)? FindHatch(Board board)
    {
        // Every three of a kind, not only neighbours in the list (a camp with four or more eggs of a kind may have the
        // two that lie ready apart in it, the pair a carry set up), and of those the shortest drag: an egg from across
        // the camp cannot be carried in one view.
        (List<DrawnObject> Eggs, DrawnObject Dragged, Cell Drop)? best = null;
        float bestDistance = float.MaxValue;
        foreach (var eggs in EggsByKind())
            for (int a = 0; a < eggs.Count; a++)
                for (int b = a + 1; b < eggs.Count; b++)
                    for (int c = b + 1; c < eggs.Count; c++)
                    {
                        var three = new List<DrawnObject> { eggs[a], eggs[b], eggs[c] };
                        foreach (var dragged in three)
                        {
                            if (DropFor(three, dragged) is not { } cell) continue;
                            float d = Vector2.DistanceSquared(dragged.Position2D, cell.Center);
                            if (d < bestDistance) (best, bestDistance) = ((three, dragged, cell), d);
                        }
                    }
        _ = board;
        return best;
    }

    // A free cell next to both of the three eggs that are not the dragged one.
    private static Cell? DropFor(List<DrawnObject> eggs, DrawnObject dragged)
    {
        var others = eggs.Where(e => e != dragged).Select(e => e.m_metaCell!.Anchor).ToList();
        foreach (var c in Neighbours(others[0]))
            if (c != dragged.m_metaCell!.Anchor && Free(c) && Neighbours(others[1]).Contains(c))
                return c;
        return null;
    }

    /// <summary>
    /// Where eggs of a kind lie apart, the move that sets one of them up for <see cref="FindHatch"/>: an egg carried to a
    /// free cell two steps from another, with a free cell between the two, and touching no other egg of its kind there.
    /// </summary>
    internal static (DrawnObject Moved, Cell To)? FindGather()
    {
        foreach (var eggs in EggsByKind())
        {
            var cells = eggs.Select(e => e.m_metaCell!.Anchor).ToList();
            foreach (var stay in eggs)
                foreach (var between in Neighbours(stay.m_metaCell!.Anchor))
                {
                    if (!Free(between)) continue;
                    foreach (var to in Neighbours(between))
                    {
                        if (to != stay.m_metaCell!.Anchor && Free(to) && !Neighbours(to).Any(cells.Contains))
                            return (eggs.Where(e => e != stay).MinBy(e => Vector2.DistanceSquared(e.Position2D, to.Center))!, to);
                    }
                }
        }
        return null;
    }

    /// <summary>
    /// Where every egg of a kind is boxed in (no free cell beside it to gather the others at), the carry a player makes
    /// first: one of them to the nearest open spot (a free cell with a free neighbour and a free cell beyond that, clear
    /// of the kind's other eggs), so the others can be gathered there. Searched outwards from each egg, up to ten steps.
    /// </summary>
    internal static (DrawnObject Moved, Cell To)? FindOpenSpot()
    {
        (DrawnObject Moved, Cell To)? best = null;
        int bestSteps = int.MaxValue;
        foreach (var eggs in EggsByKind())
        {
            var cells = eggs.Select(e => e.m_metaCell!.Anchor).ToHashSet();
            foreach (var egg in eggs)
            {
                var start = egg.m_metaCell!.Anchor;
                var seen = new HashSet<Cell> { start };
                var ring = new List<Cell> { start };
                for (int steps = 1; steps <= 10 && steps < bestSteps && ring.Count > 0; steps++)
                {
                    var next = new List<Cell>();
                    foreach (var c in ring)
                        foreach (var n in Neighbours(c))
                            if (seen.Add(n)) next.Add(n);
                    foreach (var c in next)
                        if (IsOpenSpot(c, cells)) { best = (egg, c); bestSteps = steps; break; }
                    ring = next;
                }
            }
        }
        return best;
    }

    /// <summary>Whether a carry from the egg to the cell is longer than a hop (more than five cells along the rows and columns).</summary>
    internal static bool FarApart(DrawnObject egg, Cell to, int steps = 5)
    {
        var at = egg.m_metaCell!.Anchor;
        return Math.Abs(at.XIndex - to.XIndex) + Math.Abs(at.YIndex - to.YIndex) > steps;
    }

    /// <summary>
    /// A carry too long for one view goes part of the way: of the free cells within <paramref name="steps"/> steps of the
    /// egg, the one nearest the target, clear of the kind's other eggs (the target itself when it is that near).
    /// </summary>
    internal static Cell HopToward(DrawnObject egg, Cell target, int steps = 5)
    {
        var start = egg.m_metaCell!.Anchor;
        var seen = new HashSet<Cell> { start };
        var ring = new List<Cell> { start };
        Cell best = target;
        float bestDistance = float.MaxValue;
        // Out to the hop's length, or further where no free cell is that near (a crowded corner of the camp).
        for (int s = 1; (s <= steps || bestDistance == float.MaxValue) && s <= 3 * steps && ring.Count > 0; s++)
        {
            var next = new List<Cell>();
            foreach (var c in ring)
                foreach (var n in Neighbours(c))
                    if (seen.Add(n)) next.Add(n);
            foreach (var c in next)
            {
                if (c == target) return target;
                if (!Free(c)) continue;
                float d = Vector2.DistanceSquared(c.Center, target.Center);
                if (d < bestDistance) (best, bestDistance) = (c, d);
            }
            ring = next;
        }
        return best;
    }

    // A free cell with a free neighbour and a free cell beyond that, clear of the kind's other eggs: the line of three
    // a gathering needs.
    private static bool IsOpenSpot(Cell c, HashSet<Cell> eggCells)
    {
        if (!Free(c) || Neighbours(c).Any(eggCells.Contains)) return false;
        foreach (var n in Neighbours(c))
        {
            if (!Free(n)) continue;
            foreach (var m in Neighbours(n))
                if (m != c && Free(m) && !Neighbours(m).Any(eggCells.Contains)) return true;
        }
        return false;
    }

    /// <summary>The eggs on the board's cells, by kind, for each kind with three or more.</summary>
    private static IEnumerable<List<DrawnObject>> EggsByKind() =>
        DrawnObject.GetAllDrawnObjects()
            .Where(o => !o.IsDestroyed && o.Definition is { } d && d.BlueprintName.EndsWith("_Egg", StringComparison.Ordinal) && o.m_metaCell is { HasCell: true } m
                        && !m.Anchor.Fogged && !m.Anchor.Dead)
            .GroupBy(o => o.KindName)
            .Select(g => g.ToList())
            .Where(eggs => eggs.Count >= 3);

    internal static bool Free(Cell c) => c.Occupant is null && c.OverlapOccupant is null && !c.Dead && !c.Fogged && c.IsCanOccupied;

    internal static IEnumerable<Cell> Neighbours(Cell c)
    {
        if (c.Left is { } l) yield return l;
        if (c.Right is { } r) yield return r;
        if (c.Up is { } u) yield return u;
        if (c.Down is { } d) yield return d;
    }

    private static System.Collections.IEnumerator Follow(CampSession session, HashSet<Monster> before)
    {
        Monster? hatched = null;
        for (int frame = 0; frame < 600 && hatched is null; frame++)
        {
            hatched = Monster.ActiveMonsters.FirstOrDefault(m => !before.Contains(m) && !m.IsDestroyed);
            yield return null;
        }
        if (hatched is null) { EngineLog.Error($"The '{Name}' script hatched no creature."); yield break; }
        Console.WriteLine($"Korvane: '{Name}' hatched {hatched.KindName} at frame {Time.FrameCount}.");
        // A newcomer rests a few seconds before its first task; the demo lets it set off at once, at the camp's bramble,
        // with one action only, so after the harvest it goes to sleep in a home (whose sleep the demo shortens).
        hatched.m_idleTimer = new Zarvo.Korvane.Timer(0.2f);
        var bramble = DrawnObject.Harvestables.Where(o => !o.IsDestroyed && o.KindName.StartsWith("Bramble", StringComparison.Ordinal))
            .OrderBy(o => System.Numerics.Vector2.DistanceSquared(o.Position2D, hatched.Position2D)).FirstOrDefault();
        if (bramble is not null)
        {
            bramble.m_harvestTimeoutTimer = null;
            hatched.m_userCampIntent.Set(bramble, MonsterStateID.Harvest);
            Console.WriteLine($"Korvane: '{Name}': {hatched.KindName} is headed for {bramble.KindName}.");
        }
        hatched.m_workCapacityLeft = hatched.m_fitWorkCapacityLeft = 1;
        foreach (var h in Component_MonsterHome.GetAllMonsterHomes())
            if (h.m_drawnObject?.Definition is { } d) d.FloatRegister2 = 0.25f;
        // Close in on the newcomer and keep it in view while it walks, works, carries and sleeps.
        session.Camera.Zoom = Math.Max(session.Camera.zoomMin, 2.2f);
        var start = hatched.Position2D;
        session.Camera.CenterAt(start.X, start.Y);
        session.Camera.StayInBounds();
        long walkStarted = -1;
        var last = MonsterStateID.Idle;
        for (int frame = 0; frame < 3600 && !hatched.IsDestroyed; frame++)
        {
            if (walkStarted < 0 && hatched.IsMovement)
            {
                walkStarted = Time.FrameCount;
                Console.WriteLine($"Korvane: '{Name}': {hatched.KindName} starts to walk at frame {walkStarted}.");
                ReadyMarks.Reach(ReadyMarks.HatchWalking);
            }
            if (hatched.MonsterState != last)
            {
                last = hatched.MonsterState;
                Console.WriteLine($"Korvane: '{Name}': {hatched.KindName} {last} at frame {Time.FrameCount} ({hatched.m_fitWorkCapacityLeft} actions left).");
            }
            var at = hatched.InHomeSleep && hatched.HomeCurrentlyInside?.m_drawnObject is { } home ? home.Position2D : hatched.Position2D;
            session.Camera.CenterAt(at.X, at.Y);
            session.Camera.StayInBounds();
            yield return null;
        }
    }
}
