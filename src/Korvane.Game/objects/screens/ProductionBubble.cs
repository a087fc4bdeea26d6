using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The production bubble over a producing object: either what a tap yields (a speech bubble with the product's
/// icon; a click on it taps the object), or, while its taps recharge, a plate with the product's name, the time
/// left and, when a creature may harvest it, a collect button. It stands on the board's in-world UI and follows
/// the object's top.
/// </summary>
public sealed class Component_Vitr_ObjProductionInfo : Component
{
    public const string Template = "Vitr_InWorld_ObjProductionInfo";
    public const int k_minPlateWidth = 372;
    /// <summary>The countdown row: the product's icon, the gap after it and the least width of its name and time.</summary>
    internal const int IconWidth = 100, RowGap = 20, NameWidth = 260;
    /// <summary>World units the bubble stands above the object's top.</summary>
    public const float k_aboveTop = 0.5f;
    /// <summary>World units per bubble unit.</summary>
    public const float k_worldScale = 0.0055f;

    public Component_Vitr_DrawnObjectIcon? _harvestableIcon, _countDownIcon;
    public SceneNode? _countDownHolder, _harvestableHolder;
    public UiLabel? _countDownBlueprintNameLabel, _countDownTimeLabel, _collectTimes;
    public UiButton? _collectButton;
    public UiSprite? _bg;
    public SceneNode? _tripleButtonObject, hiBubbleTips;

    public float _countDownTime;
    public int _bgWidth = k_minPlateWidth;
    public string _myharvestableIcon = "", _mycountDownIcon = "";
    public Action? event_OnClicked;
    public bool isHarvestHide, isHide, isCountDownShow, _isTriple;
    public DrawnObject? currentSelectedObj;
    public float oneSecond = 1f;
    public float hiBubbleCountDown;
    private bool m_collectBound;

    /// <summary>The object the bubble stands over (it follows that object's top).</summary>
    public DrawnObject? Owner;

    /// <summary>What the collect button does: a creature is sent to harvest (the creatures complete it).</summary>
    public static Action<DrawnObject> SendCreatureToHarvest = DefaultSendToHarvest;

    private static void DefaultSendToHarvest(DrawnObject o) => Monster.TrySendRavoviduToInteractWithTarget_FromDoubleTap(o);

    internal static void ResetSendForTests()
    {
        SendCreatureToHarvest = DefaultSendToHarvest;
        SendCreatureTriple = DefaultSendTriple;
    }

    public bool HarvestableShown => Node.ActiveSelf && _harvestableHolder is { ActiveSelf: true };
    public bool CountDownShown => Node.ActiveSelf && _countDownHolder is { ActiveSelf: true };

    /// <summary>A bubble over the object, under the board's in-world UI (none without a board).</summary>
    public static Component_Vitr_ObjProductionInfo? Create(DrawnObject owner)
    {
        ProductionBubbleTemplate.EnsureRegistered();
        var root = Board.Exists ? Board.Instance?.InWorldUIRoot : null;
        if (root is null) return null;
        if (Templates.Instantiate(Template, root) is not { } node) return null;
        SetLayer(node, root.Layer);
        var scale = root.LossyScale;
        node.LocalScale = new Vector3(k_worldScale / NonZero(scale.X), k_worldScale / NonZero(scale.Y), 1);
        var bubble = node.GetComponent<Component_Vitr_ObjProductionInfo>()!;
        bubble.Owner = owner;
        bubble.Place();
        return bubble;
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;

    private static void SetLayer(SceneNode n, int layer)
    {
        n.Layer = layer;
        foreach (var c in n.Children) SetLayer(c, layer);
    }

    /// <summary>The harvestable face with the icon of <paramref name="blueprint"/>; a click on it taps the object.</summary>
    public void ShowCheckPopup(string blueprint, DrawnObject? obj)
    {
        currentSelectedObj = obj;
        isHide = false;
        isCountDownShow = false;
        Node.SetActive(true);
        if (blueprint != _myharvestableIcon)
        {
            _myharvestableIcon = blueprint;
            CheckAnim(DrawnObject.CreateArtIcon_ForVitr(IconName(blueprint), _harvestableIcon, false));
        }
        if (!Game.InFriendCamp && obj is not null) event_OnClicked = obj.TriggerTapBehavior;
        _harvestableHolder?.SetActive(true);
        _countDownHolder?.SetActive(false);
        if (obj?.HasCategory(CategoryID.Grape) == true) ShowHiBubbleTips();
    }

    /// <summary>The countdown face: the product's name and the recharge time left.</summary>
    public void ShowCheckPopupWithCountDown(string blueprint, DrawnObject obj, bool isTriple)
    {
        currentSelectedObj = obj;
        _isTriple = isTriple;
        isHide = true;
        Node.SetActive(true);
        isCountDownShow = true;
        string name = MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var def) ? def.Name : blueprint;
        if (_countDownBlueprintNameLabel is { } nameLabel)
        {
            // The name keeps its size: the label grows to it (it does not shrink), the plate round it, and the row
            // of icon, name and time stays centred on the plate.
            nameLabel.SetText(name);
            int text = Math.Max(NameWidth, nameLabel.Width);
            _bgWidth = Math.Max(k_minPlateWidth, text + IconWidth + 72);
            float left = -(IconWidth + RowGap + text) / 2f;
            if (_countDownIcon is not null) _countDownIcon.Node.LocalPosition = new Vector3(left + IconWidth / 2f, 0, 0);
            float middle = left + IconWidth + RowGap + text / 2f;
            nameLabel.Node.LocalPosition = new Vector3(middle, nameLabel.Node.LocalPosition.Y, 0);
            if (_countDownTimeLabel is not null) _countDownTimeLabel.Node.LocalPosition = new Vector3(middle, _countDownTimeLabel.Node.LocalPosition.Y, 0);
        }
        if (blueprint != _mycountDownIcon)
        {
            _mycountDownIcon = blueprint;
            CheckAnim(DrawnObject.CreateArtIcon_ForVitr(IconName(blueprint), _countDownIcon, false));
        }
        UpdateCountDownInfo(obj, isTriple);
        _harvestableHolder?.SetActive(false);
        _countDownHolder?.SetActive(true);
    }

    /// <summary>"Nexus_" products show the icon of the kind they stand for.</summary>
    public static string IconName(string blueprint)
    {
        if (!blueprint.Contains("Nexus_", StringComparison.Ordinal)) return blueprint;
        var name = blueprint.Replace("Nexus_", "", StringComparison.Ordinal);
        return name.Length >= 7 ? name.Insert(7, "_") : name;
    }

    public void UpdateCountDownInfo(DrawnObject obj, bool isTriple)
    {
        _countDownTime = obj.m_tapRechargeTimer?.m_timeLeft ?? 0;
        if (_countDownTimeLabel is not null) _countDownTimeLabel.Text = Timer.GetEnergyCountDownString(_countDownTime);
        bool harvest = obj.Harvest_IsAvailable(AutonomyLevelID.UserDirected);
        if (_bg is not null) _bg.Width = _bgWidth;
        _collectButton?.Node.SetActive(harvest);
        _tripleButtonObject?.SetActive(isTriple);
        bool countShown = false;
        if (harvest)
        {
            if (!m_collectBound && _collectButton is not null)
            {
                m_collectBound = true;
                _collectButton.OnClick.Add(() =>
                {
                    if (currentSelectedObj is { IsDestroyed: false } o) SendCreatureToHarvest(o);
                    Node.SetActive(false);
                });
            }
            int count = obj.m_lastHarvestTapChargeTotalForShrink != 0 ? obj.m_lastHarvestTapChargeTotalForShrink : obj.m_startingHarvestCharges;
            if (count > 0 && _collectTimes is not null)
            {
                _collectTimes.Text = (ScriptLocalization.Get("Dialogs/Shop_Tips_Left") is { Length: > 0 } left && left != "Dialogs/Shop_Tips_Left" ? left : "Left: ")
                    + count.ToString(CultureInfo.InvariantCulture);
                countShown = true;
            }
        }
        _collectTimes?.Node.SetActive(countShown);
        if (_bg is not null) _bg.Height = isTriple ? (harvest ? 485 : 413) : !harvest ? 213 : countShown ? 413 : 343;
        if (_collectButton is not null) _collectButton.Node.LocalPosition = isTriple ? new Vector3(0, 70, 0) : new Vector3(0, -38, 0);
        if (_tripleButtonObject is not null) _tripleButtonObject.LocalPosition = new Vector3(0, -39, 0);
    }

    /// <summary>A cloud's icon keeps still: no sway, no wind, no falling.</summary>
    public static void CheckAnim(DrawnObject? drawn)
    {
        if (drawn?.Definition is not { } def || !def.HasCategory(CategoryID.Clouds)) return;
        if (drawn.BaseAnimComponent is { } tween) tween.Enabled = false;
        if (drawn.GetComponent<Component_WindCarried>() is { } wind) wind.Enabled = false;
    }

    public void ShowHiBubbleTips()
    {
        hiBubbleTips?.SetActive(true);
        hiBubbleCountDown = 300;
        m_hiBubbleHideAt = Time.UnscaledSeconds + 5;
    }

    private double m_hiBubbleHideAt = double.PositiveInfinity;

    protected override void Update()
    {
        if (_countDownTime > 0)
        {
            oneSecond -= Time.DeltaTime;
            if (oneSecond < 0)
            {
                _countDownTime -= 1;
                if (_countDownTimeLabel is not null) _countDownTimeLabel.Text = Timer.GetEnergyCountDownString(Math.Max(0, _countDownTime));
                oneSecond = 1;
            }
        }
        else if (_countDownHolder is { ActiveInHierarchy: true } face) face.SetActive(false);
        if (currentSelectedObj?.HasCategory(CategoryID.Grape) == true)
        {
            if (hiBubbleCountDown > 0) hiBubbleCountDown -= Time.DeltaTime;
            if (hiBubbleCountDown <= 0) ShowHiBubbleTips();
        }
        if (Time.UnscaledSeconds >= m_hiBubbleHideAt)
        {
            m_hiBubbleHideAt = double.PositiveInfinity;
            hiBubbleTips?.SetActive(false);
        }
    }

    protected override void LateUpdate()
    {
        if (Owner is { IsDestroyed: true }) { DestoryPopup(); return; }
        Place();
    }

    private float m_topOffset = float.NaN;

    /// <summary>
    /// The top of the object's drawn art above its root: its sprite's drawn part, not the clear margin around it
    /// (nor the guide arrows and meters over it).
    /// </summary>
    public static float ArtTop(DrawnObject owner, SceneNode root)
    {
        if (owner.Renderer is SpriteRenderer { Sprite: { } sprite } r && r.Bounds is { } b && b.Size.Y > 0)
            return b.Min.Y + b.Size.Y * OpaqueArea.Of(sprite).W - root.Position.Y;
        return owner.m_originalHeightOffsetToTop > 0 ? owner.m_originalHeightOffsetToTop : 1f;
    }

    /// <summary>
    /// Over the object's middle, its top plus half a unit; where that would reach into the HUD's top strip, under the
    /// object or pressed inside the part of the view the HUD leaves free, as the object's info bar stands; where it
    /// would reach under the bottom buttons or a side column, slid whole into that free part.
    /// </summary>
    private void Place()
    {
        if (Owner?.m_root is not { } root) return;
        if (float.IsNaN(m_topOffset)) m_topOffset = ArtTop(Owner, root);
        var cam = Camera.Main;
        float scale = WorldScale(cam);
        if (scale != m_scale && Node.Parent is { } parent)
        {
            m_scale = scale;
            var p = parent.LossyScale;
            Node.LocalScale = new Vector3(scale / NonZero(p.X), scale / NonZero(p.Y), 1);
        }
        float top = root.Position.Y + m_topOffset;
        var at = new Vector3(root.Position.X, top + k_aboveTop, 0);
        if (cam is not null)
        {
            float up = Reach(up: true) * scale, down = Reach(up: false) * scale, half = HalfWidth() * scale;
            var view = cam.WorldView;
            var free = HudSafeArea.Of(view);
            at.Y = Component_Vitr_ObjInfoPopup.ClearOfHud(at.Y, root.Position.Y, up, down, view);
            // Over an object under the HUD's buttons (low in the view, at its sides) the bubble is drawn whole in the
            // part of the view the HUD leaves free, as the board's other signs are: a button never cuts it.
            var drawn = RectF.FromMinMax(new Vector2(at.X - half, at.Y - down), new Vector2(at.X + half, at.Y + up));
            var slide = HudSafeArea.KeepClear(drawn, view, free, view.Contains(new Vector2(root.Position.X, root.Position.Y)));
            at.X += slide.X;
            at.Y += slide.Y;
            at.Y = ClearOfFogLabels(at.X, at.Y, half, up, down, free);
        }
        if (Node.Position != at) Node.Position = at;
    }

    /// <summary>Half the bubble's width in its own units: the countdown's plate, or the speech bubble.</summary>
    public float HalfWidth() => (_countDownHolder is { ActiveSelf: true } ? _bgWidth : ProductionBubbleTemplate.BubbleSize) / 2f;

    /// <summary>
    /// Where the bubble's middle stands up and down so that it leaves a fog area's label (and a space's sign post)
    /// readable: where it would run into one it moves to the nearest place just over or under one of them that stays
    /// inside the free part of the view and clear of them all; with none it stays (a label the bubble cannot leave keeps its taps on itself).
    /// </summary>
    public static float ClearOfFogLabels(float x, float y, float halfWidth, float up, float down, RectF free)
    {
        RectF At(float middle) => RectF.FromMinMax(new Vector2(x - halfWidth, middle - down), new Vector2(x + halfWidth, middle + up));
        if (!RunsIntoAny(At(y))) return y;
        // The places just over and just under each label and post in the bubble's column; the nearest that is clear.
        Gather(s_blockers);
        float best = y, bestDistance = float.PositiveInfinity;
        for (int i = 0; i < s_blockers.Count; i++)
        {
            var r = s_blockers[i];
            if (r.XMax <= x - halfWidth || r.XMin >= x + halfWidth) continue;
            Try(r.YMax + k_labelGap + down);
            Try(r.YMin - k_labelGap - up);
        }
        s_blockers.Clear();
        return best;

        void Try(float middle)
        {
            float d = MathF.Abs(middle - y);
            if (d >= bestDistance || middle + up > free.YMax || middle - down < free.YMin || RunsIntoAny(At(middle))) return;
            best = middle;
            bestDistance = d;
        }
    }

    private static readonly List<RectF> s_blockers = new(), s_probe = new();

    /// <summary>
    /// The fog labels that show and the boards of the spaces' sign posts (which themselves keep clear of the labels,
    /// never of a bubble): what a bubble keeps off.
    /// </summary>
    private static void Gather(List<RectF> into)
    {
        FogLabelLayout.ShownLabels(into);
        if (InLevel_UIEventHandler.Current is not { } hud) return;
        var posts = hud.LankMarkItem;
        for (int i = 0; i < posts.Count; i++)
            if (posts[i].IsAlive() && posts[i].ActiveInHierarchy && posts[i].GetComponent<Component_SignPostInView>() is { } sign && sign.BoardRectNow() is { } board)
                into.Add(board);
    }

    private static bool RunsIntoAny(RectF rect)
    {
        Gather(s_probe);
        bool any = false;
        for (int i = 0; i < s_probe.Count && !any; i++) any = s_probe[i].Overlaps(rect);
        s_probe.Clear();
        return any;
    }

    /// <summary>World units kept between a bubble moved off a fog label and the label.</summary>
    public const float k_labelGap = 0.1f;

    private float m_scale = k_worldScale;

    /// <summary>
    /// The least height on the screen of the wait's name and time, in pixels of a window 720 high: the floor a text
    /// read closely is held to, with a pixel to spare for a rounding.
    /// </summary>
    public const float LeastCountDownPixels = 16;

    /// <summary>The size of the wait's name and time, in the template's units.</summary>
    public const int CountDownFontSize = 54;

    /// <summary>
    /// World units per bubble unit now: the template's, or more for the wait's face where the board is zoomed so far
    /// out that its name and time would read under <see cref="LeastCountDownPixels"/>.
    /// </summary>
    public float WorldScale(Camera? cam)
    {
        if (cam is null || _countDownHolder is not { ActiveSelf: true } || !(cam.OrthographicSize > 0)) return k_worldScale;
        float pixelsPerUnit = 720f / (2 * cam.OrthographicSize);
        return MathF.Max(k_worldScale, LeastCountDownPixels / (CountDownFontSize * pixelsPerUnit));
    }

    /// <summary>The plate's top edge over the bubble's foot (and its lowest edge under it), in the template's units.</summary>
    public const float k_countDownTop = 216, k_harvestableTop = 212, k_hiTop = 255, k_buttonFoot = 83;

    /// <summary>How far the shown face reaches over (or under) the bubble's foot, in the template's units.</summary>
    public float Reach(bool up)
    {
        if (_countDownHolder is { ActiveSelf: true })
        {
            if (up) return k_countDownTop;
            float foot = MathF.Max(0, (_bg?.Height ?? 0) - k_countDownTop);
            if (_collectButton is { Node.ActiveSelf: true } || _tripleButtonObject is { ActiveSelf: true }) foot = MathF.Max(foot, k_buttonFoot);
            return foot;
        }
        if (up) return hiBubbleTips is { ActiveSelf: true } ? k_hiTop : k_harvestableTop;
        return 12;
    }

    public void HidePopup()
    {
        Node.SetActive(false);
        isHide = true;
        isCountDownShow = false;
        _collectButton?.Node.SetActive(false);
        _collectTimes?.Node.SetActive(false);
        hiBubbleTips?.SetActive(false);
    }

    public void DestoryPopup()
    {
        _harvestableIcon?.DrawnObj?.DestroyDrawnObject_UI_Icon();
        _countDownIcon?.DrawnObj?.DestroyDrawnObject_UI_Icon();
        if (Owner is { } o && ReferenceEquals(o.m_productionInfo, this)) o.m_productionInfo = null;
        SceneNode.Destroy(Node);
    }

    public void Event_OnClicked() => event_OnClicked?.Invoke();

    /// <summary>The countdown face's triple button: a creature is sent to harvest the object three times over.</summary>
    public static Action<DrawnObject, bool> SendCreatureTriple = DefaultSendTriple;

    private static void DefaultSendTriple(DrawnObject o, bool triple) => Monster.TrySendRavoviduToInteractWithTarget_HarvestTriple(o, triple);

    public void HarvestTripleButtonClicked()
    {
        if (currentSelectedObj is { IsDestroyed: false, Node: not null } o && o.IsInASelectableState) SendCreatureTriple(o, _isTriple);
    }
}

/// <summary>The bubble's two faces, drawn from the generated art: a speech bubble with a tail and a sliced plate.</summary>
public static class ProductionBubbleTemplate
{
    public const string BubbleSprite = "Bubble_Speech";
    public const int BubbleSize = 200;

    public static void EnsureRegistered()
    {
        if (!Sprites.Exists(BubbleSprite)) Sprites.Register(MakeBubble());
        if (!Templates.Exists(Component_Vitr_ObjProductionInfo.Template)) Templates.Register(Component_Vitr_ObjProductionInfo.Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var bubble = b.Add<Component_Vitr_ObjProductionInfo>();
        b.Add<UiWidget>(w => { w.Width = BubbleSize; w.Height = BubbleSize; });
        var ink = Color.FromHex("4a3526");

        var face = bubble._harvestableHolder = new SceneNode("Harvestable", b.Node);
        var plate = DialogTemplates.Sprite(face, BubbleSprite, new Vector3(0, BubbleSize / 2f, 0), BubbleSize, (int)(BubbleSize * 1.12f), SpriteType.Simple, 0);
        plate.Node.AddComponent<UiCollider>();
        plate.Node.AddComponent<UiButton>().OnClick.Add(bubble.Event_OnClicked);
        bubble._harvestableIcon = Holder(face, new Vector3(0, BubbleSize * 0.6f, 0), 120);
        var hi = bubble.hiBubbleTips = new SceneNode("HiBubble", face) { LocalPosition = new Vector3(BubbleSize * 0.55f, BubbleSize, 0) };
        DialogTemplates.Sprite(hi, BubbleSprite, Vector3.Zero, 120, 110, SpriteType.Simple, 4);
        DialogTemplates.Label(hi, "Hi", 40, ink, new Vector3(0, 8, 0), 100, 60).Text = "Hi!";
        hi.SetActive(false);

        var count = bubble._countDownHolder = new SceneNode("CountDown", b.Node);
        // The plate hangs from its top edge and grows downwards when the collect button shows.
        var bg = bubble._bg = DialogTemplates.Sprite(count, "Panel", new Vector3(0, 216, 0), Component_Vitr_ObjProductionInfo.k_minPlateWidth, 213, SpriteType.Sliced, 0);
        bg.Pivot = Pivot.Top;
        bg.Color = Color.FromHex("fdf3dc");
        var row = new SceneNode("Row", count) { LocalPosition = new Vector3(0, 110, 0) };
        bubble._countDownIcon = Holder(row, new Vector3(-120, 0, 0), 100);
        // The name and the time at the size of the board's other signs: a long name widens the plate.
        var name = bubble._countDownBlueprintNameLabel = DialogTemplates.Label(row, "Name", Component_Vitr_ObjProductionInfo.CountDownFontSize, ink, new Vector3(60, 32, 0), Component_Vitr_ObjProductionInfo.NameWidth, 64);
        name.Overflow = LabelOverflow.ResizeFreely;
        bubble._countDownTimeLabel = DialogTemplates.Label(row, "Time", Component_Vitr_ObjProductionInfo.CountDownFontSize, Color.FromHex("2f7a3a"), new Vector3(60, -34, 0), Component_Vitr_ObjProductionInfo.NameWidth, 64);
        bubble._collectButton = DialogTemplates.Button(count, "Collect", "Button_Green", new Vector3(0, -38, 0), 260, 90, out var collect);
        collect.Text = ScriptLocalization.Get("Script/Button_Collect") is { Length: > 0 } c && c != "Script/Button_Collect" ? c : "Collect";
        collect.FontSize = 36;
        bubble._collectButton.Node.SetActive(false);
        bubble._collectTimes = DialogTemplates.Label(count, "Left", 30, ink, new Vector3(0, 40, 0), 300, 40);
        bubble._collectTimes.Node.SetActive(false);
        var triple = DialogTemplates.Button(count, "Triple", "Button_Orange", new Vector3(0, -39, 0), 260, 90, out var tripleText);
        tripleText.Text = "×3"; tripleText.FontSize = 40;
        triple.OnClick.Add(bubble.HarvestTripleButtonClicked);
        bubble._tripleButtonObject = triple.Node;
        triple.Node.SetActive(false);
        count.SetActive(false);
    }

    private static Component_Vitr_DrawnObjectIcon Holder(SceneNode parent, Vector3 at, int size)
    {
        var n = new SceneNode("Icon", parent) { LocalPosition = at };
        var host = n.AddComponent<UiSpriteHost>();
        host.Width = size; host.Height = size; host.Depth = 3;
        var icon = n.AddComponent<Component_Vitr_DrawnObjectIcon>();
        return icon;
    }

    /// <summary>A white rounded bubble with a soft brown rim and a tail pointing down at the object.</summary>
    private static Sprite MakeBubble()
    {
        const int w = 160, h = 180;
        var px = new byte[w * h * 4];
        float cx = w / 2f, cy = 72, r = 66;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy) - r;
                // The tail: a triangle from the circle's bottom down to a point.
                float ty = (y + 0.5f - (cy + r - 10)) / 40f;
                float tail = ty is >= 0 and <= 1 ? MathF.Abs(dx) - 22 * (1 - ty) : 1;
                float shape = Math.Min(d, tail);
                float a = Math.Clamp(0.5f - shape, 0, 1);
                bool rim = shape > -5;
                int i = (y * w + x) * 4;
                px[i] = (byte)(rim ? 150 : 255);
                px[i + 1] = (byte)(rim ? 110 : 252);
                px[i + 2] = (byte)(rim ? 70 : 244);
                px[i + 3] = (byte)(a * 255);
            }
        return new Sprite(BubbleSprite, Texture2D.FromPixels(BubbleSprite, w, h, px), pivot: new Vector2(0.5f, 0.5f));
    }
}
