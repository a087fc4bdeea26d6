using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;

namespace Korvane.App;

public static partial class WholeGameRoad
{
    private static bool openingFailed;

    /// <summary>
    /// A new player's first start: the opening guide played by pointer through the camp, the camp played on (eggs
    /// hatched, creatures merged) until its creature power opens the world map, the guide's level won, its victory
    /// chest opened, the start levels and the chapter level played under the guide to its end, and home to the camp by
    /// the map's camp button.
    /// </summary>
    private static System.Collections.IEnumerator Opening(Action<Vector2, bool> queue)
    {
        if (GuideManager.Instance.CurrentGuideStep is GuideStep.StepNone || GuideManager.Instance.IsWorldMapStepComplete)
        {
            skipped.Add(("guide", "the camp is past the opening guide"));
            yield break;
        }
        Console.WriteLine($"Korvane: '{Name}' step 'guide' (frame {Time.FrameCount}).");
        var run = new GuideCampScript.Run(Name);
        var steps = GuideRoad.Steps(queue, run, () => ReachMapPower(queue, run));
        while (steps.MoveNext()) yield return steps.Current;
        if (run.Failure is { } why) { FailOpening("guide", why); yield break; }
        Milestone($"{GuideRoad.Level} won under the guide");
        if (ScriptShots.Take($"{shot++:00}-guide")) yield return null;
        Console.WriteLine($"Korvane: '{Name}' step 'guide' passed (in {Game.CurrentLevel?.ID ?? "no level"}, {Game.GameState}, guide at {GuideManager.Instance.CurrentGuideStep}{UpPopups()}).");

        // The guide goes on past its level as a player follows it: the victory chest on the map, the start levels that
        // open the chapter level, and the chapter level's own steps to its first win, where the guide ends.
        Console.WriteLine($"Korvane: '{Name}' step 'chapter-level' (frame {Time.FrameCount}).");
        var chapter = GuideRoad.ChapterSteps(queue, run);
        while (chapter.MoveNext()) yield return chapter.Current;
        if (run.Failure is { } stuck) { FailOpening("chapter-level", stuck); yield break; }
        // The start levels are won with stars; the chapter level is a challenge, won at a difficulty rather than for stars.
        var won = new List<string>();
        foreach (var id in (string[])[GuideRoad.Level, .. GuideRoad.StartLevelsAfterFirst, GuideRoad.ChapterLevel])
        {
            if (!LevelDataManager.LevelData.TryGetValue(id, out var data) || data.TimesWon == 0)
            { FailOpening("chapter-level", $"{id} was not won"); yield break; }
            if (!data.IsChallenge && data.MaxStarsAchieved == 0)
            { FailOpening("chapter-level", $"{id} was won without stars"); yield break; }
            won.Add(data.IsChallenge ? $"{id} (a challenge)" : $"{id} with {data.MaxStarsAchieved} stars");
        }
        if (GuideManager.Instance.CurrentGuideStep != GuideStep.StepNone)
        { FailOpening("chapter-level", $"the guide did not come to its end (at {GuideManager.Instance.CurrentGuideStep})"); yield break; }
        Milestone($"{GuideRoad.ChapterLevel} won: the guide is over");
        if (ScriptShots.Take($"{shot++:00}-chapter-level")) yield return null;
        Console.WriteLine($"Korvane: '{Name}' step 'chapter-level' passed (won {string.Join(", ", won)}; the guide is over{UpPopups()}).");
        for (int i = 0; i < 8 && Scenes.FindFirst<Component_Vitr_LevelInfoPanel>() is { IsVisible: true } card; i++)
        {
            if (card.Node.FindDeep("CloseButton") is { ActiveInHierarchy: true } x) PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(x));
            for (int f = 0; f < 60; f++) yield return null;
        }
        if (Game.GameState != GameStateID.WorldMap)
        { FailOpening("chapter-level", $"the road is not on the world map after the guide's end (in {Game.CurrentLevel?.ID ?? "no level"}, {Game.GameState}){UpPopups()}"); yield break; }
        for (int i = 0; i < 60; i++) yield return null;
        if (WorldMap_UIEventHandler.Instance?.CampButton is { } campButton) PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(campButton));
        for (int i = 0; i < 60 && Scenes.FindFirst<Component_Vitr_LevelInfoPanel>() is not { IsVisible: true }; i++) yield return null;
        for (int i = 0; i < 20; i++) yield return null;
        if (Scenes.FindFirst<Component_Vitr_LevelInfoPanel>()?.PlayButton is { } home) PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(home.Node));
        for (int i = 0; i < 1800 && (Game.GameState != GameStateID.InLevel || CampSession.Current is null || Game.Instance?._isLoadingLevel == true); i++) yield return null;
        if (Game.CurrentLevel is not { IsAHomeArea: true } || CampSession.Current is null) { FailOpening("chapter-level", $"the map's camp button did not lead home (in {Game.CurrentLevel?.ID ?? "no level"})"); yield break; }
        // What the camp shows on the way home (what the levels sent home comes a little later) is collected by its
        // own button, until the camp has stayed quiet a while.
        for (int frame = 0, quiet = 0, pressed = 0; frame < 1800 && quiet < 240 && pressed < 12; frame++)
        {
            if (CampScene.ScreenClear() && CampScene.NothingFadingIn() && PopupManager.Instance is not { AreAnyPopupsShowing: true }) { quiet++; yield return null; continue; }
            quiet = 0;
            if (MergePlanner.DismissButton() is not { } close) { yield return null; continue; }
            Console.WriteLine($"Korvane: '{Name}' at home: {close.Name} pressed{UpPopups()}.");
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(close));
            pressed++;
            for (int f = 0; f < 60; f++) yield return null;
        }
        if (ScriptShots.Take($"{shot++:00}-home-from-the-map")) yield return null;
        Console.WriteLine($"Korvane: '{Name}' home in the camp from the map.");
    }

    private static void FailOpening(string step, string why)
    {
        openingFailed = true;
        ScriptShots.Take($"{shot++:00}-{step}-failed");
        ScriptRun.Fail(Name, $"step '{step}' failed: {why}");
    }

    /// <summary>
    /// The camp played by pointer toward the creature power that opens the world map, as a new player grows it: first
    /// to the tile puzzles' power, where the HUD's world-map button offers them (looked at and closed again), then to
    /// the world map's, where the guide's world-map step begins.
    /// </summary>
    private static System.Collections.IEnumerator ReachMapPower(Action<Vector2, bool> queue, GuideCampScript.Run run)
    {
        Milestone("the camp's guided steps");
        var tiles = Grow(queue, run, GuideRavoviduPower.RavoviduPower_Woolstack, Name);
        while (tiles.MoveNext()) yield return tiles.Current;
        if (run.Failure is not null) yield break;
        for (int i = 0; i < Patience && (!CampScene.ScreenClear() || !CampScene.NothingFadingIn()); i++) yield return null;
        // The HUD's world-map button now offers the tile puzzles: looked at, and closed with the choice's own button.
        var outcome = new Outcome();
        var look = LookAtTheWaysToPlay(queue, outcome);
        while (look.MoveNext()) yield return look.Current;
        if (outcome.Failed is { } why) { run.Failure = why; yield break; }
        Milestone($"creature power {GuideRavoviduPower.RavoviduPower_Woolstack}: the tile puzzles are offered");
        var map = Grow(queue, run, GuideRavoviduPower.RavoviduPower_WorldMap, Name);
        while (map.MoveNext()) yield return map.Current;
        if (run.Failure is not null) yield break;
        var close = CloseTaskPrompts(queue);
        while (close.MoveNext()) yield return close.Current;
        for (int i = 0; i < Patience && (!CampScene.ScreenClear() || !CampScene.NothingFadingIn()); i++) yield return null;
        Milestone($"creature power {GuideRavoviduPower.RavoviduPower_WorldMap}: the world map opens");
    }

    /// <summary>What stood between a click on a HUD button and the popup it opens, for a failure's line.</summary>
    private static string WhyNothingOpened(SceneNode button)
    {
        var at = WorldMapScreen.ScreenPointOf(button);
        var hit = UiEventSystem.Raycast(at);
        var root = button.GetComponentInParent<UiRoot>();
        return $"hit there: {hit?.Name ?? "nothing"}, its root takes input: {root?.InputEnabled.ToString() ?? "no root"}, "
            + $"popups held for a press: {PopupManager.Instance?.HeldForPressCount ?? -1}, an object carried: {MasterObjectMover.AnyObjectDragged}, "
            + $"guide step {GuideManager.Instance.CurrentGuideStep} (started {GuideManager.Instance.isGuideStart}), frame {Time.FrameCount}";
    }

    /// <summary>The HUD's world-map button opens the ways to play with the tile puzzles open; the choice is closed again.</summary>
    private static System.Collections.IEnumerator LookAtTheWaysToPlay(Action<Vector2, bool> queue, Outcome outcome)
    {
        if (InLevel_UIEventHandler.Current?.worldMapButton is not { ActiveInHierarchy: true } mapButton) { outcome.Fail("the HUD shows no world-map button"); yield break; }
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(mapButton));
        Modal_WorldMap? modes = null;
        for (int i = 0; i < Patience && ((modes = Scenes.FindFirst<Modal_WorldMap>()) is not { IsVisible: true } || !CampScene.NothingFadingIn()); i++) yield return null;
        if (modes is not { IsVisible: true } || modes.ModeSelectionItem.Count <= (int)ModeType.Woolstack)
        { outcome.Fail($"at creature power {MapPower()} the world-map button did not open the ways to play{UpPopups()} ({WhyNothingOpened(mapButton)})"); yield break; }
        for (int i = 0; i < 20; i++) yield return null;
        if (modes.ModeSelectionItem[(int)ModeType.Woolstack].LevelButton is not { ActiveInHierarchy: true })
        { outcome.Fail($"at creature power {MapPower()} the ways to play do not offer the tile puzzles"); yield break; }
        Console.WriteLine($"Korvane: '{Name}' at creature power {MapPower()} the world-map button offers the tile puzzles.");
        if (ScriptShots.Take($"{shot++:00}-tile-puzzles-offered")) yield return null;
        for (int i = 0; i < 4 && modes.IsVisible && MergePlanner.DismissButton() is { } x; i++)
        {
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(x));
            for (int f = 0; f < 60; f++) yield return null;
        }
        if (modes.IsVisible) outcome.Fail("the ways to play did not close with their own button");
    }

    /// <summary>The game time each milestone of a new player's first hour took, printed as it is reached.</summary>
    private static readonly List<(string What, double Seconds)> milestones = [];
    private static double milestoneAt;

    private static void Milestone(string what)
    {
        double now = Time.SecondsPrecise, took = now - milestoneAt;
        milestoneAt = now;
        milestones.Add((what, took));
        Console.WriteLine($"Korvane: '{Name}' milestone: {what} after {GameClock(took)} of game time (at {GameClock(now)}).");
        if (took > MilestoneLimitSeconds) milestoneFailure ??= $"'{what}' took {GameClock(took)} of game time (at most {GameClock(MilestoneLimitSeconds)})";
    }

    /// <summary>The most game time one milestone of the first hour may take.</summary>
    public const double MilestoneLimitSeconds = 40 * 60;
    private static string? milestoneFailure;

    /// <summary>
    /// The creature power the world map's lock reads: the camp's saved figure, or the highest the player has had,
    /// which follows every new creature at once (the camp's figure only at its next save).
    /// </summary>
    private static int MapPower() => Math.Max(GuideRavoviduPower.CurrentPower(), GuideRavoviduPower.HighestPower());

    /// <summary>One loot orb opened, else one nest tapped till it gives its orb; nothing when the camp has neither.</summary>
    private static System.Collections.IEnumerator GatherEggs(CampSession session, Action<Vector2, bool> queue)
    {
        if ((Orb() ?? Nest()) is not { } source) yield break;
        Console.WriteLine($"Korvane: '{Name}' for eggs: the {source.KindName} tapped.");
        session.Camera.CenterAt(source.Position2D.X, source.Position2D.Y);
        session.Camera.StayInBounds();
        for (int i = 0; i < 30; i++) yield return null;
        for (int tap = 0; tap < 3 && !source.IsDestroyed; tap++)
        {
            // The pointer rests on the spot first (a window takes a new position a frame or two late, and a press
            // that starts elsewhere is a drag), then a short press.
            var at = ScreenOf(source.Position2D);
            for (int i = 0; i < 4; i++) queue(at, false);
            queue(at, true);
            queue(at, true);
            queue(at, false);
            queue(at, false);
            for (int i = 0; i < 60; i++) yield return null;
        }
        for (int i = 0; i < 120; i++) yield return null;
        // An orb that stays shut after its taps is not tapped again.
        if (!source.IsDestroyed && source is LootOrb) shutOrbs.Add(source);
    }

    private static readonly HashSet<DrawnObject> shutOrbs = [];

    /// <summary>
    /// A loot orb that may hold eggs: one whose loot names an egg first, else one whose loot is not told; an orb of
    /// other things (gems, satchels, creatures) brings no egg.
    /// </summary>
    private static DrawnObject? Orb()
    {
        DrawnObject? untold = null;
        foreach (var o in DrawnObject.GetAllDrawnObjects())
        {
            if (o.IsDestroyed || o is not LootOrb orb || shutOrbs.Contains(o) || o.m_metaCell is not { HasCell: true } m || m.Anchor.Fogged) continue;
            var loot = orb.CustomLootBundle.BlueprintLoot;
            if (loot.Count == 0) { untold ??= o; continue; }
            foreach (var kind in loot)
                if (kind.EndsWith("_Egg", StringComparison.Ordinal)) return o;
        }
        return untold;
    }

    private static DrawnObject? Nest()
    {
        foreach (var o in DrawnObject.GetAllDrawnObjects())
            if (!o.IsDestroyed && o.HasTapsAvailable && o.KindName.EndsWith("_Nest", StringComparison.Ordinal) && o.m_metaCell is { HasCell: true } m && !m.Anchor.Fogged) return o;
        return null;
    }

    /// <summary>A finished task's prompt and the next task's, each closed with its own button.</summary>
    private static System.Collections.IEnumerator CloseTaskPrompts(Action<Vector2, bool> queue)
    {
        for (int i = 0; i < 8; i++)
        {
            if (Scenes.FindFirst<TaskHintPopup>() is not { IsVisible: true } hint) yield break;
            SceneNode? button = null;
            foreach (var name in (string[])["OkButton", "ContinueButton", "CloseButton"])
                if (hint.Node.FindDeep(name) is { ActiveInHierarchy: true } b) { button = b; break; }
            if (button is null) yield break;
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(button));
            for (int f = 0; f < 90; f++) yield return null;
        }
    }
}
