/*
 * Gives key-value tests a temporary folder in which a preferences file and a shadow database can
 * be opened again and again, so that one test can play several runs of the game. Boot builds a
 * service over a given store, with or without the shadow, and brings it up. RecordingAnalytics
 * keeps the events the service sends, and FlakyAdapter stands before a real adapter to make its
 * storage fail on demand. Dispose closes the databases before it deletes the folder.
 */
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane.Tests.Persistency.KeyValue;

/// <summary>A data folder with a preferences file and a shadow database, opened and reopened like separate runs.</summary>
public abstract class KeyValueTest : FrameworkTest
{
    /// <summary>
    /// Created per test object with a unique name, so tests running side by side don't share files.
    /// </summary>
    protected readonly string Dir = Directory.CreateTempSubdirectory("korvane-kv-").FullName;
    /// <summary>
    /// The shadows opened by this test, closed in Dispose. A test may close one earlier to play the
    /// end of a run, so disposing a shadow twice must do no harm.
    /// </summary>
    private readonly List<IDisposable> open = new();

    /// <summary>
    /// Starts with no services registered: an analytics service from an earlier test would
    /// otherwise receive this test's events.
    /// </summary>
    protected KeyValueTest() => ServiceLocator.ResetForTests();

    protected string DbPath => Path.Combine(Dir, SqlitePrefsAdapter.DB_NAME + ".db");

    /// <summary>The preferences as the last save left them on disk (what a new run after a crash would find).</summary>
    protected PreferenceStore ReopenStore() => new(Dir);

    /// <summary>
    /// Each call opens another adapter on the same database file and puts it on the list for
    /// Dispose, so callers needn't close it.
    /// </summary>
    protected SqlitePrefsAdapterFuture OpenShadow()
    {
        var shadow = new SqlitePrefsAdapterFuture(DbPath);
        open.Add(shadow);
        return shadow;
    }

    /// <summary>A booted service over the files of the folder (primary store, and the shadow when asked).</summary>
    protected PersistencyService Boot(PreferenceStore store, bool withShadow, out SqlitePrefsAdapterFuture? shadow)
    {
        // The store comes from the caller. Pass a new ReopenStore() to see what is on disk;
        // passing a store already in use also shows its unsaved writes.
        var primary = new PlayerPrefsAdapter(false, "", store);
        shadow = withShadow ? OpenShadow() : null;
        var service = shadow is null ? new PersistencyService(primary) : new PersistencyService(primary, shadow);
        // Awake comes before Start, the order in which the service is brought up.
        service.Awake();
        service.Start();
        return service;
    }

    /// <summary>
    /// Call this before the reads whose events matter. A test that leaves it out runs with no
    /// analytics service at all, which is a case of its own.
    /// </summary>
    protected RecordingAnalytics RegisterAnalytics()
    {
        var analytics = new RecordingAnalytics();
        ServiceLocator.Instance.LoadServices(new[] { new KeyValuePair<Type, IService>(typeof(IAnalyticsService), analytics) });
        return analytics;
    }

    protected IEnumerable<string> Warnings => Log.Lines(global::Korvane.Engine.LogLevel.Warning);
    protected IEnumerable<string> Errors => Log.Lines(global::Korvane.Engine.LogLevel.Error);

    public override void Dispose()
    {
        // Databases are closed first, since an open file can keep the folder from being deleted.
        // If the deletion still fails with an IOException, the folder is left behind and the test
        // isn't failed for it.
        foreach (var d in open) d.Dispose();
        ServiceLocator.ResetForTests();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
        base.Dispose();
    }
}

/// <summary>
/// Keeps what TrackEvent gets, in order of arrival. The other members do nothing or return a fixed
/// value, enough to satisfy the interface.
/// </summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<(string Name, Dictionary<string, string> Data)> Events = new();
    /// <summary>
    /// The dictionary is copied, so a caller that reuses or clears its own afterwards can't change
    /// a recorded event.
    /// </summary>
    public void TrackEvent(string eventName, Dictionary<string, string> eventData) => Events.Add((eventName, new Dictionary<string, string>(eventData)));
    public void Awake() { }
    public void Start() { }
    public void Destroy() { }
    public void AddImplementationEventListener(Action<AnalyticsImplementationEvent> listener) { }
    public void RemoveImplementationEventListener(Action<AnalyticsImplementationEvent> listener) { }
    public Zarvo.Framework.Core.VxEnvironment Environment => Zarvo.Framework.Core.VxEnvironment.PRODUCTION;
    public object? CreateServerRevenueEvent(string? implementationId, int amount, Dictionary<string, string>? parameters) => null;
    public void TrackRevenue(int amount, Dictionary<string, string>? parameters) { }
    public void PublishEvent(AnalyticsImplementationEvent implementationEvent) { }
    public void DestroyAnalyticsData() { }
    public IAnalyticsAdapter? GetImplementationById(string? id) => null;
}

/// <summary>Passes everything to an inner adapter, except that it throws while <see cref="Broken"/> or for <see cref="BadKeys"/>.</summary>
public sealed class FlakyAdapter(IDataStoreAdapter inner) : IDataStoreAdapter
{
    /// <summary>
    /// May be switched during a test, to let storage fail for a while and then recover.
    /// </summary>
    public bool Broken;
    /// <summary>
    /// Matched against string keys, while Broken stays false. Calls without a key still pass, so
    /// GetKeys can list a bad key whose read then throws.
    /// </summary>
    public readonly HashSet<string> BadKeys = new();

    /// <summary>
    /// Runs before the inner adapter is touched, so a refused write or removal leaves the stored
    /// value as it was.
    /// </summary>
    private void Check(object? key = null)
    {
        if (Broken || (key is string k && BadKeys.Contains(k))) throw new IOException("storage is unavailable");
    }

    /// <summary>
    /// Not guarded: reading the broadcaster works even while Broken is set.
    /// </summary>
    public EventBroadcaster<object> Broadcaster => inner.Broadcaster;
    public object? this[object key] { set { Check(key); inner[key] = value; } }
    public object? this[object key, object? defaultValue] { get { Check(key); return inner[key, defaultValue]; } }
    public void SetFloat(object key, float value, bool flush) { Check(key); inner.SetFloat(key, value, flush); }
    public void SetLong(object key, long value, bool flush) { Check(key); inner.SetLong(key, value, flush); }
    public void SetInt(object key, int value, bool flush) { Check(key); inner.SetInt(key, value, flush); }
    public void SetString(object key, string? value, bool flush) { Check(key); inner.SetString(key, value, flush); }
    public void SetBool(object key, bool value, bool flush) { Check(key); inner.SetBool(key, value, flush); }
    public void Remove(object key) { Check(key); inner.Remove(key); }
    public void DeleteAll() { Check(); inner.DeleteAll(); }
    public object[] GetKeys() { Check(); return inner.GetKeys(); }
    public void PersistData() { Check(); inner.PersistData(); }
    public bool HasKey(object key) { Check(key); return inner.HasKey(key); }
    public float GetFloat(object key, float defaultValue) { Check(key); return inner.GetFloat(key, defaultValue); }
    public long GetLong(object key, long defaultValue) { Check(key); return inner.GetLong(key, defaultValue); }
    public int GetInt(object key, int defaultValue) { Check(key); return inner.GetInt(key, defaultValue); }
    public string? GetString(object key, string? defaultValue) { Check(key); return inner.GetString(key, defaultValue); }
    public bool GetBool(object key, bool defaultValue) { Check(key); return inner.GetBool(key, defaultValue); }
    public override string ToString() => "FlakyAdapter";
}
