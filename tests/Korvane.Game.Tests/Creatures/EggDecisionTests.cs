/*
 * Checks how decision slots get their egg offers, keep them and turn one into an egg, all through
 * the static VxDecisionEggManager. A test starts the game with StartEggs and loads slot rows
 * through Tables before it asks for an offer, because the offers are drawn from those rows. A pick
 * then runs in a fixed order: name the egg being decided, Select a slot, submit. Offers live both
 * in the manager's memory and in the store under egg_bank_ keys, so tests that look at those keys
 * register a TestStore before the first offer is drawn.
 */
using Zarvo.Korvane.Tests.Services.Settings;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>The decision egg: offers kept across openings and restarts, the confirmations and the selector fallbacks.</summary>
public sealed class EggDecisionTests : EggTest
{
    /// <summary>
    /// Tab-separated fields: slot, egg name or category, selector, number. Decision:3 draws from
    /// the whole Eggs category and may hit Mossback_Egg or Tinkerpaw_Egg, so three distinct bank
    /// offers come out only because a repeated draw is rolled again.
    /// </summary>
    private static readonly string[] DistinctOffers =
    {
        "Decision:1\tMossback_Egg\t\t1", "Decision:2\tTinkerpaw_Egg\t\t1", "Decision:3\tEggs\t\t1",
        "SeasonDecision:1\tGlimmerwing_Egg\t\t1", "SeasonDecision:2\tEmberhorn_Egg\t\t1", "SeasonDecision:3\tStarmane_Egg\t\t1",
    };

    /// <summary>
    /// Keeps slot order, so index 0 is the first slot and season[1] belongs to SeasonDecision2.
    /// Asking also draws and stores an offer that is not there yet, which is why one test calls
    /// this and drops the result.
    /// </summary>
    private static string?[] Offers(EggContentSlot[] slots) => slots.Select(VxDecisionEggManager.GetEgg).ToArray();

    [Fact]
    public void Offers_stay_the_same_across_openings_and_a_restart_and_a_bank_pick_renames_the_entry()
    {
        using var host = StartEggs();
        var store = TestStore.Register();
        Tables(Array.Empty<string>(), DistinctOffers, Array.Empty<string>());
        var first = Offers(VxDecisionEggManager.BankSlots);
        Assert.Equal(first, Offers(VxDecisionEggManager.BankSlots));
        Assert.Equal(first[0], store.GetString("egg_bank_Decision1", null));
        Assert.Equal(3, first.Distinct().Count());

        // Without this the next comparison would be answered from memory and prove nothing about
        // the stored offers.
        VxDecisionEggManager.ClearMemory();                         // as a restart leaves it
        VxDecisionEggManager.LoadPersistedEggSlotCache();
        Assert.Equal(first, Offers(VxDecisionEggManager.BankSlots));

        Bank("Mossback_Egg", VxEggBankItemDefinition.DecisionEgg);
        // Index 1 is the decision egg, banked behind Mossback_Egg. The pick must rename that entry
        // in place: the bank still holds two names afterwards, the second being the offer of
        // Decision2.
        VxDecisionEggManager.ProcessedEgg = VxEggBankManager.GetEggAt(1);
        VxDecisionEggManager.Select(EggContentSlot.Decision2);
        Assert.True(VxDecisionEggManager.Submit());
        Assert.Equal(new[] { "Mossback_Egg", first[1] }, BankNames());
        Assert.Equal(EggContentSlot.None, VxDecisionEggManager.SelectedSlot);
    }

    [Fact]
    public void Confirming_nothing_or_a_place_no_longer_in_the_bank_changes_nothing()
    {
        using var host = StartEggs();
        Tables(Array.Empty<string>(), DistinctOffers, Array.Empty<string>());
        Bank(VxEggBankItemDefinition.DecisionEgg);
        var entry = VxEggBankManager.GetEggAt(0)!;
        // An egg to decide is set but no slot is selected, so the refusal comes from the missing
        // choice alone.
        VxDecisionEggManager.ProcessedEgg = entry;
        Assert.False(VxDecisionEggManager.Submit());
        Assert.False(VxDecisionEggManager.SubmitForSeasonDecisionEgg(null));

        VxDecisionEggManager.Select(EggContentSlot.Decision1);
        VxEggBankManager.OpenBank();                                // bought while the choice was open
        Assert.False(VxDecisionEggManager.Submit());
        // Looks at the entry object held since before the bank was opened, which a late
        // confirmation must not rename.
        Assert.Equal(VxEggBankItemDefinition.DecisionEgg, entry.Name);
        Assert.Contains(ErrorReporting.Recent, r => r.Message.Contains("no longer an undecided place"));
    }

    [Fact]
    public void A_bank_pick_rolls_new_bank_offers_while_season_offers_stay_and_a_season_pick_replaces_the_season_egg()
    {
        using var host = StartEggs();
        var store = TestStore.Register();
        Tables(Array.Empty<string>(), DistinctOffers, Array.Empty<string>());
        var season = Offers(VxDecisionEggManager.SeasonSlots);
        // Called for its side effect: the bank offers must be stored before the pick, or the
        // missing key below would prove nothing.
        Offers(VxDecisionEggManager.BankSlots);
        Bank(VxEggBankItemDefinition.DecisionEgg);
        VxDecisionEggManager.ProcessedEgg = VxEggBankManager.GetEggAt(0);
        VxDecisionEggManager.Select(EggContentSlot.Decision3);
        Assert.True(VxDecisionEggManager.Submit());
        // Decision3 was picked, yet the key of Decision1 is gone: a pick discards the whole bank
        // set, not just the chosen slot.
        Assert.False(store.HasKey("egg_bank_Decision1"));
        Assert.Equal(season, Offers(VxDecisionEggManager.SeasonSlots));

        // A bank slot picked for the season egg grants nothing and keeps the choice open.
        var seasonEgg = Place(EggContentSlotKinds.SeasonEgg, 1, 1);
        VxDecisionEggManager.Select(EggContentSlot.Decision1);
        Assert.False(VxDecisionEggManager.SubmitForSeasonDecisionEgg(seasonEgg));
        Assert.False(seasonEgg.IsDestroyed);

        // Taken before the confirmation so that New(before) returns only objects that appeared
        // because of it.
        var before = Snapshot();
        VxDecisionEggManager.Select(EggContentSlot.SeasonDecision2);
        Assert.True(VxDecisionEggManager.SubmitForSeasonDecisionEgg(seasonEgg));
        host.Step(2);
        // After two steps the old egg may still be playing its death, so either state counts as
        // replaced.
        Assert.True(seasonEgg.IsDestroyed || seasonEgg.MatchState == MatchStateID.Death);
        Assert.Contains(New(before), o => o.KindName == season[1]);
        Assert.False(store.HasKey("egg_bank_SeasonDecision1"));
    }

    [Fact]
    public void Selectors_fall_back_to_the_row_type_and_a_kept_offer_that_is_no_egg_is_rolled_again()
    {
        using var host = StartEggs();
        var store = TestStore.Register();
        // Dupe with an empty bank and GardenDupe with no egg on the board both take the row's type.
        Tables(Array.Empty<string>(), new[] { "Decision:1\tTinkerpaw_Egg\tDupe\t1", "Decision:2\tGlimmerwing_Egg\tGardenDupe\t1", "Decision:3\tEggs\tUnweighted\t1" },
            Array.Empty<string>());
        // Clears the board so that GardenDupe finds no egg to copy and has to fall back to its
        // row.
        foreach (var o in RavoviduBookBuilder.GetEggs()) o.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        host.Step(2);
        Assert.Equal("Tinkerpaw_Egg", VxDecisionEggManager.GetEggNameForSlot(EggContentSlot.Decision1));
        Assert.Equal("Glimmerwing_Egg", VxDecisionEggManager.GetEggNameForSlot(EggContentSlot.Decision2));
        // Nothing bought in the categories: a uniform pick among them.
        var eggs = MatchObjectDefinition.GetDefinitionsForCategories("Eggs").Select(d => d.BlueprintName).ToHashSet();
        // GetEggNameForSlot draws afresh on each call, unlike GetEgg, which keeps its offer. Sixty
        // draws therefore sample the category, and asking for more than two different names leaves
        // chance ample room.
        var drawn = Enumerable.Range(0, 60).Select(_ => VxDecisionEggManager.GetEggNameForSlot(EggContentSlot.Decision3)).ToHashSet();
        Assert.Subset(eggs, drawn!);
        Assert.True(drawn.Count > 2);

        // Written straight into the store to stand for a kept name that matches no egg. Loading
        // reports it, and the next GetEgg draws again, which gives Tinkerpaw_Egg through the Dupe
        // fallback.
        store.SetString("egg_bank_Decision1", "NotAnEgg", true);
        VxDecisionEggManager.LoadPersistedEggSlotCache();
        Assert.Contains(ErrorReporting.Recent, r => r.Message.Contains("'NotAnEgg'"));
        Assert.Equal("Tinkerpaw_Egg", VxDecisionEggManager.GetEgg(EggContentSlot.Decision1));
    }

    [Fact]
    public void Slots_that_can_only_repeat_an_offer_keep_the_tenth_draw_and_a_slot_that_names_nothing_never_stores_null()
    {
        using var host = StartEggs();
        var store = TestStore.Register();
        // The first two rows can only yield the same egg, so the search for a distinct offer has
        // to give up and accept the repeat. The third names an unknown category and must still end
        // in a real egg.
        Tables(Array.Empty<string>(), new[] { "Decision:1\tMossback_Egg\t\t1", "Decision:2\tMossback_Egg\t\t1", "Decision:3\tNoSuchCategory\t\t1" },
            Array.Empty<string>());
        Assert.Equal("Mossback_Egg", VxDecisionEggManager.GetEgg(EggContentSlot.Decision1));
        Assert.Equal("Mossback_Egg", VxDecisionEggManager.GetEgg(EggContentSlot.Decision2));
        var third = VxDecisionEggManager.GetEgg(EggContentSlot.Decision3);
        Assert.NotNull(third);
        Assert.True(MatchObjectDefinition.Definitions[third!].IsEgg);
        Assert.Equal(third, store.GetString("egg_bank_Decision3", null));
    }
}

internal static class EggContentSlotKinds
{
    /// <summary>
    /// Blueprint name handed to Place to put the season egg on the board.
    /// </summary>
    public const string SeasonEgg = "SeasonPass_MysteryEgg";
}
