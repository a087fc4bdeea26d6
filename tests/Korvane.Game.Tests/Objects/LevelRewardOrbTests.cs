/*
 * Follows the reward orb of a level from its drop through a save, a reload and its emptying, and
 * checks the analytics event that emptying sends. A second test checks the two counters, one for
 * objects on the board and one for the contents of orbs. The recorder is installed anew for each
 * test through the static service locator, which is reset before and after.
 */
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Analytics;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>The orb of a level's rewards brought home: labelled as such, known again after a reload, reported when emptied.</summary>
public sealed class LevelRewardOrbTests : TapTest
{
    private readonly RecordingAnalyticsAdapter recorder;

    /// <summary>
    /// The locator is cleared before the recorder goes in; in the other order the reset could take
    /// the recorder with it.
    /// </summary>
    public LevelRewardOrbTests()
    {
        ServiceLocator.ResetForTests();
        recorder = RecordingAnalyticsAdapter.Install();
    }

    public override void Dispose()
    {
        ServiceLocator.ResetForTests();
        base.Dispose();
    }

    [Theory]
    [InlineData(true, DrawnObject.k_LevelRewardLabel, "claimed")]  // the level's rewards: emptying the orb reports them claimed
    [InlineData(false, "", null)]                                 // an unmarked orb reports nothing
    public void A_level_reward_orb_carries_its_label_and_is_reported_when_emptied_even_after_a_reload(bool levelReward, string label, string? step)
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        host.Step();
        var rewards = new List<SaveData_DrawnObject> { new() { m_blueprintName = "Pebble_1" }, new() { m_blueprintName = "Pebble_2" } };
        Assert.True(Level.DropLootOrb(rewards, label, levelReward));
        host.Step(3);
        // The save list covers the whole camp, so the last orb in it is taken as the one just
        // dropped.
        var orb = DrawnObject.GetSaveList().OfType<LootOrb>().Last();
        Assert.Equal(label, orb.LabelText);
        Assert.Equal(levelReward, orb.CustomLootBundle.IsLevelReward);

        // Saved and made again, as a reload of the camp does: the label tells what the orb held.
        var record = orb.GetSaveDataObject();
        // The record is taken first, then the first orb is removed, so that the taps and the
        // report below belong to the loaded orb alone.
        orb.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        host.Step();
        var back = (LootOrb)DrawnObject.LoadFromSave_Entity(record, droppedFromInstanceLoot: false, isFriendData: false, resetGuid: false)!;
        Assert.Equal(levelReward, back.CustomLootBundle.IsLevelReward);

        // Two pebbles may need more than one tap, so up to four are given, each with a second to
        // play out. The loop ends once the orb is destroyed.
        for (int tap = 0; tap < 4 && !back.IsDestroyed; tap++) { back.Tapped(); host.StepSeconds(1); }
        var claims = recorder.Named("claim_rewards").Where(e => e["step"] == "claimed").ToList();
        if (step is null) Assert.Empty(claims);
        else Assert.Contains(claims, e => e["payload"]!.Contains("Pebble_1", StringComparison.Ordinal));
    }

    [Fact]
    public void The_camp_counts_count_a_large_object_once_and_the_orbs_contents_by_whitelist()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        host.Step();
        // Any 2 by 2 kind other than a monster will do; First throws if the tables hold none.
        var big = MatchObjectDefinition.Definitions.Values.First(d => d.RequiresCellPlacement && d.WidthInTiles == 2 && d.HeightInTiles == 2 && d is not MonsterDefinition);
        // The camp may already hold some of these, so the test compares with the counts before. A
        // name with no entry is read as 0.
        var before = KZUtils.GetBoardItemCounts(Board, new[] { big.BlueprintName, "Pebble_1" });
        var o = DrawnObject.Create(big.BlueprintName)!;
        o.SetRootPosition(At(0, 0).Center);
        o.OccupyMetaCell(new MetaCell(At(0, 0).XIndex, At(0, 0).YIndex, 2, 2));
        // Column 3 is clear of the 2 by 2 footprint that starts at column 0.
        Place("Pebble_1", 3, 0);
        var after = KZUtils.GetBoardItemCounts(Board, new[] { big.BlueprintName, "Pebble_1" });
        Assert.Equal(before.GetValueOrDefault(big.BlueprintName) + 1, after[big.BlueprintName]);   // four cells, one object
        Assert.Equal(before.GetValueOrDefault("Pebble_1") + 1, after["Pebble_1"]);

        // Create puts in the first Pebble_1 and the two calls below add another and a Pebble_2.
        // The whitelist therefore gives 2, and a null whitelist counts all 3.
        var orb = LootOrb.Create("Pebble_1")!;
        orb.CustomLootBundle.AddLoot("Pebble_1");
        orb.CustomLootBundle.AddLoot("Pebble_2");
        Assert.Equal(new Dictionary<string, int> { ["Pebble_1"] = 2 }, KZUtils.GetBubbledItemCounts(new DrawnObject[] { orb }, new[] { "Pebble_1" }));
        Assert.Equal(3, KZUtils.GetBubbledItemCounts(new DrawnObject[] { orb, o }, null).Values.Sum());      // what is not an orb holds nothing here
    }
}
