using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>Picking through the board's cells finds what the scan over every collider finds, on the camp, as objects move.</summary>
public sealed class CampPickGridTests : CampSessionTest
{
    [Fact]
    public void Grid_picks_agree_with_the_collider_scan()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir });
        var loader = CampStartup.Begin();
        host.StepUntil(() => loader.Session is not null, 300, "the camp to load");
        var board = loader.Session!.Board;
        var cells = Enumerable.Range(0, board.Width).SelectMany(x => Enumerable.Range(0, board.Height).Select(y => board.GetCell(x, y)))
            .OfType<Cell>().Where(c => !c.Dead).ToList();
        var kinds = DiscoveryChain.Chains.Values.SelectMany(c => c.Members.Skip(1).Take(2)).Select(m => m.BlueprintName).ToList();
        var made = new List<DrawnObject>();
        for (int i = 0; i < 120; i++)
        {
            var o = DrawnObject.Create(kinds[i % kinds.Count]);
            if (o is null) continue;
            var c = cells[(i * 7) % cells.Count].Center;
            o.SetRootPosition(c.X + (i % 5) * 0.13f, c.Y + (i % 3) * 0.11f);   // overlapping, off the cell centres
            o.MainInitialization();
            made.Add(o);
        }
        host.Step(30);

        var grid = InputManager.PickGrid;
        var corner = global::Zarvo.Korvane.Board.MapGridToWorld(0, 0);
        var far = global::Zarvo.Korvane.Board.MapGridToWorld(board.Width + 20, board.Height + 20);
        // Points: every collider's centre, corners and edge midpoints, cell centres and corners, and points off the board.
        List<Vector2> Points()
        {
            var pts = new List<Vector2> { corner, far, new(float.NaN, 0), new(1e7f, -1e7f), Vector2.Zero };
            foreach (var k in Physics2D.All)
            {
                var b = k.WorldBounds;
                pts.Add(b.Center);
                pts.Add(b.Min); pts.Add(b.Max); pts.Add(new(b.X, b.YMax)); pts.Add(new(b.XMax, b.Y));
                pts.Add(new(b.Center.X, b.Y)); pts.Add(new(b.X, b.Center.Y));
                pts.Add(new(b.XMax + 0.001f, b.Center.Y));
            }
            for (int x = -2; x <= board.Width + 2; x += 3)
                for (int y = -2; y <= board.Height + 2; y += 3)
                {
                    pts.Add(global::Zarvo.Korvane.Board.MapGridToWorld(x, y));
                    pts.Add(global::Zarvo.Korvane.Board.MapGridToWorld(x + 0.5f, y + 0.5f));
                }
            return pts;
        }
        void AgreeEverywhere(string when)
        {
            int hits = 0;
            foreach (var p in Points())
            {
                var scan = Physics2D.OverlapPoint(p);
                Assert.True(ReferenceEquals(scan, grid.Pick(board, p)), $"{when}: at {p} the scan finds {scan?.Node.Path ?? "nothing"}");
                if (scan is not null) hits++;
            }
            Assert.True(hits > made.Count, $"{when}: the points hit colliders ({hits})");
        }

        AgreeEverywhere("settled");

        // Moves without a join or leave: the grid follows the colliders that moved, including far off the board.
        made[0].SetRootPosition(far.X, far.Y);
        made[1].SetRootPosition(corner.X - 0.3f, corner.Y);
        made[2].Node.LocalScale = new Vector3(6, 6, 1);
        made[3].Node.GetComponent<BoxCollider2D>()!.Size = new Vector2(9, 9);
        host.Step(3);
        AgreeEverywhere("after moves");

        // A collider switched off, and an object destroyed.
        made[4].Node.GetComponent<BoxCollider2D>()!.Enabled = false;
        SceneNode.Destroy(made[5].Node);
        host.Step(2);
        AgreeEverywhere("after a leave");
        Assert.True(grid.ApartCount >= 2, "objects off the board are tested apart");

        // A collider joining or leaving rebuilds the grid with the cell arrays its entries had (a harvest's yield
        // landing, a spent object going): the rebuilding pick allocates nothing, and the picks still agree.
        var spot = made[6].Node.Position;
        long RebuildBytes(Action change)
        {
            int version = Physics2D.Version;
            change();
            Assert.NotEqual(version, Physics2D.Version);
            long before = GC.GetAllocatedBytesForCurrentThread();
            grid.Pick(board, new Vector2(spot.X, spot.Y));
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var box = made[7].Node.GetComponent<BoxCollider2D>()!;
        RebuildBytes(() => box.Enabled = false);
        RebuildBytes(() => box.Enabled = true);
        Assert.Equal(0, RebuildBytes(() => box.Enabled = false));
        AgreeEverywhere("after a collider left and the grid was rebuilt");
        Assert.Equal(0, RebuildBytes(() => box.Enabled = true));
        AgreeEverywhere("after a collider joined and the grid was rebuilt");

        // The room a place's load makes outlives a reset of the input (which forgets the board): the pick after it
        // and a collider joining then file every collider in the arrays kept.
        box.Enabled = false;
        grid.MakeRoomAhead(board);
        grid.Forget();
        Assert.Equal(0, RebuildBytes(() => box.Enabled = true));
        AgreeEverywhere("after a reset and a join");
    }
}
