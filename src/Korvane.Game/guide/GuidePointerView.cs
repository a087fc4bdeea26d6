using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The guide's finger and arrow as the player sees them: world-space sprites over the board, drawn by the guide
/// camera (<see cref="GuideCamera"/>) so they follow the board's zoom and pan. The finger loops from one world point
/// to another with its trail; the arrow slides and starts again. <see cref="GuidePointers"/> holds their state.
/// </summary>
public sealed class GuidePointerView : Component
{
    /// <summary>Sizes in world units (the board's cells are about one unit).</summary>
    public const float FingerWorldSize = 1.3f, ArrowWorldSize = 1.1f, TrailWorldHeight = 0.32f;

    /// <summary>How far the arrow's point is from its node, in world units: the picture is centred on the node and points down 0.44 of its size.</summary>
    public const float ArrowTipDistance = 0.44f * ArrowWorldSize;

    public static GuidePointerView? Current { get; private set; }

    /// <summary>
    /// The finger's drag reads the same way in any still picture: a faint hand stays where the press starts (the
    /// ghost), a small head at the far end points along the drag toward where it is let go, and the moving hand with
    /// its trail goes from the one to the other.
    /// </summary>
    public SceneNode? Finger, Arrow, Trail, Ghost, Head;
    private SpriteRenderer? fingerSprite, arrowSprite, trailSprite, ghostSprite, headSprite;

    /// <summary>The ghost's and the head's opacity, and the head's size and how far short of the target it stands.</summary>
    public const float GhostAlpha = 0.4f, HeadAlpha = 0.85f, HeadWorldSize = 0.5f, HeadShortOfTarget = 0.55f;

    /// <summary>What a still picture of a drag's finger shows at a time of its loop.</summary>
    public readonly record struct DragStill(Vector2 Hand, float HandAlpha, Vector2 Ghost, Vector2 Head, Vector2 HeadPointsTo, bool Trail);

    /// <summary>
    /// The finger's drag from <paramref name="from"/> to <paramref name="to"/> at time <paramref name="t"/> of its
    /// loop: the hand where its travel has taken it, the ghost on the start, the head near the target pointing at it.
    /// </summary>
    public static DragStill StillAt(Vector2 from, Vector2 to, float t)
    {
        var (travel, alpha) = GuideHud.FingerPhase(t);
        var d = to - from;
        float len = d.Length();
        var dir = len > 1e-4f ? d / len : Vector2.UnitX;
        var head = len > HeadShortOfTarget * 2 ? to - dir * HeadShortOfTarget : (from + to) * 0.5f;
        return new DragStill(Vector2.Lerp(from, to, travel), alpha, from, head, dir, GuideHud.TrailShown(t));
    }
    private Vector2 fingerFrom, fingerTo, arrowFrom, arrowTo;
    private float fingerTime, arrowTime, arrowAngle;
    private bool fingerWanted;

    /// <summary>The pointers of this board (made on first use, with the guide camera); none without a board camera.</summary>
    public static GuidePointerView? Ensure()
    {
        if (!Engine.IsRunning) return null;
        if (Current is { IsDestroyed: false } live)
        {
            GuideCamera.Ensure();
            return live;
        }
        if (GuideCamera.Ensure() is null) return null;
        return new SceneNode("GuidePointers") { Layer = GuideCamera.Layer }.AddComponent<GuidePointerView>();
    }

    protected override void Awake()
    {
        Current = this;
        GuideArt.Ensure();
        int layer = GuideCamera.Layer;
        // The trail draws just under the hand; the hand's picture sits so that its fingertip is on the node.
        Trail = new SceneNode("GuideFingerTrail", Node) { Layer = layer };
        trailSprite = Sprite(Trail, GuideArt.FingerTrail, 0);
        Finger = new SceneNode("GuideTipFinger", Node) { Layer = layer };
        var tip = GuideArt.FingerTipOffset * FingerWorldSize;
        var tipOffset = new Vector3(-tip.X, -tip.Y, 0);
        fingerSprite = FittedPicture(Finger, GuideArt.Finger, 1, FingerWorldSize, tipOffset);
        Arrow = new SceneNode("GuideTipArrow", Node) { Layer = layer };
        arrowSprite = FittedPicture(Arrow, GuideArt.Arrow, 1, ArrowWorldSize, Vector3.Zero);
        // The ghost: the hand's picture, faint, on the press; the head: the arrow's picture, small, near the target,
        // drawn over the trail and the hand passing by, so nothing that moves hides which way it points.
        Ghost = new SceneNode("GuideFingerGhost", Node) { Layer = layer };
        ghostSprite = FittedPicture(Ghost, GuideArt.Finger, 0, FingerWorldSize, tipOffset);
        Head = new SceneNode("GuideFingerHead", Node) { Layer = layer };
        headSprite = FittedPicture(Head, GuideArt.Arrow, 2, HeadWorldSize, Vector3.Zero);
        Finger.SetActive(false); Arrow.SetActive(false); Trail.SetActive(false); Ghost.SetActive(false); Head.SetActive(false);
        // Someone asked for a pointer before this board had its view: pick the state up.
        if (GuidePointers.FingerUp) ShowFinger(GuidePointers.FingerFrom, GuidePointers.FingerTo);
        if (GuidePointers.FingerHeldBack) SetFingerShown(false);
        if (GuidePointers.ArrowUp) { ShowArrow(GuidePointers.ArrowFrom, GuidePointers.ArrowTo, GuidePointers.ArrowAngle); SetArrowScale(GuidePointers.ArrowScale); }
    }

    /// <summary>A picture on a child of <paramref name="parent"/>, fitted into a square of the size given, at the offset.</summary>
    private static SpriteRenderer FittedPicture(SceneNode parent, string name, int order, float size, Vector3 offset)
    {
        var art = new SceneNode("Sprite", parent) { Layer = parent.Layer, LocalPosition = offset };
        var sprite = Sprite(art, name, order);
        Fit(art, sprite, size, size);
        return sprite;
    }

    private static SpriteRenderer Sprite(SceneNode n, string name, int order)
    {
        var r = n.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Get(name);
        r.SortingOrder = order;
        return r;
    }

    /// <summary>Scales a sprite's node so the picture is the given size in world units.</summary>
    private static void Fit(SceneNode n, SpriteRenderer r, float w, float h)
    {
        if (r.Sprite is not { } s || s.PixelsPerUnit <= 0) return;
        float sw = s.Rect.Width / s.PixelsPerUnit, sh = s.Rect.Height / s.PixelsPerUnit;
        if (sw <= 0 || sh <= 0) return;
        n.LocalScale = new Vector3(w / sw, h / sh, 1);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    public void ShowFinger(Vector2 from, Vector2 to)
    {
        fingerFrom = from; fingerTo = to; fingerTime = 0;
        fingerWanted = true;
        if (fingerSprite is { } s) s.Color = new Color(GuideHud.FingerTint.R, GuideHud.FingerTint.G, GuideHud.FingerTint.B, 0f);
        if (Finger is { } f) { f.LocalScale = Vector3.One; Place(f, from); f.SetActive(true); }
        ShowDragMarks(true);
    }

    /// <summary>The ghost and the head stand for the whole loop while the hand is shown.</summary>
    private void ShowDragMarks(bool on)
    {
        if (Ghost is { } g && g.ActiveSelf != on) g.SetActive(on);
        if (Head is { } h && h.ActiveSelf != on) h.SetActive(on);
        if (!on) return;
        var still = StillAt(fingerFrom, fingerTo, fingerTime);
        if (Ghost is { } ghost) Place(ghost, still.Ghost);
        if (ghostSprite is { } gs) gs.Color = new Color(GuideHud.FingerTint.R, GuideHud.FingerTint.G, GuideHud.FingerTint.B, GhostAlpha);
        if (Head is { } head)
        {
            Place(head, still.Head);
            // The arrow's picture points down: turned so it points along the drag.
            float angle = MathF.Atan2(still.HeadPointsTo.Y, still.HeadPointsTo.X) + MathF.PI / 2f;
            head.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        }
        if (headSprite is { } hs) hs.Color = new Color(1f, 1f, 1f, HeadAlpha);
    }

    /// <summary>Hidden while the guided object is carried or a popup covers the mask; the loop goes on.</summary>
    public void SetFingerShown(bool on)
    {
        bool shown = on && fingerWanted;
        if (Finger is { } f && f.ActiveSelf != shown) f.SetActive(shown);
        ShowDragMarks(shown);
        if (!shown) ShowTrail(false);
    }

    public bool FingerShown => Finger is { ActiveSelf: true };
    public bool ArrowShown => Arrow is { ActiveSelf: true };

    public void HideFinger() { fingerWanted = false; Finger?.SetActive(false); ShowTrail(false); ShowDragMarks(false); }

    public void ShowArrow(Vector2 from, Vector2 to, float angle)
    {
        arrowFrom = from; arrowTo = to; arrowTime = 0; arrowAngle = angle;
        if (Arrow is not { } a) return;
        a.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        a.LocalScale = Vector3.One;
        Place(a, from);
        a.SetActive(true);
    }

    public void HideArrow() => Arrow?.SetActive(false);

    public void SetArrowScale(float scale) { if (Arrow is { } a) a.LocalScale = new Vector3(scale, scale, 1); }

    private void ShowTrail(bool on) { if (Trail is { } t && t.ActiveSelf != on) t.SetActive(on); }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (Finger is { ActiveSelf: true } f)
        {
            fingerTime = (fingerTime + dt) % GuideHud.FingerSeconds;
            var (travel, alpha) = GuideHud.FingerPhase(fingerTime);
            if (fingerSprite is { } s) s.Color = new Color(GuideHud.FingerTint.R, GuideHud.FingerTint.G, GuideHud.FingerTint.B, alpha);
            var at = Vector2.Lerp(fingerFrom, fingerTo, travel);
            Place(f, at);
            // The trail shows from the end of the fade-in to the end of the fade-out, stretched from the start point.
            bool trail = GuideHud.TrailShown(fingerTime);
            ShowTrail(trail);
            if (trail) StretchTrail(at);
        }
        if (Arrow is { ActiveSelf: true } a)
        {
            arrowTime = (arrowTime + dt) % GuideHud.ArrowSeconds;
            Place(a, Vector2.Lerp(arrowFrom, arrowTo, arrowTime / GuideHud.ArrowSeconds));
        }
    }

    private void StretchTrail(Vector2 to)
    {
        if (Trail is not { } t || trailSprite?.Sprite is not { } s || s.PixelsPerUnit <= 0) return;
        var d = to - fingerFrom;
        float len = d.Length();
        float sw = s.Rect.Width / s.PixelsPerUnit, sh = s.Rect.Height / s.PixelsPerUnit;
        if (sw <= 0 || sh <= 0) return;
        t.LocalScale = new Vector3(MathF.Max(0.01f, len) / sw, TrailWorldHeight / sh, 1);
        var mid = (fingerFrom + to) * 0.5f;
        Place(t, mid);
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
    }

    private static void Place(SceneNode piece, Vector2 world) => piece.Position = new Vector3(world.X, world.Y, 0);
}
