using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The bar along the bottom of the level screen that describes the selected object: its name in its rarity's
/// colours, its description, its action, its sale (a coin with the value) or free disposal (a bin), its chain and,
/// for creatures, their power. It shows while an object is selected and goes when the selection ends, when the
/// object is sold or gone, and with the level it belongs to.
/// </summary>
public sealed class Component_ObjectInfoBar : Component
{
    public static readonly Color Color_NothingSelected = new(1, 1, 1, 0.4f);

    public SceneNode? ObjectInfoPanel;
    public UiLabel? ObjectName, ObjectDesc;
    public UiButton? Button_Action, Button_Info, Button_AddToInventory, Button_Sell;
    public SceneNode? SellIcon, TrashIcon;
    public UiLabel? Button_Action_Text, Button_Sell_Amount, Label_SellText;
    public SceneNode? RavoviduPowerContainer;
    public UiLabel? Label_RavoviduPower;
    public SceneNode? ChainInfoButton_ForRavovidus, ChainInfoButton_ForNonRavovidus;
    /// <summary>The small tab beside the bar that hides and shows it (its arrow points the way it will go).</summary>
    public SceneNode? ShowHideButton, ShowHideButton_LeftArrow, ShowHideButton_RightArrow;

    private DrawnObject? m_activeInfoObject;

    /// <summary>Counts of each fill, so a refill on the same selection is seen.</summary>
    public int Fills { get; private set; }

    /// <summary>The bar in the level screen's info-bar panel, made on first use.</summary>
    public static Component_ObjectInfoBar? Instance { get; private set; }

    /// <summary>What the sell button hands over: the object's sell rule, with its confirmation.</summary>
    public static Action<DrawnObject> SellRequested = SellWithConfirmation;

    public static void SellWithConfirmation(DrawnObject o)
    {
        if (o.IsInASellableState(false)) o.TrySell(false, false);
    }

    public DrawnObject? ActiveInfoObject => m_activeInfoObject;
    public bool IsShown => ObjectInfoPanel is { ActiveSelf: true };

    /// <summary>The bar of the running level screen, built into its panel when there is one.</summary>
    public static Component_ObjectInfoBar? GetOrCreate()
    {
        if (Instance.IsAlive()) return Instance;
        if (!Engine.IsRunning || PopupLayer.Ensure().Panels.ObjectInfoBarPanel is not { } panel) return null;
        Instance = ObjectInfoBarTemplate.Build(panel.Node);
        return Instance;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// The bar lives on the popup layer, which outlasts the level: it closes as soon as its object is no longer the
    /// one selected on the board in play (sold, merged away, gone with its level, or let go without a deselection).
    /// </summary>
    protected override void LateUpdate()
    {
        if (m_activeInfoObject is { } o && !StillDescribes(o)) ClearInfo();
        // The guide may take hold of the board (or let go) while the bar is up: the sale follows.
        if (m_activeInfoObject is not null && Button_Sell is { } sell && sell.Node.ActiveSelf != OffersSale) sell.Node.SetActive(OffersSale);
    }

    private bool m_sellable;

    /// <summary>The sell (or trash) button shows: the object shown can be sold and the guide does not hold the board.</summary>
    private bool OffersSale => m_sellable && !SaleHeldByGuide;

    private static bool StillDescribes(DrawnObject o) =>
        !o.IsDestroyed && o.m_selected && o.Node.ActiveInHierarchy
        && o.MatchState is not (MatchStateID.Dying or MatchStateID.Death or MatchStateID.FlyingToUI)
        && DrawnObject.CurrentBoard is { IsDestroyed: false } board && (o.m_metaCell is not { HasCell: true } m || ReferenceEquals(m.Anchor.Board, board))
        && (Game.Instance is null || Game.GameState == GameStateID.InLevel);

    public void ShowFor(DrawnObject selectedObject)
    {
        if (selectedObject == m_activeInfoObject && IsShown) return;
        // A kind with nothing to tell (a reward orb has no name) opens no bar: an empty plate with a bare sell
        // button was all it showed.
        if (selectedObject.Definition is not { InfoPanelHeadlineText.Length: > 0 })
        {
            ObjectDeselected(selectedObject);
            return;
        }
        m_activeInfoObject = selectedObject;
        Fills++;
        var def = selectedObject.Definition;
        Headline(def);
        if (ObjectDesc is not null) ObjectDesc.Text = selectedObject.GetDescriptionForInfoBar();
        UpdateActionButtonState();
        // Only a kind that can be sold offers its sale: a landmark, a ship or a bundle chest shows no sell button.
        // While the guide holds the board (its mask or pointer shows what to do) nothing is offered for sale: the
        // objects it leads through are the ones the player would sell.
        bool sellable = def is not null && def.GetIsSellable(Game.InAnEventArea);
        m_sellable = sellable;
        SetActive(Button_Sell?.Node, OffersSale);
        if (sellable)
        {
            int value = selectedObject.SellValue;
            if (Button_Sell_Amount is not null) Button_Sell_Amount.Text = value.ToString(CultureInfo.InvariantCulture);
            bool coin = value >= 1;
            SetActive(TrashIcon, !coin);
            SetActive(SellIcon, coin);
            SetActive(Label_SellText?.Node, coin);
            SetActive(Button_Sell_Amount?.Node, coin);
        }
        else
        {
            SetActive(TrashIcon, false);
            SetActive(SellIcon, true);
            // the amount left from the object shown before would be a price this kind does not have
            SetActive(Button_Sell_Amount?.Node, false);
        }
        bool creature = selectedObject.IsAMonster;
        if (creature && Label_RavoviduPower is not null) Label_RavoviduPower.Text = (def?.RavoviduPower ?? 0).ToString(CultureInfo.InvariantCulture);
        SetActive(RavoviduPowerContainer, creature);
        bool chain = def?.HasChain ?? false;
        SetActive(ChainInfoButton_ForRavovidus, chain && creature);
        SetActive(ChainInfoButton_ForNonRavovidus, chain && !creature);
        UpdateVisibilityOfInfoBarBasedOnCurrentState(false);
    }

    /// <summary>Fills the bar for an object kind, without an object.</summary>
    public void ShowForDefinition(MatchObjectDefinition definition)
    {
        Headline(definition);
        if (ObjectDesc is not null) ObjectDesc.Text = definition.DescriptionShort_Base;
        UpdateActionButtonState();
        SetActive(TrashIcon, false);
        SetActive(SellIcon, true);
        SetActive(RavoviduPowerContainer, false);
        SetActive(ChainInfoButton_ForRavovidus, false);
        SetActive(ChainInfoButton_ForNonRavovidus, false);
    }

    private void Headline(MatchObjectDefinition? def)
    {
        if (ObjectName is null) return;
        ObjectName.Text = def?.InfoPanelHeadlineText ?? "";
        if (def?.Rarity is { } rarity)
        {
            ObjectName.Color = rarity.TextColor;
            ObjectName.EffectColor = rarity.TextShadowColor;
        }
    }

    public void ObjectDeselected(DrawnObject? deselectedObject)
    {
        _ = deselectedObject;
        m_activeInfoObject = null;
        if (ObjectName is not null)
        {
            ObjectName.Text = ScriptLocalization.Get("Script/Selection_Nothing") is { Length: > 0 } nothing ? nothing : "Nothing selected";
            ObjectName.Color = Color_NothingSelected;
        }
        if (ObjectDesc is not null) ObjectDesc.Text = "";
        SetActive(Button_Action?.Node, false);
        SetActive(RavoviduPowerContainer, false);
        SetActive(ChainInfoButton_ForRavovidus, false);
        SetActive(ChainInfoButton_ForNonRavovidus, false);
        SetActive(ObjectInfoPanel, false);
        SetActive(ShowHideButton, false);
    }

    public void ClearInfo() => ObjectDeselected(null);

    public void UpdateActionButtonState()
    {
        if (m_activeInfoObject?.Definition is not { } def || Button_Action is null) return;
        var text = def.ActionText;
        if (text.Length == 0)
        {
            SetActive(Button_Action.Node, false);
            return;
        }
        if (Button_Action_Text is not null) Button_Action_Text.Text = text + "  ";
        SetActive(Button_Action.Node, true);
        Button_Action.IsEnabled = m_activeInfoObject.HasTapsAvailable;
    }

    /// <summary>Follows the player's setting: hidden while it is off, shown with a selection while it is on.</summary>
    public void UpdateVisibilityOfInfoBarBasedOnCurrentState(bool playOpenCloseSound)
    {
        _ = playOpenCloseSound;
        bool selected = m_activeInfoObject is not null;
        SetActive(ObjectInfoPanel, Game.ShowingInfoBar && selected);
        // The tab stays while something is selected, so a hidden bar can be brought back.
        SetActive(ShowHideButton, selected);
        SetActive(ShowHideButton_LeftArrow, Game.ShowingInfoBar);
        SetActive(ShowHideButton_RightArrow, !Game.ShowingInfoBar);
    }

    public void ShowHideButtonPressed()
    {
        Game.ShowingInfoBar = !Game.ShowingInfoBar;
        UpdateVisibilityOfInfoBarBasedOnCurrentState(true);
        if (!Game.ShowingInfoBar) TapFeedback.ShowGameTip("Tip_InfoBar");
    }

    public void TryTriggerObjectAction()
    {
        var o = m_activeInfoObject;
        if (o is null || o.IsDestroyed || !o.IsInASelectableState || !VerifyValidPosition()) return;
        o.TriggerTapBehavior();
        UpdateActionButtonState();
    }

    /// <summary>Off-grid objects are always in place; others must stand on the board without dead cells.</summary>
    public bool VerifyValidPosition()
    {
        var o = m_activeInfoObject;
        if (o is null) return false;
        if (!o.RequiresCellPlacement) return true;
        if (o.m_metaCell is not { HasCell: true } meta) return false;
        foreach (var column in meta.Cells ?? Array.Empty<Cell[]>())
            foreach (var c in column) if (c is null || c.Dead) return false;
        return true;
    }

    /// <summary>The guide has every object locked but those it leads the player to: no sale now.</summary>
    public static bool SaleHeldByGuide => LockStates.AllObjLocked;

    public void TrashSellButtonClicked()
    {
        if (SaleHeldByGuide) return;
        if (m_activeInfoObject is { IsDestroyed: false } o && o.IsInASelectableState) SellRequested(o);
    }

    public void ObjectChainInfoButtonClicked()
    {
        if (m_activeInfoObject is not { } o) return;
        if (o.Definition is not { HasChain: true })
        {
            GuiManager.ErrorMessage("Object Chain Info button was pressed for an active object that has no chain: " + o);
            return;
        }
        ShowPopup(new DiscoveryMenuDefinition(o.Definition, DiscoveryMenuTypeID.ChainInfo));
    }

    /// <summary>A creature's power explained: its value in the title, over the cursed tree it heals.</summary>
    public void RavoviduPowerClicked()
    {
        if (m_activeInfoObject is not { IsAMonster: true } o || o.Definition is not { } def) return;
        string header = Term("Script/RavoviduPower", "Creature Power") + ": " + def.RavoviduPower.ToString(CultureInfo.InvariantCulture);
        var modal = ModalGeneric1ButtonDefinition.Presets.Simple1Button(header,
            Term("Script/Dialog_RavoviduPowerInfo_Body", "Every creature in your camp adds its power to the camp's total. The more power, the more of the cursed forest you can heal."),
            Term("Script/Button_GotIt", "Got it!"), false,
            MatchObjectDefinition.Definitions.TryGetValue("Cursed_Forest_Tree", out var tree) ? tree : null, false, null, null);
        ShowPopup(modal);
    }

    /// <summary>Where the bar's dialogs go: stacked on the popup manager (replaceable in tests).</summary>
    public static Action<PopupDefinition> ShowPopup = d => PopupManager.Instance?.ShowPopup(d, PopupAdditionMode.STACK);

    private static string Term(string key, string fallback) => ScriptLocalization.Get(key) is { Length: > 0 } t && t != key ? t : fallback;

    private static void SetActive(SceneNode? n, bool on)
    {
        if (n is not null && n.ActiveSelf != on) n.SetActive(on);
    }
}

/// <summary>The info bar's layout in code: a wide plate along the bottom with the texts left and the buttons right.</summary>
public static class ObjectInfoBarTemplate
{
    public const int Width = 1500, Height = 190;
    /// <summary>The word under the sell button's price.</summary>
    public const string SellTerm = "Script/Button_Sell";

    public static Component_ObjectInfoBar Build(SceneNode parent)
    {
        var bar = new SceneNode("ObjectInfoBar", parent).AddComponent<Component_ObjectInfoBar>();
        var panel = bar.ObjectInfoPanel = new SceneNode("ObjectInfoPanel", bar.Node);
        if (parent.GetComponentInParent<UiRoot>() is { } root)
        {
            var e = root.ScreenEdges;
            panel.LocalPosition = new Vector3(0, e.Y + Height / 2f + 16, 0);
        }
        var plate = DialogTemplates.Sprite(panel, "Panel", Vector3.Zero, Width, Height, SpriteType.Sliced, 0);
        plate.Color = Color.FromHex("fdf3dc");
        panel.AddComponent<UiCollider>().BlocksPointer = true;

        var ink = Color.FromHex("4a3526");
        bar.ObjectName = DialogTemplates.Label(panel, "ObjectName", 50, ink, new Vector3(-360, 42, 0), 700, 64);
        bar.ObjectName.Alignment = TextAlignment.MiddleLeft;
        bar.ObjectName.Effect = LabelEffect.Outline; bar.ObjectName.EffectDistance = new Vector2(2, 2);
        bar.ObjectDesc = DialogTemplates.Label(panel, "ObjectDesc", 34, ink, new Vector3(-360, -36, 0), 700, 90);
        bar.ObjectDesc.Alignment = TextAlignment.TopLeft;
        bar.ObjectDesc.Overflow = LabelOverflow.ShrinkContent;

        // The star and the creature's power, its tap area and all, clear of the chain's "i" button beside it.
        bar.RavoviduPowerContainer = new SceneNode("RavoviduPower", panel) { LocalPosition = new Vector3(95, 0, 0) };
        DialogTemplates.Sprite(bar.RavoviduPowerContainer, "Icon_Star", new Vector3(-40, 0, 0), 70, 70, SpriteType.Simple, 2);
        bar.Label_RavoviduPower = DialogTemplates.Label(bar.RavoviduPowerContainer, "Label_RavoviduPower", 44, ink, new Vector3(30, 0, 0), 90, 60);
        var powerHit = bar.RavoviduPowerContainer.AddComponent<UiWidget>();
        powerHit.Width = 180; powerHit.Height = 90;
        bar.RavoviduPowerContainer.AddComponent<UiCollider>();
        bar.RavoviduPowerContainer.AddComponent<UiButton>().OnClick.Add(bar.RavoviduPowerClicked);

        bar.ChainInfoButton_ForNonRavovidus = ChainButton(panel, "ChainInfoButton_ForNonRavovidus", bar);
        bar.ChainInfoButton_ForRavovidus = ChainButton(panel, "ChainInfoButton_ForRavovidus", bar);

        bar.Button_Action = DialogTemplates.Button(panel, "Button_Action", "Button_Green", new Vector3(420, 0, 0), 260, 120, out var actionText);
        bar.Button_Action_Text = actionText;
        bar.Button_Action.OnClick.Add(InLevel_UIEventHandler.ObjectInfoActionButtonClicked);

        bar.Button_Sell = DialogTemplates.Button(panel, "Button_Sell", "Button_Orange", new Vector3(640, 0, 0), 160, 120, out var sellCaption);
        sellCaption.Text = "";
        var sell = bar.Button_Sell.Node;
        bar.SellIcon = DialogTemplates.Sprite(sell, "Icon_Coin", new Vector3(-36, 10, 0), 56, 56, SpriteType.Simple, 6).Node;
        bar.TrashIcon = DialogTemplates.Sprite(sell, "Icon_Cross", new Vector3(0, 0, 0), 64, 64, SpriteType.Simple, 6).Node;
        bar.Button_Sell_Amount = DialogTemplates.Label(sell, "Button_Sell_Amount", 38, Color.White, new Vector3(26, 10, 0), 80, 50);
        bar.Button_Sell_Amount.Depth = 6;
        bar.Label_SellText = DialogTemplates.Label(sell, "Label_SellText", 28, Color.White, new Vector3(0, -32, 0), 140, 36);
        bar.Label_SellText.Depth = 6;
        Localization_TextObjectToggler.Attach(bar.Label_SellText, SellTerm);
        bar.Button_Sell.OnClick.Add(bar.TrashSellButtonClicked);

        // The tab sits just left of the bar, outside it, so it stays when the bar is hidden.
        var tab = DialogTemplates.Button(bar.Node, "ShowHideButton", "Button_Blue", new Vector3(-Width / 2f - 56, panel.LocalPosition.Y, 0), 96, 120, out var tabCaption);
        tabCaption.Text = "";
        bar.ShowHideButton = tab.Node;
        bar.ShowHideButton_LeftArrow = DialogTemplates.Sprite(tab.Node, "Icon_ArrowLeft", Vector3.Zero, 60, 60, SpriteType.Simple, 6).Node;
        bar.ShowHideButton_RightArrow = DialogTemplates.Sprite(tab.Node, "Icon_ArrowRight", Vector3.Zero, 60, 60, SpriteType.Simple, 6).Node;
        tab.OnClick.Add(bar.ShowHideButtonPressed);
        tab.Node.SetActive(false);
        panel.SetActive(false);
        return bar;
    }

    private static SceneNode ChainButton(SceneNode panel, string name, Component_ObjectInfoBar bar)
    {
        var b = DialogTemplates.Button(panel, name, "Button_Blue", new Vector3(250, 0, 0), 110, 110, out var caption);
        caption.Text = "i";
        b.OnClick.Add(bar.ObjectChainInfoButtonClicked);
        return b.Node;
    }
}
