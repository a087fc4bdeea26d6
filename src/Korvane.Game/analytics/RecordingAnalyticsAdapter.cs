using Zarvo.Framework.Services;

namespace Zarvo.Framework.Services.Analytics;

/// <summary>One event as it reached an adapter: its name, its properties in their order, and the revenue amount if any.</summary>
public sealed record RecordedAnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, string?>> Properties, int? Revenue = null)
{
    /// <summary>The value of a property; null both for a property without value and for a missing one (see <see cref="Has"/>).</summary>
    public string? this[string key]
    {
        get
        {
            foreach (var (k, v) in Properties) if (k == key) return v;
            return null;
        }
    }

    public bool Has(string key)
    {
        foreach (var (k, _) in Properties) if (k == key) return true;
        return false;
    }

    public IEnumerable<string> Keys => Properties.Select(p => p.Key);
}

/// <summary>
/// Keeps a copy of every event and revenue it is given, in order. Tools and tests read what the game reported from
/// here instead of from lists kept by the features themselves.
/// </summary>
public sealed class RecordingAnalyticsAdapter : AbstractAnalyticsAdapter
{
    public const string Id = "Recording";
    private readonly List<RecordedAnalyticsEvent> events = new();

    public IReadOnlyList<RecordedAnalyticsEvent> Events => events;

    public IEnumerable<RecordedAnalyticsEvent> Named(string name) => events.Where(e => e.Name == name);

    public void Clear() => events.Clear();

    /// <summary>Registers an analytics service whose only adapter is a new recorder, and returns the recorder.</summary>
    public static RecordingAnalyticsAdapter Install()
    {
        // A recorder left by an earlier test of the same run is emptied and used again.
        if (Zarvo.Framework.Services.ServiceLocator.Instance.TryGetService<IAnalyticsService>() is StandaloneService { Recorder: { } kept })
        {
            kept.Clear();
            return kept;
        }
        var recorder = new RecordingAnalyticsAdapter();
        var service = new StandaloneService(recorder);
        Zarvo.Framework.Services.ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, Zarvo.Framework.Services.IService>(typeof(IAnalyticsService), service)], null);
        return recorder;
    }

    /// <summary>The service as a recorder needs it: it passes events on and waits for no preferences.</summary>
    private sealed class StandaloneService(IAnalyticsAdapter adapter) : AnalyticsService([adapter]), IHasServiceDependencies
    {
        public RecordingAnalyticsAdapter? Recorder => adapter as RecordingAnalyticsAdapter;
        public new void DeclareDependencies(ServiceDependencySlots slots) { }
    }

    private static List<KeyValuePair<string, string?>> Copy(Dictionary<string, string>? data)
    {
        var list = new List<KeyValuePair<string, string?>>();
        if (data is not null) foreach (var (k, v) in data) list.Add(new(k, v));
        return list;
    }

    public override void Start() => isReady = true;
    public override void TrackEvent(string eventName, Dictionary<string, string> eventData) => events.Add(new(eventName, Copy(eventData)));
    public override void TrackRevenue(int amount, Dictionary<string, string>? parameters) => events.Add(new("revenue", Copy(parameters), amount));
    public override object? CreateServerRevenueEvent(int amount, Dictionary<string, string>? parameters) => null;
    public override void AddConfigFromContext(string key, Func<string> valueProvider) { }
    public override void RemoveConfigFromContext(string key) { }
    public override void DestroyAnalyticsData() => events.Clear();
    public override void Enable(bool enabled) { }
    public override string GetImplementationId() => Id;
}
