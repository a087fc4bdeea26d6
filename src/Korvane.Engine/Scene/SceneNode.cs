using System.Runtime.CompilerServices;
using System.Numerics;

namespace Korvane.Engine;

[Flags]
public enum HideFlags { None = 0, HideInHierarchy = 1, DontSave = 2, NotEditable = 4 }

/// <summary>
/// A node of the scene tree: identity, hierarchy, activity, transform and the components attached to it.
/// </summary>
public sealed class SceneNode
{
    private static long nextInstanceId = 1;

    private readonly SiblingList children = new();
    internal SiblingList ChildList => children;
    // This node's slot in its sibling list (kept by the list).
    internal int siblingSlot = -1;
    internal readonly List<Component> components = new();
    private SceneNode? parent;
    private Scene scene;
    private bool activeSelf = true;
    internal bool activeInHierarchy;

    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    // The node's own transform as a matrix, kept until its position, rotation or scale changes: a node whose parent
    // alone moved (a sprite on a bobbing body) works out its world transform with one product.
    private Matrix4x4 localMatrix = Matrix4x4.Identity;
    private bool localDirty = true;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private bool worldDirty = true;
    private bool inverseDirty = true;

    internal bool destroyQueued;
    /// <summary>How many of this node's components (listed renderers, enabled colliders) hear of every move of the node.</summary>
    internal int transformListeners;
    // Those components, the first transformListeners entries: a move tells them without walking every component.
    private Component?[] moveListeners = [];
    // The first of them, kept on the node too: most nodes that listen have one (a sprite), and a move then reads no
    // array.
    private Component? firstListener;

    /// <summary>Adds a component that hears of every move of this node.</summary>
    internal void AddMoveListener(Component c)
    {
        if (transformListeners == moveListeners.Length) Array.Resize(ref moveListeners, Math.Max(2, moveListeners.Length * 2));
        moveListeners[transformListeners++] = c;
        firstListener = moveListeners[0];
    }

    /// <summary>Takes a component added by <see cref="AddMoveListener"/> out again.</summary>
    internal void RemoveMoveListener(Component c)
    {
        for (int i = 0; i < transformListeners; i++)
        {
            if (!ReferenceEquals(moveListeners[i], c)) continue;
            moveListeners[i] = moveListeners[--transformListeners];
            moveListeners[transformListeners] = null;
            firstListener = transformListeners > 0 ? moveListeners[0] : null;
            return;
        }
    }
    /// <summary>Live, unfinished tweens whose target is this node (kept by the tweens themselves).</summary>
    internal int liveTweens;
    /// <summary>Unkilled tweens whose target is this node, finished ones included (kept by the tweens themselves).</summary>
    internal int tweenRefs;

    /// <summary>
    /// The node's name. One given by <see cref="NameWhenRead"/> is made at its first reading and kept from then on, as
    /// the name set then would read.
    /// </summary>
    public string Name
    {
        get
        {
            if (namer is { } n)
            {
                namer = null;
                name = n.NameFor(this);
            }
            return name;
        }
        set
        {
            namer = null;
            name = value;
        }
    }

    private string name = "";
    private INodeNamer? namer;

    /// <summary>
    /// The node is named by <paramref name="by"/> when its name is first read, not now: for a name made of things
    /// known now that is seldom read (an object's id in its name), so that naming it makes nothing until then. The
    /// namer must give, whenever it is asked, the name it would give now. Setting the name drops the namer.
    /// </summary>
    public void NameWhenRead(INodeNamer by) => namer = by;

    public string Tag = "";
    private int layer;
    public HideFlags HideFlags;
    public long InstanceId { get; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the start of this node's destruction (its components' OnDisable and OnDestroy) on.</summary>
    public bool IsBeingDestroyed { get; internal set; }

    /// <summary>Bumped whenever the world transform of this node may have changed.</summary>
    internal int TransformVersion { get; private set; }

    /// <summary>
    /// Bumped whenever the transform of any node changes (or a node is re-parented): while it stays the same, nothing
    /// in any scene has moved, so results worked out from positions (what lies under the pointer) still hold.
    /// </summary>
    public static long TransformEpoch { get; private set; }

    /// <summary>
    /// Moves whenever any node is added, taken away, re-parented, reordered, activated or deactivated, and whenever a
    /// component is added, destroyed, enabled or disabled: while it stands, what was gathered by walking a hierarchy
    /// (which widgets a panel draws, which a scroll view holds) is still what a walk would gather.
    /// </summary>
    public static long HierarchyEpoch => hierarchyEpoch;

    private static long hierarchyEpoch;

    internal static void HierarchyChanged() => Interlocked.Increment(ref hierarchyEpoch);

    public SceneNode(string name = "Node", SceneNode? parent = null)
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref nextInstanceId);
        var engine = Engine.Current;
        if (parent is not null && !parent.IsDestroyed)
        {
            scene = parent.scene;
            this.parent = parent;
            parent.children.Add(this);
            activeInHierarchy = parent.activeInHierarchy;
            layer = parent.layer;
        }
        else
        {
            scene = engine.SceneManager.SceneForNewRoots;
            scene.roots.Add(this);
            activeInHierarchy = true;
        }
    }

    public int Layer
    {
        get => layer;
        set
        {
            // Picking and culling go by layer as they go by position.
            value = Math.Clamp(value, 0, 31);
            if (value == layer) return;
            layer = value;
            TransformEpoch++;
            if (transformListeners > 0) TellListeners();
        }
    }

    public Scene Scene => scene;
    public SceneNode? Parent => parent;
    public SceneNode Root { get { var n = this; while (n.parent is not null) n = n.parent; return n; } }
    public IReadOnlyList<SceneNode> Children => children;
    public int ChildCount => children.Count;
    public SceneNode GetChild(int i) => children[i];
    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Moves whenever a component is added to this node, destroyed or taken off it: a reader that keeps what it found
    /// among the components may keep it while this stands.
    /// </summary>
    public int ComponentsVersion => componentsVersion;

    internal int componentsVersion;

    /// <summary>Told whenever this node's world transform may have changed (once until it is worked out again).</summary>
    public INodeWatcher? MoveWatcher;

    /// <summary>Told whenever a component is added to this node, destroyed or taken off it, and when the node is destroyed.</summary>
    public INodeWatcher? ContentWatcher;

    internal void ComponentsChanged()
    {
        componentsVersion++;
        HierarchyChanged();
        ContentWatcher?.NodeChanged(this);
    }

    /// <summary>The path from the root, e.g. "Root/Board/Cell_3_4".</summary>
    public string Path => parent is null ? Name : parent.Path + "/" + Name;

    public override string ToString() => Path;

    // ---------------------------------------------------------------- activity

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        bool parentActive = parent is null || parent.activeInHierarchy;
        bool nowActive = value && parentActive;
        if (nowActive != activeInHierarchy) Engine.Current.Lifecycle.PropagateActive(this, nowActive);
    }

    internal void SetActiveInHierarchyFlag(bool v)
    {
        if (activeInHierarchy != v) HierarchyChanged();
        activeInHierarchy = v;
    }

    // ---------------------------------------------------------------- hierarchy

    public void SetParent(SceneNode? newParent, bool worldPositionStays = true)
    {
        if (IsDestroyed || newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Path}' under its own descendant.");
        if (newParent is not null && newParent.IsDestroyed) return;
        GameActivity.Touch();

        Vector3 worldPos = Position; Quaternion worldRot = Rotation; Vector3 worldScale = LossyScale;
        bool wasActive = activeInHierarchy;

        RemoveFrom(parent is not null ? parent.children : scene.roots);

        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            if (newParent.scene != scene) SetSceneRecursive(newParent.scene);
        }
        else scene.roots.Add(this);

        // Under a screen-space UI root everything is on the root's layer (its camera sees only that one), as what was
        // under it when it started is.
        if (newParent is not null && newParent.layer != layer) UiRoot.TakeRootLayer(this);

        MarkWorldDirty();
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        bool nowActive = activeSelf && (parent is null || parent.activeInHierarchy);
        if (nowActive != wasActive) Engine.Current.Lifecycle.PropagateActive(this, nowActive);
    }

    /// <summary>Takes this node out of its sibling list; O(1) wherever it stands.</summary>
    private void RemoveFrom(SiblingList siblings) => siblings.Remove(this);

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void SetSceneRecursive(Scene s)
    {
        scene = s;
        foreach (var c in children) c.SetSceneRecursive(s);
    }

    internal void DetachForDestroy()
    {
        RemoveFrom(parent is not null ? parent.children : scene.roots);
    }

    internal void MoveRootToScene(Scene target)
    {
        if (parent is not null) throw new InvalidOperationException("Only root nodes move between scenes.");
        if (scene == target) return;
        RemoveFrom(scene.roots);
        target.roots.Add(this);
        SetSceneRecursive(target);
    }

    public int SiblingIndex
    {
        get => parent is not null ? parent.children.IndexOf(this) : scene.roots.IndexOf(this);
        set
        {
            var list = parent is not null ? parent.children : scene.roots;
            list.Remove(this);
            list.Insert(value, this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Finds a descendant by a '/'-separated path of child names.</summary>
    public SceneNode? Find(string path)
    {
        // Walked a name at a time over the path itself (empty names skipped): a lookup made in play allocates nothing.
        var node = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.IsEmpty) continue;
            SceneNode? next = null;
            foreach (var c in node.children) if (part.SequenceEqual(c.Name)) { next = c; break; }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Depth-first search of the descendants (not this node) for a name.</summary>
    public SceneNode? FindDeep(string name, bool includeInactive = true)
    {
        foreach (var c in children)
        {
            if (!includeInactive && !c.ActiveInHierarchy) continue;
            if (c.Name == name) return c;
            var r = c.FindDeep(name, includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public bool IsChildOf(SceneNode other)
    {
        for (var p = this; p is not null; p = p.parent) if (p == other) return true;
        return false;
    }

    // ---------------------------------------------------------------- transform

    // A setter given the value the node already has changes nothing: nothing below it is read again.
    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (value == localPosition) return; GameActivity.Touch(); localPosition = value; localDirty = true; MarkWorldDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (q == localRotation) return;
            localRotation = q;
            localDirty = true;
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (value == localScale) return; localScale = value; localDirty = true; MarkWorldDirty(); }
    }

    /// <summary>Sets the local position and scale together, with one mark of the subtree (a walk cycle's pose).</summary>
    public void SetLocalPositionAndScale(Vector3 position, Vector3 scale)
    {
        if (position == localPosition && scale == localScale) return;
        GameActivity.Touch();
        localPosition = position;
        localScale = scale;
        localDirty = true;
        MarkWorldDirty();
    }

    /// <summary>Rotation about z in degrees (counter-clockwise).</summary>
    public float LocalAngleZ
    {
        get
        {
            var q = localRotation;
            float deg = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
            deg %= 360f;
            if (deg < 0) deg += 360f;
            return deg;
        }
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    public Vector3 Position
    {
        get { ref readonly var m = ref World; return new Vector3(m.M41, m.M42, m.M43); }
        set => LocalPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => parent is null ? localRotation : Quaternion.Concatenate(localRotation, parent.Rotation);
        set => LocalRotation = parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation));
    }

    public Vector3 LossyScale
    {
        get
        {
            if (parent is null) return localScale;
            var ps = parent.LossyScale;
            return new Vector3(localScale.X * ps.X, localScale.Y * ps.Y, localScale.Z * ps.Z);
        }
    }

    public Matrix4x4 LocalToWorld => World;

    /// <summary><see cref="LocalToWorld"/> without a copy, for the per-frame readers.</summary>
    internal ref readonly Matrix4x4 World
    {
        get
        {
            if (worldDirty)
            {
                if (localDirty)
                {
                    Compose(localScale, localRotation, localPosition, out localMatrix);
                    localDirty = false;
                }
                localToWorld = parent is null ? localMatrix : localMatrix * parent.World;
                worldDirty = false;
                inverseDirty = true;
            }
            return ref localToWorld;
        }
    }

    /// <summary>
    /// Scale, then rotation, then translation as one matrix, written out rather than multiplied: the same numbers as
    /// the product of the three (the products' other terms are all zeros), without two 4×4 multiplications.
    /// </summary>
    internal static void Compose(in Vector3 s, in Quaternion q, in Vector3 t, out Matrix4x4 m)
    {
        if (q.X == 0 && q.Y == 0 && q.Z == 0 && q.W == 1)
        {
            m = new Matrix4x4(s.X, 0, 0, 0, 0, s.Y, 0, 0, 0, 0, s.Z, 0, t.X, t.Y, t.Z, 1);
            return;
        }
        var r = Matrix4x4.CreateFromQuaternion(q);
        m = new Matrix4x4(
            s.X * r.M11, s.X * r.M12, s.X * r.M13, 0,
            s.Y * r.M21, s.Y * r.M22, s.Y * r.M23, 0,
            s.Z * r.M31, s.Z * r.M32, s.Z * r.M33, 0,
            t.X, t.Y, t.Z, 1);
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            var m = LocalToWorld;
            if (inverseDirty)
            {
                if (!Matrix4x4.Invert(m, out worldToLocal)) worldToLocal = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    private void MarkWorldDirty()
    {
        TransformEpoch++;
        MarkSubtreeDirty();
    }

    private void MarkSubtreeDirty()
    {
        // A node still dirty from an earlier move has been marked and has told its listeners since it last worked
        // out its world transform, and so has everything below it: none of them can have worked theirs out since
        // (that reads this node's, which would have cleaned it). An idle animation moving a node twice a frame walks
        // its subtree once, and a move under a parent moved already stops there.
        if (worldDirty) return;
        worldDirty = true;
        inverseDirty = true;
        TransformVersion++;
        MoveWatcher?.NodeChanged(this);
        if (transformListeners > 0) TellListeners();
        foreach (var c in children.Slots) c?.MarkSubtreeDirty();
    }

    private void TellListeners()
    {
        if (transformListeners == 1) { Tell(firstListener!); return; }
        // Backwards: a listener that stops listening when told swaps in the last one, which was told already.
        var listeners = moveListeners;
        for (int i = transformListeners - 1; i >= 0; i--) Tell(listeners[i]!);
    }

    private static void Tell(Component c)
    {
        // The kind each component was made with saves two type tests per move.
        switch (c.moveListener)
        {
            case Component.MoveListener.Renderer: Unsafe.As<Renderer>(c).Moved(); break;
            case Component.MoveListener.Collider: Unsafe.As<Collider2D>(c).Moved(); break;
            case Component.MoveListener.Component: c.CallNodeMoved(); break;
        }
    }

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new() => (T)Engine.Current.Lifecycle.Add(this, new T());

    public Component AddComponent(Type t)
    {
        if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract)
            throw new ArgumentException($"{t.Name} is not a concrete component type.", nameof(t));
        return Engine.Current.Lifecycle.Add(this, (Component)Activator.CreateInstance(t)!);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Searches this node first, then its descendants depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in children)
        {
            var r = c.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var c in children) c.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Searches this node first, then its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var n = this; n is not null; n = n.parent)
        {
            if (!includeInactive && !n.ActiveInHierarchy) continue;
            var r = n.GetComponent<T>();
            if (r is not null) return r;
        }
        return null;
    }

    // ---------------------------------------------------------------- destruction

    /// <summary>Destroys the node and its subtree at the end of the frame.</summary>
    public static void Destroy(SceneNode? n) { if (n is not null && !n.IsDestroyed) Engine.Current.Lifecycle.QueueDestroy(n); }
    public static void Destroy(Component? c) { if (c is not null && !c.IsDestroyed) Engine.Current.Lifecycle.QueueDestroy(c); }
    public static void DestroyImmediate(SceneNode? n) { if (n is not null && !n.IsDestroyed) Engine.Current.Lifecycle.DestroyNow(n); }
    public static void DestroyImmediate(Component? c) { if (c is not null && !c.IsDestroyed) Engine.Current.Lifecycle.DestroyNow(c); }

    /// <summary>Moves the node's root into the persistent scene, which survives scene switches.</summary>
    public static void DontDestroyOnLoad(SceneNode n) => n.Root.MoveRootToScene(Engine.Current.SceneManager.PersistentScene);
}

/// <summary>Null-safe checks that treat destroyed nodes and components as gone.</summary>
public static class Alive
{
    public static bool IsAlive(this SceneNode? n) => n is not null && !n.IsDestroyed;
    public static bool IsAlive(this Component? c) => c is not null && !c.IsDestroyed;
}
