using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The panel a premium land's fog opens ("GoalFog_PremiumLand_InfoPanel"): the land's pack with its store price and a
/// buy button. The button works once the land's goal is met, the store is ready and purchases are on; while the goal
/// is open the panel says what is missing. When the land's purchase is granted the panel opens the land and closes.
/// </summary>
public sealed class Component_PremiumLandInfoPanel : Popup
{
    public UiLabel? Header, Body, PackLabel, PriceLabel, WasPriceLabel, SaleLabel;
    /// <summary>The island sale's badge: shown while an island sale offers this land.</summary>
    public SceneNode? SaleBadge;
    /// <summary>The land's own pack, when an island sale sells another product in its place.</summary>
    public PremiumCurrencyPackDefinition? RegularPack { get; private set; }
    public UiButton? BuyButton;
    public ControlPopupAnimation? OpenAnimation;

    public PremiumCurrencyPackDefinition? Pack { get; private set; }
    public bool IsGoalComplete { get; private set; }
    private int island;
    private bool buyShownOn;

    /// <summary>The pack of a land id: the catalogue row of that id, else the island's own row.</summary>
    public static PremiumCurrencyPackDefinition? PackOf(string landId)
    {
        if (PremiumCurrencyPackDefinition.GetPremiumLand_Tag_Definition(landId) is { } p) return p;
        return PremiumLandIslands.Island(landId) switch
        {
            1 => PremiumCurrencyPackDefinition.GetPremiumLandDefinition(),
            2 => PremiumCurrencyPackDefinition.GetPremiumLand2Definition(),
            3 => PremiumCurrencyPackDefinition.GetPremiumLand3Definition(),
            _ => null,
        };
    }

    private bool CanBuy => Pack is not null && IsGoalComplete && !PremiumLandIslands.Bought(island) && PremiumPacks.CanBuy;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        var d = definition as PremiumLandPanelDefinition;
        string id = d?.LandId ?? "";
        IsGoalComplete = d?.IsGoalComplete ?? false;
        island = PremiumLandIslands.Island(id);
        Pack = PackOf(id);
        RegularPack = null;
        if (CrazyKapowManager.IslandDayPack(island) is { } sale && !ReferenceEquals(sale, Pack))
        {
            RegularPack = Pack;
            Pack = sale;
        }
        ShowSale();
        if (Pack is null) EngineLog.Error("[PremiumLand] the land " + id + " has no pack in the catalogue; it cannot be bought.");
        if (Header is not null) Header.Text = ScriptLocalization.GetOrTerm("Dialogs/HudScreen_PremiumLand_Title");
        if (Body is not null) Body.Text = ScriptLocalization.GetOrTerm(IsGoalComplete ? "Dialogs/HudScreen_PremiumLand_Ready" : "Dialogs/HudScreen_PremiumLand_Locked");
        if (PackLabel is not null) PackLabel.Text = Pack is null ? "" : Pack.LocalizedProductName != PremiumCurrencyPackDefinition.k_Unknown && Pack.LocalizedProductName.Length > 0
            ? Pack.LocalizedProductName : ScriptLocalization.GetOrTerm("Script/PremiumLand_Pack");
        if (PriceLabel is not null) PriceLabel.Text = Pack is null ? "" : PremiumPacks.PriceText(Pack);
        buyShownOn = CanBuy;
        if (BuyButton is not null) BuyButton.IsEnabled = buyShownOn;
        if (OpenAnimation is { } anim)
        {
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    /// <summary>The sale's badge with what the day gives, and the land's own price crossed out when it differs.</summary>
    private void ShowSale()
    {
        var day = RegularPack is null ? null : CrazyKapowManager.HasNeedKP(RebateType.VIPIsLand);
        SaleBadge?.SetActive(day is not null);
        if (SaleLabel is not null) SaleLabel.Text = day is null ? "" : CrazyKapowManager.TitleOf(day);
        string was = RegularPack is { } regular && Pack is { } now && PremiumPacks.PriceText(regular) is var old && old != PremiumPacks.PriceText(now) ? old : "";
        if (WasPriceLabel is not null)
        {
            WasPriceLabel.Text = was;
            WasPriceLabel.Node.SetActive(was.Length > 0);
        }
    }

    protected override void Update()
    {
        if (!IsVisible) return;
        if (island > 0 && PremiumLandIslands.Bought(island) && IsGoalComplete)
        {
            // Granted: the land opens now rather than at the next tap.
            HideAsAccepted();
            var hud = InLevel_UIEventHandler.Current;
            switch (island)
            {
                case 1: hud?.CompletePremiumLandPurchase(); break;
                case 2: hud?.CompletePremiumLandPurchase2(); break;
                case 3: hud?.CompletePremiumLandPurchase3(); break;
            }
            return;
        }
        bool on = CanBuy;
        if (on == buyShownOn) return;
        buyShownOn = on;
        if (BuyButton is not null) BuyButton.IsEnabled = on;
    }

    public void BuyClicked()
    {
        if (!CanBuy) return;
        PremiumPacks.Buy(Pack!);
    }

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(InLevel_UIEventHandler.PremiumLandPanel)) Templates.Register(InLevel_UIEventHandler.PremiumLandPanel, Build);
    }

    private static void Build(NodeBuilder b)
    {
        int w = 1100, h = 760;
        var (popup, window, title, anim) = DialogTemplates.Frame<Component_PremiumLandInfoPanel>(b, w, h, static x => x.HideAsClosed);
        popup.OpenAnimation = anim;
        popup.Header = title;
        DialogTemplates.Sprite(window, "Icon_Star", new Vector3(-330, 80, 0), 190, 190, SpriteType.Simple, 3);
        popup.PackLabel = DialogTemplates.Label(window, "Pack", 50, DialogTemplates.Ink, new Vector3(110, 130, 0), w - 420, 80);
        popup.Body = DialogTemplates.Label(window, "Body", 40, DialogTemplates.Ink, new Vector3(110, 30, 0), w - 420, 130);
        popup.BuyButton = DialogTemplates.Button(window, "BuyButton", "Button_Green", new Vector3(0, -h / 2f + 120, 0), 460, 140, out var price);
        popup.PriceLabel = price;
        popup.BuyButton.OnClick.Add(popup.BuyClicked);
        var was = popup.WasPriceLabel = DialogTemplates.Label(window, "WasPrice", 34, DialogTemplates.Ink, new Vector3(330, -h / 2f + 120, 0), 160, 50);
        DialogTemplates.Sprite(was.Node, "Bar_Fill", Vector3.Zero, 140, 5, SpriteType.Sliced, 8).Node.Name = "Strike";
        was.Node.SetActive(false);
        var sale = DialogTemplates.Sprite(window, "Button_Red", new Vector3(-330, 200, 0), 260, 70, SpriteType.Sliced, 4);
        sale.Node.Name = "SaleBadge";
        popup.SaleBadge = sale.Node;
        popup.SaleLabel = DialogTemplates.Label(sale.Node, "Text", 32, Color.White, new Vector3(0, 3, 0), 240, 56);
        popup.SaleLabel.Overflow = LabelOverflow.ShrinkContent;
        popup.SaleLabel.Depth = 5;
        sale.Node.SetActive(false);
    }
}

/// <summary>
/// The world map's gem shortcut: a tap opens the premium menu on its daily-deal tab (the menu falls back to the first
/// tab with something to show), or says that purchases are unavailable; the other pointer notifications do nothing.
/// </summary>
public sealed class Worldv2_PremiumShortcut : Component, ISceneNodeInputListener
{
    /// <summary>Width of the shortcut on the map, in world units.</summary>
    public const float Size = 0.75f;

    /// <summary>Puts the shortcut, a gem with its hit area, on the map at a point.</summary>
    public static Worldv2_PremiumShortcut Create(Vector3 at, int sortingOrder)
    {
        var node = new SceneNode(nameof(Worldv2_PremiumShortcut)) { Position = new Vector3(at.X, at.Y, 0) };
        var look = new SceneNode("Gem", node);
        var r = look.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Get("Icon_Gem");
        r.SortingOrder = sortingOrder;
        if (r.Sprite is { } s && s.Rect.Width > 0)
        {
            float k = Size / (s.Rect.Width / s.PixelsPerUnit);
            look.LocalScale = new Vector3(k, k, 1);
        }
        Tweens.MoveBy(look, new Vector3(0, 0.08f, 0), 0.8f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        var hit = node.AddComponent<BoxCollider2D>();
        hit.Size = new Vector2(Size, Size);
        return node.AddComponent<Worldv2_PremiumShortcut>();
    }

    public void On_SceneNode_Tapped()
    {
        VxAnalyticsHelper.SendUIEvent("World", "PremiumShortcut");
        Component_Vitr_PremiumCurrencyMenuNew.Show(PremiumTab.DailyDeal);
    }

    public void On_SceneNode_DoubleTapped() { }
    public void On_SceneNode_Held() { }
    public void On_SceneNode_Released() { }
    public void On_SceneNode_Hovered() { }
}
