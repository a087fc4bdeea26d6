using System.Collections;

namespace Korvane.Engine;

/// <summary>Orders a component type's per-frame calls; lower runs first, the default is 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>A node may hold at most one component of a type marked with this.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DisallowMultipleAttribute : Attribute { }

/// <summary>
/// Behaviour attached to a <see cref="SceneNode"/>. Override the lifecycle methods you need; only overridden per-frame
/// methods cost anything per frame.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal SceneNode? node;
    internal bool awoken, started, enabledState, startQueued;

    /// <summary>
    /// Reads which callbacks a component type has now (a place's load does it for a type it adds first in play), so
    /// the type's first <c>AddComponent</c> does not read them by reflection in that frame.
    /// </summary>
    public static void ReadTypeAhead(Type componentType) => _ = ComponentTypeInfo.Of(componentType);

    /// <summary>The awaken walk of the ending construction that held the component back (0 for none): its Awake comes in that walk.</summary>
    internal int awakeWalk;
    internal long registration;
    internal List<Routine>? routines;
    /// <summary>What a move of the node tells this component: renderers and colliders hear of every move.</summary>
    internal MoveListener moveListener;
    /// <summary>Unkilled tweens that write to this component (kept by the tweens themselves).</summary>
    internal int tweenRefs;
    /// <summary>Kept out of the Update pass (its other passes go on) while set; see <see cref="RestFromUpdate"/>.</summary>
    internal bool updateResting;
    /// <summary>Kept out of the LateUpdate pass while set; see <see cref="RestFromLateUpdate"/>.</summary>
    internal bool lateResting;
    /// <summary>True while <see cref="ListenForMoves"/> has this component told of its node's moves.</summary>
    private bool hearsMoves;

    internal enum MoveListener : byte { None, Renderer, Collider, Component }

    public SceneNode Node => node ?? throw new InvalidOperationException("The component is not attached to a node.");
    public bool IsDestroyed { get; internal set; }

    /// <summary>Short-cut for <c>Node.Name</c>.</summary>
    public string Name => node?.Name ?? GetType().Name;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            // Refused before the flag changes, so a refused enable leaves the component reading as it is.
            if (value && !MainThread.IsCurrent && awoken && !IsDestroyed && node is { ActiveInHierarchy: true })
                MainThread.Require("Enabling " + GetType().Name + " on '" + node.Name + "'");
            enabled = value;
            SceneNode.HierarchyChanged();
            if (IsDestroyed || node is null || !awoken) return;
            if (value && node.ActiveInHierarchy) Engine.Current.Lifecycle.Enable(this);
            else if (!value) Engine.Current.Lifecycle.Disable(this);
        }
    }

    /// <summary>True while <see cref="RestFromUpdate"/> keeps the component out of the Update pass.</summary>
    public bool UpdateResting => updateResting;

    /// <summary>
    /// Takes the component out of the Update pass only, or puts it back: its late and fixed updates go on, and
    /// enabling or disabling it keeps the choice. For a component whose update has nothing to do for a while and
    /// that something else brings back.
    /// </summary>
    protected void RestFromUpdate(bool rest)
    {
        if (updateResting == rest) return;
        updateResting = rest;
        if (!enabledState || IsDestroyed || !ComponentTypeInfo.Of(GetType()).HasUpdate) return;
        var updates = Engine.Current.Lifecycle.Updates;
        if (rest) updates.Remove(this);
        else updates.Add(this);
    }

    /// <summary>True while <see cref="RestFromLateUpdate"/> keeps the component out of the LateUpdate pass.</summary>
    public bool LateUpdateResting => lateResting;

    /// <summary>The same as <see cref="RestFromUpdate"/> for the LateUpdate pass.</summary>
    protected void RestFromLateUpdate(bool rest)
    {
        if (lateResting == rest) return;
        lateResting = rest;
        if (!enabledState || IsDestroyed || !ComponentTypeInfo.Of(GetType()).HasLateUpdate) return;
        var lates = Engine.Current.Lifecycle.LateUpdates;
        if (rest) lates.Remove(this);
        else lates.Add(this);
    }

    /// <summary>
    /// Starts or stops telling <see cref="OnNodeMoved"/> of moves of this component's node (its own, or a parent's
    /// that moves it). A node tells its listeners once when it first moves after its world transform was last read,
    /// so read the node's position when you start listening. Not for renderers and colliders, which always listen.
    /// </summary>
    protected void ListenForMoves(bool listen)
    {
        if (hearsMoves == listen || node is null) return;
        if (listen && moveListener is not (MoveListener.None or MoveListener.Component))
            throw new InvalidOperationException($"{GetType().Name} hears of moves already.");
        hearsMoves = listen;
        if (listen)
        {
            moveListener = MoveListener.Component;
            node.AddMoveListener(this);
        }
        else node.RemoveMoveListener(this);
    }

    /// <summary>The node moved while <see cref="ListenForMoves"/> is on.</summary>
    protected virtual void OnNodeMoved() { }

    internal void CallNodeMoved() => OnNodeMoved();

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && node is not null && node.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => node?.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    // The engine calls the lifecycle through these, so subclasses in any assembly override plain protected methods.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() { GameActivity.Touch(); FixedUpdate(); }
    internal void CallUpdate() { GameActivity.Touch(); Update(); }
    internal void CallLateUpdate() { GameActivity.Touch(); LateUpdate(); }
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool p) => OnApplicationPause(p);
    internal void CallOnApplicationFocus(bool f) => OnApplicationFocus(f);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    /// <summary>Starts a routine owned by this component. Its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Current.Routines.Start(routine, this);

    public void StopRoutine(Routine? r) { if (r is not null && r.Owner == this) r.Stop(); }

    public void StopAllRoutines()
    {
        if (routines is null) return;
        foreach (var r in routines.ToArray()) r.Stop();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time.</summary>
    public void Invoke(Action action, float seconds) => StartRoutine(InvokeAfter(action, seconds, -1)).IsInvoke = true;

    public void InvokeRepeating(Action action, float delay, float rate) => StartRoutine(InvokeAfter(action, delay, rate)).IsInvoke = true;

    public void CancelInvokes()
    {
        if (routines is null) return;
        foreach (var r in routines.ToArray()) if (r.IsInvoke) r.Stop();
    }

    private static IEnumerator InvokeAfter(Action action, float delay, float rate)
    {
        if (delay > 0) yield return new WaitForSeconds(delay); else yield return null;
        action();
        if (rate < 0) yield break;
        while (true)
        {
            if (rate > 0) yield return new WaitForSeconds(rate); else yield return null;
            action();
        }
    }

    public override string ToString() => node is null ? GetType().Name : $"{GetType().Name} on {node.Path}";
}
