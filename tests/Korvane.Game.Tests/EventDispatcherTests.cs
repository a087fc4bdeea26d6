/*
 * Covers two ways of calling listeners. EventDispatcher is static, keyed by event type, calls the
 * newest record first and hands out a reference for each registration; EventBroadcaster is an
 * instance that calls the listeners of a key in the order they were added. Most cases change the
 * listener list from inside a callback, because both must finish the running walk without
 * skipping, repeating or crashing. A dispatch sees removals at once but leaves additions to the
 * next dispatch.
 */
namespace Zarvo.Korvane.Tests;

public sealed class EventDispatcherTests : FrameworkTest
{
    private const string Ev = "test-event";

    [Fact]
    public void Refuses_empty_type_and_null_callback()
    {
        Assert.Null(EventDispatcher.AddEventListener("", (_, _) => { }, false));
        Assert.Null(EventDispatcher.AddEventListener(Ev, null, false));
        // A refused registration returns null and must leave no record behind either.
        Assert.Equal(0, EventDispatcher.EventListenerCountByType(Ev));
    }

    [Fact]
    public void Calls_newest_first_with_type_and_payload_and_returns_guid_refs()
    {
        var calls = new List<string>();
        Dictionary<string, object?>? seen = null;
        var refA = EventDispatcher.AddEventListener(Ev, (t, p) => { calls.Add("A:" + t); seen = p; }, false);
        EventDispatcher.AddEventListener(Ev, (t, _) => calls.Add("B:" + t), false);
        var payload = new Dictionary<string, object?> { ["k"] = 1 };

        EventDispatcher.DispatchEvent(Ev, payload);

        Assert.Equal(new[] { "B:" + Ev, "A:" + Ev }, calls);
        Assert.Same(payload, seen);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", refA);

        // A null payload reaches the callback as null and is not replaced by an empty dictionary.
        EventDispatcher.DispatchEvent(Ev, null);
        Assert.Null(seen);
    }

    [Fact]
    public void Once_listener_runs_once_and_removal_takes_its_own_record()
    {
        int permanent = 0, once = 0;
        // The same callback registered first as a permanent listener, then once: the once record must be the one that goes.
        EventDispatcher.EventDispatchAction counting = (_, _) => permanent++;
        EventDispatcher.AddEventListener(Ev, counting, false);
        EventDispatcher.AddEventListener(Ev, counting, true);
        EventDispatcher.AddEventListener(Ev, (_, _) => once++, true);

        // Walking from the newest, the once counter runs (once = 1), then the once record of
        // counting (1), then its permanent record (2). Both once records are then gone, which
        // leaves a count of 1.
        EventDispatcher.DispatchEvent(Ev, null);
        Assert.Equal(2, permanent);
        Assert.Equal(1, once);
        Assert.Equal(1, EventDispatcher.EventListenerCountByType(Ev));

        // Only the permanent record is left, so permanent goes from 2 to 3 and once stays at 1.
        EventDispatcher.DispatchEvent(Ev, null);
        Assert.Equal(3, permanent); // the permanent record stayed
        Assert.Equal(1, once);
    }

    [Fact]
    public void Removal_by_ref_takes_exactly_that_record_and_by_callback_the_oldest()
    {
        var calls = new List<string>();
        EventDispatcher.EventDispatchAction cb = (_, _) => calls.Add("cb");
        // The same callback is registered twice, so only the reference can tell the two records
        // apart.
        var first = EventDispatcher.AddEventListener(Ev, cb, false)!;
        EventDispatcher.AddEventListener(Ev, cb, false);
        EventDispatcher.AddEventListener(Ev, (_, _) => calls.Add("other"), false);

        EventDispatcher.RemoveEventListener(Ev, first);
        EventDispatcher.RemoveEventListener(Ev, first); // already gone: nothing
        Assert.Equal(2, EventDispatcher.EventListenerCountByType(Ev));

        // The first record is already gone, so this removes the remaining cb record and leaves
        // just the "other" listener.
        EventDispatcher.RemoveEventListener(Ev, cb);
        Assert.Equal(1, EventDispatcher.EventListenerCountByType(Ev));
        // An unknown reference and an unknown type are both ignored without an exception.
        EventDispatcher.RemoveEventListener(Ev, "other-unknown-ref");
        EventDispatcher.RemoveEventListener("never-registered", cb);

        EventDispatcher.DispatchEvent(Ev, null);
        Assert.Equal(new[] { "other" }, calls);
    }

    [Fact]
    public void Emptied_type_stays_known_until_reset()
    {
        var r = EventDispatcher.AddEventListener(Ev, (_, _) => throw new InvalidOperationException("must not run"), false)!;
        EventDispatcher.RemoveEventListener(Ev, r);
        EventDispatcher.DispatchEvent(Ev, null);
        Assert.Equal(0, EventDispatcher.EventListenerCountByType(Ev));
        // Removing the last listener empties the type's list but keeps the type itself; only Reset
        // forgets it.
        Assert.True(EventDispatcher.IsKnownType(Ev));
        EventDispatcher.Reset();
        Assert.False(EventDispatcher.IsKnownType(Ev));
    }

    [Fact]
    public void Listener_added_during_dispatch_waits_for_the_next_one()
    {
        int late = 0;
        // The outer listener is a once listener, so the second dispatch does not add another late
        // listener and late ends at exactly 1.
        EventDispatcher.AddEventListener(Ev, (_, _) => EventDispatcher.AddEventListener(Ev, (_, _) => late++, false), true);
        EventDispatcher.DispatchEvent(Ev, null);
        Assert.Equal(0, late);
        EventDispatcher.DispatchEvent(Ev, null);
        Assert.Equal(1, late);
    }

    /// <summary>Records L0 (oldest) to L4 (newest); the callback of one of them removes others mid-dispatch.</summary>
    [Theory]
    [InlineData(4, new[] { 0, 1 }, new[] { 4, 3, 2 })]        // newest removes the two oldest
    [InlineData(3, new[] { 0, 1, 2 }, new[] { 4, 3 })]        // removes itself and both older ones
    [InlineData(2, new[] { 0 }, new[] { 4, 3, 2, 1 })]         // removes one older record: nobody runs twice
    [InlineData(4, new[] { 3, 2, 1, 0 }, new[] { 4 })]         // removes everyone else
    [InlineData(2, new[] { 4, 3 }, new[] { 4, 3, 2, 1, 0 })]   // removes records already called
    public void Removals_during_dispatch_neither_crash_nor_skip_nor_repeat(int remover, int[] removed, int[] expected)
    {
        var calls = new List<int>();
        // The references are stored outside the callbacks and filled before the dispatch, so any
        // callback can remove older and newer records alike.
        var refs = new string[5];
        for (int i = 0; i < 5; i++)
        {
            // Each closure needs its own copy; capturing i itself would make every callback report
            // 5, its value after the loop.
            int id = i;
            refs[i] = EventDispatcher.AddEventListener(Ev, (_, _) =>
            {
                calls.Add(id);
                if (id == remover) foreach (var r in removed) EventDispatcher.RemoveEventListener(Ev, refs[r]);
            }, false)!;
        }

        EventDispatcher.DispatchEvent(Ev, null);

        Assert.Equal(expected, calls);
    }

    [Fact]
    public void Reset_inside_a_callback_ends_the_walk()
    {
        var calls = new List<int>();
        EventDispatcher.AddEventListener(Ev, (_, _) => calls.Add(0), false);
        // This is the newest record and so runs first; after its Reset the older record must not
        // be called, although the walk had not reached it yet.
        EventDispatcher.AddEventListener(Ev, (_, _) => { calls.Add(1); EventDispatcher.Reset(); }, false);
        EventDispatcher.DispatchEvent(Ev, null);
        Assert.Equal(new[] { 1 }, calls);
    }

    [Fact]
    public void Nested_dispatch_runs_fully_and_once_listener_is_not_reentered()
    {
        var calls = new List<string>();
        EventDispatcher.AddEventListener("inner", (_, _) => calls.Add("inner"), false);
        EventDispatcher.AddEventListener(Ev, (_, _) => calls.Add("old"), false);
        // The once record has to be out of play before its callback runs, or the dispatch of the
        // same type inside it would call it again without end.
        EventDispatcher.AddEventListener(Ev, (_, _) => { calls.Add("once"); EventDispatcher.DispatchEvent("inner", null); EventDispatcher.DispatchEvent(Ev, null); }, true);

        EventDispatcher.DispatchEvent(Ev, null);

        // The first "old" comes from the nested dispatch, which finishes before the outer walk
        // goes on to its own "old".
        Assert.Equal(new[] { "once", "inner", "old", "old" }, calls);
    }

    [Fact]
    public void Failing_listener_is_reported_and_the_rest_still_run()
    {
        var calls = new List<string>();
        EventDispatcher.AddEventListener(Ev, (_, _) => calls.Add("old"), false);
        // Registered last and therefore called first, so "old" runs only if the walk survives the
        // exception.
        EventDispatcher.AddEventListener(Ev, (_, _) => throw new InvalidOperationException("boom {0}"), false);
        EventDispatcher.DispatchEvent(Ev, null);
        Assert.Equal(new[] { "old" }, calls);
        Assert.Single(Reported("[EventDispatcher][DispatchEvent] Exception"));
    }
}

/// <summary>
/// Unlike the dispatcher, the broadcaster ignores a callback already held under the same key, and
/// it returns no references.
/// </summary>
public sealed class EventBroadcasterTests : FrameworkTest
{
    [Fact]
    public void Same_callback_is_held_once_per_key_and_reset_drops_all()
    {
        var b = new EventBroadcaster<object>();
        int n = 0;
        Action<object, object?> cb = (_, _) => n++;
        b.AddListener("k", cb);
        b.AddListener("k", cb);
        b.FireListeners("k");
        Assert.Equal(1, n);
        // Firing a key that has no listeners does nothing.
        b.FireListeners("unknown", 5);
        b.ResetListeners();
        b.FireListeners("k");
        Assert.Equal(1, n);
    }

    [Fact]
    public void Callbacks_may_add_and_remove_during_a_fire()
    {
        var b = new EventBroadcaster<string>();
        var calls = new List<string>();
        Action<string, object?> third = (_, _) => calls.Add("third");
        Action<string, object?> added = (_, _) => calls.Add("added");
        // The first callback removes one that is still waiting its turn and adds a new one. The
        // removed one is skipped in this fire, and the added one waits for the next.
        b.AddListener("k", (k, d) => { calls.Add("first:" + d); b.RemoveListener(k, third); b.AddListener(k, added); });
        b.AddListener("k", (_, _) => calls.Add("second"));
        b.AddListener("k", third);

        b.FireListeners("k", 7);
        Assert.Equal(new[] { "first:7", "second" }, calls);

        calls.Clear();
        // The first callback adds the same delegate again here, but it is already held, so "added"
        // runs once.
        b.FireListeners("k", 8);
        Assert.Equal(new[] { "first:8", "second", "added" }, calls);
    }

    /// <summary>
    /// The smallest possible owner: it exposes a broadcaster and gets AddListener and FireListeners
    /// through IListenable.
    /// </summary>
    private sealed class Store : IListenable<string>
    {
        public EventBroadcaster<string> Broadcaster { get; } = new();
    }

    [Fact]
    public void Listenable_owner_forwards_to_its_broadcaster()
    {
        var s = new Store();
        object? got = null;
        s.AddListener("v", (_, d) => got = d);
        s.FireListeners("v", "x");
        Assert.Equal("x", got);
    }
}
