using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Merge;

/// <summary>What merge outputs earn when they start: creation points, bonus drops and the combo balloon of life.</summary>
public sealed class ChainBonusTests : MergeTest
{
    // Points count once the opening guide is past its early steps.
    public ChainBonusTests() => GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;

    public override void Dispose()
    {
        GuideManager.ResetForTests();
        base.Dispose();
    }

    private static List<LootOrb> Balloons() =>
        DrawnObject.GuidMap.Values.OfType<LootOrb>().Where(o => o.KindName == DrawnObject.k_ChainBonusBalloonBlueprint && !o.IsDestroyed).ToList();

    /// <summary>Three pebbles dropped next to two cobbles: the cobble made merges again, so the boulder is two merges deep.</summary>
    private DrawnObject ChainOfTwo(HeadlessHost host)
    {
        Game.CampMergeRequiresOverlapToInitiate = false;
        Game.CampAllowChainReactions = true;
        Place("Pebble_1", 0, 0); Place("Pebble_1", 1, 0);
        var master = Place("Pebble_1", 2, 0);
        Place("Pebble_2", 2, 1); Place("Pebble_2", 3, 1);
        host.Step();
        Assert.True(master.TryFindAndTriggerAnyMerges());
        host.Step(600);
        return Assert.Single(Living("Pebble_3"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_chain_two_merges_deep_brings_one_balloon_of_life_only_where_land_is_dead(bool deadLand)
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: true);
        foreach (var c in Board.DeadCells.ToList()) c.TryInstantHeal();
        host.Step();
        if (deadLand)
        {
            var far = Board.AllCells.Where(c => c.Occupant is null && !c.Dead).OrderByDescending(c => Math.Abs(c.XIndex - Patch.X) + Math.Abs(c.YIndex - Patch.Y)).First();
            far.MakeDead(1);
        }
        Assert.Equal(deadLand, Board.DeadCells.Count > 0);
        int pointsBefore = Board.m_ownerLevel!.Points;

        ChainOfTwo(host);

        // Both outputs scored their kind's creation points (the cobble at depth 1, the boulder at depth 2).
        Assert.Equal(pointsBefore + Def("Pebble_2").CreationScore + Def("Pebble_3").CreationScore, Board.m_ownerLevel.Points);
        var balloons = Balloons();
        if (!deadLand) { Assert.Empty(balloons); return; }
        var balloon = Assert.Single(balloons);
        var loot = balloon.CustomLootBundle.PeekAllBlueprintIds();
        Assert.InRange(loot.Count, 2, 5);
        Assert.All(loot, n => Assert.Equal("Life_Particle_1_Root", n));
        Assert.Equal(DrawnObject.k_ComboBonusLabel, balloon.LabelText);
        Assert.NotNull(balloon.m_metaCell);                               // it came to rest on the board
        Assert.Equal("", string.Join(" | ", Reported()));
    }

    [Theory]
    [InlineData(2, "Life_Particle_1_Root", 2, 5)]
    [InlineData(3, "Life_Particle_1_Root", 6, 9)]
    [InlineData(4, "Life_Particle_2_Root", 1, 1)]
    [InlineData(7, "Life_Particle_2_Root", 2, 3)]
    public void Deeper_chains_bring_more_or_stronger_life(int depth, string particle, int min, int max)
    {
        Globals.Seed(3);
        var counts = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            var (name, count) = DrawnObject.ChainBonusEssenceFor(depth);
            Assert.Equal(particle, name);
            Assert.InRange(count, min, max);
            counts.Add(count);
        }
        Assert.Equal(max - min + 1, counts.Count);                        // every count in the range turns up
    }

    // The output's kind has a chain-bonus table; the drop chance grows by a quarter per merge of depth.
    [Theory]
    [InlineData(0, 0.05)]
    [InlineData(1, 0.30)]
    [InlineData(2, 0.55)]
    [InlineData(3, 0.80)]
    [InlineData(4, 1.00)]
    public void Creation_points_try_a_bonus_drop_more_often_deeper_in_a_chain(int depth, double chance)
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: true);
        Globals.Seed(11);
        const int tries = 120;
        var output = Place("Pebble_3", 0, 0);
        output.CreatedByMatch = true;
        output.ChainReactionDepth = depth;
        int pointsBefore = Board.m_ownerLevel!.Points;
        Assert.Equal("Loot_ChainBonus_Low", Def("Pebble_3").ChainBonusLootTable!.m_name);
        var possible = new[] { "Coin_1", "Stone_Chunk_1" };
        var before = DrawnObject.GuidMap.Values.OfType<DrawnObject>().ToHashSet();

        for (int i = 0; i < tries; i++) output.TryGiveCreationPoints();
        host.Step(2);

        Assert.Equal(pointsBefore + tries * Def("Pebble_3").CreationScore, Board.m_ownerLevel.Points);
        var made = DrawnObject.GuidMap.Values.OfType<DrawnObject>().Where(o => !before.Contains(o) && !o.IsDestroyed).ToList();
        int dropped = made.Sum(o => o is LootOrb orb ? orb.CustomLootBundle.Count : 1);
        Assert.All(made.Where(o => o is not LootOrb), o => Assert.Contains(o.KindName, possible));
        Assert.InRange(dropped / (double)tries, chance - 0.12, Math.Min(1, chance + 0.12));
        if (chance >= 1) Assert.Equal(tries, dropped);
    }
}
