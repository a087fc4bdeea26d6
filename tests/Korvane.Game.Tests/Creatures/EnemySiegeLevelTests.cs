using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Levels;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>The siege level played in the booted game: its enemies, their kills for its star goal, and a save in the middle of a wave.</summary>
public sealed class EnemySiegeLevelTests : BootTest
{
    private const string Siege = "Level_Siege_1";

    public EnemySiegeLevelTests() => ResetEnemies();

    public override void Dispose()
    {
        base.Dispose();
        ResetEnemies();
    }

    private static void ResetEnemies()
    {
        Enemy.Enemies.Clear();
        EnemyDirector.ResetForTests();
        BingoManager.ResetKillsForTests();
        Game.IsSimulationPaused = false;
        DEBUG.EnemiesOff = false;
    }

    private LevelDriver BootToWorldMap(bool restart = false)
    {
        if (restart) RestartGame();
        else StartGame();
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "the camp");
        var driver = new LevelDriver(Host);
        driver.ReturnToMap();
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;   // past the opening guide, so every goal counts
        return driver;
    }

    private EnemyDirector DirectorSetUp()
    {
        Host.StepUntil(() => EnemyDirector.Instance is { SetupComplete: true }, 120, "the enemy director's set-up");
        return EnemyDirector.Instance!;
    }

    private static List<Enemy> Living() => Enemy.Enemies.Where(e => !e.IsDestroyed && !e.Killed).ToList();

    [Fact]
    public void Enemies_from_a_spawn_point_leave_the_hidden_advisor_alone_and_their_deaths_count_once_for_the_star_goal()
    {
        var driver = BootToWorldMap();
        var level = driver.Enter(Siege);
        var goal = Assert.Single(level.Data.ActiveStarGoals, g => g.GoalType == GameActionTypeID.KillZivirizs);
        Assert.False(goal.Complete);
        var director = DirectorSetUp();
        int kills = BingoManager.ZivirizKillCount;

        Assert.NotNull(director.ForceAnEnemy());
        var advisor = VxRezeHud.OfHud()!;
        // the level keeps its advisor hidden, so the nexus's worried look does not show
        Assert.Equal(VxRezeHud.Expression.Normal, advisor.Current);
        Assert.False(advisor.Node.ActiveSelf);
        Host.StepUntil(() => Living().Count > 0, 600, "the spawn point's enemy");
        var first = Living()[0];

        Assert.True(first.DoDamage(first.HP + 1));
        Host.Step();
        Assert.True(goal.Complete);
        Assert.Equal(1, goal.TimesDoneSoFar);
        Assert.Equal(kills + 1, BingoManager.ZivirizKillCount);

        // The kill finished the level's last task: its prompt holds the level still until the player closes it, and
        // the window saying every task is done comes after it, with the siege going on under it.
        Host.StepUntil(() => PopupManager.Instance?.GetPopup()?.PopupDefinition is TaskHintPopupDefinition, 600, "the task's prompt");
        Host.StepSeconds(1);                        // as long as a player takes to read it
        var prompt = PopupManager.Instance!.GetPopup()!.Popup!;
        Host.TapOn(Assert.IsType<global::Zarvo.Korvane.Components.TaskHintPopup>(prompt).Window!.Find("CloseButton")!);
        Host.StepUntil(() => PopupManager.Instance!.GetPopup()?.PopupDefinition is TaskPopupDefinition, 900, "the every-task-done window after the prompt");

        // A second kill counts for the other counters but not again for the goal done already.
        director.ForceAnEnemy();
        Host.StepUntil(() => Living().Count > 0, 600, "a second enemy");
        var second = Living()[0];
        second.DoDamage(second.HP + 1);
        first.DoDamage(5);   // damage after death counts for nothing
        Host.Step();
        Assert.Equal(1, goal.TimesDoneSoFar);
        Assert.Equal(kills + 2, BingoManager.ZivirizKillCount);
        Assert.False(advisor.Node.ActiveSelf || advisor.isAnimating);
    }

    [Fact]
    public void A_level_left_in_the_middle_of_a_wave_continues_the_wave_from_its_saved_timers_after_a_restart()
    {
        var driver = BootToWorldMap();
        driver.Enter(Siege);
        var director = DirectorSetUp();
        Assert.True(director.Scenario!.HasOnslaughts);
        director.ForceNextOnslaught();
        Host.StepUntil(() => director.m_onslaughtState == OnslaughtStateID.Wave && director.m_numSpawned_thisOnslaught > 0, 600, "the first wave's first attempt");
        Host.Step(10);
        Assert.Equal(OnslaughtStateID.Wave, director.m_onslaughtState);

        driver.ReturnToMap();
        var saved = Level.LoadSaveFileWithID(Siege)!;
        Assert.True(saved.m_enemyDirector_exists);
        var record = saved.m_enemyDirector!;
        Assert.Equal(OnslaughtStateID.Wave, record.m_onslaughtState);

        driver = BootToWorldMap(restart: true);
        driver.Enter(Siege);
        var again = DirectorSetUp();

        Assert.DoesNotContain(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("enemy director", StringComparison.OrdinalIgnoreCase));
        Assert.Equal((OnslaughtStateID.Wave, record.m_onslaughtWave, record.m_numToSpawnThisOnslaught),
            (again.m_onslaughtState, again.m_onslaughtWave, again.m_numToSpawnThisOnslaught));
        Assert.True(again.m_numSpawned_thisOnslaught >= record.m_numSpawned_thisOnslaught);
        Assert.Equal(record.m_totalSpawned_Normal, again.m_totalSpawned_Normal);
        // The timers go on from what was saved (a frame or two of play since the set-up), not from a fresh plan.
        float frame = Host.FixedDeltaTime;
        float gapLeft = record.m_onslaughtRapidSpawnTimer!.m_timeLeft, spawnLeft = record.m_spawnTimer!.m_timeLeft;
        Assert.InRange(again.m_onslaughtRapidSpawnTimer!.m_timeLeft, gapLeft - 3 * frame, gapLeft);
        Assert.InRange(again.m_spawnTimer!.m_timeLeft, spawnLeft - 3 * frame, spawnLeft);

        // The wave runs on to its end and the director goes on to the next one.
        Host.StepUntil(() => again.m_onslaughtState == OnslaughtStateID.BetweenWaves, 3600, "the end of the restored wave");
        Assert.Equal(record.m_onslaughtWave + 1, again.m_onslaughtWave);
    }
}
