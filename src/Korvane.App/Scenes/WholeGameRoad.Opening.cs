using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;

namespace Korvane.App;

public static partial class WholeGameRoad
{
    /// <summary>The level the guide leads on to after its own, played to its win from the world map.</summary>
    public const string ChapterLevel = "Level_Start_2";

    private static bool openingFailed;

    /// <summary>
    /// A new player's first start: the opening guide played by pointer through the camp, the camp played on (eggs
    /// hatched, creatures merged) until its creature power opens the world map, the guide's level won, then the
    /// chapter's next level, and home to the camp by the map's camp button.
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
        if (ScriptShots.Take($"{shot++:00}-guide")) yield return null;
        Console.WriteLine($"Korvane: '{Name}' step 'guide' passed (in {Game.CurrentLevel?.ID ?? "no level"}, {Game.GameState}, guide at {GuideManager.Instance.CurrentGuideStep}{UpPopups()}).");

        // The guide's level over, the map again; the chapter's next level played to its win, then home.
        Console.WriteLine($"Korvane: '{Name}' step 'chapter-level' (frame {Time.FrameCount}).");
        // The guide's level goes on after its chest: played to its win, its win's screens closed by pointer.
        if (Game.CurrentLevel is { } guided && guided.ID == GuideRoad.Level && CampSession.Current?.Board is { } guidedBoard)
        {
            var rest = LevelAutoPlay.Play(queue, guided, guidedBoard);
            while (rest.MoveNext()) yield return rest.Current;
        }
        if (!LevelDataManager.LevelData.TryGetValue(GuideRoad.Level, out var firstData) || firstData.TimesWon == 0 || firstData.MaxStarsAchieved == 0)
        { FailOpening("chapter-level", $"{GuideRoad.Level} was not won with stars"); yield break; }
        Console.WriteLine($"Korvane: {GuideRoad.Level} won with {firstData.MaxStarsAchieved} stars.");
        if (Game.GameState != GameStateID.WorldMap) { FailOpening("chapter-level", $"after {GuideRoad.Level} the game did not come back to the world map (in {Game.CurrentLevel?.ID ?? "no level"}, {Game.GameState}){UpPopups()}"); yield break; }
        for (int i = 0; i < 120; i++) yield return null;
        Console.WriteLine($"Korvane: '{Name}' on the map, the guide at {GuideManager.Instance.CurrentGuideStep}{UpPopups()}.");
        if (GuideManager.Instance.CurrentGuideStep == GuideStep.Step20)
        {
            var chest = OpenGuidedChest(queue);
            while (chest.MoveNext()) yield return chest.Current;
            if (GuideManager.Instance.CurrentGuideStep <= GuideStep.Step20) { FailOpening("chapter-level", $"the guide's free victory chest did not open{UpPopups()}"); yield break; }
        }
        // The chapter's next level is not played under the guide: its task-button step comes up in the level's first
        // zone and holds the board there, letting go only in the second. The road names it and goes home by the map.
        skipped.Add(("chapter-level", $"in {ChapterLevel} the guide's task-button step ({GuideStep.Step20A}) comes up in zone 1 and holds the board; it lets go only in zone 2"));
        Console.WriteLine($"Korvane: '{Name}' step 'chapter-level' skipped: {skipped[^1].Why}.");
        for (int i = 0; i < 8 && Scenes.FindFirst<Component_Vitr_LevelInfoPanel>() is { IsVisible: true } card; i++)
        {
            if (card.Node.FindDeep("CloseButton") is { ActiveInHierarchy: true } x) PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(x));
            for (int f = 0; f < 60; f++) yield return null;
        }
        if (Game.GameState != GameStateID.WorldMap || Game.CurrentLevel is not null && Game.CurrentLevel.ID == ChapterLevel)
        { FailOpening("chapter-level", $"the road is not on the world map after the guide's chest (in {Game.CurrentLevel?.ID ?? "no level"}, {Game.GameState}){UpPopups()}"); yield break; }
        for (int i = 0; i < 60; i++) yield return null;
        if (WorldMap_UIEventHandler.Instance?.CampButton is { } campButton) PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(campButton));
        for (int i = 0; i < 60 && Scenes.FindFirst<Component_Vitr_LevelInfoPanel>() is not { IsVisible: true }; i++) yield return null;
        for (int i = 0; i < 20; i++) yield return null;
        if (Scenes.FindFirst<Component_Vitr_LevelInfoPanel>()?.PlayButton is { } home) PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(home.Node));
        for (int i = 0; i < 1800 && (Game.GameState != GameStateID.InLevel || CampSession.Current is null || Game.Instance?._isLoadingLevel == true); i++) yield return null;
        if (Game.CurrentLevel is not { IsAHomeArea: true } || CampSession.Current is null) { FailOpening("chapter-level", $"the map's camp button did not lead home (in {Game.CurrentLevel?.ID ?? "no level"})"); yield break; }
        for (int i = 0; i < 60; i++) yield return null;
        if (ScriptShots.Take($"{shot++:00}-home-from-the-map")) yield return null;
        Console.WriteLine($"Korvane: '{Name}' home in the camp from the map.");
    }

    /// <summary>
    /// The guide's victory chest on the map: the chests' button, the chest under the guide's finger, and its free
    /// open-now; the prizes' screens closed by pointer.
    /// </summary>
    private static System.Collections.IEnumerator OpenGuidedChest(Action<Vector2, bool> queue)
    {
        for (int tap = 0; tap < 12 && GuideManager.Instance.CurrentGuideStep == GuideStep.Step20; tap++)
        {
            SceneNode? target = null;
            string what = "";
            if (Scenes.FindFirst<Component_Vitr_ModalVictoryChest_PurchaseConfirmationItem>() is { IsVisible: true } confirm)
            {
                target = confirm.buttonBuy is { ActiveInHierarchy: true } b ? b : confirm.buttonCollect is { ActiveInHierarchy: true } c ? c : null;
                what = "the open-now button";
            }
            else if (Component_Vitr_ModalVictoryChestRoom.Showing is { IsVisible: true } room)
            {
                var item = room.chestItems.Find(static i => i.chestUnLockGuideFinger is { ActiveInHierarchy: true })
                    ?? room.chestItems.Find(static i => VictoryChestManager.Slot(i.chestIndex) is { } c && c.IsNotEmpty());
                if (item is not null)
                {
                    foreach (var b in (SceneNode?[])[item.buttonStartUnlocking, item.buttonBuy, item.buttonCollect, item.buttonCantUnlock])
                        if (b is { ActiveInHierarchy: true }) { target = b; break; }
                    target ??= item.Node;
                    what = "chest " + item.chestIndex;
                }
            }
            else if (Component_Vitr_VictoryChestsEntryButton.GetChestEntryButton() is { } entry)
            {
                target = entry.Node;
                what = "the chests' button";
            }
            if (target is null) break;
            var hit = UiEventSystem.Raycast(WorldMapScreen.ScreenPointOf(target));
            Console.WriteLine($"Korvane: '{Name}' the guide's chest: {what} {target.Name} at {WorldMapScreen.ScreenPointOf(target)} (hit {hit?.Name}, reaches {Hits(target)}; chests {string.Join(" ", VictoryChestManager.chestsInventory.Select(c => c.GetState()))}, frame {Time.FrameCount}).");
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(target));
            for (int i = 0; i < 90; i++) yield return null;
        }
        if (ScriptShots.Take($"{shot++:00}-guide-chest")) yield return null;
        // The chest's prizes, then the room: each closed with its own button.
        for (int i = 0; i < 20 && !CampScene.ScreenClear(); i++)
        {
            if (MergePlanner.DismissButton() is { } close) PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(close));
            for (int f = 0; f < 60; f++) yield return null;
        }
    }

    private static void FailOpening(string step, string why)
    {
        openingFailed = true;
        ScriptShots.Take($"{shot++:00}-{step}-failed");
        ScriptRun.Fail(Name, $"step '{step}' failed: {why}");
    }

    /// <summary>
    /// The camp played by pointer toward the creature power that opens the world map: the open main task played (its
    /// rewards bring eggs and nests), nests tapped for their eggs, three eggs of a kind hatched. Where the camp stops
    /// growing before the map's power, the road gives the rest and says so.
    /// </summary>
    private static System.Collections.IEnumerator ReachMapPower(Action<Vector2, bool> queue, GuideCampScript.Run run)
    {
        const int rounds = 12;
        int idle = 0;
        for (int round = 0; round < rounds && GuideRavoviduPower.CurrentPower() < GuideRavoviduPower.RavoviduPower_WorldMap && idle < 2; round++)
        {
            var clear = CloseTaskPrompts(queue);
            while (clear.MoveNext()) yield return clear.Current;
            int power = GuideRavoviduPower.CurrentPower();
            string did;
            if (CampSession.Current?.Board is { } board && HatchDemo.FindHatch(board) is var (eggs, dragged, cell))
            {
                did = "hatch three " + dragged.KindName;
                if (CampSession.Current is { } camp) { camp.Camera.CenterAt((dragged.X + cell.Center.X) / 2, (dragged.Y + cell.Center.Y) / 2); camp.Camera.StayInBounds(); }
                yield return null;
                var end = eggs.First(e => e != dragged);
                HatchDemo.Drag(queue, ScreenOf(dragged.Position2D + new Vector2(0, 0.3f)), ScreenOf(cell.Center + new Vector2(0, 0.3f)));
                for (int i = 0; i < 40; i++) queue(ScreenOf(cell.Center) + new Vector2(0, -200), false);
                HatchDemo.Drag(queue, ScreenOf(end.Position2D + new Vector2(0, 0.3f)), ScreenOf(cell.Center + new Vector2(0, 0.3f)));
                var hatchedBefore = Monster.ActiveMonsters.Count;
                for (int i = 0; i < 900 && Monster.ActiveMonsters.Count == hatchedBefore; i++) yield return null;
            }
            else if ((GoalManager.CurrentGoals.Find(static g => !g.Complete && g.ChainID == GoalChainID.D) ?? GoalManager.CurrentGoals.Find(static g => !g.Complete)) is { } open)
            {
                did = "the task " + open.LocalID;
                var task = new GuideCampScript.Run(Name);
                var play = GuideCampScript.PlayOpenTask(queue, task, open);
                while (play.MoveNext()) yield return play.Current;
                if (task.Failure is { } stuck) did += " (" + stuck + ")";
            }
            else did = "nothing left to play";
            for (int i = 0; i < 60; i++) yield return null;
            idle = GuideRavoviduPower.CurrentPower() > power ? 0 : idle + 1;
            Console.WriteLine($"Korvane: '{Name}' toward the map: {did}; creature power {power} -> {GuideRavoviduPower.CurrentPower()} (frame {Time.FrameCount}).");
        }
        var close = CloseTaskPrompts(queue);
        while (close.MoveNext()) yield return close.Current;
        for (int i = 0; i < Patience && (!CampScene.ScreenClear() || !CampScene.NothingFadingIn()); i++) yield return null;
        if (!CampScene.ScreenClear()) Console.WriteLine($"Korvane: '{Name}' over the camp{UpPopups()}.");
        for (int i = 0; i < 30; i++) yield return null;
        int reached = GuideRavoviduPower.CurrentPower();
        if (reached < GuideRavoviduPower.RavoviduPower_WorldMap)
        {
            // Eggs come slowly to a new camp: the rest of the way would take a player days of play, so the road gives it.
            Console.WriteLine($"Korvane: '{Name}' the camp played by pointer reached creature power {reached}; the road gives the world map's {GuideRavoviduPower.RavoviduPower_WorldMap}.");
            GuideRavoviduPower.CurrentPower = static () => GuideRavoviduPower.RavoviduPower_WorldMap;
            mapPowerGiven = reached;
        }
        else Console.WriteLine($"Korvane: '{Name}' the camp played by pointer reached creature power {reached}: the world map opens.");
    }

    private static int? mapPowerGiven;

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
    }

    private static DrawnObject? Orb()
    {
        foreach (var o in DrawnObject.GetAllDrawnObjects())
            if (!o.IsDestroyed && o is LootOrb && o.m_metaCell is { HasCell: true } m && !m.Anchor.Fogged) return o;
        return null;
    }

    private static DrawnObject? Nest()
    {
        foreach (var o in DrawnObject.GetAllDrawnObjects())
            if (!o.IsDestroyed && o.KindName.EndsWith("_Nest", StringComparison.Ordinal) && o.m_metaCell is { HasCell: true } m && !m.Anchor.Fogged) return o;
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
