namespace Zarvo.Korvane;

/// <summary>One registration of a callback for a named event.</summary>
public sealed class EventLisenerData
{
    public string EventType = "";
    public EventDispatcher.EventDispatchAction? DispatchCallback;
    public string ListenerRef = "";
    public bool DispatchOnce;

    /// <summary>Set once the record has left its list; a dispatch already under way skips it.</summary>
    internal bool Removed;

    public EventLisenerData() { }

    public EventLisenerData(string eventType, EventDispatcher.EventDispatchAction? dispatchCallback, string listenerRef, bool dispatchOnce)
    {
        EventType = eventType;
        DispatchCallback = dispatchCallback;
        ListenerRef = listenerRef;
        DispatchOnce = dispatchOnce;
    }
}

/// <summary>
/// The process-wide registry of named events ("vxapp-init-complete", ...). Listeners are called newest first.
/// A dispatch walks the list as it was when the dispatch began: listeners added meanwhile wait for the next
/// dispatch, listeners removed meanwhile are skipped, and nobody is called twice.
/// </summary>
public static class EventDispatcher
{
    public delegate void EventDispatchAction(string i_eventType, Dictionary<string, object?>? i_payload);

    private static readonly Dictionary<string, List<EventLisenerData>> eventBinderMap = new();
    private static readonly LogWriter log = VxLogger.GetLogWriter(nameof(EventDispatcher));

    public static string? AddEventListener(string i_eventType, EventDispatchAction? i_dispatchCallbackAction, bool i_dispatchOnce = false)
    {
        if (string.IsNullOrEmpty(i_eventType) || i_dispatchCallbackAction is null) return null;
        var listenerRef = Guid.NewGuid().ToString("D");
        var record = new EventLisenerData(i_eventType, i_dispatchCallbackAction, listenerRef, i_dispatchOnce);
        lock (eventBinderMap)
        {
            if (!eventBinderMap.TryGetValue(i_eventType, out var list) || list is null)
                eventBinderMap[i_eventType] = list = new List<EventLisenerData>();
            list.Add(record);
        }
        return listenerRef;
    }

    /// <summary>Removes the record with this reference.</summary>
    public static void RemoveEventListener(string i_eventType, string i_listenerRef)
    {
        if (string.IsNullOrEmpty(i_eventType) || string.IsNullOrEmpty(i_listenerRef)) return;
        lock (eventBinderMap)
        {
            if (!eventBinderMap.TryGetValue(i_eventType, out var list) || list is null) return;
            int i = list.FindIndex(r => string.Equals(r.ListenerRef, i_listenerRef, StringComparison.Ordinal));
            if (i >= 0) RemoveAt(list, i);
        }
    }

    /// <summary>Removes the oldest record of this callback (a callback registered twice needs two removals).</summary>
    public static void RemoveEventListener(string i_eventType, EventDispatchAction? i_dispatchCallbackAction)
    {
        if (string.IsNullOrEmpty(i_eventType) || i_dispatchCallbackAction is null) return;
        lock (eventBinderMap)
        {
            if (!eventBinderMap.TryGetValue(i_eventType, out var list) || list is null) return;
            int i = list.FindIndex(r => Equals(r.DispatchCallback, i_dispatchCallbackAction));
            if (i >= 0) RemoveAt(list, i);
        }
    }

    private static void RemoveAt(List<EventLisenerData> list, int i)
    {
        list[i].Removed = true;
        list.RemoveAt(i);
    }

    public static void DispatchEvent(string i_eventType, Dictionary<string, object?>? i_eventPayload)
    {
        if (string.IsNullOrEmpty(i_eventType)) return;
        EventLisenerData[] snapshot;
        lock (eventBinderMap)
        {
            if (!eventBinderMap.TryGetValue(i_eventType, out var list) || list is null || list.Count == 0) return;
            snapshot = list.ToArray();
        }
        for (int i = snapshot.Length - 1; i >= 0; i--)
        {
            var record = snapshot[i];
            if (record is null || record.Removed || record.DispatchCallback is null) continue;
            // A once-listener leaves before it is called, so a nested dispatch of the same event cannot call it again.
            if (record.DispatchOnce) RemoveEventListener(i_eventType, record.ListenerRef);
            try
            {
                record.DispatchCallback(record.EventType, i_eventPayload);
            }
            catch (Exception e)
            {
                log.Critical($"Listener of '{i_eventType}' failed: {e.GetType().Name}: {e.Message}");
                ErrorReporting.RecordException("[EventDispatcher][DispatchEvent] Exception", e.ToString(), null);
            }
        }
    }

    public static int EventListenerCountByType(string i_eventType)
    {
        if (string.IsNullOrEmpty(i_eventType)) return 0;
        lock (eventBinderMap)
            return eventBinderMap.TryGetValue(i_eventType, out var list) && list is not null ? list.Count : 0;
    }

    /// <summary>Whether the type was ever registered since the last <see cref="Reset"/>.</summary>
    public static bool IsKnownType(string i_eventType)
    {
        if (string.IsNullOrEmpty(i_eventType)) return false;
        lock (eventBinderMap) return eventBinderMap.ContainsKey(i_eventType);
    }

    public static void Reset()
    {
        lock (eventBinderMap)
        {
            foreach (var list in eventBinderMap.Values)
                if (list is not null) foreach (var r in list) r.Removed = true;
            eventBinderMap.Clear();
        }
    }
}

/// <summary>A listener list keyed by an arbitrary value, owned and fired by one object.</summary>
public sealed class EventBroadcaster<T> where T : notnull
{
    private Dictionary<T, List<Action<T, object?>>> _listeners;

    public EventBroadcaster() => _listeners = new Dictionary<T, List<Action<T, object?>>>();

    /// <summary>Adds the callback unless an equal one is already held for the key.</summary>
    public void AddListener(T key, Action<T, object?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!_listeners.TryGetValue(key, out var list)) _listeners[key] = list = new List<Action<T, object?>>();
        if (!list.Contains(callback)) list.Add(callback);
    }

    public void RemoveListener(T key, Action<T, object?> callback)
    {
        if (_listeners.TryGetValue(key, out var list)) list.Remove(callback);
    }

    /// <summary>Calls the key's callbacks in the order they were added; callbacks may add or remove callbacks meanwhile.</summary>
    public void FireListeners(T key, object? data = null)
    {
        if (!_listeners.TryGetValue(key, out var list) || list.Count == 0) return;
        foreach (var callback in list.ToArray())
        {
            // A callback removed by an earlier one in this fire is not called any more.
            if (!_listeners.TryGetValue(key, out var live) || !live.Contains(callback)) continue;
            callback(key, data);
        }
    }

    public void ResetListeners() => _listeners = new Dictionary<T, List<Action<T, object?>>>();

    public int ListenerCount(T key) => _listeners.TryGetValue(key, out var list) ? list.Count : 0;
}

/// <summary>An object that owns an <see cref="EventBroadcaster{T}"/>.</summary>
public interface IListenable<T> where T : notnull
{
    EventBroadcaster<T> Broadcaster { get; }
}

public static class ListenableExtensions
{
    public static void AddListener<T>(this IListenable<T> owner, T key, Action<T, object?> callback) where T : notnull =>
        owner.Broadcaster.AddListener(key, callback);

    public static void RemoveListener<T>(this IListenable<T> owner, T key, Action<T, object?> callback) where T : notnull =>
        owner.Broadcaster.RemoveListener(key, callback);

    public static void FireListeners<T>(this IListenable<T> owner, T key, object? data = null) where T : notnull =>
        owner.Broadcaster.FireListeners(key, data);

    public static void ResetListeners<T>(this IListenable<T> owner) where T : notnull => owner.Broadcaster.ResetListeners();
}
