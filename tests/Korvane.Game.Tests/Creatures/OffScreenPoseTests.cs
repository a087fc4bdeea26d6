using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>
/// Purely visual motion (a creature's breath, a fog piece's sway) is worked out only while a camera sees it, and
/// follows the clock again as soon as one does.
/// </summary>
public sealed class OffScreenPoseTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    private static SceneNode Pictured(SceneNode node)
    {
        node.AddComponent<SpriteRenderer>().Sprite = Sprites.White;
        return node;
    }

    [Fact]
    public void Breath_and_sway_move_only_while_a_camera_sees_them()
    {
        var cam = new SceneNode("Cam") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        var creature = new SceneNode("Creature");
        var body = new SceneNode("Body", creature);
        body.AddComponent<CreatureWalkCycle>();
        Pictured(new SceneNode("Front", body));
        var piece = Pictured(new SceneNode("Piece") { Position = new Vector3(2, 0, 0) });
        piece.AddComponent<FogPieceVariant>().Animated = true;

        // The body's pose and the piece's turn, as a pair to compare from frame to frame.
        (Vector3, Quaternion) Pose() => (body.LocalPosition + body.LocalScale * 10, piece.LocalRotation);
        bool MovesOver(int frames)
        {
            var first = Pose();
            for (int i = 0; i < frames; i++) { host.Step(); if (Pose() != first) return true; }
            return false;
        }

        host.Step(3);
        Assert.True(MovesOver(10));

        cam.Node.Position = new Vector3(100, 0, -10);   // looking elsewhere
        host.Step(2);
        Assert.False(MovesOver(60));

        cam.Node.Position = new Vector3(0, 0, -10);
        host.Step();
        Assert.True(MovesOver(10));
        // Back in view, the breath is where the clock has it: the pose a body seen all along would have (a body that
        // started at the origin breathes with no phase offset).
        host.Step();
        var walk = body.GetComponent<CreatureWalkCycle>()!;
        float t = Time.Seconds * MathF.Tau / walk.IdlePeriod;
        Assert.Equal(walk.IdleHeight * (0.5f + 0.5f * MathF.Sin(t)), body.LocalPosition.Y, 4);
    }

    // A twin of each moving thing stands at the same place on a layer only the second camera draws, and that camera
    // never looks away: the twin never leaves the update pass, so it shows what the first one should.
    private const int TwinLayer = 3;

    private (Camera Scrolled, SceneNode Creature, CreatureWalkCycle Walk, FogPieceVariant Sway, CreatureWalkCycle TwinWalk, FogPieceVariant TwinSway) Twins()
    {
        var cam = new SceneNode("Cam") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        cam.CullingMask = ~(1 << TwinLayer);
        var still = new SceneNode("Still") { Position = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        still.OrthographicSize = 5;
        still.CullingMask = 1 << TwinLayer;

        (SceneNode, CreatureWalkCycle, FogPieceVariant) Make(string name, int layer)
        {
            var creature = new SceneNode(name) { Position = new Vector3(1, 1, 0) };
            var body = new SceneNode("Body", creature);
            var walk = body.AddComponent<CreatureWalkCycle>();
            Pictured(new SceneNode("Front", body)).Layer = layer;
            var piece = Pictured(new SceneNode(name + "Piece") { Position = new Vector3(2, 0, 0) });
            piece.Layer = layer;
            var sway = piece.AddComponent<FogPieceVariant>();
            sway.Animated = true;
            return (creature, walk, sway);
        }
        var (c, w, f) = Make("Creature", 0);
        var (_, tw, tf) = Make("Twin", TwinLayer);
        return (cam, c, w, f, tw, tf);
    }

    private static (Vector3, Vector3, Quaternion) Pose(CreatureWalkCycle walk, FogPieceVariant sway) =>
        (walk.Node.LocalPosition, walk.Node.LocalScale, sway.Node.LocalRotation);

    [Fact]
    public void Unseen_breath_and_sway_leave_the_update_pass_and_come_back_posed_as_if_they_never_left()
    {
        var (cam, _, walk, sway, twinWalk, twinSway) = Twins();
        host.Step(3);
        Assert.False(walk.UpdateResting || sway.UpdateResting);
        Assert.Equal(Pose(twinWalk, twinSway), Pose(walk, sway));

        cam.Node.Position = new Vector3(100, 0, -10);
        host.Step(3);
        Assert.True(walk.UpdateResting && sway.UpdateResting);
        Assert.False(twinWalk.UpdateResting || twinSway.UpdateResting);
        host.Step(37);   // the clock runs on while they rest
        Assert.NotEqual(Pose(twinWalk, twinSway), Pose(walk, sway));

        // The frame they come into view they are posed before it is drawn: what that frame draws is the twin's pose.
        cam.Node.Position = new Vector3(0, 0, -10);
        host.Step();
        Assert.False(walk.UpdateResting || sway.UpdateResting);
        Assert.Equal(Pose(twinWalk, twinSway), Pose(walk, sway));
        // Both cameras look at the same place, so each thing and its twin take the same rectangle on screen.
        RectF DrawnRect(Component c) => host.Frame.Items.Single(i => i.Source is { } n && n.IsChildOf(c.Node)).ScreenRect;
        Assert.Equal(DrawnRect(twinWalk), DrawnRect(walk));
        Assert.Equal(DrawnRect(twinSway), DrawnRect(sway));
        host.Step(5);
        Assert.Equal(Pose(twinWalk, twinSway), Pose(walk, sway));
    }

    [Fact]
    public void A_resting_body_wakes_when_its_creature_moves_or_is_set_walking()
    {
        var (cam, creature, walk, _, twinWalk, _) = Twins();
        host.Step(2);
        cam.Node.Position = new Vector3(100, 0, -10);
        host.Step(3);
        Assert.True(walk.UpdateResting);

        creature.Position = new Vector3(1.5f, 1, 0);
        Assert.False(walk.UpdateResting);
        host.Step();
        Assert.True(walk.UpdateResting);   // still unseen, still standing: back to rest

        // A walk follows its own step clock, so an unseen walking body stays in the pass and keeps the beat.
        walk.SetBool(CreatureWalkCycle.k_IsMovement, true);
        twinWalk.SetBool(CreatureWalkCycle.k_IsMovement, true);
        Assert.False(walk.UpdateResting);
        host.Step(11);
        Assert.False(walk.UpdateResting);
        cam.Node.Position = new Vector3(0, 0, -10);
        host.Step(2);
        Assert.Equal(twinWalk.Node.LocalPosition, walk.Node.LocalPosition);
    }
}
