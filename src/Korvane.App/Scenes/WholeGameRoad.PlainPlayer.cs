using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// "plain-player": a newcomer's first start played by what the game shows, with no plan and nothing given: the guide's
/// finger followed through the camp and into the first level, and between the guide's steps the camp played as it
/// stands (a fog label whose goal is met tapped, three of a kind merged, each nest with a ready egg tapped, each
/// popup closed by its close box), waiting in game time when there is nothing to do. It prints the game time of each
/// milestone from the first start and fails when creature power <see cref="GuideRavoviduPower.RavoviduPower_Woolstack"/>
/// comes after <see cref="PlainFirstPowerBy"/> or <see cref="GuideRavoviduPower.RavoviduPower_WorldMap"/> after
/// <see cref="PlainMapPowerBy"/>.
/// </summary>
public static partial class WholeGameRoad
{
    public const string PlainName = "plain-player";

    /// <summary>Game time from the first start by which the camp's creature power reaches the tile puzzles'.</summary>
    public const double PlainFirstPowerBy = 15 * 60;

    /// <summary>Game time from the first start by which the camp's creature power reaches the world map's.</summary>
    public const double PlainMapPowerBy = 30 * 60;

    private static readonly List<(string What, double At)> plainMarks = [];

    private static void PlainMark(string what)
    {
        double at = Time.SecondsPrecise;
        plainMarks.Add((what, at));
        Console.WriteLine($"Korvane: '{PlainName}' milestone: {what} at {GameClock(at)} of game time.");
    }

    private static System.Collections.IEnumerator PlainPlayer(CampSession session, Action<Vector2, bool> queue)
    {
        roadQueue = queue;
        EngineLog.MessageReceived += CountError;
        if (GuideManager.Instance.CurrentGuideStep is GuideStep.StepNone || GuideManager.Instance.CurrentGuideStep >= GuideStep.Step15A)
        {
            ScriptRun.Fail(PlainName, $"the camp is past a first start (the guide stands at {GuideManager.Instance.CurrentGuideStep}); start from a fresh data folder");
            yield break;
        }
        var run = new GuideCampScript.Run(PlainName);
        var steps = GuideRoad.Steps(queue, run, () => PlainCamp(queue, run));
        while (steps.MoveNext()) yield return steps.Current;
        if (run.Failure is null && Game.GameState == GameStateID.WorldMap && LevelDataManager.LevelData.TryGetValue(GuideRoad.Level, out var first) && first.TimesWon > 0)
            PlainMark(GuideRoad.Level + " won");
        var marks = string.Join("; ", plainMarks.ConvertAll(m => m.What + " " + GameClock(m.At)));
        Console.WriteLine($"Korvane: '{PlainName}' milestones: {marks}.");
        if (run.Failure is { } why) { ScriptRun.Fail(PlainName, why); yield break; }
        if (PlainLate() is { } late) { ScriptRun.Fail(PlainName, late); yield break; }
        if (errorsLogged > 0) { ScriptRun.Fail(PlainName, $"{errorsLogged} errors were logged on the way (the last: {lastError})"); yield break; }
        // The chapter level is played by the guide's own road, which still hands the level its key and its last zone;
        // a newcomer's road stops on the map before it rather than take those.
        Console.WriteLine($"Korvane: '{PlainName}' stops on the world map before {GuideRoad.ChapterLevel}: its guided road still hands the level what play does not make.");
        ScriptRun.Done(PlainName);
    }

    /// <summary>Which pace mark came too late, or none.</summary>
    private static string? PlainLate()
    {
        foreach (var (power, by) in (ReadOnlySpan<(int, double)>)[(GuideRavoviduPower.RavoviduPower_Woolstack, PlainFirstPowerBy), (GuideRavoviduPower.RavoviduPower_WorldMap, PlainMapPowerBy)])
        {
            var mark = plainMarks.Find(m => m.What == PowerMark(power));
            if (mark.What is null) return $"creature power {power} was never reached (the camp stands at {MapPower()})";
            if (mark.At > by) return $"creature power {power} came at {GameClock(mark.At)} of game time, after {GameClock(by)}";
        }
        return null;
    }

    private static string PowerMark(int power) => "creature power " + power;

    /// <summary>
    /// Between the guide's camp steps and its world-map step: the camp played as it stands until the world map's
    /// creature power, marking the tile puzzles' on the way.
    /// </summary>
    private static System.Collections.IEnumerator PlainCamp(Action<Vector2, bool> queue, GuideCampScript.Run run)
    {
        PlainMark("the guided steps done");
        var tiles = Grow(queue, run, GuideRavoviduPower.RavoviduPower_Woolstack, PlainName, anyKind: true);
        while (tiles.MoveNext()) yield return tiles.Current;
        if (run.Failure is not null) yield break;
        PlainMark(PowerMark(GuideRavoviduPower.RavoviduPower_Woolstack));
        var map = Grow(queue, run, GuideRavoviduPower.RavoviduPower_WorldMap, PlainName, anyKind: true);
        while (map.MoveNext()) yield return map.Current;
        if (run.Failure is not null) yield break;
        PlainMark(PowerMark(GuideRavoviduPower.RavoviduPower_WorldMap));
        var close = CloseTaskPrompts(queue);
        while (close.MoveNext()) yield return close.Current;
        for (int i = 0; i < Patience && (!CampScene.ScreenClear() || !CampScene.NothingFadingIn()); i++) yield return null;
        // The guide's world-map step follows; the map is marked once the road stands on it.
        (Game.Instance as Component ?? CampSession.Current?.Board as Component)?.StartRoutine(MarkTheMap());
    }

    private static System.Collections.IEnumerator MarkTheMap()
    {
        for (int i = 0; i < 60 * 60 && Game.GameState != GameStateID.WorldMap; i++) yield return null;
        if (Game.GameState == GameStateID.WorldMap) PlainMark("the world map opened");
    }

    /// <summary>
    /// Three of a kind a player sees on open land (the camp's objects, not its creatures): where two touch and a third
    /// is in a drag's reach, the third is the one to drop onto the pair.
    /// </summary>
    private static (DrawnObject Moved, Cell To)? ThreeOfAKind()
    {
        var byKind = new Dictionary<string, List<DrawnObject>>(StringComparer.Ordinal);
        foreach (var o in DrawnObject.GetAllDrawnObjects())
        {
            if (o.IsDestroyed || o is Monster || o is LootOrb || o.MatchState != MatchStateID.Idle || o.Definition is not { Matchable: true, IsEgg: false } d
                || d.WidthInTiles != 1 || d.HeightInTiles != 1 || o.m_metaCell is not { HasCell: true } m || m.Anchor.Fogged || m.Anchor.isFog || m.Anchor.Dead
                || stuckEggs.Contains(o)) continue;
            if (!byKind.TryGetValue(o.KindName, out var list)) byKind[o.KindName] = list = [];
            list.Add(o);
        }
        foreach (var (_, same) in byKind)
        {
            if (same.Count < 3) continue;
            var byCell = new Dictionary<Cell, DrawnObject>();
            foreach (var o in same) byCell[o.m_metaCell!.Anchor] = o;
            foreach (var o in same)
            {
                var at = o.m_metaCell!.Anchor;
                foreach (var n in Around(at))
                {
                    if (!byCell.ContainsKey(n)) continue;
                    var third = Nearest(same, at, [at, n]);
                    if (third is not null && Vector2.Distance(third.Position2D, at.Center) <= CarryReach) return (third, at);
                }
            }
        }
        return null;
    }
}
