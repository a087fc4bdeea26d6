/*
 * Lists gallery entries that open the offer and redeem screens with made-up data. The entries for
 * offer screens first call UseSamples, which points OfferBuying's static list providers at the
 * samples, because those screens read their offers from there while they initialise. Samples
 * caches one list per language, and the one-time offer and the gifts are built on each opening.
 */
using Korvane.Engine;
using Zarvo.Framework.Services.CRM;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The popup gallery's offer entries over sample offers (nothing in the game opens the shop first): the offer popup,
/// the carousel, the shop, the promotion-code popup and the redeemed items. Nothing here can be bought.
/// </summary>
public static class OfferGalleryPage
{
    /// <summary>
    /// Each action builds its data only when opened. UseSamples has to run before the popup is
    /// shown; the redeem entries skip it as they take no offers from OfferBuying.
    /// </summary>
    public static readonly (string Name, string Caption, Action Open)[] Entries =
    [
        ("offer-popup", "Offer popup", () => { UseSamples(); Show(new ModalCRMOfferBundleDefinition(Samples()[0], false, false)); }),
        ("offer-one-time", "One-time offer", () => { UseSamples(); Show(new ModalCRMOfferBundleDefinition(OneTime(), false, false)); }),
        ("offer-carousel", "Offer carousel", () => { UseSamples(); OfferScreens.ShowCarousel(null); }),
        ("offer-shop", "Offer shop", () => { UseSamples(); Show(new ModalCRMShopDefinition(false)); }),
        ("redeem-code", "Promotion code", () => RedeemScreens.ShowCodePopup()),
        ("redeem-items", "Redeemed items", () => Show(new CRMRedeemModalDefintion([Gift("g1", ("Berry_3", 2), ("Pebble_2", 1)), Gift("g2", ("Berry_3", 2), ("Coin_1", 3), ("Egg_1", 1))]))),
    ];

    private static void Show(PopupDefinition d) => PopupManager.Instance?.ShowPopup(d, PopupAdditionMode.STACK);

    private static List<KZCRMOffer>? samples;
    private static string? samplesLanguage;

    /// <summary>
    /// The replacement is process-wide and outlasts the popup: both providers keep returning
    /// samples until something assigns them again, as OfferBuying.ResetForTests does.
    /// </summary>
    private static void UseSamples()
    {
        // The lambda calls Samples on every read rather than holding a list, so a language switch
        // is picked up.
        OfferBuying.TimedOffers = static () => Samples();
        OfferBuying.ChosenOffers = static () => Samples();
    }

    /// <summary>A sample offer named by a term, described as a sample, in the language of the moment.</summary>
    private static KZCRMOffer Sample(string id, string nameTerm, float price, float savings, int seconds, params OfferItem[] items)
    {
        var o = new KZCRMOffer(new CRMOffer
        {
            Id = id, ExperimentId = "gallery", Name = ScriptLocalization.GetOrTerm(nameTerm), Description = ScriptLocalization.GetOrTerm("Script/CRM_Offer_Sample"), Currency = "diamond", Price = price, Savings = savings,
            Duration = TimeSpan.FromSeconds(seconds), OfferType = "camp_entry_offer",
        });
        o.OfferedItems = items.ToList();
        o.RemainingTime = seconds;
        // Sets the start a third of the duration back: 3600 seconds gives 1200 seconds ago, and 0
        // gives the present moment.
        o.StartDate = Clock.UtcNow.UtcDateTime.AddSeconds(-seconds / 3.0);
        return o;
    }

    /// <summary>The sample offers, made again after a language switch so their names follow it.</summary>
    public static List<KZCRMOffer> Samples()
    {
        // Reusing the list keeps the offer objects the same, so the popup, given Samples()[0],
        // finds that offer in ChosenOffers and opens on its page.
        if (samples is not null && samplesLanguage == LanguageManager.CurrentLangaugeCode) return samples;
        samplesLanguage = LanguageManager.CurrentLangaugeCode;
        return samples = MakeSamples();
    }

    /// <summary>
    /// The savings vary what the price area shows. UndiscountedGems turns 45 at 0.4 into about
    /// 112.5 and then 120, while zero savings yields no earlier price.
    /// </summary>
    private static List<KZCRMOffer> MakeSamples() =>
    [
        Sample("gallery_1", "Script/CRM_Offer_Sample_Berries", 30, 0.5f, 3600, new OfferItem("Berry_3", OfferItemType.IN_GAME_ITEM, 2), new OfferItem("Gem_1", OfferItemType.GEM, 40)),
        Sample("gallery_2", "Script/CRM_Offer_Sample_Builder", 45, 0.4f, 7200, new OfferItem("Pebble_2", OfferItemType.IN_GAME_ITEM, 3), new OfferItem("Coin_1", OfferItemType.COIN, 200), new OfferItem("Gem_1", OfferItemType.GEM, 10)),
        Sample("gallery_3", "Script/CRM_Offer_Sample_Gems", 20, 0f, 1800, new OfferItem("Gem_1", OfferItemType.GEM, 25)),
    ];

    private static KZCRMOffer OneTime()
    {
        var o = Sample("gallery_once", "Script/CRM_Offer_Sample_Welcome", 10, 0.25f, 0, new OfferItem("Gem_1", OfferItemType.GEM, 40), new OfferItem("Coin_1", OfferItemType.COIN, 300));
        // With this flag the popup shows the offer as its single page, leaves ChosenOffers aside
        // and asks before closing.
        o.IsOneTime = true;
        return o;
    }

    /// <summary>
    /// Each id and amount pair becomes one payload entry, in the order given.
    /// </summary>
    private static RedeemGiftData Gift(string id, params (string Id, int Amount)[] payloads) => new(id, 1, KZConsts.CRMModuleRedeeemProductKeys.ITEM)
    {
        Duration = 3600,
        payloads = payloads.Select(p => new CRMRedeemPayloadData { id = p.Id, amount = p.Amount }).ToArray(),
    };
}
