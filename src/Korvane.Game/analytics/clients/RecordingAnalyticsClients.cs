/*
 * Records analytics sends in memory in place of the outside clients, so a caller can inspect what
 * was sent. Install puts one recorder behind all four static clients of AnalyticsClients; from
 * then on each client call that counts as a send ends in the private Add, which appends to the
 * shared Sent list in call order. The user calls change Profile before they record, while the
 * query members filter Sent by channel, name or kind.
 */
namespace Zarvo.Korvane;

/// <summary>One send to an outside analytics client, as a recording client took it.</summary>
public sealed record RecordedClientEvent(string Channel, string Kind, string Name, AnalyticsProperties Properties, string? Data = null)
{
    /// <summary>
    /// Null means either a missing key or a key held with null; Has tells the two apart.
    /// </summary>
    public object? this[string key] => Properties.TryGetValue(key, out var v) ? v : null;
    public bool Has(string key) => Properties.ContainsKey(key);
}

/// <summary>
/// Stands for all four outside analytics clients at once and keeps every send in order, with a profile of its own
/// (set, set-once, add) and the super properties; the engine answers can be scripted.
/// </summary>
public sealed class RecordingAnalyticsClients : IGameAnalyticsClient, IAppAnalyticsClient, IAttributionClient, IEngineAnalyticsService
{
    public readonly List<RecordedClientEvent> Sent = new();
    public readonly AnalyticsProperties Profile = new();
    public readonly AnalyticsProperties Super = new();
    public string? AccountId { get; private set; }

    /// <summary>The engine's next answers, in order; 0 once they run out.</summary>
    public readonly Queue<int> EngineAnswers = new();

    /// <summary>Puts this recorder in place of every client, with the consent given unless told otherwise.</summary>
    public static RecordingAnalyticsClients Install(Func<bool?>? consent = null)
    {
        var r = new RecordingAnalyticsClients();
        // UseNone also resets the consent to the default and clears waiting sends, so it must run
        // before Use and before Consent is assigned; run last, it would undo both.
        AnalyticsClients.UseNone();
        AnalyticsClients.Use(r, r, r, r);
        AnalyticsClients.Consent = consent ?? (() => true);
        return r;
    }

    /// <summary>
    /// Evaluated lazily over the live list: a later enumeration sees later sends, and a send made
    /// while enumerating throws.
    /// </summary>
    public IEnumerable<RecordedClientEvent> On(string channel) => Sent.Where(e => e.Channel == channel);
    public IEnumerable<RecordedClientEvent> Named(string name) => Sent.Where(e => e.Name == name);
    /// <summary>
    /// Throws InvalidOperationException when nothing with that name was sent.
    /// </summary>
    public RecordedClientEvent Last(string name) => Sent.Last(e => e.Name == name);
    public IEnumerable<string> GameEventNames => Sent.Where(e => e.Channel == "game" && e.Kind is "track" or "track_first").Select(e => e.Name);

    /// <summary>
    /// The map is copied, so a caller that reuses or edits its own afterwards does not change the
    /// record; null becomes an empty map.
    /// </summary>
    private void Add(string channel, string kind, string name, AnalyticsProperties? p, string? data = null) =>
        Sent.Add(new RecordedClientEvent(channel, kind, name, p is null ? new AnalyticsProperties() : new AnalyticsProperties(p), data));

    public void EnableAutoTrack(int eventFlags) => Add("game", "auto_track", "auto_track", new AnalyticsProperties { ["flags"] = eventFlags });
    public void CalibrateTime(string ntpHost) => Add("game", "calibrate", ntpHost, null);
    public void Login(string accountId) { AccountId = accountId; Add("game", "login", "login", new AnalyticsProperties { ["account_id"] = accountId }); }
    /// <summary>
    /// Super properties are not merged in; the record holds just what the caller passed.
    /// </summary>
    public void Track(string eventName, AnalyticsProperties? properties) => Add("game", "track", eventName, properties);
    public void TrackFirst(string eventName, AnalyticsProperties? properties, string? checkId) => Add("game", "track_first", eventName, properties, checkId);
    public AnalyticsProperties GetSuperProperties() => new(Super);
    /// <summary>
    /// Replaces the whole set and records no event. Clear runs first, so passing Super itself would
    /// empty it; GetSuperProperties hands out a copy.
    /// </summary>
    public void SetSuperProperties(AnalyticsProperties properties) { Super.Clear(); foreach (var (k, v) in properties) Super[k] = v; }

    public void UserSet(AnalyticsProperties properties)
    {
        foreach (var (k, v) in properties) Profile[k] = v;
        Add("game", "user_set", "user_set", properties);
    }

    public void UserSetOnce(AnalyticsProperties properties)
    {
        // TryAdd leaves a key that is already present, even one held with null.
        foreach (var (k, v) in properties) Profile.TryAdd(k, v);
        Add("game", "user_set_once", "user_set_once", properties);
    }

    public void UserAdd(string key, double amount)
    {
        // Adding 2 and then 3.5 to a new key leaves 5.5 here, while the second event records 3.5,
        // not the total.
        Profile[key] = (Profile.TryGetValue(key, out var v) && v is double d ? d : 0) + amount;
        Add("game", "user_add", "user_add", new AnalyticsProperties { [key] = amount });
    }

    public void LogEvent(string eventName, AnalyticsProperties? parameters) => Add("app", "event", eventName, parameters);
    public void SendCustomEvent(string eventName, string? data) => Add("attribution", "custom", eventName, null, data);
    public void SendPurchaseEvent(string name, double price) => Add("attribution", "purchase", "af_purchase", new AnalyticsProperties { ["name"] = name, ["price"] = price });

    public int CustomEvent(string eventName, IReadOnlyDictionary<string, object?> parameters)
    {
        var p = new AnalyticsProperties();
        foreach (var (k, v) in parameters) p[k] = v;
        Add("engine", "custom", eventName, p);
        // The event is recorded before the answer is taken, so one answered with TooManyRequests
        // is in Sent too.
        return EngineAnswers.Count > 0 ? EngineAnswers.Dequeue() : 0;
    }
}
