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
}
