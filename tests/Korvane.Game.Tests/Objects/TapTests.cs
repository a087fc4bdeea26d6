/*
 * Checks what a tap does to an object's taps, drops, timers and life on a generated camp, mostly
 * without the pointer. The abstract base clears the guide and offers helpers that fill the board,
 * free cells again and tell new objects from old. A typical test builds the camp, adjusts a kind's
 * shared definition, places the object, limits the free cells and takes a snapshot before it taps.
 * The object is placed before the board is filled, so that it has a cell of its own. Taps go
 * through Tapped, or straight to the tap component where a popup would otherwise come between.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Merge;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>Taps on the generated camp: objects placed on a clear patch, the rest of the board filled as a test needs.</summary>
public abstract class TapTest : MergeTest
{
    /// <summary>
    /// Kept in the order of placing; cells are freed again from the end of this list.
    /// </summary>
    protected readonly List<DrawnObject> blockers = new();

    // Taps are tried as a player past the opening guide would make them (the guide holds some taps back).
    protected TapTest()
    {
        // The test runner makes a new instance for each test, so every one starts with a reset
        // guide and no active step.
        GuideManager.ResetForTests();
        GuideManager.Instance.currentStep = GuideStep.StepNone;
    }

    /// <summary>Fills every free cell of the board with still objects, then frees the given number again.</summary>
    protected void LeaveFree(int free)
    {
        // Runs until the search finds no free cell. Each pass must occupy the cell it was given,
        // or the same one would be found without end.
        while (Globals.FindFreeMetaCellNear(Board, new Vector2(Board.CenterX, Board.CenterY), 1, 1, true) is { } meta)
        {
            var o = DrawnObject.Create("Pebble_1")!;
            o.SetRootPosition(meta.Center);
            o.OccupyMetaCell(meta);
            o.MainInitialization();
            // Presets the flag so that neighbouring pebbles of one kind are not checked for a
            // chain reaction, which could open cells the test counts as filled.
            o.m_checkedForChainReactions = true;
            blockers.Add(o);
        }
        FreeBlockers(free);
    }

    /// <summary>
    /// Destroys at once instead of over later frames, so a caller may tap straight afterwards.
    /// Asking for more than the list holds throws on the empty list.
    /// </summary>
    protected void FreeBlockers(int n)
    {
        for (int i = 0; i < n; i++)
        {
            blockers[^1].DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
            blockers.RemoveAt(blockers.Count - 1);
        }
    }

    /// <summary>
    /// Gives the definition shared by the whole kind, so a change also reaches objects that are
    /// already placed.
    /// </summary>
    protected static OnTapBehaviorDefinition Behaviour(string kind) => Def(kind).TapBehavior!;

    /// <summary>Everything on the board that is not a blocker, the tapped object or part of the camp before the test.</summary>
    protected static List<DrawnObject> New(HashSet<DrawnObject> before) =>
        DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && o.MatchState != MatchStateID.Death && !before.Contains(o)).ToList();

    protected static HashSet<DrawnObject> Snapshot() => DrawnObject.GetAllDrawnObjects().ToHashSet();

    /// <summary>A kind of the camp made a treasure chest of a fixed count of drops.</summary>
    protected static MatchObjectDefinition MakeChest(string kind, int drops)
    {
        // Missing categories count as an empty list and the existing ones are kept. Equal ends of
        // the range take the chance out of the number of drops.
        var def = Def(kind);
        def.Categories = [.. def.Categories ?? [], CategoryID.TreasureChests];
        def.TapBehavior!.CreationCount_Range = new RangeI(drops, drops);
        return def;
    }
}

public sealed class TapBehaviourTests : TapTest
{
    [Theory]
    [InlineData(7, 7, 3)]     // room for 7 of 10: 7 on cells, 3 in one bubble
    [InlineData(12, 10, 0)]   // room for all: no bubble is left behind
    public void A_chest_drops_what_fits_onto_cells_and_the_rest_into_one_bubble_and_is_gone(int free, int onCells, int inBubble)
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        MakeChest("Satchel_1", 10);
        var chest = Place("Satchel_1", 1, 1);
        // The chest already stands on its own cell here, so that cell is not among the free ones.
        LeaveFree(free);
        var before = Snapshot();
        // A fixed seed makes the loot draws the same on every run.
        Globals.Seed(3);

        chest.Node.AddComponent<Component_OnTapBehavior>().Tap();   // what the chest popup's open button does
        host.Step();

        Assert.Equal(MatchStateID.Death, chest.MatchState);
        var made = New(before);
        var orbs = made.OfType<LootOrb>().ToList();
        // Orbs are counted apart, so with 7 free cells 10 new objects' worth of loot shows as 7 on
        // cells and one orb holding 3.
        Assert.Equal(onCells, made.Count - orbs.Count);
        Assert.All(made.Except(orbs), o => Assert.NotNull(o.m_metaCell));
        if (inBubble == 0) Assert.Empty(orbs);
        else Assert.Equal(inBubble, Assert.Single(orbs).CustomLootBundle.Count);
        Assert.Empty(Reported());
    }

    [Fact]
    public void A_chest_on_a_board_too_full_for_it_stays_keeps_its_tap_and_says_there_is_no_room()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        MakeChest("Satchel_1", 4);
        var chest = Place("Satchel_1", 1, 1);
        LeaveFree(0);
        chest.m_tapsLeft = 0;                                      // the popup spends the chest's taps before it opens it

        // No frame is stepped afterwards: the refusal, the returned tap (0 to 1) and both messages
        // must be there as soon as the call returns.
        chest.Node.AddComponent<Component_OnTapBehavior>().Tap();

        Assert.NotEqual(MatchStateID.Death, chest.MatchState);
        Assert.Equal(1, chest.m_tapsLeft);
        Assert.Contains("info:Info_NotEnoughSpace:Red", TapFeedback.Recent);
        Assert.Contains("tip:Tip_LandFull", TapFeedback.Recent);
    }

    [Fact]
    public void A_tap_on_a_chest_stacks_its_popup_and_opens_nothing_by_itself()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        MakeChest("Satchel_1", 2);
        var chest = Place("Satchel_1", 1, 1);
        int taps = chest.m_tapsLeft;

        chest.Tapped();

        Assert.Same(chest, Assert.Single(ChestPopupStandIn.Stacked).Chest);
        Assert.Equal(taps, chest.m_tapsLeft);
        // The popup readies the chest's tap component; nothing is tapped until one of its buttons says so.
        Assert.False(chest.IsDyingOrDeadState);
        Assert.Equal(taps, chest.m_tapsLeft);
    }

    /// <summary>
    /// With 3 drops due and 1 free cell, one object is dropped, 2 stay owed and the tap count goes
    /// back to 3. The next tap pays the 2 owed and stays spent, leaving 2 taps.
    /// </summary>
    [Fact]
    public void A_producer_without_room_drops_what_fits_gives_the_tap_back_and_drops_the_rest_next_time_without_a_new_draw()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        Behaviour("Satchel_1").CreationCount_Range = new RangeI(3, 3);
        var producer = Place("Satchel_1", 1, 1);
        producer.m_tapsLeft = 3;
        LeaveFree(1);
        var before = Snapshot();

        producer.Tapped();
        host.Step();

        Assert.Single(New(before));
        Assert.Equal(3, producer.m_tapsLeft);                       // charged, then given back
        // The component stays on the producer between taps and carries the count still owed.
        var tap = producer.GetComponent<Component_OnTapBehavior>()!;
        Assert.Equal(2, tap.m_lootLeftToDrop);
        Assert.Contains("info:Info_NotEnoughSpace:Red", TapFeedback.Recent);

        FreeBlockers(4);
        Behaviour("Satchel_1").CreationCount_Range = new RangeI(1, 1); // a new draw would drop one
        // Taken again so that the object dropped by the first tap is not counted a second time.
        before = Snapshot();
        producer.Tapped();
        host.Step();

        Assert.Equal(2, New(before).Count);
        Assert.Equal(2, producer.m_tapsLeft);
        Assert.Equal(0, tap.m_lootLeftToDrop);
    }

    [Fact]
    public void Loot_in_orbs_packs_one_to_five_items_an_orb_and_the_bonus_list_rides_in_the_last_orb()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var b = Behaviour("Satchel_4");
        b.UseLootOrb = true;
        b.CreationCount_Range = new RangeI(12, 12);
        // The bonus items come on top of the 12 drawn ones, so their number is taken off the last
        // orb before the sizes are checked.
        int bonus = b.BonusLootList!.Items.Sum(i => i.Count);
        var producer = Place("Satchel_4", 1, 1);
        producer.m_tapsLeft = 2;
        var before = Snapshot();

        for (int seed = 0; seed < 3; seed++)
        {
            Globals.Seed(seed);
            var tap = producer.GetComponent<Component_OnTapBehavior>() ?? producer.Node.AddComponent<Component_OnTapBehavior>();
            // Sets the state a successful tap would leave and calls the drop directly, so no tap
            // is spent and the same producer serves all three seeds.
            tap.m_tapBehaviorSuccess = true;
            tap.m_lootLeftToDrop = 12;
            var orbsBefore = Snapshot();
            tap.DropLoot_UseLootOrbs();
            host.Step();
            var orbs = New(orbsBefore).OfType<LootOrb>().ToList();
            var sizes = orbs.Select(o => o.CustomLootBundle.Count).ToList();
            // Relies on the object list keeping the order of making, so the last orb found is the
            // last one packed. Sizes of 5, 4 and 3 + bonus become 5, 4 and 3, which add up to 12.
            sizes[^1] -= bonus;
            Assert.Equal(12, sizes.Sum());
            Assert.All(sizes, n => Assert.InRange(n, 1, 5));
            // Reduces the last orb to its distinct bonus ids and compares them in list order, so
            // each id may stand only once in the bonus list.
            Assert.Equal(b.BonusLootList.Items.Select(i => i.ItemID), orbs[^1].CustomLootBundle.BlueprintLoot.Distinct().Where(n => b.BonusLootList.Items.Any(i => i.ItemID == n)));
        }
        _ = before;
    }

    [Fact]
    public void An_object_that_dies_on_tap_drops_its_loot_on_the_last_tap_starts_dying_and_loses_its_tap_component()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var satchel = Place("Satchel_1", 1, 1);
        // With a single tap left, this tap is the one that ends the object.
        satchel.m_tapsLeft = 1;
        var before = Snapshot();

        satchel.Tapped();
        host.Step();

        Assert.Single(New(before));
        Assert.Equal(DeathReasonID.Tapped, satchel.m_deathReason);
        // One frame may leave the satchel still dying or already dead, so both states are
        // accepted.
        Assert.True(satchel.MatchState is MatchStateID.Dying or MatchStateID.Death);
        Assert.Null(satchel.GetComponent<Component_OnTapBehavior>());
        Assert.Equal(1, LevelUtils.levelStats.totalActivations);
    }

    [Fact]
    public void A_full_coin_store_leaves_the_coin_and_its_tap_and_counts_nothing()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        // The coin operation is looked up by name and put on an ordinary kind, which then acts as
        // a coin through its category.
        Behaviour("Satchel_1").Event_CustomTapFunction = Component_OnTapBehavior.FindTapOperation("CustomCall_EmblemTapped");
        Def("Satchel_1").Categories = [CategoryID.Coins];
        var coin = Place("Satchel_1", 1, 1);
        coin.m_tapsLeft = 2;
        Currencies.ForceSetCurrencyCap(CurrencyID.Emblems, 100);
        // The balance equals the cap of 100, so there is no room for even one more coin.
        Currencies.Emblems = 100;
        var before = Snapshot();

        coin.Tapped();

        Assert.Equal(2, coin.m_tapsLeft);                           // not used up
        Assert.False(coin.IsDestroyed);
        Assert.Equal(MatchStateID.Idle, coin.MatchState);
        Assert.Equal(0, LevelUtils.levelStats.totalActivations);
        Assert.Contains("info:Storage_CoinsFull:Red", TapFeedback.Recent);
        Assert.DoesNotContain(New(before), o => o.KindName != "Satchel_1");
    }

    [Fact]
    public void An_error_inside_a_tap_is_recorded_and_the_tap_comes_back()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var satchel = Place("Satchel_1", 1, 1);
        satchel.m_tapsLeft = 2;
        // The hook throws inside the tap. Tapped must still return normally, since an exception
        // passing through it would fail the test here.
        Behaviour("Satchel_1").Event_CustomTapFunction = new NamedHook("Broken") { RunTap = _ => throw new InvalidOperationException("boom") };

        satchel.Tapped();

        Assert.Equal(2, satchel.m_tapsLeft);
        Assert.Contains(ErrorReporting.Recent, r => r.Name.Contains("Component_OnTapBehavior-Tap") && r.Message.Contains("boom"));
    }

    [Fact]
    public void An_auto_tap_that_comes_due_while_the_object_is_carried_taps_on_the_first_idle_frame()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var producer = Place("Satchel_1", 1, 1);
        producer.m_tapsLeft = 3;
        // The timer of 0.5 s runs out within the 1.0 s of carrying, yet the taps stay at 3. The
        // first idle frame then spends exactly one, down to 2.
        producer.m_autoTapTimer = new Timer(0.5f);
        host.Step(2);
        producer.SetMatchState(MatchStateID.BeingCarried);

        host.StepSeconds(1.0);
        Assert.Equal(3, producer.m_tapsLeft);

        producer.SetMatchState(MatchStateID.Idle);
        host.Step();
        Assert.Equal(2, producer.m_tapsLeft);
    }

    [Fact]
    public void A_recharge_waits_while_the_taps_are_full_and_gives_one_back_after_a_tap()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var flower = Place("Dreamflower_3", 1, 1);
        // Both counts are set to 2, so the flower starts full and has nothing to recharge.
        flower.m_tapsLeft = flower.m_startingTaps = 2;
        flower.m_tapRechargeTimer = new Timer(2f);
        host.Step(2);

        host.StepSeconds(3);
        // The exact comparison holds only if the timer has not moved at all during the 3 s.
        Assert.Equal(2f, flower.m_tapRechargeTimer.m_timeLeft);

        flower.Tapped();
        Assert.Equal(1, flower.m_tapsLeft);
        // Slightly more than the 2 s recharge, so that rounding of frame times does not leave the
        // tap just short.
        host.StepSeconds(2.2);
        Assert.Equal(2, flower.m_tapsLeft);
    }

    [Fact]
    public void A_dropped_object_in_the_first_producer_guide_step_never_hangs_without_a_cell()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        GuideManager.Instance.currentStep = Component_OnTapBehavior.k_Step5B;
        var producer = Place("Satchel_1", 1, 1);
        producer.m_tapsLeft = 5;                                    // no fixed point for this count
        var before = Snapshot();
        try
        {
            producer.Tapped();
            host.Step();
            var dropped = Assert.Single(New(before));
            // After one frame the drop may still be on its way, so a target cell counts as well as
            // an occupied one.
            Assert.NotNull(dropped.m_targetMetaCell ?? dropped.m_metaCell);
            Assert.DoesNotContain(Reported(), m => m.Contains("newMetaCell was null"));
        }
        finally { GuideManager.Instance.currentStep = GuideStep.StepNone; }
    }
}
