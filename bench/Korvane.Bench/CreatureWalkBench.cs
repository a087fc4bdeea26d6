using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane;

namespace Korvane.Bench;

/// <summary>A creature walking in the camp: the frames of one walk across several cells, there and back.</summary>
[MemoryDiagnoser]
public class CreatureWalkBench
{
    private CampFixture camp = null!;
    private HeadlessHost host = null!;
    private Monster walker = null!;
    private Vector2 from, to;
    private bool outward;

    [GlobalSetup]
    public void Setup()
    {
        camp = CampFixture.StartEmpty();
        host = camp.Host;
        foreach (var m in Monster.ActiveMonsters) m.m_idleTimer = new Zarvo.Korvane.Timer(1e6f);
        var board = camp.Session.Board;
        // Two living cells a few cells apart on one row, with a walkable way between them.
        (from, to) = FarApart(board);
        walker = (Monster)DrawnObject.Create("Mossback_1")!;
        walker.SetRootPosition(from);
        walker.MainInitialization();
        walker.m_idleTimer = new Zarvo.Korvane.Timer(1e6f);
        host.Step(5);
    }

    private static (Vector2, Vector2) FarApart(Board board)
    {
        foreach (var c in board.LivingCells)
        {
            if (c.Occupied || !c.IsWalkable) continue;
            var far = board.GetCell(c.XIndex + 6, c.YIndex);
            if (far is { Occupied: false, Dead: false, IsWalkable: true }) return (c.LeftCenterPoint, far.LeftCenterPoint);
        }
        throw new InvalidOperationException("no two free living cells six apart on a row");
    }

    [GlobalCleanup]
    public void Cleanup() => camp.Dispose();

    /// <summary>One walk of six cells (the frames until it arrives, at most 600).</summary>
    [Benchmark]
    public int WalkSixCells()
    {
        outward = !outward;
        walker.SetToIdle();
        walker.m_travelDestination = outward ? to : from;
        walker.MonsterState = MonsterStateID.Wander;
        walker.BeingSubState_DropItemState = BeingSubState_DropItemID.EnRoute;
        int frames = 0;
        while (walker.MonsterState == MonsterStateID.Wander && frames < 600) { host.Step(); frames++; }
        return frames;
    }
}
