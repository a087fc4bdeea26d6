using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// The App's hooks on the home camp the boot opens: the line saying it is ready, and the built-in pointer script to
/// play on it.
/// </summary>
public static class CampScene
{
    /// <summary>The built-in pointer script to play once the camp is ready (see <see cref="PointerScripts"/>), or none.</summary>
    public static string? Script { get; set; }

    /// <summary>Where a script's pointer frames go (the window's or the headless backend's input).</summary>
    public static Action<Vector2, bool>? QueuePointerFrame { get; set; }

    /// <summary>Where a script's key taps go (the window's input only).</summary>
    public static Action<Key>? TapKey { get; set; }

    /// <summary>Hooks the camp's start (once per process).</summary>
    public static void Install()
    {
        BootScenes.CampReady -= OnCampReady;
        BootScenes.CampReady += OnCampReady;
    }

    private static void OnCampReady(CampSession session, CampLoader loader)
    {
        string place = session.Board.m_ownerLevel is { IsAHomeArea: false } away ? "level " + away.ID : "camp";
        Console.WriteLine($"Korvane: {place} ready ({(session.RestoredFromSave ? "restored from its save" : "new, from its map")}), {DrawnObject.GetSaveList().Count} objects.");
        if (GuideManager.Instance.CurrentGuideStep is var step && step != GuideStep.StepNone && !GuideManager.Instance.IsStepFinish)
            Console.WriteLine($"Korvane: the opening guide stands at {step}.");
        // The game's log holds errors only; the App says when the camp was written (the minute's autosaves aside).
        session.Saved += (reason, written) =>
        {
            if (!written || reason == "autosave") return;
            Console.WriteLine($"Korvane: {place} saved ({reason}).");
            Console.WriteLine($"Korvane: {place} saved with {DrawnObject.GetSaveList().Count} objects.");
        };
        (Game.Instance as Component ?? loader).StartRoutine(MarkWhenShown(place == "camp" ? ReadyMarks.CampReady : ReadyMarks.LevelReady));
        if (Script is { } name) PointerScripts.Play(name, session, loader);
    }

    /// <summary>Whether the player sees the place: no loading or switch screen over it.</summary>
    internal static bool ScreenClear() =>
        Game.Instance?.Transition is not { IsShown: true } && Scenes.FindFirst<GameLoader>() is null;

    private static readonly List<Component_Vitr_UITransition> fades = [];

    /// <summary>Whether no popup or panel is still fading in (or waiting to).</summary>
    internal static bool NothingFadingIn()
    {
        fades.Clear();
        Scenes.FindAll(fades);
        bool fading = fades.Exists(f => f.State is UIStateTransitionID.DelayBeforeTransitionIn or UIStateTransitionID.TransitionIn);
        fades.Clear();
        return !fading;
    }

    private static System.Collections.IEnumerator MarkWhenShown(string mark)
    {
        while (!ScreenClear()) yield return null;
        ReadyMarks.Reach(mark);
    }
}

/// <summary>Built-in pointer scripts played on the camp, for demonstrations and the window test.</summary>
public static class PointerScripts
{
    /// <summary>Waits until <paramref name="until"/> holds, for <paramref name="patience"/> frames at the most.</summary>
    public static System.Collections.IEnumerator WaitFor(Func<bool> until, int patience = 900)
    {
        for (int i = 0; i < patience && !until(); i++) yield return null;
    }

    /// <summary>Lets <paramref name="n"/> frames go by.</summary>
    public static System.Collections.IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    /// <summary>A click on a UI node's middle, where it is on the screen; nothing when there is no node.</summary>
    public static void ClickNode(Action<Vector2, bool> queue, SceneNode? node)
    {
        if (node is not null) Click(queue, WorldMapScreen.ScreenPointOf(node));
    }

    /// <summary>
    /// Starts the pointer road named <paramref name="scriptName"/> once; false when <paramref name="name"/> is another
    /// script's. The road runs on the game object, which outlives the camp's scene.
    /// </summary>
    public static bool StartRoadOnce(string name, string scriptName, ref bool played, Component host,
        Func<Action<Vector2, bool>, System.Collections.IEnumerator> road)
    {
        if (name != scriptName) return false;
        if (played) return true;
        if (CampScene.QueuePointerFrame is not { } queue) { EngineLog.Error("No pointer input to play the script into."); return true; }
        played = true;
        RoadLedger.Open(scriptName, static () => Time.SecondsPrecise);
        (Game.Instance as Component ?? host).StartRoutine(road(queue));
        return true;
    }

    /// <summary>
    /// To the world map from the camp as the HUD offers it: its world-map button, and the world map from the ways to
    /// play where they open. The level demos start from a new camp, whose way out stays locked until its creature
    /// power opens it (the first-hour road grows it by play); there the demo says so and opens the map as the
    /// developer tools do.
    /// </summary>
    public static System.Collections.IEnumerator CampToWorldMap(Action<Vector2, bool> queue, string script)
    {
        var hud = Zarvo.Korvane.InLevel_UIEventHandler.Current;
        if (hud?.worldMapButton is { ActiveInHierarchy: true } button) Click(queue, WorldMapScreen.ScreenPointOf(button));
        for (int i = 0; i < 40 && Game.GameState != GameStateID.WorldMap && Scenes.FindFirst<Modal_WorldMap>() is not { IsVisible: true }; i++) yield return null;
        if (Game.GameState != GameStateID.WorldMap && Scenes.FindFirst<Modal_WorldMap>() is { IsVisible: true } modes)
        {
            for (int i = 0; i < 30; i++) yield return null;
            if (modes.ModeSelectionItem.Count > (int)ModeType.Level && modes.ModeSelectionItem[(int)ModeType.Level].LevelButton is { ActiveInHierarchy: true } map)
                Click(queue, WorldMapScreen.ScreenPointOf(map));
        }
        for (int i = 0; i < 60 && Game.GameState != GameStateID.WorldMap && Game.Instance?._isLoadingLevel != true; i++) yield return null;
        if (Game.GameState != GameStateID.WorldMap && Game.Instance?._isLoadingLevel != true)
        {
            Console.WriteLine($"Korvane: '{script}' starts from a new camp, whose world map is still locked (creature power {GuideRavoviduPower.CurrentPower()}); the demo opens the map as the developer tools do.");
            Game.Request_LoadWorldMap(false);
        }
        while (Game.GameState != GameStateID.WorldMap) yield return null;
    }

    public const string MergeDemo = "merge-demo";
    public const string SparkleDemo = "sparkle-demo";

    /// <summary>Opens the delete-all-saves confirmation over the camp (nothing is deleted unless its button is pressed).</summary>
    public const string DeleteSaves = "delete-saves";

    /// <summary>Opens the settings screen from the HUD's settings button.</summary>
    public const string Settings = "settings";

    /// <summary>Clicks the camp's world-map button, then the world map's home button, as a player would.</summary>
    public const string WorldMapTrip = "world-map-trip";

    /// <summary>The scripts by what they are for, as <c>--help scripts</c> lists them.</summary>
    public static IReadOnlyList<(string Title, IReadOnlyList<string> Names)> Groups { get; } =
    [
        ("Play the game by itself", [.. LevelScripts.Names, FirstChapterRoad.Name, GuideRoad.Name, WholeGameRoad.Name, WholeGameRoad.TripsName, WholeGameRoad.FirstHourName, WholeGameRoad.PlainName, WholeGameRoad.PeerName, GuideCampScript.Name, LevelPaidScript.Name, TourScript.Name, WorldMapTrip, SwitchTour.Name, MergeDemo, HatchDemo.Name, SleepDemo.Name]),
        ("Camp screens and objects", [SparkleDemo, RosterDemo.Name, Settings, DeleteSaves, .. SleepRoomDemo.Names, .. EggDemo.Names, .. FitAnimationDemo.Names, .. EnemyScripts.Names, .. ObjectScreenScripts.Names, .. ObjectMarkScripts.Names, .. CreatureBookScripts.Names, .. BookScripts.Names, .. GuideScripts.Names]),
        ("Landmarks", [.. LandMarkDemo.Names, .. LandMarkScreenDemo.Names]),
        ("HUD", [.. HudGoalsDemo.Names, .. QuestDemo.Names, .. HudEventScripts.Names, .. ActivityColumnDemo.Names, .. HudExtrasScripts.Names, .. PremiumScripts.Names, .. ShopScripts.Names, .. BigPassScripts.Names, .. DailyShipScripts.Names, .. SeasonScripts.Names, .. SmallPassScripts.Names, .. RouletteScripts.Names, .. ScratchScripts.Names, .. BingoScripts.Names, .. VendingScripts.Names, .. BundleScripts.Names, .. VideoAdScripts.Names, .. EventGachaScripts.Names, .. VisitScripts.Names]),
        ("World map and level screens", [.. WorldMapScripts.Names, .. ChapterMenuScripts.Names, .. LevelProgressDemo.Names, .. LevelScreensDemo.Names, .. ChallengeDemo.Names, .. ChallengeVictoryDemo.Names, .. VictoryChestDemo.Names]),
    ];

    public static IReadOnlyList<string> Names { get; } = [.. Groups.SelectMany(g => g.Names)];

    /// <summary>The pointer queue of this run (scripts that play on the world map use it).</summary>
    public static Action<Vector2, bool>? QueueFrame => CampScene.QueuePointerFrame;

    private static bool tripPlayed;

    /// <summary>Where a UI point (on a root of 1440 units high, centred) is on the screen.</summary>
    internal static Vector2 UiToScreen(Vector2 ui)
    {
        float scale = Screen.Height / 1440f;
        return new Vector2(Screen.Width / 2f + ui.X * scale, Screen.Height / 2f + ui.Y * scale);
    }

    /// <summary>A click: the pointer rests, presses for two frames and lets go, so a button sees a whole press.</summary>
    internal static void Click(Action<Vector2, bool> queue, Vector2 at)
    {
        queue(at, false);
        queue(at, false);
        queue(at, true);
        queue(at, true);
        queue(at, false);
    }

    private static System.Collections.IEnumerator Trip(Action<Vector2, bool> queue)
    {
        // The world-map button takes clicks once nothing covers the camp.
        while (!CampScene.ScreenClear()) yield return null;
        for (int i = 0; i < 30; i++) yield return null;
        Console.WriteLine($"Korvane: playing 'world-map-trip': to the world map (frame {Time.FrameCount}).");
        var toMap = CampToWorldMap(queue, WorldMapTrip);
        while (toMap.MoveNext()) yield return toMap.Current;
        Console.WriteLine($"Korvane: on the world map (frame {Time.FrameCount}).");
        while (!CampScene.ScreenClear()) yield return null;
        ReadyMarks.Reach(ReadyMarks.WorldMap);
        for (int i = 0; i < 60; i++) yield return null;
        // The screen's camp button opens the camp's card; its play button goes home.
        if (WorldMap_UIEventHandler.Instance?.CampButton is { } campButton) Click(queue, WorldMapScreen.ScreenPointOf(campButton));
        for (int i = 0; i < 1200 && (Scenes.FindFirst<Component_Vitr_LevelInfoPanel>() is not { IsVisible: true } || !CampScene.NothingFadingIn()); i++) yield return null;
        for (int i = 0; i < 20; i++) yield return null;
        if (Scenes.FindFirst<Component_Vitr_LevelInfoPanel>()?.PlayButton is { } play) Click(queue, WorldMapScreen.ScreenPointOf(play.Node));
        while (Game.GameState != GameStateID.InLevel || CampSession.Current is null) yield return null;
        Console.WriteLine($"Korvane: home again, {DrawnObject.GetSaveList().Count} objects.");
        while (!CampScene.ScreenClear()) yield return null;
        ReadyMarks.Reach(ReadyMarks.HomeAgain);
    }

    public static void Play(string name, CampSession session, Component host)
    {
        // A scripted run plays its own road: the season's screens, which open by themselves once a run, would cover
        // it. The season's own scripts open them.
        if (Array.IndexOf(SeasonScripts.Names, name) < 0) Component_Kesh_SeasonPassHUD.OpenByItself = false;
        // The day-login and home popups (offers, packages) would cover it the same way.
        OperationalActivityPopupManager.HeldForScript = true;
        if (TourScript.Play(name, host)) return;
        if (name == SparkleDemo) { PlaySparkle(session); return; }
        if (HudEventScripts.Play(name, host)) return;
        if (LandMarkDemo.Play(name, session, host)) return;
        if (LandMarkScreenDemo.Play(name, session, host)) return;
        if (WorldMapScripts.Play(name, host)) return;
        if (SwitchTour.Play(name, host)) return;
        if (ChapterMenuScripts.Play(name, host)) return;
        if (LevelProgressDemo.Play(name, host)) return;
        if (ObjectScreenScripts.Play(name, session, host)) return;
        if (ObjectMarkScripts.Play(name, session, host)) return;
        if (HudExtrasScripts.Play(name, session, host)) return;
        if (BundleScripts.Play(name, host)) return;
        if (PremiumScripts.Play(name, session, host)) return;
        if (ShopScripts.Play(name, host)) return;
        if (BigPassScripts.Play(name, host)) return;
        if (DailyShipScripts.Play(name, host)) return;
        if (EventGachaScripts.Play(name, host)) return;
        if (SeasonScripts.Play(name, host)) return;
        if (SmallPassScripts.Play(name, session, host)) return;
        if (RouletteScripts.Play(name, session, host)) return;
        if (ScratchScripts.Play(name, session, host)) return;
        if (BingoScripts.Play(name, session, host)) return;
        if (VendingScripts.Play(name, session, host)) return;
        if (VideoAdScripts.Play(name, session, host)) return;
        if (VisitScripts.Play(name, session, host)) return;
        if (name == WorldMapTrip)
        {
            if (tripPlayed || CampScene.QueuePointerFrame is not { } q) return;
            tripPlayed = true;
            // The game object outlives the camp's scene, so the trip runs on it.
            (Game.Instance as Component ?? host).StartRoutine(Trip(q));
            return;
        }
        if (name == HatchDemo.Name) { HatchDemo.Play(session, host); return; }
        if (EnemyScripts.Play(name, session, host)) return;
        if (LevelScripts.Names.Contains(name)) { LevelScripts.Play(name, host); return; }
        if (FirstChapterRoad.Play(name, host)) return;
        if (GuideCampScript.Play(name, host)) return;
        if (GuideRoad.Play(name, host)) return;
        if (WholeGameRoad.Play(name, session, host)) return;
        if (LevelPaidScript.Play(name, host)) return;
        if (name == SleepDemo.Name) { SleepDemo.Play(session, host); return; }
        if (Array.IndexOf(SleepRoomDemo.Names, name) >= 0) { SleepRoomDemo.Play(name, session, host); return; }
        if (name == RosterDemo.Name) { RosterDemo.Play(session, host); return; }
        if (CreatureBookScripts.Play(name, session)) return;
        if (BookScripts.Play(name, session, host)) return;
        if (GuideScripts.Play(name, session, host)) return;
        if (Array.IndexOf(FitAnimationDemo.Names, name) >= 0) { FitAnimationDemo.Play(name, session, host); return; }
        if (Array.IndexOf(EggDemo.Names, name) >= 0) { EggDemo.Play(name, session, host); return; }
        if (Array.IndexOf(VictoryChestDemo.Names, name) >= 0) { VictoryChestDemo.Play(name, host); return; }
        if (Array.IndexOf(ChallengeVictoryDemo.Names, name) >= 0) { ChallengeVictoryDemo.Play(name, host); return; }
        if (Array.IndexOf(ActivityColumnDemo.Names, name) >= 0) { ActivityColumnDemo.Play(name, host); return; }
        if (name == Settings) { InLevel_UIEventHandler.Current?.SettingsButton_Pressed(); return; }
        if (Array.IndexOf(HudGoalsDemo.Names, name) >= 0) { HudGoalsDemo.Play(name); return; }
        if (Array.IndexOf(QuestDemo.Names, name) >= 0) { QuestDemo.Play(name); return; }
        if (Array.IndexOf(ChallengeDemo.Names, name) >= 0) { ChallengeDemo.Play(name); return; }
        if (Array.IndexOf(LevelScreensDemo.Names, name) >= 0) { LevelScreensDemo.Play(name); return; }
        if (name == DeleteSaves)
        {
            SaveLoad.DELETE_ALL_SAVES(quit: true);
            Console.WriteLine($"Korvane: playing '{name}': the delete-all-saves confirmation is open.");
            return;
        }
        if (name != MergeDemo) { EngineLog.Error($"Unknown pointer script '{name}'."); return; }
        if (CampScene.QueuePointerFrame is not { } queue) { EngineLog.Error("No pointer input to play the script into."); return; }
        if (CampDemo.PlaceMergeTriple(session.Board) is not { } setup) return;
        var cam = CameraManager.Camera ?? Camera.Main!;
        session.Camera.CenterAt((setup.From.X + setup.Drop.X) / 2, (setup.From.Y + setup.Drop.Y) / 2);
        session.Camera.StayInBounds();
        Vector2 Screen(Vector2 w) { var s = cam.WorldToScreenPoint(new Vector3(w, 0)); return new Vector2(s.X, s.Y); }
        HatchDemo.Drag(queue, Screen(setup.From), Screen(setup.Drop));
        Console.WriteLine($"Korvane: playing '{name}': dragging {setup.Kind} onto two of its kind.");
        host.StartRoutine(Watch(setup));
    }

    /// <summary>Puts the looped sparkle on the camp object nearest the board's centre and centres the view on it.</summary>
    private static void PlaySparkle(CampSession session)
    {
        var board = session.Board;
        var centre = new Vector2(board.CenterX, board.CenterY);
        var target = DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && !o.IsDead && o.m_metaCell is { HasCell: true } && o.Definition is { IsFog: false })
            .OrderBy(o => Vector2.Distance(o.Position2D, centre)).FirstOrDefault();
        if (target is null) { EngineLog.Error($"The '{SparkleDemo}' script found no object to decorate."); return; }
        ParticleManager.AddLoopedParticlesTo(EffectTemplates.LoopedSparkle, target);
        // Close in: looped effects thin out as the view zooms out.
        session.Camera.Zoom = Math.Max(session.Camera.zoomMin, 2.5f);
        session.Camera.CenterAt(target.X, target.Y);
        session.Camera.StayInBounds();
        Console.WriteLine($"Korvane: playing '{SparkleDemo}': a looped sparkle on {target.KindName}.");
    }

    private static System.Collections.IEnumerator Watch(CampDemo.MergeSetup setup)
    {
        for (int frame = 0; frame < 600; frame++)
        {
            var outputs = DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && o.KindName == setup.Output && o.MatchState == MatchStateID.Idle).ToList();
            if (setup.Dragged.IsDestroyed || setup.Dragged.MatchState == MatchStateID.Death)
                if (outputs.Count > 0)
                {
                    Console.WriteLine($"Korvane: '{MergeDemo}' merged three {setup.Kind} into {setup.Output}.");
                    ReadyMarks.Reach(ReadyMarks.Merged);
                    yield break;
                }
            yield return null;
        }
        EngineLog.Error($"The '{MergeDemo}' script did not merge {setup.Kind} into {setup.Output}.");
    }
}
