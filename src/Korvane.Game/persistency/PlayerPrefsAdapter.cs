using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.Database;

/// <summary>
/// The primary store adapter, on the engine's preferences store. The store cannot list its entries, so the
/// adapter keeps one list of key names per kind, as text entries of the same store. 64-bit integers (and the few
/// other value types the adapter accepts) are kept as tagged text: the invariant text, "#T#", the type name,
/// "#T#", the library name.
/// </summary>
/// <remarks>
/// A key is listed under one kind only (its last write). A list entry is rewritten in the store whenever it
/// changes, so whenever the store is saved — by a flushing write, by <see cref="PersistData"/>, or by the engine
/// itself at pause and quit — the lists on disk name every value saved with them. Tagged text is only rebuilt
/// into the allow-listed value types; anything else is logged and skipped.
/// </remarks>
public class PlayerPrefsAdapter : IDataStoreAdapter
{
    public const string KEY_FLOAT_KEYS = "database_float_Keys";
    public const string KEY_INT_KEYS = "database_int_Keys";
    public const string KEY_STRING_KEYS = "database_string_Keys";
    public const string KEY_BOOL_KEYS = "database_bool_Keys";
    public const string KEY_LONG_KEYS = "database_long_Keys";
    public const string DELIMETER = "||";
    public const string TYPE_DELIMETER = "#T#";

    /// <summary>The value types that may be written and rebuilt as tagged text, by full type name.</summary>
    private static readonly Dictionary<string, Type> TaggedTypes = new(StringComparer.Ordinal)
    {
        [typeof(long).FullName!] = typeof(long),
        [typeof(int).FullName!] = typeof(int),
        [typeof(float).FullName!] = typeof(float),
        [typeof(double).FullName!] = typeof(double),
        [typeof(bool).FullName!] = typeof(bool),
    };

    private readonly OrderedDictionary<Type, string> KEYSTORAGE_KEYS = new()
    {
        [typeof(float)] = KEY_FLOAT_KEYS,
        [typeof(int)] = KEY_INT_KEYS,
        [typeof(string)] = KEY_STRING_KEYS,
        [typeof(bool)] = KEY_BOOL_KEYS,
        [typeof(long)] = KEY_LONG_KEYS,
    };

    private readonly OrderedDictionary<Type, List<string>> keys = new();
    private Dictionary<string, Type> _typeLookupTable = new(StringComparer.Ordinal);
    private readonly bool _onlyUseStrings;
    private readonly string _prefix;
    private readonly EventBroadcaster<object> _broadcaster = new();
    private readonly Store _store;

    /// <summary>An adapter on the running engine's preferences.</summary>
    public PlayerPrefsAdapter(bool onlyUseStrings = false, string prefix = "") : this(onlyUseStrings, prefix, null) { }

    /// <summary>An adapter on the given store (null: the running engine's preferences).</summary>
    public PlayerPrefsAdapter(bool onlyUseStrings, string prefix, PreferenceStore? store)
    {
        _store = new Store(store);
        _onlyUseStrings = onlyUseStrings;
        _prefix = prefix ?? "";
        SeedKeys();
        ReadKeys();
    }

    public virtual EventBroadcaster<object> Broadcaster => _broadcaster;

    private void SeedKeys()
    {
        keys.Clear();
        foreach (var t in new[] { typeof(int), typeof(long), typeof(float), typeof(string), typeof(bool) }) keys[t] = new List<string>();
    }

    // ---------------------------------------------------------------- key lists

    /// <summary>
    /// Loads the stored key lists. A name is taken when its entry exists and holds the kind its list stands for;
    /// a name already taken by an earlier list is not listed twice.
    /// </summary>
    internal void ReadKeys()
    {
        foreach (var (type, listName) in KEYSTORAGE_KEYS)
        {
            var entry = _prefix + listName;
            if (!_store.HasKey(entry)) continue;
            var text = _store.GetString(entry, "");
            foreach (var part in text.Split(DELIMETER, StringSplitOptions.RemoveEmptyEntries))
            {
                var name = part;
                if (part.Contains(TYPE_DELIMETER, StringComparison.Ordinal))
                {
                    var rebuilt = DeserializeObject(part);
                    if (rebuilt is null) continue;
                    name = ConvertObjectToString(rebuilt);
                }
                var entryName = _prefix + name;
                if (!_store.HasKey(entryName) || !EntryHoldsKind(entryName, type)) continue;
                if (_typeLookupTable.ContainsKey(name)) continue;
                _typeLookupTable[name] = type;
                if (!keys.TryGetValue(type, out var list)) keys[type] = list = new List<string>();
                if (!list.Contains(part)) list.Add(part);
            }
        }
    }

    /// <summary>Whether the store entry is of the entry kind that values of the list's type are written as.</summary>
    private bool EntryHoldsKind(string entryName, Type listType)
    {
        if (_onlyUseStrings) return _store.IsText(entryName);
        if (listType == typeof(int) || listType == typeof(bool)) return _store.IsInt(entryName);
        if (listType == typeof(float)) return _store.IsFloat(entryName);
        if (listType == typeof(long)) return _store.IsText(entryName) || _store.IsInt(entryName);
        return _store.IsText(entryName);
    }

    /// <summary>
    /// Writes every key list into the store (an empty one is deleted). A list that did not change leaves the store
    /// as it was, so a flushing write of an unchanged value saves no file.
    /// </summary>
    internal void WriteKeys()
    {
        foreach (var (type, listName) in KEYSTORAGE_KEYS) WriteKeyList(type);
    }

    /// <summary>Writes (or deletes, when empty) one list entry in the store; the store saves it later.</summary>
    private void WriteKeyList(Type type)
    {
        if (!KEYSTORAGE_KEYS.TryGetValue(type, out var listName)) return;
        if (keys.TryGetValue(type, out var list) && list.Count > 0) _store.SetString(_prefix + listName, string.Join(DELIMETER, list));
        else _store.DeleteKey(_prefix + listName);
    }

    /// <summary>Lists the key under the type, and under no other type (the last write decides a key's kind).</summary>
    internal void AddKey(Type type, object key)
    {
        if (!keys.TryGetValue(type, out var list)) keys[type] = list = new List<string>();
        var listed = key as string ?? SerializeObject(key);
        var text = ConvertObjectToString(key);
        foreach (var (other, otherList) in keys)
        {
            if (other == type || !otherList.Remove(listed)) continue;
            WriteKeyList(other);
        }
        _typeLookupTable[text] = type;
        if (list.Contains(listed)) return;
        list.Add(listed);
        WriteKeyList(type);
    }

    internal Type? GetTypeForKey(string keyText)
    {
        if (_typeLookupTable.TryGetValue(keyText, out var t)) return t;
        foreach (var (type, list) in keys)
            if (list.Contains(keyText)) return type;
        return null;
    }

    private string EntryName(object key) => _prefix + ConvertObjectToString(key);

    // ---------------------------------------------------------------- writes

    public object? this[object key]
    {
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            switch (value)
            {
                case null: throw new ArgumentNullException(nameof(value), "An absent value cannot be stored.");
                case int i: SetInt(key, i, false); break;
                case float f: SetFloat(key, f, false); break;
                case bool b: SetBool(key, b, false); break;
                case long l: SetLong(key, l, false); break;
                case string s: SetString(key, s, false); break;
                default: SetString(key, SerializeObject(value), false); break;
            }
        }
    }

    public virtual void SetInt(object key, int value, bool flush)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_onlyUseStrings) { AddKey(typeof(string), key); _store.SetString(EntryName(key), value.ToString(CultureInfo.InvariantCulture)); }
        else { AddKey(typeof(int), key); _store.SetInt(EntryName(key), value); }
        AfterWrite(key, value, flush);
    }

    public virtual void SetFloat(object key, float value, bool flush)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_onlyUseStrings) { AddKey(typeof(string), key); _store.SetString(EntryName(key), value.ToString(CultureInfo.InvariantCulture)); }
        else { AddKey(typeof(float), key); _store.SetFloat(EntryName(key), value); }
        AfterWrite(key, value, flush);
    }

    /// <summary>Booleans are integer entries 1 and 0; in text-only mode the texts "1" and "0".</summary>
    public virtual void SetBool(object key, bool value, bool flush)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_onlyUseStrings) { AddKey(typeof(string), key); _store.SetString(EntryName(key), value ? "1" : "0"); }
        else { AddKey(typeof(bool), key); _store.SetInt(EntryName(key), value ? 1 : 0); }
        AfterWrite(key, value, flush);
    }

    public virtual void SetString(object key, string? value, bool flush)
    {
        ArgumentNullException.ThrowIfNull(key);
        AddKey(typeof(string), key);
        _store.SetString(EntryName(key), value ?? "");
        AfterWrite(key, value, flush);
    }

    public virtual void SetText(object key, ReadOnlySpan<char> value, bool flush)
    {
        ArgumentNullException.ThrowIfNull(key);
        AddKey(typeof(string), key);
        var entry = EntryName(key);
        _store.SetText(entry, value);
        // Listeners are handed the text itself, so it is made only when someone listens.
        AfterWrite(key, this.Broadcaster.ListenerCount(key) > 0 ? _store.GetString(entry, "") : null, flush);
    }

    public virtual void SetLong(object key, long value, bool flush) => SetString(key, SerializeObject(value), flush);

    private void AfterWrite(object key, object? value, bool flush)
    {
        this.FireListeners(key, value);
        if (!flush) return;
        WriteKeys();
        _store.Save();
    }

    public virtual void Remove(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var listed = key as string ?? SerializeObject(key);
        foreach (var (type, list) in keys)
            if (list.Remove(listed)) WriteKeyList(type);
        _typeLookupTable.Remove(ConvertObjectToString(key));
        _store.DeleteKey(EntryName(key));
    }

    /// <summary>Empties the whole preferences store, entries kept there by other code included.</summary>
    public virtual void DeleteAll()
    {
        SeedKeys();
        _typeLookupTable = new Dictionary<string, Type>(StringComparer.Ordinal);
        _store.DeleteAll();
    }

    public virtual void PersistData()
    {
        WriteKeys();
        _store.Save();
    }

    public virtual object[] GetKeys()
    {
        var result = new List<object>();
        foreach (var list in keys.Values)
        {
            foreach (var listed in list)
            {
                if (!listed.Contains(TYPE_DELIMETER, StringComparison.Ordinal)) { result.Add(listed); continue; }
                if (DeserializeObject(listed) is { } rebuilt) result.Add(rebuilt);
            }
        }
        return result.ToArray();
    }

    // ---------------------------------------------------------------- reads

    public virtual bool HasKey(object key) => key is not null && _store.HasKey(EntryName(key));

    public virtual int GetInt(object key, int defaultValue)
    {
        if (!HasKey(key)) return defaultValue;
        if (!_onlyUseStrings) return _store.GetInt(EntryName(key), defaultValue);
        return int.TryParse(_store.GetString(EntryName(key), ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    }

    public virtual float GetFloat(object key, float defaultValue)
    {
        if (!HasKey(key)) return defaultValue;
        if (!_onlyUseStrings) return _store.GetFloat(EntryName(key), defaultValue);
        return float.TryParse(_store.GetString(EntryName(key), ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    }

    public virtual bool GetBool(object key, bool defaultValue)
    {
        if (!HasKey(key)) return defaultValue;
        if (!_onlyUseStrings) return _store.GetInt(EntryName(key), defaultValue ? 1 : 0) == 1;
        var text = _store.GetString(EntryName(key), "");
        return text == "1" || string.Equals(text, "True", StringComparison.OrdinalIgnoreCase);
    }

    public virtual string? GetString(object key, string? defaultValue)
    {
        if (!HasKey(key)) return defaultValue;
        return _store.TryGetText(EntryName(key), out var text) ? text : defaultValue;
    }

    /// <summary>The 64-bit integer under the key; a key that holds anything else is an invalid cast.</summary>
    public virtual long GetLong(object key, long defaultValue)
    {
        if (!HasKey(key)) return defaultValue;
        return this[key, defaultValue] switch
        {
            long l => l,
            int i => i,
            var other => throw new InvalidCastException("Key '" + ConvertObjectToString(key) + "' holds no 64-bit integer (" + other?.GetType().Name + ")."),
        };
    }

    public object? this[object key, object? defaultValue]
    {
        get
        {
            if (!HasKey(key)) return defaultValue;
            var type = GetTypeForKey(ConvertObjectToString(key));
            if (type == typeof(int)) return GetInt(key, defaultValue is null ? 0 : (int)defaultValue);
            if (type == typeof(float)) return GetFloat(key, defaultValue is null ? 0f : (float)defaultValue);
            if (type == typeof(bool)) return GetBool(key, defaultValue is not null && (bool)defaultValue);
            if (type == typeof(long) && !_onlyUseStrings && _store.IsInt(EntryName(key))) return (long)_store.GetInt(EntryName(key), 0);
            var d = defaultValue ?? "";
            var dText = d as string ?? Convert.ToString(d, CultureInfo.InvariantCulture) ?? "";
            var s = GetString(key, dText) ?? dText;
            if (!s.Contains(TYPE_DELIMETER, StringComparison.Ordinal)) return s;
            return s == dText ? d : DeserializeObject(s);
        }
    }

    // ---------------------------------------------------------------- tagged text

    /// <summary>Invariant text of a text or allow-listed value; any other type is refused.</summary>
    internal static string ConvertObjectToString(object value)
    {
        switch (value)
        {
            case string s: return s;
            case bool b: return b ? "True" : "False";
        }
        if (TaggedTypes.ContainsValue(value.GetType()) && value is IFormattable f) return f.ToString(null, CultureInfo.InvariantCulture);
        EngineLog.Error("[PlayerPrefsDB] Converter type: " + value.GetType().FullName + " is unable to read/write from a string, throwing an exception...");
        throw new InvalidOperationException("Can't convert object: '" + value + "' of type: '" + value.GetType().Name +
                                            "' to a string, because: We can't convert it to a string! ...nor can we convert it back from a string! ");
    }

    internal static string GetTypeAndAssemblyString(Type type) => TYPE_DELIMETER + type.FullName + TYPE_DELIMETER + type.Assembly.FullName;

    internal static string SerializeObject(object value) => ConvertObjectToString(value) + GetTypeAndAssemblyString(value.GetType());

    /// <summary>
    /// Rebuilds a tagged value. Only the allow-listed value types are rebuilt, found by their full name whatever
    /// library the text names; anything else is logged and gives null.
    /// </summary>
    internal static object? DeserializeObject(string tagged)
    {
        try
        {
            var parts = tagged.Split(TYPE_DELIMETER, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3) throw new FormatException("the tagged text has " + parts.Length + " parts, 3 are needed");
            if (!TaggedTypes.TryGetValue(parts[1], out var type)) throw new FormatException("the type '" + parts[1] + "' is not one that is kept as tagged text");
            var text = parts[0];
            var inv = CultureInfo.InvariantCulture;
            if (type == typeof(long)) return long.Parse(text, NumberStyles.Integer, inv);
            if (type == typeof(int)) return int.Parse(text, NumberStyles.Integer, inv);
            if (type == typeof(float)) return float.Parse(text, NumberStyles.Float, inv);
            if (type == typeof(double)) return double.Parse(text, NumberStyles.Float, inv);
            return bool.Parse(text);
        }
        catch (Exception e)
        {
            EngineLog.Error("[PlayerPrefsDB] Something went wrong rebuilding our object! Error: '" + e.Message + "', Stack trace: " + e.StackTrace);
            return null;
        }
    }

    public void Awake() { }
    public void Start() { }
    public void Destroy() { }

    /// <summary>The key lists written into the store now, the store's file written behind the frame.</summary>
    public virtual void PersistDataBehind()
    {
        WriteKeys();
        _store.SaveBehind();
    }

    public override string ToString() => nameof(PlayerPrefsAdapter);

    /// <summary>The engine's store, or a given one; can tell which kind an entry holds.</summary>
    private sealed class Store(PreferenceStore? store)
    {
        public int GetInt(string k, int d) => store is null ? Preferences.GetInt(k, d) : store.GetInt(k, d);
        public float GetFloat(string k, float d) => store is null ? Preferences.GetFloat(k, d) : store.GetFloat(k, d);
        public string GetString(string k, string d) => store is null ? Preferences.GetString(k, d) : store.GetString(k, d);
        public void SetInt(string k, int v) { if (store is null) Preferences.SetInt(k, v); else store.SetInt(k, v); }
        public void SetFloat(string k, float v) { if (store is null) Preferences.SetFloat(k, v); else store.SetFloat(k, v); }
        public void SetString(string k, string v) { if (store is null) Preferences.SetString(k, v); else store.SetString(k, v); }
        public void SetText(string k, ReadOnlySpan<char> v) { if (store is null) Preferences.SetText(k, v); else store.SetText(k, v); }
        public bool HasKey(string k) => store is null ? Preferences.HasKey(k) : store.HasKey(k);
        public void DeleteKey(string k) { if (store is null) Preferences.DeleteKey(k); else store.DeleteKey(k); }
        public void DeleteAll() { if (store is null) Preferences.DeleteAll(); else store.DeleteAll(); }
        public void Save() { if (store is null) Preferences.Save(); else store.Save(); }
        public void SaveBehind() { if (store is null) Preferences.SaveBehind(); else store.SaveBehind(); }

        // A typed read answers its default for an entry of another kind: two different defaults tell the kinds apart.
        public bool IsInt(string k) => GetInt(k, 1) == GetInt(k, 2);
        public bool IsFloat(string k) => GetFloat(k, 1f).Equals(GetFloat(k, 2f));
        public bool IsText(string k) => TryGetText(k, out _);

        public bool TryGetText(string k, out string text)
        {
            text = GetString(k, "a");
            return text == GetString(k, "b");
        }
    }
}
