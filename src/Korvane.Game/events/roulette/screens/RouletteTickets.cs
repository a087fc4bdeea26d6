using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// Egg coupons for money: the coupon packs of the catalogue, the gem menu's coupon tab that sells them, the popup
/// that offers them when a coupon roulette's draw costs more coupons than the player holds, and the grant of a
/// bought pack (its coupons added once, and the bought-coupons popup).
/// </summary>
public static class SurpriseRouletteTickets
{
    /// <summary>The coupon packs of the catalogue, cheapest first; equal prices keep table order.</summary>
    public static List<PremiumCurrencyPackDefinition> Packs()
    {
        var list = new List<PremiumCurrencyPackDefinition>();
        foreach (var p in PremiumCurrencyPackDefinition.Definitions)
            if (p.IsTicket && !p.IsFreeCollect) list.Add(p);
        var index = new Dictionary<PremiumCurrencyPackDefinition, int>();
        for (int i = 0; i < list.Count; i++) index[list[i]] = i;
        list.Sort((a, b) => a.Cost != b.Cost ? a.Cost.CompareTo(b.Cost) : index[a].CompareTo(index[b]));
        return list;
    }

    /// <summary>The coupons a pack brings: its amount and its extra amount.</summary>
    public static int TicketsOf(PremiumCurrencyPackDefinition pack) =>
        (int)Math.Clamp((long)Math.Max(0, pack.NumberOfGems) + Math.Max(0, pack.ExtraGems), 0, int.MaxValue);

    /// <summary>"12 +1": the coupons and the extra coupons of a pack.</summary>
    public static string TicketsText(PremiumCurrencyPackDefinition pack) =>
        pack.NumberOfGems.ToString("n0", CultureInfo.InvariantCulture) + (pack.ExtraGems > 0 ? " +" + pack.ExtraGems.ToString("n0", CultureInfo.InvariantCulture) : "");

    /// <summary>
    /// A bought coupon pack: its coupons go onto the roulette's balance (saved with the player data), the currency
    /// bars keep their numbers until the popup's coupons land, and the bought-coupons popup shows. The store's own
    /// bookkeeping makes sure one purchase reaches this once.
    /// </summary>
    public static void GrantPurchased(PremiumCurrencyPackDefinition pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        int tickets = TicketsOf(pack);
        if (tickets <= 0) throw new PurchaseNotAvailableException("the coupons of " + pack.GamixID);
        SurpriseRouletteManager.TicketsCount = (int)Math.Clamp((long)SurpriseRouletteManager.TicketsCount + tickets, 0, int.MaxValue);
        InLevel_UIEventHandler.isIllustrationChangeLabel = true;
        BoughtTicketPopupDefinition.Show(pack);
    }

    /// <summary>The gem menu's coupon tab: one cell per coupon pack, shown while the catalogue sells any.</summary>
    public static void RegisterPremiumTab() =>
        PremiumMenuCells.Register(PremiumTab.Ticket, 0, static () => Packs().Count > 0, BuildTab, "ticket_packs");

    private static void BuildTab(IPremiumCellSink sink)
    {
        var packs = Packs();
        for (int i = 0; i < packs.Count; i++)
        {
            var pack = packs[i];
            var node = sink.NewCell("TicketPack_" + pack.GamixID);
            var cell = node.AddComponent<TicketPackCell>();
            cell.Pack = pack;
            int w = PremiumMenuCells.CellWidth, h = PremiumMenuCells.CellHeight;
            D.Sprite(node, "Panel", Vector3.Zero, w, h, SpriteType.Sliced, 1).Node.Name = "Frame";
            int icon = Math.Min(150, 96 + i * 12);
            D.Sprite(node, GeneralRewardPopup.IconSpriteFor(GeneralRewardPopup.TicketIcon), new Vector3(0, 78, 0), icon, icon, SpriteType.Simple, 3).Node.Name = "Icon";
            D.Label(node, "Amount", 46, D.Ink, new Vector3(0, -12, 0), w - 40, 56).Text = TicketsText(pack);
            if (pack.HasValueStamp)
            {
                var stamp = D.Sprite(node, "Button_Red", new Vector3(w / 2f - 70, h / 2f - 44, 0), 130, 70, SpriteType.Sliced, 4);
                stamp.Node.Name = "ValueStamp";
                var l = D.Label(stamp.Node, "Text", 38, Color.White, new Vector3(0, 3, 0), 120, 56);
                l.Depth = 5; l.Text = pack.ValueStampText;
            }
            var buy = D.Button(node, "BuyButton", "Button_Green", new Vector3(0, -h / 2f + 58, 0), w - 110, 96, out var price);
            cell.PriceLabel = price;
            buy.OnClick.Add(() => PremiumPacks.Buy(pack));
            sink.Menu.AddBuyButton(buy);
            cell.ShowPrice();
            // The store's prices arrive once it is ready.
            sink.Menu.Refreshers.Add(cell.ShowPrice);
        }
    }

    /// <summary>One coupon pack of the gem menu.</summary>
    public sealed class TicketPackCell : Component
    {
        public PremiumCurrencyPackDefinition? Pack;
        public UiLabel? PriceLabel;

        public void ShowPrice()
        {
            if (IsDestroyed || Pack is null || PriceLabel is not { IsDestroyed: false } l) return;
            l.Text = PremiumPacks.PriceText(Pack);
        }
    }
}

/// <summary>
/// Too few egg coupons for a draw: the coupon packs to buy, each with its price, over the roulette. Closing it goes
/// back to the roulette; a pack bought here adds its coupons at once.
/// </summary>
public sealed class Component_Vitr_IsTicketnotEnough : Popup
{
    public const string Template = "Component_Vitr_IsTicketnotEnough";
    public const int W = 1300, H = 760, RowWidth = 380;

    public SceneNode? Rows;
    public UiLabel? HaveLabel;
    public readonly List<UiButton> BuyButtons = new();
    public readonly List<PremiumCurrencyPackDefinition> Shown = new();
    private int _shownTickets = int.MinValue;
    private bool _buyShownOn;

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    /// <summary>Stacks the popup over what is showing.</summary>
    public static void Show()
    {
        RegisterTemplate();
        PopupManager.Instance?.ShowPopup(new PopupDefinition(Template), PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = CloseClick;
        FillRows();
        _shownTickets = int.MinValue;
        _buyShownOn = PremiumPacks.CanBuy;
        foreach (var b in BuyButtons) b.IsEnabled = _buyShownOn;
    }

    private void FillRows()
    {
        if (Rows is null) return;
        var packs = SurpriseRouletteTickets.Packs();
        // Rows are made once per pack shown and kept with the cached popup.
        bool same = packs.Count == Shown.Count;
        for (int i = 0; same && i < packs.Count; i++) same = ReferenceEquals(packs[i], Shown[i]);
        if (same) { RefreshPrices(); return; }
        foreach (var child in Rows.Children.ToArray()) SceneNode.Destroy(child);
        BuyButtons.Clear();
        Shown.Clear();
        int n = Math.Min(packs.Count, 3);
        for (int i = 0; i < n; i++)
        {
            var pack = packs[i];
            Shown.Add(pack);
            var row = new SceneNode("TicketMenuItem_" + pack.GamixID, Rows) { LocalPosition = new Vector3((i - (n - 1) / 2f) * (RowWidth + 30), 0, 0) };
            D.Sprite(row, "Panel_Blue", Vector3.Zero, RowWidth, 380, SpriteType.Sliced, 3);
            D.Sprite(row, GeneralRewardPopup.IconSpriteFor(GeneralRewardPopup.TicketIcon), new Vector3(0, 80, 0), 110 + i * 15, 110 + i * 15, SpriteType.Simple, 4).Node.Name = "Icon";
            var amount = D.Label(row, "Amount", 44, D.Ink, new Vector3(0, -40, 0), RowWidth - 30, 56);
            amount.Depth = 5;
            amount.Text = SurpriseRouletteTickets.TicketsText(pack);
            if (pack.HasValueStamp)
            {
                var stamp = D.Sprite(row, "Button_Red", new Vector3(RowWidth / 2f - 60, 160, 0), 120, 64, SpriteType.Sliced, 6);
                stamp.Node.Name = "ValueStamp";
                var s = D.Label(stamp.Node, "Text", 34, Color.White, new Vector3(0, 3, 0), 110, 50);
                s.Depth = 7; s.Text = pack.ValueStampText;
            }
            var buy = D.Button(row, "BuyButton", "Button_Green", new Vector3(0, -130, 0), RowWidth - 80, 90, out var price);
            price.Text = PremiumPacks.PriceText(pack);
            buy.OnClick.Add(() => PremiumPacks.Buy(pack));
            BuyButtons.Add(buy);
        }
    }

    private void RefreshPrices()
    {
        for (int i = 0; i < BuyButtons.Count && i < Shown.Count; i++)
            if (BuyButtons[i].Node.Find("Caption")?.GetComponent<UiLabel>() is { } l) l.Text = PremiumPacks.PriceText(Shown[i]);
    }

    protected override void Update()
    {
        base.Update();
        if (!IsVisible) return;
        int have = SurpriseRouletteManager.TicketsCount;
        if (have != _shownTickets && HaveLabel is not null)
        {
            _shownTickets = have;
            HaveLabel.Text = ScriptLocalization.GetOrTerm(ScriptLocalization.ForCount("Script/Roulette_TicketsHave", have)).Replace("{0}", have.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        bool on = PremiumPacks.CanBuy;
        if (on == _buyShownOn) return;
        _buyShownOn = on;
        foreach (var b in BuyButtons) b.IsEnabled = on;
    }

    public void CloseClick() { if (IsVisible) HideAsClosed(); }

    private static void Build(NodeBuilder b)
    {
        var popup = D.Root<Component_Vitr_IsTicketnotEnough>(b);
        var window = D.Window(b.Node, W, H, out _);
        Localization_TextObjectToggler.Attach(D.Title(window, W, H), "Script/Roulette_TicketsShort_Title");
        D.CloseBox(window, W, H).OnClick.Add(popup.CloseClick);
        var body = D.Label(window, "Body", 34, D.Ink, new Vector3(0, H / 2f - 200, 0), W - 160, 50);
        Localization_TextObjectToggler.Attach(body, "Script/Roulette_TicketsShort_Body");
        popup.HaveLabel = D.Label(window, "HaveLabel", 32, D.Ink, new Vector3(0, -H / 2f + 60, 0), W - 160, 46);
        popup.Rows = new SceneNode("Rows", window) { LocalPosition = new Vector3(0, -30, 0) };
    }
}

/// <summary>Says what a bought coupon pack brought: "ModalDialogBoughtTicket".</summary>
public sealed class BoughtTicketPopupDefinition : PopupDefinition
{
    public const string Template = "ModalDialogBoughtTicket";

    public readonly PremiumCurrencyPackDefinition Pack;
    public readonly Action? CallBack;

    public BoughtTicketPopupDefinition(PremiumCurrencyPackDefinition pack, Action? callBack) : base(Template)
    {
        Pack = pack ?? throw new ArgumentNullException(nameof(pack));
        CallBack = callBack;
        SetShowBackDrop(true, BackdropMode.Special);
    }

    /// <summary>Stacks the popup for a granted pack; a popup that fails is reported, the coupons stay granted.</summary>
    public static void Show(PremiumCurrencyPackDefinition pack, Action? callBack = null)
    {
        if (PopupManager.Instance is not { } manager) return;
        Component_Vitr_ModalBoughtTicket.RegisterTemplate();
        try { manager.ShowPopup(new BoughtTicketPopupDefinition(pack, callBack), PopupAdditionMode.STACK); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "BoughtTicketPopupDefinition.Show"); }
    }
}

/// <summary>
/// The bought-coupons popup: the coupon icon, how many arrived and an okay button. Closing it flies the coupons to
/// the roulette's coupon bar when the roulette is open, and brings the roulette back when the purchase took it away.
/// </summary>
public sealed class Component_Vitr_ModalBoughtTicket : Popup
{
    public UiLabel? Header, AmountLabel;
    public UiSprite? Icon;
    private Action? _callBack;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        _callBack = null;
        if (definition is not BoughtTicketPopupDefinition d) return;
        _callBack = d.CallBack;
        if (Header is not null) Header.Text = ScriptLocalization.GetOrTerm("Script/Roulette_TicketsBought_Title");
        if (AmountLabel is not null) AmountLabel.Text = "+" + SurpriseRouletteTickets.TicketsText(d.Pack);
    }

    public void OkPressed() { if (IsVisible) HideAsAccepted(); }

    protected override void OnHidden()
    {
        var run = _callBack;
        _callBack = null;
        try { run?.Invoke(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "BoughtTicket callback"); }
        if (!SurpriseRouletteManager.LastPopupSurpriseRoulette) { InLevel_UIEventHandler.isIllustrationChangeLabel = false; return; }
        if (Modal_SurpriseRoulette.Current is { IsVisible: true } roulette) roulette.FlyTicketsFrom(Icon?.Node);
        else if (PopupManager.Instance?.IsPopupQueued(SurpriseRouletteManager.Template) == true)
        {
            // The roulette waits under the popups the purchase came through; it shows again as they close.
            InLevel_UIEventHandler.isIllustrationChangeLabel = false;
        }
        else
        {
            SurpriseRouletteManager.LastPopupSurpriseRoulette = false;
            InLevel_UIEventHandler.isIllustrationChangeLabel = false;
            MainThread.Post(static () => PopupManager.Instance?.ShowPopup(new PopupDefinition(SurpriseRouletteManager.Template), PopupAdditionMode.STACK));
        }
    }

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(BoughtTicketPopupDefinition.Template)) Templates.Register(BoughtTicketPopupDefinition.Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var popup = D.Root<Component_Vitr_ModalBoughtTicket>(b);
        int w = 1000, h = 700;
        var window = D.Window(b.Node, w, h, out _);
        popup.Header = D.Title(window, w, h);
        var rays = D.Sprite(window, "Fx_Sparkle", new Vector3(0, 60, 0), 340, 340, SpriteType.Simple, 1);
        rays.Color = new Color(0.85f, 0.7f, 1f, 0.75f);
        var spin = rays.Node.AddComponent<UiTweenRotation>();
        spin.From = 0; spin.To = -360; spin.Duration = 8; spin.Style = TweenStyle.Loop;
        popup.Icon = D.Sprite(window, GeneralRewardPopup.IconSpriteFor(GeneralRewardPopup.TicketIcon), new Vector3(0, 60, 0), 200, 200, SpriteType.Simple, 3);
        popup.AmountLabel = D.Label(window, "Amount", 72, D.Ink, new Vector3(0, -110, 0), w - 120, 100);
        var ok = D.Button(window, "OkButton", "Button_Green", new Vector3(0, -h / 2f + 100, 0), 400, 130, out var okText);
        okText.Text = ScriptLocalization.GetOrTerm("Script/Button_Okay");
        ok.OnClick.Add(popup.OkPressed);
    }
}
