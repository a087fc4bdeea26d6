using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>Asks for the creature book; a jump names the egg blueprint whose breed to open.</summary>
public sealed class RavoviduBookViewDef : PopupDefinition
{
    public const string Template = "ModalRavoviduBook_v2_InfiniteScroller";
    public bool IsFindAssignObj;
    public string JumpBlueprintName = "";

    public RavoviduBookViewDef() : base(Template) { }
}

/// <summary>
/// The creature book's screen: kind buttons, the breed tabs, the selected breed's cells, the listed creature, the
/// counts and the direct-merge counter. Cached by the popup manager with its controller, which it creates once.
/// </summary>
public sealed class RavoviduBookView : Popup, IRavoviduBookView
{
    public readonly List<RavoviduBookTabComponent> tabComponentList = new();
    public InfiniteScroller? tabScroller, contentScroller;
    public UiLabel? discoveriesCount, ravoviduPowerCount, DirectMergeCount;
    public UiSprite? MergeButton;
    public UiButton? MergeButtonButton;
    public SceneNode? ListedContent, ShowNothingTabNode;
    /// <summary>The listed creature's card: its level on the rarity's level plate, name on the rarity's strip, work capacity and icon.</summary>
    public UiLabel? listedLevel, listedName, listedPower;
    public UiSprite? listedRarity, listedLvBG;
    public Component_Vitr_DrawnObjectIcon? listedIcon;
    private string m_listedIconName = "";
    private SceneNode? m_listedShown;
    /// <summary>Whether the HUD's energy bar showed as the book opened (the book hides it while it is open).</summary>
    private bool m_energyBarShown;
    public RavoviduBookTab? activeBreed { get; private set; }
    public RavoviduBookController? _controller;
    private bool m_previousPopupPause, m_open;
    private bool m_tabsReady, m_contentReady;

    public bool IsActive => Node is { ActiveInHierarchy: true } && IsVisible;

    /// <summary>Opens the book over the current popups; a jump with a blueprint opens that egg's breed.</summary>
    public static void Show(string jumpBlueprint = "", bool findAssigned = false)
    {
        if (PopupManager.Instance is not { } popups) return;
        RavoviduBookTemplate.EnsureRegistered();
        AudioManager.Play(SoundClipId.SFX_UI_PageTurn1Edit);
        popups.ShowPopup(new RavoviduBookViewDef { IsFindAssignObj = findAssigned && jumpBlueprint.Length > 0, JumpBlueprintName = jumpBlueprint ?? "" }, PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // The book opens once and may be covered and uncovered by its own popups in between.
        if (!m_open)
        {
            m_previousPopupPause = Level.isThisPopupPause;
            m_energyBarShown = InLevel_UIEventHandler.Current?.Obj_Bar_Physical is { } energy && energy.Node.ActiveSelf;
            m_open = true;
        }
        // The currency bars stand over the book while it is open.
        InLevel_UIEventHandler.Current?.ShowResources(OpenBarDepths.stone, OpenBarDepths.coin, OpenBarDepths.premium, OpenBarDepths.magic, 0, OpenBarDepths.banknote);
        // Opened while the creature-book tip points at its button (from the button or a jump): the tip has done its work.
        GuideManager.Instance.OnRavoviduBookOpened();
        if (_controller is null)
        {
            _controller = new RavoviduBookController(this);
            _controller.ShowMergePopup = RavoviduBookMergeSucessView.Show;
        }
        if (definition is RavoviduBookViewDef { IsFindAssignObj: true } def)
        {
            def.IsFindAssignObj = false;
            _controller.OnOpenAssignPage(def.JumpBlueprintName);
        }
        _controller.ChangeDicretCountCallback = ChangeDicretCount;
        _controller.Show();
        foreach (var k in tabComponentList) k.Setup(_controller);
    }

    // ---------------------------------------------------------------- the view's side for the controller

    public RavoviduBookTab? SwitchTab(RavoviduBookTab? tab)
    {
        if (ReferenceEquals(tab, activeBreed)) return activeBreed;
        if (tab is { isDiscovered: false }) return activeBreed;
        if (activeBreed is not null) activeBreed.IsFocused = false;
        activeBreed = tab;
        if (tab is not null) tab.IsFocused = true;
        return activeBreed;
    }

    public RavoviduBookTab? GetActiveBreed() => activeBreed;

    public void OnResetPosition() => contentScroller?.ResetPosition();

    public void SetStats(int haveKindCount, int allKindMonster, int discovered)
    {
        if (ravoviduPowerCount is { } p) p.Text = haveKindCount.ToString(CultureInfo.InvariantCulture) + "/" + allKindMonster.ToString(CultureInfo.InvariantCulture);
        if (discoveriesCount is { } d) d.Text = discovered.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The selected breed's merges: green and live above 0, grey and off at 0.</summary>
    public void ChangeDicretCount(int count)
    {
        if (DirectMergeCount is { } l) l.Text = Math.Max(0, count).ToString(CultureInfo.InvariantCulture);
        if (MergeButton is { } s) s.Color = count > 0 ? new Color(0, 153 / 255f, 0, 1) : new Color(0.55f, 0.55f, 0.55f, 1);
        if (MergeButtonButton is { } b) b.IsEnabled = count > 0;
    }

    public void ShowNothingTab(bool show) => ShowNothingTabNode?.SetActive(show);

    /// <summary>
    /// Shows the breed's listed creature on its card at the start of the content list, which then keeps the card's
    /// room free before its first cell; without one the card goes and the list starts at its edge.
    /// </summary>
    public void SetListedMonster(Monster? listed)
    {
        bool show = listed?.Definition is not null;
        ListedContent?.SetActive(show);
        if (contentScroller is { } list) list.LeadingSpace = show && ListedContent is not null ? RavoviduBookTemplate.ListedRoom : 0;
        if (show) ListedInit(listed!);
    }

    public void ListedInit(Monster monster)
    {
        if (monster.Definition is not { } d) return;
        var rarity = d.Rarity?.Rareness ?? RarityID.Common;
        if (listedName is { } n) n.Text = d.Name;
        if (listedLvBG is { } bg && Rarity.RaritySpriteLevelBGName.TryGetValue(rarity, out var plate)) bg.SpriteName = plate;
        if (listedLevel is { } lv)
        {
            if (Rarity.RaritySpriteLevelFontOutlIneColor.TryGetValue(rarity, out var outline)) lv.EffectColor = outline.ToColor();
            lv.Text = string.Format(CultureInfo.InvariantCulture, "Lv {0}", d.ItemLevel);
        }
        if (listedPower is { } p) p.Text = ": " + monster.m_fitWorkCapacityTotal.ToString(CultureInfo.InvariantCulture);
        if (listedRarity is { } strip && Rarity.stripSpriteRarity.TryGetValue(rarity, out var band)) strip.SpriteName = band;
        if (listedIcon is not null && m_listedIconName != d.BlueprintName)
        {
            if (m_listedShown.IsAlive()) SceneNode.Destroy(m_listedShown!);
            m_listedShown = DrawnObject.CreateIcon_ForVitr(d.BlueprintName, listedIcon, true)?.Node;
            m_listedIconName = d.BlueprintName;
        }
    }

    public void SetTabCount(int count)
    {
        if (tabScroller is null) return;
        if (!m_tabsReady) { tabScroller.Initialize(count, OnTabScrollItemUpdate, false, 0); m_tabsReady = true; }
        else tabScroller.SetTotalSize(count, true);
        tabScroller.UpdateItems();
    }

    public void SetContentCount(int count, bool active)
    {
        if (contentScroller is null) return;
        contentScroller.Node.SetActive(active);
        if (!m_contentReady) { contentScroller.Initialize(count, OnContentScrollItemUpdate, false, 0); m_contentReady = true; }
        else contentScroller.SetTotalSize(count, true);
        contentScroller.UpdateItems();
    }

    public void RefreshVisibleTabs() => tabScroller?.UpdateItems();
    public void RefreshVisibleContent() => contentScroller?.UpdateItems();

    public void RebuildBookScrollers()
    {
        if (!IsActive) return;
        tabScroller?.RebuildItems();
        // The content list keeps the card's room free while the selected breed has a listed creature.
        if (contentScroller is { } content) content.LeadingSpace = _controller?.HasMonsterOnTheField == true && ListedContent is not null ? RavoviduBookTemplate.ListedRoom : 0;
        contentScroller?.RebuildItems();
    }

    private void OnTabScrollItemUpdate(ScrollerItem item)
    {
        if (_controller?.DescribeTab(item.Index) is not { } cell) { item.Node.SetActive(false); return; }
        item.Node.GetComponent<RavoviduBookTabView>()?.Fill(cell, _controller.OnSwitchTab);
    }

    private void OnContentScrollItemUpdate(ScrollerItem item)
    {
        if (_controller is null) return;
        item.Node.GetComponent<RavoviduBookItemView>()?.Fill(_controller.DescribeContent(item.Index), this);
    }

    // ---------------------------------------------------------------- card actions

    public void OnInfo(RavoviduBookItem item)
    {
        if (DrawnObject.FindInGuidMap(item.guid)?.Definition is not { } def || PopupManager.Instance is not { } popups) return;
        if (_controller is not null) _controller.didComeBackFromCreaturePopup = true;
        var info = new ModalGeneric1ButtonDefinition(ModalGeneric1ButtonDefinition.FocalObjectTemplate)
        {
            HeaderText = def.Name,
            BodyText = RavoviduBookController.InfoText(def),
            ConfirmButtonLabel = ScriptLocalization.GetOrTerm(ModalGeneric1ButtonDefinition.OkayTerm),
        };
        info.SetFocalObject(def, false);
        info.SetShowBackDrop(true, PopupDefinition.BackdropMode.Normal);
        popups.ShowPopup(info, PopupAdditionMode.STACK);
    }

    public void OnMerge(RavoviduBookItem item) => _controller?.OnMerge(item.guid);

    public void OnClose()
    {
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random);
        HideAsClosed();
    }

    // Every way the book closes puts back what opening it changed.
    protected override void OnHidden()
    {
        bool covered = PopupManager.Exists && PopupManager.Instance?.GetPopup() is { } head && !ReferenceEquals(head.Popup, this);
        if (!covered) Closed();
        base.OnHidden();
    }

    private void Closed()
    {
        if (!m_open) return;
        m_open = false;
        Level.isThisPopupPause = m_previousPopupPause;
        if (InLevel_UIEventHandler.Current is not { IsDestroyed: false } hud) return;
        hud.ShowResources(2, 2, 2, 2, 0, 2);
        // The energy bar, hidden under the book, shows again where it showed: energy comes back only while it runs.
        if (m_energyBarShown && hud.Obj_Bar_Physical is { } energy) energy.Node.SetActive(true);
    }

    /// <summary>The bars' depths while the book is open: coins, gems and creature power over the book's window.</summary>
    public static readonly (int stone, int coin, int premium, int magic, int banknote) OpenBarDepths = (2, 5, 5, 5, 2);

    protected override void Update()
    {
        base.Update();
        if (IsVisible && Input.GetKeyDown(Key.Space)) contentScroller?.ResetPosition();
    }

    protected override void OnDestroy()
    {
        Closed();
        _controller?.Destroy();
        base.OnDestroy();
    }
}

/// <summary>One kind button: its name with the count of discovered breeds, and the green tip while a merge waits in the kind.</summary>
public sealed class RavoviduBookTabComponent : Component
{
    public static readonly Dictionary<ItemType, string> k_nameKey = new()
    {
        [ItemType.type13] = "Dialogs/Living_Type_Normal", [ItemType.type14] = "Dialogs/Living_Type_Occupation",
        [ItemType.type15] = "Dialogs/Living_Type_Fighter", [ItemType.type16] = "Dialogs/Living_Type_StarMark",
        [ItemType.type17] = "Dialogs/Living_Type_Sundries", [ItemType.type20] = "Dialogs/Living_Type_All",
    };

    public ItemType _type;
    public UiLabel? NameLabel, GreenTipLabel;
    public SceneNode? GreenTip;
    public UiSprite? Back;
    public RavoviduBookView? view;
    private RavoviduBookController? _controller;

    public void Setup(RavoviduBookController controller)
    {
        _controller = controller;
        OnInitView();
    }

    public void OnInitView()
    {
        if (_controller is null) return;
        GreenTip?.SetActive(_controller.IsTypeHasItemCanMerge(_type));
        if (GreenTipLabel is { } g) g.Text = _type == ItemType.type20 ? RavoviduBookPip.CountMergesForRavoviduBookPIP().ToString(CultureInfo.InvariantCulture) : "";
        bool on = _controller.currentMonsterType == _type;
        if (NameLabel is { } n)
            n.Text = ScriptLocalization.GetOrTerm(k_nameKey[_type]) + "(" + _controller.TypeBreedDiscoveredCount(_type).ToString(CultureInfo.InvariantCulture) + ")";
        if (Back is { } b) b.SpriteName = on ? "Button_Orange" : "Button_Blue";
        UpdateLabelUIStatus(on);
    }

    /// <summary>
    /// The chosen kind's caption stands higher and larger in brown without an outline; the others sit lower and
    /// smaller in cream with a brown outline. The green tip follows its caption.
    /// </summary>
    public void UpdateLabelUIStatus(bool on)
    {
        if (NameLabel is { } n)
        {
            n.Node.LocalPosition = on ? k_OnLabelPosition : k_OffLabelPosition;
            n.Color = on ? new Color(122 / 255f, 54 / 255f, 14 / 255f, 1) : new Color(1, 237 / 255f, 220 / 255f, 1);
            n.Effect = on ? LabelEffect.None : LabelEffect.Outline;
            n.EffectColor = new Color(94 / 255f, 37 / 255f, 3 / 255f, 1);
            n.EffectDistance = new System.Numerics.Vector2(2, 2);
            n.FontSize = on ? k_OnFontSize : k_OffFontSize;
        }
        if (GreenTip is { } tip) tip.LocalPosition = on ? k_OnTipPosition : k_OffTipPosition;
    }

    public const int k_OnFontSize = 36, k_OffFontSize = 32;
    public static readonly System.Numerics.Vector3 k_OnLabelPosition = new(0, 2, 0), k_OffLabelPosition = new(0, -4, 0);
    /// <summary>Where the count of merges ready stands: in the kind button's top right corner, on the button, not hanging off it.</summary>
    public static readonly System.Numerics.Vector3 k_OnTipPosition = new(116, 20, 0), k_OffTipPosition = new(116, 14, 0);

    public void OnTabClick()
    {
        if (_controller is null) return;
        AudioManager.Play(SoundClipId.SFX_UI_ButtonClickPage);
        _controller.ChangeCurrentType(_type);
        if (view is not null)
            foreach (var k in view.tabComponentList) k.OnInitView();
    }
}
