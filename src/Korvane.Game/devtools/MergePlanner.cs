using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// Picks the next drag a patient player would make on the running board: three of a kind brought together, the
/// kinds the level's open goals name first. The watch-it-play scripts and the end-to-end checks drive levels with it
/// through real pointer drags; the game itself never calls it.
/// </summary>
public static class MergePlanner
{
    /// <summary>What a patient player does next in a running level.</summary>
    public enum StepKind { Close, Drag, Tap, Wait, GiveUp }

    /// <summary>The next step: a popup's button to press, a drag, an object to tap, a wait, or nothing left to try.</summary>
    public readonly record struct Step(StepKind Kind, SceneNode? Button = null, Move? Drag = null, DrawnObject? Tapped = null);

    /// <summary>
    /// Plays a level step by step for the watch-it-play script and the end-to-end checks. It remembers drags the board
    /// turned down, pairings it keeps repeating and taps that gave nothing, and waits (for flowers to grow their next life) a limited number of times.
    /// </summary>
    public sealed class Session
    {
        public const int MaxWaits = 40;
        private readonly Board board;
        private readonly HashSet<(DrawnObject, Vector2)> refused = new();
        private readonly HashSet<DrawnObject> spent = new();
        private readonly HashSet<(DrawnObject, Vector2)> paired = new();
        private int tappedBefore, spentSince;

        /// <summary>Steps after which taps that gave nothing, and drags turned down, are tried again.</summary>
        private const int SpentSteps = 12;
        private Step last;

        /// <summary>Free cells below which everything that can merge is merged before anything is tapped.</summary>
        public const int RoomToTap = 8;

        public int Waits { get; private set; }
        public int Steps { get; private set; }

        public Session(Board board) => this.board = board;

        /// <summary>Closes popups first; merges; taps while goals are open; the key once the goals are done.</summary>
        public Step Next()
        {
            Steps++;
            // A tap that gave nothing may give again a while later (a flower grows its next life), and a drag turned
            // down may be taken once the board has moved on, even while merges keep the player from waiting.
            if (Steps - spentSince >= SpentSteps)
            {
                spent.Clear();
                refused.Clear();
                paired.Clear();
                spentSince = Steps;
            }
            if (DismissButton() is { } button) return last = new Step(StepKind.Close, Button: button);
            // Once the goals are done a loose key goes to its keyhole first.
            var move = GoalsDone() ? KeyholeMove(board, refused) : null;
            move ??= NextMove(board, refused);
            if (move is null && Waits >= MaxWaits - 1) move = KeyholeMove(board, refused);
            // A player keeps to the goals while something else piles up (a creature's harvest): after tidying a
            // kind no open goal names, the goals' tap comes next, unless the board is nearly full.
            bool tidying = move is { } t && !GoalsDone() && !WantedKinds().Contains(t.Kind);
            bool tidied = last is { Kind: StepKind.Drag, Drag: { } before } && !WantedKinds().Contains(before.Kind);
            if (move is { } m && !(tidying && tidied && board.EmptyLivingCells.Count >= RoomToTap)) return last = new Step(StepKind.Drag, Drag: m);
            if (!GoalsDone() && NextTap(board, spent) is { } tapped)
            {
                tappedBefore = DrawnObject.GetAllDrawnObjects().Count;
                return last = new Step(StepKind.Tap, Tapped: tapped);
            }
            if (move is { } tidy) return last = new Step(StepKind.Drag, Drag: tidy);
            if (++Waits > MaxWaits) return last = new Step(StepKind.GiveUp);
            // After a wait the board has moved on: what gave nothing or was turned down may work now.
            spent.Clear();
            refused.Clear();
            paired.Clear();
            return last = new Step(StepKind.Wait);
        }

        /// <summary>Called once the step has played out: a drag that left its piece in place, or a tap that gave nothing, is not tried again.</summary>
        public void Done()
        {
            if (last is { Kind: StepKind.Drag, Drag: { } m } && !m.Dragged.IsDestroyed)
            {
                if (m.Dragged.Position2D == m.From) refused.Add((m.Dragged, m.To));
                // A piece laid beside another a second time is shuffling back and forth: that pairing is dropped
                // until the board moves on.
                else if (!m.Completes && !paired.Add((m.Dragged, m.To))) refused.Add((m.Dragged, m.To));
                // A drop meant to merge that left the piece lying there merged nothing: it is not tried again.
                else if (m.Completes && m.Dragged.MatchState == MatchStateID.Idle) refused.Add((m.Dragged, m.To));
            }
            if (last is { Kind: StepKind.Tap, Tapped: { } t } && DrawnObject.GetAllDrawnObjects().Count <= tappedBefore) spent.Add(t);
        }
    }

    /// <summary>One drag: the object lifted, where it is, and where it is let go (world units).</summary>
    public readonly record struct Move(DrawnObject Dragged, Vector2 From, Vector2 To, string Kind, bool Completes);

    /// <summary>
    /// The next drag on the board, or null when no kind has three loose pieces. A move that completes a group drops
    /// the third piece onto a pair that already touches; otherwise it lays a second piece beside a first. Drags the
    /// board turned down (the piece stayed where it was) go in <paramref name="refused"/> and are not offered again.
    /// </summary>
    public static Move? NextMove(Board board, HashSet<(DrawnObject, Vector2)>? refused = null)
    {
        var byKind = LooseByKind(board);
        ReserveKeys(board, byKind);
        Move? pairing = null;
        foreach (var kind in KindsInOrder(board, byKind))
        {
            var pieces = byKind[kind];
            if (pieces.Count < 3) continue;
            // Three or more already together (a harvest lands its fruit side by side): one of them is dropped onto
            // its neighbour, which merges the whole group at once.
            if (GroupMove(board, pieces, refused) is { } group) return group with { Kind = kind };
            if (TouchingPair(board, pieces) is { } pair)
            {
                var third = NearestOutside(pieces, pair.A, pair.B, refused);
                if (third is not null) return new Move(third, third.Position2D, pair.B.Position2D, kind, true);
            }
            if (pairing is null && Pairing(board, pieces, refused) is { } m) pairing = m with { Kind = kind };
        }
        return pairing;
    }

    /// <summary>
    /// An object worth a tap: one that drops loot when tapped (a flower's life, a satchel's riches), the highest in
    /// its chain first; objects in <paramref name="spent"/> gave nothing last time and are skipped.
    /// </summary>
    public static DrawnObject? NextTap(Board board, HashSet<DrawnObject>? spent = null)
    {
        DrawnObject? best = null;
        int bestTier = int.MinValue;
        foreach (var o in DrawnObject.GetAllDrawnObjects())
        {
            if (o.IsDestroyed || o.IsDead || o.MatchState != MatchStateID.Idle || spent?.Contains(o) == true) continue;
            if (o.m_metaCell is not { HasCell: true } || board.GetCell(o.X, o.Y) is not { Fogged: false }) continue;
            if (o.Definition?.TapBehavior is null || !o.HasTapsAvailable || !o.IsInTappableState || o.OnTapRequiresPayment) continue;
            int tier = Tier(o.KindName);
            if (tier > bestTier) { bestTier = tier; best = o; }
        }
        return best;
    }

    /// <summary>
    /// Words a button that sends a popup away carries in its node's name, most wanted first: a done quest's reward is
    /// received before its popup is closed, as its star counts only once received.
    /// </summary>
    private static readonly string[] DismissWords = ["Receive", "Close", "Okay", "Ok", "Continue", "Collect", "Claim", "Got", "Play", "Confirm", "Yes"];

    /// <summary>
    /// The button a player would press to send the top popup away (closing, confirming or collecting), or null when
    /// no popup is open or it has no button in view.
    /// </summary>
    public static SceneNode? DismissButton()
    {
        if (PopupManager.Instance?.GetPopup()?.Popup is not { IsDestroyed: false } popup) return null;
        var buttons = new List<UiButton>();
        popup.Node.GetComponentsInChildren(buttons);
        SceneNode? best = null;
        int bestRank = int.MaxValue;
        foreach (var b in buttons)
        {
            if (!b.Node.ActiveInHierarchy || !b.Enabled || !b.IsEnabled) continue;
            int rank = DismissWords.Length;
            for (int i = 0; i < DismissWords.Length; i++)
                if (b.Node.Name.Contains(DismissWords[i], StringComparison.OrdinalIgnoreCase)) { rank = i; break; }
            if (rank < bestRank) { bestRank = rank; best = b.Node; }
        }
        return best;
    }

    /// <summary>
    /// A piece taken to the keyhole that waits for its kind, which opens the zone (and ends a level on its last
    /// zone): players keep it for when the level's goals are done.
    /// </summary>
    public static Move? KeyholeMove(Board board, HashSet<(DrawnObject, Vector2)>? refused = null)
    {
        var byKind = LooseByKind(board);
        for (int x = 0; x < board.Width; x++)
            for (int y = 0; y < board.Height; y++)
            {
                if (board.GetCell(x, y) is not { IsKeyhole: true, IsUnlocked: false, Fogged: false, KeyObjectDefinition: { } key } hole) continue;
                if (!byKind.TryGetValue(key.BlueprintName, out var keys)) continue;
                foreach (var k in keys)
                    if (refused?.Contains((k, hole.Center)) != true) return new Move(k, k.Position2D, hole.Center, k.KindName, true);
            }
        return null;
    }

    /// <summary>
    /// Keeps one loose key of each locked keyhole out of the merges (a key that is itself a step of a chain, such as
    /// a flower, would otherwise be merged on and leave nothing to open the keyhole with).
    /// </summary>
    private static void ReserveKeys(Board board, Dictionary<string, List<DrawnObject>> byKind)
    {
        for (int x = 0; x < board.Width; x++)
            for (int y = 0; y < board.Height; y++)
                if (board.GetCell(x, y) is { IsKeyhole: true, IsUnlocked: false, KeyObjectDefinition: { } key }
                    && byKind.TryGetValue(key.BlueprintName, out var keys) && keys.Count > 0)
                    keys.RemoveAt(0);
    }

    /// <summary>True once every star goal of the running level is done.</summary>
    public static bool GoalsDone()
    {
        if (Game.CurrentLevel?.Data.ActiveStarGoals is not { } goals) return true;
        foreach (var g in goals) if (!g.Complete) return false;
        return true;
    }

    /// <summary>Loose single-cell pieces that have a merge recipe and can be lifted now, grouped by kind.</summary>
    private static Dictionary<string, List<DrawnObject>> LooseByKind(Board board)
    {
        var byKind = new Dictionary<string, List<DrawnObject>>(StringComparer.Ordinal);
        foreach (var o in DrawnObject.GetAllDrawnObjects())
        {
            if (o.IsDestroyed || o.IsDead || o.MatchState != MatchStateID.Idle) continue;
            if (o.m_metaCell is not { HasCell: true } || o.WidthInTiles != 1 || o.HeightInTiles != 1) continue;
            if (o.Definition is not { MatchRecipe: not null } || !MasterObjectMover.CanBeDragged(o)) continue;
            if (board.GetCell(o.X, o.Y) is not { Fogged: false }) continue;
            if (!byKind.TryGetValue(o.KindName, out var list)) byKind[o.KindName] = list = new List<DrawnObject>();
            list.Add(o);
        }
        return byKind;
    }

    /// <summary>The kinds the running level's open goals name.</summary>
    private static HashSet<string> WantedKinds()
    {
        var wanted = new HashSet<string>(StringComparer.Ordinal);
        if (Game.CurrentLevel?.Data.ActiveStarGoals is { } goals)
            foreach (var g in goals)
                if (!g.Complete && !string.IsNullOrEmpty(g.BlueprintName)) wanted.Add(g.BlueprintName);
        return wanted;
    }

    /// <summary>
    /// Kinds an open goal of the running level names, then the steps of a locked keyhole's key chain below its key
    /// (what makes the key), then the rest, lowest in its chain first.
    /// </summary>
    private static List<string> KindsInOrder(Board board, Dictionary<string, List<DrawnObject>> byKind)
    {
        var wanted = WantedKinds();
        var keyChains = new List<(string Stem, int Tier)>();
        for (int x = 0; x < board.Width; x++)
            for (int y = 0; y < board.Height; y++)
                if (board.GetCell(x, y) is { IsKeyhole: true, IsUnlocked: false, Fogged: false, KeyObjectDefinition: { } key })
                    keyChains.Add((Stem(key.BlueprintName), Tier(key.BlueprintName)));
        int Rank(string kind)
        {
            if (wanted.Contains(kind)) return 0;
            foreach (var (stem, tier) in keyChains) if (Stem(kind) == stem && Tier(kind) < tier) return 1;
            return 2;
        }
        var kinds = new List<string>(byKind.Keys);
        kinds.Sort((a, b) =>
        {
            int wa = Rank(a), wb = Rank(b);
            if (wa != wb) return wa - wb;
            int c = Tier(a).CompareTo(Tier(b));
            return c != 0 ? c : string.CompareOrdinal(a, b);
        });
        return kinds;
    }

    private static string Stem(string kind)
    {
        int cut = kind.LastIndexOf('_');
        return cut >= 0 ? kind[..cut] : kind;
    }

    private static int Tier(string kind)
    {
        int cut = kind.LastIndexOf('_');
        return cut >= 0 && int.TryParse(kind.AsSpan(cut + 1), out int t) ? t : 0;
    }

    private static (DrawnObject A, DrawnObject B)? TouchingPair(Board board, List<DrawnObject> pieces)
    {
        foreach (var a in pieces)
            foreach (var b in pieces)
                if (a != b && Touch(a, b)) return (a, b);
        return null;
    }

    private static bool Touch(DrawnObject a, DrawnObject b)
    {
        var (ax, ay) = CellOf(a);
        var (bx, by) = CellOf(b);
        return Math.Abs(ax - bx) + Math.Abs(ay - by) == 1;
    }

    private static (int X, int Y) CellOf(DrawnObject o) => (o.m_metaCell!.m_xCellIndexLowerLeft, o.m_metaCell.m_yCellIndexLowerLeft);

    /// <summary>
    /// A drag that merges a group of three or more touching pieces: a piece whose leaving keeps the others joined
    /// (the one reached last from the group's first) is laid on a free cell beside the rest, which merges the whole
    /// group at once. Where merges begin on a piece (the camp's rule), or no such cell is free and four or more lie
    /// together, it is dropped onto the neighbour it was reached from. The largest group first.
    /// </summary>
    private static Move? GroupMove(Board board, List<DrawnObject> pieces, HashSet<(DrawnObject, Vector2)>? refused)
    {
        Move? best = null;
        int bestSize = 2;
        bool ontoPiece = Game.CampMergeRequiresOverlapToInitiate && DrawnObject.InHomeOrEventArea;
        var seen = new HashSet<DrawnObject>();
        var from = new Dictionary<DrawnObject, DrawnObject>();
        var order = new List<DrawnObject>();
        foreach (var start in pieces)
        {
            if (!seen.Add(start)) continue;
            order.Clear();
            order.Add(start);
            for (int i = 0; i < order.Count; i++)
                foreach (var p in pieces)
                    if (!seen.Contains(p) && Touch(order[i], p)) { seen.Add(p); from[p] = order[i]; order.Add(p); }
            if (order.Count <= bestSize) continue;
            for (int i = order.Count - 1; i > 0; i--)
            {
                var dragged = order[i];
                if (!LeavesGroupJoined(order, dragged)) continue;
                Vector2? to = ontoPiece ? from[dragged].Position2D : FreeCellBeside(board, order, dragged, refused);
                if (to is null && order.Count >= 4) to = from[dragged].Position2D;
                if (to is not { } target || refused?.Contains((dragged, target)) == true) continue;
                best = new Move(dragged, dragged.Position2D, target, dragged.KindName, true);
                bestSize = order.Count;
                break;
            }
        }
        return best;
    }

    /// <summary>A free cell touching the group other than where the dragged piece lies (the nearest to it), or none.</summary>
    private static Vector2? FreeCellBeside(Board board, List<DrawnObject> group, DrawnObject dragged, HashSet<(DrawnObject, Vector2)>? refused)
    {
        Vector2? best = null;
        float bestD = float.MaxValue;
        foreach (var p in group)
        {
            if (p == dragged) continue;
            var (x, y) = CellOf(p);
            foreach (var (dx, dy) in Sides)
            {
                if (board.GetCell(x + dx, y + dy) is not { } cell || !Free(cell) || refused?.Contains((dragged, cell.Center)) == true) continue;
                float d = Vector2.DistanceSquared(dragged.Position2D, cell.Center);
                if (d < bestD) { bestD = d; best = cell.Center; }
            }
        }
        return best;
    }

    /// <summary>Whether the group stays joined without the piece.</summary>
    private static bool LeavesGroupJoined(List<DrawnObject> group, DrawnObject gone)
    {
        var reached = new List<DrawnObject>(group.Count);
        foreach (var p in group) if (p != gone) { reached.Add(p); break; }
        for (int i = 0; i < reached.Count; i++)
            foreach (var p in group)
                if (p != gone && !reached.Contains(p) && Touch(reached[i], p)) reached.Add(p);
        return reached.Count == group.Count - 1;
    }

    /// <summary>The piece nearest the pair that touches neither of them.</summary>
    private static DrawnObject? NearestOutside(List<DrawnObject> pieces, DrawnObject a, DrawnObject b, HashSet<(DrawnObject, Vector2)>? refused)
    {
        DrawnObject? best = null;
        float bestD = float.MaxValue;
        foreach (var p in pieces)
        {
            if (p == a || p == b || Touch(p, a) || Touch(p, b) || refused?.Contains((p, b.Position2D)) == true) continue;
            float d = Vector2.DistanceSquared(p.Position2D, b.Position2D);
            if (d < bestD) { bestD = d; best = p; }
        }
        return best;
    }

    /// <summary>A second piece laid on a free cell beside a first, the closest such pair of pieces.</summary>
    private static Move? Pairing(Board board, List<DrawnObject> pieces, HashSet<(DrawnObject, Vector2)>? refused)
    {
        Move? best = null;
        float bestD = float.MaxValue;
        foreach (var a in pieces)
        {
            var (x, y) = CellOf(a);
            foreach (var (dx, dy) in Sides)
            {
                if (board.GetCell(x + dx, y + dy) is not { } cell || !Free(cell) || TouchesKind(board, cell, a.KindName, a)) continue;
                foreach (var b in pieces)
                {
                    if (b == a || refused?.Contains((b, cell.Center)) == true) continue;
                    float d = Vector2.DistanceSquared(b.Position2D, cell.Center);
                    if (d < bestD) { bestD = d; best = new Move(b, b.Position2D, cell.Center, a.KindName, false); }
                }
            }
        }
        return best;
    }

    private static readonly (int, int)[] Sides = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    private static bool Free(Cell c) =>
        c is { Dead: false, IsKeyhole: false, isFog: false, isFrozen: false, IsSticky: false, IsCanOccupied: true, Fogged: false } && c.Occupant is null && c.OverlapOccupant is null;

    /// <summary>A cell beside another piece of the kind (not the one it pairs with) would make a group of three early.</summary>
    private static bool TouchesKind(Board board, Cell c, string kind, DrawnObject partner)
    {
        foreach (var (dx, dy) in Sides)
            if (board.GetCell(c.XIndex + dx, c.YIndex + dy)?.Occupant is { } o && o != partner && o.KindName == kind) return true;
        return false;
    }
}
