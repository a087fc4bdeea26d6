/*
 * Tests the three-choice currency table against the premium catalogue and the item shop, adding
 * messages to the caller's error list. Check gathers the product and shop IDs first, then tests
 * each offer row by itself and looks up its ID on the side its payment cell names. A last pass
 * over the whole table makes sure that each of the three currencies is offered.
 */
using System.Globalization;
using Korvane.ContentGen.Catalog;
using Zarvo.Korvane;
using G = Zarvo.Korvane.PremiumCurrencyPackDefinition.Column;
using S = Zarvo.Korvane.ShopItemDefinition.Column;

namespace Korvane.ContentGen;

/// <summary>
/// Checks of the three-choice currency offer: every row complete, its currency gems, coins or stone, one row per
/// product, a money choice sold by a three-choice product of the catalogue, a gem choice naming an item of the shop.
/// </summary>
public static class CurrencyOfferChecks
{
    private static string Cell(string[] r, int c) => c < r.Length ? r[c] : "";

    /// <summary>
    /// A table for which rowsOf gives null is treated as empty. Without an offer table, only the
    /// three "nothing is offered" errors at the end appear.
    /// </summary>
    public static void Check(Func<string, List<string[]>?> rowsOf, List<string> errors)
    {
        string t = CurrencyOffers.ThreeChoise.Name;
        var premium = rowsOf(ShopCatalog.Premium.Name) ?? new();
        var products = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var r in premium) products.TryAdd(Cell(r, (int)G.Gamix_ID), r);
        var shopItems = (rowsOf(ShopCatalog.ItemShop.Name) ?? new()).Select(r => Cell(r, (int)S.Save_ID)).ToHashSet(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in rowsOf(t) ?? new())
        {
            // Column 3, the count, is the one cell that may be empty; its value is tested further
            // down.
            for (int c = 0; c < CurrencyThreeChoiseManager.ColumnNames.Count; c++)
                if (c != 3 && Cell(r, c).Length == 0) errors.Add($"{t}: a row has no {CurrencyThreeChoiseManager.ColumnNames[c]}.");
            string id = Cell(r, 1);
            // The name must match in case as well. The parsed currency is kept for the gem test in
            // the Dollar case.
            if (!Enum.TryParse<CurrencyID>(Cell(r, 0), out var cur) || cur is not (CurrencyID.Premium or CurrencyID.Emblems or CurrencyID.Stone))
                errors.Add($"{t}: {id} gives '{Cell(r, 0)}', not gems, coins or stone.");
            if (!seen.Add(id)) errors.Add($"{t}: the product {id} is on two rows.");
            if (!int.TryParse(Cell(r, 2), NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) errors.Add($"{t}: {id} has the priority '{Cell(r, 2)}'.");
            // An empty count passes, while "0", "-5" and "2.5" are reported.
            if (Cell(r, 3) is { Length: > 0 } n && !(int.TryParse(n, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) && count > 0))
                errors.Add($"{t}: {id} gives '{n}' (a whole number from 1 up).");
            // The payment decides where the ID must exist: Dollar in the premium catalogue,
            // Premium among the shop's save IDs.
            switch (Cell(r, 4))
            {
                case "Dollar":
                    // The three tests are chained, so a row gets at most one of these errors. The
                    // definition is built from the ID alone just to ask its grant kind, and the
                    // catalogue amount is tested only when the choice gives gems.
                    if (!products.TryGetValue(id, out var row)) errors.Add($"{t}: the money choice {id} has no catalogue row.");
                    else if (new PremiumCurrencyPackDefinition { GamixID = id }.GrantKind != PremiumGrantKind.CurrencyThreeChoise)
                        errors.Add($"{t}: the money choice {id} is not granted as a three-choice product.");
                    else if (cur == CurrencyID.Premium && !(int.TryParse(Cell(row, (int)G.Amount), out int gems) && gems > 0))
                        errors.Add($"{t}: the gem choice {id} gives no gems in the catalogue.");
                    break;
                case "Premium":
                    if (!shopItems.Contains(id)) errors.Add($"{t}: the gem choice {id} is no item of the shop.");
                    break;
                default:
                    errors.Add($"{t}: {id} is paid by '{Cell(r, 4)}' (Dollar or Premium).");
                    break;
            }
        }
        // Looks across all rows, which the loop above cannot do, and compares the cell's text with
        // the currency's exact name.
        foreach (var c in new[] { CurrencyID.Premium, CurrencyID.Emblems, CurrencyID.Stone })
            if (!(rowsOf(t) ?? new()).Any(r => Cell(r, 0) == c.ToString())) errors.Add($"{t}: nothing is offered for {c}.");
    }
}
