using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

public static partial class VxSyncUtils
{
    /// <summary>
    /// The list under the key: item i is the exact-typed value under "i" for i below the list node's key count; a
    /// missing index gives false, 0 or null in its place. Empty (never null) when the node or the key is missing.
    /// </summary>
    public static List<T?> TryDeserializeList<T>(VxSyncObject? tree, int key)
    {
        var list = new List<T?>();
        if (tree is null || tree.GetValue(key) is not IDictionary<string, object?>) return list;
        var node = tree.GetSyncObject(key);
        int count = node.GetCount();
        for (int i = 0; i < count; i++) list.Add(node.GetValue<T>(IntToString.Get(i)));
        return list;
    }

    public static T?[] TryDeserializeArray<T>(VxSyncObject? tree, int key) => TryDeserializeList<T>(tree, key).ToArray();

    /// <summary>Nested nodes of a list, each a deep copy; a missing index gives an empty node.</summary>
    public static List<T> TryDeserializeSyncNodeList<T>(VxSyncObject? tree, int key) where T : VxSyncObject, new()
    {
        var list = new List<T>();
        if (tree is null || tree.GetValue(key) is not IDictionary<string, object?>) return list;
        var node = tree.GetSyncObject(key);
        int count = node.GetCount();
        for (int i = 0; i < count; i++) list.Add(node.GetSyncObject<T>(IntToString.Get(i)));
        return list;
    }
}
