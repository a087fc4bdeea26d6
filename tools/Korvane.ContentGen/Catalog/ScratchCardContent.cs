/*
 * Builds the rows of the four scratch-card tables, the store packs behind the coin chests and the
 * factory's loot table from literals kept here. Row methods fill cells by position, so each must
 * follow the column order of the TableLayout for its table. The Chests array feeds both ChestRows
 * and Packs, and ShopCatalog.Packs adds the latter to the premium catalogue. The Type constant
 * ties the pieces together: it marks the card and chest rows and tags the event's items in the
 * item shop.
 */
using System.Globalization;
using Zarvo.Korvane;

namespace Korvane.ContentGen.Catalog;

/// <summary>
/// The Halloween scratch cards: the event's coins (three tiers, tapped for the coin balance), its lantern prizes,
/// the coin chests and the coin factory, the four event tables, the store's items and the chests' packs.
/// </summary>
public static class ScratchCardContent
{
    public const string Type = "Halloween";
    /// <summary>
    /// ShopCatalog.Items spells the coin and factory names out as literals, so a rename here has to
    /// be repeated there.
    /// </summary>
    public const string Coin = "ScratchCoinHalloween", Lantern = "PumpkinLantern", Chest = "ScratchCoinChest_Halloween", Factory = "ScratchFactory_Halloween";

    public static readonly TableLayout Cards = new("_Data_ScratchCard_Reward",
        new[] { "ScrarchCard_Id", "Weight", "Reward1", "RewardNum1", "Reward2", "RewardNum2", "Reward3", "RewardNum3", "Type" });
    public static readonly TableLayout Boxes = new("_Data_ScratchBox_Reward", new[] { "Blueprint", "Item_Level_1", "Item_Count_1", "Item_Level_2", "Item_Count_2" });
    public static readonly TableLayout Settlement = new("_Data_ScratchCard_SettlementItem", new[] { "Blueprint", "Settlement_item", "Settlement_Count" });
    public static readonly TableLayout ChestContents = new("_Data_ScratchCard_KryPtonReward",
        new[] { "Box_Id", "Reward1", "RewardNum1", "Reward2", "RewardNum2", "Reward3", "RewardNum3", "Type" });

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Id, weight, up to three prizes. The "_R50" card holds the big prize.</summary>
    public static IEnumerable<string[]> CardRows() =>
        new (string Id, int Weight, (string, int)[] Prizes)[]
        {
            (Type + "_R50", 10, new[] { (Lantern + "_4", 1), ("Gem_3", 1) }),
            (Type + "_1", 30, new[] { (Lantern + "_1", 2), ("Coin_2", 1) }),
            (Type + "_2", 30, new[] { (Lantern + "_1", 1), ("Pebble_2", 2), ("Berry_1", 1) }),
            (Type + "_3", 20, new[] { (Lantern + "_2", 1), ("Coin_3", 1) }),
            (Type + "_4", 20, new[] { (Lantern + "_2", 1), ("Satchel_2", 1), ("Gem_1", 1) }),
            (Type + "_5", 15, new[] { (Lantern + "_3", 1) }),
            (Type + "_6", 15, new[] { ("Coin_4", 1), ("Dreamflower_3", 1) }),
        }.Select(c =>
        {
            // New string cells are null, so the row is filled with empty text first; cards with
            // fewer than three prizes leave the rest that way.
            var r = new string[9];
            Array.Fill(r, "");
            // The weights are not percentages: the seven cards add up to 140.
            r[0] = c.Id; r[1] = I(c.Weight); r[8] = Type;
            // Prize i takes cells 2 + 2i and 3 + 2i, so the third ends at cell 7. A fourth would
            // overwrite Type in cell 8 and then run past the array.
            for (int i = 0; i < c.Prizes.Length; i++) { r[2 + i * 2] = c.Prizes[i].Item1; r[3 + i * 2] = I(c.Prizes[i].Item2); }
            return r;
        });

    /// <summary>
    /// Counts are text because a cell may hold a range: "1,2" or "0,1" beside a plain "1". Rows
    /// with one item keep two empty cells to stay five wide.
    /// </summary>
    public static IEnumerable<string[]> BoxRows() => new[]
    {
        new[] { "Bramble_2", Coin + "_1", "1,2", "", "" },
        new[] { "Dreamflower_3", Coin + "_1", "1", "", "" },
        new[] { "TreasureChest_1", Coin + "_2", "1", Lantern + "_1", "0,1" },
    };

    /// <summary>
    /// Amounts are text because some are fractions. A tier 2 coin is worth three of tier 1 (0.6
    /// against 0.2).
    /// </summary>
    public static IEnumerable<string[]> SettlementRows() => new[]
    {
        new[] { Lantern + "_1", "ResourceIcon_Coin", "10" },
        new[] { Lantern + "_2", "ResourceIcon_Coin", "30" },
        new[] { Lantern + "_3", "ResourceIcon_Banknote", "1" },
        new[] { Lantern + "_4", "ResourceIcon_Banknote", "3" },
        new[] { Coin + "_1", "ResourceIcon_Banknote", "0.2" },
        new[] { Coin + "_2", "ResourceIcon_Banknote", "0.6" },
        new[] { Coin + "_3", "ResourceIcon_Banknote", "2" },
        // The rate of coins left unspent, for every event type.
        new[] { "ResourceIcon_ScratchCoin_Halloween", "ResourceIcon_Banknote", "0.1" },
    };

    /// <summary>Each chest's pack gives exactly what its contents row lists.</summary>
    public static readonly (string Chest, string Pack, double Cost, (string Item, int Count)[] Items)[] Chests =
    {
        (Chest + "_1", "scratchcoinchesthalloween1", 1.99, new[] { (Coin + "_2", 3) }),
        (Chest + "_2", "scratchcoinchesthalloween2", 4.99, new[] { (Coin + "_3", 2), (Coin + "_2", 2) }),
        (Chest + "_3", "scratchcoinchesthalloween3", 9.99, new[] { (Coin + "_3", 5), (Lantern + "_2", 1) }),
    };

    public static IEnumerable<string[]> ChestRows() => Chests.Select(c =>
    {
        var r = new string[8];
        Array.Fill(r, "");
        r[0] = c.Chest; r[7] = Type;
        // A fixed count is written as a range with equal ends, so three coins become "3,3". Cells
        // 1 to 6 hold three items; a fourth would overwrite Type in cell 7.
        for (int i = 0; i < c.Items.Length; i++) { r[1 + i * 2] = c.Items[i].Item; r[2 + i * 2] = I(c.Items[i].Count) + "," + I(c.Items[i].Count); }
        return r;
    });

    /// <summary>
    /// Items reach the catalogue through PremiumRows, which writes at most three per pack.
    /// </summary>
    public static IEnumerable<ShopCatalog.Pack> Packs() => Chests.Select(c =>
        new ShopCatalog.Pack(c.Pack, c.Pack, PremiumGrantKind.ScratchCoinChest, c.Cost, Items: c.Items, Name: "Scratch Coin Chest " + c.Pack[^1]));

    /// <summary>The factory's coins.</summary>
    public static readonly LootTableDef[] LootTables = { new("Loot_ScratchFactory_Halloween", Coin + "_1", (Coin + "_2", 0.1)) };
}
