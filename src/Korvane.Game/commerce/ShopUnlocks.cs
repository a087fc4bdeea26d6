namespace Zarvo.Korvane;

/// <summary>
/// The items the shops and the build menu offer, with the stars each needs to unlock, as the level-up unlock popup
/// reads them: the item shop's chest and egg pages, then the build menu.
/// </summary>
public static class ShopUnlocks
{
    /// <summary>One offered item: its blueprint and the total stars that unlock it.</summary>
    public readonly record struct Item(string Blueprint, int StarsToUnlock);

    /// <summary>The chest shop's and egg shop's items that can be shown, in shop order.</summary>
    public static Func<IReadOnlyList<Item>> ShownShopItems = DefaultShopItems;

    /// <summary>The build menu's items, in menu order.</summary>
    public static Func<IReadOnlyList<Item>> BuildMenuItems = DefaultBuildItems;

    /// <summary>Every offered blueprint once (its first entry wins), the shops' items before the build menu's.</summary>
    public static List<Item> GetShopItemDefs()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var all = new List<Item>();
        foreach (var list in new[] { ShownShopItems(), BuildMenuItems() })
            foreach (var item in list)
                if (!string.IsNullOrEmpty(item.Blueprint) && seen.Add(item.Blueprint)) all.Add(item);
        return all;
    }

    /// <summary>The name an item shows: the shop's name for it, else its object's name, else its blueprint.</summary>
    public static string GetDefsName(string blueprint)
    {
        string shop = Component_Vitr_ShopMenu.GetDefsName(blueprint);
        if (shop != blueprint) return shop;
        return MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var def) && def.Name is { Length: > 0 } name ? name : blueprint;
    }

    private static IReadOnlyList<Item> DefaultShopItems()
    {
        var list = new List<Item>();
        foreach (var button in new[] { ShopButtonID.ChestShop, ShopButtonID.EggShop })
            foreach (var row in Component_Vitr_ShopMenu.GetShopItems(button))
                if (row.BlueprintName is { Length: > 0 } bp) list.Add(new Item(bp, row.StarsToUnlock));
        return list;
    }

    private static IReadOnlyList<Item> DefaultBuildItems()
    {
        var list = new List<Item>();
        foreach (var row in Component_Vitr_BuildMenu.GetAllBuildItems())
            if (row.BlueprintName is { Length: > 0 } bp) list.Add(new Item(bp, row.StarsToUnlock));
        return list;
    }

    internal static void ResetForTests()
    {
        ShownShopItems = DefaultShopItems;
        BuildMenuItems = DefaultBuildItems;
    }
}
