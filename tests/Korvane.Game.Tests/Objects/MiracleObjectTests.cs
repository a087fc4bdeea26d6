namespace Zarvo.Korvane.Tests.Objects;

/// <summary>The camp's highest miracle object and the highest one of a chain not yet at its top, as the offers read them.</summary>
public sealed class MiracleObjectTests : TapTest
{
    private static (string Chain, MatchObjectDefinition Top, MatchObjectDefinition Below)[] Chains() =>
        MatchObjectDefinition.WondersChainAndMaxLevel
            .Select(kv => (kv.Key, Defs: MatchObjectDefinition.Definitions.Values.Where(d => d.IsMiracle && !d.IsAMonsterDef && d.RequiresCellPlacement
                && d.EnglishChainName == kv.Key && d.WidthInTiles == 1 && d.HeightInTiles == 1).ToList(), Max: kv.Value))
            .Where(c => c.Key != "Iceball" && c.Defs.Any(d => d.ItemLevel == c.Max) && c.Defs.Any(d => d.ItemLevel == c.Max - 1))
            .Select(c => (c.Key, c.Defs.First(d => d.ItemLevel == c.Max), c.Defs.First(d => d.ItemLevel == c.Max - 1)))
            .ToArray();

    [Fact]
    public void The_highest_and_the_highest_below_the_top_follow_what_the_camp_holds_and_a_new_camp_counts_again()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        DrawnObject.SceneChangeCleanup();
        var chains = Chains();
        Assert.True(chains.Length >= 2, "two miracle chains with a top and a level below it");
        var (a, b) = (chains[0], chains[1]);

        var belowA = Place(a.Below.BlueprintName, 0, 0);
        Assert.Same(belowA, DrawnObject.MaxLevelMiracleObject);
        Assert.Same(belowA, DrawnObject.HighestLevel_NotMax_MiracleObject);

        var topA = Place(a.Top.BlueprintName, 1, 0);                       // chain a reaches its top
        Assert.Same(topA, DrawnObject.MaxLevelMiracleObject);
        Assert.Contains(a.Chain, DrawnObject.MaxLevelMiracleChains);
        Assert.Null(DrawnObject.HighestLevel_NotMax_MiracleObject);        // nothing below the top of another chain yet

        var belowB = Place(b.Below.BlueprintName, 2, 0);
        Assert.Same(belowB, DrawnObject.HighestLevel_NotMax_MiracleObject);
        Place(a.Below.BlueprintName, 3, 0);                                 // a chain already at its top never counts below it
        Assert.Same(belowB, DrawnObject.HighestLevel_NotMax_MiracleObject);

        DrawnObject.SceneChangeCleanup();
        Assert.Null(DrawnObject.MaxLevelMiracleObject);
        Assert.Empty(DrawnObject.MaxLevelMiracleChains);
    }
}

/// <summary>What an object takes from the opening guide as it starts.</summary>
public sealed class GuideNestTapsTests : TapTest
{
    public override void Dispose()
    {
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        base.Dispose();
    }

    [Fact]
    public void The_guides_nest_made_while_the_guide_waits_for_it_gives_exactly_three_taps()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var nest = MatchObjectDefinition.Definitions[GuideManager.Step5BNestName];
        nest.NumTaps = new RangeI(7, 7);                                    // the table's own count, to tell the two apart
        GuideManager.Instance.CurrentGuideStep = GuideStep.Step5A;
        Assert.Equal((DrawnObject.k_guideNestTaps, DrawnObject.k_guideNestTaps), Taps(Place(nest.BlueprintName, 0, 0)));
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        Assert.Equal((7, 7), Taps(Place(nest.BlueprintName, 1, 0)));

        static (int, int) Taps(DrawnObject o) => (o.m_tapsLeft, o.m_startingTaps);
    }
}
