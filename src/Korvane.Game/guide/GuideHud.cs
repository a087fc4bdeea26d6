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
    public const float FingerSeconds = 1.2f, ArrowSeconds = 0.5f;

    public static GuideHud? Current { get; private set; }

    public UiLabel? TopLabel, BottomLabel;
    public SceneNode? TopBand, BottomBand, Finger, Arrow, Blocker;

    private Vector2 fingerFrom, fingerTo, arrowFrom, arrowTo;
    private float fingerTime, arrowTime;
    private UiRoot? root;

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
        Finger = DialogTemplates.Sprite(Node, "Icon_ArrowRight", Vector3.Zero, 90, 90, SpriteType.Simple, 3).Node;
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
        Finger?.SetActive(true);
    }

    public void ShowArrow(Vector2 from, Vector2 to, float angle)
    {
        arrowFrom = from; arrowTo = to; arrowTime = 0;
        if (Arrow is not { } a) return;
        a.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        a.SetActive(true);
    }

    public void HidePointers()
    {
        Finger?.SetActive(false);
        Arrow?.SetActive(false);
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (Finger is { ActiveSelf: true } f)
        {
            fingerTime = (fingerTime + dt) % FingerSeconds;
            float t = MathF.Min(1f, fingerTime / (FingerSeconds * 0.8f));
            Place(f, Vector2.Lerp(fingerFrom, fingerTo, t * t * (3 - 2 * t)));
        }
        if (Arrow is { ActiveSelf: true } a)
        {
            arrowTime = (arrowTime + dt) % (2 * ArrowSeconds);
            float t = arrowTime < ArrowSeconds ? arrowTime / ArrowSeconds : 2 - arrowTime / ArrowSeconds;
            Place(a, Vector2.Lerp(arrowFrom, arrowTo, t));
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
