using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;

namespace Korvane.App;

public static partial class WholeGameRoad
{
    /// <summary>The most game time the camp may take to grow to a power, in seconds.</summary>
    public const double GrowthLimitSeconds = 40 * 60;

    /// <summary>
    /// The camp played by pointer toward a creature power, as a new player grows it: what the game shows is followed
    /// (a tip read, a feature's guide finger followed to its button, a task's prompt closed), a fog area whose goal is
    /// met is opened by its label, three eggs of a kind are hatched, eggs that lie apart are carried together, and the
    /// nests are tapped for their eggs; while every nest is laying again the road waits. With <paramref name="anyKind"/>
    /// three of any other kind that lie together are merged too. It fails when the power is not reached in
    /// <see cref="GrowthLimitSeconds"/> of game time.
    /// </summary>
    internal static System.Collections.IEnumerator Grow(Action<Vector2, bool> queue, GuideCampScript.Run run, int target, string script, bool anyKind = false, double limitSeconds = GrowthLimitSeconds)
    {
        double began = Time.SecondsPrecise;
        Console.WriteLine($"Korvane: '{script}' grows the camp's creature power from {MapPower()} to {target} (game time {GameClock(began)}).");
        // The world map opens at the power now, or once the highest ever was above it; the tile puzzles at either.
        // A later feature's power is read as the world map's lock reads it.
        Func<bool> reached = target > GuideRavoviduPower.RavoviduPower_WorldMap ? () => MapPower() >= target
            : target == GuideRavoviduPower.RavoviduPower_WorldMap ? static () => GuideRavoviduPower.WorldMapEnable : static () => GuideRavoviduPower.WoolstackEnable;
        var play = PlayUntil(queue, reached, script, anyKind, limitSeconds);
        while (play.MoveNext()) yield return play.Current;
        if (!reached())
        {
            run.Failure = $"the camp grew only to creature power {MapPower()} of {target} in {GameClock(Time.SecondsPrecise - began)} of play";
            yield break;
        }
        Console.WriteLine($"Korvane: '{script}' the camp grew to creature power {MapPower()} in {GameClock(Time.SecondsPrecise - began)} of play.");
    }

    /// <summary>
    /// The camp played by pointer as <see cref="Grow"/> plays it until <paramref name="reached"/> holds or
    /// <paramref name="limitSeconds"/> of game time have passed (the caller reads which).
    /// </summary>
    internal static System.Collections.IEnumerator PlayUntil(Action<Vector2, bool> queue, Func<bool> reached, string script, bool anyKind, double limitSeconds)
    {
        roadQueue ??= queue;
        double began = Time.SecondsPrecise;
        int last = -1, idle = 0, waits = 0;
        while (!reached())
        {
            if (Time.SecondsPrecise - began > limitSeconds) yield break;
            if (CampSession.Current is not { } session || Game.Instance?._isLoadingLevel == true || !Game.InAHomeArea) { yield return null; continue; }
            var settle = Settle();
            while (settle.MoveNext()) yield return settle.Current;
            var prompts = CloseTaskPrompts(queue);
            while (prompts.MoveNext()) yield return prompts.Current;
            for (int i = 0; i < 4 && PopupManager.Instance is { AreAnyPopupsShowing: true } && MergePlanner.DismissButton() is { } close; i++)
            {
                Console.WriteLine($"Korvane: '{script}' closes {close.Name}{UpPopups()}.");
                PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(close));
                for (int f = 0; f < 60; f++) yield return null;
            }
            string did;
            if (GuidePointers.FingerUp && !GuidePointers.FingerHeldBack)
            {
                // A feature's guide points on the board (its finger runs from what to carry to where): followed.
                did = "the guide's finger followed";
                var frame = FrameClear(session, GuidePointers.FingerFrom, GuidePointers.FingerTo);
                while (frame.MoveNext()) yield return frame.Current;
                HatchDemo.Drag(queue, ScreenOf(GuidePointers.FingerFrom), ScreenOf(GuidePointers.FingerTo));
                for (int i = 0; i < 120; i++) yield return null;
            }
            else if (ReadyFog(session) is { } fog)
            {
                did = "fog area " + fog.FogGroup + " opened by its label";
                var open = OpenFog(session, queue, fog);
                while (open.MoveNext()) yield return open.Current;
            }
            else if (tapsDriftingSeeds && Component_WindCarried.FirstTakeable() is { } seed && triedSeeds.Add(seed))
            {
                // A seed drifting over the camp: a tap turns it into a flower, a pebble, coins or a gem.
                did = "a drifting " + seed.KindName + " tapped";
                session.Camera.CenterAt(seed.Position2D.X, seed.Position2D.Y);
                session.Camera.StayInBounds();
                for (int i = 0; i < 10; i++) yield return null;
                if (Component_WindCarried.Carries(seed) && !seed.IsDestroyed) PointerScripts.Click(queue, ScreenOf(seed.Position2D));
                for (int i = 0; i < 60; i++) yield return null;
                if (Component_WindCarried.Carries(seed) && !seed.IsDestroyed) did += " (it drifted on)";
            }
            else if (questPieces is { } wants && NextMove(OpenPieces(wants)) is var (piece, dest, merges))
            {
                // The quest in hand asks for merges of what lies in the camp (its fruit, coins, flowers): those come first.
                did = merges ? "three " + piece.KindName + " merged for the quest" : "a " + piece.KindName + " carried toward the others of its kind for the quest";
                var frame = FrameClear(session, piece.Position2D + new Vector2(0, 0.3f), dest.Center + new Vector2(0, 0.3f));
                while (frame.MoveNext()) yield return frame.Current;
                var reach = UntilReachable(piece);
                while (reach.MoveNext()) yield return null;
                var from = piece.m_metaCell?.Anchor;
                DragObject(queue, piece, dest.Center);
                for (int i = 0; i < 90; i++) yield return null;
                if (!piece.IsDestroyed && piece.m_metaCell?.Anchor == from) { stuckEggs.Add(piece); did += " (it stayed)"; }
            }
            else if (NextEggMove() is var (moved, to, hatches))
            {
                did = hatches ? "three " + moved.KindName + " hatched" : "a " + moved.KindName + " carried toward the others of its kind";
                var frame = FrameClear(session, moved.Position2D + new Vector2(0, 0.3f), to.Center + new Vector2(0, 0.3f));
                while (frame.MoveNext()) yield return frame.Current;
                var reach = UntilReachable(moved);
                while (reach.MoveNext()) yield return null;
                int hatchedBefore = Monster.ActiveMonsters.Count;
                var from = moved.m_metaCell?.Anchor;
                DragObject(queue, moved, to.Center);
                for (int i = 0; i < 60; i++) yield return null;
                for (int i = 0; hatches && i < 300 && Monster.ActiveMonsters.Count == hatchedBefore; i++) yield return null;
                // A carry that left the egg where it was is not tried again soon; nor is one carried again and again
                // with no hatch coming of it (two eggs that take turns moving toward each other).
                if (!moved.IsDestroyed && moved.m_metaCell?.Anchor == from) { stuckEggs.Add(moved); did += " (it stayed)"; }
                else if (Monster.ActiveMonsters.Count != hatchedBefore) carriesWithoutHatch = 0;
                else if (++carriesWithoutHatch >= CarriesBeforeGivingUp) { stuckEggs.Add(moved); carriesWithoutHatch = 0; did += " (no hatch came of its carries)"; }
            }
            // A full camp keeps its nests' eggs back and leaves no cell to carry an egg to: room is made by merging
            // three of a kind, as the land-full tip tells a player.
            else if ((anyKind || session.Board.EmptyLivingCellsCount() <= RoomForEggs) && ThreeOfAKind() is var (third, onto))
            {
                did = (anyKind ? "" : "room made: ") + "three " + third.KindName + " merged";
                var merge = MergeThird(session, queue, third, onto);
                while (merge.MoveNext()) yield return merge.Current;
                if (!mergeTook) did += " (it stayed)";
            }
            else if (tapsDriftingSeeds && session.Board.EmptyLivingCellsCount() < RoomToPlay && SparePiece() is { } spare && triedSales.Add(spare))
            {
                // A full camp with nothing to merge: a piece that makes no three is sold from its info bar.
                did = "room made: a " + spare.KindName + " sold";
                var sell = SellByPointer(session, queue, spare);
                while (sell.MoveNext()) yield return sell.Current;
                if (!spare.IsDestroyed) did += " (it stayed)";
            }
            else if ((Orb() ?? Nest()) is not null)
            {
                did = "a nest tapped for its eggs";
                var gather = GatherEggs(session, queue);
                while (gather.MoveNext()) yield return gather.Current;
            }
            else
            {
                // Every nest is laying again: the player waits a little.
                did = "";
                stuckEggs.Clear();
                for (int i = 0; i < 300; i++) yield return null;
            }
            int power = MapPower();
            // A long wait for the nests says so now and then too: a road on a busy machine that prints nothing for
            // minutes cannot be told from a hung one.
            if (power != last || did.StartsWith("fog area", StringComparison.Ordinal) || did.Length > 0 && ++idle % 10 == 0 || did.Length == 0 && ++waits % 4 == 0)
                Console.WriteLine($"Korvane: '{script}' {(did.Length > 0 ? did : "waits for the nests")}; creature power {power}, eggs {EggCensus()}, {session.Board.EmptyLivingCellsCount()} free cells (game time {GameClock(Time.SecondsPrecise)}).");
            last = power;
            yield return null;
        }
    }

    /// <summary>Whether the last <see cref="MergeThird"/> drag took the piece.</summary>
    private static bool mergeTook;

    /// <summary>
    /// The third of three of a kind dropped onto the pair. A merge changes the board, so eggs left be for want of room
    /// are tried again after it.
    /// </summary>
    private static System.Collections.IEnumerator MergeThird(CampSession session, Action<Vector2, bool> queue, DrawnObject third, Cell onto)
    {
        var frame = FrameClear(session, third.Position2D + new Vector2(0, 0.3f), onto.Center + new Vector2(0, 0.3f));
        while (frame.MoveNext()) yield return frame.Current;
        var reach = UntilReachable(third);
        while (reach.MoveNext()) yield return null;
        var from = third.m_metaCell?.Anchor;
        DragObject(queue, third, onto.Center);
        for (int i = 0; i < 90; i++) yield return null;
        mergeTook = third.IsDestroyed || third.m_metaCell?.Anchor != from;
        if (mergeTook) stuckEggs.Clear();
        else stuckEggs.Add(third);
    }

    internal static string GameClock(double seconds) => $"{(int)seconds / 60}:{(int)seconds % 60:00}";

    /// <summary>A fog area in the camp whose goal is met and whose label shows, to be opened by a tap.</summary>
    private static Component_FogArea? ReadyFog(CampSession session)
    {
        if (session.Board.FogMap is not { } fog) return null;
        foreach (var a in fog.FogAreas.Values)
            if (a.IsAlive() && !shutAreas.Contains(a.FogGroup) && a.FogGoal is { Complete: true } && a.View is { Shown: true, Root: not null }) return a;
        return null;
    }

    /// <summary>Areas whose label was tapped with their goal met and that stayed shut (one waits for others to open first).</summary>
    private static readonly HashSet<FogGroupID> shutAreas = [];

    private static System.Collections.IEnumerator OpenFog(CampSession session, Action<Vector2, bool> queue, Component_FogArea area)
    {
        var label = area.View!.Root!;
        var group = area.FogGroup;
        session.Camera.CenterAt(label.Position.X, label.Position.Y);
        session.Camera.StayInBounds();
        for (int i = 0; i < 30; i++) yield return null;
        var at = (CameraManager.Camera ?? Camera.Main!).WorldToScreenPoint(label.Position);
        PointerScripts.Click(queue, new Vector2(at.X, at.Y));
        for (int i = 0; i < 240 && session.Board.FogMap?.FogAreas.ContainsKey(group) == true && !area.InCompletionPhase; i++) yield return null;
        if (session.Board.FogMap?.FogAreas.ContainsKey(group) == true && !area.InCompletionPhase) { shutAreas.Add(group); yield break; }
        // Another area opened: one that waited for it may open now.
        shutAreas.Clear();
        for (int i = 0; i < Patience && session.Board.FogMap?.FogAreas.ContainsKey(group) == true; i++) yield return null;
        for (int i = 0; i < 60; i++) yield return null;
    }

    /// <summary>The farthest an egg is carried in one drag, in world units (both ends stay in one view).</summary>
    private const float CarryReach = 4.5f;

    private static readonly HashSet<DrawnObject> stuckEggs = [];

    /// <summary>Carries in a row that brought no hatch, and how many make the road leave that egg be a while.</summary>
    private static int carriesWithoutHatch;
    private const int CarriesBeforeGivingUp = 4;

    /// <summary>The eggs a player can pick up now: on open, living ground, by kind.</summary>
    private static Dictionary<string, List<DrawnObject>> OpenEggs()
    {
        var byKind = new Dictionary<string, List<DrawnObject>>(StringComparer.Ordinal);
        foreach (var o in DrawnObject.GetAllDrawnObjects())
        {
            if (o.IsDestroyed || o.MatchState != MatchStateID.Idle || o.Definition is not { IsEgg: true } || o.m_metaCell is not { HasCell: true } m) continue;
            if (m.Anchor.Fogged || m.Anchor.Dead) continue;
            if (!byKind.TryGetValue(o.KindName, out var list)) byKind[o.KindName] = list = [];
            list.Add(o);
        }
        return byKind;
    }

    /// <summary>The pieces of one kind a player can pick up now (on open, living ground, one cell each), or none.</summary>
    private static Dictionary<string, List<DrawnObject>> OpenOf(string kind)
    {
        var list = new List<DrawnObject>();
        foreach (var o in DrawnObject.GetAllDrawnObjects())
        {
            if (o.IsDestroyed || o is Monster || o is LootOrb || o.KindName != kind || o.MatchState != MatchStateID.Idle || o.Definition is not { Matchable: true } d
                || d.WidthInTiles != 1 || d.HeightInTiles != 1 || o.m_metaCell is not { HasCell: true } m || m.Anchor.Fogged || m.Anchor.isFog || m.Anchor.Dead) continue;
            list.Add(o);
        }
        return new Dictionary<string, List<DrawnObject>>(StringComparer.Ordinal) { [kind] = list };
    }

    /// <summary>
    /// What the quest in hand asks a road to merge, when it asks for the camp's objects rather than its eggs; none
    /// plays the camp as it comes.
    /// </summary>
    internal static Func<DrawnObject, bool>? questPieces;

    /// <summary>Whether the road taps the seeds that drift over the camp (the season's road, which wants its flowers and gems).</summary>
    internal static bool tapsDriftingSeeds;

    /// <summary>Free cells below which a camp with nothing to merge sells a piece: room to carry pieces together and for the nests to lay.</summary>
    private const int RoomToPlay = 3;

    private static readonly HashSet<DrawnObject> triedSales = [];

    /// <summary>
    /// The piece a player sells for room: of the kind with the fewest pieces in the camp (one that makes no three
    /// soonest), sellable, on open ground; eggs, creatures, their homes and nests, orbs, buildings and what a quest in hand asks for stay.
    /// </summary>
    private static DrawnObject? SparePiece()
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var o in DrawnObject.GetAllDrawnObjects())
            if (!o.IsDestroyed) counts[o.KindName] = counts.GetValueOrDefault(o.KindName) + 1;
        DrawnObject? best = null;
        int fewest = int.MaxValue;
        foreach (var o in DrawnObject.GetAllDrawnObjects())
        {
            if (o.IsDestroyed || o is Monster || o is LootOrb || o.IsLandmarkBuilding || o.IsAVendingMachine || triedSales.Contains(o)
                || o.Definition is not { Matchable: true, IsEgg: false } d || d.WidthInTiles != 1 || d.HeightInTiles != 1 || d.HasCategory(CategoryID.Nests) || d.HasCategory(CategoryID.MonsterHouse)
                || !o.IsInASellableState(false) || !o.IsInASelectableState || o.m_metaCell is not { HasCell: true } m || m.Anchor.Fogged || m.Anchor.isFog
                || questPieces?.Invoke(o) == true && counts[o.KindName] >= 3) continue;
            if (counts[o.KindName] < fewest) { fewest = counts[o.KindName]; best = o; }
        }
        return best;
    }

    /// <summary>The piece tapped, its info bar's sell button pressed, and the sale confirmed on the dialog.</summary>
    private static System.Collections.IEnumerator SellByPointer(CampSession session, Action<Vector2, bool> queue, DrawnObject piece)
    {
        var frame = FrameClear(session, piece.Position2D, piece.Position2D);
        while (frame.MoveNext()) yield return frame.Current;
        PointerScripts.Click(queue, ScreenOf(piece.Position2D + new Vector2(0, 0.3f)));
        for (int i = 0; i < 40 && !ReferenceEquals(Component_ObjectInfoBar.Instance?.ActiveInfoObject, piece); i++) yield return null;
        if (Component_ObjectInfoBar.Instance is not { Button_Sell.Node: { ActiveInHierarchy: true } sell } bar || !ReferenceEquals(bar.ActiveInfoObject, piece)) yield break;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(sell));
        Component_Vitr_ModalDialog2ButtonPlain? confirm = null;
        for (int i = 0; i < 90 && (confirm = Scenes.FindFirst<Component_Vitr_ModalDialog2ButtonPlain>()) is not { IsVisible: true }; i++) yield return null;
        for (int i = 0; i < 30; i++) yield return null;
        if (confirm is not { IsVisible: true, ButtonActionLabel.Node: { } yes }) yield break;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(yes));
        for (int i = 0; i < 90 && !piece.IsDestroyed; i++) yield return null;
    }

    /// <summary>The seeds tapped at once: one that drifted on past the tap is let go.</summary>
    private static readonly HashSet<DrawnObject> triedSeeds = [];

    /// <summary>
    /// The pieces a player can pick up now that <paramref name="wants"/> takes, by kind: no eggs, creatures or orbs,
    /// and not the creatures' homes (the camp's creatures sleep in them).
    /// </summary>
    private static Dictionary<string, List<DrawnObject>> OpenPieces(Func<DrawnObject, bool> wants)
    {
        var byKind = new Dictionary<string, List<DrawnObject>>(StringComparer.Ordinal);
        foreach (var o in DrawnObject.GetAllDrawnObjects())
        {
            if (o.IsDestroyed || o is Monster || o is LootOrb || o.MatchState != MatchStateID.Idle || o.Definition is not { Matchable: true, IsEgg: false } d
                || d.WidthInTiles != 1 || d.HeightInTiles != 1 || o.m_metaCell is not { HasCell: true } m || m.Anchor.Fogged || m.Anchor.isFog || m.Anchor.Dead
                || d.HasCategory(CategoryID.MonsterHouse) || stuckEggs.Contains(o) || !wants(o)) continue;
            if (!byKind.TryGetValue(o.KindName, out var list)) byKind[o.KindName] = list = [];
            list.Add(o);
        }
        return byKind;
    }

    /// <summary>Where the eggs lie, by kind, and whether each cell around them is free, for a report.</summary>
    private static string EggCells()
    {
        var parts = new List<string>();
        foreach (var (kind, eggs) in OpenEggs())
            foreach (var e in eggs)
            {
                var c = e.m_metaCell!.Anchor;
                var free = new System.Text.StringBuilder();
                foreach (var n in Around(c)) free.Append(FreeCell(n) ? 'o' : 'x');
                parts.Add($"{kind} at {c.XIndex},{c.YIndex} ({free})");
            }
        return string.Join("; ", parts);
    }

    private static string EggCensus()
    {
        var parts = new List<string>();
        foreach (var (kind, eggs) in OpenEggs()) parts.Add(eggs.Count + " " + kind);
        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }

    private static bool FreeCell(Cell c) => HatchDemo.Free(c);

    private static IEnumerable<Cell> Around(Cell c) => HatchDemo.Neighbours(c);

    /// <summary>
    /// The next egg a player carries. A camp merges what is dropped onto its like: where two eggs of a kind touch and a
    /// third is in reach, the third is dropped onto one of the two and the three hatch. Else a pair is made: an egg
    /// carried onto a free cell beside another, or both gathered on open ground (a free cell with a free neighbour
    /// nearest the kind's eggs). An egg farther than a drag's reach is carried part of the way.
    /// </summary>
    private static (DrawnObject Moved, Cell To, bool Hatches)? NextEggMove() => NextMove(OpenEggs());

    /// <summary>
    /// The next carry toward three of a kind among <paramref name="open"/> (the pieces a player can pick up, by kind):
    /// the third onto a touching pair (<c>Hatches</c>: the three merge), else a pair made, as eggs are brought together.
    /// </summary>
    private static (DrawnObject Moved, Cell To, bool Hatches)? NextMove(Dictionary<string, List<DrawnObject>> open)
    {
        foreach (var (kind, eggs) in open)
        {
            if (eggs.Count < 3) continue;
            var byCell = new Dictionary<Cell, DrawnObject>();
            foreach (var e in eggs) byCell[e.m_metaCell!.Anchor] = e;
            // A touching pair and a third in reach: the third onto the pair.
            foreach (var e in eggs)
            {
                var at = e.m_metaCell!.Anchor;
                foreach (var n in Around(at))
                {
                    if (!byCell.TryGetValue(n, out var mate)) continue;
                    var keep = new HashSet<Cell> { at, n };
                    var third = Nearest(eggs, at, keep);
                    if (third is null) continue;
                    if (Vector2.Distance(third.Position2D, at.Center) <= CarryReach) return (third, at, true);
                    if (Toward(third, at.Center) is { } part) return (third, part, false);
                    // No free cell brings it nearer: it waits until the board changes.
                    stuckEggs.Add(third);
                }
            }
            // A pair: beside an egg that has a free neighbour; an egg already in a pair stays in it (carrying one
            // half of a pair beside the other half only swaps them).
            var paired = new HashSet<Cell>();
            foreach (var e in eggs)
                foreach (var n in Around(e.m_metaCell!.Anchor))
                    if (byCell.ContainsKey(n)) { paired.Add(e.m_metaCell!.Anchor); paired.Add(n); }
            foreach (var e in eggs)
            {
                var at = e.m_metaCell!.Anchor;
                foreach (var c in Around(at))
                {
                    if (!FreeCell(c)) continue;
                    var mover = Nearest(eggs, c, new HashSet<Cell>(paired) { at });
                    if (mover is null) continue;
                    if (Vector2.Distance(mover.Position2D, c.Center) <= CarryReach) return (mover, c, false);
                    if (Toward(mover, c.Center) is { } part) return (mover, part, false);
                }
            }
            // Else both gathered on open ground.
            if (!gatherSpots.TryGetValue(kind, out var spot) || !SpotStillOpen(spot, kind))
            {
                if (GatherSpot(eggs) is not { } found) continue;
                gatherSpots[kind] = spot = found;
            }
            var placed = new HashSet<Cell>();
            foreach (var c in spot) if (c.Occupant is { } o && o.KindName == kind) placed.Add(c);
            foreach (var c in spot)
            {
                if (placed.Contains(c)) continue;
                var mover = Nearest(eggs, c, placed);
                if (mover is null) break;
                if (Vector2.Distance(mover.Position2D, c.Center) <= CarryReach) return (mover, c, false);
                if (Toward(mover, c.Center) is { } part) return (mover, part, false);
                break;
            }
        }
        return null;
    }

    /// <summary>Per egg kind, the two cells its eggs are gathered on.</summary>
    private static readonly Dictionary<string, Cell[]> gatherSpots = new(StringComparer.Ordinal);

    private static bool SpotStillOpen(Cell[] spot, string kind)
    {
        foreach (var c in spot) if (!FreeCell(c) && c.Occupant?.KindName != kind) return false;
        return true;
    }

    /// <summary>The free cell with a free neighbour nearest the eggs' middle.</summary>
    private static Cell[]? GatherSpot(List<DrawnObject> eggs)
    {
        if (CampSession.Current?.Board is not { } board) return null;
        var middle = Vector2.Zero;
        foreach (var e in eggs) middle += e.Position2D;
        middle /= eggs.Count;
        Cell[]? best = null;
        float bestD = float.MaxValue;
        foreach (var c in board.AllCells)
        {
            if (!FreeCell(c)) continue;
            float d = Vector2.DistanceSquared(c.Center, middle);
            if (d >= bestD) continue;
            foreach (var n in Around(c))
                if (FreeCell(n)) { bestD = d; best = [c, n]; break; }
        }
        return best;
    }

    /// <summary>The egg nearest a cell that is not one already in place (<paramref name="keep"/>) and not stuck.</summary>
    private static DrawnObject? Nearest(List<DrawnObject> eggs, Cell to, HashSet<Cell> keep)
    {
        DrawnObject? best = null;
        float bestD = float.MaxValue;
        foreach (var e in eggs)
        {
            if (stuckEggs.Contains(e) || keep.Contains(e.m_metaCell!.Anchor)) continue;
            float d = Vector2.DistanceSquared(e.Position2D, to.Center);
            if (d < bestD) { bestD = d; best = e; }
        }
        return best;
    }

    /// <summary>A free cell a drag's reach from an egg on the way to a spot, or none.</summary>
    private static Cell? Toward(DrawnObject egg, Vector2 spot)
    {
        if (CampSession.Current?.Board is not { } board) return null;
        var from = egg.Position2D;
        var aim = from + Vector2.Normalize(spot - from) * (CarryReach - 0.5f);
        Cell? best = null;
        float bestD = float.MaxValue;
        foreach (var c in board.AllCells)
        {
            if (!FreeCell(c)) continue;
            float d = Vector2.DistanceSquared(c.Center, aim);
            if (d < bestD && Vector2.Distance(c.Center, from) <= CarryReach && Vector2.Distance(c.Center, spot) < Vector2.Distance(from, spot)) { bestD = d; best = c; }
        }
        return best;
    }
}
