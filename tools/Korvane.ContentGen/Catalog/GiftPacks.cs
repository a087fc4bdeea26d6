using System.Globalization;
using Zarvo.Korvane;

namespace Korvane.ContentGen.Catalog;

/// <summary>
/// The gift packs: the four three-and-one packs and the eight check-in bags of the seven-day sign-in, each up to six
/// rewards from our own chains. A check-in bag is sold under the catalogue product named by its pack type.
/// </summary>
public static class GiftPacks
{
    public static readonly TableLayout Table = new(GiftPackManager.k_TableName, GiftPackManager.ColumnNames);

    /// <summary>The highest count a reward of a three-and-one pack may show: its row has a count badge up to it.</summary>
    public const int MaxBadgeCount = 9;

    private static readonly (GiftPackType Type, int Gems, (string Item, int Count)[] Rewards, double Price, double Original)[] Rows =
    {
        (GiftPackType.threeAndOnePack1, 0, new[] { ("ResourceIcon_Premium", 5), ("Dreamflower_3", 2), ("Coin_3", 2) }, 0.99, 4.99),
        (GiftPackType.threeAndOnePack2, 0, new[] { ("ResourceIcon_Premium", 8), ("Berry_3", 2), ("Satchel_2", 1) }, 1.99, 8.99),
        (GiftPackType.threeAndOnePack3, 0, new[] { ("ResourceIcon_Premium", 9), ("Gem_2", 2), ("Stone_Chunk_2", 2) }, 4.99, 19.99),
        (GiftPackType.threeAndOnePack4, 0, new[] { ("Dreamflower_4", 1), ("Coin_4", 1), ("Satchel_3", 1) }, 0, 0),
        (GiftPackType.sevenDaySignInPack0, 60, new[] { ("ResourceIcon_Premium", 60), ("Dreamflower_2", 3), ("Coin_2", 2) }, 0.99, 4.99),
        (GiftPackType.sevenDaySignInPack1, 80, new[] { ("ResourceIcon_Premium", 80), ("Berry_2", 3), ("Coin_3", 2) }, 0.99, 4.99),
        (GiftPackType.sevenDaySignInPack2, 100, new[] { ("ResourceIcon_Premium", 100), ("Dreamflower_3", 2), ("Stone_Chunk_2", 2) }, 1.99, 8.99),
        (GiftPackType.sevenDaySignInPack3, 120, new[] { ("ResourceIcon_Premium", 120), ("Satchel_2", 2), ("Coin_3", 3) }, 1.99, 8.99),
        (GiftPackType.sevenDaySignInPack4, 150, new[] { ("ResourceIcon_Premium", 150), ("Berry_3", 2), ("Gem_2", 1) }, 2.99, 12.99),
        (GiftPackType.sevenDaySignInPack5, 180, new[] { ("ResourceIcon_Premium", 180), ("Dreamflower_4", 1), ("Stone_Chunk_3", 2) }, 2.99, 12.99),
        (GiftPackType.sevenDaySignInPack6, 220, new[] { ("ResourceIcon_Premium", 220), ("Satchel_3", 1), ("Coin_4", 2) }, 4.99, 19.99),
        (GiftPackType.sevenDaySignInPack7, 300, new[] { ("ResourceIcon_Premium", 300), ("Dreamflower_5", 1), ("Gem_3", 1), ("Coin_4", 2) }, 4.99, 24.99),
    };

    private static string D(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    public static IEnumerable<string[]> TableRows()
    {
        foreach (var (type, gems, rewards, price, original) in Rows)
        {
            var r = new string[GiftPackManager.ColumnNames.Count];
            Array.Fill(r, "");
            r[0] = type.ToString();
            r[1] = gems > 0 ? gems.ToString(CultureInfo.InvariantCulture) : "";
            for (int i = 0; i < rewards.Length; i++) { r[2 + 2 * i] = rewards[i].Item; r[3 + 2 * i] = rewards[i].Count.ToString(CultureInfo.InvariantCulture); }
            r[14] = D(price);
            r[15] = D(original);
            yield return r;
        }
    }

    /// <summary>
    /// The products of the packs sold at the store, the product id being the pack type's name: the three bought
    /// three-and-one packs (the fourth is free and sold by no product) and the check-in bags.
    /// </summary>
    public static IEnumerable<ShopCatalog.Pack> Packs() =>
        Rows.Where(r => r.Type is >= GiftPackType.threeAndOnePack1 and <= GiftPackType.threeAndOnePack3).Select(r => new ShopCatalog.Pack(r.Type.ToString(), r.Type.ToString(),
            PremiumGrantKind.ThreeAndOne, r.Price, Once: true, Name: "Three-and-One Pack " + (int)r.Type))
        .Concat(Rows.Where(r => r.Type >= GiftPackType.sevenDaySignInPack0).Select(r => new ShopCatalog.Pack(r.Type.ToString(), r.Type.ToString(),
            PremiumGrantKind.SevenDaySignIn, r.Price, Once: true, Name: "Check-in Gift Bag " + ((int)r.Type - (int)GiftPackType.sevenDaySignInPack0))));
}
