/*
 * Turns a vector into a key-tree node and back: both Migrate overloads end in the three-float one,
 * and ToVector3 reads the keys that one wrote.
 */
using System.Numerics;

namespace Zarvo.Korvane;

/// <summary>One vector in a key tree, under the letters "x", "y" and "z".</summary>
public class SyncData_Vector3 : VxSyncObject
{
    public enum Keys { x = 0, y = 1, z = 2 }

    public SyncData_Vector3() { }
    public SyncData_Vector3(VxSyncObject? other) : base(other) { }

    public static SyncData_Vector3 Migrate(float x, float y, float z)
    {
        var node = new SyncData_Vector3();
        // These literal keys must match the ones in ToVector3; neither side uses the enum.
        node.SetValue("x", x);
        node.SetValue("y", y);
        node.SetValue("z", z);
        return node;
    }

    public static SyncData_Vector3 Migrate(Vector3 v) => Migrate(v.X, v.Y, v.Z);

    public Vector3 ToVector3() => new(GetFloat("x"), GetFloat("y"), GetFloat("z"));
}
