using System.Numerics;

namespace Korvane.Engine;

/// <summary>A 2D hit shape for picking. Shapes are in the node's local space; queries transform the point into it.</summary>
public abstract class Collider2D : Component
{
    private static long nextSequence;
    private Vector2 offset;
    public bool IsTrigger;

    protected Collider2D() => moveListener = MoveListener.Collider;

    public Vector2 Offset { get => offset; set { if (offset != value) { offset = value; Moved(); } } }

    /// <summary>True while this collider waits in <see cref="Physics2D"/>'s list of moved colliders.</summary>
    internal bool moveQueued;

    /// <summary>True while the watched point may lie in this collider's bounds: any move of it may change a pick there.</summary>
    internal bool nearWatch;
    /// <summary>True while this collider waits in the watch's list of moved colliders, to be looked at once.</summary>
    internal bool watchQueued;

    // The world bounds of a box or circle, worked out once after each move. Only kept while listed: the node then tells
    // this collider of every move made after the bounds were worked out (working them out reads the node's world
    // transform, so its next change marks it dirty and tells).
    private RectF knownBounds;
    private bool boundsKnown;

    /// <summary>The collider's node moved or its shape changed: spatial indexes over the colliders look at it again.</summary>
    protected internal void Moved()
    {
        boundsKnown = false;
        if (slot < 0) return;
        Physics2D.MoveEpoch++;
        if (nearWatch || !Physics2D.Watching) Physics2D.watchChanges++;
        else if (!watchQueued) Physics2D.QueueWatched(this);
        if (moveQueued) return;
        moveQueued = true;
        Physics2D.QueueMoved(this);
    }

    /// <summary>Enable order: the order in which overlapping hits are reported.</summary>
    public long Sequence { get; private set; }

    /// <summary>This collider's place in the query list; -1 while it is not listed.</summary>
    internal int slot = -1;

    protected override void OnEnable()
    {
        Sequence = ++nextSequence;
        if (slot >= 0) return;
        Physics2D.Register(this);
        Node.AddMoveListener(this);
    }

    protected override void OnDisable()
    {
        if (slot < 0) return;
        Node.RemoveMoveListener(this);
        Physics2D.Unregister(this);
    }

    /// <summary>True when the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 world)
    {
        var local3 = Node.InverseTransformPoint(new Vector3(world, Node.Position.Z));
        return ContainsLocal(new Vector2(local3.X, local3.Y) - Offset);
    }

    protected abstract bool ContainsLocal(Vector2 p);
    protected abstract IEnumerable<Vector2> LocalOutline();

    /// <summary>The world-space bounding rectangle, worked out without allocating for boxes and circles.</summary>
    public RectF WorldBounds
    {
        get
        {
            if (boundsKnown) return knownBounds;
            if (!LocalBox(out var h)) return Bounds;
            ref readonly var m = ref Node.World;
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            for (int i = 0; i < 4; i++)
            {
                var p = new Vector2(i is 0 or 1 ? -h.X : h.X, i is 0 or 3 ? -h.Y : h.Y) + Offset;
                var w = Vector3.Transform(new Vector3(p, 0), m);
                min = Vector2.Min(min, new(w.X, w.Y)); max = Vector2.Max(max, new(w.X, w.Y));
            }
            var r = RectF.FromMinMax(min, max);
            if (slot >= 0) { knownBounds = r; boundsKnown = true; }
            return r;
        }
    }

    /// <summary>Forgets the bounds kept from before (the collider joins or leaves the queries).</summary>
    internal void ForgetBounds() => boundsKnown = false;

    /// <summary>A box or a circle: its bounds are worked out from the shape without walking an outline.</summary>
    internal bool IsBoxLike => LocalBox(out _);

    /// <summary>Half the size of the box the shape fills around its offset, for shapes that are one; false otherwise.</summary>
    private protected virtual bool LocalBox(out Vector2 half) { half = default; return false; }

    /// <summary>The world-space bounding rectangle.</summary>
    public RectF Bounds
    {
        get
        {
            var m = Node.LocalToWorld;
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (var p in LocalOutline())
            {
                var w = Vector3.Transform(new Vector3(p + Offset, 0), m);
                min = Vector2.Min(min, new(w.X, w.Y)); max = Vector2.Max(max, new(w.X, w.Y));
            }
            return min.X > max.X ? default : RectF.FromMinMax(min, max);
        }
    }
}

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;
    public Vector2 Size { get => size; set { if (size != value) { size = value; Moved(); } } }

    private protected override bool LocalBox(out Vector2 half) { half = size * 0.5f; return true; }

    protected override bool ContainsLocal(Vector2 p) => MathF.Abs(p.X) <= Size.X * 0.5f && MathF.Abs(p.Y) <= Size.Y * 0.5f;

    protected override IEnumerable<Vector2> LocalOutline()
    {
        var h = Size * 0.5f;
        yield return new(-h.X, -h.Y); yield return new(-h.X, h.Y); yield return new(h.X, h.Y); yield return new(h.X, -h.Y);
    }
}

public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;
    public float Radius { get => radius; set { if (radius != value) { radius = value; Moved(); } } }

    private protected override bool LocalBox(out Vector2 half) { half = new Vector2(radius); return true; }

    protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= Radius * Radius;

    protected override IEnumerable<Vector2> LocalOutline()
    {
        yield return new(-Radius, -Radius); yield return new(-Radius, Radius); yield return new(Radius, Radius); yield return new(Radius, -Radius);
    }
}

public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] Points = Array.Empty<Vector2>();

    protected override bool ContainsLocal(Vector2 p)
    {
        var pts = Points;
        if (pts.Length < 3) return false;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i]; var b = pts[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    protected override IEnumerable<Vector2> LocalOutline() => Points;
}

/// <summary>Point queries over the enabled colliders on active nodes. No simulation runs.</summary>
public static class Physics2D
{
    private static readonly List<Collider2D> colliders = new();
    private static readonly List<Collider2D> scratch = new();

    /// <summary>Kept for callers that switch the simulation off; nothing is simulated either way.</summary>
    public static bool AutoSimulation { get; set; } = true;

    /// <summary>Bumped whenever a collider joins or leaves the queries (enabled, disabled, destroyed).</summary>
    public static int Version { get; private set; }

    private static List<Collider2D> moved = new(), movedSpare = new();

    /// <summary>
    /// Bumped whenever a listed collider moves or changes shape: while it and <see cref="Version"/> stay the same, a
    /// point query gives the answer it gave before, however much else in the scene moved.
    /// </summary>
    public static long MoveEpoch { get; internal set; }

    /// <summary>The colliders listed now, in no particular order.</summary>
    public static IReadOnlyList<Collider2D> All => colliders;

    internal static void QueueMoved(Collider2D c) => moved.Add(c);

    /// <summary>
    /// The listed colliders whose node moved or whose shape changed since the last call (each once), for a spatial
    /// index kept over them; colliders that left the queries meanwhile are not in it. The list is reused by the next call.
    /// There is one taker: what one call returns, the next does not.
    /// </summary>
    public static IReadOnlyList<Collider2D> TakeMoved()
    {
        (moved, movedSpare) = (movedSpare, moved);
        moved.Clear();
        var taken = movedSpare;
        int keep = 0;
        for (int i = 0; i < taken.Count; i++)
        {
            var c = taken[i];
            c.moveQueued = false;
            if (c.slot >= 0) taken[keep++] = c;
        }
        taken.RemoveRange(keep, taken.Count - keep);
        return taken;
    }

    // Each collider knows its slot, so joining and leaving cost the same with any number of colliders; hits are
    // sorted by enable order, so the list's own order does not matter.
    internal static void Register(Collider2D c)
    {
        if (c.slot >= 0) return;
        c.ForgetBounds();
        c.slot = colliders.Count;
        colliders.Add(c);
        Version++;
    }

    internal static void Unregister(Collider2D c)
    {
        int at = c.slot;
        if (at < 0 || at >= colliders.Count || !ReferenceEquals(colliders[at], c)) return;
        var last = colliders[^1];
        colliders[at] = last;
        last.slot = at;
        colliders.RemoveAt(colliders.Count - 1);
        c.slot = -1;
        c.ForgetBounds();
        Version++;
    }

    internal static void Reset()
    {
        foreach (var c in colliders) { c.slot = -1; c.ForgetBounds(); }
        colliders.Clear();
        foreach (var c in moved) c.moveQueued = false;
        moved.Clear();
        movedSpare.Clear();   // the last taken list still names the old run's colliders
        StopWatch();
        AutoSimulation = true;
        Version++;
    }

    // ------------------------------------------------------------------ the watched point

    // Colliders whose bounds may hold the watched point, and colliders elsewhere that moved since the count was read.
    private static readonly List<Collider2D> watchNear = new();
    private static readonly List<Collider2D> watchMoved = new();
    private static Vector2 watchPoint;
    internal static long watchChanges;

    /// <summary>True between <see cref="Watch"/> and <see cref="StopWatch"/>.</summary>
    public static bool Watching { get; private set; }

    /// <summary>
    /// Goes up whenever a collider moves or changes shape in a way that may change what holds the watched point: a
    /// collider whose bounds held it moved, or one elsewhere moved so that its bounds hold it now. Moves elsewhere that
    /// stay clear of the point leave it as it is. While nothing is watched every move counts. Colliders joining or
    /// leaving are counted by <see cref="Version"/>, not here. Reading it looks at the colliders moved since the last
    /// read, each once, by their world bounds.
    /// </summary>
    public static long WatchChanges
    {
        get
        {
            if (watchMoved.Count > 0) LookAtWatchMoves();
            return watchChanges;
        }
    }

    internal static void QueueWatched(Collider2D c)
    {
        c.watchQueued = true;
        watchMoved.Add(c);
    }

    /// <summary>
    /// Watches a world point from now on, forgetting the colliders offered for the last one. The caller then offers
    /// (<see cref="WatchNear"/>) every listed collider whose world bounds may hold the point (or <see cref="WatchAll"/>),
    /// having read the world bounds of each collider that moved since it last did: a collider not offered is taken to
    /// stand clear of the point until it moves again.
    /// </summary>
    public static void Watch(Vector2 point)
    {
        ForgetWatch();
        watchPoint = point;
        Watching = true;
    }

    /// <summary>Offers a collider that may stand over the watched point; kept near when its bounds hold the point.</summary>
    public static void WatchNear(Collider2D c)
    {
        if (!Watching || c.nearWatch || c.slot < 0) return;
        if (c.IsBoxLike && !HoldsWatchPoint(c.WorldBounds)) return;   // other shapes count as near wherever they are
        c.nearWatch = true;
        watchNear.Add(c);
    }

    /// <summary>Offers every listed collider (for callers without an index over them).</summary>
    public static void WatchAll()
    {
        for (int i = 0; i < colliders.Count; i++) WatchNear(colliders[i]);
    }

    /// <summary>Stops watching: every move counts again.</summary>
    public static void StopWatch()
    {
        ForgetWatch();
        Watching = false;
        watchChanges++;
    }

    private static void ForgetWatch()
    {
        for (int i = 0; i < watchNear.Count; i++) watchNear[i].nearWatch = false;
        watchNear.Clear();
        for (int i = 0; i < watchMoved.Count; i++) watchMoved[i].watchQueued = false;
        watchMoved.Clear();
    }

    private static void LookAtWatchMoves()
    {
        bool changed = false;
        for (int i = 0; i < watchMoved.Count; i++)
        {
            var c = watchMoved[i];
            c.watchQueued = false;
            if (changed || c.slot < 0) continue;
            // Working out the bounds reads the node's world transform, so its next move tells again.
            changed = c.nearWatch || !c.IsBoxLike || HoldsWatchPoint(c.WorldBounds);
        }
        watchMoved.Clear();
        if (changed) watchChanges++;
    }

    /// <summary>The rectangle holds the watched point, with a little slack for the rounding of the shape's own test.</summary>
    private static bool HoldsWatchPoint(RectF r)
    {
        var p = watchPoint;
        float slack = 1e-3f * MathF.Max(1f, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));
        // Written so that a rectangle or point that is not a number counts as holding it.
        return !(p.X < r.X - slack || p.X > r.XMax + slack || p.Y < r.Y - slack || p.Y > r.YMax + slack);
    }

    /// <summary>Fills <paramref name="results"/> with every hit in enable order and returns the count.</summary>
    public static int OverlapPointAll(Vector2 world, List<Collider2D> results, int layerMask = ~0)
    {
        results.Clear();
        foreach (var c in colliders)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            if ((layerMask & (1 << c.Node.Layer)) == 0) continue;
            if (c.OverlapPoint(world)) results.Add(c);
        }
        if (results.Count > 1) results.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        return results.Count;
    }

    /// <summary>The first hit in enable order, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 world, int layerMask = ~0)
    {
        Collider2D? best = null;
        foreach (var c in colliders)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            if ((layerMask & (1 << c.Node.Layer)) == 0) continue;
            if ((best is null || c.Sequence < best.Sequence) && c.OverlapPoint(world)) best = c;
        }
        return best;
    }

    /// <summary>The hit whose node draws on top: by sorting layer, order and depth of the renderer on the same node.</summary>
    public static Collider2D? TopmostByDrawOrder(Vector2 world, int layerMask = ~0)
    {
        var hits = scratch;
        if (OverlapPointAll(world, hits, layerMask) == 0) return null;
        Collider2D? best = null;
        (int, int, int, float, long) bestKey = default;
        foreach (var h in hits)
        {
            var r = h.Node.GetComponent<Renderer>();
            var key = r is null
                ? (int.MinValue, int.MinValue, 0, 0f, h.Sequence)
                : (SortingLayers.PositionOf(r.SortingLayerId), r.SortingOrder, r.EffectiveMaterial.RenderQueue, -h.Node.Position.Z, r.sequence);
            if (best is null || key.CompareTo(bestKey) > 0) { best = h; bestKey = key; }
        }
        return best;
    }
}
