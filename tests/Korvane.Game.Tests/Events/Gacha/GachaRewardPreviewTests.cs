/*
 * Checks which reward icons and how many points Component_Vitr_Gacha shows for a capsule tier.
 * Each test starts a host, fills the definition tables through LoadKinds and passes a tier
 * straight to the static methods. A tier's own entries or points are used when it has them;
 * otherwise the answer is worked out from what its capsule drops.
 */
using Zarvo.Korvane.Tests.Data;

namespace Zarvo.Korvane.Tests.Events.Gacha;

/// <summary>The possible-reward icons of a capsule tier on the gacha screen.</summary>
public sealed class GachaRewardPreviewTests : DefinitionTest
{
    /// <summary>
    /// Call it after the host has started. The object definitions loaded last refer to the loot
    /// tables loaded first.
    /// </summary>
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
        // Repeats are removed before the limit of two applies: the second Gem_1 is skipped, Coin_2
        // takes its place and Berry_3 is cut off.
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

    [Fact]
    public void A_tier_without_its_own_points_shows_what_its_capsules_drops_give_when_activated()
    {
        using var host = StartWithRepoContent();
        LoadKinds();
        // A static hook, restored in the outer finally.
        var kept = Component_Vitr_Gacha.ActivatePoints;
        try
        {
            Assert.Equal(7, Component_Vitr_Gacha.GetRewardPoints(new LiveEventGachaTierRO { BlueprintName = "Satchel_4", MinResource = 3, MaxResource = 7 }, true));
            // The satchel's default drop made tappable: 2 to 4 taps at 5 points each, times the satchel's drops.
            var bare = new LiveEventGachaTierRO { BlueprintName = "Satchel_4" };
            var tap = MatchObjectDefinition.Definitions["Satchel_4"]!.TapBehavior!;
            var drop = MatchObjectDefinition.Definitions[tap._createOnTapRef!.LootTable!.m_defaultDrop!.m_objectDefinitionID]!;
            // The definition is shared by all users of the table, so its taps are put back even if
            // an assertion fails.
            var keptTaps = drop.NumTaps;
            drop.NumTaps = new RangeI(2, 4);
            try
            {
                // Only this drop is worth points, so other drops cannot blur the sum.
                Component_Vitr_Gacha.ActivatePoints = d => d == drop ? 5 : 0;
                int drops = tap.CreationCount_Range!.Max, fewest = tap.CreationCount_Range.Min;
                // Bonus loot counts only when its default drop is the same object.
                int bonus = tap._bonusLootRef?.LootTable?.m_defaultDrop?.m_objectDefinitionID == drop.BlueprintName ? tap.BonusLootCount_Range?.Max ?? 0 : 0;
                Assert.True(drops > 0);
                // The most points: 5 a tap, 4 taps, times all drops. Three drops without a bonus
                // would give 60.
                Assert.Equal(5 * 4 * (drops + bonus), Component_Vitr_Gacha.GetRewardPoints(bare, true));
                if (bonus == 0) Assert.Equal(5 * 2 * fewest, Component_Vitr_Gacha.GetRewardPoints(bare, false));
            }
            finally { drop.NumTaps = keptTaps; }
            Assert.Equal(0, Component_Vitr_Gacha.GetRewardPoints(new LiveEventGachaTierRO { BlueprintName = "No_Such_Capsule" }, true));
        }
        finally { Component_Vitr_Gacha.ActivatePoints = kept; }
    }
}
