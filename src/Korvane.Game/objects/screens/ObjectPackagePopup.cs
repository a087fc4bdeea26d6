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
/// The card point popup: what a package gives, how long it stays, a gem button that takes it at once and a money
/// button that buys it at the store. The popup closes itself once its package is no longer shown; in no-purchase
/// mode both buttons close it.
/// </summary>
public sealed class Modal_CardPointPackage : Popup
{
    public const string Template = "ModalCardPointPackage";
    public const string TitleTerm = "Dialogs/ObjectPackage_Title", BodyTerm = "Dialogs/ObjectPackage_Body";
    public const int MaxRewards = 4;

    public Component_Vitr_DrawnObjectIcon? rewardIcon;
    public readonly Component_Vitr_DrawnObjectIcon?[] extraIcons = new Component_Vitr_DrawnObjectIcon?[MaxRewards - 1];
    public readonly UiLabel?[] extraCounts = new UiLabel?[MaxRewards - 1];
    public UiLabel? header, body, countLabel, priceLabel, moneyLabel, oldPriceLabel, timeLabel;
    public UiButton? buyButton, moneyButton;
    public CardPointPackageDefinition? Offer;
    private long shownSeconds = -1;

    /// <summary>
    /// Stacks the popup over the others. The packages are offered at home only: a request that comes anywhere else
    /// (one that waited out a switch to the world map) opens nothing.
    /// </summary>
    public static void Show(CardPointPackageDefinition definition)
    {
        if (!PackageConfigureManger.InHomeArea())
        {
            EngineLog.Info("[Package] " + definition.Type + " package not shown away from home.");
            return;
        }
        Register();
        if (PopupManager.Exists && PopupManager.Instance is { } popups) popups.ShowPopup(definition, PopupAdditionMode.STACK);
    }

    /// <summary>Each kind of package's title term.</summary>
    private static readonly Dictionary<PackageType, string> s_titles = new()
    {
        [PackageType.Task] = TitleTerm + "_Task", [PackageType.Object] = TitleTerm, [PackageType.Prosperity] = TitleTerm + "_Prosperity",
        [PackageType.Novice] = TitleTerm + "_Novice", [PackageType.EnergeBooster] = TitleTerm + "_EnergyBooster",
    };

    /// <summary>The title of a kind of package in the player's language (the special package's for a kind without its own).</summary>
    public static string TitleOf(PackageType type) => ScriptLocalization.GetOrTerm(s_titles.GetValueOrDefault(type, TitleTerm));

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        Fill(definition as CardPointPackageDefinition);
    }

    /// <summary>
    /// Fills the window, hidden, for the offer its first showing is expected to bring, and its widgets' geometry (the
    /// labels laid out, the sprites drawn): that showing then finds its texts laid out, its icons made and its lists
    /// grown, and only what differs is done again. It holds no offer until it is shown.
    /// </summary>
    public void FillAhead(CardPointPackageDefinition expected)
    {
        if (IsVisible) return;
        Fill(expected);
        var widgets = new List<Widget>();
        Node.GetComponentsInChildren(widgets, includeInactive: true);
        foreach (var w in widgets) w.FillAhead();
        Offer = null;
    }

    private void Fill(CardPointPackageDefinition? offer)
    {
        Offer = offer;
        if (Offer is null) return;
        var p = Offer.Package;
        var first = p.MultiRewardsList.Count > 0 ? p.MultiRewardsList[0] : null;
        var reward = first is null ? null : MatchObjectDefinition.Definitions.GetValueOrDefault(first.MainReward);
        if (header is not null) header.Text = TitleOf(Offer.Type);
        if (body is not null) body.Text = Text(BodyTerm, "{0} for a short time only!").Replace("{0}", reward?.Name ?? first?.MainReward ?? "", StringComparison.Ordinal);
        if (countLabel is not null) countLabel.Text = "x" + (first?.MainNumber ?? 1).ToString(CultureInfo.InvariantCulture);
        if (rewardIcon is not null && reward is not null) DrawnObject.CreateIcon_ForVitr(first!.MainReward, rewardIcon, false);
        for (int i = 0; i < extraIcons.Length; i++)
        {
            var extra = i + 1 < p.MultiRewardsList.Count ? p.MultiRewardsList[i + 1] : null;
            extraIcons[i]?.Node.SetActive(extra is not null);
            extraCounts[i]?.Node.SetActive(extra is not null);
            if (extra is null) continue;
            if (extraIcons[i] is { } icon && MatchObjectDefinition.Definitions.ContainsKey(extra.MainReward)) DrawnObject.CreateIcon_ForVitr(extra.MainReward, icon, false);
            if (extraCounts[i] is { } c) c.Text = "x" + extra.MainNumber.ToString(CultureInfo.InvariantCulture);
        }
        if (priceLabel is not null) priceLabel.Text = p.GemPrice.ToString(CultureInfo.InvariantCulture);
        var pack = PremiumCurrencyPackDefinition.DefinitionMap.GetValueOrDefault(p.GemSaveID);
        moneyButton?.Node.SetActive(pack is not null);
        if (moneyLabel is not null && pack is not null) moneyLabel.Text = PremiumPacks.PriceText(pack);
        if (oldPriceLabel is not null)
        {
            oldPriceLabel.Text = p.OriginalPrice > 0 ? "$" + p.OriginalPrice.ToString("0.00", CultureInfo.InvariantCulture) : "";
            oldPriceLabel.Node.SetActive(p.OriginalPrice > 0 && pack is not null);
        }
        shownSeconds = -1;
        RefreshTime();
    }

    private static string Text(string term, string english) => ScriptLocalization.Get(term) is { Length: > 0 } t ? t : english;

    protected override void Update() => RefreshTime();

    private bool StillShown() => Offer is { } o && PackageConfigureManger.GetPackageShowState(o.Type, (long)Math.Floor((o.EndTime - VxDate.Epoch).TotalSeconds));

    /// <summary>The time left, made again only when the whole second changes; a package no longer shown closes the popup.</summary>
    private void RefreshTime()
    {
        if (Offer is null || timeLabel is null) return;
        double left = (Offer.EndTime - PackageConfigureManger.Now()).TotalSeconds;
        long whole = (long)Math.Max(0, Math.Floor(left));
        if (whole == shownSeconds) return;
        shownSeconds = whole;
        Span<char> text = stackalloc char[ProgressMeter_TimeDown.TimeChars];
        timeLabel.ShowChars(text[..ProgressMeter_TimeDown.WriteTime(text, whole)]);
        if (IsVisible && !StillShown()) HideAsClosed();
    }

    /// <summary>Takes the package with gems: its rewards are handed out and the package closes.</summary>
    public void BuyClicked()
    {
        if (Offer is not { } o) return;
        if (!Game.CanMakePurchase || !StillShown()) { HideAsClosed(); return; }
        int price = o.Package.GemPrice;
        if (!Currencies.CanAfford(CurrencyID.Premium, price))
        {
            Currencies.ShowNotEnoughPremiumCurrency(false);
            return;
        }
        Currencies.Charge(CurrencyID.Premium, price, EnumEconSpendType.UNLOCK, null, 0, null, null, null, 0);
        PackageConfigureManger.TakenWithGems(o.Type, o.Package);
        HideAsClosed();
    }

    /// <summary>Buys the package at the store; the grant hands out its rewards.</summary>
    public void MoneyClicked()
    {
        if (Offer is not { } o) return;
        if (!Game.CanMakePurchase || !StillShown()) { HideAsClosed(); return; }
        if (PremiumCurrencyPackDefinition.DefinitionMap.TryGetValue(o.Package.GemSaveID, out var pack) && PremiumPacks.Buy(pack)) HideAsClosed();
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
        const int w = 860, h = 780;
        var (popup, window, title, _) = DialogTemplates.Frame<Modal_CardPointPackage>(b, w, h, static x => x.CloseClicked);
        popup.header = title;
        DialogTemplates.Sprite(window, "Fx_Sparkle", new Vector3(0, 70, 0), 320, 320, SpriteType.Simple, 1).Color = new Color(1, 0.9f, 0.5f, 0.55f);
        DialogTemplates.Sprite(window, "Panel", new Vector3(0, 70, 0), 250, 250, SpriteType.Sliced, 2).Color = new Color(1f, 0.95f, 0.82f, 1f);
        var icon = new SceneNode("Reward", window) { LocalPosition = new Vector3(0, 70, 0) };
        var host = icon.AddComponent<UiSpriteHost>();
        host.Width = 200; host.Height = 200; host.Depth = 4;
        popup.rewardIcon = icon.AddComponent<Component_Vitr_DrawnObjectIcon>();
        popup.countLabel = DialogTemplates.Label(window, "Count", 54, DialogTemplates.Ink, new Vector3(190, -20, 0), 140, 70);
        popup.countLabel.Depth = 6;
        // clock, line and the crossed-out price over the money button each keep a band of their own
        DialogTemplates.Sprite(window, "Icon_Clock", new Vector3(-80, -95, 0), 56, 56, SpriteType.Simple, 3);
        popup.timeLabel = DialogTemplates.Label(window, "Time", 40, DialogTemplates.Ink, new Vector3(40, -95, 0), 220, 60);
        popup.body = DialogTemplates.Label(window, "Body", 36, DialogTemplates.Ink, new Vector3(0, -158, 0), w - 140, 56);
        popup.body.Overflow = LabelOverflow.ShrinkContent;
        for (int i = 0; i < popup.extraIcons.Length; i++)
        {
            var at = new Vector3(-320 + 100 * (i % 1), 150 - 110 * i, 0);
            var extra = new SceneNode("Extra" + i, window) { LocalPosition = at };
            var extraHost = extra.AddComponent<UiSpriteHost>();
            extraHost.Width = 90; extraHost.Height = 90; extraHost.Depth = 4;
            popup.extraIcons[i] = extra.AddComponent<Component_Vitr_DrawnObjectIcon>();
            popup.extraCounts[i] = DialogTemplates.Label(window, "ExtraCount" + i, 32, DialogTemplates.Ink, at + new Vector3(80, 0, 0), 90, 44);
            popup.extraCounts[i]!.Depth = 6;
            extra.SetActive(false);
            popup.extraCounts[i]!.Node.SetActive(false);
        }
        popup.buyButton = DialogTemplates.Button(window, "BuyButton", "Button_Green", new Vector3(-200, -h / 2f + 95, 0), 330, 120, out var price);
        popup.priceLabel = price;
        DialogTemplates.Sprite(popup.buyButton.Node, "Icon_Gem", new Vector3(-100, 0, 0), 64, 64, SpriteType.Simple, 6);
        price.Node.LocalPosition += new Vector3(30, 0, 0);
        popup.buyButton.OnClick.Add(popup.BuyClicked);
        popup.moneyButton = DialogTemplates.Button(window, "MoneyButton", "Button_Green", new Vector3(200, -h / 2f + 95, 0), 330, 120, out var money);
        popup.moneyLabel = money;
        popup.moneyButton.OnClick.Add(popup.MoneyClicked);
        var was = new Color(0.55f, 0.45f, 0.4f, 1f);
        popup.oldPriceLabel = DialogTemplates.Label(window, "OldPrice", 30, was, new Vector3(200, -h / 2f + 178, 0), 200, 40);
        var strike = DialogTemplates.Sprite(popup.oldPriceLabel.Node, "Bar_Fill", Vector3.Zero, 96, 4, SpriteType.Sliced, 8);
        strike.Node.Name = "Strike";
        strike.Color = was;
    }
}
