using Korvane.Engine;

namespace Zarvo.Korvane;

// What the HUD's find arrow needs of the shop tabs. The shop screens fill these when they land; until then every
// list is empty, so a find request does nothing.

/// <summary>One shown item of a shop tab's list, with its arrow hint.</summary>
public sealed class Component_Vitr_ShopMenu_Scroll_Item : Component
{
    public ShopItemDefinition? ShopItem;
    public bool ArrowHintShown { get; private set; }
    public void OnSetArrowHint() => ArrowHintShown = true;
}

/// <summary>The candidate entries of each shop tab, in list order.</summary>
public static class ShopFindLists
{
    public static readonly List<ShopItemDefinition> Eggs = new(), Chests = new(), Currencies = new(), Materials = new(), Builds = new();

    /// <summary>Loads the build tab's entries from the build menu when the shop has none yet.</summary>
    public static Func<IEnumerable<ShopItemDefinition>> LoadBuildMenu = Array.Empty<ShopItemDefinition>;

    internal static void ResetForTests()
    {
        Eggs.Clear(); Chests.Clear(); Currencies.Clear(); Materials.Clear(); Builds.Clear();
        LoadBuildMenu = Array.Empty<ShopItemDefinition>;
    }
}
