/*
 * Adds extension helpers for lists, arrays and string-keyed dictionaries, and defines a keyed
 * container and a pool of scene nodes. The random picks draw from the engine's shared generator,
 * while each shuffle creates its own. The three list resizers differ only in the filler they pass
 * to one private routine. The pool keeps idle nodes inactive under a container node: a request
 * activates one and hands it out, and the caller gives it back through Return. No type here takes
 * a lock, so callers sharing a list, container or pool between threads must synchronise
 * themselves.
 */
using Korvane.Engine;

namespace Zarvo.Framework.Core;

public static class ListExtension
{
    public static bool IsEmptyOrNull<T>(this IList<T>? list) => list is null || list.Count == 0;

    /// <summary>The index of the first element matching the predicate; -1 when none does.</summary>
    public static int FindIndex<T>(this IList<T> list, Predicate<T> predicate)
    {
        for (int i = 0; i < list.Count; i++) if (predicate(list[i])) return i;
        return -1;
    }

    public static T RandomItem<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new IndexOutOfRangeException("Cannot select a random item from an empty list");
        return list[EngineRandom.Shared.Range(0, list.Count)];
    }

    /// <summary>
    /// The elements after the removed one move down by one, so the order of the rest is kept.
    /// </summary>
    public static T RemoveRandom<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new IndexOutOfRangeException("Cannot remove a random item from an empty list");
        int i = EngineRandom.Shared.Range(0, list.Count);
        var item = list[i];
        list.RemoveAt(i);
        return item;
    }

    /// <summary>Shuffles in place with a fresh clock-seeded generator.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var rng = new Random(Environment.TickCount);
        int n = list.Count;
        while (n > 1)
        {
            // The first n elements are still unshuffled; one of them is swapped into slot n - 1,
            // which is then final. With n = 4 and k = 1, elements 1 and 3 change places and n
            // drops to 3.
            int k = rng.Next(n);
            var kept = list[k];
            list[k] = list[n - 1];
            n--;
            list[n] = kept;
        }
    }

    /// <summary>Cuts or grows the list to the size; each new element is its own index.</summary>
    public static void ForceResize(this List<int> list, int size) => Resize(list, size, i => i);

    public static void ForceResize(this List<string> list, int size) => Resize(list, size, _ => "");

    public static void ForceResize(this List<SceneNode?> list, int size) => Resize(list, size, _ => null);

    private static void Resize<T>(List<T> list, int size, Func<int, T> make)
    {
        // A negative size empties the list, as zero does, and never reaches RemoveRange, which
        // would throw.
        if (size <= 0) { list.Clear(); return; }
        // Surviving elements keep their values: [7, 8] resized to 4 as integers becomes [7, 8, 2,
        // 3], because the filler gets the count before each add.
        if (list.Count > size) list.RemoveRange(size, list.Count - size);
        while (list.Count < size) list.Add(make(list.Count));
    }
}

public static class ArrayExtensions
{
    public static void Shuffle<T>(this T[] array)
    {
        var rng = new Random(Environment.TickCount);
        for (int i = array.Length - 1; i > 0; i--)
        {
            // The bound i + 1 lets k equal i, so an element may stay where it is.
            int k = rng.Next(i + 1);
            (array[i], array[k]) = (array[k], array[i]);
        }
    }
}

public static class ObjectArrayExtensions
{
    /// <summary>
    /// A plain cast: a boxed int converts to int but not to long, which throws
    /// InvalidCastException. Null throws even when T is a reference type.
    /// </summary>
    public static T ConvertTo<T>(this object? obj)
    {
        if (obj is null) throw new NullReferenceException("Can't convert!");
        return (T)obj;
    }

    /// <summary>The elements that are T, in order; the others are left out.</summary>
    public static T[] As<T>(this object?[] array)
    {
        var result = new List<T>(array.Length);
        foreach (var o in array)
        {
            // Nulls and mismatches both surface as exceptions from ConvertTo, and catching them
            // here is what filters the element out.
            try { result.Add(o.ConvertTo<T>()); }
            catch (Exception e) when (e is InvalidCastException or NullReferenceException) { }
        }
        return result.ToArray();
    }
}

public static class DictionaryHelpers
{
    /// <summary>
    /// A stored null counts as missing and yields the fallback, but a stored 0 or false is returned
    /// as it is.
    /// </summary>
    public static T? Get<T>(this IDictionary<string, T> dict, string key, T? optional = default) =>
        dict.TryGetValue(key, out var v) && v is not null ? v : optional;
}

/// <summary>A keyed container of values, each wrapped in a <see cref="DataObject"/>.</summary>
public class KeyValueContainer<K, V> where K : notnull
{
    public sealed class DataObject
    {
        public DataObject(K key, V value) { Key = key; Value = value; }
        public K Key { get; set; }
        public V Value { get; set; }
    }

    private K? containerKey;
    private Dictionary<K, DataObject>? dataMap = new();

    public KeyValueContainer() { }
    public KeyValueContainer(K containerKey) => this.containerKey = containerKey;

    public K? ContainerKey { get => containerKey; set => containerKey = value; }

    /// <summary>
    /// A missing key gives the default of V, the same as a stored default; Contains tells them
    /// apart.
    /// </summary>
    public V? Get(K? key) =>
        key is not null && dataMap is not null && dataMap.TryGetValue(key, out var d) ? d.Value : default;

    /// <summary>
    /// With updateIfExists false the first value stored for a key stays. A null key is ignored.
    /// </summary>
    public void Put(K? key, V value, bool updateIfExists)
    {
        dataMap ??= new();
        if (key is null) return;
        if (!dataMap.TryGetValue(key, out var d)) dataMap[key] = new DataObject(key, value);
        else if (updateIfExists) d.Value = value;
    }

    public void Remove(K? key) { if (key is not null) dataMap?.Remove(key); }
    public bool Contains(K? key) => key is not null && dataMap is not null && dataMap.ContainsKey(key);
    public void Clear() => dataMap?.Clear();
    public int Count() => dataMap?.Count ?? 0;
}

/// <summary>
/// A pool of reusable scene nodes. The engine has no node copying yet, so the pool takes a factory that builds one
/// node from its template.
/// </summary>
public sealed class ObjectPool
{
    private readonly SceneNode container;
    private readonly Func<SceneNode> blueprint;
    private readonly Queue<SceneNode> objectsFree;

    public ObjectPool(SceneNode container, Func<SceneNode> blueprint, int countInit)
    {
        this.container = container;
        this.blueprint = blueprint;
        // Math.Max keeps a negative count from making the queue constructor throw; the loop below
        // then builds nothing.
        objectsFree = new Queue<SceneNode>(Math.Max(0, 2 * countInit));
        for (int i = 0; i < countInit; i++) Return(blueprint());
    }

    public int FreeCount => objectsFree.Count;

    /// <summary>
    /// Give each node back once per request: the queue does not look for duplicates, and a node
    /// queued twice would be handed out twice.
    /// </summary>
    public void Return(SceneNode node)
    {
        objectsFree.Enqueue(node);
        node.SetParent(container, worldPositionStays: false);
        node.SetActive(false);
    }

    public SceneNode Request()
    {
        // A new node passes through Return so that it gets the same parent and inactive state as a
        // reused one before it is dequeued.
        if (objectsFree.Count == 0) Return(blueprint());
        var node = objectsFree.Dequeue();
        node.SetActive(true);
        return node;
    }

    /// <summary>
    /// The node has left the pool by the time its component is looked up, and Return takes the
    /// node, not the component.
    /// </summary>
    public T? Request<T>() where T : class => Request().GetComponent<T>();
}
