using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

/// <summary>Named figures of the current run, with listeners per figure.</summary>
public interface IGameStatsService : IService
{
    void TrackStat(string? i_statKey, Action<string, object?>? i_callback);
    void Update(string? i_statKey, object? i_value);
    void Increment(string? i_statKey, int i_incrementValue);
}

/// <summary>
/// Keeps the last value pushed under each stat key and tells the key's listeners on every change. Nothing is
/// saved; listeners stay for the run.
/// </summary>
public class GameStatsService : AbstractService, IGameStatsService
{
    /// <summary>The total of home goals completed, pushed by the goals and read by the timed bundles.</summary>
    public const string HomeTotalStar = "hometotalstar";

    private readonly Dictionary<string, object?> statMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<string, object?>>> callbackMap = new(StringComparer.Ordinal);

    public virtual void TrackStat(string? i_statKey, Action<string, object?>? i_callback)
    {
        if (string.IsNullOrEmpty(i_statKey) || i_callback is null) return;
        if (!callbackMap.TryGetValue(i_statKey, out var list)) callbackMap[i_statKey] = list = new List<Action<string, object?>>();
        list.Add(i_callback);
    }

    public virtual void Update(string? i_statKey, object? i_value)
    {
        if (string.IsNullOrEmpty(i_statKey)) return;
        statMap[i_statKey] = i_value;
        Notify(i_statKey, i_value);
    }

    public virtual void Increment(string? i_statKey, int i_incrementValue)
    {
        if (string.IsNullOrEmpty(i_statKey)) return;
        int current = statMap.TryGetValue(i_statKey, out var v) && v is int i ? i : 0;
        int sum = unchecked(current + i_incrementValue);
        statMap[i_statKey] = sum;
        Notify(i_statKey, sum);
    }

    /// <summary>The last value pushed under a key, or null.</summary>
    public object? GetStat(string key) => statMap.TryGetValue(key, out var v) ? v : null;

    private void Notify(string key, object? value)
    {
        if (!callbackMap.TryGetValue(key, out var list)) return;
        // A listener may register another while the list is walked: walk what was there when the change came.
        foreach (var callback in list.ToArray()) callback(key, value);
    }

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Destroy() { }
}
