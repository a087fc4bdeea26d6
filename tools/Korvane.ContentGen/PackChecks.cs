/*
 * Tests the built-in bundles and the rows of two tables against the known object kinds and the
 * premium catalogue, appending a line to the caller's error list for each problem instead of
 * stopping at the first. Check tests the bundles, then maps each product id to the kind it is
 * granted as and hands that map to both table checks. Those share only their arguments, so their
 * order decides just the order of the messages. Cells are read by fixed column number, so a change
 * of table layout must be repeated here.
 */
using System.Globalization;
using Korvane.ContentGen.Catalog;
using Zarvo.Korvane;

namespace Korvane.ContentGen;

/// <summary>
/// The bundles and packs: every object they hand out and every chest that stands for a bundle exists, every package
/// row is sold by a catalogue product of its own kind, the booster days have their rows, and the daily pool's rows
/// name objects, daily products and weights.
/// </summary>
public static class PackChecks
{
    public static readonly string[] Tables = { PackageConfigureManger.k_TableName, DailyRandomPackManager.k_TableName };

    /// <summary>
    /// A table that rowsOf returns as null is read as empty: the packages then report the missing
    /// novice package, while the daily pool reports nothing.
    /// </summary>
    public static void Check(Func<string, List<string[]>?> rowsOf, HashSet<string> kinds, List<string> errors)
    {
        foreach (var name in BuiltInBundles.ObjectNames().Distinct())
            if (!kinds.Contains(name)) errors.Add($"bundles: a bundle hands out [{name}], which is no object.");
        // Only a bundle that falls from the sky and names an item needs that item to be an object.
        foreach (var bundle in BuiltInBundles.All())
            if (bundle.Config.InGameItemID is { Length: > 0 } chest && bundle.EnableConfig.EnableAction == BundleEnableAction.FALL_FROM_SKY && !kinds.Contains(chest))
                errors.Add($"bundles: [{bundle.ID}] falls as [{chest}], which is no object.");

        // TryAdd keeps the first kind when a product id comes twice, where Add would throw.
        var products = new Dictionary<string, PremiumGrantKind>(StringComparer.Ordinal);
        foreach (var p in ShopCatalog.Packs()) products.TryAdd(p.ProductId, p.Kind);
        CheckPackages(rowsOf(PackageConfigureManger.k_TableName) ?? new(), products, kinds, errors);
        CheckDailyPool(rowsOf(DailyRandomPackManager.k_TableName) ?? new(), products, kinds, errors);
    }

    private static PremiumGrantKind? KindOf(PackageType t) => t switch
    {
        PackageType.Task => PremiumGrantKind.TaskCardPointPackage,
        PackageType.Object => PremiumGrantKind.ObjectCardPointPackage,
        PackageType.Prosperity => PremiumGrantKind.ProsperityCardPointPackage,
        PackageType.Novice => PremiumGrantKind.NovicePack,
        PackageType.EnergeBooster => PremiumGrantKind.EnergeBooster,
        _ => null,
    };

    private static void CheckPackages(List<string[]> rows, Dictionary<string, PremiumGrantKind> products, HashSet<string> kinds, List<string> errors)
    {
        string t = PackageConfigureManger.k_TableName;
        int paid = 0, unpaid = 0, novice = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            // A short row reads as empty cells, so a missing column meets the same rule as a blank
            // one.
            string Cell(int c) => c < r.Length ? r[c].Trim() : "";
            if (Cell(0).Length == 0) continue;
            string at = $"{t} row {i + 1}";
            // TryParse also accepts numbers, even ones outside the enum; KindOf gives null for
            // those, so the row is still refused. A refused row skips the remaining checks and
            // adds to none of the counts.
            if (!Enum.TryParse<PackageType>(Cell(0), out var type) || KindOf(type) is not { } kind) { errors.Add($"{at}: '{Cell(0)}' is no package kind."); continue; }
            if (!products.TryGetValue(Cell(1), out var sold)) errors.Add($"{at}: the product '{Cell(1)}' is not in the premium catalogue.");
            else if (sold != kind) errors.Add($"{at}: the product '{Cell(1)}' is granted as {sold}, not as a {type} package.");
            if (Cell(2).Length > 0 && !Enum.TryParse<PaidRatingType>(Cell(2), out _)) errors.Add($"{at}: '{Cell(2)}' is no spend band.");
            if (!double.TryParse(Cell(5), NumberStyles.Float, CultureInfo.InvariantCulture, out double hours) || hours <= 0) errors.Add($"{at}: the duration '{Cell(5)}' is not a number of hours.");
            // The band may be blank; otherwise it must split into exactly two parts, each trimmed:
            // '3, 8' passes, '3' and '3,8,9' do not.
            if (Cell(4).Length > 0 && (Cell(4).Split(',') is not { Length: 2 } band || !band.All(b => int.TryParse(b.Trim(), CultureInfo.InvariantCulture, out _))))
                errors.Add($"{at}: the power band '{Cell(4)}' is not two whole numbers.");
            if (type == PackageType.Prosperity && !PackageConfigureManger.FogGroupIds.ContainsKey(Cell(3))) errors.Add($"{at}: '{Cell(3)}' is no fog area a prosperity package may name.");
            for (int k = 0; k < 4; k++)
            {
                // The four rewards stand in columns 6, 8, 10 and 12. A name starting with
                // ResourceIcon_ passes on its prefix alone.
                string reward = Cell(6 + 2 * k);
                if (reward.Length > 0 && !kinds.Contains(reward) && !reward.StartsWith("ResourceIcon_", StringComparison.Ordinal)) errors.Add($"{at}: the reward [{reward}] is no object.");
            }
            if (type == PackageType.Novice) novice++;
            if (type == PackageType.EnergeBooster && Cell(2) == "Paid") paid++;
            // The 'or' joins the two patterns, not the two conditions, so the type test covers
            // both. A booster row with another band counts on neither side.
            if (type == PackageType.EnergeBooster && Cell(2) is "" or "None") unpaid++;
        }
        if (novice == 0) errors.Add($"{t}: there is no novice package.");
        // Rows reported above for a bad product, duration or reward are still counted, so such a
        // mistake does not raise this error as well.
        if (paid < PackageConfigureManger.EnergeBoosterDays || unpaid < PackageConfigureManger.EnergeBoosterDays)
            errors.Add($"{t}: the energy booster needs {PackageConfigureManger.EnergeBoosterDays} paid and {PackageConfigureManger.EnergeBoosterDays} unpaid rows ({paid} and {unpaid}).");
    }

    private static void CheckDailyPool(List<string[]> rows, Dictionary<string, PremiumGrantKind> products, HashSet<string> kinds, List<string> errors)
    {
        string t = DailyRandomPackManager.k_TableName;
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            string Cell(int c) => c < r.Length ? r[c].Trim() : "";
            if (Cell(0).Length == 0) continue;
            string at = $"{t} row {i + 1}";
            if (!kinds.Contains(Cell(0))) errors.Add($"{at}: [{Cell(0)}] is no object.");
            if (!int.TryParse(Cell(1), CultureInfo.InvariantCulture, out int n) || n < 1) errors.Add($"{at}: the count '{Cell(1)}' gives nothing.");
            if (!products.TryGetValue(Cell(3), out var kind) || kind != PremiumGrantKind.DailyRandomPack) errors.Add($"{at}: '{Cell(3)}' is no daily pack product of the catalogue.");
            if (!double.TryParse(Cell(4), NumberStyles.Float, CultureInfo.InvariantCulture, out double w) || w < 0) errors.Add($"{at}: the weight '{Cell(4)}' is not a number of at least 0.");
        }
    }
}
