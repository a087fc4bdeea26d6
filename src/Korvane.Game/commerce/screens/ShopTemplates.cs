using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The shop's screens built in code in the dialogs' style: the main shop with its tab strip, card list and timed
/// shop, and the two purchase confirmations.
/// </summary>
public static class ShopTemplates
{
    private const int TabWidth = 206;

    private static readonly (int Tab, string Term, string Icon)[] TabArt =
    {
        (ShopMenus.TimedTab, "Dialogs/Shop_Tab_Timed", "Icon_Bolt"), (ShopMenus.EggTab, "Dialogs/Shop_Tab_Eggs", "Icon_Heart"),
        (ShopMenus.ChestTab, "Dialogs/Shop_Tab_Chests", "Icon_Offer"), (ShopMenus.BuildTab, "Dialogs/Shop_Tab_Build", "Icon_Gear"),
        (ShopMenus.CurrencyTab, "Dialogs/Shop_Tab_Currency", "Icon_Coin"), (ShopMenus.MaterialTab, "Dialogs/Shop_Tab_Material", "Icon_Stone"),
    };

    /// <summary>Registers the shop's screens; the sleep room's shop links open them.</summary>
    public static void RegisterAll()
    {
        Component_Vitr_ShopMenu_Scroll_Item.RegisterTemplate();
        if (!Templates.Exists(ShopMenus.MainShopTemplate)) Templates.Register(ShopMenus.MainShopTemplate, Shop);
        if (!Templates.Exists(ModalConfirmPurchaseDefinition.Template)) Templates.Register(ModalConfirmPurchaseDefinition.Template, b => Confirm(b, false));
        if (!Templates.Exists(ModalConfirmStarterPackDefinition.Template)) Templates.Register(ModalConfirmStarterPackDefinition.Template, b => Confirm(b, true));
        ShopDetailScreens.RegisterAll();
        SleepRoom.ShowShop = ShopJumps.OpenShopOnTab;
    }

    // ------------------------------------------------------------ the main shop

    private static void Shop(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Component_Vitr_UberShop>(b);
        int w = 1400, h = 1120;
        var window = DialogTemplates.Window(b.Node, w, h, out var anim);
        popup.OpenAnimation = anim;
        popup.Header = DialogTemplates.Title(window, w, h);
        popup.Header.Text = ScriptLocalization.GetOrTerm("Dialogs/Shop_Title");
        var close = DialogTemplates.CloseBox(window, w, h);
        close.OnClick.Add(popup.ClosePressed);
        popup.CloseBox = close.Node;

        // The tab strip under the title band.
        var strip = new SceneNode("Tabs", window) { LocalPosition = new Vector3(0, h / 2f - 225, 0) };
        var grid = strip.AddComponent<UiGrid>();
        grid.CellWidth = 220; grid.CellHeight = 110; grid.Pivot = Pivot.Center; grid.HideInactive = true;
        foreach (var (tab, term, icon) in TabArt)
        {
            int t = tab;
            var button = DialogTemplates.Button(strip, "Tab" + tab, "Button_Blue", Vector3.Zero, TabWidth, 100, out var caption);
            caption.Text = ScriptLocalization.GetOrTerm(term);
            // The icon over the caption, which has the tab's whole width: a long word ("Yumurtalar") keeps its size.
            caption.FontSize = 30; caption.Node.LocalPosition = new Vector3(0, -20, 0);
            caption.Width = 190; caption.Height = 48;
            DialogTemplates.Sprite(button.Node, icon, new Vector3(0, 26, 0), 40, 40, SpriteType.Simple, 6);
            button.OnClick.Add(() => popup.OnTabClicked(t, false));
            popup.TabButtons[tab] = button.Node;
            popup.TabBacks[tab] = button.Node.GetComponent<UiSprite>()!;
            // On the tab's top corner, half above it so it does not cover the caption, and inside the tab's own width:
            // the strip leaves only a narrow gap between tabs, so a badge reaching past the edge lies on the next tab.
            var pip = HudTemplate.Pip(button.Node, new Vector3(TabWidth / 2f - HudTemplate.PipSize / 2f - 4, 50, 0), out _);
            pip.SetActive(false);
            popup.TabPips[tab] = pip;
        }
        grid.Reposition();

        // The countdown to the next refresh.
        var anchor = popup.RefreshAnchor = new SceneNode("RefreshAnchor", window) { LocalPosition = new Vector3(0, h / 2f - 310, 0) };
        DialogTemplates.Sprite(anchor, "Icon_Bolt", new Vector3(-230, 0, 0), 48, 48, SpriteType.Simple, 4);
        popup.CountdownLabel = DialogTemplates.Label(anchor, "Countdown", 34, DialogTemplates.Ink, new Vector3(20, 0, 0), 440, 50);

        // The card list of the item pages and the build menu.
        var list = popup.ListHolder = new SceneNode("List", window) { LocalPosition = new Vector3(0, -150, 0) };
        (popup.Scroller, popup.ScrollView) = CardList(list, 4 * Component_Vitr_ShopMenu_Scroll_Item.Width, 2 * Component_Vitr_ShopMenu_Scroll_Item.Height);

        // The timed shop: four slots, the daily treasure and the paid refresh.
        var timed = popup.TimedHolder = new SceneNode("TimedShop", window) { LocalPosition = new Vector3(0, -60, 0) };
        for (int i = 0; i < 4; i++)
        {
            var cell = Templates.Instantiate(Component_Vitr_ShopMenu_Scroll_Item.Template, timed)!;
            cell.LocalPosition = new Vector3(-450 + i * 300, 60, 0);
            popup.TimedCells.Add(cell.GetComponent<Component_Vitr_ShopMenu_Scroll_Item>()!);
        }
        var treasure = DialogTemplates.Button(timed, "DailyTreasure", "Button_Green", new Vector3(-220, -210, 0), 520, 120, out var treasureCaption);
        treasureCaption.Text = "";
        DialogTemplates.Sprite(treasure.Node, "Icon_Offer", new Vector3(-190, 4, 0), 80, 80, SpriteType.Simple, 6);
        var treasureTitle = DialogTemplates.Label(treasure.Node, "Title", 32, Color.White, new Vector3(40, 24, 0), 360, 44);
        treasureTitle.Text = ScriptLocalization.GetOrTerm("Dialogs/Shop_DailyTreasure");
        treasureTitle.Depth = 6;
        popup.DailyTreasureLabel = DialogTemplates.Label(treasure.Node, "Free", 36, Color.FromHex("fff3a0"), new Vector3(40, -22, 0), 360, 48);
        popup.DailyTreasureLabel.Depth = 6;
        treasure.OnClick.Add(popup.DailyTreasurePressed);
        popup.DailyTreasureCell = treasure.Node;
        // At the guide's shop step the hand points at the treasure the step asks the player to take.
        popup.DailyTreasureFinger = GuideFingerIcon.OnButton(treasure.Node, "DailyTreasureGuideFinger");
        var refresh = DialogTemplates.Button(timed, "PaidRefresh", "Button_Blue", new Vector3(330, -210, 0), 460, 120, out var refreshCaption);
        refreshCaption.Text = ScriptLocalization.GetOrTerm("Dialogs/Shop_Refresh");
        refreshCaption.FontSize = 34; refreshCaption.LocalPositionX(-60);
        DialogTemplates.Sprite(refresh.Node, "Icon_Gem", new Vector3(110, 4, 0), 56, 56, SpriteType.Simple, 6);
        popup.RefreshCostLabel = DialogTemplates.Label(refresh.Node, "Cost", 38, Component_Vitr_ShopMenu_Scroll_Item.GemColour, new Vector3(175, 4, 0), 80, 60);
        popup.RefreshCostLabel.Depth = 6; popup.RefreshCostLabel.Effect = LabelEffect.Outline; popup.RefreshCostLabel.EffectColor = new Color(0, 0, 0, 0.6f);
        refresh.OnClick.Add(popup.PaidRefreshPressed);
        popup.PaidRefreshButton = refresh.Node;
        timed.SetActive(false);
    }

    private static void LocalPositionX(this UiLabel label, float x) => label.Node.LocalPosition = new Vector3(x, label.Node.LocalPosition.Y, 0);

    /// <summary>A clipped vertical scroll view with a recycling grid of shop cards.</summary>
    private static (InfiniteScroller, UiScrollView) CardList(SceneNode parent, float w, float h) =>
        DialogTemplates.CardGrid(parent, w, h, Templates.Get(Component_Vitr_ShopMenu_Scroll_Item.Template),
            new Vector2(Component_Vitr_ShopMenu_Scroll_Item.Width, Component_Vitr_ShopMenu_Scroll_Item.Height));

    // ------------------------------------------------------------ the confirmations

    private static void Confirm(NodeBuilder b, bool starterPack)
    {
        int w = 1100, h = 900;
        var (popup, window, title, anim) = DialogTemplates.Frame<Component_Vitr_ModalConfirmPurchase>(b, w, h, static x => x.HideAsClosed);
        popup.OpenAnimation = anim;
        popup.Header = title;
        (popup.FocalObject, popup.SpinningRays) = DialogTemplates.FocalObject(window, new Vector3(0, 150, 0), 220);
        popup.Body = DialogTemplates.Label(window, "Body", 40, DialogTemplates.Ink, new Vector3(0, -60, 0), w - 180, 120);
        popup.CountdownLabel = DialogTemplates.Label(window, "Countdown", 34, Color.FromHex("c0392b"), new Vector3(0, -150, 0), w - 180, 50);
        var confirm = DialogTemplates.Button(window, "ConfirmButton", "Button_Green", new Vector3(0, -h / 2f + 115, 0), 460, 132, out var caption);
        caption.Text = "";
        if (!starterPack)
        {
            popup.CurrencyIcon = DialogTemplates.Sprite(confirm.Node, "Icon_Coin", new Vector3(-90, 4, 0), 70, 70, SpriteType.Simple, 6);
            popup.CostLabel = DialogTemplates.Label(confirm.Node, "Cost", 52, Color.White, new Vector3(40, 5, 0), 240, 90);
        }
        else popup.CostLabel = DialogTemplates.Label(confirm.Node, "Cost", 50, Color.White, new Vector3(0, 5, 0), 400, 90);
        popup.CostLabel.Depth = 6; popup.CostLabel.Effect = LabelEffect.Outline; popup.CostLabel.EffectColor = new Color(0, 0, 0, 0.6f);
        confirm.OnClick.Add(popup.ConfirmPressed);
    }
}

/// <summary>
/// The confirmation of a purchase: the item's name and picture, the text, the price with its currency on the
/// confirm button (or the store's price of a starter pack) and, when set, the time left. Confirm accepts, the close
/// box or Escape cancels.
/// </summary>
public sealed class Component_Vitr_ModalConfirmPurchase : Popup
{
    public UiLabel? Header, Body, CostLabel, CountdownLabel;
    public UiSprite? CurrencyIcon;
    public Component_Vitr_DrawnObjectIcon? FocalObject;
    public SceneNode? SpinningRays;
    public ControlPopupAnimation? OpenAnimation;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        string header = "", body = "", cost = "";
        MatchObjectDefinition? focal = null;
        bool rays = false, centre = false;
        int countdown = 0;
        if (definition is ModalConfirmPurchaseDefinition p)
        {
            header = p.HeaderText; body = p.BodyText; focal = p.FocalObject; rays = p.ShowSpinningRaysForFocalObject; countdown = p.Countdown; centre = p.IsBodyCenter;
            cost = p.Cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (CurrencyIcon is not null) CurrencyIcon.SpriteName = Component_Vitr_ShopMenu_Scroll_Item.IconOf(p.CurrencyType);
            if (CostLabel is not null) CostLabel.Color = Component_Vitr_ShopMenu_Scroll_Item.ColourOf(p.CurrencyType);
        }
        else if (definition is ModalConfirmStarterPackDefinition s)
        {
            header = s.HeaderText; body = s.BodyText; focal = s.FocalObject; rays = s.ShowSpinningRaysForFocalObject; cost = s.LocalizedCost;
        }
        if (Header is not null) Header.Text = header;
        if (Body is not null) { Body.Text = body; Body.Alignment = centre ? TextAlignment.MiddleCenter : TextAlignment.MiddleCenter; }
        if (CostLabel is not null) CostLabel.Text = cost;
        CountdownLabel?.Node.SetActive(countdown > 0);
        if (countdown > 0 && CountdownLabel is not null)
            CountdownLabel.Text = TimeSpan.FromSeconds(countdown).ToString(@"hh\:mm\:ss", System.Globalization.CultureInfo.InvariantCulture);
        if (FocalObject is not null)
        {
            foreach (var c in FocalObject.Node.Children.ToArray()) SceneNode.Destroy(c);
            // Without an object the picture is the currency paid (a refresh, a pack of no one kind); a starter pack without one shows none.
            var currency = (definition as ModalConfirmPurchaseDefinition)?.CurrencyType;
            FocalObject.Node.SetActive(focal is not null || currency is not null);
            if (focal is not null) DrawnObject.CreateArtIcon_ForVitr(focal.BlueprintName, FocalObject, false);
            else if (currency is { } paid) DrawnObject.CreateIcon_ForVitr(FocalObject, Component_Vitr_ShopMenu_Scroll_Item.IconOf(paid));
        }
        SpinningRays?.SetActive(rays && focal is not null);
        if (OpenAnimation is { } anim)
        {
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    public void ConfirmPressed() => HideAsAccepted();
}
