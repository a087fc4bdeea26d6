/*
 * Keeps factories in one static map under text keys, and gives them a base class that stores
 * values by key. A factory is built, then initialised, and only then accepts or returns values;
 * registering it in the map does not initialise it. The singleton variant fills its store during
 * initialisation, asking its initializer for the items and each item for its own key.
 */
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

public interface IFactory
{
    bool Init(bool flag);
    bool Destroy();
    bool IsInitialized();
}

public interface IFactoryInitalizer<T>
{
    void Init();
    List<T> GetAllData();
}

public interface ISingletonInstance
{
    string GetSingletonKey();
}

/// <summary>Factories registered by text key.</summary>
public class FactoryContainer
{
    private static Dictionary<string, IFactory>? factoryMap;

    /// <summary>
    /// The map is static, so constructing another container replaces it and drops every factory
    /// registered before.
    /// </summary>
    public FactoryContainer() => factoryMap = new Dictionary<string, IFactory>();

    public static bool Register(string? key, IFactory? factory) => Register(key, factory, true);

    /// <summary>
    /// Without override, a key already taken keeps its factory and the result is false; with it,
    /// the earlier factory is replaced but not destroyed.
    /// </summary>
    public static bool Register(string? key, IFactory? factory, bool @override)
    {
        factoryMap ??= new Dictionary<string, IFactory>();
        if (string.IsNullOrEmpty(key) || factory is null) return false;
        if (!@override && factoryMap.ContainsKey(key)) return false;
        factoryMap[key] = factory;
        return true;
    }

    public static IFactory? Get(string? key) =>
        key is not null && factoryMap is not null && factoryMap.TryGetValue(key, out var f) ? f : null;

    /// <summary>Removes without destroying; an unregistered key is a key-not-found error.</summary>
    public static IFactory Remove(string key)
    {
        if (factoryMap is null || key is null || !factoryMap.Remove(key, out var f))
            throw new KeyNotFoundException("No factory registered under '" + key + "'.");
        return f;
    }

    public static void Remove(string? key, bool destroyFactory)
    {
        if (key is null || factoryMap is null) return;
        if (destroyFactory)
        {
            // An unknown key throws only when destruction is asked for; otherwise the removal
            // below ignores it.
            if (!factoryMap.TryGetValue(key, out var f)) throw new KeyNotFoundException("No factory registered under '" + key + "'.");
            f.Destroy();
        }
        factoryMap.Remove(key);
    }

    public static void Clear()
    {
        if (factoryMap is null) return;
        // Walks a copy of the keys because each pass removes from the map. This overload of Remove
        // does not call Destroy on the factories.
        foreach (var k in factoryMap.Keys.ToArray()) Remove(k);
    }

    public static int Size => factoryMap?.Count ?? 0;
}

/// <summary>A keyed store in which the first value of a key always stays.</summary>
public abstract class AbstractFactory<K, V> : IFactory where K : notnull
{
    protected KeyValueContainer<K, V>? factoryDataMap;
    protected bool initialized;
    protected bool storeAsSingleton;
    protected bool instanceFactory;
    protected IFactoryInitalizer<V>? initializer;

    bool IFactory.Init(bool flag) => Init(flag);

    public virtual bool Destroy() => true;

    public virtual bool IsInitialized() => initialized;

    public virtual bool Init(bool storeAsSingleton)
    {
        // A repeated call starts again with an empty store, so values added earlier are lost.
        factoryDataMap = new KeyValueContainer<K, V>();
        initialized = true;
        this.storeAsSingleton = storeAsSingleton;
        return true;
    }

    public void Add(K key, V value)
    {
        // Before Init the value is dropped silently.
        if (!initialized || factoryDataMap is null) return;
        if (storeAsSingleton && factoryDataMap.Contains(key)) return;
        factoryDataMap.Put(key, value, false);
    }

    /// <summary>
    /// Before Init this gives the default of V, which for an int is 0, so use Contains to tell
    /// absence from a stored default.
    /// </summary>
    public V? Get(K key) => initialized && factoryDataMap is not null ? factoryDataMap.Get(key) : default;

    public void Remove(K key)
    {
        if (initialized) factoryDataMap?.Remove(key);
    }

    public bool Contains(K? key) => key is not null && initialized && factoryDataMap is not null && factoryDataMap.Contains(key);

    public int Count => factoryDataMap?.Count() ?? 0;
}

/// <summary>Fills itself from its initializer, each item under its own key.</summary>
public class SingletonFactory : AbstractFactory<string, ISingletonInstance>
{
    public SingletonFactory(IFactoryInitalizer<ISingletonInstance> initializer)
    {
        this.initializer = initializer;
        instanceFactory = true;
    }

    public override bool Init(bool storeAsSingleton)
    {
        // Must come before the loop, since Add ignores items until the base has created the store.
        bool ok = base.Init(storeAsSingleton);
        if (initializer is null) return ok;
        foreach (var item in initializer.GetAllData())
            if (item is not null) Add(item.GetSingletonKey(), item);
        return ok;
    }
}
