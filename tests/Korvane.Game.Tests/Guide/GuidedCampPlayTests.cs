using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Platform;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane.Tests.Guide;

/// <summary>
/// A new player's guided camp on the shipped content, played with the headless host's pointer only: each step's
/// press, drag or tap where its pointer shows, every new step reported once to the local sink, and a restart in the
/// middle of the guide going on from the step it stood at.
/// </summary>
public sealed class GuidedCampPlayTests : global::Zarvo.Korvane.Tests.Shell.BootTest
{
    private static GuideManager Guide => GuideManager.Instance;
    private static GuideLayout L => GuideLayout.Current;
    private static Vector2 Screen(Vector2 world) => PlannedPointer.Screen(world);

    private Game BootGuided()
    {
        AutomaticPopups = false;
        NewPlayerStart.Start = NewPlayerStart.StartKind.CampGuide;
        var game = StartGame();
        Host.StepUntilReal(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, TimeSpan.FromSeconds(60), "the camp");
        return game;
    }

    private void WaitFor(GuideStep step, double seconds = 20)
    {
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames && Guide.CurrentGuideStep != step; i++) Host.Step();
        Assert.True(Guide.CurrentGuideStep == step, $"waited for {step}, the guide stands at {Guide.CurrentGuideStep}; {Describe()}");
    }

    private void DragWorld(Vector2 from, Vector2 to)
    {
        Host.Pointer.Drag(Screen(from), Screen(to), 14);
        Host.StepUntil(() => Host.Pointer.Pending == 0, 100, "the drag to play out");
        Host.Step(30);
    }

    /// <summary>The buttons a player can see now, by their node names.</summary>
    private static List<UiButton> Buttons()
    {
        var all = new List<UiButton>();
        Scenes.FindAll(all);
        return all.Where(b => b.IsActiveAndEnabled && b.IsEnabled).ToList();
    }

    private static string ButtonNames() => string.Join(", ", Buttons().Select(b => b.Node.Name));

    private void TapButton(params string[] names)
    {
        UiButton? b = null;
        for (int i = 0; i < 600 && (b = Buttons().FirstOrDefault(b => names.Contains(b.Node.Name))) is null; i++) Host.Step();
        Assert.True(b is not null, $"at {Guide.CurrentGuideStep} no button {string.Join("/", names)} among: {ButtonNames()}");
        Host.TapOn(b!.Node);
        Host.Step(20);
    }

    private void WaitForPopup()
    {
        for (int i = 0; i < 900 && PopupManager.Instance is not { AreAnyPopupsShowing: true }; i++) Host.Step();
        Assert.True(PopupManager.Instance is { AreAnyPopupsShowing: true }, $"at {Guide.CurrentGuideStep} a popup shows; steps run: {string.Join(",", Guide.StepsRun)}; {Describe()}");
        Host.Step(60);
    }

    /// <summary>Taps the tip's pages away until it is gone.</summary>
    private void TapThroughTip()
    {
        for (int i = 0; i < 600 && !Shown(); i++) Host.Step();
        Assert.True(Shown(), $"at {Guide.CurrentGuideStep} a tip shows");
        for (int i = 0; i < 40 && Shown(); i++)
        {
            Host.Pointer.Tap(new Vector2(global::Korvane.Engine.Screen.Width / 2f, global::Korvane.Engine.Screen.Height / 2f));
            Host.Step(40);
        }
        Assert.False(Shown(), $"at {Guide.CurrentGuideStep} the tip went away");
        static bool Shown() => Vitr_TomeTipDialog.Hud is { IsShowing: true } || Vitr_TomeTipDialog.World is { IsShowing: true };
    }

    /// <summary>Drags along the guide's finger, from where it starts to where it ends.</summary>
    private void FollowFinger()
    {
        for (int i = 0; i < 300 && !GuidePointers.FingerUp; i++) Host.Step();
        Assert.True(GuidePointers.FingerUp, $"at {Guide.CurrentGuideStep} the finger shows");
        DragWorld(GuidePointers.FingerFrom, GuidePointers.FingerTo);
    }

    private void TapArrow()
    {
        for (int i = 0; i < 300 && !GuidePointers.ArrowUp; i++) Host.Step();
        Assert.True(GuidePointers.ArrowUp, $"at {Guide.CurrentGuideStep} the arrow shows");
        // The arrow points at the one object the mask lets a tap reach: the player taps where it points.
        var target = GuideMask.UnLockObjs.LastOrDefault(o => !o.IsDestroyed);
        Assert.True(target is not null, $"at {Guide.CurrentGuideStep} the arrow points at an object");
        Host.Pointer.Tap(Screen(GuidePointers.ArrowPoint));
        Host.Step(30);
    }

    private static bool TipShown() => Vitr_TomeTipDialog.Hud is { IsShowing: true } || Vitr_TomeTipDialog.World is { IsShowing: true };

    private static readonly string[] PopupButtons = ["DailyTreasure", "ContinueButton", "RandomName", "SaveButton", "CloseButton", "Close", "Btn_Close", "OkButton", "ConfirmButton"];

    /// <summary>
    /// One thing a player does at the guide's prompting: a tip's page tapped on, a popup's button pressed, the drag
    /// the finger shows, the object the arrow points at tapped, the label of the fog area the mask opens, the HUD
    /// button the mask raises. False when nothing asks for anything yet.
    /// </summary>
    private bool named;
    private readonly Dictionary<GuideStep, int> dragsAt = new();

    private static string Cell(Vector2 world)
    {
        var g = global::Zarvo.Korvane.Board.MapWorldToGrid(world);
        return $"({MathF.Floor(g.X)},{MathF.Floor(g.Y)})";
    }

    /// <summary>
    /// Whether a world point lies well on an object's footprint: inside it by a quarter of a cell, where its picture
    /// stands, not on a corner shared with the grass around it.
    /// </summary>
    private static bool OnFootprint(DrawnObject o, Vector2 world, float margin = 0.25f)
    {
        if (o.m_metaCell is not { HasCell: true } mc) return false;
        var g = global::Zarvo.Korvane.Board.MapWorldToGrid(world);
        return g.X >= mc.m_xCellIndexLowerLeft + margin && g.X <= mc.m_xCellIndexLowerLeft + mc.m_widthInCells - margin
            && g.Y >= mc.m_yCellIndexLowerLeft + margin && g.Y <= mc.m_yCellIndexLowerLeft + mc.m_heightInCells - margin;
    }

    private bool Act(System.Text.StringBuilder trace)
    {
        var step = Guide.CurrentGuideStep;
        if (TipShown())
        {
            Host.Pointer.Tap(new Vector2(global::Korvane.Engine.Screen.Width / 2f, global::Korvane.Engine.Screen.Height / 2f));
            Host.Step(40);
            trace.Append(step).Append(":tip ");
            return true;
        }
        // A chest's popup: the button that opens it.
        if (Buttons() is var open && open.Any(b => b.Node.Name == "TreasureChestItem") && open.FirstOrDefault(b => b.Node.Name == "OkButton") is { } ok)
        {
            Host.TapOn(ok.Node);
            Host.Step(30);
            trace.Append(step).Append(":open chest ");
            return true;
        }
        if (PopupManager.Instance is { AreAnyPopupsShowing: true })
        {
            var buttons = Buttons();
            // The naming popup: a name from the dice, then the save button.
            if (buttons.Any(b => b.Node.Name == "RandomName"))
            {
                buttons = buttons.Where(b => b.Node.Name != (named ? "RandomName" : "SaveButton")).ToList();
                named = true;
            }
            // The shop: its daily treasure at the shop step, and then the way out.
            if (step != GuideStep.Step14) buttons = buttons.Where(b => b.Node.Name != "DailyTreasure").ToList();
            foreach (var name in PopupButtons)
                if (buttons.FirstOrDefault(b => b.Node.Name == name) is { } b)
                {
                    Host.TapOn(b.Node);
                    Host.Step(30);
                    trace.Append(step).Append(':').Append(name).Append(' ');
                    return true;
                }
            return false;
        }
        if (GuideMask.UiMaskOver is { } raised && raised.GetComponent<UiButton>() is { } hudButton && hudButton.IsActiveAndEnabled)
        {
            Host.TapOn(raised);
            Host.Step(30);
            trace.Append(step).Append(":hud ").Append(raised.Name).Append(' ');
            return true;
        }
        if (GuidePointers.FingerUp && !GuidePointers.FingerHeldBack)
        {
            // The player presses where the fingertip is and lets go where it ends: the tip must be on the object the
            // step unlocks for dragging, and its end on a cell holding another of its kind.
            // Right after a restart the finger may still stand from before while the step's script has not run again.
            if (!GuideMask.UnLockObjs.Any(o => !o.IsDestroyed && o.CanMoveInLock)) return false;
            // A press on the screen where the tip starts picks up an object the step lets the player drag, as the
            // player's finger would.
            var moved = InputManager.ObjectPicker?.Invoke(Screen(GuidePointers.FingerFrom)) as DrawnObject;
            Assert.True(moved is { IsDestroyed: false, CanMoveInLock: true } && OnFootprint(moved, GuidePointers.FingerFrom),
                $"at {step} a press at the fingertip {Cell(GuidePointers.FingerFrom)} finds {moved?.BlueprintName ?? "nothing"}, not an object the step lets the player drag");
            var end = global::Zarvo.Korvane.Board.Instance?.GetCell(GuidePointers.FingerTo);
            Assert.True(end?.Occupant is { } onto && onto != moved && onto.BlueprintName == moved!.BlueprintName && OnFootprint(onto, GuidePointers.FingerTo),
                $"at {step} the fingertip ends at {Cell(GuidePointers.FingerTo)} on {end?.Occupant?.BlueprintName ?? "no object"}, not well on another {moved!.BlueprintName}");
            DragWorld(GuidePointers.FingerFrom, GuidePointers.FingerTo);
            trace.Append(step).Append(":drag ");
            if (dragsAt.TryGetValue(step, out int n) && n > 2)
                Assert.Fail($"at {step} the finger's drag from {Cell(GuidePointers.FingerFrom)} to {Cell(GuidePointers.FingerTo)} does nothing; holes {string.Join(";", GuideMask.ShowCellsOnMask.Select(c => c.XIndex + "," + c.YIndex))}; unlocked {string.Join(";", GuideMask.UnLockObjs.Select(o => o.BlueprintName + "@" + Cell(o.Position2D)))}; eggs {string.Join(";", OpeningScripts.Objects(L.Step7MonsterBlueprintName).Select(o => Cell(o.Position2D) + (o.Dead ? "dead" : "alive") + o.MatchState))}; {trace}");
            dragsAt[step] = n + 1;
            return true;
        }
        // A tapped object's panel: its harvest button does what the arrow asked.
        if (Buttons().FirstOrDefault(b => b.Node.Name is "Harvest" or "OnlyHarvest") is { } harvest)
        {
            Host.TapOn(harvest.Node);
            Host.Step(30);
            trace.Append(step).Append(":harvest ");
            return true;
        }
        if (GuidePointers.ArrowUp && GuideMask.UnLockObjs.LastOrDefault(o => !o.IsDestroyed) is { } target)
        {
            // The player taps where the arrow points.
            Host.Pointer.Tap(Screen(GuidePointers.ArrowPoint));
            Host.Step(30);
            trace.Append(step).Append(":tap ").Append(target.BlueprintName).Append(' ');
            if (dragsAt.TryGetValue(step, out int n) && n > 4)
                Assert.Fail($"at {step} a tap on {target.BlueprintName}@{Cell(target.Position2D)} does nothing: selected {MasterObjectMover.Instance.ActiveObject?.BlueprintName ?? "none"}, touch valid {GuideMask.IsTouchValid(target.Position2D)}, harvest {target.Harvest_IsAvailable(AutonomyLevelID.UserDirected)} loot {target.Definition?.HarvestLoot} general {target.AvailableForGeneralUse} popup {Component_Vitr_ObjInfoPopup.Existing?.Node.ActiveSelf} n {Component_Vitr_ObjInfoPopup.Existing?.number} lock {LockStates.AllObjLocked} canmove {target.CanMoveInLock} step {Guide.CurrentGuideStep}, buttons {ButtonNames()}; flowers {string.Join(";", OpeningScripts.Objects(L.Step6MonsterMatchOverName).Select(o => Cell(o.Position2D)))}; {trace}");
            dragsAt[step] = n + 1;
            return true;
        }
        if (step is GuideStep.Step5A or GuideStep.Step5D && GuideMask.HasMaskNow
            && global::Zarvo.Korvane.Board.Instance?.FogMap is { } fog && Enum.TryParse<FogGroupID>(step == GuideStep.Step5A ? L.Step5AFogArea : L.Step5DFogArea, out var group)
            && fog.FogAreas.TryGetValue(group, out var area) && area.View?.Root is { } label)
        {
            // "Tap the fog": the player taps the fog itself, at the piece farthest from the area's label.
            var labelAt = new Vector2(label.Position.X, label.Position.Y);
            var piece = area.Fog.Where(n => n is { IsDestroyed: false }).OrderByDescending(n => Vector2.Distance(new Vector2(n.Position.X, n.Position.Y), labelAt)).FirstOrDefault();
            if (piece is null) return false;      // clearing: its last pieces are going
            Host.Pointer.Tap(Screen(new Vector2(piece.Position.X, piece.Position.Y)));
            Host.Step(30);
            trace.Append(step).Append(":fog ").Append(group).Append(' ');
            if (dragsAt.TryGetValue(step, out int n) && n > 2) Assert.Fail($"at {step} a tap inside fog area {group} does nothing; {trace}");
            dragsAt[step] = n + 1;
            return true;
        }
        return false;
    }

    /// <summary>Called once the guide has stood still for a moment with a pointer up, before each thing the player does.</summary>
    private Action<System.Text.StringBuilder>? beforeAct;
    private int pointerFrames;
    private const int SettleFrames = 120;

    /// <summary>Plays the guide with <see cref="Act"/> until it stands at the step, and says what was done on the way.</summary>
    private string PlayTo(GuideStep until, int maxFrames = 60 * 240)
    {
        var trace = new System.Text.StringBuilder();
        int idle = 0;
        for (int f = 0; f < maxFrames && Guide.CurrentGuideStep < until; f++)
        {
            pointerFrames = GuidePointers.ArrowUp || GuidePointers.FingerUp ? pointerFrames + 1 : 0;
            // What a pointer shows is looked at once it has stood a moment, as a player takes it in (what makes room
            // for it goes a frame later; a creature in front of it walks off).
            if (idle++ > 20 && (beforeAct is null || pointerFrames == 0 || pointerFrames > SettleFrames))
            {
                if (pointerFrames > SettleFrames) beforeAct?.Invoke(trace);
                if (Act(trace)) { idle = 0; continue; }
            }
            Host.Step();
        }
        Assert.True(Guide.CurrentGuideStep >= until,
            $"played to {Guide.CurrentGuideStep}, not {until}: {trace}; essences {OpeningScripts.Objects(L.Step9OrbBlueprintName).Count} harvesting {string.Join(",", Monster.Monsters.Select(m => m.BlueprintName + "->" + m.m_actionTarget?.BlueprintName))}; buttons: {ButtonNames()}; mask {GuideMask.HasMaskNow}, unlocked {string.Join(";", GuideMask.UnLockObjs.Select(o => o.BlueprintName + (o.IsDestroyed ? "(gone)" : "")))}, steps run {string.Join(",", Guide.StepsRun)}, finger {GuidePointers.FingerUp}, arrow {GuidePointers.ArrowUp}; errors: {string.Join(" | ", Log.Lines(global::Korvane.Engine.LogLevel.Error))}");
        return trace.ToString();
    }

    /// <summary>The steps the local sink was told were completed, in the order it was told.</summary>
    private List<int> CompletedSteps()
    {
        var file = Path.Combine(dataDir, "analytics", "events.jsonl");
        var steps = new List<int>();
        if (!File.Exists(file)) return steps;
        foreach (var line in File.ReadAllLines(file))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.GetProperty("name").GetString() != GuideAnalytics.CompleteEvent) continue;
            var p = root.GetProperty("properties").GetProperty(GuideAnalytics.StepKey);
            steps.Add(p.ValueKind == System.Text.Json.JsonValueKind.Number ? p.GetInt32() : int.Parse(p.GetString()!, System.Globalization.CultureInfo.InvariantCulture));
        }
        return steps;
    }

    private void Restart()
    {
        RestartGame();
        NewPlayerStart.Start = NewPlayerStart.StartKind.CampGuide;
        Host.StepUntilReal(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, TimeSpan.FromSeconds(60), "the camp after a restart");
        named = false;
        dragsAt.Clear();
        inspected.Clear();
    }

    /// <summary>The cell the daily chest's plinth stands on (it is made afresh on every visit to the camp).</summary>
    private static (int, int)? PlinthCell() =>
        SevenDayCamp.FindPlinth()?.m_metaCell is { HasCell: true } mc ? (mc.m_xCellIndexLowerLeft, mc.m_yCellIndexLowerLeft) : null;

    /// <summary>The world rectangle a widget of the in-world UI covers.</summary>
    private static RectF WorldRect(SceneNode node)
    {
        var w = node.GetComponent<Widget>()!;
        var local = w.LocalRect;
        var m = node.LocalToWorld;
        var a = Vector3.Transform(new Vector3(local.X, local.Y, 0), m);
        var b = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m);
        return RectF.FromMinMax(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)));
    }

    [Fact]
    public void On_the_guides_first_screens_no_fog_label_covers_the_build_sites_count_or_the_daily_chests_plinth_its_line_promises_no_chest_and_the_guides_labels_show()
    {
        BootGuided();
        // The fog tip's screen: the guide's first screen with nothing of its own over the land, so everything shows.
        PlayTo(GuideStep.Step5);
        for (int i = 0; i < 600 && !TipShown(); i++) Host.Step();
        Host.Step(30);
        var view = Camera.Main!.WorldView;
        var fog = global::Zarvo.Korvane.Board.Instance!.FogMap!;
        var labels = fog.FogAreas.Values.Where(a => a.View is { Root.ActiveSelf: true } v && v.RectAt(v.ViewShift).Overlaps(view)).ToList();
        Assert.Contains(labels, a => a.FogGroup == FogGroupID.A4);
        Assert.Contains(labels, a => a.FogGroup == FogGroupID.B4);

        var others = new List<(string What, RectF Rect)>();
        var counts = new List<Component_LandMarkSliderTap>();
        Scenes.FindAll(counts);
        foreach (var c in counts) if (c.Node.ActiveInHierarchy) others.Add(("the count of " + c.Landmark?.KindName, WorldRect(c.Node)));
        Assert.NotEmpty(others);
        var plinth = SevenDayCamp.FindPlinth()!;
        var line = plinth.Node.GetComponentInChildren<TextRenderer>(true);
        Assert.True(line is { Enabled: true }, "the daily chest has its line");
        // While the guide runs no chest is given, and the line promises none.
        Assert.Equal("", line!.Text);
        // Nor the plinth itself, the object the line belongs to.
        var pb = SevenDayCamp.FindPlinth()!.Renderer!.Bounds;
        others.Add(("the daily chest's plinth", RectF.FromMinMax(new Vector2(pb.Min.X, pb.Min.Y), new Vector2(pb.Max.X, pb.Max.Y))));

        var free = HudSafeArea.Of(view);
        foreach (var area in labels)
        {
            var rect = area.View!.RectAt(area.View.ViewShift);
            foreach (var (what, r) in others)
                Assert.False(rect.Overlaps(r), $"{area.FogGroup}'s label {rect} covers {what} {r}");
            // Nor does one stand under the HUD's strips.
            Assert.True(area.LabelMustShow || rect.XMin >= free.XMin - 1e-3f && rect.XMax <= free.XMax + 1e-3f && rect.YMin >= free.YMin - 1e-3f && rect.YMax <= free.YMax + 1e-3f,
                $"{area.FogGroup}'s label {rect} runs under the HUD (free {free})");
        }
    }

    [Fact]
    public void The_name_is_saved_with_the_guide_moved_past_the_naming()
    {
        BootGuided();
        int saves = CampSession.Current!.SavesWritten;
        PlayTo(GuideStep.Step5);
        // The naming's own save, before any autosave: a game ended now comes back past the naming, not to it again.
        Assert.Equal(saves + 1, CampSession.Current!.SavesWritten);
        var stored = VxSaveLoad.Load<SaveData_PlayerData>(VxSaveLoad.PLAYER);
        Assert.Equal(GuideStep.Step5, stored!.guideStep);
    }

    [Fact]
    public void While_the_guides_arrow_points_at_the_nest_no_other_fog_label_stands_over_the_arrow_or_the_nest()
    {
        BootGuided();
        PlayTo(GuideStep.Step5B);
        for (int i = 0; i < 600 && !GuidePointers.ArrowUp; i++) Host.Step();
        Assert.True(GuidePointers.ArrowUp, "the nest step's arrow is up");
        Host.Step(30);
        static RectF Flat(Bounds b) => RectF.FromMinMax(new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y));
        var nest = GuideMask.UnLockObjs.FindLast(o => !o.IsDestroyed)!;
        var pointed = new List<(string What, RectF Rect)> { ("the " + nest.BlueprintName, Flat(nest.Renderer!.Bounds)) };
        if (GuidePointerView.Current?.Arrow?.Find("Sprite")?.GetComponent<SpriteRenderer>() is { } arrow) pointed.Add(("the guide's arrow", Flat(arrow.Bounds)));
        var fog = global::Zarvo.Korvane.Board.Instance!.FogMap!;
        foreach (var area in fog.FogAreas.Values)
        {
            if (area.View is not { Root.ActiveSelf: true } v || area.GuideWantsLabel) continue;
            var rect = v.RectAt(v.ViewShift);
            foreach (var (what, r) in pointed)
                Assert.False(rect.Overlaps(r), $"{area.FogGroup}'s label {rect} stands over {what} {r}");
        }
    }

    [Fact]
    public void The_first_build_sites_arrow_waits_while_the_guide_points_elsewhere_and_else_stands_just_over_its_count_or_the_site()
    {
        BootGuided();
        var seen = new List<string>();
        foreach (var step in new[] { GuideStep.Step5, GuideStep.Step5B, GuideStep.Step7, GuideStep.Step9 })
        {
            PlayTo(step);
            // At the nest step the guide's arrow points at the nest: the site's arrow waits meanwhile.
            if (step == GuideStep.Step5B) for (int i = 0; i < 600 && !GuidePointers.ArrowUp; i++) Host.Step();
            Host.Step(30);
            var site = DrawnObject.LandMarkBuilding.Single(o => !o.IsDestroyed && o.KindName == "SignBuilding0_Build1");
            var mark = site.GetComponent<Component_LandMark>()!;
            if (!mark.TapArrowDrawn) { seen.Add(step + ": waits"); continue; }
            Assert.False(Component_LandMark.GuideShowsElsewhere(site), $"at {step} the site's arrow shows while the guide points elsewhere");
            var tip = mark.TapArrowTip!.Value;
            float under = mark.ShownSliderTop() ?? site.Renderer!.Bounds.Max.Y;
            // Its tip just over what it stands on (the bob lifts it a quarter unit), over the site's middle.
            Assert.InRange(tip.Y - under, 0f, 0.45f);
            Assert.InRange(tip.X - site.Position2D.X, -0.6f, 0.6f);
            seen.Add(step + (mark.ShownSliderTop() is null ? ": over the site" : ": over the count"));
        }
        Assert.True(seen.Contains(GuideStep.Step5B + ": waits"), string.Join("; ", seen));
    }

    /// <summary>A HUD widget's rectangle in screen pixels from the screen's middle (y up), through its own root.</summary>
    private static RectF PixelRect(Widget w)
    {
        var root = w.Node.GetComponentInParent<UiRoot>()!;
        var local = w.LocalRect;
        var m = w.Node.LocalToWorld;
        var a = root.Node.InverseTransformPoint(Vector3.Transform(new Vector3(local.X, local.Y, 0), m)) * root.PixelSizeInverse;
        var b = root.Node.InverseTransformPoint(Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m)) * root.PixelSizeInverse;
        return RectF.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    [Fact]
    public void The_guides_bottom_band_stands_above_the_object_info_bar_while_the_bar_shows_and_goes_back_when_it_closes()
    {
        BootGuided();
        PlayTo(GuideStep.Step5B);
        for (int i = 0; i < 600 && !GuidePointers.ArrowUp; i++) Host.Step();
        Host.Step(30);
        var hud = GuideHud.Current!;
        var band = hud.BottomBand!;
        Assert.True(band.ActiveInHierarchy, "the nest step shows its instruction at the bottom");
        var rest = PixelRect(band.GetComponent<UiSprite>()!);
        // The player taps the burrow beside the nest: its info bar opens along the bottom.
        var burrow = DrawnObject.GetAllDrawnObjects().First(o => !o.IsDestroyed && o.KindName == "MonsterHouse_1");
        Host.Pointer.Tap(Screen(burrow.Position2D + new Vector2(0, 0.2f)));
        Host.Step(10);
        var bar = Component_ObjectInfoBar.Instance;
        Assert.True(bar is { IsShown: true }, "the burrow's info bar shows");
        var plate = PixelRect(bar!.ObjectInfoPanel!.Find("Panel")!.GetComponent<UiSprite>()!);
        var raised = PixelRect(band.GetComponent<UiSprite>()!);
        var text = PixelRect(hud.BottomLabel!);
        Assert.True(rest.Overlaps(plate), "at its rest the band would stand under the bar");
        Assert.False(raised.Overlaps(plate), $"the band {raised} stands clear of the bar {plate}");
        Assert.False(text.Overlaps(plate), $"the instruction {text} stands clear of the bar {plate}");
        Assert.True(raised.YMin >= plate.YMax - 0.5f && raised.YMin - plate.YMax < 20, "the band stands just above the bar");
        Assert.Equal(GuideStep.Step5B, Guide.CurrentGuideStep);

        bar.ClearInfo();
        Host.Step(3);
        Assert.Equal(rest, PixelRect(band.GetComponent<UiSprite>()!));
    }

    [Fact]
    public void A_popup_over_the_guides_bands_hides_them_and_they_come_back_with_their_text_once_it_closes()
    {
        BootGuided();
        WaitFor(GuideStep.Step2);
        var hud = GuideHud.Current!;
        var top = hud.TopBand!;
        Host.Step(5);
        Assert.True(top.ActiveSelf && hud.BandsDrawn, "the merge step shows its top band");
        var text = hud.TopLabel!.Text;
        PopupManager.Instance!.ShowPopup(new PopupDefinition(SettingsScreen.Template), PopupAdditionMode.STACK);
        WaitForPopup();
        // Drawn under the popup the band's text would be cut in half by the window: it is not drawn meanwhile.
        Assert.False(hud.BandsDrawn);
        Assert.False(hud.TopLabel.Enabled);
        Assert.False(top.GetComponent<UiSprite>()!.Enabled);
        PopupManager.Instance.GetPopup()!.Popup!.HideAsClosed();
        for (int i = 0; i < 300 && PopupManager.Instance.AreAnyPopupsShowing; i++) Host.Step();
        Host.Step(2);
        Assert.True(hud.BandsDrawn && hud.TopLabel.Enabled && top.GetComponent<UiSprite>()!.Enabled);
        Assert.Equal(text, hud.TopLabel.Text);
    }

    [Fact]
    public void The_merge_steps_top_band_stands_under_the_currency_bars_and_keeps_its_lower_edge_and_its_text()
    {
        BootGuided();
        WaitFor(GuideStep.Step2);
        Host.Step(5);
        var hud = GuideHud.Current!;
        var band = PixelRect(hud.TopBand!.GetComponent<UiSprite>()!);
        var energy = InLevel_UIEventHandler.Current!.Obj_Bar_Physical!;
        Assert.True(energy.Node.ActiveInHierarchy, "the merge step shows the energy bar");
        var count = PixelRect(energy.AmountLabel!);
        var icon = PixelRect(energy.Icon!);
        // The band drawn through the bar cut its count in half: the top of the digits above it, the rest dimmed.
        Assert.False(band.Overlaps(count), $"the band {band} runs through the energy count {count}");
        Assert.True(band.YMax <= icon.YMin + 3f, $"the band {band} stands under the bar's icon {icon}");
        Assert.True(icon.YMin - band.YMax < 12f, "the band stands just under the bars");
        // Lowered from the top only: what the step shows under the band is not covered anew.
        var back = hud.TopBand.GetComponent<UiSprite>()!;
        Assert.Equal(GuideHud.TopBandRest - GuideHud.BandHeight / 2f, hud.TopBand.LocalPosition.Y - back.Height / 2f, 0.6f);
        var text = PixelRect(hud.TopLabel!);
        Assert.True((text.YMin + text.YMax) / 2f > band.YMin && (text.YMin + text.YMax) / 2f < band.YMax, "the step's title stays on its band");
    }

    [Fact]
    public void At_the_shop_step_the_top_band_leaves_the_shop_button_clear_and_in_the_shop_the_finger_points_at_the_daily_treasure()
    {
        BootGuided();
        PlayTo(GuideStep.Step14);
        Host.Step(20);
        var hud = InLevel_UIEventHandler.Current!;
        var shop = hud.UberShopButton_Obj!;
        Assert.Same(shop, GuideMask.UiMaskOver);
        var band = PixelRect(GuideHud.Current!.TopBand!.GetComponent<UiSprite>()!);
        var button = PixelRect(shop.GetComponent<Widget>() ?? shop.GetComponentInChildren<Widget>()!);
        Assert.False(band.Overlaps(button), $"the top band {band} runs over the shop button {button}");
        var text = PixelRect(GuideHud.Current.TopLabel!);
        // The step's title stays in the middle of the window (pixels from its centre), on the band.
        Assert.InRange((text.XMin + text.XMax) / 2f, -2f, 2f);
        Assert.True(text.XMax < button.XMin, $"the title {text} runs under the shop button {button}");

        Host.TapOn(shop);
        Host.StepUntil(() => Scenes.FindFirst<Component_Vitr_UberShop>() is { IsVisible: true }, 120, "the shop");
        Host.Step(10);
        var menu = Scenes.FindFirst<Component_Vitr_UberShop>()!;
        Assert.True(menu.DailyTreasureFinger is { ActiveInHierarchy: true }, "in the shop the guide's finger points at the daily treasure");
        Host.TapOn(menu.DailyTreasureCell!);
        Host.Step(10);
        Assert.False(menu.DailyTreasureFinger!.ActiveInHierarchy, "the finger goes once the treasure is taken");
    }

    // "Your creatures are strong enough now": the tip comes right after the first creature is made, and it is true
    // then - the first patch of fog asks for no more creature power than that one creature gives.
    [Fact]
    public void The_tip_that_calls_the_creatures_strong_enough_comes_when_the_first_patch_can_be_opened()
    {
        BootGuided();
        PlayTo(GuideStep.Step5);
        for (int i = 0; i < 600 && !TipShown(); i++) Host.Step();
        Assert.True(TipShown(), $"at {Guide.CurrentGuideStep} a tip shows");
        Assert.Equal(GuideStep.Step5, Guide.CurrentGuideStep);
        var dialog = Vitr_TomeTipDialog.Hud is { IsShowing: true } hudTip ? hudTip : Vitr_TomeTipDialog.World!;
        Assert.Equal("GuideFT_New_Arrival_1", dialog.m_currentTomeTip?.ID);
        Assert.True(Enum.TryParse<FogGroupID>(L.Step5AFogArea, out var group));
        var goal = Game.CurrentLevel!.FogGoals[group];
        Assert.True(DrawnObject.TotalRavoviduPower >= goal.TimesToComplete,
            $"the tip says the creatures are strong enough at power {DrawnObject.TotalRavoviduPower}, the patch {group} asks {goal.TimesToComplete}");
        Assert.True(goal.Complete, $"the patch {group} is not ready to open at power {DrawnObject.TotalRavoviduPower}");
    }

    // The fog steps light the area and wait for a press on it: a hand points at the area's label, and goes with the step.
    [Fact]
    public void The_fog_step_shows_a_hand_on_the_fog_areas_label_until_it_is_pressed()
    {
        BootGuided();
        PlayTo(GuideStep.Step5A);
        for (int i = 0; i < 600 && !GuideMask.HasMaskNow; i++) Host.Step();
        Host.Step(30);
        var label = GuideMaskView.PressTarget();
        Assert.True(label is not null, "the fog step's mask stands over the area's label");
        var hand = label!.Find(GuideMaskView.KeptFingerName);
        Assert.True(hand is { ActiveInHierarchy: true }, "no hand points at the fog area's label");
        var tip = Host.ScreenPointOf(hand!);
        var at = Host.ScreenPointOf(label);
        Assert.True(Vector2.Distance(tip, at) < 120, $"the hand at {tip} is far from the label at {at}");
        PlayTo(GuideStep.Step5B);
        Assert.False(hand is { IsDestroyed: false, ActiveInHierarchy: true }, "the hand stays after the fog was opened");
    }

    [Fact]
    public void At_the_fog_step_the_build_sites_count_takes_no_click_so_the_tap_goes_to_the_fog_and_the_guide_goes_on()
    {
        BootGuided();
        PlayTo(GuideStep.Step5A);
        for (int i = 0; i < 600 && !GuideMask.HasMaskNow; i++) Host.Step();
        Assert.True(GuideMask.HasMaskNow, "the fog step's mask is up");
        Host.Step(30);
        var site = DrawnObject.LandMarkBuilding.Single(o => !o.IsDestroyed && o.KindName == "SignBuilding0_Build1");
        var counts = new List<Component_LandMarkSliderTap>();
        Scenes.FindAll(counts, true);
        var tap = counts.FirstOrDefault(c => c.Landmark == site);
        Assert.True(tap is not null, "the build site has its count");
        var bar = tap!.Node;
        Assert.False(tap.TakesClicks, "the count answers clicks while the guide's mask shows the fog");
        Assert.False(Component_LandMarkSliderTap.LandmarkTakesTap(site));

        // A press on the count where it stands goes through to what lies under it: no repair screen opens.
        Host.Pointer.Tap(Screen(new Vector2(bar.Position.X, bar.Position.Y)));
        Host.Step(30);
        Assert.IsNotType<LandMarkRepairView>(PopupManager.Instance!.GetPopup()?.Popup);

        // The player taps the fog's label, as the step asks, and the guide goes on.
        PlayTo(GuideStep.Step5B);
        Assert.IsNotType<LandMarkRepairView>(PopupManager.Instance!.GetPopup()?.Popup);
    }

    [Fact]
    public void The_guided_camp_plays_with_the_pointer_and_a_restart_goes_on_where_it_stood()
    {
        BootGuided();
        // What each pointer shows is looked at on the way, after the restarts too.
        beforeAct = InspectPointers;
        WaitFor(GuideStep.Step2);
        var plinth = PlinthCell();
        Assert.NotNull(plinth);
        var eggs = OpeningScripts.Objects(L.Step2MonsterBlueprintName);
        Assert.True(eggs.Count >= 3, "three eggs to merge");
        PlayTo(GuideStep.Step3);
        Assert.True(eggs.All(e => e.IsDestroyed), "the three eggs merged");
        // The HUD's reveal has hidden the settings and the locks: their storage box goes too, no blank frame left behind.
        var hud = InLevel_UIEventHandler.Current!;
        Assert.False(hud.StorageBox_Bg!.Node.ActiveInHierarchy && hud.FirstStorageButton is null, "the storage box shows with none of its buttons");
        // A restart at five of the steps: the camp comes back at the step it stood at, and play goes on from there.
        foreach (var at in new[] { GuideStep.Step4, GuideStep.Step5B, GuideStep.Step5C, GuideStep.Step5F, GuideStep.Step6 })
        {
            PlayTo(at);
            Host.Step(60);
            var stood = Guide.CurrentGuideStep;
            Restart();
            Host.Step(60);
            Assert.Equal(stood, Guide.CurrentGuideStep);
            // The plinth comes back where a new player's camp has it, not among the objects the step shows.
            Assert.Equal(plinth, PlinthCell());
        }
        PlayTo(GuideStep.Step9);
        // The grown flower's harvest brought a life essence onto open land, and the guide's arrow points at it.
        for (int i = 0; i < 600 && !GuidePointers.ArrowUp; i++) Host.Step();
        Assert.True(OpeningScripts.LivingCellsHolding(L.Step9OrbBlueprintName, out _) == 1, "one life essence on open land");
        Assert.True(GuidePointers.ArrowUp, "the arrow points at the life essence");
        // The essence tapped and a restart while its life is on the way: the merge step comes up all the same, with
        // the three creatures on open land inside its holes, and a restart at the merge step brings it back.
        TapArrow();
        Host.Step(10);
        Restart();
        WaitFor(GuideStep.Step10, 30);
        Assert.Equal(plinth, PlinthCell());
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < 600 && !GuidePointers.FingerUp; i++) Host.Step();
            Assert.True(GuidePointers.FingerUp, $"the merge step's finger shows (pass {pass}); {Describe()}");
            var crimson = OpeningScripts.OnOpenLand(L.Step7MonsterBlueprintName);
            Assert.True(crimson.Count >= 3, $"three crimson creatures on open land, not {crimson.Count}");
            foreach (var c in crimson.Take(3))
                Assert.True(GuideMask.ShowCellsOnMask.Any(h => OnFootprint(c, h.Center)), $"a hole over the creature at {Cell(c.Position2D)}");
            Assert.False(GuideHud.Ensure()?.Blocker?.ActiveSelf ?? false, "the healing step's blocker is gone");
            if (pass == 0) { Restart(); Host.Step(60); Assert.Equal(GuideStep.Step10, Guide.CurrentGuideStep); }
        }
        PlayTo(GuideStep.Step15A);
        // Each step reached was reported once as new, whatever the restarts ran again; the first never is.
        var completed = CompletedSteps();
        Assert.Equal(completed.Distinct().Count(), completed.Count);
        for (var s = GuideStep.Step2; s <= Guide.CurrentGuideStep; s++)
            if (s is not (GuideStep.Step7 or GuideStep.Step13)) Assert.Contains((int)s, completed);
    }

    [Fact]
    public void After_the_daily_chest_no_popup_opens_by_itself_until_the_new_task_moves_the_guide_on_nor_at_the_world_maps_step()
    {
        AutomaticPopups = true;
        SeasonScreens = true;
        SeasonManager.ResetFlowForTests();
        NewPlayerStart.Start = NewPlayerStart.StartKind.CampGuide;
        StartGame(new DateTimeOffset(2027, 3, 10, 9, 0, 0, TimeSpan.Zero));     // a few days into a season
        Host.StepUntilReal(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, TimeSpan.FromSeconds(60), "the camp");
        PlayTo(GuideStep.Step15A);
        Assert.NotEqual(SeasonPassHUDState.Disabled, Component_Kesh_SeasonPassHUD.Instance!.State);
        // The chest's flowers land and the player looks at them: nothing comes over them by itself.
        var seen = new List<string>();
        for (int i = 0; i < 60 * 8; i++)
        {
            if (PopupManager.Instance?.GetPopup()?.PopupDefinition?.BlueprintName is { } top && !seen.Contains(top)) seen.Add(top);
            Host.Step();
        }
        Assert.Empty(seen);
        Assert.False(Component_Kesh_SeasonPassHUD.MayOpenByItself());
        Assert.True(OperationalActivityPopupManager.IsHeld());

        // The new task's popup has moved the guide on: the screens may open again, and wait once more while the world
        // map's step points at its button.
        Guide.CurrentGuideStep = GuideStep.Step15B;
        Assert.True(Component_Kesh_SeasonPassHUD.MayOpenByItself(), "past the chest's hand-over the season's screen may open");
        foreach (var step in new[] { GuideStep.Step16, GuideStep.Step16A })
        {
            Guide.CurrentGuideStep = step;
            Assert.False(Component_Kesh_SeasonPassHUD.MayOpenByItself(), $"at {step} the season's screen waits");
            Assert.True(OperationalActivityPopupManager.IsHeld(), $"at {step} the automatic popups wait");
        }
    }

    // ------------------------------------------------------------------ what a stranger meets at each pointing step

    private static string PathOf(SceneNode? n)
    {
        var parts = new List<string>();
        for (; n is not null; n = n.Parent) parts.Add(n.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    private static bool Under(SceneNode? n, SceneNode? root)
    {
        for (; n is not null && root is not null; n = n.Parent) if (n == root) return true;
        return false;
    }

    private static bool OnScreen(Vector2 s) => s.X >= 0 && s.X <= global::Korvane.Engine.Screen.Width && s.Y >= 0 && s.Y <= global::Korvane.Engine.Screen.Height;

    /// <summary>
    /// What paints over the object at a screen point with a solid pixel: a screen element (HUD, popup layer or the
    /// board's in-world UI), another object on the board or a creature; the guide's own mask and pointers, the object's
    /// own meter and the guide's action popup do not count. None when the object is in plain view there.
    /// </summary>
    private string? CoveredBy(DrawnObject target, Vector2 screen) => CoveredBy(target.Node, screen, target.GetProgressBar()?.ProgressBar);

    private string? CoveredBy(SceneNode target, Vector2 screen, SceneNode? meter)
    {
        var items = Host.Frame.Items;
        int drawn = -1;
        for (int i = 0; i < items.Count; i++) if (Under(items[i].Source, target)) drawn = i;
        var popup = Component_Vitr_ObjInfoPopup.Existing?.Node;
        for (int i = drawn + 1; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Source is not { } src || it.Tint.A < 0.1f || !it.ScreenRect.Contains(screen) || !Opaque(Host.Frame, it, screen)) continue;
            var path = PathOf(src);
            bool ui = path.StartsWith("HUD/", StringComparison.Ordinal) || path.StartsWith("PopupUI/", StringComparison.Ordinal) || path.Contains("/InWorldUI/", StringComparison.Ordinal);
            // Another object standing on the board over it, or a creature (not a gift drifting by on the wind).
            bool thing = !ui && src.GetComponentInParent<DrawnObject>() is { } other && (other.IsAMonster || other.m_metaCell is { HasCell: true }) && other.Node != target && !Under(target, other.Node);
            if (!ui && !thing || path.Contains("GuideMaskImage", StringComparison.Ordinal) || Under(src, meter) || Under(src, popup)) continue;
            return path + " '" + (it.Text ?? it.SpriteName) + "'";
        }
        return null;
    }

    /// <summary>Whether a drawn item paints the screen point with a solid pixel (its texture's and colours' alpha).</summary>
    private static bool Opaque(DrawList frame, DrawItem item, Vector2 p)
    {
        foreach (var q in frame.QuadsOf(item))
        {
            if (!Inside(q.P0, q.P1, q.P2, p, out var a, out var b, out var c) && !Inside(q.P0, q.P2, q.P3, p, out a, out b, out c)) continue;
            bool first = Inside(q.P0, q.P1, q.P2, p, out _, out _, out _);
            var uv = first ? a * q.Uv0 + b * q.Uv1 + c * q.Uv2 : a * q.Uv0 + b * q.Uv2 + c * q.Uv3;
            float alpha = (first ? a * q.C0.A + b * q.C1.A + c * q.C2.A : a * q.C0.A + b * q.C2.A + c * q.C3.A) / 255f;
            if (frame.TextureOf(q.Texture) is { } t && t.Width > 0)
            {
                int x = Math.Clamp((int)(uv.X * t.Width), 0, t.Width - 1), y = Math.Clamp((int)(uv.Y * t.Height), 0, t.Height - 1);
                alpha *= t.Pixels[(y * t.Width + x) * 4 + 3] / 255f;
            }
            if (alpha > 0.5f) return true;
        }
        return false;
    }

    /// <summary>Whether p lies in the triangle, with its barycentric weights.</summary>
    private static bool Inside(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p, out float a, out float b, out float c)
    {
        float d = (p1.Y - p2.Y) * (p0.X - p2.X) + (p2.X - p1.X) * (p0.Y - p2.Y);
        if (MathF.Abs(d) < 1e-6f) { a = b = c = 0; return false; }
        a = ((p1.Y - p2.Y) * (p.X - p2.X) + (p2.X - p1.X) * (p.Y - p2.Y)) / d;
        b = ((p2.Y - p0.Y) * (p.X - p2.X) + (p0.X - p2.X) * (p.Y - p2.Y)) / d;
        c = 1 - a - b;
        return a >= 0 && b >= 0 && c >= 0;
    }

    /// <summary>The screen point of an object's picture.</summary>
    private static Vector2 PictureOf(DrawnObject o) =>
        o.Renderer is { } r ? Screen(new Vector2(r.Bounds.Center.X, r.Bounds.Center.Y)) : Screen(o.Position2D);

    /// <summary>Points over the middle of an object's picture (a grid over its central part), on the screen.</summary>
    private static IEnumerable<Vector2> AcrossPictureOf(DrawnObject o)
    {
        if (o.Renderer is not { } r) { yield return Screen(o.Position2D); yield break; }
        var b = r.Bounds;
        foreach (var fy in new[] { -0.2f, 0f, 0.2f })
            foreach (var fx in new[] { -0.2f, 0f, 0.2f })
                yield return Screen(new Vector2(b.Center.X + fx * b.Size.X, b.Center.Y + fy * b.Size.Y));
    }

    /// <summary>
    /// The object is where the step can be seen and done: on the screen, inside the mask's holes, with nothing of
    /// the screen drawn over it or taking the press at the point.
    /// </summary>
    private void InPlainView(GuideStep step, DrawnObject o, Vector2 point, string what)
    {
        foreach (var at in AcrossPictureOf(o).Append(point))
        {
            Assert.True(OnScreen(at), $"at {step} {what} {o.BlueprintName}@{Cell(o.Position2D)} is off the screen at {at}");
            Assert.True(CoveredBy(o, at) is null, $"at {step} {what} {o.BlueprintName}@{Cell(o.Position2D)} is covered at {at} by {CoveredBy(o, at)}");
        }
        var centre = OpeningScripts.FingerOn(o);
        Assert.True(GuideMask.IsTouchValid(centre), $"at {step} {what} {o.BlueprintName}@{Cell(o.Position2D)} is outside the mask's holes {string.Join(";", GuideMask.ShowCellsOnMask.Select(c => c.XIndex + "," + c.YIndex))}");
        var hits = new List<UiHit>();
        UiEventSystem.RaycastAll(point, hits);
        Assert.False(hits.Count > 0 && hits[0].BlocksPointer, $"at {step} a press on {what} {o.BlueprintName} at {point} lands on {(hits.Count > 0 ? PathOf(hits[0].Node) : "")}");
    }

    /// <summary>
    /// The guide's arrow stands clear of the land's signs and counts: no picture or text of the board's in-world UI
    /// (a landmark's repair count, another object's meter) paints where the arrow does, under it or over it.
    /// </summary>
    private void ArrowInPlainView(GuideStep step)
    {
        var arrow = GuidePointerView.Current?.Arrow?.Find("Sprite");
        Assert.True(arrow?.GetComponent<SpriteRenderer>() is not null, $"at {step} the guide's arrow has a picture");
        var b = arrow!.GetComponent<SpriteRenderer>()!.Bounds;
        var items = Host.Frame.Items;
        var own = GuideMask.UnLockObjs.LastOrDefault(o => !o.IsDestroyed)?.GetProgressBar()?.ProgressBar;
        foreach (var fy in new[] { -0.35f, -0.15f, 0f, 0.15f, 0.35f })
            foreach (var fx in new[] { -0.35f, -0.15f, 0f, 0.15f, 0.35f })
            {
                var at = Screen(new Vector2(b.Center.X + fx * b.Size.X, b.Center.Y + fy * b.Size.Y));
                if (!OnScreen(at) || !Opaque(Host.Frame, ArrowItem(arrow), at)) continue;
                foreach (var it in items)
                {
                    if (it.Source is not { } src || it.Tint.A < 0.1f || !it.ScreenRect.Contains(at) || Under(src, own)) continue;
                    if (!PathOf(src).Contains("/InWorldUI/", StringComparison.Ordinal) || !Opaque(Host.Frame, it, at)) continue;
                    Assert.Fail($"at {step} {PathOf(src)} '{it.Text ?? it.SpriteName}' paints where the guide's arrow does, at {at}");
                }
            }
    }

    /// <summary>
    /// The mask's lit holes never cut a fog label in two: a label a hole reaches is lit whole by a hole, so its words
    /// read all bright (or all dim where no hole reaches), never half of each.
    /// </summary>
    private static void MaskLightsWholeLabels(GuideStep step)
    {
        var view = GuideMaskView.Current;
        var cam = Camera.Main;
        if (view is null || cam is null) return;
        float w = global::Korvane.Engine.Screen.Width, h = global::Korvane.Engine.Screen.Height;
        foreach (var area in global::Zarvo.Korvane.Board.Instance!.FogMap!.FogAreas.Values)
        {
            if (area.View is not { Shown: true, Placed: true, Crowded: false } label || label.Root is not { ActiveInHierarchy: true }) continue;
            var r = label.RectAt(label.ViewShift);
            var a = cam.WorldToScreenPoint(new Vector3(r.XMin, r.YMin, 0));
            var c = cam.WorldToScreenPoint(new Vector3(r.XMax, r.YMax, 0));
            var box = new Vector4(MathF.Min(a.X, c.X) / w, MathF.Min(a.Y, c.Y) / h, MathF.Max(a.X, c.X) / w, MathF.Max(a.Y, c.Y) / h);
            // Off the screen a label is not read.
            if (box.Z <= 0 || box.X >= 1 || box.W <= 0 || box.Y >= 1) continue;
            int reaching = 0;
            bool held = false;
            for (int i = 1; i <= GuideMaskHoles.MaxHoles; i++)
            {
                var hole = view.HoleRect(i);
                if (hole == Vector4.Zero) continue;
                if (reaching == 0 && box.X < hole.Z - 1e-3f && box.Z > hole.X + 1e-3f && box.Y < hole.W - 1e-3f && box.W > hole.Y + 1e-3f) reaching = i;
                held |= box.X >= hole.X - 1e-4f && box.Y >= hole.Y - 1e-4f && box.Z <= hole.Z + 1e-4f && box.W <= hole.W + 1e-4f;
            }
            Assert.False(reaching > 0 && !held, $"at {step} the mask's hole {reaching} {view.HoleRect(reaching)} lights part of {area.FogGroup}'s label \"{label.GoalText}{label.CountText}\" {box}");
        }
    }

    private DrawItem ArrowItem(SceneNode arrow)
    {
        var items = Host.Frame.Items;
        for (int i = items.Count - 1; i >= 0; i--) if (items[i].Source == arrow) return items[i];
        Assert.Fail("the guide's arrow is not drawn");
        return default;
    }

    private readonly HashSet<(GuideStep, bool)> inspected = new();
    private bool saleSeenAtNest;

    /// <summary>
    /// At each step that points: the object under the pointer is the step's target (the arrow's point picks the object
    /// the step lets the player tap; the fingertip one it lets the player drag, and the finger's end another of its
    /// kind), and every object the step asks for is in plain view inside the mask.
    /// </summary>
    private void InspectPointers(System.Text.StringBuilder trace)
    {
        var step = Guide.CurrentGuideStep;
        if (TipShown() || PopupManager.Instance is { AreAnyPopupsShowing: true }) return;
        if (Component_ObjectInfoBar.Instance is { IsShown: true } bar && LockStates.AllObjLocked)
        {
            Assert.False(bar.Button_Sell!.Node.ActiveSelf, $"at {step} the info bar of {bar.ActiveInfoObject?.BlueprintName} offers a sale while the guide holds the board");
            saleSeenAtNest |= step == GuideStep.Step5B;
        }
        // The action popup the step waits on (the grown flower's harvest) is in plain view too.
        if (Component_Vitr_ObjInfoPopup.Existing is { } popup && popup.Node.ActiveInHierarchy
            && Buttons().FirstOrDefault(b => b.Node.Name is "Harvest" or "OnlyHarvest") is { } harvest)
        {
            var at = Host.ScreenPointOf(harvest.Node);
            Assert.True(CoveredBy(harvest.Node, at, null) is null, $"at {step} the {harvest.Node.Name} button is covered by {CoveredBy(harvest.Node, at, null)}");
            trace.Append(step).Append(":popup in view ");
        }
        if (GuideMask.MaskImageShown) MaskLightsWholeLabels(step);
        if (GuidePointers.ArrowUp && inspected.Add((step, false)))
        {
            var target = GuideMask.UnLockObjs.LastOrDefault(o => !o.IsDestroyed && o.CanOperationInLock);
            Assert.True(target is not null, $"at {step} the arrow points at no object the step lets the player tap");
            var point = Screen(GuidePointers.ArrowPoint);
            var under = InputManager.ObjectPicker?.Invoke(point) as DrawnObject;
            Assert.True(under == target, $"at {step} the arrow points at {Cell(GuidePointers.ArrowPoint)}, where a press finds {under?.BlueprintName ?? "nothing"}, not the {target!.BlueprintName} at {Cell(target.Position2D)}");
            InPlainView(step, target!, point, "the arrow's");
            ArrowInPlainView(step);
            // A press anywhere on its picture (where the mask lets one through) means it too, as the player sees it.
            foreach (var at in AcrossPictureOf(target!))
            {
                var w = InputManager.ScreenToWorldOnPlane(at);
                if (!GuideMask.IsTouchValid(new Vector2(w.X, w.Y))) continue;
                var pressed = InputManager.ObjectPicker?.Invoke(at) as DrawnObject;
                Assert.True(pressed == target, $"at {step} a press on the {target!.BlueprintName}'s picture at {at} finds {pressed?.BlueprintName ?? "nothing"}");
            }
            trace.Append(step).Append(":arrow on ").Append(target!.BlueprintName).Append(' ');
        }
        if (GuidePointers.FingerUp && !GuidePointers.FingerHeldBack && GuideMask.UnLockObjs.Any(o => !o.IsDestroyed && o.CanMoveInLock) && inspected.Add((step, true)))
        {
            var from = Screen(GuidePointers.FingerFrom);
            var moved = InputManager.ObjectPicker?.Invoke(from) as DrawnObject;
            Assert.True(moved is { CanMoveInLock: true }, $"at {step} the fingertip finds {moved?.BlueprintName ?? "nothing"} to drag");
            var onto = global::Zarvo.Korvane.Board.Instance?.GetCell(GuidePointers.FingerTo)?.Occupant;
            Assert.True(onto is not null && onto != moved && onto.BlueprintName == moved!.BlueprintName, $"at {step} the finger ends on {onto?.BlueprintName ?? "nothing"}, not another {moved!.BlueprintName}");
            InPlainView(step, moved!, from, "the finger's");
            InPlainView(step, onto!, Screen(GuidePointers.FingerTo), "the finger's end");
            // Every object of the kind the step merges on open land shows through the mask, none is covered.
            foreach (var o in OpeningScripts.OnOpenLand(moved!.BlueprintName)) InPlainView(step, o, PictureOf(o), "the merge's");
            trace.Append(step).Append(":finger on ").Append(moved.BlueprintName).Append(' ');
        }
    }

    [Fact]
    public void At_every_camp_step_that_points_the_pointer_is_on_its_target_and_every_object_the_step_asks_for_is_in_plain_view()
    {
        BootGuided();
        beforeAct = InspectPointers;
        var trace = PlayTo(GuideStep.Step15A);
        beforeAct = null;
        // The steps that point: each merge's finger and each tap's arrow was looked at on the way.
        var pointing = new[] { (GuideStep.Step2, true), (GuideStep.Step5B, false), (GuideStep.Step5C, true), (GuideStep.Step5E, false),
            (GuideStep.Step5F, true), (GuideStep.Step6, true), (GuideStep.Step8, false), (GuideStep.Step9, false), (GuideStep.Step10, true),
            (GuideStep.Step14A, false), (GuideStep.Step15, false) };
        foreach (var p in pointing) Assert.True(inspected.Contains(p), $"{p.Item1}'s {(p.Item2 ? "finger" : "arrow")} was never up to look at: {trace}");
        Assert.True(saleSeenAtNest, $"the nest's info bar was never seen: {trace}");
        // Nothing the guide put aside for its steps is left hidden once they are done.
        Host.Step(10);
        Assert.Equal(0, GuideCover.HiddenCount);
        var board = global::Zarvo.Korvane.Board.Instance!;
        Assert.DoesNotContain(board.InWorldUIRoot!.Children, n => n.Name == Component_LandMark.k_RepairSlider && !n.ActiveSelf && board.IsRented(n));
    }

    private void WaitForFinger()
    {
        for (int i = 0; i < 600 && !(GuidePointers.FingerUp && !GuidePointers.FingerHeldBack && GuideMask.UnLockObjs.Any(o => o.CanMoveInLock)); i++) Host.Step();
        Assert.True(GuidePointers.FingerUp, $"at {Guide.CurrentGuideStep} the finger shows");
        Host.Step(20);
    }

    [Fact]
    public void A_guided_merge_takes_any_merge_of_its_kind_and_a_drag_that_goes_nowhere_comes_back_with_a_shake()
    {
        BootGuided();
        var shaken = new List<DrawnObject>();
        Action<DrawnObject> shake = shaken.Add;
        MasterObjectMover.DragRefused += shake;
        try
        {
            WaitFor(GuideStep.Step2);
            WaitForFinger();
            var shown = InputManager.ObjectPicker?.Invoke(Screen(GuidePointers.FingerFrom)) as DrawnObject;
            var other = global::Zarvo.Korvane.Board.Instance!.GetCell(GuidePointers.FingerTo)!.Occupant!;
            Assert.NotNull(shown);
            var otherCell = other.m_metaCell!.Anchor;
            // The other of the two eggs the finger shows, dragged onto the first: it makes no merge there, so it goes
            // back to its cell with a shake and the finger shows the way again.
            DragWorld(GuidePointers.FingerTo, GuidePointers.FingerFrom);
            Host.Step(60);
            Assert.Equal(GuideStep.Step2, Guide.CurrentGuideStep);
            Assert.Contains(other, shaken);
            Assert.Same(otherCell, other.m_metaCell!.Anchor);
            Assert.True(GuidePointers.FingerUp && !GuidePointers.FingerHeldBack, "the finger shows again");
            // The finger's egg dropped on bare grass inside the mask: back with a shake too.
            shaken.Clear();
            var bare = GuideMask.ShowCellsOnMask.First(c => c.Occupant is null && !c.Dead);
            var shownCell = shown!.m_metaCell!.Anchor;
            DragWorld(OpeningScripts.FingerOn(shown), bare.Center);
            Host.Step(60);
            Assert.Contains(shown, shaken);
            Assert.Same(shownCell, shown.m_metaCell!.Anchor);
            Assert.Equal(GuideStep.Step2, Guide.CurrentGuideStep);

            // The new eggs: the far one dragged onto the middle one merges the three as well as the finger's move does.
            PlayTo(GuideStep.Step5C);
            WaitForFinger();
            var eggs = OpeningScripts.Objects(L.Step5CMonsterBlueprintName);
            Assert.Equal(3, eggs.Count);
            DragWorld(OpeningScripts.FingerOn(eggs[2]), OpeningScripts.FingerOn(eggs[1]));
            Host.Step(120);
            Assert.True(Guide.CurrentGuideStep > GuideStep.Step5C, $"the merge of the other pair moves the guide on; it stands at {Guide.CurrentGuideStep}");

            // The flowers: the first sprout onto the middle one, where the finger shows the third.
            PlayTo(GuideStep.Step6);
            WaitForFinger();
            var sprouts = OpeningScripts.Objects(L.Step6MonsterBlueprintName);
            Assert.Equal(3, sprouts.Count);
            Assert.True(GuidePointers.FingerFrom == OpeningScripts.FingerOn(sprouts[2]), "the finger starts at the third sprout");
            DragWorld(OpeningScripts.FingerOn(sprouts[0]), OpeningScripts.FingerOn(sprouts[1]));
            Host.Step(120);
            Assert.True(Guide.CurrentGuideStep > GuideStep.Step6, $"the merge of the other pair moves the guide on; it stands at {Guide.CurrentGuideStep}");
        }
        finally { MasterObjectMover.DragRefused -= shake; }
    }

    [Fact]
    public void The_camp_is_named_from_keys_typed_one_at_a_time_and_gets_both_its_names()
    {
        BootGuided();
        var sent = new List<(string Camp, string Picture, string User)>();
        var keptSend = GuideForName.SendProfile;
        GuideForName.SendProfile = (camp, picture, user, ok, fail) => sent.Add((camp, picture, user));
        try
        {
            PlayTo(GuideStep.Step4);
            GuideForName? popup = null;
            for (int i = 0; i < 600 && (popup = Scenes.FindFirst<GuideForName>()) is not { InputLabel.Node.ActiveInHierarchy: true }; i++) Host.Step();
            Host.Step(90);       // the popup's opening
            var input = popup!.InputLabel!;
            Host.TapOn(input.Node);
            Assert.True(input.IsSelected, "a press on the field selects it");
            // The random name goes key by key, and the camp's name comes a key each 80 ms (five frames).
            for (int i = 0; i < 40 && input.Value.Length > 0; i++)
            {
                Host.Press(Key.Backspace);
                Host.Step();
                Host.Release(Key.Backspace);
                Host.Step(4);
            }
            Assert.Equal("", input.Value);
            foreach (var ch in "Newcamp")
            {
                Host.Type(ch.ToString());
                Host.Step(5);
            }
            Assert.Equal("Newcamp", input.Value);
            TapButton("SaveButton");
            WaitFor(GuideStep.Step5);
            Assert.Equal("Newcamp", InLevel_UIEventHandler.Current!.UserName_Label!.Text);
            // The camp is called after the name, the player by it.
            Assert.Equal([("NewcampCity", "Profile_picture_1", "Newcamp")], sent);
            // Before any server has the profile, the camp's profile shows both.
            Modal_EditCamp.RegisterTemplate();
            PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition(Modal_EditCamp.Template), PopupAdditionMode.STACK);
            Host.Step(30);
            var profile = Scenes.FindFirst<Modal_EditCamp>()!;
            Assert.Equal("NewcampCity", profile.CampNameInput!.Value);
            Assert.Equal("Newcamp", profile.MyNameLabel!.Value);
        }
        finally { GuideForName.SendProfile = keptSend; }
    }
}
