using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;

namespace Korvane.App;

/// <summary>
/// "guide-road": the opening guide from a new player's first start, through the camp's steps, the world map and into
/// the first level, played with the pointer. The camp is given the world map's creature power (as other scripts set their fixtures),
/// so the world-map step starts; the finger is followed to the map, the first level's card and into the level,
/// whose intro, tip, locked cloud, flower merge and keyhole are played as the guide shows them, up to the take-home
/// menu and the victory chest. A named shot is taken at each step. With <c>KORVANE_GUIDE_ROAD_STOP=Step18</c> the
/// game quits at the flower merge, so a restart can show the step resuming.
/// </summary>
public static class GuideRoad
{
    public const string Name = "guide-road";
    public const string StopVariable = "KORVANE_GUIDE_ROAD_STOP";
    public const string Level = "Level_Start_1";

    private static bool played;
    private static GuideManager Guide => GuideManager.Instance;

    public static bool Play(string name, Component host) =>
        PointerScripts.StartRoadOnce(name, Name, ref played, host, Road);

    private static System.Collections.IEnumerator Wait(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
    }

    private static void Say(string what) => Console.WriteLine($"Korvane: {Name}: {what} (step {Guide.CurrentGuideStep}, frame {Time.FrameCount}).");

    private static System.Collections.IEnumerator Shot(string name)
    {
        if (ScriptShots.Take(name)) yield return null;
    }

    private static System.Collections.IEnumerator Until(Func<bool> done, int frames)
    {
        for (int i = 0; i < frames && !done(); i++) yield return null;
    }

    private static Vector2 Screen(Vector2 world)
    {
        var cam = CameraManager.Camera ?? Camera.Main;
        if (cam is null) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    private static Vector2 CellCentre(Vector2 index) => Board.MapGridToWorld(index.X + 0.5f, index.Y + 0.5f);

    private static bool Stop(GuideStep step)
    {
        if (Environment.GetEnvironmentVariable(StopVariable) != step.ToString()) return false;
        Say("stopping here as asked; start the game again on this data folder to see the step resume");
        Application.Quit();
        return true;
    }

    private static SceneNode? PromptButton(TaskHintPopup hint)
    {
        foreach (var name in PromptButtons)
            if (hint.Node.FindDeep(name) is { ActiveInHierarchy: true } b) return b;
        return null;
    }

    private static readonly string[] PromptButtons = ["OkButton", "ContinueButton", "CloseButton"];

    private static System.Collections.IEnumerator Road(Action<Vector2, bool> queue)
    {
        var run = new GuideCampScript.Run(Name);
        var steps = Steps(queue, run);
        while (steps.MoveNext()) yield return steps.Current;
        if (run.Failure is { } failure) ScriptRun.Fail(Name, failure);
        else if (!stopped) ScriptRun.Done(Name);
    }

    private static bool stopped;

    /// <summary>
    /// The opening guide from a new player's first start, played by pointer; <see cref="GuideCampScript.Run.Failure"/>
    /// says why, if it could not go on. <paramref name="reachMapPower"/> plays the camp up to the world map's creature
    /// power; without it the camp is given that power as a fixture.
    /// </summary>
    public static System.Collections.IEnumerator Steps(Action<Vector2, bool> queue, GuideCampScript.Run run, Func<System.Collections.IEnumerator>? reachMapPower = null)
    {
        // A new player's camp: its steps by pointer, up to the hand-over after the new task's popup is closed.
        var camp = GuideCampScript.Steps(queue, run, GuideStep.Step15A);
        while (camp.MoveNext()) yield return camp.Current;
        if (run.Failure is not null) yield break;
        Say("the camp's steps are played");
        // The guide waits for the next new task: the camp's open main task is played (the source its find button
        // leads to tapped for its kind, and three merged), and the new task's popup is closed by pointer.
        if (Guide.CurrentGuideStep == GuideStep.Step15A)
        {
            var open = GoalManager.CurrentGoals.Find(static g => !g.Complete && g.ChainID == GoalChainID.D) ?? GoalManager.CurrentGoals.Find(static g => !g.Complete);
            if (open is null) { run.Failure = "at Step15A the camp has no open task to finish."; yield break; }
            Say("finishing the open task " + open.LocalID);
            var task = GuideCampScript.PlayOpenTask(queue, run, open);
            while (task.MoveNext()) yield return task.Current;
            if (run.Failure is not null) yield break;
            yield return Until(static () => PopupManager.Instance is { AreAnyPopupsShowing: true } && Scenes.FindFirst<TaskHintPopup>() is { IsVisible: true }, 600);
            yield return Wait(60);
            yield return Shot("guide-15a-new-task");
            // The finished task's prompt first, then the new task's: each closed with its button.
            for (int i = 0; i < 12 && Guide.CurrentGuideStep == GuideStep.Step15A; i++)
            {
                if (Scenes.FindFirst<TaskHintPopup>() is { IsVisible: true } hint && PromptButton(hint) is { } b)
                {
                    Say("the task prompt's " + b.Name);
                    PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(b));
                }
                yield return Wait(90);
            }
            if (Guide.CurrentGuideStep != GuideStep.Step15B) { run.Failure = $"closing the new task's popup left the guide at {Guide.CurrentGuideStep}."; yield break; }
        }
        while (!CampScene.ScreenClear()) yield return null;
        yield return Wait(30);
        if (reachMapPower is not null)
        {
            var power = reachMapPower();
            while (power.MoveNext()) yield return power.Current;
            if (run.Failure is not null) yield break;
        }
        else
        {
            // The camp is given the map's creature power, as other scripts set their fixtures.
            GuideRavoviduPower.CurrentPower = static () => GuideRavoviduPower.RavoviduPower_WorldMap;
        }
        Guide.TryDoWorldMapGuide();
        yield return Wait(60);
        Say("the finger is on the world-map button");
        yield return Shot("guide-16-world-map-button");
        PointerScripts.Click(queue, PointerScripts.UiToScreen(new Vector2(700, -440)));
        yield return Until(static () => Game.GameState == GameStateID.WorldMap, 900);
        if (Game.GameState != GameStateID.WorldMap) { run.Failure = "the world-map button did not lead to the map."; yield break; }
        yield return Wait(90);
        Say("on the world map, the finger at the first level");
        yield return Shot("guide-16-map-finger");
        var enter = FirstChapterRoad.Enter(queue, Level);
        while (enter.MoveNext()) yield return enter.Current;
        if (Game.CurrentLevel?.ID != Level) { run.Failure = $"it could not enter {Level} (in {Game.CurrentLevel?.ID ?? "no level"})."; yield break; }
        yield return Until(static () => Scenes.FindFirst<LevelIntroducePopup>() is { IsVisible: true }, 600);
        yield return Wait(160);
        Say("the level's intro");
        yield return Shot("guide-17-intro");
        if (Scenes.FindFirst<LevelIntroducePopup>()?.button is { } play) PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(play.Node));
        yield return Until(static () => Vitr_TomeTipDialog.Hud is { IsShowing: true }, 300);
        yield return Wait(60);
        Say("the level's tip");
        yield return Shot("guide-17-tip");
        for (int i = 0; i < 20 && Vitr_TomeTipDialog.Hud is { IsShowing: true }; i++)
        {
            PointerScripts.Click(queue, PointerScripts.UiToScreen(new Vector2(0, -500)));
            yield return Wait(40);
        }
        yield return Until(static () => Guide.CurrentGuideStep == GuideStep.Step17A, 300);
        yield return Wait(120);
        Say("the locked cloud");
        yield return Shot("guide-17a-locked-cloud");
        PointerScripts.Click(queue, Screen(CellCentre(GuideLayout.Current.Step17ACell)));
        yield return Until(static () => Scenes.FindFirst<Modal_MysticCloudLock>() is { IsVisible: true }, 200);
        yield return Wait(40);
        yield return Shot("guide-17a-key-dialog");
        if (Scenes.FindFirst<Modal_MysticCloudLock>() is { IsVisible: true } dialog && dialog.Node.FindDeep("CloseButton") is { } close)
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(close));
        yield return Until(static () => Guide.CurrentGuideStep == GuideStep.Step18, 200);
        yield return Wait(120);
        Say("the flower merge");
        yield return Shot("guide-18-merge");
        if (Stop(GuideStep.Step18)) { stopped = true; yield break; }
        var flowers = OpeningScripts.Objects(GuideManager.Step6MonsterBlueprintName);
        if (Guide.CurrentGuideStep != GuideStep.Step18 || flowers.Count < 3) { run.Failure = "the flower merge did not start."; yield break; }
        HatchDemo.Drag(queue, Screen(OpeningScripts.RootOf(flowers[1])), Screen(CellCentre(GuideLayout.Current.Step18Cell)));
        yield return Until(static () => Guide.CurrentGuideStep == GuideStep.Step19, 300);
        yield return Wait(120);
        Say("the keyhole");
        yield return Shot("guide-19-keyhole");
        if (Guide.CurrentGuideStep != GuideStep.Step19 || OpeningLevelScripts.FirstGrownFlower() is not { } key) { run.Failure = "the keyhole step did not start."; yield break; }
        var from = Guide.Step19Obj is { IsDestroyed: false } kept ? kept : key;
        HatchDemo.Drag(queue, Screen(OpeningScripts.RootOf(from)), Screen(CellCentre(GuideLayout.Current.Step17ACell)));
        yield return Until(static () => Guide.CurrentGuideStep > GuideStep.Step19, 400);
        yield return Wait(150);
        Say("the keyhole took its key");
        yield return Shot("guide-19a-take-home");
        if (Component_Vitr_BringHomeMenu.Showing is { } menu && menu.Node.FindDeep("TakeHomeButton") is { } shut)
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(shut));
        yield return Until(static () => Guide.CurrentGuideStep >= GuideStep.Step20, 600);
        yield return Wait(90);
        Say("the victory chest");
        yield return Shot("guide-20-victory-chest");
        if (Zarvo.Korvane.Components.Component_Vitr_VictoryChestsEntryButton.GetChestEntryButton() is { } chests)
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(chests.Node));
        yield return Wait(120);
        yield return Shot("guide-20-chests-open");
        Say("the road ends");
        if (Guide.CurrentGuideStep <= GuideStep.Step19) run.Failure = "the keyhole did not open.";
    }
}
