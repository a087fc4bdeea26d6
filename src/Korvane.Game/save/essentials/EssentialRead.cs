namespace Zarvo.Korvane;

/// <summary>Reads the essential records share beside <see cref="TreeRead"/>.</summary>
public static class EssentialRead
{
    /// <summary>The flags of a list node in stored order; a value that is not one is a fault and skipped.</summary>
    public static List<bool> Bools(VxSyncObject list)
    {
        var result = new List<bool>(list.GetCount());
        foreach (var k in list.GetKeys())
        {
            if (list.GetValue(k) is bool b) result.Add(b);
            else SaveImport.Fault("key " + k + " of a list of flags is not true or false");
        }
        return result;
    }

    /// <summary>The texts of the list node under the key, or null when the key is absent (or, a fault, no node).</summary>
    public static List<string>? Strings(VxSyncObject tree, int key) =>
        TreeRead.Node(tree, key, out var node) ? TreeRead.Strings(node) : null;

    public static List<int> Ints(VxSyncObject tree, int key) =>
        TreeRead.Node(tree, key, out var node) ? TreeRead.Ints(node) : new List<int>();

    public static List<bool> Bools(VxSyncObject tree, int key) =>
        TreeRead.Node(tree, key, out var node) ? Bools(node) : new List<bool>();

    public static void Write(VxBinaryWriter w, IList<bool> list)
    {
        w.Write((sbyte)0);
        w.Write(list.Count);
        foreach (var b in list) w.Write(b);
    }

    /// <summary>A list of counted texts with no marker byte in front.</summary>
    public static void WriteCounted(VxBinaryWriter w, IList<string> list)
    {
        w.Write(list.Count);
        foreach (var s in list) w.Write(s ?? "");
    }

    public static List<string> ReadCounted(VxBinaryReader r, string what)
    {
        int n = r.ReadCount(1, what);
        var list = new List<string>(n);
        for (int i = 0; i < n; i++) list.Add(r.Read<string>());
        return list;
    }
}
