using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>One breed tab: the egg's icon and the breed's name, level and power, or only a question mark while undiscovered.</summary>
public sealed class RavoviduBookTabView : Component
{
    public UiSprite? border, borderTextureColor, borderLightColor, itemCountFrame, activeContainer;
    public SceneNode? undiscoveredContainer, newBadge, eventBadge, mergeIndicator, dpContainer;
    public UiLabel? breedName, dpAmount, itemCount;
    public Component_Vitr_DrawnObjectIcon? icon;
    public RavoviduBookTab? breed;
    public RavoviduBookTabState state;
    private Action<RavoviduBookTab?>? tapCallback;
    private string iconName = "", m_shownName = "";
    private SceneNode? m_shown;

    /// <summary>Whether a book merge waits in the breed (its dot shows).</summary>
    public bool hasMerge;

    /// <summary>The controller's fill of one tab: the breed and its look, its level, power, merge dot and state.</summary>
    public void Fill(RavoviduBookTabCell cell, Action<RavoviduBookTab?> tap)
    {
        Node.SetActive(true);
        Init(cell.Tab, tap, cell.Rarity, cell.IsNew);
        SetItemHighestLevelLabel(cell.HighestLevel);
        SetRavoviduPower(cell.Power);
        SetIsMergeable(cell.Mergeable);
        SetState(cell.State);
    }

    /// <summary>The breed, its tap, its rarity's look, the event star and the "New" badge, and its egg's icon.</summary>
    public void Init(RavoviduBookTab tab, Action<RavoviduBookTab?> tap, RarityID rarity, bool isNew)
    {
        breed = tab;
        tapCallback = tap;
        SetRarity(rarity);
        eventBadge?.SetActive(rarity == RarityID.Event);
        newBadge?.SetActive(isNew);
        if (breedName is { } n) n.Text = tab.breedName;
        SetIcon(tab.blueprint);
    }

    public void SetItemHighestLevelLabel(int level)
    {
        if (itemCount is { } l) l.Text = "Lv." + level.ToString(CultureInfo.InvariantCulture);
    }

    public void SetRavoviduPower(int power)
    {
        if (dpAmount is { } p) p.Text = power.ToString(CultureInfo.InvariantCulture);
    }

    public void SetIsMergeable(bool mergeable)
    {
        hasMerge = mergeable;
        mergeIndicator?.SetActive(mergeable && state != RavoviduBookTabState.Undiscovered);
    }

    /// <summary>The focus frame for the chosen breed; an undiscovered one shows only its question mark, no icon or name.</summary>
    public void SetState(RavoviduBookTabState value)
    {
        state = value;
        bool known = state != RavoviduBookTabState.Undiscovered;
        activeContainer?.Node.SetActive(state == RavoviduBookTabState.Focused);
        undiscoveredContainer?.SetActive(!known);
        border?.Node.SetActive(known);
        breedName?.Node.SetActive(known);
        dpContainer?.SetActive(known);
        (itemCount?.Node.Parent ?? itemCountFrame?.Node)?.SetActive(known);
        mergeIndicator?.SetActive(known && hasMerge);
        if (ShouldLoadIcon()) LoadIcon();
        else icon?.Node.SetActive(false);
    }

    /// <summary>The rarity's tab frame, its ground and light colours, its level frame and the colour of the breed's name.</summary>
    public void SetRarity(RarityID rarity)
    {
        if (border is { } b) b.SpriteName = Rarity.tabSpriteRarity.TryGetValue(rarity, out var frame) ? frame : "Panel";
        if (borderTextureColor is { } t) t.Color = Rarity.TabTextureRarityColor.TryGetValue(rarity, out var tex) ? tex.ToColor() : Color.White;
        if (borderLightColor is { } l) l.Color = (Rarity.TabLightRarityColor.TryGetValue(rarity, out var light) ? light.ToColor() : Color.White) * new Color(1, 1, 1, 0.7f);
        if (itemCountFrame is { } f) f.SpriteName = Rarity.tabFrameSpriteRarity.TryGetValue(rarity, out var count) ? count : "Panel";
        if (breedName is { } n) n.Color = Rarity.RaritySpriteLevelFontColor.TryGetValue(rarity, out var font) ? font.ToColor() : Color.White;
    }

    /// <summary>Keeps the egg's blueprint and shows it when the tab should.</summary>
    public void SetIcon(string blueprint)
    {
        if (blueprint == iconName) return;
        iconName = blueprint;
        if (ShouldLoadIcon()) LoadIcon();
    }

    public bool ShouldLoadIcon() => iconName.Length > 0 && state != RavoviduBookTabState.Undiscovered && Node.ActiveInHierarchy;

    /// <summary>Shows the icon, making the egg's picture in it when it is not the one shown.</summary>
    public void LoadIcon()
    {
        if (icon is null) return;
        if (!icon.Node.ActiveSelf) icon.Node.SetActive(true);
        if (m_shownName == iconName && m_shown.IsAlive()) return;
        if (m_shown.IsAlive()) SceneNode.Destroy(m_shown!);
        m_shown = DrawnObject.CreateIcon_ForVitr(iconName, icon, true)?.Node;
        m_shownName = iconName;
    }

    public void OnTap() => tapCallback?.Invoke(breed);

    /// <summary>A tab filled while its list was hidden makes its icon once it shows.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (ShouldLoadIcon() && (m_shownName != iconName || !m_shown.IsAlive())) LoadIcon();
    }

    protected override void OnDestroy()
    {
        tapCallback = null;
        base.OnDestroy();
    }
}

/// <summary>One content cell: a clone offer, the breed's shop cell, or a group of eggs or creatures with its merge, info and rename buttons.</summary>
public sealed partial class RavoviduBookItemView : Component
{
    public UiSprite? back;
    public UiLabel? nameLabel, levelLabel, powerLabel, countLabel, shopLabel, mergeLabel;
    public UiButton? mergeButton, infoButton, renameButton;
    public SceneNode? levelBox, powerBox;
    public Component_Vitr_DrawnObjectIcon? icon;
    /// <summary>The finger over the merge button that shows the first merge from the book.</summary>
    public SceneNode? guideFinger;
    public RavoviduBookCellContent? content;
    private RavoviduBookView? m_view;

    /// <summary>Icon scales by visible level: 2 and 8, 3 and 9, 4 and 10; every other level is the first.</summary>
    public const float k_LEVEL_1_SCALE = 0.7f, k_LEVEL_2_SCALE = 0.8f, k_LEVEL_3_SCALE = 0.9f, k_LEVEL_4_SCALE = 1.0f;
    public const string MergeFiveTerm = "Dialogs/CityCenter_Merge_Button_5", MergeThreeTerm = "Dialogs/CityCenter_Merge_Button_3", MergeFormat = "Merge {0}!";
    /// <summary>Set once the player merges from the book: the first-merge finger never shows again.</summary>
    public const string FirstGuideForRavoviduMergeKey = "FirstGuideForRavoviduMergeKey";
    /// <summary>Whether a cell has shown the first-merge finger in this run, and on which kind: it stays on that kind while cells recycle.</summary>
    public static bool isFirstGuideShow;
    public static string currentShowFingerIconName = "";
    private string iconName = "";
    private SceneNode? m_shown;

    public void Fill(RavoviduBookCellContent cell, RavoviduBookView view)
    {
        content = cell;
        m_view = view;
        Node.SetActive(cell.Kind != RavoviduBookCellKind.None);
        if (back is { } b && Rarity.TabLightRarityColor.TryGetValue(cell.Rarity, out var light)) b.Color = light.ToColor() * new Color(1, 1, 1, 0.9f);
        bool item = cell.Kind == RavoviduBookCellKind.Item, shop = cell.Kind == RavoviduBookCellKind.Shop;
        nameLabel?.Node.SetActive(item);
        shopLabel?.Node.SetActive(!item);
        if (nameLabel is { } n) n.Text = cell.Name;
        if (shopLabel is { } s)
            s.Text = cell.Kind switch
            {
                RavoviduBookCellKind.Shop when cell.ShopItem is not null || RavovidusCenterPremiumManager.HasPrice(cell.Definition?.BlueprintName) => ScriptLocalization.GetOrTerm("Dialogs/RavoviduBook_Shop"),
                RavoviduBookCellKind.Shop => ScriptLocalization.GetOrTerm("Dialogs/RavoviduBook_NotSold"),
                RavoviduBookCellKind.CloneGift or RavoviduBookCellKind.CloneBox => ScriptLocalization.GetOrTerm("Dialogs/RavoviduBook_Clone"),
                _ => "",
            };
        levelBox?.SetActive(item && cell.ShowLevel);
        if (levelLabel is { } l) l.Text = "Lv." + cell.Level.ToString(CultureInfo.InvariantCulture);
        powerBox?.SetActive(item && cell.ShowPower || shop);
        if (powerLabel is { } p) p.Text = cell.Power.ToString(CultureInfo.InvariantCulture);
        countLabel?.Node.SetActive(item && cell.SameKindCount > 1);
        if (countLabel is { } c) c.Text = "x" + cell.SameKindCount.ToString(CultureInfo.InvariantCulture);
        if (mergeLabel is { } m) m.Text = MergeButtonText(cell.MergeCount);
        infoButton?.Node.SetActive(item);
        renameButton?.Node.SetActive(item && cell.RenameEnabled);
        SetIcon(cell.Kind == RavoviduBookCellKind.CloneGift ? cell.CloneObject?.Definition?.BlueprintName ?? "" : cell.IconBlueprint);
        SetMergeButtonVisibility(item && cell.ShowMerge);
        SetBuyEggInfo(cell);
        SetRavoviduTip(cell);
    }

    private void SetIcon(string blueprint)
    {
        icon?.Node.SetActive(blueprint.Length > 0);
        if (icon is null || blueprint.Length == 0 || blueprint == iconName) return;
        if (m_shown.IsAlive()) SceneNode.Destroy(m_shown!);
        m_shown = DrawnObject.CreateIcon_ForVitr(blueprint, icon, true)?.Node;
        iconName = blueprint;
        float scale = MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var def) ? IconScale(def.VisibleLevel) : k_LEVEL_1_SCALE;
        icon.Node.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
    }

    /// <summary>How large a creature's icon stands in its cell: the higher levels of a chain's four steps stand larger.</summary>
    public static float IconScale(int visibleLevel) => visibleLevel switch
    {
        2 or 8 => k_LEVEL_2_SCALE,
        3 or 9 => k_LEVEL_3_SCALE,
        4 or 10 => k_LEVEL_4_SCALE,
        _ => k_LEVEL_1_SCALE,
    };

    /// <summary>The merge button's caption: its own words for three and five, "Merge {0}!" for any other count.</summary>
    public static string MergeButtonText(int count) => count switch
    {
        5 => ScriptLocalization.GetOrTerm(MergeFiveTerm),
        3 => ScriptLocalization.GetOrTerm(MergeThreeTerm),
        _ => MergeFormat.Replace("{0}", count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal),
    };

    /// <summary>
    /// The merge button shows or hides; until the player first merges from the book, the first kind with a merge
    /// button carries the finger over it.
    /// </summary>
    public void SetMergeButtonVisibility(bool isVisible)
    {
        mergeButton?.Node.SetActive(isVisible);
        bool fingerAllowed = GuidePrefs.GetInt(FirstGuideForRavoviduMergeKey, -1) == -1
            && (!isFirstGuideShow || string.Equals(iconName, currentShowFingerIconName, StringComparison.Ordinal));
        bool finger = isVisible && fingerAllowed && iconName.Length > 0;
        if (finger)
        {
            isFirstGuideShow = true;
            currentShowFingerIconName = iconName;
        }
        if (guideFinger is { IsDestroyed: false } f && f.ActiveSelf != finger) f.SetActive(finger);
    }

    public void OnMergeClick()
    {
        if (content?.Item is not { } i) return;
        m_view?.OnMerge(i);
        InLevel_UIEventHandler.Current?.ShowResources(2, 2, 2, 2, 0, 2);
        GuidePrefs.SetInt(FirstGuideForRavoviduMergeKey, 1);
        if (guideFinger is { IsDestroyed: false } f) f.SetActive(false);
    }
    public void OnInfoClick() { if (content?.Item is { } i) m_view?.OnInfo(i); }

    public void OnRenameClick()
    {
        if (content?.Item is not { } i || m_view?._controller is not { } controller) return;
        if (DrawnObject.FindInGuidMap(i.guid) is not Monster monster)
        {
            GuiManager.ErrorMessage(RavoviduBookController.k_RenameError);
            return;
        }
        controller.didComeBackFromCreaturePopup = true;
        Modal_SetRavoviduName.Show(new SetRavoviduNamePopupDefinition(false, monster, name =>
        {
            if (string.IsNullOrEmpty(name)) return;
            controller.Renamed(i.guid, name);
            if (nameLabel is { } n) n.Text = name;
        }));
    }
}
