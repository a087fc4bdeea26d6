/*
 * Checks that each loot bubble kind in the loaded tables has a sprite name the art library can
 * draw, by an exact row or by a rule's pattern.
 */
using Korvane.Engine;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.Tests.Data;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>The bubbles rewards come in (orbs, the chain-bonus balloon, the shop's cart) each have a drawing of their own.</summary>
public sealed class LootOrbArtTests : DefinitionTest
{
    [Fact]
    public void Every_loot_bubble_the_tables_ship_draws_from_a_sprite_row_or_rule_not_the_placeholder()
    {
        using var host = StartWithRepoContent();
        MatchObjectDefinition.LoadAllMatchObjectDefinitions();
        var bubbles = MatchObjectDefinition.Definitions.Values.Where(d => d.HasCategory(CategoryID.LootOrbs)).ToList();
        // These two known kinds guard the filter: with an empty bubble list nothing would be
        // missing and the test would pass without checking anything.
        Assert.Contains(bubbles, d => d.BlueprintName == "Loot_ShopCart_1_Root");
        Assert.Contains(bubbles, d => d.BlueprintName == Modal_SurpriseRoulette.OrbKind);
        var missing = bubbles.Select(ObjectTemplates.SpriteNameFor)
            .Where(s => !ArtLibrary.Rows.Any(r => r.Name == s) && !ArtLibrary.Rules.Any(r => r.Pattern.IsMatch(s)))
            .ToList();
        Assert.True(missing.Count == 0, "no art for: " + string.Join(", ", missing));
    }
}
