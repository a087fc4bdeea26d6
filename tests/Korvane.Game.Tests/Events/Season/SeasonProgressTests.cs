/*
 * Drives a season's quest progress from first hand-in to the end of the bonus chain and checks it
 * on three sides: the answers of the progress service, the stored record and the list of reported
 * events. A test may first put a record in stored, then hands seasons in through ImplantData or
 * Restart, which also loads the progress when nothing refuses it. Merges then move the active
 * quest on. State carries over between steps, so events, saves and the manager's log are cleared
 * or noted just before the step under test.
 */
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Korvane.Tests.Persistency.KeyValue;
using Zarvo.Framework.Services.Season;

namespace Zarvo.Korvane.Tests.Events.Season;

/// <summary>The quest chain, the bonus quests and the "SeasonProgress" record behind them.</summary>
public sealed class SeasonProgressTests : SeasonFixture
{
    /// <summary>
    /// Without arguments the season gets null and so the fixture's own quests, which the tests
    /// below rely on being three quests with a target of 3.
    /// </summary>
    private List<SeasonConfigResponse> Running(params SeasonQuestData[] quests) => [Season("s", quests: quests.Length > 0 ? quests.ToList() : null)];

    /// <summary>
    /// Six merges in three calls pass through quests 1 to 3: the fourth merge already counts for
    /// quest 2, and that 1/3 has to survive the restart.
    /// </summary>
    [Fact]
    public void A_first_season_starts_at_quest_1_merges_complete_it_and_a_restart_restores_the_record()
    {
        var seasons = Running();
        SeasonManager.ImplantData(seasons);
        Assert.Equal("s", stored!.m_seasonId);
        // The tuple is id, progress and target, so a fresh record stands at quest 1 with 0 of 3.
        Assert.Equal((1, 0, 3), (stored.m_activeQuestId, stored.m_activeQuestProgress, stored.m_activeQuestTarget));
        Assert.Equal(Unix(T0.AddHours(24 * 20)), stored.SeasonEndSeconds);

        // Drops what the hand-in itself reported, so the exact list below holds the merges alone.
        events.Clear();
        Merge(3);
        // Order matters here: the last step of a quest is reported before its completion, and the
        // completion before the next quest is assigned.
        Assert.Equal(["progress 1 1/3", "progress 1 2/3", "progress 1 3/3", "completed 1", "assigned 2"], events);
        Assert.Equal(["quest event 1"], SeasonManager.Log.Calls);
        Merge();
        Assert.Equal([1], stored.m_completedQuests!);
        Assert.Equal((2, 1), (stored.m_activeQuestId, stored.m_activeQuestProgress));

        // The next run reads the file back: the same record, nothing lost.
        Restart(seasons);
        // OLD_SEASON is the answer when the stored record already belongs to the season asked for;
        // a record that had to be replaced answers NEW_SEASON.
        Assert.Equal(SeasonProgressLoadResponse.OLD_SEASON, progressService.LoadProgress("s"));
        Assert.Equal((2, 1, 3), (progressService.GetActiveQuestProgress()!.Id, progressService.GetActiveQuestProgress()!.Progress, progressService.GetActiveQuestProgress()!.Target));
        Assert.Equal([1], progressService.GetCompletedQuests()!);
        // Quest 2 came back at 1 of 3, so two merges finish it and three more finish quest 3, the
        // last one.
        Merge(2);
        Merge(3);
        Assert.True(progressService.DidCompleteAllQuests());
        // No active quest is left once the chain is done. A date lock gives the same null, so
        // DidCompleteAllQuests is what tells the two apart.
        Assert.Null(progressService.GetActiveQuestProgress());
        Assert.True(stored.m_didCompleteAllQuests);
    }

    [Fact]
    public void Another_seasons_record_is_closed_with_its_own_id_and_replaced_by_a_new_one()
    {
        // A named season must be closed before it is replaced, while the empty id has nothing to
        // close and must cause no calls.
        foreach (var old in new[] { "old", "" })   // a record without a season is replaced as well
        {
            stored = new SeasonProgressRecordBuilder(old).Completed(1, 2).Active(3, 1, 5).Build();
            // With the camp not entered, a load is refused. Otherwise Restart would already
            // replace the record, and the call below would find season "s" in place and answer
            // OLD_SEASON.
            campEntered = false;   // the hand-in's own load waits; the test loads
            Restart(Running());
            campEntered = true;
            Assert.Equal(SeasonProgressLoadResponse.NEW_SEASON, progressService.LoadProgress("s"));
            // Both calls carry the old season's id, not "s". No cap calls appear, because those
            // come with the hand-in and not with a direct load.
            Assert.Equal(old == "" ? [] : ["vault to camp old", "quest rewards to camp old"], SeasonManager.Log.Calls);
            Assert.Equal(("s", 1), (stored!.m_seasonId, stored.m_activeQuestId));
            // Quests 1 and 2 were done in the old record; none of that may count for the new
            // season.
            Assert.Empty(stored.m_completedQuests!);
        }
    }

    [Fact]
    public void The_hand_in_loads_the_progress_and_reports_how()
    {
        SeasonManager.ImplantData(Running());
        Assert.Equal(1, stored!.m_activeQuestId);
        stored = new SeasonProgressRecordBuilder("other").Build();
        // No explicit LoadProgress follows: the hand-in inside Restart has to do the loading,
        // closing and replacing by itself.
        Restart(Running());
        // The new season's record brings the balances back under their caps, after the old season's leftovers went out.
        Assert.Equal(["vault to camp other", "quest rewards to camp other", "cap Stone", "cap Emblems"], SeasonManager.Log.Calls);
        Assert.Equal("s", stored!.m_seasonId);
    }

    [Fact]
    public void The_record_for_a_closing_season_is_taken_only_when_it_is_that_seasons()
    {
        // The stored record belongs to "other", so asking for "s" first is the mismatch and asking
        // for "other" second is the match.
        stored = new SeasonProgressRecordBuilder("other").Completed(1).Build();
        progressService.LoadProgressOnSeasonOverForBonusVault("s");
        Assert.False(progressService.HasAnyProgress());   // another season's record never pays this season's leftovers
        // This works because the refused call left the stored record in place, whereas
        // LoadProgress would have replaced it with one for the season asked for.
        progressService.LoadProgressOnSeasonOverForBonusVault("other");
        Assert.Equal([1], progressService.GetCompletedQuests()!);
    }

    [Fact]
    public void A_lowered_target_completes_the_active_quest_at_load()
    {
        // The record says 4 of 10, but the season now asks for 3. The load takes the season's
        // target, finds 4 enough and completes the quest without any merge.
        stored = new SeasonProgressRecordBuilder("s").Active(1, 4, 10).Build();
        SeasonManager.ImplantData(Running(Quest(1, target: 3), Quest(2), Quest(3)));
        Assert.Equal([1], stored!.m_completedQuests!);
        // The surplus is not carried over: quest 1 ends at 4 of 3, and quest 2 still starts at 0.
        Assert.Equal((2, 0), (stored.m_activeQuestId, stored.m_activeQuestProgress));
        Assert.Equal(["progress 1 4/3", "completed 1", "assigned 2"], events);
    }

    [Fact]
    public void A_date_locked_quest_waits_for_its_date_with_a_check_every_five_seconds_or_comes_at_once_with_the_gold_pass()
    {
        // Quest 1 needs one merge, so the chain reaches the lock on quest 2 at once. Quests 2 and
        // 3 open 24 and 48 hours after T0.
        var seasons = Running(Quest(1, target: 1), Quest(2, unlock: At(24)), Quest(3, unlock: At(48)));
        SeasonManager.ImplantData(seasons);
        Merge();
        // Quest 1 is done but quest 2 is still locked, so nothing is active and a check stays
        // pending until the date comes.
        Assert.Null(progressService.GetActiveQuestProgress());
        Assert.True(progress.UnlockCheckPending);
        Assert.Equal(T0.AddHours(24), progressService.GetNextQuestUnlockDate());

        // At 23 hours the checks have run without success, and a further one must still be pending
        // or quest 2 would never arrive.
        Pass(TimeSpan.FromHours(23));
        Assert.Null(progressService.GetActiveQuestProgress());
        Assert.True(progress.UnlockCheckPending);
        // Noted after the fruitless wait, so a higher count afterwards can come only from the
        // assignment of quest 2.
        int savesBefore = saves;
        // The clock now stands one second past the 24 hours, just beyond the unlock date.
        Pass(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(1));
        Assert.Equal(2, progressService.GetActiveQuestProgress()!.Id);
        Assert.Equal(2, stored!.m_activeQuestId);   // kept at once
        Assert.True(saves > savesBefore);
        Assert.False(progress.UnlockCheckPending);

        // Quest 3 is a day away, but the gold pass opens it at once.
        Merge(3);
        // Quest 2 is finished at 24 hours and one second, while quest 3 opens at 48, so the chain
        // waits again.
        Assert.Null(progressService.GetActiveQuestProgress());
        // No time passes after this call, so the upgrade itself must assign quest 3 and end the
        // pending check.
        progressService.UpgradeToGold();
        Assert.Equal(3, progressService.GetActiveQuestProgress()!.Id);
        Assert.True(stored.m_hasGoldPass);
        Assert.False(progress.UnlockCheckPending);
    }

    /// <summary>
    /// Columns are the action, the quest's type bits, its category bits, the categories of the
    /// object acted on (null for no object) and whether the action counts. Types and categories are
    /// flags: Create | Match accepts a Match, and Eggs | LifeFlowers accepts either one.
    /// </summary>
    public static TheoryData<GameActionTypeID, SeasonQuestType, SeasonQuestCategory, CategoryID[]?, bool> Matching => new()
    {
        { GameActionTypeID.Match, SeasonQuestType.Match, SeasonQuestCategory.Eggs, [CategoryID.Eggs], true },
        { GameActionTypeID.Match, SeasonQuestType.Create | SeasonQuestType.Match, SeasonQuestCategory.Any, [CategoryID.Eggs], true },
        { GameActionTypeID.Match, SeasonQuestType.Create, SeasonQuestCategory.Any, [CategoryID.Eggs], false },
        { GameActionTypeID.Match, SeasonQuestType.Match, SeasonQuestCategory.LifeFlowers, [CategoryID.Eggs], false },
        { GameActionTypeID.Match, SeasonQuestType.Match, SeasonQuestCategory.Eggs | SeasonQuestCategory.LifeFlowers, [CategoryID.LifeFlowers], true },
        { GameActionTypeID.HarvestFrom, SeasonQuestType.HarvestFrom, SeasonQuestCategory.FruitTrees, [CategoryID.FruitTrees], true },
        { GameActionTypeID.Create, SeasonQuestType.Create, SeasonQuestCategory.LivingStones, null, true },     // no target: the type decides
        { GameActionTypeID.Match5Plus, SeasonQuestType.Match, SeasonQuestCategory.Any, null, false },           // not a quest action
        { GameActionTypeID.Match5Groups, SeasonQuestType.Match5Groups, SeasonQuestCategory.Ravovidus, [CategoryID.Ravovidus], true },
        { GameActionTypeID.HealLandCell, SeasonQuestType.HealLandCell, SeasonQuestCategory.Any, null, true },
        { GameActionTypeID.Activate, SeasonQuestType.Activate, SeasonQuestCategory.NormalFallenStars, [CategoryID.NormalFallenStars], true },
    };

    [Theory, MemberData(nameof(Matching))]
    public void An_action_counts_when_the_quest_type_has_its_bit_and_the_target_has_one_of_its_categories(
        GameActionTypeID kind, SeasonQuestType type, SeasonQuestCategory category, CategoryID[]? target, bool counts)
    {
        // A null target gives a null test instead of one that answers false. Matches then leaves
        // the category out, which is why Create counts for LivingStones without a target.
        Func<CategoryID, bool>? has = target is null ? null : c => target.Contains(c);
        Assert.Equal(counts, progress.Matches(kind, has, type, category));
    }

    [Fact]
    public void The_bonus_chain_draws_each_bonus_quest_once_per_round_runs_to_twenty_and_fills_the_vault()
    {
        // A chain of one quest with target 1 lets a single merge reach the bonus part.
        var s = Season("s", quests: [Quest(1, target: 1)]);
        // The five targets are 1 to 5. They go by the number of bonus quests done, not by which
        // quest was drawn.
        s.BonusQuests = BonusQuests(3, targets: 5);   // fewer targets than bonus quests: the last one holds
        s.BonusQuestRewards = BonusRewards(4);
        SeasonManager.ImplantData([s]);
        events.Clear();
        Merge();
        Assert.Equal(["progress 1 1/1", "completed 1", "bonus assigned"], events);
        var firstRound = new List<int> { progressService.GetActiveBonusQuestProgress()!.Id };
        Assert.Equal(1, progressService.GetActiveBonusQuestProgress()!.Target);

        // Targets run 1, 2, 3, 4, 5 and then stay at 5: with done = 2 the target is 3, with done =
        // 10 it is Min(10, 4) + 1 = 5. Merging exactly the target finishes one bonus quest per
        // pass.
        for (int done = 0; done < 20; done++)
        {
            var active = progressService.GetActiveBonusQuestProgress()!;
            Assert.Equal(Math.Min(done, 4) + 1, active.Target);
            Merge(active.Target);
            // Together with the id taken before the loop this collects three draws, one full round
            // of the three bonus quests. A later draw would belong to the second round.
            if (done < 2) firstRound.Add(progressService.GetActiveBonusQuestProgress()!.Id);
        }
        // The draw order is random, so the ids are sorted before the comparison; a repeat within
        // the round would still show.
        Assert.Equal([1, 2, 3], firstRound.Order());
        Assert.True(progressService.DidCompleteAllBonusQuests());
        // Each of the twenty finished bonus quests puts one reward in the vault, and the ids and
        // blueprint names must stay equal in number.
        Assert.Equal(20, stored!.m_bonusVaultContent!.Count);
        Assert.Equal(20, stored.m_bonusVaultContentBlueprintNames!.Count);
        Assert.All(stored.m_bonusVaultContent, id => Assert.InRange(id, 1, 4));
        // Each reward of a round is drawn once before the next round begins.
        Assert.Equal([1, 2, 3, 4], stored.m_bonusVaultContent.Take(4).Order());
        // Five merges would meet the highest target, so any bonus quest still active would show up
        // in the events or the save count.
        int saved = saves;
        events.Clear();
        Merge(5);
        Assert.Empty(events);
        Assert.Equal(saved, saves);
    }

    [Fact]
    public void Each_bonus_quest_is_reported_when_given_and_when_done_with_its_order_target_and_reward()
    {
        var analytics = new RecordingAnalytics();
        ServiceLocator.ResetForTests();
        // The recorder must be registered before the season is handed in, since the events are
        // sent while the merges run.
        ServiceLocator.Instance.LoadServices(new[] { new KeyValuePair<Type, IService>(typeof(IAnalyticsService), analytics) });
        try
        {
            var s = Season("s", quests: [Quest(1, target: 1)]);
            // One bonus quest and one reward leave nothing to chance in the draws, so the exact
            // texts below can be expected.
            s.BonusQuests = BonusQuests(1, targets: 3);
            s.BonusQuestRewards = BonusRewards(1);
            SeasonManager.ImplantData([s]);
            Merge();                      // the last quest of the chain: the first bonus quest is given
            // The upgrade falls between giving and finishing the first bonus quest, so its two
            // events must differ in gold_pass: the value is that of the moment of sending.
            progressService.UpgradeToGold();
            Merge(1);                     // the first bonus quest (target 1) is done and the second given
            var sent = analytics.Events.Where(e => e.Name == "bonus_vault_progression")
                .Select(e => string.Join(" ", e.Data["season"], e.Data["type"], e.Data["quest_id"], e.Data["quest_order"], e.Data["target_amount"], e.Data["reward_id"], e.Data["gold_pass"]))
                .ToList();
            // The fourth field is the order, counted from 1, and the fifth the target. The same
            // quest B1 comes back as number 2 with target 2.
            Assert.Equal(["s receive B1 1 1 Coin_2 False", "s complete B1 1 1 Coin_2 True", "s receive B1 2 2 Coin_2 True"], sent);
        }
        finally { ServiceLocator.ResetForTests(); }
    }

    [Fact]
    public void Bonus_draws_repeat_with_the_games_seed_and_an_empty_catalogue_assigns_no_bonus_quest()
    {
        // Seeds the game's random source, drops the record and restarts, so both calls begin from
        // the same state. It then notes each bonus quest's id before finishing it, for five
        // quests.
        List<int> Draws()
        {
            Globals.Seed(99);
            stored = null;
            var s = Season("s", quests: [Quest(1, target: 1)]);
            s.BonusQuests = BonusQuests(5);
            s.BonusQuestRewards = BonusRewards(5);
            Restart([s]);
            Merge();
            var ids = new List<int>();
            for (int i = 0; i < 5; i++) { ids.Add(progressService.GetActiveBonusQuestProgress()!.Id); Merge(progressService.GetActiveBonusQuestProgress()!.Target); }
            return ids;
        }
        Assert.Equal(Draws(), Draws());

        stored = null;
        var empty = Season("s", quests: [Quest(1, target: 1)]);
        empty.BonusQuests = [];
        empty.BonusQuestRewards = [];
        Restart([empty]);
        events.Clear();
        // The first merge finishes the chain; the other two have no quest to count for and must
        // report nothing.
        Merge(3);
        Assert.Equal(["progress 1 1/1", "completed 1"], events);
        Assert.Null(progressService.GetActiveBonusQuest());
    }

    [Fact]
    public void A_claim_is_kept_once_and_forgetting_the_progress_leaves_the_file()
    {
        SeasonManager.ImplantData(Running());
        progressService.ClaimQuestReward(1, false);
        // A repeated claim must not add a second entry, while the gold claim below goes to a list
        // of its own.
        progressService.ClaimQuestReward(1, false);
        progressService.ClaimQuestReward(1, true);
        Assert.Equal([1], stored!.m_claimedFreeRewards!);
        Assert.Equal([1], stored.m_claimedGoldRewards!);
        Assert.True(progressService.IsRewardClaimed(1, true));

        // The reference is kept so that Assert.Same can show that no other record took the stored
        // one's place.
        var file = stored;
        progressService.ForceClearProgress();
        Assert.False(progressService.HasAnyProgress());
        Assert.Same(file, stored);
        // Without a record the changes do nothing and the queries answer empty.
        progressService.ClaimQuestReward(2, false);
        progressService.UpgradeToGold();
        progressService.FastFinishQuest(1);
        Assert.Same(file, stored);
        Assert.Null(progressService.GetCompletedQuests());
    }

    public static TheoryData<string> Refusals => new() { "clock", "no season", "over", "power", "camp" };

    [Theory, MemberData(nameof(Refusals))]
    public void A_refused_load_leaves_the_held_record_and_the_file_unchanged(string why)
    {
        // The record fits season "s", so nothing but the hindrance chosen by why can refuse the
        // load.
        var seasons = Running();
        stored = new SeasonProgressRecordBuilder("s").Active(2, 1, 3).Completed(1).Build();
        Restart(why == "no season" ? [] : seasons);
        // Restart may already have loaded the record, so it is dropped here; otherwise
        // HasAnyProgress could not show whether the tested load took one.
        progressService.ForceClearProgress();
        var file = stored;
        // These hindrances come after Restart, so they meet the explicit load alone. The season
        // ends 20 days after T0, so day 30 is over, and a power of 0 is below the threshold of 10.
        // "no season" was already arranged through the empty list.
        switch (why)
        {
            case "clock": trusted = false; break;
            case "over": now = T0.AddDays(30); break;
            case "power": power = 0; configService.GetSeason("s")!.CreaturePowerThreshold = 10; break;
            case "camp": campEntered = false; break;
        }
        int before = saves;
        Assert.Equal(SeasonProgressLoadResponse.NONE, progressService.LoadProgress("s"));
        Assert.False(progressService.HasAnyProgress());
        Assert.Equal(before, saves);
        // Compared by exported text, so a change made inside the same record object would show as
        // well.
        Assert.Equal(file.Export().ToString(), stored!.Export().ToString());
    }

    [Fact]
    public void A_stored_record_holds_only_what_the_season_knows()
    {
        // Quest 1 is listed twice and 7 is unknown, so 1, 1, 7, 2 must shrink to 1, 2. The active
        // quest 9 is unknown too.
        var b = new SeasonProgressRecordBuilder("s").Completed(1, 1, 7, 2).Active(9, 2, 3).Build();
        b.m_claimedFreeRewards = [1, 99];
        // Five more than the twenty rewards a vault may hold, so the load has to cut the list.
        b.m_bonusVaultContent = Enumerable.Range(1, 25).ToList();
        b.m_seasonEnd = "not a number";
        stored = b;
        SeasonManager.ImplantData(Running());
        Assert.Equal([1, 2], stored!.m_completedQuests!);
        Assert.Equal([1], stored.m_claimedFreeRewards!);
        Assert.Equal(20, stored.m_bonusVaultContent!.Count);
        Assert.Equal(3, stored.m_activeQuestId);                        // the unknown active quest gives way to the next one
        Assert.Equal(Unix(T0.AddHours(24 * 20)), stored.SeasonEndSeconds);   // refreshed from the season
    }

    [Fact]
    public void A_record_written_before_bonus_quests_starts_its_bonus_part_afresh()
    {
        var b = new SeasonProgressRecordBuilder("s").Build();
        b.m_activeBonusQuestId = 4; b.m_completedBonusQuestCount = 7; b.m_bonusVaultContent = [1];
        // The missing pool is what marks the older record. An empty pool would not do, since the
        // builder gives one to ordinary records.
        b.m_bonusQuestPool = null;
        // Exporting and reading back makes the record pass through its stored form, including the
        // absent pool.
        stored = new SaveData_SeasonProgress(b.Export());
        var s = Season("s");
        s.BonusQuests = BonusQuests(2);
        s.BonusQuestRewards = BonusRewards(2);
        SeasonManager.ImplantData([s]);
        // An id of -1 means no active bonus quest; the quest 4 and count 7 from above must both be
        // gone.
        Assert.Equal((-1, 0), (stored!.m_activeBonusQuestId, stored.m_completedBonusQuestCount));
        Assert.Empty(stored.m_bonusVaultContent!);
    }
}

/// <summary>A stored "SeasonProgress" record as an earlier run left it.</summary>
public sealed class SeasonProgressRecordBuilder(string seasonId)
{
    /// <summary>
    /// Starts as a record with nothing done: -1 stands for no active quest or reward, and the lists
    /// are empty, not null, so that Completed can append to them.
    /// </summary>
    private readonly SaveData_SeasonProgress r = new()
    {
        m_seasonId = seasonId, m_activeQuestId = -1, m_activeBonusQuestId = -1, m_activeBonusRewardId = -1, m_seasonEnd = "0",
        m_completedQuests = [], m_claimedFreeRewards = [], m_claimedGoldRewards = [], m_bonusQuestPool = [], m_bonusQuestRewardPool = [],
        m_bonusVaultContent = [], m_bonusVaultContentBlueprintNames = [],
    };

    /// <summary>
    /// Appends without checking, so repeated or unknown ids can be planted on purpose, and returns
    /// the builder for chaining.
    /// </summary>
    public SeasonProgressRecordBuilder Completed(params int[] ids) { r.m_completedQuests!.AddRange(ids); return this; }

    public SeasonProgressRecordBuilder Active(int id, int progress, int target)
    {
        (r.m_activeQuestId, r.m_activeQuestProgress, r.m_activeQuestTarget) = (id, progress, target);
        return this;
    }

    /// <summary>
    /// Hands out the builder's own record, not a copy; tests go on editing the result directly.
    /// </summary>
    public SaveData_SeasonProgress Build() => r;
}
