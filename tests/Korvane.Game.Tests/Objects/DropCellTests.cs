using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>
/// Where a drop lands in the camp (eggs out of an orb or a nest, a harvest, a reward orb): on the nearest free land,
/// not under a fog area's label, under the HUD's strips only when nothing else that near is free, never on fogged land.
/// </summary>
public sealed class DropCellTests : CampSessionTest
{
    private static Cell? FreeCell(Korvane.Board board, Func<Cell, bool> where) =>
        board.AllCells.FirstOrDefault(c => HatchFree(c) && where(c));

    private static bool HatchFree(Cell c) =>
        c.Occupant is null && c.OverlapOccupant is null && !c.Dead && !c.Fogged && !c.isFog && !c.isFrozen && c.IsCanOccupied && !c.IsNewKeyHole && !c.IsSticky;

    private static bool Under(RectF r, Vector2 centre) => r.Contains(centre) || r.Contains(centre + new Vector2(0, 0.4f));

    [Theory]
    [InlineData("bottom")]   // the nearest free cell lies just under the HUD's bottom strip
    [InlineData("top")]      // ... under the top bars
    public void A_drop_that_starts_in_view_lands_clear_of_the_huds_strips(string strip)
    {
        using var host = StartCamp(out var session);
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var board = session.Board;
        var camera = CameraManager.Camera!;
        // A cell low in the camp for the bottom strip and the highest for the top, so the view moved to it stays in bounds.
        var free = board.AllCells.Where(HatchFree).OrderBy(c => c.Center.Y).ToList();
        var probe = strip == "bottom" ? free[free.Count / 4] : free[^1];
        // The view is set so the free cell's middle lies a little inside the strip, and the drop starts just inside
        // the free part above (or below) it, much nearer that cell than any other.
        var view = camera.WorldView;
        var safe = HudSafeArea.Of(view);
        float into = strip == "bottom" ? safe.Y - view.Y : view.YMax - safe.YMax;
        float targetY = strip == "bottom" ? view.Y + into * 0.5f : view.YMax - into * 0.5f - 0.4f;
        var centre = camera.Node.Position;
        session.Camera.CenterAt(probe.Center.X, centre.Y + (probe.Center.Y - targetY));
        host.Step(2);
        view = camera.WorldView;
        safe = HudSafeArea.Of(view);
        Assert.False(safe.Contains(probe.Center) && safe.Contains(probe.Center + new Vector2(0, 0.4f)));
        var from = new Vector2(probe.Center.X, strip == "bottom" ? safe.Y + 0.05f : safe.YMax - 0.05f);

        var egg = DrawnObject.CreateAtPointAndSwoopToFreeCell("Mossback_Egg", from)!;
        host.Step(60);

        var landed = egg.m_metaCell!.Anchor;
        Assert.NotSame(probe, landed);
        Assert.True(safe.Contains(landed.Center), $"landed at {landed.Center}, the free view is {safe}");
        Assert.True(safe.Contains(landed.Center + new Vector2(0, 0.4f)));
        Assert.False(landed.Fogged);
    }

    [Fact]
    public void A_drop_beside_a_fog_label_lands_where_the_label_leaves_it_in_the_open()
    {
        using var host = StartCamp(out var session);
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var board = session.Board;
        var area = board.FogMap!.FogAreas[FogGroupID.A];
        var label = area.View!;
        // The label stands over a free cell of the camp's land, as one slid to keep in view does.
        var open = FreeCell(board, c => HatchFree(c) && Math.Abs(c.Center.X - label.Spot.X) < 3)!;
        session.Camera.CenterAt(open.Center.X, open.Center.Y);
        var at = new Vector3(open.Center, 0);
        RectF rect = default;
        for (int i = 0; i < 3; i++)
        {
            label.Place(at);
            host.Step(2);
            rect = label.RectAt(label.ViewShift);
            at += new Vector3(open.Center + new Vector2(0, 0.2f) - rect.Center, 0);
        }
        Assert.True(label.Shown && !label.Crowded && label.Root!.ActiveInHierarchy);
        rect = label.RectAt(label.ViewShift);
        Assert.True(Under(rect, open.Center), $"the label {rect} does not stand over {open.Center}");

        var egg = DrawnObject.CreateAtPointAndSwoopToFreeCell("Mossback_Egg", open.Center)!;
        host.Step(60);

        var landed = egg.m_metaCell!.Anchor;
        Assert.False(Under(rect, landed.Center), $"landed at {landed.Center}, under the label {rect}");
        Assert.False(landed.Fogged);
    }

    [Fact]
    public void A_drop_beside_a_taken_cell_lands_on_any_of_the_eight_around_it_and_no_farther()
    {
        using var host = StartCamp(out var session);
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var board = session.Board;
        // A cell of open land with eight neighbours of open land, cleared of what stands on them.
        static IEnumerable<Cell?> Around(Korvane.Board b, Cell c)
        {
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                    yield return b.GetCell(c.XIndex + dx, c.YIndex + dy);
        }
        static bool Open(Cell? c) => c is { Dead: false, Fogged: false, isFog: false, isFrozen: false, IsCanOccupied: true, IsNewKeyHole: false, IsSticky: false };
        var centre = board.AllCells.First(c => c.Occupant is null && Around(board, c).All(Open));
        foreach (var n in Around(board, centre))
            if (n!.Occupant is { } o) o.DestroyDrawnObject(DeathReasonID.CheatUsed);
        host.Step(2);
        session.Camera.CenterAt(centre.Center.X, centre.Center.Y);
        host.Step(2);
        var nest = DrawnObject.Create("Mossback_Nest")!;
        nest.SetRootPosition(centre.Center);
        nest.OccupyMetaCell(new MetaCell(centre.XIndex, centre.YIndex, 1, 1));
        nest.MainInitialization();
        host.Step(1);

        var landed = new HashSet<(int, int)>();
        for (int seed = 0; seed < 200; seed++)
        {
            Globals.Seed(seed);
            var m = Globals.FindDropMetaCellNear(board, nest.Position2D, 1, 1, true)!;
            landed.Add((m.m_xCellIndexLowerLeft - centre.XIndex, m.m_yCellIndexLowerLeft - centre.YIndex));
        }
        // The whole nearest ring, corners as much as sides (a search by straight distance only ever takes the four sides).
        Assert.Equal(8, landed.Count);
        Assert.All(landed, d => Assert.True(Math.Max(Math.Abs(d.Item1), Math.Abs(d.Item2)) == 1, $"landed {d} from the nest"));

        // Three eggs dropped from the nest all settle in that ring.
        var eggs = Enumerable.Range(0, 3).Select(_ => DrawnObject.CreateAtPointAndSwoopToFreeCell("Mossback_Egg", nest.Position2D)!).ToList();
        host.Step(60);
        Assert.All(eggs, e =>
        {
            var a = e.m_metaCell!.Anchor;
            Assert.Equal(1, Math.Max(Math.Abs(a.XIndex - centre.XIndex), Math.Abs(a.YIndex - centre.YIndex)));
        });
        Assert.Equal(3, eggs.Select(e => e.m_metaCell!.Anchor).Distinct().Count());
    }

    [Fact]
    public void An_egg_laid_by_a_crowded_nest_takes_the_nests_last_free_neighbour_under_the_hud_not_a_cell_far_off_in_view()
    {
        using var host = StartCamp(out var session);
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var board = session.Board;
        var camera = CameraManager.Camera!;
        static bool Open(Cell? c) => c is { Dead: false, Fogged: false, isFog: false, isFrozen: false, IsCanOccupied: true, IsNewKeyHole: false, IsSticky: false };
        List<Cell> Ring(Cell c) =>
            [.. from dx in new[] { -1, 0, 1 } from dy in new[] { -1, 0, 1 } where dx != 0 || dy != 0 select board.GetCell(c.XIndex + dx, c.YIndex + dy)];
        var middle = new Vector2(board.CenterX, board.CenterY);
        var centre = board.AllCells.Where(c => Open(c) && Ring(c).All(Open)).OrderBy(c => Vector2.Distance(c.Center, middle)).First();
        foreach (var n in Ring(centre).Append(centre))
            if (n.Occupant is { } o) o.DestroyDrawnObject(DeathReasonID.CheatUsed);
        host.Step(2);
        var nest = DrawnObject.Create("Mossback_Nest")!;
        nest.SetRootPosition(centre.Center);
        nest.OccupyMetaCell(new MetaCell(centre.XIndex, centre.YIndex, 1, 1));
        nest.MainInitialization();
        // The berries of a busy camp all round the nest but on the cell straight behind it (up the screen).
        var last = Ring(centre).OrderByDescending(c => c.Center.Y).First();
        foreach (var n in Ring(centre).Where(c => c != last))
        {
            var berry = DrawnObject.Create("Pebble_1")!;
            berry.SetRootPosition(n.Center);
            berry.OccupyMetaCell(new MetaCell(n.XIndex, n.YIndex, 1, 1));
            berry.MainInitialization();
        }
        host.Step(1);
        // The view's top strip (the HUD's bars) lies over that last cell; the nest stands in the free part below it.
        var safe = HudSafeArea.Of(camera.WorldView);
        float edge = (centre.Center.Y + last.Center.Y) * 0.5f;
        session.Camera.CenterAt(centre.Center.X, camera.Node.Position.Y + edge - safe.YMax);
        host.Step(2);
        safe = HudSafeArea.Of(camera.WorldView);
        Assert.True(safe.Contains(nest.Position2D), $"the nest at {nest.Position2D} is not in the free view {safe}");
        Assert.False(safe.Contains(last.Center), $"the last free neighbour {last.Center} is not under the HUD ({safe})");
        Assert.Contains(board.AllCells, c => HatchFree(c) && safe.Contains(c.Center) && safe.Contains(c.Center + new Vector2(0, 0.4f)));

        for (int seed = 0; seed < 20; seed++)
        {
            Globals.Seed(seed);
            var m = Globals.FindDropMetaCellNear(board, nest.Position2D, 1, 1, true)!;
            Assert.Equal((last.XIndex, last.YIndex), (m.m_xCellIndexLowerLeft, m.m_yCellIndexLowerLeft));
        }
    }

    [Fact]
    public void A_full_view_still_takes_a_drop_on_the_nearest_free_cell_out_of_sight()
    {
        using var host = StartCamp(out var session);
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var board = session.Board;
        var camera = CameraManager.Camera!;
        session.Camera.Zoom = 2.2f;
        host.Step(2);
        var safe = HudSafeArea.Of(camera.WorldView);
        var from = new Vector2(safe.Center.X, safe.Center.Y);
        // Every free cell in the free part of the view is taken: the drop goes on the nearest one left.
        foreach (var c in board.AllCells.Where(c => HatchFree(c) && (safe.Contains(c.Center) || safe.Contains(c.Center + new Vector2(0, 0.4f)))).ToList())
        {
            var pebble = DrawnObject.Create("Pebble_1")!;
            pebble.SetRootPosition(c.Center);
            pebble.OccupyMetaCell(new MetaCell(c.XIndex, c.YIndex, 1, 1));
            pebble.MainInitialization();
        }
        host.Step(1);
        Assert.Contains(board.AllCells, HatchFree);

        var landed = Globals.FindFreeMetaCellNear(board, from, 1, 1, true);

        Assert.NotNull(landed);
        Assert.True(HatchFree(board.GetCell(landed!.m_xCellIndexLowerLeft, landed.m_yCellIndexLowerLeft)!));
    }
}
