using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>
/// Plays levels of a booted game headless: enters a level through the game's own switch, wins it with a number of
/// stars on fixed frames (the win's own timings, the take-home step finished as its menu would), and goes back to the
/// world map. Every step waits for the game to get there and names what it waited for when it does not.
/// </summary>
public sealed class LevelDriver(HeadlessHost host)
{
    /// <summary>The most frames a switch of place may take.</summary>
    public int SwitchFrames { get; set; } = 600;

    /// <summary>The longest a win may run, in seconds of game time (healing a large dead land takes a while).</summary>
    public float WinSeconds { get; set; } = 120;

    private static Game Game => Game.Instance ?? throw new InvalidOperationException("The game is not booted.");

    /// <summary>The level being played, built in the level scene and handed over.</summary>
    public static Level Current => Game.CurrentLevel ?? throw new InvalidOperationException("No level is running.");

    /// <summary>Asks the game for the level and runs until it plays in its scene, the transition screen gone.</summary>
    public Level Enter(string levelId)
    {
        Game.LoadLevel(levelId);
        Wait(() => Arrived(levelId), SwitchFrames, "playing " + levelId);
        // One frame more: the HUD and the objects made on arrival start.
        host.Step();
        return Current;
    }

    private static bool Arrived(string levelId) =>
        Game.GameState == GameStateID.InLevel && Game.CurrentLevel is { ID: var id, LevelState: LevelStateID.Playing } level
        && id == levelId && CampSession.Current is { } session && ReferenceEquals(session.Board.m_ownerLevel, level)
        && Game.Transition is not { IsShown: true };

    /// <summary>
    /// Completes the first <paramref name="stars"/> star goals of the running level, forces its last zone complete
    /// and runs the win frame by frame until the game is back on the world map.
    /// </summary>
    public void WinWithStars(int stars)
    {
        var level = Current;
        var goals = level.Data.ActiveStarGoals;
        if (stars < 0 || stars > goals.Count) throw new ArgumentOutOfRangeException(nameof(stars), stars, level.ID + " has " + goals.Count + " star goals.");
        for (int i = 0; i < stars; i++)
        {
            // A star counts once its goal is complete and its reward claimed.
            goals[i].ForceComplete();
            goals[i].IsRewardClaimed = true;
        }
        level.DebugForceComplete();
        int frames = (int)Math.Ceiling(WinSeconds / host.FixedDeltaTime);
        Wait(() =>
        {
            // The take-home menu that opens on the way closes as the player would close it.
            Component_Vitr_BringHomeMenu.Showing?.OnCloseClicked();
            return level.State == LevelStateID.Complete && level.CompletedState >= LevelCompleteStateID.BringHomeMenu || Game.GameState != GameStateID.InLevel;
        }, frames, "the win of " + level.ID + " to reach its take-home step");
        // The take-home menu closes as the player would close it; without rewards to pick the step is already done.
        if (Component_Vitr_BringHomeMenu.Showing is { } menu) menu.OnCloseClicked();
        else if (level.CompletedState == LevelCompleteStateID.BringHomeMenu && Game.GameState == GameStateID.InLevel) BringHomeStep.Finish();
        Wait(() => Game.GameState == GameStateID.WorldMap, SwitchFrames, "the world map after the win of " + level.ID);
    }

    private void Wait(Func<bool> done, int frames, string what)
    {
        try { host.StepUntil(done, frames, what); }
        catch (TimeoutException e) { throw new TimeoutException(e.Message + " " + Describe(), e); }
    }

    /// <summary>Where the game is, for a failure message.</summary>
    public string Describe()
    {
        var g = Zarvo.Korvane.Game.Instance;
        var level = Game.CurrentLevel;
        var errors = host.Log.Where(l => l.Level >= global::Korvane.Engine.LogLevel.Error).Select(l => l.Message).Distinct().Take(8);
        return "[game " + Game.GameState + ", scene " + Scenes.ActiveScene?.Name + ", level " + (level?.ID ?? "none") + " " + level?.State + "/"
            + level?.CompletedState + ", session " + (CampSession.Current?.Board.m_ownerLevel?.ID ?? "none") + ", transition "
            + (g?.Transition?.IsShown == true ? "shown" : "hidden") + ", switch " + g?.CurrentScene + (g?._isLoadingLevel == true ? " loading" : "")
            + ", built " + (g?.BuiltPlace?.ID ?? "none") + "; errors: " + string.Join(" | ", errors) + "]";
    }

    /// <summary>Leaves the running level by the world-map button and runs until the world map is in.</summary>
    public void ReturnToMap()
    {
        Game.Request_LoadWorldMap(false);
        Wait(() => Game.GameState == GameStateID.WorldMap, SwitchFrames, "the world map");
    }
}
