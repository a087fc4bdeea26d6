/*
 * Reloads the soft-shop catalogues, one static loader for each. A loader keeps no state of its
 * own: its Load calls the catalogue's Clear and then its read method, and that order must hold.
 */
namespace Zarvo.Korvane;

/// <summary>The data-load steps of the soft-shop catalogues: each reads its table afresh.</summary>
public static class BuildMenuLoader
{
    public static void Load()
    {
        // Reading only adds rows: without Clear, a save id already seen would keep its old row in
        // MenuItemDefinitions, while the blueprint dictionary took the new one.
        BuildMenu_ItemDefinition.Clear();
        BuildMenu_ItemDefinition.Init_LoadDefinitions();
    }
}

public static class ShopMenuLoader
{
    public static void Load()
    {
        Shop.Clear();
        Shop.LoadDefinitions();
    }
}

public static class TimedShopLoader
{
    public static void Load()
    {
        TimedShopMenu_ItemDefinition.Clear();
        TimedShopMenu_ItemDefinition.Init_LoadDefinitions();
    }
}

public static class ShopChestsDetailLoader
{
    public static void Load()
    {
        ShopChestsDetailManager.Clear();
        ShopChestsDetailManager.LoadShopChestsDetail();
    }
}

public static class CloneGiftBagLoader
{
    public static void Load()
    {
        CloneGiftBagManager.Clear();
        CloneGiftBagManager.LoadCloneGiftPack();
    }
}

public static class ProsperityGiftBagLoader
{
    public static void Load()
    {
        ProsperityGiftBagManager.Clear();
        ProsperityGiftBagManager.LoadProsperityPack();
    }
}
