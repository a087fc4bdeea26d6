using System.Collections.Concurrent;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>Which lifecycle methods a component type overrides, read once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    public bool HasUpdate, HasLateUpdate, HasFixedUpdate, HasStart;
    public bool HasPause, HasFocus, HasQuit;
    public int Order;
    public bool DisallowMultiple;

    public static ComponentTypeInfo Of(Type t) => cache.GetOrAdd(t, Build);

    private static ComponentTypeInfo Build(Type t)
    {
        return new ComponentTypeInfo
        {
            HasUpdate = Overrides(t, "Update"),
            HasLateUpdate = Overrides(t, "LateUpdate"),
            HasFixedUpdate = Overrides(t, "FixedUpdate"),
            HasStart = Overrides(t, "Start"),
            HasPause = Overrides(t, "OnApplicationPause", typeof(bool)),
            HasFocus = Overrides(t, "OnApplicationFocus", typeof(bool)),
            HasQuit = Overrides(t, "OnApplicationQuit"),
            Order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0,
            DisallowMultiple = t.GetCustomAttribute<DisallowMultipleAttribute>(true) is not null,
        };
    }

    private static bool Overrides(Type t, string name, params Type[] args)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>A list of components for one per-frame pass, sorted by (execution order, registration).</summary>
internal sealed class UpdateList
{
    private readonly List<Component?> items = new();
    private bool dirtySort, hasHoles;

    public int Count => items.Count;

    public void Add(Component c)
    {
        if (items.Count > 0)
        {
            var last = items[^1];
            if (last is not null && Key(last).CompareTo(Key(c)) > 0) dirtySort = true;
        }
        items.Add(c);
    }

    public void MarkHoles() => hasHoles = true;

    private static (int, long) Key(Component c) => (ComponentTypeInfo.Of(c.GetType()).Order, c.registration);

    /// <summary>Runs <paramref name="call"/> on each live, started, active and enabled entry present when the pass began.</summary>
    public void Run(Action<Component> call)
    {
        Prepare();
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c is null || c.IsDestroyed) { hasHoles = true; continue; }
            if (!c.started || !c.IsActiveAndEnabled) continue;
            call(c);
        }
        Prepare();
    }

    private void Prepare()
    {
        if (hasHoles)
        {
            items.RemoveAll(c => c is null || c.IsDestroyed);
            hasHoles = false;
        }
        if (dirtySort)
        {
            var sorted = items.OrderBy(c => Key(c!)).ToList();
            items.Clear();
            items.AddRange(sorted);
            dirtySort = false;
        }
    }
}
