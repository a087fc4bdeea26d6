using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Goals;

namespace Korvane.App;

/// <summary>
/// "whole-game": a new player's road through the game in one sitting, played with the pointer, one named step after
/// another. On a new data folder it starts at the first start: the opening guide through the camp (the camp played on
/// toward the world map's creature power), the guide's level, its free victory chest, the start levels and the chapter
/// level's guided steps to its first win, where the guide ends, and home. Then in the camp: a merge, a fog area opened
/// by its label, three eggs from the camp's nest hatched into a creature that goes to work, the sign hall's site
/// repaired a step, a gem pack bought in the test store and the same buy cancelled there, the login reward claimed,
/// the clock moved a day forward (a manual clock only: headless, or --deterministic) and the next day's claimed, the big
/// pass's first reward claimed (its points won in the season's event level), a daily task played with what the camp
/// harvests and claimed, an egg bought in the shop with the coins earned, a scratch card rubbed open (the camp played on
/// to its creature power first) and a rewarded video watched in the event's store, a new entry of the illustrations
/// book opened for its reward, and a tile level won from the world-map button's ways to play. What play still falls
/// short of is given, and the road's ledger names it. The run ends by quitting, which saves the
/// camp; a second run on the same data folder is the restart step: it checks that what the road left (purse, gems, the
/// camp's objects, the open fog, the landmark's material, the login day, the task, the book's entry, the tile level)
/// came back. Steps the game cannot play here are named as skipped at the end, with the reason. The first failing
/// step ends the run with its name (exit code 7).
/// <c>KORVANE_ROAD_ONLY=step,step</c> plays only the steps named (to look at one step, or find which one leaves a fault).
/// </summary>
public static partial class WholeGameRoad
{
    public const string Name = "whole-game";

    /// <summary>What the road left, kept in the data folder for the restart step.</summary>
    public const string RecordFile = "whole-game-road.txt";

    public const string OnlyVariable = "KORVANE_ROAD_ONLY";

    private const int Patience = 900;

    private static bool played;
    private static readonly List<(string Step, string Why)> skipped = [];
    private static readonly Dictionary<string, string> left = [];
    private static int shot;

    /// <summary>One step of the road: it passes by running to its end, fails or skips by saying why.</summary>
    private sealed class Outcome
    {
        public string? Failed, Skipped;
        public void Fail(string why) => Failed ??= why;
        public void Skip(string why) => Skipped ??= why;
    }

    private delegate System.Collections.IEnumerator StepRun(CampSession session, Action<Vector2, bool> queue, Outcome outcome);

    public static bool Play(string name, CampSession session, Component host)
    {
        if (name != Name && name != PeerName && name != TripsName && name != FirstHourName && name != PlainName) return false;
        if (played) return true;
        // The roads that stand for a player fail on anything handed to the game; the others print what they lean on.
        RoadLedger.Open(name, static () => Time.SecondsPrecise);
        if (name == PeerName)
        {
            played = true;
            RoadLedger.Record(RoadLedger.Kind.FinishedGoal, $"the opening guide ended at {GuideManager.Instance.currentStep}", "the second player starts past it");
            GuideManager.Instance.currentStep = GuideStep.StepNone;
            (Game.Instance as Component ?? host).StartRoutine(Peer());
            return true;
        }
        if (CampScene.QueuePointerFrame is not { } queue) { ScriptRun.Fail(Name, "no pointer input to play the road into"); return true; }
        played = true;
        (Game.Instance as Component ?? host).StartRoutine(name == TripsName ? RoundTrips(session, queue) : name == FirstHourName ? FirstHour(session, queue) : name == PlainName ? PlainPlayer(session, queue) : Road(session, queue));
        return true;
    }

    private static string RecordPath => Path.Combine(AppPaths.DataDir, RecordFile);

    private static Action<Vector2, bool>? roadQueue;

    /// <summary>Where the road's last merge was dropped (its new piece stands there).</summary>
    private static Vector2? lastMergeDrop;

    private static System.Collections.IEnumerator Road(CampSession session, Action<Vector2, bool> queue)
    {
        roadQueue = queue;
        bool restart = File.Exists(RecordPath);
        if (!restart)
        {
            var opening = Opening(queue);
            while (opening.MoveNext()) yield return opening.Current;
            if (openingFailed) yield break;
            session = CampSession.Current ?? session;
        }
        else if (GuideManager.Instance.currentStep != GuideStep.StepNone)
        {
            RoadLedger.Record(RoadLedger.Kind.FinishedGoal, $"the opening guide ended at {GuideManager.Instance.currentStep}", "the restart step starts past it");
            GuideManager.Instance.currentStep = GuideStep.StepNone;
        }
        var settle = Settle();
        while (settle.MoveNext()) yield return null;
        (string Name, StepRun Run)[] steps = restart
            ? [("restart", Restart)]
            :
            [
                ("camp-merge", Merge),
                ("fog-area", Fog),
                ("hatch", Hatch),
                ("landmark-repair", Landmark),
                ("store-buy", StoreBuy),
                ("store-cancel", StoreCancel),
                ("daily-login", DailyLogin),
                ("pass-reward", PassReward),
                ("daily-task", DailyTask),
                // After the rewards that pay in coins: the egg is bought with what the camp has earned.
                ("shop-buy", ShopBuy),
                ("event-mini-game", ScratchCard),
                ("illustrations-book", Book),
                ("tile-mini-game", Tiles),
                ("friends-gift", FriendsGift),
            ];
        var only = Environment.GetEnvironmentVariable(OnlyVariable);
        foreach (var (step, run) in steps)
        {
            if (!string.IsNullOrEmpty(only) && step != "restart" && !only.Split(',').Contains(step)) continue;
            Console.WriteLine($"Korvane: '{Name}' step '{step}' (frame {Time.FrameCount}).");
            var outcome = new Outcome();
            var playing = run(CampSession.Current ?? session, queue, outcome);
            while (playing.MoveNext()) yield return playing.Current;
            if (outcome.Failed is { } why)
            {
                if (ScriptShots.Take($"{shot++:00}-{step}-failed")) yield return null;
                ScriptRun.Fail(Name, $"step '{step}' failed: {why}");
                yield break;
            }
            if (outcome.Skipped is { } skip)
            {
                skipped.Add((step, skip));
                Console.WriteLine($"Korvane: '{Name}' step '{step}' skipped: {skip}.");
                continue;
            }
            if (ScriptShots.Take($"{shot++:00}-{step}")) yield return null;
            Console.WriteLine($"Korvane: '{Name}' step '{step}' passed.");
            // Each step starts from the camp with nothing over it.
            PopupManager.Instance?.HideAllPopups();
            var rest = Settle();
            while (rest.MoveNext()) yield return null;
        }
        if (!restart)
        {
            Remember();
            File.WriteAllLines(RecordPath, left.Select(p => p.Key + "=" + p.Value));
            Console.WriteLine($"Korvane: '{Name}' left {string.Join(", ", left.Where(p => p.Key != "objects").Select(p => p.Key + " " + p.Value))} and {DrawnObject.GetSaveList().Count} objects; a second run on this data folder checks the restart.");
        }
        if (skipped.Count > 0)
            Console.WriteLine($"Korvane: '{Name}' skipped {skipped.Count} steps: {string.Join("; ", skipped.Select(s => s.Step + " (" + s.Why + ")"))}.");
        ScriptRun.Done(Name);
    }

    private static System.Collections.IEnumerator SkipNow(Outcome outcome, string why)
    {
        outcome.Skip(why);
        yield break;
    }

    private static System.Collections.IEnumerator Settle()
    {
        // A tip the game shows (a creature's first hatch, a new feature) is read and tapped away, as a player does.
        for (int tap = 0; tap < 20 && roadQueue is { } queue && Vitr_TomeTipDialog.Hud is { IsShowing: true }; tap++)
        {
            if (tap == 0) Console.WriteLine($"Korvane: '{Name}' a tip shows; tapped to go on (frame {Time.FrameCount}).");
            PointerScripts.Click(queue, PointerScripts.UiToScreen(new Vector2(0, -500)));
            for (int i = 0; i < 40; i++) yield return null;
        }
        // A feature's guide that points at a HUD button (the others under its panels) is followed: the button tapped,
        // and what it opens closed with its own button.
        for (int tap = 0; tap < 4 && roadQueue is { } queue && GuideMask.UiMaskOver is { ActiveInHierarchy: true } pointed; tap++)
        {
            Console.WriteLine($"Korvane: '{Name}' the guide points at {pointed.Name}; tapped (frame {Time.FrameCount}).");
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(pointed));
            for (int i = 0; i < 90; i++) yield return null;
            for (int i = 0; i < 6 && MergePlanner.DismissButton() is { } close; i++)
            {
                PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(close));
                for (int f = 0; f < 60; f++) yield return null;
            }
        }
        int waited = 0;
        while ((!CampScene.ScreenClear() || !CampScene.NothingFadingIn() || InLevel_UIEventHandler.Current is null) && waited++ < Patience) yield return null;
        for (int i = 0; i < 40; i++) yield return null;
    }

    /// <summary>
    /// Brings the spots a drag presses and lets go into view with nothing over them that takes a press (an area's
    /// label stands over the land beside it, the HUD over the edges), as a player moves the view before dragging: the
    /// camera goes to their middle, then a label's size up, down or sideways until both are clear.
    /// </summary>
    internal static System.Collections.IEnumerator FrameClear(CampSession session, Vector2 press, Vector2 release)
    {
        var middle = (press + release) / 2;
        var step = FogLabelView.WorldSize;
        foreach (var (dx, dy) in Nudges)
        {
            session.Camera.CenterAt(middle.X + dx * step.X, middle.Y + dy * step.Y);
            session.Camera.StayInBounds();
            // The labels slide to keep in view a frame after the view moves.
            yield return null;
            yield return null;
            if (ClearSpot(ScreenOf(press)) && ClearSpot(ScreenOf(release))) yield break;
        }
        Console.WriteLine($"Korvane: '{Name}' found no view with {press} and {release} both clear; the drag goes from the middle.");
        session.Camera.CenterAt(middle.X, middle.Y);
        session.Camera.StayInBounds();
        yield return null;
    }

    /// <summary>Camera nudges, in label sizes, from the drag's middle out.</summary>
    private static readonly (float X, float Y)[] Nudges =
        [(0, 0), (0, 1.5f), (0, -1.5f), (0.6f, 0), (-0.6f, 0), (0.6f, 1.5f), (-0.6f, 1.5f), (0.6f, -1.5f), (-0.6f, -1.5f), (0, 3), (0, -3), (1.2f, 0), (-1.2f, 0)];

    private static readonly List<UiHit> spotHits = new();

    /// <summary>A screen spot well inside the window with no widget on it that takes the press.</summary>
    private static bool ClearSpot(Vector2 at) =>
        at.X > 40 && at.Y > 40 && at.X < Screen.Width - 40 && at.Y < Screen.Height - 40
        && !(UiEventSystem.RaycastAll(at, spotHits) > 0 && spotHits[0].BlocksPointer);

    /// <summary>
    /// An object carried so that its root comes down on <paramref name="drop"/>: pressed where a press takes it (a
    /// creature standing on it would be taken instead at its root), and let go with the same offset from the drop.
    /// </summary>
    private static void DragObject(Action<Vector2, bool> queue, DrawnObject o, Vector2 drop)
    {
        var root = ScreenOf(o.Position2D);
        var press = GuideCampScript.GrabPoint(o) ?? ScreenOf(o.Position2D + new Vector2(0, 0.3f));
        HatchDemo.Drag(queue, press, ScreenOf(drop) + press - root);
    }

    private static readonly List<UiHit> coverHits = new();

    /// <summary>
    /// Where an object's info bar stands over a HUD button (the bar runs along the bottom, over the HUD's corners), a
    /// tap on open ground puts the bar away first, as a player clears the way to the button they mean to press.
    /// </summary>
    private static System.Collections.IEnumerator Uncover(Action<Vector2, bool> queue, SceneNode button)
    {
        for (int tries = 0; tries < 3 && Covered(button); tries++)
        {
            if (OpenGround() is not { } ground) yield break;
            Console.WriteLine($"Korvane: '{Name}' taps open ground: something stands over {button.Name}.");
            PointerScripts.Click(queue, ground);
            for (int i = 0; i < 30; i++) yield return null;
        }
    }

    private static bool Covered(SceneNode button)
    {
        if (UiEventSystem.RaycastAll(WorldMapScreen.ScreenPointOf(button), coverHits) == 0) return false;
        for (var n = coverHits[0].Node; n is not null; n = n.Parent)
            if (n == button) return false;
        return true;
    }

    /// <summary>A spot in the middle part of the view with no widget and no object on it; none when the view has none.</summary>
    private static Vector2? OpenGround()
    {
        for (int row = 2; row <= 6; row++)
            for (int col = 2; col <= 6; col++)
            {
                var at = new Vector2(Screen.Width * col / 8f, Screen.Height * row / 8f);
                if (UiEventSystem.RaycastAll(at, coverHits) == 0 && InputManager.ObjectPicker?.Invoke(at) is null) return at;
            }
        return null;
    }

    /// <summary>The frames a <see cref="HatchDemo.Drag"/> takes to play out: rest, press, moves, hold, release, move away.</summary>
    private const int DragFrames = 28;

    /// <summary>
    /// Waits, as a player does, while nothing of the object can be pressed (a creature carrying a harvest across it
    /// covers its cell): until a spot of it can be, a few seconds at most.
    /// </summary>
    internal static System.Collections.IEnumerator UntilReachable(DrawnObject o)
    {
        for (int i = 0; i < 240 && !o.IsDestroyed && GuideCampScript.GrabPoint(o) is null; i++) yield return null;
    }

    private static Vector2 ScreenOf(Vector2 world)
    {
        var cam = CameraManager.Camera ?? Camera.Main!;
        var s = cam.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    // ------------------------------------------------------------------ camp

    private static System.Collections.IEnumerator Merge(CampSession session, Action<Vector2, bool> queue, Outcome outcome) =>
        MergeThree(session, queue, outcome, null);

    /// <summary>
    /// A merge of three: where no kind is named, of three the camp holds (brought together and merged by pointer as
    /// the planner picks them); otherwise, or where the camp holds no three of a kind, three are laid out (a grant the
    /// ledger names) and the third dragged onto the two.
    /// </summary>
    private static System.Collections.IEnumerator MergeThree(CampSession session, Action<Vector2, bool> queue, Outcome outcome, string? kind)
    {
        if (kind is null)
        {
            bool merged = false;
            var held = MergeHeld(session, queue, () => merged = true);
            while (held.MoveNext()) yield return held.Current;
            if (merged) yield break;
        }
        if ((kind is null ? CampDemo.PlaceMergeTriple(session.Board) : CampDemo.PlaceMergeTriple(session.Board, kind)) is not { } setup)
        { outcome.Fail("no room for three objects of a kind"); yield break; }
        RoadLedger.Record(RoadLedger.Kind.Object, $"three {setup.Kind} laid out for a merge",
            kind is null ? "the camp holds no three of a kind to merge" : $"the step asks merges of {kind}, which the camp does not hold three of");
        var view = FrameClear(session, setup.From, setup.Drop);
        while (view.MoveNext()) yield return view.Current;
        var before = new HashSet<DrawnObject>(DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && o.KindName == setup.Output));
        DragObject(queue, setup.Dragged, setup.Drop);
        for (int frame = 0; frame < 600; frame++)
        {
            if ((setup.Dragged.IsDestroyed || setup.Dragged.MatchState == MatchStateID.Death)
                && DrawnObject.GetAllDrawnObjects().Any(o => !o.IsDestroyed && !before.Contains(o) && o.KindName == setup.Output && o.MatchState == MatchStateID.Idle))
            {
                Console.WriteLine($"Korvane: three {setup.Kind} merged into {setup.Output}.");
                lastMergeDrop = setup.Drop;
                yield break;
            }
            yield return null;
        }
        outcome.Fail($"the drag did not merge three {setup.Kind} into {setup.Output}" + UpPopups());
    }

    /// <summary>
    /// Three of a kind the camp holds merged by pointer: the planner's drags (a second piece laid beside a first, then
    /// the third dropped onto the pair), a few at most; <paramref name="merged"/> is called once a merge is made.
    /// </summary>
    private static System.Collections.IEnumerator MergeHeld(CampSession session, Action<Vector2, bool> queue, Action merged)
    {
        var refused = new HashSet<(DrawnObject, Vector2)>();
        for (int step = 0; step < 8; step++)
        {
            if (MergePlanner.NextMove(session.Board, refused) is not { } move) yield break;
            var view = FrameClear(session, move.From, move.To);
            while (view.MoveNext()) yield return view.Current;
            string? output = MatchObjectDefinition.Definitions.TryGetValue(move.Kind, out var def) ? def.MatchRecipe?.DefaultOutput : null;
            var before = new HashSet<DrawnObject>(DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && o.KindName == output));
            var was = move.Dragged.Position2D;
            DragObject(queue, move.Dragged, move.To);
            for (int frame = 0; frame < (move.Completes ? 600 : 120); frame++)
            {
                if (move.Completes && (move.Dragged.IsDestroyed || move.Dragged.MatchState == MatchStateID.Death)
                    && DrawnObject.GetAllDrawnObjects().Any(o => !o.IsDestroyed && !before.Contains(o) && o.KindName == output && o.MatchState == MatchStateID.Idle))
                {
                    Console.WriteLine($"Korvane: three {move.Kind} the camp held merged into {output}.");
                    lastMergeDrop = move.To;
                    merged();
                    yield break;
                }
                yield return null;
            }
            if (!move.Dragged.IsDestroyed && Vector2.DistanceSquared(move.Dragged.Position2D, was) < 0.01f) refused.Add((move.Dragged, move.To));
            var settle = Settle();
            while (settle.MoveNext()) yield return null;
        }
    }

    private static System.Collections.IEnumerator Fog(CampSession session, Action<Vector2, bool> queue, Outcome outcome)
    {
        if (session.Board.FogMap is not { } fog) { outcome.Fail("the camp has no fog"); yield break; }
        Component_FogArea? area = null;
        foreach (var a in fog.FogAreas.Values)
            if (a.IsAlive() && a.FogGoal is not null && a.View is { Shown: true }
                && (area is null || a.FogGoal.Complete && !area.FogGoal!.Complete || a.FogGoal.Complete == area.FogGoal!.Complete && a.FogGroup < area.FogGroup)) area = a;
        // A camp grown to the world map's power by play has opened every fog area on its way.
        if (area is null && fog.FogAreas.Count == 0) { outcome.Skip("every fog area of the camp is open already"); yield break; }
        if (area?.FogGoal is not { } goal || area.View?.Root is not { } label) { outcome.Fail("no fog label shows to tap"); yield break; }
        var group = area.FogGroup;
        session.Camera.CenterAt(label.Position.X, label.Position.Y);
        session.Camera.StayInBounds();
        for (int i = 0; i < 30; i++) yield return null;
        // An area whose goal the camp has met is chosen first; where none is, the road meets the goal and says so.
        if (!goal.Complete)
        {
            Console.WriteLine($"Korvane: fog area {group} asks {goal.TimesToComplete}; the road meets its goal.");
            RoadLedger.Record(RoadLedger.Kind.FinishedGoal, $"fog area {group}'s goal ({goal.GoalType} {goal.TimesDoneSoFar}/{goal.TimesToComplete})", "no area's goal was met by the camp's play");
            goal.ForceComplete();
        }
        var at = (CameraManager.Camera ?? Camera.Main!).WorldToScreenPoint(label.Position);
        PointerScripts.Click(queue, new Vector2(at.X, at.Y));
        int waited = 0;
        while (fog.FogAreas.ContainsKey(group) && waited++ < Patience) yield return null;
        if (fog.FogAreas.ContainsKey(group)) { outcome.Fail($"the tap on fog area {group}'s label did not open it"); yield break; }
        Console.WriteLine($"Korvane: fog area {group} is open.");
        left["fog"] = group.ToString();
    }

    /// <summary>Free cells below which the camp's nests keep their eggs back (the camp keeps two free) and a nest's eggs need.</summary>
    private const int RoomForEggs = 4;

    private static System.Collections.IEnumerator Hatch(CampSession session, Action<Vector2, bool> queue, Outcome outcome)
    {
        // The camp's eggs come from its nests: a nest tapped gives a loot orb, the orb tapped lets out the eggs.
        for (int round = 0; round < 6 && HatchDemo.FindHatch(session.Board) is null; round++)
        {
            // A camp the harvests have filled keeps its nests' eggs back: room is made first, by merging three of a
            // kind, as the land-full tip tells a player.
            for (int merge = 0; merge < 3 && session.Board.EmptyLivingCellsCount() <= RoomForEggs && ThreeOfAKind() is var (third, onto); merge++)
            {
                Console.WriteLine($"Korvane: '{Name}' makes room: three {third.KindName} merged.");
                var clear = FrameClear(session, third.Position2D + new Vector2(0, 0.3f), onto.Center + new Vector2(0, 0.3f));
                while (clear.MoveNext()) yield return clear.Current;
                var from = third.m_metaCell?.Anchor;
                DragObject(queue, third, onto.Center);
                for (int i = 0; i < 90; i++) yield return null;
                if (!third.IsDestroyed && third.m_metaCell?.Anchor == from) stuckEggs.Add(third);
            }
            var gather = GatherEggs(session, queue);
            if (!gather.MoveNext()) break;
            do yield return gather.Current; while (gather.MoveNext());
            // What an opened orb brings (a new feature's guide, a tip) is followed before the next tap.
            var settle = Settle();
            while (settle.MoveNext()) yield return null;
        }
        // Three eggs that lie apart are brought near each other first, as a player carries them: one at a time.
        // Where every egg of a kind is boxed in, one is carried out to open ground first, where the others can join it;
        // a carry too long for one view (the last one of a hatch too) goes in hops of a few cells.
        Cell? emptied = null;
        for (int move = 0; move < 10; move++)
        {
            DrawnObject moved;
            Cell to;
            if (HatchDemo.FindHatch(session.Board) is var (_, last, drop))
            {
                if (!HatchDemo.FarApart(last, drop)) break;
                (moved, to) = (last, drop);
            }
            else if ((HatchDemo.FindGather() ?? HatchDemo.FindOpenSpot()) is var (gathered, spot)) (moved, to) = (gathered, spot);
            else break;
            to = HatchDemo.HopToward(moved, to);
            // A carry into the cell the one before emptied would undo it (the gathering's choice going back and forth
            // between two cells): the egg goes to open ground instead, where the others can join it.
            if (to == emptied && HatchDemo.FindOpenSpot() is var (boxed, open)) (moved, to) = (boxed, HatchDemo.HopToward(boxed, open));
            var from = moved.m_metaCell?.Anchor;
            emptied = from;
            Console.WriteLine($"Korvane: '{Name}' carries a {moved.KindName} nearer the others of its kind ({from?.XIndex},{from?.YIndex} to {to.XIndex},{to.YIndex}).");
            var frame = FrameClear(session, moved.Position2D + new Vector2(0, 0.3f), to.Center + new Vector2(0, 0.3f));
            while (frame.MoveNext()) yield return frame.Current;
            var reach = UntilReachable(moved);
            while (reach.MoveNext()) yield return null;
            DragObject(queue, moved, to.Center);
            for (int i = 0; i < 90; i++) yield return null;
        }
        var before = new HashSet<Monster>(Monster.ActiveMonsters);
        string kind;
        if (HatchDemo.FindHatch(session.Board) is var (eggs, dragged, cell))
        {
            var view = FrameClear(session, dragged.Position2D + new Vector2(0, 0.3f), cell.Center + new Vector2(0, 0.3f));
            while (view.MoveNext()) yield return view.Current;
            var end = eggs.First(e => e != dragged);
            // Each egg is pressed where the player sees it: a creature carrying a harvest across one is let pass
            // first, and the second press is aimed once the first carry has landed.
            var reach = UntilReachable(dragged);
            while (reach.MoveNext()) yield return null;
            DragObject(queue, dragged, cell.Center);
            for (int i = 0; i < 40; i++) queue(ScreenOf(cell.Center) + new Vector2(0, -200), false);
            for (int i = 0; i < DragFrames + 40; i++) yield return null;
            reach = UntilReachable(end);
            while (reach.MoveNext()) yield return null;
            if (!end.IsDestroyed) DragObject(queue, end, cell.Center);
            kind = dragged.KindName;
        }
        // Eggs that lie in touching pairs with no free cell beside two of them: a third dropped onto a pair hatches them.
        else if (NextEggMove() is (DrawnObject third, Cell onto, true))
        {
            var view = FrameClear(session, third.Position2D + new Vector2(0, 0.3f), onto.Center + new Vector2(0, 0.3f));
            while (view.MoveNext()) yield return view.Current;
            var reach = UntilReachable(third);
            while (reach.MoveNext()) yield return null;
            DragObject(queue, third, onto.Center);
            kind = third.KindName;
        }
        else { outcome.Fail($"no three eggs of one kind that can be brought together (the camp's nests and loot orbs are used up; eggs {EggCensus()}, {session.Board.EmptyLivingCellsCount()} free cells)"); yield break; }
        Monster? hatched = null;
        for (int frame = 0; frame < 900 && hatched is null; frame++)
        {
            hatched = Monster.ActiveMonsters.FirstOrDefault(m => !before.Contains(m) && !m.IsDestroyed);
            yield return null;
        }
        if (hatched is null) { outcome.Fail($"three {kind} brought together hatched no creature"); yield break; }
        Console.WriteLine($"Korvane: {hatched.KindName} hatched.");
        if (ScriptShots.Take($"{shot++:00}-hatched")) yield return null;
        // A newcomer rests a little, then sets off to work by itself.
        for (int frame = 0; frame < 1800; frame++)
        {
            if (hatched.IsDestroyed) break;
            if (hatched.IsMovement || hatched.MonsterState != MonsterStateID.Idle)
            {
                Console.WriteLine($"Korvane: {hatched.KindName} is at work ({hatched.MonsterState}).");
                yield break;
            }
            yield return null;
        }
        outcome.Fail($"{hatched.KindName} hatched but never set off to work");
    }

    // ------------------------------------------------------------------ shops

    /// <summary>Runs one of the shop scripts as a step: its end is the step's end, its failure the step's.</summary>
    private static System.Collections.IEnumerator Nested(System.Collections.IEnumerator script, Outcome outcome)
    {
        var capture = new ScriptRun.StepCapture();
        ScriptRun.Capture = capture;
        try
        {
            while (!capture.Ended && script.MoveNext()) yield return script.Current;
        }
        finally { ScriptRun.Capture = null; }
        if (capture.Failed is { } why) outcome.Fail(why);
        else if (!capture.Ended) outcome.Fail("it stopped before its end");
    }

    private static System.Collections.IEnumerator ShopBuy(CampSession session, Action<Vector2, bool> queue, Outcome outcome)
    {
        return Nested(ShopScripts.BuyAnEgg(queue), outcome);
    }

    private static System.Collections.IEnumerator StoreBuy(CampSession session, Action<Vector2, bool> queue, Outcome outcome) =>
        Nested(PremiumScripts.Gems(queue), outcome);

    private static System.Collections.IEnumerator StoreCancel(CampSession session, Action<Vector2, bool> queue, Outcome outcome)
    {
        var hud = InLevel_UIEventHandler.Current!;
        if (hud.Obj_Bar_Premium?.Node.FindDeep(PremiumHudLinks.PlusButtonName) is not { } plus) { outcome.Fail("the gem bar has no \"+\""); yield break; }
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(plus));
        int waited = 0;
        while ((Component_Vitr_PremiumCurrencyMenuNew.Open is null || !CampScene.NothingFadingIn() || !PremiumPacks.CanBuy) && waited++ < Patience) yield return null;
        if (Component_Vitr_PremiumCurrencyMenuNew.Open is null) { outcome.Fail("the \"+\" did not open the premium menu"); yield break; }
        for (int i = 0; i < 20; i++) yield return null;
        var cells = new List<PremiumCells.GemPackCell>();
        Scenes.FindAll(cells);
        var pack = PremiumPacks.GemPacks()[0];
        if (cells.Find(c => ReferenceEquals(c.Pack, pack))?.BuyButton is not { IsEnabled: true } buy) { outcome.Fail("the menu shows no buy button for " + pack.GamixID); yield break; }
        int gems = Currencies.Premium;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(buy.Node));
        waited = 0;
        SceneNode? sheet = null;
        while ((sheet = Scenes.FindRoot(FakeStoreDialog.RootName)) is null && waited++ < Patience) yield return null;
        if (sheet?.FindDeep(FakeStoreDialog.CancelCaption + "Button") is not { } cancel) { outcome.Fail("the store sheet did not open"); yield break; }
        for (int i = 0; i < 20; i++) yield return null;
        if (ScriptShots.Take($"{shot++:00}-store-sheet-cancel")) yield return null;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(cancel));
        // Long enough for a late delivery to come in, were there one.
        for (int i = 0; i < 180; i++) yield return null;
        if (Scenes.FindRoot(FakeStoreDialog.RootName) is not null) { outcome.Fail("the store sheet stayed open after Cancel"); yield break; }
        if (Scenes.FindFirst<Component_Vitr_ModalBoughtGems>() is { IsVisible: true }) { outcome.Fail("a cancelled buy brought the bought-gems popup"); yield break; }
        if (Currencies.Premium != gems) { outcome.Fail($"a cancelled buy moved the gems from {gems} to {Currencies.Premium}"); yield break; }
        Console.WriteLine($"Korvane: the cancelled buy of {pack.GamixID} granted nothing (gems stay {gems}).");
    }

    // ------------------------------------------------------------------ daily rewards

    /// <summary>
    /// The seven-day login reward from the welfare button: today's day claimed, then the clock moved a day forward and
    /// the next day claimed. Each claim pays once; a day already claimed offers no button.
    /// </summary>
    private static System.Collections.IEnumerator DailyLogin(CampSession session, Action<Vector2, bool> queue, Outcome outcome)
    {
        for (int claim = 0; claim < 2; claim++)
        {
            if (claim == 1)
            {
                // Only a manual clock can be moved (headless, or a window with --deterministic).
                if (Clock.Provider is not ManualClock clock)
                {
                    Console.WriteLine("Korvane: the clock is the device's; the road claims one day only (--deterministic moves it).");
                    yield break;
                }
                clock.Advance(TimeSpan.FromDays(1));
                Console.WriteLine($"Korvane: the clock moved a day forward, to {Clock.UtcNow:yyyy-MM-dd HH:mm} UTC.");
            }
            if (InLevel_UIEventHandler.Current?.welFlakeButton is not { ActiveInHierarchy: true } button) { outcome.Fail("the HUD shows no welfare button"); yield break; }
            Component_WelFareRoom? room = null;
            int waited = 0;
            var scroll = ScrollIntoView(queue, button);
            while (scroll.MoveNext()) yield return null;
            var press = PressSteady(queue, () => InLevel_UIEventHandler.Current?.welFlakeButton, () => Scenes.FindFirst<Component_WelFareRoom>() is { IsVisible: true }, "the welfare button");
            while (press.MoveNext()) yield return null;
            waited = 0;
            while (((room = Scenes.FindFirst<Component_WelFareRoom>()) is not { IsVisible: true } || !CampScene.NothingFadingIn()) && waited++ < 120) yield return null;
            if (room is not { IsVisible: true }) { outcome.Fail("the welfare button did not open its room" + UpPopups()); yield break; }
            for (int i = 0; i < 20; i++) yield return null;
            if (room.Node.FindDeep("Tab_" + ActivityType.SevenDay) is not { } tab) { outcome.Fail("the welfare room has no seven-day tab"); yield break; }
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(tab));
            SevenDaySignInPage? page = null;
            waited = 0;
            while ((page = Scenes.FindFirst<SevenDaySignInPage>()) is not { Node.ActiveInHierarchy: true } && waited++ < Patience) yield return null;
            if (page is null) { outcome.Fail("the seven-day tab did not show its page"); yield break; }
            int day = SevenDaySignInView._currentDay;
            if (day != 1 + claim || SevenDaySignInView._isClaimed) { outcome.Fail($"the page offers day {day}{(SevenDaySignInView._isClaimed ? " (claimed)" : "")} where day {1 + claim} was due"); yield break; }
            if (page._items[day - 1]?._claimButton is not { } claimButton || !claimButton.Node.ActiveInHierarchy) { outcome.Fail($"day {day} shows no claim button"); yield break; }
            for (int i = 0; i < 20; i++) yield return null;
            // The page-turning calendar plays over the page at a new sign-in day; the player waits for it.
            waited = 0;
            while (page.calendar is { ActiveInHierarchy: true } && waited++ < Patience) yield return null;
            var row = SevenDaySignInView.RowOf(day);
            int before = Purse() + DrawnObject.GetSaveList().Count;
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(claimButton.Node));
            waited = 0;
            while (!SevenDaySignInView._isClaimed && waited++ < Patience) yield return null;
            if (!SevenDaySignInView._isClaimed) { outcome.Fail($"the claim button of day {day} claimed nothing"); yield break; }
            waited = 0;
            GeneralRewardPopup? reward = null;
            while ((reward = Scenes.FindFirst<GeneralRewardPopup>()) is not { IsOpen: true } && waited++ < Patience) yield return null;
            if (reward is null) { outcome.Fail($"day {day}'s claim showed no reward"); yield break; }
            for (int i = 0; i < 40; i++) yield return null;
            if (ScriptShots.Take($"{shot++:00}-login-day{day}")) yield return null;
            Console.WriteLine($"Korvane: the login reward of day {day} claimed ({row?.Num} {row?.BlueprintName}).");
            // The reward is collected with the popup's own button, as a player takes it.
            waited = 0;
            while (!reward.CloseWired && waited++ < Patience) yield return null;
            if (reward.OkButton is not { } ok || !reward.CloseWired) { outcome.Fail($"day {day}'s reward popup has no button to take it"); yield break; }
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(ok));
            waited = 0;
            while (reward.IsOpen && waited++ < Patience) yield return null;
            if (reward.IsOpen) { outcome.Fail($"day {day}'s reward popup stayed up after its button"); yield break; }
            PopupManager.Instance?.HideAllPopups();
            var rest = Settle();
            while (rest.MoveNext()) yield return null;
            int after = Purse() + DrawnObject.GetSaveList().Count;
            if (after <= before) Console.WriteLine($"Korvane: day {day}'s reward is not among the currencies or the camp's objects yet.");
        }
        left["login"] = SevenDaySignInView._currentDay.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A daily task from the HUD's daily task button: a task the road's merges, hatch and buys completed is claimed
    /// with its cell's button, and its reward goes out once.
    /// </summary>
    private static System.Collections.IEnumerator DailyTask(CampSession session, Action<Vector2, bool> queue, Outcome outcome)
    {
        // The day moved on with the login step, so today's tasks are fresh: the road plays one of them, the merge task
        // that asks the fewest merges, by pointer, with what the camp makes (its creatures' harvests), playing on in
        // game time while the camp makes more.
        Goal? task = null;
        foreach (var g in DailyTaskPopup.Goals())
            if (g is { Complete: false, GoalType: GameActionTypeID.MatchPlus or GameActionTypeID.Match } && MatchObjectDefinition.Definitions.TryGetValue(g.BlueprintName, out var def)
                && def.MatchRecipe is not null && (task is null || g.TimesToComplete < task.TimesToComplete)) task = g;
        if (task is not null)
        {
            Console.WriteLine($"Korvane: the road plays the daily task {task.ID}: {task.TimesToComplete} merges of {task.BlueprintName}.");
            for (int i = 0; i < task.TimesToComplete * 2 && !task.Complete && outcome.Failed is null; i++)
            {
                var rest = Settle();
                while (rest.MoveNext()) yield return null;
                var tried = new Outcome();
                int doneBefore = task.TimesDoneSoFar;
                var held = MergeMadeKind(session, queue, task.BlueprintName, () => task.Complete || task.TimesDoneSoFar > doneBefore);
                while (held.MoveNext()) yield return held.Current;
                if (task.Complete || task.TimesDoneSoFar > doneBefore) continue;
                // The camp made no three of the kind in that time: three are laid out (the ledger names them), and a
                // drag that did not take (something walked over the spot) is tried again with three more.
                var merge = MergeThree(session, queue, tried, task.BlueprintName);
                while (merge.MoveNext()) yield return merge.Current;
                if (tried.Failed is { } missed) Console.WriteLine($"Korvane: {missed}; the road tries again.");
            }
            if (outcome.Failed is not null) yield break;
            if (!task.Complete) { outcome.Fail($"{task.TimesToComplete} merges of {task.BlueprintName} left the daily task {task.ID} at {task.TimesDoneSoFar}/{task.TimesToComplete}"); yield break; }
        }
        if (InLevel_UIEventHandler.Current?.Obj_DailyTaskButton is not { ActiveInHierarchy: true } button) { outcome.Fail("the HUD shows no daily task button"); yield break; }
        var scroll = ScrollIntoView(queue, button);
        while (scroll.MoveNext()) yield return null;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(button));
        DailyTaskInterface? window = null;
        int waited = 0;
        while (((window = Scenes.FindFirst<DailyTaskInterface>()) is not { IsVisible: true } || !CampScene.NothingFadingIn()) && waited++ < Patience) yield return null;
        if (window is not { IsVisible: true }) { outcome.Fail("the daily task button did not open the daily tasks" + (Hits(button) ? "" : " (the tap at " + WorldMapScreen.ScreenPointOf(button) + " does not reach it)") + UpPopups()); yield break; }
        for (int i = 0; i < 30; i++) yield return null;
        var cells = new List<DailyTaskCell>();
        Scenes.FindAll(cells);
        // The hatched creature's work (what it makes counts for a task) may still be under way: wait for it as a player would.
        var done = cells.Find(c => c.Goal is { IsComplete: true, IsRewardClaimed: false } && c.ClaimButton is { Node.ActiveInHierarchy: true });
        for (int wait = 0; done is null && wait < Patience; wait++)
        {
            yield return null;
            done = cells.Find(c => c.Goal is { IsComplete: true, IsRewardClaimed: false } && c.ClaimButton is { Node.ActiveInHierarchy: true });
        }
        if (done?.Goal is not { } goal)
        {
            // Honest about it: none of the road's steps finished one of today's tasks, so there is nothing to claim.
            PopupManager.Instance?.HideAllPopups();
            outcome.Skip("none of today's daily tasks is complete after the road's steps: " + string.Join(", ", cells.Where(c => c.Goal is not null).Select(c => $"{c.Goal!.ID} {c.Goal.GoalType} {c.Goal.TimesDoneSoFar}/{c.Goal.TimesToComplete}")));
            yield break;
        }
        if (ScriptShots.Take($"{shot++:00}-daily-tasks")) yield return null;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(done.ClaimButton!.Node));
        waited = 0;
        while (!goal.IsRewardClaimed && waited++ < Patience) yield return null;
        if (!goal.IsRewardClaimed) { outcome.Fail($"the claim button of the daily task {goal.ID} claimed nothing"); yield break; }
        for (int i = 0; i < 30; i++) yield return null;
        // The list sorts claimed tasks last: the task's cell is wherever it went.
        cells.Clear();
        Scenes.FindAll(cells);
        if (cells.Exists(c => ReferenceEquals(c.Goal, goal) && c.Node.ActiveInHierarchy && c.ClaimButton is { Node.ActiveInHierarchy: true })) { outcome.Fail($"the daily task {goal.ID} still offers its claim after the claim"); yield break; }
        Console.WriteLine($"Korvane: the daily task {goal.ID} ({goal.GoalType} {goal.TimesToComplete}) claimed: {goal.DailyTaskRewardCount} {goal.DailyTaskRewardID}.");
        left["task"] = goal.ID;
    }

    /// <summary>The most game time the road plays on for the camp to make three of a kind a task asks to merge.</summary>
    private const double MadeKindLimitSeconds = 20 * 60;

    /// <summary>
    /// One merge of a kind the camp makes, played with what it holds: pieces of the kind carried together and the
    /// third dropped onto a pair, the camp's creatures left to harvest more while there are fewer than three, until
    /// <paramref name="merged"/> or <see cref="MadeKindLimitSeconds"/> of game time.
    /// </summary>
    private static System.Collections.IEnumerator MergeMadeKind(CampSession session, Action<Vector2, bool> queue, string kind, Func<bool> merged)
    {
        double began = Time.SecondsPrecise;
        bool waited = false;
        while (!merged() && Time.SecondsPrecise - began < MadeKindLimitSeconds)
        {
            var rest = Settle();
            while (rest.MoveNext()) yield return null;
            for (int i = 0; i < 4 && PopupManager.Instance is { AreAnyPopupsShowing: true } && MergePlanner.DismissButton() is { } close; i++)
            {
                PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(close));
                for (int f = 0; f < 60; f++) yield return null;
            }
            if (NextMove(OpenOf(kind)) is var (moved, to, completes))
            {
                var frame = FrameClear(session, moved.Position2D + new Vector2(0, 0.3f), to.Center + new Vector2(0, 0.3f));
                while (frame.MoveNext()) yield return frame.Current;
                var from = moved.m_metaCell?.Anchor;
                DragObject(queue, moved, to.Center);
                for (int i = 0; i < (completes ? 300 : 60) && !merged(); i++) yield return null;
                if (!moved.IsDestroyed && moved.m_metaCell?.Anchor == from) stuckEggs.Add(moved);
                if (merged()) Console.WriteLine($"Korvane: three {kind} the camp made merged (game time {GameClock(Time.SecondsPrecise)}).");
                continue;
            }
            // Fewer than three (or none that can be carried): the camp's creatures harvest more while the player waits.
            if (!waited) Console.WriteLine($"Korvane: the camp holds {OpenOf(kind)[kind].Count} {kind}; the road waits for its creatures to harvest more (game time {GameClock(Time.SecondsPrecise)}).");
            waited = true;
            stuckEggs.Clear();
            for (int i = 0; i < 300; i++) yield return null;
        }
    }

    /// <summary>
    /// The big pass's first free reward from its HUD button. The pass's points are won in the season's event level:
    /// the road enters it from the pass, merges there until the first stage's points, goes home by the level's options
    /// and claims the reward with a tap.
    /// </summary>
    private static System.Collections.IEnumerator PassReward(CampSession session, Action<Vector2, bool> queue, Outcome outcome)
    {
        if (VxEventManager.GetEventSaveDataForCurrentEvent() is not { } record || BigPassCheckManager.GetFreeRewardByStage(1) is not { } first)
        { outcome.Fail("no big pass runs"); yield break; }
        if (record.m_eventProgress < first.Point)
        {
            // The points are won in the season's event level: entered from the pass, played there by merges, left home.
            string? why = null;
            var earn = EarnPassPoints(queue, first.Point, w => why = w);
            while (earn.MoveNext()) yield return earn.Current;
            if (why is not null && !AtHome()) { outcome.Fail(why); yield break; }
            record = VxEventManager.GetEventSaveDataForCurrentEvent() ?? record;
            if (record.m_eventProgress < first.Point)
            {
                RoadLedger.Record(RoadLedger.Kind.Points, $"the big pass's points {record.m_eventProgress} to {first.Point}", why ?? "the event level's play earned no more");
                record.m_eventProgress = first.Point;
                BigPassCheckManager.RefreshAvailable();
                Console.WriteLine($"Korvane: the big pass asks {first.Point} points for its first reward; the road gives them.");
            }
            var calm = Settle();
            while (calm.MoveNext()) yield return null;
            // The camp's HUD is made again on the way home: its pass button comes up with the activity column.
            for (int i = 0; i < Patience && InLevel_UIEventHandler.Current?.BigPassButton is not { ActiveInHierarchy: true }; i++) yield return null;
        }
        if (InLevel_UIEventHandler.Current?.BigPassButton is not { ActiveInHierarchy: true } button) { outcome.Fail("the HUD shows no big pass button" + (AtHome() ? "" : $" (in {Game.CurrentLevel?.ID ?? "no level"})")); yield break; }
        var scroll = ScrollIntoView(queue, button);
        while (scroll.MoveNext()) yield return null;
        // Pressed once it is steady: on the way home from the event level the pass's own screens may come up first.
        var press = PressSteady(queue, () => InLevel_UIEventHandler.Current?.BigPassButton, () => ShownPass() is not null, "the big pass button");
        while (press.MoveNext()) yield return null;
        BigPassCheckWindow? window = null;
        int waited = 0;
        while (((window = ShownPass()) is null || !CampScene.NothingFadingIn()) && waited++ < Patience) yield return null;
        if (window is not { IsVisible: true }) { outcome.Fail("the big pass button did not open the pass" + UpPopups()); yield break; }
        for (int i = 0; i < 30; i++) yield return null;
        var icons = new List<BigPassCheckRewardIcon>();
        Scenes.FindAll(icons);
        var reward = icons.Find(r => ReferenceEquals(r.RewardData, first) && r.ClaimButton is { Node.ActiveInHierarchy: true });
        if (reward is null) { outcome.Fail("the pass offers no claim for its first reward" + UpPopups()); yield break; }
        if (ScriptShots.Take($"{shot++:00}-pass")) yield return null;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(reward.ClaimButton!.Node));
        waited = 0;
        while (!BigPassCheckManager.NormalClaimedList.Contains(first.Stage) && waited++ < Patience) yield return null;
        if (!BigPassCheckManager.NormalClaimedList.Contains(first.Stage)) { outcome.Fail("the tap on the first reward's claim claimed nothing" + UpPopups()); yield break; }
        for (int i = 0; i < 40; i++) yield return null;
        if (ScriptShots.Take($"{shot++:00}-pass-claimed")) yield return null;
        Console.WriteLine($"Korvane: the big pass's first reward claimed ({first.Amount} {first.RewardName}).");
        left["pass"] = first.Stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static readonly List<BigPassCheckWindow> passWindows = [];

    /// <summary>The pass's window that shows now (one opened before a trip away may still stand hidden).</summary>
    private static BigPassCheckWindow? ShownPass()
    {
        passWindows.Clear();
        Scenes.FindAll(passWindows);
        return passWindows.Find(static w => w.IsVisible);
    }

    /// <summary>Steps of the event level's play the road takes at most for the pass's first points.</summary>
    private const int PassPointSteps = 150;

    /// <summary>
    /// The pass's points played for: the pass opened from its HUD button, its "enter" button to the season's event
    /// level, merges there (each merge of the event's kinds is worth points) until <paramref name="points"/>, and home
    /// by the level's options. <paramref name="stopped"/> hears why the road stopped short, if it did.
    /// </summary>
    private static System.Collections.IEnumerator EarnPassPoints(Action<Vector2, bool> queue, int points, Action<string> stopped)
    {
        if (InLevel_UIEventHandler.Current?.BigPassButton is not { ActiveInHierarchy: true } button) { stopped("the HUD shows no big pass button"); yield break; }
        var scroll = ScrollIntoView(queue, button);
        while (scroll.MoveNext()) yield return null;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(button));
        BigPassCheckWindow? window = null;
        int waited = 0;
        while (((window = ShownPass()) is null || !CampScene.NothingFadingIn()) && waited++ < Patience) yield return null;
        for (int i = 0; i < 30; i++) yield return null;
        if (window?.Node.FindDeep("EnterEventButton") is not { ActiveInHierarchy: true } enter)
        {
            PopupManager.Instance?.HideAllPopups();
            stopped(window is { IsVisible: true } ? "the pass offers no way into its event level" : "the big pass button did not open the pass" + UpPopups());
            yield break;
        }
        string? eventLevel = VxEventManager.eventDefinition?.GetLevelId();
        Console.WriteLine($"Korvane: the big pass's points are won in {eventLevel}: the road goes there from the pass.");
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(enter));
        waited = 0;
        while (!(Game.GameState == GameStateID.InLevel && Game.CurrentLevel is { ID: var id, LoadComplete: true } && id == eventLevel && CampSession.Current is not null && CampScene.ScreenClear()) && waited++ < Patience * 4) yield return null;
        if (Game.CurrentLevel is not { } level || level.ID != eventLevel || CampSession.Current?.Board is not { } board)
        { stopped($"the pass's enter button did not lead to {eventLevel} (in {Game.CurrentLevel?.ID ?? "no level"}, {Game.GameState}){UpPopups()}"); yield break; }
        for (int i = 0; i < 60; i++) yield return null;
        static int Progress() => VxEventManager.GetEventSaveDataForCurrentEvent()?.m_eventProgress ?? 0;
        var play = LevelAutoPlay.Steps(queue, level, new MergePlanner.Session(board), () => Progress() >= points, PassPointSteps);
        while (play.MoveNext()) yield return play.Current;
        for (int i = 0; i < 60; i++) yield return null;
        Console.WriteLine($"Korvane: {Progress()} of the pass's {points} points won in {level.ID} by play (game time {GameClock(Time.SecondsPrecise)}).");
        if (Progress() < points) stopped($"{PassPointSteps} steps of play in {level.ID} won {Progress()} of {points} points");
        // Home by the level's options, as a player leaves it.
        for (int i = 0; i < 6 && PopupManager.Instance is { AreAnyPopupsShowing: true } && MergePlanner.DismissButton() is { } close; i++)
        {
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(close));
            for (int f = 0; f < 60; f++) yield return null;
        }
        waited = 0;
        while ((!CampScene.ScreenClear() || InLevel_UIEventHandler.Current?.Obj_NormalLevel_ExitButton is not { ActiveInHierarchy: true }) && waited++ < Patience) yield return null;
        if (InLevel_UIEventHandler.Current?.Obj_NormalLevel_ExitButton is not { ActiveInHierarchy: true } exit) { stopped($"{level.ID} shows no exit button"); yield break; }
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(exit));
        Component_Vitr_ModalLevelOptions? options = null;
        waited = 0;
        while ((options = Scenes.FindFirst<Component_Vitr_ModalLevelOptions>()) is not { IsVisible: true } && waited++ < Patience) yield return null;
        for (int i = 0; i < 30; i++) yield return null;
        if (options?.m_buttonLoadHome is not { IsEnabled: true } homeCamp) { stopped($"{level.ID}'s options offer no \"Home camp\"{UpPopups()}"); yield break; }
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(homeCamp.Node));
        var home = new Outcome();
        var arrive = UntilHome(home, "\"Home camp\"");
        while (arrive.MoveNext()) yield return arrive.Current;
        if (home.Failed is { } lost) stopped(lost);
    }

    /// <summary>
    /// The HUD's activity column shows a few entries at a time: an entry scrolled out of it is brought back with the
    /// column's arrows, as a player would, until a tap at its place lands on it.
    /// </summary>
    internal static System.Collections.IEnumerator ScrollIntoView(Action<Vector2, bool> queue, SceneNode entry)
    {
        if (InLevel_UIEventHandler.Current is not { } hud) yield break;
        // One arrow, then the other, each until the button is in view or the column stops moving: which way the button
        // went depends on where the earlier steps left the column.
        foreach (var arrow in (SceneNode?[])[hud.ActivitieRighttArrow, hud.ActivitieLeftArrow])
            for (int tap = 0; tap < 16 && !Hits(entry); tap++)
            {
                if (arrow is not { ActiveInHierarchy: true }) break;
                var was = WorldMapScreen.ScreenPointOf(entry);
                PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(arrow));
                for (int i = 0; i < 40; i++) yield return null;
                if (Vector2.DistanceSquared(was, WorldMapScreen.ScreenPointOf(entry)) < 1f) break;
            }
    }

    /// <summary>Frames a HUD button stays put (and a tap there reaches it) before the road presses it.</summary>
    private const int SteadyFrames = 20;

    /// <summary>
    /// Presses a HUD button as a player does: once it has stayed put for a few frames (the HUD's columns slide and
    /// reorder as notices arrive), so the tap lands on it. Where another screen came up instead (the button moved under
    /// the tap), that screen is closed by its own button and the press is tried again, a few times.
    /// </summary>
    private static System.Collections.IEnumerator PressSteady(Action<Vector2, bool> queue, Func<SceneNode?> button, Func<bool> opened, string what)
    {
        for (int attempt = 0; attempt < 4 && !opened(); attempt++)
        {
            var was = new Vector2(float.NaN);
            for (int frame = 0, still = 0; frame < Patience && still < SteadyFrames; frame++)
            {
                if (button() is { ActiveInHierarchy: true } b && Hits(b))
                {
                    var at = WorldMapScreen.ScreenPointOf(b);
                    still = Vector2.DistanceSquared(at, was) < 0.25f ? still + 1 : 0;
                    was = at;
                }
                else still = 0;
                yield return null;
            }
            if (button() is not { ActiveInHierarchy: true } target) yield break;
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(target));
            for (int frame = 0; frame < 120 && !opened(); frame++) yield return null;
            if (opened()) yield break;
            // What the press meant to open may come up late, behind another screen: closing stops once it shows.
            for (int i = 0; i < 4 && !opened() && PopupManager.Instance is { AreAnyPopupsShowing: true } && MergePlanner.DismissButton() is { } close; i++)
            {
                Console.WriteLine($"Korvane: '{Name}' the tap meant for {what} opened another screen{UpPopups()}: closed by its {close.Name}, and pressed again.");
                PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(close));
                for (int f = 0; f < 60; f++) yield return null;
            }
        }
    }

    private static bool Hits(SceneNode entry)
    {
        for (var hit = UiEventSystem.Raycast(WorldMapScreen.ScreenPointOf(entry)); hit is not null; hit = hit.Parent)
            if (ReferenceEquals(hit, entry)) return true;
        return false;
    }

    /// <summary>Coins, gems and stones together: what a reward adds to the purse.</summary>
    private static int Purse() => Currencies.GetCurrencyAmount(CurrencyID.Emblems) + Currencies.Premium + Currencies.GetCurrencyAmount(CurrencyID.Stone);

    /// <summary>The popups up now, for a failure's message.</summary>
    private static string UpPopups()
    {
        var up = new List<Zarvo.Korvane.Components.Popup>();
        Scenes.FindAll(up);
        return up.Count == 0 ? "" : " (up: " + string.Join(", ", up.Where(p => p.IsVisible).Select(p => p.Node.Name + (p.Definition is ModalGeneric1ButtonDefinition d ? $" \"{d.HeaderText}\"" : ""))) + ")";
    }

    // ------------------------------------------------------------------ event mini-game

    /// <summary>The most game time the road plays on toward the scratch cards' creature power.</summary>
    private const double ScratchGrowthLimitSeconds = 3600;

    /// <summary>
    /// The scratch cards of the built-in schedule from their HUD button: a card bought with scratch coins and its three
    /// cells scratched open with the pointer, its prizes collected; then the event store's free item taken and the next
    /// one earned with a rewarded video watched to its end in the fake provider's panel. The event opens at a creature
    /// power a new camp lacks: the camp is played on toward it in game time first. A card costs coins the event hands
    /// out over days: what the camp holds short of one card is given (the ledger names both, where they are given).
    /// </summary>

    private static System.Collections.IEnumerator ScratchCard(CampSession session, Action<Vector2, bool> queue, Outcome outcome)
    {
        // The cards open at a creature power a young camp lacks: the camp is played on toward it in game time first.
        if (MapPower() < ScratchCradCheckManager.UnlockPower)
        {
            var growing = new GuideCampScript.Run(Name);
            var grow = Grow(queue, growing, ScratchCradCheckManager.UnlockPower, Name, limitSeconds: ScratchGrowthLimitSeconds);
            while (grow.MoveNext()) yield return grow.Current;
            PopupManager.Instance?.HideAllPopups();
            var calm = Settle();
            while (calm.MoveNext()) yield return null;
        }
        if (!ScratchCradCheckManager.PowerUnlocked)
        {
            RoadLedger.Record(RoadLedger.Kind.Power, $"creature power {ScratchCradCheckManager.Power()} to {ScratchCradCheckManager.UnlockPower} for the scratch cards",
                $"the camp grew no further in {GameClock(ScratchGrowthLimitSeconds)} of play");
            ScratchCradCheckManager.Power = static () => ScratchCradCheckManager.UnlockPower;
            Console.WriteLine($"Korvane: the road gives the camp creature power {ScratchCradCheckManager.UnlockPower} for the scratch cards.");
        }
        else Console.WriteLine($"Korvane: the camp's creature power {MapPower()} opens the scratch cards.");
        if (Currencies.Scratchcard < ScratchCradCheckManager.CurrentCost)
        {
            int given = Math.Max(ScratchCradCheckManager.CurrentCost, ScratchCardSchedule.OneCost);
            RoadLedger.Record(RoadLedger.Kind.Currency, $"scratch coins {Currencies.Scratchcard} to {given}", "the event hands them out over days");
            Currencies.Scratchcard = given;
        }
        Console.WriteLine($"Korvane: {Currencies.Scratchcard} scratch coins for a card of {ScratchCradCheckManager.CurrentCost}.");
        int waited = 0;
        // An event runs twelve days of every fourteen: on a day between two (a server's schedule follows the real date)
        // there is none to play.
        while (!ScratchCradCheckManager.IsRunning && waited++ < Patience) yield return null;
        if (!ScratchCradCheckManager.IsRunning)
        { outcome.Skip($"no scratch-card event runs on {Zarvo.Framework.Core.VxDate.ServiceUtcTime:yyyy-MM-dd HH:mm} UTC (the schedule is between two events)"); yield break; }
        waited = 0;
        SceneNode? button = null;
        while ((button = InLevel_UIEventHandler.Current?.Node.FindDeep("ScratchCardCheckButton")) is not { ActiveInHierarchy: true } && waited++ < Patience) yield return null;
        if (button is not { ActiveInHierarchy: true }) { outcome.Fail("the HUD shows no scratch-card button (event running: " + ScratchCradCheckManager.IsRunning + ")"); yield break; }
        for (int i = 0; i < 30; i++) yield return null;
        var scroll = ScrollIntoView(queue, button);
        while (scroll.MoveNext()) yield return null;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(button));
        Component_Vitr_ScratchCardCheck? window = null;
        waited = 0;
        while (((window = Scenes.FindFirst<Component_Vitr_ScratchCardCheck>()) is not { IsVisible: true } || !CampScene.NothingFadingIn()) && waited++ < Patience) yield return null;
        if (window is not { IsVisible: true }) { outcome.Fail("the scratch-card button did not open the event" + UpPopups()); yield break; }
        for (int i = 0; i < 30; i++) yield return null;
        if (window.MainCardPanel is not { ActiveInHierarchy: true } && window.Node.FindDeep("Tab1") is { } cardsTab)
        {
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(cardsTab));
            for (int i = 0; i < 30; i++) yield return null;
        }
        if (window.LuckDrawButton is not { ActiveInHierarchy: true } draw) { outcome.Fail("the card page shows no scratch button" + UpPopups()); yield break; }
        if (ScriptShots.Take($"{shot++:00}-scratch-cards")) yield return null;
        int coins = Currencies.Scratchcard;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(draw));
        waited = 0;
        while (Currencies.Scratchcard == coins && waited++ < 120) yield return null;
        if (Currencies.Scratchcard >= coins || window.LuckDrawPanel is not { ActiveInHierarchy: true }) { outcome.Fail($"the scratch button bought no card (coins {coins} -> {Currencies.Scratchcard})"); yield break; }
        for (int i = 0; i < 20; i++) yield return null;
        // Each cover is rubbed off with the pointer held down, back and forth over it.
        foreach (var cell in window.LuckDrawItems)
        {
            if (cell is null) continue;
            var at = WorldMapScreen.ScreenPointOf(cell.Node);
            queue(at, false);
            queue(at, true);
            for (int stroke = 0; stroke < 60 && !cell.IsUnclaimed; stroke++)
            {
                queue(at + new Vector2(stroke % 2 == 0 ? 40 : -40, (stroke % 6) * 6 - 15), true);
                yield return null;
            }
            queue(at, false);
            for (int i = 0; i < 10; i++) yield return null;
            if (!cell.IsUnclaimed) { outcome.Fail($"rubbing {cell.Node.Name} with the pointer did not open it (scratched {cell.Scratched:0})"); yield break; }
        }
        for (int i = 0; i < 20; i++) yield return null;
        if (ScriptShots.Take($"{shot++:00}-scratch-open")) yield return null;
        int prizes = window.RewardItemNames.Count;
        if (window.SureButton is not { ActiveInHierarchy: true } sure) { outcome.Fail("the opened card offers no collect button"); yield break; }
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(sure));
        waited = 0;
        while (window.LuckDrawPanel is { ActiveInHierarchy: true } && waited++ < Patience) yield return null;
        if (window.LuckDrawPanel is { ActiveInHierarchy: true } || window.RewardItemNames.Count > 0) { outcome.Fail("the collect button left the card's prizes waiting"); yield break; }
        Console.WriteLine($"Korvane: a scratch card bought for {coins - Currencies.Scratchcard} coins, its three cells rubbed open and its {prizes} prizes collected.");
        // What the card gave shows in the reward popup; its button closes it with the window, which the HUD opens again.
        GeneralRewardPopup? rewards = null;
        waited = 0;
        while ((rewards = Scenes.FindFirst<GeneralRewardPopup>()) is not { IsVisible: true } && waited++ < Patience) yield return null;
        if (rewards is not { IsVisible: true } || rewards.OkButton is not { } rewardsOk) { outcome.Fail("the collected card showed no reward popup" + UpPopups()); yield break; }
        for (int i = 0; i < 40; i++) yield return null;
        if (ScriptShots.Take($"{shot++:00}-scratch-rewards")) yield return null;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(rewardsOk));
        waited = 0;
        while (Zarvo.Korvane.UI.PopupManager.Instance is { AreAnyPopupsShowing: true } && waited++ < Patience) yield return null;
        for (int i = 0; i < 30; i++) yield return null;
        var back = ScrollIntoView(queue, button);
        while (back.MoveNext()) yield return null;
        for (int i = 0; i < SteadyFrames; i++) yield return null;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(button));
        waited = 0;
        while ((window is not { IsVisible: true } || !CampScene.NothingFadingIn()) && waited++ < Patience) yield return null;
        if (window is not { IsVisible: true }) { outcome.Fail("the scratch-card button did not open the event again" + UpPopups()); yield break; }
        for (int i = 0; i < 30; i++) yield return null;

        // The event store: the day's free item, then the next one for a video.
        if (window.Node.FindDeep("Tab2") is not { } storeTab) { outcome.Fail("the event has no store tab"); yield break; }
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(storeTab));
        for (int i = 0; i < 30; i++) yield return null;
        var items = new List<Component_Vitr_StoreShopItem>();
        Scenes.FindAll(items);
        var free = items.Find(c => c.Node.ActiveInHierarchy && c.itemInfo is { BaseCost: 0 });
        if (free is null) { outcome.Fail("the event store shows no free item"); yield break; }
        if (!ScratchCardStore.FreeTaken)
        {
            if (free.FreeButton is not { ActiveInHierarchy: true } take) { outcome.Fail("the free item shows no take button"); yield break; }
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(take));
            waited = 0;
            while (!ScratchCardStore.FreeTaken && waited++ < Patience) yield return null;
            if (!ScratchCardStore.FreeTaken) { outcome.Fail("the free item's button gave nothing"); yield break; }
            for (int i = 0; i < 30; i++) yield return null;
        }
        waited = 0;
        while ((free.RVButton is not { ActiveInHierarchy: true } || !VxAds.CanShowRewardedVideo()) && waited++ < Patience) yield return null;
        if (free.RVButton is not { ActiveInHierarchy: true } watch) { outcome.Fail("after the free item the store offers no video for the next"); yield break; }
        if (!VxAds.CanShowRewardedVideo()) { outcome.Fail("no rewarded video loaded in the fake provider"); yield break; }
        int watched = ScratchCardStore.WatchCount;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(watch));
        SceneNode? panel = null;
        waited = 0;
        while ((panel = Scenes.FindRoot(VideoAdPanel.RootName)) is null && waited++ < Patience) yield return null;
        if (panel is null) { outcome.Fail("the video button opened no video panel"); yield break; }
        if (ScriptShots.Take($"{shot++:00}-scratch-video")) yield return null;
        // Watched to its end: the panel's count-down runs out before its button is pressed.
        waited = 0;
        while (panel.FindDeep("Countdown")?.GetComponent<UiLabel>()?.Text != VideoAdPanel.EarnedText && waited++ < Patience * 2) yield return null;
        if (panel.IsDestroyed) { outcome.Fail("the video panel closed by itself"); yield break; }
        if (panel.FindDeep("CloseButton") is not { } close) { outcome.Fail("the video panel has no close button"); yield break; }
        for (int i = 0; i < 10; i++) yield return null;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(close));
        waited = 0;
        while (ScratchCardStore.WatchCount == watched && waited++ < Patience) yield return null;
        if (ScratchCardStore.WatchCount != watched + 1) { outcome.Fail($"the watched video gave no store item (videos counted {watched} -> {ScratchCardStore.WatchCount})"); yield break; }
        for (int i = 0; i < 30; i++) yield return null;
        if (ScriptShots.Take($"{shot++:00}-scratch-video-paid")) yield return null;
        Console.WriteLine($"Korvane: the event store's free {free.itemInfo!.BlueprintName} taken, and another earned by a video watched to its end.");
    }

    // ------------------------------------------------------------------ books

    /// <summary>
    /// The illustrations book from its HUD button: the cover's page with a new entry, then the entry itself, which pays
    /// its reward once (the merge made a kind the player had not met).
    /// </summary>
    private static System.Collections.IEnumerator Book(CampSession session, Action<Vector2, bool> queue, Outcome outcome)
    {
        if (IllustrationsBookView.RedDefInfo.Count == 0) { outcome.Fail("the road's camp has no new entry in the book"); yield break; }
        var fresh = IllustrationsBookView.RedDefInfo[0];
        int page = IllustrationsBookView.GetItemPage(fresh);
        if (InLevel_UIEventHandler.Current?.Obj_IllustratedButton is not { ActiveInHierarchy: true } button) { outcome.Fail("the HUD shows no illustrations book button"); yield break; }
        // The last thing tapped may still have its info bar up over the HUD's corner: a player taps open ground first.
        var uncover = Uncover(queue, button);
        while (uncover.MoveNext()) yield return uncover.Current;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(button));
        IllustrationsBookView? book = null;
        int waited = 0;
        while (((book = Scenes.FindFirst<IllustrationsBookView>()) is not { IsVisible: true } || !CampScene.NothingFadingIn()) && waited++ < Patience) yield return null;
        if (book is not { IsVisible: true, OnCover: true })
        {
            outcome.Fail($"the HUD button did not open the book at its cover (book {(book is null ? "none" : book.IsVisible ? book.OnCover ? "at its cover" : "open past its cover" : "hidden")}{UpPopups()})");
            yield break;
        }
        for (int i = 0; i < 20; i++) yield return null;
        if (ScriptShots.Take($"{shot++:00}-book-cover")) yield return null;
        if (book.Node.FindDeep("CoverTab" + page) is not { } tab) { outcome.Fail("the cover has no tab for page " + page); yield break; }
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(tab));
        waited = 0;
        IllustrationsBookView.Cell? cell = null;
        while ((cell = CellOf(book, fresh)) is null && waited++ < Patience) yield return null;
        if (cell is null) { outcome.Fail($"page {page} does not show the new entry {fresh.BlueprintName}"); yield break; }
        for (int i = 0; i < 20; i++) yield return null;
        int purse = Purse();
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(cell.Node));
        waited = 0;
        while (fresh.DiscoveryState == DiscoveryItemStateID.JustDiscoveredAndUnlockable && waited++ < Patience) yield return null;
        if (fresh.DiscoveryState != DiscoveryItemStateID.Discovered) { outcome.Fail($"the tap on {fresh.BlueprintName}'s entry did not open it"); yield break; }
        for (int i = 0; i < 40; i++) yield return null;
        int gained = Purse() - purse;
        if (gained <= 0 && IllustrationsBookView.BookRewardRemainder.Values.Sum() == 0) { outcome.Fail($"{fresh.BlueprintName}'s entry opened but paid nothing"); yield break; }
        if (ScriptShots.Take($"{shot++:00}-book-claimed")) yield return null;
        // A second tap on the opened entry pays nothing more.
        int after = Purse();
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(cell.Node));
        for (int i = 0; i < 40; i++) yield return null;
        if (Purse() != after) { outcome.Fail($"a second tap on {fresh.BlueprintName}'s entry paid again"); yield break; }
        Console.WriteLine($"Korvane: the book's new entry {fresh.BlueprintName} opened and paid {gained} once.");
        left["book"] = fresh.BlueprintName;
    }

    private static IllustrationsBookView.Cell? CellOf(IllustrationsBookView book, MatchObjectDefinition def)
    {
        foreach (var line in book.Lines)
            foreach (var cell in line)
                if (ReferenceEquals(cell.Def, def) && cell.Node.ActiveInHierarchy) return cell;
        return null;
    }

    // ------------------------------------------------------------------ restart

    private static void Remember()
    {
        left["coins"] = Currencies.GetCurrencyAmount(CurrencyID.Emblems).ToString(System.Globalization.CultureInfo.InvariantCulture);
        left["gems"] = Currencies.Premium.ToString(System.Globalization.CultureInfo.InvariantCulture);
        left["scratch coins"] = Currencies.Scratchcard.ToString(System.Globalization.CultureInfo.InvariantCulture);
        left["objects"] = string.Join(",", DrawnObject.GetSaveList().Select(KindOf).Order(StringComparer.Ordinal));
    }

    /// <summary>An object's kind, with what a loot orb holds.</summary>
    private static string KindOf(DrawnObject o) =>
        o is LootOrb orb && orb.CustomLootBundle.BlueprintLoot.Count > 0 ? o.KindName + "[" + string.Join(" ", orb.CustomLootBundle.BlueprintLoot) + "]" : o.KindName;

    private static string Difference(string before, string after)
    {
        var gone = before.Split(',').ToList();
        var come = new List<string>();
        foreach (var kind in after.Split(',')) if (!gone.Remove(kind)) come.Add(kind);
        return $"gone {(gone.Count > 0 ? string.Join(" ", gone) : "none")}, new {(come.Count > 0 ? string.Join(" ", come) : "none")}";
    }

    private static System.Collections.IEnumerator Restart(CampSession session, Action<Vector2, bool> queue, Outcome outcome)
    {
        if (!session.RestoredFromSave) { outcome.Fail("the camp did not come back from its save"); yield break; }
        var was = new Dictionary<string, string>();
        foreach (var line in File.ReadAllLines(RecordPath))
            if (line.Split('=', 2) is [var k, var v]) was[k] = v;
        Remember();
        var wrong = new List<string>();
        foreach (var (key, value) in was)
        {
            if (key == "login")
            {
                if (SevenDaySignInView._currentDay.ToString(System.Globalization.CultureInfo.InvariantCulture) != value || !SevenDaySignInView._isClaimed)
                    wrong.Add($"the login reward was at day {value} claimed, after the restart at day {SevenDaySignInView._currentDay}{(SevenDaySignInView._isClaimed ? " claimed" : " unclaimed")}");
                continue;
            }
            if (key == "task")
            {
                if (!DailyTaskPopup.Goals().Any(g => g.ID == value && g.IsRewardClaimed)) wrong.Add("the daily task " + value + " is not claimed any more");
                continue;
            }
            if (key == "pass")
            {
                if (!BigPassCheckManager.NormalClaimedList.Any(stage => stage.ToString(System.Globalization.CultureInfo.InvariantCulture) == value))
                    wrong.Add("the big pass's reward of stage " + value + " is not claimed any more");
                continue;
            }
            if (key == "book")
            {
                if (!MatchObjectDefinition.Definitions.TryGetValue(value, out var entry) || entry.DiscoveryState != DiscoveryItemStateID.Discovered)
                    wrong.Add("the book's entry " + value + " is not opened any more");
                continue;
            }
            if (key == "tile stage")
            {
                if (Zarvo.Woolstack.PlayerDataManager.Instance.GetMaxStage().ToString(System.Globalization.CultureInfo.InvariantCulture) != value)
                    wrong.Add($"the tile game's level {value} was cleared, after the restart {Zarvo.Woolstack.PlayerDataManager.Instance.GetMaxStage()}");
                continue;
            }
            if (key == "landmark")
            {
                var kind = value.Split(' ')[0];
                if (LandmarkNow(kind) != value) wrong.Add($"the landmark was {value} before the quit, {LandmarkNow(kind)} after");
                continue;
            }
            if (key == "fog")
            {
                if (session.Board.FogMap?.FogAreas.Keys.Any(g => g.ToString() == value) == true) wrong.Add("fog area " + value + " is fogged again");
                continue;
            }
            if (!left.TryGetValue(key, out var now) || now != value)
                wrong.Add(key == "objects" ? "the camp's objects changed: " + Difference(value, now ?? "") : $"{key} {value} before the quit, {now ?? "none"} after");
        }
        if (wrong.Count > 0) { outcome.Fail(string.Join("; ", wrong)); yield break; }
        Console.WriteLine($"Korvane: after the restart the camp holds what the road left: {string.Join(", ", was.Where(p => p.Key != "objects").Select(p => p.Key + " " + p.Value))} and its {DrawnObject.GetSaveList().Count} objects.");
        File.Delete(RecordPath);
    }
}
