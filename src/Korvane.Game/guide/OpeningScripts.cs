using System.Numerics;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>
/// The camp's scripts of the opening guide, from the flight over the camp to the wait for the next new task. Each
/// one puts up its tip, mask and pointer and returns; the rest happens in the callbacks. A script whose objects are
/// missing says so once and leaves the step waiting for its next resume.
/// </summary>
public static class OpeningScripts
{
    /// <summary>Text N of the guide's notes.</summary>
    public static string Text(int n) => "Script/Guide_Mayor_Note_Descript_" + GuideManager.Number(n);

    private static readonly HashSet<GuideStep> reported = new();

    private static GuideManager Guide => GuideManager.Instance;
    private static IGuideView View => GuideManager.View;
    private static GuideLayout L => GuideLayout.Current;

    /// <summary>Puts the camp's scripts into the step table.</summary>
    public static void Install()
    {
        var s = GuideManager.Scripts;
        s[(int)GuideStep.Step1] = Step1;
        s[(int)GuideStep.Step2] = _ => Step2();
        s[(int)GuideStep.Step3] = Step3;
        s[(int)GuideStep.Step4] = _ => Step4();
        s[(int)GuideStep.Step5] = _ => Step5();
        s[(int)GuideStep.Step5A] = _ => Step5A();
        s[(int)GuideStep.Step5B] = _ => Step5B();
        s[(int)GuideStep.Step5C] = Step5C;
        s[(int)GuideStep.Step5D] = Step5D;
        s[(int)GuideStep.Step5E] = Step5E;
        s[(int)GuideStep.Step5F] = _ => Step5F();
        s[(int)GuideStep.Step6] = _ => Step6();
        s[(int)GuideStep.Step7] = _ => Step7();
        s[(int)GuideStep.Step8] = _ => Step8();
        s[(int)GuideStep.Step9] = Step9;
        s[(int)GuideStep.Step10] = _ => Step10();
        s[(int)GuideStep.Step11] = Step11;
        s[(int)GuideStep.Step12] = _ => Step12();
        s[(int)GuideStep.Step14] = _ => Step14();
        s[(int)GuideStep.Step13] = _ => Step13();
        s[(int)GuideStep.Step14A] = _ => Step14A();
        s[(int)GuideStep.Step15] = _ => Step15();
        // The first harvest's life essence has landed: the healing step points at it.
        Monster.GuideHarvestTaken = static _ =>
        {
            if (Guide.CurrentGuideStep == GuideStep.Step9) Guide.DoGuideStep(GuideStep.Step9, true);
        };
        DrawnObject.TapBehaviorActivated -= GuidedTap;
        DrawnObject.TapBehaviorActivated += GuidedTap;
    }

    internal static void ResetForTests()
    {
        reported.Clear();
        waitingForLife = false;
    }

    // ------------------------------------------------------------------ the objects the scripts name

    /// <summary>The objects of a kind in the order they were added to the board.</summary>
    public static List<DrawnObject> Objects(string blueprint)
    {
        var into = new List<DrawnObject>();
        foreach (var (def, list) in DrawnObject.DrawnObjectLists)
        {
            if (!string.Equals(def.BlueprintName, blueprint, StringComparison.Ordinal)) continue;
            foreach (var o in list) if (o is { IsDestroyed: false }) into.Add(o);
            break;
        }
        return into;
    }

    /// <summary>The objects of a kind, when there are at least <paramref name="count"/>; else the step is reported once and waits.</summary>
    private static List<DrawnObject>? Need(GuideStep step, string blueprint, int count)
    {
        var list = Objects(blueprint);
        if (list.Count >= count) return list;
        Missing(step, "needs " + GuideManager.Number(count) + " of " + blueprint + " on the board and finds " + GuideManager.Number(list.Count));
        return null;
    }

    private static void Missing(GuideStep step, string what)
    {
        if (reported.Add(step)) View.Report("The guide step " + step + " " + what + "; it waits.");
    }

    public static Vector2 RootOf(DrawnObject o) => o.Root is { } r ? new Vector2(r.Position.X, r.Position.Y) : Vector2.Zero;

    /// <summary>
    /// Where the finger's tip presses an object: the middle of its footprint on the board, so that a press where the
    /// tip is picks the object up and a drop where it ends lands on the target's cell (off the board, its root).
    /// </summary>
    public static Vector2 FingerOn(DrawnObject o) => o.m_metaCell is { HasCell: true } mc ? mc.Center : RootOf(o);

    /// <summary>
    /// Where the arrow's point rests on an object it points at from the side given by the angle: on the object's
    /// picture, toward the side the arrow comes from, and inside its footprint, so the picture stays in view under the
    /// arrow and a press at the point is a press on the object. An object without a picture or a cell: its root.
    /// </summary>
    public static Vector2 ArrowPointOn(DrawnObject o, float angle)
    {
        var back = -GuidePointers.Direction(angle);
        if (o.m_metaCell is not { HasCell: true } mc) return RootOf(o);
        var centre = mc.Center;
        // The footprint's diamond: its half width and half height on the screen.
        var corner = Board.MapGridToWorld(mc.m_xCellIndexLowerLeft + mc.m_widthInCells, mc.m_yCellIndexLowerLeft + mc.m_heightInCells) - centre;
        var across = Board.MapGridToWorld(mc.m_xCellIndexLowerLeft + mc.m_widthInCells, mc.m_yCellIndexLowerLeft) - centre;
        float halfW = MathF.Abs(across.X), halfH = MathF.Abs(corner.Y);
        var p = centre;
        if (o.Renderer is { } r)
        {
            var b = r.Bounds;
            var half = new Vector2(b.Extents.X, b.Extents.Y);
            p = new Vector2(b.Center.X, b.Center.Y) + back * (0.6f * MathF.Abs(Vector2.Dot(half, new Vector2(MathF.Abs(back.X), MathF.Abs(back.Y)))));
        }
        // Well inside the diamond: the sum of the offsets as shares of its half sizes stays within 0.55.
        var d = p - centre;
        float share = (halfW > 0 ? MathF.Abs(d.X) / halfW : 0) + (halfH > 0 ? MathF.Abs(d.Y) / halfH : 0);
        if (share > InsideShare) d *= InsideShare / share;
        return centre + d;
    }

    private const float InsideShare = 0.55f;

    /// <summary>
    /// The arrow over an object: it slides <paramref name="travel"/> world units along its direction and stops with
    /// its point on the object (<see cref="ArrowPointOn"/>).
    /// </summary>
    public static void ArrowAt(DrawnObject o, float angle, float travel)
    {
        var back = -GuidePointers.Direction(angle);
        var to = ArrowPointOn(o, angle) + back * GuidePointerView.ArrowTipDistance;
        View.ShowArrow(to + back * travel, to, angle);
    }

    /// <summary>
    /// The guided merge's objects may all be dragged, the one the finger starts from first: the step is gated by their
    /// kind, so any of them dropped where it merges does what the finger shows (elsewhere it goes back and shakes).
    /// Those standing under fog or on dead land stay put.
    /// </summary>
    private static void UnlockDragAll(List<DrawnObject> objects, DrawnObject? first = null)
    {
        var v = View;
        v.UnlockDrag(first ?? objects[0]);
        foreach (var o in objects)
            if (!o.Dead && !(o.m_metaCell is { HasCell: true } mc && (mc.Anchor.Dead || mc.Anchor.Fogged || mc.Anchor.isFog))) v.UnlockDrag(o);
    }

    /// <summary>Cells at offsets from the lower-left cell of an object's footprint.</summary>
    public static List<Vector2> Holes(DrawnObject from, ReadOnlySpan<(int X, int Y)> offsets)
    {
        var cells = new List<Vector2>(offsets.Length);
        if (from.m_metaCell is not { HasCell: true } mc) return cells;
        foreach (var (x, y) in offsets) cells.Add(new Vector2(mc.m_xCellIndexLowerLeft + x, mc.m_yCellIndexLowerLeft + y));
        return cells;
    }

    /// <summary>The offsets of columns in rows (each column with each row).</summary>
    private static (int, int)[] Grid(int[] columns, int[] rows)
    {
        var into = new (int, int)[columns.Length * rows.Length];
        int i = 0;
        foreach (var r in rows) foreach (var c in columns) into[i++] = (c, r);
        return into;
    }

    // ------------------------------------------------------------------ the scripts

    private static void Step1(bool _)
    {
        var v = View;
        v.ShowBlocker(true);
        v.CameraFlight(L.Step1Start, L.Step1End, L.Step1StartSize, L.Step1EndSize, () =>
        {
            if (Guide.CurrentGuideStep != GuideStep.Step1) return;
            Guide.DoNextGuide();
            View.ShowBlocker(false);
        });
    }

    private static void Step2()
    {
        if (Need(GuideStep.Step2, GuideManager.Step2MonsterBlueprintName, 2) is not { } o) return;
        var v = View;
        v.ShowHeadline(Text(20), Text(1), true);
        v.HideRecoverButton();
        v.SetBoardMask(o, Holes(o[0], [(1, 0), (0, 1), (0, 2)]));
        v.ShowFinger(FingerOn(o[0]), FingerOn(o[1]));
        UnlockDragAll(o);
    }

    private static void Step3(bool resume)
    {
        if (resume) View.CameraSwoop(L.Step3Swoop, Step3Action);
        else View.ShowCreatureIntro(GuideManager.Step2MonsterMatchOverName, Step3Action);
    }

    private static void Step3Action()
    {
        var v = View;
        v.ShowBlocker(false);
        v.ShowTomeTip("Guide_New_Arrival_2", () => Guide.DoNextGuide());
        v.ShowBlocker(true);
    }

    private static void Step4()
    {
        View.ShowNamingPopup(() =>
        {
            Guide.DoNextGuide();
            View.HideNamingPopup();
            View.ApplyHudReveal();
        });
    }

    private static void Step5()
    {
        View.ShowTomeTip("GuideFT_New_Arrival_1", () => { View.ShowBlocker(false); Guide.DoNextGuide(); });
        View.ShowBlocker(true);
    }

    private static void Step5A()
    {
        var v = View;
        v.ShowHeadline(Text(65), Text(66), true);
        v.HideRecoverButton();
        if (!v.MaskFogArea(L.Step5AFogArea, 0.2f, false)) Missing(GuideStep.Step5A, "finds no fog area " + L.Step5AFogArea);
    }

    private static void Step5B()
    {
        if (Need(GuideStep.Step5B, GuideManager.Step5BNestName, 1) is not { } nests) return;
        var nest = nests[^1];
        // The fog area's swoop leaves the nest near the top of the screen, under the headline's band: the camera glides
        // to it first, and the mask and arrow go up where it then stands.
        View.CameraGlide(nest, () =>
        {
            if (Guide.CurrentGuideStep != GuideStep.Step5B || nest.IsDestroyed) return;
            var v = View;
            v.ShowHeadline(Text(67), Text(68), true);
            v.HideRecoverButton();
            v.SetBoardMask([nest], Holes(nest, [(-1, 0), (1, 0), (0, -1), (-1, -1), (1, -1)]));
            ArrowAt(nest, 0, 1);
            v.UnlockTap(nest);
        });
    }

    private static void Step5C(bool resume)
    {
        var v = View;
        if (!resume) { v.CloseBoardMask(); v.HideArrowAndFinger(); v.CloseHeadlineTip(); }
        if (Need(GuideStep.Step5C, GuideManager.Step5CMonsterBlueprintName, 2) is not { } o) return;
        var holes = Holes(o[0], [(0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (2, 1)]);
        v.CameraGlide(o[1], () =>
        {
            if (Guide.CurrentGuideStep != GuideStep.Step5C) return;
            View.SetBoardMask(null, holes);
            View.ShowHeadline(Text(69), null, true);
            View.HideRecoverButton();
            View.ShowFinger(FingerOn(o[0]), FingerOn(o[1]));
            // The nest's last egg may have landed during the glide.
            UnlockDragAll(Objects(GuideManager.Step5CMonsterBlueprintName), o[0]);
        });
    }

    private static void Step5D(bool resume)
    {
        if (resume) View.CameraSwoop(L.Step5DSwoop, Step5DAction);
        else View.ShowCreatureIntro(GuideManager.Step5CMonsterMatchOverName, Step5DAction);
    }

    private static void Step5DAction()
    {
        View.ShowTomeTip("GuideFT_New_Arrival_2", () =>
        {
            View.ShowBlocker(false);
            if (!View.MaskFogArea(L.Step5DFogArea, 1.5f, true)) Missing(GuideStep.Step5D, "finds no fog area " + L.Step5DFogArea);
        });
        View.ShowBlocker(true);
    }

    private static void Step5E(bool resume)
    {
        if (resume && Objects(GuideManager.Step5EBlueprintName).Count == 0)
        {
            Guide.CurrentGuideStep = GuideStep.Step5F;
            Guide.DoGuideStep(GuideStep.Step5F, false);
            return;
        }
        View.ShowTomeTip("GuideFT_New_Arrival_3", SkeletonPointer);
        View.ShowBlocker(true);
    }

    private static void SkeletonPointer()
    {
        View.ShowBlocker(false);
        if (Need(GuideStep.Step5E, GuideManager.Step5EBlueprintName, 1) is not { } all) return;
        var skeleton = all[^1];
        // The camera stands where the fog's swoop left it, or after a reload wherever the camp opened: it glides to
        // the skeleton first, so what the arrow points at is in view.
        View.CameraGlide(skeleton, () =>
        {
            if (Guide.CurrentGuideStep != GuideStep.Step5E || skeleton.IsDestroyed) return;
            var v = View;
            v.SetBoardMask([skeleton], Holes(skeleton, Grid([0, -1, -2, -3, -4], [0, 1, 2])[1..]));
            ArrowAt(skeleton, 0, 1);
            v.ShowHeadline(null, Text(75), true);
            v.UnlockTap(skeleton);
        });
    }

    private static void Step5F()
    {
        if (Need(GuideStep.Step5F, GuideManager.Step5FBlueprintName, 2) is not { } o) return;
        var v = View;
        v.SetBoardMask(o, Holes(o[0], [(-1, 0), (-2, 0), (-3, 0), (0, 1), (-1, 1), (-2, 1), (-3, 1), (0, -1), (-1, -1), (-2, -1), (-3, -1), (1, -1)]));
        v.ShowFinger(FingerOn(o[0]), FingerOn(o[1]));
        v.ShowHeadline(null, Text(76), false);
        UnlockDragAll(o);
    }

    private static void Step6()
    {
        if (Need(GuideStep.Step6, GuideManager.Step6MonsterBlueprintName, 3) is not { } o) return;
        var v = View;
        v.SetBoardMask(o, Holes(o[0], [(-3, 0), (-4, 0), (0, 1), (-1, 1), (-2, 1), (-3, 1), (-4, 1), (0, -1), (-1, -1), (-2, -1), (-3, -1), (-4, -1)]));
        v.ShowFinger(FingerOn(o[2]), FingerOn(o[1]));
        v.ShowHeadline(null, Text(77), false);
        UnlockDragAll(o, first: o[2]);
    }

    private static void Step7()
    {
        // Without a grown flower the step waits: the board runs it again when one is added.
        if (Objects(GuideManager.Step6MonsterMatchOverName).Count == 0) return;
        Guide.CurrentGuideStep = GuideStep.Step8;
        Guide.DoGuideStep(GuideStep.Step8, false);
    }

    private static void Step8()
    {
        var flowers = Objects(GuideManager.Step6MonsterMatchOverName);
        if (flowers.Count == 0) return;
        var flower = flowers[0];
        var holes = Holes(flower, Grid([0, 1, -1, -2, -3], [0, 1, -1]));
        View.CameraGlide(flower, () =>
        {
            if (Guide.CurrentGuideStep != GuideStep.Step8) return;
            var v = View;
            ArrowAt(flower, -90, 1);
            v.UnlockTap(flower);
            v.ShowHeadline(Text(4), Text(5), true);
            v.SetBoardMask(null, holes);
        });
    }

    private static void Step9(bool resume)
    {
        View.ShowBlocker(true);
        TaskHintPopup.OnClickCloseCallBack = () => View.ApplyHudReveal();
        if (!resume) return;
        int essences = LivingCellsHolding(GuideManager.Step9OrbBlueprintName, out var essenceCell);
        int crimson = LivingCellsHolding(GuideManager.Step7MonsterBlueprintName, out _);
        if (essences == 0 && crimson == 1)
        {
            Guide.CurrentGuideStep = GuideStep.Step8;
            Guide.DoGuideStep(GuideStep.Step8, true);
            return;
        }
        // Two healed (or all three, when the flight ended before a restart): the merge step takes it from here.
        if (essences == 0 && crimson >= 2)
        {
            Guide.CurrentGuideStep = GuideStep.Step10;
            Guide.DoGuideStep(GuideStep.Step10, true);
            return;
        }
        if (essences != 1 || essenceCell?.Occupant is not { } essence) return;
        var holes = Holes(essence, Grid([0, 1, 2, -1, -2], [0, 1, 2]));
        View.CameraGlide(essence, () =>
        {
            if (Guide.CurrentGuideStep != GuideStep.Step9) return;
            var v = View;
            // The step came up behind the blocker; the essence is now the one thing to tap, through the mask's holes.
            v.ShowBlocker(false);
            v.UnlockTap(essence);
            ArrowAt(essence, 0, 0.3f);
            v.ShowHeadline(Text(6), null, true);
            v.SetBoardMask(null, holes);
        });
    }

    /// <summary>
    /// An object the guide points at is tapped: the shop's cart at its step, the skeleton (its arrow goes), and the life
    /// essence at the healing step: the pointer, tip and mask go and nothing else may be pressed while its life flies
    /// to the dead land the step names.
    /// </summary>
    private static void GuidedTap(DrawnObject tapped)
    {
        if (Guide.CurrentGuideStep == GuideStep.Step14A) { CartTapped(tapped); return; }
        // The skeleton dug up: the arrow that pointed at it goes (its bones come next, and the merge step's finger).
        if (Guide.CurrentGuideStep == GuideStep.Step5E && tapped.BlueprintName == GuideManager.Step5EBlueprintName)
        {
            View.HideArrowAndFinger();
            return;
        }
        if (Guide.CurrentGuideStep != GuideStep.Step9 || tapped.BlueprintName != GuideManager.Step9OrbBlueprintName) return;
        var v = View;
        v.CloseHeadlineTip();
        v.HideArrowAndFinger();
        v.CloseBoardMask();
        v.ShowBlocker(true);
        GuideMask.MaskUILock = true;
    }

    /// <summary>
    /// The shop's cart tapped at its step: the daily chest comes out of it, and once it stands on the board the chest
    /// step points at it.
    /// </summary>
    private static void CartTapped(DrawnObject tapped)
    {
        if (tapped.BlueprintName != GuideManager.Step14ALootOrb || tapped.m_customLootBundle is not { } loot
            || !loot.BlueprintLoot.Contains(GuideManager.Step15ChestBlueprintName)) return;
        View.HideArrowAndFinger();
        Guide.CurrentGuideStep = GuideStep.Step15;
        if (Game.Instance is { } game) game.StartRoutine(ChestLanded());
        else Guide.DoGuideStep(GuideStep.Step15, false);
    }

    private const float ChestLandingSeconds = 3f;

    private static System.Collections.IEnumerator ChestLanded()
    {
        for (float t = 0; t < ChestLandingSeconds; t += global::Korvane.Engine.Time.UnscaledDeltaTime)
        {
            if (LivingCellsHolding(GuideManager.Step15ChestBlueprintName, out var cell) > 0 && cell!.Occupant is { MatchState: MatchStateID.Idle }) break;
            yield return null;
        }
        if (Guide.CurrentGuideStep == GuideStep.Step15) Guide.DoGuideStep(GuideStep.Step15, false);
    }

    /// <summary>How many living cells in play (not under fog) hold an object of the kind, and the first of them.</summary>
    public static int LivingCellsHolding(string blueprint, out Cell? first)
    {
        first = null;
        if (Board.Instance is not { } board) return 0;
        int n = 0;
        foreach (var c in board.LivingCells)
        {
            if (c.Occupant?.BlueprintName != blueprint || c.Fogged || c.isFog) continue;
            first ??= c;
            n++;
        }
        return n;
    }

    private static void Step10()
    {
        GuideMask.MaskUILock = false;      // the essence's flight is over
        var v = View;
        var o = OnOpenLand(GuideManager.Step7MonsterBlueprintName);
        bool healing = o.Count < 3 && HealStrandedCrimson();
        if (healing) o = OnOpenLand(GuideManager.Step7MonsterBlueprintName);
        if (o.Count < 3)
        {
            // The essence's last particle is still on its way: the board runs the step again when its creature wakes,
            // and once the last particle is spent the step looks again (a creature its life missed is healed then).
            // A creature whose land is healing, or has healed, wakes in a moment: the board runs the step again then.
            if (healing || Waking(GuideManager.Step7MonsterBlueprintName)) return;
            if (Component_LifeParticle.Live.Count == 0)
            {
                waitingForLife = false;
                Missing(GuideStep.Step10, "needs three of " + GuideManager.Step7MonsterBlueprintName + " on open land and finds " + GuideManager.Number(o.Count));
            }
            else if (!waitingForLife && Game.Instance is { } game)
            {
                waitingForLife = true;
                game.StartRoutine(AfterTheLife());
            }
            return;
        }
        var three = o.GetRange(0, 3);
        // The step may come up behind the healing step's blocker (on resume, or when the last creature woke late).
        v.ShowBlocker(false);
        v.SetBoardMask(null, CellsAround(three));
        v.ShowFinger(FingerOn(three[2]), FingerOn(three[1]));
        v.ShowHeadline(Text(70), null, true);
        UnlockDragAll(three, first: three[2]);
    }

    private static bool waitingForLife;

    /// <summary>Whether an object of the kind still sleeps the death of land that has healed under it (it wakes soon).</summary>
    private static bool Waking(string blueprint)
    {
        foreach (var o in Objects(blueprint))
            if (o.Dead && o.m_metaCell is { HasCell: true } mc && !mc.Anchor.Dead) return true;
        return false;
    }

    private static System.Collections.IEnumerator AfterTheLife()
    {
        while (Component_LifeParticle.Live.Count > 0 && Guide.CurrentGuideStep == GuideStep.Step10) yield return null;
        waitingForLife = false;
        if (Guide.CurrentGuideStep == GuideStep.Step10 && !GuidePointers.FingerUp) Guide.DoGuideStep(GuideStep.Step10, true);
    }

    /// <summary>
    /// The healing step's life is spent (no essence lies on the board and no particle flies) but a crimson creature
    /// still stands on dead land, as after a restart during the flight: its land is healed at once so the merge can go
    /// on. False when there was nothing to heal.
    /// </summary>
    private static bool HealStrandedCrimson()
    {
        if (Component_LifeParticle.Live.Count > 0 || Objects(GuideManager.Step9OrbBlueprintName).Count > 0) return false;
        if (GuideManager.DeadCellsHolding(GuideManager.Step7MonsterBlueprintName, 0) is not { Count: > 0 } dead) return false;
        bool healed = false;
        foreach (var c in dead) healed |= c.TryInstantHeal();
        return healed;
    }

    /// <summary>The objects of a kind standing on open land (alive, on a cell out of the fog), in the order they were added.</summary>
    public static List<DrawnObject> OnOpenLand(string blueprint)
    {
        var into = Objects(blueprint);
        for (int i = into.Count - 1; i >= 0; i--)
            if (into[i].Dead || into[i].m_metaCell is not { HasCell: true } mc || mc.Anchor.Dead || mc.Anchor.Fogged || mc.Anchor.isFog) into.RemoveAt(i);
        return into;
    }

    /// <summary>
    /// The mask's holes around some objects: every cell of the smallest grid rectangle holding their footprints, or,
    /// when that is more than the mask can open, their footprints' cells.
    /// </summary>
    public static List<Vector2> CellsAround(IReadOnlyList<DrawnObject> objects)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        foreach (var o in objects)
        {
            if (o.m_metaCell is not { HasCell: true } mc) continue;
            x0 = Math.Min(x0, mc.m_xCellIndexLowerLeft); y0 = Math.Min(y0, mc.m_yCellIndexLowerLeft);
            x1 = Math.Max(x1, mc.m_xCellIndexLowerLeft + mc.m_widthInCells - 1); y1 = Math.Max(y1, mc.m_yCellIndexLowerLeft + mc.m_heightInCells - 1);
        }
        var cells = new List<Vector2>();
        if (x0 > x1) return cells;
        if ((x1 - x0 + 1) * (y1 - y0 + 1) <= GuideMaskHoles.MaxHoles)
        {
            for (int y = y0; y <= y1; y++) for (int x = x0; x <= x1; x++) cells.Add(new Vector2(x, y));
            return cells;
        }
        foreach (var o in objects)
        {
            if (o.m_metaCell is not { HasCell: true } mc) continue;
            for (int dy = 0; dy < mc.m_heightInCells; dy++)
                for (int dx = 0; dx < mc.m_widthInCells; dx++) cells.Add(new Vector2(mc.m_xCellIndexLowerLeft + dx, mc.m_yCellIndexLowerLeft + dy));
        }
        return cells;
    }

    private static void Step11(bool resume)
    {
        if (resume) Step11Action();
        else View.ShowCreatureIntro(GuideManager.Step7MonsterMatchOverName, Step11Action);
    }

    private static void Step11Action()
    {
        View.ApplyHudReveal();
        View.ShowTomeTip("GuideFT_New_Arrival_4", () => { View.ShowBlocker(false); Guide.DoNextGuide(); });
    }

    private static void Step12()
    {
        Goal? side = null;
        if (Game.CurrentLevel?.Data.ActiveStarGoals is { } goals)
            foreach (var g in goals) if (GoalManager.IsUnLockSideQuests(g)) { side = g; break; }
        if (side is null) { Missing(GuideStep.Step12, "finds no side quest among the camp's goals"); return; }
        TaskHintPopup.OnClickCloseCallBack = () => Guide.DoNextGuide();
        View.ShowTaskHint(side);
    }

    private static void Step14()
    {
        var v = View;
        v.ApplyHudReveal();
        TaskHintPopup.OnClickCloseCallBack = null;
        v.ShowHeadline(Text(25), null, true);
        v.ShowShopGuide();
    }

    private static void Step13()
    {
        View.RefreshTaskPip();
        Guide.DoNextGuide();
    }

    private static void Step14A()
    {
        var v = View;
        v.CloseHeadlineTip();      // the shop's text: the treasure has been taken
        v.ShowBlocker(false);
        v.RaiseAllButtonPanels();
        v.SetGuideCameraDepthZero();
        foreach (var orb in Objects(GuideManager.Step14ALootOrb))
        {
            if (orb.m_customLootBundle is not { } loot || !loot.BlueprintLoot.Contains(GuideManager.Step15ChestBlueprintName)) continue;
            ArrowAt(orb, -90, 1);
            v.UnlockTap(orb);
            return;
        }
    }

    private static void Step15()
    {
        var v = View;
        v.RaiseAllButtonPanels();
        v.RevertUnlocked();
        v.SetGuideCameraDepthZero();
        if (LivingCellsHolding(GuideManager.Step15ChestBlueprintName, out var cell) > 0 && cell!.Occupant is { } chest)
        {
            ArrowAt(chest, -90, 1);
            v.UnlockTap(chest);
        }
        else Missing(GuideStep.Step15, "finds no " + GuideManager.Step15ChestBlueprintName + " on open land");
        SevenDayTaskManager.OnSetTasksInitProgress();
    }
}
