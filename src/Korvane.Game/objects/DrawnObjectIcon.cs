using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;



/// <summary>
/// Holds a real object, in state <see cref="MatchStateID.Icon"/>, inside a UI screen: the object's renderers are drawn
/// by the host in its panel (so the icon clips, sorts and fades with it), and the object is fitted to the holder's
/// box (<see cref="UiSpriteHost"/>'s width and height) and centred or put on the box's bottom.
/// </summary>
public class Component_Vitr_DrawnObjectIcon : Component
{
    /// <summary>Size of the icon relative to the holder's box.</summary>
    public float m_scale = 1f;
    public bool m_alignToBottom = true;

    /// <summary>
    /// Fit by the drawn part of the art (without its clear margins and the shadow laid under it) instead of the whole
    /// picture, so a small tier drawn with wide clear margins fills its box as a large one does: a reward, a prize or a
    /// book's entry is never a speck in its box. Off, the whole picture and its shadow are fitted.
    /// </summary>
    public bool m_fitToArt = true;
    public RenderQueueModifierID m_renderQueueModifier;
    protected DrawnObject? m_drawnObject;
    protected Bounds m_drawnObjectBounds;
    protected bool m_initializedVisibility, m_started;

    /// <summary>
    /// The host that draws the icon (on this node; added when missing). A held object is fitted by the holder, so the
    /// host's own fit is off while it holds one; a plain picture is fitted by the host.
    /// </summary>
    public UiSpriteHost Host => GetComponent<UiSpriteHost>() ?? AddComponent<UiSpriteHost>();

    /// <summary>The idle jitter of the icon, when the template has one.</summary>
    public Component_GameObjBaseAnimTween? IdleTween => GetComponent<Component_GameObjBaseAnimTween>();

    public DrawnObject? DrawnObj => m_drawnObject;
    public bool HasDrawnObject => m_drawnObject is { IsDestroyed: false };
    public bool IsStarted => m_started;
    public string BlueprintNameOfDrawnObject => m_drawnObject?.BlueprintName ?? "";

    /// <summary>The holder's box in its own units.</summary>
    public Vector2 Box => GetComponent<UiSpriteHost>() is { } h ? new Vector2(h.Width, h.Height) : Vector2.Zero;

    public void AttachDrawnObject(DrawnObject drawnObject, bool alignToBottom) => AttachDrawnObject(drawnObject, alignToBottom, RenderQueueModifierID.FRONT);

    public void AttachDrawnObject(DrawnObject drawnObject, bool alignToBottom, RenderQueueModifierID renderQueueModifier)
    {
        if (m_drawnObject is { } previous && previous != drawnObject && !previous.IsDestroyed) previous.DestroyDrawnObject_UI_Icon();
        m_drawnObject = drawnObject;
        m_initializedVisibility = m_started = false;
        m_alignToBottom = alignToBottom;
        m_renderQueueModifier = renderQueueModifier;
        Host.FitToWidget = false;
        Host.RenderQueueOffset = renderQueueModifier == RenderQueueModifierID.BACK ? -1 : 1;
        Enabled = true;
    }

    /// <summary>Lays the icon out again on the next frame at another size.</summary>
    public void SetIconScale(float scale)
    {
        m_scale = scale;
        m_started = false;
    }

    /// <summary>Lays the icon out again now (after the holder's box changed).</summary>
    public void OnRefresh()
    {
        if (!Node.ActiveInHierarchy || !m_started || m_drawnObject?.m_root is null) return;
        UpdateBoundInfo();
        ScaleToFitInTargetBounds();
        KeepZoomSharp();
        KeepShadowsUnderTheArt();
        UpdatePivot();
    }

    protected override void Update()
    {
        if (m_drawnObject is null) return;
        if (m_drawnObject.IsDestroyed) { m_drawnObject = null; return; }
        if (!m_started) Init();
        if (m_drawnObject is not null && !m_initializedVisibility)
        {
            m_drawnObject.m_root?.SetActive(true);
            m_initializedVisibility = true;
        }
    }

    public virtual void Init()
    {
        if (m_drawnObject is null)
        {
            GuiManager.ErrorMessage("Trying to Attach a DrawnObject to UI, but the drawnObject is null for some reason. The holder was enabled before an object was attached, or a holder is nested beneath another one.");
            return;
        }
        if (m_drawnObject.MatchState != MatchStateID.Icon)
        {
            GuiManager.ErrorMessage("Trying to Attach a DrawnObject to UI, but it isn't in the Icon state. Use DrawnObject.CreateIcon().");
            m_drawnObject.DestroyDrawnObject(DeathReasonID.CheatUsed);
            m_drawnObject = null;
            return;
        }
        UpdateBoundInfo();
        if (m_drawnObjectBounds.Size.X == 0) return;   // not drawn yet: try again next frame
        ScaleToFitInTargetBounds();
        KeepZoomSharp();
        KeepShadowsUnderTheArt();
        UpdatePivot();
        ScaleParticles();
        m_started = true;
    }

    /// <summary>
    /// A large box would magnify an object's bitmaps until they read soft: a picture drawn by a recipe is drawn again
    /// at as many more pixels as its fitted size needs; what is still magnified past <see cref="DrawnPart.MostZoom"/>
    /// screen pixels per pixel (a sprite file, a drawing at its largest) shrinks the object back to that, and never
    /// under <see cref="DrawnPart.LeastFitShare"/> of its fitted size.
    /// </summary>
    private void KeepZoomSharp()
    {
        if (m_drawnObject?.m_root is not { } root || DrawnPart.ScreenPixelsPerUnit(Node) is var ppu && ppu <= 0) return;
        var renderers = new List<Renderer>();
        root.GetComponentsInChildren(renderers);
        var inv = Node.WorldToLocal;
        float zoom = 0;
        bool swapped = false;
        foreach (var r in renderers)
        {
            if (r is not SpriteRenderer { Sprite: { } sprite, DrawMode: SpriteDrawMode.Simple } || !r.IsActiveAndEnabled || DrawnObject.IsShadow(r)) continue;
            if (sprite.Texture.IsRenderTarget || sprite.Rect.Width <= 0 || sprite.Rect.Height <= 0) continue;
            var size = r.Bounds.Size;
            float w = MathF.Abs(Vector3.TransformNormal(new Vector3(size.X, 0, 0), inv).X);
            float h = MathF.Abs(Vector3.TransformNormal(new Vector3(0, size.Y, 0), inv).Y);
            float z = MathF.Min(w / sprite.Rect.Width, h / sprite.Rect.Height) * ppu;
            // A drawing of a recipe is drawn again at the pixels it is shown at, as large in the world.
            if (OpaqueArea.Sharper(sprite, z) is var sharper && !ReferenceEquals(sharper, sprite))
            {
                z *= (float)sprite.Rect.Width / sharper.Rect.Width;
                ((SpriteRenderer)r).Sprite = sharper;
                swapped = true;
            }
            zoom = MathF.Max(zoom, z);
        }
        float k = DrawnPart.ZoomCap(zoom);
        if (k >= 1)
        {
            if (swapped) UpdateBoundInfo();
            return;
        }
        var s = root.LocalScale;
        root.LocalScale = new Vector3(s.X * k, s.Y * k, s.Z);
        UpdateBoundInfo();
    }

    /// <summary>
    /// Fitted by its art, an object drawn narrow on its canvas would stand on a shadow made for the whole canvas, a dark
    /// smudge wider than the object and its box: each shadow laid under it is narrowed to the art's width.
    /// </summary>
    private void KeepShadowsUnderTheArt()
    {
        if (!m_fitToArt || m_drawnObject?.m_root is not { } root || m_drawnObjectBounds.Size.X <= 0) return;
        var renderers = new List<Renderer>();
        root.GetComponentsInChildren(renderers);
        var inv = Node.WorldToLocal;
        foreach (var r in renderers)
        {
            if (!DrawnObject.IsShadow(r) || r is not SpriteRenderer shadow) continue;
            var b = shadow.Bounds;
            float width = MathF.Abs(Vector3.TransformNormal(new Vector3(b.Size.X, 0, 0), inv).X);
            if (width <= m_drawnObjectBounds.Size.X || width <= 0) continue;
            float k = m_drawnObjectBounds.Size.X / width;
            var s = shadow.Node.LocalScale;
            shadow.Node.LocalScale = new Vector3(s.X * k, s.Y * k, s.Z);
        }
    }

    /// <summary>
    /// Particles simulated in world space do not shrink with the icon: their size, speed, emitter length and
    /// gravity take the icon's scale (local-space ones are drawn through the icon's own scale already).
    /// </summary>
    public void ScaleParticles()
    {
        if (m_drawnObject?.m_root is not { } root) return;
        float s = root.LocalScale.X;
        var systems = new List<ParticleSystem>();
        root.GetComponentsInChildren(systems, true);
        foreach (var ps in systems)
        {
            if (ps.Main.SimulationSpace != ParticleSimulationSpace.World) continue;
            var m = ps.Main;
            m.StartSize = new MinMax(m.StartSize.Min * s, m.StartSize.Max * s);
            m.StartSpeed = new MinMax(m.StartSpeed.Min * s, m.StartSpeed.Max * s);
            m.GravityModifierMultiplier *= s;
            if (ps.Shape.Enabled) ps.Shape.Length *= s;
        }
    }

    /// <summary>The icon's appear animation, once it is laid out.</summary>
    public void Punch()
    {
        if (m_drawnObject is { IsDestroyed: false } o && m_started && o.m_root is { } root) ObjectAnim.PlayNewUIIconObjectAppear(root);
    }

    /// <summary>What the icon shows, opened on a tap: the guide's tip early on, else the kind's detail popup, stacked.</summary>
    public void ShowIconDetailInfo()
    {
        if (m_drawnObject?.Definition is not { } def) return;
        if ((int)GuideManager.Instance.CurrentGuideStep <= (int)GuideStep.Step20)
        {
            IconDetail.ShowGuideTip();
            return;
        }
        // A chest the shop describes opens the shop's chest popup; anything else its object details.
        if (ShopChestsDetailManager.ShopChestesDetailDatas.ContainsKey(def.BlueprintName)) IconDetail.Show(new ShopTreasureChestsPopupDef(def));
        else IconDetail.Show(new DrawnobjectDetailViewDef(def));
    }

    /// <summary>A tap on the icon's box opens its details (the box takes the pointer).</summary>
    public void OpenDetailsOnTap()
    {
        if (GetComponent<UiButton>() is not null) return;
        AddComponent<UiCollider>();
        AddComponent<UiButton>().OnClick.Add(ShowIconDetailInfo);
    }

    private SceneNode? topParent;

    /// <summary>The ancestor up to which the scales of the holder's parents count; one that is no ancestor is refused.</summary>
    public void SetTopParent(SceneNode? topTrans)
    {
        if (topTrans is null) return;
        for (var p = Node.Parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, topTrans)) { topParent = topTrans; return; }
        EngineLog.Warning("Set Top Parent no Belong to This Container's parents");
    }

    /// <summary>The product of the parents' scales from the holder's parent up to the top parent; (1, 1, 1) without one.</summary>
    public Vector3 CalculateToTopParentScaleZoom()
    {
        if (topParent is null || Node.Parent is not { } first) return Vector3.One;
        float x = 1, y = 1;
        for (var p = first; p is not null; p = p.Parent)
        {
            x *= p.LocalScale.X; y *= p.LocalScale.Y;
            if (ReferenceEquals(p, topParent)) break;
        }
        return new Vector3(x, y, first.LocalScale.Z);
    }

    /// <summary>The renderers' combined bounds in the holder's own units.</summary>
    public virtual void UpdateBoundInfo() => m_drawnObjectBounds = LocalBounds(m_drawnObject?.m_root);

    public Bounds DrawnObjectBounds => m_drawnObjectBounds;

    protected Bounds LocalBounds(SceneNode? root)
    {
        if (root is null) return default;
        var renderers = new List<Renderer>();
        root.GetComponentsInChildren(renderers);
        var inv = Node.WorldToLocal;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var r in renderers)
        {
            if (r is UiPanel || !r.IsActiveAndEnabled) continue;
            var b = r.Bounds;
            if (b.Size.X <= 0 && b.Size.Y <= 0) continue;
            if (m_fitToArt && DrawnObject.IsShadow(r)) continue;
            if (m_fitToArt && r is SpriteRenderer { Sprite: { } sprite } && OpaqueArea.ArtOf(sprite) is var a)
                b = Bounds.FromMinMax(new Vector3(b.Min.X + b.Size.X * a.X, b.Min.Y + b.Size.Y * a.Y, b.Min.Z),
                                      new Vector3(b.Min.X + b.Size.X * a.Z, b.Min.Y + b.Size.Y * a.W, b.Max.Z));
            any = true;
            foreach (var p in new[] { b.Min, b.Max, new Vector3(b.Min.X, b.Max.Y, b.Min.Z), new Vector3(b.Max.X, b.Min.Y, b.Min.Z) })
            {
                var l = Vector3.Transform(p, inv);
                min = Vector3.Min(min, l); max = Vector3.Max(max, l);
            }
        }
        if (!any) return default;
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>As wide as the box (times the scale); shrunk again when that makes it taller than the box.</summary>
    public virtual void ScaleToFitInTargetBounds()
    {
        var root = m_drawnObject!.m_root!;
        var box = Box * m_scale;
        float width = m_drawnObjectBounds.Size.X;
        float widthRatio = box.X > 0 ? width / box.X : 0;
        if (widthRatio == 0)
        {
            GuiManager.ErrorMessage("Trying to initialize a DrawnObject Icon using a width of 0! That's bad. Object: " + m_drawnObject);
            widthRatio = 1;
        }
        root.LocalScale /= widthRatio;
        UpdateBoundInfo();
        float heightRatio = box.Y > 0 ? m_drawnObjectBounds.Size.Y / box.Y : 0;
        if (heightRatio > 1)
        {
            root.LocalScale /= heightRatio;
            UpdateBoundInfo();
        }
    }

    /// <summary>Centres the bounds on the holder, then puts them on the box's bottom when asked.</summary>
    public void UpdatePivot()
    {
        ShiftPositionToAccountForOffCenterPivot();
        Align();
    }

    private void ShiftPositionToAccountForOffCenterPivot()
    {
        var root = m_drawnObject!.m_root!;
        var c = m_drawnObjectBounds.Center;
        var parentInv = root.Parent is { } p ? p.WorldToLocal : Matrix4x4.Identity;
        // The centre in the holder's units, turned into a move of the root in its parent's units.
        var centreWorld = Vector3.Transform(c, Node.LocalToWorld);
        var shift = Vector3.Transform(centreWorld, parentInv) - root.LocalPosition;
        root.LocalPosition = new Vector3(root.LocalPosition.X - shift.X, root.LocalPosition.Y - shift.Y, 0);
        UpdateBoundInfo();
    }

    public virtual void Align()
    {
        if (!m_alignToBottom) return;
        var root = m_drawnObject!.m_root!;
        float lower = Box.Y * m_scale * 0.5f - m_drawnObjectBounds.Size.Y * 0.5f;
        var down = Vector3.TransformNormal(new Vector3(0, lower, 0), Node.LocalToWorld);
        if (root.Parent is { } p) down = Vector3.TransformNormal(down, p.WorldToLocal);
        root.LocalPosition -= new Vector3(0, down.Y, 0);
        UpdateBoundInfo();
    }
}

/// <summary>The part of a sprite that is drawn (alpha above a sixteenth), as fractions of its rectangle from the bottom-left.</summary>
public static class OpaqueArea
{
    /// <summary>(left, bottom, right, top) in 0..1; the whole rectangle when nothing is drawn or the pixels are not kept.</summary>
    public static Vector4 Of(Sprite sprite) => DrawnPart.Of(sprite);

    /// <summary>What a picture is fitted by: its art's width without the soft shadow painted wider under it, and its drawn height (<see cref="DrawnPart.FitOf"/>).</summary>
    public static Vector4 ArtOf(Sprite sprite) => DrawnPart.FitOf(sprite);

    /// <summary>
    /// The picture to show for a sprite fitted at <paramref name="zoom"/> screen pixels per pixel: past
    /// <see cref="DrawnPart.MostZoom"/>, its recipe's drawing at as many times its pixels as bring it back under that
    /// (at most <see cref="ArtLibrary.MostSharper"/>), as large in the world; else, or for art no recipe draws, itself.
    /// </summary>
    public static Sprite Sharper(Sprite sprite, float zoom)
    {
        if (!(zoom > DrawnPart.MostZoom) || sprite.Texture.IsRenderTarget || Sprites.IsPlaceholder(sprite)) return sprite;
        for (int times = Math.Min(ArtLibrary.MostSharper, (int)MathF.Ceiling(zoom / DrawnPart.MostZoom - 0.001f)); times >= 2; times--)
            if (ArtLibrary.SharperName(sprite.Name, times) is { } name && Sprites.Find(name) is { } sharper && sharper.Rect.Width > sprite.Rect.Width) return sharper;
        return sprite;
    }

    /// <summary>
    /// The world box of what a sprite renderer draws: its sprite's drawn part (flips honoured), not the clear margin
    /// around it. A sliced or tiled sprite, or one with nothing drawn, gives its whole box.
    /// </summary>
    public static Bounds DrawnBounds(SpriteRenderer r)
    {
        var b = r.Bounds;
        if (r.Sprite is not { } sprite || r.DrawMode is not (SpriteDrawMode.Simple or SpriteDrawMode.Filled)) return b;
        var a = Of(sprite);
        float left = r.FlipX ? 1 - a.Z : a.X, right = r.FlipX ? 1 - a.X : a.Z;
        float bottom = r.FlipY ? 1 - a.W : a.Y, top = r.FlipY ? 1 - a.Y : a.W;
        return Bounds.FromMinMax(new Vector3(b.Min.X + b.Size.X * left, b.Min.Y + b.Size.Y * bottom, b.Min.Z),
                                 new Vector3(b.Min.X + b.Size.X * right, b.Min.Y + b.Size.Y * top, b.Max.Z));
    }

    /// <summary>
    /// Sizes and places a picture widget so its sprite's drawn part, not the clear margin around it, fills a box of
    /// <paramref name="box"/> units centred on <paramref name="centre"/> (the widget's pivot is taken as its centre).
    /// A small plant drawn low on a large canvas then shows as large in its cell as a coin does.
    /// </summary>
    public static void FitInBox(UiSprite picture, Vector3 centre, float box)
    {
        picture.Pivot = Pivot.Center;
        picture.Node.LocalPosition = centre;
        picture.FittedBox = box;
        if (picture.Sprite is not { } sprite || box <= 0 || sprite.Rect.Width <= 0 || sprite.Rect.Height <= 0)
        {
            picture.Width = picture.Height = (int)box;
            return;
        }
        var a = ArtOf(sprite);
        float w = sprite.Rect.Width * (a.Z - a.X), h = sprite.Rect.Height * (a.W - a.Y);
        if (w <= 0 || h <= 0) { picture.Width = picture.Height = (int)box; return; }
        float k = MathF.Min(box / w, box / h);
        // k widget units per art pixel: a recipe's drawing is drawn again at the pixels it is shown at, and what is
        // still magnified is held where it reads sharp.
        float ppu = DrawnPart.ScreenPixelsPerUnit(picture.Node);
        if (Sharper(sprite, k * ppu) is var sharper && !ReferenceEquals(sharper, sprite))
        {
            k *= (float)sprite.Rect.Width / sharper.Rect.Width;
            picture.Sprite = sprite = sharper;
        }
        if (!sprite.Texture.IsRenderTarget) k *= DrawnPart.ZoomCap(k * ppu);
        picture.Width = Math.Max(1, (int)MathF.Round(sprite.Rect.Width * k));
        picture.Height = Math.Max(1, (int)MathF.Round(sprite.Rect.Height * k));
        float cx = ((a.X + a.Z) / 2f - 0.5f) * picture.Width, cy = ((a.Y + a.W) / 2f - 0.5f) * picture.Height;
        picture.Node.LocalPosition = new Vector3(centre.X - cx, centre.Y - cy, centre.Z);
    }
}

/// <summary>A holder that fits its object by the larger of the two ratios at once, and centres it.</summary>
public sealed class Component_Vitr_DrawnIconByCollide : Component_Vitr_DrawnObjectIcon
{
    public override void ScaleToFitInTargetBounds()
    {
        var root = m_drawnObject!.m_root!;
        var box = Box * m_scale;
        float w = box.X > 0 ? m_drawnObjectBounds.Size.X / box.X : 0;
        float h = box.Y > 0 ? m_drawnObjectBounds.Size.Y / box.Y : 0;
        float ratio = MathF.Max(w, h);
        if (w == 0)
        {
            GuiManager.ErrorMessage("Trying to initialize a DrawnObject Icon using a width of 0! That's bad. Object: " + m_drawnObject);
            ratio = MathF.Max(1, h);
        }
        root.LocalScale /= ratio;
        UpdateBoundInfo();
    }

    public override void Init()
    {
        UpdateBoundInfo();
        if (MathF.Abs(m_drawnObjectBounds.Size.X) < 0.005f && m_drawnObject is { MatchState: MatchStateID.Icon }) return;
        base.Init();
    }

    public override void Align() { }
}

/// <summary>A spinner while a holder is still empty; it completes as soon as the holder holds an object.</summary>
public sealed class DrawnObjectICONLoading : Component
{
    public bool isLoading;
    public Component_Vitr_DrawnObjectIcon? drawnObjectIcon;
    public Component_LoadingICON? m_loadingICON;

    protected override void Update()
    {
        if (drawnObjectIcon is null) return;
        if (!drawnObjectIcon.HasDrawnObject) { if (!isLoading) StartLoading(); }
        else if (isLoading) CompleteLoading();
    }

    public void StartLoading()
    {
        isLoading = true;
        m_loadingICON?.StartLoading();
    }

    public void CompleteLoading()
    {
        isLoading = false;
        m_loadingICON?.LoadComplete();
    }
}

/// <summary>The gentle idle wobble of an object's icon.</summary>
public sealed class Component_GameObjBaseAnimTween : Component
{
    public float Amplitude = 3f, Speed = 2.5f;
    private float t;

    protected override void Update()
    {
        t += Time.DeltaTime * Speed;
        Node.LocalAngleZ = MathF.Sin(t) * Amplitude;
    }

    protected override void OnDisable() => Node.LocalAngleZ = 0;
}

public partial class DrawnObject
{
    /// <summary>How an icon object is held and drawn.</summary>
    public readonly record struct IconOptions(Component_Vitr_DrawnObjectIcon? container, RenderQueueModifierID renderQueueModifier,
        SortOrderTransferTypeID sortOrderRemapType, bool anchorToBottomOfBounds, bool removeParticleSystems, bool changeSortingLayer);

    public IconOptions _iconOptions;
    public bool IsIcon;
    public SceneNode? Icon_SuperRootForAnchor;

    /// <summary>A renderer that draws an object's shadow on the ground.</summary>
    public static bool IsShadow(Renderer r) => r.SortingLayerName == "Shadows" || r.Node.Name == "Shadow";

    /// <summary>An icon without its ground shadow, fitted by its drawn art (chain views, production bubbles).</summary>
    public static DrawnObject? CreateArtIcon_ForVitr(string blueprintName, Component_Vitr_DrawnObjectIcon? Vitr_Container, bool anchorToBottomOfBounds) =>
        CreateIcon_ForVitr(blueprintName, Vitr_Container, anchorToBottomOfBounds, false, RenderQueueModifierID.FRONT, true, SortOrderTransferTypeID.CollapseToZ,
            true, false, false, false, false);

    /// <summary>A sprite-only picture in an icon container, for pictures that are not object kinds (currencies, badges).</summary>
    public static SceneNode? CreateIcon_ForVitr(Component_Vitr_DrawnObjectIcon? container, string spriteName)
    {
        if (container is null || !container.IsAlive()) { GuiManager.ErrorMessage("CreateIcon_ForVitr: no icon container."); return null; }
        if (string.IsNullOrEmpty(spriteName)) { GuiManager.ErrorMessage("CreateIcon_ForVitr: no object to draw."); return null; }
        container.Host.FitToWidget = true;
        // A kind's name draws as that kind's art (board pieces such as the cursed trees have no object to show).
        if (!Sprites.Exists(spriteName) && MatchObjectDefinition.Definitions.TryGetValue(spriteName, out var kind)) spriteName = ObjectTemplates.SpriteNameFor(kind);
        var icon = new SceneNode("Icon_" + spriteName, container.Node) { Layer = container.Node.Layer };
        var r = icon.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Get(spriteName);
        FitDrawnPart(container, icon, r.Sprite);
        return icon;
    }

    /// <summary>
    /// Fits a picture's drawn part, not its clear margins, to the holder's box and centres it there: an egg drawn
    /// small in its picture shows as large in its cell as a coin does.
    /// </summary>
    private static void FitDrawnPart(Component_Vitr_DrawnObjectIcon container, SceneNode icon, Sprite? sprite)
    {
        var box = container.Box;
        if (sprite is null || box.X <= 0 || box.Y <= 0) return;
        var size = sprite.WorldSize;
        var a = OpaqueArea.ArtOf(sprite);
        float w = size.X * (a.Z - a.X), h = size.Y * (a.W - a.Y);
        if (w <= 1e-4f || h <= 1e-4f) return;
        float k = MathF.Min(box.X / w, box.Y / h);
        if (!sprite.Texture.IsRenderTarget && sprite.Rect.Width > 0)
        {
            float ppu = DrawnPart.ScreenPixelsPerUnit(container.Node), zoom = k * size.X * ppu / sprite.Rect.Width;
            // A recipe's drawing is drawn again at the pixels it is shown at (as large in the world, so k holds).
            if (OpaqueArea.Sharper(sprite, zoom) is var sharper && !ReferenceEquals(sharper, sprite) && icon.GetComponent<SpriteRenderer>() is { } r)
            {
                zoom *= (float)sprite.Rect.Width / sharper.Rect.Width;
                r.Sprite = sharper;
            }
            k *= DrawnPart.ZoomCap(zoom);
        }
        float cx = ((a.X + a.Z) / 2f - sprite.Pivot.X) * size.X, cy = ((a.Y + a.W) / 2f - sprite.Pivot.Y) * size.Y;
        container.Host.FitToWidget = false;
        icon.LocalScale = new Vector3(k, k, 1);
        icon.LocalPosition = new Vector3(-cx * k, -cy * k, 0);
    }

    /// <summary>
    /// Whether an object sits inside another of the holder's objects (under that one's own node or its root), as a
    /// part of that object's icon.
    /// </summary>
    private static bool IsCarriedBy(DrawnObject o, List<DrawnObject> held, SceneNode holder)
    {
        var own = o.m_root ?? o.Node;
        for (var n = own.Parent; n is not null && !ReferenceEquals(n, holder); n = n.Parent)
            foreach (var other in held)
                if (!ReferenceEquals(other, o) && (ReferenceEquals(other.Node, n) || ReferenceEquals(other.m_root, n))) return true;
        return false;
    }

    public static DrawnObject? CreateIcon_ForVitr(string blueprintName, Component_Vitr_DrawnObjectIcon? Vitr_Container, bool anchorToBottomOfBounds) =>
        CreateIcon_ForVitr(blueprintName, Vitr_Container, anchorToBottomOfBounds, false, RenderQueueModifierID.FRONT, true, SortOrderTransferTypeID.CollapseToZ, false, false, false, false, false);

    public static DrawnObject? CreateIcon_ForVitr_Anim(string blueprintName, Component_Vitr_DrawnObjectIcon? Vitr_Container, bool anchorToBottomOfBounds) =>
        CreateIcon_ForVitr(blueprintName, Vitr_Container, anchorToBottomOfBounds, false, RenderQueueModifierID.FRONT, true, SortOrderTransferTypeID.CollapseToZ, false, false, false, false, true);

    public static DrawnObject? CreateIcon_ForVitr(string blueprintName, IconOptions options) =>
        CreateIcon_ForVitr(blueprintName, options.container, options.anchorToBottomOfBounds, options.removeParticleSystems, options.renderQueueModifier,
            options.changeSortingLayer, options.sortOrderRemapType, false, false, false, false, false);

    /// <summary>
    /// The icon of an object kind in a holder. A holder that already shows that kind keeps its object; any other
    /// object there goes. A name that is no kind gives a 1 by 1 temporary object.
    /// </summary>
    public static DrawnObject? CreateIcon_ForVitr(string blueprintName, Component_Vitr_DrawnObjectIcon? Vitr_Container, bool anchorToBottomOfBounds,
        bool removeParticleSystems, RenderQueueModifierID renderQueueModifier, bool changeSortingLayer, SortOrderTransferTypeID sortOrderRemapType,
        bool removeShadows, bool stopTweening, bool flipX, bool flipY, bool animEnable)
    {
        if (Vitr_Container is null || !Vitr_Container.IsAlive()) { GuiManager.ErrorMessage("CreateIcon_ForVitr: no icon container for " + blueprintName + "."); return null; }
        var under = new List<DrawnObject>();
        Vitr_Container.Node.GetComponentsInChildren(under, true);
        // An object an icon carries (the flying clone's bag picture) is part of that icon, not another one.
        under.RemoveAll(o => o.IsDestroyed);
        under.RemoveAll(o => IsCarriedBy(o, under, Vitr_Container.Node));
        if (under.Count > 1)
            GuiManager.ErrorMessage("There are multiple Drawn Objects under an Vitr_DrawnObjectIcon! Including this first one: " + under[0]);
        if (under.Count > 0)
        {
            var existing = under[0];
            if (existing.Definition?.BlueprintName == blueprintName && existing.m_localPositionAnimTarget is not null) return existing;
            foreach (var o in under) o.DestroyDrawnObject_UI_Icon();
        }

        var obj = CreateIconObject(blueprintName, true);
        if (obj is null) return null;
        if (!animEnable) Tween.StopTweensOn(obj);
        if (stopTweening && obj.BaseAnimComponent is { } tween) tween.Enabled = false;
        if (obj.Definition?.Categories?.Contains(CategoryID.Clouds) == true && obj.BaseAnimComponent is { } cloudTween) cloudTween.Enabled = false;
        obj.InitAsIcon(new IconOptions(Vitr_Container, renderQueueModifier, sortOrderRemapType, anchorToBottomOfBounds, removeParticleSystems, changeSortingLayer));
        var root = obj.m_root!;
        if (removeParticleSystems) Globals.RemoveAllParticleSystemsFrom(root);
        if (removeShadows) Globals.RemoveShadows(obj);
        SetLayerRecursive(root, Vitr_Container.Node.Layer);
        if (changeSortingLayer)
        {
            var renderers = new List<Renderer>();
            root.GetComponentsInChildren(renderers, true);
            int min = int.MaxValue;
            foreach (var r in renderers) min = Math.Min(min, r.SortingOrder);
            foreach (var r in renderers)
            {
                r.SortingLayerName = "Default";
                r.SortingOrder = sortOrderRemapType switch
                {
                    SortOrderTransferTypeID.RemapTo1AsMinimum => r.SortingOrder - min + 1,
                    SortOrderTransferTypeID.CollapseToZ => 0,
                    _ => r.SortingOrder,
                };
            }
        }
        var super = new SceneNode("SuperRootForAnchor", Vitr_Container.Node) { Layer = Vitr_Container.Node.Layer };
        super.AddComponent<SceneNodeDestoryLogic>();
        obj.Icon_SuperRootForAnchor = super;
        root.SetParent(super, false);
        root.LocalPosition = Vector3.Zero;
        root.LocalRotation = Quaternion.Identity;
        root.LocalScale = new Vector3(flipX ? -1 : 1, flipY ? -1 : 1, 1);
        Vitr_Container.AttachDrawnObject(obj, anchorToBottomOfBounds, renderQueueModifier);
        if (obj.BaseAnimComponent is { } sway)
        {
            if (obj.GetComponent<Component_LocalPositionFixer>() is null) obj.Node.AddComponent<Component_LocalPositionFixer>();
            sway.m_pullOverallMovementScaleFactorFromRoot = true;
        }
        return obj;
    }

    /// <summary>
    /// Icons for a list of kinds into the holders at the same places, one a frame after a first wait, so a screen
    /// with many icons does not stall. The holder list must be at least as long as the name list.
    /// </summary>
    public static System.Collections.IEnumerator CreateIcon_ForVitrByQueue(IReadOnlyList<string> blueprintNames, IReadOnlyList<Component_Vitr_DrawnObjectIcon> containers,
        bool anchorToBottomOfBounds, bool removeParticleSystems = false, RenderQueueModifierID renderQueueModifier = RenderQueueModifierID.FRONT,
        bool changeSortingLayer = true, SortOrderTransferTypeID sortOrderRemapType = SortOrderTransferTypeID.CollapseToZ)
    {
        yield return null;
        for (int i = 0; i < blueprintNames.Count; i++)
        {
            if (i >= containers.Count)
            {
                GuiManager.ErrorMessage("CreateIcon_ForVitrByQueue: " + blueprintNames.Count + " names but only " + containers.Count + " holders.");
                yield break;
            }
            CreateIcon_ForVitr(blueprintNames[i], containers[i], anchorToBottomOfBounds, removeParticleSystems, renderQueueModifier, changeSortingLayer,
                sortOrderRemapType, false, false, false, false, false);
            yield return null;
        }
    }

    /// <summary>The dictionary form: its entries in their order.</summary>
    public static System.Collections.IEnumerator CreateIcon_ForVitrByQueue(IReadOnlyDictionary<string, Component_Vitr_DrawnObjectIcon> iconsByName, bool anchorToBottomOfBounds)
    {
        var names = new List<string>();
        var holders = new List<Component_Vitr_DrawnObjectIcon>();
        foreach (var (name, holder) in iconsByName) { names.Add(name); holders.Add(holder); }
        return CreateIcon_ForVitrByQueue(names, holders, anchorToBottomOfBounds);
    }

    /// <summary>An icon object on the board side (tap visualizer slots, orb contents): in no holder.</summary>
    public static DrawnObject? CreateIcon_ForInWorld(string blueprintName)
    {
        var obj = CreateIconObject(blueprintName, false);
        obj?.InitAsIcon(new IconOptions(null, RenderQueueModifierID.FRONT, SortOrderTransferTypeID.LeaveAlone, false, false, false));
        return obj;
    }

    private static DrawnObject? CreateIconObject(string blueprintName, bool reportFailure)
    {
        DrawnObject? obj;
        if (MatchObjectDefinition.Definitions.ContainsKey(blueprintName) || BlueprintDB.GetBlueprint(blueprintName) is not null && MatchObjectDefinition.Definitions.Values.Any(d => d.BlueprintName == blueprintName))
        {
            obj = Create(blueprintName, null, -0.5f);
            if (obj is null && reportFailure) GuiManager.ErrorMessage("[SeasonPassIssue]: " + blueprintName + " could not");
        }
        else obj = CreateTemporaryObject(blueprintName, 1, 1, null);
        if (obj is null) return null;
        obj.SetMatchState(MatchStateID.Icon);
        return obj;
    }

    private static void SetLayerRecursive(SceneNode n, int layer)
    {
        n.Layer = layer;
        foreach (var c in n.Children) SetLayerRecursive(c, layer);
    }

    public void InitAsIcon(IconOptions options)
    {
        SetMatchState(MatchStateID.Icon);
        WakeUp(false);
        IsIcon = true;
        _iconOptions = options;
    }

    /// <summary>Takes an icon object away with its anchor node.</summary>
    public void DestroyDrawnObject_UI_Icon()
    {
        Tween.StopTweensOn(this);
        if (GuidMap.TryGetValue(m_guid, out var held) && held == this) GuidMap.Remove(m_guid);
        m_destroyedProperly = true;
        if (Icon_SuperRootForAnchor is { } super && super.IsAlive())
        {
            // Inside the destruction of the screen that holds the icon the anchor is already going down with it:
            // taken out of that screen now it would be left behind as a dead top-level node.
            bool goingDown = super.IsBeingDestroyed || super.GetComponent<SceneNodeDestoryLogic>() is { BeenDestory: true };
            if (super.ActiveSelf && !goingDown) super.SetParent(null, true);
            SceneNode.Destroy(super);
            super.SetActive(false);
        }
        else if (m_root.IsAlive())
        {
            SceneNode.Destroy(m_root!);
            m_root!.SetActive(false);
        }
        Icon_SuperRootForAnchor = null;
    }
}
