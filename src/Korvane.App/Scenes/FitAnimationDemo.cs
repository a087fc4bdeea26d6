using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// The creature-group demonstration: a leader and a newborn of one chain stand a few cells apart in the camp, and
/// the newborn joins the leader's group. `fit-animation` holds the moment the life sparks are in flight;
/// `fit-landed` holds it once they have landed, with the leader's sparkle and the group text over it.
/// </summary>
public static class FitAnimationDemo
{
    public const string InFlight = "fit-animation", Landed = "fit-landed";

    public static readonly string[] Names = [InFlight, Landed];

    private static readonly string[] Chains = ["Mossback", "Tinkerpaw", "Glimmerwing", "Emberhorn"];

    public static void Play(string name, CampSession session, Component host)
    {
        if (InLevel_UIEventHandler.Current is not { } hud) { EngineLog.Error($"The '{name}' script needs the camp's HUD."); return; }
        string? chain = null;
        foreach (var c in Chains)
            if (MatchObjectDefinition.Definitions.TryGetValue(c + "_3", out var d) && !Monster.SortMonsters.ContainsKey(d.EnglishChainName)) { chain = c; break; }
        if (chain is null) { EngineLog.Error($"The '{name}' script found no creature chain free of creatures in the camp."); return; }

        var centre = new Vector2(session.Camera.Position.X, session.Camera.Position.Y);
        var cells = session.Board.EmptyLivingCells.Where(c => !c.Fogged && !c.IsKeyhole && c.IsCanOccupied)
            .OrderBy(c => Vector2.DistanceSquared(c.LeftCenterPoint, centre)).ToList();
        var leaderCell = cells.FirstOrDefault();
        var babyCell = leaderCell is null ? null : cells.FirstOrDefault(c => Vector2.Distance(c.LeftCenterPoint, leaderCell.LeftCenterPoint) is > 2.2f and < 3.6f);
        if (leaderCell is null || babyCell is null) { EngineLog.Error($"The '{name}' script found no room for two creatures near the view's centre."); return; }

        var leader = Spawn(chain + "_3", leaderCell.LeftCenterPoint);
        var baby = Spawn(chain + "_1", babyCell.LeftCenterPoint);
        if (leader is null || baby is null) { EngineLog.Error($"The '{name}' script could not make the {chain} creatures."); return; }
        leader.MonsterFitState = MonsterFitStateID.Highest;
        Monster.RefreshSortMonsters(leader);
        Monster.InitializeFittedWorkCapacity(leader.EnglishChainName);

        host.StartRoutine(Run(name, session, hud, leader, baby));
    }

    private static Monster? Spawn(string kind, Vector2 at)
    {
        if (DrawnObject.Create(kind) is not Monster m) return null;
        m.SetRootPosition(at);
        m.MainInitialization();
        m.m_idleTimer = new Zarvo.Korvane.Timer(1e6f);      // both stay put for the picture
        return m;
    }

    private static System.Collections.IEnumerator Run(string name, CampSession session, InLevel_UIEventHandler hud, Monster leader, Monster baby)
    {
        // The pair stays in the middle of the view (the camp's own camera moves settle first).
        var mid = (leader.Position2D + baby.Position2D) / 2 + new Vector2(0, 0.6f);
        void Frame()
        {
            session.Camera.Zoom = Math.Max(session.Camera.zoomMin, 2.4f);
            session.Camera.CenterAt(mid.X, mid.Y);
        }
        for (int i = 0; i < 30; i++) { Frame(); yield return null; }
        Console.WriteLine($"Korvane: playing '{name}': {baby.KindName} joins {leader.KindName}'s group (frame {Time.FrameCount}).");
        hud.SetFitMonsterAnimation(baby, true);
        float hold = name == InFlight
            ? InLevel_UIEventHandler.k_fitShrinkSeconds + 0.2f
            : InLevel_UIEventHandler.k_fitShrinkSeconds + InLevel_UIEventHandler.k_fitFlySeconds + InLevel_UIEventHandler.k_fitTextDelay + 0.15f;
        float waited = 0;
        while (waited < hold) { Frame(); waited += Time.DeltaTime; yield return null; }
        // Everything timed stops where it is, so the moment can be looked at.
        Time.TimeScale = 0;
        Console.WriteLine($"Korvane: '{name}': holding the moment at frame {Time.FrameCount} (branch {hud.LastFitBranch}).");
    }
}
