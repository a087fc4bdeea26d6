using System.Globalization;

namespace Zarvo.Korvane;

/// <summary>
/// Field-by-field reading of saved key trees that must never lose the rest of a record to one bad value: each read
/// gives null for a missing value and, for a value of the wrong kind or out of range, null plus a line in the faults.
/// </summary>
public static class SaveReading
{
    /// <summary>The whole number under the key, within the 32-bit range; null when missing or unreadable.</summary>
    public static int? Int(VxSyncObject tree, int key, string name, List<string> faults)
    {
        var v = tree.GetValue(key);
        if (v is null) return null;
        long? n = v switch
        {
            int i => i,
            long l => l,
            short s => s,
            byte b => b,
            uint u => u,
            ulong u when u <= long.MaxValue => (long)u,
            double d when double.IsFinite(d) && Math.Abs(d) < 9e18 && d == Math.Floor(d) => (long)d,
            float f when float.IsFinite(f) && Math.Abs(f) < 9e18f && f == MathF.Floor(f) => (long)f,
            decimal m when m == decimal.Truncate(m) && Math.Abs(m) < 9e18m => (long)m,
            string text when long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) => parsed,
            _ => null,
        };
        if (n is null)
        {
            faults.Add(name + " is not a whole number (" + Describe(v) + ")");
            return null;
        }
        if (n < int.MinValue || n > int.MaxValue)
        {
            faults.Add(name + " is out of range (" + n.Value.ToString(CultureInfo.InvariantCulture) + ")");
            return null;
        }
        return (int)n.Value;
    }

    /// <summary>A whole number stored as decimal text (or as a number); null when missing or unreadable.</summary>
    public static long? Long(VxSyncObject tree, int key, string name, List<string> faults)
    {
        var v = tree.GetValue(key);
        if (v is null) return null;
        switch (v)
        {
            case int i: return i;
            case long l: return l;
            case string text when long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed): return parsed;
            case double d when double.IsFinite(d) && Math.Abs(d) < 9e18 && d == Math.Floor(d): return (long)d;
        }
        faults.Add(name + " is not a whole number (" + Describe(v) + ")");
        return null;
    }

    public static float? Float(VxSyncObject tree, int key, string name, List<string> faults)
    {
        var v = tree.GetValue(key);
        if (v is null) return null;
        double? d = v switch
        {
            float f => f,
            double x => x,
            int i => i,
            long l => l,
            decimal m => (double)m,
            string text when double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
            _ => null,
        };
        if (d is null || !double.IsFinite(d.Value) || Math.Abs(d.Value) > float.MaxValue)
        {
            faults.Add(name + " is not a finite number (" + Describe(v) + ")");
            return null;
        }
        return (float)d.Value;
    }

    public static bool? Bool(VxSyncObject tree, int key, string name, List<string> faults)
    {
        var v = tree.GetValue(key);
        switch (v)
        {
            case null: return null;
            case bool b: return b;
            case string s when bool.TryParse(s, out var parsed): return parsed;
        }
        faults.Add(name + " is not true or false (" + Describe(v) + ")");
        return null;
    }

    /// <summary>The nested node under the key; null when missing or not a node.</summary>
    public static VxSyncObject? Node(VxSyncObject tree, int key, string name, List<string> faults)
    {
        var v = tree.GetValue(key);
        if (v is null) return null;
        if (v is IDictionary<string, object?>) return tree.GetSyncObject(key);
        faults.Add(name + " is not a nested record (" + Describe(v) + ")");
        return null;
    }

    /// <summary>The texts of a list node; entries that are not texts are left out and reported.</summary>
    public static List<string> Strings(VxSyncObject tree, int key, string name, List<string> faults)
    {
        var list = new List<string>();
        if (Node(tree, key, name, faults) is not { } node) return list;
        foreach (var k in node.GetKeys())
        {
            if (node.GetValue(k) is string s) list.Add(s);
            else faults.Add(name + "[" + k + "] is not a text");
        }
        return list;
    }

    /// <summary>The whole numbers of a list node, in key order; unreadable entries are left out and reported.</summary>
    public static List<int> Ints(VxSyncObject tree, int key, string name, List<string> faults)
    {
        var list = new List<int>();
        if (Node(tree, key, name, faults) is not { } node) return list;
        for (int i = 0; i < node.GetCount(); i++)
            if (Int(node, i, name + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", faults) is { } n) list.Add(n);
        return list;
    }

    public static List<bool> Bools(VxSyncObject tree, int key, string name, List<string> faults)
    {
        var list = new List<bool>();
        if (Node(tree, key, name, faults) is not { } node) return list;
        for (int i = 0; i < node.GetCount(); i++)
            if (Bool(node, i, name + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", faults) is { } b) list.Add(b);
        return list;
    }

    private static string Describe(object v)
    {
        var text = v is string s ? "\"" + s + "\"" : v.GetType().Name;
        return text.Length > 40 ? text[..40] + "…" : text;
    }
}
