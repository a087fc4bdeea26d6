using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Core;

/// <summary>World transforms worked out once and kept follow every later change of the node or its parents.</summary>
public sealed class TransformCacheTests
{
    private static Matrix4x4 Expected(SceneNode n)
    {
        var local = Matrix4x4.CreateScale(n.LocalScale) * Matrix4x4.CreateFromQuaternion(n.LocalRotation) * Matrix4x4.CreateTranslation(n.LocalPosition);
        return n.Parent is null ? local : local * Expected(n.Parent);
    }

    public static TheoryData<string> Changes => new() { "position", "rotation", "scale", "parent position", "parent scale", "parent rotation" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_a_read_shows_in_the_next_read(string change)
    {
        using var host = HeadlessHost.Start();
        var parent = new SceneNode("Parent") { LocalPosition = new Vector3(1, 2, 0) };
        var child = new SceneNode("Child", parent) { LocalPosition = new Vector3(0.5f, -1, 0), LocalScale = new Vector3(2, 2, 1) };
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
            }
            Assert.Equal(Expected(child), child.LocalToWorld);
            Assert.Equal(Expected(parent), parent.LocalToWorld);
        }
    }
}
