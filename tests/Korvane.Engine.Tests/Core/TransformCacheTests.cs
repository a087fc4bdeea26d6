/*
 * Checks that the kept world matrix of a node equals one computed afresh after each kind of
 * change, and that setting an unchanged value invalidates nothing. Each change follows a read,
 * because only a matrix already worked out can be stale. The second test watches the node's
 * version and the shared epoch, which move when a transform really changes.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Core;

/// <summary>World transforms worked out once and kept follow every later change of the node or its parents.</summary>
public sealed class TransformCacheTests
{
    /// <summary>
    /// Computes the world matrix without any caching: scale, then rotation, then translation, then
    /// the parent's matrix, up to the root. The assertions compare exactly, with no tolerance, so
    /// the order of the multiplications matters.
    /// </summary>
    private static Matrix4x4 Expected(SceneNode n)
    {
        var local = Matrix4x4.CreateScale(n.LocalScale) * Matrix4x4.CreateFromQuaternion(n.LocalRotation) * Matrix4x4.CreateTranslation(n.LocalPosition);
        return n.Parent is null ? local : local * Expected(n.Parent);
    }

    /// <summary>
    /// Each name must match a case label in the test's switch. A name without one would change
    /// nothing, and its run would pass without checking anything.
    /// </summary>
    public static TheoryData<string> Changes => new() { "position", "rotation", "scale", "parent position", "parent scale", "parent rotation", "turn and stretch", "pose" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_a_read_shows_in_the_next_read(string change)
    {
        using var host = HeadlessHost.Start();
        var parent = new SceneNode("Parent") { LocalPosition = new Vector3(1, 2, 0) };
        var child = new SceneNode("Child", parent) { LocalPosition = new Vector3(0.5f, -1, 0), LocalScale = new Vector3(2, 2, 1) };
        // Repeating the change shows that a matrix kept again after one invalidation is also
        // dropped by the next; k runs from 1 to 3 to vary the amounts.
        for (int round = 0; round < 3; round++)
        {
            _ = child.LocalToWorld;   // worked out and kept
            float k = round + 1;
            switch (change)
            {
                case "position": child.LocalPosition += new Vector3(k, 0, 0); break;
                case "rotation": child.LocalAngleZ += 20 * k; break;
                case "scale": child.LocalScale *= 1.5f; break;
                case "parent position": parent.LocalPosition += new Vector3(0, k, 0); break;
                case "parent scale": parent.LocalScale *= 0.5f; break;
                case "parent rotation": parent.LocalAngleZ += 30; break;
                case "turn and stretch":
                    child.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f * k, -0.2f, 0.7f);
                    // A negative and uneven scale mirrors and stretches the node, which a shortcut
                    // for plain or uniform scales would get wrong.
                    child.LocalScale = new Vector3(-1.5f, 0.25f * k, 3);
                    break;
                case "pose": child.SetLocalPositionAndScale(new Vector3(k, -k, 0.5f), new Vector3(1, 1 + k, 1)); break;
            }
            Assert.Equal(Expected(child), child.LocalToWorld);
            Assert.Equal(Expected(parent), parent.LocalToWorld);
        }
    }

    [Fact]
    public void Setting_the_transform_a_node_already_has_marks_nothing_below_it()
    {
        using var host = HeadlessHost.Start();
        var parent = new SceneNode("Parent") { LocalPosition = new Vector3(1, 2, 0), LocalAngleZ = 40, LocalScale = new Vector3(2, 3, 1), Layer = 5 };
        var child = new SceneNode("Child", parent);
        _ = child.LocalToWorld;
        // Both counters are taken after the read, when the child's matrix is up to date, so any
        // later movement comes from the assignments below.
        int version = child.TransformVersion;
        long epoch = SceneNode.TransformEpoch;

        parent.LocalPosition = parent.LocalPosition;
        parent.LocalRotation = Quaternion.Multiply(parent.LocalRotation, 2f);   // normalised to the rotation it has
        parent.LocalScale = parent.LocalScale;
        parent.SetLocalPositionAndScale(parent.LocalPosition, parent.LocalScale);
        parent.Layer = 5;
        Assert.Equal(version, child.TransformVersion);
        Assert.Equal(epoch, SceneNode.TransformEpoch);

        // Only the y scale differs, 3.5 against 3. That one component is enough to invalidate the
        // child, although the position is set to the value it had.
        parent.SetLocalPositionAndScale(parent.LocalPosition, new Vector3(2, 3.5f, 1));
        Assert.NotEqual(version, child.TransformVersion);
        Assert.Equal(Expected(child), child.LocalToWorld);
    }
}
