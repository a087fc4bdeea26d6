/*
 * Puts the daily random pack into the premium menu's daily-deal tab and keeps its cell in step
 * with DailyRandomPackManager.CurrentData. Register hands Visible and Build to the menu; Build
 * lays out the nodes, wires the button and the refresher, then draws through Redraw. Redraw
 * records the expiry and sold state it drew, and Update compares them with the manager's data to
 * decide when to draw again. A tap only asks the manager to buy; the sold look follows when
 * HasPurchased changes.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>
/// The daily random pack's cell of the premium menu: the day's object with its count, the crossed-out price, the
/// store price on its buy button (or "Sold out" once bought) and the time to the next pack; it redraws when the day
/// changes.
/// </summary>
public sealed class PremiumMenu_DailyRandomPack_ScrollItem : Component
{
    public const string SoldOutTerm = "Script/SoldOut", TitleTerm = "Script/DailyRandomPack_Title";
    private const int W = PremiumMenuCells.CellWidth, H = PremiumMenuCells.CellHeight;

    public Component_Vitr_DrawnObjectIcon? Icon;
    public UiLabel? CountLabel, OldPriceLabel, PriceLabel, TimeLabel;
    public UiButton? BuyButton;
    /// <summary>
    /// The state last drawn, compared in Update. The countdown value is clamped to 0 or more, so -1
    /// in shownSeconds matches nothing and forces the text to be written.
    /// </summary>
    private long shownExpiry = -1, shownSeconds = -1;
    private bool shownSold;

    /// <summary>
    /// The pattern fails on a null at any step, so missing data, a missing reward or an empty name
    /// hides the cell.
    /// </summary>
    public static bool Visible() => DailyRandomPackManager.CurrentData is { Data.Reward.RewardName.Length: > 0, Data.Iap.Length: > 0 };

    public static void Register() =>
        PremiumMenuCells.Register(PremiumTab.DailyDeal, 20, Visible, Build, "daily_random_pack");

    public static void Build(IPremiumCellSink sink)
    {
        var node = sink.NewCell("DailyRandomPack");
        var cell = node.AddComponent<PremiumMenu_DailyRandomPack_ScrollItem>();
        DialogTemplates.Sprite(node, "Panel", Vector3.Zero, W, H, SpriteType.Sliced, 1).Node.Name = "Frame";
        var title = DialogTemplates.Label(node, "Title", 32, DialogTemplates.Ink, new Vector3(0, H / 2f - 30, 0), W - 40, 40);
        title.Text = ScriptLocalization.Get(TitleTerm) is { Length: > 0 } t ? t : "Daily pack";
        title.Overflow = LabelOverflow.ShrinkContent;
        // the picture keeps clear of the title above and of the countdown below
        var icon = new SceneNode("Reward", node) { LocalPosition = new Vector3(-60, 48, 0) };
        var host = icon.AddComponent<UiSpriteHost>();
        host.Width = 110; host.Height = 110; host.Depth = 3;
        cell.Icon = icon.AddComponent<Component_Vitr_DrawnObjectIcon>();
        cell.CountLabel = DialogTemplates.Label(node, "Count", 44, DialogTemplates.Ink, new Vector3(90, 50, 0), 150, 56);
        var was = new Color(0.6f, 0.3f, 0.3f, 1f);
        cell.OldPriceLabel = DialogTemplates.Label(node, "OldPrice", 30, was, new Vector3(90, 5, 0), 150, 40);
        var strike = DialogTemplates.Sprite(cell.OldPriceLabel.Node, "Bar_Fill", Vector3.Zero, 96, 4, SpriteType.Sliced, 8);
        strike.Node.Name = "Strike";
        strike.Color = was;
        // the countdown sits clear of the buy button's top edge
        cell.TimeLabel = DialogTemplates.Label(node, "Time", 28, DialogTemplates.Ink, new Vector3(0, -36, 0), W - 60, 36);
        cell.BuyButton = DialogTemplates.Button(node, "BuyButton", "Button_Green", new Vector3(0, -H / 2f + 58, 0), W - 110, 96, out var price);
        cell.PriceLabel = price;
        cell.BuyButton.OnClick.Add(cell.BuyClicked);
        sink.Menu.AddBuyButton(cell.BuyButton);
        // The menu can redraw the cell through this list; the direct call below fills it now, and
        // comes last because Redraw skips any label not yet assigned.
        sink.Menu.Refreshers.Add(cell.Redraw);
        cell.Redraw();
    }

    public void BuyClicked()
    {
        if (!Game.CanMakePurchase) return;
        DailyRandomPackManager.Buy();
    }

    /// <summary>Draws the day's pack afresh.</summary>
    public void Redraw()
    {
        var info = DailyRandomPackManager.CurrentData;
        // A missing pack counts as expiry 0 and not sold, the same defaults Update uses. These are
        // stored before the early return below, or Update would call Redraw on every frame without
        // a pack.
        shownExpiry = info?.ExpiredDate ?? 0;
        shownSold = info?.HasPurchased ?? false;
        shownSeconds = -1;
        if (info?.Data is not { Reward: { } reward } data) return;
        // A reward name with no definition leaves the icon as it was.
        if (Icon is not null && MatchObjectDefinition.Definitions.ContainsKey(reward.RewardName)) DrawnObject.CreateArtIcon_ForVitr(reward.RewardName, Icon, false);
        if (CountLabel is not null) CountLabel.Text = "x" + reward.RewardNum.ToString(CultureInfo.InvariantCulture);
        if (OldPriceLabel is not null)
        {
            OldPriceLabel.Text = data.OriginalPrice;
            OldPriceLabel.Node.SetActive(!string.IsNullOrEmpty(data.OriginalPrice));
        }
        // Sold out wins over the price; otherwise the pack is looked up by its Iap, and an unknown
        // one shows "--".
        if (PriceLabel is not null)
            PriceLabel.Text = shownSold ? (ScriptLocalization.Get(SoldOutTerm) is { Length: > 0 } s ? s : "Sold out")
                : PremiumCurrencyPackDefinition.DefinitionMap.TryGetValue(data.Iap, out var pack) ? PremiumPacks.PriceText(pack) : "--";
        if (BuyButton is not null) BuyButton.Node.GetComponent<UiSprite>()!.SpriteName = shownSold ? "Button_Blue" : "Button_Green";
    }

    protected override void Update()
    {
        var info = DailyRandomPackManager.CurrentData;
        if ((info?.ExpiredDate ?? 0) != shownExpiry || (info?.HasPurchased ?? false) != shownSold) Redraw();
        if (BuyButton is not null && shownSold && BuyButton.IsEnabled) BuyButton.IsEnabled = false;
        if (TimeLabel is null || info is null) return;
        // An expiry of 100 at time 130 gives 0, not -30, so the countdown rests at zero until new
        // data arrives.
        long left = Math.Max(0, info.ExpiredDate - DailyRandomPackManager.UtcNowTimeStamp);
        // Update runs each frame, so the text is formatted only when the remaining time has
        // changed.
        if (left == shownSeconds) return;
        shownSeconds = left;
        TimeLabel.Text = ProgressMeter_TimeDown.TimeString(left);
    }
}
