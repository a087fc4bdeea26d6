/*
 * Validates the gift pack table against the object kinds and the premium shop catalogue, adding
 * problems to the caller's list. Check first indexes the catalogue by product ID, then tests each
 * pack row for its type, rewards, prices and, for check-in bags, a matching product. The types met
 * on the way are collected, so a last pass can report those without a row.
 */
using System.Globalization;
using Korvane.ContentGen.Catalog;
using Zarvo.Korvane;
using G = Zarvo.Korvane.PremiumCurrencyPackDefinition.Column;

namespace Korvane.ContentGen;

/// <summary>
/// Checks of the gift packs: one row for each of the twelve pack types, rewards that are objects or currency icons
/// with counts from 1 up (a three-and-one pack's within its badges), prices that are numbers, and every check-in
/// bag sold by a catalogue product of the sign-in kind named by its type.
/// </summary>
public static class GiftPackChecks
{
    private static string Cell(string[] r, int c) => c < r.Length ? r[c] : "";

    private static bool Currency(string name) => name is GeneralRewardPopup.CoinIcon or GeneralRewardPopup.PremiumIcon or GeneralRewardPopup.StoneIcon;

    public static void Check(Func<string, List<string[]>?> rowsOf, HashSet<string> kinds, List<string> errors)
    {
        string t = GiftPacks.Table.Name;
        var products = new Dictionary<string, string[]>(StringComparer.Ordinal);
        // TryAdd keeps the first row of a repeated product ID.
        foreach (var r in rowsOf(ShopCatalog.Premium.Name) ?? new()) products.TryAdd(Cell(r, (int)G.Gamix_ID), r);
        var seen = new HashSet<GiftPackType>();
        foreach (var r in rowsOf(t) ?? new())
        {
            string name = Cell(r, 0);
            // Enum.TryParse also reads numeric text, and IsDefined accepts a number that has a
            // member, so the int test is what refuses a name such as "1".
            if (!Enum.TryParse<GiftPackType>(name, false, out var type) || type == GiftPackType.None || !Enum.IsDefined(type) || int.TryParse(name, out _))
            {
                errors.Add($"{t}: '{name}' is no gift pack.");
                continue;
            }
            if (!seen.Add(type)) errors.Add($"{t}: {name} is on two rows.");
            // This and the check-in test below compare enum values, so they depend on the declared
            // order of GiftPackType; None is already ruled out here.
            bool threeAndOne = type <= GiftPackType.threeAndOnePack4;
            int rewards = 0;
            // Six pairs of reward and count fill cells 2 to 13, which leaves 14 and 15 for the
            // prices.
            for (int i = 0; i < 6; i++)
            {
                string item = Cell(r, 2 + 2 * i), count = Cell(r, 3 + 2 * i);
                if (item.Length == 0) { if (count.Length > 0) errors.Add($"{t}: {name} has a count {count} with no reward."); continue; }
                rewards++;
                if (!Currency(item) && !kinds.Contains(item)) errors.Add($"{t}: {name} hands out [{item}], which is no object.");
                if (!int.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
                    errors.Add($"{t}: {name} gives '{count}' of {item} (a whole number from 1 up).");
                else if (threeAndOne && n > GiftPacks.MaxBadgeCount) errors.Add($"{t}: {name} gives {n} of {item}, more than its row has badges for.");
            }
            if (rewards == 0) errors.Add($"{t}: {name} hands out nothing.");
            bool priced = float.TryParse(Cell(r, 14), NumberStyles.Float, CultureInfo.InvariantCulture, out float price);
            if (!priced || !float.TryParse(Cell(r, 15), NumberStyles.Float, CultureInfo.InvariantCulture, out float original) || original < price)
                errors.Add($"{t}: {name} has the prices '{Cell(r, 14)}' and '{Cell(r, 15)}' (numbers, the crossed-out one not below the other).");
            // A price that doesn't parse is 0 here, so a paid pack gets this message besides the
            // one above. Writing !(price > 0) also catches NaN, which price <= 0 would let
            // through.
            if (type == GiftPackType.threeAndOnePack4 ? price != 0 : !(price > 0)) errors.Add($"{t}: {name} costs '{Cell(r, 14)}'; only the fourth three-and-one pack is free.");
            if (type >= GiftPackType.sevenDaySignInPack0)
            {
                if (!products.ContainsKey(name)) errors.Add($"{t}: the check-in bag {name} has no catalogue row.");
                else if (new PremiumCurrencyPackDefinition { GamixID = name }.GrantKind != PremiumGrantKind.SevenDaySignIn)
                    errors.Add($"{t}: the check-in bag {name} is not granted as a check-in bag.");
            }
        }
        foreach (var type in Enum.GetValues<GiftPackType>())
            if (type != GiftPackType.None && !seen.Contains(type)) errors.Add($"{t}: {type} has no row.");
    }
}
