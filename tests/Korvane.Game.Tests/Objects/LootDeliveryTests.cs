/*
 * Tests how rewards reach the player: in orbs that wait at zero scale until the static
 * AwardDistributionCallBack reveals them, or by a flight to a HUD target. Tests of the first kind
 * ask for rewards, check the hidden containers, run the callback and step the host until the orbs
 * have grown to full scale. The callback and the pending container are static on DrawnObject, so
 * successive reward calls act on the same state. The last two tests cover when a flight may start
 * and when it arrives.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>Reward delivery: hidden containers revealed when the reward popup closes, and flights to the HUD.</summary>
public sealed class LootDeliveryTests : TapTest
{
    /// <summary>
    /// Counts only orbs that are missing from the snapshot, so what the camp already held does not
    /// disturb the numbers.
    /// </summary>
    private static List<LootOrb> Containers(HashSet<DrawnObject> before) => New(before).OfType<LootOrb>().ToList();

    [Fact]
    public void Two_single_rewards_before_the_popup_closes_share_one_container_revealed_once()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var before = Snapshot();
        int completions = 0;

        // Two coins and then one gem go into the same pending orb, as three entries in the order
        // asked for.
        DrawnObject.CreateAwardDistribution("Coin_1", 2, "Loot_ShopCart_1_Root", false, true, "");
        DrawnObject.CreateAwardDistribution("Gem_1", 1, "Loot_ShopCart_1_Root", false, true, "");
        // Registered while the reveal is still pending; it must run once, after the reveal, even
        // if the callback is invoked again.
        DrawnObject.AwardDistributionCompleteAction(() => completions++);
        host.Step();
        var orb = Assert.Single(Containers(before));
        Assert.Equal(Vector3.Zero, orb.m_root!.LocalScale);          // hidden until the reveal
        Assert.Equal(new[] { "Coin_1", "Coin_1", "Gem_1" }, orb.CustomLootBundle.BlueprintLoot);

        // Kept in a local because the static is null after its run; the copy also serves for the
        // second, stale call.
        var reveal = DrawnObject.AwardDistributionCallBack!;
        reveal();
        Assert.Null(DrawnObject.AwardDistributionCallBack);          // it empties itself
        // The orb grows over several frames, so time is stepped before its scale is compared with
        // exactly one.
        host.StepSeconds(0.3);
        Assert.Equal(Vector3.One, orb.m_root.LocalScale);
        Assert.Equal(1, completions);
        Assert.Null(DrawnObject.awardDistributionDrawnObj);

        reveal();                                                    // a stale copy does nothing
        host.StepSeconds(0.3);
        Assert.Equal(1, completions);
        Assert.Single(Containers(before));
    }

    [Fact]
    public void A_heap_while_a_container_is_pending_gets_its_own_container_and_strength_and_one_reveal_shows_both()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var before = Snapshot();

        DrawnObject.CreateAwardDistribution("Coin_1", 1, "Loot_ShopCart_1_Root", false, true, "");
        // The amount 250 is carried as the strength of the whole bundle. Putting the heap into the
        // pending container would give the coin that strength too, hence a second container.
        DrawnObject.CreateHeapAwardDistribution(Currencies.CoinOverflowBlueprint, 250, DrawnObject.k_LootOrbBlueprint);
        host.Step();
        var containers = Containers(before);
        Assert.Equal(2, containers.Count);
        // The two orbs are told apart by content: the one with the coin is the shared container,
        // the other is the heap.
        var shared = containers.Single(o => o.CustomLootBundle.BlueprintLoot.Contains("Coin_1"));
        var heap = containers.Single(o => o != shared);
        Assert.False(shared.CustomLootBundle.HasAttributes);        // the pending items keep their own strength
        Assert.Equal(250f, heap.CustomLootBundle.attributes.Strength);

        DrawnObject.RunAwardDistributionCallBack();
        host.StepSeconds(0.3);
        Assert.Equal(Vector3.One, shared.m_root!.LocalScale);
        Assert.Equal(Vector3.One, heap.m_root!.LocalScale);
        Assert.Null(DrawnObject.AwardDistributionCallBack);
    }

    [Fact]
    public void Rewards_for_home_and_for_the_board_never_share_a_container()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var home = new List<string>();
        // Records the names sent home; the other two arguments do not matter here.
        DrawnObject.AddToBringHome = (name, _, _) => home.Add(name);
        var before = Snapshot();

        // The first flag decides where a reward belongs: true sends the coin to the home list as
        // well, false keeps the gem for the board.
        DrawnObject.CreateAwardDistribution("Coin_1", 1, "Loot_Rucksack_1_Root", true, true, "Script/Level_OrbRewardsLable");
        DrawnObject.CreateAwardDistribution("Gem_1", 1, "Loot_ShopCart_1_Root", false, true, "");
        host.Step();

        Assert.Equal(2, Containers(before).Count);
        Assert.Equal(new[] { "Coin_1" }, home);
        // The pending container is now the later one, and it holds the gem without the coin.
        Assert.Equal(new[] { "Gem_1" }, ((LootOrb)DrawnObject.awardDistributionDrawnObj!).CustomLootBundle.BlueprintLoot);

        // One close of the reward popup shows both: the second container's reveal does not drop the first's, which
        // would stay hidden for good with only its "Rewards" label in view.
        DrawnObject.RunAwardDistributionCallBack();
        host.StepSeconds(0.3);
        Assert.All(Containers(before), o => Assert.Equal(Vector3.One, o.m_root!.LocalScale));
        Assert.Null(DrawnObject.AwardDistributionCallBack);
    }

    [Fact]
    public void Containers_asked_for_one_after_another_are_all_shown_by_the_next_reveal_each_once()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var before = Snapshot();
        int completions = 0;

        // This overload takes names and amounts as parallel lists. The two calls leave two hidden
        // containers, yet a single callback that covers both.
        DrawnObject.CreateAwardDistribution(["Coin_1"], [1], "Loot_Rucksack_1_Root", true, "Script/Level_OrbRewardsLable");
        DrawnObject.CreateAwardDistribution(["Gem_1"], [1], "Loot_ShopCart_1_Root", true, "");
        DrawnObject.AwardDistributionCompleteAction(() => completions++);
        host.Step();
        var containers = Containers(before);
        Assert.Equal(2, containers.Count);
        Assert.All(containers, o => Assert.Equal(Vector3.Zero, o.m_root!.LocalScale));

        var reveal = DrawnObject.AwardDistributionCallBack!;
        reveal();
        host.StepSeconds(0.3);
        Assert.All(containers, o => Assert.Equal(Vector3.One, o.m_root!.LocalScale));
        reveal();                                                    // a stale copy does nothing
        host.StepSeconds(0.3);
        Assert.Equal(2, Containers(before).Count);
    }

    [Fact]
    public void An_immediate_reward_credits_gems_at_once_and_shows_its_orb_only_when_told()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        // The cap is set well above the five gems, so the credit is not cut short by a full purse.
        Currencies.ForceSetCurrencyCap(CurrencyID.Premium, 10000);
        int gems = Currencies.Premium;
        bool shown = false;
        var before = Snapshot();

        // Names and amounts pair up by position: 5 of the premium icon go straight to the balance,
        // while 2 of Coin_2 become two entries in an orb.
        DrawnObject.CreateReward([GeneralRewardPopup.PremiumIcon, "Coin_2"], [5, 2], false, () => shown = true);
        // Long enough to show that waiting alone does not fire the shown action; that takes the
        // reveal below.
        host.StepSeconds(1.5);
        Assert.Equal(gems + 5, Currencies.Premium);
        var orb = Assert.Single(Containers(before));
        Assert.Equal(new[] { "Coin_2", "Coin_2" }, orb.CustomLootBundle.BlueprintLoot);
        Assert.False(shown);

        DrawnObject.RunAwardDistributionCallBack();
        host.StepSeconds(1.3);
        Assert.True(shown);
    }

    /// <summary>
    /// Both states must survive the call: if the flight had started, the object would have left
    /// them.
    /// </summary>
    [Theory]
    [InlineData(MatchStateID.BeingCarried)]
    [InlineData(MatchStateID.Dying)]
    public void A_carried_or_dying_object_does_not_start_a_flight(MatchStateID state)
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var o = Place("Pebble_1", 1, 1);
        o.SetMatchState(state);
        o.TryFlyToUIAtScreenLocation(new SceneNode("Target"), null);
        Assert.Equal(state, o.MatchState);
    }

    [Fact]
    public void A_flight_arrives_on_the_first_frame_when_the_target_is_within_one_step_and_then_calls_back()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var o = Place("Pebble_1", 1, 1);
        new SceneNode("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        host.Step();
        // The target is 0.01 units away, less than a flight covers in one frame, so a single step
        // has to bring both the arrival and the callback.
        var target = new SceneNode("Target") { Position = new Vector3(o.Position2D + new Vector2(0.01f, 0), 0) };
        int hits = 0;
        o.TryFlyToUIAtScreenLocation(target, () => hits++);
        Assert.Null(o.m_metaCell);                                   // its cell is free while it flies
        host.Step();
        Assert.Equal(1, hits);
    }
}
