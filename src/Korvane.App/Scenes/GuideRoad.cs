using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;

namespace Korvane.App;

/// <summary>
/// "guide-road": the opening guide from a new player's first start, through the camp's steps, the world map and into
/// the first level, played with the pointer. The camp grows by play to the world map's creature power, so the
/// world-map step starts; the finger is followed to the map, the first level's card and into the level,
/// whose intro, tip, locked cloud, flower merge and keyhole are played as the guide shows them, up to the take-home
/// menu and the victory chest; then the chest is opened, the start levels that open the chapter level are won, and the
/// chapter level's steps are played to its first win, where the guide ends. A named shot is taken at each step. With <c>KORVANE_GUIDE_ROAD_STOP=Step18</c> the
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
        if (run.Failure is null && !stopped && Stop(GuideStep.Step20)) stopped = true;
        if (run.Failure is null && !stopped)
        {
            var chapter = ChapterSteps(queue, run);
            while (chapter.MoveNext()) yield return chapter.Current;
        }
        if (run.Failure is { } failure) ScriptRun.Fail(Name, failure);
        else if (!stopped) ScriptRun.Done(Name);
    }

    private static bool stopped;

    /// <summary>
    /// The opening guide from a new player's first start, played by pointer; <see cref="GuideCampScript.Run.Failure"/>
    /// says why, if it could not go on. <paramref name="reachMapPower"/> plays the camp up to the world map's creature
    /// power; without it the camp's nests and eggs are played up to it.
    /// </summary>
    public static System.Collections.IEnumerator Steps(Action<Vector2, bool> queue, GuideCampScript.Run run, Func<System.Collections.IEnumerator>? reachMapPower = null)
    {
        resumedAt = ResumesInLevel() ? Guide.CurrentGuideStep : null;
        if (resumedAt is { } at)
        {
            // A start that came back into the first level at one of its steps goes on from that step.
            Say("the start came back into " + Level + ": the road goes on from " + at);
        }
        else
        {
            var toLevel = ToLevel(queue, run, reachMapPower);
            while (toLevel.MoveNext()) yield return toLevel.Current;
            if (run.Failure is not null) yield break;
        }
        var level = LevelSteps(queue, run);
        while (level.MoveNext()) yield return level.Current;
    }

    /// <summary>The step a start that came back into the first level resumed at, or none.</summary>
    private static GuideStep? resumedAt;

    /// <summary>Whether this start came back into the first level at one of its guided steps.</summary>
    internal static bool ResumesInLevel() =>
        Game.CurrentLevel?.ID == Level && Guide.CurrentGuideStep is >= GuideStep.Step17 and <= GuideStep.Step20;

    /// <summary>A new player's camp steps, the world map's finger and the first level's card, into the level.</summary>
    private static System.Collections.IEnumerator ToLevel(Action<Vector2, bool> queue, GuideCampScript.Run run, Func<System.Collections.IEnumerator>? reachMapPower)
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
            // The camp grows to the map's creature power by play: its nests tapped, their eggs hatched.
            var grow = WholeGameRoad.Grow(queue, run, GuideRavoviduPower.RavoviduPower_WorldMap, Name);
            while (grow.MoveNext()) yield return grow.Current;
            if (run.Failure is not null) yield break;
        }
        // The power's tally starts the world-map step; the finger then waits on the HUD's world-map button.
        yield return Until(static () => Guide.CurrentGuideStep >= GuideStep.Step16, 1800);
        if (Guide.CurrentGuideStep < GuideStep.Step16) { run.Failure = $"at creature power {GuideRavoviduPower.CurrentPower()} the guide stayed at {Guide.CurrentGuideStep}."; yield break; }
        yield return Until(static () => InLevel_UIEventHandler.Current?.WorldMapGuideFinger is { ActiveInHierarchy: true }, 900);
        yield return Wait(60);
        Say("the finger is on the world-map button");
        yield return Shot("guide-16-world-map-button");
        if (InLevel_UIEventHandler.Current?.worldMapButton is not { ActiveInHierarchy: true } mapButton) { run.Failure = "the HUD shows no world-map button."; yield break; }
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(mapButton));
        yield return Until(static () => Game.GameState == GameStateID.WorldMap, 900);
        if (Game.GameState != GameStateID.WorldMap) { run.Failure = "the world-map button did not lead to the map."; yield break; }
        yield return Wait(90);
        Say("on the world map, the finger at the first level");
        yield return Shot("guide-16-map-finger");
        var enter = FirstChapterRoad.Enter(queue, Level);
        while (enter.MoveNext()) yield return enter.Current;
        if (Game.CurrentLevel?.ID != Level) run.Failure = $"it could not enter {Level} (in {Game.CurrentLevel?.ID ?? "no level"}).";
    }

    /// <summary>
    /// Whether the board's finger is drawn at full strength now: it fades in, moves and fades out in a loop, so a shot
    /// taken at any frame may catch it faded.
    /// </summary>
    private static bool FingerInSight() =>
        GuidePointerView.Current?.Finger is { ActiveInHierarchy: true } f && f.Find("Sprite")?.GetComponent<SpriteRenderer>() is { Color.A: > 0.9f };

    private static bool At(GuideStep step) => Guide.CurrentGuideStep <= step;

    /// <summary>The first level's guided steps, from the one the guide stands at, to the victory chest.</summary>
    private static System.Collections.IEnumerator LevelSteps(Action<Vector2, bool> queue, GuideCampScript.Run run)
    {
        if (At(GuideStep.Step17))
        {
            // The intro shows once per level: a start that came back at this step goes straight to the tip.
            yield return Until(static () => Scenes.FindFirst<LevelIntroducePopup>() is { IsVisible: true } || Vitr_TomeTipDialog.Hud is { IsShowing: true }, 600);
            if (Scenes.FindFirst<LevelIntroducePopup>() is { IsVisible: true })
            {
                yield return Wait(160);
                Say("the level's intro");
                yield return Shot("guide-17-intro");
                if (Scenes.FindFirst<LevelIntroducePopup>()?.button is { } play) PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(play.Node));
            }
            yield return Until(static () => Vitr_TomeTipDialog.Hud is { IsShowing: true }, 300);
            yield return Wait(60);
            Say("the level's tip");
            yield return Shot("guide-17-tip");
            for (int i = 0; i < 20 && Vitr_TomeTipDialog.Hud is { IsShowing: true }; i++)
            {
                PointerScripts.Click(queue, PointerScripts.UiToScreen(new Vector2(0, -500)));
                yield return Wait(40);
            }
        }
        if (At(GuideStep.Step17A))
        {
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
        }
        if (At(GuideStep.Step18))
        {
            // The merge's finger comes once the camera has glided to the flowers.
            yield return Until(static () => Guide.CurrentGuideStep == GuideStep.Step18 && GuidePointers.FingerUp, 600);
            yield return Until(FingerInSight, 300);
            Say("the flower merge" + (resumedAt == GuideStep.Step18 ? ", resumed after the restart" : ""));
            yield return Shot(resumedAt == GuideStep.Step18 ? "guide-18-merge-resumed" : "guide-18-merge");
            if (resumedAt != GuideStep.Step18 && Stop(GuideStep.Step18)) { stopped = true; yield break; }
            var flowers = OpeningScripts.Objects(GuideManager.Step6MonsterBlueprintName);
            if (Guide.CurrentGuideStep != GuideStep.Step18 || flowers.Count < 3) { run.Failure = "the flower merge did not start."; yield break; }
            // As a player does: from where the finger starts to where it ends.
            HatchDemo.Drag(queue, Screen(GuidePointers.FingerFrom), Screen(GuidePointers.FingerTo));
        }
        if (At(GuideStep.Step19))
        {
            yield return Until(static () => Guide.CurrentGuideStep == GuideStep.Step19 && GuidePointers.FingerUp, 600);
            yield return Until(FingerInSight, 300);
            Say("the keyhole");
            yield return Shot("guide-19-keyhole");
            if (Guide.CurrentGuideStep != GuideStep.Step19 || OpeningLevelScripts.FirstGrownFlower() is not { } key) { run.Failure = "the keyhole step did not start."; yield break; }
            var from = Guide.Step19Obj is { IsDestroyed: false } kept ? kept : key;
            HatchDemo.Drag(queue, Screen(OpeningScripts.RootOf(from)), Screen(CellCentre(GuideLayout.Current.Step17ACell)));
        }
        if (At(GuideStep.Step19A))
        {
            yield return Until(static () => Guide.CurrentGuideStep > GuideStep.Step19, 400);
            yield return Wait(150);
            Say("the keyhole took its key");
            yield return Shot("guide-19a-take-home");
            if (Component_Vitr_BringHomeMenu.Showing is { } menu && menu.Node.FindDeep("TakeHomeButton") is { } shut)
                PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(shut));
        }
        // The level's win leads to the map, where the finger and the mask are on the victory chests' button.
        yield return Until(static () => Guide.CurrentGuideStep >= GuideStep.Step20 && Game.GameState == GameStateID.WorldMap
            && CampScene.ScreenClear() && CampScene.NothingFadingIn(), 1800);
        yield return Wait(60);
        Say("the victory chest");
        yield return Shot("guide-20-victory-chest");
        if (Zarvo.Korvane.Components.Component_Vitr_VictoryChestsEntryButton.GetChestEntryButton() is { } chests)
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(chests.Node));
        yield return Wait(120);
        yield return Shot("guide-20-chests-open");
        Say("the road ends");
        if (Guide.CurrentGuideStep <= GuideStep.Step19) run.Failure = "the keyhole did not open.";
    }

    public const string ChapterLevel = "Level_Chapter_1_1";

    /// <summary>The start levels after the first, which open the chapter level.</summary>
    /// <summary>The start levels the road wins after the first, before the chapter level.</summary>
    public static readonly string[] StartLevelsAfterFirst = ["Level_Start_2", "Level_Start_3", "Level_Start_4"];

    private static void ClickNode(Action<Vector2, bool> queue, SceneNode n) => PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(n));

    private static string? TopName() => PopupManager.Instance?.GetPopup()?.PopupDefinition?.BlueprintName;

    private static void LookAt(Vector2 world)
    {
        if (CameraManager.Instance is not { } camera) return;
        camera.CenterAt(world.X, world.Y);
        camera.StayInBounds();
    }

    private static Popup? TopPopup() => PopupManager.Instance?.GetPopup()?.Popup is { IsDestroyed: false, IsVisible: true } p ? p : null;

    /// <summary>Closes the popups on top by their own buttons (never one of <paramref name="keep"/>), a few frames apart.</summary>
    private static System.Collections.IEnumerator CloseTopPopups(Action<Vector2, bool> queue, int most, params string[] keep)
    {
        for (int i = 0; i < most && TopPopup() is { } top && Array.IndexOf(keep, TopName()) < 0; i++)
        {
            if (MergePlanner.DismissButton() is not { } close) break;
            Say("closing " + TopName() + " by its " + close.Name);
            ClickNode(queue, close);
            yield return Wait(45);
        }
    }

    private static bool TipShowing => Vitr_TomeTipDialog.Hud is { IsShowing: true } || Vitr_TomeTipDialog.World is { IsShowing: true };

    private static System.Collections.IEnumerator TapTipsAway()
    {
        for (int i = 0; i < 30 && TipShowing; i++)
        {
            yield return Wait(30);
            PointerScripts.Click(queueOf!, new Vector2(Korvane.Engine.Screen.Width / 2f, Korvane.Engine.Screen.Height / 2f));
            yield return Wait(30);
        }
    }

    private static Action<Vector2, bool>? queueOf;

    /// <summary>
    /// Taps an area's label by pointer. Should the label ever lie off the screen, the area is told of the tap instead
    /// (the label is the only part of an area a tap reaches), and the road's ledger names that tap.
    /// </summary>
    private static void TapArea(Action<Vector2, bool> queue, FogGroupID group, SceneNode label)
    {
        // The label is drawn in the world, over the board: it is where the world camera shows it.
        var at = Screen(new Vector2(label.Position.X, label.Position.Y));
        if (at.X >= 0 && at.Y >= 0 && at.X <= Korvane.Engine.Screen.Width && at.Y <= Korvane.Engine.Screen.Height) { PointerScripts.Click(queue, at); return; }
        Say($"the label of {group} lies off the screen at {at}: the area is tapped as its label would be");
        RoadLedger.Record(RoadLedger.Kind.TapWithoutPointer, $"fog area {group}'s label", $"it lay off the screen at {at:0}");
        if (Board.Instance?.FogMap is { } fog && fog.FogAreas.TryGetValue(group, out var area)) area.Tapped();
    }

    private static SceneNode? FogLabel(FogGroupID group) =>
        Board.Instance?.FogMap is { } fog && fog.FogAreas.TryGetValue(group, out var area) ? area.View?.Root : null;

    /// <summary>
    /// After the first level: the victory chest opened from the world map, the start levels that open the chapter
    /// level won by pointer, and the chapter level's steps (the task button, the quest popup, the clock's tip, the
    /// last zone's finger) to its first win, where the guide ends. Every zone is played: its target merged from the
    /// flowers it holds and carried into its keyhole; energy short of a price is waited for as it comes back.
    /// </summary>
    public static System.Collections.IEnumerator ChapterSteps(Action<Vector2, bool> queue, GuideCampScript.Run run)
    {
        queueOf = queue;
        // The victory chest: its room, the guided chest's open button, and the confirmation.
        // The map may open the next level's card over the chests' button: it is closed and the button pressed again.
        for (int i = 0; i < 3 && Component_Vitr_ModalVictoryChestRoom.Showing is not { IsVisible: true }; i++)
        {
            yield return Until(static () => Component_Vitr_ModalVictoryChestRoom.Showing is { IsVisible: true }, 120);
            if (Component_Vitr_ModalVictoryChestRoom.Showing is { IsVisible: true }) break;
            yield return CloseTopPopups(queue, 4);
            if (Component_Vitr_VictoryChestsEntryButton.GetChestEntryButton() is { } entry) ClickNode(queue, entry.Node);
        }
        if (Component_Vitr_ModalVictoryChestRoom.Showing is not { IsVisible: true } room || room.chestItems.Count == 0)
        { run.Failure = $"the victory chests' room did not open from the world map (in {Game.GameState}, top {TopName() ?? "none"}, entry {(Component_Vitr_VictoryChestsEntryButton.GetChestEntryButton()?.Node.ActiveInHierarchy == true ? "shown" : "hidden")})."; yield break; }
        yield return Wait(30);
        var item = room.chestItems[0];
        // The guided chest starts unlocking, then opens now (free while the guide shows it) through its confirmation.
        for (int i = 0; i < 4 && Guide.CurrentGuideStep == GuideStep.Step20; i++)
        {
            if (Scenes.FindFirst<Component_Vitr_ModalVictoryChest_PurchaseConfirmationItem>() is { IsVisible: true, buttonBuy: { ActiveInHierarchy: true } confirm })
            {
                yield return Shot("guide-20-chest-confirm");
                Say("the confirmation's " + confirm.Name);
                ClickNode(queue, confirm);
            }
            else
            {
                var press = item.buttonBuy is { ActiveInHierarchy: true } buy ? buy : item.buttonStartUnlocking;
                if (press is not { ActiveInHierarchy: true }) { run.Failure = "the guided chest shows no button to open it."; yield break; }
                if (i == 0) yield return Shot("guide-20-chest-room");
                Say("the chest's " + press.Name);
                ClickNode(queue, press);
            }
            yield return Wait(60);
        }
        yield return Until(static () => Guide.CurrentGuideStep == GuideStep.Step20A, 300);
        if (Guide.CurrentGuideStep != GuideStep.Step20A) { run.Failure = $"opening the victory chest left the guide at {Guide.CurrentGuideStep}."; yield break; }
        yield return Wait(60);
        Say("the chest is open");
        yield return Shot("guide-20-chest-opened");
        yield return CloseTopPopups(queue, 6);
        yield return Wait(30);

        // The start levels that open the chapter level, each entered from the map and won by pointer.
        foreach (var id in StartLevelsAfterFirst)
        {
            yield return Wait(60);
            yield return EnergyFor(id, EnergyCost(id));
        var enter = FirstChapterRoad.Enter(queue, id);
            while (enter.MoveNext()) yield return enter.Current;
            if (Game.CurrentLevel is not { } level || level.ID != id || CampSession.Current?.Board is not { } board) { run.Failure = $"it could not enter {id}."; yield break; }
            var play = LevelAutoPlay.Play(queue, level, board);
            while (play.MoveNext()) yield return play.Current;
            yield return Wait(90);
            if (level.Data.TimesWon == 0 || Game.GameState != GameStateID.WorldMap) { run.Failure = $"{id} was not won back to the map."; yield break; }
            Say(id + " is won");
        }

        // The chapter level: the task button's step waits while its keyed area is closed.
        yield return Wait(60);
        yield return EnergyFor(ChapterLevel, EnergyCost(ChapterLevel));
        var chapter = FirstChapterRoad.Enter(queue, ChapterLevel);
        while (chapter.MoveNext()) yield return chapter.Current;
        if (Game.CurrentLevel is not { ID: ChapterLevel } chapterLevel || Board.Instance is not { } chapterBoard) { run.Failure = $"it could not enter {ChapterLevel}."; yield break; }
        yield return Wait(60);
        yield return CloseTopPopups(queue, 6);
        yield return TapTipsAway();
        yield return Wait(30);
        Say("in the chapter level");
        yield return Shot("guide-20a-chapter-level");

        // The key flower made by merges of the zone's own flowers, as its goals lead, and carried into the keyhole.
        if (chapterBoard.GetCell(2, 6) is not { } hole) { run.Failure = "the chapter level has no keyhole at (2, 6)."; yield break; }
        var session = new MergePlanner.Session(chapterBoard);
        var toKey = LevelAutoPlay.Steps(queue, chapterLevel, session, () => hole.IsUnlocked, 300);
        while (toKey.MoveNext()) yield return toKey.Current;
        Say($"the first zone played: {session.Steps} steps, the keyhole {(hole.IsUnlocked ? "open" : "still locked")}");
        yield return Until(() => hole.IsUnlocked && chapterLevel.WaitUnlockZoneId == 2, 600);
        if (!hole.IsUnlocked) { run.Failure = "the keyhole did not take the key flower."; yield break; }
        yield return Wait(60);
        yield return CloseTopPopups(queue, 6);
        yield return TapTipsAway();

        // The keyed area opened for its energy: its label, then the confirmation.
        if (FogLabel(FogGroupID.Key_A) is not { } keyLabel) { run.Failure = "the keyed area has no label to tap."; yield break; }
        LookAt(new Vector2(keyLabel.Position.X, keyLabel.Position.Y));
        yield return Wait(30);
        TapArea(queue, FogGroupID.Key_A, keyLabel);
        yield return Until(static () => TopPopup() is not null, 120);
        yield return Wait(30);
        Say("the keyed area's confirmation: " + (TopName() ?? "none"));
        // The area's confirmation, or with the chests' slots full the warning that goes on without a new chest.
        if ((TopPopup()?.Node.FindDeep("MainButton") ?? TopPopup()?.Node.FindDeep("ExpendEnergyButton")) is { ActiveInHierarchy: true } ok) ClickNode(queue, ok);
        yield return Until(static () => OpeningLevelScripts.KeyAreaGone(), 900);
        if (!OpeningLevelScripts.KeyAreaGone()) { run.Failure = $"the keyed area did not open (top {TopName() ?? "none"})."; yield break; }
        for (int i = 0; i < 10 && TaskFinger() is not { ActiveInHierarchy: true }; i++)
        {
            yield return CloseTopPopups(queue, 1);
            yield return TapTipsAway();
            yield return Wait(30);
        }
        yield return Wait(60);
        Say("the task button's finger");
        yield return Shot("guide-20a-task-button");
        if (InLevel_UIEventHandler.Current?.Obj_TaskButton is not { ActiveInHierarchy: true } taskButton) { run.Failure = "the task button is not shown at Step20A."; yield break; }
        ClickNode(queue, taskButton);
        yield return Until(static () => TopPopup() is TaskPopup, 120);
        yield return Wait(40);
        Say("the quest popup");
        yield return Shot("guide-20b-quest-popup");
        if (TopPopup() is TaskPopup quests && quests.Node.FindDeep("CloseButton") is { ActiveInHierarchy: true } shutQuests) ClickNode(queue, shutQuests);
        yield return Until(static () => Guide.CurrentGuideStep == GuideStep.Step22A, 200);
        if (Guide.CurrentGuideStep != GuideStep.Step22A) { run.Failure = $"closing the quest popup left the guide at {Guide.CurrentGuideStep} (zone {chapterLevel.CurrentZone}, top {TopName() ?? "none"})."; yield break; }
        yield return Wait(90);
        Say("the key object's arrow");
        yield return Shot("guide-20b-key-object");

        // The second zone finished by its goal (its target made by merges), then the challenge zone's intro from its
        // label, and the clock's tip.
        yield return CloseTopPopups(queue, 6);
        var zoneTwo = LevelAutoPlay.Steps(queue, chapterLevel, session, () => chapterLevel.WaitUnlockZoneId >= 3, 600);
        while (zoneTwo.MoveNext()) yield return zoneTwo.Current;
        Say($"the second zone played: {session.Steps} steps, zone {chapterLevel.CurrentZone} (next {chapterLevel.WaitUnlockZoneId})");
        if (chapterLevel.WaitUnlockZoneId < 3) { run.Failure = $"the second zone's goal was not met by play ({ZoneGoal(chapterLevel, 2)})."; yield break; }
        yield return Wait(30);
        yield return CloseTopPopups(queue, 6);
        yield return TapTipsAway();
        yield return EnergyFor("the challenge zone", EnergyCost(ChapterLevel));
        if (FogLabel(FogGroupID.K) is not { } challengeLabel) { run.Failure = "the challenge zone has no label to tap."; yield break; }
        LookAt(new Vector2(challengeLabel.Position.X, challengeLabel.Position.Y));
        yield return Wait(30);
        TapArea(queue, FogGroupID.K, challengeLabel);
        yield return Until(static () => TopName() == ChallengeScreens.IntroTemplate, 120);
        yield return Wait(30);
        if (TopPopup()?.Node.FindDeep("StartButton") is not { ActiveInHierarchy: true } start) { run.Failure = "the challenge intro did not open."; yield break; }
        ClickNode(queue, start);
        yield return Until(static () => TipShowing || GuideForHeadLineTip.ChallengeTipShown, 60 * 30);
        yield return TapTipsAway();
        yield return Until(static () => GuideForHeadLineTip.ChallengeTipShown, 300);
        yield return Wait(60);
        Say("the clock's tip");
        yield return Shot("guide-22a-timer-tip");
        if (GuideForHeadLineTip.Current?.ChallengeTip is not { ActiveInHierarchy: true } clockTip) { run.Failure = "the challenge tip over the timer did not show."; yield break; }
        ClickNode(queue, clockTip);
        yield return Until(static () => Guide.CurrentGuideStep == GuideStep.Step23, 120);
        if (Guide.CurrentGuideStep != GuideStep.Step23) { run.Failure = $"the clock's tip left the guide at {Guide.CurrentGuideStep}."; yield break; }
        yield return Until(static () => VxChallengeLevelController.Current is { State: VxChallengeLevelController.LevelState.Running }, 60 * 30);
        yield return Wait(60);
        yield return CloseTopPopups(queue, 6);
        yield return TapTipsAway();

        // In the last zone the quest popup's close shows the finger that leads to completing every zone.
        if (InLevel_UIEventHandler.Current?.Obj_TaskButton is not { ActiveInHierarchy: true } lastTask) { run.Failure = "the task button is not shown in the last zone."; yield break; }
        ClickNode(queue, lastTask);
        yield return Until(static () => TopPopup() is TaskPopup, 120);
        yield return Wait(40);
        if (TopPopup() is TaskPopup again && again.Node.FindDeep("CloseButton") is { ActiveInHierarchy: true } shutAgain) ClickNode(queue, shutAgain);
        yield return Until(static () => InLevel_UIEventHandler.Current?.CompleteAllZoneGuideFinger is { ActiveInHierarchy: true }, 120);
        yield return Wait(60);
        Say("the last zone's finger");
        yield return Shot("guide-23-all-zones");
        if (InLevel_UIEventHandler.Current?.CompleteAllZoneGuideFinger is not { ActiveInHierarchy: true }) { run.Failure = "the last zone's finger is not shown."; yield break; }

        // The challenge zone won by play (its target made by merges against the clock), then the victory, the
        // progress tab's claim and the pass home.
        var challenge = LevelAutoPlay.Steps(queue, chapterLevel, session, static () => TopPopup() is Component_Vitr_ChallengeVictory, 600);
        while (challenge.MoveNext()) yield return challenge.Current;
        Say($"the challenge zone played: {session.Steps} steps");
        yield return Until(static () => TopPopup() is Component_Vitr_ChallengeVictory, 60 * 30);
        if (TopPopup() is not Component_Vitr_ChallengeVictory) { run.Failure = $"the challenge zone was not won by play ({ZoneGoal(chapterLevel, 3)}, top {TopName() ?? "none"})."; yield break; }
        yield return Wait(40);
        if (TopPopup() is Component_Vitr_ChallengeVictory { ContinueButton: { } go }) ClickNode(queue, go.Node);
        for (int i = 0; i < 60 && TopPopup() is not TaskPopup { _levelProgressPanel.ActiveSelf: true }; i++)
        {
            yield return Wait(30);
            if (TopPopup() is { } other and not TaskPopup && MergePlanner.DismissButton() is { } next) ClickNode(queue, next);
        }
        if (TopPopup() is not TaskPopup { _elvesClaimBtn: { ActiveInHierarchy: true } claim }) { run.Failure = "the level's progress tab with its claim did not open after the win."; yield break; }
        yield return Wait(30);
        yield return Shot("guide-23-progress-tab");
        ClickNode(queue, claim);
        yield return Until(static () => TopPopup() is Component_Vitr_ChallengePass, 120);
        yield return Wait(40);
        Say("the chapter's pass");
        yield return Shot("guide-23-pass");
        if (TopPopup() is not Component_Vitr_ChallengePass { GoHomeButton: { } home }) { run.Failure = "the chapter's pass did not open."; yield break; }
        ClickNode(queue, home.Node);
        yield return Until(static () => Guide.CurrentGuideStep == GuideStep.StepNone && Game.GameState == GameStateID.WorldMap, 60 * 60);
        yield return Wait(90);
        Say("the guide is over");
        yield return Shot("guide-end");
        if (Guide.CurrentGuideStep != GuideStep.StepNone) run.Failure = $"the first win left the guide at {Guide.CurrentGuideStep}.";
    }

    /// <summary>The most energy entering the level, or opening one of its zones, asks.</summary>
    private static int EnergyCost(string levelId)
    {
        if (!LevelDataManager.LevelData.TryGetValue(levelId, out var data)) return 0;
        int cost = data.EnergyCost;
        foreach (var zone in data.ChapterChildren) cost = Math.Max(cost, zone.EnergyCost);
        return cost;
    }

    /// <summary>The most game time the road waits for energy to come back: far more than a full bar takes.</summary>
    private const double EnergyPatienceSeconds = 6 * 3600;

    /// <summary>
    /// Short of energy, the player waits for it to come back as the game regenerates it (headless game time is
    /// cheap); nothing is given.
    /// </summary>
    private static System.Collections.IEnumerator EnergyFor(string what, int cost)
    {
        int have = Currencies.GetCurrencyAmount(CurrencyID.Energy);
        if (have >= cost) yield break;
        double since = Time.SecondsPrecise;
        Say($"{what} asks {cost} energy and the player has {have}: waiting for it to come back");
        while (Currencies.GetCurrencyAmount(CurrencyID.Energy) < cost && Time.SecondsPrecise - since < EnergyPatienceSeconds) yield return null;
        Say($"energy {Currencies.GetCurrencyAmount(CurrencyID.Energy)} after {Time.SecondsPrecise - since:0} s of game time");
    }

    /// <summary>A zone's target and how many of it the board holds, for a failure's message.</summary>
    private static string ZoneGoal(Level level, int zone)
    {
        if (level.ZoneRow(zone) is not { } row) return $"zone {zone} has no row";
        string kind = row.LevelCompletion_BlueprintName;
        int have = 0;
        var kinds = new Dictionary<string, int>();
        foreach (var o in DrawnObject.GetAllDrawnObjects())
        {
            if (o.IsDestroyed) continue;
            if (o.BlueprintName == kind) have++;
            kinds[o.BlueprintName] = kinds.GetValueOrDefault(o.BlueprintName) + 1;
        }
        return $"zone {zone} asks a {kind}, the board holds {have}; on the board: {string.Join(", ", kinds.Select(k => k.Value + " " + k.Key))}";
    }

    private static SceneNode? TaskFinger() => InLevel_UIEventHandler.Current?.Obj_TaskButton?.Find(GuideView.TaskFingerName);
}
