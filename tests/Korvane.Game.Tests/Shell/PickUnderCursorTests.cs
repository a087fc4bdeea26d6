/*
 * Drives one headless scene through a list of collider changes and checks after each which node
 * the input manager reports under a pointer that stays put. The steps share the same nodes and
 * build on each other, so their order matters. Input state is static, so it is reset before and
 * after the test.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>The node under the pointer is looked up again when a collider moves, and only then.</summary>
public sealed class PickUnderCursorTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    /// <summary>
    /// Field initializers run before this body, so the host has already started when the reset
    /// happens.
    /// </summary>
    public PickUnderCursorTests() => InputManager.ResetForTests();

    public override void Dispose()
    {
        InputManager.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    [Fact]
    public void The_pick_follows_colliders_that_move_while_other_nodes_move_every_frame()
    {
        var cam = new SceneNode("Cam") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        host.Step();
        var pointer = InputManager.MouseFingerPositionWorldSpace;
        var hit = new SceneNode("Hit") { Position = pointer with { Z = 0 } };
        var box = hit.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1, 1);
        var holder = new SceneNode("Holder");
        // Four units right of the pointer, so moving the parent from 0 to -4 puts this box exactly
        // on it.
        var child = new SceneNode("Child", holder) { Position = pointer with { Z = 0 } + new Vector3(4, 0, 0) };
        child.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        var busy = new SceneNode("Busy");   // moves every frame and has no collider

        // The boxes reach 0.5 from their centre, so a shift of 3, or an offset of 2 (covering 1.5
        // to 2.5), clears the point. The last step relies on the first box still being off.
        var steps = new (string What, Action Do, SceneNode? Under)[]
        {
            ("at rest", () => { }, hit),
            ("moved away", () => hit.Position += new Vector3(3, 0, 0), null),
            ("back", () => hit.Position = pointer with { Z = 0 }, hit),
            ("shrunk off the point", () => box.Offset = new Vector2(2, 0), null),
            ("grown back", () => box.Offset = Vector2.Zero, hit),
            ("switched off", () => box.Enabled = false, null),
            ("a parent brings another over the point", () => holder.Position = new Vector3(-4, 0, 0), child),
        };
        foreach (var (what, act, under) in steps)
        {
            act();
            // The second frame moves only the colliderless node, so the answer must hold without a
            // new collider change.
            for (int frame = 0; frame < 2; frame++)
            {
                busy.Position = new Vector3(frame + busy.Position.X + 1, 0, 0);
                host.Step();
                Assert.True(ReferenceEquals(under, InputManager.SceneNodeUnderCursor), $"{what}: {InputManager.SceneNodeUnderCursor?.Name ?? "nothing"}");
                InputManager.FinalUpdate();
            }
        }
    }
}
