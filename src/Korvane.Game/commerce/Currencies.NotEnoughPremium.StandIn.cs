using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

public static partial class Currencies
{
    public const string NotEnoughPremiumTemplate = "ModalNotEnoughPremium";

    /// <summary>
    /// The offer shown when the player lacks premium currency (the shop's gem offer takes it over); until then the
    /// popup is queued by its name, and <paramref name="fromShop"/> is kept for it.
    /// </summary>
    public static Action<bool> ShowNotEnoughPremiumCurrencyHandler = fromShop =>
        PopupManager.Instance?.ShowPopup(new PopupDefinition(NotEnoughPremiumTemplate), PopupAdditionMode.STACK);

    public static void ShowNotEnoughPremiumCurrency(bool fromShop) => ShowNotEnoughPremiumCurrencyHandler(fromShop);
}
