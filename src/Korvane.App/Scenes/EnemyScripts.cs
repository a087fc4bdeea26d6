/*
 * Puts enemy-related moments on show, and tells the caller through Play's result whether the name
 * was one of its own. The clone gift is set up at once, within the call. The siege is a routine
 * that runs over many frames, waiting in turn for the level, the enemy director and the first
 * enemy, because each step uses what the one before produced. It starts at most once per process.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// Looks at the enemies: `enemy-siege` enters the siege level, brings an enemy in through a spawn point (the attack
/// forecast shows), sets it shooting at a plant and sends a defender creature at it; `clone-gift` lets the clone
/// gift's balloon fly over the camp.
/// </summary>
public static class EnemyScripts
{
    public const string Siege = "enemy-siege", CloneGift = "clone-gift";
    public static readonly string[] Names = [Siege, CloneGift];

    private static bool played;

    public static bool Play(string name, CampSession session, Component host)
    {
        if (Array.IndexOf(Names, name) < 0) return false;
        if (name == CloneGift) { PlayCloneGift(session); return true; }
        // A repeated siege request still returns true: the name is handled, only not started
        // again.
        if (played) return true;
        played = true;
        // The routine spans a level load, so the game instance runs it where it is a component,
        // and the host otherwise.
        var runner = Game.Instance as Component ?? host;
        runner.StartRoutine(PlaySiege());
        return true;
    }

    private static void PlayCloneGift(CampSession session)
    {
        Game.IsChangingScenes = false;
        var cam = CameraManager.Camera ?? Camera.Main!;
        // Both are cleared before the balloon is created, so it does not start with an earlier
        // clone's data.
        Globals.Instance!.CloneObject = null;
        Globals.Instance.ClonePackData = null;
        if (DrawnObject.Create(Globals.k_cloneFlyingBlueprint) is not { } flyer) { EngineLog.Error("No clone gift could be made."); return; }
        flyer.SetRootPosition(new Vector2(cam.Node.Position.X - 2.5f, cam.Node.Position.Y + 0.5f));
        flyer.MainInitialization();
        _ = session;
        Console.WriteLine($"Korvane: playing '{CloneGift}' at frame {Time.FrameCount}.");
    }

    private static System.Collections.IEnumerator PlaySiege()
    {
        for (int i = 0; i < 20; i++) yield return null;
        // The loop after this also compares the level ID, since the state can still be InLevel for
        // the camp being left.
        Game.Instance!.LoadLevel(EnemyLevel);
        while (Game.GameState != GameStateID.InLevel || Game.CurrentLevel?.ID != EnemyLevel || CampSession.Current is null) yield return null;
        Console.WriteLine($"Korvane: in {EnemyLevel} (frame {Time.FrameCount}).");
        while (EnemyDirector.Instance is not { SetupComplete: true }) yield return null;
        // Read only after the waits, so it is the siege level's board and not the camp's.
        var board = CampSession.Current.Board;
        var nexus = EnemyDirector.Instance.ForceAnEnemy();
        while (Enemy.Enemies.Count == 0) yield return null;
        var enemy = Enemy.Enemies[0];
        enemy.m_idleTimer = new Zarvo.Korvane.Timer(1e6f);
        // Squared distance gives the same order as distance (2 and 3 compare as 4 and 9); with no
        // breakable left, the enemy is given no target.
        var target = DrawnObject.EnemyBreakables.Where(o => !o.IsDestroyed && o.AvailableForGeneralUse)
            .OrderBy(o => Vector2.DistanceSquared(o.Position2D, enemy.Position2D)).FirstOrDefault();
        if (target is not null) enemy.InitiateBreak(target);
        // Skips the two nearest cells, so the defender stands on the third; with fewer than three
        // empty cells there is no defender and no tap.
        var free = board.EmptyLivingCells.OrderBy(c => Vector2.DistanceSquared(c.Center, enemy.Position2D)).Skip(2).FirstOrDefault();
        if (free is not null && DrawnObject.Create("Emberhorn_2") is Monster defender)
        {
            defender.SetRootPosition(free.LeftCenterPoint);
            defender.MainInitialization();
            defender.m_idleTimer = new Zarvo.Korvane.Timer(1e6f);
            // Comes last, so the defender is placed and initialised before the enemy is tapped.
            enemy.Tapped();
        }
        var cam = CameraManager.Camera ?? Camera.Main!;
        CampSession.Current.Camera.CenterAt(enemy.X, enemy.Y + 0.5f);
        _ = cam;
        _ = nexus;
        Console.WriteLine($"Korvane: playing '{Siege}': an enemy at frame {Time.FrameCount}.");
    }

    public const string EnemyLevel = "Level_Siege_1";
}
