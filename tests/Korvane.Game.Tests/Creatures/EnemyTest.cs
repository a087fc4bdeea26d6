using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>Enemies on the generated camp map (as an away level unless a test asks for home), with the enemy tables loaded.</summary>
public abstract class EnemyTest : CreatureTest
{
    protected EnemyTest() => ResetEnemies();

    public override void Dispose()
    {
        ResetEnemies();
        base.Dispose();
    }

    private static void ResetEnemies()
    {
        Enemy.Enemies.Clear();
        EnemyDirector.ResetForTests();
        BingoManager.ResetKillsForTests();
        SeasonManager.ResetForTests();
        Game.InAnEventArea = false;
        Game.IsSimulationPaused = false;
        DEBUG.EnemiesOff = false;
        LevelHooks.ResetForTests();
    }

    /// <summary>The camp map with the projectile, creature and enemy tables loaded in the data load's order.</summary>
    protected HeadlessHost StartEnemies(bool home = false)
    {
        var host = StartWithRepoContent();
        BuildCamp(home);
        ProjectileDefinition.LoadProjectileDefinitions();
        MonsterDefinition.LoadAllMonsterDefinitions();
        EnemyDefinition.LoadAllEnemyDefinitions();
        EnemyScenarioDefinition.LoadEnemyScenarioDefs();
        ObjectTemplates.EnsureRegistered();
        host.Step();
        return host;
    }

    protected static EnemyDefinition EnemyDef(int level = 1) => (EnemyDefinition)MatchObjectDefinition.Definitions[EnemyKinds.Enemy(level)];

    /// <summary>An enemy standing on a cell's centre that rests until the test makes it choose.</summary>
    protected Enemy MakeEnemy(int dx, int dy, int level = 1)
    {
        var e = (Enemy)DrawnObject.Create(EnemyKinds.Enemy(level))!;
        e.SetRootPosition(At(dx, dy).Center);
        e.MainInitialization();
        e.m_idleTimer = new Timer(1e6f);
        return e;
    }

    /// <summary>A breakable kind at a cell (the table's breakables are low plants and stones).</summary>
    protected DrawnObject Breakable(int dx, int dy, string kind = "Pebble_1") => Place(kind, dx, dy);

    /// <summary>Steps frames until the condition holds.</summary>
    protected static void Until(HeadlessHost host, Func<bool> done, string what, int maxFrames = 3000) => host.StepUntil(done, what: what, maxFrames: maxFrames);

    protected static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
