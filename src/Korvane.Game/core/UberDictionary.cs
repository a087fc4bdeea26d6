using System.Collections;
using System.Globalization;

namespace Zarvo.Korvane;

/// <summary>
/// The game's keyed collection: a hash dictionary with a debug name and location. A missing key reads as the
/// value type's default (reported while <see cref="DEBUG.CheckForMissingOrDupedKeys"/> is on); a duplicate
/// <see cref="Add(K, V)"/> is always reported and keeps the value stored first, so loaders never stop on it.
/// </summary>
public class UberDictionary<K, V> : IDictionary<K, V>, IReadOnlyDictionary<K, V> where K : notnull
{
    private readonly Dictionary<K, V> m_dictionary = new();
    private readonly string m_nameForDebugging;
    private readonly string m_locationOfDictionaryForDebugging;

    public UberDictionary(string nameOfDictionaryForDebugging, string locationOfDictionaryForDebugging)
    {
        m_nameForDebugging = nameOfDictionaryForDebugging ?? "";
        m_locationOfDictionaryForDebugging = locationOfDictionaryForDebugging ?? "";
    }

    public string NameForDebugging => m_nameForDebugging;
    public string LocationForDebugging => m_locationOfDictionaryForDebugging;

    public virtual V this[K key]
    {
        get
        {
            if (key is null)
            {
                GuiManager.ErrorMessage("*** Key Not Found: null\n--> In dictionary: " + m_locationOfDictionaryForDebugging + "::" + m_nameForDebugging + "[null]");
                return default!;
            }
            if (m_dictionary.TryGetValue(key, out var value)) return value;
            if (DEBUG.CheckForMissingOrDupedKeys)
            {
                var k = KeyText(key);
                GuiManager.ErrorMessage("*** Key Not Found: " + k + "\n--> In dictionary: " + m_locationOfDictionaryForDebugging + "::" + m_nameForDebugging + "[" + k + "]");
            }
            return default!;
        }
        set
        {
            if (key is null) { GuiManager.ErrorMessage("Trying to set a null key in dictionary " + m_nameForDebugging + "[" + m_locationOfDictionaryForDebugging + "]"); return; }
            m_dictionary[key] = value;
        }
    }

    // The concrete collections (and the enumerator below) are structs to walk: a foreach over them makes no garbage,
    // which matters where a frame reads a table.
    public Dictionary<K, V>.KeyCollection Keys => m_dictionary.Keys;
    public Dictionary<K, V>.ValueCollection Values => m_dictionary.Values;
    ICollection<K> IDictionary<K, V>.Keys => m_dictionary.Keys;
    ICollection<V> IDictionary<K, V>.Values => m_dictionary.Values;
    IEnumerable<K> IReadOnlyDictionary<K, V>.Keys => m_dictionary.Keys;
    IEnumerable<V> IReadOnlyDictionary<K, V>.Values => m_dictionary.Values;

    public virtual bool ContainsKey(K key) => key is not null && m_dictionary.ContainsKey(key);

    /// <summary>Adds the pair; an existing key is reported and the first value stays.</summary>
    public virtual void Add(K key, V value)
    {
        if (key is null) { GuiManager.ErrorMessage("Trying to add a null key in dictionary " + m_nameForDebugging + "[" + m_locationOfDictionaryForDebugging + "]"); return; }
        if (m_dictionary.TryAdd(key, value)) return;
        GuiManager.ErrorMessage("*** Trying to add Duplicate Key: " + KeyText(key) + "\n--> In dictionary: " + m_nameForDebugging + "[" + m_locationOfDictionaryForDebugging + "]");
    }

    public virtual bool Remove(K key) => key is not null && m_dictionary.Remove(key);

    public virtual bool TryGetValue(K key, out V value)
    {
        if (key is not null && m_dictionary.TryGetValue(key, out value!)) return true;
        value = default!;
        return false;
    }

    public virtual int Count => m_dictionary.Count;
    public virtual bool IsReadOnly => false;

    /// <summary>The same as <see cref="Add(K, V)"/>: a duplicate is reported and ignored.</summary>
    public virtual void Add(KeyValuePair<K, V> item) => Add(item.Key, item.Value);

    public virtual void Clear() => m_dictionary.Clear();

    public virtual bool Contains(KeyValuePair<K, V> item) => ((ICollection<KeyValuePair<K, V>>)m_dictionary).Contains(item);

    public virtual void CopyTo(KeyValuePair<K, V>[] array, int arrayIndex) => ((ICollection<KeyValuePair<K, V>>)m_dictionary).CopyTo(array, arrayIndex);

    public virtual bool Remove(KeyValuePair<K, V> item) => ((ICollection<KeyValuePair<K, V>>)m_dictionary).Remove(item);

    public Dictionary<K, V>.Enumerator GetEnumerator() => m_dictionary.GetEnumerator();

    IEnumerator<KeyValuePair<K, V>> IEnumerable<KeyValuePair<K, V>>.GetEnumerator() => m_dictionary.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => m_dictionary.GetEnumerator();

    /// <summary>Each key's text (enumerations by name), in the order <see cref="Keys"/> enumerates them.</summary>
    public string[] GetKeysAsStrings()
    {
        var result = new string[m_dictionary.Count];
        int i = 0;
        foreach (var k in m_dictionary.Keys) result[i++] = KeyText(k);
        return result;
    }

    private static string KeyText(K key) => key switch
    {
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => key.ToString() ?? "",
    };
}
