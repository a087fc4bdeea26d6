namespace Korvane.Engine;

/// <summary>Named node layers 0..31, read by camera culling masks.</summary>
public static class Layers
{
    private static readonly string[] names = new string[32];

    static Layers() => Reset();

    internal static void Reset()
    {
        Array.Fill(names, "");
        names[0] = "Default";
    }

    public static void Define(int index, string name)
    {
        if (index is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(index));
        names[index] = name;
    }

    /// <summary>The layer index of a name, or −1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(names, name);

    public static string LayerToName(int index) => index is >= 0 and <= 31 ? names[index] : "";

    public static int Mask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames)
        {
            int i = NameToLayer(n);
            if (i >= 0) m |= 1 << i;
        }
        return m;
    }
}

/// <summary>Named sorting layers in draw order. "Default" (id 0) always exists.</summary>
public static class SortingLayers
{
    private static readonly List<(string Name, int Id)> order = new();

    /// <summary>Bumped whenever the layers are defined again: every renderer's draw position is read again.</summary>
    internal static int Version { get; private set; }

    static SortingLayers() => Reset();

    internal static void Reset()
    {
        Version++;
        order.Clear();
        order.Add(("Default", 0));
    }

    /// <summary>Defines the layers in draw order (first drawn first). "Default" is kept where listed, or first.</summary>
    public static void Define(params (string Name, int Id)[] inDrawOrder)
    {
        Version++;
        order.Clear();
        foreach (var l in inDrawOrder)
        {
            if (order.Any(o => o.Name == l.Name || o.Id == l.Id)) throw new ArgumentException($"Sorting layer '{l.Name}' ({l.Id}) is defined twice.");
            order.Add(l);
        }
        if (!order.Any(o => o.Id == 0)) order.Insert(0, ("Default", 0));
    }

    public static IReadOnlyList<(string Name, int Id)> All => order;

    /// <summary>The id of a layer name; unknown names give 0 (Default).</summary>
    public static int NameToId(string name)
    {
        foreach (var l in order) if (l.Name == name) return l.Id;
        return 0;
    }

    public static string IdToName(int id)
    {
        foreach (var l in order) if (l.Id == id) return l.Name;
        return "";
    }

    public static bool Exists(string name) => order.Any(l => l.Name == name);

    /// <summary>Draw position of a layer id; unknown ids draw where Default does.</summary>
    public static int PositionOf(int id)
    {
        for (int i = 0; i < order.Count; i++) if (order[i].Id == id) return i;
        for (int i = 0; i < order.Count; i++) if (order[i].Id == 0) return i;
        return 0;
    }
}
