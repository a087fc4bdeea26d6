using System.Collections;
using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Melvar.JSON;

namespace Zarvo.Korvane;

/// <summary>A save record that has a key-tree form.</summary>
public interface ISyncObject
{
    /// <summary>A new key tree of the record's current state.</summary>
    VxSyncObject Export();

    /// <summary>Fills the record from a key tree; missing keys leave their defaults.</summary>
    void Import(VxSyncObject tree);
}

/// <summary>
/// The in-memory form of one save file: a tree of maps keyed by text, kept in the order keys were first added.
/// Values are null, text, booleans, integers (32 and 64 bit), floats and doubles, nested maps (held as raw maps)
/// and lists read from JSON. The stored form is the framework JSON text, which keeps 64-bit integers and doubles
/// exactly.
/// </summary>
public class VxSyncObject
{
    private const string InvalidNested = "VxSyncObject tried to get an invalid nested object! key={0} type={1} value={2}";

    private Dictionary<string, object?>? _map;

    // A tree saved straight from its record keeps only the UTF-8 bytes it was written as, until something reads it.
    // The bytes do not change while the tree holds them, so copies share them (and the text decoded from them, once
    // something asks for it); the first read parses them into the map and from then on the map rules. A text kept by
    // its row (SavedText.Kept) is let go by the row as soon as a copy or a read reaches it (SavedText.Escape).
    private SavedText? _stored;

    protected Dictionary<string, object?> _data
    {
        get
        {
            if (_stored is not null) TakeStoredText();
            return _map!;
        }
        set
        {
            _map = value;
            _stored = null;
        }
    }

    public VxSyncObject() => _data = NewMap(0);

    public VxSyncObject(VxSyncObject? other)
    {
        _data = NewMap(0);
        if (other is null) return;
        if (other._stored is not null) ShareStoredText(other);
        else DeepCopy(other._data);
    }

    public VxSyncObject(IDictionary<string, object?>? map)
    {
        _data = NewMap(0);
        if (map is not null) DeepCopy(map);
    }

    public VxSyncObject(string json)
    {
        _data = NewMap(0);
        ReadFromJson(json);
    }

    private static Dictionary<string, object?> NewMap(int capacity) => new(capacity, StringComparer.Ordinal);

    /// <summary>
    /// A tree that stands for text already written in the stored form, as its UTF-8 bytes (which the tree then owns):
    /// the bytes are handed out as they are and parsed only when the tree is read. <paramref name="count"/> is the
    /// number of top-level entries and <paramref name="nonEmptyMaps"/> the top-level keys that hold a map with
    /// entries, so the store's checks need no parse.
    /// </summary>
    internal static VxSyncObject FromStoredUtf8(byte[] utf8, int count, string[] nonEmptyMaps) => new(new SavedText(utf8, count, nonEmptyMaps));

    /// <summary>A tree that is the given stored text (a kept one is then held by this tree alone, as the store's).</summary>
    internal VxSyncObject(SavedText stored) => _stored = stored;

    /// <summary>True while the tree is still only its stored text (nothing has read it).</summary>
    internal bool IsStoredText => _stored is not null;

    /// <summary>The stored text while the tree is only that text (its bytes never changed while held), or null.</summary>
    internal SavedText? StoredText => _stored;

    /// <summary>
    /// The tree is handed beyond the store: a kept text it holds stays as it is from now on (its row lets it go).
    /// </summary>
    internal void Escape() => _stored?.Escape();

    private void ShareStoredText(VxSyncObject other)
    {
        other._stored!.Escape();
        _stored = other._stored;
        _map = null;
    }

    private void TakeStoredText()
    {
        var stored = _stored!;
        stored.Escape();
        var text = stored.Text;
        _stored = null;
        if (TryParseMap(text, out var map)) { _map = map; return; }
        EngineLog.Error("[VxSyncObject] Saved text that does not read back: " + (text.Length > 200 ? text[..200] + "…" : text));
        _map = NewMap(0);
    }

    /// <summary>Whether the key holds a map with at least one entry.</summary>
    public bool HasNonEmptyMap(string key)
    {
        if (_stored is not null) return _stored.HasNonEmptyMap(key);
        return _data.TryGetValue(key, out var v) && v is IDictionary<string, object?> { Count: > 0 };
    }

    public bool HasNonEmptyMap(int key) => HasNonEmptyMap(IntToString.Get(key));

    /// <summary>The node's own map (shared, not copied).</summary>
    internal Dictionary<string, object?> Map => _data;

    // ------------------------------------------------------------------ reads

    public object? GetValue(string key) => _data.TryGetValue(key, out var v) ? v : null;
    public object? GetValue(int key) => GetValue(IntToString.Get(key));

    /// <summary>The value as exactly T; absent gives the default; any other kind is an invalid cast.</summary>
    public T? GetValue<T>(string key)
    {
        if (!_data.TryGetValue(key, out var v)) return default;
        return (T?)v;
    }

    public T? GetValue<T>(int key) => GetValue<T>(IntToString.Get(key));

    public int GetInt(string key)
    {
        if (!_data.TryGetValue(key, out var v) || v is null) return 0;
        return v switch
        {
            int i => i,
            bool b => b ? 1 : 0,
            float f => (int)Math.Round(f, MidpointRounding.ToEven),
            double d => (int)Math.Round(d, MidpointRounding.ToEven),
            decimal m => (int)Math.Round(m, MidpointRounding.ToEven),
            string s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture),
            IConvertible c => c.ToInt32(CultureInfo.InvariantCulture),
            _ => throw new InvalidCastException($"Key {key} holds a {v.GetType().Name}, not a number."),
        };
    }

    public int GetInt(int key) => GetInt(IntToString.Get(key));
    public int GetInt<TKey>(TKey key) where TKey : struct, Enum => GetInt(KeyOf(key));

    public float GetFloat(string key) => (float)GetDouble(key);
    public float GetFloat(int key) => GetFloat(IntToString.Get(key));
    public float GetFloat<TKey>(TKey key) where TKey : struct, Enum => GetFloat(KeyOf(key));

    /// <summary>The value as a double, at full precision; 0 when absent.</summary>
    public double GetDouble(string key)
    {
        if (!_data.TryGetValue(key, out var v) || v is null) return 0;
        return v switch
        {
            bool b => b ? 1 : 0,
            float f => f,
            string s => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture),
            IConvertible c => c.ToDouble(CultureInfo.InvariantCulture),
            _ => throw new InvalidCastException($"Key {key} holds a {v.GetType().Name}, not a number."),
        };
    }

    public double GetDouble(int key) => GetDouble(IntToString.Get(key));

    public long GetLong(string key) =>
        long.TryParse(GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 0;

    public long GetLong(int key) => GetLong(IntToString.Get(key));

    public ulong GetULong(string key) =>
        ulong.TryParse(GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var u) ? u : 0;

    public ulong GetULong(int key) => GetULong(IntToString.Get(key));

    public bool GetBool(string key) => _data.TryGetValue(key, out var v) && v is true;
    public bool GetBool(int key) => GetBool(IntToString.Get(key));
    public bool GetBool<TKey>(TKey key) where TKey : struct, Enum => GetBool(KeyOf(key));

    public string? GetString(string key) => _data.TryGetValue(key, out var v) ? TextOf(v) : null;
    public string? GetString(int key) => GetString(IntToString.Get(key));

    private static string? TextOf(object? v) => v switch
    {
        null => null,
        string s => s,
        bool b => b ? "True" : "False",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString(),
    };

    public List<string?> GetStrings() => _data.Values.Select(TextOf).ToList();

    public List<int> GetInts() => _data.Values.Select(v => int.Parse(TextOf(v) ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture)).ToList();

    public List<string> GetKeys() => _data.Keys.ToList();
    public bool ContainsKey(string key) => _data.ContainsKey(key);
    public bool HasKey(int key) => _data.ContainsKey(IntToString.Get(key));
    public int GetCount() => _stored is not null ? _stored.Count : _data.Count;
    public bool IsEmpty() => GetCount() == 0;

    // ------------------------------------------------------------------ nested nodes

    public T GetSyncObject<T>(string key) where T : VxSyncObject, new()
    {
        var node = new T();
        if (!_data.TryGetValue(key, out var v)) return node;
        if (v is IDictionary<string, object?> map) node.DeepCopy(map);
        else EngineLog.Error(string.Format(CultureInfo.InvariantCulture, InvalidNested, key, v?.GetType().Name ?? "null", v));
        return node;
    }

    public T GetSyncObject<T>(int key) where T : VxSyncObject, new() => GetSyncObject<T>(IntToString.Get(key));
    public T GetSyncObject<T, TKey>(TKey key) where T : VxSyncObject, new() where TKey : struct, Enum => GetSyncObject<T>(KeyOf(key));
    public VxSyncObject GetSyncObject(string key) => GetSyncObject<VxSyncObject>(key);
    public VxSyncObject GetSyncObject(int key) => GetSyncObject<VxSyncObject>(key);

    public bool TryGetSyncObject<T>(string key, out T node) where T : VxSyncObject, new()
    {
        if (_data.ContainsKey(key)) { node = GetSyncObject<T>(key); return true; }
        node = new T();
        return false;
    }

    public bool TryGetSyncObject<T>(int key, out T node) where T : VxSyncObject, new() => TryGetSyncObject(IntToString.Get(key), out node);

    /// <summary>A node sharing the nested map (writes reach the parent); an unattached empty node when absent.</summary>
    public VxSyncObject GetSyncObjectReference(string key)
    {
        if (_data.TryGetValue(key, out var v))
        {
            if (v is Dictionary<string, object?> map) return new VxSyncObject { _data = map };
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, InvalidNested, key, v?.GetType().Name ?? "null", v));
        }
        return new VxSyncObject();
    }

    public VxSyncObject GetSyncObjectReference(int key) => GetSyncObjectReference(IntToString.Get(key));

    public List<T> GetUnorderedList<T>() where T : VxSyncObject, new()
    {
        var list = new List<T>(_data.Count);
        foreach (var v in _data.Values)
        {
            if (v is IDictionary<string, object?> map)
            {
                var node = new T();
                node.DeepCopy(map);
                list.Add(node);
            }
            else EngineLog.Error("VxSyncObject tried to get an invalid nested object!");
        }
        return list;
    }

    // ------------------------------------------------------------------ writes

    /// <summary>Sets the entry. A node given as the value is stored as a copy of its top-level map.</summary>
    public void SetValue(string key, object? value)
    {
        if (value is VxSyncObject node) { SetValue(key, node); return; }
        _data[key] = value;
    }

    public void SetValue(int key, object? value) => SetValue(IntToString.Get(key), value);
    public void SetValue<TKey>(TKey key, object? value) where TKey : struct, Enum => SetValue(KeyOf(key), value);

    public void SetValue(string key, VxSyncObject? node) =>
        _data[key] = node is null ? NewMap(0) : new Dictionary<string, object?>(node._data, StringComparer.Ordinal);

    public void SetValue(int key, VxSyncObject? node) => SetValue(IntToString.Get(key), node);

    /// <summary>Sets a value at a path of integer keys, creating the nested maps on the way.</summary>
    public void InsertValue(object? value, IReadOnlyList<int> path)
    {
        if (path is null || path.Count == 0) return;
        if (path.Count == 1) { SetValue(path[0], value); return; }
        InsertStep(this, value, path, 0);
    }

    private static void InsertStep(VxSyncObject node, object? value, IReadOnlyList<int> path, int index)
    {
        var key = path[index];
        if (index < path.Count - 1)
        {
            var child = node.GetSyncObjectReference(key);
            InsertStep(child, value, path, index + 1);
            node.SetValue(key, child);
        }
        else node.SetValue(key, value);
    }

    /// <summary>Merges a patch: nested maps merge recursively, other values overwrite; an empty patch empties the node.</summary>
    public void ApplyPatch(VxSyncObject patch)
    {
        if (patch._data.Count == 0) { _data.Clear(); return; }
        foreach (var (key, value) in patch._data)
        {
            if (value is IDictionary<string, object?> map)
            {
                if (_data.ContainsKey(key))
                {
                    TryGetSyncObject<VxSyncObject>(key, out var existing);
                    existing.ApplyPatch(new VxSyncObject(map));
                    SetValue(key, existing);
                }
                else SetValue(key, new VxSyncObject(map));
            }
            else SetValue(key, value);
        }
    }

    public void Clear() => _data.Clear();

    public void Copy(VxSyncObject other)
    {
        if (other._stored is not null) ShareStoredText(other);
        else DeepCopy(other._data);
    }

    public void DeepCopy(IDictionary<string, object?> source)
    {
        var map = NewMap(source.Count);
        foreach (var (k, v) in source) map[k] = CopyValue(v);
        _data = map;
    }

    private static object? CopyValue(object? v) => v switch
    {
        IDictionary<string, object?> m => CopyMap(m),
        List<object?> l => l.Select(CopyValue).ToList(),
        _ => v,
    };

    private static Dictionary<string, object?> CopyMap(IDictionary<string, object?> m)
    {
        var map = NewMap(m.Count);
        foreach (var (k, v) in m) map[k] = CopyValue(v);
        return map;
    }

    // ------------------------------------------------------------------ text

    /// <summary>The tree's JSON text (a tree kept as its stored text answers with that text unread).</summary>
    /// <exception cref="JsonWriteException">The tree nests deeper than <see cref="Json.MaxDepth"/>; see <see cref="TryWriteToJson"/>.</exception>
    public string WriteToJson() => _stored?.Text ?? Json.Serialize(_data);

    /// <summary>The tree's JSON text; false (logged as an error, nothing written) when it nests deeper than the reader reads.</summary>
    public bool TryWriteToJson([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? json)
    {
        if (_stored is not null) { json = _stored.Text; return true; }
        return Json.TrySerialize(_data, out json, out _);
    }

    public override string ToString() => TryWriteToJson(out var json) ? json : "(a key tree too deep to write)";

    /// <summary>Replaces the map with the parsed text; unreadable text or a non-object gives an empty node and an error log.</summary>
    public void ReadFromJson(string? text)
    {
        if (TryParseMap(text, out var map, out var error)) { _data = map; return; }
        var preview = text is null ? "null" : text.Length <= 200 ? text : text[..200] + "...";
        EngineLog.Error("[VxSyncObject] Failed to read from json: " + preview + " -- " + error);
        _data = NewMap(0);
    }

    /// <summary>A tree from stored text, or false when the text is not a JSON object (nothing logged).</summary>
    public static bool TryParse(string? text, out VxSyncObject tree) => TryParse(text, out tree, out _);

    /// <summary>As <see cref="TryParse(string?, out VxSyncObject)"/>; on a failure <paramref name="error"/> says why (with the position).</summary>
    public static bool TryParse(string? text, out VxSyncObject tree, out string error)
    {
        tree = new VxSyncObject();
        if (!TryParseMap(text, out var map, out error)) return false;
        tree._data = map;
        return true;
    }

    private static bool TryParseMap(string? text, out Dictionary<string, object?> map) => TryParseMap(text, out map, out _);

    private static bool TryParseMap(string? text, out Dictionary<string, object?> map, out string error)
    {
        map = NewMap(0);
        if (string.IsNullOrEmpty(text)) { error = "No text."; return false; }
        // A key given twice is damage in a saved tree, not a value to pick: the text is refused whole.
        if (!Json.TryDeserialize(text, refuseDuplicateKeys: true, out var value, out error)) return false;
        if (value is not Dictionary<string, object?> parsed) { error = "The text is valid JSON but no object."; return false; }
        map = parsed.Comparer == StringComparer.Ordinal ? parsed : new Dictionary<string, object?>(parsed, StringComparer.Ordinal);
        return true;
    }

    /// <summary>The deepest nesting of maps and lists below this node (0 for a flat node).</summary>
    public int Depth() => DepthOf(_data);

    private static int DepthOf(object? v) => v switch
    {
        IDictionary<string, object?> m => m.Count == 0 ? 0 : m.Values.Select(x => x is IDictionary or IList ? 1 + DepthOf(x) : 0).DefaultIfEmpty(0).Max(),
        List<object?> l => l.Count == 0 ? 0 : l.Select(x => x is IDictionary or IList ? 1 + DepthOf(x) : 0).DefaultIfEmpty(0).Max(),
        _ => 0,
    };

    private static string KeyOf<TKey>(TKey key) where TKey : struct, Enum =>
        IntToString.Get(Convert.ToInt32(key, CultureInfo.InvariantCulture));
}
