using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.Database;

/// <summary>
/// Small typed values under keys, kept in an in-memory cache and written through to an ordered list of store
/// adapters: the first is the primary store, adapters that implement <see cref="IDataStoreAdapterFuture"/> are
/// shadows that every typed read is checked against. Reads are answered from the cache only.
/// </summary>
/// <remarks>
/// A key holds one kind at a time: the last write wins and drops the key from the other kinds. A write or
/// removal that an adapter refuses is reported as a non-fatal error and sent to that adapter again at the next
/// <see cref="PersistData"/>, so the value is not silently lost at the next start.
/// </remarks>
public class PersistencyService : AbstractService, IPersistencyService
{
    public const string InconsistencyEventName = "data_adapter_inconsistency";

    private static readonly Type[] SeedTypes = { typeof(int), typeof(long), typeof(float), typeof(string), typeof(bool) };

    private readonly OrderedDictionary<Type, OrderedDictionary<object, object>> localCache = new();
    private readonly List<IDataStoreAdapter> adapters = new();
    private readonly List<IDataStoreAdapterFuture> futureAdapters = new();
    private readonly List<object> dataInconsistencyLock = new();
    private readonly EventBroadcaster<object> _broadcaster = new();
    private readonly Dictionary<IDataStoreAdapter, List<object>> pendingWrites = new(ReferenceEqualityComparer.Instance);

    public PersistencyService(params IDataStoreAdapter[] adapters)
    {
        ArgumentNullException.ThrowIfNull(adapters);
        SeedCache();
        foreach (var adapter in adapters)
        {
            ArgumentNullException.ThrowIfNull(adapter);
            this.adapters.Add(adapter);
            if (adapter is IDataStoreAdapterFuture future) futureAdapters.Add(future);
        }
    }

    public virtual EventBroadcaster<object> Broadcaster => _broadcaster;

    /// <summary>The store adapters in their order; the first is the primary store.</summary>
    public IReadOnlyList<IDataStoreAdapter> Adapters => adapters;

    /// <summary>Keys whose last change has not reached the adapter yet (retried by <see cref="PersistData"/>).</summary>
    public IReadOnlyList<object> PendingKeys(IDataStoreAdapter adapter) =>
        pendingWrites.TryGetValue(adapter, out var keys) ? keys.ToArray() : Array.Empty<object>();

    private void SeedCache()
    {
        localCache.Clear();
        foreach (var t in SeedTypes) localCache[t] = new OrderedDictionary<object, object>();
    }

    // ---------------------------------------------------------------- writes

    public virtual void SetFloat(object key, float value, bool flush = false) => TypedWrite(key, value, flush);
    public virtual void SetLong(object key, long value, bool flush = false) => TypedWrite(key, value, flush);
    public virtual void SetInt(object key, int value, bool flush = false) => TypedWrite(key, value, flush);
    public virtual void SetString(object key, string? value, bool flush = false) => TypedWrite(key, value, flush);
    public virtual void SetBool(object key, bool value, bool flush = false) => TypedWrite(key, value, flush);

    /// <summary>
    /// A text written from a span: the cache keeps the key's text in one reused buffer, and so does the primary store,
    /// so a value written every few seconds (the play time) allocates nothing after its first write.
    /// </summary>
    public virtual void SetText(object key, ReadOnlySpan<char> value, bool flush = false)
    {
        ArgumentNullException.ThrowIfNull(key);
        CheckType(typeof(string));
        foreach (var (t, other) in localCache)
            if (t != typeof(string)) other.Remove(key);
        var map = localCache[typeof(string)];
        if (map.TryGetValue(key, out var held) && held is ReusedText text) text.Set(value);
        else map[key] = text = new ReusedText(value);
        foreach (var adapter in AdapterSnapshot())
        {
            try
            {
                adapter.SetText(key, value, flush);
                ClearPending(adapter, key);
            }
            catch (Exception e)
            {
                ReportAdapterFailure(adapter, e);
                MarkPending(adapter, key, "writing");
            }
        }
        if (Broadcaster.ListenerCount(key) > 0) this.FireListeners(key, text.ToString());
    }

    // No delegate and no copy of the adapter list per write: the game writes some values (the play time) on a timer.
    private void TypedWrite<T>(object key, T value, bool flush)
    {
        ArgumentNullException.ThrowIfNull(key);
        StoreInCache(typeof(T), key, value);
        foreach (var adapter in AdapterSnapshot())
        {
            if (WriteTo(adapter, key, value, flush)) ClearPending(adapter, key);
            else MarkPending(adapter, key, "writing");
        }
        this.FireListeners(key, value);
    }

    private bool WriteTo<T>(IDataStoreAdapter adapter, object key, T value, bool flush)
    {
        try
        {
            if (typeof(T) == typeof(string)) adapter.SetString(key, (string?)(object?)value, flush);
            else if (typeof(T) == typeof(int)) adapter.SetInt(key, (int)(object)value!, flush);
            else if (typeof(T) == typeof(long)) adapter.SetLong(key, (long)(object)value!, flush);
            else if (typeof(T) == typeof(float)) adapter.SetFloat(key, (float)(object)value!, flush);
            else if (typeof(T) == typeof(bool)) adapter.SetBool(key, (bool)(object)value!, flush);
            else throw new NotSupportedException("No typed write for " + typeof(T));
            return true;
        }
        catch (Exception e)
        {
            ReportAdapterFailure(adapter, e);
            return false;
        }
    }

    private IDataStoreAdapter[]? adapterSnapshot;

    /// <summary>The adapters as they stand, made again only when the list changes (a write in progress keeps its own).</summary>
    private IDataStoreAdapter[] AdapterSnapshot() => adapterSnapshot ??= adapters.ToArray();

    /// <summary>Untyped write: the value is cached under its own type. Adapter errors reach the caller.</summary>
    public object? this[object key]
    {
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            ArgumentNullException.ThrowIfNull(value);
            StoreInCache(value.GetType(), key, value);
            foreach (var adapter in adapters.ToArray())
            {
                adapter[key] = value;
                ClearPending(adapter, key);
            }
            this.FireListeners(key, value);
        }
    }

    /// <summary>Untyped read: the cached value under the key's type, else the default.</summary>
    public object? this[object key, object? defaultValue]
    {
        get
        {
            var type = GetTypeForKey(key);
            if (type is null || !localCache[type].TryGetValue(key, out var v)) return defaultValue;
            return v switch { NullText => null, ReusedText text => text.ToString(), _ => v };
        }
    }

    /// <summary>Last write wins: the key leaves every other kind's map before it is stored under its new kind.</summary>
    private void StoreInCache(Type type, object key, object? value)
    {
        CheckType(type);
        foreach (var (t, map) in localCache)
            if (t != type) map.Remove(key);
        // A null text is kept as the absent text; the map itself never holds null.
        localCache[type][key] = value ?? NullText.Instance;
    }

    internal void CheckType(Type type)
    {
        if (!localCache.ContainsKey(type)) localCache[type] = new OrderedDictionary<object, object>();
    }

    public virtual void Remove(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        foreach (var map in localCache.Values) map.Remove(key);
        foreach (var adapter in adapters.ToArray())
        {
            if (ExecDbMethod(adapter, a => a.Remove(key))) ClearPending(adapter, key);
            else MarkPending(adapter, key, "removing");
        }
    }

    public virtual void DeleteAll()
    {
        SeedCache();
        foreach (var adapter in adapters.ToArray())
            if (ExecDbMethod(adapter, a => a.DeleteAll())) pendingWrites.Remove(adapter);
    }

    /// <summary>Sends every change an adapter missed once more, then asks each adapter to make its data durable.</summary>
    public virtual void PersistData()
    {
        foreach (var adapter in adapters.ToArray())
        {
            RetryPending(adapter);
            ExecDbMethod(adapter, a => a.PersistData());
        }
    }

    /// <summary>As <see cref="PersistData"/>, each adapter asked to make its data durable behind the frame.</summary>
    public virtual void PersistDataBehind()
    {
        foreach (var adapter in adapters.ToArray())
        {
            RetryPending(adapter);
            ExecDbMethod(adapter, a => a.PersistDataBehind());
        }
    }

    public virtual object[] GetKeys()
    {
        var keys = new List<object>();
        foreach (var map in localCache.Values) keys.AddRange(map.Keys);
        return keys.ToArray();
    }

    // ---------------------------------------------------------------- reads

    public virtual bool HasKey(object key) => GetTypeForKey(key) is not null;

    public virtual float GetFloat(object key, float defaultValue = 0f) =>
        TypedRead(key, defaultValue, v => v is float f ? f : float.Parse(TextOf(v), CultureInfo.InvariantCulture),
            (a, b) => MathF.Abs(a - b) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8 * float.Epsilon) || a.Equals(b),
            (a, k, d) => a.GetFloat(k, d));

    public virtual long GetLong(object key, long defaultValue = 0L) =>
        TypedRead(key, defaultValue, v => v is long l ? l : long.Parse(TextOf(v), NumberStyles.Integer, CultureInfo.InvariantCulture),
            (a, b) => a == b, (a, k, d) => a.GetLong(k, d));

    public virtual int GetInt(object key, int defaultValue = 0) =>
        TypedRead(key, defaultValue, v => v is int i ? i : int.Parse(TextOf(v), NumberStyles.Integer, CultureInfo.InvariantCulture),
            (a, b) => a == b, (a, k, d) => a.GetInt(k, d));

    public virtual string? GetString(object key, string? defaultValue = "") =>
        TypedRead(key, defaultValue, v => v is NullText ? null : TextOf(v), (a, b) => string.Equals(a, b, StringComparison.Ordinal),
            (a, k, d) => a.GetString(k, d));

    public virtual bool GetBool(object key, bool defaultValue = false) =>
        TypedRead(key, defaultValue, v => v is bool b ? b : bool.Parse(TextOf(v)), (a, b) => a == b, (a, k, d) => a.GetBool(k, d));

    private T TypedRead<T>(object key, T defaultValue, Func<object, T> convert, Func<T, T, bool> same,
        Func<IDataStoreAdapterFuture, object, T, T> read)
    {
        ArgumentNullException.ThrowIfNull(key);
        var value = defaultValue;
        if (HasKey(key))
        {
            if (!VerifyKeyType(key, typeof(T))) return defaultValue;
            try { value = convert(localCache[typeof(T)][key]); }
            catch (Exception e)
            {
                logger.Warning("Data casting failed with following error: " + e.Message + " Trace: " + e.StackTrace);
                value = defaultValue;
            }
        }
        var readValue = value;
        CheckDataInconsistenciesForFutureAdapters(a => same(read(a, key, defaultValue), readValue), key, defaultValue, value);
        return value;
    }

    private static string TextOf(object value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    internal Type? GetTypeForKey(object key)
    {
        foreach (var (type, map) in localCache)
            if (map.ContainsKey(key)) return type;
        return null;
    }

    internal bool VerifyKeyType(object key, Type wanted)
    {
        var actual = GetTypeForKey(key);
        if (actual == wanted) return true;
        logger.Debug("Key Type verification failed for " + KeyText(key) + ". Actual Type: " + (actual is null ? "" : DataKindNames.Of(actual)) +
                     " Wanted Type: " + DataKindNames.Of(wanted));
        return false;
    }

    internal void CheckDataInconsistenciesForFutureAdapters<T>(DataInconsistencyDelegate comparer, object key, T defaultValue, T value)
    {
        _ = defaultValue; // the default takes part through each adapter's own read
        foreach (var adapter in futureAdapters.ToArray())
        {
            try
            {
                if (!comparer(adapter)) SendAdapterFailureEvent(key, value, adapter);
            }
            catch (Exception e)
            {
                logger.Warning("Future adapter got exception while reading: '" + e.Message + "' when execution a command. Adapter: " + adapter +
                               " Trace: " + e.StackTrace);
            }
        }
    }

    internal void SendAdapterFailureEvent<T>(object key, T value, IDataStoreAdapterFuture adapter)
    {
        if (dataInconsistencyLock.Contains(key)) return;
        dataInconsistencyLock.Add(key);
        var payload = new Dictionary<string, string>
        {
            ["adapter"] = adapter.Name,
            ["storage_key"] = KeyText(key),
            ["actual_data"] = DataKindNames.PayloadText(value),
            ["actual_data_type"] = DataKindNames.Of(typeof(T)),
        };
        adapter.FillPayloadForKey(key, payload);
        ServiceLocator.Instance.GetService<IAnalyticsService>().TrackEvent(InconsistencyEventName, payload);
    }

    private static string KeyText(object key) => Convert.ToString(key, CultureInfo.InvariantCulture) ?? "";

    // ---------------------------------------------------------------- adapters and failures

    /// <summary>Runs one adapter call; an error is logged and answered with false.</summary>
    internal bool ExecDbMethod(IDataStoreAdapter adapter, Action<IDataStoreAdapter> operation)
    {
        try
        {
            operation(adapter);
            return true;
        }
        catch (Exception e)
        {
            ReportAdapterFailure(adapter, e);
            return false;
        }
    }

    private void ReportAdapterFailure(IDataStoreAdapter adapter, Exception e) =>
        logger.Warning("Future adapter got exception while writing: '" + e.Message + "' when execution a command. Adapter: " + adapter +
                       " Trace: " + e.StackTrace);

    private void MarkPending(IDataStoreAdapter adapter, object key, string what)
    {
        if (!pendingWrites.TryGetValue(adapter, out var keys)) pendingWrites[adapter] = keys = new List<object>();
        if (!keys.Contains(key)) keys.Add(key);
        ErrorReporting.RecordException("Error", "[PersistencyService] " + adapter + " failed " + what + " key '" + KeyText(key) +
                                                "'; it is sent again at the next PersistData.");
    }

    private void ClearPending(IDataStoreAdapter adapter, object key)
    {
        if (pendingWrites.TryGetValue(adapter, out var keys)) keys.Remove(key);
    }

    /// <summary>Writes the cached value of every pending key (or removes a key that is no longer cached).</summary>
    private void RetryPending(IDataStoreAdapter adapter)
    {
        if (!pendingWrites.TryGetValue(adapter, out var keys) || keys.Count == 0) return;
        foreach (var key in keys.ToArray())
        {
            var type = GetTypeForKey(key);
            var ok = type is null
                ? ExecDbMethod(adapter, a => a.Remove(key))
                : ExecDbMethod(adapter, a => WriteCached(a, type, key, localCache[type][key]));
            if (ok) keys.Remove(key);
        }
    }

    private static void WriteCached(IDataStoreAdapter adapter, Type type, object key, object value)
    {
        if (type == typeof(int)) adapter.SetInt(key, (int)value, false);
        else if (type == typeof(long)) adapter.SetLong(key, (long)value, false);
        else if (type == typeof(float)) adapter.SetFloat(key, (float)value, false);
        else if (type == typeof(bool)) adapter.SetBool(key, (bool)value, false);
        else if (type == typeof(string)) adapter.SetString(key, value is NullText ? null : TextOf(value), false);
        else adapter[key] = value;
    }

    // ---------------------------------------------------------------- syncs and lifecycle

    public void SyncDatabases()
    {
        logger.Info("Syncing databases!");
        LocalToForeignSync(true);
        ForeignToLocalSync();
    }

    /// <summary>Writes every cached key to every adapter. A key that fails is logged and skipped; the others go on.</summary>
    internal void LocalToForeignSync(bool flush)
    {
        if (localCache.Count == 0) return;
        foreach (var adapter in adapters.ToArray())
        {
            foreach (var (type, map) in localCache.ToArray())
            {
                foreach (var key in map.Keys.ToArray())
                {
                    try
                    {
                        if (type == typeof(int)) adapter.SetInt(key, GetInt(key, 0), false);
                        else if (type == typeof(float)) adapter.SetFloat(key, GetFloat(key, 0f), false);
                        else if (type == typeof(long)) adapter.SetLong(key, GetLong(key, 0L), false);
                        else if (type == typeof(bool)) adapter.SetBool(key, GetBool(key, false), false);
                        else if (type == typeof(string)) adapter.SetString(key, GetString(key, ""), false);
                        else adapter[key] = map[key];
                        ClearPending(adapter, key);
                    }
                    catch (Exception e)
                    {
                        logger.Warning("Skipping key '" + KeyText(key) + "' while syncing to " + adapter + ": " + e.Message);
                    }
                }
            }
            if (flush) ExecDbMethod(adapter, a => a.PersistData());
        }
    }

    /// <summary>Loads every key of the primary stores into the cache. A key that cannot be read is logged and skipped.</summary>
    internal void ForeignToLocalSync()
    {
        foreach (var adapter in adapters.ToArray())
        {
            if (adapter is IDataStoreAdapterFuture) continue;
            object[] keys;
            try { keys = adapter.GetKeys(); }
            catch (Exception e)
            {
                logger.Warning("Could not list the keys of " + adapter + ": " + e.Message);
                continue;
            }
            foreach (var key in keys)
            {
                try
                {
                    if (key is null) continue;
                    var value = adapter[key, null];
                    if (value is not null) this[key] = value;
                }
                catch (Exception e)
                {
                    logger.Warning("Skipping key '" + KeyText(key) + "' while loading from " + adapter + ": " + e.Message);
                }
            }
        }
    }

    public void AddDatabase(IDataStoreAdapter adapter)
    {
        if (adapters.Contains(adapter)) return;
        adapters.Add(adapter);
        adapterSnapshot = null;
        SyncDatabases();
    }

    public void RemoveDatabase(IDataStoreAdapter adapter)
    {
        if (!adapters.Remove(adapter)) return;
        adapterSnapshot = null;
        SyncDatabases();
    }

    public virtual void Awake() => SyncDatabases();

    public virtual void Start() => logger.Info("Databases set up and ready!");

    public virtual void Destroy() => SyncDatabases();

    /// <summary>Stands for an absent text in the cache.</summary>
    private sealed class NullText
    {
        public static readonly NullText Instance = new();
        public override string ToString() => "";
    }
}
