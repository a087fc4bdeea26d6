using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// "first-hour": a new player's first hour, from a real first start, by pointer only and with nothing given: the
/// opening guide through the camp, the camp grown by play to the tile puzzles' creature power (the HUD's world-map
/// button offers them) and to the world map's (the guide's world-map step, by the HUD's button), the first level and
/// the start levels and the chapter level under the guide to its end, home, and a tile level entered from the ways to
/// play. Each milestone prints the game time it took; the road fails when one takes over
/// <see cref="MilestoneLimitSeconds"/>, when the guide stands on one step over <see cref="GuideStepLimitSeconds"/>
/// without asking the player for anything, or when the game logs an error.
/// </summary>
public static partial class WholeGameRoad
{
    public const string FirstHourName = "first-hour";

    /// <summary>The most game time the guide may stand on one step that asks nothing of the player.</summary>
    public const double GuideStepLimitSeconds = 10 * 60;

    private static System.Collections.IEnumerator FirstHour(CampSession session, Action<Vector2, bool> queue)
    {
        roadQueue = queue;
        EngineLog.MessageReceived += CountError;
        milestoneAt = Time.SecondsPrecise;
        var watch = WatchTheGuide();
        (Game.Instance as Component ?? session.Board).StartRoutine(watch);
        var opening = Opening(queue);
        while (opening.MoveNext()) yield return opening.Current;
        if (openingFailed) yield break;
        Milestone("home in the camp after the guide's end");

        var settle = Settle();
        while (settle.MoveNext()) yield return null;
        var outcome = new Outcome();
        var press = PressTilePuzzles(queue, outcome, $"{shot++:00}-first-hour-tile-modes");
        while (press.MoveNext()) yield return press.Current;
        int waited = 0;
        while (outcome.Failed is null && Zarvo.Woolstack.GameManager.Instance is not { raycaster: true } && waited++ < Patience * 4) yield return null;
        if (outcome.Failed is null && Zarvo.Woolstack.GameManager.Instance is not { raycaster: true }) outcome.Fail("\"Tile puzzles\" did not start a tile level that takes taps (state " + Game.GameState + ")");
        if (outcome.Failed is { } why) { FailOpening("tile-level", why); yield break; }
        for (int i = 0; i < 60; i++) yield return null;
        if (ScriptShots.Take($"{shot++:00}-first-hour-tile-level")) yield return null;
        Milestone($"a tile level entered from the ways to play (stage {Zarvo.Woolstack.GameManager.Instance!.GetNowStageId()})");

        guideWatched = false;
        if ((milestoneFailure ?? guideStuck) is { } late) { ScriptRun.Fail(FirstHourName, late); yield break; }
        if (errorsLogged > 0) { ScriptRun.Fail(FirstHourName, $"{errorsLogged} errors were logged on the way (the last: {lastError})"); yield break; }
        Console.WriteLine($"Korvane: '{FirstHourName}' the first hour in {GameClock(Time.SecondsPrecise)} of game time: "
            + string.Join("; ", milestones.ConvertAll(m => m.What + " " + GameClock(m.Seconds))) + ".");
        ScriptRun.Done(FirstHourName);
    }

    private static bool guideWatched;
    private static string? guideStuck;

    /// <summary>
    /// Fails the road when the guide stands on one step longer than a player should wait, unless the step asks the
    /// player for something they are doing (the camp's growth toward the world map's power).
    /// </summary>
    private static System.Collections.IEnumerator WatchTheGuide()
    {
        guideWatched = true;
        var step = GuideManager.Instance.CurrentGuideStep;
        double since = Time.SecondsPrecise;
        while (guideWatched && guideStuck is null)
        {
            var now = GuideManager.Instance.CurrentGuideStep;
            if (now != step) { step = now; since = Time.SecondsPrecise; }
            // Two steps hand the game to the player: the camp's growth toward the world map's power, and the start
            // levels that open the chapter level.
            else if (step is not (GuideStep.Step15B or GuideStep.Step20A or GuideStep.StepNone) && Time.SecondsPrecise - since > GuideStepLimitSeconds)
            {
                guideStuck = $"the guide stood at {step} for {GameClock(Time.SecondsPrecise - since)} of game time asking nothing of the player";
                ScriptRun.Fail(FirstHourName, guideStuck);
            }
            yield return null;
        }
    }
}
