using Zarvo.Korvane;

namespace Korvane.ContentGen.Catalog;

/// <summary>
/// The three-choice currency offer: money and gem choices for gems, coins and stone. A money choice names its own
/// catalogue product ("currencythreegift_…"); a gem choice names an item of the item shop.
/// </summary>
public static class CurrencyOffers
{
    public static readonly TableLayout ThreeChoise = new(CurrencyThreeChoiseManager.k_TableName, CurrencyThreeChoiseManager.ColumnNames);

    /// <summary>The money choices' products: id, currency, amount (gems in the catalogue row), price.</summary>
    public static readonly (string Id, CurrencyID Currency, int Amount, double Cost)[] MoneyChoices =
    {
        ("currencythreegift_gems_1", CurrencyID.Premium, 120, 0.99), ("currencythreegift_gems_2", CurrencyID.Premium, 650, 4.99),
        ("currencythreegift_gems_3", CurrencyID.Premium, 1400, 9.99),
        ("currencythreegift_coins_1", CurrencyID.Emblems, 800, 1.99), ("currencythreegift_coins_2", CurrencyID.Emblems, 2500, 4.99),
        ("currencythreegift_stone_1", CurrencyID.Stone, 400, 1.99), ("currencythreegift_stone_2", CurrencyID.Stone, 1200, 4.99),
    };

    /// <summary>The gem choices: the item shop's save id and the currency it counts as.</summary>
    private static readonly (CurrencyID Currency, string ShopItem, int Priority)[] ItemChoices =
    {
        (CurrencyID.Emblems, "currency_coin_4", 1), (CurrencyID.Stone, "material_stone_2", 1),
    };

    public static IEnumerable<ShopCatalog.Pack> Packs() => MoneyChoices.Select(m => new ShopCatalog.Pack(m.Id, m.Id, PremiumGrantKind.CurrencyThreeChoise, m.Cost,
        Gems: m.Currency == CurrencyID.Premium ? m.Amount : 0, Name: m.Amount.ToString("n0", System.Globalization.CultureInfo.InvariantCulture) + " " + Label(m.Currency)));

    private static string Label(CurrencyID c) => c switch { CurrencyID.Emblems => "Coins", CurrencyID.Stone => "Stone", _ => "Gems" };

    private static string Icon(CurrencyID c) => c switch
    {
        CurrencyID.Emblems => "ResourceIcon_Coin", CurrencyID.Stone => "ResourceIcon_Stone", _ => "ResourceIcon_Premium",
    };

    private static string Term(CurrencyID c) => c switch
    {
        CurrencyID.Emblems => "Script/ThreeChoise_Coins", CurrencyID.Stone => "Script/ThreeChoise_Stone", _ => "Script/ThreeChoise_Gems",
    };

    public static IEnumerable<string[]> ThreeChoiseRows()
    {
        foreach (var (currency, item, priority) in ItemChoices)
            yield return new[] { currency.ToString(), item, priority.ToString(), "1", "Premium", Icon(currency), Term(currency), Term(currency) };
        int p = 2;
        foreach (var m in MoneyChoices)
            yield return new[] { m.Currency.ToString(), m.Id, (p++).ToString(), m.Amount.ToString(), "Dollar", Icon(m.Currency), Term(m.Currency), Term(m.Currency) };
    }
}
