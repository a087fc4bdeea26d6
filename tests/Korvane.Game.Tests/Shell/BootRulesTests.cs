/*
 * Checks single boot rules, mostly by setting or calling static members of Game and LoadScript
 * directly instead of running a whole boot. That static state is shared between tests, and
 * BootTest resets it before and after each one, so a test may change it freely. The loader and AB
 * tests do need a running host, because their rules are about waiting: they step it frame by frame
 * and look at the frame count or at whether a routine still runs.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.ABTest;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>The boot's rules that need no data: the bar's accounting, the quality choice, where-am-I, the splash, the AB wait.</summary>
public sealed class BootRulesTests : BootTest
{
    /// <summary>
    /// Gives the id's weight as a part of the total weight, such as 6 / 53.4. Scripts is filled by
    /// the first progress report, so call this only after one; an id that is not registered makes
    /// First throw.
    /// </summary>
    private static float Share(LoadScriptID id) => LoadScript.Scripts!.First(s => s.m_scriptID == id).m_loadBarAmount;

    [Fact]
    public void The_first_report_registers_every_id_with_its_weight_and_a_report_sets_rather_than_adds()
    {
        LoadScript.IncLoadProgress(LoadScriptID.AssetMap, 1);
        var ids = LoadScript.Scripts!.Select(s => (int)s.m_scriptID).ToList();
        // The ids are registered in an order that is not quite numeric: 16 and 17 come before 14
        // and 15, and 21 before 20. Range(22, 47) ends at 68, so the list holds 68 ids.
        int[] order = [.. Enumerable.Range(1, 13), 16, 17, 14, 15, 18, 19, 21, 20, .. Enumerable.Range(22, 47)];
        Assert.Equal(order, ids);
        Assert.Equal(53.4f, LoadScript.TotalLoadWeight, 3);
        Assert.Equal(6 / 53.4f, Share(LoadScriptID.MatchObjectDefinitions), 5);
        Assert.Equal(1 / 53.4f, LoadScript.GetTotalLoadProgress(), 5);

        // Twice complete counts once; 0.5 after 1 lowers the id again.
        LoadScript.IncLoadProgress(LoadScriptID.MatchObjectDefinitions, 1);
        LoadScript.IncLoadProgress(LoadScriptID.MatchObjectDefinitions, 1);
        Assert.Equal(7 / 53.4f, LoadScript.GetTotalLoadProgress(), 5);
        // AssetMap still holds its 1 and half of 6 is 3, so the sum falls from 7 to 4.
        LoadScript.IncLoadProgress(LoadScriptID.MatchObjectDefinitions, 0.5f);
        Assert.Equal(4 / 53.4f, LoadScript.GetTotalLoadProgress(), 5);

        // An id that is not registered changes nothing and is reported.
        LoadScript.IncLoadProgress(LoadScriptID.NONE, 1);
        Assert.Equal(4 / 53.4f, LoadScript.GetTotalLoadProgress(), 5);
        Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("Script not present in LoadScript: NONE", StringComparison.Ordinal));

        // The 68 steps' ids and the three outside them fill the bar.
        foreach (var step in Game.LoadSteps) if (step.Progress != LoadScriptID.NONE) LoadScript.IncLoadProgress(step.Progress, 1);
        foreach (var id in new[] { LoadScriptID.ABTest, LoadScriptID.AssetMap, LoadScriptID.AssetBundles }) LoadScript.IncLoadProgress(id, 1);
        Assert.Equal(1f, LoadScript.GetTotalLoadProgress(), 4);
    }

    [Fact]
    public void The_step_table_reports_every_progress_id_once_and_three_steps_report_none()
    {
        Assert.Equal(68, Game.LoadSteps.Count);
        var reported = Game.LoadSteps.Where(s => s.Progress != LoadScriptID.NONE).Select(s => s.Progress).ToList();
        Assert.Equal(reported.Count, reported.Distinct().Count());
        Assert.Equal(["LoadGameState", "LoadSaveEssentials", "LoadSeasonPass"], Game.LoadSteps.Where(s => s.Progress == LoadScriptID.NONE).Select(s => s.Name));
        var outside = new[] { LoadScriptID.ABTest, LoadScriptID.AssetMap, LoadScriptID.AssetBundles };
        // The 68 steps less the three silent ones report 65 ids, and the three ids reported
        // elsewhere bring them to the 68 registered. A registered id that nobody reports would
        // keep the bar from ever reaching 1, so a new step needs both a table entry and a
        // registration.
        Assert.Equal(LoadScript.Registration.Select(r => r.Id).Order(), reported.Concat(outside).Order());
    }

    /// <summary>
    /// Up to and including 4096 MB the choice is "Fastest" with the low quality flag, and from 4097
    /// MB it is "Fast" without it. When the wanted name is missing there is no choice at all, not a
    /// fallback to the other name: 8192 MB with only "Fastest" and "Good" gives null.
    /// </summary>
    public static TheoryData<long, string[], string?, bool?> QualityCases => new()
    {
        { 4096, ["Fastest", "Fast", "Simple", "Good"], "Fastest", true },
        { 2048, ["Fastest", "Fast"], "Fastest", true },
        { 4097, ["Fastest", "Fast", "Simple", "Good"], "Fast", false },
        { 4096, ["Fast", "Good"], null, null },
        { 8192, ["Fastest", "Good"], null, null },
        { 8192, ["Fast", "Good", "Fast"], "Fast", false },
    };

    [Theory]
    [MemberData(nameof(QualityCases))]
    public void The_quality_level_follows_the_device_memory(long memory, string[] names, string? chosen, bool? low)
    {
        var choice = Game.ChooseQualityLevel(memory, names);
        Assert.Equal(chosen, choice is { } c ? names[c.Index] : null);
        Assert.Equal(low, choice?.LowQuality);
        // A later duplicate name wins.
        if (names is ["Fast", "Good", "Fast"]) Assert.Equal(2, choice!.Value.Index);
    }

    [Fact]
    public void The_chosen_quality_level_is_set_and_its_low_quality_flag_kept_in_the_preferences()
    {
        using var host = HeadlessHost.Start();
        // The setter writes through to the preferences, as 1 for true. Starting from true means
        // that a machine above 4096 MB passes only if SetQualityLevel really overwrites the flag.
        Game.IsOnLowQuality = true;
        Assert.Equal(1, Preferences.GetInt(Game.LowQualityKey, 0));
        Game.SetQualityLevel();
        // The engine names "Fastest" and "Fast": this machine picks one of them and stores its flag.
        Assert.Equal(Application.SystemMemoryMB <= 4096, Game.IsOnLowQuality);
        Assert.Equal(Application.SystemMemoryMB <= 4096 ? "Fastest" : "Fast", QualitySettings.Names[QualitySettings.Level]);
    }

    /// <summary>
    /// The rows list only the three place results; the test works out the paused result itself from
    /// the state, the level and the player's pause.
    /// </summary>
    public static TheoryData<GameStateID, string?, bool, bool, bool, bool> WhereCases => new()
    {
        // state, level (null: none), paused by player → in home, away, level or home, simulation paused
        { GameStateID.InLevel, "Level_Home", false, true, false, true },
        { GameStateID.InLevel, "Level_Grasslands_2", false, false, true, true },
        { GameStateID.WorldMap, null, false, false, false, false },
        { GameStateID.WorldMap, null, true, false, false, false },
        { GameStateID.InFriendCamp, null, false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(WhereCases))]
    public void Where_the_player_is_and_whether_the_board_is_paused(GameStateID state, string? level, bool pausedByPlayer, bool home, bool away, bool levelOrHome)
    {
        Game.GameState = state;
        Game.CurrentLevel = level is null ? null : new Level(level);
        Game.PausedByPlayer = pausedByPlayer;
        Assert.Equal((home, away, levelOrHome), (Game.InAHomeArea, Game.InAwayLevel, Game.InLevelOrHome));
        Assert.Equal(state == GameStateID.WorldMap, Game.InWorld);
        Assert.Equal(state == GameStateID.InFriendCamp, Game.InFriendCamp);
        // A friend's camp is paused whether or not the player paused; elsewhere the player's flag
        // alone decides while the level may simulate.
        Assert.Equal(state == GameStateID.InFriendCamp || pausedByPlayer, Game.IsSimulationPaused);

        // A level that must not simulate pauses the board, whatever the player did.
        Game.ShouldSimulateLevel = _ => false;
        // The hook matters only when there is a level, so the world map rows, which have none,
        // still follow the player's flag.
        Assert.Equal(state == GameStateID.InFriendCamp || level is not null || pausedByPlayer, Game.IsSimulationPaused);
    }

    /// <summary>
    /// The first row answers at once but has already used up 5 s, so the loader goes on at frame 2
    /// and still counts as timed out. The second never answers and runs the full three seconds, 180
    /// frames at 60 a second.
    /// </summary>
    [Theory]
    [InlineData(true, 5f, 2, true)]
    [InlineData(false, 0f, 180, true)]
    public void The_first_scene_waits_for_the_crash_reporter_at_most_three_seconds(bool answers, float stallOnFirstFrame, int framesToLoad, bool timedOut)
    {
        StartHost();
        Scenes.LoadScene(AppLoader.SceneName);
        Host.Step();
        var loader = Scenes.FindFirst<AppLoader>()!;
        loader._isCrashlyticsInit = answers;
        loader._crashlyticsInitElapsed += stallOnFirstFrame;
        int frames = 1;
        // The count starts at 1 for the frame already stepped above, and the cap of 400 ends the
        // loop if the loader never asks for the next scene.
        while (!loader.LoadRequested && frames < 400) { Host.Step(); frames++; }
        Assert.True(Math.Abs(frames - framesToLoad) <= 1, $"the loader scene came on frame {frames}");
        Assert.Equal(timedOut, ErrorReporting.didInitTimeout);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_AB_step_waits_only_for_a_service_that_is_loading(bool loading)
    {
        StartHost();
        // With the service start replaced by nothing, the Game component does not boot by itself,
        // and the probe below is the AB service that LoadABTest finds.
        Game.StartServices = _ => { };
        var game = new SceneNode("Game").AddComponent<Game>();
        var tests = new ProbeABTests { Loading = loading };
        ServiceLocator.Instance.LoadServices([new(typeof(IABTestService), tests)], null);

        var routine = game.StartRoutine(game.LoadABTest());
        Host.Step(30);
        // The progress is reported in both cases, even while the routine still waits, so the wait
        // never holds back the bar.
        Assert.Equal(1f / 53.4f, LoadScript.GetTotalLoadProgress(), 5);
        Assert.Equal(loading, routine.IsRunning);
        // Loading keeps its value, so in the waiting case it is Loaded alone that ends the
        // routine.
        tests.Loaded = true;
        Host.Step(2);
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// An AB service with no test in it, whose two loading answers the test switches by hand while
    /// the routine polls them.
    /// </summary>
    private sealed class ProbeABTests : IABTestService
    {
        public bool Loading, Loaded;
        public void Awake() { }
        public void Start() { }
        public void Destroy() { }
        public ABTestInstanceData? GetRegisteredTest() => null;
        public bool IsInABTest() => false;
        public bool IsABTestLoading() => Loading;
        public bool IsABTestLoaded() => Loaded;
        public bool ForceToExitCurrentTest() => false;
    }
}
