using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>A server offer handed to its screen.</summary>
public sealed class CRMOfferPopupDefinition : PopupDefinition
{
    public const string OfferTemplate = "Modal_CRMOffer", SpecialTemplate = Modal_Vitr_CRMOffer.Template;
    public readonly KZCRMOffer? Offer;
    public CRMOfferPopupDefinition(string template, KZCRMOffer? offer) : base(template) => Offer = offer;
}

/// <summary>
/// A HUD button that stands for a server offer: shown with its offer, hidden without. The special-offer button's
/// hiding also takes its offer off the HUD's special list. The special one's tap opens the timed-offer carousel.
/// </summary>
public sealed class Component_Vitr_CRMOfferButton : Component
{
    public KZCRMOffer? m_offer;
    public bool IsSpecial;

    public void Show(KZCRMOffer offer)
    {
        m_offer = offer;
        if (!Node.ActiveSelf) Node.SetActive(true);
    }

    public void Hide()
    {
        var offer = m_offer;
        m_offer = null;
        if (Node.ActiveSelf) Node.SetActive(false);
        if (IsSpecial && offer is not null) InLevel_UIEventHandler.Current?.RemoveSpecialOffer(offer.Id);
    }

    public void Event_Pressed()
    {
        VxAnalyticsHelper.SendUIEvent("InGame", IsSpecial ? "SpecialOffer" : "Offer");
        // The base button opens the premium menu on its offer tab, where the timed offers are bought.
        if (!IsSpecial) { PopupManager.Instance?.ShowPopup(new NewPremiumCurrencyDefinition(PremiumTab.WeekBag), PopupAdditionMode.STACK); return; }
        OfferScreens.ShowCarousel(m_offer);
    }
}
