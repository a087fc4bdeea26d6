using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The named event tweens of board objects: leans, punches, pushes and the shrink of a dying object.</summary>
public static class ObjectAnim
{
    public static readonly Vector2 pushLeft = Board.MapGridToWorld(-0.3f, 0);
    public static readonly Vector2 pushRight = Board.MapGridToWorld(0.3f, 0);

    public static void PlayPotentialMatch(DrawnObject drawnObject, DrawnObject partner, MetaCell? targetCell)
    {
        var spot = targetCell?.Center ?? drawnObject.Position2D;
        var d = spot - partner.Position2D;
        var v = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) * 0.4f : Vector2.Zero;
        Tween.StopBaseAnims(partner);
        partner.RestoreLocalRotation();
        Tween.MoveBy(partner, "PotentialMatch_ObjectAnim", 0.5f, v.X, v.Y, TweenLoopType.pingPong, Ease.OutQuad);
        Tween.ScaleBy(partner, "PotentialMatch_ObjectAnim", 0.5f, 1.15f, TweenLoopType.pingPong, Ease.OutQuad);
    }

    public static void StopPotentialMatch(DrawnObject partner)
    {
        if (!partner.IsAlive()) return;
        Tweens.KillAll(partner.Node, false, t => t.Name == "PotentialMatch_ObjectAnim");
        if (partner.m_localPositionAnimTarget is { } p) Tweens.KillAll(p, false, t => t.Name == "PotentialMatch_ObjectAnim");
        Tween.EaseBackToOriginalPosition(partner);
        Tween.EaseBackToOriginalScale(partner);
    }

    public static void PlayPotentialMatch_OnOwner(DrawnObject owner)
    {
        Tween.DisableBaseAnims(owner);
        owner.RestoreLocalPositionScaleRotation();
    }

    public static void StopPotentialMatch_OnOwner(DrawnObject owner) => Tween.EnableBaseAnims(owner);

    /// <summary>A carrier sets the object down: it glides from the carrier onto its spot, then lands with a spark.</summary>
    public static void PlayDropFromCarry(DrawnObject obj, Vector2 destination)
    {
        if (obj.m_root is { } root && root.IsAlive())
        {
            Tweens.KillAll(root, false, s_isDropFromCarry);
            // Pooled: a drop comes at every harvest, and nothing keeps its tween.
            Tweens.MoveToPooled(root, new Vector3(destination.X, destination.Y, root.LocalPosition.Z), 0.5f)
                .SetName("DropFromCarry").SetEase(Ease.OutQuad).OnCompleteWith(s_dropLanded, obj);
        }
        PlayDropFromCarry_ScaleUpOnly(obj);
    }

    private static readonly Func<TweenBase, bool> s_isDropFromCarry = static t => t.Name == "DropFromCarry";
    private static readonly Action<object?> s_dropLanded = static o => ((DrawnObject)o!).AddCollectionCompletionEffect();

    /// <summary>The carried size grows back to rest: at once out of a running punch, else after a short pause.</summary>
    public static void PlayDropFromCarry_ScaleUpOnly(DrawnObject obj)
    {
        if (obj.IsDestroyed || !obj.Node.IsAlive()) return;
        if (Tween.ObjectHasScaleAnimPlaying(obj))
        {
            Tweens.KillAll(obj.Node, false, t => t.Name == "NewObjectAppear_Scale_ObjectAnim");
            Tween.EaseBackToOriginalScale(obj);
            return;
        }
        var rest = obj.m_restingScale;
        Tweens.ScaleToPooled(obj.Node, new Vector3(rest.X, rest.Y, obj.Node.LocalScale.Z), 0.25f)
            .SetName("EaseScaleHome").SetDelay(0.75f).SetEase(Ease.OutQuad);
    }

    public static void PlaySpawnedSomething(DrawnObject obj) =>
        Tween.PunchScale(obj, "SpawnedSomething", 1.5f, 0.5f, 0f, true);

    public static void PlayDieFromTimeout(DrawnObject obj)
    {
        if (!obj.m_root.IsAlive()) return;
        var renderers = s_dyingRenderers;
        renderers.Clear();
        obj.m_root!.GetComponentsInChildren(renderers, true);
        foreach (var r in renderers)
            Tweens.ScaleToPooled(r.Node, new Vector3(0.001f, 0.001f, 1), 0.6f).SetName("DieFromTimeout").SetEase(Ease.OutQuad);
        renderers.Clear();
    }

    // The renderers of a dying object, gathered on the main thread into one kept list.
    private static readonly List<SpriteRenderer> s_dyingRenderers = new();

    /// <summary>Room, made in a place's load, for gathering the renderers of the object under <paramref name="root"/> as it dies.</summary>
    internal static void MakeDyingRoomAhead(SceneNode root)
    {
        var renderers = s_dyingRenderers;
        renderers.Clear();
        root.GetComponentsInChildren(renderers, true);
        renderers.EnsureCapacity(renderers.Count + 4);
        renderers.Clear();
    }

    public static void PlayHitBoundary(DrawnObject obj)
    {
        if (Tween.ObjectHasScaleAnimPlaying(obj)) return;
        Tween.PunchScale(obj, "HitABoundary_ObjectAnim", 1.5f, 0.5f, 0.5f, true);
    }

    public static void PlayGrabbed(DrawnObject obj)
    {
        if (Tween.ObjectHasScaleAnimPlaying(obj)) return;
        Tween.PunchScale(obj, "Grabbed_ObjectAnim", 1.5f, 0.2f, 0.2f, true);
    }

    public static void PlayNewObjectAppear(DrawnObject obj, bool resetToRestingScaleFirst = true)
    {
        if (obj.IsDestroyed || Tween.ObjectHasScaleAnimPlaying(obj)) return;
        Tween.PunchScale(obj, "NewObjectAppear_Scale_ObjectAnim", 1.5f, 0.5f, 0.5f, resetToRestingScaleFirst);
    }

    /// <summary>An icon in a screen pops once (a small punch of its own node).</summary>
    public static void PlayNewUIIconObjectAppear(SceneNode node)
    {
        if (!node.IsAlive() || Tween.ObjectHasScaleAnimPlaying(node)) return;
        Tweens.PunchScale(node, new Vector3(0.05f, 0.05f, 0f), 1.5f).SetName("NewUIIconObjectAppear_Scale_ObjectAnim");
    }

    /// <summary>A spawned enemy rises out of the ground: its root grows from flat to full height.</summary>
    public static void PlayNewEnemyAppear(DrawnObject obj)
    {
        if (obj.IsDestroyed || Tween.ObjectHasScaleAnimPlaying(obj) || obj.m_root is not { } root || !root.IsAlive()) return;
        root.LocalScale = new Vector3(0.7f, 0f, 1f);
        Tweens.ScaleTo(root, new Vector3(1f, 1f, 1f), 0.6f).SetName("NewEnemyAppear_Scale_ObjectAnim").SetEase(Ease.OutQuad);
    }

    /// <summary>A square cleared of fog during play: what stands on it hops once.</summary>
    public static void PlayCellAppears(int xCellIndex, int yCellIndex)
    {
        if (DrawnObject.CurrentBoard?.GetCell(xCellIndex, yCellIndex)?.Occupant is not { IsDestroyed: false } o) return;
        if (o.m_localPositionAnimTarget is not { } p || !p.IsAlive()) return;
        Tweens.PunchPosition(p, new Vector3(0f, 0.3f, 0f), 1.5f).SetName("CellAppear_EntityOccupant");
    }

    /// <summary>A tap behaviour succeeded: the object's picture shakes a little (the draws share the game's sequence).</summary>
    public static void PlayTapBehaviorJitter(DrawnObject target)
    {
        if (target.m_localPositionAnimTarget is not { } p || target.IsDestroyed) return;
        p.LocalPosition = Vector3.Zero;
        Tweens.PunchPosition(p, new Vector3(Globals.Random(0f, 0.6f), Globals.Random(0f, 0.2f), 0), 0.3f);
    }

    public static void PlayPushed(DrawnObject pushedObj, MetaCell pushZone)
    {
        var by = pushedObj.m_metaCell is not { } m || m.OverlapsLeftwardOn(pushZone) ? pushLeft : pushRight;
        Tween.MoveBy(pushedObj, "Push", 0.3f, by.X, by.Y, TweenLoopType.none, Ease.OutQuad);
    }

    /// <summary>Attaches a particle effect at the object, at its proper depth plus the push, under its root.</summary>
    public static void AttachParticles(DrawnObject obj, Template? particles, float particleZPush)
    {
        if (particles is null || !obj.m_root.IsAlive() || !obj.m_root!.ActiveInHierarchy || obj.IsDestroyed) return;
        var p = obj.Node.Position;
        var node = Templates.Instantiate(particles, null, new Vector3(p.X, p.Y, obj.GetProperZDepth() + particleZPush));
        node?.SetParent(obj.m_root, worldPositionStays: true);
    }

    public static void StopPushed(DrawnObject pushedObj)
    {
        if (pushedObj.IsAlive()) Tween.EaseBackToOriginalPosition(pushedObj);
    }
}

/// <summary>
/// The idle animation of a board object: a sway, a rock and an occasional jitter, restarted by itself five frames
/// after every other animation has let the object come back to rest and a pause has passed. Board objects never
/// breathe (the scale leg is cleared), and creatures do not use it. The rock to and fro is drawn by the render
/// pipeline as a swing of the object's pictures about its node (see <see cref="RendererBob"/>): the node, its collider
/// and its transform stay at rest, so picking sees the object where it stands, and a rocking object with nothing
/// else to play leaves the update pass until its rock is stopped.
/// </summary>
public sealed class Component_BaseAnimTween : Component, IBaseAnimTween
{
    public const int k_replayAnimFrameTimeout = 5;
    public float m_randomAnimDelayMax;
    public Timer? m_delayTimer;
    public float m_animTimePos = 1.2f;
    public float m_TweenPosY, m_TweenPosX;
    public Ease m_PosEase = Ease.InOutQuad;
    public float m_animTimeRot = 1.5f;
    public float m_TweenRot;
    public TweenLoopType m_RotLoop = TweenLoopType.pingPong;
    public Ease m_RotEase = Ease.InOutQuad;
    public float m_animTimeScale = 1f;
    public float m_TweenScale;
    public Vector2 m_jitterAmount;
    public Vector2 m_jitterDelayRange = new(3, 6);
    public Timer? m_jitterTimer;
    public bool m_jitterReady;
    public bool m_enabled = true;
    public bool m_setupComplete;
    public DrawnObject? m_owner;
    public int m_numFramesWithNoAnim;
    public bool m_pullOverallMovementScaleFactorFromRoot;
    // The pictures the rock is drawn on while it plays (empty otherwise).
    private readonly List<SpriteRenderer> rocking = new();

    /// <summary>True while the rock to and fro is drawn on the object's pictures.</summary>
    public bool Rocking => rocking.Count > 0;

    protected override void Awake() => m_TweenScale = 0;

    private bool CacheOwnerAndDoSetupIfNeeded()
    {
        if (m_setupComplete) return m_owner is not null;
        m_setupComplete = true;
        m_owner = GetComponent<DrawnObject>();
        if (m_owner is null)
        {
            GuiManager.ErrorMessage("Tried to add a Component_BaseAnimTween to a non-DrawnObject: " + Name + (Node.Parent is { } p ? "[Parent: " + p.Name + "]" : ""));
            SceneNode.Destroy(this);
            return false;
        }
        m_delayTimer = DelayTimer(m_randomAnimDelayMax > 0 ? Globals.Random(0, m_randomAnimDelayMax) : 3f);
        if (m_RotLoop == TweenLoopType.loop) m_RotEase = Ease.Linear;
        return true;
    }

    // A timer made ahead for the delay, set as a new one would be when the set-up comes.
    private Timer? m_spareDelayTimer;

    private Timer DelayTimer(float seconds)
    {
        if (m_spareDelayTimer is not { } spare) return new Timer(seconds);
        m_spareDelayTimer = null;
        spare.Set(seconds);
        return spare;
    }

    /// <summary>
    /// Room for the rock's pictures and the delay's timer, made ahead (a piece made under a loading screen), so the
    /// animation's first set-up and play in the place make neither. Its set-up itself still comes with its first update.
    /// </summary>
    internal void MakeRoomAhead()
    {
        var sprites = new List<SpriteRenderer>();
        Node.GetComponentsInChildren(sprites, true);
        rocking.EnsureCapacity(sprites.Count);
        if (!m_setupComplete) m_spareDelayTimer ??= new Timer(3f);
    }

    protected override void Update()
    {
        if (Board.IsBuildingInSlices || !CacheOwnerAndDoSetupIfNeeded()) return;
        // A switched-off animation, or one on a creature (which never plays it), leaves the update pass until it is
        // switched on again.
        if (!m_enabled || m_owner!.IsAMonster) { Enabled = false; return; }
        if (m_owner.m_localPositionAnimTarget is null) return;
        if (!IsAnimationStopped())
        {
            m_numFramesWithNoAnim = 0;
            Update_Jitter();
            return;
        }
        if (m_delayTimer is { Going: true } t) { t.Update(Time.DeltaTime); return; }
        if (++m_numFramesWithNoAnim > k_replayAnimFrameTimeout - 1) StartAnim();
    }

    public bool IsAnimationStopped()
    {
        if (m_owner is null) return true;
        var p = m_owner.m_localPositionAnimTarget;
        return !Rocking && m_owner.AtOriginalLocalTransform && !Tweens.AnyOn(Node) && !Tweens.AnyOn(p)
            && (m_jitterTimer is null || !m_jitterReady);
    }

    public void StartAnim()
    {
        if (!CacheOwnerAndDoSetupIfNeeded()) return;
        var o = m_owner!;
        float factor = m_pullOverallMovementScaleFactorFromRoot && o.m_root is { } r ? r.LocalScale.X : 1f;
        if (m_TweenPosX != 0 || m_TweenPosY != 0)
            Tween.MoveBy(o, "BaseAnimTween", m_animTimePos, factor * m_TweenPosX, factor * m_TweenPosY, TweenLoopType.pingPong, m_PosEase);
        if (m_TweenRot != 0)
        {
            if (m_RotLoop == TweenLoopType.pingPong) StartRock();
            else Tween.RotateBy(o, "BaseAnimTween", m_animTimeRot, m_TweenRot, m_RotLoop, m_RotEase);
        }
        if (m_TweenScale != 0) Tween.ScaleBy(o, "BaseAnimTween", m_animTimeScale, m_TweenScale, TweenLoopType.pingPong, Ease.InOutQuad);
        if (m_jitterAmount.LengthSquared() >= 1e-10f)
        {
            m_jitterTimer ??= new Timer(new RangeF(m_jitterDelayRange.X, m_jitterDelayRange.Y));
            m_jitterReady = true;
        }
        m_delayTimer?.Reset();
        // Nothing but the drawn rock playing: nothing for the update pass to do until it is stopped.
        if (Rocking && m_TweenPosX == 0 && m_TweenPosY == 0 && m_TweenScale == 0 && !m_jitterReady) RestFromUpdate(true);
    }

    /// <summary>
    /// The rock from rest to its angle and back, one leg each <see cref="m_animTimeRot"/> seconds, starting at rest
    /// now: drawn on every sprite under the object's node, turned about the node as turning the node would turn them.
    /// </summary>
    private void StartRock()
    {
        StopRock();
        Node.GetComponentsInChildren(rocking, false);
        if (rocking.Count == 0) return;
        float period = 2f * m_animTimeRot;
        // The sine is at its lowest (at rest) now.
        float phase = -MathF.PI / 2f - Time.Seconds * MathF.Tau / period;
        var bob = RendererBob.Turn(Node, 0f, m_TweenRot, period, phase);
        for (int i = 0; i < rocking.Count; i++) rocking[i].Bob = bob;
    }

    private void StopRock()
    {
        for (int i = 0; i < rocking.Count; i++) if (!rocking[i].IsDestroyed) rocking[i].Bob = null;
        rocking.Clear();
        RestFromUpdate(false);
    }

    protected override void OnDisable() => StopRock();

    protected override void OnDestroy() => StopRock();

    private void Update_Jitter()
    {
        if (m_jitterTimer is not { } t || !m_jitterReady) return;
        t.Update(Time.DeltaTime);
        if (!t.Done) return;
        Tween.ShakePosition(m_owner!.m_localPositionAnimTarget, "BaseJitter", m_jitterAmount.X, m_jitterAmount.Y);
        t.Reset();
    }

    public void StopAnim()
    {
        if (!CacheOwnerAndDoSetupIfNeeded()) return;
        var o = m_owner!;
        if ((m_TweenPosX != 0 || m_TweenPosY != 0) && o.m_localPositionAnimTarget is { } p) Tweens.KillAll(p, false, t => t.Name == "BaseAnimTween");
        if (m_TweenRot != 0 || m_TweenScale != 0) Tweens.KillAll(Node, false, t => t.Name == "BaseAnimTween");
        StopRock();
        m_jitterReady = false;
        if (m_jitterAmount.LengthSquared() >= 1e-10f && o.m_localPositionAnimTarget is { } q) Tweens.KillAll(q, false, t => t.Name == "BaseJitter");
        m_delayTimer?.Reset();
    }

    /// <summary>The box the sway can reach around the object's rest position (none without an owner).</summary>
    public UberBounds? GetMovementBounds()
    {
        CacheOwnerAndDoSetupIfNeeded();
        if (m_owner is not { } o)
        {
            GuiManager.ErrorMessage("Trying to get MovementBounds() in a BaseAnimTween that has a null DrawnObject.");
            return null;
        }
        var at = o.m_originalPosition;
        return new UberBounds(at.X + MathF.Min(m_TweenPosX, 0), at.X + MathF.Max(m_TweenPosX, 0), at.Y + MathF.Min(m_TweenPosY, 0), at.Y + MathF.Max(m_TweenPosY, 0));
    }

    public void EnableAnim()
    {
        m_enabled = true;
        Enabled = true;
    }

    public void DisableAnim()
    {
        if (!m_enabled) return;
        StopAnim();
        m_enabled = false;
        Enabled = false;
    }
}

/// <summary>
/// Keeps an icon's idle sway inside the box the sway itself allows, so a screen's icon never drifts out of its cell:
/// five frames after it is added it reads the box, then clamps the object's picture into it every frame.
/// </summary>
public sealed class Component_LocalPositionFixer : Component
{
    public SceneNode? m_localPositionAnimTarget;
    public Component_BaseAnimTween? m_baseTween;
    public DrawnObject? m_owner;
    public int m_frameDelay = 5;
    public UberBounds? m_allowedTweenMovementBounds;

    protected override void Start()
    {
        m_owner = GetComponent<DrawnObject>();
        m_baseTween = GetComponent<Component_BaseAnimTween>();
        if (m_owner is null || m_baseTween is null) { SceneNode.Destroy(this); return; }
        m_localPositionAnimTarget = m_owner.m_localPositionAnimTarget;
    }

    protected override void Update()
    {
        if (!m_owner.IsAlive() || !Node.IsAlive() || !m_localPositionAnimTarget.IsAlive() || !m_baseTween.IsAlive())
        {
            SceneNode.Destroy(this);
            return;
        }
        if (m_frameDelay > 0)
        {
            if (--m_frameDelay > 0) return;
            m_allowedTweenMovementBounds = m_baseTween!.GetMovementBounds();
            if (m_allowedTweenMovementBounds is null) { m_frameDelay = 5; return; }
        }
        if (m_allowedTweenMovementBounds is not { } b) return;
        var p = m_localPositionAnimTarget!.LocalPosition;
        float x = Math.Clamp(p.X, b.Left, b.Right), y = Math.Clamp(p.Y, b.Bottom, b.Top);
        if (x != p.X || y != p.Y) m_localPositionAnimTarget.LocalPosition = new Vector3(x, y, p.Z);
    }
}
