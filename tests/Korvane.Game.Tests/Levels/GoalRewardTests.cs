using Zarvo.Korvane.Tests.Merge;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>A completed goal's reward orb on the camp: its star, its blueprint bonus, and no orb without a reward.</summary>
public sealed class GoalRewardTests : MergeTest
{
    public override void Dispose()
    {
        Goal.FallenStarRewards = new();
        Goal.PurpleStarAllowed = _ => false;
        Game.CurrentLevel = null;
        base.Dispose();
    }

    [Fact]
    public void The_reward_orb_holds_the_override_star_and_the_blueprint_bonus_and_index_minus_two_drops_nothing()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: true);
        Goal.FallenStarRewards = ["Dreamflower_2"];
        var goal = new Goal { OverrideStarRewardIndex = 0, bonus = "Dreamflower_1", bonusCount = 2 };
        var orb = goal.DropReward();
        Assert.NotNull(orb);
        Assert.Equal(new[] { "Dreamflower_2", "Dreamflower_1", "Dreamflower_1" }, orb!.CustomLootBundle.BlueprintLoot);

        Assert.Null(new Goal { OverrideStarRewardIndex = -2 }.DropReward());
        Assert.Null(new Goal { OverrideStarRewardIndex = 5 }.DropReward());    // no such star, and no level reward here
    }

    [Fact]
    public void A_purple_star_replaces_a_fallen_star_reward_when_the_rule_allows_one()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: true);
        // The content has no star rewards yet: a fixture kind stands for one.
        var star = new MatchObjectDefinition { BlueprintName = "Star_Fixture", Categories = [CategoryID.NormalFallenStars] };
        MatchObjectDefinition.Definitions[star.BlueprintName] = star;
        var level = new Level("Level_Home");
        level.Data._goalRewardBlueprintRef = new BlueprintRef(star.BlueprintName);
        Game.CurrentLevel = level;
        Goal.PurpleStarAllowed = _ => true;
        var goal = new Goal();
        var orb = goal.DropReward();
        Assert.True(goal._purpleStarCreated);
        Assert.Equal(new[] { Goal.k_purpleStarBlueprint }, orb!.CustomLootBundle.BlueprintLoot);
    }
}
