using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The opening guide's pieces on the HUD: the head-line bands with their texts, the finger and the arrow that point
/// at world points, and the transparent blocker that holds input while a step moves the camera or waits for a tip.
/// </summary>
public sealed class GuideHud : Component
{
    public const int Depth = GuideMask.MaskUIDepth + 2;
    // The finger's loop: fade in, move, hold, fade out, rest; the arrow slides and starts again.
    public const float FingerFadeIn = 0.5f, FingerMove = 0.7f, FingerHold = 0.3f, FingerFadeOut = 0.2f, FingerRest = 0.5f;
    public const float FingerSeconds = FingerFadeIn + FingerMove + FingerHold + FingerFadeOut + FingerRest, ArrowSeconds = 1.5f;
    public static readonly Color FingerTint = new(1f, 128 / 255f, 128 / 255f, 1f);

    public static GuideHud? Current { get; private set; }

    public UiLabel? TopLabel, BottomLabel;
    public SceneNode? TopBand, BottomBand, Finger, Arrow, Blocker;

    private Vector2 fingerFrom, fingerTo, arrowFrom, arrowTo;
    private float fingerTime, arrowTime;
    private UiRoot? root;
    private UiSprite? fingerSprite;
    private bool fingerWanted;

    /// <summary>Where the finger is in its loop at a time: its travel (0 to 1) and its opacity.</summary>
    public static (float Travel, float Alpha) FingerPhase(float t)
    {
        t %= FingerSeconds;
        if (t < FingerFadeIn) return (0f, t / FingerFadeIn);
        t -= FingerFadeIn;
        if (t < FingerMove) { float k = t / FingerMove; return (k * k * (3 - 2 * k), 1f); }
        t -= FingerMove;
        if (t < FingerHold) return (1f, 1f);
        t -= FingerHold;
        if (t < FingerFadeOut) return (1f, 1f - t / FingerFadeOut);
        return (1f, 0f);
    }

    /// <summary>The pieces on the HUD (made on first use); none without a HUD.</summary>
    public static GuideHud? Ensure()
    {
        if (Current is { IsDestroyed: false } live) return live;
        if (InLevel_UIEventHandler.Current is not { Root: { } root }) return null;
        return new SceneNode("GuideHud", root.Node).AddComponent<GuideHud>();
    }

    protected override void Awake()
    {
        Current = this;
        Node.AddComponent<UiPanel>().Depth = Depth;
        Blocker = new SceneNode("GuideBlocker", Node);
        var b = Blocker.AddComponent<UiSprite>();
        b.SpriteName = "White"; b.Color = new Color(0, 0, 0, 0); b.Width = 8000; b.Height = 3000;
        Blocker.AddComponent<UiCollider>().BlocksPointer = true;
        TopBand = Band("GuideTopBand", 560, out TopLabel);
        BottomBand = Band("GuideBottomBand", -560, out BottomLabel);
        fingerSprite = DialogTemplates.Sprite(Node, "Icon_ArrowRight", Vector3.Zero, 90, 90, SpriteType.Simple, 3);
        Finger = fingerSprite.Node;
        Finger.Name = "GuideFinger";
        Arrow = DialogTemplates.Sprite(Node, "Icon_ArrowDown", Vector3.Zero, 90, 90, SpriteType.Simple, 3).Node;
        Arrow.Name = "GuideArrow";
        foreach (var n in new[] { Blocker, TopBand, BottomBand, Finger, Arrow }) n.SetActive(false);
        GuideLayers.Adopt(Node);
    }

    private SceneNode Band(string name, float y, out UiLabel label)
    {
        var n = new SceneNode(name, Node) { LocalPosition = new Vector3(0, y, 0) };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = "White"; s.Color = new Color(0.08f, 0.1f, 0.16f, 0.82f); s.Width = 8000; s.Height = 170;
        label = DialogTemplates.Label(n, "Text", 46, Color.White, Vector3.Zero, 1800, 150);
        return n;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    public void SetBlocker(bool on) { if (Blocker is { } b && b.ActiveSelf != on) b.SetActive(on); }

    public void SetHeadline(string? top, string? bottom)
    {
        Set(TopBand, TopLabel, top);
        Set(BottomBand, BottomLabel, bottom);
    }

    private static void Set(SceneNode? band, UiLabel? label, string? text)
    {
        if (band is null || label is null) return;
        band.SetActive(text is not null);
        if (text is not null) label.Text = text;
    }

    public void ShowFinger(Vector2 from, Vector2 to)
    {
        fingerFrom = from; fingerTo = to; fingerTime = 0;
        fingerWanted = true;
        Finger?.SetActive(true);
    }

    /// <summary>Hidden while the guided object is carried or a popup covers the mask; the loop goes on.</summary>
    public void SetFingerShown(bool on) { if (Finger is { } f && f.ActiveSelf != (on && fingerWanted)) f.SetActive(on && fingerWanted); }

    public bool FingerShown => Finger is { ActiveSelf: true };

    public void HideFinger() { fingerWanted = false; Finger?.SetActive(false); }

    public void HideArrow() => Arrow?.SetActive(false);

    public void SetArrowScale(float scale) { if (Arrow is { } a) a.LocalScale = new Vector3(scale, scale, 1); }

    public void ShowArrow(Vector2 from, Vector2 to, float angle)
    {
        arrowFrom = from; arrowTo = to; arrowTime = 0;
        if (Arrow is not { } a) return;
        a.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        a.LocalScale = Vector3.One;
        a.SetActive(true);
    }

    public void HidePointers()
    {
        HideFinger();
        HideArrow();
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (Finger is { ActiveSelf: true } f)
        {
            fingerTime = (fingerTime + dt) % FingerSeconds;
            var (travel, alpha) = FingerPhase(fingerTime);
            if (fingerSprite is { } s) s.Color = new Color(FingerTint.R, FingerTint.G, FingerTint.B, alpha);
            Place(f, Vector2.Lerp(fingerFrom, fingerTo, travel));
        }
        if (Arrow is { ActiveSelf: true } a)
        {
            arrowTime = (arrowTime + dt) % ArrowSeconds;
            Place(a, Vector2.Lerp(arrowFrom, arrowTo, arrowTime / ArrowSeconds));
        }
    }

    /// <summary>Puts a piece over a world point of the board, as the board camera shows it.</summary>
    private void Place(SceneNode piece, Vector2 world)
    {
        var board = Camera.Main;
        root ??= Node.GetComponentInParent<UiRoot>(true);
        var ui = root?.UiCamera;
        if (board is null || ui is null) return;
        var screen = board.WorldToScreenPoint(new Vector3(world.X, world.Y, 0));
        var p = ui.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
        piece.Position = new Vector3(p.X, p.Y, piece.Position.Z);
    }
}
