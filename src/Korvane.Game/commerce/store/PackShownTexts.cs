using System.Globalization;
using System.Text;

namespace Zarvo.Korvane;

/// <summary>
/// The title and contents line a store shows for a pack: the pack family's translated title and what the pack gives
/// in the player's words, never its product id or analytics name.
/// </summary>
public static class PackShownTexts
{
    public const string TitlePrefix = "Store/Title/", GenericTitle = "Store/Title/Pack";
    public const string GemsTerm = "Store/Contents_Gems", CoinsTerm = "Store/Contents_Coins", StonesTerm = "Store/Contents_Stones", ItemTerm = "Store/Contents_Item";

    /// <summary>
    /// The pack's family title ("Gem pack", "Novice package"); the plain "Pack" for a family without one. A card point
    /// package is named as its own popup names it, so the offer and the store's sheet name one product alike.
    /// </summary>
    public static string Title(PremiumCurrencyPackDefinition pack) =>
        CardPointPackage(pack) is { } package ? Modal_CardPointPackage.TitleOf(package.Type)
        : pack.SpirteName.Length > 0 && ScriptLocalization.Get(TitlePrefix + pack.SpirteName) is { Length: > 0 } t ? t
            : LevelScreenParts.Text(GenericTitle, "Pack");

    /// <summary>The card point package a pack sells (its rows give what it holds), or none.</summary>
    private static PackageInfo? CardPointPackage(PremiumCurrencyPackDefinition pack)
    {
        foreach (var list in PackageConfigureManger.packageData.Values)
            foreach (var row in list)
                if (row.GemSaveID == pack.GamixID) return row;
        return null;
    }

    /// <summary>
    /// What the pack gives, joined by commas ("550 gems, Mossback Nest ×2"); empty for a pack of nothing shown. A card
    /// point package's objects are those of its package row, as its popup shows them.
    /// </summary>
    public static string Description(PremiumCurrencyPackDefinition pack)
    {
        var sb = new StringBuilder();
        if (CardPointPackage(pack) is { } package)
            foreach (var reward in package.MultiRewardsList)
                AddObject(sb, reward.MainReward, reward.MainNumber);
        int gems = pack.NumberOfGems + pack.ExtraGems;
        if (gems > 0) Add(sb, LevelScreenParts.Format(GemsTerm, "{0} gems", Count(gems)));
        foreach (var item in pack.BundleItems)
        {
            if (item.Amount <= 0) continue;
            switch (item.Type)
            {
                case BundleItemType.GEM: Add(sb, LevelScreenParts.Format(GemsTerm, "{0} gems", Count(item.Amount))); break;
                case BundleItemType.COIN: Add(sb, LevelScreenParts.Format(CoinsTerm, "{0} coins", Count(item.Amount))); break;
                case BundleItemType.STONE: Add(sb, LevelScreenParts.Format(StonesTerm, "{0} stones", Count(item.Amount))); break;
                default: AddObject(sb, item.BundleItemID, item.Amount); break;
            }
        }
        return sb.ToString();
    }

    // An object the tables do not know is left out rather than shown by its internal name.
    private static void AddObject(StringBuilder sb, string blueprint, int count)
    {
        if (count > 0 && MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var d) && d.Name is { Length: > 0 } name)
            Add(sb, LevelScreenParts.Format(ItemTerm, "{0} ×{1}", name, Count(count)));
    }

    private static string Count(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    private static void Add(StringBuilder sb, string part)
    {
        if (part.Length == 0) return;
        if (sb.Length > 0) sb.Append(", ");
        sb.Append(part);
    }
}
