namespace Zarvo.Korvane;

/// <summary>
/// The candidate entries of each shop tab, in list order, as the HUD's find arrow reads them. The shop fills the
/// item pages' lists whenever it lists a page; the build tab's list is loaded from the build menu on first need.
/// </summary>
public static class ShopFindLists
{
    public static readonly List<ShopItemDefinition> Eggs = new(), Chests = new(), Currencies = new(), Materials = new(), Builds = new();

    /// <summary>Loads the build tab's entries from the build menu when the shop has none yet.</summary>
    public static Func<IEnumerable<ShopItemDefinition>> LoadBuildMenu = DefaultBuildMenu;

    private static IEnumerable<ShopItemDefinition> DefaultBuildMenu()
    {
        Component_Vitr_BuildMenu.GetAllBuildItems();
        return Component_Vitr_ShopMenu.buildDefinitions.ToArray();
    }

    internal static void ResetForTests()
    {
        Eggs.Clear(); Chests.Clear(); Currencies.Clear(); Materials.Clear(); Builds.Clear();
        LoadBuildMenu = DefaultBuildMenu;
    }
}
