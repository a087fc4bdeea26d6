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

/// <summary>
/// The components of one per-frame pass, sorted by (execution order, registration). Only enabled components on active
/// nodes are listed: disabling a component (or its node) takes it out, enabling puts it back, so sleeping components
/// cost nothing per frame. Slots of removed entries are left empty during a pass and closed up after it.
/// </summary>
internal sealed class UpdateList
{
    private struct Entry
    {
        public Component? Component;
        public int Order;
        public long Registration;
    }

    private Entry[] items = new Entry[16];
    private int count, holes;
    // The slot a running pass is visiting; -1 between passes.
    private int cursor = -1;

    /// <summary>Listed components (empty slots of a pass that has not closed up yet included).</summary>
    public int Count => count;

    private static int Compare(in Entry e, int order, long registration)
    {
        int c = e.Order.CompareTo(order);
        return c != 0 ? c : e.Registration.CompareTo(registration);
    }

    /// <summary>The first slot whose key is not below (order, registration).</summary>
    private int LowerBound(int order, long registration)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (Compare(items[mid], order, registration) < 0) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    public void Add(Component c)
    {
        int order = ComponentTypeInfo.Of(c.GetType()).Order;
        int at = LowerBound(order, c.registration);
        if (at < count && ReferenceEquals(items[at].Component, c)) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        if (at < count) Array.Copy(items, at, items, at + 1, count - at);
        items[at] = new Entry { Component = c, Order = order, Registration = c.registration };
        count++;
        // A component enabled again during a pass runs in it when its place is still ahead, as it would have had it
        // stayed listed; one that joins behind the cursor waits for the next pass. (New components have not started.)
        if (cursor >= 0 && at <= cursor) cursor++;
    }

    public void Remove(Component c)
    {
        int at = LowerBound(ComponentTypeInfo.Of(c.GetType()).Order, c.registration);
        if (at >= count || !ReferenceEquals(items[at].Component, c)) return;
        items[at].Component = null;
        holes++;
        if (cursor < 0) Compact();
    }

    /// <summary>Runs <paramref name="call"/> on each started entry, in order.</summary>
    public void Run(Action<Component> call)
    {
        if (cursor >= 0) throw new InvalidOperationException("An update pass is already running.");
        try
        {
            for (cursor = 0; cursor < count; cursor++)
            {
                var c = items[cursor].Component;
                if (c is null || !c.started || c.IsDestroyed) continue;
                call(c);
            }
        }
        finally
        {
            cursor = -1;
            Compact();
        }
    }

    private void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
            if (items[r].Component is not null) items[w++] = items[r];
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
