/*
 * Offers the player a copy of the item held in a case on the board, for gems or for a rewarded
 * video. Show registers the node template and stacks the popup, Init fills the widgets that Build
 * created from the offer, and Update keeps the remaining time current. Paying and watching both
 * close the popup first and then hand the case to VxProgressionDupeController.OfferAccepted, whose
 * second argument is true for a video. CloseClicked goes to OfferClosed instead, which may bring
 * up the novice pack.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>What the duplicate offer shows: the case on the board, the copy inside, and whether a video pays for it.</summary>
public sealed class ProgressionDupeOfferDefinition(DrawnObject glassCase, string itemInCase, bool isFree) : PopupDefinition(Modal_ProgressionDupe.Template)
{
    public DrawnObject GlassCase { get; } = glassCase;
    public string ItemInCase { get; } = itemInCase;
    /// <summary>
    /// Picks which of the two buttons Init activates: true leaves the video button, false the gem
    /// button.
    /// </summary>
    public bool IsFree { get; } = isFree;
}

/// <summary>
/// The small offer popup of a duplicate case: the copy, the time left, and one button that pays gems (or plays a
/// video for a free case). Success opens the case into its cracked, paid-for kind.
/// </summary>
public sealed class Modal_ProgressionDupe : Popup
{
    public const string Template = "Modal_ProgressionDupe";
    public const string TitleTerm = "Dialogs/Dupe_Title", BodyTerm = "Dialogs/Dupe_Body", WatchTerm = "Dialogs/Dupe_Watch";

    public Component_Vitr_DrawnObjectIcon? itemIcon;
    public UiLabel? header, body, priceLabel, watchLabel, timeLabel;
    public UiButton? payButton, watchButton;
    public ProgressionDupeOfferDefinition? Offer;

    /// <summary>The gem price of a copy: the kind's own duplicate price, at least 1.</summary>
    public static int PriceOf(MatchObjectDefinition copy) => Math.Max(1, Game.InAnEventArea ? copy.m_eventDupeCostGems : copy.m_dupeCostGems);

    public static void Show(ProgressionDupeOfferDefinition offer)
    {
        // The template has to be in the registry before the offer is shown, because the definition
        // names it as its template. Repeated calls cost only a lookup.
        Register();
        if (PopupManager.Exists && PopupManager.Instance is { } popups) popups.ShowPopup(offer, PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        Offer = definition as ProgressionDupeOfferDefinition;
        // A definition of another type leaves Offer null, and RefreshTime and the pay and watch
        // handlers then do nothing.
        if (Offer is null) return;
        if (header is not null) header.Text = ScriptLocalization.GetOrTerm(TitleTerm);
        // An unknown item gives null here: the body then shows the raw blueprint name, and the
        // price label keeps its earlier text.
        var copy = MatchObjectDefinition.Definitions.GetValueOrDefault(Offer.ItemInCase);
        if (body is not null) body.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, ScriptLocalization.GetOrTerm(BodyTerm), copy?.Name ?? Offer.ItemInCase);
        if (itemIcon is not null) DrawnObject.CreateIcon_ForVitr(Offer.ItemInCase, itemIcon, false);
        payButton?.Node.SetActive(!Offer.IsFree);
        watchButton?.Node.SetActive(Offer.IsFree);
        if (priceLabel is not null && copy is not null) priceLabel.Text = PriceOf(copy).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (watchLabel is not null) watchLabel.Text = ScriptLocalization.GetOrTerm(WatchTerm);
        RefreshTime();
    }

    protected override void Update() => RefreshTime();

    private void RefreshTime()
    {
        if (Offer is null || timeLabel is null) return;
        // The timer is looked up again on each refresh by the id derived from the case, so no
        // timer reference is held. With no timer the label shows the time string for 0.
        var t = VxProgressionDupeController.Timers()?.GetTimer(VxProgressionDupeController.GetDupeId(Offer.GlassCase));
        timeLabel.Text = ProgressMeter_TimeDown.TimeString((float)(t?.RemainingTime ?? 0));
    }

    public void PayClicked()
    {
        // An item without a definition has no price, so the click ends here with nothing charged
        // and the popup still open.
        if (Offer is not { } o || !MatchObjectDefinition.Definitions.TryGetValue(o.ItemInCase, out var copy)) return;
        int price = PriceOf(copy);
        // Too few gems brings up the shortage prompt and returns before the charge, leaving this
        // offer open.
        if (!Currencies.CanAfford(CurrencyID.Premium, price))
        {
            Currencies.ShowNotEnoughPremiumCurrency(false);
            return;
        }
        Currencies.Charge(CurrencyID.Premium, price, EnumEconSpendType.UNLOCK, copy, 0, null, null, null, 0);
        // Reported after the charge but before OfferAccepted, so the step carries the case's timer
        // as it stands before the case is opened.
        VxProgressionDupeController.ReportStep("purchase", o.GlassCase,
            VxProgressionDupeController.Timers()?.GetTimer(VxProgressionDupeController.GetDupeId(o.GlassCase)), price);
        HideAsClosed();
        VxProgressionDupeController.OfferAccepted(o.GlassCase, false);
    }

    /// <summary>The rewarded-video tag of the case's free copy.</summary>
    public const string VideoTag = "ProgressionDupe";

    public void WatchClicked()
    {
        if (Offer is not { } o) return;
        // The callback uses the captured offer, not the field. Another tag or an unfinished video
        // returns early, so the popup stays and the case is not opened.
        VxAds.ShowRewardedVideo(VideoTag, (tag, watched) =>
        {
            if (tag != VideoTag || !watched) return;
            HideAsClosed();
            VxProgressionDupeController.OfferAccepted(o.GlassCase, true);
        });
    }

    public void CloseClicked()
    {
        // Read before hiding, so the item name passed on does not depend on what closing does to
        // the field.
        var offer = Offer;
        HideAsClosed();
        OfferClosed(offer?.ItemInCase);
    }

    /// <summary>The nest whose first declined copy brings up the novice pack.</summary>
    public const string NoviceNest = "Ravovidu_Grass_Nest";

    /// <summary>
    /// After the player closed the offer without taking it: the first time ever that the copy is the first nest,
    /// the novice pack is offered (when it may be).
    /// </summary>
    public static void OfferClosed(string? itemInCase)
    {
        // Only closing the nest's offer uses up the flag: the first such close finds 0, sets 1 and
        // shows the pack, later ones return here. Other items leave it at 0.
        if (itemInCase != NoviceNest || PackageConfigureManger.k_FirstCloseGrassNest != 0) return;
        PackageConfigureManger.k_FirstCloseGrassNest = 1;
        PackageConfigureManger.ShowNovicePopup();
    }

    // ---- template ----

    public static void Register()
    {
        if (Templates.Exists(Template)) return;
        Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        const int w = 860, h = 760;
        var (popup, window, title, _) = DialogTemplates.Frame<Modal_ProgressionDupe>(b, w, h, static x => x.CloseClicked);
        popup.header = title;
        DialogTemplates.Sprite(window, "Panel", new Vector3(0, 110, 0), 320, 320, SpriteType.Sliced, 1).Color = new Color(0.82f, 0.93f, 1f, 1f);
        var icon = new SceneNode("Item", window) { LocalPosition = new Vector3(0, 110, 0) };
        var host = icon.AddComponent<UiSpriteHost>();
        host.Width = 240; host.Height = 240; host.Depth = 4;
        popup.itemIcon = icon.AddComponent<Component_Vitr_DrawnObjectIcon>();
        DialogTemplates.Sprite(window, "Icon_Clock", new Vector3(-70, -85, 0), 56, 56, SpriteType.Simple, 3);
        popup.timeLabel = DialogTemplates.Label(window, "Time", 40, DialogTemplates.Ink, new Vector3(40, -85, 0), 200, 60);
        popup.body = DialogTemplates.Label(window, "Body", 36, DialogTemplates.Ink, new Vector3(0, -160, 0), w - 140, 90);
        // Both buttons sit at the same spot, y = -760 / 2 + 95 = -285, which works because Init
        // activates exactly one of them.
        popup.payButton = DialogTemplates.Button(window, "PayButton", "Button_Green", new Vector3(0, -h / 2f + 95, 0), 360, 120, out var price);
        popup.priceLabel = price;
        DialogTemplates.Sprite(popup.payButton.Node, "Icon_Gem", new Vector3(-110, 0, 0), 64, 64, SpriteType.Simple, 6);
        // Moves the price 30 to the right to make room for the gem at x = -110.
        price.Node.LocalPosition += new Vector3(30, 0, 0);
        popup.payButton.OnClick.Add(popup.PayClicked);
        popup.watchButton = DialogTemplates.Button(window, "WatchButton", "Button_Green", new Vector3(0, -h / 2f + 95, 0), 360, 120, out var watch);
        popup.watchLabel = watch;
        popup.watchButton.OnClick.Add(popup.WatchClicked);
    }
}
