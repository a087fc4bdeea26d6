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
/// cost nothing per frame. Slots of removed entries are left empty (a pass skips them) and closed up after the next
/// pass or once they are half the list, so adding and removing need not move the rest.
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

    /// <summary>Listed components (empty slots not closed up yet included).</summary>
    public int Count => count;

    /// <summary>The listed components in pass order, for profiling what a pass visits.</summary>
    internal IEnumerable<Component> Listed()
    {
        for (int i = 0; i < count; i++) if (items[i].Component is { } c) yield return c;
    }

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
        var entry = new Entry { Component = c, Order = order, Registration = c.registration };
        if (at < count && items[at].Component is null && Compare(items[at], order, c.registration) == 0)
        {
            // Enabled again before its emptied slot was closed up: it takes that slot back.
            items[at] = entry;
            holes--;
            return;
        }
        if (at < count && ReferenceEquals(items[at].Component, c)) return;
        // An empty slot on either side of its place takes it without moving anything (the keys stay in order).
        int into = at > 0 && items[at - 1].Component is null ? at - 1 : at < count && items[at].Component is null ? at : -1;
        if (into >= 0)
        {
            items[into] = entry;
            holes--;
            return;
        }
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        // The entries from its place up to the first empty slot (or the end) move up one.
        int end = at;
        while (end < count && items[end].Component is not null) end++;
        if (end > at) Array.Copy(items, at, items, at + 1, end - at);
        items[at] = entry;
        if (end == count) count++;
        else holes--;
        // A component enabled again during a pass runs in it when its place is still ahead, as it would have had it
        // stayed listed; one that joins behind the cursor waits for the next pass. (New components have not started.)
        if (cursor >= 0 && at <= cursor && cursor < end) cursor++;
    }

    /// <summary>Takes a component out: its slot is left empty and closed up after the running pass, or once empty slots are half the list.</summary>
    public void Remove(Component c)
    {
        int at = LowerBound(ComponentTypeInfo.Of(c.GetType()).Order, c.registration);
        if (at >= count || !ReferenceEquals(items[at].Component, c)) return;
        items[at].Component = null;
        if (at == count - 1 && cursor < 0) { items[--count] = default; return; }
        holes++;
        if (cursor < 0 && holes * 2 > count) Compact();
    }

    internal enum Pass { Update, LateUpdate, FixedUpdate }

    /// <summary>
    /// Runs a frame pass's call on each started entry, in order, with no delegate between: a component that throws is
    /// reported (as <see cref="Engine.Guard"/> reports it) and the pass goes on with the next.
    /// </summary>
    /// <summary>For the profiling harness: when set, each entry's call reports the bytes it allocated.</summary>
    internal static Action<Component, long>? AllocWatch;

    public void Run(Engine engine, Pass pass)
    {
        if (cursor >= 0) throw new InvalidOperationException("An update pass is already running.");
        if (AllocWatch is { } watch)
        {
            RunWatched(engine, pass, watch);
            return;
        }
        try
        {
            cursor = 0;
            while (cursor < count)
            {
                Component? c = null;
                try
                {
                    for (; cursor < count; cursor++)
                    {
                        c = items[cursor].Component;
                        if (c is null || !c.started || c.IsDestroyed) continue;
                        if (pass == Pass.Update) c.CallUpdate();
                        else if (pass == Pass.LateUpdate) c.CallLateUpdate();
                        else c.CallFixedUpdate();
                    }
                }
                catch (Exception e)
                {
                    engine.ReportFrom(c!, pass.ToString(), e);
                    cursor++;
                }
            }
        }
        finally
        {
            cursor = -1;
            Compact();
        }
    }

    private void RunWatched(Engine engine, Pass pass, Action<Component, long> watch)
    {
        try
        {
            for (cursor = 0; cursor < count; cursor++)
            {
                var c = items[cursor].Component;
                if (c is null || !c.started || c.IsDestroyed) continue;
                long before = GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    if (pass == Pass.Update) c.CallUpdate();
                    else if (pass == Pass.LateUpdate) c.CallLateUpdate();
                    else c.CallFixedUpdate();
                }
                catch (Exception e) { engine.ReportFrom(c, pass.ToString(), e); }
                watch(c, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }
        finally
        {
            cursor = -1;
            Compact();
        }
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
