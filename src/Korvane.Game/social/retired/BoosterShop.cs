using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The retired competition's booster shop: one booster's header, description and two offers (one, or a bundle of
/// five) for gems. A purchase is paid only when the player can afford it and the boosters fit under their cap, so a
/// player never pays for boosters that would be thrown away.
/// </summary>
public sealed class Component_Vitr_Modal_BoosterShop : Component
{
    public const int BundleQuantity = 5;
    /// <summary>The price and currency of an offer when no booster is selected.</summary>
    public const int UnselectedCost = 5;

    public SceneNode? headerShovel, headerBomb, headerSwapper;
    public UiLabel? labelCostOfOne, labelCostOfBundle;
    public SceneNode? descriptionShovel, descriptionBomb, descriptionSwapper;
    public SceneNode? shovelOne, shovelBundle, bombOne, bombBundle, swapperOne, swapperBundle;
    public SceneNode? m_transitioner;
    public VxBoosterType selected;

    /// <summary>What the last purchase did (for the gallery's status line): "bought", "not enough gems" or "no room".</summary>
    public string LastOutcome { get; private set; } = "";

    public static CurrencyID CurrencyOf(VxBoosterType type) => type switch
    {
        VxBoosterType.BombSelected => CurrencyID.Booster_Bomb,
        VxBoosterType.SwapperSelected => CurrencyID.Booster_Swapper,
        _ => CurrencyID.Booster_Shovel,
    };

    public static int SinglePrice(VxBoosterType type) => type switch
    {
        VxBoosterType.ShovelSelected => Currencies.k_PremiumCostShovel,
        VxBoosterType.BombSelected => Currencies.k_PremiumCostBomb,
        VxBoosterType.SwapperSelected => Currencies.k_PremiumCostSwapper,
        _ => UnselectedCost,
    };

    public static int BundlePrice(VxBoosterType type) => type switch
    {
        VxBoosterType.ShovelSelected => Currencies.k_PremiumCostBundleShovel,
        VxBoosterType.BombSelected => Currencies.k_PremiumCostBundleBomb,
        VxBoosterType.SwapperSelected => Currencies.k_PremiumCostBundleSwapper,
        _ => UnselectedCost,
    };

    public void Show(VxBoosterType type)
    {
        selected = type;
        bool shovel = type == VxBoosterType.ShovelSelected, bomb = type == VxBoosterType.BombSelected, swapper = type == VxBoosterType.SwapperSelected;
        foreach (var (n, on) in new[] { (headerShovel, shovel), (descriptionShovel, shovel), (shovelOne, shovel), (shovelBundle, shovel),
                     (headerBomb, bomb), (descriptionBomb, bomb), (bombOne, bomb), (bombBundle, bomb),
                     (headerSwapper, swapper), (descriptionSwapper, swapper), (swapperOne, swapper), (swapperBundle, swapper) })
            n?.SetActive(on);
        if (type != VxBoosterType.None)
        {
            if (labelCostOfOne is not null) labelCostOfOne.Text = SinglePrice(type).ToString(CultureInfo.InvariantCulture);
            if (labelCostOfBundle is not null) labelCostOfBundle.Text = BundlePrice(type).ToString(CultureInfo.InvariantCulture);
        }
        (m_transitioner ?? Node).SetActive(true);
    }

    public void ClosePopup() => (m_transitioner ?? Node).SetActive(false);

    public void OnPurchaseSingleClicked() => PurchaseAndCreditBooster(1, SinglePrice(selected), CurrencyOf(selected));

    public void OnPurchaseBundleClicked() => PurchaseAndCreditBooster(BundleQuantity, BundlePrice(selected), CurrencyOf(selected));

    public void PurchaseAndCreditBooster(int quantity, int cost, CurrencyID currencyId)
    {
        if (!Currencies.CanAfford(CurrencyID.Premium, cost))
        {
            LastOutcome = "not enough gems";
            Currencies.ShowNotEnoughPremiumCurrency(false);
        }
        else if (!Currencies.CanStore(currencyId, quantity))
        {
            // Boosters above the cap would be dropped after the gems were taken: nothing is charged instead.
            LastOutcome = "no room";
            EngineLog.Info($"Booster shop: {quantity} {currencyId} would not fit under the cap; nothing was charged.");
        }
        else
        {
            Currencies.Charge(CurrencyID.Premium, cost);
            VxAnalyticsHelper.SendEconSpendEvent(CurrencyID.Premium, EnumEconSpendType.BOOSTER_PURCHASE, Game.CurrentLevel?.ID ?? "World_Map", null, -1, cost);
            AudioManager.Play(SoundClipId.SFX_BuyBoost);
            Currencies.Credit(currencyId, quantity, false);
            LastOutcome = "bought";
        }
        ClosePopup();
    }
}
