using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>One breed tab: the egg's icon and the breed's name, level and power, or only a question mark while undiscovered.</summary>
public sealed class RavoviduBookTabView : Component
{
    public UiSprite? border, activeContainer;
    public SceneNode? undiscoveredContainer, newBadge, eventBadge, mergeIndicator, dpContainer;
    public UiLabel? breedName, dpAmount, itemCount;
    public Component_Vitr_DrawnObjectIcon? icon;
    public RavoviduBookTab? breed;
    public RavoviduBookTabState state;
    private Action<RavoviduBookTab?>? tapCallback;
    private string iconName = "";
    private SceneNode? m_shown;

    public void Fill(RavoviduBookTabCell cell, Action<RavoviduBookTab?> tap)
    {
        Node.SetActive(true);
        breed = cell.Tab;
        tapCallback = tap;
        state = cell.State;
        bool known = state != RavoviduBookTabState.Undiscovered;
        if (border is { } b && Rarity.TabLightRarityColor.TryGetValue(cell.Rarity, out var light)) b.Color = light.ToColor();
        eventBadge?.SetActive(cell.Rarity == RarityID.Event);
        newBadge?.SetActive(cell.IsNew);
        activeContainer?.Node.SetActive(state == RavoviduBookTabState.Focused);
        undiscoveredContainer?.SetActive(!known);
        breedName?.Node.SetActive(known);
        dpContainer?.SetActive(known);
        itemCount?.Node.SetActive(known);
        mergeIndicator?.SetActive(known && cell.Mergeable);
        if (breedName is { } n) n.Text = cell.Tab.breedName;
        if (itemCount is { } l) l.Text = "Lv." + cell.HighestLevel.ToString(CultureInfo.InvariantCulture);
        if (dpAmount is { } p) p.Text = cell.Power.ToString(CultureInfo.InvariantCulture);
        SetIcon(known ? cell.Tab.blueprint : "");
    }

    private void SetIcon(string blueprint)
    {
        icon?.Node.SetActive(blueprint.Length > 0);
        if (icon is null || blueprint.Length == 0 || blueprint == iconName) return;
        if (m_shown.IsAlive()) SceneNode.Destroy(m_shown!);
        m_shown = DrawnObject.CreateIcon_ForVitr(blueprint, icon, true)?.Node;
        iconName = blueprint;
    }

    public void OnTap() => tapCallback?.Invoke(breed);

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
    public RavoviduBookCellContent? content;
    private RavoviduBookView? m_view;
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
        mergeButton?.Node.SetActive(item && cell.ShowMerge);
        if (mergeLabel is { } m) m.Text = ScriptLocalization.GetOrTerm("Dialogs/RavoviduBook_Merge").Replace("{0}", cell.MergeCount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        infoButton?.Node.SetActive(item);
        renameButton?.Node.SetActive(item && cell.RenameEnabled);
        SetIcon(cell.Kind == RavoviduBookCellKind.CloneGift ? cell.CloneObject?.Definition?.BlueprintName ?? "" : cell.IconBlueprint);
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
    }

    public void OnMergeClick() { if (content?.Item is { } i) m_view?.OnMerge(i); }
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
