using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The action popup over the object the player touches: harvest, triple harvest, build, clear, upgrade, or the
/// illustrations book for a pressed-and-held book item; while a creature is dragged at home, its energy. It floats
/// above its object, follows it every frame and closes itself when the object goes. One per board.
/// </summary>
public sealed class Component_Vitr_ObjInfoPopup : Component
{
    public const string Template = "Vitr_InWorld_ObjInfoPopup";
    public const string k_showTweenId = "ShowObjInfo";
    public const float k_defaultHeight = 1.3f;
    /// <summary>World units per popup unit.</summary>
    public const float k_worldScale = 0.0042f;
    public const int k_plateHeight = 170;
    /// <summary>
    /// Where the popup draws among the panels of the board's in-world UI: over every widget of the root's (a build
    /// site's repair box, a fog label) and over a working creature's bar, so its buttons show whole and a tap on one
    /// reaches it rather than a box behind it.
    /// </summary>
    public const int k_panelDepth = ProgressMeterTemplates.WorkMeterPanelDepth + 10;

    public SceneNode? targetTransform;
    public DrawnObject? currentSelectedObj;
    public UiButton? harvestButton, bookButton, buildingButton, attackButton, directUpgradeButton;
    public UiWidget? WidgetRoot;
    public UiLabel? operationLabel;
    public UiGrid? iconBtnGrid;
    public SceneNode? labelBtnGroup;
    public UiSprite? BgIcon;
    public SceneNode? confirmBtnGrid;
    public UiLabel? m_silderText;
    public UiProgressBar? m_silder;
    public SceneNode? guideFinger;
    public UiButton? onlyHarvestButton;
    public UiCollider? onlyHarvestBoxCollider;
    public UiSprite? onlyHarvestSprite;
    public float iconBtnWidth = 150, labelBtnWidth = 250;
    public SceneNode? monsterEnergyBar;
    public UiLabel? monsterEnergyLabel;
    public SceneNode? _tripleHarverstButton;
    public UiSprite? progressBgIcon;
    public SceneNode? _progressObject;
    public readonly List<DrawnObject> sameObjects = new();
    public bool haveSetDisable, isSameObj, _isTriple, isShowSilder;
    public int number;
    /// <summary>How many label buttons the last layout counted.</summary>
    public int LabelButtons { get; private set; }
    private Tweener? m_showTween;

    /// <summary>Sends a creature to work on the object, and sends one for a triple harvest (the creatures' orders).</summary>
    public static Action<DrawnObject> SendCreature = DefaultSend;
    public static Action<DrawnObject, bool> SendCreatureTriple = DefaultSendTriple;
    /// <summary>Starts a landmark's construction (the landmarks set it).</summary>
    public static Action<DrawnObject> StartLandmarkConstruction = DefaultStartLandmarkConstruction;

    private static void DefaultSend(DrawnObject o)
    {
        if (DrawnObject.RavoviduInteractionRequested is { } send) send(o);
        else Component_Vitr_ObjProductionInfo.SendCreatureToHarvest(o);
    }

    private static void DefaultSendTriple(DrawnObject o, bool triple) => Monster.TrySendRavoviduToInteractWithTarget_HarvestTriple(o, triple);

    private static void DefaultStartLandmarkConstruction(DrawnObject o) => EngineLog.Info("[InfoPopup] The construction of " + o + " would start.");

    /// <summary>The creatures' orders and the landmark start back to the game's own, so a harvest sends a creature again.</summary>
    internal static void ResetSendsForTests()
    {
        SendCreature = DefaultSend;
        SendCreatureTriple = DefaultSendTriple;
        StartLandmarkConstruction = DefaultStartLandmarkConstruction;
        Component_Vitr_ObjProductionInfo.ResetSendForTests();
    }

    private static Component_Vitr_ObjInfoPopup? s_instance;

    /// <summary>The popup of the current board, made on first use (none without a board).</summary>
    public static Component_Vitr_ObjInfoPopup? Current
    {
        get
        {
            if (s_instance.IsAlive()) return s_instance;
            s_instance = null;
            if (!Board.Exists || Board.Instance?.InWorldUIRoot is not { } root) return null;
            ObjInfoPopupTemplate.EnsureRegistered();
            if (Templates.Instantiate(Template, root) is not { } node) return null;
            SetLayer(node, root.Layer);
            var scale = root.LossyScale;
            node.LocalScale = new Vector3(k_worldScale / NonZero(scale.X), k_worldScale / NonZero(scale.Y), 1);
            node.SetActive(false);
            return s_instance = node.GetComponent<Component_Vitr_ObjInfoPopup>();
        }
    }

    /// <summary>The popup when one exists; none is made.</summary>
    public static Component_Vitr_ObjInfoPopup? Existing => s_instance.IsAlive() ? s_instance : null;

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;

    private static void SetLayer(SceneNode n, int layer)
    {
        n.Layer = layer;
        foreach (var c in n.Children) SetLayer(c, layer);
    }

    /// <summary>Plugs the popup into the object mover: taps and presses open it, the end of a selection closes it.</summary>
    public static void Install()
    {
        MasterObjectMover.ObjectTapped = (o, held) =>
        {
            bool confirm = o.Definition is { ConfirmOnTap: true } && Game.TapConfirmSettingOn;
            Current?.CheckShowPopup(o, confirm, !held && MasterObjectMover.isTriple, held);
        };
        MasterObjectMover.SelectionEnded = () => Existing?.StopFollowAndClosePopup();
        MasterObjectMover.DragStarted = o => { if (o.IsAMonster) Current?.ShowMonsterEnergyPopup(o); else Existing?.StopFollowAndClosePopup(); };
        ObjectInfoPopupStandIn.OnClose = () => Existing?.StopFollowAndClosePopup();
        MasterObjectMover.IsCleaning = () => CleanTab.IsCleanModel;
        CleanTab.EnsureInHud();
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    public bool IsShown => Node.ActiveSelf;

    // ------------------------------------------------------------------ deciding

    /// <summary>The action text for the object when its kind names none: clear, harvest or build, whichever applies first.</summary>
    public static string UpdateDragTargetFeedback(DrawnObject obj)
    {
        var def = obj.Definition;
        if (def is { RavoviduBreakable: true } && obj.AvailableForGeneralUse) return ScriptLocalization.Get("Script/ActionText_Destroy");
        if (obj.Harvest_IsAvailable(AutonomyLevelID.UserDirected)) return ScriptLocalization.Get("Script/ActionText_Harvest");
        if (obj.Build_IsAvailable) return ScriptLocalization.Get("Script/ActionText_Build");
        return "";
    }

    /// <summary>Decides what the popup offers for the object and shows, refills or hides it (a second call on the same object hides it).</summary>
    public void CheckShowPopup(DrawnObject? obj, bool isTapConfirm, bool triple, bool isDragOrClick)
    {
        if (obj is null || obj.IsDestroyed || obj.Definition is not { } def) return;
        var guide = GuideManager.Instance;
        if (guide.currentStep == GuideStep.Step14A && obj.BlueprintName is not ("FloatingTextPro_Fog_Goal" or "Loot_ShopCart_1_Root"))
            TapFeedback.ShowInfoText(obj, OnTapBehaviorDefinition.k_guideLockedText, FloatingTextColorID.GuideTip);
        if (obj.IsLandmarkBuilding && !LandMarkManager.IsLandMarkCanInteraction(obj)) return;
        if (obj.m_metaCell is { HasCell: true } m && (m.Anchor.isFrozen || m.Anchor.isFog || m.Anchor.Fogged)) return;
        // Under the guide's lock only what it unlocked opens the panel: for moving, or (the grown flower) for tapping.
        if (LockStates.AllObjLocked && !obj.CanMoveInLock && !obj.CanOperationInLock) return;
        if ((int)guide.currentStep < (int)GuideStep.Step8) return;
        bool harvest = obj.Harvest_IsAvailable(AutonomyLevelID.UserDirected);
        if ((int)guide.currentStep < (int)GuideStep.Step14A)
        {
            if (def.HasChain && !harvest) return;
        }
        else if (!isDragOrClick && obj.HasCategory(CategoryID.Grape) && def.ItemLevel <= 11)
        {
            obj.GetComponent<DirectUpgradeObject>()?.OnUpgradeClicked();
            return;
        }

        monsterEnergyBar?.SetActive(false);
        confirmBtnGrid?.SetActive(false);
        m_silder?.Node.SetActive(false);
        labelBtnGroup?.SetActive(true);
        BgIcon?.Node.SetActive(true);
        iconBtnGrid?.Node.SetActive(true);
        string fallback = UpdateDragTargetFeedback(obj);
        isShowSilder = false;
        _isTriple = triple;

        if (def.HasChain || fallback.Length > 0)
        {
            bool wasShownFor = Node.ActiveSelf && isSameObj && currentSelectedObj == obj;
            Follow(obj);
            haveSetDisable = false;
            bool isBuild = obj.Build_IsAvailable;
            bool isAttack = def.RavoviduBreakable && obj.AvailableForGeneralUse;
            bool isBook = MasterObjectMover.IsTapObject(obj);
            bool isDirectUpgrade = obj.m_hasDirectUpgrade;
            if (obj.m_startingHarvestCharges > 0) ShowHarvestNumber(obj, !isBook && (isTapConfirm || harvest));
            SetButtonState(isTapConfirm || harvest, isAttack, isBuild, isBook, isDirectUpgrade, triple, fallback);
            if (wasShownFor) SetActive(false);
            else SetActive(number > 0);
            if (guide.currentStep == GuideStep.Step8 && obj.BlueprintName == GuideManager.Step6MonsterMatchOverName) guideFinger?.SetActive(true);
            if (isBook && !obj.IsAMonster) obj.SetFloatingState(true);
        }
        else if (Node.ActiveSelf) StopFollowAndClosePopup();

        if (isTapConfirm)
        {
            confirmBtnGrid?.SetActive(true);
            BgIcon?.Node.SetActive(false);
            labelBtnGroup?.SetActive(false);
            iconBtnGrid?.Node.SetActive(false);
        }
    }

    private void Follow(DrawnObject obj)
    {
        targetTransform = obj.Root;
        currentSelectedObj = obj;
        isSameObj = true;
    }

    /// <summary>The remaining harvests: the bar in place of the plate, counted from the starting charges when none were spent yet.</summary>
    public void ShowHarvestNumber(DrawnObject obj, bool isHarvest)
    {
        isShowSilder = isHarvest;
        m_silder?.Node.SetActive(isHarvest);
        BgIcon?.Node.SetActive(!isHarvest);
        int count = HarvestCount(obj);
        if (m_silderText is not null) m_silderText.Text = ScriptLocalization.Get("Dialogs/Shop_Tips_Left") + count.ToString(CultureInfo.InvariantCulture);
        if (m_silder is not null) m_silder.Value = obj.m_startingHarvestCharges > 0 ? count / (float)obj.m_startingHarvestCharges : 0;
    }

    public static int HarvestCount(DrawnObject obj) =>
        obj.m_lastHarvestTapChargeTotalForShrink != 0 ? obj.m_lastHarvestTapChargeTotalForShrink : obj.m_startingHarvestCharges;

    /// <summary>The width of the plate for the counted buttons: label buttons side by side, the icon button after them.</summary>
    public static float PlateWidth(float cellWidth, float iconBtnWidth, float labelBtnWidth, int labels, int icons) =>
        (cellWidth - iconBtnWidth) * (labels + icons - 1) + 60 + labelBtnWidth * labels + iconBtnWidth * icons;

    public void SetButtonState(bool isHarvest, bool isAttack, bool isBuild, bool isBook, bool isDirectUpgrade, bool triple) =>
        SetButtonState(isHarvest, isAttack, isBuild, isBook, isDirectUpgrade, triple, currentSelectedObj is { } o ? UpdateDragTargetFeedback(o) : "");

    private void SetButtonState(bool isHarvest, bool isAttack, bool isBuild, bool isBook, bool isDirectUpgrade, bool triple, string fallback)
    {
        harvestButton?.Node.SetActive(isHarvest && !isBook);
        attackButton?.Node.SetActive(isAttack && !isBook);
        buildingButton?.Node.SetActive(isBuild && !isBook);
        bookButton?.Node.SetActive(isBook);
        _tripleHarverstButton?.SetActive(triple);
        directUpgradeButton?.Node.SetActive(isDirectUpgrade && !isBook);
        string action = currentSelectedObj?.Definition?.ActionText is { Length: > 0 } a ? a : fallback;
        if (operationLabel is not null) operationLabel.Text = action;

        iconBtnGrid?.Node.SetActive(true);
        int d = isBook ? 1 : 0;
        int e = (isHarvest ? 1 : 0) + (isBuild ? 1 : 0) + (isAttack ? 1 : 0) + (isDirectUpgrade ? 1 : 0) + (triple ? 1 : 0);
        number = d + e;
        LabelButtons = e;
        float cell = iconBtnGrid?.CellWidth ?? 170;
        float width = PlateWidth(cell, iconBtnWidth, labelBtnWidth, e, d), height = k_plateHeight;
        bool stacked = number == 2;
        if (stacked) { width = 352; height = 262; }
        if (MasterObjectMover.IsTapObject(currentSelectedObj)) { width = 170; height = 170; }
        if (BgIcon is not null) { BgIcon.Width = (int)width; BgIcon.Height = (int)height; }
        if (onlyHarvestSprite is not null) onlyHarvestSprite.Width = (int)width;
        bool onlyHarvest = isHarvest && number < 2;
        if (onlyHarvestButton is not null) onlyHarvestButton.Enabled = onlyHarvest;
        if (onlyHarvestBoxCollider is not null) onlyHarvestBoxCollider.Enabled = onlyHarvest;
        LayOut(width, height, stacked);
        if (_progressObject is not null) _progressObject.LocalPosition = new Vector3(0, isShowSilder ? height / 2f + 40 : height / 2f + 30, 0);
    }

    /// <summary>The shown buttons in a row across the plate, or one above the other in the two-button plate.</summary>
    private void LayOut(float width, float height, bool stacked)
    {
        var shown = new List<SceneNode>(6);
        foreach (var n in new SceneNode?[] { harvestButton?.Node, _tripleHarverstButton, buildingButton?.Node, attackButton?.Node, directUpgradeButton?.Node, bookButton?.Node })
            if (n is { ActiveSelf: true }) shown.Add(n);
        if (stacked)
        {
            float step = (height - 40) / Math.Max(1, shown.Count);
            for (int i = 0; i < shown.Count; i++) shown[i].LocalPosition = new Vector3(0, height / 2f - 20 - step * (i + 0.5f), 0);
            return;
        }
        float x = -width / 2f + 30;
        foreach (var n in shown)
        {
            float w = n == bookButton?.Node ? iconBtnWidth : labelBtnWidth;
            n.LocalPosition = new Vector3(x + w / 2f, 0, 0);
            x += w + 20;
        }
    }

    // ------------------------------------------------------------------ showing

    public void SetActive(bool isActive)
    {
        if (m_showTween is { IsActive: true }) m_showTween.Kill();
        m_showTween = null;
        if (isActive)
        {
            Node.SetActive(true);
            if (WidgetRoot is { } root)
            {
                root.Alpha = 0;
                m_showTween = Tweens.To(() => root.Alpha, v => root.Alpha = v, 1, 0.25f, Node);
            }
            Place();
            return;
        }
        Node.SetActive(false);
        if (WidgetRoot is not null) WidgetRoot.Alpha = 1;
        number = 0;
        guideFinger?.SetActive(false);
    }

    /// <summary>The energy face of a creature dragged at home: the work it can still do of its total.</summary>
    public void ShowMonsterEnergyPopup(DrawnObject drawnObject)
    {
        if (!(DrawnObject.InHomeArea || Game.InAHomeArea) || drawnObject is not Monster creature) return;
        Follow(creature);
        confirmBtnGrid?.SetActive(false);
        m_silder?.Node.SetActive(false);
        labelBtnGroup?.SetActive(false);
        BgIcon?.Node.SetActive(false);
        iconBtnGrid?.Node.SetActive(false);
        monsterEnergyBar?.SetActive(true);
        if (monsterEnergyLabel is not null) monsterEnergyLabel.Text = EnergyText(creature.m_fitWorkCapacityLeft, creature.EnergyMaximum);
        SetActive(true);
    }

    /// <summary>The energy text: red while some work was spent, green when full.</summary>
    public static string EnergyText(int left, int total) =>
        (left < total ? ":[c][ff0b0b]" : ":[c][3a9d04]") + left.ToString(CultureInfo.InvariantCulture) + "[-][/c]/" + total.ToString(CultureInfo.InvariantCulture);

    public void StopFollowAndClosePopup()
    {
        targetTransform = null;
        isSameObj = false;
        SetActive(false);
        if (currentSelectedObj is { IsDestroyed: false } o) o.SetFloatingState(false);
        currentSelectedObj = null;
    }

    /// <summary>How far above its root the popup stands over an object.</summary>
    public static float GetSelectedObjPositionY(DrawnObject? obj)
    {
        string name = obj?.BlueprintName ?? "";
        if (!name.Contains("Dreamflower_", StringComparison.Ordinal)) return k_defaultHeight;
        char last = name[^1];
        if (!char.IsAsciiDigit(last)) return k_defaultHeight;
        return last - '0' <= 4 ? 1.4f : 1.6f;
    }

    protected override void LateUpdate()
    {
        if (targetTransform.IsAlive()) { Place(); return; }
        if (haveSetDisable) return;
        if (currentSelectedObj is not { IsDestroyed: false } o || o.Root is not { ActiveSelf: true })
        {
            targetTransform = null;
            SetActive(false);
            haveSetDisable = true;
        }
    }

    private void Place()
    {
        if (targetTransform is not { } t || currentSelectedObj is not { } o) return;
        var at = new Vector3(t.Position.X, t.Position.Y + GetSelectedObjPositionY(o), 0);
        if (Camera.Main is { } cam)
        {
            float plate = (BgIcon?.Height ?? k_plateHeight) / 2f * k_worldScale;
            at.Y = ClearOfHud(at.Y, t.Position.Y, plate + k_overPlate * k_worldScale, plate, cam.WorldView);
        }
        if (Node.Position != at) Node.Position = at;
    }

    /// <summary>How far over its plate the popup reaches (popup units): the progress bar and its count over it.</summary>
    public const float k_overPlate = 70;

    /// <summary>World units between an object's root and the top of the popup hung under it.</summary>
    public const float k_underGap = 0.25f;

    /// <summary>
    /// Where the popup's middle stands up and down: over its object as ever, unless it would reach into the HUD's top
    /// strip; then under the object (its top clear of the object's foot), and where neither leaves it clear (an object
    /// standing under the strip itself, or too near the bottom), pressed inside the part of the view the HUD leaves
    /// free. <paramref name="up"/> and <paramref name="down"/> are how far the popup reaches over and under its middle.
    /// </summary>
    public static float ClearOfHud(float overY, float rootY, float up, float down, RectF view)
    {
        var free = HudSafeArea.Of(view);
        if (overY + up <= free.YMax) return overY;
        float under = rootY - k_underGap - up;
        if (under - down >= free.Y && under + up <= free.YMax) return under;
        return Math.Clamp(overY, free.Y + down, Math.Max(free.Y + down, free.YMax - up));
    }

    // ------------------------------------------------------------------ buttons

    private bool CanAct(out DrawnObject obj)
    {
        obj = currentSelectedObj!;
        return currentSelectedObj is { IsDestroyed: false } o && o.Root.IsAlive() && o.IsInASelectableState;
    }

    /// <summary>The object stands where it may be worked on: off-grid kinds anywhere, others inside the board on living cells.</summary>
    public static bool VerifyValidPosition(DrawnObject obj)
    {
        if (!obj.RequiresCellPlacement) return true;
        if (DrawnObject.CurrentBoard is not { } board || board.GetCell(obj.X, obj.Y) is null) return false;
        if (DrawnObject.GetMetaCellCenteredOn(board, obj.Position2D, obj.WidthInTiles, obj.HeightInTiles) is not { HasCell: true } meta) return false;
        foreach (var column in meta.Cells ?? Array.Empty<Cell[]>())
            foreach (var c in column) if (c is null || c.Dead) return false;
        return true;
    }

    private void Act(Action<DrawnObject> action)
    {
        if (!CanAct(out var obj)) return;
        if (VerifyValidPosition(obj)) action(obj);
        StopFollowAndClosePopup();
    }

    private static void TapOrSend(DrawnObject o, Action<DrawnObject> send)
    {
        if (o.Definition?.ActionText is { Length: > 0 }) o.TriggerTapBehavior();
        else if (UpdateDragTargetFeedback(o).Length > 0) send(o);
    }

    public void harvestButtonClicked() => Act(o =>
    {
        if (o.IsLandmarkBuilding && o.m_productionInfo.IsAlive()) o.m_productionInfo!.Node.LocalScale = Vector3.Zero;
        GuideManager.Instance.CompleteGuideStep(o, GuideStep.StepNone);
        TapOrSend(o, SendCreature);
    });

    public void HarvestTripleButtonClicked()
    {
        bool triple = _isTriple;
        Act(o =>
        {
            GuideManager.Instance.CompleteGuideStep(o, GuideStep.StepNone);
            TapOrSend(o, t => SendCreatureTriple(t, triple));
        });
    }

    public void BuilingButtonClicked() => Act(o =>
    {
        if (o.Definition?.ActionText is { Length: > 0 }) o.TriggerTapBehavior();
        else if (o.IsLandmarkBuilding) StartLandmarkConstruction(o);
        else if (UpdateDragTargetFeedback(o).Length > 0) SendCreature(o);
    });

    public void AttackButtonClicked() => Act(o => TapOrSend(o, SendCreature));

    public void OnUpgradeClicked() => currentSelectedObj?.GetComponent<DirectUpgradeObject>()?.OnUpgradeClicked();

    public void InfoBtnClicked()
    {
        if (currentSelectedObj?.Definition is { } def) Modal_MysticCloudLock.JumpToIllustrationsBook(def);
    }

    /// <summary>The tap-confirm face's button: the tap goes through.</summary>
    public void ConfirmTapClicked()
    {
        if (currentSelectedObj is { IsDestroyed: false } o) o.ConfirmedTap();
        StopFollowAndClosePopup();
    }
}

/// <summary>The action popup's face, drawn from the generated art: a cream plate with a row of buttons.</summary>
public static class ObjInfoPopupTemplate
{
    public static void EnsureRegistered()
    {
        if (!Templates.Exists(Component_Vitr_ObjInfoPopup.Template)) Templates.Register(Component_Vitr_ObjInfoPopup.Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var p = b.Add<Component_Vitr_ObjInfoPopup>();
        b.Add<UiPanel>(panel => panel.Depth = Component_Vitr_ObjInfoPopup.k_panelDepth);
        p.WidgetRoot = b.Add<UiWidget>(w => { w.Width = 2; w.Height = 2; });
        var ink = Color.FromHex("4a3526");
        var plate = p.BgIcon = DialogTemplates.Sprite(b.Node, "Panel", Vector3.Zero, 400, Component_Vitr_ObjInfoPopup.k_plateHeight, SpriteType.Sliced, 0);
        plate.Color = Color.FromHex("fdf3dc");
        plate.Node.AddComponent<UiCollider>().BlocksPointer = true;
        // Over the whole plate when harvesting is all it offers.
        var only = new SceneNode("OnlyHarvest", b.Node);
        p.onlyHarvestSprite = only.AddComponent<UiSprite>();
        p.onlyHarvestSprite.SpriteName = "Panel"; p.onlyHarvestSprite.Type = SpriteType.Sliced;
        p.onlyHarvestSprite.Width = 400; p.onlyHarvestSprite.Height = Component_Vitr_ObjInfoPopup.k_plateHeight; p.onlyHarvestSprite.Depth = 1;
        p.onlyHarvestSprite.Color = new Color(1, 1, 1, 0.01f);
        p.onlyHarvestBoxCollider = only.AddComponent<UiCollider>();
        p.onlyHarvestButton = only.AddComponent<UiButton>();
        p.onlyHarvestButton.OnClick.Add(p.harvestButtonClicked);

        var group = p.labelBtnGroup = new SceneNode("LabelButtons", b.Node);
        p.harvestButton = Action(group, "Harvest", "Button_Green", "Script/ActionText_Harvest", p.labelBtnWidth, p.harvestButtonClicked, out p.operationLabel);
        p._tripleHarverstButton = Action(group, "Triple", "Button_Orange", "Script/ActionText_Triple", p.labelBtnWidth, p.HarvestTripleButtonClicked, out _).Node;
        p.buildingButton = Action(group, "Build", "Button_Blue", "Script/ActionText_Build", p.labelBtnWidth, p.BuilingButtonClicked, out _);
        p.attackButton = Action(group, "Attack", "Button_Red", "Script/ActionText_Destroy", p.labelBtnWidth, p.AttackButtonClicked, out _);
        p.directUpgradeButton = Action(group, "Upgrade", "Button_Orange", "Script/ActionText_Upgrade", p.labelBtnWidth, p.OnUpgradeClicked, out _);
        // Under the guide's lock the panel only opens for the object the guide unlocked: its harvest is what the guide
        // asks for (the grown flower's), so the lock lets those buttons through.
        p.onlyHarvestButton.IgnoreUIMask = p.harvestButton.IgnoreUIMask = true;

        var grid = new SceneNode("IconButtons", b.Node);
        p.iconBtnGrid = grid.AddComponent<UiGrid>();
        p.iconBtnGrid.CellWidth = 170; p.iconBtnGrid.CellHeight = 150; p.iconBtnGrid.Pivot = Pivot.Center;
        p.bookButton = DialogTemplates.Button(grid, "Book", "Button_Blue", Vector3.Zero, (int)p.iconBtnWidth, 120, out var bookCaption);
        bookCaption.Text = "?"; bookCaption.FontSize = 64;
        p.bookButton.OnClick.Add(p.InfoBtnClicked);

        var confirm = p.confirmBtnGrid = new SceneNode("Confirm", b.Node);
        DialogTemplates.Sprite(confirm, "Panel", Vector3.Zero, 300, Component_Vitr_ObjInfoPopup.k_plateHeight, SpriteType.Sliced, 0).Color = Color.FromHex("fdf3dc");
        DialogTemplates.Button(confirm, "ConfirmTap", "Button_Green", Vector3.Zero, 250, 110, out var ok).OnClick.Add(p.ConfirmTapClicked);
        ok.Text = ScriptLocalization.Get(ModalGeneric1ButtonDefinition.OkayTerm); ok.FontSize = 40;
        confirm.SetActive(false);

        var progress = p._progressObject = new SceneNode("Progress", b.Node) { LocalPosition = new Vector3(0, 115, 0) };
        var bar = new SceneNode("Bar", progress);
        var back = DialogTemplates.Sprite(bar, "Bar_Frame", Vector3.Zero, 300, 44, SpriteType.Sliced, 3);
        var fill = DialogTemplates.Sprite(bar, "Bar_Fill", Vector3.Zero, 300, 44, SpriteType.Sliced, 4);
        p.m_silder = bar.AddComponent<UiProgressBar>();
        p.m_silder.Background = back; p.m_silder.Foreground = fill;
        p.m_silderText = DialogTemplates.Label(bar, "Left", 30, Color.White, new Vector3(0, 2, 0), 280, 40);
        p.m_silderText.Depth = 5;
        p.m_silderText.Effect = LabelEffect.Shadow; p.m_silderText.EffectColor = new Color(0, 0, 0, 0.5f);
        p.progressBgIcon = back;
        bar.SetActive(false);

        var energy = p.monsterEnergyBar = new SceneNode("Energy", b.Node);
        DialogTemplates.Sprite(energy, "Panel", Vector3.Zero, 300, 110, SpriteType.Sliced, 0).Color = Color.FromHex("fdf3dc");
        DialogTemplates.Sprite(energy, "Icon_Bolt", new Vector3(-90, 0, 0), 70, 70, SpriteType.Simple, 2);
        p.monsterEnergyLabel = DialogTemplates.Label(energy, "Amount", 44, ink, new Vector3(30, 0, 0), 190, 70);
        energy.SetActive(false);

        p.guideFinger = GuideFingerIcon.Create(b.Node, "GuideFinger", new Vector3(20, -20, 0), 100, 8);
    }

    private static UiButton Action(SceneNode parent, string name, string sprite, string term, float width, Action onClick, out UiLabel caption)
    {
        var button = DialogTemplates.Button(parent, name, sprite, Vector3.Zero, (int)width, 120, out caption);
        caption.Text = ScriptLocalization.Get(term);
        caption.FontSize = 40;
        button.OnClick.Add(onClick);
        button.Node.SetActive(false);
        return button;
    }
}
