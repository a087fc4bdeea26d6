using System.Globalization;
using Zarvo.Korvane;

namespace Korvane.ContentGen.Catalog;

/// <summary>
/// The card point packages (task, object and prosperity packages across the spend bands, the novice pack, and the
/// paid and unpaid energy booster packs of the first three days) and the local pool of the daily random pack, with
/// the premium catalogue rows that sell them.
/// </summary>
public static class Packages
{
    public static readonly TableLayout Table = new(PackageConfigureManger.k_TableName, PackageConfigureManger.ColumnNames);
    /// <summary>The energy booster's flier: off the grid, never saved (a restart lets it go); a click opens its pack.</summary>
    public static Objects.Kind FlierKind()
    {
        var r = new global::Korvane.ContentGen.Catalog.Row(ObjectColumns.Width);
        r.Set(ObjectColumns.BlueprintName, PackageConfigureManger.EnergeBoosterFlyingBlueprint).Set(ObjectColumns.Rarity, "Rare").Set(ObjectColumns.ItemLevel, 1)
         .Set(ObjectColumns.OffGrid, true).Set(ObjectColumns.Selectable, true).Set(ObjectColumns.CustomTapOperation, "ShowEnergeBoosterPack")
         .Set(ObjectColumns.ImmuneToDeathComponent, true).Set(ObjectColumns.HideInfoAndHighlight, true).Set(ObjectColumns.DisallowAsBlueprintLoot, true)
         .Set(ObjectColumns.MaxConcurrentHarvesters, 1);
        return new Objects.Kind(PackageConfigureManger.EnergeBoosterFlyingBlueprint, "", r);
    }

    public static readonly TableLayout DailyPool = new(DailyRandomPackManager.k_TableName, DailyRandomPackManager.ColumnNames);

    public sealed record Row(PackageType Type, string Product, string Band, string Trigger, string Power, double Hours, (string Item, int Count)[] Rewards, int Gems, double Original, double Cost);

    private static readonly (string Item, int Count)[] s_small = { ("Dreamflower_4", 2), ("Coin_3", 1) };

    public static IEnumerable<Row> Rows()
    {
        // Task packages: the first camp tasks, one row for new players and one for payers.
        foreach (var (goal, n) in new[] { ("D1", 1), ("D2", 2), ("D3", 3), ("B1", 4) })
        {
            string i = n.ToString(CultureInfo.InvariantCulture);
            yield return new(PackageType.Task, "TaskPackageNone_" + i, "", goal, "", 2, new[] { ("Mossback_Nest", 1), ("Dreamflower_4", 2) }, 40, 2.99, 0.99);
            yield return new(PackageType.Task, "TaskPackagePaid_" + i, "Paid", goal, "", 2, new[] { ("Tinkerpaw_Nest", 2), ("Coin_4", 1), ("Gem_2", 1) }, 90, 6.99, 2.99);
        }
        foreach (var band in new[] { "Min_R", "Mid_Min_R", "Mid_R", "Max_R" })
            yield return new(PackageType.Task, "TaskPackagePaid_" + band, band, "D4", "", 2, new[] { ("Glimmerwing_Nest", 1), ("Coin_4", 2) }, 120, 9.99, 4.99);
        // Object packages: opened by a won progression duplicate.
        yield return new(PackageType.Object, "ObjectPackage_1", "", "Dreamflower_3", "", 2, new[] { ("Dreamflower_2", 3) }, 30, 1.99, 0.99);
        yield return new(PackageType.Object, "ObjectPackage_2", "", "Pebble_3", "", 2, new[] { ("Pebble_2", 3), ("Stone_Chunk_2", 1) }, 30, 1.99, 0.99);
        // Prosperity packages: a fog area, or a creature-power band that schedules it.
        yield return new(PackageType.Prosperity, "ProsperityPackageNone_1", "", "P", "10,60", 3, new[] { ("Mossback_Egg", 1), ("Berry_4", 2) }, 60, 3.99, 1.99);
        yield return new(PackageType.Prosperity, "ProsperityPackagePaid_1", "Paid", "P", "10,60", 3, new[] { ("Tinkerpaw_Egg", 1), ("Berry_5", 1) }, 120, 7.99, 3.99);
        yield return new(PackageType.Prosperity, "ProsperityPackageNone_2", "", "R", "60,200", 3, new[] { ("Glimmerwing_Egg", 1), ("Coin_4", 1) }, 80, 4.99, 1.99);
        yield return new(PackageType.Prosperity, "ProsperityPackagePaid_2", "Paid", "R", "60,200", 3, new[] { ("Emberhorn_Egg", 1), ("Coin_5", 1) }, 160, 9.99, 4.99);
        // The novice pack: once, for a day after the guide shows it.
        yield return new(PackageType.Novice, "NovicePack_1", "", "", "", 24, new[] { ("Mossback_Nest", 2), ("Satchel_3", 1), ("Gem_2", 1) }, 50, 4.99, 0.99);
        // The energy booster packs of days 0, 1 and 2, for payers and for the others.
        for (int d = 1; d <= 3; d++)
        {
            string i = d.ToString(CultureInfo.InvariantCulture);
            yield return new(PackageType.EnergeBooster, "EnergeBoosterPack_Unpaid_" + i, "", "", "", 1, new[] { ("Mossback_Egg", d), ("Dreamflower_3", 2) }, 30 + 10 * d, 1.99, 0.99);
            yield return new(PackageType.EnergeBooster, "EnergeBoosterPack_Paid_" + i, "Paid", "", "", 1, new[] { ("Tinkerpaw_Egg", d), ("Coin_4", 1) }, 60 + 20 * d, 4.99, 1.99);
        }
    }

    private static string F(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    public static IEnumerable<string[]> TableRows() => Rows().Select(r =>
    {
        var cells = new string[PackageConfigureManger.ColumnNames.Count];
        cells[0] = r.Type.ToString(); cells[1] = r.Product; cells[2] = r.Band; cells[3] = r.Trigger; cells[4] = r.Power; cells[5] = F(r.Hours);
        for (int i = 0; i < 4; i++)
        {
            cells[6 + 2 * i] = i < r.Rewards.Length ? r.Rewards[i].Item : "";
            cells[7 + 2 * i] = i < r.Rewards.Length ? r.Rewards[i].Count.ToString(CultureInfo.InvariantCulture) : "";
        }
        cells[14] = F(r.Gems); cells[15] = F(r.Original);
        return cells;
    });

    /// <summary>The daily pack pool: reward, count, crossed-out price, product and weight.</summary>
    public static readonly (string Item, int Count, string Original, string Product, double Weight)[] Daily =
    {
        ("Mossback_Egg", 2, "$4.99", "shopdailyprice1", 3),
        ("Satchel_4", 1, "$3.99", "shopdailyprice2", 2),
        ("Glimmerwing_Egg", 1, "$5.99", "shopdailyprice3", 1),
    };

    public static IEnumerable<string[]> DailyRows() => Daily.Select(d => new[] { d.Item, d.Count.ToString(CultureInfo.InvariantCulture), d.Original, d.Product, F(d.Weight) });

    private static PremiumGrantKind KindOf(PackageType t, string product) => t switch
    {
        PackageType.Task => PremiumGrantKind.TaskCardPointPackage,
        PackageType.Object => PremiumGrantKind.ObjectCardPointPackage,
        PackageType.Prosperity => PremiumGrantKind.ProsperityCardPointPackage,
        PackageType.Novice => PremiumGrantKind.NovicePack,
        _ => PremiumGrantKind.EnergeBooster,
    };

    /// <summary>The catalogue rows of the packages and daily packs.</summary>
    public static IEnumerable<ShopCatalog.Pack> CataloguePacks()
    {
        foreach (var r in Rows())
            yield return new ShopCatalog.Pack(r.Product, r.Product, KindOf(r.Type, r.Product), r.Cost,
                Type: r.Type is PackageType.Novice or PackageType.EnergeBooster ? "One Time" : "", Once: r.Type is PackageType.Novice or PackageType.EnergeBooster, Name: r.Type + " Package " + r.Product);
        foreach (var d in Daily)
            yield return new ShopCatalog.Pack(d.Product, d.Product, PremiumGrantKind.DailyRandomPack, 2.99, Name: "Daily Pack " + d.Product[^1]);
    }
}
