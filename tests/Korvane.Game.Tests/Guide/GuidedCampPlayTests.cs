using System.Numerics;
using Korvane.Engine;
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
        // The arrow points at the one object the mask lets a tap reach.
        var target = GuideMask.UnLockObjs.LastOrDefault(o => !o.IsDestroyed);
        Assert.True(target is not null, $"at {Guide.CurrentGuideStep} the arrow points at an object");
        Host.Pointer.Tap(Screen(target!.Position2D));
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
            var moved = GuideMask.UnLockObjs.LastOrDefault(o => !o.IsDestroyed && o.CanMoveInLock);
            // Right after a restart the finger may still stand from before while the step's script has not run again.
            if (moved is null) return false;
            Assert.True(OnFootprint(moved, GuidePointers.FingerFrom), $"at {step} the fingertip starts at {Cell(GuidePointers.FingerFrom)}, not on the {moved.BlueprintName} at {Cell(moved.Position2D)}");
            // A press on the screen where the tip starts picks the object up, as the player's finger would.
            var under = InputManager.ObjectPicker?.Invoke(Screen(GuidePointers.FingerFrom)) as DrawnObject;
            Assert.True(under == moved, $"at {step} a press at the fingertip finds {under?.BlueprintName ?? "nothing"}, not the {moved.BlueprintName}");
            var end = global::Zarvo.Korvane.Board.Instance?.GetCell(GuidePointers.FingerTo);
            Assert.True(end?.Occupant is { } onto && onto != moved && onto.BlueprintName == moved.BlueprintName && OnFootprint(onto, GuidePointers.FingerTo),
                $"at {step} the fingertip ends at {Cell(GuidePointers.FingerTo)} on {end?.Occupant?.BlueprintName ?? "no object"}, not well on another {moved.BlueprintName}");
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
            Host.Pointer.Tap(Screen(target.Position2D));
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

    /// <summary>Plays the guide with <see cref="Act"/> until it stands at the step, and says what was done on the way.</summary>
    private string PlayTo(GuideStep until, int maxFrames = 60 * 240)
    {
        var trace = new System.Text.StringBuilder();
        int idle = 0;
        for (int f = 0; f < maxFrames && Guide.CurrentGuideStep < until; f++)
        {
            if (idle++ > 20 && Act(trace)) { idle = 0; continue; }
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
    }

    [Fact]
    public void The_guided_camp_plays_with_the_pointer_and_a_restart_goes_on_where_it_stood()
    {
        BootGuided();
        WaitFor(GuideStep.Step2);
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
}
