using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The opening guide's pieces on the HUD: the head-line bands with their texts, the floating notice, and the
/// transparent blocker that holds input while a step moves the camera or waits for a tip. The finger and the arrow
/// over the board are <see cref="GuidePointerView"/>'s; their loop's timing is here.
/// </summary>
public sealed class GuideHud : Component
{
    public const int Depth = GuideMask.MaskUIDepth + 2;
    // The finger's loop: fade in, move, hold, fade out, rest; the arrow slides and starts again.
    public const float FingerFadeIn = 0.5f, FingerMove = 0.7f, FingerHold = 0.3f, FingerFadeOut = 0.2f, FingerRest = 0.5f;
    public const float FingerSeconds = FingerFadeIn + FingerMove + FingerHold + FingerFadeOut + FingerRest, ArrowSeconds = 1.5f;
    public static readonly Color FingerTint = new(1f, 128 / 255f, 128 / 255f, 1f);

    public static GuideHud? Current { get; private set; }

    public UiLabel? TopLabel, BottomLabel, NoticeLabel;
    public SceneNode? Notice;
    /// <summary>True while a top or bottom band shows; automatic popups wait for it.</summary>
    public static bool IsGudieTipShow { get; private set; }
    // The floating notice rises for half a second, then fades out over 0.7 s; a tap meanwhile is ignored.
    public const float NoticeRise = 0.5f, NoticeFade = 0.7f, NoticeHeight = 200f;
    public const string NoticeTerm = "Misc/Finish_Guide_First_Please";
    private float noticeTime = -1;
    private bool bottomMoving;
    public SceneNode? TopBand, BottomBand, Blocker;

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
        TopBand = Band("GuideTopBand", TopBandRest, out TopLabel);
        BottomBand = Band("GuideBottomBand", BottomBandRest, out BottomLabel);
        topBack = TopBand.GetComponent<UiSprite>();
        Notice = new SceneNode("GuideNotice", Node);
        NoticeLabel = DialogTemplates.Label(Notice, "Text", 48, new Color(1f, 0.93f, 0.55f, 1f), Vector3.Zero, 1400, 90);
        NoticeLabel.Depth = 6;
        foreach (var n in new[] { Blocker, TopBand, BottomBand, Notice }) n.SetActive(false);
        GuideLayers.Adopt(Node);
    }

    private SceneNode Band(string name, float y, out UiLabel label)
    {
        var n = new SceneNode(name, Node) { LocalPosition = new Vector3(0, y, 0) };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = "White"; s.Color = new Color(0.08f, 0.1f, 0.16f, 0.82f); s.Width = (int)BandWidth; s.Height = (int)BandHeight;
        label = DialogTemplates.Label(n, "Text", 46, Color.White, Vector3.Zero, 1800, 150);
        return n;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) { Current = null; IsGudieTipShow = false; }
    }

    internal static void ResetForTests() => IsGudieTipShow = false;

    public void SetBlocker(bool on) { if (Blocker is { } b && b.ActiveSelf != on) b.SetActive(on); }

    public void SetHeadline(string? top, string? bottom, bool bottomMoves = true)
    {
        Set(TopBand, TopLabel, top);
        Set(BottomBand, BottomLabel, bottom);
        if (bottom is not null) bottomMoving = bottomMoves;
        IsGudieTipShow = top is not null || bottom is not null;
    }

    /// <summary>Changes the top band's text only; the bottom band stays as it is.</summary>
    public void SetTopTip(string text)
    {
        Set(TopBand, TopLabel, text);
        IsGudieTipShow = true;
    }

    /// <summary>
    /// Closes the bands: the top one always; a still bottom band (shown without its moving text) stays up, except at
    /// the step whose script closes it this way.
    /// </summary>
    public void CloseTip()
    {
        Set(TopBand, TopLabel, null);
        if (bottomMoving || GuideManager.Instance.CurrentGuideStep == GuideStep.Step6) Set(BottomBand, BottomLabel, null);
        IsGudieTipShow = false;
        GuideForHeadLineTip.Current?.OnSetRecoverState(false);
    }

    /// <summary>Whether <see cref="CloseTip"/> leaves the bottom band up.</summary>
    public static bool KeepsStillBand(bool bottomMoves, GuideStep step) => !bottomMoves && step != GuideStep.Step6;

    /// <summary>The floating notice for a tap on something the guide keeps closed; ignored while one is still going.</summary>
    public void ShowGuideTip()
    {
        if (noticeTime >= 0 || Notice is null || NoticeLabel is null) return;
        NoticeLabel.Text = ScriptLocalization.GetOrTerm(NoticeTerm);
        noticeTime = 0;
        Notice.LocalPosition = Vector3.Zero;
        Notice.SetActive(true);
    }

    public bool NoticeShowing => noticeTime >= 0;

    /// <summary>Where the notice is at a time since it showed: its height and opacity; null once it is over.</summary>
    public static (float Rise, float Alpha)? NoticePhase(float t)
    {
        if (t < 0 || t >= NoticeRise + NoticeFade) return null;
        if (t < NoticeRise) { float k = t / NoticeRise; return (NoticeHeight * k * (2 - k), 1f); }
        return (NoticeHeight, 1f - (t - NoticeRise) / NoticeFade);
    }

    private static void Set(SceneNode? band, UiLabel? label, string? text)
    {
        if (band is null || label is null) return;
        band.SetActive(text is not null);
        if (text is not null) label.Text = text;
    }

    private bool coveredByPopup;

    /// <summary>Whether the bands are drawn: not while a popup stands over them, which would cut their texts in half.</summary>
    public bool BandsDrawn => !coveredByPopup;

    /// <summary>
    /// A popup drawn over the HUD covers the bands' texts in part (its window runs over the top band): they are not
    /// drawn while one shows, and come back with their texts as they stand once it is gone.
    /// </summary>
    private void FollowPopups()
    {
        bool covered = PopupManager.Exists && PopupManager.Instance is { AreAnyPopupsShowing: true };
        if (covered == coveredByPopup) return;
        coveredByPopup = covered;
        foreach (var band in (ReadOnlySpan<SceneNode?>)[TopBand, BottomBand])
        {
            if (band is null) continue;
            if (band.GetComponent<UiSprite>() is { } back) back.Enabled = !covered;
            if (band.Find("Text")?.GetComponent<UiLabel>() is { } text) text.Enabled = !covered;
        }
    }

    /// <summary>Where the bands stand when nothing is under them, and their height (the HUD's units).</summary>
    public const float TopBandRest = 560f, BottomBandRest = -560f, BandHeight = 170f, BandGap = 10f;

    /// <summary>The least the top band is cut to, which still holds two lines of its text.</summary>
    public const float TopBandLeast = 116f;

    /// <summary>
    /// The top band's middle and height: at its rest, or with its top edge lowered to just under the currency bars
    /// (given their bottom in the band's units) while the rest would run through them; the band's lower edge stays
    /// where it is, so nothing the step shows under the band is covered anew.
    /// </summary>
    public static (float Y, float Height) TopBandSpan(float? barsBottom)
    {
        float bottom = TopBandRest - BandHeight / 2f, top = TopBandRest + BandHeight / 2f;
        if (barsBottom is { } b) top = MathF.Max(bottom + TopBandLeast, MathF.Min(top, b - BandGap));
        return ((top + bottom) / 2f, top - bottom);
    }

    /// <summary>The bottom of the HUD's currency bars (their icons included) in this node's units; none without a HUD.</summary>
    public float? BarsBottom()
    {
        if (InLevel_UIEventHandler.Current is not { TopRight: { IsDestroyed: false } corner }) return null;
        var below = corner.TransformPoint(new Vector3(0, -(HudTemplate.BarsTopMargin + HudTemplate.BarHeight + HudTemplate.BarIconOverhang), 0));
        return Node.InverseTransformPoint(below).Y;
    }

    private UiSprite? topBack;

    /// <summary>The top band's full width (it runs past both edges of any window).</summary>
    public const float BandWidth = 8000f;

    /// <summary>
    /// The top band's middle and width beside the HUD button the guide has raised (given its rectangle in the band's
    /// units and the band's lower and upper edges): a button the band would run over keeps clear of it, the band
    /// stopping a gap short of the button on the button's side. Without a raised button, or one clear of the band, the
    /// band runs across the whole window.
    /// </summary>
    public static (float X, float Width) TopBandBeside(RectF? raised, float bandBottom, float bandTop)
    {
        if (raised is not { } r || r.YMax <= bandBottom || r.Y >= bandTop) return (0f, BandWidth);
        float left = -BandWidth / 2f, right = BandWidth / 2f;
        if (r.Center.X >= 0) right = r.X - BandGap;
        else left = r.XMax + BandGap;
        return ((left + right) / 2f, MathF.Max(0f, right - left));
    }

    /// <summary>The raised HUD button's rectangle in this node's units (its own widget's), or none.</summary>
    public RectF? RaisedRect()
    {
        if (GuideMask.UiMaskOver is not { IsDestroyed: false, ActiveInHierarchy: true } target) return null;
        // The button's widget, found once per raised button (a look-up every frame would allocate).
        if (!ReferenceEquals(m_raisedOf, target)) { m_raisedOf = target; m_raisedWidget = target.GetComponent<Widget>() ?? target.GetComponentInChildren<Widget>(); }
        if (m_raisedWidget is not { IsDestroyed: false } w) return null;
        var rect = w.LocalRect;
        var m = w.Node.LocalToWorld;
        var a = Node.InverseTransformPoint(Vector3.Transform(new Vector3(rect.X, rect.Y, 0), m));
        var b = Node.InverseTransformPoint(Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0), m));
        return RectF.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    private SceneNode? m_raisedOf;
    private Widget? m_raisedWidget;

    private void FollowBars()
    {
        if (TopBand is not { ActiveSelf: true } band || topBack is not { } back) return;
        var (y, height) = TopBandSpan(BarsBottom());
        var (x, width) = TopBandBeside(RaisedRect(), y - height / 2f, y + height / 2f);
        if (MathF.Abs(band.LocalPosition.Y - y) > 0.5f || MathF.Abs(band.LocalPosition.X - x) > 0.5f)
            band.LocalPosition = new Vector3(x, y, band.LocalPosition.Z);
        if (back.Height != (int)height) back.Height = (int)height;
        if (back.Width != (int)width) back.Width = (int)width;
        // The text stays in the middle of the window, wherever the band's middle went.
        if (TopLabel is { } label && MathF.Abs(label.Node.LocalPosition.X + x) > 0.5f)
            label.Node.LocalPosition = new Vector3(-x, label.Node.LocalPosition.Y, label.Node.LocalPosition.Z);
    }

    /// <summary>
    /// The bottom band's height: at its rest, or just above the object info bar while that shows (the bar drawn over
    /// the band would hide the step's instruction), given the bar's top in the band's units.
    /// </summary>
    public static float BottomBandY(float? infoBarTop) =>
        infoBarTop is { } top ? MathF.Max(BottomBandRest, top + BandHeight / 2f + BandGap) : BottomBandRest;

    /// <summary>The top of the object info bar's plate in this node's units while the bar shows; none while it does not.</summary>
    public float? InfoBarTop()
    {
        if (Component_ObjectInfoBar.Instance is not { IsDestroyed: false, IsShown: true } bar || bar.ObjectInfoPanel is not { ActiveInHierarchy: true } panel
            || panel.GetComponentInParent<UiRoot>() is not { } barRoot || Node.GetComponentInParent<UiRoot>() is not { } hudRoot) return null;
        // The bar's plate, found once per bar (a look-up by name every frame would allocate).
        if (!ReferenceEquals(m_plateOf, bar)) { m_plateOf = bar; m_plate = panel.Find("Panel")?.GetComponent<UiSprite>(); }
        if (m_plate is not { IsDestroyed: false } plate) return null;
        var rect = plate.LocalRect;
        var m = plate.Node.LocalToWorld;
        float top = MathF.Max(Vector3.Transform(new Vector3(0, rect.YMax, 0), m).Y, Vector3.Transform(new Vector3(0, rect.Y, 0), m).Y);
        // Through the screen's pixels: the bar and the HUD may be drawn by two roots of their own scales.
        float pixels = barRoot.Node.InverseTransformPoint(new Vector3(0, top, 0)).Y * barRoot.PixelSizeInverse;
        float inHud = pixels / Math.Max(1e-6f, hudRoot.PixelSizeInverse);
        return Node.InverseTransformPoint(hudRoot.Node.TransformPoint(new Vector3(0, inHud, 0))).Y;
    }

    private Component_ObjectInfoBar? m_plateOf;
    private UiSprite? m_plate;

    private void FollowInfoBar()
    {
        if (BottomBand is not { ActiveSelf: true } band) return;
        float y = BottomBandY(InfoBarTop());
        if (MathF.Abs(band.LocalPosition.Y - y) > 0.5f) band.LocalPosition = new Vector3(band.LocalPosition.X, y, band.LocalPosition.Z);
    }

    protected override void Update()
    {
        FollowPopups();
        FollowInfoBar();
        FollowBars();
        float dt = Time.UnscaledDeltaTime;
        if (noticeTime >= 0 && Notice is { } notice && NoticeLabel is { } nl)
        {
            noticeTime += dt;
            if (NoticePhase(noticeTime) is { } ph)
            {
                notice.LocalPosition = new Vector3(0, ph.Rise, 0);
                var c = nl.Color;
                nl.Color = new Color(c.R, c.G, c.B, ph.Alpha);
            }
            else { noticeTime = -1; notice.SetActive(false); }
        }
    }

    /// <summary>Whether the finger's trail shows at a time of its loop.</summary>
    public static bool TrailShown(float t)
    {
        t %= FingerSeconds;
        return t >= FingerFadeIn && t < FingerFadeIn + FingerMove + FingerHold + FingerFadeOut;
    }
}
