/*
 * Carries each component from being added to being destroyed, running its callbacks through
 * engine.Guard. Add leads to Awaken and then Enable, which lists the component in the per-frame
 * passes and queues it for RunStartPhase; a pass skips whatever has not started, so Start precedes
 * the first update. Inside BeginConstruction, awakening is held back until the outermost scope
 * closes. Destruction runs at once through DestroyNow or is queued for FlushDestroyed. Callbacks
 * can re-enter these methods, so state flags are set before the calls and loops walk copies.
 */
namespace Korvane.Engine;

/// <summary>
/// Drives the component lifecycle: Awake, OnEnable, Start, the per-frame passes, OnDisable and OnDestroy,
/// and the end-of-frame destroy flush.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine engine;
    /// <summary>
    /// Rises with every Add. It breaks ties between equal execution orders in UpdateList, whose
    /// binary search needs a key that is unique and stays the same while the component is listed.
    /// </summary>
    private long registrationSeq;
    private readonly List<Component> startQueue = new();
    private readonly List<object> destroyQueue = new();
    private int constructionDepth;
    private readonly List<Component> heldBack = new();

    public readonly UpdateList Updates = new(), LateUpdates = new(), FixedUpdates = new();
    /// <summary>
    /// Components overriding at least one of the pause, focus and quit callbacks. Destroyed ones
    /// stay here until the next broadcast drops them.
    /// </summary>
    private readonly List<Component> appCallbacks = new();

    /// <summary>Raised after a node has been destroyed (the node is already marked destroyed).</summary>
    public event Action<SceneNode>? NodeDestroyed;
    /// <summary>
    /// Raised for components that never awoke too. The component is already marked destroyed but
    /// still stands in its node's component list.
    /// </summary>
    public event Action<Component>? ComponentDestroyed;

    public Lifecycle(Engine engine) => this.engine = engine;

    // ------------------------------------------------------------ adding

    public Component Add(SceneNode node, Component c)
    {
        // Another thread here would race the main loop over the node's components and the start queue.
        if (!MainThread.IsCurrent) MainThread.Require("Adding " + c.GetType().Name + " to '" + node.Name + "'");
        if (node.IsDestroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed node '{node.Name}'.");
        var info = ComponentTypeInfo.Of(c.GetType());
        // Only the exact type counts, so a subclass may sit beside its base. When one is found,
        // the new component is dropped without ever getting a node.
        if (info.DisallowMultiple)
            foreach (var existing in node.components)
                if (existing.GetType() == c.GetType() && !existing.IsDestroyed)
                {
                    EngineLog.Warning($"{c.GetType().Name} allows one per node; returning the existing one.", node);
                    return existing;
                }
        GameActivity.Touch();
        c.node = node;
        c.registration = ++registrationSeq;
        node.components.Add(c);
        node.ComponentsChanged();
        // With no construction open and the node active, Awake and OnEnable have run by the time
        // Add returns; Start still waits for the start phase.
        if (constructionDepth > 0) heldBack.Add(c);
        else if (node.ActiveInHierarchy) Awaken(c);
        return c;
    }

    /// <summary>
    /// Scopes nest, and the caller must dispose each one: while the depth is above zero, added
    /// components stay in heldBack.
    /// </summary>
    public IDisposable BeginConstruction()
    {
        constructionDepth++;
        return new ConstructionScope(this);
    }

    private sealed class ConstructionScope(Lifecycle owner) : IDisposable
    {
        private bool done;
        public void Dispose()
        {
            // A second Dispose must not lower the depth again, or it would close an enclosing
            // construction early.
            if (done) return;
            done = true;
            owner.EndConstruction();
        }
    }

    private void EndConstruction()
    {
        // With two nested scopes the inner end takes the depth from 2 to 1 and returns; the outer
        // one takes it to 0 and does the awakening for both.
        if (--constructionDepth > 0) return;
        // Awaken depth-first from each distinct root, so every Awake sees the whole tree. The held-back components
        // are marked with this walk's number: an Awake that builds more ends its own construction, and walks, inside
        // this one, and awakens only what its own construction held back.
        int walk = ++awakeWalks;
        int count = heldBack.Count;
        var pending = Rent<Component>(count);
        heldBack.CopyTo(pending);
        // Emptied before any Awake runs, so a construction opened inside an Awake collects only
        // its own components.
        heldBack.Clear();
        var roots = Rent<SceneNode>(count);
        int rootCount = 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = pending[i];
                c.awakeWalk = walk;
                if (c.node is null) continue;
                var root = c.node.Root;
                // The rented array may be longer than asked for, so the search stops at rootCount.
                // There are never more roots than held-back components, so count slots are enough.
                if (Array.IndexOf(roots, root, 0, rootCount) < 0) roots[rootCount++] = root;
            }
            for (int i = 0; i < rootCount; i++) AwakenTree(roots[i], walk);
        }
        finally
        {
            for (int i = 0; i < count; i++) if (pending[i].awakeWalk == walk) pending[i].awakeWalk = 0;
            Give(pending, count);
            Give(roots, count);
        }
    }

    /// <summary>
    /// Number of the latest walk. The first is 1, which leaves 0 on a component to mean that it
    /// belongs to no walk.
    /// </summary>
    private int awakeWalks;

    private void AwakenTree(SceneNode n, int walk)
    {
        // Components below an inactive node stay unawakened here; Activate awakens them when the
        // node is turned on.
        if (n.IsDestroyed || !n.ActiveInHierarchy) return;
        var components = RentComponents(n, out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = components[i];
                if (c.awakeWalk == walk && !c.awoken && !c.IsDestroyed) Awaken(c);
            }
        }
        finally { Give(components, count); }
        var children = RentChildren(n, out int childCount);
        try { for (int i = 0; i < childCount; i++) AwakenTree(children[i], walk); }
        finally { Give(children, childCount); }
    }

    public void Awaken(Component c)
    {
        if (c.awoken || c.IsDestroyed) return;
        // Set before the callback, so a nested Awaken of the same component returns at once.
        c.awoken = true;
        var info = ComponentTypeInfo.Of(c.GetType());
        if (info.HasPause || info.HasFocus || info.HasQuit) appCallbacks.Add(c);
        engine.Guard(c, "Awake", static x => x.CallAwake());
        // Checked after Awake, which may have disabled or destroyed the component or hidden its
        // node.
        if (c.Enabled && !c.IsDestroyed && c.Node.ActiveInHierarchy) Enable(c);
        else if (!c.started && !c.startQueued) { /* Start waits until the component is enabled on an active node */ }
    }

    public void Enable(Component c)
    {
        // A component that has not awoken is left alone, since Awaken enables it afterwards. The
        // enabledState test keeps OnEnable and OnDisable alternating.
        if (c.enabledState || c.IsDestroyed || !c.awoken) return;
        if (!MainThread.IsCurrent) MainThread.Require("Enabling " + c.GetType().Name + " on '" + c.node?.Name + "'");
        c.enabledState = true;
        ListPerFrame(c, true);
        // startQueued stops a component that is disabled and enabled again before the start phase
        // from being queued twice.
        if (!c.started && !c.startQueued) { c.startQueued = true; startQueue.Add(c); }
        engine.Guard(c, "OnEnable", static x => x.CallOnEnable());
    }

    public void Disable(Component c)
    {
        if (!c.enabledState) return;
        c.enabledState = false;
        ListPerFrame(c, false);
        engine.Guard(c, "OnDisable", static x => x.CallOnDisable());
    }

    /// <summary>Puts an enabled component into the per-frame passes it overrides, or takes a disabled one out.</summary>
    private void ListPerFrame(Component c, bool listed)
    {
        var info = ComponentTypeInfo.Of(c.GetType());
        // A resting component stays unlisted even when enabled. Taking out ignores the flag,
        // because Remove does nothing for a component that is not listed. The fixed pass has no
        // resting flag.
        if (info.HasUpdate) { if (listed && !c.updateResting) Updates.Add(c); else if (!listed) Updates.Remove(c); }
        if (info.HasLateUpdate) { if (listed && !c.lateResting) LateUpdates.Add(c); else if (!listed) LateUpdates.Remove(c); }
        if (info.HasFixedUpdate) { if (listed) FixedUpdates.Add(c); else FixedUpdates.Remove(c); }
    }

    /// <summary>The node's active-in-hierarchy state changed: walk the subtree.</summary>
    public void PropagateActive(SceneNode node, bool active)
    {
        if (active) Activate(node);
        else Deactivate(node);
    }

    private void Activate(SceneNode n)
    {
        // A node switched off itself keeps its whole subtree inactive. In A > B (off) > C,
        // activating A leaves B and C as they are; turning B on later activates both.
        if (!n.ActiveSelf || n.IsDestroyed) return;
        n.SetActiveInHierarchyFlag(true);
        // During a construction only the flag changes, so that the walk in EndConstruction finds
        // the node active and awakens what was held back.
        if (constructionDepth == 0)
        {
            var components = RentComponents(n, out int count);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    var c = components[i];
                    if (c.IsDestroyed) continue;
                    // Awaken goes on to Enable by itself, so only components already awoken need
                    // the second branch.
                    if (!c.awoken) Awaken(c);
                    else if (c.Enabled) Enable(c);
                }
            }
            finally { Give(components, count); }
        }
        var children = RentChildren(n, out int childCount);
        try { for (int i = 0; i < childCount; i++) Activate(children[i]); }
        finally { Give(children, childCount); }
    }

    private void Deactivate(SceneNode n)
    {
        // Nothing below an inactive node is active, so the walk can stop here.
        if (!n.activeInHierarchy) return;
        n.SetActiveInHierarchyFlag(false);
        var components = RentComponents(n, out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = components[i];
                Disable(c);
                // Disable does not touch the component's routines; they are stopped here and on
                // destruction.
                engine.Routines.StopOwnedBy(c);
            }
        }
        finally { Give(components, count); }
        var children = RentChildren(n, out int childCount);
        try { for (int i = 0; i < childCount; i++) Deactivate(children[i]); }
        finally { Give(children, childCount); }
    }

    // A node's components and children are walked from a copy, as a callback may add or remove some; the copies are
    // pooled, so showing or hiding a part of a screen makes no garbage.
    private static Component[] RentComponents(SceneNode n, out int count)
    {
        // The pool may hand out a longer array, so callers must loop to count and not to Length.
        var copy = Rent<Component>(count = n.components.Count);
        n.components.CopyTo(copy);
        return copy;
    }

    private static SceneNode[] RentChildren(SceneNode n, out int count)
    {
        var copy = Rent<SceneNode>(count = n.ChildList.Count);
        n.ChildList.CopyTo(copy);
        return copy;
    }

    private static T[] Rent<T>(int count) where T : class =>
        count == 0 ? Array.Empty<T>() : System.Buffers.ArrayPool<T>.Shared.Rent(count);

    private static void Give<T>(T[] copy, int count) where T : class
    {
        // An empty array never came from the pool, so it is not returned.
        if (copy.Length == 0) return;
        // Clears the used slots so the pool does not keep destroyed components or nodes reachable.
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
    }

    // ------------------------------------------------------------ start and per-frame passes

    /// <summary>For probes: each component start and its stopwatch ticks (a start that starts others counts their time too).</summary>
    internal static Action<Component, long>? StartWatch;

    public void RunStartPhase()
    {
        // A component enabled by another's Start is started in the next round of the same call: if
        // A's Start adds B, round one starts A and round two B. After 100 rounds the rest stays
        // queued for the next call.
        for (int guard = 0; guard < 100 && startQueue.Count > 0; guard++)
        {
            int count = startQueue.Count;
            var batch = Rent<Component>(count);
            startQueue.CopyTo(batch);
            startQueue.Clear();
            try
            {
                for (int i = 0; i < count; i++)
                {
                    var c = batch[i];
                    // Cleared before the checks below, so a component skipped as inactive can be
                    // queued again by Enable.
                    c.startQueued = false;
                    if (c.started || c.IsDestroyed) continue;
                    if (!c.IsActiveAndEnabled) continue;   // queued again when it is enabled
                    // Set before the call, so a Start that throws is not repeated and one that
                    // toggles its component does not queue it again.
                    c.started = true;
                    long at = StartWatch is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
                    engine.Guard(c, "Start", static x => x.CallStart());
                    StartWatch?.Invoke(c, System.Diagnostics.Stopwatch.GetTimestamp() - at);
                }
            }
            finally { Give(batch, count); }
        }
    }

    /// <summary>
    /// Run throws if this list's pass is already running, so a callback must not start its own pass
    /// again.
    /// </summary>
    public void RunUpdate() => Updates.Run(engine, UpdateList.Pass.Update);
    public void RunLateUpdate() => LateUpdates.Run(engine, UpdateList.Pass.LateUpdate);
    public void RunFixedUpdate() => FixedUpdates.Run(engine, UpdateList.Pass.FixedUpdate);

    public void BroadcastPause(bool paused) => BroadcastApp(c => engine.Guard(c, "OnApplicationPause", x => x.CallOnApplicationPause(paused)));
    public void BroadcastFocus(bool focused) => BroadcastApp(c => engine.Guard(c, "OnApplicationFocus", x => x.CallOnApplicationFocus(focused)));

    public void BroadcastQuit()
    {
        appCallbacks.RemoveAll(c => c.IsDestroyed);
        // Quit reaches disabled components too, unlike pause and focus. The copy is needed because
        // a callback may awaken a component that joins the list, and the check is repeated because
        // one may destroy another.
        foreach (var c in appCallbacks.ToArray())
            if (!c.IsDestroyed && c.awoken) engine.Guard(c, "OnApplicationQuit", static x => x.CallOnApplicationQuit());
    }

    private void BroadcastApp(Action<Component> call)
    {
        appCallbacks.RemoveAll(c => c.IsDestroyed);
        foreach (var c in appCallbacks.ToArray())
            if (c.IsActiveAndEnabled) call(c);
    }

    // ------------------------------------------------------------ destruction

    public void QueueDestroy(object target)
    {
        // A node is queued once. A component may be queued twice, and the flush skips it the
        // second time because it is destroyed by then.
        if (target is SceneNode n) { if (n.destroyQueued) return; n.destroyQueued = true; }
        destroyQueue.Add(target);
    }

    public void FlushDestroyed()
    {
        // What an OnDestroy queues is destroyed in a later round of the same flush, up to 100
        // rounds.
        for (int guard = 0; guard < 100 && destroyQueue.Count > 0; guard++)
        {
            int count = destroyQueue.Count;
            var batch = Rent<object>(count);
            destroyQueue.CopyTo(batch);
            destroyQueue.Clear();
            try
            {
                for (int i = 0; i < count; i++)
                {
                    var t = batch[i];
                    if (t is SceneNode n) { if (!n.IsDestroyed) DestroyNow(n); }
                    else if (t is Component c && !c.IsDestroyed) DestroyNow(c);
                }
            }
            finally { Give(batch, count); }
        }
    }

    public void DestroyNow(SceneNode root)
    {
        if (root.IsDestroyed) return;
        // The list of the tree's nodes is pooled: an OnDestroy may take down another tree meanwhile, with a list of its own.
        var nodes = destroyLists.Count > 0 ? destroyLists.Pop() : new List<SceneNode>();
        try
        {
            Collect(root, nodes);
            foreach (var n in nodes) n.IsBeingDestroyed = true;
            // Each step covers the whole tree before the next begins: every OnDisable comes before
            // the first OnDestroy, and during both the nodes are still attached and not yet marked
            // destroyed.
            foreach (var n in nodes)
            {
                var components = RentComponents(n, out int count);
                try { for (int i = 0; i < count; i++) Disable(components[i]); }
                finally { Give(components, count); }
            }
            foreach (var n in nodes)
            {
                var components = RentComponents(n, out int count);
                try
                {
                    // A component that never awoke gets no OnDestroy, and one destroyed by an
                    // earlier callback is passed over.
                    for (int i = 0; i < count; i++)
                        if (components[i] is { awoken: true, IsDestroyed: false } c) engine.Guard(c, "OnDestroy", static x => x.CallOnDestroy());
                }
                finally { Give(components, count); }
            }
            foreach (var n in nodes)
            {
                foreach (var c in n.components) { MarkComponentDestroyed(c); }
            }
            // Only the root leaves its sibling list; parent and child links inside the tree stay,
            // so handlers can still read a node's path.
            root.DetachForDestroy();
            foreach (var n in nodes)
            {
                n.IsDestroyed = true;
                n.SetActiveInHierarchyFlag(false);
                n.ContentWatcher?.NodeChanged(n);
            }
            // A separate loop, so handlers see the whole tree marked. An exception is reported per
            // node and the remaining nodes are still announced.
            foreach (var n in nodes)
            {
                try { NodeDestroyed?.Invoke(n); } catch (Exception e) { engine.Report(e, "destroy of " + n.Name); }
            }
        }
        finally
        {
            nodes.Clear();
            destroyLists.Push(nodes);
        }
    }

    private readonly Stack<List<SceneNode>> destroyLists = new();

    public void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        Disable(c);
        if (c.awoken) engine.Guard(c, "OnDestroy", static x => x.CallOnDestroy());
        MarkComponentDestroyed(c);
        // The node's version moves twice: when the component is marked, and again once it has left
        // the list. Destroying a whole node leaves its components listed, only marked.
        if (c.node is { } node && node.components.Remove(c)) node.ComponentsChanged();
    }

    private void MarkComponentDestroyed(Component c)
    {
        if (c.IsDestroyed) return;
        GameActivity.Touch();
        c.IsDestroyed = true;
        if (c.node is { } node) node.ComponentsChanged();
        engine.Routines.StopOwnedBy(c);
        try { ComponentDestroyed?.Invoke(c); } catch (Exception e) { engine.Report(e, "destroy of " + c); }
    }

    private static void Collect(SceneNode n, List<SceneNode> into)
    {
        into.Add(n);
        var children = n.ChildList;
        // Parents come before their children. No copy is needed, as no callback runs during this
        // walk.
        for (int i = 0; i < children.Count; i++) Collect(children[i], into);
    }
}
