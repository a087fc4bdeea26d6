namespace Zarvo.Korvane;

public static partial class OperationalActivityPopupManager
{
    /// <summary>
    /// The one-time offer's place in the day login's list (once; a later call keeps it where it stands). It opens
    /// the shown one-time offer in its popup when the list comes to it.
    /// </summary>
    public static void InsertOnlyTimeOfferPopup() => Register(OperationalActivityPopupType.DayLogin, OfferScreens.OneTimeOfferPopup());

    /// <summary>The featured timed offers' place in the day login's list: the first not yet handed out opens in the carousel.</summary>
    public static void InsertLimitTimeGodChooseOfferPopup() => Register(OperationalActivityPopupType.DayLogin, OfferScreens.FeaturedOfferPopup());
}
