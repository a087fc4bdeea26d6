using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;

namespace Korvane.App;

/// <summary>
/// "guide-camp": a new player's opening guide in the camp played with the pointer only, as a stranger follows it: a
/// tip's pages tapped away, a popup's button pressed, the drag the finger shows, the object the arrow points at tapped,
/// the fog area the mask opens, the HUD button the mask raises. It is done when the guide waits for the next new task
/// (the camp's forced steps are over), and fails when a step asks for nothing it can do, or the same thing does
/// nothing again and again. With <c>KORVANE_SCRIPT_SHOTS</c> each step is shot as it first asks for something.
/// </summary>
public static class GuideCampScript
{
    public const string Name = "guide-camp";

    /// <summary>
    /// Seconds the whole guide may take, a step may go without asking for anything, the pause before a player acts
    /// and after. A headless run's frames are short, so the waits count time as well as frames.
    /// </summary>
    private const float MaxSeconds = 420, StuckSeconds = 40, LookSeconds = 0.35f, SettleSeconds = 0.5f;
    private const int SameActionLimit = 6;

    /// <summary>Seconds a player waits for an empty source's next tap (a source recharges a tap in seconds).</summary>
    private const float RechargeWaitSeconds = 90;

    private static readonly string[] PopupButtons = ["ContinueButton", "RandomName", "SaveButton", "CloseButton", "Close", "Btn_Close", "OkButton", "ConfirmButton"];

    private static bool played;

    public static bool Play(string name, Component host) =>
        PointerScripts.StartRoadOnce(name, Name, ref played, host, Road);

    private static GuideManager Guide => GuideManager.Instance;

    private static System.Collections.IEnumerator Road(Action<Vector2, bool> queue)
    {
        var run = new Run(Name);
        var steps = Steps(queue, run, GuideStep.Step15A);
        while (steps.MoveNext()) yield return steps.Current;
        if (run.Failure is { } failure) { ScriptRun.Fail(Name, failure); yield break; }
        Console.WriteLine($"Korvane: the camp's guide is played through to {Guide.CurrentGuideStep} (frame {Time.FrameCount}).");
        ScriptRun.Done(Name);
    }

    /// <summary>How a play of the camp's steps went: the script it plays for, and what stopped it, if anything did.</summary>
    public sealed class Run(string script)
    {
        public string Script { get; } = script;
        public string? Failure { get; set; }
    }

    /// <summary>
    /// The camp's guide from a new player's start played by pointer until the guide stands at <paramref name="until"/>
    /// or later; <see cref="Run.Failure"/> says why, if it could not get there.
    /// </summary>
    public static System.Collections.IEnumerator Steps(Action<Vector2, bool> queue, Run run, GuideStep until)
    {
        string script = run.Script;
        var start = Guide.CurrentGuideStep;
        if (start is GuideStep.StepNone || start >= GuideStep.Step15A)
        {
            run.Failure = $"the camp did not start in the opening guide (it stands at {start}); start from a fresh data folder.";
            yield break;
        }
        Console.WriteLine($"Korvane: playing '{script}' from {start} (frame {Time.FrameCount}).");
        var shot = new HashSet<GuideStep>();
        var sameAt = new Dictionary<string, int>();
        var named = new bool[1];
        var lastStep = start;
        float began = Time.UnscaledSeconds, stepSince = began, idleSince = began;
        if (ScriptShots.Take(Shot(start, "start"))) yield return null;
        while (Time.UnscaledSeconds - began < MaxSeconds)
        {
            var step = Guide.CurrentGuideStep;
            if (step >= until || step == GuideStep.StepNone) break;
            if (step != lastStep)
            {
                Console.WriteLine($"Korvane: the guide at {step} (frame {Time.FrameCount}).");
                lastStep = step;
                stepSince = Time.UnscaledSeconds;
            }
            if (Time.UnscaledSeconds - stepSince > StuckSeconds)
            {
                run.Failure = $"at {step} the guide asked for nothing this script can do ({Describe()}).";
                yield break;
            }
            if (Time.UnscaledSeconds - idleSince < LookSeconds || Game.Instance?._isLoadingLevel == true) { yield return null; continue; }
            if (NextAction(named) is not { } action) { yield return null; continue; }
            if (shot.Add(step) && ScriptShots.Take(Shot(step, action.What))) { yield return null; yield return null; }
            string key = step + ":" + action.What;
            sameAt[key] = sameAt.TryGetValue(key, out int n) ? n + 1 : 1;
            if (sameAt[key] > SameActionLimit)
            {
                if (ScriptShots.Take(Shot(step, "stuck"))) yield return null;
                run.Failure = $"at {step} '{action.What}' does nothing ({Describe()}).";
                yield break;
            }
            if (action.Fault is { } fault)
            {
                if (ScriptShots.Take(Shot(step, action.What))) yield return null;
                run.Failure = $"at {step} {fault}.";
                yield break;
            }
            action.Do(queue);
            float acted = Time.UnscaledSeconds;
            for (int i = 0; i < 30 || Time.UnscaledSeconds - acted < SettleSeconds; i++) yield return null;
            idleSince = Time.UnscaledSeconds;
        }
        var end = Guide.CurrentGuideStep;
        for (int i = 0; i < 60; i++) yield return null;
        if (ScriptShots.Take(Shot(end, "end"))) yield return null;
        if (end < until || end == GuideStep.StepNone)
            run.Failure = $"the guide stood at {end} when the script ran out of time ({Describe()}).";
    }

    private static string Shot(GuideStep step, string what) =>
        "guide-" + ((int)step).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "-" + step + "-" + what.Replace(' ', '-');

    private static string Describe() =>
        $"ui over the unlocked {(GuideMask.UnLockObjs.Count > 0 ? UiEventSystem.Raycast(World(GuideMask.UnLockObjs[^1].Position2D))?.Path ?? "none" : "-")}, blocker {GuideHud.Ensure()?.Blocker?.ActiveSelf}, selected {MasterObjectMover.Instance.ActiveObject?.BlueprintName ?? "none"}, unlocked {string.Join(";", GuideMask.UnLockObjs.ConvertAll(o => o.BlueprintName + "@" + World(o.Position2D) + " " + o.MatchState + " taps " + o.m_tapsLeft + (o.m_metaCell is { HasCell: true } m && (m.Anchor.Fogged || m.Anchor.isFog) ? " fogged" : "")))}, confirm {Game.TapConfirmSettingOn}, fps {Time.FrameCount / Math.Max(1f, Time.UnscaledSeconds):0}, mask {GuideMask.HasMaskNow}, finger {GuidePointers.FingerUp}, arrow {GuidePointers.ArrowUp}, popup {PopupManager.Instance?.AreAnyPopupsShowing}, goals {string.Join(", ", GoalManager.CurrentGoals.ConvertAll(g => g.LocalID + " " + g.BlueprintName + " x" + OpeningScripts.Objects(g.BlueprintName).Count + (g.Complete ? " done" : "")))}, buttons {string.Join(", ", Buttons().ConvertAll(b => b.Node.Name))}";

    /// <summary>What the script does next; one with a fault names what the guide got wrong, and nothing is done.</summary>
    private sealed record Action(string What, Action<Action<Vector2, bool>> Do)
    {
        public string? Fault { get; init; }
    }

    /// <summary>The buttons a player can see and press now.</summary>
    private static List<UiButton> Buttons()
    {
        var all = new List<UiButton>();
        Scenes.FindAll(all);
        all.RemoveAll(b => !b.IsActiveAndEnabled || !b.IsEnabled);
        return all;
    }

    private static UiButton? Named(List<UiButton> buttons, string name) => buttons.Find(b => b.Node.Name == name);

    private static bool TipShown() => Vitr_TomeTipDialog.Hud is { IsShowing: true } || Vitr_TomeTipDialog.World is { IsShowing: true };

    /// <summary>What a player does next at the guide's prompting, or nothing while it asks for nothing.</summary>
    private static Action? NextAction(bool[] named)
    {
        var step = Guide.CurrentGuideStep;
        if (TipShown()) return new Action("tip", q => PointerScripts.Click(q, new Vector2(Screen.Width / 2f, Screen.Height / 2f)));
        var buttons = Buttons();
        // A chest's popup: the button that opens it.
        if (Named(buttons, "TreasureChestItem") is not null && Named(buttons, "OkButton") is { } ok) return Press("open chest", ok);
        if (PopupManager.Instance is { AreAnyPopupsShowing: true })
        {
            // The naming popup: a name from the dice first, then the save button.
            if (Named(buttons, "RandomName") is not null)
            {
                buttons.RemoveAll(b => b.Node.Name == (named[0] ? "RandomName" : "SaveButton"));
                named[0] = true;
            }
            // The shop: its daily treasure at the shop step, and then the way out.
            if (step == GuideStep.Step14 && Named(buttons, "DailyTreasure") is { } treasure) return Press("daily treasure", treasure);
            foreach (var name in PopupButtons)
                if (Named(buttons, name) is { } b) return Press(name, b);
            return null;
        }
        if (GuideMask.UiMaskOver is { } raised && raised.GetComponent<UiButton>() is { IsActiveAndEnabled: true })
            return new Action("hud " + raised.Name, q => PointerScripts.Click(q, ScreenPointOf(raised)));
        if (GuidePointers.FingerUp && !GuidePointers.FingerHeldBack)
        {
            // A merge that has begun plays out before the finger is looked at again (it stays up until the step moves on).
            if (GuideMask.UnLockObjs.Exists(o => !o.IsDestroyed && Busy(o.MatchState))) return null;
            // What a player does: press where the fingertip starts and let go where it ends.
            var from = GuidePointers.FingerFrom;
            var to = GuidePointers.FingerTo;
            var moved = InputManager.ObjectPicker?.Invoke(World(from)) as DrawnObject;
            // A player sees where the finger starts and ends; a finger out of the view is the guide's fault, not a drag to make.
            if (!InView(World(from)) || !InView(World(to)))
                return new Action("out of view", _ => { }) { Fault = $"the finger runs from {World(from)} to {World(to)}, out of the {Screen.Width}x{Screen.Height} view" };
            return new Action("drag", q =>
            {
                Console.WriteLine($"Korvane: the guide's script drags {moved?.BlueprintName ?? "what lies under the fingertip"} from {World(from)} to {World(to)} (screen {Screen.Width}x{Screen.Height}).");
                Drag(q, World(from), World(to));
            });
        }
        // A tapped object's panel: its harvest button does what the arrow asked.
        if (buttons.Find(b => b.Node.Name is "Harvest" or "OnlyHarvest") is { } harvest) return Press("harvest", harvest);
        if (GuidePointers.ArrowUp && GuideMask.UnLockObjs.FindLast(o => !o.IsDestroyed) is { } target)
            return new Action("tap " + target.BlueprintName, q => Tap(q, World(target.Position2D)));
        if (step == GuideStep.Step15A && TaskMerge() is { } merge) return merge;
        if (step is GuideStep.Step5A or GuideStep.Step5D && GuideMask.HasMaskNow && Board.Instance?.FogMap is { } fog
            && Enum.TryParse<FogGroupID>(step == GuideStep.Step5A ? GuideLayout.Current.Step5AFogArea : GuideLayout.Current.Step5DFogArea, out var group)
            && fog.FogAreas.TryGetValue(group, out var area) && area.View?.Root is { } label)
            return new Action("fog " + group, q => PointerScripts.Click(q, ScreenPointOf(label)));
        return null;
    }

    /// <summary>
    /// After the forced steps the guide waits for the next new task: a player plays the open merge task, three of its
    /// kind together (a third one dragged onto a touching pair in the camp, beside it elsewhere), and the next task's popup comes.
    /// </summary>
    private static Action? TaskMerge()
    {
        if (Board.Instance is not { } board) return null;
        var drops = new List<Action>();
        foreach (var goal in GoalManager.CurrentGoals)
        {
            if (goal.Complete || string.IsNullOrEmpty(goal.BlueprintName)) continue;
            var same = OpeningScripts.Objects(goal.BlueprintName);
            same.RemoveAll(o => o.m_metaCell is not { HasCell: true } m || m.Anchor.Fogged || m.Anchor.isFog);
            if (same.Count < 3) continue;
            foreach (var p in same)
                foreach (var q in same)
                {
                    var (pc, qc) = (p.m_metaCell!.Anchor, q.m_metaCell!.Anchor);
                    if (p == q || Math.Abs(pc.XIndex - qc.XIndex) + Math.Abs(pc.YIndex - qc.YIndex) != 1) continue;
                    // In the camp a merge needs the dropped one to land on one of the pair; a drop that did not take
                    // is tried with another pair and third the next time.
                    if (Game.CampMergeRequiresOverlapToInitiate && Game.InAHomeArea)
                    {
                        // The drop goes onto the one of the pair a player can see (the other order of the pair is tried too).
                        if (!Reachable(p) && Reachable(q)) continue;
                        foreach (var other in same)
                        {
                            if (other == p || other == q || Covered(other) || !Reachable(other)) continue;
                            var onto = Board.MapGridToWorld(pc.XIndex + 0.5f, pc.YIndex + 0.5f);
                            var mover = other;
                            drops.Add(new Action("task merge " + goal.BlueprintName, q2 => DragOnto(q2, mover, onto)));
                        }
                        continue;
                    }
                    var third = same.Find(o => o != p && o != q);
                    // A creature resting on the third one would be picked up instead.
                    if (third is null || Covered(third) || !Reachable(third)) continue;
                    foreach (var (dx, dy) in Sides)
                    {
                        var beside = board.GetMetaCell(pc.XIndex + dx, pc.YIndex + dy, 1, 1, OOBErrorTypeID.SuppressErrors);
                        // A drop makes the merge: the third is moved even where the three already touch.
                        if (beside is not { HasCell: true } || beside.Anchor.Fogged || beside.Anchor.isFog || beside.Anchor == qc || beside.Anchor == third.m_metaCell!.Anchor
                            || !beside.Anchor.CanBeOccupiedBy(third)) continue;
                        var to = Board.MapGridToWorld(beside.Anchor.XIndex + 0.5f, beside.Anchor.YIndex + 0.5f);
                        return new Action("task merge " + goal.BlueprintName, q2 => DragOnto(q2, third, to));
                    }
                }
            if (drops.Count > 0) return drops[mergeTries++ % drops.Count];
            // No touching pair yet: one is put beside another first. One that no press reaches (a creature resting on
            // it, or a bubble or label standing in the world over it, which moves with it when the camp is panned) is
            // paired where it lies while two others can be moved: one is brought beside it and the other dropped onto
            // that one, as a player merges onto the part they can see.
            var usable = same.FindAll(o => !Covered(o) && Reachable(o));
            var byReach = same.FindAll(o => !usable.Contains(o));
            if (byReach.Count > 0 && usable.Count < 2) byReach.Clear();
            byReach.AddRange(usable);
            foreach (var p in byReach)
                foreach (var (dx, dy) in Sides)
                {
                    var pc = p.m_metaCell!.Anchor;
                    var beside = board.GetMetaCell(pc.XIndex + dx, pc.YIndex + dy, 1, 1, OOBErrorTypeID.SuppressErrors);
                    var mover = usable.Find(o => o != p && !Touch(o, p));
                    if (mover is null || beside is not { HasCell: true } || beside.Anchor.Fogged || beside.Anchor.isFog || beside.Anchor.Occupant is not null
                        || !beside.Anchor.CanBeOccupiedBy(mover)) continue;
                    var to = Board.MapGridToWorld(beside.Anchor.XIndex + 0.5f, beside.Anchor.YIndex + 0.5f);
                    // A drag let go over the HUD would end on it (the storage strip takes what is dropped there).
                    if (!OpenForDrop(World(to))) continue;
                    return new Action("pair up " + goal.BlueprintName, q2 => DragOnto(q2, mover, to));
                }
            // One of them lies under the HUD or out of the view: a player pans the camp to bring it out. Under
            // something that moves with the camp a pan cannot help; with nothing to move, the player gets another of
            // the kind (the task's source) or waits for the creature to walk on.
            if (same.Exists(PanUncovers) && PanToward(same) is { } pan) return pan;
        }
        return null;
    }

    /// <summary>Where the task's objects and its source stand, and what a press on each would reach.</summary>
    private static string TaskState(Goal goal)
    {
        var parts = new List<string>();
        foreach (var o in OpeningScripts.Objects(goal.BlueprintName))
        {
            var at = World(OpeningScripts.RootOf(o));
            parts.Add($"{o.BlueprintName} cell {(o.m_metaCell is { HasCell: true } m ? m.Anchor.XIndex + "," + m.Anchor.YIndex + (m.Anchor.Fogged || m.Anchor.isFog ? " fogged" : "") : "none")} screen {at} {o.MatchState} covered {Covered(o)} reachable {Reachable(o)} ui {UiEventSystem.Raycast(at)?.Path ?? "none"}");
        }
        if (goal.AlternativeTarget.Length > 0)
            foreach (var src in OpeningScripts.Objects(goal.AlternativeTarget))
            {
                var at = World(src.Position2D);
                parts.Add($"source {src.BlueprintName} screen {at} taps {src.m_tapsLeft} {src.MatchState} ui {UiEventSystem.Raycast(at)?.Path ?? "none"} picks {(InputManager.ObjectPicker?.Invoke(at) as DrawnObject)?.BlueprintName ?? "none"}");
            }
        return string.Join("; ", parts);
    }

    private static readonly (int, int)[] Sides = [(1, 0), (-1, 0), (0, 1), (0, -1)];
    private static int mergeTries;

    /// <summary>Whether a screen point is in the view, a tenth of its height in from every edge.</summary>
    private static bool InView(Vector2 p)
    {
        float m = Screen.Height / 10f;
        return p.X >= m && p.X <= Screen.Width - m && p.Y >= m && p.Y <= Screen.Height - m;
    }

    /// <summary>An object on its way somewhere: carried, landing, merging or going.</summary>
    private static bool Busy(MatchStateID state) => state is MatchStateID.BeingCarried or MatchStateID.SwoopingToCell or MatchStateID.MoveToCell
        or MatchStateID.SwoopingToOffGridLocation or MatchStateID.ReservedForMatch or MatchStateID.ReservedForMatchRecheck
        or MatchStateID.Matching or MatchStateID.FlyingToUI or MatchStateID.Dying;

    /// <summary>Whether a press can reach the object somewhere on its cell (see <see cref="GrabPoint"/>).</summary>
    private static bool Reachable(DrawnObject o) => GrabPoint(o) is not null;

    /// <summary>Points of a cell, from its centre out, where a player may press it (grid fractions).</summary>
    private static readonly (float X, float Y)[] CellSpots = [(0.5f, 0.5f), (0.3f, 0.3f), (0.7f, 0.7f), (0.3f, 0.7f), (0.7f, 0.3f), (0.5f, 0.2f), (0.2f, 0.5f), (0.5f, 0.8f), (0.8f, 0.5f)];

    /// <summary>
    /// Where on the screen a press takes the object, as a player presses the part of it they can see: a point of its
    /// cell on the screen, with no blocking widget over it (an area's label in the world, the HUD, an info panel) and
    /// where the board picks this very object (not a creature walking over it); none when no such point is left.
    /// </summary>
    internal static Vector2? GrabPoint(DrawnObject o)
    {
        if (o.IsDestroyed) return null;
        var cell = o.m_metaCell is { HasCell: true } m ? m.Anchor : null;
        var root = World(OpeningScripts.RootOf(o));
        if (cell is null) return PressReaches(root, o) ? root : null;
        foreach (var (fx, fy) in CellSpots)
        {
            var at = World(Board.MapGridToWorld(cell.XIndex + fx, cell.YIndex + fy));
            if (PressReaches(at, o)) return at;
        }
        return null;
    }

    /// <summary>
    /// A drag on empty ground that pans the camp so the middle of <paramref name="kind"/> (all the task's objects)
    /// comes to the middle of the view, a label's size off it on later tries (a label standing there covers one of
    /// them); none when no spot of open ground is free to start it on.
    /// </summary>
    private static Action? PanToward(List<DrawnObject> kind)
    {
        var centre = Vector2.Zero;
        foreach (var o in kind) centre += World(OpeningScripts.RootOf(o));
        centre /= Math.Max(1, kind.Count);
        var label = World(FogLabelView.WorldSize) - World(Vector2.Zero);
        var nudge = PanNudges[panTries++ % PanNudges.Length];
        var middle = new Vector2(Screen.Width / 2f, Screen.Height / 2f) + new Vector2(nudge.X * MathF.Abs(label.X), nudge.Y * MathF.Abs(label.Y));
        var move = middle - centre;
        if (move.Length() < 30) return null;
        for (int row = 1; row <= 4; row++)
            for (int col = 1; col <= 5; col++)
            {
                var from = new Vector2(Screen.Width * col / 6f, Screen.Height * row / 5f);
                if (!GroundFree(from)) continue;
                // The whole drag stays inside the window, shortened where it would leave it.
                var to = from + move;
                float fit = 1f;
                if (to.X < 20) fit = Math.Min(fit, (from.X - 20) / Math.Max(1f, from.X - to.X));
                if (to.X > Screen.Width - 20) fit = Math.Min(fit, (Screen.Width - 20 - from.X) / Math.Max(1f, to.X - from.X));
                if (to.Y < 20) fit = Math.Min(fit, (from.Y - 20) / Math.Max(1f, from.Y - to.Y));
                if (to.Y > Screen.Height - 20) fit = Math.Min(fit, (Screen.Height - 20 - from.Y) / Math.Max(1f, to.Y - from.Y));
                if (fit < 0.25f) continue;
                to = from + move * fit;
                string what = kind[0].BlueprintName;
                return new Action("pan to " + what, q =>
                {
                    Console.WriteLine($"Korvane: the guide's script pans the camp from {from} to {to} to bring the {kind.Count} {what} (around {centre}) out from under the labels.");
                    Drag(q, from, to);
                });
            }
        return null;
    }

    /// <summary>Where a pan puts the task's objects, in label sizes from the middle of the view, try after try.</summary>
    private static readonly Vector2[] PanNudges = [new(0, 0), new(0, -1.2f), new(0, 1.2f), new(-0.6f, 0), new(0.6f, 0), new(0.6f, -1.2f), new(-0.6f, -1.2f)];
    private static int panTries;

    /// <summary>Whether a press at a screen point lands on open ground: no widget and no object under it.</summary>
    private static bool GroundFree(Vector2 at) =>
        UiEventSystem.RaycastAll(at, reachHits) == 0 && InputManager.ObjectPicker?.Invoke(at) is null;

    private static bool Touch(DrawnObject a, DrawnObject b)
    {
        var (ac, bc) = (a.m_metaCell!.Anchor, b.m_metaCell!.Anchor);
        return Math.Abs(ac.XIndex - bc.XIndex) + Math.Abs(ac.YIndex - bc.YIndex) == 1;
    }

    /// <summary>
    /// Whether panning the camp can bring a press to the object: no press reaches it now, and the middle of its cell
    /// lies out of the view or under the HUD (which stays put while the camp moves), not under a creature or a
    /// bubble or label that stands in the camp's world.
    /// </summary>
    private static bool PanUncovers(DrawnObject o)
    {
        if (Covered(o) || Reachable(o) || o.m_metaCell is not { HasCell: true } m) return false;
        var at = World(Board.MapGridToWorld(m.Anchor.XIndex + 0.5f, m.Anchor.YIndex + 0.5f));
        if (!InView(at)) return true;
        if (UiEventSystem.RaycastAll(at, reachHits) == 0) return false;
        foreach (var hit in reachHits)
            if (hit.BlocksPointer) return !InWorld(hit.Node);
        return false;
    }

    private static bool InWorld(SceneNode? n)
    {
        var root = Board.Instance?.InWorldUIRoot;
        while (n is not null && n != root) n = n.Parent;
        return n is not null;
    }

    /// <summary>
    /// Whether a drag may end at a screen point: inside the view and over nothing of the HUD (a bubble or label that
    /// stands in the camp's world lets a dragged object through to its cell).
    /// </summary>
    private static bool OpenForDrop(Vector2 at)
    {
        if (!InView(at)) return false;
        if (UiEventSystem.RaycastAll(at, reachHits) == 0) return true;
        foreach (var hit in reachHits)
            if (hit.BlocksPointer && !InWorld(hit.Node)) return false;
        return true;
    }

    private static bool PressReaches(Vector2 at, DrawnObject o)
    {
        // A margin off the window's edges, where the camera's edge scroll and the HUD's frame lie.
        if (at.X < 8 || at.Y < 8 || at.X > Screen.Width - 8 || at.Y > Screen.Height - 8) return false;
        if (UiEventSystem.RaycastAll(at, reachHits) > 0 && reachHits[0].BlocksPointer) return false;
        return InputManager.ObjectPicker?.Invoke(at) is not { } picked || picked == o;
    }

    private static readonly List<UiHit> reachHits = new();

    private static bool Covered(DrawnObject o)
    {
        foreach (var list in DrawnObject.DrawnObjectLists.Values)
            foreach (var other in list)
                if (other != o && other.IsAMonster && !other.IsDestroyed && Vector2.Distance(other.Position2D, o.Position2D) < 0.6f) return true;
        return false;
    }

    /// <summary>
    /// The open main task played as a new player plays it at the hand-over: where its kind is short of a merge, the
    /// source its find button leads to (the task's other target, a tap source on the board) is tapped for more, and
    /// three of the kind are merged. <see cref="Run.Failure"/> says why, if the task could not be finished.
    /// </summary>
    public static System.Collections.IEnumerator PlayOpenTask(Action<Vector2, bool> queue, Run run, Goal goal)
    {
        int covered = 0;
        for (int i = 0; i < 60 && !goal.Complete; i++)
        {
            // New ones fly to their cells first: a player moves them once they have landed.
            for (int f = 0; f < 120 && OpeningScripts.Objects(goal.BlueprintName).Exists(o => o.MatchState == MatchStateID.SwoopingToCell); f++) yield return null;
            var buttons = Buttons();
            Action? action = buttons.Find(b => b.Node.Name is "Harvest" or "OnlyHarvest") is { } harvest ? Press("harvest", harvest) : TaskMerge();
            if (action is null && goal.AlternativeTarget.Length > 0
                && OpeningScripts.Objects(goal.AlternativeTarget).Find(o => o.m_metaCell is { HasCell: true } m && !m.Anchor.Fogged && !m.Anchor.isFog) is { } source)
            {
                // Off the screen the task's find button takes the player there, as it does for a player.
                var at = World(source.Position2D);
                if (at.X < 0 || at.Y < 0 || at.X > Screen.Width || at.Y > Screen.Height)
                {
                    Console.WriteLine($"Korvane: {run.Script}: the task {goal.LocalID}'s find goes to the {source.BlueprintName} (frame {Time.FrameCount}).");
                    TaskFindManager.Instance.Find(goal, true, null);
                    for (int f = 0; f < 90; f++) yield return null;
                    continue;
                }
                // An empty source gives nothing until it recharges: the player waits for its next tap.
                if (!source.HasTapsAvailable)
                {
                    Console.WriteLine($"Korvane: {run.Script}: the {source.BlueprintName} is empty; waiting for it to recharge (frame {Time.FrameCount}).");
                    float since = Time.UnscaledSeconds;
                    while (!source.IsDestroyed && !source.HasTapsAvailable && Time.UnscaledSeconds - since < RechargeWaitSeconds) yield return null;
                    if (!source.HasTapsAvailable) break;
                    continue;
                }
                // A creature standing on the source, or a panel over it, would take the tap: the player waits for
                // a spot of it to be free.
                if (GrabPoint(source) is not { } spot)
                {
                    // Still covered after a while (it lies under the HUD at the screen's edge): the task's find button
                    // brings it into the open, as a player would use it.
                    if (++covered % 3 == 0)
                    {
                        Console.WriteLine($"Korvane: {run.Script}: the {source.BlueprintName} stays covered at {at}; the task {goal.LocalID}'s find brings it into view (frame {Time.FrameCount}).");
                        TaskFindManager.Instance.Find(goal, true, null);
                        for (int f = 0; f < 90; f++) yield return null;
                        continue;
                    }
                    for (int f = 0; f < 60; f++) yield return null;
                    continue;
                }
                action = new Action("tap " + source.BlueprintName, q => Tap(q, spot));
            }
            if (action is null) break;
            Console.WriteLine($"Korvane: {run.Script}: for the task {goal.LocalID}: {action.What} ({goal.BlueprintName} x{OpeningScripts.Objects(goal.BlueprintName).Count}, frame {Time.FrameCount}).");
            action.Do(queue);
            float acted = Time.UnscaledSeconds;
            for (int f = 0; f < 30 || Time.UnscaledSeconds - acted < SettleSeconds; f++) yield return null;
        }
        if (!goal.Complete) run.Failure = $"the open task {goal.LocalID} could not be played ({Describe()}; {TaskState(goal)}).";
    }

    /// <summary>
    /// The object taken where a press reaches it and let go so that its root comes to <paramref name="world"/> (it
    /// keeps its offset from the pointer while it is carried).
    /// </summary>
    private static void DragOnto(Action<Vector2, bool> queue, DrawnObject o, Vector2 world)
    {
        var root = World(OpeningScripts.RootOf(o));
        var from = GrabPoint(o) ?? root;
        Console.WriteLine($"Korvane: the guide's script drags {o.BlueprintName} from {from} to {World(world) + from - root}.");
        Drag(queue, from, World(world) + from - root);
    }

    /// <summary>Press, fourteen moves, and the release where the drag ends (the pointer rests there: off the HUD).</summary>
    private static void Drag(Action<Vector2, bool> queue, Vector2 from, Vector2 to)
    {
        for (int i = 0; i < 4; i++) queue(from, false);
        queue(from, true);
        const int moves = 14;
        for (int i = 1; i <= moves; i++) queue(Vector2.Lerp(from, to, i / (float)moves), true);
        queue(to, true);
        queue(to, false);
        queue(to, false);
    }

    /// <summary>
    /// A tap on the board: the pointer rests on the spot for a few frames first (a window takes the new position a
    /// frame or two late, and a press that starts elsewhere is a drag), then a short press.
    /// </summary>
    private static void Tap(Action<Vector2, bool> queue, Vector2 at)
    {
        for (int i = 0; i < 4; i++) queue(at, false);
        queue(at, true);
        queue(at, true);
        queue(at, false);
        queue(at, false);
    }

    private static Action Press(string what, UiButton b) => new(what, q => PointerScripts.Click(q, ScreenPointOf(b.Node)));

    private static Vector2 World(Vector2 world)
    {
        var s = (Camera.Main ?? CameraManager.Camera)!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Where a node is on the screen, through the camera that draws its layer.</summary>
    private static Vector2 ScreenPointOf(SceneNode n)
    {
        Vector3 world = n.Position;
        if (n.GetComponent<Collider2D>() is { } col) { var b = col.Bounds; world = new Vector3(b.Center, n.Position.Z); }
        else if (n.GetComponent<Renderer>() is { } r) world = r.Bounds.Center;
        Camera? cam = null;
        foreach (var c in Camera.All) if ((c.CullingMask & (1 << n.Layer)) != 0) cam = c;
        if (cam is null) return WorldMapScreen.ScreenPointOf(n);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
