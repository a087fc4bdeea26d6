using Zarvo.Framework.Core;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The card-point package popup's definition: which kind of package, its row and when it ends.</summary>
public sealed class CardPointPackageDefinition(PackageType type, PackageInfo package, DateTime endTime) : PopupDefinition(Modal_CardPointPackage.Template)
{
    public PackageType Type { get; } = type;
    public PackageInfo Package { get; } = package;
    public DateTime EndTime { get; } = endTime;
}

/// <summary>
/// The object package popup that a shattered duplicate can open at home: what the package gives, how long it stays,
/// and a gem button that buys it (the objects swoop onto the board and the package closes).
/// </summary>
public sealed class Modal_CardPointPackage : Popup
{
    public const string Template = "ModalCardPointPackage";
    public const string TitleTerm = "Dialogs/ObjectPackage_Title", BodyTerm = "Dialogs/ObjectPackage_Body";

    public Component_Vitr_DrawnObjectIcon? rewardIcon;
    public UiLabel? header, body, countLabel, priceLabel, timeLabel;
    public UiButton? buyButton;
    public CardPointPackageDefinition? Offer;
    private long shownSeconds = -1;

    public static void Show(CardPointPackageDefinition definition)
    {
        Register();
        if (PopupManager.Exists && PopupManager.Instance is { } popups) popups.ShowPopup(definition, PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        Offer = definition as CardPointPackageDefinition;
        if (Offer is null) return;
        var p = Offer.Package;
        var reward = MatchObjectDefinition.Definitions.GetValueOrDefault(p.MainReward);
        if (header is not null) header.Text = Text(TitleTerm, "Special package");
        if (body is not null) body.Text = Text(BodyTerm, "{0} for a short time only!").Replace("{0}", reward?.Name ?? p.MainReward, StringComparison.Ordinal);
        if (countLabel is not null) countLabel.Text = "x" + Math.Max(1, p.Count).ToString(CultureInfo.InvariantCulture);
        if (priceLabel is not null) priceLabel.Text = Math.Max(1, p.PriceGems).ToString(CultureInfo.InvariantCulture);
        if (rewardIcon is not null && reward is not null) DrawnObject.CreateIcon_ForVitr(p.MainReward, rewardIcon, false);
        shownSeconds = -1;
        RefreshTime();
    }

    private static string Text(string term, string english) => ScriptLocalization.Get(term) is { Length: > 0 } t ? t : english;

    protected override void Update() => RefreshTime();

    /// <summary>The time left, made again only when the whole second changes; an expired package closes the popup.</summary>
    private void RefreshTime()
    {
        if (Offer is null || timeLabel is null) return;
        double left = (Offer.EndTime - VxDate.ServiceUtcTime).TotalSeconds;
        long whole = (long)Math.Max(0, Math.Floor(left));
        if (whole == shownSeconds) return;
        shownSeconds = whole;
        timeLabel.Text = ProgressMeter_TimeDown.TimeString(whole);
        if (left <= 0 && IsVisible) HideAsClosed();
    }

    /// <summary>Pays the gems: the package's objects swoop onto the board, the package closes.</summary>
    public void BuyClicked()
    {
        if (Offer is not { } o) return;
        var p = o.Package;
        int price = Math.Max(1, p.PriceGems);
        if (o.Type == PackageType.Object && !PackageConfigureManger.GetPackageShowState(PackageType.Object)) { HideAsClosed(); return; }
        if (!Currencies.CanAfford(CurrencyID.Premium, price))
        {
            Currencies.ShowNotEnoughPremiumCurrency(false);
            return;
        }
        var reward = MatchObjectDefinition.Definitions.GetValueOrDefault(p.MainReward);
        Currencies.Charge(CurrencyID.Premium, price, EnumEconSpendType.UNLOCK, reward, 0, null, null, null, 0);
        var at = CameraManager.Instance is { } cam ? new Vector2(cam.X, cam.Position.Y) : Vector2.Zero;
        if (reward is not null)
            for (int i = 0; i < Math.Max(1, p.Count); i++) DrawnObject.CreateAtPointAndSwoopToFreeCell(p.MainReward, at);
        PackageConfigureManger.ResetPackageInfo(o.Type);
        HideAsClosed();
    }

    public void CloseClicked() => HideAsClosed();

    // ---- template ----

    public static void Register()
    {
        if (Templates.Exists(Template)) return;
        Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Modal_CardPointPackage>(b);
        const int w = 860, h = 780;
        var window = DialogTemplates.Window(b.Node, w, h, out _);
        popup.header = DialogTemplates.Title(window, w, h);
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.CloseClicked);
        DialogTemplates.Sprite(window, "Fx_Sparkle", new Vector3(0, 70, 0), 320, 320, SpriteType.Simple, 1).Color = new Color(1, 0.9f, 0.5f, 0.55f);
        DialogTemplates.Sprite(window, "Panel", new Vector3(0, 70, 0), 250, 250, SpriteType.Sliced, 2).Color = new Color(1f, 0.95f, 0.82f, 1f);
        var icon = new SceneNode("Reward", window) { LocalPosition = new Vector3(0, 70, 0) };
        var host = icon.AddComponent<UiSpriteHost>();
        host.Width = 200; host.Height = 200; host.Depth = 4;
        popup.rewardIcon = icon.AddComponent<Component_Vitr_DrawnObjectIcon>();
        popup.countLabel = DialogTemplates.Label(window, "Count", 54, DialogTemplates.Ink, new Vector3(190, -20, 0), 140, 70);
        popup.countLabel.Depth = 6;
        DialogTemplates.Sprite(window, "Icon_Clock", new Vector3(-80, -110, 0), 56, 56, SpriteType.Simple, 3);
        popup.timeLabel = DialogTemplates.Label(window, "Time", 40, DialogTemplates.Ink, new Vector3(40, -110, 0), 220, 60);
        popup.body = DialogTemplates.Label(window, "Body", 36, DialogTemplates.Ink, new Vector3(0, -185, 0), w - 140, 80);
        popup.body.Overflow = LabelOverflow.ShrinkContent;
        popup.buyButton = DialogTemplates.Button(window, "BuyButton", "Button_Green", new Vector3(0, -h / 2f + 95, 0), 360, 120, out var price);
        popup.priceLabel = price;
        DialogTemplates.Sprite(popup.buyButton.Node, "Icon_Gem", new Vector3(-110, 0, 0), 64, 64, SpriteType.Simple, 6);
        price.Node.LocalPosition += new Vector3(30, 0, 0);
        popup.buyButton.OnClick.Add(popup.BuyClicked);
    }
}
