using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// Collects what a record's import could not read (a value of the wrong kind, a nested value that is no map, an id
/// that is no number) while the import goes on with the rest, and reports it once per file when the outermost import
/// ends. The records read through <see cref="TreeRead"/>, which leaves each unreadable value at its default.
/// </summary>
public static class SaveImport
{
    [ThreadStatic] private static Scope? t_current;

    /// <summary>The faults of one import; nested imports join the outermost one.</summary>
    public sealed class Scope : IDisposable
    {
        internal readonly string What;
        internal readonly List<string> Faults = new();
        private readonly bool owner;
        internal bool Taken;
        // A value was set to a safe one that the player will see differ (fewer taps, another place to start).
        internal bool Visible;

        internal Scope(string what, bool owner) { What = what; this.owner = owner; }

        public void Dispose()
        {
            if (!owner) return;
            t_current = null;
            if (!Taken && Faults.Count > 0) Report(What, Faults);
        }
    }

    private static readonly Scope s_joined = new("", owner: false);

    /// <summary>Starts collecting for a record (a no-op handle inside an import already collecting).</summary>
    public static Scope Begin(string what)
    {
        if (t_current is not null) return s_joined;
        return t_current = new Scope(what, owner: true);
    }

    /// <summary>Notes one value that could not be read; outside any import it is reported at once.</summary>
    public static void Fault(string message)
    {
        if (t_current is { } scope) { if (scope.Faults.Count < 1000) scope.Faults.Add(message); return; }
        Report("a record", new List<string> { message });
    }

    /// <summary>
    /// Notes a value that was set to a safe one the player will see differ from what was saved: as <see cref="Fault"/>,
    /// and the file's load tells the player that a save was repaired.
    /// </summary>
    public static void Repaired(string message)
    {
        if (t_current is { } scope) scope.Visible = true;
        Fault(message);
    }

    /// <summary>The faults of the running outermost scope, which then reports nothing itself (the caller does).</summary>
    internal static List<string> TakeFaults(Scope scope)
    {
        scope.Taken = true;
        return scope.Faults;
    }

    /// <summary>The text of one report: what was read and the first few values that were not.</summary>
    public static string Describe(string what, IReadOnlyList<string> faults)
    {
        var shown = string.Join("; ", faults.Take(5));
        return string.Format(CultureInfo.InvariantCulture, "{0}: {1} saved values could not be read and were left at their defaults ({2}{3}).",
            what, faults.Count, shown, faults.Count > 5 ? "; …" : "");
    }

    private static void Report(string what, IReadOnlyList<string> faults)
    {
        var message = Describe(what, faults);
        EngineLog.Error("[Save] " + message);
        ErrorReporting.RecordException("SAVE_BAD_VALUES", message);
    }
}

/// <summary>
/// Typed reads of key-tree values that never throw: a missing key gives the default silently, a value of the wrong
/// kind gives the default and a fault (<see cref="SaveImport.Fault"/>).
/// </summary>
public static class TreeRead
{
    private static string K(int key) => IntToString.Get(key);

    private static void Bad(string key, object? v, string want) =>
        SaveImport.Fault(string.Format(CultureInfo.InvariantCulture, "key {0} holds {1}, not {2}", key, Kind(v), want));

    private static string Kind(object? v) => v switch
    {
        null => "null",
        string s => "the text \"" + (s.Length > 40 ? s[..40] + "…" : s) + "\"",
        IDictionary<string, object?> => "a map",
        System.Collections.IList => "a list",
        _ => "a " + v.GetType().Name + " " + Convert.ToString(v, CultureInfo.InvariantCulture),
    };

    public static int Int(VxSyncObject t, int key, int fallback = 0) => Int(t, K(key), fallback);

    public static int Int(VxSyncObject t, string key, int fallback = 0)
    {
        var v = t.GetValue(key);
        if (v is null) return fallback;
        if (TryInt(v, out var i)) return i;
        Bad(key, v, "a whole number");
        return fallback;
    }

    /// <summary>A 32-bit whole number from a number or its decimal text.</summary>
    public static bool TryInt(object? v, out int value)
    {
        value = 0;
        switch (v)
        {
            case int i: value = i; return true;
            case long l when l is >= int.MinValue and <= int.MaxValue: value = (int)l; return true;
            case float f when float.IsFinite(f) && f == MathF.Round(f) && f is >= int.MinValue and <= int.MaxValue: value = (int)f; return true;
            case double d when double.IsFinite(d) && d == Math.Round(d) && d is >= int.MinValue and <= int.MaxValue: value = (int)d; return true;
            case string s: return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
            default: return false;
        }
    }

    /// <summary>
    /// A whole number that must lie in [<paramref name="min"/>, <paramref name="max"/>]: a value outside it (or not a
    /// whole number) is a fault naming <paramref name="what"/>, and gives <paramref name="fallback"/>.
    /// </summary>
    public static int IntIn(VxSyncObject t, int key, int min, int max, int fallback, string what)
    {
        var v = t.GetValue(K(key));
        if (v is null) return fallback;
        if (!TryInt(v, out var i))
        {
            if (v is long or double or float && Convert.ToDouble(v, CultureInfo.InvariantCulture) is var d && !double.IsNaN(d))
                SaveImport.Fault(OutOfRange(what, Convert.ToString(v, CultureInfo.InvariantCulture) ?? "", min, max, Used(fallback)));
            else Bad(K(key), v, "a whole number");
            return fallback;
        }
        if (i >= min && i <= max) return i;
        SaveImport.Fault(OutOfRange(what, i.ToString(CultureInfo.InvariantCulture), min, max, Used(fallback)));
        return fallback;
    }

    private static string Used<T>(T fallback) where T : IFormattable => fallback.ToString(null, CultureInfo.InvariantCulture) + " is used";

    /// <summary>A finite number that must lie in [<paramref name="min"/>, <paramref name="max"/>]; else a fault and the fallback.</summary>
    public static float FloatIn(VxSyncObject t, int key, float min, float max, float fallback, string what) =>
        FloatIn(t.GetValue(K(key)), min, max, fallback, what, Used(fallback));

    /// <summary>As <see cref="FloatIn(VxSyncObject, int, float, float, float, string)"/> for a value; <paramref name="then"/> says what happens instead.</summary>
    public static float FloatIn(object? v, float min, float max, float fallback, string what, string then)
    {
        if (v is null) return fallback;
        double d;
        switch (v)
        {
            case int i: d = i; break;
            case long l: d = l; break;
            case float f: d = f; break;
            case double x: d = x; break;
            case string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var p): d = p; break;
            default: SaveImport.Fault(what + " holds " + Kind(v) + ", not a number"); return fallback;
        }
        if (double.IsFinite(d) && d >= min && d <= max) return (float)d;
        SaveImport.Fault(OutOfRange(what, d.ToString("R", CultureInfo.InvariantCulture), min, max, then));
        return fallback;
    }

    private static string OutOfRange<T>(string what, string value, T min, T max, string then) where T : IFormattable =>
        what + " is " + value + ", outside " + min.ToString(null, CultureInfo.InvariantCulture) + " to " + max.ToString(null, CultureInfo.InvariantCulture)
        + "; " + then;

    public static bool Bool(VxSyncObject t, int key)
    {
        var v = t.GetValue(key);
        if (v is null) return false;
        if (v is bool b) return b;
        Bad(K(key), v, "true or false");
        return false;
    }

    public static float Float(VxSyncObject t, int key, float fallback = 0f)
    {
        var v = t.GetValue(key);
        if (v is null) return fallback;
        double d;
        switch (v)
        {
            case int i: d = i; break;
            case long l: d = l; break;
            case float f: d = f; break;
            case double x: d = x; break;
            case string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var p): d = p; break;
            default: Bad(K(key), v, "a number"); return fallback;
        }
        var r = (float)d;
        if (float.IsFinite(r)) return r;
        Bad(K(key), v, "a finite number");
        return fallback;
    }

    /// <summary>A 64-bit number stored as decimal text (a plain number is taken too).</summary>
    public static long Long(VxSyncObject t, int key)
    {
        var v = t.GetValue(key);
        switch (v)
        {
            case null: return 0;
            case int i: return i;
            case long l: return l;
            case string s when long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p): return p;
            default: Bad(K(key), v, "a 64-bit number"); return 0;
        }
    }

    /// <summary>A text; numbers and booleans give their text, a map or a list is a fault.</summary>
    public static string? String(VxSyncObject t, int key)
    {
        var v = t.GetValue(key);
        if (v is IDictionary<string, object?> or System.Collections.IList) { Bad(K(key), v, "a text"); return null; }
        return t.GetString(key);
    }

    /// <summary>The nested map under the key; false when absent, or (a fault) when the value is no map.</summary>
    public static bool Node(VxSyncObject t, int key, out VxSyncObject node) => Node(t, K(key), out node);

    public static bool Node(VxSyncObject t, string key, out VxSyncObject node)
    {
        var v = t.GetValue(key);
        if (v is IDictionary<string, object?>) return t.TryGetSyncObject(key, out node);
        node = new VxSyncObject();
        if (v is not null) Bad(key, v, "a map");
        return false;
    }

    /// <summary>The whole numbers of a list node in stored order; a value that is not one is a fault and skipped.</summary>
    public static List<int> Ints(VxSyncObject list)
    {
        var result = new List<int>(list.GetCount());
        foreach (var k in list.GetKeys())
        {
            var v = list.GetValue(k);
            if (TryInt(v, out var i)) result.Add(i);
            else Bad(k, v, "a whole number");
        }
        return result;
    }

    /// <summary>The texts of a list node in stored order; a map or a list is a fault and skipped.</summary>
    public static List<string> Strings(VxSyncObject list)
    {
        var result = new List<string>(list.GetCount());
        foreach (var k in list.GetKeys())
        {
            var v = list.GetValue(k);
            if (v is IDictionary<string, object?> or System.Collections.IList) { Bad(k, v, "a text"); continue; }
            result.Add(list.GetString(k) ?? "");
        }
        return result;
    }

    /// <summary>
    /// The children of a node of records in stored order: empty children are skipped, a child that is no map is a
    /// fault; each map is built by <paramref name="make"/>, and one whose build throws is a fault and skipped.
    /// </summary>
    public static List<T> Records<T>(VxSyncObject node, Func<VxSyncObject, T> make, Func<VxSyncObject, bool>? skip = null)
    {
        var result = new List<T>(node.GetCount());
        foreach (var k in node.GetKeys())
        {
            if (!Node(node, k, out var child)) continue;
            if (child.IsEmpty() || skip?.Invoke(child) == true) continue;
            try { result.Add(make(child)); }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException
                                          or InvalidOperationException or NullReferenceException or KeyNotFoundException or IOException)
            {
                SaveImport.Fault("the record under key " + k + " could not be read (" + e.GetType().Name + ": " + e.Message + ")");
            }
        }
        return result;
    }
}
