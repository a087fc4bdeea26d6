using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>
/// The booted camp of a new player, played with the headless host's pointer where a player sees things: the flowers
/// are taken by their drawings and merged, and what a producer shows of its loot is a small picture, not a look-alike.
/// </summary>
public sealed class CampDragTests : BootTest
{
    private static Vector2 ScreenOf(Vector2 world) => PlannedPointer.Screen(world);

    private static List<DrawnObject> Kinds(string kind) =>
        DrawnObject.GetSaveList().Where(o => o.KindName == kind && !o.IsDestroyed).OrderBy(o => o.Position2D.X).ThenBy(o => o.Position2D.Y).ToList();

    /// <summary>
    /// Plants first flowers near the view's centre until the camp holds three: the guided camp grows its first flowers
    /// from the skeleton's bones, so a camp past the guide may start without any.
    /// </summary>
    private static void PlantFirstFlowers()
    {
        var session = CampSession.Current!;
        var centre = new Vector2(session.Camera.Position.X, session.Camera.Position.Y);
        for (int i = 0; Kinds("Dreamflower_1").Count < 3 && i < 6; i++)
        {
            var meta = Globals.FindFreeMetaCellNear(session.Board, centre + new Vector2((i - 1) * 2.5f, -1.5f), 1, 1, true)!;
            var o = DrawnObject.Create("Dreamflower_1")!;
            o.SetRootPosition(meta.Center);
            o.OccupyMetaCell(meta);
            o.MainInitialization();
        }
    }

    /// <summary>Presses at a screen point, moves in steps to another and lets go, then lets the drop play out.</summary>
    private void DragBetween(Vector2 fromScreen, Vector2 toScreen, int settle = 120)
    {
        Host.Pointer.Drag(fromScreen, toScreen, 14);
        Host.StepUntil(() => Host.Pointer.Pending == 0, 100, "the drag to play out");
        Host.Step(settle);
    }

    /// <summary>Every drawing of a flower on the board at about a flower's size, by its middle on screen.</summary>
    private static List<(SpriteRenderer Drawing, Vector2 Screen)> FlowerDrawings(float flowerSize)
    {
        var all = new List<SpriteRenderer>();
        Scenes.FindAll(all);
        var found = new List<(SpriteRenderer, Vector2)>();
        foreach (var r in all)
        {
            if (!r.IsActiveAndEnabled || r.Sprite is not { } s || !s.Name.StartsWith("Dreamflower", StringComparison.Ordinal)) continue;
            if (r.Bounds.Size.X < flowerSize * 0.6f) continue;
            var c = r.Bounds.Center;
            found.Add((r, ScreenOf(new Vector2(c.X, c.Y))));
        }
        return found;
    }

    [Fact]
    public void Whatever_the_camp_draws_as_a_flower_is_a_flower_a_press_and_drag_takes_without_panning_the_view()
    {
        BootToCamp();
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        PlantFirstFlowers();
        Host.StepSeconds(2);
        float flower = Kinds("Dreamflower_1")[0].Renderer!.Bounds.Size.X;
        var drawings = FlowerDrawings(flower);
        Assert.True(drawings.Count >= 4, "the camp shows its flowers");
        var mover = MasterObjectMover.Instance;
        foreach (var (drawing, at) in drawings)
        {
            var camera = CameraManager.Instance!.Node.Position;
            DrawnObject? taken = null;
            Host.Pointer.Down(at).MoveTo(at + new Vector2(40, -25), 10);
            for (int i = 0; i < 12; i++) { Host.Step(); taken ??= mover.IsDraggingObject ? mover.ActiveObject : null; }
            Host.Pointer.Up();
            Host.Step(90);
            string what = drawing.Node.Parent?.Parent?.Parent?.Name ?? drawing.Node.Name;
            Assert.True(taken is not null && taken.KindName.StartsWith("Dreamflower", StringComparison.Ordinal), $"a press on the flower drawn by {what} took {taken?.KindName ?? "nothing"}");
            Assert.Equal(camera, CameraManager.Instance!.Node.Position);
        }
    }

    [Fact]
    public void Three_flowers_merge_when_the_last_is_dragged_onto_one_beside_the_other()
    {
        BootToCamp();
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        PlantFirstFlowers();
        Host.StepSeconds(2);
        var flowers = Kinds("Dreamflower_1");
        Assert.True(flowers.Count >= 3, "the camp has three first flowers");
        int seconds = Kinds("Dreamflower_2").Count;

        // One flower goes beside another (in the camp a drop next to them merges nothing: it must land on one).
        var keep = flowers[0];
        var foot = keep.m_metaCell!.AllCells().First();
        var beside = new[] { foot.Left, foot.Right, foot.Up, foot.Down }.First(c => c is { Occupant: null, OverlapOccupant: null, isFog: false, isFrozen: false, Dead: false })!;
        DragBetween(ScreenOf(flowers[2].Position2D), ScreenOf(beside.Center));
        Assert.Equal(new MetaCell(beside), flowers[2].m_metaCell);
        Assert.False(keep.IsDestroyed);

        // The last one, taken by its head and dropped onto the first, merges the three.
        var moving = flowers[1];
        var camera = CameraManager.Instance!.Node.Position;
        var press = ScreenOf(moving.Renderer!.Bounds.Center is var c ? new Vector2(c.X, c.Y) : default);
        DragBetween(press, ScreenOf(keep.Position2D) + (press - ScreenOf(moving.Position2D)));
        Assert.Equal(camera, CameraManager.Instance!.Node.Position);
        Assert.True(moving.IsDestroyed && keep.IsDestroyed && flowers[2].IsDestroyed, "the three flowers merged");
        Assert.True(Kinds("Dreamflower_2").Count > seconds, "the merge made the next flower");
    }

    [Fact]
    public void A_producers_loot_pictures_are_the_size_of_their_slots_far_smaller_than_the_objects_they_stand_for()
    {
        BootToCamp();
        PlantFirstFlowers();
        Host.Step(10);
        var well = Kinds("Bloomwell").Single();
        var v = well.m_tapVisualizer!;
        Assert.True(v.ShownCount > 0, "a new camp's well shows what its taps give");
        float flower = Kinds("Dreamflower_1")[0].Renderer!.Bounds.Size.X;
        foreach (var icon in v.CurrentIcons.Where(i => i is not null))
        {
            var slot = icon!.Root!.Parent!;
            var box = slot.GetComponentInChildren<BoxCollider2D>(true)!;
            float slotWidth = box.Size.X * MathF.Abs(slot.LossyScale.X);
            var drawn = icon.Renderer!.Bounds.Size;
            Assert.InRange(MathF.Max(drawn.X, drawn.Y), slotWidth * 0.8f, slotWidth * 1.25f);
            Assert.True(drawn.X < flower * 0.5f, $"a loot picture {drawn.X:F2} wide beside a flower {flower:F2} wide");
        }
    }
}
