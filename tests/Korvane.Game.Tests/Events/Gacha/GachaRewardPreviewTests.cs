using Zarvo.Korvane.Tests.Data;

namespace Zarvo.Korvane.Tests.Events.Gacha;

/// <summary>The possible-reward icons of a capsule tier on the gacha screen.</summary>
public sealed class GachaRewardPreviewTests : DefinitionTest
{
    private static void LoadKinds()
    {
        Globals.Init();
        LootTable.LoadLootTables();
        LootListDefinition.LoadPredefinedBundles();
        MatchRecipe.LoadMatchRecipes();
        MatchObjectDefinition.LoadAllMatchObjectDefinitions();
    }

    [Fact]
    public void A_tier_with_entries_shows_its_first_distinct_entries()
    {
        using var host = StartWithRepoContent();
        LoadKinds();
        var tier = new LiveEventGachaTierRO { BlueprintName = "Satchel_4", Items = { new() { RewardId = "Gem_1" }, new() { RewardId = "Gem_1" }, new() { RewardId = "Coin_2" }, new() { RewardId = "Berry_3" } } };
        Assert.Equal(new[] { "Gem_1", "Coin_2" }, Component_Vitr_Gacha.GetRewardBlueprintNames(tier, 2));
    }

    [Fact]
    public void A_tier_without_entries_shows_what_its_capsule_drops_eggs_before_plain_items()
    {
        using var host = StartWithRepoContent();
        LoadKinds();
        // The satchel drops coins and gems before its eggs; the eggs come first on the screen, in drop order.
        var names = Component_Vitr_Gacha.GetRewardBlueprintNames(new LiveEventGachaTierRO { BlueprintName = "Satchel_4" }, 2);
        Assert.Equal(new[] { "Starmane_Egg", "Emberhorn_Egg" }, names);
        Assert.Empty(Component_Vitr_Gacha.GetRewardBlueprintNames(new LiveEventGachaTierRO { BlueprintName = "Coin_2" }, 2));
        Assert.Empty(Component_Vitr_Gacha.GetRewardBlueprintNames(new LiveEventGachaTierRO { BlueprintName = "No_Such_Capsule" }, 2));
    }
}
