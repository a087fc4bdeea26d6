using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Levels;
using Zarvo.Korvane.UI;
using State = Zarvo.Korvane.VxChallengeLevelController.LevelState;

namespace Zarvo.Korvane.Tests.Guide;

/// <summary>
/// The guide's last steps in the chapter level, from a player record saved at the task button's step and played with
/// the headless pointer: the key dropped into the keyhole, the task button's finger once the keyed area is open, the
/// quest popup opened and closed, the challenge tip over the timer, the last zone's finger and the first win, after
/// which the finished guide is saved and each step reached was reported once.
/// </summary>
public sealed class GuidedChapterPlayTests : FirstChapterTripBase
{
    private const string ChapterId = "Level_Chapter_1_1";
    private static GuideManager Guide => GuideManager.Instance;
    private static VxChallengeLevelController Clock => VxChallengeLevelController.Current ?? throw new InvalidOperationException("the level has no challenge clock");

    /// <summary>The steps the local sink was told were completed, from the <paramref name="from"/>th event on.</summary>
    private List<int> CompletedSteps(int from)
    {
        var file = Path.Combine(dataDir, "analytics", "events.jsonl");
        var steps = new List<int>();
        if (!File.Exists(file)) return steps;
        var lines = File.ReadAllLines(file);
        for (int i = from; i < lines.Length; i++)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(lines[i]);
            var root = doc.RootElement;
            if (root.GetProperty("name").GetString() != GuideAnalytics.CompleteEvent) continue;
            var p = root.GetProperty("properties").GetProperty(GuideAnalytics.StepKey);
            steps.Add(p.ValueKind == System.Text.Json.JsonValueKind.Number ? p.GetInt32() : int.Parse(p.GetString()!, System.Globalization.CultureInfo.InvariantCulture));
        }
        return steps;
    }

    private int SinkLines()
    {
        var file = Path.Combine(dataDir, "analytics", "events.jsonl");
        return File.Exists(file) ? File.ReadAllLines(file).Length : 0;
    }

    private static bool Up(SceneNode? n) => n is { IsDestroyed: false, ActiveInHierarchy: true };

    private static SceneNode? TaskFinger() => InLevel_UIEventHandler.Current?.Obj_TaskButton?.Find(GuideView.TaskFingerName);

    /// <summary>An open cell of the level's first zone with nothing on it, nearest the keyhole.</summary>
    private static Cell FreeCellNear(global::Zarvo.Korvane.Board board, Cell hole)
    {
        Cell? best = null;
        float bestD = float.MaxValue;
        foreach (var c in board.EmptyLivingCells)
        {
            if (c == hole || !c.IsAlive() || c.isFog || c.isFrozen || c.IsNewKeyHole) continue;
            float d = Vector2.DistanceSquared(new Vector2(c.XIndex, c.YIndex), new Vector2(hole.XIndex, hole.YIndex));
            if (d < bestD) { bestD = d; best = c; }
        }
        return best ?? throw new InvalidOperationException("no free open cell in the first zone");
    }

    private void Drag(Vector3 from, Vector3 to)
    {
        Host.Pointer.Drag(ScreenPointOf(from), ScreenPointOf(to), 14);
        Host.StepUntil(() => Host.Pointer.Pending == 0, 100, "the drag to play out");
        Host.Step(30);
    }

    /// <summary>Taps the first shown button of the popup on top named one of <paramref name="names"/>.</summary>
    private void TapTopButton(params string[] names)
    {
        var popup = PopupManager.Instance!.GetPopup()!.Popup ?? throw new InvalidOperationException("no popup on top");
        foreach (var name in names)
            if (popup.Node.FindDeep(name) is { ActiveInHierarchy: true } b) { Host.TapOn(b); Host.Step(3); return; }
        throw new InvalidOperationException("the popup " + Top() + " has none of " + string.Join("/", names));
    }

    [Fact]
    public void From_a_record_at_the_task_buttons_step_the_pointer_plays_the_chapter_level_to_the_guides_end()
    {
        // A player who has won the start levels, saved at the task button's step; the device reached that step before.
        var driver = BootToMap();
        Preferences.SetInt(GuideManager.k_prefsCurrentGuideStep, (int)GuideStep.Step20A);
        Guide.CurrentGuideStep = GuideStep.Step20A;
        // A start level has no keyed area: the task button's step waits for the chapter level, its mask away.
        driver.Enter("Level_Start_4");
        Host.Step(30);
        Assert.False(Up(TaskFinger()), "no task finger in a start level");
        Assert.False(GuideMask.MaskUILock, "no guide lock on the start level's buttons");
        driver.WinWithStars(3);
        Host.StepSeconds(2.5);
        Assert.Equal(GuideStep.Step20A, Guide.CurrentGuideStep);
        Host.RequestQuit();
        Host.Step(3);
        int mark = SinkLines();
        RestartGame();
        Host.StepUntilReal(() => Game.GameState is GameStateID.WorldMap or GameStateID.InLevel && Game.CurrentLevel is not null || Game.GameState == GameStateID.WorldMap,
            TimeSpan.FromSeconds(60), "the first place after the restart");
        Assert.Equal(GuideStep.Step20A, Guide.CurrentGuideStep);
        if (Game.GameState != GameStateID.WorldMap) new LevelDriver(Host).ReturnToMap();
        Host.Step(30);
        CloseAllPopups();
        Currencies.SetCurrencyAmount(CurrencyID.Energy, 60, true);

        // The chapter level's card and Play, by pointer.
        var location = WorldMapManager.Instance!.GetLocationForLevelID(ChapterId)!;
        Assert.True(location.IsUnlocked, "the chapter level is open");
        WorldMapManager.Instance.TeleportPawnTo(ChapterId);
        Host.StepSeconds(2);
        Host.Pointer.Tap(ScreenPointOf(location.Node.Position));
        Host.StepUntil(() => Scenes.FindFirst<Component_Vitr_LevelInfoPanel>() is { IsVisible: true }, 120, "the chapter level's card; mask " + GuideMask.HasMaskNow);
        Host.TapOn(Scenes.FindFirst<Component_Vitr_LevelInfoPanel>()!.PlayButton!.Node);
        Host.StepUntil(() => Game.GameState == GameStateID.InLevel && Game.CurrentLevel is { ID: ChapterId, LevelState: LevelStateID.Playing }
                             && Game.Instance!.Transition is not { IsShown: true }, 900, "playing " + ChapterId);
        Host.Step(30);
        CloseAllPopups();
        var level = Game.CurrentLevel!;
        var board = level.Board!;
        var fog = board.FogMap!;
        // Before the keyed area opens the task button's step waits, its finger away.
        Assert.Equal(GuideStep.Step20A, Guide.CurrentGuideStep);
        Assert.False(Up(TaskFinger()), "no task finger while the keyed area is closed");

        // The key flower (grown here as a fixture) dragged into the keyhole by pointer; the keyed area opened for its energy.
        var hole = board.GetCell(2, 6)!;
        var spot = FreeCellNear(board, hole);
        var key = DrawnObject.Create("Dreamflower_4")!;
        key.SetRootPosition(spot.Center);
        key.OccupyMetaCell(new MetaCell(spot));
        key.MainInitialization();
        Host.Step(5);
        Drag(new Vector3(spot.Center, 0), new Vector3(hole.Center, 0));
        Host.StepUntil(() => hole.IsUnlocked && level.WaitUnlockZoneId == 2, 600, "the keyhole open");
        CloseAllPopups();
        fog.FogAreas[FogGroupID.Key_A].Tapped();
        Host.Step(2);
        PopupManager.Instance!.GetPopup()!.Popup!.HideAsAccepted();
        Host.StepUntil(() => { CloseTopBut(); return !fog.FogAreas.ContainsKey(FogGroupID.Key_A); }, 900, "the keyed area open");
        Host.StepUntil(() => { CloseTopBut(); return Up(TaskFinger()); }, 300, "the task button's finger");
        Assert.Equal(GuideStep.Step20A, Guide.CurrentGuideStep);

        // The task button opens the quest popup; closing it hands over to the key object's tip.
        Host.TapOn(InLevel_UIEventHandler.Current!.Obj_TaskButton!);
        Host.StepUntil(() => PopupManager.Instance.GetPopup()?.Popup is TaskPopup { IsVisible: true }, 120, "the quest popup");
        Assert.Equal(GuideStep.Step20B, Guide.CurrentGuideStep);
        Assert.False(Up(TaskFinger()), "the task finger goes with the tap");
        Host.Step(20);
        TapTopButton("CloseButton", "Close", "Btn_Close");
        Host.StepUntil(() => Guide.CurrentGuideStep == GuideStep.Step22A, 120, "the step after the quest popup");
        CloseAllPopups();

        // The second zone done (its own play is the zones' part): the challenge zone's intro, and the clock's tip.
        level.WaitUnlockFogAreaId = FogGroupID.K;
        level.WaitUnlockZoneId = 3;
        Host.Step(10);
        CloseAllPopups();
        fog.FogAreas[FogGroupID.K].Tapped();
        Host.StepUntil(() => Top() == ChallengeScreens.IntroTemplate, 60, "the challenge intro");
        TapTopButton("StartButton");
        Host.StepUntil(() => Vitr_TomeTipDialog.Hud is { IsShowing: true } || Vitr_TomeTipDialog.World is { IsShowing: true }, 60 * 30, "the level's start tip");
        for (int i = 0; i < 40 && (Vitr_TomeTipDialog.Hud is { IsShowing: true } || Vitr_TomeTipDialog.World is { IsShowing: true }); i++)
        {
            Host.Pointer.Tap(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
            Host.Step(40);
        }
        var headline = GuideForHeadLineTip.Ensure()!;
        Host.StepUntil(() => Up(headline.ChallengeTip), 120, "the challenge tip over the timer");
        Assert.Equal(GuideStep.Step22A, Guide.CurrentGuideStep);
        Host.TapOn(headline.ChallengeTip!.FindDeep("Button") ?? headline.ChallengeTip);
        Host.StepUntil(() => Guide.CurrentGuideStep == GuideStep.Step23, 60, "the last zone's step");
        Assert.False(Up(headline.ChallengeTip), "the challenge tip goes with its tap");
        Host.StepUntil(() => { CloseTopBut(ChallengeScreens.CountdownTemplate); return Clock.State == State.Running; }, 60 * 60, "the clock running " + Top());
        Host.Step(30);
        CloseAllPopups();
        // In the last zone the quest popup's close shows the finger on the way to completing every zone.
        var hud = InLevel_UIEventHandler.Current!;
        Assert.True(Up(hud.Obj_TaskButton), "the task button shows in the challenge zone");
        Host.TapOn(hud.Obj_TaskButton!);
        Host.StepUntil(() => PopupManager.Instance.GetPopup()?.Popup is TaskPopup { IsVisible: true }, 120, "the quest popup in the last zone");
        Host.Step(20);
        TapTopButton("CloseButton", "Close", "Btn_Close");
        Host.Step(10);
        Assert.True(Up(hud.CompleteAllZoneGuideFinger), "the last zone's finger shows: zone " + level.CurrentZone + ", self " + hud.CompleteAllZoneGuideFinger?.ActiveSelf + ", parent " + hud.CompleteAllZoneGuideFinger?.Parent?.Name + " " + hud.CompleteAllZoneGuideFinger?.Parent?.ActiveInHierarchy + ", top " + Top());

        // The challenge zone won; the chapter claimed in the progress tab; the pass's way home ends the guide.
        level.DebugForceComplete();
        string victory = Component_Vitr_ChallengeVictory.Template;
        StepUntilTop(victory, 60 * 30, "the challenge victory", Component_CompleteZonePopup.Template, VictoryDefinition.Template, victory);
        var popup = Assert.IsType<Component_Vitr_ChallengeVictory>(PopupManager.Instance.GetPopup()!.Popup);
        Host.Step(5);
        Host.TapOn(popup.ContinueButton!.Node);
        Host.StepUntil(() =>
        {
            CloseTopBut(TaskPopup.Template, victory, VictoryDefinition.Template);
            return !popup.IsVisible && PopupManager.Instance.GetPopup()?.Popup is TaskPopup { IsVisible: true, _levelProgressPanel.ActiveSelf: true };
        }, 60 * 60, "the progress tab at the end of the win " + driver.Describe());
        var tab = (TaskPopup)PopupManager.Instance.GetPopup()!.Popup!;
        Host.Step(2);
        Host.TapOn(tab._elvesClaimBtn!);
        Host.StepUntil(() => PopupManager.Instance.GetPopup()?.Popup is Component_Vitr_ChallengePass { IsVisible: true }, 60, "the pass popup");
        var pass = (Component_Vitr_ChallengePass)PopupManager.Instance.GetPopup()!.Popup!;
        Host.Step(5);
        Assert.Equal(GuideStep.Step23, Guide.CurrentGuideStep);
        Host.TapOn(pass.GoHomeButton!.Node);
        Assert.Equal(GuideStep.StepNone, Guide.CurrentGuideStep);
        Host.StepUntil(() => Game.GameState == GameStateID.WorldMap && WorldMapManager.Instance is { worldMapLocations.Count: > 0 }, 60 * 60, "the world map " + driver.Describe());
        Host.Step(5);

        // Each step reached after the record was reported once; the finished guide is what the next start reads.
        var done = CompletedSteps(mark);
        foreach (var step in new[] { GuideStep.Step20B, GuideStep.Step22A, GuideStep.Step23, GuideStep.StepNone })
            Assert.True(done.Count(s => s == (int)step) == 1, step + " reported once in " + string.Join(",", done));
        Host.RequestQuit();
        Host.Step(3);
        RestartGame();
        Host.StepUntilReal(() => Game.GameState == GameStateID.WorldMap || Game.GameState == GameStateID.InLevel && Game.CurrentLevel is not null,
            TimeSpan.FromSeconds(60), "the first place after the second restart");
        Assert.Equal(GuideStep.StepNone, Guide.CurrentGuideStep);
        Assert.Equal(done.Count, CompletedSteps(mark).Count);
    }
}
