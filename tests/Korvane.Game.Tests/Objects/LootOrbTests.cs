/*
 * Covers loot orbs and currency pickups on a built camp board. The orb tests make bubbles through
 * the Orb helper, then step time or tap them and check the shown content, the rotation slots, the
 * look and the released objects. The pickup tests check what is credited, what stays on the board
 * and when flying icons call back. Much of the result is static, such as the count of rotating
 * orbs, the balances and the egg bank, so tests set or clear what they depend on.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>Loot orbs: what the bubble shows, how it rotates and looks, and what tapping and delivery do with it.</summary>
public sealed class LootOrbTests : TapTest
{
    /// <summary>
    /// The first name creates the orb and the rest are added to it, so at least one is needed. Each
    /// orb occupies the free cell found nearest (1, 1), which pushes the next one to another cell
    /// and lets a test make many.
    /// </summary>
    private LootOrb Orb(params string[] contents)
    {
        var orb = LootOrb.Create(contents[0], DrawnObject.k_LootOrbBlueprint)!;
        for (int i = 1; i < contents.Length; i++) orb.AddTreasure(contents[i], true);
        var free = Globals.FindFreeMetaCellNear(Board, At(1, 1).Center, 1, 1, true)!;
        orb.SetRootPosition(free.Center);
        orb.OccupyMetaCell(free);
        return orb;
    }

    [Fact]
    public void One_content_never_rotates_two_alternate_every_six_seconds_after_a_first_wait_of_up_to_six()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var single = Orb("Coin_1");
        var pair = Orb("Coin_1", "Pebble_2");
        host.Step(2);
        // Only the pair takes a rotation slot; an orb with one content has nothing to alternate
        // and is not counted.
        Assert.Equal(1, LootOrb.UpdatedOrbCount);
        Assert.Equal("Coin_1", single.ShownContent);
        Assert.Equal("Coin_1", pair.ShownContent);
        Assert.NotNull(pair.treasureRenderer!.Sprite);

        // The first change falls between 6 and 12 s. 5.9 s is just short of the earliest moment,
        // 5.9 + 6.2 = 12.1 s is just past the latest, and six seconds more bring the next change.
        host.StepSeconds(5.9);
        Assert.Equal("Coin_1", pair.ShownContent);                  // never before 6 s
        host.StepSeconds(6.2);
        Assert.Equal("Pebble_2", pair.ShownContent);                // by 12 s
        host.StepSeconds(6.0);
        Assert.Equal("Coin_1", pair.ShownContent);
        Assert.Equal("Coin_1", single.ShownContent);
    }

    [Fact]
    public void At_most_ten_orbs_rotate_a_freed_slot_goes_to_later_orbs_and_a_scene_change_frees_them_all()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        // Eleven orbs with two contents each are one more than the ten slots.
        var orbs = Enumerable.Range(0, 11).Select(_ => Orb("Coin_1", "Pebble_2")).ToList();
        host.Step(2);
        Assert.Equal(10, LootOrb.UpdatedOrbCount);
        // 13 s is past the latest first change at 12 s, so an eleventh orb that had a slot would
        // have shown its second content by now.
        host.StepSeconds(13);
        Assert.Equal("Coin_1", orbs[10].ShownContent);              // the eleventh keeps its first content

        orbs[0].DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        // The slot is given back within the destroying call, before any frame runs.
        Assert.Equal(9, LootOrb.UpdatedOrbCount);
        // Ten orbs remain and this makes eleven again, so the count returns to ten and still stops
        // there.
        Orb("Coin_1", "Pebble_2");
        host.Step(2);
        Assert.Equal(10, LootOrb.UpdatedOrbCount);

        // The count is static and would outlive the scene, so loading a scene that builds nothing
        // must bring it to zero.
        Scenes.Register("Empty", _ => { });
        Scenes.LoadScene("Empty");
        host.Step(2);
        Assert.Equal(0, LootOrb.UpdatedOrbCount);
    }

    /// <summary>
    /// The sums 4 and 5 stand on either side of a bound where both look and sound change. 24 shows
    /// that a sum beyond the last bound keeps the highest look.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Coin_2", "Coin_2" }, "Loot_Orb_2_Root", false)]           // item levels 2 + 2 = 4
    [InlineData(new[] { "Coin_2", "Coin_3" }, "Loot_Orb_3_Root", true)]            // 5
    [InlineData(new[] { "Coin_6", "Coin_6", "Coin_6", "Coin_6" }, "Loot_Orb_6_Root", true)]  // 24: past the last bound
    public void The_bubble_takes_its_look_from_the_summed_item_level_and_rich_orbs_pop_louder(string[] contents, string look, bool loud)
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var orb = Orb(contents);
        // The call returns the look and also sets OnTapAudioOverride, so it has to come before the
        // sound is checked.
        Assert.Equal(look, orb.GetDesiredOrbSpriteBlueprintNameAndSetTapAudioOverrideIfNeeded());
        Assert.Equal(loud, orb.OnTapAudioOverride == SoundClipId.SFX_PopHighLevelLootOrb);
    }

    [Fact]
    public void An_orb_made_from_a_bundle_takes_it_all_and_leaves_the_bundle_empty_and_a_creature_adds_one_icon_for_all_copies()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var bundle = new LootBundle();
        bundle.AddLoot("Coin_1", 2);
        var orb = LootOrb.Create(bundle)!;
        Assert.False(bundle.HasLoot);
        Assert.Equal(2, orb.CustomLootBundle.Count);

        // Three nests on top of two coins make 5 entries in the bundle, but the list of icons
        // holds a single one: the copies of the nest share it.
        orb.AddTreasure("Mossback_Nest", 3, true);                     // nests show as a whole object, like creatures
        Assert.Equal(5, orb.CustomLootBundle.Count);
        Assert.Single(orb.GetLootorbList());
    }

    [Fact]
    public void Tapping_an_orb_on_a_full_board_keeps_the_rest_inside_and_a_later_tap_empties_it_onto_freed_cells()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var orb = Orb("Coin_1", "Pebble_2", "Coin_2");
        host.Step(2);
        // The board is filled after the orb has its cell and before the snapshot, so the fillers
        // do not count as released objects.
        LeaveFree(1);
        var before = Snapshot();

        orb.Tapped();
        host.Step();
        Assert.Single(New(before));
        Assert.Equal(2, orb.CustomLootBundle.Count);
        // The tap is not used up while something is left inside, so the orb can be tapped again.
        Assert.Equal(1, orb.m_tapsLeft);

        // Coin_1 left first, so two objects are still inside; three free cells are more than
        // enough for them.
        FreeBlockers(3);
        before = Snapshot();
        orb.Tapped();
        host.Step();
        var released = New(before);
        Assert.Equal(new[] { "Coin_2", "Pebble_2" }, released.Select(o => o.KindName).Order());
        Assert.True(orb.MatchState is MatchStateID.Dying or MatchStateID.Death);
        // The landing sparkle is looked for only once the objects have come to rest; the wait
        // gives up after 300 frames.
        host.StepUntil(() => released.All(o => o.MatchState == MatchStateID.Idle), 300, "the released objects on their cells");
        Assert.All(released, o =>
        {
            var effects = new List<ParticleSystem>();
            o.m_root!.GetComponentsInChildren(effects, true);
            Assert.Contains(effects, p => p.Node.Name.StartsWith(Component_OnTapBehavior.k_sparkleTemplate, StringComparison.Ordinal));   // the landing sparkle
        });
    }
}

/// <summary>Currency pickups and the burst of icons to the HUD.</summary>
public sealed class LootPickupTests : TapTest
{
    /// <summary>
    /// The room is 100 - 90 = 10 and the stone is worth 40, so 10 are credited and an overflow heap
    /// with strength 30 appears.
    /// </summary>
    [Fact]
    public void A_stone_worth_more_than_the_room_credits_what_fits_puts_the_rest_on_the_board_and_shows_only_the_credited_part()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        Currencies.ForceSetCurrencyCap(CurrencyID.Stone, 100);
        Currencies.Stone = 90;
        var stone = Place("Stone_Chunk_4", 1, 1);                    // worth 40
        host.Step();
        var before = Snapshot();
        var saves = new List<(bool stoneGone, int stones)>();
        // Notes the state at the moment of saving. A save before the credit, or before the stone
        // is gone, would record another pair, and a second save a second entry.
        CurrencyPickups.SaveMoment = () => saves.Add((stone.m_destroyedProperly, Currencies.Stone));

        stone.Tapped();
        stone.Tapped();                                               // a second tap during the fly-out does nothing
        host.Step();

        Assert.Equal(100, Currencies.Stone);
        Assert.Equal(new[] { (true, 100) }, saves);                  // saved once, with the credit and without the stone
        Assert.True(stone.IsDestroyed || stone.MatchState == MatchStateID.Death);
        var heap = Assert.Single(New(before), o => o.KindName == Currencies.StoneOverflowBlueprint);
        Assert.Equal(30f, heap.Strength);
        Assert.Contains("currency:+10:Stone", TapFeedback.Recent);
        Assert.DoesNotContain(TapFeedback.Recent, l => l.Contains('$'));          // an amount beside its icon has no money sign
    }

    [Fact]
    public void A_burst_makes_six_copies_whose_flights_start_a_sixtieth_apart_and_calls_back_once_when_the_first_leaves()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        // Far from the start, so the copies are still under way when their starts are checked one
        // by one.
        var target = new SceneNode("Target") { Position = new Vector3(30, 30, 0) };
        int calls = 0;
        var copies = DrawnObject.FlyIcons("ResourceIcon_Coin", new Vector3(At(1, 1).Center, 0), target, () => calls++);
        Assert.Equal(6, copies.Count);
        var flyers = copies.Select(c => c.GetComponent<Component_FlyToUI>()!).ToList();

        // On the running clock nothing flies at 0.28 s, the first copy alone at 0.32 s, and the
        // second but not the third at 0.38 s. The callback belongs to the first departure, so the
        // count stays at 1.
        host.StepSeconds(0.28);
        Assert.Equal(0, calls);
        Assert.DoesNotContain(flyers, f => f.Flying);
        host.StepSeconds(0.04);
        Assert.Equal(1, calls);
        Assert.True(flyers[0].Flying);
        Assert.False(flyers[1].Flying);
        host.StepSeconds(0.06);
        Assert.True(flyers[1].Flying);
        Assert.False(flyers[2].Flying);
        host.StepSeconds(1.0);
        Assert.Equal(1, calls);
        host.StepSeconds(3.0);
        Assert.All(copies, c => Assert.True(c.IsDestroyed));        // arrived and gone
    }

    [Fact]
    public void A_jeweled_egg_on_a_full_bank_is_refused_with_a_red_text_and_stays_on_the_board()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var def = Def("Pebble_3");
        def.TapBehavior = Behaviour("Coin_1");                        // the tables are loaded afresh for every test
        // Gives a plain pebble the tap operation of the jeweled egg, so the refusal can be tested
        // without a real egg kind.
        def.TapBehavior.Event_CustomTapFunction = Component_OnTapBehavior.FindTapOperation("CustomCall_JeweledEggTapped");
        def.Categories = [];
        // The bank is static: it is emptied so that the loop fills it to exactly MaxEggs, and
        // emptied again in the finally block for later tests.
        EggBank.CollectedEggs.Clear();
        for (int i = 0; i < EggBank.MaxEggs; i++) EggBank.CollectedEggs.Add(new EggBankItem { Name = "Egg" });
        var egg = Place("Pebble_3", 1, 1);
        // With a cap of 1000 on emblems, an unchanged balance points to the full egg bank and not
        // to a full purse.
        Currencies.ForceSetCurrencyCap(CurrencyID.Emblems, 1000);
        int coins = Currencies.Emblems;
        try
        {
            egg.Tapped();
            host.StepSeconds(1);
            Assert.Equal(coins, Currencies.Emblems);
            Assert.Equal(EggBank.MaxEggs, EggBank.CollectedEggs.Count);
            Assert.False(egg.IsDestroyed);
            Assert.NotEqual(MatchStateID.FlyingToUI, egg.MatchState);
            Assert.Contains("info:Dialogs/Miracle_GachaBox_Ver41_Tips_14:Red", TapFeedback.Recent);
        }
        finally { EggBank.CollectedEggs.Clear(); }
    }
}
